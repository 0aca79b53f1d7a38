using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Game.Riding;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>
/// The scene's computer racers "Opponent1".."Opponent5", built switched off on the start line in their lanes:
/// a movement capsule that carries it through the volumes, a body box, a horse and a jockey in their own colours.
/// </summary>
public static class OpponentFactory
{
    public const int Count = 5;

    /// <summary>One look per racer: coat, mane, silks, second silks colour, socks.</summary>
    private readonly record struct Colours(Vector4 Coat, Vector4 Mane, Vector4 Silks, Vector4 Trim, bool Socks);

    private static readonly Colours[] Looks =
    [
        new(new(0.50f, 0.29f, 0.15f, 1f), new(0.12f, 0.08f, 0.06f, 1f), new(0.15f, 0.35f, 0.90f, 1f), new(1.00f, 0.85f, 0.15f, 1f), false), // bay, royal blue
        new(new(0.78f, 0.42f, 0.18f, 1f), new(0.62f, 0.30f, 0.12f, 1f), new(0.10f, 0.65f, 0.30f, 1f), new(1.00f, 1.00f, 1.00f, 1f), true),  // chestnut, green
        new(new(0.13f, 0.12f, 0.12f, 1f), new(0.06f, 0.05f, 0.05f, 1f), new(1.00f, 0.80f, 0.10f, 1f), new(0.10f, 0.10f, 0.12f, 1f), false), // black, yellow
        new(new(0.60f, 0.61f, 0.64f, 1f), new(0.35f, 0.35f, 0.38f, 1f), new(0.60f, 0.22f, 0.75f, 1f), new(0.95f, 0.95f, 0.95f, 1f), true),  // grey, purple
        new(new(0.88f, 0.72f, 0.42f, 1f), new(0.97f, 0.93f, 0.80f, 1f), new(1.00f, 0.50f, 0.10f, 1f), new(0.15f, 0.25f, 0.60f, 1f), false), // palomino, orange
    ];

    /// <summary>Worn instead by a racer whose silks would look like the player's.</summary>
    private static readonly Colours Spare = new(new(0.72f, 0.70f, 0.66f, 1f), new(0.30f, 0.28f, 0.26f, 1f), new(0.05f, 0.70f, 0.75f, 1f), new(0.95f, 0.30f, 0.55f, 1f), true); // dun, teal

    /// <summary>The racers' names on the results table.</summary>
    private static readonly string[] Names = ["Storm Cloud", "Clover", "Goldrush", "Misty Lane", "Sunny Boy"];

    public static IReadOnlyList<Vector4> SilksColours { get; } = Array.ConvertAll(Looks, l => l.Silks);
    public static IReadOnlyList<Vector4> CoatColours { get; } = Array.ConvertAll(Looks, l => l.Coat);

    public static void BuildAll(RaceContext ctx)
    {
        var w = ctx.World;
        var layout = ctx.Layout;
        var routes = w.CreateObject("OpponentRoutes");
        var points = new List<Vector3>();
        var facing = MathX.LookRotation(layout.Path.TangentAt(layout.StartLine));
        int lanes = Math.Min(Count, layout.OpponentLanes.Count);
        for (int i = 0; i < Count; i++)
        {
            string name = "Opponent" + (i + 1);
            var route = w.CreateObject("Route_" + name, routes);
            var waypoints = new List<SceneObject?>();
            if (i < lanes)
            {
                layout.OpponentWaypoints(i, points);
                for (int k = 0; k < points.Count; k++) waypoints.Add(w.CreateObject("Waypoint" + k, points[k], route));
            }
            var start = waypoints.Count > 0 ? points[0] : layout.PlayerStart;
            var look = Looks[i % Looks.Length];
            if (Vector4.Distance(look.Silks, ctx.PlayerSilks) < 0.25f) look = Spare;
            ctx.Opponents.Add(Build(w, name, start, facing, waypoints, look, i));
            ctx.OpponentNames.Add(Names[i % Names.Length]);
            ctx.OpponentSilks.Add(look.Silks);
        }
    }

    private static SceneObject Build(World w, string name, Vector3 start, Quaternion facing, List<SceneObject?> waypoints, Colours look, int index)
    {
        var root = w.CreateObject(name, start);
        root.Transform.Rotation = facing;
        root.Tag = "Opponent";
        // The racer never falls or climbs, so its capsule rides clear of the ground (from 0.4 m to 1.9 m): every move
        // then skips the ground, and the capsule still meets every volume, bar and pickup on the way.
        root.Add(new MovementCapsule { radius = 0.45f, height = 1.5f, center = new Vector3(0, 1.15f, 0), stepOffset = 0f });
        root.Add(new AudioSource { clip = SoundLibrary.Get("hoof"), volume = 0.35f });

        MountPrefab.Shadow(w, root);
        var model = w.CreateObject("Model", root);
        var horse = model.Add(new HorseRig { coatColor = look.Coat, maneColor = look.Mane, saddleClothColor = look.Silks, socks = look.Socks });
        horse.StartAt(0.23f * (index + 1));
        var jockey = w.CreateObject("Jockey", model);
        jockey.Add(new RiderRig { horse = horse, silksColor = look.Silks, silksSecondaryColor = look.Trim, helmetColor = look.Silks });
        var animator = model.Add(new AnimationController());
        MountAnimation.Author(animator);

        // The body bumps the player; its own kinematic body keeps its volume events off the racer's lap count.
        var body = w.CreateObject("Body", root);
        body.Add(new BoxCollider { size = new Vector3(0.8f, 0.7f, 2.1f), center = new Vector3(0, 1.45f, 0.1f) });
        body.Add(new RigidBody { isKinematic = true, useGravity = false });

        var npc = root.Add(new NPCPatrollingC
        {
            waypoints = waypoints,
            useMecanim = true,
            mainModel = model,
            animator = animator,
        });
        var runOut = root.Add(new RunOut { racer = npc });
        model.Add(new MountAnimation { animator = animator, rig = horse, speedSource = () => runOut.Speed });
        model.Add(new OpponentHop { animator = animator });
        root.SetActive(false);
        return root;
    }
}
