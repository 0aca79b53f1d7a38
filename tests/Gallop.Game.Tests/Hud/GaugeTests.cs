using Gallop.Game.Riding;
using Gallop.Platform;

namespace Gallop.Game.Tests.Hud;

/// <summary>The stamina and speed gauges against a riding controller that is not racing (so it leaves its values alone).</summary>
public class GaugeTests
{
    private sealed class Rig
    {
        public readonly World World = new();
        public MountControllerC Mount = null!;
        public MovementMotor Motor = null!;
        public UiImage Stamina = null!, Speed = null!;

        public Rig(float staminaFill = 1f, float speedFill = 0.6f)
        {
            World.Build(() =>
            {
                var m = World.CreateObject("Mount");
                Motor = m.AddComponent<MovementMotor>();
                Mount = m.AddComponent<MountControllerC>();
                var g = World.CreateObject("Gauges");
                Stamina = World.CreateObject("StaminaBar", g).AddComponent<UiImage>();
                Speed = World.CreateObject("SpeedBar", g).AddComponent<UiImage>();
                Stamina.fillAmount = staminaFill;
                Speed.fillAmount = speedFill;
                var c = g.AddComponent<StaminaAndSpeedController>();
                c.StaminaBar = Stamina;
                c.SpeedBar = Speed;
            });
            World.Step(1f / 60f);
            // The first frame ran with full stamina and the cruising limit: the stamina gauge did not move.
            Stamina.fillAmount = staminaFill;
            Speed.fillAmount = speedFill;
        }

        public void Step(int n = 1)
        {
            for (int i = 0; i < n; i++) World.Step(1f / 60f);
        }
    }

    // Each frame eases 5 % of the way (physics step 0.02 × 2.5), whatever the frame time.
    [Theory]
    [InlineData(25f, 9f, 0.975f, 0.6f)]     // half stamina; cruising: the speed gauge holds 9 / 15
    [InlineData(50f, 15f, 1f, 0.62f)]        // full stamina leaves its gauge alone; a boost's 15 / 15 pulls speed up
    [InlineData(0f, 12f, 0.95f, 0.61f)]      // empty stamina; 12 / 15 = 0.8
    [InlineData(40f, 8f, 0.99f, 0.6f)]       // slower than cruising: the speed gauge keeps its fill
    [InlineData(40f, 15.5f, 0.99f, 0.6f)]    // beyond top speed: kept too
    public void One_frame_eases_each_gauge_toward_its_value_inside_its_range(float stamina, float limit, float staminaFill, float speedFill)
    {
        var rig = new Rig();
        rig.Mount.Stamina = stamina;
        rig.Motor.maxForwardSpeed = limit;
        rig.Step();
        Assert.Equal(staminaFill, rig.Stamina.fillAmount, 4);
        Assert.Equal(speedFill, rig.Speed.fillAmount, 4);
    }

    [Fact]
    public void The_stamina_gauge_settles_then_freezes_short_of_full_when_stamina_is_back_at_its_ceiling()
    {
        var rig = new Rig();
        rig.Mount.Stamina = 10f;
        rig.Step(200);
        Assert.Equal(0.2f, rig.Stamina.fillAmount, 2);
        rig.Mount.Stamina = 49f;
        rig.Step(3);
        float before = rig.Stamina.fillAmount;
        Assert.InRange(before, 0.25f, 0.5f);
        rig.Mount.Stamina = 50f;
        rig.Step(60);
        Assert.Equal(before, rig.Stamina.fillAmount);
    }
}
