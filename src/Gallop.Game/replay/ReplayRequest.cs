namespace Gallop.Game.Replay;

/// <summary>Which replay the replay screen plays and where it goes back to (one per world, set before it loads).</summary>
public sealed class ReplayRequest
{
    public ReplayFile? Replay;
    /// <summary>Shown above the replay ("LAST RACE", "BEST RUN").</summary>
    public string Title = "REPLAY";
    public string ReturnScene = Progress.SceneNames.LevelSelection;

    public static ReplayRequest Of(Gallop.Platform.World world) => world.Instances.GetOrCreate<ReplayRequest>();
}
