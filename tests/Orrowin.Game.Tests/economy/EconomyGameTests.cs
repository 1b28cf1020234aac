using Orrowin.Game.Tests.Driver;
using System.Numerics;
using Orrowin.board;
using Orrowin.economy;
using Orrowin.Engine.Input;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.ui;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.economy;

/// <summary>
/// The wallet and the loot in the whole booted game on the real content: the currency bars of a new game, a
/// coin picked up with the mouse, its overflow past a lowered cap, and chests rolling their level's table.
/// </summary>
public sealed class EconomyGameTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private HeadlessInputDevice m_device => m_game.Input;

    private void BootInto(string levelId)
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = levelId });
        m_game.Until(() => G.GameState == GameStateID.InLevel && Board.Exists && HUD_CurrencyBars.Instance != null);
        m_game.Frames(3);
    }

    private void Click(DrawnObject obj)
    {
        Vector2 at = InputManager.Camera!.WorldToScreen(new Vector3(obj.Position2D + new Vector2(0f, 0.3f), 0f));
        m_device.Press(at.X, at.Y);
        m_game.Frame();
        m_device.Release();
        m_game.Frames(2);
    }

    private static DrawnObject Find(Func<DrawnObject, bool> which) =>
        DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.State == MatchStateID.Idle && which(o));

    [Fact]
    public void A_new_camp_shows_the_new_game_bars_and_a_picked_up_coin_ticks_the_label_and_overflows_past_a_lowered_cap()
    {
        BootInto(Globals.k_homeLevelID);
        IReadOnlyDictionary<CurrencyID, Component_CurrencyBar> bars = HUD_CurrencyBars.Instance!.Bars;
        Assert.Equal(["95", "30", "200", "68"], HUD_CurrencyBars.k_currencies.Select(c => bars[c].m_valueLabel!.Text));
        Assert.Equal(95f / 500f, bars[CurrencyID.Emblems].Fill, 3);
        Assert.Equal(30f / 300f, bars[CurrencyID.Stone].Fill, 3);
        Assert.Equal(200f / 9999f, bars[CurrencyID.Premium].Fill, 3);
        Assert.Equal(1f, bars[CurrencyID.Energy].Fill);
        Assert.Equal("Magic_Coin_1_Root", bars[CurrencyID.Emblems].m_iconSprite!.Sprite);

        DrawnObject coin = Find(o => o.PrefabName.StartsWith("Magic_Coin_", StringComparison.Ordinal));
        int worth = (int)coin.MatchDefinition!.Strength;
        Click(coin);
        Assert.Equal(95 + worth, Currencies.Emblems);
        m_game.Until(() => bars[CurrencyID.Emblems].m_valueLabel!.Text == (95 + worth).ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(bars[CurrencyID.Emblems].PunchCount >= 1);

        // A cap lowered to what is held: the next coin comes back as an overflow object with its remainder.
        Currencies.DEBUG_CheatCapTo(CurrencyID.Emblems, Currencies.Emblems);
        DrawnObject next = Find(o => o.PrefabName.StartsWith("Magic_Coin_", StringComparison.Ordinal) && o.PrefabName != CurrencyPickup.k_coinOverflow);
        int nextWorth = (int)next.MatchDefinition!.Strength;
        Click(next);
        DrawnObject overflow = DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == CurrencyPickup.k_coinOverflow);
        Assert.True(Globals.s_remainderInfo.TryGetValue(overflow, out Globals.RemainderInfo? info));
        Assert.Equal("x" + nextWorth, info!.Label);
        Assert.Equal(95 + worth, Currencies.Emblems);
    }

    [Theory]
    [InlineData("Level_Home", "Home_Chest")]
    [InlineData("Level_Isles_1", "Isles_Chest")]
    public void A_chest_on_the_level_table_drops_from_its_levels_table(string levelId, string table)
    {
        BootInto(levelId);
        var possible = new HashSet<string>(LootTable.Find(table)!.GetAllPossiblePrefabNames());
        var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());
        DrawnObject chest = Find(o => o.PrefabName == "Chest_Wood_1");
        Click(chest);
        m_game.Frames(30);
        List<string> dropped = DrawnObject.GetAllDrawnObjects().Where(o => !before.Contains(o) && !o.IsDestroyed).Select(o => o.PrefabName).ToList();
        Assert.NotEmpty(dropped);
        Assert.All(dropped, name => Assert.Contains(name, possible));
    }
}
