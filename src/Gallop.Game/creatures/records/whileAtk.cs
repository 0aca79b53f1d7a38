namespace Gallop.Game.Creatures;

/// <summary>How a character may move while attacking.</summary>
public enum whileAtk { MeleeFwd = 0, Immobile = 1, WalkFree = 2 }
