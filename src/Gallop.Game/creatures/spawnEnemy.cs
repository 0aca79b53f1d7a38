using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// Every <see cref="spawnTime"/> seconds one enemy at a random spawn point, as a child of the spawner, until
/// <see cref="SpawnLimit"/> spawns; reaching it stops every periodic spawner of the scene. On the 21st and 22nd
/// missions an insect's capsule collider is switched on, making it an obstacle.
/// </summary>
public sealed class spawnEnemy : Component
{
    public List<SceneObject> enemy = new();
    public float spawnTime = 15f;
    public List<SceneObject> spawnPoints = new();
    public int SpawnLimit;
    public int count;

    private QuestManager? _quest;
    private readonly List<CapsuleCollider> _capsules = new(2);

    /// <summary>Spawning stopped, for every spawner of the world.</summary>
    public static bool stopEnemy
    {
        get => Flags(World.Current).stopEnemy;
        set => Flags(World.Current).stopEnemy = value;
    }

    public static SpawnEnemyFlags Flags(World? world) =>
        (world ?? throw new InvalidOperationException("No world is running on this thread.")).Instances.GetOrCreate<SpawnEnemyFlags>();

    /// <summary>Copies made so far.</summary>
    public readonly List<SceneObject> spawned = new();

    protected override void OnStarted()
    {
        _quest = World.FindFirst<QuestManager>();
        Flags(World).stopEnemy = false;
        if (spawnTime <= 0f)
        {
            LogError($"spawnEnemy on '{Object.Name}' needs a positive spawnTime, got {spawnTime}.");
            return;
        }
        InvokeRepeating(nameof(Spawn), spawnTime, spawnTime);
    }

    public void Spawn()
    {
        if (spawnPoints.Count == 0 || enemy.Count == 0) return;
        var point = spawnPoints[World.Random.Range(0, spawnPoints.Count)];
        var template = enemy[World.Random.Range(0, enemy.Count)];
        var flags = Flags(World);
        if (flags.stopEnemy) return;
        if (point == null || template == null || !template.IsAlive) return;
        var copy = Instantiate(template, point.Transform.Position, point.Transform.Rotation, Object);
        spawned.Add(copy);
        count++;
        if (_quest != null && (_quest.currentQuest == 20 || _quest.currentQuest == 21) && copy.CompareTag("insect"))
        {
            _capsules.Clear();
            copy.GetComponentsInChildren(_capsules, includeInactive: true);
            if (_capsules.Count > 0) _capsules[0].Enabled = true;
        }
        if (count == SpawnLimit) flags.stopEnemy = true;
    }
}
