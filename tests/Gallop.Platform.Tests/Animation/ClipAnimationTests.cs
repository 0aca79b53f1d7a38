/*
 * Tests the component that plays clips by name, on layers, with weights that fades change over
 * time. Rig supplies a looping "idle" and "run" on one layer and two single-play clips on higher
 * layers; tests with other needs build their own world. Some checks read a clip's own weight and
 * time, and others go through WeightOf, which gives the share left after layers, scaling and bone
 * limits are applied. Play and Blend with no fade time act at once, while fades, clip time and
 * queued clips move on with each world step.
 */
using Gallop.Platform;

namespace Gallop.Platform.Tests.Animation;

public class ClipAnimationTests
{
    private const float Dt = 0.05f;

    private static (World World, ClipAnimation Anim) Rig()
    {
        var world = new World();
        ClipAnimation anim = null!;
        world.Build(() =>
        {
            anim = world.CreateObject("rider").AddComponent<ClipAnimation>();
            anim.AddClip("idle", 1f, WrapMode.Loop);
            anim.AddClip("run", 0.5f, WrapMode.Loop);
            // "getOn" and "hurt" sit above the layer shared by "idle" and "run", so playing them
            // leaves the lower clips running.
            anim.AddClip("getOn", 0.4f, WrapMode.Once).layer = 2;
            anim.AddClip("hurt", 0.3f, WrapMode.Once).layer = 5;
        });
        return (world, anim);
    }

    private static float WeightOf(ClipAnimation anim, string clip, SceneObject? bone = null)
    {
        var list = new List<ClipWeight>();
        anim.GetBlendWeights(bone, list);
        foreach (var w in list)
            if (w.clipName == clip) return w.weight;
        // A clip missing from the blend counts as weight 0, so callers needn't tell a stopped clip
        // from one that is fully covered.
        return 0f;
    }

    [Fact]
    public void Cross_fade_moves_weight_from_the_old_clip_to_the_new_and_stops_the_old()
    {
        var (world, anim) = Rig();
        anim.Play("idle");
        anim.CrossFade("run", 0.2f);
        // Two steps are 0.1 s of the 0.2 s fade, so both clips stand at one half. The next two
        // finish it, and the old clip is stopped and rewound to 0.
        world.Run(2, Dt);
        Assert.Equal(0.5f, anim["run"]!.weight, 4);
        Assert.Equal(0.5f, anim["idle"]!.weight, 4);
        Assert.True(anim.IsPlaying("idle"));
        world.Run(2, Dt);
        Assert.Equal(1f, anim["run"]!.weight, 4);
        Assert.False(anim.IsPlaying("idle"));
        Assert.Equal(0f, anim["idle"]!.time);
    }

    [Fact]
    public void Asking_for_the_same_cross_fade_every_frame_keeps_its_schedule()
    {
        // Game code asks every frame; the fade must still end on time rather than creep toward its target.
        var (world, anim) = Rig();
        anim.Play("idle");
        for (int f = 0; f < 4; f++)
        {
            // Four steps of 0.05 s add up to the 0.2 s asked for. If each request restarted the
            // fade, the weight would still be short of 1 at the end.
            anim.CrossFade("run", 0.2f);
            world.Step(Dt);
        }
        Assert.Equal(1f, anim["run"]!.weight);
        Assert.False(anim.IsPlaying("idle"));
    }

    [Fact]
    public void Play_cuts_the_other_clips_of_its_layer_only()
    {
        var (world, anim) = Rig();
        anim.Play("idle");
        anim.Play("getOn");
        Assert.True(anim.IsPlaying("idle"));
        // "run" shares a layer with "idle" and cuts it, but "getOn" on layer 2 goes on until
        // StopAll is asked for.
        anim.Play("run");
        Assert.False(anim.IsPlaying("idle"));
        Assert.True(anim.IsPlaying("getOn"));
        anim.Play("run", PlayMode.StopAll);
        Assert.False(anim.IsPlaying("getOn"));
        world.Step(Dt);
        Assert.Equal(Dt, anim["run"]!.time, 5);
    }

    /// <summary>
    /// At 0.45 s the clip is 0.05 s past its end. Loop wraps to 0.05 / 0.4 = 0.125, PingPong is on
    /// its way back at 0.35 / 0.4 = 0.875, ClampForever holds 1, and Once has stopped and leaves
    /// the blend empty.
    /// </summary>
    [Theory]
    [InlineData(WrapMode.Once, 9, false, 0f)]
    [InlineData(WrapMode.Loop, 9, true, 0.125f)]
    [InlineData(WrapMode.ClampForever, 9, true, 1f)]
    [InlineData(WrapMode.PingPong, 9, true, 0.875f)]
    public void Wrap_mode_decides_what_happens_past_the_end(WrapMode wrap, int frames, bool playing, float phase)
    {
        var world = new World();
        ClipAnimation anim = null!;
        world.Build(() =>
        {
            anim = world.CreateObject("x").AddComponent<ClipAnimation>();
            anim.AddClip("c", 0.4f, wrap);
        });
        anim.Play("c");
        world.Run(frames, Dt); // 0.45 s into a 0.4 s clip
        Assert.Equal(playing, anim.IsPlaying("c"));
        var list = new List<ClipWeight>();
        anim.GetBlendWeights(null, list);
        if (playing) Assert.Equal(phase, list[0].phase, 3);
        else Assert.Empty(list);
    }

    [Fact]
    public void Higher_layers_take_their_weight_first()
    {
        var (world, anim) = Rig();
        anim.Play("run");
        anim.Play("hurt");
        Assert.Equal(1f, WeightOf(anim, "hurt"));
        Assert.Equal(0f, WeightOf(anim, "run"));
        // At full weight the higher layer leaves nothing for "run"; lowered to 0.3, it leaves the
        // other 0.7.
        anim["hurt"]!.weight = 0.3f;
        Assert.Equal(0.3f, WeightOf(anim, "hurt"), 5);
        Assert.Equal(0.7f, WeightOf(anim, "run"), 5);
        world.Run(7, Dt); // hurt ends
        Assert.Equal(1f, WeightOf(anim, "run"));
    }

    [Fact]
    public void Weights_within_a_layer_that_add_past_one_are_scaled_down()
    {
        var (_, anim) = Rig();
        anim.Play("idle");
        // A fade time of 0 sets the weight at once, so both clips ask for 1 in the same layer and
        // each is scaled to 1 / 2.
        anim.Blend("run", 1f, 0f);
        Assert.Equal(0.5f, WeightOf(anim, "idle"), 5);
        Assert.Equal(0.5f, WeightOf(anim, "run"), 5);
    }

    [Fact]
    public void A_mixing_bone_limits_a_clip_to_that_bone_and_below()
    {
        var world = new World();
        ClipAnimation anim = null!;
        SceneObject spine = null!, arm = null!, leg = null!;
        world.Build(() =>
        {
            // The arm hangs below the spine while the leg hangs beside it, which gives one bone
            // inside the limit and one outside.
            var body = world.CreateObject("body");
            spine = world.CreateObject("spine", body);
            arm = world.CreateObject("arm", spine);
            leg = world.CreateObject("leg", body);
            anim = body.AddComponent<ClipAnimation>();
            anim.AddClip("run", 0.5f, WrapMode.Loop);
            anim.AddClip("attack", 0.5f, WrapMode.Loop).layer = 1;
        });
        anim["attack"]!.AddMixingTransform(spine);
        anim.Play("run");
        anim.Play("attack");
        Assert.Equal(1f, WeightOf(anim, "attack", arm));
        Assert.Equal(0f, WeightOf(anim, "run", arm));
        Assert.Equal(0f, WeightOf(anim, "attack", leg));
        Assert.Equal(1f, WeightOf(anim, "run", leg));
        // Naming the same bone again with recursive off replaces the earlier limit: the arm drops
        // out and only the spine itself keeps "attack".
        anim["attack"]!.AddMixingTransform("spine", recursive: false);
        Assert.Equal(0f, WeightOf(anim, "attack", arm));
        Assert.Equal(1f, WeightOf(anim, "attack", spine));
    }

    [Fact]
    public void Queued_clip_waits_for_its_layer_to_finish_unless_asked_to_play_now()
    {
        var (world, anim) = Rig();
        anim.Play("getOn");
        world.Run(2, Dt);
        anim.PlayQueued("getOn");
        // Nine steps in all make 0.45 s, so the first play is over and the queued one has only
        // just begun; the range allows for the step in which it takes over.
        world.Run(7, Dt); // the first play ends at 0.4 s and the queued one starts from 0
        Assert.True(anim.IsPlaying("getOn"));
        Assert.InRange(anim["getOn"]!.time, 0f, 0.11f);

        anim.PlayQueued("getOn", QueueMode.PlayNow);
        Assert.Equal(0f, anim["getOn"]!.time);
        Assert.True(anim.IsPlaying("getOn"));
    }

    [Fact]
    public void Clips_stand_still_at_time_scale_zero()
    {
        var (world, anim) = Rig();
        anim.Play("idle");
        anim.CrossFade("run", 0.2f);
        world.Step(Dt);
        world.Time.TimeScale = 0f;
        world.Run(10, Dt);
        // The single step before the stop gave 0.05 / 0.2 = 0.25 of the fade and one Dt of clip
        // time. Ten frozen steps must change neither.
        Assert.Equal(0.25f, anim["run"]!.weight, 4);
        Assert.Equal(Dt, anim["run"]!.time, 5);
    }

    [Fact]
    public void Enabling_plays_the_default_clip_when_set_to_play_automatically()
    {
        var world = new World();
        ClipAnimation anim = null!;
        world.Build(() =>
        {
            anim = world.CreateObject("gates").AddComponent<ClipAnimation>();
            anim.clip = new AnimationClip("open", 1f);
            // Disabled while the world is still being built, so the default clip can't start
            // before the test enables the component. The clip is only assigned, not added with
            // AddClip, yet it must answer to its name.
            anim.Enabled = false;
        });
        Assert.False(anim.isPlaying);
        anim.Enabled = true;
        Assert.True(anim.IsPlaying("open"));
    }

    [Fact]
    public void Unknown_clip_is_logged_once_and_plays_nothing()
    {
        var (world, anim) = Rig();
        Assert.False(anim.CrossFade("gallop"));
        Assert.False(anim.Play("gallop"));
        Assert.Null(anim["gallop"]);
        // CrossFade and Play both ask for the missing clip, but it is logged just once.
        Assert.Equal(1, world.Log.Recent().Count(l => l.Contains("no clip \"gallop\"")));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.AddClip("bad", 0f));
    }

    [Fact]
    public void A_copy_plays_independently_of_its_template()
    {
        var (world, anim) = Rig();
        // The speed is set before copying: one step then gives 0.05 x 2 = 0.1 on the copy, so it
        // took over the setting, while the original isn't playing at all.
        anim["run"]!.speed = 2f;
        var copy = world.Instantiate(anim.Object).GetComponent<ClipAnimation>()!;
        copy.Play("run");
        world.Step(Dt);
        Assert.False(anim.IsPlaying("run"));
        Assert.Equal(0.1f, copy["run"]!.time, 5);
    }
}
