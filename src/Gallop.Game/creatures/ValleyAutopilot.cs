/*
 * Runs a small state machine, one phase per frame, that drives the rider through virtual input and
 * turns the orbit camera to steer. OnFrame finds the rider, then each phase either walks towards
 * its goal or records the outcome and calls Next, which restarts the phase clock and lets go of
 * the axes. The ValleyRunLog belongs to the world, not to this component, and its leftValley flag
 * tells a second visit to the ranch from the first. Most phases have a time limit, so an
 * unreachable goal does not hold up the run.
 */
using System.Globalization;
using System.Numerics;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// Plays the valley round trip as a player would, walking the rider with the same controls: at the ranch to the
/// teleporter; in the valley it marks a creature and taps it, touches a save point, walks through the thorns,
/// eats at the food creature and takes the teleporter home. Each step goes into the world's
/// <see cref="ValleyRunLog"/> with the scene, health, experience and attacks left.
/// </summary>
public sealed class ValleyAutopilot : Component
{
    /// <summary>
    /// The order matters: a timed-out phase moves on by adding 1, so a timeout in ToFood leads to
    /// ToTeleporter. A new phase must stand where it is to be played.
    /// </summary>
    public enum Phase { FindRider, Hunt, Attacking, ToSave, ToThorns, OutOfThorns, ToFood, ToTeleporter, Done }

    /// <summary>In the valley (else at the ranch, where it only walks to the teleporter).</summary>
    public bool inValley;
    public SceneObject? savePoint, thorns, food, teleporter;
    /// <summary>A tap is made from at most this far (the creature's marker must show).</summary>
    public float tapRange = 30f;
    /// <summary>
    /// Seconds a phase may last before it is given up; FindRider, Attacking and Done are exempt.
    /// </summary>
    public float phaseTimeout = 45f;

    public Phase phase { get; private set; }

    private InputFacade _input = null!;
    private SceneObject? _rider;
    private CharacterStatusC? _status;
    private HitOnpoint? _hit;
    private SceneObject? _prey;
    /// <summary>
    /// _timer counts seconds in the current phase; _aim counts seconds spent facing the prey within
    /// tap range.
    /// </summary>
    private float _timer, _aim;
    private readonly List<SceneObject> _enemies = new(16);
    private int _healthBefore;

    public static ValleyRunLog LogOf(World w) => w.Instances.GetOrCreate<ValleyRunLog>();

    protected override void OnStarted()
    {
        _input = World.GetSystem<InputFacade>();
        var ranch = World.FindFirst<RanchAutopilot>();
        if (ranch != null) ranch.Enabled = false;
    }

    protected override void OnDisabled() => Release();

    protected override void OnFrame()
    {
        // While the game is paused neither the phase clock nor the input moves.
        if (Time.TimeScale == 0f) return;
        var log = LogOf(World);
        _timer += Time.DeltaTime;
        if (phase != Phase.FindRider && phase != Phase.Done && phase != Phase.Attacking && _timer > phaseTimeout)
        {
            Record("gave up at " + phase);
            Next(phase == Phase.ToTeleporter ? Phase.Done : phase + 1);
            return;
        }
        switch (phase)
        {
            case Phase.FindRider:
                _rider = World.FindWithTag("Player");
                if (_rider == null) return;
                _status = _rider.GetComponent<CharacterStatusC>();
                _hit = _rider.GetComponent<HitOnpoint>();
                if (!inValley)
                {
                    if (log.finished) { phase = Phase.Done; return; }
                    // Set in the valley on the way to the teleporter, so finding it at the ranch
                    // means the round trip is complete.
                    if (log.leftValley)
                    {
                        Record("back at the ranch");
                        log.finished = true;
                        phase = Phase.Done;
                        return;
                    }
                    Record("at the ranch");
                    Next(Phase.ToTeleporter);
                    return;
                }
                Record("arrived at " + StartPointName());
                Next(Phase.Hunt);
                break;
            case Phase.Hunt: Hunt(); break;
            case Phase.Attacking:
                Release();
                // Wait until the attack has ended and its other camera is off before judging the
                // result.
                if (_hit!.Attack || (_hit.OtherCam != null && _hit.OtherCam.ActiveSelf)) return;
                // A prey that is gone or no longer alive counts as a kill; one that survived is
                // hunted again.
                if (_prey == null || !_prey.IsAlive)
                {
                    log.kills++;
                    Record("killed " + (_prey?.Name ?? "a creature"));
                    Next(Phase.ToSave);
                }
                else Next(Phase.Hunt);
                break;
            case Phase.ToSave:
                // The stone counts as touched once its CheckPointC has a player; with no save
                // point the phase passes at once. Health is noted here as the mark that ToThorns
                // compares against.
                if (savePoint == null || savePoint.GetComponent<CheckPointC>()?.player != null) { Record("saved"); Next(Phase.ToThorns); _healthBefore = _status!.health; return; }
                WalkTo(savePoint.Transform.Position);
                break;
            case Phase.ToThorns:
                // Reaching the thorns is judged by lost health, not by distance.
                if (thorns == null || _status!.health < _healthBefore) { Record("hurt in the thorns"); Next(Phase.OutOfThorns); return; }
                WalkTo(thorns.Transform.Position);
                break;
            case Phase.OutOfThorns:
                if (_timer > 1.2f) { Next(Phase.ToFood); return; }
                // Aims behind the rider, away from the thorns: with thorns at 10 and rider at 8
                // along one axis, the goal is 10 - 2 * 4 = 2. It is worked out again each frame,
                // so it keeps ahead of the rider until the 1.2 seconds are up.
                WalkTo(thorns!.Transform.Position - (thorns.Transform.Position - _rider!.Transform.Position) * 4f);
                break;
            case Phase.ToFood:
                var meal = food?.GetComponentInChildren<MealC>();
                // With no food object or no meal under it there is nothing to wait for, so the
                // phase ends as if eaten.
                if (meal == null || meal.eaten > 0) { Record("ate"); Next(Phase.ToTeleporter); return; }
                WalkTo(food!.Transform.Position);
                break;
            case Phase.ToTeleporter:
                if (teleporter == null) { Next(Phase.Done); return; }
                // Set before the teleporter is reached, since touching it loads another scene.
                if (inValley) log.leftValley = true;
                WalkTo(teleporter.Transform.Position);
                break;
            default:
                Release();
                break;
        }
    }

    private string StartPointName() => World.Find("PlayerSpawn1") != null ? "PlayerSpawn1" : "the way in";

    private void Hunt()
    {
        if (_prey == null || !_prey.IsAlive) _prey = NearestPrey();
        if (_prey == null || _hit == null) { Release(); return; }
        var ai = _prey.GetComponent<PatrollingAIC>();
        float d = Flat(_prey.Transform.Position - _rider!.Transform.Position).Length();
        // Keep walking until the prey is near, its marker shows and the rider's GetTarget is set;
        // any miss also restarts the aiming pause.
        if (d > tapRange || ai?.targetMarker == null || !ai.targetMarker.ActiveInHierarchy || !_hit.GetTarget)
        {
            _aim = 0f;
            WalkTo(_prey.Transform.Position);
            return;
        }
        // Stop, look at it a moment as a player would, then tap it.
        Release();
        Face(_prey.Transform.Position);
        _aim += Time.DeltaTime;
        if (_aim < 0.4f) return;
        var cam = Camera.Main(World);
        if (cam == null) return;
        var ui = World.GetSystem<UiSystem>();
        var onScreen = cam.WorldToScreenPoint(_prey.Transform.Position + new Vector3(0, 0.6f, 0), World.Gui.ScreenSize);
        // A tap that is not accepted leaves the phase at Hunt, so it is tried again next frame.
        if (_hit.Tap(ui.WindowToReference(new Vector2(onScreen.X, onScreen.Y))))
        {
            Record("attacked " + _prey.Name);
            Next(Phase.Attacking);
        }
    }

    /// <summary>
    /// Returns the closest "Enemy" that has a PatrollingAIC, or null if there is none; on equal
    /// distances the first found stays.
    /// </summary>
    private SceneObject? NearestPrey()
    {
        SceneObject? best = null;
        float bestD = float.MaxValue;
        _enemies.Clear();
        World.FindAllWithTag("Enemy", _enemies);
        for (int i = 0; i < _enemies.Count; i++)
        {
            var e = _enemies[i];
            if (e.GetComponent<PatrollingAIC>() == null) continue;
            float d = Vector3.Distance(e.Transform.Position, _rider!.Transform.Position);
            if (d < bestD) (best, bestD) = (e, d);
        }
        return best;
    }

    private void Next(Phase p)
    {
        phase = p;
        _timer = 0f;
        Release();
    }

    /// <summary>
    /// Steers by turning the camera to the goal and holding the forward axis, which stays held
    /// until Release.
    /// </summary>
    private void WalkTo(Vector3 at)
    {
        if (_rider == null) return;
        Face(at);
        _input.SetVirtualAxis(InputFacade.Vertical, 1f);
    }

    private void Face(Vector3 point)
    {
        var orbit = Camera.Main(World)?.GetComponent<OrbitCameraC>();
        if (orbit == null || _rider == null) return;
        var d = Flat(point - _rider.Transform.Position);
        // Closer than 0.01 units on the ground there is no usable direction, so the yaw is left
        // alone.
        if (d.LengthSquared() < 1e-4f) return;
        // Yaw 0 looks along +Z and 90 along +X, hence X comes before Z in Atan2.
        orbit.yaw = MathF.Atan2(d.X, d.Z) * MathX.Rad2Deg;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private void Release()
    {
        // The input is still null if the component is disabled before it has started.
        if (_input == null) return;
        _input.ReleaseVirtualAxis(InputFacade.Vertical);
        _input.ReleaseVirtualAxis(InputFacade.Horizontal);
    }

    private void Record(string what)
    {
        var s = _status;
        var c = CultureInfo.InvariantCulture;
        string line = s == null
            ? $"{what}: scene {World.Scenes.ActiveName}"
            : string.Create(c, $"{what}: scene {World.Scenes.ActiveName}, health {s.health}/{s.maxHealth}, exp {s.exp}, level {s.level}, Atk {Prefs.Atk.Get(World)}");
        LogOf(World).steps.Add(line);
        Log("Valley: " + line);
    }
}
