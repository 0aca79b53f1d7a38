/*
 * Checks that a scripted timeline of keys, clicks and pointer moves replays frame by frame with no
 * real device. Entries carry inclusive start and end frames, and one Poll plays one frame and
 * advances Frame, so the number of polls decides what a test sees. The driver test goes through a
 * World instead, where each Step polls the backend and InputFacade reports the result.
 */
using System.Numerics;
using Gallop.Platform;

namespace Gallop.Platform.Tests.Input;

public class ScriptedInputBackendTests
{
    /// <summary>
    /// Hands over a blank state on each call, so a pointer position that survives between polls
    /// must come from the backend, not the state object.
    /// </summary>
    private static InputDeviceState PollOnce(ScriptedInputBackend s)
    {
        var state = new InputDeviceState();
        s.Poll(state);
        return state;
    }

    [Fact]
    public void Timeline_replays_entries_on_their_frames_with_both_ends_included()
    {
        // Entries added out of order still replay by frame.
        var s = new ScriptedInputBackend().Hold(Key.E, 3, 3).Hold(Key.P, 1, 2).Click(new Vector2(50, 60), 2);
        Assert.Equal(3, s.LastFrame);
        var p = new List<bool>();
        var e = new List<bool>();
        var click = new List<bool>();
        // Five polls cover frames 0 to 4, one past LastFrame, so the last entry of each list shows
        // the release.
        for (int f = 0; f < 5; f++)
        {
            var st = new InputDeviceState();
            s.Poll(st);
            p.Add(st.Keys[(int)Key.P]);
            e.Add(st.Keys[(int)Key.E]);
            click.Add(st.MouseButtons[0]);
        }
        Assert.Equal(new[] { false, true, true, false, false }, p);
        Assert.Equal(new[] { false, false, false, true, false }, e);
        Assert.Equal(new[] { false, false, true, false, false }, click);
        Assert.Equal(5, s.Frame);
    }

    [Fact]
    public void Pointer_stays_where_the_timeline_left_it_and_drag_moves_in_a_line()
    {
        // Frame 1 falls between the two entries and must keep (10, 10). The drag spans frames 2 to
        // 4, so frame 3 is halfway at (50, 0) and frame 4 adds the other 50.
        var s = new ScriptedInputBackend()
            .PointerAt(new Vector2(10, 10), 0)
            .Drag(new Vector2(0, 0), new Vector2(100, 0), 2, 4);
        Assert.Equal(new Vector2(10, 10), PollOnce(s).Pointer);
        var idle = PollOnce(s);
        Assert.Equal(new Vector2(10, 10), idle.Pointer);
        Assert.Equal(Vector2.Zero, idle.PointerDelta);
        var start = PollOnce(s);
        Assert.Equal(Vector2.Zero, start.Pointer);
        Assert.True(start.MouseButtons[0]);
        Assert.Equal(new Vector2(50, 0), PollOnce(s).Pointer);
        var end = PollOnce(s);
        Assert.Equal(new Vector2(100, 0), end.Pointer);
        Assert.Equal(new Vector2(50, 0), end.PointerDelta);
        var after = PollOnce(s);
        Assert.False(after.MouseButtons[0]);
        Assert.Equal(new Vector2(100, 0), after.Pointer);
    }

    [Fact]
    public void Driver_sees_each_frame_number_after_the_timeline_and_may_override_it()
    {
        var frames = new List<int>();
        var s = new ScriptedInputBackend((frame, state) =>
        {
            frames.Add(frame);
            // The timeline holds P on frames 0 to 2; clearing it here on frame 1 only works
            // because the driver runs after the timeline has filled the state.
            if (frame == 1) state.Keys[(int)Key.P] = false;
        }).Hold(Key.P, 0, 2);
        var world = new World();
        var input = world.GetSystem<InputFacade>();
        input.Backend = s;
        var held = new List<bool>();
        for (int i = 0; i < 3; i++)
        {
            world.Step(1f / 60f);
            held.Add(input.GetKey(Key.P));
        }
        Assert.Equal(new[] { 0, 1, 2 }, frames);
        Assert.Equal(new[] { true, false, true }, held);
    }

    [Fact]
    public void Restart_replays_the_same_timeline()
    {
        var s = new ScriptedInputBackend().Press(Key.J, 1);
        // Uses up frame 0, so the next poll is frame 1, where J is pressed.
        PollOnce(s);
        Assert.True(PollOnce(s).Keys[(int)Key.J]);
        s.Restart();
        Assert.Equal(0, s.Frame);
        Assert.False(PollOnce(s).Keys[(int)Key.J]);
        Assert.True(PollOnce(s).Keys[(int)Key.J]);
    }

    [Fact]
    public void Bad_entries_are_refused_with_a_reason()
    {
        var s = new ScriptedInputBackend();
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Hold(Key.P, -1, 2));
        var backwards = Assert.Throws<ArgumentException>(() => s.Hold(Key.P, 5, 2));
        Assert.Contains("before it starts", backwards.Message);
        Assert.Throws<ArgumentException>(() => s.Axis("Mouse X", 1f, 0, 1));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.Hold(Key.None, 0, 1));
        // With no entry accepted LastFrame is -1, which shows that the refused calls left nothing
        // behind.
        Assert.Equal(-1, s.LastFrame);
    }
}
