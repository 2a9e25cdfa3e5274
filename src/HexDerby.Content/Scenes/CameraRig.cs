using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;

namespace HexDerby.Content.Scenes;

/// <summary>The main scene's camera object: the camera, the match camera behaviour at its authored place behind the car.</summary>
public static class CameraRig
{
    public const string CAMERA_NAME = "Main Camera";

    /// <summary>The camera's place in the followed car's frame: above and behind it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 5.6f, -6.2f);

    public const float FIELD_OF_VIEW = 62f;

    /// <summary>Builds the camera object and returns its match camera (not yet set up).</summary>
    public static FollowCamera Build(Scene scene, GameConfig config)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(config);
        var cameraObject = scene.CreateObject(CAMERA_NAME);
        cameraObject.Tag = Camera.MAIN_TAG;
        cameraObject.Transform.Position = CameraOffset;
        cameraObject.Transform.Rotation = Euler.FromEuler(30f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = FIELD_OF_VIEW;
        camera.NearClip = 0.2f;
        camera.FarClip = 400f;
        return cameraObject.AddComponent<FollowCamera>();
    }
}
