/*
 * Copies the state of the keyboard, mouse and one gamepad from raylib into the InputDeviceState
 * passed to Poll. Held keys are read through KeyMap, while queued presses go the other way through
 * FromRaylib; both tables come from the one pair list in BuildKeyMap. Mouse positions are turned
 * from window pixels into reference pixels with Scale, OffsetX and OffsetY, so those must be
 * current before Poll runs. When a pad is available, Poll hands over to PollGamepad, which shapes
 * sticks with DeadZone and triggers with Trigger.
 */
using System.Numerics;
using Gallop.Platform;
using Raylib_cs;

namespace Gallop.Desktop.Input;

/// <summary>Keyboard, mouse and gamepad from the window. Must be polled on the window's thread.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>Radial dead zone of the left stick; movement beyond it is rescaled to start from 0.</summary>
    public const float StickDeadZone = 0.2f;

    private const int Pad = 0;

    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Indexed by raylib key code. Built from BuildKeyMap directly rather than from KeyMap, so the
    /// order of these two static fields does not matter.
    /// </summary>
    private static readonly Key[] FromRaylib = BuildReverseMap();

    /// <summary>Window size in pixels and where the 1280 × 720 reference space sits in it, set by the host each frame.</summary>
    public float Scale = 1f, OffsetX, OffsetY;

    /// <summary>
    /// Latches on the first focused poll and is not reset, so FocusLost stays false until the
    /// window has had focus once.
    /// </summary>
    private bool _everFocused;

    public void Poll(InputDeviceState state)
    {
        var keys = state.Keys;
        for (int i = 0; i < KeyMap.Length; i++) keys[(int)KeyMap[i].Key] = Raylib.IsKeyDown(KeyMap[i].Raylib);
        // The press queue keeps a key that went down and up again between two frames.
        int pressed;
        // GetKeyPressed returns 0 once its queue is empty, so the loop drains all the presses
        // waiting for this frame.
        while ((pressed = Raylib.GetKeyPressed()) != 0)
        {
            // The uint cast turns a negative code into a huge number, so one comparison guards
            // both ends of the table. Taps are only set here, not cleared.
            if ((uint)pressed < (uint)FromRaylib.Length && FromRaylib[pressed] != Key.None) state.KeyTaps[(int)FromRaylib[pressed]] = true;
        }

        // A zero or negative scale falls back to 1, which keeps the divisions below finite. With
        // Scale 1.5 and OffsetX 240, a mouse at X = 1200 becomes (1200 − 240) / 1.5 = 640.
        float scale = Scale > 0f ? Scale : 1f;
        var m = Raylib.GetMousePosition();
        state.Pointer = new Vector2((m.X - OffsetX) / scale, (m.Y - OffsetY) / scale);
        // The delta keeps working while the cursor is locked, when the position stops meaning much.
        state.PointerDelta = Raylib.GetMouseDelta() / scale;
        state.PointerPresent = Raylib.IsCursorOnScreen();
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.MouseWheel = Raylib.GetMouseWheelMove();

        int c;
        while ((c = Raylib.GetCharPressed()) != 0)
        {
            // A char holds 16 bits, so code points above 0xFFFF are dropped instead of being cut
            // down to a wrong character.
            if (c is >= 32 and <= 0xFFFF && !char.IsControl((char)c) && !char.IsSurrogate((char)c)) state.TypedChars.Add((char)c);
        }

        if (Raylib.IsGamepadAvailable(Pad)) PollGamepad(state);

        // A window that never had focus (a display with no window manager) has not been left.
        bool focused = Raylib.IsWindowFocused();
        _everFocused |= focused;
        state.FocusLost = !focused && _everFocused;
    }

    private static void PollGamepad(InputDeviceState state)
    {
        // The pad's Y axis grows downward; the facade's grows up.
        var stick = DeadZone(new Vector2(
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX),
            -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftY)));
        // Opposite directions pressed together cancel to 0, which leaves that axis to the stick.
        float dx = (Down(GamepadButton.LeftFaceRight) ? 1f : 0f) - (Down(GamepadButton.LeftFaceLeft) ? 1f : 0f);
        float dy = (Down(GamepadButton.LeftFaceUp) ? 1f : 0f) - (Down(GamepadButton.LeftFaceDown) ? 1f : 0f);
        // The D-pad replaces the stick one axis at a time: a stick at (0.5, 0.3) with right held
        // gives (1, 0.3). Up and right together give (1, 1), which is longer than a full stick
        // push.
        if (dx != 0f) stick.X = dx;
        if (dy != 0f) stick.Y = dy;
        state.GamepadStick = stick;
        state.GamepadJump = Down(GamepadButton.RightFaceDown);
        state.GamepadRightTrigger = Trigger(GamepadAxis.RightTrigger, GamepadButton.RightTrigger2);
        state.GamepadLeftTrigger = Trigger(GamepadAxis.LeftTrigger, GamepadButton.LeftTrigger2);
        state.GamepadStart = Down(GamepadButton.MiddleRight);
        state.GamepadWest = Down(GamepadButton.RightFaceLeft);
        state.GamepadNorth = Down(GamepadButton.RightFaceUp);
        state.GamepadLeftShoulder = Down(GamepadButton.LeftTrigger1);
        state.GamepadRightShoulder = Down(GamepadButton.RightTrigger1);
        state.GamepadSelect = Down(GamepadButton.MiddleLeft);
        state.GamepadRightStick = DeadZone(new Vector2(
            Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightX),
            -Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightY)));
        state.GamepadBack = Down(GamepadButton.RightFaceRight);
        // The same buttons again, indexed by PadButton. Several entries copy the fields assigned
        // above, so this block has to come after them.
        var pad = state.PadButtons;
        pad[(int)PadButton.South] = state.GamepadJump;
        pad[(int)PadButton.East] = state.GamepadBack;
        pad[(int)PadButton.West] = state.GamepadWest;
        pad[(int)PadButton.North] = state.GamepadNorth;
        pad[(int)PadButton.LeftBumper] = state.GamepadLeftShoulder;
        pad[(int)PadButton.RightBumper] = Down(GamepadButton.RightTrigger1);
        pad[(int)PadButton.Start] = state.GamepadStart;
        pad[(int)PadButton.Select] = Down(GamepadButton.MiddleLeft);
    }

    /// <summary>
    /// Works on the length of the vector, not on each axis, so the direction is kept. A length of
    /// 0.6 becomes (0.6 − 0.2) / 0.8 = 0.5, and a corner reading of (1, 1), about 1.41 long, is
    /// capped at 1.
    /// </summary>
    internal static Vector2 DeadZone(Vector2 v)
    {
        float len = v.Length();
        // Also catches a zero vector, which would otherwise be divided by its own length below.
        if (len <= StickDeadZone || float.IsNaN(len)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - StickDeadZone) / (1f - StickDeadZone));
        return v / len * scaled;
    }

    // Analog triggers rest at −1 and read 1 when pulled; pads with digital triggers report the button.
    private static float Trigger(GamepadAxis axis, GamepadButton button)
    {
        // Maps −1..1 onto 0..1, so a reading of −0.5 gives 0.25; the clamp holds readings that
        // overshoot either end.
        float v = Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, axis) + 1f) * 0.5f, 0f, 1f);
        return Down(button) ? 1f : v;
    }

    private static bool Down(GamepadButton b) => Raylib.IsGamepadButtonDown(Pad, b);

    private static Key[] BuildReverseMap()
    {
        var map = new Key[512];
        // Codes that do not fit the table are left out here, and Poll checks the same bound before
        // it looks one up.
        foreach (var (key, raylib) in BuildKeyMap())
            if ((int)raylib < map.Length) map[(int)raylib] = key;
        return map;
    }

    /// <summary>
    /// A key missing from this list is neither seen as held nor as tapped; adding a pair here
    /// serves both tables.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // Counts on both enums listing the letters in the same unbroken order; the digits below
        // need the same, so Alpha3 maps to Zero + 3.
        for (var k = Key.A; k <= Key.Z; k++) map.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Alpha0; k <= Key.Alpha9; k++) map.Add((k, KeyboardKey.Zero + (k - Key.Alpha0)));
        map.Add((Key.Space, KeyboardKey.Space));
        map.Add((Key.Enter, KeyboardKey.Enter));
        map.Add((Key.Escape, KeyboardKey.Escape));
        map.Add((Key.Backspace, KeyboardKey.Backspace));
        map.Add((Key.Tab, KeyboardKey.Tab));
        map.Add((Key.LeftShift, KeyboardKey.LeftShift));
        map.Add((Key.RightShift, KeyboardKey.RightShift));
        map.Add((Key.LeftAlt, KeyboardKey.LeftAlt));
        map.Add((Key.LeftControl, KeyboardKey.LeftControl));
        map.Add((Key.Left, KeyboardKey.Left));
        map.Add((Key.Right, KeyboardKey.Right));
        map.Add((Key.Up, KeyboardKey.Up));
        map.Add((Key.Down, KeyboardKey.Down));
        map.Add((Key.F11, KeyboardKey.F11));
        map.Add((Key.F12, KeyboardKey.F12));
        return map.ToArray();
    }
}
