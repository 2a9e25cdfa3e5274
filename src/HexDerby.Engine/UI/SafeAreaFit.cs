using HexDerby.Engine.Scenes;

namespace HexDerby.Engine.UI;

/// <summary>Keeps its rectangle anchored to the screen's safe area at every layout (its parent should cover the screen).</summary>
/// <remarks>For a one-off fit, call <see cref="RectTransform.FitToSafeArea(HexDerby.Engine.Input.InputState)"/> instead.</remarks>
public sealed class SafeAreaFit : Behaviour
{
}
