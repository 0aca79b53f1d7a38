using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// The track's surroundings: ground, dirt track, rails, start gates, finish banner, trees and stands.
/// (Minimal version: ground, track ribbon, rail colliders and gates.)
/// </summary>
public static class TrackEnvironment
{
    public static void Build(RaceContext ctx)
    {
        var w = ctx.World;
        var root = w.CreateObject("Environment");
        var ground = w.CreateObject("Ground", root);
        ground.Add(new BoxCollider { size = new Vector3(3000, 1, 3000), center = new Vector3(0, -0.5f, 0) });
        ground.Add(new MeshRenderer { mesh = Mesh.Plane(1200, 1200), color = new Vector4(0.42f, 0.68f, 0.30f, 1f), isStatic = true });

        var path = ctx.Path;
        float len = path.Length;
        const float step = 4f;
        for (float d = 0; d < len; d += step)
        {
            var p = path.PointAt(d + step / 2f);
            var rot = MathX.LookRotation(path.TangentAt(d + step / 2f));
            var strip = w.CreateObject("Track", root);
            strip.Transform.Position = p + new Vector3(0, 0.01f, 0);
            strip.Transform.Rotation = rot;
            strip.Add(new MeshRenderer { mesh = Mesh.Box(ctx.Layout.Width, 0.02f, step + 0.3f), color = new Vector4(0.72f, 0.55f, 0.38f, 1f), isStatic = true });
            for (int side = -1; side <= 1; side += 2)
            {
                var rail = w.CreateObject("Rail", root);
                rail.Transform.Position = p + path.RightAt(d + step / 2f) * (side * ctx.Layout.RailOffset);
                rail.Transform.Rotation = rot;
                rail.Add(new BoxCollider { size = new Vector3(0.3f, 1.2f, step + 0.2f), center = new Vector3(0, 0.6f, 0) });
                rail.Add(new MeshRenderer { mesh = Mesh.Box(0.12f, 0.12f, step + 0.1f), color = Vector4.One, isStatic = true }).Object.Transform.LocalPosition += Vector3.Zero;
            }
        }

        var gates = w.CreateObject("StartGates", ctx.Layout.PlayerStart);
        gates.Transform.Rotation = MathX.LookRotation(path.TangentAt(ctx.Layout.StartLine));
        gates.Add(new ClipAnimation { Enabled = false });
        gates.Add(new AudioSource { clip = SoundLibrary.Get("gate") });
        ctx.StartGates = gates;
    }
}
