using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.economy.offers;
using Orrowin.economy.store;
using Orrowin.Engine;
using Orrowin.liveops.events;
using Orrowin.save.storage;

namespace Orrowin.Benchmarks;

/// <summary>
/// The camp's server offers: the per-second check of 20 shown icons none of which has ended (goal: nothing made
/// again, no allocation), and reading and validating a reply at the list's cap of 256 KiB (50 bundles of 16
/// rewards).
/// </summary>
[MemoryDiagnoser]
public class ServerOfferBenchmarks
{
    private HudBench m_bench = null!;
    private Componet_ServerTimedBundleMgr m_icons = null!;
    private ServerTimedBundleMgr m_mgr = null!;
    private string m_reply = "";

    [GlobalSetup]
    public void Setup()
    {
        Orrowin.shell.GameRoot.InstallHooks();
        m_bench = new HudBench();
        m_mgr = ServerTimedBundleMgr.GetInstance();
        var db = new PersistencyService(new MemoryPreferences());
        m_mgr.Db = () => db;
        m_mgr.IsInReview = static () => false;
        m_mgr.TemplateExists = static _ => true;
        m_mgr.AllowedReward = static (_, _) => true;
        m_mgr.PackOf = static id => new PremiumCurrencyPackDefinition { EngineID = id, updatedWithRemote = true };
        m_mgr.Query = static _ => { };
        var bundles = new List<ServerTimedBundleMgr.ServerBundleDefinition>();
        for (int i = 0; i < 20; i++)
        {
            string id = "Offer" + i.ToString(CultureInfo.InvariantCulture);
            // Shown before: the icons do not open their dialogs.
            db.SetBool(ServerTimedBundleMgr.k_didPresentPrefix + id, true);
            var bundle = new ServerTimedBundleMgr.ServerBundleDefinition
            {
                Id = id,
                IapId = "timelimit_offer_1",
                RewardItems = [new QoEventRewardItem { PrefabName = "Energy_1" }],
                StartTime = 0,
                EndTime = 4_102_444_800,
            };
            bundle.Init();
            bundles.Add(bundle);
        }
        var root = new SceneObject(m_bench.Host, "Hud");
        m_icons = Componet_ServerTimedBundleMgr.Build(m_bench.Host, root);
        m_icons.AddServerTimedOffer(bundles);
        m_bench.Frame();
        m_reply = Reply();
        if (Encoding.UTF8.GetByteCount(m_reply) > ServerTimedBundleMgr.k_maxReplyBytes)
        {
            throw new InvalidOperationException("the reply is over the cap");
        }
    }

    /// <summary>50 bundles of 16 rewards, spaced out to just under 256 KiB.</summary>
    private static string Reply()
    {
        var text = new StringBuilder("[");
        string rewards = "[" + string.Join(",", Enumerable.Range(0, 16).Select(r => "{\"PrefabName\":\"Chest_Wood_" + (r % 5 + 1).ToString(CultureInfo.InvariantCulture) + "\",\"Amount\":3,\"isInCamp\":true}")) + "]";
        for (int i = 0; i < 50; i++)
        {
            if (i > 0)
            {
                text.Append(',');
            }
            text.Append("{\"Id\":\"Offer").Append(i.ToString(CultureInfo.InvariantCulture)).Append("\",\"DiscountOff\":\"60%\",\"IapId\":\"timelimit_offer_1\",\"StartTime\":0,\"EndTime\":4102444800,")
                .Append("\"SpriteName\":\"Offer\",\"RewardItems\":").Append(rewards).Append('}');
        }
        text.Append(']');
        int room = ServerTimedBundleMgr.k_maxReplyBytes - text.Length - 16;
        text.Insert(1, new string(' ', Math.Max(0, room)));
        return text.ToString();
    }

    /// <summary>One per-second check of the 20 icons: none started or ended, nothing made again.</summary>
    [Benchmark]
    public bool CheckUnstartBundle()
    {
        bool rebuilt = m_icons.CheckOnce();
        if (rebuilt)
        {
            throw new InvalidOperationException("the icons were made again though none had ended");
        }
        return rebuilt;
    }

    /// <summary>A reply at the cap read, checked and announced.</summary>
    [Benchmark]
    public int ValidateReply()
    {
        m_mgr.ServerHandler(m_reply);
        return m_mgr.serverBundleDefinitions.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => m_bench.Dispose();
}
