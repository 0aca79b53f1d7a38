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
    private readonly Vector2[] _outline;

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

    /// <summary>Approximate distance on the ground from the centre line.</summary>
    public float DistanceFromPath(Vector3 p)
    {
        var q = new Vector2(p.X, p.Z);
        float best = float.MaxValue;
        var o = _outline;
        for (int i = 0, j = o.Length - 1; i < o.Length; j = i++)
        {
            var ab = o[i] - o[j];
            float t = Math.Clamp(Vector2.Dot(q - o[j], ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            float dsq = Vector2.DistanceSquared(q, o[j] + ab * t);
            if (dsq < best) best = dsq;
        }
        return MathF.Sqrt(best);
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
