using System.Globalization;
using Orrowin.board;
using Orrowin.economy;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.services.analytics;
using Orrowin.shell;

/// <summary>
/// The purchase mode: the whole game, headless as the desktop's "--headless --keep-running" runs it, in the camp,
/// on a data folder, with the store at ORROWIN_STORE_SERVER (the test's stand-in store on a loopback port).
/// With --buy it buys the pack once the camp is up and the store is ready (as the pack's buy button does); with
/// --stop-at it waits at that point of the purchase (printing "AT point") to be killed there. Without --buy it
/// only plays on, so the store's report of a purchase still pending reaches it. With --tap-land it taps the
/// premium land's fog as a player does once the land is the player's and still fogged (a land delivered away
/// from the camp, or whose clearing a kill cut short, opens on that tap).
///
/// With --offer it reaches an offer's buy control first (see OfferSetUp); --count names more templates for the state.
/// --clock-offset moves the game's device clock that many seconds on (a restart after an offer's end).
///
///   Orrowin.KillTest --purchase folder packId [--buy] [--offer kind] [--stop-at point] [--tap-land] [--count a,b] [--clock-offset s] [--content dir]
///
/// Before it buys it prints the pack's goods ("PACK gems=… items=name:count,… kind=…"). It prints "STATE …" (gems,
/// the pack's bonus items and the counted templates on the board, inside the loot orbs and waiting in the
/// bring-home rewards, the land's flag, goal and fog, the daily pass as days started with/collected/left or
/// "none", the alarm clocks' sleep reduction and bought offers, the server bundles on offer and the one kept for the
/// pack's purchase with whether it was marked bought, the counted templates locked on the board, the starter pack and
/// the hand-started bundle as bought/countdown, the delivered receipts, those whose revenue report
/// is still due) about six times a second, and "REVENUE receipt cents" for each revenue event the game captured,
/// at the latest when it stops at a point.
/// </summary>
public static class PurchaseRun
{
    private const int k_stateEveryFrames = 10;

    public static int Run(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        if (args.Length < 3)
        {
            Console.Error.WriteLine("--purchase needs a data folder and a pack id");
            return 2;
        }
        string folder = Path.GetFullPath(args[1]);
        string packId = args[2];
        bool buy = args.Contains("--buy");
        bool tapLand = args.Contains("--tap-land");
        string? stopAt = Option(args, "--stop-at");
        string? content = Option(args, "--content");
        string[] counted = (Option(args, "--count") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (OfferSetUp.For(Option(args, "--offer")) is not { } offer)
        {
            Console.Error.WriteLine("no offer kind " + Option(args, "--offer"));
            return 2;
        }

        // Everything the game keeps between runs goes into the given folder, from the first hook on.
        Orrowin.foundation.framework.GameContext.Current.DataFolder = folder;
        EngineLog.WriteToConsole = false;
        // The recorder joins the game's own adapters; the adapters are the game's setting, so it is set from the
        // game's first frame, before the login scene boots the core services.
        var revenue = new RevenueRecorder();
        bool recorderJoined = false;
        int revenuePrinted = 0;
        void PrintRevenue()
        {
            List<Dictionary<string, string>> sent = revenue.Sent;
            for (; revenuePrinted < sent.Count; revenuePrinted++)
            {
                Dictionary<string, string> f = sent[revenuePrinted];
                Console.Out.WriteLine("REVENUE " + f["mc_receipt_id"] + " " + f[QoAnalyticsHelper.k_revenueCentField]);
            }
            Console.Out.Flush();
        }
        // The game's own stand-ins, put into it before it boots: the clock's offset and the kill points.
        void StandIns()
        {
            if (Option(args, "--clock-offset") is { } offset)
            {
                double seconds = double.Parse(offset, CultureInfo.InvariantCulture);
                Func<DateTime> device = Orrowin.foundation.time.QoDate.Clock;
                Orrowin.foundation.time.QoDate.Clock = () => device().AddSeconds(seconds);
            }
            // The points are reached on the game's main thread: the game stands still there until it is killed.
            PurchaseKillPoints.OnPoint = point =>
            {
                if (point == stopAt)
                {
                    PrintRevenue();
                    Console.Out.WriteLine("AT " + point);
                    Console.Out.Flush();
                    Thread.Sleep(Timeout.Infinite);
                }
            };
        }

        var desktopArgs = new List<string> { "--headless", "--keep-running", "--scene", "camp", "--frames", "1000000", "--data", folder };
        if (content != null)
        {
            desktopArgs.AddRange(["--content", content]);
        }
        if (!Orrowin.Desktop.DesktopOptions.TryParse(desktopArgs, out Orrowin.Desktop.DesktopOptions desktop, out Orrowin.Engine.Raylib.RaylibAppOptions options, out string? error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }
        int frame = 0;
        bool bought = false;
        bool tapped = false;
        return Orrowin.Desktop.HeadlessRun.Run(desktop, options, () =>
        {
            if (!recorderJoined)
            {
                recorderJoined = true;
                Orrowin.foundation.framework.QoServices.AnalyticsAdapters = () => [new LintroveAnalytics(), new AppsFlyerAdapter(), revenue];
            }
            frame++;
            PrintRevenue();
            offer.EveryFrame();
            if (Game.GameState != GameStateID.InLevel || !Board.Exists || !EconomyPlayerData.Applied)
            {
                return;
            }
            PremiumCurrencyPackDefinition? pack = PremiumCurrencyPackDefinition.GetBundlePackDefinition(packId);
            if (pack == null)
            {
                Console.Error.WriteLine("no pack " + packId);
                Console.Error.Flush();
                Environment.Exit(4);
                return;
            }
            if (frame % k_stateEveryFrames == 0)
            {
                Console.Out.WriteLine(State(pack, counted));
                Console.Out.Flush();
            }
            if (tapLand && !tapped && ShopSaveManager.DidPurchasePremiumLand && LandFog() is { Unfogged: false } land)
            {
                tapped = true;
                land.Tapped();
            }
            if (buy && !bought && Billing.Ready)
            {
                bought = offer.Step(pack, () =>
                {
                    Console.Out.WriteLine(State(pack, counted));
                    // The starter pack's goods are its vault's (opened on the board later), not the gems and items of its row.
                    bool rowGoods = ProductDeliverManager.KindOf(pack) != DeliveryKindID.StarterPack;
                    Console.Out.WriteLine("PACK gems=" + (rowGoods ? pack.NumberOfGems : 0).ToString(CultureInfo.InvariantCulture)
                        + " items=" + (rowGoods ? string.Join(",", pack.BundleItems.Select(i => i.PrefabName + ":" + i.Count.ToString(CultureInfo.InvariantCulture))) : "")
                        + " kind=" + ProductDeliverManager.KindOf(pack));
                    Console.Out.WriteLine("BUY " + packId);
                    Console.Out.Flush();
                });
            }
        }, StandIns);
    }

    private static string? Option(string[] args, string name)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>The fog area of the camp's premium land goal; none once its fog is gone from the board.</summary>
    private static Component_FogArea? LandFog() =>
        Orrowin.levels.goals.GoalManager.GetPremiumLandGoal() is { } goal && Board.Instance?.m_fogMap is { } map && map.FogAreas.TryGetValue(goal.FogGroup, out Component_FogArea? area)
            ? area : null;

    /// <summary>An offer's countdown: "running", "expired" or "none".</summary>
    private static string Timer(string id) => Orrowin.foundation.framework.QoServices.GetTimerService().GetTimer(id) switch
    {
        null => "none",
        { Status: Orrowin.foundation.time.EnumTimerStatus.STARTED } => "running",
        var t => t.Status.ToString().ToLowerInvariant(),
    };

    private static string State(PremiumCurrencyPackDefinition pack, string[] counted)
    {
        var items = new List<string>();
        List<DrawnObject> onBoard = DrawnObject.GetAllDrawnObjects();
        List<Orrowin.save.records.SaveData_DrawnObject> waiting = QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData ?? [];
        foreach (string name in pack.BundleItems.Select(i => i.PrefabName).Concat(counted).Distinct())
        {
            int board = onBoard.Count(o => !o.IsDestroyed && o.PrefabName == name)
                + onBoard.Where(o => !o.IsDestroyed && o.HasCustomLoot).Sum(o => o.CustomLootBundle.GetAllItems().Count(i => i == name));
            int home = waiting.Count(o => o.m_prefabName == name);
            items.Add(name + ":" + (board + home).ToString(CultureInfo.InvariantCulture));
        }
        ServerTimedBundleMgr bundles = ServerTimedBundleMgr.GetInstance();
        return "STATE gems=" + Currencies.GetCurrencyAmount(CurrencyID.Premium).ToString(CultureInfo.InvariantCulture)
            + " items=" + string.Join(",", items)
            + " land=" + ShopSaveManager.DidPurchasePremiumLand
            + " goal=" + (Orrowin.levels.goals.GoalManager.GetPremiumLandGoal()?.Complete ?? false)
            + " fog=" + (LandFog() is { Unfogged: false } ? "fogged" : "clear")
            + " pass=" + (DailyPass.Instance is { } pass
                ? pass.TotalDaysStartedWith.ToString(CultureInfo.InvariantCulture) + "/" + pass.DaysCollected.ToString(CultureInfo.InvariantCulture) + "/" + pass.DaysLeftToCollect.ToString(CultureInfo.InvariantCulture)
                : "none")
            + " sleep=" + Orrowin.liveops.QoAlarmClockManager.totalSleepReduction.ToString(CultureInfo.InvariantCulture)
            + " alarms=" + string.Join("|", Orrowin.liveops.QoAlarmClockManager.purchasedAlarmIds.Order(StringComparer.Ordinal))
            + " bundles=" + string.Join("|", bundles.serverBundleDefinitions.Where(b => b.IsStart() && !b.IsEnded() && !bundles.WasBought(b.Id)).Select(static b => b.Id))
            + " kept=" + (bundles.RememberedPurchase(pack.EngineID) is { } kept ? kept.Id + ":" + bundles.WasBought(kept.Id) : "none")
            + " locked=" + string.Join(",", counted.Select(n => n + ":" + onBoard.Count(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == n && o.IsLocked).ToString(CultureInfo.InvariantCulture)))
            + " starter=" + ShopSaveManager.DidPurchaseStarterPack + "/" + Timer(Orrowin.objects.OfferHookRules.k_starterPackTimer)
            + " babydragons=" + ShopSaveManager.HasPurchasedTimedBundleChest(Orrowin.economy.offers.Component_WUI_ManualTimedOffer.k_bundle) + "/" + Timer(Orrowin.economy.offers.Component_WUI_ManualTimedOffer.k_bundle)
            + " receipts=" + string.Join("|", ShopSaveManager.DeliveredReceipt)
            + " owed=" + string.Join("|", ShopSaveManager.RevenueOwed);
    }
}

/// <summary>The revenue reports the analytics service hands its adapters, in order.</summary>
internal sealed class RevenueRecorder : IAnalyticsAdapter
{
    public readonly List<Dictionary<string, string>> Sent = new();
    private IAnalyticsService? m_service;

    public void TrackRevenue(int amount, Dictionary<string, string> parameters) => Sent.Add(new Dictionary<string, string>(parameters));
    public void SetService(IAnalyticsService? service) => m_service = service;
    public IAnalyticsService? GetService() => m_service;
    public object? CreateServerRevenueEvent(int amount, Dictionary<string, string> parameters) => null;
    public void TrackEvent(string eventName, Dictionary<string, string>? eventData) { }
    public void AddConfigFromContext(string key, Func<string> valueProducer) { }
    public void RemoveConfigFromContext(string key) { }
    public void Start() { }
    public void Awake() { }
    public void Destroy() { }
    public bool IsReady() => true;
    public string GetImplementationId() => "RevenueRecorder";
    public void DestroyAnalyticsData() { }
    public void MissionEvent(string missionId, bool begin) { }
    public void MissionFail(string missionId, string reason) { }
}
