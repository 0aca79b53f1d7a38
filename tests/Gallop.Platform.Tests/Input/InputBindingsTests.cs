/*
 * Checks the table that ties game actions to keys, in numbered slots, and to a pad button, and how
 * InputFacade applies it. TrySetKey and TrySetPad return null when the change is made, or else the
 * sentence that says why it was refused. Game code goes on reading fixed names such as Key.P and
 * "Jump"; the bindings decide which device keys feed them. Tests of the table alone need no world,
 * the others play scripted keys through Make.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Input;

public class InputBindingsTests
{
    private const float Dt = 1 / 60f;

    private static (World, InputFacade, ScriptedInputBackend) Make()
    {
        var world = new World();
        var script = new ScriptedInputBackend();
        var input = world.GetSystem<InputFacade>();
        input.Backend = script;
        return (world, input, script);
    }

    /// <summary>
    /// Action, slot, wanted key and the expected refusal, null where the change must go through.
    /// </summary>
    public static TheoryData<GameAction, int, Key, string?> Remaps => new()
    {
        { GameAction.Jump, 1, Key.J, null },
        { GameAction.Jump, 1, Key.P, "P already does speed up." },
        { GameAction.SpeedUp, 0, Key.Enter, "Enter is kept for the menus." },
        { GameAction.SteerLeft, 2, Key.Tab, "Tab is kept for the menus." },
        { GameAction.Pause, 0, Key.Q, "Escape always pauses; use another slot." },
        { GameAction.Jump, 0, Key.Escape, "Escape already does pause." },
        { GameAction.SpeedUp, 0, Key.W, "W already does speed up." }, // its own key in another slot
    };

    [Theory]
    [MemberData(nameof(Remaps))]
    public void A_key_serves_one_action_and_the_menu_keys_none(GameAction action, int slot, Key key, string? refused)
    {
        var b = new InputBindings();
        // Read before the attempt, because a refused change must leave the slot as it was.
        var before = b.KeyOf(action, slot);
        Assert.Equal(refused, b.TrySetKey(action, slot, key));
        Assert.Equal(refused == null ? key : before, b.KeyOf(action, slot));
    }

    [Fact]
    public void A_pad_button_serves_one_action_and_B_stays_back()
    {
        var b = new InputBindings();
        Assert.Equal("A already does jump.", b.TrySetPad(GameAction.SpeedUp, PadButton.South));
        Assert.Equal("B is kept for going back in the menus.", b.TrySetPad(GameAction.Jump, PadButton.East));
        Assert.Null(b.TrySetPad(GameAction.Jump, PadButton.West));
        Assert.Equal(PadButton.West, b.PadOf(GameAction.Jump));
        // Brings back South, the button that the first refusal above showed to be jump's own.
        b.Reset();
        Assert.Equal(PadButton.South, b.PadOf(GameAction.Jump));
    }

    [Fact]
    public void Remapped_keys_drive_the_race_names_and_the_old_key_stops()
    {
        var (world, input, script) = Make();
        Assert.Null(input.Bindings.TrySetKey(GameAction.SpeedUp, 0, Key.K));
        Assert.Null(input.Bindings.TrySetKey(GameAction.Jump, 0, Key.J));
        // One key per frame, 0 to 4, so that a step tests a single binding.
        script.Hold(Key.K, 0, 0).Hold(Key.P, 1, 1).Hold(Key.J, 2, 2).Hold(Key.Space, 3, 3).Hold(Key.W, 4, 4);
        world.Step(Dt);
        Assert.True(input.GetKey(Key.P)); // K now speeds up, read as the race's P
        world.Step(Dt);
        // The real P is held in this frame, but K has taken its slot: GetKey answers for the
        // action that P stands for, not for the key on the desk.
        Assert.False(input.GetKey(Key.P));
        world.Step(Dt);
        Assert.True(input.GetButton("Jump"));
        world.Step(Dt);
        // Space is held here, and it lost its slot to J in the same way.
        Assert.False(input.GetButton("Jump"));
        world.Step(Dt);
        Assert.True(input.GetKey(Key.P)); // W still speeds up
    }

    [Fact]
    public void Saved_keys_load_back_and_a_bad_name_loses_only_its_slot()
    {
        var b = new InputBindings();
        Assert.Null(b.TrySetKey(GameAction.SlowDown, 2, Key.X));
        var saved = b.SaveKeys(GameAction.SlowDown);
        // A fresh table, so X in slot 2 can only have come from the saved text.
        var c = new InputBindings();
        Assert.Null(c.LoadKeys(GameAction.SlowDown, saved));
        Assert.Equal(Key.X, c.KeyOf(GameAction.SlowDown, 2));
        // The names are in slot order. Loading goes on past the bad one in the middle, so slots 0
        // and 2 change, and the result names what was wrong.
        Assert.Equal("\"Banana\" is not a key", c.LoadKeys(GameAction.SlowDown, "E,Banana,S"));
        Assert.Equal(Key.E, c.KeyOf(GameAction.SlowDown, 0));
        Assert.Equal(Key.Down, c.KeyOf(GameAction.SlowDown, 1)); // kept as it was
        Assert.Equal(Key.S, c.KeyOf(GameAction.SlowDown, 2));
    }

    /// <summary>
    /// The pointer steers nothing at x 640 or 20 pixels beside it. At 1040, 400 pixels to the
    /// right, steering is already full, and 1280 adds no more; x 0 is full left.
    /// </summary>
    [Theory]
    [InlineData(640f, 0f)]
    [InlineData(660f, 0f)] // inside the middle band
    [InlineData(1040f, 1f)]
    [InlineData(1280f, 1f)]
    [InlineData(0f, -1f)]
    public void The_tilt_choice_steers_with_the_pointer(float x, float expected)
    {
        var (world, input, script) = Make();
        input.ChangeControls(true);
        script.PointerAt(new Vector2(x, 300), 0);
        world.Step(Dt);
        Assert.Equal(expected, input.GetAxisRaw("Horizontal"), 3);

        input.ChangeControls(false);
        world.Step(Dt);
        // The pointer has not moved, so only the change of controls can have brought the axis to
        // 0.
        Assert.Equal(0f, input.GetAxisRaw("Horizontal"));
    }
}
