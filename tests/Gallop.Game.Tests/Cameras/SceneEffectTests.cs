/*
 * Checks scene effects one at a time in small worlds built by hand, without the race scene. Each
 * test creates its objects inside world.Build, advances the world by fixed frame times and then
 * reads positions, particles or sound. Expected values follow from the sizes, speeds and frame
 * counts set in the test, so changing one of these usually means working out the others again.
 * Racer and its Walker serve the trigger test only; the other tests place their objects directly.
 */
using System.Numerics;
using Gallop.Game.Cameras;
using Gallop.Platform;

namespace Gallop.Game.Tests.Cameras;

public class SceneEffectTests
{
    private const float Dt = 1f / 60f;

    /// <summary>Walks its capsule forward every physics step (a racer crossing a volume).</summary>
    private sealed class Walker : Component
    {
        public MovementCapsule? capsule;
        public Vector3 velocity;
        /// <summary>
        /// Moves in the physics step and scales by its fixed time, so the speed stays 8 units a
        /// second whatever the frame time is.
        /// </summary>
        protected override void OnPhysicsStep() => capsule?.Move(velocity * Time.FixedDeltaTime);
    }

    /// <summary>
    /// Builds a racer as a tagged root with the capsule on a separately tagged child. The gate
    /// therefore meets the child's collider, and the effect has to look up to the root to learn who
    /// crossed.
    /// </summary>
    private static MovementCapsule Racer(World world, string rootTag, string childTag, Vector3 at)
    {
        var root = world.CreateObject("racer", at);
        root.Tag = rootTag;
        var body = world.CreateObject("body", root);
        body.Tag = childTag;
        var cap = body.AddComponent<MovementCapsule>();
        cap.center = new Vector3(0f, 1f, 0f);
        body.Add(new Walker { capsule = cap, velocity = new Vector3(0f, 0f, 8f) });
        return cap;
    }

    /// <summary>
    /// The last two rows put a racer's tag on the child only, so code that read the tag of the
    /// collider itself would fail them.
    /// </summary>
    [Theory]
    [InlineData("Player", "Untagged", 1)]
    [InlineData("Opponent", "Untagged", 1)]
    [InlineData("Untagged", "Player", 0)]
    [InlineData("Coin", "Opponent", 0)]
    public void Only_a_racer_known_by_its_topmost_tag_sets_off_the_effect(string rootTag, string childTag, int bursts)
    {
        var world = new World();
        SceneObject effect = null!;
        world.Build(() =>
        {
            effect = world.CreateObject("Sparkles").Hidden();
            effect.Add(new ParticleEmitter { burstCount = 10, maxParticles = 10 });
            var gate = world.CreateObject("gate", new Vector3(0f, 1f, 5f));
            var box = gate.AddComponent<BoxCollider>();
            box.size = new Vector3(4f, 2f, 0.5f);
            box.isTrigger = true;
            gate.Add(new ParticlesActivator { EffectParticles = effect });
            Racer(world, rootTag, childTag, Vector3.Zero);
        });
        // 90 frames are 1.5 s, or 12 units at speed 8, which takes the capsule from z = 0 well
        // past the gate at z = 5.
        world.Run(90, Dt);
        var live = new List<ParticleEmitter>();
        world.FindAll(live);
        // Leaves out the hidden template, so only emitters spawned from it are counted.
        Assert.Equal(bursts, live.Count(e => e.Object != effect));
    }

    [Fact]
    public void Up_down_with_no_duration_turns_back_on_every_frame_after_the_first()
    {
        var world = new World();
        UpDownObjectC mover = null!;
        world.Build(() => mover = world.CreateObject("flag").Add(new UpDownObjectC { duration = 0f }));
        var ys = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            // A step of 0.1 s moves the flag by 0.5, which is a default speed of 5 units a second.
            world.Step(0.1f);
            ys.Add(mover.Transform.LocalPosition.Y);
        }
        // +0.5 on the first frame, then the direction flips each frame: 0, +0.5, 0, ...
        Assert.Equal(new[] { 0.5f, 0f, 0.5f, 0f, 0.5f, 0f }, ys.Select(y => MathF.Round(y, 4)).ToArray());
    }

    [Fact]
    public void Up_down_with_the_defaults_rises_for_about_a_second_then_comes_back()
    {
        var world = new World();
        UpDownObjectC mover = null!;
        world.Build(() => mover = world.CreateObject("cloud").AddComponent<UpDownObjectC>());
        world.Run(60, Dt);
        float top = mover.Transform.LocalPosition.Y;
        // The way back gets two frames more than the way up, as the turn need not fall exactly on
        // frame 60. At 5 units a second a frame is worth about 0.083, so two frames stay within
        // the 0.2 tolerance.
        world.Run(62, Dt);
        Assert.InRange(top, 4.8f, 5.2f);
        Assert.InRange(mover.Transform.LocalPosition.Y, -0.2f, 0.2f);
    }

    /// <summary>
    /// The expected count is the smaller of intensity / decay and duration / frame time. Row one:
    /// 0.3 / 0.002 = 150 frames, against 300 frames in five seconds. Row two: the same 150, against
    /// 5 / 0.1 = 50.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.002f, 5f, 1f / 60f, 150)]  // the intensity runs out first
    [InlineData(0.3f, 0.002f, 5f, 0.1f, 50)]       // five seconds pass first
    [InlineData(0f, 0.002f, 5f, 1f / 60f, 0)]
    public void A_shake_stops_when_its_intensity_is_spent_or_its_time_is_up(float intensity, float decay, float duration, float frame, int frames)
    {
        var world = new World(new WorldOptions { Seed = 5 });
        ShakeObject shake = null!;
        world.Build(() => shake = world.CreateObject("fence").Add(new ShakeObject { shake_intensity = intensity, shake_decay = decay, ShakeDuration = duration }));
        world.Step(frame);
        shake.Shake();
        int moved = 0;
        // 400 frames outlast every row, so the shake has to end by itself inside the loop.
        for (int i = 0; i < 400; i++)
        {
            var before = shake.Transform.Rotation;
            world.Step(frame);
            if (shake.Transform.Rotation != before) moved++;
        }
        // One frame either way allows for rounding in the repeated float sums.
        Assert.InRange(moved, frames - 1, frames + 1);
        Assert.False(shake.Shaking);
    }

    /// <summary>
    /// The second row starts the sound before the bar lands, and the third drops the bar on a rider
    /// whose tag must not set it off.
    /// </summary>
    [Theory]
    [InlineData("Player", false, true)]
    [InlineData("Player", true, true)]
    [InlineData("Opponent", false, false)]
    public void A_bar_falling_on_the_player_knocks_once_and_never_restarts_a_playing_knock(string tag, bool alreadyPlaying, bool playsAfter)
    {
        var world = new World();
        AudioSource source = null!;
        world.Build(() =>
        {
            var rider = world.CreateObject("rider", new Vector3(0f, 0.5f, 0f));
            rider.Tag = tag;
            rider.AddComponent<BoxCollider>().size = new Vector3(3f, 1f, 3f);
            var fence = world.CreateObject("fence", new Vector3(0f, 2f, 0f));
            // The clip lasts 2 s and the loop below only 1.5 s, so a knock begun at any point is
            // still playing at the final check. The source sits on the fence, while PlaySoundOnHit
            // sits on its child rod.
            source = fence.Add(new AudioSource { clip = new AudioClip("knock", new float[44100 * 2], 44100) });
            var rod = world.CreateObject("Rod", fence);
            // The rod's underside starts at 1.9 and the rider's box ends at 1, so it falls 0.9
            // before touching.
            rod.AddComponent<BoxCollider>().size = new Vector3(2f, 0.2f, 0.2f);
            rod.AddComponent<RigidBody>();
            rod.AddComponent<PlaySoundOnHit>();
        });
        world.Step(Dt);
        if (alreadyPlaying) source.Play();
        float playedBefore = source.time;
        bool rewound = false;
        float last = source.time;
        for (int i = 0; i < 90; i++)
        {
            world.Step(Dt);
            // The play position only goes backward during playback if the clip was started again.
            if (source.isPlaying && source.time < last) rewound = true;
            last = source.time;
        }
        Assert.Equal(playsAfter, source.isPlaying);
        Assert.False(rewound, "the knock started again over itself");
        // Without a restart the position moves on by about 1.5 s, so more than 1 s of progress is
        // a safe bound.
        if (alreadyPlaying) Assert.True(source.time > playedBefore + 1f);
    }

    [Fact]
    public void State_sounds_pick_a_clip_on_entering_and_nothing_when_there_are_none()
    {
        var world = new World(new WorldOptions { Seed = 1 });
        AnimationController anim = null!;
        // With a single clip in the list, the random pick can only give "hoof".
        var gallop = new SoundBehavior { sounds = [new AudioClip("hoof", new float[4410], 44100)], playOnEnter = true };
        var silent = new SoundBehavior { sounds = [] };
        world.Build(() =>
        {
            anim = world.CreateObject("horse").AddComponent<AnimationController>();
            anim.AddState("idle").AddBehaviour(silent);
            anim.AddState("run").AddBehaviour(gallop);
            anim.DefaultState = "idle";
        });
        world.Run(3, Dt);
        var audio = anim.GetComponent<AudioSource>();
        Assert.NotNull(audio); // added on entering idle
        Assert.False(audio!.isPlaying);
        Assert.Equal(1f, audio.spatialBlend);
        anim.Play("run");
        // The clip lasts 0.1 s and this step a sixtieth, so the sound has not run out when it is
        // checked.
        world.Step(Dt);
        Assert.True(audio.isPlaying);
        Assert.Equal("hoof", audio.clip!.name);
    }

    [Fact]
    public void A_fly_out_label_plays_its_follow_up_and_goes_two_seconds_after_its_animation_ends()
    {
        var world = new World();
        SOMobileFXFlyOutGUI label = null!;
        ClipAnimation follow = null!;
        world.Build(() =>
        {
            var after = world.CreateObject("stars");
            follow = after.AddComponent<ClipAnimation>();
            // Keeps "twinkle" from starting by itself, so finding it playing proves that the label
            // started it. It loops, so it cannot end before the check.
            follow.playAutomatically = false;
            follow.clip = new AnimationClip("twinkle", 1f, WrapMode.Loop);
            follow.AddClip(follow.clip);
            var obj = world.CreateObject("PERFECT");
            label = obj.Add(new SOMobileFXFlyOutGUI { animatedObject = after });
            var fly = obj.AddComponent<ClipAnimation>();
            // The event calls FlyOutEnded by name at 0.5 s, the very end of the clip.
            fly.AddClip("flyOut", 0.5f, WrapMode.Once).AddEvent(0.5f, nameof(SOMobileFXFlyOutGUI.FlyOutEnded));
            fly.clip = new AnimationClip("flyOut", 0.5f);
        });
        // This reaches 1 s: the animation ended at 0.5 s, and the label is due to go at 2.5 s. The
        // 32 steps further down reach 2.6 s, just past that.
        world.Run(20, 0.05f);
        Assert.True(follow.IsPlaying("twinkle"));
        Assert.True(label.IsAlive);
        world.Run(32, 0.05f);
        Assert.False(label.Object.IsAlive);
    }

    [Fact]
    public void A_blob_shadow_keeps_to_the_ground_under_what_it_follows()
    {
        var world = new World();
        SimpleBlobShadow shadow = null!;
        SceneObject horse = null!;
        world.Build(() =>
        {
            var ground = world.CreateObject("ground", new Vector3(0f, -0.5f, 0f));
            ground.AddComponent<BoxCollider>().size = new Vector3(50f, 1f, 50f);
            var hill = world.CreateObject("hill", new Vector3(10f, 0.5f, 0f));
            hill.AddComponent<BoxCollider>().size = new Vector3(4f, 1f, 4f);
            horse = world.CreateObject("horse", new Vector3(0f, 3f, 0f));
            shadow = world.CreateObject("shadow").Add(new SimpleBlobShadow { FollowBone = horse, Yoffset = 0.02f });
        });
        world.Step(Dt);
        // The ground box is centred at -0.5 and is 1 high, so its top is at 0 and the shadow lies
        // at Yoffset above it.
        Assert.Equal(new Vector3(0f, 0.02f, 0f), shadow.Transform.Position);
        horse.Transform.Position = new Vector3(10f, 4f, 0f);
        world.Step(Dt);
        // The hill's top is at 0.5 + 0.5 = 1, plus the offset of 0.02.
        Assert.Equal(1.02f, shadow.Transform.Position.Y, 4);
        horse.Transform.Position = new Vector3(40f, 30f, 0f); // ground out of reach: stays put
        world.Step(Dt);
        // The ground ends at x = 25, so there is nothing under x = 40 and the shadow keeps the x
        // it had over the hill.
        Assert.Equal(10f, shadow.Transform.Position.X, 4);
    }
}
