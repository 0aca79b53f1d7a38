/*
 * Builds the race scene through RaceScreen and checks its extra cameras and effects by stepping
 * frames and reading the components' state. The mini-map and view tests need only key presses,
 * sent through Tap, and run without StartRace. The dust and landing tests start the race first,
 * because they depend on a moving horse. Each test makes its own RaceScreen, so key, camera and
 * particle state does not carry over.
 */
using Gallop.Game.Cameras;
using Gallop.Game.Presentation;
using Gallop.Game.Tests.Hud;
using Gallop.Game.Track;
using Gallop.Platform;

namespace Gallop.Game.Tests.Cameras;

/// <summary>The effects and extra cameras as they are placed in the real race scene.</summary>
public class RaceEffectsTests
{
    /// <summary>
    /// Steps once with the key down and once with it up. The second step lets the game see the
    /// release, so the next Tap of the same key counts as a new press.
    /// </summary>
    private static void Tap(RaceScreen r, Key key)
    {
        r.Input.SetVirtualKey(key, true);
        r.Step();
        r.Input.SetVirtualKey(key, false);
        r.Step();
    }

    [Fact]
    public void The_mini_map_is_off_until_M_and_then_frames_the_course_from_above()
    {
        var r = new RaceScreen(2, tutorialDone: true);
        var map = r.World.FindFirst<MinimapOnOffC>()!;
        Assert.False(map.Shown);
        Tap(r, Key.M);
        Assert.True(map.Shown);
        var cam = map.minimapCam!.GetComponent<Platform.Camera>()!;
        Assert.True(cam.IsActiveAndEnabled);
        Assert.True(cam.Draws(Platform.Camera.MapLayer));
        Assert.False(Platform.Camera.Main(r.World)!.Draws(Platform.Camera.MapLayer)); // markers stay off the race view
        Assert.True(r.Obj("MinimapFrame").ActiveInHierarchy);
        Tap(r, Key.M);
        Assert.False(map.Shown);
        Assert.False(r.Obj("MinimapFrame").ActiveInHierarchy);
    }

    [Fact]
    public void Key_C_walks_the_race_camera_through_its_five_views_and_back_behind()
    {
        var r = new RaceScreen(2, tutorialDone: true);
        var follow = r.World.FindFirst<FollowCamera>(includeInactive: true)!;
        var seen = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            // The name is read after the tap, so the list starts with the first view after the
            // default one, and the fifth tap has to land on the mount again.
            Tap(r, Key.C);
            seen.Add(follow.target!.Object.Name);
        }
        Assert.Equal(["View Close", "View High", "View Side", "View Jockey", r.Mount.Object.Name], seen);
    }

    [Fact]
    public void Galloping_racers_raise_dust_and_a_knocked_bar_shakes_and_bursts_its_fence()
    {
        var r = new RaceScreen(2, tutorialDone: true);
        r.World.Presenting = true; // particles live only while a window draws
        r.StartRace();
        r.Seconds(3f);
        var dust = new List<ParticleEmitter>();
        r.World.FindAll(dust);
        Assert.Contains(dust, d => d.Object.Name == "HoofDust" && d.Object.Parent == r.Mount.Object && d.ParticleCount > 5);

        var fence = r.World.FindFirst<KnockEffects>()!;
        var rod = fence.Object.Children.First(c => c.CompareTag("Rod")).GetComponent<ObstaclesCollisionManager>()!;
        // Sets the hit flag by hand instead of riding into the bar; one step must then be enough
        // for the fence to react.
        rod.Hit = true;
        r.Step();
        Assert.True(fence.fence!.Shaking);
        Assert.True(fence.burst!.ParticleCount > 0);
    }

    [Fact]
    public void The_camera_jolts_on_landing_from_a_jump_and_not_while_galloping()
    {
        var r = new RaceScreen(4, tutorialDone: true);
        r.StartRace();
        var shake = r.World.FindFirst<CameraShake>()!;
        r.Seconds(2f);
        // Two seconds of galloping must leave this at zero, otherwise the check after the jump
        // could pass without a landing.
        Assert.Equal(0f, shake.shakeDuration);
        bool jolted = false;
        r.Input.SetVirtualButton(InputFacade.Jump, true);
        for (int i = 0; i < 120 && !jolted; i++)
        {
            r.Step();
            // The button is down for steps 0, 1 and 2 and up from step 3 on.
            if (i == 2) r.Input.SetVirtualButton(InputFacade.Jump, false);
            jolted = shake.shakeDuration > 0f;
        }
        Assert.True(jolted, "no jolt on landing");
    }
}
