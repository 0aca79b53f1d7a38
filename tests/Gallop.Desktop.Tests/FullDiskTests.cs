/*
 * Plays a race with the data directory on a full 256 KB tmpfs, and checks that the game exits
 * normally, reports the failed save once and leaves the earlier files byte for byte as they were.
 * The test probes whether such a mount is possible, seeds a data directory with a short ordinary
 * run, then leaves mounting, filling, playing and copying out to one shell script. The mount is
 * visible only inside that script's namespace, so the assertions work on the copy in "after".
 */
using System.Diagnostics;
using static Gallop.Desktop.Tests.HeadlessHostTests;

namespace Gallop.Desktop.Tests;

/// <summary>
/// The game on a real full disk: a tiny filesystem, filled up, in a mount namespace of its own (so no privileges
/// are needed where user namespaces are allowed). Skipped with a message where they are not.
/// </summary>
public sealed class FullDiskTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-full-" + Guid.NewGuid().ToString("N"));

    public FullDiskTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// Tries a real mount in a throwaway namespace instead of inspecting system settings. If
    /// unshare cannot be started, Process.Start throws Win32Exception, which counts as a no with
    /// its message in why.
    /// </summary>
    private static bool CanMountTinyFilesystems(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux()) { why = "not Linux"; return false; }
        try
        {
            using var p = Process.Start(new ProcessStartInfo("unshare", ["-r", "-m", "sh", "-c", "mount -t tmpfs -o size=64k tmpfs /mnt"])
            { RedirectStandardError = true, UseShellExecute = false })!;
            var err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            why = err.Trim();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            why = e.Message;
            return false;
        }
    }

    [Fact]
    public async Task A_full_disk_during_a_whole_race_is_reported_once_and_loses_nothing()
    {
        if (!CanMountTinyFilesystems(out var why))
        {
            Console.WriteLine($"skipped: no tiny filesystem can be mounted here ({why})");
            return;
        }
        // A first run leaves real progress, settings and wallet to keep safe.
        var seed = In("seed");
        var (first, firstErr) = RunGame("--headless", "--scene", "LevelSelection", "--frames", "5", "--data-dir", seed);
        Assert.True(first == 0, firstErr);
        var kept = new[] { "progress.dat", "settings.json" };

        var mnt = In("mnt");
        var after = In("after");
        Directory.CreateDirectory(mnt);
        var dll = Path.Combine(AppContext.BaseDirectory, "Gallop.dll");
        // The order matters: the kept files go in before dd takes the remaining space, and "true"
        // hides dd's expected failure so that the && chain goes on. The semicolon after the game
        // lets its exit code be printed and its data copied out even when it fails.
        var script =
            $"mount -t tmpfs -o size=256k tmpfs '{mnt}' && mkdir '{mnt}/data' && cp '{seed}'/progress.dat '{seed}'/settings.json '{mnt}/data/' && " +
            $"(dd if=/dev/zero of='{mnt}/fill' bs=4k 2>/dev/null; true) && " +
            $"dotnet '{dll}' --headless --scene LevelSelection --level 1 --autoplay --stop-at LevelSelection:2 --data-dir '{mnt}/data'; " +
            $"echo \"exit=$?\" >&2; cp -r '{mnt}/data' '{after}'";
        using var p = Process.Start(new ProcessStartInfo("unshare", ["-r", "-m", "sh", "-c", script])
        { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false })!;
        // Standard error is collected while standard output is drained, since a pipe nobody reads
        // can fill up and stall the game.
        var errTask = p.StandardError.ReadToEndAsync();
        await p.StandardOutput.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the game did not exit");
        var err = await errTask;

        Assert.Contains("exit=0", err);
        Assert.DoesNotContain("Unhandled exception", err);
        // Proves that a write really hit the full disk; without it, a run that saved normally
        // could satisfy the exit code check.
        Assert.Contains("No space left on device", err);
        Assert.True(Count(err, "Progress could not be saved") == 1, err);
        Assert.True(Count(err, "log file") <= 1, err);
        foreach (var name in kept) Assert.Equal(File.ReadAllBytes(Path.Combine(seed, name)), File.ReadAllBytes(Path.Combine(after, name)));
        // A failed save must not leave its temporary file behind either.
        Assert.DoesNotContain(Directory.GetFiles(after), f => f.EndsWith(".tmp", StringComparison.Ordinal));
    }

    private static int Count(string text, string what)
    {
        int n = 0;
        for (int i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) n++;
        return n;
    }
}
