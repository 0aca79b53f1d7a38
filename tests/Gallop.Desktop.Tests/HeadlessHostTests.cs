/*
 * Starts Gallop.dll in a child process and judges it from outside, by its exit code, standard
 * error, JSON report and the files it leaves in the data directory. The tests go through RunGame,
 * which FullDiskTests borrows for its seeding run. xunit makes a new instance for each test case,
 * so each one gets a fresh directory from the constructor, with no saved progress in it, and
 * Dispose removes it afterwards.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Gallop.Desktop.Tests;

/// <summary>Runs the real executable headless, as a newcomer or CI would.</summary>
public sealed class HeadlessHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-host-" + Guid.NewGuid().ToString("N"));

    public HeadlessHostTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    internal static (int Code, string Err) RunGame(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Gallop.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both streams are redirected, so both have to be drained: standard error in the
        // background while standard output is read to its end. Reading them one after the other
        // could deadlock once the child fills the pipe that is waiting its turn.
        var errTask = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        // Kill(true) ends the game's own child processes along with it.
        if (!p.WaitForExit(120_000)) { p.Kill(true); throw new TimeoutException("game did not exit"); }
        return (p.ExitCode, errTask.Result);
    }

    [Fact]
    public void Headless_run_writes_the_report_and_exits_zero()
    {
        var report = Path.Combine(_dir, "r.json");
        var (code, err) = RunGame("--headless", "--scene", "Empty", "--frames", "30", "--report", report, "--data-dir", _dir);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("Empty", root.GetProperty("scene").GetString());
        Assert.Equal(30, root.GetProperty("frames").GetInt32());
        // 30 frames make 0.5 game seconds, so a headless frame is a fixed 1/60 s step, however
        // fast the machine runs.
        Assert.Equal(0.5, root.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.Equal(1, root.GetProperty("timeScale").GetDouble());
        Assert.Equal(JsonValueKind.Object, root.GetProperty("settings").ValueKind);
        Assert.True(File.Exists(Path.Combine(_dir, "gallop.log")));
    }

    [Fact]
    public void Autoplay_from_level_select_wins_the_level_presses_next_and_stops_on_the_second_visit()
    {
        var report = Path.Combine(_dir, "r.json");
        // The starting scene counts as the first visit, so the run must go through the race and
        // come back to the map before it stops.
        var (code, err) = RunGame("--headless", "--scene", "LevelSelection", "--level", "1", "--autoplay",
            "--stop-at", "LevelSelection:2", "--report", report, "--data-dir", _dir);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("LevelSelection", root.GetProperty("scene").GetString());
        Assert.Equal(1, root.GetProperty("settings").GetProperty("Complete").GetInt32());
        Assert.True(root.GetProperty("coins").GetInt32() > 0);
        var save = root.GetProperty("saveFile").GetString()!;
        Assert.Equal(Path.Combine(_dir, "progress.dat"), save);
        Assert.True(new FileInfo(save).Length > 0);
    }

    /// <summary>Mission 1 played to its result: a horse left to itself loses; the autopilot wins; the report tells both.</summary>
    [Theory]
    [InlineData(false, false, 3)]
    [InlineData(true, true, 1)]
    public void Mission_1_is_lost_when_only_the_screens_are_answered_and_won_by_the_autopilot(bool rides, bool won, int place)
    {
        var report = Path.Combine(_dir, "r.json");
        var args = new List<string> { "--headless", "--scene", "Race", "--level", "1", "--autoplay" };
        // "screens" is the optional word of --autoplay and has to follow it directly, so it is
        // added before the other options.
        if (!rides) args.Add("screens");
        args.AddRange(["--until-ended", "--report", report, "--data-dir", _dir]);
        var (code, err) = RunGame([.. args]);
        Assert.True(code == 0, err);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var m = doc.RootElement.GetProperty("mission");
        Assert.Equal(won, m.GetProperty("isCompleted").GetBoolean());
        // The two flags must be opposites: a run that stopped with neither set would fail in both
        // rows.
        Assert.Equal(!won, m.GetProperty("Failed").GetBoolean());
        Assert.Equal(place, m.GetProperty("place").GetInt32());
        double time = m.GetProperty("raceTime").GetDouble();
        Assert.InRange(time, 20, 90);
        var laps = m.GetProperty("lapTimes");
        Assert.Equal(1, laps.GetArrayLength());
        // The mission has a single lap, so that lap's time must agree with the race time, here to
        // one decimal place.
        Assert.Equal(time, laps[0].GetDouble(), 1);
    }

    [Theory]
    [InlineData("unknown scene 'Nowhere'", "--headless", "--scene", "Nowhere")]
    [InlineData("--frames needs a whole number", "--headless", "--frames", "ten")]
    [InlineData("unknown argument '--bogus'", "--bogus")]
    [InlineData("--report needs a value", "--headless", "--report")]
    [InlineData("--level 25 is not a level of the campaign (1 to 24)", "--headless", "--level", "25")]
    [InlineData("--level needs a whole number of at least 1", "--headless", "--level", "0")]
    [InlineData("--stop-at needs a scene name", "--headless", "--stop-at", ":2")]
    [InlineData("--stop-at needs SCENE or SCENE:K", "--headless", "--stop-at", "Race:0")]
    public void Bad_arguments_exit_two_with_a_one_line_reason(string reason, params string[] args)
    {
        // The data directory is appended last, so in the row ending in --report the next argument
        // is --data-dir. The parser must report the missing value and not take that option for a
        // file name.
        var (code, err) = RunGame(args.Append("--data-dir").Append(_dir).ToArray());
        Assert.Equal(2, code);
        Assert.Contains(reason, err);
    }
}
