using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Distance and penetration between two world shapes. Every pair goes through <see cref="Separation"/>: the gap
/// between the surfaces (negative when they overlap, then the depth of the shallowest way out), the unit normal
/// pointing from <c>b</c> toward <c>a</c>, and a point on <c>b</c>'s surface.
/// </summary>
internal static class ShapeMath
{
    private const float Tiny = 1e-6f;

    public static float Separation(in PhysShape a, in PhysShape b, out Vector3 normal, out Vector3 point)
    {
        if (!a.IsBox)
        {
            if (!b.IsBox) return RoundedRounded(a, b, out normal, out point);
            return RoundedBox(a.P0, a.P1, a.Radius, b, out normal, out point);
        }
        if (!b.IsBox)
        {
            float s = RoundedBox(b.P0, b.P1, b.Radius, a, out var n, out var onA);
            normal = -n;
            point = onA + n * s; // on b's surface, across the gap from a's surface point
            return s;
        }
        return BoxBox(a, b, out normal, out point);
    }

    public static bool Overlaps(in PhysShape a, in PhysShape b, float margin = 0f) =>
        Separation(a, b, out _, out _) <= margin;

    private static float RoundedRounded(in PhysShape a, in PhysShape b, out Vector3 normal, out Vector3 point)
    {
        float d2 = SegmentSegmentSq(a.P0, a.P1, b.P0, b.P1, out var ca, out var cb);
        float d = MathF.Sqrt(d2);
        if (d > Tiny) normal = (ca - cb) / d;
        else
        {
            // Cores cross: push apart sideways from b's core, or straight up when the cores are parallel too.
            var axis = b.P1 - b.P0;
            var away = a.Center - b.Center;
            away -= axis.LengthSquared() > Tiny ? axis * (Vector3.Dot(away, axis) / axis.LengthSquared()) : Vector3.Zero;
            normal = away.LengthSquared() > Tiny ? Vector3.Normalize(away) : Vector3.UnitY;
        }
        point = cb + normal * b.Radius;
        return d - a.Radius - b.Radius;
    }

    /// <summary>Segment a–b grown by <paramref name="r"/> against a box; normal points from the box toward the segment.</summary>
    public static float RoundedBox(Vector3 a, Vector3 b, float r, in PhysShape box, out Vector3 normal, out Vector3 point)
    {
        var la = ToLocal(a, box);
        var lb = ToLocal(b, box);
        float d2 = SegmentAabbSq(la, lb, box.Half, out var onSeg, out var onBox);
        if (d2 > 1e-10f)
        {
            float d = MathF.Sqrt(d2);
            var ln = (onSeg - onBox) / d;
            normal = ToWorldDir(ln, box);
            point = ToWorld(onBox, box);
            return d - r;
        }
        // The core touches or enters the box: take the shallowest way out along a box axis.
        float best = float.PositiveInfinity;
        int axis = 0;
        float sign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float lo = MathF.Min(Get(la, i), Get(lb, i)), hi = MathF.Max(Get(la, i), Get(lb, i)), h = Get(box.Half, i);
            float up = h + r - lo, down = hi + r + h;
            if (up < best) { best = up; axis = i; sign = 1f; }
            if (down < best) { best = down; axis = i; sign = -1f; }
        }
        normal = Axis(box, axis) * sign;
        point = ToWorld(Vector3.Clamp(onSeg, -box.Half, box.Half), box);
        return -best;
    }

    private static float BoxBox(in PhysShape a, in PhysShape b, out Vector3 normal, out Vector3 point)
    {
        var t = b.Center - a.Center;
        float best = float.NegativeInfinity;
        normal = Vector3.UnitY;
        for (int i = 0; i < 3; i++)
        {
            TryAxis(Axis(a, i), a, b, t, ref best, ref normal, 0f);
            TryAxis(Axis(b, i), a, b, t, ref best, ref normal, 0f);
        }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var l = Vector3.Cross(Axis(a, i), Axis(b, j));
                float len = l.Length();
                // Edge axes must beat a face axis clearly, or resting boxes would jitter between them.
                if (len > 1e-4f) TryAxis(l / len, a, b, t, ref best, ref normal, 1e-3f);
            }
        point = a.Center - normal * (a.ExtentAlong(normal) + best);
        return best;
    }

    private static void TryAxis(Vector3 l, in PhysShape a, in PhysShape b, Vector3 t, ref float best, ref Vector3 normal, float bias)
    {
        float dist = Vector3.Dot(t, l);
        float sep = MathF.Abs(dist) - a.ExtentAlong(l) - b.ExtentAlong(l);
        if (sep > best + bias)
        {
            best = sep;
            normal = dist > 0f ? -l : l;
        }
    }

    /// <summary>Closest points of segments p1–q1 and p2–q2; returns their squared distance.</summary>
    public static float SegmentSegmentSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny) { s = t = 0f; }
        else if (a <= Tiny) { s = 0f; t = Math.Clamp(f / e, 0f, 1f); }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return Vector3.DistanceSquared(c1, c2);
    }

    /// <summary>
    /// Squared distance between segment la–lb and the box [−half, half], both in the box's frame. The squared
    /// distance is a piecewise quadratic in the segment parameter, with pieces split where a coordinate crosses a
    /// face; minimising each piece gives the exact answer without iteration.
    /// </summary>
    public static float SegmentAabbSq(Vector3 la, Vector3 lb, Vector3 half, out Vector3 onSeg, out Vector3 onBox)
    {
        var d = lb - la;
        Span<float> ts = stackalloc float[8];
        int n = 0;
        ts[n++] = 0f;
        for (int i = 0; i < 3; i++)
        {
            float di = Get(d, i);
            if (MathF.Abs(di) < 1e-12f) continue;
            float ai = Get(la, i), hi = Get(half, i);
            float t1 = (hi - ai) / di, t2 = (-hi - ai) / di;
            if (t1 > 0f && t1 < 1f) ts[n++] = t1;
            if (t2 > 0f && t2 < 1f) ts[n++] = t2;
        }
        ts[n++] = 1f;
        for (int i = 2; i < n; i++)
        {
            float v = ts[i];
            int j = i - 1;
            while (j >= 0 && ts[j] > v) { ts[j + 1] = ts[j]; j--; }
            ts[j + 1] = v;
        }
        float bestT = 0f, bestG = float.PositiveInfinity;
        for (int k = 0; k + 1 < n; k++)
        {
            float t0 = ts[k], t1 = ts[k + 1], tm = (t0 + t1) * 0.5f;
            float qa = 0f, qb = 0f, qc = 0f;
            for (int i = 0; i < 3; i++)
            {
                float ai = Get(la, i), di = Get(d, i), hi = Get(half, i), v = ai + tm * di;
                float off;
                if (v > hi) off = ai - hi;
                else if (v < -hi) off = ai + hi;
                else continue;
                qa += di * di;
                qb += 2f * off * di;
                qc += off * off;
            }
            float t = qa > 1e-20f ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float g = (qa * t + qb) * t + qc;
            if (g < bestG) { bestG = g; bestT = t; }
        }
        onSeg = la + d * bestT;
        onBox = Vector3.Clamp(onSeg, -half, half);
        return Vector3.DistanceSquared(onSeg, onBox);
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float l2 = ab.LengthSquared();
        if (l2 < Tiny) return a;
        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
    }

    internal static Vector3 ToLocal(Vector3 p, in PhysShape box)
    {
        var r = p - box.Center;
        return new Vector3(Vector3.Dot(r, box.AxisX), Vector3.Dot(r, box.AxisY), Vector3.Dot(r, box.AxisZ));
    }

    internal static Vector3 ToLocalDir(Vector3 v, in PhysShape box) =>
        new(Vector3.Dot(v, box.AxisX), Vector3.Dot(v, box.AxisY), Vector3.Dot(v, box.AxisZ));

    internal static Vector3 ToWorld(Vector3 l, in PhysShape box) => box.Center + ToWorldDir(l, box);

    internal static Vector3 ToWorldDir(Vector3 l, in PhysShape box) => box.AxisX * l.X + box.AxisY * l.Y + box.AxisZ * l.Z;

    internal static Vector3 Axis(in PhysShape box, int i) => i == 0 ? box.AxisX : i == 1 ? box.AxisY : box.AxisZ;

    internal static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
