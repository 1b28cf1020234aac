using System.Numerics;
using Orrowin.board;
using Orrowin.economy;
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
}
