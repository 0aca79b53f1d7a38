/*
 * Tests audio playback by stepping a World by hand and reading back what the source, the audio
 * system and the clips report. The source tests share one half-second clip and a fixed 0.05 s
 * step, so expected lengths are plain frame counts: Make builds the world, Play or PlayOneShot
 * starts sound, and FramesUntilSilent steps until it ends. The library tests need no world; they
 * fetch clips by name and scan the raw samples for length, peak and quiet ends.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// With the 0.5 s clip this gives 10 frames at normal pitch and speed. The frame counts in the
    /// tests below depend on both values.
    /// </summary>
    private const float Dt = 0.05f;

    // Half a second at a low sample rate keeps the fixture small.
    private static readonly AudioClip HalfSecond = new("test", new float[500].AsSpan(), 1000);

    /// <summary>
    /// The clip is assigned after Build has enabled the source, so a test must call Play itself. A
    /// null argument falls back to HalfSecond, so it cannot be used to get a source without a clip.
    /// </summary>
    private static (World World, AudioSource Source) Make(AudioClip? clip = null)
    {
        var world = new World();
        AudioSource source = null!;
        world.Build(() => source = world.CreateObject("speaker").AddComponent<AudioSource>());
        source.clip = clip ?? HalfSecond;
        return (world, source);
    }

    /// <summary>Frames of <see cref="Dt"/> until the source stops, or -1 if it still plays after the limit.</summary>
    private static int FramesUntilSilent(World world, AudioSource source, int limit = 400)
    {
        // The source is checked after the step, so the count starts at 1. A source that was
        // already silent also gives 1, so callers start playback first.
        for (int f = 1; f <= limit; f++)
        {
            world.Step(Dt);
            if (!source.isPlaying) return f;
        }
        return -1;
    }

    /// <summary>
    /// Expected frames are 0.5 / (0.05 × pitch × timeScale). Pitch 0.5 at time scale 2 cancels out
    /// to 10. At time scale 0 nothing advances, so the limit of 100 is reached and the helper
    /// returns -1.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 10)]   // 0.5 s of clip at 0.05 s a frame
    [InlineData(2f, 1f, 5)]    // twice the pitch, half the time
    [InlineData(1f, 0.5f, 20)] // half the game speed, twice the frames
    [InlineData(0.5f, 2f, 10)]
    [InlineData(1f, 0f, -1)]   // paused: never ends
    public void Playing_flag_follows_the_clip_length_in_game_time_scaled_by_pitch(float pitch, float timeScale, int frames)
    {
        var (world, source) = Make();
        source.pitch = pitch;
        world.Time.TimeScale = timeScale;
        source.Play();
        Assert.True(source.isPlaying);
        Assert.Equal(frames, FramesUntilSilent(world, source, limit: 100));
    }

    [Fact]
    public void A_looping_clip_keeps_playing_until_the_loop_flag_is_cleared()
    {
        var (world, source) = Make();
        source.loop = true;
        source.Play();
        // 60 frames are 3 s, six lengths of the clip, so a source that ignored the loop flag would
        // be silent by now.
        world.Run(60, Dt);
        Assert.True(source.isPlaying);
        Assert.InRange(source.time, 0f, HalfSecond.length);
        source.loop = false;
        // Clearing the flag lets the current pass run out instead of cutting it, so at most one
        // clip length, 10 frames, is left.
        Assert.InRange(FramesUntilSilent(world, source), 1, 10);
    }

    [Fact]
    public void Play_restarts_the_clip_from_the_beginning()
    {
        var (world, source) = Make();
        source.Play();
        // After 8 frames only 2 would remain, so the full 10 counted below prove that the second
        // Play went back to the start.
        world.Run(8, Dt);
        source.Play();
        Assert.Equal(0f, source.time);
        Assert.Equal(10, FramesUntilSilent(world, source));
    }

    [Fact]
    public void One_shot_plays_over_the_clip_and_counts_as_playing()
    {
        var (world, source) = Make();
        // 1000 samples at 1000 per second last 1 s, or 20 frames. After the 12 frames run below,
        // the clip has been over for 2 and the one-shot has 8 left.
        var longer = new AudioClip("long", new float[1000].AsSpan(), 1000);
        source.Play();
        source.PlayOneShot(longer);
        Assert.Same(HalfSecond, source.clip);
        world.Run(12, Dt);
        Assert.True(source.isPlaying); // the clip ended, the one-shot still sounds
        Assert.Equal(0f, source.time);
        Assert.Equal(8, FramesUntilSilent(world, source));
    }

    [Fact]
    public void Stop_silences_the_clip_and_every_one_shot()
    {
        var (_, source) = Make();
        source.Play();
        source.PlayOneShot(HalfSecond);
        source.Stop();
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void A_disabled_source_stops_and_will_not_start()
    {
        var (world, source) = Make();
        source.Play();
        source.Enabled = false;
        // No step comes between disabling and this check: the sound must stop at once, not on the
        // next frame.
        Assert.False(source.isPlaying);
        source.Play();
        source.PlayOneShot(HalfSecond);
        Assert.False(source.isPlaying);
        Assert.Empty(world.GetSystem<AudioSystem>().Sources);
    }

    [Fact]
    public void Nothing_happens_without_a_clip()
    {
        var (_, source) = Make();
        // Cleared here because Make replaces a null clip with HalfSecond.
        source.clip = null;
        source.Play();
        source.PlayOneShot(null);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_the_clip_when_the_source_is_enabled()
    {
        var world = new World();
        AudioSource source = null!;
        world.Build(() =>
        {
            // Both fields are set inside the Build callback because the source is enabled only
            // after it returns. Set later, they would miss the moment when play on awake is looked
            // at.
            source = world.CreateObject("gate").AddComponent<AudioSource>();
            source.clip = HalfSecond;
            source.playOnAwake = true;
        });
        Assert.True(source.isPlaying);
    }

    [Fact]
    public void Gain_combines_volume_one_shot_scale_listener_volume_and_distance()
    {
        var (world, source) = Make();
        var audio = world.GetSystem<AudioSystem>();
        source.volume = 0.5f;
        source.PlayOneShot(HalfSecond, 0.8f);
        // The one-shot is voice 1 even though Play was never called, so index 0 is not handed to
        // it.
        ref readonly var voice = ref source.GetVoice(1);
        audio.ListenerVolume = 0.5f;
        // 0.5 volume × 0.8 one-shot scale × 0.5 listener volume = 0.2. The source is not spatial
        // yet, so distance plays no part.
        Assert.Equal(0.2f, audio.GainOf(source, voice), 5);
        audio.ListenerVolume = 3f;
        // The listener volume is clamped to 1, which leaves 0.5 × 0.8 = 0.4 as the base for the
        // checks below.
        Assert.Equal(1f, audio.ListenerVolume);
        source.Transform.Position = new Vector3(0, 0, 20); // listener at the origin, 4× the near distance
        source.spatialBlend = 1f;
        Assert.Equal(0.4f * 0.25f, audio.GainOf(source, voice), 5);
        source.spatialBlend = 0.5f;
        // Half blend lies midway between no distance loss and the full loss: (1 + 0.25) / 2 =
        // 0.625.
        Assert.Equal(0.4f * 0.625f, audio.GainOf(source, voice), 5);
        source.mute = true;
        Assert.Equal(0f, audio.GainOf(source, voice));
    }

    /// <summary>
    /// Stores how many sources were playing at each update, so both the number of updates and their
    /// place within the frame can be checked afterwards.
    /// </summary>
    private sealed class RecordingBackend : IAudioBackend
    {
        public readonly List<int> PlayingPerUpdate = new();

        public void Update(World world)
        {
            int n = 0;
            foreach (var s in world.GetSystem<AudioSystem>().Sources)
                if (s.isPlaying) n++;
            PlayingPerUpdate.Add(n);
        }

        public void Dispose() { }
    }

    [Fact]
    public void Backend_is_updated_once_a_frame_after_playback_has_advanced()
    {
        var (world, source) = Make();
        var backend = new RecordingBackend();
        world.GetSystem<AudioSystem>().Backend = backend;
        source.Play();
        world.Run(11, Dt);
        Assert.Equal(11, backend.PlayingPerUpdate.Count);
        Assert.Equal(1, backend.PlayingPerUpdate[8]);
        // Index 9 is the tenth frame, where 10 × 0.05 s reaches the clip's end. A backend updated
        // before playback advanced would still have counted 1 here.
        Assert.Equal(0, backend.PlayingPerUpdate[9]); // the frame the clip ran out
    }
}

public class SoundLibraryTests
{
    [Fact]
    public void Every_sound_is_there_short_and_within_full_scale_with_quiet_ends()
    {
        foreach (var name in SoundLibrary.Names)
        {
            var clip = SoundLibrary.Get(name);
            Assert.Equal(name, clip.name);
            Assert.InRange(clip.length, 0.02f, 1.5f);
            float peak = 0f;
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The peak is taken over absolute values, so negative swings count too. The lower
            // bound catches clips that are silent or too faint.
            Assert.InRange(peak, 0.5f, 0.81f);
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f, $"{name} starts with a click");
            Assert.True(MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} ends with a click");
        }
    }

    [Fact]
    public void Every_tune_loops_without_a_click_at_the_seam()
    {
        foreach (var name in SoundLibrary.Tunes)
        {
            var clip = SoundLibrary.Get(name);
            Assert.InRange(clip.length, 2f, 8f);
            // A loop jumps from the last sample to the first, so both must be near zero for the
            // jump to be inaudible.
            Assert.True(MathF.Abs(clip.Samples[0]) < 0.01f && MathF.Abs(clip.Samples[^1]) < 0.01f, $"{name} clicks where it loops");
            float peak = 0f;
            foreach (var v in clip.Samples) peak = MathF.Max(peak, MathF.Abs(v));
            Assert.InRange(peak, 0.5f, 0.81f);
        }
    }

    [Fact]
    public void Clips_are_made_once_and_shared()
    {
        Assert.Same(SoundLibrary.Get("coin"), SoundLibrary.Get("coin"));
        Assert.Equal(SoundLibrary.Names.Count, SoundLibrary.All().Count());
    }

    [Fact]
    public void Unknown_sound_names_list_the_known_ones()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => SoundLibrary.Get("horn"));
        Assert.Contains("\"horn\"", e.Message);
        Assert.Contains("hoof", e.Message);
        // TryGet reports the same unknown name by returning false, where Get throws.
        Assert.False(SoundLibrary.TryGet("horn", out _));
    }

    [Fact]
    public void A_clip_needs_samples_and_a_rate()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new float[10].AsSpan(), 0));
        // Assert.Throws wants the exact type, so an ArgumentOutOfRangeException would not pass for
        // the empty buffer.
        Assert.Throws<ArgumentException>(() => new AudioClip("x", ReadOnlySpan<float>.Empty, 100));
        var samples = new float[] { 0.1f, 0.2f };
        var clip = new AudioClip("x", samples, 4);
        samples[0] = 1f;
        Assert.Equal(0.1f, clip.Samples[0]); // immutable: the caller's buffer is copied
        // Two samples at 4 per second last 0.5 s.
        Assert.Equal(0.5f, clip.length);
    }
}
