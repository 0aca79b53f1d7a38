using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>Unit primitives shared by every builder; meshes are never edited, so one copy serves every scene.</summary>
public static class Shapes
{
    public static readonly Mesh Cube = Mesh.Box(1, 1, 1);
    /// <summary>Unit-height, unit-radius low-poly pieces, scaled where used.</summary>
    public static readonly Mesh Cylinder6 = Mesh.Cylinder(1f, 1f, 6);
    public static readonly Mesh Cylinder10 = Mesh.Cylinder(1f, 1f, 10);
    public static readonly Mesh Cone7 = Mesh.Cone(1f, 0f, 1f, 7);
    public static readonly Mesh Cone6 = Mesh.Cone(1f, 0f, 1f, 6);
    public static readonly Mesh Blob = Mesh.Sphere(1f, 8, 5);
    /// <summary>Far stand-ins: a crown, a pine and a trunk of a few triangles.</summary>
    public static readonly Mesh LowBlob = Mesh.Sphere(1f, 5, 2);
    public static readonly Mesh Cone5 = Mesh.Cone(1f, 0f, 1f, 5);
    public static readonly Mesh Prism3 = Mesh.Cylinder(1f, 1f, 3);
    public static readonly Mesh Ball = Mesh.Sphere(1f, 10, 6);
    public static readonly Mesh Disc12 = Mesh.Disc(1f, 12);
    public static readonly Mesh Disc24 = Mesh.Disc(1f, 24);
    /// <summary>
    /// A unit box without its bottom and back (−Z) faces, for the spectators: seated on a tier and facing the track
    /// (+Z), they never show those sides, and a stand holds hundreds of them.
    /// </summary>
    public static readonly Mesh OpenBackBox = Without(Cube, -Vector3.UnitY, -Vector3.UnitZ);

    /// <summary>A flat-faced mesh less the faces whose normal points along any of <paramref name="sides"/>.</summary>
    private static Mesh Without(Mesh mesh, params Vector3[] sides)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        var at = new Dictionary<int, int>();
        var src = mesh.Indices;
        for (int i = 0; i < src.Length; i += 3)
        {
            var n = mesh.Normals[src[i]];
            if (sides.Any(side => Vector3.Dot(n, side) > 0.99f)) continue;
            for (int k = 0; k < 3; k++)
            {
                int v = src[i + k];
                if (!at.TryGetValue(v, out int j))
                {
                    j = at[v] = pos.Count;
                    pos.Add(mesh.Positions[v]);
                    nrm.Add(mesh.Normals[v]);
                }
                idx.Add(j);
            }
        }
        return new Mesh(mesh.Name + " open", [.. pos], [.. nrm], [.. idx]);
    }
}

/// <summary>The course's colours: bright, a little warm, like painted toys.</summary>
public static class Palette
{
    public static readonly Vector4 White = new(0.97f, 0.97f, 0.95f, 1f);
    public static readonly Vector4 OffWhite = new(0.93f, 0.93f, 0.91f, 1f);
    public static readonly Vector4 Dirt = new(0.71f, 0.55f, 0.41f, 1f);
    public static readonly Vector4 DirtDark = new(0.55f, 0.41f, 0.30f, 1f);
    public static readonly Vector4 Grass = new(0.40f, 0.66f, 0.27f, 1f);
    public static readonly Vector4 GrassInfield = new(0.47f, 0.73f, 0.30f, 1f);
    public static readonly Vector4 GrassShade = new(0.29f, 0.50f, 0.21f, 1f);
    public static readonly Vector4 Trunk = new(0.47f, 0.31f, 0.19f, 1f);
    public static readonly Vector4 Leaf = new(0.27f, 0.58f, 0.22f, 1f);
    public static readonly Vector4 LeafDark = new(0.17f, 0.44f, 0.22f, 1f);
    public static readonly Vector4 Pine = new(0.13f, 0.40f, 0.24f, 1f);
    public static readonly Vector4 Red = new(0.86f, 0.18f, 0.15f, 1f);
    public static readonly Vector4 Blue = new(0.16f, 0.38f, 0.86f, 1f);
    public static readonly Vector4 Yellow = new(0.99f, 0.82f, 0.18f, 1f);
    public static readonly Vector4 Green = new(0.15f, 0.62f, 0.30f, 1f);
    public static readonly Vector4 Navy = new(0.12f, 0.17f, 0.35f, 1f);
    public static readonly Vector4 Black = new(0.09f, 0.09f, 0.10f, 1f);
    public static readonly Vector4 Water = new(0.28f, 0.58f, 0.86f, 1f);
    public static readonly Vector4 Rock = new(0.55f, 0.55f, 0.56f, 1f);

    public static Vector4 Scale(Vector4 c, float k) => new(MathF.Min(1f, c.X * k), MathF.Min(1f, c.Y * k), MathF.Min(1f, c.Z * k), c.W);

    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));

    /// <summary>Bright colours for flags, flowers and the crowd.</summary>
    public static readonly Vector4[] Bright =
    [
        new(0.92f, 0.22f, 0.20f, 1f), new(0.98f, 0.78f, 0.16f, 1f), new(0.20f, 0.45f, 0.90f, 1f),
        new(0.97f, 0.97f, 0.95f, 1f), new(0.60f, 0.30f, 0.80f, 1f), new(0.98f, 0.55f, 0.18f, 1f),
        new(0.25f, 0.72f, 0.45f, 1f), new(0.95f, 0.45f, 0.65f, 1f),
    ];
}

/// <summary>Cheap smooth value noise for colour variation, the same on every machine (no process-seeded hashing).</summary>
public static class Noise
{
    private static float Hash(int x, int y)
    {
        unchecked
        {
            uint h = (uint)x * 374761393u + (uint)y * 668265263u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Smooth noise in 0..1.</summary>
    public static float At(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Two octaves, centred on 0 (about −0.5..0.5).</summary>
    public static float Signed(float x, float y) => At(x, y) * 0.65f + At(x * 2.7f + 11f, y * 2.7f - 7f) * 0.35f - 0.5f;
}
