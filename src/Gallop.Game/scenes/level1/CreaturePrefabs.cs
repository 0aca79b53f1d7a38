/*
 * Assembles the valley's creatures and the particle burst a fallen one leaves behind, entirely
 * from code. A creature is a root object with its collider or movement capsule and its behaviour,
 * plus a "Model" child that holds the animation and a rig, whose Build is called once its options
 * are set. Remains is built on Burst and has to exist before Hunter, which stores it for the
 * moment of death. Hunter, Deer and Remains go under a templates object without a position, while
 * Food and Rex are placed directly at a point and yaw.
 */
using System.Numerics;
using Gallop.Game.Cameras;
using Gallop.Game.Creatures;
using Gallop.Game.Presentation;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Level1;

/// <summary>The valley's creatures as templates (kept under a switched-off object) and the effects they leave.</summary>
internal static class CreaturePrefabs
{
    /// <summary>
    /// Clips shared by the hunters and the deer. Looping entries suit poses that go on, while
    /// attack and hurt clamp, so they hold their last pose instead of starting over. Deer repeats
    /// the walk and graze lengths in its own behaviour, so change both together.
    /// </summary>
    private static readonly (string Name, float Length, WrapMode Wrap)[] BeastClips =
    [
        ("idle", 2.2f, WrapMode.Loop), ("walk", 1.0f, WrapMode.Loop), ("run", 0.6f, WrapMode.Loop),
        ("attack", 0.6f, WrapMode.ClampForever), ("hurt", 0.4f, WrapMode.ClampForever), ("graze", 3.0f, WrapMode.Loop),
    ];

    /// <summary>
    /// Makes a one-shot puff. The burst and the particle cap are the same count, so the whole burst
    /// fits. Particle speeds range from half of speed up to speed: 3 gives 1.5 to 3. The end colour
    /// keeps the hue and drops alpha to 0, so particles fade out instead of vanishing. Nothing here
    /// removes the object; a caller that wants it gone adds that, as Remains does.
    /// </summary>
    public static SceneObject Burst(World w, SceneObject parent, string name, Vector4 colour, int count, float speed = 4f)
    {
        var fx = w.CreateObject(name, parent);
        fx.Add(new ParticleEmitter
        {
            maxParticles = count,
            burstCount = count,
            duration = 0.05f,
            minLifetime = 0.5f,
            maxLifetime = 0.9f,
            minSpeed = speed * 0.5f,
            maxSpeed = speed,
            coneAngle = 180f,
            radius = 0.4f,
            startSize = 0.35f,
            endSize = 0.08f,
            sizeJitter = 0.4f,
            startColor = colour,
            endColor = colour with { W = 0f },
            gravity = -3f,
            drag = 1.2f,
        });
        return fx;
    }

    /// <summary>A puff where a creature fell, and the experience it was worth.</summary>
    public static SceneObject Remains(World w, SceneObject templates, int exp)
    {
        var o = Burst(w, templates, "Remains", new Vector4(0.95f, 0.92f, 0.82f, 0.9f), 26, 3f);
        o.Add(new GainEXPC { expGain = exp });
        // 2.5 outlasts the puff, whose emission (0.05) and longest particle life (0.9) add up to
        // 0.95, so the object goes only after its particles have faded.
        o.Add(new DestroyObjectC { duration = 2.5f });
        return o;
    }

    /// <summary>
    /// Registers the full clip table on the model, then sets the looping clip it starts with. The
    /// start name should be one from the table.
    /// </summary>
    private static ClipAnimation Clips(SceneObject model, string start)
    {
        var clips = model.Add(new ClipAnimation());
        foreach (var c in BeastClips) clips.AddClip(c.Name, c.Length, c.Wrap);
        clips.clip = new AnimationClip(start, 2.2f, WrapMode.Loop);
        return clips;
    }

    /// <summary>A wolf or a boar: it patrols, notices the rider, chases and bites, runs when badly hurt, and can be
    /// attacked while its red marker floats over it.</summary>
    public static SceneObject Hunter(World w, SceneObject templates, SceneObject remains, BeastKind kind)
    {
        // Any kind other than Boar takes the wolf's name and numbers. The boar is tougher and
        // slower: 80 health against 60, a run of 5.5 against 6.5, and it notices riders at 9
        // instead of 13.
        bool boar = kind == BeastKind.Boar;
        var root = w.CreateObject(boar ? "Boar" : "Wolf", templates);
        root.Tag = "Enemy";
        root.Add(new MovementCapsule { radius = 0.5f, height = 1.3f, center = new Vector3(0, 0.68f, 0), stepOffset = 0.3f });
        // Maximum and current health are set together so the creature starts at full health;
        // change both when tuning.
        root.Add(new CharacterStatusC { maxHealth = boar ? 80 : 60, health = boar ? 80 : 60 });
        var model = w.CreateObject("Model", root);
        Clips(model, "idle");
        var rig = model.Add(new QuadrupedRig { kind = kind });
        // Only the boar overrides the colours; a wolf keeps the rig's defaults. Overrides belong
        // before Build, with the other rig options.
        if (boar)
        {
            rig.coatColor = new Vector4(0.42f, 0.28f, 0.19f, 1f);
            rig.bellyColor = new Vector4(0.58f, 0.42f, 0.30f, 1f);
            rig.darkColor = new Vector4(0.22f, 0.15f, 0.11f, 1f);
        }
        rig.Build();

        // The motion is split over two objects: the marker bobs up and down while its child gem
        // spins, and the half turn about X stands the cone on its head. The marker starts inactive
        // or active as the object default leaves it; the behaviour below receives it as its target
        // marker.
        var marker = w.CreateObject("TargetMarker", root);
        marker.Transform.LocalPosition = new Vector3(0, boar ? 1.55f : 1.75f, 0);
        var gem = w.CreateObject("Gem", marker);
        gem.Transform.LocalRotation = MathX.Euler(180, 0, 0);
        gem.Add(new MeshRenderer { mesh = Mesh.Cone(0.2f, 0f, 0.38f, 4), color = new Vector4(1f, 0.25f, 0.2f, 1f), unlit = true });
        gem.Add(new Spin { degreesPerSecond = 140f });
        marker.Add(new Bob { height = 0.12f, period = 1.1f });

        // The lose range is far beyond either detect range, so a chase begun at 13 or 9 is not
        // dropped as soon as the rider draws away a little. A boar bites for 12 at intervals of
        // 1.8, a wolf for 8 at 1.3, which comes to about 6.7 and 6.2 damage per unit of time.
        root.Add(new PatrollingAIC
        {
            walkSpeed = boar ? 1.8f : 2.2f,
            runSpeed = boar ? 5.5f : 6.5f,
            detectRange = boar ? 9f : 13f,
            loseRange = 26f,
            attackRange = 1.9f,
            attackDamage = boar ? 12 : 8,
            attackInterval = boar ? 1.8f : 1.3f,
            wanderRadius = 9f,
            markerRange = 32f,
            targetMarker = marker,
            mainModel = model,
        });
        var bar = w.CreateObject("HealthBar", root);
        var fill = bar.Add(new UiImage { picture = "bar_fill" });
        root.Add(new HealthBar1 { _healthSlider = fill });
        // The remains carry their experience value from when they were made, so a creature worth a
        // different amount needs its own remains object.
        root.Add(new DropOnDeathC { remains = remains });
        return root;
    }

    /// <summary>A deer that wanders: idle (grazing), a turn, a walk, and a turn away from whatever it bumps.</summary>
    public static SceneObject Deer(World w, SceneObject templates)
    {
        // Unlike a hunter, the deer gets no Enemy tag, health, marker or health bar here, only a
        // body and its wandering.
        var root = w.CreateObject("Deer", templates);
        root.Add(new MovementCapsule { radius = 0.45f, height = 1.6f, center = new Vector3(0, 0.82f, 0), stepOffset = 0.3f });
        var model = w.CreateObject("Model", root);
        Clips(model, "graze");
        model.Add(new QuadrupedRig
        {
            kind = BeastKind.Deer,
            coatColor = new Vector4(0.74f, 0.50f, 0.30f, 1f),
            bellyColor = new Vector4(0.95f, 0.88f, 0.76f, 1f),
            darkColor = new Vector4(0.30f, 0.20f, 0.13f, 1f),
        }).Build();
        root.Add(new MyPatrollingAIScript
        {
            speed = 2.4f,
            idleDuration = 3.5f,
            moveDuration = 3f,
            mainModel = model,
            movingAnimation = new AnimationClip("walk", 1.0f, WrapMode.Loop),
            idleAnimation = new AnimationClip("graze", 3.0f, WrapMode.Loop),
        });
        return root;
    }

    /// <summary>The food creature: reach it and it bounces for joy, giving back health and attacks.</summary>
    public static SceneObject Food(World w, SceneObject parent, Vector3 at, float yaw)
    {
        var root = w.CreateObject("Kangaroo", parent);
        root.Transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        // A trigger, so the rider can walk into it instead of being stopped. It reaches 1.3 to
        // either side of the root and from the ground up to 2.
        root.Add(new BoxCollider { isTrigger = true, size = new Vector3(2.6f, 2f, 2.6f), center = new Vector3(0, 1f, 0) });
        var model = w.CreateObject("Model", root);
        var clips = model.Add(new ClipAnimation());
        clips.AddClip("idle", 2.4f, WrapMode.Loop);
        // The clip name comes from FoodScript's own constant, so the script and the model agree on
        // it.
        clips.AddClip(FoodScript.EatClip, 1.1f, WrapMode.Loop);
        clips.clip = new AnimationClip("idle", 2.4f, WrapMode.Loop);
        model.Add(new KangarooRig()).Build();
        // The food it offers: a basket of apples at its feet.
        var basket = w.CreateObject("Basket", root);
        basket.Transform.LocalPosition = new Vector3(0.55f, 0.11f, 0.45f);
        basket.Add(new MeshRenderer { mesh = Mesh.Cylinder(0.28f, 0.22f, 10), color = new Vector4(0.62f, 0.42f, 0.22f, 1f) });
        for (int i = 0; i < 4; i++)
        {
            var apple = w.CreateObject("Apple", basket);
            // Two steps of two apples: the remainder picks left or right, the integer division
            // picks the lower front pair or the raised back pair. For i = 3 that gives x 0.1, y
            // 0.34, z 0.06.
            apple.Transform.LocalPosition = new Vector3(-0.1f + (i % 2) * 0.2f, 0.26f + (i / 2) * 0.08f, -0.08f + (i / 2) * 0.14f);
            apple.Add(new MeshRenderer { mesh = Mesh.Sphere(0.1f, 8, 5), color = new Vector4(0.9f, 0.15f, 0.12f, 1f) });
        }
        root.Add(new FoodScript());
        root.Add(new MealC());
        return root;
    }

    /// <summary>The big reptile standing guard on its ledge, in its standing idle for the scene's effects.</summary>
    public static SceneObject Rex(World w, SceneObject parent, Vector3 at, float yaw)
    {
        var root = w.CreateObject("Rex", parent);
        root.Transform.SetPositionAndRotation(at, MathX.Euler(0, yaw, 0));
        // Solid, not a trigger: a capsule 2 wide, standing from the root's origin up to 4.
        root.Add(new CapsuleCollider { radius = 1.0f, height = 4f, center = new Vector3(0, 2f, 0) });
        var model = w.CreateObject("Model", root);
        var animator = model.Add(new AnimationController());
        animator.AddState(RexRig.StandState, 6f, loop: true);
        animator.AddState("roar", 1.4f, loop: false);
        // The default must name a state added above; using the same constant for both keeps them
        // matched. The roar is registered as a one-shot.
        animator.DefaultState = RexRig.StandState;
        model.Add(new RexRig()).Build();
        model.Add(new playAnimation { anim = animator });
        return root;
    }
}
