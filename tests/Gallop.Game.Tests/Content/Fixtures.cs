/*
 * Makes small track and mission documents as JSON objects that tests can alter before parsing.
 * Ring and Missions build a new object on each call, so a change made in one test cannot reach
 * another. RingLayout and ParseMissions turn the objects into text and pass it to the game's own
 * parsers. The two documents are tied by name: missions refer to the track "ring" and its finish
 * line "FinishLine_Ring", so renaming either means changing both.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Gallop.Game.Mission;
using Gallop.Game.Track;

namespace Gallop.Game.Tests.Content;

/// <summary>Small valid data files that each malformed-input case breaks in exactly one place.</summary>
internal static class Fixtures
{
    /// <summary>
    /// Spaces the points evenly and does not repeat the first at the end. With 16 points, i = 4
    /// gives a quarter turn, so radius 60 puts that point at about (0, 0, 60).
    /// </summary>
    public static Vector3[] Circle(float radius, int count)
    {
        // Angle grows from +X toward +Z: travel starts heading +Z and keeps turning left.
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            float a = MathF.Tau * i / count;
            points[i] = new Vector3(radius * MathF.Cos(a), 0f, radius * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>"ring": a 60 m radius circle (about 377 m), 10 m wide.</summary>
    public static JsonObject Ring()
    {
        var points = new JsonArray();
        // Stores x and z only; the height, zero in Circle, is dropped. The distances set below all
        // stay under the ring's length of about 377.
        foreach (Vector3 p in Circle(60f, 16)) points.Add(new JsonArray(p.X, p.Z));
        return new JsonObject
        {
            ["name"] = "ring",
            ["width"] = 10,
            ["railOffset"] = 5.5,
            ["controlPoints"] = points,
            ["startLine"] = 5,
            ["finishLine"] = new JsonObject { ["name"] = "FinishLine_Ring", ["distance"] = 0 },
            ["obstacleWidth"] = 10,
            ["obstacles"] = Slots((100, 0), (200, 0), (300, 0)),
            ["coins"] = Slots((150, 1)),
            ["boosts"] = Slots((250, -1)),
            ["opponentLanes"] = new JsonArray(-3, -1, 3),
            ["playerLane"] = 1,
            ["waypointSpacing"] = 8,
            ["routePointSpacing"] = 20,
            ["scenery"] = new JsonObject
            {
                ["treeBelts"] = new JsonArray(new JsonObject { ["from"] = 40, ["to"] = 90, ["side"] = "left", ["offset"] = 12, ["spacing"] = 6 }),
                ["stands"] = new JsonArray(new JsonObject { ["distance"] = 0, ["side"] = "right", ["offset"] = 12, ["length"] = 30 }),
            },
        };
    }

    /// <summary>
    /// Goes through text rather than handing over the object, so the parser reads it as it would a
    /// file's content.
    /// </summary>
    public static TrackLayout RingLayout() => TrackLayout.Parse(Ring().ToJsonString(), "ring.json");

    /// <summary>Two missions on "ring": a one-lap race and a lap-less course.</summary>
    public static JsonObject Missions() => new()
    {
        ["riders"] = new JsonArray("Rider_Player"),
        ["opponents"] = new JsonArray("Opponent1", "Opponent2", "Opponent3"),
        ["missions"] = new JsonArray(
            Mission(laps: 1, opponents: ["Opponent1"], group: "Obstacles_01", slots: [0], jumps: 0, perfects: 0),
            Mission(laps: 2, opponents: ["Opponent1", "Opponent2"], group: "Obstacles_02", slots: [0, 2], jumps: 3, perfects: 1)),
    };

    /// <summary>
    /// Takes the values that differ between missions and fixes the rest. The rider name must stay
    /// in the "riders" list of Missions, and the opponents passed in should come from its
    /// "opponents" list.
    /// </summary>
    public static JsonObject Mission(int laps, string[] opponents, string group, int[] slots, int jumps, int perfects)
    {
        // Builds new arrays from plain values, because a JSON node can have only one parent and
        // could not be shared between missions.
        var names = new JsonArray();
        foreach (string o in opponents) names.Add(o);
        var slotList = new JsonArray();
        foreach (int s in slots) slotList.Add(s);
        return new JsonObject
        {
            ["track"] = "ring",
            ["rider"] = "Rider_Player",
            ["Laps"] = laps,
            ["Opponent"] = names,
            ["Obstacles"] = new JsonObject { ["group"] = group, ["slots"] = slotList },
            ["FinishLine"] = "FinishLine_Ring",
            ["ObstaclesToJumps"] = jumps,
            ["ExcellentsToAchieve"] = perfects,
            ["OpponentMinSpeed"] = 9.5,
            ["OpponentMaxSpeed"] = 11,
        };
    }

    /// <summary>
    /// Passes no expected count, so a table with any number of missions can be tried.
    /// </summary>
    public static MissionTable ParseMissions(JsonObject doc) => MissionTable.Parse(doc.ToJsonString(), "missions.json", expectedCount: null);

    /// <summary>
    /// Turns pairs into objects: (250, -1) becomes a distance of 250 and a lateral of -1, in the
    /// order given.
    /// </summary>
    static JsonArray Slots(params (float Distance, float Lateral)[] slots)
    {
        var array = new JsonArray();
        foreach (var (d, l) in slots) array.Add(new JsonObject { ["distance"] = d, ["lateral"] = l });
        return array;
    }
}
