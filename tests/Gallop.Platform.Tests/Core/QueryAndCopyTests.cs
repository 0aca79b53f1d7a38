/*
 * Tests object lookup, copying of templates and delayed destruction in a World. The copy tests
 * fill a component with references into and out of its own object tree, instantiate it, and check
 * that inner references point to the copy's parts, outer ones are kept, and lists and arrays are
 * separate. Holder also records what it saw in its created call, which shows whether the copy was
 * complete by then.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Core;

public class QueryAndCopyTests
{
    /// <summary>
    /// Its fields cover the kinds of value a copy must handle: object, component and transform
    /// references, a list, an array and a plain number.
    /// </summary>
    private sealed class Holder : Component
    {
        public SceneObject? Target;
        public Holder? Peer;
        public Transform? Pivot;
        public List<SceneObject> Items = new();
        public int[] Numbers = { 1, 2 };
        public float Speed;
        public int CreatedCalls;
        public bool SawChildAtCreate;
        protected override void OnCreated()
        {
            CreatedCalls++;
            // True only if the child and the Holder on it both exist when this call runs.
            SawChildAtCreate = Object.FindChild("child")?.GetComponent<Holder>() != null;
        }
    }

    [Fact]
    public void Finds_by_name_tag_and_class_respecting_active_state()
    {
        var w = new World();
        var a = w.CreateObject("a");
        a.Tag = "Coin";
        var b = w.CreateObject("b", a);
        b.Tag = "Coin";
        var hidden = w.CreateObject("hidden");
        hidden.Tag = "Coin";
        hidden.AddComponent<Holder>();
        hidden.SetActive(false);

        Assert.Same(b, w.Find("b"));
        Assert.Null(w.Find("hidden"));
        // Three objects carry the tag, but the inactive one is left out.
        Assert.Equal(2, w.FindAllWithTag("Coin").Length);
        Assert.Null(w.FindFirst<Holder>());
        Assert.NotNull(w.FindFirst<Holder>(includeInactive: true));

        b.Tag = "Boost";
        Assert.Same(b, w.FindWithTag("Boost"));
        // Retagging b leaves only a, as the hidden object is still inactive.
        Assert.Single(w.FindAllWithTag("Coin"));
    }

    [Fact]
    public void Copy_of_a_template_keeps_field_values_remaps_inner_references_and_is_built_before_created_calls()
    {
        var w = new World();
        var outside = w.CreateObject("outside");
        var template = w.CreateObject("template");
        var child = w.CreateObject("child", template);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        var th = template.AddComponent<Holder>();
        var ch = child.AddComponent<Holder>();
        th.Target = child;
        th.Peer = ch;
        th.Pivot = child.Transform;
        th.Items.Add(child);
        th.Items.Add(outside);
        th.Speed = 7.5f;
        // Adding the component already ran its created call. The count is reset so that the copy
        // starts from 0 and the 1 checked below comes from its own call.
        th.CreatedCalls = 0;
        template.SetActive(false);

        var copy = w.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        Assert.False(copy.ActiveSelf); // copies keep the template's own active flag
        // The copy is inactive, so its created call runs only now.
        copy.SetActive(true);
        var cp = copy.GetComponent<Holder>()!;
        var copyChild = copy.FindChild("child")!;

        Assert.Equal(7.5f, cp.Speed);
        Assert.Same(copyChild, cp.Target);
        Assert.Same(copyChild.GetComponent<Holder>(), cp.Peer);
        Assert.Same(copyChild.Transform, cp.Pivot);
        // The list mixes both cases: the child is swapped for the copy's child, while the outside
        // object stays the same.
        Assert.Equal(new[] { copyChild, outside }, cp.Items);
        Assert.NotSame(th.Items, cp.Items);
        Assert.NotSame(th.Numbers, cp.Numbers);
        // The child's local offset (0, 1, 0) is added to the copy's position (10, 0, 0).
        Assert.Equal(new Vector3(10, 1, 0), copyChild.Transform.Position);
        Assert.Equal(1, cp.CreatedCalls);
        // The template's own flag is false, because its child had no Holder yet when the component
        // was added. True can therefore only come from the copy's created call.
        Assert.True(cp.SawChildAtCreate);
        Assert.Equal(0, th.CreatedCalls);
    }

    /// <summary>
    /// Holds its collections in readonly fields, one public and one private, which a copy must
    /// replace all the same.
    /// </summary>
    private sealed class Keeper : Component
    {
        public readonly List<SceneObject> Parts = new();
        private readonly char[] _buffer = new char[4];
        public char[] Buffer => _buffer;
    }

    [Fact]
    public void A_copy_owns_its_readonly_lists_and_arrays_with_inner_references_re_pointed()
    {
        var w = new World();
        var outside = w.CreateObject("outside");
        var template = w.CreateObject("template");
        var part = w.CreateObject("part", template);
        var keeper = template.AddComponent<Keeper>();
        keeper.Parts.Add(part);
        keeper.Parts.Add(outside);
        keeper.Buffer[0] = 'a';

        var copy = w.Instantiate(template).GetComponent<Keeper>()!;
        Assert.NotSame(keeper.Parts, copy.Parts);
        Assert.Equal(new[] { copy.Object.FindChild("part")!, outside }, copy.Parts);
        Assert.NotSame(keeper.Buffer, copy.Buffer);
        Assert.Equal('a', copy.Buffer[0]);

        // Changing the copy and then reading the template catches storage that is still shared.
        copy.Parts.Add(copy.Object);
        copy.Buffer[0] = 'b';
        Assert.Equal(2, keeper.Parts.Count);
        Assert.Equal('a', keeper.Buffer[0]);
    }

    [Fact]
    public void Active_template_copy_under_a_parent_takes_its_local_pose_from_the_given_world_pose()
    {
        var w = new World();
        var parent = w.CreateObject("parent", new Vector3(5, 0, 0));
        var template = w.CreateObject("t");
        var copy = w.Instantiate(template, new Vector3(6, 2, 0), Quaternion.Identity, parent);
        Assert.Same(parent, copy.Parent);
        // World position (6, 2, 0) minus the unrotated parent's (5, 0, 0) gives (1, 2, 0).
        Assert.Equal(new Vector3(1, 2, 0), copy.Transform.LocalPosition);
    }

    [Fact]
    public void Delayed_destroy_happens_after_its_game_time()
    {
        var w = new World();
        var o = w.CreateObject("o");
        w.Destroy(o, 0.5f);
        // 29 default steps stay just short of 0.5 s, and the 30th reaches it.
        w.Run(29);
        Assert.True(o.IsAlive);
        w.Run(1);
        Assert.False(o.IsAlive);
    }
}
