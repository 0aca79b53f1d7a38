/*
 * Exercises SafeFile, which reads a file up to a cap, appends to regular files, decodes strict
 * UTF-8 and makes short excerpts for messages. Make creates one kind of path for each named
 * fixture, and the read test compares the status it gives. Calls that could block on a FIFO run on
 * a pool thread under a 30 second limit, so a mistake fails the test instead of hanging the run.
 */
using System.Text;

namespace Gallop.Platform.Tests.Storage;

/// <summary>The one reader every file of the game goes through.</summary>
public sealed class SafeFileTests : IDisposable
{
    private readonly StorageFolder _f = new();
    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The names are the keys Make switches on, so a new row needs a case there. A path below a
    /// regular file cannot exist, and therefore counts as missing, not as unreadable.
    /// </summary>
    public static TheoryData<string, FileReadStatus> Fixtures => new()
    {
        { "missing", FileReadStatus.Missing },
        { "under a file", FileReadStatus.Missing },
        { "empty", FileReadStatus.Ok },
        { "small", FileReadStatus.Ok },
        { "a FIFO", FileReadStatus.Unreadable },
        { "a folder", FileReadStatus.Unreadable },
        { "a device", FileReadStatus.Unreadable },
        { "a symbolic link to a good file", FileReadStatus.Ok },
        { "3 GB, sparse", FileReadStatus.TooLarge },
        { "one byte over the cap", FileReadStatus.TooLarge },
        { "no permission", FileReadStatus.Unreadable },
    };

    /// <summary>
    /// Returns the path to read, which is not always the file in the test folder: one kind lies
    /// below it and the device is outside.
    /// </summary>
    private string Make(string kind)
    {
        var path = _f["file"];
        switch (kind)
        {
            case "missing": break;
            case "under a file": File.WriteAllText(path, "x"); return Path.Combine(path, "inside");
            case "empty": File.WriteAllBytes(path, []); break;
            case "small": File.WriteAllText(path, "coins=5\n"); break;
            case "a FIFO": StorageFolder.MakeFifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
            // This device yields zeros without end, so reading until the end of the file would
            // never finish.
            case "a device": return "/dev/zero";
            case "a symbolic link to a good file":
                File.WriteAllText(_f["target"], "coins=5\n");
                File.CreateSymbolicLink(path, _f["target"]);
                break;
            // That is 3,221,225,472 bytes, more than an int can hold, yet a sparse file takes up
            // almost no disk space.
            case "3 GB, sparse": StorageFolder.MakeSparse(path, 3L << 30); break;
            // One more than the 1024 the test passes as its cap.
            case "one byte over the cap": File.WriteAllBytes(path, new byte[1025]); break;
            case "no permission":
                File.WriteAllText(path, "coins=5\n");
                // SetUnixFileMode throws on Windows.
                if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.None);
                break;
        }
        return path;
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public async Task Each_kind_of_file_is_told_apart_without_blocking_or_reading_past_the_cap(string kind, FileReadStatus expected)
    {
        if (!OperatingSystem.IsLinux()) return; // the fixtures are Linux ones
        if (kind == "no permission" && StorageFolder.IsRoot) return; // root reads it anyway
        var path = Make(kind);

        long allocated = 0;
        var result = await Task.Run(() =>
        {
            // The counter belongs to the current thread, so both readings and the call between
            // them have to stay inside the same task body.
            long before = GC.GetAllocatedBytesForCurrentThread();
            var r = SafeFile.ReadBytes(path, 1024);
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            return r;
        }).WaitAsync(TimeSpan.FromSeconds(30)); // a FIFO opened the ordinary way would wait for ever

        Assert.Equal(expected, result.Status);
        // The cap is 1 KB, so a buffer sized from the 3 GB file's length would break this limit at
        // once.
        Assert.True(allocated < 64 * 1024, $"{allocated} bytes allocated");
        // Bytes are present exactly when the read succeeded, so an empty file gives an empty array
        // and not null.
        Assert.Equal(result.IsOk, result.Bytes != null);
        if (!result.IsOk) Assert.False(string.IsNullOrEmpty(result.Problem));
        if (kind == "a FIFO") Assert.Contains("FIFO", result.Problem);
    }

    [Theory]
    [InlineData("a new file", true)]
    [InlineData("an existing file", true)]
    [InlineData("a symbolic link", false)]
    [InlineData("a FIFO", false)]
    [InlineData("a folder", false)]
    public async Task Appending_goes_only_into_a_regular_file_and_never_blocks(string kind, bool appends)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = _f["events.jsonl"];
        // This is the link's target; checking it at the end shows that nothing was appended
        // through the link.
        File.WriteAllText(_f["precious"], "keep\n");
        switch (kind)
        {
            case "an existing file": File.WriteAllText(path, "one\n"); break;
            case "a symbolic link": File.CreateSymbolicLink(path, _f["precious"]); break;
            case "a FIFO": StorageFolder.MakeFifo(path); break;
            case "a folder": Directory.CreateDirectory(path); break;
        }

        // Opening a FIFO for writing normally waits for a reader, and there is none here.
        // Record.Exception hands back the failure, or null when the append worked.
        var thrown = await Task.Run(() => Record.Exception(() => SafeFile.Append(path, "two\n"u8))).WaitAsync(TimeSpan.FromSeconds(30));

        Assert.Equal(appends, thrown == null);
        // A subclass of IOException passes too, so callers can rely on catching that one type.
        if (thrown != null) Assert.IsAssignableFrom<IOException>(thrown);
        if (appends) Assert.Equal(kind == "a new file" ? "two\n" : "one\ntwo\n", File.ReadAllText(path));
        Assert.Equal("keep\n", File.ReadAllText(_f["precious"]));
    }

    /// <summary>
    /// The damaged rows are a two-byte sequence cut after its first byte, 0xC3, and text that
    /// starts with the UTF-16 mark FF FE.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' }, FileReadStatus.Ok, "hi")]
    [InlineData(new byte[] { (byte)'h', (byte)'i' }, FileReadStatus.Ok, "hi")]
    [InlineData(new byte[] { (byte)'h', 0xC3 }, FileReadStatus.Damaged, null)]
    [InlineData(new byte[] { 0xFF, 0xFE, (byte)'h', 0 }, FileReadStatus.Damaged, null)]
    public void Text_drops_a_byte_order_mark_and_refuses_bytes_that_are_not_UTF8(byte[] bytes, FileReadStatus status, string? text)
    {
        File.WriteAllBytes(_f["t"], bytes);
        var r = SafeFile.ReadText(_f["t"], 100);
        Assert.Equal(status, r.Status);
        Assert.Equal(text, r.Text);
    }

    [Fact]
    public void An_excerpt_is_short_and_on_one_line()
    {
        var junk = new StringBuilder();
        // The characters run from 0 to 39 over and over, so the text is full of control
        // characters, with a line feed at every 40th place.
        for (int i = 0; i < 100_000; i++) junk.Append((char)(i % 40));
        var e = SafeFile.Excerpt(junk.ToString());
        // The 40 extra characters allow for the note that says how many more there were.
        Assert.True(e.Length < SafeFile.ExcerptLength + 40, e);
        Assert.DoesNotContain('\n', e);
        Assert.Contains("more characters", e);
        Assert.Equal("short", SafeFile.Excerpt("short"));
    }
}
