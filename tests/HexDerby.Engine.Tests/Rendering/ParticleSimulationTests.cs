using HexDerby.Engine.Hosting;
using HexDerby.Engine.Rendering;

namespace HexDerby.Engine.Tests.Rendering;

public sealed class ParticleSimulationTests : IDisposable
{
    private const int BURST = 3;

    private readonly HeadlessHost host = new(seed: 1, frameDeltaSeconds: 0.1);

    public void Dispose() => host.Dispose();

    // plays on enable: a burst at the start of its one cycle, particles that outlive the test
    private ParticleEmitter LiveEmitter()
    {
        var scene = host.Engine.Scenes.Active ?? host.Engine.Scenes.CreateEmpty();
        var e = scene.CreateObject("Puff").AddComponent<ParticleEmitter>();
        e.Duration = 0.5f;
        e.Bursts.Add(new ParticleBurst(0f, BURST));
        e.MinLifetime = e.MaxLifetime = 100f;
        return e;
    }

    [Fact]
    public void ByDefault_FramesEmitAndAge()
    {
        Assert.True(host.Engine.SimulatesParticles);
        var e = LiveEmitter();
        host.RunFrames(2); // the first frame advances no time; the burst is born at the end of the second
        Assert.Equal(BURST, e.ParticleCount);

        host.Step();

        Assert.Equal(0.1f, e.Particles[0].Age, 1e-5f);
    }

    [Fact]
    public void SwitchedOff_FramesLeaveEmittersAsTheyAre_AndSwitchedOnAgainTheyGoOnFromThere()
    {
        host.Engine.SimulatesParticles = false;
        var e = LiveEmitter();
        host.RunFrames(20);
        Assert.True(e.IsPlaying);
        Assert.Equal(0, e.ParticleCount);

        host.Engine.SimulatesParticles = true;
        host.Step();

        Assert.Equal(BURST, e.ParticleCount);
        Assert.True(e.IsPlaying); // its cycle starts only now
    }

    [Fact]
    public void SwitchedOff_AnExplicitSimulateStillRuns()
    {
        host.Engine.SimulatesParticles = false;
        var e = LiveEmitter();
        host.Step();

        e.Simulate(0.1f);

        Assert.Equal(BURST, e.ParticleCount);
    }
}
