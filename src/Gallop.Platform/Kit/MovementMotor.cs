using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Moves the movement capsule on its object: accelerates toward the input direction up to the speed limits,
/// stops for a zero direction, applies gravity and launches jumps. Its tuning is scene data.
/// </summary>
public sealed class MovementMotor : Component
{
    /// <summary>Wanted direction of travel (length 1 or 0), in world space.</summary>
    public Vector3 inputMoveDirection;
    public bool inputJump;

    public float maxForwardSpeed = 9f;
    public float maxSidewaysSpeed = 9f;
    /// <summary>Ground acceleration toward the wanted velocity, in units/s².</summary>
    public float maxGroundAcceleration = 30f;
    public float maxAirAcceleration = 12f;
    public float gravity = 22f;
    public float maxFallSpeed = 40f;
    /// <summary>Jump apex above the take-off point; with the default gravity the mount is airborne ~0.9 s.</summary>
    public float jumpHeight = 2.2f;
    public bool jumpingEnabled = true;
    /// <summary>Holds the body in the air (no gravity) while set.</summary>
    public bool freezeGravity;

    public bool grounded { get; private set; }
    public bool jumping { get; private set; }
    public Vector3 velocity;

    private MovementCapsule? _capsule;

    protected override void OnStarted() => _capsule = GetComponent<MovementCapsule>();

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _capsule == null) return;

        var wanted = DesiredVelocity();
        var horizontal = new Vector3(velocity.X, 0, velocity.Z);
        float accel = grounded ? maxGroundAcceleration : maxAirAcceleration;
        horizontal = MathX.MoveTowards(horizontal, wanted, accel * dt);
        float vy = velocity.Y;

        if (grounded)
        {
            jumping = false;
            vy = MathF.Min(0f, vy) - 1f; // keep pressed to the ground so slopes do not unground us
            if (inputJump && jumpingEnabled)
            {
                vy = MathF.Sqrt(2f * gravity * jumpHeight);
                jumping = true;
                grounded = false;
            }
        }
        else if (!freezeGravity)
        {
            vy = MathF.Max(vy - gravity * dt, -maxFallSpeed);
        }
        else vy = 0f;

        var move = new Vector3(horizontal.X, vy, horizontal.Z) * dt;
        var flags = _capsule.Move(move);
        grounded = (flags & CollisionFlags.Below) != 0;
        var done = _capsule.velocity;
        velocity = new Vector3(done.X, grounded ? 0f : ((flags & CollisionFlags.Above) != 0 ? MathF.Min(0, vy) : vy), done.Z);
    }

    /// <summary>The input direction at the speed limit: forward limit along the facing, sideways limit across it.</summary>
    private Vector3 DesiredVelocity()
    {
        var dir = new Vector3(inputMoveDirection.X, 0, inputMoveDirection.Z);
        float len = dir.Length();
        if (len < 1e-5f) return Vector3.Zero;
        dir /= len;
        var fwd = Transform.Forward;
        fwd = new Vector3(fwd.X, 0, fwd.Z);
        if (fwd.LengthSquared() < 1e-8f) return dir * maxForwardSpeed;
        fwd = Vector3.Normalize(fwd);
        float along = Vector3.Dot(dir, fwd);
        var side = dir - fwd * along;
        return fwd * along * maxForwardSpeed + side * maxSidewaysSpeed;
    }
}
