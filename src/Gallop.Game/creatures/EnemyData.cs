using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>One entry of a burst spawner: the templates, how far out and how often.</summary>
public sealed class EnemyData
{
    public List<SceneObject> Enemies = new();
    /// <summary>The far limit of the spawn offset (the near one is 50).</summary>
    public float Radius;
    public float delay = 2f;
}
