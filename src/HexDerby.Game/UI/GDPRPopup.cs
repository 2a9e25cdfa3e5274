/*
 * Records consent to personalised ads and reports the steps of the dialogue to analytics. Awake
 * registers the button handlers, skipping a button left null. Setup has to run before a click:
 * without it the links open nothing and no step is reported, though accepting still records
 * consent. The link handlers set policyClicked, which the accept handler reads at the end.
 */
using HexDerby.Engine.UI;
using HexDerby.Game.AdsSystems;
using HexDerby.Game.AnalyticsSystems;
using HexDerby.Game.Common;
using HexDerby.Game.Configuration;
using HexDerby.Game.Core;
using HexDerby.Game.UI.Common;

namespace HexDerby.Game.UI;

/// <summary>Asks for consent to personalised ads, with links to the privacy policy and the terms of service.</summary>
public sealed class GDPRPopup : BasePopup
{
    internal Button? termsButton;
    internal Button? privacyButton;
    internal Button? acceptButton;

    private IMeta? meta;
    private GameConfig? gameConfig;
    private ExternalLinks? links;
    private bool policyClicked;

    public bool PolicyClicked => policyClicked;

    protected override void Awake()
    {
        base.Awake();
        if (termsButton is not null)
        {
            AddOnEnableSubscription(termsButton.Clicked, OnTermsButtonClick);
        }
        if (privacyButton is not null)
        {
            AddOnEnableSubscription(privacyButton.Clicked, OnPrivacyButtonClick);
        }
        if (acceptButton is not null)
        {
            AddOnEnableSubscription(acceptButton.Clicked, OnAcceptButtonClick);
        }
    }

    public void Setup(GameConfig config, IMeta meta, ExternalLinks links)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(meta);
        ArgumentNullException.ThrowIfNull(links);
        gameConfig = config;
        this.meta = meta;
        this.links = links;
        Analytics.ReportGDPRFunnel(GDPRFunnelStep.GDPRPopupShow, meta.GamePlace);
    }

    private void OnPrivacyButtonClick()
    {
        ReportStep(GDPRFunnelStep.GDPRPopupPolicyClick);
        policyClicked = true;
        links?.Open(gameConfig?.PrivacyPolicyLink);
    }

    /// <summary>
    /// Reports the same step as the privacy link, so neither the funnel nor policyClicked tells
    /// which document was opened.
    /// </summary>
    private void OnTermsButtonClick()
    {
        ReportStep(GDPRFunnelStep.GDPRPopupPolicyClick);
        policyClicked = true;
        links?.Open(gameConfig?.TermsOfServiceLink);
    }

    private void OnAcceptButtonClick()
    {
        if (!IsShow)
        {
            return; // already closing: consent is recorded and reported once
        }
        Advertisement.SetGDPRAccepted();
        ClosePopup();
        // Reported on each accepted close; after a link click the next step is added to it, not
        // sent instead, so one accept then yields two reports.
        ReportStep(GDPRFunnelStep.GDPRPopupClose);
        if (policyClicked)
        {
            ReportStep(GDPRFunnelStep.GDPRPopupCloseAfterPolicy);
        }
    }

    /// <summary>
    /// Reads GamePlace afresh for each step; while meta is null the step is dropped silently.
    /// </summary>
    private void ReportStep(GDPRFunnelStep step)
    {
        if (meta is not null)
        {
            Analytics.ReportGDPRFunnel(step, meta.GamePlace);
        }
    }
}
