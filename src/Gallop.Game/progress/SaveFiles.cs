using Gallop.Platform;

namespace Gallop.Game.Progress;

/// <summary>
/// Where save files live: <c>&lt;data folder&gt;/&lt;name&gt;.dat</c>, written atomically; or, for a world without a
/// data folder, an in-memory stand-in shared by every keeper of that world, so a reloaded scene sees what was saved.
/// </summary>
public sealed class SaveFiles : WorldSystem
{
    public const string Extension = ".dat";
    public const string DamagedSuffix = ".bad";

    private readonly Dictionary<string, byte[]> _memory = new(StringComparer.Ordinal);
    private readonly HashSet<string> _kept = new(StringComparer.Ordinal);
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);

    /// <summary>Test seam: runs after the temporary file is flushed, before it replaces the old one.</summary>
    internal Action? BeforeRename { get; set; }

    /// <summary>Full path of the save file, or null when the world keeps nothing on disk.</summary>
    public string? PathFor(string fileName)
    {
        CheckName(fileName);
        return World.DataFolder == null ? null : Path.Combine(World.DataFolder, fileName + Extension);
    }

    /// <summary>What to call the file in messages.</summary>
    public string Describe(string fileName) =>
        IsValidName(fileName) ? PathFor(fileName) ?? fileName + Extension + " (in memory)" : $"\"{fileName}\"";

    /// <summary>
    /// The file's bytes, read the safe way: a file larger than <paramref name="maxBytes"/> is not read
    /// (<see cref="FileReadStatus.TooLarge"/>), and one that cannot be read now is
    /// <see cref="FileReadStatus.Unreadable"/>; the caller must not overwrite that one (see <see cref="KeepAsItIs"/>).
    /// </summary>
    public FileReadResult Read(string fileName, long maxBytes)
    {
        var path = PathFor(fileName);
        if (path != null) return SafeFile.ReadBytes(path, maxBytes);
        if (!_memory.TryGetValue(fileName + Extension, out var kept))
            return new FileReadResult { Status = FileReadStatus.Missing, Problem = "there is no such file" };
        if (kept.Length > maxBytes)
            return new FileReadResult { Status = FileReadStatus.TooLarge, Problem = $"it is {kept.Length} bytes, more than the {maxBytes} such a file can hold" };
        return new FileReadResult { Status = FileReadStatus.Ok, Bytes = (byte[])kept.Clone(), Problem = "" };
    }

    /// <summary>
    /// The file could not be read: it may hold good progress, so until the world ends every write to it is refused.
    /// </summary>
    public void KeepAsItIs(string fileName) => _kept.Add(fileName);

    public bool IsKeptAsItIs(string fileName) => _kept.Contains(fileName);

    /// <summary>
    /// True the first time a save of <paramref name="fileName"/> fails since it last succeeded, so a run of failed
    /// saves (a full disk) is reported once.
    /// </summary>
    public bool FirstFailure(string fileName) => _failing.Add(fileName);

    /// <summary>Replaces the file as a whole; on failure the old file is left as it was.</summary>
    public void Write(string fileName, byte[] bytes)
    {
        var path = PathFor(fileName);
        if (_kept.Contains(fileName))
            throw new IOException("it could not be read when the game started and is left as it is");
        if (path == null)
        {
            BeforeRename?.Invoke();
            _memory[fileName + Extension] = (byte[])bytes.Clone();
            _failing.Remove(fileName);
            return;
        }
        AtomicFile.Write(path, bytes, BeforeRename);
        _failing.Remove(fileName);
        World.Trace.Event("save", "file", fileName + Extension);
    }

    /// <summary>Keeps a damaged file as <c>&lt;name&gt;.dat.bad</c>; returns where it went, or null if it could not move.</summary>
    public string? MoveAside(string fileName)
    {
        var path = PathFor(fileName);
        if (path != null) return AtomicFile.MoveAside(path, DamagedSuffix);
        var key = fileName + Extension;
        if (!_memory.Remove(key, out var bytes)) return null;
        _memory[key + DamagedSuffix] = bytes;
        return key + DamagedSuffix + " (in memory)";
    }

    /// <summary>In-memory contents (tests and worlds without a data folder).</summary>
    internal byte[]? Peek(string name) => _memory.TryGetValue(name, out var b) ? b : null;

    internal void Put(string name, byte[] bytes) => _memory[name] = bytes;

    /// <summary>The base name must stay inside the data folder.</summary>
    public static bool IsValidName(string? fileName) =>
        !string.IsNullOrWhiteSpace(fileName) && fileName != "." && fileName != ".." &&
        fileName.IndexOfAny(Path.GetInvalidFileNameChars()) < 0 &&
        fileName.IndexOf('/') < 0 && fileName.IndexOf('\\') < 0;

    private static void CheckName(string fileName)
    {
        if (!IsValidName(fileName))
            throw new ArgumentException($"\"{fileName}\" is not a usable save-file name", nameof(fileName));
    }
}
