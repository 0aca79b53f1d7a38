/*
 * Assembles the main menu scene: a 3D paddock with the horse and rider, and over it canvases for
 * the menu panels, the jockey setup, the shop and the modal boxes. The Build methods create the
 * widgets and store them in the fields of one MainMenu object, while buttons call its methods, or
 * those of a helper component, by name. The same pass gives MenuAutoplay the buttons it needs.
 * Both objects join the scene at the very end, when their references are complete. Panels other
 * than the main one start hidden.
 */
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Menu;
using Gallop.Platform;
using static Gallop.Game.Scenes.Menu.MenuStage;

namespace Gallop.Game.Scenes;

/// <summary>
/// The front-end scene "MainMenu": the main menu, player and mode choice, name, rating, exit and bonus panels,
/// the jockey setup and the character shop, over a 3D paddock with the player's horse.
/// </summary>
public static class MainMenuScene
{
    public const string Name = SceneNames.MainMenu;

    /// <summary>Riders of the player choice: portrait colours (silks, second colour, helmet) and names.</summary>
    internal static readonly (Vector4 Silks, Vector4 Second, Vector4 Helmet)[] Riders =
    [
        (Rgb(0.95f, 0.25f, 0.20f), Rgb(1f, 1f, 1f), Rgb(0.95f, 0.25f, 0.20f)),
        (Rgb(0.15f, 0.45f, 0.95f), Rgb(1f, 0.85f, 0.15f), Rgb(1f, 0.85f, 0.15f)),
        (Rgb(0.60f, 0.30f, 0.85f), Rgb(0.35f, 0.90f, 0.60f), Rgb(0.35f, 0.90f, 0.60f)),
    ];
    /// <summary>
    /// Runs parallel to Riders, to the portraits and to the three handlers in BuildPlayerChoice:
    /// the same index means the same rider in all of them.
    /// </summary>
    internal static readonly string[] RiderNames = ["ROSIE", "MAX", "LUNA"];

    /// <summary>The jockey looks: silks, second colour, cap, and the swatch's pattern (hoops, sash, stars, halves).</summary>
    internal static readonly (string Name, Vector4 Silks, Vector4 Second, Vector4 Helmet, int Pattern)[] Looks =
    [
        ("Scarlet Hoops", Rgb(0.93f, 0.20f, 0.18f), Rgb(1f, 1f, 1f), Rgb(0.93f, 0.20f, 0.18f), 0),
        ("Royal Sash", Rgb(0.14f, 0.36f, 0.90f), Rgb(1f, 0.84f, 0.12f), Rgb(1f, 0.84f, 0.12f), 1),
        ("Lucky Stars", Rgb(0.16f, 0.70f, 0.36f), Rgb(1f, 0.95f, 0.35f), Rgb(0.16f, 0.70f, 0.36f), 2),
        ("Sunset Halves", Rgb(1f, 0.55f, 0.10f), Rgb(0.55f, 0.20f, 0.75f), Rgb(0.55f, 0.20f, 0.75f), 3),
    ];

    /// <summary>The same looks as the jockey setup offers, for the riders that wear the chosen one.</summary>
    internal static readonly IReadOnlyList<JockeyLook> JockeyLooks = Array.ConvertAll(Looks, l => new JockeyLook(l.Name, l.Silks, l.Second, l.Helmet));

    /// <summary>
    /// The order matters in several places: pictures are registered before panels name them, the
    /// hero exists before the jockey setup that dresses it, and the main panel is built before the
    /// modals and the settings button that attach to it.
    /// </summary>
    public static void Build(World w)
    {
        MenuPictures.RegisterIn(w.Pictures);

        // A result won from this menu's RIDE! or demo needs a keeper to be recorded.
        w.GetSystem<ProgressKeeping>();
        // Requested for its effect, like the progress system above; the result is not kept.
        w.GetSystem<GameSettings>();
        var menuCam = BuildMenuCamera(w);
        BuildSurroundings(w);
        // Dressed in the first look, which is also the one that BuildJockeySetup names and rings
        // at the start. The three must be changed together.
        var (jockeyModel, jockeyBody) = BuildHero(w, Looks[0].Silks, Looks[0].Second, Looks[0].Helmet);

        var menuObj = w.CreateObject("MainMenu");
        // Stays outside the scene while the methods below fill its fields.
        var menu = new MainMenu
        {
            playerImage = [MenuPictures.Portrait(0), MenuPictures.Portrait(1), MenuPictures.Portrait(2)],
            volImg = ["speaker_off", "speaker_on"],
        };
        var start = w.CreateObject("gameStartPoint").Add(new gameStartPoint());
        // Collects the buttons of one path through the menu as they are built, and so must be
        // passed to each builder that owns one of them.
        var auto = new MenuAutoplay();

        var canvas = Ui.Canvas(w, "MenuCanvas");
        var menuRoot = Ui.Element(w, canvas, "MenuRoot", UiLayout.Fill());
        // The root holds the main panel and both choice panels. The jockey setup and the shop live
        // on canvases of their own, so hiding the root leaves them visible.
        start.MainMenu = menuRoot;

        var gift = BuildMainPanel(w, menuRoot, menu, auto);
        BuildPlayerChoice(w, menuRoot, menu, auto);
        BuildModeChoice(w, menuRoot, menu, auto);

        // The sort orders rise from here: the jockey setup at 1, the shop at 2 and the modal boxes
        // at 10, so an open box covers whichever screen is below it.
        var jockeyCanvas = Ui.Canvas(w, "JockeyCanvas", 1);
        BuildJockeySetup(w, jockeyCanvas, menu, menuRoot, jockeyModel, jockeyBody, auto);

        var shopCanvas = Ui.Canvas(w, "ShopCanvas", 2);
        ShopScreen.Build(w, shopCanvas, menu, start, menuCam, auto);

        var modal = Ui.Canvas(w, "ModalCanvas", 10);
        BuildModals(w, modal, menu, auto, gift);

        var settings = SettingsScreen.Build(w);
        // Built after the settings screen, which it opens, and after BuildMainPanel, which sets
        // the panel it sits on. Called earlier, the panel reference would still be null.
        MenuUi.CaptionedIcon(w, menu.MainPanel!, "SettingsBtn", UiLayout.At(UiAnchor.BottomRight, -34, -40, 84, 84), MenuPictures.Gear, "SETTINGS", "button_blue")
            .Bind(settings, nameof(SettingsMenu.Open));

        // Added last, so that anything the two components do on joining the scene finds their
        // panels and buttons in place. A new panel has to be built above this line.
        menuObj.Add(menu);
        menuObj.Add(auto);
    }

    /// <returns>The BONUS button, which the reward calendar of the modals answers.</returns>
    private static UiButton BuildMainPanel(World w, SceneObject root, MainMenu menu, MenuAutoplay auto)
    {
        var panel = Ui.Element(w, root, "MainPanel", UiLayout.Fill());
        menu.MainPanel = panel;

        // Title block, top left.
        var titleBox = Ui.Element(w, panel, "TitleBox", UiLayout.At(UiAnchor.TopLeft, 46, 30, 560, 190));
        Ui.Image(w, titleBox, "Badge", UiLayout.At(UiAnchor.Left, 0, -10, 132, 132), "circle", new Vector4(1f, 0.84f, 0.25f, 1f));
        Ui.Image(w, titleBox, "Horse", UiLayout.At(UiAnchor.Left, 14, -14, 104, 104), "horse_head", Ui.Ink);
        var title = MenuUi.Title(w, titleBox, "Title", UiLayout.At(UiAnchor.TopLeft, 146, 18, 420, 110), "GALLOP", 104f, Ui.Gold);
        title.alignment = TextAlign.MiddleLeft;
        var tag = MenuUi.Title(w, titleBox, "Tagline", UiLayout.At(UiAnchor.TopLeft, 152, 122, 420, 40), "JUMP  •  RACE  •  WIN", 28f);
        tag.alignment = TextAlign.MiddleLeft;

        var column = Ui.Element(w, panel, "Buttons", UiLayout.At(UiAnchor.Left, 70, 70, 380, 360));
        // Handlers are given as strings that must match method names on MainMenu. The compiler
        // does not check them, so a renamed method has to be searched for here as well.
        var play = MenuUi.BigButton(w, column, "Play", UiLayout.At(UiAnchor.Top, 0, 0, 380, 116), "PLAY", "button_green", 58f, "play").Bind(menu, "play");
        MenuUi.BigButton(w, column, "Levels", UiLayout.At(UiAnchor.Top, 0, 136, 380, 90), "LEVELS", "button_blue", 40f, "flag").Bind(menu, "GoToLevelSelection");
        MenuUi.BigButton(w, column, "Demo", UiLayout.At(UiAnchor.Top, 0, 244, 380, 90), "DEMO RACE", "button_orange", 36f, "trophy").Bind(menu, "playDemo");
        auto.playButton = play;

        // Small round buttons, top right.
        var corner = Ui.Element(w, panel, "Corner", UiLayout.At(UiAnchor.TopRight, -30, 30, 420, 120));
        // Buttons are placed leftwards from the corner in steps of 104, which is the 84-unit
        // button plus a gap of 20. The fourth ends 396 units in, so the 420-unit box has no room
        // for a fifth.
        menu.volumeBtn = MenuUi.CaptionedIcon(w, corner, "Sound", UiLayout.At(UiAnchor.TopRight, 0, 0, 84, 84), "speaker_on", "SOUND").Bind(menu, "triggerAudio");
        MenuUi.CaptionedIcon(w, corner, "Rate", UiLayout.At(UiAnchor.TopRight, -104, 0, 84, 84), "star", "RATE", "button_orange").Bind(menu, "rateUrl");
        MenuUi.CaptionedIcon(w, corner, "More", UiLayout.At(UiAnchor.TopRight, -208, 0, 84, 84), "horse_head", "MORE", "button_green").Bind(menu, "moregames");
        // Left without a handler here, because the calendar it opens does not exist until
        // BuildModals runs.
        var gift = MenuUi.CaptionedIcon(w, corner, "Bonus", UiLayout.At(UiAnchor.TopRight, -312, 0, 84, 84), "coin", "BONUS", "button_red");

        // Name chip, bottom left.
        var chip = Ui.Panel(w, panel, "NameChip", UiLayout.At(UiAnchor.BottomLeft, 40, -34, 400, 76), "panel_dark");
        Ui.Image(w, chip, "Icon", UiLayout.At(UiAnchor.Left, 12, 0, 56, 56), "hand").raycastTarget = false;
        // The saved name is read once, during the build; the label is handed to the menu below so
        // that the text can be changed after a new name is saved.
        var shown = Ui.Label(w, chip, "Name", UiLayout.Fill(80, 0, 96, 0), MainMenu.NameOrDefault(Prefs.PlayerName.Get(w)), 30f, null, TextAlign.MiddleLeft);
        shown.wrap = false;
        Ui.IconButton(w, chip, "EditName", UiLayout.At(UiAnchor.Right, -10, 0, 80, 60), MenuPictures.Pencil, "button_orange").Bind(menu, "ChangeName");
        menu.NameChip = shown;
        return gift;
    }

    /// <summary>
    /// Builds three cards from parallel arrays: handler, card picture, name and portrait share the
    /// index. A fourth rider needs an entry in each of them, a handler on the menu and a new
    /// layout.
    /// </summary>
    private static void BuildPlayerChoice(World w, SceneObject root, MainMenu menu, MenuAutoplay auto)
    {
        var panel = Ui.Element(w, root, "ChoosePlayerPnl", UiLayout.Fill()).Hidden();
        menu.ChoosePlayerPnl = panel;
        Ui.Image(w, panel, "Dim", UiLayout.Fill(), "gradient_dark", null, preserveAspect: false);
        MenuUi.Title(w, panel, "Title", UiLayout.At(UiAnchor.Top, 0, 40, 900, 90), "CHOOSE YOUR RIDER", 64f);
        string[] handlers = ["ChoosePlayer1", "ChoosePlayer2", "ChoosePlayer3"];
        string[] cards = ["button_red", "button_blue", "button_green"];
        for (int i = 0; i < 3; i++)
        {
            // The cards stand at -340, 0 and 340 from the centre; at 300 units wide they leave
            // gaps of 40.
            var card = Ui.Button(w, panel, "Player" + (i + 1), UiLayout.Centered(300, 380, (i - 1) * 340, 40), "", cards[i]);
            Ui.Image(w, card.Object, "Portrait", UiLayout.At(UiAnchor.Top, 0, 26, 236, 236), MenuPictures.Portrait(i)).raycastTarget = false;
            MenuUi.Title(w, card.Object, "Name", UiLayout.At(UiAnchor.Bottom, 0, -52, 280, 60), RiderNames[i], 46f);
            // The player is chosen, then the menu decides between the jockey setup and the mode choice.
            card.Bind(menu, handlers[i]).Bind(menu, "ChooseGame");
            // The automatic run takes the middle card.
            if (i == 1) auto.playerButton = card;
        }
        Ui.IconButton(w, panel, "Back", UiLayout.At(UiAnchor.TopLeft, 30, 30, 90, 84), "arrow_left", "button_orange").Bind(menu, "CloseChoosePlayer").AsBack();
    }

    /// <summary>
    /// Offers the steering first and the modes below it. The row of modes starts hidden and is
    /// handed to ChooseControls, while the buttons in it answer to MainMenu, apart from the ranch,
    /// which has its own component.
    /// </summary>
    private static void BuildModeChoice(World w, SceneObject root, MainMenu menu, MenuAutoplay auto)
    {
        var panel = Ui.Element(w, root, "chooseGame", UiLayout.Fill()).Hidden();
        menu.chooseGame = panel;
        Ui.Image(w, panel, "Dim", UiLayout.Fill(), "gradient_dark", null, preserveAspect: false);
        MenuUi.Title(w, panel, "Title", UiLayout.At(UiAnchor.Top, 0, 36, 900, 90), "CHOOSE A MODE", 64f);

        var who = Ui.Button(w, panel, "SelectGameBtn", UiLayout.At(UiAnchor.TopLeft, 40, 30, 130, 130), "", "circle");
        // The button is created with a plain circle and then shows the first rider's portrait. The
        // menu keeps the button, through which the picture can follow the rider chosen.
        who.Object.GetComponent<UiImage>()!.picture = MenuPictures.Portrait(0);
        who.Bind(menu, "ReturnToChoosePlayer");
        menu.SelectGameBtn = who;

        var controlsObj = Ui.Panel(w, panel, "Steering", UiLayout.At(UiAnchor.Top, 0, 150, 620, 96), "panel_dark");
        var controls = controlsObj.AddComponent<ChooseControls>();
        Ui.Label(w, controlsObj, "Label", UiLayout.At(UiAnchor.Left, 24, 0, 170, 60), "STEERING", 26f, null, TextAlign.MiddleLeft);
        // The desktop has no tilt sensor: that choice steers with the mouse pointer (or the pad's stick).
        var tilt = Ui.Button(w, controlsObj, "Tilt", UiLayout.At(UiAnchor.Right, -226, 0, 190, 66), "MOUSE", "button_blue", 28f);
        var buttons = Ui.Button(w, controlsObj, "OnScreen", UiLayout.At(UiAnchor.Right, -18, 0, 200, 66), "BUTTONS", "button_blue", 28f).AsFirst();
        // Both buttons share one handler and differ in the argument: true for the mouse, false for
        // the on-screen buttons.
        tilt.Bind(controls, "ActivateTilt", true);
        buttons.Bind(controls, "ActivateTilt", false);
        controls.tiltBtn = tilt;
        controls.buttonsBtn = buttons;
        auto.steeringButton = buttons;

        // Three modes of 360 units and two gaps of 30 fill the 1140 exactly, so a wider button
        // would overlap its neighbour.
        var modes = Ui.Element(w, panel, "StartBtn", UiLayout.Centered(1140, 300, 0, 110)).Hidden();
        controls.StartBtn = modes;
        // Bound twice, in this order: the mode is chosen first, and then the game is started with
        // it. Show mode follows the same pattern.
        var race = Ui.Button(w, modes, "Race", UiLayout.At(UiAnchor.Left, 0, 0, 360, 300), "", "button_green").Bind(menu, "ChooseRace").Bind(menu, "PlayGame");
        Ui.Image(w, race.Object, "Icon", UiLayout.At(UiAnchor.Top, 0, 26, 150, 150), "trophy").raycastTarget = false;
        MenuUi.Title(w, race.Object, "Name", UiLayout.At(UiAnchor.Bottom, 0, -82, 400, 70), "RACE", 58f);
        Ui.Label(w, race.Object, "Hint", UiLayout.At(UiAnchor.Bottom, 0, -36, 400, 40), "Beat your rivals to the line", 22f);
        auto.modeButton = race;

        var show = Ui.Button(w, modes, "Show", UiLayout.At(UiAnchor.Center, 0, 0, 360, 300), "", "button_blue").Bind(menu, "ChooseShow").Bind(menu, "PlayFreeMode");
        Ui.Image(w, show.Object, "Icon", UiLayout.At(UiAnchor.Top, 0, 26, 150, 150), "star").raycastTarget = false;
        MenuUi.Title(w, show.Object, "Name", UiLayout.At(UiAnchor.Bottom, 0, -82, 400, 70), "SHOW", 58f);
        var showHint = Ui.Label(w, show.Object, "Hint", UiLayout.At(UiAnchor.Bottom, 0, -36, 400, 40), "Clear round in the show ring", 22f);
        menu.ShowBtn = show;
        // Locked until the menu finds show mode open.
        show.interactable = false;
        show.disabledColor = new Vector4(0.55f, 0.58f, 0.68f, 0.9f);
        var lockBadge = Ui.Image(w, show.Object, "Lock", UiLayout.At(UiAnchor.TopRight, -16, 16, 78, 78), "lock");
        lockBadge.raycastTarget = false;
        // The level whose win opens show mode. A 5 gives the hint "Win level 5 to open"; zero or
        // less means that no level opens it, and the hint says "Not open yet".
        int opensAt = ProgressKeeping.ShowUnlockLevel(GameContent.Default.Missions);
        // Receives both wordings, so it can switch the hint along with the lock. The open text is
        // read back from the label, which keeps it written in one place.
        show.Object.Add(new LockedBadge
        {
            button = show,
            badge = lockBadge.Object,
            hint = showHint,
            openHint = showHint.text,
            lockedHint = opensAt > 0 ? $"Win level {opensAt} to open" : "Not open yet",
        });

        // The ranch: walk about, pick a horse and ride freely.
        var ranchEntry = panel.AddComponent<RanchEntry>();
        var ranch = Ui.Button(w, modes, "Ranch", UiLayout.At(UiAnchor.Right, 0, 0, 360, 300), "", "button_orange").Bind(ranchEntry, "GoToRanch");
        Ui.Image(w, ranch.Object, "Icon", UiLayout.At(UiAnchor.Top, 0, 26, 150, 150), "horse_head").raycastTarget = false;
        MenuUi.Title(w, ranch.Object, "Name", UiLayout.At(UiAnchor.Bottom, 0, -82, 360, 70), "RANCH", 58f);
        Ui.Label(w, ranch.Object, "Hint", UiLayout.At(UiAnchor.Bottom, 0, -36, 360, 40), "Walk, pick a horse and ride", 22f);

        Ui.IconButton(w, panel, "Back", UiLayout.At(UiAnchor.BottomLeft, 30, -30, 90, 84), "arrow_left", "button_orange").Bind(menu, "CloseChooseGame").AsBack();
    }

    /// <summary>
    /// Lays out the name box, a grid of four looks with a movable ring, and the confirm button. The
    /// SetUpJockey component receives the 3D model and the rider's body, so a look picked here can
    /// be shown on the figure in the paddock.
    /// </summary>
    private static void BuildJockeySetup(World w, SceneObject canvas, MainMenu menu, SceneObject menuRoot, SceneObject model, RiderRig body, MenuAutoplay auto)
    {
        var panelObj = Ui.Panel(w, canvas, "SetJockey", UiLayout.At(UiAnchor.Left, 50, 24, 560, 640));
        var jockey = new SetUpJockey { MainModel = model, PlayerBody = body, MainMenu = menuRoot };
        // The count is read before the new look is added, so it equals that look's own index: the
        // first gets swatch 0, the fourth swatch 3.
        foreach (var l in Looks) jockey.Tex.Add(new JockeyLook(l.Name, l.Silks, l.Second, l.Helmet, MenuPictures.Silks(jockey.Tex.Count)));
        menu.SetJockey = panelObj;

        var ribbon = Ui.Image(w, panelObj, "Ribbon", UiLayout.At(UiAnchor.Top, 0, -34, 420, 76), "button_orange", null, preserveAspect: false);
        MenuUi.Title(w, ribbon.Object, "Title", UiLayout.Fill(10, 2, 10, 8), "YOUR JOCKEY", 38f);

        var nameBox = Ui.Panel(w, panelObj, "NameBox", UiLayout.At(UiAnchor.Top, -40, 62, 400, 70), "rounded", new Vector4(0.90f, 0.93f, 1f, 1f));
        jockey.NameField = MenuUi.Ink(w, nameBox, "NameField", UiLayout.Fill(18, 0, 18, 0), "", 34f);
        var editName = Ui.IconButton(w, panelObj, "EditName", UiLayout.At(UiAnchor.Top, 212, 62, 76, 70), MenuPictures.Pencil, "button_orange").Bind(menu, "ChangeName");
        auto.jockeyNameButton = editName;

        MenuUi.Ink(w, panelObj, "Pick", UiLayout.At(UiAnchor.Top, 0, 146, 480, 36), "PICK YOUR SILKS", 26f);
        // Created before the look buttons, so it is painted behind them and shows as a frame
        // around the chosen one. The position and size given here are provisional; the loop sets
        // the real ones.
        var selected = Ui.Image(w, panelObj, "Selected", UiLayout.At(UiAnchor.TopLeft, 0, 0, 232, 168), "rounded", new Vector4(1f, 0.78f, 0.1f, 1f), preserveAspect: false);
        selected.raycastTarget = false;
        var lookName = MenuUi.Ink(w, panelObj, "LookName", UiLayout.At(UiAnchor.Top, 0, 476, 480, 36), Looks[0].Name, 28f);
        lookName.color = new Vector4(0.85f, 0.35f, 0.05f, 1f);
        jockey.LookName = lookName;
        jockey.SelectedRing = selected.Object.GetComponent<UiRect>();
        for (int i = 0; i < Looks.Length; i++)
        {
            // Two columns and two rows: look 3 gets x = 54 + 236 = 290 and y = 190 + 144 = 334. A
            // fifth look would start a third row at y = 478, on top of the look's name and close
            // to the confirm button.
            int x = 54 + (i % 2) * 236, y = 190 + (i / 2) * 144;
            var b = Ui.Button(w, panelObj, "Look" + i, UiLayout.At(UiAnchor.TopLeft, x + 12, y, 200, 132), "", "button");
            Ui.Image(w, b.Object, "Swatch", UiLayout.Fill(16, 8, 16, 14), MenuPictures.Silks(i)).raycastTarget = false;
            // The ring extends 16 units past the button on all four sides: 232 by 164 around 200
            // by 132.
            var ringLayout = UiLayout.At(UiAnchor.TopLeft, x - 4, y - 16, 232, 164);
            if (i == 0) ringLayout.ApplyTo(jockey.SelectedRing!);
            // Stored by look index. The position alone is enough, because the ring has the same
            // size around each button.
            jockey.RingPlaces.Add(ringLayout.Position);
            // The index passed on must match the order of the looks in Tex and of the places in
            // RingPlaces.
            b.Bind(jockey, "SetTexture", i);
            if (i == 2) auto.jockeyLookButton = b;
        }
        // Bound twice: the jockey setup finishes first, and then the menu moves on to the choice
        // of a mode.
        var confirm = MenuUi.BigButton(w, panelObj, "Confirm", UiLayout.At(UiAnchor.Bottom, 0, -22, 340, 84), "READY!", "button_green", 40f).Bind(jockey, "GoToHome").Bind(menu, "ChooseGame");
        auto.jockeyConfirmButton = confirm;
        Ui.IconButton(w, panelObj, "Back", UiLayout.At(UiAnchor.TopLeft, -24, -24, 76, 70), "arrow_left", "button_blue").Bind(menu, "CloseJockeySetup").AsBack();

        // Joins the panel after its lists and labels are filled, and the panel is hidden after
        // that, so the scene opens on the main menu.
        panelObj.Add(jockey);
        panelObj.SetActive(false);
    }

    /// <summary>
    /// Each box follows one pattern: the helper returns the modal and its inner box, the box is
    /// filled, the modal is hidden and the menu gets the reference that it opens and closes it by.
    /// A box left out of the hiding step would cover the menu from the start.
    /// </summary>
    private static void BuildModals(World w, SceneObject canvas, MainMenu menu, MenuAutoplay auto, UiButton gift)
    {
        // Rating asked by the back key.
        var (rate, rateBox) = MenuUi.Modal(w, canvas, "Rate", 640, 360, "ENJOYING GALLOP?");
        MenuUi.Ink(w, rateBox, "Text", UiLayout.At(UiAnchor.Top, 0, 70, 560, 90), "Tell us with a few stars —\nit helps a lot!", 30f);
        Stars(w, rateBox, 170);
        Ui.Button(w, rateBox, "RateNow", UiLayout.At(UiAnchor.BottomLeft, 40, -28, 260, 80), "RATE NOW", "button_green", 34f).Bind(menu, "RateNow");
        Ui.Button(w, rateBox, "Later", UiLayout.At(UiAnchor.BottomRight, -40, -28, 260, 80), "LATER", "button_blue", 34f).Bind(menu, "Ratelater").AsBack().AsFirst();
        rate.SetActive(false);
        menu.Rate = rate;

        var (exit, exitBox) = MenuUi.Modal(w, canvas, "Exit", 600, 320, "LEAVING?", "button_red");
        MenuUi.Ink(w, exitBox, "Text", UiLayout.At(UiAnchor.Top, 0, 80, 520, 100), "Your horse will miss you!\nQuit the game?", 30f);
        Ui.Button(w, exitBox, "Yes", UiLayout.At(UiAnchor.BottomLeft, 40, -28, 240, 80), "QUIT", "button_red", 34f).Bind(menu, "Exityes");
        // STAY carries the back mark rather than QUIT, so backing out of the question keeps the
        // game running.
        Ui.Button(w, exitBox, "No", UiLayout.At(UiAnchor.BottomRight, -40, -28, 240, 80), "STAY", "button_green", 34f).Bind(menu, "ExitNo").AsBack().AsFirst();
        exit.SetActive(false);
        menu.Exit = exit;

        // Offered 5 s after the menu opens, once a mission has been played.
        var (rate2, rate2Box) = MenuUi.Modal(w, canvas, "RateUs2", 640, 360, "GREAT RIDING!");
        MenuUi.Ink(w, rate2Box, "Text", UiLayout.At(UiAnchor.Top, 0, 70, 560, 90), "Having fun at the races?\nRate Gallop!", 30f);
        Stars(w, rate2Box, 170);
        Ui.Button(w, rate2Box, "Rate", UiLayout.At(UiAnchor.BottomLeft, 40, -28, 260, 80), "RATE", "button_green", 34f).Bind(menu, "RateUs2Now");
        Ui.Button(w, rate2Box, "NotNow", UiLayout.At(UiAnchor.BottomRight, -40, -28, 260, 80), "NOT NOW", "button_blue", 34f).Bind(menu, "RateUs2Later").AsBack();
        rate2.SetActive(false);
        menu.RateUs2 = rate2;

        // Separate from the reward calendar built below: this box offers a video and answers to
        // the menu, while the BONUS button on the main panel opens the calendar.
        var (bonus, bonusBox) = MenuUi.Modal(w, canvas, "getBonusPnl", 620, 360, "FREE BONUS", "button_green");
        Ui.Image(w, bonusBox, "Coin", UiLayout.At(UiAnchor.Top, 0, 64, 120, 120), "coin");
        MenuUi.Ink(w, bonusBox, "Text", UiLayout.At(UiAnchor.Top, 0, 186, 540, 50), "Watch a short video for a bonus?", 28f);
        Ui.Button(w, bonusBox, "Yes", UiLayout.At(UiAnchor.BottomLeft, 40, -28, 240, 76), "YES!", "button_green", 34f).Bind(menu, "YesToBonus");
        Ui.Button(w, bonusBox, "No", UiLayout.At(UiAnchor.BottomRight, -40, -28, 240, 76), "NO THANKS", "button_blue", 30f).Bind(menu, "NoToBonus");
        Ui.IconButton(w, bonusBox, "Close", UiLayout.At(UiAnchor.TopRight, 24, -24, 70, 66), "retry", "button_red").Bind(menu, "ExitPnl").AsBack();
        bonus.SetActive(false);
        menu.getBonusPnl = bonus;
        // BONUS opens the reward calendar.
        var calendar = BonusScreen.Build(w, canvas);
        // Completes the button returned by BuildMainPanel, now that its target exists.
        gift.Bind(calendar, "Open");

        // Said instead of opening a store page the build has none of.
        var (noStore, noStoreBox) = MenuUi.Modal(w, canvas, "NoStorePnl", 600, 300, "THANK YOU!", "button_green");
        MenuUi.Ink(w, noStoreBox, "Text", UiLayout.At(UiAnchor.Top, 0, 76, 520, 100), "This copy of Gallop has no store page.\nTell a friend about it instead!", 28f);
        Ui.Button(w, noStoreBox, "Ok", UiLayout.At(UiAnchor.Bottom, 0, -28, 240, 80), "OK", "button_green", 36f).Bind(menu, "CloseNoStore").AsBack().AsFirst();
        noStore.SetActive(false);
        menu.NoStorePnl = noStore;

        // The player's name, typed.
        var (name, nameBox) = MenuUi.Modal(w, canvas, "NamePnl", 640, 360, "YOUR NAME", "button_blue");
        var field = Ui.Panel(w, nameBox, "Field", UiLayout.At(UiAnchor.Top, 0, 84, 520, 90), "rounded", new Vector4(0.90f, 0.93f, 1f, 1f));
        // The label that shows the typed text. NameEntry and the menu both receive it further
        // down, so the text being typed and the text being saved are the same one.
        var typed = MenuUi.Ink(w, field, "PlayerName", UiLayout.Fill(20, 0, 20, 0), "", 40f);
        typed.wrap = false;
        // Takes up the same rectangle as the typed text, so the two must not show together;
        // NameEntry holds both in order to swap them.
        var hint = MenuUi.Ink(w, field, "Hint", UiLayout.Fill(20, 0, 20, 0), "type your name…", 32f);
        hint.color = new Vector4(0.45f, 0.5f, 0.62f, 1f);
        // Only a notice: the length limit and the keys it mentions are not set here, and the text
        // must be kept in step with the code that handles typing.
        MenuUi.Ink(w, nameBox, "Limit", UiLayout.At(UiAnchor.Top, 0, 180, 520, 30), "up to 20 letters · Enter saves · Esc cancels", 20f);
        var save = Ui.Button(w, nameBox, "Save", UiLayout.At(UiAnchor.BottomRight, -40, -28, 260, 80), "SAVE", "button_green", 36f).Bind(menu, "SaveName").AsFirst();
        var entry = name.AddComponent<NameEntry>();
        entry.field = typed;
        entry.hint = hint;
        // Cancel goes to NameEntry, while Save goes to the menu.
        Ui.Button(w, nameBox, "Cancel", UiLayout.At(UiAnchor.BottomLeft, 40, -28, 220, 80), "CANCEL", "button_blue", 34f).Bind(entry, nameof(NameEntry.Cancel)).AsBack();
        name.SetActive(false);
        menu.NamePnl = name;
        menu.PlayerName = typed;
        auto.nameEntry = entry;
        auto.saveNameButton = save;
    }

    /// <summary>
    /// Draws a centred row of five stars, 78 units apart and 70 wide, from -156 to 156. They are
    /// pictures without a handler: tapping one rates nothing, and the buttons of the box do the
    /// work.
    /// </summary>
    private static void Stars(World w, SceneObject box, float y)
    {
        for (int i = 0; i < 5; i++)
            Ui.Image(w, box, "Star" + i, UiLayout.At(UiAnchor.Top, (i - 2) * 78, y, 70, 70), "star");
    }
}
