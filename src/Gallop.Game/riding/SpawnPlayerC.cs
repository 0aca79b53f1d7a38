using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// Puts the on-foot character in place when a scene starts: an existing character goes to its spawn point (unless
/// a saved game placed it), otherwise a copy of the template is made here and the orbit camera follows it.
/// The position is remembered in "PlayerX", "PlayerY", "PlayerZ".
/// </summary>
public sealed class SpawnPlayerC : Component
{
    public SceneObject? player;
    private SceneObject? mainCam;

    /// <summary>A saved game is being loaded (kept per world).</summary>
    public static bool onLoadGame
    {
        get => Flags.onLoadGame;
        set => Flags.onLoadGame = value;
    }

    private static SpawnPlayerFlags Flags =>
        (World.Current ?? throw new InvalidOperationException("No world is running on this thread.")).Instances.GetOrCreate<SpawnPlayerFlags>();

    /// <summary>The character placed or made by this spawner.</summary>
    public SceneObject? Spawned { get; private set; }

    protected override void OnStarted()
    {
        var flags = World.Instances.GetOrCreate<SpawnPlayerFlags>();
        var e = World.FindWithTag("Player");
        if (e == null)
        {
            if (player == null) return;
            var copy = Instantiate(player, Transform.Position, Transform.Rotation);
            copy.SetActive(true);
            Spawned = copy;
            mainCam = World.FindWithTag("MainCamera");
            var orbit = mainCam?.GetComponent<OrbitCameraC>();
            if (orbit != null)
            {
                orbit.target = copy.Transform;
                orbit.SnapBehind();
            }
            Prefs.SetPlayerPosition(World, copy.Transform.Position);
            var input = World.GetSystem<InputFacade>();
            input.CursorLocked = true;
            input.CursorVisible = false;
            return;
        }
        Spawned = e;
        var status = e.GetComponent<CharacterStatusC>();
        var spot = status != null && status.spawnPointName.Length > 0 ? World.Find(status.spawnPointName) : null;
        if (spot != null && !flags.onLoadGame)
            e.Root.Transform.SetPositionAndRotation(spot.Transform.Position, spot.Transform.Rotation);
        Prefs.SetPlayerPosition(World, e.Transform.Position);
        flags.onLoadGame = false;
        var cam = e.GetComponent<CombatC>()?.mainCam;
        if (cam == null) return;
        foreach (var other in World.FindAllWithTag("MainCamera"))
            if (other != cam) Destroy(other);
    }

    protected override void OnDestroyed()
    {
        // Leaving the scene gives the pointer back to the menus.
        if (Spawned == null) return;
        var input = World.GetSystem<InputFacade>();
        input.CursorLocked = false;
        input.CursorVisible = true;
    }
}
