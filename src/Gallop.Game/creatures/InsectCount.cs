using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Counts an insect copy for the world's tally when it appears.</summary>
public sealed class InsectCount : Component
{
    protected override void OnStarted() => World.Instances.GetOrCreate<InsectHits>().spawned++;
}
