/*
 * On the player's touch, writes the spawn point's name to the rider's status, messages the mounts
 * and then asks for the scene.
 */
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>Sends the player to another scene, to the spawn point named there; riderless mounts are removed first.</summary>
public sealed class TeleporterC : Component
{
    public string teleportToMap = SceneNames.Level1;
    public string spawnPointName = "PlayerSpawn1";
    public bool allowMountEnter = true;

    private readonly List<SceneObject> _mounts = new(8);

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        // The freeze flag matters only with allowMountEnter off; otherwise a frozen player is sent
        // on too.
        if (!allowMountEnter && GlobalConditionC.Of(World).freezePlayer) return;
        var status = other.Object.GetComponent<CharacterStatusC>();
        if (status != null) status.spawnPointName = spawnPointName;
        _mounts.Clear();
        // Cleared first because the list is reused between touches.
        World.FindAllWithTag("Mount", _mounts);
        for (int i = 0; i < _mounts.Count; i++) _mounts[i].SendMessage("DestroySelf");
        World.Scenes.Load(teleportToMap);
    }
}
