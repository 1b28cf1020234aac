using System.Collections.Immutable;
using System.Globalization;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;

namespace Orrowin.economy.offers;

/// <summary>
/// One gift pack of the sheet "_Data_Gift": the objects a gift object on the camp board offers for store money,
/// and the store pack it is bought as (a copy of "IapId" under the gift pack's own id).
/// </summary>
public sealed class GiftPackDefinition
{
    public const string k_sheet = "_Data_Gift";

    public string Id = "";
    public string IapId = "";
    public string DiscountOff = "";
    public List<string> Prefabs = new();
    public List<int> Amounts = new();
    public List<bool> Incamps = new();

    /// <summary>The contents as the offer dialog lists them, in column order.</summary>
    public QoEventRewardItem[] Items = [];

    private sealed class State
    {
        public Dictionary<string, GiftPackDefinition> Map = new(StringComparer.Ordinal);
        public bool Loaded;
        public List<string> Reports = new();
    }

    private static State S => GameContext.Current.Get<State>();

    public static Dictionary<string, GiftPackDefinition> GiftPackDefinitionMap => S.Map;

    public static bool isLoaded => S.Loaded;

    /// <summary>The rows the last reading left out, each with why.</summary>
    public static IReadOnlyList<string> Reports => S.Reports;

    /// <summary>
    /// Reads the sheet once and registers each gift pack's store pack. A row with a repeated "Id" or lists of
    /// unequal length is left out and reported; the rows after it are read as usual.
    /// </summary>
    public static void LoadPredefinedBundles()
    {
        State s = S;
        if (s.Loaded)
        {
            return;
        }
        s.Loaded = true;
        if (!ExcelTextDatabase.HasSheet(ExcelTextDatabase.kGift))
        {
            return;
        }
        foreach (ExcelRow row in new ExcelTextDatabaseLoader(ExcelTextDatabase.kGift))
        {
            Load(row);
        }
    }

    /// <summary>One row: added, or left out with a report; none when the row is empty or left out.</summary>
    public static GiftPackDefinition? Load(ExcelRow row)
    {
        string id = row["Id"]?.cellData ?? "";
        if (id.Length == 0)
        {
            return null;
        }
        if (GiftPackDefinitionMap.ContainsKey(id))
        {
            return Skip(id, "repeats the gift pack id of an earlier row");
        }
        var def = new GiftPackDefinition
        {
            Id = id,
            IapId = row.Required("IapId").cellData,
            DiscountOff = row.Required("DiscountOff").cellData,
        };
        string[] prefabs = row.Required("Prafabs").StringArray ?? [];
        string[] amounts = row.Required("Amounts").StringArray ?? [];
        string[] inCamp = row.Required("InCamp").StringArray ?? [];
        if (prefabs.Length != amounts.Length || prefabs.Length != inCamp.Length)
        {
            return Skip(id, "has lists of unequal length (" + prefabs.Length.ToString(CultureInfo.InvariantCulture) + " objects, "
                + amounts.Length.ToString(CultureInfo.InvariantCulture) + " amounts, " + inCamp.Length.ToString(CultureInfo.InvariantCulture) + " camp flags)");
        }
        foreach (string a in amounts)
        {
            if (!int.TryParse(a, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
            {
                return Skip(id, "has the amount \"" + a + "\", which is no whole number");
            }
            def.Amounts.Add(n);
        }
        def.Prefabs.AddRange(prefabs);
        def.Incamps.AddRange(inCamp.Select(static f => f != "0"));
        def.Items = def.Prefabs.Select((p, i) => new QoEventRewardItem { PrefabName = p, Amount = def.Amounts[i], isInCamp = def.Incamps[i] }).ToArray();
        GiftPackDefinitionMap[id] = def;
        PremiumCurrencyPackDefinition.AddNewDefinitionFromInstance(def.IapId, def.Id);
        // The gift objects that offer this pack (the object sheets name none of their own).
        foreach (string template in (row.HasColumn("Gift Objects") ? row.Required("Gift Objects").StringArray : null) ?? [])
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(template, out MatchObjectDefinition? obj) && obj.GiftId.Length == 0)
            {
                obj.GiftId = id;
            }
        }
        return def;
    }

    private static GiftPackDefinition? Skip(string id, string why)
    {
        string line = "The gift pack row \"" + id + "\" " + why + "; it is left out.";
        S.Reports.Add(line);
        GuiManager.ErrorMessage(line);
        return null;
    }
}

/// <summary>
/// The gift offers on the camp board (one per gift object), the purchase under way per gift pack, delivery, and
/// the records kept in the shop record. Offer ids count up from 1 in each run and skip restored ones.
/// </summary>
public static class GiftPackMgr
{
    public const string k_notFound = "没有找到该礼包id";
    public const string k_delivered = "发放限时礼包奖励";
    public const string k_failed = "失败";
    /// <summary>The offer whose purchase started last, kept (flushed) under its gift pack id.</summary>
    public const string k_pendingPrefix = "giftPackPending_";
    public static readonly ImmutableArray<string> logPackId = ["ItemLimit_2022_B612Bag_1", "ItemLimit_2022_B612Bag_2", "ItemLimit_2022_B612Bag_3", "ItemLimit_2022_B612Bag_4"];

    /// <summary>The purchase started last for a gift pack (uid 0: none is pending).</summary>
    public sealed class GiftMetaInfo
    {
        public string id = "";
        public long uid;
    }

    /// <summary>One gift offer, normally bound to one gift object.</summary>
    public sealed class GiftItem
    {
        private Action? m_success;

        public long uid;
        public string GiftId = "";
        public bool hasPurchased;

        /// <summary>Raised when the pack is bought for this offer.</summary>
        public event Action Success
        {
            add
            {
                Action? seen, now = m_success;
                do
                {
                    seen = now;
                    now = Interlocked.CompareExchange(ref m_success, (Action?)Delegate.Combine(seen, value), seen);
                }
                while (now != seen);
            }
            remove
            {
                Action? seen, now = m_success;
                do
                {
                    seen = now;
                    now = Interlocked.CompareExchange(ref m_success, (Action?)Delegate.Remove(seen, value), seen);
                }
                while (now != seen);
            }
        }

        public void BuySuccess()
        {
            hasPurchased = true;
            m_success?.Invoke();
        }

        public override string ToString() => string.Format(CultureInfo.InvariantCulture, "{0}_{1}", GiftId, uid);
    }

    private sealed class State
    {
        public Dictionary<string, GiftMetaInfo> GiftMetaInfos = new(StringComparer.Ordinal);
        public Dictionary<long, GiftItem> GiftInfos = new();
        public long GUID = 1;
        public Action<List<string>, CreateReason> DropOrb = ServerTimedBundleMgr.DropRewardsInsideOrb;
    }

    private static State S => GameContext.Current.Get<State>();

    public static Dictionary<string, GiftMetaInfo> GiftMetaInfos { get => S.GiftMetaInfos; set => S.GiftMetaInfos = value; }
    public static Dictionary<long, GiftItem> GiftInfos { get => S.GiftInfos; set => S.GiftInfos = value; }
    public static long GUID { get => S.GUID; set => S.GUID = value; }

    /// <summary>Where the contents go (one orb in the camp); tests of the manager alone put their own.</summary>
    public static Action<List<string>, CreateReason> DropOrb { get => S.DropOrb; set => S.DropOrb = value; }

    public static GiftItem GetNextGiftItem(string giftId)
    {
        var item = new GiftItem { uid = GetNextGiftPackId(), GiftId = giftId };
        GiftInfos[item.uid] = item;
        return item;
    }

    public static long GetNextGiftPackId()
    {
        long id = GUID;
        while (GiftInfos.ContainsKey(id))
        {
            id = id >= long.MaxValue - 1 ? 1 : id + 1;
        }
        GUID = id >= long.MaxValue - 1 ? 1 : id + 1;
        return id;
    }

    public static bool HasGiftInfo(long uid) => GiftInfos.ContainsKey(uid);

    public static GiftItem GetGiftInfo(long uid) => GiftInfos[uid];

    public static void RemoveGiftInfo(long uid) => GiftInfos.Remove(uid);

    public static void RegisterGiftItem(string giftId, long uid)
    {
        if (!GiftMetaInfos.TryGetValue(giftId, out GiftMetaInfo? meta))
        {
            meta = new GiftMetaInfo { id = giftId };
            GiftMetaInfos[giftId] = meta;
        }
        meta.uid = uid;
    }

    /// <summary>
    /// Starts the purchase of the offer's pack: this offer becomes the pack's pending one, kept (flushed) at once,
    /// so a delivery after a restart (the game ended between the store's approval and the save of the order) still
    /// ends the offer the player bought.
    /// </summary>
    public static void BuyGiftPack(GiftItem item)
    {
        if (PremiumCurrencyPackDefinition.GetBundlePackDefinition(item.GiftId) is not { } pack)
        {
            EngineLog.Error("[GiftPack] no store pack is registered for the gift pack " + item.GiftId);
            Billing.ShowDialog(Billing.k_unavailableTitle, Billing.k_unavailableBody);
            return;
        }
        RegisterGiftItem(item.GiftId, item.uid);
        Db()?.SetLong(k_pendingPrefix + item.GiftId, item.uid, true);
        Billing.TryMakePurchase(pack);
    }

    private static save.storage.IPersistencyService? Db() =>
        ServiceLocator.Instance.HasService<save.storage.IPersistencyService>() ? QoServices.GetDB() : null;

    /// <summary>The pack's pending offer: the registered one, else the one kept when its purchase started (when still unbought); 0 for none.</summary>
    private static long PendingOffer(string giftId)
    {
        if (GiftMetaInfos.TryGetValue(giftId, out GiftMetaInfo? meta) && meta.uid != 0)
        {
            return meta.uid;
        }
        long kept = Db()?.GetLong(k_pendingPrefix + giftId, 0) ?? 0;
        return kept != 0 && GiftInfos.TryGetValue(kept, out GiftItem? item) && !item.hasPurchased ? kept : 0;
    }

    /// <summary>
    /// Gives a bought gift pack: the pending offer (if any) is marked bought and its object ends; the contents drop
    /// inside one orb in the camp, or wait among the bring-home rewards (into <paramref name="bringHome"/> when the
    /// caller saves them). False, with nothing cleared, when the pack is unknown or the contents could not be given,
    /// so the order is delivered again later.
    /// </summary>
    public static bool PurchaseComplete(string giftId, List<string>? bringHome = null)
    {
        if (!GiftPackDefinition.GiftPackDefinitionMap.TryGetValue(giftId, out GiftPackDefinition? def))
        {
            Logger.LogNetwork(k_delivered + giftId + k_failed + "没有礼包定义");
            EngineLog.Error("[GiftPack] the bought gift pack " + giftId + " has no definition; it is not delivered");
            return false;
        }
        var names = new List<string>();
        for (int i = 0; i < def.Prefabs.Count; i++)
        {
            for (int n = 0; n < def.Amounts[i]; n++)
            {
                names.Add(def.Prefabs[i]);
            }
        }
        try
        {
            if (shell.Game.InAHomeArea)
            {
                DropOrb(names, CreateReason.BuyGiftOffer);
            }
            else if (bringHome != null)
            {
                bringHome.AddRange(names);
            }
            else
            {
                BringHomeRewards.AddAndSaveWith(names, BringHomeRewards.k_typePurchase, CreateReason.BuyGiftOffer);
            }
        }
        catch (Exception ex)
        {
            Logger.LogNetwork(k_delivered + giftId + k_failed + ex.Message);
            EngineLog.Error("[GiftPack] the contents of " + giftId + " could not be given: " + ex.Message);
            return false;
        }
        Logger.LogNetwork(k_delivered + giftId);
        if (services.server.FirebaseMgr.IsEnabled && logPackId.Contains(giftId))
        {
            services.server.FirebaseMgr.LogEvent(giftId);
        }
        long uid = PendingOffer(giftId);
        if (GiftMetaInfos.TryGetValue(giftId, out GiftMetaInfo? meta))
        {
            meta.uid = 0;
        }
        if (uid != 0 && GiftInfos.TryGetValue(uid, out GiftItem? item))
        {
            item.BuySuccess();
        }
        return true;
    }

    public static List<SaveData_GiftMetaInfo> GetGiftRecords() =>
        GiftMetaInfos.Values.Select(static m => new SaveData_GiftMetaInfo { GiftId = m.id, buyer = m.uid }).ToList();

    public static List<SaveData_GiftPack> GetGiftItems() =>
        GiftInfos.Values.Select(static g =>
        {
            SaveData_GiftPack pack = SaveData_GiftPack.Get();
            pack.GiftId = g.GiftId;
            pack.GiftUID = g.uid;
            pack.purchased = g.hasPurchased;
            return pack;
        }).ToList();

    public static void InitFromSaveData(List<SaveData_GiftMetaInfo> records, List<SaveData_GiftPack> items)
    {
        GiftMetaInfos = new Dictionary<string, GiftMetaInfo>(StringComparer.Ordinal);
        foreach (SaveData_GiftMetaInfo r in records)
        {
            GiftMetaInfos[r.GiftId] = new GiftMetaInfo { id = r.GiftId, uid = r.buyer };
        }
        GiftInfos = new Dictionary<long, GiftItem>();
        foreach (SaveData_GiftPack p in items)
        {
            GiftInfos[p.GiftUID] = new GiftItem { uid = p.GiftUID, GiftId = p.GiftId, hasPurchased = p.purchased };
        }
    }

    public static void Reset()
    {
        GiftMetaInfos = new Dictionary<string, GiftMetaInfo>(StringComparer.Ordinal);
        GiftInfos = new Dictionary<long, GiftItem>();
    }
}

/// <summary>
/// The gift object's tie to its gift offer: made with the object (its saved offer id finds the same offer
/// after a reload), it opens the offer when the object is tapped, and ends the object when the offer is bought
/// (the same end as the object's life running out: its extra loot, then it dies).
/// </summary>
public sealed class Component_GiftPack : Component
{
    public const int k_defaultSeconds = 1200;

    public GiftPackMgr.GiftItem? giftItem;
    public DrawnObject? drawnObject;
    public LifeTimer? lifeTimer;

    public static Component_GiftPack? Of(DrawnObject? obj) => obj?.SceneObject.GetComponent<Component_GiftPack>();

    /// <summary>Binds the object to its offer: the saved one when it is registered, else a new one.</summary>
    public static Component_GiftPack? AddTo(DrawnObject obj)
    {
        if (obj.IsDestroyed || obj.MatchDefinition is not { } def)
        {
            return null;
        }
        Component_GiftPack pack = Of(obj) ?? obj.SceneObject.AddComponent(new Component_GiftPack { drawnObject = obj });
        long saved = obj.LoadedFromSave ? obj.m_heldSaveParts?.m_giftItemId ?? 0 : 0;
        GiftPackMgr.GiftItem item;
        if (saved != 0 && GiftPackMgr.HasGiftInfo(saved))
        {
            item = GiftPackMgr.GetGiftInfo(saved);
            item.GiftId = def.GiftId;
        }
        else
        {
            item = GiftPackMgr.GetNextGiftItem(def.GiftId);
        }
        pack.SetGiftItem(item);
        pack.lifeTimer = obj.SceneObject.GetComponent<LifeTimer>();
        return pack;
    }

    /// <summary>The offer's id, kept in the object's record.</summary>
    public long GiftUid => giftItem?.uid ?? 0;

    public void SetGiftItem(GiftPackMgr.GiftItem item)
    {
        if (giftItem != null)
        {
            giftItem.Success -= OnBought;
        }
        giftItem = item;
        item.Success += OnBought;
    }

    /// <summary>Seconds the offer has left: the object's life, or 1,200 without a life timer.</summary>
    public int SecondsLeft()
    {
        lifeTimer ??= drawnObject?.SceneObject.GetComponent<LifeTimer>();
        if (lifeTimer == null)
        {
            return k_defaultSeconds;
        }
        return lifeTimer.timerData == null ? 0 : (int)(float)lifeTimer.TimeRemaining;
    }

    /// <summary>Opens the offer dialog of the object's gift pack.</summary>
    public void ShowIapPanel()
    {
        if (giftItem == null || !GiftPackDefinition.GiftPackDefinitionMap.TryGetValue(giftItem.GiftId, out GiftPackDefinition? def))
        {
            EngineLog.Log(GiftPackMgr.k_notFound + (giftItem?.GiftId ?? ""));
            return;
        }
        PopupManager.Show(new ServerTimedOfferDefinition(def.Items, def.Id, def.DiscountOff, SecondsLeft(), giftItem), PopupAdditionMode.STACK);
    }

    protected override void Start()
    {
        if (giftItem is { hasPurchased: true })
        {
            // Its offer was bought while the object was not on show (a purchase delivered before the camp loaded:
            // the contents went to the bring-home rewards): the object ends as it does when bought in the camp.
            OnBought();
        }
    }

    private void OnBought()
    {
        if (Component_GiftPackTimer.Of(drawnObject) is { } timer)
        {
            timer.End();
        }
        else if (drawnObject != null)
        {
            Component_GiftPackTimer.EndObject(drawnObject);
        }
    }

    protected override void OnDestroy()
    {
        if (giftItem != null)
        {
            giftItem.Success -= OnBought;
        }
    }
}
