namespace Gallop.Platform;

/// <summary>
/// Health, mana, experience and level of a character, its damage and death, and the flags other components read
/// (frozen, double jump). Death is reported through <see cref="Died"/>; whoever owns the character decides what a
/// death means (a creature's object is removed, the player's mission is lost).
/// </summary>
public sealed class CharacterStatusC : Component
{
    /// <summary>Number of damage elements (0 is plain physical damage).</summary>
    public const int ElementCount = 6;

    public int maxHealth = 100;
    public int health = 100;
    public int maxMana = 100;
    public float mana = 100f;
    public int exp;
    /// <summary>Experience needed for the next level.</summary>
    public int maxExp = 100;
    public int level = 1;
    /// <summary>Per element, the share of damage taken in percent (100 normal, 0 immune, 200 weak).</summary>
    public int[] elementEffective = [100, 100, 100, 100, 100, 100];
    /// <summary>Added to the maximum health at each level-up.</summary>
    public int healthPerLevel = 10;
    /// <summary>Stops every behaviour of the character that honours it (movement, attacks).</summary>
    public bool freeze;
    public SceneObject? mainModel;
    /// <summary>Name of the scene object where this character appears when a scene loads.</summary>
    public string spawnPointName = "";
    public HiddenStat hiddenStatus = new();
    /// <summary>Remove the character's object when it dies (creatures and pets; not the player).</summary>
    public bool destroyOnDeath = true;

    public bool dead { get; private set; }

    public event Action<CharacterStatusC>? Died;
    public event Action<CharacterStatusC>? LevelUp;

    protected override void OnStarted()
    {
        mainModel ??= Object;
        health = Math.Clamp(health, 0, maxHealth);
        mana = Math.Clamp(mana, 0f, maxMana);
    }

    protected override void OnCopied()
    {
        Died = null;
        LevelUp = null;
        hiddenStatus = hiddenStatus with { };
        dead = false;
    }

    /// <summary>Takes <paramref name="amount"/> damage of an element, scaled by <see cref="elementEffective"/>;
    /// at least one point of a hit that is not fully resisted. Returns the damage taken.</summary>
    public int OnDamage(int amount, int element)
    {
        if (dead || amount <= 0) return 0;
        int percent = element >= 0 && element < elementEffective.Length ? elementEffective[element] : 100;
        if (percent <= 0) return 0;
        int taken = Math.Max(1, (int)((long)amount * percent / 100));
        health = Math.Max(0, health - taken);
        GetComponent<CombatC>()?.Flinch();
        if (health == 0) Death();
        return taken;
    }

    /// <summary>Grants experience; each full bar is a level, raising the health ceiling and filling health and mana.</summary>
    public void GainEXP(int amount)
    {
        if (dead || amount <= 0) return;
        exp += amount;
        while (maxExp > 0 && exp >= maxExp)
        {
            exp -= maxExp;
            level++;
            // Each level asks a quarter more than the last.
            maxExp += maxExp / 4;
            maxHealth += healthPerLevel;
            health = maxHealth;
            mana = maxMana;
            LevelUp?.Invoke(this);
        }
    }

    /// <summary>Back on its feet after a death, at full health and mana; experience and level are kept.</summary>
    public void Revive()
    {
        dead = false;
        health = maxHealth;
        mana = maxMana;
    }

    public void Death()
    {
        if (dead) return;
        dead = true;
        health = 0;
        Died?.Invoke(this);
        if (destroyOnDeath && IsAlive) Destroy(Object.Root);
    }
}

/// <summary>Abilities that are not shown on the status screen.</summary>
public sealed record HiddenStat
{
    public bool doubleJump;
    public int drainTouch;
    public int autoGuard;
    public int mpReduce;
}
