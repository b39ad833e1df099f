using BenchmarkDotNet.Running;

namespace Vinedash.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // A plain measurement outside BenchmarkDotNet: one save at a time, as the game makes them.
        if (args.Length > 0 && args[0] == SaveLatency.Command) return SaveLatency.Run(args[1..], Console.Out);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
