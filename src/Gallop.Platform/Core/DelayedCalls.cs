/*
 * Holds pending calls in a list, counts each down by the time passed to Tick and runs those that
 * come due. Schedule turns the name into a delegate through the world's NamedCalls; Cancel only
 * marks entries inactive. Entries leave the list in the sweep that ends Tick, so a running
 * operation can schedule or cancel without shifting the loop's indexes.
 */
namespace Gallop.Platform;

/// <summary>Delayed and repeating calls of a component's operation by name, on game time.</summary>
public sealed class DelayedCalls
{
    /// <summary>
    /// Time left at or below this counts as due, so a rounding remainder from repeated subtraction
    /// does not push a call to the next tick.
    /// </summary>
    private const double Epsilon = 1e-5;

    private sealed class Entry
    {
        public Component Owner = null!;
        public string Name = "";
        public Action<Component> Call = null!;
        public double Remaining;
        public float Period;
        public bool Active;
    }

    private readonly World _world;
    private readonly List<Entry> _entries = new();
    private readonly Stack<Entry> _pool = new();
    private bool _hasDead;

    internal DelayedCalls(World world) { _world = world; }

    internal void Schedule(Component owner, string name, float delay, float period)
    {
        var call = _world.NamedCalls.Resolve(owner.GetType(), name);
        if (call == null)
        {
            _world.Log.Error($"{owner.GetType().Name} has no operation '{name}' to call later.");
            return;
        }
        var e = _pool.Count > 0 ? _pool.Pop() : new Entry();
        e.Owner = owner; e.Name = name; e.Call = call; e.Remaining = delay; e.Period = period; e.Active = true;
        _entries.Add(e);
    }

    internal void Cancel(Component owner, string? name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Active && e.Owner == owner && (name == null || e.Name == name)) { e.Active = false; _hasDead = true; }
        }
    }

    internal bool IsScheduled(Component owner, string name)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Active && e.Owner == owner && e.Name == name) return true;
        }
        return false;
    }

    internal void Tick(float dt, bool gameClockStopped)
    {
        if (gameClockStopped) return;
        // The count is taken before any call runs, so an entry scheduled by one of them is first
        // counted down on the next tick.
        int count = _entries.Count;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            if (!e.Active) continue;
            if (!e.Owner.IsAlive) { e.Active = false; _hasDead = true; continue; }
            e.Remaining -= dt;
            if (e.Remaining > Epsilon) continue;
            // Adding the period keeps the overshoot: 0.02 left, a 0.05 tick and a 0.1 period give
            // -0.03, then 0.07. An entry runs at most once per tick. Its state is settled before
            // the call, so an operation that cancels itself stays cancelled.
            if (e.Period > 0f) e.Remaining += e.Period;
            else { e.Active = false; _hasDead = true; }
            _world.NamedCalls.Run(e.Owner, e.Call, e.Name);
        }
        if (_hasDead)
        {
            int w = 0;
            for (int r = 0; r < _entries.Count; r++)
            {
                var e = _entries[r];
                // Survivors slide down in order. Dead entries drop their references before
                // pooling, so the pool does not keep a component reachable.
                if (e.Active) _entries[w++] = e;
                else { e.Owner = null!; e.Call = null!; _pool.Push(e); }
            }
            _entries.RemoveRange(w, _entries.Count - w);
            _hasDead = false;
        }
    }
}
