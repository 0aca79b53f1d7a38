/*
 * Checks that the horse and jockey choices kept in the settings decide the colours seen in the
 * race and the menu. Each test writes the settings keys first and loads the scene after, then
 * finds the rigs in the world and compares their colours with the entries of ShopScreen and
 * MainMenuScene that the keys point to.
 */
using Gallop.Game.Scenes;
using Gallop.Game.Scenes.Menu;
using Gallop.Platform;

namespace Gallop.Game.Tests.Race;

/// <summary>The horse bought in the shop and the silks chosen for the jockey are the ones in the race and the menu.</summary>
public class YourHorseTests
{
    /// <summary>
    /// The caller's settings go in after the defaults, so they can override them, and before the
    /// load, so the scene is built with them.
    /// </summary>
    private static World Race(Action<SettingsStore> prefs)
    {
        var w = GallopGame.CreateWorld(new GameConfig { EchoLog = false });
        w.Settings.SetInt("CurrentLevel", 1);
        w.Settings.SetInt("Tutorial", 1);
        prefs(w.Settings);
        w.Scenes.LoadNow("Race");
        return w;
    }

    private static (HorseRig horse, RiderRig rider) Player(World w)
    {
        var p = w.Find("Rider_Player")!;
        return (p.GetComponentInChildren<HorseRig>(includeInactive: true)!, p.GetComponentInChildren<RiderRig>(includeInactive: true)!);
    }

    [Fact]
    public void An_owned_horse_on_show_in_the_shop_is_ridden_in_the_chosen_silks_and_remembered()
    {
        var goldie = ShopScreen.ShowSet[1];
        var w = Race(s =>
        {
            // "Scene" tells which set the shop shows, 1 for ShowSet and 0 for RaceSet, and
            // "setTexture" is the index in that set. A horse is owned when the key of its own name
            // is 1.
            s.SetInt("Scene", 1);
            s.SetInt("setTexture", 1);
            s.SetInt(goldie.Name, 1);
            s.SetInt("JockeyTex", 2);
            s.SetInt("Player", 2);
        });
        var (horse, rider) = Player(w);
        Assert.Equal(goldie.Coat, horse.coatColor);
        Assert.Equal(MainMenuScene.JockeyLooks[2].Silks, rider.silksColor);
        Assert.Equal(MainMenuScene.JockeyLooks[2].Helmet, rider.helmetColor);
        Assert.Equal(1, w.Settings.GetInt("RiddenHorse"));
        // The rider picked in the menu is the player's line on the results table.
        var tables = new List<Gallop.Game.Presentation.ResultTable>();
        w.FindAll(tables, includeInactive: true);
        // The count comes first because Assert.All passes on an empty list.
        Assert.Equal(2, tables.Count);
        Assert.All(tables, t => Assert.Equal("LUNA (YOU)", t.playerName));
    }

    [Theory]
    [InlineData(2, 1, 1)] // on show but not owned: the last horse ridden
    [InlineData(3, 3, 0)] // neither owned: the first of the set
    [InlineData(9, 0, 0)] // out of range: the first
    public void A_horse_that_is_not_owned_is_never_ridden(int onShow, int ridden, int expected)
    {
        // RaceSet[1] is the only horse owned in each case, so index 1 can only be reached through
        // "RiddenHorse". Index 0 is the last resort and is ridden even though its key is not set
        // here.
        var w = Race(s =>
        {
            s.SetInt("Scene", 0);
            s.SetInt("setTexture", onShow);
            s.SetInt("RiddenHorse", ridden);
            s.SetInt(ShopScreen.RaceSet[1].Name, 1);
            // An index past the end of JockeyLooks falls back to look 0, checked below.
            s.SetInt("JockeyTex", 99);
        });
        var (horse, rider) = Player(w);
        Assert.Equal(ShopScreen.RaceSet[expected].Coat, horse.coatColor);
        Assert.Equal(MainMenuScene.JockeyLooks[0].Silks, rider.silksColor);
    }

    [Fact]
    public void The_menu_hero_and_the_shop_riders_wear_the_chosen_silks()
    {
        var w = GallopGame.CreateWorld(new GameConfig { EchoLog = false });
        w.Settings.SetInt("JockeySet", 1);
        w.Settings.SetInt("JockeyTex", 3);
        w.Scenes.LoadNow("MainMenu");
        w.Step(1f / 60f);
        var hero = w.Find("JockeyModel")!.GetComponentInChildren<RiderRig>()!;
        Assert.Equal(MainMenuScene.JockeyLooks[3].Silks, hero.silksColor);
        var shopRider = w.Find(ShopScreen.RaceSet[0].Name)!;
        // The rider is switched on by hand and stepped for a frame, so that its components have
        // run before its silks are read.
        shopRider.SetActive(true);
        w.Step(1f / 60f);
        Assert.Equal(MainMenuScene.JockeyLooks[3].Silks, shopRider.GetComponentInChildren<RiderRig>()!.silksColor);
    }
}
