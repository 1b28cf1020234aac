using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.services.datapolicy.dialogs;

/// <summary>The terms notice: accept goes on, exit ends the application.</summary>
public sealed class NoticeDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiButton? m_acceptButton;
    public UiButton? ExitButton;
    public UiImage? m_logo;

    /// <summary>The body for a new player and for one who played before the publisher's terms.</summary>
    public string m_newPlayersBody = "";
    public string m_existingPlayersBody = "";

    private bool m_existingPlayer;

    public bool ExistingPlayer => m_existingPlayer;

    public override DialogType GetDialogType() => DialogType.Notice;

    public override bool RequestShow(Dictionary<DialogOptions, object>? options)
    {
        m_existingPlayer = Flag(options, DialogOptions.EXISTING_PLAYER_FIRST_TIME_AFTER_PRAVO);
        GDPRText.Set(m_body, m_existingPlayer ? m_existingPlayersBody : m_newPlayersBody);
        return base.RequestShow(options);
    }

    protected override void WireButtons()
    {
        GDPRText.ShowLogo(m_logo);
        OnClick(m_acceptButton, () => Controller?.HideDialogWithTermsOfServiceResult(true));
        OnClick(ExitButton, () => Host.Quit());
    }
}

/// <summary>
/// The advertising consent: Agree / Decline on the first start, or the switch and OK when opened from the
/// privacy settings (OK reports whether the switch moved the answer away from the kept one).
/// </summary>
public sealed class ConsentDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public SceneObject? m_allowDenyFooter;
    public UiButton? m_acceptButton;
    public UiButton? m_denyButton;
    public SceneObject? m_okFooter;
    public UiButton? m_okButton;
    public UiButton? m_changeStatusButton;
    public UiLabel? m_statusLabel;

    private ConsentStatus m_status;
    private ConsentStatus? m_pending;

    public ConsentStatus KeptStatus => m_status;

    public ConsentStatus? PendingStatus => m_pending;

    public override DialogType GetDialogType() => DialogType.Consent;

    private SwitchButton? Switch => m_changeStatusButton?.SceneObject.GetComponent<SwitchButton>();

    public override bool RequestShow(Dictionary<DialogOptions, object>? options)
    {
        bool allowDeny = Flag(options, DialogOptions.SHOW_WITH_ALLOW_DENY);
        m_status = options != null && options.TryGetValue(DialogOptions.CONSENT_STATUS, out object? status) && status is ConsentStatus s ? s : ConsentStatus.NO_RESPONSE;
        SetStatusLabel(m_status);
        // The switch shows the kept answer, whichever it is, so that it never contradicts the label.
        if (Switch is { } toggle)
        {
            toggle.IsChecked = m_status == ConsentStatus.ACCEPT;
        }
        m_pending = null;
        m_allowDenyFooter?.SetActive(allowDeny);
        m_okFooter?.SetActive(!allowDeny);
        return base.RequestShow(options);
    }

    private void SetStatusLabel(ConsentStatus status)
    {
        if (m_statusLabel != null)
        {
            m_statusLabel.Text = Translator.Instance.GetPhrase(status == ConsentStatus.ACCEPT ? "Consent_On" : "Consent_Off");
        }
    }

    protected override void WireButtons()
    {
        OnClick(m_acceptButton, () => Controller?.HideDialogWithConsentResult(true));
        OnClick(m_denyButton, () => Controller?.HideDialogWithConsentResult(false));
        if (Switch is { } toggle)
        {
            toggle.onToggle += on =>
            {
                m_pending = on ? ConsentStatus.ACCEPT : ConsentStatus.DENY;
                SetStatusLabel(m_pending.Value);
            };
        }
        OnClick(m_okButton, PressOk);
        GrowBodyDownward();
    }

    private void PressOk()
    {
        if (m_pending is { } pending && pending != m_status)
        {
            m_pending = null;
            Controller?.HideDialogWithConsentResultWithImmediateSync(true, pending);
            return;
        }
        Controller?.HideDialogWithConsentResultWithImmediateSync(false, m_status);
    }

    /// <summary>The body keeps its top edge and takes the height its text needs.</summary>
    private void GrowBodyDownward()
    {
        if (m_body == null)
        {
            return;
        }
        if (m_body.SceneObject.GetComponent<GDPRFitHeight>() == null)
        {
            m_body.SceneObject.AddComponent<GDPRFitHeight>();
        }
        m_body.AnchorMin = m_body.AnchorMin with { Y = 0f };
        m_body.AnchorMax = m_body.AnchorMax with { Y = 0f };
        m_body.Pivot = m_body.Pivot with { Y = 0f };
    }
}

/// <summary>Sizes a label's rectangle vertically to the height of its laid-out lines.</summary>
public sealed class GDPRFitHeight : Component
{
    protected override void LateUpdate()
    {
        if (SceneObject.GetComponent<UiWidget>() is not { } widget)
        {
            return;
        }
        float height = GDPRText.PreferredHeight(widget);
        if (height > 0f && Math.Abs(height - widget.Size.Y) > 0.5f)
        {
            widget.Size = new Vector2(widget.Size.X, height);
        }
    }
}
