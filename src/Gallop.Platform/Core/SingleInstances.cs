namespace Gallop.Platform;

/// <summary>
/// The single instances of one world (a quest manager, a progress keeper, a service), one slot per type.
/// They live here and not in static fields, so two worlds never see each other's.
/// </summary>
public sealed class SingleInstances
{
    private object?[] _slots = new object?[16];

    public T? Get<T>() where T : class
    {
        int i = InstanceSlot<T>.Index;
        return i < _slots.Length ? (T?)_slots[i] : null;
    }

    public void Set<T>(T? value) where T : class
    {
        int i = InstanceSlot<T>.Index;
        if (i >= _slots.Length) Array.Resize(ref _slots, Math.Max(i + 1, _slots.Length * 2));
        _slots[i] = value;
    }

    /// <summary>Empties the slot only while it still holds <paramref name="value"/> (a later instance keeps its place).</summary>
    public void ClearIf<T>(T value) where T : class
    {
        int i = InstanceSlot<T>.Index;
        if (i < _slots.Length && ReferenceEquals(_slots[i], value)) _slots[i] = null;
    }

    /// <summary>The instance of T, made on first use (for plain state such as game-wide flags).</summary>
    public T GetOrCreate<T>() where T : class, new()
    {
        var found = Get<T>();
        if (found != null) return found;
        var made = new T();
        Set(made);
        return made;
    }

    private static class SlotCounter
    {
        private static int _next = -1;
        public static int Take() => Interlocked.Increment(ref _next);
    }

    private static class InstanceSlot<T>
    {
        public static readonly int Index = SlotCounter.Take();
    }
}
