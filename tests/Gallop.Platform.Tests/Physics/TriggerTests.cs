/*
 * Checks which enter, stay and exit messages trigger volumes and the colliders inside them
 * receive. Most tests put a MovementCapsule in or on the way to a box trigger, run the world for
 * some frames and compare the calls kept by a Recorder on each side. They cover fast crossings,
 * volumes that are switched off, destroyed, copied or moved by script, and colliders carried by a
 * falling body. An overlap that ends by movement gives an exit; one that ends by disabling,
 * deactivating or destroying gives none. MakeCrossing builds the scene for the first five tests.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Keeps both ends of the overlap: Rider records on the capsule's object, GateSide on the
    /// gate's.
    /// </summary>
    private sealed class Crossing
    {
        public required World World;
        public required MovementCapsule Capsule;
        public required BoxCollider Gate;
        public required Recorder Rider;
        public required Recorder GateSide;
        public required CapsuleDriver Driver;
    }

    /// <summary>A capsule in the air heading +Z toward a gate volume at z = 10.</summary>
    private static Crossing MakeCrossing(float speed, float gateThickness = 0.2f, float startZ = 0f)
    {
        var world = new World();
        var gate = Scene.Box(world, "FinishLine", new Vector3(0f, 1f, 10f), new Vector3(6f, 4f, gateThickness), trigger: true);
        var cap = Scene.Capsule(world, new Vector3(0f, 0f, startZ));
        var driver = cap.Object.AddComponent<CapsuleDriver>();
        driver.capsule = cap;
        driver.velocity = new Vector3(0f, 0f, speed);
        return new Crossing
        {
            World = world,
            Capsule = cap,
            Gate = gate,
            Driver = driver,
            Rider = cap.Object.AddComponent<Recorder>(),
            GateSide = gate.Object.AddComponent<Recorder>(),
        };
    }

    [Theory]
    [InlineData(60f, 1f / 30f, 0.7f)] // no frame ever ends with the capsule inside the volume
    [InlineData(60f, 1f / 60f, 0f)]
    [InlineData(6f, 1f / 60f, 0f)]
    [InlineData(240f, 1f / 60f, 0.3f)]
    public void Crossing_a_thin_volume_gives_one_enter_and_one_exit_to_both_sides(float speed, float frameTime, float startZ)
    {
        var c = MakeCrossing(speed, startZ: startZ);

        // Enough frames to travel 20 units plus four spare: at 60 a second with 1/30 s frames that
        // is about 10 + 4. In that case each frame moves 2 units, from 8.7 to 10.7, straight over
        // the gate at 10.
        c.World.Run((int)MathF.Ceiling(20f / speed / frameTime) + 4, frameTime);

        Assert.True(c.Capsule.Transform.Position.Z > 12f);
        foreach (var (rec, other) in new[] { (c.Rider, (Collider)c.Gate), (c.GateSide, c.Capsule) })
        {
            Assert.Equal(1, rec.Count("enter", other));
            Assert.Equal(1, rec.Count("exit", other));
            Assert.All(rec.Heard, h => Assert.Same(other, h.Other));
            // The number of stays depends on speed and step timing, so they are dropped before the
            // order is compared.
            var order = rec.Heard.Select(h => h.Call).Where(x => x != "stay").ToArray();
            Assert.Equal(new[] { "enter", "exit" }, order);
        }
        if (speed < 10f) Assert.True(c.Rider.Count("stay") > 3, "a slow crossing stays inside for several steps");
    }

    [Fact]
    public void Stay_comes_every_physics_step_while_inside()
    {
        var c = MakeCrossing(0f, gateThickness: 4f, startZ: 9f);

        // The frame time equals the 0.02 s physics step, so frames and steps match one to one and
        // the exact list below can be expected: the first step gives only the enter, the other
        // five one stay each.
        c.World.Run(6, 1f / 50f); // one physics step per frame

        Assert.Equal(new[] { "enter", "stay", "stay", "stay", "stay", "stay" }, c.Rider.Heard.Select(h => h.Call));
    }

    public static TheoryData<string> SilentEnds => new() { "disable collider", "deactivate object" };

    [Theory]
    [MemberData(nameof(SilentEnds))]
    public void Switching_a_trigger_off_with_the_capsule_inside_gives_no_exit_and_switching_it_on_gives_a_new_enter(string how)
    {
        var c = MakeCrossing(0f, gateThickness: 4f, startZ: 9f);
        c.World.Run(5);
        Assert.Equal(1, c.Rider.Count("enter"));

        if (how == "disable collider") c.Gate.Enabled = false;
        else c.Gate.Object.SetActive(false);
        c.World.Run(5);
        Assert.Equal(0, c.Rider.Count("exit"));
        Assert.Equal(0, c.GateSide.Count("exit"));
        // The count is taken after five frames with the gate off, then compared after five more,
        // so any stay still arriving for the ended overlap shows up.
        int staysWhileOff = c.Rider.Count("stay");
        c.World.Run(5);
        Assert.Equal(staysWhileOff, c.Rider.Count("stay"));

        if (how == "disable collider") c.Gate.Enabled = true;
        else c.Gate.Object.SetActive(true);
        c.World.Run(2);
        // Switching off has to forget the overlap, not merely pause it. If it were remembered, the
        // capsule would carry on with stays and this count would remain 1.
        Assert.Equal(2, c.Rider.Count("enter"));
        Assert.Equal(0, c.Rider.Count("exit"));
    }

    [Fact]
    public void Destroying_either_side_while_inside_ends_the_overlap_silently()
    {
        var c = MakeCrossing(0f, gateThickness: 4f, startZ: 9f);
        // The gate is 6 wide, so a second capsule one unit to the side is inside it as well, and
        // the gate hears one enter from each.
        var other = Scene.Capsule(c.World, new Vector3(1f, 0f, 10f), "Opponent");
        var otherRec = other.Object.AddComponent<Recorder>();
        c.World.Run(3);
        Assert.Equal(2, c.GateSide.Count("enter"));

        c.World.Destroy(other.Object);
        c.World.Run(3);
        Assert.Equal(0, c.GateSide.Count("exit"));

        // The first capsule is still inside here, so this covers the other direction: the volume
        // goes away and the capsule hears nothing.
        c.World.Destroy(c.Gate.Object);
        c.World.Run(3);
        Assert.Equal(0, c.Rider.Count("exit"));
        Assert.Equal(0, otherRec.Count("exit"));
    }

    [Fact]
    public void A_trigger_handler_may_disable_the_volume_it_is_told_about()
    {
        var c = MakeCrossing(0f, gateThickness: 4f, startZ: 9f);
        // The collider is disabled from inside message delivery, while the step is still reporting
        // this overlap. The capsule must get its enter all the same, but no later stay or exit.
        c.Gate.Object.AddComponent<SwitchOffOnEnter>();

        c.World.Run(5);

        Assert.False(c.Gate.Enabled);
        Assert.Equal(1, c.Rider.Count("enter"));
        Assert.Equal(0, c.Rider.Count("stay"));
        Assert.Equal(0, c.Rider.Count("exit"));
    }

    private sealed class SwitchOffOnEnter : Component
    {
        /// <summary>
        /// Acts on the collider of its own object, so it has to sit on an object with a
        /// BoxCollider; the null-forgiving operator relies on that.
        /// </summary>
        protected override void OnTriggerEnter(Collider other) => GetComponent<BoxCollider>()!.Enabled = false;
    }

    [Fact]
    public void Child_colliders_of_a_falling_body_meet_triggers_and_the_body_object_hears_too()
    {
        var world = new World();
        var zone = Scene.Box(world, "Zone", new Vector3(0f, 2f, 0f), new Vector3(4f, 0.05f, 4f), trigger: true);
        var body = world.CreateObject("Crate", new Vector3(0f, 6f, 0f));
        body.AddComponent<RigidBody>();
        var bodyRec = body.AddComponent<Recorder>();
        // The only solid collider is on the child while the RigidBody is on the parent, so the
        // parent can hear of the zone only if messages are passed on from the child's collider.
        var part = world.CreateObject("Part", body);
        // The body reaches the zone at nearly 9 units a second, about 0.18 a step. The zone's 0.05
        // plus the sphere's diameter of 0.2 is only slightly more, so the overlap lasts a step or
        // two.
        part.AddComponent<SphereCollider>().radius = 0.1f;
        var partRec = part.AddComponent<Recorder>();
        var zoneRec = zone.Object.AddComponent<Recorder>();

        // In 1.5 s it falls about 11 units with no ground to stop it, well past the zone at y = 2,
        // so both the enter and the exit are due.
        world.Run(90);

        Assert.True(body.Transform.Position.Y < 0f);
        Assert.Equal(1, zoneRec.Count("enter"));
        Assert.Equal(1, zoneRec.Count("exit"));
        Assert.Equal(1, partRec.Count("enter", zone));
        Assert.Equal(1, bodyRec.Count("enter", zone));
        Assert.Equal(1, bodyRec.Count("exit", zone));
    }

    [Fact]
    public void Static_colliders_never_meet_trigger_volumes()
    {
        var world = new World();
        var zone = Scene.Box(world, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f), trigger: true);
        var rock = Scene.Box(world, "Rock", Vector3.Zero, Vector3.One);
        var rec = zone.Object.AddComponent<Recorder>();

        world.Run(5);
        // Moving the rock by script while it stays within the zone must not count either: neither
        // object has a RigidBody or a movement capsule.
        rock.Transform.Position = new Vector3(0.5f, 0f, 0f);
        world.Run(5);

        Assert.Empty(rec.Heard);
    }

    [Fact]
    public void Copies_of_a_template_volume_are_volumes_of_their_own()
    {
        var world = new World();
        var template = Scene.Box(world, "Coin", new Vector3(0f, 1f, 5f), new Vector3(1f, 1f, 1f), trigger: true);
        // Added before the copy is made, so that the copy arrives with a Recorder of its own.
        template.Object.AddComponent<Recorder>();
        var copy = world.Instantiate(template.Object, new Vector3(0f, 1f, 10f), Quaternion.Identity);
        var copyRec = copy.GetComponent<Recorder>()!;
        var templateRec = template.Object.GetComponent<Recorder>()!;
        // The template stays on the capsule's path at z = 5 but is switched off, while the copy at
        // z = 10 remains active. If the two shared state, the copy would fall silent or the
        // template's Recorder would hear something.
        template.Object.SetActive(false);
        var cap = Scene.Capsule(world, Vector3.Zero);
        var driver = cap.Object.AddComponent<CapsuleDriver>();
        driver.capsule = cap;
        driver.velocity = new Vector3(0f, 0f, 10f);

        world.Run(90);

        Assert.Equal(1, copyRec.Count("enter", cap));
        Assert.Equal(1, copyRec.Count("exit", cap));
        Assert.Empty(templateRec.Heard);
    }

    [Theory]
    [InlineData("itself")]
    [InlineData("its parent")]
    [InlineData("its grandparent, twice between steps")]
    public void A_volume_moved_by_a_script_onto_a_resting_capsule_is_entered_at_the_next_step(string moved)
    {
        var world = new World();
        var top = world.CreateObject("Gate Mount", new Vector3(0f, 0f, 30f));
        var mid = world.CreateObject("Gate Arm", top);
        var gate = Scene.Box(world, "Gate", new Vector3(0f, 1f, 30f), new Vector3(4f, 4f, 1f), trigger: true);
        // Keeping the world pose leaves the gate at z = 30 under its two parents, so the same
        // shift brings it onto the capsule whichever of the three is moved.
        gate.Object.SetParent(mid, keepWorldPose: true);
        var cap = Scene.Capsule(world, Vector3.Zero);
        var rec = cap.Object.AddComponent<Recorder>();
        // Long enough still that the gate's pose is old news to the physics layer.
        world.Run(10);
        Assert.Empty(rec.Heard);

        var shift = new Vector3(0f, 0f, -30f);
        switch (moved)
        {
            case "itself": gate.Transform.Position += shift; break;
            case "its parent": mid.Transform.Position += shift; break;
            default:
                // Two half moves before one step add up to the full -30. The gate has to be found
                // at its final place, even though only an ancestor's transform was written.
                top.Transform.Position += shift * 0.5f;
                top.Transform.Position += shift * 0.5f;
                break;
        }
        world.Run(3);
        Assert.Equal(1, rec.Count("enter", gate));

        // Moves the gate itself back, whichever object brought it here. The collider stays
        // enabled, so this separation is reported as an exit.
        gate.Transform.Position -= shift;
        world.Run(3);
        Assert.Equal(1, rec.Count("exit", gate));
    }
}
