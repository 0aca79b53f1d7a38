using System.Collections;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Makes one copy of a monster at a random spawn point 1.5 s after it starts, then removes itself.</summary>
public sealed class RespawnMonsterC : Component
{
    public SceneObject? enemy;
    public string pointName = "SpawnPoint";
    public float delay = 1.5f;
    public float randomPoint = 10f;

    /// <summary>The copy made, once it is made.</summary>
    public SceneObject? Spawned { get; private set; }

    private static readonly WaitSeconds BeforeSpawn = new(1.5f);

    protected override void OnStarted() => StartSequence(Delay());

    private IEnumerator Delay()
    {
        var points = World.FindAllWithTag(pointName);
        if (points.Length == 0)
        {
            Destroy(Object, delay + 1f);
            yield break;
        }
        var point = points[World.Random.Range(0, points.Length)];
        yield return BeforeSpawn;
        if (enemy != null && enemy.IsAlive && point.IsAlive)
        {
            var offset = new Vector3(World.Random.Range(0f, randomPoint), 0, World.Random.Range(0f, randomPoint));
            var copy = Instantiate(enemy, point.Transform.Position + offset, point.Transform.Rotation);
            copy.Name = enemy.Name;
            Spawned = copy;
        }
        Destroy(Object, delay);
    }
}
