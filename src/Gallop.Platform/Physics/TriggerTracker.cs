namespace Gallop.Platform;

/// <summary>
/// Trigger enter / stay / exit between trigger volumes and the colliders that move (capsules, and colliders of
/// rigid bodies). Each step every mover is swept from its pose at the previous step to its current pose, so a
/// fast mover cannot skip a thin volume. Enter comes on the first step of an overlap, stay on each later one,
/// exit once on the first step without it.
/// </summary>
internal sealed class TriggerTracker(PhysicsWorld w, EventQueue events)
{
    private readonly PairSet _pairs = new();
    private readonly List<int> _candidates = new(256);

    public void Forget(Collider c) => _pairs.RemoveAllWith(c);

    public void Step(int stamp)
    {
        var proxies = w.Proxies;
        var movers = w.Movers;
        for (int m = 0; m < movers.Count; m++)
        {
            int id = movers[m];
            var sweptBounds = proxies[id].Prev.Bounds.Union(proxies[id].Shape.Bounds);
            _candidates.Clear();
            w.QueryNear(id, sweptBounds, _candidates);
            for (int i = 0; i < _candidates.Count; i++)
            {
                int oid = _candidates[i];
                if (oid == id) continue;
                ref var p = ref proxies[id];
                ref var o = ref proxies[oid];
                if (o.Collider == null) continue;
                bool otherIsTrigger = o.Collider.isTrigger;
                if (!otherIsTrigger && !p.Collider!.isTrigger) continue;
                if (PhysicsWorld.SameAssembly(p, o)) continue;
                long key = PairSet.KeyOf(p.Collider!, o.Collider);
                if (_pairs.SeenAt(key, stamp)) continue;
                if (!SweptOverlap.Test(p.Prev, p.Shape, o.Shape, 0f, w.MaxSweepDistance, out _, out _)) continue;
                // The trigger goes first, so an exit names the same sides as its enter.
                ref var trig = ref otherIsTrigger ? ref o : ref p;
                ref var mover = ref otherIsTrigger ? ref p : ref o;
                bool entered = _pairs.Mark(key, trig.Collider!, mover.Collider!, stamp);
                events.Add(entered ? PhysicsEventKind.TriggerEnter : PhysicsEventKind.TriggerStay,
                    trig.Collider!, trig.Owner?.Object, mover.Collider!, mover.Owner?.Object);
            }
        }
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            var pair = _pairs[i];
            if (pair.Stamp == stamp) continue;
            events.Add(PhysicsEventKind.TriggerExit, pair.A, OwnerObject(pair.A), pair.B, OwnerObject(pair.B));
            _pairs.RemoveAt(i);
        }
    }

    private SceneObject? OwnerObject(Collider c) => c.Registered ? w.Proxies[c.ProxyId].Owner?.Object : null;
}
