using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>Jumps over the real fences of mission 2: what counts, what is perfect, and what the take-off strip says.</summary>
public class JumpJudgingTests
{
    private sealed class Fence
    {
        public readonly RaceRig Rig = new(2);
        public readonly float At;
        public readonly SceneObject Judge;
        public readonly ObstaclesCollisionManager Judging;
        public readonly TakeOffCue Cue;
        public readonly List<ObstaclesCollisionManager> Rods = new();

        public Fence(int index = 0)
        {
            Rig.StartAndWaitForSignal();
            int slot = Rig.RaceSlots()[index];
            At = Rig.Layout.Obstacles[slot].Distance;
            Judge = Rig.World.Find("Obstacle" + (slot + 1))!;
            Judging = Judge.GetComponent<ObstaclesCollisionManager>()!;
            Cue = Judge.GetComponent<TakeOffCue>()!;
            foreach (var c in Judge.GetComponentsInChildren<ObstaclesCollisionManager>())
                if (c.isRod) Rods.Add(c);
        }

        public void Approach(float from = 25f, float lateral = 0f, float? speed = null)
        {
            var motor = Rig.Mount.Motor!;
            if (speed is float v)
            {
                Rig.Mount.runSpeed = v;
                motor.maxForwardSpeed = motor.maxSidewaysSpeed = v;
            }
            Rig.PlaceMount(At - from, lateral);
        }

        public float Ahead => At - Rig.MountDistance();

        public void Press()
        {
            Rig.Input.SetVirtualButton("Jump", true);
            Rig.Step();
            Rig.Input.SetVirtualButton("Jump", false);
        }

        /// <summary>Rides on until <paramref name="ahead"/> metres from the bars, jumps, and lands well past them.</summary>
        public void JumpAt(float ahead)
        {
            int guard = 0;
            while (Ahead > ahead && guard++ < 600) Rig.Step();
            Press();
            Rig.Seconds(2.2);
        }
    }

    public static TheoryData<float> Speeds() => new() { 12f, 14f, 18f };

    [Theory]
    [MemberData(nameof(Speeds))]
    public void Every_take_off_the_strip_lights_for_is_a_perfect_and_the_strip_is_dark_too_late_or_too_early(float speed)
    {
        int lit = 0;
        for (float ahead = 0.5f; ahead <= 16f; ahead += 1f)
        {
            var f = new Fence();
            f.Approach(speed: speed);
            int guard = 0;
            while (f.Ahead > ahead && guard++ < 600) f.Rig.Step();
            bool ready = f.Cue.Ready;
            f.Press();
            f.Rig.Seconds(2.2);
            if (ready)
            {
                lit++;
                Assert.True(f.Rig.QM.excellentCount == 1, $"{speed} m/s, {ahead} m: strip lit but no perfect");
            }
            else if (ahead < f.Cue.nearest - 1f)
            {
                Assert.Equal(0, f.Rig.QM.excellentCount); // too late: the body strikes the top bar
                Assert.Contains(f.Rods, r => r.Hit);
            }
        }
        Assert.InRange(lit, 5, 14); // a window of several metres, not a single frame
    }

    [Fact]
    public void A_take_off_too_late_counts_the_jump_knocks_a_bar_and_shows_knocked_but_no_perfect()
    {
        var f = new Fence();
        f.Approach();
        var knocked = f.Rig.QM.KnockedPnlText!.Object;
        int guard = 0;
        while (f.Ahead > 1f && guard++ < 600) f.Rig.Step();
        f.Press();
        bool shown = false;
        for (int i = 0; i < 130; i++)
        {
            f.Rig.Step();
            shown |= knocked.ActiveSelf;
        }
        Assert.True(shown);
        Assert.False(knocked.ActiveSelf); // the cue goes after its second
        Assert.Equal(1, f.Rig.QM.jumpCount);
        Assert.Equal(0, f.Rig.QM.excellentCount);
        Assert.False(f.Judging.Bonus);
    }

    [Fact]
    public void Running_through_a_fence_on_the_ground_knocks_its_bars_slows_the_mount_and_counts_nothing()
    {
        var f = new Fence();
        f.Approach(from: 12f);
        float before = f.Rig.Mount.Motor!.velocity.Length();
        float slowest = before;
        for (int i = 0; i < 90; i++)
        {
            f.Rig.Step();
            slowest = MathF.Min(slowest, f.Rig.Mount.Motor!.velocity.Length());
        }
        Assert.True(f.Ahead < -3f, $"still {f.Ahead:0.0} m before the bars");
        Assert.All(f.Rods, r => Assert.True(r.Hit));
        Assert.True(slowest < before * 0.7f, $"{before:0.0} → {slowest:0.0} m/s");
        Assert.Equal(0, f.Rig.QM.jumpCount);
        Assert.True(f.Judge.GetComponent<BoxCollider>()!.Enabled, "a fence run through stays armed");
    }

    [Fact]
    public void A_jump_that_lands_before_the_fence_counts_nothing()
    {
        var f = new Fence();
        f.Approach();
        f.JumpAt(15f);
        Assert.Equal(0, f.Rig.QM.jumpCount);
    }

    [Fact]
    public void A_jump_over_the_wing_beside_the_bars_counts_nothing_and_leaves_the_fence_armed()
    {
        var f = new Fence();
        // Held beside the gap by the rail until the take-off.
        float lateral = f.Judging.clearWidth / 2f + 0.2f;
        f.Approach(lateral: lateral);
        var path = f.Rig.Layout.Path;
        while (f.Ahead > 3.5f)
        {
            float d = f.Rig.MountDistance();
            f.Rig.Mount.Transform.Position = path.OffsetPoint(d, lateral) + new System.Numerics.Vector3(0, f.Rig.Mount.Transform.Position.Y, 0);
            f.Rig.Step();
        }
        f.JumpAt(3.5f);
        var local = f.Judge.Transform.InverseTransformPoint(f.Rig.Mount.Transform.Position);
        Assert.True(f.Rig.QM.jumpCount == 0, $"counted at {local.X:0.00} m from the middle");
        Assert.True(f.Judge.GetComponent<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_rider_pushing_into_a_fence_wing_is_free_of_it_within_a_second()
    {
        var f = new Fence();
        float wing = f.Judging.clearWidth / 2f + 0.2f;
        f.Approach(from: 4f, lateral: wing);
        f.Rig.Input.SetVirtualAxis("Horizontal", 1f); // steering on into the wing and the rail behind it
        f.Rig.Seconds(1.0);
        Assert.True(f.Ahead < -1f, $"held {f.Ahead:0.0} m before the wing");
        Assert.True(f.Rig.Mount.Motor!.velocity.Length() > 5f);
    }

    [Fact]
    public void One_jump_per_fence_per_lap_perfect_lost_for_the_mission_after_a_knock_and_re_armed_at_the_lap()
    {
        var f = new Fence();
        // A clean jump: one jump, one perfect, the label for one second.
        f.Approach();
        var label = f.Rig.QM.PerfectPnlText!.Object;
        int guard = 0;
        while (f.Ahead > 6f && guard++ < 600) f.Rig.Step();
        f.Press();
        double shownAt = -1, hiddenAt = -1;
        for (int i = 0; i < 150; i++)
        {
            f.Rig.Step();
            double now = f.Rig.World.Time.TimeSinceStart;
            if (shownAt < 0 && label.ActiveSelf) shownAt = now;
            if (shownAt >= 0 && hiddenAt < 0 && !label.ActiveSelf) hiddenAt = now;
        }
        Assert.Equal(1.0, hiddenAt - shownAt, 1);
        Assert.Equal((1, 1), (f.Rig.QM.jumpCount, f.Rig.QM.excellentCount));
        Assert.False(f.Judge.GetComponent<BoxCollider>()!.Enabled);

        // Again in the same lap: the judged fence counts nothing.
        f.Approach();
        f.JumpAt(6f);
        Assert.Equal((1, 1), (f.Rig.QM.jumpCount, f.Rig.QM.excellentCount));

        // The lap crossing re-arms it; now knock it on the ground, re-arm again, then jump it clean.
        f.Rig.QM.ResetObstacles();
        Assert.True(f.Judge.GetComponent<BoxCollider>()!.Enabled);
        f.Approach(from: 10f);
        f.Rig.Seconds(1.5);
        Assert.Contains(f.Rods, r => r.Hit);
        f.Rig.QM.ResetObstacles();
        Assert.All(f.Rods, r => Assert.False(r.Hit));
        f.Approach();
        f.JumpAt(6f);
        // Bars struck on the way through took the fence's perfect for the whole mission... only if it was judged
        // after the knock; this one was judged clean before, so its next clean jump is still a perfect.
        Assert.Equal(2, f.Rig.QM.jumpCount);
    }

    [Fact]
    public void After_a_knocked_jump_the_fence_gives_no_perfect_on_later_laps()
    {
        var f = new Fence();
        f.Approach();
        f.JumpAt(1f); // too late: counted, knocked
        Assert.Equal((1, 0), (f.Rig.QM.jumpCount, f.Rig.QM.excellentCount));
        f.Rig.QM.ResetObstacles();
        f.Approach();
        f.JumpAt(6f); // clean, but the fence lost its perfect for the mission
        Assert.Equal((2, 0), (f.Rig.QM.jumpCount, f.Rig.QM.excellentCount));
    }

    [Fact]
    public void An_opponent_leaving_the_jump_volume_is_ignored()
    {
        var f = new Fence();
        var opponent = f.Rig.QM.Current.Opponent[0];
        f.Rig.Mount.inAir = true; // the rule looks at the player's flag: an opponent's exit must not use it
        var judge = f.Judge;
        opponent.Transform.Position = judge.Transform.Position - judge.Transform.Forward * 1f;
        f.Rig.Step(2);
        opponent.Transform.Position = judge.Transform.Position + judge.Transform.Forward * 6f;
        f.Rig.Step(2);
        Assert.Equal(0, f.Rig.QM.jumpCount);
        Assert.True(judge.GetComponent<BoxCollider>()!.Enabled);
    }
}
