namespace Gallop.Platform;

/// <summary>
/// The single instances of one world (a quest manager, a progress keeper, a service), one slot per type.
/// They live here and not in static fields, so two worlds never see each other's.
/// </summary>
public sealed class SingleInstances
{
    private readonly Dictionary<Type, object> _slots = new();

    public T? Get<T>() where T : class => _slots.TryGetValue(typeof(T), out var found) ? (T)found : null;

    public void Set<T>(T? value) where T : class
    {
        if (value == null) _slots.Remove(typeof(T));
        else _slots[typeof(T)] = value;
    }

    /// <summary>Empties the slot only while it still holds <paramref name="value"/> (a later instance keeps its place).</summary>
    public void ClearIf<T>(T value) where T : class
    {
        if (_slots.TryGetValue(typeof(T), out var held) && ReferenceEquals(held, value)) _slots.Remove(typeof(T));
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
}
