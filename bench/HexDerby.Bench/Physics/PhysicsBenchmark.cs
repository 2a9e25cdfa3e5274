/*
 * Times one fixed step of the same driven world through the engine and on bare Jitter2, and checks
 * that both sides simulate the same thing. BenchmarkDotNet runs PhysicsSteps, whose setups put
 * either world behind IBenchWorld, warm it up and then time single steps. PhysicsBenchmark.Run
 * first counts contacts and events in this process with Count, keeping a Tally per car kind and
 * side, and then prints the timed medians, their ratios and the bytes. A ratio is meaningful only
 * while the tallies agree, so a mismatch fails the run. MeasureGameCarsRatio takes the game cars'
 * ratio alone, without counting.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using HexDerby.Bench.Steady;

namespace HexDerby.Bench.Physics;

/// <summary>
/// One fixed step of 300 hexagon-prism tiles, a ground and 12 cars driven, steered, jumping, probing the ground with a
/// ray and reporting sensor overlaps: through the engine (a whole headless frame of one fixed step: the drivers'
/// FixedUpdate, the physics step, contact delivery, the rest of the frame) against the same world on bare Jitter2.
/// </summary>
public class PhysicsSteps
{
    /// <summary>
    /// Used by the timed setup and by Count alike, so both start measuring at the same point of the
    /// simulation: 2,000 steps of 0.02 s are 40 simulated seconds.
    /// </summary>
    public const int WARMUP_STEPS = 2000;

    private IBenchWorld world = null!;

    /// <summary>
    /// Two kinds of car times two benchmark methods gives four timed cases.
    /// </summary>
    [Params(CarKind.TurnAboutY, CarKind.AllFrozen)]
    public CarKind Cars { get; set; }

    /// <summary>
    /// The target ties this setup to the Engine method, so a case builds only the world it times.
    /// </summary>
    [GlobalSetup(Target = nameof(Engine))]
    public void SetupEngine() => Setup(new EngineWorld(Cars));

    [GlobalSetup(Target = nameof(Bare))]
    public void SetupBare() => Setup(new BareWorld(Cars));

    private void Setup(IBenchWorld w)
    {
        AppRuntime.RequireAppSettings();
        world = w;
        for (int i = 0; i < WARMUP_STEPS; i++)
        {
            world.Step();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>
    /// One operation is one step, so BenchmarkDotNet's time and bytes per operation are per fixed
    /// step. The world is not reset between calls; each step carries on from the last.
    /// </summary>
    [Benchmark(Description = "engine")]
    public void Engine() => world.Step();

    [Benchmark(Baseline = true, Description = "bare Jitter2")]
    public void Bare() => world.Step();
}

/// <summary>`bench -- physics`: the engine's fixed step against bare Jitter2 doing the same job, for both kinds of car.</summary>
public static class PhysicsBenchmark
{
    public const double RATIO_GOAL = 1.2;
    public const double GAME_CARS_RATIO_GOAL = 1.10;
    /// <summary>
    /// Steps that Count tallies after its warm-up, 100 simulated seconds.
    /// </summary>
    public const int COUNTED_STEPS = 5000;

    /// <summary>The ratio of the game's cars' step, engine over bare Jitter2, from one run; NaN if a side failed.</summary>
    public static double MeasureGameCarsRatio(TextWriter output, out string note)
    {
        // Restricted to the game's cars, so only the two cases that the ratio needs are asked for.
        var summary = SteadyRun.Run<PhysicsSteps>(Job(), output, parameter: (nameof(PhysicsSteps.Cars), CarKind.AllFrozen));
        double engine = SteadyRun.MedianMicroseconds(SteadyRun.Find(summary, nameof(PhysicsSteps.Engine), CarKind.AllFrozen.ToString()));
        double bare = SteadyRun.MedianMicroseconds(SteadyRun.Find(summary, nameof(PhysicsSteps.Bare), CarKind.AllFrozen.ToString()));
        note = $"{engine:0.0} / {bare:0.0} us per fixed step; load {SteadyRun.Load()}";
        return engine / bare;
    }

    /// <summary>
    /// Shared by Run and MeasureGameCarsRatio, so that their ratios are measured under the same
    /// settings.
    /// </summary>
    private static BenchmarkDotNet.Jobs.Job Job() => SteadyRun.Steady(warmups: 6, iterations: 15, iterationMilliseconds: 200);

    /// <summary>
    /// Returns 2 for an unknown argument, and 1 when the two sides' counts differ or a timed case
    /// has no report. Missed goals are only printed and leave the exit code at 0.
    /// </summary>
    public static int Run(string[] args)
    {
        bool skipCounts = false;
        bool countsOnly = false;
        foreach (string a in args)
        {
            if (a == "--no-counts")
            {
                skipCounts = true;
            }
            else if (a == "--counts-only")
            {
                countsOnly = true;
            }
            else
            {
                Console.Error.WriteLine($"physics: unknown argument '{a}'. Usage: physics [--no-counts | --counts-only]");
                return 2;
            }
        }
        Console.WriteLine($"physics: {BenchField.TILE_COUNT} hexagon-prism tiles, {BenchField.CAR_COUNT} driven cars, {BenchField.STEP} s steps, " +
            "steady state (BenchmarkDotNet); both sides: deactivation on with the cars kept awake, deterministic solver, no static pairs, " +
            $"a pair table of {HexDerby.Engine.Physics.PairTable.SLOTS:N0} slots");

        // Keyed by car kind and side, where true is the engine and false is bare Jitter2.
        var counts = new Dictionary<(CarKind, bool), Tally>();
        if (!skipCounts)
        {
            Console.WriteLine($"  counting what each side sees over {COUNTED_STEPS} steps after {PhysicsSteps.WARMUP_STEPS} ...");
            // a first pass of each, so the counted passes run compiled code
            foreach (CarKind kind in Enum.GetValues<CarKind>())
            {
                using (var w = new EngineWorld(kind))
                {
                    Count(w);
                }
                using (var w = new BareWorld(kind))
                {
                    Count(w);
                }
            }
            // New worlds again, so that each side is counted from its own first step and the same
            // stretch of simulation is compared. Each world is disposed before the next one is
            // built.
            foreach (CarKind kind in Enum.GetValues<CarKind>())
            {
                using (var w = new EngineWorld(kind))
                {
                    counts[(kind, true)] = Count(w);
                }
                using (var w = new BareWorld(kind))
                {
                    counts[(kind, false)] = Count(w);
                }
            }
        }

        if (countsOnly)
        {
            // Flipping the flag in the key finds the other side's tally. This needs both sides of
            // a kind to be present, which holds because the loop above adds them in pairs.
            bool same = counts.All(p => p.Value.SameAs(counts[(p.Key.Item1, !p.Key.Item2)]));
            // False sorts before true, so ordering by the negated flag puts the engine ahead of
            // bare Jitter2 within each kind.
            foreach (var ((kind, isEngine), t) in counts.OrderBy(p => p.Key.Item1).ThenBy(p => !p.Key.Item2))
            {
                var c = t.Counters;
                Console.WriteLine($"  {(isEngine ? "engine" : "bare Jitter2") + ", " + kind,-30} contacts {c.ContactPoints}, enters {c.Enters}, exits {c.Exits}, hits {c.Hits}, rays hit {c.RayHits}");
            }
            Console.WriteLine(same ? "  both sides saw the same" : "  the two sides did NOT see the same");
            PrintStages(counts);
            return same ? 0 : 1;
        }

        var summary = SteadyRun.Run<PhysicsSteps>(Job(), Console.Out);
        Console.WriteLine();
        // The column widths must match those in Row, or the figures no longer stand under their
        // headings.
        Console.WriteLine($"{"",-46}{"median µs",10}{"± 99.9%",9}{"B/step",9}{"contacts",11}{"enters",8}{"exits",8}{"hits",7}{"rays hit",10}");
        bool allSame = true;
        int status = 0;
        foreach (CarKind kind in Enum.GetValues<CarKind>())
        {
            var engine = SteadyRun.Find(summary, nameof(PhysicsSteps.Engine), kind.ToString());
            var bare = SteadyRun.Find(summary, nameof(PhysicsSteps.Bare), kind.ToString());
            string cars = kind == CarKind.AllFrozen ? "game cars (all rotation frozen)" : "cars turning about Y";
            // With --no-counts the lookup gives null, and Row leaves the count columns blank.
            Row($"engine, {cars}", engine, counts.GetValueOrDefault((kind, true)));
            Row($"bare Jitter2, {cars}", bare, counts.GetValueOrDefault((kind, false)));
            // Only two tallies that both exist can disagree, so allSame stays true when counting
            // was skipped.
            if (counts.TryGetValue((kind, true), out var ce) && counts.TryGetValue((kind, false), out var cb) && !ce.SameAs(cb))
            {
                allSame = false;
            }
            if (engine is null || bare is null)
            {
                status = 1;
            }
        }
        Console.WriteLine();
        foreach (CarKind kind in Enum.GetValues<CarKind>())
        {
            var engine = SteadyRun.Find(summary, nameof(PhysicsSteps.Engine), kind.ToString());
            var bare = SteadyRun.Find(summary, nameof(PhysicsSteps.Bare), kind.ToString());
            // Above 1 the engine is slower than the bare world: medians of 55 and 50 µs give 1.10,
            // which just meets the game cars' goal.
            double ratio = SteadyRun.MedianMicroseconds(engine) / SteadyRun.MedianMicroseconds(bare);
            double goal = kind == CarKind.AllFrozen ? GAME_CARS_RATIO_GOAL : RATIO_GOAL;
            string what = kind == CarKind.AllFrozen ? "game cars / bare Jitter2 same cars" : "cars turning about Y, engine / bare Jitter2";
            // A cross-check from the counting runs, which time both sides in this one process. It
            // divides mean step times, not medians, and is left out when nothing was counted.
            string second = counts.TryGetValue((kind, true), out var te) && counts.TryGetValue((kind, false), out var tb)
                ? $"; the counted pass, both in this process back to back: {te.Total / tb.Total:0.00}" : "";
            Console.WriteLine($"  physics step, {what,-44} {ratio,6:0.00}   goal: at most {goal:0.00}   {Verdict(ratio <= goal, ratio)}   (ratio of medians{second})");
        }
        Console.WriteLine();
        Console.WriteLine("  managed bytes per fixed step (BenchmarkDotNet's memory diagnoser, whole process):");
        foreach (CarKind kind in Enum.GetValues<CarKind>())
        {
            double engine = SteadyRun.BytesPerOperation(SteadyRun.Find(summary, nameof(PhysicsSteps.Engine), kind.ToString()));
            double bare = SteadyRun.BytesPerOperation(SteadyRun.Find(summary, nameof(PhysicsSteps.Bare), kind.ToString()));
            // The bare world stands for what Jitter2 itself allocates, so the rest is put down to
            // the engine. Bytes of 0.8 against 0.5 leave 0.3, which is under the 0.5 allowed for
            // noise; a negative difference also counts as met.
            double own = engine - bare;
            string cars = kind == CarKind.AllFrozen ? "game cars" : "cars turning about Y";
            Console.WriteLine($"    {cars,-22} Jitter2 (the bare world, same contacts) {bare,8:0.000} B   engine's own {own,8:0.000} B   goal: 0   {Verdict(own < 0.5, own)}");
        }
        if (!skipCounts)
        {
            Console.WriteLine();
            Console.WriteLine(allSame
                ? "  both sides saw the same contacts, trigger events, collisions and ray hits"
                : "  the two sides did NOT see the same contacts or events: the comparison is not like for like");
            Console.WriteLine();
            Console.WriteLine("  where a step goes, µs (Jitter's own stage timings; 'outside Jitter' is the engine's frame or the bare driver loop):");
            PrintStages(counts);
        }
        // Differing counts fail the run even if every timed case has a report, since the ratios
        // then compare different work.
        return allSame ? status : 1;
    }

    /// <summary>
    /// A NaN value prints as n/a, since its comparison with the goal is false and would read as a
    /// miss.
    /// </summary>
    private static string Verdict(bool met, double value) => double.IsNaN(value) ? "n/a" : met ? "met" : "MISSED";

    private static void Row(string name, BenchmarkDotNet.Reports.BenchmarkReport? r, Tally? t)
    {
        var c = t?.Counters ?? default;
        string counted = t is null ? "" : $"{c.ContactPoints,11}{c.Enters,8}{c.Exits,8}{c.Hits,7}{c.RayHits,10}";
        Console.WriteLine($"{name,-46}{SteadyRun.MedianMicroseconds(r),10:0.0}{SteadyRun.ErrorMicroseconds(r),9:0.0}{SteadyRun.BytesPerOperation(r),9:0.000}{counted}");
    }

    /// <summary>
    /// What one counted run of one side gave: event totals, and mean microseconds per step, by
    /// Jitter stage and for the whole step.
    /// </summary>
    private sealed class Tally
    {
        public BenchCounters Counters;
        public double[] Stages = Array.Empty<double>();
        public double Total;

        /// <summary>
        /// The counts must be exactly equal, with no tolerance. Times are left out, as they are
        /// what the two sides are expected to differ in.
        /// </summary>
        public bool SameAs(Tally o) => Counters.ContactPoints == o.Counters.ContactPoints && Counters.Enters == o.Counters.Enters
            && Counters.Exits == o.Counters.Exits && Counters.Hits == o.Counters.Hits && Counters.RayHits == o.Counters.RayHits;
    }

    // the counts come from a run of their own, as the timed runs are in other processes
    private static Tally Count(IBenchWorld world)
    {
        for (int i = 0; i < PhysicsSteps.WARMUP_STEPS; i++)
        {
            world.Step();
        }
        // Clears what the warm-up counted, so that the totals cover the counted steps alone.
        world.ResetCounters();
        var tally = new Tally();
        long points = 0;
        double[] stages = new double[world.Timings.Length];
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < COUNTED_STEPS; i++)
        {
            world.Step();
            // Adds the points held after each step, so a lasting contact counts again every step:
            // 4 points held for 10 steps add 40.
            points += world.ActiveContactPoints();
            // Read anew after each step, because the timings describe only the last step; summing
            // them here gives each stage's share over the run.
            var t = world.Timings;
            for (int k = 0; k < stages.Length; k++)
            {
                stages[k] += t[k];
            }
        }
        // Mean microseconds per step: 250 ms over 5,000 steps is 50 µs. The span also holds the
        // contact count and the reading of the timings, on both sides alike.
        tally.Total = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000.0 / COUNTED_STEPS;
        tally.Counters = world.Counters;
        // The counters are a struct, so this fills in the tally's own copy and leaves the world's
        // counters as they are. It must follow the assignment above, which would overwrite it.
        tally.Counters.ContactPoints = points;
        tally.Stages = stages.Select(s => s * 1000.0 / COUNTED_STEPS).ToArray();
        return tally;
    }

    private static void PrintStages(Dictionary<(CarKind, bool), Tally> counts)
    {
        // Last is dropped from the enum's names so that it gets no column of its own.
        string[] names = Enum.GetNames<Jitter2.World.Timings>().Where(n => n != nameof(Jitter2.World.Timings.Last)).ToArray();
        var header = new System.Text.StringBuilder($"    {"",-40}");
        foreach (string n in names)
        {
            header.Append(CultureInfo.InvariantCulture, $"{Short(n),9}");
        }
        header.Append($"{"outside",9}{"total",9}");
        Console.WriteLine(header);
        foreach (var ((kind, isEngine), t) in counts.OrderBy(p => p.Key.Item1).ThenBy(p => !p.Key.Item2))
        {
            var line = new System.Text.StringBuilder($"    {(isEngine ? "engine" : "bare Jitter2") + ", " + kind,-40}");
            double inside = 0;
            for (int k = 0; k < names.Length; k++)
            {
                // The enum value, not the column number, is the index into the stage array. A
                // stage beyond the array's end shows as NaN, and so does the outside figure of
                // that row.
                int index = (int)Enum.Parse<Jitter2.World.Timings>(names[k]);
                double v = index < t.Stages.Length ? t.Stages[index] : double.NaN;
                inside += v;
                line.Append(CultureInfo.InvariantCulture, $"{v,9:0.0}");
            }
            // Outside is what the stages do not explain: a total of 50 µs with 42 µs in the stages
            // leaves 8 µs. It includes Count's own reading of contacts and timings.
            line.Append(CultureInfo.InvariantCulture, $"{t.Total - inside,9:0.0}{t.Total,9:0.0}");
            Console.WriteLine(line);
        }
        Console.WriteLine($"    (stages: {string.Join(", ", names.Select(n => $"{Short(n)} = {n}"))}; counted run, load {SteadyRun.Load()})");
    }

    /// <summary>
    /// Cuts a name to 8 characters, so that it keeps a space in its 9-wide column. The legend under
    /// the table pairs each short form with the full name.
    /// </summary>
    private static string Short(string stage) => stage.Length <= 8 ? stage : stage[..8];
}
