/*
 * Checks the particle emitter's timing, pool limit, repeatability and motion. Most tests use a
 * lone emitter outside a scene, so time passes for it only through their own Simulate calls; the
 * last one lets a headless host run it first. Emitter fixes lifetime and cycle at one second,
 * which lets ages and counts be worked out by hand.
 */
using System.Numerics;
using HexDerby.Engine.Hosting;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Desktop.Tests.Headless;

public sealed class ParticleEmitterTests
{
    private static ParticleEmitter Emitter(int max = 64)
    {
        var e = new SceneObject("Puff").AddComponent<ParticleEmitter>();
        e.MaxParticles = max;
        // Equal bounds leave no random spread, so particles born together also die together.
        e.MinLifetime = 1f;
        e.MaxLifetime = 1f;
        e.Duration = 1f;
        return e;
    }

    [Fact]
    public void Burst_EmitsItsCountOnTheFirstStep_AndTheyDieAtTheirLifetime()
    {
        var e = Emitter();
        e.Bursts.Add(new ParticleBurst(0f, 12));
        e.Play();
        e.Simulate(0.1f);
        Assert.Equal(12, e.ParticleCount); // born at the end of the step that emits them
        for (int i = 0; i < 9; i++)
        {
            e.Simulate(0.1f);
        }
        Assert.Equal(12, e.ParticleCount); // 0.9 s old
        // Takes the age from 0.9 s to 1.05 s, past the lifetime of 1 s. With its cycle over and no
        // particles left, the emitter no longer runs.
        e.Simulate(0.15f);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsRunning);
    }

    [Fact]
    public void Rate_EmitsRateTimesTheCycle_WhateverTheStepSize()
    {
        var coarse = Emitter(512);
        var fine = Emitter(512);
        coarse.RateOverTime = fine.RateOverTime = 30f;
        // A lifetime of 10 s outlasts the one-second cycle, so the live count equals the number
        // emitted: 30 per second for 1 s.
        coarse.MinLifetime = coarse.MaxLifetime = fine.MinLifetime = fine.MaxLifetime = 10f;
        coarse.Play();
        fine.Play();
        for (int i = 0; i < 4; i++)
        {
            coarse.Simulate(0.25f);
        }
        for (int i = 0; i < 100; i++)
        {
            fine.Simulate(0.01f);
        }
        Assert.Equal(30, coarse.ParticleCount);
        // 0.01 has no exact float form, so a hundred steps may add up to slightly under a second
        // and miss the last particle.
        Assert.InRange(fine.ParticleCount, 29, 30);
        Assert.False(coarse.IsPlaying); // one cycle, not looping
    }

    [Fact]
    public void FullPool_SkipsExtraParticles()
    {
        var e = Emitter(max: 5);
        // Emit works without Play; what does not fit in the pool of 5 is dropped without an
        // exception.
        e.Emit(10);
        Assert.Equal(5, e.ParticleCount);
    }

    [Fact]
    public void SameSeed_SameParticles()
    {
        var a = Emitter();
        var b = Emitter();
        a.Seed = b.Seed = 42;
        a.Shape = b.Shape = ParticleShape.Sphere;
        a.Bursts.Add(new ParticleBurst(0f, 20));
        b.Bursts.Add(new ParticleBurst(0f, 20));
        a.Play();
        b.Play();
        a.Simulate(0.3f);
        b.Simulate(0.3f);
        // Positions are compared in order and exactly, with no tolerance: an equal seed must give
        // the same numbers.
        Assert.Equal(a.Particles.ToArray().Select(p => p.Position), b.Particles.ToArray().Select(p => p.Position));
    }

    [Fact]
    public void ConeParticles_FlyAlongTheEmittersForwardAxis_AndGravityPullsThemDown()
    {
        var e = Emitter();
        e.ConeAngle = 10f;
        e.MinSpeed = e.MaxSpeed = 5f;
        e.Gravity = new Vector3(0f, -10f, 0f);
        e.Transform.Rotation = HexDerby.Engine.Mathematics.Euler.FromEuler(0f, 90f, 0f); // facing +x
        e.Emit(16);
        foreach (var p in e.Particles)
        {
            // Within 10 degrees of the axis the forward part is at least 5 x cos 10, about 4.92,
            // so 4.5 leaves some room.
            Assert.True(p.Velocity.X > 4.5f, $"velocity {p.Velocity}");
        }
        e.Simulate(0.5f);
        foreach (var p in e.Particles)
        {
            // Half a second of gravity adds -5, and the cone gives at most 5 x sin 10, about 0.87,
            // upwards: -4.13 at worst.
            Assert.True(p.Velocity.Y < -4f, $"velocity {p.Velocity}");
        }
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 0f)]
    public void WorldParticles_StayWhenTheEmitterMoves_LocalOnesRideAlong(SimulationSpace space, float speed)
    {
        var e = Emitter();
        e.SimulationSpace = space;
        e.MinSpeed = e.MaxSpeed = speed;
        // With no radius and no speed the particle is born exactly at the emitter, so an offset
        // can come only from the move below.
        e.ShapeRadius = 0f;
        e.Emit(1);
        e.Transform.Position = new Vector3(10f, 0f, 0f);
        // Local particles are stored relative to the emitter and need its transform to give the
        // place where they are drawn; world ones are stored as they are.
        Vector3 drawnAt = space == SimulationSpace.Local ? e.Transform.TransformPoint(e.Particles[0].Position) : e.Particles[0].Position;
        Assert.Equal(space == SimulationSpace.Local ? 10f : 0f, drawnAt.X, 4);
    }

    [Fact]
    public void LoopingEmitter_KeepsItsBurstsEveryCycle_InAScene_WithoutAllocating()
    {
        using var host = new HeadlessHost();
        var scene = host.Engine.Scenes.CreateEmpty();
        var e = scene.CreateObject("Sparks").AddComponent<ParticleEmitter>();
        e.Loop = true;
        e.Duration = 0.5f;
        e.MinLifetime = e.MaxLifetime = 0.3f;
        e.Bursts.Add(new ParticleBurst(0.1f, 8));
        e.RateOverTime = 20f;
        // Also warms the emitter up, so that allocations made on first use fall before the
        // measurement.
        host.RunFrames(120);
        Assert.True(e.IsPlaying);
        // At a lifetime of 0.3 s the rate keeps about 6 alive and a burst adds 8, so roughly 14 is
        // the peak.
        Assert.InRange(e.ParticleCount, 1, 20);
        // The counter covers this thread alone, so tests running in parallel do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            // A thousand steps are about 16.7 s, or some 33 cycles, so bursts, deaths and restarts
            // all fall within the measured stretch.
            e.Simulate(1f / 60f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
