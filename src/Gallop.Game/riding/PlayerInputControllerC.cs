using System.Collections;
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// The on-foot character's controls: the movement axes become the motor's input direction relative to the
/// character's facing (with a quadratic stick response), a 0.25 s rising air-dash is the double jump (once per
/// airtime), and left Shift sprints at <see cref="sprintSpeed"/> while stamina lasts. While it moves, the character
/// turns toward where the camera looks.
/// </summary>
public sealed class PlayerInputControllerC : Component
{
    private SceneObject? mainModel;
    public float walkSpeed = 6f;
    public float sprintSpeed = 12f;
    public bool canSprint = true;
    private bool sprint;
    private bool recover;
    private float staminaRecover = 1.4f;
    private float useStamina = 0.04f;
    public bool dodging;
    public string? staminaGauge, staminaBorder;
    public float maxStamina = 100f;
    public float stamina = 100f;
#pragma warning disable CS0169, CS0414, IDE0052 // declared with the character; nothing reads them
    private float lastTime;
    private Vector3 dir = Vector3.UnitZ;
#pragma warning restore CS0169, CS0414, IDE0052
    private float recoverStamina;
    public bool doubleJump;
    private bool airJump;
    private bool airMove;
    private bool useMecanim = true;
    public DodgeSetting dodgeRollSetting = new();
    private MovementMotor? motor;
    private MovementCapsule? controller;

    /// <summary>Degrees per second the character turns toward the camera's view while it moves.</summary>
    public float turnSpeed = 540f;

    private InputFacade _input = null!;
    private CharacterStatusC? _status;
    private readonly WaitSeconds _airDash = new(0.25f);
    private readonly WaitSeconds _drainStep = new(0.04f);
    private SequenceHandle _drain;

    public bool Sprinting => sprint;
    public bool AirDashing => airJump;
    public bool DoubleJumpUsed => airMove;
    public bool UsesAnimator => useMecanim;
    public SceneObject? MainModel => mainModel;

    /// <summary>Authored dodge data; nothing in the game starts a dodge.</summary>
    public sealed class DodgeSetting
    {
        public bool canDodgeRoll;
        public int staminaUse = 25;
        public string? dodgeForward, dodgeLeft, dodgeRight, dodgeBack;
    }

    protected override void OnStarted()
    {
        motor = GetComponent<MovementMotor>();
        controller = GetComponent<MovementCapsule>();
        stamina = maxStamina;
        _status = GetComponent<CharacterStatusC>();
        mainModel ??= _status?.mainModel;
        var combat = GetComponent<CombatC>();
        if (combat != null) useMecanim = combat.useMecanim;
        _input = World.GetSystem<InputFacade>();
        if (motor != null) motor.maxForwardSpeed = motor.maxSidewaysSpeed = walkSpeed;
    }

    protected override void OnFrame()
    {
        if (motor == null || controller == null) return;
        float dt = Time.DeltaTime;
        Recover(dt);

        var flags = GlobalConditionC.Of(World);
        if ((_status != null && _status.freeze) || flags.freezeAll || flags.freezePlayer)
        {
            motor.inputMoveDirection = Vector3.Zero;
            motor.inputJump = false;
            if (sprint) EndSprint();
            return;
        }
        if (Time.TimeScale == 0f) return;

        float h = _input.GetAxis(InputFacade.Horizontal), v = _input.GetAxis(InputFacade.Vertical);
        if (airJump)
        {
            controller.Move(Transform.TransformDirection(new Vector3(h, 2f, v)) * 4f * dt);
            return;
        }

        if (_input.GetButtonDown(InputFacade.Jump) && !motor.grounded && (doubleJump || (_status != null && _status.hiddenStatus.doubleJump)))
            StartSequence(DoubleJump());

        var move = new Vector3(h, 0f, v);
        float len = move.Length();
        if (len > 0f)
        {
            float k = MathF.Min(1f, len);
            move = move / len * (k * k);
            FaceCamera(dt);
        }
        motor.inputMoveDirection = Vector3.Transform(move, Transform.Rotation);
        motor.inputJump = _input.GetAxis(InputFacade.Jump) > 0f;

        if (sprint)
        {
            // A sprint lasts while Shift is held, the character runs forward and stamina lasts.
            if (!_input.GetKey(Key.LeftShift) || v <= 0f || stamina <= 0f) EndSprint();
            else motor.maxForwardSpeed = motor.maxSidewaysSpeed = sprintSpeed;
        }
        else if (_input.GetKey(Key.LeftShift) && v > 0f && (controller.collisionFlags & CollisionFlags.Below) != 0 && canSprint && stamina > 0f)
        {
            sprint = true;
            recover = false;
            recoverStamina = 0f;
            motor.maxForwardSpeed = motor.maxSidewaysSpeed = sprintSpeed;
            StopSequence(_drain);
            _drain = StartSequence(Drain());
        }
    }

    private void EndSprint()
    {
        sprint = false;
        if (motor != null) motor.maxForwardSpeed = motor.maxSidewaysSpeed = walkSpeed;
    }

    /// <summary>Stamina comes back whenever no sprint or dodge runs: a first point after <see cref="staminaRecover"/>
    /// seconds, then one every 0.02 s.</summary>
    private void Recover(float dt)
    {
        if (!sprint && !dodging && stamina < maxStamina) recover = true;
        if (!recover || sprint || dodging || dt <= 0f) return;
        if (recoverStamina >= staminaRecover)
        {
            stamina += 1f;
            if (stamina >= maxStamina)
            {
                stamina = maxStamina;
                recover = false;
                recoverStamina = 0f;
            }
            else recoverStamina = staminaRecover - 0.02f;
        }
        else recoverStamina += dt;
    }

    private void FaceCamera(float dt)
    {
        var cam = Camera.Main(World);
        if (cam == null || dt <= 0f) return;
        var f = cam.Transform.Forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return;
        var want = MathX.LookRotation(Vector3.Normalize(f));
        float angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Transform.Rotation, want)), 0f, 1f)) * 2f * MathX.Rad2Deg;
        Transform.Rotation = angle <= turnSpeed * dt ? want : Quaternion.Slerp(Transform.Rotation, want, turnSpeed * dt / angle);
    }

    /// <summary>The double jump: a 0.25 s rising dash with gravity held, once per airtime.</summary>
    private IEnumerator DoubleJump()
    {
        if (airMove) yield break;
        airJump = true;
        airMove = true;
        motor!.freezeGravity = true;
        GetComponent<PlayerAnimationC>()?.DoubleJumpAnimation();
        yield return _airDash;
        motor.freezeGravity = false;
        airJump = false;
    }

    private IEnumerator Drain()
    {
        _drainStep.Duration = useStamina;
        while (sprint)
        {
            yield return _drainStep;
            // A sprint that ended during the wait spends nothing more.
            if (!sprint) yield break;
            stamina = stamina > 1f ? stamina - 1f : 0f;
        }
    }

    protected override void OnCapsuleContact(CapsuleHit hit)
    {
        if (airMove && controller != null && (controller.collisionFlags & CollisionFlags.Below) != 0)
        {
            airMove = false;
            if (motor != null) motor.freezeGravity = false;
        }
    }
}
