namespace Gallop.Game.Replay;

/// <summary>A replay file that cannot be played: not a replay, from a newer game, cut short or damaged. The message says which.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);
