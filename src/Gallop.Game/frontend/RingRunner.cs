using System.Numerics;
using Gallop.Platform;

namespace Gallop.Game.Frontend;

/// <summary>Gallops a horse round a circle in the menu's background.</summary>
public sealed class RingRunner : Component
{
    public Vector3 centre;
    public float radius = 16f;
    /// <summary>Metres per second; negative runs the other way round.</summary>
    public float speed = 9f;
    public float angle;
    public HorseRig? horse;

    protected override void OnStarted()
    {
        if (horse != null) { horse.state = HorseGait.Gallop; horse.speed = MathF.Abs(speed); }
        Place();
    }

    protected override void OnFrame()
    {
        angle += speed / radius * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        var p = centre + new Vector3(MathF.Sin(angle), 0, MathF.Cos(angle)) * radius;
        // Tangent of the circle in the running direction.
        var forward = new Vector3(MathF.Cos(angle), 0, -MathF.Sin(angle)) * MathF.Sign(speed == 0 ? 1 : speed);
        Transform.SetPositionAndRotation(p, MathX.LookRotation(forward));
    }
}
