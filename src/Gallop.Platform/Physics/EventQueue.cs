using System.Numerics;

namespace Gallop.Platform;

internal enum PhysicsEventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionBegin }

/// <summary>
/// Trigger and collision events of one physics step, sent after the whole step is resolved so a callback may move,
/// disable or destroy anything. An event whose collider stopped taking part before its turn is dropped.
/// Each side hears about the other: the components on a collider's object, and on its body's or capsule's object
/// when that is a different object.
/// </summary>
internal sealed class EventQueue(Log log)
{
    private struct Pending
    {
        public PhysicsEventKind Kind;
        public Collider A, B;
        public SceneObject? AOwner, BOwner;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    private Pending[] _items = new Pending[64];
    private int _count;

    public void Add(PhysicsEventKind kind, Collider a, SceneObject? aOwner, Collider b, SceneObject? bOwner,
        Vector3 point = default, Vector3 normal = default, Vector3 relativeVelocity = default)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        _items[_count++] = new Pending
        {
            Kind = kind,
            A = a,
            B = b,
            AOwner = aOwner,
            BOwner = bOwner,
            Point = point,
            Normal = normal,
            RelativeVelocity = relativeVelocity,
        };
    }

    public void Dispatch()
    {
        for (int i = 0; i < _count; i++)
        {
            var e = _items[i];
            if (!e.A.Registered || !e.B.Registered) continue;
            var toA = new Collision(e.B, e.A, e.Point, e.Normal, e.RelativeVelocity);
            var toB = new Collision(e.A, e.B, e.Point, -e.Normal, -e.RelativeVelocity);
            SendBoth(e.Kind, e.A, e.AOwner, e.B, toA);
            SendBoth(e.Kind, e.B, e.BOwner, e.A, toB);
        }
        Array.Clear(_items, 0, _count);
        _count = 0;
    }

    private void SendBoth(PhysicsEventKind kind, Collider self, SceneObject? owner, Collider other, in Collision c)
    {
        var obj = self.Object;
        Send(obj, kind, other, c);
        if (owner != null && owner != obj && owner.IsAlive) Send(owner, kind, other, c);
    }

    private void Send(SceneObject obj, PhysicsEventKind kind, Collider other, in Collision collision)
    {
        var flag = kind switch
        {
            PhysicsEventKind.TriggerEnter => ComponentCalls.TriggerEnter,
            PhysicsEventKind.TriggerStay => ComponentCalls.TriggerStay,
            PhysicsEventKind.TriggerExit => ComponentCalls.TriggerExit,
            _ => ComponentCalls.CollisionBegin,
        };
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Live || (c.Calls & flag) == 0) continue;
            try
            {
                switch (kind)
                {
                    case PhysicsEventKind.TriggerEnter: c.RunTriggerEnter(other); break;
                    case PhysicsEventKind.TriggerStay: c.RunTriggerStay(other); break;
                    case PhysicsEventKind.TriggerExit: c.RunTriggerExit(other); break;
                    default: c.RunCollisionBegin(collision); break;
                }
            }
            catch (Exception ex)
            {
                log.Error($"{c.GetType().Name}.On{kind} on '{obj.Name}' failed: {ex}");
            }
        }
    }
}
