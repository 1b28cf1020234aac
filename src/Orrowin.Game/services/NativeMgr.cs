using Orrowin.Engine;
using Orrowin.foundation.presentation;

namespace Orrowin.services;

/// <summary>The platform helper reached through the native bridge.</summary>
public interface INative
{
    /// <summary>A two-button dialog; calls back true for the confirm button, false for the other.</summary>
    void ShowDialog(Action<bool> callback, string title, string content, string confirm, string cancel);
}

/// <summary>
/// The platform helper of the running platform. Its two-button dialog is the one native dialog of the game; on
/// the desktop it is the game's own two-button dialog.
/// </summary>
public static class NativeMgr
{
    /// <summary>The dialog's answers: the confirm button, the cancel button, closed without either.</summary>
    public const int k_answerConfirm = 0;
    public const int k_answerCancel = 1;
    public const int k_answerDropped = -1;

    private static INative? s_ins;

    public static INative Ins
    {
        get => s_ins ??= new DesktopNative();
        set => s_ins = value;
    }

    public static void Reset() => s_ins = null;

    /// <summary>Only the confirm answer confirms; a cancel or a dialog closed some other way does not.</summary>
    public static bool IsConfirmed(int answer) => answer == k_answerConfirm;

    /// <summary>
    /// Shows the two-button dialog; the answer comes once: 0 for confirm, 1 for cancel, -1 when the dialog
    /// went away without either (its close box, a tap outside, a scene change).
    /// </summary>
    public static void ShowTwoButtonDialog(string title, string content, string confirm, string cancel, Action<int> onResult)
    {
        bool answered = false;
        void Answer(int value)
        {
            if (!answered)
            {
                answered = true;
                onResult(value);
            }
        }
        ModalDialogDefinition? shown = null;
        // The close action also runs when another dialog covers this one (it comes back from the queue later),
        // and a cancel may come in the same frame; a frame later the dialog counts as dropped only when it is
        // neither showing nor waiting to come back.
        void Closed()
        {
            void Check()
            {
                if (shown != null && PopupManager.CurrentDefinition != shown && !PopupManager.ModalDialogs.Contains(shown))
                {
                    Answer(k_answerDropped);
                }
            }
            if (GameHost.CurrentOrNull is { } host)
            {
                host.MainThread.Post(_ => Check(), null);
            }
            else
            {
                Check();
            }
        }
        shown = ModalGeneric2ButtonDefinition.Presets.Simple2Button(title, content, confirm, cancel,
            () => Answer(k_answerConfirm), () => Answer(k_answerCancel), Closed, false, true);
        PopupManager.Show(shown, PopupAdditionMode.STACK);
    }

    private sealed class DesktopNative : INative
    {
        public void ShowDialog(Action<bool> callback, string title, string content, string confirm, string cancel) =>
            ShowTwoButtonDialog(title, content, confirm, cancel, answer => callback(IsConfirmed(answer)));
    }
}
