using Orrowin.Engine;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.liveops.popups;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.shell;
using Orrowin.ui;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The live event's heads-up widgets as a player meets them: the camp's side button through the event's
/// phases (tapped, it opens the event's dialog), the event level's mission bar and its final mission dialog,
/// and the event offer's button. The event is the shipped "Frost" record installed as a fetch would install it,
/// again after a restart.
/// </summary>
public sealed class EventHudDriverTests
{
    private const string k_frostLevel = "Level_Event_Frost";

    private static bool Active(GameDriver game, string name) =>
        game.Read(() => game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy));

    private static string Text(GameDriver game, string parent, string label) => game.Read(() =>
        game.Host.FindAll<UiLabel>().First(l => l.SceneObject.Name == label && l.SceneObject.ActiveInHierarchy
            && HasAncestor(l.SceneObject, parent)).Text);

    private static bool HasAncestor(SceneObject o, string name)
    {
        for (SceneObject? p = o.Parent; p != null; p = p.Parent)
        {
            if (p.Name == name)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The dialogs opened by the queue, by template, while the counter lives.</summary>
    private sealed class Opened : IDisposable
    {
        public readonly List<string> Names = new();

        public Opened() => PopupManager.Opened += OnOpened;

        private void OnOpened(ModalDialogDefinition definition, SceneObject _) => Names.Add(definition.PrefabName);

        public int Count(string name) => Names.Count(n => n == name);

        public void Dispose() => PopupManager.Opened -= OnOpened;
    }

    [Fact]
    public void The_camps_event_button_counts_down_runs_and_hides_in_the_event_level_and_a_tap_opens_the_events_dialog()
    {
        using GameDriver game = GameDriver.Start();
        EventScoringDriverTests.RaiseCampDragonPower(game, 25);
        game.Seconds(1.1);
        Assert.False(Active(game, "EventButton"));

        // In its countdown: the button reads the time until it begins, without the running look.
        game.Do(() => EventInstall.FrostFromNow(-60, 3 * 3600 + 120 + 1, 86_400 * 3, teaserPicture: false));
        game.Seconds(1.1);
        Assert.True(Active(game, "EventButton"));
        Assert.StartsWith("Ready in 3 hours, ", Text(game, "EventButton", "Label"));
        Assert.False(Active(game, "Rays"));

        using var opened = new Opened();
        Assert.Equal(0, game.Read(() => PopupManager.ModalDialogs.Count));
        game.Click("EventButton");
        game.Until(() => opened.Count(EventDialogs.k_teaserTemplate) == 1, "the event's entry dialog");
        game.Frames(60);
        game.Click("BlueButton");
        game.Until(() => game.Read(() => PopupManager.ModalDialogs.Count == 0), "the entry dialog closed");

        // Live: the time until it ends, the rays and the green timer back.
        game.Do(() => EventInstall.FrostFromNow(-7200, -60, 2 * 86_400 + 3600 + 30));
        game.Seconds(1.1);
        Assert.Equal("Ends in 2 days, 1 hour", Text(game, "EventButton", "Label"));
        Assert.True(Active(game, "Rays"));
        Assert.Equal(EventButton.k_timerBackgroundSprite, game.Read(() => InLevel_UIEventHandler.Current!.EventSideButton!.TimerBackground!.Sprite));

        // Over: hidden.
        game.Do(() => EventInstall.FrostFromNow(-7200, -3600, -10));
        game.Seconds(1.1);
        Assert.False(Active(game, "EventButton"));
    }

    [Fact]
    public void A_won_road_level_puts_the_event_button_away_with_the_rest_of_the_display_for_good()
    {
        using GameDriver game = GameDriver.Start();
        EventScoringDriverTests.RaiseCampDragonPower(game, 25);
        game.Do(() => EventInstall.FrostFromNow(-7200, -60, 6 * 86_400));
        game.ToLevel(DriverWins.k_firstLevel);
        game.Seconds(1.1);
        Assert.True(Active(game, "EventButton"), "the event's button beside a road level's display");

        Orrowin.levels.Level level = game.Game!.CurrentLevel!;
        game.DragTo(game.Board.CellAt(7, 5)!.Occupant!, 7, 6);
        game.Until(() => level.m_pointsTallyState == Orrowin.levels.PointsTallyStateID.WaitForContinueTap, "the continue tap", 60 * 60);
        Assert.False(Active(game, "EventButton"));
        // Its once-a-second check does not bring it back over the tally.
        game.Seconds(1.1);
        Assert.False(Active(game, "EventButton"));
    }

    /// <summary>Frost live, the camp strong enough for it, and its level entered through the event's entry.</summary>
    private static void EnterFrost(GameDriver game)
    {
        game.Do(() => EventInstall.FrostFromNow(-7200, -60, 6 * 86_400));
        game.ToWorldMap();
        game.Do(QoEventManager.EnterEvent);
        game.Until(() => game.State == GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) == k_frostLevel && game.Read(() => Orrowin.board.Board.Exists),
            "the event level");
        game.Frames(3);
    }

    /// <summary>The next goal of the chain opened from its button and skipped with gems from its panel, as a player skips it.</summary>
    private static void SkipAGoal(GameDriver game, int doneBefore)
    {
        string? Open() => game.Read(() => game.Host.FindAll<UiWidget>().Where(w => w.SceneObject.ActiveInHierarchy && w.SceneObject.Name.StartsWith("HUD_GoalButton_", StringComparison.Ordinal))
            .Select(w => w.SceneObject.Name).Order(StringComparer.Ordinal).FirstOrDefault());
        // A goal done leaves its panel open on the chain's "next quest" button.
        if (Active(game, "HUD_NextQuestButton"))
        {
            game.Click("HUD_NextQuestButton");
            game.Frames(20);
        }
        game.Until(() => Open() != null, "a goal's button");
        for (int i = 0; i < 2 && !Active(game, "HUD_SkipQuestButton"); i++)
        {
            game.Click(Open()!);
            game.Frames(20);
        }
        game.Click("HUD_SkipQuestButton");
        game.Until(() => GoalsDone(game) == doneBefore + 1, "the goal skipped");
    }

    private static int GoalsDone(GameDriver game) => game.Read(() => Orrowin.shell.Game.Instance!.CurrentLevel!.Data.GoalsCompleteInAllChains);

    [Fact]
    public void In_the_event_level_the_second_goal_opens_the_final_mission_dialog_once_and_never_again_after_a_restart()
    {
        using GameDriver game = GameDriver.Start();
        EventScoringDriverTests.RaiseCampDragonPower(game, 25);
        EnterFrost(game);
        using var opened = new Opened();

        game.Seconds(1.1);
        Assert.True(Active(game, "HUD_EventMissionProgressBar"));
        Assert.Equal("0/3", Text(game, "HUD_EventMissionProgressBar", "Label"));
        // The event level's side button is hidden (the player is in it); its offer button is up.
        Assert.False(Active(game, "EventButton"));
        Assert.True(Active(game, "HUD_EventOfferButton"));

        // The first goal: no dialog by itself.
        SkipAGoal(game, 0);
        game.Seconds(2.1);
        Assert.Equal("1/3", Text(game, "HUD_EventMissionProgressBar", "Label"));
        Assert.Equal(0, opened.Count(Modal_FinalEventMissionReward.k_template));

        // The second goal: the dialog stacks, with the progress and the event's rewards.
        SkipAGoal(game, 1);
        game.Until(() => opened.Count(Modal_FinalEventMissionReward.k_template) == 1, "the final mission dialog");
        game.Frames(60);
        Assert.Equal("Your progress: 2/3", Text(game, Modal_FinalEventMissionReward.k_template, "ProgressLabel"));
        Assert.Equal("+2", Text(game, "Item_0", "ItemAmount"));
        Assert.True(Active(game, "CampBadge"));
        game.Click("BlueButton");
        game.Until(() => game.Read(() => PopupManager.ModalDialogs.Count == 0), "the dialog closed");
        game.Seconds(3.1);
        Assert.Equal(1, opened.Count(Modal_FinalEventMissionReward.k_template));

        // Quit and start again: the dialog has shown itself, so it does not again by itself.
        game.Restart();
        game.Until(() => game.State is GameStateID.WorldMap or GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.IsLoaded), "the game after the restart");
        if (game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) != k_frostLevel)
        {
            EnterFrost(game);
        }
        else
        {
            game.Do(() => EventInstall.FrostFromNow(-7200, -60, 6 * 86_400));
        }
        // (The restart clears the queue's listeners: counted again from here.)
        using var openedAfter = new Opened();
        game.Seconds(3.1);
        Assert.Equal("2/3", Text(game, "HUD_EventMissionProgressBar", "Label"));
        Assert.Equal(0, openedAfter.Count(Modal_FinalEventMissionReward.k_template));
        Assert.True(game.Read(() => QoEventManager.RewardPopupAutoShown));

        // The bar's tap opens it.
        game.Click("HUD_EventMissionProgressBar");
        game.Until(() => openedAfter.Count(Modal_FinalEventMissionReward.k_template) == 1, "the dialog from the bar's tap");
        game.Frames(60);
        game.Click("BlueButton");
        game.Until(() => game.Read(() => PopupManager.ModalDialogs.Count == 0), "the dialog closed");

        // The last goal: the final mission reward is given once (its two gem objects go home), and the dialog shows it collected.
        int Gems() => EventScoringDriverTests.TakeHome(game).Count(o => o.Template == "Premium_1_Root" && o.Type == Orrowin.save.storage.SaveLoad.BringHomeType.EventFinalReward);
        Assert.Equal(0, Gems());
        SkipAGoal(game, 2);
        game.Until(() => openedAfter.Count(Modal_FinalEventMissionReward.k_template) == 2, "the final mission dialog for all goals done");
        game.Frames(60);
        Assert.True(Active(game, "RewardsCollectedContainer"));
        Assert.False(Active(game, "ProgressContainer"));
        Assert.True(game.Read(() => QoEventManager.GetEventSaveDataForCurrentEvent()!.m_userReceivedFinalMissionReward));
        Assert.Equal(2, Gems());
        game.Click("BlueButton");
        game.Until(() => game.Read(() => PopupManager.ModalDialogs.Count == 0), "the dialog closed");

        // Started again: the bar shows every goal done, and nothing is given or opened again.
        game.Restart();
        game.Until(() => game.State is GameStateID.WorldMap or GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.IsLoaded), "the game after the restart");
        if (game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) != k_frostLevel)
        {
            EnterFrost(game);
        }
        else
        {
            game.Do(() => EventInstall.FrostFromNow(-7200, -60, 6 * 86_400));
        }
        using var openedLast = new Opened();
        game.Seconds(3.1);
        Assert.Equal("3/3", Text(game, "HUD_EventMissionProgressBar", "Label"));
        Assert.True(Active(game, "CompleteIcon"));
        Assert.Empty(openedLast.Names);
        Assert.Equal(2, Gems());
    }

    [Fact]
    public void The_event_offers_button_shows_in_the_live_event_level_opens_the_timed_offer_and_goes_within_a_second_once_bought()
    {
        using GameDriver game = GameDriver.Start();
        EventScoringDriverTests.RaiseCampDragonPower(game, 25);
        EnterFrost(game);
        game.Seconds(1.1);
        Assert.True(Active(game, "HUD_EventOfferButton"));
        Assert.StartsWith("5 days, 23 hours", Text(game, "HUD_EventOfferButton", "TimeLabel"));

        using var opened = new Opened();
        game.Click("HUD_EventOfferButton");
        game.Until(() => opened.Count(HUD_EventOfferButton.k_offerTemplate) == 1, "the timed offer");

        // Bought (the store's delivery keeps the event run's purchase): gone at the next poll.
        game.Do(() => Orrowin.economy.shops.ShopSaveManager.EventTimedOfferPurchased(HUD_EventOfferButton.UniqueOfferId(QoEventManager.eventDefinition!)));
        game.Seconds(1.05);
        Assert.False(Active(game, "HUD_EventOfferButton"));
    }
}
