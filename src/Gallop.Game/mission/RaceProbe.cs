using Gallop.Platform;

namespace Gallop.Game.Mission;

/// <summary>Questions a host or a test asks about the race in progress.</summary>
public static class RaceProbe
{
    /// <summary>The race's success or failure panel is showing.</summary>
    public static bool ResultShowing(World world)
    {
        var qm = QuestManager.ins;
        if (qm == null || !qm.IsAlive || qm.World != world) return false;
        return (qm.SuccessPanel?.ActiveInHierarchy ?? false) || (qm.FailurePanel?.ActiveInHierarchy ?? false);
    }
}
