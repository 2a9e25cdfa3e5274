using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>"Quit the game?": QUIT ends the run as closing the window does; STAY (focused), ✕ and the back key keep playing.</summary>
public sealed class QuitPopup : BasePopup
{
    /// <summary>The question the popup asks.</summary>
    public const string QUESTION = "Quit the game?";

    /// <summary>Scene-object name of the button that quits.</summary>
    public const string QUIT_BUTTON_NAME = "QuitConfirmButton";

    internal Button? quitButton;
    internal Button? stayButton;

    protected override void Awake()
    {
        base.Awake();
        if (quitButton is not null)
        {
            AddOnEnableSubscription(quitButton.Clicked, Quit);
        }
        if (stayButton is not null)
        {
            AddOnEnableSubscription(stayButton.Clicked, CloseButtonOnClick);
        }
    }

    /// <summary>Opens the question over the menu unless it is already open; does nothing without a screen manager.</summary>
    public static void Ask()
    {
        var screens = ScreenController.Instance;
        if (screens is null || !screens.HasPopupTemplate<QuitPopup>() || screens.TopOpenPopup() is QuitPopup)
        {
            return;
        }
        screens.ShowPopup<QuitPopup>();
    }

    private void Quit()
    {
        if (!IsShow)
        {
            return;
        }
        SoundManager.Instance?.PlayClick();
        ClosePopup();
        Engine.RequestQuit(); // the host ends after this frame and saves as on a closed window
    }
}
