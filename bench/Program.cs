using BenchmarkDotNet.Running;

namespace Bench;

/// <summary>Pick benchmarks on the command line, e.g. <c>--filter '*Frame*'</c>; <c>pacing</c> runs <see cref="PacingProbe"/>.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "pacing")
            return PacingProbe.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
