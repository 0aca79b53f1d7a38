using Gallop.Platform;

namespace Gallop.Game;

/// <summary>How this run of the game was started (autoplay, demo), for the scenes that care.</summary>
public sealed class GameSession : WorldSystem
{
    /// <summary>The autopilot rides and answers the screens as a player would.</summary>
    public bool Autoplay { get; set; }

    /// <summary>Level to press on the level-select screen when autoplaying (1-based; 0 = the current one).</summary>
    public int AutoplayLevel { get; set; }

    /// <summary>After a won race the autopilot also presses the next-level button.</summary>
    public bool AutoplayNextLevel { get; set; }
}
