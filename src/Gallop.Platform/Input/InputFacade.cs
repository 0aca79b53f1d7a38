using System.Numerics;
using System.Runtime.InteropServices;

namespace Gallop.Platform;

/// <summary>
/// The input facade: named axes, the "Jump" button, keys, mouse buttons, pointer and touches, merged from the
/// device backend and the on-screen (virtual) controls. Read it through <c>World.GetSystem&lt;InputFacade&gt;()</c>.
/// <para>Everything is sampled once per frame in the input phase, so a value reads the same all frame long and a
/// "went down" or "went up" state lasts exactly one frame. On-screen controls set during a frame are seen by
/// the next frame's sample; a press and release within one frame still counts as one frame held.</para>
/// </summary>
public sealed class InputFacade : WorldSystem
{
    /// <summary>Units per second at which a smoothed axis follows its raw value and falls back to 0.</summary>
    public const float AxisRate = 3f;
    /// <summary>A gamepad trigger pulled past this counts as its key (right: P, left: E).</summary>
    public const float TriggerThreshold = 0.5f;

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string Jump = "Jump";
    public const string MouseX = "Mouse X";
    public const string MouseY = "Mouse Y";

    private const int AxisCount = 5;
    private const int H = 0, V = 1, J = 2, MX = 3, MY = 4;
    private const int MouseButtonCount = 3;

    private readonly InputDeviceState _device = new();
    private bool[] _keys = new bool[(int)Key.Count];
    private bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _virtualKeys = new bool[(int)Key.Count];
    private readonly bool[] _virtualKeyTaps = new bool[(int)Key.Count];
    private bool[] _mouse = new bool[MouseButtonCount];
    private bool[] _prevMouse = new bool[MouseButtonCount];
    private bool _jump, _prevJump, _virtualJump, _virtualJumpTap;
    private readonly float[] _raw = new float[AxisCount];
    private readonly float[] _value = new float[AxisCount];
    private readonly float[] _virtualAxis = new float[AxisCount];
    private readonly bool[] _virtualAxisHeld = new bool[AxisCount];
    private bool[] _pad = new bool[(int)PadButton.Count];
    private bool[] _prevPad = new bool[(int)PadButton.Count];
    private Vector2 _stick, _prevStick;
    private int _navX, _navY, _heldNavX, _heldNavY;
    private float _navRepeat;
    private Vector2 _pointer, _pointerDelta;
    private bool _pointerPresent;
    private int _touchCount;
    private Touch _touch;

    public override int Order => -100;

    public IInputBackend? Backend { get; set; }

    /// <summary>Which keys and pad buttons do what in a race (the settings screen remaps them).</summary>
    public InputBindings Bindings { get; } = new();

    /// <summary>Seconds a held direction waits before it repeats in the menus, then the time between repeats.</summary>
    public const float NavRepeatDelay = 0.4f, NavRepeatInterval = 0.12f;

    /// <summary>Half the reference width: the pointer this far from the middle steers fully (tilt choice).</summary>
    public const float PointerSteerSpan = 400f;
    /// <summary>Near the middle the pointer does not steer, so a resting hand does not drift the horse.</summary>
    public const float PointerSteerDeadZone = 0.08f;

    /// <summary>This frame's device state as the backend gave it (for a recorder; read it, never change it).</summary>
    public InputDeviceState DeviceState => _device;

    /// <summary>Reference-space units of pointer movement to one unit of "Mouse X" / "Mouse Y".</summary>
    public float MouseSensitivity { get; set; } = 0.1f;

    /// <summary>The window host locks the pointer to the window while this is set.</summary>
    public bool CursorLocked { get; set; }

    /// <summary>The window host hides the pointer while this is clear.</summary>
    public bool CursorVisible { get; set; } = true;

    /// <summary>The player's steering choice: tilt (true) or on-screen buttons (false). The desktop has no tilt
    /// sensor: there, "tilt" steers with the pointer's horizontal position (the stick and keys still work).</summary>
    public bool UseTiltControls { get; private set; }

    /// <summary>Raised by <see cref="ChangeControls"/> with the new choice, so screens can show the matching buttons.</summary>
    public event Action<bool>? ControlsChanged;

    /// <summary>The gamepad's right stick this frame (−1..1, +Y up), for looking around.</summary>
    public Vector2 LookStick { get; private set; }

    /// <summary>Mouse wheel notches turned this frame (positive away from the player).</summary>
    public float MouseWheel { get; private set; }

    /// <summary>The window lost focus this frame; every device control reads as released.</summary>
    public bool FocusLost { get; private set; }
    private bool _focusWasLost;

    public void ChangeControls(bool tilt)
    {
        UseTiltControls = tilt;
        ControlsChanged?.Invoke(tilt);
    }

    // ---- sampling ----

    protected internal override void InputPhase(float unscaledDt)
    {
        _device.Clear();
        Backend?.Poll(_device);
        FocusLost = _device.FocusLost;
        bool devices = !FocusLost;

        (_prevKeys, _keys) = (_keys, _prevKeys);
        var dk = _device.Keys;
        var taps = _device.KeyTaps;
        for (int k = 1; k < _keys.Length; k++)
        {
            // A tap that went down and up between two polls still reads as held for this one frame.
            _keys[k] = (devices && (dk[k] || taps[k])) || _virtualKeys[k] || _virtualKeyTaps[k];
            _virtualKeyTaps[k] = false;
        }

        FirstKeyDown = Key.None;
        for (int k = 1; k < _keys.Length && FirstKeyDown == Key.None; k++)
            if (_keys[k] && !_prevKeys[k] && !_virtualKeys[k]) FirstKeyDown = (Key)k;

        (_prevPad, _pad) = (_pad, _prevPad);
        Array.Clear(_pad);
        if (devices)
        {
            var pb = _device.PadButtons;
            for (int b = 1; b < _pad.Length; b++) _pad[b] = pb[b];
            _pad[(int)PadButton.South] |= _device.GamepadJump;
            _pad[(int)PadButton.East] |= _device.GamepadBack;
            _pad[(int)PadButton.Start] |= _device.GamepadStart;
            _pad[(int)PadButton.RightTrigger] |= _device.GamepadRightTrigger > TriggerThreshold;
            _pad[(int)PadButton.LeftTrigger] |= _device.GamepadLeftTrigger > TriggerThreshold;
            // On foot: west mounts (F), north gets off (G), the left shoulder sprints (left Shift).
            _pad[(int)PadButton.West] |= _device.GamepadWest;
            _pad[(int)PadButton.North] |= _device.GamepadNorth;
            _pad[(int)PadButton.LeftBumper] |= _device.GamepadLeftShoulder;
            if (_pad[(int)PadButton.West]) _keys[(int)Key.F] = true;
            if (_pad[(int)PadButton.North]) _keys[(int)Key.G] = true;
            if (_pad[(int)PadButton.LeftBumper]) _keys[(int)Key.LeftShift] = true;
            _pad[(int)PadButton.RightBumper] |= _device.GamepadRightShoulder;
            _pad[(int)PadButton.Select] |= _device.GamepadSelect;
            if (_pad[(int)PadButton.RightBumper]) _keys[(int)Key.C] = true;
            if (_pad[(int)PadButton.Select]) _keys[(int)Key.M] = true;
        }
        LookStick = devices ? _device.GamepadRightStick : Vector2.Zero;
        MouseWheel = devices ? _device.MouseWheel : 0f;

        FirstPadDown = PadButton.None;
        for (int b = 1; b < _pad.Length && FirstPadDown == PadButton.None; b++)
            if (_pad[b] && !_prevPad[b]) FirstPadDown = (PadButton)b;

        // The race reads P, E and Escape: they stand for the bound actions (on-screen buttons hold them directly).
        var bind = Bindings;
        bool speedUp = bind.AnyHeld(GameAction.SpeedUp, _keys, _pad) || _virtualKeys[(int)Key.P];
        bool slowDown = bind.AnyHeld(GameAction.SlowDown, _keys, _pad) || _virtualKeys[(int)Key.E];
        bool pause = bind.AnyHeld(GameAction.Pause, _keys, _pad);
        bool left = bind.AnyHeld(GameAction.SteerLeft, _keys, _pad), right = bind.AnyHeld(GameAction.SteerRight, _keys, _pad);
        bool jump = bind.AnyHeld(GameAction.Jump, _keys, _pad);
        _keys[(int)Key.P] = speedUp;
        _keys[(int)Key.E] = slowDown;
        _keys[(int)Key.Escape] |= pause;

        (_prevMouse, _mouse) = (_mouse, _prevMouse);
        for (int b = 0; b < MouseButtonCount; b++) _mouse[b] = devices && (_device.MouseButtons[b] || _device.MouseTaps[b]);

        _prevJump = _jump;
        _jump = jump || _virtualJump || _virtualJumpTap;
        _virtualJumpTap = false;

        var delta = _device.PointerDelta;
        _pointerDelta = delta;
        _pointer = _device.Pointer;
        _pointerPresent = _device.PointerPresent;
        var stick = devices ? _device.GamepadStick : Vector2.Zero;
        _prevStick = _stick;
        _stick = stick;

        float steer = Strongest((right ? 1f : 0f) - (left ? 1f : 0f), stick.X);
        if (UseTiltControls && devices && _pointerPresent) steer = Strongest(steer, PointerSteer(_pointer.X));
        _raw[H] = Merge(H, steer);
        float vertical = (_keys[(int)Key.Up] || _keys[(int)Key.W] ? 1f : 0f) - (_keys[(int)Key.Down] || _keys[(int)Key.S] ? 1f : 0f);
        _raw[V] = Merge(V, Strongest(vertical, stick.Y));
        _raw[J] = Merge(J, _jump ? 1f : 0f);
        // Pointer space grows downward; "Mouse Y" is positive upward.
        _raw[MX] = Merge(MX, delta.X * MouseSensitivity);
        _raw[MY] = Merge(MY, -delta.Y * MouseSensitivity);

        // Losing focus lets go of the devices at once; on-screen controls (already in the raw values) go on working.
        if (FocusLost && !_focusWasLost) Array.Clear(_value);
        _focusWasLost = FocusLost;
        float step = AxisRate * unscaledDt;
        for (int a = H; a <= J; a++) _value[a] = Smooth(_value[a], _raw[a], step);
        // Mouse axes are per-frame movements: smoothing them would keep a camera turning after the hand stops.
        _value[MX] = _raw[MX];
        _value[MY] = _raw[MY];

        UpdateTouch();
        UpdateNavigation(unscaledDt);
    }

    /// <summary>The pointer's horizontal place as a steering value: 0 in the middle band, ±1 at the span's ends.</summary>
    public static float PointerSteer(float x)
    {
        float v = Math.Clamp((x - UiSystemReferenceWidth * 0.5f) / PointerSteerSpan, -1f, 1f);
        if (MathF.Abs(v) < PointerSteerDeadZone) return 0f;
        return MathF.Sign(v) * (MathF.Abs(v) - PointerSteerDeadZone) / (1f - PointerSteerDeadZone);
    }

    private const float UiSystemReferenceWidth = 1280f;

    // Menu steps: arrows, d-pad or stick; a held direction repeats after a pause.
    private void UpdateNavigation(float dt)
    {
        int x = 0, y = 0;
        if (_keys[(int)Key.Left]) x--;
        if (_keys[(int)Key.Right]) x++;
        if (_keys[(int)Key.Up]) y--;
        if (_keys[(int)Key.Down]) y++;
        if (x == 0 && MathF.Abs(_stick.X) > TriggerThreshold) x = MathF.Sign(_stick.X);
        if (y == 0 && MathF.Abs(_stick.Y) > TriggerThreshold) y = -MathF.Sign(_stick.Y);
        _navX = _navY = 0;
        if (x != _heldNavX || y != _heldNavY)
        {
            _heldNavX = x;
            _heldNavY = y;
            _navX = x;
            _navY = y;
            _navRepeat = NavRepeatDelay;
        }
        else if (x != 0 || y != 0)
        {
            _navRepeat -= dt;
            if (_navRepeat <= 0f)
            {
                _navX = x;
                _navY = y;
                _navRepeat = NavRepeatInterval;
            }
        }
    }

    // ---- menus ----

    /// <summary>A key of the keyboard itself that went down this frame, before any binding (a remap listens to it).</summary>
    public Key FirstKeyDown { get; private set; }

    /// <summary>A pad button that went down this frame.</summary>
    public PadButton FirstPadDown { get; private set; }

    /// <summary>A step to the left (−1) or right (+1) in the menus this frame.</summary>
    public int MenuMoveX => _navX;
    /// <summary>A step up (−1) or down (+1) in the menus this frame (screen direction).</summary>
    public int MenuMoveY => _navY;
    /// <summary>Tab (+1) or Shift+Tab (−1) went down this frame.</summary>
    public int MenuTab => !GetKeyDown(Key.Tab) ? 0 : _keys[(int)Key.LeftShift] || _keys[(int)Key.RightShift] ? -1 : 1;
    /// <summary>Enter or the pad's A went down this frame (Space too, where no text is being typed).</summary>
    public bool MenuSubmit => GetKeyDown(Key.Enter) || PadDown(PadButton.South);
    /// <summary>Escape or the pad's B went down this frame.</summary>
    public bool MenuBack => GetKeyDown(Key.Escape) || PadDown(PadButton.East);

    public bool GetPadButton(PadButton b) => _pad[PadIndex(b)];
    public bool PadDown(PadButton b) { int i = PadIndex(b); return _pad[i] && !_prevPad[i]; }

    private static int PadIndex(PadButton b)
    {
        if (b < PadButton.None || b >= PadButton.Count) throw new ArgumentOutOfRangeException(nameof(b), b, "Not a pad button.");
        return (int)b;
    }

    private static float Smooth(float value, float raw, float step)
    {
        if (raw == 0f) return MathX.MoveTowards(value, 0f, step);
        if (value != 0f && MathF.Sign(value) != MathF.Sign(raw)) value = 0f;
        return MathX.MoveTowards(value, raw, step);
    }

    private float Merge(int axis, float device) =>
        _virtualAxisHeld[axis] ? Strongest(device, _virtualAxis[axis]) : device;

    private static float Strongest(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private void UpdateTouch()
    {
        bool held = _mouse[0], was = _prevMouse[0];
        if (!held && !was)
        {
            _touchCount = 0;
            _touch = default;
            return;
        }
        var phase = held && !was ? TouchPhase.Began
            : !held ? TouchPhase.Ended
            : _pointerDelta != Vector2.Zero ? TouchPhase.Moved
            : TouchPhase.Stationary;
        _touchCount = 1;
        _touch = new Touch(0, _pointer, _pointerDelta, phase);
    }

    // ---- axes and the button ----

    /// <summary>The smoothed value of an axis, −1..1 (mouse axes: this frame's scaled movement).</summary>
    public float GetAxis(string name) => _value[AxisIndex(name)];

    /// <summary>The unsmoothed value: −1, 0 or 1 from keys, the stick's value, or the strongest on-screen value.</summary>
    public float GetAxisRaw(string name) => _raw[AxisIndex(name)];

    public bool GetButton(string name)
    {
        CheckButton(name);
        return _jump;
    }

    public bool GetButtonDown(string name)
    {
        CheckButton(name);
        return _jump && !_prevJump;
    }

    public bool GetButtonUp(string name)
    {
        CheckButton(name);
        return !_jump && _prevJump;
    }

    /// <summary>Sets every smoothed axis back to 0 (after a scene change or a pause menu).</summary>
    public void ResetInputAxes()
    {
        Array.Clear(_value);
        Array.Clear(_raw);
    }

    /// <summary>What this frame's sample hands on to the next one (held controls and smoothed axes), so another
    /// world can go on from the same input state. On-screen controls are not part of it.</summary>
    public InputCarry CaptureCarry()
    {
        ulong keys = 0;
        for (int k = 1; k < _keys.Length && k < 64; k++) if (_keys[k]) keys |= 1UL << k;
        int mouse = 0;
        for (int b = 0; b < MouseButtonCount; b++) if (_mouse[b]) mouse |= 1 << b;
        int pad = 0;
        for (int b = 1; b < _pad.Length && b < 32; b++) if (_pad[b]) pad |= 1 << b;
        return new InputCarry(keys, (byte)mouse, _jump, _value[H], _value[V], _value[J], _focusWasLost, UseTiltControls,
            pad, _stick, _heldNavX, _heldNavY, _navRepeat);
    }

    public void RestoreCarry(in InputCarry c)
    {
        for (int k = 1; k < _keys.Length && k < 64; k++) _keys[k] = (c.Keys & (1UL << k)) != 0;
        for (int b = 0; b < MouseButtonCount; b++) _mouse[b] = (c.MouseButtons & (1 << b)) != 0;
        _jump = c.Jump;
        _value[H] = c.Horizontal;
        _value[V] = c.Vertical;
        _value[J] = c.JumpAxis;
        _focusWasLost = c.FocusWasLost;
        UseTiltControls = c.TiltControls;
        for (int b = 1; b < _pad.Length && b < 32; b++) _pad[b] = (c.Pad & (1 << b)) != 0;
        _stick = c.Stick;
        _heldNavX = c.HeldNavX;
        _heldNavY = c.HeldNavY;
        _navRepeat = c.NavRepeat;
    }

    // ---- keys and mouse ----

    public bool GetKey(Key key) => _keys[KeyIndex(key)];
    public bool GetKeyDown(Key key) { int k = KeyIndex(key); return _keys[k] && !_prevKeys[k]; }
    public bool GetKeyUp(Key key) { int k = KeyIndex(key); return !_keys[k] && _prevKeys[k]; }

    /// <summary>0 primary, 1 secondary, 2 middle.</summary>
    public bool GetMouseButton(int button) => _mouse[MouseIndex(button)];
    public bool GetMouseButtonDown(int button) { int b = MouseIndex(button); return _mouse[b] && !_prevMouse[b]; }
    public bool GetMouseButtonUp(int button) { int b = MouseIndex(button); return !_mouse[b] && _prevMouse[b]; }

    /// <summary>Pointer position in the UI reference space (1280 × 720, origin top-left).</summary>
    public Vector2 PointerPosition => _pointer;
    /// <summary>Pointer movement this frame in reference-space units.</summary>
    public Vector2 PointerDelta => _pointerDelta;
    public bool PointerPresent => _pointerPresent;

    /// <summary>Printable characters typed this frame, in order.</summary>
    public ReadOnlySpan<char> TypedChars => CollectionsMarshal.AsSpan(_device.TypedChars);

    // ---- touches ----

    /// <summary>Fingers down this frame, counting one that lifted this frame (its phase is Ended).</summary>
    public int TouchCount => _touchCount;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)_touchCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {_touchCount} touches this frame.");
        return _touch;
    }

    // ---- on-screen controls ----

    /// <summary>Holds an axis at <paramref name="value"/> (clamped to −1..1) until released; the device still
    /// counts, and whichever is stronger wins.</summary>
    public void SetVirtualAxis(string name, float value)
    {
        int a = AxisIndex(name);
        _virtualAxis[a] = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
        _virtualAxisHeld[a] = true;
    }

    public void ReleaseVirtualAxis(string name)
    {
        int a = AxisIndex(name);
        _virtualAxis[a] = 0f;
        _virtualAxisHeld[a] = false;
    }

    public void SetVirtualKey(Key key, bool held)
    {
        int k = KeyIndex(key);
        if (k == 0) return;
        _virtualKeys[k] = held;
        if (held) _virtualKeyTaps[k] = true;
    }

    public void SetVirtualButton(string name, bool held)
    {
        CheckButton(name);
        _virtualJump = held;
        if (held) _virtualJumpTap = true;
    }

    /// <summary>Lets go of every on-screen control (a screen with buttons was hidden mid-press).</summary>
    public void ReleaseAllVirtual()
    {
        Array.Clear(_virtualKeys);
        Array.Clear(_virtualAxis);
        Array.Clear(_virtualAxisHeld);
        _virtualJump = false;
    }

    protected internal override void SceneUnloading() => ReleaseAllVirtual();

    // ---- names ----

    private static int AxisIndex(string name) => name switch
    {
        Horizontal => H,
        Vertical => V,
        Jump => J,
        MouseX => MX,
        MouseY => MY,
        _ => throw new ArgumentException(
            $"Unknown input axis \"{name}\"; the axes are \"Horizontal\", \"Vertical\", \"Jump\", \"Mouse X\" and \"Mouse Y\".", nameof(name)),
    };

    private static void CheckButton(string name)
    {
        if (name != Jump) throw new ArgumentException($"Unknown input button \"{name}\"; the only button is \"Jump\".", nameof(name));
    }

    private static int KeyIndex(Key key)
    {
        // Key.None is a valid "no key bound" and reads as never held.
        if (key < Key.None || key >= Key.Count) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return (int)key;
    }

    private static int MouseIndex(int button)
    {
        if ((uint)button >= MouseButtonCount)
            throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0 (primary), 1 (secondary) and 2 (middle).");
        return button;
    }
}

/// <summary>The input state one frame hands to the next (see <see cref="InputFacade.CaptureCarry"/>).</summary>
public readonly record struct InputCarry(ulong Keys, byte MouseButtons, bool Jump, float Horizontal, float Vertical, float JumpAxis,
    bool FocusWasLost, bool TiltControls, int Pad = 0, Vector2 Stick = default, int HeldNavX = 0, int HeldNavY = 0, float NavRepeat = 0f);
