using Orrowin.board;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.mover;
using Orrowin.ui;
using G = Orrowin.shell.Game;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The camp's tap objects played with the mouse in the booted game: the wishing well's real-clock recharge
/// over a restart, the gem lock, the shrine's in-world confirmation, and selling from the sell button.
/// </summary>
public sealed class ObjectTapsAndSellingGameTests : RealContentGameTestBase
{
    private static DrawnObject The(string prefab) =>
        DrawnObject.GetAllDrawnObjects().Single(o => !o.IsDestroyed && o.PrefabName == prefab);

    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private void BootCamp()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, BeforeBoot = m_analytics.Join });
        m_game.UntilInLevel();
        m_game.Frames(3);
    }

    /// <summary>A tap on the object with the camera over it, and time for the tap to count as one tap.</summary>
    private void TapOn(DrawnObject obj)
    {
        CameraManager.Instance!.CenterAt(obj.X, obj.Y);
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(obj));
        m_game.Seconds(1.0);
    }

    [Fact]
    public void The_wishing_well_shows_its_arrow_until_tapped_and_gets_its_taps_back_on_the_real_clock_while_the_game_is_closed()
    {
        BootCamp();
        DrawnObject well = The("Wishing_Well_1");
        ulong id = well.m_guid;
        Assert.Equal(5, well.m_tapsLeft);
        Assert.True(well.HasTapArrow);
        // A goal in the camp's slots that counts taps on the well.
        var taps = new Orrowin.levels.goals.Goal("Test_NoSuchLevel", "TapTheWell", GameActionTypeID.Activate, Orrowin.levels.goals.GoalChainID.NONE,
            FogGroupID.NONE, "", "", "Wishing_Well_1", CategoryID.NONE, "", 10, -1, -1);
        m_game.Game!.CurrentLevel!.Data.ActiveStarGoals.Add(taps);

        TapOn(well);
        Assert.False(well.HasTapArrow);
        // What the first tap dropped may stand in front of the well now: the next taps go to it directly.
        well.Tapped();
        well.Tapped();
        Assert.Equal(2, well.m_tapsLeft);
        Assert.Equal(3, taps.TimesDoneSoFar);
        m_game.Game!.CurrentLevel!.Data.ActiveStarGoals.Remove(taps);
        Assert.True(well.InRecharging);
        long stamp = well.NextTapRechargeStamp;
        Assert.InRange(stamp - DrawnObject.RealNowSeconds(), 590, 600);

        // Closed for 1,500 s: the tap due at the stamp and one whole period more come back, and the next is under way.
        m_game.Restart(1500);
        m_game.UntilInLevel();
        well = The("Wishing_Well_1");
        Assert.Equal(id, well.m_guid);
        Assert.Equal(4, well.m_tapsLeft);
        Assert.InRange(well.m_tapRechargeTimer!.TimeLeft, 280f, 301f);
        Assert.InRange(well.NextTapRechargeStamp - DrawnObject.RealNowSeconds(), 280, 301);
        // The kind was tapped before: its arrow stays away.
        Assert.False(well.HasTapArrow);

        // A frame clock running ahead of the real one gives nothing early: the tap waits for the stamp (five
        // minutes of play, in the quarter-second frames of a slow machine).
        m_game.Seconds(310, frame: 0.25);
        Assert.Equal(5, well.m_tapsLeft);
        Assert.False(well.InRecharging);
    }

    [Fact]
    public void A_gem_locked_chest_asks_for_its_gems_once_and_stays_open_after_a_restart()
    {
        BootCamp();
        DrawnObject chest = The("Chest_Gem_1");
        Assert.True(chest.HasLock);
        int gems = Currencies.Premium;

        TapOn(chest);
        Assert.NotNull(PopupManager.CurrentDefinition);
        Assert.Equal(2, chest.m_tapsLeft);
        m_game.Click("ConfirmButton");
        m_game.Frames(30);
        Assert.Equal(gems - 5, Currencies.Premium);
        Assert.True(chest.m_onTapCostPaid);
        Assert.False(chest.HasLock);

        // Paid is paid: the next start shows no lock and the taps work at once.
        m_game.Restart();
        m_game.UntilInLevel();
        chest = The("Chest_Gem_1");
        Assert.False(chest.HasLock);
        Assert.Equal(gems - 5, Currencies.Premium);
        TapOn(chest);
        Assert.Equal(1, chest.m_tapsLeft);
        Assert.Equal(gems - 5, Currencies.Premium);
    }

    [Fact]
    public void The_shrine_asks_in_the_world_before_its_tap_and_the_confirm_button_performs_it()
    {
        BootCamp();
        DrawnObject shrine = The("Ancient_Shrine_1");
        TapOn(shrine);
        Assert.NotNull(shrine.m_confirmationPopup);
        Assert.Equal(1, shrine.m_tapsLeft);

        // A double tap waits for the button as well.
        shrine.DoubleTapped();
        Assert.Equal(1, shrine.m_tapsLeft);

        var before = new HashSet<DrawnObject>(DrawnObject.GetAllDrawnObjects());
        SceneObjectTap(shrine.m_confirmationPopup!);
        m_game.Frames(60);
        Assert.True(shrine.IsDestroyed || shrine.MatchState is MatchStateID.Dying or MatchStateID.Death);
        Assert.Contains(DrawnObject.GetAllDrawnObjects(), o => !before.Contains(o) && !o.IsDestroyed);
    }

    private void SceneObjectTap(Orrowin.Engine.SceneObject button)
    {
        var at = m_game.Camera.WorldToScreen(new System.Numerics.Vector3(button.Transform.Position.X, button.Transform.Position.Y + 0.3f, 0f));
        m_game.Tap(at);
        m_game.Frames(2);
    }

    [Fact]
    public void Selling_asks_first_pays_coins_and_the_last_of_a_protected_kind_is_refused()
    {
        BootCamp();
        // The info bar's sell button shows once the player has won a level.
        DriverWins.WinALevelAndGoToCamp(m_game);
        DrawnObject well = The("Wishing_Well_1");
        // The only well of the camp, and wells protect the last of their category.
        TapOn(well);
        Assert.Same(well, MasterObjectMover.Instance.ActiveObject);
        m_game.Click(Orrowin.ui.hud.Component_ObjectInfoBar.k_sellButtonName);
        m_game.Frames(10);
        Assert.Equal(ScriptLocalization.Get("Script/DialogCannotSellLast_Title").Replace("{0}", well.MatchDefinition!.Name), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        m_game.Click("BlueButton");
        m_game.Frames(30);
        Assert.False(well.IsDestroyed);

        // The gem chest (paid for with the tap that selects it) confirms its sale and pays its value.
        DrawnObject chest = The("Chest_Gem_1");
        int value = chest.SellValue;
        Assert.True(value >= 1);
        TapOn(chest);
        m_game.Click("ConfirmButton");
        m_game.Frames(30);
        Assert.Same(chest, MasterObjectMover.Instance.ActiveObject);
        int coins = Currencies.Emblems;
        m_game.Click(Orrowin.ui.hud.Component_ObjectInfoBar.k_sellButtonName);
        m_game.Frames(10);
        Assert.Contains(value.ToString(System.Globalization.CultureInfo.InvariantCulture), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText);
        m_game.Click("BlueButton");
        m_game.Frames(60);
        Assert.True(chest.IsDestroyed);
        Assert.Equal(Math.Min(coins + value, Currencies.GetCap(CurrencyID.Emblems)), Currencies.Emblems);
    }

    /// <summary>A fresh object of the kind on a free living cell of the camp, near its dragon home ground.</summary>
    private DrawnObject Place(string prefab, int nearX = 10, int nearY = 12)
    {
        Cell cell = Board.Instance!.LivingCells.Where(c => c.Occupant == null && !c.OverlapOccupied)
            .OrderBy(c => Math.Abs(c.m_xIndex - nearX) + Math.Abs(c.m_yIndex - nearY)).First();
        MetaCell meta = Board.Instance.GetMetaCell(cell.m_xIndex, cell.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
        DrawnObject obj = DrawnObject.CreateInMetaCell(MatchObjectDefinition.Definitions[prefab], meta)
            ?? throw new InvalidOperationException("no " + prefab);
        m_game.Frames(3);
        return obj;
    }

    [Fact]
    public void A_tapped_coin_killed_at_any_moment_after_the_tap_is_either_on_the_board_unpaid_or_gone_and_paid()
    {
        const string k_coin = "Magic_Coin_3_Root";
        BootCamp();
        int Coins() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && !o.IsIcon && o.PrefabName == k_coin);
        foreach (double after in new[] { 0.1, 0.5, 1.5, 5.0 })
        {
            creatures.Monster.Cheat_AllAutonomyOn = false;
            DrawnObject coin = Place(k_coin);
            int worth = Orrowin.objects.components.PickupComponent.AmountOf(coin);
            Orrowin.save.storage.QoSaveLoad.RequestSave(Orrowin.save.storage.SaveReason.Pause);
            m_game.Frames(2);
            (int Wallet, int OnBoard) before = (Currencies.Emblems, Coins());
            CameraManager.Instance!.CenterAt(coin.X, coin.Y);
            m_game.Frames(2);
            m_game.Tap(m_game.ScreenOf(coin));
            m_game.Seconds(after);
            // Some other save of the player's record (the settings, an energy video) before the board's next one.
            Orrowin.save.storage.QoSaveLoad.SaveEssentials();

            m_game.KillAndRestart();
            m_game.UntilInLevel();
            m_game.Frames(3);
            (int Wallet, int OnBoard) seen = (Currencies.Emblems, Coins());
            Assert.True(seen == before || seen == (before.Wallet + worth, before.OnBoard - 1),
                "killed " + after + " s after the tap: " + seen + " from " + before + " (worth " + worth + ")");
        }
    }

    [Fact]
    public void A_tap_on_a_boulder_sends_a_free_dragon_to_break_it_and_a_chest_sold_or_trashed_is_reported_destroyed()
    {
        BootCamp();
        // The dragons do nothing on their own: only the tap sends one.
        G.CampAutonomyOn = false;
        DrawnObject boulder = Place("Boulder_1");
        m_game.Seconds(1);
        Assert.NotEmpty(Orrowin.creatures.Monster.Monsters);
        Assert.DoesNotContain(Orrowin.creatures.Monster.Monsters, m => ReferenceEquals(m.ActionTarget, boulder));
        TapOn(boulder);
        Orrowin.creatures.Monster attacker = Assert.Single(Orrowin.creatures.Monster.Monsters, m => ReferenceEquals(m.ActionTarget, boulder));
        Assert.Equal(Orrowin.creatures.MonsterStateID.Attack, attacker.MonsterState);

        // An egg chest sold for coins or trashed (worth nothing): one "destroy" with its level and item fields.
        foreach (bool trash in new[] { false, true })
        {
            DrawnObject chest = Place("EggChest_Azure");
            chest.SetDynamicSellValue(trash ? 0 : 5);
            chest.Event_TrySellConfirmed();
            m_game.Frames(2);
            string id = chest.m_guid.ToString(System.Globalization.CultureInfo.InvariantCulture);
            var destroyed = Assert.Single(m_analytics.Named(Orrowin.services.analytics.QoAnalyticsHelper.k_destroyEvent, "item_iid", id));
            Assert.Equal((Globals.k_homeLevelID, "EggChest_Azure"), (destroyed["level"], destroyed["item_id"]));
            // Its one chest step is the "get" of its placing in play: selling is no chest step.
            Assert.Equal(["get"], m_analytics.Named(Orrowin.services.analytics.QoAnalyticsHelper.k_chestEvent, "item_iid", id).Select(e => e["type"]));
        }

        // Trashing what asks first shows the trash dialog; the answer does it.
        DrawnObject worthless = Place("Stone_4_Root");
        worthless.SetDynamicSellValue(0);
        worthless.TrySell(false, true);
        m_game.Frames(3);
        Assert.Equal(ScriptLocalization.Get("Script/Dialog_TrashConfirm_Title"), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        Assert.False(worthless.IsDestroyed);
        m_game.Click("BlueButton");
        m_game.Frames(30);
        Assert.True(worthless.IsDestroyed || worthless.MatchState is MatchStateID.Dying or MatchStateID.Death);

        // Dragons sell until one is left in the camp: the last is refused with its dialog.
        Place("Dragon_Crimson_3_Root");
        var dragons = Orrowin.creatures.Monster.Monsters.Where(m => !m.IsDestroyed).ToList();
        Assert.True(dragons.Count >= 2, dragons.Count + " dragons");
        foreach (Orrowin.creatures.Monster dragon in dragons.Take(dragons.Count - 1))
        {
            dragon.TrySell(true, true);
            m_game.Frames(30);
            Assert.True(dragon.IsDestroyed || dragon.MatchState is MatchStateID.Dying or MatchStateID.Death, dragon + " sold");
        }
        Orrowin.creatures.Monster last = dragons[^1];
        last.TrySell(true, true);
        m_game.Frames(10);
        Assert.Equal(ScriptLocalization.Get("Script/DialogCannotSellLast_Title").Replace("{0}", last.MatchDefinition!.Name), (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        Assert.False(last.IsDestroyed);
    }
}
