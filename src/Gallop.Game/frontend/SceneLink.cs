using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>
/// A button's way to another scene. The level map's back button uses it: the map's own keeper, which has
/// <c>MainMenu()</c>, leaves at the end of its first frame when a keeper from an earlier scene is kept.
/// </summary>
public sealed class SceneLink : Component
{
    public string scene = "MainMenu";

    public void Open() => World.Scenes.Load(scene);
}
