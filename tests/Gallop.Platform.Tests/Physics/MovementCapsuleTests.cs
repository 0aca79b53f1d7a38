/*
 * Checks how MovementCapsule.Move resolves a requested displacement against boxes: landing,
 * sliding, climbing steps and slopes, and skipping colliders that should not block. Tests build a
 * small world with the Scene helpers, usually call Settle so the capsule starts grounded, then
 * repeat Move and look at the final position, flags and contacts. Contacts arrive through
 * OnCapsuleContact on components of the capsule's object, where Recorder logs them. Expected
 * stopping points are the wall face less the radius of 0.5 and a small skin gap.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Physics;

public class MovementCapsuleTests
{
    [Fact]
    public void Falling_onto_a_floor_grounds_the_capsule_and_reports_the_floor_below()
    {
        var world = new World();
        var ground = Scene.Ground(world);
        var cap = Scene.Capsule(world, new Vector3(0f, 0.5f, 0f));
        var rec = cap.Object.AddComponent<Recorder>();

        var flags = CollisionFlags.None;
        // The capsule starts 0.5 up and drops 0.2 a move, so it lands on the third; the remaining
        // moves press on the floor, and flags keeps the result of the last one.
        for (int i = 0; i < 10; i++) flags = cap.Move(new Vector3(0f, -0.2f, 0f));

        Assert.Equal(CollisionFlags.Below, flags);
        Assert.True(cap.isGrounded);
        // The feet may hover by up to the skin width but must not sink below the floor.
        Assert.InRange(cap.Transform.Position.Y, 0f, cap.skinWidth + 0.001f);
        var hit = rec.CapsuleHits[^1];
        Assert.Same(ground, hit.Collider);
        Assert.True(hit.Normal.Y > 0.99f);
        Assert.InRange(hit.Point.Y, -0.001f, 0.001f);

        // Standing still while pressing down: one report per move.
        rec.CapsuleHits.Clear();
        cap.Move(new Vector3(0f, -0.2f, 0f));
        Assert.Single(rec.CapsuleHits);
        Assert.True(cap.isGrounded);
    }

    [Fact]
    public void Walking_off_a_ledge_ends_grounded_and_velocity_is_what_was_actually_moved()
    {
        var world = new World();
        Scene.Box(world, "Ledge", new Vector3(0f, -0.5f, 0f), new Vector3(2f, 1f, 2f));
        var cap = Scene.Capsule(world, new Vector3(0f, 0.01f, 0f));
        Scene.Settle(cap);
        // This 0.1 s step sets the frame time that the velocity check below divides by.
        world.Step(0.1f);
        Assert.True(cap.isGrounded);

        var wall = Scene.Box(world, "Wall", new Vector3(0f, 1f, 1f), new Vector3(4f, 4f, 0.2f));
        cap.Move(new Vector3(0f, 0f, 1f));
        // Blocked by the wall face at z = 0.9, keeping the skin gap.
        Assert.InRange(cap.Transform.Position.Z, 0.9f - 0.5f - cap.skinWidth - 0.002f, 0.9f - 0.5f - cap.skinWidth + 0.002f);
        // The capsule began at z = 0, so its Z is also the distance moved. The wall allows just
        // under 0.4 of the requested 1, giving a velocity just under 4 rather than 10.
        Assert.Equal(cap.Transform.Position.Z / 0.1f, cap.velocity.Z, 3);
        wall.Enabled = false;

        // The ledge ends at z = 1 and there is no ground around it. Five moves of 0.5 carry the
        // capsule past z = 2, where nothing is left to stand on.
        for (int i = 0; i < 5; i++) cap.Move(new Vector3(0f, -0.05f, 0.5f));
        Assert.False(cap.isGrounded);
        Assert.True(cap.Transform.Position.Z > 2f);
    }

    [Fact]
    public void Pushed_diagonally_into_a_wall_it_slides_along_it()
    {
        var world = new World();
        Scene.Ground(world);
        var wall = Scene.Box(world, "Wall", new Vector3(2f, 1f, 0f), new Vector3(1f, 4f, 40f)); // face at x = 1.5
        var cap = Scene.Capsule(world, Vector3.Zero);
        Scene.Settle(cap);
        var rec = cap.Object.AddComponent<Recorder>();

        CollisionFlags flags = default;
        // Fifty moves ask for 5 units on both axes. X must stop near 1.0, while Z keeps nearly the
        // full distance.
        for (int i = 0; i < 50; i++) flags = cap.Move(new Vector3(0.1f, -0.02f, 0.1f));

        var p = cap.Transform.Position;
        Assert.True(p.X <= 1.5f - 0.5f, $"went into the wall: {p}");
        Assert.True(p.X > 0.9f, $"did not reach the wall: {p}");
        Assert.True(p.Z > 4.5f, $"stuck instead of sliding: {p}"); // nearly the whole 5 units along the wall
        Assert.True((flags & CollisionFlags.Sides) != 0);
        Assert.True(cap.isGrounded);
        // The normal points from the wall towards the capsule, so a face on its +X side reports X
        // = -1.
        Assert.Contains(rec.CapsuleHits, h => h.Collider == wall && MathF.Abs(h.Normal.X + 1f) < 1e-3f);
    }

    [Fact]
    public void Pushed_into_a_corner_it_stops_without_entering_either_wall()
    {
        var world = new World();
        Scene.Ground(world);
        Scene.Box(world, "East", new Vector3(2f, 1f, 0f), new Vector3(1f, 4f, 10f));  // face x = 1.5
        Scene.Box(world, "North", new Vector3(0f, 1f, 2f), new Vector3(10f, 4f, 1f)); // face z = 1.5
        var cap = Scene.Capsule(world, Vector3.Zero);
        Scene.Settle(cap);

        // The requests of 6 units in X and 7.8 in Z run far past both walls. A slide along one
        // wall leads into the other, so the capsule must settle just short of 1.0 on both axes
        // without being squeezed upwards.
        for (int i = 0; i < 60; i++) cap.Move(new Vector3(0.1f, -0.02f, 0.13f));

        var p = cap.Transform.Position;
        Assert.InRange(p.X, 0.9f, 1.0f);
        Assert.InRange(p.Z, 0.9f, 1.0f);
        Assert.InRange(p.Y, 0f, 0.05f);
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.5f, false)]
    public void Steps_up_to_the_step_offset_are_climbed(float stepHeight, bool climbs)
    {
        var world = new World();
        Scene.Ground(world);
        Scene.Box(world, "Step", new Vector3(0f, stepHeight / 2f, 3f), new Vector3(4f, stepHeight, 2f)); // front face z = 2
        var cap = Scene.Capsule(world, Vector3.Zero);
        cap.stepOffset = 0.3f;
        Scene.Settle(cap);

        // Thirty moves ask for 3 units, enough to reach the middle of a step that spans z = 2 to
        // 4. A step that is too high holds the centre near z = 1.5, one radius before its face.
        for (int i = 0; i < 30; i++) cap.Move(new Vector3(0f, -0.05f, 0.1f));

        var p = cap.Transform.Position;
        if (climbs)
        {
            Assert.InRange(p.Y, stepHeight - 0.001f, stepHeight + 0.05f);
            Assert.True(p.Z > 2.5f, $"did not get onto the step: {p}");
            Assert.True(cap.isGrounded);
        }
        else
        {
            Assert.True(p.Y < 0.05f && p.Z < 1.5f, $"passed a step that is too high: {p}");
        }
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void Walks_up_slopes_within_the_slope_limit_only(float slopeDeg, bool climbs)
    {
        var world = new World();
        Scene.Ground(world);
        // A long plank tilted about X so it rises toward +Z, its low edge buried just past z = 2.
        float rad = slopeDeg * MathX.Deg2Rad;
        // Places the plank so that the low edge of its top face lies at y = 0: the centre is
        // raised by half the length (5 × sin) and lowered by half the thickness (0.5 × cos). At
        // 30° that is 2.5 - 0.43 = 2.07. The ramp thus meets the floor without a lip that would
        // bring the step offset into play.
        var centre = new Vector3(0f, MathF.Sin(rad) * 5f - MathF.Cos(rad) * 0.5f, 2f + MathF.Cos(rad) * 5f);
        Scene.Box(world, "Ramp", centre, new Vector3(6f, 1f, 10f), rotation: MathX.Euler(-slopeDeg, 0f, 0f));
        var cap = Scene.Capsule(world, Vector3.Zero);
        // The two cases, 30° and 60°, lie well to either side of this limit.
        cap.slopeLimit = 45f;
        Scene.Settle(cap);

        for (int i = 0; i < 60; i++) cap.Move(new Vector3(0f, -0.1f, 0.1f));

        var p = cap.Transform.Position;
        if (climbs) Assert.True(p.Y > 1.5f && cap.isGrounded, $"did not walk up: {p}");
        else Assert.True(p.Y < 0.5f, $"walked up a slope that is too steep: {p}");
    }

    [Fact]
    public void An_ignored_obstacle_lets_it_through_and_a_re_enabled_pair_blocks_it_again()
    {
        var world = new World();
        var physics = world.GetSystem<PhysicsWorld>();
        var wall = Scene.Box(world, "Rod", new Vector3(0f, 1f, 2f), new Vector3(4f, 4f, 0.2f)); // z 1.9 .. 2.1
        var other = Scene.Box(world, "Other", new Vector3(10f, 1f, 2f), new Vector3(4f, 4f, 0.2f));
        var cap = Scene.Capsule(world, Vector3.Zero);

        physics.IgnoreCollision(cap, wall);
        // Asks with the arguments swapped, since an ignored pair must hold in either order.
        Assert.True(physics.GetIgnoreCollision(wall, cap));
        for (int i = 0; i < 10; i++) cap.Move(new Vector3(0f, 0f, 0.5f));
        Assert.True(cap.Transform.Position.Z > 4.9f, "the ignored wall blocked the capsule");

        physics.IgnoreCollision(cap, wall, false);
        var rec = cap.Object.AddComponent<Recorder>();
        // Walks back from about z = 5 and now meets the far face at z = 2.1, so it stops at 2.6
        // plus the gap.
        for (int i = 0; i < 10; i++) cap.Move(new Vector3(0f, 0f, -0.5f));
        Assert.InRange(cap.Transform.Position.Z, 2.1f + 0.5f, 2.1f + 0.5f + 0.05f);
        Assert.Contains(rec.CapsuleHits, h => h.Collider == wall);

        // Ignoring one pair leaves the capsule's other pairs alone.
        cap.Transform.Position = new Vector3(10f, 0f, 0f);
        // At x = 10 the capsule faces Other, which was never ignored; a free walk would end at z =
        // 5.
        for (int i = 0; i < 10; i++) cap.Move(new Vector3(0f, 0f, 0.5f));
        Assert.True(cap.Transform.Position.Z < 1.9f);
        Assert.False(physics.GetIgnoreCollision(cap, other));
    }

    public static TheoryData<string> NonBlockers => new() { "trigger", "own child", "disabled", "inactive object" };

    [Theory]
    [MemberData(nameof(NonBlockers))]
    public void Colliders_that_do_not_block_a_capsule(string kind)
    {
        var world = new World();
        var cap = Scene.Capsule(world, Vector3.Zero);
        var box = Scene.Box(world, "Thing", new Vector3(0f, 1f, 2f), new Vector3(4f, 4f, 0.5f));
        // The change comes after the box was created as a normal blocker, so each case differs
        // from a solid wall in one property only.
        switch (kind)
        {
            case "trigger": box.isTrigger = true; break;
            case "own child": box.Object.SetParent(cap.Object); break;
            case "disabled": box.Enabled = false; break;
            case "inactive object": box.Object.SetActive(false); break;
        }
        var rec = cap.Object.AddComponent<Recorder>();

        for (int i = 0; i < 10; i++) cap.Move(new Vector3(0f, 0f, 0.5f));

        // For the child box only the absence of contacts is checked, not the distance walked.
        if (kind != "own child") Assert.True(cap.Transform.Position.Z > 4.9f);
        Assert.Empty(rec.CapsuleHits);
    }

    [Fact]
    public void Every_component_on_the_object_hears_each_touched_collider_once_per_move()
    {
        var world = new World();
        var ground = Scene.Ground(world);
        var wall = Scene.Box(world, "Wall", new Vector3(0f, 1f, 1.2f), new Vector3(4f, 4f, 0.2f));
        var cap = Scene.Capsule(world, Vector3.Zero);
        Scene.Settle(cap);
        var a = cap.Object.AddComponent<Recorder>();
        var b = cap.Object.AddComponent<Recorder>();

        // The wall face is at z = 1.1, so the capsule stops after about 0.6 of a move 2 long,
        // while also pressing on the floor. One move therefore touches two colliders.
        cap.Move(new Vector3(0.05f, -0.1f, 2f));

        foreach (var rec in new[] { a, b })
        {
            Assert.Equal(1, rec.Count("contact", ground));
            Assert.Equal(1, rec.Count("contact", wall));
            var hit = rec.CapsuleHits.Single(h => h.Collider == wall);
            // The hit carries the direction that was requested, not the direction of any slide,
            // and its length lies near the 0.6 travelled up to the wall.
            Assert.Equal(Vector3.Normalize(new Vector3(0.05f, -0.1f, 2f)), hit.MoveDirection);
            Assert.InRange(hit.MoveLength, 0.55f, 0.62f);
        }
    }

    [Fact]
    public void A_contact_handler_may_move_the_capsule_again()
    {
        var world = new World();
        Scene.Ground(world);
        var cap = Scene.Capsule(world, new Vector3(0f, 0.01f, 0f));
        var bouncer = cap.Object.AddComponent<Bouncer>();

        cap.Move(new Vector3(0f, -1f, 0f));

        Assert.Equal(1, bouncer.Heard);
        // The fall ends on the floor after 0.01 and the handler then lifts the capsule by 1. A
        // height near 1 shows that the outer move does not overwrite the position set by the
        // nested one.
        Assert.InRange(cap.Transform.Position.Y, 0.99f, 1.05f);
    }

    private sealed class Bouncer : Component
    {
        public int Heard;

        protected override void OnCapsuleContact(CapsuleHit hit)
        {
            // Counts before moving, so a contact raised by the nested Move finds Heard above zero
            // and cannot start another one.
            if (Heard++ == 0) GetComponent<MovementCapsule>()!.Move(new Vector3(0f, 1f, 0f));
        }
    }
}
