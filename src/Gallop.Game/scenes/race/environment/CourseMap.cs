using System.Runtime.CompilerServices;
using System.Numerics;
using Gallop.Game.Track;

namespace Gallop.Game.Scenes.Race.Environment;

/// <summary>
/// A coarse outline of the loop for dressing the scene: which side is the infield, how far a point is from the
/// centre line, and the area the course covers. Coarse is enough for colours and placement; the rails and the
/// tree clearance use the exact path.
/// </summary>
public sealed class CourseMap
{
    private const float Spacing = 4f;
    private const float Cell = 20f;
    private readonly Vector2[] _outline;
    // Outline segments by grid cell, so "is anything of the loop near here" looks at a handful of segments.
    private readonly Dictionary<(int, int), List<int>> _cells = new();

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public CourseMap(TrackLayout layout)
    {
        Layout = layout;
        var path = layout.Path;
        int n = Math.Max(16, (int)(path.Length / Spacing));
        _outline = new Vector2[n];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < n; i++)
        {
            var p = path.PointAt(path.Length * i / n);
            _outline[i] = new Vector2(p.X, p.Z);
            min = Vector2.Min(min, _outline[i]);
            max = Vector2.Max(max, _outline[i]);
        }
        Min = min;
        Max = max;
        for (int i = 0; i < n; i++)
        {
            var a = _outline[i];
            var b = _outline[(i + 1) % n];
            var lo = Vector2.Min(a, b);
            var hi = Vector2.Max(a, b);
            for (int cx = (int)MathF.Floor(lo.X / Cell); cx <= (int)MathF.Floor(hi.X / Cell); cx++)
                for (int cz = (int)MathF.Floor(lo.Y / Cell); cz <= (int)MathF.Floor(hi.Y / Cell); cz++)
                {
                    if (!_cells.TryGetValue((cx, cz), out var list)) _cells[(cx, cz)] = list = new List<int>(4);
                    list.Add(i);
                }
        }
        Centre = new Vector3((min.X + max.X) * 0.5f, 0, (min.Y + max.Y) * 0.5f);
        Radius = (max - min).Length() * 0.5f;

        // Majority vote, so a loop with a few concave bends still gets the right answer.
        int right = 0, samples = 24;
        for (int i = 0; i < samples; i++)
        {
            float d = path.Length * (i + 0.5f) / samples;
            if (Inside(path.OffsetPoint(d, layout.RailOffset + 3f))) right++;
        }
        InfieldSide = right * 2 >= samples ? 1f : -1f;
    }

    public TrackLayout Layout { get; }
    public Vector2 Min { get; }
    public Vector2 Max { get; }
    /// <summary>Middle of the course's bounding box, on the ground.</summary>
    public Vector3 Centre { get; }
    /// <summary>Half the diagonal of the course's bounding box.</summary>
    public float Radius { get; }
    /// <summary>+1 when the infield lies to the right of the direction of travel, −1 when to the left.</summary>
    public float InfieldSide { get; }

    /// <summary>Inside the loop of the centre line (even-odd rule, so it works for any simple loop).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Inside(Vector3 p)
    {
        bool inside = false;
        var o = _outline;
        for (int i = 0, j = o.Length - 1; i < o.Length; j = i++)
        {
            if ((o[i].Y > p.Z) != (o[j].Y > p.Z) &&
                p.X < (o[j].X - o[i].X) * (p.Z - o[i].Y) / (o[j].Y - o[i].Y) + o[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Approximate distance from the centre line when it is under <paramref name="reach"/>; otherwise some value at
    /// least <paramref name="reach"/>. Looks only at the grid cells within reach.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float DistanceWithin(Vector3 p, float reach)
    {
        var q = new Vector2(p.X, p.Z);
        float best = reach * reach;
        var o = _outline;
        int x0 = (int)MathF.Floor((q.X - reach) / Cell), x1 = (int)MathF.Floor((q.X + reach) / Cell);
        int z0 = (int)MathF.Floor((q.Y - reach) / Cell), z1 = (int)MathF.Floor((q.Y + reach) / Cell);
        for (int cx = x0; cx <= x1; cx++)
            for (int cz = z0; cz <= z1; cz++)
            {
                if (!_cells.TryGetValue((cx, cz), out var list)) continue;
                foreach (int i in list)
                {
                    var a = o[i];
                    var ab = o[(i + 1) % o.Length] - a;
                    float t = Math.Clamp(Vector2.Dot(q - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
                    float dsq = Vector2.DistanceSquared(q, a + ab * t);
                    if (dsq < best) best = dsq;
                }
            }
        return MathF.Sqrt(best);
    }

    /// <summary>At least <paramref name="clearance"/> from the centre line: the coarse outline decides unless the
    /// point is close to the limit, where the exact path has the last word.</summary>
    public bool Clear(Vector3 p, float clearance)
    {
        float coarse = DistanceWithin(p, clearance + 1f);
        if (coarse >= clearance + 0.5f) return true;
        if (coarse < clearance - 0.5f) return false;
        return ExactDistanceFromPath(p) >= clearance;
    }

    /// <summary>Exact distance from the centre line, via the path itself.</summary>
    public float ExactDistanceFromPath(Vector3 p)
    {
        var path = Layout.Path;
        float d = path.ClosestDistance(p, -1f);
        var c = path.PointAt(d);
        return Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(c.X, c.Z));
    }
}

/// <summary>What sets one course apart from another: greens, trees, the hills on the horizon, water.</summary>
public sealed record CourseTheme(
    Vector4 Grass,
    Vector4 Infield,
    float PineShare,
    float MountainHeight,
    bool SnowCaps,
    bool Ponds,
    int FlowerPatches,
    Vector4 MountainColor)
{
    public static CourseTheme For(string trackName) => trackName switch
    {
        "highlands" => new(new(0.36f, 0.60f, 0.27f, 1f), new(0.43f, 0.67f, 0.30f, 1f), 0.8f, 170f, true, false, 10,
            new(0.47f, 0.55f, 0.62f, 1f)),
        "riverside" => new(new(0.38f, 0.66f, 0.29f, 1f), new(0.46f, 0.73f, 0.31f, 1f), 0.25f, 80f, false, true, 16,
            new(0.45f, 0.60f, 0.58f, 1f)),
        _ => new(Palette.Grass, Palette.GrassInfield, 0.15f, 70f, false, false, 24, new(0.46f, 0.60f, 0.56f, 1f)),
    };
}
