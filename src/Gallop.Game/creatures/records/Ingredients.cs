namespace Gallop.Game.Creatures;

/// <summary>An amount of one item, in a recipe or as its result.</summary>
public sealed class Ingredients
{
    public int itemId = 1;
    public ItType itemType = ItType.Usable;
    public int quantity = 1;
}
