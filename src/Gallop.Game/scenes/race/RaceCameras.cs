using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>The race camera that follows the rider, the end-of-run camera, and the fly-over before the start.</summary>
public static class RaceCameras
{
    public static void Build(RaceContext ctx)
    {
        var w = ctx.World;
        var mount = ctx.PlayerRoot;

        var main = w.CreateObject("Main Camera", ctx.Layout.PlayerStart + new Vector3(0, 3, -7));
        main.Tag = "MainCamera";
        main.Add(new Camera { fieldOfView = 62f, nearClipPlane = 0.3f, farClipPlane = 1500f });
        var follow = main.Add(new FollowCamera { target = mount.Transform, distance = 7f, height = 3.1f, lookAtHeight = 1.6f, positionDamping = 5f, rotationDamping = 6f });
        follow.Enabled = false; // the mission manager switches it on at the start

        // The end camera stands beside the finish line and watches the rider come in.
        var right = Vector3.Transform(Vector3.UnitX, ctx.FinishRotation);
        var fwd = Vector3.Transform(Vector3.UnitZ, ctx.FinishRotation);
        var other = w.CreateObject("OtherCam", ctx.FinishPosition + right * (ctx.Layout.RailOffset + 6f) + fwd * 14f + new Vector3(0, 4.5f, 0));
        other.Add(new Camera { fieldOfView = 50f, depth = 1f, farClipPlane = 1500f });
        other.Add(new LookAtTarget { target = mount.Transform, height = 1.4f });
        other.SetActive(false);

        var pathObj = w.CreateObject("CameraPath", ctx.Layout.PlayerStart + new Vector3(0, 30, 0));
        pathObj.Add(new Camera { fieldOfView = 55f, depth = 2f, farClipPlane = 1500f });
        var player = pathObj.Add(new CameraPathPlayer { duration = 14f, loop = true, playOnEnable = true });
        float len = ctx.Path.Length;
        for (int i = 0; i <= 6; i++)
        {
            float d = ctx.Layout.StartLine + len * i / 6f;
            var p = ctx.Path.PointAt(d) + ctx.Path.RightAt(d) * (ctx.Layout.RailOffset + 14f) + new Vector3(0, 16f + 6f * MathF.Sin(i), 0);
            player.points.Add(CameraPathPoint.Looking(p, ctx.Path.PointAt(d + 25f)));
        }
        pathObj.SetActive(false);

        ctx.Quest.MainCam = main;
        ctx.Quest.OtherCam = other;
        ctx.Quest.CameraPath = pathObj;
        ctx.Mount.MainCam = main;
        ctx.Mount.OtherCam = other;
    }
}

/// <summary>Keeps its object looking at a target (the end-of-run camera).</summary>
public sealed class LookAtTarget : Component
{
    public Transform? target;
    public float height = 1f;

    protected override void OnLateFrame()
    {
        if (target != null && target.Object.IsAlive) Transform.LookAt(target.Position + new Vector3(0, height, 0));
    }
}
