/*
 * Checks the racers that loading the Race scene produces, rather than racers built by hand. Each
 * test picks a mission from the shared race content, passes its one-based level number to Load,
 * and compares the resulting objects with that mission and its track layout. One test needs a
 * mission that uses the full set of racers and checks placement, waypoints, colours, animation and
 * speed settings. The other uses the first mission and checks which racers are active.
 */
using System.Numerics;
using Gallop.Game.Creatures;
using Gallop.Game.Mission;
using Gallop.Game.Scenes.Race;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Opponents;

/// <summary>The race scene's five racers as the scene builds them.</summary>
public class OpponentSceneTests
{
    /// <summary>
    /// The level is one-based, so mission index 0 is level 1. CurrentLevel must be set before the
    /// scene loads, since the scene picks its mission during loading. The fixed seed keeps runs
    /// repeatable.
    /// </summary>
    private static World Load(int level)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false, Seed = 3 });
        world.Settings.SetInt("CurrentLevel", level);
        world.Scenes.LoadNow("Race");
        world.Step(1f / 60f);
        return world;
    }

    [Fact]
    public void Five_racers_line_up_on_the_start_line_in_their_lanes_each_in_its_own_colours()
    {
        // FindLastIndex is zero-based, so a match at index 7 gives level 8. With no full mission
        // it returns -1, the level becomes 0, and the mission lookup below throws.
        int level = RaceScene.Content.Missions.Missions.ToList().FindLastIndex(m => m.Opponent.Count == OpponentFactory.Count) + 1;
        var world = Load(level);
        var layout = RaceScene.Content.TrackOf(RaceScene.Content.Missions.Missions[level - 1]);
        var tagged = new List<SceneObject>();
        world.FindAllWithTag("Opponent", tagged);
        Assert.Equal(OpponentFactory.Count, tagged.Count);

        var player = world.Find("Rider_Player")!;
        // Seeding both sets with the player's colours makes Add return false when a racer matches
        // the player as well as when it matches an earlier racer.
        var coats = new HashSet<Vector4> { player.GetComponentInChildren<HorseRig>(includeInactive: true)!.coatColor };
        var silks = new HashSet<Vector4> { player.GetComponentInChildren<RiderRig>(includeInactive: true)!.silksColor };
        var tangent = layout.Path.TangentAt(layout.StartLine);
        var pts = new List<Vector3>();
        for (int k = 0; k < OpponentFactory.Count; k++)
        {
            var o = world.Find("Opponent" + (k + 1))!;
            Assert.Null(o.Parent);
            Assert.True(o.ActiveInHierarchy);
            Assert.Contains(o, tagged);
            var npc = o.GetComponent<NPCPatrollingC>()!;
            layout.OpponentWaypoints(k, pts);
            Assert.Equal(pts.Count, npc.waypoints.Count);
            Assert.All(npc.waypoints, w => Assert.Empty(w!.Children));
            Assert.Equal(pts[0], npc.waypoints[0]!.Transform.Position);
            Assert.Equal(pts[^1], npc.waypoints[^1]!.Transform.Position);

            // On the start line, beside the player, facing down the track.
            Assert.True(Vector3.Distance(layout.Path.OffsetPoint(layout.StartLine, layout.OpponentLanes[k]), o.Transform.Position) < 0.05f);
            // For unit vectors a dot product above 0.99 allows a heading error of about 8 degrees.
            Assert.True(Vector3.Dot(o.Transform.Forward, tangent) > 0.99f);
            Assert.NotNull(o.GetComponent<MovementCapsule>());

            Assert.True(coats.Add(o.GetComponentInChildren<HorseRig>()!.coatColor), $"{o.Name} shares a coat colour");
            Assert.True(silks.Add(o.GetComponentInChildren<RiderRig>()!.silksColor), $"{o.Name} shares silks");
            var animator = npc.animator!;
            Assert.True(animator.HasParameter("run") && animator.HasParameter("End") && animator.HasState("Jump"));
            Assert.Equal(RaceScene.Content.Missions.Missions[level - 1].OpponentMinSpeed, npc.MinSpeed);
            Assert.Equal(RaceScene.Content.Missions.Missions[level - 1].Laps, npc.myCurrentLap);
        }
    }

    [Fact]
    public void Only_the_missions_own_racers_are_switched_on()
    {
        var mission = RaceScene.Content.Missions.Missions[0];
        var world = Load(1);
        var racers = new List<NPCPatrollingC>();
        // Inactive racers must be included, because the loop checks that those outside the mission
        // exist but are switched off.
        world.FindAll(racers, includeInactive: true);
        Assert.Equal(OpponentFactory.Count, racers.Count);
        foreach (var npc in racers)
            Assert.Equal(mission.Opponent.Contains(npc.Object.Name), npc.Object.ActiveSelf);
        Assert.Equal(mission.Opponent.Count, QuestManager.ins!.Current.Opponent.Count);
    }
}
