namespace Gallop.Game.Mission;

/// <summary>
/// The obstacle group a mission switches on: a named scene object holding one obstacle per listed slot
/// (indices into the track layout's obstacle slots). <see cref="Insects"/> marks groups that will also carry
/// insect swarms.
/// </summary>
public sealed record ObstacleGroup(string Name, IReadOnlyList<int> Slots, bool Insects);
