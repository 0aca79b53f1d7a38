/*
 * Checks how a condition component compares an event variable of its world with a threshold and
 * then spawns, enables, deletes or just messages a target. Rig writes the variable, builds the
 * target and the condition, and steps one frame, so a test can read the outcome as soon as the rig
 * exists: from the target, its copy, the receiver's list and whether the condition object is still
 * alive. The last test steps two worlds on two threads to show that flags belong to a world,
 * whether reached through the static names or through Of.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Platform;

namespace Gallop.Game.Tests.Creatures;

public class GlobalConditionTests
{
    /// <summary>
    /// Hears the message by method name: the rig sets sendMsgTo to "Ping", and the list shows both
    /// whether and how often it arrived.
    /// </summary>
    private sealed class Receiver : Component
    {
        public readonly List<string> Heard = new();
        public void Ping() => Heard.Add("Ping");
    }

    private sealed class Rig
    {
        public readonly World World = new();
        public SceneObject Target = null!;
        public SceneObject Holder = null!;
        public GlobalConditionC Condition = null!;

        public Rig(EvAction action, int eventValue, int threshold = 3, int eventId = 4, bool keepUpdate = false, bool targetActive = true)
        {
            // The clamp lets the rig be built with a bad id: -1 writes slot 0 and EventCount
            // writes the last slot, so this array access stays in range and the component itself
            // meets the bad id.
            GlobalConditionC.Of(World).eventVar[Math.Clamp(eventId, 0, GlobalConditionC.EventCount - 1)] = eventValue;
            World.Build(() =>
            {
                Target = World.CreateObject("Target");
                Target.AddComponent<Receiver>();
                Target.SetActive(targetActive);
                Holder = World.CreateObject("Condition", new Vector3(5, 0, 7));
                Condition = Holder.Add(new GlobalConditionC
                {
                    eventId = eventId,
                    conditionValue = threshold,
                    eventAction = action,
                    targetObject = Target,
                    sendMsgTo = "Ping",
                    keepUpdate = keepUpdate,
                });
            });
            Step();
        }

        public void Step() => World.Step(1 / 60f);
        public static List<string> Heard(SceneObject o) => o.GetComponent<Receiver>()!.Heard;
        public SceneObject? Copy => World.Find("Target(Clone)");
    }

    [Theory]
    [InlineData(EvAction.Spawn)]
    [InlineData(EvAction.Enable)]
    [InlineData(EvAction.Delete)]
    [InlineData(EvAction.None)]
    public void Below_the_threshold_nothing_happens_and_the_condition_waits(EvAction action)
    {
        // Enable starts from an inactive target, since on an active one a premature activation
        // would not show.
        var r = new Rig(action, eventValue: 2, threshold: 3, targetActive: action != EvAction.Enable);
        Assert.Null(r.Copy);
        Assert.True(r.Target.IsAlive);
        Assert.Equal(action != EvAction.Enable, r.Target.ActiveSelf);
        Assert.Empty(Rig.Heard(r.Target));
        Assert.True(r.Holder.IsAlive);
    }

    [Fact]
    public void Spawn_at_the_threshold_copies_the_target_at_the_condition_and_tells_the_copy()
    {
        var r = new Rig(EvAction.Spawn, eventValue: 3, threshold: 3);
        var copy = r.Copy;
        Assert.NotNull(copy);
        // (5, 0, 7) is the holder's position; the target was created without one.
        Assert.Equal(new Vector3(5, 0, 7), copy.Transform.Position);
        Assert.Equal(["Ping"], Rig.Heard(copy));
        Assert.Empty(Rig.Heard(r.Target));
        Assert.False(r.Holder.IsAlive);
    }

    [Fact]
    public void Enable_shows_the_target_and_tells_it()
    {
        var r = new Rig(EvAction.Enable, eventValue: 9, targetActive: false);
        Assert.True(r.Target.ActiveSelf);
        Assert.Equal(["Ping"], Rig.Heard(r.Target));
        Assert.False(r.Holder.IsAlive);
    }

    [Fact]
    public void Delete_destroys_the_target()
    {
        var r = new Rig(EvAction.Delete, eventValue: 3);
        Assert.False(r.Target.IsAlive);
        Assert.False(r.Holder.IsAlive);
    }

    [Fact]
    public void None_only_tells_the_target()
    {
        // The target starts inactive, so this also shows that the message reaches an inactive
        // object without activating it.
        var r = new Rig(EvAction.None, eventValue: 3, targetActive: false);
        Assert.False(r.Target.ActiveSelf);
        Assert.Equal(["Ping"], Rig.Heard(r.Target));
        Assert.False(r.Holder.IsAlive);
    }

    [Fact]
    public void Kept_updating_it_acts_on_the_first_frame_the_variable_reaches_the_threshold()
    {
        var r = new Rig(EvAction.Enable, eventValue: 0, keepUpdate: true, targetActive: false);
        r.Step();
        Assert.False(r.Target.ActiveSelf);
        // Slot 4 is the rig's default eventId and 3 its default threshold, so this write is what
        // meets the condition.
        GlobalConditionC.Of(r.World).eventVar[4] = 3;
        r.Step();
        Assert.True(r.Target.ActiveSelf);
        Assert.False(r.Holder.IsAlive);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(GlobalConditionC.EventCount)]
    public void An_event_id_out_of_range_is_an_error_naming_the_object_and_nothing_happens(int eventId)
    {
        var r = new Rig(EvAction.Delete, eventValue: 99, eventId: eventId);
        Assert.Contains(r.World.Log.Recent(), l => l.Contains("'Condition'") && l.Contains($"eventId {eventId} is outside 0..{GlobalConditionC.EventCount - 1}"));
        Assert.True(r.Target.IsAlive);
        Assert.True(r.Holder.IsAlive);
    }

    [Fact]
    public void Two_worlds_stepping_on_two_threads_keep_their_own_flags()
    {
        // Both threads signal once after setup and again on every tenth frame, which keeps the two
        // worlds stepping side by side instead of one after the other.
        using var bothReady = new Barrier(2);
        string? RunWorld(bool freeze, int value)
        {
            var r = new Rig(EvAction.Enable, eventValue: 0, keepUpdate: true, targetActive: false);
            bothReady.SignalAndWait();
            for (int i = 0; i < 200; i++)
            {
                // Through the names components use (this thread's world) and through the world itself.
                GlobalConditionC.freezeAll = freeze;
                GlobalConditionC.eventVar[4] = value;
                r.Step();
                var flags = GlobalConditionC.Of(r.World);
                if (flags.freezeAll != freeze || flags.eventVar[4] != value) return $"frame {i}: saw the other world's flags";
                if (i % 10 == 0) bothReady.SignalAndWait();
            }
            // Relational operators bind tighter than ==, so this reads ActiveSelf == (value >= 3):
            // 5 must have enabled the target and 1 must not.
            return r.Target.ActiveSelf == value >= 3 ? null : "the condition acted on the other world's value";
        }

        // Two threads of their own, so the barrier always has both sides.
        string? problemA = "not run", problemB = "not run";
        var a = new Thread(() => problemA = Guarded(() => RunWorld(freeze: true, value: 5)));
        var b = new Thread(() => problemB = Guarded(() => RunWorld(freeze: false, value: 1)));
        a.Start();
        b.Start();
        Assert.True(a.Join(TimeSpan.FromMinutes(1)) && b.Join(TimeSpan.FromMinutes(1)), "a world's thread did not finish");
        Assert.Null(problemA);
        Assert.Null(problemB);

        // An exception escaping a thread would end the test process, so it is turned into text for
        // the asserts. Leaving the barrier first keeps the other thread from waiting for this one.
        string? Guarded(Func<string?> run)
        {
            try { return run(); }
            catch (Exception e)
            {
                bothReady.RemoveParticipant();
                return e.ToString();
            }
        }
    }
}
