using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;

namespace Orrowin.shell;

/// <summary>
/// The login screen's sign-in: it starts the sign-in facade, shows who is signed in, opens the login dialog
/// (by itself once per installation while nobody is signed in), and signs in with the platform the player
/// picks there.
/// </summary>
public sealed partial class LoginPanel
{
    /// <summary>The label of the player's account id (the sign-in's user id, not the install's id the settings show).</summary>
    public const string k_accountIdTerm = "Script/Login_AccountId";

    /// <summary>The account id as the login card shows it.</summary>
    public static string UserIdText(string userId) => ScriptLocalization.Get(k_accountIdTerm).Replace("{0}", userId, StringComparison.Ordinal);

    private string m_shownUserId = "";

    /// <summary>The persistent flag set when the login dialog has opened by itself once.</summary>
    public const string k_showFirstLoginKey = "ShowFirstLogin";

    public const string k_loginButtonTerm = "Script/Login_SignIn";
    public const string k_copyIdTerm = "Settings/CopyId";
    public const string k_loginSuccessTerm = "Script/LoginSuccess";
    public const string k_loginFailedTerm = "Script/loginFailed";
    public const string k_loginUnavailableTerm = "Script/loginUnavailable";
    public const string k_copySuccessTerm = "Script/CopyIDSuccess";

    /// <summary>The debug button's label; the debug tools keep their developers' texts.</summary>
    public const string k_debugButtonText = "调试";

    public const string k_clickLoginLog = "点击登录";
    public const string k_loginResultLog = "登录结果";

    private const float k_copyWidth = 110f;
    public static readonly Color k_loginColor = new(66, 133, 244);
    public static readonly Color k_copyColor = new(90, 100, 126);
    public static readonly Color k_debugColor = new(150, 96, 40);

    /// <summary>Shown exactly while signed in.</summary>
    public readonly List<SceneObject> loginSceneObjects = new();

    /// <summary>Shown exactly while nobody is signed in and the backend offers sign-in.</summary>
    public readonly List<SceneObject> unLoginSceneObjects = new();

    private AuthMgr? _authMgr;
    private bool m_authInitialised;
    private bool m_listening;

    /// <summary>The login dialog opened last from this screen (it may have closed since).</summary>
    public LoginDialogDefinition? LoginDialog { get; private set; }

    /// <summary>The game scene is being loaded: the sign-in's late answers leave the screen alone.</summary>
    public bool isLoading => PlayPressed;

    /// <summary>Whether the sign-in facade has answered its initialisation.</summary>
    public bool SignInReady => m_authInitialised;

    /// <summary>
    /// Starts the sign-in facade with the backend of this build, once the save store exists. The layout
    /// follows the sign-in state from here on.
    /// </summary>
    public void StartSignIn()
    {
        LoginDialogTemplates.Register();
        if (_authMgr != null)
        {
            return;
        }
        // The platform side hears the build's channel first.
        Orrowin.platform.AndroidBridage.Ins().initUmeng(GlobalDefine.Current.channelVersion);
        _authMgr = AuthMgr.Instance;
        _authMgr.Init(OnAuthInit);
        SetLoginLayout(_authMgr.IsLogin());
    }

    /// <summary>The facade's answer to its initialisation (whether it became ready in time is not looked at).</summary>
    private void OnAuthInit(bool ready)
    {
        if (m_authInitialised || IsDestroyed)
        {
            return;
        }
        m_authInitialised = true;
        AuthMgr auth = _authMgr ?? AuthMgr.Instance;
        Orrowin.services.FirebaseWrapper.Ins.Impl.SetUserId(auth.GetUserId());
        if (!isLoading && !m_listening)
        {
            GameEventMgr.Instance().AddEventListener(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED, OnLoginStatusChanged);
            m_listening = true;
        }
        Orrowin.save.storage.cloud.CloudDBMgr.getInstance().init();
        if (isLoading)
        {
            return;
        }
        SetLoading(false);
        TakeStoreForCurrentUser();
        if (!auth.IsLogin() && SignInOffered(auth) && QoServices.GetDB() is { } db && !db.GetBool(k_showFirstLoginKey, false))
        {
            db.SetBool(k_showFirstLoginKey, true, true);
            ShowLogin();
        }
        SetLoginLayout(auth.IsLogin());
        // Out of review the layout is set again (a review build keeps the one of the start).
        Utils.CheckInReview(inReview =>
        {
            if (!inReview && !isLoading && !IsDestroyed)
            {
                SetLoginLayout(AuthMgr.Instance.IsLogin());
            }
        });
    }

    /// <summary>Signed in or out elsewhere (the backend's state): the layout follows.</summary>
    public void OnLoginStatusChanged()
    {
        if (!IsDestroyed)
        {
            if (!isLoading)
            {
                TakeStoreForCurrentUser();
            }
            SetLoginLayout(AuthMgr.Instance.IsLogin());
        }
    }

    /// <summary>
    /// Before "Play": the store becomes the current user's at once, so the summary shows the game that will
    /// load (the saved-game step does it again, and reports what fails there).
    /// </summary>
    private void TakeStoreForCurrentUser()
    {
        try
        {
            if (Orrowin.save.storage.sqlite.QoSyncManagerSQLite.SwitchToCurrentUser() != Orrowin.save.storage.sqlite.UserSwitch.None)
            {
                ShowSummary();
            }
        }
        catch (IOException ex)
        {
            Orrowin.foundation.logging.EngineLog.Exception(ex);
        }
    }

    private void StopListening()
    {
        if (m_listening)
        {
            m_listening = false;
            GameEventMgr.Instance().RemoveEventListener(GameEventMgr.EVENT_ID.LOGIN_STATUS_CHANGED, OnLoginStatusChanged);
        }
    }

    protected override void OnDisable() => PlaceToasts(false);

    /// <summary>
    /// While the login screen shows, toasts rise below its box, clear of its title and the picture-quality button
    /// (a second one at once stacks upward); elsewhere they go back to the top.
    /// </summary>
    private static void PlaceToasts(bool belowTheBox)
    {
        if (ToastMgr.Current is { } toasts)
        {
            (toasts.FirstY, toasts.StepY) = belowTheBox ? (k_toastBottomY + PoolItem.k_rise, -ToastMgr.k_stepY) : (ToastMgr.k_firstY, ToastMgr.k_stepY);
        }
    }

    /// <summary>A toast's centre on the login screen once risen: under the box, inside the screen.</summary>
    public const float k_toastBottomY = 720f - 34f;

    protected override void OnDestroy()
    {
        PlaceToasts(false);
        if (m_listening)
        {
            using GameContext.Scope _ = GameContext.OfHost(Host).Enter();
            StopListening();
        }
    }

    /// <summary>What shows for a signed-in flag: the signed-in and signed-out objects, and the user id.</summary>
    public void SetLoginLayout(bool signedIn)
    {
        AuthMgr auth = AuthMgr.Instance;
        bool offered = !signedIn && SignInOffered(auth);
        foreach (SceneObject obj in loginSceneObjects)
        {
            obj.SetActive(signedIn);
        }
        foreach (SceneObject obj in unLoginSceneObjects)
        {
            obj.SetActive(offered);
        }
        ShowUserId(auth.GetUserId());
    }

    /// <summary>Whether the build's backend offers sign-in (a build without a backend offers none).</summary>
    private static bool SignInOffered(AuthMgr auth) => auth.HasBackend && auth.SupportLogin();

    /// <summary>Signs in with the platform; the dialog closes on success, a failure is told, a cancel shows nothing.</summary>
    public void ClickLogin(AuthMgr.LoginPlatformId platform)
    {
        Logger.LogNetwork(k_clickLoginLog + platform);
        bool answered = false;
        AuthMgr.Instance.Login((success, cancelled) =>
        {
            if (answered || IsDestroyed)
            {
                return;
            }
            answered = true;
            SetLoginLayout(success);
            Logger.LogNetwork(k_loginResultLog + (success ? "True" : "False"));
            if (success)
            {
                HideLoginPanel();
                Toast(k_loginSuccessTerm);
            }
            else if (!cancelled)
            {
                Toast(SignInUnavailable(AuthMgr.Instance) ? k_loginUnavailableTerm : k_loginFailedTerm);
            }
        }, platform);
    }

    /// <summary>
    /// Whether the game's own sign-in backends failed for want of their services: no identity service or no
    /// providers' address is set, so no attempt can succeed.
    /// </summary>
    public static bool SignInUnavailable(AuthMgr auth) =>
        auth.Backend is Orrowin.accounts.providers.FirebaseAuthImp or Orrowin.accounts.providers.GoogleAuth or Orrowin.accounts.providers.ShareSDKForIos
        && (GameBoot.Options.AddressOf(Orrowin.foundation.config.EditionSettings.IdentityServer).Length == 0
            || GameBoot.Options.AddressOf(Orrowin.foundation.config.EditionSettings.SigninProviders).Length == 0);

    public void ClickLoginGoogle() => ClickLogin(AuthMgr.LoginPlatformId.Google);

    public void ClickLoginApple() => ClickLogin(AuthMgr.LoginPlatformId.Apple);

    /// <summary>Opens the login dialog over the screen (once: a dialog already up or waiting stays the one).</summary>
    public void ShowLogin()
    {
        if (LoginDialog != null && (PopupManager.CurrentDefinition == LoginDialog || PopupManager.ModalDialogs.Contains(LoginDialog)))
        {
            return;
        }
        LoginDialog = Component_WUI_ModalLoginDialog.Show(new LoginDialogDefinition
        {
            googleLoginAction = _ => ClickLogin(AuthMgr.LoginPlatformId.Google),
            appleLoginAction = _ => ClickLogin(AuthMgr.LoginPlatformId.Apple),
            qqLoginAction = _ => ClickLogin(AuthMgr.LoginPlatformId.QQ),
            wechatLoginAction = _ => ClickLogin(AuthMgr.LoginPlatformId.Wechat),
        });
    }

    /// <summary>Closes the login dialog (or takes it out of the queue before it opened).</summary>
    public void HideLoginPanel()
    {
        if (LoginDialog != null)
        {
            PopupManager.RemoveCurrentOrFromQueue(LoginDialog);
        }
    }

    /// <summary>The user id, without its prefix, on the platform's clipboard.</summary>
    public void CopyUserId()
    {
        GameWiring.CopyToClipboard(m_shownUserId);
        Toast(k_copySuccessTerm);
    }

    /// <summary>The platform's toast of a term (on the desktop the game's own).</summary>
    private static void Toast(string term) => ToastMgr.Instance?.Toast(ScriptLocalization.Get(term));
}
