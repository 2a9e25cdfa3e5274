/*
 * Maps the first command-line word to a benchmark and hands it the remaining arguments. One table
 * drives the help text, the lookup and the "all" run, so a new benchmark needs only a new row.
 * Each entry's return value is the process-style exit code: Run passes it on, or the highest one
 * for "all", and uses 2 when no name or an unknown name is given.
 */
namespace HexDerby.Bench;

/// <summary>Dispatches `bench -- NAME`: each benchmark prints its figures beside the goal it is measured against.</summary>
internal static class BenchCommands
{
    /// <summary>
    /// The order here is the order in which "all" runs and help lists them. Names are matched
    /// exactly, case included; "all", "-h" and "--help" are tested first and so cannot serve as
    /// names.
    /// </summary>
    private static readonly (string Name, string What, Func<string[], int> Run)[] benchmarks =
    {
        ("engine", "frame time of 1,000 behaviours against a plain loop doing the same, bytes per frame (steady state)", Engine.EngineBenchmark.Run),
        ("analytics", "events per second written to the store, game-thread cost of 100 events in one frame", Analytics.AnalyticsBenchmark.Run),
        ("physics", "fixed step of 300 tiles and 12 driven cars against bare Jitter2 doing the same, turning and frozen cars, bytes per step", Physics.PhysicsBenchmark.Run),
        ("render", "frame time of a match-sized frame through the backend against bare Raylib-cs, bytes per frame", Render.RenderBenchmark.Run),
        ("match", "simulated seconds per wall second of seeded headless matches, steady and cold, bytes per fixed step", Match.MatchBenchmark.Run),
        ("render-match", "mean frame time of a live match in the window", Match.RenderMatchBenchmark.Run),
        ("quality", "one table: live match frames against bare Raylib-cs, bytes per frame in each place, match speed, cold start, peak memory", Quality.QualityBenchmark.Run),
    };

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine("usage: dotnet run -c Release --project bench/HexDerby.Bench -- NAME|all");
            foreach (var b in benchmarks)
            {
                Console.WriteLine($"  {b.Name,-14} {b.What}");
            }
            // Asking for help succeeds, while giving no arguments prints the same text but counts
            // as a usage error.
            return args.Length == 0 ? 2 : 0;
        }
        string name = args[0];
        string[] rest = args[1..];
        if (name == "all")
        {
            int worst = 0;
            foreach (var b in benchmarks)
            {
                Console.WriteLine($"== {b.Name}");
                // A failing benchmark does not stop the later ones, and its code survives: results
                // of 0, 2 and 1 give 2.
                worst = Math.Max(worst, b.Run(rest));
            }
            return worst;
        }
        foreach (var b in benchmarks)
        {
            if (b.Name == name)
            {
                return b.Run(rest);
            }
        }
        Console.Error.WriteLine($"bench: no benchmark named '{name}'. Run with --help to list them.");
        return 2;
    }
}
