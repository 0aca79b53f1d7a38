/*
 * Checks the log against real files and against a stream that fails like a full disk. The tests
 * write through Log, dispose it where the file must be closed, and then read the file back or
 * query the lines the log keeps in memory. Those lines matter when the file is refused or fails,
 * as they are where the reason can still be found.
 */
namespace Gallop.Platform.Tests.Storage;

/// <summary>The log file: appended to, capped, never through a symbolic link, never a crash on a full disk.</summary>
public sealed class LogSafetyTests : IDisposable
{
    private readonly StorageFolder _f = new();
    private string LogPath => _f["gallop.log"];

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_symbolic_link_in_place_of_the_log_is_not_followed()
    {
        if (!OperatingSystem.IsLinux()) return;
        File.WriteAllText(_f["precious.txt"], "the player's notes");
        File.CreateSymbolicLink(LogPath, _f["precious.txt"]);

        using (var log = new Log(LogPath, echoToConsole: false))
        {
            log.Info("started");
            log.Error("something");
            // The refusal is itself logged, and the lines in memory stay searchable although
            // nothing reaches the file.
            Assert.True(log.Contains("symbolic link"));
        }

        Assert.Equal("the player's notes", File.ReadAllText(_f["precious.txt"]));
    }

    [Fact]
    public void The_log_appends_across_runs_and_keeps_one_rotated_file_under_the_cap()
    {
        using (var first = new Log(LogPath, echoToConsole: false)) first.Info("first run");
        using (var second = new Log(LogPath, echoToConsole: false)) second.Info("second run");
        // The exact match also fixes the format: the message and a line feed, nothing added.
        Assert.Equal("first run\nsecond run\n", File.ReadAllText(LogPath));

        const int cap = 4096;
        // The 500 lines of 32 to 34 bytes come to about 17 KB, four times the cap, so the log must
        // rotate several times and replace its older rotated file.
        using (var log = new Log(LogPath, echoToConsole: false, maxFileBytes: cap))
            for (int i = 0; i < 500; i++) log.Info($"line {i} of a run that says a lot");

        Assert.True(new FileInfo(LogPath).Length <= cap);
        Assert.True(new FileInfo(LogPath + ".1").Length <= cap);
        Assert.EndsWith("line 499 of a run that says a lot\n", File.ReadAllText(LogPath));
        Assert.Equal([LogPath, LogPath + ".1"], Directory.GetFiles(_f.Dir).Order());
    }

    [Fact]
    public void A_log_already_over_the_cap_is_rotated_at_start_not_emptied()
    {
        File.WriteAllText(LogPath, new string('x', 5000));
        using (var log = new Log(LogPath, echoToConsole: false, maxFileBytes: 4096)) log.Info("new run");
        // The old content moves whole, even though its 5000 bytes are over the cap of 4096.
        Assert.Equal(5000, new FileInfo(LogPath + ".1").Length);
        Assert.Equal("new run\n", File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_full_disk_is_reported_once_and_never_throws()
    {
        var disk = new FullDiskStream();
        var log = Log.ToStream(disk);
        for (int i = 0; i < 10; i++) log.Error($"error {i}");
        log.Dispose();
        // Disposing twice must be harmless, even after the stream has failed.
        log.Dispose();

        Assert.Equal(1, disk.Writes); // the file is given up after the first failure
        Assert.Single(log.Recent(), l => l.Contains("cannot be written") && l.Contains("No space left on device"));
        // Ten logged errors and one for the failed write make 11.
        Assert.Equal(11, log.ErrorCount);
    }

    [Fact]
    public void A_huge_message_is_cut()
    {
        using var log = new Log(LogPath, echoToConsole: false);
        log.Error(new string('z', 1_000_000));
        // The 100 spare characters leave room for what the log adds to a cut line.
        Assert.True(new FileInfo(LogPath).Length < Log.MaxLineChars + 100);
    }
}
