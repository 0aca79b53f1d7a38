namespace Gallop.Game.Creatures;

/// <summary>How a race with insects went for them: copies flown in and hits taken by the rider (kept per world).</summary>
public sealed class InsectHits
{
    public int spawned;
    public int hits;
}
