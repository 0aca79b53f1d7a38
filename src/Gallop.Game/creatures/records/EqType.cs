/*
 * Sorts equipment by kind; kit.json accepts the name or number.
 */
namespace Gallop.Game.Creatures;

public enum EqType { Weapon = 0, Armor = 1, Accessory = 2 }
