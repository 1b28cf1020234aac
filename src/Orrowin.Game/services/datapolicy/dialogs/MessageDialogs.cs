using Orrowin.Engine.Ui;

namespace Orrowin.services.datapolicy.dialogs;

/// <summary>A message with one OK button.</summary>
public abstract class GDPRMessageDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiButton? m_okButton;

    protected override void WireButtons() => OnClick(m_okButton, Ok);

    /// <summary>What OK tells the controller.</summary>
    protected virtual void Ok() => Controller?.HideDialog(false);
}

/// <summary>The player's e-mail was verified: the data is on its way.</summary>
public sealed class SuccessDialog : GDPRMessageDialog
{
    public override DialogType GetDialogType() => DialogType.Success;
}

/// <summary>A question before the player's data is deleted: YES and CANCEL answer it, the close box leaves it.</summary>
public abstract class GDPRDeletionQuestionDialog : GDPRDialog
{
    public UiLabel? m_title;
    public UiWidget? m_body;
    public UiWidget? m_question;
    public UiButton? m_yesButton;
    public UiButton? m_cancelButton;
    public UiButton? m_closeButton;

    /// <summary>Hands the answer to the controller (which hides the dialog).</summary>
    protected abstract void Answer(GDPRDialogController controller, bool yes);

    protected override void WireButtons()
    {
        OnClick(m_yesButton, () => Answer(true));
        OnClick(m_cancelButton, () => Answer(false));
        OnClick(m_closeButton, () => Controller?.HideDialog(true));
    }

    private void Answer(bool yes)
    {
        if (Controller is { } controller)
        {
            Answer(controller, yes);
        }
    }
}

/// <summary>The first question before the player's data is deleted.</summary>
public sealed class DeleteMyDataDialog : GDPRDeletionQuestionDialog
{
    public override DialogType GetDialogType() => DialogType.DeleteMyData;

    protected override void Answer(GDPRDialogController controller, bool yes) => controller.HideDialogWithDeleteMyDataRequestResult(yes);
}

/// <summary>The last question before the player's data is deleted: it cannot be undone.</summary>
public sealed class DeleteMyDataConfirmationDialog : GDPRDeletionQuestionDialog
{
    public override DialogType GetDialogType() => DialogType.DeleteMyDataConfirmation;

    protected override void Answer(GDPRDialogController controller, bool yes) => controller.HideDialogWithDeleteMyDataResult(yes);
}

/// <summary>The data was deleted (or its deletion queued).</summary>
public sealed class DeletedDataDialog : GDPRMessageDialog
{
    public override DialogType GetDialogType() => DialogType.DeletedData;

    protected override void Ok() => Controller?.HideDialogWithDeletedDataResult();
}

/// <summary>A request failed, or it needs a connection the device does not have.</summary>
public sealed class ErrorDialog : GDPRMessageDialog
{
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
}
