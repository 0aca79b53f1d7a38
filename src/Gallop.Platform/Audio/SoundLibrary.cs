/*
 * Computes the game's effects and music loops from sines, envelopes and seeded noise. The first
 * Get, TryGet or enumeration of All makes Clips run Synthesise, which builds the whole set at
 * once; later calls are dictionary look-ups. Each generator sizes its array with Buffer, fills it
 * from a time worked out per sample, and returns it to Put, which runs it through Finish and wraps
 * it in an AudioClip. Generators can mix at any level, since Finish rescales them and only the
 * balance within a clip survives.
 */
namespace Gallop.Platform;

/// <summary>
/// The game's sounds, synthesised on first use and shared by the whole process (clips are immutable).
/// Every clip is normalised below full scale and faded at both ends, so none clips or clicks.
/// </summary>
public static class SoundLibrary
{
    public const int SampleRate = 22050;
    private const float Peak = 0.8f;

    /// <summary>
    /// Kept by hand beside the Put calls in Synthesise: a name listed here without a clip makes All
    /// throw when it gets there.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = ["hoof", "beep", "start", "coin", "boost", "knock", "click", "gate", "win", "lose", "clatter", "perfect", "whinny"];

    /// <summary>The music: short loops, got by name like the sounds.</summary>
    public static IReadOnlyList<string> Tunes { get; } = ["tune_menu", "tune_race"];

    /// <summary>
    /// Static fields initialise in textual order and the note arrays stand further down, so the
    /// work has to wait for the first use of Value. Threads that arrive meanwhile block until the
    /// one run is done.
    /// </summary>
    private static readonly Lazy<Dictionary<string, AudioClip>> Clips = new(Synthesise, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The clip with this name; an unknown name is an error that lists the known ones.</summary>
    public static AudioClip Get(string name)
    {
        if (Clips.Value.TryGetValue(name, out var clip)) return clip;
        throw new KeyNotFoundException($"No sound named \"{name}\"; the sounds are {string.Join(", ", Names)} and the tunes {string.Join(", ", Tunes)}.");
    }

    public static bool TryGet(string name, out AudioClip? clip) => Clips.Value.TryGetValue(name, out clip);

    /// <summary>Every clip, in the order of <see cref="Names"/>.</summary>
    public static IEnumerable<AudioClip> All()
    {
        foreach (var n in Names) yield return Get(n);
    }

    private static Dictionary<string, AudioClip> Synthesise()
    {
        var d = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        // Finish changes the array in place and AudioClip then copies it, so each generator must
        // return a fresh array.
        void Put(string name, float[] s) => d[name] = new AudioClip(name, Finish(s), SampleRate);
        Put("hoof", Hoof());
        Put("beep", Tone(880f, 0.18f, 0.005f, 0.05f));
        Put("start", Tone(1320f, 0.55f, 0.005f, 0.2f));
        Put("coin", Coin());
        Put("boost", Whoosh());
        Put("knock", Knock());
        Put("click", Click());
        Put("gate", Gate());
        Put("win", Arpeggio(WinNotes, 0.11f, 0.45f, 0.9f));
        Put("lose", Arpeggio(LoseNotes, 0.22f, 0.5f, 0.55f));
        Put("clatter", Clatter());
        Put("perfect", Arpeggio(PerfectNotes, 0.06f, 0.3f, 0.55f));
        Put("whinny", Whinny());
        // Short loops for the music: every note dies away inside its beat, so the end meets the start.
        Put("tune_menu", Tune(MenuMelody, MenuBass, 0.3f));
        Put("tune_race", Tune(RaceMelody, RaceBass, 0.2f));
        return d;
    }

    // C major, a lilting walk for the menus; A minor, a quicker canter for the races. 0 is a rest.
    private static readonly float[] MenuMelody = [523.25f, 659.25f, 783.99f, 659.25f, 698.46f, 880f, 783.99f, 0f, 587.33f, 698.46f, 880f, 698.46f, 659.25f, 587.33f, 523.25f, 0f];
    private static readonly float[] MenuBass = [130.81f, 130.81f, 174.61f, 174.61f, 196f, 196f, 130.81f, 130.81f];
    private static readonly float[] RaceMelody = [440f, 523.25f, 659.25f, 523.25f, 587.33f, 698.46f, 659.25f, 523.25f, 493.88f, 587.33f, 783.99f, 587.33f, 659.25f, 523.25f, 440f, 0f];
    private static readonly float[] RaceBass = [110f, 110f, 87.31f, 87.31f, 98f, 98f, 82.41f, 110f];

    private static float[] Tune(float[] melody, float[] bass, float beat)
    {
        var s = Buffer(melody.Length * beat);
        // Integer division: 16 melody notes over 8 bass notes gives 2. The melody's length must be
        // a multiple of the bass's; 16 over 5 would give 3 and let b reach 5, past the end of the
        // bass.
        int bassEvery = melody.Length / bass.Length;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The cap keeps a rounded-up quotient near the end of the buffer from indexing past
            // the last note.
            int n = Math.Min(melody.Length - 1, (int)(t / beat));
            float u = t - n * beat;
            // Time restarts at each note, and the decay of 0.45 beats brings the envelope down to
            // about 11% by the next one.
            float v = melody[n] > 0f ? 0.55f * Voice(melody[n], u) * Env(u, 0.01f, beat * 0.45f) : 0f;
            int b = n / bassEvery;
            // Seconds since this bass note began. With a beat of 0.3, t = 1.0 gives n = 3, u =
            // 0.1, b = 1 and ub = 0.4.
            float ub = t - b * bassEvery * beat;
            v += 0.45f * MathF.Sin(2f * MathF.PI * bass[b] * ub) * Env(ub, 0.01f, beat * bassEvery * 0.4f);
            s[i] = v;
        }
        return s;
    }

    private static readonly float[] WinNotes = [523.25f, 659.25f, 783.99f, 1046.5f];
    private static readonly float[] LoseNotes = [392f, 369.99f, 349.23f, 293.66f];
    private static readonly float[] PerfectNotes = [1046.5f, 1318.5f, 1568f];

    private static float[] Buffer(float seconds) => new float[(int)(seconds * SampleRate)];

    /// <summary>
    /// The decay runs from t = 0, under the linear attack, so the top stays a little below 1:
    /// attack 0.005 and decay 0.05 peak near 0.9. An attack of 0 skips the division, which would be
    /// 0 / 0 at the first sample. Callers must not pass a negative t, as the exponential would
    /// grow.
    /// </summary>
    private static float Env(float t, float attack, float decay) =>
        (attack > 0f ? MathF.Min(1f, t / attack) : 1f) * MathF.Exp(-t / decay);

    /// <summary>A soft bell-like tone: a sine with a little second and third harmonic.</summary>
    private static float Voice(float f, float t) =>
        MathF.Sin(2f * MathF.PI * f * t) + 0.25f * MathF.Sin(4f * MathF.PI * f * t) + 0.08f * MathF.Sin(6f * MathF.PI * f * t);

    private static float[] Tone(float freq, float seconds, float attack, float decay)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = Voice(freq, t) * Env(t, attack, decay);
        }
        return s;
    }

    // A gallop's three-beat stride and a rest: low thumps with a little dirt noise.
    private static float[] Hoof()
    {
        var s = Buffer(0.48f);
        var rng = new Noise(11);
        float[] beats = { 0f, 0.1f, 0.2f };
        float[] gains = { 0.8f, 0.65f, 1f };
        float low = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // A one-pole low-pass: each sample moves 12% of the way to the new noise value. It
            // runs outside the beat loop so that its state carries on between beats.
            low += (rng.Next() - low) * 0.12f;
            float v = 0f;
            for (int b = 0; b < beats.Length; b++)
            {
                float u = t - beats[b];
                // Beats are 0.1 s apart and cut at 0.09 s, so they do not overlap, and the buffer
                // is silent from 0.29 s on.
                if (u < 0f || u > 0.09f) continue;
                // Because pitch is multiplied by u again in the sine, the frequency heard is 95 -
                // 600u, falling from 95 Hz to 41 Hz within a beat.
                float pitch = 95f - 300f * u;
                v += gains[b] * (MathF.Sin(2f * MathF.PI * pitch * u) * Env(u, 0.002f, 0.025f) + 1.6f * low * Env(u, 0.001f, 0.012f));
            }
            s[i] = v;
        }
        return s;
    }

    private static float[] Coin()
    {
        var s = Buffer(0.45f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The second note counts from its own start, so its phase and envelope both begin at
            // zero.
            s[i] = t < 0.07f
                ? Voice(987.77f, t) * Env(t, 0.002f, 0.2f)
                : Voice(1318.5f, t - 0.07f) * Env(t - 0.07f, 0.002f, 0.12f);
        }
        return s;
    }

    // Noise through a low-pass whose cut-off rises and falls, swelling and fading.
    private static float[] Whoosh()
    {
        var s = Buffer(0.7f);
        var rng = new Noise(23);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float p = i / (float)s.Length;
            float shape = MathF.Sin(MathF.PI * p);
            // The smoothing factor goes from 0.02 at the ends to 0.27 in the middle; a larger
            // factor follows the noise more closely and sounds brighter.
            float k = 0.02f + 0.25f * shape;
            y += (rng.Next() - y) * k;
            s[i] = y * shape * shape;
        }
        return s;
    }

    private static float[] Knock()
    {
        var s = Buffer(0.2f);
        var rng = new Noise(5);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The noise dies five times faster than the two tones (0.006 s against 0.03 s), so it
            // colours only the strike.
            s[i] = (MathF.Sin(2f * MathF.PI * 520f * t) + 0.6f * MathF.Sin(2f * MathF.PI * 1180f * t)) * Env(t, 0.001f, 0.03f)
                   + 0.3f * rng.Next() * Env(t, 0f, 0.006f);
        }
        return s;
    }

    // A neigh: a nasal tone that leaps up, trembles fast and slides down, breathy at the end.
    private static float[] Whinny()
    {
        var s = Buffer(0.9f);
        var rng = new Noise(13);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float u = t / 0.9f;
            // The sine term peaks at u = 0.3125, where pitch is about 819 Hz, and is gone by u =
            // 0.625; the straight slide then ends near 260 Hz.
            float pitch = 520f + 380f * MathF.Sin(MathF.PI * MathF.Min(1f, u * 1.6f)) - 260f * u;
            pitch *= 1f + 0.06f * MathF.Sin(2f * MathF.PI * 24f * t);
            // Phase is summed sample by sample because pitch keeps changing; multiplying the
            // current pitch by t would bend the frequency more and more as t grows.
            phase += 2f * MathF.PI * pitch / SampleRate;
            float tone = MathF.Sin(phase) + 0.5f * MathF.Sin(2f * phase) + 0.3f * MathF.Sin(3f * phase) + 0.15f * MathF.Sin(5f * phase);
            float env = MathF.Min(1f, t / 0.03f) * MathF.Max(0f, 1f - u) * (0.75f + 0.25f * MathF.Sin(2f * MathF.PI * 9f * t));
            s[i] = 0.5f * tone * env + 0.12f * rng.Next() * env * u;
        }
        return s;
    }

    // A knocked pole: a hard wooden crack, then the pole bouncing twice on the ground, each time softer.
    private static float[] Clatter()
    {
        var s = Buffer(0.7f);
        var rng = new Noise(11);
        float[] at = [0f, 0.22f, 0.38f];
        float[] level = [1f, 0.55f, 0.3f];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int k = 0; k < at.Length; k++)
            {
                float u = t - at[k];
                // Breaking here relies on the start times ascending. Hits that have begun keep
                // ringing under later ones.
                if (u < 0f) break;
                float f = 380f - 60f * k;
                v += level[k] * ((MathF.Sin(2f * MathF.PI * f * u) + 0.5f * MathF.Sin(2f * MathF.PI * f * 2.7f * u)) * Env(u, 0.001f, 0.05f)
                                 + 0.6f * rng.Next() * Env(u, 0f, 0.012f));
            }
            s[i] = v;
        }
        return s;
    }

    private static float[] Click()
    {
        var s = Buffer(0.04f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The attack lasts about 11 samples, less than the 16-sample ramp in Finish, so that
            // ramp also shapes the onset.
            s[i] = MathF.Sin(2f * MathF.PI * 1900f * t) * Env(t, 0.0005f, 0.006f);
        }
        return s;
    }

    // A metallic latch clank, then the swing of the gates as a falling rumble.
    private static float[] Gate()
    {
        var s = Buffer(0.9f);
        var rng = new Noise(7);
        float y = 0f;
        float[] partials = { 310f, 847f, 1523f, 2290f };
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float clank = 0f;
            // Higher partials are weaker and shorter: 310 Hz has full level and a 0.18 s decay,
            // 2290 Hz a quarter of both.
            for (int p = 0; p < partials.Length; p++)
                clank += MathF.Sin(2f * MathF.PI * partials[p] * t) * Env(t, 0.001f, 0.18f / (p + 1)) / (p + 1);
            // Moving only 3% per sample leaves a low rumble of small amplitude, which the factor 3
            // below raises again.
            y += (rng.Next() - y) * 0.03f;
            float swing = 3f * y * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.9f)) * (1f - 0.6f * t);
            s[i] = clank + swing;
        }
        return s;
    }

    private static float[] Arpeggio(float[] notes, float step, float lastDecay, float seconds)
    {
        var s = Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float v = 0f;
            for (int n = 0; n < notes.Length; n++)
            {
                float u = t - n * step;
                if (u < 0f) break;
                // Inner notes still have about half their level when the next begins, so they run
                // together; the last note takes its own decay.
                float decay = n == notes.Length - 1 ? lastDecay : step * 1.5f;
                v += Voice(notes[n], u) * Env(u, 0.004f, decay);
            }
            s[i] = v;
        }
        return s;
    }

    /// <summary>Normalises to <see cref="Peak"/> and fades the last few milliseconds so the end never clicks.</summary>
    private static float[] Finish(float[] s)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = MathF.Max(max, MathF.Abs(s[i]));
        // A silent buffer gets gain 0 instead of a division by zero. A peak of 2 gives k = 0.4.
        float k = max > 0f ? Peak / max : 0f;
        // 110 samples, about 5 ms, or a quarter of a shorter buffer. When this comes to 0 the test
        // below never passes, so nothing is divided by it.
        int fade = Math.Min(s.Length / 4, SampleRate / 200);
        for (int i = 0; i < s.Length; i++)
        {
            float g = k;
            int fromEnd = s.Length - 1 - i;
            if (fromEnd < fade) g *= fromEnd / (float)fade;
            // With the end fade this makes the first and last samples exactly 0, so a loop also
            // joins at zero.
            if (i < 16) g *= i / 16f;
            s[i] *= g;
        }
        return s;
    }

    /// <summary>
    /// A mutable struct: a copy would repeat the same values, so keep it in one local. A given seed
    /// yields the same sequence on every run.
    /// </summary>
    private struct Noise
    {
        private uint _state;
        /// <summary>
        /// The shifts and XORs in Next would hold a state of 0 at 0 for good; adding 1 makes seed 0
        /// start from 1.
        /// </summary>
        public Noise(uint seed) => _state = seed * 2654435761u + 1u;

        /// <summary>White noise, −1..1.</summary>
        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
    }
}
