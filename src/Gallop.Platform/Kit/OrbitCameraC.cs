using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// A third-person camera that orbits its target: the mouse (while the cursor is locked, or dragging with a button
/// held) and the gamepad's right stick turn it, the wheel zooms, and walls between the target and the camera pull
/// it in so it never looks through them. Left alone while the target moves, it swings round behind the way the
/// target goes; with lock-on it stays behind the target's facing.
/// </summary>
public sealed class OrbitCameraC : Component
{
    public Transform? target;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float targetHeight = 1.6f;
    /// <summary>Stay behind the target's facing instead of orbiting freely.</summary>
    public bool lockOn;

    public float distance = 5.5f;
    public float minDistance = 2f;
    public float maxDistance = 12f;
    /// <summary>Metres per wheel notch.</summary>
    public float zoomStep = 0.8f;
    /// <summary>Degrees per unit of "Mouse X" / "Mouse Y".</summary>
    public float mouseSpeed = 4f;
    /// <summary>Degrees per second at full right-stick deflection.</summary>
    public float stickSpeed = 150f;
    /// <summary>Heading and tilt of the camera around the target, in degrees (tilt positive looks down).</summary>
    public float yaw;
    public float pitch = 14f;
    public float minPitch = -10f;
    public float maxPitch = 70f;
    /// <summary>How fast the camera swings behind a moving target (per second, at 3 m/s; faster targets swing it
    /// faster); 0 never.</summary>
    public float followRate = 2.2f;
    /// <summary>The swing behind never turns the camera faster than this, in degrees per second.</summary>
    public float maxFollowSpeed = 110f;
    /// <summary>Seconds after the player last turned the camera before it swings behind again.</summary>
    public float followDelay = 1.2f;
    /// <summary>Gap kept between the camera and a wall it is pulled in by.</summary>
    public float wallPadding = 0.3f;
    public int wallMask = ~0;

    private readonly List<RaycastHit> _hits = new(8);
    private InputFacade? _input;
    private Vector3 _pivot, _lastTargetPos, _glideFrom;
    private Transform? _lastTarget;
    private float _shown, _sinceTurn = 99f, _swing, _glide;
    private bool _placed, _gliding, _mouseWas;
    private float _mouseQuiet;
    /// <summary>Most degrees the mouse turns the camera in one frame.</summary>
    private const float MaxMouseStep = 25f;

    /// <summary>The distance the camera is at this frame, after walls.</summary>
    public float CurrentDistance => _shown;
    /// <summary>The point it looks at.</summary>
    public Vector3 Pivot => _pivot;

    protected override void OnCopied() => _placed = false;

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    /// <summary>Puts the camera behind the target at once.</summary>
    public void SnapBehind()
    {
        if (target == null) return;
        yaw = YawOf(target.Forward, yaw);
        _placed = false;
    }

    /// <summary>Swings round behind the target's facing over the next <paramref name="seconds"/> (a rider getting on).</summary>
    public void SwingBehind(float seconds = 1.2f) => _swing = seconds;

    protected override void OnLateFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (target == null || !target.Object.IsAlive) return;
        var input = _input ??= World.GetSystem<InputFacade>();

        Turn(input, dt);
        distance = Math.Clamp(distance - input.MouseWheel * zoomStep, minDistance, maxDistance);
        Follow(dt);

        var wanted = target.Position + new Vector3(0, targetHeight, 0);
        if (_lastTarget != target)
        {
            _gliding = _placed;
            _glideFrom = _pivot;
            _glide = 0f;
            _lastTarget = target;
        }
        // A new target (rider to mount and back) is glided to in a moment, not jumped to.
        if (_gliding)
        {
            _glide = MathF.Min(1f, _glide + dt / 0.7f);
            float k = _glide * _glide * (3f - 2f * _glide);
            _pivot = Vector3.Lerp(_glideFrom, wanted, k);
            if (_glide >= 1f) _gliding = false;
        }
        else _pivot = wanted;

        var rot = MathX.Euler(pitch, yaw, 0);
        var back = Vector3.Transform(-Vector3.UnitZ, rot);
        float free = ClearDistance(_pivot, back, distance);
        // Walls pull the camera in at once; it eases back out once they are passed.
        _shown = !_placed || free < _shown ? free : MathX.Lerp(_shown, free, dt * 3f);
        Transform.SetPositionAndRotation(_pivot + back * _shown, rot);
        _placed = true;
    }

    private void Turn(InputFacade input, float dt)
    {
        float dx = 0f, dy = 0f;
        bool mouse = !input.FocusLost && (input.CursorLocked || input.GetMouseButton(1) || input.GetMouseButton(0));
        // The first moments of a locked pointer bring the jump to the window's middle, not a hand's movement.
        _mouseQuiet = mouse && _mouseWas ? _mouseQuiet + dt : 0f;
        _mouseWas = mouse;
        if (mouse && _mouseQuiet > 0.2f)
        {
            dx += Math.Clamp(input.GetAxis(InputFacade.MouseX) * mouseSpeed, -MaxMouseStep, MaxMouseStep);
            dy += Math.Clamp(input.GetAxis(InputFacade.MouseY) * mouseSpeed, -MaxMouseStep, MaxMouseStep);
        }
        var stick = input.LookStick;
        dx += stick.X * stickSpeed * dt;
        dy += stick.Y * stickSpeed * dt;
        _sinceTurn = dx != 0f || dy != 0f ? 0f : _sinceTurn + dt;
        if (!lockOn) yaw = MathX.Wrap360(yaw + dx);
        pitch = Math.Clamp(pitch - dy, minPitch, maxPitch);
    }

    private void Follow(float dt)
    {
        var t = target!;
        var pos = t.Position;
        var moved = pos - _lastTargetPos;
        moved.Y = 0f;
        bool sameTarget = _placed && _lastTarget == t && !_gliding;
        _lastTargetPos = pos;
        if (lockOn || _swing > 0f)
        {
            yaw = LerpAngle(yaw, YawOf(t.Forward, yaw), dt * (lockOn ? 8f : 5f));
            _swing -= dt;
            return;
        }
        if (!sameTarget || followRate <= 0f || _sinceTurn < followDelay || dt <= 0f) return;
        float speed = moved.Length() / MathF.Max(Time.DeltaTime, 1e-4f);
        if (speed < 0.5f) return;
        float heading = YawOf(moved, yaw);
        // Walking back toward the camera does not spin it round.
        if (MathF.Abs(MathX.DeltaAngle(yaw, heading)) > 110f) return;
        float rate = followRate * Math.Clamp(speed / 3f, 0.5f, 2.5f);
        float step = MathX.DeltaAngle(yaw, heading) * MathX.Clamp01(dt * rate);
        float cap = maxFollowSpeed * dt;
        yaw = MathX.Wrap360(yaw + Math.Clamp(step, -cap, cap));
    }

    /// <summary>How far along <paramref name="dir"/> the camera may go before a wall (the target's own colliders do not count).</summary>
    private float ClearDistance(Vector3 from, Vector3 dir, float max)
    {
        _hits.Clear();
        var physics = World.GetSystem<PhysicsWorld>();
        physics.RaycastAll(new Ray(from, dir), _hits, max + wallPadding, wallMask);
        var root = target!.Object.Root;
        for (int i = 0; i < _hits.Count; i++)
        {
            var h = _hits[i];
            if (h.Object.Root == root || h.Collider is MovementCapsule) continue;
            return Math.Clamp(h.Distance - wallPadding, 0.4f, max);
        }
        return max;
    }

    private static float YawOf(Vector3 dir, float fallback)
    {
        if (dir.X * dir.X + dir.Z * dir.Z < 1e-8f) return fallback;
        return MathF.Atan2(dir.X, dir.Z) * MathX.Rad2Deg;
    }

    private static float LerpAngle(float a, float b, float t) => MathX.Wrap360(a + MathX.DeltaAngle(a, b) * MathX.Clamp01(t));
}
