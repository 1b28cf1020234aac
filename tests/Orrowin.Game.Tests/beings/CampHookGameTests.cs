using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.beings;

/// <summary>The camp's sheet-named hooks and the orb tools in the booted game.</summary>
public sealed class CampHookGameTests : RealContentGameTestBase
{
    private readonly List<string> m_toasts = new();

    [Fact]
    public void The_coin_vault_raises_the_cap_and_leaving_for_a_repair_changes_only_the_cap()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(3);
        int baseCap = Currencies.GetCap(CurrencyID.Emblems);
        // The vault's row names the storage hooks: built on a free cell it adds its strength to the cap.
        DrawnObject vault = DrawnObject.CreateInFreeCell("GoldStorage_1", m_game.Board.GetRandomEmptyLivingCell()!.Center, false, CreateReason.BuyFromShop)!;
        Assert.Equal(nameof(CustomCalls.Created_CurrencyStorage), vault.MatchDefinition!.Event_CreatedFunction!.Method.Name);
        Assert.Equal(baseCap + 100, Currencies.GetCap(CurrencyID.Emblems));
        Currencies.SetCurrencyAmount(CurrencyID.Emblems, baseCap + 80, false);

        // A removal that is no loss (the load repair's reason): the cap sinks, the coins held stay.
        vault.DestroyDrawnObject(DeathReasonID.Error);
        Assert.Equal((baseCap, baseCap + 80), (Currencies.GetCap(CurrencyID.Emblems), Currencies.GetCurrencyAmount(CurrencyID.Emblems)));
    }

    [Fact]
    public void Loose_orbs_merge_by_their_single_item_and_the_sort_button_lays_them_out_in_rows()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(3);
        Vector2 at = m_game.Board.GetRandomLivingCell(false)!.Center;
        var orbs = new List<DrawnObject>();
        foreach (string item in new[] { "Dreamflower_1", "Dreamflower_1", "Stone_1_Root" })
        {
            DrawnObject orb = DrawnObject.CreateInFreeCell(item, at, true, CreateReason.Default, forceLootOrb: true)!;
            orbs.Add(orb);
        }
        m_game.Frames(5);
        Assert.Equal(1, DrawnObject.MergeAllOrb());
        Assert.Equal(2, orbs[0].CustomLootBundle.Count);
        Assert.True(orbs[1].IsDestroyed);

        Orrowin.ui.HUD_OrbSorting.Toast = m_toasts.Add;
        m_game.Seconds(1);
        m_game.Click(Orrowin.ui.HUD_OrbSorting.k_buttonName);
        m_game.Seconds(3);
        // The camp's orbs stand on cells: in their order on the first free living cells from the top left, the orb
        // with two items first.
        Cell first = orbs[0].m_metaCell!.Anchor!, second = orbs[2].m_metaCell!.Anchor!;
        Assert.True(first.YIndex > second.YIndex || (first.YIndex == second.YIndex && first.XIndex < second.XIndex), first + " before " + second);
        Assert.Equal(Orrowin.data.ScriptLocalization.Get("Script/BubbleSortingTips"), Assert.Single(m_toasts));
    }

    [Fact]
    public void Offer_chests_take_their_bundle_and_countdown_and_a_portal_made_by_a_merge_calls_a_camp_dragon_into_a_level()
    {
        var analytics = new Orrowin.Game.Tests.services.CaptureAnalyticsAdapter();
        Boot(new GameDriverOptions { BeforeBoot = analytics.Join });
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(3);
        Vector2 at = m_game.Board.GetRandomEmptyLivingCell()!.Center;

        // The starter gold chest holds the in-game items of its offer bundle, in order, and nothing of its own.
        DrawnObject gold = DrawnObject.CreateInFreeCell("GoldChest_Starter", at, false, CreateReason.BuyFromShop)!;
        Assert.Equal(new[] { "Magic_Coin_4_Root", "Dragon_Pegasus_0", "Dragon_Grass_Chest" }, gold.CustomLootBundle.GetAllItems().Take(3));

        // A timed offer chest counts down on its running timer and marks the offer expired when the time is up.
        List<string> Offers() => analytics.Named(Orrowin.services.analytics.QoAnalyticsHelper.k_offersEvent)
            .Select(e => e["offer_type"] + " " + e["step"] + " " + e["chest_id"]).ToList();
        ITimerService timers = QoServices.GetTimerService();
        timers.MarkRemoteTimeClear();
        timers.AddTimer(new TimerData("timedbundlechest_1", timers.UtcNow(), 5, false), true);
        m_game.Frames(2);
        DrawnObject timed = DrawnObject.CreateInFreeCell("TimedBundleChest_1", at, false, CreateReason.BuyFromShop)!;
        m_game.Frames(2);
        Orrowin.objects.components.Component_ProgressMeter meter = timed.GetProgressBar()!;
        Assert.Equal(OfferHookRules.k_countdownMeter, meter.SceneObject.Name);
        Assert.StartsWith(ScriptLocalization.Get("Script/BonusVault"), meter.LabelText);
        Assert.Equal(new[] { "timed_bundle visible timedbundlechest_1" }, Offers());
        m_game.Seconds(6);
        m_game.Until(() => timers.GetTimer("timedbundlechest_1") == null, "the offer's timer to run out", 60 * 3);
        Assert.Equal(OfferHookRules.k_expiredMark, QoServices.GetDB().GetInt("timedbundlechest_1", 0));
        Assert.Equal("timed_bundle expired timedbundlechest_1", Offers().Last());
        // The starter vault without its timer shows the empty countdown.
        Assert.Equal(OfferHookRules.k_countdownMeter,
            DrawnObject.CreateInFreeCell("GoldVault_Starter", at, false, CreateReason.BuyFromShop)!.GetProgressBar()!.SceneObject.Name);

        // In a level, a camp portal made by a merge brings the camp's dragon there; one made otherwise does not.
        ulong campDragon = Assert.Single(Orrowin.creatures.Monster.Monsters).GUID;
        m_game.ToLevel("Level_Isles_1");
        m_game.UntilInLevel();
        m_game.Frames(3);
        Assert.Empty(Orrowin.creatures.Monster.Monsters);
        Vector2 free = m_game.Board.GetRandomEmptyLivingCell()!.Center;
        DrawnObject.CreateInFreeCell("DragonPortal_Random", free, false, CreateReason.BuyFromShop);
        m_game.Frames(2);
        Assert.Empty(Orrowin.creatures.Monster.Monsters);
        DrawnObject portal = DrawnObject.CreateInFreeCell("DragonPortal_Random", free, false, CreateReason.Merge)!;
        m_game.Frames(2);
        Orrowin.creatures.Monster summoned = Assert.Single(Orrowin.creatures.Monster.Monsters);
        Assert.Equal(campDragon, summoned.GUID);
        Assert.True(Vector2.Distance(portal.Position2D, summoned.Position2D) < 0.5f, portal.Position2D + " " + summoned.Position2D);
        Assert.Equal("Level_Isles_1", Orrowin.creatures.OwnedMonsterManager.Data!.OwnedMonsters[campDragon].m_monsterData!.m_currentLevelID);
        // It is no longer at home, so a second portal finds nobody to call.
        DrawnObject.CreateInFreeCell("DragonPortal_Random", free, false, CreateReason.Merge);
        m_game.Frames(2);
        Assert.Single(Orrowin.creatures.Monster.Monsters);
    }
}
