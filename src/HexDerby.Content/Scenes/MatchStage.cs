using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Content.Scenes;

/// <summary>
/// What every scene with a match needs besides the match itself: the collision matrix and the camera object with the
/// match camera at its authored place behind the car. The sun, sky and fog come with each level block's environment.
/// </summary>
public static class MatchStage
{
    /// <summary>The camera's place in the followed car's frame: above and behind it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 5.6f, -6.2f);

    public const float CAMERA_FIELD_OF_VIEW = 62f;

    public const string CAMERA_NAME = "Main Camera";

    /// <summary>Builds the stage in <paramref name="scene"/> and returns the match camera (not yet set up).</summary>
    public static FollowCamera Build(Scene scene, GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(config);
        ContentLayers.ApplyCollisionMatrix(scene.Engine.Physics, config);

        var cameraObject = scene.CreateObject(CAMERA_NAME);
        cameraObject.Tag = Camera.MAIN_TAG;
        cameraObject.Transform.Position = CameraOffset;
        cameraObject.Transform.Rotation = Euler.FromEuler(30f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = CAMERA_FIELD_OF_VIEW;
        camera.NearClip = 0.2f;
        camera.FarClip = 400f;
        return cameraObject.AddComponent<FollowCamera>();
    }
}
