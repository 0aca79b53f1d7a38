/*
 * Pairs the ingredients a recipe takes with the item it yields.
 */
namespace Gallop.Game.Creatures;

/// <summary>A crafting recipe.</summary>
public sealed class CraftData
{
    public string itemName = "";
    public List<Ingredients> ingredient = [new(), new()];
    public Ingredients gotItem = new();
}
