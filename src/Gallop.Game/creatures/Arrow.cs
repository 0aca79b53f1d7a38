using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>An arrow's counter and its mission manager; it does nothing else.</summary>
public sealed class Arrow : Component
{
    public int counter;
    public QuestManager? Quest;

    protected override void OnStarted()
    {
        Quest = World.FindFirst<QuestManager>();
        counter = 0;
    }
}
