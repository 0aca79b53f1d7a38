/*
 * Describes one selectable character; kit.json supplies its texts, while prefab and model come
 * from the scene.
 */
using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>A character the player can choose.</summary>
public sealed class PlayerData
{
    public string playerName = "";
    public SceneObject? playerPrefab;
    public SceneObject? characterSelectModel;
    public TextDialogue description = new();
    public string? guiDescription;
}
