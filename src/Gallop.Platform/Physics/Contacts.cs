using System.Numerics;

namespace Gallop.Platform;

/// <summary>A solid collision that began, as reported to each side.</summary>
public readonly struct Collision(Collider collider, Collider otherCollider, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
{
    /// <summary>The other side's collider.</summary>
    public Collider Collider { get; } = collider;
    /// <summary>This side's collider.</summary>
    public Collider OwnCollider { get; } = otherCollider;
    public SceneObject Object => Collider.Object;
    /// <summary>Roughly where the two surfaces meet.</summary>
    public Vector3 Point { get; } = point;
    /// <summary>Unit normal pointing from the other side toward this side.</summary>
    public Vector3 Normal { get; } = normal;
    /// <summary>This side's velocity minus the other side's.</summary>
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

/// <summary>A collider touched by a movement capsule during a move.</summary>
public readonly struct CapsuleHit(Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
{
    public Collider Collider { get; } = collider;
    public SceneObject Object => Collider.Object;
    /// <summary>The touched point on the collider's surface.</summary>
    public Vector3 Point { get; } = point;
    /// <summary>Unit normal pointing from the collider toward the capsule.</summary>
    public Vector3 Normal { get; } = normal;
    /// <summary>Direction of the whole move (unit, or zero).</summary>
    public Vector3 MoveDirection { get; } = moveDirection;
    /// <summary>How far the capsule had travelled in this move when it touched the collider.</summary>
    public float MoveLength { get; } = moveLength;
}

/// <summary>The first thing a ray met.</summary>
public readonly struct RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
{
    public Collider Collider { get; } = collider;
    public SceneObject Object => Collider.Object;
    public Transform Transform => Collider.Object.Transform;
    public Vector3 Point { get; } = point;
    /// <summary>Unit surface normal at the hit point, facing the ray's origin side.</summary>
    public Vector3 Normal { get; } = normal;
    public float Distance { get; } = distance;
}

/// <summary>Where a movement capsule touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,
    /// <summary>Against the capsule's side (walls).</summary>
    Sides = 1,
    /// <summary>Against its top (ceilings).</summary>
    Above = 2,
    /// <summary>Under it (ground).</summary>
    Below = 4,
}
