using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Visuals;

/// <summary>The shared meshes of one skin: its body, its glowing parts and where its wheels go.</summary>
internal sealed record SkinModel(Mesh Body, WheelPlacement Front, WheelPlacement Rear, Mesh? Lights = null);

/// <summary>A pair of wheels: their style and the axle position of the right one (the left one mirrors it).</summary>
internal readonly record struct WheelPlacement(WheelStyle Style, float X, float Z)
{
    public float Y => Style.Radius;
}
