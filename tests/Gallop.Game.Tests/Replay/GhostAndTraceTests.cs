using Gallop.Game.Mission;
using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Tests.Replay;

/// <summary>
/// Mission 2 raced twice from one data folder: the second race has a ghost of the first, and its trace holds the
/// same rule-driven events at the same times. The trace keeps the countdown, finish line, pickup, banner and pause
/// timings the mission flow promises.
/// </summary>
public sealed class GhostAndTraceTests : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-ghost-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private (World World, List<TraceLine> Trace) Race(int level, Action<World, int>? during = null)
    {
        var world = ReplayRun.NewWorld(21, _dir);
        var ms = new MemoryStream();
        world.Trace.Attach(ms);
        world.Settings.SetInt("CurrentLevel", level);
        world.Scenes.LoadNow("Race");
        int frame = 0;
        var recorder = ReplayRecorder.Of(world);
        while (recorder.Recording && frame < 60 * 60 * 10)
        {
            during?.Invoke(world, frame++);
            world.Step((float)Frame);
        }
        world.Settings.Save();
        world.Trace.Close();
        return (world, TraceLine.Parse(ms));
    }

    private static readonly HashSet<string> Bookkeeping = ["save", "best.time", "best.lap"];

    [Fact]
    public void A_second_race_has_a_ghost_of_the_first_that_changes_nothing()
    {
        var (first, trace1) = Race(2);
        var none = first.FindFirst<GhostRider>(includeInactive: true)!;
        Assert.Null(none.Track);
        Assert.False(none.Object.GetComponent<Gallop.Game.Track.RaceMapItem>()!.MapIcon!.Object.ActiveInHierarchy);
        Assert.True(File.Exists(Path.Combine(_dir, "replays", ReplayStore.BestName(2))), "the won race was kept as the best run");
        float best = BestTimes.Time(first.Settings, 2);
        Assert.True(best > 20f, $"a best time was stored ({best})");
        // The best time is the race time the race itself showed.
        Assert.Equal(first.FindFirst<Gallop.Game.Track.RaceStandings>()!.RaceTime, best);

        GhostRider? ghost = null;
        var ghostAt = new List<float>();
        var iconAt = new List<float>();
        var (second, trace2) = Race(2, (w, f) =>
        {
            ghost ??= w.FindFirst<GhostRider>();
            if (ghost?.Showing != true || f % 120 != 0) return;
            ghostAt.Add(ghost.Transform.Position.X);
            var icon = ghost.Object.GetComponent<Gallop.Game.Track.RaceMapItem>()!.MapIcon!;
            if (icon.Object.ActiveInHierarchy) iconAt.Add(icon.GetComponent<UiRect>()!.anchoredPosition.X);
        });
        Assert.NotNull(ghost!.Track);
        Assert.True(ghostAt.Distinct().Count() > 10, "the ghost rode round the track");
        Assert.True(iconAt.Count > 10 && iconAt[^1] > iconAt[0], "the ghost's icon went along the progress bar");
        Assert.Empty(ghost.Object.GetComponentsInChildren<Collider>(includeInactive: true));

        static List<string> Rules(List<TraceLine> t) =>
            t.Where(l => !Bookkeeping.Contains(l.Event)).Select(l => $"{l.Time:0.0000} {l.Event} {l.Fields}").ToList();
        var a = Rules(trace1);
        var b = Rules(trace2);
        Assert.Equal(a.Count, b.Count);
        // Both worlds start at zero, so every event is at the same frame and time with the same fields; only the
        // wallet's balance has grown by the first race's pay.
        for (int i = 0; i < a.Count; i++) Assert.Equal(Strip(a[i]), Strip(b[i]));
        Assert.Equal(trace1.Single(l => l.Event == "start").Time, trace2.Single(l => l.Event == "start").Time);
        // The same time is no new best.
        Assert.DoesNotContain(trace2, l => l.Event == "best.time");
    }

    [Fact]
    public void The_ghost_stays_away_when_switched_off_or_when_its_replay_is_damaged()
    {
        Race(1);
        var off = ReplayRun.NewWorld(21, _dir);
        BestTimes.SetGhost(off.Settings, false);
        off.Settings.SetInt("CurrentLevel", 1);
        off.Scenes.LoadNow("Race");
        off.Run(30);
        var ghost = off.FindFirst<GhostRider>(includeInactive: true)!;
        Assert.Null(ghost.Track);
        Assert.False(ghost.Showing);

        var best = Path.Combine(_dir, "replays", ReplayStore.BestName(1));
        var bytes = File.ReadAllBytes(best);
        bytes[^5] ^= 0xFF;
        File.WriteAllBytes(best, bytes);
        var damaged = ReplayRun.NewWorld(21, _dir);
        BestTimes.SetGhost(damaged.Settings, true);
        damaged.Settings.SetInt("CurrentLevel", 1);
        damaged.Scenes.LoadNow("Race");
        damaged.Run(30);
        Assert.Null(damaged.FindFirst<GhostRider>(includeInactive: true)!.Track);
        Assert.True(damaged.Log.Contains("cannot be played"), "the damaged best run is reported");
        Assert.Equal(bytes, File.ReadAllBytes(best));
    }

    private static string Strip(string line) => System.Text.RegularExpressions.Regex.Replace(line, "\"balance\":\\d+", "");

    [Fact]
    public void The_trace_keeps_the_countdown_finish_line_pickup_banner_and_pause_timings()
    {
        int pauseAt = -1, resumeAt = -1;
        var (_, t) = Race(2, (w, f) =>
        {
            var qm = QuestManager.ins;
            if (qm == null || RaceWatch.Of(w).RaceTime < 20f) return;
            if (pauseAt < 0 && qm.pauseBtn!.interactable) { qm.Pause(); pauseAt = f; }
            else if (pauseAt >= 0 && resumeAt < 0 && f > pauseAt + 90 && qm.resumeBtn!.interactable) { qm.Resume(); resumeAt = f; }
        });
        double At(string e, int n = 0) => t.Where(l => l.Event == e).ElementAt(n).Time;
        static void Near(double expected, double actual, string what) =>
            Assert.True(Math.Abs(expected - actual) <= Frame + 1e-6, $"{what}: {actual:0.0000} s, expected {expected:0.0000} s");

        Assert.Equal(["3", "2", "1"], t.Where(l => l.Event == "countdown").Select(l => l.Str("digit")));
        double go = At("go");
        Near(go, At("countdown", 0), "digit 3");
        Near(go + 1.65, At("countdown", 1), "digit 2");
        Near(go + 3.30, At("countdown", 2), "digit 1");
        Near(go + 4.95, At("start"), "start signal");
        double start = At("start");
        Near(start + 1.75, At("gates.hidden"), "gates hidden");
        Near(start + 6.75, At("finish.live"), "finish line live");
        Assert.DoesNotContain(t, l => l.Event is "lap" or "finish" && l.Time < At("finish.live"));

        // Each banner stays up as long as its rule says: perfect 1 s, lap 1.5 s, a pickup's label 1 s.
        foreach (var (banner, seconds) in new[] { ("PerfectBanner", 1.0), ("LapBanner", 1.5), ("FloatingText", 1.0) })
        {
            var shown = t.Where(l => l.Event == "banner.show" && l.Str("banner") == banner).ToList();
            Assert.NotEmpty(shown);
            var first = shown[0];
            var hidden = t.First(l => l.Event == "banner.hide" && l.Str("banner") == banner && l.Time >= first.Time);
            Near(first.Time + seconds, hidden.Time, banner + " shown");
        }

        // A pickup taken with laps still to ride comes back 10 s after its label (1 s) has gone.
        var pick = t.First(l => l.Event == "pickup" && l.Time < At("lap"));
        var label = t.First(l => l.Event == "banner.show" && l.Str("banner") == "FloatingText" && l.Time >= pick.Time);
        var back = t.First(l => l.Event == "pickup.return" && l.Str("name") == pick.Str("name") && l.Time > pick.Time);
        Near(label.Time + 1.0 + 10.0, back.Time, "pickup return");

        // Pause: the race goes on 0.5 s, then freezes; resume brings the buttons back 0.25 s later.
        Near(At("pause") + 0.5, At("pause.frozen"), "freeze after pause");
        Assert.Equal(At("resume"), At("pause.frozen"), 6);
        Near(At("resume") + 0.25, At("resume.buttons"), "buttons after resume");
        Assert.True(t.Single(l => l.Event == "resume").Real > t.Single(l => l.Event == "pause.frozen").Real + 1.0, "the game stood still in real time");

        // The result, its stars and the coins paid, in that order.
        var order = t.Select(l => l.Event).Where(e => e is "finish" or "result" or "stars" or "coins").ToList();
        Assert.Equal(["finish", "result", "stars", "coins"], order);
    }
}
