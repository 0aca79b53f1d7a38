using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>
/// The race screen's stamina and speed gauges, eased toward the riding controller's stamina and speed limit.
/// Each gauge only moves while its value is in its working range, so it rests where it was outside it.
/// </summary>
public sealed class StaminaAndSpeedController : Component
{
    public UiImage? StaminaBar;
    public UiImage? SpeedBar;

    private float Stamina;
    private float MaxStamina;
    private float Speed;
    private float MaxSpeed;

    /// <summary>Last values shown (for the screen's readouts and tests).</summary>
    public float ShownStamina => Stamina;
    public float ShownMaxStamina => MaxStamina;
    public float ShownSpeed => Speed;
    public float ShownMaxSpeed => MaxSpeed;

    protected override void OnFrame()
    {
        var r = MountControllerC.ins;
        if (r == null || !r.IsAlive) return;
        // Eased at the physics step rate, a fixed setting, so the gauges move alike at any frame rate's step count.
        float t = Time.FixedDeltaTime * 2.5f;

        if (r.Stamina < r.MaxStamina)
        {
            MaxStamina = r.MaxStamina;
            Stamina = r.Stamina;
            if (StaminaBar != null && MaxStamina != 0f) StaminaBar.fillAmount = MathX.Lerp(StaminaBar.fillAmount, Stamina / MaxStamina, t);
        }

        var motor = r.Motor;
        if (motor == null) return;
        float limit = motor.maxForwardSpeed;
        if (limit >= r.runSpeed && limit <= r.MaxRunSpeed)
        {
            MaxSpeed = r.MaxRunSpeed;
            Speed = limit;
            if (SpeedBar != null && MaxSpeed != 0f) SpeedBar.fillAmount = MathX.Lerp(SpeedBar.fillAmount, Speed / MaxSpeed, t);
        }
    }
}
