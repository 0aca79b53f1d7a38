/*
 * Turns the JSON text of one track into a checked, in-memory layout and answers position queries
 * on it. Load passes a file's text to Parse, which matches the name, makes an empty layout and has
 * Read fill it. Read's order matters, because later checks lean on earlier values: the bend check
 * needs the rail offset, distances need the lap length, and pickups need the obstacles. A broken
 * rule throws an error carrying the field's path, so a caller gets a complete layout or an
 * exception. Afterwards the queries combine stored distances and sideways offsets with the
 * TrackPath, which wraps distances round the loop.
 */
using System.Numerics;
using System.Text.Json;

namespace Gallop.Game.Track;

/// <summary>
/// One authored track from content/tracks/&lt;name&gt;.json: its centre line, widths, lines, slots for obstacles and
/// pickups, opponent lanes and scenery hints. Everything is validated when loaded.
/// </summary>
public sealed class TrackLayout
{
    /// <summary>Obstacles closer than this along the loop leave no room to land and set up the next jump.</summary>
    public const float MinObstacleGap = 60f;

    /// <summary>No obstacle this close to the start or finish line: the field bunches up there.</summary>
    public const float LineClearance = 30f;

    /// <summary>Coins and boosts keep this far from obstacles so they sit between jumps, not on them.</summary>
    public const float PickupClearance = 8f;

    /// <summary>Opponents (and the player) start at least this far apart sideways.</summary>
    public const float MinLaneGap = 1.5f;

    /// <summary>
    /// Private and called only from Parse, which runs Read before handing the layout out, so
    /// callers don't meet the null Path or the empty defaults.
    /// </summary>
    TrackLayout(string name, string file)
    {
        Name = name;
        File = file;
    }

    public string Name { get; }

    /// <summary>File name the layout came from, for messages.</summary>
    public string File { get; }

    public string Title { get; private set; } = "";
    /// <summary>
    /// Null until Read has built it from the control points. Length, Gap and Along all go through
    /// it, so they can't be used before that step.
    /// </summary>
    public TrackPath Path { get; private set; } = null!;
    public float Length => Path.Length;
    public float Width { get; private set; }

    /// <summary>Distance of each rail from the centre line (rails on both sides).</summary>
    public float RailOffset { get; private set; }

    /// <summary>Where the field lines up, metres along the loop.</summary>
    public float StartLine { get; private set; }

    /// <summary>Name of the finish-line object the missions on this track switch on.</summary>
    public string FinishLineName { get; private set; } = "";

    /// <summary>Where the finish-line volume stands, metres along the loop.</summary>
    public float FinishLine { get; private set; }

    /// <summary>Width across the track of each obstacle.</summary>
    public float ObstacleWidth { get; private set; }

    /// <summary>
    /// Kept in the file's order, not sorted by distance; an index here is the index used in error
    /// messages.
    /// </summary>
    public IReadOnlyList<TrackSlot> Obstacles { get; private set; } = Array.Empty<TrackSlot>();
    public IReadOnlyList<TrackSlot> Coins { get; private set; } = Array.Empty<TrackSlot>();
    public IReadOnlyList<TrackSlot> Boosts { get; private set; } = Array.Empty<TrackSlot>();

    /// <summary>Sideways offset of each opponent's route; opponent k of the scene's set runs lane k.</summary>
    public IReadOnlyList<float> OpponentLanes { get; private set; } = Array.Empty<float>();

    /// <summary>Sideways offset of the player's start.</summary>
    public float PlayerLane { get; private set; }

    /// <summary>
    /// A target, not the exact gap: TrackPath.Waypoints rounds to whole steps round the lap. For a
    /// 500 m lap and 30 m spacing, 16.67 becomes 17 steps of about 29.4 m.
    /// </summary>
    public float WaypointSpacing { get; private set; }
    public float RoutePointSpacing { get; private set; }
    public TrackScenery Scenery { get; private set; } = TrackScenery.None;

    /// <summary>
    /// Passes on just the file name without its folder, since Parse uses it both in messages and to
    /// check the track's name.
    /// </summary>
    public static TrackLayout Load(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return Parse(JsonFields.ReadFile(path), System.IO.Path.GetFileName(path));
    }

    /// <summary>Reads a layout from JSON text; <paramref name="fileName"/> names it in errors and must be &lt;name&gt;.json.</summary>
    public static TrackLayout Parse(string json, string fileName)
    {
        using JsonDocument doc = JsonFields.ParseDocument(json, fileName);
        // The track's name isn't known yet, so this first reader has none to give in errors; once
        // the name is read, a second reader that cites it takes over.
        var top = new JsonFields(fileName, null);
        JsonElement root = top.Object(doc.RootElement, null);
        string name = top.Text(root, "name", "name");
        string stem = System.IO.Path.GetFileNameWithoutExtension(fileName);
        var f = new JsonFields(fileName, $"track '{name}'");
        // The comparison is case-sensitive: a track named "oval" in Oval.json is rejected.
        if (!string.Equals(stem, name, StringComparison.Ordinal))
            throw f.Error("name", $"must match the file name '{stem}'");

        var layout = new TrackLayout(name, fileName);
        layout.Read(root, f);
        return layout;
    }

    /// <summary>World position of a slot (on flat ground).</summary>
    public Vector3 SlotPosition(TrackSlot slot) => Path.OffsetPoint(slot.Distance, slot.Lateral);

    /// <summary>The player's start position.</summary>
    public Vector3 PlayerStart => Path.OffsetPoint(StartLine, PlayerLane);

    /// <summary>Waypoints of one opponent lane, waypoint 0 on the start line.</summary>
    public void OpponentWaypoints(int lane, List<Vector3> into)
    {
        // The cast turns a negative lane into a huge unsigned number, so one comparison rejects
        // both -1 and a lane past the end.
        if ((uint)lane >= (uint)OpponentLanes.Count)
            throw new ArgumentOutOfRangeException(nameof(lane), $"track '{Name}' has {OpponentLanes.Count} lanes");
        // Clears the list before filling it. Steps are measured along the centre line, so points
        // in an offset lane lie farther apart on the outside of a bend and closer on the inside.
        Path.Waypoints(OpponentLanes[lane], WaypointSpacing, into, StartLine);
    }

    /// <summary>
    /// Route points for the progress bar: from the start line once round the loop to the finish line,
    /// about <see cref="RoutePointSpacing"/> apart, both ends included.
    /// </summary>
    public void RoutePoints(List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        // Wrapping handles a finish line that lies before the start line: on a 400 m lap with
        // start 10 and finish 5, -5 becomes 395.
        float run = Path.Wrap(FinishLine - StartLine);
        // With both lines at the same place the run would be 0, so a whole lap is added. A finish
        // 0.5 m past the start likewise gives 400.5 m on a 400 m lap, not half a metre.
        if (run < 1f) run += Length;
        // A run of 395 m at 20 m spacing gives 19.75, rounded to 20 steps and so 21 points. The
        // minimum of 1 keeps a run much shorter than the spacing from making the divisor below
        // zero.
        int steps = Math.Max(1, (int)MathF.Round(run / RoutePointSpacing));
        into.Clear();
        // Distances here may pass the lap length; PointAt wraps them.
        for (int i = 0; i <= steps; i++)
            into.Add(Path.PointAt(StartLine + run * i / steps));
    }

    /// <summary>Shortest distance between two positions on the loop, either way round.</summary>
    public float Gap(float a, float b)
    {
        // On a 400 m lap, positions 10 and 390 give -380, wrapped to 20, and the smaller of 20 and
        // 380 is 20. The result can't exceed half a lap, and the order of the arguments doesn't
        // matter.
        float d = Path.Wrap(a - b);
        return MathF.Min(d, Length - d);
    }

    void Read(JsonElement root, JsonFields f)
    {
        // Of these, title and scenery are optional, being read only if present. A new top-level
        // field belongs in this list as well as in the reads below.
        f.OnlyFields(root, null, "name", "title", "width", "railOffset", "controlPoints", "startLine", "finishLine",
            "obstacleWidth", "obstacles", "coins", "boosts", "opponentLanes", "playerLane", "waypointSpacing",
            "routePointSpacing", "scenery");
        Title = JsonFields.Has(root, "title") ? f.Text(root, "title", "title") : Name;

        Width = f.Number(root, "width", "width");
        if (Width < 4f || Width > 40f) throw f.Error("width", $"must be 4 to 40 m, got {Width}");
        // For a 10 m wide track the rail may stand 5 to 8 m from the centre line.
        RailOffset = f.Number(root, "railOffset", "railOffset");
        if (RailOffset < Width / 2f || RailOffset > Width / 2f + 3f)
            throw f.Error("railOffset", $"must be from half the width ({Width / 2f}) to 3 m beyond it, got {RailOffset}");

        // Must come before anything that uses Length or Gap, and after the rail offset, which
        // CheckShape turns into its radius and separation limits.
        Path = ReadPath(root, f);
        CheckShape(f);

        StartLine = Along(f, f.Number(root, "startLine", "startLine"), "startLine");
        JsonElement finish = f.ObjectField(root, "finishLine", "finishLine");
        f.OnlyFields(finish, "finishLine", "name", "distance");
        FinishLineName = f.Text(finish, "name", "finishLine.name");
        FinishLine = Along(f, f.Number(finish, "distance", "finishLine.distance"), "finishLine.distance");

        ObstacleWidth = f.Number(root, "obstacleWidth", "obstacleWidth");
        if (ObstacleWidth <= 0f || ObstacleWidth > Width)
            throw f.Error("obstacleWidth", $"must be above 0 and at most the track width {Width}, got {ObstacleWidth}");

        // The limit keeps the obstacle's outer edge on the track, not just its centre: a 4 m
        // obstacle on a 10 m track may sit up to 3 m off centre, and one as wide as the track must
        // be centred.
        Obstacles = ReadSlots(root, f, "obstacles", Width / 2f - ObstacleWidth / 2f);
        for (int i = 0; i < Obstacles.Count; i++)
        {
            float d = Obstacles[i].Distance;
            if (Gap(d, StartLine) < LineClearance)
                throw f.Error($"obstacles[{i}].distance", $"{d} is within {LineClearance} m of the start line at {StartLine}");
            if (Gap(d, FinishLine) < LineClearance)
                throw f.Error($"obstacles[{i}].distance", $"{d} is within {LineClearance} m of the finish line at {FinishLine}");
            // Comparing with earlier obstacles covers each pair once, because Gap is symmetric. It
            // also goes round the loop, so the last obstacle is held apart from the first. A gap
            // of exactly 60 m passes.
            for (int j = 0; j < i; j++)
                if (Gap(d, Obstacles[j].Distance) < MinObstacleGap)
                    throw f.Error($"obstacles[{i}].distance", $"{d} is within {MinObstacleGap} m of obstacles[{j}] at {Obstacles[j].Distance}");
        }
        Coins = ReadPickups(root, f, "coins");
        Boosts = ReadPickups(root, f, "boosts");

        JsonElement lanes = f.Array(root, "opponentLanes", "opponentLanes");
        var laneList = new List<float>();
        foreach (JsonElement lane in lanes.EnumerateArray())
        {
            string path = $"opponentLanes[{laneList.Count}]";
            float x = f.Number(lane, path);
            // Checked before it is added, or the lane would be compared with itself and fail with
            // a gap of 0.
            CheckLane(f, path, x, laneList);
            laneList.Add(x);
        }
        if (laneList.Count == 0) throw f.Error("opponentLanes", "must list at least one lane");
        OpponentLanes = laneList;
        PlayerLane = f.Number(root, "playerLane", "playerLane");
        // Checked against the full list of opponent lanes, so the player's start keeps the same
        // sideways gap from all of them.
        CheckLane(f, "playerLane", PlayerLane, laneList);

        WaypointSpacing = f.Number(root, "waypointSpacing", "waypointSpacing");
        // The upper limit guarantees at least eight waypoints a lap; a 400 m lap allows up to 50
        // m.
        if (WaypointSpacing < 2f || WaypointSpacing > Length / 8f)
            throw f.Error("waypointSpacing", $"must be 2 m to an eighth of the lap ({Length / 8f:0.#} m), got {WaypointSpacing}");
        RoutePointSpacing = f.Number(root, "routePointSpacing", "routePointSpacing");
        if (RoutePointSpacing < 2f || RoutePointSpacing > Length / 8f)
            throw f.Error("routePointSpacing", $"must be 2 m to an eighth of the lap ({Length / 8f:0.#} m), got {RoutePointSpacing}");

        Scenery = JsonFields.Has(root, "scenery") ? ReadScenery(f.ObjectField(root, "scenery", "scenery"), f) : TrackScenery.None;
    }

    static TrackPath ReadPath(JsonElement root, JsonFields f)
    {
        JsonElement array = f.Array(root, "controlPoints", "controlPoints");
        var points = new List<Vector3>();
        foreach (JsonElement item in array.EnumerateArray())
        {
            string path = $"controlPoints[{points.Count}]";
            f.Array(item, path);
            // The last number is z in both forms: [3, 7] becomes (3, 0, 7) and [3, 1, 7] becomes
            // (3, 1, 7).
            int n = item.GetArrayLength();
            if (n is not (2 or 3)) throw f.Error(path, $"must be [x, z] or [x, y, z], got {n} numbers");
            float x = f.Number(item[0], path + "[0]");
            float y = n == 3 ? f.Number(item[1], path + "[1]") : 0f;
            float z = f.Number(item[n - 1], $"{path}[{n - 1}]");
            var p = new Vector3(x, y, z);
            if (points.Count > 0 && Vector3.Distance(points[^1], p) < 1f)
                throw f.Error(path, "is less than 1 m from the point before it");
            points.Add(p);
        }
        if (points.Count < 4) throw f.Error("controlPoints", $"a closed track needs at least 4 points, got {points.Count}");
        // The loop above compares neighbours in the list only, so the pair that closes the loop is
        // checked here.
        if (Vector3.Distance(points[0], points[^1]) < 1f)
            throw f.Error("controlPoints", "the last point repeats the first; the loop closes by itself");
        return new TrackPath(points);
    }

    // The inner rail must not fold over itself in a bend, and no two parts of the loop may run into each other.
    void CheckShape(JsonFields f)
    {
        const float probe = 2f;
        // Leaves the inner rail a radius of at least 1 m in the tightest bend.
        float minRadius = RailOffset + 1f;
        int n = Math.Max(8, (int)(Length / probe));
        float ds = Length / n;
        for (int i = 0; i < n; i++)
        {
            float d = i * ds;
            // The angle between the directions 2 m before and 2 m after the sample is the turn
            // over 4 m of track, and arc divided by angle is the radius. With rails at 6 m the
            // limit is 7 m: a turn of 0.5 rad means 8 m and passes, 0.6 rad means about 6.7 m and
            // fails.
            float cos = Vector3.Dot(Path.TangentAt(d - probe), Path.TangentAt(d + probe));
            // Rounding can push the dot product just past 1, where Acos gives NaN and the test
            // below would let the sample through; hence the clamp. That test also skips near-zero
            // angles, so a straight doesn't divide by zero.
            float angle = MathF.Acos(Math.Clamp(cos, -1f, 1f));
            if (angle > 1e-4f && 2f * probe / angle < minRadius)
                throw f.Error("controlPoints", $"the bend near {d:0} m is tighter than radius {minRadius} m (rail offset + 1 m)");
        }

        // Room for one rail from each of the two stretches, plus 1 m between them.
        float minSeparation = 2f * RailOffset + 1f;
        // Points close together along the loop are naturally close in space, so they are exempt up
        // to a half circle at the smallest radius plus 5%. With rails at 6 m that is about 23 m.
        // The ends of such a half turn are 14 m apart, which clears the 13 m separation.
        float skip = 1.05f * MathF.PI * minRadius;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = Path.PointAt(i * ds);
            for (int j = i + 1; j < n; j++)
            {
                // Gap, not the plain difference, because samples at the end of the lap are
                // neighbours of those at its start.
                if (Gap(i * ds, j * ds) <= skip) continue;
                if (Vector3.Distance(a, Path.PointAt(j * ds)) < minSeparation)
                    throw f.Error("controlPoints", $"the track near {i * ds:0} m comes within {minSeparation} m of itself near {j * ds:0} m");
            }
        }
    }

    /// <summary>
    /// Returns the distance unchanged. The lap length itself is refused because it is the same
    /// place as 0.
    /// </summary>
    float Along(JsonFields f, float d, string path)
    {
        if (d < 0f || d >= Length) throw f.Error(path, $"must be from 0 to below the lap length {Length:0.#} m, got {d}");
        return d;
    }

    List<TrackSlot> ReadSlots(JsonElement root, JsonFields f, string name, float maxLateral)
    {
        JsonElement array = f.Array(root, name, name);
        var slots = new List<TrackSlot>();
        foreach (JsonElement item in array.EnumerateArray())
        {
            string path = $"{name}[{slots.Count}]";
            f.Object(item, path);
            f.OnlyFields(item, path, "distance", "lateral");
            float d = Along(f, f.Number(item, "distance", path + ".distance"), path + ".distance");
            float lateral = f.Number(item, "lateral", path + ".lateral");
            // The small tolerance lets a value right at the limit pass despite rounding in the
            // subtraction that produced the limit.
            if (MathF.Abs(lateral) > maxLateral + 1e-4f)
                throw f.Error(path + ".lateral", $"must keep it on the track (at most {maxLateral} m either side), got {lateral}");
            slots.Add(new TrackSlot(d, lateral));
        }
        return slots;
    }

    /// <summary>
    /// Needs Obstacles to be filled already; with an empty list the clearance check would pass
    /// everything. Pickups are compared with obstacles, not with one another.
    /// </summary>
    List<TrackSlot> ReadPickups(JsonElement root, JsonFields f, string name)
    {
        List<TrackSlot> slots = ReadSlots(root, f, name, Width / 2f - 0.5f);
        for (int i = 0; i < slots.Count; i++)
            for (int j = 0; j < Obstacles.Count; j++)
                if (Gap(slots[i].Distance, Obstacles[j].Distance) < PickupClearance)
                    throw f.Error($"{name}[{i}].distance", $"{slots[i].Distance} is within {PickupClearance} m of obstacles[{j}] at {Obstacles[j].Distance}");
        return slots;
    }

    void CheckLane(JsonFields f, string path, float x, List<float> others)
    {
        // At the 4 m minimum width this leaves -1 to 1, which fits two lanes 1.5 m apart: one
        // opponent and the player.
        if (MathF.Abs(x) > Width / 2f - 1f)
            throw f.Error(path, $"must be at least 1 m inside the track edge (at most {Width / 2f - 1f} m either side), got {x}");
        for (int i = 0; i < others.Count; i++)
            if (MathF.Abs(others[i] - x) < MinLaneGap)
                throw f.Error(path, $"{x} is within {MinLaneGap} m of opponentLanes[{i}] at {others[i]}");
    }

    TrackScenery ReadScenery(JsonElement scenery, JsonFields f)
    {
        // Offsets are measured from the centre line and the side is given separately, so they are
        // positive on both sides. Rails at 6 m put the nearest scenery at 8 m.
        float minOffset = RailOffset + 2f;
        f.OnlyFields(scenery, "scenery", "treeBelts", "stands");
        var belts = new List<TreeBelt>();
        if (JsonFields.Has(scenery, "treeBelts"))
        {
            foreach (JsonElement item in f.Array(scenery, "treeBelts", "scenery.treeBelts").EnumerateArray())
            {
                string path = $"scenery.treeBelts[{belts.Count}]";
                f.Object(item, path);
                f.OnlyFields(item, path, "from", "to", "side", "offset", "spacing");
                // No order is required between the two ends: on a 400 m lap, from 390 to 20 is a
                // belt that runs across the point where distances restart.
                float from = Along(f, f.Number(item, "from", path + ".from"), path + ".from");
                float to = Along(f, f.Number(item, "to", path + ".to"), path + ".to");
                TrackSide side = Side(f, item, path);
                float offset = f.Number(item, "offset", path + ".offset");
                if (offset < minOffset) throw f.Error(path + ".offset", $"must be at least {minOffset} m (clear of the rail), got {offset}");
                float spacing = f.Number(item, "spacing", path + ".spacing");
                if (spacing < 1f) throw f.Error(path + ".spacing", $"must be at least 1 m, got {spacing}");
                belts.Add(new TreeBelt(from, to, side, offset, spacing));
            }
        }
        var stands = new List<Stand>();
        if (JsonFields.Has(scenery, "stands"))
        {
            foreach (JsonElement item in f.Array(scenery, "stands", "scenery.stands").EnumerateArray())
            {
                string path = $"scenery.stands[{stands.Count}]";
                f.Object(item, path);
                f.OnlyFields(item, path, "distance", "side", "offset", "length");
                float d = Along(f, f.Number(item, "distance", path + ".distance"), path + ".distance");
                TrackSide side = Side(f, item, path);
                float offset = f.Number(item, "offset", path + ".offset");
                if (offset < minOffset) throw f.Error(path + ".offset", $"must be at least {minOffset} m (clear of the rail), got {offset}");
                float length = f.Number(item, "length", path + ".length");
                if (length <= 0f) throw f.Error(path + ".length", $"must be above 0, got {length}");
                stands.Add(new Stand(d, side, offset, length));
            }
        }
        return new TrackScenery(belts, stands);
    }

    /// <summary>
    /// Matches exact lower-case text, so "Left" is an error.
    /// </summary>
    static TrackSide Side(JsonFields f, JsonElement item, string path) => f.Text(item, "side", path + ".side") switch
    {
        "left" => TrackSide.Left,
        "right" => TrackSide.Right,
        string other => throw f.Error(path + ".side", $"must be \"left\" or \"right\", got \"{other}\""),
    };
}
