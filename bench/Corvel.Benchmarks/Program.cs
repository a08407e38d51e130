using BenchmarkDotNet.Running;

namespace Corvel.Benchmarks;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["save-frames", ..])
        {
            SaveBenchmarks.RunFrameHitches();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
