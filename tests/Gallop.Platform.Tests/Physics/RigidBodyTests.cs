/*
 * Steps small worlds through World.Run and checks how dynamic and kinematic bodies move and which
 * collision messages reach each side of a contact. Every test places boxes or capsules with the
 * Scene helpers, adds RigidBody and driver components, advances a number of frames and then reads
 * poses, velocities and Recorder counts. Recorders go on before the run, since they can only count
 * what they hear. Frame counts are chosen from the distances and speeds in the scene: 30 frames
 * make 0.5 s. MakeJump builds the bar-and-striker scene for the first two tests, while the others
 * lay out their own.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Physics;

public class RigidBodyTests
{
    /// <summary>
    /// Holds the colliders of the struck-bar scene together with the Recorder on each of the two
    /// colliding objects, so a test can compare what the bar heard with what the striker heard.
    /// </summary>
    private sealed class Jump
    {
        public required World World;
        public required BoxCollider Bar, Striker, Ground;
        public required RigidBody BarBody;
        public required Recorder BarSide, StrikerSide;
    }

    /// <summary>A bar resting on two posts at y ≈ 1 and a kinematic block heading at its middle along +Z.</summary>
    private static Jump MakeJump(float strikerSpeed = 5f)
    {
        var world = new World();
        var ground = Scene.Ground(world);
        // Each post is 1 high and centred at 0.5, so its top is at y = 1. The bar, 0.1 thick and
        // centred at 1.05, has its underside at the same height and starts in resting contact
        // instead of dropping.
        Scene.Box(world, "PostL", new Vector3(-1.4f, 0.5f, 0f), new Vector3(0.2f, 1f, 0.2f));
        Scene.Box(world, "PostR", new Vector3(1.4f, 0.5f, 0f), new Vector3(0.2f, 1f, 0.2f));
        var bar = Scene.Box(world, "Rod", new Vector3(0f, 1.05f, 0f), new Vector3(3f, 0.1f, 0.1f));
        var barBody = bar.Object.AddComponent<RigidBody>();
        // The striker spans x from -0.25 to 0.25 and so passes between the posts, whose inner
        // faces are at 1.3. Its front starts at z = -1.75 and the bar's near side is at -0.05, so
        // at 5 units a second it arrives after 1.7 / 5 = 0.34 s.
        var striker = Scene.Box(world, "Body", new Vector3(0f, 1.05f, -2f), new Vector3(0.5f, 0.5f, 0.5f));
        striker.Object.AddComponent<RigidBody>().isKinematic = true;
        striker.Object.AddComponent<BodyDriver>().velocity = new Vector3(0f, 0f, strikerSpeed);
        return new Jump
        {
            World = world,
            Bar = bar,
            Striker = striker,
            Ground = ground,
            BarBody = barBody,
            BarSide = bar.Object.AddComponent<Recorder>(),
            StrikerSide = striker.Object.AddComponent<Recorder>(),
        };
    }

    [Fact]
    public void A_bar_struck_by_a_kinematic_body_reports_one_begin_on_both_sides_then_falls_and_rests()
    {
        var j = MakeJump();

        // 240 frames are 4 s: the hit comes after about 0.34 s, and the rest is time for the bar
        // to fall and settle before its speed is checked.
        j.World.Run(240);

        Assert.Equal(1, j.BarSide.Count("begin", j.Striker));
        Assert.Equal(1, j.StrikerSide.Count("begin", j.Bar));
        // Single also fails if the bar's Recorder holds a second collision with the striker, so
        // this repeats the begin count through the stored collision data.
        var toBar = j.BarSide.Collisions.Single(c => c.Collider == j.Striker);
        Assert.Same(j.Bar, toBar.OwnCollider);
        Assert.True(toBar.Normal.Z > 0.9f, $"normal {toBar.Normal} should point from the striker to the bar");
        // The velocity is the receiver's minus the other's: a bar at rest struck at +5 gives about
        // -5. A value taken after the bar had been brought up to speed would be near zero and
        // fail.
        Assert.True(toBar.RelativeVelocity.Z < -4f);

        var p = j.Bar.Transform.Position;
        Assert.True(p.Z > 0.5f, $"the bar was not pushed: {p}");
        // Half of the bar's 0.1 thickness is 0.05, the centre height of a bar lying flat on the
        // ground.
        Assert.InRange(p.Y, 0.04f, 0.06f);
        Assert.True(j.BarBody.velocity.Length() < 0.05f, $"still moving: {j.BarBody.velocity}");
        Assert.InRange(j.BarSide.Count("begin", j.Ground), 1, 2); // it may bounce once
    }

    [Fact]
    public void An_ignored_pair_neither_pushes_nor_reports_and_the_bar_stays_on_its_posts()
    {
        var j = MakeJump();
        // The pair is ignored before the first step, so no contact can be reported before the rule
        // applies.
        j.World.GetSystem<PhysicsWorld>().IgnoreCollision(j.Striker, j.Bar);

        j.World.Run(120);

        // In 2 s the striker covers about 10 units from z = -2, so being past 2 proves that it
        // went through the bar's place and the zero counts below are not just a miss.
        Assert.True(j.Striker.Transform.Position.Z > 2f);
        Assert.Equal(0, j.BarSide.Count("begin", j.Striker));
        Assert.Equal(0, j.StrikerSide.Count("begin", j.Bar));
        Assert.InRange(j.Bar.Transform.Position.Y, 1.04f, 1.06f);
        Assert.InRange(j.Bar.Transform.Position.Z, -0.01f, 0.01f);
    }

    [Fact]
    public void Resting_contact_reports_begin_once_and_a_new_touch_begins_again()
    {
        var world = new World();
        var ground = Scene.Ground(world);
        var crate = Scene.Box(world, "Crate", new Vector3(0f, 0.5f, 0f), Vector3.One);
        var body = crate.Object.AddComponent<RigidBody>();
        var rec = crate.Object.AddComponent<Recorder>();
        var groundRec = ground.Object.AddComponent<Recorder>();

        // The crate starts with its underside exactly on the ground, so two seconds of continuous
        // contact have to collapse into one begin for each side.
        world.Run(120);
        Assert.InRange(crate.Transform.Position.Y, 0.49f, 0.51f);
        Assert.Equal(1, rec.Count("begin", ground));
        Assert.Equal(1, groundRec.Count("begin", crate));

        // An upward speed of 4 lifts the crate for about 0.8 s. After the next 30 frames (0.5 s)
        // it is still some 0.7 above its rest height, clearly off the ground, and the 120 frames
        // after that include the landing.
        body.velocity = new Vector3(0f, 4f, 0f);
        world.Run(30);
        Assert.True(crate.Transform.Position.Y > 1f);
        // Leaving the ground must not add a begin; only the next touch may.
        Assert.Equal(1, rec.Count("begin", ground));
        world.Run(120);
        Assert.InRange(rec.Count("begin", ground), 2, 3); // the landing, and perhaps one small bounce
        Assert.InRange(crate.Transform.Position.Y, 0.49f, 0.51f);
    }

    [Fact]
    public void Gravity_and_kinematic_switches_are_honoured()
    {
        var world = new World();
        Scene.Ground(world);
        var floating = Scene.Box(world, "Balloon", new Vector3(0f, 5f, 0f), Vector3.One);
        // Two different switches have to stop the fall: this body stays dynamic but without
        // gravity, while the next one is kinematic. The boxes stand 3 apart so that none touches
        // another.
        floating.Object.AddComponent<RigidBody>().useGravity = false;
        var held = Scene.Box(world, "Held", new Vector3(3f, 5f, 0f), Vector3.One);
        held.Object.AddComponent<RigidBody>().isKinematic = true;
        var falling = Scene.Box(world, "Falling", new Vector3(6f, 5f, 0f), Vector3.One);
        var body = falling.Object.AddComponent<RigidBody>();

        world.Run(30); // 0.5 s

        Assert.Equal(5f, floating.Transform.Position.Y, 4);
        Assert.Equal(5f, held.Transform.Position.Y, 4);
        // Semi-implicit Euler over 25 steps of 0.02 s: v = -9.81 × 0.5, y drop = 9.81 × 0.02² × (25 × 26 / 2).
        Assert.Equal(-4.905f, body.velocity.Y, 3);
        // The drop is 9.81 × 0.0004 × 325 ≈ 1.275, giving y ≈ 3.725. The exact parabola would drop
        // only 1.226, so three decimals are enough to tell whether velocity is updated before
        // position.
        Assert.Equal(5f - 9.81f * 0.0004f * 325f, falling.Transform.Position.Y, 3);
    }

    [Fact]
    public void A_dynamic_body_is_pushed_out_of_a_movement_capsule_walking_into_it()
    {
        var world = new World();
        Scene.Ground(world);
        var crate = Scene.Box(world, "Crate", new Vector3(0f, 0.5f, 1f), Vector3.One);
        crate.Object.AddComponent<RigidBody>();
        var rec = crate.Object.AddComponent<Recorder>();
        var cap = Scene.Capsule(world, new Vector3(0f, 0f, -1f));
        var capRec = cap.Object.AddComponent<Recorder>();
        var driver = cap.Object.AddComponent<CapsuleDriver>();
        driver.capsule = cap;
        // The downward part holds the capsule against the ground while it walks at 2 units a
        // second toward the crate, whose near face is at z = 0.5.
        driver.velocity = new Vector3(0f, -1f, 2f);

        // Unhindered, the capsule would reach z = 1 in this second. It is blocked about halfway
        // through, which leaves roughly half a second of steps for the repeated contact messages
        // counted below.
        world.Run(60);

        // The capsule stops at the crate (it does not shove it) but the contact counts as a collision for the crate.
        Assert.InRange(cap.Transform.Position.Z, -0.1f, 0f);
        Assert.Equal(1, rec.Count("begin", cap));
        Assert.Equal(1, capRec.Count("begin", crate));
        Assert.True(capRec.Count("contact", crate) > 10);
    }

    [Fact]
    public void A_rider_body_under_a_capsule_strikes_a_bar_the_capsule_passes_through()
    {
        var world = new World();
        var physics = world.GetSystem<PhysicsWorld>();
        Scene.Ground(world);
        var bar = Scene.Box(world, "Rod", new Vector3(0f, 0.8f, 3f), new Vector3(3f, 0.1f, 0.1f));
        var barBody = bar.Object.AddComponent<RigidBody>();
        // No posts hold this bar up, so without this it would fall below the rider before being
        // reached.
        barBody.useGravity = false;
        var barRec = bar.Object.AddComponent<Recorder>();
        var cap = Scene.Capsule(world, Vector3.Zero, "Mount");
        var mountRec = cap.Object.AddComponent<Recorder>();
        var rider = Scene.Box(world, "Rider", Vector3.Zero, new Vector3(0.6f, 0.6f, 0.6f));
        // The rider takes its place relative to the capsule's object, so the local offset set next
        // puts its centre at 0.9. It then spans y from 0.6 to 1.2 and covers the bar at 0.8.
        rider.Object.SetParent(cap.Object, keepWorldPose: false);
        rider.Transform.LocalPosition = new Vector3(0f, 0.9f, 0f);
        rider.Object.AddComponent<RigidBody>().isKinematic = true;
        var riderRec = rider.Object.AddComponent<Recorder>();
        var driver = cap.Object.AddComponent<CapsuleDriver>();
        driver.capsule = cap;
        driver.velocity = new Vector3(0f, -1f, 6f);
        // Only the capsule and the bar are exempted. The rider's collider is a separate one and
        // must still hit the bar, although it travels with the capsule.
        physics.IgnoreCollision(cap, bar);

        world.Run(90);

        Assert.True(cap.Transform.Position.Z > 6f, "the capsule should pass the ignored bar");
        Assert.Equal(1, barRec.Count("begin", rider));
        Assert.Equal(1, riderRec.Count("begin", bar));
        Assert.True(bar.Transform.Position.Z > 4f, "the rider's body should shove the bar");
        // The body and its own capsule are one assembly: they never collide with each other.
        Assert.Equal(0, riderRec.Count("begin", cap));
        Assert.Equal(0, mountRec.Count("begin", rider));
        Assert.DoesNotContain(mountRec.CapsuleHits, h => h.Collider == rider);
    }
}
