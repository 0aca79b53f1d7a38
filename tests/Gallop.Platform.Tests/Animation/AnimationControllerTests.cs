/*
 * Tests the animation state machine by stepping a world in fixed frames and reading the current
 * state, its normalized time and any cross-fade under way. Mount builds the graph shared by most
 * tests, while the condition tests build a graph of two states with an instant transition, so one
 * step shows whether it fired. Parameters are set between steps and transitions are taken during a
 * step, whereas Play switches at once. Frame counts in the tests follow from Dt and the lengths
 * given in Mount.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.Animation;

public class AnimationControllerTests
{
    /// <summary>
    /// With 0.05 s a step, a 0.1 s fade takes two steps and the 0.5 s "Jump" takes ten. Changing
    /// this value breaks the frame counts and expected fractions below.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>A mount's graph: idle ⇄ run on the bool "run", any state → "Jump" on the trigger "Jump",
    /// "Jump" back to run at its end, and the trigger "End" from run to a final state.</summary>
    private static (World World, AnimationController Anim) Mount()
    {
        var world = new World();
        AnimationController anim = null!;
        world.Build(() =>
        {
            anim = world.CreateObject("horse").AddComponent<AnimationController>();
            // The order of the states matters: the first one added is where the controller starts,
            // and one test reaches "Jump" as States[2].
            anim.AddState("Idle", 1f);
            anim.AddState("run", 0.6f);
            anim.AddState("Jump", 0.5f, loop: false);
            anim.AddState("End", 1f, loop: false);
            anim.AddTransition("Idle", "run", 0.1f).When("run");
            anim.AddTransition("run", "Idle", 0.1f).WhenNot("run");
            // Has no condition, so the exit time alone lets it go once "Jump" has played in full.
            anim.AddTransition("Jump", "run", 0.1f, exitTime: 1f);
            anim.AddTransition("run", "End", 0f).When("End");
            anim.AddAnyStateTransition("Jump", 0f).When("Jump");
        });
        return (world, anim);
    }

    [Fact]
    public void Starts_in_the_first_state_and_crosses_to_another_when_a_bool_changes()
    {
        var (world, anim) = Mount();
        world.Step(Dt);
        Assert.Equal("Idle", anim.CurrentStateName);
        anim.SetBool("run", true);
        // This step only begins the fade: "Idle" is still the current state and "run" the next
        // one.
        world.Step(Dt);
        Assert.True(anim.IsInTransition);
        Assert.Equal("run", anim.NextState?.name);
        world.Run(2, Dt); // the 0.1 s cross-fade ends
        Assert.False(anim.IsInTransition);
        Assert.Equal("run", anim.CurrentStateName);
        anim.SetBool("run", false);
        // One step to begin the fade back and two to finish it.
        world.Run(3, Dt);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_consumed()
    {
        var (world, anim) = Mount();
        anim.SetBool("run", true);
        world.Run(4, Dt);
        anim.SetTrigger("Jump");
        // A trigger reads as a bool that is true until a transition uses it up.
        Assert.True(anim.GetBool("Jump"));
        world.Step(Dt);
        Assert.Equal("Jump", anim.CurrentStateName);
        Assert.False(anim.GetBool("Jump"));
        world.Step(Dt);
        Assert.Equal("Jump", anim.CurrentStateName);
        // One step of 0.05 s in a 0.5 s state gives 0.1, so the step that entered "Jump" left its
        // time at 0.
        Assert.Equal(0.1f, anim.NormalizedTime, 4); // not restarted by a trigger that is still set
        // Twenty steps are one second, more than the nine left of "Jump" and the two of its fade,
        // so a leftover trigger would have had time to start another jump.
        world.Run(20, Dt);
        Assert.Equal("run", anim.CurrentStateName); // back at the jump's end, and no second jump
    }

    [Fact]
    public void A_trigger_with_no_transition_to_fire_waits_until_one_can()
    {
        var (world, anim) = Mount();
        anim.SetTrigger("End");
        world.Run(5, Dt);
        Assert.Equal("Idle", anim.CurrentStateName); // "End" only leads out of run
        Assert.True(anim.GetBool("End"));
        anim.SetBool("run", true);
        // Four steps are enough for the 0.1 s fade into "run" and then the instant transition to
        // "End", which the waiting trigger allows.
        world.Run(4, Dt);
        Assert.Equal("End", anim.CurrentStateName);
        Assert.False(anim.GetBool("End"));
    }

    [Fact]
    public void Reset_trigger_cancels_it()
    {
        var (world, anim) = Mount();
        anim.SetTrigger("Jump");
        // Both calls come before any step, so no transition has had a chance to see the trigger.
        anim.ResetTrigger("Jump");
        world.Step(Dt);
        Assert.Equal("Idle", anim.CurrentStateName);
    }

    [Fact]
    public void Exit_time_holds_a_transition_until_the_state_has_played_through()
    {
        var (world, anim) = Mount();
        anim.Play("Jump");
        // Nine steps give 0.45 / 0.5 = 0.9, just short of the exit time of 1; the tenth reaches it
        // and starts the fade.
        world.Run(9, Dt);
        Assert.Equal("Jump", anim.CurrentStateName);
        Assert.Equal(0.9f, anim.NormalizedTime, 4);
        world.Step(Dt);
        Assert.True(anim.IsInTransition);
    }

    /// <summary>
    /// Both modes are strict: a value equal to the threshold of 0.5 fires neither.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.5f, false)]
    public void Float_conditions_compare_with_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool fires)
    {
        var world = new World();
        AnimationController anim = null!;
        world.Build(() =>
        {
            anim = world.CreateObject("x").AddComponent<AnimationController>();
            anim.AddState("A");
            anim.AddState("B");
            anim.AddTransition("A", "B", 0f).When("speed", mode, threshold);
        });
        anim.SetFloat("speed", value);
        world.Step(Dt);
        Assert.Equal(fires ? "B" : "A", anim.CurrentStateName);
    }

    [Theory]
    [InlineData(2, 2, true)]
    [InlineData(3, 2, false)]
    public void Integer_conditions_test_for_equality(int value, int wanted, bool fires)
    {
        var world = new World();
        AnimationController anim = null!;
        world.Build(() =>
        {
            anim = world.CreateObject("x").AddComponent<AnimationController>();
            anim.AddState("A");
            anim.AddState("B");
            anim.AddTransition("A", "B", 0f).WhenEquals("weaponType", wanted);
        });
        anim.SetInteger("weaponType", value);
        world.Step(Dt);
        Assert.Equal(fires ? "B" : "A", anim.CurrentStateName);
        // Reading the value back shows that testing an integer doesn't use it up as a trigger
        // would be.
        Assert.Equal(value, anim.GetInteger("weaponType"));
    }

    [Fact]
    public void Cross_fade_reports_both_clips_with_weights_that_add_to_one()
    {
        var (world, anim) = Mount();
        world.Step(Dt);
        anim.CrossFade("run", 0.2f);
        // One step into a 0.2 s fade is 0.05 / 0.2 = 0.25 for the new clip, which leaves 0.75 for
        // the old.
        world.Step(Dt);
        var current = new List<ClipWeight>();
        var next = new List<ClipWeight>();
        Assert.Equal(1, anim.GetCurrentClips(0, current));
        Assert.Equal(1, anim.GetNextClips(0, next));
        Assert.Equal("Idle", current[0].clipName);
        Assert.Equal(0.75f, current[0].weight, 4);
        Assert.Equal("run", next[0].clipName);
        Assert.Equal(0.25f, next[0].weight, 4);
        // Three more steps complete the 0.2 s, so "run" becomes the current clip at full weight
        // and there is no next one.
        world.Run(3, Dt);
        Assert.Equal(1, anim.GetCurrentClips(0, current));
        Assert.Equal(("run", 1f), (current[0].clipName, current[0].weight));
        Assert.Equal(0, anim.GetNextClips(0, next));
        Assert.Equal(0, anim.GetCurrentClips(1, current));
    }

    [Fact]
    public void Time_stands_still_at_time_scale_zero()
    {
        var (world, anim) = Mount();
        // Runs first at normal speed, so the time compared below is well past zero and a reset
        // would show.
        world.Run(4, Dt);
        float before = anim.NormalizedTime;
        world.Time.TimeScale = 0f;
        // The condition becomes true while time is stopped, and not even the start of the fade may
        // happen.
        anim.SetBool("run", true);
        world.Run(10, Dt);
        Assert.Equal(before, anim.NormalizedTime);
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.False(anim.IsInTransition);
    }

    [Fact]
    public void Play_switches_at_once_and_restarts_the_state()
    {
        var (world, anim) = Mount();
        anim.Play("Jump");
        // Four steps bring "Jump" to 0.4. Playing it again has to set the time to 0 with no step
        // in between.
        world.Run(4, Dt);
        anim.Play("Jump");
        Assert.Equal("Jump", anim.CurrentStateName);
        Assert.Equal(0f, anim.NormalizedTime);
        Assert.False(anim.IsInTransition);
    }

    [Fact]
    public void Unknown_state_or_mismatched_parameter_is_logged_and_changes_nothing()
    {
        var (world, anim) = Mount();
        world.Step(Dt);
        anim.Play("Gallop");
        Assert.Equal("Idle", anim.CurrentStateName);
        Assert.True(world.Log.Contains("no state \"Gallop\""));
        // Setting "run" as a bool is accepted; the float calls after it don't match its type,
        // leave its value alone and read back as 0.
        anim.SetBool("run", false);
        anim.SetFloat("run", 1f);
        anim.SetFloat("run", 2f);
        Assert.False(anim.GetBool("run"));
        Assert.Equal(0f, anim.GetFloat("run"));
        // Two mismatched calls give a single log line, so code that repeats the mistake every
        // frame doesn't flood the log.
        int mentions = world.Log.Recent().Count(l => l.Contains("parameter \"run\""));
        Assert.Equal(1, mentions);
        // Mistakes in building the graph throw, unlike a wrong name given to Play, which is only
        // logged.
        Assert.Throws<ArgumentException>(() => anim.AddTransition("Idle", "Nowhere"));
        Assert.Throws<ArgumentException>(() => anim.AddState("Idle"));
    }

    private sealed class Recorder : AnimationStateBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(AnimationController c, AnimatorState s) => Calls.Add("enter " + s.name);
        /// <summary>
        /// Repeated updates of one state are stored once, so the expected list doesn't depend on
        /// the number of frames. The count is tested first because Calls[^1] fails on an empty
        /// list.
        /// </summary>
        public override void OnStateUpdate(AnimationController c, AnimatorState s, float t) { if (Calls.Count == 0 || Calls[^1] != "update " + s.name) Calls.Add("update " + s.name); }
        public override void OnStateExit(AnimationController c, AnimatorState s) => Calls.Add("exit " + s.name);
    }

    [Fact]
    public void State_behaviours_hear_enter_update_and_exit_in_order()
    {
        var (world, anim) = Mount();
        var rec = new Recorder();
        anim.States[2].AddBehaviour(rec); // "Jump"
        anim.Play("Jump");
        // Ten steps reach the end of "Jump" and two more finish the fade, so fourteen leave a
        // margin for the exit call.
        world.Run(14, Dt);
        Assert.Equal(new[] { "enter Jump", "update Jump", "exit Jump" }, rec.Calls);
    }

    [Fact]
    public void A_copied_controller_has_its_own_state_and_parameters()
    {
        var (world, anim) = Mount();
        anim.SetBool("run", true);
        var copy = world.Instantiate(anim.Object).GetComponent<AnimationController>()!;
        // The copy is made while "run" is true and then set to false. If the two shared
        // parameters, the original would stay in "Idle" as well.
        copy.SetBool("run", false);
        world.Run(4, Dt);
        Assert.Equal("run", anim.CurrentStateName);
        Assert.Equal("Idle", copy.CurrentStateName);
        Assert.Equal(4, copy.States.Count);
    }
}
