/*
 * A collider tagged Player entering the trigger becomes player, and SaveData then writes its
 * position over the previous save.
 */
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A save point: whoever enters is where a fallen rider comes back.</summary>
public sealed class CheckPointC : Component
{
    public const int SavedMark = 10;

    public SceneObject? player;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.Object.CompareTag("Player")) return;
        player = other.Object;
        SaveData();
    }

    public void SaveData()
    {
        // Before a first entry there is nobody to save, so even the mark stays unwritten.
        if (player == null) return;
        Prefs.PreviousSave.Set(World, SavedMark);
        // The player's own position is stored, not the checkpoint's.
        var p = player.Transform.Position;
        Prefs.PlayerX.Set(World, p.X);
        Prefs.PlayerY.Set(World, p.Y);
        Prefs.PlayerZ.Set(World, p.Z);
        Log("Saved");
    }
}
