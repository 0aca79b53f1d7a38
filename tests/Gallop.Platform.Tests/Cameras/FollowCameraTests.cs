/*
 * Tests a camera that trails a target at a set distance and height. Make places the camera far
 * from its goal, the tests step the world, and AssertBehind works out the expected pose from the
 * target and the camera's own settings. The cases cover gradual approach, an immediate snap, and
 * which clock drives the movement.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Cameras;

public class FollowCameraTests
{
    private static (World, FollowCamera, SceneObject) Make(bool snap = false)
    {
        var world = new World();
        FollowCamera follow = null!;
        SceneObject rider = null!;
        world.Build(() =>
        {
            rider = world.CreateObject("Rider", new Vector3(10, 0, 20));
            // About 93 units from the goal, so a single step can show movement without arrival.
            var cam = world.CreateObject("Camera", new Vector3(-40, 30, -60));
            follow = cam.AddComponent<FollowCamera>();
            follow.target = rider.Transform;
            follow.snapOnEnable = snap;
        });
        return (world, follow, rider);
    }

    private static void AssertBehind(FollowCamera f, Transform target, float tolerance)
    {
        // The heading is flattened to the ground plane, so a pitched target does not raise or
        // lower the expected spot. A target facing straight up or down has no heading and cannot
        // be used here.
        var heading = Vector3.Normalize(new Vector3(target.Forward.X, 0, target.Forward.Z));
        var expected = target.Position - heading * f.distance + Vector3.UnitY * f.height;
        Assert.True(Vector3.Distance(expected, f.Transform.Position) < tolerance, $"camera at {f.Transform.Position}, expected {expected}");
        var look = Vector3.Normalize(target.Position + Vector3.UnitY * f.lookAtHeight - f.Transform.Position);
        Assert.True(Vector3.Dot(look, f.Transform.Forward) > 0.999f, "camera does not look at the target");
    }

    [Fact]
    public void Converges_behind_the_target_and_follows_a_turn()
    {
        var (world, follow, rider) = Make();
        world.Step(1 / 60f);
        Assert.True(Vector3.Distance(follow.Transform.Position, new Vector3(-40, 30, -60)) > 1f, "moved toward the target");
        // The goal is 6.5 behind the rider at (10, 0, 20), which faces +Z, and 3 above it: (10, 3,
        // 13.5).
        Assert.True(Vector3.Distance(follow.Transform.Position, new Vector3(10, 3, 13.5f)) > 5f, "did not jump there");

        world.Run(240);
        AssertBehind(follow, rider.Transform, 0.01f);

        rider.Transform.Rotation = MathX.Euler(0, 90, 0); // now facing +X
        rider.Transform.Position += new Vector3(5, 0, 0);
        world.Run(240);
        AssertBehind(follow, rider.Transform, 0.01f);
        // The rider is now at X 15 facing +X, so the camera belongs near 15 - 6.5 = 8.5, below the
        // limit of 9.
        Assert.True(follow.Transform.Position.X < rider.Transform.Position.X - 6f);
    }

    [Fact]
    public void Snaps_into_place_on_enable_when_asked()
    {
        var (world, follow, rider) = Make(snap: true);
        world.Step(1 / 60f);
        AssertBehind(follow, rider.Transform, 1e-3f);
    }

    [Fact]
    public void Stands_still_while_game_time_is_stopped_unless_on_real_time()
    {
        var (world, follow, _) = Make();
        // One step leaves the camera far from its goal, so it still has a reason to move when time
        // stops.
        world.Step(1 / 60f);
        world.Time.TimeScale = 0f;
        var before = follow.Transform.Position;
        world.Run(30);
        Assert.Equal(before, follow.Transform.Position);

        follow.useUnscaledTime = true;
        world.Run(30);
        Assert.NotEqual(before, follow.Transform.Position);
    }
}
