using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Presentation;

/// <summary>Leans the horse and jockey into a turn, as far as the rider is turning, easing in and out.</summary>
public sealed class MountLean : Component
{
    public MountControllerC? mount;
    /// <summary>Roll at full turn, in degrees.</summary>
    public float angle = 10f;
    public float rate = 6f;
    private float _roll;

    /// <summary>The roll shown now, in degrees (positive leans right).</summary>
    public float Roll => _roll;

    protected override void OnFrame()
    {
        if (mount == null) return;
        float want = mount.Turn * angle;
        float next = _roll + (want - _roll) * MathX.Clamp01(rate * Time.DeltaTime);
        if (MathF.Abs(next - _roll) < 1e-4f && MathF.Abs(want - next) < 1e-3f) return;
        _roll = next;
        // Leaning right is a negative roll about the forward axis.
        Transform.LocalRotation = MathX.Euler(0f, 0f, -_roll);
    }
}
