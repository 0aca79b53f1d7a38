/*
 * Reads a trace held in memory, one JSON object per line, into records whose events and fields a
 * test can check.
 */
using System.Text;
using System.Text.Json;

namespace Gallop.Game.Tests.Replay;

/// <summary>One line of a trace, read back.</summary>
internal sealed record TraceLine(long Frame, double Time, double Real, string Event, JsonElement Fields)
{
    /// <summary>
    /// A number comes back as its text, so 3 gives "3"; a missing key gives null.
    /// </summary>
    public string? Str(string key) => Fields.TryGetProperty(key, out var v) ? v.ToString() : null;

    public static List<TraceLine> Parse(MemoryStream ms)
    {
        var lines = new List<TraceLine>();
        foreach (var text in Encoding.UTF8.GetString(ms.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            // Clone detaches the element from its document, so Fields stays readable after the
            // document is gone.
            var e = JsonDocument.Parse(text).RootElement.Clone();
            lines.Add(new TraceLine(e.GetProperty("frame").GetInt64(), e.GetProperty("time").GetDouble(), e.GetProperty("real").GetDouble(),
                e.GetProperty("event").GetString()!, e));
        }
        return lines;
    }
}
