using System.Numerics;
using Gallop.Game.Frontend;
using Gallop.Game.Mission;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// The race scene "Race": one mission of the campaign on its track. Every mission's obstacles are built switched
/// off; the mission manager switches on the current one's, its opponents and the rider when it is created.
/// </summary>
public static class RaceScene
{
    public const string Name = SceneNames.Race;

    /// <summary>The shipped mission table and tracks (what a world plays unless it was given other content).</summary>
    public static GameContent Content => GameContent.Default;

    public static void Build(World world)
    {
        var session = world.GetSystem<GameSession>();
        var content = session.Content;
        int index = QuestManager.ChooseQuest(Prefs.CurrentLevel.Get(world), content.Missions.Count);
        var mission = content.Missions.Missions[index];
        var layout = content.TrackOf(mission);

        // The mission manager's object comes first so its created call runs before anything else of the mission.
        var managerObj = world.CreateObject("QuestManager");
        var qm = new QuestManager { GamePageAddress = session.StorePages.GamePage };
        var ctx = new RaceContext { World = world, Content = content, Mission = mission, Layout = layout, Quest = qm };

        float finish = layout.FinishLine;
        ctx.FinishPosition = layout.Path.PointAt(finish);
        ctx.FinishRotation = MathX.LookRotation(layout.Path.TangentAt(finish));

        TrackEnvironment.Build(ctx);
        var finishLines = BuildFinishLines(ctx);
        PickupPrefab.BuildAll(ctx);
        MountPrefab.Build(ctx);
        OpponentFactory.BuildAll(ctx);
        var groups = BuildObstacleGroups(ctx);
        RaceCameras.Build(ctx);

        qm.Player.Add(ctx.PlayerRoot);
        qm.StartGates = ctx.StartGates;
        qm.Levels = BuildLevels(ctx, groups, finishLines);
        BuildStandings(ctx, qm.Levels[index]);
        ctx.Ghost = GhostPrefab.Build(ctx).Object;
        RaceHud.Build(ctx);
        RaceEffects.Build(ctx);
        Autopilot(ctx, groups);
        InsectSwarms.Build(ctx);

        managerObj.Add(qm);
    }

    /// <summary>One switched-off finish-line volume per track layout a mission names, and the opponents' always-on "Finish".</summary>
    private static Dictionary<string, SceneObject> BuildFinishLines(RaceContext ctx)
    {
        var line = FinishVolume(ctx, ctx.Layout.FinishLineName, "FinishLine");
        line.SetActive(false);
        FinishVolume(ctx, "Finish", "Finish");
        return new Dictionary<string, SceneObject>(StringComparer.Ordinal) { [ctx.Layout.FinishLineName] = line };
    }

    // The player's lap line and the opponents' line are one volume across the track, told apart by their tags.
    private static SceneObject FinishVolume(RaceContext ctx, string name, string tag)
    {
        var o = ctx.World.CreateObject(name, ctx.FinishPosition);
        o.Transform.Rotation = ctx.FinishRotation;
        o.Tag = tag;
        o.Add(new BoxCollider { isTrigger = true, size = new Vector3(ctx.Layout.RailOffset * 2f + 2f, 4f, 1.2f), center = new Vector3(0, 2f, 0) });
        return o;
    }

    private static Dictionary<string, SceneObject> BuildObstacleGroups(RaceContext ctx)
    {
        var groups = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var m in ctx.Content.Missions.Missions)
        {
            // Only the current track's groups can be ridden; the others are built as empty, switched-off groups.
            var group = ctx.World.CreateObject(m.Obstacles.Name);
            group.Add(new AudioSource { clip = SoundLibrary.Get("clatter"), volume = 0.9f });
            if (m.Track == ctx.Layout.Name)
            {
                foreach (int slot in m.Obstacles.Slots)
                    ObstaclePrefab.Build(ctx, group, ctx.Layout.Obstacles[slot], slot);
            }
            group.SetActive(false);
            groups[m.Obstacles.Name] = group;
        }
        return groups;
    }

    private static List<RaceLevels> BuildLevels(RaceContext ctx, Dictionary<string, SceneObject> groups, Dictionary<string, SceneObject> finishLines)
    {
        var levels = new List<RaceLevels>();
        foreach (var m in ctx.Content.Missions.Missions)
        {
            var level = new RaceLevels
            {
                PlayerNo = 0,
                Laps = m.Laps,
                FinishLine = finishLines.TryGetValue(m.FinishLine, out var fl) ? fl : null,
                ExcellentsToAchieve = m.ExcellentsToAchieve,
                ObstaclesToJumps = m.ObstaclesToJumps,
                OpponentMinSpeed = (int)MathF.Round(m.OpponentMinSpeed),
                OpponentMaxSpeed = (int)MathF.Round(m.OpponentMaxSpeed),
            };
            level.Obstacles.Add(groups[m.Obstacles.Name]);
            if (m.Track == ctx.Layout.Name)
            {
                foreach (var name in m.Opponent)
                {
                    int k = ctx.Content.Missions.OpponentIndex(name);
                    if (k >= 0 && k < ctx.Opponents.Count) level.Opponent.Add(ctx.Opponents[k]);
                }
            }
            levels.Add(level);
        }
        return levels;
    }

    private static void BuildStandings(RaceContext ctx, RaceLevels level)
    {
        var standings = new RaceStandings { path = ctx.Path, finishLine = ctx.Layout.FinishLine, player = ctx.Mount };
        foreach (var o in level.Opponent)
        {
            var npc = o.GetComponent<NPCPatrollingC>();
            if (npc != null) standings.opponents.Add(npc);
        }
        ctx.World.CreateObject("RaceStandings").Add(standings);
        ctx.Standings = standings;
    }

    private static void Autopilot(RaceContext ctx, Dictionary<string, SceneObject> groups)
    {
        var session = ctx.World.GetSystem<GameSession>();
        bool demo = Prefs.demo.Get(ctx.World) == 1;
        var obj = ctx.World.CreateObject("Autopilot");
        var pilot = new Autopilot { path = ctx.Path, mount = ctx.Mount, lane = ctx.Layout.PlayerLane };
        var group = groups[ctx.Mission.Obstacles.Name];
        foreach (var judge in group.Children) pilot.obstacles.Add(judge);
        pilot.answerButtons.AddRange(ctx.AutopilotAnswers);
        if (session.AutoplayNextLevel) pilot.answerButtons.AddRange(ctx.AfterRaceButtons);
        var motor = ctx.Mount.GetComponent<MovementMotor>()!;
        pilot.timeToApex = MathF.Sqrt(2f * motor.gravity * motor.jumpHeight) / motor.gravity;
        pilot.Enabled = session.Autoplay || demo;
        pilot.ride = demo || session.AutoplayRides;
        obj.Add(pilot);
        // The demo flag is for one race only: the next normal race is the player's.
        if (demo) Prefs.demo.Set(ctx.World, 0);
    }
}
