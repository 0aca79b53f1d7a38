using System.Numerics;

namespace Gallop.Platform;

/// <summary>What a ray walk through the grid asks of its caller, one proxy at a time.</summary>
internal interface IRayVisitor
{
    /// <summary>Tests one proxy; returns the nearest hit distance found so far (infinity for none).</summary>
    float Visit(int id);
}

/// <summary>
/// A uniform grid of proxy bounds, hashed by cell. A proxy spanning too many cells (ground, long rails) goes on a
/// short list that every query checks. Emptied cells are pooled, so steady motion allocates nothing.
/// </summary>
internal sealed class BroadPhase
{
    private const int MaxCellsPerProxy = 64;
    private const int MaxCellsPerQuery = 4096;
    private const int CoordLimit = 1 << 20;

    private readonly float _inv;
    private readonly float _cellSize;
    private readonly Dictionary<long, List<int>> _cells = new();
    private readonly List<int> _large = new();
    private readonly Stack<List<int>> _spareCells = new();
    /// <summary>How many live cells hash to each slot: a zero lets a query pass an empty cell without a lookup.</summary>
    private readonly int[] _slotCells = new int[1 << SlotBits];
    private const int SlotBits = 14;
    private Aabb[] _boxes = new Aabb[256];
    private CellRange[] _ranges = new CellRange[256];
    private int[] _stamps = new int[256];
    private bool[] _present = new bool[256];
    private int _highWater;
    private int _stamp;
    private Aabb _occupied = new(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));

    private struct CellRange
    {
        public int X0, Y0, Z0, X1, Y1, Z1;
        public bool Large;
        public readonly bool SameAs(in CellRange o) =>
            Large == o.Large && X0 == o.X0 && Y0 == o.Y0 && Z0 == o.Z0 && X1 == o.X1 && Y1 == o.Y1 && Z1 == o.Z1;
    }

    public BroadPhase(float cellSize = 4f)
    {
        _cellSize = cellSize;
        _inv = 1f / cellSize;
        // Room for movers to wander onto fresh ground before anything is allocated mid-race.
        for (int i = 0; i < 256; i++) _spareCells.Push(new List<int>(8)); // room for a collider and a few movers: a cell taken from here never grows
    }

    public Aabb BoundsOf(int id) => _boxes[id];

    public void Insert(int id, in Aabb box)
    {
        Grow(id + 1);
        _present[id] = true;
        if (id >= _highWater) _highWater = id + 1;
        _boxes[id] = box;
        _ranges[id] = RangeOf(box);
        Link(id, _ranges[id], headroom: true);
    }

    public void Update(int id, in Aabb box)
    {
        _boxes[id] = box;
        var range = RangeOf(box);
        if (range.SameAs(_ranges[id])) return;
        Unlink(id, _ranges[id]);
        _ranges[id] = range;
        Link(id, range);
    }

    public void Remove(int id)
    {
        if (id >= _highWater || !_present[id]) return;
        Unlink(id, _ranges[id]);
        _present[id] = false;
    }

    /// <summary>Adds every proxy whose bounds overlap <paramref name="box"/> to <paramref name="results"/>, once each.</summary>
    public void Query(in Aabb box, List<int> results)
    {
        int stamp = NextStamp();
        for (int i = 0; i < _large.Count; i++) Take(_large[i], box, stamp, results);
        var r = RangeOf(box, forQuery: true);
        long cells = (long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);
        if (cells > MaxCellsPerQuery)
        {
            for (int id = 0; id < _highWater; id++)
                if (_present[id]) Take(id, box, stamp, results);
            return;
        }
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (_slotCells[Slot(key)] == 0 || !_cells.TryGetValue(key, out var list)) continue;
                    for (int i = 0; i < list.Count; i++) Take(list[i], box, stamp, results);
                }
    }

    private void Take(int id, in Aabb box, int stamp, List<int> results)
    {
        if (_stamps[id] == stamp) return;
        _stamps[id] = stamp;
        if (_boxes[id].Overlaps(box)) results.Add(id);
    }

    /// <summary>
    /// Walks the cells a ray crosses, nearest first, visiting each proxy once, and stops once the visitor's best hit
    /// lies before the cell being left. <paramref name="dir"/> is a unit vector.
    /// </summary>
    public void Raycast<TVisitor>(Vector3 origin, Vector3 dir, float maxDistance, ref TVisitor visitor) where TVisitor : struct, IRayVisitor
    {
        int stamp = NextStamp();
        float best = float.PositiveInfinity;
        for (int i = 0; i < _large.Count; i++)
        {
            int id = _large[i];
            _stamps[id] = stamp;
            best = visitor.Visit(id);
        }
        if (!ClipToOccupied(origin, dir, maxDistance, out float t0, out float t1)) return;

        var p = origin + dir * t0;
        int x = Cell(p.X), y = Cell(p.Y), z = Cell(p.Z);
        int sx = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0, sy = dir.Y > 0 ? 1 : dir.Y < 0 ? -1 : 0, sz = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
        float nx = Next(origin.X, dir.X, x, sx), ny = Next(origin.Y, dir.Y, y, sy), nz = Next(origin.Z, dir.Z, z, sz);
        float dx = sx != 0 ? _cellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float dy = sy != 0 ? _cellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float dz = sz != 0 ? _cellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
        for (int guard = 0; guard < 1 << 16; guard++)
        {
            long key = Key(x, y, z);
            if (_slotCells[Slot(key)] != 0 && _cells.TryGetValue(key, out var list))
            {
                for (int i = 0; i < list.Count; i++)
                {
                    int id = list[i];
                    if (_stamps[id] == stamp) continue;
                    _stamps[id] = stamp;
                    best = visitor.Visit(id);
                }
            }
            float exit = MathF.Min(nx, MathF.Min(ny, nz));
            if (best <= exit || exit > t1) return;
            if (nx <= ny && nx <= nz) { x += sx; nx += dx; }
            else if (ny <= nz) { y += sy; ny += dy; }
            else { z += sz; nz += dz; }
        }
    }

    private float Next(float o, float d, int cell, int step)
    {
        if (step == 0) return float.PositiveInfinity;
        float boundary = (cell + (step > 0 ? 1 : 0)) * _cellSize;
        return (boundary - o) / d;
    }

    private bool ClipToOccupied(Vector3 o, Vector3 d, float maxDistance, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = maxDistance;
        var b = _occupied;
        for (int i = 0; i < 3; i++)
        {
            float oi = ShapeMath.Get(o, i), di = ShapeMath.Get(d, i), lo = ShapeMath.Get(b.Min, i), hi = ShapeMath.Get(b.Max, i);
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, c = (hi - oi) / di;
            if (a > c) (a, c) = (c, a);
            if (a > t0) t0 = a;
            if (c < t1) t1 = c;
            if (t0 > t1) return false;
        }
        return true;
    }

    private int NextStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }
        return _stamp;
    }

    /// <summary>With <paramref name="headroom"/> (new colliders, mostly static ones at build time) cells keep room
    /// for a few movers, so passing through them later allocates nothing.</summary>
    private void Link(int id, in CellRange r, bool headroom = false)
    {
        if (r.Large) { _large.Add(id); return; }
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list))
                    {
                        list = _spareCells.Count > 0 ? _spareCells.Pop() : new List<int>(8);
                        _cells.Add(key, list);
                        _slotCells[Slot(key)]++;
                        _occupied = _occupied.Union(new Aabb(new Vector3(x, y, z) * _cellSize, new Vector3(x + 1, y + 1, z + 1) * _cellSize));
                    }
                    list.Add(id);
                    if (headroom && list.Capacity < list.Count + 4) list.Capacity = list.Count + 4;
                }
    }

    private void Unlink(int id, in CellRange r)
    {
        if (r.Large) { _large.Remove(id); return; }
        for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
                for (int z = r.Z0; z <= r.Z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!_cells.TryGetValue(key, out var list)) continue;
                    list.Remove(id);
                    if (list.Count > 0) continue;
                    // Empty cells go back to a pool, so movers crossing new ground reuse them instead of allocating.
                    _cells.Remove(key);
                    _slotCells[Slot(key)]--;
                    _spareCells.Push(list);
                }
    }

    private CellRange RangeOf(in Aabb b, bool forQuery = false)
    {
        var r = new CellRange
        {
            X0 = Cell(b.Min.X),
            Y0 = Cell(b.Min.Y),
            Z0 = Cell(b.Min.Z),
            X1 = Cell(b.Max.X),
            Y1 = Cell(b.Max.Y),
            Z1 = Cell(b.Max.Z),
        };
        if (!forQuery)
        {
            long n = (long)(r.X1 - r.X0 + 1) * (r.Y1 - r.Y0 + 1) * (r.Z1 - r.Z0 + 1);
            r.Large = n > MaxCellsPerProxy;
        }
        return r;
    }

    private int Cell(float v)
    {
        float c = MathF.Floor(v * _inv);
        if (!(c > -CoordLimit)) return -CoordLimit; // also catches NaN
        if (c > CoordLimit) return CoordLimit;
        return (int)c;
    }

    private static int Slot(long key) => (int)((ulong)(key * unchecked((long)0x9E3779B97F4A7C15)) >> (64 - SlotBits));

    private static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    private void Grow(int n)
    {
        if (n <= _boxes.Length) return;
        int size = Math.Max(n, _boxes.Length * 2);
        Array.Resize(ref _boxes, size);
        Array.Resize(ref _ranges, size);
        Array.Resize(ref _stamps, size);
        Array.Resize(ref _present, size);
    }
}
