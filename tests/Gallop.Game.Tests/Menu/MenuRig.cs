using Gallop.Game.Frontend;
using Gallop.Game.Scenes;
using Gallop.Platform;

namespace Gallop.Game.Tests.Menu;

/// <summary>
/// A world on the "MainMenu" scene, with stand-ins for the scenes the menu leaves for when this tree has none,
/// and helpers to press the scene's buttons by their place in the screen tree.
/// </summary>
internal sealed class MenuRig
{
    public const float Frame = 1f / 60f;

    public World World { get; }
    public SettingsStore Settings => World.Settings;

    public MenuRig(Action<World>? beforeLoad = null, int startingCoins = 0, bool autoplay = false, DeviceInfo? device = null)
    {
        var catalog = GallopGame.CreateCatalog();
        foreach (var name in new[] { "Loading", "LevelSelection" })
            if (!catalog.Contains(name)) catalog.Add(name, w => w.CreateObject(name + " stand-in"));
        var log = new Log(null, echoToConsole: false);
        World = new World(new WorldOptions { Catalog = catalog, Log = log, Wallet = CoinWallet.InMemory(log, startingCoins), Device = device });
        World.GetSystem<GameSession>().Autoplay = autoplay;
        beforeLoad?.Invoke(World);
        World.Scenes.LoadNow(MainMenuScene.Name);
        Step();
    }

    public MainMenu Menu => World.FindFirst<MainMenu>(includeInactive: true) ?? throw new InvalidOperationException("no main menu");
    public inappurchase Shop => World.FindFirst<inappurchase>(includeInactive: true) ?? throw new InvalidOperationException("no shop");

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(Frame);
    }

    public void Seconds(float s) => Step((int)MathF.Ceiling(s / Frame) + 1);

    /// <summary>The object at a path such as "MenuCanvas/MenuRoot/MainPanel".</summary>
    public SceneObject At(string path)
    {
        int slash = path.IndexOf('/');
        var root = World.Find(slash < 0 ? path : path[..slash]) ?? throw new InvalidOperationException($"no root object for '{path}'");
        if (slash < 0) return root;
        return root.FindChild(path[(slash + 1)..]) ?? throw new InvalidOperationException($"no object at '{path}'");
    }

    public UiButton Button(string path) => At(path).GetComponent<UiButton>() ?? throw new InvalidOperationException($"'{path}' is not a button");

    /// <summary>Presses as a player would (nothing happens if the button is hidden or greyed) and runs a frame.</summary>
    public bool Press(string path)
    {
        bool pressed = Button(path).Press();
        Step();
        return pressed;
    }

    public bool Visible(string path) => At(path).ActiveInHierarchy;

    public const string Main = "MenuCanvas/MenuRoot/MainPanel";
    public const string Players = "MenuCanvas/MenuRoot/ChoosePlayerPnl";
    public const string Modes = "MenuCanvas/MenuRoot/chooseGame";
    public const string Jockey = "JockeyCanvas/SetJockey";
    public const string ShopRoot = "ShopCanvas/InApp";
    public const string Modal = "ModalCanvas";

    /// <summary>Main menu → player 1 → (jockey set up) mode choice → steering → race shop.</summary>
    public void OpenRaceShop()
    {
        Settings.SetInt("JockeySet", 1);
        Press(Main + "/Buttons/Play");
        Press(Players + "/Player1");
        Press(Modes + "/Steering/OnScreen");
        Press(Modes + "/StartBtn/Race");
        Step();
    }
}
