/*
 * Runs the hand-made benchmark named by the first argument, or else hands all arguments to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

namespace Squirmet.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // Exits with 1 if any measured frame allocated; later arguments are ignored.
        if (args.Length > 0 && args[0] == "--probe") return AllocationProbe.Run();
        if (args.Length > 0 && args[0] == "--startup") return StartupBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "--render") return RenderBenchmark.Run(args);
        if (args.Length > 0 && args[0] == "--hints") return HintBenchmark.Run(args);
        // Also reached with no arguments.
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
