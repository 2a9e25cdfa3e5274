using System.Numerics;
using HexDerby.Engine.Mathematics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;

namespace HexDerby.Content.UI;

/// <summary>Draws an on/off switch: the track turns green and the knob slides right while the toggle is on.</summary>
internal sealed class ToggleLook : Behaviour
{
    internal Toggle? toggle;
    internal Image? track;
    internal RectTransform? knob;
    internal Image? onIcon;
    internal Image? offIcon;
    internal Color onColor = UiPalette.Green;
    internal Color offColor = UiPalette.Grey;
    internal float travel = 60f;

    private float position = -1f;

    protected override void LateUpdate()
    {
        if (toggle is null)
        {
            return;
        }
        float target = toggle.IsOn ? 1f : 0f;
        // slide rather than jump: a quarter of the way each frame at 60 frames a second
        position = position < 0f ? target : position + (target - position) * MathF.Min(1f, Time.UnscaledDeltaTime * 16f);
        if (MathF.Abs(target - position) < 0.002f)
        {
            position = target;
        }
        if (track is not null)
        {
            track.Color = Color.Lerp(offColor, onColor, position);
        }
        if (knob is not null)
        {
            knob.AnchoredPosition = new Vector2((position - 0.5f) * travel, 0f);
        }
        if (onIcon is not null)
        {
            onIcon.Enabled = toggle.IsOn;
        }
        if (offIcon is not null)
        {
            offIcon.Enabled = !toggle.IsOn;
        }
    }
}
