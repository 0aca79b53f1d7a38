/*
 * Hands the arguments to BenchRunner.Run and returns its exit code.
 */
namespace Gallop.Bench;

public static class Program
{
    public static int Main(string[] args) => BenchRunner.Run(args);
}
