using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Orrowin.accounts;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.shell;
using static Orrowin.liveops.server.ServerRewardMgr;

namespace Orrowin.liveops.server;

/// <summary>What a reward's data may name: object templates, level ids, the signed-in user.</summary>
public interface IRewardCatalog
{
    bool HasTemplate(string templateName);

    bool HasLevel(string levelId);

    string SignedInUser { get; }
}

/// <summary>
/// The command table of the server rewards: the checks each command's data must pass before the record is
/// offered (nothing unchecked reaches the game), and what each command does once the server has confirmed it.
/// </summary>
public static class ServerRewardCommands
{
    public const int k_minNum = 1;
    public const int k_maxNum = 999;
    public const int k_maxStars = 3;
    public const int k_maxItems = 100;
    public const int k_maxMsgLength = 500;
    public const string k_sdDbName = "ow_db";
    public const int k_serverLoadFirstTimeout = 30;
    public const int k_serverLoadTimeoutStep = 10;
    public const int k_serverLoadMaxTimeout = 100;

    /// <summary>Every command this build carries out, matched exactly.</summary>
    public static readonly string[] k_commands =
    [
        "SetLevelStar", "UnlockLevel", "Item", "LogoutAccount", "LoadDBFromSD", "LoadBinaryFromServer", "PremiumLand", "PremiumLand2",
        "PremiumLand3", "PremiumLand4", "PremiumLand5", "PremiumLand6", "PremiumLand7", "EventItemReward", "ReloadFromLocalBinary", "MonthCard",
        "ResetLevel",
    ];

    /// <summary>The running game's templates, levels and user.</summary>
    public static IRewardCatalog GameCatalog { get; } = new Catalog();

    private sealed class Catalog : IRewardCatalog
    {
        public bool HasTemplate(string templateName) => MatchObjectDefinition.Definitions.ContainsKey(templateName);

        public bool HasLevel(string levelId) => LevelDataManager.Get(levelId) != null;

        public string SignedInUser => AuthMgr.Instance.GetUserId();
    }

    // ---- checks ----

    /// <summary>Why the record may not be taken, or none when its command is known and its data is sound.</summary>
    public static string? Check(ServerReward reward, IRewardCatalog catalog)
    {
        if (!IsPlainId(reward.id))
        {
            return "the id is not 1 to 64 plain characters";
        }
        try
        {
            switch (reward.cmd)
            {
                case "Item":
                    return CheckItems(Read<List<RewardData>>(reward.data), catalog);
                case "EventItemReward":
                    {
                        RewardDataEvent ev = Read<RewardDataEvent>(reward.data);
                        return !IsPlainId(ev.eventId) ? "eventId is not a plain id" : CheckItems(ev.rewards, catalog);
                    }
                case "SetLevelStar":
                    {
                        UnlockLevelData d = Read<UnlockLevelData>(reward.data);
                        return !catalog.HasLevel(d.levelId) ? "unknown level \"" + Short(d.levelId) + "\""
                            : d.stars is < 0 or > k_maxStars ? "stars is not 0 to 3" : null;
                    }
                case "UnlockLevel":
                    {
                        UnlockLevelData d = Read<UnlockLevelData>(reward.data);
                        return d.level < 0 ? "level is below 0" : d.stars is < 0 or > k_maxStars ? "stars is not 0 to 3" : null;
                    }
                case "ResetLevel":
                    {
                        UnlockLevelData d = Read<UnlockLevelData>(reward.data);
                        return !catalog.HasLevel(d.levelId) ? "unknown level \"" + Short(d.levelId) + "\""
                            : Level.IsHomeLevel(d.levelId) ? "the camp is not reset" : null;
                    }
                case "LoadBinaryFromServer":
                    {
                        ServerData d = Read<ServerData>(reward.data);
                        return d.userID.Length == 0 || d.userID != catalog.SignedInUser ? "userID is not the signed-in user"
                            : !IsSafeSegment(d.fileName) ? "fileName is not one plain path segment" : null;
                    }
                default:
                    return Array.IndexOf(k_commands, reward.cmd) >= 0 ? null : "unknown command \"" + Short(reward.cmd) + "\"";
            }
        }
        catch (FormatException ex)
        {
            return ex.Message;
        }
    }

    private static string? CheckItems(List<RewardData>? items, IRewardCatalog catalog)
    {
        if (items is not { Count: > 0 })
        {
            return "no items";
        }
        if (items.Count > k_maxItems)
        {
            return "more than " + k_maxItems.ToString(CultureInfo.InvariantCulture) + " items";
        }
        foreach (RewardData item in items)
        {
            if (item.id.Length == 0 || !catalog.HasTemplate(item.id))
            {
                return "unknown template \"" + Short(item.id) + "\"";
            }
            if (item.num is < k_minNum or > k_maxNum)
            {
                return "num of " + item.id + " is not 1 to 999";
            }
        }
        return null;
    }

    /// <summary>The command's JSON data as its record.</summary>
    /// <exception cref="FormatException">the text is no such record</exception>
    public static T Read<T>(string data) where T : class
    {
        try
        {
            var info = (System.Text.Json.Serialization.Metadata.JsonTypeInfo<T>)ServerRewardJsonContext.Default.GetTypeInfo(typeof(T))!;
            return OutsideJson.Deserialize(data, info) ?? throw new FormatException("the data is null");
        }
        catch (JsonException ex)
        {
            throw new FormatException("the data does not read: " + ex.Message, ex);
        }
    }

    /// <summary>1 to 64 letters, digits, '_', '-' or '.'.</summary>
    public static bool IsPlainId(string? id) =>
        id is { Length: > 0 and <= 64 } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.');

    /// <summary>One file name: plain characters, not "." or "..", no separator.</summary>
    public static bool IsSafeSegment(string? name) => IsPlainId(name) && name is not ("." or "..") && !name!.StartsWith('.');

    /// <summary>The message as plain text: no control or format characters but line breaks, no markup brackets, at most 500 characters.</summary>
    public static string PlainText(string? msg)
    {
        if (string.IsNullOrEmpty(msg))
        {
            return "";
        }
        var b = new StringBuilder(Math.Min(msg.Length, k_maxMsgLength));
        foreach (char c in msg)
        {
            if (b.Length >= k_maxMsgLength)
            {
                break;
            }
            if (c == '\n' || !(char.IsControl(c) || CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.Format || c is '<' or '>'))
            {
                b.Append(c);
            }
        }
        return b.ToString();
    }

    private static string Short(string? text) => text is { Length: > 40 } ? text[..40] + "…" : text ?? "";

    // ---- effects ----

    /// <summary>What a command changed: the files for the save that marks it applied, and what runs after that save.</summary>
    public sealed class Effect
    {
        public readonly List<(string File, QoSyncObject Data)> Files = new();
        public Action? After;
    }

    /// <summary>Carries the (checked) command out; its changes go into the returned files.</summary>
    /// <exception cref="FormatException">the data does not read (checked at the check, so only for a journal entry of an older build)</exception>
    public static Effect Run(ServerReward reward)
    {
        var effect = new Effect();
        switch (reward.cmd)
        {
            case "SetLevelStar":
                {
                    UnlockLevelData d = Read<UnlockLevelData>(reward.data);
                    SetLevelStar(d.levelId, Math.Clamp(d.stars, 0, k_maxStars), effect);
                    Net(string.Format(CultureInfo.InvariantCulture, "(后台奖励)设置关卡{0}通关星级{1}", d.levelId, d.stars));
                    break;
                }
            case "UnlockLevel":
                {
                    UnlockLevelData d = Read<UnlockLevelData>(reward.data);
                    LevelUtils.UnlockUntil(d.level, Math.Clamp(d.stars, 0, k_maxStars));
                    break;
                }
            case "ResetLevel":
                {
                    UnlockLevelData d = Read<UnlockLevelData>(reward.data);
                    effect.After = () => ResetLevel(d.levelId);
                    Net("(后台奖励)重置关卡" + d.levelId);
                    break;
                }
            case "Item":
                SendItem(Read<List<RewardData>>(reward.data), effect.Files);
                break;
            case "EventItemReward":
                SendEventReward(Read<RewardDataEvent>(reward.data), effect.Files);
                break;
            case "LogoutAccount":
                effect.After = static () => AuthMgr.Instance.Logout();
                break;
            case "LoadDBFromSD":
                effect.After = LoadDbFromSdCard;
                break;
            case "LoadBinaryFromServer":
                {
                    ServerData d = Read<ServerData>(reward.data);
                    effect.After = () => LoadBinaryFromServer(d, k_serverLoadFirstTimeout);
                    break;
                }
            case "ReloadFromLocalBinary":
                effect.After = Modal_Settings.LoadLocalBackup;
                break;
            case "PremiumLand":
                GivePremiumLand(1);
                break;
            case "PremiumLand2":
                GivePremiumLand(2);
                break;
            case "PremiumLand3":
                GivePremiumLand(3);
                break;
            case "PremiumLand4" or "PremiumLand5" or "PremiumLand6" or "PremiumLand7":
                GivePremiumLand(reward.cmd[^1] - '0');
                break;
            case "MonthCard":
                SendMonthCard();
                break;
        }
        AddEssentials(effect.Files);
        return effect;
    }

    private static void Net(string line) => Logger.LogNetwork(line);

    /// <summary>The essential files and the level on show (objects dropped on it), for the save of a command.</summary>
    public static void AddEssentials(List<(string File, QoSyncObject Data)> files)
    {
        foreach (KeyValuePair<string, QoSyncObject> file in QoSaveLoad.EssentialObjects())
        {
            if (!files.Any(f => f.File == file.Key))
            {
                files.Add((file.Key, file.Value));
            }
        }
        if (Game.Instance?.CurrentLevel is { Data.Saves: true, Board: not null } level && !files.Any(f => f.File == level.ID))
        {
            files.Add((level.ID, new QoSyncObject(level.GetSaveDataObject())));
        }
    }

    /// <summary>
    /// The items in one loot orb near the screen centre of a board on show, the camera following it; without a
    /// board they wait among the bring-home rewards (their record added to <paramref name="files"/>).
    /// </summary>
    public static void SendItem(IReadOnlyList<RewardData> items, List<(string File, QoSyncObject Data)> files)
    {
        var bundle = new LootBundle();
        var names = new List<string>();
        foreach (RewardData item in items)
        {
            EngineLog.Log("获得" + item.id + " - " + item.num.ToString(CultureInfo.InvariantCulture));
            bundle.AddLoot(item.id, item.num);
            for (int i = 0; i < item.num; i++)
            {
                names.Add(item.id);
            }
        }
        if (Board.Exists && Game.Instance?.CurrentLevel is { Board: not null })
        {
            Vector3 centre = shell.camera.CameraManager.Instance?.ScreenCenterWorldCoords ?? new Vector3(Board.Instance!.BoundsRect.Center, 0f);
            DrawnObject orb = DrawnObject.CreateLootOrbAt(null, 0, bundle, Game.GetRewardPosition(centre), CreateReason.ServerReward);
            if (orb.Root is { } root)
            {
                shell.camera.CameraManager.Instance?.SetFollowTarget(root, true);
            }
        }
        else
        {
            SaveData_BringHome record = BringHomeRewards.AddToRecord(names, BringHomeRewards.k_typeLevel, CreateReason.ServerReward);
            files.Add((SaveData_BringHome.k_saveFileName, record.Export()));
        }
        Net("(后台奖励)获得物品奖励");
    }

    /// <summary>The items stored for an event: one event entry of the bring-home rewards, each object kept from use elsewhere.</summary>
    public static void SendEventReward(RewardDataEvent reward, List<(string File, QoSyncObject Data)> files)
    {
        SaveData_BringHome bringHome = QoSaveLoad.LoadBringHomeRecord() ?? new SaveData_BringHome();
        bringHome.m_drawnObjectsEvent ??= new List<SaveData_BringEvent>();
        var entry = new SaveData_BringEvent { m_eventId = reward.eventId };
        foreach (RewardData item in reward.rewards ?? [])
        {
            for (int i = 0; i < item.num; i++)
            {
                if (SaveLoad.Create_SaveData(item.id, CreateReason.ServerReward) is not { } record)
                {
                    break;
                }
                entry.m_drawnObjectsData.Add(record.SetPrevention(true));
            }
        }
        bringHome.m_drawnObjectsEvent.Add(entry);
        files.Add((SaveData_BringHome.k_saveFileName, bringHome.Export()));
        Net("(后台奖励)获得活动物品奖励" + reward.eventId);
    }

    /// <summary>The level's best stars, when it has statistics (saved with the command, read again after).</summary>
    public static void SetLevelStar(string levelId, int stars, Effect effect)
    {
        string file = levelId + LevelData.k_levelDataTagSuffix;
        if (QoSaveLoad.Load<SaveData_LevelStats>(file) is not { } statsRecord)
        {
            return;
        }
        statsRecord.m_maxStarsAchieved = stars;
        effect.Files.Add((file, statsRecord.Export()));
        effect.After = () => LevelDataManager.Get(levelId)?.LoadSaveFileData();
    }

    /// <summary>A level's board save is cleared (never the level on show) and its data read again.</summary>
    public static void ResetLevel(string levelId)
    {
        if (Game.Instance?.CurrentLevel?.ID == levelId || !QoSaveLoad.HasGameData(levelId))
        {
            return;
        }
        QoSaveLoad.ClearGameData(levelId);
        LevelDataManager.Get(levelId)?.LoadSaveFileData();
    }

    /// <summary>Premium land 1 to 7: its purchase flag, its goal completed and, in the camp, its area opened.</summary>
    public static void GivePremiumLand(int n)
    {
        switch (n)
        {
            case 1:
                ShopSaveManager.DidPurchasePremiumLand = true;
                Complete(GoalManager.GetPremiumLandGoal(), "(后台奖励)解锁岛屿1");
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase();
                break;
            case 2:
                ShopSaveManager.DidPurchasePremiumLand2 = true;
                Complete(GoalManager.GetPremiumLandGoal2(), "(后台奖励)解锁岛屿2");
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase2();
                break;
            case 3:
                ShopSaveManager.DidPurchasePremiumLand3 = true;
                Complete(GoalManager.GetPremiumLandGoal3(), "(后台奖励)解锁岛屿3");
                InLevel_UIEventHandler.Current?.CompletePremiumLandPurchase3();
                break;
            case >= 4 and <= 7:
                GivePreminumLanAdd(n);
                break;
        }
    }

    /// <summary>The additional premium land 4 to 7.</summary>
    public static void GivePreminumLanAdd(int n)
    {
        switch (n)
        {
            case 4: ShopSaveManager.DidPurchasePremiumLand4 = true; break;
            case 5: ShopSaveManager.DidPurchasePremiumLand5 = true; break;
            case 6: ShopSaveManager.DidPurchasePremiumLand6 = true; break;
            default: ShopSaveManager.DidPurchasePremiumLand7 = true; break;
        }
        Complete(GoalManager.PremiumGoals.GetValueOrDefault(n), "(后台奖励)解锁岛屿" + n.ToString(CultureInfo.InvariantCulture));
        InLevel_UIEventHandler.Current?.CompletePremiumLandPurchaseAdd(n);
    }

    private static void Complete(Goal? goal, string line)
    {
        if (goal == null)
        {
            return;
        }
        goal.ForceComplete();
        Net(line);
    }

    /// <summary>The save database restored from external storage, with the restore's own dialogs; the result code as a toast.</summary>
    public static void LoadDbFromSdCard() =>
        Modal_Settings.CheckSdDb(k_sdDbName, new MigrateLoadSdDb(Game.IsLoaded), code =>
            ToastMgr.Instance?.Toast("[测试加载sdcard数据]+" + code.ToString(CultureInfo.InvariantCulture)));

    /// <summary>The time-out of the next try after one of <paramref name="timeout"/> seconds failed: 10 more, at most 100.</summary>
    public static int NextServerLoadTimeout(int timeout) => Math.Min(timeout + k_serverLoadTimeoutStep, k_serverLoadMaxTimeout);

    /// <summary>
    /// The save replaced by the file server's copy "userID/fileName" (the file-server load confirms it itself). A
    /// failure offers a retry with a longer time-out, or cancel.
    /// </summary>
    public static void LoadBinaryFromServer(ServerData data, int timeout)
    {
        Logger.LoadSaveDataFromServer(false, data.userID + "/" + data.fileName, timeout, (got, message) =>
        {
            if (got)
            {
                return;
            }
            ModalGeneric2ButtonDefinition dialog = ModalGeneric2ButtonDefinition.Presets.Simple2Button(ScriptLocalization.Get(k_headerTerm), message,
                ScriptLocalization.Get("Script/SaveRetry"), ScriptLocalization.Get("Script/Button_Cancel"),
                () => LoadBinaryFromServer(data, NextServerLoadTimeout(timeout)), null, null, false, true, null, false);
            PopupManager.Show(dialog, PopupAdditionMode.STACK);
        });
    }
}

/// <summary>The JSON forms of the reward records (read without reflection).</summary>
[System.Text.Json.Serialization.JsonSourceGenerationOptions(MaxDepth = 4)]
[System.Text.Json.Serialization.JsonSerializable(typeof(List<RewardData>))]
[System.Text.Json.Serialization.JsonSerializable(typeof(RewardDataEvent))]
[System.Text.Json.Serialization.JsonSerializable(typeof(UnlockLevelData))]
[System.Text.Json.Serialization.JsonSerializable(typeof(ServerData))]
[System.Text.Json.Serialization.JsonSerializable(typeof(BonusItems))]
internal sealed partial class ServerRewardJsonContext : System.Text.Json.Serialization.JsonSerializerContext
{
}
