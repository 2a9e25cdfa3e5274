using HexDerby.Engine.Rendering;

namespace HexDerby.Content.Visuals;

/// <summary>The shared meshes of one skin: its body, its glowing parts and where its wheels go.</summary>
internal sealed record SkinModel(Mesh Body, WheelPlacement Front, WheelPlacement Rear, Mesh? Lights = null);
