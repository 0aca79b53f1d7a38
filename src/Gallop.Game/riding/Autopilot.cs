using System.Numerics;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// Rides like a good player, through the input facade only: steers toward the racing line, jumps each obstacle
/// at the distance its speed needs, speeds up while stamina allows, and answers the race's panels by pressing
/// their buttons after a human pause. Used by the demo and by tests.
/// </summary>
public sealed class Autopilot : Component
{
    /// <summary>The racing line.</summary>
    public TrackPath? path;
    public MountControllerC? mount;
    /// <summary>Jump volumes of the current mission (their centres are where the mount should be at the apex).</summary>
    public List<SceneObject> obstacles = new();
    /// <summary>Sideways offset from the centre line to ride on, in metres (positive is right).</summary>
    public float lane;
    public float lookAhead = 9f;
    /// <summary>Time from take-off to the apex of a jump (set from the motor's tuning by the scene).</summary>
    public float timeToApex = 0.45f;
    /// <summary>Buttons the autopilot presses when they are showing and interactable, in order of priority.</summary>
    public List<UiButton> answerButtons = new();
    public float answerDelay = 1f;
    public bool useBoostKey = true;
    /// <summary>Never jumps (used to check that the hardest missions need jumps for 3 stars).</summary>
    public bool neverJump;
    /// <summary>How far either side of the centre line it may swerve round an insect (0: insects are not looked for).</summary>
    public float dodgeLimit;
    /// <summary>Swerve round an insect that cannot be jumped (a fence near after it). Off by default: on these
    /// courses a swerve at speed costs more time than the sting.</summary>
    public bool swerve;
    private const float Clearance = 1.7f;
    /// <summary>Off: only the screens are answered and the horse gets no riding input at all.</summary>
    public bool ride = true;

    private InputFacade _input = null!;
    private float _hint;
    private bool _speeding;
    private float _buttonWait;
    private float[] _obstacleDistance = Array.Empty<float>();
    private readonly List<SceneObject> _insects = new(16);
    private float _dodge;
    // Distance along the line of the insect to jump over next (NaN: none).
    private float _hopAt = float.NaN;

    protected override void OnStarted()
    {
        _input = World.GetSystem<InputFacade>();
        mount ??= MountControllerC.ins;
        if (path != null)
        {
            _obstacleDistance = new float[obstacles.Count];
            for (int i = 0; i < obstacles.Count; i++)
                _obstacleDistance[i] = path.ClosestDistance(obstacles[i].Transform.Position, 0f);
        }
    }

    protected override void OnDisabled() => ReleaseAll();

    protected override void OnFrame()
    {
        AnswerPanels();
        if (!ride || mount == null || !mount.IsAlive || !mount.Enabled || !mount.StartRace || path == null)
        {
            ReleaseAll();
            return;
        }
        var pos = mount.Transform.Position;
        _hint = path.ClosestDistance(pos, _hint);
        Steer(pos);
        Jump();
        Speed();
    }

    private void Steer(Vector3 pos)
    {
        var target = path!.PointAt(_hint + lookAhead) + path.RightAt(_hint + lookAhead) * (lane + Dodge());
        var cam = Camera.Main(World);
        var forward = cam != null ? cam.Transform.Forward : mount!.Transform.Forward;
        forward.Y = 0;
        var to = target - pos;
        to.Y = 0;
        if (forward.LengthSquared() < 1e-6f || to.LengthSquared() < 1e-6f) return;
        forward = Vector3.Normalize(forward);
        to = Vector3.Normalize(to);
        // Signed angle from the camera's heading to the target, positive to the right.
        var right = new Vector3(forward.Z, 0, -forward.X);
        float angle = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, forward));
        // Steering sets a turn rate: the further the line ahead is off the heading, the harder it steers.
        float axis = Math.Clamp(MathF.Tan(Math.Clamp(angle, -1.2f, 1.2f)) / 0.4f * 1.5f, -1f, 1f);
        if (MathF.Abs(axis) < 0.03f) _input.ReleaseVirtualAxis("Horizontal");
        else _input.SetVirtualAxis("Horizontal", axis);
    }

    /// <summary>
    /// Sideways shift that takes the racing line round the nearest live insect in the way, or none when it is to be
    /// jumped (one with no fence soon after it: the jump window would cost the fence's jump).
    /// </summary>
    private float Dodge()
    {
        _hopAt = float.NaN;
        if (dodgeLimit <= 0f) return 0f;
        _insects.Clear();
        World.FindAllWithTag("insect", _insects);
        float want = 0f, nearest = float.MaxValue;
        for (int i = 0; i < _insects.Count; i++)
        {
            var capsule = _insects[i].GetComponent<CapsuleCollider>();
            if (capsule == null || !capsule.Enabled) continue;
            var p = _insects[i].Transform.Position;
            float d = path!.ClosestDistance(p, _hint) - _hint;
            if (d < -path.Length / 2) d += path.Length;
            if (d < -2f || d > 30f || d >= nearest) continue;
            nearest = d;
            float side = Vector3.Dot(p - path.PointAt(_hint + d), path.RightAt(_hint + d));
            if (MathF.Abs(side - lane) > Clearance) { want = 0f; continue; }
            if (!FenceWithin(_hint + d, 45f)) { _hopAt = _hint + d; want = 0f; continue; }
            if (!swerve) { want = 0f; continue; }
            // Swerve only as far as needed to clear it: every metre off the racing line costs time.
            float pass = side > lane ? side - Clearance : side + Clearance;
            want = Math.Clamp(pass, -dodgeLimit, dodgeLimit) - lane;
        }
        _dodge = MathX.MoveTowards(_dodge, want, Time.DeltaTime * 6f);
        return _dodge;
    }

    private bool FenceWithin(float from, float metres)
    {
        float len = path!.Length;
        for (int i = 0; i < _obstacleDistance.Length; i++)
        {
            if (!obstacles[i].ActiveInHierarchy) continue;
            float ahead = _obstacleDistance[i] - from;
            if (ahead < -len / 2) ahead += len;
            if (ahead > -metres * 0.4f && ahead < metres) return true;
        }
        return false;
    }

    private void Jump()
    {
        bool press = false;
        if (!neverJump && !mount!.inAir && mount.Motor is { grounded: true } motor)
        {
            float speed = motor.maxForwardSpeed;
            float lead = speed * timeToApex;
            float len = path!.Length;
            for (int i = 0; i < _obstacleDistance.Length; i++)
            {
                if (!obstacles[i].ActiveInHierarchy) continue;
                float ahead = _obstacleDistance[i] - _hint;
                if (ahead < -len / 2) ahead += len;
                if (ahead > 0f && ahead <= lead && ahead > lead - speed * 0.1f) { press = true; break; }
            }
            if (!float.IsNaN(_hopAt))
            {
                float ahead = _hopAt - _hint;
                if (ahead > 0f && ahead <= lead && ahead > lead - speed * 0.1f) press = true;
            }
        }
        _input.SetVirtualButton("Jump", press);
    }

    private void Speed()
    {
        if (!useBoostKey) { _input.SetVirtualKey(Key.P, false); return; }
        if (_speeding && mount!.Stamina <= 16f) _speeding = false;
        else if (!_speeding && mount!.Stamina >= mount.MaxStamina - 0.5f) _speeding = true;
        _input.SetVirtualKey(Key.P, _speeding);
    }

    private void AnswerPanels()
    {
        for (int i = 0; i < answerButtons.Count; i++)
        {
            var b = answerButtons[i];
            if (b == null || !b.IsAlive || !b.Object.ActiveInHierarchy || !b.interactable) continue;
            _buttonWait += Time.UnscaledDeltaTime;
            if (_buttonWait < answerDelay) return;
            _buttonWait = 0f;
            b.Press();
            return;
        }
        _buttonWait = 0f;
    }

    private void ReleaseAll()
    {
        if (_input == null) return;
        _input.ReleaseVirtualAxis("Horizontal");
        _input.SetVirtualButton("Jump", false);
        _input.SetVirtualKey(Key.P, false);
    }
}
