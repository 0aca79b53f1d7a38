/*
 * Builds the valley's on-screen display on a single canvas and hands back the pieces that change
 * during play. Build lays out the panels, makes the two notices through Notice, then wires the
 * pause button and pause panels to one RanchPause placed on the caller's menu object, not on the
 * canvas. The returned Parts let other components write the attack count and show the notices
 * without searching for them by name.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Frontend;
using Gallop.Game.Presentation;
using Gallop.Game.Scenes.Race.Hud;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Level1;

/// <summary>The valley's screen: the rider's status frame (top left), attacks left under it, the level's name,
/// the keys, creature bars, the aim ring, the pause button and panels.</summary>
internal static class Level1Hud
{
    /// <summary>
    /// Passed to the pause panels as their list of controls. The short key card in Build has its
    /// own wording, so a changed key must be edited in both places.
    /// </summary>
    internal static readonly (string Keys, string Action)[] Controls =
    [
        ("W A S D / arrows", "walk, steer"),
        ("Mouse / right stick", "look around"),
        ("Left Shift / LB", "sprint"),
        ("Space / A", "jump, again in the air"),
        ("Click a marked creature", "attack it (uses one attack)"),
        ("Kangaroo's basket", "health and 3 attacks back"),
        ("F / X,  G / Y", "ride the horse, get off"),
        ("Glowing stones", "save where you fall back to"),
        ("Esc / Start", "pause"),
    ];

    /// <summary>What the rider's components write to: the attacks count and the two notices.</summary>
    internal sealed record Parts(UiText Attacks, SceneObject Fallen, UiText FallenHint, SceneObject LevelUp, UiText LevelUpTitle, UiText LevelUpHint);

    public static Parts Build(World w, SceneObject menuObj)
    {
        var canvas = Ui.Canvas(w, "ValleyCanvas");
        // These three styles are not used by the text helpers below; they go to HealthBarC, which
        // takes them for the level, the health figures and the captions.
        var hpText = new GuiStyle { FontSize = 15, Bold = true, Alignment = TextAlign.MiddleCenter, OutlineWidth = 2f, WordWrap = false };
        var levelText = new GuiStyle { FontSize = 34, Bold = true, Alignment = TextAlign.MiddleCenter, OutlineWidth = 2.5f, WordWrap = false, Color = HudKit.Gold };
        var caption = new GuiStyle { FontSize = 14, Bold = true, Alignment = TextAlign.MiddleCenter, OutlineWidth = 1.5f, WordWrap = false };
        var status = w.CreateObject("StatusBars", canvas);
        status.Add(new HealthBarC { textStyle = levelText, hpTextStyle = hpText, captionStyle = caption, levelBadge = "circle" });

        var attacks = Ui.Panel(w, canvas, "Attacks", UiLayout.At(UiAnchor.TopLeft, 20, 145, 200, 58), "panel_dark");
        // Display-only panels give up raycasts so they do not catch the pointer: attacking is done
        // by clicking on creatures, and a panel in the way would swallow the click.
        attacks.GetComponent<UiImage>()!.raycastTarget = false;
        HudKit.Icon(w, attacks, "Icon", UiLayout.At(UiAnchor.Left, 10, 0, 40, 40), "star", HudKit.Orange);
        HudKit.Text(w, attacks, "Caption", UiLayout.At(UiAnchor.Left, 58, 0, 100, 40), "ATTACKS", 20f, TextAlign.MiddleLeft, outline: 1.5f);
        // The starting "0" is a placeholder until the holder of Parts.Attacks writes the real
        // count.
        var count = HudKit.Text(w, attacks, "Count", UiLayout.At(UiAnchor.Right, -12, 0, 50, 44), "0", 32f, TextAlign.MiddleRight, HudKit.Gold);

        var title = Ui.Panel(w, canvas, "TitleCard", UiLayout.At(UiAnchor.Top, 0, 14, 380, 84), "panel_dark");
        title.GetComponent<UiImage>()!.raycastTarget = false;
        HudKit.Text(w, title, "Name", UiLayout.At(UiAnchor.Top, 0, 6, 360, 44), "WILD VALLEY", 36f, TextAlign.MiddleCenter, HudKit.Green);
        HudKit.Text(w, title, "Hint", UiLayout.At(UiAnchor.Top, 0, 50, 360, 28), "Click a marked wolf or boar!", 19f, TextAlign.MiddleCenter, outline: 1.5f);

        var keys = Ui.Panel(w, canvas, "Keys", UiLayout.At(UiAnchor.BottomLeft, 20, -20, 330, 150), "panel_dark");
        keys.GetComponent<UiImage>()!.raycastTarget = false;
        string[] lines = ["WASD  walk   ·   Shift  sprint", "Click  attack the marked one", "Basket  food and attacks", "F  ride   ·   Esc  pause"];
        // Lines are 32 apart from a top of 12, so the fourth spans 108 to 138 inside the 150-high
        // card. A fifth would end at 170 and need a taller panel.
        for (int i = 0; i < lines.Length; i++)
            HudKit.Text(w, keys, "Line" + i, UiLayout.At(UiAnchor.TopLeft, 18, 12 + i * 32, 300, 30), lines[i], 19f, TextAlign.MiddleLeft, outline: 1.5f);

        // The fallen title is fixed, so its text reference is discarded; only the hint is filled
        // in later. The level-up notice starts with both texts empty and returns both. Its top of
        // 112 clears the title card, which ends at 98.
        var fallen = Notice(w, canvas, "FallenNotice", UiLayout.At(UiAnchor.Center, 0, -70, 460, 120), "YOU FELL!", HudKit.Red, out _, out var fallenHint);
        var levelUp = Notice(w, canvas, "LevelUpNotice", UiLayout.At(UiAnchor.Top, 0, 112, 460, 120), "", HudKit.Gold, out var levelTitle, out var levelHint);

        canvas.Add(new CreatureBarsC());
        canvas.Add(new AimDotC());

        // Created before the button and the panels because both need it. The button finds its
        // action by the string "Pause", so renaming that method would not be caught by the
        // compiler here.
        var pause = menuObj.AddComponent<RanchPause>();
        HudKit.RoundControl(w, canvas, "PauseBtn", UiLayout.At(UiAnchor.TopRight, -18, 16, 84, 84), "button_blue", "pause", "").Bind(pause, "Pause");
        Start.OnFootPausePanels.Build(w, "ValleyModal", pause, Controls);
        // Arguments are positional and several share a type, so swapping the level title and hint,
        // for example, would still compile.
        return new Parts(count, fallen, fallenHint, levelUp, levelTitle, levelHint);
    }

    /// <summary>A hidden dark card with a big coloured title over a line of hint, popping in when shown.</summary>
    private static SceneObject Notice(World w, SceneObject canvas, string name, UiLayout at, string title, Vector4 colour, out UiText titleText, out UiText hint)
    {
        var card = Ui.Panel(w, canvas, name, at, "panel_dark");
        card.GetComponent<UiImage>()!.raycastTarget = false;
        card.AddComponent<PopOnShow>().from = 0.7f;
        titleText = HudKit.Text(w, card, "Title", UiLayout.At(UiAnchor.Top, 0, 8, 440, 60), title, 48f, TextAlign.MiddleCenter, colour);
        hint = HudKit.Text(w, card, "Hint", UiLayout.At(UiAnchor.Top, 0, 72, 440, 34), "", 21f, TextAlign.MiddleCenter, outline: 1.5f);
        // Hidden last, once the texts exist. The returned references can be filled while the card
        // is inactive, and activating it is what shows it.
        card.SetActive(false);
        return card;
    }
}
