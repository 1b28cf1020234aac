using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.economy.offers;
using Orrowin.economy.shops;
using Orrowin.economy.store;
using Orrowin.economy.wallet;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The daily pass and the alarm-clock offers through the whole game with the stand-in store: the pass bought from
/// the gem pack screen gives its first day and its button waits for the next UTC date; an alarm object placed at a
/// camp star goal opens its offer, sells once, places the bought alarm clock and shortens the dragons' sleep; both
/// survive a restart on the same data folder.
/// </summary>
public sealed class OfferDriverTests : IDisposable
{
    private const string k_address = StoreServerInProcess.k_address;

    private readonly StoreServerInProcess m_server = new();

    public void Dispose() => m_server.Dispose();

    private StoreStandIn Store => m_server.Store;

    private GameDriver StartInCamp() => GameDriver.Start(new GameDriverOptions
    {
        EnterLevelFromWorldMap = Globals.k_homeLevelID,
        Server = k_address,
        Http = m_server.Http,
    });

    private static void UntilCampAndStore(GameDriver game)
    {
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);
        game.UntilWithThreads(() => game.Read(() => Billing._status) == BillingStatus.Ready, "the store ready", 30);
        game.Frames(30);
    }

    private static void Choose(GameDriver game, string choice)
    {
        game.UntilWithThreads(() => game.Read(() => game.Host.FindFirst<StoreSheet>()) is { SceneObject.ActiveInHierarchy: true }, "the store sheet", 30);
        game.Frames(2);
        game.Click(StoreSheet.k_buttonPrefix + choice);
    }

    private static int Gems(GameDriver game) => game.Read(() => Currencies.GetCurrencyAmount(CurrencyID.Premium));

    private static bool ButtonShows(GameDriver game) => game.Read(() => InLevel_UIEventHandler.Current?.DailyPassHudButton is { SceneObject.ActiveInHierarchy: true });

    /// <summary>The dialog of that kind once it shows (and is not the one <paramref name="other"/> names), 30 frames on.</summary>
    private static T UntilDialog<T>(GameDriver game, string what, Func<T, bool>? other = null) where T : ModalDialogDefinition
    {
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition) is T shown && other?.Invoke(shown) != true, what, 30);
        game.Frames(30);
        return (T)game.Read(() => PopupManager.CurrentDefinition)!;
    }

    [Fact]
    public void A_bought_30_day_pass_gives_100_at_once_shows_1_0_29_and_its_button_waits_for_the_next_utc_date_and_survives_a_restart()
    {
        using GameDriver game = StartInCamp();
        UntilCampAndStore(game);
        int gems = Gems(game);
        Assert.False(ButtonShows(game));

        // The gem bar's "+", the pass's row, the confirmation's Okay, then the store's approval.
        game.Click(Component_WUI_PremiumPurchaseButton.k_buttonName);
        game.Until(() => Component_WUI_PremiumCurrencyMenu.IsShowing, "the gem pack screen");
        game.Frames(20);
        Component_WUI_PremiumMenuScrollItem row = game.Read(() => Component_WUI_PremiumCurrencyMenu.WUI_MenuItems.Single(r => r.m_packDefinition!.EngineID == "daily_pass"));
        game.Tap(game.Read(() => row.m_button!.ScreenRect.Center));
        ModalGeneric2ButtonDefinition confirm = UntilDialog<ModalGeneric2ButtonDefinition>(game, "the pass's confirmation");
        Assert.Equal(ScriptLocalization.Get(Component_WUI_ModalDailyPassConfirm.k_bodyTerm).Replace("{0}", "100").Replace("{1}", "30"), confirm.BodyText);
        game.Click("BlueButton");
        Choose(game, StoreSheet.k_approve);

        var collect = UntilDialog<Component_WUI_ModalCollectDailyGems>(game, "the daily gems dialog");
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        Assert.Equal(gems + 100, Gems(game));
        Assert.StartsWith(ScriptLocalization.Get(Component_WUI_ModalCollectDailyGems.k_bodyTerm).Replace("{0}", "1").Replace("{1}", "0").Replace("{2}", "29"), collect.BodyText);
        game.Click("BlueButton");
        game.Until(() => PopupManager.CurrentDefinition == null, "the dialog closed");
        Assert.False(ButtonShows(game));

        // A second pass is not sold while this one runs.
        Assert.False(game.Read(() => ProductDeliverManager.CanDeliver(PremiumCurrencyPackDefinition.DefinitionMap["daily_pass"])));

        // The next UTC date: the button shows in the corner column, and pressing it gives the day once.
        DateTime now = game.Read(() => QoDate.UtcNow);
        game.Clock.Advance((now.Date.AddDays(1) - now).TotalSeconds + 60);
        game.Seconds(2);
        Assert.True(ButtonShows(game));
        game.Click(InLevel_UIEventHandler.k_dailyPassButtonName);
        UntilDialog<Component_WUI_ModalCollectDailyGems>(game, "the daily gems dialog");
        Assert.Equal(gems + 200, Gems(game));
        game.Click("BlueButton");
        game.Until(() => PopupManager.CurrentDefinition == null, "the dialog closed");
        Assert.False(ButtonShows(game));

        game.Restart();
        UntilCampAndStore(game);
        Assert.Equal((2, 0, 28), game.Read(() => (DailyPass.Instance!.DaysCollected, DailyPass.Instance.DaysMissed, DailyPass.Instance.DaysLeftToCollect)));
        Assert.False(ButtonShows(game));
        Assert.Equal(gems + 200, Gems(game));
    }

    private static void EnableAlarms(GameDriver game) => game.Read(() =>
    {
        ContextBuilder.Create().BeginContext("owsettingsctx").PutData(Orrowin.foundation.config.OWConsts.AB_TEST_KEY__ALARM_BONUSES_ENABLED, true, true).EndContext();
        return true;
    });

    private static List<DrawnObject> Alarms(GameDriver game, string prefab) =>
        game.Read(() => DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.PrefabName == prefab).ToList());

    [Fact]
    public void A_star_goal_spawns_an_alarm_with_the_75_percent_offer_whose_purchase_places_the_bought_clock_and_shortens_sleep_over_a_restart()
    {
        using GameDriver game = StartInCamp();
        UntilCampAndStore(game);
        CampPlacement.InCamp(game);
        creatures.Monster.Cheat_AllAutonomyOn = false;
        EnableAlarms(game);
        int stars = game.Read(QoAlarmClockManager.GetStarCount);

        // The camp's goals reached at entry are retired; the next goal reached in the camp spawns the alarm.
        game.Read(() =>
        {
            QoAlarmClockManager.OnEnterHome();
            return true;
        });
        int goal = QoAlarmClockManager.k_starGoals.First(g => g > stars);
        Assert.All(QoAlarmClockManager.k_starGoals.Take(QoAlarmClockManager.k_goalsRetiredAtEntry).Where(g => g <= stars),
            g => Assert.Contains(g, game.Read(() => QoAlarmClockManager.spawnedStarGoals.ToList())));
        game.Read(() =>
        {
            QoAlarmClockManager.OnStarCountUpdated(goal);
            return true;
        });
        game.Frames(3);
        DrawnObject alarm = Assert.Single(Alarms(game, QoAlarmClockManager.k_alarmObject));
        QoAlarmClock offer = game.Read(() => Component_AlarmBonus.Of(alarm)!.alarmClock!);
        Assert.Equal(("alarm_bonus_1", 75, 1800), (offer.id, offer.discount, offer.timeout));

        // A tap on it opens the offer: "-75%", 30 minutes, and 15 for the bonus.
        game.Tap(game.ScreenOf(alarm));
        Modal_TimedBonus dialog = UntilDialog<Modal_TimedBonus>(game, "the alarm offer");
        Assert.Equal("-75%", dialog.m_discountAmount);
        Assert.StartsWith("29m", dialog.m_label_timer_time, StringComparison.Ordinal);
        Assert.Equal(ScriptLocalization.Get(Modal_TimedBonus.k_bodyTerm).Replace(Modal_TimedBonus.k_sleepBonus, "15"), dialog.m_label_body);
        Assert.Equal("$0.99", dialog.m_label_cost);
        game.Click("BlueButton");
        Choose(game, StoreSheet.k_approve);

        // The offer's own dialog is a one-button dialog too, and is still closing when the buy is approved.
        ModalGeneric1ButtonDefinition success = UntilDialog<ModalGeneric1ButtonDefinition>(game, "the success message", d => d is Modal_TimedBonus);
        Assert.Equal(ScriptLocalization.Get(Modal_TimedBonus.k_successBodyTerm).Replace(Modal_TimedBonus.k_sleepBonus, "15"), success.BodyText);
        game.UntilWithThreads(() => Store.Ledger.Count == 1 && Store.Ledger.Single().Confirmed, "the delivery and confirmation", 30);
        Assert.Empty(Alarms(game, QoAlarmClockManager.k_alarmObject));
        Assert.Single(Alarms(game, QoAlarmClockManager.k_boughtAlarmObject));
        Assert.Equal(15, game.Read(() => QoAlarmClockManager.totalSleepReduction));
        Assert.Equal(0.85f * 600f, Component_MonsterHome.SleepSecondsFor(10f, game.Read(() => QoAlarmClockManager.totalSleepReduction)), 3);
        Assert.False(game.Read(() => ProductDeliverManager.CanDeliver(PremiumCurrencyPackDefinition.DefinitionMap["alarm_bonus_1"])));
        game.Click("BlueButton");

        // The next goal's alarm carries the next offer; over a restart it keeps its start, the bought one stays bought.
        game.Read(() =>
        {
            QoAlarmClockManager.OnStarCountUpdated(QoAlarmClockManager.k_starGoals.First(g => g > goal));
            return true;
        });
        game.Frames(3);
        DrawnObject second = Assert.Single(Alarms(game, QoAlarmClockManager.k_alarmObject));
        Assert.Equal("alarm_bonus_2", game.Read(() => Component_AlarmBonus.Of(second)!.alarmClock!.id));
        // One offer bought and two alarm objects on cells: no further alarm spawns, whatever the stars.
        CampPlacement.Place(game, QoAlarmClockManager.k_alarmObject);
        game.Frames(3);
        game.Read(() =>
        {
            QoAlarmClockManager.OnStarCountUpdated(QoAlarmClockManager.k_starGoals[^1]);
            return true;
        });
        game.Frames(3);
        Assert.Equal(2, Alarms(game, QoAlarmClockManager.k_alarmObject).Count);
        ulong guid = second.GUID;
        game.Restart(600);
        UntilCampAndStore(game);
        Assert.Equal(15, game.Read(() => QoAlarmClockManager.totalSleepReduction));
        Assert.Contains("alarm_bonus_1", game.Read(() => QoAlarmClockManager.purchasedAlarmIds.ToList()));
        Assert.Contains(goal, game.Read(() => QoAlarmClockManager.spawnedStarGoals.ToList()));
        Component_AlarmBonus restored = game.Read(() => Component_AlarmBonus.Of(DrawnObject.GuidMap[guid])!);
        Assert.Equal("alarm_bonus_2", game.Read(() => restored.alarmClock!.id));
        Assert.InRange(game.Read(restored.GetTimeRemaining), 7200f - 620f, 7200f - 590f);
    }
}
