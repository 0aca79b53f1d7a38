using System.Numerics;

namespace Gallop.Platform;

/// <summary>A source of raw device state (the window's keyboard, mouse and gamepad; a scripted timeline in tests).</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with this frame's device state. Called once per frame, before anything reads input.</summary>
    void Poll(InputDeviceState state);
}

/// <summary>Raw device state of one frame. The facade turns it into axes, buttons and keys.</summary>
public sealed class InputDeviceState
{
    /// <summary>Held keys, indexed by <see cref="Key"/>.</summary>
    public readonly bool[] Keys = new bool[(int)Key.Count];
    /// <summary>Keys pressed since the last poll, even if already released again: a tap shorter than a frame.</summary>
    public readonly bool[] KeyTaps = new bool[(int)Key.Count];
    /// <summary>Held mouse buttons: 0 primary, 1 secondary, 2 middle.</summary>
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Mouse buttons pressed since the last poll, even if already released again.</summary>
    public readonly bool[] MouseTaps = new bool[3];
    /// <summary>Pointer position in the UI reference space (1280 × 720, origin top-left).</summary>
    public Vector2 Pointer;
    /// <summary>Pointer movement this frame in reference-space units.</summary>
    public Vector2 PointerDelta;
    public bool PointerPresent;
    /// <summary>Left stick (or d-pad) after the dead zone, −1..1; +Y is up/forward.</summary>
    public Vector2 GamepadStick;
    public bool GamepadJump;
    /// <summary>Triggers normalised to 0..1.</summary>
    public float GamepadRightTrigger;
    public float GamepadLeftTrigger;
    public bool GamepadStart;
    /// <summary>The pad's east face button (B / ○): back in the menus.</summary>
    public bool GamepadBack;
    /// <summary>Every pad button by position (the fields above are kept for the backends that only know them).</summary>
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];
    /// <summary>Right stick after the dead zone, −1..1; +Y is up.</summary>
    public Vector2 GamepadRightStick;
    /// <summary>Face buttons west (X / □) and north (Y / △), and the left shoulder.</summary>
    public bool GamepadWest, GamepadNorth, GamepadLeftShoulder;
    /// <summary>Right shoulder (camera views) and the select/view button (the mini-map).</summary>
    public bool GamepadRightShoulder, GamepadSelect;
    /// <summary>Mouse wheel turned this frame, in notches (positive away from the player).</summary>
    public float MouseWheel;
    /// <summary>Printable characters typed this frame, in order.</summary>
    public readonly List<char> TypedChars = new(8);
    /// <summary>The window does not have focus this frame; the facade then reads every device control as released.</summary>
    public bool FocusLost;

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(KeyTaps);
        Array.Clear(MouseButtons);
        Array.Clear(MouseTaps);
        PointerDelta = default;
        GamepadStick = default;
        GamepadJump = false;
        GamepadRightTrigger = GamepadLeftTrigger = 0f;
        GamepadStart = false;
        GamepadBack = false;
        Array.Clear(PadButtons);
        GamepadRightStick = default;
        GamepadWest = GamepadNorth = GamepadLeftShoulder = false;
        GamepadRightShoulder = GamepadSelect = false;
        MouseWheel = 0f;
        TypedChars.Clear();
        FocusLost = false;
    }
}
