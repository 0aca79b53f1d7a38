/*
 * Finds where a ray first enters a box or a segment grown by a radius, giving the distance and the
 * outward normal there. Cast picks the routine by shape: boxes are clipped axis by axis in their
 * own frame, rounded shapes take the nearest of side and end-sphere hits. The direction must have
 * unit length, since the quadratics leave out its squared length and the results are read as
 * distances.
 */
using System.Numerics;

namespace Gallop.Platform;

/// <summary>Ray against one shape. A ray that starts inside a shape does not hit it.</summary>
internal static class RayMath
{
    /// <summary>Distance along the unit direction <paramref name="dir"/> to the first surface point, or false.</summary>
    public static bool Cast(Vector3 origin, Vector3 dir, in PhysShape s, float maxDistance, out float distance, out Vector3 normal)
    {
        return s.IsBox
            ? CastBox(origin, dir, s, maxDistance, out distance, out normal)
            : CastRounded(origin, dir, s, maxDistance, out distance, out normal);
    }

    private static bool CastBox(Vector3 origin, Vector3 dir, in PhysShape box, float maxDistance, out float distance, out Vector3 normal)
    {
        // Rotation and offset preserve length, so distances found in the box's frame hold in the
        // world too.
        var o = ShapeMath.ToLocal(origin, box);
        var d = ShapeMath.ToLocalDir(dir, box);
        float tNear = float.NegativeInfinity, tFar = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        distance = 0f;
        normal = default;
        for (int i = 0; i < 3; i++)
        {
            float oi = ShapeMath.Get(o, i), di = ShapeMath.Get(d, i), h = ShapeMath.Get(box.Half, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                // A ray parallel to this pair of faces never crosses them, so it misses unless it
                // already runs between them.
                if (oi < -h || oi > h) return false;
                continue;
            }
            // With h = 1, oi = -3 and di = 1, entry is at 2 and exit at 4 through the negative
            // face; a negative di swaps the two and flips the sign.
            float t1 = (-h - oi) / di, t2 = (h - oi) / di;
            float s = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); s = 1f; }
            if (t1 > tNear) { tNear = t1; axis = i; sign = s; }
            if (t2 < tFar) tFar = t2;
            if (tNear > tFar) return false;
        }
        // A negative entry means the origin is inside the box or past it.
        if (axis < 0 || tNear < 0f || tNear > maxDistance) return false;
        distance = tNear;
        normal = ShapeMath.Axis(box, axis) * sign;
        return true;
    }

    private static bool CastRounded(Vector3 origin, Vector3 dir, in PhysShape s, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        float r2 = s.Radius * s.Radius;
        if (Vector3.DistanceSquared(origin, ShapeMath.ClosestOnSegment(origin, s.P0, s.P1)) <= r2) return false;
        float best = float.PositiveInfinity;
        var ba = s.P1 - s.P0;
        float baba = Vector3.Dot(ba, ba);
        if (baba > 1e-12f)
        {
            // The side of the cylinder around the core.
            var oa = origin - s.P0;
            float bard = Vector3.Dot(ba, dir), baoa = Vector3.Dot(ba, oa);
            // Nears zero when the ray runs along the core; only the end spheres can then be hit.
            float a = baba - bard * bard;
            if (a > 1e-12f)
            {
                float b = baba * Vector3.Dot(dir, oa) - baoa * bard;
                float c = baba * Vector3.Dot(oa, oa) - baoa * baoa - r2 * baba;
                float h = b * b - a * c;
                if (h >= 0f)
                {
                    float t = (-b - MathF.Sqrt(h)) / a;
                    // Position along the core scaled by baba, so 0 to baba lies between the ends.
                    float y = baoa + t * bard;
                    if (t >= 0f && y > 0f && y < baba) best = t;
                }
            }
        }
        // Whole spheres suffice: a ray from outside meets the side before any part of a sphere
        // buried within.
        Sphere(origin, dir, s.P0, r2, ref best);
        if (baba > 1e-12f) Sphere(origin, dir, s.P1, r2, ref best);
        // The infinity test catches a miss when maxDistance is itself infinite.
        if (!(best <= maxDistance) || float.IsPositiveInfinity(best)) return false;
        distance = best;
        var p = origin + dir * best;
        var n = p - ShapeMath.ClosestOnSegment(p, s.P0, s.P1);
        // With zero radius the hit lies on the core and has no outward direction, so the normal
        // faces back along the ray.
        normal = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : -dir;
        return true;
    }

    private static void Sphere(Vector3 origin, Vector3 dir, Vector3 c, float r2, ref float best)
    {
        var oc = origin - c;
        float b = Vector3.Dot(oc, dir);
        float h = b * b - (Vector3.Dot(oc, oc) - r2);
        if (h < 0f) return;
        float t = -b - MathF.Sqrt(h);
        if (t >= 0f && t < best) best = t;
    }
}
