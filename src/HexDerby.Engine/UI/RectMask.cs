using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>Clips what its children draw, and where they can be hit, to this object's rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
