using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>Tells a layout group how big a child wants to be, or to leave it alone.</summary>
/// <remarks>A negative preferred size means "not set"; a flexible weight above 0 takes a share of the spare space.</remarks>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The group skips this child entirely; it keeps its own anchors and size.</summary>
    public bool IgnoreLayout { get; set; }

    public float PreferredWidth { get; set; } = -1f;
    public float PreferredHeight { get; set; } = -1f;
    public float FlexibleWidth { get; set; }
    public float FlexibleHeight { get; set; }
}
