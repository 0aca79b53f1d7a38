/*
 * Checks how a track layout is read from JSON and how its faults are reported. One test reads the
 * intact ring fixture field by field. The table-driven test applies one edit per row to a fresh
 * copy, parses it as text and expects a ContentException naming the file, track and field; two
 * helpers build control points whose shape alone is wrong. The last test covers failures of the
 * file as a whole: a name that does not match, broken JSON and a missing file.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Gallop.Game.Track;

namespace Gallop.Game.Tests.Content;

public class TrackLayoutTests
{
    [Fact]
    public void Fixture_loads_with_every_field_read()
    {
        TrackLayout ring = Fixtures.RingLayout();
        Assert.Equal("ring", ring.Name);
        Assert.Equal("ring", ring.Title);
        // The circle is 2π × 60 ≈ 377 m round. The path is a curve through control points and not
        // an exact circle, hence the 1.5 m tolerance.
        Assert.Equal(MathF.Tau * 60f, ring.Length, 1.5f);
        Assert.Equal(5f, ring.StartLine);
        Assert.Equal("FinishLine_Ring", ring.FinishLineName);
        Assert.Equal(new[] { 100f, 200f, 300f }, ring.Obstacles.Select(o => o.Distance));
        Assert.Equal(new TrackSlot(150f, 1f), ring.Coins[0]);
        Assert.Equal(new TrackSlot(250f, -1f), ring.Boosts[0]);
        Assert.Equal(new[] { -3f, -1f, 3f }, ring.OpponentLanes);
        Assert.Equal(new TreeBelt(40f, 90f, TrackSide.Left, 12f, 6f), ring.Scenery.TreeBelts[0]);
        Assert.Equal(new Stand(0f, TrackSide.Right, 12f, 30f), ring.Scenery.Stands[0]);
        // The player starts a metre to the right of the centre line, i.e. outside on this left-hand ring.
        Assert.Equal(61f, new Vector2(ring.PlayerStart.X, ring.PlayerStart.Z).Length(), 0.1f);
    }

    /// <summary>
    /// Writes each point as an [x, z] pair, the form the layout expects, so the height is dropped.
    /// </summary>
    static JsonArray Points(IEnumerable<Vector3> points)
    {
        var array = new JsonArray();
        foreach (Vector3 p in points) array.Add(new JsonArray(p.X, p.Z));
        return array;
    }

    // A 60 m circle with one point dragged out to make a spike.
    static JsonArray Spiked()
    {
        Vector3[] points = Fixtures.Circle(60f, 16);
        // Moves one point from 60 m to 96 m from the centre while its neighbours stay put, which
        // forces a sharp bend at the tip.
        points[4] *= 1.6f;
        return Points(points);
    }

    // A long ellipse squeezed in the middle until its two sides nearly touch.
    static JsonArray Pinched()
    {
        var points = new List<Vector3>();
        for (int i = 0; i < 24; i++)
        {
            float a = MathF.Tau * i / 24;
            float x = 150f * MathF.Cos(a);
            // The factor is 1 at the two ends, where |cos| is 1, and falls to 0.06 halfway along.
            // There z is 70 × 0.06 = 4.2 m on one side and -4.2 m on the other, so the two
            // stretches run only about 8.4 m apart.
            float waist = 0.06f + 0.94f * MathF.Pow(MathF.Abs(MathF.Cos(a)), 0.5f);
            points.Add(new Vector3(x, 0f, 70f * MathF.Sin(a) * waist));
        }
        return Points(points);
    }

    /// <summary>
    /// Each edit is meant to trip one rule, so distances are picked against the fixture's lap of
    /// about 377 m and its obstacles at 100, 200 and 300. In the row across distance 0, obstacles
    /// at 340 and 10 look 330 m apart but are only 377 - 340 + 10 = 47 m apart round the loop. The
    /// start and finish move to 100 and 95 there so that their own clearance rules stay quiet. Lane
    /// clashes work alike: -2.5 lies 0.5 m from the lane at -3, under the 1.5 m limit.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Malformed => new()
    {
        { "width missing", t => t.Remove("width"), "width", "missing" },
        { "width not a number", t => t["width"] = "wide", "width", "must be a number" },
        { "rail inside the track", t => t["railOffset"] = 3, "railOffset", "half the width" },
        { "too few points", t => t["controlPoints"] = Points(Fixtures.Circle(60f, 3)), "controlPoints", "at least 4" },
        { "point with one number", t => t["controlPoints"]![2] = new JsonArray(1), "controlPoints[2]", "[x, z]" },
        { "point repeated", t => t["controlPoints"]![5] = t["controlPoints"]![4]!.DeepClone(), "controlPoints[5]", "less than 1 m" },
        { "bend too tight", t => t["controlPoints"] = Spiked(), "controlPoints", "tighter than radius" },
        { "track runs into itself", t => t["controlPoints"] = Pinched(), "controlPoints", "of itself" },
        { "start beyond the lap", t => t["startLine"] = 400, "startLine", "lap length" },
        { "finish line unnamed", t => t["finishLine"]!.AsObject().Remove("name"), "finishLine.name", "missing" },
        { "obstacle on the start", t => t["obstacles"]![0]!["distance"] = 20, "obstacles[0].distance", "start line" },
        { "obstacle on the finish", t => t["obstacles"]![2]!["distance"] = 350, "obstacles[2].distance", "finish line" },
        { "obstacles too close", t => t["obstacles"]![1]!["distance"] = 140, "obstacles[1].distance", "of obstacles[0]" },
        { "obstacles too close across distance 0", t =>
            {
                t["startLine"] = 100;
                t["finishLine"]!["distance"] = 95;
                t["obstacles"]![0]!["distance"] = 10;
                t["obstacles"]![2]!["distance"] = 340;
            }, "obstacles[2].distance", "of obstacles[0]" },
        { "obstacle hanging off the track", t => t["obstacles"]![0]!["lateral"] = 2, "obstacles[0].lateral", "on the track" },
        { "coin on an obstacle", t => t["coins"]![0]!["distance"] = 104, "coins[0].distance", "obstacles[0]" },
        { "boost off the track", t => t["boosts"]![0]!["lateral"] = -4.8, "boosts[0].lateral", "on the track" },
        { "lanes on top of each other", t => t["opponentLanes"]![1] = -2.5, "opponentLanes[1]", "within 1.5 m" },
        { "lane at the rail", t => t["opponentLanes"]![2] = 4.5, "opponentLanes[2]", "inside the track edge" },
        { "player on an opponent's lane", t => t["playerLane"] = 2.5, "playerLane", "opponentLanes[2]" },
        { "no lanes", t => t["opponentLanes"] = new JsonArray(), "opponentLanes", "at least one" },
        { "waypoints too close", t => t["waypointSpacing"] = 0, "waypointSpacing", "2 m" },
        { "misspelt field", t => t["widht"] = 12, "widht", "not a known field" },
        { "stand in the middle", t => t["scenery"]!["stands"]![0]!["side"] = "middle", "scenery.stands[0].side", "\"left\" or \"right\"" },
        { "trees on the rail", t => t["scenery"]!["treeBelts"]![0]!["offset"] = 5, "scenery.treeBelts[0].offset", "clear of the rail" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_layout_names_file_track_and_field(string _, Action<JsonObject> breakIt, string field, string problem)
    {
        JsonObject doc = Fixtures.Ring();
        breakIt(doc);
        // The file name given must match the layout's own name, otherwise the mismatch tested
        // further down would be raised in place of the row's fault.
        var e = Assert.Throws<ContentException>(() => TrackLayout.Parse(doc.ToJsonString(), "ring.json"));
        Assert.Equal("ring.json", e.File);
        Assert.Equal("track 'ring'", e.Entry);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        Assert.StartsWith($"ring.json: track 'ring': field '{field}': ", e.Message);
    }

    [Fact]
    public void Broken_files_are_reported_by_name()
    {
        // The content is intact; only the file name "oval" disagrees with the name "ring" inside,
        // and the fault is put on the name field.
        var renamed = Assert.Throws<ContentException>(() => TrackLayout.Parse(Fixtures.Ring().ToJsonString(), "oval.json"));
        Assert.Equal("name", renamed.Field);
        Assert.Contains("oval", renamed.Message);

        // The text stops after a comma, so the JSON reader itself fails and no track name is known
        // yet. The error must still carry the file name.
        var notJson = Assert.Throws<ContentException>(() => TrackLayout.Parse("{ \"name\": \"ring\",", "ring.json"));
        Assert.Equal("ring.json", notJson.File);
        Assert.Contains("not valid JSON", notJson.Message);

        // Here the folder is missing as well as the file. The I/O failure has to arrive as a
        // ContentException that carries the bare file name.
        var missing = Assert.Throws<ContentException>(() => TrackLayout.Load(Path.Combine(Path.GetTempPath(), "no-such-folder", "dune.json")));
        Assert.Equal("dune.json", missing.File);
        Assert.Contains("cannot be read", missing.Message);
    }
}
