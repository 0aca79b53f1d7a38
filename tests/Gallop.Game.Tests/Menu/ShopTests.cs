/*
 * Exercises the shop from opening to leaving: balances, browsing, buying in coins or gems, the
 * ownership reset and the scene changes. OpenShop prepares the stored state and walks to the race
 * shop, StepTo browses to a character, and the tests then press buttons and read the result from
 * the wallet, the settings and the visible objects. Coins live in the world's wallet while gems
 * and ownership are integer settings, so a purchase has to be checked in both places. Settings
 * that influence opening must be stored before the shop opens.
 */
using Gallop.Platform;
using Xunit;

namespace Gallop.Game.Tests.Menu;

public class ShopTests
{
    private const string Shop = MenuRig.ShopRoot;

    /// <summary>
    /// Gems are stored first and the callback runs after them, so a callback can overwrite that
    /// value. Both happen while the rig is being built, before the shop is opened.
    /// </summary>
    private static MenuRig OpenShop(int coins = 0, int gems = 0, Action<World>? before = null)
    {
        var rig = new MenuRig(w => { w.Settings.SetInt("Gems", gems); before?.Invoke(w); }, startingCoins: coins);
        rig.OpenRaceShop();
        return rig;
    }

    /// <summary>Steps to a character of the race set with the next arrow.</summary>
    private static void StepTo(MenuRig rig, int index)
    {
        while (rig.Shop.textureNo < index) Assert.True(rig.Press(Shop + "/NextArrow"));
    }

    /// <summary>
    /// The character's object name is also the settings key that holds its ownership, 1 for owned
    /// and 0 for not.
    /// </summary>
    private static string NameOf(MenuRig rig, int index) => rig.Shop.playerData[0].player[index].Name;

    [Fact]
    public void Opening_shows_the_first_character_owned_with_the_balances()
    {
        // Thunder is stored as not owned on purpose: the check below expects 1, so opening the
        // shop itself must grant the first character.
        var rig = OpenShop(coins: 320, gems: 4, before: w => w.Settings.SetInt("Thunder", 0));
        var shop = rig.Shop;
        Assert.Equal(0, shop.p);
        Assert.Equal(1, rig.Settings.GetInt(NameOf(rig, 0)));
        Assert.Equal("320", shop.scoretxt!.text);
        Assert.Equal("4", shop.GemsText!.text);
        Assert.True(shop.playerData[0].player[0].ActiveSelf);
        Assert.False(shop.playerData[0].player[1].ActiveSelf);
        Assert.True(rig.Visible(Shop + "/Play"));
        Assert.False(rig.Visible(Shop + "/BackArrow"));
        Assert.True(rig.Visible(Shop + "/NextArrow"));

        // A balance changed elsewhere shows at once.
        rig.World.Wallet.Add(80);
        // The label is refreshed by the frame, not by the wallet call: 320 + 80 reads "400" after
        // one step.
        rig.Step();
        Assert.Equal("400", shop.scoretxt.text);
    }

    /// <summary>
    /// The rows sit on both sides of each price. Character 1 costs 400 coins, so 399 fails even
    /// with 50 gems at hand; character 3 costs 8 gems, so 7 fails even with 100000 coins. One
    /// currency never stands in for the other.
    /// </summary>
    public static TheoryData<int, int, int, bool> Purchases => new()
    {
        // character (1, 2: coins; 3: gems), coins, gems, bought
        { 1, 400, 0, true },
        { 1, 399, 50, false },
        { 3, 0, 8, true },
        { 3, 100000, 7, false },
    };

    [Theory]
    [MemberData(nameof(Purchases))]
    public void Buying_takes_the_price_when_the_balance_covers_it_else_offers_the_video(int character, int coins, int gems, bool bought)
    {
        var rig = OpenShop(coins, gems);
        StepTo(rig, character);
        // Currency and price are read from the set itself, so this test follows a changed price,
        // though the rows above would then need new balances.
        var set = rig.Shop.playerData[0];
        bool inGems = set.useGem[character];
        int price = set.prices[character];
        Assert.Equal(inGems, rig.Visible(Shop + "/buyWithGems"));
        Assert.Equal(!inGems, rig.Visible(Shop + "/buyWithCoins"));
        Assert.Equal(price.ToString(), (inGems ? rig.Shop.PlayerGemsPrice : rig.Shop.PlayerCoinsPrice)!.text);
        Assert.False(rig.Visible(Shop + "/Play"));

        rig.Press(Shop + (inGems ? "/buyWithGems" : "/buyWithCoins"));
        Assert.True(rig.Visible(Shop + "/BuyPnl"));
        rig.Press(Shop + "/BuyPnl/Box/Yes");

        Assert.False(rig.Visible(Shop + "/BuyPnl"));
        Assert.Equal(bought ? 1 : 0, rig.Settings.GetInt(NameOf(rig, character)));
        // Only the currency of the price may move. In the first row coins go from 400 to 0 and
        // gems stay; in the third, gems go from 8 to 0 and coins stay. A refused purchase leaves
        // both as they were.
        Assert.Equal(bought && !inGems ? coins - price : coins, rig.World.Wallet.Balance);
        Assert.Equal(bought && inGems ? gems - price : gems, rig.Settings.GetInt("Gems"));
        Assert.Equal(bought, rig.Visible(Shop + "/Play"));
        Assert.Equal(!bought, rig.Visible(Shop + "/watchVideoPanel"));

        if (!bought)
        {
            // Declining the video brings the stable back, still unowned.
            rig.Press(Shop + "/watchVideoPanel/Box/NoThanks");
            Assert.False(rig.Visible(Shop + "/watchVideoPanel"));
            Assert.True(rig.Visible(Shop + "/BackArrow"));
            Assert.True(rig.Visible(Shop + (inGems ? "/buyWithGems" : "/buyWithCoins")));
            Assert.False(rig.Visible(Shop + "/Play"));
        }
    }

    [Fact]
    public void A_bought_character_stays_owned_when_the_shop_opens_again()
    {
        var rig = OpenShop(coins: 2000);
        StepTo(rig, 2);
        rig.Press(Shop + "/buyWithCoins");
        rig.Press(Shop + "/BuyPnl/Box/Yes");
        // Character 2 costs 1500 coins, so 2000 leaves 500.
        Assert.Equal(500, rig.World.Wallet.Balance);

        // The second rig is a fresh world that receives nothing but the Blaze value, so ownership
        // can only come from that stored setting. The test therefore also pins the key under which
        // character 2 is saved.
        var again = new MenuRig(w => w.Settings.SetInt("Blaze", rig.Settings.GetInt("Blaze")));
        again.OpenRaceShop();
        StepTo(again, 2);
        Assert.True(again.Visible(Shop + "/Play"));
        Assert.False(again.Visible(Shop + "/buyWithCoins"));
    }

    [Fact]
    public void Stepping_stops_at_both_ends_and_moves_the_camera_onto_the_pose()
    {
        var rig = OpenShop();
        var set = rig.Shop.playerData[0];
        // Called directly because the back arrow is hidden at index 0; the index must not drop
        // below zero.
        rig.Shop.bcktextures();
        Assert.Equal(0, rig.Shop.textureNo);

        StepTo(rig, set.Count - 1);
        Assert.False(rig.Visible(Shop + "/NextArrow"));
        // The same check at the far end, where the next arrow is hidden and the index must not
        // pass Count - 1.
        rig.Shop.nexttextures();
        Assert.Equal(set.Count - 1, rig.Shop.textureNo);
        Assert.True(set.player[set.Count - 1].ActiveSelf);
        Assert.False(set.player[set.Count - 2].ActiveSelf);
        Assert.True(set.Stats[set.Count - 1]!.ActiveSelf);
        Assert.False(set.Stats[set.Count - 2]!.ActiveSelf);

        // The camera glides: each frame closes 2.5 × frame time of the gap, and it ends on the pose.
        var goal = set.CamPosition[set.Count - 1]!.Transform.Position;
        // The distance has to be taken before the step, as the expected value is a fraction of it.
        // With a frame of 0.02 s, for example, 1 - 2.5 × 0.02 leaves 95% of the gap. The
        // comparison holds to three decimals.
        float before = System.Numerics.Vector3.Distance(goal, set.Camera!.Transform.Position);
        rig.Step();
        float after = System.Numerics.Vector3.Distance(goal, set.Camera.Transform.Position);
        Assert.Equal(before * (1f - 2.5f * MenuRig.Frame), after, 3);
        // The gap shrinks by a constant factor per frame, so it never closes in one go. Over six
        // seconds at most about e^-15 of it remains, far below the 0.01 tolerance for any ordinary
        // distance.
        rig.Seconds(6f);
        Assert.True(System.Numerics.Vector3.Distance(goal, set.Camera.Transform.Position) < 0.01f);
        Assert.Equal(set.Count - 1, rig.Settings.GetInt("setTexture"));
    }

    [Fact]
    public void The_reset_clears_ownership_except_the_first_of_each_set()
    {
        // The names span both sets. Thunder and Duchess come first in theirs and must stay owned,
        // while the other three lose their 1. The stored gameEnd of 1 asks for the reset and is
        // itself cleared by it.
        var rig = new MenuRig(w =>
        {
            foreach (var n in new[] { "Thunder", "Comet", "Midnight", "Duchess", "Shadow" }) w.Settings.SetInt(n, 1);
            w.Settings.SetInt("gameEnd", 1);
            w.Settings.SetInt("Score", 9);
            w.Settings.SetInt("currentQuest", 4);
            w.Settings.SetInt("GameEnd", 1);
        });
        rig.OpenRaceShop();
        foreach (var n in new[] { "Comet", "Midnight", "Shadow" }) Assert.Equal(0, rig.Settings.GetInt(n));
        Assert.Equal(1, rig.Settings.GetInt("Thunder"));
        Assert.Equal(1, rig.Settings.GetInt("Duchess"));
        Assert.Equal(0, rig.Settings.GetInt("Score"));
        Assert.Equal(0, rig.Settings.GetInt("currentQuest"));
        Assert.Equal(0, rig.Settings.GetInt("gameEnd"));
        // Setting keys are case-sensitive: GameEnd is a different entry from gameEnd and must
        // survive the reset.
        Assert.Equal(1, rig.Settings.GetInt("GameEnd"));
    }

    [Theory]
    [InlineData("/Play", "Loading")]
    [InlineData("/Levels", "LevelSelection")]
    [InlineData("/Home", "MainMenu")]
    public void The_shop_leaves_for_its_scenes(string button, string scene)
    {
        var rig = OpenShop();
        Assert.True(rig.Button(Shop + button).Press());
        // Leaving is checked as a request: the scene's name is read while it is still pending,
        // with no step in between.
        Assert.Equal(scene, rig.World.Scenes.PendingName);
    }

    [Fact]
    public void Back_to_the_menu_closes_the_shop_and_its_camera()
    {
        var rig = OpenShop();
        // The camera is fetched while the shop is open, so its state can still be read once the
        // shop is hidden. Closing has to hand the view back, with this camera off and the main one
        // on.
        var cam = rig.Shop.playerData[0].Camera!;
        Assert.True(cam.ActiveSelf);
        rig.Press(Shop + "/Back");
        Assert.False(rig.Visible(Shop));
        Assert.False(cam.ActiveSelf);
        Assert.True(rig.Visible("MenuCanvas/MenuRoot"));
        Assert.True(rig.World.Find("Main Camera")!.ActiveSelf);
    }

    [Fact]
    public void A_stored_mode_without_a_set_falls_back_to_the_race_set_with_an_error()
    {
        var rig = new MenuRig();
        // Scene has to be stored before the shop's root is switched on, because the shop picks its
        // set from it. Sets exist at 0 and 1, so 2 has none, and the log must name the offending
        // value.
        rig.Settings.SetInt("Scene", 2);
        rig.At(Shop).SetActive(true);
        rig.Step(2);
        Assert.Equal(0, rig.Shop.p);
        Assert.True(rig.World.Log.Contains("\"Scene\" = 2"));
    }
}
