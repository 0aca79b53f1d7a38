using System.Numerics;
using Gallop.Game.Mission;
using Gallop.Game.Riding;
using Gallop.Game.Tests.Mission;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Opponents;

/// <summary>One computer racer built as the race scene builds it, in a mission with a bare riding controller.</summary>
internal sealed class RacerRig
{
    public readonly MiniMission M;
    public readonly NPCPatrollingC Npc;
    public readonly AnimationController Animator;
    public readonly BoxCollider Box;
    public readonly List<SceneObject?> Waypoints = new();

    public World World => M.World;

    /// <param name="route">Waypoint positions; the racer itself is put somewhere else and must move to waypoint 0.</param>
    public RacerRig(RaceLevels level, params Vector3[] route) : this(level, true, true, route) { }

    public RacerRig(RaceLevels level, bool withRider, params Vector3[] route) : this(level, withRider, true, route) { }

    /// <param name="withRider">False takes the riding controller out of the scene before the racer is made.</param>
    /// <param name="withCapsule">False gives the racer a kinematic rigid body to move instead of a movement capsule.</param>
    public RacerRig(RaceLevels level, bool withRider, bool withCapsule, params Vector3[] route)
    {
        M = new MiniMission(1, level);
        var w = M.World;
        if (!withRider)
        {
            w.Destroy(M.Mount.Object);
            w.Step(1f / 60f);
        }
        var routeObj = w.CreateObject("Route");
        for (int i = 0; i < route.Length; i++) Waypoints.Add(w.CreateObject("Waypoint" + i, route[i], routeObj));
        var root = w.CreateObject("Racer", new Vector3(40f, 0f, -40f));
        root.Tag = "Opponent";
        if (withCapsule) root.Add(new MovementCapsule { radius = 0.45f, height = 1.9f, center = new Vector3(0, 0.95f, 0) });
        else root.Add(new RigidBody { isKinematic = true, useGravity = false });
        var model = w.CreateObject("Model", root);
        Animator = model.Add(new AnimationController());
        MountAnimation.Author(Animator);
        var body = w.CreateObject("Body", root);
        Box = body.Add(new BoxCollider { size = new Vector3(0.8f, 0.7f, 2.1f), center = new Vector3(0, 1.45f, 0.1f) });
        body.Add(new RigidBody { isKinematic = true, useGravity = false });
        // The animator is left for the racer to find on its model.
        Npc = root.Add(new NPCPatrollingC { waypoints = Waypoints, useMecanim = true, mainModel = model });
    }

    public Vector3 Position => Npc.Transform.Position;

    public void Seconds(float s) => M.Seconds(s);

    /// <summary>Lets the first speed draw happen, then starts the race.</summary>
    public void StartAfterFirstDraw()
    {
        Seconds(NPCPatrollingC.SpeedPeriod + 0.05f);
        M.Mount.StartRace = true;
    }

    /// <summary>A volume or solid box across the route, facing along +Z.</summary>
    public SceneObject Box3(string name, string tag, Vector3 at, Vector3 size, bool trigger)
    {
        var o = World.CreateObject(name, at);
        if (tag.Length > 0) o.Tag = tag;
        o.Add(new BoxCollider { isTrigger = trigger, size = size, center = new Vector3(0, size.Y / 2f, 0) });
        return o;
    }

    /// <summary>Steps until the condition holds; false if it did not within the time.</summary>
    public bool Until(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            World.Step(1f / 60f);
        }
        return condition();
    }
}
