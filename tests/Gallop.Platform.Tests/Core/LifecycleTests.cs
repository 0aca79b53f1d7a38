/*
 * Tests the order and number of lifecycle calls a World makes on its components. Most tests attach
 * Recorder components that write to one shared journal, then change or step the world and compare
 * the journal with an exact list. Objects made inside Build get their calls once the callback
 * returns; those made outside it get created and enabled at once. Started calls wait for the next
 * step, and destruction waits for the end of the frame.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.Core;

public class LifecycleTests
{
    private static Recorder Rec(World w, SceneObject o, string label, List<string> journal)
    {
        // Label and Journal are set before Add, because outside Build the created call runs inside
        // Add and would otherwise write to the recorder's own list.
        return o.Add(new Recorder { Label = label, Journal = journal });
    }

    [Fact]
    public void Scene_is_built_whole_before_any_call_and_started_calls_follow_all_created_calls()
    {
        var w = new World();
        var j = new List<string>();
        SceneObject? late = null;
        w.Build(() =>
        {
            var manager = w.CreateObject("manager");
            // The hook can still be attached after Add, since nothing is called until Build
            // returns.
            var m = Rec(w, manager, "m", j);
            // A manager's created call may switch on an object built after it.
            m.OnCreatedHook = _ => late!.SetActive(true);
            late = w.CreateObject("late");
            Rec(w, late, "late", j);
            late.SetActive(false);
            var b = w.CreateObject("b");
            Rec(w, b, "b", j);
            Assert.Empty(j);
        });
        // The late object's calls sit between m:created and m:enabled because the hook activates
        // it in the middle of m's created call. Its own turn in build order then adds nothing.
        Assert.Equal(new[] { "m:created", "late:created", "late:enabled", "m:enabled", "b:created", "b:enabled" }, j);
        // Skip(6) drops the build entries and Take(6) leaves out the late-frame calls that end the
        // step.
        w.Step(1 / 60f);
        // Started calls come in the order components were enabled, all before the first frame call.
        Assert.Equal(new[] { "late:started", "m:started", "b:started", "late:frame", "m:frame", "b:frame" }, j.Skip(6).Take(6));
    }

    [Fact]
    public void Inactive_object_is_created_when_first_activated_and_reactivation_does_not_recreate_or_restart()
    {
        var w = new World();
        var j = new List<string>();
        SceneObject o = null!;
        w.Build(() =>
        {
            o = w.CreateObject("o");
            Rec(w, o, "o", j);
            o.SetActive(false);
        });
        w.Step(1 / 60f);
        Assert.Empty(j);

        o.SetActive(true);
        Assert.Equal(new[] { "o:created", "o:enabled" }, j);
        w.Step(1 / 60f);
        o.SetActive(false);
        o.SetActive(true);
        w.Step(1 / 60f);
        // The second activation adds only enabled: created and started happen once in a
        // component's life.
        Assert.Equal(new[] { "o:created", "o:enabled", "o:started", "o:frame", "o:late", "o:disabled", "o:enabled", "o:frame", "o:late" }, j);
    }

    [Fact]
    public void Parent_deactivation_disables_children_and_component_added_at_run_time_is_created_at_once()
    {
        var w = new World();
        var j = new List<string>();
        var parent = w.CreateObject("p");
        var child = w.CreateObject("c", parent);
        Rec(w, child, "c", j);
        Assert.Equal(new[] { "c:created", "c:enabled" }, j);
        // Only the parent's own flag changes. The child keeps ActiveSelf but is inactive in the
        // hierarchy, and its component is disabled at once.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        Assert.Equal("c:disabled", j[^1]);
        w.Step(1 / 60f);
        // The child was disabled before its first step, so its pending started call must not run.
        Assert.DoesNotContain("c:started", j);
    }

    [Fact]
    public void Destroying_during_a_frame_is_deferred_to_its_end_and_the_rest_still_run()
    {
        var w = new World();
        var j = new List<string>();
        Recorder a = null!, b = null!;
        w.Build(() =>
        {
            a = Rec(w, w.CreateObject("a"), "a", j);
            b = Rec(w, w.CreateObject("b"), "b", j);
        });
        // This step gets the started calls out of the way, so after the clear the journal holds
        // one plain frame.
        w.Step(1 / 60f);
        j.Clear();
        // Object a destroys itself and b before b's turn, yet both still get their frame and late
        // calls.
        a.OnFrameHook = self => { self.Destroy(self.Object); self.Destroy(b.Object); };
        w.Step(1 / 60f);
        Assert.Equal(new[] { "a:frame", "b:frame", "a:late", "b:late", "a:disabled", "a:destroyed", "b:disabled", "b:destroyed" }, j);
        Assert.False(a.IsAlive);
        Assert.False(a.Object.IsAlive);
        Assert.Null(w.Find("a"));
        j.Clear();
        w.Step(1 / 60f);
        Assert.Empty(j);
    }

    [Fact]
    public void Disabling_a_component_inside_a_callback_stops_its_calls_from_the_next_one()
    {
        var w = new World();
        var j = new List<string>();
        var r = Rec(w, w.CreateObject("r"), "r", j);
        r.OnFrameHook = self => self.Enabled = false;
        w.Run(3);
        // There is no r:late: the disable takes effect within the same frame, before the late
        // calls, and holds for the other two steps.
        Assert.Equal(new[] { "r:created", "r:enabled", "r:started", "r:frame", "r:disabled" }, j);
    }

    private sealed class Plain : Component { }

    private sealed class Counter : Component
    {
        public int Frames;
        protected override void OnFrame() => Frames++;
    }

    [Fact]
    public void Only_components_that_override_a_call_are_on_its_list()
    {
        var w = new World();
        w.CreateObject("plain").AddComponent<Plain>();
        var c = w.CreateObject("counter").AddComponent<Counter>();
        w.Run(2);
        // Two components are live but only Counter overrides OnFrame, so the list holds one.
        Assert.Equal(1, w.FrameCallCount);
        Assert.Equal(2, c.Frames);
    }

    [Fact]
    public void Destroyed_component_reads_as_absent()
    {
        var w = new World();
        var o = w.CreateObject("o");
        var c = o.AddComponent<Counter>();
        w.Destroy(c);
        // Destroy only marks the component here; it can be found until the step ends.
        Assert.Same(c, o.GetComponent<Counter>());
        w.Step(1 / 60f);
        Assert.False(c.IsAlive);
        Assert.Null(o.GetComponent<Counter>());
        Assert.True(o.IsAlive);
    }
}
