using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Gallop.Platform;

/// <summary>
/// The analytics service on the desktop: nothing is sent anywhere. Events go, one JSON line each with the game
/// time and the wall time, to <see cref="FileName"/> in the data folder, which is rotated once it passes
/// <see cref="MaxFileBytes"/>. The dependency check passes when that folder is writable (a world with no data
/// folder keeps its events in memory and always passes).
/// </summary>
public sealed class LocalAnalytics : WorldSystem
{
    public const string FileName = "analytics.jsonl";
    public const string RotatedFileName = "analytics.1.jsonl";

    private readonly List<AnalyticsEvent> _events = new();
    private readonly object _gate = new();
    private int _collecting;
    private bool _writeFailed;

    /// <summary>Size after which the file is moved to <see cref="RotatedFileName"/> and a new one begun.</summary>
    public long MaxFileBytes { get; set; } = 1024 * 1024;

    /// <summary>File access (the local file system unless a test swaps it).</summary>
    public IServiceFiles Files { get; set; } = LocalServiceFiles.Instance;

    /// <summary>Where events are written; null keeps them in memory only.</summary>
    public string? FilePath => World.DataFolder == null ? null : Path.Combine(World.DataFolder, FileName);

    /// <summary>True once collection has been switched on (by any thread).</summary>
    public bool CollectionEnabled => Volatile.Read(ref _collecting) != 0;

    /// <summary>The events recorded during this run, oldest first.</summary>
    public AnalyticsEvent[] RunEvents()
    {
        lock (_gate) return _events.ToArray();
    }

    /// <summary>Checks, on a worker thread, that events can be kept.</summary>
    public Task<DependencyStatus> CheckDependenciesAsync()
    {
        var folder = World.DataFolder;
        var files = Files;
        return Task.Run(() => folder == null || files.CanWriteIn(folder) ? DependencyStatus.Available : DependencyStatus.UnavailablePermission);
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => Volatile.Write(ref _collecting, enabled ? 1 : 0);

    public void LogEvent(string name) => LogEvent(name, Array.Empty<AnalyticsParameter>());

    public void LogEvent(string name, AnalyticsParameter[] parameters)
    {
        if (!CollectionEnabled) return;
        var e = new AnalyticsEvent(name, parameters, World.Time.TimeSinceStart, DateTimeOffset.UtcNow);
        lock (_gate) _events.Add(e);
        var path = FilePath;
        if (path == null || _writeFailed) return;
        try
        {
            var line = Encode(e);
            if (Files.LengthOf(path) + line.Length > MaxFileBytes) Files.Rotate(path, Path.Combine(World.DataFolder!, RotatedFileName));
            Files.Append(path, line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Said once: a full disk must not fill the log as well.
            _writeFailed = true;
            World.Log.Error($"Analytics: cannot write {path}: {ex.Message}; later events are kept in memory only.");
        }
    }

    /// <summary>One line: {"event":…,"params":{…},"gameTime":…,"wallTime":…}.</summary>
    public static byte[] Encode(in AnalyticsEvent e)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            w.WriteString("event", e.Name);
            if (e.Parameters.Length > 0)
            {
                w.WriteStartObject("params");
                foreach (var p in e.Parameters) w.WriteString(p.Name, p.Value);
                w.WriteEndObject();
            }
            w.WriteNumber("gameTime", Math.Round(e.GameTime, 3));
            w.WriteString("wallTime", e.WallTime.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    /// <summary>The event names in a file written by <see cref="Encode"/> (for checks and the report).</summary>
    public static List<string> EventNamesIn(string text)
    {
        var names = new List<string>();
        foreach (var line in text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            try
            {
                using var doc = JsonDocument.Parse(Encoding.UTF8.GetBytes(line));
                if (doc.RootElement.TryGetProperty("event", out var ev) && ev.ValueKind == JsonValueKind.String) names.Add(ev.GetString()!);
            }
            catch (JsonException) { }
        }
        return names;
    }
}
