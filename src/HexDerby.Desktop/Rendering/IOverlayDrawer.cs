using HexDerby.Engine;

namespace HexDerby.Desktop.Rendering;

/// <summary>Draws in screen space after the 3D scene, inside the frame.</summary>
public interface IOverlayDrawer
{
    void Draw(GameEngine engine);
}
