/*
 * Drives the camera components through small worlds built in code and stepped by hand, so time and
 * input are the same on every run. A test creates its objects inside World.Build, steps the world
 * with Step or Run, and reads the components or transforms afterwards. Input comes from virtual
 * keys and axes or from a scripted backend, both set on the world's InputFacade before the step
 * that should see them. Press wraps a key stroke, and Turntable builds the camera and horse that
 * the orbit tests share.
 */
using System.Numerics;
using Gallop.Game.Cameras;
using Gallop.Platform;

namespace Gallop.Game.Tests.Cameras;

public class CameraComponentTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Holds the key for one step and releases it for another. The second step lets the world see
    /// the key up, so two calls in a row count as two strokes.
    /// </summary>
    private static void Press(World world, Key key)
    {
        var input = world.GetSystem<InputFacade>();
        input.SetVirtualKey(key, true);
        world.Step(Dt);
        input.SetVirtualKey(key, false);
        world.Step(Dt);
    }

    /// <summary>
    /// The walk starts from index 0, so with three viewpoints the presses give 1, 2, 0, 1. An
    /// expected -1 means the target stays null: a single viewpoint has no second one to go to.
    /// </summary>
    [Theory]
    [InlineData(1, new int[] { -1, -1, -1 })]
    [InlineData(3, new int[] { 1, 2, 0, 1 })]
    [InlineData(2, new int[] { 1, 0, 1, 0 })]
    public void Key_C_walks_the_viewpoints_from_the_second_one_round(int points, int[] expected)
    {
        var world = new World();
        switchCamera sw = null!;
        FollowCamera follow = null!;
        var views = new SceneObject[points];
        world.Build(() =>
        {
            follow = world.CreateObject("cam").AddComponent<FollowCamera>();
            for (int i = 0; i < points; i++) views[i] = world.CreateObject("view" + i);
            sw = world.CreateObject("switch").AddComponent<switchCamera>();
            sw.CamPoints = views;
        });
        world.Step(Dt);
        foreach (int want in expected)
        {
            Press(world, Key.C);
            if (want < 0) Assert.Null(follow.target);
            else Assert.Same(views[want].Transform, follow.target);
        }
    }

    [Fact]
    public void A_viewpoint_frames_the_camera_its_own_way()
    {
        var world = new World();
        FollowCamera follow = null!;
        SceneObject target = null!;
        world.Build(() =>
        {
            var cam = world.CreateObject("cam");
            cam.Add(new Platform.Camera { fieldOfView = 60f });
            follow = cam.Add(new FollowCamera { distance = 6f, height = 3f, positionDamping = 0f, rotationDamping = 0f });
            target = world.CreateObject("side view", new Vector3(10, 0, 0));
            target.Add(new FollowViewpoint { distance = 0f, height = 1f, side = 4f, lookAhead = 0f, lookAtHeight = 1f, fieldOfView = 50f });
            follow.target = target.Transform;
        });
        world.Run(2, Dt);
        // The target's x of 10 plus side 4 gives 14, and height 1 gives y = 1. The camera's own
        // distance 6 and height 3 must not show, nor its field of view of 60.
        Assert.Equal(new Vector3(14, 1, 0), follow.Transform.Position);
        Assert.Equal(50f, follow.GetComponent<Platform.Camera>()!.fieldOfView);
    }

    /// <summary>
    /// Builds a main camera five units behind and one above a horse at the origin, with a
    /// RotateController aimed at it. The world comes back unstepped, so a test can still set up
    /// input before the first frame.
    /// </summary>
    private static (World World, RotateController Rot, Platform.Camera Cam) Turntable(float fov)
    {
        var world = new World();
        RotateController rot = null!;
        Platform.Camera cam = null!;
        world.Build(() =>
        {
            var c = world.CreateObject("Main Camera", new Vector3(0, 1, -5));
            c.Tag = "MainCamera";
            cam = c.Add(new Platform.Camera { fieldOfView = fov });
            var horse = world.CreateObject("horse");
            rot = c.Add(new RotateController { target = horse });
        });
        return (world, rot, cam);
    }

    /// <summary>
    /// Drags of 5 and -5 are cut to 2 and -2, while a drag of 1 is inside the limit and passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f)]
    [InlineData(-5f, -2f)]
    [InlineData(1f, 1f)]
    public void A_drag_steers_the_orbit_with_at_most_two_units(float drag, float used)
    {
        var (world, rot, _) = Turntable(43f);
        var input = world.GetSystem<InputFacade>();
        // Mouse X is the pointer's movement times the sensitivity (0.1): 10 pixels a frame make one unit.
        input.Backend = new ScriptedInputBackend().PointerAt(new Vector2(640, 360), 0).MovePointer(new Vector2(drag * 10f, 0f), 1, 1).HoldMouse(0, 0, 2);
        world.Step(Dt);
        // Taken after the first step, so the next one, in which the pointer moves, can be checked
        // alone.
        float x0 = rot.x;
        world.Step(Dt);
        Assert.Equal(drag, input.GetAxis(InputFacade.MouseX), 3);
        // The axis still reports the full drag; only the steering is limited. In one frame the
        // orbit speed moves 4/60, about 0.067, of the way from x0 to the limited drag times
        // rotateSpeed.
        Assert.Equal(MathX.Lerp(x0, used * rot.rotateSpeed, Dt * 4f), rot.x, 5);
    }

    [Fact]
    public void Moving_the_pointer_without_a_button_does_not_spin_the_horse()
    {
        var (world, rot, _) = Turntable(43f);
        world.GetSystem<InputFacade>().Backend = new ScriptedInputBackend().PointerAt(new Vector2(640, 360), 0).MovePointer(new Vector2(50f, 0f), 1, 30);
        world.Run(31, Dt);
        // The pointer moves 50 pixels a frame, 5 units on the axis, so any steering would show
        // clearly. The limit of 0.2 leaves room for the idle drift of 0.1.
        Assert.True(rot.x < 0.2f, $"spun at {rot.x} a frame");
    }

    [Theory]
    [InlineData(60f, false, 43f)]
    [InlineData(30f, false, 43f)]
    [InlineData(60f, true, 37f)]
    [InlineData(30f, true, 37f)]
    public void Idle_settles_the_view_at_43_and_dragging_at_37_never_above_45(float start, bool drag, float settles)
    {
        var (world, _, cam) = Turntable(start);
        var input = world.GetSystem<InputFacade>();
        if (drag)
        {
            input.SetVirtualAxis(InputFacade.MouseX, 1f);
            // The button is held for 1800 frames, longer than the 1200 stepped below, so the drag
            // never ends during the test.
            input.Backend = new ScriptedInputBackend().HoldMouse(0, 0, 60 * 30);
        }
        float highest = 0f;
        for (int i = 0; i < 60 * 20; i++)
        {
            world.Step(Dt);
            // The first frame is left out because the view may start at 60; from the second frame
            // on it has to be at 45 or less.
            if (i > 0 && drag) highest = MathF.Max(highest, cam.fieldOfView);
        }
        Assert.Equal(settles, cam.fieldOfView, 1);
        if (drag) Assert.True(highest <= 45f, $"field of view reached {highest}");
    }

    [Fact]
    public void The_idle_orbit_drifts_a_tenth_of_a_degree_a_frame()
    {
        var (world, rot, cam) = Turntable(43f);
        // Ten seconds of idling give the orbit speed time to settle at its drift before it is
        // measured.
        for (int i = 0; i < 600; i++) world.Step(Dt);
        Assert.Equal(0.1f, rot.x, 3);
        var before = cam.Transform.Position;
        world.Step(Dt);
        var after = cam.Transform.Position;
        // The horse stands at the origin, so the camera's position without its height is its
        // direction from the horse. The arc cosine of the two unit vectors' dot product is then
        // the angle turned in one frame.
        float angle = MathF.Acos(Vector3.Dot(Vector3.Normalize(before with { Y = 0 }), Vector3.Normalize(after with { Y = 0 }))) * MathX.Rad2Deg;
        Assert.Equal(0.1f, angle, 2);
    }

    [Fact]
    public void A_one_second_shake_moves_the_camera_for_one_second_of_game_time_then_leaves_it_still()
    {
        var world = new World(new WorldOptions { Seed = 3 });
        CameraShake shake = null!;
        Transform cam = null!;
        world.Build(() =>
        {
            cam = world.CreateObject("cam").Transform;
            shake = world.CreateObject("shake").Add(new CameraShake { camTransform = cam, shakeDuration = 1f, decreaseFactor = 1f });
        });
        int moved = 0;
        for (int i = 0; i < 120; i++)
        {
            var before = cam.LocalPosition;
            world.Step(0.02f);
            if (cam.LocalPosition != before) moved++;
        }
        // One second in steps of 0.02 makes 50 frames of shaking, and the other 70 of the 120 must
        // leave the camera where it is.
        Assert.Equal(50, moved);
        Assert.Equal(0f, shake.shakeDuration);
        Assert.NotEqual(Vector3.Zero, cam.LocalPosition); // stays where the last offset left it
    }

    [Fact]
    public void Key_M_shows_and_hides_the_mini_map_camera()
    {
        var world = new World();
        MinimapOnOffC toggle = null!;
        SceneObject map = null!;
        world.Build(() =>
        {
            // The map starts hidden, so the first press has to show it and the second hide it
            // again.
            map = world.CreateObject("MinimapCamera").Hidden();
            toggle = world.CreateObject("toggle").AddComponent<MinimapOnOffC>();
            toggle.minimapCam = map;
        });
        world.Step(Dt);
        Assert.False(toggle.Shown);
        Press(world, Key.M);
        Assert.True(map.ActiveSelf);
        Press(world, Key.M);
        Assert.False(map.ActiveSelf);
    }

    [Fact]
    public void The_cursor_is_locked_and_hidden_when_an_on_foot_scene_starts()
    {
        var world = new World();
        world.Build(() => world.CreateObject("lock").AddComponent<LockMouseC>());
        // One step has to be enough for the component to lock and hide the cursor, with no input
        // given.
        world.Step(Dt);
        var input = world.GetSystem<InputFacade>();
        Assert.True(input.CursorLocked);
        Assert.False(input.CursorVisible);
    }
}
