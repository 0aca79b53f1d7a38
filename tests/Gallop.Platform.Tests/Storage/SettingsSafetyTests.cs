/*
 * Feeds SettingsStore damaged, unreadable and oversized files and failing disks, and checks which
 * keys survive, what is kept aside as .bad and what is logged. Most tests write a file at Path,
 * open a store on it, and then look at the keys, the folder and the log. The last test compares
 * the store with Independent, a second reader built on the JSON node API, over hundreds of cut and
 * altered files.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Gallop.Platform.Tests.Storage;

/// <summary>Settings files with bad values, bad bytes, in bad places, and disks that fail.</summary>
public sealed class SettingsSafetyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the folder and the log's error count start
    /// fresh every time.
    /// </summary>
    private readonly StorageFolder _f = new();
    /// <summary>
    /// Without a path the log only keeps its lines in memory, where the tests search them.
    /// </summary>
    private readonly Log _log = new(null, echoToConsole: false);
    /// <summary>
    /// Inside this class the name Path means this property and hides System.IO.Path.
    /// </summary>
    private string Path => _f["settings.json"];

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The bad entry stands before PlayerName, so a reader that gave up at the damage would lose a
    /// good key.
    /// </summary>
    private static string File_(string badEntry) =>
        "{\"version\":1,\"values\":{\"GameEnd\":{\"int\":1},\"HorseRed\":{\"int\":1},\"PlayerX\":{\"float\":2.5}," +
        badEntry + ",\"PlayerName\":{\"string\":\"Ada\"}}}";

    [Theory]
    [InlineData("\"Volume\":{\"float\":1e400}")]
    [InlineData("\"Volume\":{\"float\":-1e39}")]
    [InlineData("\"Volume\":{\"int\":1.5}")]
    [InlineData("\"Volume\":{\"int\":4294967296}")]
    [InlineData("\"Volume\":{\"int\":\"3\"}")]
    [InlineData("\"Volume\":{\"string\":3}")]
    [InlineData("\"Volume\":{\"string\":\"\\ud800\"}")]
    [InlineData("\"Volume\":{}")]
    [InlineData("\"Volume\":[1]")]
    public void A_bad_value_loses_only_its_key_and_the_file_is_kept_aside(string badEntry)
    {
        var original = File_(badEntry);
        File.WriteAllText(Path, original);

        var s = SettingsStore.Open(Path, _log);

        Assert.Equal(["GameEnd", "HorseRed", "PlayerName", "PlayerX"], s.Keys.Order(StringComparer.Ordinal));
        Assert.Equal(1, s.GetInt("HorseRed")); // a bought horse survives
        Assert.Equal(2.5f, s.GetFloat("PlayerX"));
        // The copy is the file as it was, bad entry included, so the lost value can still be
        // looked up by hand.
        Assert.Equal(original, File.ReadAllText(Path + ".bad"));
        Assert.Single(_log.Recent(), l => l.Contains("\"Volume\"") && l.Contains("is damaged"));

        s.FlushIfDirty(); // the good keys go back into a clean file, which must load without complaint
        // The first open has already logged the damage, so the second is measured against this
        // count and not against zero.
        var errors = _log.ErrorCount;
        var again = SettingsStore.Open(Path, _log);
        Assert.Equal(errors, _log.ErrorCount);
        Assert.Equal(4, again.Keys.Count());
    }

    [Fact]
    public void A_non_finite_float_is_never_stored_nor_written_and_the_report_can_be_made()
    {
        var s = SettingsStore.Open(Path, _log);
        s.SetFloat("PlayerX", 1f);
        // A refused value leaves the earlier 1 in place; it neither clears the key nor clamps the
        // number.
        s.SetFloat("PlayerX", float.PositiveInfinity);
        s.SetFloat("PlayerY", float.NaN);
        Assert.Equal(1f, s.GetFloat("PlayerX"));
        Assert.False(s.HasKey("PlayerY"));
        // One error for the infinity and one for the NaN.
        Assert.Equal(2, _log.ErrorCount);
        s.Save();
        Assert.Equal(1f, SettingsStore.Open(Path, _log).GetFloat("PlayerX"));
    }

    [Fact]
    public void Half_a_surrogate_pair_cannot_stop_the_file_being_written()
    {
        var s = SettingsStore.Open(Path, _log);
        // The lone half comes back as U+FFFD, the replacement character, while the complete pair
        // below survives unchanged.
        s.SetString("PlayerName", "A\uD83D");
        s.SetString("Pair", "\uD83D\uDC0E");
        s.Save();
        var again = SettingsStore.Open(Path, _log);
        Assert.Equal("A\uFFFD", again.GetString("PlayerName"));
        Assert.Equal("\uD83D\uDC0E", again.GetString("Pair"));
        Assert.Equal(0, _log.ErrorCount);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        File.WriteAllBytes(Path, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("{\"values\":{\"HorseRed\":{\"int\":1}}}")]);
        var s = SettingsStore.Open(Path, _log);
        Assert.Equal(1, s.GetInt("HorseRed"));
        // The mark alone must not count as damage, or a good file saved by some editors would be
        // moved aside.
        Assert.False(File.Exists(Path + ".bad"));
        Assert.Equal(0, _log.ErrorCount);
    }

    public static TheoryData<string> Unreadable => new("a FIFO", "a folder", "no permission");

    [Theory]
    [MemberData(nameof(Unreadable))]
    public async Task A_file_that_cannot_be_read_now_is_left_alone_and_never_written(string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (kind == "no permission" && StorageFolder.IsRoot) return; // root reads it anyway
        const string good = "{\"values\":{\"HorseRed\":{\"int\":1}}}";
        switch (kind)
        {
            case "a FIFO": StorageFolder.MakeFifo(Path); break;
            case "a folder": Directory.CreateDirectory(Path); break;
            default:
                // The text has to be written before the permissions are taken away.
                File.WriteAllText(Path, good);
                File.SetUnixFileMode(Path, UnixFileMode.None);
                break;
        }

        // Opening a FIFO the ordinary way would wait for a writer, hence the time limit.
        var s = await Task.Run(() => SettingsStore.Open(Path, _log)).WaitAsync(TimeSpan.FromSeconds(30));
        // Changing a key gives Save something to write, so the block on writing is really put to
        // the test.
        s.SetInt("Tutorial", 1);
        s.Save();

        Assert.True(s.IsWriteBlocked);
        Assert.Equal(1, s.GetInt("Tutorial")); // the run carries on, in memory
        Assert.True(_log.Contains("could not be read"));
        // A file that could not be read may still be good, so it is not treated as damaged and
        // stays where it is.
        Assert.False(File.Exists(Path + ".bad"));
        if (kind == "a folder") Assert.True(Directory.Exists(Path));
        if (kind == "no permission")
        {
            // The test needs its own read permission back before it can check that the text is
            // unchanged.
            File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(good, File.ReadAllText(Path));
        }
    }

    [Fact]
    public void A_file_far_over_the_cap_is_kept_aside_without_being_read()
    {
        StorageFolder.MakeSparse(Path, 3L << 30);
        // Open runs on this thread, so the per-thread counter covers it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var s = SettingsStore.Open(Path, _log);
        long used = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(s.Keys);
        // The full length shows that the file was moved and not cut or rewritten.
        Assert.Equal(3L << 30, new FileInfo(Path + ".bad").Length);
        Assert.True(used < 256 * 1024, $"{used} bytes allocated");
    }

    [Fact]
    public void Random_bytes_are_reported_in_a_short_line()
    {
        // The fixed seed gives the same junk on every run.
        var rng = new Random(5);
        // A file of exactly the cap is not over it, so its content is what has to be refused.
        var junk = new byte[SettingsStore.MaxFileBytes];
        rng.NextBytes(junk);
        // An opening brace lets the junk start out like a JSON object.
        junk[0] = (byte)'{';
        File.WriteAllBytes(Path, junk);

        SettingsStore.Open(Path, _log);

        // One damaged file gives one line in the log, however much junk it holds.
        var line = Assert.Single(_log.Recent());
        Assert.True(line.Length < 600, $"{line.Length} characters: {line[..200]}");
        Assert.True(File.Exists(Path + ".bad"));
    }

    [Fact]
    public void Failing_saves_are_reported_once_until_one_succeeds()
    {
        var s = SettingsStore.Open(Path, _log);
        // The hook stands in for a disk failure: it throws at the point where the new file would
        // be renamed into place.
        s.BeforeRename = () => throw new IOException("No space left on device");
        for (int i = 0; i < 5; i++)
        {
            s.SetInt("Coins", i);
            s.Save(); // must not throw
        }
        // Five failed saves in a row make one report, so a full disk does not flood the log.
        Assert.Equal(1, _log.ErrorCount);
        s.BeforeRename = null;
        // This save succeeds and ends the run of failures, so the next failure is reported again
        // and the count becomes 2.
        s.Save();
        s.BeforeRename = () => throw new UnauthorizedAccessException("read-only");
        s.Save();
        Assert.Equal(2, _log.ErrorCount);
        // The failed saves leave no temporary files behind.
        Assert.Equal([Path], Directory.GetFiles(_f.Dir).AsEnumerable());
    }

    // ---- fuzzing ----

    private const string Good =
        "{\"version\":1,\"values\":{\"GameEnd\":{\"int\":1},\"HorseRed\":{\"int\":-7},\"PlayerX\":{\"float\":2.5}," +
        "\"PlayerName\":{\"string\":\"Zoë \\\"Ж\\\"\"},\"Tutorial\":{\"int\":1}}}";

    /// <summary>
    /// An independent reading, through the node API: the good keys, and whether any key was bad; null when the
    /// file as a whole is not a settings file.
    /// </summary>
    private static (Dictionary<string, object> Good, bool AnyBad)? Independent(byte[] bytes)
    {
        string text;
        // Cuts off a byte order mark, then decodes strictly: the second constructor argument makes
        // bad bytes throw instead of turning into replacement characters.
        try { text = new UTF8Encoding(false, true).GetString(bytes.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]) ? bytes[3..] : bytes); }
        catch (DecoderFallbackException) { return null; }
        JsonNode? root;
        try { root = JsonNode.Parse(text); }
        catch (JsonException) { return null; }
        // Without an object at the root and an object under "values" there are no keys to save, so
        // the whole file is refused.
        if (root is not JsonObject o || o["values"] is not JsonObject values) return null;
        var good = new Dictionary<string, object>(StringComparer.Ordinal);
        bool anyBad = false;
        foreach (var (key, node) in values)
        {
            // Stays null unless a branch below accepts the value; null at the end marks the key as
            // bad.
            object? v = null;
            if (node is JsonObject entry)
            {
                // The first type name found decides, in the order int, float, string. An entry
                // such as {"int":1.5,"float":2} is therefore bad and does not fall back to 2. The
                // store has to choose in the same order for the two readers to agree.
                if (entry.ContainsKey("int"))
                    v = entry["int"] is JsonValue i && i.GetValueKind() == JsonValueKind.Number && i.TryGetValue(out int n) ? n : null;
                else if (entry.ContainsKey("float"))
                    v = entry["float"] is JsonValue f && f.GetValueKind() == JsonValueKind.Number && f.TryGetValue(out double d) &&
                        double.IsFinite(d) && float.IsFinite((float)d) ? (float)d : null;
                else if (entry.ContainsKey("string") && entry["string"] is JsonValue s && s.GetValueKind() == JsonValueKind.String)
                {
                    // An escaped half of a surrogate pair parses as JSON but cannot become a
                    // string; GetValue then throws, and the key counts as bad.
                    try { v = s.GetValue<string>(); }
                    catch (InvalidOperationException) { }
                }
            }
            if (v != null) good[key] = v;
            else anyBad = true;
        }
        return (good, anyBad);
    }

    [Fact]
    public void Truncated_and_mutated_files_are_read_as_an_independent_reader_reads_them_or_kept_aside()
    {
        var good = Encoding.UTF8.GetBytes(Good);
        var inputs = new List<byte[]>();
        // Takes every prefix, from no bytes to the whole file. Some cuts fall inside the two-byte
        // letters of the name and leave invalid UTF-8.
        for (int n = 0; n <= good.Length; n++) inputs.Add(good[..n]);
        // With a fixed seed, the input number in a failure message names the same bytes on the
        // next run.
        var rng = new Random(77);
        // These are bytes that JSON syntax uses, so many altered files stay close to valid and
        // reach deeper into the parser than random bytes would.
        byte[] interesting = "{}[]\":,.-+eE019 \\u"u8.ToArray();
        for (int i = 0; i < 400; i++)
        {
            var m = new List<byte>(good);
            // Next leaves out its upper bound, so each file gets one to three edits.
            for (int k = rng.Next(1, 4); k > 0; k--)
            {
                int at = rng.Next(m.Count);
                // The four edits are equally likely: put in a syntax byte, put in any byte, insert
                // a syntax byte, or remove one.
                switch (rng.Next(4))
                {
                    case 0: m[at] = interesting[rng.Next(interesting.Length)]; break;
                    case 1: m[at] = (byte)rng.Next(256); break;
                    case 2: m.Insert(at, interesting[rng.Next(interesting.Length)]); break;
                    default: m.RemoveAt(at); break;
                }
            }
            inputs.Add(m.ToArray());
        }

        int kept = 0, partly = 0, skipped = 0;
        for (int i = 0; i < inputs.Count; i++)
        {
            var input = inputs[i];
            (Dictionary<string, object> Good, bool AnyBad)? expected;
            try { expected = Independent(input); }
            catch (ArgumentException) { skipped++; continue; } // a duplicated key, which the node API refuses outright
            // A .bad file from the previous input would make this one look as if it had been kept
            // aside.
            File.Delete(Path + ".bad");
            File.WriteAllBytes(Path, input);
            // A log for each input keeps the messages of hundreds of files apart.
            var log = new Log(null, echoToConsole: false);

            long before = GC.GetAllocatedBytesForCurrentThread();
            var s = SettingsStore.Open(Path, log);
            long used = GC.GetAllocatedBytesForCurrentThread() - before;
            bool aside = File.Exists(Path + ".bad");

            string what = $"input {i}: {Encoding.UTF8.GetString(input)}";
            Assert.True(used < 256 * 1024, $"{what}: {used} bytes allocated");
            // The independent reader refused the whole file, so the store must come up empty and
            // keep the file aside.
            if (expected is not { } e)
            {
                Assert.True(aside, what);
                Assert.Empty(s.Keys);
                continue;
            }
            // Kept aside exactly when some key was bad: a missing copy would lose data, and a
            // needless one would report damage that is not there.
            Assert.True(aside == e.AnyBad, what);
            Assert.Equal(e.Good.Keys.Order(StringComparer.Ordinal), s.Keys.Order(StringComparer.Ordinal));
            foreach (var (k, v) in e.Good) Assert.Equal(v, s.GetRaw(k));
            if (aside) partly++;
            else kept++;
            // Whatever was kept saves and loads again unchanged.
            s.Save();
            var again = SettingsStore.Open(Path, log);
            foreach (var (k, v) in e.Good) Assert.Equal(v, again.GetRaw(k));
            // When nothing was bad the first time, loading the saved file must not produce a .bad
            // copy. With damage the copy is already there, so its presence would prove nothing.
            Assert.False(File.Exists(Path + ".bad") && !aside, what);
        }
        // Makes sure the comparison had substance: if nearly all inputs were refused or skipped,
        // the checks on single keys would hardly have run.
        Assert.True(kept > 10 && partly > 10, $"{kept} read whole, {partly} read in part, {skipped} skipped");
    }
}
