/*
 * Builds a fixed table of offer bundles at start, then listens for reports of the camp's star
 * count and turns on the bundles whose threshold is reached. Awake empties the tables, Start fills
 * them and registers statValueChangeListener. From there control runs through the marker,
 * StartBundleTimer and DropFromSky, and later to timerListener, which marks the bundle expired and
 * stops its timer. bundleMap, bundleStatusMap and m_order describe the same ids, and AddBundle
 * updates them together. Statuses and markers are kept in the database service, so a rebuild of
 * the tables does not reset them.
 */
using System.Globalization;
using System.Numerics;
using Orrowin.economy.shops;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.objects;
using Orrowin.services.analytics;

namespace Orrowin.economy.offers;

/// <summary>
/// The game's fixed offer bundles, built in code: the starter pack with its two companions, the nine timed bundle
/// chests that fall onto the camp once its stars reach their threshold, and the bundles started by hand. Each
/// bundle has a status (persisted under "bundlestatus/" + id), a countdown of the timer service named after it,
/// and a state marker under its id (1 enabled, 2 purchased, 3 expired).
/// </summary>
public sealed class BundleService : AbstractService, IBundleService
{
    /// <summary>
    /// The prefix keeps a bundle's status apart from its marker, which is stored in the same
    /// database under the bare id.
    /// </summary>
    public const string k_statusPrefix = "bundlestatus/";
    public const string k_homeTotalStar = GameStatsService.k_homeTotalStar;
    public const string k_starterPack = OWConsts.BUNDLE__STARTER_PACK__ID;
    public const string k_starterPackExpired = OWConsts.BUNDLE__STARTER_PACK_EXPIRED__ID;
    public const string k_starterGoldChest = OWConsts.BUNDLE__STARTER_PACK_GOLDCHEST__ID;
    public const string k_earthImpact = "ParticleRoot_EarthImpact";

    /// <summary>
    /// The markers are stored as plain numbers, with 0 read as "never enabled", so renumbering them
    /// would change the meaning of values already saved.
    /// </summary>
    public const int k_markEnabled = 1;
    public const int k_markPurchased = 2;
    public const int k_markExpired = 3;

    /// <summary>
    /// Keys compare by exact case. GetBundle and GetBundleStatus lower-case the id they are asked
    /// for, so a bundle must be stored under a lower-case id to be found by them.
    /// </summary>
    private Dictionary<string, BundleData> bundleMap = new(StringComparer.Ordinal);
    private Dictionary<string, BundleStatus> bundleStatusMap = new(StringComparer.Ordinal);

    /// <summary>Bundle ids in the order the table was built (the star rule walks them in this order).</summary>
    private readonly List<string> m_order = new();

    /// <summary>
    /// Guards the single registration of the star listener. Awake and RefreshBundleData leave it
    /// set, so neither leads to a second registration.
    /// </summary>
    private bool m_statListenerAdded;

    /// <summary>How many times the tables were rebuilt after start (the service hub asks once).</summary>
    public int RefreshCount { get; private set; }

    /// <summary>The bundle ids, in the order of the table.</summary>
    public IReadOnlyList<string> BundleIds => m_order;

    public void Awake()
    {
        bundleMap = new Dictionary<string, BundleData>(StringComparer.Ordinal);
        bundleStatusMap = new Dictionary<string, BundleStatus>(StringComparer.Ordinal);
        m_order.Clear();
    }

    public void Start()
    {
        // The order matters: the status table is filled by walking m_order, which the first call
        // builds, and the listener comes last so that a star report finds a complete table.
        constructBundleMap();
        constructBundleStatusMap();
        constructStatListenerData();
    }

    public void Destroy() { }

    // ---- the table ----

    public void AddBundle(BundleData? bundle)
    {
        if (bundle == null || string.IsNullOrEmpty(bundle.ID))
        {
            return;
        }
        // Adding an id again replaces the old bundle and moves it to the end of the order. Without
        // the removal from m_order the id would be listed twice, and the star rule would visit it
        // twice.
        if (bundleMap.Remove(bundle.ID))
        {
            m_order.Remove(bundle.ID);
        }
        bundleMap[bundle.ID] = bundle;
        m_order.Add(bundle.ID);
        bundleStatusMap.Remove(bundle.ID);
        // The status comes from the database, not from the new bundle, so replacing a bundle keeps
        // the status saved for its id.
        bundleStatusMap[bundle.ID] = readPersistedBundleStatus(bundle.ID);
    }

    public BundleData? GetBundle(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return null;
        }
        return bundleMap.TryGetValue(id.ToLowerInvariant(), out BundleData? bundle) ? bundle : null;
    }

    public BundleStatus GetBundleStatus(string? id)
    {
        if (string.IsNullOrEmpty(id) || !bundleStatusMap.TryGetValue(id.ToLowerInvariant(), out BundleStatus status))
        {
            // An unknown or empty id counts as EXPIRED, so a caller gets a closed offer rather
            // than an exception.
            return BundleStatus.EXPIRED;
        }
        return status;
    }

    public void RefreshBundleData()
    {
        // A rebuild starts from the fixed table again, so bundles that other code added through
        // AddBundle are gone afterwards and must be added again. Markers and running timers are
        // not touched.
        RefreshCount++;
        constructBundleMap();
        constructBundleStatusMap();
    }

    /// <summary>Writes the bundle's status (read back at the next rebuild); ignored for an unknown or empty id.</summary>
    public void SetBundleStatus(string? id, BundleStatus status)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }
        id = id.ToLowerInvariant();
        if (bundleMap.ContainsKey(id) && bundleStatusMap.ContainsKey(id))
        {
            // Only the database changes here. GetBundleStatus goes on returning the old status
            // until RefreshBundleData or a new AddBundle for this id reads the value back.
            QoServices.GetDB().SetInt(k_statusPrefix + id, (int)status, false);
        }
    }

    private void constructBundleMap()
    {
        bundleMap.Clear();
        m_order.Clear();
        var manual = new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, null, null);
        AddBundle(new BundleData(k_starterPack, null, null, BundleType.STARTER_BUNDLE,
            new BundleConfig(BundlePurchaseType.IAP, 0, OWConsts.BUNDLE__STARTER_PACK__PREMIUM_PACK_ID, null, 86400, k_starterPackExpired), manual,
            Items("Dragon_Crimson_Nest", "Dragon_Crimson_Nest", "GoldStorage_5", "Dragon_Pegasus_Nest", "Dragon_Pegasus_Nest", "Dragon_Pegasus_Nest")));
        // The gem item needs its own type and an amount of 250, which the Items helpers cannot
        // express, so it is appended to the bundle already in the table.
        bundleMap[k_starterPack].AddBundleItem(new BundleItem("Premium_2_Root", BundleItemType.GEM, 250));
        AddBundle(new BundleData(k_starterPackExpired, null, null, BundleType.STARTER_BUNDLE,
            new BundleConfig(BundlePurchaseType.FREE, 0, null, null, -1, null),
            new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, null, null),
            Items("Bones 1", "Bones 1", "Bones 1", "Bones 1", "NullSkull1", "NullSkull2")));
        List<BundleItem> goldChest = Items("Magic_Coin_4_Root", "Dragon_Pegasus_0", "Dragon_Grass_Chest");
        // The switch is read while the table is built, so a later change of it shows only after
        // RefreshBundleData.
        if (ReraderIppConfig.STARTER_PACK_ENABLED)
        {
            goldChest.Add(new BundleItem("Gold_Vault_1", BundleItemType.IN_GAME_ITEM, 0));
        }
        AddBundle(new BundleData(k_starterGoldChest, null, null, BundleType.STARTER_BUNDLE,
            new BundleConfig(BundlePurchaseType.FREE, 0, null, null, -1, null),
            new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, null, null), goldChest));

        // The arguments are name, seconds, stars needed, contents, purchase type and gem price.
        // This one needs 10 stars, runs 1200 seconds (20 minutes), costs 100 gems and holds 1 + 4
        // + 1 + 1 = 7 items.
        AddTimedBundle("TimedBundleChest_1", 1200, 10, Items("Dreamflower_5", 1, "Dragon_Grass_Nest", 4, "Dragon_Butterfly_1_Root", 1, "MonsterHouse_4", 1), BundlePurchaseType.GEM, 100);
        AddTimedBundle("TimedBundleChest_2", 3600, 25, Items("Green_Tree_4", 1, "Dragon_Green_Nest", 6, "Dragon_Pegasus_1_Root", 1, "ChestOfStones_1", 1), BundlePurchaseType.GEM, 250);
        AddTimedBundle("TimedBundleChest_3", 900, 40, Items("PileOfRiches_2", 1, "Dragon_Crimson_Nest", 4, "Dragon_Butterfly_1_Root", 1, "GoldStorage_5", 1), BundlePurchaseType.GEM, 150);
        AddTimedBundle("TimedBundleChest_4", 540, 62, Items("Dragon_Moon_0", 3, "Dragon_Rock_Nest", 4, "Dragon_Pegasus_1_Root", 1, "StoneStorage_5", 1), BundlePurchaseType.GEM, 150);
        AddTimedBundle("TimedBundleChest_5", 2700, 95, Items("Dragon_Skeleton_0", 3, "Dragon_Spotted_Nest", 4, "Dragon_Butterfly_2_Root", 1, "CloudyMountain_1", 1), BundlePurchaseType.GEM, 250);
        AddTimedBundle("TimedBundleChest_6", 7200, 130, Items("Dragon_Wood_0", 3, "Dragon_Sharp_Nest", 4, "Dragon_Pegasus_1_Root", 1, "Idol_Kattryx", 4), BundlePurchaseType.GEM, 150);
        AddTimedBundle("TimedBundleChest_7", 660, 148, Items("Dragon_Nature_0", 5, "Dragon_Tribal_Nest", 4, "Dragon_MidasDuck_2_Root", 1, "Idol_Gromblin", 4), BundlePurchaseType.GEM, 300);
        AddTimedBundle("TimedBundleChest_8", 1500, 176, Items("Dragon_Sun_0", 3, "Dragon_Cosmos_Nest", 5, "Dragon_MidasDuck_2_Root", 1, "Mystery_Egg_1_Nest", 3), BundlePurchaseType.GEM, 250);
        AddTimedBundle("TimedBundleChest_9", 12000, 201, Items("Dragon_Ice_0", 3, "Dragon_Sentinal_Nest", 1, "Dragon_Life_2_Root", 1, "Fallen_Star_4", 1), BundlePurchaseType.GEM, 400);

        AddManuallyTriggeredBundle("remotetimedbundle_test", 120000, Items("Dragon_Ice_0", 3, "Dragon_Sentinal_Nest", 1, "Dragon_Life_2_Root", 1, "Fallen_Star_4", 1), BundlePurchaseType.GEM, 150);
        // Names alone pick the string overload of Items, so each is listed once: ten dragons for
        // 259200 seconds, which is three days. The gem price is 0 because the purchase type is
        // IAP.
        AddManuallyTriggeredBundle("baby_dragons_3", 259200, Items("Dragon_AfterLife_1_Root", "Dragon_AfterLife_2_Root", "Dragon_Alien_1_Root", "Dragon_Aqua_1_Root",
            "Dragon_Asian_1_Root", "Dragon_Aurora_1_Root", "Dragon_Basket_1_Root", "Dragon_Beach_1_Root", "Dragon_Beach_T2_1_Root", "Dragon_Beast_1_Root"), BundlePurchaseType.IAP, 0);
    }

    private void AddTimedBundle(string name, int durationSeconds, int starsToSpawn, List<BundleItem> items, BundlePurchaseType purchaseType, int gemCost)
    {
        // The id is the lower-case name, "TimedBundleChest_1" becoming "timedbundlechest_1", to
        // suit the lower-casing lookups. The name goes into the configuration in its own case as
        // well.
        string id = name.ToLowerInvariant();
        AddBundle(new BundleData(id, "", null, BundleType.ENABLE_BY_RULE,
            new BundleConfig(purchaseType, gemCost, id, name, durationSeconds, null),
            new BundleEnableConfig(BundleEnableAction.FALL_FROM_SKY, BundleEnableRuleType.CAMP_STARS, k_homeTotalStar, starsToSpawn), items));
    }

    private void AddManuallyTriggeredBundle(string name, int durationSeconds, List<BundleItem> items, BundlePurchaseType purchaseType, int gemCost)
    {
        string id = name.ToLowerInvariant();
        AddBundle(new BundleData(id, "", null, BundleType.ENABLE_BY_RULE,
            new BundleConfig(purchaseType, gemCost, id, name, durationSeconds, null),
            new BundleEnableConfig(BundleEnableAction.STATIC_ON_MAP, BundleEnableRuleType.MANUALLY_TRIGGERED, "", 0), items));
    }

    /// <summary>
    /// The compiler prefers this overload when all arguments are strings; a single count among them
    /// selects the name and count overload below.
    /// </summary>
    private static List<BundleItem> Items(params string[] names) =>
        names.Select(n => new BundleItem(n, BundleItemType.IN_GAME_ITEM, 0)).ToList();

    /// <summary>Pairs of name and count: the name listed count times.</summary>
    private static List<BundleItem> Items(params object[] nameAndCount)
    {
        var items = new List<BundleItem>();
        // The bound i + 1 skips a last name that has no count. A count of zero or less adds
        // nothing, and a count must be an int, since unboxing any other number type throws.
        for (int i = 0; i + 1 < nameAndCount.Length; i += 2)
        {
            for (int n = 0; n < (int)nameAndCount[i + 1]; n++)
            {
                items.Add(new BundleItem((string)nameAndCount[i], BundleItemType.IN_GAME_ITEM, 0));
            }
        }
        return items;
    }

    private void constructBundleStatusMap()
    {
        // Clearing first drops statuses of ids that the rebuilt table no longer holds, as
        // constructBundleMap clears only the bundles and their order.
        bundleStatusMap.Clear();
        foreach (string id in m_order)
        {
            bundleStatusMap[id] = readPersistedBundleStatus(id);
        }
    }

    /// <summary>
    /// A bundle whose status was never saved starts as ACTIVE. The cast does not check the range,
    /// so a stored number outside the enum passes through unchanged.
    /// </summary>
    private static BundleStatus readPersistedBundleStatus(string id) =>
        (BundleStatus)QoServices.GetDB().GetInt(k_statusPrefix + id, (int)BundleStatus.ACTIVE);

    // ---- enabling by the camp's stars ----

    private void constructStatListenerData()
    {
        if (m_statListenerAdded)
        {
            return;
        }
        m_statListenerAdded = true;
        QoServices.GetGameStatsService().TrackStat(k_homeTotalStar, statValueChangeListener);
    }

    /// <summary>
    /// The camp's star count was reported. Every bundle of the star rule whose threshold the count has reached
    /// is enabled once: a count that jumps over a threshold still enables it, and an enabled, bought or expired
    /// bundle (its marker set) is not enabled again.
    /// </summary>
    private void statValueChangeListener(string key, object value)
    {
        bool iapChests = ReraderIppConfig.TIMED_BUNDLE_CHESTS_ENABLED;
        // With both chest switches off the star rule does nothing and writes no marker, so the
        // bundles can still be enabled by a report after one is turned on.
        if (!iapChests && ReraderIppConfig.PREMIUM_TIMED_BUNDLE_CHESTS_STATE == 0)
        {
            return;
        }
        // Only one purchase type is enabled at a time, and the IAP switch wins when both are on.
        // The nine timed chests in the fixed table are of type GEM.
        BundlePurchaseType required = iapChests ? BundlePurchaseType.IAP : BundlePurchaseType.GEM;
        // The count must arrive as a boxed int; a long, double or text value is ignored.
        if (bundleMap.Count == 0 || value is not int reported)
        {
            return;
        }
        // The loop walks a copy because it calls into timers and object creation; a change to
        // m_order from there would otherwise make the enumeration throw.
        foreach (string id in m_order.ToList())
        {
            BundleData bundle = bundleMap[id];
            // The test is "at least", not "exactly". A count going from 8 to 30 passes the
            // thresholds 10 and 25 and enables the first two chests in one call, while the third
            // waits for 40.
            if (bundle.Type != BundleType.ENABLE_BY_RULE || string.IsNullOrEmpty(bundle.EnableConfig.StatKey)
                || bundle.EnableConfig.StatKey != key || bundle.EnableConfig.StatValue is not int threshold || reported < threshold
                || bundle.Config.PurchaseType != required)
            {
                continue;
            }
            // Either record is enough to block the bundle: a marker other than 0, or a purchase
            // noted in the shop save.
            if (QoServices.GetDB().GetInt(bundle.ID, 0) != 0 || ShopSaveManager.HasPurchasedTimedBundleChest(bundle.ID))
            {
                continue;
            }
            // The marker is written before the timer starts and the chest is made, so another star
            // report raised during those steps finds it set and does not enable the bundle twice.
            EngineLog.Log("---- ENABLE ----- " + bundle.ID + " [" + key + " =  " + reported.ToString(CultureInfo.InvariantCulture) + "]");
            // The countdown runs before the chest lands, so that the chest's creation hook shows it on its meter.
            QoServices.GetDB().SetInt(bundle.ID, k_markEnabled, false);
            StartBundleTimer(bundle.ID, true);
            if (bundle.EnableConfig.EnableAction == BundleEnableAction.FALL_FROM_SKY && bundle.Config.InGameItemID is { Length: > 0 } template)
            {
                DropFromSky(template);
            }
        }
    }

    private static void DropFromSky(string template)
    {
        // Without a board no chest is made, but the marker and the countdown set by the caller
        // stay as they are.
        if (!board.Board.Exists)
        {
            EngineLog.Warning("[Bundles] No board to drop " + template + " on.");
            return;
        }
        // The chest aims for the middle of what the player sees, or the middle of the board when
        // there is no camera manager. Only X and Y are used to look for a free cell.
        Vector3 centre = shell.camera.CameraManager.Instance?.ScreenCenterWorldCoords ?? new Vector3(board.Board.Instance!.BoundsRect.Center, 0f);
        DrawnObject? made = DrawnObject.CreateInFreeCell(template, new Vector2(centre.X, centre.Y), true, CreateReason.Default, false, k_earthImpact, -0.5f);
        // A failed creation ends here, so the camera shake and impact sound come only with a chest
        // that exists.
        if (made == null)
        {
            EngineLog.Error("[Bundles] The bundle object " + template + " could not be made.");
            return;
        }
        Tween.ShakeCamera();
        if (shell.audio.AudioManager.Instance is { } audio && made.Root is { } root)
        {
            audio.PlayAt(audio.SFX_StarImpact, root.Transform.Position);
        }
    }

    // ---- timers ----

    public void StartBundleTimer(string? id, bool listen)
    {
        // Unlike GetBundle, this looks the id up exactly as given, so callers must pass it in the
        // case in which it is stored.
        if (string.IsNullOrEmpty(id) || !bundleMap.TryGetValue(id, out BundleData? bundle))
        {
            return;
        }
        ITimerService timers = QoServices.GetTimerService();
        // The countdown starts now and lasts whole seconds: Truncate would turn 90.7 into 90. The
        // timer carries the bundle's id, which is how timerListener knows which bundle ran out.
        timers.AddTimer(new TimerData(bundle.ID, timers.UtcNow(), Math.Truncate(bundle.Config.ExpireSeconds), false, false, false), true);
        if (listen)
        {
            EngineLog.Log(">>>>>>>>>>>>> ADd listener > " + id);
            // Starting the same bundle again must not add timerListener a second time, or one
            // expiry could be handled and reported twice.
            if (!timers.HasListener(id))
            {
                timers.AddListener(id, timerListener);
            }
        }
        EngineLog.Log(">>>>>>>>>>>>> StartBundleTimer > " + id);
    }

    public void StopBundleTimer(string? id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }
        QoServices.GetTimerService().StopTimer(id);
        EngineLog.Log(">>>>>>>>>>>>> StopBundleTimer > " + id);
    }

    private void timerListener(string timerId, double duration, double remainingTime, EnumTimerStatus status)
    {
        if (status != EnumTimerStatus.EXPIRED)
        {
            return;
        }
        // MarkExpired comes first because it reads the remaining time from the timer, which
        // StopBundleTimer then ends.
        MarkExpired(timerId);
        StopBundleTimer(timerId);
    }

    /// <summary>A bundle's countdown ran out: the marker 3 and the "expired" report (the starter pack reports as "starter_pack").</summary>
    public static void MarkExpired(string timerId)
    {
        QoServices.GetDB().SetInt(timerId, k_markExpired, false);
        // A timer that can no longer be found is reported with 0 seconds remaining.
        double remaining = QoServices.GetTimerService().GetTimer(timerId)?.RemainingTime ?? 0;
        // This is a prefix test, so any timer id that begins with the starter pack's premium pack
        // id is reported as the starter pack.
        bool starter = timerId.StartsWith(OWConsts.BUNDLE__STARTER_PACK__PREMIUM_PACK_ID, StringComparison.Ordinal);
        QoAnalyticsHelper.SendTimedBundleEvent(starter ? "starter_pack" : "timed_bundle", "expired", starter ? "starter_pack" : timerId, remaining);
    }

    // ---- loot of a bundle object ----

    public void CreateLootContentsFromBundle(BundleData bundle, DrawnObject chest)
    {
        chest.AssignedBundleID = bundle.ID;
        // Earlier custom loot is emptied first, so filling the same chest twice does not double
        // its contents.
        if (chest.HasCustomLoot)
        {
            chest.CustomLootBundle.Clear();
        }
        foreach (BundleItem item in bundle.BundleItems ?? [])
        {
            // Gem items are left out of the chest, such as the 250 gems of the starter pack. An
            // item listed four times is added four times, and a bundle without an item list adds
            // nothing.
            if (item.Type is BundleItemType.IN_GAME_ITEM or BundleItemType.MONSTER)
            {
                chest.CustomLootBundle.AddLoot(item.BundleItemID);
            }
        }
    }
}
