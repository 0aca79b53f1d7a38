using System.Numerics;

namespace Gallop.Platform;

/// <summary>Rounded pieces for the procedural rigs, gathered into parts and merged into one mesh per moving limb.</summary>
internal sealed class RigShapes
{
    private static readonly Mesh UnitSphere = Mesh.Sphere(1f, 9, 6);
    private static readonly Mesh SmallSphere = Mesh.Sphere(1f, 6, 4);
    private readonly List<MeshPart> _parts = new();

    public RigShapes Ellipsoid(Vector3 centre, Vector3 radii, Vector4 color, float pitchDeg = 0, float yawDeg = 0, float rollDeg = 0, bool small = false)
    {
        var rot = Quaternion.CreateFromYawPitchRoll(yawDeg * MathX.Deg2Rad, pitchDeg * MathX.Deg2Rad, rollDeg * MathX.Deg2Rad);
        _parts.Add(MeshPart.At(small ? SmallSphere : UnitSphere, centre, rot, radii, color));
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
        if (MathF.Abs(radiusA - radiusB) < 1e-4f && rounded)
        {
            _parts.Add(MeshPart.At(Mesh.Capsule(radiusA, len + 2 * radiusA, segments, 2), mid, rot, Vector3.One, color));
            return this;
        }
        _parts.Add(MeshPart.At(Mesh.Cone(radiusA, radiusB, len, segments), mid, rot, Vector3.One, color));
        if (rounded)
        {
            _parts.Add(MeshPart.At(SmallSphere, a, rot, new Vector3(radiusA), color));
            if (radiusB > 0) _parts.Add(MeshPart.At(SmallSphere, b, rot, new Vector3(radiusB), color));
        }
        return this;
    }

    public RigShapes Cone(Vector3 baseCentre, Vector3 tip, float radius, Vector4 color, int segments = 6) =>
        Taper(baseCentre, tip, radius, 0, color, false, segments);

    public Mesh Build(string name)
    {
        var m = Mesh.Combine(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_parts), name);
        _parts.Clear();
        return m;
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
