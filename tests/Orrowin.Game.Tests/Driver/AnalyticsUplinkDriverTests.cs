/*
 * Buys one gem pack through the real screens and follows its report from the device's queue to the
 * in-process server, once with the server answering and once with it failing. Buy returns the
 * store's ledger entry, whose order id ties together the queued report, the server's request list
 * and the collector's event. The server belongs to the test and not to the game, so its requests
 * survive a game restart and later checks must skip the older ones. Most waits use
 * UntilWithThreads, and fixed stretches of game time follow the key ones so that a duplicate would
 * have time to show up.
 */
using System.Text.Json.Nodes;
using Orrowin.DevServer;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.foundation.presentation;
using Orrowin.platform;
using Orrowin.save.storage;
using Orrowin.services.analytics.uplink;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// A pack bought in the camp, with the stand-in's store, analytics server and collector: the device registers
/// once, the purchase is reported once (price in cents, the pack's id) and its purchase event goes once to the
/// collector; with the analytics server down the report is kept on the device and the next start resends it.
/// </summary>
public sealed class AnalyticsUplinkDriverTests : IDisposable
{
    private const string k_pack = "gems_medium";

    private readonly StoreServerInProcess m_server = new();

    /// <summary>
    /// Each test's game is a using local, so it is gone before xUnit disposes the class and the
    /// server under it.
    /// </summary>
    public void Dispose() => m_server.Dispose();

    private AnalyticsStandIn Analytics => m_server.Analytics;

    private GameDriver StartInCamp() => GameDriver.Start(new GameDriverOptions
    {
        EnterLevelFromWorldMap = Globals.k_homeLevelID,
        Server = StoreServerInProcess.k_address,
        Http = m_server.Http,
    });

    private static void UntilCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);

    /// <summary>The gem bar's "+", the pack's row, the store sheet's approval and the bought-gems dialog closed.</summary>
    private StoreStandIn.Entry Buy(GameDriver game)
    {
        game.UntilWithThreads(() => game.Read(() => Billing._status) == BillingStatus.Ready, "the store ready", 30);
        game.Click(Component_WUI_PremiumPurchaseButton.k_buttonName);
        game.Until(() => Component_WUI_PremiumCurrencyMenu.IsShowing, "the gem pack screen");
        game.Frames(20);
        // Single makes a pack that is missing from the menu, or listed twice, fail here and not at
        // the tap.
        Component_WUI_PremiumMenuScrollItem row = game.Read(() => Component_WUI_PremiumCurrencyMenu.WUI_MenuItems.Single(r => r.m_packDefinition!.EngineID == k_pack));
        game.Tap(game.Read(() => row.m_button!.ScreenRect.Center));
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + StoreSheet.k_approve);
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition) is Orrowin.ui.BoughtGemsPopupDefinition, "the bought-gems dialog", 30);
        game.Frames(30);
        game.Click("BlueButton");
        // The pattern matches a ledger of exactly one confirmed entry, so a second purchase would
        // keep this waiting until it fails.
        game.UntilWithThreads(() => m_server.Store.Ledger is [{ Confirmed: true }], "the delivery and confirmation", 30);
        return m_server.Store.Ledger.Single();
    }

    /// <summary>
    /// For bodies that are one JSON object; the resent reports come as an array and are parsed
    /// separately.
    /// </summary>
    private static JsonObject Body(AnalyticsStandIn.Heard heard) => (JsonObject)JsonNode.Parse(heard.Body)!;

    /// <summary>
    /// The device's unsent reports as JSON text; a key that was never written reads as "[]", the
    /// same as an emptied queue.
    /// </summary>
    private static string Queued(GameDriver game) => game.Read(() => PlayerPrefs.Store.GetString(UplinkCore.k_payKey, "[]"));

    [Fact]
    public void A_bought_pack_registers_the_device_once_and_is_reported_once_with_one_purchase_event_and_no_receipt_in_the_log()
    {
        using GameDriver game = StartInCamp();
        UntilCamp(game);
        game.UntilWithThreads(() => Analytics.On(UplinkCore.k_initPath).Count == 1, "the device's registration", 30);
        JsonObject init = Body(Analytics.On(UplinkCore.k_initPath).Single());
        Assert.Equal(("GooglePlay", "1.0.8", 2, 1), ((string)init["channel"]!, (string)init["sdk_ver"]!, (int)init["target_api"]!, (int)init["app_id"]!));
        Assert.False(string.IsNullOrEmpty((string?)init["device_id"]) || string.IsNullOrEmpty((string?)init["device_id2"]), init.ToJsonString());
        // The sequence comparison fixes the order of the fields as well as their names.
        Assert.Equal(["app_id", "device_id", "device_id2", "channel", "version", "pkg_name", "sdk_ver", "region", "target_api"], init.Select(p => p.Key));

        StoreStandIn.Entry entry = Buy(game);
        // Waits for both ends: the server has the report and the event, and the device has nothing
        // left pending.
        game.UntilWithThreads(() => Analytics.On(UplinkCore.k_payPath).Count == 1 && Analytics.PurchaseEventsOf(entry.OrderId) == 1
            && game.Read(() => !AnalyticsUplink.HasPending), "the report and the purchase event acknowledged", 30);
        // Ten more seconds give a wrongly repeated report time to arrive before Single counts
        // them.
        game.Seconds(10);
        JsonObject pay = Body(Assert.Single(Analytics.On(UplinkCore.k_payPath)));
        // The price is a whole number of cents, so 499 stands for 4.99 USD.
        Assert.Equal((499, k_pack, entry.OrderId, "USD"), ((int)pay["price"]!, (string)pay["item_name"]!, (string)pay["order_id"]!, (string)pay["currency"]!));
        Assert.True((int)pay["user_id"]! >= AnalyticsStandIn.k_firstUserId);
        // A report that got through the first time must not also go out by the resend path.
        Assert.Empty(Analytics.On(UplinkCore.k_restorePath));
        Assert.Equal(1, Analytics.ReportsOf(entry.OrderId));

        // Each collector request carries an array of events, so the arrays are flattened first;
        // Single then also proves there is one purchase event in all of them.
        JsonObject purchase = Analytics.Requests.Where(r => r.Path.StartsWith("/collector/", StringComparison.Ordinal))
            .SelectMany(r => Body(r)["events"]!.AsArray()).Select(e => e!.AsObject()).Single(e => (string)e["name"]! == "af_purchase");
        JsonObject data = purchase["data"]!.AsObject();
        Assert.Equal(["af_content_id", "af_currency", "af_revenue", "af_order_id", "af_receipt_id", "af_quantity"], data.Select(p => p.Key));
        Assert.Equal(("1", entry.OrderId, "orrowin.gems.medium"), ((string)data["af_quantity"]!, (string)data["af_order_id"]!, (string)data["af_content_id"]!));
        // The customer id is the library's second device id.
        Assert.Equal((string)init["device_id2"]!, (string)purchase["customer_id"]!);
        string receipt = (string)data["af_receipt_id"]!;
        // Neither the receipt id sent to the collector nor the store's own receipt may appear in a
        // log line.
        Assert.DoesNotContain(game.Log, l => l.Text.Contains(receipt, StringComparison.Ordinal) || l.Text.Contains(entry.Receipt, StringComparison.Ordinal));
        Assert.Equal("[]", Queued(game));

        // The cloud SDK's named events go to the collector as well.
        Assert.True(game.Read(() => Orrowin.services.server.FirebaseMgr.LogEvent("uplink_probe", new Dictionary<string, object> { ["flag"] = true, ["n"] = 3 })));
        game.UntilWithThreads(() => Analytics.Requests.Any(r => r.Path.StartsWith("/collector/", StringComparison.Ordinal) && r.Body.Contains("uplink_probe", StringComparison.Ordinal)), "the named event", 30);
        // The boolean true reaches the collector as the text "True", not as a JSON boolean.
        Assert.Contains("\"flag\":\"True\"", Analytics.Requests.Last(r => r.Body.Contains("uplink_probe", StringComparison.Ordinal)).Body, StringComparison.Ordinal);
    }

    [Fact]
    public void With_the_analytics_server_down_the_report_is_kept_and_the_next_start_registers_then_resends_it_once_after_three_seconds()
    {
        Analytics.SwitchPath = "/api/";
        // Set before the game starts, so the very first registration already meets the failure.
        Analytics.Status = 500;
        using GameDriver game = StartInCamp();
        UntilCamp(game);
        StoreStandIn.Entry entry = Buy(game);
        game.Seconds(20);
        Assert.Contains(entry.OrderId, Queued(game), StringComparison.Ordinal);
        Assert.True(Analytics.On(UplinkCore.k_initPath).Count >= 2, "the registration is tried again");
        Assert.Equal(0, Analytics.ReportsOf(entry.OrderId));

        Analytics.Status = 0;
        // Marks where the old requests end; everything after Skip(heardBefore) came after the
        // server recovered.
        int heardBefore = Analytics.Requests.Count;
        game.Restart();
        // Negative until a registration has succeeded; only the first sighting is stored, so later
        // polls can't move the start of the measured wait.
        double registered = -1;
        game.UntilWithThreads(() =>
        {
            if (registered < 0 && Analytics.Requests.Skip(heardBefore).Any(r => r.Path == UplinkCore.k_initPath && r.Status == 200))
            {
                registered = game.Clock.Seconds;
            }
            return Analytics.Requests.Skip(heardBefore).Any(r => r.Path == UplinkCore.k_restorePath);
        }, "the resent report", 30);
        // The registration is noticed by polling, perhaps a little after it was answered, which
        // shortens the measured gap; with a three-second wait, 2.9 seconds still passes.
        Assert.True(game.Clock.Seconds - registered >= UplinkCore.k_restoreWait.TotalSeconds - 0.1, "resent " + (game.Clock.Seconds - registered) + " s after the registration");
        game.UntilWithThreads(() => Queued(game) == "[]", "the store emptied", 10);
        game.Seconds(10);
        // The queue is already empty and ten more seconds have passed, so a second resend would be
        // caught here.
        AnalyticsStandIn.Heard restore = Assert.Single(Analytics.Requests.Skip(heardBefore), r => r.Path == UplinkCore.k_restorePath);
        JsonObject report = Assert.Single(JsonNode.Parse(restore.Body)!.AsArray())!.AsObject();
        Assert.Equal((entry.OrderId, 499), ((string)report["order_id"]!, (int)report["price"]!));
        // The registration's user id (the device's first) replaces the one the report was made with.
        Assert.Equal(AnalyticsStandIn.k_firstUserId, (int)report["user_id"]!);
        // Counts over the server's whole life, both runs of the game included, so the order was
        // reported once in total.
        Assert.Equal(1, Analytics.ReportsOf(entry.OrderId));
    }
}
