namespace Gallop.Platform;

/// <summary>What the player does in a race; each is bound to up to <see cref="InputBindings.KeysPerAction"/> keys and one pad button.</summary>
public enum GameAction { SteerLeft, SteerRight, SpeedUp, SlowDown, Jump, Pause, Count }

/// <summary>Gamepad buttons by position, whatever the pad's labels.</summary>
public enum PadButton { None, South, East, West, North, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Start, Select, Count }

/// <summary>
/// The keys and pad buttons of every <see cref="GameAction"/>. A key or button serves one action only, so a
/// remap that would take one from another action is refused. Enter, Tab, Backspace and the window's keys serve
/// the menus and cannot be taken; the menus keep reading the arrows whatever the race uses them for.
/// </summary>
public sealed class InputBindings
{
    public const int KeysPerAction = 3;

    private readonly Key[,] _keys = new Key[(int)GameAction.Count, KeysPerAction];
    private readonly PadButton[] _pad = new PadButton[(int)GameAction.Count];

    /// <summary>Raised after any change, so a settings screen or store can follow.</summary>
    public event Action? Changed;

    public InputBindings() => Reset();

    /// <summary>The shipped layout: arrows or A/D steer, P, Up or W speeds up, E, Down or S slows, Space jumps, Escape pauses.</summary>
    public void Reset()
    {
        Array.Clear(_keys);
        Set(GameAction.SteerLeft, Key.Left, Key.A);
        Set(GameAction.SteerRight, Key.Right, Key.D);
        Set(GameAction.SpeedUp, Key.P, Key.Up, Key.W);
        Set(GameAction.SlowDown, Key.E, Key.Down, Key.S);
        Set(GameAction.Jump, Key.Space);
        Set(GameAction.Pause, Key.Escape);
        _pad[(int)GameAction.SteerLeft] = PadButton.None;
        _pad[(int)GameAction.SteerRight] = PadButton.None;
        _pad[(int)GameAction.SpeedUp] = PadButton.RightTrigger;
        _pad[(int)GameAction.SlowDown] = PadButton.LeftTrigger;
        _pad[(int)GameAction.Jump] = PadButton.South;
        _pad[(int)GameAction.Pause] = PadButton.Start;
        Changed?.Invoke();

        void Set(GameAction a, params Key[] keys)
        {
            for (int i = 0; i < keys.Length; i++) _keys[(int)a, i] = keys[i];
        }
    }

    public Key KeyOf(GameAction action, int slot) => _keys[Index(action), Slot(slot)];

    public PadButton PadOf(GameAction action) => _pad[Index(action)];

    /// <summary>Keys that no action may take: the menus and the window need them.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.None or Key.Enter or Key.Tab or Key.F11 or Key.F12 or Key.LeftAlt or Key.Backspace || key >= Key.Count;

    /// <summary>The action already using <paramref name="key"/>, or null.</summary>
    public GameAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        for (int a = 0; a < (int)GameAction.Count; a++)
            for (int s = 0; s < KeysPerAction; s++)
                if (_keys[a, s] == key) return (GameAction)a;
        return null;
    }

    public GameAction? ActionOf(PadButton button)
    {
        if (button == PadButton.None) return null;
        for (int a = 0; a < (int)GameAction.Count; a++)
            if (_pad[a] == button) return (GameAction)a;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of <paramref name="action"/> (Key.None clears the slot). Null when done,
    /// else why not: a reserved key, or one another action uses. Escape stays the pause key's first slot.
    /// </summary>
    public string? TrySetKey(GameAction action, int slot, Key key)
    {
        int a = Index(action), s = Slot(slot);
        if (action == GameAction.Pause && s == 0) return "Escape always pauses; use another slot.";
        if (key != Key.None)
        {
            if (IsReserved(key)) return $"{key} is kept for the menus.";
            var user = ActionOf(key);
            if (user != null && user != action) return $"{key} already does {Describe(user.Value)}.";
            if (user == action) return _keys[a, s] == key ? null : $"{key} already does {Describe(action)}.";
            if (key == Key.Escape) return "Escape is kept for pause.";
        }
        _keys[a, s] = key;
        Changed?.Invoke();
        return null;
    }

    /// <summary>Binds a pad button to <paramref name="action"/>; refused when another action uses it.</summary>
    public string? TrySetPad(GameAction action, PadButton button)
    {
        int a = Index(action);
        if (button >= PadButton.Count) return "Not a pad button.";
        if (button == PadButton.East) return "B is kept for going back in the menus.";
        var user = ActionOf(button);
        if (user != null && user != action) return $"{Describe(button)} already does {Describe(user.Value)}.";
        _pad[a] = button;
        Changed?.Invoke();
        return null;
    }

    public bool AnyHeld(GameAction action, bool[] keys, bool[] pad)
    {
        int a = (int)action;
        for (int s = 0; s < KeysPerAction; s++)
        {
            var k = _keys[a, s];
            if (k != Key.None && keys[(int)k]) return true;
        }
        var b = _pad[a];
        return b != PadButton.None && pad[(int)b];
    }

    public static string Describe(GameAction action) => action switch
    {
        GameAction.SteerLeft => "steer left",
        GameAction.SteerRight => "steer right",
        GameAction.SpeedUp => "speed up",
        GameAction.SlowDown => "slow down",
        GameAction.Jump => "jump",
        GameAction.Pause => "pause",
        _ => action.ToString(),
    };

    public static string Describe(PadButton button) => button switch
    {
        PadButton.South => "A",
        PadButton.East => "B",
        PadButton.West => "X",
        PadButton.North => "Y",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.Start => "Start",
        PadButton.Select => "Select",
        _ => "-",
    };

    public static string Describe(Key key) => key switch
    {
        Key.None => "-",
        Key.Left => "←",
        Key.Right => "→",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Space => "Space",
        Key.Escape => "Esc",
        Key.LeftShift => "Shift",
        Key.RightShift => "R.Shift",
        Key.LeftControl => "Ctrl",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>"P,Up,W": the keys of one action, for the settings store.</summary>
    public string SaveKeys(GameAction action)
    {
        int a = Index(action);
        var parts = new List<string>(KeysPerAction);
        for (int s = 0; s < KeysPerAction; s++) parts.Add(_keys[a, s].ToString());
        return string.Join(',', parts);
    }

    /// <summary>Reads what <see cref="SaveKeys"/> wrote; an unknown or clashing name loses only that slot (said in the result).</summary>
    public string? LoadKeys(GameAction action, string saved)
    {
        ArgumentNullException.ThrowIfNull(saved);
        var parts = saved.Split(',');
        string? problem = null;
        for (int s = 0; s < KeysPerAction && s < parts.Length; s++)
        {
            if (action == GameAction.Pause && s == 0) continue;
            if (!Enum.TryParse<Key>(parts[s].Trim(), out var key) || !Enum.IsDefined(key))
            {
                problem ??= $"\"{parts[s]}\" is not a key";
                continue;
            }
            if (_keys[Index(action), s] == key) continue;
            // The slot is emptied first, so swapping keys between two slots of one action loads.
            _keys[Index(action), s] = Key.None;
            var why = TrySetKey(action, s, key);
            problem ??= why;
        }
        return problem;
    }

    private static int Index(GameAction action)
    {
        if (action < 0 || action >= GameAction.Count) throw new ArgumentOutOfRangeException(nameof(action), action, "Not an action.");
        return (int)action;
    }

    private static int Slot(int slot)
    {
        if ((uint)slot >= KeysPerAction) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"Slots are 0 to {KeysPerAction - 1}.");
        return slot;
    }
}
