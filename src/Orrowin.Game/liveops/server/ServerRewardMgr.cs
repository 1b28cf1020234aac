using System.Globalization;
using System.Text.Json;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services.server;
using Orrowin.shell;

namespace Orrowin.liveops.server;

/// <summary>
/// The rewards and commands the publisher's server sends, and the make-up rewards of four past events made on the
/// device. When the camp is ready the game asks the command server (once logged in) for pending records; the
/// player takes them one at a time with the HUD's reward button, last first: the message is shown and, when its
/// dialog closes, the record is written to the journal, confirmed with the server, and applied and marked in one
/// save. A record the server consumed but the device never applied (a kill, a lost reply) is applied once: at the
/// next start, or when the server answers "-3003" to a record the journal already holds.
/// </summary>
public static partial class ServerRewardMgr
{
    public const string EventDesertRewardId = "Level_Event_Desert_Fix";
    public const string EventDesertReceivedKey = "ReceivedEventDesertFixReward";
    public const string EventHalloweenRewardId = "Level_Event_Halloween_Fix";
    public const string EventHalloweenReceivedKey = "ReceivedEventHalloweenFixReward";
    public const string EventHalloweenSpinRewardID = "Level_Event_Halloween_Spin_Fix";
    public const string EventHalloweenSpinReceivedKey = "ReceivedEventHalloweenSpinFixReward";
    public const string EventXMasRewardID = "Level_Event_XMas_Fix";
    public const string EventXMasReceivedKey = "ReceivedEventXMasFixReward";

    public const string k_localRewardCmd = "LocalReward";
    public const string k_headerTerm = "Dialogs/Settings_OpenTipsButton";
    public const string k_emptyCheckLine = "查询服务器奖励信息为空";
    public const string k_pressLine = "(后台发奖)点击领取奖励按钮";

    /// <summary>One pending record as the server sends it (the JSON keys are the field names).</summary>
    public sealed class ServerReward
    {
        public string id = "";
        public string msg = "";
        public string cmd = "";
        public string data = "";

        /// <summary>Made on the device (a make-up reward); only such a record is paid as "LocalReward".</summary>
        public bool IsLocal;
    }

    /// <summary>One reward item: an object template and how many.</summary>
    public sealed class RewardData
    {
        public string id { get; set; } = "";
        public int num { get; set; }
    }

    /// <summary>The argument of "EventItemReward".</summary>
    public sealed class RewardDataEvent
    {
        public List<RewardData>? rewards { get; set; }
        public string eventId { get; set; } = "";
        public long unixTime { get; set; }
    }

    /// <summary>The argument of the level commands.</summary>
    public sealed class UnlockLevelData
    {
        public int level { get; set; }
        public string levelId { get; set; } = "";
        public int stars { get; set; }
    }

    /// <summary>The argument of "LoadBinaryFromServer".</summary>
    public sealed class ServerData
    {
        public string userID { get; set; } = "";
        public string fileName { get; set; } = "";
    }

    private sealed class State
    {
        public List<ServerReward>? Rewards;
        public SaveData_ServerRewards? Journal;
        public bool Replayed;
        /// <summary>The record taken and on its way (its dialog open, its confirmation pending); none between records.</summary>
        public ServerReward? InFlight;
        public Action? Changed;
        public Action<string>? KillPoint;
    }

    public const string k_journaledPoint = "reward-journaled";
    public const string k_confirmedPoint = "reward-confirmed";

    /// <summary>Called at each named point of a record's way (after the journal save, after the server's confirmation); tests stop the game there.</summary>
    public static Action<string>? KillPoint { get => S.KillPoint; set => S.KillPoint = value; }

    private static State S => GameContext.Current.Get<State>();

    /// <summary>True when the pending list holds at least one record.</summary>
    public static bool hasRewards => S.Rewards is { Count: > 0 };

    /// <summary>Whether a record is being handed out (its dialog open or its confirmation under way); a press waits for it.</summary>
    public static bool HandingOut => S.InFlight != null;

    /// <summary>The pending records, last taken first (a copy).</summary>
    public static IReadOnlyList<ServerReward> Pending => S.Rewards?.ToArray() ?? [];

    /// <summary>Raised when the pending list may have changed; listeners read <see cref="hasRewards"/>.</summary>
    public static event Action? ReceiveRewardEvent
    {
        add => Swap(ref S.Changed, value, Delegate.Combine);
        remove => Swap(ref S.Changed, value, Delegate.Remove);
    }

    // The listeners change from any thread: the new list replaces the old one only if nobody changed it meanwhile.
    private static void Swap(ref Action? listeners, Action? value, Func<Delegate?, Delegate?, Delegate?> change)
    {
        Action? seen = Volatile.Read(ref listeners);
        while (true)
        {
            Action? was = Interlocked.CompareExchange(ref listeners, (Action?)change(seen, value), seen);
            if (ReferenceEquals(was, seen))
            {
                return;
            }
            seen = was;
        }
    }

    /// <summary>Raises <see cref="ReceiveRewardEvent"/>.</summary>
    public static void UpdateReward()
    {
        Action? listeners = Volatile.Read(ref S.Changed);
        if (listeners == null)
        {
            return;
        }
        foreach (Delegate listener in listeners.GetInvocationList())
        {
            try
            {
                ((Action)listener)();
            }
            catch (Exception ex)
            {
                EngineLog.Exception(ex);
            }
        }
    }

    private static void Net(string line) => Logger.LogNetwork(line);

    // ---- the check ----

    /// <summary>Asks the command server for pending rewards once the server login is there (the camp calls it when ready).</summary>
    public static void RequestReward()
    {
        if (ServerLoginMgr.Ins is not { } login)
        {
            return;
        }
        login.CallWhenLogin(OnLoggedIn);
    }

    private static void OnLoggedIn()
    {
        ReplayJournal();
        if (hasRewards)
        {
            return;
        }
        Cmd.Ins?.CheckReward(OnCheckReply);
    }

    /// <summary>What a check reply came to.</summary>
    public enum CheckOutcome
    {
        /// <summary>The call failed: no server records; the make-ups are still checked.</summary>
        Failed,
        /// <summary>"cnt" below 1: the list stays as it is.</summary>
        Empty,
        /// <summary>The records read (those that pass their checks).</summary>
        Records,
        /// <summary>A reply that does not read: nothing changes.</summary>
        Bad,
    }

    /// <summary>
    /// Reads a check reply: "cnt" an integer (text or number), "data" the JSON text of an array of records whose
    /// values are texts. Each record is checked (<see cref="ServerRewardCommands.Check"/>); one that fails, that
    /// claims to be a device record, or that repeats an id is left out with a log line (it stays on the server).
    /// </summary>
    public static CheckOutcome ReadCheckReply(bool ok, IReadOnlyDictionary<string, string> reply, IRewardCatalog catalog, out List<ServerReward> records, out string? fault)
    {
        records = new List<ServerReward>();
        fault = null;
        if (!ok)
        {
            fault = reply.TryGetValue("code", out string? code) ? code : Cmd.k_undefinedCode;
            return CheckOutcome.Failed;
        }
        if (!reply.TryGetValue("cnt", out string? cntText) || !int.TryParse(cntText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int cnt))
        {
            fault = "\"cnt\" is not an integer";
            return CheckOutcome.Bad;
        }
        if (cnt < 1)
        {
            return CheckOutcome.Empty;
        }
        if (!reply.TryGetValue("data", out string? data))
        {
            fault = "no \"data\"";
            return CheckOutcome.Bad;
        }
        List<ServerReward> read;
        try
        {
            read = ParseRecords(data);
        }
        catch (FormatException ex)
        {
            fault = ex.Message;
            return CheckOutcome.Bad;
        }
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (ServerReward r in read)
        {
            string? refused = r.cmd == k_localRewardCmd ? "a server record may not be a device reward"
                : !ids.Add(r.id) ? "the id is repeated"
                : ServerRewardCommands.Check(r, catalog);
            if (refused != null)
            {
                Net("(后台奖励)拒绝奖励" + r.id + ": " + refused);
                EngineLog.Warning("[ServerReward] refused " + r.id + " (" + r.cmd + "): " + refused);
                continue;
            }
            r.msg = ServerRewardCommands.PlainText(r.msg);
            records.Add(r);
        }
        return CheckOutcome.Records;
    }

    /// <summary>The records of a check's "data": a JSON array of objects whose "id", "msg", "cmd", "data" are texts.</summary>
    /// <exception cref="FormatException">the text is no such array</exception>
    public static List<ServerReward> ParseRecords(string data)
    {
        var list = new List<ServerReward>();
        try
        {
            using JsonDocument doc = OutsideJson.Parse(data, 4);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new FormatException("\"data\" is not a JSON array");
            }
            foreach (JsonElement item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object)
                {
                    throw new FormatException("a record is not a JSON object");
                }
                var r = new ServerReward();
                foreach (JsonProperty p in item.EnumerateObject())
                {
                    string text = p.Value.ValueKind switch
                    {
                        JsonValueKind.String => p.Value.GetString()!,
                        JsonValueKind.Number => p.Value.GetRawText(),
                        JsonValueKind.Null => "",
                        _ => throw new FormatException("the record field \"" + p.Name + "\" is not a text"),
                    };
                    switch (p.Name)
                    {
                        case "id": r.id = text; break;
                        case "msg": r.msg = text; break;
                        case "cmd": r.cmd = text; break;
                        case "data": r.data = text; break;
                    }
                }
                if (r.id.Length == 0)
                {
                    throw new FormatException("a record has no id");
                }
                list.Add(r);
            }
        }
        catch (JsonException ex)
        {
            throw new FormatException("\"data\" is not JSON: " + ex.Message, ex);
        }
        return list;
    }

    private static void OnCheckReply(bool ok, Dictionary<string, string> reply)
    {
        CheckOutcome outcome = ReadCheckReply(ok, reply, ServerRewardCommands.GameCatalog, out List<ServerReward> records, out string? fault);
        switch (outcome)
        {
            case CheckOutcome.Bad:
                // Reported as the channel reports a reply it cannot read; nothing changes until the next check.
                EngineLog.Error("请求服务器[check_reward]结果解析错误: " + fault);
                Net("(后台奖励)查询结果无法解析: " + fault);
                return;
            case CheckOutcome.Empty:
                EngineLog.Log(k_emptyCheckLine);
                break;
            case CheckOutcome.Records:
                {
                    SaveData_ServerRewards journal = Journal();
                    // A journaled id is the journal's: it is replayed from there, never offered twice.
                    records.RemoveAll(r => journal.Find(r.id) != null);
                    // A check that crossed the taking of a record does not offer that record a second time.
                    records.RemoveAll(r => r.id == S.InFlight?.id);
                    S.Rewards = records;
                    Net("(后台奖励)查询到服务器奖励" + records.Count.ToString(CultureInfo.InvariantCulture) + "个");
                    UpdateReward();
                    break;
                }
            case CheckOutcome.Failed:
                Net("(后台奖励)查询服务器奖励失败:" + fault);
                break;
        }
        QueryLocalEvent();
        UpdateReward();
    }

    /// <summary>
    /// Appends a record to the pending list (made when absent); a record whose id is pending already, or is the one
    /// on its way, is not added again.
    /// </summary>
    public static void AddLocalReward(ServerReward reward)
    {
        State s = S;
        s.Rewards ??= new List<ServerReward>();
        if (s.Rewards.Any(r => r.id == reward.id) || s.InFlight?.id == reward.id)
        {
            return;
        }
        s.Rewards.Add(reward);
    }

    // ---- taking a record ----

    /// <summary>The reward button: takes the last pending record.</summary>
    public static void GetReceiveReward()
    {
        Net(k_pressLine);
        GetNextReward();
    }

    /// <summary>Takes the last pending record off the list and consumes it; nothing while a record is on its way.</summary>
    public static void GetNextReward()
    {
        State s = S;
        if (s.Rewards is not { Count: > 0 } list || s.InFlight != null)
        {
            return;
        }
        ServerReward reward = list[^1];
        list.RemoveAt(list.Count - 1);
        ConsumeReward(reward);
    }

    /// <summary>Shows the record's message; when the dialog closes the record is confirmed and applied.</summary>
    public static void ConsumeReward(ServerReward reward)
    {
        S.InFlight = reward;
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_headerTerm), reward.msg,
            ScriptLocalization.Get("Script/Button_Okay"), true, () => AfterDialog(reward)), PopupAdditionMode.STACK);
    }

    private static void AfterDialog(ServerReward reward)
    {
        if (reward.IsLocal)
        {
            if (reward.cmd == k_localRewardCmd)
            {
                SendLocalReward(reward.id, reward.data, done: () =>
                {
                    S.InFlight = null;
                    UpdateReward();
                });
                return;
            }
            S.InFlight = null;
            UpdateReward();
            return;
        }
        SaveData_ServerRewards journal = Journal();
        SaveData_ServerRewards.Entry? entry = journal.Find(reward.id);
        if (entry is { Applied: true })
        {
            // Applied before: only dropped.
            S.InFlight = null;
            UpdateReward();
            return;
        }
        bool triedBefore = entry != null;
        if (entry == null)
        {
            entry = new SaveData_ServerRewards.Entry { Id = reward.id, Cmd = reward.cmd, Data = reward.data, Msg = reward.msg };
            journal.Entries.Add(entry);
        }
        // The record is in the save store before the server consumes it.
        FlushJournal(written =>
        {
            if (!written)
            {
                Net("(后台奖励)奖励记录存档失败,暂不领取" + reward.id);
                Requeue(reward, "error:save");
                return;
            }
            S.KillPoint?.Invoke(k_journaledPoint);
            if (Cmd.Ins is not { } cmd)
            {
                Requeue(reward, "error:" + Cmd.k_httpErrorPrefix + "0");
                return;
            }
            cmd.ConsumeReward(reward.id, (ok, consumed, message) =>
            {
                if (ok || (consumed && triedBefore))
                {
                    S.KillPoint?.Invoke(k_confirmedPoint);
                    Apply(entry, () =>
                    {
                        S.InFlight = null;
                        UpdateReward();
                    });
                    return;
                }
                if (consumed)
                {
                    // Taken elsewhere before this device ever asked: not ours to pay.
                    journal.Entries.Remove(entry);
                    FlushJournal(_ => { });
                    S.InFlight = null;
                    UpdateReward();
                    ShowError(message ?? "error:" + Cmd.k_consumedCode);
                    return;
                }
                Requeue(reward, message ?? "error:" + Cmd.k_undefinedCode);
            });
        });
    }

    /// <summary>A failed confirmation: the record goes back to the end of the list (the next one taken) and the player is told.</summary>
    private static void Requeue(ServerReward reward, string message)
    {
        State s = S;
        s.Rewards ??= new List<ServerReward>();
        s.Rewards.Add(reward);
        s.InFlight = null;
        UpdateReward();
        ShowError(message);
    }

    private static void ShowError(string message) =>
        PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Get(k_headerTerm), message,
            ScriptLocalization.Get("Script/Button_Okay"), true), PopupAdditionMode.STACK);

    // ---- the journal ----

    /// <summary>The journal as saved (read once per run; empty when none was saved or it does not read).</summary>
    public static SaveData_ServerRewards Journal()
    {
        State s = S;
        if (s.Journal != null)
        {
            return s.Journal;
        }
        try
        {
            s.Journal = QoSaveLoad.Load<SaveData_ServerRewards>(SaveData_ServerRewards.k_fileName);
        }
        catch (SaveRecordImportException ex)
        {
            EngineLog.Exception(ex);
        }
        return s.Journal ??= new SaveData_ServerRewards();
    }

    private static void FlushJournal(Action<bool> written) => Flush([], written);

    /// <summary>One synchronous save of the journal with the other files given.</summary>
    private static void Flush(List<(string File, QoSyncObject Data)> files, Action<bool> written)
    {
        SaveData_ServerRewards journal = Journal();
        journal.Trim();
        files.Add((SaveData_ServerRewards.k_fileName, journal.Export()));
        if (!QoSyncManager.IsEnabled)
        {
            QoSaveLoad.Save(journal, SaveData_ServerRewards.k_fileName);
            written(true);
            return;
        }
        QoSaveLoad.SaveFor(QoSaveLoad.SaveUserId(), files, SyncType.Synchronous, written);
    }

    /// <summary>
    /// Confirms again, once per run, each journaled record that was never applied: applied when the server takes it
    /// or says it took it already ("-3003"); kept for the next start on any other answer.
    /// </summary>
    public static void ReplayJournal()
    {
        State s = S;
        if (s.Replayed)
        {
            return;
        }
        s.Replayed = true;
        List<SaveData_ServerRewards.Entry> open = Journal().Entries.Where(e => !e.Applied).ToList();
        if (open.Count == 0 || Cmd.Ins is not { } cmd)
        {
            return;
        }
        foreach (SaveData_ServerRewards.Entry entry in open)
        {
            Net("(后台奖励)补发未完成的奖励" + entry.Id);
            cmd.ConsumeReward(entry.Id, (ok, consumed, message) =>
            {
                if (ok || consumed)
                {
                    Apply(entry, UpdateReward);
                    return;
                }
                Net("(后台奖励)补发确认失败" + entry.Id + ":" + message);
            });
        }
    }

    /// <summary>Carries a journaled record out and marks it applied, in one save with what it changed (once).</summary>
    private static void Apply(SaveData_ServerRewards.Entry entry, Action done)
    {
        if (entry.Applied)
        {
            done();
            return;
        }
        var reward = new ServerReward { id = entry.Id, cmd = entry.Cmd, data = entry.Data, msg = entry.Msg };
        ServerRewardCommands.Effect effect;
        try
        {
            effect = ServerRewardCommands.Run(reward);
        }
        catch (Exception ex)
        {
            // Checked at the check: a command that fails now is logged and kept unapplied for the next start.
            EngineLog.Exception(ex);
            Net("(后台奖励)执行命令失败" + entry.Cmd + ":" + ex.Message);
            done();
            return;
        }
        entry.Applied = true;
        Flush(effect.Files, written =>
        {
            if (!written)
            {
                Net("(后台奖励)奖励存档失败" + entry.Id);
            }
            done();
            effect.After?.Invoke();
        });
    }

    // ---- make-up rewards ----

    /// <summary>The double-item flags of the Halloween spin, by index.</summary>
    public static readonly string[] k_halloweenDoubleItems =
    [
        "Dragon_Halloween_0", "Halloween_Green_Tree_4", "Dragon_Halloween_0", "Dragon_Halloween_Nest", "Dragon_Sun_0",
        "Halloween_Green_Tree_5", "Dragon_Sun_Nest", "Halloween_Camp_GhostCrucible", "Dragon_Sun_3_Root", "Dragon_Halloween_3_Root",
    ];

    public const string k_desertEvent = "Level_Event_Desert_20200914";
    public const string k_desertLevel = "Level_Event_Desert";
    public const string k_halloweenEvent = "Level_Event_Halloween_20201028";
    public const string k_halloweenLevel = "Level_Event_Halloween";
    public const string k_xmasEvent = "Level_Event_Christmas_20201218";
    public const string k_xmasLevel = "Level_Event_Christmas_2020";

    /// <summary>Appends the make-up rewards whose conditions hold and whose received key is not stored.</summary>
    public static void QueryLocalEvent()
    {
        if (Game.Instance is not { } game)
        {
            return;
        }
        if (!game.ConvertedRewardKey)
        {
            foreach (string key in (string[])[EventDesertReceivedKey, EventHalloweenReceivedKey, EventHalloweenSpinReceivedKey, EventXMasReceivedKey])
            {
                if (QoServices.GetDB().GetBool(key, false) && !game.FixedRewardKeyIDs.Contains(key))
                {
                    game.FixedRewardKeyIDs.Add(key);
                }
            }
            game.ConvertedRewardKey = true;
        }
        foreach (ServerReward reward in DueMakeUps(game.FixedRewardKeyIDs))
        {
            AddLocalReward(reward);
        }
    }

    // "Event E was played in level L": the level has a row whose last event is E (a level this build lacks was never played).
    private static bool Played(string levelId, string eventId) =>
        levels.LevelDataManager.LevelData.ContainsKey(levelId) && QoEventManager.IsUserPlayedTheEvent(levelId, eventId);

    /// <summary>The make-up rewards due, in the order desert, Halloween, Halloween spin, Christmas.</summary>
    public static List<ServerReward> DueMakeUps(IReadOnlyCollection<string> receivedKeys)
    {
        var due = new List<ServerReward>();
        void Add(string id, string key, string term, string data)
        {
            if (!receivedKeys.Contains(key))
            {
                due.Add(new ServerReward { id = id, msg = ScriptLocalization.Get(term), cmd = k_localRewardCmd, data = data, IsLocal = true });
            }
        }
        if (Played(k_desertLevel, k_desertEvent))
        {
            Add(EventDesertRewardId, EventDesertReceivedKey, "Script/DesertEventBonusFix", "");
        }
        bool halloween = Played(k_halloweenLevel, k_halloweenEvent);
        SaveData_Event? save = halloween ? QoEventManager.GetEventSaveDataByID(k_halloweenEvent) : null;
        if (save is { m_userReceivedFinalMissionReward: false } && HalloweenGoalsQualify(QoSaveLoad.Load<SaveData_Level>(k_halloweenLevel)))
        {
            Add(EventHalloweenRewardId, EventHalloweenReceivedKey, "Script/HalloweenEventBonusFix", "");
        }
        if (save is { m_hasUserSeenDoubleOffer: true } && !(save.m_rewardIds is { Length: > 9 } ids && ids[9] == "Dragon_Halloween_3_Root")
            && SpinFixData(save.doubleItem) is { Length: > 0 } spin)
        {
            Add(EventHalloweenSpinRewardID, EventHalloweenSpinReceivedKey, "Script/HalloweenEventSpinFix", spin);
        }
        if (Played(k_xmasLevel, k_xmasEvent))
        {
            Add(EventXMasRewardID, EventXMasReceivedKey, "Script/XmasEventBonusFix", "");
        }
        return due;
    }

    /// <summary>Exactly 9 saved goals completed, and the goal "C4.0" present and not completed.</summary>
    public static bool HalloweenGoalsQualify(SaveData_Level? level)
    {
        if (level?.m_goals is not { } goals)
        {
            return false;
        }
        return goals.Count(g => g.m_completed) == 9 && goals.Any(g => g.m_localID == "C4.0" && !g.m_completed);
    }

    /// <summary>The templates of the set double-item flags, joined with ","; empty when none is set.</summary>
    public static string SpinFixData(bool[]? flags)
    {
        if (flags == null)
        {
            return "";
        }
        var names = new List<string>();
        for (int i = 0; i < flags.Length && i < k_halloweenDoubleItems.Length; i++)
        {
            if (flags[i])
            {
                names.Add(k_halloweenDoubleItems[i]);
            }
        }
        return string.Join(",", names);
    }

    /// <summary>
    /// Pays a make-up reward made on this device: the bonus list's items (or, for the spin, one of each named
    /// object) in one loot orb, its received key stored in the same save. Any other id does nothing.
    /// </summary>
    public static void SendLocalReward(string rewardId, string data, Action? done = null)
    {
        (string? key, List<RewardData>? items) = rewardId switch
        {
            EventDesertRewardId => (EventDesertReceivedKey, BonusItems.Load(BonusItems.k_desert)?.bouns),
            EventHalloweenRewardId => (EventHalloweenReceivedKey, BonusItems.Load(BonusItems.k_halloween)?.bouns),
            EventXMasRewardID => (EventXMasReceivedKey, BonusItems.Load(BonusItems.k_xmas)?.bouns),
            EventHalloweenSpinRewardID => (EventHalloweenSpinReceivedKey, SpinItems(data)),
            _ => ((string?)null, (List<RewardData>?)null),
        };
        if (key == null || items == null || Game.Instance is not { } game)
        {
            EngineLog.Warning("[ServerReward] no make-up reward " + rewardId);
            done?.Invoke();
            return;
        }
        if (game.FixedRewardKeyIDs.Contains(key))
        {
            // Received already (a second copy of the record): paid once only.
            Net("(后台奖励)补偿奖励已领取" + rewardId);
            done?.Invoke();
            return;
        }
        var files = new List<(string File, QoSyncObject Data)>();
        ServerRewardCommands.SendItem(items, files);
        game.FixedRewardKeyIDs.Add(key);
        Net("(后台奖励)发放补偿奖励" + rewardId);
        ServerRewardCommands.AddEssentials(files);
        QoSaveLoad.SaveFor(QoSaveLoad.SaveUserId(), files, SyncType.Synchronous, _ => done?.Invoke());
    }

    private static List<RewardData> SpinItems(string data) =>
        data.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(n => MatchObjectDefinition.Definitions.ContainsKey(n))
            .Select(n => new RewardData { id = n, num = 1 }).ToList();

    /// <summary>The month card: false, and nothing given, without the pack "Google_MonCard".</summary>
    public static bool SendMonthCard()
    {
        EngineLog.Log("发送月卡奖励");
        economy.store.PremiumCurrencyPackDefinition? pack = economy.store.PremiumCurrencyPackDefinition.Definitions.FirstOrDefault(p => p.EngineID == economy.offers.DailyPass.k_serverPackId);
        if (pack == null)
        {
            Net("(后台奖励)发送月卡失败,没有Google_MonCard");
            return false;
        }
        economy.offers.DailyPass.GiveDailyGemPackFromServer(pack);
        Net("(后台奖励)发放月卡成功");
        return true;
    }
}
