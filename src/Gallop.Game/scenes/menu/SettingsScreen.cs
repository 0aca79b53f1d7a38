/*
 * Builds the settings screen as one canvas whose widgets are wired to a single SettingsMenu
 * component, and returns that component with the screen still hidden. Build puts the sound, screen
 * and play options down the left and a grid of RemapSlot buttons down the right. Stepper and
 * Toggle each lay out one left-hand row, bind its buttons to menu methods by name, and return the
 * text that Build stores in the menu. Positions are fixed numbers inside a 1200 by 610 box, so a
 * new row has to be checked against what lies below it.
 */
using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Menu;

/// <summary>The settings screen, over whatever opened it (the main menu, the race's pause panel).</summary>
internal static class SettingsScreen
{
    /// <summary>
    /// Sets the rows of the controls grid from top to bottom; the enum names also become part of
    /// the element names. Rows start at 104 and are 54 apart, so the sixth ends at 374 + 50 = 424,
    /// just above the reset button at 436. A seventh would run into that button.
    /// </summary>
    private static readonly GameAction[] Actions =
        [GameAction.SteerLeft, GameAction.SteerRight, GameAction.SpeedUp, GameAction.SlowDown, GameAction.Jump, GameAction.Pause];

    public static SettingsMenu Build(World w, int sortOrder = 30)
    {
        MenuPictures.RegisterGearIn(w.Pictures);
        w.GetSystem<GameSettings>();
        var canvas = Ui.Canvas(w, "SettingsCanvas", sortOrder);
        var root = Ui.Element(w, canvas, "Settings", UiLayout.Fill());
        var menu = root.AddComponent<SettingsMenu>();
        menu.panel = root;
        Ui.Image(w, root, "Dim", UiLayout.Fill(), "white", MenuUi.Dim with { W = 0.75f }, preserveAspect: false).Object.GetComponent<UiRect>()!.fillWindow = true;
        var box = Ui.Panel(w, root, "Box", UiLayout.Centered(1200, 610, 0, 28));
        var band = Ui.Image(w, box, "Ribbon", UiLayout.At(UiAnchor.Top, 0, -34, 520, 76), "button_blue", null, preserveAspect: false);
        MenuUi.Title(w, band.Object, "Title", UiLayout.Fill(10, 2, 10, 8), "SETTINGS", 40f);

        // Left: sound, screen, play.
        const float row = 47f;
        // Running top edge of the left column. Each call receives y after its += has been applied,
        // so the step belongs to the row being placed: the heading is at 38, Master at 76, Music
        // at 123, and so on to Cues at 542, which ends at 588 inside the 610 box.
        float y = 38;
        Heading(w, box, "Sound", "SOUND", 40, y);
        // The last two arguments name SettingsMenu methods as plain strings, so the compiler won't
        // catch a rename there.
        menu.masterText = Stepper(w, box, "Master", "All sound", y += 38, menu, "MasterDown", "MasterUp");
        menu.musicText = Stepper(w, box, "Music", "Music", y += row, menu, "MusicDown", "MusicUp");
        menu.effectsText = Stepper(w, box, "Effects", "Effects", y += row, menu, "EffectsDown", "EffectsUp");
        Heading(w, box, "Screen", "SCREEN", 40, y += 54);
        menu.scaleText = Stepper(w, box, "UiScale", "Menu size", y += 38, menu, "ScaleDown", "ScaleUp");
        menu.windowText = Toggle(w, box, "Window", "Window", y += row, menu, "ToggleFullscreen", 230);
        menu.capText = Stepper(w, box, "FrameCap", "Frame cap", y += row, menu, "CapDown", "CapUp");
        menu.vsyncText = Toggle(w, box, "VSync", "V-sync", y += row, menu, "ToggleVSync");
        Heading(w, box, "Play", "PLAY", 40, y += 54);
        menu.shakeText = Toggle(w, box, "Shake", "Camera shake", y += 38, menu, "ToggleShake");
        menu.cuesText = Toggle(w, box, "Cues", "Marks with colours", y += row, menu, "ToggleCues");

        // Right: controls, three keys and a pad button per action.
        const float cx = 600;
        Heading(w, box, "Controls", "CONTROLS", cx, 38);
        string[] heads = ["KEY", "KEY", "KEY", "PAD"];
        for (int c = 0; c < heads.Length; c++)
            MenuUi.Ink(w, box, "Head" + c, UiLayout.At(UiAnchor.TopLeft, cx + 190 + c * 96, 72, 90, 30), heads[c], 20f);
        for (int r = 0; r < Actions.Length; r++)
        {
            var a = Actions[r];
            float ry = 104 + r * 54;
            MenuUi.Ink(w, box, a + " Name", UiLayout.At(UiAnchor.TopLeft, cx, ry, 180, 50), Capital(InputBindings.Describe(a)), 24f, TextAlign.MiddleLeft);
            for (int c = 0; c < 4; c++)
            {
                // Columns 0 to 2 are key slots with the same number, but the fourth column stands
                // for PadSlot, so c can't be passed on as the slot.
                int slot = c < 3 ? c : RemapSlot.PadSlot;
                var b = Ui.Button(w, box, $"{a} {(c < 3 ? "Key" + (c + 1) : "Pad")}", UiLayout.At(UiAnchor.TopLeft, cx + 190 + c * 96, ry, 88, 50), "-",
                    c < 3 ? "button" : "button_orange", 22f);
                var remap = b.Object.AddComponent<RemapSlot>();
                remap.action = a;
                remap.slot = slot;
                remap.menu = menu;
                remap.caption = b.Caption();
                remap.caption!.color = c < 3 ? Ui.Ink : Vector4.One;
                remap.caption.outlineWidth = c < 3 ? 0f : 2.5f;
                b.Bind(remap, nameof(RemapSlot.Listen));
                // The list is filled row by row, three keys and then the pad, giving 24 slots for
                // the six actions.
                menu.slots.Add(remap);
                if (a == GameAction.Pause && c == 0) b.interactable = false; // Escape always pauses
            }
        }
        Ui.Button(w, box, "ResetControls", UiLayout.At(UiAnchor.TopLeft, cx, 436, 230, 56), "RESET KEYS", "button_red", 26f).Bind(menu, "ResetControls");
        menu.message = MenuUi.Ink(w, box, "Message", UiLayout.At(UiAnchor.TopLeft, cx + 242, 430, 330, 68), "", 21f, TextAlign.MiddleLeft);
        menu.message.wrap = true;
        MenuUi.Ink(w, box, "Ghost Label", UiLayout.At(UiAnchor.TopLeft, cx, 516, 150, 46), "Ghost race", 24f, TextAlign.MiddleLeft);
        menu.ghostText = Ui.Button(w, box, "Ghost Toggle", UiLayout.At(UiAnchor.TopLeft, cx + 150, 516, 110, 46), "ON", "button_blue", 24f)
            .Bind(menu, nameof(SettingsMenu.ToggleGhost)).Caption();

        MenuUi.BigButton(w, box, "Back", UiLayout.At(UiAnchor.BottomRight, -40, -24, 280, 70), "DONE", "button_green", 34f).Bind(menu, "Close").AsBack();
        // Hidden once everything is attached; whoever opens the screen has to activate this root,
        // which the menu holds as its panel.
        root.SetActive(false);
        return menu;
    }

    /// <summary>
    /// The length test keeps s[0] from throwing on an empty string, and the invariant culture gives
    /// the same capital under every locale.
    /// </summary>
    private static string Capital(string s) => s.Length == 0 ? s : char.ToUpperInvariant(s[0]) + s[1..];

    private static void Heading(World w, SceneObject box, string name, string text, float x, float y)
    {
        var t = MenuUi.Title(w, box, name + " Heading", UiLayout.At(UiAnchor.TopLeft, x, y, 400, 40), text, 30f, Ui.Gold);
        t.alignment = TextAlign.MiddleLeft;
    }

    /// <summary>
    /// The value text starts empty and is returned so the menu can write to it.
    /// </summary>
    private static UiText Stepper(World w, SceneObject box, string name, string label, float y, SettingsMenu menu, string down, string up)
    {
        MenuUi.Ink(w, box, name + " Label", UiLayout.At(UiAnchor.TopLeft, 50, y, 230, 46), label, 24f, TextAlign.MiddleLeft);
        Ui.Button(w, box, name + " Down", UiLayout.At(UiAnchor.TopLeft, 290, y, 60, 46), "-", "button_orange", 30f).Bind(menu, down);
        var value = MenuUi.Ink(w, box, name + " Value", UiLayout.At(UiAnchor.TopLeft, 354, y, 120, 46), "", 24f);
        Ui.Button(w, box, name + " Up", UiLayout.At(UiAnchor.TopLeft, 478, y, 60, 46), "+", "button_green", 30f).Bind(menu, up);
        return value;
    }

    /// <summary>
    /// The button is placed from its right edge at 538, where a Stepper's plus button also ends
    /// (478 + 60), so both kinds of row line up. The default width of 130 starts at 408, and the
    /// window row's 230 at 308.
    /// </summary>
    private static UiText Toggle(World w, SceneObject box, string name, string label, float y, SettingsMenu menu, string op, float width = 130)
    {
        MenuUi.Ink(w, box, name + " Label", UiLayout.At(UiAnchor.TopLeft, 50, y, 300, 46), label, 24f, TextAlign.MiddleLeft);
        var b = Ui.Button(w, box, name + " Toggle", UiLayout.At(UiAnchor.TopLeft, 538 - width, y, width, 46), "ON", "button_blue", 24f).Bind(menu, op);
        return b.Caption()!;
    }
}
