using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>
/// Greys a casual button's face while it takes no taps: a darker tint alone still reads as a live button.
/// </summary>
/// <remarks>The button's <see cref="ButtonTheme"/> follows the face with its lip and caption shadow.</remarks>
internal sealed class DisabledLook : Behaviour
{
    internal Button? button;
    internal Color grey = UiPalette.Grey;

    private Image? face;
    private Color live;
    private int shown = -1; // 0 live, 1 greyed, -1 not yet applied

    protected override void Awake()
    {
        face = button?.TargetGraphic as Image;
        if (face is not null)
        {
            live = face.Color;
        }
        Apply();
    }

    protected override void OnEnable() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (button is null || face is null)
        {
            return;
        }
        int state = button.Interactable ? 0 : 1;
        if (state == shown)
        {
            return;
        }
        shown = state;
        face.Color = state == 1 ? grey : live;
    }
}
