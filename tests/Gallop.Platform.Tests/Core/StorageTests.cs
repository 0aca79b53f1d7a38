/*
 * Checks the two stores that keep state on disk, SettingsStore for typed keys and CoinWallet for a
 * balance, mostly by saving through one instance and reading through a second one opened on the
 * same path. xUnit makes a new StorageTests for each test case, so the constructor creates a fresh
 * directory and Dispose deletes it with whatever the case left there. Trouble is brought in as bad
 * file content or through the BeforeRename hook, and the result is read from the files and the
 * log.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.Core;

public sealed class StorageTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test runs that overlap in time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-storage-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new(null, echoToConsole: false);

    public StorageTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Fact]
    public void Absent_keys_read_as_defaults_and_values_round_trip_through_the_file()
    {
        var path = PathOf("settings.json");
        var s = SettingsStore.Open(path, _log);
        Assert.Equal(0, s.GetInt("CurrentLevel"));
        Assert.Equal(0f, s.GetFloat("volume"));
        Assert.Equal("", s.GetString("name"));
        s.SetInt("CurrentLevel", 4);
        s.SetFloat("volume", 0.25f);
        s.SetString("name", "Ada \"quoted\" ✓");
        s.Save();

        var again = SettingsStore.Open(path, _log);
        Assert.Equal(4, again.GetInt("CurrentLevel"));
        Assert.Equal(0.25f, again.GetFloat("volume"));
        Assert.Equal("Ada \"quoted\" ✓", again.GetString("name"));
        Assert.Equal(0, again.GetInt("volume")); // a key keeps the type it was written with
    }

    /// <summary>
    /// The cases fail one level deeper each time: not JSON, JSON but not an object, a value without
    /// its type, and a type whose value does not fit it.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"values\": {\"a\": 3}}")]
    [InlineData("{\"values\": {\"a\": {\"int\": \"x\"}}}")]
    public void Damaged_settings_file_is_kept_aside_reported_and_the_store_starts_empty(string content)
    {
        var path = PathOf("settings.json");
        File.WriteAllText(path, content);
        var s = SettingsStore.Open(path, _log);
        Assert.Empty(s.Keys);
        Assert.Equal(content, File.ReadAllText(path + ".bad"));
        Assert.True(_log.Contains("damaged"));
        // The store must stay usable after the damage: this save puts a good file back at the old
        // path.
        s.SetInt("x", 1);
        s.Save();
        Assert.Equal(1, SettingsStore.Open(path, _log).GetInt("x"));
    }

    [Fact]
    public void Write_interrupted_before_the_rename_leaves_the_old_file_whole()
    {
        var path = PathOf("settings.json");
        var s = SettingsStore.Open(path, _log);
        s.SetInt("CurrentLevel", 2);
        s.Save();
        var before = File.ReadAllBytes(path);

        s.SetInt("CurrentLevel", 9);
        // Runs inside Save, before the new content takes the real name. The exception does not
        // leave Save; it ends up as a log message.
        s.BeforeRename = () => throw new IOException("power cut");
        s.Save();
        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(2, SettingsStore.Open(path, _log).GetInt("CurrentLevel"));
        Assert.Single(Directory.GetFiles(_dir)); // no temporary file left behind
        Assert.True(_log.Contains("could not be saved"));
    }

    [Fact]
    public void World_flushes_changed_settings_at_the_end_of_the_frame()
    {
        var path = PathOf("settings.json");
        var w = new World(new WorldOptions { Settings = SettingsStore.Open(path, _log) });
        w.Settings.SetInt("Complete", 1);
        Assert.False(File.Exists(path));
        // No Save is called here; the step alone writes the file.
        w.Step(1 / 60f);
        Assert.Equal(1, SettingsStore.Open(path, _log).GetInt("Complete"));
    }

    /// <summary>
    /// MaxValue - 5 + 10 stops at MaxValue and 5 - 10 stops at 0, while 100 - 30 is in range and
    /// gives a plain 70.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 5, 10, int.MaxValue)]
    [InlineData(5, -10, 0)] // a balance never goes below 0
    [InlineData(100, -30, 70)]
    public void Wallet_adds_signed_amounts_and_saturates_at_zero_and_the_integer_limit(int start, int add, int expected)
    {
        var path = PathOf("wallet.txt");
        var wallet = CoinWallet.Open(path, _log, start);
        wallet.Add(add);
        wallet.Save();
        // Opened with a starting balance of 0, so an expected value above 0 can only have come
        // from the file.
        Assert.Equal(expected, CoinWallet.Open(path, _log, 0).Balance);
        // Summed as long because an int would wrap: 2147483652 differs from the expected
        // 2147483647, so the message must be there. With 70 on both sides it must be absent.
        Assert.Equal(expected != start + (long)add, _log.Contains("out of range"));
    }

    [Fact]
    public void Damaged_wallet_file_is_kept_aside_and_the_starting_balance_used()
    {
        var path = PathOf("wallet.txt");
        File.WriteAllText(path, "coins=lots");
        var wallet = CoinWallet.Open(path, _log, 250);
        Assert.Equal(250, wallet.Balance);
        Assert.True(File.Exists(path + ".bad"));
    }
}
