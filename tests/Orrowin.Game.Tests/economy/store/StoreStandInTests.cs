/*
 * Runs the development server in memory for each test and drives its store endpoints through an
 * HTTP client, so routing, JSON and the ledger file are exercised together. InitializeAsync
 * creates a temporary folder before building the host, because the ledger path lies inside it, and
 * DisposeAsync takes things down in the reverse order. Begin posts a purchase, Sheet calls Begin
 * and answers the sheet it opened, and both go through Post. Purchases, scripted answers and
 * confirmations build up in one store during a test, so the order of its steps matters.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.DevServer;
using Orrowin.economy.store;
using Orrowin.Game.Tests.levels;

namespace Orrowin.Game.Tests.economy.store;

/// <summary>The stand-in store: its price book, refusals, the store sheet's answers, the ledger kept outside the save, confirmation.</summary>
public sealed class StoreStandInTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the GUID gives each test its own
    /// folder and ledger.
    /// </summary>
    private readonly string m_folder = Path.Combine(Path.GetTempPath(), "orrowin-store-" + Guid.NewGuid().ToString("N"));
    private WebApplication m_app = null!;
    private HttpClient m_client = null!;

    private string LedgerFile => Path.Combine(m_folder, "ledger.json");

    public async ValueTask InitializeAsync()
    {
        Directory.CreateDirectory(m_folder);
        m_app = Build();
        await m_app.StartAsync();
        // The base address must end in a slash: relative paths such as "purchase" are appended to
        // it, while without the slash they would replace its last segment. Requests go straight to
        // the test server's handler, so no port is opened.
        m_client = new HttpClient(m_app.GetTestServer().CreateHandler()) { BaseAddress = new Uri("http://127.0.0.1:5080/store/") };
    }

    /// <summary>
    /// Called a second time by the restart test. Both hosts get the same ledger path, which is how
    /// the second one finds the purchases of the first.
    /// </summary>
    private WebApplication Build() => Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Store:Ledger"] = LedgerFile }), h => h.UseTestServer());

    public async ValueTask DisposeAsync()
    {
        m_client.Dispose();
        await m_app.DisposeAsync();
        Directory.Delete(m_folder, recursive: true);
    }

    /// <summary>
    /// Looked up from the current host on each use. A copy kept in a field would still be the old
    /// host's store after a restart.
    /// </summary>
    private StoreStandIn Store => m_app.Services.GetRequiredService<StoreStandIn>();

    private async Task<(HttpStatusCode Status, JsonObject Reply)> Post(string path, string json)
    {
        using HttpResponseMessage response = await m_client.PostAsync(path, new StringContent(json, Encoding.UTF8, "application/json"));
        string text = await response.Content.ReadAsStringAsync();
        // An empty body becomes an empty object, so callers can index the reply and get null
        // instead of a parse error.
        return (response.StatusCode, text.Length == 0 ? new JsonObject() : (JsonObject)JsonNode.Parse(text)!);
    }

    /// <summary>
    /// The store id goes into the JSON unescaped, so it must hold no quotes or backslashes. The
    /// payload is fixed at "p", which the ledger test expects back in the purchase.
    /// </summary>
    private async Task<JsonObject> Begin(string storeId, bool fake = false) =>
        (await Post("purchase", $"{{\"storeId\":\"{storeId}\",\"payload\":\"p\",\"fakeStore\":{(fake ? "true" : "false")}}}")).Reply;

    /// <summary>
    /// The three products cover the cases the tests need: a consumable that can be bought again
    /// once confirmed, a one-time product, and one whose store id has no price.
    /// </summary>
    private async Task Register() =>
        await Post("products", "{\"products\":[{\"id\":\"gems_small\",\"type\":\"Consumable\",\"storeId\":\"orrowin.gems.small\"},{\"id\":\"premium_land\",\"type\":\"NonConsumable\",\"storeId\":\"orrowin.premiumland\"},{\"id\":\"x\",\"type\":\"Consumable\",\"storeId\":\"orrowin.unpriced\"}]}");

    private async Task<JsonObject> Sheet(string storeId, string choice, bool fake = false)
    {
        // Needs a purchase that opens a sheet. One that is refused, or answered by a scripted
        // result, fails at the assertion below and not later on a missing sheet id.
        JsonObject begun = await Begin(storeId, fake);
        Assert.Equal("sheet", (string?)begun["result"]);
        return (await Post("sheet", $"{{\"sheet\":\"{begun["sheet"]}\",\"choice\":\"{choice}\"}}")).Reply;
    }

    [Fact]
    public void Every_store_product_of_the_pack_sheet_is_priced_in_the_price_book()
    {
        string[] lines = File.ReadAllLines(Path.Combine(RepoContent.Folder("sheets"), "Catalog - Dragon Gems.csv"));
        int column = Array.IndexOf(lines[0].Split(','), "GooglePlayID");
        string[] ids = lines.Skip(1).Select(l => l.Split(',')[column]).Where(id => id.Length > 0).Distinct().ToArray();
        // Assert.All passes on an empty collection, so without this check a sheet with no ids
        // would pass unnoticed.
        Assert.NotEmpty(ids);
        Assert.All(ids, id => Assert.StartsWith(Billing.IAPNAME_START, id, StringComparison.Ordinal));
        Assert.All(ids, id => Assert.True(Store.Prices.ContainsKey(id), id + " has no price"));
    }

    [Fact]
    public async Task Products_take_their_prices_and_an_unpriced_one_is_unavailable()
    {
        (HttpStatusCode status, JsonObject reply) = await Post("products", "{\"products\":[{\"id\":\"gems_small\",\"type\":\"Consumable\",\"storeId\":\"orrowin.gems.small\"},{\"id\":\"x\",\"type\":\"Consumable\",\"storeId\":\"orrowin.unpriced\"}]}");
        Assert.Equal(HttpStatusCode.OK, status);
        JsonArray products = reply["products"]!.AsArray();
        // Products come back in the order they were sent, so index 0 is the priced one and index 1
        // the unpriced one.
        Assert.Equal(("$0.99", true), ((string?)products[0]!["price"], (bool)products[0]!["available"]!));
        Assert.False((bool)products[1]!["available"]!);
    }

    [Fact]
    public async Task The_sheet_and_the_script_answer_and_each_refusal_names_its_reason()
    {
        await Register();
        Assert.Equal(["Approve", "Cancel", "Decline"], (await Begin("orrowin.gems.small"))["choices"]!.AsArray().Select(c => (string)c!));
        Assert.Equal(StoreStandIn.s_fakeStoreChoices, (await Begin("orrowin.gems.small", fake: true))["choices"]!.AsArray().Select(c => (string)c!));
        // A failed answer leaves no pending purchase, which is why the same product can open a new
        // sheet on each pass.
        foreach ((string choice, string reason) in new[] { ("Cancel", "UserCancelled"), ("Decline", "PaymentDeclined"), ("Unknown", "Unknown") })
        {
            JsonObject answer = await Sheet("orrowin.gems.small", choice, fake: true);
            Assert.Equal(("failed", reason), ((string?)answer["result"], (string?)answer["reason"]));
        }
        Assert.Equal("ProductUnavailable", (string?)(await Begin("orrowin.unpriced"))["reason"]);

        // The approval is recorded although the reply also says to quit, so the purchase stays
        // unconfirmed and blocks the next one of this product.
        JsonObject quit = await Sheet("orrowin.gems.small", "ApproveThenQuit", fake: true);
        Assert.Equal(("purchased", true), ((string?)quit["result"], (bool)quit["quit"]!));
        // One of the product unconfirmed: the next is refused until it is confirmed.
        Assert.Equal("ExistingPurchasePending", (string?)(await Begin("orrowin.gems.small"))["reason"]);
        await Post("confirm", $"{{\"transaction\":\"{quit["purchase"]!["transaction"]}\"}}");

        // Scripted answers are used up one per purchase, in order, and no sheet opens: "Approve"
        // goes to the premium land and "PaymentDeclined" to the gems after it.
        Store.Script("Approve", "PaymentDeclined");
        JsonObject scripted = await Begin("orrowin.premiumland");
        Assert.Equal("purchased", (string?)scripted["result"]);
        string land = (string)scripted["purchase"]!["transaction"]!;
        await Post("confirm", $"{{\"transaction\":\"{land}\"}}");
        Assert.Equal("PaymentDeclined", (string?)(await Begin("orrowin.gems.small"))["reason"]);
        // A one-time product already owned: a duplicate, with the owned transaction.
        JsonObject duplicate = await Begin("orrowin.premiumland");
        Assert.Equal(("DuplicateTransaction", land), ((string?)duplicate["reason"], (string?)duplicate["transaction"]));
    }

    [Fact]
    public async Task An_approval_stays_pending_in_the_ledger_file_across_restarts_until_confirmed_and_confirming_again_changes_nothing()
    {
        await Register();
        JsonObject first = await Sheet("orrowin.gems.small", "Approve");
        // The first purchase must be confirmed or the second would be refused as pending. It also
        // leaves a confirmed entry in the ledger, which the pending list must leave out.
        await Post("confirm", $"{{\"transaction\":\"{first["purchase"]!["transaction"]}\"}}");
        JsonObject approved = await Sheet("orrowin.gems.small", "Approve");
        JsonObject purchase = approved["purchase"]!.AsObject();
        string transaction = (string)purchase["transaction"]!;
        Assert.NotEqual((string)first["purchase"]!["transaction"]!, transaction);
        // Revenue is a number, 0.99, while the products endpoint gives the price as the text
        // "$0.99".
        Assert.Equal(("orrowin.gems.small", "p", 0.99m), ((string?)purchase["storeId"], (string?)purchase["payload"], (decimal)purchase["revenue"]!));
        Assert.NotEqual("", (string?)purchase["receipt"]);

        // The stand-in starts again on its ledger: the purchase is reported again.
        await m_app.DisposeAsync();
        m_app = Build();
        await m_app.StartAsync();
        // The old client's handler belongs to the disposed host, so a new client is needed along
        // with the new host.
        m_client = new HttpClient(m_app.GetTestServer().CreateHandler()) { BaseAddress = new Uri("http://127.0.0.1:5080/store/") };
        using (HttpResponseMessage pending = await m_client.GetAsync("pending"))
        {
            JsonArray list = JsonNode.Parse(await pending.Content.ReadAsStringAsync())!["purchases"]!.AsArray();
            Assert.Equal([transaction], list.Select(p => (string)p!["transaction"]!));
        }

        Assert.Equal(HttpStatusCode.OK, (await Post("confirm", $"{{\"transaction\":\"{transaction}\"}}")).Status);
        Assert.Equal(HttpStatusCode.OK, (await Post("confirm", $"{{\"transaction\":\"{transaction}\"}}")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await Post("confirm", "{\"transaction\":\"GPA.none\"}")).Status);
        StoreStandIn.Entry entry = Store.Ledger.Single(e => e.Transaction == transaction);
        // The second confirmation succeeds and the entry stays confirmed; only its counter moves,
        // from 1 to 2. The unknown transaction was answered with 404.
        Assert.Equal((true, 2), (entry.Confirmed, entry.Confirmations));
        Assert.DoesNotContain(Store.Ledger, e => !e.Confirmed);

        // The debug endpoints: re-report, fail an endpoint, list, clear.
        Assert.Equal(HttpStatusCode.OK, (await Post("debug/rereport", $"{{\"transaction\":\"{transaction}\"}}")).Status);
        // Reporting again turns the confirmed entry back into an unconfirmed one, without adding a
        // second.
        Assert.Single(Store.Ledger, e => !e.Confirmed);
        await Post("debug/fail", "{\"endpoint\":\"confirm\",\"status\":503}");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, (await Post("confirm", $"{{\"transaction\":\"{transaction}\"}}")).Status);
        // The forced 503 comes before any change to the ledger: the entry is still waiting for
        // confirmation.
        Assert.Single(Store.Ledger, e => !e.Confirmed);
        await Post("debug/clear", "{}");
        Assert.Empty(Store.Ledger);
        // Clearing writes an empty list to the file as well, so a restart would not bring the old
        // purchases back.
        Assert.Equal("[]", File.ReadAllText(LedgerFile));
    }
}
