/*
 * Follows the shop's video offer from a failed gem purchase to the payout. ShortOfGems brings the
 * rig to the open offer and waits for a rewarded ad; the test then watches, closes the card early
 * or late, and compares coins, gems and the shop's gem text.
 */
using Gallop.Game.Tests.Menu;
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Services;

/// <summary>The shop's offer "500 coins and 1 gem" for a watched video.</summary>
public class ShopVideoTests
{
    private const string Shop = MenuRig.ShopRoot;

    private static MenuRig ShortOfGems()
    {
        var device = new DeviceInfo { FixedMemoryMb = 4096, FixedReachability = NetworkReachability.ReachableViaLocalNetwork };
        var rig = new MenuRig(w =>
        {
            // Two gems are too few for the horse at index 3, so confirming the purchase opens the
            // video offer instead.
            w.Settings.SetInt("Gems", 2);
            Gallop.Game.Services.GameServices.Start(w);
        }, startingCoins: 100, device: device);
        rig.OpenRaceShop();
        while (rig.Shop.textureNo < 3) rig.Press(Shop + "/NextArrow");
        rig.Press(Shop + "/buyWithGems");
        rig.Press(Shop + "/BuyPnl/Box/Yes");
        Assert.True(rig.Visible(Shop + "/watchVideoPanel"));
        // The game's manager needs a moment to load its rewarded ad.
        var network = rig.World.GetSystem<HouseAdNetwork>();
        // The limit is real time, not game time. If it runs out the rig is returned anyway, and
        // the test stops at "no video showed".
        var until = DateTime.UtcNow.AddSeconds(20);
        while (Gallop.Game.Services.AdsManager.Ins._adReward?.IsLoaded() != true && DateTime.UtcNow < until)
        {
            rig.Step();
            // Frames alone pass almost no real time, so the thread sleeps while the network is
            // still starting.
            if (!network.Initialised) Thread.Sleep(1);
        }
        return rig;
    }

    /// <summary>
    /// Watching to the end adds 500 coins and 1 gem to the starting 100 and 2; closing early leaves
    /// both as they were.
    /// </summary>
    [Theory]
    [InlineData(true, 600, 3)]
    [InlineData(false, 100, 2)]
    public void The_video_pays_what_the_offer_says_only_when_it_ran_to_its_end(bool watchedToTheEnd, int coins, int gems)
    {
        var rig = ShortOfGems();
        rig.Press(Shop + "/watchVideoPanel/Box/Watch");
        var card = rig.World.GetSystem<HouseAdNetwork>().Showing ?? throw new InvalidOperationException("no video showed");
        Assert.False(rig.Visible(Shop + "/watchVideoPanel"));

        // The card is closed by the same button in both rows, so only the time shown, 5.2 or 2
        // seconds, decides the payout.
        rig.Seconds(watchedToTheEnd ? 5.2f : 2f);
        card.Root.FindChild("Close")!.GetComponent<UiButton>()!.Press();
        rig.Step(2);

        Assert.Equal(coins, rig.World.Wallet.Balance);
        Assert.Equal(gems, rig.Settings.GetInt("Gems"));
        Assert.Equal(gems.ToString(System.Globalization.CultureInfo.InvariantCulture), rig.Shop.GemsText!.text);
        Assert.True(rig.Visible(Shop + "/NextArrow") || rig.Visible(Shop + "/BackArrow"));
    }
}
