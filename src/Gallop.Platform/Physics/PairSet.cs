namespace Gallop.Platform;

/// <summary>
/// Collider pairs in contact, keyed by their ids. Each step marks the pairs it still sees; the caller then ends
/// the unmarked ones. Pair records are pooled, so steady contact allocates nothing.
/// </summary>
internal sealed class PairSet
{
    internal sealed class Pair
    {
        public long Key;
        public Collider A = null!, B = null!;
        public int Stamp;
    }

    private readonly Dictionary<long, Pair> _map = new(64);
    private readonly List<Pair> _list = new(64);
    private readonly Stack<Pair> _pool = new(64);

    public PairSet()
    {
        for (int i = 0; i < 64; i++) _pool.Push(new Pair());
    }

    public int Count => _list.Count;
    public Pair this[int i] => _list[i];

    public static long KeyOf(Collider a, Collider b)
    {
        int x = a.Id, y = b.Id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public bool SeenAt(long key, int stamp) => _map.TryGetValue(key, out var p) && p.Stamp == stamp;

    /// <summary>Marks the pair as seen at <paramref name="stamp"/>; true when it was not in contact before.</summary>
    public bool Mark(long key, Collider a, Collider b, int stamp)
    {
        if (_map.TryGetValue(key, out var p))
        {
            p.Stamp = stamp;
            return false;
        }
        p = _pool.Count > 0 ? _pool.Pop() : new Pair();
        p.Key = key;
        p.A = a;
        p.B = b;
        p.Stamp = stamp;
        _map.Add(key, p);
        _list.Add(p);
        return true;
    }

    /// <summary>Removes by swapping the last pair in, so a loop running backwards may remove as it goes.</summary>
    public void RemoveAt(int i)
    {
        var p = _list[i];
        int last = _list.Count - 1;
        _list[i] = _list[last];
        _list.RemoveAt(last);
        _map.Remove(p.Key);
        p.A = p.B = null!;
        _pool.Push(p);
    }

    public void RemoveAllWith(Collider c)
    {
        for (int i = _list.Count - 1; i >= 0; i--)
            if (_list[i].A == c || _list[i].B == c) RemoveAt(i);
    }

    public void Clear()
    {
        for (int i = _list.Count - 1; i >= 0; i--) RemoveAt(i);
    }
}
