using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Physics;

public class RaycastTests
{
    /// <summary>Things along +Z from the origin: a trigger at 2, a box on layer 8 at 4, a sphere at 7, a capsule at 10, a far box at 300.</summary>
    private static (World World, PhysicsWorld Physics, Collider[] Things) Lane()
    {
        var world = new World();
        var trigger = Scene.Box(world, "Gate", new Vector3(0f, 0f, 2f), new Vector3(2f, 2f, 0.2f), trigger: true);
        var box = Scene.Box(world, "Crate", new Vector3(0f, 0f, 4.5f), new Vector3(1f, 1f, 1f));
        box.Object.Layer = 8;
        var sphere = world.CreateObject("Ball", new Vector3(0f, 0f, 7.5f)).AddComponent<SphereCollider>();
        var capsule = world.CreateObject("Post", new Vector3(0f, 0f, 10.25f)).AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        var far = Scene.Box(world, "Far", new Vector3(0f, 0f, 300.5f), new Vector3(1f, 1f, 1f));
        return (world, world.GetSystem<PhysicsWorld>(), new Collider[] { trigger, box, sphere, capsule, far });
    }

    [Theory]
    [InlineData(~0, false, 1, 4f)]                 // the crate: the trigger is skipped
    [InlineData(~0, true, 0, 1.9f)]                // the trigger counts when asked for
    [InlineData(~(1 << 8), false, 2, 7f)]          // the crate's layer masked out: the ball
    [InlineData(1 << 0, true, 0, 1.9f)]            // only the default layer
    [InlineData(1 << 8, false, 1, 4f)]             // only layer 8
    public void Returns_the_nearest_hit_that_passes_the_mask_and_trigger_filter(int mask, bool triggers, int expected, float distance)
    {
        var (_, physics, things) = Lane();

        Assert.True(physics.Raycast(new Ray(new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 3f)), out var hit, 1000f, mask, triggers));

        Assert.Same(things[expected], hit.Collider);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, distance), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 4);
    }

    [Fact]
    public void Length_limits_and_far_hits_through_the_grid()
    {
        var (world, physics, things) = Lane();
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        Assert.False(physics.Raycast(ray, out _, 3.9f));
        Assert.True(physics.Raycast(ray, out var hit, 4.1f));
        Assert.Same(things[1], hit.Collider);

        // Past everything near, across many empty cells.
        Assert.True(physics.Raycast(new Ray(new Vector3(0f, 0f, 20f), Vector3.UnitZ), out hit));
        Assert.Same(things[4], hit.Collider);
        Assert.Equal(280f, hit.Distance, 3);

        // A ray that starts inside a collider does not see it.
        Assert.True(physics.Raycast(new Ray(new Vector3(0f, 0f, 4.5f), Vector3.UnitZ), out hit));
        Assert.Same(things[2], hit.Collider);

        var all = new List<RaycastHit>();
        Assert.Equal(5, physics.RaycastAll(new Ray(new Vector3(0f, 0f, -1f), Vector3.UnitZ), all, includeTriggers: true));
        Assert.Equal(things, all.Select(h => h.Collider));
        Assert.Equal(new[] { 2.9f, 5f, 8f, 11f, 301f }, all.Select(h => MathF.Round(h.Distance, 3)));

        things[2].Enabled = false;
        Assert.True(physics.Raycast(new Ray(new Vector3(0f, 0f, 6f), Vector3.UnitZ), out hit));
        Assert.Same(things[3], hit.Collider);
        Assert.False(physics.Raycast(new Ray(Vector3.Zero, Vector3.Zero), out _));
        Assert.False(world.GetSystem<PhysicsWorld>().Raycast(new Ray(Vector3.Zero, -Vector3.UnitZ), out _));
    }

    [Fact]
    public void Hits_oriented_and_scaled_shapes_where_they_are()
    {
        var world = new World();
        var physics = world.GetSystem<PhysicsWorld>();
        // A 2 × 2 × 2 box turned 45° about Y: its nearest edge is √2 from its centre.
        Scene.Box(world, "Diamond", new Vector3(0f, 0f, 10f), new Vector3(2f, 2f, 2f), rotation: MathX.Euler(0f, 45f, 0f));
        // A unit sphere scaled by 3 has radius 1.5.
        var ball = world.CreateObject("Ball", new Vector3(5f, 0f, 10f));
        ball.Transform.LocalScale = new Vector3(3f);
        ball.AddComponent<SphereCollider>();
        // A capsule laid along X by rotating its object.
        var log = world.CreateObject("Log", new Vector3(0f, -5f, 10f));
        log.Transform.Rotation = MathX.Euler(0f, 0f, 90f);
        var logCap = log.AddComponent<CapsuleCollider>();
        logCap.height = 6f;

        Assert.True(physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit));
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), hit.Normal.Z, 3);

        Assert.True(physics.Raycast(new Ray(new Vector3(5f, 0f, 0f), Vector3.UnitZ), out hit));
        Assert.Equal(8.5f, hit.Distance, 3);

        // Across the log's length, 2.4 from its middle: still on the round body (half length 3).
        Assert.True(physics.Raycast(new Ray(new Vector3(2.4f, -5f, 0f), Vector3.UnitZ), out hit));
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.False(physics.Raycast(new Ray(new Vector3(3.1f, -5f, 0f), Vector3.UnitZ), out hit), $"{hit.Collider} {hit.Distance} {hit.Point}");
    }

    [Theory]
    [InlineData(~0, false, new[] { "Crate", "Ball" })]
    [InlineData(~0, true, new[] { "Gate", "Crate", "Ball" })]
    [InlineData(1 << 8, true, new[] { "Crate" })]
    public void Overlap_sphere_finds_what_it_touches_through_the_filters(int mask, bool triggers, string[] expected)
    {
        var (_, physics, _) = Lane();
        var found = new List<Collider>();

        // Reaches from z = 0.9 to 7.1: the gate, the crate and the ball's near side at 7, not the post at 10.
        int n = physics.OverlapSphere(new Vector3(0f, 0f, 4f), 3.1f, found, mask, triggers);

        Assert.Equal(expected.Length, n);
        Assert.Equal(expected.OrderBy(x => x), found.Select(c => c.Object.Name).OrderBy(x => x));
    }
}
