/*
 * Turns JSON text into checked values, so that bad content stops at the field that caused it.
 * ReadFile supplies the text, ParseDocument parses it, and the instance readers then pull out
 * values. Readers given a parent object go through Required, which refuses missing and null
 * fields, before checking the value's kind; the optional ones ask Has first. In these readers name
 * does the lookup while path only labels the error, so callers must keep the two in step.
 */
using System.Text.Json;

namespace Gallop.Game.Track;

/// <summary>
/// Typed reads of JSON fields that fail with a <see cref="ContentException"/> naming file, entry and field.
/// One instance per entry being read.
/// </summary>
internal readonly struct JsonFields
{
    readonly string file;
    readonly string? entry;

    public JsonFields(string file, string? entry)
    {
        this.file = file;
        this.entry = entry;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so call sites write throw themselves and the
    /// compiler knows that the branch ends there.
    /// </summary>
    public ContentException Error(string? field, string problem) => new(file, entry, field, problem);

    /// <summary>
    /// The caller owns the returned document: elements taken from it can be read only until it is
    /// disposed.
    /// </summary>
    public static JsonDocument ParseDocument(string json, string file)
    {
        try
        {
            return JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw new ContentException(file, null, null, $"not valid JSON (line {e.LineNumber + 1}): {e.Message}", e);
        }
    }

    /// <summary>Largest content file read; the shipped ones are a few kilobytes.</summary>
    public const long MaxContentBytes = 4 << 20;

    /// <summary>Reads a content file the safe way (regular files only, size checked first), or says why not.</summary>
    public static string ReadFile(string path)
    {
        var read = Gallop.Platform.SafeFile.ReadText(path, MaxContentBytes);
        if (read.IsOk) return read.Text!;
        throw new ContentException(Path.GetFileName(path), null, null, $"cannot be read ({read.Problem})");
    }

    /// <summary>
    /// Run this before looking up fields, because property lookups and enumeration throw
    /// InvalidOperationException on an element that is not an object. A null field makes the
    /// message point at the entry as a whole.
    /// </summary>
    public JsonElement Object(JsonElement root, string? field)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw Error(field, $"must be an object, got {Describe(root)}");
        return root;
    }

    /// <summary>Rejects fields nobody reads, so a misspelt optional field is not silently ignored.</summary>
    public void OnlyFields(JsonElement obj, string? path, params string[] known)
    {
        foreach (JsonProperty property in obj.EnumerateObject())
        {
            // Names match exactly, including case: with "distance" known, "Distance" is rejected.
            // Under the path "obstacles[2]" it would be reported as "obstacles[2].Distance".
            if (System.Array.IndexOf(known, property.Name) >= 0) continue;
            string where = path == null ? property.Name : path + "." + property.Name;
            throw Error(where, "is not a known field (expected one of: " + string.Join(", ", known) + ")");
        }
    }

    /// <summary>
    /// An explicit null counts as absent, so writing null for an optional field selects its
    /// fallback.
    /// </summary>
    public static bool Has(JsonElement obj, string name) =>
        obj.TryGetProperty(name, out JsonElement v) && v.ValueKind != JsonValueKind.Null;

    public JsonElement Required(JsonElement obj, string name, string path)
    {
        if (!obj.TryGetProperty(name, out JsonElement value) || value.ValueKind == JsonValueKind.Null)
            throw Error(path, "is missing");
        return value;
    }

    public float Number(JsonElement obj, string name, string path) => Number(Required(obj, name, path), path);

    public float Number(JsonElement value, string path)
    {
        // The kind is tested first because TryGetDouble throws on anything but a number. The
        // finite test catches literals too large for a double, such as 1e999, which can parse as
        // infinity.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out double d) || !double.IsFinite(d))
            throw Error(path, $"must be a number, got {Describe(value)}");
        return (float)d;
    }

    /// <summary>
    /// The fallback covers only an absent or null field; a value of the wrong kind, such as "12" in
    /// quotes, still throws.
    /// </summary>
    public float OptionalNumber(JsonElement obj, string name, string path, float fallback) =>
        Has(obj, name) ? Number(obj, name, path) : fallback;

    public int Integer(JsonElement obj, string name, string path) => Integer(Required(obj, name, path), path);

    public int Integer(JsonElement value, string path)
    {
        // TryGetInt32 fails instead of rounding or wrapping, so both 2.5 and 3000000000 are
        // refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int i))
            throw Error(path, $"must be a whole number, got {Describe(value)}");
        return i;
    }

    public string Text(JsonElement obj, string name, string path)
    {
        JsonElement value = Required(obj, name, path);
        if (value.ValueKind != JsonValueKind.String)
            throw Error(path, $"must be a string, got {Describe(value)}");
        string s = value.GetString()!;
        // Trimming serves only this test: a blank string is refused, but " meadow " is returned
        // with its spaces.
        if (s.Trim().Length == 0) throw Error(path, "must not be empty");
        return s;
    }

    public bool OptionalBool(JsonElement obj, string name, string path, bool fallback)
    {
        if (!Has(obj, name)) return fallback;
        // Has has already shown that the property exists, so GetProperty cannot throw here.
        JsonElement value = obj.GetProperty(name);
        if (value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw Error(path, $"must be true or false, got {Describe(value)}");
        return value.GetBoolean();
    }

    public JsonElement Array(JsonElement obj, string name, string path) => Array(Required(obj, name, path), path);

    public JsonElement Array(JsonElement value, string path)
    {
        if (value.ValueKind != JsonValueKind.Array)
            throw Error(path, $"must be a list, got {Describe(value)}");
        return value;
    }

    public JsonElement ObjectField(JsonElement obj, string name, string path)
    {
        JsonElement value = Required(obj, name, path);
        if (value.ValueKind != JsonValueKind.Object)
            throw Error(path, $"must be an object, got {Describe(value)}");
        return value;
    }

    public List<string> TextList(JsonElement obj, string name, string path)
    {
        JsonElement array = Array(obj, name, path);
        var list = new List<string>(array.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in array.EnumerateArray())
        {
            // The zero-based index goes into the path, so a bad second item of "tags" is reported
            // as "tags[1]".
            string itemPath = $"{path}[{i}]";
            if (item.ValueKind != JsonValueKind.String || item.GetString()!.Trim().Length == 0)
                throw Error(itemPath, $"must be a non-empty string, got {Describe(item)}");
            list.Add(item.GetString()!);
            i++;
        }
        return list;
    }

    /// <summary>
    /// Strings keep their quotes, so a message can tell "5" from 5. Lists and objects are only
    /// named, which keeps messages short, and null ends up as "nothing".
    /// </summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => $"\"{value.GetString()}\"",
        JsonValueKind.Number => value.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        _ => "nothing",
    };
}
