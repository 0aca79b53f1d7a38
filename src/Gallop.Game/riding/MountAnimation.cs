/*
 * Each frame the controller's current state and the ground speed together pick the gait given to
 * the horse rig. Author builds the state graph whose names the frame step matches as strings, so a
 * state renamed in one must be renamed in the other.
 */
using Gallop.Platform;

namespace Gallop.Game.Riding;

/// <summary>Poses a horse rig from its animation controller's state and the speed its motor makes.</summary>
public sealed class MountAnimation : Component
{
    public AnimationController? animator;
    public HorseRig? rig;
    public MovementMotor? motor;
    /// <summary>For racers without a motor (opponents), the speed they run at.</summary>
    public Func<float>? speedSource;

    protected override void OnFrame()
    {
        if (animator == null || rig == null) return;
        // Only X and Z count, so rising or falling in a jump does not read as running; with
        // neither motor nor source the speed is 0.
        float speed = motor != null ? new System.Numerics.Vector2(motor.velocity.X, motor.velocity.Z).Length() : speedSource?.Invoke() ?? 0f;
        rig.speed = speed;
        bool airborne = motor != null && !motor.grounded;
        // The state decides how speed is read: at 3, "Idle" gives Walk but "Run" or "Faster" gives
        // Trot.
        rig.state = animator.CurrentStateName switch
        {
            "Jump" => HorseGait.Jump,
            "End" => speed > 1f ? HorseGait.Trot : HorseGait.Stop,
            "Idle" => speed > 4f ? HorseGait.Gallop : speed > 0.5f ? HorseGait.Walk : HorseGait.Idle,
            _ => speed < 0.5f ? HorseGait.Idle : speed < 4f ? HorseGait.Trot : HorseGait.Gallop,
        };
        // Covers a motor jump while the controller is in another state; leaving the ground without
        // jumping keeps the gait.
        if (airborne && rig.state != HorseGait.Jump && motor!.jumping) rig.state = HorseGait.Jump;
    }

    /// <summary>The states and parameters a racing mount's controller offers.</summary>
    public static void Author(AnimationController a)
    {
        a.AddParameter("Faster", AnimatorParameterType.Bool);
        a.AddParameter("run", AnimatorParameterType.Bool);
        a.AddParameter("Jump", AnimatorParameterType.Bool);
        a.AddParameter("End", AnimatorParameterType.Trigger);
        a.AddState("Idle", 1f);
        a.AddState("Run", 0.6f);
        a.AddState("Faster", 0.5f);
        a.AddState("Jump", 0.9f, loop: false);
        a.AddState("End", 1f);
        a.DefaultState = "Idle";
        a.AddTransition("Idle", "Run", 0.2f).When("run");
        a.AddTransition("Idle", "Faster", 0.2f).When("Faster");
        a.AddTransition("Run", "Idle", 0.3f).WhenNot("run");
        a.AddTransition("Run", "Faster", 0.2f).When("Faster");
        a.AddTransition("Faster", "Run", 0.3f).WhenNot("Faster");
        // No transition leads into "Jump": MountControllerC enters it with Play, and it leaves for
        // "Run" once played through.
        a.AddTransition("Jump", "Run", 0.15f, exitTime: 1f);
        a.AddAnyStateTransition("End", 0.3f).When("End");
    }
}
