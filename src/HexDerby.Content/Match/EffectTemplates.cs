/*
 * Builds the templates of a match's particle effects. Each public Create method names a template
 * and fills its root in a callback, where Burst adds a child node with a one-shot emitter and the
 * callback then overrides what differs, such as shape, speed, gravity or drag. Both explosions
 * share BuildExplosion and differ in name and scale. AddTrail works the other way: it hangs a
 * looping emitter on an object the caller is building and returns it unstarted, as
 * BoosterTemplates.CreateRocket needs.
 */
using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;

namespace HexDerby.Content.Match;

/// <summary>The particle effects of a match: jump puff, fall-out splash, win confetti, rocket spawn sparkle, explosions.</summary>
public static class EffectTemplates
{
    public const string ROCKET_HIT = "RocketHitEffect";
    public const string ROCKET_AIR_EXPLOSION = "RocketAirExplosion";

    public static Template CreateJump() => Template.Of(BuiltInNames.JUMP_EFFECT, root =>
    {
        // a ring of dust thrown out flat from under the wheels
        root.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        // The end colour is the start colour at zero alpha, so the dust fades without changing hue
        // while it grows from 0.25 to 0.7.
        var e = Burst(root, "Puff", 26, Look.Hex("#F3EDE2"), Look.Hex("#F3EDE2").WithAlpha(0f), 0.25f, 0.7f, 0.35f, 0.55f);
        e.ConeAngle = 85f;
        e.MinSpeed = 1.5f;
        e.MaxSpeed = 3.2f;
        e.Drag = 3f;
        e.ShapeRadius = 0.4f;
    });

    public static Template CreateFallOut() => Template.Of(BuiltInNames.FALL_OUT_EFFECT, root =>
    {
        root.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        // Shot straight up, and leaving drag aside, the slowest drop peaks after 4 / 14 = 0.29 s
        // and the fastest after 8 / 14 = 0.57 s. Both come before the shortest life of 0.7 s, so
        // drops are falling again when they fade.
        var splash = Burst(root, "Splash", 60, Look.Hex("#DDF4FF"), Look.Hex("#7FC8F8").WithAlpha(0f), 0.18f, 0.1f, 0.7f, 1.2f);
        splash.ConeAngle = 28f;
        splash.MinSpeed = 4f;
        splash.MaxSpeed = 8f;
        splash.Gravity = new Vector3(0f, -14f, 0f);
        var ring = Burst(root, "Ring", 30, Look.Hex("#FFFFFF"), Look.Hex("#FFFFFF").WithAlpha(0f), 0.35f, 0.9f, 0.5f, 0.8f);
        ring.ConeAngle = 88f;
        ring.MinSpeed = 2f;
        ring.MaxSpeed = 3f;
        ring.Drag = 2f;
    });

    public static Template CreateWin() => Template.Of(BuiltInNames.WIN_EFFECT, root =>
    {
        root.Transform.LocalEulerAngles = new Vector3(-90f, 0f, 0f);
        string[] colours = { "#FF006E", "#FFBE0B", "#3A86FF", "#8AC926" };
        for (int i = 0; i < colours.Length; i++)
        {
            var c = Look.Hex(colours[i]);
            var e = Burst(root, "Confetti", 30, c, c.WithAlpha(0f), 0.16f, 0.12f, 1.6f, 2.4f);
            e.ConeAngle = 40f;
            e.MinSpeed = 4f;
            e.MaxSpeed = 7f;
            e.Gravity = new Vector3(0f, -5f, 0f);
            e.Drag = 0.8f;
            // The four bursts differ only in colour and seed; seeds 101 to 104 give each a random
            // sequence of its own.
            e.Seed = 101 + i;
        }
    });

    public static Template CreateRocketSpawn() => Template.Of(BuiltInNames.ROCKET_SPAWN_EFFECT, root =>
    {
        var e = Burst(root, "Sparkle", 18, Look.Hex("#FFF3B0"), Look.Hex("#FFB703").WithAlpha(0f), 0.12f, 0.02f, 0.35f, 0.5f);
        e.Shape = ParticleShape.Sphere;
        e.ShapeRadius = 0.25f;
        e.MinSpeed = 0.2f;
        e.MaxSpeed = 0.8f;
        e.Additive = true;
        e.PlayOnEnable = false; // the loader plays it
    });

    public static Template CreateRocketHit() => Template.Of(ROCKET_HIT, root => BuildExplosion(root, 1f));

    public static Template CreateRocketAirExplosion() => Template.Of(ROCKET_AIR_EXPLOSION, root => BuildExplosion(root, 0.7f));

    /// <summary>The rocket's smoke trail: a steady stream left behind in world space, started at launch.</summary>
    public static ParticleEmitter AddTrail(SceneObject parent, Vector3 localPosition)
    {
        // The half turn about x points the node's +z at the parent's -z, so smoke leaves backwards
        // from a rocket that is built along +z.
        var obj = Look.Node(parent, "Trail", localPosition, new Vector3(180f, 0f, 0f));
        var e = obj.AddComponent<ParticleEmitter>();
        e.PlayOnEnable = false;
        e.Loop = true;
        e.Duration = 1f;
        e.RateOverTime = 55f;
        e.MinLifetime = 0.45f;
        e.MaxLifetime = 0.7f;
        e.MinSpeed = 0.3f;
        e.MaxSpeed = 0.8f;
        e.ConeAngle = 12f;
        e.StartSize = 0.16f;
        e.EndSize = 0.5f;
        e.StartColor = Look.Hex("#FFD08A");
        e.EndColor = Look.Hex("#9A9A9A").WithAlpha(0f);
        // At 55 a second and at most 0.7 s of life, about 39 particles are alive at once, so the
        // cap leaves room; a higher rate or longer life must stay under it.
        e.MaxParticles = 64;
        return e;
    }

    /// <summary>
    /// Scale changes the sizes and the fire's speeds, but not counts, lifetimes, the fire's radius
    /// or the smoke's speeds. At 0.7 the fire grows from 0.245 to 0.63 and flies at 1.4 to 3.5.
    /// </summary>
    private static void BuildExplosion(SceneObject root, float scale)
    {
        var fire = Burst(root, "Fire", 40, Look.Hex("#FFE066"), Look.Hex("#F3722C").WithAlpha(0f), 0.35f * scale, 0.9f * scale, 0.35f, 0.55f);
        fire.Shape = ParticleShape.Sphere;
        fire.ShapeRadius = 0.2f;
        fire.MinSpeed = 2f * scale;
        fire.MaxSpeed = 5f * scale;
        fire.Drag = 3f;
        fire.Additive = true;
        var smoke = Burst(root, "Smoke", 24, Look.Hex("#6C6C6C"), Look.Hex("#3A3A3A").WithAlpha(0f), 0.4f * scale, 1.3f * scale, 0.8f, 1.3f);
        smoke.Shape = ParticleShape.Sphere;
        smoke.MinSpeed = 0.8f;
        smoke.MaxSpeed = 2f;
        smoke.Drag = 1.5f;
        smoke.Gravity = new Vector3(0f, 1.2f, 0f);
    }

    private static ParticleEmitter Burst(SceneObject root, string name, int count, Color start, Color end, float startSize, float endSize, float minLife, float maxLife)
    {
        var obj = Look.Node(root, name, Vector3.Zero);
        var e = obj.AddComponent<ParticleEmitter>();
        e.Duration = 0.1f;
        e.Loop = false;
        e.PlayOnEnable = true;
        e.Bursts.Add(new ParticleBurst(0f, count));
        e.StartColor = start;
        e.EndColor = end;
        e.StartSize = startSize;
        e.EndSize = endSize;
        e.MinLifetime = minLife;
        e.MaxLifetime = maxLife;
        // The cap follows the count, so a burst is not cut short; the floor of 16 matters only for
        // smaller bursts.
        e.MaxParticles = Math.Max(count, 16);
        return e;
    }
}
