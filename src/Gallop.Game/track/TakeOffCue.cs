using System.Numerics;
using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Track;

/// <summary>
/// Lights the take-off strip in front of a fence while a jump started now would carry the mount over the bars
/// cleanly: far enough out that the body rises above the top bar in time, near enough that it is still in the
/// air when it reaches them. The window moves out as the mount speeds up, so the strip teaches the timing.
/// </summary>
public sealed class TakeOffCue : Component
{
    /// <summary>Closer than this (metres from the bars) the rising body clips the top bar.</summary>
    public float nearest = 3f;
    /// <summary>Seconds of the flight kept in hand at the far end, so the mount is still well up at the bars.</summary>
    public float flightMargin = 0.12f;
    /// <summary>Width of the gap between the wings; a mount outside it jumps nothing.</summary>
    public float clearWidth = 12f;
    /// <summary>The strip on the dirt, and its two colours.</summary>
    public MeshRenderer? strip;
    public Vector4 idleColor = new(0.86f, 0.74f, 0.58f, 1f);
    public Vector4 readyColor = new(0.32f, 0.82f, 0.36f, 1f);

    private BoxCollider? _volume;

    /// <summary>A jump pressed this frame would clear the bars cleanly.</summary>
    public bool Ready { get; private set; }

    /// <summary>Metres from the mount to the bars along the fence's direction (negative once past them).</summary>
    public float Distance { get; private set; } = float.PositiveInfinity;

    protected override void OnStarted()
    {
        _volume = GetComponent<BoxCollider>();
    }

    /// <summary>The take-off window at a speed: from <paramref name="nearest"/> out to where the flight still spans the bars.</summary>
    public static float FarEdge(float speed, float flightTime, float margin) => speed * MathF.Max(0f, flightTime - margin);

    public static float FlightTime(MovementMotor m) => m.gravity > 0f ? 2f * MathF.Sqrt(2f * m.gravity * m.jumpHeight) / m.gravity : 0f;

    protected override void OnFrame()
    {
        bool ready = false;
        var rider = MountControllerC.ins;
        if (rider != null && rider.StartRace && rider.Motor is { } motor && (_volume == null || _volume.Enabled))
        {
            var local = Transform.InverseTransformPoint(rider.Transform.Position);
            Distance = -local.Z;
            var v = Vector3.Transform(motor.velocity, Quaternion.Inverse(Transform.Rotation));
            float speed = v.Z;
            if (motor.grounded && !rider.inAir && speed > 1f && MathF.Abs(local.X) <= clearWidth * 0.5f)
                ready = Distance >= nearest && Distance <= FarEdge(speed, FlightTime(motor), flightMargin);
        }
        if (ready == Ready) return;
        Ready = ready;
        if (strip != null) strip.color = ready ? readyColor : idleColor;
    }
}
