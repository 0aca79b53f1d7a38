using System.Numerics;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;
using static Gallop.Game.Scenes.NatureProps;

namespace Gallop.Game.Scenes.Level1;

/// <summary>
/// The valley's land: a long green basin running north from the way in, a dirt path winding up it past a pond,
/// woods and rocks along both sides, hills and mountains beyond, the bramble patch and the bog (both hurt), and
/// the high ledge where the big reptile stands. Static pieces go into a few large meshes.
/// </summary>
internal static class ValleyGrounds
{
    public static readonly Vector3 Pond = new(22f, 0, 34f);
    public static readonly Vector3 Ledge = new(-26f, 0, 118f);
    public const float Length = 170f;
    /// <summary>The land's edge: an ellipse along the valley, at the foot of its side hills and short of the woods at either end.</summary>
    public static readonly Vector3 EdgeCentre = new(0, 0, 85f);
    public const float EdgeHalfWidth = 100f, EdgeHalfLength = 150f;

    /// <summary>How far the side hills' feet reach inside the edge: a rider stopped by it stands at a hill's foot.</summary>
    public const float HillFootInside = 1.5f;

    /// <summary>The long hills along both sides, each set out from the path until its foot meets the edge.</summary>
    public static readonly IReadOnlyList<SideHill> SideHills = PlaceSideHills();

    /// <summary>The path's centre at a distance north of the way in.</summary>
    public static Vector3 Path(float z) => new(MathF.Sin(z * 0.035f) * 9f - 2f, 0, z);

    public static void Build(World w, SceneObject root, IReadOnlyList<(Vector3 At, float Radius)> keepClear)
    {
        Light(w.GetSystem<RenderWorld>().Settings);
        var ground = w.CreateObject("Terrain", root);
        ground.Add(new BoxCollider { size = new Vector3(2000, 1, 2000), center = new Vector3(0, -0.5f, 0) });

        var m = new MeshWriter("Valley");
        var rng = new Random(9107);
        Grass(m);
        PathStrip(m);
        PondBuild(m);
        LedgeBuild(w, root, m);
        Woods(w, root, m, rng, keepClear);
        Horizon(m, rng);
        WorldEdge.Build(w, root, EdgeCentre, EdgeHalfWidth, EdgeHalfLength);
        var dressing = w.CreateObject("Dressing", root);
        m.Emit(w, dressing, CellGrid.ForCourse(new Vector3(0, 0, Length / 2), Length / 2 + 20f));
    }

    private static void Light(RenderSettings s)
    {
        // Late afternoon: a warmer sun lower in the sky than at the ranch.
        s.SunDirection = new Vector3(0.5f, -0.62f, 0.6f);
        s.SunColor = new Vector3(0.80f, 0.68f, 0.50f);
        s.AmbientColor = new Vector3(0.55f, 0.60f, 0.68f);
        s.SkyTopColor = new Vector3(0.26f, 0.46f, 0.84f);
        s.SkyHorizonColor = new Vector3(0.92f, 0.86f, 0.78f);
        s.FogColor = new Vector3(0.86f, 0.84f, 0.80f);
        s.FogStart = 90f;
        s.FogEnd = 700f;
        s.ShadowStrength = 0.45f;
        s.GroundHeight = 0f;
    }

    private static void Grass(MeshWriter m)
    {
        const float cell = 10f, half = 600f;
        int n = (int)(2 * half / cell);
        var up = Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                float x0 = -half + i * cell, z0 = -half + j * cell + Length / 2;
                int a = m.Vertex(new Vector3(x0, 0, z0), up, Tint(x0, z0));
                int b = m.Vertex(new Vector3(x0 + cell, 0, z0), up, Tint(x0 + cell, z0));
                int c = m.Vertex(new Vector3(x0 + cell, 0, z0 + cell), up, Tint(x0 + cell, z0 + cell));
                int d = m.Vertex(new Vector3(x0, 0, z0 + cell), up, Tint(x0, z0 + cell));
                m.Quad(a, b, c, d, up);
            }
        }
    }

    private static Vector4 Tint(float x, float z)
    {
        float n = Noise.Signed(x * 0.02f, z * 0.02f);
        // Drier, yellower grass up the valley's sides.
        float side = Math.Clamp((MathF.Abs(x - Path(z).X) - 20f) / 40f, 0f, 1f);
        var c = Palette.Mix(Palette.GrassInfield, Palette.Grass, 0.5f + n * 1.4f);
        c = Palette.Mix(c, new Vector4(0.62f, 0.68f, 0.32f, 1f), side * 0.45f);
        return Palette.Scale(c, 1f + Noise.Signed(x * 0.1f + 3f, z * 0.1f) * 0.08f);
    }

    private static void PathStrip(MeshWriter m)
    {
        var up = Vector3.UnitY;
        int prevL = -1, prevR = -1;
        for (float z = -14f; z <= Length; z += 2f)
        {
            var p = Path(z);
            var ahead = Path(z + 1f) - p;
            var right = Vector3.Normalize(new Vector3(ahead.Z, 0, -ahead.X));
            float wdt = 1.8f + Noise.At(z * 0.1f, 2f) * 0.7f;
            var col = Palette.Scale(Palette.Dirt, 1f + Noise.Signed(z * 0.07f, 5f) * 0.12f);
            int l = m.Vertex(p - right * wdt + new Vector3(0, 0.02f, 0), up, col);
            int r = m.Vertex(p + right * wdt + new Vector3(0, 0.02f, 0), up, col);
            if (prevL >= 0) m.Quad(prevL, prevR, r, l, up);
            prevL = l;
            prevR = r;
        }
    }

    private static void PondBuild(MeshWriter m)
    {
        var c = Pond;
        m.Add(Shapes.Disc24, c + new Vector3(0, 0.02f, 0), Quaternion.Identity, new Vector3(9.5f, 1, 7f), Palette.Scale(Palette.Dirt, 0.9f));
        m.Add(Shapes.Disc24, c + new Vector3(0, 0.04f, 0), Quaternion.Identity, new Vector3(8.5f, 1, 6.2f), Palette.Water);
        m.Add(Shapes.Disc24, c + new Vector3(1.5f, 0.05f, 1f), Quaternion.Identity, new Vector3(4f, 1, 2.5f), Palette.Scale(Palette.Water, 1.15f));
        var reed = new Vector4(0.42f, 0.55f, 0.25f, 1f);
        for (int i = 0; i < 14; i++)
        {
            float a = i * 0.45f + 3.4f;
            var p = c + new Vector3(MathF.Cos(a) * 8.8f, 0, MathF.Sin(a) * 6.5f);
            m.Beam(p, p + new Vector3(0.05f * (i % 3), 1.1f + 0.2f * (i % 4), 0), new Vector2(0.05f, 0.05f), reed);
        }
        for (int i = 0; i < 4; i++)
            m.Add(Shapes.Disc12, c + new Vector3(-3f + i * 2.1f, 0.06f, -2f + (i % 2) * 2.5f), Quaternion.Identity, new Vector3(0.6f, 1, 0.6f), Palette.Scale(Palette.Leaf, 1.1f));
    }

    /// <summary>A flat-topped rock ledge on the west side, with a ramp of boulders; the reptile stands on it.</summary>
    private static void LedgeBuild(World w, SceneObject root, MeshWriter m)
    {
        var c = Ledge;
        var rock = new Vector4(0.62f, 0.56f, 0.50f, 1f);
        m.Add(Shapes.Cylinder10, c + new Vector3(0, 1.5f, 0), MathX.Euler(0, 12, 0), new Vector3(8f, 3f, 7f), rock);
        m.Add(Shapes.Blob, c + new Vector3(-3, 2.4f, -4), Quaternion.Identity, new Vector3(5f, 3f, 4f), Palette.Scale(rock, 0.9f));
        m.Add(Shapes.Blob, c + new Vector3(5, 1.2f, 3), Quaternion.Identity, new Vector3(3f, 2f, 3f), Palette.Scale(rock, 1.05f));
        m.Add(Shapes.Disc24, c + new Vector3(0, 3.01f, 0), Quaternion.Identity, new Vector3(7.6f, 1, 6.6f), Palette.Scale(Palette.Grass, 0.95f));
        var o = w.CreateObject("Ledge", root);
        o.Transform.Position = c;
        o.Add(new BoxCollider { size = new Vector3(14f, 3f, 12f), center = new Vector3(0, 1.5f, 0) });
    }

    private static float R(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    /// <summary>How far a point on the ground lies inside the edge, along the line from its centre (negative: outside).</summary>
    public static float InsideEdge(Vector3 p)
    {
        var d = new Vector2(p.X - EdgeCentre.X, p.Z - EdgeCentre.Z);
        float len = d.Length();
        if (len < 1e-4f) return MathF.Min(EdgeHalfWidth, EdgeHalfLength);
        var u = d / len;
        float reach = 1f / MathF.Sqrt(u.X * u.X / (EdgeHalfWidth * EdgeHalfWidth) + u.Y * u.Y / (EdgeHalfLength * EdgeHalfLength));
        return reach - len;
    }

    private static SideHill[] PlaceSideHills()
    {
        var rng = new Random(6211);
        var hills = new SideHill[52];
        for (int i = 0; i < 26; i++)
        {
            float z = -60f + i * 12f;
            for (int k = 0; k < 2; k++)
            {
                float size = R(rng, 26f, 44f);
                var colour = Palette.Scale(Palette.Grass, R(rng, 0.82f, 1.0f));
                float yaw = R(rng, 0, 180);
                var scale = new Vector3(size, size * R(rng, 0.65f, 0.85f), size * 1.3f);
                var hill = new SideHill(new Vector3(Path(z).X, -size * SideHill.Sink, z), yaw, scale, colour);
                hills[i * 2 + k] = ToTheEdge(hill, k == 0 ? -1 : 1);
            }
        }
        return hills;
    }

    // Out from the path until the foot reaches no further inside the edge than HillFootInside. Past the valley's
    // ends a hill is clear of it where it stands and keeps beside the path.
    private static SideHill ToTheEdge(SideHill hill, int side)
    {
        if (FootReach(hill) <= HillFootInside) return hill.At(hill.Centre.X + side * hill.Foot.X * 0.8f);
        float near = hill.Centre.X, far = side * (EdgeHalfWidth + 2f * hill.Scale.Z);
        for (int k = 0; k < 30; k++)
        {
            float mid = (near + far) * 0.5f;
            if (FootReach(hill.At(mid)) > HillFootInside) near = mid;
            else far = mid;
        }
        return hill.At(far);
    }

    // How far the foot reaches inside the edge at its deepest (negative: it stays outside).
    private static float FootReach(SideHill hill)
    {
        float deepest = float.NegativeInfinity;
        for (int k = 0; k < 72; k++) deepest = MathF.Max(deepest, InsideEdge(hill.FootPoint(MathF.Tau * k / 72)));
        return deepest;
    }

    private static bool Clear(Vector3 p, float margin, IReadOnlyList<(Vector3 At, float Radius)> keep)
    {
        if (MathF.Abs(p.X - Path(p.Z).X) < 5f + margin) return false;
        if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(Pond.X, Pond.Z)) < 11f + margin) return false;
        if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(Ledge.X, Ledge.Z)) < 10f + margin) return false;
        for (int i = 0; i < keep.Count; i++)
            if (Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(keep[i].At.X, keep[i].At.Z)) < keep[i].Radius + margin) return false;
        return true;
    }

    private static void Woods(World w, SceneObject root, MeshWriter m, Random rng, IReadOnlyList<(Vector3 At, float Radius)> keep)
    {
        var trunks = w.CreateObject("Trunks", root);
        for (int tries = 0, planted = 0; tries < 1400 && planted < 170; tries++)
        {
            float z = R(rng, -30f, Length + 30f);
            float side = rng.NextDouble() < 0.5 ? -1f : 1f;
            // Thin near the path, thick toward the valley's sides.
            float off = 14f + MathF.Pow((float)rng.NextDouble(), 0.7f) * 55f;
            var p = Path(z) + new Vector3(side * off, 0, 0);
            if (!Clear(p, 2f, keep)) continue;
            Tree(m, rng, p, R(rng, 0.9f, 1.45f));
            // Every tree a rider can reach is solid, out in the meadows toward the hills too.
            Trunk(w, trunks, p);
            planted++;
        }
        for (int i = 0, tries = 0; i < 60 && tries < 600; tries++)
        {
            var p = Path(R(rng, -10, Length)) + new Vector3(R(rng, -30, 30), 0, 0);
            if (!Clear(p, 0.5f, keep)) continue;
            double k = rng.NextDouble();
            if (k < 0.35) Rock(m, rng, p);
            else if (k < 0.7) Bush(m, rng, p, R(rng, 0.6f, 1.1f));
            else Flowers(m, rng, p);
            i++;
        }
    }

    private static void Tree(MeshWriter m, Random rng, Vector3 p, float size)
    {
        var shade = Palette.Mix(Palette.Grass, Palette.GrassShade, 0.8f);
        m.Add(Shapes.Disc12, p + new Vector3(0.5f, 0.05f, 0.4f), Quaternion.Identity, new Vector3(2f * size, 1, 2f * size), shade);
        float tint = R(rng, 0.85f, 1.12f);
        if (rng.NextDouble() < 0.45)
        {
            m.Add(Shapes.Cylinder6, p + new Vector3(0, 0.7f * size, 0), Quaternion.Identity, new Vector3(0.24f * size, 1.4f * size, 0.24f * size), Palette.Trunk);
            var c = Palette.Scale(Palette.Pine, tint);
            float yaw = R(rng, 0, 60);
            for (int k = 0; k < 3; k++)
            {
                float r = (1.8f - k * 0.45f) * size;
                m.Add(Shapes.Cone7, p + new Vector3(0, (1.9f + k * 1.3f) * size, 0), MathX.Euler(0, yaw + k * 20, 0), new Vector3(r, 2.2f * size, r), Palette.Scale(c, 1f + k * 0.07f));
            }
            return;
        }
        m.Add(Shapes.Cylinder6, p + new Vector3(0, 0.9f * size, 0), Quaternion.Identity, new Vector3(0.26f * size, 1.8f * size, 0.26f * size), Palette.Trunk);
        // Some trees have turned: autumn colour among the green.
        var leaf = rng.NextDouble() < 0.2 ? new Vector4(0.88f, 0.55f, 0.18f, 1f) : rng.NextDouble() < 0.5 ? Palette.Leaf : Palette.LeafDark;
        leaf = Palette.Scale(leaf, tint);
        m.Add(Shapes.Blob, p + new Vector3(0, 2.9f * size, 0), MathX.Euler(0, R(rng, 0, 90), 0), new Vector3(1.8f, 1.6f, 1.8f) * size, leaf);
        m.Add(Shapes.Blob, p + new Vector3(R(rng, -0.6f, 0.6f), 3.9f * size, R(rng, -0.6f, 0.6f)), MathX.Euler(0, R(rng, 0, 90), 0), new Vector3(1.2f, 1.1f, 1.2f) * size, Palette.Scale(leaf, 1.1f));
    }

    private static void Rock(MeshWriter m, Random rng, Vector3 p)
    {
        float s = R(rng, 0.6f, 1.6f);
        var c = Palette.Scale(Palette.Rock, R(rng, 0.9f, 1.15f));
        m.Add(Shapes.LowBlob, p + new Vector3(0, 0.3f * s, 0), MathX.Euler(R(rng, -10, 10), R(rng, 0, 90), 0), new Vector3(1.1f, 0.7f, 0.9f) * s, c);
        m.Add(Shapes.LowBlob, p + new Vector3(0.7f * s, 0.2f * s, 0.3f * s), MathX.Euler(0, R(rng, 0, 90), 0), new Vector3(0.5f, 0.4f, 0.5f) * s, Palette.Scale(c, 0.92f));
    }

    private static void Horizon(MeshWriter m, Random rng)
    {
        var c = new Vector3(0, 0, Length / 2);
        // The valley's walls: long green hills on both sides.
        foreach (var hill in SideHills) m.Add(Shapes.Ball, hill.Centre, hill.Turn, hill.Scale, hill.Colour);
        float woods = 190f;
        int clumps = (int)(MathF.Tau * woods / 24f);
        for (int i = 0; i < clumps; i++)
        {
            float a = MathF.Tau * (i + R(rng, -0.3f, 0.3f)) / clumps;
            var p = c + new Vector3(MathF.Cos(a) * woods * 0.8f, 0, MathF.Sin(a) * woods);
            float s = R(rng, 8f, 14f);
            var col = Palette.Scale(rng.NextDouble() < 0.5 ? Palette.Pine : Palette.LeafDark, R(rng, 0.85f, 1.05f));
            m.Add(Shapes.Blob, p + new Vector3(0, s * 0.55f, 0), MathX.Euler(0, R(rng, 0, 90), 0), new Vector3(s * 1.3f, s, s * 1.3f), col);
        }
        var mountain = new Vector4(0.58f, 0.60f, 0.62f, 1f);
        var snow = new Vector4(0.96f, 0.97f, 0.99f, 1f);
        for (int i = 0; i < 20; i++)
        {
            float a = MathF.Tau * (i + R(rng, -0.25f, 0.25f)) / 20;
            float r = 430f + R(rng, -50f, 70f);
            var p = c + new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            float h = 120f * R(rng, 0.6f, 1.15f);
            float wdt = h * R(rng, 1.1f, 1.6f);
            var rot = MathX.Euler(0, R(rng, 0, 60), 0);
            m.Add(Shapes.Cone6, p + new Vector3(0, h * 0.5f, 0), rot, new Vector3(wdt, h, wdt * R(rng, 0.7f, 1f)), Palette.Scale(mountain, R(rng, 0.9f, 1.08f)));
            m.Add(Shapes.Cone6, p + new Vector3(0, h * 0.86f, 0), rot, new Vector3(wdt * 0.29f, h * 0.28f, wdt * 0.26f), snow);
        }
    }
}
