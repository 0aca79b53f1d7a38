/*
 * Runs a repeating ride as a state machine that acts through InputFacade's virtual axes, buttons
 * and keys. OnFrame switches on phase: FindRider leads to WalkToHorse, Mounting, Riding,
 * GettingOff, WalkOn and Resting, which returns to WalkToHorse with the same rider. WalkToHorse
 * and Ride steer, while the other phases wait for the mount's state or for _timer. An axis set in
 * one phase can be meant to last into the next, so whoever changes the phases must keep the
 * matching releases.
 */
using System.Globalization;
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// Plays the ranch as a player would, through the same controls: walks the rider to the nearest horse, presses F,
/// rides one lap of the riding loop (jumping its fences), gets off with G and walks on; then does it again.
/// Each step is written down with the rider's position and state.
/// </summary>
public sealed class RanchAutopilot : Component
{
    public enum Phase { FindRider, WalkToHorse, Mounting, Riding, GettingOff, WalkOn, Resting }

    /// <summary>The riding loop, in order; the lap ends at the last point.</summary>
    public readonly List<Vector3> lap = new();
    /// <summary>Middle of each fence on the loop, jumped on the way.</summary>
    public readonly List<Vector3> fences = new();
    /// <summary>Seconds to walk after getting off, and to rest before the next round.</summary>
    public float walkOnTime = 2.5f, restTime = 1.5f;
    /// <summary>Seconds it stands at the horse with the prompt showing before pressing F.</summary>
    public float readPrompt = 0.8f;

    /// <summary>What happened, one line per step.</summary>
    public readonly List<string> steps = new();
    public Phase phase { get; private set; }
    public int laps { get; private set; }
    /// <summary>
    /// Runs on over all laps, unlike ridden, which restarts at each mounting.
    /// </summary>
    public int fencesJumped { get; private set; }
    /// <summary>Metres ridden since the rider was last seated.</summary>
    public float ridden => _ridden;

    private InputFacade _input = null!;
    private SceneObject? _rider;
    private MountControllerC? _mount;
    private MountActivatorC? _activator;
    /// <summary>
    /// _next is the index in lap of the point being steered for; _jumpFrames counts the frames
    /// until the jump button is let go.
    /// </summary>
    private int _next, _jumpFrames;
    /// <summary>
    /// Shared by the prompt wait, the walk on and the rest. Each leaves it at zero, which
    /// WalkToHorse reads as "first frame at the prompt".
    /// </summary>
    private float _timer;
    private Vector3 _last;
    private float _ridden;
    private bool _told50;
    /// <summary>
    /// One flag per fence, by index in fences. Ride stops at this length, so fences from index 16
    /// on are not handled.
    /// </summary>
    private readonly bool[] _cleared = new bool[16];

    protected override void OnStarted() => _input = World.GetSystem<InputFacade>();

    protected override void OnDisabled() => ReleaseAll();

    protected override void OnFrame()
    {
        if (Time.TimeScale == 0f) return;
        float dt = Time.DeltaTime;
        if (_jumpFrames > 0 && --_jumpFrames == 0) _input.SetVirtualButton(InputFacade.Jump, false);
        switch (phase)
        {
            case Phase.FindRider:
                _rider = World.FindWithTag("Player");
                if (_rider == null) return;
                _activator = _rider.GetComponentInChildren<MountActivatorC>();
                Record("spawned");
                phase = Phase.WalkToHorse;
                break;
            case Phase.WalkToHorse: WalkToHorse(); break;
            case Phase.Mounting:
                // OnRiding alone is not enough: while Frozen is also set the rider is still
                // mounting.
                if (_mount!.OnRiding && !_mount.Frozen)
                {
                    Record("seated");
                    // Starting from the present position keeps the way covered since the last ride
                    // out of the first distance step.
                    _last = _mount.Transform.Position;
                    _ridden = 0f;
                    _told50 = false;
                    _next = 0;
                    Array.Clear(_cleared);
                    phase = Phase.Riding;
                }
                break;
            case Phase.Riding: Ride(); break;
            case Phase.GettingOff:
                if (!_mount!.OnRiding && !_mount.Frozen && !GlobalConditionC.Of(World).freezePlayer)
                {
                    Record("off");
                    _timer = 0f;
                    // Only the direction matters: Face subtracts the rider's position again,
                    // leaving the mount's left, whatever the factor 5.
                    Face(_rider!.Transform.Position - _mount.Transform.Right * 5f);
                    // Set once here and held through WalkOn, which releases it after walkOnTime.
                    _input.SetVirtualAxis(InputFacade.Vertical, 1f);
                    phase = Phase.WalkOn;
                }
                break;
            case Phase.WalkOn:
                _timer += dt;
                if (_timer >= walkOnTime)
                {
                    _input.ReleaseVirtualAxis(InputFacade.Vertical);
                    Record("walked on");
                    _timer = 0f;
                    phase = Phase.Resting;
                }
                break;
            case Phase.Resting:
                _timer += dt;
                if (_timer >= restTime)
                {
                    _timer = 0f;
                    phase = Phase.WalkToHorse;
                }
                break;
        }
    }

    private void WalkToHorse()
    {
        var rider = _rider!;
        // Chosen once and then kept, so later rounds go back to the same horse. With none found,
        // the search repeats next frame.
        _mount ??= Nearest(rider.Transform.Position);
        if (_mount == null) return;
        if (_activator != null && _activator.showUi)
        {
            _input.ReleaseVirtualAxis(InputFacade.Vertical);
            // A moment to read the prompt, as a player would, then F.
            if (_timer == 0f) Record("at the horse " + _mount.Object.Name);
            // Makes _timer non-zero, so the step above is recorded once per stop.
            _timer += Time.DeltaTime;
            if (_timer < readPrompt) return;
            _timer = 0f;
            Tap(Key.F);
            phase = Phase.Mounting;
            return;
        }
        Face(_mount.Transform.Position);
        _input.SetVirtualAxis(InputFacade.Vertical, 1f);
    }

    private void Ride()
    {
        var m = _mount!;
        var pos = m.Transform.Position;
        // Height is left out, so a jump's rise and fall add nothing.
        _ridden += Flat(pos - _last);
        _last = pos;
        if (!_told50 && _ridden >= 50f)
        {
            _told50 = true;
            Record("rode " + Num(_ridden) + " m");
        }
        // Must precede the lap[_next] lookup. An empty lap ends at once.
        if (_next >= lap.Count)
        {
            _input.ReleaseVirtualAxis(InputFacade.Horizontal);
            laps++;
            Record("lap ridden");
            Tap(Key.G);
            phase = Phase.GettingOff;
            return;
        }
        var target = lap[_next];
        var to = target - pos;
        to.Y = 0f;
        // Within 7 m a point counts as reached; steering and the fence checks resume next frame.
        if (to.Length() < 7f)
        {
            _next++;
            return;
        }
        var fwd = m.Transform.Forward;
        float turn = MathX.DeltaAngle(Yaw(fwd), Yaw(to));
        // Full steering from 18 degrees off course: 9 gives 0.5, and 40 is clamped to 1.
        _input.SetVirtualAxis(InputFacade.Horizontal, Math.Clamp(turn / 18f, -1f, 1f));
        for (int i = 0; i < fences.Count && i < _cleared.Length; i++)
        {
            var d = fences[i] - pos;
            d.Y = 0f;
            // Distance to the fence along the flattened heading: positive ahead, negative once
            // passed.
            float along = Vector3.Dot(d, Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)));
            // The length test rules out fences far to the side: 3 ahead and 2 aside is 3.6 away
            // and jumps, 3 ahead and 6 aside is 6.7 and does not.
            if (!_cleared[i] && along > 0f && along < 4.2f && d.Length() < 6f && !m.inAir)
            {
                _input.SetVirtualButton(InputFacade.Jump, true);
                // Restarts while the fence is in range and the mount is on the ground; the button
                // is released on the sixth frame after the last press.
                _jumpFrames = 6;
            }
            if (!_cleared[i] && along < -1.5f && d.Length() < 4f)
            {
                // Passing is judged by position alone. The flag stops this fence being counted or
                // jumped again until the next mounting.
                _cleared[i] = true;
                fencesJumped++;
                Record("jumped the fence at " + Num(fences[i].X) + ", " + Num(fences[i].Z));
            }
        }
    }

    private MountControllerC? Nearest(Vector3 from)
    {
        MountControllerC? best = null;
        float bestD = float.MaxValue;
        foreach (var o in World.FindAllWithTag("Mount"))
        {
            var c = o.GetComponent<MountControllerC>();
            if (c == null) continue;
            // Squared distances order the same as real ones, without the root. On a tie the first
            // found stays.
            float d = Vector3.DistanceSquared(from, o.Transform.Position);
            if (d < bestD) { bestD = d; best = c; }
        }
        return best;
    }

    /// <summary>Turns the camera toward a point, as the mouse would; the walking rider turns with it.</summary>
    private void Face(Vector3 point)
    {
        var orbit = Camera.Main(World)?.GetComponent<OrbitCameraC>();
        if (orbit == null || _rider == null) return;
        orbit.yaw = Yaw(point - _rider.Transform.Position);
    }

    private void Tap(Key key)
    {
        _input.SetVirtualKey(key, true);
        _input.SetVirtualKey(key, false);
    }

    private void ReleaseAll()
    {
        // Disabling can come before OnStarted has set the input.
        if (_input == null) return;
        _input.ReleaseVirtualAxis(InputFacade.Vertical);
        _input.ReleaseVirtualAxis(InputFacade.Horizontal);
        _input.SetVirtualButton(InputFacade.Jump, false);
    }

    private void Record(string what)
    {
        var r = _rider;
        string where = r == null ? "-" : Num(r.Transform.Position.X) + ", " + Num(r.Transform.Position.Y) + ", " + Num(r.Transform.Position.Z);
        var flags = GlobalConditionC.Of(World);
        // OnRiding and Frozen together give four cases; Frozen marks the change in progress,
        // mounting or getting off.
        string state = _mount == null ? "on foot" : _mount.OnRiding ? (_mount.Frozen ? "mounting" : "riding") : (_mount.Frozen ? "getting off" : "on foot");
        var line = $"{Num((float)Time.TimeSinceStart)} s, {what}: rider at ({where}), {state}, freezePlayer {(flags.freezePlayer ? "on" : "off")}";
        steps.Add(line);
        Log("Ranch: " + line);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
    /// <summary>
    /// Degrees from +Z toward +X: (0, 0, 1) gives 0 and (1, 0, 0) gives 90.
    /// </summary>
    private static float Yaw(Vector3 d) => MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
    private static string Num(float v) => v.ToString("0.0", CultureInfo.InvariantCulture);
}
