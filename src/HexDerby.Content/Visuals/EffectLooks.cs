using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Content.Visuals;

/// <summary>
/// The particle effects: jump puff, fall-out splash, rocket trail, explosion, rocket spawn sparkle and win confetti.
/// </summary>
/// <remarks>
/// Every root has the identity rotation, so an effect instantiated "with the template's own rotation" looks as
/// authored; emitters that must point somewhere sit on rotated children. One-shot effects play when they come alive
/// and are over within 2.5 seconds. The trail and the explosion, which a rocket carries and plays itself, keep their
/// one emitter on the root and can be built not to play on their own.
/// </remarks>
public static class EffectLooks
{
    public const string JUMP_EFFECT = "JumpEffect";
    public const string FALL_OUT_EFFECT = "FallOutEffect";
    public const string ROCKET_TRAIL = "RocketTrail";
    public const string EXPLOSION = "Explosion";
    public const string ROCKET_SPAWN_EFFECT = "RocketSpawnEffect";
    public const string WIN_EFFECT = "WinEffect";

    /// <summary>Longest time any one-shot effect here shows particles, in seconds.</summary>
    public const float MAX_DURATION = 2.5f;

    private static readonly Quaternion up = Euler.FromEuler(-90f, 0f, 0f);

    /// <summary>A ring of dust kicked up under a car as it jumps.</summary>
    public static SceneObject BuildJumpPuff()
    {
        var root = new SceneObject(JUMP_EFFECT);
        var e = AddEmitter(root, "Dust", new Vector3(0, 0.05f, 0), up);
        e.Shape = ParticleShape.Cone;
        e.ConeAngle = 82f;
        e.ShapeRadius = 0.35f;
        e.Bursts.Add(new ParticleBurst(0f, 22));
        e.Duration = 0.1f;
        e.MinSpeed = 1.6f;
        e.MaxSpeed = 3f;
        e.Drag = 4f;
        e.Gravity = new Vector3(0, 0.6f, 0);
        e.MinLifetime = 0.35f;
        e.MaxLifetime = 0.7f;
        e.StartSize = 0.32f;
        e.EndSize = 0.62f;
        e.StartColor = new Color(1f, 0.97f, 0.9f, 0.85f);
        e.EndColor = new Color(0.92f, 0.9f, 0.85f, 0f);
        return root;
    }

    /// <summary>A splash where a car lands on the ground or water below the field: a crown of drops and a foam ring.</summary>
    public static SceneObject BuildFallOutSplash()
    {
        var root = new SceneObject(FALL_OUT_EFFECT);
        var drops = AddEmitter(root, "Drops", new Vector3(0, 0.1f, 0), up);
        drops.ConeAngle = 28f;
        drops.ShapeRadius = 0.4f;
        drops.Bursts.Add(new ParticleBurst(0f, 45));
        drops.Duration = 0.1f;
        drops.MinSpeed = 4f;
        drops.MaxSpeed = 7.5f;
        drops.Gravity = new Vector3(0, -14f, 0);
        drops.MinLifetime = 0.7f;
        drops.MaxLifetime = 1.1f;
        drops.StartSize = 0.28f;
        drops.EndSize = 0.14f;
        drops.StartColor = new Color(0.85f, 0.95f, 1f, 1f);
        drops.EndColor = new Color(0.6f, 0.8f, 1f, 0.2f);
        var foam = AddEmitter(root, "Foam", new Vector3(0, 0.1f, 0), up);
        foam.ConeAngle = 86f;
        foam.ShapeRadius = 0.5f;
        foam.Bursts.Add(new ParticleBurst(0f, 26));
        foam.Duration = 0.1f;
        foam.MinSpeed = 2f;
        foam.MaxSpeed = 3.5f;
        foam.Drag = 3f;
        foam.MinLifetime = 0.6f;
        foam.MaxLifetime = 1f;
        foam.StartSize = 0.6f;
        foam.EndSize = 1.1f;
        foam.StartColor = new Color(1f, 1f, 1f, 0.9f);
        foam.EndColor = new Color(1f, 1f, 1f, 0f);
        return root;
    }

    /// <summary>
    /// Flame turning into smoke behind a flying rocket; put the root at the rocket's tail, unrotated. Particles stay
    /// where they were born (world space), so the rocket draws a line. Loops until stopped.
    /// </summary>
    public static SceneObject BuildRocketTrail(bool playOnEnable = false)
    {
        var root = new SceneObject(ROCKET_TRAIL);
        var e = root.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = playOnEnable;
        e.Loop = true;
        e.Duration = 1f;
        e.RateOverTime = 80f;
        e.MaxParticles = 96;
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.04f;
        e.MinSpeed = 0.1f;
        e.MaxSpeed = 0.5f;
        e.Drag = 1.5f;
        e.Gravity = new Vector3(0, 0.4f, 0);
        e.MinLifetime = 0.45f;
        e.MaxLifetime = 0.8f;
        e.StartSize = 0.16f;
        e.EndSize = 0.5f;
        e.StartColor = new Color(1f, 0.82f, 0.35f, 1f);
        e.EndColor = new Color(0.75f, 0.74f, 0.76f, 0f);
        return root;
    }

    /// <summary>A fireball that rolls into smoke: a rocket's hit or its self-destruction in the air.</summary>
    public static SceneObject BuildExplosion(bool playOnEnable = true)
    {
        var root = new SceneObject(EXPLOSION);
        var e = root.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = playOnEnable;
        e.Duration = 0.1f;
        e.MaxParticles = 80;
        e.Bursts.Add(new ParticleBurst(0f, 60));
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.3f;
        e.MinSpeed = 2.5f;
        e.MaxSpeed = 6.5f;
        e.Drag = 4f;
        e.Gravity = new Vector3(0, 1.5f, 0);
        e.MinLifetime = 0.35f;
        e.MaxLifetime = 0.85f;
        e.StartSize = 0.55f;
        e.EndSize = 0.95f;
        e.StartColor = new Color(1f, 0.88f, 0.32f, 1f);
        e.EndColor = new Color(0.5f, 0.18f, 0.1f, 0f);
        return root;
    }

    /// <summary>A small bright twinkle where a reloaded rocket appears on the launcher.</summary>
    public static SceneObject BuildRocketSpawn()
    {
        var root = new SceneObject(ROCKET_SPAWN_EFFECT);
        var e = root.AddComponent<ParticleEmitter>();
        e.Duration = 0.1f;
        e.Bursts.Add(new ParticleBurst(0f, 16));
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.12f;
        e.MinSpeed = 0.6f;
        e.MaxSpeed = 1.6f;
        e.Drag = 2f;
        e.MinLifetime = 0.25f;
        e.MaxLifetime = 0.5f;
        e.StartSize = 0.22f;
        e.EndSize = 0.02f;
        e.StartColor = new Color(1f, 1f, 0.8f, 1f);
        e.EndColor = new Color(1f, 0.7f, 0.2f, 0f);
        e.Additive = true;
        return root;
    }

    /// <summary>Confetti in four colours shot up around the winner.</summary>
    public static SceneObject BuildWinConfetti()
    {
        var root = new SceneObject(WIN_EFFECT);
        ReadOnlySpan<Color> colors = [Palette.Red, Palette.Yellow, Palette.Blue, Palette.Green, Palette.Pink];
        for (int i = 0; i < colors.Length; i++)
        {
            var e = AddEmitter(root, $"Confetti {i + 1}", new Vector3(0, 0.3f, 0), up);
            e.Seed = 101 + i;
            e.ConeAngle = 35f;
            e.ShapeRadius = 0.5f;
            e.Duration = 0.1f;
            e.Bursts.Add(new ParticleBurst(0f, 18));
            e.MinSpeed = 5f;
            e.MaxSpeed = 9f;
            e.Drag = 1.2f;
            e.Gravity = new Vector3(0, -5f, 0);
            e.MinLifetime = 1.6f;
            e.MaxLifetime = MAX_DURATION;
            e.StartSize = 0.18f;
            e.EndSize = 0.14f;
            e.StartColor = colors[i];
            e.EndColor = colors[i].WithAlpha(0f);
        }
        return root;
    }

    /// <summary>A template for one of the effects above, known by its constant's name.</summary>
    /// <exception cref="ArgumentException">No effect has that name.</exception>
    public static Template CreateTemplate(string name) => name switch
    {
        JUMP_EFFECT => new Template(name, BuildJumpPuff),
        FALL_OUT_EFFECT => new Template(name, BuildFallOutSplash),
        ROCKET_TRAIL => new Template(name, () => BuildRocketTrail()),
        EXPLOSION => new Template(name, () => BuildExplosion()),
        ROCKET_SPAWN_EFFECT => new Template(name, BuildRocketSpawn),
        WIN_EFFECT => new Template(name, BuildWinConfetti),
        _ => throw new ArgumentException($"No effect is called '{name}'.", nameof(name)),
    };

    private static ParticleEmitter AddEmitter(SceneObject root, string name, Vector3 position, Quaternion rotation)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(root.Transform, false);
        child.Transform.LocalPosition = position;
        child.Transform.LocalRotation = rotation;
        return child.AddComponent<ParticleEmitter>();
    }
}
