using HexDerby.Engine.UI;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>Over a frozen match: resume, leave the match, and the sound switch.</summary>
/// <remarks>
/// Every way of closing it (the resume button, its close controls, the back key, a gamepad's Start) resumes the match
/// as the closing begins; a popup taken down without closing (the scene unloading) resumes it too, so the match is
/// never left frozen. Leaving puts the player out at that moment, with the place and prize of a fall, and the final
/// screen follows as after one.
/// </remarks>
public sealed class PausePopup : BasePopup
{
    internal Button? resumeButton;
    internal Button? leaveButton;
    internal Toggle? soundToggle;

    private IMeta? meta;
    private SoundSettings? soundSettings;
    private Action<bool>? onSoundToggleChange;
    private bool resumed;

    protected override void Awake()
    {
        base.Awake();
        onSoundToggleChange = OnSoundToggleChange;
        if (resumeButton is not null)
        {
            AddOnEnableSubscription(resumeButton.Clicked, CloseButtonOnClick);
        }
        if (leaveButton is not null)
        {
            AddOnEnableSubscription(leaveButton.Clicked, LeaveMatch);
        }
    }

    private void LeaveMatch()
    {
        if (!IsShow)
        {
            return;
        }
        var leaving = meta;
        CloseButtonOnClick(); // the match runs again, so the fall's result and the final screen come as they do
        leaving?.Game.PlayerLeavesMatch();
    }

    public void Setup(IMeta meta, SoundSettings soundSettings)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(soundSettings);
        this.meta = meta;
        this.soundSettings = soundSettings;
        if (soundToggle is not null)
        {
            soundToggle.ValueChanged.RemoveListener(onSoundToggleChange!);
            // shown as it is, without switching anything or clicking
            soundToggle.SetIsOnWithoutNotify(!meta.Player.MuteSound);
            soundToggle.ValueChanged.AddListener(onSoundToggleChange!);
        }
    }

    private void OnSoundToggleChange(bool isOn)
    {
        if (isOn)
        {
            soundSettings?.On();
        }
        else
        {
            soundSettings?.Off();
        }
        SoundManager.Instance?.PlayClick();
    }

    protected override void CloseButtonOnClick()
    {
        if (!IsShow)
        {
            return; // already closing: the resume button stays attached until the popup is gone
        }
        base.CloseButtonOnClick();
        Resume();
    }

    internal override bool OnPauseKey() => CloseByBackKey();

    protected override void OnDisable()
    {
        base.OnDisable();
        soundToggle?.ValueChanged.RemoveListener(onSoundToggleChange!);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Resume();
    }

    private void Resume()
    {
        if (resumed || meta is null)
        {
            return;
        }
        resumed = true;
        meta.ResumeMatch();
    }
}
