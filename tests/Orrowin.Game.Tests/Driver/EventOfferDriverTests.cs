using System.Text.Json.Nodes;
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.platform;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The live event's timed offer in the running game, against the stand-in's event server and store in process.
/// The test's own event record (the Frost level) offers event points, an object for the camp, one for both the
/// camp and the event level, and one with neither destination. Its dialog opens by itself in the event level;
/// bought at the store, the game is killed while the delivery is still to come and again after it saved but
/// before the store heard: the goods come once, from the offer as it was bought, and the store confirms once.
/// </summary>
public sealed class EventOfferDriverTests : IDisposable
{
    private const string k_level = "Level_Event_Frost";
    private const string k_eventId = "Offer_1";
    private const long k_week = 7 * 86400;

    private enum Giver
    {
        Real,
        Hold,
        DeliverThenHold,
    }

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-event-offer-" + Guid.NewGuid().ToString("N"));
    private readonly EventServerInProcess m_server;
    private volatile Giver m_giver = Giver.Real;
    private volatile bool m_delivered;

    public EventOfferDriverTests()
    {
        string events = Path.Combine(m_folder, "events");
        Directory.CreateDirectory(events);
        File.WriteAllText(Path.Combine(events, "OfferTest.json"), OfferRecord());
        m_server = new EventServerInProcess(new Dictionary<string, string?>
        {
            ["Events:Folder"] = events,
            ["Store:Ledger"] = Path.Combine(m_folder, "store-ledger.json"),
        });
    }

    public void Dispose()
    {
        m_server.Dispose();
        Directory.Delete(m_folder, true);
    }

    private StoreStandIn Store => m_server.Store;

    /// <summary>The shipped Frost record with an offer of all four destination pairs, shown as soon as the level starts, no dragon power asked.</summary>
    private static string OfferRecord()
    {
        string? frost = null;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null && frost == null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "content", "events", "Frost.json");
            frost = File.Exists(path) ? path : null;
        }
        var record = (JsonObject)JsonNode.Parse(File.ReadAllText(frost ?? throw new FileNotFoundException("content/events/Frost.json")))!;
        record["CurrencyToPrefabNameDict"] = new JsonObject { ["1"] = "EventPoint_1", ["5"] = "EventPoint_5", ["10"] = "EventPoint_25" };
        var custom = (JsonObject)record["CustomParameters"]!;
        custom["offerKey"] = "event_offer";
        custom["offerNotificationThreshold"] = 0;
        custom["dragonPowerThreshold"] = 0;
        custom["offerItems"] = JsonNode.Parse("""
            [
              { "PrefabName": "EventCurrency", "Amount": 30, "isInEventLevel": true },
              { "PrefabName": "Egg_Azure", "Amount": 1, "isInCamp": true },
              { "PrefabName": "Chest_Wood_1", "Amount": 1, "isInCamp": true, "isInEventLevel": true },
              { "PrefabName": "Stone_2_Root", "Amount": 2 }
            ]
            """);
        return record.ToJsonString();
    }

    /// <summary>At every start: the delivery's giver as the test wants it for that run.</summary>
    private void InstallGiver(GameDriver game) => game.Do(() =>
    {
        ProductDeliverManager manager = ProductDeliverManager.Instance;
        manager.GiveGoods = (pack, receipt) => m_giver switch
        {
            // The process dies before the delivery saved anything.
            Giver.Hold => new TaskCompletionSource<bool>().Task,
            // The process dies after the goods and the order were saved, before the store is told.
            Giver.DeliverThenHold => DeliverThenHold(manager, pack, receipt),
            _ => manager.DoDeliver(pack, receipt),
        };
    });

    private async Task<bool> DeliverThenHold(ProductDeliverManager manager, PremiumCurrencyPackDefinition pack, string? receipt)
    {
        m_delivered = await manager.DoDeliver(pack, receipt);
        return await new TaskCompletionSource<bool>().Task;
    }

    private GameDriver Start()
    {
        GameDriver game = GameDriver.Start(m_server.Options(afterHooks: InstallGiver));
        UntilReady(game);
        return game;
    }

    private void UntilReady(GameDriver game)
    {
        m_server.KeepServerTime(game);
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(static () => Orrowin.board.Board.Exists), "a board", 60);
        EventServerInProcess.UntilEvent(game, k_eventId);
        game.UntilWithThreads(() => game.Read(() => Billing._status) == BillingStatus.Ready, "the store ready", 30);
    }

    private static string? LevelId(GameDriver game) => game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID);

    private static Component_WUI_ModalEventTimedOffer? OfferDialog(GameDriver game) => game.Read(() =>
        game.Host.FindAll<Component_WUI_ModalEventTimedOffer>().FirstOrDefault(d => d.SceneObject.ActiveInHierarchy
            && d.SceneObject.GetComponent<Component_WUI_UITransition>() is not { IsShowing: false }));

    private static List<(DrawnObject Orb, List<string> Names)> RewardOrbs(GameDriver game) => game.Read(() => DrawnObject.GetAllDrawnObjects()
        .Where(o => !o.IsDestroyed && o.PrefabName == DrawnObject.LootOrbDefinition.PrefabName && o.HasCustomLoot && o.CustomLootBundle.IsLevelReward)
        .Select(o => (o, o.CustomLootBundle.GetAllItems().Order(StringComparer.Ordinal).ToList()))
        .ToList());

    private static List<string> TakeHome(GameDriver game) =>
        EventScoringDriverTests.TakeHome(game).Select(t => t.Template).Order(StringComparer.Ordinal).ToList();

    private static List<string> StoredForEventLevel(GameDriver game) => game.Read(() =>
        (QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsEvent ?? new List<SaveData_BringEvent>())
        .SelectMany(e => e.m_drawnObjectsData.Select(o => e.m_eventId + ":" + o.m_prefabName)).Order(StringComparer.Ordinal).ToList());

    /// <summary>The dialog's time-left text for a span: whole seconds, as the dialog writes them once a second.</summary>
    private static string TimeLeftText(TimeSpan left) =>
        ScriptLocalization.Get(Component_WUI_ModalEventTimedOffer.k_timeLeftTerm)
            .Replace("{0}", QoEventDefinition.FormatTimeSpan(TimeSpan.FromSeconds(Math.Floor(left.TotalSeconds))), StringComparison.Ordinal);

    private static void Approve(GameDriver game)
    {
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + StoreSheet.k_approve);
    }

    [Fact]
    public void The_offer_opens_itself_in_the_event_level_and_bought_there_gives_one_orb_at_once_and_the_camp_its_items()
    {
        Events().SetSchedule([new EventStandIn.Run("OfferTest", k_eventId, EventServerInProcess.T0 - 3600)]);
        using GameDriver game = Start();
        game.ToLevel(k_level);
        game.UntilInLevel();

        // The dialog by itself: the fixed discount, the store's price, the items, the event's time left.
        game.Until(() => OfferDialog(game) != null, "the offer's dialog by itself", 300);
        game.Frames(30);
        Component_WUI_ModalEventTimedOffer dialog = OfferDialog(game)!;
        Assert.Equal("45% off", game.Read(() => dialog.DiscountLabel!.Text));
        Assert.Equal(ScriptLocalization.Get("Script/Discount_Off").Replace("{0}", "45%", StringComparison.Ordinal), game.Read(() => dialog.DiscountLabel!.Text));
        Assert.Equal("$4.99", game.Read(() => dialog.m_blueButton!.Text));
        string egg = game.Read(() => MatchObjectDefinition.Definitions["Egg_Azure"].Name);
        // Each item is a reward entry in the reward row, drawn inside the dialog: the event's points with their icon and
        // amount, the egg with its own icon and name.
        var entries = game.Read(() => dialog.Items.Select(e => (Node: e.SceneObject.Name, Parent: e.SceneObject.Parent, e.IconName,
            Sprite: e.SpriteIcon!.SceneObject.ActiveInHierarchy ? e.SpriteIcon.Sprite : null, Name: e.ItemName!.Text,
            Amount: e.ItemAmount!.SceneObject.ActiveInHierarchy ? e.ItemAmount.Text : "", Rect: e.SceneObject.GetComponent<UiWidget>()!.ScreenRect)).ToList());
        Assert.Equal(4, entries.Count);
        Assert.All(entries, e => Assert.Equal((Component_WUI_ModalEventTimedOffer.k_itemTemplate, dialog.RewardContainer), (e.Node, e.Parent)));
        Assert.Equal("+30", entries[0].Amount);
        Assert.Equal(game.Read(() => QoEventManager.CurrentDefinition!.GetEventResourceIconSpriteName()), entries[0].Sprite);
        Assert.Equal(("Egg_Azure", egg, ""), (entries[1].IconName, entries[1].Name, entries[1].Amount));
        Rect box = game.Read(() => dialog.SceneObject.GetComponent<UiWidget>()!.ScreenRect);
        Assert.All(entries, e => Assert.True(box.Contains(e.Rect.Center) && e.Rect.Width > 0f, "an entry is drawn inside the dialog"));
        Assert.True(entries[0].Rect.XMax <= entries[1].Rect.X, "the entries sit side by side");
        Assert.Equal([true, true, true], game.Read(() => new[] { dialog.Items[0].EventLevelBadge!.ActiveSelf, dialog.Items[1].CampBadge!.ActiveSelf, dialog.Items[2].DoubleBadge!.ActiveSelf }));
        Assert.False(game.Read(() => dialog.invalid));
        Assert.True(game.Read(() => QoTimedEventOfferManager.CurrentOfferShown));
        Assert.Equal(TimeLeftText(game.Read(() => QoEventManager.CurrentDefinition!.GetTimeUntilEventEnds())), game.Read(() => dialog.TimeLeft!.Text));

        // Bought: the level's items at once in one orb at the centre, the camp's (and the one with no destination) wait in the camp.
        List<string> campBefore = TakeHome(game);
        game.Click("BlueButton");
        Approve(game);
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        game.Frames(10);
        (DrawnObject orb, List<string> names) = Assert.Single(RewardOrbs(game));
        Assert.Equal(["Chest_Wood_1", "EventPoint_25", "EventPoint_25", "EventPoint_25"], names);
        Assert.Equal(ScriptLocalization.Get("Script/Level_OrbRewardsLable"), game.Read(() => orb.LabelText));
        Assert.Equal(1.5f, game.Read(() => orb.RestingScale.X / DrawnObject.Create(DrawnObject.LootOrbDefinition)!.RestingScale.X), 3);
        Assert.Contains("SFX_BuyFromShop", game.Read(() => HudSound.Played.ToList()));
        List<string> camp = campBefore.Concat(["Chest_Wood_1", "Egg_Azure", "Stone_2_Root", "Stone_2_Root"]).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(camp, TakeHome(game));
        Assert.Empty(StoredForEventLevel(game));

        // Started again (the camp takes its waiting items on the way): the offer is bought for this event, so its
        // dialog stays shut, and the level keeps its one orb.
        game.Restart();
        UntilReady(game);
        game.ToLevel(k_level);
        game.UntilInLevel();
        game.Seconds(2.1);
        Assert.Null(OfferDialog(game));
        Assert.False(game.Read(QoTimedEventOfferManager.ShowOfferDialog));
        Assert.Equal(names, Assert.Single(RewardOrbs(game)).Names);
        Assert.Equal(1, Store.Ledger.Single().Confirmations);
    }

    private EventStandIn Events() => m_server.Events;

    [Fact]
    public void Bought_in_the_camp_through_a_kill_before_and_one_after_the_delivery_the_camp_gets_one_orb_the_event_level_its_items_and_the_store_one_confirmation()
    {
        Events().SetSchedule([new EventStandIn.Run("OfferTest", k_eventId, EventServerInProcess.T0 - 3600)]);
        using GameDriver game = Start();
        Assert.Equal(Globals.k_homeLevelID, LevelId(game));

        // Opened as the offer button opens it; bought in the camp and killed before the delivery.
        game.Do(() => Assert.True(QoTimedEventOfferManager.ShowOfferDialog()));
        game.Until(() => OfferDialog(game) != null, "the offer's dialog");
        game.Frames(30);
        List<string> campBefore = TakeHome(game);
        m_giver = Giver.Hold;
        game.Click("BlueButton");
        Approve(game);
        game.UntilWithThreads(() => Store.Ledger.Count == 1, "the store's approval", 30);
        game.Frames(30);
        Assert.False(Store.Ledger.Single().Confirmed);
        Assert.Empty(RewardOrbs(game));

        // Started again, the store reports the purchase again: delivered from the offer kept at the purchase, then killed before the store hears.
        m_giver = Giver.DeliverThenHold;
        game.KillAndRestart(5);
        UntilReady(game);
        game.UntilWithThreads(() => m_delivered, "the delivery", 30);
        game.Frames(10);
        Assert.Equal(Globals.k_homeLevelID, LevelId(game));
        string[] inCamp = ["Chest_Wood_1", "Egg_Azure", "Stone_2_Root", "Stone_2_Root"];
        string[] waiting = ["Chest_Wood_1", "EventPoint_25", "EventPoint_25", "EventPoint_25"];
        Assert.Equal(inCamp, Assert.Single(RewardOrbs(game)).Names);
        Assert.Equal(campBefore, TakeHome(game));
        Assert.Equal(waiting.Select(n => k_eventId + ":" + n), StoredForEventLevel(game));
        Assert.True(game.Read(() => ShopSaveManager.DidPurchaseEventTimedOffer("event_timed_offer_" + k_eventId)));
        Assert.False(Store.Ledger.Single().Confirmed);

        // Killed again: the order is known as delivered, so the store is only told, once; nothing is given twice.
        m_giver = Giver.Real;
        game.KillAndRestart(5);
        UntilReady(game);
        game.UntilWithThreads(() => Store.Ledger.Single().Confirmed, "the confirmation", 30);
        game.Frames(10);
        Assert.Equal(1, Store.Ledger.Single().Confirmations);
        Assert.Equal(inCamp, Assert.Single(RewardOrbs(game)).Names);
        Assert.Equal(campBefore, TakeHome(game));
        Assert.Equal(waiting.Select(n => k_eventId + ":" + n), StoredForEventLevel(game));
        Assert.False(game.Read(QoTimedEventOfferManager.IsCurrentOfferOnSale));
    }

    [Fact]
    public void The_open_dialog_closes_itself_within_a_second_of_the_events_end()
    {
        // The event ends a minute and a half after the driver's first time.
        Events().SetSchedule([new EventStandIn.Run("OfferTest", k_eventId, EventServerInProcess.T0 - k_week + 90)]);
        using GameDriver game = Start();
        QoEventDefinition ev = game.Read(() => QoEventManager.CurrentDefinition!);
        Assert.Equal(EventState.Live, game.Read(() => ev.GetEventState()));
        game.Do(() => Assert.True(QoTimedEventOfferManager.ShowOfferDialog()));
        game.Until(() => OfferDialog(game) != null, "the offer's dialog");
        Component_WUI_ModalEventTimedOffer dialog = OfferDialog(game)!;

        // Under an hour the time left reads in seconds: a new text every second, the event's own time left.
        var texts = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            game.Seconds(1.0);
            texts.Add(game.Read(() => dialog.TimeLeft!.Text));
            Assert.Equal(TimeLeftText(game.Read(() => ev.GetTimeUntilEventEnds())), texts[^1]);
        }
        Assert.Equal(3, texts.Distinct().Count());
        game.Until(() => OfferDialog(game) == null, "the dialog closed with the event", 120 * 60);
        double over = -game.Read(() => ev.GetTimeUntilEventEnds().TotalSeconds);
        Assert.InRange(over, 0, 1);
        Assert.False(game.Read(QoTimedEventOfferManager.ShowOfferDialog));
    }
}
