using System.Collections;
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>
/// A computer racer: runs its waypoints at a speed redrawn every 2.5 s from the mission's range, counts its own
/// laps at the "Finish" volume and takes its place in the finishing order. Without waypoints it wanders on random
/// headings. It never steers round anyone; it jumps (in looks only) at obstacles and passes through them.
/// </summary>
public sealed class NPCPatrollingC : Component
{
    public const float SpeedPeriod = 2.5f;
    public const float ArrivalDistance = 0.2f;
    public const float PickupHideTime = 2.5f;
    public const float JumpColliderOffTime = 0.75f;
    public const float ClipFade = 0.2f;

    public List<SceneObject?> waypoints = new() { null, null, null };
    public bool randomWaypoints;
    public float speed = 4f;
    public float MinSpeed = 4f;
    public float MaxSpeed = 7f;
    /// <summary>0 idle, 1 walking on a random heading, 2 heading for a waypoint.</summary>
    public int state;
    public AnimationClip? movingAnimation;
    public AnimationClip? idleAnimation;
    public AnimationClip? JumpAnimation;
    public SceneObject? mainModel;
    public float idleDuration;
    public float moveDuration = 3f;
    public float wait;
    public bool useMecanim;
    public int step;
    public AnimationController? animator;
    public bool freeze;
    public SceneObject? headToPoint;
    public float distance;
    public bool RaceEnd;
    public int myCurrentLap;
    public MountControllerC? player;

    private MovementCapsule? _capsule;
    private RigidBody? _body;
    private BoxCollider? _box;
    private ClipAnimation? _clips;
    private PhysicsWorld _physics = null!;
    private readonly WaitSeconds _hideWait = new(PickupHideTime);
    private readonly WaitSeconds _jumpWait = new(JumpColliderOffTime);
    // Made once per racer, so a jump or a pickup mid-race starts its sequence without allocating.
    private TwoStepSequence<Collider> _jumpController = null!, _resetPower = null!;

    /// <summary>Ground speed right now, for the rig: 0 while frozen, before the start and after the finish.</summary>
    public float RunningSpeed => Enabled && !RaceEnd && !Frozen && (state > 0 || Running) ? speed : 0f;

    private bool Frozen => freeze || GlobalConditionC.Of(World).freezeAll;
    // Between two legs the racer keeps its gait; it only stands once it has nowhere to go.
    private bool Running => player != null && player.StartRace;

    protected override void OnCreated()
    {
        _jumpController = new(BoxOff, _jumpWait, BoxOn);
        _resetPower = new(HidePickup, _hideWait, ShowPickup);
    }

    protected override void OnStarted()
    {
        if (waypoints.Count >= 2 && waypoints[0] is { IsAlive: true } first)
            Transform.Position = first.Transform.Position;
        mainModel ??= Object;
        if (useMecanim) animator ??= mainModel.GetComponent<AnimationController>();
        _clips = mainModel.GetComponent<ClipAnimation>();

        var qm = QuestManager.ins;
        if (qm != null && qm.IsAlive && qm.Levels.Count > 0)
        {
            var level = qm.Current;
            MinSpeed = level.OpponentMinSpeed;
            MaxSpeed = level.OpponentMaxSpeed;
            myCurrentLap = level.Laps;
        }
        player = World.FindFirst<MountControllerC>(includeInactive: true) ?? MountControllerC.ins;

        _capsule = GetComponent<MovementCapsule>();
        _body = GetComponent<RigidBody>();
        _box = Object.GetComponentInChildren<BoxCollider>(includeInactive: true);
        _physics = World.GetSystem<PhysicsWorld>();
        InvokeRepeating(nameof(speedController), SpeedPeriod, SpeedPeriod);
    }

    /// <summary>Draws a new speed from the mission's range, both ends included.</summary>
    public void speedController() => speed = World.Random.Range(MinSpeed, MaxSpeed);

    /// <summary>The target point at the racer's own height, so arriving ignores height.</summary>
    public Vector3 GetDestination()
    {
        var own = Transform.Position;
        if (headToPoint == null) return own;
        var p = headToPoint.Transform.Position;
        return new Vector3(p.X, own.Y, p.Z);
    }

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (Frozen)
        {
            if (useMecanim) animator?.SetBool("run", false);
            else CrossFade(idleAnimation);
            wait = 0f;
            state = 0;
            return;
        }

        if (state > 0) Move(Transform.Forward * (speed * dt));

        if (wait >= idleDuration && state == 0 && !RaceEnd && player != null && player.StartRace)
        {
            if (waypoints.Count < 2) RandomTurning();
            else if (randomWaypoints) RandomWaypoint();
            else if (step < waypoints.Count) WaypointStep();
        }

        if (state == 1)
        {
            if (wait >= moveDuration) GoIdle();
        }
        else if (state == 2)
        {
            if (headToPoint == null || !headToPoint.IsAlive) GoIdle();
            else
            {
                Transform.LookAt(headToPoint.Transform.Position);
                distance = Vector3.Distance(Transform.Position, GetDestination());
                if (distance <= ArrivalDistance) GoIdle();
            }
        }

        wait += dt;
    }

    private void Move(Vector3 displacement)
    {
        if (_capsule != null && _capsule.IsActiveAndEnabled) _capsule.Move(displacement);
        else if (_body != null)
        {
            _body.MovePosition(Transform.Position + displacement);
            Log("here");
        }
    }

    private void GoIdle()
    {
        if (!useMecanim) CrossFade(idleAnimation);
        state = 0;
        wait = 0f;
    }

    public void WaypointStep()
    {
        headToPoint = waypoints[step];
        Run();
        wait = 0f;
        state = 2;
        step++;
        if (step >= waypoints.Count) step = 0;
    }

    public void RandomWaypoint()
    {
        headToPoint = waypoints[World.Random.Range(0, waypoints.Count)];
        if (movingAnimation != null) Run();
        wait = 0f;
        state = 2;
    }

    public void RandomTurning()
    {
        var e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, World.Random.Range(0, 360), e.Z);
        Run();
        wait = 0f;
        state = 1;
    }

    private void Run()
    {
        if (useMecanim) animator?.SetBool("run", true);
        else CrossFade(movingAnimation);
    }

    private void CrossFade(AnimationClip? clip)
    {
        if (clip != null) _clips?.CrossFade(clip.name, ClipFade);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag("Boost") || o.CompareTag("Coin")) StartSequence(ResetPower(other));
        else if (o.CompareTag("Obstacle"))
        {
            if (useMecanim) animator?.Play("Jump");
            else CrossFade(JumpAnimation);
            StartSequence(JumpController(other));
        }
        else if (o.CompareTag("Finish") && !RaceEnd) FinishEntry();
    }

    private void FinishEntry()
    {
        if (myCurrentLap <= 1)
        {
            if (animator != null)
            {
                animator.SetBool("run", false);
                animator.SetTrigger("End");
            }
            RaceEnd = true;
            var qm = QuestManager.ins;
            if (qm != null && qm.IsAlive) qm.ArrivedAtPosition++;
            Enabled = false;
        }
        else myCurrentLap--;
    }

    /// <summary>The racer's body would knock the bars; it is off for the length of the jump.</summary>
    public IEnumerator JumpController(Collider col) => _jumpController.For(col);

    private void BoxOff(Collider col) { if (_box != null) _box.Enabled = false; }
    private void BoxOn(Collider col) { if (_box != null) _box.Enabled = true; }

    /// <summary>A pickup the racer runs through is gone for a moment; the racer gains nothing from it.</summary>
    public IEnumerator ResetPower(Collider col) => _resetPower.For(col);

    private void HidePickup(Collider col)
    {
        var pickup = col.Object;
        pickup.SetActive(false);
        World.Trace.Event("pickup.hidden", "kind", pickup.Tag, "by", Object.Name);
    }

    private void ShowPickup(Collider col)
    {
        var pickup = col.Object;
        if (pickup.IsAlive) pickup.SetActive(true);
        World.Trace.Event("pickup.return", "kind", pickup.Tag, "name", pickup.Name);
    }

    protected override void OnCapsuleContact(CapsuleHit hit)
    {
        if (_capsule == null) return;
        var o = hit.Object;
        bool passThrough = o.CompareTag("Obstacle") || o.CompareTag("Rod") || o.CompareTag("Boost") || o.CompareTag("Coin");
        _physics.IgnoreCollision(_capsule, hit.Collider, passThrough);
    }
}
