using System.Numerics;
using HexDerby.Engine.Scenes;
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using Microsoft.Extensions.Logging;

namespace HexDerby.Game.UI;

/// <summary>
/// A small line over every screen about the saved game: while the profile cannot be written (a full disk, a folder
/// that became read-only) it says so until a write succeeds; a profile that could not be read is named once, with
/// where its copy went, for the first seconds of the run, and so is a settings file the game could not use.
/// </summary>
public sealed class StorageNotice : Behaviour
{
    /// <summary>Seconds the unreadable-profile and unusable-settings lines stay.</summary>
    public const float LOAD_NOTICE_SECONDS = 12f;

    public const string SAVE_FAILING_TEXT = "Your progress cannot be saved right now (is the disk full?). The game keeps trying.";

    public const string SETTINGS_TEXT = "The game's settings file could not be used, so it plays with its built-in settings: ";

    /// <summary>Characters of the reason shown; the console has the whole of it.</summary>
    public const int SETTINGS_REASON_CHARACTERS = 160;

    internal const float ONE_NOTICE_HEIGHT = 150f;
    internal const float TWO_NOTICES_HEIGHT = 260f;

    internal SceneObject? panel;
    internal Text? text;

    private string? settingsText;
    private bool loadNoticeTaken;
    private double loadNoticeUntil = -1;
    private string? shown;

    protected override void Update()
    {
        double now = Engine.Time.UnscaledTimeAsDouble;
        if (!loadNoticeTaken)
        {
            loadNoticeTaken = true;
            string? profileText = Prefs.LastUnreadableCopyPath is { } copy ? $"Your saved game could not be read; a copy is in {copy}" : null;
            loadText = profileText is not null && settingsText is not null ? profileText + "\n" + settingsText : profileText ?? settingsText;
            if (loadText is not null)
            {
                loadNoticeUntil = now + LOAD_NOTICE_SECONDS;
            }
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
        if (wanted is not null && panel?.GetComponent<RectTransform>() is { } rect)
        {
            // two notices at once get the room of two, so neither shrinks to a whisper
            rect.SizeDelta = new Vector2(rect.SizeDelta.X, wanted.Contains('\n') ? TWO_NOTICES_HEIGHT : ONE_NOTICE_HEIGHT);
        }
        panel?.SetActive(wanted is not null);
    }

    /// <summary>Says over the first screens why the game plays with its built-in settings.</summary>
    /// <param name="why">The loader's warning, naming the file and what is wrong in it.</param>
    public void ShowSettingsProblem(string why)
    {
        ArgumentNullException.ThrowIfNull(why);
        string reason = why.Length <= SETTINGS_REASON_CHARACTERS ? why : why[..(SETTINGS_REASON_CHARACTERS - 1)].TrimEnd() + "…";
        settingsText = SETTINGS_TEXT + reason;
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
