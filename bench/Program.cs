/*
 * Starts the benchmark named by the first argument and returns that benchmark's result as the exit
 * code. Main looks the name up in the table and passes on the remaining arguments; the same table
 * supplies the usage text, so an entry added there can be both run and listed.
 */
namespace Stackfort.Bench;

/// <summary>One program for every benchmark; the first argument picks it.</summary>
public static class Program
{
    // Each benchmark is one class with a static Run(string[] args) returning the exit code.
    private static readonly Dictionary<string, (string help, Func<string[], int> run)> Benchmarks = new()
    {
        ["autoplay"] = ("a headless match with a scripted player: --seed N --waves N --build NAME", AutoplayBench.Run),
        ["balance"] = ("every build of the scripted player over several seeds, as a table: --seeds N --builds A,B", BalanceBench.Run),
        ["frame"] = ("the idle Game scene's frame loop: time and bytes per frame", FrameBench.Run),
        ["triggers"] = ("trigger step: 2,000 moving + 300 still areas vs a Box2D port", TriggerBench.Run),
        ["stress"] = ("a late-game tower at waves 10-60 and with 50-800 enemies kept alive: --frames N --only NAME", StressBench.Run),
        ["render"] = ("draws 2,000 sprites and 50 texts in the real window", RenderBench.Run),
        ["replay"] = ("plays a recorded match headless and prints its end state: FILE", ReplayBench.Run),
    };

    public static int Main(string[] args)
    {
        // The length is tested first, as args[0] would throw on an empty array.
        if (args.Length == 0 || !Benchmarks.TryGetValue(args[0], out var bench))
        {
            Console.Error.WriteLine("usage: dotnet run -c Release --project bench -- <benchmark> [options]");
            foreach (var (name, (help, _)) in Benchmarks) Console.Error.WriteLine($"  {name,-10} {help}");
            // Asking for nothing just lists the benchmarks and counts as success; an unknown name
            // is an error.
            return args.Length == 0 ? 0 : 2;
        }
        // The name is cut off, so each Run sees its own options from index 0.
        return bench.run(args[1..]);
    }
}
