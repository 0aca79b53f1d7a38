using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>The main menu's way to the ranch, where the rider walks about and rides freely.</summary>
public sealed class RanchEntry : Component
{
    public const string SceneName = SceneNames.Start;

    public void GoToRanch() => World.Scenes.Load(SceneName);
}
