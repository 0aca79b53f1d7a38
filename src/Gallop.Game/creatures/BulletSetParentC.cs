using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A shot that stays with its shooter (a sweep or a beam): it rides along as the shooter's child and ends
/// on a wall unless it passes through them.</summary>
public sealed class BulletSetParentC : Component
{
    public float duration = 1f;
    public bool penetrate;
    public SceneObject? hitEffect;
    public bool setRotation;
    public Vector3 rotationSetTo;

    protected override void OnStarted()
    {
        var status = GetComponent<ProjectileStatusC>();
        hitEffect = status?.hitEffect;
        if (setRotation) Transform.Rotation = MathX.Euler(rotationSetTo);
        var shooter = status?.shooter;
        if (shooter != null && shooter.IsAlive)
        {
            Object.SetParent(shooter);
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y, shooter.Transform.Position.Z);
        }
        Destroy(Object, duration);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Wall") || penetrate) return;
        if (hitEffect != null) Instantiate(hitEffect, Transform.Position, Transform.Rotation);
        Destroy(Object);
    }
}
