using System.Numerics;
using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Core;

/// <summary>Keeps a label in the 3D scene facing the camera: after every frame's updates it turns to the camera's view.</summary>
public sealed class Billboard : Behaviour
{
    private Camera? referenceCamera;
    private bool reverseFace;

    /// <summary>The camera to face; the main camera when none is set at enable time.</summary>
    public Camera? ReferenceCamera
    {
        get => referenceCamera;
        set => referenceCamera = value;
    }

    /// <summary>False: the object's forward axis points back toward the viewer; true: along the camera's view.</summary>
    public bool ReverseFace
    {
        get => reverseFace;
        set => reverseFace = value;
    }

    protected override void OnEnable()
    {
        if (referenceCamera is null || !referenceCamera.IsAlive)
        {
            referenceCamera = Engine.Graphics.MainCamera;
        }
    }

    protected override void LateUpdate()
    {
        if (referenceCamera is null || !referenceCamera.IsAlive)
        {
            return;
        }
        Quaternion q = referenceCamera.Transform.Rotation;
        Vector3 p = Transform.Position;
        Vector3 facing = Vector3.Transform(reverseFace ? Vector3.UnitZ : -Vector3.UnitZ, q);
        Transform.LookAt(p + facing, Vector3.Transform(Vector3.UnitY, q));
    }
}
