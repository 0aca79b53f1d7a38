using System.Numerics;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Menu;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Start;

/// <summary>
/// The ranch "Start": the rider on foot in the yard before the stables, the horses the player owns saddled in a
/// line, a riding loop with fences round a paddock with a jumping ring. The riding controller's way back
/// (<c>GoBack</c>) and the main menu's RANCH lead here.
/// </summary>
public static class StartScene
{
    public const string Name = SceneNames.Start;
    public const string SpawnPoint = "PlayerSpawn1";
    /// <summary>Where the rider appears, facing the horses' line 10 m ahead.</summary>
    public static readonly Vector3 SpawnAt = new(-10f, 0, -12f);
    /// <summary>The horses stand side by side, heads toward the stables.</summary>
    public const float LineX = -10f, LineSpacing = 4.5f;

    public static void Build(World w)
    {
        var env = w.CreateObject("Ranch");
        RanchGrounds.Build(w, env);

        var cam = w.CreateObject("Main Camera", SpawnAt + new Vector3(0, 3, -6));
        cam.Tag = "MainCamera";
        cam.Add(new Camera { fieldOfView = 60f, nearClipPlane = 0.3f, farClipPlane = 1500f });
        cam.Add(new OrbitCameraC { distance = 5.4f, pitch = 13f, targetHeight = 1.55f, maxDistance = 11f });
        // Walking about steers the view with the mouse: the pointer is locked from the start.
        cam.Add(new Gallop.Game.Cameras.LockMouseC());

        var prompt = new GuiStyle { FontSize = 30, Bold = true, Alignment = TextAlign.MiddleCenter, OutlineWidth = 2.5f, WordWrap = false };

        // Templates live under a switched-off object: copies of them are live, the templates never run.
        var templates = w.CreateObject("Templates");
        templates.SetActive(false);
        var foal = RiderPrefab.Foal(w, templates);
        var skill = RiderPrefab.PetSkill(w, templates, foal);
        var look = MainMenuScene.Looks[Math.Clamp(Prefs.JockeyTex.Get(w), 0, MainMenuScene.Looks.Length - 1)];
        var rider = RiderPrefab.Rider(w, templates, (look.Silks, look.Second, look.Helmet), skill, prompt);

        var spawn = w.CreateObject(SpawnPoint, SpawnAt);
        spawn.Transform.Rotation = Quaternion.Identity;
        spawn.Add(new SpawnPlayerC { player = rider });

        var horses = w.CreateObject("Horses");
        MountControllerC? first = null;
        int n = 0;
        foreach (var c in OwnedHorses(w))
        {
            var at = new Vector3(LineX, 0, n * LineSpacing);
            var m = RanchMountPrefab.Build(w, horses, c.Name, at, MathX.LookRotation(-Vector3.UnitX), c.Coat, c.Mane, c.Silks, c.Socks);
            first ??= m;
            n++;
        }

        Level1.RanchTeleporter.Build(w, RanchGrounds.TeleporterSpot);

        var menuObj = w.CreateObject("RanchMenu");
        RanchHud.Build(w, menuObj, first);
        Autopilot(w);
    }

    /// <summary>The horses the player owns in either stable, each stable's first horse always; four at most.</summary>
    private static IEnumerable<ShopScreen.Character> OwnedHorses(World w)
    {
        var list = new List<ShopScreen.Character> { ShopScreen.RaceSet[0], ShopScreen.ShowSet[0] };
        foreach (var c in ShopScreen.RaceSet.Skip(1).Concat(ShopScreen.ShowSet.Skip(1)))
            if (Prefs.IsOwned(w, c.Name)) list.Add(c);
        return list.Take(4);
    }

    private static void Autopilot(World w)
    {
        var obj = w.CreateObject("RanchAutopilot");
        var pilot = new RanchAutopilot();
        // Out of the yard in a turn to the left, through the gate, one lap of the loop.
        pilot.lap.AddRange([new Vector3(-19, 0, -2), new Vector3(-15, 0, -9), new Vector3(-7, 0, -6), new Vector3(-2, 0, 5)]);
        pilot.lap.AddRange([new Vector3(0, 0, 22), new Vector3(0, 0, 50), new Vector3(5, 0, 72), new Vector3(20, 0, 80), new Vector3(35, 0, 72)]);
        pilot.lap.AddRange([new Vector3(40, 0, 48), new Vector3(40, 0, 14), new Vector3(35, 0, -12), new Vector3(20, 0, -20), new Vector3(5, 0, -12), new Vector3(0, 0, 6)]);
        foreach (float s in RanchGrounds.LaneJumps) pilot.fences.Add(RanchGrounds.Loop(s).Point);
        pilot.Enabled = w.GetSystem<GameSession>().Autoplay;
        obj.Add(pilot);
    }
}
