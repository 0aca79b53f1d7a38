namespace Gallop.Game.Track;

/// <summary>
/// A data file under content/ that cannot be used. The message always says which file, which entry
/// (a track, or a mission by its 1-based number) and which field, so a designer can fix it without a debugger.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? entry, string? field, string problem, Exception? inner = null)
        : base(Compose(file, entry, field, problem), inner)
    {
        File = file;
        Entry = entry;
        Field = field;
        Problem = problem;
    }

    /// <summary>File name (no folder) of the bad data file.</summary>
    public string File { get; }

    /// <summary>"track 'meadow'", "mission 7", or null when the file as a whole is at fault.</summary>
    public string? Entry { get; }

    /// <summary>JSON path of the field inside the entry, e.g. "obstacles[2].distance".</summary>
    public string? Field { get; }

    public string Problem { get; }

    static string Compose(string file, string? entry, string? field, string problem)
    {
        string where = file;
        if (entry != null) where += ": " + entry;
        if (field != null) where += ": field '" + field + "'";
        return where + ": " + problem;
    }
}
