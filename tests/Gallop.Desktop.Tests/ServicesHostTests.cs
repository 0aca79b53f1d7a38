/*
 * Plays one autoplayed race without a window through HeadlessHostTests.RunGame, then compares what
 * the run left in the analytics file with what it put in its report. The constructor makes a
 * uniquely named temporary folder that serves as the data folder and also receives the report, and
 * Dispose deletes it with its contents.
 */
using System.Text.Json;

namespace Gallop.Desktop.Tests;

/// <summary>The services as the executable runs them: analytics in the data folder and the run's events in the report.</summary>
public sealed class ServicesHostTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-services-" + Guid.NewGuid().ToString("N"));

    public ServicesHostTests() => Directory.CreateDirectory(_dir);
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void An_autoplayed_race_leaves_its_start_and_completion_in_the_analytics_file_and_the_report()
    {
        var report = Path.Combine(_dir, "r.json");
        var (code, err) = HeadlessHostTests.RunGame("--headless", "--scene", "Race", "--level", "5", "--autoplay", "--until-ended",
            "--report", report, "--data-dir", _dir);
        Assert.True(code == 0, err);

        var lines = File.ReadAllLines(Path.Combine(_dir, "analytics.jsonl"));
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString()).ToList();
        // Level 5 on the command line gives events ending in 04, one lower, and the start has to
        // come before the completion.
        Assert.Equal(["level_start_04", "level_complete_04"], events);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var analytics = doc.RootElement.GetProperty("analytics");
        Assert.True(analytics.GetProperty("initialized").GetBoolean());
        Assert.Equal(events, analytics.GetProperty("events").EnumerateArray().Select(e => e.GetString()).ToList());
    }
}
