using System.Diagnostics;
using System.Globalization;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;
using Orrowin.economy.store;
using Orrowin.platform;

namespace Orrowin.Game.Tests.save;

/// <summary>
/// A store purchase under a kill: the whole game, headless in a child process (the kill test's program in its
/// purchase mode) on a temporary data folder, buys a pack through the stand-in store on a loopback port (the store
/// approves), is killed at a named point of the purchase, and is started again on the same folder and ledger. The
/// goods are then there once, the order is in the delivered list once, its revenue went out once over both runs,
/// and the store holds the purchase as confirmed. Each kind of pack is a row of <see cref="s_cases"/>: gems, the
/// land, and the offers (the daily pass, an alarm clock, a gift pack, the starter pack, the hand-started bundle, a
/// server timed bundle), each reached the way the player reaches its buy control. The kinds are shared out over a few
/// classes below, which run beside each other: each kill is two starts of the whole game.
/// </summary>
public abstract class PurchaseKillTests : IDisposable
{
    private static readonly TimeSpan s_limit = TimeSpan.FromSeconds(60);

    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-purchase-kill-" + Guid.NewGuid().ToString("N"));
    private readonly WebApplication m_app;
    private readonly string m_store;
    private readonly string m_root;

    protected PurchaseKillTests()
    {
        Directory.CreateDirectory(m_folder);
        // Port 0: the server takes the port the system gives it, so no other program can take it first.
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Urls"] = "http://127.0.0.1:0",
            ["Store:Ledger"] = Path.Combine(m_folder, "store-ledger.json"),
            ["Logging:LogLevel:Default"] = "Error",
        }));
        m_app.StartAsync().GetAwaiter().GetResult();
        m_root = Orrowin.DevServer.DevServer.Address(m_app);
        m_store = m_root + "store/";
    }

    public void Dispose()
    {
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
        KillTests.TryDelete(m_folder);
    }

    private StoreStandIn Store => m_app.Services.GetRequiredService<StoreStandIn>();

    private string GameFolder => Path.Combine(m_folder, "game");

    /// <summary>One run of the game in the kill test program's purchase mode, its output gathered line by line.</summary>
    private sealed class Child : IDisposable
    {
        private readonly List<string> m_lines = new();
        private readonly Process m_process;

        public Child(string folder, string store, string? appServer, params string[] args)
            : this(folder, store, appServer, null, args)
        {
        }

        public Child(string folder, string store, string? appServer, IReadOnlyDictionary<string, string>? environment, params string[] args)
        {
            var start = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = Path.GetDirectoryName(KillTests.ProgramPath())!,
            };
            foreach (string a in new[] { KillTests.ProgramPath(), "--purchase", folder }.Concat(args))
            {
                start.ArgumentList.Add(a);
            }
            // Only the store: every other server of the game stays off.
            start.Environment[Orrowin.foundation.config.EditionSettings.StoreServer] = store;
            start.Environment.Remove("ORROWIN_SERVER");
            // The app server's timed bundles only for the rows that buy one.
            start.Environment.Remove(Orrowin.foundation.config.EditionSettings.AppServer);
            if (appServer != null)
            {
                start.Environment[Orrowin.foundation.config.EditionSettings.AppServer] = appServer;
            }
            foreach (string setting in new[] { Orrowin.foundation.config.EditionSettings.AnalyticsServer, Orrowin.foundation.config.EditionSettings.AnalyticsAppId, Orrowin.foundation.config.EditionSettings.Collector })
            {
                start.Environment.Remove(setting);
            }
            foreach ((string key, string value) in environment ?? new Dictionary<string, string>())
            {
                start.Environment[key] = value;
            }
            // The data folder is the test's; the platform's per-user folder would be a temporary one as well.
            start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetDirectoryName(folder)!, "user-data");
            m_process = Process.Start(start)!;
            m_process.OutputDataReceived += (_, e) => Add(e.Data);
            m_process.ErrorDataReceived += (_, e) => Add(e.Data == null ? null : "ERR " + e.Data);
            m_process.BeginOutputReadLine();
            m_process.BeginErrorReadLine();
        }

        private void Add(string? line)
        {
            if (line != null)
            {
                lock (m_lines)
                {
                    m_lines.Add(line);
                }
            }
        }

        public List<string> Lines
        {
            get
            {
                lock (m_lines)
                {
                    return m_lines.ToList();
                }
            }
        }

        public string Output => string.Join("\n", Lines.TakeLast(30));

        /// <summary>Waits until a line from <paramref name="from"/> on matches; gives its index.</summary>
        public int WaitFor(Func<string, bool> match, string what, int from = 0)
        {
            DateTime end = DateTime.UtcNow + s_limit;
            while (true)
            {
                List<string> lines = Lines;
                for (int i = from; i < lines.Count; i++)
                {
                    if (match(lines[i]))
                    {
                        return i;
                    }
                }
                Assert.True(DateTime.UtcNow < end && !m_process.HasExited, "the game never printed " + what + ":\n" + Output);
                Thread.Sleep(20);
            }
        }

        public void Kill()
        {
            if (!m_process.HasExited)
            {
                m_process.Kill(entireProcessTree: true);
            }
            m_process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            m_process.Dispose();
        }
    }

    /// <summary>A "STATE" or "PACK" line's fields.</summary>
    private static Dictionary<string, string> Fields(string line) =>
        line[(line.IndexOf(' ', StringComparison.Ordinal) + 1)..].Split(' ').Select(f => f.Split('=', 2)).ToDictionary(f => f[0], f => f[1]);

    private static Dictionary<string, int> Items(Dictionary<string, string> state) =>
        state["items"].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(i => i.Split(':')).ToDictionary(i => i[0], i => int.Parse(i[1], CultureInfo.InvariantCulture));

    private static bool IsState(string line) => line.StartsWith("STATE ", StringComparison.Ordinal);

    /// <summary>
    /// One kind of pack the test buys: the pack, the kill test program's options that bring the player to its buy
    /// control (<c>--offer</c>) and count the templates its goods are (<c>--count</c>), the kill points it is killed
    /// at, and what the state must show before the purchase and after the restart (beside what every kind checks:
    /// the pack's gems and bonus items once, the land as it was unless it is the land, the receipt and revenue once,
    /// the store confirmed once). A row that buys a server bundle gives the app server's list (its "{end}" the Unix
    /// second the bundle ends, ten minutes on) and the options of the restart (<c>--clock-offset</c>: after its end).
    /// </summary>
    private sealed record PurchaseCase(string Pack, string[] Options, string[] Points, Action<Dictionary<string, string>, Dictionary<string, string>, string> Check)
    {
        public string? Bundles { get; init; }

        public string[] Restart { get; init; } = [];
    }

    private static readonly string[] s_allPoints = [PurchaseKillPoints.k_approved, PurchaseKillPoints.k_goodsApplied, PurchaseKillPoints.k_committed, PurchaseKillPoints.k_confirmSent];

    /// <summary>Between approval and confirmation the goods and the order are saved together: a kill before and after that save.</summary>
    private static readonly string[] s_aroundTheSave = [PurchaseKillPoints.k_goodsApplied, PurchaseKillPoints.k_committed];

    private static readonly PurchaseCase[] s_cases =
    [
        new("gems_large", [], s_allPoints, static (_, _, _) => { }),
        new("premium_land", [], s_allPoints, static (_, _, _) => { }),
        // The pass: created once, with today's gems (the pack's gems) paid once.
        new("daily_pass", ["--offer", "pass"], s_aroundTheSave, static (before, after, context) =>
        {
            Assert.True(before["pass"] == "none", "pass before: " + before["pass"] + " (" + context + ")");
            Assert.True(after["pass"] == "30/1/29", "pass (days started with/collected/left): " + after["pass"] + " (" + context + ")");
        }),
        // An alarm offer, reached from its alarm object: the bought alarm clock placed once (on the camp or among
        // the bring-home rewards), the offer's object gone (the camp was saved with it, and a restart delivers
        // before the camp loads), the sleep reduction counted once.
        new("alarm_bonus_1", ["--offer", "alarm", "--count", "Alarm_Bonus_0,Alarm_Bonus_1"], s_allPoints, static (before, after, context) =>
        {
            Assert.True((before["sleep"], before["alarms"], Items(before)["Alarm_Bonus_0"], Items(before)["Alarm_Bonus_1"]) == ("0", "", 1, 0),
                "before: " + string.Join(" ", before) + " (" + context + ")");
            Assert.True((after["sleep"], after["alarms"], Items(after)["Alarm_Bonus_0"], Items(after)["Alarm_Bonus_1"]) == ("15", "alarm_bonus_1", 0, 1),
                "sleep, bought, alarm objects, alarm clocks: " + after["sleep"] + ", " + after["alarms"] + ", " + after["items"] + " (" + context + ")");
        }),
        // A gift pack, bought from its gift object: the gift's goods once (in an orb in the camp, or waiting among the
        // bring-home rewards when a restart delivers before the camp loads), the gift object gone.
        new("ItemLimit_2022_B612Bag_1", ["--offer", "gift", "--count", "Chest_Wood_3,Egg_Crimson,GiftPack_1"], s_aroundTheSave, static (before, after, context) =>
        {
            Dictionary<string, int> was = Items(before), now = Items(after);
            Assert.True(was["GiftPack_1"] == 1, "gift objects before: " + before["items"] + " (" + context + ")");
            Assert.True((now["Chest_Wood_3"] - was["Chest_Wood_3"], now["Egg_Crimson"] - was["Egg_Crimson"], now["GiftPack_1"]) == (2, 1, 0),
                "gift goods and objects " + before["items"] + " → " + after["items"] + " (" + context + ")");
        }),
        // The starter pack, bought from the dialog its gold chest opens with: the vault that came out of the chest
        // (saved locked) is the player's to open, unlocked once, and the day's offer is over.
        new("starter_pack", ["--offer", "starter", "--count", "Gold_Vault_1"], s_allPoints, static (before, after, context) =>
        {
            Assert.True((before["starter"], before["locked"], Items(before)["Gold_Vault_1"]) == ("False/running", "Gold_Vault_1:1", 1),
                "before: " + string.Join(" ", before) + " (" + context + ")");
            Assert.True((after["starter"], after["locked"], Items(after)["Gold_Vault_1"]) == ("True/none", "Gold_Vault_1:0", 1),
                "starter pack bought/offer, locked vaults, vaults: " + after["starter"] + ", " + after["locked"] + ", " + after["items"] + " (" + context + ")");
        }),
        // The hand-started bundle "baby_dragons_2", bought from the dialog its offer opens by itself: the bundle's
        // objects once, inside one "Chest_Baby_Dragons" in the camp (or among the bring-home rewards when a restart
        // delivers before the camp loads), the bundle bought and its countdown gone.
        new("baby_dragons_2", ["--offer", "babydragons", "--count", "Chest_Baby_Dragons,Chest_Wood_3,Egg_Crimson"], s_allPoints, static (before, after, context) =>
        {
            Dictionary<string, int> was = Items(before), now = Items(after);
            Assert.True(before["babydragons"] == "False/running", "before: " + string.Join(" ", before) + " (" + context + ")");
            int chests = now["Chest_Baby_Dragons"] - was["Chest_Baby_Dragons"];
            Assert.True(chests is 0 or 1 && (now["Chest_Wood_3"] - was["Chest_Wood_3"], now["Egg_Crimson"] - was["Egg_Crimson"]) == (2, 1),
                "bundle goods " + before["items"] + " → " + after["items"] + " (" + context + ")");
            Assert.True(after["babydragons"] == "True/none", "bundle bought/countdown: " + after["babydragons"] + " (" + context + ")");
        }),
        // A server timed bundle, bought from its dialog in the camp, the game started again an hour on (after the
        // bundle's end): what the player saw is given once, the bundle marked bought and never offered again.
        new("timelimit_offer_2", ["--offer", "bundle", "--count", "Chest_Wood_3,Egg_Crimson"], s_aroundTheSave, static (before, after, context) =>
        {
            Dictionary<string, int> was = Items(before), now = Items(after);
            Assert.True((before["bundles"], before["kept"]) == ("SpringOffer1", "none"), "bundles before: " + string.Join(" ", before) + " (" + context + ")");
            Assert.True((now["Chest_Wood_3"] - was["Chest_Wood_3"], now["Egg_Crimson"] - was["Egg_Crimson"]) == (2, 1),
                "bundle goods " + before["items"] + " → " + after["items"] + " (" + context + ")");
            Assert.True((after["bundles"], after["kept"]) == ("", "SpringOffer1:True"), "bundles after: " + after["bundles"] + ", kept " + after["kept"] + " (" + context + ")");
        })
        {
            Bundles = "[{\"Id\":\"SpringOffer1\",\"DiscountOff\":\"60%\",\"IapId\":\"timelimit_offer_2\",\"StartTime\":0,\"EndTime\":{end},\"SpriteName\":\"Chest_Wood_4\","
                + "\"RewardItems\":[{\"PrefabName\":\"Chest_Wood_3\",\"Amount\":2,\"isInCamp\":true},{\"PrefabName\":\"Egg_Crimson\",\"isInCamp\":true}]}]",
            Restart = ["--clock-offset", "3600"],
        },
    ];

    /// <summary>The rows of the packs given, each at each of its kill points.</summary>
    protected static TheoryData<string, string> CasesOf(params string[] packs)
    {
        var data = new TheoryData<string, string>();
        foreach (string pack in packs)
        {
            foreach (string point in s_cases.Single(c => c.Pack == pack).Points)
            {
                data.Add(pack, point);
            }
        }
        return data;
    }

    /// <summary>Every kind of pack is in one of the classes below.</summary>
    internal static IEnumerable<string> Packs => s_cases.Select(static c => c.Pack);

    protected void KilledAtAPurchasePoint(string packId, string point)
    {
        PurchaseCase row = s_cases.Single(c => c.Pack == packId);
        Store.Script(StoreSheet.k_approve);
        string? appServer = null;
        if (row.Bundles != null)
        {
            TimedBundleStandIn bundles = m_app.Services.GetRequiredService<TimedBundleStandIn>();
            bundles.Override = row.Bundles.Replace("{end}", (DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 600).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
            appServer = m_root;
        }
        List<string> first;
        Dictionary<string, string> before;
        using (var buying = new Child(GameFolder, m_store, appServer, [packId, "--buy", "--stop-at", point, .. row.Options]))
        {
            int buy = buying.WaitFor(l => l == "BUY " + packId, "the purchase");
            buying.WaitFor(l => l == "AT " + point, "the stop at " + point, buy);
            buying.Kill();
            first = buying.Lines;
            before = Fields(first[..buy].Last(IsState));
        }
        StoreStandIn.Entry bought = Assert.Single(Store.Ledger);
        // Only the last point comes after the store heard of the confirmation.
        Assert.Equal(point == PurchaseKillPoints.k_confirmSent, bought.Confirmed);

        List<string> second;
        Dictionary<string, string> after;
        using (var again = new Child(GameFolder, m_store, appServer, [packId, "--tap-land", .. row.Options, .. row.Restart]))
        {
            DateTime end = DateTime.UtcNow + s_limit;
            while (!Store.Ledger.Single().Confirmed)
            {
                Assert.True(DateTime.UtcNow < end, "the purchase was never confirmed after the restart:\n" + again.Output);
                Thread.Sleep(20);
            }
            // The second state printed once the confirmation is in (the goods and their save come before it; the
            // land's tap comes within a frame of them).
            int at = again.WaitFor(IsState, "its state after the confirmation", again.Lines.Count);
            at = again.WaitFor(IsState, "its next state", at + 1);
            after = Fields(again.Lines[at]);
            again.Kill();
            second = again.Lines;
        }

        string context = point + " " + packId + ":\n" + string.Join("\n", first.TakeLast(12)) + "\n--- restart ---\n" + string.Join("\n", second.TakeLast(20));
        Dictionary<string, string> pack = Fields(first.Single(l => l.StartsWith("PACK ", StringComparison.Ordinal)));
        int gems = int.Parse(pack["gems"], CultureInfo.InvariantCulture);
        Assert.True(int.Parse(before["gems"], CultureInfo.InvariantCulture) + gems == int.Parse(after["gems"], CultureInfo.InvariantCulture),
            "gems " + before["gems"] + " → " + after["gems"] + " for a pack of " + gems + " (" + context + ")");
        Dictionary<string, int> itemsBefore = Items(before), itemsAfter = Items(after);
        foreach ((string item, int count) in Items(pack))
        {
            Assert.True(itemsBefore[item] + count == itemsAfter[item], item + " " + itemsBefore[item] + " → " + itemsAfter[item] + " for " + count + " (" + context + ")");
        }
        bool land = pack["kind"] == nameof(DeliveryKindID.PremiumLand);
        // The land: bought, its goal complete, and its fog opens (at once, or on the player's tap after the restart).
        Assert.True((before["land"], before["fog"]) == ("False", "fogged"), "before: " + string.Join(" ", before) + " (" + context + ")");
        Assert.True((land.ToString(), land ? "True" : before["goal"], land ? "clear" : "fogged") == (after["land"], after["goal"], after["fog"]),
            "land, goal, fog: " + after["land"] + ", " + after["goal"] + ", " + after["fog"] + " (" + context + ")");
        Assert.True(after["receipts"].Split('|').Count(r => r == bought.Transaction) == 1, "delivered receipts " + after["receipts"] + " (" + context + ")");
        // Its revenue went out and is no longer due (a later report of the order sends nothing).
        Assert.True(after["owed"] == "", "revenue still due for " + after["owed"] + " (" + context + ")");
        List<string> revenue = first.Concat(second).Where(l => l.StartsWith("REVENUE ", StringComparison.Ordinal)).ToList();
        long cents = (long)(bought.Revenue * 100m);
        Assert.True(revenue.SequenceEqual(["REVENUE " + bought.Transaction + " " + cents.ToString(CultureInfo.InvariantCulture)]),
            "revenue events: " + string.Join("; ", revenue) + " (" + context + ")");
        StoreStandIn.Entry confirmed = Assert.Single(Store.Ledger);
        Assert.True(confirmed.Confirmed);
        Assert.True(confirmed.Confirmations == 1, confirmed.Confirmations + " confirmations (" + context + ")");
        row.Check(before, after, context);
    }

    /// <summary>
    /// With the stand-in's analytics server and collector: killed after the order's save, after its pay report was
    /// queued on the device, or after the server acknowledged it, the two runs together send one pay report and one
    /// purchase event for the order, and no log of the game holds its receipt id.
    /// </summary>
    protected void KilledAroundThePayReport(string point)
    {
        const string k_pack = "gems_large";
        Store.Script(StoreSheet.k_approve);
        AnalyticsStandIn analytics = m_app.Services.GetRequiredService<AnalyticsStandIn>();
        var settings = new Dictionary<string, string>
        {
            [Orrowin.foundation.config.EditionSettings.AnalyticsServer] = m_root.TrimEnd('/'),
            [Orrowin.foundation.config.EditionSettings.AnalyticsAppId] = "1",
            [Orrowin.foundation.config.EditionSettings.Collector] = m_root + "collector/",
        };
        List<string> first;
        using (var buying = new Child(GameFolder, m_store, null, settings, [k_pack, "--buy", "--stop-at", point]))
        {
            int buy = buying.WaitFor(l => l == "BUY " + k_pack, "the purchase");
            buying.WaitFor(l => l == "AT " + point, "the stop at " + point, buy);
            buying.Kill();
            first = buying.Lines;
        }
        StoreStandIn.Entry bought = Assert.Single(Store.Ledger);
        Assert.Equal(point == PurchaseKillPoints.k_reportAcknowledged ? 1 : 0, analytics.ReportsOf(bought.OrderId));

        List<string> second;
        using (var again = new Child(GameFolder, m_store, null, settings, [k_pack]))
        {
            DateTime end = DateTime.UtcNow + s_limit;
            while (!(Store.Ledger.Single().Confirmed && analytics.ReportsOf(bought.OrderId) >= 1 && analytics.PurchaseEventsOf(bought.OrderId) >= 1))
            {
                Assert.True(DateTime.UtcNow < end, "the order was never confirmed and reported after the restart (" + analytics.ReportsOf(bought.OrderId) + " reports, "
                    + analytics.PurchaseEventsOf(bought.OrderId) + " purchase events):\n" + again.Output);
                Thread.Sleep(20);
            }
            // Time for a second report or event, had one been left to go.
            int at = again.WaitFor(IsState, "its state", again.Lines.Count);
            for (int i = 0; i < 30; i++)
            {
                at = again.WaitFor(IsState, "its next state", at + 1);
            }
            again.Kill();
            second = again.Lines;
        }
        string context = point + ":\n" + string.Join("\n", first.TakeLast(12)) + "\n--- restart ---\n" + string.Join("\n", second.TakeLast(12));
        Assert.True(analytics.ReportsOf(bought.OrderId) == 1, analytics.ReportsOf(bought.OrderId) + " pay reports (" + context + ")");
        Assert.True(analytics.PurchaseEventsOf(bought.OrderId) == 1, analytics.PurchaseEventsOf(bought.OrderId) + " purchase events (" + context + ")");
        foreach (string log in Directory.EnumerateFiles(GameFolder, "*.log*", SearchOption.AllDirectories))
        {
            string? line = File.ReadLines(log).FirstOrDefault(l => l.Contains(bought.Transaction, StringComparison.Ordinal) || l.Contains(bought.Receipt, StringComparison.Ordinal));
            Assert.True(line == null, Path.GetFileName(log) + " holds the receipt id: " + line);
        }
    }
}

/// <summary>The gems and the land, bought from the shop.</summary>
public sealed class GemAndLandPurchaseKillTests : PurchaseKillTests
{
    public static TheoryData<string, string> Cases() => CasesOf("gems_large", "premium_land");

    [Theory]
    [MemberData(nameof(Cases))]
    public void Killed_at_a_purchase_point_the_next_start_has_the_goods_receipt_and_revenue_once_and_the_store_confirmed(string packId, string point) =>
        KilledAtAPurchasePoint(packId, point);
}

/// <summary>The offers of the camp's own objects and the pass: the daily pass, an alarm clock, a gift pack.</summary>
public sealed class OfferPurchaseKillTests : PurchaseKillTests
{
    public static TheoryData<string, string> Cases() => CasesOf("daily_pass", "alarm_bonus_1", "ItemLimit_2022_B612Bag_1");

    [Theory]
    [MemberData(nameof(Cases))]
    public void Killed_at_a_purchase_point_the_next_start_has_the_goods_receipt_and_revenue_once_and_the_store_confirmed(string packId, string point) =>
        KilledAtAPurchasePoint(packId, point);
}

/// <summary>The bundles: the starter pack, the hand-started bundle, a server timed bundle.</summary>
public sealed class BundlePurchaseKillTests : PurchaseKillTests
{
    public static TheoryData<string, string> Cases() => CasesOf("starter_pack", "baby_dragons_2", "timelimit_offer_2");

    [Theory]
    [MemberData(nameof(Cases))]
    public void Killed_at_a_purchase_point_the_next_start_has_the_goods_receipt_and_revenue_once_and_the_store_confirmed(string packId, string point) =>
        KilledAtAPurchasePoint(packId, point);

    [Fact]
    public void Every_kind_of_pack_is_bought_under_a_kill_by_one_of_the_classes()
    {
        string[] bought = [.. new[] { GemAndLandPurchaseKillTests.Cases(), OfferPurchaseKillTests.Cases(), Cases() }
            .SelectMany(static d => d.Select(static r => r.Data.Item1)).Distinct()];
        Assert.Equal(Packs.Order(StringComparer.Ordinal), bought.Order(StringComparer.Ordinal));
    }
}

/// <summary>The pay report of an order, under a kill around it.</summary>
public sealed class PayReportKillTests : PurchaseKillTests
{
    public static TheoryData<string> ReportPoints() => [PurchaseKillPoints.k_committed, PurchaseKillPoints.k_reportQueued, PurchaseKillPoints.k_reportAcknowledged];

    [Theory]
    [MemberData(nameof(ReportPoints))]
    public void Killed_around_the_pay_report_the_order_is_reported_once_with_one_purchase_event(string point) => KilledAroundThePayReport(point);
}
