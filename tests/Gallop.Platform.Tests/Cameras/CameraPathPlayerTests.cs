/*
 * Tests a camera path both as a function of time and as a running component. Make builds a
 * four-point path that drives a separate camera object. The first two tests call Evaluate at the
 * times TimeAtPoint gives, without stepping the world; the other two step it and watch PlayTime,
 * isPlaying, the camera's position and the finish callback.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Cameras;

public class CameraPathPlayerTests
{
    private static readonly Vector3 Centre = new(0, 0, 50);

    private static (World, CameraPathPlayer, SceneObject) Make(float duration = 4f, bool lookAt = true)
    {
        var world = new World();
        CameraPathPlayer path = null!;
        SceneObject cam = null!;
        world.Build(() =>
        {
            // The path sits on its own object and moves this one through cameraObject. Its fields
            // are filled inside Build, before it is enabled and starts to play.
            cam = world.CreateObject("FlyCam");
            path = world.CreateObject("CameraPath").AddComponent<CameraPathPlayer>();
            path.cameraObject = cam;
            path.duration = duration;
            Vector3[] at = [new(0, 20, 0), new(40, 15, 30), new(10, 25, 90), new(-30, 10, 60)];
            foreach (var p in at)
                path.points.Add(lookAt ? CameraPathPoint.Looking(p, Centre) : CameraPathPoint.Facing(p, MathX.Euler(20, p.X, 0)));
        });
        return (world, path, cam);
    }

    [Fact]
    public void Passes_through_every_control_point_looking_at_its_target()
    {
        var (_, path, _) = Make();
        Assert.Equal(0f, path.TimeAtPoint(0));
        Assert.Equal(path.duration, path.TimeAtPoint(3), 4);
        for (int i = 0; i < path.points.Count; i++)
        {
            var (pos, rot) = path.Evaluate(path.TimeAtPoint(i));
            Assert.True(Vector3.Distance(path.points[i].Position, pos) < 1e-3f, $"point {i}: {pos}");
            var look = Vector3.Normalize(Centre - pos);
            // A dot product above 0.999 allows about 2.5 degrees between the view direction and
            // the target.
            Assert.True(Vector3.Dot(look, Vector3.Transform(Vector3.UnitZ, rot)) > 0.999f, $"point {i} looks away");
        }
        // Only the order of the inner points is checked, not their exact times.
        Assert.True(path.TimeAtPoint(1) < path.TimeAtPoint(2));
    }

    [Fact]
    public void Authored_rotations_are_met_at_their_points()
    {
        var (_, path, _) = Make(lookAt: false);
        for (int i = 0; i < path.points.Count; i++)
        {
            var (_, rot) = path.Evaluate(path.TimeAtPoint(i));
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(rot, path.points[i].Rotation)) > 0.9999f, $"point {i}");
        }
    }

    [Fact]
    public void Plays_when_enabled_moves_the_camera_and_finishes_once_at_the_last_point()
    {
        var (world, path, cam) = Make(duration: 1f);
        int finished = 0;
        path.onFinished = () => finished++;
        world.Step(1 / 60f);
        Assert.True(path.isPlaying);
        // With the first step this makes 31 frames, about half of the 1 s path; the 60 that follow
        // carry it past the end.
        world.Run(30);
        var mid = cam.Transform.Position;
        Assert.NotEqual(path.points[0].Position, mid);
        Assert.Equal(0, finished);

        world.Run(60);
        Assert.False(path.isPlaying);
        Assert.Equal(1, finished);
        Assert.True(Vector3.Distance(path.points[^1].Position, cam.Transform.Position) < 1e-3f);

        path.Play();
        path.Stop();
        world.Run(90);
        Assert.Equal(1, finished); // a stopped play never finishes
    }

    [Fact]
    public void Runs_on_game_time_unless_told_to_use_real_time_and_loops_without_finishing()
    {
        var (world, path, _) = Make(duration: 1f);
        int finished = 0;
        path.onFinished = () => finished++;
        world.Step(1 / 60f);
        world.Time.TimeScale = 0f;
        float before = path.PlayTime;
        world.Run(30);
        Assert.Equal(before, path.PlayTime);

        path.useUnscaledTime = true;
        path.loop = true;
        // 150 frames are about 2.5 s of real time, so the 1 s path wraps twice while game time
        // still stands still. PlayTime must stay within one pass.
        world.Run(150);
        Assert.True(path.isPlaying);
        Assert.Equal(0, finished);
        Assert.InRange(path.PlayTime, 0f, 1f);
    }
}
