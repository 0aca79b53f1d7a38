using System.Runtime.InteropServices;
using Gallop.Desktop;

namespace Gallop.Bench;

/// <summary>Makes sure window benchmarks have a display: the one given, or a virtual X server started for the run.</summary>
internal static partial class BenchDisplay
{
    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);

    /// <summary>CPU time of the calling thread in milliseconds (0 where it cannot be read).</summary>
    public static double ThreadCpuMs()
    {
        const int ThreadCpuClock = 3;
        if (!OperatingSystem.IsLinux() || clock_gettime(ThreadCpuClock, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    /// <summary>Forgets a display this process started, so a later benchmark does not use a stopped server.</summary>
    public static void Release(VirtualDisplay? started)
    {
        if (started == null) return;
        started.Dispose();
        Environment.SetEnvironmentVariable("DISPLAY", null);
        if (OperatingSystem.IsLinux()) unsetenv("DISPLAY");
    }

    /// <summary>The display to use (starting Xvfb when DISPLAY is unset), or null with the reason printed.</summary>
    public static string? Acquire(out VirtualDisplay? started)
    {
        started = null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(display)) return display;
        started = VirtualDisplay.TryStart(out var reason);
        if (started == null)
        {
            Console.Error.WriteLine($"skipped: no display ({reason})");
            return null;
        }
        return started.Name;
    }

    /// <summary>Points this process's native environment at the display (the window library reads it from there).</summary>
    public static void UseInThisProcess(string display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (OperatingSystem.IsLinux())
        {
            setenv("DISPLAY", display, 1);
            setenv("LIBGL_ALWAYS_SOFTWARE", "1", 1);
        }
    }
}
