/*
 * Builds the horse shop: two rows of 3D horses standing in the world, and the screen laid over
 * them for browsing, buying and riding. Build creates one inappurchase component, has BuildSet
 * fill a playerSetting for each stable, then binds the buttons to the shop by method name and
 * stores in it the widgets it works with. Within a set, one index ties together the model, camera
 * pose, price, currency and stats panel. The shop joins the scene only after its fields are
 * filled, and the whole screen is left inactive until something opens it.
 */
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Progress;
using Gallop.Platform;
using static Gallop.Game.Scenes.Menu.MenuStage;

namespace Gallop.Game.Scenes.Menu;

/// <summary>The character shop: a race stable and a show stable, each with its camera, stats panels and prices.</summary>
internal static class ShopScreen
{
    /// <summary>
    /// Price is counted in gems when Gems is true and in coins otherwise: Midnight costs 8 gems,
    /// Comet 400 coins. Speed, Stamina and Jump go unscaled to the gauges on the stats panel, so
    /// they must stay in the range a gauge takes; both sets keep them between 0.50 and 0.95.
    /// </summary>
    internal sealed record Character(string Name, string Tagline, Vector4 Coat, Vector4 Mane, Vector4 Silks, Vector4 Second, bool Socks,
        int Price, bool Gems, float Speed, float Stamina, float Jump);

    /// <summary>
    /// Array order is the order of the horses along the stable, and the index is shared by all the
    /// arrays BuildSet fills. Entry 0 is the one on show at opening and costs nothing, so a new
    /// horse belongs after it.
    /// </summary>
    internal static readonly Character[] RaceSet =
    [
        new("Thunder", "A brave bay with a big heart", Rgb(0.50f, 0.28f, 0.14f), Rgb(0.10f, 0.07f, 0.05f), Rgb(0.93f, 0.22f, 0.18f), Rgb(1f, 1f, 1f), false, 0, false, 0.60f, 0.70f, 0.50f),
        new("Comet", "Quick off the gate", Rgb(0.82f, 0.82f, 0.85f), Rgb(0.45f, 0.45f, 0.50f), Rgb(0.15f, 0.45f, 0.95f), Rgb(1f, 1f, 1f), false, 400, false, 0.75f, 0.60f, 0.70f),
        new("Blaze", "Flies over every fence", Rgb(0.74f, 0.38f, 0.16f), Rgb(0.55f, 0.25f, 0.10f), Rgb(1f, 0.55f, 0.10f), Rgb(0.15f, 0.15f, 0.18f), true, 1500, false, 0.85f, 0.65f, 0.85f),
        new("Midnight", "The champion of champions", Rgb(0.13f, 0.12f, 0.14f), Rgb(0.05f, 0.05f, 0.06f), Rgb(0.55f, 0.22f, 0.80f), Rgb(1f, 0.82f, 0.15f), true, 8, true, 0.95f, 0.85f, 0.90f),
    ];

    /// <summary>
    /// The same rules hold as for the race set; with three horses instead of four, the arena behind
    /// them is centred differently in Build.
    /// </summary>
    internal static readonly Character[] ShowSet =
    [
        new("Duchess", "Elegant and steady", Rgb(0.96f, 0.95f, 0.93f), Rgb(0.85f, 0.83f, 0.78f), Rgb(1f, 0.45f, 0.65f), Rgb(1f, 1f, 1f), false, 0, false, 0.55f, 0.60f, 0.75f),
        new("Goldie", "Shines in the ring", Rgb(0.92f, 0.72f, 0.38f), Rgb(0.98f, 0.94f, 0.82f), Rgb(0.20f, 0.70f, 0.45f), Rgb(1f, 0.95f, 0.6f), true, 1200, false, 0.65f, 0.70f, 0.85f),
        new("Shadow", "Clears the highest poles", Rgb(0.36f, 0.36f, 0.40f), Rgb(0.12f, 0.12f, 0.14f), Rgb(0.10f, 0.25f, 0.60f), Rgb(0.95f, 0.95f, 1f), true, 12, true, 0.80f, 0.80f, 0.95f),
    ];

    /// <summary>
    /// Position of the first horse in the race set; the others follow along +X. The two stables
    /// share X and lie 60 apart in Z, which keeps the sets from standing in each other's place.
    /// </summary>
    public static readonly Vector3 RaceStable = new(70f, 0, 0f);
    public static readonly Vector3 ShowStable = new(70f, 0, 60f);
    /// <summary>
    /// Gap between neighbouring horses. Build also derives the backdrop centres from it, so
    /// changing it moves both together.
    /// </summary>
    public const float Spacing = 7.5f;

    /// <summary>
    /// Fills in fields on start, menu and auto as well as building the shop, so those objects must
    /// exist before the call. menuCam is the camera that gives way while a stable is on show.
    /// </summary>
    public static void Build(World w, SceneObject canvas, MainMenu menu, gameStartPoint start, SceneObject menuCam, MenuAutoplay auto)
    {
        var inApp = Ui.Element(w, canvas, "InApp", UiLayout.Fill());
        var shop = new inappurchase();
        start.InApp = inApp;

        var stage = w.CreateObject("Stables");
        // Centres the backdrop on the row: four horses stand at offsets 0 to 22.5, so the middle
        // is 1.5 * 7.5 = 11.25. The show set of three has its middle at 7.5, hence the plain
        // Spacing on the next line. Adding a horse to either set means changing its factor.
        StableBack(w, stage, RaceStable + new Vector3(Spacing * 1.5f, 0, 0), 44f);
        ShowArena(w, stage, ShowStable + new Vector3(Spacing, 0, 0), 40f);

        var raceContent = Ui.Element(w, inApp, "RaceInApp", UiLayout.Fill());
        var showContent = Ui.Element(w, inApp, "ShowInApp", UiLayout.Fill());
        start.RaceInApp = raceContent;
        start.ShowInApp = showContent;
        // Index 0 is the race stable and index 1 the show stable; raceContent and showContent must
        // be paired with them in the same order.
        shop.playerData[0] = BuildSet(w, raceContent, "RaceCamera", RaceStable, RaceSet, Rgb(0.93f, 0.30f, 0.25f), menuCam, "RACE STABLE", "button_red");
        shop.playerData[1] = BuildSet(w, showContent, "ShowCamera", ShowStable, ShowSet, Rgb(0.25f, 0.55f, 0.95f), menuCam, "SHOW STABLE", "button_blue");

        // Top bar: home, back to the menu, the rider's name, balances.
        Ui.IconButton(w, inApp, "Home", UiLayout.At(UiAnchor.TopLeft, 24, 20, 84, 80), "home", "button_orange").Bind(shop, "GotoHome");
        // One press has two bindings on different objects, the start point and the main menu, and
        // AsBack is applied to the same button.
        Ui.IconButton(w, inApp, "Back", UiLayout.At(UiAnchor.TopLeft, 122, 20, 84, 80), "arrow_left", "button_blue").Bind(start, "gotoMainMenu").Bind(menu, "ChooseGame").AsBack();
        var nameChip = Ui.Panel(w, inApp, "NameChip", UiLayout.At(UiAnchor.TopLeft, 222, 28, 250, 64), "panel_dark");
        Ui.Image(w, nameChip, "Icon", UiLayout.At(UiAnchor.Left, 8, 0, 48, 48), "hand").raycastTarget = false;
        var inAppName = Ui.Label(w, nameChip, "PlayerNameInApp", UiLayout.Fill(62, 0, 10, 0), MainMenu.NameOrDefault(Prefs.PlayerName.Get(w)), 26f, null, TextAlign.MiddleLeft);
        inAppName.wrap = false;
        menu.PlayerNameInApp = inAppName;

        shop.scoretxt = Ui.Counter(w, inApp, "Coins", UiLayout.At(UiAnchor.TopRight, -300, 26, 210, 66), "coin", "0");
        shop.GemsText = Ui.Counter(w, inApp, "Gems", UiLayout.At(UiAnchor.TopRight, -110, 26, 170, 66), "gem", "0");
        Ui.Button(w, inApp, "GetCoins", UiLayout.At(UiAnchor.TopRight, -28, 28, 70, 64), "+", "button_green", 44f).Bind(shop, "getCoins");

        // Stepping arrows either side of the character.
        var back = Ui.IconButton(w, inApp, "BackArrow", UiLayout.At(UiAnchor.Left, 520, 10, 96, 110), "arrow_left", "button_orange").Bind(shop, "bcktextures");
        var next = Ui.IconButton(w, inApp, "NextArrow", UiLayout.At(UiAnchor.Right, -34, 10, 96, 110), "arrow_right", "button_orange").Bind(shop, "nexttextures");
        shop.otherThings = [back.Object, next.Object];
        auto.nextCharacterButton = next;

        // Buy or ride, under the character.
        var buyCoins = Ui.Button(w, inApp, "buyWithCoins", UiLayout.At(UiAnchor.Bottom, 250, -34, 330, 96), "", "button_orange").Bind(shop, "openBuyPnl");
        shop.PlayerCoinsPrice = PriceTag(w, buyCoins, "coin");
        var buyGems = Ui.Button(w, inApp, "buyWithGems", UiLayout.At(UiAnchor.Bottom, 250, -34, 330, 96), "", "button_blue").Bind(shop, "openBuyPnl");
        shop.PlayerGemsPrice = PriceTag(w, buyGems, "gem");
        shop.buyWithCoins = buyCoins.Object;
        shop.buyWithGems = buyGems.Object;
        var ride = MenuUi.BigButton(w, inApp, "Play", UiLayout.At(UiAnchor.Bottom, 250, -34, 330, 96), "RIDE!", "button_green", 48f, "play").Bind(shop, "play");
        shop.playbtn = ride.Object;
        var levels = MenuUi.BigButton(w, inApp, "Levels", UiLayout.At(UiAnchor.BottomLeft, 30, -34, 250, 84), "LEVELS", "button_blue", 34f, "flag").Bind(shop, "GoToLevelSelection");
        auto.levelSelectButton = levels;

        // Modal returns the full-screen root, which is what gets shown and hidden, and the inner
        // box, which is the parent for the contents.
        var (buyPnl, buyBox) = MenuUi.Modal(w, inApp, "BuyPnl", 600, 330, "BUY THIS HORSE?", "button_green");
        shop.BuyText = MenuUi.Ink(w, buyBox, "Text", UiLayout.At(UiAnchor.Top, 0, 80, 540, 100), "", 30f);
        Ui.Button(w, buyBox, "Yes", UiLayout.At(UiAnchor.BottomLeft, 40, -28, 240, 80), "BUY", "button_green", 36f).Bind(shop, "openbuyy");
        Ui.Button(w, buyBox, "Later", UiLayout.At(UiAnchor.BottomRight, -40, -28, 240, 80), "LATER", "button_blue", 36f).Bind(shop, "BuyLater").AsBack();
        buyPnl.SetActive(false);
        shop.BuyPnl = buyPnl;

        var (video, videoBox) = MenuUi.Modal(w, inApp, "watchVideoPanel", 640, 380, "NEED MORE?", "button_orange");
        Ui.Image(w, videoBox, "Coin", UiLayout.At(UiAnchor.Top, -70, 60, 110, 110), "coin");
        Ui.Image(w, videoBox, "Gem", UiLayout.At(UiAnchor.Top, 70, 60, 110, 110), "gem");
        MenuUi.Ink(w, videoBox, "Text", UiLayout.At(UiAnchor.Top, 0, 176, 580, 80), "Watch a short video to earn\n500 coins and 1 gem!", 28f);
        // Watching closes the offer and brings the stable back; the reward itself arrives with the video's end.
        Ui.Button(w, videoBox, "Watch", UiLayout.At(UiAnchor.BottomLeft, 40, -26, 260, 80), "WATCH", "button_green", 36f).Bind(shop, "watchVideo").Bind(shop, "close");
        Ui.Button(w, videoBox, "NoThanks", UiLayout.At(UiAnchor.BottomRight, -40, -26, 260, 80), "NO THANKS", "button_blue", 32f).Bind(shop, "ifVideoNotWatched").AsBack();
        video.SetActive(false);
        shop.watchVideoPanel = video;

        // Added last, so that whatever attaching the component sets off finds its fields already
        // filled.
        inApp.Add(shop);
        inApp.SetActive(false);
    }

    /// <summary>
    /// Returns just the price text, which starts at "0"; the word and the icon stay fixed. The icon
    /// ignores the pointer so that a press on it reaches the button.
    /// </summary>
    private static UiText PriceTag(World w, UiButton button, string icon)
    {
        var t = MenuUi.Title(w, button.Object, "Buy", UiLayout.At(UiAnchor.Left, 20, -4, 120, 80), "BUY", 40f);
        t.alignment = TextAlign.MiddleLeft;
        Ui.Image(w, button.Object, "Icon", UiLayout.At(UiAnchor.Left, 136, -4, 62, 62), icon).raycastTarget = false;
        var price = MenuUi.Title(w, button.Object, "Price", UiLayout.At(UiAnchor.Right, -18, -4, 120, 80), "0", 40f);
        price.alignment = TextAlign.MiddleRight;
        return price;
    }

    /// <summary>
    /// Needs at least one character, since entry 0 is read after the loop and an empty set would
    /// throw there.
    /// </summary>
    private static playerSetting BuildSet(World w, SceneObject content, string cameraName, Vector3 origin, Character[] set, Vector4 plinth,
        SceneObject menuCam, string title, string bannerPicture)
    {
        var s = new playerSetting
        {
            player = new SceneObject[set.Length],
            Stats = new SceneObject?[set.Length],
            CamPosition = new SceneObject?[set.Length],
            prices = new int[set.Length],
            useGem = new bool[set.Length],
        };
        // Each stats panel is created hidden, and entry 0 is switched on after the loop, so the
        // stable opens with a single panel.
        for (int i = 0; i < set.Length; i++)
        {
            var c = set[i];
            var at = origin + new Vector3(i * Spacing, 0, 0);
            s.player[i] = BuildCharacter(w, c.Name, at, c.Coat, c.Mane, c.Silks, c.Second, c.Socks, plinth);
            s.CamPosition[i] = CameraPose(w, cameraName + " Pose " + i, at);
            s.prices[i] = c.Price;
            s.useGem[i] = c.Gems;
            s.Stats[i] = StatsPanel(w, content, c).Hidden();
        }
        // The first character of each set is the one on show when the shop opens.
        s.player[0].SetActive(true);
        s.Stats[0]!.SetActive(true);

        // The stable camera starts at the first horse's pose, so it has to be made after the loop
        // that creates the poses. It stays inactive here, and the ShowWith on the content pairs it
        // with the menu camera: one to show, the other to hide.
        var cam = w.CreateObject(cameraName);
        cam.Tag = "MainCamera";
        cam.Add(new Camera { fieldOfView = 46f, depth = 1f, farClipPlane = 500f });
        var first = s.CamPosition[0]!.Transform;
        cam.Transform.SetPositionAndRotation(first.Position, first.Rotation);
        cam.SetActive(false);
        s.Camera = cam;

        var banner = Ui.Image(w, content, "Banner", UiLayout.At(UiAnchor.TopLeft, 54, 116, 400, 62), bannerPicture, null, preserveAspect: false);
        MenuUi.Title(w, banner.Object, "Title", UiLayout.Fill(10, 2, 10, 8), title, 34f);
        content.Add(new ShowWith { show = [cam], hide = [menuCam] });
        return s;
    }

    /// <summary>
    /// The three bars sit 74 apart; the last starts at 288 and ends at 350, inside the panel's 380.
    /// </summary>
    private static SceneObject StatsPanel(World w, SceneObject content, Character c)
    {
        var panel = Ui.Panel(w, content, c.Name + " Stats", UiLayout.At(UiAnchor.Left, 34, 30, 440, 380));
        var name = MenuUi.Title(w, panel, "Name", UiLayout.At(UiAnchor.Top, 0, 18, 400, 70), c.Name.ToUpperInvariant(), 54f, Ui.Gold);
        _ = name;
        MenuUi.Ink(w, panel, "Tagline", UiLayout.At(UiAnchor.Top, 0, 88, 400, 34), c.Tagline, 24f);
        Bar(w, panel, "SPEED", 140, c.Speed, new Vector4(1f, 0.55f, 0.12f, 1f));
        Bar(w, panel, "STAMINA", 214, c.Stamina, new Vector4(0.30f, 0.80f, 0.25f, 1f));
        Bar(w, panel, "JUMP", 288, c.Jump, new Vector4(0.25f, 0.60f, 1f, 1f));
        return panel;
    }

    /// <summary>
    /// The label takes 30 and the gauge starts 32 below y, so a bar fills 62 of the 74 between
    /// rows.
    /// </summary>
    private static void Bar(World w, SceneObject panel, string label, float y, float value, Vector4 color)
    {
        MenuUi.Ink(w, panel, label, UiLayout.At(UiAnchor.TopLeft, 28, y, 380, 30), label, 22f, TextAlign.MiddleLeft);
        Ui.Gauge(w, panel, label + " Bar", UiLayout.At(UiAnchor.TopLeft, 28, y + 32, 384, 30), color, value);
    }
}
