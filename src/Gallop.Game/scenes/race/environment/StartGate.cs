using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>
/// The starting stalls: a row of bays across the track, one round each racer's lane, with double front doors that
/// swing open when the gates' "open" clip plays. Not static: the gates are hidden a moment after the start.
/// </summary>
public static class StartGate
{
    public const string OpenClip = GateDoors.OpenClip;
    public const float OpenLength = 0.8f;
    /// <summary>Where the front doors stand ahead of a racer's start position, and the back of the bays behind it.</summary>
    public const float Front = 1.7f, Back = -2.0f;
    private const float Top = 2.75f;

    private static readonly Vector4 Frame = new(0.16f, 0.46f, 0.28f, 1f);
    private static readonly Vector4 Pad = new(0.95f, 0.95f, 0.92f, 1f);

    public static SceneObject Build(RaceContext ctx, SceneObject parent)
    {
        var w = ctx.World;
        var layout = ctx.Layout;
        var gates = w.CreateObject("StartGates", layout.PlayerStart, parent);
        gates.Transform.Rotation = MathX.LookRotation(layout.Path.TangentAt(layout.StartLine));
        var anim = gates.Add(new ClipAnimation { Enabled = false, playAutomatically = true });
        var open = new AnimationClip(OpenClip, OpenLength, WrapMode.ClampForever);
        anim.AddClip(open);
        anim.clip = open;
        gates.Add(new AudioSource { clip = SoundLibrary.Get("gate") });

        // Bays are laid out in the gates' own frame, whose origin is the player's start (not the centre line).
        float shift = -layout.PlayerLane;
        var edges = BayEdges(ctx);
        float left = edges[0], right = edges[^1];

        var frame = new MeshWriter("Start Gate Frame");
        for (int i = 0; i < edges.Count; i++)
        {
            float x = edges[i] + shift;
            bool outer = i == 0 || i == edges.Count - 1;
            float t = outer ? 0.22f : 0.14f;
            frame.Beam(new Vector3(x, 0, Front + 0.1f), new Vector3(x, Top, Front + 0.1f), new Vector2(t, t), Frame);
            frame.Beam(new Vector3(x, 0, Back), new Vector3(x, Top, Back), new Vector2(t, t), Frame);
            // Padded partitions between bays; the outer sides are closed panels.
            frame.Add(Shapes.Cube, new Vector3(x, outer ? 1.3f : 1.15f, (Front + Back) * 0.5f), Quaternion.Identity,
                new Vector3(outer ? 0.12f : 0.09f, outer ? 2.1f : 1.1f, Front - Back), outer ? Frame : Pad);
            frame.Add(Shapes.Cube, new Vector3(x, 1.75f, (Front + Back) * 0.5f), Quaternion.Identity, new Vector3(0.1f, 0.08f, Front - Back), Palette.White);
            if (outer)
            {
                // Big transport wheels at the ends, as on a real set of stalls.
                float wx = x + (i == 0 ? -0.3f : 0.3f);
                for (int k = 0; k < 2; k++)
                {
                    float z = k == 0 ? Front - 0.4f : Back + 0.4f;
                    frame.Add(Shapes.Cylinder10, new Vector3(wx, 0.55f, z), MathX.Euler(0, 0, 90), new Vector3(0.55f, 0.2f, 0.55f), Palette.Black);
                    frame.Add(Shapes.Cylinder10, new Vector3(wx + (i == 0 ? -0.08f : 0.08f), 0.55f, z), MathX.Euler(0, 0, 90), new Vector3(0.3f, 0.12f, 0.3f), Palette.Rock);
                }
            }
        }
        float span = right - left;
        float cx = (left + right) * 0.5f + shift;
        // The top: a deep box beam over the bays with a white trim and a number board per bay.
        frame.Add(Shapes.Cube, new Vector3(cx, Top + 0.2f, (Front + Back) * 0.5f + 0.05f), Quaternion.Identity, new Vector3(span + 0.5f, 0.45f, Front - Back + 0.35f), Frame);
        frame.Add(Shapes.Cube, new Vector3(cx, Top - 0.06f, Front + 0.25f), Quaternion.Identity, new Vector3(span + 0.5f, 0.08f, 0.06f), Palette.White);
        frame.Add(Shapes.Cube, new Vector3(cx, Top + 0.45f, (Front + Back) * 0.5f + 0.05f), Quaternion.Identity, new Vector3(span + 0.6f, 0.06f, Front - Back + 0.45f), Palette.White);
        for (int i = 0; i + 1 < edges.Count; i++)
        {
            float mid = (edges[i] + edges[i + 1]) * 0.5f + shift;
            var colour = Palette.Bright[i % Palette.Bright.Length];
            frame.Add(Shapes.Cube, new Vector3(mid, Top + 0.2f, Front + 0.36f), Quaternion.Identity, new Vector3(0.55f, 0.32f, 0.04f), colour);
            frame.Add(Shapes.Cube, new Vector3(mid, Top + 0.2f, Back - 0.14f), Quaternion.Identity, new Vector3(0.55f, 0.32f, 0.04f), colour);
        }
        var frameObj = w.CreateObject("Frame", gates);
        frameObj.Add(new MeshRenderer { mesh = frame.ToMesh() });

        var doors = gates.Add(new GateDoors());
        for (int i = 0; i + 1 < edges.Count; i++)
        {
            float a = edges[i] + shift, b = edges[i + 1] + shift;
            float leaf = (b - a) * 0.5f - 0.07f;
            var colour = Palette.Bright[i % Palette.Bright.Length];
            doors.doors.Add(Door(w, gates, $"Door{i + 1}L", new Vector3(a + 0.07f, 0, Front), leaf, +1, colour));
            doors.doors.Add(Door(w, gates, $"Door{i + 1}R", new Vector3(b - 0.07f, 0, Front), leaf, -1, colour));
        }
        return gates;
    }

    /// <summary>A door leaf hinged at its object's origin, reaching <paramref name="leaf"/> metres toward <paramref name="dir"/> (±X).</summary>
    private static GateDoor Door(World w, SceneObject gates, string name, Vector3 hinge, float leaf, int dir, Vector4 colour)
    {
        var m = new MeshWriter(name);
        float x0 = 0f, x1 = dir * leaf, xm = dir * leaf * 0.5f;
        var silver = new Vector4(0.86f, 0.88f, 0.90f, 1f);
        // Frame of the leaf, a solid lower panel in the bay's colour, and an open grille above it.
        m.Beam(new Vector3(x0, 0.35f, 0), new Vector3(x0, 2.1f, 0), new Vector2(0.07f, 0.07f), silver);
        m.Beam(new Vector3(x1, 0.35f, 0), new Vector3(x1, 2.1f, 0), new Vector2(0.07f, 0.07f), silver);
        m.Beam(new Vector3(x0, 2.1f, 0), new Vector3(x1, 2.1f, 0), new Vector2(0.07f, 0.07f), silver);
        m.Add(Shapes.Cube, new Vector3(xm, 0.95f, 0), Quaternion.Identity, new Vector3(leaf, 1.15f, 0.05f), colour);
        m.Add(Shapes.Cube, new Vector3(xm, 1.2f, -0.01f), Quaternion.Identity, new Vector3(leaf * 0.55f, 0.3f, 0.06f), Pad);
        for (int k = 1; k <= 3; k++)
        {
            float x = dir * leaf * k / 4f;
            m.Beam(new Vector3(x, 1.55f, 0), new Vector3(x, 2.1f, 0), new Vector2(0.035f, 0.035f), silver);
        }
        var obj = w.CreateObject(name, hinge, gates);
        obj.Add(new MeshRenderer { mesh = m.ToMesh() });
        return new GateDoor(obj.Transform, dir);
    }

    /// <summary>Bay edges across the track (lateral offsets from the centre line): halfway between neighbouring
    /// lanes, and the track's edges at the ends.</summary>
    public static List<float> BayEdges(RaceContext ctx)
    {
        var layout = ctx.Layout;
        var lanes = new List<float>(layout.OpponentLanes) { layout.PlayerLane };
        lanes.Sort();
        float half = layout.Width * 0.5f;
        var edges = new List<float> { MathF.Min(-half, lanes[0] - 0.9f) };
        for (int i = 0; i + 1 < lanes.Count; i++)
            if (lanes[i + 1] - lanes[i] > 0.5f) edges.Add((lanes[i] + lanes[i + 1]) * 0.5f);
        edges.Add(MathF.Max(half, lanes[^1] + 0.9f));
        return edges;
    }
}
