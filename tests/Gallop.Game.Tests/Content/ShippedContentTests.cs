/*
 * Holds the game's real content to its design rules, beyond what the loader itself checks. All
 * tests read one shared GameContent, loaded from the default folder, and leave it unchanged. They
 * cover the variety of tracks, the rise in difficulty over the campaign, and the routes that
 * racers and the progress bar follow from the start line. A change to the shipped files can
 * therefore fail here although it loads without error.
 */
using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Track;

namespace Gallop.Game.Tests.Content;

public class ShippedContentTests
{
    /// <summary>
    /// Loaded once for the class. If loading throws, the tests here all fail with a type
    /// initialisation error, and the cause is in its inner exception.
    /// </summary>
    static readonly GameContent Content = GameContent.Load(GameContent.DefaultFolder);

    [Fact]
    public void Every_shipped_file_loads_and_the_tracks_differ_in_length()
    {
        Assert.Equal(MissionTable.MissionCount, Content.Missions.Count);
        Assert.True(Content.Tracks.Count >= 3);
        // Sorting first means that comparing neighbours is enough: if adjacent lengths differ by
        // more than 100 m, so does every other pair.
        float[] lengths = Content.Tracks.Values.Select(t => t.Length).Order().ToArray();
        for (int i = 1; i < lengths.Length; i++)
            Assert.True(lengths[i] - lengths[i - 1] > 100f, $"track lengths too alike: {string.Join(", ", lengths)}");
        // A track that no mission uses fails here, so adding a layout also calls for a mission on
        // it.
        foreach (TrackLayout track in Content.Tracks.Values)
            Assert.Contains(Content.Missions.Missions, m => m.Track == track.Name);
    }

    [Fact]
    public void Campaign_opens_gently_and_ends_hard()
    {
        IReadOnlyList<MissionEntry> missions = Content.Missions.Missions;
        MissionEntry first = missions[0];
        Assert.Equal(1, first.Laps);
        Assert.InRange(first.Opponent.Count, 1, 2);
        Assert.InRange(first.ObstaclesToJumps, 0, 2);

        // Two laps and both kinds of goal must appear within the first three missions, and a
        // jumping course within the first four.
        Assert.Contains(missions.Take(3), m => m.Laps == 2 && m.ObstaclesToJumps > 0 && m.ExcellentsToAchieve > 0);
        Assert.Contains(missions.Take(4), m => m.IsJumpingCourse);

        // Opponents start around the player's cruising 14 m/s (a rider who never speeds up or steers loses) and
        // close in on its 18 m/s top speed, never getting easier.
        Assert.InRange(first.OpponentMinSpeed, 11f, 13f);
        Assert.True(first.OpponentMaxSpeed <= 14f);
        Assert.InRange(missions[^1].OpponentMinSpeed, 14.5f, 16f);
        Assert.True(missions[^1].OpponentMaxSpeed <= 18f);
        // Equal speeds are allowed from one mission to the next; only a drop in the minimum fails.
        // The maximum is checked just for the first and last missions.
        for (int i = 1; i < missions.Count; i++)
            Assert.True(missions[i].OpponentMinSpeed >= missions[i - 1].OpponentMinSpeed, $"mission {i + 1} has slower opponents than mission {i}");

        Assert.Equal(MissionTable.MaxOpponents, missions[^1].Opponent.Count);
        Assert.Equal(MissionTable.MaxLaps, missions[^1].Laps);
        Assert.True(missions[^1].ObstaclesToJumps > missions.Take(12).Max(m => m.ObstaclesToJumps));

        // The index counts from 0, so insects belong to missions 21 and 22 and to no others.
        for (int i = 0; i < missions.Count; i++)
            Assert.Equal(i is 20 or 21, missions[i].Obstacles.Insects);
    }

    [Fact]
    public void Shipped_tracks_give_each_racer_a_route_from_the_start_line()
    {
        var points = new List<Vector3>();
        foreach (TrackLayout track in Content.Tracks.Values)
        {
            // Opponent k runs lane k, so each name in the table needs a lane with the same index
            // on each track.
            for (int lane = 0; lane < Content.Missions.OpponentNames.Count; lane++)
            {
                // The list is reused between calls, and the checks on points[0] hold only if the
                // call replaces the old contents instead of adding to them.
                track.OpponentWaypoints(lane, points);
                Assert.True(points.Count >= 8);
                Assert.Equal(track.StartLine, track.Path.ClosestDistance(points[0], track.StartLine), 0.05f);
                Assert.Equal(track.OpponentLanes[lane], track.Path.LateralOffset(points[0], track.StartLine), 0.05f);
            }

            track.RoutePoints(points);
            Assert.True(Vector3.Distance(points[0], track.Path.PointAt(track.StartLine)) < 0.01f);
            Assert.True(Vector3.Distance(points[^1], track.Path.PointAt(track.FinishLine)) < 0.01f);
            float polyline = 0f;
            for (int i = 1; i < points.Count; i++) polyline += Vector3.Distance(points[i - 1], points[i]);
            // The progress bar's race estimate should be within a few percent of the real run to the line.
            float run = track.Path.Wrap(track.FinishLine - track.StartLine);
            // Straight pieces between points on a curve cannot be longer than the curve, so the
            // ratio stays at or below 1. The extra 0.0001 absorbs float rounding.
            Assert.InRange(polyline / run, 0.97f, 1.0001f);
        }
    }
}
