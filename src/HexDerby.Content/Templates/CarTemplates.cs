using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Physics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Content.Templates;

/// <summary>
/// The player's car and the bot car: a body on the car layer, a tile sensor under it, and the body holder that carries
/// the lean and the skin.
/// </summary>
/// <remarks>
/// The body starts kinematic (cars wait in place until the race starts), never turns by physics (steering rotates the
/// car directly, so all rotation is frozen and the car stays upright whatever hits it) and has no contact friction;
/// its linear drag stands in for rolling resistance, so a car knocked past its top speed slows down again.
/// </remarks>
public static class CarTemplates
{
    public const float MASS = 1f;

    /// <summary>Linear drag: a car pushed above its top speed loses a share of its speed per second.</summary>
    public const float DRAG = 0.5f;

    /// <summary>The solid box: from the car's origin (its bottom) up; it must reach above the bot's probe start.</summary>
    public static readonly Vector3 BodySize = new(0.9f, 0.62f, 1.5f);

    /// <summary>The tile sensor dips below the car's bottom, so it touches the tile the car rests on and lets go in a jump.</summary>
    public static readonly Vector3 SensorSize = new(0.8f, 0.34f, 1.3f);

    public static readonly Vector3 SensorCenter = new(0f, 0.02f, 0f);

    public static Template CreatePlayerCar(string name = BuiltInNames.PLAYER_CAR) => Template.Of(name, root => Build(root, isBot: false));

    public static Template CreateBotCar(string name = BuiltInNames.BOT_CAR) => Template.Of(name, root => Build(root, isBot: true));

    private static void Build(SceneObject root, bool isBot)
    {
        root.Layer = BuiltInNames.CAR_LAYER;
        root.Tag = isBot ? "Bot" : "Player";
        var body = root.AddComponent<RigidBody>();
        body.Mass = MASS;
        body.Drag = DRAG;
        body.AngularDrag = 0f;
        body.IsKinematic = true;
        body.Constraints = RigidBodyConstraints.FreezeRotation;

        var box = root.AddComponent<BoxCollider>();
        box.Size = BodySize;
        box.Center = new Vector3(0f, BodySize.Y / 2f, 0f);

        var sensorObject = new SceneObject("Sensor") { Layer = ContentLayers.CAR_SENSOR };
        sensorObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        var sensor = sensorObject.AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        sensor.Size = SensorSize;
        sensor.Center = SensorCenter;
        sensor.Enabled = false;

        var holder = new SceneObject("Body");
        holder.Transform.SetParent(root.Transform, worldPositionStays: false);
        var skin = new SceneObject("Skin");
        skin.Transform.SetParent(holder.Transform, worldPositionStays: false);

        Car car = isBot ? root.AddComponent<BotCar>() : root.AddComponent<Car>();
        car.Author(body, holder.Transform, sensor, skin);
        if (!isBot)
        {
            AddPlayerMarker(root);
        }
    }

    /// <summary>The ring in the player's colour that finds the player's car among bots of the same skin.</summary>
    public const string PLAYER_MARKER = BuiltInNames.PLAYER_MARKER;

    /// <summary>The player's colour: the green of the "YOU" badge in the standings, which no tile ever wears.</summary>
    public static readonly Color PlayerColor = UI.UiPalette.Green;

    // drawn only: no collider, no body and no draw from the shared random generator, so a match plays as without it
    private static void AddPlayerMarker(SceneObject root)
    {
        var marker = new SceneObject(PLAYER_MARKER);
        marker.Transform.SetParent(root.Transform, worldPositionStays: false);
        marker.Transform.LocalPosition = new Vector3(0f, 0.07f, 0f);
        var renderer = marker.AddComponent<MeshRenderer>();
        renderer.Mesh = ringMesh.Value;
        renderer.SharedMaterial = ringMaterial.Value;
    }

    private static readonly Lazy<Mesh> ringMesh = new(() => Mesh.CreateTorus(1.05f, 0.1f, segments: 40, sides: 8, name: PLAYER_MARKER));
    private static readonly Lazy<Material> ringMaterial = new(() => new Material(PLAYER_MARKER) { Color = PlayerColor, Unlit = true });
}
