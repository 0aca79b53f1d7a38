using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Services;

/// <summary>
/// Starts the game's services before the first scene: the analytics logger and the advertising manager, each on
/// its own object kept for the whole run, and the house ads the network serves.
/// </summary>
public static class GameServices
{
    /// <summary>The game's own ad units on the house network.</summary>
    public static AdUnits GameAdUnits() => new()
    {
        BannerId = "gallop-house/banner",
        IntId = "gallop-house/interstitial",
        RewardId = "gallop-house/rewarded",
        rewardReloadTime = 2f,
    };

    /// <summary>What the house ads promote: missions, horses of the shop and the game's features.</summary>
    public static IReadOnlyList<AdCreative> HouseAds { get; } =
    [
        new("IN THE SHOP", "Midnight", "The champion of champions is waiting for you in the race stable.", "horse_head", new Vector4(0.55f, 0.22f, 0.80f, 1f), "The champion, for 8 gems"),
        new("NEW MISSION", "Steeplechase", "Big fences, three rivals and three stars to win on the level map.", "flag", new Vector4(0.30f, 0.70f, 0.25f, 1f), "Three stars to win"),
        new("DAILY BONUS", "Free gifts every day", "Press BONUS on the main menu: seven days of coins and gems.", "gem", new Vector4(1f, 0.55f, 0.10f, 1f), "Coins and gems daily"),
        new("IN THE SHOP", "Blaze", "Flies over every fence. Yours for 1500 coins.", "trophy", new Vector4(0.90f, 0.25f, 0.20f, 1f), "Flies over every fence"),
        new("TRY THIS", "Show mode", "A clear round in the show ring with Duchess, Goldie and Shadow.", "star", new Vector4(0.18f, 0.55f, 0.96f, 1f), "Clear round, big prize"),
    ];

    /// <summary>Creates the services (once per world) and waits briefly for the analytics check, so the first mission's start is counted.</summary>
    public static void Start(World world, AdUnits? units = null)
    {
        var network = world.GetSystem<HouseAdNetwork>();
        if (network.Creatives.Count == 0) network.Creatives.AddRange(HouseAds);
        if (AnalyticsManager.Registered(world) == null)
            world.CreateObject(nameof(AnalyticsManager)).Add(new AnalyticsManager { isPersisitent = true });
        if (AdsManager.Registered(world) == null)
            world.CreateObject(nameof(AdsManager)).Add(new AdsManager { isPersisitent = true, adUnits = units ?? GameAdUnits() });
        if (!AnalyticsManager.InsOf(world).WaitForDependencyCheck(TimeSpan.FromSeconds(2)))
            world.Log.Info("Analytics: the dependency check is still running; events before it ends are not counted.");
    }
}
