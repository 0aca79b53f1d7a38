namespace Gallop.Platform;

/// <summary>Who cast a projectile or skill object, and what it carries from its caster.</summary>
public sealed class BulletStatusC : Component
{
    /// <summary>The casting character.</summary>
    public SceneObject? shooter;
    public string shooterTag = "";
    public int totalDamage;
}
