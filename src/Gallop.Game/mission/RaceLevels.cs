using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>Configuration of one mission: who rides, laps, opponents, obstacles, finish line and goals.</summary>
public sealed class RaceLevels
{
    public int PlayerNo;
    public int Laps;
    public List<SceneObject> Opponent = new();
    public List<SceneObject> Obstacles = new();
    public SceneObject? FinishLine;
    public int ExcellentsToAchieve;
    public int ObstaclesToJumps;
    public int OpponentMinSpeed = 4;
    public int OpponentMaxSpeed = 9;
}
