using System.Globalization;
using System.Text;
using System.Text.Json;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.economy.offers;

/// <summary>
/// The limited-time store offers the app server lists ("QueryTimedBundle"): it fetches the list, validates it,
/// announces it to its listeners (the camp's offer icons) and, once a bundle's store pack has been paid, gives the
/// bundle's objects in one loot orb. One manager per game, made on first use.
///
/// A reply is outside input: it is read under a cap of 256 KiB, holds at most 50 bundles of at most 16 rewards,
/// each bundle's "Id" a plain name, each "Amount" 1 to 99, each reward on its store pack's allow-list (the sheet
/// "Catalog - Server Offers") and each picture address https or on the app server; a bundle that breaks a rule
/// is dropped and reported. The bundle the player starts to buy is kept (flushed) under its store pack, so the
/// purchase gives what the player saw, even after the bundle ended or left the list; it is marked bought only
/// once its objects were given.
/// </summary>
public sealed class ServerTimedBundleMgr
{
    public const string SERVER_TIMED_DB_PREFIX = "serverTimedBundle_";
    public const string k_didPresentPrefix = "did_present_";
    /// <summary>The bundle kept when its purchase starts, under its store pack id.</summary>
    public const string k_paidPrefix = "serverTimedBundlePaid_";
    public const string k_packPrefix = "timelimit_offer_";
    public const string k_orbLabelTerm = "Script/EventTimedBundle_OrbRewardsLabel";
    public const string k_orbParticles = "ParticleRoot_LevelLootOrb";
    public const float k_orbScale = 1.5f;
    public const string k_defaultDiscount = "45";

    public const int k_maxReplyBytes = 256 * 1024;
    public const int k_maxBundles = 50;
    public const int k_maxRewards = 16;
    public const int k_maxIdLength = 64;
    public const int k_maxAmount = 99;
    public const long k_throttleSeconds = 11;

    public const string k_notFound = "error:未找到限时礼包奖励";
    public const string k_homeDelivered = "[家园]发放限时礼包奖励";
    public const string k_awayDelivered = "[非家园]发放限时礼包奖励";
    public const string k_awaySuffix = " 到 带回家园的奖励";
    public const string k_deliveryFailed = "发放限时礼包奖励";

    /// <summary>One bundle of the list.</summary>
    public sealed class ServerBundleDefinition
    {
        public string Id = "";
        public string DiscountOff = k_defaultDiscount;
        public string IapId = "";
        public List<QoEventRewardItem> RewardItems = new();
        public long StartTime;
        public long EndTime;
        public string PngUrl = "";
        public string SpriteName = "";
        public DateTime startTime;
        public DateTime endTime;
        public bool valid = true;

        /// <summary>The times from the Unix seconds; a reward whose template is not in the game makes the bundle invalid (it never starts).</summary>
        public void Init()
        {
            startTime = FromUnix(StartTime);
            endTime = FromUnix(EndTime);
            foreach (QoEventRewardItem reward in RewardItems)
            {
                if (!GetInstance().TemplateExists(reward.PrefabName ?? ""))
                {
                    valid = false;
                    break;
                }
            }
        }

        public bool IsStart() => GetInstance().IsInReview() || (valid && Now() >= startTime);

        public bool IsEnded() => Now() >= endTime;

        public TimeSpan GetEndTimeUnits() => endTime - Now();

        public void SetEndTime(double seconds) => endTime = Now().AddSecondsSaturated(seconds);

        /// <summary>The object names the bundle gives, each reward's template repeated by its amount.</summary>
        public List<string> RewardNames()
        {
            var names = new List<string>();
            foreach (QoEventRewardItem reward in RewardItems)
            {
                for (int n = 0; n < reward.Amount; n++)
                {
                    names.Add(reward.PrefabName ?? "");
                }
            }
            return names;
        }

        private static DateTime FromUnix(long seconds) =>
            DateTime.UnixEpoch.AddSecondsSaturated(Math.Clamp(seconds, -62_135_596_800L, 253_402_300_799L - 1));
    }

    private readonly List<Action<List<ServerBundleDefinition>>> m_listeners = new();

    /// <summary>The current list, in the order of the reply.</summary>
    public List<ServerBundleDefinition> serverBundleDefinitions = new();

    /// <summary>Purchases waiting for their bundle to be listed, by store pack id.</summary>
    public readonly Dictionary<string, List<TaskCompletionSource<ServerBundleDefinition?>>> BundleLoadedSource = new(StringComparer.Ordinal);

    /// <summary>Unix seconds of the last query sent; a request sooner than 11 s after it only announces the list.</summary>
    public long LastRequestTime;
    public int RequestInterval = 30;

    /// <summary>How long a paid pack without a kept bundle waits for the list to name it.</summary>
    public TimeSpan WaitLimit = TimeSpan.FromSeconds(60);

    /// <summary>Replies read and queries sent this run (the developer panel shows them).</summary>
    public int RequestsSent { get; private set; }

    /// <summary>The reports of the last reply's validation, newest last.</summary>
    public readonly List<string> Reports = new();

    // The game's services, in place for tests of the manager alone.
    public Func<string, bool> TemplateExists = static name => MatchObjectDefinition.Definitions.ContainsKey(name);
    public Func<bool> IsInReview = static () => debug.GameDebugHelper.IsInReview;
    public Func<bool> InAHomeArea = static () => Game.InAHomeArea;
    public Func<IPersistencyService?> Db = static () => ServiceLocator.Instance.HasService<IPersistencyService>() ? QoServices.GetDB() : null;
    public Action<Action<string?>> Query = ServerTimedBundleQuery.Request;
    public Func<string, PremiumCurrencyPackDefinition?> PackOf = PremiumCurrencyPackDefinition.GetBundlePackDefinition;
    public Func<string, string, bool> AllowedReward = ServerOfferCatalog.Allows;
    /// <summary>An offer's icon picture is at most this large; a larger one is refused and the icon shows its sprite.</summary>
    public const long k_maxPictureBytes = 1L * 1024 * 1024;

    public Func<string, bool> PictureAddressAllowed = ServerTimedBundleQuery.PictureAddressAllowed;
    public Action<List<string>, CreateReason> DropOrb = DropRewardsInsideOrb;

    public static ServerTimedBundleMgr GetInstance() => GameContext.Current.Get<ServerTimedBundleMgr>();

    /// <summary>The server-adjusted clock: the device's UTC time plus the timer service's offset.</summary>
    public static DateTime Now() => QoEventDefinition.ServerNow();

    public void AddListener(Action<List<ServerBundleDefinition>> callback) => m_listeners.Add(callback);

    public void RemoveListener(Action<List<ServerBundleDefinition>> callback) => m_listeners.Remove(callback);

    public int ListenerCount => m_listeners.Count;

    // ---- the list ----

    /// <summary>Asks the app server for the list; within 11 s of the last query only the current list is announced.</summary>
    public void RequestData()
    {
        long now = Now().ToUnixTime();
        if (LastRequestTime != 0 && now - LastRequestTime < k_throttleSeconds && now >= LastRequestTime)
        {
            OnRequestComplete();
            return;
        }
        LastRequestTime = now;
        RequestsSent++;
        Query(ServerHandler);
    }

    /// <summary>The store priced its packs: while the camp's icons listen, the list is asked for again (bundles of unpriced packs were left out).</summary>
    public void OnStoreReady()
    {
        if (m_listeners.Count == 0)
        {
            return;
        }
        LastRequestTime = 0;
        RequestData();
    }

    /// <summary>A reply: parsed, validated and announced; none, empty or unreadable empties the list.</summary>
    public void ServerHandler(string? text)
    {
        Reports.Clear();
        if (string.IsNullOrEmpty(text))
        {
            serverBundleDefinitions = new List<ServerBundleDefinition>();
            OnRequestComplete();
            return;
        }
        serverBundleDefinitions = Parse(text, Reports) ?? new List<ServerBundleDefinition>();
        var dropped = new List<ServerBundleDefinition>();
        foreach (ServerBundleDefinition bundle in serverBundleDefinitions)
        {
            if (Db()?.GetBool(SERVER_TIMED_DB_PREFIX + bundle.Id, false) == true)
            {
                dropped.Add(bundle);
                continue;
            }
            bundle.Init();
            if (bundle.IsEnded())
            {
                dropped.Add(bundle);
                continue;
            }
            PremiumCurrencyPackDefinition? pack = PackOf(bundle.IapId);
            if (pack == null || !pack.updatedWithRemote)
            {
                Report("the bundle \"" + bundle.Id + "\" names the store pack \"" + bundle.IapId + "\", which " +
                    (pack == null ? "is not in the catalogue" : "the store has not priced") + "; it is not offered");
                dropped.Add(bundle);
            }
        }
        foreach (ServerBundleDefinition bundle in dropped)
        {
            serverBundleDefinitions.Remove(bundle);
        }
        foreach (string line in Reports)
        {
            EngineLog.Warning("[ServerTimedBundle] " + line);
        }
        OnRequestComplete();
    }

    private void Report(string line) => Reports.Add(line);

    /// <summary>
    /// The bundles of a reply, each checked against the rules of the list; none when the text is no JSON array or
    /// is over the cap. Bundles breaking a rule are left out, each with a line in <paramref name="reports"/>.
    /// </summary>
    public List<ServerBundleDefinition>? Parse(string text, List<string> reports)
    {
        if (Encoding.UTF8.GetByteCount(text) > k_maxReplyBytes)
        {
            reports.Add("the reply is larger than " + k_maxReplyBytes.ToString(CultureInfo.InvariantCulture) + " bytes; it counts as empty");
            return null;
        }
        try
        {
            using JsonDocument doc = OutsideJson.Parse(text, 8);
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                reports.Add("the reply is no list of bundles; it counts as empty");
                return null;
            }
            var bundles = new List<ServerBundleDefinition>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (JsonElement element in doc.RootElement.EnumerateArray())
            {
                index++;
                if (index > k_maxBundles)
                {
                    reports.Add("the reply lists more than " + k_maxBundles.ToString(CultureInfo.InvariantCulture) + " bundles; the rest are not offered");
                    break;
                }
                ServerBundleDefinition? bundle = ReadBundle(element, index, reports);
                if (bundle == null)
                {
                    continue;
                }
                if (!ids.Add(bundle.Id))
                {
                    reports.Add("the bundle \"" + bundle.Id + "\" is listed twice; only the first is offered");
                    continue;
                }
                bundles.Add(bundle);
            }
            return bundles;
        }
        catch (JsonException ex)
        {
            reports.Add("the reply is not readable JSON (" + ex.Message + "); it counts as empty");
            return null;
        }
    }

    private ServerBundleDefinition? ReadBundle(JsonElement e, int index, List<string> reports)
    {
        string at = "bundle " + index.ToString(CultureInfo.InvariantCulture);
        if (e.ValueKind != JsonValueKind.Object)
        {
            reports.Add(at + " is no object; it is not offered");
            return null;
        }
        var b = new ServerBundleDefinition();
        string? id = Text(e, "Id");
        if (!IsPlainName(id))
        {
            reports.Add(at + " has no plain \"Id\" (letters, digits, '_', '-', at most 64); it is not offered");
            return null;
        }
        b.Id = id!;
        at = "the bundle \"" + b.Id + "\"";
        b.IapId = Text(e, "IapId") ?? "";
        if (!b.IapId.StartsWith(k_packPrefix, StringComparison.Ordinal))
        {
            reports.Add(at + " names no server offer pack (\"" + Clip(b.IapId) + "\"); it is not offered");
            return null;
        }
        if (Text(e, "DiscountOff") is { } discount)
        {
            b.DiscountOff = discount.Length > 16 ? discount[..16] : discount;
        }
        if (!Whole(e, "StartTime", out b.StartTime) || !Whole(e, "EndTime", out b.EndTime))
        {
            reports.Add(at + " has a \"StartTime\" or \"EndTime\" that is no whole number; it is not offered");
            return null;
        }
        b.SpriteName = Text(e, "SpriteName") ?? "";
        b.PngUrl = Text(e, "PngUrl") ?? "";
        if (b.PngUrl.Length > 0 && !PictureAddressAllowed(b.PngUrl))
        {
            reports.Add(at + " has a picture address that is neither https nor the app server's PNG (\"" + Clip(b.PngUrl) + "\"); it shows its sprite");
            b.PngUrl = "";
        }
        if (!e.TryGetProperty("RewardItems", out JsonElement rewards) || rewards.ValueKind != JsonValueKind.Array)
        {
            reports.Add(at + " has no \"RewardItems\" list; it is not offered");
            return null;
        }
        if (rewards.GetArrayLength() is 0 or > k_maxRewards)
        {
            reports.Add(at + " has " + rewards.GetArrayLength().ToString(CultureInfo.InvariantCulture) + " rewards (1 to " + k_maxRewards.ToString(CultureInfo.InvariantCulture) + " are allowed); it is not offered");
            return null;
        }
        foreach (JsonElement r in rewards.EnumerateArray())
        {
            QoEventRewardItem? item = ReadReward(r, b, at, reports);
            if (item == null)
            {
                return null;
            }
            b.RewardItems.Add(item);
        }
        return b;
    }

    private QoEventRewardItem? ReadReward(JsonElement r, ServerBundleDefinition b, string at, List<string> reports)
    {
        string? prefab = r.ValueKind == JsonValueKind.Object ? Text(r, "PrefabName") : null;
        if (string.IsNullOrEmpty(prefab))
        {
            reports.Add(at + " has a reward without \"PrefabName\"; it is not offered");
            return null;
        }
        var item = new QoEventRewardItem { PrefabName = prefab };
        if (r.TryGetProperty("Amount", out JsonElement amount))
        {
            if (amount.ValueKind != JsonValueKind.Number || !amount.TryGetInt32(out int n) || n is < 1 or > k_maxAmount)
            {
                reports.Add(at + " gives \"" + Clip(prefab) + "\" an \"Amount\" outside 1 to " + k_maxAmount.ToString(CultureInfo.InvariantCulture) + "; it is not offered");
                return null;
            }
            item.Amount = n;
        }
        if (!AllowedReward(b.IapId, prefab))
        {
            reports.Add(at + " gives \"" + Clip(prefab) + "\", which the pack \"" + b.IapId + "\" may not give; it is not offered");
            return null;
        }
        item.isInCamp = Flag(r, "isInCamp");
        item.isInEventLevel = Flag(r, "isInEventLevel");
        item.ShowLevel = Flag(r, "ShowLevel");
        item.IsUnique = Flag(r, "IsUnique");
        if (r.TryGetProperty("IconScale", out JsonElement scale) && scale.ValueKind == JsonValueKind.Number && scale.TryGetSingle(out float s) && float.IsFinite(s))
        {
            item.IconScale = Math.Clamp(s, 0.1f, 4f);
        }
        return item;
    }

    public static bool IsPlainName(string? id) =>
        !string.IsNullOrEmpty(id) && id.Length <= k_maxIdLength && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-');

    private static string? Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static bool Flag(JsonElement e, string name) => e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.True;

    private static bool Whole(JsonElement e, string name, out long value)
    {
        value = 0;
        if (!e.TryGetProperty(name, out JsonElement v))
        {
            return true;
        }
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out value);
    }

    private static string Clip(string text) => text.Length > 80 ? text[..80] : text;

    /// <summary>Announces the list to the listeners, then hands it to the purchases waiting for one of its bundles.</summary>
    public void OnRequestComplete()
    {
        foreach (Action<List<ServerBundleDefinition>> listener in m_listeners.ToList())
        {
            listener(serverBundleDefinitions);
        }
        TriggerAsyncTask();
    }

    private void TriggerAsyncTask()
    {
        foreach (ServerBundleDefinition bundle in serverBundleDefinitions.ToList())
        {
            if (BundleLoadedSource.TryGetValue(bundle.IapId, out List<TaskCompletionSource<ServerBundleDefinition?>>? waiters) && waiters.Count > 0)
            {
                var now = waiters.ToList();
                waiters.Clear();
                foreach (TaskCompletionSource<ServerBundleDefinition?> waiter in now)
                {
                    waiter.TrySetResult(bundle);
                }
            }
        }
    }

    public ServerBundleDefinition? FindBundleById(string iapId) => serverBundleDefinitions.FirstOrDefault(b => b.IapId == iapId);

    // ---- buying ----

    /// <summary>
    /// The player starts to buy the bundle: it is kept (flushed) under its store pack, so the delivery gives what
    /// the player saw even if the list changes or the bundle ends before the store answers.
    /// </summary>
    public void RememberPurchase(ServerBundleDefinition bundle)
    {
        if (Db() is not { } db)
        {
            return;
        }
        db.SetString(k_paidPrefix + bundle.IapId, ToJson(bundle), true);
    }

    /// <summary>The bundle kept when the purchase of the pack started, or none.</summary>
    public ServerBundleDefinition? RememberedPurchase(string iapId)
    {
        string? text = Db()?.GetString(k_paidPrefix + iapId, "");
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        var reports = new List<string>();
        ServerBundleDefinition? bundle = Parse(text, reports)?.FirstOrDefault();
        if (bundle == null)
        {
            EngineLog.Error("[ServerTimedBundle] the bundle kept for " + iapId + " is not readable: " + string.Join("; ", reports));
            return null;
        }
        bundle.Init();
        return bundle;
    }

    /// <summary>The bundle of the pack now, or as soon as an announcement lists one; none after <see cref="WaitLimit"/>.</summary>
    public async Task<ServerBundleDefinition?> WaitBundleLoaded(string iapId)
    {
        if (FindBundleById(iapId) is { } now)
        {
            return now;
        }
        var waiter = new TaskCompletionSource<ServerBundleDefinition?>();
        if (!BundleLoadedSource.TryGetValue(iapId, out List<TaskCompletionSource<ServerBundleDefinition?>>? list))
        {
            list = new List<TaskCompletionSource<ServerBundleDefinition?>>();
            BundleLoadedSource[iapId] = list;
        }
        list.Add(waiter);
        Task done = await Task.WhenAny(waiter.Task, Task.Delay(WaitLimit));
        if (done != waiter.Task)
        {
            list.Remove(waiter);
            return null;
        }
        return await waiter.Task;
    }

    /// <summary>
    /// Gives a paid pack's bundle: the one kept when its purchase started, else the listed one (waited for up to
    /// <see cref="WaitLimit"/>). True when the objects were given; false leaves the order to be delivered later.
    /// </summary>
    public async Task<bool> PurchaseAsync(string iapId, List<string>? bringHome = null)
    {
        ServerBundleDefinition? bundle = RememberedPurchase(iapId) ?? await WaitBundleLoaded(iapId);
        if (bundle == null)
        {
            Logger.LogNetwork(k_notFound + iapId);
            EngineLog.Warning("[ServerTimedBundle] no bundle of " + iapId + " is known; the purchase waits for a later delivery");
            return false;
        }
        return DeliverBundle(bundle, bringHome);
    }

    /// <summary>The debug panel's delivery: the listed bundle of the pack at once.</summary>
    public void OnPurchase(string iapId)
    {
        if (FindBundleById(iapId) is { } bundle)
        {
            DeliverBundle(bundle);
            return;
        }
        Logger.LogNetwork(k_notFound + iapId);
    }

    /// <summary>
    /// Gives the bundle's objects: one orb in the camp, else the bring-home rewards (into <paramref name="bringHome"/>
    /// when the caller saves them, else saved here). Only a delivery that succeeded marks the bundle bought and
    /// takes it off the list (outside review mode).
    /// </summary>
    public bool DeliverBundle(ServerBundleDefinition bundle, List<string>? bringHome = null)
    {
        List<string> names = bundle.RewardNames();
        bool result;
        try
        {
            if (InAHomeArea())
            {
                DropOrb(names, CreateReason.BuyTimeLimitOffer);
                Logger.LogNetwork(k_homeDelivered + bundle.Id);
            }
            else
            {
                if (bringHome != null)
                {
                    bringHome.AddRange(names);
                }
                else
                {
                    BringHomeRewards.AddAndSaveWith(names, BringHomeRewards.k_typePurchase, CreateReason.BuyTimeLimitOffer);
                }
                Logger.LogNetwork(k_awayDelivered + bundle.Id + k_awaySuffix);
            }
            result = true;
        }
        catch (Exception ex)
        {
            Logger.LogNetwork(k_deliveryFailed + bundle.Id + "失败" + ex.Message);
            EngineLog.Error("[ServerTimedBundle] the objects of " + bundle.Id + " could not be given: " + ex.Message);
            result = false;
        }
        if (result && !IsInReview())
        {
            Db()?.SetBool(SERVER_TIMED_DB_PREFIX + bundle.Id, true, true);
            serverBundleDefinitions.RemoveAll(b => b.Id == bundle.Id);
            OnRequestComplete();
        }
        return result;
    }

    /// <summary>Whether the bundle was bought (it is never listed again).</summary>
    public bool WasBought(string id) => Db()?.GetBool(SERVER_TIMED_DB_PREFIX + id, false) == true;

    /// <summary>The text the bundle is kept in: the list's own form, one bundle.</summary>
    public static string ToJson(ServerBundleDefinition b)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartArray();
            w.WriteStartObject();
            w.WriteString("Id", b.Id);
            w.WriteString("DiscountOff", b.DiscountOff);
            w.WriteString("IapId", b.IapId);
            w.WriteNumber("StartTime", b.StartTime);
            w.WriteNumber("EndTime", b.EndTime);
            w.WriteString("PngUrl", b.PngUrl);
            w.WriteString("SpriteName", b.SpriteName);
            w.WriteStartArray("RewardItems");
            foreach (QoEventRewardItem r in b.RewardItems)
            {
                w.WriteStartObject();
                w.WriteString("PrefabName", r.PrefabName);
                w.WriteNumber("Amount", r.Amount);
                w.WriteBoolean("isInCamp", r.isInCamp);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    // ---- debug panel ----

    public const string k_testBundle = "[{\"Id\":\"TestTimedOffer1\",\"DiscountOff\":\"60%\",\"IapId\":\"timelimit_offer_4\",\"RewardItems\":["
        + "{\"PrefabName\":\"Christmas_Camp_XmasTree\",\"Amount\":1,\"isInCamp\":true},{\"PrefabName\":\"Christmas_Camp_ReindeerDoll\",\"Amount\":1,\"isInCamp\":true},"
        + "{\"PrefabName\":\"Dragon_Christmas1_Nest\",\"Amount\":2,\"isInCamp\":true},{\"PrefabName\":\"Premium_2000_Root\",\"Amount\":1,\"isInCamp\":true}],"
        + "\"StartTime\":1612185140,\"EndTime\":1712530740,\"SpriteName\":\"Eventxianshi_6\"}]";

    public const string k_testBundleRefused = "The test bundle is not offered: ";

    /// <summary>The developer panel's test bundle, added to the list and announced; refused, the reasons are reported.</summary>
    public void AddTestBundle()
    {
        var reports = new List<string>();
        if (Parse(k_testBundle, reports) is [var bundle])
        {
            bundle.Init();
            serverBundleDefinitions.Add(bundle);
            OnRequestComplete();
            return;
        }
        Orrowin.foundation.presentation.GuiManager.ErrorMessage(k_testBundleRefused + string.Join("; ", reports));
    }

    /// <summary>The developer panel's reset: the list is fetched again and every listed bundle's flags are cleared.</summary>
    public void RemoveAllSavedData() => Query(text =>
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        foreach (ServerBundleDefinition b in Parse(text, new List<string>()) ?? new List<ServerBundleDefinition>())
        {
            Db()?.SetBool(SERVER_TIMED_DB_PREFIX + b.Id, false, true);
            Db()?.SetBool(k_didPresentPrefix + b.Id, false, true);
        }
        serverBundleDefinitions = new List<ServerBundleDefinition>();
    });

    // ---- the orb ----

    /// <summary>
    /// Drops the objects inside one loot orb, half again as large as an orb at rest, into the cell under the
    /// screen centre (any free cell when there is none), the camera following it; on the next frame it gets its
    /// label and its particles.
    /// </summary>
    public static void DropRewardsInsideOrb(List<string> names, CreateReason reason) => DropRewardsInsideOrb(names, reason, k_orbLabelTerm, k_orbParticles);

    /// <summary>The same orb with its own label term and particles (the event offer's rewards).</summary>
    public static void DropRewardsInsideOrb(List<string> names, CreateReason reason, string labelTerm, string particles)
    {
        if (!Board.Exists)
        {
            throw new InvalidOperationException("no board to drop the reward orb on");
        }
        DrawnObject orb = DrawnObject.Create(DrawnObject.LootOrbDefinition, reason);
        foreach (string name in names)
        {
            orb.CustomLootBundle.AddLoot(SaveData_DrawnObjectSeam.Create_SaveData(name, reason));
        }
        orb.CustomLootBundle.IsLevelReward = true;
        orb.MainInitialization();
        orb.SetRestingScale(orb.RestingScale * k_orbScale);
        System.Numerics.Vector3 centre = shell.camera.CameraManager.Instance?.ScreenCenterWorldCoords ?? new System.Numerics.Vector3(Board.Instance!.BoundsRect.Center, 0f);
        var at = new System.Numerics.Vector2(centre.X, centre.Y);
        // It swoops in from the reward drop point beside the centre.
        System.Numerics.Vector3 start = Game.GetRewardPosition(centre);
        orb.Position = new System.Numerics.Vector3(start.X, start.Y, orb.Position.Z);
        if (Board.Instance!.GetClosestMetaCellToScreenCenter(at) is { } cell && cell.CanBeOccupiedBy(orb))
        {
            Globals.SwoopDropToMetaCell(orb, cell, orb.Position2D);
        }
        else
        {
            Globals.SwoopDropToFreeMetaCell(orb);
        }
        if (orb.Root is { } root)
        {
            shell.camera.CameraManager.Instance?.SetFollowTarget(root, true);
        }
        void Dress()
        {
            if (orb.IsDestroyed)
            {
                return;
            }
            orb.SetLabel(ScriptLocalization.Get(labelTerm));
            if (PrefabDB.PrefabExists(particles))
            {
                Globals.CreateFromPrefabAt(particles, orb.Position + new System.Numerics.Vector3(0f, 0.3f, 0.2f));
            }
        }
        if (Game.Instance is { } game)
        {
            game.RunNextFrame(Dress);
        }
        else
        {
            Dress();
        }
    }
}
