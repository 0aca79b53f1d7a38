using System.Numerics;
using System.Runtime.InteropServices;

namespace Gallop.Platform;

/// <summary>One collider as the physics layer sees it.</summary>
internal struct Proxy
{
    public Collider? Collider;
    public Transform Transform;
    public int Version;
    /// <summary>The world's hierarchy version when <see cref="Root"/> and <see cref="Owner"/> were last worked out.</summary>
    public int Hierarchy;
    public bool ShapeDirty;
    public PhysShape Shape;
    /// <summary>The shape at the end of the last physics step: where a mover's sweep starts.</summary>
    public PhysShape Prev;
    /// <summary>The <see cref="RigidBody"/> or <see cref="MovementCapsule"/> this collider moves with, or null.</summary>
    public Component? Owner;
    public SceneObject Root;
}

/// <summary>
/// The physics layer of a world: colliders in a broad-phase grid, movement capsules, rigid bodies, ray casts and the
/// trigger and collision events. Get it with <c>world.GetSystem&lt;PhysicsWorld&gt;()</c>.
/// <para>Each physics step, after the every-physics-step calls: moved colliders are re-indexed, dynamic bodies fall
/// and are pushed out of what they hit, collision begins and trigger enter / stay / exit are found with swept
/// tests from each mover's pose at the previous step, and then all those events are sent. Capsule moves and
/// queries run at once, whenever they are called, against the poses the layer knows (a static collider moved
/// by a script is picked up at the next step).</para>
/// </summary>
public sealed class PhysicsWorld : WorldSystem, ITransformWatcher
{
    internal Proxy[] Proxies = new Proxy[256];
    private int _count;
    // Pickups leave and come back all race: room for their ids, so that allocates nothing.
    private readonly Stack<int> _free = new(256);
    internal readonly BroadPhase Broad = new();
    /// <summary>Proxies that belong to a body or capsule; rebuilt when ownership changes.</summary>
    internal readonly List<int> Movers = new();
    internal readonly List<RigidBody> Bodies = new();
    private readonly List<int> _dirtyShapes = new();
    /// <summary>Transforms of colliders that changed since the last step; static colliders are re-indexed only from here.</summary>
    private readonly List<Transform> _moved = new(64);
    // Racers pass through every bar, coin and boost they meet: room for all those pairs up front, so the set
    // does not grow (and allocate) the first time each is met mid-race.
    private readonly HashSet<long> _ignored = new(1024);
    private readonly List<int> _queryBuffer = new(256);
    private bool _ownersDirty, _listsDirty;
    /// <summary>Bumped whenever a collider that is not a mover is added, removed or re-indexed, or ownership changes.</summary>
    private int _staticVersion;
    private NearCache?[] _near = new NearCache?[256];
    /// <summary>Caches of colliders that went away; a collider switched off and on again mid-race takes one back.</summary>
    private readonly Stack<NearCache> _spareNear = new(256);
    /// <summary>How far past a mover's query box its cached static neighbours reach, so a few steps reuse them.</summary>
    private const float NearMargin = 2f;
    private int _stepStamp;
    private EventQueue _events = null!;
    private TriggerTracker _triggers = null!;
    private ContactTracker _contacts = null!;
    private BodySolver _bodies = null!;
    internal CapsuleMover Mover = null!;

    /// <summary>Acceleration of dynamic bodies that use gravity.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Surfaces closer than this count as touching for collision begin.</summary>
    public float ContactOffset { get; set; } = 0.01f;

    /// <summary>A mover that jumps farther than this in one physics step is treated as teleported: no sweep.</summary>
    public float MaxSweepDistance { get; set; } = 5f;

    internal int StepStamp => _stepStamp;
    internal float LastStepDt { get; private set; } = 0.02f;

    protected internal override void Initialize()
    {
        _events = new EventQueue(World.Log);
        _triggers = new TriggerTracker(this, _events);
        _contacts = new ContactTracker(this, _events);
        _bodies = new BodySolver(this);
        Mover = new CapsuleMover(this);
        for (int i = 0; i < 8; i++) _spareNear.Push(new NearCache());
    }

    // ---- registration ----

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        if (c is MovementCapsule) c.isTrigger = false;
        int id = _free.Count > 0 ? _free.Pop() : _count++;
        if (id >= Proxies.Length)
        {
            Array.Resize(ref Proxies, Proxies.Length * 2);
            // The movers' caches are indexed alike: grown here, as a collider comes, not in a later step's query.
            Array.Resize(ref _near, Proxies.Length);
        }
        ref var p = ref Proxies[id];
        p = default;
        p.Collider = c;
        p.Transform = c.Transform;
        p.Version = c.Transform.Version;
        p.Hierarchy = World.HierarchyVersion;
        p.Shape = c.ComputeShape();
        p.Prev = p.Shape;
        p.Root = c.Object.Root;
        p.Owner = ResolveOwner(c);
        c.ProxyId = id;
        c.Transform.Watcher = this;
        Broad.Insert(id, p.Shape.Bounds);
        _staticVersion++;
        if (p.Owner != null) _listsDirty = true;
        if (c is MovementCapsule) _ownersDirty = true;
    }

    internal void Unregister(Collider c)
    {
        int id = c.ProxyId;
        if (id < 0) return;
        // Overlaps end silently: a collider that goes away sends no exit.
        _triggers.Forget(c);
        _contacts.Forget(c);
        Broad.Remove(id);
        _staticVersion++;
        if (id < _near.Length && _near[id] is { } near)
        {
            _near[id] = null;
            _spareNear.Push(near);
        }
        if (Proxies[id].Owner != null) _listsDirty = true;
        if (c is MovementCapsule) _ownersDirty = true;
        Proxies[id] = default;
        c.ProxyId = -1;
        _free.Push(id);
    }

    internal void AddBody(RigidBody b)
    {
        if (b.BodyIndex >= 0) return;
        b.BodyIndex = Bodies.Count;
        Bodies.Add(b);
        _ownersDirty = true;
    }

    internal void RemoveBody(RigidBody b)
    {
        int i = b.BodyIndex;
        if (i < 0) return;
        int last = Bodies.Count - 1;
        Bodies[i] = Bodies[last];
        Bodies[i].BodyIndex = i;
        Bodies.RemoveAt(last);
        b.BodyIndex = -1;
        b.ProxyIds.Clear();
        _ownersDirty = true;
    }

    internal void MarkShapeDirty(Collider c)
    {
        ref var p = ref Proxies[c.ProxyId];
        if (p.ShapeDirty) return;
        p.ShapeDirty = true;
        _dirtyShapes.Add(c.ProxyId);
    }

    internal Component? OwnerOf(Collider c)
    {
        PrepareQueries();
        return c.Registered ? Proxies[c.ProxyId].Owner : null;
    }

    internal Aabb BoundsOf(Collider c) => Broad.BoundsOf(c.ProxyId);

    private static Component? ResolveOwner(Collider c)
    {
        if (c is MovementCapsule) return c;
        for (var o = c.Object; o != null; o = o.Parent)
        {
            var comps = o.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.BodyIndex >= 0) return rb;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is MovementCapsule mc && mc.Registered) return mc;
        }
        return null;
    }

    // ---- keeping poses current ----

    /// <summary>Makes pending shape edits and ownership changes count before a query or a move.</summary>
    internal void PrepareQueries()
    {
        if (_dirtyShapes.Count > 0)
        {
            for (int i = 0; i < _dirtyShapes.Count; i++)
            {
                int id = _dirtyShapes[i];
                if (Proxies[id].Collider != null && Proxies[id].ShapeDirty) Refresh(id);
            }
            _dirtyShapes.Clear();
        }
        if (_ownersDirty)
        {
            _ownersDirty = false;
            for (int id = 0; id < _count; id++)
            {
                ref var p = ref Proxies[id];
                if (p.Collider == null) continue;
                var owner = ResolveOwner(p.Collider);
                if (owner == p.Owner) continue;
                if (owner != null && p.Owner == null) p.Prev = p.Shape;
                p.Owner = owner;
            }
            _listsDirty = true;
        }
    }

    void ITransformWatcher.Moved(Transform t) => _moved.Add(t);

    internal void RefreshIfStale(int id)
    {
        ref var p = ref Proxies[id];
        if (p.Transform.Version != p.Version || p.ShapeDirty) Refresh(id);
    }

    private void Refresh(int id)
    {
        ref var p = ref Proxies[id];
        var c = p.Collider!;
        p.Version = p.Transform.Version;
        p.ShapeDirty = false;
        p.Shape = c.ComputeShape();
        Broad.Update(id, p.Shape.Bounds);
        if (p.Owner == null) _staticVersion++;
        // A moved transform may also mean a new parent; owners that come and go are handled in PrepareQueries.
        if (p.Hierarchy == World.HierarchyVersion) return;
        p.Hierarchy = World.HierarchyVersion;
        var root = c.Object.Root;
        var owner = ResolveOwner(c);
        p.Root = root;
        if (owner != p.Owner)
        {
            if (owner != null && p.Owner == null) p.Prev = p.Shape;
            p.Owner = owner;
            _listsDirty = true;
        }
    }

    /// <summary>After a body moved its own colliders by <paramref name="delta"/> (no rotation).</summary>
    internal void Translate(int id, Vector3 delta)
    {
        ref var p = ref Proxies[id];
        p.Shape.Translate(delta);
        p.Version = p.Transform.Version;
    }

    internal void UpdateBounds(int id) => Broad.Update(id, Proxies[id].Shape.Bounds);

    private void RebuildLists()
    {
        _listsDirty = false;
        _staticVersion++;
        Movers.Clear();
        for (int i = 0; i < Bodies.Count; i++) Bodies[i].ProxyIds.Clear();
        for (int id = 0; id < _count; id++)
        {
            ref var p = ref Proxies[id];
            if (p.Collider == null || p.Owner == null) continue;
            Movers.Add(id);
            if (p.Owner is RigidBody rb) rb.ProxyIds.Add(id);
        }
    }

    private sealed class NearCache
    {
        public Aabb Box;
        public int Version = -1;
        public readonly List<int> Statics = new(256);
    }

    /// <summary>
    /// Adds every proxy whose bounds overlap <paramref name="box"/> to <paramref name="results"/>, as a grid query
    /// would, for a box around mover <paramref name="selfId"/>. The colliders that are not movers are remembered
    /// per mover for a somewhat larger box and reused while the box stays inside it and none of them changed;
    /// movers are few and are checked each time.
    /// </summary>
    internal void QueryNear(int selfId, in Aabb box, List<int> results)
    {
        if (_listsDirty) RebuildLists();
        if (selfId >= _near.Length) Array.Resize(ref _near, Math.Max(selfId + 1, _near.Length * 2));
        var cache = _near[selfId] ??= _spareNear.Count > 0 ? _spareNear.Pop() : new NearCache();
        var statics = cache.Statics;
        if (cache.Version != _staticVersion || !cache.Box.Contains(box))
        {
            cache.Version = _staticVersion;
            cache.Box = box.Inflated(NearMargin);
            statics.Clear();
            Broad.Query(cache.Box, statics);
            int keep = 0;
            for (int i = 0; i < statics.Count; i++)
                if (Proxies[statics[i]].Owner == null) statics[keep++] = statics[i];
            statics.RemoveRange(keep, statics.Count - keep);
        }
        for (int i = 0; i < statics.Count; i++)
            if (Broad.BoundsOf(statics[i]).Overlaps(box)) results.Add(statics[i]);
        var movers = Movers;
        for (int i = 0; i < movers.Count; i++)
        {
            int id = movers[i];
            if (Proxies[id].Collider != null && Broad.BoundsOf(id).Overlaps(box)) results.Add(id);
        }
    }

    // ---- the step ----

    protected internal override void PhysicsPhase(float fixedDt)
    {
        if (fixedDt <= 0f) return;
        LastStepDt = fixedDt;
        if (++_stepStamp == int.MaxValue) _stepStamp = 1;
        PrepareQueries();
        // Movers change almost every step; any other collider is looked at only if its transform said it moved.
        for (int i = 0; i < Movers.Count; i++)
            if (Proxies[Movers[i]].Collider != null) RefreshIfStale(Movers[i]);
        for (int i = 0; i < _moved.Count; i++)
        {
            var t = _moved[i];
            t.WatchPending = false;
            var comps = t.Object.ComponentList;
            for (int k = 0; k < comps.Count; k++)
                if (comps[k] is Collider { Registered: true } c && c.Physics == this) RefreshIfStale(c.ProxyId);
        }
        _moved.Clear();
        _dirtyShapes.Clear();
        if (_listsDirty) RebuildLists();

        _bodies.Step(fixedDt);
        _contacts.Step(_stepStamp, fixedDt);
        _triggers.Step(_stepStamp);
        for (int i = 0; i < Movers.Count; i++)
        {
            ref var p = ref Proxies[Movers[i]];
            p.Prev = p.Shape;
        }
        _events.Dispatch();
    }

    // ---- pair rules ----

    /// <summary>Parts of one moving thing never meet: a body and its capsule parent, or two colliders of one body.</summary>
    internal static bool SameAssembly(in Proxy a, in Proxy b)
    {
        if (a.Owner != null && a.Owner == b.Owner) return true;
        if (a.Root != b.Root) return false;
        if (a.Owner != null && IsUnder(b.Collider!.Object, a.Owner.Object)) return true;
        if (b.Owner != null && IsUnder(a.Collider!.Object, b.Owner.Object)) return true;
        return false;
    }

    private static bool IsUnder(SceneObject o, SceneObject ancestor)
    {
        for (var x = o; x != null; x = x.Parent)
            if (x == ancestor) return true;
        return false;
    }

    internal bool IsIgnored(Collider a, Collider b) => _ignored.Count > 0 && _ignored.Contains(PairSet.KeyOf(a, b));

    /// <summary>Velocity of the thing a collider moves with over the last step (zero for static colliders).</summary>
    internal static Vector3 VelocityOf(in Proxy p, float dt, bool beforeContacts = false)
    {
        switch (p.Owner)
        {
            case RigidBody { isKinematic: false } rb: return beforeContacts ? rb.ImpactVelocity : rb.velocity;
            case MovementCapsule mc: return mc.velocity;
            case null: return Vector3.Zero;
            default: return dt > 0f ? (p.Shape.Center - p.Prev.Center) / dt : Vector3.Zero;
        }
    }

    // ---- public queries ----

    /// <summary>
    /// Switches collisions between two colliders off (or on again). Capsule moves, rigid bodies and collision
    /// begin honour it; ray casts and trigger volumes do not. The setting lasts while both colliders exist,
    /// across disabling and enabling.
    /// </summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        long key = PairSet.KeyOf(a, b);
        if (ignore) _ignored.Add(key);
        else _ignored.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => IsIgnored(a, b);

    /// <summary>The nearest collider the ray meets within <paramref name="maxDistance"/>. Rays starting inside a collider pass out of it unseen.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false)
    {
        hit = default;
        if (!Normalize(ray, maxDistance, out var dir)) return false;
        PrepareQueries();
        var v = new RayVisitor(this, ray.Origin, dir, maxDistance, layerMask, includeTriggers, null);
        Broad.Raycast(ray.Origin, dir, maxDistance, ref v);
        if (v.BestId < 0) return false;
        hit = new RaycastHit(Proxies[v.BestId].Collider!, ray.Origin + dir * v.Best, v.BestNormal, v.Best);
        return true;
    }

    /// <summary>Adds every collider the ray meets to <paramref name="results"/>, nearest first; returns how many were added.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, int layerMask = ~0, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!Normalize(ray, maxDistance, out var dir)) return 0;
        PrepareQueries();
        int start = results.Count;
        var v = new RayVisitor(this, ray.Origin, dir, maxDistance, layerMask, includeTriggers, results);
        Broad.Raycast(ray.Origin, dir, maxDistance, ref v);
        CollectionsMarshal.AsSpan(results)[start..].Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count - start;
    }

    /// <summary>Adds every collider overlapping the sphere to <paramref name="results"/>; returns how many were added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = ~0, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        PrepareQueries();
        var probe = PhysShape.Rounded(center, center, radius);
        _queryBuffer.Clear();
        Broad.Query(probe.Bounds, _queryBuffer);
        int added = 0;
        for (int i = 0; i < _queryBuffer.Count; i++)
        {
            int id = _queryBuffer[i];
            if (!Accepts(id, layerMask, includeTriggers)) continue;
            RefreshIfStale(id);
            if (ShapeMath.Separation(Proxies[id].Shape, probe, out _, out _) > 0f) continue;
            results.Add(Proxies[id].Collider!);
            added++;
        }
        return added;
    }

    internal bool Accepts(int id, int layerMask, bool includeTriggers)
    {
        var c = Proxies[id].Collider;
        if (c == null || (!includeTriggers && c.isTrigger)) return false;
        int layer = c.Object.Layer;
        return (uint)layer < 32 && (layerMask & (1 << layer)) != 0;
    }

    private static bool Normalize(Ray ray, float maxDistance, out Vector3 dir)
    {
        float len = ray.Direction.Length();
        dir = len > 1e-12f ? ray.Direction / len : default;
        return len > 1e-12f && maxDistance >= 0f && !float.IsNaN(maxDistance);
    }

    private struct RayVisitor(PhysicsWorld w, Vector3 origin, Vector3 dir, float maxDistance, int mask, bool triggers, List<RaycastHit>? all)
        : IRayVisitor
    {
        public int BestId = -1;
        public float Best = float.PositiveInfinity;
        public Vector3 BestNormal;

        public float Visit(int id)
        {
            if (!w.Accepts(id, mask, triggers)) return Best;
            w.RefreshIfStale(id);
            float limit = all == null ? MathF.Min(Best, maxDistance) : maxDistance;
            if (!RayMath.Cast(origin, dir, w.Proxies[id].Shape, limit, out float t, out var n)) return Best;
            if (all != null)
            {
                all.Add(new RaycastHit(w.Proxies[id].Collider!, origin + dir * t, n, t));
                return Best;
            }
            Best = t;
            BestId = id;
            BestNormal = n;
            return Best;
        }
    }
}
