using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Hurts the player once each time it steps in (thorns, a bog).</summary>
public sealed class DamageAreaC : Component
{
    public int damage = 50;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        other.Object.GetComponent<CharacterStatusC>()?.OnDamage(damage, 0);
    }
}
