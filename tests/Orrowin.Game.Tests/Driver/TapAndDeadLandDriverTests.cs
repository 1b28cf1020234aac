/*
 * Plays single situations in the camp of the real game: each test boots its own game, puts an
 * object or dead land on a free cell, centres the camera on it, taps it or applies an effect, and
 * steps frames until the result can be read. New objects are recognised by comparing
 * DrawnObject.GetAllDrawnObjects with a set taken just before the action, so that set must be
 * taken after the setup. Objects are followed across a restart by their guid. Two tests change
 * shared definitions for a while and put them back in a finally block.
 */
using Orrowin.board;
using Orrowin.data;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Taps, pick-ups and dead land in the whole game: a chest on a nearly full camp stops, gives its tap back and after a restart drops exactly the rest; a coin past the cap; dead land healed over the frames.</summary>
public sealed class TapAndDeadLandDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    /// <summary>
    /// The prefab that takes up cells to make the camp nearly full. The chest test also finds its
    /// fillers again by this name when it makes room.
    /// </summary>
    private const string k_filler = "Premium_3_Root";

    /// <summary>
    /// A tap that runs out of room must count as not spent, remember how many drops it still owes,
    /// keep both facts through a save, and cost its one tap when it finally completes.
    /// </summary>
    [Fact]
    public void A_chest_on_a_full_camp_gives_its_tap_back_and_drops_the_rest_after_a_restart()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        Board board = game.Board;
        // Keyhole cells are passed over here and in the other tests, so the object lands on an
        // ordinary empty cell.
        Cell chestCell = board.EmptyLivingCells.First(c => !c.IsKeyhole);
        DrawnObject chest = MatchObjectDefinition.Definitions["Chest_Wood_2"].CreateInMetaCell(board.GetMetaCell(chestCell.m_xIndex, chestCell.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;
        MatchObjectDefinition filler = MatchObjectDefinition.Definitions[k_filler];
        // Leave three empty cells: room for one drop.
        foreach (Cell cell in board.EmptyLivingCells.ToList().Skip(3))
        {
            // The loop walks a ToList copy, because each filler placed changes the board's set of
            // empty cells.
            filler.CreateInMetaCell(board.GetMetaCell(cell.m_xIndex, cell.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
        }
        game.Frames(2);
        int taps = chest.m_tapsLeft;
        TapsLeft_Visualizer icons = chest.TapsLeftVisualizer!;
        // The icons stop at the number of slots: with 7 taps and 5 slots, 5 are shown.
        Assert.Equal(Math.Min(taps, icons.SlotCount), icons.ShownCount);
        var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());

        CameraManager.Instance!.CenterAt(chest.X, chest.Y);
        game.Frames(2);
        game.Tap(game.ScreenOf(chest));
        game.Frames(2);
        Component_OnTapBehavior tap = chest.TapComponent!;
        Assert.False(tap.m_tapBehaviorSuccess);
        int left = tap.m_lootLeftToDrop;
        // At least one drop must be owed, or the tap would have finished and the restart below
        // would prove nothing.
        Assert.InRange(left, 1, 3);
        Assert.Equal(taps, chest.m_tapsLeft);
        // The tap was given back: the icons still count every tap.
        Assert.Equal(Math.Min(taps, icons.SlotCount), icons.ShownCount);
        Assert.Single(DrawnObject.GetAllDrawnObjects(), o => !before.Contains(o) && !o.IsDestroyed);
        // The guid is kept because the restart builds new objects; the reference in chest belongs
        // to the old session.
        ulong guid = chest.m_guid;

        // Make room, quit and start again: the chest comes back with its stopped tap.
        foreach (DrawnObject gem in DrawnObject.GetAllDrawnObjects().Where(o => o.PrefabName == k_filler && !o.IsDestroyed).Take(20).ToList())
        {
            // Up to 20 fillers go, far more than the three drops that can still be owed, so room
            // cannot stop the second tap.
            gem.DestroyDrawnObject_Immediate(DeathReasonID.Debug);
        }
        game.Restart();
        game.UntilInLevel();
        game.Frames(3);
        DrawnObject back = DrawnObject.GetAllDrawnObjects().Single(o => o.m_guid == guid);
        Assert.Equal((false, left), (back.TapComponent!.m_tapBehaviorSuccess, back.TapComponent.m_lootLeftToDrop));
        // A fresh set is needed: after the restart none of the objects in the first one would
        // match.
        var beforeSecond = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());
        CameraManager.Instance!.CenterAt(back.X, back.Y);
        game.Frames(2);
        game.Tap(game.ScreenOf(back));
        game.Frames(2);
        // Exactly the owed drops appear. A tap that rolled its whole count again would give more
        // than this.
        Assert.Equal(left, DrawnObject.GetAllDrawnObjects().Count(o => !beforeSecond.Contains(o) && !o.IsDestroyed));
        // The stopped tap and its completion together cost one tap, not two.
        Assert.Equal(taps - 1, back.m_tapsLeft);
        Assert.Equal(Math.Min(taps - 1, back.TapsLeftVisualizer!.SlotCount), back.TapsLeftVisualizer.ShownCount);
    }

    /// <summary>
    /// Follows one coin through both outcomes: a partial credit that leaves a smaller coin behind,
    /// then a refused pick-up when the remainder would have no cell to land on.
    /// </summary>
    [Fact]
    public void A_coin_of_strength_40_with_room_for_25_credits_25_and_leaves_an_overflow_of_15_and_with_no_cell_for_it_stays()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        // The wait includes the currency bars because the picked-up coin has to reach one of them.
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.ui.HUD_CurrencyBars.Instance != null, "the camp with its bars");
        game.Frames(3);
        int held = Orrowin.economy.wallet.Currencies.Emblems;
        // The cap is set relative to what the wallet holds, so the room is exactly 25 whatever the
        // new game starts with.
        Orrowin.economy.wallet.Currencies.DEBUG_CheatCapTo(Orrowin.economy.wallet.CurrencyID.Emblems, held + 25);
        Cell free = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
        // Adding 0.5 to both indices aims at the middle of the cell: cell (4, 7) gives the grid
        // point (4.5, 7.5).
        DrawnObject coin = Globals.HandleCurrencyRemainderCreation(Board.MapGridToWorld(free.m_xIndex + 0.5f, free.m_yIndex + 0.5f), Orrowin.economy.wallet.CurrencyPickup.k_coinOverflow, 40)!;
        game.Until(() => coin.State == MatchStateID.Idle, "the coin to land");
        CameraManager.Instance!.CenterAt(coin.X, coin.Y);
        game.Frames(2);

        game.Tap(game.ScreenOf(coin));
        game.Until(() => coin.IsDestroyed || coin.State is MatchStateID.Dying or MatchStateID.Death, "the coin to reach the bar");
        Assert.Equal(held + 25, Orrowin.economy.wallet.Currencies.Emblems);
        // The tapped coin is excluded by reference, since it may still be dying, not yet
        // destroyed, and has the same prefab name.
        DrawnObject overflow = DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == Orrowin.economy.wallet.CurrencyPickup.k_coinOverflow && o != coin);
        // 40 less the 25 credited leaves 15.
        Assert.Equal(15f, PickupComponent.StrengthOf(overflow));

        // The wallet has room for 5 now, the overflow is worth 15, and the camp has two empty cells: it stays.
        Orrowin.economy.wallet.Currencies.DEBUG_CheatCapTo(Orrowin.economy.wallet.CurrencyID.Emblems, held + 30);
        game.Until(() => overflow.State == MatchStateID.Idle, "the overflow to land");
        MatchObjectDefinition filler = MatchObjectDefinition.Definitions[k_filler];
        foreach (Cell cell in game.Board.EmptyLivingCells.ToList().Skip(2))
        {
            // Skip(2) leaves two cells empty. The overflow is already on the board by now, so it
            // keeps its own cell.
            filler.CreateInMetaCell(game.Board.GetMetaCell(cell.m_xIndex, cell.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
        }
        CameraManager.Instance!.CenterAt(overflow.X, overflow.Y);
        game.Frames(2);
        var tapped = new List<DrawnObject>();
        Action<DrawnObject> hook = MasterObjectMover.Hooks.Tapped;
        // Wraps the mover's tap hook to record what was hit and still passes the tap on. Without
        // the record, a tap that missed the coin would look the same as a coin that chose to stay.
        MasterObjectMover.Hooks.Tapped = o =>
        {
            tapped.Add(o);
            hook(o);
        };
        game.Tap(game.ScreenOf(overflow));
        game.Frames(30);
        Assert.Equal(new[] { overflow }, tapped);
        Assert.Equal(MatchStateID.Idle, overflow.State);
        // The wallet has not moved: a pick-up that cannot place its remainder takes nothing, not
        // even the 5 that would fit.
        Assert.Equal(held + 25, Orrowin.economy.wallet.Currencies.Emblems);
    }

    /// <summary>
    /// The same bolt is tapped twice, first with no room and then with room for one, so the refused
    /// tap must leave it idle and still usable.
    /// </summary>
    [Fact]
    public void An_energy_bolt_on_a_full_bar_stays_with_the_full_text_and_with_room_for_one_comes_back_with_the_rest()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.ui.HUD_CurrencyBars.Instance != null, "the camp with its bars");
        game.Frames(3);
        int cap = Orrowin.economy.wallet.Currencies.GetCap(Orrowin.economy.wallet.CurrencyID.Energy);
        // A new game may start above the cap; a full bar is the usual case.
        Orrowin.economy.wallet.Currencies.Fill(Orrowin.economy.wallet.CurrencyID.Energy);
        int held = Orrowin.economy.wallet.Currencies.Energy;
        Cell free = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
        DrawnObject bolt = Globals.HandleCurrencyRemainderCreation(Board.MapGridToWorld(free.m_xIndex + 0.5f, free.m_yIndex + 0.5f), Orrowin.economy.wallet.CurrencyPickup.k_energyOverflow, 3)!;
        game.Until(() => bolt.State == MatchStateID.Idle, "the bolt to land");
        CameraManager.Instance!.CenterAt(bolt.X, bolt.Y);
        game.Frames(2);

        // The bar is full: the bolt says so and stays.
        game.Tap(game.ScreenOf(bolt));
        game.Frames(30);
        string full = Orrowin.data.ScriptLocalization.Get(Component_OnTapBehavior.k_energyFullTerm);
        // Guards the next check: a lookup that handed back the term itself would let an
        // untranslated key pass as the message.
        Assert.NotEqual(Component_OnTapBehavior.k_energyFullTerm, full);
        Assert.Contains(game.Host.FindAll<Orrowin.foundation.presentation.FloatingText>(), t => t.SceneObject.GetComponentInChildren<Orrowin.Engine.Rendering.TextRenderer>(true)?.Text == full);
        Assert.Equal((MatchStateID.Idle, held), (bolt.State, Orrowin.economy.wallet.Currencies.Energy));

        // Room for one: the bar takes one and the other two come back as a bolt worth two.
        Orrowin.economy.wallet.Currencies.Charge(Orrowin.economy.wallet.CurrencyID.Energy, held - (cap - 1), Orrowin.economy.wallet.EnumEconSpendType.PLAY_LEVEL);
        // The charge above brings the bar to cap - 1: with a cap of 7 and 7 held, it spends 7 - 6
        // = 1. The set is taken with the bolt in it, so the search below finds the returned bolt
        // and not this one.
        var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());
        game.Tap(game.ScreenOf(bolt));
        game.Until(() => bolt.IsDestroyed || bolt.State is MatchStateID.Dying or MatchStateID.Death, "the bolt to reach the bar");
        Assert.Equal(cap, Orrowin.economy.wallet.Currencies.Energy);
        DrawnObject back = DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == Orrowin.economy.wallet.CurrencyPickup.k_energyOverflow && !before.Contains(o));
        // Of the bolt's 3, one filled the bar and 2 came back.
        Assert.Equal(2f, PickupComponent.StrengthOf(back));
    }

    /// <summary>
    /// The bank must be credited at the tap, not when the flying egg arrives; otherwise a save made
    /// during the flight could lose the egg or grant it twice.
    /// </summary>
    [Fact]
    public void A_jewelled_egg_enters_the_egg_bank_once_across_a_restart_and_with_a_full_bank_pays_its_sell_value_in_coins()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.ui.HUD_CurrencyBars.Instance != null, "the camp with its bars");
        game.Frames(3);
        MatchObjectDefinition jewelled = MatchObjectDefinition.Definitions["Egg_Jeweled"];
        // Looks up the board and a free cell on each call, so it works for the second egg too,
        // after the restart has replaced the board.
        DrawnObject PutEgg()
        {
            Cell free = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
            DrawnObject egg = jewelled.CreateInMetaCell(game.Board.GetMetaCell(free.m_xIndex, free.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;
            CameraManager.Instance!.CenterAt(egg.X, egg.Y);
            game.Frames(2);
            return egg;
        }
        int eggs = Orrowin.economy.eggbank.QoEggBankManager.GetCollectedEggsCount();
        // Counts both coin prefabs, because the check below accepts either one as the reward that
        // comes with the banked egg.
        int coins = DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName is "Magic_Coin_4_Root" or "Magic_Coin_5_Root");
        DrawnObject first = PutEgg();
        ulong guid = first.m_guid;

        game.Tap(game.ScreenOf(first));
        game.Frames(1);
        // Granted and consumed in one step: the bank holds it at once, and the flying egg is in no save from now on.
        Assert.Equal(eggs + 1, Orrowin.economy.eggbank.QoEggBankManager.GetCollectedEggsCount());
        Assert.True(first.IsSpent);
        // The save data is built while the egg is still in flight. Its guid must be missing, or a
        // restart at this moment would bring the egg back to be banked again.
        Assert.DoesNotContain(Orrowin.shell.Game.Instance!.CurrentLevel!.GetSaveData().m_drawnObjectsData!, r => r.m_guid == guid);
        game.Until(() => first.IsDestroyed || first.State is MatchStateID.Dying or MatchStateID.Death, "the egg to reach the bank");
        Assert.Equal(coins + 1, DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName is "Magic_Coin_4_Root" or "Magic_Coin_5_Root"));

        game.Restart();
        game.Until(() => game.State == GameStateID.InLevel && Board.Exists && Orrowin.ui.HUD_CurrencyBars.Instance != null, "the camp again");
        game.Frames(3);
        Assert.Equal(eggs + 1, Orrowin.economy.eggbank.QoEggBankManager.GetCollectedEggsCount());
        Assert.DoesNotContain(DrawnObject.GetAllDrawnObjects(), o => !o.IsDestroyed && o.PrefabName == "Egg_Jeweled");

        // A full bank: the egg bounces off and the player has its sell value in coins.
        while (!Orrowin.economy.eggbank.QoEggBankManager.IsFull)
        {
            // Fills the bank directly, whatever it held before, until IsFull ends the loop.
            Orrowin.economy.eggbank.QoEggBankManager.AddEgg(jewelled);
        }
        // Makes room for 1000 more coins, so the cap does not cut the sell value that is compared
        // below.
        Orrowin.economy.wallet.Currencies.DEBUG_CheatCapTo(Orrowin.economy.wallet.CurrencyID.Emblems, Orrowin.economy.wallet.Currencies.Emblems + 1000);
        int wallet = Orrowin.economy.wallet.Currencies.Emblems;
        DrawnObject second = PutEgg();
        game.Tap(game.ScreenOf(second));
        game.Until(() => second.IsDestroyed || second.State is MatchStateID.Dying or MatchStateID.Death, "the egg to bounce off the bank");
        Assert.Equal(wallet + jewelled.GetSellValue(false), Orrowin.economy.wallet.Currencies.Emblems);
        Assert.Equal(Orrowin.economy.eggbank.QoEggBankManager.k_maxEggs, Orrowin.economy.eggbank.QoEggBankManager.GetCollectedEggsCount());
    }

    /// <summary>
    /// Uses the level row for the expected HP, bar width and score, so the test follows the game's
    /// data and does not repeat its numbers.
    /// </summary>
    [Fact]
    public void Dead_land_in_the_camp_takes_its_level_from_the_tilesets_and_a_heal_revives_it_with_points_over_the_frames()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        int mapDead = game.Board.DeadCells.Count;
        game.Frames(30);
        // The count must hold still over 30 frames: dead land from the map neither heals nor
        // spreads by itself here.
        Assert.Equal(mapDead, game.Board.DeadCells.Count);
        Assert.True(mapDead > 0, "the camp's map has dead land");
        Cell cell = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
        cell.MakeDead(2);
        Component_FilledWithDeath death = cell.DeathComponent!;
        Orrowin.levels.maps.DeadLevelRow row = Component_FilledWithDeath.Row(2)!;
        Assert.Equal((float)row.DeadHP, death.HP);
        // A dead cell leaves the empty living cells, so nothing that picks a free cell from that
        // list can choose it; it returns there once revived.
        Assert.DoesNotContain(cell, game.Board.EmptyLivingCells);
        int points = game.Game!.CurrentLevel!.Points;

        // Heals one HP less than the land has, so the meter is nearly full and the cell stays
        // dead. With a DeadHP of 10, the text reads 9/10 and the bar stands at 0.9.
        death.HitByLifeParticle(row.DeadHP - 1);
        game.Seconds(0.9);
        Assert.Equal("Healing land " + (row.DeadHP - 1) + "/" + row.DeadHP, death.MeterText);
        // The bar is as wide as the land's level makes it, and filled by what was healed.
        Assert.Equal(Component_FilledWithDeath.MeterWidth(Component_FilledWithDeath.k_meterTemplateWidth, 2, Component_FilledWithDeath.HighestHealableLevel()),
            death.Bar!.WidthPixels);
        Assert.Equal((row.DeadHP - 1f) / row.DeadHP, death.Bar.Value, 3);
        death.HitByInfiniteHeal();
        // The two waits bracket the revival: still dead 1.0 s after the final heal, alive by 1.6
        // s.
        game.Seconds(1.0);
        Assert.True(cell.Dead);
        game.Seconds(0.6);
        Assert.False(cell.Dead);
        Assert.Contains(cell, game.Board.EmptyLivingCells);
        Assert.Equal(points + row.RevivalScore, game.Game!.CurrentLevel!.Points);
    }

    /// <summary>
    /// Ordinary dead land gets a meter bar that goes away again; land of the super death level gets
    /// its text and no bar.
    /// </summary>
    [Fact]
    public void A_touch_on_dead_land_in_the_camp_shows_its_meter_for_two_seconds_and_immune_land_its_text()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        // Both cells are fixed in an array before either dies, because MakeDead changes the list
        // they come from.
        Cell[] free = game.Board.EmptyLivingCells.Where(c => !c.IsKeyhole).Take(2).ToArray();
        free[0].MakeDead(2);
        free[1].MakeDead(Component_FilledWithDeath.k_superDeathLevel);
        Component_FilledWithDeath land = free[0].DeathComponent!, immune = free[1].DeathComponent!;
        // The land-killed shake settles first.
        game.Seconds(1.1);

        CameraManager.Instance!.CenterAt(free[0].Center.X, free[0].Center.Y);
        game.Frames(2);
        game.Tap(game.ScreenOfCell(free[0].m_xIndex, free[0].m_yIndex));
        Assert.True(land.isShowingInfoPopup);
        Assert.NotNull(land.Bar);
        // A little over the two seconds that the meter stays up.
        game.Seconds(2.2);
        Assert.False(land.isShowingInfoPopup);

        CameraManager.Instance!.CenterAt(free[1].Center.X, free[1].Center.Y);
        game.Frames(2);
        game.Tap(game.ScreenOfCell(free[1].m_xIndex, free[1].m_yIndex));
        Assert.True(immune.ShowsImmunePopup);
        Assert.Null(immune.Bar);
    }

    /// <summary>
    /// The first half gives the particle exactly one target, the second half none, which separates
    /// healing from the fallback to points.
    /// </summary>
    [Fact]
    public void A_life_particle_flies_to_dead_land_and_heals_it_and_one_with_nothing_to_heal_turns_into_points()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        Cell cell = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
        // The nearest other free cell keeps the flight short while still making the particle
        // travel.
        Cell start = game.Board.EmptyLivingCells.Where(c => c != cell && !c.IsKeyhole).OrderBy(c => System.Numerics.Vector2.Distance(c.Center, cell.Center)).First();
        // Only this cell needs healing: the rest of the camp's dead land is healed first.
        foreach (Cell dead in game.Board.DeadCells.ToList())
        {
            // Works on a copy, since each heal takes cells out of DeadCells. Other dead land left
            // here could draw the particle away from the cell under test.
            dead.DeathComponent!.InstantHeal(0f);
        }
        game.Frames(3);
        cell.MakeDead(2);
        Component_FilledWithDeath death = cell.DeathComponent!;
        float before = death.m_HP_Target;

        DrawnObject particle = DrawnObject.Create("Life_Particle_1_Root", CreateReason.Particle)!;
        // The position is set before MainInitialization, so the particle starts its life at the
        // start cell.
        particle.SetRootPosition(start.Center);
        particle.MainInitialization();
        game.Until(() => particle.IsDestroyed || particle.IsDying, "the particle to reach the land", 600);
        // Life_Particle_1_Root takes one from the HP target.
        Assert.Equal(before - 1f, death.m_HP_Target);

        death.InstantHeal(0f);
        game.Frames(3);
        // Read after the heal has settled, because revived land pays points of its own that would
        // spoil the count of three below.
        int points = game.Game!.CurrentLevel!.Points;
        DrawnObject idle = DrawnObject.Create("Life_Particle_3_Root", CreateReason.Particle)!;
        idle.SetRootPosition(start.Center);
        idle.MainInitialization();
        game.Frames(3);
        Assert.True(idle.IsDestroyed || idle.IsDying);
        Assert.Equal(points + 3, game.Game!.CurrentLevel!.Points);
    }

    /// <summary>
    /// Walks one fog area from locked to cleared: an early tap explains the goal, meeting the goal
    /// changes the indicator, and a second tap starts the clearing, piece by piece.
    /// </summary>
    [Fact]
    public void A_fog_area_shows_its_goal_and_progress_and_once_complete_and_tapped_clears_a_piece_every_fifth_of_a_second()
    {
        // Booted with the debug tools, which the test needs later to raise the dragon power.
        GameDriver game = BootDebug(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        BoardView view = game.Board.SceneObject.GetComponent<BoardView>()!;
        // Picks an area whose goal is dragon power, the kind that SetDragonPowerWithDebugTools can
        // meet in one step.
        FogAreaIndicator indicator = view.FogIndicators.First(i => i.Showing && i.Area!.GoalType == FogGoalTypeID.DragonPower);
        Component_FogArea area = indicator.Area!;
        Orrowin.levels.goals.Goal goal = area.FogGoal!;
        Assert.StartsWith(goal.Text, indicator.Text);
        Assert.NotNull(indicator.Meter);
        Assert.Equal(area.Progress, indicator.Meter!.Value, 3);
        int pieces = area.Pieces.Count;
        (int X, int Y) firstPiece = (area.Pieces[0].X, area.Pieces[0].Y);
        // A fogged place has no cell on the board yet; this same position must have one after the
        // first clearing step.
        Assert.Null(game.Board.CellAt(firstPiece.X, firstPiece.Y));

        // Not complete: a tap does not clear; it opens the goal's panel with its text and count.
        CameraManager.Instance!.CenterAt(indicator.Transform.Position.X, indicator.Transform.Position.Y);
        game.Frames(2);
        game.Tap(game.Camera.WorldToScreen(indicator.Transform.Position));
        game.Frames(2);
        Assert.False(area.Unfogged);
        Orrowin.levels.hud.InLevel_UIEventHandler hud = Orrowin.levels.hud.InLevel_UIEventHandler.Current!;
        Assert.True(hud.FogGoalInfoPanelShowing);
        Assert.Equal((goal.Text, goal.CountLabelText), (hud.FogGoals_GoalText!.Text, hud.FogGoals_ObjectiveCount!.Text));
        game.Click("FogGoals_InfoPanel");
        Assert.False(hud.FogGoalInfoPanelShowing);

        // The tester's dragon power meets the goal.
        game.SetDragonPowerWithDebugTools(goal.TimesToComplete);
        Assert.True(goal.Complete);
        Assert.Equal("Tap to unlock", indicator.Text);
        Assert.Null(indicator.Meter);
        game.Tap(game.Camera.WorldToScreen(indicator.Transform.Position));
        game.Frames(1);
        Assert.True(area.Unfogged);
        Assert.False(indicator.Showing);
        // Just past one fifth of a second, enough for the first piece in the list but not for a
        // whole area of several.
        game.Seconds(0.25);
        Cell first = game.Board.CellAt(firstPiece.X, firstPiece.Y)!;
        Assert.NotNull(first);
        // The new land jolts into view.
        Assert.True(Orrowin.objects.components.ObjectAnim.IsPlaying(view.CellObject(first)!, Orrowin.objects.components.ObjectAnim.k_cellAppear));
        // Waits the full time for the count taken before clearing, on top of the 0.25 s already
        // passed: 10 pieces take 2 s.
        game.Seconds(pieces * Component_FogArea.k_secondsPerPiece);
        Assert.False(game.Board.m_fogMap!.FogAreas.ContainsKey(area.m_fogGroup));
        Assert.All(area.Pieces, p => Assert.NotEqual(area.m_fogGroup, game.Board.m_fogMap.GetFogGroupId(p.X, p.Y)));
        // The areas around it now touch the new land and show their indicators.
        Component_FogArea[] around = area.m_fogAreaNeighbors.Values.OfType<Component_FogArea>()
            .Where(n => game.Board.m_fogMap.FogAreas.ContainsKey(n.m_fogGroup) && n.m_fogGroup != FogGroupID.A298 && !FogGroupIDs.IsWorkFog(n.m_fogGroup)).ToArray();
        // Assert.All passes on an empty array, so this makes sure there is a neighbour to check.
        // The filter above leaves out areas already cleared, group A298 and work fog.
        Assert.NotEmpty(around);
        Assert.All(around, n => Assert.True(n.IndicatorVisible, n.m_fogGroup + " shows"));
    }

    /// <summary>
    /// The rolls of one tap are shared out over orbs, so the test bounds the number of orbs and the
    /// total of items without knowing the random result.
    /// </summary>
    [Fact]
    public void A_big_chest_packs_its_drops_into_loot_orbs_of_one_to_five_with_the_bonus_in_the_last_orb()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        Cell cell = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
        DrawnObject chest = MatchObjectDefinition.Definitions["Chest_Wood_4"].CreateInMetaCell(game.Board.GetMetaCell(cell.m_xIndex, cell.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;
        var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());
        CameraManager.Instance!.CenterAt(chest.X, chest.Y);
        game.Frames(2);

        // The bonus is made recognisable for the count: a jewelled egg.
        Orrowin.data.OnTapBehaviorDefinition tap = chest.MatchDefinition!.TapBehavior!;
        // The tap behaviour belongs to the chest's definition, not to this one chest, so the old
        // bonus is kept and restored even if the tap throws.
        Orrowin.economy.loot.LootTableRef? bonus = tap._bonusLootRef;
        tap._bonusLootRef = new Orrowin.economy.loot.LootTableRef("Egg_Jeweled");
        try
        {
            game.Tap(game.ScreenOf(chest));
            game.Frames(2);
        }
        finally
        {
            tap._bonusLootRef = bonus;
        }
        List<DrawnObject> orbs = DrawnObject.GetAllDrawnObjects().Where(o => !before.Contains(o) && !o.IsDestroyed && o.IsLootOrb).ToList();
        Assert.NotEmpty(orbs);
        int Drops(DrawnObject orb) => orb.CustomLootBundle.GetAllItems().Count(n => n != "Egg_Jeweled");
        // Each orb holds one to five rolls of the tap's table (a roll of a nested table can give more than one item).
        Assert.All(orbs, o => Assert.True(Drops(o) >= 1));
        // Adding 4 before dividing by 5 rounds up: a minimum of 12 rolls needs at least 16 / 5 = 3
        // orbs. At the other end, one roll in each orb gives as many orbs as the maximum count.
        Assert.InRange(orbs.Count, (tap.CreationCount_Range!.Min + 4) / 5, tap.CreationCount_Range.Max);
        Assert.True(orbs.Sum(Drops) >= tap.CreationCount_Range.Min);
        // All the bonus loot is in the last orb.
        Assert.All(orbs.SkipLast(1), o => Assert.DoesNotContain("Egg_Jeweled", o.CustomLootBundle.GetAllItems()));
        // Relies on GetAllDrawnObjects listing the orbs in the order they were made, so that the
        // final entry is the last orb.
        Assert.Contains("Egg_Jeweled", orbs[^1].CustomLootBundle.GetAllItems());
    }

    /// <summary>
    /// Sets the charges by hand and reads the marks a frame later, so no real spawn has to happen
    /// to use them up.
    /// </summary>
    [Fact]
    public void A_spawner_with_four_charges_shows_three_marks_until_two_are_left_then_counts_down_and_goes()
    {
        GameDriver game = Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        MatchObjectDefinition well = MatchObjectDefinition.Definitions["Stone_1_Root"];
        Orrowin.data.SpawnBehaviorDefinition? before = well.SpawnDefinition;
        string[] headers = ["Loot Spawn Nearby", "Loot Spawn Count Range", "Loot Spawn Pulse Time Range", "Loot Spawn Suppress Swoop", "Loot Spawn Radius", "Loot Spawn Cycle Charges"];
        // Each value belongs to the header at the same position. Both ranges have equal ends, so
        // they leave nothing to chance, and the last column gives the four charges.
        string[] values = ["Loot_Coins_Low", "1,1", "1000,1000", "x", "3", "4"];
        // Maps each header to its column, such as "Loot Spawn Nearby" to 0 and "Loot Spawn Cycle
        // Charges" to 5, as the row needs to find its cells by name.
        var index = headers.Select((h, i) => (h, i)).ToDictionary(p => p.h, p => p.i);
        // Replaced before the spawner is created below, so the new object is built with these
        // settings.
        well.SpawnDefinition = new Orrowin.data.SpawnBehaviorDefinition(new Orrowin.data.ExcelRow(values.Select((v, i) => new Orrowin.data.ExcelCell(v, headers[i])).ToArray(), index, "test spawns"));
        try
        {
            Cell cell = game.Board.EmptyLivingCells.First(c => !c.IsKeyhole);
            DrawnObject spawner = well.CreateInMetaCell(game.Board.GetMetaCell(cell.m_xIndex, cell.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;
            game.Frames(2);
            SpawnVisualizer marks = spawner.SceneObject.GetComponentInChildren<SpawnVisualizer>()!;
            // Four and three charges both show three marks; from there each charge lost takes one
            // away.
            foreach ((int charges, int shown) in new[] { (4, 3), (3, 3), (2, 2), (1, 1) })
            {
                spawner.m_spawnChargesLeft = charges;
                game.Frames(1);
                Assert.Equal(shown, marks.VisualsEnabled);
            }
            spawner.m_spawnChargesLeft = 0;
            game.Frames(2);
            // At zero the visualizer itself is gone from the object, not just its marks.
            Assert.Null(spawner.SceneObject.GetComponentInChildren<SpawnVisualizer>());
        }
        finally
        {
            // The definition is shared by name through Definitions, so it is put back for whatever
            // uses the stone next.
            well.SpawnDefinition = before;
        }
    }
}
