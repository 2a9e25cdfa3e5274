using System.Diagnostics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Scenes;

namespace HexDerby.Bench.Engine;

/// <summary>Ticks a headless scene of 1,000 behaviours and reports frames per second and bytes allocated per frame.</summary>
public static class EngineBenchmark
{
    private const int BEHAVIOURS = 1000;
    private const int WARMUP_FRAMES = 600;
    private const int MEASURED_FRAMES = 20_000;

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected override void FixedUpdate() => Angle += 0.5f;
        protected override void Update() => Transform.LocalPosition = new System.Numerics.Vector3(Angle, 0, 0);
        protected override void LateUpdate() => Angle *= 0.999f;
    }

    public static int Run(string[] _)
    {
        using var host = new HeadlessHost(seed: 1);
        var scene = host.Engine.Scenes.CreateEmpty("Bench");
        for (int i = 0; i < BEHAVIOURS; i++)
        {
            var parent = scene.CreateObject($"obj{i}");
            parent.AddComponent<Spinner>();
        }
        host.RunFrames(WARMUP_FRAMES);

        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        var watch = Stopwatch.StartNew();
        host.RunFrames(MEASURED_FRAMES);
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;

        double ticksPerSecond = MEASURED_FRAMES / watch.Elapsed.TotalSeconds;
        double bytesPerTick = bytes / (double)MEASURED_FRAMES;
        Console.WriteLine($"engine: {BEHAVIOURS} behaviours (FixedUpdate+Update+LateUpdate), {MEASURED_FRAMES} frames of 1/60 s after {WARMUP_FRAMES} warm-up");
        Console.WriteLine($"  ticks per second      {ticksPerSecond,12:N0}   ({1e6 / ticksPerSecond:0.0} µs per tick)");
        Console.WriteLine($"  bytes per tick        {bytesPerTick,12:0.00}   goal: 0   {(bytesPerTick < 0.5 ? "met" : "MISSED")}");
        Console.WriteLine($"  gen0 collections      {gcs,12}");
        return 0;
    }
}
