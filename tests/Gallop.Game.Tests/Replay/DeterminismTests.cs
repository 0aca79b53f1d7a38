using Gallop.Game.Replay;
using Gallop.Platform;

namespace Gallop.Game.Tests.Replay;

/// <summary>The same mission, seed and input give the same race to the frame, however the race was reached.</summary>
public sealed class DeterminismTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    public void Two_runs_of_a_mission_agree_on_every_frame(int level)
    {
        var first = ReplayRun.RaceFromScene(ReplayRun.NewWorld(40 + level), level);
        // The second world is drawn, as in a window: rigs pose, which must change nothing.
        var drawn = ReplayRun.NewWorld(40 + level);
        drawn.Presenting = true;
        var second = ReplayRun.RaceFromScene(drawn, level);
        Assert.True(first.Count > 60 * 30, $"a whole race was run ({first.Count} frames)");
        ReplayRun.SameRace(first, second);
    }

    [Fact]
    public void A_race_reached_through_the_menus_plays_again_the_same_from_its_recording()
    {
        var world = ReplayRun.NewWorld(5);
        var live = ReplayRun.RaceFromMenu(world, 2);
        var qm = ReplayRun.Quest(world);
        var rec = ReplayRecorder.Of(world).Last!;

        var (player, replayed) = ReplayRun.Play(rec);
        ReplayRun.SameRace(live, replayed);
        Assert.Equal(-1, player.DivergedAt);
        var again = ReplayRun.Quest(player.Stage);
        Assert.Equal((qm.ArrivedAtPosition, qm.jumpCount, qm.excellentCount, qm.CoinsCollected, qm.BoostsCollected, qm.stars, qm.Total),
            (again.ArrivedAtPosition, again.jumpCount, again.excellentCount, again.CoinsCollected, again.BoostsCollected, again.stars, again.Total));
        Assert.True(rec.Result.Finished && rec.Result.RaceTime > 20f, $"the recording holds a finished race ({rec.Result.RaceTime} s)");
        Assert.Equal(rec.Result.RaceTime, player.Result().RaceTime);
        Assert.Equal(rec.Result.LapTimes, player.Result().LapTimes);
    }

    [Fact]
    public void Uneven_frame_times_of_a_window_are_recorded_and_played_back_exactly()
    {
        // Frames of 12 to 21 ms in a fixed pattern, like a window that misses its beat now and then.
        static float Jitter(int i) => (12 + (i * 7919 % 10)) / 1000f;
        var world = ReplayRun.NewWorld(9);
        var live = ReplayRun.RaceFromScene(world, 3, Jitter);
        var (player, replayed) = ReplayRun.Play(ReplayRecorder.Of(world).Last!);
        ReplayRun.SameRace(live, replayed);
        Assert.Equal(-1, player.DivergedAt);
    }

    [Fact]
    public void A_race_ridden_with_remapped_keys_and_a_smaller_screen_plays_back_with_them()
    {
        var world = ReplayRun.NewWorld(17);
        var settings = world.GetSystem<Gallop.Game.Frontend.GameSettings>();
        Assert.Null(settings.SetKey(GameAction.Jump, 0, Key.J));
        settings.SetUiScale(0.8f);
        // J pressed now and then on top of the autopilot: only a world that knows J jumps rides the same race.
        var keys = new ScriptedInputBackend();
        for (int f = 400; f < 3000; f += 170) keys.Hold(Key.J, f, f + 3);
        world.GetSystem<InputFacade>().Backend = keys;
        var live = ReplayRun.RaceFromScene(world, 2);

        var (player, replayed) = ReplayRun.Play(ReplayRecorder.Of(world).Last!);
        Assert.Equal(Key.J, player.Stage.GetSystem<InputFacade>().Bindings.KeyOf(GameAction.Jump, 0));
        Assert.Equal(0.8f, player.Stage.GetSystem<Gallop.Game.Frontend.GameSettings>().UiScale);
        ReplayRun.SameRace(live, replayed);
    }
}
