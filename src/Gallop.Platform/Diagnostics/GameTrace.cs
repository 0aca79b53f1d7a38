using System.Text.Encodings.Web;
using System.Text.Json;

namespace Gallop.Platform;

/// <summary>
/// The event trace: one JSON line per game event, with the frame number, game time ("time") and the world's
/// unscaled clock ("real"), so two runs of the same race can be compared line by line. Off until a stream is
/// attached; while off every call returns at once and allocates nothing. Names and keys are the caller's
/// constants; values are numbers, booleans or strings the caller already has.
/// </summary>
public sealed class GameTrace : IDisposable
{
    private static readonly byte[] NewLine = "\n"u8.ToArray();

    private readonly GameTime _time;
    private Stream? _out;
    private bool _ownsStream;
    private Utf8JsonWriter? _json;
    private int _owner;
    // Lines raised on other threads (a service's worker logging an error), written by the owner's next event.
    private readonly List<(string Name, string Key, string Value)> _waiting = new();
    private volatile bool _hasWaiting;

    public GameTrace(GameTime time) => _time = time;

    public bool Enabled => _out != null;

    /// <summary>Lines written since the trace was opened.</summary>
    public int Count { get; private set; }

    /// <summary>Starts writing to a new file at <paramref name="path"/> (replacing one that is there).</summary>
    public void Open(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Attach(new FileStream(full, FileMode.Create, FileAccess.Write, FileShare.Read), ownsStream: true);
    }

    /// <summary>Starts writing to <paramref name="stream"/> (tests use a memory stream).</summary>
    public void Attach(Stream stream, bool ownsStream = false)
    {
        Close();
        _out = stream;
        _ownsStream = ownsStream;
        // Plain text stays plain ("+ 25", not "\u002B 25"): the trace is read by people and by scripts, never by a browser.
        _json = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        _owner = Environment.CurrentManagedThreadId;
        Count = 0;
    }

    public void Close()
    {
        if (_out == null) return;
        DrainWaiting();
        _json?.Dispose();
        _out.Flush();
        if (_ownsStream) _out.Dispose();
        _out = null;
        _json = null;
    }

    public void Dispose() => Close();

    /// <summary>As <see cref="Event(string, string, string?)"/>, from any thread: a line raised off the thread that
    /// opened the trace waits for that thread's next event.</summary>
    public void EventFromAnyThread(string name, string key, string value)
    {
        if (_out == null) return;
        if (Environment.CurrentManagedThreadId == _owner)
        {
            Event(name, key, value);
            return;
        }
        lock (_waiting) _waiting.Add((name, key, value));
        _hasWaiting = true;
    }

    private void DrainWaiting()
    {
        if (!_hasWaiting || Environment.CurrentManagedThreadId != _owner) return;
        (string Name, string Key, string Value)[] lines;
        lock (_waiting)
        {
            lines = _waiting.ToArray();
            _waiting.Clear();
            _hasWaiting = false;
        }
        foreach (var (n, k, v) in lines)
        {
            if (_out == null) return;
            WriteLine(n, k, v);
        }
    }

    private void WriteLine(string name, string key, string value)
    {
        Begin(name).WriteString(key, value);
        End();
    }

    public void Event(string name)
    {
        if (_out == null) return;
        Begin(name);
        End();
    }

    public void Event(string name, string key, int value)
    {
        if (_out == null) return;
        Begin(name).WriteNumber(key, value);
        End();
    }

    public void Event(string name, string key, double value)
    {
        if (_out == null) return;
        Begin(name).WriteNumber(key, Math.Round(value, 4));
        End();
    }

    public void Event(string name, string key, bool value)
    {
        if (_out == null) return;
        Begin(name).WriteBoolean(key, value);
        End();
    }

    public void Event(string name, string key, string? value)
    {
        if (_out == null) return;
        Begin(name).WriteString(key, value);
        End();
    }

    public void Event(string name, string key1, int value1, string key2, int value2)
    {
        if (_out == null) return;
        var w = Begin(name);
        w.WriteNumber(key1, value1);
        w.WriteNumber(key2, value2);
        End();
    }

    public void Event(string name, string key1, string? value1, string key2, int value2)
    {
        if (_out == null) return;
        var w = Begin(name);
        w.WriteString(key1, value1);
        w.WriteNumber(key2, value2);
        End();
    }

    public void Event(string name, string key1, string? value1, string key2, bool value2)
    {
        if (_out == null) return;
        var w = Begin(name);
        w.WriteString(key1, value1);
        w.WriteBoolean(key2, value2);
        End();
    }

    public void Event(string name, string key1, string? value1, string key2, string? value2)
    {
        if (_out == null) return;
        var w = Begin(name);
        w.WriteString(key1, value1);
        w.WriteString(key2, value2);
        End();
    }

    public void Event(string name, string key1, int value1, string key2, int value2, string key3, int value3)
    {
        if (_out == null) return;
        var w = Begin(name);
        w.WriteNumber(key1, value1);
        w.WriteNumber(key2, value2);
        w.WriteNumber(key3, value3);
        End();
    }

    private Utf8JsonWriter Begin(string name)
    {
        if (_hasWaiting) DrainWaiting();
        var w = _json!;
        w.Reset(_out!);
        w.WriteStartObject();
        w.WriteNumber("frame", _time.FrameCount);
        w.WriteNumber("time", Math.Round(_time.TimeSinceStart, 4));
        w.WriteNumber("real", Math.Round(_time.RealTimeSinceStart, 4));
        w.WriteString("event", name);
        return w;
    }

    private void End()
    {
        try
        {
            _json!.WriteEndObject();
            _json.Flush();
            _out!.Write(NewLine);
            _out.Flush();
            Count++;
        }
        catch (IOException)
        {
            // A full disk loses the trace, never the game.
            var lost = _out;
            _out = null;
            _json = null;
            if (_ownsStream) lost?.Dispose();
        }
    }
}
