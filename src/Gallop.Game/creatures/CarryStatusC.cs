using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Takes the rider's status through a teleporter: what it had when its scene was left, it has in the next.</summary>
public sealed class CarryStatusC : Component
{
    private CharacterStatusC? _status;

    protected override void OnStarted()
    {
        _status = GetComponent<CharacterStatusC>();
        var r = World.Instances.GetOrCreate<RiderRecord>();
        if (_status == null || !r.kept) return;
        _status.maxHealth = r.maxHealth;
        _status.health = Math.Clamp(r.health, 1, r.maxHealth);
        _status.maxExp = r.maxExp;
        _status.exp = r.exp;
        _status.level = r.level;
        _status.mana = Math.Clamp(r.mana, 0f, _status.maxMana);
    }

    protected override void OnDestroyed()
    {
        if (_status == null) return;
        var r = World.Instances.GetOrCreate<RiderRecord>();
        r.kept = true;
        // A rider that leaves while down comes back on its feet.
        r.health = _status.dead ? _status.maxHealth : _status.health;
        r.maxHealth = _status.maxHealth;
        r.exp = _status.exp;
        r.maxExp = _status.maxExp;
        r.level = _status.level;
        r.mana = _status.mana;
    }
}
