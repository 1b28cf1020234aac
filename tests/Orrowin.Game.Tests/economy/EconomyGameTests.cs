using System.Globalization;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.ui;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.economy;

/// <summary>
/// The wallet and the loot in the whole game through the driver, on the real content: the currency bars of a
/// new game, a coin picked up with the mouse, its overflow past a lowered cap, chests rolling their level's
/// table, orbs from a chest, and a quit and start again on the same data folder.
/// </summary>
public sealed class EconomyGameTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private GameDriver BootInto(string levelId)
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = levelId });
        game.Until(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists && HUD_CurrencyBars.Instance != null, "the level with its bars");
        game.Frames(3);
        return game;
    }

    private static DrawnObject Find(Func<DrawnObject, bool> which) =>
        DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.State == MatchStateID.Idle && which(o));

    private static bool OnScreen(GameDriver game, DrawnObject o)
    {
        System.Numerics.Vector2 at = game.ScreenOf(o);
        return at.X >= 0f && at.Y >= 0f && at.X < game.Camera.ViewportSize.X && at.Y < game.Camera.ViewportSize.Y;
    }

    private static bool IsCoin(DrawnObject o) => o.PrefabName.StartsWith("Magic_Coin_", StringComparison.Ordinal) && o.PrefabName != CurrencyPickup.k_coinOverflow;

    [Fact]
    public void A_new_camp_shows_the_new_game_bars_and_a_picked_up_coin_ticks_the_label_and_overflows_past_a_lowered_cap()
    {
        GameDriver game = BootInto(Globals.k_homeLevelID);
        IReadOnlyDictionary<CurrencyID, Component_CurrencyBar> bars = HUD_CurrencyBars.Instance!.Bars;
        Assert.Equal(["95", "30", "200", "68"], HUD_CurrencyBars.k_currencies.Select(c => bars[c].m_valueLabel!.Text));
        Assert.Equal(95f / 500f, bars[CurrencyID.Emblems].Fill, 3);
        Assert.Equal(30f / 300f, bars[CurrencyID.Stone].Fill, 3);
        Assert.Equal(200f / 9999f, bars[CurrencyID.Premium].Fill, 3);
        Assert.Equal(1f, bars[CurrencyID.Energy].Fill);
        Assert.Equal("Magic_Coin_1_Root", bars[CurrencyID.Emblems].m_iconSprite!.Sprite);
        game.Frame();
        foreach (string shown in new[] { "95", "30", "200", "68" })
        {
            Assert.Contains(game.Graphics.LastFrame, c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Text && c.Text == shown);
        }

        DrawnObject coin = Find(IsCoin);
        int worth = (int)coin.MatchDefinition!.Strength;
        game.Tap(game.ScreenOf(coin));
        // The coin flies to the coins bar and credits when it gets there.
        Assert.Equal(MatchStateID.FlyingToUI, coin.State);
        Assert.Equal(95, Currencies.Emblems);
        game.Until(() => Currencies.Emblems == 95 + worth, "the coin to reach the bar");
        game.Until(() => bars[CurrencyID.Emblems].m_valueLabel!.Text == (95 + worth).ToString(CultureInfo.InvariantCulture), "the label to tick up");
        Assert.True(bars[CurrencyID.Emblems].PunchCount >= 1);

        // Many changes in one frame ask for one shop recount, run at the next frame.
        int recounts = 0;
        Currencies.ShopPipsRefresh = () => recounts++;
        Currencies.Credit(CurrencyID.Stone, 1);
        Currencies.Credit(CurrencyID.Stone, 1);
        Currencies.Charge(CurrencyID.Stone, 1);
        Assert.Equal(0, recounts);
        game.Frame();
        Assert.Equal(1, recounts);
        game.Frame();
        Assert.Equal(1, recounts);

        // A full wallet: the coin shows the full text and stays where it is.
        int held = Currencies.Emblems;
        Currencies.DEBUG_CheatCapTo(CurrencyID.Emblems, held);
        DrawnObject next = Find(IsCoin);
        game.Tap(game.ScreenOf(next));
        game.Frames(30);
        Assert.False(next.IsDestroyed);
        Assert.Equal(MatchStateID.Idle, next.State);
        Assert.Equal(held, Currencies.Emblems);

        // Room for one coin: a coin of 3 credits 1 and the other 2 come back as an overflow object from the bar.
        Currencies.DEBUG_CheatCapTo(CurrencyID.Emblems, held + 1);
        DrawnObject three = DrawnObject.CreateAtPointAndSwoopToFreeCell("Magic_Coin_3_Root", next.Position2D, CreateReason.Default)!;
        game.Until(() => three.State == MatchStateID.Idle, "the coin to land");
        game.Tap(game.ScreenOf(three));
        game.Until(() => Currencies.Emblems == held + 1, "the coin to reach the bar");
        DrawnObject overflow = DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == CurrencyPickup.k_coinOverflow);
        Assert.True(Globals.s_remainderInfo.TryGetValue(overflow, out Globals.RemainderInfo? info));
        Assert.Equal("x2", info!.Label);

        // Quit and start again on the same folder: the wallet is as left, the lowered cap with it.
        int cap = Currencies.GetCap(CurrencyID.Emblems);
        var left = (Currencies.Emblems, Currencies.Stone, Currencies.Premium, Currencies.Energy);
        Assert.Equal(held + 1, left.Emblems);
        game.Restart();
        game.Until(() => game.State == GameStateID.InLevel && HUD_CurrencyBars.Instance != null, "the camp again");
        game.Frames(2);
        Assert.Equal(left, (Currencies.Emblems, Currencies.Stone, Currencies.Premium, Currencies.Energy));
        Assert.Equal(cap, Currencies.GetCap(CurrencyID.Emblems));
        game.Until(() => HUD_CurrencyBars.Instance!.Bars[CurrencyID.Emblems].m_valueLabel!.Text == (held + 1).ToString(CultureInfo.InvariantCulture), "the restored coins on the bar");
    }

    [Theory]
    [InlineData("Level_Home", "Home_Chest")]
    [InlineData("Level_Isles_1", "Isles_Chest")]
    public void A_chest_on_the_level_table_drops_from_its_levels_table(string levelId, string table)
    {
        GameDriver game = BootInto(levelId);
        game.Frame();
        Assert.Contains(game.Graphics.LastFrame, c => c.Kind == Orrowin.Engine.Rendering.DrawKind.Text && c.Text == "200");
        var possible = new HashSet<string>(LootTable.Find(table)!.GetAllPossiblePrefabNames());
        var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());
        // The camp's plinth chest stands on its own island off the first view; the chest in view is tapped.
        DrawnObject chest = Find(o => o.PrefabName == "Chest_Wood_1" && OnScreen(game, o));
        game.Tap(game.ScreenOf(chest));
        game.Frames(30);
        List<string> dropped = DrawnObject.GetAllDrawnObjects().Where(o => !before.Contains(o) && !o.IsDestroyed).Select(o => o.PrefabName).ToList();
        Assert.NotEmpty(dropped);
        Assert.All(dropped, name => Assert.Contains(name, possible));
    }

    [Fact]
    public void A_chest_that_drops_into_an_orb_shows_its_rarest_item_in_its_rarity_colour_and_its_count()
    {
        GameDriver game = BootInto(Globals.k_homeLevelID);
        DrawnObject anyCoin = Find(IsCoin);
        DrawnObject chest = DrawnObject.CreateAtPointAndSwoopToFreeCell("Chest_Wood_4", anyCoin.Position2D, CreateReason.Default)!;
        game.Until(() => chest.State == MatchStateID.Idle, "the chest to land");
        game.Tap(game.ScreenOf(chest));
        game.Frames(2);
        DrawnObject orb = DrawnObject.GetAllDrawnObjects().First(o => !o.IsDestroyed && o.IsLootOrb && o.HasCustomLoot);
        LootBundle loot = orb.CustomLootBundle;
        (Orrowin.data.RarityID rarity, int index) = loot.QueryHighestLvPrefabIndex();
        Assert.Equal(LootOrb.OrbLookFor(rarity, true), orb.Renderer!.Sprite);
        Assert.Equal(loot.GetPrefabAtIndex(index), orb.LootOrbContentsSprite);
        // The count shows from two items on (the chest's draw decides how many it gives).
        Assert.Equal(loot.Count > 1 ? loot.Count.ToString(CultureInfo.InvariantCulture) : "", orb.LootOrbCountText);

        // Tapping the orb shows what it holds (in the camp); opening it lets the items out onto the board, and the emptied orb goes.
        int held = loot.Count;
        var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());
        game.Until(() => orb.State == MatchStateID.Idle, "the orb to land");
        game.Tap(game.ScreenOf(orb));
        game.Frames(30);
        game.Click("OpenBundle1Button");
        game.Frames(30);
        Assert.Equal(held, DrawnObject.GetAllDrawnObjects().Count(o => !before.Contains(o) && !o.IsDestroyed && !o.IsLootOrb));
        Assert.True(orb.IsDestroyed || orb.State is MatchStateID.Dying or MatchStateID.Death);
    }

    [Fact]
    public void The_player_record_is_not_saved_before_the_player_data_step_has_applied_the_stored_one()
    {
        string? before = "unset";
        GameDriver game = Boot(new GameDriverOptions
        {
            BeforeBoot = _ => G.StepOverrides[25] = () =>
                before = Orrowin.save.storage.QoSaveLoad.EssentialFiles.Single(f => f.File == Orrowin.save.storage.QoSaveLoad.k_playerData).Record(),
        });
        game.UntilWorldMap();
        Assert.Null(before);
        Assert.NotNull(Orrowin.save.storage.QoSaveLoad.EssentialFiles.Single(f => f.File == Orrowin.save.storage.QoSaveLoad.k_playerData).Record());
    }
}
