using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Rounded pieces for the procedural rigs, gathered into parts and merged into one mesh per moving limb. The same
/// calls at a higher <see cref="Level"/> make a cheaper mesh of the same shape for views where the rig is small.
/// Triangles buried inside another solid piece of the same mesh are dropped: they can never be seen.
/// </summary>
internal sealed class RigShapes
{
    /// <summary>Detail levels: 0 close up … 3 far away.</summary>
    public const int Levels = 4;

    private static readonly (int Segments, int Rings)[] SphereDetail = [(9, 6), (8, 5), (6, 4), (5, 3)];
    private static readonly (int Segments, int Rings)[] SmallDetail = [(6, 4), (5, 3), (4, 3), (4, 2)];
    private static readonly Mesh[] Spheres = MakeSpheres(SphereDetail);
    private static readonly Mesh[] SmallSpheres = MakeSpheres(SmallDetail);

    private readonly List<MeshPart> _parts = new();
    private readonly List<Solid> _solids = new();

    /// <summary>The detail of the pieces added from now on (0..<see cref="Levels"/> − 1).</summary>
    public int Level;

    private enum Kind { Ellipsoid, Capsule, Cone }

    /// <summary>
    /// A convex piece, for finding triangles hidden inside it: its space maps the piece to a unit sphere (ellipsoids)
    /// or a Y-aligned tube; <see cref="Inset"/> is how far in its faceted mesh may lie, as a fraction of its size.
    /// </summary>
    private readonly record struct Solid(Kind Kind, Matrix4x4 ToLocal, float Inset, float HalfLength = 0, float RadiusA = 1, float RadiusB = 1);

    private static Mesh[] MakeSpheres((int Segments, int Rings)[] detail)
    {
        var m = new Mesh[detail.Length];
        for (int i = 0; i < m.Length; i++) m[i] = Mesh.Sphere(1f, detail[i].Segments, detail[i].Rings);
        return m;
    }

    // A face of a polygon of n sides lies at cos(π/n) of the radius; 0.95 leaves room for the split quads.
    private static float Facets(int n) => MathF.Cos(MathF.PI / n);
    private static float SphereInset((int Segments, int Rings) d) => 0.95f * Facets(d.Segments) * Facets(2 * d.Rings);

    private int TubeSegments(int segments) => Math.Max(4, segments - Level);

    public RigShapes Ellipsoid(Vector3 centre, Vector3 radii, Vector4 color, float pitchDeg = 0, float yawDeg = 0, float rollDeg = 0, bool small = false)
    {
        // Eyes and buttons are under a pixel when the rig is far away.
        if (small && Level >= 2 && MathF.Max(radii.X, MathF.Max(radii.Y, radii.Z)) < 0.04f) return this;
        var rot = Quaternion.CreateFromYawPitchRoll(yawDeg * MathX.Deg2Rad, pitchDeg * MathX.Deg2Rad, rollDeg * MathX.Deg2Rad);
        var part = MeshPart.At(small ? SmallSpheres[Level] : Spheres[Level], centre, rot, radii, color);
        AddEllipsoid(part, small ? SmallDetail[Level] : SphereDetail[Level]);
        return this;
    }

    /// <summary>A capsule from <paramref name="a"/> to <paramref name="b"/> (the caps' centres).</summary>
    public RigShapes Limb(Vector3 a, Vector3 b, float radius, Vector4 color) => Taper(a, b, radius, radius, color, true);

    /// <summary>A tapered tube between two points, rounded at both ends when asked.</summary>
    public RigShapes Taper(Vector3 a, Vector3 b, float radiusA, float radiusB, Vector4 color, bool rounded = true, int segments = 7)
    {
        var d = b - a;
        float len = d.Length();
        if (len < 1e-5f) return this;
        var rot = FromTo(Vector3.UnitY, d / len);
        var mid = (a + b) * 0.5f;
        int seg = TubeSegments(segments);
        var place = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(mid);
        Matrix4x4.Invert(place, out var toLocal);
        if (MathF.Abs(radiusA - radiusB) < 1e-4f && rounded)
        {
            int capRings = Level == 0 ? 2 : 1;
            _parts.Add(new MeshPart(Mesh.Capsule(radiusA, len + 2 * radiusA, seg, capRings), place, color));
            _solids.Add(new Solid(Kind.Capsule, toLocal, 0.95f * Facets(seg) * Facets(4 * capRings), len * 0.5f, radiusA, radiusA));
            return this;
        }
        _parts.Add(new MeshPart(Mesh.Cone(radiusA, radiusB, len, seg), place, color));
        _solids.Add(new Solid(Kind.Cone, toLocal, 0.95f * Facets(seg), len * 0.5f, radiusA, radiusB));
        // Far away the joints' roundness is lost in a pixel or two.
        if (rounded && Level < Levels - 1)
        {
            AddBall(a, rot, radiusA, color);
            if (radiusB > 0) AddBall(b, rot, radiusB, color);
        }
        return this;
    }

    private void AddBall(Vector3 at, Quaternion rot, float radius, Vector4 color)
    {
        AddEllipsoid(MeshPart.At(SmallSpheres[Level], at, rot, new Vector3(radius), color), SmallDetail[Level]);
    }

    private void AddEllipsoid(MeshPart part, (int Segments, int Rings) detail)
    {
        _parts.Add(part);
        Matrix4x4.Invert(part.Transform, out var toUnit);
        _solids.Add(new Solid(Kind.Ellipsoid, toUnit, SphereInset(detail)));
    }

    public RigShapes Cone(Vector3 baseCentre, Vector3 tip, float radius, Vector4 color, int segments = 6) =>
        Taper(baseCentre, tip, radius, 0, color, false, segments);

    public Mesh Build(string name)
    {
        var parts = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_parts);
        var m = Mesh.Combine(parts, name);
        m = DropHidden(m, parts, name);
        _parts.Clear();
        _solids.Clear();
        return m;
    }

    /// <summary>Removes the triangles whose corners all lie inside another piece, then the vertices left unused.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private Mesh DropHidden(Mesh m, ReadOnlySpan<MeshPart> parts, string name)
    {
        var pos = m.Positions;
        var idx = m.Indices;
        // Which piece each vertex came from (Combine keeps the parts' order).
        var owner = new int[pos.Length];
        for (int p = 0, v = 0; p < parts.Length; p++)
            for (int k = 0; k < parts[p].Mesh.VertexCount; k++) owner[v++] = p;

        // Which solids hold each vertex (the first 64 are enough for any rig part); a triangle is hidden when one
        // solid other than its own holds all three corners.
        var inside = new ulong[pos.Length];
        int solids = Math.Min(_solids.Count, 64);
        for (int v = 0; v < pos.Length; v++)
        {
            ulong bits = 0;
            for (int k = 0; k < solids; k++)
                if (k != owner[v] && Inside(_solids[k], pos[v])) bits |= 1UL << k;
            inside[v] = bits;
        }
        var keep = new List<int>(idx.Length);
        for (int t = 0; t < idx.Length; t += 3)
        {
            int a = idx[t], b = idx[t + 1], c = idx[t + 2];
            if ((inside[a] & inside[b] & inside[c]) != 0) continue;
            keep.Add(a); keep.Add(b); keep.Add(c);
        }
        if (keep.Count == idx.Length) return m;

        var remap = new int[pos.Length];
        Array.Fill(remap, -1);
        int n = 0;
        for (int i = 0; i < keep.Count; i++) if (remap[keep[i]] < 0) remap[keep[i]] = n++;
        var np = new Vector3[n];
        var nn = new Vector3[n];
        var nc = m.Colors != null ? new Vector4[n] : null;
        var nu = m.UVs != null ? new Vector2[n] : null;
        for (int i = 0; i < pos.Length; i++)
        {
            int j = remap[i];
            if (j < 0) continue;
            np[j] = pos[i];
            nn[j] = m.Normals[i];
            if (nc != null) nc[j] = m.Colors![i];
            if (nu != null) nu[j] = m.UVs![i];
        }
        var ni = new int[keep.Count];
        for (int i = 0; i < ni.Length; i++) ni[i] = remap[keep[i]];
        return new Mesh(name, np, nn, ni, nc, nu);
    }

    private static bool Inside(in Solid s, Vector3 p)
    {
        var q = Vector3.Transform(p, s.ToLocal);
        float k = s.Inset;
        switch (s.Kind)
        {
            case Kind.Ellipsoid:
                return q.LengthSquared() < k * k;
            case Kind.Capsule:
                {
                    float y = Math.Clamp(q.Y, -s.HalfLength, s.HalfLength);
                    float r = s.RadiusA * k;
                    return q.X * q.X + q.Z * q.Z + (q.Y - y) * (q.Y - y) < r * r;
                }
            default:
                {
                    float h = s.HalfLength;
                    if (MathF.Abs(q.Y) >= h * k) return false;
                    float r = (s.RadiusA + (s.RadiusB - s.RadiusA) * (q.Y + h) / (2 * h)) * k;
                    return q.X * q.X + q.Z * q.Z < r * r;
                }
        }
    }

    /// <summary>The shortest rotation taking direction <paramref name="from"/> to <paramref name="to"/> (both unit).</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, from);
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitZ, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(c, 1 + d));
    }

    public static Vector4 Shade(Vector4 c, float k) => new(c.X * k, c.Y * k, c.Z * k, c.W);

    /// <summary>A rotation about the object's X axis: positive tips a part hanging down toward the back (−Z).</summary>
    public static Quaternion Pitch(float deg) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, deg * MathX.Deg2Rad);
}
