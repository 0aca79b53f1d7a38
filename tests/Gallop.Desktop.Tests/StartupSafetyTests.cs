/*
 * Starts the game on deliberately awkward data folders, reports, arguments and files, then checks
 * the exit code, the error output and what is left on disk. A test prepares its files in a
 * temporary folder of its own, reached through In, runs the game with RunGame and reads the folder
 * afterwards. xUnit builds a new instance for each case, so no case sees another's files, and
 * Dispose removes the folder. The unreadable-file test needs an unprivileged user, so when run as
 * root it goes through Run and RunAs instead.
 */
using Gallop.Platform;
using static Gallop.Desktop.Tests.HeadlessHostTests;

namespace Gallop.Desktop.Tests;

/// <summary>
/// What the real executable does with a data folder it cannot use, a folder another copy holds, arguments it
/// refuses and files left in a bad state: a clear line, and nothing of the player's touched.
/// </summary>
public sealed class StartupSafetyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-startup-" + Guid.NewGuid().ToString("N"));

    public StartupSafetyTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string In(string name) => Path.Combine(_dir, name);

    [Theory]
    [InlineData("a file", "is a file, not a folder")]
    [InlineData("under a file", "cannot be created")]
    [InlineData("", "empty")]
    [InlineData("/dev/null", "is a file, not a folder")]
    [InlineData("/proc", "cannot be written")]
    public void A_data_folder_that_cannot_be_used_exits_two_with_one_line(string kind, string says)
    {
        // The cases that start with a slash are Linux paths; on other systems they return here and
        // count as passed.
        if (kind.StartsWith('/') && !OperatingSystem.IsLinux()) return;
        File.WriteAllText(In("plain"), "keep me");
        // The first two kinds are labels turned into paths, and any other value, the empty one
        // included, goes to the game as it stands. "under a file" becomes plain/data, which no
        // system can create because its parent is a file.
        var folder = kind switch { "a file" => In("plain"), "under a file" => Path.Combine(In("plain"), "data"), _ => kind };

        var (code, err) = RunGame("--headless", "--scene", "Empty", "--frames", "1", "--data-dir", folder);

        Assert.Equal(2, code);
        var lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // The whole error output has to be this one line, so a stack trace after the message would
        // fail the test.
        var line = Assert.Single(lines);
        Assert.StartsWith("error: --data-dir: ", line);
        Assert.Contains(says, line);
        Assert.Equal("keep me", File.ReadAllText(In("plain")));
    }

    [Theory]
    [InlineData("a folder", "is a folder")]
    [InlineData("under a file", "is a file, so")]
    public void A_report_that_could_not_be_written_is_refused_before_the_run(string kind, string says)
    {
        File.WriteAllText(In("plain"), "keep me");
        // The first case names the existing test folder itself as the report; the second puts
        // r.json beneath a plain file.
        var report = kind == "a folder" ? _dir : Path.Combine(In("plain"), "r.json");
        var data = In("data");

        var (code, err) = RunGame("--headless", "--scene", "Empty", "--frames", "1", "--report", report, "--data-dir", data);

        Assert.Equal(2, code);
        Assert.Contains("error: --report: ", err);
        Assert.Contains(says, err);
        // The data folder did not exist before the run, so its absence shows that the report path
        // was refused before the data folder was made.
        Assert.False(Directory.Exists(data));
    }

    [Theory]
    [InlineData("--level", "999")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--stop-at", "Nowhere:2")]
    public void A_refused_argument_writes_nothing_into_the_data_folder(string option, string value)
    {
        File.WriteAllText(In("gallop.log"), "the last run's log\n");

        var (code, _) = RunGame("--headless", option, value, "--data-dir", _dir);

        Assert.Equal(2, code);
        Assert.Equal("the last run's log\n", File.ReadAllText(In("gallop.log")));
        // GetFiles returns full paths, so the old log must be the only file directly in the
        // folder.
        Assert.Equal([In("gallop.log")], Directory.GetFiles(_dir));
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_is_refused_and_loses_nothing()
    {
        var save = new byte[] { 1, 2, 3 };
        File.WriteAllBytes(In("progress.dat"), save);
        // The test itself holds the lock while the game runs, which makes the game the second
        // copy. The lock is released at the end of the block, before the save is read back.
        using (var held = DataFolderLock.TryAcquire(_dir, out _))
        {
            Assert.NotNull(held);
            var (code, err) = RunGame("--headless", "--scene", "LevelSelection", "--frames", "5", "--data-dir", _dir);
            // A folder in use exits with 1, while refused arguments and unusable folders exit with
            // 2.
            Assert.Equal(1, code);
            Assert.Contains("another copy of the game is already using the data folder", err);
        }
        Assert.Equal(save, File.ReadAllBytes(In("progress.dat")));
        Assert.False(File.Exists(In("settings.json")));
    }

    [Fact]
    public void Files_that_cannot_be_read_are_left_exactly_as_they_are()
    {
        // File modes, chown and setpriv are needed below, so other systems return early.
        if (!OperatingSystem.IsLinux()) return;
        var data = In("data");
        Directory.CreateDirectory(data);
        var files = new Dictionary<string, byte[]>
        {
            ["settings.json"] = "{\"values\":{\"HorseRed\":{\"int\":1}}}"u8.ToArray(),
            ["wallet.txt"] = "coins=777\n"u8.ToArray(),
            ["progress.dat"] = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0],
        };
        foreach (var (name, bytes) in files)
        {
            File.WriteAllBytes(Path.Combine(data, name), bytes);
            // With no permission bits even the owner cannot open the file. The folder stays
            // writable, so the game could still rename or replace the files, which is what the
            // checks at the end look for.
            File.SetUnixFileMode(Path.Combine(data, name), UnixFileMode.None);
        }
        // Root reads anything, so as root the game runs as "nobody", for whom the files are unreadable.
        bool root = Environment.UserName == "root";
        string[] args = ["--headless", "--scene", "LevelSelection", "--frames", "30", "--data-dir", data];
        int code;
        string err;
        if (root)
        {
            // Only the folder changes hands, not the files in it: the game's user can then create
            // files there while the three prepared ones stay closed to it.
            Run("chown", "65534:65534", data);
            (code, err) = RunAs(args);
        }
        else (code, err) = RunGame(args);

        Assert.True(code == 0, err);
        foreach (var name in files.Keys) Assert.Contains($"{name} could not be read", err);
        foreach (var (name, bytes) in files)
        {
            var path = Path.Combine(data, name);
            // The permissions have to come back first, or an ordinary user running the tests could
            // not read the bytes to compare.
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            Assert.Equal(bytes, File.ReadAllBytes(path));
        }
        // An unreadable file must not be set aside as a bad one, unlike the settings with an
        // infinite number in the last test.
        Assert.Empty(Directory.GetFiles(data, "*.bad*"));
    }

    /// <summary>
    /// Runs a helper program to its end and fails the test at once if it reports an error, so the
    /// game never starts on a half-prepared folder.
    /// </summary>
    private static void Run(string program, params string[] args)
    {
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(program, args) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>
    /// Starts the game through setpriv as user and group 65534 with no extra groups. env points
    /// both home variables at the test folder, so the runtime does not look in root's home.
    /// </summary>
    private (int, string) RunAs(string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Gallop.dll");
        var psi = new System.Diagnostics.ProcessStartInfo("setpriv") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=" + _dir, "DOTNET_CLI_HOME=" + _dir, "dotnet", dll }.Concat(args))
            psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        // Standard error is read in the background while standard output is drained; reading them
        // one after the other could hang once the second pipe filled up.
        var errTask = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("game did not exit"); }
        return (p.ExitCode, errTask.Result);
    }

    [Fact]
    public void Start_up_cleans_leftovers_appends_to_the_log_and_survives_an_infinite_setting()
    {
        File.WriteAllText(In(".progress.dat.4242.tmp"), "half a save from a killed run");
        File.WriteAllText(In("gallop.log"), "the last run's log\n");
        // 1e400 is valid JSON but lies beyond the range of a double (about 1.8e308), so it can
        // only be read as infinity or refused.
        const string settings = "{\"values\":{\"HorseRed\":{\"int\":1},\"PlayerX\":{\"float\":1e400}}}";
        File.WriteAllText(In("settings.json"), settings);
        var report = In("r.json");

        var (code, err) = RunGame("--headless", "--scene", "Empty", "--frames", "2", "--report", report, "--data-dir", _dir);

        Assert.True(code == 0, err);
        Assert.False(File.Exists(In(".progress.dat.4242.tmp")));
        Assert.StartsWith("the last run's log\n", File.ReadAllText(In("gallop.log")));
        // The text with the bad number is kept unchanged beside a new settings.json, which still
        // carries the good value.
        Assert.Equal(settings, File.ReadAllText(In("settings.json.bad")));
        Assert.Contains("\"HorseRed\"", File.ReadAllText(In("settings.json"))); // the bought horse stays
        // JSON has no number for infinity, so the word in the report would mean the bad setting
        // had leaked through.
        Assert.DoesNotContain("Infinity", File.ReadAllText(report));
    }
}
