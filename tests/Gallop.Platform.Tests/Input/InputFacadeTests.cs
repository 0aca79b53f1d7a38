/*
 * Checks what game code reads from InputFacade frame by frame: keys, buttons, smoothed and raw
 * axes, mouse, touches and typed text. The scripted backend is told beforehand in which frames a
 * device control acts, counted from 0, and a world step plays the next frame; what is read after a
 * step is the state of that frame. On-screen controls come in through the SetVirtual calls instead
 * and are merged with the devices. They show from the next step on and last until they are let go
 * or a scene loads.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Input;

public class InputFacadeTests
{
    /// <summary>
    /// Long enough to keep the sums easy: at 3 per second a smoothed axis moves 0.15 in a frame.
    /// </summary>
    private const float Dt = 0.05f;

    private static (World World, InputFacade Input, ScriptedInputBackend Script) Make()
    {
        var world = new World();
        var input = world.GetSystem<InputFacade>();
        var script = new ScriptedInputBackend();
        input.Backend = script;
        return (world, input, script);
    }

    [Fact]
    public void Smoothed_axis_rises_at_three_per_second_and_falls_back_while_raw_drops_at_once()
    {
        var (world, input, script) = Make();
        script.Hold(Key.Right, 0, 7); // 8 frames held, then released
        // Six frames of 0.15 reach 0.9, and the seventh would give 1.05 but stops at 1. From frame
        // 8, the first without the key, the value falls by the same 0.15.
        float[] expected = { 0.15f, 0.3f, 0.45f, 0.6f, 0.75f, 0.9f, 1f, 1f, 0.85f, 0.7f };
        for (int f = 0; f < expected.Length; f++)
        {
            world.Step(Dt);
            Assert.Equal(f <= 7 ? 1f : 0f, input.GetAxisRaw("Horizontal"));
            Assert.Equal(expected[f], input.GetAxis("Horizontal"), 4);
        }
    }

    [Fact]
    public void Axes_run_on_unscaled_time_so_they_work_while_paused()
    {
        var (world, input, script) = Make();
        world.Time.TimeScale = 0f;
        script.Hold(Key.W, 0, 10);
        world.Step(Dt);
        world.Step(Dt);
        // Two frames of 0.15 although game time stands still; on scaled time this would be 0.
        Assert.Equal(0.3f, input.GetAxis("Vertical"), 4);
    }

    [Fact]
    public void Reversing_snaps_the_smoothed_value_through_zero()
    {
        var (world, input, script) = Make();
        // A takes over in the frame right after D's last, so no idle frame lies between the two
        // directions.
        script.Hold(Key.D, 0, 4).Hold(Key.A, 5, 9);
        world.Run(5, Dt);
        // 5 × 0.15, on the right-hand side just before the turn.
        Assert.Equal(0.75f, input.GetAxis("Horizontal"), 4);
        world.Step(Dt);
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal"));
        // Snapped to 0, then one frame's movement toward −1; never a slow slide back through the old side.
        Assert.Equal(-0.15f, input.GetAxis("Horizontal"), 4);
    }

    /// <summary>
    /// Opposite keys cancel out to 0, and two keys for the same side do not add up past -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.Left }, -1f)]
    [InlineData(new[] { Key.A }, -1f)]
    [InlineData(new[] { Key.Right }, 1f)]
    [InlineData(new[] { Key.Left, Key.D }, 0f)]
    [InlineData(new[] { Key.Left, Key.A }, -1f)]
    public void Horizontal_keys_give_minus_one_zero_or_one(Key[] keys, float raw)
    {
        var (world, input, script) = Make();
        foreach (var k in keys) script.Hold(k, 0, 0);
        world.Step(Dt);
        Assert.Equal(raw, input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Key_went_down_and_went_up_each_last_exactly_one_frame()
    {
        var (world, input, script) = Make();
        // Both ends count: 2 to 4 is three held frames, and the release shows in frame 5.
        script.Hold(Key.P, 2, 4);
        //                  frame: 0      1      2      3      4      5      6
        bool[] held = { false, false, true, true, true, false, false };
        bool[] down = { false, false, true, false, false, false, false };
        bool[] up = { false, false, false, false, false, true, false };
        for (int f = 0; f < held.Length; f++)
        {
            world.Step(Dt);
            Assert.True(held[f] == input.GetKey(Key.P), $"held at frame {f}");
            Assert.True(down[f] == input.GetKeyDown(Key.P), $"down at frame {f}");
            Assert.True(up[f] == input.GetKeyUp(Key.P), $"up at frame {f}");
        }
    }

    [Fact]
    public void Down_state_reads_the_same_all_frame_and_is_gone_the_next_frame_even_if_never_read()
    {
        var (world, input, script) = Make();
        script.Press(Key.Escape, 0);
        world.Step(Dt);
        Assert.True(input.GetKeyDown(Key.Escape));
        // Read twice on purpose: asking for the state must not use it up, since several components
        // may ask in one frame.
        Assert.True(input.GetKeyDown(Key.Escape));
        // Press holds the key for frame 0 alone, so this step is already the release.
        world.Step(Dt);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void Jump_button_has_held_pressed_and_released_states_and_feeds_the_jump_axis()
    {
        var (world, input, script) = Make();
        // Frame 0 is left idle, so the press in frame 1 can be seen as a change from up to down.
        script.Hold(Key.Space, 1, 2);
        world.Step(Dt);
        Assert.False(input.GetButton("Jump"));
        world.Step(Dt);
        Assert.True(input.GetButtonDown("Jump"));
        // Raw jumps to 1 with the press, while the smoothed value has only begun to rise; hence
        // the looser check on it.
        Assert.Equal(1f, input.GetAxisRaw("Jump"));
        Assert.True(input.GetAxis("Jump") > 0f);
        world.Step(Dt);
        Assert.True(input.GetButton("Jump"));
        Assert.False(input.GetButtonDown("Jump"));
        world.Step(Dt);
        Assert.True(input.GetButtonUp("Jump"));
        Assert.Equal(0f, input.GetAxisRaw("Jump"));
    }

    [Fact]
    public void Gamepad_feeds_the_same_names_as_the_keyboard()
    {
        var (world, input, script) = Make();
        // All in frame 0. The right trigger at 0.9 reads as P, the left one at exactly 0.5 does
        // not yet read as E, Start reads as Escape, and the jump axis counts as the Jump button
        // too.
        script.Axis("Horizontal", -0.5f, 0, 0)
            .Axis("Vertical", 0.25f, 0, 0)
            .Axis("Jump", 1f, 0, 0)
            .RightTrigger(0.9f, 0, 0)
            .LeftTrigger(0.5f, 0, 0) // not past the threshold
            .GamepadStart(0, 0);
        world.Step(Dt);
        Assert.Equal(-0.5f, input.GetAxisRaw("Horizontal"));
        Assert.Equal(0.25f, input.GetAxisRaw("Vertical"));
        Assert.True(input.GetButtonDown("Jump"));
        Assert.True(input.GetKeyDown(Key.P));
        Assert.False(input.GetKey(Key.E));
        Assert.True(input.GetKeyDown(Key.Escape));
    }

    [Fact]
    public void Virtual_axis_merges_with_the_device_and_the_stronger_value_wins()
    {
        var (world, input, script) = Make();
        // Frame 0 has only the on-screen 0.4, frame 1 adds a key worth -1, and frame 2 a stick at
        // -0.2. The value farther from 0 wins whatever its sign, and the two are not summed.
        script.Hold(Key.Left, 1, 1).Axis("Horizontal", -0.2f, 2, 2);
        input.SetVirtualAxis("Horizontal", 0.4f);
        world.Step(Dt);
        Assert.Equal(0.4f, input.GetAxisRaw("Horizontal"));
        world.Step(Dt);
        Assert.Equal(-1f, input.GetAxisRaw("Horizontal")); // the key beats the on-screen control
        world.Step(Dt);
        Assert.Equal(0.4f, input.GetAxisRaw("Horizontal")); // the on-screen control beats a light stick
        input.ReleaseVirtualAxis("Horizontal");
        world.Step(Dt);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        // Out of range on purpose; the axis reads it as 1.
        input.SetVirtualAxis("Vertical", 7f);
        world.Step(Dt);
        Assert.Equal(1f, input.GetAxisRaw("Vertical"));
    }

    [Fact]
    public void Virtual_keys_and_jump_button_act_like_the_keyboard()
    {
        var (world, input, _) = Make();
        // Set before the first step, so that step reports them as going down, just as a device key
        // would be.
        input.SetVirtualKey(Key.E, true);
        input.SetVirtualButton("Jump", true);
        world.Step(Dt);
        Assert.True(input.GetKeyDown(Key.E));
        Assert.True(input.GetButtonDown("Jump"));
        Assert.Equal(1f, input.GetAxisRaw("Jump"));
        world.Step(Dt);
        // Still held with no further call: an on-screen control keeps its state until it is
        // changed.
        Assert.True(input.GetKey(Key.E));
        input.SetVirtualKey(Key.E, false);
        input.SetVirtualButton("Jump", false);
        world.Step(Dt);
        Assert.True(input.GetKeyUp(Key.E));
        Assert.True(input.GetButtonUp("Jump"));
    }

    [Fact]
    public void An_on_screen_tap_within_one_frame_still_holds_for_one_frame()
    {
        var (world, input, _) = Make();
        world.Step(Dt);
        input.SetVirtualKey(Key.P, true);
        // Press and release both come between two steps. Looking only at the latest state would
        // miss the tap, so the press has to be remembered for one frame.
        input.SetVirtualKey(Key.P, false);
        world.Step(Dt);
        Assert.True(input.GetKeyDown(Key.P));
        // The release that was put off comes through now, a frame after the press.
        world.Step(Dt);
        Assert.True(input.GetKeyUp(Key.P));
        Assert.False(input.GetKey(Key.P));
    }

    [Fact]
    public void A_scene_load_lets_go_of_on_screen_controls()
    {
        // The button that held them is gone with its scene and will never send the release.
        var world = new World(new WorldOptions { Catalog = new SceneCatalog().Add("Next", _ => { }) });
        var input = world.GetSystem<InputFacade>();
        input.SetVirtualAxis("Horizontal", 1f);
        input.SetVirtualKey(Key.P, true);
        // Shows that the controls did hold before the load, so their being gone afterwards means
        // something.
        world.Step(Dt);
        Assert.True(input.GetKey(Key.P));
        // Loads between two steps; the controls must be let go without a Release or a false from
        // the caller.
        world.Scenes.LoadNow("Next");
        world.Step(Dt);
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
        Assert.False(input.GetKey(Key.P));
    }

    [Fact]
    public void Unknown_names_are_clear_errors()
    {
        var (_, input, _) = Make();
        // Names are matched with their case, so "horizontal" is unknown. The message must hold
        // both the name that was asked for and a valid one, to help whoever mistyped it.
        var axis = Assert.Throws<ArgumentException>(() => input.GetAxis("horizontal"));
        Assert.Contains("\"horizontal\"", axis.Message);
        Assert.Contains("Mouse X", axis.Message);
        Assert.Throws<ArgumentException>(() => input.GetButtonDown("Fire1"));
        Assert.Throws<ArgumentException>(() => input.SetVirtualAxis("Steer", 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetMouseButton(3));
        // Unlike an unknown name, Key.None is a fair question, and its answer is "not held".
        Assert.False(input.GetKey(Key.None));
    }

    [Fact]
    public void Mouse_axes_are_this_frames_scaled_movement_with_y_up()
    {
        var (world, input, script) = Make();
        // Moves 20 right and 10 down in frames 1 and 2. The axes give a tenth of that with y
        // turned over, 2 and -1, and the pointer ends at (100 + 2 × 20, 100 + 2 × 10).
        script.PointerAt(new Vector2(100, 100), 0).MovePointer(new Vector2(20, 10), 1, 2);
        world.Step(Dt);
        Assert.Equal(0f, input.GetAxis("Mouse X")); // appearing is not moving
        world.Step(Dt);
        Assert.Equal(2f, input.GetAxisRaw("Mouse X"), 4);
        Assert.Equal(-1f, input.GetAxis("Mouse Y"), 4);
        world.Step(Dt);
        // Frame 3, with no movement left in the script: the axis goes straight back to 0.
        world.Step(Dt);
        Assert.Equal(0f, input.GetAxis("Mouse X"));
        Assert.Equal(new Vector2(140, 120), input.PointerPosition);
        Assert.True(input.PointerPresent);
    }

    [Fact]
    public void Primary_mouse_button_is_touch_zero_through_its_phases()
    {
        var (world, input, script) = Make();
        // The button is held in frames 1 to 3 and the pointer moves in 3, so the touch begins in
        // 1, rests in 2, moves in 3 and ends in 4.
        script.PointerAt(new Vector2(10, 10), 0)
            .HoldMouse(0, 1, 3)
            .MovePointer(new Vector2(5, 0), 3, 3);
        world.Step(Dt);
        Assert.Equal(0, input.TouchCount);
        var phases = new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended };
        foreach (var phase in phases)
        {
            world.Step(Dt);
            // The touch still counts in the frame in which it ends, so code that polls touches
            // gets to see the Ended phase.
            Assert.Equal(1, input.TouchCount);
            var t = input.GetTouch(0);
            Assert.Equal(phase, t.phase);
            Assert.Equal(0, t.fingerId);
        }
        // Still frame 4: the ended touch keeps its last place, 10 + 5 across.
        Assert.Equal(new Vector2(15, 10), input.GetTouch(0).position);
        Assert.True(input.GetMouseButtonUp(0));
        world.Step(Dt);
        Assert.Equal(0, input.TouchCount);
        // With a count of 0 even index 0 is out of range, so callers must look at TouchCount
        // first.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }

    [Fact]
    public void Losing_focus_releases_every_device_control()
    {
        var (world, input, script) = Make();
        // The script goes on holding both keys through the frame without focus, so their release
        // in frame 3 is the facade's doing.
        script.Hold(Key.Right, 0, 5).Hold(Key.P, 0, 5).LoseFocus(3);
        world.Run(3, Dt);
        Assert.True(input.GetKey(Key.P));
        world.Step(Dt);
        Assert.True(input.FocusLost);
        Assert.False(input.GetKey(Key.P));
        Assert.True(input.GetKeyUp(Key.P));
        // Three frames had brought the axis to 0.45. Losing focus drops it to 0 at once, where a
        // plain release would leave 0.3.
        Assert.Equal(0f, input.GetAxis("Horizontal"));
        world.Step(Dt);
        // Focus is back in frame 4 with the key still down, which reads as a new press.
        Assert.True(input.GetKeyDown(Key.P));
    }

    [Fact]
    public void On_screen_controls_keep_working_in_a_window_without_focus()
    {
        // A window that never gets focus (a virtual display with no window manager) must still be playable
        // through its on-screen buttons and by the autopilot.
        var (world, input, script) = Make();
        // Held in the frames that are run, to show that the keyboard is ignored while the
        // on-screen control is not.
        script.Hold(Key.Left, 0, 30);
        // LoseFocus speaks for a single frame, so it is repeated to cover the whole run.
        for (int f = 0; f < 30; f++) script.LoseFocus(f);
        input.SetVirtualAxis("Horizontal", 1f);
        input.SetVirtualButton("Jump", true);
        world.Run(10, Dt);
        Assert.True(input.FocusLost);
        Assert.Equal(1f, input.GetAxisRaw("Horizontal")); // the held arrow key is ignored
        // One frame gives only 0.15, so passing 0.4 shows that the value builds up over the frames
        // and is not put back to 0 in each unfocused one.
        Assert.True(input.GetAxis("Horizontal") > 0.4f);
        Assert.True(input.GetAxis("Jump") > 0.4f);
    }

    [Fact]
    public void Typed_characters_are_available_for_their_frame_only()
    {
        var (world, input, script) = Make();
        // Typed in frame 1, with an empty frame checked on either side of it.
        script.Type("Ann", 1);
        world.Step(Dt);
        Assert.Equal(0, input.TypedChars.Length);
        world.Step(Dt);
        Assert.Equal("Ann", input.TypedChars.ToString());
        world.Step(Dt);
        Assert.Equal(0, input.TypedChars.Length);
    }

    [Fact]
    public void Control_scheme_choice_and_cursor_flags_are_recorded()
    {
        var (_, input, _) = Make();
        // Nullable, so an event that did not come stays null and fails the check below instead of
        // passing for false.
        bool? seen = null;
        input.ControlsChanged += tilt => seen = tilt;
        Assert.False(input.UseTiltControls);
        // Choice, event and flags take effect at once; the test runs no step.
        input.ChangeControls(true);
        Assert.True(input.UseTiltControls);
        Assert.True(seen);
        Assert.True(input.CursorVisible);
        input.CursorLocked = true;
        input.CursorVisible = false;
        Assert.True(input.CursorLocked && !input.CursorVisible);
    }
}
