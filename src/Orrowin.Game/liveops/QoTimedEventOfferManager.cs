using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.services;
using Orrowin.shell;

namespace Orrowin.liveops;

/// <summary>
/// The event's timed offer: the items and store pack of the accepted event, the id its purchase is recorded
/// under, and the delivery of a bought offer. When the player starts to buy, the offer is kept (flushed) as it
/// was shown, so the delivery gives what was paid for even when the event ends or changes before the store answers.
/// </summary>
public static partial class QoTimedEventOfferManager
{
    public const string k_purchaseIdPrefix = "event_timed_offer_";
    public const string k_paidPrefix = "EVENT_OFFER_PAID_";
    public const string k_templateName = "ModalTimedOffer";
    public const string k_orbParticles = "ParticleRoot_LevelLootOrb";
    public const string k_buySound = "SFX_BuyFromShop";
    public const string k_softCurrencyChain = "Chain/Magic Currency";
    public const string k_loadedAnother = "[TimedEventOffer] Loaded another timed offer after we already had one in memory: {0}";
    public const string k_noOffer = "活动限时礼包{0}没有可发放的礼包内容,订单保留";

    /// <summary>How long a delivery without a kept offer waits for the current event.</summary>
    public static readonly TimeSpan k_eventWaitLimit = TimeSpan.FromSeconds(60);

    private sealed class OfferState
    {
        public List<QoEventRewardItem>? OfferData;
        public string OfferKey = QoEventDefinition.k_defaultOfferKey;
    }

    private static OfferState Offer => GameContext.Current.Get<OfferState>();

    /// <summary>
    /// What one bought offer gives: the event it belonged to, that event's level, and the items with currencies
    /// already turned into their objects (each with the destinations of the item it came from).
    /// </summary>
    public sealed record Delivery(string EventId, string LevelId, IReadOnlyList<QoEventRewardItem> Items);

    /// <summary>The accepted event's offer items and pack key take the place of any held before.</summary>
    public static void LoadTimedOffer(QoEventDefinition definition)
    {
        if (definition == null)
        {
            return;
        }
        OfferState s = Offer;
        if (s.OfferData != null)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, k_loadedAnother, ItemsJson(s.OfferData)));
        }
        s.OfferData = definition.GetEventOfferItems()?.ToList() ?? new List<QoEventRewardItem>();
        s.OfferKey = definition.GetEventOfferKey();
    }

    public static IReadOnlyList<QoEventRewardItem> GetCurrentOffer() => Offer.OfferData ?? (IReadOnlyList<QoEventRewardItem>)[];

    public static string GetCurrentOfferKey() => Offer.OfferKey;

    public static string GetUniqueEventIdForTimedOffer(QoEventDefinition definition) => k_purchaseIdPrefix + definition.GetID();

    /// <summary>Whether the current event's offer can be bought now: the event is live, has offer items, and its offer was not bought.</summary>
    public static bool IsCurrentOfferOnSale() =>
        QoEventManager.CurrentDefinition is { } ev && ev.GetEventState() == EventState.Live && GetCurrentOffer().Count > 0
        && !ShopSaveManager.DidPurchaseEventTimedOffer(GetUniqueEventIdForTimedOffer(ev));

    /// <summary>Stacks the offer dialog while the current offer is on sale; false when it is not.</summary>
    public static bool ShowOfferDialog()
    {
        if (!IsCurrentOfferOnSale())
        {
            return false;
        }
        PopupManager.Show(ModalDialogDefinition.Create(k_templateName), PopupAdditionMode.STACK);
        return true;
    }

    // ---- the offer as bought ----

    /// <summary>The delivery of the current event's offer, or none without an event or offer items.</summary>
    public static Delivery? CurrentDelivery()
    {
        if (QoEventManager.CurrentDefinition is not { } ev || GetCurrentOffer().Count == 0)
        {
            return null;
        }
        return new Delivery(ev.GetID(), ev.GetLevelId(), ExpandOffer(GetCurrentOffer(), ev.GetCurrencyToPrefabNameDict(), SoftCurrencyTable()));
    }

    /// <summary>
    /// The items in delivery order: event points and coins become the objects of their tables (each a new item
    /// of amount 1 with the source's destinations), every other item as it is.
    /// </summary>
    public static List<QoEventRewardItem> ExpandOffer(IReadOnlyList<QoEventRewardItem> items, Dictionary<int, string> eventCurrency, Dictionary<int, string> softCurrency)
    {
        var result = new List<QoEventRewardItem>();
        foreach (QoEventRewardItem item in items)
        {
            Dictionary<int, string>? table = item.IsEventCurrency ? eventCurrency : item.IsSoftCurrency ? softCurrency : null;
            if (table == null)
            {
                result.Add(item);
                continue;
            }
            foreach (string name in Currencies.GetCurrencyRewards(table, item.Amount))
            {
                result.Add(new QoEventRewardItem { PrefabName = name, Amount = 1, isInCamp = item.isInCamp, isInEventLevel = item.isInEventLevel });
            }
        }
        return result;
    }

    /// <summary>The coin chain by whole strength: members of strength 0 or less are left out, the first of a strength wins.</summary>
    public static Dictionary<int, string> SoftCurrencyTable()
    {
        var table = new Dictionary<int, string>();
        if (!DiscoveryChain.DiscoveryChains.TryGetValue(LanguageManager.GetEnglish(k_softCurrencyChain), out DiscoveryChain? chain) || chain == null)
        {
            return table;
        }
        foreach (MatchObjectDefinition? member in chain.Chain)
        {
            if (member == null)
            {
                continue;
            }
            int key = (int)member.Strength;
            if (key > 0)
            {
                table.TryAdd(key, member.PrefabName);
            }
        }
        return table;
    }

    /// <summary>The player starts to buy the current offer: it is kept, flushed, under its pack until delivered.</summary>
    public static bool RememberPurchase(string packId)
    {
        if (CurrentDelivery() is not { } delivery || !ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            return false;
        }
        QoServices.GetDB().SetString(k_paidPrefix + packId, ToJson(delivery), true);
        return true;
    }

    /// <summary>The offer kept when the purchase of the pack started, or none (an unreadable one is reported).</summary>
    public static Delivery? RememberedPurchase(string packId)
    {
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            return null;
        }
        string text = QoServices.GetDB().GetString(k_paidPrefix + packId, "");
        if (text.Length == 0)
        {
            return null;
        }
        Delivery? delivery = FromJson(text);
        if (delivery == null)
        {
            EngineLog.Error("[TimedEventOffer] the offer kept for " + packId + " is not readable");
        }
        return delivery;
    }

    /// <summary>The kept offer is delivered (its order saved): it goes.</summary>
    public static void ForgetPurchase(string packId)
    {
        if (ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            IPersistencyService db = QoServices.GetDB();
            db.Remove(k_paidPrefix + packId);
            db.PersistData();
        }
    }

    /// <summary>
    /// What a paid pack gives: the offer kept when its purchase started; else the current event's, waited for
    /// (none when events are off, the fetch failed, or after <see cref="k_eventWaitLimit"/>). None leaves the order to a later delivery.
    /// </summary>
    public static async Task<Delivery?> DeliveryForPurchase(string packId)
    {
        if (RememberedPurchase(packId) is { } kept)
        {
            return kept;
        }
        Task<QoEventDefinition?> loading = QoEventManager.OnLoadEvent();
        if (await Task.WhenAny(loading, Task.Delay(k_eventWaitLimit)) != loading || await loading == null)
        {
            Logger.LogNetwork(string.Format(CultureInfo.InvariantCulture, k_noOffer, packId));
            return null;
        }
        Delivery? current = CurrentDelivery();
        if (current == null)
        {
            Logger.LogNetwork(string.Format(CultureInfo.InvariantCulture, k_noOffer, packId));
        }
        return current;
    }

    // ---- the delivery ----

    /// <summary>
    /// Gives a bought offer: the purchase is recorded under its event; items for the level being played come at
    /// once in one orb, camp items otherwise wait among the bring-home rewards (<paramref name="bringHome"/>) and
    /// event-level items among the event level's stored rewards (<paramref name="eventLevel"/>), both written by the
    /// caller in the save that marks the order delivered. An item with neither destination goes to the camp.
    /// </summary>
    public static void OnPurchaseEventOffer(Delivery delivery, List<string> bringHome, List<(string id, int num)> eventLevel)
    {
        ShopSaveManager.EventTimedOfferPurchased(k_purchaseIdPrefix + delivery.EventId);
        var orbRewards = new List<string>();
        foreach (QoEventRewardItem item in delivery.Items)
        {
            if (item.isInEventLevel)
            {
                ProcessReward(orbRewards, item, delivery.LevelId, bringHome, eventLevel);
            }
            if (item.isInCamp || !item.isInEventLevel)
            {
                ProcessReward(orbRewards, item, Globals.k_homeLevelID, bringHome, eventLevel);
            }
        }
        if (orbRewards.Count > 0)
        {
            DropRewardsInsideOrb(orbRewards);
        }
        levels.hud.HudSound.Play(k_buySound);
    }

    /// <summary>The level on show with its board, or none.</summary>
    private static string? PlayingLevelId() => Game.Instance?.CurrentLevel is { Board: not null } level && Board.Exists ? level.ID : null;

    /// <summary>One item to one destination: the orb when that level is being played, else the level's waiting rewards.</summary>
    public static void ProcessReward(List<string> orbRewards, QoEventRewardItem reward, string targetLevel, List<string> bringHome, List<(string id, int num)> eventLevel)
    {
        if (reward.PrefabName is not { Length: > 0 } name || !MatchObjectDefinition.Definitions.ContainsKey(name))
        {
            EngineLog.Warning("[TimedEventOffer] the offer item " + reward.PrefabName + " is no object of this version; skipped");
            return;
        }
        int amount = Math.Max(0, reward.Amount);
        if (targetLevel == PlayingLevelId())
        {
            orbRewards.AddRange(Enumerable.Repeat(name, amount));
        }
        else if (targetLevel != Globals.k_homeLevelID)
        {
            eventLevel.Add((name, amount));
        }
        else
        {
            bringHome.AddRange(Enumerable.Repeat(name, amount));
        }
    }

    /// <summary>The rewards in one orb, half again as large, at the screen centre, labelled as the level's rewards.</summary>
    public static void DropRewardsInsideOrb(List<string> rewards) =>
        ServerTimedBundleMgr.DropRewardsInsideOrb(rewards, CreateReason.Default, DrawnObject.k_levelRewardsLabelTerm, k_orbParticles);

    /// <summary>The event level's waiting rewards added to the bring-home record the delivery saves: one entry for the event.</summary>
    public static void AddToEventLevel(SaveData_BringHome record, string eventId, IReadOnlyList<(string id, int num)> rewards)
    {
        if (rewards.Count == 0)
        {
            return;
        }
        record.m_drawnObjectsEvent ??= new List<SaveData_BringEvent>();
        var entry = new SaveData_BringEvent { m_eventId = eventId };
        foreach ((string id, int num) in rewards)
        {
            for (int i = 0; i < num; i++)
            {
                if (SaveLoad.Create_SaveData(id, CreateReason.Default) is { } saved)
                {
                    entry.m_drawnObjectsData.Add(saved.SetPrevention(true));
                }
            }
        }
        record.m_drawnObjectsEvent.Add(entry);
    }

    // ---- the kept offer's text ----

    private static string ItemsJson(IReadOnlyList<QoEventRewardItem> items)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            WriteItems(w, items);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteItems(Utf8JsonWriter w, IReadOnlyList<QoEventRewardItem> items)
    {
        w.WriteStartArray();
        foreach (QoEventRewardItem item in items)
        {
            w.WriteStartObject();
            w.WriteString("PrefabName", item.PrefabName);
            w.WriteNumber("Amount", item.Amount);
            w.WriteBoolean("isInCamp", item.isInCamp);
            w.WriteBoolean("isInEventLevel", item.isInEventLevel);
            w.WriteEndObject();
        }
        w.WriteEndArray();
    }

    public static string ToJson(Delivery delivery)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("EventId", delivery.EventId);
            w.WriteString("LevelId", delivery.LevelId);
            w.WritePropertyName("Items");
            WriteItems(w, delivery.Items);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>The kept offer read back; none when the text is not one.</summary>
    public static Delivery? FromJson(string text)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("EventId", out JsonElement id) || id.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("LevelId", out JsonElement level) || level.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("Items", out JsonElement items) || items.ValueKind != JsonValueKind.Array)
            {
                return null;
            }
            var list = new List<QoEventRewardItem>();
            foreach (JsonElement e in items.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("PrefabName", out JsonElement name) || name.ValueKind != JsonValueKind.String
                    || e.Int32("Amount") is not { } count)
                {
                    return null;
                }
                list.Add(new QoEventRewardItem
                {
                    PrefabName = name.GetString(),
                    Amount = count,
                    isInCamp = e.TryGetProperty("isInCamp", out JsonElement camp) && camp.ValueKind == JsonValueKind.True,
                    isInEventLevel = e.TryGetProperty("isInEventLevel", out JsonElement ev) && ev.ValueKind == JsonValueKind.True,
                });
            }
            return new Delivery(id.GetString()!, level.GetString()!, list);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}
