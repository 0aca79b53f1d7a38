using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// A racer entering the volume sets off a copy of <see cref="EffectParticles"/> where it came in. Racers are known
/// by the tag of their topmost object ("Player" or "Opponent"); the effect ends itself.
/// </summary>
public sealed class ParticlesActivator : Component
{
    public SceneObject? EffectParticles;
    /// <summary>Copies of the effect made ahead (optional): played instead of copying the template each time.</summary>
    public EffectPool? pool;

    protected override void OnTriggerEnter(Collider other)
    {
        if (EffectParticles == null || !EffectParticles.IsAlive) return;
        var top = other.Object.Root;
        if (!top.CompareTag("Player") && !top.CompareTag("Opponent")) return;
        if (pool != null && pool.Play(other.Transform.Position, EffectParticles.Transform.Rotation)) return;
        var copy = Instantiate(EffectParticles, other.Transform.Position, EffectParticles.Transform.Rotation);
        if (!copy.ActiveSelf) copy.SetActive(true);
    }
}
