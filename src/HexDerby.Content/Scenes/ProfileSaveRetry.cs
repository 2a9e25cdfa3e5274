using HexDerby.Engine.Scenes;
using HexDerby.Game.Common;

namespace HexDerby.Content.Scenes;

/// <summary>Tries a failed profile save again every few seconds of real time until it succeeds (the last try is at quit).</summary>
public sealed class ProfileSaveRetry : Behaviour
{
    private double nextTry = -1;

    protected override void Update()
    {
        if (!Prefs.IsSaveFailing)
        {
            nextTry = -1;
            return;
        }
        double now = Engine.Time.UnscaledTimeAsDouble;
        if (nextTry < 0)
        {
            nextTry = now + Prefs.SAVE_RETRY_SECONDS;
        }
        else if (now >= nextTry)
        {
            Prefs.RetryFailedSave();
            nextTry = now + Prefs.SAVE_RETRY_SECONDS;
        }
    }
}
