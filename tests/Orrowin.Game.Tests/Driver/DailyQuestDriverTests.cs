/*
 * Plays Zore's daily quest through the game driver as one long story, from a first camp visit
 * without a ship to a new quest a day later. The static helpers look up the ship, the dialog and
 * the living objects at the moment of the call, so they stay valid over restarts. Locals such as
 * quests, quest and behaviour do not: after a kill they belong to the run that ended and are
 * fetched again before the new run is checked. Each stage starts from the camp the stage before
 * left, with counts such as inCamp carried across the kill, so the order of the stages matters.
 */
using System.Numerics;
using Orrowin.data;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Zore's daily quest as a player meets it in the camp, over camp visits and restarts.</summary>
public sealed class DailyQuestDriverTests : Orrowin.Game.Tests.shell.RealContentGameTestBase
{
    private static DailyQuestManager Quests(GameDriver game) => game.Read(() => DailyQuestManager.Current!);

    private static DrawnObject? Ship() => DailyQuestManager.GetShip();

    /// <summary>
    /// Counts only objects in play: destroyed ones and icons may still be in the map and are left
    /// out. The list is a snapshot, so callers ask again after each change.
    /// </summary>
    private static List<DrawnObject> Living(string prefab) =>
        DrawnObject.GuidMap.Values.Where(o => o.PrefabName == prefab && !o.IsDestroyed && !o.IsIcon).ToList();

    private static Modal_DailyQuest Dialog() => InLevel_UIEventHandler.Current!.DailyQuestModal!;

    /// <summary>Taps the ship where it is drawn (brought into view first, as a player scrolls to it).</summary>
    private static void TapShip(GameDriver game)
    {
        DrawnObject ship = Ship()!;
        game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(ship.DrawnCenter.X, ship.DrawnCenter.Y));
        // The screen point is worked out from the camera, so a tap aimed while it still moves
        // would land beside the ship.
        game.Until(() => Orrowin.shell.camera.CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        game.Tap(game.Read(() => game.Camera.WorldToScreen(new Vector3(ship.DrawnCenter, 0f))));
        game.Frames(2);
    }

    /// <summary>
    /// Unlike TapShip this does not move the camera, so the point must already be in view. The
    /// popup's button is, because the ship it floats above was centred just before.
    /// </summary>
    private static void TapWorld(GameDriver game, Vector3 world)
    {
        game.Tap(game.Read(() => game.Camera.WorldToScreen(world)));
        game.Frames(2);
    }

    [Fact]
    public void The_ship_comes_on_the_second_visit_takes_objects_pays_its_rucksacks_and_its_quest_survives_restarts_until_a_day_later()
    {
        GameDriver game = Boot();
        CampPlacement.InCamp(game);
        game.Seconds(1);
        // The first camp visit has neither a ship nor an enabled quest; the second visit, through
        // ToCamp below, brings both.
        Assert.Null(Ship());
        Assert.False(Quests(game).IsEnabled);

        // Holds the reported steps in order. The asserts compare the whole list, so a step
        // reported twice fails as well as a missing one.
        var reports = new List<string>();
        Quests(game).Reported += (_, step) => reports.Add(step);
        game.ToCamp();
        DrawnObject ship = Assert.IsType<DrawnObject>(Ship());
        Assert.Equal(new Vector2(58.43f, 18.41f), ship.Position2D);
        Assert.Equal(["visible"], reports);
        Component_DailyQuest_Ship behaviour = Component_DailyQuest_Ship.Of(ship)!;
        game.Frame();
        Assert.True(behaviour.ShipVisible);
        Assert.True(behaviour.NewQuestMarkShowing);

        // It grows in after 1.5 s over 2 s; the quest-giver tip is asked 3.5 s in.
        game.Seconds(1.4);
        // One frame and 1.4 s have passed, just short of the 1.5 s delay, so growth has not begun.
        Assert.Equal(0f, behaviour.Scale);
        Assert.False(behaviour.TipAsked);
        // The tip waits while a dialog is up.
        game.Click("SettingsButton");
        // About 2.5 s in, which is 1 s into the 2 s of growth. The wide range below asks for a
        // scale on its way, not for an exact curve.
        game.Seconds(1.1);
        Assert.InRange(behaviour.Scale, 0.3f, 0.95f);
        // About 3.6 s in: growth ended at 3.5 s and the tip is due as well, so only the open
        // dialog can be holding it back.
        game.Seconds(1.1);
        Assert.Equal(1f, behaviour.Scale, 3);
        Assert.True(ModalDialogCounter.AreAnyPopupsShowing);
        Assert.False(behaviour.TipAsked);
        game.Key(Orrowin.Engine.Input.KeyCode.Escape);
        game.Until(() => !ModalDialogCounter.AreAnyPopupsShowing, "the settings to close", 120);
        game.Frames(2);
        Assert.True(behaviour.TipAsked);

        // The dialog: Zore's words, what is asked and paid, the time left.
        DailyQuestManager quests = Quests(game);
        DailyQuestActiveInfo quest = quests.quest.activeQuestInfo!;
        MatchObjectDefinition asked = quests.GetRequestedItemDefinition()!;
        TapShip(game);
        Modal_DailyQuest dialog = Dialog();
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.Equal(ScriptLocalization.Get("Script/" + quest.questTextKey), dialog.questTextLabel!.Text);
        Assert.DoesNotContain("Script/", dialog.questTextLabel.Text);
        Assert.Equal(asked.Name, dialog.requestedItemNameLabel!.Text);
        Assert.Equal("(" + asked.GetVisibleLevelText + ")", dialog.requestedItemLevelLabel!.Text);
        Assert.Equal("x" + quest.requestedItemCount, dialog.requestedItemCountLabel!.Text);
        Assert.Equal("0/" + quest.requestedItemCount, dialog.requestedItemProgressLabel!.Text);
        Assert.Equal(0f, dialog.ProgressBarWidth);
        Assert.Equal("x" + quest.rewardItemCount, dialog.rewardItemCountLabel!.Text);
        Assert.Equal(quests.GetBonusChance() + "%", dialog.bonusChanceLabel!.Text);
        Assert.Equal("You have helped Zore 0 times.", dialog.zoreHelpCountLabel!.Text);
        Assert.StartsWith("Time left: 23 hours", dialog.timeRemainingLabel!.Text);
        // The asked item is chosen by the quest, so the camp may hold none of it. The give button
        // is expected only when there is at least one.
        int inCamp = Living(quest.requestedItemId).Count;
        Assert.Equal(inCamp > 0, dialog.giveNowButton!.SceneObject.ActiveSelf);
        Assert.False(dialog.collectRewardButton!.SceneObject.ActiveSelf);
        Assert.Equal(["visible", "click"], reports);
        game.Click("CloseButton");
        game.Seconds(0.5);
        Assert.False(behaviour.NewQuestMarkShowing);
        Component_WUI_DailyQuest_Progress popup = behaviour.progressPopup!;
        Assert.True(popup.SceneObject.ActiveSelf);
        Assert.False(Dialog().Showing);
        Assert.Equal(ship.Position2D.Y + 1.5f, popup.SceneObject.Transform.Position.Y, 3);

        // Given from the popup, the objects trail in over a second, out of play while they fly; a kill before they
        // arrive keeps them in the camp and pays nothing.
        if (inCamp == 0)
        {
            // Without this the popup would have nothing to give and the next stage could not run.
            CampPlacement.Place(game, quest.requestedItemId);
            inCamp = 1;
            game.Frames(2);
        }
        // No more is given than the quest asks: with 5 in the camp and 3 asked it is 3, with 2 in
        // the camp it is 2.
        int giving = Math.Min(inCamp, quest.requestedItemCount);
        Assert.True(popup.GiveButtonShowing);
        Assert.Equal(giving.ToString(), popup.PipText);
        TapWorld(game, popup.giveNowButton!.Transform.Position);
        game.Seconds(0.4);
        Assert.Equal(0, quest.collectedItemCount);
        // Objects in flight no longer count as available. With 5 in the camp and 3 asked, 3 are
        // flying and 2 remain to be offered.
        Assert.Equal(Math.Min(inCamp - giving, quest.requestedItemCount), quests.GetCountOfRequestedItemAvailableInCamp());
        // Taken before the kill to show that the countdown goes on. A quest restarted with a full
        // day would have more time left than this, making the difference checked below negative.
        TimeSpan left = quests.GetTimeRemaining();
        game.KillAndRestart();
        game.UntilInLevel();
        game.Frames(3);
        quests = Quests(game);
        quest = quests.quest.activeQuestInfo!;
        Assert.Equal(0, quest.collectedItemCount);
        // The objects that were flying at the kill are back, so the count equals the one from
        // before the giving.
        Assert.Equal(inCamp, Living(quest.requestedItemId).Count);
        Assert.True(quests.quest.playerHasLookedAtQuest);
        Assert.InRange((left - quests.GetTimeRemaining()).TotalSeconds, 0, 30);
        // The ship comes back with the camp, and entering must not add a second one.
        Assert.Single(Living(DailyQuestManager.k_shipTemplate));

        // Given from the dialog with one to spare: each arrival counts once; the last one saves camp and quest together.
        while (Living(quest.requestedItemId).Count < quest.requestedItemCount + 1)
        {
            CampPlacement.Place(game, quest.requestedItemId);
        }
        // Counted again because the camp may have held more than the loop asks for, in which case
        // nothing was placed.
        inCamp = Living(quest.requestedItemId).Count;
        game.Frames(2);
        TapShip(game);
        Assert.True(Dialog().giveNowButton!.SceneObject.ActiveSelf);
        game.Click("GiveNowButton");
        Assert.False(Dialog().Showing);
        // Half a second for the dialog to go, a second of flight.
        game.Seconds(1.3);
        // 1.3 s is still short of the 1.5 s that closing and flight take together; the 0.4 s below
        // carries it past, to 1.7 s.
        Assert.Equal(0, quest.collectedItemCount);
        game.Seconds(0.4);
        Assert.Equal(quest.requestedItemCount, quest.collectedItemCount);
        Assert.Equal(inCamp - quest.requestedItemCount, Living(quest.requestedItemId).Count);
        // Right after the hand-in the ship answers its first tap.
        TapShip(game);
        Assert.True(Dialog().Showing, "the first tap on the ship after a hand-in was lost");
        // A kill gives no chance of a closing save, so the next run shows only what the last
        // arrival stored. The collected count and the missing objects must agree, or items would
        // be lost or doubled.
        game.KillAndRestart();
        game.UntilInLevel();
        game.Frames(3);
        quests = Quests(game);
        quest = quests.quest.activeQuestInfo!;
        Assert.Equal(quest.requestedItemCount, quest.collectedItemCount);
        Assert.Equal(inCamp - quest.requestedItemCount, Living(quest.requestedItemId).Count);
        behaviour = Component_DailyQuest_Ship.Of(Ship()!)!;
        game.Frames(2);
        Assert.Equal(ScriptLocalization.Get("Script/Daily_Quest_Complete"), behaviour.progressPopup!.ProgressText);
        Assert.True(behaviour.progressPopup.CheckmarkShowing);
        Assert.False(behaviour.progressPopup.GiveButtonShowing);

        // Collecting: the collect button instead of the time left; the rucksack swoops out and the ship goes.
        TapShip(game);
        Assert.True(Dialog().collectRewardButton!.SceneObject.ActiveSelf);
        Assert.False(Dialog().timeRemainingContainer!.ActiveSelf);
        int bonusBefore = Living(DailyQuestManager.k_bonusRucksackTemplate).Count;
        reports.Clear();
        // The manager is the new run's, so the handler is attached again. It comes after the tap
        // on the ship, which leaves "collect" as the only step expected.
        quests.Reported += (_, step) => reports.Add(step);
        game.Click("CollectRewardButton");
        game.Frame();
        DrawnObject sack = Assert.Single(Living(DailyQuestManager.k_rucksackTemplate));
        Assert.Equal(Enumerable.Repeat(quest.rewardedItemId, quest.rewardItemCount), sack.CustomLootBundle.GetAllItems());
        // The bonus hangs on a chance, so no number is asserted here. It is only remembered, to
        // check that the restart neither drops nor repeats it.
        int bonus = Living(DailyQuestManager.k_bonusRucksackTemplate).Count - bonusBefore;
        Assert.False(Quests(game).HasQuest);
        Assert.Equal(1, Quests(game).GetNumOfHelp());
        Assert.Equal(["collect"], reports);
        Assert.False(Component_DailyQuest_Ship.Of(Ship()!)!.ShipVisible);

        // Restarted after collecting (killed while the rucksacks still swoop out): the rucksacks once, no quest, the ship hidden.
        game.KillAndRestart();
        game.UntilInLevel();
        game.Frames(3);
        // The sack found before the kill belongs to the ended run, so the restored one is looked
        // up anew and its loot compared again.
        DrawnObject kept = Assert.Single(Living(DailyQuestManager.k_rucksackTemplate));
        Assert.Equal(bonus, Living(DailyQuestManager.k_bonusRucksackTemplate).Count);
        Assert.Equal(Enumerable.Repeat(quest.rewardedItemId, quest.rewardItemCount), kept.CustomLootBundle.GetAllItems());

        // Tapped, the rucksack opens and pays what it holds.
        int rewardsBefore = Living(quest.rewardedItemId).Count;
        game.Do(() => Orrowin.shell.camera.CameraManager.Instance!.CenterAt(kept.Position2D.X, kept.Position2D.Y));
        game.Until(() => Orrowin.shell.camera.CameraManager.Instance is { } c && c.IsIdle(), "the camera to settle", 600);
        game.Tap(game.ScreenOf(kept));
        game.Seconds(2);
        Assert.True(kept.IsDestroyed);
        // Compared with the count before the tap, as the camp may already hold objects of the
        // rewarded kind.
        Assert.Equal(rewardsBefore + quest.rewardItemCount, Living(quest.rewardedItemId).Count);
        Assert.False(Quests(game).HasQuest);
        Assert.Equal(1, Quests(game).GetNumOfHelp());
        Assert.False(Component_DailyQuest_Ship.Of(Ship()!)!.ShipVisible);

        // A day later the camp entry brings a new quest; the ship grows in again.
        game.Restart(closedSeconds: 24 * 3600 + 60);
        game.UntilInLevel();
        if (!Quests(game).HasQuest)
        {
            // Reached only when the start itself brought no quest; one more camp entry must then
            // do it.
            game.ToCamp();
        }
        game.Frames(2);
        Assert.True(Quests(game).HasQuest);
        // The local quest is still the collected one, so its id must now stand as the previous
        // quest's.
        Assert.Equal(quest.questId, Quests(game).quest.previousQuestId);
        Assert.False(Quests(game).quest.playerHasLookedAtQuest);
        Assert.Single(Living(DailyQuestManager.k_shipTemplate));
        Assert.True(Component_DailyQuest_Ship.Of(Ship()!)!.ShipVisible);
    }
}
