using System.Numerics;
using HexDerby.Content.Visuals;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;

namespace HexDerby.Content.Templates;

/// <summary>
/// The scenery around the field for each level block (ground, water or lava, props, sky, fog and sun), with the
/// ground's collider on the ground layer: a car that reaches it is out.
/// </summary>
public static class EnvironmentTemplates
{
    /// <summary>Height of the ground's surface; the ground-layer collider's top lies here.</summary>
    public const float GROUND_TOP = Environments.GROUND_HEIGHT;

    /// <summary>The ground collider reaches this far from the centre, so a car flung off the field still lands on it.</summary>
    public const float GROUND_HALF_SIZE = 400f;

    public const string GROUND_COLLIDER = "Ground collider";

    public static IEnumerable<Template> CreateAll()
    {
        foreach (var name in Environments.Names)
        {
            string n = name;
            yield return new Template(n, () => Build(n));
        }
    }

    private static SceneObject Build(string name)
    {
        var root = Environments.BuildEnvironment(name);
        var ground = new SceneObject(GROUND_COLLIDER) { Layer = BuiltInNames.GROUND_LAYER };
        ground.Transform.SetParent(root.Transform, worldPositionStays: false);
        ground.Transform.LocalPosition = new Vector3(0f, GROUND_TOP - 1f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(GROUND_HALF_SIZE * 2f, 2f, GROUND_HALF_SIZE * 2f);
        return root;
    }
}
