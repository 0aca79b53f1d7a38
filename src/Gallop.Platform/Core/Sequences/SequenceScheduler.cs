/*
 * Steps IEnumerator routines and keeps each one's progress in a pooled State. Start runs a routine
 * at once up to its first wait; Tick then checks that wait once per call and hands the state back
 * to Advance when it is over. Ending a run only marks its state dead, so the running list keeps
 * its indexes while routines execute, and Compact recycles dead states at the end of Tick. Handles
 * carry a generation number so that an old one cannot reach a state that has since been reused.
 */
using System.Collections;

namespace Gallop.Platform;

/// <summary>Handle to a running timed sequence. Stopping a finished (recycled) one does nothing.</summary>
public readonly struct SequenceHandle
{
    internal readonly SequenceScheduler.State? State;
    internal readonly int Generation;

    internal SequenceHandle(SequenceScheduler.State state)
    {
        State = state;
        Generation = state.Generation;
    }

    /// <summary>
    /// The generation differs once the state is recycled; Active covers the time between a kill and
    /// the next compaction. A default handle has no state and reads as not running.
    /// </summary>
    public bool IsRunning => State != null && State.Generation == Generation && State.Active;
}

/// <summary>
/// Runs timed sequences once per frame after the every-frame calls. A sequence belongs to a component: it goes on
/// while that component is disabled and ends when the component or its object is destroyed.
/// </summary>
public sealed class SequenceScheduler
{
    /// <summary>
    /// Absorbs rounding left by repeated subtraction: with 0.000004 s remaining the wait ends now,
    /// not a frame later.
    /// </summary>
    private const double Epsilon = 1e-5;

    internal sealed class State
    {
        public int Generation;
        public bool Active;
        public Component Owner = null!;
        /// <summary>
        /// Nested routines, innermost on top; only the top one is stepped.
        /// </summary>
        public readonly Stack<IEnumerator> Stack = new(4);
        public WaitKind Kind;
        public double Remaining;
        public Func<bool>? Condition;
        public long StartedFrame;
    }

    internal enum WaitKind { Frame, GameSeconds, RealSeconds, Until, While }

    private readonly World _world;
    private readonly List<State> _running = new(64);
    private readonly Stack<State> _pool = new(64);
    private bool _hasDead;

    internal SequenceScheduler(World world)
    {
        _world = world;
        // Enough for the sequences a race runs at once (pickups, jumps, cues), so starting one mid-race allocates nothing.
        for (int i = 0; i < 32; i++) _pool.Push(new State());
    }

    /// <summary>
    /// Includes ended runs until Tick compacts the list.
    /// </summary>
    public int Count => _running.Count;

    internal SequenceHandle Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = _pool.Count > 0 ? _pool.Pop() : new State();
        // Must precede the creation of the handle, which copies the number. A new state goes from
        // 0 to 1 here, to 2 when compacted and to 3 on its next start, so the first handle stays
        // stale.
        s.Generation++;
        s.Active = true;
        s.Owner = owner;
        s.Stack.Clear();
        s.Stack.Push(routine);
        s.StartedFrame = _world.Time.FrameCount;
        var handle = new SequenceHandle(s);
        _running.Add(s);
        Advance(s);
        return handle;
    }

    internal void Stop(SequenceHandle handle)
    {
        if (handle.IsRunning) Kill(handle.State!);
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
            if (_running[i].Active && _running[i].Owner == owner) Kill(_running[i]);
    }

    internal void Tick(float dt, float unscaledDt, bool gameClockStopped)
    {
        // Taken once, so sequences that routines start during this loop are left for the next
        // tick.
        int count = _running.Count;
        long frame = _world.Time.FrameCount;
        for (int i = 0; i < count; i++)
        {
            var s = _running[i];
            if (!s.Active) continue;
            if (!s.Owner.IsAlive) { Kill(s); continue; }
            if (s.StartedFrame == frame) continue; // started this frame: already ran up to its first wait
            bool resume;
            switch (s.Kind)
            {
                case WaitKind.Frame: resume = true; break;
                case WaitKind.GameSeconds:
                    // The remaining time is left untouched, so the wait picks up where it was.
                    if (gameClockStopped) { resume = false; break; }
                    s.Remaining -= dt;
                    resume = s.Remaining <= Epsilon;
                    break;
                case WaitKind.RealSeconds:
                    s.Remaining -= unscaledDt;
                    resume = s.Remaining <= Epsilon;
                    break;
                case WaitKind.Until: resume = SafeCondition(s, true); break;
                default: resume = SafeCondition(s, false); break;
            }
            if (resume) Advance(s);
        }
        if (_hasDead) Compact();
    }

    /// <summary>
    /// True when the condition equals the wanted value. A condition that throws ends the sequence
    /// and gives false, so callers do not resume it.
    /// </summary>
    private bool SafeCondition(State s, bool until)
    {
        try { return s.Condition!() == until; }
        catch (Exception e)
        {
            _world.Log.Error($"Timed sequence of {s.Owner} failed in its wait condition: {e.Message}");
            Kill(s);
            return false;
        }
    }

    private void Advance(State s)
    {
        while (s.Active)
        {
            var top = s.Stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                _world.Log.Error($"Timed sequence of {s.Owner} failed: {e}");
                Kill(s);
                return;
            }
            // Kill has emptied the stack by now, so going on to Pop would throw.
            if (!s.Active) return; // stopped from inside
            if (!more)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { Kill(s); return; }
                continue; // the parent goes on in the same frame
            }
            switch (top.Current)
            {
                case null: s.Kind = WaitKind.Frame; return;
                // Time overshot by the previous wait is not carried over: 0.3 s at 0.2 s per tick
                // ends on the second tick, and the next wait starts in full.
                case WaitSeconds w: s.Kind = WaitKind.GameSeconds; s.Remaining = w.Duration; return;
                case WaitRealSeconds r: s.Kind = WaitKind.RealSeconds; s.Remaining = r.Duration; return;
                case WaitUntil u:
                    s.Kind = WaitKind.Until; s.Condition = u.Condition;
                    // A condition that already holds costs no frame.
                    if (SafeCondition(s, true)) continue;
                    return;
                case WaitWhile ww:
                    s.Kind = WaitKind.While; s.Condition = ww.Condition;
                    if (SafeCondition(s, false)) continue;
                    return;
                case IEnumerator nested: s.Stack.Push(nested); continue;
                case SequenceHandle h:
                    // Waiting for a finished sequence goes straight on.
                    if (!h.IsRunning) continue;
                    s.Kind = WaitKind.Until;
                    s.Condition = WaitFor(h);
                    return;
                default:
                    _world.Log.Error($"Timed sequence of {s.Owner} yielded an unknown value of type {top.Current.GetType().Name}; it was stopped.");
                    Kill(s);
                    return;
            }
        }
    }

    private static Func<bool> WaitFor(SequenceHandle h) => () => !h.IsRunning;

    private void Kill(State s)
    {
        if (!s.Active) return;
        s.Active = false;
        s.Stack.Clear();
        s.Condition = null;
        _hasDead = true;
    }

    /// <summary>
    /// Moves live states down in order: live, dead, live becomes two entries, with w ending at 2
    /// and the tail cut off.
    /// </summary>
    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var s = _running[r];
            if (s.Active) { _running[w++] = s; }
            else { s.Owner = null!; s.Generation++; _pool.Push(s); }
        }
        _running.RemoveRange(w, _running.Count - w);
        _hasDead = false;
    }
}
