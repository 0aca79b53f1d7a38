using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A part of a projectile that deals its master's damage under its master's flag.</summary>
public sealed class BulletChildGetDamageC : Component
{
    public SceneObject? master;

    protected override void OnStarted()
    {
        var from = master?.GetComponent<ProjectileStatusC>();
        var own = GetComponent<ProjectileStatusC>();
        if (from == null || own == null) return;
        own.totalDamage = from.totalDamage;
        own.shooterTag = from.shooterTag;
    }
}
