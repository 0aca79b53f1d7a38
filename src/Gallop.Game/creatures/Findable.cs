using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Marks an object the player can find; it only looks up the mission manager.</summary>
public sealed class Findable : Component
{
    public QuestManager? Quest;

    protected override void OnStarted() => Quest = World.FindFirst<QuestManager>();
}
