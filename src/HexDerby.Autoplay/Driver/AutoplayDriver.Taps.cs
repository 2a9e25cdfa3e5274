using System.Numerics;
using HexDerby.Engine.UI;

namespace HexDerby.Autoplay.Driver;

// taps through the UI: a control is tapped only where the UI itself would find it under the finger
public sealed partial class AutoplayDriver
{
    /// <summary>Taps the button the UI finds under the given button's name, at the middle of its visible part; false if it cannot be tapped now.</summary>
    private bool TapByName(Button? button)
    {
        if (button is null || !button.IsAlive)
        {
            return false;
        }
        var ui = engine.UI;
        var found = ui.FindButton(button.GameObject.Name);
        if (found is null || !ReferenceEquals(found, button) || !ui.TryGetTapPoint(found, out Vector2 point))
        {
            return false;
        }
        input.Script.Tap(point);
        waitFrames = SETTLE_FRAMES;
        return true;
    }

    private bool TapToggle(Toggle toggle)
    {
        var rt = toggle.GameObject.GetComponent<RectTransform>();
        if (rt is null || !rt.IsLaidOut || !toggle.IsInteractable())
        {
            return false;
        }
        Vector2 point = rt.ScreenRect.Center;
        if (engine.UI.Raycast(point) is not { } hit || hit.GameObject.GetComponentInParent<Toggle>() != toggle)
        {
            return false;
        }
        input.Script.Tap(point);
        waitFrames = SETTLE_FRAMES;
        return true;
    }
}
