/*
 * Holds a scene's recipe list, which KitRecords.FillIn can replace.
 */
using Gallop.Platform;

namespace Gallop.Game.Creatures;

public sealed class CraftingDataC : Component
{
    public List<CraftData> craftingData = [new(), new(), new()];
}
