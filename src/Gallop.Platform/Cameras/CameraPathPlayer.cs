using System.Numerics;

namespace Gallop.Platform;

/// <summary>A control point of a camera path: where the camera is, and either a point it looks at or its rotation.</summary>
public readonly record struct CameraPathPoint(Vector3 Position, Vector3 LookTarget, Quaternion Rotation, bool UsesLookTarget)
{
    public static CameraPathPoint Looking(Vector3 position, Vector3 lookTarget) => new(position, lookTarget, Quaternion.Identity, true);
    public static CameraPathPoint Facing(Vector3 position, Quaternion rotation) => new(position, default, rotation, false);

    public Quaternion RotationAt(Vector3 from) =>
        UsesLookTarget && (LookTarget - from).LengthSquared() > 1e-8f
            ? MathX.LookRotation(Vector3.Normalize(LookTarget - from), Vector3.UnitY)
            : Rotation;
}

/// <summary>
/// Flies a camera object through authored control points over <see cref="duration"/> seconds on a Catmull-Rom
/// curve that passes through every point. Time per segment follows the straight distance between points, so the
/// speed stays even. When every point has a look target the look target is curved too; otherwise rotations are
/// blended. Starts when enabled if <see cref="playOnEnable"/> is set; <see cref="onFinished"/> runs once per play at the end.
/// </summary>
public sealed class CameraPathPlayer : Component
{
    public List<CameraPathPoint> points = new();
    public float duration = 8f;
    /// <summary>The object moved along the path; its own object when left empty.</summary>
    public SceneObject? cameraObject;
    public bool playOnEnable = true;
    public bool loop;
    public bool useUnscaledTime;
    public Action? onFinished;

    private float _time;
    private float[] _times = [];
    private int _timesFor = -1;

    public bool isPlaying { get; private set; }
    /// <summary>Seconds since the path started.</summary>
    public float PlayTime => _time;

    private SceneObject Mover => cameraObject ?? Object;

    protected override void OnEnabled() { if (playOnEnable) Play(); }
    protected override void OnDisabled() => isPlaying = false;

    /// <summary>Starts from the first point (the camera is placed there now).</summary>
    public void Play()
    {
        _time = 0f;
        isPlaying = points.Count > 0;
        if (isPlaying) Apply(0f);
    }

    /// <summary>Stops where it is; <see cref="onFinished"/> does not run.</summary>
    public void Stop() => isPlaying = false;

    protected override void OnLateFrame()
    {
        if (!isPlaying) return;
        _time += useUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        float d = MathF.Max(duration, 1e-4f);
        if (_time >= d)
        {
            if (loop)
            {
                _time %= d;
            }
            else
            {
                _time = d;
                Apply(d);
                isPlaying = false;
                try { onFinished?.Invoke(); }
                catch (Exception e) { LogError($"CameraPathPlayer on '{Name}': finished callback failed: {e}"); }
                return;
            }
        }
        Apply(_time);
    }

    /// <summary>The time at which the camera passes control point <paramref name="index"/>.</summary>
    public float TimeAtPoint(int index)
    {
        EnsureTimes();
        return _times[Math.Clamp(index, 0, _times.Length - 1)] * duration;
    }

    /// <summary>The camera pose <paramref name="time"/> seconds into the path.</summary>
    public (Vector3 Position, Quaternion Rotation) Evaluate(float time)
    {
        int n = points.Count;
        if (n == 0) return (Mover.Transform.Position, Mover.Transform.Rotation);
        if (n == 1) return (points[0].Position, points[0].RotationAt(points[0].Position));
        EnsureTimes();
        float u = duration <= 0f ? 1f : Math.Clamp(time / duration, 0f, 1f);
        int seg = 0;
        while (seg < n - 2 && u > _times[seg + 1]) seg++;
        float span = _times[seg + 1] - _times[seg];
        float s = span <= 0f ? 1f : Math.Clamp((u - _times[seg]) / span, 0f, 1f);

        var pos = Curve(seg, s, static p => p.Position);
        bool allLook = true;
        for (int i = 0; i < n && allLook; i++) allLook = points[i].UsesLookTarget;
        Quaternion rot;
        if (allLook)
        {
            var look = Curve(seg, s, static p => p.LookTarget);
            var dir = look - pos;
            rot = dir.LengthSquared() > 1e-8f ? MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY) : points[seg].RotationAt(pos);
        }
        else
        {
            var a = points[seg].RotationAt(points[seg].Position);
            var b = points[seg + 1].RotationAt(points[seg + 1].Position);
            rot = Quaternion.Slerp(a, b, s * s * (3f - 2f * s));
        }
        return (pos, rot);
    }

    private void Apply(float time)
    {
        var (p, r) = Evaluate(time);
        Mover.Transform.Position = p;
        Mover.Transform.Rotation = r;
    }

    // Ends are extended by reflecting the neighbour, so the curve leaves the first point toward the second.
    private Vector3 Curve(int seg, float s, Func<CameraPathPoint, Vector3> pick)
    {
        int n = points.Count;
        var p1 = pick(points[seg]);
        var p2 = pick(points[seg + 1]);
        var p0 = seg > 0 ? pick(points[seg - 1]) : 2f * p1 - p2;
        var p3 = seg + 2 < n ? pick(points[seg + 2]) : 2f * p2 - p1;
        float s2 = s * s, s3 = s2 * s;
        return 0.5f * (2f * p1 + (p2 - p0) * s + (2f * p0 - 5f * p1 + 4f * p2 - p3) * s2 + (3f * p1 - p0 - 3f * p2 + p3) * s3);
    }

    private void EnsureTimes()
    {
        int n = points.Count;
        // Points are authored once; recompute only when their number changes or on the first use.
        if (_timesFor == n && _times.Length == Math.Max(n, 1)) return;
        _times = new float[Math.Max(n, 1)];
        float total = 0f;
        for (int i = 1; i < n; i++)
        {
            total += Vector3.Distance(points[i - 1].Position, points[i].Position);
            _times[i] = total;
        }
        for (int i = 1; i < n; i++) _times[i] = total > 0f ? _times[i] / total : i / (float)(n - 1);
        _timesFor = n;
    }

    protected override void OnCopied() => _timesFor = -1;
}
