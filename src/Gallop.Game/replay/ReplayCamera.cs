using System.Numerics;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Replay;

/// <summary>
/// The replay screen's own camera, in the replayed race's world but untagged, so the race never takes it for its
/// main camera: beside the rider like a trackside camera (<see cref="Side"/>) or high behind it (<see cref="High"/>).
/// Drawn over the race's cameras (a high depth); switched off for the race's own view.
/// </summary>
public sealed class ReplayCamera : Component
{
    public const int Side = 1, High = 2;

    public int mode = Side;
    /// <summary>How quickly the camera catches up with where it should be (per second).</summary>
    public float follow = 3.5f;

    private bool _placed;

    protected override void OnEnabled() => _placed = false;

    protected override void OnLateFrame()
    {
        var mount = World.Instances.Get<MountControllerC>();
        if (mount == null || !mount.IsAlive) return;
        var t = mount.Transform;
        var p = t.Position;
        var f = t.Forward;
        f.Y = 0f;
        f = f.LengthSquared() > 1e-6f ? Vector3.Normalize(f) : Vector3.UnitZ;
        var right = new Vector3(f.Z, 0f, -f.X);
        Vector3 want, look;
        if (mode == High)
        {
            want = p - f * 13f + new Vector3(0, 15f, 0);
            look = p + f * 8f + new Vector3(0, 1f, 0);
        }
        else
        {
            want = p + right * 6.5f + f * 3f + new Vector3(0, 1.9f, 0);
            look = p + new Vector3(0, 1.3f, 0);
        }
        float k = _placed ? 1f - MathF.Exp(-follow * Time.UnscaledDeltaTime) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, want, k);
        Transform.LookAt(look);
    }
}
