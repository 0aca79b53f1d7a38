using System.Collections;
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// Once, five enemies near the player, one every <c>delay</c> seconds, on the ground 50 to <c>Radius</c> units
/// out along both x and z (always on the same diagonal side). The last template of the list is never chosen
/// unless it is the only one.
/// </summary>
public sealed class EnemySpawnerScript : Component
{
    public const int Burst = 5;
    public const float NearLimit = 50f;

    public SceneObject? Player;
    public List<EnemyData> enemyToSpawn = new() { new EnemyData() };

    /// <summary>Copies made so far (for the level's census and tests).</summary>
    public readonly List<SceneObject> spawned = new();

    protected override void OnStarted()
    {
        Player ??= World.FindWithTag("Player");
        if (Player == null || enemyToSpawn.Count == 0 || enemyToSpawn[0].Enemies.Count == 0)
        {
            LogError($"EnemySpawnerScript on '{Object.Name}' needs a player and at least one template.");
            return;
        }
        StartSequence(spawnEnemy());
    }

    private IEnumerator spawnEnemy()
    {
        var data = enemyToSpawn[0];
        var wait = new WaitSeconds(data.delay);
        for (int n = 0; n < Burst; n++)
        {
            if (Player == null || !Player.IsAlive) yield break;
            float dx = World.Random.Range(NearLimit, data.Radius);
            float dz = World.Random.Range(NearLimit, data.Radius);
            var p = Player.Transform.Position;
            var at = Ground.DetectGround(World, new Vector3(p.X + dx, p.Y + 20f, p.Z + dz));
            int r = World.Random.Range(0, data.Enemies.Count - 1);
            yield return wait;
            var template = data.Enemies[r];
            if (template == null || !template.IsAlive) continue;
            spawned.Add(Instantiate(template, at, template.Transform.Rotation));
        }
    }
}
