/*
 * Runs a graph of named states for one component and tells rigs which clips to pose, with what
 * weight. Authoring calls build the graph first: states must exist before transitions can name
 * them. AnimationSystem then calls Tick, which enters the default state on first use, advances the
 * clocks, runs state behaviours and, when no cross-fade is running, fires at most one transition.
 * Play and CrossFade change state through the same helpers as Tick, so the current state, the
 * incoming state and their clocks stay in step. OnCopied rebuilds the whole graph through the
 * authoring calls.
 */
namespace Gallop.Platform;

/// <summary>
/// A parameter-driven state machine on one (base) layer. States are authored in code with a clip length, speed
/// and loop flag; transitions test bool, float, int and trigger parameters and are evaluated once per frame after
/// the frame's sequences, so a parameter set during a frame acts in that frame. It advances on game time and
/// stands still at time scale 0. Procedural rigs pose from <see cref="GetCurrentClips"/> and
/// <see cref="GetNextClips"/> (clip, weight and phase).
/// </summary>
public sealed class AnimationController : Component
{
    /// <summary>
    /// A parameter's value lives in the field that matches Type; a trigger shares Bool with plain
    /// bools. The other fields keep their defaults, so reading a parameter as the wrong type yields
    /// 0 or false.
    /// </summary>
    private sealed class Parameter
    {
        public AnimatorParameterType Type;
        public float Float;
        public int Int;
        public bool Bool;
        /// <summary>
        /// Limits the type mismatch error to one per parameter, so a wrong setter called each frame
        /// does not flood the log.
        /// </summary>
        public bool MismatchLogged;
    }

    private List<AnimatorState> _states = new();
    private Dictionary<string, AnimatorState> _stateByName = new(StringComparer.Ordinal);
    private List<AnimatorTransition> _anyState = new();
    private Dictionary<string, Parameter> _params = new(StringComparer.Ordinal);
    private AnimatorState? _default;
    /// <summary>
    /// _next is non-null exactly while a cross-fade runs, and _current is then still the outgoing
    /// state. _current stays null until the controller is first ticked, played or cross-faded.
    /// </summary>
    private AnimatorState? _current, _next;
    /// <summary>
    /// Clocks in seconds. _time and _nextTime are not wrapped at the clip's end, so they count past
    /// loops. _nextTime and the two fade fields mean something only while _next is set; ending a
    /// fade leaves their old values behind.
    /// </summary>
    private float _time, _nextTime, _fadeElapsed, _fadeDuration;
    private bool _entered;
    /// <summary>
    /// Index of this controller in AnimationSystem's list, or -1 when it is not registered. The
    /// system rewrites it when a removal moves the last controller into a freed slot.
    /// </summary>
    internal int SystemSlot = -1;

    /// <summary>Multiplies every state's speed.</summary>
    public float speed = 1f;

    /// <summary>Advance on real time (menus that animate while the game is paused).</summary>
    public bool UseUnscaledTime;

    public const int BaseLayer = 0;
    public int layerCount => 1;

    public IReadOnlyList<AnimatorState> States => _states;

    // ---- authoring ----

    /// <summary>Adds a state; the first one added is the default state unless <see cref="DefaultState"/> says otherwise.</summary>
    public AnimatorState AddState(string name, float length = 1f, bool loop = true, float speed = 1f, string? clipName = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        // Written as a negated test so that NaN is rejected too. Normalised time divides by the
        // length, so it must be positive and finite.
        if (!(length > 0f) || float.IsInfinity(length))
            throw new ArgumentOutOfRangeException(nameof(length), length, $"State \"{name}\" needs a positive clip length.");
        if (_stateByName.ContainsKey(name)) throw new ArgumentException($"State \"{name}\" is already defined.", nameof(name));
        // The index is taken before the state is added, so it equals the state's position in the
        // list.
        var s = new AnimatorState(name, clipName ?? name, length, speed, loop, _states.Count);
        _states.Add(s);
        _stateByName.Add(name, s);
        _default ??= s;
        return s;
    }

    /// <summary>
    /// Loop and PingPong both become a looping state, and other wrap modes play once. The state
    /// takes the clip's name, so adding two clips of the same name throws.
    /// </summary>
    public AnimatorState AddState(string name, AnimationClip clip, float speed = 1f) =>
        AddState(name, clip.length, clip.wrapMode is WrapMode.Loop or WrapMode.PingPong, speed, clip.name);

    /// <summary>The state the controller starts in.</summary>
    public string? DefaultState
    {
        get => _default?.name;
        // Once a state has been entered, a new default does not move the controller; it decides
        // where a copy starts.
        set => _default = value == null ? null : Require(value);
    }

    public AnimatorTransition AddTransition(string from, string to, float duration = 0.1f, float? exitTime = null)
    {
        // A negative duration becomes 0, which switches without a fade. Both names must already be
        // states, or Require throws.
        var t = new AnimatorTransition(Require(from), Require(to), MathF.Max(0f, duration), exitTime);
        // The source state owns the transition, and the order of adding is the order of testing:
        // the first one that passes wins.
        t.From!.Transitions.Add(t);
        return t;
    }

    /// <summary>A transition from whatever state is current. Any-state transitions are tested before the current
    /// state's own, in the order they were added.</summary>
    public AnimatorTransition AddAnyStateTransition(string to, float duration = 0.1f)
    {
        var t = new AnimatorTransition(null, Require(to), MathF.Max(0f, duration), null);
        _anyState.Add(t);
        return t;
    }

    /// <summary>Declares a parameter with a starting value. Setting an undeclared parameter declares it too.</summary>
    public void AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        var p = new Parameter { Type = type };
        switch (type)
        {
            case AnimatorParameterType.Float: p.Float = defaultValue; break;
            // The cast drops the fraction, so a default of 2.9 becomes 2.
            case AnimatorParameterType.Int: p.Int = (int)defaultValue; break;
            default: p.Bool = defaultValue != 0f; break;
        }
        // Declaring a name again replaces the parameter, with its type, its value and its logged
        // flag.
        _params[name] = p;
    }

    public bool HasState(string name) => _stateByName.ContainsKey(name);
    public bool HasParameter(string name) => _params.ContainsKey(name);

    private AnimatorState Require(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _stateByName.TryGetValue(name, out var s)
            ? s
            : throw new ArgumentException($"No state named \"{name}\" on the animation controller of '{Object?.Name}'.", nameof(name));
    }

    // ---- parameters ----

    public void SetBool(string name, bool value)
    {
        var p = Param(name, AnimatorParameterType.Bool);
        if (p != null) p.Bool = value;
    }

    /// <summary>
    /// Also reports whether a trigger is set, as triggers are stored in Bool. An undeclared name
    /// reads as false and is not declared by asking.
    /// </summary>
    public bool GetBool(string name) => _params.TryGetValue(name, out var p) && p.Bool;

    public void SetFloat(string name, float value)
    {
        var p = Param(name, AnimatorParameterType.Float);
        if (p != null) p.Float = value;
    }

    public float GetFloat(string name) => _params.TryGetValue(name, out var p) ? p.Float : 0f;

    public void SetInteger(string name, int value)
    {
        var p = Param(name, AnimatorParameterType.Int);
        if (p != null) p.Int = value;
    }

    public int GetInteger(string name) => _params.TryGetValue(name, out var p) ? p.Int : 0;

    /// <summary>Sets a trigger; it stays set until a transition that tests it fires, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        var p = Param(name, AnimatorParameterType.Trigger);
        if (p != null) p.Bool = true;
    }

    public void ResetTrigger(string name)
    {
        var p = Param(name, AnimatorParameterType.Trigger);
        if (p != null) p.Bool = false;
    }

    /// <summary>
    /// Finds the parameter a setter will write, declaring it with the setter's type if it is new.
    /// Returns null on a type mismatch, and the setters then leave the value alone. Bool and
    /// Trigger count as different types here, so SetBool on a trigger is refused.
    /// </summary>
    private Parameter? Param(string name, AnimatorParameterType type)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_params.TryGetValue(name, out var p))
        {
            p = new Parameter { Type = type };
            _params.Add(name, p);
            return p;
        }
        if (p.Type == type) return p;
        if (!p.MismatchLogged)
        {
            p.MismatchLogged = true;
            World.Log.Error($"Animation controller on '{Object.Name}': parameter \"{name}\" is a {p.Type}, not a {type}; the change is ignored.");
        }
        return null;
    }

    // ---- state ----

    public AnimatorState? CurrentState => _current ?? _default;
    /// <summary>
    /// Before the first entry this names the default state; during a cross-fade it still names the
    /// outgoing one.
    /// </summary>
    public string CurrentStateName => CurrentState?.name ?? "";
    public bool IsInState(string name) => CurrentState?.name == name;
    public bool IsInTransition => _next != null;
    public AnimatorState? NextState => _next;

    /// <summary>Completed loops plus the fraction of the current one, of the current state.</summary>
    public float NormalizedTime => _current == null ? 0f : _time / _current.length;

    /// <summary>How far the running cross-fade has got, 0..1 (0 when none runs).</summary>
    public float TransitionProgress => _next == null ? 0f : _fadeDuration <= 0f ? 1f : Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f);

    /// <summary>Switches to a state at once, from <paramref name="normalizedTime"/>, ending any cross-fade.
    /// An unknown state is reported in the log and changes nothing.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!_stateByName.TryGetValue(stateName, out var s))
        {
            World.Log.Error($"Animation controller on '{Object.Name}': no state \"{stateName}\" to play.");
            return;
        }
        // Entering the default first marks the controller as entered. Otherwise the next Tick
        // would enter the default state and overwrite the one chosen here.
        EnterInitialIfNeeded();
        // Completing the running fade gives the outgoing state its exit and makes the incoming
        // state current, so that SwitchTo then exits it as well. Without this a state that was
        // entered would never hear its exit.
        if (_next != null) FinishTransitionTo(_next, _nextTime);
        // Turns the fraction into seconds: 0.25 of a 2 s clip starts at 0.5 s.
        SwitchTo(s, normalizedTime * s.length);
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(string stateName, float duration)
    {
        if (!_stateByName.TryGetValue(stateName, out var s))
        {
            World.Log.Error($"Animation controller on '{Object.Name}': no state \"{stateName}\" to cross-fade to.");
            return;
        }
        EnterInitialIfNeeded();
        // A new fade starts from the state that was fading in, at full weight, because only two
        // states can be blended at once.
        if (_next != null) FinishTransitionTo(_next, _nextTime);
        if (duration <= 0f) SwitchTo(s, 0f);
        else BeginTransition(s, duration);
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the clip of the current state, weighted by
    /// what is left of it during a cross-fade, and returns how many there are. Only the base layer exists.</summary>
    public int GetCurrentClips(int layer, List<ClipWeight> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var s = CurrentState;
        if (layer != BaseLayer || s == null) return 0;
        // The two clips' weights add up to 1: at 0.05 s into a 0.2 s fade, progress is 0.25, so
        // this clip gets 0.75 and the next one 0.25.
        float w = 1f - TransitionProgress;
        results.Add(new ClipWeight(s.clipName, w, _time, ClipWeight.Phase(_time, s.length, s.loop ? WrapMode.Loop : WrapMode.Once)));
        return 1;
    }

    /// <summary>The clip being faded in during a cross-fade (nothing otherwise).</summary>
    public int GetNextClips(int layer, List<ClipWeight> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (layer != BaseLayer || _next == null) return 0;
        results.Add(new ClipWeight(_next.clipName, TransitionProgress, _nextTime,
            ClipWeight.Phase(_nextTime, _next.length, _next.loop ? WrapMode.Loop : WrapMode.Once)));
        return 1;
    }

    // ---- stepping ----

    internal void Tick(float dt)
    {
        // With no time passing, behaviours are not updated and transitions are not tested;
        // parameters set meanwhile wait for the next tick that has time.
        if (dt <= 0f || _states.Count == 0) return;
        EnterInitialIfNeeded();
        var cur = _current!;
        float k = dt * speed;
        _time += k * cur.speed;
        if (_next != null)
        {
            _nextTime += k * _next.speed;
            // The fade runs on dt alone, while the clip clocks also take the controller's and the
            // state's speed. At speed 2 a 0.2 s fade still lasts 0.2 s.
            _fadeElapsed += dt;
            // The incoming state keeps the time it gathered during the fade, so its clip does not
            // jump when it becomes current.
            if (_fadeElapsed >= _fadeDuration) FinishTransitionTo(_next, _nextTime);
        }
        // Reads _current again because the fade may just have ended. In that case the new state is
        // updated and its transitions are tested in this same tick.
        UpdateBehaviours(_current!, NormalizedTime);
        // Transitions wait until the fade is over. This test comes after the behaviours have run,
        // so it also sees a cross-fade one of them has just started.
        if (_next != null)
        {
            UpdateBehaviours(_next, _nextTime / _next.length);
            return;
        }
        var t = FindTransition();
        if (t == null) return;
        // Triggers are cleared before the state changes, so one set again by an enter or exit
        // behaviour survives for the next test.
        ConsumeTriggers(t);
        if (t.Duration <= 0f) SwitchTo(t.To, 0f);
        else BeginTransition(t.To, t.Duration);
    }

    /// <summary>
    /// Returns the first transition that passes, or null. The self check covers any-state
    /// transitions; a state's own transition back to itself is tested like the others.
    /// </summary>
    private AnimatorTransition? FindTransition()
    {
        var cur = _current!;
        for (int i = 0; i < _anyState.Count; i++)
        {
            var t = _anyState[i];
            if (t.To == cur && !t.CanTransitionToSelf) continue;
            if (Passes(t)) return t;
        }
        var own = cur.Transitions;
        for (int i = 0; i < own.Count; i++)
            if (Passes(own[i])) return own[i];
        return null;
    }

    private bool Passes(AnimatorTransition t)
    {
        float? exit = t.ExitTime;
        // Decided at test time because When adds conditions after the transition has been created.
        if (exit == null && t.Conditions.Count == 0) exit = 1f;
        // Normalised time keeps growing across loops, so an exit time of 1.5 is reached halfway
        // through the second loop, and once reached it stays passed until the state changes or
        // restarts.
        if (exit != null && NormalizedTime < exit.Value) return false;
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
        {
            var c = conds[i];
            // An undeclared parameter fails the condition in any mode, IfNot included.
            if (!_params.TryGetValue(c.Parameter, out var p)) return false;
            // Values are compared as floats, with bools and triggers as 1 or 0. Equals and
            // NotEqual are exact, with no tolerance.
            float v = p.Type switch
            {
                AnimatorParameterType.Float => p.Float,
                AnimatorParameterType.Int => p.Int,
                _ => p.Bool ? 1f : 0f,
            };
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>
    /// Clears the triggers named in the fired transition's conditions; other triggers stay set for
    /// later ticks.
    /// </summary>
    private void ConsumeTriggers(AnimatorTransition t)
    {
        var conds = t.Conditions;
        for (int i = 0; i < conds.Count; i++)
            if (_params.TryGetValue(conds[i].Parameter, out var p) && p.Type == AnimatorParameterType.Trigger) p.Bool = false;
    }

    /// <summary>
    /// Entry is delayed until first use, so that states, behaviours and the default can be authored
    /// beforehand. Does nothing after the first entry or while there is no default.
    /// </summary>
    private void EnterInitialIfNeeded()
    {
        if (_entered || _default == null) return;
        _entered = true;
        _current = _default;
        _time = 0f;
        EnterBehaviours(_current);
    }

    /// <summary>
    /// Changes state without a fade. The fields are set before the callbacks, so behaviours already
    /// see the new state as current. Switching to the state already current restarts it, with an
    /// exit and then an enter.
    /// </summary>
    private void SwitchTo(AnimatorState s, float time)
    {
        var old = _current;
        _current = s;
        _time = time;
        _next = null;
        if (old != null) ExitBehaviours(old);
        EnterBehaviours(s);
    }

    /// <summary>
    /// The incoming state's behaviours hear their enter here, when the fade starts; the outgoing
    /// state hears its exit when the fade finishes.
    /// </summary>
    private void BeginTransition(AnimatorState s, float duration)
    {
        _next = s;
        _nextTime = 0f;
        _fadeElapsed = 0f;
        _fadeDuration = duration;
        EnterBehaviours(s);
    }

    /// <summary>
    /// Makes the incoming state current and exits the old one. It calls no enter, as
    /// BeginTransition has already done so.
    /// </summary>
    private void FinishTransitionTo(AnimatorState s, float time)
    {
        var old = _current;
        _current = s;
        _time = time;
        _next = null;
        if (old != null) ExitBehaviours(old);
    }

    private void EnterBehaviours(AnimatorState s)
    {
        var b = s.Behaviours;
        for (int i = 0; i < b.Count; i++)
        {
            // An exception from game code is logged and the loop goes on, so one failing behaviour
            // stops neither the others nor the state change.
            try { b[i].OnStateEnter(this, s); }
            catch (Exception e) { World.Log.Error($"{b[i].GetType().Name}.OnStateEnter on '{Object.Name}' failed: {e}"); }
        }
    }

    private void UpdateBehaviours(AnimatorState s, float normalizedTime)
    {
        var b = s.Behaviours;
        for (int i = 0; i < b.Count; i++)
        {
            try { b[i].OnStateUpdate(this, s, normalizedTime); }
            catch (Exception e) { World.Log.Error($"{b[i].GetType().Name}.OnStateUpdate on '{Object.Name}' failed: {e}"); }
        }
    }

    private void ExitBehaviours(AnimatorState s)
    {
        var b = s.Behaviours;
        for (int i = 0; i < b.Count; i++)
        {
            try { b[i].OnStateExit(this, s); }
            catch (Exception e) { World.Log.Error($"{b[i].GetType().Name}.OnStateExit on '{Object.Name}' failed: {e}"); }
        }
    }

    // ---- lifecycle ----

    protected override void OnEnabled() => World.GetSystem<AnimationSystem>().Add(this);
    /// <summary>
    /// Only stops the ticking: state, clocks and parameters are kept, no exit is sent, and enabling
    /// again carries on from the same point.
    /// </summary>
    protected override void OnDisabled() => World.GetSystem<AnimationSystem>().Remove(this);

    protected override void OnCopied()
    {
        // A copy gets its own graph and parameters, starting afresh in the default state.
        var states = _states;
        var anyState = _anyState;
        var defaultName = _default?.name;
        var pars = _params;
        // New collections are assigned instead of clearing the old ones, which are read below to
        // rebuild the graph.
        _states = new List<AnimatorState>();
        _stateByName = new Dictionary<string, AnimatorState>(StringComparer.Ordinal);
        _anyState = new List<AnimatorTransition>();
        _params = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        _default = _current = _next = null;
        _time = _nextTime = _fadeElapsed = _fadeDuration = 0f;
        _entered = false;
        // Add ignores a controller whose slot is 0 or more, so a slot carried over from the source
        // would keep the copy from being ticked.
        SystemSlot = -1;
        foreach (var s in states)
        {
            var c = AddState(s.name, s.length, s.loop, s.speed, s.clipName);
            foreach (var b in s.Behaviours) c.AddBehaviour(b.Clone());
        }
        // Runs after all states exist, since AddTransition looks up both ends. Going by name links
        // the copy's own states rather than the source's.
        foreach (var s in states)
            foreach (var t in s.Transitions) CopyTransition(t, AddTransition(s.name, t.To.name, t.Duration, t.ExitTime));
        foreach (var t in anyState) CopyTransition(t, AddAnyStateTransition(t.To.name, t.Duration));
        // AddState made the first state the default, so the source's choice is put back last.
        if (defaultName != null) DefaultState = defaultName;
        // Current values are copied, so a trigger that is set in the source is set in the copy
        // too.
        foreach (var (name, p) in pars)
            _params[name] = new Parameter { Type = p.Type, Float = p.Float, Int = p.Int, Bool = p.Bool };
    }

    /// <summary>
    /// Carries over what the authoring calls do not take. An any-state transition's exit time
    /// reaches the copy only through here. Conditions are immutable values, so the two lists are
    /// independent afterwards.
    /// </summary>
    private static void CopyTransition(AnimatorTransition from, AnimatorTransition to)
    {
        to.ExitTime = from.ExitTime;
        to.CanTransitionToSelf = from.CanTransitionToSelf;
        to.Conditions.AddRange(from.Conditions);
    }
}
