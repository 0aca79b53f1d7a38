using System.Text;
using System.Text.Json;

namespace Gallop.Platform;

/// <summary>
/// Persistent integers, floats and strings by key. Absent keys read as 0, 0.0 and "". Loaded once; changes are
/// written atomically at the end of the frame they were made in (and on <see cref="Save"/>).
/// A damaged file is kept aside with a ".bad" suffix, reported, and the store starts empty.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int I, float F, string S);

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _dirty;

    private SettingsStore(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string? FilePath => _path;

    /// <summary>Test seam: runs between the flushed temporary file and the rename.</summary>
    internal Action? BeforeRename { get; set; }

    public static SettingsStore InMemory(Log log) => new(null, log);

    public static SettingsStore Open(string path, Log log)
    {
        var store = new SettingsStore(path, log);
        store.Load();
        return store;
    }

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.I : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.Float ? e.F : fallback;

    public string GetString(string key, string fallback = "") =>
        _values.TryGetValue(key, out var e) && e.Kind == Kind.String ? e.S : fallback;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, ""));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, 0, value, ""));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? ""));

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>The value as the store holds it: int, float or string.</summary>
    public object? GetRaw(string key)
    {
        if (!_values.TryGetValue(key, out var e)) return null;
        return e.Kind switch { Kind.Int => e.I, Kind.Float => e.F, _ => e.S };
    }

    private void Set(string key, Entry e)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == e) return;
        _values[key] = e;
        _dirty = true;
    }

    public void FlushIfDirty()
    {
        if (_dirty) Save();
    }

    public void Save()
    {
        _dirty = false;
        if (_path == null) return;
        try
        {
            AtomicFile.Write(_path, Serialize(), BeforeRename);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Settings could not be saved to {_path}: {e.Message}");
        }
    }

    internal byte[] Serialize()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", 1);
            w.WriteStartObject("values");
            foreach (var (key, e) in _values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(key);
                switch (e.Kind)
                {
                    case Kind.Int: w.WriteNumber("int", e.I); break;
                    case Kind.Float: w.WriteNumber("float", e.F); break;
                    default: w.WriteString("string", e.S); break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    private void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var bytes = File.ReadAllBytes(_path);
            Parse(bytes);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidDataException or InvalidOperationException or DecoderFallbackException)
        {
            _values.Clear();
            var aside = AtomicFile.MoveAside(_path);
            _log.Error($"Settings file {_path} is damaged ({e.Message}); kept as {aside ?? "(could not move it)"} and starting with defaults.");
        }
        catch (IOException e)
        {
            _log.Error($"Settings file {_path} could not be read ({e.Message}); starting with defaults.");
        }
    }

    private void Parse(byte[] bytes)
    {
        using var doc = JsonDocument.Parse(bytes);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"values\" object");
        foreach (var p in values.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"key \"{p.Name}\" is not an object");
            if (v.TryGetProperty("int", out var i)) _values[p.Name] = new Entry(Kind.Int, i.GetInt32(), 0, "");
            else if (v.TryGetProperty("float", out var f)) _values[p.Name] = new Entry(Kind.Float, 0, f.GetSingle(), "");
            else if (v.TryGetProperty("string", out var s)) _values[p.Name] = new Entry(Kind.String, 0, 0, s.GetString() ?? "");
            else throw new InvalidDataException($"key \"{p.Name}\" has no value");
        }
    }
}
