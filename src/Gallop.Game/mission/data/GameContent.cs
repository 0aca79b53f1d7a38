using Gallop.Game.Track;

namespace Gallop.Game.Mission;

/// <summary>Everything authored under content/: the track layouts and the mission table, checked against each other.</summary>
public sealed class GameContent
{
    public const string MissionsFile = "missions.json";
    public const string TracksFolder = "tracks";

    GameContent(string folder, IReadOnlyDictionary<string, TrackLayout> tracks, MissionTable missions)
    {
        Folder = folder;
        Tracks = tracks;
        Missions = missions;
    }

    /// <summary>The content folder copied next to the game's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content");

    private static GameContent? _default;
    private static readonly object DefaultGate = new();

    /// <summary>
    /// The shipped content, read and checked once per process (a failed read is tried again next time). Never
    /// changed once read, so every world may share it; a world plays <see cref="GameSession.Content"/>.
    /// </summary>
    /// <exception cref="ContentException">as for <see cref="Load"/>.</exception>
    public static GameContent Default
    {
        get
        {
            lock (DefaultGate) return _default ??= Load(DefaultFolder);
        }
    }

    public string Folder { get; }

    /// <summary>Track layouts by name (the file name without .json).</summary>
    public IReadOnlyDictionary<string, TrackLayout> Tracks { get; }

    public MissionTable Missions { get; }

    /// <summary>The track layout a mission runs on.</summary>
    public TrackLayout TrackOf(MissionEntry mission) => Tracks[mission.Track];

    /// <exception cref="ContentException">any file is missing, malformed, or disagrees with another.</exception>
    public static GameContent Load(string folder, int? expectedMissions = MissionTable.MissionCount)
    {
        ArgumentNullException.ThrowIfNull(folder);
        string trackFolder = Path.Combine(folder, TracksFolder);
        if (!Directory.Exists(trackFolder))
            throw new ContentException(TracksFolder, null, null, $"folder not found at {trackFolder}");

        var tracks = new Dictionary<string, TrackLayout>(StringComparer.Ordinal);
        string[] files = Directory.GetFiles(trackFolder, "*.json");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (string file in files)
        {
            TrackLayout track = TrackLayout.Load(file);
            tracks.Add(track.Name, track);
        }
        if (tracks.Count == 0)
            throw new ContentException(TracksFolder, null, null, $"no track layouts (*.json) in {trackFolder}");

        MissionTable missions = MissionTable.Load(Path.Combine(folder, MissionsFile), expectedMissions);
        missions.CheckTracks(tracks);

        // Opponent k always runs lane k, so every track needs a lane for each opponent the scene has.
        foreach (TrackLayout track in tracks.Values)
            if (track.OpponentLanes.Count < missions.OpponentNames.Count)
                throw new ContentException(track.File, $"track '{track.Name}'", "opponentLanes",
                    $"has {track.OpponentLanes.Count} lanes but {MissionsFile} names {missions.OpponentNames.Count} opponents");

        return new GameContent(folder, tracks, missions);
    }
}
