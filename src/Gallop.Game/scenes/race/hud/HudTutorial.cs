using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Presentation;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race.Hud;

/// <summary>The tutorial overlay: a hand at each real control in turn, an info card with the words, next and skip.</summary>
internal static class HudTutorial
{
    public static IReadOnlyList<string> Texts { get; } =
    [
        "Hold the arrows (or A / D) to steer your horse left and right.",
        "Tap JUMP (or Space) while the strip before a fence glows green: you clear the bars for a PERFECT!",
        "Hold FAST (or P) to gallop harder. It burns stamina: watch the green bar!",
        "Hold SLOW (or E) to ease off and let your horse get its breath back.",
        "Need a break? Tap pause (or Esc) at any time.",
    ];

    public static void Build(RaceContext ctx, SceneObject canvas, RaceHud.HudRefs hud)
    {
        var w = ctx.World;
        var qm = ctx.Quest;
        var panel = Ui.Element(w, canvas, "TutorialPnl", UiLayout.Fill());

        // Up in the sky under the progress bar: the horse and the track ahead stay in view.
        var info = Ui.Panel(w, panel, "InfoPnl", UiLayout.Centered(640, 196, 0, -178));
        info.AddComponent<PopOnShow>().from = 0.85f;
        var band = HudKit.Icon(w, info, "Ribbon", UiLayout.At(UiAnchor.Top, 0, -24, 340, 62), "button_blue");
        band.preserveAspect = false;
        HudKit.Text(w, band.Object, "Title", UiLayout.Fill(8, 2, 8, 8), "HOW TO RIDE", 32f, outline: 3f);
        var text = HudKit.CardText(w, info, "Discription", UiLayout.Fill(30, 44, 30, 80), "", 25f);
        text.wrap = true;
        var next = HudKit.Button(w, info, "NextBtn", UiLayout.At(UiAnchor.BottomRight, -24, -18, 190, 64), "button_green", "next", "NEXT", 30f);
        next.Object.AddComponent<Pulse>();
        var skip = HudKit.Button(w, info, "SkipBtn", UiLayout.At(UiAnchor.BottomLeft, 24, -18, 150, 64), "button", "", "SKIP", 28f);
        var skipText = skip.Object.FindDescendant("Text")?.GetComponent<UiText>();
        if (skipText != null)
        {
            skipText.color = HudKit.SoftInk;
            skipText.outlineWidth = 0f;
            skipText.shadowOffset = Vector2.Zero;
        }

        var tut = panel.AddComponent<Tutorial>();
        tut.InfoPnl = info;
        tut.Discription = text;
        next.Bind(tut, "Next");
        skip.Bind(tut, "skipTutorial");

        // Hands point at the controls' on-screen places (the controls live in their own panels).
        var pauseRect = qm.pauseBtn!.Object.GetComponent<UiRect>()!.ReferenceRect;
        tut.ins = new List<BtnsInfo>
        {
            Step(w, panel, hud.Steer, Texts[0], Above(hud.Steer)),
            Step(w, panel, qm.JumpBtn!, Texts[1], Above(qm.JumpBtn!)),
            Step(w, panel, hud.Faster, Texts[2], Above(hud.Faster)),
            Step(w, panel, hud.Slower, Texts[3], Above(hud.Slower)),
            Step(w, panel, PauseHint(w, panel, pauseRect), Texts[4], new Vector2(pauseRect.X + pauseRect.Width * 0.5f, pauseRect.Y + pauseRect.Height + 56), up: true),
        };
        qm.TutorialPnl = panel;
        // The autopilot walks through the steps like a player would; skip is its fallback.
        ctx.AutopilotAnswers.Add(next);
        ctx.AutopilotAnswers.Add(skip);
        panel.SetActive(false);
    }

    /// <summary>
    /// A ring round the pause button for the last step. The button itself is never one of the steps' controls,
    /// which the tutorial hides until their step: the race can be paused (Escape) all through the tutorial.
    /// </summary>
    private static SceneObject PauseHint(World w, SceneObject panel, RectF at)
    {
        var ring = HudKit.Icon(w, panel, "PauseHint", UiLayout.At(UiAnchor.TopLeft, at.X - 10, at.Y - 10, at.Width + 20, at.Height + 20), "circle", new Vector4(1f, 0.84f, 0.25f, 0.45f));
        ring.raycastTarget = false;
        ring.preserveAspect = false;
        return ring.Object;
    }

    private static Vector2 Above(SceneObject control)
    {
        var r = control.GetComponent<UiRect>()!.ReferenceRect;
        return new Vector2(r.X + r.Width * 0.5f, r.Y - 56);
    }

    private static BtnsInfo Step(World w, SceneObject panel, SceneObject control, string text, Vector2 at, bool up = false)
    {
        var hand = HudKit.Icon(w, panel, "Hand_" + control.Name, UiLayout.At(UiAnchor.TopLeft, at.X - 48, at.Y - 48, 96, 96),
            up ? "hand" : HudPictures.HandDown);
        var bob = hand.Object.AddComponent<HandBob>();
        bob.direction = up ? new Vector2(0, -1) : new Vector2(0, 1);
        hand.Object.SetActive(false);
        return new BtnsInfo { Obj = control, animatedHand = hand.Object, info = text };
    }
}
