using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Replays an input timeline, one entry per control and frame range, for tests and the autoplay bot.
/// Frames count polls: the first poll is frame 0. Ranges include both ends. The pointer stays where the
/// timeline last put it; its movement per frame is worked out from the positions. A <see cref="Driver"/>
/// callback runs after the timeline each frame and may change anything, for input that reacts to the game.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private enum Kind { Key, StickX, StickY, GamepadJump, RightTrigger, LeftTrigger, GamepadStart, MouseButton, PointerAt, PointerMove, Drag, Type, FocusLost, KeyTap, MouseTap, Pad }

    private struct Entry
    {
        public Kind Kind;
        public int From, To, Seq, Index;
        public float Value;
        public Vector2 A, B;
        public string? Text;
    }

    private static readonly Comparison<Entry> ByStart = (x, y) => x.From != y.From ? x.From.CompareTo(y.From) : x.Seq.CompareTo(y.Seq);

    private readonly List<Entry> _entries = new();
    private bool _sorted = true;
    private Vector2 _pointer, _lastPointer;
    private bool _present;

    /// <summary>The frame the next poll replays.</summary>
    public int Frame { get; private set; }

    /// <summary>The last frame any entry covers (−1 for an empty timeline).</summary>
    public int LastFrame { get; private set; } = -1;

    /// <summary>Runs after the timeline on every poll with the frame number and the state to fill.</summary>
    public Action<int, InputDeviceState>? Driver { get; set; }

    public ScriptedInputBackend() { }

    public ScriptedInputBackend(Action<int, InputDeviceState> driver) => Driver = driver;

    public ScriptedInputBackend Hold(Key key, int fromFrame, int toFrame)
    {
        if (key <= Key.None || key >= Key.Count) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return Add(new Entry { Kind = Kind.Key, Index = (int)key }, fromFrame, toFrame);
    }

    /// <summary>Holds a key for one frame.</summary>
    public ScriptedInputBackend Press(Key key, int frame) => Hold(key, frame, frame);

    /// <summary>A key pressed and released again between the polls of frames <paramref name="frame"/> − 1 and <paramref name="frame"/>.</summary>
    public ScriptedInputBackend Tap(Key key, int frame)
    {
        if (key <= Key.None || key >= Key.Count) throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key.");
        return Add(new Entry { Kind = Kind.KeyTap, Index = (int)key }, frame, frame);
    }

    /// <summary>A click too quick for any poll to see the button held: pressed and released before frame <paramref name="frame"/>.</summary>
    public ScriptedInputBackend TapMouse(Vector2 position, int frame, int button = 0)
    {
        if ((uint)button >= 3) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");
        return PointerAt(position, frame).Add(new Entry { Kind = Kind.MouseTap, Index = button }, frame, frame);
    }

    /// <summary>Holds a gamepad button by position.</summary>
    public ScriptedInputBackend Pad(PadButton button, int fromFrame, int toFrame)
    {
        if (button <= PadButton.None || button >= PadButton.Count) throw new ArgumentOutOfRangeException(nameof(button), button, "Not a pad button.");
        return Add(new Entry { Kind = Kind.Pad, Index = (int)button }, fromFrame, toFrame);
    }

    /// <summary>Holds the gamepad's control for an axis: the stick for "Horizontal" and "Vertical", the south
    /// button for "Jump" (any value other than 0).</summary>
    public ScriptedInputBackend Axis(string name, float value, int fromFrame, int toFrame)
    {
        var kind = name switch
        {
            InputFacade.Horizontal => Kind.StickX,
            InputFacade.Vertical => Kind.StickY,
            InputFacade.Jump => Kind.GamepadJump,
            _ => throw new ArgumentException($"A scripted axis is \"Horizontal\", \"Vertical\" or \"Jump\", not \"{name}\"; move the pointer for the mouse axes.", nameof(name)),
        };
        return Add(new Entry { Kind = kind, Value = Math.Clamp(value, -1f, 1f) }, fromFrame, toFrame);
    }

    public ScriptedInputBackend RightTrigger(float value, int fromFrame, int toFrame) =>
        Add(new Entry { Kind = Kind.RightTrigger, Value = Math.Clamp(value, 0f, 1f) }, fromFrame, toFrame);

    public ScriptedInputBackend LeftTrigger(float value, int fromFrame, int toFrame) =>
        Add(new Entry { Kind = Kind.LeftTrigger, Value = Math.Clamp(value, 0f, 1f) }, fromFrame, toFrame);

    public ScriptedInputBackend GamepadStart(int fromFrame, int toFrame) =>
        Add(new Entry { Kind = Kind.GamepadStart }, fromFrame, toFrame);

    public ScriptedInputBackend HoldMouse(int button, int fromFrame, int toFrame)
    {
        if ((uint)button >= 3) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");
        return Add(new Entry { Kind = Kind.MouseButton, Index = button }, fromFrame, toFrame);
    }

    /// <summary>Puts the pointer at <paramref name="position"/> (reference space) from <paramref name="frame"/> on.</summary>
    public ScriptedInputBackend PointerAt(Vector2 position, int frame) =>
        Add(new Entry { Kind = Kind.PointerAt, A = position }, frame, frame);

    /// <summary>Moves the pointer by <paramref name="perFrame"/> on every frame of the range.</summary>
    public ScriptedInputBackend MovePointer(Vector2 perFrame, int fromFrame, int toFrame) =>
        Add(new Entry { Kind = Kind.PointerMove, A = perFrame }, fromFrame, toFrame);

    /// <summary>The pointer goes to <paramref name="position"/> and the button is held for that one frame.</summary>
    public ScriptedInputBackend Click(Vector2 position, int frame, int button = 0) =>
        PointerAt(position, frame).HoldMouse(button, frame, frame);

    /// <summary>Holds a button while the pointer moves in a straight line from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public ScriptedInputBackend Drag(Vector2 from, Vector2 to, int fromFrame, int toFrame, int button = 0)
    {
        if ((uint)button >= 3) throw new ArgumentOutOfRangeException(nameof(button), button, "Mouse buttons are 0, 1 and 2.");
        return Add(new Entry { Kind = Kind.Drag, A = from, B = to, Index = button }, fromFrame, toFrame);
    }

    /// <summary>Types <paramref name="text"/> in one frame.</summary>
    public ScriptedInputBackend Type(string text, int frame)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Add(new Entry { Kind = Kind.Type, Text = text }, frame, frame);
    }

    public ScriptedInputBackend LoseFocus(int frame) => Add(new Entry { Kind = Kind.FocusLost }, frame, frame);

    /// <summary>Replays from frame 0 again (the timeline is kept).</summary>
    public void Restart()
    {
        Frame = 0;
        _pointer = _lastPointer = default;
        _present = false;
    }

    public void Clear()
    {
        _entries.Clear();
        LastFrame = -1;
        Restart();
    }

    private ScriptedInputBackend Add(Entry e, int from, int to)
    {
        if (from < 0) throw new ArgumentOutOfRangeException(nameof(from), from, "Frames start at 0.");
        if (to < from) throw new ArgumentException($"The range ends (frame {to}) before it starts (frame {from}).", nameof(to));
        e.From = from;
        e.To = to;
        e.Seq = _entries.Count;
        _entries.Add(e);
        _sorted = false;
        if (to > LastFrame) LastFrame = to;
        return this;
    }

    public void Poll(InputDeviceState state)
    {
        if (!_sorted)
        {
            _entries.Sort(ByStart);
            _sorted = true;
        }
        int f = Frame;
        bool wasPresent = _present;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.From > f) break;
            if (e.To < f) continue;
            switch (e.Kind)
            {
                case Kind.Key: state.Keys[e.Index] = true; break;
                case Kind.StickX: state.GamepadStick.X = e.Value; break;
                case Kind.StickY: state.GamepadStick.Y = e.Value; break;
                case Kind.GamepadJump: state.GamepadJump |= e.Value != 0f; break;
                case Kind.RightTrigger: state.GamepadRightTrigger = e.Value; break;
                case Kind.LeftTrigger: state.GamepadLeftTrigger = e.Value; break;
                case Kind.GamepadStart: state.GamepadStart = true; break;
                case Kind.MouseButton: state.MouseButtons[e.Index] = true; break;
                case Kind.PointerAt: _pointer = e.A; _present = true; break;
                case Kind.PointerMove: _pointer += e.A; _present = true; break;
                case Kind.Drag:
                    float t = e.To == e.From ? 1f : (f - e.From) / (float)(e.To - e.From);
                    _pointer = Vector2.Lerp(e.A, e.B, t);
                    _present = true;
                    state.MouseButtons[e.Index] = true;
                    break;
                case Kind.Type:
                    foreach (char c in e.Text!) state.TypedChars.Add(c);
                    break;
                case Kind.FocusLost: state.FocusLost = true; break;
                case Kind.KeyTap: state.KeyTaps[e.Index] = true; break;
                case Kind.MouseTap: state.MouseTaps[e.Index] = true; break;
                case Kind.Pad: state.PadButtons[e.Index] = true; break;
            }
        }
        state.Pointer = _pointer;
        state.PointerPresent = _present;
        // The pointer's first appearance is not a movement.
        state.PointerDelta = wasPresent ? _pointer - _lastPointer : Vector2.Zero;
        _lastPointer = _pointer;
        Driver?.Invoke(f, state);
        Frame = f + 1;
    }
}
