using HexDerby.Engine.Mathematics;

namespace HexDerby.Content.Visuals;

/// <summary>A car skin as the shop and the templates know it.</summary>
/// <param name="Name">The skin's template name, also the root object's name.</param>
/// <param name="Kind">Ordinary shop skin or seasonal special-offer skin.</param>
/// <param name="MainColor">The body's dominant colour, for shop cells and labels.</param>
/// <param name="Theme">A few words on the look, for tooling and logs.</param>
public sealed record SkinInfo(string Name, SkinKind Kind, Color MainColor, string Theme);
