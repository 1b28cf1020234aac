using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;

namespace Orrowin.shell;

public sealed partial class Game
{
    public const string k_restartNoticeTitle = "提示";
    public const string k_restartNoticeMessage = "在游戏中,切换账号或者退出登录.必须重启应用才能继续游戏";
    public const string k_restartNoticeQuit = "退出";
    public const string k_restartNoticeConfirm = "确认";

    /// <summary>
    /// Shows the restart notice and calls back when either button is pressed. The notice cannot be
    /// declined: both buttons quit, and neither an outside tap nor the back key closes it.
    /// </summary>
    public static Action<Action> ShowRestartNotice { get => Hook.Installed(field, "Game.ShowRestartNotice"); set; }

    internal static void DefaultRestartNotice(Action pressed)
    {
        bool done = false;
        void Once()
        {
            if (!done)
            {
                done = true;
                pressed();
            }
        }
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(k_restartNoticeTitle, k_restartNoticeMessage, k_restartNoticeConfirm, k_restartNoticeQuit,
            Once, Once, null, false, true), PopupAdditionMode.STACK);
    }

    /// <summary>The user the running game's saves belong to (taken when the game starts, moved on at each sign-in change).</summary>
    private string? m_saveUserId;

    /// <summary>Whether the saves' user was a signed-in one (not the device's own id).</summary>
    private bool m_saveUserSignedIn;
    private bool m_listeningToSignIn;

    /// <summary>The game hears of sign-in changes while it runs; the user its saves belong to is kept from now on.</summary>
    private void ListenToSignIn()
    {
        m_saveUserId = QoSaveLoad.CurrentUserId();
        m_saveUserSignedIn = IsLogin();
        Orrowin.accounts.GameEventMgr.Instance().AddEventListener(Orrowin.accounts.GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED, OnSignInChanged);
        m_listeningToSignIn = true;
    }

    private void StopListeningToSignIn()
    {
        if (m_listeningToSignIn)
        {
            m_listeningToSignIn = false;
            using GameContext.Scope _ = GameContext.OfHost(Host).Enter();
            Orrowin.accounts.GameEventMgr.Instance().RemoveEventListener(Orrowin.accounts.GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED, OnSignInChanged);
        }
    }

    /// <summary>
    /// The sign-in changed while the game runs: signed out, or another user signed in. Either way the game
    /// is told the user its saves belonged to until now, kept from before the change.
    /// </summary>
    private void OnSignInChanged()
    {
        string previous = m_saveUserId ?? QoSaveLoad.CurrentUserId();
        bool previousSignedIn = m_saveUserSignedIn;
        string now = Orrowin.accounts.AuthMgr.Instance.GetUserId();
        m_saveUserId = now;
        m_saveUserSignedIn = IsLogin();
        if (!m_saveUserSignedIn)
        {
            if (previousSignedIn)
            {
                OnLoginStatusChanged(previous);
            }
        }
        else if (!string.Equals(previous, now, StringComparison.Ordinal))
        {
            if (!previousSignedIn)
            {
                // The first sign-in of this device's player (or a sign-in restored late): the play of the
                // device's own id becomes the signed-in user's, so nothing restarts and nothing is lost.
                Orrowin.foundation.logging.EngineLog.Log("[Auth] the device's play goes on as the signed-in user");
                return;
            }
            OnSwitchAccount(previous);
        }
    }

    /// <summary>
    /// The player switched account or signed out (the id the saves belonged to until now). The running
    /// game is saved under that old id first, and saving then stops, so nothing of this run lands in the
    /// new user's store; the game asks for a restart and quits.
    /// </summary>
    public void OnSwitchAccount(string previousUserId)
    {
        if (!(InWorld || InAwayLevel))
        {
            return;
        }
        QuickGameByChangeUser(previousUserId);
    }

    public void QuickGameByChangeUser(string previousUserId)
    {
        Func<string> current = QoSaveLoad.CurrentUserId;
        QoSaveLoad.CurrentUserId = () => previousUserId;
        try
        {
            QoSaveLoad.RequestSave(SaveReason.ChangeUser);
            QoSyncManager.Flush(_ => { });
        }
        finally
        {
            QoSaveLoad.CurrentUserId = current;
        }
        SaveLoad.SAVE_DISABLED = true;
        ShowRestartNotice(() =>
        {
            RunShutdownTasks();
            Host.Quit();
        });
    }
}
