using BenchmarkDotNet.Running;

namespace Corvel.Benchmarks;

public static class Program
{
    private const string HowToPick = "Pick benchmarks by a part of their name, `./corvel bench Boat --job short`, or by glob, `./corvel bench --filter '*Boat*'`.";

    // Options after which the switcher has what it runs or prints, and asks nothing.
    private static readonly string[] Choosing = ["-f", "--filter", "--allCategories", "--anyCategories", "--list", "--info", "--help", "--version"];

    public static int Main(string[] args)
    {
        if (ColdStart.TryRun(args, out var exitCode)) return exitCode;
        if (PlaythroughProbe.TryRun(args, out exitCode)) return exitCode;
        if (args is ["save-frames", ..])
        {
            SaveBenchmarks.RunFrameHitches();
            return 0;
        }
        var switcher = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly);
        // Left to choose, the switcher would wait for a keypress: the list and how to pick from it instead.
        if (!args.Any(a => Choosing.Contains(a)) && (args.Length == 0 || args[0].StartsWith('-')))
        {
            switcher.Run(["--list", "flat"]);
            Console.WriteLine(HowToPick);
            return args.Length == 0 ? 0 : 2;
        }
        switcher.Run(WithFilters(args));
        return 0;
    }

    /// <summary>The words before the first option are filters: a glob as written, a plain word anywhere in the name.</summary>
    private static string[] WithFilters(string[] args)
    {
        var words = args.TakeWhile(a => !a.StartsWith('-')).ToArray();
        if (words.Length == 0) return args;
        var globs = words.Select(w => w.IndexOfAny(['*', '?']) >= 0 ? w : $"*{w}*");
        return ["--filter", .. globs, .. args[words.Length..]];
    }
}
