namespace Gallop.Game.Mission;

/// <summary>Spawn setting of a quest; plain scene data that nothing reads yet.</summary>
public sealed class QuestSetting
{
    public int StopSpawing;
    public int SpawnTime;
}
