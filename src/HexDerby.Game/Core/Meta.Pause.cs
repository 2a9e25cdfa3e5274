using HexDerby.Game.UI;
using HexDerby.Game.UI.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.Core;

// The pause of a running match: a popup over the frozen field, opened by the back or pause key or by the window
// losing the focus, and closed by the player. Game time stands still while the window is away or the popup is open.
public sealed partial class Meta
{
    private PausePopup? pausePopup;
    private bool focusLost;
    private double pausedAtRealTime;

    public bool IsMatchPaused => pausePopup is not null;

    /// <summary>Opens the pause popup over the running match and freezes it; does nothing outside a match, once the player is out, or while it is open.</summary>
    public void PauseMatch()
    {
        if (pausePopup is not null || GamePlace != Model.GamePlace.Game || game is not { IsPlaying: true, IsPlayerDead: false })
        {
            return;
        }
        var screens = ScreenController.Instance;
        if (screens is null || !screens.HasPopupTemplate<PausePopup>())
        {
            Log.LogWarning("The match cannot pause: the interface has no pause popup");
            return;
        }
        var popup = screens.ShowPopup<PausePopup>();
        pausePopup = popup;
        popup.Setup(this, sound);
        HoldTime();
        pausedAtRealTime = Engine.Time.UnscaledTimeAsDouble;
        Log.LogInformation("The match paused at {GameTime:0.000} s of game time", Engine.Time.TimeAsDouble);
    }

    /// <summary>The pause popup is closing: the match goes on (unless the window is away).</summary>
    public void ResumeMatch()
    {
        if (pausePopup is null)
        {
            return;
        }
        pausePopup = null;
        HoldTime();
        Log.LogInformation("The match resumed at {GameTime:0.000} s of game time after {Seconds:0.0} s paused",
            Engine.Time.TimeAsDouble, Engine.Time.UnscaledTimeAsDouble - pausedAtRealTime);
    }

    private void HoldTime()
    {
        var time = Engine.Time;
        if (focusLost || pausePopup is not null)
        {
            if (pausedTimeScale < 0f)
            {
                pausedTimeScale = time.TimeScale;
                time.TimeScale = 0f;
            }
        }
        else if (pausedTimeScale >= 0f)
        {
            // something else (an ad on screen) may have changed the scale meanwhile; only undo our own freeze
            if (time.TimeScale == 0f)
            {
                time.TimeScale = pausedTimeScale;
            }
            pausedTimeScale = -1f;
        }
    }
}
