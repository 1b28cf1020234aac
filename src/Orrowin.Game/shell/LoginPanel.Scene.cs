using System.Globalization;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.services;

namespace Orrowin.shell;

/// <summary>
/// The login scene's controller: the logo by language, the summary of the stored save, play through the
/// channel's login controller with the scene load's progress, the actions queued for the next frames, the
/// cloud upload of the stored rows, the low-memory choice, the notice and the support panel.
/// </summary>
public sealed partial class LoginPanel
{
    public const string k_logoJapanese = "LOGOIN_7";
    public const string k_logoChinese = "LOGOIN_6";
    public const string k_logoOther = "LOGOIN_8";

    public const string k_versionPrefix = "Ver:";
    public const string k_summaryTerm = "Script/Login_UpdateSave_Info";
    public const string k_savedataEmptyTerm = "Script/SavedataEmpty";
    public const string k_pleaseLoginTerm = "Script/PleaseLogin";
    public const string k_uploadTitleTerm = "Dialogs/Settings_OpenTipsButton";
    public const string k_uploadConfirmTerm = "Script/Login_UpdateSave_Confirm";
    public const string k_uploadPanelTerm = "Script/Login_UpdateSave_Panel";
    public const string k_uploadButtonTerm = "Script/Login_UpdateSave_Button";
    public const string k_supportButtonTerm = "Script/Login_Support";
    public const string k_noticeButtonTerm = "Script/Login_Notice";
    public const string k_loadingTerm = "Script/Loading";
    public const string k_cultureErrorToast = "[ErrorCode-001] CultureError";
    public const string k_loadingTextFormat = "{0:D}%";

    /// <summary>The network log's line of a play request; the values follow in this order.</summary>
    public const string k_playLineWaits = "[login] the play line is not sent: the data policy has not been answered";

    public const string k_playLogFormat = "点击进入游戏<br>应用版本:{0}<br>手机型号:{1}<br>手机名称:{2}<br>系统:{3}<br>Att:{4}<br>系统语言:{5}<br>游戏版本:{6}<br>唯一id:{7}<br>分辨率:{8}<br>内存:{9}MB<br>memoryOptions:{10}<br>astc:{11}<br>64bit:{12}";

    private UiImage? logo;
    private UiLabel? lbPower;
    private UiLabel? loading;
    private UiSlider? loadingSlider;
    private UiLabel? loadingText;
    private SceneLoadOperation? _loadingScene;
    private readonly Queue<Action> _actions = new();
    private bool m_uploading;

    /// <summary>The logo picture (by the language at the panel's start).</summary>
    public UiImage? Logo => logo;

    /// <summary>The summary of the stored save: dragon power, healed land, gems, coins and stone.</summary>
    public UiLabel? SummaryLabel => lbPower;

    /// <summary>The busy indicator.</summary>
    public UiLabel? LoadingIndicator => loading;

    public UiSlider? LoadingSlider => loadingSlider;

    public UiLabel? LoadingText => loadingText;

    /// <summary>Opens the upload panel of the stored save.</summary>
    public UiButton? UploadButton { get; private set; }

    /// <summary>Opens the support panel.</summary>
    public UiButton? SupportButton { get; private set; }

    /// <summary>Opens the notice; hidden until the notice query says there is one.</summary>
    public UiButton? NoticeButton { get; private set; }

    /// <summary>The upload's confirmation panel while it shows.</summary>
    public UploadPanel? UploadPanelShowing { get; private set; }

    /// <summary>Every stored row (file name, JSON text), read when the summary is filled.</summary>
    public QoKeyValuePair[] savedFileData { get; private set; } = [];

    /// <summary>Decides whether play may start; the channel's default allows at once.</summary>
    public ILoginController LoginController { get; set; } = new DefaultLoginController();

    /// <summary>A play request waits for the login controller's answer.</summary>
    public bool clickedPlayGame { get; private set; }

    /// <summary>The logo of a language: Japanese, any Chinese, every other.</summary>
    public static string LogoOf(string? languageCode) => languageCode switch
    {
        "ja" => k_logoJapanese,
        { } code when code.StartsWith("zh-", StringComparison.Ordinal) => k_logoChinese,
        _ => k_logoOther,
    };

    /// <summary>The stored rows and the summary made from them; the rows as read (none without the SQLite store or when the read failed).</summary>
    private QoKeyValuePair[]? ShowStoredSave()
    {
        QoKeyValuePair[]? rows = (QoSyncManager.instance as Orrowin.save.storage.sqlite.QoSyncManagerSQLite)?.QueryAllDataSaveToKeyValuePairs();
        // The store's own row naming its user is no part of the player's save.
        savedFileData = rows == null ? [] : Array.FindAll(rows, static r => r.key != Orrowin.save.storage.sqlite.QoSyncManagerSQLite.k_userIdRow);
        if (lbPower != null)
        {
            lbPower.Text = SummaryText(savedFileData);
        }
        return rows;
    }

    /// <summary>
    /// The summary term filled from the camp statistics and the player record among the rows; 0, 0, 0, "0",
    /// "0" where they are missing or cannot be read.
    /// </summary>
    public static string SummaryText(IReadOnlyList<QoKeyValuePair> rows)
    {
        var s = Summary(rows);
        return string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get(k_summaryTerm), s.Power, s.Heal, s.Premium, s.Emblems, s.Stones);
    }

    /// <summary>Dragon power, healed land, gems, "coins/cap" and "stone/cap" of the rows.</summary>
    public static (int Power, int Heal, long Premium, string Emblems, string Stones) Summary(IReadOnlyList<QoKeyValuePair> rows)
    {
        int power = 0, heal = 0;
        long premium = 0;
        string emblems = "0", stones = "0";
        foreach (QoKeyValuePair row in rows)
        {
            if (row.key == QoSaveLoad.k_homeStats && Import<SaveData_HomeStats>(row) is { } home)
            {
                power = home.m_dragonPower;
                heal = home.m_healedLand;
            }
            else if (row.key == QoSaveLoad.k_playerData && Import<SaveData_PlayerData>(row) is { } player)
            {
                emblems = Inv(player.m_emblems) + "/" + Inv(player.m_cap_emblems);
                stones = Inv(player.m_stone) + "/" + Inv(player.m_cap_stone);
                premium = player.m_premium;
            }
        }
        return (power, heal, premium, emblems, stones);
    }

    private static string Inv(long n) => n.ToString(CultureInfo.InvariantCulture);

    private static T? Import<T>(QoKeyValuePair row) where T : class, ISyncObject, new()
    {
        try
        {
            Exception? failure = QoSaveLoad.TryImportRecord(typeof(T), new QoSyncObject(row.value), out ISyncObject? record);
            if (failure != null)
            {
                EngineLog.Error("[Login] the stored " + row.key + " cannot be read: " + failure.Message);
                return null;
            }
            return record as T;
        }
        catch (Exception e)
        {
            // The summary is only shown: a row it cannot read stands as zero and the game load reports it.
            EngineLog.Error("[Login] the stored " + row.key + " cannot be read: " + e.Message);
            return null;
        }
    }

    /// <summary>"Play": once; the login controller answers, then the play steps run.</summary>
    public void ClickPlayGame()
    {
        if (clickedPlayGame || isLoading || !IsVisible)
        {
            return;
        }
        bool answered = false;
        LoginController.CanEnterGame(allowed =>
        {
            if (answered || IsDestroyed)
            {
                return;
            }
            answered = true;
            SetLoading(false);
            clickedPlayGame = false;
            if (allowed)
            {
                PlaySteps();
            }
        });
        if (!answered)
        {
            SetLoading(true);
            clickedPlayGame = true;
        }
    }

    private void PlaySteps()
    {
        // The line names the device and its unique id: it goes out only once the data policy has been answered.
        if (QoApp.DataPolicyBootComplete)
        {
            Logger.LogNetwork(PlayLogLine());
        }
        else
        {
            EngineLog.Log(k_playLineWaits);
        }
        CultureInfo culture = CultureInfo.CurrentCulture;
        if (culture.Name.Length != 0)
        {
            EngineLog.Error(culture.Name);
            ToastMgr.Instance?.Toast(k_cultureErrorToast);
            return;
        }
        LoginController.PlayGame();
        SetLoading(true);
        PlayPressed = true;
        StopListening();
        CloseUploadPanel();
        if (loadingSlider != null)
        {
            loadingSlider.Value = 0f;
            loadingSlider.SceneObject.SetActive(true);
        }
        PlayButton?.SceneObject.SetActive(false);
        _loadingScene = Host.Scenes.LoadSceneAsync(Game.k_sceneGameLoader);
        _loadingScene.Completed += _ => SetVisible(false);
        Play?.Invoke();
    }

    /// <summary>The play request's line for the network log.</summary>
    private static string PlayLogLine()
    {
        string resolution = ServiceLocator.Instance.HasService<IResolutionService>()
            ? ServiceLocator.Instance.GetService<IResolutionService>().QueryCurrentResolution().ToString()
            : "";
        bool lowMemory = QoServices.GetDB() is { } db && db.GetBool(QoServices.LowMemoryUseEngine, false);
        return string.Format(CultureInfo.InvariantCulture, k_playLogFormat,
            NativeMgr.GetAppVersion(), "PC", Environment.MachineName, System.Runtime.InteropServices.RuntimeInformation.OSDescription,
            false, CultureInfo.InstalledUICulture.Name, GlobalDefine.Current.hardVersionCode, AuthMgr.Instance.DeviceUniqueIdentifier,
            resolution, QoServices.TotalMemoryMB(), lowMemory, false, Environment.Is64BitProcess);
    }

    /// <summary>The load's progress as its slider and "{0:D}%" text (0.456 shows "45%").</summary>
    public static string LoadingPercent(float progress) =>
        string.Format(CultureInfo.InvariantCulture, k_loadingTextFormat, (int)(progress * 100f));

    /// <summary>Runs the next frame's queued action (the notice manager queues the notice here).</summary>
    public void enqueueAction(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _actions.Enqueue(action);
    }

    protected override void Update()
    {
        // The toast manager may come after this screen: the placement is kept up while the screen shows.
        PlaceToasts(true);
        if (isLoading && _loadingScene != null)
        {
            float progress = _loadingScene.Progress;
            if (loadingSlider != null)
            {
                loadingSlider.Value = progress;
            }
            if (loadingText != null)
            {
                string text = LoadingPercent(progress);
                if (loadingText.Text != text)
                {
                    loadingText.Text = text;
                }
            }
        }
        if (_actions.Count > 0)
        {
            _actions.Dequeue()();
        }
    }

    private void SetLoading(bool on) => loading?.SceneObject.SetActive(on);

    /// <summary>The upload's confirmation panel with the stored rows; without rows only the toast that there is nothing.</summary>
    public void ShowUploadPanel()
    {
        if (savedFileData.Length == 0)
        {
            Toast(k_savedataEmptyTerm);
            return;
        }
        if (UploadPanelShowing is { IsDestroyed: false })
        {
            return;
        }
        UploadPanelShowing = UploadPanel.Create(Host, SceneObject, lbPower?.Text ?? "", ClickExit, CloseUploadPanel);
    }

    private void CloseUploadPanel()
    {
        UploadPanelShowing?.SceneObject.Destroy();
        UploadPanelShowing = null;
    }

    /// <summary>The upload panel's button: the native yes/no dialog, then the upload on yes.</summary>
    public void ClickExit() =>
        NativeMgr.ShowTwoButtonDialog(ScriptLocalization.Get(k_uploadTitleTerm), ScriptLocalization.Get(k_uploadConfirmTerm),
            ScriptLocalization.Script.Button_Okay, ScriptLocalization.Get("Script/Button_Cancel"), answer =>
            {
                if (NativeMgr.IsConfirmed(answer) && !IsDestroyed)
                {
                    Upload();
                }
            });

    /// <summary>
    /// The stored rows to the cloud save; signed out the player is asked to sign in. Signed in without rows
    /// nothing is sent: an empty upload would stand for the player's save on the server.
    /// </summary>
    public void Upload()
    {
        CloseUploadPanel();
        if (!AuthMgr.Instance.IsLogin())
        {
            Toast(k_pleaseLoginTerm);
            return;
        }
        if (savedFileData.Length == 0)
        {
            Toast(k_savedataEmptyTerm);
            return;
        }
        if (m_uploading)
        {
            // One upload at a time: its answer is told when it comes.
            return;
        }
        m_uploading = true;
        SetLoading(true);
        CloudDBMgr.getInstance().SaveAll(savedFileData, message =>
        {
            m_uploading = false;
            if (IsDestroyed)
            {
                return;
            }
            SetLoading(false);
            ToastMgr.Instance?.Toast(string.IsNullOrEmpty(message) ? ScriptLocalization.Get("Script/DBCSaveError") : message);
        });
    }

    /// <summary>The low-memory choice, stored at once; the next start of the services reads it.</summary>
    public void ToggleLowMemory(bool useEngineAds)
    {
        if (QoServices.GetDB() is { } db)
        {
            db.SetBool(QoServices.LowMemoryUseEngine, useEngineAds, true);
            // On the disk at once: the choice is for the start after a crash, which may come before a background save.
            if (db is Orrowin.save.storage.PersistencyService persistency)
            {
                persistency.Flush();
            }
        }
        else
        {
            EngineLog.Warning("[Login] no settings store: the low-memory choice is not kept");
        }
    }

    /// <summary>Opens the notice, the busy indicator up until it closes.</summary>
    public void ShowNotice()
    {
        SetLoading(true);
        Orrowin.liveops.NoticeHelper.ShowNoticeFor(this, () =>
        {
            if (!IsDestroyed)
            {
                SetLoading(false);
            }
        });
    }

    /// <summary>The notice manager found a notice for the login scene: its button shows.</summary>
    public void ShowNoticeButton() => NoticeButton?.SceneObject.SetActive(true);

    /// <summary>Opens the support panel over the login screen.</summary>
    public void ShowSupport() => Orrowin.services.server.SupportPanel.Show(Host);

    public void ShowNewVersionInfoPanel()
    {
    }

    public void ShowCnPrivate()
    {
    }

    public void ClickHelp()
    {
    }
}
