using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// What the food creature gives a rider who reaches it: health and attacks back ("Atk" grows by
/// <see cref="attacks"/>). Attacks come back only this way, so a level's food is spread along its creatures.
/// It feeds again after <see cref="regrow"/> seconds.
/// </summary>
public sealed class MealC : Component
{
    public int hpRecover = 40;
    public int attacks = 3;
    public float regrow = 20f;

    /// <summary>Meals eaten here.</summary>
    public int eaten { get; private set; }

    private double _readyAt;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player") || Time.TimeSinceStart < _readyAt) return;
        var status = other.Object.GetComponent<CharacterStatusC>();
        if (status == null || status.dead) return;
        _readyAt = Time.TimeSinceStart + regrow;
        status.health = Math.Min(status.maxHealth, status.health + hpRecover);
        other.Object.GetComponent<HitOnpoint>()?.RestoreAttacks(attacks);
        eaten++;
    }
}
