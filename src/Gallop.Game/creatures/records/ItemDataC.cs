using Gallop.Platform;

namespace Gallop.Game.Creatures;

/// <summary>The items of the kit, as scene data or the kit's data file fills them.</summary>
public sealed class ItemDataC : Component
{
    public List<Usable> usableItem = [new(), new(), new()];
    public List<Equip> equipment = [new(), new(), new()];
}
