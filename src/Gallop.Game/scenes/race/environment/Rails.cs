using System.Runtime.CompilerServices;
using System.Numerics;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>White running rails on both sides of the track, and the solid walls the mount slides along.</summary>
public static class Rails
{
    public const float PostSpacing = 3f;
    public const float PostHeight = 1.15f;
    /// <summary>Taller than the rail itself: a horse jumping beside the rail must not clear it.</summary>
    public const float WallHeight = 4f;
    public const float WallThickness = 0.3f;

    private static readonly Vector2 TopBar = new(0.10f, 0.15f);
    private static readonly Vector2 LowBar = new(0.07f, 0.11f);

    public static void Build(World world, SceneObject parent, MeshWriter w, TrackLayout layout)
    {
        var path = layout.Path;
        int n = Math.Max(8, (int)MathF.Round(path.Length / PostSpacing));
        var walls = world.CreateObject("Rails", parent);
        for (int side = -1; side <= 1; side += 2)
        {
            float lat = side * layout.RailOffset;
            // Posts are a few pixels wide past the near distance: the bars alone carry the rail there.
            w.Detail = Detail.Near;
            for (int i = 0; i < n; i++)
            {
                var p = path.OffsetPoint(path.Length * i / n, lat);
                w.Beam(p, p + new Vector3(0, PostHeight, 0), new Vector2(0.13f, 0.13f), Palette.White);
            }
            w.Detail = Detail.All;
            // The bars sit on the track side of the posts, as on a real running rail.
            var steps = PathSteps.Along(path, maxTurnDegrees: 2.5f, maxStep: 15f);
            Bar(w, path, steps, lat - side * 0.1f, 1.04f, TopBar);
            Bar(w, path, steps, lat - side * 0.09f, 0.58f, LowBar);
            Walls(world, walls, path, lat);
        }
    }

    /// <summary>A square tube along the rail, flat-shaded, closed round the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Bar(MeshWriter w, TrackPath path, List<float> steps, float lat, float height, Vector2 size)
    {
        int n = steps.Count;
        int first = w.VertexCount;
        var hx = size.X * 0.5f;
        var hy = size.Y * 0.5f;
        for (int i = 0; i < n; i++)
        {
            float d = steps[i];
            var c = path.OffsetPoint(d, lat) + new Vector3(0, height, 0);
            var r = path.RightAt(d);
            var up = Vector3.UnitY;
            // Corners: 0 top-left, 1 top-right, 2 bottom-right, 3 bottom-left; two copies each for flat faces.
            Vector3 tl = c - r * hx + up * hy, tr = c + r * hx + up * hy, br = c + r * hx - up * hy, bl = c - r * hx - up * hy;
            var top = Palette.White;
            var shade = Palette.OffWhite;
            // Side normals lean upward so the rail stays white on its shaded side, as painted rails do in sunlight.
            var rn = Vector3.Normalize(r + up * 1.2f);
            var ln = Vector3.Normalize(-r + up * 1.2f);
            w.Vertex(tl, up, top); w.Vertex(tr, up, top);           // top face
            w.Vertex(tr, rn, top); w.Vertex(br, rn, shade);         // right face
            w.Vertex(br, -up, shade); w.Vertex(bl, -up, shade);     // bottom face
            w.Vertex(bl, ln, shade); w.Vertex(tl, ln, top);         // left face
        }
        for (int i = 0; i < n; i++)
        {
            int a = first + i * 8, b = first + (i + 1) % n * 8;
            w.Quad(a + 0, a + 1, b + 1, b + 0, Vector3.UnitY);
            var r = path.RightAt(steps[i]);
            w.Quad(a + 2, a + 3, b + 3, b + 2, r);
            w.Quad(a + 4, a + 5, b + 5, b + 4, -Vector3.UnitY);
            w.Quad(a + 6, a + 7, b + 7, b + 6, -r);
        }
    }

    /// <summary>
    /// Solid boxes along the rail line. Straight runs become one long box; bends are cut wherever the chord strays
    /// more than a few centimetres from the rail, and neighbours overlap so the wall has no gaps.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Walls(World world, SceneObject parent, TrackPath path, float lat)
    {
        const float probe = 1f, maxStray = 0.04f, maxLength = 40f;
        int n = Math.Max(16, (int)MathF.Round(path.Length / probe));
        var pts = new Vector3[n];
        for (int i = 0; i < n; i++) pts[i] = path.OffsetPoint(path.Length * i / n, lat);
        int start = 0;
        while (start < n)
        {
            int end = start + 1;
            while (end + 1 <= n && Straight(pts, start, end + 1, n, maxStray) && Vector3.Distance(pts[start], pts[(end + 1) % n]) < maxLength) end++;
            var a = pts[start];
            var b = pts[end % n];
            var dir = b - a;
            float len = dir.Length();
            var wall = world.CreateObject("Rail", (a + b) * 0.5f, parent);
            wall.Transform.Rotation = MathX.LookRotation(dir / len);
            wall.Add(new BoxCollider { size = new Vector3(WallThickness, WallHeight, len + 0.4f), center = new Vector3(0, WallHeight * 0.5f, 0) });
            start = end;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Straight(Vector3[] pts, int from, int to, int n, float maxStray)
    {
        var a = pts[from];
        var b = pts[to % n];
        var ab = b - a;
        float len = ab.Length();
        if (len < 1e-4f) return false;
        var dir = ab / len;
        for (int k = from + 1; k < to; k++)
        {
            var ap = pts[k % n] - a;
            if ((ap - dir * Vector3.Dot(ap, dir)).Length() > maxStray) return false;
        }
        return true;
    }
}
