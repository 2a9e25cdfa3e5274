using HexDerby.Engine.UI;

namespace HexDerby.Engine;

public sealed partial class GameEngine
{
    private UiSystem? ui;

    /// <summary>The UI toolkit: canvases, layout, pointer routing and the draw list.</summary>
    public UiSystem UI => ui ??= new UiSystem(this);
}
