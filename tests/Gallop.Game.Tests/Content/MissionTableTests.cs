/*
 * Checks that mission data is read into typed entries and that a fault in it is reported with its
 * file, mission and field. The table-driven tests take a fresh fixture document, break its second
 * mission through a delegate, and compare the resulting ContentException with the expected field
 * and problem text. Faults visible inside the mission file are expected from parsing, while
 * disagreements with a track surface only when CheckTracks is given the layouts. The last test
 * writes real files to a temporary folder, where GameContent.Load checks tracks and missions
 * against each other.
 */
using System.Text.Json.Nodes;
using Gallop.Game.Mission;
using Gallop.Game.Track;

namespace Gallop.Game.Tests.Content;

public class MissionTableTests
{
    /// <summary>
    /// Index 1 is the mission numbered 2, which is why the tests below expect the entry name
    /// "mission 2". The returned object is still part of the document, so editing it changes what
    /// is parsed.
    /// </summary>
    static JsonObject Second(JsonObject doc) => doc["missions"]![1]!.AsObject();

    [Fact]
    public void Fixture_reads_into_entries()
    {
        MissionTable table = Fixtures.ParseMissions(Fixtures.Missions());
        // Level takes the number counted from 1, while Index counts from 0, so mission 2 has Index
        // 1.
        MissionEntry m = table.Level(2);
        Assert.Equal(2, m.Number);
        Assert.Equal(1, m.Index);
        Assert.Equal("ring", m.Track);
        Assert.Equal(0, m.PlayerNo);
        Assert.Equal(2, m.Laps);
        Assert.Equal(new[] { "Opponent1", "Opponent2" }, m.Opponent);
        Assert.Equal("Obstacles_02", m.Obstacles.Name);
        Assert.Equal(new[] { 0, 2 }, m.Obstacles.Slots);
        Assert.False(m.Obstacles.Insects);
        Assert.Equal("FinishLine_Ring", m.FinishLine);
        Assert.Equal((3, 1), (m.ObstaclesToJumps, m.ExcellentsToAchieve));
        Assert.Equal((9.5f, 11f), (m.OpponentMinSpeed, m.OpponentMaxSpeed));
        // Two obstacle slots on two laps give 2 × 2 = 4 jumps, which leaves room for the goal of 3
        // above.
        Assert.Equal(4, m.JumpsAvailable);
        Assert.Equal(2, table.OpponentIndex("Opponent3"));
        // An unlisted opponent name yields -1, whereas an unknown mission number throws.
        Assert.Equal(-1, table.OpponentIndex("Opponent9"));
        Assert.Throws<ArgumentOutOfRangeException>(() => table.Level(3));
    }

    /// <summary>
    /// Each row holds a label, the edit that breaks mission 2, the expected field path and a piece
    /// of the message. Some edits would break two rules, so the expected field also fixes the order
    /// of the checks: the six-opponent row contains unknown names, yet the count is reported. Jump
    /// goals are held against slots × laps, with 0 laps counted as one pass: 2 × 2 = 4 refuses a
    /// goal of 5, and 2 × 1 = 2 refuses the fixture's 3. Field names are case-sensitive, so "laps"
    /// beside "Laps" is unknown.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Malformed => new()
    {
        { "laps missing", m => m.Remove("Laps"), "Laps", "missing" },
        { "laps as text", m => m["Laps"] = "two", "Laps", "whole number" },
        { "laps as a fraction", m => m["Laps"] = 1.5, "Laps", "whole number" },
        { "four laps", m => m["Laps"] = 4, "Laps", "0 to 3" },
        { "negative laps", m => m["Laps"] = -1, "Laps", "0 to 3" },
        { "six opponents", m => m["Opponent"] = new JsonArray("Opponent1", "Opponent2", "Opponent3", "A", "B", "C"), "Opponent", "at most 5" },
        { "unknown opponent", m => m["Opponent"]![1] = "Opponent7", "Opponent[1]", "unknown opponent 'Opponent7'" },
        { "opponent twice", m => m["Opponent"]![1] = "Opponent1", "Opponent[1]", "listed twice" },
        { "opponents not a list", m => m["Opponent"] = "Opponent1", "Opponent", "must be a list" },
        { "unknown rider", m => m["rider"] = "Rider_Ghost", "rider", "unknown rider" },
        { "track missing", m => m.Remove("track"), "track", "missing" },
        { "empty finish line", m => m["FinishLine"] = " ", "FinishLine", "must not be empty" },
        { "obstacle group unnamed", m => m["Obstacles"]!.AsObject().Remove("group"), "Obstacles.group", "missing" },
        { "slot twice", m => m["Obstacles"]!["slots"]![1] = 0, "Obstacles.slots[1]", "listed twice" },
        { "negative slot", m => m["Obstacles"]!["slots"]![1] = -2, "Obstacles.slots[1]", "negative" },
        { "insects flag as text", m => m["Obstacles"]!["insects"] = "yes", "Obstacles.insects", "true or false" },
        { "negative jump goal", m => m["ObstaclesToJumps"] = -1, "ObstaclesToJumps", "negative" },
        { "negative perfect goal", m => m["ExcellentsToAchieve"] = -1, "ExcellentsToAchieve", "negative" },
        { "more jumps than obstacles", m => m["ObstaclesToJumps"] = 5, "ObstaclesToJumps", "only 4 (2 obstacles × 2 laps)" },
        { "more perfects than jumps", m => m["ExcellentsToAchieve"] = 4, "ExcellentsToAchieve", "only 3 jumps" },
        { "course without a jump goal", m => { m["Laps"] = 0; m["ObstaclesToJumps"] = 0; m["ExcellentsToAchieve"] = 0; }, "ObstaclesToJumps", "jumping course" },
        { "course counts each obstacle once", m => m["Laps"] = 0, "ObstaclesToJumps", "only 2 (2 obstacles × 1 laps)" },
        { "speed range upside down", m => m["OpponentMinSpeed"] = 12, "OpponentMinSpeed", "above OpponentMaxSpeed 11" },
        { "standing opponents", m => m["OpponentMinSpeed"] = 0, "OpponentMinSpeed", "above 0" },
        { "negative top speed", m => { m["OpponentMinSpeed"] = -3; m["OpponentMaxSpeed"] = -1; }, "OpponentMinSpeed", "above 0" },
        { "speed as text", m => m["OpponentMaxSpeed"] = "fast", "OpponentMaxSpeed", "must be a number" },
        { "opponents too fast to reach waypoints", m => m["OpponentMaxSpeed"] = 30, "OpponentMaxSpeed", "at most 24" },
        { "misspelt field", m => m["laps"] = 2, "laps", "not a known field" },
        { "group shared with mission 1", m => m["Obstacles"]!["group"] = "Obstacles_01", "Obstacles.group", "mission 1" },
    };

    /// <summary>
    /// The first parameter only labels the row in the test output, hence the discard name.
    /// </summary>
    [Theory, MemberData(nameof(Malformed))]
    public void Malformed_mission_names_file_mission_and_field(string _, Action<JsonObject> breakIt, string field, string problem)
    {
        JsonObject doc = Fixtures.Missions();
        breakIt(Second(doc));
        var e = Assert.Throws<ContentException>(() => Fixtures.ParseMissions(doc));
        Assert.Equal("missions.json", e.File);
        Assert.Equal("mission 2", e.Entry);
        Assert.Equal(field, e.Field);
        Assert.Contains(problem, e.Message);
        // Checking the whole prefix fixes the order of file, mission and field in the text, which
        // the separate properties cannot show.
        Assert.StartsWith($"missions.json: mission 2: field '{field}': ", e.Message);
    }

    /// <summary>
    /// These edits leave a mission that is valid on its own. Slot 3, for example, is a proper slot
    /// number and fails only because the ring has three obstacles, numbered 0 to 2.
    /// </summary>
    public static TheoryData<string, Action<JsonObject>, string, string> Mismatched => new()
    {
        { "unknown track", m => m["track"] = "dune", "track", "unknown track layout 'dune' (known: ring)" },
        { "slot the track lacks", m => m["Obstacles"]!["slots"]![1] = 3, "Obstacles.slots[1]", "slots 0 to 2, got 3" },
        { "another track's finish line", m => m["FinishLine"] = "FinishLine_Dune", "FinishLine", "not the finish line of track 'ring'" },
    };

    [Theory, MemberData(nameof(Mismatched))]
    public void Mission_that_disagrees_with_its_track_is_named(string _, Action<JsonObject> breakIt, string field, string problem)
    {
        JsonObject doc = Fixtures.Missions();
        breakIt(Second(doc));
        // This parse has to succeed; if it threw, the fault would have been caught too early and
        // the test would fail here.
        MissionTable table = Fixtures.ParseMissions(doc);
        // Only the ring is supplied, so it is also the only name the unknown-track message can
        // list as known.
        var tracks = new Dictionary<string, TrackLayout> { ["ring"] = Fixtures.RingLayout() };
        var e = Assert.Throws<ContentException>(() => table.CheckTracks(tracks));
        Assert.Equal(("missions.json", "mission 2", field), (e.File, e.Entry, e.Field));
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Table_level_faults_name_the_file_and_field()
    {
        JsonObject doc = Fixtures.Missions();
        // Without an expected count the parser wants the full campaign of 24, so the two-mission
        // fixture is refused. The fault belongs to the table and not to one mission, hence the
        // null entry.
        var count = Assert.Throws<ContentException>(() => MissionTable.Parse(doc.ToJsonString(), "missions.json"));
        Assert.Equal(("missions.json", null, "missions"), (count.File, count.Entry, count.Field));
        Assert.Contains("exactly 24 missions, got 2", count.Message);
        Assert.Equal(2, MissionTable.Parse(doc.ToJsonString(), "missions.json", expectedCount: 2).Count);

        // The third opponent becomes a copy of the first, and the later of the two is the one
        // reported.
        doc["opponents"]![2] = "Opponent1";
        var twice = Assert.Throws<ContentException>(() => Fixtures.ParseMissions(doc));
        Assert.Equal("opponents[2]", twice.Field);

        var notObject = Assert.Throws<ContentException>(() => MissionTable.Parse("[1, 2]", "missions.json", null));
        Assert.Contains("must be an object", notObject.Message);

        JsonObject bad = Fixtures.Missions();
        // A bare number has no fields to identify it, so the mission must be named from its
        // position: index 1 gives "mission 2".
        bad["missions"]![1] = 7;
        var entry = Assert.Throws<ContentException>(() => Fixtures.ParseMissions(bad));
        Assert.Equal("mission 2", entry.Entry);
    }

    [Fact]
    public void Content_folder_is_checked_as_a_whole()
    {
        // The random part of the name keeps parallel or repeated runs out of each other's folder.
        string folder = Path.Combine(Path.GetTempPath(), "gallop-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, GameContent.TracksFolder));
            File.WriteAllText(Path.Combine(folder, GameContent.TracksFolder, "ring.json"), Fixtures.Ring().ToJsonString());
            File.WriteAllText(Path.Combine(folder, GameContent.MissionsFile), Fixtures.Missions().ToJsonString());

            GameContent content = GameContent.Load(folder, expectedMissions: 2);
            // Same, not Equal: a mission must lead to the very layout object held in Tracks, not
            // to an equal copy.
            Assert.Same(content.Tracks["ring"], content.TrackOf(content.Missions.Level(1)));

            // Opponent k runs lane k: a fourth opponent needs a fourth lane on every track.
            JsonObject missions = Fixtures.Missions();
            missions["opponents"]!.AsArray().Add("Opponent4");
            File.WriteAllText(Path.Combine(folder, GameContent.MissionsFile), missions.ToJsonString());
            // The fixture ring has three lanes, so a fourth name overruns it. The error points at
            // the track file although the missions file was edited, because the lane list is what
            // falls short.
            var lanes = Assert.Throws<ContentException>(() => GameContent.Load(folder, expectedMissions: 2));
            Assert.Equal(("ring.json", "track 'ring'", "opponentLanes"), (lanes.File, lanes.Entry, lanes.Field));

            File.Delete(Path.Combine(folder, GameContent.MissionsFile));
            // The track file is still in place, so the missing missions file is the cause, and it
            // is reported by bare name without the folder.
            var missing = Assert.Throws<ContentException>(() => GameContent.Load(folder, expectedMissions: 2));
            Assert.Equal("missions.json", missing.File);
        }
        finally
        {
            // Being in the finally block, this removes the folder even when an assertion above has
            // failed.
            Directory.Delete(folder, recursive: true);
        }
    }
}
