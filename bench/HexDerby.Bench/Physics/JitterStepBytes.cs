namespace HexDerby.Bench.Physics;

/// <summary>Managed bytes this thread allocated inside a Jitter2 world's steps, from its first to its last stage.</summary>
internal sealed class JitterStepBytes
{
    private readonly Jitter2.World world;
    private readonly Jitter2.World.WorldStep pre;
    private readonly Jitter2.World.WorldStep post;
    private long start;

    public JitterStepBytes(Jitter2.World world)
    {
        this.world = world;
        pre = _ => start = GC.GetAllocatedBytesForCurrentThread();
        post = _ => Bytes += GC.GetAllocatedBytesForCurrentThread() - start;
        world.PreStep += pre;
        world.PostStep += post;
    }

    public long Bytes { get; set; }

    public void Detach()
    {
        world.PreStep -= pre;
        world.PostStep -= post;
    }
}
