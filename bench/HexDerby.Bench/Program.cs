using HexDerby.Bench.Physics;

// commands that print figures; each takes its own options
if (args.Length > 0 && args[0] == "physics")
{
    return PhysicsBenchmark.Run(args[1..]);
}
Console.Error.WriteLine("Usage: HexDerby.Bench <command> [options]. Commands: physics");
return 2;
