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
    /// <summary>Races are recorded as replays (off in the world that plays one back).</summary>
    public bool RecordReplays { get; init; } = true;
    /// <summary>Fixed device answers (memory, network); null asks the machine.</summary>
    public Gallop.Platform.DeviceInfo? Device { get; init; }
}
