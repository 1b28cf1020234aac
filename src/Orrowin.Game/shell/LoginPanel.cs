using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.save.storage;

namespace Orrowin.shell;

/// <summary>
/// The login screen: the start-up's progress while the services come up, then who is playing, which
/// build this is and what is stored for the player, the sign-in button with its dialog, and a "Play"
/// button that enters the game.
/// </summary>
public sealed partial class LoginPanel : Component
{
    public const int k_canvasSortOrder = 10;
    public const float k_width = 620f;
    public const float k_height = 540f;

    public static readonly Color k_panelColor = new(28, 34, 52, 240);
    public static readonly Color k_titleColor = new(255, 226, 150);
    public static readonly Color k_textColor = new(226, 232, 244);
    public static readonly Color k_playColor = new(70, 160, 90);

    public UiLabel? ProgressLabel { get; private set; }
    public UiLabel? UserIdLabel { get; private set; }
    public UiLabel? VersionLabel { get; private set; }
    public UiLabel? LogLabel { get; private set; }
    public UiButton? PlayButton { get; private set; }

    /// <summary>Opens the login dialog; shown while nobody is signed in and the backend offers sign-in.</summary>
    public UiButton? LoginBtn { get; private set; }

    /// <summary>Copies the user id; shown while signed in.</summary>
    public UiButton? CopyIdButton { get; private set; }

    /// <summary>The debug sign-in options; shown only in the debug mode.</summary>
    public UiButton? DebugButton { get; private set; }

    /// <summary>"Picture quality": opens the resolution panel; shown once the resolution and bundle services run.</summary>
    public UiButton? ResolutionButton { get; private set; }

    /// <summary>Where the pack download indicator sits (bottom right of the panel), placed with the resolution button.</summary>
    public SceneObject? DownloadIndicatorHost { get; private set; }
    public UiWidget? Panel { get; private set; }

    /// <summary>Whether play started (the game scene loads; the button is gone).</summary>
    public bool PlayPressed { get; private set; }

    /// <summary>Told when the player presses "Play".</summary>
    public event Action? Play;

    /// <summary>Builds the screen, hidden, on a canvas of its own.</summary>
    public static LoginPanel Create(GameHost host, SceneObject? parent = null)
    {
        var root = new SceneObject(host, "LoginPanel", parent);
        root.AddComponent(new UiCanvas { SortOrder = k_canvasSortOrder });
        LoginPanel panel = root.AddComponent<LoginPanel>();
        panel.Build(host, root);
        panel.SetVisible(false);
        return panel;
    }

    private void Build(GameHost host, SceneObject root)
    {
        var box = new SceneObject(host, "Box", root);
        Panel = box.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 18f });
        Panel.SetCentered(k_width, k_height);
        const float pad = k_pad;
        float w = k_width - 2 * pad;
        // The logo and the title keep to the left of the picture-quality button that shares their row.
        logo = new SceneObject(host, "Logo", box).AddComponent(new UiImage { Sprite = LogoOf(LanguageManager.CurrentLangaugeCode), RaycastTarget = false });
        logo.SetRect(pad, 16f, 56f, 56f);
        var title = new SceneObject(host, "Title", box).AddComponent(new UiLabel { Text = "Orrowin", FontSize = 36f, Color = k_titleColor, HorizontalAlign = UiTextAlign.Start });
        title.SetRect(pad + 68f, 20f, w - 68f - 180f - 16f, 48f);
        UserIdLabel = Label(host, box, "UserId", pad, 84f, w - k_copyWidth - 12f);
        CopyIdButton = SmallButton(host, box, "CopyIdButton", ScriptLocalization.Get(k_copyIdTerm), k_width - pad - k_copyWidth, 80f, k_copyWidth, 36f, k_copyColor);
        CopyIdButton.Clicked += _ => CopyUserId();
        CopyIdButton.SceneObject.SetActive(false);
        loginSceneObjects.Add(CopyIdButton.SceneObject);
        VersionLabel = Label(host, box, "Version", pad, 120f, w);
        lbPower = Label(host, box, "SaveSummary", pad, 152f, w);
        lbPower.Wrap = true;
        lbPower.FontSize = 18f;
        lbPower.SetRect(pad, 152f, w, 52f);
        LogLabel = Label(host, box, "Log", pad, 208f, w);
        LogLabel.Wrap = true;
        LogLabel.FontSize = 18f;
        LogLabel.SetRect(pad, 208f, w, 52f);
        ProgressLabel = Label(host, box, "Progress", pad, 264f, w);
        // The row of the publisher's controls: cloud upload, support, notice.
        UploadButton = SmallButton(host, box, "UploadButton", ScriptLocalization.Get(k_uploadButtonTerm), pad, 348f, 172f, 40f, k_copyColor);
        UploadButton.Clicked += _ => ShowUploadPanel();
        SupportButton = SmallButton(host, box, "SupportButton", ScriptLocalization.Get(k_supportButtonTerm), pad + 184f, 348f, 172f, 40f, k_copyColor);
        SupportButton.Clicked += _ => ShowSupport();
        // The unread-mail pip of the support button (nothing feeds it in this edition).
        var pip = new SceneObject(host, "MailPip", SupportButton.SceneObject);
        new SceneObject(host, "MailPipDot", pip).AddComponent(new UiImage { Sprite = k_mailPipSprite, RaycastTarget = false }).SetRect(150f, -6f, 20f, 20f);
        pip.AddComponent<Orrowin.services.server.HUD_HelpshiftMailPip>();
        NoticeButton = SmallButton(host, box, "NoticeButton", ScriptLocalization.Get(k_noticeButtonTerm), pad + 368f, 348f, 172f, 40f, k_copyColor);
        NoticeButton.Clicked += _ => ShowNotice();
        NoticeButton.SceneObject.SetActive(false);
        // The busy indicator, then the scene load's slider and percentage.
        loading = new SceneObject(host, "Loading", box).AddComponent(new UiLabel { Text = ScriptLocalization.Get(k_loadingTerm), FontSize = 18f, Color = k_textColor, HorizontalAlign = UiTextAlign.Start });
        loading.SetRect(pad, 400f, 140f, 28f);
        loadingSlider = new SceneObject(host, "LoadingSlider", box).AddComponent(new UiSlider { Interactable = false, Value = 0f });
        loadingSlider.SetRect(pad + 150f, 404f, w - 150f - 82f, 20f);
        loadingSlider.SceneObject.SetActive(false);
        loadingText = new SceneObject(host, "LoadingText", box).AddComponent(new UiLabel { Text = "", FontSize = 18f, Color = k_textColor, HorizontalAlign = UiTextAlign.End });
        loadingText.SetRect(k_width - pad - 72f, 400f, 72f, 28f);
        PlayButton = new SceneObject(host, "PlayButton", box).AddComponent(new UiButton { Text = ScriptLocalization.Script.Level_Play, FontSize = 26f, Color = k_playColor, CornerRadius = 10f });
        PlayButton.SetRect((k_width - 200f) / 2f, k_height - 84f, 200f, 56f);
        PlayButton.Clicked += _ => PressPlay();
        LoginBtn = SmallButton(host, box, "LoginBtn", ScriptLocalization.Get(k_loginButtonTerm), pad, k_height - 78f, 124f, 44f, k_loginColor);
        LoginBtn.Clicked += _ => ShowLogin();
        LoginBtn.SceneObject.SetActive(false);
        unLoginSceneObjects.Add(LoginBtn.SceneObject);
        // Between "Play" and the download indicator of the bottom right corner.
        DebugButton = SmallButton(host, box, "DebugSignInButton", k_debugButtonText, (k_width + 200f) / 2f + 10f, k_height - 78f, 110f, 44f, k_debugColor);
        DebugButton.Clicked += _ => Orrowin.debug.DebugPanel.ShowSignIn();
        DebugButton.SceneObject.SetActive(false);
        ResolutionButton = new SceneObject(host, "ResolutionButton", box).AddComponent(new UiButton
        {
            Text = ScriptLocalization.Get(k_resolutionButtonTerm),
            FontSize = 18f,
            Color = k_resolutionColor,
            CornerRadius = 10f,
        });
        ResolutionButton.SetRect(k_width - pad - 180f, 26f, 180f, 40f);
        ResolutionButton.Clicked += _ => ShowResolution();
        ResolutionButton.SceneObject.SetActive(false);
        AddServerStatus(host, box);
        AddDebugScreenControl(host, box);
        AddMemoryControl(host, box);
    }

    private const float k_pad = 28f;
    public const string k_mailPipSprite = "Login_MailPip";

    /// <summary>Where the command server's connection status shows on the panel (x, y, width, height).</summary>
    public static readonly (float X, float Y, float Width, float Height) k_serverStatusRect = (k_pad, 300f, 300f, 28f);

    /// <summary>Where the debug builds' button to the debug screen sits on the panel (x, y, width, height).</summary>
    public static readonly (float X, float Y, float Width, float Height) k_debugScreenRect = (k_width - k_pad - 150f, 298f, 150f, 36f);

    /// <summary>The command server's connection status on the panel (its own file).</summary>
    private partial void AddServerStatus(GameHost host, SceneObject box);

    /// <summary>The debug builds' way to the debug screen (its own file).</summary>
    private partial void AddDebugScreenControl(GameHost host, SceneObject box);

    /// <summary>The memory option's button of small devices (its own file).</summary>
    private partial void AddMemoryControl(GameHost host, SceneObject box);

    public const string k_resolutionButtonTerm = "Script/ResolutionChange_Title";
    public static readonly Color k_resolutionColor = new(70, 110, 200);

    /// <summary>
    /// Shows the "Picture quality" button and places the download indicator when the resolution and bundle
    /// services run (the full start-up); without them nothing is shown.
    /// </summary>
    public bool ShowResolutionSettings()
    {
        ServiceLocator locator = ServiceLocator.Instance;
        if (!locator.HasService<IResolutionService>() || !locator.HasService<IBundleMgr>())
        {
            return false;
        }
        ResolutionTemplates.Register();
        ResolutionButton?.SceneObject.SetActive(true);
        if (DownloadIndicatorHost == null && Panel != null)
        {
            DownloadIndicatorHost = new SceneObject(Host, "DownloadIndicatorHost", Panel.SceneObject);
            DownloadIndicatorHost.AddComponent(new UiRect()).SetRect(k_width - 92f, k_height - 88f, 64f, 64f);
            DownloadIndicatorHost.AddComponent<ResolutionDownloadingLoader>();
        }
        return true;
    }

    /// <summary>The picture-quality button's operation.</summary>
    public void ShowResolution() => OpenResolutionPanel();

    /// <summary>The resolution panel, stacked over the login screen; an outside tap does not close it.</summary>
    public static void OpenResolutionPanel() =>
        foundation.presentation.PopupManager.Show(
            foundation.presentation.ModalDialogDefinition.Create(Component_ResolutionChange.k_template).SetExternalTapClose(false),
            foundation.presentation.PopupAdditionMode.STACK);

    private static UiButton SmallButton(GameHost host, SceneObject parent, string name, string text, float x, float y, float w, float h, Color color)
    {
        UiButton button = new SceneObject(host, name, parent).AddComponent(new UiButton { Text = text, FontSize = 18f, Color = color, CornerRadius = 10f });
        button.SetRect(x, y, w, h);
        return button;
    }

    private static UiLabel Label(GameHost host, SceneObject parent, string name, float x, float y, float w)
    {
        UiLabel label = new SceneObject(host, name, parent).AddComponent(new UiLabel { FontSize = 20f, Color = k_textColor, HorizontalAlign = UiTextAlign.Start });
        label.SetRect(x, y, w, 28f);
        return label;
    }

    public bool IsVisible => SceneObject.ActiveSelf;

    public void SetVisible(bool visible) => SceneObject.SetActive(visible);

    public void SetProgress(string text)
    {
        if (ProgressLabel != null)
        {
            ProgressLabel.Text = text;
        }
    }

    public void DisplayUserId(string text) => UserIdLabel!.Text = text;

    /// <summary>The player's account id under its label; the copy button copies the bare id.</summary>
    public void ShowUserId(string userId)
    {
        m_shownUserId = userId;
        DisplayUserId(UserIdText(userId));
    }

    public void DisplayAppVersion(string text) => VersionLabel!.Text = text;

    public void Log(string text) => LogLabel!.Text = text;

    /// <summary>Fills the summary: the player's id, this build, and whether a saved game waits.</summary>
    public void ShowSummary()
    {
        ShowUserId(AuthMgr.Instance.GetUserId());
        DebugButton?.SceneObject.SetActive(Orrowin.debug.GameDebugHelper.isDebugMode);
        DebugScreenButton?.SceneObject.SetActive(OffersDebugScreen);
        DisplayAppVersion(k_versionPrefix + Orrowin.services.NativeMgr.GetAppVersion());
        Log(DescribeStoredProgress(ShowStoredSave()));
        SetProgress("");
        ShowResolutionSettings();
    }

    /// <summary>What the save store holds for the current player, in one line.</summary>
    public static string DescribeStoredProgress() => DescribeStoredProgress(null);

    /// <summary>The same, from the stored rows when they were read already (none: the store is asked).</summary>
    private static string DescribeStoredProgress(QoKeyValuePair[]? read)
    {
        if (QoSyncManager.instance == null)
        {
            return "Saves are off: progress of this session is not kept.";
        }
        if (Orrowin.save.storage.sqlite.QoSyncManagerSQLite.RepairPending)
        {
            return "The saved game needs a repair: it is rebuilt from its backup as the game loads.";
        }
        bool player;
        bool worldMap;
        // At the login screen the game state is not loaded yet: the summary reads the stored rows.
        if ((read ?? (QoSyncManager.instance as Orrowin.save.storage.sqlite.QoSyncManagerSQLite)?.QueryAllDataSaveToKeyValuePairs()) is { } rows)
        {
            player = rows.Any(r => r.key == QoSaveLoad.k_playerData);
            worldMap = rows.Any(r => r.key == QoSaveLoad.k_worldMap);
        }
        else
        {
            player = QoSaveLoad.LoadPlayerData() != null;
            worldMap = QoSaveLoad.LoadWorldMap() != null;
        }
        return (player, worldMap) switch
        {
            (true, true) => "Saved game found: player record and world map.",
            (true, false) => "Saved game found: player record.",
            (false, true) => "Saved world map found, no player record yet.",
            _ => "No saved game yet: a new game starts.",
        };
    }

    /// <summary>"Play" (its button): the login controller is asked, then the game scene loads.</summary>
    public void PressPlay() => ClickPlayGame();
}
