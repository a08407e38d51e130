/*
 * Offers the arguments to each special mode in turn; the first to claim them decides the exit
 * code, otherwise BenchmarkDotNet's switcher receives them.
 */
using BenchmarkDotNet.Running;

namespace Corvel.Benchmarks;

public static class Program
{
    public static int Main(string[] args)
    {
        if (ColdStart.TryRun(args, out var exitCode)) return exitCode;
        if (PlaythroughProbe.TryRun(args, out exitCode)) return exitCode;
        if (args is ["save-frames", ..])
        {
            SaveBenchmarks.RunFrameHitches();
            return 0;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
