/*
 * Sweeps each solid collider of a body from its previous to its current pose against the current
 * shapes of its neighbours. Touching pairs get the step's stamp in the pair set, and only a newly
 * marked pair queues a CollisionBegin event. Pairs without the current stamp are then dropped, so
 * a later touch reports again; this relies on successive steps passing different stamps.
 */
namespace Gallop.Platform;

/// <summary>
/// Finds solid colliders of rigid bodies that start touching another solid collider, once per start of contact.
/// A contact lasts while the surfaces stay within the contact offset (plus a capsule's skin); it ends silently.
/// </summary>
internal sealed class ContactTracker(PhysicsWorld w, EventQueue events)
{
    private readonly PairSet _pairs = new();
    private readonly List<int> _candidates = new(256);

    public void Forget(Collider c) => _pairs.RemoveAllWith(c);

    public void Step(int stamp, float dt)
    {
        var proxies = w.Proxies;
        var bodies = w.Bodies;
        float offset = w.ContactOffset;
        for (int b = 0; b < bodies.Count; b++)
        {
            var ids = bodies[b].ProxyIds;
            for (int k = 0; k < ids.Count; k++)
            {
                int id = ids[k];
                if (proxies[id].Collider!.isTrigger) continue;
                var sweptBounds = proxies[id].Prev.Bounds.Union(proxies[id].Shape.Bounds).Inflated(offset + 0.1f);
                _candidates.Clear();
                w.QueryNear(id, sweptBounds, _candidates);
                for (int i = 0; i < _candidates.Count; i++)
                {
                    int oid = _candidates[i];
                    if (oid == id) continue;
                    ref var p = ref proxies[id];
                    ref var o = ref proxies[oid];
                    if (o.Collider == null || o.Collider.isTrigger) continue;
                    if (PhysicsWorld.SameAssembly(p, o) || w.IsIgnored(p.Collider!, o.Collider)) continue;
                    long key = PairSet.KeyOf(p.Collider!, o.Collider);
                    // Two touching bodies meet this pair from both sides; the second visit stops
                    // here.
                    if (_pairs.SeenAt(key, stamp)) continue;
                    // CapsuleMover halts a skin width short of surfaces, so the skin widens the
                    // reach: offset 0.01 and skin 0.08 give 0.09.
                    float margin = offset + (o.Collider is MovementCapsule mc ? MathF.Max(mc.skinWidth, 0f) : 0f);
                    if (!SweptOverlap.Test(p.Prev, p.Shape, o.Shape, margin, w.MaxSweepDistance, out var n, out var point)) continue;
                    if (!_pairs.Mark(key, p.Collider!, o.Collider, stamp)) continue;
                    var rel = PhysicsWorld.VelocityOf(p, dt, beforeContacts: true) - PhysicsWorld.VelocityOf(o, dt, beforeContacts: true);
                    events.Add(PhysicsEventKind.CollisionBegin, p.Collider!, p.Owner?.Object, o.Collider, o.Owner?.Object, point, n, rel);
                }
            }
        }
        // Runs backwards so that a removal cannot make the loop skip an unchecked pair.
        for (int i = _pairs.Count - 1; i >= 0; i--)
            if (_pairs[i].Stamp != stamp) _pairs.RemoveAt(i);
    }
}
