namespace Gallop.Platform;

/// <summary>
/// Components that take one per-frame call, looped by index. Removal leaves a hole that is squeezed out before the
/// next loop, so a callback may disable anything, itself included, without breaking the loop.
/// </summary>
internal sealed class CallList(Func<Component, int> getSlot, Action<Component, int> setSlot)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;

    public int Count => _count;

    public void Add(Component c)
    {
        if (getSlot(c) >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        setSlot(c, _count);
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int slot = getSlot(c);
        if (slot < 0) return;
        _items[slot] = null;
        setSlot(c, -1);
        _holes++;
    }

    /// <summary>Squeezes out holes; returns how many items to loop over.</summary>
    public int Prepare()
    {
        if (_holes == 0) return _count;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            if (w != r) { _items[w] = c; setSlot(c, w); }
            w++;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
        return _count;
    }

    public Component? this[int i] => _items[i];
}
