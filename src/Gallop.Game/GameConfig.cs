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
    /// <summary>Memory and network as the services see them; null reads the real machine.</summary>
    public Gallop.Platform.DeviceInfo? Device { get; init; }
}
