/*
 * Turns the mission JSON into a checked table, throwing at the first rule a file breaks. Load
 * reads the text and hands it to Parse, which reads the rider and opponent names first because
 * ReadMission resolves each mission against them; ReadGroup then reads that mission's obstacle
 * slots. Parsing has no track layouts at hand, so track names, upper slot limits and finish lines
 * stay unchecked until CheckTracks runs. GameContent.Load makes the two calls in that order.
 */
using System.Text.Json;
using Gallop.Game.Track;

namespace Gallop.Game.Mission;

/// <summary>
/// The campaign from content/missions.json: every mission's track, rider, laps, opponents, obstacles, goals and
/// opponent speeds, plus the scene's rider and opponent names the missions pick from.
/// </summary>
public sealed class MissionTable
{
    /// <summary>Missions in the shipped campaign (the level-select screen shows this many).</summary>
    public const int MissionCount = 24;

    /// <summary>
    /// Zero laps is also accepted and means a jumping course, so the valid range is 0 to 3.
    /// </summary>
    public const int MaxLaps = 3;
    /// <summary>
    /// Caps both the scene's list of opponent names and the list of each mission.
    /// </summary>
    public const int MaxOpponents = 5;

    /// <summary>
    /// Opponents arrive at a waypoint when within 0.2 m, so a frame's step must stay under 0.4 m:
    /// 24 m/s is the most that holds at 60 frames a second.
    /// </summary>
    public const float MaxOpponentSpeed = 24f;

    /// <summary>
    /// Private, so a table can only come out of Parse with its checks done. The lists are kept by
    /// reference, not copied.
    /// </summary>
    MissionTable(string file, IReadOnlyList<string> riders, IReadOnlyList<string> opponents, IReadOnlyList<MissionEntry> missions)
    {
        File = file;
        Riders = riders;
        OpponentNames = opponents;
        Missions = missions;
    }

    /// <summary>File name the table came from, for messages.</summary>
    public string File { get; }

    /// <summary>Rider objects of the race scene, in the mission manager's order (a mission's PlayerNo indexes it).</summary>
    public IReadOnlyList<string> Riders { get; }

    /// <summary>The scene's opponent objects; opponent k runs the track's lane k.</summary>
    public IReadOnlyList<string> OpponentNames { get; }

    /// <summary>
    /// Ordered by level: the entry at position i has Number i + 1.
    /// </summary>
    public IReadOnlyList<MissionEntry> Missions { get; }

    public int Count => Missions.Count;

    /// <summary>The mission of a 1-based level number.</summary>
    public MissionEntry Level(int number)
    {
        // With 24 missions, 1 returns the entry at position 0, while 0 and 25 both throw.
        if (number < 1 || number > Missions.Count)
            throw new ArgumentOutOfRangeException(nameof(number), $"level {number} is not between 1 and {Missions.Count}");
        return Missions[number - 1];
    }

    /// <summary>Lane index of an opponent, or -1 for a name the scene does not have.</summary>
    public int OpponentIndex(string name)
    {
        // The match is case-sensitive. Names are unique after parsing, so the first hit is the
        // only one.
        for (int i = 0; i < OpponentNames.Count; i++)
            if (string.Equals(OpponentNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }

    /// <param name="expectedCount">Missions the file must hold; null accepts any number from 1 (for tests).</param>
    public static MissionTable Load(string path, int? expectedCount = MissionCount)
    {
        ArgumentNullException.ThrowIfNull(path);
        // Only the bare file name is passed on, so messages and File leave out the folder.
        return Parse(JsonFields.ReadFile(path), Path.GetFileName(path), expectedCount);
    }

    /// <summary>
    /// The JSON document is disposed on return, so the table must keep only strings, numbers and
    /// lists, not a JsonElement.
    /// </summary>
    public static MissionTable Parse(string json, string fileName, int? expectedCount = MissionCount)
    {
        using JsonDocument doc = JsonFields.ParseDocument(json, fileName);
        var top = new JsonFields(fileName, null);
        JsonElement root = top.Object(doc.RootElement, null);
        top.OnlyFields(root, null, "riders", "opponents", "missions");

        List<string> riders = UniqueNames(top, root, "riders");
        List<string> opponents = UniqueNames(top, root, "opponents");
        if (opponents.Count > MaxOpponents)
            throw top.Error("opponents", $"the scene has room for {MaxOpponents} opponents, got {opponents.Count}");

        JsonElement list = top.Array(root, "missions", "missions");
        int count = list.GetArrayLength();
        // A null expectedCount fails this pattern and skips the exact count; the check for an
        // empty list below still applies.
        if (expectedCount is int expected && count != expected)
            throw top.Error("missions", $"must hold exactly {expected} missions, got {count}");
        if (count == 0) throw top.Error("missions", "must hold at least one mission");

        var missions = new List<MissionEntry>(count);
        // Maps each group name to the mission that took it, so a clash can name the earlier
        // mission.
        var groups = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (JsonElement item in list.EnumerateArray())
        {
            // The number comes from the place in the array, not from a field: the first item sees
            // an empty list and gets 1. Reordering the file therefore renumbers the levels.
            int number = missions.Count + 1;
            var f = new JsonFields(fileName, $"mission {number}");
            MissionEntry entry = ReadMission(f, f.Object(item, null), number, riders, opponents);
            if (groups.TryGetValue(entry.Obstacles.Name, out int other))
                throw f.Error("Obstacles.group", $"'{entry.Obstacles.Name}' is already the group of mission {other}; each mission needs its own");
            groups.Add(entry.Obstacles.Name, number);
            missions.Add(entry);
        }
        return new MissionTable(fileName, riders, opponents, missions);
    }

    /// <summary>
    /// Checks every mission against the loaded track layouts: the track exists, the obstacle slots exist on it,
    /// and the finish line is that track's.
    /// </summary>
    public void CheckTracks(IReadOnlyDictionary<string, TrackLayout> tracks)
    {
        ArgumentNullException.ThrowIfNull(tracks);
        foreach (MissionEntry m in Missions)
        {
            var f = new JsonFields(File, $"mission {m.Number}");
            if (!tracks.TryGetValue(m.Track, out TrackLayout? track))
                throw f.Error("track", $"unknown track layout '{m.Track}' (known: {string.Join(", ", tracks.Keys.Order(StringComparer.Ordinal))})");
            // Only the upper bound is tested, since ReadGroup has already refused negative slots.
            // A track with 6 obstacles accepts slot 5 and rejects slot 6.
            for (int i = 0; i < m.Obstacles.Slots.Count; i++)
                if (m.Obstacles.Slots[i] >= track.Obstacles.Count)
                    throw f.Error($"Obstacles.slots[{i}]", $"track '{track.Name}' has obstacle slots 0 to {track.Obstacles.Count - 1}, got {m.Obstacles.Slots[i]}");
            if (!string.Equals(m.FinishLine, track.FinishLineName, StringComparison.Ordinal))
                throw f.Error("FinishLine", $"'{m.FinishLine}' is not the finish line of track '{track.Name}' ('{track.FinishLineName}')");
        }
    }

    static List<string> UniqueNames(JsonFields f, JsonElement root, string field)
    {
        List<string> names = f.TextList(root, field, field);
        if (names.Count == 0) throw f.Error(field, "must name at least one object");
        // IndexOf finds the first occurrence, so a repeat gives itself away: in A, B, A the item
        // at 2 gets 0. Uniqueness matters because PlayerNo and OpponentIndex are positions in
        // these lists.
        for (int i = 0; i < names.Count; i++)
            if (names.IndexOf(names[i]) != i)
                throw f.Error($"{field}[{i}]", $"'{names[i]}' is listed twice");
        return names;
    }

    static MissionEntry ReadMission(JsonFields f, JsonElement m, int number, List<string> riders, List<string> opponentNames)
    {
        f.OnlyFields(m, null, "track", "rider", "Laps", "Opponent", "Obstacles", "FinishLine",
            "ExcellentsToAchieve", "ObstaclesToJumps", "OpponentMinSpeed", "OpponentMaxSpeed");

        string track = f.Text(m, "track", "track");
        string rider = f.Text(m, "rider", "rider");
        // PlayerNo is derived from the rider's position in the scene list, so changing the order
        // of that list changes it.
        int playerNo = riders.IndexOf(rider);
        if (playerNo < 0) throw f.Error("rider", $"unknown rider '{rider}' (known: {string.Join(", ", riders)})");

        int laps = f.Integer(m, "Laps", "Laps");
        if (laps < 0 || laps > MaxLaps) throw f.Error("Laps", $"must be 0 to {MaxLaps}, got {laps}");

        // An empty list passes, giving a mission without opponents.
        List<string> opponents = f.TextList(m, "Opponent", "Opponent");
        if (opponents.Count > MaxOpponents) throw f.Error("Opponent", $"at most {MaxOpponents} opponents, got {opponents.Count}");
        for (int i = 0; i < opponents.Count; i++)
        {
            if (!opponentNames.Contains(opponents[i]))
                throw f.Error($"Opponent[{i}]", $"unknown opponent '{opponents[i]}' (known: {string.Join(", ", opponentNames)})");
            if (opponents.IndexOf(opponents[i]) != i)
                throw f.Error($"Opponent[{i}]", $"'{opponents[i]}' is listed twice");
        }

        ObstacleGroup obstacles = ReadGroup(f, f.ObjectField(m, "Obstacles", "Obstacles"));
        string finishLine = f.Text(m, "FinishLine", "FinishLine");

        int jumps = f.Integer(m, "ObstaclesToJumps", "ObstaclesToJumps");
        int excellents = f.Integer(m, "ExcellentsToAchieve", "ExcellentsToAchieve");
        if (jumps < 0) throw f.Error("ObstaclesToJumps", $"must not be negative, got {jumps}");
        if (excellents < 0) throw f.Error("ExcellentsToAchieve", $"must not be negative, got {excellents}");
        // Must stay the same sum as MissionEntry.JumpsAvailable. Four slots over 2 laps offer 8
        // jumps; on a course with 0 laps, Max counts one pass and they offer 4.
        int available = obstacles.Slots.Count * Math.Max(1, laps);
        if (jumps > available)
            throw f.Error("ObstaclesToJumps", $"asks for {jumps} jumps but group '{obstacles.Name}' offers only {available} ({obstacles.Slots.Count} obstacles × {Math.Max(1, laps)} laps)");
        // Together with the checks above this keeps 0 <= excellents <= jumps <= available.
        if (excellents > jumps)
            throw f.Error("ExcellentsToAchieve", $"asks for {excellents} perfect jumps but only {jumps} jumps (every perfect is a jump)");
        // This also forces a course to have a slot: with none, available is 0, so a goal above 0
        // fails earlier and a goal of 0 fails here.
        if (laps == 0 && jumps == 0)
            throw f.Error("ObstaclesToJumps", "a lap-less jumping course needs a jump goal above 0");

        float min = f.Number(m, "OpponentMinSpeed", "OpponentMinSpeed");
        float max = f.Number(m, "OpponentMaxSpeed", "OpponentMaxSpeed");
        if (min <= 0f) throw f.Error("OpponentMinSpeed", $"must be above 0, got {min}");
        // Tested before the comparison below, which would otherwise blame the minimum for a
        // maximum of zero or less.
        if (max <= 0f) throw f.Error("OpponentMaxSpeed", $"must be above 0, got {max}");
        if (min > max) throw f.Error("OpponentMinSpeed", $"{min} is above OpponentMaxSpeed {max}");
        // Speeds that get past here satisfy 0 < min <= max <= 24; equal values are allowed.
        if (max > MaxOpponentSpeed) throw f.Error("OpponentMaxSpeed", $"must be at most {MaxOpponentSpeed} m/s, got {max}");

        // Excellents goes before jumps, and both are int, so swapping them would still compile.
        return new MissionEntry(number, track, rider, playerNo, laps, opponents, obstacles, finishLine,
            excellents, jumps, min, max);
    }

    /// <summary>
    /// An empty slot list is accepted here; whether the mission can do without obstacles is decided
    /// by the goal checks in ReadMission.
    /// </summary>
    static ObstacleGroup ReadGroup(JsonFields f, JsonElement g)
    {
        f.OnlyFields(g, "Obstacles", "group", "slots", "insects");
        string name = f.Text(g, "group", "Obstacles.group");
        JsonElement array = f.Array(g, "slots", "Obstacles.slots");
        var slots = new List<int>();
        foreach (JsonElement item in array.EnumerateArray())
        {
            // Each accepted slot is appended before the next is read, so the count so far is the
            // index of the current item.
            string path = $"Obstacles.slots[{slots.Count}]";
            int slot = f.Integer(item, path);
            if (slot < 0) throw f.Error(path, $"must not be negative, got {slot}");
            if (slots.Contains(slot)) throw f.Error(path, $"slot {slot} is listed twice");
            slots.Add(slot);
        }
        bool insects = f.OptionalBool(g, "insects", "Obstacles.insects", false);
        return new ObstacleGroup(name, slots, insects);
    }
}
