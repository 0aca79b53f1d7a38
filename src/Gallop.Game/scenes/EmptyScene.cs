using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Scenes;

/// <summary>A scene with nothing in it but a camera: the host's smoke test and a blank slate for benchmarks.</summary>
public static class EmptyScene
{
    public const string Name = SceneNames.Empty;

    public static void Build(World world)
    {
        world.CreateObject("Main Camera").Tag = "MainCamera";
    }
}
