using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.Time;
using HexDerby.Game.Configuration;

namespace HexDerby.Game.Core;

/// <summary>The gloves booster: a ring of boxing gloves that circles its car; a car wears gloves while it has one.</summary>
public sealed class GlovesAura
{
    public const string CONTAINER_NAME = "AurasContainer";

    private readonly Transform aurasContainer;
    private readonly float degreesPerSecond;
    private readonly GameTime time;

    /// <summary>Builds the ring under <paramref name="parentTransform"/> (the car's root).</summary>
    public GlovesAura(GameConfig gameConfig, Transform parentTransform)
    {
        ArgumentNullException.ThrowIfNull(gameConfig);
        ArgumentNullException.ThrowIfNull(parentTransform);
        var scene = parentTransform.GameObject.Scene
            ?? throw new InvalidOperationException($"'{parentTransform.GameObject.Name}' is not in a scene; the gloves ring needs one.");
        time = scene.Engine.Time;
        degreesPerSecond = gameConfig.GlovesRotationSpeed;

        var container = new SceneObject(CONTAINER_NAME);
        container.Transform.SetParent(parentTransform, worldPositionStays: true);
        container.Transform.LocalPosition = gameConfig.AuraCenterPosition;
        aurasContainer = container.Transform;

        int step = 360 / gameConfig.GlovesCount;
        for (int i = 0; i < gameConfig.GlovesCount; i++)
        {
            float angle = (i - 1) * step;
            var glove = scene.Instantiate(gameConfig.GlovePrefab, aurasContainer);
            Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * Euler.DEG_TO_RAD);
            glove.Transform.LocalPosition = Vector3.Transform(new Vector3(gameConfig.GlovesAuraRadius, 0f, 0f), rotation);
            glove.Transform.LocalRotation = rotation;
        }
    }

    /// <summary>The ring's container ("AurasContainer"), child of the car's root.</summary>
    public Transform Container => aurasContainer;

    /// <summary>Turns the ring by one frame's worth about its own up axis.</summary>
    public void RotateGloves()
    {
        float degrees = time.DeltaTime * degreesPerSecond;
        aurasContainer.LocalRotation = aurasContainer.LocalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Euler.DEG_TO_RAD);
    }
}
