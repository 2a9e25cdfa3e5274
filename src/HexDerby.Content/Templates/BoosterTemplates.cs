using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core.Bonuses;

namespace HexDerby.Content.Templates;

/// <summary>The boosters' pieces: one boxing glove of the gloves ring, and the rocket.</summary>
public static class BoosterTemplates
{
    /// <summary>Radius of the rocket's trigger: it strikes what comes this close to its centre line, and a loaded rocket stays clear of its own car.</summary>
    public const float ROCKET_HIT_RADIUS = 0.2f;

    /// <summary>A boxing glove punching outward along +x (the ring places it), with no collider: gloves change the rebound, not the shape.</summary>
    public static Template CreateGlove() => new(BuiltInNames.GLOVE, () =>
    {
        var glove = BoosterLooks.BuildGlove();
        glove.SetLayerRecursively(ContentLayers.DECORATION);
        return glove;
    });

    /// <summary>
    /// The rocket: the missile look on a kinematic body with a trigger, so it meets cars without shoving them, and a
    /// smoke trail at its tail; its explosions are separate pooled effects.
    /// </summary>
    public static Template CreateRocket(Template explosion) => Template.Of(BuiltInNames.ROCKET, root =>
    {
        root.Layer = ContentLayers.ROCKET;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = ROCKET_HIT_RADIUS;

        var look = BoosterLooks.BuildRocket();
        look.Transform.SetParent(root.Transform, worldPositionStays: false);
        var trail = EffectLooks.BuildRocketTrail(playOnEnable: false);
        trail.Transform.SetParent(root.Transform, worldPositionStays: false);
        trail.Transform.LocalPosition = new Vector3(0f, 0f, BoosterLooks.ROCKET_TAIL_Z);
        root.AddComponent<Rocket>().Author(explosion, EffectTemplates.EXPLOSION_SECONDS, explosion, EffectTemplates.EXPLOSION_SECONDS,
            trail.GetComponent<ParticleEmitter>());
    });
}
