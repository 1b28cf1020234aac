/*
 * Runs the two event dialogs inside a started game. Install puts an event, its fetch status and
 * its saved points into the static event manager, and Open then shows a dialog that reads them, so
 * an event must be installed before its dialog is opened. Assertions and direct calls on game
 * objects are handed to the driver's Do or Read, and Frames lets popups open, close and lay out
 * between the steps. Each test that needs a game starts its own driver in the camp and disposes it
 * at the end.
 */
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.shell;
using Orrowin.ui;
using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>
/// The live-event dialog and the teaser in a running game, filled from an installed event: the tier bar's
/// dividers, discs and fill for any number of tiers, the button by the player's dragon power and level, and
/// the teaser's lines by the event's phase and minimum version.
/// </summary>
public sealed class EventDialogsGameTests
{
    /// <summary>
    /// Rewards are dealt out by tier index modulo 5, so a sixth tier gets the first reward again.
    /// The ids must exist among the match objects, whose headlines the tests look up.
    /// </summary>
    private static readonly string[] s_rewards = ["Chest_Wood_1", "Magic_Coin_2_Root", "Stone_3_Root", "Egg_Crimson", "Chest_Wood_2"];

    /// <summary>A live event in the world's first isle with tiers at <paramref name="thresholds"/>, <paramref name="points"/> reached.</summary>
    private static QoEventDefinition Install(int[] thresholds, int points, int dragonPower = 0, EventState state = EventState.Live, int minGameCode = 0, QoEventType type = QoEventType.Grinding, string? currencyArt = null)
    {
        (long teaser, long start, long end) = state == EventState.Countdown
            ? (EventRecords.k_now - 10, EventRecords.k_now + 5400, EventRecords.k_now + 9000)
            : (EventRecords.k_now - 20, EventRecords.k_now - 10, EventRecords.k_now + 3600);
        // In the countdown the start is 5400 s ahead, otherwise it was 10 s ago. The state
        // argument is therefore honoured for Countdown and Live; any other value gives a live
        // event.
        QoLiveEventResponse record = EventRecords.Record("dlg", "Level_Isles_1", "Level_Isles_1", teaser, start, end, thresholds);
        record.RewardData = new LiveEventRewardRO("r", thresholds.Select((t, i) => new LiveEventRewardTierRO(t, s_rewards[i % s_rewards.Length])).ToList());
        record.CustomParameters!.dragonPowerThreshold = dragonPower;
        record.CustomParameters.eventType = type;
        record.MinGameCodeVer = minGameCode;
        if (currencyArt != null)
        {
            record.CustomParameters.eventAtlasName = "objects";
            record.CustomParameters.eventResourceIconSpriteName = currencyArt;
        }
        // The definition's clock stands at k_now, so the phase and the time left do not drift
        // while the game runs frames.
        var definition = new QoEventDefinition(record, EventRecords.At(EventRecords.k_now));
        QoEventManager.CurrentDefinition = definition;
        QoEventManager.SetEventFetchStatus(QoEventManager.EventFetchStatus.Success);
        QoEventManager.SaveEventData(record, record.CustomParameters, definition);
        // The points go into the save record for this event, so SaveEventData has to come first;
        // the lookup is dereferenced without a null check.
        QoEventManager.GetEventSaveData(definition)!.m_eventProgress = points;
        return definition;
    }

    private static GameDriver InCamp()
    {
        GameDriver game = GameDriver.Start();
        game.ToCamp();
        return game;
    }

    private static T Open<T>(GameDriver game, string template) where T : Component_WUI_ModalDialog1ButtonPlain
    {
        // A tap outside is set not to close the dialog, so it stays until the test presses its
        // button or hides it. The 30 frames let the transition bring it up before it is looked
        // for.
        game.Do(() => PopupManager.Show(ModalDialogDefinition.Create(template).SetExternalTapClose(false), PopupAdditionMode.STACK));
        game.Frames(30);
        // When no popup is current, or it has another component, the test stops here with the
        // template's name instead of failing later on a null.
        return game.Read(() => PopupManager.GetCurrentTransition()?.SceneObject.GetComponent<T>()) ?? throw new InvalidOperationException("no " + template);
    }

    private static Component_WUI_ModalLiveEvent OpenLive(GameDriver game) => Open<Component_WUI_ModalLiveEvent>(game, EventDialogViews.k_liveEventTemplate);

    private static float DiscCentre(Component_WUI_LiveEvent_RewardDisc disc) =>
        disc.SceneObject.GetComponent<Orrowin.Engine.Ui.UiWidget>()!.ScreenRect.Center.X;

    [Fact]
    public void Thirty_of_a_hundred_in_the_third_of_five_tiers_ticks_two_discs_rings_the_third_and_fills_two_and_three_tenths_tiers()
    {
        using GameDriver game = InCamp();
        // 230 points pass the thresholds 100 and 200 and leave 30 of the 100 between 200 and 300.
        game.Do(() => Install([100, 200, 300, 400, 500], 230));
        Component_WUI_ModalLiveEvent live = OpenLive(game);
        game.Do(() =>
        {
            Assert.Equal(4, live.progressDividers.Length);
            Assert.Equal(5, live.rewardDiscs.Length);
            Assert.Equal("30/100", live.progressLabel!.Text);
            // Tiers take equal widths on the bar whatever their points: two full ones and 30/100
            // of the third give 2.3 divider distances, rounded down to a whole number.
            Assert.Equal((int)Math.Floor(2.3 * live.dividerDistance), live.FillWidth);
            Assert.Equal(live.progressFullWidth / 5f, live.dividerDistance);
            Assert.Equal([(true, false), (true, false), (false, true), (false, false), (false, false)],
                live.rewardDiscs.Select(d => (d.IsCompleted, d.IsHighlighted)));
            // The reward panel shows the tier worked on, and a tap on a disc shows that disc's reward.
            Assert.Equal(MatchObjectDefinition.Definitions["Stone_3_Root"].InfoPanelHeadlineText, live.currentRewardNameLabel!.Text);
            live.rewardDiscs[0].OnClick();
            Assert.Equal(MatchObjectDefinition.Definitions["Chest_Wood_1"].InfoPanelHeadlineText, live.currentRewardNameLabel.Text);
            Assert.True(live.progressContainer!.SceneObject.ActiveSelf);
            Assert.Equal(ScriptLocalization.Get("Script/Event_HowTo_Grind"), live.howToPlayLabel!.Text);
        });
    }

    [Fact]
    public void Opened_again_the_dialog_keeps_the_discs_of_the_same_rewards_with_one_tap_listener_and_remakes_the_changed_ones()
    {
        using GameDriver game = InCamp();
        game.Do(() => Install([100, 200, 300, 400, 500], 230));
        Component_WUI_ModalLiveEvent live = OpenLive(game);
        Component_WUI_LiveEvent_RewardDisc[] first = game.Read(() => live.rewardDiscs.ToArray());
        int taps = 0;
        game.Do(() =>
        {
            // The open dialog is filled a second time, which must reuse its discs and not stack
            // another listener on them.
            live.InitFromDefinition(ModalDialogDefinition.Create(EventDialogViews.k_liveEventTemplate));
            Assert.Equal(first, live.rewardDiscs);
            // The counter sees the test's own listener; the label checked below shows that the
            // dialog's listener still answers the same tap.
            live.rewardDiscs[1].clickCallback += _ => taps++;
            live.rewardDiscs[1].OnClick();
            Assert.Equal(1, taps);
            Assert.Equal(MatchObjectDefinition.Definitions["Magic_Coin_2_Root"].InfoPanelHeadlineText, live.currentRewardNameLabel!.Text);

            // Another event of six tiers: the discs of the same reward at the same place stay, the others are new.
            Install([10, 20, 30, 40, 50, 60], 5);
            live.InitFromDefinition(ModalDialogDefinition.Create(EventDialogViews.k_liveEventTemplate));
            Assert.Equal((5, 6), (live.progressDividers.Length, live.rewardDiscs.Length));
            // The first five places have the same rewards as before although the thresholds
            // differ; the sixth is new and shows the reward at index 5 % 5 = 0.
            Assert.Equal(first, live.rewardDiscs.Take(5));
            Assert.Equal(s_rewards[0], live.rewardDiscs[5].RewardShown);
            // 5 points are below the first threshold of 10, so the marks of the previous event
            // must have been cleared.
            Assert.All(live.rewardDiscs, d => Assert.False(d.IsCompleted));
        });
    }

    /// <summary>Tier counts the bar must lay out, the saved record's own thresholds (a repeated one is a tier of no width).</summary>
    public static TheoryData<int[], int> Layouts => new()
    {
        { [50], 20 },
        { [50, 120], 70 },
        { [10, 10, 30], 10 },
        { [10, 20, 30, 40, 50, 60, 70, 80, 90, 100, 110, 120], 65 },
    };

    /// <summary>
    /// One tier needs no divider at all, and a repeated threshold still gets its own disc, since
    /// the counts follow the number of tiers and not their widths.
    /// </summary>
    [Theory]
    [MemberData(nameof(Layouts))]
    public void Any_tier_count_lays_out_one_disc_per_tier_left_to_right_and_one_divider_between_two(int[] thresholds, int points)
    {
        using GameDriver game = InCamp();
        game.Do(() => Install(thresholds, points));
        Component_WUI_ModalLiveEvent live = OpenLive(game);
        game.Frames(2);
        game.Do(() =>
        {
            int n = thresholds.Length;
            Assert.Equal((n - 1, n), (live.progressDividers.Length, live.rewardDiscs.Length));
            float[] xs = live.rewardDiscs.Select(DiscCentre).ToArray();
            Assert.True(xs.Zip(xs.Skip(1)).All(p => p.Second > p.First), "discs left to right: " + string.Join(", ", xs));
            // The last disc at the bar's right end, inside the container.
            Orrowin.Engine.Rect bar = live.progressContainer!.ScreenRect;
            Assert.InRange(xs[^1], bar.X, bar.XMax);
            Assert.InRange(live.FillWidth, 0, live.progressFullWidth);
        });
    }

    [Fact]
    public void A_tier_of_no_width_shows_an_empty_bar_and_every_tier_reached_hides_the_bar_on_the_last_tier()
    {
        using GameDriver game = InCamp();
        game.Do(() => Install([100, 200, 300], 0));
        Component_WUI_ModalLiveEvent live = OpenLive(game);
        game.Do(() =>
        {
            // A width of 0 would make the filled share 0 / 0; the expected result is an empty bar
            // with the label still written.
            live.SetProgress(1, 0, 0);
            Assert.Equal((0, "0/0"), (live.FillWidth, live.progressLabel!.Text));
        });
        // The first dialog must be gone before the next one opens, because Open takes whichever
        // popup is current.
        game.Do(() => live.Hide());
        game.Frames(30);

        // At exactly 300 the last tier would still be in progress; 301 is the first count that
        // completes it.
        game.Do(() => Install([100, 200, 300], 301));
        live = OpenLive(game);
        game.Do(() =>
        {
            Assert.False(live.progressContainer!.SceneObject.ActiveSelf);
            // The level is 3 by now, but the tier shown stays at 2, the last index of three tiers.
            Assert.Equal(2, live.currentTier);
            Assert.True(live.rewardDiscs.All(d => d.IsCompleted && !d.IsHighlighted));
        });
    }

    [Fact]
    public void Below_the_dragon_power_the_requirement_shows_and_okay_only_closes_while_play_enters_the_event_level()
    {
        using GameDriver game = InCamp();
        game.Do(() => Install([100, 200, 300], 30, dragonPower: 100_000));
        Component_WUI_ModalLiveEvent live = OpenLive(game);
        // The level is noted before the click, so that a button that only closes can be told from
        // one that travels.
        string? level = game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID);
        game.Do(() =>
        {
            Assert.True(live.entryRequirement!.ActiveSelf);
            Assert.Equal(EventDialogs.Format("Script/Event_Popup_Requirements_Not_Met", 100_000), live.entryRequirementLabel!.Text);
            Assert.Equal(ScriptLocalization.Get("Script/Button_Okay"), live.m_blueButton!.Text);
        });
        game.Click("BlueButton");
        game.Frames(30);
        Assert.Equal(0, game.Read(() => PopupManager.ModalDialogs.Count));
        Assert.Equal(level, game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID));

        // With the power met and the player elsewhere: "Play" enters the event's level.
        game.Do(() => Install([100, 200, 300], 30));
        live = OpenLive(game);
        game.Do(() => Assert.False(live.entryRequirement!.ActiveSelf));
        Assert.Equal(ScriptLocalization.Get("Script/Level_Play"), game.Read(() => live.m_blueButton!.Text));
        game.Click("BlueButton");
        // The level id and the board are both awaited, as the id alone does not show that the
        // board is there.
        game.Until(() => game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) == "Level_Isles_1" && game.Read(static () => Orrowin.board.Board.Exists), "the event level");

        // Already in the event level: "Okay", which only closes.
        live = OpenLive(game);
        Assert.Equal(ScriptLocalization.Get("Script/Button_Okay"), game.Read(() => live.m_blueButton!.Text));
    }

    [Theory]
    [InlineData(QoEventType.Grinding, "Script/Event_HowTo_Grind")]
    [InlineData(QoEventType.Merge5, "Script/Event_HowTo_Merge5")]
    [InlineData(QoEventType.MergeCombo, "Script/Event_HowTo_MergeCombo")]
    public void How_to_play_is_an_english_text_for_every_event_type(QoEventType type, string term)
    {
        // Comparing with Get alone would also pass if the lookup handed back a marker or the key
        // itself, so the last two checks rule those out.
        string text = Component_WUI_ModalLiveEvent.HowToPlay(type, "");
        Assert.Equal(ScriptLocalization.Get(term), text);
        Assert.DoesNotContain("[fixme]", text, StringComparison.Ordinal);
        Assert.DoesNotContain("Script/", text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_teaser_shows_coming_soon_the_power_asked_and_the_time_in_the_countdown_and_play_after_it_which_only_closes()
    {
        using GameDriver game = InCamp();
        // Asking for one more than the running build's code makes this build too old, which brings
        // up the version line.
        int buildCode = GlobalDefine.Current.hardVersionCode;
        game.Do(() => Install([100, 200, 300], 0, dragonPower: 40, state: EventState.Countdown, minGameCode: buildCode + 1));
        Modal_EventEntry entry = Open<Modal_EventEntry>(game, EventDialogViews.k_teaserTemplate);
        game.Do(() =>
        {
            string title = EventDialogs.Title(QoEventManager.CurrentDefinition);
            Assert.Equal(EventDialogs.Format("Script/ComingSoon", title), entry.EventDescription!.Text);
            Assert.Equal(EventDialogs.Format("Script/Pre_Event_Popup_Requirements", 40), entry.EntryRequirementLabel!.Text);
            Assert.True(entry.MinVersion!.SceneObject.ActiveSelf);
            Assert.Equal(EventDialogs.Format("Script/EventMinVersion", QoEventManager.CurrentDefinition?.GetMinVersion() ?? ""), entry.MinVersion.Text);
            Assert.True(entry.TimeContainer!.ActiveSelf);
            // 5400 s is 1 hour and 30 minutes; the event's clock is fixed, so the frames run so
            // far have taken nothing off.
            Assert.Equal(QoEventDefinition.FormatTimeSpan(TimeSpan.FromSeconds(5400)), entry.TimeLabel!.Text);
            Assert.Equal(ScriptLocalization.Get("Script/Button_Okay"), entry.m_blueButton!.Text);
        });
        game.Click("BlueButton");
        game.Frames(30);

        // After the countdown, on this build: no time, no version line, "Play" that only closes.
        string? level = game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID);
        game.Do(() => Install([100, 200, 300], 0, state: EventState.Live));
        entry = Open<Modal_EventEntry>(game, EventDialogViews.k_teaserTemplate);
        game.Do(() =>
        {
            Assert.False(entry.TimeContainer!.ActiveSelf);
            Assert.False(entry.MinVersion!.SceneObject.ActiveSelf);
            Assert.Equal(ScriptLocalization.Get("Script/Level_Play"), entry.m_blueButton!.Text);
        });
        game.Click("BlueButton");
        game.Frames(30);
        Assert.Equal((0, level), game.Read(() => (PopupManager.ModalDialogs.Count, Orrowin.shell.Game.Instance?.CurrentLevel?.ID)));
    }

    [Fact]
    public void Without_an_event_the_teaser_does_not_stay()
    {
        using GameDriver game = InCamp();
        game.Do(() => QoEventManager.CurrentDefinition = null);
        // The popup is shown directly because Open throws when no dialog is left to find, and here
        // that is the expected end.
        game.Do(() => PopupManager.Show(ModalDialogDefinition.Create(EventDialogViews.k_teaserTemplate), PopupAdditionMode.STACK));
        game.Frames(30);
        Assert.Equal(0, game.Read(() => PopupManager.ModalDialogs.Count));
    }

    [Theory]
    [InlineData("EventPoint_1")]
    [InlineData(null)]
    public void The_event_currency_reads_at_its_size_just_before_the_time_left_and_without_art_is_left_out(string? art)
    {
        using GameDriver game = InCamp();
        game.Do(() => Install([100, 200], 30, currencyArt: art));
        Component_WUI_ModalLiveEvent live = OpenLive(game);
        game.Do(() =>
        {
            Orrowin.Engine.Ui.UiImage icon = live.resourceIcon!;
            // The icon is expected to be switched off, not just blank, when the record names no
            // art; there is then no position left to check.
            Assert.Equal(art != null, icon.SceneObject.ActiveInHierarchy);
            if (art == null)
            {
                return;
            }
            Assert.Equal(art, icon.Sprite);
            // Object art fills about a third of its square: the square is large enough for the art to read.
            Orrowin.Engine.Rect square = icon.ScreenRect, time = live.timeLeftLabel!.ScreenRect;
            // A third of the square must be 30 to 45 wide, so the square itself lies between 90
            // and 135.
            Assert.InRange(square.Width / 3f, 30f, 45f);
            var artCentre = new System.Numerics.Vector2(square.X + square.Width * Component_WUI_ModalLiveEvent.k_resourceArtCentre.X,
                square.Y + square.Height * Component_WUI_ModalLiveEvent.k_resourceArtCentre.Y);
            Assert.InRange(artCentre.Y, time.Y, time.YMax);
            // The label's rectangle may be wider than its words, so the text is measured and its
            // left end found from the centre, which holds for centred text.
            float textWidth = game.Host.GetModule<Orrowin.Engine.Ui.UiModule>()!.MeasureText(live.timeLeftLabel.Text, live.timeLeftLabel.FontSize).X;
            float textLeft = time.Center.X - textWidth / 2f;
            // The art reaches a sixth of the square to the right of its centre: with a square of
            // 120 that is 20. The gap from there to the text may be 0 to 20, so they neither
            // overlap nor stand far apart.
            Assert.InRange(textLeft - (artCentre.X + square.Width / 6f), 0f, 20f);
        });
    }
}
