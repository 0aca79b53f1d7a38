using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// Moves dynamic bodies one physics step: gravity, then the body's solid colliders are pushed out of the solids
/// they overlap, the approaching part of the velocity is taken out (with a little bounce for hard hits) and
/// friction slows sliding. A kinematic or capsule obstacle counts with its own motion, so a body it runs into
/// is shoved along. No rotation: a knocked bar falls and slides flat.
/// </summary>
internal sealed class BodySolver(PhysicsWorld w)
{
    private const int Iterations = 4;
    private const float Restitution = 0.2f;
    private const float BounceSpeed = 1f;
    private const float Friction = 0.5f;

    private readonly List<int> _candidates = new(256);

    public void Step(float dt)
    {
        var bodies = w.Bodies;
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            if (body.isKinematic || body.ProxyIds.Count == 0) continue;
            if (body.useGravity) body.velocity += w.Gravity * dt;
            body.ImpactVelocity = body.velocity;
            var delta = body.velocity * dt;
            if (delta != Vector3.Zero) MoveBody(body, delta);
            for (int iter = 0; iter < Iterations; iter++)
                if (!Resolve(body, dt)) break;
            for (int i = 0; i < body.ProxyIds.Count; i++) w.UpdateBounds(body.ProxyIds[i]);
        }
    }

    private void MoveBody(RigidBody body, Vector3 delta)
    {
        body.Transform.Position += delta;
        for (int i = 0; i < body.ProxyIds.Count; i++) w.Translate(body.ProxyIds[i], delta);
    }

    private bool Resolve(RigidBody body, float dt)
    {
        bool pushed = false;
        var proxies = w.Proxies;
        for (int k = 0; k < body.ProxyIds.Count; k++)
        {
            int id = body.ProxyIds[k];
            if (proxies[id].Collider!.isTrigger) continue;
            _candidates.Clear();
            w.Broad.Query(proxies[id].Shape.Bounds, _candidates);
            for (int i = 0; i < _candidates.Count; i++)
            {
                int oid = _candidates[i];
                if (oid == id) continue;
                ref var o = ref proxies[oid];
                if (o.Collider == null || o.Collider.isTrigger) continue;
                ref var p = ref proxies[id];
                if (PhysicsWorld.SameAssembly(p, o) || w.IsIgnored(p.Collider!, o.Collider)) continue;
                float s = ShapeMath.Separation(p.Shape, o.Shape, out var n, out _);
                if (s >= 0f) continue;

                float share = 1f;
                if (o.Owner is RigidBody { isKinematic: false } other)
                    share = other.mass / MathF.Max(body.mass + other.mass, 1e-6f);
                MoveBody(body, n * (-s * share));
                Bounce(body, n, PhysicsWorld.VelocityOf(o, dt));
                pushed = true;
            }
        }
        return pushed;
    }

    private static void Bounce(RigidBody body, Vector3 n, Vector3 otherVelocity)
    {
        var rel = body.velocity - otherVelocity;
        float vn = Vector3.Dot(rel, n);
        if (vn >= 0f) return;
        float e = -vn > BounceSpeed ? Restitution : 0f;
        float dvn = -vn * (1f + e);
        body.velocity += n * dvn;
        rel = body.velocity - otherVelocity;
        var tangent = rel - n * Vector3.Dot(rel, n);
        float tl = tangent.Length();
        if (tl > 1e-6f) body.velocity -= tangent / tl * MathF.Min(tl, Friction * dvn);
    }
}
