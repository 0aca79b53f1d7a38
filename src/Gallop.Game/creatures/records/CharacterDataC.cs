/*
 * Holds a scene's character list, which KitRecords.FillIn can replace.
 */
using Gallop.Platform;

namespace Gallop.Game.Creatures;

public sealed class CharacterDataC : Component
{
    public List<PlayerData> player = [new(), new(), new()];
}
