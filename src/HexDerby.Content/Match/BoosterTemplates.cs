using System.Numerics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core.Bonuses;

namespace HexDerby.Content.Match;

/// <summary>The boosters' pieces: one boxing glove of the gloves ring, and the rocket.</summary>
public static class BoosterTemplates
{
    /// <summary>Radius of the rocket's trigger: it strikes what comes this close to its centre line.</summary>
    public const float ROCKET_HIT_RADIUS = 0.35f;

    /// <summary>A boxing glove pointing outward along +x (the ring places it), with no collider: gloves change the rebound, not the shape.</summary>
    public static Template CreateGlove() => Template.Of(BuiltInNames.GLOVE, root =>
    {
        root.Layer = ContentLayers.DECORATION;
        var red = Look.Solid(Look.Hex("#E5383B"));
        var white = Look.Solid(Look.Hex("#F8F9FA"));
        Look.Part(root, "Fist", Look.Sphere(0.2f), red, new Vector3(0.05f, 0f, 0f), scale: new Vector3(1.15f, 0.95f, 1f), castShadows: true);
        Look.Part(root, "Thumb", Look.Sphere(0.08f), red, new Vector3(0.05f, 0.08f, 0.16f));
        Look.Part(root, "Cuff", Look.Cylinder(0.13f, 0.14f), white, new Vector3(-0.17f, 0f, 0f), new Vector3(0f, 0f, 90f));
    });

    /// <summary>
    /// The rocket: a finned body along +z on a kinematic body with a trigger, so it meets cars without shoving them; a
    /// smoke trail behind it; its explosions are separate pooled effects.
    /// </summary>
    public static Template CreateRocket(Template hitEffect, Template airExplosion) => Template.Of(BuiltInNames.ROCKET, root =>
    {
        root.Layer = ContentLayers.ROCKET;
        var body = root.AddComponent<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        var trigger = root.AddComponent<SphereCollider>();
        trigger.IsTrigger = true;
        trigger.Radius = ROCKET_HIT_RADIUS;

        var shell = Look.Solid(Look.Hex("#F1F1F1"));
        var tip = Look.Solid(Look.Hex("#E63946"));
        var fin = Look.Solid(Look.Hex("#1D3557"));
        Look.Part(root, "Shell", Look.Cylinder(0.07f, 0.42f), shell, Vector3.Zero, new Vector3(90f, 0f, 0f), castShadows: true);
        Look.Part(root, "Tip", Look.Sphere(0.075f), tip, new Vector3(0f, 0f, 0.22f), scale: new Vector3(1f, 1f, 1.6f));
        for (int i = 0; i < 4; i++)
        {
            Look.Part(root, "Fin", Look.Box(new Vector3(0.02f, 0.16f, 0.12f)), fin, new Vector3(0f, 0f, -0.17f), new Vector3(0f, 0f, 45f + 90f * i));
        }
        var trail = EffectTemplates.AddTrail(root, new Vector3(0f, 0f, -0.24f));
        root.AddComponent<Rocket>().Author(airExplosion, 2f, hitEffect, 2f, trail);
    });
}
