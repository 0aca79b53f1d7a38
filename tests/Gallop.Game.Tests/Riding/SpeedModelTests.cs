/*
 * Checks the riding controller frame by frame through its motor's speed limits, its stamina and
 * its airborne flag. Each test builds a Rig, a small mission with a motor added to the mount, then
 * holds virtual keys or buttons and steps the world by a sixtieth of a second. Held input stays
 * down until the test sets it to false, so the key changes and frame counts together form the
 * timeline. The forward limits asserted are 9 when cruising and 15 at top speed.
 */
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Tests.Mission;
using Gallop.Platform;

namespace Gallop.Game.Tests.Riding;

/// <summary>The riding controller's speed keys, stamina and boost, on a mount that is racing.</summary>
public class SpeedModelTests
{
    private sealed class Rig
    {
        public readonly MiniMission M = new(1, new RaceLevels { Laps = 2 });
        public readonly MountControllerC C;
        public readonly MovementMotor Motor;
        public readonly InputFacade Input;

        public Rig()
        {
            C = M.Mount;
            Motor = C.Object.AddComponent<MovementMotor>();
            Input = M.World.GetSystem<InputFacade>();
            // One step runs before the race flag is set, so the motor added above has started by
            // the time riding begins.
            M.World.Step(1f / 60f); // started calls
            C.StartRace = true;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) M.World.Step(1f / 60f);
        }
    }

    [Fact]
    public void Holding_P_from_cruising_reaches_top_speed_exactly_on_the_41st_frame()
    {
        var r = new Rig();
        Assert.Equal(9f, r.Motor.maxForwardSpeed);
        r.Input.SetVirtualKey(Key.P, true);
        r.Frames(1); // the facade sees the key from this frame on
        // Starts at 1 because the frame just stepped already counts; the limit of 100 ends the
        // loop if top speed is never reached.
        int frames = 1;
        while (r.Motor.maxForwardSpeed < 15f && frames < 100) { r.Frames(1); frames++; }
        Assert.Equal(41, frames);
        Assert.Equal(15f, r.Motor.maxForwardSpeed);
        Assert.Equal(15f, r.Motor.maxSidewaysSpeed);
        r.Frames(30);
        Assert.Equal(15f, r.Motor.maxForwardSpeed);
        Assert.True(r.C.Stamina < 50f);
    }

    [Fact]
    public void At_stamina_fifteen_P_neither_speeds_up_nor_lets_stamina_recover()
    {
        var r = new Rig();
        r.C.Stamina = 15f;
        r.Input.SetVirtualKey(Key.P, true);
        r.Frames(60);
        Assert.Equal(15f, r.C.Stamina);
        Assert.Equal(9f, r.Motor.maxForwardSpeed);
        r.Input.SetVirtualKey(Key.P, false);
        r.Frames(61);
        // 61 frames at 4/60 each add about 4.07, so stamina should read about 19.07.
        Assert.Equal(15f + 4f * 61 / 60f, r.C.Stamina, 3); // +4 per second from the frame P is let go
    }

    [Fact]
    public void Slowing_down_with_E_holds_cruising_speed_and_works_after_speeding_up()
    {
        var r = new Rig();
        r.Input.SetVirtualKey(Key.E, true);
        r.Frames(30);
        Assert.Equal(9f, r.Motor.maxForwardSpeed);
        r.Input.SetVirtualKey(Key.E, false);
        r.Input.SetVirtualKey(Key.P, true);
        r.Frames(60);
        r.Input.SetVirtualKey(Key.P, false);
        r.Input.SetVirtualKey(Key.E, true);
        r.Frames(2);
        float before = r.Motor.maxForwardSpeed;
        r.Frames(10);
        // Ten frames take off 1, which is 0.1 a frame or 6 a second.
        Assert.Equal(before - 1f, r.Motor.maxForwardSpeed, 3);
    }

    [Fact]
    public void Speed_drifts_back_to_cruising_and_time_scale_zero_freezes_everything()
    {
        var r = new Rig();
        // Set by hand with no key held, so only the drift back to cruising acts on the limits.
        r.Motor.maxForwardSpeed = r.Motor.maxSidewaysSpeed = 15f;
        r.Frames(60);
        // About 39 % of the gap closes per second at 60 frames per second.
        Assert.InRange(r.Motor.maxForwardSpeed, 12.5f, 12.8f);
        r.C.Stamina = 20f;
        // The world is still stepped 60 times at scale zero, so a change made per frame without
        // regard to scaled time would show.
        r.M.World.Time.TimeScale = 0f;
        float speed = r.Motor.maxForwardSpeed;
        r.Frames(60);
        Assert.Equal(20f, r.C.Stamina);
        Assert.Equal(speed, r.Motor.maxForwardSpeed);
    }

    [Fact]
    public void Jump_window_keeps_the_mount_airborne_for_two_seconds_and_a_held_jump_repeats_it()
    {
        var r = new Rig();
        r.Input.SetVirtualButton("Jump", true);
        r.Frames(1);
        Assert.True(r.C.inAir);
        var starts = new List<long>();
        // The first jump is already in the list, so the flag starts as true and only a later
        // change from ground to air adds an entry.
        bool was = true;
        starts.Add(r.M.World.Time.FrameCount);
        for (int i = 0; i < 250; i++)
        {
            r.Frames(1);
            if (r.C.inAir && !was) starts.Add(r.M.World.Time.FrameCount);
            was = r.C.inAir;
        }
        Assert.True(starts.Count >= 2);
        // Two seconds are 120 frames; the range leaves one more for landing and taking off again.
        Assert.InRange(starts[1] - starts[0], 120, 121);
    }
}
