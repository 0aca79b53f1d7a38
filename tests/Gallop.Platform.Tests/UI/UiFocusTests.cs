using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.UI;

/// <summary>
/// The keyboard and pad focus: a 2 × 2 grid of buttons plus a back button, and a modal that can be opened over
/// them. Every input comes from a scripted backend, so these are the same paths a player's keys take.
/// </summary>
public class UiFocusTests
{
    private const float Dt = 1 / 60f;

    private sealed class Fixture
    {
        public readonly World World = new();
        public readonly ScriptedInputBackend Script = new();
        public UiButton A = null!, B = null!, C = null!, D = null!, Back = null!, Held = null!, Ok = null!, Close = null!;
        public SceneObject Modal = null!;
        public readonly List<string> Clicks = new();
        public UiSystem Ui => World.GetSystem<UiSystem>();

        public Fixture()
        {
            World.Build(() =>
            {
                var canvas = Gallop.Platform.Ui.Canvas(World, "Canvas");
                // A B
                // C D      Back at the top left, a held control bottom right
                A = Button(canvas, "A", 300, 200, 200, 100);
                B = Button(canvas, "B", 700, 200, 200, 100);
                C = Button(canvas, "C", 300, 400, 200, 100);
                D = Button(canvas, "D", 700, 400, 260, 120); // the largest: the focus starts here
                Back = Button(canvas, "Back", 20, 20, 80, 80).AsBack();
                Held = Button(canvas, "Held", 1100, 600, 100, 100);
                Held.navigable = false;

                var top = Gallop.Platform.Ui.Canvas(World, "Top", sortOrder: 5);
                Modal = Gallop.Platform.Ui.Element(World, top, "Modal", UiLayout.Fill());
                Gallop.Platform.Ui.Image(World, Modal, "Dim", UiLayout.Fill(), "white");
                Ok = Button(Modal, "Ok", 500, 300, 200, 80).AsFirst();
                Close = Button(Modal, "Close", 760, 300, 100, 80).AsBack();
                Modal.SetActive(false);
            });
            World.GetSystem<InputFacade>().Backend = Script;
        }

        private UiButton Button(SceneObject parent, string name, float x, float y, float w, float h)
        {
            var b = Gallop.Platform.Ui.Button(World, parent, name, UiLayout.At(UiAnchor.TopLeft, x, y, w, h), name);
            b.AddListener(() => Clicks.Add(name));
            return b;
        }

        /// <summary>Runs frames up to and including <paramref name="frame"/> of the script.</summary>
        public void RunTo(int frame)
        {
            while (Script.Frame <= frame) World.Step(Dt);
        }
    }

    [Fact]
    public void The_focus_starts_on_the_largest_button_and_the_arrows_move_it_to_the_nearest_one_that_way()
    {
        var f = new Fixture();
        f.Script.Press(Key.Up, 2).Press(Key.Left, 4).Press(Key.Down, 6).Press(Key.Down, 8).Press(Key.Right, 10).Press(Key.Right, 12);
        var seen = new List<string>();
        for (int frame = 0; frame <= 12; frame += 2)
        {
            f.RunTo(frame);
            seen.Add(f.Ui.FocusedButton?.Name ?? "-");
        }
        // D, up to B, left to A, down to C, down again (nothing there), right to D, right (the held control is passed by).
        Assert.Equal(["D", "B", "A", "C", "C", "D", "D"], seen);
        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void Tab_goes_in_reading_order_and_Shift_Tab_back_round_the_ends()
    {
        var f = new Fixture();
        f.Script.Press(Key.Tab, 2).Press(Key.Tab, 4).Hold(Key.LeftShift, 5, 7).Press(Key.Tab, 6);
        f.RunTo(0);
        Assert.Equal("D", f.Ui.FocusedButton!.Name);
        f.RunTo(2);
        Assert.Equal("Back", f.Ui.FocusedButton!.Name); // past the last one, round to the first
        f.RunTo(4);
        Assert.Equal("A", f.Ui.FocusedButton!.Name);
        f.RunTo(6);
        Assert.Equal("Back", f.Ui.FocusedButton!.Name);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_and_Space_press_the_focused_button(Key key)
    {
        var f = new Fixture();
        f.Script.Press(Key.Left, 1).Press(key, 3);
        f.RunTo(3);
        Assert.Equal(["C"], f.Clicks);
        Assert.True(f.Ui.SubmitTaken);
    }

    [Fact]
    public void The_pad_moves_with_the_stick_presses_with_A_and_goes_back_with_B()
    {
        var f = new Fixture();
        f.Script.Axis("Horizontal", -1f, 1, 1).Axis("Vertical", 1f, 3, 3).Axis("Jump", 1f, 5, 5).Pad(PadButton.East, 7, 7);
        f.RunTo(5);
        Assert.Equal(["A"], f.Clicks); // D → C (left) → A (stick up)
        f.RunTo(7);
        Assert.Equal(["A", "Back"], f.Clicks);
        Assert.True(f.Ui.BackTaken);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause()
    {
        var f = new Fixture();
        // Held from frame 1: a step at once, none during the 0.4 s wait, then one every 0.12 s.
        f.Script.Hold(Key.Up, 1, 40);
        int steps = 0;
        var input = f.World.GetSystem<InputFacade>();
        for (int frame = 0; frame <= 40; frame++)
        {
            f.RunTo(frame);
            if (input.MenuMoveY != 0) steps++;
            if (frame == 20) Assert.Equal(1, steps);
        }
        Assert.Equal(1 + 1 + 1, steps); // at frame 1, ~25 and ~33
    }

    [Fact]
    public void A_modal_takes_the_focus_and_its_back_button_takes_Escape()
    {
        var f = new Fixture();
        f.RunTo(0);
        f.Modal.SetActive(true);
        f.Script.Press(Key.Left, 2).Press(Key.Down, 3).Press(Key.Escape, 5);
        f.RunTo(1);
        Assert.Equal("Ok", f.Ui.FocusedButton!.Name); // the grid is under the dim and cannot be reached
        f.RunTo(3);
        Assert.Equal("Ok", f.Ui.FocusedButton!.Name);
        f.RunTo(5);
        Assert.Equal(["Close"], f.Clicks); // the modal's back button, not the screen's under it
        f.Modal.SetActive(false);
        f.RunTo(6);
        Assert.Equal("D", f.Ui.FocusedButton!.Name);
    }

    [Fact]
    public void A_first_choice_that_becomes_clickable_takes_a_focus_the_player_did_not_move()
    {
        var f = new Fixture();
        f.Modal.SetActive(true);
        f.Ok.interactable = false; // a panel whose main button opens a moment later
        f.RunTo(1);
        Assert.Equal("Close", f.Ui.FocusedButton!.Name);
        f.Ok.interactable = true;
        f.RunTo(2);
        Assert.Equal("Ok", f.Ui.FocusedButton!.Name);

        // Once the player has moved it, it stays where they put it.
        f.Script.Press(Key.Right, 3);
        f.RunTo(3);
        f.Ok.interactable = false;
        f.RunTo(4);
        f.Ok.interactable = true;
        f.RunTo(5);
        Assert.Equal("Close", f.Ui.FocusedButton!.Name);
    }

    [Fact]
    public void Hover_moves_the_same_focus_and_a_still_pointer_leaves_the_keys_alone()
    {
        var f = new Fixture();
        f.Script.PointerAt(new Vector2(10, 700), 0).PointerAt(new Vector2(400, 250), 1).Press(Key.Down, 3);
        f.RunTo(1);
        Assert.Equal("A", f.Ui.FocusedButton!.Name);
        f.RunTo(3);
        Assert.Equal("C", f.Ui.FocusedButton!.Name);
    }

    [Fact]
    public void Space_types_instead_of_pressing_while_a_text_field_is_open()
    {
        var f = new Fixture();
        f.Ui.TextEntry = f.A; // any live, enabled component stands for the field
        f.Script.Press(Key.Space, 2).Press(Key.Enter, 4);
        f.RunTo(2);
        Assert.Empty(f.Clicks);
        f.RunTo(4);
        Assert.Equal(["D"], f.Clicks);
    }

    [Fact]
    public void A_click_or_a_key_tap_between_two_polls_still_counts()
    {
        var f = new Fixture();
        var input = f.World.GetSystem<InputFacade>();
        f.Script.TapMouse(new Vector2(800, 250), 2).Tap(Key.P, 5);
        f.RunTo(3);
        Assert.Equal(["B"], f.Clicks);
        f.RunTo(5);
        Assert.True(input.GetKeyDown(Key.P));
        f.RunTo(6);
        Assert.True(input.GetKeyUp(Key.P));
    }
}
