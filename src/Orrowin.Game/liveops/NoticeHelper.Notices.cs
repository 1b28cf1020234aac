using System.Globalization;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops.server;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.liveops;

// The publisher's notices: the status query, the login screen's notice button, the notice page in a web view
// (by itself on the login screen, in the home camp once a run or on every entry) and the local information pages.
public sealed partial class NoticeHelper
{
    /// <summary>Where a notice request comes from.</summary>
    public enum NoticeScene
    {
        Login = 0,
        Home = 1,
    }

    /// <summary>The bits of the server's notice flags.</summary>
    [Flags]
    public enum NoticePower
    {
        Zero = 0,
        Login = 1,
        Home = 2,
        HomeEvery = 4,
    }

    public const string k_lastNotieShowedTime = "LAST_NOTICE_SHOWED_TIME";
    public const string k_testNoticeEditor = "TEST_NOTICE_EDITOR";
    public const string k_testYszcEditor = "TEST_YSZC_EDITOR";
    public const string k_urlformat = "{0}?req_language={1}&req_channel={2}&dev={3}&hardCode={4}";
    public const string k_noticePage = "notice.php";
    public const string k_channel = "Google";
    public const string k_headerLanguage = "req_language";
    public const string k_headerChannel = "req_channel";

    /// <summary>Run in the page at every page start; the page asks <c>InEngine</c> to learn that it runs inside the game.</summary>
    public const string k_pageStartScript = "document.documentElement.style.webkitUserSelect='none'; \n document.documentElement.style.webkitTouchCallout='none'; var InEngine = function(){ return true; };";

    /// <summary>The toast of a page that failed to load (the details go to the log).</summary>
    public const string k_pageErrorTerm = "Script/Notice_LoadError";
    public const string k_noticeTitleTerm = "Script/Notice_Title";

    /// <summary>The template of the notice view (its <see cref="NoticeInit"/>, a close button and the web view's object).</summary>
    public Func<GameHost, SceneObject> notice = NoticeInit.BuildNotice;

    /// <summary>The template of the local-page view.</summary>
    public Func<GameHost, SceneObject> NoticeLocal = NoticeInit.BuildLocal;

    /// <summary>Raised once when the open view closes; every listener is dropped after it.</summary>
    public event Action? onCloseEvent;

    /// <summary>The open view, or none.</summary>
    public SceneObject? _webview { get; private set; }

    /// <summary>The web view of the open view (none in the preview mode).</summary>
    public IWebView? OpenWebView { get; private set; }

    /// <summary>The login screen while it is up (set when the login panel is made, cleared when play starts).</summary>
    public LoginPanel? loginMgr { get; private set; }

    /// <summary>The home-camp notice was shown in this run of the game.</summary>
    public static bool homeShown
    {
        get => GameContext.Current.Get<State>().HomeShown;
        set => GameContext.Current.Get<State>().HomeShown = value;
    }

    public void EnterLogin(LoginPanel login) => loginMgr = login;

    public void ExitLogin() => loginMgr = null;

    /// <summary>Asks the notice server whether notices are on, then acts for the scene.</summary>
    public void RequestNotice(NoticeScene scene) => Utils.CheckNoticeStatus(parts => OnStatus(scene, parts));

    /// <summary>
    /// "1:&lt;flags&gt;": on the login screen its notice button shows and, with the login bit, the notice opens there;
    /// in the home camp the every-entry bit shows it each time, the home bit once a run. Anything else: nothing.
    /// </summary>
    public void OnStatus(NoticeScene scene, string[]? parts)
    {
        if (IsDestroyed || parts is not { Length: >= 2 } || parts[0] != "1")
        {
            return;
        }
        if (!int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int flags))
        {
            EngineLog.Warning("[Notice] 公告开关的标记不是整数: \"" + (parts[1].Length > 40 ? parts[1][..40] : parts[1]) + "\"");
            return;
        }
        var power = (NoticePower)flags;
        if (scene == NoticeScene.Login)
        {
            if (loginMgr is { IsDestroyed: false } login)
            {
                login.ShowNoticeButton();
                if (power.HasFlag(NoticePower.Login))
                {
                    login.enqueueAction(login.ShowNotice);
                }
            }
            return;
        }
        if (!Game.InHomeCampArea)
        {
            return;
        }
        if (power.HasFlag(NoticePower.HomeEvery) || (power.HasFlag(NoticePower.Home) && !homeShown))
        {
            ShowHomeNotice();
        }
    }

    /// <summary>Marks the home notice shown and has the camp's display queue its dialog, which opens the page.</summary>
    public void ShowHomeNotice()
    {
        homeShown = true;
        if (Orrowin.levels.hud.InLevel_UIEventHandler.Current is { } hud)
        {
            hud.ShowNotice();
        }
        else
        {
            EngineLog.Warning("[Notice] no camp display to show the notice on");
        }
    }

    /// <summary>Told once when the open view closes.</summary>
    public void RegisterCloseNotice(Action closed) => onCloseEvent += closed;

    /// <summary>Opens the notice page over everything; its close button closes it and tells the close listeners once.</summary>
    public void ShowNotice()
    {
        SceneObject view = notice(Host);
        _webview = view;
        NoticeInit init = view.GetComponent<NoticeInit>()!;
        if (view.GetComponentInChildren<UiButton>() is { } close)
        {
            close.Clicked += _ =>
            {
                if (!view.IsDestroyed)
                {
                    view.Destroy();
                }
                if (ReferenceEquals(_webview, view))
                {
                    OnCloseNotice();
                }
            };
        }
        if (Db()?.GetBool(k_testNoticeEditor, false) == true)
        {
            return;
        }
        string code = PageLanguageCode();
        IWebView web = OpenView(view, init, code, new WebViewLook());
        web.Load(string.Format(CultureInfo.InvariantCulture, k_urlformat, ServerPage(EditionSettings.NoticeServer, k_noticePage), Uri.EscapeDataString(code), k_channel,
            GameDebugHelper.isEventDevelopMode ? "true" : "false", GlobalDefine.Current.hardVersionCode.ToString(CultureInfo.InvariantCulture)));
        web.Show(false, 0.4f);
        SaveNoticeShowed();
    }

    /// <summary>
    /// Opens a local information page ("&lt;file&gt;.html" of the information pages' site) under a title. Only a
    /// plain file name is asked for; it closes through its blank area's button.
    /// </summary>
    public void ShowYSZC(string title, string fileName)
    {
        SceneObject view = NoticeLocal(Host);
        _webview = view;
        NoticeInit init = view.GetComponent<NoticeInit>()!;
        if (init.Title != null)
        {
            init.Title.Text = title;
        }
        if (Db()?.GetBool(k_testYszcEditor, false) == true)
        {
            return;
        }
        if (!IsPageFileName(fileName))
        {
            PageFailed(view, 0, "the page name \"" + (fileName.Length > 40 ? fileName[..40] : fileName) + "\" is not a plain file name");
            return;
        }
        IWebView web = WebViews.Create(init.UIWebview!);
        web.CleanCache();
        web = OpenView(view, init, PageLanguageCode(), new WebViewLook(), web);
        web.Load(ServerPage(EditionSettings.InfoPages, fileName + ".html"));
        web.Show(false, 0.4f);
    }

    /// <summary>A page name of letters, digits, "_" and "-" only (no path, no dots).</summary>
    public static bool IsPageFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 64 && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    /// <summary>The web view of an open view, set up as every notice page is: header fields, the look, the page's events.</summary>
    private IWebView OpenView(SceneObject view, NoticeInit init, string code, WebViewLook look, IWebView? made = null)
    {
        IWebView web = made ?? WebViews.Create(init.UIWebview!);
        OpenWebView = web;
        EngineLog.Log("language code = " + code);
        web.SetLook(look);
        web.SetHeaderField(k_headerLanguage, code);
        web.SetHeaderField(k_headerChannel, k_channel);
        web.MessageReceived += message =>
        {
            if (message.Path == TextWebView.k_loadedMessage)
            {
                init.HideLoading();
            }
        };
        web.PageStarted += _ => web.RunScript(k_pageStartScript);
        web.PageFinished += (status, url) =>
        {
            init.HideLoading();
            EngineLog.Log("pageFinished" + status.ToString(CultureInfo.InvariantCulture) + Orrowin.accounts.providers.PeerClient.WithoutQuery(url));
        };
        web.PageError += (error, message) => PageFailed(view, error, message);
        return web;
    }

    /// <summary>A page that failed: the player is told, the details go to the log, the view closes and the close listeners are told.</summary>
    private void PageFailed(SceneObject view, int error, string message)
    {
        EngineLog.Warning("[Notice] 公告页面加载失败: " + error.ToString(CultureInfo.InvariantCulture) + " " + message);
        ToastMgr.Instance?.Toast(ScriptLocalization.Get(k_pageErrorTerm));
        if (!view.IsDestroyed)
        {
            view.Destroy();
        }
        if (ReferenceEquals(_webview, view))
        {
            OnCloseNotice();
        }
    }

    /// <summary>The base address of the notice server and of the information pages, by setting (the boot's, else the setting).</summary>
    public Func<string, string> ServerAddress = static setting => GameBoot.Options.AddressOf(setting);

    /// <summary>The page's address on the server of the setting; none when it is off (the view then reports an error).</summary>
    private string ServerPage(string setting, string page)
    {
        string address = ServerAddress(setting);
        return address.Length == 0 ? "" : address.TrimEnd('/') + "/" + page;
    }

    /// <summary>The language code the page gets: "English" is sent as "en" (the status query keeps the code as it stands).</summary>
    public static string PageLanguageCode()
    {
        string code = LanguageManager.CurrentLangaugeCode ?? "";
        return code == "English" ? "en" : code;
    }

    public void OnCloseNotice()
    {
        Action? closed = Interlocked.Exchange(ref onCloseEvent, null);
        _webview = null;
        OpenWebView = null;
        closed?.Invoke();
    }

    /// <summary>Closes the open view (if any), telling the close listeners once.</summary>
    public void DestroyNotice()
    {
        if (_webview is not { IsDestroyed: false } view)
        {
            return;
        }
        view.Destroy();
        OnCloseNotice();
    }

    /// <summary>Today's local date as "M/d/yy".</summary>
    public static string crtDay => Orrowin.foundation.time.QoDate.UtcNow.ToLocalTime().ToString("M/d/yy", CultureInfo.InvariantCulture);

    public static void SaveNoticeShowed() => Db()?.SetString(k_lastNotieShowedTime, crtDay, true);

    public static bool HasNoticeShowedToday() => false;

    private static IPersistencyService? Db() =>
        ServiceLocator.Instance.HasService<IPersistencyService>() ? QoServices.GetDB() : null;

    /// <summary>The login screen's notice: the close listener, then the notice (without a manager only the listener, at once).</summary>
    public static void ShowNoticeFor(LoginPanel login, Action closed)
    {
        if (Instance is not { } notices)
        {
            closed();
            return;
        }
        notices.RegisterCloseNotice(closed);
        notices.ShowNotice();
    }
}
