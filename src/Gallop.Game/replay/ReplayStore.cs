using System.Globalization;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// Where replays are kept: the "replays" folder of the data folder ("last.replay" for the last race,
/// "best-NN.replay" for the best run of mission NN), or memory for a world that keeps nothing on disk.
/// A replay that cannot be read is reported and left where it is.
/// </summary>
public sealed class ReplayStore : WorldSystem
{
    public const string FolderName = "replays";
    public const string LastName = "last.replay";

    private readonly Dictionary<string, byte[]> _memory = new(StringComparer.Ordinal);

    /// <summary>How a replay file's bytes are read (the game's safe reader; tests may put another in); returns the
    /// bytes or the reason they could not be had (null bytes and null reason: there is no such file).</summary>
    public Func<string, (byte[]? Bytes, string? Problem)> ReadFile { get; set; } = ReadLocal;

    public static ReplayStore Of(World world) => world.GetSystem<ReplayStore>();

    public static string BestName(int level) => "best-" + level.ToString("00", CultureInfo.InvariantCulture) + ".replay";

    /// <summary>The replays folder, or null when replays are kept in memory.</summary>
    public string? Folder => World.DataFolder == null ? null : Path.Combine(World.DataFolder, FolderName);

    public string? PathOf(string name) => Folder == null ? null : Path.Combine(Folder, name);

    public bool Exists(string name) => Folder == null ? _memory.ContainsKey(name) : File.Exists(Path.Combine(Folder, name));

    /// <summary>Writes a replay; false (and a line in the log) if it could not be written.</summary>
    public bool Save(string name, ReplayFile replay)
    {
        var bytes = ReplayFormat.Write(replay);
        if (Folder == null)
        {
            _memory[name] = bytes;
            return true;
        }
        var path = Path.Combine(Folder, name);
        try
        {
            AtomicFile.Write(path, bytes);
            World.Trace.Event("save", "file", name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            World.Log.Error($"Replay {path} could not be written: {e.Message}");
            return false;
        }
    }

    /// <summary>Reads a stored replay. Null when there is none, or (said in the log and in <paramref name="problem"/>)
    /// when it cannot be played; the file is kept either way.</summary>
    public ReplayFile? Load(string name, out string? problem)
    {
        problem = null;
        if (Folder == null) return _memory.TryGetValue(name, out var kept) ? Parse(kept, name, out problem) : null;
        return LoadFile(Path.Combine(Folder, name), out problem);
    }

    /// <summary>Reads a replay file anywhere (the command line's <c>--replay</c>).</summary>
    public ReplayFile? LoadFile(string path, out string? problem)
    {
        var (bytes, why) = ReadFile(path);
        if (bytes == null)
        {
            problem = why;
            if (why != null) World.Log.Error($"Replay {path} cannot be read: {why}.");
            return null;
        }
        return Parse(bytes, path, out problem);
    }

    private ReplayFile? Parse(byte[] bytes, string name, out string? problem)
    {
        try
        {
            problem = null;
            return ReplayFormat.Read(bytes);
        }
        catch (ReplayFormatException e)
        {
            problem = e.Message;
            World.Log.Error($"Replay {name} cannot be played: {e.Message}.");
            return null;
        }
    }

    /// <summary>Through the game's safe reader: a regular file of at most the replay size cap, never a pipe or a device.</summary>
    private static (byte[]? Bytes, string? Problem) ReadLocal(string path)
    {
        var r = SafeFile.ReadBytes(path, ReplayFormat.MaxFileBytes);
        if (r.IsOk) return r.Bytes!.Length == 0 ? (null, "it is empty") : (r.Bytes, null);
        return (null, r.Status == FileReadStatus.Missing ? null : r.Problem);
    }
}
