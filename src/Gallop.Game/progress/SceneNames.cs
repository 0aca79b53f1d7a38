namespace Gallop.Game.Progress;

/// <summary>Every scene the game loads by name, in one place (the catalogue and every load use these).</summary>
public static class SceneNames
{
    /// <summary>Nothing in it: a blank stage for tools and tests.</summary>
    public const string Empty = "Empty";
    public const string MainMenu = "MainMenu";
    public const string LevelSelection = "LevelSelection";
    public const string Loading = "Loading";
    public const string Race = "Race";
    /// <summary>The ranch: the rider on foot, the stables and a practice loop.</summary>
    public const string Start = "Start";
    /// <summary>The wild valley of creatures, reached by the ranch's teleporter.</summary>
    public const string Level1 = "Level1";
    /// <summary>The replay screen: a recorded race played again under its controls.</summary>
    public const string Replay = "Replay";
}
