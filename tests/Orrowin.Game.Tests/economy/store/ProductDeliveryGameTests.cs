using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels.goals;
using Orrowin.objects;
using Orrowin.services.analytics;
using Orrowin.shell;

namespace Orrowin.Game.Tests.economy.store;

/// <summary>
/// Deliveries in the whole game on the real content and the SQLite store, handed a purchase record as the store
/// provider hands one: a gem pack in the camp with its bonus items, kept by the one save through a kill; the
/// premium lands clearing their fog with their goals, kept across a restart and refused once owned.
/// </summary>
public sealed class ProductDeliveryGameTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private GameDriver BootIntoCamp()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, BeforeBoot = m_analytics.Join });
        InCamp(game);
        return game;
    }

    private static void InCamp(GameDriver game)
    {
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.levels.hud.InLevel_UIEventHandler.Current != null, "the camp");
        game.Frames(3);
    }

    private static int Count(string prefab) => DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions[prefab]);

    private static BillingData Order(string receipt, string product) => new() { RECEIPT_ID = receipt, CONTENT_ID = product, REVENUE = 9.99m, CURRENCY = "USD" };

    [Fact]
    public void A_gem_pack_bought_in_the_camp_lands_its_bonus_items_and_a_kill_right_after_keeps_gems_items_and_order_so_the_report_is_only_confirmed()
    {
        GameDriver game = BootIntoCamp();
        PremiumCurrencyPackDefinition pack;
        int gems, chests, eggs;
        int confirmed = 0;
        using (game.Enter())
        {
            pack = PremiumCurrencyPackDefinition.GetBundlePackDefinition("gems_large")!;
            (gems, chests, eggs) = (Currencies.Premium, Count("Chest_Wood_2"), Count("Egg_Crimson"));

            // As the store provider does, in the game.
            game.Do(() => ProductDeliverManager.Instance.DeliverProduct(Order("gpa.1", pack.GooglePlayProductID), pack, _ => confirmed++));
            // The camera glides to the goods; on a slow disk it may have arrived and follow them by the confirmation.
            Assert.Equal(Orrowin.shell.camera.CameraStateID.GlideToFollowTarget, Orrowin.shell.camera.CameraManager.Instance!.State);
            // The goods land first, each chest with its floating text; the confirmation follows once the save is on disk.
            string chestText = "+" + MatchObjectDefinition.Definitions["Chest_Wood_2"].Name + "!";
            game.Until(() => game.Host.FindAll<FloatingText>().Count(t => t.SceneObject.GetComponentInChildren<TextRenderer>(true)?.Text == chestText) == 2, "the chests' floating texts");
            game.Until(() => confirmed == 1, "the confirmation");
            Assert.Equal((gems + 1200, chests + 2, eggs + 1), (Currencies.Premium, Count("Chest_Wood_2"), Count("Egg_Crimson")));
            Assert.Contains("(家园)内购发送物品奖励 gems_large 完成", ProductDeliverManager.Instance.Lines);
            Assert.Contains(Orrowin.shell.camera.CameraManager.Instance!.State, new[] { Orrowin.shell.camera.CameraStateID.GlideToFollowTarget, Orrowin.shell.camera.CameraStateID.Follow });
            Assert.Single(m_analytics.Revenue);
            Assert.Empty(BringHomeRewards.Rewards);
        }

        game.KillAndRestart(30);
        InCamp(game);
        // The game started again is a new one.
        using GameDriver.Scope again = game.Enter();
        Assert.Equal((gems + 1200, chests + 2, eggs + 1), (Currencies.Premium, Count("Chest_Wood_2"), Count("Egg_Crimson")));
        Assert.True(ShopSaveManager.HasDeliveredOrder("gpa.1"));
        Assert.Equal((1, 1200), (InnerMetrics.NumPurchasesMade, InnerMetrics.GemsPurchased));
        Assert.NotEqual(default, InnerMetrics.MostRecentSpend);
        Assert.Contains("gems_large", ShopSaveManager.HardCoinIDsPurchased);

        // The store reports the unconfirmed purchase again: confirmed, nothing given, no second revenue.
        game.Do(() => ProductDeliverManager.Instance.DeliverProduct(Order("gpa.1", pack.GooglePlayProductID), pack, _ => confirmed++));
        game.Frames(2);
        Assert.Equal((2, gems + 1200), (confirmed, Currencies.Premium));
        Assert.Single(m_analytics.Revenue);
        Assert.Contains(string.Format(System.Globalization.CultureInfo.InvariantCulture, ProductDeliverManager.k_alreadyDelivered, Orrowin.platform.StandInStore.Masked("gpa.1"), "gems_large"), ProductDeliverManager.Instance.Lines);
    }

    [Fact]
    public void Buying_the_premium_lands_completes_their_goals_and_clears_their_fog_for_good_and_an_owned_land_is_refused()
    {
        GameDriver game = BootIntoCamp();
        (string Pack, FogGroupID Group, FogGoalTypeID Type)[] lands =
        [
            ("premium_land", FogGroupID.C, FogGoalTypeID.PremiumLand),
            ("premium_land_2b", FogGroupID.E, FogGoalTypeID.PremiumLand2),
            ("premium_land_3", FogGroupID.F, FogGoalTypeID.PremiumLand3),
            ("premium_land_4", FogGroupID.G, FogGoalTypeID.PremiumLand4),
        ];
        using (game.Enter())
        {
            FogMap fog = Board.Instance!.m_fogMap!;
            int confirmed = 0;
            bool confirmedOnMainThread = true;
            var areas = new List<Component_FogArea>();
            foreach ((string id, FogGroupID group, FogGoalTypeID type) in lands)
            {
                Component_FogArea area = fog.FogAreas[group];
                areas.Add(area);
                Assert.Equal((type, false), (area.GoalType, area.Unfogged));
                PremiumCurrencyPackDefinition pack = PremiumCurrencyPackDefinition.GetBundlePackDefinition(id)!;
                Assert.True(ProductDeliverManager.CanDeliver(pack));
                // Started outside a frame: the saves are the worker's, every later step of the delivery the game's main thread's.
                ProductDeliverManager.Instance.DeliverProduct(Order("land." + id, pack.GooglePlayProductID), pack, _ =>
                {
                    confirmed++;
                    confirmedOnMainThread &= game.Host.MainThread.IsMainThread;
                });
                Assert.True(area.Unfogged, id);
                Assert.True(area.FogGoal!.Complete, id);
                Assert.False(ProductDeliverManager.CanDeliver(pack));
            }
            game.Until(() => confirmed == 4, "the four confirmations");
            Assert.True(confirmedOnMainThread);
            Assert.Equal(4, m_analytics.Revenue.Count);
            Assert.Equal(["<内购>完成开岛任务1", "<内购>完成开岛任务2", "<内购>完成开岛任务3", "<内购>完成开岛任务4"],
                ProductDeliverManager.Instance.Lines.Where(l => l.StartsWith("<内购>", StringComparison.Ordinal)));
            Assert.Same(GoalManager.PremiumGoals[4], areas[3].FogGoal);
            game.Until(() => areas.All(a => a.PiecesCleared == a.Pieces.Count), "the lands cleared", 1200);
        }

        game.Restart(60);
        InCamp(game);
        // The game started again is a new one.
        using GameDriver.Scope again = game.Enter();
        FogMap after = Board.Instance!.m_fogMap!;
        Assert.All(lands, l => Assert.False(after.FogAreas.TryGetValue(l.Group, out Component_FogArea? a) && !a.Unfogged, l.Pack));
        Assert.True(ShopSaveManager.DidPurchasePremiumLand && ShopSaveManager.DidPurchasePremiumLand2 && ShopSaveManager.DidPurchasePremiumLand3 && ShopSaveManager.DidPurchasePremiumLand4);
        Assert.All(lands, l => Assert.False(ProductDeliverManager.CanDeliver(PremiumCurrencyPackDefinition.GetBundlePackDefinition(l.Pack)!)));
    }
}
