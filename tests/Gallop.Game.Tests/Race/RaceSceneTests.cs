/*
 * Rides the real race scene in fixed 1/60 s steps and checks when things happen and what the race
 * counters then hold. Each test builds its own RaceRig and steps it frame by frame, reading times
 * from the world's clock, so a slow machine gives the same numbers. Tests of coins and laps first
 * wait for the start signal, then put the mount a few metres short of the thing under test and let
 * its speed carry it through.
 */
using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>The race's timing rules, driven on the real race scene.</summary>
public class RaceSceneTests
{
    [Fact]
    public void Start_signal_comes_4_95_s_after_confirming_and_the_finish_line_goes_live_6_75_s_later()
    {
        var r = new RaceRig(2);
        var finish = r.QM.Current.FinishLine!;
        Assert.False(finish.ActiveSelf);
        Assert.True(r.QM.InstructionPanel!.ActiveSelf);
        var gates = r.QM.StartGates!;
        double t0 = r.World.Time.TimeSinceStart;
        r.QM.StartGame();
        double start = -1, live = -1, gatesGone = -1;
        // 13 s of frames leaves room for the last event, due at 4.95 + 6.75 = 11.70 s. Each time
        // is taken on the first frame that shows the change; one that never comes stays at -1 and
        // fails below.
        for (int i = 0; i < 60 * 13; i++)
        {
            r.Step();
            double t = r.World.Time.TimeSinceStart - t0;
            if (start < 0 && r.Mount.StartRace) start = t;
            if (gatesGone < 0 && !gates.ActiveSelf) gatesGone = t;
            if (live < 0 && finish.ActiveSelf) live = t;
        }
        // Two decimals are tighter than one frame (0.0167 s), so a signal that slips by a single
        // frame fails.
        Assert.Equal(4.95, start, 2);
        Assert.Equal(4.95 + 1.75, gatesGone, 2);
        Assert.Equal(4.95 + 6.75, live, 2);
        Assert.False(r.QM.InstructionPanel.ActiveSelf);
    }

    [Fact]
    public void Coin_comes_back_11_s_after_pickup_while_laps_remain_and_never_on_the_final_lap()
    {
        var r = new RaceRig(2);
        r.StartAndWaitForSignal();
        var coinSlot = r.Layout.Coins[0];
        var coin = r.NearestCoin(coinSlot);
        // PlaceMount also gives the mount its full forward speed, so from 12 m back and at the
        // coin's own lateral offset it rides straight through.
        r.PlaceMount(coinSlot.Distance - 12f, coinSlot.Lateral);
        double takenAt = -1, backAt = -1;
        for (int i = 0; i < 60 * 14; i++)
        {
            r.Step();
            if (takenAt < 0 && !coin.ActiveSelf) takenAt = r.World.Time.TimeSinceStart;
            if (takenAt >= 0 && backAt < 0 && coin.ActiveSelf) backAt = r.World.Time.TimeSinceStart;
            // Without this the mount could ride round and take the returned coin again, which
            // would spoil the count of 1.
            if (takenAt >= 0 && i % 30 == 0) r.PlaceMount(coinSlot.Distance + 40f); // keep away from it
        }
        Assert.Equal(1, r.QM.CoinsCollected);
        Assert.Equal(11.0, backAt - takenAt, 1);

        var r2 = new RaceRig(2);
        r2.StartAndWaitForSignal();
        // CurrentLap counts laps still to ride, so 1 is the final lap.
        r2.QM.CurrentLap = 1;
        var coin2 = r2.NearestCoin(coinSlot);
        r2.PlaceMount(coinSlot.Distance - 12f, coinSlot.Lateral);
        r2.Seconds(2);
        Assert.False(coin2.ActiveSelf);
        r2.PlaceMount(coinSlot.Distance + 40f);
        // With the 2 s above this passes the 11 s return time, so a coin still missing is not
        // merely late.
        r2.Seconds(13);
        Assert.False(coin2.ActiveSelf);
    }

    [Fact]
    public void Finish_line_crossings_show_the_lap_banner_then_end_the_run_in_first_place()
    {
        var r = new RaceRig(2); // two laps
        r.StartAndWaitForSignal();
        r.Seconds(7); // the line is live 6.75 s after the signal
        float line = r.Layout.FinishLine;
        float len = r.Layout.Length;
        // FinishLine is a distance along the track; adding a lap's length and taking off 15 m puts
        // the mount just before the line.
        r.PlaceMount(line + len - 15f);
        var banner = r.QM.LapCompletedText!;
        bool shown = false;
        for (int i = 0; i < 60 * 3; i++)
        {
            r.Step();
            if (banner.Object.ActiveSelf) { shown = true; Assert.Equal("Final Lap", banner.text); }
        }
        // The text is only checked while the banner is up, so this makes sure it was up at all.
        Assert.True(shown);
        Assert.Equal(1, r.QM.CurrentLap);
        Assert.Equal("Laps: 2 \\ 2", r.QM.LapsCountText!.text);
        Assert.Equal(1f, r.World.Time.TimeScale);

        r.PlaceMount(line + len - 15f);
        r.Seconds(2);
        Assert.Equal(1, r.QM.ArrivedAtPosition);
        Assert.Equal(0.5f, r.World.Time.TimeScale); // slow motion after the finish
        Assert.True(r.QM.OtherCam!.ActiveSelf);
        r.Seconds(6);
        Assert.True(r.QM.isCompleted);
        Assert.False(r.QM.Failed);
    }

    [Fact]
    public void Autopilot_wins_the_first_mission_and_the_wallet_is_paid_its_total()
    {
        var r = new RaceRig(1, autoplay: true);
        int before = r.World.Wallet.Balance;
        // The cap of 600 s of frames makes a race that never ends fail the asserts instead of
        // hanging the run.
        for (int i = 0; i < 60 * 600 && !RaceProbe.ResultShowing(r.World); i++) r.Step();
        // Coins are paid after the result and its stars, so the wallet is read only once that has
        // had time to happen.
        r.Seconds(3);
        Assert.True(r.QM.isCompleted);
        Assert.InRange(r.QM.stars, 1, 3);
        Assert.True(r.QM.Total > 0);
        Assert.Equal(before + r.QM.Total, r.World.Wallet.Balance);
        Assert.Equal(0, r.World.Log.ErrorCount);
    }
}

internal static class RaceRigExtensions
{
    /// <summary>Obstacle slots of the rig's mission.</summary>
    public static IReadOnlyList<int> RaceSlots(this RaceRig r) =>
        Scenes.Race.RaceScene.Content.Missions.Missions[r.QM.currentQuest].Obstacles.Slots;

    /// <summary>
    /// Finds a slot's coin by position: it measures each object tagged "Coin" against the slot's
    /// point on the track and keeps the closest. With no coin in the scene the result is null
    /// despite the return type.
    /// </summary>
    public static SceneObject NearestCoin(this RaceRig r, Track.TrackSlot slot)
    {
        var at = r.Layout.Path.OffsetPoint(slot.Distance, slot.Lateral);
        SceneObject? best = null;
        float bestD = float.MaxValue;
        foreach (var c in r.World.FindAllWithTag("Coin"))
        {
            float d = Vector3.Distance(c.Transform.Position, at);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best!;
    }
}
