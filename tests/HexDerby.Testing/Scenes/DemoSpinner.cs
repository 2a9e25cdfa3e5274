using HexDerby.Engine.Scenes;

namespace HexDerby.Testing.Scenes;

/// <summary>Turns its object slowly about up, for the preview.</summary>
public sealed class DemoSpinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 45f;

    protected override void Update() => Transform.Rotate(new System.Numerics.Vector3(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
