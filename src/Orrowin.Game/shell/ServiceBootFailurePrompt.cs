using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.ui;

namespace Orrowin.shell;

/// <summary>
/// Tells the player that a service did not boot and offers "Retry" (boots the failed service and the rest
/// of its table again, then start-up goes on) or "Quit". The two-button dialog when the dialog queue is up;
/// before it is, the fatal-failure screen with the same choice.
/// </summary>
public static class ServiceBootFailurePrompt
{
    public const string k_termHeader = "Script/ServiceBootFailed_Header";
    public const string k_termBody = "Script/ServiceBootFailed_Body";
    public const string k_termRetry = "Script/ServiceBootFailed_Retry";
    public const string k_termQuit = "Script/ServiceBootFailed_Quit";

    /// <summary>How the choice "Quit" ends the game (the game's own quit unless a test sets another).</summary>
    public static Action QuitGame { get => s_quitGameHook.Value; set => s_quitGameHook.Value = value; }
    private static readonly Hook<Action> s_quitGameHook = new("ServiceBootFailurePrompt.QuitGame");

    /// <summary>The failure handler the service tables boot with.</summary>
    public static void Show(ServiceBootFailure failure)
    {
        void retry() => EngineMainThreadDispatcher.Instance.Enqueue(failure.Retry());
        if (DialogQueueReady())
        {
            ModalGeneric2ButtonDefinition dialog = ModalGeneric2ButtonDefinition.Create()
                .SetDeclineLabel(ScriptLocalization.Get(k_termQuit))
                .SetDeclineCallback(() => QuitGame());
            dialog.SetTexts(ScriptLocalization.Get(k_termHeader), ScriptLocalization.Get(k_termBody))
                .SetConfirmLabel(ScriptLocalization.Get(k_termRetry));
            dialog.SetCallbacks(retry).SetExternalTapClose(false).SetObscureScreen(true);
            PopupManager.Show(dialog, PopupAdditionMode.STACK);
            return;
        }
        if (GameHost.HasCurrent)
        {
            FatalFailureScreen.Show(GameHost.Current, ScriptLocalization.Get(k_termBody), retry);
            return;
        }
        GuiManager.ErrorMessage("No screen can show the boot failure yet; the game cannot go on and quits.");
        QuitGame();
    }

    private static bool DialogQueueReady() =>
        UIPanelManager.Exists && UIPanelManager.Instance!.ModalPanel is { IsDestroyed: false }
        && PopupManager.Exists && PrefabDB.HasResource(PrefabDB.kPrefabName_Modal_2Button);
}
