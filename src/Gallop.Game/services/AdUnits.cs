namespace Gallop.Game.Services;

/// <summary>The advertising manager's configuration (scene data).</summary>
public sealed class AdUnits
{
    public string BannerId = "";
    public string IntId = "";
    public string RewardId = "";
    /// <summary>Seconds before a new rewarded ad is requested after one is closed.</summary>
    public float rewardReloadTime;
    /// <summary>Write the manager's trace messages to the log.</summary>
    public bool Debugging;
    /// <summary>Use the published sample units instead of the three identifiers above.</summary>
    public bool TestAds;
}
