using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Progress;

/// <summary>
/// Makes sure a level-progress keeper exists from the first scene on, whichever way a race is reached (the level
/// map, the shop's RIDE!, the demo, a race opened from the command line), so a won mission always has somewhere
/// to be recorded. The keeper made here has no grid; the level map's own keeper builds the icons and then leaves.
/// </summary>
public sealed class ProgressKeeping : WorldSystem
{
    /// <summary>Base name of the campaign's save file.</summary>
    public const string FileName = "progress";

    protected override void SceneLoaded() => Ensure(World);

    /// <summary>The surviving keeper, made now when there is none.</summary>
    public static LevelManger Ensure(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var kept = world.Instances.Get<LevelManger>();
        if (kept != null && kept.IsAlive) return kept;
        var keeper = new LevelManger
        {
            TotalLevels = GameContent.Default.Missions.Count,
            FileName = FileName,
            ShowUnlockLevel = ShowUnlockLevel(GameContent.Default.Missions),
        };
        world.CreateObject("LevelManager").Add(keeper);
        return keeper;
    }

    /// <summary>Show mode opens with the first jumping course (a mission without laps) won; 0 when there is none.</summary>
    public static int ShowUnlockLevel(MissionTable missions)
    {
        ArgumentNullException.ThrowIfNull(missions);
        for (int i = 0; i < missions.Count; i++)
            if (missions.Missions[i].Laps == 0) return i + 1;
        return 0;
    }
}
