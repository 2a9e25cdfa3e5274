using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>
/// Keeps the portrait layout whole on any window: windows wider than the reference shape scale by height, taller ones
/// by width, so the canvas is never smaller than the reference in either direction.
/// </summary>
internal sealed class CanvasAspectMatch : Behaviour
{
    private Canvas? canvas;

    protected override void Awake()
    {
        canvas = GameObject.GetComponent<Canvas>();
        Apply();
    }

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (canvas is null)
        {
            return;
        }
        var screen = Engine.Input.ScreenSize;
        var reference = canvas.ReferenceResolution;
        float aspect = screen.Y > 0f ? screen.X / screen.Y : 1f;
        canvas.MatchWidthOrHeight = aspect > reference.X / reference.Y ? 1f : 0f;
    }
}
