/*
 * Loads the real race scene for a mission and inspects what was built around the track: rails,
 * trees, start gates, merged geometry, spectators, shadow height and fences. Race gives a world
 * one frame into the scene, while Layout fetches the same mission's track description from the
 * shared content, and most tests compare the two. Each test builds its own world, so moving a
 * probe or opening the gates in one doesn't affect another.
 */
using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Game.Scenes.Race;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Environment;

/// <summary>The race scene's surroundings on each shipped track (missions 1, 4 and 7 ride meadow, riverside, highlands).</summary>
public class TrackEnvironmentTests
{
    /// <summary>
    /// The first value is a mission number counted from 1, the second the name of its track. The
    /// rails test checks that the two match; elsewhere the name only labels failures.
    /// </summary>
    public static TheoryData<int, string> Tracks => new() { { 1, "meadow" }, { 4, "riverside" }, { 7, "highlands" } };

    /// <summary>
    /// The level goes into the settings before the scene is loaded, because loading builds the race
    /// for the level stored there.
    /// </summary>
    private static World Race(int level)
    {
        var world = GallopGame.CreateWorld(new GameConfig { EchoLog = false });
        world.Settings.SetInt("CurrentLevel", level);
        world.Scenes.LoadNow("Race");
        world.Step(1f / 60f);
        return world;
    }

    /// <summary>
    /// Missions are numbered from 1 but stored from 0, hence the subtraction.
    /// </summary>
    private static TrackLayout Layout(int level)
    {
        var content = RaceScene.Content;
        return content.TrackOf(content.Missions.Missions[level - 1]);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Rails_stop_a_capsule_pushed_sideways_on_the_ground_and_in_mid_jump(int level, string track)
    {
        var world = Race(level);
        var layout = Layout(level);
        Assert.Equal(track, layout.Name);
        var path = layout.Path;
        var probe = world.CreateObject("Probe");
        // With its centre at 0.95, half the height of 1.9, the capsule's lowest point is the
        // probe's own position, so the lift used below is the height of its feet.
        var capsule = probe.Add(new MovementCapsule { radius = 0.55f, height = 1.9f, center = new Vector3(0, 0.95f, 0) });
        world.Step(1f / 60f);

        int checkedSpots = 0;
        for (int k = 0; k < 12; k++)
        {
            // Samples the middle of each twelfth of the lap: k = 0 gives 1/24 of the length, k =
            // 11 gives 23/24.
            float d = path.Length * (k + 0.5f) / 12f;
            // Keep away from fences and the start gates: only the rails are under test here.
            bool nearFence = false;
            foreach (var o in layout.Obstacles) nearFence |= layout.Gap(d, o.Distance) < 8f;
            if (nearFence || layout.Gap(d, layout.StartLine) < 8f) continue;
            foreach (float lift in new[] { 0.02f, 1.6f })
                foreach (int side in new[] { -1, 1 })
                {
                    probe.Transform.Position = path.PointAt(d) + new Vector3(0, lift, 0);
                    var push = path.RightAt(d) * side;
                    // Sixty pushes of 0.5 m add up to 30 m if nothing is in the way. Moving in
                    // short steps presses the capsule against the rail again and again, as a racer
                    // would.
                    for (int step = 0; step < 60; step++) capsule.Move(push * 0.5f);
                    // Multiplying by the side makes outward positive on both sides, so the same
                    // two bounds serve left and right.
                    float lateral = path.LateralOffset(probe.Transform.Position, d) * side;
                    // The capsule's centre may come no nearer to the rail than its radius of 0.55
                    // m, with 5 cm of slack for the collision response.
                    Assert.True(lateral < layout.RailOffset - capsule.radius + 0.05f,
                        $"{track} at {d:0} m, side {side}, lift {lift}: the capsule got {lateral:0.00} m out (rail at {layout.RailOffset})");
                    // The lower bound catches the opposite failure, a capsule held up by something
                    // on the track before it reached the rail.
                    Assert.True(lateral > layout.Width / 2f - 1f, $"{track} at {d:0} m: stopped at {lateral:0.00} m, short of the rail");
                    checkedSpots++;
                }
        }
        // Twelve spots, two heights and two sides give at most 48 checks. Requiring 24 means at
        // least six spots survived the skipping, so the test can't pass by checking nothing.
        Assert.True(checkedSpots >= 24);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void No_tree_stands_within_two_metres_beyond_the_rails(int level, string track)
    {
        var world = Race(level);
        var layout = Layout(level);
        var dressing = world.FindFirst<CourseDressing>(includeInactive: true);
        Assert.NotNull(dressing);
        Assert.NotEmpty(dressing.trees);
        foreach (var tree in dressing.trees)
        {
            float d = layout.Path.ClosestDistance(tree, -1f);
            // The offset is signed by side, so its absolute value gives the distance from the
            // centre line for trees on either side.
            float lateral = MathF.Abs(layout.Path.LateralOffset(tree, d));
            Assert.True(lateral >= layout.RailOffset + 2f, $"{track}: a tree at {tree} is {lateral:0.0} m from the centre line");
        }
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Gate_doors_stay_shut_until_the_animation_is_enabled_then_swing_forward_and_stay_open(int level, string track)
    {
        var world = Race(level);
        var gates = world.Find("StartGates")!;
        var anim = gates.GetComponent<ClipAnimation>()!;
        var doors = gates.GetComponent<GateDoors>()!;
        Assert.False(anim.Enabled);
        Assert.NotEmpty(doors.doors);
        // The gates are hidden after the start, so none of their pieces may be merged into a static batch.
        var renderers = new List<MeshRenderer>();
        gates.GetComponentsInChildren(renderers);
        Assert.All(renderers, r => Assert.False(r.isStatic, $"{track}: {r.Object.Name} is static"));

        // The shut positions are the baseline for both later comparisons: unchanged after half a
        // second with the animation off, and well ahead once it has run.
        var shut = TipsAhead(gates, doors);
        for (int i = 0; i < 30; i++) world.Step(1f / 60f);
        Assert.Equal(0f, doors.Openness);
        Assert.All(TipsAhead(gates, doors), (z, i) => Assert.Equal(shut[i], z, 3));

        anim.Enabled = true;
        world.Step(1f / 60f);
        // After one frame the doors must have begun to move but not have jumped open; the second
        // that follows is enough to finish the swing.
        Assert.InRange(doors.Openness, 0.001f, 0.5f);
        for (int i = 0; i < 60; i++) world.Step(1f / 60f);
        Assert.Equal(1f, doors.Openness);
        var open = TipsAhead(gates, doors);
        for (int i = 0; i < open.Count; i++)
            Assert.True(open[i] > shut[i] + 0.5f, $"{track}: door {i} tip only moved from {shut[i]:0.00} to {open[i]:0.00}");

        // Two more seconds show that the clip holds its last pose and neither loops nor swings
        // back.
        for (int i = 0; i < 120; i++) world.Step(1f / 60f);
        Assert.Equal(1f, doors.Openness);
    }

    /// <summary>How far ahead of the gates (along their forward axis) the free edge of each door is.</summary>
    private static List<float> TipsAhead(SceneObject gates, GateDoors doors)
    {
        var tips = new List<float>();
        foreach (var d in doors.doors)
        {
            // Takes a point 0.8 m from the hinge, on the side given by the door's direction, and 1
            // m up. Converting it to the gates' own space makes Z mean forward whichever way the
            // track runs there.
            var tip = d.Hinge.TransformPoint(new Vector3(d.Direction * 0.8f, 1f, 0));
            tips.Add(gates.Transform.InverseTransformPoint(tip).Z);
        }
        return tips;
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void The_surroundings_draw_from_area_cells_and_a_few_merged_batches(int level, string track)
    {
        var world = Race(level);
        var env = world.Find("Environment")!;
        var statics = new List<MeshRenderer>();
        env.GetComponentsInChildren(statics);
        statics.RemoveAll(r => !r.isStatic);
        Assert.NotEmpty(statics);
        // Either a course cell (merged by area, with its far level) or a piece the batcher merged.
        Assert.All(statics, r => Assert.True(r.Batched || r.lodMeshes is { Length: 1 }, $"{track}: {r.Object.Name} is drawn on its own"));

        int drawn = 0;
        // Counts what is really drawn: each batch once, plus static renderers left out of
        // batching. Pieces already merged are skipped, as their batch stands for them. The lower
        // bound catches missing surroundings, the upper one a loss of merging.
        foreach (var r in world.GetSystem<RenderWorld>().Renderers)
            if (r.IsBatch || (r.isStatic && !r.Batched)) drawn++;
        Assert.InRange(drawn, 4, 120);
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Spectators_show_the_track_their_fronts_and_keep_no_sides_it_never_sees(int level, string track)
    {
        var world = Race(level);
        var path = Layout(level).Path;
        // Spectators are recognised in the merged meshes only by these skin colours, so they must
        // match the colours the stands are built with. If they differ, no faces are found and
        // tracks with stands fail.
        Vector4[] skins = [new(0.96f, 0.80f, 0.66f, 1f), new(0.62f, 0.44f, 0.32f, 1f)];
        var cells = new List<MeshRenderer>();
        world.Find("Environment")!.GetComponentsInChildren(cells);
        int fronts = 0, faces = 0;
        foreach (var r in cells)
        {
            if (r.mesh is not { Colors: { } colours } mesh || !mesh.Name.StartsWith("Course (", StringComparison.Ordinal)) continue;
            var idx = mesh.Indices;
            for (int t = 0; t < idx.Length; t += 3)
            {
                // The first corner's colour and normal stand for the whole triangle.
                var c = colours[idx[t]];
                if (!skins.Any(s => Vector4.DistanceSquared(s, c) < 1e-6f)) continue;
                var n = mesh.Normals[idx[t]];
                var centre = (mesh.Positions[idx[t]] + mesh.Positions[idx[t + 1]] + mesh.Positions[idx[t + 2]]) / 3f;
                var toTrack = path.PointAt(path.ClosestDistance(centre, -1f)) - centre;
                // Dropping the height leaves a purely horizontal direction, so the dot products
                // below compare headings, not how far the stand rises above the track.
                toTrack = Vector3.Normalize(new Vector3(toTrack.X, 0, toTrack.Z));
                Assert.True(n.Y > -0.5f, $"{track}: a spectator's head keeps its underside at {centre}");
                Assert.True(Vector3.Dot(n, toTrack) > -0.5f, $"{track}: a spectator's head keeps its back at {centre}");
                // A dot product above 0.9 means within about 26° of facing the track; the limit of
                // -0.5 above rejects whatever is turned more than 120° away.
                if (Vector3.Dot(n, toTrack) > 0.9f) fronts++;
                faces++;
            }
        }
        // Tracks without stands may have no faces at all, so only the final count is skipped; any
        // face found has already been checked in the loop.
        if (Layout(level).Scenery.Stands.Count == 0) return;
        Assert.True(faces > 0 && fronts * 4 >= faces, $"{track}: {fronts} of {faces} spectators' faces look at the track");
    }

    [Theory]
    [MemberData(nameof(Tracks))]
    public void Racers_shadows_lie_on_the_dirt_not_under_it(int level, string track)
    {
        var world = Race(level);
        var layout = Layout(level);
        var settings = world.GetSystem<RenderWorld>().Settings;
        for (int k = 0; k < 8; k++)
        {
            // Eight points, one at each eighth of the lap, are taken 1.2 m above the path, so the
            // lookup starts from over the surface.
            var p = layout.Path.PointAt(layout.Path.Length * k / 8f) + new Vector3(0, 1.2f, 0);
            Assert.True(settings.GroundBelow(p) >= CourseSurface.Lift, $"{track}: shadows at {p} are drawn below the track's surface");
        }
    }

    [Theory]
    [InlineData(12, "meadow")]
    [InlineData(6, "riverside")]
    [InlineData(24, "highlands")]
    public void A_fence_takes_its_far_look_all_at_once(int level, string track)
    {
        var world = Race(level);
        var fences = new List<ObstaclesCollisionManager>();
        world.FindAll(fences);
        // Objects tagged Rod carry the same component but are left out of this check.
        fences.RemoveAll(f => f.Object.CompareTag("Rod"));
        Assert.NotEmpty(fences);
        float projection = 1f / MathF.Tan(30f * MathX.Deg2Rad);
        var parts = new List<MeshRenderer>();
        foreach (var fence in fences)
        {
            parts.Clear();
            fence.Object.GetComponentsInChildren(parts);
            parts.RemoveAll(r => r.lodMeshes == null);
            Assert.True(parts.Count >= 3, $"{track}: {fence.Object.Name} has {parts.Count} parts with a far look");
            var t = fence.Transform;
            // Coming in from the side as well as head on, through the distance where the look changes.
            foreach (float across in new[] { 0f, 6f, -9f })
            {
                // Walks 12 m in steps of 0.2 m across the distance where the look changes. Parts
                // of a fence sit in different places, so a switch judged part by part would show a
                // mix somewhere along the way.
                for (float d = ObstaclePrefab.FarLook - 6f; d <= ObstaclePrefab.FarLook + 6f; d += 0.2f)
                {
                    var eye = t.Position - t.Forward * d + t.Right * across + new Vector3(0, 2f, 0);
                    // MeshFor returns the renderer's own mesh for the near look, so any other
                    // result counts as far.
                    int far = parts.Count(r => !ReferenceEquals(r.MeshFor(eye, projection), r.mesh));
                    Assert.True(far == 0 || far == parts.Count, $"{track}: {fence.Object.Name} seen from {d:0.0} m shows {far} of {parts.Count} parts far");
                }
            }
        }
    }

    [Fact]
    public void Bays_surround_every_lane_and_span_the_track()
    {
        var world = Race(7);
        var layout = Layout(7);
        // Index 6 is mission 7, the same one that the world and layout above were made for; the
        // three must agree for the lanes to fit the bays.
        var ctx = new RaceContext { World = world, Content = RaceScene.Content, Mission = RaceScene.Content.Missions.Missions[6], Layout = layout, Quest = new Gallop.Game.Mission.QuestManager() };
        var edges = StartGate.BayEdges(ctx);
        Assert.Equal(-layout.Width / 2f, edges[0]);
        Assert.Equal(layout.Width / 2f, edges[^1]);
        var lanes = new List<float>(layout.OpponentLanes) { layout.PlayerLane };
        foreach (float lane in lanes)
        {
            // The edges run from left to right, and bay i lies between edges i and i + 1. A lane
            // left of every edge gives -1 and one past the last edge gives Count - 1, both outside
            // the range allowed next.
            int bay = edges.FindLastIndex(e => e < lane);
            Assert.InRange(bay, 0, edges.Count - 2);
            // Room for a horse either side of its lane before the partition.
            Assert.True(lane - edges[bay] > 0.6f && edges[bay + 1] - lane > 0.6f, $"lane {lane} is cramped in bay {edges[bay]}..{edges[bay + 1]}");
        }
    }
}
