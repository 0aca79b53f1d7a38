/*
 * Builds the ranch screen in one pass and hands back its pause component. Build makes a canvas,
 * hangs the cards, gauges and buttons on it, and wires them to RanchPause on the menu object and
 * to RunWalkButtons and RanchGauges on the canvas. RanchGauges gets its panels, foot bar and hint
 * texts near the end, once they exist. No state stays in this class between calls; the components
 * hold the references.
 */
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Race.Hud;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Start;

/// <summary>The ranch's screen: its name and what to do, the keys, the gauges, the pause button and panels.</summary>
internal static class RanchHud
{
    /// <summary>Keys and what they do, as the controls panel lists them.</summary>
    internal static readonly (string Keys, string Action)[] Controls =
    [
        ("W A S D / arrows", "walk, steer"),
        ("Mouse / right stick", "look around"),
        ("Left Shift / LB", "sprint"),
        ("Space / A", "jump, again in the air"),
        ("F / X", "ride the horse in front"),
        ("G / Y", "get off"),
        ("P / RT,  E / LT", "faster, slower"),
        ("R", "run or walk pace"),
        ("H", "call your foal"),
        ("Esc / Start", "pause"),
    ];

    /// <summary>
    /// Serves both as the text first drawn and as RanchGauges.footHint, so the opening hint and the
    /// one handed over for walking cannot drift apart.
    /// </summary>
    private const string FootHint = "Walk up to a horse and ride!";

    /// <summary>
    /// firstMount only sets the opening value of the speed bar and may be null. Each call makes a
    /// new canvas and adds another RanchPause to menuObj.
    /// </summary>
    public static RanchPause Build(World w, SceneObject menuObj, MountControllerC? firstMount)
    {
        HudPictures.RegisterIn(w.Pictures);
        var canvas = Ui.Canvas(w, "RanchCanvas");

        var title = Ui.Panel(w, canvas, "TitleCard", UiLayout.At(UiAnchor.TopLeft, 20, 18, 430, 112), "panel_dark");
        // The card is only for reading, so it must not catch pointer hits meant for what lies
        // behind it; the other plain panels do the same.
        title.GetComponent<UiImage>()!.raycastTarget = false;
        HudKit.Icon(w, title, "Badge", UiLayout.At(UiAnchor.Left, 12, 0, 88, 88), "circle", HudKit.Gold);
        HudKit.Icon(w, title, "Horse", UiLayout.At(UiAnchor.Left, 20, -2, 72, 72), "horse_head", Ui.Ink);
        HudKit.Text(w, title, "Name", UiLayout.At(UiAnchor.TopLeft, 112, 12, 300, 50), "THE RANCH", 40f, TextAlign.MiddleLeft, HudKit.Gold);
        var hint = HudKit.Text(w, title, "Hint", UiLayout.At(UiAnchor.TopLeft, 114, 62, 310, 36), FootHint, 22f, TextAlign.MiddleLeft, outline: 2f);

        var keys = Ui.Panel(w, canvas, "Keys", UiLayout.At(UiAnchor.BottomLeft, 20, -20, 340, 150), "panel_dark");
        keys.GetComponent<UiImage>()!.raycastTarget = false;
        // Written by hand apart from Controls, so a changed key has to be edited in both. Rows are
        // 32 apart: the fourth starts at 12 + 3 * 32 = 108 and ends at 138, inside the 150-high
        // panel, while a fifth would end at 170.
        string[] lines = ["WASD  walk   ·   Shift  sprint", "Space  jump, twice in the air", "F  ride   ·   G  get off   ·   R  pace", "H  foal   ·   Esc  pause"];
        for (int i = 0; i < lines.Length; i++)
            HudKit.Text(w, keys, "Line" + i, UiLayout.At(UiAnchor.TopLeft, 18, 12 + i * 32, 310, 30), lines[i], 19f, TextAlign.MiddleLeft, outline: 1.5f);

        var pause = menuObj.AddComponent<RanchPause>();
        // The handler is named by a string, so renaming Pause on RanchPause means changing it here
        // too.
        HudKit.RoundControl(w, canvas, "PauseBtn", UiLayout.At(UiAnchor.TopRight, -18, 16, 84, 84), "button_blue", "pause", "").Bind(pause, "Pause");

        // The mount's gauges, as in a race, bottom right while riding; the rider's own stamina bar there on foot.
        var gauges = Ui.Panel(w, canvas, "Gauges", UiLayout.At(UiAnchor.BottomRight, -20, -20, 330, 100), "panel_dark");
        gauges.GetComponent<UiImage>()!.raycastTarget = false;
        // Lays out one row from its top y: icon at the left, caption above the bar. The bar ends
        // at y + 37, so the rows at 10 and 54 end at 47 and 91, within the 100-high panel.
        UiImage Gauge(SceneObject panel, string name, float y, string icon, string caption, Vector4 color, float value)
        {
            HudKit.Icon(w, panel, name + "Icon", UiLayout.At(UiAnchor.TopLeft, 12, y, 36, 36), icon);
            HudKit.Text(w, panel, name + "Caption", UiLayout.At(UiAnchor.TopLeft, 56, y - 6, 200, 22), caption, 17f, TextAlign.MiddleLeft, outline: 2f);
            return Ui.Gauge(w, panel, name, UiLayout.At(UiAnchor.TopLeft, 56, y + 15, 258, 22), color, value);
        }
        var gaugeCtl = gauges.AddComponent<StaminaAndSpeedController>();
        gaugeCtl.StaminaBar = Gauge(gauges, "StaminaBar", 10, HudPictures.Heart, "STAMINA", HudKit.Green, 1f);
        // Speed as a share of the top speed, such as 9 / 15 = 0.6 for a horse from
        // RanchMountPrefab. With no mount, or a top speed of zero, the same 0.6 is used and the
        // division is skipped.
        float cruise = firstMount != null && firstMount.MaxRunSpeed > 0f ? firstMount.runSpeed / firstMount.MaxRunSpeed : 0.6f;
        gaugeCtl.SpeedBar = Gauge(gauges, "SpeedBar", 54, HudPictures.Faster, "SPEED", HudKit.Orange, cruise);
        // Starts hidden, like the foot panel below, because both sit in the same corner and would
        // cover each other.
        gauges.SetActive(false);

        var foot = Ui.Panel(w, canvas, "FootStamina", UiLayout.At(UiAnchor.BottomRight, -20, -20, 330, 58), "panel_dark");
        foot.GetComponent<UiImage>()!.raycastTarget = false;
        var footBar = Gauge(foot, "SprintBar", 10, HudPictures.Heart, "SPRINT", HudKit.Blue, 1f);
        foot.SetActive(false);
        // Run or walk pace for the rider's stride, above the gauges; R presses the one showing.
        var pace = canvas.AddComponent<RunWalkButtons>();
        // A full-size holder lets both pace buttons be hidden together through footButtons, while
        // RunWalkButtons stays active on the canvas.
        var paceButtons = Ui.Element(w, canvas, "Pace", UiLayout.Fill());
        var runBtn = HudKit.RoundControl(w, paceButtons, "RunBtn", UiLayout.At(UiAnchor.BottomRight, -20, -132, 96, 96), "button_green", HudPictures.Faster, "RUN").Bind(pace, "Run");
        var walkBtn = HudKit.RoundControl(w, paceButtons, "WalkBtn", UiLayout.At(UiAnchor.BottomRight, -20, -132, 96, 96), "button_blue", HudPictures.Slower, "WALK").Bind(pace, "Walk");
        pace.runBtn = runBtn.Object;
        pace.walkBtn = walkBtn.Object;
        // Both buttons fill the same rectangle, so just one may show; RUN is the one showing at
        // the start.
        walkBtn.Object.SetActive(false);
        // Sits on the canvas and not on a panel it is given, so hiding those panels does not
        // switch it off.
        var g = canvas.AddComponent<RanchGauges>();
        g.mountGauges = gauges;
        g.footButtons = paceButtons;
        g.footPanel = foot;
        g.footBar = footBar;
        g.hint = hint;
        g.footHint = FootHint;
        g.ridingHint = "Ride on and jump the fences!";

        OnFootPausePanels.Build(w, "RanchModal", pause, Controls);
        return pause;
    }
}
