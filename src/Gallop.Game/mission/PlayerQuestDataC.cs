using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>Holds the spawn settings of the player's quests (scene data only).</summary>
public sealed class PlayerQuestDataC : Component
{
    public List<QuestSetting> MyQuest = new() { new QuestSetting(), new QuestSetting(), new QuestSetting() };
}
