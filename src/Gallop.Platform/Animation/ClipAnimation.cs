namespace Gallop.Platform;

public enum PlayMode { StopSameLayer, StopAll }

public enum QueueMode
{
    /// <summary>Starts once nothing else plays on the clip's layer.</summary>
    CompleteOthers,
    /// <summary>Starts from the beginning at once, cutting off what plays on the layer.</summary>
    PlayNow,
}

/// <summary>One clip's playback on a <see cref="ClipAnimation"/>.</summary>
public sealed class ClipState
{
    internal readonly List<(string Bone, bool Recursive)> Mixing = new();
    internal readonly List<(float Time, string Operation)> Events = new();
    internal float TargetWeight;
    internal float FadeRate;
    internal bool StopWhenFaded;

    internal ClipState(string name, float length, WrapMode wrapMode)
    {
        this.name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    public string name { get; }
    public float length { get; }
    public float speed = 1f;
    /// <summary>Seconds played (loops included).</summary>
    public float time;
    /// <summary>Blend weight within its layer; cross-fades move it.</summary>
    public float weight;
    /// <summary>Higher layers take their weight first; lower layers share what is left.</summary>
    public int layer;
    /// <summary>Playing. Set it to start or stop the clip without touching the others.</summary>
    public bool enabled;
    public WrapMode wrapMode;

    public float normalizedTime
    {
        get => time / length;
        set => time = value * length;
    }

    /// <summary>
    /// Runs <paramref name="operation"/> by name on the animated object whenever playback passes
    /// <paramref name="atTime"/> seconds into the clip (once per loop), as a fly-out calling its own end.
    /// </summary>
    public ClipState AddEvent(float atTime, string operation)
    {
        ArgumentException.ThrowIfNullOrEmpty(operation);
        Events.Add((Math.Clamp(atTime, 0f, length), operation));
        return this;
    }

    /// <summary>Limits the clip to this bone and, when <paramref name="recursive"/>, everything below it.</summary>
    public void AddMixingTransform(string boneName, bool recursive = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(boneName);
        for (int i = 0; i < Mixing.Count; i++)
            if (Mixing[i].Bone == boneName) { Mixing[i] = (boneName, recursive); return; }
        Mixing.Add((boneName, recursive));
    }

    public void AddMixingTransform(SceneObject bone, bool recursive = true) => AddMixingTransform(bone.Name, recursive);

    public void RemoveMixingTransform(string boneName)
    {
        for (int i = Mixing.Count - 1; i >= 0; i--)
            if (Mixing[i].Bone == boneName) Mixing.RemoveAt(i);
    }

    public bool HasMixingTransforms => Mixing.Count > 0;

    /// <summary>Whether this clip moves <paramref name="bone"/>: every bone without mixing transforms, otherwise
    /// only the listed bones and, for recursive ones, their descendants.</summary>
    public bool Affects(SceneObject bone)
    {
        if (Mixing.Count == 0) return true;
        bool direct = true;
        for (var o = bone; o != null; o = o.Parent, direct = false)
        {
            for (int i = 0; i < Mixing.Count; i++)
                if (Mixing[i].Bone == o.Name && (direct || Mixing[i].Recursive)) return true;
        }
        return false;
    }

    public override string ToString() => $"{name} t={time:0.###} w={weight:0.###} layer={layer}{(enabled ? " playing" : "")}";
}

/// <summary>
/// Clips by name, played, cross-faded and queued on layers. Poses come from procedural rigs reading each clip's
/// weight and time (<see cref="GetBlendWeights"/>). It advances on game time after the frame's sequences and
/// stands still at time scale 0.
/// </summary>
public sealed class ClipAnimation : Component
{
    public const float DefaultFade = 0.3f;

    private List<ClipState> _clips = new();
    private List<(ClipState State, PlayMode Mode)> _queue = new();
    private HashSet<string>? _missingLogged;
    internal int SystemSlot = -1;

    /// <summary>The default clip, played by <see cref="Play()"/> and, with <see cref="playAutomatically"/>, on enable.</summary>
    public AnimationClip? clip;
    public bool playAutomatically = true;
    /// <summary>Wrap mode for clips whose own is Default.</summary>
    public WrapMode wrapMode = WrapMode.Default;
    /// <summary>Advance on real time (menus that animate while the game is paused).</summary>
    public bool UseUnscaledTime;

    public IReadOnlyList<ClipState> Clips => _clips;
    public int GetClipCount() => _clips.Count;

    /// <summary>The clip's state, or null when there is no clip of that name.</summary>
    public ClipState? this[string name]
    {
        get
        {
            for (int i = 0; i < _clips.Count; i++)
                if (_clips[i].name == name) return _clips[i];
            return null;
        }
    }

    /// <summary>Any clip is playing.</summary>
    public bool isPlaying
    {
        get
        {
            for (int i = 0; i < _clips.Count; i++)
                if (_clips[i].enabled) return true;
            return false;
        }
    }

    public ClipState AddClip(AnimationClip animationClip) => AddClip(animationClip.name, animationClip.length, animationClip.wrapMode);

    /// <summary>Adds a clip, or replaces the length and wrap mode of one with the same name.</summary>
    public ClipState AddClip(string name, float length, WrapMode wrap = WrapMode.Default)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"Clip \"{name}\" needs a positive length in seconds.");
        var existing = this[name];
        var s = new ClipState(name, length, wrap);
        if (existing != null)
        {
            s.layer = existing.layer;
            s.speed = existing.speed;
            _clips[_clips.IndexOf(existing)] = s;
        }
        else _clips.Add(s);
        return s;
    }

    public void RemoveClip(string name)
    {
        var s = this[name];
        if (s == null) return;
        _clips.Remove(s);
        for (int i = _queue.Count - 1; i >= 0; i--)
            if (_queue[i].State == s) _queue.RemoveAt(i);
    }

    // ---- playing ----

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (clip == null) return false;
        if (this[clip.name] == null) AddClip(clip);
        return Play(clip.name);
    }

    /// <summary>Plays a clip at full weight, stopping the others on its layer (or all). A clip already playing
    /// carries on from where it is.</summary>
    public bool Play(string name, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null) return false;
        StopOthers(s, mode);
        if (!s.enabled) s.time = 0f;
        s.enabled = true;
        s.weight = 1f;
        s.FadeRate = 0f;
        s.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades a clip in and the others on its layer (or all) out over <paramref name="fadeLength"/> seconds.
    /// Faded-out clips stop. Asking again for the clip already fading in changes nothing.</summary>
    public bool CrossFade(string name, float fadeLength = DefaultFade, PlayMode mode = PlayMode.StopSameLayer)
    {
        if (fadeLength <= 0f) return Play(name, mode);
        var s = Find(name);
        if (s == null) return false;
        // A fixed rate (full weight per fade length) keeps a cross-fade asked for every frame on schedule.
        float rate = 1f / fadeLength;
        for (int i = 0; i < _clips.Count; i++)
        {
            var o = _clips[i];
            if (o == s || !o.enabled || (mode == PlayMode.StopSameLayer && o.layer != s.layer)) continue;
            o.TargetWeight = 0f;
            o.FadeRate = rate;
            o.StopWhenFaded = true;
        }
        if (!s.enabled)
        {
            s.time = 0f;
            s.weight = 0f;
            s.enabled = true;
        }
        s.TargetWeight = 1f;
        s.FadeRate = rate;
        s.StopWhenFaded = false;
        return true;
    }

    /// <summary>Fades one clip toward <paramref name="targetWeight"/> without touching the others.</summary>
    public bool Blend(string name, float targetWeight = 1f, float fadeLength = DefaultFade)
    {
        var s = Find(name);
        if (s == null) return false;
        if (!s.enabled)
        {
            s.time = 0f;
            s.weight = 0f;
            s.enabled = true;
        }
        s.TargetWeight = Math.Clamp(targetWeight, 0f, 1f);
        s.StopWhenFaded = false;
        if (fadeLength <= 0f) { s.weight = s.TargetWeight; s.FadeRate = 0f; }
        else s.FadeRate = 1f / fadeLength;
        return true;
    }

    /// <summary>Plays a clip from its start after what plays on its layer ends, or at once.</summary>
    public ClipState? PlayQueued(string name, QueueMode queue = QueueMode.CompleteOthers, PlayMode mode = PlayMode.StopSameLayer)
    {
        var s = Find(name);
        if (s == null) return null;
        if (queue == QueueMode.PlayNow || !LayerBusy(s.layer))
        {
            s.enabled = false;
            Play(name, mode);
        }
        else _queue.Add((s, mode));
        return s;
    }

    /// <summary>Stops every clip and clears the queue.</summary>
    public void Stop()
    {
        for (int i = 0; i < _clips.Count; i++) StopClip(_clips[i]);
        _queue.Clear();
    }

    public void Stop(string name)
    {
        var s = this[name];
        if (s != null) StopClip(s);
    }

    public bool IsPlaying(string name)
    {
        var s = this[name];
        return s != null && s.enabled;
    }

    private ClipState? Find(string name)
    {
        var s = this[name];
        if (s != null) return s;
        _missingLogged ??= new HashSet<string>(StringComparer.Ordinal);
        if (_missingLogged.Add(name)) World.Log.Error($"Clip animation on '{Object.Name}': no clip \"{name}\" to play.");
        return null;
    }

    private void StopOthers(ClipState s, PlayMode mode)
    {
        for (int i = 0; i < _clips.Count; i++)
        {
            var o = _clips[i];
            if (o != s && (mode == PlayMode.StopAll || o.layer == s.layer)) StopClip(o);
        }
    }

    private static void StopClip(ClipState s)
    {
        s.enabled = false;
        s.time = 0f;
        s.weight = 0f;
        s.FadeRate = 0f;
        s.StopWhenFaded = false;
    }

    private bool LayerBusy(int layer)
    {
        for (int i = 0; i < _clips.Count; i++)
            if (_clips[i].enabled && _clips[i].layer == layer) return true;
        return false;
    }

    private WrapMode WrapOf(ClipState s)
    {
        var w = s.wrapMode != WrapMode.Default ? s.wrapMode : wrapMode;
        return w == WrapMode.Default ? WrapMode.Once : w;
    }

    // ---- stepping ----

    internal void Tick(float dt)
    {
        if (dt <= 0f) return;
        for (int i = 0; i < _clips.Count; i++)
        {
            var s = _clips[i];
            if (!s.enabled) continue;
            if (s.FadeRate > 0f)
            {
                s.weight = MathX.MoveTowards(s.weight, s.TargetWeight, s.FadeRate * dt);
                if (s.weight == s.TargetWeight)
                {
                    s.FadeRate = 0f;
                    if (s.StopWhenFaded && s.weight <= 0f) { StopClip(s); continue; }
                }
            }
            float before = s.time;
            s.time += dt * s.speed;
            if (s.Events.Count > 0) FireEvents(s, before, s.time);
            if (!s.enabled) continue; // an event stopped it
            var wrap = WrapOf(s);
            if (wrap == WrapMode.Once && (s.time >= s.length || s.time < 0f)) StopClip(s);
            else if (wrap == WrapMode.ClampForever) s.time = Math.Clamp(s.time, 0f, s.length);
        }
        for (int i = 0; i < _queue.Count; i++)
        {
            var (s, mode) = _queue[i];
            if (LayerBusy(s.layer)) continue;
            _queue.RemoveAt(i);
            Play(s.name, mode);
            i--;
        }
    }

    // Events fire for every point passed in (before, now], loops included; playing backwards fires none.
    private void FireEvents(ClipState s, float before, float now)
    {
        if (now <= before) return;
        float len = s.length;
        bool looping = WrapOf(s) is WrapMode.Loop or WrapMode.PingPong;
        for (int i = 0; i < s.Events.Count; i++)
        {
            float at = s.Events[i].Time;
            int passes;
            if (looping)
            {
                // Count how many times before < at + k·len <= now holds.
                passes = (int)MathF.Floor((now - at) / len) - (int)MathF.Floor((before - at) / len);
            }
            else passes = before < at && at <= now ? 1 : 0;
            for (int k = 0; k < passes; k++) Object.SendMessage(s.Events[i].Operation);
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the effective weight of every playing clip that moves
    /// <paramref name="bone"/> (every clip when null): layers from the highest down each take their share of what
    /// the layers above left, and weights within a layer that add up past 1 are scaled down to 1. Returns the count.
    /// </summary>
    public int GetBlendWeights(SceneObject? bone, List<ClipWeight> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        float remaining = 1f;
        int layer = int.MaxValue;
        while (remaining > 0f)
        {
            int next = int.MinValue;
            bool found = false;
            for (int i = 0; i < _clips.Count; i++)
            {
                var s = _clips[i];
                if (!Counts(s, bone) || s.layer >= layer) continue;
                if (!found || s.layer > next) next = s.layer;
                found = true;
            }
            if (!found) break;
            layer = next;
            float sum = 0f;
            for (int i = 0; i < _clips.Count; i++)
                if (_clips[i].layer == layer && Counts(_clips[i], bone)) sum += _clips[i].weight;
            if (sum <= 0f) continue;
            float scale = remaining * (sum > 1f ? 1f / sum : 1f);
            for (int i = 0; i < _clips.Count; i++)
            {
                var s = _clips[i];
                if (s.layer != layer || !Counts(s, bone)) continue;
                results.Add(new ClipWeight(s.name, s.weight * scale, s.time, ClipWeight.Phase(s.time, s.length, WrapOf(s))));
            }
            remaining *= 1f - MathF.Min(1f, sum);
        }
        return results.Count;
    }

    private static bool Counts(ClipState s, SceneObject? bone) => s.enabled && s.weight > 0f && (bone == null || s.Affects(bone));

    // ---- lifecycle ----

    protected override void OnEnabled()
    {
        World.GetSystem<AnimationSystem>().Add(this);
        if (playAutomatically) Play();
    }

    protected override void OnDisabled()
    {
        World.GetSystem<AnimationSystem>().Remove(this);
        Stop();
    }

    protected override void OnCopied()
    {
        var clips = _clips;
        _clips = new List<ClipState>(clips.Count);
        _queue = new List<(ClipState, PlayMode)>();
        _missingLogged = null;
        SystemSlot = -1;
        foreach (var c in clips)
        {
            var s = AddClip(c.name, c.length, c.wrapMode);
            s.speed = c.speed;
            s.layer = c.layer;
            foreach (var m in c.Mixing) s.Mixing.Add(m);
        }
    }
}
