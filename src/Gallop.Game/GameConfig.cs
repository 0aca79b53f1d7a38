using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Platform;

namespace Gallop.Game;

/// <summary>Settings the game is started with (from the command line or a test).</summary>
public sealed class GameConfig
{
    /// <summary>Persistent data folder; null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }
    public int? Seed { get; init; }
    /// <summary>Coins in a new wallet.</summary>
    public int StartingCoins { get; init; }
    public bool EchoLog { get; init; } = true;
    /// <summary>How store pages are opened on this system (the window host's); null only records them.</summary>
    public IAddressOpenerBackend? AddressOpener { get; init; }
    /// <summary>The store pages the menu links to.</summary>
    public StorePages StorePages { get; init; } = StorePages.Default;
    /// <summary>Mission table and tracks; null reads the shipped ones (once per process).</summary>
    public GameContent? Content { get; init; }
    /// <summary>The world's pictures; null gives it a library of its own.</summary>
    public PictureLibrary? Pictures { get; init; }
    /// <summary>Races are recorded as replays (off in the world that plays one back).</summary>
    public bool RecordReplays { get; init; } = true;
    /// <summary>Runs on the new settings store before anything reads it (a replay puts back the values it began with).</summary>
    public Action<Gallop.Platform.SettingsStore>? PrepareSettings { get; init; }
    /// <summary>Memory and network as the services see them; null reads the real machine.</summary>
    public Gallop.Platform.DeviceInfo? Device { get; init; }
}
