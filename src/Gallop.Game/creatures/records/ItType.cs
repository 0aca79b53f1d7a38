/*
 * Tells usable items from equipment; kit.json accepts name or number.
 */
namespace Gallop.Game.Creatures;

public enum ItType { Usable = 0, Equipment = 1 }
