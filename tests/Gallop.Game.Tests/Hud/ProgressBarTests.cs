/*
 * Measures how race progress turns into icon positions, mostly on a small built course and once on
 * the real race screen. Rig creates the route, a bar and one icon per racer, then steps a frame so
 * that each RaceMapItem can set itself up. Tests then move racers with Move, which steps another
 * frame so that the ridden distance is counted, and read the result with IconX. Moves add up
 * within a rig, so each test builds its own.
 */
using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Tests.Mission;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Hud;

/// <summary>Race progress icons on a straight 100 m route: one lap measures 10 m to the first point plus 100 m.</summary>
public class ProgressBarTests
{
    private sealed class Rig
    {
        public readonly MiniMission M;
        public readonly List<RaceMapItem> Racers = new();
        public SceneObject Bar = null!;

        public Rig(int level = 2, int laps = 2, int racers = 1, bool lastInactive = false)
        {
            // The same lap count goes into all three sets, so the outcome does not depend on which
            // one the mission picks.
            M = new MiniMission(level, new RaceLevels { Laps = laps }, new RaceLevels { Laps = laps }, new RaceLevels { Laps = laps });
            var w = M.World;
            w.Build(() =>
            {
                var route = new TrackInfo();
                // Eleven points at z = 10, 20 up to 110 make a 100 m route whose first point lies
                // 10 m ahead of racer 0 at the origin.
                for (int i = 0; i <= 10; i++) route.MapPoints.Add(w.CreateObject("P" + i, new Vector3(0, 0, 10 + i * 10f)));
                Bar = w.CreateObject("Bar");
                Bar.AddComponent<UiRect>();
                for (int r = 0; r < racers; r++)
                {
                    var icon = w.CreateObject("Icon" + r, Bar);
                    icon.AddComponent<UiRect>();
                    var img = icon.AddComponent<UiImage>();
                    // Icons start hidden, so one that shows later must have been switched on by
                    // its racer's item.
                    icon.SetActive(false);
                    var racer = w.CreateObject("Racer" + r, new Vector3(r, 0, 0));
                    var item = racer.AddComponent<RaceMapItem>();
                    item.MapIcon = img;
                    item.MapImage = "circle";
                    // The empty track at index 0 has no points; a length taken from it instead of
                    // from CurrentTrack would fail the distance test.
                    item.Tracks = [new TrackInfo(), route];
                    item.CurrentTrack = 1;
                    // Switched off while still building, so this racer is already inactive when
                    // the first frame runs.
                    if (lastInactive && r == racers - 1) racer.SetActive(false);
                    Racers.Add(item);
                }
            });
            M.World.Step(1f / 60f);
        }

        public void Move(int racer, Vector3 by)
        {
            // The whole leg is covered in one frame, so it counts as a single straight distance.
            Racers[racer].Transform.Position += by;
            M.World.Step(1f / 60f);
        }

        public float IconX(int racer) => Racers[racer].MapIcon!.GetComponent<UiRect>()!.anchoredPosition.X;
    }

    [Fact]
    public void The_race_length_is_laps_times_the_way_to_the_first_point_plus_the_route()
    {
        var rig = new Rig();
        Assert.Equal(2 * (10f + 100f), rig.Racers[0].Distance, 3);
        Assert.Equal("circle", rig.Racers[0].MapIcon!.picture);
        Assert.True(rig.Racers[0].MapIcon!.Object.ActiveSelf);
    }

    // Along a 220 m race: the icon sits at percent × 4.7 units, stays put before the first metre and after the end.
    [Theory]
    [InlineData(new[] { 0f }, 0f)]
    [InlineData(new[] { 110f }, 235f)]
    [InlineData(new[] { 55f, 55f }, 235f)]
    [InlineData(new[] { 200f, 30f }, 200f / 220f * 470f)]
    public void Icon_position_follows_the_distance_ridden(float[] legs, float expectedX)
    {
        var rig = new Rig();
        foreach (var leg in legs) rig.Move(0, new Vector3(0, 0, leg));
        // 110 m of 220 m is half of the 470 unit bar, 235, whether ridden in one leg or two. In
        // the last case the second leg would reach 230 m, past the end, so the icon stays where
        // 200 m put it, at about 427.27.
        Assert.Equal(expectedX, rig.IconX(0), 2);
    }

    [Fact]
    public void Every_metre_counts_even_sideways_and_backwards()
    {
        var rig = new Rig();
        rig.Move(0, new Vector3(22f, 0, 0));
        rig.Move(0, new Vector3(0, 0, -22f));
        // 22 m sideways and 22 m back add up to 44 m, a fifth of the race, so the icon sits at 94;
        // the straight line from the start would be only about 31 m.
        Assert.Equal(44f / 220f * 470f, rig.IconX(0), 2);
    }

    [Fact]
    public void Icons_are_ordered_by_how_far_each_racer_has_come()
    {
        var rig = new Rig(racers: 3);
        rig.Move(0, new Vector3(0, 0, 30f));
        rig.Move(1, new Vector3(0, 0, 90f));
        rig.Move(2, new Vector3(0, 0, 60f));
        // The icon furthest along comes first: racer 1 with 90 m, racer 2 with 60 m, racer 0 with
        // 30 m.
        var order = Enumerable.Range(0, 3).OrderByDescending(rig.IconX).ToArray();
        Assert.Equal([1, 2, 0], order);
    }

    [Theory]
    [InlineData(1, 2)] // the first level never shows the bar
    [InlineData(2, 0)] // nor does a lap-less course
    public void The_bar_hides_on_the_first_level_and_on_courses_without_laps(int level, int laps)
    {
        var rig = new Rig(level, laps);
        Assert.False(rig.Bar.ActiveSelf);
        // The item switches itself off together with the bar.
        Assert.False(rig.Racers[0].Enabled);
    }

    [Fact]
    public void A_racer_that_is_switched_off_has_no_icon_on_the_bar()
    {
        var rig = new Rig(racers: 2, lastInactive: true);
        Assert.False(rig.Racers[1].MapIcon!.Object.ActiveSelf);
        Assert.True(rig.Racers[0].MapIcon!.Object.ActiveSelf);
        // No frame is stepped between these checks, so the icon must follow its racer's active
        // state immediately.
        rig.Racers[0].Object.SetActive(false);
        Assert.False(rig.Racers[0].MapIcon!.Object.ActiveSelf);
        rig.Racers[0].Object.SetActive(true);
        Assert.True(rig.Racers[0].MapIcon!.Object.ActiveSelf);
    }

    [Fact]
    public void On_the_race_screen_the_player_and_every_opponent_has_an_icon_and_the_players_stands_out()
    {
        var s = new RaceScreen(2, tutorialDone: true);
        var items = new List<RaceMapItem>();
        s.World.FindAll(items, includeInactive: true);
        // Fails unless exactly one item carries the Player tag, so the comparisons below have a
        // single reference.
        var mine = Assert.Single(items, i => i.Object.CompareTag("Player"));
        // Every racer has one; so has the ghost of a best run, which this race does not have.
        Assert.Equal(1 + Gallop.Game.Scenes.Race.OpponentFactory.Count, items.Count(i => i.Object.GetComponent<Gallop.Game.Replay.GhostRider>() == null));
        var bar = mine.MapIcon!.Object.Parent!;
        Assert.True(bar.ActiveInHierarchy);
        Assert.NotNull(mine.MapIcon.Object.FindDescendant("You"));
        var size = mine.MapIcon.GetComponent<UiRect>()!.sizeDelta;
        // Only the opponents' icons are compared, picked by name prefix; each must be narrower
        // than the player's.
        foreach (var icon in bar.Children.Where(c => c.Name.StartsWith("Icon_Opponent", StringComparison.Ordinal)))
            Assert.True(icon.GetComponent<UiRect>()!.sizeDelta.X < size.X);
        Assert.True(mine.Distance > 0f);
    }
}
