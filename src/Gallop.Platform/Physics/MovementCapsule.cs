using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// An upright capsule that walks the world: <see cref="Move"/> sweeps it through solid colliders, sliding along what
/// it meets and climbing steps. It is itself a collider of its object, so trigger volumes see it enter and leave,
/// rays hit it and <see cref="PhysicsWorld.IgnoreCollision"/> takes it. The capsule stays upright whatever the
/// object's rotation; the transform's scale does not size it.
/// </summary>
public sealed class MovementCapsule : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;

    /// <summary>Offset of the capsule's middle from the object's position, turned with the object.</summary>
    public Vector3 center { get => _center; set { _center = value; ShapeChanged(); } }
    public float radius { get => _radius; set { _radius = value; ShapeChanged(); } }
    /// <summary>Full height, end caps included (never less than two radii).</summary>
    public float height { get => _height; set { _height = value; ShapeChanged(); } }
    /// <summary>Ledges up to this high are climbed while grounded.</summary>
    public float stepOffset = 0.3f;
    /// <summary>Steepest slope, in degrees, that the capsule walks up and stands on without sliding.</summary>
    public float slopeLimit = 45f;
    /// <summary>Gap kept between the capsule and what it touches; contacts within it count as touching.</summary>
    public float skinWidth = 0.02f;

    /// <summary>Whether the last move ended standing on something.</summary>
    public bool isGrounded { get; private set; }
    /// <summary>Displacement actually made by the last move over the game time of its frame (or physics step).</summary>
    public Vector3 velocity { get; private set; }
    public CollisionFlags collisionFlags { get; private set; }

    /// <summary>
    /// Moves by <paramref name="displacement"/> at once, stopping at and sliding along solid colliders (not
    /// triggers, not ignored pairs, not colliders of its own object tree). Every collider touched is then reported
    /// to <see cref="Component.OnCapsuleContact"/> of the components on this object, once per move. A disabled
    /// capsule does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!Registered || !IsFinite(displacement))
        {
            velocity = Vector3.Zero;
            return collisionFlags = CollisionFlags.None;
        }
        var flags = Physics!.Mover.Move(this, displacement, out var done);
        float dt = Time.DeltaTime;
        velocity = dt > 0f ? done / dt : Vector3.Zero;
        collisionFlags = flags;
        isGrounded = (flags & CollisionFlags.Below) != 0;
        Physics.Mover.Report(this);
        return flags;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    internal override PhysShape ComputeShape()
    {
        var c = Transform.Position + Vector3.Transform(_center, Transform.Rotation);
        float r = MathF.Max(_radius, 0f);
        var half = new Vector3(0f, MathF.Max(0f, _height * 0.5f - r), 0f);
        return PhysShape.Rounded(c - half, c + half, r);
    }

    private protected override void ResetCopy()
    {
        isGrounded = false;
        velocity = Vector3.Zero;
        collisionFlags = CollisionFlags.None;
    }
}
