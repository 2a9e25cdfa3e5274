using HexDerby.Engine.UI;

namespace HexDerby.Game.UI.Common;

/// <summary>A full-screen view: always in the scene, shown and hidden by the <see cref="ScreenController"/>.</summary>
public abstract class BaseScreen : BaseView
{
    /// <summary>Authored: the controls that lead back from this screen, in order of preference; the back key presses the first that can be tapped.</summary>
    internal Button[] backButtons = Array.Empty<Button>();

    /// <summary>The back key reached the screen with no popup open over it; true when the screen stepped back.</summary>
    /// <remarks>Unless a screen does more, the back key taps the first of its back buttons that a player could tap now.</remarks>
    internal virtual bool OnBackKey()
    {
        for (int i = 0; i < backButtons.Length; i++)
        {
            if (backButtons[i] is { } button && Engine.UI.Click(button))
            {
                return true;
            }
        }
        return false;
    }
}
