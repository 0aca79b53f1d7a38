using System.Numerics;

namespace Gallop.Platform;

/// <summary>
/// The sweep-and-slide of <see cref="MovementCapsule.Move"/>. A move runs in three legs: up by the step height
/// (only while grounded and walking), along the wanted direction with up to four slides, then down by the step
/// height plus any downward part of the move. Times of impact come from Newton steps on the gap, which is convex
/// along a straight sweep, so a step never passes the first contact.
/// </summary>
internal sealed class CapsuleMover(PhysicsWorld w)
{
    private const int MaxSlides = 4;
    private const float Tolerance = 1e-4f;

    private readonly List<int> _candidates = new(256);
    private CapsuleHit[] _hits = new CapsuleHit[8];
    private CapsuleHit[]? _spare = new CapsuleHit[8];
    private int _hitCount;

    // State of the move in progress.
    private PhysShape _shape;
    private Collider _self = null!;
    private float _skin, _cosSlope, _travelled;
    private Vector3 _moveDir;
    private CollisionFlags _flags;

    public CollisionFlags Move(MovementCapsule cap, Vector3 d, out Vector3 done)
    {
        w.PrepareQueries();
        int selfId = cap.ProxyId;
        w.RefreshIfStale(selfId);
        _self = cap;
        _shape = w.Proxies[selfId].Shape;
        _skin = MathF.Max(cap.skinWidth, 1e-3f);
        _cosSlope = MathF.Cos(Math.Clamp(cap.slopeLimit, 0f, 90f) * MathX.Deg2Rad);
        _travelled = 0f;
        _flags = CollisionFlags.None;
        _hitCount = 0;
        float len = d.Length();
        _moveDir = len > 1e-9f ? d / len : Vector3.Zero;
        float step = MathF.Max(cap.stepOffset, 0f);

        Gather(selfId, len + step + _skin + 0.05f);
        var start = _shape.Center;
        Depenetrate();

        var horizontal = new Vector3(d.X, 0f, d.Z);
        bool tryStep = cap.isGrounded && d.Y <= 0f && step > 0f && horizontal.LengthSquared() > 1e-12f;
        if (tryStep)
        {
            var shape = _shape;
            var flags = _flags;
            int hits = _hitCount;
            float travelled = _travelled;
            if (Legs(d, horizontal, step)) return Finish(cap, selfId, start, out done);
            // No walkable ground within reach after the step: walk as if there were no step.
            _shape = shape;
            _flags = flags;
            _hitCount = hits;
            _travelled = travelled;
        }
        Legs(d, horizontal, 0f);
        return Finish(cap, selfId, start, out done);
    }

    /// <summary>Runs the up, along and down legs; true when the move ends on walkable ground.</summary>
    private bool Legs(Vector3 d, Vector3 horizontal, float step)
    {
        float up = step > 0f ? Straight(Vector3.UnitY, step) : 0f;
        Slide(d.Y > 0f ? d : horizontal, down: false);
        float down = up + MathF.Max(0f, -d.Y);
        return down > 0f && Slide(new Vector3(0f, -down, 0f), down: true);
    }

    private CollisionFlags Finish(MovementCapsule cap, int selfId, Vector3 start, out Vector3 done)
    {
        done = _shape.Center - start;
        if (done.LengthSquared() > 0f)
        {
            cap.Transform.Position += done;
            w.RefreshIfStale(selfId);
        }
        return _flags;
    }

    /// <summary>Sends the contacts of the last move; a contact handler may move the capsule again.</summary>
    public void Report(MovementCapsule cap)
    {
        int n = _hitCount;
        if (n == 0) return;
        var hits = _hits;
        _hits = _spare ?? new CapsuleHit[Math.Max(8, hits.Length)];
        _spare = null;
        _hitCount = 0;
        var obj = cap.Object;
        var comps = obj.ComponentList;
        for (int h = 0; h < n; h++)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Live || (c.Calls & ComponentCalls.CapsuleContact) == 0) continue;
                try { c.RunCapsuleContact(hits[h]); }
                catch (Exception e) { cap.World.Log.Error($"{c.GetType().Name}.OnCapsuleContact on '{obj.Name}' failed: {e}"); }
            }
        }
        Array.Clear(hits, 0, n);
        _spare = hits;
    }

    private void Gather(int selfId, float reach)
    {
        _candidates.Clear();
        w.QueryNear(selfId, _shape.Bounds.Inflated(reach), _candidates);
        var proxies = w.Proxies;
        int keep = 0;
        for (int i = 0; i < _candidates.Count; i++)
        {
            int id = _candidates[i];
            if (id == selfId) continue;
            ref var p = ref proxies[id];
            if (p.Collider == null || p.Collider.isTrigger) continue;
            if (PhysicsWorld.SameAssembly(proxies[selfId], p) || w.IsIgnored(_self, p.Collider)) continue;
            w.RefreshIfStale(id);
            _candidates[keep++] = id;
        }
        _candidates.RemoveRange(keep, _candidates.Count - keep);
    }

    private void Depenetrate()
    {
        var proxies = w.Proxies;
        for (int round = 0; round < 4; round++)
        {
            bool pushed = false;
            for (int i = 0; i < _candidates.Count; i++)
            {
                ref var p = ref proxies[_candidates[i]];
                float s = ShapeMath.Separation(_shape, p.Shape, out var n, out var point);
                if (s >= -Tolerance) continue;
                _shape.Translate(n * (_skin - s));
                Record(p.Collider!, point, n);
                pushed = true;
            }
            if (!pushed) return;
        }
    }

    /// <summary>Moves straight along <paramref name="dir"/> up to <paramref name="dist"/>, stopping at the first contact; returns the distance made.</summary>
    private float Straight(Vector3 dir, float dist)
    {
        float t = dist;
        if (FirstHit(dir, dist, out float hitT, out _, out _, out _)) t = hitT;
        _shape.Translate(dir * t);
        return t;
    }

    /// <summary>Sweeps and slides; true when a downward slide came to rest on walkable ground.</summary>
    private bool Slide(Vector3 move, bool down)
    {
        var wanted = move;
        var prevPlane = Vector3.Zero;
        for (int pass = 0; pass < MaxSlides; pass++)
        {
            float len = move.Length();
            if (len < 1e-6f) return false;
            var dir = move / len;
            if (!FirstHit(dir, len, out float t, out var n, out var point, out var collider))
            {
                _shape.Translate(move);
                _travelled += len;
                return false;
            }
            _shape.Translate(dir * t);
            _travelled += t;
            Record(collider!, point, n);
            if (down && n.Y >= _cosSlope) return true; // standing on walkable ground

            var plane = n;
            if (!down && n.Y > 0.05f && n.Y < _cosSlope)
            {
                // Too steep to walk up: slide along it as if it were a wall.
                var flat = new Vector3(n.X, 0f, n.Z);
                if (flat.LengthSquared() > 1e-8f) plane = Vector3.Normalize(flat);
            }
            var rest = dir * (len - t);
            rest -= plane * Vector3.Dot(rest, plane);
            if (prevPlane != Vector3.Zero && Vector3.Dot(rest, prevPlane) < 0f)
            {
                // Into the previous surface again: follow the crease between the two.
                var crease = Vector3.Cross(prevPlane, plane);
                float cl = crease.Length();
                rest = cl > 1e-6f ? crease / cl * Vector3.Dot(rest, crease / cl) : Vector3.Zero;
            }
            if (Vector3.Dot(rest, wanted) <= 0f) return false;
            prevPlane = plane;
            move = rest;
        }
        return false;
    }

    private bool FirstHit(Vector3 dir, float len, out float bestT, out Vector3 bestN, out Vector3 bestPoint, out Collider? best)
    {
        bestT = float.PositiveInfinity;
        bestN = bestPoint = default;
        best = null;
        var proxies = w.Proxies;
        var sweptBox = _shape.Bounds.Swept(dir * len).Inflated(_skin);
        for (int i = 0; i < _candidates.Count; i++)
        {
            ref var p = ref proxies[_candidates[i]];
            if (!sweptBox.Overlaps(w.Broad.BoundsOf(_candidates[i]))) continue;
            if (!TimeOfImpact(p.Shape, dir, MathF.Min(len, bestT), out float t, out var n, out var point)) continue;
            if (t < bestT)
            {
                bestT = t;
                bestN = n;
                bestPoint = point;
                best = p.Collider;
            }
        }
        return best != null;
    }

    /// <summary>First distance along the sweep at which the gap to <paramref name="other"/> closes to the skin width.</summary>
    private bool TimeOfImpact(in PhysShape other, Vector3 dir, float len, out float t, out Vector3 n, out Vector3 point)
    {
        t = 0f;
        float s = ShapeMath.Separation(_shape, other, out n, out point);
        if (s - _skin <= Tolerance) return Vector3.Dot(dir, n) < -1e-4f;
        for (int iter = 0; iter < 32; iter++)
        {
            float slope = Vector3.Dot(dir, n);
            if (slope > -1e-6f) return false; // moving away, and by convexity it only grows from here
            t += (s - _skin) / -slope;
            if (t > len) return false;
            s = ShapeMath.Separation(_shape.Translated(dir * t), other, out n, out point);
            if (s - _skin <= Tolerance) return true;
        }
        return true;
    }

    private void Record(Collider c, Vector3 point, Vector3 n)
    {
        if (n.Y > 0.05f) _flags |= CollisionFlags.Below;
        else if (n.Y < -0.05f) _flags |= CollisionFlags.Above;
        else _flags |= CollisionFlags.Sides;
        for (int i = 0; i < _hitCount; i++)
            if (_hits[i].Collider == c) return;
        if (_hitCount == _hits.Length) Array.Resize(ref _hits, _hitCount * 2);
        _hits[_hitCount++] = new CapsuleHit(c, point, n, _moveDir, _travelled);
    }
}
