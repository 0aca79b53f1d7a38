using System.Numerics;

namespace Gallop.Platform;

public enum AIFriendState { Idle, Follow }

/// <summary>
/// A companion that follows its master: it walks after it when it falls behind, runs when far behind, idles when
/// close, and catches up at once when left very far behind (a scene change, a teleport). It moves through the
/// movement motor on its object.
/// </summary>
public sealed class AIFriendC : Component
{
    public SceneObject? master;
    /// <summary>Starts following when the master is farther than this.</summary>
    public float followDistance = 3.5f;
    /// <summary>Stops when this close.</summary>
    public float stopDistance = 2.2f;
    /// <summary>Runs instead of walking when farther than this.</summary>
    public float runDistance = 8f;
    public float walkSpeed = 3f;
    public float runSpeed = 10f;
    /// <summary>Farther than this, the friend is put beside its master.</summary>
    public float teleportDistance = 40f;
    /// <summary>Degrees per second it turns toward where it goes.</summary>
    public float turnSpeed = 360f;

    public AIFriendState state { get; private set; } = AIFriendState.Idle;

    private MovementMotor? _motor;
    private CharacterStatusC? _status;

    protected override void OnStarted()
    {
        _motor = GetComponent<MovementMotor>();
        _status = GetComponent<CharacterStatusC>();
    }

    protected override void OnFrame()
    {
        if (_motor == null) return;
        if (master == null || !master.IsAlive || !master.ActiveInHierarchy || (_status != null && (_status.freeze || _status.dead)))
        {
            Idle();
            return;
        }
        var to = master.Transform.Position - Transform.Position;
        to.Y = 0f;
        float d = to.Length();
        if (d > teleportDistance)
        {
            var back = master.Transform.Forward;
            Transform.Position = master.Transform.Position - new Vector3(back.X, 0, back.Z) * stopDistance;
            _motor.velocity = Vector3.Zero;
            Idle();
            return;
        }
        if (state == AIFriendState.Idle && d <= followDistance) { Idle(); return; }
        if (d <= stopDistance) { Idle(); return; }

        state = AIFriendState.Follow;
        var dir = to / d;
        float speed = d > runDistance ? runSpeed : walkSpeed;
        _motor.maxForwardSpeed = _motor.maxSidewaysSpeed = speed;
        _motor.inputMoveDirection = dir;
        float dt = Time.DeltaTime;
        if (dt > 0f)
        {
            var want = MathX.LookRotation(dir);
            float angle = MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Transform.Rotation, want)), 0f, 1f)) * 2f * MathX.Rad2Deg;
            float t = angle <= 0.01f ? 1f : MathF.Min(1f, turnSpeed * dt / angle);
            Transform.Rotation = Quaternion.Slerp(Transform.Rotation, want, t);
        }
    }

    private void Idle()
    {
        state = AIFriendState.Idle;
        if (_motor != null) _motor.inputMoveDirection = Vector3.Zero;
    }
}
