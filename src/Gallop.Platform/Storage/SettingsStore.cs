using System.Text;
using System.Text.Json;

namespace Gallop.Platform;

/// <summary>
/// Persistent integers, floats and strings by key. Absent keys read as 0, 0.0 and "". Loaded once; changes are
/// written atomically at the end of the frame they were made in (and on <see cref="Save"/>).
/// A damaged file is kept aside with a ".bad" suffix and reported; a key whose value is bad is dropped and the
/// others are kept. A file that cannot be read now is left alone: the store starts empty and does not write it.
/// Floats are always finite.
/// </summary>
public sealed class SettingsStore
{
    private enum Kind : byte { Int, Float, String }

    private readonly record struct Entry(Kind Kind, int I, float F, string S);

    /// <summary>Largest settings file read; the game's own stay far below it.</summary>
    public const long MaxFileBytes = 1 << 20;

    private const int ProblemsNamed = 5;

    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly Log _log;
    private bool _dirty;
    // The file could not be read at start: it may hold good settings, so this run never overwrites it.
    private bool _keepFileAsItIs;
    private bool _saveFailureReported;

    private SettingsStore(string? path, Log log)
    {
        _path = path;
        _log = log;
    }

    public string? FilePath => _path;

    /// <summary>True when the file could not be read at start, so it is left as it is and nothing is saved.</summary>
    public bool IsWriteBlocked => _keepFileAsItIs;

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
    /// <summary>Stores a finite float; infinities and NaN are refused (reported) and the old value kept.</summary>
    public void SetFloat(string key, float value)
    {
        if (!float.IsFinite(value))
        {
            _log.Error($"Settings: \"{SafeFile.Excerpt(key)}\" cannot hold {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}; it keeps its value.");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, ""));
    }
    /// <summary>Stores a string; half a surrogate pair, which no file can hold, becomes U+FFFD.</summary>
    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, Writable(value ?? "")));

    private static string Writable(string value)
    {
        char[]? fixedUp = null;
        for (int i = 0; i < value.Length; i++)
        {
            if (!char.IsSurrogate(value[i])) continue;
            if (char.IsSurrogatePair(value, i)) { i++; continue; }
            fixedUp ??= value.ToCharArray();
            fixedUp[i] = '\uFFFD';
        }
        return fixedUp == null ? value : new string(fixedUp);
    }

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

    /// <summary>Writes the file now. Never throws; a failure is reported once until a save succeeds again.</summary>
    public void Save()
    {
        _dirty = false;
        if (_path == null || _keepFileAsItIs) return;
        try
        {
            AtomicFile.Write(_path, Serialize(), BeforeRename);
            _saveFailureReported = false;
        }
        catch (Exception e)
        {
            if (_saveFailureReported) return;
            _saveFailureReported = true;
            _log.Error($"Settings could not be saved to {_path}: {SafeFile.Excerpt(e.Message, 200)}");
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
                    case Kind.Float: w.WriteNumber("float", float.IsFinite(e.F) ? e.F : 0f); break;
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
        if (_path == null) return;
        var read = SafeFile.ReadText(_path, MaxFileBytes);
        switch (read.Status)
        {
            case FileReadStatus.Missing:
                return;
            case FileReadStatus.Unreadable:
                _keepFileAsItIs = true;
                _log.Error($"Settings file {_path} could not be read ({read.Problem}); starting with defaults and leaving the file as it is.");
                return;
            case FileReadStatus.Ok:
                break;
            default:
                KeepAside($"is damaged ({read.Problem})", "starting with defaults");
                return;
        }
        var problems = new List<string>();
        try
        {
            Parse(read.Text!, problems);
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or ArgumentException or InvalidOperationException)
        {
            _values.Clear();
            KeepAside($"is damaged ({SafeFile.Excerpt(e.Message, 200)})", "starting with defaults");
            return;
        }
        if (problems.Count == 0) return;
        var named = string.Join("; ", problems.Take(ProblemsNamed));
        if (problems.Count > ProblemsNamed) named += $"; and {problems.Count - ProblemsNamed} more";
        KeepAside($"is damaged (bad values: {named})", $"dropped {(problems.Count == 1 ? "that key" : "those keys")} and kept the other {_values.Count}");
        _dirty = true; // the good keys go back into a clean file
    }

    private void KeepAside(string what, string outcome)
    {
        var aside = AtomicFile.MoveAside(_path!);
        _log.Error($"Settings file {_path} {what}; kept as {aside ?? "(could not move it)"}, {outcome}.");
    }

    private void Parse(string text, List<string> problems)
    {
        using var doc = JsonDocument.Parse(text);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
            throw new InvalidDataException("no \"values\" object");
        foreach (var p in values.EnumerateObject())
        {
            if (TryEntry(p.Value, out var entry, out string why)) _values[p.Name] = entry;
            else
            {
                _values.Remove(p.Name); // a later duplicate that is bad must not leave an earlier one standing
                problems.Add($"\"{SafeFile.Excerpt(p.Name, 40)}\" {why}");
            }
        }
    }

    private static bool TryEntry(JsonElement v, out Entry entry, out string why)
    {
        entry = default;
        if (v.ValueKind != JsonValueKind.Object) { why = "is not an object"; return false; }
        if (v.TryGetProperty("int", out var i))
        {
            if (i.ValueKind == JsonValueKind.Number && i.TryGetInt32(out int n)) { entry = new Entry(Kind.Int, n, 0, ""); why = ""; return true; }
            why = "is not a 32-bit integer";
            return false;
        }
        if (v.TryGetProperty("float", out var f))
        {
            // 1e400 parses as infinity, and 1e39 overflows a float: neither can be written back.
            if (f.ValueKind == JsonValueKind.Number && f.TryGetDouble(out double d) && double.IsFinite(d) && float.IsFinite((float)d))
            {
                entry = new Entry(Kind.Float, 0, (float)d, "");
                why = "";
                return true;
            }
            why = "is not a finite float";
            return false;
        }
        if (v.TryGetProperty("string", out var s))
        {
            if (s.ValueKind == JsonValueKind.String)
            {
                try
                {
                    entry = new Entry(Kind.String, 0, 0, s.GetString() ?? "");
                    why = "";
                    return true;
                }
                catch (InvalidOperationException) { } // a lone surrogate escape: no text can be made of it
            }
            why = "is not a string";
            return false;
        }
        why = "has no value";
        return false;
    }
}
