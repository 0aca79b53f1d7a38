/*
 * Attaches a world's trace to a stream, plays some frames and reads the stream back as JSON. Lines
 * come from direct Trace.Event calls, which take a name and then key and value pairs, and from the
 * world itself when a scene loads or an error is logged. Attach is what turns the trace on, and a
 * write that throws turns it off again. An error logged on another thread is held until the world
 * steps.
 */
using System.Text;
using System.Text.Json;

namespace Gallop.Platform.Tests.Diagnostics;

/// <summary>The trace writes one stamped JSON line per event, stays silent while off, and a failing disk loses only the trace.</summary>
public sealed class GameTraceTests
{
    /// <summary>
    /// Clone detaches an element from its JsonDocument, so the list does not depend on the
    /// documents. Empty entries are dropped because the text may end in a newline.
    /// </summary>
    private static List<JsonElement> Lines(MemoryStream ms) =>
        Encoding.UTF8.GetString(ms.ToArray()).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Each_event_is_a_line_stamped_with_frame_game_time_and_real_time()
    {
        var world = new World();
        var ms = new MemoryStream();
        world.Trace.Attach(ms);
        world.Run(30, 0.02f);
        world.Time.TimeScale = 0.5f;
        // Real time is 40 × 0.02 = 0.8 s. Game time is 30 × 0.02 = 0.6 s at full scale and 10 ×
        // 0.01 = 0.1 s at half, 0.7 s in all.
        world.Run(10, 0.02f);
        world.Trace.Event("banner.show", "banner", "Lap", "text", "Final Lap \"2\"");
        world.Trace.Event("stars", "stars", 3, "score", 250, "total", 1100);
        world.Scenes.Catalog.Add("Empty", _ => { });
        world.Scenes.LoadNow("Empty");
        world.Log.Error("something broke");

        var lines = Lines(ms);
        Assert.Equal(["banner.show", "stars", "scene", "error"], lines.Select(l => l.GetProperty("event").GetString()));
        var first = lines[0];
        Assert.Equal(40, first.GetProperty("frame").GetInt64());
        Assert.Equal(0.7, first.GetProperty("time").GetDouble(), 4);
        Assert.Equal(0.8, first.GetProperty("real").GetDouble(), 4);
        Assert.Equal("Final Lap \"2\"", first.GetProperty("text").GetString());
        Assert.Equal(1100, lines[1].GetProperty("total").GetInt32());
        Assert.Equal("Empty", lines[2].GetProperty("name").GetString());
        Assert.Equal("something broke", lines[3].GetProperty("message").GetString());
        // The scene and error lines count along with the two written by hand.
        Assert.Equal(4, world.Trace.Count);
    }

    [Fact]
    public void Off_it_writes_nothing_and_a_failing_stream_ends_the_trace_but_not_the_game()
    {
        var world = new World();
        Assert.False(world.Trace.Enabled);
        world.Trace.Event("start");
        Assert.Equal(0, world.Trace.Count);

        var broken = new FailingStream();
        world.Trace.Attach(broken);
        // The write fails inside this call, yet nothing is thrown here; the trace just goes off,
        // and the later event and frames pass as if none had been attached.
        world.Trace.Event("start");
        Assert.False(world.Trace.Enabled);
        world.Trace.Event("lap", "lapsLeft", 1);
        world.Run(5);
        Assert.Equal(5, world.Time.FrameCount);
    }

    [Fact]
    public void An_error_logged_on_a_worker_thread_is_written_by_the_game_thread_in_one_piece()
    {
        var world = new World();
        var ms = new MemoryStream();
        world.Trace.Attach(ms);
        var thread = new Thread(() => world.Log.Error("worker failed"));
        thread.Start();
        // Makes sure the error has been logged before the count is read, so 0 means held back and
        // not merely late.
        thread.Join();
        Assert.Equal(0, world.Trace.Count);
        // The step writes the held error, which is why it comes before "start" in the stream.
        world.Step(0.02f);
        world.Trace.Event("start");
        var lines = Lines(ms);
        Assert.Equal(["error", "start"], lines.Select(l => l.GetProperty("event").GetString()));
        Assert.Equal("worker failed", lines[0].GetProperty("message").GetString());
    }

    private sealed class FailingStream : MemoryStream
    {
        /// <summary>
        /// Both forms of Write fail, so the test does not depend on which one the trace uses.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }
}
