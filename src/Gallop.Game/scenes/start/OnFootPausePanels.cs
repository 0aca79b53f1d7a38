/*
 * Builds two overlays on one canvas, a pause card and a list of controls, and stores them in the
 * RanchPause that works them. Buttons are bound to that object's methods by name, so renaming
 * Resume, ShowControls, GoToMainMenu or HideControls means changing the strings here too.
 */
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Scenes.Race.Hud;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Start;

/// <summary>The pause panel and the controls list of the scenes played on foot (the ranch, the valley).</summary>
internal static class OnFootPausePanels
{
    public static void Build(World w, string modalName, RanchPause pause, (string Keys, string Action)[] controls)
    {
        var modal = Ui.Canvas(w, modalName, 10);
        var panel = HudKit.Backdrop(w, modal, "PausePanel");
        var card = HudKit.Card(w, panel, "Card", UiLayout.Centered(440, 420, 0, 10), "PAUSED", "button_blue", out _);
        HudKit.Button(w, card, "ResumeBtn", UiLayout.At(UiAnchor.Top, 0, 76, 320, 92), "button_green", "play", "RESUME", 38f).Bind(pause, "Resume");
        HudKit.Button(w, card, "ControlsBtn", UiLayout.At(UiAnchor.Top, 0, 184, 320, 84), "button_orange", "hand", "CONTROLS", 32f).Bind(pause, "ShowControls");
        HudKit.Button(w, card, "MenuBtn", UiLayout.At(UiAnchor.Top, 0, 286, 320, 84), "button_blue", "home", "MAIN MENU", 32f).Bind(pause, "GoToMainMenu");
        pause.panel = panel.Hidden();

        var list = HudKit.Backdrop(w, modal, "ControlsPanel", 0.35f);
        var box = HudKit.Card(w, list, "Card", UiLayout.Centered(680, 580, 0, 14), "CONTROLS", "button_orange", out _);
        // One row per entry, 44 apart and 38 high, which leaves 6 between rows: row 3 starts at 56
        // + 3 * 44 = 188. An empty array gives a list with only its OK button.
        for (int i = 0; i < controls.Length; i++)
        {
            var row = Ui.Panel(w, box, "Row" + i, UiLayout.At(UiAnchor.Top, 0, 56 + i * 44, 620, 38), "rounded", new Vector4(0.86f, 0.89f, 0.96f, 1f));
            row.GetComponent<UiImage>()!.raycastTarget = false;
            // In the 620 wide row the keys end at 620 - 330 = 290 and the action starts at 300, so
            // the columns stay apart.
            HudKit.CardText(w, row, "Keys", UiLayout.Fill(14, 0, 330, 0), controls[i].Keys, 21f, TextAlign.MiddleLeft);
            HudKit.CardText(w, row, "Action", UiLayout.Fill(300, 0, 14, 0), controls[i].Action, 21f, TextAlign.MiddleLeft, HudKit.SoftInk);
        }
        HudKit.Button(w, box, "CloseBtn", UiLayout.At(UiAnchor.Bottom, 0, 26, 220, 72), "button_green", "", "OK", 34f).Bind(pause, "HideControls");
        pause.controlsPanel = list.Hidden();
    }
}
