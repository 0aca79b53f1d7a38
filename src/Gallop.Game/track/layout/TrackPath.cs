using System.Numerics;

namespace Gallop.Game.Track;

/// <summary>
/// A closed centre line: a centripetal Catmull-Rom loop through control points, resampled at load
/// time into a table of evenly spaced points so every query is a lookup plus a lerp.
/// Distances run from the first control point in the direction of the control-point order and wrap.
/// </summary>
public sealed class TrackPath
{
    /// <summary>Target spacing of the lookup table, in metres.</summary>
    public const float DefaultSampleSpacing = 0.5f;

    // How far either side of the hint the cheap search looks before giving up and scanning the loop.
    const float LocalWindow = 30f;
    const float LocalReach = 15f;
    const int SubdivisionsPerSegment = 64;

    readonly Vector3[] points;
    readonly Vector3[] tangents;
    readonly float step;
    readonly float inverseChord;

    public TrackPath(IReadOnlyList<Vector3> controlPoints, float sampleSpacing = DefaultSampleSpacing)
    {
        ArgumentNullException.ThrowIfNull(controlPoints);
        if (controlPoints.Count < 3)
            throw new ArgumentException("a closed track needs at least 3 control points", nameof(controlPoints));
        if (!(sampleSpacing > 0f))
            throw new ArgumentOutOfRangeException(nameof(sampleSpacing));
        int count = controlPoints.Count;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = controlPoints[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"control point {i} is not a finite number", nameof(controlPoints));
            if (Vector3.DistanceSquared(p, controlPoints[(i + 1) % count]) < 1e-6f)
                throw new ArgumentException($"control points {i} and {(i + 1) % count} coincide", nameof(controlPoints));
        }
        ControlPoints = controlPoints.ToArray();

        // Dense pass: cumulative arc length against the spline parameter u = segment + t.
        int dense = count * SubdivisionsPerSegment;
        var cumulative = new double[dense + 1];
        Vector3 previous = Evaluate(0, 0f);
        for (int k = 1; k <= dense; k++)
        {
            Vector3 p = Evaluate((k / SubdivisionsPerSegment) % count, (k % SubdivisionsPerSegment) / (float)SubdivisionsPerSegment);
            cumulative[k] = cumulative[k - 1] + Vector3.Distance(previous, p);
            previous = p;
        }
        double length = cumulative[dense];
        Length = (float)length;

        int samples = Math.Max(16, (int)Math.Ceiling(length / sampleSpacing));
        step = (float)(length / samples);
        SampleSpacing = step;
        points = new Vector3[samples];
        tangents = new Vector3[samples];

        // Evenly spaced samples: invert the arc-length table, then evaluate the curve itself there.
        int cursor = 0;
        for (int i = 0; i < samples; i++)
        {
            double target = length * i / samples;
            while (cursor < dense - 1 && cumulative[cursor + 1] < target) cursor++;
            double span = cumulative[cursor + 1] - cumulative[cursor];
            double frac = span > 0 ? (target - cumulative[cursor]) / span : 0;
            double u = (cursor + frac) / SubdivisionsPerSegment;
            int segment = Math.Min((int)u, count - 1);
            points[i] = Evaluate(segment, (float)(u - segment));
        }
        for (int i = 0; i < samples; i++)
        {
            Vector3 d = points[(i + 1) % samples] - points[(i + samples - 1) % samples];
            tangents[i] = Vector3.Normalize(d);
        }
        float chord = 0f;
        for (int i = 0; i < samples; i++) chord = MathF.Max(chord, Vector3.Distance(points[i], points[(i + 1) % samples]));
        // A little margin for rounding in the distances the scan compares.
        inverseChord = 1f / (chord * 1.001f + 1e-4f);
    }

    /// <summary>The control points the loop passes through, in order.</summary>
    public IReadOnlyList<Vector3> ControlPoints { get; }

    /// <summary>Length of one lap along the centre line, in metres.</summary>
    public float Length { get; }

    /// <summary>Actual spacing of the lookup table (a little under the requested one so the loop divides evenly).</summary>
    public float SampleSpacing { get; }

    /// <summary>Number of entries in the lookup table.</summary>
    public int SampleCount => points.Length;

    /// <summary>Wraps any distance into [0, Length).</summary>
    public float Wrap(float distance)
    {
        if (!float.IsFinite(distance)) return 0f;
        float d = distance - MathF.Floor(distance / Length) * Length;
        return d >= Length ? 0f : d;
    }

    public Vector3 PointAt(float distance)
    {
        Locate(distance, out int i, out int j, out float frac);
        return Vector3.Lerp(points[i], points[j], frac);
    }

    /// <summary>Unit direction of travel at a distance.</summary>
    public Vector3 TangentAt(float distance)
    {
        Locate(distance, out int i, out int j, out float frac);
        return Vector3.Normalize(Vector3.Lerp(tangents[i], tangents[j], frac));
    }

    /// <summary>Unit vector to the rider's right on flat ground: cross(up, tangent) in a left-handed world.</summary>
    public Vector3 RightAt(float distance)
    {
        Vector3 t = TangentAt(distance);
        return Vector3.Normalize(new Vector3(t.Z, 0f, -t.X));
    }

    /// <summary>A point beside the centre line: positive lateral is to the right of the direction of travel.</summary>
    public Vector3 OffsetPoint(float distance, float lateral) => PointAt(distance) + RightAt(distance) * lateral;

    /// <summary>Signed sideways offset of a point from the centre line at a distance (positive to the right).</summary>
    public float LateralOffset(Vector3 point, float distance) => Vector3.Dot(point - PointAt(distance), RightAt(distance));

    /// <summary>
    /// The distance along the loop of the centre-line point nearest to <paramref name="point"/>.
    /// Looks near <paramref name="hintDistance"/> first (pass last frame's answer); scans the whole loop when
    /// the hint is negative or the nearby answer is not convincing.
    /// </summary>
    public float ClosestDistance(Vector3 point, float hintDistance)
    {
        int n = points.Length;
        int best = -1;
        float bestSq = float.MaxValue;
        if (hintDistance >= 0f && float.IsFinite(hintDistance))
        {
            int centre = (int)(Wrap(hintDistance) / step) % n;
            int window = Math.Min((int)(LocalWindow / step), n / 2 - 1);
            best = centre;
            bestSq = Vector3.DistanceSquared(point, points[centre]);
            float bestDistance = MathF.Sqrt(bestSq);
            int bestOffset = 0;
            for (int k = -window; k <= window;)
            {
                int i = centre + k;
                if (i < 0) i += n; else if (i >= n) i -= n;
                float sq = Vector3.DistanceSquared(point, points[i]), away = MathF.Sqrt(sq);
                if (sq < bestSq) { bestSq = sq; bestDistance = away; best = i; bestOffset = k; }
                k += Skip(away, bestDistance);
            }
            if (Math.Abs(bestOffset) == window || bestSq > LocalReach * LocalReach) best = -1;
        }
        if (best < 0)
        {
            best = 0;
            bestSq = Vector3.DistanceSquared(point, points[0]);
            float bestDistance = MathF.Sqrt(bestSq);
            for (int i = 1; i < n;)
            {
                float sq = Vector3.DistanceSquared(point, points[i]), away = MathF.Sqrt(sq);
                if (sq < bestSq) { bestSq = sq; bestDistance = away; best = i; }
                i += Skip(away, bestDistance);
            }
        }

        // Refine on the two table segments either side of the best sample.
        int prev = best == 0 ? n - 1 : best - 1;
        int next = best == n - 1 ? 0 : best + 1;
        float tBefore = Project(point, points[prev], points[best], out float sqBefore);
        float tAfter = Project(point, points[best], points[next], out float sqAfter);
        float d = sqBefore < sqAfter ? (best - 1 + tBefore) * step : (best + tAfter) * step;
        return Wrap(d);
    }

    /// <summary>
    /// Fills <paramref name="into"/> with evenly spaced points around one lap, <paramref name="laneOffset"/> metres
    /// to the right of the centre line, starting at <paramref name="startDistance"/>. The spacing is adjusted so the
    /// lap divides into whole steps.
    /// </summary>
    public void Waypoints(float laneOffset, float spacing, List<Vector3> into, float startDistance = 0f)
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!(spacing > 0f)) throw new ArgumentOutOfRangeException(nameof(spacing), "spacing must be positive");
        int count = Math.Max(3, (int)MathF.Round(Length / spacing));
        float s = Length / count;
        into.Clear();
        for (int i = 0; i < count; i++)
            into.Add(OffsetPoint(startDistance + i * s, laneOffset));
    }

    void Locate(float distance, out int i, out int j, out float frac)
    {
        float f = Wrap(distance) / step;
        i = (int)f;
        frac = f - i;
        int n = points.Length;
        if (i >= n) { i = n - 1; frac = 1f; }
        j = i + 1 == n ? 0 : i + 1;
    }

    // Neighbouring samples are at most a chord apart, so a sample d metres further than the best so far has no
    // nearer one within d / chord steps of it: the scan jumps those and still finds the nearest sample.
    int Skip(float distance, float bestDistance)
    {
        float ahead = (distance - bestDistance) * inverseChord;
        return ahead > 1f ? (int)MathF.Min(ahead, points.Length) : 1;
    }

    static float Project(Vector3 p, Vector3 a, Vector3 b, out float distanceSq)
    {
        Vector3 ab = b - a;
        float lenSq = ab.LengthSquared();
        float t = lenSq > 0f ? Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f) : 0f;
        distanceSq = Vector3.DistanceSquared(p, a + ab * t);
        return t;
    }

    // Centripetal Catmull-Rom (Barry-Goldman form) on the segment from control point `segment` to the next one.
    Vector3 Evaluate(int segment, float t)
    {
        IReadOnlyList<Vector3> c = ControlPoints;
        int n = c.Count;
        Vector3 p0 = c[(segment + n - 1) % n], p1 = c[segment], p2 = c[(segment + 1) % n], p3 = c[(segment + 2) % n];
        float t0 = 0f;
        float t1 = t0 + Knot(p0, p1);
        float t2 = t1 + Knot(p1, p2);
        float t3 = t2 + Knot(p2, p3);
        float u = t1 + (t2 - t1) * t;
        Vector3 a1 = Blend(p0, p1, t0, t1, u), a2 = Blend(p1, p2, t1, t2, u), a3 = Blend(p2, p3, t2, t3, u);
        Vector3 b1 = Blend(a1, a2, t0, t2, u), b2 = Blend(a2, a3, t1, t3, u);
        return Blend(b1, b2, t1, t2, u);
    }

    static float Knot(Vector3 a, Vector3 b) => MathF.Max(MathF.Sqrt(Vector3.Distance(a, b)), 1e-4f);

    static Vector3 Blend(Vector3 a, Vector3 b, float ta, float tb, float u) =>
        (a * (tb - u) + b * (u - ta)) / (tb - ta);
}
