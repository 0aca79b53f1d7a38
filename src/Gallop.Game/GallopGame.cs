/*
 * Assembles a runnable game from a GameConfig. CreateWorld first picks file-backed or in-memory
 * stores, lets the caller adjust the settings, then builds the World around them with a fresh
 * scene catalog. Only after that can the config's remaining values be copied onto systems, since
 * those are fetched from the world itself. GameServices starts last, once these values are in
 * place.
 */
using Gallop.Game.Scenes;
using Gallop.Game.Scenes.Race;
using Gallop.Game.Services;
using Gallop.Platform;

namespace Gallop.Game;

/// <summary>Puts the game together: its scenes, its stores and a world to run them in.</summary>
public static class GallopGame
{
    public const string SettingsFileName = "settings.json";
    public const string WalletFileName = "wallet.txt";
    public const string LogFileName = "gallop.log";

    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = MainMenuScene.Name;

    /// <summary>Missions in the campaign <paramref name="world"/> plays.</summary>
    /// <exception cref="Track.ContentException">the content could not be read.</exception>
    public static int MissionCount(World world) => world.GetSystem<GameSession>().Content.Missions.Count;

    /// <summary>
    /// Registers each scene's Build method under its name without calling it, so no scene is built
    /// here. Every call returns a new catalog, so worlds made by CreateWorld don't share one.
    /// </summary>
    public static SceneCatalog CreateCatalog()
    {
        var catalog = new SceneCatalog();
        catalog.Add(EmptyScene.Name, EmptyScene.Build);
        catalog.Add(RaceScene.Name, RaceScene.Build);
        catalog.Add(LevelSelectionScene.Name, LevelSelectionScene.Build);
        catalog.Add(LoadingScene.Name, LoadingScene.Build);
        catalog.Add(MainMenuScene.Name, MainMenuScene.Build);
        catalog.Add(ReplayScene.Name, ReplayScene.Build);
        catalog.Add(Scenes.Start.StartScene.Name, Scenes.Start.StartScene.Build);
        catalog.Add(Scenes.Level1.Level1Scene.Name, Scenes.Level1.Level1Scene.Build);
        return catalog;
    }

    public static World CreateWorld(GameConfig config)
    {
        Log log;
        SettingsStore settings;
        CoinWallet wallet;
        if (config.DataFolder != null)
        {
            // Does nothing if the folder exists. It comes first because the three paths below lie
            // inside it, and the log comes next because both stores take it.
            Directory.CreateDirectory(config.DataFolder);
            log = new Log(Path.Combine(config.DataFolder, LogFileName), config.EchoLog);
            settings = SettingsStore.Open(Path.Combine(config.DataFolder, SettingsFileName), log);
            wallet = CoinWallet.Open(Path.Combine(config.DataFolder, WalletFileName), log, config.StartingCoins);
        }
        else
        {
            log = new Log(null, config.EchoLog);
            settings = SettingsStore.InMemory(log);
            wallet = CoinWallet.InMemory(log, config.StartingCoins);
        }
        // Runs before the World exists, so systems fetched below meet settings that are already
        // adjusted.
        config.PrepareSettings?.Invoke(settings);
        var world = new World(new WorldOptions
        {
            Log = log,
            Seed = config.Seed,
            Settings = settings,
            Wallet = wallet,
            Catalog = CreateCatalog(),
            DataFolder = config.DataFolder,
            Pictures = config.Pictures,
            Device = config.Device,
        });
        world.GetSystem<AddressOpener>().Backend = config.AddressOpener;
        var session = world.GetSystem<GameSession>();
        session.StorePages = config.StorePages;
        // With null the session is left alone, and its Content getter falls back to
        // GameContent.Default.
        if (config.Content != null) session.Content = config.Content;
        world.GetSystem<Replay.ReplayRecorder>().Enabled = config.RecordReplays;
        world.GetSystem<Progress.ProgressKeeping>();
        world.GetSystem<Frontend.GameSettings>();
        GameServices.Start(world);
        return world;
    }
}
