/*
 * Checks the computer-run racer of NPCPatrollingC: speed draws, route, laps, pickups, jumps,
 * freezing, animation and wandering. Each test builds a RacerRig from mission settings and
 * waypoint positions, advances it by seconds, by single steps or until a condition holds, and
 * reads the racer's state. The default speed range is 10 to 10, so once the first draw has
 * replaced the initial 4, the expected times and distances can be worked out by hand. The racer
 * stays put until StartRace is set on the riding controller. GlobalConditionC.freezeAll is static,
 * so a test that sets it has to clear it again.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Opponents;

public class NPCPatrollingTests
{
    /// <summary>
    /// Equal minimum and maximum take the chance out of the draw; only a test about the draw itself
    /// needs a real range.
    /// </summary>
    private static RaceLevels Level(int laps = 1, int min = 10, int max = 10) =>
        new() { Laps = laps, OpponentMinSpeed = min, OpponentMaxSpeed = max };

    /// <summary>
    /// Points run along Z from the origin: Straight(3, 10) gives Z 0, 10 and 20.
    /// </summary>
    private static Vector3[] Straight(int points, float gap) =>
        Enumerable.Range(0, points).Select(i => new Vector3(0, 0, i * gap)).ToArray();

    [Theory]
    [InlineData(4, 9)]
    [InlineData(5, 5)]
    public void Speed_is_redrawn_every_2_5_s_from_the_missions_range_even_before_the_start(int min, int max)
    {
        var r = new RacerRig(Level(min: min, max: max), Straight(3, 10));
        r.Seconds(2.4f);
        Assert.Equal(4f, r.Npc.speed); // the initial value until the first draw
        Assert.Equal(min, r.Npc.MinSpeed);
        Assert.Equal(max, r.Npc.MaxSpeed);

        var draws = new List<float>();
        // Brings the clock to 2.55 s, just past the first draw. Each pass of the loop then adds
        // 1.2 + 1.3 = 2.5 s, so every reading falls about 0.05 s after a fresh draw and the check
        // in between falls well before the next.
        r.Seconds(0.15f);
        for (int i = 0; i < 12; i++)
        {
            draws.Add(r.Npc.speed);
            r.Seconds(1.2f);
            Assert.Equal(draws[^1], r.Npc.speed); // no draw in between
            r.Seconds(1.3f);
        }
        Assert.All(draws, s => Assert.InRange(s, min, max));
        // From 4 to 9 there are only six whole numbers, so ten different values in twelve draws
        // also shows that speeds are drawn as fractions.
        if (min == max) Assert.All(draws, s => Assert.Equal(min, s));
        else Assert.True(draws.Distinct().Count() >= 10, string.Join(", ", draws));
        Assert.False(r.M.Mount.StartRace);
    }

    [Fact]
    public void Waits_on_waypoint_0_for_the_start_then_runs_the_route_in_order_and_round_again()
    {
        var square = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 12), new Vector3(12, 0, 12), new Vector3(12, 0, 0) };
        var r = new RacerRig(Level(), square);
        // Longer than the 2.5 s to the first draw, so the racer already has its speed of 10 and
        // still must not move.
        r.Seconds(3f);
        Assert.Equal(square[0], r.Position);
        Assert.Equal(0, r.Npc.state);
        Assert.False(r.Animator.GetBool("run"));

        r.M.Mount.StartRace = true;
        var targets = new List<int>();
        SceneObject? last = null;
        // At 10 m/s these 720 frames cover up to 120 m. The eleventh target is set after nine legs
        // of 12 m, at about 108 m, so there is room to spare, and Take(11) ignores any target
        // after that.
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            r.World.Step(1f / 60f);
            var head = r.Npc.headToPoint;
            if (head == last) continue;
            // The target may change only once the racer is within 0.2 m of the old one; the extra
            // 1e-4 absorbs float rounding.
            if (last != null) Assert.True(Vector3.Distance(r.Position, last.Transform.Position) <= 0.2f + 1e-4f, $"left {last.Name} at {r.Position}");
            targets.Add(r.Waypoints.IndexOf(head));
            last = head;
        }
        // The first leg ends at once on waypoint 0; 12 s at 10 m/s is two and a half laps of 48 m.
        Assert.Equal(new[] { 0, 1, 2, 3, 0, 1, 2, 3, 0, 1, 2 }, targets.Take(11));
        Assert.True(r.Animator.GetBool("run"));
        Assert.True(r.Npc.RunningSpeed > 0f);
    }

    /// <summary>
    /// The last row shows the lower limit: a mission with 0 laps still needs one entry, as a racer
    /// finishes only by entering the volume.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(2, 2)]
    [InlineData(1, 1)]
    [InlineData(0, 1)]
    public void Counts_its_laps_at_the_finish_volume_and_takes_its_place_once(int laps, int entriesToFinish)
    {
        // Back and forth across the finish volume: one entry per pass. The racer's body box has a volume of its own
        // and must not count a second time.
        var r = new RacerRig(Level(laps), new Vector3(0, 0, 0), new Vector3(0, 0, 30));
        // Halfway between the two waypoints, so it is crossed once on each leg, in either
        // direction.
        r.Box3("Finish", "Finish", new Vector3(0, 0, 15), new Vector3(8, 4, 1.2f), trigger: true);
        r.StartAfterFirstDraw();

        int entries = 0;
        bool inside = false;
        for (int frame = 0; frame < 60 * 30 && !r.Npc.RaceEnd; frame++)
        {
            r.World.Step(1f / 60f);
            // Works out contact independently of the racer's own count: half the volume's 1.2 m
            // depth plus the 0.45 m the racer reaches from its centre, so Z 13.95 to 16.05. Only
            // the change from outside to inside adds an entry.
            bool now = MathF.Abs(r.Position.Z - 15f) < 0.6f + 0.45f;
            if (now && !inside) entries++;
            inside = now;
        }
        Assert.True(r.Npc.RaceEnd);
        Assert.Equal(entriesToFinish, entries);
        Assert.Equal(1, r.M.QM.ArrivedAtPosition);
        Assert.False(r.Npc.Enabled);
        Assert.False(r.Animator.GetBool("run"));

        // It stops where it is and counts no more.
        var stopped = r.Position;
        // A leg of 30 m takes 3 s, so a racer that kept running would cross the volume again at
        // least twice in this time.
        r.Seconds(8f);
        Assert.Equal(stopped, r.Position);
        Assert.Equal(1, r.M.QM.ArrivedAtPosition);
        Assert.Equal("End", r.Animator.CurrentStateName);
        Assert.Equal(0f, r.Npc.RunningSpeed);
    }

    [Theory]
    [InlineData("Coin")]
    [InlineData("Boost")]
    public void A_pickup_it_runs_through_is_gone_for_2_5_s_and_earns_nothing(string tag)
    {
        var r = new RacerRig(Level(), Straight(2, 40));
        // Centred at 1.3 m with radius 0.9, the sphere spans heights 0.4 to 2.2 m on the racer's
        // line.
        var pickup = r.World.CreateObject(tag, new Vector3(0, 1.3f, 10));
        pickup.Tag = tag;
        pickup.Add(new SphereCollider { isTrigger = true, radius = 0.9f });
        r.StartAfterFirstDraw();

        Assert.True(r.Until(() => !pickup.ActiveSelf, 5f));
        double hidden = r.World.Time.TimeSinceStart;
        Assert.True(r.Until(() => pickup.ActiveSelf, 5f));
        // Both moments are seen only at the end of a step, so the tolerance is a little more than
        // one frame of 1/60 s.
        Assert.Equal(NPCPatrollingC.PickupHideTime, r.World.Time.TimeSinceStart - hidden, 0.02);
        Assert.Equal(0, r.M.QM.CoinsCollected);
        Assert.Equal(0, r.M.QM.BoostsCollected);
    }

    [Fact]
    public void At_an_obstacle_it_plays_the_jump_and_drops_its_body_box_for_0_75_s()
    {
        var r = new RacerRig(Level(), Straight(2, 40));
        r.Box3("JumpZone", "Obstacle", new Vector3(0, 0, 8), new Vector3(6, 3, 1), trigger: true);
        r.StartAfterFirstDraw();

        Assert.True(r.Until(() => !r.Box.Enabled, 3f));
        Assert.Equal("Jump", r.Animator.CurrentStateName);
        double off = r.World.Time.TimeSinceStart;
        Assert.True(r.Until(() => r.Box.Enabled, 2f));
        Assert.Equal(NPCPatrollingC.JumpColliderOffTime, r.World.Time.TimeSinceStart - off, 0.02);
        // The body box returns while the animator may still be in its jump, so it gets another
        // second to get back to Run.
        r.Seconds(1f);
        Assert.Equal("Run", r.Animator.CurrentStateName);
    }

    [Theory]
    [InlineData("Rod", true)]
    [InlineData("Obstacle", true)]
    [InlineData("Coin", true)]
    [InlineData("Boost", true)]
    [InlineData("", false)]
    public void Solid_parts_of_the_course_let_it_through_and_anything_else_stops_it(string tag, bool passes)
    {
        var r = new RacerRig(Level(), Straight(2, 40));
        // A solid box, not a trigger, so whether the racer gets by depends on the tag alone.
        r.Box3("Bar", tag, new Vector3(0, 0, 12), new Vector3(6, 3, 0.3f), trigger: false);
        r.StartAfterFirstDraw();
        r.Seconds(3f);
        // Three seconds at 10 m/s would carry it 30 m, far past 20. Otherwise the bar's near face
        // is at 11.85, and with the racer's 0.45 m reach it should come to rest around 11.4.
        if (passes) Assert.True(r.Position.Z > 20f, $"stuck at {r.Position}");
        else Assert.InRange(r.Position.Z, 11f, 12f - 0.45f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Freezing_holds_it_and_on_release_it_heads_for_the_waypoint_after_the_interrupted_one(bool global)
    {
        var r = new RacerRig(Level(), Straight(5, 10));
        r.StartAfterFirstDraw();
        // Catches the racer between waypoint 1 at Z 10 and waypoint 2 at Z 20, so the freeze
        // interrupts a leg already under way.
        Assert.True(r.Until(() => r.Npc.headToPoint == r.Waypoints[2] && r.Position.Z > 13f, 5f));

        try
        {
            if (global) GlobalConditionC.freezeAll = true;
            else r.Npc.freeze = true;
            // Gives the freeze a few frames to take hold before the position is sampled as the one
            // to be kept.
            r.Seconds(0.1f);
            var held = r.Position;
            r.Seconds(2f);
            Assert.Equal(held, r.Position);
            Assert.Equal(0, r.Npc.state);
            Assert.False(r.Animator.GetBool("run"));
            Assert.Equal(0f, r.Npc.RunningSpeed);
        }
        finally
        {
            // In a finally block because the flag is static: if an assert above failed and left it
            // set, racers in later tests would be frozen too.
            GlobalConditionC.freezeAll = false;
            r.Npc.freeze = false;
        }
        r.Seconds(0.1f);
        // The interrupted target was waypoint 2, and it is not resumed: the racer goes straight on
        // to 3. On this straight route it still passes Z 20 along the way.
        Assert.Same(r.Waypoints[3], r.Npc.headToPoint);
        Assert.True(r.Animator.GetBool("run"));
        Assert.True(r.Until(() => r.Position.Z > 29.5f, 3f));
    }

    [Fact]
    public void In_clip_mode_the_run_jump_and_idle_clips_follow_what_it_does()
    {
        var r = new RacerRig(Level(), Straight(2, 40));
        var clips = r.Npc.mainModel!.AddComponent<ClipAnimation>();
        // Turned off so that a clip plays only because the racer asked for it.
        clips.playAutomatically = false;
        // The names differ from the field names on purpose of the check: the racer must play the
        // clips it was given, not look for fixed names.
        var run = new AnimationClip("gallop", 0.6f, WrapMode.Loop);
        var idle = new AnimationClip("stand", 1f, WrapMode.Loop);
        var jump = new AnimationClip("leap", 0.9f, WrapMode.Once);
        foreach (var c in new[] { run, idle, jump }) clips.AddClip(c);
        r.Npc.useMecanim = false;
        r.Npc.movingAnimation = run;
        r.Npc.idleAnimation = idle;
        r.Npc.JumpAnimation = jump;
        r.Box3("JumpZone", "Obstacle", new Vector3(0, 0, 12), new Vector3(6, 3, 1), trigger: true);

        r.StartAfterFirstDraw();
        r.Seconds(0.5f);
        Assert.True(clips.IsPlaying("gallop"));
        Assert.Null(r.Npc.animator);

        Assert.True(r.Until(() => clips.IsPlaying("leap"), 2f));
        r.Seconds(0.3f);
        Assert.False(clips.IsPlaying("gallop"));

        // The leap lasts 0.9 s and began about 0.3 s ago, so it would still be running at the next
        // check. Finding it stopped shows that a freeze cuts a jump short.
        r.Npc.freeze = true;
        r.Seconds(0.3f);
        Assert.True(clips.IsPlaying("stand"));
        Assert.False(clips.IsPlaying("leap"));
        r.Npc.freeze = false;
        r.Seconds(0.3f);
        Assert.True(clips.IsPlaying("gallop"));
    }

    [Fact]
    public void Without_a_route_it_wanders_on_whole_degree_headings_for_move_duration_at_a_time()
    {
        var r = new RacerRig(Level(), new Vector3(5, 0, 5)); // one waypoint is no route
        var start = r.Npc.Transform.Position;
        r.StartAfterFirstDraw();
        Assert.Equal(start, r.Position);

        var headings = new List<float>();
        var turns = new List<Vector3>();
        // NaN equals nothing, not even itself, so the first frame always counts as a new heading.
        float yaw = float.NaN;
        for (int frame = 0; frame < 60 * 13; frame++)
        {
            r.World.Step(1f / 60f);
            float now = r.Npc.Transform.EulerAngles.Y;
            if (now == yaw) continue;
            yaw = now;
            Assert.Equal(1, r.Npc.state);
            float whole = MathF.Round(yaw);
            Assert.True(MathF.Abs(yaw - whole) < 0.01f, $"heading {yaw} is not a whole number of degrees");
            // Brings headings into 0 to 359, so that -90 and 270, or 360 and 0, are not counted as
            // different directions.
            headings.Add((whole % 360 + 360) % 360);
            turns.Add(r.Position);
        }
        // Each leg runs for moveDuration at 10 m/s, give or take the frame it ends on.
        Assert.True(turns.Count >= 4);
        // Compares the points where successive headings began. At 10 m/s a frame covers about 0.17
        // m, so 0.4 m allows for roughly two frames.
        for (int i = 1; i < turns.Count; i++)
            Assert.Equal(10f * r.Npc.moveDuration, Vector3.Distance(turns[i - 1], turns[i]), 0.4f);
        Assert.True(headings.Distinct().Count() >= 3, string.Join(", ", headings));
    }

    [Fact]
    public void Without_a_movement_capsule_it_moves_its_rigid_body_and_says_so()
    {
        var r = new RacerRig(Level(), withRider: true, withCapsule: false, Straight(2, 40));
        r.StartAfterFirstDraw();
        r.Seconds(1f);
        // One second at 10 m/s is about 10 m; the range leaves room for the start and for the
        // physics step.
        Assert.InRange(r.Position.Z, 8f, 11f);
        Assert.True(r.World.Log.Contains("here"));
    }

    [Fact]
    public void With_no_riding_controller_in_the_scene_it_never_sets_off()
    {
        var r = new RacerRig(Level(), withRider: false, Straight(3, 10));
        // Covers the draws at 2.5 and 5 s, so a speed of 10 at the end, not the initial 4, proves
        // that they go on without a riding controller.
        r.Seconds(6f);
        Assert.Null(r.Npc.player);
        Assert.Equal(Vector3.Zero, r.Position);
        Assert.Equal(0, r.Npc.state);
        Assert.Equal(10f, r.Npc.speed); // speed draws still happen
    }
}
