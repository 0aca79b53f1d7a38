using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Trails <see cref="target"/> from behind: <see cref="distance"/> back along the target's heading (flattened),
/// <see cref="height"/> up, looking at a point <see cref="lookAtHeight"/> above the target. Position and rotation
/// ease toward that pose at their damping rates (per second; 0 snaps), after everything has moved this frame.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? target;
    public float distance = 6.5f;
    public float height = 3f;
    public float lookAtHeight = 1.3f;
    public float positionDamping = 6f;
    public float rotationDamping = 8f;
    /// <summary>Follow on real time, so the camera keeps up while the time scale is 0 or slowed.</summary>
    public bool useUnscaledTime;
    /// <summary>Jump straight to the pose the first frame after enabling (or after a new target), rather than swooping in.</summary>
    public bool snapOnEnable = true;

    private bool _snapPending = true;
    private Transform? _lastTarget;
    private FollowViewpoint? _viewpoint;
    private float _baseFieldOfView;
    private Vector3 _heading = Vector3.UnitZ;

    protected override void OnEnabled() => _snapPending = snapOnEnable;

    protected override void OnLateFrame()
    {
        var t = target;
        if (t == null || !t.Object.IsAlive) return;
        if (t != _lastTarget)
        {
            _lastTarget = t;
            _snapPending |= snapOnEnable;
            _viewpoint = t.Object.GetComponent<FollowViewpoint>();
            var cam = GetComponent<Camera>();
            if (cam != null)
            {
                if (_baseFieldOfView <= 0f) _baseFieldOfView = cam.fieldOfView;
                cam.fieldOfView = _viewpoint != null && _viewpoint.fieldOfView > 0f ? _viewpoint.fieldOfView : _baseFieldOfView;
            }
        }
        float dt = useUnscaledTime ? Time.UnscaledDeltaTime : Time.FrameDeltaTime;
        Follow(t, dt, _snapPending);
        _snapPending = false;
    }

    /// <summary>Puts the camera at its resting pose behind the target at once.</summary>
    public void SnapToTarget()
    {
        if (target != null) Follow(target, 0f, snap: true);
    }

    /// <summary>Where the camera settles for the target's current pose.</summary>
    public Vector3 DesiredPosition(Transform t)
    {
        var f = t.Forward;
        var flat = new Vector3(f.X, 0f, f.Z);
        // Looking straight up or down has no heading: keep the last one.
        if (flat.LengthSquared() > 1e-6f) _heading = Vector3.Normalize(flat);
        var v = _viewpoint;
        if (v == null) return t.Position - _heading * distance + Vector3.UnitY * height;
        var right = new Vector3(_heading.Z, 0f, -_heading.X);
        return t.Position - _heading * v.distance + right * v.side + Vector3.UnitY * v.height;
    }

    private Vector3 LookPoint(Transform t)
    {
        var v = _viewpoint;
        return v == null ? t.Position + Vector3.UnitY * lookAtHeight : t.Position + _heading * v.lookAhead + Vector3.UnitY * v.lookAtHeight;
    }

    private void Follow(Transform t, float dt, bool snap)
    {
        var desired = DesiredPosition(t);
        float posDamping = _viewpoint is { damping: >= 0f } v ? v.damping : positionDamping;
        float rotDamping = _viewpoint is { damping: >= 0f } w ? w.damping : rotationDamping;
        var pos = snap ? desired : Vector3.Lerp(Transform.Position, desired, Blend(posDamping, dt));
        Transform.Position = pos;
        var look = LookPoint(t) - pos;
        if (look.LengthSquared() < 1e-8f) return;
        var want = MathX.LookRotation(Vector3.Normalize(look), Vector3.UnitY);
        Transform.Rotation = snap ? want : Quaternion.Slerp(Transform.Rotation, want, Blend(rotDamping, dt));
    }

    // Frame-rate independent easing: the same damping settles in the same time at any frame rate.
    private static float Blend(float damping, float dt) => damping <= 0f ? 1f : 1f - MathF.Exp(-damping * dt);
}
