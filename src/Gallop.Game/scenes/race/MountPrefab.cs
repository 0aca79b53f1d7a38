/*
 * Assembles the player's horse and rider for a race and publishes them on the race context. Build
 * makes a root that carries movement, sound and control, a model child for the horse, jockey and
 * animation, and a separate body child for contacts. Shadow, BuildSpeedLines and BuildBoostGlow
 * add the effects, and the last two return hidden objects that the controller receives. The motor,
 * rig and animator are created before the components that refer to them, and the finished root is
 * left inactive for later code to switch on.
 */
using System.Numerics;
using Gallop.Game.Presentation;
using Gallop.Game.Progress;
using Gallop.Game.Riding;
using Gallop.Game.Scenes.Race.Environment;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Race;

/// <summary>The player's mount: movement capsule, motor, riding controller, a body that strikes rods, horse and jockey.</summary>
public static class MountPrefab
{
    public static readonly Vector4 PlayerCoat = new(0.93f, 0.93f, 0.95f, 1f);
    /// <summary>
    /// Silks colour used when no jockey look has been chosen.
    /// </summary>
    public static readonly Vector4 PlayerSilks = new(0.95f, 0.25f, 0.20f, 1f);

    public static void Build(RaceContext ctx)
    {
        var w = ctx.World;
        var layout = ctx.Layout;
        var start = layout.PlayerStart;
        var root = w.CreateObject("Rider_Player", start);
        // Turns the mount to face along the track at the start line, as CreateObject was given
        // only the start position.
        root.Transform.Rotation = MathX.LookRotation(layout.Path.TangentAt(layout.StartLine));
        root.Tag = "Player";

        // The centre is half the height, 0.95 of 1.9, so the capsule's bottom rests at the root's
        // origin.
        root.Add(new MovementCapsule { radius = 0.55f, height = 1.9f, center = new Vector3(0, 0.95f, 0), stepOffset = 0.3f });
        var motor = root.Add(new MovementMotor
        {
            maxGroundAcceleration = 22f,
            maxAirAcceleration = 6f,
            gravity = 24f,
            jumpHeight = 2.1f,
        });
        root.Add(new AudioSource { clip = SoundLibrary.Get("hoof"), volume = 0.55f, loop = false });

        var model = w.CreateObject("Model", root);
        // The player's own horse and silks, as chosen in the shop and on the jockey setup panel.
        var mine = ChosenHorse.Pick(w, out int ridden);
        // Stores the number Pick settled on, so the saved value agrees with the horse built here.
        Prefs.RiddenHorse.Set(w, ridden);
        // May be null. Silks then fall back to PlayerSilks, the second colour to white, and the
        // helmet to whatever the silks ended up as.
        var look = WearJockeyLook.Chosen(w, MainMenuScene.JockeyLooks);
        var silks = look?.Silks ?? PlayerSilks;
        var second = look?.SilksSecondary ?? Vector4.One;
        var horse = model.Add(new HorseRig { coatColor = mine.Coat, maneColor = mine.Mane, saddleClothColor = silks, socks = mine.Socks });
        var riderObj = w.CreateObject("Jockey", model);
        riderObj.Add(new RiderRig { horse = horse, silksColor = silks, silksSecondaryColor = second, helmetColor = look?.Helmet ?? silks });
        var animator = model.Add(new AnimationController());
        MountAnimation.Author(animator);
        model.Add(new MountAnimation { animator = animator, rig = horse, motor = motor });

        // The body strikes rods: a kinematic body so rods report the contact.
        var body = w.CreateObject("Body", root);
        // Spans heights 1.10 to 1.80 (1.45 plus or minus 0.35), well above the feet, and reaches
        // from 0.95 behind the root to 1.15 ahead.
        body.Add(new BoxCollider { size = new Vector3(0.8f, 0.7f, 2.1f), center = new Vector3(0, 1.45f, 0.1f) });
        body.Add(new RigidBody { isKinematic = true, useGravity = false });

        Shadow(w, root);
        var speedLines = BuildSpeedLines(w, root);
        var jet = BuildBoostGlow(w, root);

        // Takes the animator, model and effect objects made above, so it has to come after them;
        // MountLean in turn needs this controller.
        var controller = root.Add(new MountControllerC
        {
            runSpeed = 14f,
            EasySpeed = 11f,
            MaxRunSpeed = 18f,
            useMecanim = true,
            RacerAnimator = animator,
            mainModel = model,
            speedParticles = speedLines,
            JetPack = jet,
            walkingSound = SoundLibrary.Get("hoof"),
            course = layout.Path,
        });
        model.Add(new MountLean { mount = controller });
        root.SetActive(false);
        ctx.PlayerSilks = silks;
        ctx.PlayerRoot = root;
        ctx.Mount = controller;
    }

    /// <summary>A soft oval shadow on the ground under a racer (the renderer lays it on the ground below).</summary>
    public static void Shadow(World w, SceneObject root)
    {
        var shadow = w.CreateObject("Shadow", root);
        // No mesh is set: the radius and stretch alone describe the shadow.
        shadow.Add(new MeshRenderer { castShadow = true, shadowRadius = 0.95f, shadowStretch = 1.7f });
    }

    private static SceneObject BuildSpeedLines(World w, SceneObject root)
    {
        var lines = w.CreateObject("SpeedLines", root);
        // The lines never move apart, so they are one mesh: one draw instead of eight.
        var writer = new MeshWriter("Speed Lines");
        var line = Mesh.Box(0.03f, 0.03f, 1.6f);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            writer.Add(line, new Vector3(MathF.Cos(a) * 1.5f, 1.4f + MathF.Sin(a) * 1.0f, -1.5f - (i % 3) * 0.7f), Vector4.One);
        }
        lines.Add(new MeshRenderer { mesh = writer.ToMesh(), color = new Vector4(1, 1, 1, 0.8f), unlit = true });
        lines.SetActive(false);
        return lines;
    }

    private static SceneObject BuildBoostGlow(World w, SceneObject root)
    {
        var jet = w.CreateObject("BoostGlow", root);
        var ring = w.CreateObject("Ring", jet);
        ring.Transform.LocalPosition = new Vector3(0, 0.06f, 0);
        ring.Add(new MeshRenderer { mesh = Mesh.Torus(1.2f, 0.05f, 28, 6), color = new Vector4(1f, 0.78f, 0.2f, 1f), unlit = true });
        // Thin gold streaks trailing low beside the legs: they read as speed without hiding the horse.
        var writer = new MeshWriter("Boost Streaks");
        var streak = Mesh.Box(0.05f, 0.05f, 2.4f);
        for (int i = 0; i < 6; i++)
        {
            // Even indices go left and odd ones right, while the integer division i / 2 gives both
            // sides of a pair the same offsets. Streaks 4 and 5 lie at x = -1.25 and 1.25, height
            // 0.95 and z = -2.6, so each pair is wider, higher and further back than the one
            // before.
            float side = i % 2 == 0 ? -1f : 1f;
            writer.Add(streak, new Vector3(side * (0.75f + 0.25f * (i / 2)), 0.35f + 0.3f * (i / 2), -1.6f - 0.5f * (i / 2)), Vector4.One);
        }
        w.CreateObject("Streaks", jet).Add(new MeshRenderer { mesh = writer.ToMesh(), color = new Vector4(1f, 0.85f, 0.3f, 1f), unlit = true });
        jet.SetActive(false);
        return jet;
    }
}
