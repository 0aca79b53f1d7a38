using System.Diagnostics;
using Gallop.Desktop;

namespace Gallop.Bench;

/// <summary>Process start to the first presented frame of the render-check scene, in seconds (median of 5 runs).</summary>
public static class StartupBench
{
    public static void Run()
    {
        var display = BenchDisplay.Acquire(out var xvfb);
        if (display == null) return;
        var data = Directory.CreateTempSubdirectory("gallop-startup-");
        try
        {
            var dll = typeof(WindowHost).Assembly.Location;
            var apphost = Path.Combine(Path.GetDirectoryName(dll)!, OperatingSystem.IsWindows() ? "Gallop.exe" : "Gallop");
            var runs = new List<double>();
            for (int i = 0; i < 6; i++)
            {
                double s = Once(apphost, dll, display, data.FullName);
                if (s < 0) { Console.Error.WriteLine("skipped: the game did not show a frame"); return; }
                if (i > 0) runs.Add(s); // the first run warms the disk cache
            }
            runs.Sort();
            BenchRunner.Report("startup.first_frame_s", runs[runs.Count / 2], "s");
        }
        finally
        {
            BenchDisplay.Release(xvfb);
            data.Delete(true);
        }
    }

    private static double Once(string apphost, string dll, string display, string dataDir)
    {
        bool direct = File.Exists(apphost);
        var psi = new ProcessStartInfo(direct ? apphost : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!direct) psi.ArgumentList.Add(dll);
        foreach (var a in new[] { "--scene", DesktopScenes.RenderCheck, "--frames", "1", "--print-first-frame", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double seen = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line == "first-frame" && seen < 0) seen = sw.Elapsed.TotalSeconds;
        }
        p.WaitForExit(30_000);
        return seen;
    }
}
