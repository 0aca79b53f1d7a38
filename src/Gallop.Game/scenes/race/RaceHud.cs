/*
 * Builds the race screen's object tree under one canvas and hands the resulting texts, buttons and
 * panels to the mission manager, whose fields are the main link between the screen and the race.
 * The steps run in a fixed order because later ones read what earlier ones leave behind: the score
 * panel must exist before the progress bar is built, and the controls before the tutorial. Panels
 * and banners that do not belong on screen from the start are created switched off, with a
 * reference kept so they can be shown later. Small components attached along the way handle
 * popping texts, the sliding tray, held buttons and the board of place and times.
 */
using System.Globalization;
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Game.Presentation;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Race.Hud;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// The race screen: goals tray, counters, progress bar and pause button along the top; countdown and banners in
/// the middle; riding controls and gauges along the bottom; the tutorial overlay; and every panel of the mission
/// (instructions, pause, rate-us, success, failure, score sheet). Fills every screen field of the mission manager.
/// </summary>
public static class RaceHud
{
    /// <summary>
    /// Needs a context whose Mission, Quest, Mount, PlayerRoot and Standings are already filled.
    /// RaceScene.Build therefore calls this after the mount, the opponents and the standings are
    /// built, and adds the mission manager to its object only afterwards.
    /// </summary>
    public static void Build(RaceContext ctx)
    {
        HudPictures.RegisterIn(ctx.World.Pictures);
        var w = ctx.World;
        var qm = ctx.Quest;
        var canvas = Ui.Canvas(w, "RaceScreen");
        var hud = new HudRefs();

        BuildScorePanel(ctx, canvas, hud);
        BuildCentre(ctx, canvas);
        BuildControls(ctx, canvas, hud);
        // Reads qm.ScorePanel, which BuildScorePanel sets; moved above that call it would be
        // handed null, and the "!" would only silence the warning.
        RaceProgressBar.Build(ctx, qm.ScorePanel!);
        // The pause button is a child of this hidden group, so showing the group is what brings
        // the button on screen.
        qm.GameBtns = Ui.Element(w, canvas, "GameBtns", UiLayout.Fill()).Hidden();
        qm.pauseBtn = HudKit.RoundControl(w, qm.GameBtns, "PauseBtn", UiLayout.At(UiAnchor.TopRight, -18, 16, 84, 84), "button_blue", "pause", "")
            .Bind(qm, "Pause");
        canvas.AddComponent<KeyShortcut>().button = qm.pauseBtn;
        // Escape pauses; the focus never rests on the button, where Enter or the pad's A (jump) would press it.
        qm.pauseBtn.navigable = false;
        canvas.AddComponent<PauseOnFocusLoss>().pauseButton = qm.pauseBtn;

        // Takes the steering and speed controls from hud, so it has to follow BuildControls.
        HudTutorial.Build(ctx, canvas, hud);
        HudPanels.Build(ctx, canvas);
        HudReplay.Build(ctx, canvas);
        ctx.PlayerRoot.AddComponent<GamePlay>();
    }

    /// <summary>Controls the tutorial points at, kept while the screen is built.</summary>
    internal sealed class HudRefs
    {
        /// <summary>
        /// Null until BuildControls assigns them, despite the non-null types. Steer is the element
        /// holding both arrows, while the other two are the objects of single buttons.
        /// </summary>
        public SceneObject Steer = null!, Faster = null!, Slower = null!;
    }

    /// <summary>
    /// The invariant culture keeps the number's format the same whatever the device's regional
    /// settings.
    /// </summary>
    internal static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    // ---- top: goals tray and counters ----

    private static void BuildScorePanel(RaceContext ctx, SceneObject canvas, HudRefs hud)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var m = ctx.Mission;
        var score = Ui.Element(w, canvas, "ScorePanel", UiLayout.Fill());
        qm.ScorePanel = score;

        // Goals tray: slides out to the left and back on its tab. Rows the mission has no use for stay hidden
        // (the mission manager itself hides the jump rows only when the race starts).
        bool laps = m.Laps > 0, jumps = m.ObstaclesToJumps != 0;
        const float trayW = 300f, rowH = 46f, gap = 6f, pad = 10f;
        // A lap goal takes one row and a jump goal two, for jumps and perfects. With both, 3 rows
        // give a height of 20 + 138 + 12 = 170; with laps alone it is 66. The minimum of one row
        // keeps the height sensible even for a tray that ends up hidden, since BuildBoard still
        // positions the place panel from it.
        int rows = Math.Max(1, (laps ? 1 : 0) + (jumps ? 2 : 0));
        float trayH = pad * 2 + rows * rowH + (rows - 1) * gap;
        const float trayX = 16f;
        var tray = Ui.Panel(w, score, "GoalsTray", UiLayout.At(UiAnchor.TopLeft, trayX, 16, trayW, trayH), "panel_dark");
        int next = 0;
        UiText TrayRow(string name, bool shown, string icon)
        {
            // Only shown rows advance the counter, so hidden ones leave no gap. In a mission with
            // jumps but no laps, the lap row sits unseen at index 0, the jump row takes index 0 at
            // y 10, and the perfects row index 1 at 10 + 52 = 62.
            int index = shown ? next++ : 0;
            var row = Ui.Element(w, tray, name, UiLayout.At(UiAnchor.TopLeft, pad, pad + index * (rowH + gap), trayW - pad * 2, rowH));
            HudKit.Icon(w, row, "Icon", UiLayout.At(UiAnchor.Left, 0, 0, rowH, rowH), icon);
            row.SetActive(shown);
            // The text is returned for hidden rows too, so the mission manager's count fields are
            // set whatever the goals are.
            return HudKit.Text(w, row, "Value", UiLayout.Fill(rowH + 10, 0, 0, 0), "", 30f, TextAlign.MiddleLeft, outline: 2.5f);
        }
        // The order of the three TrayRow calls is the order of the rows from top to bottom.
        qm.LapsCountText = TrayRow("LapsRow", laps, "flag");
        qm.LapsCountText.text = "Laps: 1 \\ " + Num(m.Laps);
        qm.JumpCountText = TrayRow("JumpsBox", jumps, HudPictures.Fence);
        qm.JumpCountText.text = "Jumps: 0\\" + Num(m.ObstaclesToJumps);
        qm.ExcellentCountText = TrayRow("PerfectsBox", jumps, "star");
        qm.ExcellentCountText.text = "Perfects: 0\\" + Num(m.ExcellentsToAchieve);
        if (!laps && !jumps) tray.SetActive(false);

        var slideAnim = tray.AddComponent<AnimationController>();
        slideAnim.AddState("Idle", 1f, loop: true);
        slideAnim.AddState(questOpenClose.SlideOut, 0.45f, loop: false);
        slideAnim.AddState(questOpenClose.SlideIn, 0.45f, loop: false);
        slideAnim.DefaultState = "Idle";
        var slide = tray.AddComponent<TraySlide>();
        slide.anim = slideAnim;
        slide.shownX = trayX;
        // At -300 the 300-wide tray lies just beyond the left edge of the screen. The tab sticks
        // out 40 past the tray's right side, so it stays visible and can bring the tray back.
        slide.hiddenX = -trayW;
        // The tab is capped at 70 high and shrinks with a short tray: one row gives 66 - 12 = 54,
        // two rows already reach the cap.
        var tab = Ui.Panel(w, tray, "Tab", UiLayout.At(UiAnchor.Right, 40, 0, 40, Math.Min(trayH - 12, 70)), "panel_dark");
        var tabBtn = Ui.Button(w, tab, "SlideBtn", UiLayout.Fill(4, 10, 4, 10), "", "arrow_left");
        tabBtn.navigable = false; // a view toggle, not a choice: Space and the pad's A jump
        tabBtn.Image!.preserveAspect = true;
        var oc = tray.AddComponent<questOpenClose>();
        oc.openCloseBtn = tabBtn;
        oc.questTray = new List<string> { "arrow_left", "arrow_right" };
        tabBtn.Bind(oc, "OpenClose");

        BuildBoard(ctx, score, trayX, trayH);

        // Coins and boosts, beside the pause button.
        qm.ExtraCoinsText = Ui.Counter(w, score, "Coins", UiLayout.At(UiAnchor.TopRight, -118, 20, 158, 54), "coin", "0", 32f);
        qm.BoostsText = Ui.Counter(w, score, "Boosts", UiLayout.At(UiAnchor.TopRight, -118, 84, 158, 54), HudPictures.Bolt, "0", 32f);
        foreach (var t in new[] { qm.ExtraCoinsText, qm.BoostsText })
        {
            t.outlineWidth = 2.5f;
            t.outlineColor = HudKit.DarkOutline;
            t.Object.AddComponent<PopOnShow>().onTextChange = true;
            t.Object.GetComponent<PopOnShow>()!.from = 1.35f;
        }
    }

    /// <summary>Place under the goals tray; race clock, lap and best lap under the coins, as racing games show them.</summary>
    private static void BuildBoard(RaceContext ctx, SceneObject score, float trayX, float trayH)
    {
        var w = ctx.World;
        RaceTexts.Warm();
        var board = score.AddComponent<RaceBoard>();
        board.standings = ctx.Standings;

        // Sits 12 below the tray, whose top is at 16: a three-row tray of 170 puts it at y 198. A
        // tray hidden for want of goals still counts as one row, giving y 94.
        var pos = Ui.Panel(w, score, "PlacePanel", UiLayout.At(UiAnchor.TopLeft, trayX, 16 + trayH + 12, 220, 96), "panel_dark");
        pos.GetComponent<UiImage>()!.raycastTarget = false;
        HudKit.Text(w, pos, "Caption", UiLayout.At(UiAnchor.TopLeft, 16, 6, 120, 22), "POSITION", 17f, TextAlign.MiddleLeft, outline: 2f);
        board.placeText = HudKit.Text(w, pos, "Place", UiLayout.At(UiAnchor.TopLeft, 8, 24, 116, 66), "1st", 56f, TextAlign.MiddleRight, HudKit.Gold, outline: 4f);
        board.fieldText = HudKit.Text(w, pos, "Field", UiLayout.At(UiAnchor.TopLeft, 130, 36, 84, 50), "/ 1", 34f, TextAlign.MiddleLeft, outline: 3f);
        board.placeText.Object.AddComponent<PopOnShow>().onTextChange = true;
        // A course ridden alone has no place to show.
        pos.SetActive(ctx.Standings.opponents.Count > 0);

        // One lap or none: a lap clock would only repeat the race clock.
        bool laps = ctx.Mission.Laps > 1;
        // Starts 12 below the boosts counter, which ends at 84 + 54 = 138. The height has room for
        // three lines, or for the race clock alone.
        var clock = Ui.Panel(w, score, "ClockPanel", UiLayout.At(UiAnchor.TopRight, -18, 150, 262, laps ? 132 : 58), "panel_dark");
        clock.GetComponent<UiImage>()!.raycastTarget = false;
        // The value box starts 4 higher than its caption and is 8 taller, so both are centred on y
        // + 18 and line up despite their different text sizes.
        UiText Line(string name, string caption, float y, float size, Vector4 color)
        {
            HudKit.Text(w, clock, name + "Caption", UiLayout.At(UiAnchor.TopLeft, 14, y, 80, 36), caption, 18f, TextAlign.MiddleLeft, outline: 2f);
            return HudKit.Text(w, clock, name, UiLayout.At(UiAnchor.TopRight, -14, y - 4, 160, 44), "0:00.0", size, TextAlign.MiddleRight, color, outline: 3f);
        }
        board.timeText = Line("RaceTime", "TIME", 8, 36f, Vector4.One);
        // Without laps to time, lapText and bestText stay unassigned, so code using them has to
        // allow for that.
        if (!laps) return;
        board.lapText = Line("LapTime", "LAP", 52, 26f, new Vector4(0.85f, 0.9f, 1f, 1f));
        board.bestText = Line("BestLap", "BEST", 88, 26f, HudKit.Green);
        // Replaces the zero time that Line puts in, which would read as a best lap of 0:00.0
        // before any lap is finished.
        board.bestText.text = "-:--.-";
    }

    // ---- middle: countdown and banners ----

    private static void BuildCentre(RaceContext ctx, SceneObject canvas)
    {
        var w = ctx.World;
        var qm = ctx.Quest;

        // High in the sky above the stalls, clear of the horse and jockey.
        var counter = HudKit.Text(w, canvas, "Counter", UiLayout.Centered(180, 180, 0, -200), "3", 120f, color: HudKit.Gold, outline: 6f);
        // The image shares the text's object, so the disc shows, hides and pops together with the
        // number. It is no raycast target, which keeps it from catching presses.
        var ring = counter.Object.AddComponent<UiImage>();
        ring.picture = "circle";
        ring.color = new Vector4(0.05f, 0.07f, 0.18f, 0.55f);
        ring.raycastTarget = false;
        counter.shadowOffset = new Vector2(0, 6);
        var pop = counter.Object.AddComponent<PopOnShow>();
        pop.onTextChange = true;
        pop.from = 1.8f;
        pop.duration = 0.35f;
        counter.Object.Add(new AudioSource { clip = SoundLibrary.Get("beep") });
        qm.CounterText = counter.Hidden();

        var go = HudKit.Text(w, canvas, "GoBanner", UiLayout.Centered(420, 180, 0, -200), "GO!", 130f, color: HudKit.Green, outline: 7f);
        go.shadowOffset = new Vector2(0, 6);
        go.Object.AddComponent<PopOnShow>().from = 0.3f;
        go.Object.SetActive(false);
        // StartFlash goes on the canvas because the banner it controls starts switched off.
        canvas.AddComponent<StartFlash>().banner = go.Object;

        var lap = HudKit.Text(w, canvas, "LapBanner", UiLayout.Centered(440, 92, 0, -170), "Lap 2", 54f, outline: 4f);
        var lapBack = lap.Object.AddComponent<UiImage>();
        lapBack.picture = "button_orange";
        lapBack.raycastTarget = false;
        lap.Object.AddComponent<PopOnShow>().from = 0.4f;
        qm.LapCompletedText = lap.Hidden();

        var perfect = HudKit.Text(w, canvas, "PerfectBanner", UiLayout.Centered(560, 150, 0, -95), "PERFECT!", 84f, color: HudKit.Gold, outline: 6f);
        var glow = perfect.Object.AddComponent<UiImage>();
        glow.picture = "glow";
        glow.color = new Vector4(1f, 0.85f, 0.3f, 0.75f);
        glow.raycastTarget = false;
        perfect.Object.AddComponent<PopOnShow>().from = 0.3f;
        perfect.Object.Add(new AudioSource { clip = SoundLibrary.Get("perfect"), volume = 0.9f });
        qm.PerfectPnlText = perfect.Hidden();

        // Shares its centre with the "PERFECT!" banner, so the two would overlap if shown at the
        // same time.
        var knocked = HudKit.Text(w, canvas, "KnockedBanner", UiLayout.Centered(520, 120, 0, -95), "KNOCKED!", 70f, color: new Vector4(1f, 0.42f, 0.32f, 1f), outline: 6f);
        knocked.Object.AddComponent<PopOnShow>().from = 1.6f;
        qm.KnockedPnlText = knocked.Hidden();

        var floating = HudKit.Text(w, canvas, "FloatingText", UiLayout.Centered(220, 70, 110, 80), QuestManager.CoinRewardText, 50f, color: HudKit.Gold, outline: 4.5f);
        var fpop = floating.Object.AddComponent<PopOnShow>();
        fpop.from = 0.4f;
        fpop.rise = 50f;
        qm.FloatingText = floating.Hidden();
    }

    // ---- bottom: riding controls and gauges ----

    private static void BuildControls(RaceContext ctx, SceneObject canvas, HudRefs hud)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var controls = Ui.Element(w, canvas, "ControlPanel", UiLayout.Fill());
        qm.ControlPanel = controls;

        var steer = Ui.Element(w, controls, "Steer", UiLayout.At(UiAnchor.BottomLeft, 24, -24, 290, 136));
        // Both arrows drive the same horizontal axis, left with -1 and right with 1.
        Hold(HudKit.RoundControl(w, steer, "SteerLeft", UiLayout.At(UiAnchor.Left, 0, 0, 136, 136), "button_blue", "arrow_left", ""),
            HoldTarget.Axis, InputFacade.Horizontal, -1f);
        Hold(HudKit.RoundControl(w, steer, "SteerRight", UiLayout.At(UiAnchor.Right, 0, 0, 136, 136), "button_blue", "arrow_right", ""),
            HoldTarget.Axis, InputFacade.Horizontal, 1f);
        hud.Steer = steer;

        var jump = HudKit.RoundControl(w, controls, "JumpBtn", UiLayout.At(UiAnchor.BottomRight, -24, -24, 156, 156), "button_orange", "arrow_up", "JUMP");
        Hold(jump, HoldTarget.Button, InputFacade.Jump, 0f);
        qm.JumpBtn = jump.Object;

        // The offsets run leftwards from the corner: the jump button ends at 24 + 156 = 180, this
        // one starts at 196 and ends at 308, and the slow button starts at 320.
        var faster = HudKit.RoundControl(w, controls, "SpeedUpBtn", UiLayout.At(UiAnchor.BottomRight, -196, -24, 112, 112), "button_green", HudPictures.Faster, "FAST");
        Hold(faster, HoldTarget.Key, "", 0f, Key.P);
        hud.Faster = faster.Object;
        var slower = HudKit.RoundControl(w, controls, "SlowDownBtn", UiLayout.At(UiAnchor.BottomRight, -320, -24, 112, 112), "button_red", HudPictures.Slower, "SLOW");
        Hold(slower, HoldTarget.Key, "", 0f, Key.E);
        hud.Slower = slower.Object;

        // Gauges between the steering and the speed buttons.
        var gauges = Ui.Panel(w, controls, "Gauges", UiLayout.At(UiAnchor.Bottom, -20, -24, 330, 100), "panel_dark");
        gauges.GetComponent<UiImage>()!.raycastTarget = false;
        // The bar lies 15 below y and is 22 high, so the calls with y 10 and 54 fill 25 to 47 and
        // 69 to 91 within the panel's 100.
        UiImage Gauge(string name, float y, string icon, string caption, Vector4 color, float value)
        {
            HudKit.Icon(w, gauges, name + "Icon", UiLayout.At(UiAnchor.TopLeft, 12, y, 36, 36), icon);
            HudKit.Text(w, gauges, name + "Caption", UiLayout.At(UiAnchor.TopLeft, 56, y - 6, 200, 22), caption, 17f, TextAlign.MiddleLeft, outline: 2f);
            return Ui.Gauge(w, gauges, name, UiLayout.At(UiAnchor.TopLeft, 56, y + 15, 258, 22), color, value);
        }
        var gaugeCtl = gauges.AddComponent<StaminaAndSpeedController>();
        gaugeCtl.StaminaBar = Gauge("StaminaBar", 10, HudPictures.Heart, "STAMINA", HudKit.Green, 1f);
        // The speed bar starts at the share of top speed that runSpeed stands for, for example 6
        // of 12 gives 0.5. A top speed of zero gives an empty bar instead of a division by zero.
        float cruise = ctx.Mount.MaxRunSpeed > 0f ? ctx.Mount.runSpeed / ctx.Mount.MaxRunSpeed : 0f;
        gaugeCtl.SpeedBar = Gauge("SpeedBar", 54, HudPictures.Faster, "SPEED", HudKit.Orange, cruise);

        // Switched off once everything is in place; the mission manager holds the panel through
        // qm.ControlPanel.
        controls.SetActive(false);
    }

    /// <summary>
    /// Copies every value whatever the target, so callers pass "" or 0 for what their kind of
    /// control does not need. The steering and jump buttons also carry the default Key.P, which
    /// makes target the field that tells the kinds apart.
    /// </summary>
    private static void Hold(UiButton b, HoldTarget target, string name, float axis, Key key = Key.P)
    {
        var h = b.Object.AddComponent<HoldControl>();
        h.button = b;
        h.target = target;
        h.inputName = name;
        h.axisValue = axis;
        h.key = key;
    }
}
