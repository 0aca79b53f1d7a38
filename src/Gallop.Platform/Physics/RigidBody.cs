using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Makes its object (and the colliders on it and below it) a moving body. A dynamic body falls under gravity in
/// the physics step and is pushed out of the solid colliders it meets, sliding to rest; it does not rotate.
/// A kinematic body moves only where it is put (<see cref="MovePosition"/>, or its transform) and pushes dynamic
/// bodies in its way. Either kind reports <see cref="Component.OnCollisionBegin"/> when one of its solid colliders
/// starts touching another solid collider.
/// </summary>
public sealed class RigidBody : Component
{
    public bool isKinematic;
    public bool useGravity = true;
    /// <summary>Metres per second; integrated each physics step for a dynamic body.</summary>
    public Vector3 velocity;
    /// <summary>Share of a push between two dynamic bodies.</summary>
    public float mass = 1f;

    /// <summary>Velocity of this step before contacts changed it: what a collision begin reports.</summary>
    internal Vector3 ImpactVelocity;
    internal int BodyIndex = -1;
    internal List<int> ProxyIds = new();
    private PhysicsWorld? _physics;

    public Vector3 Position => Transform.Position;

    /// <summary>
    /// Puts the body at <paramref name="position"/> at once. The next physics step sees the move as the body's
    /// motion: it sweeps trigger volumes on the way and pushes dynamic bodies it ran into.
    /// </summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    protected override void OnEnabled()
    {
        _physics ??= World.GetSystem<PhysicsWorld>();
        _physics.AddBody(this);
    }

    protected override void OnDisabled() => _physics?.RemoveBody(this);

    protected override void OnCopied()
    {
        BodyIndex = -1;
        ProxyIds = new List<int>();
        _physics = null;
    }
}
