using System.Collections.Immutable;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.camera;

namespace Orrowin.liveops;

/// <summary>The four draw sizes of the event gacha; each names a tier of the event's gacha data.</summary>
public enum GachaLevel
{
    Small = 0,
    Medium = 1,
    Large = 2,
    ExtraLarge = 3,
}

/// <summary>
/// The event gacha: draws that drop a chest holding event currency objects and weighted items. The data and
/// the free period are the current event definition's (a new definition brings its own); the only stored
/// state is the moment of the last free draw in the event's save record. The small draw is free once per
/// period while the event's record exists and the server time is confirmed.
///
/// <para>A draw is one transaction on the main thread: every check first (data, tier, templates, ranges, a
/// board, the gems), then the payment, the chest with its content, one "econ_spend", and one save that holds
/// the player record (gems, free-draw moment) together with the board that holds the chest.</para>
/// </summary>
public static class QoGachaManager
{
    public const string k_templateName = "ModalGachaShop";
    public const string k_chestParticles = "ParticleRoot_ShopBuyImpact";
    public const string k_hitSound = "SFX_Moon_GachaHit";
    public const float k_chestParticleZPush = -0.5f;

    /// <summary>The free period of a definition that does not say (the event definition's own is 3 hours).</summary>
    public static readonly TimeSpan k_defaultUnlockPeriod = new(3, 0, 0);

    private static readonly ImmutableArray<string> s_tierKeys = ["small", "medium", "large", "extra_large"];

    /// <summary>What one game holds of the gacha: data set by hand for the definition it was set with.</summary>
    private sealed class State
    {
        public QoEventDefinition? SetFor;
        public LiveEventGachaRO? Data;
        public TimeSpan? Period;
    }

    private static State S => GameContext.Current.Get<State>();

    public static string TierKey(GachaLevel level) => s_tierKeys[(int)level];

    // ---- data ----

    /// <summary>The current event's gacha data: set by hand for this definition, else the definition's own; none without an event.</summary>
    public static LiveEventGachaRO? GetGachaDefinition()
    {
        QoEventDefinition? current = QoEventManager.CurrentDefinition;
        State s = S;
        if (current != null && ReferenceEquals(s.SetFor, current) && s.Data != null)
        {
            return s.Data;
        }
        return current?.GetGachaData();
    }

    /// <summary>Replaces the current definition's gacha data until another definition is installed.</summary>
    public static void SetGachaDefinition(LiveEventGachaRO? data)
    {
        State s = S;
        Bind(s);
        s.Data = data;
    }

    public static TimeSpan gachaUnlockPeriod
    {
        get
        {
            QoEventDefinition? current = QoEventManager.CurrentDefinition;
            State s = S;
            if (current != null && ReferenceEquals(s.SetFor, current) && s.Period is { } set)
            {
                return set;
            }
            return current?.gachaUnlockPeriod ?? k_defaultUnlockPeriod;
        }
    }

    public static void SetGachaUnlockPeriod(TimeSpan period)
    {
        State s = S;
        Bind(s);
        s.Period = period;
    }

    private static void Bind(State s)
    {
        if (!ReferenceEquals(s.SetFor, QoEventManager.CurrentDefinition))
        {
            s.SetFor = QoEventManager.CurrentDefinition;
            s.Data = null;
            s.Period = null;
        }
    }

    /// <summary>The tier of a draw size in the current data; none without data or without that size.</summary>
    public static LiveEventGachaTierRO? GetTier(GachaLevel level) =>
        GetGachaDefinition()?.GachaTierMap is { } map && map.TryGetValue(TierKey(level), out LiveEventGachaTierRO? tier) ? tier : null;

    // ---- the free draw ----

    /// <summary>The last free draw of the current event, UTC; the minimum date-time without a record (or with a stamp no date has).</summary>
    public static DateTime GetTimeOfLastFreeGacha()
    {
        if (QoEventManager.GetEventSaveDataForCurrentEvent() is not { } data)
        {
            return DateTime.MinValue;
        }
        return FromFileTime(data.m_timeOfLastFreeGacha);
    }

    private static DateTime FromFileTime(long fileTime)
    {
        // File times run from 1601; stamps before it or past the calendar read as long ago.
        const long maxFileTime = 2650467743999999999L;
        return fileTime is >= 0 and <= maxFileTime ? DateTime.FromFileTimeUtc(fileTime) : DateTime.MinValue;
    }

    /// <summary>
    /// Whether the free small draw is due: the current event has its record, the server time is confirmed,
    /// the last free draw lies no later than the event's end, and strictly more than the period has passed.
    /// </summary>
    public static bool IsGachaFree()
    {
        if (QoEventManager.CurrentDefinition is not { } definition || QoEventManager.GetEventSaveDataForCurrentEvent() is not { } data
            || !QoEventManager.IsServerTimeConfirmed())
        {
            return false;
        }
        DateTime last = FromFileTime(data.m_timeOfLastFreeGacha);
        if (last > definition.GetEventEndTime())
        {
            return false;
        }
        return QoEventManager.ServerNow() - last > gachaUnlockPeriod;
    }

    /// <summary>The time left until the free draw is due; zero or less once the period has passed.</summary>
    public static TimeSpan GetTimeUntilFreeGacha()
    {
        DateTime last = GetTimeOfLastFreeGacha();
        return gachaUnlockPeriod - (QoEventManager.ServerNow() - last);
    }

    /// <summary>The free countdown: the "free" term while the free draw is due, else "free in" with the time left (0 once it has run out).</summary>
    public static string GetGachaCountdownText()
    {
        if (IsGachaFree())
        {
            return ScriptLocalization.Script.Event_Gacha_Free_Label;
        }
        return ScriptLocalization.Script.Event_Gacha_Free_In.Replace("{0}", QoEventDefinition.FormatTimeSpan(GetTimeUntilFreeGacha()), StringComparison.Ordinal);
    }

    /// <summary>The whole second the countdown shows (−1 while the free draw is due): its text changes exactly when this does.</summary>
    public static long GetCountdownSecond()
    {
        if (IsGachaFree())
        {
            return -1;
        }
        TimeSpan left = GetTimeUntilFreeGacha();
        return left <= TimeSpan.Zero ? 0 : (long)Math.Ceiling(left.TotalSeconds);
    }

    /// <summary>Stores now (server-corrected) as the last free draw of the current event; the caller saves it with the draw.</summary>
    public static void ResetGachaTimer()
    {
        if (QoEventManager.GetEventSaveDataForCurrentEvent() is { } data)
        {
            data.m_timeOfLastFreeGacha = QoEventManager.ServerNow().ToFileTimeUtc();
        }
    }

    // ---- drawing ----

    /// <summary>
    /// Starts a draw: the free small draw runs at once, any other asks for confirmation first (a cancelled
    /// confirmation leaves nothing behind). <paramref name="onComplete"/> gets true after a finished draw,
    /// false when the draw cannot be made (no data, a tier that cannot be drawn, no board, not enough gems),
    /// and is not called when the player cancels.
    /// </summary>
    public static void TryPurchaseGacha(GachaLevel level, Action<bool>? onComplete)
    {
        if (!CanDraw(level, onComplete, out LiveEventGachaTierRO? tier, out MatchObjectDefinition? chest, out bool isFree))
        {
            return;
        }
        if (isFree)
        {
            Draw(level, onComplete);
            return;
        }
        string body = ScriptLocalization.Get("Script/Dialog_ConfirmPurchase_Body").Replace("{NAME}", chest.Name, StringComparison.Ordinal);
        PopupManager.Show(ModalDialogDefinition.Presets.PurchaseConfirmation(ScriptLocalization.Get("Script/Dialog_ConfirmPurchase_Header"), body,
            CurrencyID.Premium, tier.Cost, true, chest, true, () => Draw(level, onComplete), null), PopupAdditionMode.STACK);
    }

    /// <summary>Everything a draw needs, checked before anything is paid; a fault is reported and refuses the draw.</summary>
    private static bool CheckDraw(GachaLevel level, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out LiveEventGachaTierRO? tier,
        [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MatchObjectDefinition? chest)
    {
        chest = null;
        tier = null;
        if (GetGachaDefinition() == null)
        {
            GuiManager.ErrorMessage("[Gacha] no draw: the current event has no gacha data");
            return false;
        }
        tier = GetTier(level);
        if (tier == null)
        {
            GuiManager.ErrorMessage("[Gacha] no draw: the gacha data has no tier \"" + TierKey(level) + "\"");
            return false;
        }
        string? fault = TierFault(tier, out chest);
        if (fault != null || chest == null)
        {
            GuiManager.ErrorMessage("[Gacha] no draw of \"" + TierKey(level) + "\": " + fault);
            tier = null;
            return false;
        }
        if (!Orrowin.board.Board.Exists)
        {
            GuiManager.ErrorMessage("[Gacha] no draw: there is no board to drop the chest on");
            tier = null;
            return false;
        }
        return true;
    }

    /// <summary>Why a tier cannot be drawn (none when it can): its chest and items need definitions, its ranges must be ranges.</summary>
    public static string? TierFault(LiveEventGachaTierRO tier, out MatchObjectDefinition? chest)
    {
        chest = null;
        if (string.IsNullOrEmpty(tier.PrefabName) || !MatchObjectDefinition.Definitions.TryGetValue(tier.PrefabName, out chest) || chest == null)
        {
            return "the chest \"" + tier.PrefabName + "\" has no definition";
        }
        if (tier.Cost < 0)
        {
            return "the cost " + tier.Cost.ToString(CultureInfo.InvariantCulture) + " is below 0";
        }
        if (tier.MinResource < 0 || tier.MinResource > tier.MaxResource)
        {
            return string.Format(CultureInfo.InvariantCulture, "the points {0} to {1} are no range", tier.MinResource, tier.MaxResource);
        }
        if (tier.MinRewards < 0 || tier.MinRewards > tier.MaxRewards)
        {
            return string.Format(CultureInfo.InvariantCulture, "the item rolls {0} to {1} are no range", tier.MinRewards, tier.MaxRewards);
        }
        if (tier.Items != null)
        {
            foreach (LiveEventGachaEntryRO item in tier.Items)
            {
                if (item.Weight < 0 || item.Quantity < 0 || string.IsNullOrEmpty(item.RewardId) || !MatchObjectDefinition.Definitions.ContainsKey(item.RewardId))
                {
                    return "the item \"" + item.RewardId + "\" has no definition or a negative weight or quantity";
                }
            }
        }
        foreach (string name in (QoEventManager.CurrentDefinition?.GetCurrencyToPrefabNameDict() ?? []).Values)
        {
            if (!MatchObjectDefinition.Definitions.ContainsKey(name))
            {
                return "the event currency object \"" + name + "\" has no definition";
            }
        }
        return null;
    }

    /// <summary>
    /// Whether the draw can be made now: its tier and chest, and for a paid draw the gems (the player is told
    /// when they fall short); <paramref name="onComplete"/> gets false when it cannot.
    /// </summary>
    private static bool CanDraw(GachaLevel level, Action<bool>? onComplete, [NotNullWhen(true)] out LiveEventGachaTierRO? tier,
        [NotNullWhen(true)] out MatchObjectDefinition? chest, out bool isFree)
    {
        isFree = false;
        if (!CheckDraw(level, out tier, out chest))
        {
            onComplete?.Invoke(false);
            return false;
        }
        isFree = IsGachaFree() && level == GachaLevel.Small;
        if (!isFree && !Currencies.CanAfford(CurrencyID.Premium, tier.Cost))
        {
            Currencies.ShowNotEnoughPremiumCurrency(false, false);
            onComplete?.Invoke(false);
            return false;
        }
        return true;
    }

    /// <summary>The draw itself (at once for the free draw, on confirmation otherwise); everything is checked again first.</summary>
    private static void Draw(GachaLevel level, Action<bool>? onComplete)
    {
        if (!CanDraw(level, onComplete, out LiveEventGachaTierRO? tier, out MatchObjectDefinition? chestDefinition, out bool isFree))
        {
            return;
        }
        List<string> content = RollContent(tier, Globals.RandomSource);

        DrawnObject? chest = DrawnObject.CreateInFreeCell(tier.PrefabName!, Vector2.Zero, true, CreateReason.EventGacha, false, k_chestParticles, k_chestParticleZPush);
        if (chest == null)
        {
            GuiManager.ErrorMessage("[Gacha] the chest " + tier.PrefabName + " could not be placed; nothing was paid");
            onComplete?.Invoke(false);
            return;
        }
        // Without room the chest came inside a loot orb: the orb then holds the chest's content.
        LootBundle bundle = chest.CustomLootBundle;
        bundle.Clear();
        foreach (string name in content)
        {
            bundle.AddLoot(name);
        }
        bundle.TriggerChanged();

        string levelId = Game.Instance?.CurrentLevel?.ID ?? "";
        string objectId = chest.m_guid.ToString(CultureInfo.InvariantCulture);
        if (isFree)
        {
            ResetGachaTimer();
            Orrowin.services.analytics.QoAnalyticsHelper.SendEconSpendEvent(CurrencyID.Premium, EnumEconSpendType.BUY_GACHA, levelId, chestDefinition, -1, 0, chest.PrefabName, objectId);
        }
        else if (!Currencies.Charge(CurrencyID.Premium, tier.Cost, EnumEconSpendType.BUY_GACHA, chestDefinition, -1, chest.PrefabName, objectId))
        {
            chest.DestroyDrawnObject_Immediate();
            onComplete?.Invoke(false);
            return;
        }
        SaveDraw();

        FloatingText.CreateInfoText("+" + (chest.MatchDefinition?.Name ?? chestDefinition.Name) + "!", InfoTextColorID.Green, chest, TextAppearLocationID.Right);
        if (AudioManager.Instance is { } audio)
        {
            audio.Play(audio.GetClipByVariableName(k_hitSound), 1f);
        }
        CameraManager.Instance?.SetFollowTarget(chest.SceneObject, true);
        onComplete?.Invoke(true);
    }

    /// <summary>The player record (gems, metrics, the free-draw moment) and the board holding the chest, in one batch and one flush.</summary>
    private static void SaveDraw()
    {
        if (Game.Instance?.CurrentLevel is not { } level || !level.Data.Saves)
        {
            QoEventManager.SavePlayerData();
            return;
        }
        QoSaveLoad.SaveDragonsBeforeRecord(level);
        QoSaveLoad.Save([new KeyValuePair<string, IBinarySerialization>(level.ID, level.GetSaveData())], QoSaveLoad.EssentialObjects());
    }

    /// <summary>What a chest of the tier holds: the event currency objects of its points, then the rolled items.</summary>
    public static List<string> RollContent(LiveEventGachaTierRO tier, System.Random random)
    {
        int points = UniformInclusive(random, tier.MinResource, tier.MaxResource);
        List<string> names = GetCurrencyRewards(QoEventManager.CurrentDefinition?.GetCurrencyToPrefabNameDict() ?? new Dictionary<int, string>(), points);
        int rolls = UniformInclusive(random, tier.MinRewards, tier.MaxRewards);
        if (tier.Items is { Count: > 0 } items)
        {
            for (int i = 0; i < rolls; i++)
            {
                GetRewardsFromGachaEntries(items, (float)random.NextDouble(), out string rewardId, out int quantity);
                for (int q = 0; q < quantity; q++)
                {
                    names.Add(rewardId);
                }
            }
        }
        return names;
    }

    /// <summary>A uniform integer from <paramref name="min"/> to <paramref name="max"/>, both included (checked ranges only).</summary>
    private static int UniformInclusive(System.Random random, int min, int max) => max <= min ? min : random.Next(min, max + 1);

    /// <summary>One weighted pick over the entries with the shared random fraction.</summary>
    public static void GetRewardsFromGachaEntries(IReadOnlyList<LiveEventGachaEntryRO> gachaEntries, out string rewardId, out int quantity) =>
        GetRewardsFromGachaEntries(gachaEntries, (float)Globals.RandomSource.NextDouble(), out rewardId, out quantity);

    /// <summary>
    /// One weighted pick for the fraction <paramref name="r"/> (0 to 1): t = floor(r × total weight), and the first
    /// entry whose running weight reaches t wins, so t = 0 takes the first entry even at weight 0. No entries: "" and 0.
    /// </summary>
    public static void GetRewardsFromGachaEntries(IReadOnlyList<LiveEventGachaEntryRO> gachaEntries, float r, out string rewardId, out int quantity)
    {
        long total = 0;
        foreach (LiveEventGachaEntryRO entry in gachaEntries)
        {
            total += Math.Max(0, entry.Weight);
        }
        float t = MathF.Floor(r * total);
        long sum = 0;
        foreach (LiveEventGachaEntryRO entry in gachaEntries)
        {
            sum += Math.Max(0, entry.Weight);
            if (sum >= t)
            {
                rewardId = entry.RewardId ?? "";
                quantity = entry.Quantity;
                return;
            }
        }
        rewardId = "";
        quantity = 0;
    }

    /// <summary>
    /// Splits points into event currency objects: the table's amounts are walked in the reverse of the order
    /// they were added, each taking as many of its object as fit; an amount of 0 or less takes none, and what
    /// is left after the last is dropped. (So a table added ascending splits largest first.)
    /// </summary>
    public static List<string> GetCurrencyRewards(Dictionary<int, string> currencyToPrefabDict, int targetCurrency)
    {
        var names = new List<string>();
        int[] keys = new int[currencyToPrefabDict.Count];
        currencyToPrefabDict.Keys.CopyTo(keys, 0);
        long amount = Math.Max(0, targetCurrency);
        for (int i = keys.Length - 1; i >= 0; i--)
        {
            int k = keys[i];
            if (k <= 0)
            {
                continue;
            }
            long count = amount / k;
            for (long n = 0; n < count; n++)
            {
                names.Add(currencyToPrefabDict[k]);
            }
            amount %= k;
        }
        return names;
    }

    // ---- what the screen shows ----

    /// <summary>The points a tier's chest holds at least (or at most): its range, else an estimate from the chest's tap behaviour.</summary>
    public static int GetRewardPoints(LiveEventGachaTierRO tier, bool max)
    {
        int value = max ? tier.MaxResource : tier.MinResource;
        if (value > 0)
        {
            return value;
        }
        if (tier.PrefabName == null || !MatchObjectDefinition.Definitions.TryGetValue(tier.PrefabName, out MatchObjectDefinition? def) || def?.TapBehavior is not { } tap)
        {
            return 0;
        }
        long points = (long)GetRewardForLootTable(tap.CreateOnTap, max) * EvaluateRange(tap.CreationCount_Range, max)
            + (long)GetRewardForLootTable(tap.BonusLoot, max) * EvaluateRange(tap.BonusLootCount_Range, max)
            + GetRewardForLootList(tap.BonusLootList, max);
        return (int)Math.Clamp(points, 0, int.MaxValue);
    }

    public static int EvaluateRange(RangeI? value, bool max) => value == null ? 0 : max ? value.Max : value.Min;

    public static int GetRewardForLootTable(LootTable? lt, bool max)
    {
        if (lt?.GetDefaultLootPrefab() is not { Length: > 0 } name || !MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? item) || item == null)
        {
            return 0;
        }
        return QoEventManager.GetActionRewardValue(GameActionTypeID.Activate, item) * EvaluateRange(item.NumTaps, max);
    }

    public static int GetRewardForLootList(LootListDefinition? ll, bool max)
    {
        if (ll == null)
        {
            return 0;
        }
        long sum = 0;
        foreach (ItemAmountPair pair in ll.Items)
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(pair.ItemID, out MatchObjectDefinition? item) && item != null)
            {
                sum += (long)QoEventManager.GetActionRewardValue(GameActionTypeID.Activate, item) * EvaluateRange(item.NumTaps, max) * pair.Count;
            }
        }
        return (int)Math.Clamp(sum, 0, int.MaxValue);
    }

    /// <summary>
    /// The sample rewards of a tier: the first <paramref name="limit"/> item ids, or, for a tier without items,
    /// what the chest can create that is worth no event points, dragons first, then nests, eggs, the rest, the
    /// more valuable to take home first.
    /// </summary>
    public static List<string> GetRewardPrefabNames(LiveEventGachaTierRO tier, int limit)
    {
        var names = new List<string>(limit);
        if (tier.Items is { Count: > 0 } items)
        {
            for (int i = 0; i < items.Count && names.Count < limit; i++)
            {
                names.Add(items[i].RewardId ?? "");
            }
            return names;
        }
        if (tier.PrefabName == null || !MatchObjectDefinition.Definitions.TryGetValue(tier.PrefabName, out MatchObjectDefinition? chest) || chest?.TapBehavior is not { } tap)
        {
            return names;
        }
        var candidates = new List<MatchObjectDefinition>();
        foreach (string name in ScrapePrefabNames(tap))
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) && def != null && !candidates.Contains(def)
                && QoEventManager.GetActionRewardValue(GameActionTypeID.Activate, def) == 0)
            {
                candidates.Add(def);
            }
        }
        foreach (MatchObjectDefinition def in candidates.OrderByDescending(GetCategoryValue).ThenByDescending(static d => d.TakeHomeCost).Take(limit))
        {
            names.Add(def.PrefabName);
        }
        return names;
    }

    /// <summary>Every template a tap behaviour can create: its create-on-tap table, its bonus tables and its bonus list.</summary>
    private static IEnumerable<string> ScrapePrefabNames(OnTapBehaviorDefinition tap)
    {
        foreach (LootTable? table in new[] { tap.CreateOnTap, tap.BonusLoot, tap.BonusLoot_2 })
        {
            if (table == null)
            {
                continue;
            }
            foreach (string name in table.GetAllPossiblePrefabNames())
            {
                yield return name;
            }
        }
        if (tap.BonusLootList != null)
        {
            foreach (ItemAmountPair pair in tap.BonusLootList.Items)
            {
                yield return pair.ItemID;
            }
        }
    }

    /// <summary>The rank of a sample reward: dragons 3, nests 2, eggs 1, anything else 0.</summary>
    public static int GetCategoryValue(MatchObjectDefinition def) =>
        def is MonsterDefinition ? 3 : def.HasCategory(CategoryID.Nests) ? 2 : def.IsEgg ? 1 : 0;
}
