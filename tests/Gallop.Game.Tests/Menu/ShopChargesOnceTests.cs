/*
 * Buys a character through the menu's buttons, then checks the wallet, the stored ownership and
 * the visible buttons. BuyComet builds the state the first theory starts from, a race shop that
 * has sold one character, and AssertRideOnly says which buttons must show afterwards. That theory
 * replays several routes through other panels and then tries to buy again. The remaining tests
 * build their own rigs to cover the second set, the confirmation text and the locked mode button.
 * Presses are order-dependent, since each one acts on the screen the previous one left.
 */
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Menu;

/// <summary>
/// An owned character is never sold again, whatever panel was opened before, and the shop's arrows, prices and
/// ownership act on the set on screen.
/// </summary>
public class ShopChargesOnceTests
{
    private const string Shop = MenuRig.ShopRoot;
    /// <summary>
    /// Comet is an index into the race set, compared with textureNo. CometPrice repeats the price
    /// held by that set, so both must change together.
    /// </summary>
    private const int Comet = 1, CometPrice = 400;

    /// <summary>
    /// Needs at least 400 coins, or the balance check at the end fails. Show is stored as 1 because
    /// one route goes on to press the Show mode button, which is not interactable in a rig without
    /// that setting.
    /// </summary>
    private static MenuRig BuyComet(int coins)
    {
        var rig = new MenuRig(w => w.Settings.SetInt("Show", 1), startingCoins: coins);
        rig.OpenRaceShop();
        Assert.True(rig.Press(Shop + "/NextArrow"));
        Assert.True(rig.Press(Shop + "/buyWithCoins"));
        Assert.True(rig.Press(Shop + "/BuyPnl/Box/Yes"));
        Assert.Equal(coins - CometPrice, rig.World.Wallet.Balance);
        return rig;
    }

    private static void AssertRideOnly(MenuRig rig)
    {
        Assert.True(rig.Visible(Shop + "/Play"), "RIDE! shows for an owned horse");
        Assert.False(rig.Visible(Shop + "/buyWithCoins"));
        Assert.False(rig.Visible(Shop + "/buyWithGems"));
    }

    /// <summary>
    /// The first value only labels the row. The last route ends with NextArrow because coming back
    /// through the mode choice reopens the shop on its first character, while the test expects to
    /// stand on Comet.
    /// </summary>
    public static TheoryData<string, string[]> PanelsBefore => new()
    {
        { "+ then NO THANKS", [Shop + "/GetCoins", Shop + "/watchVideoPanel/Box/NoThanks"] },
        { "+ then WATCH", [Shop + "/GetCoins", Shop + "/watchVideoPanel/Box/Watch"] },
        { "Back, Show, Back, Race", [Shop + "/Back", MenuRig.Modes + "/StartBtn/Show", Shop + "/Back", MenuRig.Modes + "/StartBtn/Race", Shop + "/NextArrow"] },
    };

    [Theory]
    [MemberData(nameof(PanelsBefore))]
    public void An_owned_horse_shows_RIDE_and_is_never_charged_again(string _, string[] presses)
    {
        var rig = BuyComet(coins: 1000);
        foreach (var path in presses) Assert.True(rig.Press(path), path);
        rig.Step();

        Assert.Equal(0, rig.Shop.p);
        Assert.Equal(Comet, rig.Shop.textureNo);
        AssertRideOnly(rig);
        // Even the operations themselves refuse: no path charges twice.
        rig.Shop.openBuyPnl();
        rig.Shop.openbuyy();
        rig.Shop.buy();
        rig.Step();
        // One charge leaves 1000 - 400 = 600; a second would leave 200.
        Assert.Equal(1000 - CometPrice, rig.World.Wallet.Balance);
        Assert.False(rig.Visible(Shop + "/BuyPnl"));
        AssertRideOnly(rig);
    }

    [Fact]
    public void The_show_stable_is_the_one_browsed_after_coming_back_from_the_race_stable()
    {
        var rig = new MenuRig(w => w.Settings.SetInt("Show", 1), startingCoins: 5000);
        rig.OpenRaceShop();
        // Moving the race set to index 1 first makes the later check for index 0 meaningful: an
        // index carried over between sets would show up there.
        Assert.True(rig.Press(Shop + "/NextArrow"));
        Assert.True(rig.Press(Shop + "/Back"));
        Assert.True(rig.Visible(MenuRig.Modes), "Back returns to the mode choice");
        Assert.True(rig.Press(MenuRig.Modes + "/StartBtn/Show"));
        rig.Step();

        var shop = rig.Shop;
        var show = shop.playerData[1];
        Assert.Equal(1, shop.p);
        Assert.Equal(0, shop.textureNo);
        Assert.True(show.player[0].ActiveSelf);
        Assert.False(shop.playerData[0].player[1].ActiveSelf, "the race horse left on show is put away");
        Assert.True(rig.Press(Shop + "/NextArrow"));
        Assert.True(show.player[1].ActiveSelf);
        // The invariant culture keeps the expected text the same on machines with different
        // regional settings.
        Assert.Equal(show.prices[1].ToString(System.Globalization.CultureInfo.InvariantCulture), shop.PlayerCoinsPrice!.text);
        Assert.True(rig.Press(Shop + "/buyWithCoins"));
        Assert.True(rig.Press(Shop + "/BuyPnl/Box/Yes"));
        Assert.Equal(1, rig.Settings.GetInt(show.player[1].Name));
        // Index 1 of the race set must stay unowned, which shows that the purchase was stored
        // under the name from the show set.
        Assert.Equal(0, rig.Settings.GetInt(shop.playerData[0].player[1].Name));
        Assert.Equal(5000 - show.prices[1], rig.World.Wallet.Balance);
    }

    /// <summary>
    /// The rows cover a balance above the price, one equal to it (400 - 400 = 0) and one below it
    /// (400 - 250 = 150 missing). The panel opens in the last case too, with different wording.
    /// </summary>
    [Theory]
    [InlineData(1000, "Comet for 400 coins.\nYou will have 600 coins left.")]
    [InlineData(400, "Comet for 400 coins.\nYou will have 0 coins left.")]
    [InlineData(250, "Comet costs 400 coins.\nYou have 250: 150 more needed.")]
    public void The_confirmation_shows_the_price_and_the_balance_after(int coins, string text)
    {
        var rig = new MenuRig(startingCoins: coins);
        rig.OpenRaceShop();
        rig.Press(Shop + "/NextArrow");
        rig.Press(Shop + "/buyWithCoins");
        Assert.True(rig.Visible(Shop + "/BuyPnl"));
        Assert.Equal(text, rig.Shop.BuyText!.text);
    }

    [Fact]
    public void The_locked_show_button_says_what_opens_it()
    {
        var rig = new MenuRig();
        rig.Settings.SetInt("JockeySet", 1);
        rig.Press(MenuRig.Main + "/Buttons/Play");
        rig.Press(MenuRig.Players + "/Player1");
        rig.Press(MenuRig.Modes + "/Steering/OnScreen");
        Assert.False(rig.Button(MenuRig.Modes + "/StartBtn/Show").interactable);
        Assert.Equal("Win level 3 to open", rig.At(MenuRig.Modes + "/StartBtn/Show/Hint").GetComponent<UiText>()!.text);
    }
}
