using System.Diagnostics;

namespace Gallop.Desktop;

/// <summary>
/// A virtual X server (Xvfb) on a free display number, for window tests and render benchmarks on machines with no
/// screen. Stopped (only the process it started) when disposed.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process _process;

    /// <summary>The display name to put in DISPLAY, like ":93".</summary>
    public string Name { get; }

    private VirtualDisplay(Process process, string name)
    {
        _process = process;
        Name = name;
    }

    /// <summary>The Xvfb program on the PATH, or null.</summary>
    public static string? FindXvfb()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, "Xvfb");
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>Starts a server, or returns null with the reason.</summary>
    public static VirtualDisplay? TryStart(out string reason)
    {
        var xvfb = FindXvfb();
        if (xvfb == null) { reason = "Xvfb is not installed"; return null; }
        for (int n = 100 + Environment.ProcessId % 400, tries = 0; tries < 200; n = n >= 899 ? 100 : n + 1, tries++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1080x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi);
            if (p == null) continue;
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            var sw = Stopwatch.StartNew();
            while (sw.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                // Ours only when its lock names our server: two tests may race for the same number.
                if (File.Exists($"/tmp/.X11-unix/X{n}") && LockNames(n, p.Id)) { reason = ""; return new VirtualDisplay(p, $":{n}"); }
                Thread.Sleep(25);
            }
            if (!p.HasExited) { p.Kill(); p.WaitForExit(2000); }
            p.Dispose();
        }
        reason = "Xvfb did not start on any free display";
        return null;
    }

    private static bool LockNames(int n, int pid)
    {
        try { return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int owner) && owner == pid; }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    /// <summary>
    /// A display is taken while its lock file names a live process. Servers killed without cleaning up leave their
    /// lock and socket behind; a new server reclaims those, so they count as free.
    /// </summary>
    private static bool InUse(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}") && !Directory.Exists("/proc");
        try
        {
            var text = File.ReadAllText(lockFile).Trim();
            if (!int.TryParse(text, out int pid) || pid <= 0) return true;
            if (!Directory.Exists("/proc")) return true;
            if (Directory.Exists($"/proc/{pid}")) return true;
            File.Delete(lockFile);
            var socket = $"/tmp/.X11-unix/X{n}";
            if (File.Exists(socket)) File.Delete(socket);
            return false;
        }
        catch (IOException) { return true; }
        catch (UnauthorizedAccessException) { return true; }
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }
}
