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
    public Vector3 Point { get; } = point;
    public Vector3 Normal { get; } = normal;
    public Vector3 RelativeVelocity { get; } = relativeVelocity;
}

/// <summary>A collider touched by a movement capsule during a move.</summary>
public readonly struct CapsuleHit(Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
{
    public Collider Collider { get; } = collider;
    public SceneObject Object => Collider.Object;
    public Vector3 Point { get; } = point;
    public Vector3 Normal { get; } = normal;
    public Vector3 MoveDirection { get; } = moveDirection;
    public float MoveLength { get; } = moveLength;
}
