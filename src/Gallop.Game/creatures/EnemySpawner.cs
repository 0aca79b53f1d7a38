using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>
/// While an object tagged <see cref="PlayerTag"/> is within the spawner's x scale, spawns inside its own box
/// (x scale wide, z scale deep) every <see cref="TimeSpawn"/> seconds, with at most <see cref="MaxObject"/> alive.
/// A spawn needs a drawn template index of at least the spawns made so far, so a spawner makes at most as many
/// spawns in its life as it has templates.
/// </summary>
public sealed class EnemySpawner : Component
{
    public List<SceneObject?> Objectman = new();
    public float TimeSpawn = 3f;
    public int MaxObject = 10;
    public string PlayerTag = "Player";
    public bool PlayerEnter = true;
    public float timetemp;
    public int indexSpawn;
    public int count;
    public List<SceneObject> spawnList = new();
    public bool OnActive;
    public int ObjectsNumber;

    private readonly List<SceneObject> _players = new(4);

    protected override void OnStarted()
    {
        indexSpawn = World.Random.Range(0, Objectman.Count);
        timetemp = (float)Time.TimeSinceStart;
        Log("max :" + indexSpawn);
    }

    protected override void OnFrame()
    {
        OnActive = false;
        var scale = Transform.LossyScale;
        if (PlayerEnter)
        {
            _players.Clear();
            World.FindAllWithTag(PlayerTag, _players);
            var own = Transform.Position;
            for (int k = 0; k < _players.Count; k++)
                if (Vector3.Distance(_players[k].Transform.Position, own) < scale.X) { OnActive = true; break; }
            if (!OnActive) return;
        }
        else OnActive = true;

        ObjectExistCheck();
        var template = indexSpawn >= 0 && indexSpawn < Objectman.Count ? Objectman[indexSpawn] : null;
        if (template == null || !template.IsAlive || ObjectsNumber >= MaxObject) return;
        float now = (float)Time.TimeSinceStart;
        if (now <= timetemp + TimeSpawn) return;
        timetemp = now;
        var (dx, dz) = Offsets(World.Random, scale);
        var p = Transform.Position;
        var at = Ground.DetectGround(World, new Vector3(p.X + dx, p.Y, p.Z + dz));
        if (count <= indexSpawn)
        {
            count++;
            Log("counter :" + count);
            Log("msg2");
            spawnList.Add(Instantiate(template, at, Quaternion.Identity));
        }
        indexSpawn = World.Random.Range(0, Objectman.Count);
    }

    /// <summary>Whole-number offsets from −⌊scale ÷ 2⌋ up to ⌊scale ÷ 2⌋ − 1 along x and z.</summary>
    public static (int Dx, int Dz) Offsets(GameRandom random, Vector3 scale)
    {
        int hx = (int)MathF.Floor(scale.X / 2f), hz = (int)MathF.Floor(scale.Z / 2f);
        return (random.Range(-hx, hx), random.Range(-hz, hz));
    }

    private void ObjectExistCheck()
    {
        int alive = 0;
        for (int k = 0; k < spawnList.Count; k++)
            if (spawnList[k] != null && spawnList[k].IsAlive) alive++;
        ObjectsNumber = alive;
    }
}
