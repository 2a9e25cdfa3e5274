using HexDerby.Engine.Rendering;
using HexDerby.Engine.Scenes;

namespace HexDerby.Game.Core;

/// <summary>The visible part of a car skin: the body mesh and the wheels the car steers and spins.</summary>
public sealed class CarView : Behaviour
{
    private MeshRenderer? carBodyMesh;
    private Transform[] wheels = Array.Empty<Transform>();
    private Transform[] spinningWheels = Array.Empty<Transform>();

    /// <summary>The body mesh; its bounds place the rocket launcher.</summary>
    public MeshRenderer? CarBodyMesh => carBodyMesh;

    /// <summary>Wheels that steer (the front ones).</summary>
    public IReadOnlyList<Transform> TurningWheels => wheels;

    /// <summary>Wheels that spin with speed; a wheel may be in both lists.</summary>
    public IReadOnlyList<Transform> SpinningWheels => spinningWheels;

    /// <summary>The skin's steering wheels are modelled mirrored: the steering angle is negated.</summary>
    public bool ReverseWheelsRotation { get; private set; }

    /// <summary>Authoring: the parts of the skin, set once by the skin's template.</summary>
    public void Author(MeshRenderer body, Transform[] turningWheels, Transform[] spinning, bool reverseWheelsRotation = false)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(turningWheels);
        ArgumentNullException.ThrowIfNull(spinning);
        carBodyMesh = body;
        wheels = turningWheels;
        spinningWheels = spinning;
        ReverseWheelsRotation = reverseWheelsRotation;
    }
}
