using System.Text.Json;
using Gallop.Game.Mission;

namespace Gallop.Game.Frontend;

/// <summary>
/// The two store pages the menu links to, read from <c>content/storepages.json</c>. An empty address means the
/// build has no such page; the opener still refuses anything that is not an absolute https address.
/// </summary>
public sealed class StorePages
{
    public const string FileName = "storepages.json";

    /// <summary>No pages: RATE and MORE say so in a small panel.</summary>
    public static StorePages None { get; } = new();

    /// <summary>The game's own page (rating); empty when the build has none.</summary>
    public string GamePage { get; init; } = "";

    /// <summary>The maker's page (more games); empty when the build has none.</summary>
    public string MakerPage { get; init; } = "";

    // Read once per process and never changed after, so every world may share it.
    private static readonly Lazy<StorePages> Shipped =
        new(() => LoadOrNone(Path.Combine(GameContent.DefaultFolder, FileName), out _), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The shipped configuration, read once per process; a missing or bad file means no pages (said in the error).</summary>
    public static StorePages Default => Shipped.Value;

    /// <summary>Reads a configuration file; with none, or a damaged one, no pages and <paramref name="problem"/> says why.</summary>
    public static StorePages LoadOrNone(string path, out string? problem)
    {
        problem = null;
        try
        {
            if (!File.Exists(path)) return None;
            var info = new FileInfo(path);
            if (info.Length > 64 * 1024)
            {
                problem = $"{path}: the file is {info.Length} bytes, too large for two addresses";
                return None;
            }
            return Parse(File.ReadAllText(path), path, out problem);
        }
        catch (IOException e) { problem = $"{path}: {e.Message}"; }
        catch (UnauthorizedAccessException e) { problem = $"{path}: {e.Message}"; }
        return None;
    }

    public static StorePages Parse(string json, string fileName, out string? problem)
    {
        problem = null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"{fileName}: expected an object with \"game\" and \"maker\"";
                return None;
            }
            return new StorePages
            {
                GamePage = Field(doc.RootElement, "game", fileName, ref problem),
                MakerPage = Field(doc.RootElement, "maker", fileName, ref problem),
            };
        }
        catch (JsonException e)
        {
            problem = $"{fileName}: {e.Message}";
            return None;
        }
    }

    private static string Field(JsonElement root, string name, string fileName, ref string? problem)
    {
        if (!root.TryGetProperty(name, out var v)) return "";
        if (v.ValueKind != JsonValueKind.String)
        {
            problem ??= $"{fileName}: \"{name}\" must be a string";
            return "";
        }
        return v.GetString()!.Trim();
    }
}
