using System.Numerics;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Cameras;

/// <summary>
/// The race camera during the countdown: high behind the stalls, looking down over their back bars at the horse
/// and jockey and on to the doors, so the doors are seen to open. At the start signal it watches the horse break
/// out of its stall, then glides down to its place behind the rider, where the follow rig takes over without a jump.
/// </summary>
public sealed class GateCamera : Component
{
    public FollowCamera? follow;
    public MountControllerC? mount;
    /// <summary>The starting stalls; the glide waits until they are taken away, or the horse is well clear of them.</summary>
    public SceneObject? gates;
    public float clear = 16f;
    /// <summary>Where the camera waits, in the mount's own frame (x right, y up, z ahead).</summary>
    public Vector3 offset = new(0f, 5.2f, -8.5f);
    /// <summary>The point it looks at, in the mount's own frame.</summary>
    public Vector3 lookAt = new(0f, 1.2f, 3.5f);
    /// <summary>Seconds (real time) of the glide to the follow pose.</summary>
    public float swing = 1.4f;
    /// <summary>How far above the straight line the glide arcs, in metres.</summary>
    public float lift = 1.2f;
    /// <summary>Metres the horse runs out of its stall, watched from where the camera waited, before the glide.</summary>
    public float leave = 9f;

    private bool _holding, _done, _released;
    private float _t;
    private Vector3 _start, _waitPos, _waitLocal;

    /// <summary>The camera is being held at the gates or is gliding down (the follow rig is off meanwhile).</summary>
    public bool Active => _holding && !_done;

    protected override void OnLateFrame()
    {
        if (_done || follow == null || mount == null || !mount.IsAlive) return;
        var frame = Frame(mount.Transform);
        var at = mount.Transform.Position;
        if (!mount.StartRace)
        {
            // The countdown has begun once the mission manager switches the follow rig on.
            if (follow.Enabled)
            {
                follow.Enabled = false;
                _holding = true;
            }
            if (_holding) Place(at + Vector3.Transform(offset, frame), at + Vector3.Transform(lookAt, frame));
            return;
        }
        if (!_holding)
        {
            _done = true;
            return;
        }
        if (!_released)
        {
            // Out of the stalls first, watched from where the camera waited: gliding now would cross the stalls' roof.
            _released = true;
            _start = at;
            _waitPos = Transform.Position;
        }
        float run = Vector3.Distance(at, _start);
        bool stallsGone = gates == null || !gates.ActiveInHierarchy;
        if (_t == 0f && (run < leave || (!stallsGone && run < clear)))
        {
            Transform.Position = _waitPos;
            Transform.LookAt(at + new Vector3(0f, 1.4f, 0f));
            _waitLocal = Vector3.Transform(_waitPos - at, Quaternion.Inverse(frame));
            return;
        }
        if (_t == 0f) _waitLocal = Vector3.Transform(_waitPos - at, Quaternion.Inverse(frame));
        _t += Time.UnscaledDeltaTime;
        float k = MathX.Clamp01(_t / MathF.Max(swing, 1e-3f));
        float e = k * k * (3f - 2f * k);
        // In the mount's frame, so the glide keeps up with the horse as it breaks from the stalls, and arcing up
        // so it passes well over the stalls' roof instead of through it.
        var behind = new Vector3(0f, follow.height, -follow.distance);
        var local = Vector3.Lerp(_waitLocal, behind, e) + new Vector3(0f, lift * MathF.Sin(MathF.PI * e), 0f);
        var look = Vector3.Lerp(new Vector3(0f, 1.4f, 0f), new Vector3(0f, follow.lookAtHeight, 0f), e);
        Place(at + Vector3.Transform(local, frame), at + Vector3.Transform(look, frame));
        if (k < 1f) return;
        _done = true;
        follow.snapOnEnable = false;
        follow.Enabled = true;
    }

    private void Place(Vector3 position, Vector3 target)
    {
        Transform.Position = position;
        Transform.LookAt(target);
    }

    private static Quaternion Frame(Transform t)
    {
        var f = t.Forward;
        f.Y = 0f;
        return f.LengthSquared() > 1e-6f ? MathX.LookRotation(Vector3.Normalize(f)) : Quaternion.Identity;
    }
}
