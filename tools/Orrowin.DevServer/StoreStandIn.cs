using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Orrowin.DevServer;

/// <summary>
/// The platform store as a local stand-in, under "/store/". It prices the products of its price book
/// ("Store:Prices", store id → Price, Title, Revenue, Currency), runs each purchase and keeps every approved
/// purchase in a ledger outside the game's save (the file "Store:Ledger", under the content root unless rooted),
/// pending until the game confirms it; the pending ones are reported again at each start ("/store/pending").
///
/// A purchase is refused as ProductUnavailable (no price), ExistingPurchasePending (one of that product is still
/// unconfirmed) or DuplicateTransaction (a one-time product already owned; the owned transaction goes with it).
/// Otherwise a scripted answer decides ("/store/debug/script"), else the player's choice on the store sheet the
/// game shows: Approve, Cancel or Decline, and with the fake store also Unknown and ApproveThenQuit.
/// Debug endpoints: re-report a confirmed purchase, list, clear, fail an endpoint with a status, delay every answer,
/// and report a purchase of the caller's making (a forged or replayed receipt, as a hostile store would).
///
/// Every receipt is a token signed (RS256) with the store's key, kept beside the ledger ("&lt;ledger&gt;.key.pem"), whose
/// public half is the key set at "/store/keys": its subject is the transaction, "productId" the store id and
/// "orderId" the order. The game delivers only what such a receipt names.
/// </summary>
public sealed class StoreStandIn
{
    public const string k_root = "/store";
    public const string k_defaultLedger = "store-ledger.json";
    public const string k_receiptIssuer = "orrowin-store";
    public const string k_receiptAudience = "orrowin";
    public const string k_productClaim = "productId";
    public const string k_orderClaim = "orderId";

    public static readonly string[] s_sheetChoices = ["Approve", "Cancel", "Decline"];
    public static readonly string[] s_fakeStoreChoices = ["Approve", "Cancel", "Decline", "Unknown", "ApproveThenQuit"];

    /// <summary>One price of the price book.</summary>
    public sealed record Price(string Text, string Title, decimal Revenue, string Currency);

    /// <summary>One approved purchase of the ledger.</summary>
    public sealed class Entry
    {
        public string Transaction { get; set; } = "";
        public string StoreId { get; set; } = "";
        public string Payload { get; set; } = "";
        public string Receipt { get; set; } = "";
        public decimal Revenue { get; set; }
        public string Currency { get; set; } = "";
        public string OrderId { get; set; } = "";
        public bool Confirmed { get; set; }
        public int Confirmations { get; set; }
    }

    private sealed record Sheet(string StoreId, string Payload);

    private readonly object m_lock = new();
    private readonly Dictionary<string, Price> m_prices = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> m_types = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sheet> m_sheets = new(StringComparer.Ordinal);
    private readonly List<Entry> m_ledger = new();
    private readonly Queue<string> m_script = new();
    private readonly Dictionary<string, int> m_failures = new(StringComparer.Ordinal);
    private int m_sheetCount;

    private readonly SigningKey m_key;

    public StoreStandIn(IConfiguration config, string contentRoot)
    {
        IConfigurationSection section = config.GetSection("Store");
        foreach (IConfigurationSection price in section.GetSection("Prices").GetChildren())
        {
            decimal.TryParse(price["Revenue"], NumberStyles.Number, CultureInfo.InvariantCulture, out decimal revenue);
            m_prices[price.Key] = new Price(price["Price"] ?? "", price["Title"] ?? price.Key, revenue, price["Currency"] ?? "USD");
        }
        string ledger = section["Ledger"] is { Length: > 0 } l ? l : k_defaultLedger;
        LedgerPath = Path.IsPathRooted(ledger) ? ledger : Path.Combine(contentRoot, ledger);
        if (int.TryParse(section["DelayMs"], NumberStyles.None, CultureInfo.InvariantCulture, out int delay))
        {
            DelayMs = delay;
        }
        LoadLedger();
        m_key = SigningKey.Kept(Path.ChangeExtension(LedgerPath, ".key.pem"), TimeProvider.System);
    }

    public string LedgerPath { get; }

    /// <summary>The public half of the receipts' key, as a key set.</summary>
    public string ReceiptKeys() => m_key.Jwks();

    /// <summary>A receipt of this store for the transaction of the product.</summary>
    public string Receipt(string transaction, string storeId, string orderId) =>
        m_key.Issue(k_receiptIssuer, k_receiptAudience, transaction, TimeSpan.FromDays(3650),
            new Dictionary<string, object> { [k_productClaim] = storeId, [k_orderClaim] = orderId });

    /// <summary>
    /// A purchase the store never approved, reported as pending from now on (a forged or replayed receipt): the
    /// ledger takes it as given.
    /// </summary>
    public void Inject(Entry entry)
    {
        lock (m_lock)
        {
            m_ledger.Add(Copy(entry));
            SaveLedger();
        }
    }

    public IReadOnlyDictionary<string, Price> Prices => m_prices;

    public int DelayMs { get; set; }

    public IReadOnlyList<Entry> Ledger
    {
        get
        {
            lock (m_lock)
            {
                return m_ledger.Select(Copy).ToArray();
            }
        }
    }

    private static Entry Copy(Entry e) => new()
    {
        Transaction = e.Transaction,
        StoreId = e.StoreId,
        Payload = e.Payload,
        Receipt = e.Receipt,
        Revenue = e.Revenue,
        Currency = e.Currency,
        OrderId = e.OrderId,
        Confirmed = e.Confirmed,
        Confirmations = e.Confirmations,
    };

    /// <summary>The next purchases get these answers in turn ("Approve", "ApproveThenQuit" or a failure reason) instead of the sheet.</summary>
    public void Script(params string[] answers)
    {
        lock (m_lock)
        {
            foreach (string answer in answers)
            {
                m_script.Enqueue(answer);
            }
        }
    }

    /// <summary>The endpoint (its last path segment) answers with this status instead (0: no more).</summary>
    public void Fail(string endpoint, int status)
    {
        lock (m_lock)
        {
            if (status == 0)
            {
                m_failures.Remove(endpoint);
            }
            else
            {
                m_failures[endpoint] = status;
            }
        }
    }

    private void LoadLedger()
    {
        if (!File.Exists(LedgerPath))
        {
            return;
        }
        try
        {
            m_ledger.AddRange(JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(LedgerPath)) ?? []);
        }
        catch (JsonException)
        {
            // An unreadable ledger is kept aside, not written over.
            File.Move(LedgerPath, LedgerPath + ".unreadable-" + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture), overwrite: true);
        }
    }

    private void SaveLedger()
    {
        string? folder = Path.GetDirectoryName(LedgerPath);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        string temp = LedgerPath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(m_ledger));
        File.Move(temp, LedgerPath, overwrite: true);
    }

    private static JsonObject Failed(string reason, string transaction = "") => new() { ["result"] = "failed", ["reason"] = reason, ["transaction"] = transaction };

    private static JsonObject Purchase(Entry e) => new()
    {
        ["transaction"] = e.Transaction,
        ["storeId"] = e.StoreId,
        ["payload"] = e.Payload,
        ["receipt"] = e.Receipt,
        ["revenue"] = e.Revenue,
        ["currency"] = e.Currency,
        ["orderId"] = e.OrderId,
    };

    /// <summary>The products the game sells: each with its price, or unavailable without one.</summary>
    internal JsonObject Products(JsonObject body)
    {
        var list = new JsonArray();
        lock (m_lock)
        {
            if (body["products"] is JsonArray products)
            {
                foreach (JsonNode? p in products)
                {
                    string storeId = Str(p, "storeId");
                    if (storeId.Length == 0)
                    {
                        continue;
                    }
                    m_types[storeId] = Str(p, "type");
                    bool priced = m_prices.TryGetValue(storeId, out Price? price);
                    list.Add((JsonNode)new JsonObject
                    {
                        ["storeId"] = storeId,
                        ["price"] = price?.Text ?? "",
                        ["title"] = price?.Title ?? "",
                        ["available"] = priced,
                    });
                }
            }
        }
        return new JsonObject { ["products"] = list };
    }

    /// <summary>The unconfirmed purchases, oldest first.</summary>
    internal JsonObject Pending()
    {
        lock (m_lock)
        {
            var list = new JsonArray();
            foreach (Entry e in m_ledger.Where(e => !e.Confirmed))
            {
                list.Add((JsonNode)Purchase(e));
            }
            return new JsonObject { ["purchases"] = list };
        }
    }

    /// <summary>A purchase asked for: refused, answered by the script, or handed to the store sheet.</summary>
    internal JsonObject Begin(JsonObject body)
    {
        string storeId = Str(body, "storeId");
        string payload = Str(body, "payload");
        bool fake = body["fakeStore"] is JsonValue f && f.TryGetValue(out bool b) && b;
        lock (m_lock)
        {
            if (!m_prices.ContainsKey(storeId))
            {
                return Failed("ProductUnavailable");
            }
            if (m_ledger.FirstOrDefault(e => e.StoreId == storeId && !e.Confirmed) is { } pending)
            {
                return Failed("ExistingPurchasePending");
            }
            if (m_types.TryGetValue(storeId, out string? type) && type != "Consumable" && m_ledger.FirstOrDefault(e => e.StoreId == storeId) is { } owned)
            {
                JsonObject duplicate = Failed("DuplicateTransaction", owned.Transaction);
                duplicate["receipt"] = owned.Receipt;
                return duplicate;
            }
            if (m_script.TryDequeue(out string? answer))
            {
                return answer switch
                {
                    "Approve" => Approved(storeId, payload),
                    "ApproveThenQuit" => Quit(Approved(storeId, payload)),
                    _ => Failed(answer),
                };
            }
            string sheet = "sheet-" + (++m_sheetCount).ToString(CultureInfo.InvariantCulture);
            m_sheets[sheet] = new Sheet(storeId, payload);
            var choices = new JsonArray();
            foreach (string choice in fake ? s_fakeStoreChoices : s_sheetChoices)
            {
                choices.Add((JsonNode)JsonValue.Create(choice));
            }
            Price price = m_prices[storeId];
            return new JsonObject { ["result"] = "sheet", ["sheet"] = sheet, ["title"] = price.Title, ["price"] = price.Text, ["choices"] = choices };
        }
    }

    /// <summary>The player's choice on a sheet; a sheet answers once.</summary>
    internal JsonObject Choose(JsonObject body)
    {
        string choice = Str(body, "choice");
        lock (m_lock)
        {
            if (!m_sheets.Remove(Str(body, "sheet"), out Sheet? sheet))
            {
                return Failed("Unknown");
            }
            return choice switch
            {
                "Approve" => Approved(sheet.StoreId, sheet.Payload),
                "ApproveThenQuit" => Quit(Approved(sheet.StoreId, sheet.Payload)),
                "Cancel" => Failed("UserCancelled"),
                "Decline" => Failed("PaymentDeclined"),
                _ => Failed("Unknown"),
            };
        }
    }

    private static JsonObject Quit(JsonObject approved)
    {
        approved["quit"] = true;
        return approved;
    }

    private JsonObject Approved(string storeId, string payload)
    {
        Price price = m_prices[storeId];
        string transaction = "GPA." + Guid.NewGuid().ToString("N");
        string orderId = "order-" + transaction[4..16];
        var entry = new Entry
        {
            Transaction = transaction,
            StoreId = storeId,
            Payload = payload,
            Revenue = price.Revenue,
            Currency = price.Currency,
            OrderId = orderId,
            Receipt = Receipt(transaction, storeId, orderId),
        };
        m_ledger.Add(entry);
        SaveLedger();
        return new JsonObject { ["result"] = "purchased", ["purchase"] = Purchase(entry) };
    }

    /// <summary>A finished purchase: confirmed once, a repeat is answered the same; an unknown one is not found.</summary>
    internal (int Status, JsonObject Reply) Confirm(JsonObject body)
    {
        string transaction = Str(body, "transaction");
        lock (m_lock)
        {
            if (m_ledger.FirstOrDefault(e => e.Transaction == transaction) is not { } entry)
            {
                return (StatusCodes.Status404NotFound, new JsonObject { ["confirmed"] = false });
            }
            entry.Confirmations++;
            entry.Confirmed = true;
            SaveLedger();
            return (StatusCodes.Status200OK, new JsonObject { ["confirmed"] = true });
        }
    }

    /// <summary>A confirmed purchase pending again, as if the store had not heard of its confirmation.</summary>
    public bool ReReport(string transaction)
    {
        lock (m_lock)
        {
            if (m_ledger.FirstOrDefault(e => e.Transaction == transaction) is not { } entry)
            {
                return false;
            }
            entry.Confirmed = false;
            SaveLedger();
            return true;
        }
    }

    public void Clear()
    {
        lock (m_lock)
        {
            m_ledger.Clear();
            m_sheets.Clear();
            m_script.Clear();
            SaveLedger();
        }
    }

    private static string Str(JsonNode? node, string name) =>
        node is JsonObject o && o[name] is JsonValue v && v.TryGetValue(out string? s) ? s ?? "" : "";

    private static async Task<JsonObject> Body(HttpContext ctx)
    {
        try
        {
            return await JsonNode.ParseAsync(ctx.Request.Body, cancellationToken: ctx.RequestAborted) as JsonObject ?? new JsonObject();
        }
        catch (JsonException)
        {
            return new JsonObject();
        }
    }

    private async Task Answer(HttpContext ctx, string endpoint, Func<JsonObject, (int, JsonObject)> answer)
    {
        if (DelayMs > 0)
        {
            await Task.Delay(DelayMs, ctx.RequestAborted);
        }
        int failWith;
        lock (m_lock)
        {
            failWith = m_failures.TryGetValue(endpoint, out int status) ? status : 0;
        }
        if (failWith != 0)
        {
            ctx.Response.StatusCode = failWith;
            return;
        }
        JsonObject body = HttpMethods.IsPost(ctx.Request.Method) ? await Body(ctx) : new JsonObject();
        (int code, JsonObject reply) = answer(body);
        ctx.Response.StatusCode = code;
        ctx.Response.ContentType = "application/json; charset=utf-8";
        await ctx.Response.WriteAsync(reply.ToJsonString(), ctx.RequestAborted);
    }

    public void Map(WebApplication app)
    {
        app.MapPost(k_root + "/products", (HttpContext ctx) => Answer(ctx, "products", b => (200, Products(b))));
        app.MapGet(k_root + "/pending", (HttpContext ctx) => Answer(ctx, "pending", _ => (200, Pending())));
        app.MapGet(k_root + "/keys", () => Results.Text(ReceiptKeys(), "application/json"));
        app.MapPost(k_root + "/purchase", (HttpContext ctx) => Answer(ctx, "purchase", b => (200, Begin(b))));
        app.MapPost(k_root + "/sheet", (HttpContext ctx) => Answer(ctx, "sheet", b => (200, Choose(b))));
        app.MapPost(k_root + "/confirm", (HttpContext ctx) => Answer(ctx, "confirm", Confirm));
        // Debug endpoints.
        app.MapGet(k_root + "/debug/list", () => Results.Text(JsonSerializer.Serialize(Ledger), "application/json"));
        app.MapPost(k_root + "/debug/clear", () =>
        {
            Clear();
            return Results.Ok();
        });
        app.MapPost(k_root + "/debug/rereport", async (HttpContext ctx) =>
            ReReport(Str(await Body(ctx), "transaction")) ? Results.Ok() : Results.NotFound());
        app.MapPost(k_root + "/debug/script", async (HttpContext ctx) =>
        {
            JsonObject body = await Body(ctx);
            Script(body["answers"] is JsonArray a ? a.Select(x => x?.GetValue<string>() ?? "Unknown").ToArray() : [Str(body, "answer")]);
            return Results.Ok();
        });
        app.MapPost(k_root + "/debug/fail", async (HttpContext ctx) =>
        {
            JsonObject body = await Body(ctx);
            Fail(Str(body, "endpoint"), body["status"] is JsonValue s && s.TryGetValue(out int status) ? status : 0);
            return Results.Ok();
        });
        app.MapPost(k_root + "/debug/inject", async (HttpContext ctx) =>
        {
            JsonObject body = await Body(ctx);
            Inject(new Entry
            {
                Transaction = Str(body, "transaction"),
                StoreId = Str(body, "storeId"),
                Payload = Str(body, "payload"),
                Receipt = Str(body, "receipt"),
                OrderId = Str(body, "orderId"),
                Currency = "USD",
            });
            return Results.Ok();
        });
        app.MapPost(k_root + "/debug/delay", async (HttpContext ctx) =>
        {
            JsonObject body = await Body(ctx);
            DelayMs = body["ms"] is JsonValue s && s.TryGetValue(out int ms) && ms >= 0 ? ms : 0;
            return Results.Ok();
        });
    }
}

public static partial class DevServer
{
    static partial void AddStoreStandIns(WebApplicationBuilder builder) =>
        builder.Services.AddSingleton(new StoreStandIn(builder.Configuration, builder.Environment.ContentRootPath));

    static partial void MapStoreStandIns(WebApplication app) =>
        app.Services.GetRequiredService<StoreStandIn>().Map(app);
}
