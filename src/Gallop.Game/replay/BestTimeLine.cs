using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>The goals panel's line with the mission's best race time and best lap (or that there is none yet).</summary>
public sealed class BestTimeLine : Component
{
    public UiText? label;

    protected override void OnStarted()
    {
        var qm = QuestManager.ins;
        if (label == null || qm == null) return;
        int level = qm.currentQuest + 1;
        float time = BestTimes.Time(World.Settings, level), lap = BestTimes.Lap(World.Settings, level);
        label.text = time > 0f ? "Best time " + BestTimes.Format(time) + (lap > 0f ? "  ·  best lap " + BestTimes.Format(lap) : "")
            : lap > 0f ? "Best lap " + BestTimes.Format(lap) + "  ·  no winning time yet"
            : "No best time yet: win to set one";
    }
}
