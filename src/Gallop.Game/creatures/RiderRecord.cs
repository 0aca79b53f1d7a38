namespace Gallop.Game.Creatures;

/// <summary>The rider's health, mana, experience and level as it left a scene, kept by the world for the next one.</summary>
public sealed class RiderRecord
{
    public bool kept;
    public int health, maxHealth, exp, maxExp, level;
    public float mana;
}
