using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.services.datapolicy.dialogs;

/// <summary>
/// The privacy settings: the terms and the privacy policy pages, a change of the advertising consent, the
/// deletion of the player's data and close. A player who was never asked for consent (outside the region
/// that asks) has no consent to change: the dialog is shorter by that button.
/// </summary>
public sealed class PrivacySettingsDialog : GDPRDialog
{
    public const float k_height = 647f;
    public const float k_heightWithoutConsent = 547f;

    public UiButton? m_termsOfServiceButton;
    public UiButton? m_privacyPolicyButton;
    public UiButton? m_changeConsentStatusButton;
    public UiButton? m_deleteMyDataButton;
    public UiButton? m_showMyDataButton;
    public UiButton? m_closeButton;
    public UiImage? m_logo;

    /// <summary>The dialog's own rectangle (its height follows the options).</summary>
    public UiWidget? m_rect;

    /// <summary>The buttons below the consent button, moved up by its height when it is not offered.</summary>
    public UiWidget[] m_belowConsent = [];

    private ConsentStatus m_status;
    private bool m_skipConsent;

    public ConsentStatus KeptStatus => m_status;

    public override DialogType GetDialogType() => DialogType.PrivacySettings;

    public override bool RequestShow(Dictionary<DialogOptions, object>? options)
    {
        bool skip = Flag(options, DialogOptions.SKIP_CONSENT);
        UiWidget? rect = m_rect ?? SceneObject.GetComponent<UiWidget>();
        if (rect != null)
        {
            rect.Size = new Vector2(rect.Size.X, skip ? k_heightWithoutConsent : k_height);
        }
        m_status = options != null && options.TryGetValue(DialogOptions.CONSENT_STATUS, out object? status) && status is ConsentStatus s ? s : ConsentStatus.NO_RESPONSE;
        if (skip != m_skipConsent)
        {
            float shift = (k_height - k_heightWithoutConsent) * (skip ? -1f : 1f);
            foreach (UiWidget below in m_belowConsent)
            {
                below.Position += new Vector2(0f, shift);
            }
            m_skipConsent = skip;
        }
        m_changeConsentStatusButton?.SceneObject.SetActive(!skip);
        return base.RequestShow(options);
    }

    protected override void WireButtons()
    {
        GDPRText.ShowLogo(m_logo);
        // Showing the player's data is not offered in this edition; changing the consent is.
        m_showMyDataButton?.SceneObject.SetActive(false);
        OnClick(m_termsOfServiceButton, () =>
        {
            Controller?.HandleTermsOfServiceOpenRequest(DialogType.PrivacySettings);
            Controller?.HideDialog(false);
        });
        OnClick(m_privacyPolicyButton, () =>
        {
            Controller?.HandlePrivacyPolicyOpenRequest(DialogType.PrivacySettings);
            Controller?.HideDialog(false);
        });
        OnClick(m_changeConsentStatusButton, () => Controller?.ShowDialog(DialogType.Consent, new Dictionary<DialogOptions, object>
        {
            [DialogOptions.CONSENT_STATUS] = m_status,
        }));
        OnClick(m_deleteMyDataButton, () => Controller?.ShowDialog(DialogType.DeleteMyData));
        OnClick(m_showMyDataButton, () => Controller?.HideDialogWithShowMyDataRequest());
        OnClick(m_closeButton, () => Controller?.HideDialog(true));
    }
}

/// <summary>Asks for the e-mail address the player's data goes to.</summary>
public sealed class ShowMyDataDialog : GDPRInputDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiLabel? m_emailTitle;
    public UiButton? m_enterCodeButton;
    public UiButton? m_submitButton;
    public UiButton? m_closeButton;

    public override DialogType GetDialogType() => DialogType.ShowMyData;

    public override bool RequestShow(Dictionary<DialogOptions, object>? options)
    {
        ClearInput();
        ShowError(Flag(options, DialogOptions.SHOW_ENTER_EMAIL_ERROR));
        return base.RequestShow(options);
    }

    protected override void WireButtons()
    {
        OnClick(m_enterCodeButton, () => Controller?.HideDialogWithEnterCodeRequest(GDPREmail.IsValid(InputText) ? InputText : null));
        OnClick(m_submitButton, () =>
        {
            if (GDPREmail.IsValid(InputText))
            {
                Controller?.HideDialogWithShowMyDataResult(InputText);
            }
            else
            {
                ShowError(true);
            }
        });
        OnClick(m_closeButton, () => Controller?.HideDialog(true));
    }
}

/// <summary>Asks for the code sent to the player's e-mail address; without an address it goes back to asking for one.</summary>
public sealed class ConfirmationDialog : GDPRInputDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiLabel? m_codeTitle;
    public UiButton? m_requestNewCodeButton;
    public UiButton? m_submitButton;
    public UiButton? m_closeButton;

    private string m_email = "";

    public string Email => m_email;

    public override DialogType GetDialogType() => DialogType.Confirmation;

    public override bool RequestShow(Dictionary<DialogOptions, object>? options)
    {
        if (options != null && options.TryGetValue(DialogOptions.CONFIRMATION_EMAIL, out object? email) && email is string { Length: > 0 } address)
        {
            ClearInput();
            m_email = address;
            ShowError(false);
            return base.RequestShow(options);
        }
        Controller?.ShowDialog(DialogType.ShowMyData, new Dictionary<DialogOptions, object>
        {
            [DialogOptions.SHOW_ENTER_EMAIL_ERROR] = true,
        });
        return false;
    }

    protected override void WireButtons()
    {
        OnClick(m_requestNewCodeButton, () => Controller?.HideDialogWithNewCodeRequest(m_email));
        OnClick(m_submitButton, () =>
        {
            if (InputText.Length == 0)
            {
                ShowError(true);
            }
            else
            {
                Controller?.HideDialogWithConfirmationResult(m_email, InputText);
            }
        });
        OnClick(m_closeButton, () => Controller?.HideDialog(true));
    }
}
