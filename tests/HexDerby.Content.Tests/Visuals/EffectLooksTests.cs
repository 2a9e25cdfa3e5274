/*
 * Runs particle effects in a headless host and inspects their emitters frame by frame, since their
 * behaviour shows only over time. One-shot effects must start by themselves and end within a
 * common limit, while the rocket's trail and an explosion built for it wait for Play. Each test
 * makes its own host and empty scene, places the effect there and steps the host before reading
 * any particles.
 */
using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Tests.Visuals;

public class EffectLooksTests
{
    public static TheoryData<string> OneShotEffects() =>
        [EffectLooks.JUMP_EFFECT, EffectLooks.FALL_OUT_EFFECT, EffectLooks.EXPLOSION, EffectLooks.ROCKET_SPAWN_EFFECT, EffectLooks.WIN_EFFECT];

    [Theory]
    [MemberData(nameof(OneShotEffects))]
    public void OneShot_PlaysWhenItAppears_AndIsOverInTime(string name)
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty();
        var template = EffectLooks.CreateTemplate(name);
        var effect = scene.Instantiate(template, new Vector3(2f, 1f, -3f), Quaternion.Identity);
        // Collected once, so the same emitters are examined at the start and after the run. An
        // effect may have several, and each one must both show particles and stop.
        var emitters = effect.GetComponentsInChildren<ParticleEmitter>();

        Assert.Equal(name, effect.Name);
        Assert.NotEmpty(emitters);
        host.Step();
        host.Step();
        Assert.All(emitters, e => Assert.True(e.ParticleCount > 0, $"{name}/{e.GameObject.Name} shows nothing"));

        // Rounding up makes the run cover at least the whole limit plus 0.05 s: a limit of 2 s at
        // 0.02 s a frame would give 102.5, hence 103 frames.
        int frames = (int)MathF.Ceiling((EffectLooks.MAX_DURATION + 0.05f) / (float)host.FrameDeltaSeconds);
        host.RunFrames(frames);
        Assert.All(emitters, e => Assert.False(e.IsRunning, $"{name}/{e.GameObject.Name} still runs after {EffectLooks.MAX_DURATION} s"));
    }

    /// <summary>
    /// An effect that needs a turned emitter has to carry the rotation on a child.
    /// </summary>
    [Theory]
    [MemberData(nameof(OneShotEffects))]
    public void Roots_AreUnrotated(string name) =>
        Assert.Equal(Quaternion.Identity, EffectLooks.CreateTemplate(name).Build().Transform.LocalRotation);

    [Theory]
    [InlineData(EffectLooks.JUMP_EFFECT)]
    [InlineData(EffectLooks.FALL_OUT_EFFECT)]
    [InlineData(EffectLooks.WIN_EFFECT)]
    public void GroundEffects_RiseFromTheGround(string name)
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty();
        var effect = scene.Instantiate(EffectLooks.CreateTemplate(name), new Vector3(0f, 1f, 0f), Quaternion.Identity);
        // Few enough frames to catch the particles while they are still rising.
        host.RunFrames(6);

        foreach (var e in effect.GetComponentsInChildren<ParticleEmitter>())
        {
            float meanY = 0f;
            foreach (var p in e.Particles)
            {
                meanY += p.Position.Y;
            }
            meanY /= e.ParticleCount;
            // The effect stands at height 1, so the mean must have risen by more than 0.05. An
            // emitter without particles gives NaN, which fails this comparison too.
            Assert.True(meanY > 1.05f, $"{name}/{e.GameObject.Name}: particles go down (mean height {meanY:0.00})");
        }
    }

    [Fact]
    public void RocketTrail_WaitsForPlay_ThenLeavesParticlesBehind()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty();
        var rocket = scene.CreateObject("Rocket");
        var trailObject = EffectLooks.BuildRocketTrail();
        // Passing false keeps the trail's local placement, so it sits relative to the rocket as it
        // was built.
        trailObject.Transform.SetParent(rocket.Transform, false);
        var trail = trailObject.GetComponent<ParticleEmitter>()!;
        // Idle frames first show that the trail emits nothing until it is told to.
        host.RunFrames(10);
        Assert.Equal(0, trail.ParticleCount);

        trail.Play();
        for (int i = 0; i < 20; i++)
        {
            // Twenty steps of 0.25 carry the rocket 5 units along +z, moving it before each step.
            rocket.Transform.Position += new Vector3(0f, 0f, 0.25f);
            host.Step();
        }
        Assert.True(trail.ParticleCount > 10);
        Assert.Equal(SimulationSpace.World, trail.SimulationSpace);
        float oldest = float.MaxValue;
        foreach (var p in trail.Particles)
        {
            // The particle with the smallest z stands for the oldest, since the rocket only moves
            // towards +z. Particles that travelled with the rocket would stay close to it and miss
            // the 2 units required below.
            oldest = MathF.Min(oldest, p.Position.Z);
        }
        Assert.True(oldest < rocket.Transform.Position.Z - 2f, "the trail must stay where the rocket was");
    }

    [Fact]
    public void Explosion_CanWaitForItsRocket()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty();
        // Adding the object to a live scene would otherwise set the explosion off at once.
        var obj = EffectLooks.BuildExplosion(playOnEnable: false);
        scene.Add(obj);
        var e = obj.GetComponent<ParticleEmitter>()!;
        host.RunFrames(5);
        Assert.Equal(0, e.ParticleCount);
        e.Play();
        host.Step();
        Assert.True(e.ParticleCount > 0);
    }

    [Fact]
    public void UnknownEffect_IsRejected() =>
        Assert.Equal("name", Assert.Throws<ArgumentException>(() => EffectLooks.CreateTemplate("Fireworks")).ParamName);
}
