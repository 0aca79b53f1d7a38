namespace Gallop.Game.Creatures;

/// <summary>What a condition component does once its event variable reaches the threshold.</summary>
public enum EvAction
{
    Spawn = 0,
    Enable = 1,
    Delete = 2,
    None = 3,
}
