/*
 * Plays the booted game through the camp's ways into a level, a stage board with paid unlocks and
 * a timed gate, and through the take-item dialog that charges the player and hands out loot. Each
 * test starts its own GameDriver, goes to the camp before it looks for camp objects, then
 * alternates input with waits and checks wallet, goals, timers and saved records. Dialogs,
 * currencies, definitions and the object map are static state that the test and the game share, so
 * prices and services are set before the step that reads them. After a restart or a return to the
 * camp, objects are looked up again and only plain values such as GUIDs are carried over.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.economy.loot;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.services.ads;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.levels.worldmap;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.services.ads;
using Orrowin.shell;

namespace Orrowin.Game.Tests.levels;

/// <summary>The camp's ways into levels: the stage board's list with its paid unlocks, and the timed stage gate.</summary>
public sealed class CampEntrancesGameTests
{
    /// <summary>
    /// Destroyed objects are skipped because the map may still list them. The first match is taken,
    /// and First throws when the camp has none, so a missing prefab fails here rather than at a
    /// later tap.
    /// </summary>
    private static DrawnObject CampObject(string prefab) =>
        DrawnObject.GuidMap.Values.First(o => o.PrefabName == prefab && !o.IsDestroyed);

    /// <summary>
    /// T is not bound to the engine's component type, so the pattern tests that at run time and
    /// also drops instances whose scene object is inactive. Finding none throws with the name of
    /// the dialog that is current, which tells a wrong dialog from a missing one.
    /// </summary>
    private static T Showing<T>(GameDriver game) where T : class =>
        game.Host.FindAll<T>().FirstOrDefault(c => c is Orrowin.Engine.Component { SceneObject.ActiveInHierarchy: true })
        ?? throw new InvalidOperationException("no open " + typeof(T).Name + " (current dialog: " + PopupManager.CurrentDefinition?.PrefabName + ")");

    /// <summary>
    /// Two conditions must hold together: the definition is current and its transition has reached
    /// FullyVisible. Waiting for the first alone could let the next click come while the dialog is
    /// still fading in.
    /// </summary>
    private static void UntilDialog(GameDriver game, string template)
    {
        game.Until(() => PopupManager.CurrentDefinition?.PrefabName == template
            && PopupManager.GetCurrentTransition() is { State: Orrowin.foundation.presentation.UIStateTransitionID.FullyVisible }, "the dialog " + template, 120);
        // Two more frames pass before the caller looks up components or clicks.
        game.Frames(2);
    }

    /// <summary>
    /// Taps the centre of the button's screen rectangle instead of clicking by name, because
    /// callers choose a row by its index in the list. The inner Button must be set.
    /// </summary>
    private static void ClickButton(GameDriver game, ShowLevelPanelBtn button)
    {
        game.Tap(button.Button!.ScreenRect.Center);
        game.Frames(2);
    }

    /// <summary>
    /// Follows one board through all its answers: a toast for a level without a goal, a refused
    /// payment, a paid unlock, a discount by video, then entry after a restart. The steps build on
    /// each other, since the level paid for in the middle is the one entered at the end.
    /// </summary>
    [Fact]
    public void The_stage_board_lists_its_levels_locked_until_paid_refreshes_at_once_keeps_the_payment_and_enters_with_its_origin()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        var toasts = new List<string>();
        // Toast is a static hook. Collecting into a list keeps the messages in order, so the
        // latest is toasts[^1].
        Component_WUI_BringHomeFromLevel.Toast = toasts.Add;
        // A video service that has a video and pays it as soon as it is shown.
        QoAds.ReplaceService(new ScriptedAds { PayAtOnce = true });
        DrawnObject stageBoard = CampObject("LevelList_Portal_1");

        game.Tap(game.ScreenOf(stageBoard));
        UntilDialog(game, EventLevelListDefinition.k_defaultTemplate);
        EventLevelListPanel list = Showing<EventLevelListPanel>(game);
        // The order matters as well as the content, because the buttons are picked by the same
        // index below: 0 is Level_Isles_2, 1 the caves, 2 the challenge that has no unlock goal.
        Assert.Equal(["Level_Isles_2", "Level_Isles_Caves", "Level_Isles_Challenge_1"], list.levelIds);
        Assert.All(list.Buttons, b => Assert.True(b.UnderLock));
        Assert.Null(list.Buttons[2].UnlockGoal);
        // A missing goal is written to the log with the level's ID and does not keep the list from
        // opening.
        Assert.Contains(game.Log, l => l.Text.Contains(EventLevelListPanel.k_missingGoalLogStart + "Level_Isles_Challenge_1", StringComparison.Ordinal));

        // A locked level without an unlock goal only says so.
        ClickButton(game, list.Buttons[2]);
        Assert.Equal(["This stage is not open yet."], toasts);
        // The toast leaves the list open, so the next row can be clicked straight away.
        Assert.Equal(EventLevelListDefinition.k_defaultTemplate, PopupManager.CurrentDefinition?.PrefabName);

        // With a goal: its unlock dialog with the three costs; coins it cannot afford change nothing.
        ClickButton(game, list.Buttons[0]);
        UntilDialog(game, UnlockIndexDefinition.k_template);
        Component_UnlockLevelIndex unlock = Showing<Component_UnlockLevelIndex>(game);
        // The first price is the one taken from Emblems: paying it below lowers 500 to 300.
        Assert.Equal(("200", "150", "20"), (unlock.ResourcesGem!.Text, unlock.ResourcesStone!.Text, unlock.GoldStone!.Text));
        Goal goal = unlock.goal!;
        // 150 is less than the price of 200, so the payment must fail after the player confirms
        // it.
        Currencies.Emblems = 150;
        // This click only brings up the two-button question. The payment is tried when BlueButton
        // confirms it.
        game.Click("UnlockByGem");
        UntilDialog(game, PrefabDB.kPrefabName_Modal_2ButtonWithoutColor);
        game.Click("BlueButton");
        Assert.Equal("Not enough resources", toasts[^1]);
        Assert.Equal(150, Currencies.Emblems);
        Assert.False(goal.PlusCompleted);
        // After the refusal the unlock dialog is current again, which the second try relies on.
        UntilDialog(game, UnlockIndexDefinition.k_template);

        // Paid: the goal is met, the unlock dialog leaves, and the list shows the level open.
        Currencies.Emblems = 500;
        game.Click("UnlockByGem");
        UntilDialog(game, PrefabDB.kPrefabName_Modal_2ButtonWithoutColor);
        game.Click("BlueButton");
        // 500 - 200 = 300, so the price was taken exactly once.
        Assert.Equal(300, Currencies.Emblems);
        Assert.True(goal.PlusCompleted);
        UntilDialog(game, EventLevelListDefinition.k_defaultTemplate);
        // Looked up again, since the list that shows after the unlock dialog need not be the
        // instance found before.
        list = Showing<EventLevelListPanel>(game);
        Assert.False(list.Buttons[0].UnderLock);
        // UnderLock is the button's state and locked the object drawn for it; both have to change
        // with the payment.
        Assert.False(list.Buttons[0].locked!.ActiveSelf);
        Assert.True(list.Buttons[1].UnderLock);

        // The video lowers the other level's costs by its group's share (0.2).
        ClickButton(game, list.Buttons[1]);
        UntilDialog(game, UnlockIndexDefinition.k_template);
        game.Click("WatchVideo");
        // The scripted service pays at once, so no wait is needed. The exact list shows that one
        // video ran, under the unlock dialog's own tag.
        Assert.Equal([Component_UnlockLevelIndex.k_videoTag], QoAds.ShownTags);
        unlock = Showing<Component_UnlockLevelIndex>(game);
        // These fit full prices of 400, 300 and 40 with a fifth taken off, for example 400 x 0.8 =
        // 320.
        Assert.Equal(("320", "240", "32"), (unlock.ResourcesGem!.Text, unlock.ResourcesStone!.Text, unlock.GoldStone!.Text));
        // Closed without paying: the video lowers the prices but does not meet the goal, which is
        // checked again after the restart.
        game.Click("CloseButton");

        // The payment is kept across a restart.
        ulong origin = stageBoard.GUID;
        // The board's GUID was read before this point, because stageBoard belongs to the run that
        // ends here. It is compared with the level's origin at the end.
        game.Restart();
        CampPlacement.InCamp(game);
        Component_WUI_BringHomeFromLevel.Toast = toasts.Add;
        Assert.True(LevelDataManager.LevelData[Globals.k_homeLevelID].GetGoal("Index_Isles_2")!.PlusCompleted);
        Assert.False(LevelDataManager.LevelData[Globals.k_homeLevelID].GetGoal("Index_Isles_Caves")!.PlusCompleted);

        // An open level shows its information with one extra energy; play enters with the board as the origin.
        game.Tap(game.ScreenOf(CampObject("LevelList_Portal_1")));
        UntilDialog(game, EventLevelListDefinition.k_defaultTemplate);
        ClickButton(game, Showing<EventLevelListPanel>(game).Buttons[0]);
        UntilDialog(game, LevelInfoDefinition.k_template);
        Component_WUI_LevelInfoPanel panel = Showing<LevelInfoDialog>(game).LevelInfo!;
        int cost = LevelDataManager.LevelData["Level_Isles_2"].EnergyCost + 1;
        Assert.Equal("\u26A1 " + cost, panel.Label_Cost!.Text);
        // A known balance that covers the cost, so the charge can be checked to the unit after
        // play.
        Currencies.Energy = 40;
        game.Click("PlayButton");
        // Waits for the board as well as the level's ID, because the checks below need a level
        // that has really been entered.
        game.Until(() => game.Game!.CurrentLevel?.ID == "Level_Isles_2" && game.Board is { }, "the list's level", 600);
        Assert.Equal(40 - cost, Currencies.Energy);
        Assert.Equal(origin, game.Game!.CurrentLevel!.LevelOrigin);
    }

    /// <summary>
    /// Takes a gate from LOCKED to NORMAL by payment, across a short restart that it survives, and
    /// across a long one that outlasts its timer. The length of each restart is chosen against the
    /// range of the timer's duration.
    /// </summary>
    [Fact]
    public void The_stage_gate_opens_for_a_price_shows_its_states_keeps_them_and_leaves_when_its_time_ran_out_while_closed()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        QoAds.ReplaceService(new ScriptedAds());
        DrawnObject gateObject = CampObject("LevelMeter_Stage_1");
        Component_LevelMeter gate = Component_LevelMeter.Of(gateObject)!;

        // Its level comes from its loot group; never won, it starts locked, its bar hidden, its timer running.
        Assert.Equal("Level_Start_3", gate.MLevelID);
        Assert.Equal(Component_LevelMeter.ItemLevelStaus.LOCKED, gate.currentStatus);
        Assert.False(gate.m_progressMeter!.SceneObject.ActiveSelf);
        // The timer's key is the prefab name joined with the object's GUID, so two gates of the
        // same prefab have separate timers.
        TimerData timer = QoServices.GetTimerService().GetTimer("LevelMeter_Stage_1_" + gateObject.GUID)!;
        // Only the range is checked, because the duration differs from gate to gate. Its upper end
        // matters again for the last restart.
        Assert.InRange(timer.Duration, 21600, 43200);

        // Tapping the gate brings up its bar, not a dialog. The bar's button is what leads on.
        game.Tap(game.ScreenOf(gateObject));
        game.Frames(2);
        Assert.True(gate.m_progressMeter.SceneObject.ActiveSelf);
        Assert.Equal("Locked", gate.StateText);
        // A locked gate does not tell which level it holds, although MLevelID is already set.
        Assert.Equal("", gate.LevelNameText);

        // Locked: the take-item dialog with the ways its row's prices allow (coins or a video); paying opens the gate.
        int coins = Currencies.Emblems = 100;
        gate.m_progressMeter.SpeedUpButton!.Press();
        UntilDialog(game, BringHomeFromEventDefinition.k_template);
        Component_WUI_BringHomeFromLevel dialog = Showing<Component_WUI_BringHomeFromLevel>(game);
        Assert.Equal([true, false, true, false], new[] { dialog.Currency1, dialog.Currency2, dialog.Currency3, dialog.Currency4 }.Select(b => b!.SceneObject.ActiveSelf));
        Assert.Equal("30", dialog.Currency1!.Text);
        // The icon is looked for among the button's children, and must be the sprite that belongs
        // to Emblems.
        Assert.Contains(dialog.Currency1.SceneObject.Children, c => c.GetComponent<Orrowin.Engine.Ui.UiImage>()?.Sprite == Currencies.PriceIconSprite(CurrencyID.Emblems));
        game.Click("Currency1");
        // 100 - 30 = 70 remain, and the gate has changed its status by the time the click returns.
        Assert.Equal(coins - 30, Currencies.Emblems);
        Assert.Equal(Component_LevelMeter.ItemLevelStaus.NORMAL, gate.currentStatus);
        Assert.Equal("Ready", gate.StateText);
        Assert.Equal(ShowLevelPanelBtn.MapName(LevelDataManager.LevelData["Level_Start_3"]), gate.LevelNameText);
        game.Until(() => PopupManager.CurrentDefinition == null, "the dialog gone");

        // Kept across a restart, with the same timer.
        ulong guid = gateObject.GUID;
        // 60 is far below the shortest duration of 21600, so the timer cannot run out during this
        // restart.
        game.Restart(60);
        CampPlacement.InCamp(game);
        // Found by GUID and not by prefab, so a newly made gate could not pass for the saved one.
        gate = Component_LevelMeter.Of(DrawnObject.GuidMap[guid])!;
        Assert.Equal((Component_LevelMeter.ItemLevelStaus.NORMAL, true, "Level_Start_3"), (gate.currentStatus, gate._visible, gate.MLevelID));
        // The timer object from before the restart serves only for its number. An equal duration
        // shows that it was loaded and not drawn afresh.
        Assert.Equal(timer.Duration, QoServices.GetTimerService().GetTimer(gate.TimerId)!.Duration, 3);

        // Open: the level's information without extra cost; play enters with the gate as the origin.
        gate.m_progressMeter!.SpeedUpButton!.Press();
        UntilDialog(game, LevelInfoDefinition.k_template);
        Component_WUI_LevelInfoPanel panel = Showing<LevelInfoDialog>(game).LevelInfo!;
        Assert.True(panel.IsShowingFor("Level_Start_3"));
        Assert.Equal(guid, panel.OriginID);
        // Unlike the stage board, which adds one energy, the gate adds nothing to the level's own
        // cost.
        Assert.Equal(0, panel.additionalCost);
        game.Click("CloseButton");
        game.Until(() => PopupManager.CurrentDefinition == null, "the panel's dialog gone");

        // Its time ran out while the game was closed: it leaves the board as soon as the camp is back.
        game.Restart(50_000);
        // The 50000 just spent away exceeds the longest duration of 43200, so the timer is out
        // whatever length it was given.
        CampPlacement.InCamp(game);
        game.Frames(30);
        // A gate counts as gone when the map has dropped it, or when it is still listed but
        // destroyed or dead.
        Assert.True(!DrawnObject.GuidMap.TryGetValue(guid, out DrawnObject? gone) || gone.IsDestroyed || gone.Dead);
        // The key is put together by hand, since there may be no gate left to ask for its TimerId.
        Assert.Null(QoServices.GetTimerService().GetTimer("LevelMeter_Stage_1_" + guid));
    }

    /// <summary>
    /// Checks the order inside a payment: the loot is drawn first, and only a draw that yields
    /// something leads to the charge, the callback and the hand-out. A failed draw therefore costs
    /// nothing.
    /// </summary>
    [Fact]
    public void The_take_item_dialog_draws_before_it_charges_and_hands_out_onto_the_camp_board_once()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        QoAds.ReplaceService(new ScriptedAds());
        MatchObjectDefinition offered = MatchObjectDefinition.Definitions["Stone_1_Root"];
        // Written to the shared definition before WaysToPay reads it. The price of 20 and the
        // video become the first and third buttons.
        offered.bringHomeMagic = 20;
        offered.bringHomeAds = 1;
        // The two groups take chance out of the test: a GroupProb of 0 yields nothing, one of
        // 1000000 yields its two flowers.
        var empty = new LootAdsDefinition { Id = "Test_Empty", key = "Test_Empty", GroupProb = 0, m_Type = 2, ItemID = ["Dreamflower_1"], ItemCnt = ["1"], ItemProb = ["1"] };
        var two = new LootAdsDefinition { Id = "Test_Two", key = "Test_Two", GroupProb = 1_000_000, m_Type = 2, ItemID = ["Dreamflower_1"], ItemCnt = ["2"], ItemProb = ["1"] };
        // The groups are made by hand, so Parse is called here before a dialog draws from them.
        empty.Parse();
        two.Parse();
        int calls = 0;
        Currencies.Emblems = 100;

        // A draw that yields nothing: reported, nothing charged, the callback not run, the dialog still open.
        PopupManager.Show(new BringHomeFromEventDefinition(offered, empty, BringHomeFromEventDefinition.WaysToPay(offered), () => calls++, Vector2.Zero,
            BringHomeFromEventDefinition.PanelType.BringHome));
        UntilDialog(game, BringHomeFromEventDefinition.k_template);
        Component_WUI_BringHomeFromLevel dialog = Showing<Component_WUI_BringHomeFromLevel>(game);
        Assert.Equal([true, false, true, false], new[] { dialog.Currency1, dialog.Currency2, dialog.Currency3, dialog.Currency4 }.Select(b => b!.SceneObject.ActiveSelf));
        game.Click("Currency1");
        Assert.Equal(100, Currencies.Emblems);
        Assert.Equal(0, calls);
        Assert.Contains(game.Log, l => l.Text.Contains(Component_WUI_BringHomeFromLevel.k_emptyDrawLog + "Test_Empty", StringComparison.Ordinal));
        Assert.Equal(BringHomeFromEventDefinition.k_template, PopupManager.CurrentDefinition?.PrefabName);
        // The dialog stayed open after the empty draw, so it has to be closed before the next one
        // is shown.
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Until(() => PopupManager.CurrentDefinition == null, "the dialog gone");

        // A group that yields: charged once, the callback once, the objects swoop onto the camp's board.
        int flowers = DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Dreamflower_1"]);
        PopupManager.Show(new BringHomeFromEventDefinition(offered, two, BringHomeFromEventDefinition.WaysToPay(offered), () => calls++, Vector2.Zero,
            BringHomeFromEventDefinition.PanelType.BringHome));
        UntilDialog(game, BringHomeFromEventDefinition.k_template);
        dialog = Showing<Component_WUI_BringHomeFromLevel>(game);
        game.Click("Currency1");
        // A second payment while the dialog fades out is refused.
        dialog.DoBring(Component_WUI_BringHomeFromLevel.CurrencyType.Magic);
        // 100 - 20 = 80. Had the second call been accepted, 60 would remain and the callback would
        // have run twice.
        Assert.Equal(80, Currencies.Emblems);
        Assert.Equal(1, calls);
        // The flowers travel to the board first, so they are counted only after some frames.
        game.Frames(30);
        Assert.True(DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Dreamflower_1"]) >= flowers + 2);

        // Away from the camp the objects wait in the bring-home file, marked as taken from an event.
        game.ToLevel("Level_Start_1");
        // A missing record or list counts as zero. The number marks where the new entries will
        // begin.
        int waiting = QoSaveLoad.LoadBringHomeRecord()?.m_drawnObjectsData?.Count ?? 0;
        Currencies.Emblems = 100;
        // The callback is null here: the payment and the hand-out do not depend on one.
        PopupManager.Show(new BringHomeFromEventDefinition(offered, two, BringHomeFromEventDefinition.WaysToPay(offered), null, Vector2.Zero,
            BringHomeFromEventDefinition.PanelType.BringHome));
        UntilDialog(game, BringHomeFromEventDefinition.k_template);
        game.Click("Currency1");
        Assert.Equal(80, Currencies.Emblems);
        List<Orrowin.save.records.SaveData_DrawnObject> home = QoSaveLoad.LoadBringHomeRecord()!.m_drawnObjectsData!;
        Assert.Equal(waiting + 2, home.Count);
        // Skipping the entries that were there before leaves the two new ones, which are added at
        // the end.
        Assert.All(home.Skip(waiting), r => Assert.Equal(("Dreamflower_1", SaveLoad.BringHomeType.EventBringHomeItem), (r.m_prefabName, r.m_bringHomeType)));
    }

    /// <summary>
    /// Covers the end of a gate's life by winning its level, then a gate whose definition gives it
    /// neither timer nor level. The second part changes the shared definition, so it comes last.
    /// </summary>
    [Fact]
    public void A_gate_won_through_ends_on_its_button_and_one_without_time_or_level_stays_as_it_is()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        DrawnObject gateObject = CampObject("LevelMeter_Stage_1");
        ulong guid = gateObject.GUID;
        Component_LevelMeter gate = Component_LevelMeter.Of(gateObject)!;
        // Opened for its price, as a player opens it.
        Currencies.Emblems = 100;
        game.Tap(game.ScreenOf(gateObject));
        game.Frames(2);
        gate.m_progressMeter!.SpeedUpButton!.Press();
        UntilDialog(game, BringHomeFromEventDefinition.k_template);
        game.Click("Currency1");
        game.Until(() => PopupManager.CurrentDefinition == null, "the dialog gone");
        Assert.Equal(Component_LevelMeter.ItemLevelStaus.NORMAL, gate.currentStatus);

        // Through the gate into its level, won: back in the camp the gate reads complete.
        gate.OnClick();
        // OnClick acts on the status: on an open gate it leads to the level's information, on a
        // complete one it ends the gate, as further down.
        UntilDialog(game, LevelInfoDefinition.k_template);
        Currencies.Energy = 40;
        game.Click("PlayButton");
        game.Until(() => game.Game!.CurrentLevel?.ID == "Level_Start_3" && game.Board is { }, "the gate's level", 600);
        Assert.Equal(guid, game.Game!.CurrentLevel!.LevelOrigin);
        DriverWins.WinByMergesAndContinue(game);
        game.Until(() => game.State is GameStateID.WorldMap || game.Game!.CurrentLevel?.ID == Globals.k_homeLevelID, "the way back", 60 * 60);
        // The way back may stop at the world map or lead straight into the camp. The driver
        // travels only when the camp is not yet being played.
        if (game.Game!.CurrentLevel?.ID != Globals.k_homeLevelID || game.State != GameStateID.InLevel)
        {
            game.ToCamp();
        }
        game.Frames(3);
        // The camp was left and entered again, so the component is fetched anew through the GUID.
        gate = Component_LevelMeter.Of(DrawnObject.GuidMap[guid])!;
        Assert.Equal(Component_LevelMeter.ItemLevelStaus.COMPLETE, gate.currentStatus);
        Assert.Equal("Complete", gate.StateText);

        // Its button ends it at once with its lifetime loot (a chest and two coins), timer and all.
        int Count(string prefab) => DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions[prefab]);
        (int chests, int coins) = (Count("Chest_Wood_1"), Count("Magic_Coin_3_Root"));
        // Read before the click, while the gate still exists.
        string timerId = gate.TimerId;
        gate.OnClick();
        game.Frames(60);
        Assert.True(gate.m_drawnObject!.IsDestroyed || gate.m_drawnObject.Dead);
        // Compared with the counts taken just before the click, so chests and coins already on the
        // board do not matter.
        Assert.Equal((chests + 1, coins + 2), (Count("Chest_Wood_1"), Count("Magic_Coin_3_Root")));
        Assert.Null(QoServices.GetTimerService().GetTimer(timerId));

        // A gate without a time range gets no timer; one whose group yields nothing stays locked without a level.
        MatchObjectDefinition def = MatchObjectDefinition.Definitions["LevelMeter_Stage_1"];
        // Both fields are changed before Place, so the new gate is set up from the changed
        // definition.
        def.ExtraTime = null;
        def.AdsLootID = "Test_NoSuchGroup";
        DrawnObject bare = CampPlacement.Place(game, "LevelMeter_Stage_1");
        game.Frames(3);
        Component_LevelMeter plain = Component_LevelMeter.Of(bare)!;
        // TimerId still gives a key; there is just no timer stored under it.
        Assert.Null(QoServices.GetTimerService().GetTimer(plain.TimerId));
        Assert.Null(plain.MLevelID);
        Assert.Equal(Component_LevelMeter.ItemLevelStaus.LOCKED, plain.currentStatus);
        // The expected log text is Chinese and says that this loot group ID does not exist.
        Assert.Contains(game.Log, l => l.Text.Contains("不存在该 掉落组ID Test_NoSuchGroup", StringComparison.Ordinal));
        plain.Click();
        game.Frames(2);
        // The click on a gate without a level changes nothing: it still reads as locked and shows
        // no level name.
        Assert.Equal(("Locked", ""), (plain.StateText, plain.LevelNameText));
    }
}
