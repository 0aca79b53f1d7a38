/*
 * Maps command-line names to benchmark entry points, runs the requested ones in argument order,
 * and gives them one formatter that prints a result as a JSON line on standard output. Usage
 * errors go to standard error and give exit code 2.
 */
using System.Globalization;

namespace Gallop.Bench;

/// <summary>Runs benchmarks by name; each prints JSON lines with name, value and unit.</summary>
public static class BenchRunner
{
    public static readonly Dictionary<string, Action> Benchmarks = new(StringComparer.Ordinal)
    {
        ["frame-dispatch"] = FrameDispatchBench.Run,
        ["physics-step"] = PhysicsStepBench.Run,
        ["render-frame"] = RenderFrameBench.Run,
        ["race-frame"] = RaceFrameBench.Run,
        ["startup"] = StartupBench.Run,
        ["race-sim"] = RaceSimBench.Run,
        ["ranch-sim"] = RanchSimBench.Run,
        ["valley-sim"] = ValleySimBench.Run,
        ["soak"] = SoakBench.Run,
    };

    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: Gallop.Bench NAME... (known: " + string.Join(", ", Benchmarks.Keys) + ")");
            return 2;
        }
        foreach (var name in args)
        {
            // Names are checked one at a time, so "startup nosuch" runs the first benchmark before
            // the second name ends the run.
            if (!Benchmarks.TryGetValue(name, out var bench))
            {
                Console.Error.WriteLine($"error: unknown benchmark '{name}' (known: {string.Join(", ", Benchmarks.Keys)})");
                return 2;
            }
            bench();
        }
        return 0;
    }

    /// <summary>
    /// Invariant culture keeps the decimal point in every locale: 1.23456 prints as 1.235.
    /// </summary>
    public static void Report(string name, double value, string unit) =>
        Console.WriteLine($"{{\"name\":\"{name}\",\"value\":{value.ToString("0.###", CultureInfo.InvariantCulture)},\"unit\":\"{unit}\"}}");
}
