using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Menu;
using Gallop.Game.Scenes.Start;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Level1;

/// <summary>
/// "Level1", the wild valley behind the ranch's teleporter: the rider arrives at "PlayerSpawn1" by the stone ring
/// home, a saddled horse waits, and up the valley are wolves and boars to fight (placed, woken, respawned, spawned
/// at points and from a den), deer that wander, food creatures, save stones, brambles and a bog that hurt, and the
/// big reptile on its ledge.
/// </summary>
public static class Level1Scene
{
    public const string Name = SceneNames.Level1;
    public const string SpawnPoint = "PlayerSpawn1";
    public static readonly Vector3 SpawnAt = ValleyGrounds.Path(2f);
    public static readonly Vector3 HomeRing = new(-10f, 0, -9f);
    public static readonly Vector3 Save1 = new(9f, 0, 21f), Save2 = new(-6.5f, 0, 88f);
    public static readonly Vector3 Food1 = new(-9f, 0, 15f), Food2 = new(13f, 0, 96f);
    public static readonly Vector3 ThornsAt = new(-6f, 0, 31f), BogAt = new(16f, 0, 64f);
    public static readonly Vector3 DenAt = new(20f, 0, 108f);

    public static void Build(World w)
    {
        var session = w.GetSystem<GameSession>();
        var env = w.CreateObject("Valley");
        var keep = new List<(Vector3, float)>
        {
            (SpawnAt, 7f), (HomeRing, 7f), (Save1, 3f), (Save2, 3f), (Food1, 3f), (Food2, 3f),
            (ThornsAt, 5f), (BogAt, 8f), (DenAt, 10f), (new Vector3(4, 0, 6), 4f),
        };
        ValleyGrounds.Build(w, env, keep);

        var cam = w.CreateObject("Main Camera", SpawnAt + new Vector3(0, 3, -6));
        cam.Tag = "MainCamera";
        cam.Add(new Camera { fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1500f });
        cam.Add(new OrbitCameraC { distance = 5.6f, pitch = 14f, targetHeight = 1.55f, maxDistance = 11f });
        // Walking about steers the view with the mouse: the pointer is locked from the start.
        cam.Add(new Gallop.Game.Cameras.LockMouseC());
        var attackCam = w.CreateObject("Attack Camera", SpawnAt + new Vector3(6, 3, -6));
        attackCam.Add(new Camera { fieldOfView = 55f, nearClipPlane = 0.3f, farClipPlane = 1500f, depth = 1f });
        attackCam.Add(new AttackCameraC());
        attackCam.SetActive(false);

        var menuObj = w.CreateObject("ValleyMenu");
        var hud = Level1Hud.Build(w, menuObj);
        var prompt = new GuiStyle { FontSize = 30, Bold = true, Alignment = TextAlign.MiddleCenter, OutlineWidth = 2.5f, WordWrap = false };

        var templates = w.CreateObject("Templates");
        templates.SetActive(false);
        var sparks = CreaturePrefabs.Burst(w, templates, "HitSparks", new Vector4(1f, 0.9f, 0.4f, 1f), 48, 7f);
        sparks.GetComponent<ParticleEmitter>()!.startSize = 0.7f;
        var remains = CreaturePrefabs.Remains(w, templates, 25);
        var wolf = CreaturePrefabs.Hunter(w, templates, remains, BeastKind.Wolf);
        var boar = CreaturePrefabs.Hunter(w, templates, remains, BeastKind.Boar);
        var deer = CreaturePrefabs.Deer(w, templates);
        var doe = CreaturePrefabs.Deer(w, templates);
        doe.Name = "Doe";

        var look = MainMenuScene.Looks[Math.Clamp(Prefs.JockeyTex.Get(w), 0, MainMenuScene.Looks.Length - 1)];
        var foal = RiderPrefab.Foal(w, templates);
        var skill = RiderPrefab.PetSkill(w, templates, foal);
        var rider = RiderPrefab.Rider(w, templates, (look.Silks, look.Second, look.Helmet), skill, prompt);
        rider.Add(new AudioSource { volume = 0.8f });
        rider.Add(new AttackReadyC());
        rider.Add(new HitOnpoint { OtherCam = attackCam, HitParticles = sparks, AttackLeftText = hud.Attacks, atkSound = SoundLibrary.Get("knock") });
        rider.Add(new ReviveAtSaveC { notice = hud.Fallen, noticeHint = hud.FallenHint });
        var sparkle = CreaturePrefabs.Burst(w, templates, "LevelSparkle", new Vector4(1f, 0.85f, 0.3f, 1f), 60, 5f);
        rider.Add(new LevelUpNoticeC { notice = hud.LevelUp, title = hud.LevelUpTitle, hint = hud.LevelUpHint, sparkle = sparkle, sound = SoundLibrary.Get("perfect") });
        rider.Add(new CarryStatusC());

        var spawn = w.CreateObject(SpawnPoint, SpawnAt);
        spawn.Add(new SpawnPlayerC { player = rider });

        var props = w.CreateObject("Props");
        var home = ValleyProps.Teleporter(w, props, HomeRing, SceneNames.Start);
        var save1 = ValleyProps.SavePoint(w, props, "SaveStone1", Save1);
        ValleyProps.SavePoint(w, props, "SaveStone2", Save2);
        var thorns = ValleyProps.Thorns(w, props, ThornsAt, new Vector2(6f, 4f), 15);
        ValleyProps.Bog(w, props, BogAt, 5f, 10);
        var food1 = CreaturePrefabs.Food(w, props, Food1, 90f);
        CreaturePrefabs.Food(w, props, Food2, -70f);
        CreaturePrefabs.Rex(w, props, ValleyGrounds.Ledge + new Vector3(0, 3f, 0), 80f);
        RanchMountPrefab.Build(w, props, "Valley Horse", new Vector3(4f, 0, 6f), MathX.LookRotation(-Vector3.UnitX),
            new Vector4(0.45f, 0.28f, 0.16f, 1f), new Vector4(0.12f, 0.08f, 0.06f, 1f), new Vector4(0.15f, 0.55f, 0.30f, 1f), socks: true);

        Creatures(w, wolf, boar, deer, doe);
        KitData(w);

        var pilotObj = w.CreateObject("ValleyAutopilot");
        var pilot = new ValleyAutopilot { inValley = true, savePoint = save1, thorns = thorns, food = food1, teleporter = home.Object };
        pilot.Enabled = session.Autoplay;
        pilotObj.Add(pilot);
    }

    /// <summary>Who lives where, and the spawners that keep the valley busy.</summary>
    private static void Creatures(World w, SceneObject wolf, SceneObject boar, SceneObject deer, SceneObject doe)
    {
        var life = w.CreateObject("Creatures");
        // A pair of wolves by the path, the first fight up the valley.
        Place(w, life, wolf, new Vector3(4f, 0, 47f), 200f);
        Place(w, life, wolf, new Vector3(10f, 0, 53f), 160f);
        // Deer grazing in the meadows either side.
        Place(w, life, deer, new Vector3(-20f, 0, 44f), 30f);
        Place(w, life, deer, new Vector3(18f, 0, 12f), 250f);
        Place(w, life, deer, new Vector3(-22f, 0, 70f), 120f);

        // Five deer come over the eastern rise soon after the rider arrives.
        var herd = w.CreateObject("DeerHerd", life);
        herd.Add(new EnemySpawnerScript { enemyToSpawn = [new EnemyData { Enemies = [deer, doe], Radius = 75f, delay = 3f }] });

        // The wolves' den: while the rider is near it, wolves and boars come out of it, three at most.
        var den = w.CreateObject("WolfDen", life);
        den.Transform.Position = DenAt + new Vector3(0, 2f, 0);
        den.Transform.LocalScale = new Vector3(16f, 1f, 12f);
        den.Add(new EnemySpawner { Objectman = [wolf, boar, wolf], TimeSpawn = 6f, MaxObject = 3 });

        // Boars trot out of the woods at three points now and then, three in all.
        var points = new List<SceneObject>();
        foreach (var p in new[] { new Vector3(-16f, 0, 58f), new Vector3(24f, 0, 82f), new Vector3(-18f, 0, 102f) })
        {
            var o = w.CreateObject("BoarPoint", life);
            o.Transform.SetPositionAndRotation(p, MathX.LookRotation(Vector3.Normalize(ValleyGrounds.Path(p.Z) - p)));
            points.Add(o);
        }
        life.Add(new spawnEnemy { enemy = [boar], spawnPoints = points, spawnTime = 25f, SpawnLimit = 3 });

        // Three wolves asleep in the north wake one after another.
        var pack = new List<SceneObject?>();
        for (int i = 0; i < 3; i++)
        {
            var sleeper = Place(w, life, wolf, new Vector3(-10f + i * 7f, 0, 132f + (i % 2) * 5f), 180f);
            sleeper.SetActive(false);
            pack.Add(sleeper);
        }
        life.Add(new ActiveEnemyAfterTime { Activetime = 12f, Enemy = pack });

        // One boar comes back at one of the valley's spawn points.
        foreach (var p in new[] { new Vector3(26f, 0, 118f), new Vector3(-20f, 0, 76f) })
        {
            var o = w.CreateObject("SpawnPoint", life);
            o.Tag = "SpawnPoint";
            o.Transform.Position = p;
        }
        w.CreateObject("BoarRespawn", life).Add(new RespawnMonsterC { enemy = boar, randomPoint = 6f });
    }

    private static SceneObject Place(World w, SceneObject parent, SceneObject template, Vector3 at, float yaw)
    {
        var o = w.Instantiate(template, at, MathX.Euler(0, yaw, 0));
        o.SetParent(parent);
        return o;
    }

    /// <summary>The kit's records from their data file; a bad file is reported and the holders keep their defaults.</summary>
    private static void KitData(World w)
    {
        var o = w.CreateObject("KitData");
        var items = o.Add(new ItemDataC());
        var skills = o.Add(new SkillDataC());
        var characters = o.Add(new CharacterDataC());
        var crafting = o.Add(new CraftingDataC());
        try { KitRecords.Load(KitRecords.DefaultPath).FillIn(items, skills, characters, crafting); }
        catch (ContentException e) { w.Log.Error(e.Message); }
    }
}
