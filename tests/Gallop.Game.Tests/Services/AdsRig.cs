using Gallop.Game.Services;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Services;

/// <summary>A world with an advertising manager on a machine of the given memory and network, and scenes "A" and "B".</summary>
internal sealed class AdsRig
{
    public const float Dt = 1f / 60f;
    public readonly World World;
    public readonly HouseAdNetwork Network;
    public readonly AdsManager Ads;

    public AdsRig(int memoryMb = 4096, bool network = true, AdUnits? units = null, bool fill = true, bool persistent = true)
    {
        var catalog = new SceneCatalog()
            .Add("A", w => w.CreateObject("Scene A"))
            .Add("B", w => w.CreateObject("Scene B"));
        World = new World(new WorldOptions
        {
            Catalog = catalog,
            Log = new Log(null, echoToConsole: false),
            Device = new DeviceInfo
            {
                FixedMemoryMb = memoryMb,
                FixedReachability = network ? NetworkReachability.ReachableViaLocalNetwork : NetworkReachability.NotReachable,
            },
        });
        Network = World.GetSystem<HouseAdNetwork>();
        Network.Fill = fill;
        Network.LoadSeconds = 0.5f;
        World.Scenes.LoadNow("A");
        Ads = World.CreateObject("AdsManager").Add(new AdsManager { isPersisitent = persistent, adUnits = units ?? Units() });
        Step();
    }

    public static AdUnits Units(bool test = true, string rewardId = "house/rewarded") => new()
    {
        BannerId = "house/banner",
        IntId = "house/interstitial",
        RewardId = rewardId,
        rewardReloadTime = 2f,
        TestAds = test,
    };

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Dt);
    }

    public void Seconds(float s) => Step((int)MathF.Round(s / Dt));

    /// <summary>Steps until the condition holds; the network's start-up callback comes from a worker thread, so real time may pass.</summary>
    public void StepUntil(Func<bool> done, string what)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            if (DateTime.UtcNow > until) Assert.Fail("timed out waiting until " + what);
            Step();
            if (!Network.Initialised) Thread.Sleep(1);
        }
    }

    public void UntilInterstitialLoaded() => StepUntil(() => Ads._adInterstitial?.IsLoaded() == true, "an interstitial is loaded");

    public void UntilRewardedLoaded() => StepUntil(() => Ads._adReward?.IsLoaded() == true, "a rewarded ad is loaded");

    /// <summary>Waits until the card can be closed, then presses its close button as a player would.</summary>
    public void CloseCard()
    {
        var card = Network.Showing ?? throw new InvalidOperationException("no card is showing");
        StepUntil(() => card.Closable, "the card can be closed");
        Assert.True(card.Root.FindChild(card.Ad is RewardedAd ? "Close" : "Card/Close")!.GetComponent<UiButton>()!.Press());
        Step();
    }
}
