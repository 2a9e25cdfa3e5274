/*
 * Shows the current mute state on a switch, passes changes to the sound settings, and opens the
 * terms page through the link service. Awake creates the switch handler and subscribes the terms
 * button, so it has to run before Setup, which stores the dependencies and attaches the handler.
 * OnDisable detaches that handler and only Setup attaches it again, so the switch needs a Setup
 * call for each showing.
 */
using HexDerby.Engine.UI;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>The sound switch and the link to the terms and privacy page.</summary>
public sealed class SettingsPopup : BasePopup
{
    internal Toggle? soundToggle;
    internal Button? termsAndPrivacyButton;

    private SoundSettings? soundSettings;
    private IMeta? meta;
    private GameConfig? gameConfig;
    private ExternalLinks? links;
    private Action<bool>? onSoundToggleChange;

    protected override void Awake()
    {
        base.Awake();
        onSoundToggleChange = OnSoundToggleChange;
        if (termsAndPrivacyButton is not null)
        {
            AddOnEnableSubscription(termsAndPrivacyButton.Clicked, OnTermsAndPrivacyButtonClick);
        }
    }

    public void Setup(IMeta meta, GameConfig gameConfig, SoundSettings soundSettings, ExternalLinks links)
    {
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(gameConfig);
        ArgumentNullException.ThrowIfNull(soundSettings);
        ArgumentNullException.ThrowIfNull(links);
        this.meta = meta;
        this.gameConfig = gameConfig;
        this.soundSettings = soundSettings;
        this.links = links;
        if (soundToggle is not null)
        {
            // Removing first keeps a single registration when Setup runs again without a disable
            // in between.
            soundToggle.ValueChanged.RemoveListener(onSoundToggleChange!);
            soundToggle.ValueChanged.AddListener(onSoundToggleChange!);
            // attached first on purpose: a switch authored in the other state runs the handler once
            soundToggle.IsOn = !meta.Player.MuteSound;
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
        // Requested after the setting is applied, so the click falls under the new sound state.
        SoundManager.Instance?.PlayClick();
    }

    /// <summary>
    /// Does nothing before Setup, while links is still null.
    /// </summary>
    private void OnTermsAndPrivacyButtonClick() => links?.Open(gameConfig?.TermsAndPrivacyLink);

    protected override void OnDisable()
    {
        base.OnDisable();
        soundToggle?.ValueChanged.RemoveListener(onSoundToggleChange!);
    }
}
