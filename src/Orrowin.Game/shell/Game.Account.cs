using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.save.storage.sqlite;

namespace Orrowin.shell;

public sealed partial class Game
{
    public const string k_restartNoticeTitleTerm = "Script/RestartNotice_Title";
    public const string k_restartNoticeMessageTerm = "Script/RestartNotice_Body";
    public const string k_restartNoticeQuitTerm = "Script/RestartNotice_Quit";
    public const string k_restartNoticeConfirmTerm = "Script/RestartNotice_Confirm";

    /// <summary>The restart notice's texts in the player's language.</summary>
    public static string RestartNoticeTitle => Orrowin.data.ScriptLocalization.Get(k_restartNoticeTitleTerm);

    public static string RestartNoticeMessage => Orrowin.data.ScriptLocalization.Get(k_restartNoticeMessageTerm);

    public static string RestartNoticeQuit => Orrowin.data.ScriptLocalization.Get(k_restartNoticeQuitTerm);

    public static string RestartNoticeConfirm => Orrowin.data.ScriptLocalization.Get(k_restartNoticeConfirmTerm);

    /// <summary>
    /// Shows the restart notice and calls back when either button is pressed. The notice cannot be
    /// declined: both buttons quit, and neither an outside tap nor the back key closes it.
    /// </summary>
    public static Action<Action> ShowRestartNotice { get => s_showRestartNoticeHook.Value; set => s_showRestartNoticeHook.Value = value; }
    private static readonly Hook<Action<Action>> s_showRestartNoticeHook = new("Game.ShowRestartNotice");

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
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(RestartNoticeTitle, RestartNoticeMessage, RestartNoticeConfirm, RestartNoticeQuit,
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
            if (!previousSignedIn && !QoSyncManagerSQLite.HasKeptPlay(now))
            {
                // The first sign-in of this device's player (or a sign-in restored late): the play of the
                // device's own id becomes the signed-in user's, so nothing restarts and nothing is lost.
                QoSyncManagerSQLite.AdoptDevicePlay(now);
                return;
            }
            // Another user, or a user whose own play is kept here: that play comes back at the next start.
            OnSwitchAccount(previous);
        }
    }

    /// <summary>How long the saved game waits for the sign-in to say whose it is (the backends answer sooner).</summary>
    public const double k_signInWaitSeconds = 10;

    private double m_signInWaitStarted = -1;

    /// <summary>
    /// Whether the sign-in has said who plays (a user restored from an earlier run is known then), so the saved
    /// game is loaded for the right user. Asked only where more than the device's player plays on this machine;
    /// after <see cref="k_signInWaitSeconds"/> the game goes on as whoever is current.
    /// </summary>
    private bool SignInSettled()
    {
        if (Orrowin.accounts.AuthMgr.Instance.InitAnswered || !QoSyncManagerSQLite.UsersKeptHere())
        {
            return true;
        }
        double now = Host.Time.UnscaledTime;
        if (m_signInWaitStarted < 0)
        {
            m_signInWaitStarted = now;
        }
        if (now - m_signInWaitStarted < k_signInWaitSeconds)
        {
            return false;
        }
        EngineLog.Warning("[Auth] the sign-in has not answered in " + k_signInWaitSeconds + " s; the saved game loads for " + QoSaveLoad.CurrentUserId());
        return true;
    }

    /// <summary>
    /// Before the saved game loads: the store becomes the current user's (another user's play is kept aside),
    /// and the saves belong to that user from here on. False when the other user's play could not be kept
    /// aside: the store must not be loaded for this user.
    /// </summary>
    private bool SwitchStoreToCurrentUser()
    {
        try
        {
            UserSwitch done = QoSyncManagerSQLite.SwitchToCurrentUser();
            if (done is UserSwitch.Restored or UserSwitch.NewPlayer)
            {
                Orrowin.services.analytics.QoAnalyticsHelper.SendSaveEvent(done == UserSwitch.Restored ? "user_play_restored" : "user_play_new");
            }
        }
        catch (IOException ex)
        {
            EngineLog.Exception(ex);
            return false;
        }
        m_saveUserId = QoSaveLoad.CurrentUserId();
        m_saveUserSignedIn = IsLogin();
        return true;
    }

    /// <summary>
    /// The player switched account or signed out (the id the saves belonged to until now). The running
    /// game is saved under that old id first, and saving then stops, so nothing of this run lands in the
    /// new user's store; the game asks for a restart and quits. In the camp too: its saves would otherwise
    /// go on writing the old user's game as the new user's.
    /// </summary>
    public void OnSwitchAccount(string previousUserId)
    {
        if (!_didStartGameDataLoad)
        {
            // Nothing is loaded yet: the saved-game step takes the store over for the new user.
            return;
        }
        QuickGameByChangeUser(previousUserId);
    }

    public void QuickGameByChangeUser(string previousUserId)
    {
        if (!_didFinishGameDataLoad || _didFailGameDataLoad)
        {
            // The game state is not (wholly) loaded: nothing of it may be saved, under either id.
            SaveLoad.SAVE_DISABLED = true;
            ShowRestartNotice(() =>
            {
                RunShutdownTasks();
                Host.Quit();
            });
            return;
        }
        // The last save of this run, and any export still on its way, go to the user the play belongs to.
        QoSaveLoad.KeepSavesFor(previousUserId);
        QoSaveLoad.RequestSave(SaveReason.ChangeUser);
        QoSyncManager.Flush(_ => { });
        SaveLoad.SAVE_DISABLED = true;
        ShowRestartNotice(() =>
        {
            RunShutdownTasks();
            Host.Quit();
        });
    }
}
