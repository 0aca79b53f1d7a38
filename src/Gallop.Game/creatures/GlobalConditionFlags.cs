namespace Gallop.Game.Creatures;

/// <summary>The freeze flags and event variables shared by every scene of one world.</summary>
public sealed class GlobalConditionFlags
{
    public readonly int[] eventVar = new int[GlobalConditionC.EventCount];
    public bool freezeAll;
    public bool freezePlayer;
}
