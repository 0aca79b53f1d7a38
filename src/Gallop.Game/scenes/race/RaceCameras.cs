using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Game.Cameras;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>The race camera that follows the rider, the end-of-run camera, and the fly-over before the start.</summary>
public static class RaceCameras
{
    public static void Build(RaceContext ctx)
    {
        var w = ctx.World;
        var mount = ctx.PlayerRoot;

        var map = new CourseMap(ctx.Layout);
        var main = w.CreateObject("Main Camera", ctx.Layout.PlayerStart + new Vector3(0, 3, -7));
        main.Tag = "MainCamera";
        main.Add(new Camera { fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1500f });
        // Low and close behind: horse and rider fill the lower middle, the track opens up above them.
        var follow = main.Add(new FollowCamera { target = mount.Transform, distance = 6.0f, height = 2.55f, lookAtHeight = 1.95f, positionDamping = 5f, rotationDamping = 6f });
        follow.Enabled = false; // the mission manager switches it on at the start
        main.Add(new GateCamera { follow = follow, mount = ctx.Mount, gates = ctx.StartGates });

        // The end camera stands on the infield just past the finish, so the rider comes in with the stands behind.
        var right = Vector3.Transform(Vector3.UnitX, ctx.FinishRotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, ctx.FinishRotation);
        var other = w.CreateObject("OtherCam", ctx.FinishPosition + right * (map.InfieldSide * (ctx.Layout.RailOffset + 9f)) + fwd * 18f + new Vector3(0, 5f, 0));
        other.Add(new Camera { fieldOfView = 48f, depth = 1f, farClipPlane = 1500f });
        other.Add(new LookAtTarget { target = mount.Transform, height = 1.4f });
        other.SetActive(false);

        var pathObj = w.CreateObject("CameraPath", ctx.Layout.PlayerStart + new Vector3(0, 30, 0));
        pathObj.Add(new Camera { fieldOfView = 55f, depth = 2f, farClipPlane = 1500f });
        float len = ctx.Path.Length;
        var player = pathObj.Add(new CameraPathPlayer { duration = Math.Clamp(len / 42f, 14f, 28f), loop = true, playOnEnable = true });
        FlyOver(ctx, map, player.points);
        pathObj.SetActive(false);

        ctx.Quest.MainCam = main;
        ctx.Quest.OtherCam = other;
        ctx.Quest.CameraPath = pathObj;
        ctx.Mount.MainCam = main;
        ctx.Mount.OtherCam = other;
    }

    /// <summary>
    /// One sweep round the lap: high over the infield near the start, dipping low along the far side, rising again
    /// and coming down behind the start gates. The last point repeats the first, so the loop has no jump.
    /// </summary>
    private static void FlyOver(RaceContext ctx, CourseMap map, List<CameraPathPoint> points)
    {
        var path = ctx.Path;
        float len = path.Length;
        float rail = ctx.Layout.RailOffset;
        float inside = map.InfieldSide;
        const int count = 10;
        for (int i = 0; i <= count; i++)
        {
            int k = i % count;
            float d = ctx.Layout.StartLine + 25f + len * k / count;
            float wave = 0.5f - 0.5f * MathF.Cos(MathF.Tau * k / count); // 0 at the start, 1 half a lap on
            float height = 17f - 9f * wave;
            float lateral = inside * (rail + 20f - 10f * wave);
            var at = path.OffsetPoint(d, lateral) + new Vector3(0, height, 0);
            // Look ahead and across the track, toward the scenery beyond the outer rail.
            var look = path.OffsetPoint(d + 60f, -inside * rail * 1.5f) + new Vector3(0, 1.5f, 0);
            points.Add(CameraPathPoint.Looking(at, look));
        }
    }
}
