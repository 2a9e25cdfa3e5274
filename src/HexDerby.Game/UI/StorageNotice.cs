using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.UI;

/// <summary>
/// A small line over every screen about the saved game: while the profile cannot be written (a full disk, a folder
/// that became read-only) it says so until a write succeeds; a profile that could not be read is named once, with
/// where its copy went, for the first seconds of the run.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    /// <summary>Seconds the unreadable-profile line stays.</summary>
    public const float LOAD_NOTICE_SECONDS = 12f;

    public const string SAVE_FAILING_TEXT = "Your progress cannot be saved right now (is the disk full?). The game keeps trying.";

    internal SceneObject? panel;
    internal Text? text;

    private bool loadNoticeTaken;
    private double loadNoticeUntil = -1;
    private string? shown;

    protected override void Update()
    {
        double now = Engine.Time.UnscaledTimeAsDouble;
        if (!loadNoticeTaken && Prefs.LastUnreadableCopyPath is { } copy)
        {
            loadNoticeTaken = true;
            loadNoticeUntil = now + LOAD_NOTICE_SECONDS;
            loadText = $"Your saved game could not be read; a copy is in {copy}";
        }
        string? wanted = Prefs.IsSaveFailing ? SAVE_FAILING_TEXT : now < loadNoticeUntil ? loadText : null;
        if (wanted == shown)
        {
            return;
        }
        if (wanted is null)
        {
            Log.LogInformation("The saved-game notice hides");
        }
        else
        {
            Log.LogInformation("The saved-game notice shows: {Text}", wanted);
        }
        shown = wanted;
        if (text is not null && wanted is not null)
        {
            text.Value = wanted;
        }
        panel?.SetActive(wanted is not null);
    }

    protected override void LateUpdate()
    {
        if (shown is not null)
        {
            Transform.SetAsLastSibling(); // above popups opened since
        }
    }

    private string? loadText;
}
