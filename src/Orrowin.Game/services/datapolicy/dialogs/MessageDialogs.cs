using Orrowin.Engine.Ui;

namespace Orrowin.services.datapolicy.dialogs;

/// <summary>The player's e-mail was verified: the data is on its way.</summary>
public sealed class SuccessDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiButton? m_okButton;

    public override DialogType GetDialogType() => DialogType.Success;

    protected override void WireButtons() => OnClick(m_okButton, () => Controller?.HideDialog(false));
}

/// <summary>The first question before the player's data is deleted.</summary>
public sealed class DeleteMyDataDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiWidget? m_question;
    public UiButton? m_yesButton;
    public UiButton? m_cancelButton;
    public UiButton? m_closeButton;

    public override DialogType GetDialogType() => DialogType.DeleteMyData;

    protected override void WireButtons()
    {
        OnClick(m_yesButton, () => Controller?.HideDialogWithDeleteMyDataRequestResult(true));
        OnClick(m_cancelButton, () => Controller?.HideDialogWithDeleteMyDataRequestResult(false));
        OnClick(m_closeButton, () => Controller?.HideDialog(true));
    }
}

/// <summary>The last question before the player's data is deleted: it cannot be undone.</summary>
public sealed class DeleteMyDataConfirmationDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiWidget? m_question;
    public UiButton? m_yesButton;
    public UiButton? m_cancelButton;
    public UiButton? m_closeButton;

    public override DialogType GetDialogType() => DialogType.DeleteMyDataConfirmation;

    protected override void WireButtons()
    {
        OnClick(m_yesButton, () => Controller?.HideDialogWithDeleteMyDataResult(true));
        OnClick(m_cancelButton, () => Controller?.HideDialogWithDeleteMyDataResult(false));
        OnClick(m_closeButton, () => Controller?.HideDialog(true));
    }
}

/// <summary>The data was deleted (or its deletion queued).</summary>
public sealed class DeletedDataDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiButton? m_okButton;

    public override DialogType GetDialogType() => DialogType.DeletedData;

    protected override void WireButtons() => OnClick(m_okButton, () => Controller?.HideDialogWithDeletedDataResult());
}

/// <summary>A request failed, or it needs a connection the device does not have.</summary>
public sealed class ErrorDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiButton? m_okButton;

    private bool m_connectionError;

    public bool ConnectionError => m_connectionError;

    public override DialogType GetDialogType() => DialogType.Error;

    public override bool RequestShow(Dictionary<DialogOptions, object>? options)
    {
        m_connectionError = Flag(options, DialogOptions.CONNECTION_ERROR);
        string prefix = m_connectionError ? "Connection_Error_" : "Error_";
        if (m_title != null)
        {
            m_title.Text = GDPRText.Phrase(prefix + "Title");
        }
        GDPRText.Set(m_body, GDPRText.Phrase(prefix + "Body"));
        if (m_okButton != null)
        {
            m_okButton.Text = GDPRText.Phrase(prefix + "Ok");
        }
        return base.RequestShow(options);
    }

    protected override void WireButtons() => OnClick(m_okButton, () => Controller?.HideDialog(false));
}
