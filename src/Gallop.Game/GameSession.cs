using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game;

/// <summary>How this run of the game was started (content, store pages, autoplay, demo), for the scenes that care.</summary>
public sealed class GameSession : WorldSystem
{
    private GameContent? _content;

    /// <summary>The mission table and tracks the scenes build from; the shipped content unless a test gives other.</summary>
    /// <exception cref="Track.ContentException">the shipped content could not be read (tried again next time).</exception>
    public GameContent Content
    {
        get => _content ?? GameContent.Default;
        set => _content = value;
    }

    /// <summary>The store pages the menu and the rate-us panel open.</summary>
    public StorePages StorePages { get; set; } = StorePages.Default;

    /// <summary>The autopilot rides and answers the screens as a player would.</summary>
    public bool Autoplay { get; set; }

    /// <summary>While autoplaying, the autopilot also rides the race; off, it only answers the screens.</summary>
    public bool AutoplayRides { get; set; } = true;

    /// <summary>Level to press on the level-select screen when autoplaying (1-based; 0 = the current one).</summary>
    public int AutoplayLevel { get; set; }

    /// <summary>The autopilot plays the valley round trip: from the ranch through the teleporter, the valley, and back.</summary>
    public bool AutoplayValley { get; set; }

    /// <summary>After a won race the autopilot also presses the next-level button.</summary>
    public bool AutoplayNextLevel { get; set; }
}
