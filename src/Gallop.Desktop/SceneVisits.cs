using Gallop.Platform;

namespace Gallop.Desktop;

/// <summary>How many times each scene has become active in this run (the first scene counts once).</summary>
public sealed class SceneVisits
{
    private readonly Dictionary<string, int> _counts = new(StringComparer.Ordinal);

    public SceneVisits(World world)
    {
        if (world.Scenes.ActiveName.Length > 0) _counts[world.Scenes.ActiveName] = 1;
        world.Scenes.ActiveSceneChanged += (_, now) => _counts[now] = Count(now) + 1;
    }

    public int Count(string scene) => _counts.TryGetValue(scene, out int n) ? n : 0;
}
