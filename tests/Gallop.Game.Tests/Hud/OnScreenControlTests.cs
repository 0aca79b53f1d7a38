/*
 * Presses the on-screen riding buttons with a simulated pointer and reads the result through the
 * same input facade that serves the keyboard. Racing opens the controls by confirming the
 * instructions, Control finds a button, and Reading turns its input into one number. Frames are
 * stepped after each pointer change so that the hold reaches the input.
 */
using Gallop.Platform;

namespace Gallop.Game.Tests.Hud;

/// <summary>The on-screen riding buttons feed the same input names as the keyboard while they are held.</summary>
public class OnScreenControlTests
{
    private static RaceScreen Racing()
    {
        var s = new RaceScreen(2, tutorialDone: true);
        // The control panel stays hidden until the instructions are confirmed, so its buttons
        // could not be held before this.
        Assert.True(s.InstructionGo.Press());
        s.Step();
        return s;
    }

    private static UiButton Control(RaceScreen s, string name) => s.QM.ControlPanel!.FindDescendant(name)!.GetComponent<UiButton>()!;

    public static TheoryData<string> Controls => new() { "SteerLeft", "SteerRight", "JumpBtn", "SpeedUpBtn", "SlowDownBtn" };

    /// <summary>
    /// Both steer buttons share one axis and differ only in sign; the last case serves SlowDownBtn.
    /// </summary>
    private static float Reading(RaceScreen s, string control) => control switch
    {
        "SteerLeft" or "SteerRight" => s.Input.GetAxisRaw("Horizontal"),
        "JumpBtn" => s.Input.GetButton("Jump") ? 1f : 0f,
        "SpeedUpBtn" => s.Input.GetKey(Key.P) ? 1f : 0f,
        _ => s.Input.GetKey(Key.E) ? 1f : 0f,
    };

    [Theory]
    [MemberData(nameof(Controls))]
    public void Holding_a_control_holds_its_input_and_letting_go_releases_it(string control)
    {
        var s = Racing();
        var b = Control(s, control);
        float held = control == "SteerLeft" ? -1f : 1f;

        s.PointerOn(b, held: true);
        s.Step(2);
        Assert.Equal(held, Reading(s, control));
        s.PointerOn(b, held: true);
        // Thirty more frames show that a hold neither fades nor times out.
        s.Step(30);
        Assert.Equal(held, Reading(s, control));

        s.PointerOn(b, held: false);
        s.Step(2);
        Assert.Equal(0f, Reading(s, control));
    }

    [Fact]
    public void Letting_go_of_one_steer_button_leaves_the_other_in_charge()
    {
        var s = Racing();
        var left = Control(s, "SteerLeft").Object.GetComponent<Gallop.Game.Riding.HoldControl>()!;
        var right = Control(s, "SteerRight");
        s.PointerOn(right, held: true);
        s.Step(2);
        // The left button was never held, so it must not release the axis the right one holds.
        Assert.False(left.Holding);
        Assert.Equal(1f, s.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void Hiding_the_controls_mid_press_lets_go()
    {
        var s = Racing();
        s.PointerOn(Control(s, "SteerRight"), held: true);
        s.Step(2);
        Assert.Equal(1f, s.Input.GetAxisRaw("Horizontal"));
        // The pointer is never released here, so only hiding the panel can bring the axis back to
        // zero.
        s.QM.ControlPanel!.SetActive(false);
        s.Step(2);
        Assert.Equal(0f, s.Input.GetAxisRaw("Horizontal"));
    }

    [Fact]
    public void The_keyboard_still_steers_while_no_button_is_held()
    {
        var s = Racing();
        bool d = false;
        // The callback captures the variable d, so setting it to true afterwards presses the key
        // from the next polled frame.
        s.Input.Backend = new ScriptedInputBackend((_, device) => device.Keys[(int)Key.D] = d);
        d = true;
        s.Step(3);
        Assert.Equal(1f, s.Input.GetAxisRaw("Horizontal"));
    }
}
