using System.Globalization;
using System.Text.Json;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.save.records;
using Orrowin.services.analytics;
using Orrowin.shell;
using Orrowin.shell.audio;

namespace Orrowin.save.storage.cloud;

/// <summary>How far one game is: when it was saved, its stars and dragon power, and the app version that saved it.</summary>
public sealed class QoSaveMetaData
{
    public DateTime date;
    public int stars;
    public int dragonPower;
    public string appVersion = "";
    public string friendTag = "";
}

/// <summary>The local game against the one in the cloud; <see cref="remoteData"/> holds the cloud files (name and JSON text), none when the cloud holds no game.</summary>
public sealed class QoCloudSaveMismatch
{
    public QoSaveMetaData localMetadata = new();
    public QoSaveMetaData? remoteMetadata;
    public Dictionary<string, string>? remoteData;
}

/// <summary>A cloud-save dialog that shows a mismatch: SAVE_FOUND the save-found dialog, LOCAL_CHOICE the upload choice.</summary>
public sealed class CloudSaveMismatchPopupDefinition : ModalDialogDefinition
{
    public enum Type
    {
        SAVE_FOUND = 0,
        LOCAL_CHOICE = 1,
    }

    public const string k_saveFoundTemplate = "ModalCloudSaveFound";
    public const string k_localChoiceTemplate = "ModalCloudLocalChoice";
    public const string k_incompatibleTemplate = "ModalCloudSaveVersionIncompatible";

    public Type type { get; }
    public QoCloudSaveMismatch? Mismatch { get; }

    public CloudSaveMismatchPopupDefinition(Type type, QoCloudSaveMismatch? mismatch)
        : base(type == Type.SAVE_FOUND ? k_saveFoundTemplate : k_localChoiceTemplate)
    {
        this.type = type;
        Mismatch = mismatch;
        CloseWithExternalTap = false;
    }

    private CloudSaveMismatchPopupDefinition(string template, QoCloudSaveMismatch? mismatch) : base(template)
    {
        Mismatch = mismatch;
        CloseWithExternalTap = false;
    }

    /// <summary>The dialog for a cloud game saved by a newer app version.</summary>
    public static CloudSaveMismatchPopupDefinition Incompatible(QoCloudSaveMismatch mismatch) => new(k_incompatibleTemplate, mismatch);
}

/// <summary>
/// What the cloud-save dialogs compute: the last-save text, the most-progress marks, the version check, and the
/// metadata of a set of save files.
/// </summary>
public static class CloudSaveTexts
{
    public const string k_versionToken = "{VER}";

    /// <summary>
    /// The settings dialog's last-save line: "saving now" while a sync runs; else the preface and a blank, then
    /// (when a sync succeeded once) days, hours or minutes since it, each the whole part toward minus infinity.
    /// </summary>
    public static string LastSave(bool syncing, DateTime? lastSuccess, DateTime now)
    {
        if (syncing)
        {
            return ScriptLocalization.Get("Script/CloudSave_LastSave_SavingNow");
        }
        string text = ScriptLocalization.Get("Script/CloudSave_LastSave_Preface") + " ";
        if (lastSuccess is not { } last)
        {
            return text;
        }
        TimeSpan span = now - last;
        long days = (long)Math.Floor(span.TotalDays);
        long hours = (long)Math.Floor(span.TotalHours);
        long minutes = (long)Math.Floor(span.TotalMinutes);
        if (days >= 1)
        {
            return text + ScriptLocalization.GetCounted("Script/CloudSave_LastSave_Days", days);
        }
        if (hours >= 1)
        {
            return text + ScriptLocalization.GetCounted("Script/CloudSave_LastSave_Hours", hours);
        }
        return text + (minutes >= 1 ? ScriptLocalization.GetCounted("Script/CloudSave_LastSave_Minutes", minutes) : ScriptLocalization.Get("Script/CloudSave_LastSave_JustNow"));
    }

    /// <summary>Which side has the most progress: strictly more stars and strictly more dragon power; neither when the two disagree or tie.</summary>
    public static (bool Local, bool Cloud) MostProgress(QoSaveMetaData local, QoSaveMetaData cloud) =>
        (local.stars > cloud.stars && local.dragonPower > cloud.dragonPower, cloud.stars > local.stars && cloud.dragonPower > local.dragonPower);

    /// <summary>A cloud game this app can load: the app's version is not older than the one that saved it (dotted numbers, part by part).</summary>
    public static bool IsCompatible(string appVersion, QoSaveMetaData cloud) => QoUtils.CompareAppVersions(appVersion, cloud.appVersion) >= 0;

    /// <summary>The headers of both sides, the most-progress mark added where it belongs.</summary>
    public static (string Local, string Cloud) Headers(QoSaveMetaData local, QoSaveMetaData cloud)
    {
        (bool l, bool c) = MostProgress(local, cloud);
        string mark = " " + ScriptLocalization.Get("Script/CloudSave_SaveFound_MostProgress");
        return (ScriptLocalization.Get("Script/CurrentGame") + (l ? mark : ""), ScriptLocalization.Get("Script/CloudSave") + (c ? mark : ""));
    }

    public static string When(DateTime date)
    {
        DateTime local = date.Kind == DateTimeKind.Utc ? date.ToLocalTime() : date;
        return ScriptLocalization.Get("Script/CloudSave_SaveFound_When")
            .Replace("{DATE}", local.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture), StringComparison.Ordinal)
            .Replace("{TIME}", local.ToString("H:mm", CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public static string Stars(int count) =>
        ScriptLocalization.Get("Script/CloudSave_StarProgress").Replace("{STARCOUNT}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public static string DragonPower(int count) =>
        ScriptLocalization.Get("Script/CloudSave_DragonPowerProgress").Replace("{DPCOUNT}", count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>Stars and dragon power of a set of save files, counted as the backups count them.</summary>
    public static QoSaveMetaData MetaOf(IReadOnlyDictionary<string, QoSyncObject> files, DateTime date, string appVersion)
    {
        LocalBinaryDBMgr.MetaInfoSaveData progress = QoSaveLoad.ProgressOf(files);
        return new QoSaveMetaData { date = date, stars = progress.Stars, dragonPower = progress.DragonPower, appVersion = appVersion };
    }
}

/// <summary>
/// Cloud save as the player switches it on: connecting signs in, switches cloud save on and reads the cloud
/// copy; a copy found comes up in the save-found dialog (the version-incompatible one when a newer app saved
/// it), none in the upload choice. The upload sends every save file through the cloud database with a small
/// record of when and by which app version it was made. Both mark the cloud-save manager as syncing while
/// they run, which the dialogs and the map's cloud button show.
/// </summary>
public static class CloudSaveFlow
{
    /// <summary>The record that goes up with the save files: when the copy was made and by which app version.</summary>
    public const string k_metaFile = "_CloudSaveMeta";

    public const string k_screenMap = "map";
    public const string k_screenSettings = "cloud_settings";
    public const string k_screenSaveFound = "cloud_save_found";
    public const string k_screenUploadChoice = "cloud_upload_choice";

    private static QoCloudSaveManager Manager => QoSaveLoad.cloudManager;

    public static string AppVersion => QoUtils.AppVersion();

    /// <summary>The map's cloud button, refreshed after each cloud result (its marks follow the state each frame anyway).</summary>
    public static void RefreshHud()
    {
        if (GameHost.Current.FindFirst<HUD_Button_CloudSettings>() is { } hud)
        {
            hud.RefreshVisualState();
        }
    }

    public static void Show1(string headerTerm, string bodyText, PopupAdditionMode mode = PopupAdditionMode.REPLACE, Action? closed = null) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(headerTerm), bodyText, ScriptLocalization.Script.Button_Okay, true, closed), mode);

    /// <summary>Signs in (when nobody is), switches cloud save on and reads the cloud copy.</summary>
    public static void Connect(Action? signInFailed)
    {
        if (Manager.isSyncing)
        {
            return;
        }
        if (AuthMgr.Instance.IsLogin())
        {
            Activate();
            return;
        }
        AuthMgr.Instance.LoginForMigrate((status, message) =>
        {
            switch (status)
            {
                case AuthMgr.MigrateStatus.Success when AuthMgr.Instance.IsLogin():
                    Activate();
                    break;
                case AuthMgr.MigrateStatus.WaitUserConfirm:
                    Modal_Settings.DoMigrate("ow_db", Activate);
                    break;
                default:
                    EngineLog.Warning("[CloudSave] the sign-in for cloud save failed: " + status + " " + message);
                    signInFailed?.Invoke();
                    break;
            }
        }, AuthMgr.LoginPlatformId.Google);
    }

    private static void Activate()
    {
        Manager.isActive = true;
        EngineLog.Log("[CloudSave] Activated cloud save");
        QoAnalyticsHelper.SendSaveEvent("activate");
        ReadCopy();
    }

    /// <summary>Reads the cloud copy and opens the dialog its answer asks for.</summary>
    public static void ReadCopy()
    {
        Manager.isSyncing = true;
        CloudDBMgr.getInstance().ReadSaveFile((pairs, message) =>
        {
            Manager.isSyncing = false;
            QoCloudSaveMismatch mismatch = new() { localMetadata = LocalMeta() };
            if (pairs != null)
            {
                mismatch.remoteData = new Dictionary<string, string>(StringComparer.Ordinal);
                foreach (QoKeyValuePair pair in pairs)
                {
                    mismatch.remoteData[pair.key] = pair.value ?? "";
                }
                mismatch.remoteMetadata = RemoteMeta(mismatch.remoteData);
                Manager.lastSync = new QoCloudSaveManager.SyncInfo(QoDate.UtcNow, false);
                PopupManager.Show(CloudSaveTexts.IsCompatible(AppVersion, mismatch.remoteMetadata)
                    ? new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.SAVE_FOUND, mismatch)
                    : CloudSaveMismatchPopupDefinition.Incompatible(mismatch), PopupAdditionMode.REPLACE);
            }
            else if (message == ScriptLocalization.Get("Script/DBCLoadNoData"))
            {
                PopupManager.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.LOCAL_CHOICE, mismatch), PopupAdditionMode.REPLACE);
            }
            else
            {
                // The sync failed: the player is told why, and the failure mark stays until a sync succeeds or cloud save is switched off.
                EngineLog.Error("[CloudSave] the cloud copy did not read: " + message);
                Manager.lastSync = new QoCloudSaveManager.SyncInfo(QoDate.UtcNow, true);
                Show1("Script/Cloud_Modal_CannotConnectGeneric_Header", ScriptLocalization.Get("Script/Cloud_Modal_CannotConnectGeneric_Body") + "\n" + message);
            }
            RefreshHud();
        });
    }

    /// <summary>The local game as its save files stand.</summary>
    public static QoSaveMetaData LocalMeta()
    {
        QoKeyValuePair[] pairs = QoSyncManager.instance?.GetAllSaveFile() ?? [];
        OrderedDictionary<string, QoSyncObject> files = SaveDownload.ParsePairs(pairs, out _) ?? new(StringComparer.Ordinal);
        return CloudSaveTexts.MetaOf(files, QoDate.UtcNow, AppVersion);
    }

    /// <summary>The cloud game: progress from its files, date and version from the record beside them (the player record's cloud time without one).</summary>
    public static QoSaveMetaData RemoteMeta(IReadOnlyDictionary<string, string> data)
    {
        var pairs = data.Where(p => p.Key != k_metaFile).Select(p => new QoKeyValuePair(p.Key, p.Value)).ToArray();
        OrderedDictionary<string, QoSyncObject> files = SaveDownload.ParsePairs(pairs, out _) ?? new(StringComparer.Ordinal);
        DateTime date = DateTime.UnixEpoch;
        string version = "";
        if (data.TryGetValue(k_metaFile, out string? meta) && ReadMeta(meta) is { } m)
        {
            (date, version) = m;
        }
        else if (files.TryGetValue(QoSaveLoad.k_playerData, out QoSyncObject? player)
            && QoSaveLoad.ImportRecord<Orrowin.save.records.SaveData_PlayerData>(QoSaveLoad.k_playerData, player) is { cloudDBSaveTime.m_timestamp: > 0 } record)
        {
            date = DateTime.UnixEpoch.AddSeconds(Math.Min(record.cloudDBSaveTime!.m_timestamp, 253402300799UL));
        }
        return CloudSaveTexts.MetaOf(files, date, version);
    }

    private static (DateTime, string)? ReadMeta(string json)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return null;
            }
            long unix = root.TryGetProperty("date", out JsonElement d) && d.TryGetInt64(out long u) ? Math.Clamp(u, 0, 253402300799L) : 0;
            string version = root.TryGetProperty("appVersion", out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
            return (DateTime.UnixEpoch.AddSeconds(unix), version);
        }
        catch (JsonException ex)
        {
            EngineLog.Error("[CloudSave] the cloud copy's record does not read: " + ex.Message);
            return null;
        }
    }

    private static string MetaJson(DateTime date, string version)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("date", new DateTimeOffset(DateTime.SpecifyKind(date, DateTimeKind.Utc)).ToUnixTimeSeconds());
            w.WriteString("appVersion", version);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Puts the cloud copy in place of the local game: checked whole, then offered in the apply dialog, which reloads every holder.</summary>
    public static bool Retrieve(QoCloudSaveMismatch mismatch)
    {
        if (mismatch.remoteData == null)
        {
            return false;
        }
        QoKeyValuePair[] pairs = mismatch.remoteData.Where(p => p.Key != k_metaFile).Select(p => new QoKeyValuePair(p.Key, p.Value)).ToArray();
        if (SaveDownload.FilesOfPairs(pairs, out SaveRefusal? refusal) is not { } save)
        {
            EngineLog.Error("[Save] refused cloud copy: " + refusal);
            return false;
        }
        Modal_Settings.OfferCopy(save, "载入云存档", () =>
        {
            SaveCloudTimes.MarkRead();
            Manager.lastSuccessfullSync = new QoCloudSaveManager.SyncInfo(QoDate.UtcNow, false);
        });
        return true;
    }

    /// <summary>
    /// Sends the whole local game up (the current scene and the player data are saved first), then answers
    /// success or failure. A failed upload switches cloud save off, as its dialog says.
    /// </summary>
    public static void Upload(Action<bool> done)
    {
        if (Manager.isSyncing || !Modal_Settings.canSaveFile)
        {
            done(false);
            return;
        }
        Manager.isSyncing = true;
        Modal_Settings.canSaveFile = false;
        QoSaveLoad.RequestSave(SaveReason.CloudSave);
        Orrowin.liveops.QoEventManager.RemoveUnusedEventMapData(_ =>
        {
            QoKeyValuePair[] files = QoSyncManager.instance?.GetAllSaveFile() ?? [];
            DateTime now = QoDate.UtcNow;
            QoKeyValuePair[] pairs = [.. files.Where(p => p.key != k_metaFile), new QoKeyValuePair(k_metaFile, MetaJson(now, AppVersion))];
            CloudDBMgr.getInstance().SaveAll(pairs, message =>
            {
                Modal_Settings.canSaveFile = true;
                Manager.isSyncing = false;
                bool ok = message == ScriptLocalization.Get("Script/DBCSaveSucc");
                Logger.LogNetwork("云存档上传结束:" + message);
                Manager.lastSync = new QoCloudSaveManager.SyncInfo(now, !ok);
                if (ok)
                {
                    Manager.lastSuccessfullSync = new QoCloudSaveManager.SyncInfo(now, false);
                    // Every file that went up is in the cloud now.
                    Manager.ClearPending(files.Select(f => f.key));
                }
                else
                {
                    Manager.Deactivate();
                }
                done(ok);
                RefreshHud();
            });
        });
    }
}

/// <summary>
/// The cloud-save settings dialog: connected or not, the last sync (spinner while one runs, a mark when it
/// failed or the backend is not signed in), connect and disconnect, and the one-time gem bonus for connecting.
/// </summary>
public sealed class Modal_CloudSaveSettings : Component, IModalDialog
{
    public const string k_templateName = "ModalCloudSaveSettings";
    public const int k_firstTimeConnectGemBonus = 25;
    public const string k_collectedKey = "collected_fb_first_time_gem_bonus";

    public SceneObject? Container_NotConnected;
    public SceneObject? Container_Connected_Facebook;
    public SceneObject? Container_FirstTimeGemBonus;
    public SceneObject? Sync_Spinner;
    public SceneObject? Container_SyncFailed_Icon;
    public SceneObject? Container_SyncFailed_Label;
    public UiLabel? Label_FirstTimeGemBounsAmount;
    public UiLabel? Label_LastSave;
    public UiButton? Button_ClaimGems;
    public Component_WUI_UITransition? _transitioner;

    private bool m_failShown;

    /// <summary>Opens the dialog on top of the queue.</summary>
    public static void Show() => PopupManager.Show(ModalDialogDefinition.Create(k_templateName).SetExternalTapClose(false), PopupAdditionMode.STACK);

    /// <summary>
    /// Whether the bonus was given on this device or in this game: the persistency key, or the same key among
    /// the received keys of the player record (saved in one flush with the gems).
    /// </summary>
    public static bool collectedFirstTimeGemBonus =>
        QoServices.GetDB().GetBool(k_collectedKey, false) || (Game.Instance?.FixedRewardKeyIDs.Contains(k_collectedKey) ?? false);

    public static bool CloudSaveActive => QoSaveLoad.cloudManager.isActive;

    /// <summary>The bonus can be claimed: not yet given, and cloud save is on and signed in.</summary>
    public static bool CanClaimBonus => !collectedFirstTimeGemBonus && CloudSaveActive && QoSaveLoad.cloudManager.isReady;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        definition.CloseWithExternalTap = false;
        _transitioner = SceneObject.GetComponent<Component_WUI_UITransition>();
        QoAnalyticsHelper.SendCloudSaveEvent("open", CloudSaveFlow.k_screenMap);
        Refresh();
    }

    private void Refresh()
    {
        bool active = CloudSaveActive;
        Container_Connected_Facebook?.SetActive(active);
        Container_NotConnected?.SetActive(!active);
        Container_FirstTimeGemBonus?.SetActive(!collectedFirstTimeGemBonus);
        Button_ClaimGems?.SceneObject.SetActive(CanClaimBonus);
        if (Label_FirstTimeGemBounsAmount != null)
        {
            Label_FirstTimeGemBounsAmount.Text = "+" + k_firstTimeConnectGemBonus.ToString(CultureInfo.InvariantCulture);
        }
        RefreshLastSaveText();
    }

    private void RefreshLastSaveText()
    {
        if (Label_LastSave != null)
        {
            QoCloudSaveManager cloud = QoSaveLoad.cloudManager;
            Label_LastSave.Text = CloudSaveTexts.LastSave(Sync_Spinner?.ActiveSelf ?? cloud.isSyncing, cloud.lastSuccessfullSync?.time, QoDate.UtcNow);
        }
    }

    protected override void Update()
    {
        QoCloudSaveManager cloud = QoSaveLoad.cloudManager;
        if (cloud.isSyncing)
        {
            if (Sync_Spinner is { ActiveSelf: false })
            {
                Sync_Spinner.SetActive(true);
                RefreshLastSaveText();
            }
        }
        else
        {
            if (Sync_Spinner is { ActiveSelf: true })
            {
                Sync_Spinner.SetActive(false);
                RefreshLastSaveText();
            }
            if (cloud.isActive && (!cloud.isReady || cloud.didLastSyncFail()))
            {
                SetFailed(true);
                return;
            }
        }
        SetFailed(false);
    }

    private void SetFailed(bool failed)
    {
        if (failed == m_failShown)
        {
            return;
        }
        m_failShown = failed;
        Container_SyncFailed_Icon?.SetActive(failed);
        Container_SyncFailed_Label?.SetActive(failed);
    }

    public bool SyncFailedShowing => m_failShown;

    public void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    public void Event_ButtonPress_Okay() => Hide();

    public void Event_ButtonPress_CloseX() => Hide();

    /// <summary>Connect: the dialog closes, then the sign-in, the switch and the read of the cloud copy follow.</summary>
    public void Event_ButtonPress_ConnectFacebook()
    {
        Hide();
        CloudSaveFlow.Connect(Event_ConnectFacebook_Fail);
    }

    /// <summary>Sync now: the cloud copy is read and compared again, as when connecting (this backend does not upload by itself).</summary>
    public void Event_ButtonPress_SyncNow()
    {
        Hide();
        if (!QoSaveLoad.cloudManager.isSyncing)
        {
            CloudSaveFlow.ReadCopy();
        }
    }

    /// <summary>The one-time gems: only while cloud save is on and signed in; the gems and the received key are saved in one flush.</summary>
    public void Event_TryGiveFirstTimeGems()
    {
        if (!CanClaimBonus || Game.Instance is not { } game)
        {
            return;
        }
        string amount = "+" + k_firstTimeConnectGemBonus.ToString(CultureInfo.InvariantCulture);
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get("Script/CloudSave_FirstTimeGems_Received_Header"),
            ScriptLocalization.Get("Script/CloudSave_FirstTimeGems_Received_Body").Replace("{GEMAMOUNT}", amount, StringComparison.Ordinal)), PopupAdditionMode.REPLACE);
        Currencies.Credit(CurrencyID.Premium, k_firstTimeConnectGemBonus, EnumEconEarnType.GIFT);
        game.FixedRewardKeyIDs.Add(k_collectedKey);
        ShopSaveManager.SavePlayerData();
        QoServices.GetDB().SetBool(k_collectedKey, true, true);
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_PremiumPurchased, 1f);
        }
        QoAnalyticsHelper.SendCloudSaveEvent("claim_gift", CloudSaveFlow.k_screenSettings);
    }

    public void Event_ConnectFacebook_Fail()
    {
        CloudSaveFlow.Show1("Script/Cloud_Modal_ConnectFB_Fail_Header", ScriptLocalization.Get("Script/Cloud_Modal_ConnectFB_Fail_Body"));
        CloudSaveFlow.RefreshHud();
    }

    public void Event_ButtonPress_DisconnectFacebook()
    {
        QoAnalyticsHelper.SendCloudSaveEvent("cloud_logout", CloudSaveFlow.k_screenSettings);
        QoSaveLoad.cloudManager.Deactivate();
        CloudSaveFlow.Show1("Script/Cloud_Modal_DisconnectFB_Success_Header", ScriptLocalization.Get("Script/Cloud_Modal_DisconnectFB_Success_Body"));
        CloudSaveFlow.RefreshHud();
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.SFX_OptionToggleOff, 1f);
        }
    }
}

/// <summary>The labels the save-found and version-incompatible dialogs share, filled from a mismatch.</summary>
public abstract class CloudSaveCompareView : Component
{
    public UiLabel? m_label_dateTime;
    public UiLabel? m_label_starProgress_cloud;
    public UiLabel? m_label_starProgress_local;
    public UiLabel? m_label_dragonPowerProgress_cloud;
    public UiLabel? m_label_dragonPowerProgress_local;
    public UiLabel? m_label_save_cloudHeader;
    public UiLabel? m_label_save_localHeader;
    public Component_WUI_UITransition? m_transitioner;

    public QoCloudSaveMismatch? mismatchData;

    protected void FillTexts(QoCloudSaveMismatch mismatch)
    {
        QoSaveMetaData local = mismatch.localMetadata;
        QoSaveMetaData cloud = mismatch.remoteMetadata ?? new QoSaveMetaData();
        Set(m_label_dateTime, CloudSaveTexts.When(cloud.date));
        Set(m_label_starProgress_cloud, CloudSaveTexts.Stars(cloud.stars));
        Set(m_label_starProgress_local, CloudSaveTexts.Stars(local.stars));
        Set(m_label_dragonPowerProgress_cloud, CloudSaveTexts.DragonPower(cloud.dragonPower));
        Set(m_label_dragonPowerProgress_local, CloudSaveTexts.DragonPower(local.dragonPower));
        (string localHeader, string cloudHeader) = CloudSaveTexts.Headers(local, cloud);
        Set(m_label_save_localHeader, localHeader);
        Set(m_label_save_cloudHeader, cloudHeader);
    }

    protected static void Set(UiLabel? label, string text)
    {
        if (label != null)
        {
            label.Text = text;
        }
    }

    public void Hide()
    {
        m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        Component_WUI_UITransition.HideOrDeactivate(SceneObject);
    }

    public void Event_ButtonPress_CloseX()
    {
        Hide();
        mismatchData = null;
    }

    /// <summary>Keep the local game: on to the upload choice with the same mismatch.</summary>
    public void Event_ButtonPress_KeepLocalSave()
    {
        QoCloudSaveMismatch? mismatch = mismatchData;
        Hide();
        QoAnalyticsHelper.SendCloudSaveEvent("keep_current", CloudSaveFlow.k_screenSaveFound);
        PopupManager.Show(new CloudSaveMismatchPopupDefinition(CloudSaveMismatchPopupDefinition.Type.LOCAL_CHOICE, mismatch), PopupAdditionMode.REPLACE);
        mismatchData = null;
        CloudSaveFlow.RefreshHud();
    }
}

/// <summary>A game was found in the cloud: when it was saved, its stars and dragon power against the local game's, and the choice to load it or keep the local one.</summary>
public sealed class Modal_CloudSaveFound : CloudSaveCompareView, IModalDialog
{
    public const string k_VERSION_REPLACE_TOKEN = CloudSaveTexts.k_versionToken;
    public const string k_incompatibleTerm = "Script/CloudSave_SaveFound_Incompatible";

    public SceneObject? m_subheader_normal;
    public SceneObject? m_subheader_incompatible;
    public SceneObject? m_cloudSaveArea_normal;
    public SceneObject? m_cloudSaveArea_incompatible;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        definition.CloseWithExternalTap = false;
        QoAnalyticsHelper.SendCloudSaveEvent("save_found", CloudSaveFlow.k_screenSaveFound);
        mismatchData = (definition as CloudSaveMismatchPopupDefinition)?.Mismatch;
        if (mismatchData?.remoteMetadata == null)
        {
            // Nothing to compare: the dialog closes.
            EngineLog.Warning("[CloudSave] the save-found dialog has no cloud game to show");
            Hide();
            return;
        }
        FillTexts(mismatchData);
        bool compatible = CloudSaveTexts.IsCompatible(CloudSaveFlow.AppVersion, mismatchData.remoteMetadata);
        m_subheader_normal?.SetActive(compatible);
        m_cloudSaveArea_normal?.SetActive(compatible);
        m_subheader_incompatible?.SetActive(!compatible);
        m_cloudSaveArea_incompatible?.SetActive(!compatible);
        if (!compatible && m_subheader_incompatible?.GetComponent<UiLabel>() is { } label)
        {
            label.Text = ScriptLocalization.Get(k_incompatibleTerm).Replace(k_VERSION_REPLACE_TOKEN, mismatchData.remoteMetadata.appVersion, StringComparison.Ordinal);
        }
        m_transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
    }

    /// <summary>Load the cloud game: checked whole, then the apply dialog (its confirm reloads every holder); a copy that does not read is refused.</summary>
    public void Event_ButtonPress_RetrieveCloudSave()
    {
        QoCloudSaveMismatch? mismatch = mismatchData;
        if (mismatch == null || !CloudSaveFlow.Retrieve(mismatch))
        {
            Event_RetrieveCloudSaveFailed();
            return;
        }
        mismatchData = null;
    }

    public void Event_RetrieveCloudSave_Confirmed_Step1() { }

    public void Event_RetrieveCloudSave_Confirmed_Step2() { }

    public void Event_RetrieveCloudSave_DialogCancelled1() => QoAnalyticsHelper.SendCloudSaveEvent("retrieve_save_cancel", CloudSaveFlow.k_screenSaveFound);

    public void Event_RetrieveCloudSave_DialogCancelled2() => QoAnalyticsHelper.SendCloudSaveEvent("retrieve_save_cancel2", CloudSaveFlow.k_screenSaveFound);

    public void Event_RetrieveCloudSaveFailed()
    {
        CloudSaveFlow.Show1("Script/Cloud_Modal_RetrieveSaveFailed_Header", ScriptLocalization.Get("Script/Cloud_Modal_RetrieveSaveFailed_Body"));
        CloudSaveFlow.RefreshHud();
    }

    public void Event_ButtonPress_CheckForUpdates() => QoUtils.OpenOrrowinStorePage();
}

/// <summary>A game was found in the cloud that a newer app version saved: both versions, and only keeping the local game.</summary>
public sealed class Modal_CloudSaveVersionIncompatible : CloudSaveCompareView, IModalDialog
{
    public UiLabel? m_label_remoteAppVersion;
    public UiLabel? m_label_localAppVersion;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        definition.CloseWithExternalTap = false;
        if ((definition as CloudSaveMismatchPopupDefinition)?.Mismatch is { } mismatch)
        {
            Show(mismatch);
        }
        else
        {
            Hide();
        }
    }

    public void Show(QoCloudSaveMismatch mismatch)
    {
        mismatchData = mismatch;
        FillTexts(mismatch);
        Set(m_label_remoteAppVersion, string.Format(CultureInfo.InvariantCulture, "{0}", mismatch.remoteMetadata?.appVersion ?? ""));
        Set(m_label_localAppVersion, string.Format(CultureInfo.InvariantCulture, "{0}", CloudSaveFlow.AppVersion));
        SceneObject.SetActive(true);
    }
}

/// <summary>The choice to upload the local game to the cloud, with its confirmation and its result.</summary>
public sealed class Modal_CloudSaveUploadChoice : Component, IModalDialog
{
    public const string k_uploadHeaderTerm = "Script/CloudSave_Upload_Header";
    public const string k_uploadBodyTerm = "Script/CloudSave_Upload_Body";
    public const string k_uploadNowTerm = "Script/CloudSave_Upload_Now";
    public const string k_successHeaderTerm = "Script/CloudSave_Upload_Success_Header";
    public const string k_successBodyTerm = "Script/CloudSave_Upload_Success_Body";
    public const string k_failHeaderTerm = "Script/CloudSave_Upload_Fail_Header";
    public const string k_failBodyTerm = "Script/CloudSave_Upload_Fail_Body";

    public Component_WUI_UITransition? _transitioner;
    public QoCloudSaveMismatch? _mismatchData;

    public void InitFromDefinition(ModalDialogDefinition definition)
    {
        definition.CloseWithExternalTap = false;
        _transitioner ??= SceneObject.GetComponent<Component_WUI_UITransition>();
        _mismatchData = (definition as CloudSaveMismatchPopupDefinition)?.Mismatch;
    }

    private void Hide() => Component_WUI_UITransition.HideOrDeactivate(SceneObject);

    public void Event_ButtonPress_CloseX() => Hide();

    public void Event_ButtonPress_KeepLocal() => Hide();

    public void Event_ButtonPress_Upload()
    {
        QoAnalyticsHelper.SendCloudSaveEvent("upload_save", CloudSaveFlow.k_screenUploadChoice);
        // The dialog's close action runs whenever it goes, so a confirmed upload is not counted as cancelled.
        bool confirmed = false;
        PopupManager.Show(ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get(k_uploadHeaderTerm), ScriptLocalization.Get(k_uploadBodyTerm),
            ScriptLocalization.Get(k_uploadNowTerm), ScriptLocalization.Script.Button_Cancel, () =>
            {
                confirmed = true;
                Event_InitiateUploadNow();
            }, null, () =>
            {
                if (!confirmed)
                {
                    Event_UploadConfirmation_DialogCancelled();
                }
            }, true, true),
            PopupAdditionMode.REPLACE);
    }

    public static void Event_UploadConfirmation_DialogCancelled() => QoAnalyticsHelper.SendCloudSaveEvent("upload_save_cancel", CloudSaveFlow.k_screenUploadChoice);

    /// <summary>The upload itself; its answer opens the success or the failure dialog.</summary>
    public static void Event_InitiateUploadNow() => CloudSaveFlow.Upload(ok =>
    {
        if (ok)
        {
            Event_UploadSuccessful();
        }
        else
        {
            Event_UploadFailed();
        }
    });

    public static void Event_UploadSuccessful()
    {
        CloudSaveFlow.Show1(k_successHeaderTerm, ScriptLocalization.Get(k_successBodyTerm));
        CloudSaveFlow.RefreshHud();
    }

    public static void Event_UploadFailed()
    {
        CloudSaveFlow.Show1(k_failHeaderTerm, ScriptLocalization.Get(k_failBodyTerm));
        CloudSaveFlow.RefreshHud();
    }
}

/// <summary>
/// The marks on the map's cloud button: a spinner while a sync runs, else a failure mark while cloud save is on
/// and the backend is not signed in or the last sync failed. Each is switched only when it changes.
/// </summary>
public sealed class HUD_Button_CloudSettings : Component
{
    public SceneObject? Container_Connected;
    public SceneObject? Container_Disconnected;
    public SceneObject? Container_Spinner;
    public SceneObject? Container_SyncFailed;

    /// <summary>Does nothing: the marks follow the cloud state every frame.</summary>
    public void RefreshVisualState() { }

    public bool SpinnerShowing => Container_Spinner is { ActiveSelf: true };

    public bool SyncFailedShowing => Container_SyncFailed is { ActiveSelf: true };

    protected override void Update()
    {
        QoCloudSaveManager cloud = QoSaveLoad.cloudManager;
        bool spinning = cloud.isSyncing;
        bool failed = !spinning && cloud.isActive && (!cloud.isReady || cloud.didLastSyncFail());
        if (Container_Spinner != null && Container_Spinner.ActiveSelf != spinning)
        {
            Container_Spinner.SetActive(spinning);
        }
        if (Container_SyncFailed != null && Container_SyncFailed.ActiveSelf != failed)
        {
            Container_SyncFailed.SetActive(failed);
        }
    }
}
