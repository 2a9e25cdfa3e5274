using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.Rendering;

/// <summary>A directional light (the sun): it shines along its object's forward axis.</summary>
public sealed class Light : Component
{
    private bool registered;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    public bool Enabled { get; set; } = true;

    internal override void OnAttachedToScene()
    {
        if (!registered)
        {
            Engine.Graphics.Add(this);
            registered = true;
        }
    }

    internal override void OnTornDown()
    {
        if (registered)
        {
            EngineOrNull?.Graphics.Remove(this);
            registered = false;
        }
    }
}
