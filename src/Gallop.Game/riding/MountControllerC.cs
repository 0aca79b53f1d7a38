using System.Collections;
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// The player's mount: steering, speed keys, stamina, boost, jumps, pickups, the finish line and the end of the run.
/// It never moves the mount itself; it sets the movement motor's direction and speed limits every frame.
/// </summary>
public sealed class MountControllerC : Component
{
    /// <summary>The MountControllerC of the world running on this thread (each world keeps its own).</summary>
    public static MountControllerC? ins => World.Current?.Instances.Get<MountControllerC>();

    public SceneObject? mainModel;
    public SceneObject? speedParticles;
    public SceneObject? JetPack;
    public SceneObject? MainCam;
    public SceneObject? OtherCam;
    public float runSpeed = 9f;
    public float EasySpeed = 9f;
    public float MaxRunSpeed = 15f;
    public float Stamina = 50f;
    public float MaxStamina = 50f;
    public SceneObject? getOnPosition;
    public SceneObject? getOffPosition;
    public SceneObject? mountPoint;
    public bool useMecanim;
    public bool StartRace;
    private bool playerMecanim;
    public AudioClip? walkingSound;
    public MountLegacyC legacyAnimationSet = new();
    public AnimationController? RacerAnimator;
    private bool onRiding = true;
    private SceneObject? player;
    private MovementMotor? motor;
    private bool freeze;
    private float moveHorizontal;
    // Forward drive: nothing changes it, so the mount always runs forward.
    private const float moveVertical = 1f;
    private bool onGetOff;
    public bool inAir;
    private bool trigger;
    public bool cameraChangeTarget = true;
    private MovementCapsule? controller;
    private bool boost;
    public float boostTime = 5f;
    private float boostCurrentTime;
    private QuestManager? QM;

    // Steering feel (scene data). Full steering turns the mount turnRate degrees a second; the turn builds up and
    // eases off at the two rates (full range per second), so a tap bends the line instead of snapping it.
    public float turnRate = 62f;
    public float steerBuild = 3.5f;
    public float steerEase = 6f;
    /// <summary>How far a wall the mount runs into turns it away, as a fraction of the slide (0.2 is about 11°).</summary>
    public float wallPush = 0.2f;
    /// <summary>Share of its speed the mount loses running square into a rail (less at a glancing angle).</summary>
    public float railDrag = 0.6f;
    /// <summary>Share of its speed the mount keeps when it runs through a bar on the ground.</summary>
    public const float KnockSpeedKept = 0.55f;
    private const float MaxGlanceOffCourse = 40f * MathX.Deg2Rad;
    /// <summary>The track's centre line, when the scene has one: the way a head-on slide along a rail goes.</summary>
    public TrackPath? course;

    private InputFacade _input = null!;
    private AudioSource? _audio;
    private readonly WaitSeconds _jumpWindow = new(2f);
    private readonly WaitSeconds _collisionBack = new(1.25f);
    // Made once (in OnCreated, so a copy gets its own): a jump or a pass through a bar starts these without allocating.
    private TwoStepSequence<MountControllerC> _startJump = null!;
    private TwoStepSequence<Collider> _resetCollision = null!;
    private Stack<PickupCue> _cues = null!;
    private const int PickupCues = 12;
    private TwoStepSequence<(UiText, string)> _lapBanner = null!;
    private float _turn;
    private Vector3 _heading;
    private float _courseHint = -1f;
    private double _lastKnock = double.NegativeInfinity;
    // Ground speed before the last move, and the share of it to give back after passing through a fence (0: none).
    private Vector3 _lastVelocity;
    private float _resumeScale;

    public bool Boosting => boost;
    public MovementMotor? Motor => motor;
    /// <summary>A rider is on. Race mounts are ridden from creation; a mount waiting for an on-foot rider starts with false.</summary>
    public bool OnRiding { get => onRiding; init => onRiding = value; }
    public bool Frozen => freeze;
    public SceneObject? Rider => player;
    public bool RiderUsesAnimator => playerMecanim;
    public bool GettingOff => onGetOff;
    /// <summary>The player's place when it crossed the line for the last time (0 before).</summary>
    public int FinishingPlace { get; private set; }
    /// <summary>The run has ended at the finish line (won or lost).</summary>
    public bool RunEnded { get; private set; }
    /// <summary>How hard the mount is turning, −1 (full left) to 1 (full right); the rig leans with it.</summary>
    public float Turn => _turn;

    protected override void OnCreated()
    {
        World.Instances.Set(this);
        _startJump = new(static m => m.OpenJumpWindow(), _jumpWindow, static m => m.CloseJumpWindow());
        _resetCollision = new(static _ => { }, _collisionBack, RestoreCollision);
        _lapBanner = new(ShowLapBanner, new WaitSeconds(1.5f), HideLapBanner);
        // From the second lap a pickup's cue lasts until it comes back, ten seconds: room for a run of them.
        _cues = new(PickupCues);
        for (int i = 0; i < PickupCues; i++) _cues.Push(new PickupCue(_cues));
    }

    protected override void OnDestroyed()
    {
        World.Instances.ClearIf(this);
    }

    protected override void OnStarted()
    {
        mainModel ??= Object;
        if (RacerAnimator == null && useMecanim) RacerAnimator = mainModel.GetComponentInChildren<AnimationController>();
        motor = GetComponent<MovementMotor>();
        Stamina = MaxStamina;
        QM = QuestManager.ins;
        if (motor != null) motor.maxForwardSpeed = motor.maxSidewaysSpeed = runSpeed;
        controller = GetComponent<MovementCapsule>();
        _input = World.GetSystem<InputFacade>();
        _audio = GetComponent<AudioSource>();
    }

    protected override void OnFrame()
    {
        if (motor == null) return;
        if (GlobalConditionC.Of(World).freezeAll || freeze)
        {
            motor.inputMoveDirection = Vector3.Zero;
            return;
        }
        if (Time.TimeScale == 0f || !StartRace) return;
        float dt = Time.DeltaTime;
        ResumeAfterFence();

        if (boost)
        {
            boostCurrentTime += dt;
            if (boostCurrentTime >= boostTime)
            {
                boost = false;
                RacerAnimator?.SetBool("Faster", false);
                boostCurrentTime = 0f;
            }
        }

        float jumpAxis = _input.GetAxis("Jump");
        if (motor.jumpingEnabled) motor.inputJump = jumpAxis > 0f;
        if (jumpAxis != 0f && !inAir)
        {
            RacerAnimator?.Play("Jump");
            StartSequence(startJump());
        }

        if (!onRiding) return;

        moveHorizontal = _input.GetAxisRaw("Horizontal") == 0f ? 0f : _input.GetAxis("Horizontal") * 0.4f;

        SpeedKeys(dt);

        if (boost && motor.maxForwardSpeed < MaxRunSpeed)
        {
            RacerAnimator?.SetBool("Faster", true);
            motor.maxForwardSpeed = motor.maxSidewaysSpeed = MaxRunSpeed;
        }

        if (Stamina < MaxStamina && !_input.GetKey(Key.P) && !boost)
            Stamina = MathF.Min(MaxStamina, Stamina + 4f * dt);

        SpeedEffect();

        moveHorizontal = Math.Clamp(moveHorizontal, -0.6f, 0.6f);
        Heading();

        if (useMecanim)
        {
            RacerAnimator?.SetBool("run", _input.GetAxis("Horizontal") != 0f || (moveVertical != 0f && !_input.GetKey(Key.E)));
        }
        else
        {
            var clips = mainModel?.GetComponent<ClipAnimation>();
            bool moving = _input.GetAxis("Horizontal") != 0f || _input.GetAxis("Vertical") != 0f;
            var clip = moving ? legacyAnimationSet.movingAnimation : legacyAnimationSet.idleAnimation;
            if (clips != null && clip != null) clips.CrossFade(clip);
        }
    }

    private void SpeedKeys(float dt)
    {
        var m = motor!;
        if (_input.GetKeyUp(Key.P) && !boost)
        {
            RacerAnimator?.SetBool("Faster", false);
            speedParticles?.SetActive(false);
        }
        else if (_input.GetKey(Key.P) && Stamina > 15f)
        {
            RacerAnimator?.SetBool("Faster", true);
            Stamina -= 2f * dt;
            m.maxForwardSpeed += 0.15f;
            m.maxSidewaysSpeed += 0.15f;
            if (m.maxForwardSpeed >= MaxRunSpeed) m.maxForwardSpeed = m.maxSidewaysSpeed = MaxRunSpeed;
        }
        else if (_input.GetKey(Key.E))
        {
            RacerAnimator?.SetBool("Faster", false);
            RacerAnimator?.SetBool("run", false);
            if (m.maxForwardSpeed > EasySpeed)
            {
                m.maxForwardSpeed -= 0.1f;
                m.maxSidewaysSpeed -= 0.1f;
            }
        }
        else if (_input.GetKeyUp(Key.E) && RacerAnimator != null && !RacerAnimator.GetBool("run"))
        {
            RacerAnimator.SetBool("run", true);
        }
        else if (m.maxForwardSpeed != runSpeed && !boost)
        {
            m.maxForwardSpeed = MathX.Lerp(m.maxForwardSpeed, runSpeed, dt * 0.5f);
            m.maxSidewaysSpeed = MathX.Lerp(m.maxSidewaysSpeed, runSpeed, dt * 0.5f);
        }
    }

    private void SpeedEffect()
    {
        float t = MaxRunSpeed - 1.5f;
        float limit = motor!.maxForwardSpeed;
        if ((limit >= t && !trigger) || boost)
        {
            speedParticles?.SetActive(true);
            if (boost && JetPack != null && !JetPack.ActiveSelf) JetPack.SetActive(true);
            trigger = true;
        }
        else if (limit < t && trigger)
        {
            speedParticles?.SetActive(false);
            if (!boost && JetPack != null && JetPack.ActiveSelf) JetPack.SetActive(false);
            trigger = false;
        }
    }

    private void Heading()
    {
        var cam = Camera.Main(World);
        if (cam == null || (OtherCam != null && OtherCam.ActiveInHierarchy)) return;
        // Read back each frame, so a mount placed by the scene or a test sets off the way it faces.
        _heading = Flat(Transform.Forward, _heading == Vector3.Zero ? Vector3.UnitZ : _heading);
        // The mount keeps its own heading and turns it at a rate that builds up and eases off.
        float want = moveHorizontal / 0.4f;
        bool building = MathF.Abs(want) > MathF.Abs(_turn) && want * _turn >= 0f;
        _turn = MathX.MoveTowards(_turn, want, (building ? steerBuild : steerEase) * Time.DeltaTime);
        if (_turn != 0f)
        {
            float a = _turn * turnRate * MathX.Deg2Rad * Time.DeltaTime;
            var right = new Vector3(_heading.Z, 0f, -_heading.X);
            _heading = Vector3.Normalize(_heading * MathF.Cos(a) + right * MathF.Sin(a));
        }
        var d = _heading * moveVertical;
        if (moveHorizontal != 0f || moveVertical != 0f)
        {
            Transform.Rotation = MathX.LookRotation(Vector3.Normalize(d));
            if (walkingSound != null && _audio != null && !_audio.isPlaying)
            {
                _audio.clip = walkingSound;
                _audio.Play();
            }
        }
        motor!.inputMoveDirection = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
    }

    private void ResumeAfterFence()
    {
        if (motor == null) return;
        if (_resumeScale > 0f)
        {
            var v = _lastVelocity * _resumeScale;
            motor.velocity = new Vector3(v.X, motor.velocity.Y, v.Z);
            _resumeScale = 0f;
        }
        _lastVelocity = new Vector3(motor.velocity.X, 0f, motor.velocity.Z);
    }

    private static Vector3 Flat(Vector3 v, Vector3 fallback)
    {
        v.Y = 0f;
        return v.LengthSquared() > 1e-8f ? Vector3.Normalize(v) : fallback;
    }

    /// <summary>
    /// A wall, rail or post met side-on turns the heading along it and a little away, so the mount slides off at
    /// a glancing angle instead of pressing into it (and never sticks on a fence wing).
    /// </summary>
    private void GlanceOff(CapsuleHit hit)
    {
        if (!onRiding || !StartRace || MathF.Abs(hit.Normal.Y) > 0.5f || _heading == Vector3.Zero) return;
        if (OtherCam != null && OtherCam.ActiveInHierarchy) return;
        var n = Flat(hit.Normal, Vector3.Zero);
        float into = Vector3.Dot(_heading, n);
        if (n == Vector3.Zero || into >= -0.03f) return;
        var along = _heading - n * into;
        if (along.LengthSquared() < 0.02f)
        {
            // Nearly head-on. A rail (running along the course) is slid along the way the race goes; anything
            // facing down the course, such as a fence wing, is slid off toward the middle of the track.
            var side = new Vector3(n.Z, 0f, -n.X);
            Vector3 guide;
            if (course != null)
            {
                _courseHint = course.ClosestDistance(Transform.Position, _courseHint);
                var tangent = course.TangentAt(_courseHint);
                guide = MathF.Abs(Vector3.Dot(n, tangent)) < 0.5f ? tangent : course.PointAt(_courseHint) - Transform.Position;
            }
            else
            {
                var box = hit.Collider.Bounds;
                guide = Transform.Position - (box.Min + box.Max) * 0.5f;
            }
            along = Vector3.Dot(side, guide) >= 0f ? side : -side;
        }
        // Rubbing a rail costs speed, the more the squarer the hit: riding the rail is never the fast way round.
        if (motor != null && hit.Object.Tag != "Obstacle") motor.velocity *= 1f - railDrag * MathF.Min(1f, -into);
        var away = Vector3.Normalize(Vector3.Normalize(along) + n * wallPush);
        if (course != null)
        {
            // Off a post the mount sidesteps and runs on; it is never turned across the course.
            _courseHint = course.ClosestDistance(Transform.Position, _courseHint);
            var t = course.TangentAt(_courseHint);
            float off = MathF.Acos(Math.Clamp(Vector3.Dot(away, t), -1f, 1f));
            if (off > MaxGlanceOffCourse)
            {
                var toward = Vector3.Normalize(away - t * Vector3.Dot(away, t));
                away = t * MathF.Cos(MaxGlanceOffCourse) + toward * MathF.Sin(MaxGlanceOffCourse);
            }
        }
        _heading = Vector3.Normalize(Vector3.Lerp(_heading, away, 0.5f));
        Transform.Rotation = MathX.LookRotation(_heading);
        if (motor != null) motor.inputMoveDirection = _heading;
    }

    /// <summary>The jump window: airborne for 2 s of game time.</summary>
    private IEnumerator startJump() => _startJump.For(this);

    private void OpenJumpWindow()
    {
        inAir = true;
        World.Trace.Event("takeoff");
    }

    private void CloseJumpWindow()
    {
        inAir = false;
        World.Trace.Event("jump.window.closed");
    }

    protected override void OnCapsuleContact(CapsuleHit hit)
    {
        var physics = World.GetSystem<PhysicsWorld>();
        var tag = hit.Object.Tag;
        if (tag == "Rod" && (!inAir || motor is { grounded: true }))
        {
            // Run into on the ground, a bar is knocked down rather than stopping the mount dead: it costs speed
            // and the jump is not counted.
            if (controller == null) return;
            hit.Object.GetComponent<ObstaclesCollisionManager>()?.Knock();
            physics.IgnoreCollision(controller, hit.Collider, true);
            // Both bars of a fence are met within a few frames; the mount stumbles once.
            _resumeScale = Time.TimeSinceStart - _lastKnock > 0.5f ? KnockSpeedKept : _resumeScale > 0f ? _resumeScale : 1f;
            _lastKnock = Time.TimeSinceStart;
            StartSequence(ResetCollision(hit));
        }
        else if ((tag == "Obstacle" || tag == "Rod") && inAir)
        {
            if (controller == null) return;
            physics.IgnoreCollision(controller, hit.Collider, true);
            // The move that met it was already stopped by it; the next frame carries on at the speed from before.
            if (_resumeScale <= 0f) _resumeScale = 1f;
            StartSequence(ResetCollision(hit));
        }
        else if (tag != "Coin" && tag != "Boost" && tag != "Obstacle" && tag != "Rod" &&
                 !hit.Object.Name.Contains("BridgeWood", StringComparison.Ordinal))
        {
            if (controller != null) physics.IgnoreCollision(controller, hit.Collider, false);
            GlanceOff(hit);
        }
        else if (tag == "Obstacle") GlanceOff(hit);
    }

    private IEnumerator ResetCollision(CapsuleHit hit) => _resetCollision.For(hit.Collider);

    private void RestoreCollision(Collider other)
    {
        if (controller != null && other.IsAlive)
            World.GetSystem<PhysicsWorld>().IgnoreCollision(controller, other, false);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var o = other.Object;
        if (o.CompareTag("Coin")) TakeCoin(other);
        else if (o.CompareTag("Boost")) TakeBoost(other);
        else if (o.CompareTag("FinishLine")) FinishLineEntry();
    }

    private void TakeCoin(Collider c)
    {
        var qm = QM ?? QuestManager.ins;
        SpawnEffect(qm?.CoinHitEffect, c, 2f);
        c.Object.SetActive(false);
        if (qm != null) qm.CoinsCollected++;
        World.Trace.Event("pickup", "kind", "Coin", "name", c.Object.Name);
        StartSequence(Cue().For(c, qm, QuestManager.CoinRewardText, countsBoost: false));
    }

    private void TakeBoost(Collider c)
    {
        var qm = QM ?? QuestManager.ins;
        boost = true;
        World.Trace.Event("pickup", "kind", "Boost", "name", c.Object.Name);
        SpawnEffect(qm?.BoostHitEffect, c, 1f);
        c.Object.SetActive(false);
        StartSequence(Cue().For(c, qm, QuestManager.BoostRewardText, countsBoost: true));
    }

    private PickupCue Cue() => _cues.Count > 0 ? _cues.Pop() : new PickupCue(_cues);

    private void SpawnEffect(SceneObject? template, Collider at, float life)
    {
        if (template == null || !template.IsAlive) return;
        var fx = Instantiate(template, at.Transform.Position, template.Transform.Rotation, Object);
        fx.SetActive(true);
        Destroy(fx, life);
    }

    /// <summary>The player's finish-line rule: count a lap, or end the run.</summary>
    private void FinishLineEntry()
    {
        var qm = QM ?? QuestManager.ins;
        if (qm == null || !StartRace || (OtherCam != null && OtherCam.ActiveInHierarchy)) return;
        int lap = qm.CurrentLap;
        var level = qm.Current;
        if (lap <= 0)
        {
            // The player takes its place here too, so missing the goals is judged on the same places as a lap race.
            qm.ArrivedAtPosition++;
            FinishingPlace = qm.ArrivedAtPosition;
            bool met = qm.jumpCount >= level.ObstaclesToJumps && qm.excellentCount >= level.ExcellentsToAchieve;
            RunEnded = true;
            World.Trace.Event("finish", "goalsMet", met);
            StartSequence(GameEnd(met));
        }
        else if (lap == 1)
        {
            qm.ArrivedAtPosition++;
            FinishingPlace = qm.ArrivedAtPosition;
            World.Trace.Event("finish", "place", FinishingPlace);
            boost = false;
            JetPack?.SetActive(false);
            RunEnded = true;
            StartSequence(GameEnd(false));
        }
        else
        {
            qm.CurrentLap = lap - 1;
            World.Trace.Event("lap", "lapsLeft", qm.CurrentLap);
            qm.ResetObstacles();
            qm.UpdateStatus();
            if (qm.LapCompletedText != null) StartSequence(_lapBanner.For((qm.LapCompletedText, qm.CurrentLap == 2 ? "Lap 2" : "Final Lap")));
        }
    }

    private static void ShowLapBanner((UiText Label, string Text) b)
    {
        b.Label.text = b.Text;
        b.Label.Object.SetActive(true);
        b.Label.World.Trace.Event("banner.show", "banner", b.Label.Object.Name, "text", b.Text);
    }

    private static void HideLapBanner((UiText Label, string Text) b)
    {
        b.Label.Object.SetActive(false);
        b.Label.World.Trace.Event("banner.hide", "banner", b.Label.Object.Name, "text", b.Text);
    }

    /// <summary>End of the run: end camera, slow motion, hand the result to the mission manager, stop 1 s later.</summary>
    public IEnumerator GameEnd(bool isWin)
    {
        MainCam?.SetActive(false);
        OtherCam?.SetActive(true);
        Time.TimeScale = 0.5f;
        var qm = QM ?? QuestManager.ins;
        if (qm != null)
        {
            if (isWin || qm.ArrivedAtPosition == 1 || qm.ArrivedAtPosition == 2) StartSequence(qm.wait(0.5f));
            else qm.QuestFail();
        }
        yield return Wait.Seconds(1f);
        if (RacerAnimator != null)
        {
            RacerAnimator.SetBool("run", false);
            RacerAnimator.SetBool("Faster", false);
            RacerAnimator.SetTrigger("End");
        }
        if (motor != null) motor.Enabled = false;
        Enabled = false;
    }

    // ---- an on-foot rider gets on and off ----

    private readonly List<ClipWeight> _riderClips = new(2);
    private static readonly WaitSeconds GetOffSettle = new(0.12f);

    /// <summary>Takes the on-foot character <paramref name="pl"/> on: seats it, plays its get-on animation with
    /// everything frozen, then hands it the camera's view of the mount. Does nothing while a rider is on.</summary>
    public void GetOn(SceneObject pl)
    {
        if (onRiding || pl == null) return;
        player = pl;
        var combat = pl.GetComponent<CombatC>();
        playerMecanim = combat != null && combat.useMecanim;
        onRiding = true;
        SetRiderCollision(ignore: true);
        if (getOnPosition != null) pl.Transform.SetPositionAndRotation(getOnPosition.Transform.Position, getOnPosition.Transform.Rotation);
        mountPoint ??= Object;
        pl.SetParent(mountPoint, keepWorldPose: true);
        GlobalConditionC.Of(World).freezePlayer = true;
        var riderMotor = pl.GetComponent<MovementMotor>();
        if (riderMotor != null) riderMotor.Enabled = false;
        freeze = true;
        // The ridden mount is the one the gauges and the report follow.
        World.Instances.Set(this);
        // The seated rider faces the mount's way: the camera comes round behind while it climbs on.
        if (cameraChangeTarget) OrbitCamera()?.SwingBehind();
        StartSequence(Mounting(combat?.mainModel));
    }

    private IEnumerator Mounting(SceneObject? model)
    {
        if (playerMecanim)
        {
            var anim = model?.GetComponentInChildren<AnimationController>(includeInactive: true);
            anim?.SetTrigger("riding");
            int clips = anim?.GetCurrentClips(AnimationController.BaseLayer, _riderClips) ?? 0;
            yield return Wait.Seconds(clips);
        }
        else
        {
            var clips = model?.GetComponentInChildren<ClipAnimation>(includeInactive: true);
            var getOn = legacyAnimationSet.getOnAnimation;
            var state = getOn != null ? clips?[getOn] : null;
            if (clips != null && state != null)
            {
                state.layer = 2;
                clips.Play(getOn!);
                yield return Wait.Seconds(state.length);
                clips.Stop(getOn!);
            }
            PlayOnLayer2(clips, legacyAnimationSet.ridingAnimation);
        }
        if (cameraChangeTarget)
        {
            SetCameraMode();
            var orbit = OrbitCamera();
            if (orbit != null) orbit.target = Transform;
        }
        // Outside a race the mount runs only while it is ridden.
        StartRace = true;
        freeze = false;
    }

    private static void PlayOnLayer2(ClipAnimation? clips, string? name)
    {
        var state = name != null ? clips?[name] : null;
        if (clips == null || state == null) return;
        state.layer = 2;
        clips.Play(name!);
    }

    /// <summary>Lets the rider down on the mount's left with its get-off animation, then gives it the camera back.
    /// Does nothing without a rider, or while getting on or off is under way.</summary>
    public void GetOff()
    {
        if (!onRiding || player == null || freeze) return;
        onRiding = false;
        if (useMecanim) RacerAnimator?.SetBool("run", false);
        else
        {
            var idle = legacyAnimationSet.idleAnimation;
            if (idle != null) mainModel?.GetComponent<ClipAnimation>()?.CrossFade(idle);
        }
        freeze = true;
        StartSequence(Dismounting(player));
    }

    private IEnumerator Dismounting(SceneObject rider)
    {
        var model = rider.GetComponent<CombatC>()?.mainModel;
        if (playerMecanim)
        {
            var anim = model?.GetComponentInChildren<AnimationController>(includeInactive: true);
            anim?.SetTrigger("getoff");
            int clips = anim?.GetCurrentClips(AnimationController.BaseLayer, _riderClips) ?? 0;
            yield return Wait.Seconds(clips);
        }
        else
        {
            var clips = model?.GetComponentInChildren<ClipAnimation>(includeInactive: true);
            var riding = legacyAnimationSet.ridingAnimation;
            if (clips != null && riding != null) clips.Stop(riding);
            var getOff = legacyAnimationSet.getOffAnimation;
            var state = getOff != null ? clips?[getOff] : null;
            if (clips != null && state != null)
            {
                state.layer = 2;
                clips.Play(getOff!);
                yield return Wait.Seconds(state.length);
                clips.Stop(getOff!);
            }
        }
        Detach(rider);
        // Its motor comes back once it stands on the ground: gravity must not pull it out of the saddle meanwhile.
        var riderMotor = rider.GetComponent<MovementMotor>();
        if (riderMotor != null) riderMotor.Enabled = true;
        onGetOff = true;
        yield return GetOffSettle;
        onGetOff = false;
        SetRiderCollision(ignore: false);
        if (cameraChangeTarget)
        {
            SetCameraMode();
            var orbit = OrbitCamera();
            if (orbit != null) orbit.target = rider.Transform;
        }
        StartRace = false;
        freeze = false;
        GlobalConditionC.Of(World).freezePlayer = false;
    }

    /// <summary>The rider stands on the ground again, upright, where the get-off animation left it (the get-off point).</summary>
    private void Detach(SceneObject rider)
    {
        rider.SetParent(null, keepWorldPose: true);
        var fwd = Transform.Forward;
        fwd.Y = 0f;
        var facing = fwd.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(fwd)) : Quaternion.Identity;
        var at = getOffPosition != null ? getOffPosition.Transform.Position : rider.Transform.Position;
        rider.Transform.SetPositionAndRotation(at, facing);
    }

    /// <summary>Takes the rider off at once, without the animation, and removes the mount (loading a saved game).</summary>
    public void Deactivate()
    {
        Release();
        Destroy(Object);
    }

    /// <summary>Puts the rider on the ground at once, without the animation, even while getting on or off (a rider
    /// who falls in the saddle); the mount stands where it is. Nothing happens while no one sits on it.</summary>
    public void TakeRiderOff()
    {
        if (onRiding || freeze) Release();
    }

    private void Release()
    {
        // A getting-on or getting-off still under way would seat or settle the rider afterwards.
        StopAllSequences();
        onRiding = false;
        onGetOff = false;
        var rider = player;
        if (rider != null && rider.IsAlive)
        {
            var riderMotor = rider.GetComponent<MovementMotor>();
            if (riderMotor != null) riderMotor.Enabled = true;
            Detach(rider);
            SetRiderCollision(ignore: false);
            if (cameraChangeTarget)
            {
                SetCameraMode();
                var orbit = OrbitCamera();
                if (orbit != null) orbit.target = rider.Transform;
            }
            var model = rider.GetComponent<CombatC>()?.mainModel;
            if (playerMecanim) model?.GetComponentInChildren<AnimationController>(includeInactive: true)?.SetTrigger("getoff");
            else
            {
                var riding = legacyAnimationSet.ridingAnimation;
                if (riding != null) model?.GetComponentInChildren<ClipAnimation>(includeInactive: true)?.Stop(riding);
            }
        }
        StartRace = false;
        freeze = false;
        GlobalConditionC.Of(World).freezePlayer = false;
    }

    /// <summary>Removes the mount, unless someone is riding it.</summary>
    public void DestroySelf()
    {
        if (!onRiding) Destroy(Object);
    }

    /// <summary>Back to the ranch.</summary>
    public void GoBack() => World.Scenes.Load(SceneNames.Start);

    /// <summary>A rider who can aim is put back to normal aiming with the camera on the mount.</summary>
    private void SetCameraMode()
    {
        var aim = player?.GetComponent<SwitchAimModeC>();
        if (aim == null) return;
        var combat = player!.GetComponent<CombatC>();
        if (combat != null) combat.aimingType = AimType.Normal;
        var orbit = OrbitCamera();
        if (orbit == null) return;
        orbit.target = Transform;
        orbit.targetHeight = aim.targetHeightNormal;
        orbit.lockOn = false;
    }

    private OrbitCameraC? OrbitCamera() => Camera.Main(World)?.GetComponent<OrbitCameraC>();

    private void SetRiderCollision(bool ignore)
    {
        var riderCollider = player?.GetComponent<MovementCapsule>();
        if (controller == null || riderCollider == null) return;
        World.GetSystem<PhysicsWorld>().IgnoreCollision(controller, riderCollider, ignore);
    }
}
