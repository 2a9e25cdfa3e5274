using System.Numerics;
using HexDerby.Engine.Mathematics;

namespace HexDerby.Engine.Rendering;

/// <summary>How a surface looks under the lit shader: colour, texture with offset and scale, emission, transparency.</summary>
/// <remarks>
/// Renderers that share one material are drawn together (instanced when they share the mesh too); give a renderer
/// its own copy (<see cref="MeshRenderer.Material"/>) only while it must differ.
/// </remarks>
public sealed class Material
{
    public Material(string name = "Material")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>Tint multiplied with the texture and vertex colours; its alpha matters only when <see cref="Transparent"/>.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The main texture; null samples white.</summary>
    public Texture? Texture { get; set; }

    /// <summary>Added to the texture coordinates after scaling: uv · scale + offset.</summary>
    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light the surface gives off itself, added after lighting and not fogged away entirely.</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Blended over what is behind, after every opaque surface, back to front.</summary>
    public bool Transparent { get; set; }

    /// <summary>Ignores the light: colour × texture only (sky domes, markers).</summary>
    public bool Unlit { get; set; }

    /// <summary>Draws both sides of each triangle.</summary>
    public bool DoubleSided { get; set; }

    public Material Clone() => new(Name + " (copy)")
    {
        Color = Color,
        Texture = Texture,
        TextureOffset = TextureOffset,
        TextureScale = TextureScale,
        Emissive = Emissive,
        Transparent = Transparent,
        Unlit = Unlit,
        DoubleSided = DoubleSided,
    };

    public override string ToString() => Name;
}
