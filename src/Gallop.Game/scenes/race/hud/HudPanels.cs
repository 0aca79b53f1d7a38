/*
 * Lays out the mission's dialogs on the race canvas and wires them to the quest manager held in
 * ctx.Quest. Build calls one method per panel; each creates its widgets through HudKit, stores the
 * panel and whatever labels or buttons the manager must reach in that manager's fields, and binds
 * clicks to its methods by name. Success and Failure share the Stars and Result helpers, and hand
 * back their star component because the score sheet it waits for is built only after them. Some
 * buttons also go into lists on the context.
 */
using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Game.Services;
using Gallop.Game.Progress;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Hud;

/// <summary>The mission's panels: instructions, pause, rate-us, success, failure and the score sheet. All start hidden.</summary>
internal static class HudPanels
{
    /// <summary>End panels sit left of centre, the score sheet to their right.</summary>
    private const float EndX = -200f, SheetX = 300f;
    /// <summary>
    /// Height of the success and failure cards alike; both place their stars, message and table at
    /// fixed offsets from the card's top, so a change here moves only what is anchored to the
    /// bottom.
    /// </summary>
    private const float CardH = 640f;

    public static void Build(RaceContext ctx, SceneObject canvas)
    {
        Instructions(ctx, canvas);
        Pause(ctx, canvas);
        var won = Success(ctx, canvas);
        var lost = Failure(ctx, canvas);
        // Built after the end panels so it draws over whichever one dims the screen.
        var sheet = ScoreSheet(ctx, canvas);
        // EndStars does nothing while its scoreSheet is null or inactive, so without this link no
        // star would fill on either end panel.
        won.scoreSheet = lost.scoreSheet = sheet;
        // Comes last so that, by the same drawing order, it lies over the end panels and the score
        // sheet.
        Rate(ctx, canvas);
    }

    private static void Instructions(RaceContext ctx, SceneObject canvas)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var m = ctx.Mission;
        // Decides whether the two jump rows show, and with them the card height and the row
        // positions below; zero means the mission sets no jump goals.
        bool jumps = m.ObstaclesToJumps != 0;
        var panel = HudKit.Backdrop(w, canvas, "InstructionPanel", 0.3f);
        // A mission without jump goals has one row instead of three: the card shrinks rather than leave a gap.
        float height = jumps ? 470f : 350f;
        var card = HudKit.Card(w, panel, "Card", UiLayout.Centered(560, height, 0, 20), "MISSION " + RaceHud.Num(m.Number), "button_blue", out _);
        // A layout with an empty title is shown under its Name instead.
        string where = ctx.Layout.Title.Length > 0 ? ctx.Layout.Title : ctx.Layout.Name;
        // Laps decides the wording: 1 gives "1 lap", 3 gives "3 laps", and zero counts as a
        // jumping course.
        string kind = m.Laps > 0 ? (m.Laps == 1 ? "1 lap" : RaceHud.Num(m.Laps) + " laps") : "Jumping course";
        HudKit.CardText(w, card, "Where", UiLayout.At(UiAnchor.Top, 0, 56, 500, 36), where + "  ·  " + kind, 26f, color: HudKit.SoftInk);
        HudKit.CardText(w, card, "Goals", UiLayout.At(UiAnchor.Top, 0, 94, 500, 30), "YOUR GOALS", 22f, color: HudKit.SoftInk);

        // Running top offset of the next row. With jump goals the rows sit at 128, 188 and 248 and
        // the win rule at 314; without them y stops at 188 and the rule sits at 194. The
        // difference of 120 is what the card height above gives up.
        float y = 128f;
        // Row returns its value label, which starts empty and is kept for the quest manager to
        // fill. With no caption built, aligning the label left makes its text start right beside
        // the icon.
        qm.opponentsText = HudKit.Row(w, card, "OpponentsRow", y, 440, "horse_head", "");
        qm.opponentsText.alignment = TextAlign.MiddleLeft;
        y += 60f;
        qm.JumpsToDoText = HudKit.Row(w, card, "JumpsRow", y, 440, HudPictures.Fence, "");
        qm.JumpsToDoText.alignment = TextAlign.MiddleLeft;
        // The row is built even when unused, so the quest manager's label field is set in every
        // mission. The label's parent is the row, so this hides the icon and background as well.
        qm.JumpsToDoText.Object.Parent!.SetActive(jumps);
        if (jumps) y += 60f;
        qm.PerfectsToGetText = HudKit.Row(w, card, "PerfectsRow", y, 440, "star", "");
        qm.PerfectsToGetText.alignment = TextAlign.MiddleLeft;
        qm.PerfectsToGetText.Object.Parent!.SetActive(jumps);
        if (jumps) y += 60f;
        // Chosen by laps, not by the jump rows above, so a lap race that also has jump goals still
        // shows the placing rule.
        string win = m.Laps > 0 ? "Finish 1st or 2nd to win!" : "Meet the jump goals to win!";
        HudKit.CardText(w, card, "WinRule", UiLayout.At(UiAnchor.Top, 0, y + 6, 500, 34), win, 25f);

        var go = HudKit.Button(w, card, "GoBtn", UiLayout.At(UiAnchor.Bottom, 0, 34, 280, 96), "button_green", "play", "GO!", 50f);
        go.Object.AddComponent<Pulse>();
        // The handler is named in a plain string, which the compiler does not check: renaming
        // StartGame means changing it here too.
        go.Bind(qm, "StartGame");
        ctx.AutopilotAnswers.Add(go);
        // The stored panel is the backdrop, not the card inside it, so showing or hiding it takes
        // the dim layer along.
        qm.InstructionPanel = panel.Hidden();
    }

    private static void Pause(RaceContext ctx, SceneObject canvas)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var panel = HudKit.Backdrop(w, canvas, "PausePanel");
        var card = HudKit.Card(w, panel, "Card", UiLayout.Centered(440, 380, 0, 10), "PAUSED", "button_blue", out _);
        // Escape and the pad's B (and Start, which pauses) resume, once the freeze lets the button be pressed.
        qm.resumeBtn = HudKit.Button(w, card, "ResumeBtn", UiLayout.At(UiAnchor.Top, 0, 80, 300, 96), "button_green", "play", "RESUME", 40f)
            .Bind(qm, "Resume").AsBack().AsFirst();
        // Centres at -80 and 80 with a width of 120 leave a gap of 40 between the two buttons.
        HudKit.Button(w, card, "RetryBtn", UiLayout.At(UiAnchor.Bottom, -80, -36, 120, 110), "button_orange", "retry", "").Bind(qm, "RetryQuest");
        HudKit.Button(w, card, "HomeBtn", UiLayout.At(UiAnchor.Bottom, 80, -36, 120, 110), "button_blue", "home", "").Bind(qm, "GotoHome");
        // Kept in a local because the gear button below binds to this object rather than to the
        // quest manager.
        var settings = Menu.SettingsScreen.Build(w);
        Ui.IconButton(w, card, "SettingsBtn", UiLayout.At(UiAnchor.TopRight, 26, -26, 76, 72), Menu.MenuPictures.Gear, "button_orange")
            .Bind(settings, nameof(Frontend.SettingsMenu.Open));
        qm.pausePanel = panel.Hidden();
    }

    /// <summary>
    /// Has no backdrop of its own, since it shows beside an end panel that already dims the screen.
    /// The returned card is what EndStars watches: its becoming active starts the stars.
    /// </summary>
    private static SceneObject ScoreSheet(RaceContext ctx, SceneObject canvas)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        // Centred at 300 and 390 wide it spans 105 to 495, while the end cards, 540 wide at -200,
        // end at 70; widening either one eats into the gap of 35.
        var card = HudKit.Card(w, canvas, "AllScoresPanel", UiLayout.Centered(390, 470, SheetX, 20), "SCORE", "button_orange", out _);
        const float rowW = 336f;
        float y = 66f;
        qm.JumpScore = HudKit.Row(w, card, "JumpScore", y, rowW, HudPictures.Fence, "Jumps");
        // The += takes effect before the call, so each row gets the new offset: the four rows sit
        // at 66, 124, 182 and 240. Being 52 high by default, they are 6 apart.
        qm.ExcellentScore = HudKit.Row(w, card, "ExcellentScore", y += 58, rowW, "star", "Perfects");
        qm.ExtraScore = HudKit.Row(w, card, "ExtraScore", y += 58, rowW, "coin", "Pickups");
        qm.LevelScore = HudKit.Row(w, card, "LevelScore", y += 58, rowW, "trophy", "Level");
        HudKit.Icon(w, card, "Divider", UiLayout.At(UiAnchor.Top, 0, y + 66, rowW - 20, 3), "white", new Vector4(0.55f, 0.6f, 0.72f, 0.6f)).preserveAspect = false;
        var total = Ui.Panel(w, card, "TotalRow", UiLayout.At(UiAnchor.Top, 0, y + 80, rowW, 70), "button_orange");
        // The bar uses a button picture but is only a background, so it must not catch clicks.
        total.GetComponent<UiImage>()!.raycastTarget = false;
        HudKit.Icon(w, total, "Coin", UiLayout.At(UiAnchor.Left, 10, -3, 52, 52), "coin");
        HudKit.Text(w, total, "Caption", UiLayout.Fill(70, 0, 150, 6), "TOTAL", 30f, TextAlign.MiddleLeft, outline: 2.5f);
        qm.TotalScore = HudKit.Text(w, total, "TotalScore", UiLayout.Fill(70, 0, 18, 6), "", 38f, TextAlign.MiddleRight, outline: 3f);
        qm.AllScoresPanel = card.Hidden();
        return card;
    }

    private static EndStars Success(RaceContext ctx, SceneObject canvas)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var panel = HudKit.Backdrop(w, canvas, "SuccessPanel");
        var card = HudKit.Card(w, panel, "Card", UiLayout.Centered(540, CardH, EndX, 0), "YOU WIN!", "button_green", out _);
        var stars = Stars(w, card);
        // The table starts 40 lower than on the failure card to clear the DOUBLE COINS button,
        // which covers 268 to 338.
        var result = Result(ctx, card, won: true, tableY: 346f);
        // Result leaves the message unset because its text and place differ per panel; each caller
        // supplies it.
        result.message = HudKit.CardText(w, card, "Message", UiLayout.At(UiAnchor.Top, 0, 226, 480, 36), "Mission " + RaceHud.Num(ctx.Mission.Number) + " complete. Great ride!", 25f);

        var dbl = HudKit.Button(w, card, "DblrwrdBtn", UiLayout.At(UiAnchor.Top, 0, 268, 320, 70), "button_orange", "coin", "DOUBLE COINS", 28f);
        dbl.Bind(qm, "WatchVideo");
        qm.DblrwrdBtn = dbl.Object;

        HudKit.Button(w, card, "HomeBtn", UiLayout.At(UiAnchor.BottomLeft, 34, -30, 96, 90), "button_blue", "home", "").Bind(qm, "GotoHome");
        HudKit.Button(w, card, "RetryBtn", UiLayout.At(UiAnchor.BottomLeft, 142, -30, 96, 90), "button_orange", "retry", "").Bind(qm, "RetryQuest");
        qm.nextLevelBtn = HudKit.Button(w, card, "NextBtn", UiLayout.At(UiAnchor.BottomRight, -34, -30, 236, 90), "button_green", "next", "NEXT", 38f)
            .Bind(qm, "NextQuest");
        qm.nextLevelBtn.Object.AddComponent<Pulse>();
        // Only this panel adds to the list; the retry button of the failure panel is not in it.
        ctx.AfterRaceButtons.Add(qm.nextLevelBtn);
        qm.SuccessPanel = panel.Hidden();
        return stars;
    }

    private static EndStars Failure(RaceContext ctx, SceneObject canvas)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var panel = HudKit.Backdrop(w, canvas, "FailurePanel");
        var card = HudKit.Card(w, panel, "Card", UiLayout.Centered(540, CardH, EndX, 0), "RACE LOST", "button_red", out _);
        var stars = Stars(w, card);
        var result = Result(ctx, card, won: false, tableY: 306f);
        // Uses the same laps test as the instruction card, so the hint repeats the rule the player
        // was shown at the start.
        string hint = ctx.Mission.Laps > 0 ? "Finish 1st or 2nd to win the race." : "Meet the jump goals before the finish.";
        result.message = HudKit.CardText(w, card, "Message", UiLayout.At(UiAnchor.Top, 0, 226, 500, 36), hint, 24f);
        HudKit.CardText(w, card, "Tip", UiLayout.At(UiAnchor.Top, 0, 262, 480, 34), ctx.Mission.Laps > 0 ? "Tip: hold FAST when your stamina bar is full." : "Tip: jump while the strip before a fence glows green.", 21f, color: HudKit.SoftInk);
        var home = HudKit.Button(w, card, "HomeBtn", UiLayout.At(UiAnchor.BottomLeft, 34, -30, 96, 90), "button_blue", "home", "").Bind(qm, "GotoHome");
        var retry = HudKit.Button(w, card, "RetryBtn", UiLayout.At(UiAnchor.BottomRight, -34, -30, 330, 90), "button_green", "retry", "TRY AGAIN", 36f)
            .Bind(qm, "RetryQuest");
        // Leaving a lost race is where an interstitial interrupts least.
        home.Object.Add(new ShowInterstitialAd { onButtonClick = true });
        // Both ways out of the lost panel carry the ad component; the buttons of the success panel
        // do not.
        retry.Object.Add(new ShowInterstitialAd { onButtonClick = true });
        retry.Object.AddComponent<Pulse>();
        qm.FailurePanel = panel.Hidden();
        return stars;
    }

    private static void Rate(RaceContext ctx, SceneObject canvas)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var panel = HudKit.Backdrop(w, canvas, "RatePnl");
        var card = HudKit.Card(w, panel, "Card", UiLayout.Centered(560, 390, 0, 10), "ENJOYING THE RIDE?", "button_blue", out _);
        // Offsets run -156, -78, 0, 78, 156, leaving 8 between stars 70 wide. They are decoration:
        // Icon turns off their clicks, and rating goes through the RATE button.
        for (int i = 0; i < 5; i++)
            HudKit.Icon(w, card, "Star" + i, UiLayout.At(UiAnchor.Top, (i - 2) * 78, 70, 70, 70), "star");
        // The sentence is too long for one line of the card, hence the explicit wrap and the
        // taller box.
        HudKit.CardText(w, card, "Ask", UiLayout.At(UiAnchor.Top, 0, 156, 480, 70), "If you like the game, please rate it. It helps us a lot!", 26f).wrap = true;
        HudKit.Button(w, card, "RateBtn", UiLayout.At(UiAnchor.BottomRight, -34, -30, 230, 84), "button_green", "star", "RATE", 36f).Bind(qm, "RateNow");
        var later = HudKit.Button(w, card, "LaterBtn", UiLayout.At(UiAnchor.BottomLeft, 34, -30, 230, 84), "button_blue", "", "NOT NOW", 32f)
            .Bind(qm, "NoToShopOrRate");
        // The autopilot's list gets the declining button, not RATE.
        ctx.AutopilotAnswers.Add(later);
        qm.RatePnl = panel.Hidden();
    }

    /// <summary>
    /// The result under the stars: place and time in one line, and a table of every racer's place and time
    /// (left out on a course ridden alone).
    /// </summary>
    private static ResultTable Result(RaceContext ctx, SceneObject card, bool won, float tableY)
    {
        var w = ctx.World;
        var standings = ctx.Standings;
        // Sits on the card itself; the code below hands it the data and the blank labels it works
        // with.
        var table = card.AddComponent<ResultTable>();
        table.standings = standings;
        table.won = won;
        table.jumpCourse = ctx.Mission.Laps == 0;
        table.missionNumber = ctx.Mission.Number;
        table.playerColour = ctx.PlayerSilks;
        table.playerName = PlayerName(w);
        table.rowColour = HudKit.Ink;
        table.playerRowColour = new Vector4(0.85f, 0.42f, 0.02f, 1f);
        table.headline = HudKit.CardText(w, card, "Place", UiLayout.At(UiAnchor.Top, 0, 186, 500, 40), "", 32f, color: won ? new Vector4(0.1f, 0.5f, 0.15f, 1f) : HudKit.Red);
        foreach (var o in standings.opponents)
        {
            // Standings and context hold the opponents in separate lists, so the index is looked
            // up by object instead of assumed equal. An opponent not found gives -1 and falls back
            // to its object's name and white; so does an index past the end of the names or silks.
            // One entry goes into each list per opponent, which keeps names and colours parallel
            // to standings.opponents.
            int k = ctx.Opponents.IndexOf(o.Object);
            table.names.Add(k >= 0 && k < ctx.OpponentNames.Count ? ctx.OpponentNames[k] : o.Object.Name);
            table.colours.Add(k >= 0 && k < ctx.OpponentSilks.Count ? ctx.OpponentSilks[k] : Vector4.One);
        }
        // Riding alone leaves the rows empty, but the headline and the colours are already set, so
        // the caller still gets a usable table.
        if (standings.opponents.Count == 0) return table;
        const float rowH = 27f, rowW = 440f;
        // The box begins 6 above tableY and the rows 6 inside it, so the first row lands exactly
        // on tableY. Six racers make it 6 * 27 + 12 = 174 high.
        var box = Ui.Panel(w, card, "Standings", UiLayout.At(UiAnchor.Top, 0, tableY - 6, rowW + 20, standings.Racers * rowH + 12), "rounded", new Vector4(0.9f, 0.92f, 0.97f, 1f));
        box.GetComponent<UiImage>()!.raycastTarget = false;
        for (int i = 0; i < standings.Racers; i++)
        {
            var row = Ui.Element(w, box, "Row" + i, UiLayout.At(UiAnchor.TopLeft, 10, 6 + i * rowH, rowW, rowH));
            var r = new ResultTable.Row { root = row };
            r.place = HudKit.CardText(w, row, "Place", UiLayout.At(UiAnchor.Left, 4, 0, 60, rowH), "", 21f, TextAlign.MiddleLeft);
            r.swatch = HudKit.Icon(w, row, "Silks", UiLayout.At(UiAnchor.Left, 70, 0, 20, 20), "circle");
            r.name = HudKit.CardText(w, row, "Name", UiLayout.At(UiAnchor.Left, 100, 0, 210, rowH), "", 21f, TextAlign.MiddleLeft);
            r.time = HudKit.CardText(w, row, "Time", UiLayout.At(UiAnchor.Right, -4, 0, 130, rowH), "", 21f, TextAlign.MiddleRight);
            table.rows.Add(r);
        }
        return table;
    }

    /// <summary>The name typed on the menu's name panel, else the rider picked there, marked as the player.</summary>
    private static string PlayerName(World w)
    {
        // Trimmed first, so a name of blanks counts as none. A name over 14 characters is not cut
        // but passed over for the rider's: " bolt " gives "BOLT (YOU)", 15 letters give the picked
        // rider.
        string typed = Prefs.PlayerName.Get(w).Trim();
        if (typed.Length > 0 && typed.Length <= 14) return typed.ToUpperInvariant() + " (YOU)";
        int rider = Prefs.Player.Get(w);
        var riders = MainMenuScene.RiderNames;
        // A stored index outside the array falls back to the first rider, so RiderNames must hold
        // at least one entry.
        return (rider >= 0 && rider < riders.Length ? riders[rider] : riders[0]) + " (YOU)";
    }

    /// <summary>Three stars at the top of an end panel (the middle one raised), filled when the score sheet shows.</summary>
    private static EndStars Stars(World w, SceneObject card)
    {
        var stars = card.AddComponent<EndStars>();
        for (int i = 0; i < 3; i++)
        {
            // The side stars cover 80 to 180 and the middle one 58 to 182, just above the headline
            // that Result puts at 186.
            float size = i == 1 ? 124 : 100;
            float y = i == 1 ? 58 : 80;
            var slot = HudKit.Icon(w, card, "StarSlot" + i, UiLayout.At(UiAnchor.Top, (i - 1) * 124, y, size, size), "star_empty");
            // A child of its empty slot that fills it, so the two stay aligned if the slot is
            // moved or resized.
            var full = HudKit.Icon(w, slot.Object, "Star", UiLayout.Fill(), "star");
            // Starting above full size makes the star shrink into its slot, where the cards grow
            // from 0.7.
            full.Object.AddComponent<PopOnShow>().from = 2f;
            full.Object.SetActive(false);
            // Added left to right because EndStars lights them by index, and its count of stars is
            // capped at this list's length.
            stars.filled.Add(full);
        }
        return stars;
    }
}
