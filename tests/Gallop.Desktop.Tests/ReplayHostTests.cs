/*
 * Runs the game headless as a separate run for each step and judges it by exit code, error text
 * and the files it leaves. The main test plays a seeded race on autopilot, feeds the recording it
 * left in its data folder to a second run, and compares the two JSON reports and event traces. The
 * other test hands over files that cannot be played. Files go under a temporary folder that the
 * constructor makes and Dispose removes.
 */
using System.Text.Json;

namespace Gallop.Desktop.Tests;

/// <summary>The executable records a race, plays the recording back with <c>--replay</c> and says so; damaged files are refused.</summary>
public sealed class ReplayHostTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the random part of the name keeps the
    /// cases out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-replayhost-" + Guid.NewGuid().ToString("N"));

    public ReplayHostTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Clone detaches the element from its JsonDocument, so it can be used without keeping the
    /// document.
    /// </summary>
    private static JsonElement Read(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement.Clone();

    [Fact]
    public void A_race_played_back_from_its_recording_reports_the_same_result_place_time_and_counters()
    {
        string data = Path.Combine(_dir, "data"), live = Path.Combine(_dir, "live.json"), played = Path.Combine(_dir, "played.json");
        string trace1 = Path.Combine(_dir, "live.jsonl"), trace2 = Path.Combine(_dir, "played.jsonl");
        var (code, err) = HeadlessHostTests.RunGame("--headless", "--scene", "Race", "--level", "2", "--autoplay", "--until-ended",
            "--seed", "8", "--data-dir", data, "--report", live, "--trace", trace1);
        Assert.True(code == 0, err);
        var replay = Path.Combine(data, "replays", "last.replay");
        Assert.True(File.Exists(replay), "the race was kept as the last race");

        (code, err) = HeadlessHostTests.RunGame("--headless", "--replay", replay, "--data-dir", Path.Combine(_dir, "other"),
            "--report", played, "--trace", trace2);
        Assert.True(code == 0, err);

        // The two runs used different data folders, so only the race and mission results are
        // compared, not the whole reports.
        JsonElement a = Read(live), b = Read(played);
        Assert.Equal(a.GetProperty("mission").ToString(), b.GetProperty("mission").ToString());
        foreach (var key in new[] { "finished", "raceTime", "lapTimes", "place" })
            Assert.Equal(a.GetProperty("race").GetProperty(key).ToString(), b.GetProperty("race").GetProperty(key).ToString());
        var r = b.GetProperty("replay");
        // Here -1 stands for a replay that never diverged.
        Assert.Equal(-1, r.GetProperty("divergedAt").GetInt32());
        Assert.Equal(0, r.GetProperty("differences").GetArrayLength());
        Assert.Equal(r.GetProperty("framesRecorded").GetInt32(), r.GetProperty("framesPlayed").GetInt32());
        // Without this, two races that both failed to finish would also pass the comparisons
        // above.
        Assert.True(a.GetProperty("race").GetProperty("finished").GetBoolean());

        // The played race's trace has the live race's events, at the same frames and times, up to the recording's end.
        static List<string> Events(string path) => File.ReadAllLines(path)
            .Where(l => !l.Contains("\"save\"", StringComparison.Ordinal) && !l.Contains("\"best.", StringComparison.Ordinal))
            .Select(l => l.Replace(",\"balance\":", ",\"b\":", StringComparison.Ordinal)).ToList();
        // Events must run before Strip: it drops save and best lines and shortens the balance key,
        // so that ,"balance":120 becomes ,"b":120, which Strip then deletes.
        var e1 = Events(trace1);
        var e2 = Events(trace2);
        // The comparison below covers only as many lines as the replay wrote, so an empty trace
        // would match anything; this minimum rules that out.
        Assert.True(e2.Count > 20, $"the replay traced its race ({e2.Count} lines)");
        Assert.Equal(e1.Take(e2.Count).Select(Strip), e2.Select(Strip));
    }

    // The wallet differs between the two runs' data folders; the trace otherwise agrees.
    private static string Strip(string line) => System.Text.RegularExpressions.Regex.Replace(line, ",\"b\":-?\\d+", "");

    [Theory]
    [InlineData("missing", 1, "no such file")]
    [InlineData("garbage", 1, "not a replay")]
    [InlineData("empty", 1, "empty")]
    public void A_replay_that_cannot_be_played_is_refused_with_the_reason(string kind, int exit, string reason)
    {
        var path = Path.Combine(_dir, kind + ".replay");
        // For "missing" neither line writes a file, so the path leads nowhere.
        if (kind == "garbage") File.WriteAllText(path, "GALLOP? no, just text that is long enough to be something");
        if (kind == "empty") File.WriteAllBytes(path, []);
        var (code, err) = HeadlessHostTests.RunGame("--headless", "--replay", path, "--data-dir", Path.Combine(_dir, "d"));
        Assert.Equal(exit, code);
        Assert.Contains(reason, err);
        // Refusing a recording must not delete it.
        if (kind != "missing") Assert.True(File.Exists(path), "the file is kept");
    }
}
