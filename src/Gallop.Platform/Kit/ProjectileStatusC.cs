namespace Gallop.Platform;

/// <summary>What a projectile carries from whoever fired it: the effect shown where it hits, the shooter, the
/// damage it deals and the shooter's tag (so a creature's arrow does not hurt creatures).</summary>
public sealed class ProjectileStatusC : Component
{
    public SceneObject? hitEffect;
    public SceneObject? shooter;
    public int totalDamage;
    public string shooterTag = "";
}
