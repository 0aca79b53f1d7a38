/*
 * Checks work that a component spreads over frames: sequences written as IEnumerator methods,
 * calls by name after a delay, and the reusable TwoStepSequence. StartSequence runs a body at once
 * up to its first yield, and the world's steps resume it when its wait is over. The test
 * components count and log their progress, so a test steps an exact number of frames and compares.
 * Unless a length is given, a frame of Run is 1/60 s, which the frame counts below rely on.
 */
using System.Collections;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Core;

public class SequenceTests
{
    private sealed class Owner : Component
    {
        /// <summary>
        /// Frame numbers at which WaitThenMark went on after its wait, so a test can check the
        /// exact frame and not just that it resumed.
        /// </summary>
        public readonly List<long> Resumed = new();
        /// <summary>
        /// Shared by the enumerators and Ping, so a test can read it only if it knows which of them
        /// it has started.
        /// </summary>
        public int Steps;

        public IEnumerator WaitThenMark(float seconds)
        {
            Steps++;
            yield return Wait.Seconds(seconds);
            Resumed.Add(Time.FrameCount);
            Steps++;
        }

        public IEnumerator Forever()
        {
            // Counts before it yields, so starting the sequence already makes Steps 1 and a
            // resumed frame adds one more.
            while (true) { Steps++; yield return null; }
        }

        public IEnumerator Bad()
        {
            // A plain number is not a wait the scheduler knows; Steps would change only if the
            // body were resumed past it.
            yield return 42;
            Steps++;
        }

        public void Ping() => Steps++;
    }

    private static Owner MakeOwner(out World w)
    {
        w = new World();
        return w.CreateObject("owner").AddComponent<Owner>();
    }

    /// <summary>
    /// The last column counts frames after the start: 0.4 s at 1/60 s takes 24, and 0.5 s at 0.02 s
    /// takes 25. A delay of 0 still takes 1, because the start itself does not go past the wait.
    /// </summary>
    [Theory]
    [InlineData(0.4f, 1 / 60f, 24)]
    [InlineData(0.5f, 0.02f, 25)]
    [InlineData(1f, 1 / 30f, 30)]
    [InlineData(0.1f, 0.25f, 1)] // a 0.25 s frame is clamped to 0.1 s
    [InlineData(0f, 1 / 60f, 1)]
    public void Game_time_wait_resumes_on_the_first_frame_at_which_elapsed_reaches_the_delay(float delay, float frame, int expectedFrame)
    {
        var o = MakeOwner(out var w);
        // Moves the clock off its starting point, so the wait has to be measured from the moment
        // of the start and not from zero.
        w.Step(frame);
        long startFrame = w.Time.FrameCount;
        o.StartSequence(o.WaitThenMark(delay));
        Assert.Equal(1, o.Steps); // ran at once up to its first wait
        // Stops one frame short, so the empty list proves that the wait did not end early.
        for (int i = 0; i < expectedFrame - 1; i++) w.Step(frame);
        Assert.Empty(o.Resumed);
        w.Step(frame);
        Assert.Equal(new[] { startFrame + expectedFrame }, o.Resumed);
    }

    [Fact]
    public void Game_time_waits_stand_still_at_time_scale_zero_and_real_time_waits_do_not()
    {
        var o = MakeOwner(out var w);
        o.StartSequence(o.WaitThenMark(0.2f));
        bool realDone = false;
        o.StartSequence(Real());
        w.Time.TimeScale = 0f;
        // 60 frames are 1 s of real time, enough for the 0.5 s real wait, while game time adds
        // nothing toward the 0.2 s.
        w.Run(60);
        Assert.Empty(o.Resumed);
        Assert.True(realDone);
        w.Time.TimeScale = 1f;
        // 0.2 s is 12 frames of 1/60 s: the whole delay is still to run once the scale is back at
        // 1.
        w.Run(12);
        Assert.Single(o.Resumed);

        IEnumerator Real()
        {
            yield return Wait.RealSeconds(0.5f);
            realDone = true;
        }
    }

    [Fact]
    public void Sequence_outlives_a_disabled_owner_and_ends_with_a_destroyed_one()
    {
        var o = MakeOwner(out var w);
        o.StartSequence(o.Forever());
        o.Enabled = false;
        w.Run(5);
        // 1 from the start and 5 from the frames; disabling the owner took none away.
        Assert.Equal(6, o.Steps);
        w.Destroy(o.Object);
        w.Run(5);
        Assert.Equal(7, o.Steps); // the frame of the destroy still resumed it
        Assert.Equal(0, w.Sequences.Count);
    }

    [Fact]
    public void Stopping_through_a_stale_handle_leaves_a_recycled_sequence_alone()
    {
        var o = MakeOwner(out var w);
        var first = o.StartSequence(o.WaitThenMark(0f));
        w.Run(2);
        Assert.False(first.IsRunning);
        // This run may be given the place the finished one left, so stopping through the old
        // handle must not be taken as meant for it.
        var second = o.StartSequence(o.Forever());
        o.StopSequence(first);
        w.Run(3);
        Assert.True(second.IsRunning);
    }

    [Fact]
    public void Unknown_yield_value_stops_the_sequence_with_an_error()
    {
        var o = MakeOwner(out var w);
        o.StartSequence(o.Bad());
        w.Run(3);
        Assert.Equal(0, o.Steps);
        Assert.True(w.Log.Contains("unknown value"));
    }

    [Fact]
    public void Nested_sequences_and_conditions()
    {
        var o = MakeOwner(out var w);
        bool flag = false;
        var order = new List<string>();
        o.StartSequence(Outer());
        // Inner resumes on the first of these frames; in the others Outer is held by the
        // condition, which is still false.
        w.Run(3);
        Assert.Equal(new[] { "inner" }, order);
        flag = true;
        w.Step(1 / 60f);
        Assert.Equal(new[] { "inner", "after" }, order);

        IEnumerator Inner() { yield return null; order.Add("inner"); }
        IEnumerator Outer()
        {
            yield return Inner();
            yield return Wait.Until(() => flag);
            order.Add("after");
        }
    }

    [Fact]
    public void Delayed_and_repeating_calls_by_name()
    {
        var o = MakeOwner(out var w);
        // The first call is due after 0.5 s, which is frame 30, and the next 0.25 s later, at
        // frame 45. Hence nothing after 29 frames, one call after 30 and two after 45.
        o.InvokeRepeating(nameof(Owner.Ping), 0.5f, 0.25f);
        w.Run(29);
        Assert.Equal(0, o.Steps);
        w.Run(1);
        Assert.Equal(1, o.Steps);
        w.Run(15);
        Assert.Equal(2, o.Steps);
        Assert.True(o.IsInvoking(nameof(Owner.Ping)));
        o.CancelInvoke();
        w.Run(60);
        Assert.Equal(2, o.Steps);

        o.Invoke("NoSuchOperation", 0.1f);
        // The unknown name is reported by the call itself; no step has run since.
        Assert.True(w.Log.Contains("NoSuchOperation"));
    }

    [Fact]
    public void Message_by_name_reaches_every_component_that_has_it_and_needs_no_receiver()
    {
        var o = MakeOwner(out var w);
        var second = o.Object.AddComponent<Owner>();
        o.Object.SendMessage(nameof(Owner.Ping));
        o.Object.SendMessage("Nothing");
        Assert.Equal(1, o.Steps);
        Assert.Equal(1, second.Steps);
        // A message that nothing on the object handles is not an error, unlike an Invoke of an
        // unknown name.
        Assert.Equal(0, w.Log.ErrorCount);
    }
    private sealed class Pickups : Component
    {
        public readonly List<string> Seen = new();
        public int Hidden, Shown;
        public bool Quiet; // counts only: building the log's strings would allocate
        /// <summary>
        /// Built in OnCreated from lambdas that use this instance's counters and list, so a copied
        /// component needs one of its own to write to its own log.
        /// </summary>
        public TwoStepSequence<string> Hide = null!;

        protected override void OnCreated() => Hide = new(
            name => { Hidden++; if (!Quiet) Seen.Add("hide " + name); },
            new WaitSeconds(0.5f),
            name => { Shown++; if (!Quiet) Seen.Add("show " + name); });
    }

    [Fact]
    public void Two_step_sequence_runs_overlapping_starts_each_with_its_own_argument_and_goes_on_while_disabled()
    {
        var w = new World();
        var p = w.CreateObject("pickups").AddComponent<Pickups>();
        p.StartSequence(p.Hide.For("a"));
        w.Run(15); // 0.25 s
        p.StartSequence(p.Hide.For("b"));
        p.StartSequence(p.Hide.For("c")); // a third at once: more than the pool starts with
        p.Enabled = false;
        Assert.Equal(new[] { "hide a", "hide b", "hide c" }, p.Seen);
        // "a" has now run 31 frames, past the 30 that 0.5 s takes, while "b" and "c" have run 16.
        // The next 15 bring those two to 31.
        w.Run(16);
        Assert.Equal(new[] { "hide a", "hide b", "hide c", "show a" }, p.Seen);
        w.Run(15);
        Assert.Equal(new[] { "hide a", "hide b", "hide c", "show a", "show b", "show c" }, p.Seen);
    }

    [Fact]
    public void Two_step_sequence_started_again_after_its_runs_end_allocates_nothing()
    {
        var w = new World();
        var p = w.CreateObject("pickups").AddComponent<Pickups>();
        p.Quiet = true;
        void Round()
        {
            p.StartSequence(p.Hide.For("a"));
            p.StartSequence(p.Hide.For("b"));
            p.StartSequence(p.Hide.For("c"));
            // One frame more than the 0.5 s wait, so the three runs have ended and can be used
            // again by the next round.
            w.Run(31);
        }
        Round(); // warms the scheduler and the pool
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 5; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 6 rounds of 3 starts, the warming one included: the runs did their work and did not
        // merely allocate nothing.
        Assert.Equal((18, 18), (p.Hidden, p.Shown));
    }

    [Fact]
    public void Two_step_sequence_stopped_by_its_owner_going_leaves_a_copy_with_its_own()
    {
        var w = new World();
        var template = w.CreateObject("pickups");
        var first = template.AddComponent<Pickups>();
        first.StartSequence(first.Hide.For("a"));
        // Copied while "a" is still waiting: the copy gets the log so far but not the run, so
        // "show a" reaches neither list.
        var copy = w.Instantiate(template).GetComponent<Pickups>()!;
        w.Destroy(template);
        w.Step(1 / 60f);
        copy.StartSequence(copy.Hide.For("b"));
        w.Run(31);
        Assert.Equal(new[] { "hide a" }, first.Seen); // ended with its owner
        Assert.Equal(new[] { "hide a", "hide b", "show b" }, copy.Seen); // a copy starts with the template's log
    }
}
