/*
 * Puts a mount just short of a boost pad in a started race and times the boost by the world's own
 * clock. TakeFirstPad returns the rig with the moment the boost was seen to begin, RunsOut steps
 * on until it ends, and the tests subtract the two. A second pad or a held key in between must
 * leave that difference at five seconds.
 */
using Gallop.Game.Tests.Race;
using Gallop.Platform;

namespace Gallop.Game.Tests.Riding;

/// <summary>Boost pads on the real track: five seconds at top speed, whatever else happens meanwhile.</summary>
public class BoostTests
{
    private static (RaceRig rig, double takenAt) TakeFirstPad(bool holdE = false)
    {
        var rig = new RaceRig(1);
        rig.StartAndWaitForSignal();
        var pad = rig.Layout.Boosts[0];
        rig.PlaceMount(pad.Distance - 10f, pad.Lateral);
        // The key goes down before the pad is reached, so the boost begins with E already held.
        if (holdE) rig.Input.SetVirtualKey(Key.E, true);
        int guard = 0;
        while (!rig.Mount.Boosting && guard++ < 120) rig.Step();
        Assert.True(rig.Mount.Boosting, "the pad was not taken");
        return (rig, rig.World.Time.TimeSinceStart);
    }

    private static double RunsOut(RaceRig rig)
    {
        // The limit of 600 steps turns a boost that never ends into a failed comparison instead of
        // an endless loop.
        int guard = 0;
        while (rig.Mount.Boosting && guard++ < 60 * 10) rig.Step();
        return rig.World.Time.TimeSinceStart;
    }

    [Fact]
    public void A_boost_holds_top_speed_for_five_seconds()
    {
        var (rig, takenAt) = TakeFirstPad();
        rig.Step(2);
        Assert.Equal(rig.Mount.MaxRunSpeed, rig.Mount.Motor!.maxForwardSpeed);
        // Both sides are rounded to one decimal, so a frame of about 0.017 s either way still
        // passes.
        Assert.Equal(5.0, RunsOut(rig) - takenAt, 1);
        rig.Step(30);
        Assert.True(rig.Mount.Motor!.maxForwardSpeed < rig.Mount.MaxRunSpeed); // drifting back to cruising
    }

    [Fact]
    public void A_second_pad_during_a_boost_neither_extends_nor_restarts_it()
    {
        var (rig, takenAt) = TakeFirstPad();
        rig.Seconds(2);
        var second = rig.Layout.Boosts[1];
        // Two seconds are gone; the next one carries the mount over this pad while the first boost
        // still has time left.
        rig.PlaceMount(second.Distance - 6f, second.Lateral);
        rig.Seconds(1);
        Assert.False(second.Distance - rig.MountDistance() > 0f, "the second pad is behind the mount");
        Assert.Equal(5.0, RunsOut(rig) - takenAt, 1);
        rig.Seconds(1.5);
        Assert.Equal(2, rig.QM.BoostsCollected); // both pads were taken and paid
    }

    [Fact]
    public void Holding_E_during_a_boost_does_not_slow_the_mount()
    {
        var (rig, takenAt) = TakeFirstPad(holdE: true);
        for (int i = 0; i < 60 * 3; i++)
        {
            rig.Step();
            Assert.Equal(rig.Mount.MaxRunSpeed, rig.Mount.Motor!.maxForwardSpeed);
        }
        Assert.Equal(5.0, RunsOut(rig) - takenAt, 1);
    }
}
