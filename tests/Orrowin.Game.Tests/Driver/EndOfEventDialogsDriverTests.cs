using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.liveops.popups;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The two dialogs of an over event through the whole game, on a record of five tiers (100, 300, 600, 1,000,
/// 1,500): the up-sell bought, the double-items wheels spun, spun again and collected, each followed by a
/// kill and a start on the same folder; nothing is paid or charged twice and neither dialog comes back.
/// </summary>
public sealed class EndOfEventDialogsDriverTests : RealContentGameTestBase
{
    private const string k_id = "EndOfEvent_1";
    private static readonly string[] k_rewards = ["Chest_Wood_1", "Magic_Coin_3_Root", "Egg_Crimson", "Premium_1_Root", "Chest_Wood_2"];

    private List<string> Shown() => m_game.Read(() => InLevel_UIEventHandler.Current?.EventDialogsShown.ToList() ?? []);

    private UiLabel Label(string name) => m_game.Read(() =>
        m_game.Host.FindAll<UiLabel>().First(l => l.SceneObject.Name == name && l.SceneObject.ActiveInHierarchy));

    private bool Visible(string name) => m_game.Read(() => m_game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));

    private SaveData_Event Record() => m_game.Read(() => QoEventManager.GetEventSaveDataByID(k_id)!);

    private int Gems() => m_game.Read(() => Currencies.Premium);

    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private static readonly EnumEconSpendType[] s_eventSpends = [EnumEconSpendType.EVENT_FINAL_ITEM, EnumEconSpendType.SPIN, EnumEconSpendType.RESPIN];

    private List<EnumEconSpendType> Spends() => m_analytics.Named(Orrowin.services.analytics.QoAnalyticsHelper.k_econSpendEvent)
        .SelectMany(e => s_eventSpends.Where(t => Orrowin.services.analytics.QoAnalyticsHelper.SpendTypeText(t) == e["type"])).ToList();

    /// <summary>How many of the template the camp holds: on the board and inside its orbs.</summary>
    private int Held(string prefab) => m_game.Read(() => DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed).Sum(o =>
        (o.PrefabName == prefab ? 1 : 0) + (o.HasCustomLoot
            ? o.CustomLootBundle.PrefabLoot.Count(p => p == prefab) + o.CustomLootBundle.InstanceLoot.Count(i => i.m_prefabName == prefab) : 0)));

    private readonly StoreServerInProcess m_store = new();

    /// <summary>The camp up (a start with the store's address reaches the store as it boots).</summary>
    private void UntilCamp() =>
        m_game.UntilWithThreads(() => m_game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);

    public override void Dispose()
    {
        base.Dispose();
        m_store.Dispose();
    }

    /// <summary>
    /// The camp, with a small gem pack bought at the store on top of a new player's gems (the offers ask more than
    /// those), and an event that ends two seconds later with the player's points in it.
    /// </summary>
    private void CampWithOverEvent(int points, bool debugGate = false)
    {
        (debugGate ? (Func<GameDriverOptions?, GameDriver>)BootDebug : Boot)(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            BeforeBoot = m_analytics.Join,
            Server = StoreServerInProcess.k_address,
            Http = m_store.Http,
        });
        UntilCamp();
        GemShop.Buy(m_game, m_store.Store, "gems_small");
        long now = m_game.Read(QoEventManager.ServerNowSeconds);
        m_game.Do(() =>
        {
            QoEventDefinition ev = EventInstall.Frost(now - 7200, now - 3600, now + 2, id: k_id,
                tiers: [.. k_rewards.Select((r, i) => new LiveEventRewardTierRO(new[] { 100, 300, 600, 1000, 1500 }[i], r))]);
            // Points the player earned in the event (a stand-in for its scoring).
            QoEventManager.GetEventSaveData(ev)!.m_eventProgress = points;
        });
    }

    private void UntilDialog(string template)
    {
        m_game.Until(() => Shown().Contains(template), template, 600);
        // Once it has come in fully (a dialog on its way in takes no presses).
        m_game.Frames(60);
    }

    [Fact]
    public void The_upsell_and_the_double_items_each_pay_once_and_stay_settled_across_kills()
    {
        CampWithOverEvent(1050);
        UntilDialog(EventRewardPopupDefinition.k_upsellTemplate);
        Assert.Equal("50/500", Label("ProgressLabel").Text);
        Assert.Equal("23", Label("ButtonDescription").Text);
        int gems = Gems(), chests = Held("Chest_Wood_2");

        m_game.Click("PurchaseButton");
        m_game.Frames(30);
        Assert.Equal(gems - 23, Gems());
        Assert.Equal(1501, Record().m_eventProgress);
        Assert.Equal(chests + 1, Held("Chest_Wood_2"));
        Assert.Equal([EnumEconSpendType.EVENT_FINAL_ITEM], Spends());

        // Killed while the reward dialog shows: the reward, the points and the seen flag were saved together.
        m_game.KillAndRestart(30);
        m_analytics.Clear();
        UntilCamp();
        Assert.Equal(gems - 23, Gems());
        Assert.Equal(1501, Record().m_eventProgress);
        Assert.True(Record().m_hasUserSeenEventUpSellPopup);
        Assert.Equal(chests + 1, Held("Chest_Wood_2"));

        // Every tier reached now: the double-items dialog, "0/0" on an empty bar, five wheels.
        UntilDialog(EventRewardPopupDefinition.k_doubleItemsTemplate);
        Assert.DoesNotContain(EventRewardPopupDefinition.k_upsellTemplate, Shown());
        Assert.Equal("0/0", Label("ProgressLabel").Text);
        Assert.Equal(0f, m_game.Read(() => m_game.Host.FindAll<UiPanel>().First(p => p.SceneObject.Name == "ProgressFill" && p.SceneObject.ActiveInHierarchy).Size.X));
        Assert.Equal("170", Label("ButtonDescription").Text);
        Assert.False(Visible("CollectButton"));
        gems = Gems();

        m_game.Click("PurchaseButton");
        m_game.Frames(2);
        Assert.Equal(gems - 170, Gems());
        bool[] first = Record().doubleItem!;
        Assert.Equal((1, 5, 3), (Record().spinTime, first.Length, first.Count(d => d)));
        // Ignored while the wheels turn; the last one stops within 0.2 × 4 + 1.2 + 0.1 s.
        m_game.Click("PurchaseButton");
        m_game.Seconds(2.2);
        Assert.Equal(gems - 170, Gems());
        Assert.True(Visible("CollectButton"));
        Assert.Equal("20", Label("ButtonDescription").Text);

        m_game.Click("PurchaseButton");
        m_game.Seconds(2.2);
        Assert.Equal(gems - 190, Gems());
        Assert.Equal(2, Record().spinTime);
        Assert.Equal([EnumEconSpendType.SPIN, EnumEconSpendType.RESPIN], Spends());
        bool[] doubled = Record().doubleItem!;
        Assert.Equal(3, doubled.Count(d => d));
        Dictionary<string, int> before = k_rewards.Distinct().ToDictionary(r => r, Held);

        m_game.Click("CollectButton");
        m_game.Frames(30);
        Dictionary<string, int> paid = k_rewards.Distinct().ToDictionary(r => r, r => before[r] + k_rewards.Where((x, i) => x == r && doubled[i]).Count());
        Assert.Equal(paid, k_rewards.Distinct().ToDictionary(r => r, Held));

        // Killed during the reward dialogs: paid once, the offer settled, nothing charged again.
        m_game.KillAndRestart(30);
        m_analytics.Clear();
        UntilCamp();
        m_game.Seconds(4.1);
        Assert.Empty(Shown());
        Assert.True(Record().m_hasUserSeenDoubleOffer);
        Assert.Equal(paid, k_rewards.Distinct().ToDictionary(r => r, Held));
        Assert.Equal(gems - 190, Gems());
    }

    [Fact]
    public void Leaving_the_double_items_after_a_spin_pays_its_result_and_short_or_flat_records_lay_out()
    {
        // The gems spent to nothing at the end with the tester's console.
        CampWithOverEvent(1000, debugGate: true);
        // Four tiers reached, the fifth not: the up-sell first, left without buying.
        UntilDialog(EventRewardPopupDefinition.k_upsellTemplate);
        m_game.Click("CloseBox");
        m_game.Frames(60);
        m_game.Click("BlueButton");
        UntilDialog(EventRewardPopupDefinition.k_doubleItemsTemplate);
        Assert.Equal(1000, Record().m_eventProgress);
        Assert.Equal("0/500", Label("ProgressLabel").Text);

        m_game.Click("PurchaseButton");
        m_game.Seconds(2.2);
        bool[] doubled = Record().doubleItem!;
        Assert.Equal((4, 3), (doubled.Length, doubled.Count(d => d)));
        Dictionary<string, int> before = k_rewards.Distinct().ToDictionary(r => r, Held);
        m_game.Click("CloseBox");
        m_game.Frames(60);
        m_game.Click("BlueButton");
        m_game.Frames(30);
        Assert.Equal(k_rewards.Distinct().ToDictionary(r => r, r => before[r] + k_rewards.Where((x, i) => x == r && i < 4 && doubled[i]).Count()),
            k_rewards.Distinct().ToDictionary(r => r, Held));
        Assert.True(Record().m_hasUserSeenDoubleOffer);
        CloseRewardDialogs();

        // Saved records with two tiers, none, or a tier without width open without a fault.
        foreach ((int[] thresholds, int points, string label) in new[] { (new[] { 100, 300 }, 350, "0/0"), (Array.Empty<int>(), 0, "0/0"), (new[] { 100, 100, 300 }, 100, "0/200") })
        {
            var record = new SaveData_Event
            {
                // The novice event's offer, once left, asks the world map for the rating dialog.
                m_eventId = thresholds.Length == 2 ? QoEventManager.k_noviceEventId : "Short_1",
                m_eventName = "Short",
                m_eventProgress = points,
                m_rewardProgressThresholds = thresholds,
                m_rewardIds = [.. thresholds.Select((_, i) => k_rewards[i])],
            };
            m_game.Do(() => PopupManager.Show(EventRewardPopupDefinition.Create(EventRewardPopupDefinition.Type.DOUBLE_REWARD, record)));
            m_game.Frames(60);
            Assert.Equal(label, Label("ProgressLabel").Text);
            Assert.Equal(thresholds.Length, m_game.Read(() => m_game.Host.FindAll<Component_WUI_EndOfEventRewardDisc>().Count(d => d.SceneObject.ActiveInHierarchy)));
            Assert.Empty(m_game.HostErrors);
            m_game.Click("CloseBox");
            m_game.Frames(60);
            m_game.Click("BlueButton");
            m_game.Until(() => m_game.Read(() => PopupManager.ModalDialogs.Count == 0), "the dialog left");
            Assert.Equal(thresholds.Length == 2, m_game.Read(() => Orrowin.levels.worldmap.WorldMap_UIEventHandler.needShowRate));
            m_game.Do(() => Orrowin.levels.worldmap.WorldMap_UIEventHandler.needShowRate = false);
        }

        // Without the gems for a spin: nothing is charged, spun or saved.
        var poor = new SaveData_Event
        {
            m_eventId = "Poor_1",
            m_eventProgress = 1000,
            m_rewardProgressThresholds = [100, 300, 600, 1000, 1500],
            m_rewardIds = k_rewards,
        };
        m_game.SetCurrencyWithDebugConsole(CurrencyID.Premium, 0);
        m_game.Do(() => PopupManager.Show(EventRewardPopupDefinition.Create(EventRewardPopupDefinition.Type.DOUBLE_REWARD, poor)));
        m_game.Frames(60);
        m_game.Click("PurchaseButton");
        m_game.Frames(30);
        Assert.Equal((0, 0, null), (Gems(), poor.spinTime, poor.doubleItem));
        Assert.Equal([EnumEconSpendType.SPIN], Spends());
    }

    /// <summary>The reward dialogs, one after another, closed by their button.</summary>
    private void CloseRewardDialogs()
    {
        for (int i = 0; i < 10; i++)
        {
            m_game.Until(() => m_game.Read(() => PopupManager.ModalDialogs.Count == 0) || Visible("BlueButton"), "a reward dialog or none");
            if (m_game.Read(() => PopupManager.ModalDialogs.Count == 0))
            {
                break;
            }
            m_game.Frames(60);
            m_game.Click("BlueButton");
            // Until it has faded out.
            m_game.Frames(30);
        }
        m_game.Until(() => m_game.Read(() => PopupManager.ModalDialogs.Count == 0), "the reward dialogs closed");
    }
}
