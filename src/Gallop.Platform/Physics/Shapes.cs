using System.Numerics;

namespace Gallop.Platform;

internal enum ShapeKind : byte { Rounded, Box }

/// <summary>
/// A collider's shape in world space. Spheres and capsules are "rounded": a core segment <see cref="P0"/>–<see cref="P1"/>
/// grown by <see cref="Radius"/> (a sphere has P0 == P1). A box is a centre, three unit axes and half extents.
/// </summary>
internal struct PhysShape
{
    public ShapeKind Kind;
    public Vector3 Center;
    public Vector3 P0, P1;
    public float Radius;
    public Vector3 AxisX, AxisY, AxisZ;
    public Vector3 Half;

    public static PhysShape Rounded(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Rounded,
        P0 = p0,
        P1 = p1,
        Center = (p0 + p1) * 0.5f,
        Radius = MathF.Max(radius, 0f),
    };

    public static PhysShape Box(Vector3 center, Vector3 axisX, Vector3 axisY, Vector3 axisZ, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        AxisX = axisX,
        AxisY = axisY,
        AxisZ = axisZ,
        Half = Vector3.Max(half, Vector3.Zero),
        P0 = center,
        P1 = center,
    };

    public readonly bool IsBox => Kind == ShapeKind.Box;

    public void Translate(Vector3 d)
    {
        Center += d;
        P0 += d;
        P1 += d;
    }

    public readonly PhysShape Translated(Vector3 d)
    {
        var s = this;
        s.Translate(d);
        return s;
    }

    /// <summary>The smallest width through the shape: sweeps are sampled at this spacing or finer.</summary>
    public readonly float Thickness => IsBox ? 2f * MathF.Min(Half.X, MathF.Min(Half.Y, Half.Z)) : 2f * Radius;

    /// <summary>Half of the shape's extent along a unit direction.</summary>
    public readonly float ExtentAlong(Vector3 n)
    {
        if (!IsBox) return MathF.Abs(Vector3.Dot(P1 - P0, n)) * 0.5f + Radius;
        return Half.X * MathF.Abs(Vector3.Dot(AxisX, n)) + Half.Y * MathF.Abs(Vector3.Dot(AxisY, n)) +
               Half.Z * MathF.Abs(Vector3.Dot(AxisZ, n));
    }

    public readonly Aabb Bounds
    {
        get
        {
            if (!IsBox)
            {
                var r = new Vector3(Radius);
                return new Aabb(Vector3.Min(P0, P1) - r, Vector3.Max(P0, P1) + r);
            }
            var e = Vector3.Abs(AxisX * Half.X) + Vector3.Abs(AxisY * Half.Y) + Vector3.Abs(AxisZ * Half.Z);
            return new Aabb(Center - e, Center + e);
        }
    }

    /// <summary>A box's axes and half extents from a world matrix (which may carry scale) and a local centre and size.</summary>
    public static PhysShape BoxFrom(in Matrix4x4 m, Vector3 localCenter, Vector3 size)
    {
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        float lx = x.Length(), ly = y.Length(), lz = z.Length();
        var half = new Vector3(MathF.Abs(size.X) * 0.5f * lx, MathF.Abs(size.Y) * 0.5f * ly, MathF.Abs(size.Z) * 0.5f * lz);
        return Box(Vector3.Transform(localCenter, m), Unit(x, lx, Vector3.UnitX), Unit(y, ly, Vector3.UnitY), Unit(z, lz, Vector3.UnitZ), half);
    }

    internal static Vector3 Unit(Vector3 v, float len, Vector3 fallback) => len > 1e-12f ? v / len : fallback;
}

/// <summary>An axis-aligned box in world space.</summary>
internal struct Aabb(Vector3 min, Vector3 max)
{
    public Vector3 Min = min;
    public Vector3 Max = max;

    public readonly bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public readonly Aabb Union(in Aabb o) => new(Vector3.Min(Min, o.Min), Vector3.Max(Max, o.Max));

    public readonly Aabb Inflated(float by) => new(Min - new Vector3(by), Max + new Vector3(by));

    public readonly Aabb Swept(Vector3 d) => new(Vector3.Min(Min, Min + d), Vector3.Max(Max, Max + d));

    public readonly bool Contains(in Aabb o) =>
        o.Min.X >= Min.X && o.Max.X <= Max.X && o.Min.Y >= Min.Y && o.Max.Y <= Max.Y && o.Min.Z >= Min.Z && o.Max.Z <= Max.Z;

    public readonly bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;
}
