/*
 * Moves its object by hand each frame until duration runs out or it enters a collider tagged
 * Enemy, whichever comes first; other colliders don't stop it.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A straight shot: flies along its own <see cref="relativeDirection"/> and stops at the first enemy it enters.</summary>
public sealed class BulletShotC : Component
{
    public float Speed = 20f;
    public Vector3 relativeDirection = Vector3.UnitZ;
    public float duration = 1f;
    public SceneObject? hitEffect;

    protected override void OnStarted()
    {
        hitEffect = GetComponent<ProjectileStatusC>()?.hitEffect;
        var body = GetComponent<RigidBody>();
        // Kinematic, so that gravity and forces don't add to the movement OnFrame writes.
        if (body != null) body.isKinematic = true;
        Destroy(Object, duration);
    }

    protected override void OnFrame() =>
        Transform.Position += Vector3.Transform(relativeDirection, Transform.Rotation) * (Speed * Time.DeltaTime);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Enemy")) return;
        if (hitEffect != null) Instantiate(hitEffect, other.Transform.Position, other.Transform.Rotation);
        Destroy(Object);
    }
}
