using System.Formats.Nrbf;
using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Scenes;
using Gallop.Platform;

namespace Gallop.Game.Tests.EndToEnd;

/// <summary>
/// The whole game, headless, as a player would play it: a fresh data folder, the main menu, jockey setup, mode
/// choice, shop, level select, mission 1, loading, a race won by the autopilot, next level, level select. Then a
/// second launch that buys a horse with the coins won.
/// </summary>
public sealed class WholeGameTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gallop-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private World Launch(bool autoplay)
    {
        var world = GallopGame.CreateWorld(new GameConfig { DataFolder = _dir, EchoLog = false, Seed = 11 });
        var session = world.GetSystem<GameSession>();
        session.Autoplay = autoplay;
        session.AutoplayLevel = 1;
        session.AutoplayNextLevel = autoplay;
        world.GetSystem<AutoplayDirector>();
        world.Scenes.LoadNow(GallopGame.FirstScene);
        return world;
    }

    private static void Quit(World world)
    {
        world.Settings.Save();
        world.Wallet.Save();
        world.Log.Dispose();
    }

    [Fact]
    public void From_a_fresh_install_through_a_won_race_to_the_next_level_and_a_purchase()
    {
        var world = Launch(autoplay: true);
        Assert.Equal("MainMenu", world.Scenes.ActiveName);
        var visited = new List<string> { world.Scenes.ActiveName };
        var shopSeen = false;
        world.Scenes.ActiveSceneChanged += (_, now) => visited.Add(now);
        for (int i = 0; i < 60 * 60 * 10 && visited.Count(v => v == LevelSelectionScene.Name) < 2; i++)
        {
            world.Step(Frame);
            shopSeen |= world.Scenes.ActiveName == "MainMenu" && world.FindFirst<inappurchase>() != null;
        }
        world.Step(Frame);

        Assert.Equal(new[] { "MainMenu", "LevelSelection", "Loading", "Race", "LevelSelection" }, visited);
        Assert.True(shopSeen, "the walk went through the shop");
        Assert.Equal(0, world.Log.ErrorCount);

        // What the player chose and won is in the settings store and the wallet.
        var s = world.Settings;
        Assert.Equal("Autopilot", s.GetString(PrefKeys.PlayerName));
        Assert.Equal(1, s.GetInt(PrefKeys.CurrentLevel));
        Assert.Equal(1, s.GetInt(PrefKeys.Complete));
        Assert.Equal(1, s.GetInt(PrefKeys.JockeySet));
        int coins = world.Wallet.Balance;
        Assert.True(coins >= 400, $"the first race paid {coins} coins");
        Quit(world);

        // The save file, read back with the standard reader: mission 1 has its stars, level 2 is open.
        var save = Path.Combine(_dir, LevelSelectionScene.SaveFileName + ".dat");
        using (var stream = File.OpenRead(save))
        {
            var root = NrbfDecoder.DecodeClassRecord(stream);
            Assert.Equal("LevelData", root.TypeName.FullName);
            var stars = ((SZArrayRecord<int>)root.GetArrayRecord("Stars")!).GetArray();
            var open = ((SZArrayRecord<bool>)root.GetArrayRecord("Levels")!).GetArray();
            Assert.InRange(stars[0], 1, 3);
            Assert.True(open[1]);
            Assert.False(root.GetBoolean("IsGameStartedFirstTime"));
        }

        // Second launch: the wallet came back from disk, and the coins buy the second horse of the race stable.
        var again = Launch(autoplay: false);
        Assert.Equal(coins, again.Wallet.Balance);
        var shop = OpenRaceShop(again);
        Press(again, "ShopCanvas/InApp/NextArrow");
        var set = shop.playerData[0];
        int price = set.prices[shop.textureNo];
        Assert.False(set.useGem[shop.textureNo]);
        Press(again, "ShopCanvas/InApp/buyWithCoins");
        Press(again, "ShopCanvas/InApp/BuyPnl/Box/Yes");
        Assert.Equal(coins - price, again.Wallet.Balance);
        Assert.Equal(1, again.Settings.GetInt(set.player[shop.textureNo].Name));
        Assert.True(again.Find("ShopCanvas")!.FindChild("InApp/Play")!.ActiveInHierarchy); // now it can be ridden
        Quit(again);
    }

    /// <summary>Main menu → play → player 1 → on-screen steering → the race stable, pressing the real buttons.</summary>
    private static inappurchase OpenRaceShop(World world)
    {
        world.Step(Frame);
        Press(world, "MenuCanvas/MenuRoot/MainPanel/Buttons/Play");
        Press(world, "MenuCanvas/MenuRoot/ChoosePlayerPnl/Player1");
        Press(world, "MenuCanvas/MenuRoot/chooseGame/Steering/OnScreen");
        Press(world, "MenuCanvas/MenuRoot/chooseGame/StartBtn/Race");
        for (int i = 0; i < 30; i++) world.Step(Frame);
        var shop = world.FindFirst<inappurchase>();
        Assert.NotNull(shop);
        return shop!;
    }

    private static void Press(World world, string path)
    {
        int slash = path.IndexOf('/');
        var obj = world.Find(path[..slash])?.FindChild(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no object at '{path}'");
        var button = obj.GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{path}' is not a button");
        Assert.True(button.Press(), $"'{path}' could not be pressed");
        world.Step(Frame);
    }
}
