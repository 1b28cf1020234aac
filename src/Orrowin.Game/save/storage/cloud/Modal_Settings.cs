using System.Globalization;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.particles;

namespace Orrowin.save.storage.cloud;

/// <summary>
/// The settings dialog's save section: cloud save and cloud load (with the apply dialog), sign-in, the
/// copy of the user id, the restore of the local backup and the moves of a save database between the
/// device and external storage. The operations are static; the dialog view calls them from its buttons,
/// and the cloud-mode dialog shares the save and load ones. One cloud save and one cloud load run at a time.
/// </summary>
public static class Modal_Settings
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public bool canLoadFile = true;
        public bool canLoadServerCopy = true;
        public bool canSaveFile = true;
        public Modal_SettingsConfig? settingsConfig;
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_templateName = "ModalSettings";

    /// <summary>No cloud save from the dialogs is running.</summary>
    public static bool canSaveFile { get => F.canSaveFile; set => F.canSaveFile = value; }

    /// <summary>No cloud load from the dialogs is running.</summary>
    public static bool canLoadFile { get => F.canLoadFile; set => F.canLoadFile = value; }

    /// <summary>No load of the server copy from the dialog is running.</summary>
    public static bool canLoadServerCopy { get => F.canLoadServerCopy; set => F.canLoadServerCopy = value; }

    /// <summary>How long the dialog waits for the server copy, in seconds.</summary>
    public const int k_serverCopyTimeoutSeconds = 60;

    /// <summary>The system clipboard.</summary>
    public static Action<string> SetClipboard { get => s_setClipboardHook.Value; set => s_setClipboardHook.Value = value; }
    private static readonly Hook<Action<string>> s_setClipboardHook = new("Modal_Settings.SetClipboard");

    public const string k_headerTerm = "Script/DBC_Title";

    private static string Header => ScriptLocalization.Get(k_headerTerm);

    private static Modal_SettingsConfig? settingsConfig { get => F.settingsConfig; set => F.settingsConfig = value; }

    /// <summary>The one configuration of the dialog's optional sections, made on first use.</summary>
    public static Modal_SettingsConfig GetConfig() => settingsConfig ??= new Modal_SettingsConfig { PadToggleVisible = GuiManager.Aspect4x3 };

    /// <summary>
    /// Opens the settings dialog over whatever shows; an outside tap does not close it. The dialog is kept between
    /// openings (its 25 switch rows are not made again): each opening turns every switch and label to the values of now.
    /// </summary>
    public static void Show() => PopupManager.Show(ModalDialogDefinition.Create(k_templateName).SetExternalTapClose(false).SetPersist(true), PopupAdditionMode.STACK);

    internal static void Show1(string body, PopupAdditionMode mode, Action? closed = null) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(Header, body, ScriptLocalization.Script.Button_Okay, true, closed), mode);

    private static void Ask(string body, PopupAdditionMode mode, string ok, string cancel, Action? yes, Action? no = null) =>
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2ButtonMute(Header, body, ok, cancel, yes, no, null, false, true), mode);

    public static void SaveAllFileWithDialogue() =>
        Ask(ScriptLocalization.Get("Script/DBCSaveConfirm"), PopupAdditionMode.STACK, ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel, SaveAllFile);

    public static void LoadCloudDBWithDialogue()
    {
        Logger.LogNetwork("准备加载云存储数据");
        Ask(ScriptLocalization.Get("Script/DBCLoadConfirm"), PopupAdditionMode.STACK, ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel, LoadCloudFile);
    }

    /// <summary>The server copy: asked first, then downloaded, checked whole and offered with its summary.</summary>
    public static void LoadServerCopyWithDialogue() =>
        Ask(ScriptLocalization.Get("Script/ServerLoadConfirm"), PopupAdditionMode.STACK, ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel, LoadServerCopy);

    /// <summary>
    /// The download of the copy the publisher's save server keeps: a copy that reads whole comes up in the apply
    /// dialog (confirm replaces the local save); anything else shows its message and changes nothing.
    /// </summary>
    public static void LoadServerCopy()
    {
        if (!canLoadServerCopy)
        {
            Show1(ScriptLocalization.Get("Script/ServerLoading"), PopupAdditionMode.STACK);
            return;
        }
        canLoadServerCopy = false;
        Logger.LogNetwork("开始拉取服务器存档");
        Logger.LoadSaveDataFromServer(false, null, k_serverCopyTimeoutSeconds, (got, message) =>
        {
            canLoadServerCopy = true;
            Logger.LogNetwork("拉取服务器存档结束" + (string.IsNullOrEmpty(message) ? "空" : message));
            if (!got)
            {
                Show1(message, PopupAdditionMode.REPLACE);
            }
        });
    }

    /// <summary>The cloud save: the current scene and the player data are saved first, then every file goes up.</summary>
    public static void SaveAllFile()
    {
        if (!canSaveFile)
        {
            Show1(ScriptLocalization.Get("Script/DBCSaving"), PopupAdditionMode.STACK);
            return;
        }
        canSaveFile = false;
        QoSaveLoad.RequestSave(SaveReason.CloudSave);
        // The boards of events that are over go first (by the server's time); then every file goes up.
        Orrowin.liveops.QoEventManager.RemoveUnusedEventMapData(_ =>
        {
            Logger.LogNetwork("删除过期的活动地图,准备上传数据");
            QoKeyValuePair[] pairs = QoSyncManager.instance?.GetAllSaveFile() ?? [];
            CloudDBMgr.getInstance().SaveAll(pairs, message =>
            {
                Logger.LogNetwork("云存储上传完成,结果" + (string.IsNullOrEmpty(message) ? "null" : message));
                canSaveFile = true;
                Show1(message, PopupAdditionMode.REPLACE);
            });
        });
    }

    /// <summary>The cloud load: the read, its message, then the apply dialog with the copy's summary.</summary>
    public static void LoadCloudFile()
    {
        if (!canLoadFile)
        {
            Show1(ScriptLocalization.Get("Script/DBCLoading"), PopupAdditionMode.STACK);
            return;
        }
        Logger.LogNetwork("开始拉取云存储数据");
        canLoadFile = false;
        CloudDBMgr.getInstance().ReadSaveFile((pairs, message) =>
        {
            canLoadFile = true;
            Logger.LogNetwork("拉取结束" + (string.IsNullOrEmpty(message) ? "空" : message));
            Show1(message, PopupAdditionMode.REPLACE, () => OfferCloudCopy(pairs));
        });
    }

    private static void OfferCloudCopy(QoKeyValuePair[]? pairs)
    {
        if (pairs == null)
        {
            return;
        }
        // The cloud dialogs' date-and-version record travels beside the save files; it is not one of them.
        pairs = pairs.Where(p => p.key != CloudSaveFlow.k_metaFile).ToArray();
        if (SaveDownload.FilesOfPairs(pairs, out SaveRefusal? refusal) is not { } save)
        {
            EngineLog.Error("[Save] refused cloud copy: " + refusal);
            Show1(refusal!.PlayerText("Script/DBCLoadError"), PopupAdditionMode.REPLACE);
            return;
        }
        Logger.LogNetwork("询问是否载入云存档");
        OfferCopy(save, "载入云存档", SaveCloudTimes.MarkRead);
    }

    /// <summary>The apply dialog: what the checked copy holds; confirm puts it in place of the local save, decline keeps everything.</summary>
    public static void OfferCopy(CheckedSave save, string networkLog, Action? afterReload = null)
    {
        ModalGeneric2ButtonDefinition dialog = (ModalGeneric2ButtonDefinition)ModalGeneric2ButtonDefinition.Presets.Simple2Button(Header, save.SummaryText(),
            ScriptLocalization.Script.Button_Okay, ScriptLocalization.Script.Button_Cancel, () => QoSaveLoad.ApplyRestoredSave(save, networkLog, afterReload), null, null, false, true);
        // Loading the copy replaces the progress on this device.
        dialog.SetDestructive();
        PopupManager.Show(dialog, PopupAdditionMode.REPLACE);
    }

    /// <summary>The restore dialog of the local backup: what it holds, and on confirm the restore.</summary>
    public static void LoadBinaryDate(byte[]? packed)
    {
        if (packed == null)
        {
            ToastMgr.Instance?.Toast("Not Found Local SaveData");
            return;
        }
        if (SaveDownload.FilesOfPack(packed, out SaveRefusal? refusal) is not { } save)
        {
            GuiManager.ErrorMessage("[Save] The local backup does not read: " + refusal);
            Show1(refusal!.PlayerText(Logger.k_downloadErrorTerm), PopupAdditionMode.REPLACE);
            return;
        }
        OfferCopy(save, "从本地加载二进制存档");
    }

    /// <summary>The settings dialog's backup button: the current user's local backup in the restore dialog.</summary>
    public static void LoadLocalBackup()
    {
        byte[]? packed;
        try
        {
            packed = LocalBinaryDBMgr.GetInstance().ReadDataFromBin(AuthMgr.Instance.GetUserId());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            GuiManager.ErrorMessage(ex, "[Save] The local backup does not read.");
            packed = null;
        }
        LoadBinaryDate(packed);
    }

    /// <summary>The settings' sign-in button: Google.</summary>
    public static void LoginDefault(Action? success) => OnShowEditProfileClicked(AuthMgr.LoginPlatformId.Google, success);

    public static void LoginApple(Action? success) => OnShowEditProfileClicked(AuthMgr.LoginPlatformId.Apple, success);

    public static void LoginQQ(Action? success) => OnShowEditProfileClicked(AuthMgr.LoginPlatformId.QQ, success);

    public static void LoginWechat(Action? success) => OnShowEditProfileClicked(AuthMgr.LoginPlatformId.Wechat, success);

    /// <summary>Sign-in for moving a save, and what its answer asks for.</summary>
    public static void OnShowEditProfileClicked(AuthMgr.LoginPlatformId platform, Action? success)
    {
        AuthMgr.Instance.LoginForMigrate((status, message) =>
        {
            switch (status)
            {
                case AuthMgr.MigrateStatus.Success when !AuthMgr.Instance.IsLogin():
                    // A user system without sign-in answers success without a user: nobody is signed in.
                    EngineLog.Warning("[Auth] the sign-in answered success, but nobody is signed in");
                    Show1(ScriptLocalization.Get("Script/SaveLoginFailed").Trim(), PopupAdditionMode.STACK);
                    break;
                case AuthMgr.MigrateStatus.Success:
                    success?.Invoke();
                    Show1(ScriptLocalization.Get("Script/LoginSuccess"), PopupAdditionMode.STACK);
                    break;
                case AuthMgr.MigrateStatus.WaitUserConfirm:
                    DoMigrate("ow_db", success);
                    break;
                default:
                    Ask(ScriptLocalization.Get("Script/SaveLoginFailed") + message, PopupAdditionMode.STACK, ScriptLocalization.Get("Script/SaveRetry"),
                        ScriptLocalization.Script.Button_Cancel, () => OnShowEditProfileClicked(platform, success));
                    break;
            }
        }, platform);
    }

    /// <summary>
    /// Which save database to keep: the device's or the one on external storage. Keeping the device's makes it
    /// the copy on external storage too (and ends the migration); taking the external one runs the restore check
    /// with the migration's handler, and the device's database is replaced only once the restore succeeded.
    /// Declining either way signs out in play, or loads the device's save at start.
    /// </summary>
    public static void DoMigrate(string dbName, Action? success)
    {
        bool inGame = Game.IsLoaded;
        void Cancel()
        {
            if (inGame)
            {
                AuthMgr.Instance.Logout();
            }
            else
            {
                Game.Instance?.LoadGameState();
            }
        }
        void KeepDevice()
        {
            AuthMgr.Instance.MigrateFromLocal(dbName);
            success?.Invoke();
            if (!inGame)
            {
                Game.Instance?.LoadGameState();
            }
        }
        void TakeExternal()
        {
            var handler = new MigrateLoadSdDb(inGame);
            if (QoSyncManager.instance is Orrowin.save.storage.sqlite.QoSyncManagerSQLite store)
            {
                store.CheckAndCopyDBWithCB(dbName, handler, code =>
                {
                    if (code is 0 or 2)
                    {
                        success?.Invoke();
                    }
                });
            }
            else
            {
                CheckSdDb(dbName, handler, code =>
                {
                    if (code is 0 or 2)
                    {
                        success?.Invoke();
                    }
                });
            }
        }
        Ask(ScriptLocalization.Get("Script/SaveDBFileChose"), PopupAdditionMode.REPLACE, ScriptLocalization.Get("Script/SaveNoDB"), ScriptLocalization.Get("Script/SaveSDDB"),
            () => Ask(ScriptLocalization.Get("Script/SaveUseSDdbWarnning"), PopupAdditionMode.REPLACE, ScriptLocalization.Get("Script/SaveDeleteSDdb"), ScriptLocalization.Get("Script/SaveNotNow"),
                () => AuthMgr.ShowNativeDialog(ScriptLocalization.Dialogs.Warned_Title, ScriptLocalization.Get("Script/SaveDeleteSD2Content"),
                    ScriptLocalization.Get("Script/SaveDeleteSD2OK"), ScriptLocalization.Get("Script/SaveDeleteSD2Cancel"), yes =>
                    {
                        if (yes)
                        {
                            KeepDevice();
                        }
                        else
                        {
                            Cancel();
                        }
                    }), Cancel),
            () => Ask(ScriptLocalization.Get("Script/SaveUseNowdbWarnning"), PopupAdditionMode.REPLACE, ScriptLocalization.Get("Script/SaveDeleteNowdb"), ScriptLocalization.Get("Script/SaveNotNow2"),
                () => AuthMgr.ShowNativeDialog(ScriptLocalization.Dialogs.Warned_Title, ScriptLocalization.Get("Script/SaveDeleteLocal2Content"),
                    ScriptLocalization.Get("Script/SaveDeleteLocal2OK"), ScriptLocalization.Get("Script/SaveDeleteLocal2Cancel"), yes =>
                    {
                        if (yes)
                        {
                            TakeExternal();
                        }
                        else
                        {
                            Cancel();
                        }
                    }), Cancel));
    }

    /// <summary>The log line of a restore check's answer (then the database's name and the code).</summary>
    public const string k_restoreCheckLine = "[Save] restore from external storage of ";

    public const string k_restoreSuccessTerm = "Script/SaveRestoreSuccess";
    public const string k_restoreFailedTerm = "Script/SaveRestoreFailed";
    public const string k_exitGameTerm = "Script/SaveExitGame";
    public const string k_deleteSdDbTerm = "Script/SaveDeleteSDdb";
    public const string k_noPermissionTerm = "Script/SaveNoPermission";

    /// <summary>
    /// The restore check: takes the save database from external storage, hands its result code to
    /// <paramref name="codeAction"/> first, then tells the player and the handler what came of it.
    /// </summary>
    public static void CheckSdDb(string dbName, ILoadDbFromSdCard handler, Action<int>? codeAction = null) =>
        AuthMgr.Instance.MigrateFromSdCard(dbName, code =>
        {
            EngineLog.Log(k_restoreCheckLine + dbName + ": " + code.ToString(CultureInfo.InvariantCulture));
            codeAction?.Invoke(code);
            ShowRestoreResult(code, handler);
        });

    /// <summary>
    /// What the player sees of a restore's code and which handler operation follows: 0 restored (told, then
    /// loaded), 1 failed (exit or delete the external copy), 2 nothing to restore (loaded at once), 3 no
    /// permission (told, then the handler decides). Any other code is a failure.
    /// </summary>
    public static void ShowRestoreResult(int code, ILoadDbFromSdCard handler)
    {
        switch (code)
        {
            case 0:
                Show1(ScriptLocalization.Get(k_restoreSuccessTerm), PopupAdditionMode.REPLACE, handler.LoadFromSdSuccess);
                break;
            case 2:
                handler.LoadFromSdSuccess();
                break;
            case 3:
                Show1(ScriptLocalization.Get(k_noPermissionTerm), PopupAdditionMode.REPLACE, handler.NoPermission);
                break;
            default:
                if (code != 1)
                {
                    EngineLog.Error("[Save] unknown answer of the restore from external storage: " + code);
                }
                PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2ButtonMute(Header, ScriptLocalization.Get(k_restoreFailedTerm),
                    ScriptLocalization.Get(k_exitGameTerm), ScriptLocalization.Get(k_deleteSdDbTerm), handler.LoadFromSdFailed, handler.DeleteSdFile, null, false, true), PopupAdditionMode.STACK);
                break;
        }
    }

    /// <summary>Copies the user id and says so.</summary>
    public static void CopyUserID()
    {
        SetClipboard(AuthMgr.Instance.GetUserId());
        Show1(ScriptLocalization.Script.CopyIDSuccess, PopupAdditionMode.STACK);
    }

    /// <summary>Remaining seconds as "h:mm:ss" (below 1 as zero).</summary>
    public static string FormatTimeSpan(long seconds)
    {
        var span = TimeSpan.FromSeconds(Math.Max(0, seconds));
        return ((int)span.TotalHours).ToString(CultureInfo.InvariantCulture) + span.ToString(@"\:mm\:ss", CultureInfo.InvariantCulture);
    }
}

/// <summary>
/// The cloud-mode dialog: sign-in state, user id, and the remaining cool-downs of cloud save and load,
/// counted down every second once the network time answered; the save and load buttons only when signed in.
/// </summary>
public sealed class Component_WUI_ModalCloudMode : Component, IModalDialog
{
    public const string k_templateName = "ModalCloudMode";

    public SceneObject? m_Tip_WhenLogin;
    public SceneObject? m_Tip_WhenNotLogin;
    public UiLabel? m_SaveCDLabel;
    public UiLabel? m_LoadCDLabel;
    public UiLabel? m_StatusLabel;
    public UiLabel? m_UidLabel;
    public UiButton? m_LoginBtn;
    public UiButton? m_SaveBtn;
    public UiButton? m_LoadBtn;

    private bool _enabled;
    private long m_saveStart;
    private long m_loadStart;
    private double m_countdownFrom = -1;

    public long SaveRemaining { get; private set; }
    public long LoadRemaining { get; private set; }

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        definition.CloseWithExternalTap = false;
        Shown();
    }

    public static void Show() =>
        PopupManager.Show(ModalDialogDefinition.Create(k_templateName).SetExternalTapClose(false), PopupAdditionMode.STACK);

    private void Shown()
    {
        _enabled = true;
        bool login = AuthMgr.Instance.SupportLogin() && AuthMgr.Instance.IsLogin();
        m_Tip_WhenLogin?.SetActive(login);
        m_SaveCDLabel?.SceneObject.SetActive(login);
        m_LoadCDLabel?.SceneObject.SetActive(login);
        m_SaveBtn?.SceneObject.SetActive(login);
        m_LoadBtn?.SceneObject.SetActive(login);
        m_Tip_WhenNotLogin?.SetActive(!login);
        if (m_StatusLabel != null)
        {
            m_StatusLabel.Text = ScriptLocalization.Get(login ? "Script/CloudSave_Label_UID_2_B" : "Script/CloudSave_Label_UID_2_A");
        }
        if (m_UidLabel != null)
        {
            m_UidLabel.Text = AuthMgr.Instance.GetUserId();
        }
        if (!login)
        {
            return;
        }
        Compute(WallClock.UtcNow(), false);
        CloudDBMgr.getInstance().requestNetworkTime((ok, time) =>
        {
            if (ok && !IsDestroyed)
            {
                Compute(time, true);
            }
        });
    }

    private void Compute(DateTime time, bool live)
    {
        if (!_enabled)
        {
            return;
        }
        ulong now = (ulong)Math.Max(0, new DateTimeOffset(DateTime.SpecifyKind(time, DateTimeKind.Utc)).ToUnixTimeSeconds());
        Game? game = Game.Instance;
        m_saveStart = unchecked((long)(Game.CLOUD_SAVE_INTERVAL + (game?.cloudDBWriteTime ?? 0) - now));
        m_loadStart = unchecked((long)(Game.CLOUD_SAVE_INTERVAL + (game?.cloudDBReadTime ?? 0) - now));
        ShowRemaining(m_saveStart, m_loadStart);
        m_countdownFrom = live ? Host.Time.UnscaledTime : -1;
    }

    protected override void Update()
    {
        if (!_enabled || m_countdownFrom < 0)
        {
            return;
        }
        long ticks = (long)Math.Floor(Host.Time.UnscaledTime - m_countdownFrom);
        ShowRemaining(m_saveStart - ticks, m_loadStart - ticks);
    }

    private void ShowRemaining(long save, long load)
    {
        SaveRemaining = Math.Max(0, save);
        LoadRemaining = Math.Max(0, load);
        if (m_SaveCDLabel != null)
        {
            m_SaveCDLabel.Text = ScriptLocalization.Get("Script/CloudSave_Label_CooldownS").Replace("{0}", Modal_Settings.FormatTimeSpan(SaveRemaining), StringComparison.Ordinal);
        }
        if (m_LoadCDLabel != null)
        {
            m_LoadCDLabel.Text = ScriptLocalization.Get("Script/CloudSave_Label_CooldownL").Replace("{0}", Modal_Settings.FormatTimeSpan(LoadRemaining), StringComparison.Ordinal);
        }
    }

    protected override void OnDisable() => _enabled = false;

    public void CopyUserId()
    {
        Modal_Settings.SetClipboard(m_UidLabel?.Text ?? "");
        ToastMgr.Instance?.Toast(ScriptLocalization.Script.CopyIDSuccess);
    }

    public void OpenLoginDialog()
    {
        if (AuthMgr.Instance.IsLogin())
        {
            ToastMgr.Instance?.Toast(ScriptLocalization.Script.AlreadyLogin);
            return;
        }
        Modal_Settings.LoginDefault(() =>
        {
            if (!IsDestroyed)
            {
                Shown();
            }
        });
    }

    public void Close() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);
}
