using System.Diagnostics;

namespace Gallop.Bench;

/// <summary>
/// Process start to the first presented frame of the game as a player starts it (its first scene, "MainMenu"),
/// and to the first frame that takes input (the menu built and showing), in seconds: the median of 7 runs after
/// one that warms the disk cache. GALLOP_EXE runs another build of the game (a published one, say).
/// </summary>
public static class StartupBench
{
    public static void Run()
    {
        var display = BenchDisplay.Acquire(out var xvfb);
        if (display == null) return;
        var data = Directory.CreateTempSubdirectory("gallop-startup-");
        try
        {
            // The game's build sits beside the bench's (a project reference copies it there).
            var dll = Path.Combine(AppContext.BaseDirectory, "Gallop.dll");
            var apphost = Environment.GetEnvironmentVariable("GALLOP_EXE") is { Length: > 0 } exe
                ? exe
                : Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Gallop.exe" : "Gallop");
            var first = new List<double>();
            var ready = new List<double>();
            for (int i = 0; i < 8; i++)
            {
                var (f, r) = Once(apphost, dll, display, data.FullName);
                if (f < 0 || r < 0) { Console.Error.WriteLine("skipped: the game did not show its menu"); return; }
                if (i == 0) continue; // the first run warms the disk cache
                first.Add(f);
                ready.Add(r);
            }
            first.Sort();
            ready.Sort();
            BenchRunner.Report("startup.first_frame_s", first[first.Count / 2], "s");
            BenchRunner.Report("startup.interactive_s", ready[ready.Count / 2], "s");
        }
        finally
        {
            BenchDisplay.Release(xvfb);
            data.Delete(true);
        }
    }

    private static (double First, double Ready) Once(string apphost, string dll, string display, string dataDir)
    {
        bool direct = File.Exists(apphost);
        var psi = new ProcessStartInfo(direct ? apphost : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (!direct) psi.ArgumentList.Add(dll);
        // No --scene: the game opens with its own first scene. It stops a few frames after the menu takes input.
        foreach (var a in new[] { "--frames", "400", "--print-first-frame", "--data-dir", dataDir }) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double first = -1, ready = -1;
        string? line;
        while ((line = p.StandardOutput.ReadLine()) != null)
        {
            if (line == "first-frame" && first < 0) first = sw.Elapsed.TotalSeconds;
            if (line == "interactive" && ready < 0)
            {
                ready = sw.Elapsed.TotalSeconds;
                break;
            }
        }
        try { p.Kill(true); } catch (InvalidOperationException) { }
        p.WaitForExit(30_000);
        return (first, ready);
    }
}
