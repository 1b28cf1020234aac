using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy;
using Orrowin.economy.loot;
using Orrowin.foundation.collections;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>One row of the quest sheet: who may get it (levels won), what it asks for and what it pays.</summary>
public sealed class DailyQuestData
{
    public string questId = "";
    public RangeI levelRange = new(0, 0);
    public int weight;
    public string requestedItemId = "";
    public RangeI requestItemCount = new(0, 0);
    public string rewardLootID = "";
    public int rewardItemCount;
    public float bonusChance;
    public string bonusLootID = "";
    public int bonusItemCount;
    public LootTable? rewardLootTable;
    public LootTable? bonusLootTable;

    public static DailyQuestData FromRow(ExcelRow row)
    {
        var data = new DailyQuestData
        {
            questId = row["Quest ID"]?.cellData ?? "",
            levelRange = row["Level Range"]?.RangeI ?? new RangeI(0, 0),
            weight = row["Weight"]?.Int32 ?? 0,
            requestedItemId = row["Requested Item ID"]?.cellData ?? "",
            requestItemCount = row["Requested Amount Range"]?.RangeI ?? new RangeI(0, 0),
            rewardLootID = row["Reward 1 ID"]?.cellData ?? "",
            rewardItemCount = row["Reward 1 Amount"]?.Int32 ?? 0,
            bonusChance = row["Bonus Chance"]?.Float ?? 0f,
            bonusLootID = row["Bonus Reward ID"]?.cellData ?? "",
            bonusItemCount = row["Bonus Reward Amount"]?.Int32 ?? 0,
        };
        data.InitLoot();
        return data;
    }

    /// <summary>The two loot tables by name; an empty name gives none.</summary>
    public void InitLoot()
    {
        rewardLootTable = rewardLootID.Length > 0 ? Globals.TryGetLoot(rewardLootID) : null;
        bonusLootTable = bonusLootID.Length > 0 ? Globals.TryGetLoot(bonusLootID) : null;
    }
}

/// <summary>The quest being worked on.</summary>
public sealed class DailyQuestActiveInfo
{
    public string questId = "";
    public string questTextKey = "";
    public string requestedItemId = "";
    public int requestedItemCount;
    public int collectedItemCount;
    public string rewardedItemId = "";
    public int rewardItemCount;
    /// <summary>The bonus chance as a percentage, 0 to 100.</summary>
    public float bonusChance;
    public string bonusItemId = "";
    public int bonusItemCount;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "QuestId: {0}, QuestTextKey: {1}, RequestedItemId: {2}, RequestedItemCount: {3}, CollectedItemCount: {4}, RewardedItemId: {5}, RewardItemCount: {6}, BonusChance: {7}, BonusItemId: {8}, BonusItemCount: {9}",
        questId, questTextKey, requestedItemId, requestedItemCount, collectedItemCount, rewardedItemId, rewardItemCount, bonusChance, bonusItemId, bonusItemCount);
}

/// <summary>The player's quest state, kept in the player record.</summary>
public sealed class DailyQuest
{
    public static readonly DateTime k_never = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public int numOfTimesPlayerEnteredCamp;
    public int numOfQuestsCompleted;
    public bool isEnabled;
    public bool hasFeature;
    public bool playerHasLookedAtQuest;
    public DateTime lastRefreshTime = k_never;
    public DailyQuestActiveInfo? activeQuestInfo;
    public string previousQuestId = "";

    public override string ToString() => string.Format(CultureInfo.InvariantCulture,
        "NumOfTimesPlayerEnteredCamp: {0}, NumOfQuestsCompleted: {1}, IsEnabled: {2}, PlayerHasLookedAtQuest: {3}, LastRefreshTime: {4}, ActiveQuestInfo: {5}, PreviousQuestId: {6}",
        numOfTimesPlayerEnteredCamp, numOfQuestsCompleted, isEnabled, playerHasLookedAtQuest, lastRefreshTime.ToString("o", CultureInfo.InvariantCulture), activeQuestInfo, previousQuestId);
}

/// <summary>
/// The camp's daily quest: Zore's ship comes from the second camp visit on and asks for a number of one kind of
/// camp object; handed in, they pay a rucksack of rewards and, on a roll, a bonus rucksack. A new quest is drawn on
/// a camp entry once the refresh time has passed since the last draw, by the server-corrected clock.
/// </summary>
public sealed class DailyQuestManager
{
    public const string DATA_FILE_NAME = "_Data_DailyQuests";
    public const string k_shipTemplate = "Zore_Ship";
    public const string k_rucksackTemplate = "QuestGiver_Rucksack";
    public const string k_bonusRucksackTemplate = "QuestGiver_Rucksack_Bonus";
    public const string k_questGiverTip = "Tip_QuestGiver";
    public const int DAILY_QUEST_CAMP_ENTRY_REQUIREMENT = 2;
    public const string k_noRowsMessage = "[DailyQuest] the quest sheet has no rows: no quest";

    public static readonly Vector3 k_ZoreSpawnPoint = new(58.43f, 18.41f, 0f);

    public static readonly ImmutableArray<string> QUEST_TEXT_KEYS =
    [
        "Daily_Quest_Giver_Intro_01", "Daily_Quest_Giver_Intro_02", "Daily_Quest_Giver_Intro_03", "Daily_Quest_Giver_Intro_04",
        "Daily_Quest_Giver_Intro_05", "Daily_Quest_Giver_Intro_06", "Daily_Quest_Giver_Intro_07", "Daily_Quest_Giver_Intro_08",
        "Daily_Quest_Giver_Intro_09", "Daily_Quest_Giver_Intro_10",
    ];

    public DailyQuest quest = new();
    public readonly List<DailyQuestData> allData = new();
    public readonly Dictionary<string, DailyQuestData> dataById = new(StringComparer.Ordinal);

    /// <summary>The quest's clock: the device's UTC time corrected by the server's offset.</summary>
    public Func<DateTime> Now { get; set; } = QoEventManager.ServerNow;

    /// <summary>The number of levels won at least once, which picks the rows that may be drawn.</summary>
    public Func<int> LevelsWon { get; set; } = Orrowin.levels.LevelDataManager.GetNumLevelsWon;

    /// <summary>Raised with the quest id and the step of every analytics report ("visible", "time_out", "click", "collect").</summary>
    public event Action<string, string>? Reported;

    public DailyQuestManager() => quest.hasFeature = ReraderIppConfig.DAILY_QUEST_ENABLED;

    public DailyQuestManager(SaveData_DailyQuest saved)
    {
        quest.numOfTimesPlayerEnteredCamp = saved.numOfTimesPlayerEnteredCamp;
        quest.numOfQuestsCompleted = saved.numOfQuestsCompleted;
        quest.isEnabled = saved.isEnabled;
        quest.hasFeature = true;
        quest.playerHasLookedAtQuest = saved.playerHasLookedAtQuest;
        quest.lastRefreshTime = QoDailyChestsManager.FileTime(saved.lastRefreshTime);
        quest.previousQuestId = saved.previousQuestId ?? "";
        if (saved.hasActiveQuest)
        {
            quest.activeQuestInfo = new DailyQuestActiveInfo
            {
                questId = saved.questId,
                questTextKey = saved.questTextKey,
                requestedItemId = saved.requestedItemId,
                requestedItemCount = saved.requestedItemCount,
                collectedItemCount = saved.collectedItemCount,
                rewardedItemId = saved.rewardedItemId,
                rewardItemCount = saved.rewardItemCount,
                bonusChance = saved.bonusChance,
                bonusItemId = saved.bonusItemId,
                bonusItemCount = saved.bonusItemCount,
            };
        }
    }

    /// <summary>The state of a player record's quest record, or a new game's state when it has none (the table is loaded later).</summary>
    public static DailyQuestManager FromSaveData(SaveData_DailyQuest? saved) => saved == null ? new DailyQuestManager() : new DailyQuestManager(saved);

    /// <summary>The game's quest manager; none before the player data is loaded.</summary>
    public static DailyQuestManager? Current => Game.Instance?.m_dailyQuestManager;

    public SaveData_DailyQuest GetSaveDataObject()
    {
        DailyQuestActiveInfo? a = quest.activeQuestInfo;
        return new SaveData_DailyQuest
        {
            numOfTimesPlayerEnteredCamp = quest.numOfTimesPlayerEnteredCamp,
            numOfQuestsCompleted = quest.numOfQuestsCompleted,
            isEnabled = quest.isEnabled,
            hasFeature = quest.hasFeature,
            playerHasLookedAtQuest = quest.playerHasLookedAtQuest,
            lastRefreshTime = quest.lastRefreshTime.ToFileTimeUtc(),
            previousQuestId = quest.previousQuestId,
            hasActiveQuest = a != null,
            questId = a?.questId ?? "",
            questTextKey = a?.questTextKey ?? "",
            requestedItemId = a?.requestedItemId ?? "",
            requestedItemCount = a?.requestedItemCount ?? 0,
            collectedItemCount = a?.collectedItemCount ?? 0,
            rewardedItemId = a?.rewardedItemId ?? "",
            rewardItemCount = a?.rewardItemCount ?? 0,
            bonusChance = a?.bonusChance ?? 0f,
            bonusItemId = a?.bonusItemId ?? "",
            bonusItemCount = a?.bonusItemCount ?? 0,
        };
    }

    // ---- the table ----

    /// <summary>Every row of the quest sheet in order, with its loot tables; an unloaded sheet leaves the table empty (reported).</summary>
    public void LoadQuestData() => LoadQuestData(ExcelTextDatabase.GetExcel(ExcelTextDatabase.kDailyQuests)?.Rows);

    public void LoadQuestData(IEnumerable<ExcelRow>? rows)
    {
        allData.Clear();
        dataById.Clear();
        if (rows == null)
        {
            EngineLog.Error("[DailyQuest] the quest sheet is not loaded");
            return;
        }
        foreach (ExcelRow row in rows)
        {
            DailyQuestData data = DailyQuestData.FromRow(row);
            if (data.questId.Length == 0)
            {
                continue;
            }
            allData.Add(data);
            dataById[data.questId] = data;
        }
    }

    // ---- camp entry ----

    /// <summary>
    /// The camp has loaded. The first visit never starts the quest; from the second it starts with the ship and a
    /// first quest. Later entries draw a new quest once the refresh time has passed. A missing ship comes back
    /// with the quest it had: handed-in objects are never lost to a new draw.
    /// </summary>
    public void OnEnterCamp(bool forceSpawn)
    {
        bool wasEnabled = quest.isEnabled;
        quest.numOfTimesPlayerEnteredCamp++;
        if (wasEnabled)
        {
            if (forceSpawn)
            {
                // The ship anchors off the shore and is not kept with the camp: it is back, with its quest.
                SpawnShip(arrive: false);
            }
            if (ShouldRefresh())
            {
                ChooseNewQuest();
                Orrowin.economy.shops.Component_WUI_TimedShopMenu.GenerateItemsForSmartTimedShop();
            }
            else
            {
                Orrowin.economy.shops.Component_WUI_TimedShopMenu.LoadItemsForSmartTimedShopFromSave();
            }
        }
        else if (CanEnable())
        {
            Enable();
            SpawnShip(arrive: true);
            DailyQuestActiveInfo? chosen = ChooseNewQuest();
            Orrowin.economy.shops.Component_WUI_TimedShopMenu.GenerateItemsForSmartTimedShop();
            if (chosen != null)
            {
                Report(chosen.questId, "visible");
            }
            KeepShipInView();
            return;
        }
        try
        {
            if (GetShip() is { } ship)
            {
                ship.SetRootPosition(k_ZoreSpawnPoint.X, k_ZoreSpawnPoint.Y);
                KeepShipInView();
            }
        }
        catch (Exception ex)
        {
            EngineLog.Error("[DailyQuest] the ship could not go back to its place: " + ex);
        }
    }

    /// <summary>The ship anchors off the camp's shore: the camera may scroll out to it.</summary>
    private static void KeepShipInView()
    {
        if (Orrowin.shell.camera.CameraManager.Instance is not { } camera || camera.bounds is { Width: <= 0f, Height: <= 0f })
        {
            return;
        }
        Orrowin.Engine.Rect b = camera.bounds;
        const float margin = 1f;
        float x = Math.Min(b.X, k_ZoreSpawnPoint.X - margin), y = Math.Min(b.Y, k_ZoreSpawnPoint.Y - margin);
        float xMax = Math.Max(b.XMax, k_ZoreSpawnPoint.X + margin), yMax = Math.Max(b.YMax, k_ZoreSpawnPoint.Y + margin);
        camera.bounds = new Orrowin.Engine.Rect(x, y, xMax - x, yMax - y);
    }

    public bool CanEnable()
    {
        if (ReraderIppConfig.LURIO_ENABLED && !Orrowin.levels.worldmap.WorldMapManager.IsZoreRescued())
        {
            return false;
        }
        return quest.numOfTimesPlayerEnteredCamp > 1 && quest.hasFeature;
    }

    public void Enable() => quest.isEnabled = true;

    public bool IsEnabled => quest.isEnabled;

    /// <summary>A new ship at its place, growing in when it arrives (not when it is only put back for a camp entry).</summary>
    public DrawnObject? SpawnShip(bool arrive = true)
    {
        DrawnObject? ship = DrawnObject.Create(k_shipTemplate, CreateReason.QuestShip);
        if (ship == null)
        {
            return null;
        }
        ship.SetRootPosition(k_ZoreSpawnPoint.X, k_ZoreSpawnPoint.Y);
        ship.MainInitialization();
        if (arrive)
        {
            Component_DailyQuest_Ship.Of(ship)?.SpawnAnimation();
        }
        return ship;
    }

    // ---- timing ----

    public DateTime GetNextRefreshTime() => quest.lastRefreshTime.AddHours(ReraderIppConfig.ZORE_REFRESH_TIME);

    public bool ShouldRefresh() => quest.lastRefreshTime == DailyQuest.k_never || Now() > GetNextRefreshTime();

    /// <summary>Time until the next draw (negative once overdue); the smallest span while the clock lies before the last draw.</summary>
    public TimeSpan GetTimeRemaining()
    {
        DateTime now = Now();
        return now > quest.lastRefreshTime ? GetNextRefreshTime() - now : TimeSpan.MinValue;
    }

    public string GetTimeRemainingFormatted() => events.QoEventDefinition.FormatTimeSpan(GetTimeRemaining());

    // ---- drawing ----

    /// <summary>
    /// Draws the next quest: the rows for the levels won, not the previous one while another fits, else the first
    /// row; the draws in order row, text, count, reward item, bonus item. No rows: no quest, reported.
    /// </summary>
    public DailyQuestActiveInfo? ChooseNewQuest()
    {
        if (quest.activeQuestInfo is { } old)
        {
            Report(old.questId, "time_out");
            quest.previousQuestId = old.questId;
        }
        if (allData.Count == 0)
        {
            GuiManager.ErrorMessage(k_noRowsMessage);
            quest.activeQuestInfo = null;
            return null;
        }
        int won = LevelsWon();
        var candidates = new List<DailyQuestData>();
        foreach (DailyQuestData row in allData)
        {
            if (row.levelRange.Contains(won))
            {
                candidates.Add(row);
            }
        }
        if (quest.previousQuestId.Length > 0 && candidates.Count > 1)
        {
            candidates.RemoveAll(r => r.questId == quest.previousQuestId);
        }
        if (candidates.Count == 0)
        {
            candidates.Add(allData[0]);
        }
        DailyQuestData data = GetRandomQuest(candidates);
        var info = new DailyQuestActiveInfo
        {
            questId = data.questId,
            questTextKey = QUEST_TEXT_KEYS[Globals.RandomInt(0, QUEST_TEXT_KEYS.Length - 1)],
            requestedItemId = data.requestedItemId,
            requestedItemCount = data.requestItemCount.Random,
            collectedItemCount = 0,
            rewardedItemId = PickItem(data.rewardLootTable),
            rewardItemCount = data.rewardItemCount,
            bonusChance = data.bonusChance * 100f,
            bonusItemId = PickItem(data.bonusLootTable),
            bonusItemCount = data.bonusItemCount,
        };
        quest.activeQuestInfo = info;
        quest.lastRefreshTime = Now();
        quest.playerHasLookedAtQuest = false;
        return info;
    }

    private static string PickItem(LootTable? table) => table == null ? "" : Globals.RandomElement(table.GetAllLoots()) ?? "";

    /// <summary>The weighted draw; a list whose weights sum to 0 or less gives its first row.</summary>
    public static DailyQuestData GetRandomQuest(List<DailyQuestData> candidates)
    {
        int total = 0;
        foreach (DailyQuestData c in candidates)
        {
            total += Math.Max(0, c.weight);
        }
        if (total <= 0)
        {
            return candidates[0];
        }
        int r = Globals.RandomInt(0, total - 1);
        foreach (DailyQuestData c in candidates)
        {
            int w = Math.Max(0, c.weight);
            if (w > r)
            {
                return c;
            }
            r -= w;
        }
        return candidates[^1];
    }

    /// <summary>The bonus roll: d from 0 to 99, won while the chance is above it.</summary>
    public bool ThrowDiceForBonus() => quest.activeQuestInfo is { } a && a.bonusChance > Globals.RandomInt(0, 99);

    // ---- queries ----

    public bool HasQuest => quest.activeQuestInfo != null;

    public bool IsCompleted => quest.activeQuestInfo is { } a && a.collectedItemCount >= a.requestedItemCount;

    public bool ShouldShowNotLookedIndicator => !quest.playerHasLookedAtQuest;

    public bool ShouldShowProgressIndicator => quest.playerHasLookedAtQuest;

    public bool ShouldShowCollectItemsButton => HasQuest && !IsCompleted && GetCountOfRequestedItemAvailableInCamp() > 0;

    public bool ShouldShowCompleteQuestButton => HasQuest && IsCompleted;

    public int GetRequestItemCount() => quest.activeQuestInfo?.requestedItemCount ?? 0;

    public int GetCollectedItemCount() => quest.activeQuestInfo?.collectedItemCount ?? 0;

    public int GetRemainingItemCount() => GetRequestItemCount() - GetCollectedItemCount();

    public int GetRewardItemCount() => quest.activeQuestInfo?.rewardItemCount ?? 0;

    public int GetNumOfHelp() => quest.numOfQuestsCompleted;

    public string GetQuestText() => "Script/" + (quest.activeQuestInfo?.questTextKey ?? "");

    public static MatchObjectDefinition? GetItemDefinition(string? templateName) =>
        !string.IsNullOrEmpty(templateName) && MatchObjectDefinition.Definitions.TryGetValue(templateName, out MatchObjectDefinition? def) ? def : null;

    public MatchObjectDefinition? GetRequestedItemDefinition() => GetItemDefinition(quest.activeQuestInfo?.requestedItemId);

    public MatchObjectDefinition? GetRewardItemDefinition() => GetItemDefinition(quest.activeQuestInfo?.rewardedItemId);

    public string GetRequestedItemName() => GetRequestedItemDefinition()?.Name ?? "";

    public string GetRewardItemName() => GetRewardItemDefinition()?.Name ?? "";

    public int GetRequestedItemLevel() => GetRequestedItemDefinition()?.VisibleLevel ?? 0;

    public int GetRewardItemLevel() => GetRewardItemDefinition()?.VisibleLevel ?? 0;

    public string GetRequestItemPrefab() => quest.activeQuestInfo?.requestedItemId ?? "";

    public string GetRewardItemPrefab() => quest.activeQuestInfo?.rewardedItemId ?? "";

    /// <summary>The bonus percentage as a whole number, halves to the even neighbour.</summary>
    public int GetBonusChance() => (int)Math.Round(quest.activeQuestInfo?.bonusChance ?? 0f, MidpointRounding.ToEven);

    /// <summary>The camp's ship: the first living object of its template.</summary>
    public static DrawnObject? GetShip()
    {
        if (GetItemDefinition(k_shipTemplate) is not { } def || !DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list))
        {
            return null;
        }
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is { IsDestroyed: false } o)
            {
                return o;
            }
        }
        return null;
    }

    public static bool IsVisible => GetShip() != null;

    /// <summary>The living, playable objects of the requested kind, in list order (none on dead land, being inactivated, or flying in).</summary>
    public List<DrawnObject> GetAvailableRequestedObjects()
    {
        var found = new List<DrawnObject>();
        if (GetRequestedItemDefinition() is not { } def || !DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list))
        {
            return found;
        }
        foreach (DrawnObject o in list)
        {
            if (IsAvailable(o))
            {
                found.Add(o);
            }
        }
        return found;
    }

    private static bool IsAvailable(DrawnObject o) =>
        !o.IsDestroyed && !o.Dead && !o.IsInactivation && !o.IsDying && !Component_DailyQuest_Ship.IsFlyingIn(o);

    /// <summary>How many of the requested objects can be handed in now: at most the remaining count.</summary>
    public int GetCountOfRequestedItemAvailableInCamp()
    {
        if (GetRequestedItemDefinition() is not { } def || !DrawnObject.DrawnObjectLists.TryGetValue(def, out DrawnObjectList? list))
        {
            return 0;
        }
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            if (IsAvailable(list[i]))
            {
                n++;
            }
        }
        return Math.Min(n, GetRemainingItemCount());
    }

    // ---- actions ----

    /// <summary>The ship was tapped: the quest dialog.</summary>
    public void OnTap()
    {
        Orrowin.levels.hud.InLevel_UIEventHandler.Current?.ShowDailyQuest();
        // The dialog takes over from the tap: the ship is let go, so that the first tap after the dialog (a hand-in
        // closes it) opens it again instead of being spent on the ship's old selection.
        if (GetShip() is { } ship)
        {
            Orrowin.shell.mover.MasterObjectMover.Instance.DeselectIfActiveObject(ship, false);
        }
    }

    /// <summary>The dialog opened: the quest counts as looked at.</summary>
    public void OnQuestPopupOpen()
    {
        bool first = !quest.playerHasLookedAtQuest;
        quest.playerHasLookedAtQuest = true;
        if (quest.activeQuestInfo is { } a)
        {
            Report(a.questId, "click");
        }
        // The first look is kept at once, with the camp, unless objects are on their way (their arrival saves both).
        if (first && (GetShip() is not { } ship || Component_DailyQuest_Ship.Of(ship) is not { FlightsUnderway: > 0 }))
        {
            Game.SaveGrantWithBoard();
        }
    }

    /// <summary>The give buttons: the dialog goes and the objects fly to the ship half a second later (at once without it).</summary>
    public void CollectAvailableItemsFromCamp()
    {
        if (!HasQuest)
        {
            return;
        }
        int count = Math.Min(GetCountOfRequestedItemAvailableInCamp(), GetRemainingItemCount());
        List<DrawnObject> objects = GetAvailableRequestedObjects();
        if (Orrowin.levels.hud.InLevel_UIEventHandler.Current is { DailyQuestShowing: true } hud)
        {
            hud.HideDailyQuest();
            Globals.WaitThenDo(0.5f, () =>
            {
                if (GetShip() != null)
                {
                    CollectItems(count, objects);
                }
            });
            return;
        }
        CollectItems(count, objects);
    }

    /// <summary>The first <paramref name="count"/> objects still on the board fly into the ship, counted one arrival at a time.</summary>
    public void CollectItems(int count, List<DrawnObject> objects)
    {
        if (GetShip() is not { } ship || Component_DailyQuest_Ship.Of(ship) is not { } component)
        {
            return;
        }
        int sent = 0;
        foreach (DrawnObject o in objects)
        {
            if (sent >= count)
            {
                break;
            }
            if (o.IsDestroyed || o.Root == null || !IsAvailable(o))
            {
                continue;
            }
            component.FlyIn(o, OnItemArrived);
            sent++;
        }
    }

    /// <summary>One object reached the ship: it goes, the count rises; the last one saves the camp with the quest.</summary>
    private void OnItemArrived(DrawnObject obj, bool last)
    {
        obj.DestroyDrawnObject(DeathReasonID.PurposeFulfilled);
        if (quest.activeQuestInfo is { } a)
        {
            a.collectedItemCount++;
        }
        Play(static a => a.SFX_Zore_ItemHitsShip);
        if (IsCompleted)
        {
            Play(static a => a.SFX_Zore_QuestConditionComplete);
        }
        if (last)
        {
            Game.SaveGrantWithBoard();
        }
    }

    /// <summary>The collect button: the rucksack (and the bonus one on a won roll) swoop out, the quest ends, camp and record are saved together.</summary>
    public void CompleteQuest()
    {
        if (quest.activeQuestInfo is not { } a || !IsCompleted)
        {
            return;
        }
        Orrowin.levels.hud.InLevel_UIEventHandler.Current?.HideDailyQuest();
        Vector2 at = GetShip()?.DrawnCenter ?? new Vector2(k_ZoreSpawnPoint.X, k_ZoreSpawnPoint.Y);
        DropRucksack(k_rucksackTemplate, at, a.rewardedItemId, a.rewardItemCount);
        if (ThrowDiceForBonus())
        {
            DropRucksack(k_bonusRucksackTemplate, at, a.bonusItemId, a.bonusItemCount);
        }
        Report(a.questId, "collect");
        Play(static s => s.SFX_Zore_TapCollectReward);
        quest.numOfQuestsCompleted++;
        quest.previousQuestId = a.questId;
        quest.activeQuestInfo = null;
        Game.SaveGrantWithBoard();
    }

    private static void DropRucksack(string template, Vector2 at, string item, int count)
    {
        DrawnObject? sack = DrawnObject.CreateAtPointAndSwoopToFreeCell(template, at, CreateReason.Default);
        if (sack == null || sack.PrefabName != template)
        {
            EngineLog.Error("[DailyQuest] no rucksack " + template);
            return;
        }
        sack.CustomLootBundle.Clear();
        for (int i = 0; i < count && item.Length > 0; i++)
        {
            sack.CustomLootBundle.AddLoot(SaveData_DrawnObjectSeam.Create_SaveData(item, CreateReason.Default));
        }
    }

    private static void Play(Func<Orrowin.shell.audio.AudioManager, Orrowin.Engine.Audio.AudioClip?> clip)
    {
        if (Orrowin.shell.audio.AudioManager.Instance is { } audio)
        {
            audio.Play(clip(audio), 1f);
        }
    }

    private void Report(string questId, string step)
    {
        Orrowin.services.analytics.QoAnalyticsHelper.SendDailyQuestEvent(questId, step);
        Reported?.Invoke(questId, step);
    }

    public override string ToString() => quest.ToString();
}
