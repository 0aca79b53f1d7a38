/*
 * Makes three templates under a shared parent: the rider, the skill that calls the foal, and the
 * foal. They depend on each other in a chain, so Foal is called first, its result goes to
 * PetSkill, and that result goes to Rider, whose PetWhistleC holds it. Rider and Foal both put
 * movement and behaviour on the root and the visible rig on a "Model" child.
 */
using System.Numerics;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Scenes.Start;

/// <summary>The on-foot rider (a template the spawner copies) and the foal that keeps it company.</summary>
internal static class RiderPrefab
{
    /// <summary>The rider's clips: name, length in seconds, and how each ends.</summary>
    private static readonly (string Name, float Length, WrapMode Wrap)[] Clips =
    [
        ("idle", 2.4f, WrapMode.Loop), ("walk", 1.0f, WrapMode.Loop), ("run", 0.7f, WrapMode.Loop),
        ("left", 0.8f, WrapMode.Loop), ("right", 0.8f, WrapMode.Loop), ("back", 1.0f, WrapMode.Loop),
        ("jump", 0.8f, WrapMode.ClampForever), ("doubleJump", 0.5f, WrapMode.Once), ("hurt", 0.5f, WrapMode.Once),
        ("getOn", 1.6f, WrapMode.ClampForever), ("riding", 1.0f, WrapMode.Loop), ("getOff", 1.3f, WrapMode.ClampForever),
    ];

    /// <summary>
    /// The prompt style is shared by the getting-on and getting-off components. The returned object
    /// stays under templates.
    /// </summary>
    public static SceneObject Rider(World w, SceneObject templates, (Vector4 Silks, Vector4 Second, Vector4 Helmet) look, SceneObject petSkill, GuiStyle prompt)
    {
        var root = w.CreateObject("Rider", templates);
        root.Tag = "Player";
        root.Add(new MovementCapsule { radius = 0.32f, height = 1.8f, center = new Vector3(0, 0.9f, 0), stepOffset = 0.35f });
        var motor = root.Add(new MovementMotor { maxGroundAcceleration = 40f, maxAirAcceleration = 14f, gravity = 24f, jumpHeight = 1.25f });
        _ = motor;

        var model = w.CreateObject("Model", root);
        var clips = model.Add(new ClipAnimation());
        // Clips are found by name later, so the strings given to PlayerAnimationC and to a mount's
        // legacy set must match these. ClampForever holds the last pose, as after getting on,
        // until another clip takes over.
        foreach (var c in Clips) clips.AddClip(c.Name, c.Length, c.Wrap);
        // Repeats the "idle" row's length and wrap by hand; change both together.
        clips.clip = new AnimationClip("idle", 2.4f, WrapMode.Loop);
        var rig = model.Add(new WalkerRig { silksColor = look.Silks, silksSecondaryColor = look.Second, helmetColor = look.Helmet });
        // Creates the bones; Spine is read further down for the upper-body mix, so this has to
        // come first.
        rig.Build();

        // Double jump is switched on here in the hidden stats and again on PlayerInputControllerC
        // below; keep the two in step.
        root.Add(new CharacterStatusC
        {
            mainModel = model,
            spawnPointName = StartScene.SpawnPoint,
            destroyOnDeath = false,
            hiddenStatus = new HiddenStat { doubleJump = true },
        });
        root.Add(new CombatC { mainModel = model });
        root.Add(new PlayerInputControllerC { walkSpeed = 6f, sprintSpeed = 11f, doubleJump = true });
        // The values are clip names from the table above. Rising and falling share one clip, since
        // jumpUp also names "jump".
        root.Add(new PlayerAnimationC
        {
            idle = "idle",
            run = "run",
            right = "right",
            left = "left",
            back = "back",
            jump = "jump",
            jumpUp = "jump",
            hurt = "hurt",
            doubleJump = "doubleJump",
            runMaxAnimationSpeed = 1.5f,
            backMaxAnimationSpeed = 1.1f,
        });
        root.Add(new UpperBodyAnimationMixC { mainModel = model, upperBody = rig.Spine!.Object, animationFile = ["hurt", null] });
        // The probe looks out from the chest, where a horse's barrel is.
        var probe = w.CreateObject("MountProbe", root);
        // At 1.05 above the feet the probe is near the middle of a horse's capsule, which spans 0
        // to 1.9 on level ground. Only the getting-on component uses this raised origin; the
        // getting-off one sits on the root.
        probe.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        probe.Add(new MountActivatorC { textStyle = prompt, backdrop = "panel_dark" });
        root.Add(new DismountControlC { textStyle = prompt, backdrop = "panel_dark" });
        root.Add(new PetWhistleC { petSkill = petSkill });
        return root;
    }

    /// <summary>The skill that brings the foal: it records its caster and makes the pet.</summary>
    public static SceneObject PetSkill(World w, SceneObject templates, SceneObject foal)
    {
        var skill = w.CreateObject("CallFoal", templates);
        skill.Add(new BulletStatusC());
        skill.Add(new SpawnPetC { petPrefab = foal, additionY = 0.3f });
        return skill;
    }

    /// <summary>
    /// Reuses the grown horse's rig and animation at a smaller size, so a change to HorseRig or
    /// MountAnimation shows on the foal too.
    /// </summary>
    public static SceneObject Foal(World w, SceneObject templates)
    {
        var root = w.CreateObject("Foal", templates);
        root.Add(new MovementCapsule { radius = 0.3f, height = 1.0f, center = new Vector3(0, 0.55f, 0), stepOffset = 0.3f });
        var motor = root.Add(new MovementMotor { maxGroundAcceleration = 18f, maxAirAcceleration = 6f, gravity = 24f, jumpHeight = 0.8f });
        root.Add(new CharacterStatusC { maxHealth = 40, health = 40 });
        // The distances rise from stop (2.6) through follow (4) to run (9); keep that order when
        // tuning. The run speed equals the rider's sprint of 11, so a running foal is not outpaced
        // by him.
        root.Add(new AIFriendC { followDistance = 4f, stopDistance = 2.6f, runDistance = 9f, walkSpeed = 2.6f, runSpeed = 11f });
        var model = w.CreateObject("Model", root);
        // Scales only the model; the capsule and motor on the root keep the sizes given above and
        // must be tuned separately if this changes.
        model.Transform.LocalScale = new Vector3(0.58f);
        var coat = new Vector4(0.86f, 0.64f, 0.40f, 1f);
        // Saddle and cloth take the coat's colour, so the tack that HorseRig includes blends into
        // the body of an unsaddled foal.
        var horse = model.Add(new HorseRig
        {
            coatColor = coat,
            maneColor = new Vector4(0.97f, 0.92f, 0.80f, 1f),
            saddleClothColor = coat,
            saddleColor = coat,
            socks = true,
        });
        var animator = model.Add(new AnimationController());
        MountAnimation.Author(animator);
        model.Add(new MountAnimation { animator = animator, rig = horse, motor = motor });
        return root;
    }
}
