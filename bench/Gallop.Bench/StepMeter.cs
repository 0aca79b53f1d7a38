using System.Diagnostics;
using Gallop.Platform;

namespace Gallop.Bench;

/// <summary>
/// Times a world's steps and counts what each allocates. Frames within a second of an event of the play (a step of
/// an autopilot, a spawn) are events; the others are steady frames, where nothing should be allocated.
/// </summary>
internal sealed class StepMeter
{
    private int _sinceEvent;

    public int Frames { get; private set; }
    public double StepSeconds { get; private set; }
    public long AllBytes { get; private set; }
    public long WorstBytes { get; private set; }
    public long SteadyBytes { get; private set; }
    public int SteadyFrames { get; private set; }

    /// <summary>Steps the world one frame; returns what the step allocated (not yet counted: see <see cref="Count"/>).</summary>
    public long Step(World world, float frame)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        world.Step(frame);
        StepSeconds += Stopwatch.GetElapsedTime(t0).TotalSeconds;
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>Counts a stepped frame; <paramref name="eventFrame"/> when something of the play happened in it.</summary>
    public void Count(long bytes, bool eventFrame)
    {
        Frames++;
        AllBytes += bytes;
        if (bytes > WorstBytes) WorstBytes = bytes;
        if (eventFrame) _sinceEvent = 0;
        if (++_sinceEvent > 60)
        {
            SteadyBytes += bytes;
            SteadyFrames++;
        }
    }

    public void Report(string name, float frame)
    {
        BenchRunner.Report(name + ".frames", Frames, "frames");
        BenchRunner.Report(name + ".realtime_ratio", Frames * frame / StepSeconds, "x");
        BenchRunner.Report(name + ".bytes_per_frame", AllBytes / (double)Frames, "bytes");
        BenchRunner.Report(name + ".bytes_worst_frame", WorstBytes, "bytes");
        BenchRunner.Report(name + ".bytes_per_steady_frame", SteadyFrames == 0 ? 0 : SteadyBytes / (double)SteadyFrames, "bytes");
    }
}
