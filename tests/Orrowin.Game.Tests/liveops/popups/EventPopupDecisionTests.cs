using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.levels.worldmap;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.liveops.popups;

/// <summary>
/// The live-event popup decisions, the final mission reward and the remembered dialog flags, in the booted
/// camp. Each case runs inside one step of the game (no frame between), so the camp's own popup check does not
/// take the answers first.
/// </summary>
public sealed class EventPopupDecisionTests : RealContentGameTestBase
{
    private static readonly int[] s_thresholds = [10, 20, 30, 40, 50];

    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private void BootCamp()
    {
        Boot(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, BeforeBoot = m_analytics.Join });
        m_game.UntilInLevel();
    }

    private static SaveData_Event Over(string id, int progress, long endedAgo = 60, int[]? thresholds = null) => new()
    {
        m_eventId = id,
        m_eventName = id,
        m_eventProgress = progress,
        m_rewardIds = (thresholds ?? s_thresholds).Select(static (_, i) => "Chest_" + i).ToArray(),
        m_rewardProgressThresholds = thresholds ?? s_thresholds,
        m_timeOfEventEnd = QoEventManager.ServerNowSeconds() - endedAgo,
    };

    [Theory]
    // points, up-sell answered, double answered after the up-sell is settled, the warning logged
    [InlineData(45, true, true, false)]   // 4 of 5 tiers: both offers, the up-sell first
    [InlineData(50, false, true, true)]   // every tier: no up-sell (settled with the warning), the double offer
    [InlineData(35, false, false, true)]  // 3 tiers: neither, both settled
    public void End_of_event_offers_follow_the_tiers_reached_and_settle_the_records_they_pass(int progress, bool upsell, bool twice, bool warned)
    {
        BootCamp();
        m_game.Do(() =>
        {
            var running = Over("Running_1", 45, endedAgo: -3600);
            var unfilled = Over("Unfilled_1", 45);
            unfilled.m_rewardIds = null;
            var ended = Over("Ended_1", progress);
            QoEventManager.userEventData.AddRange([running, unfilled, ended]);
            int saves = ShopSaveManager.SaveCount;

            Assert.Same(upsell ? ended : null, QoEventManager.ShouldShowUpSellPopup());
            // An answer marks nothing: the dialog does once it is handled.
            Assert.Equal(!upsell, ended.m_hasUserSeenEventUpSellPopup);
            if (upsell)
            {
                Assert.Same(ended, QoEventManager.ShouldShowUpSellPopup());
                QoEventManager.MarkEndOfEventPopupHandled(ended, upsell: true);
                Assert.Null(QoEventManager.ShouldShowUpSellPopup());
            }
            Assert.Same(twice ? ended : null, QoEventManager.ShouldShowEventDoublePopup());
            Assert.Equal(!twice, ended.m_hasUserSeenDoubleOffer);
            Assert.Equal(warned, m_game.Log.Any(l => l.Text.Contains(QoEventManager.k_notEnoughTiersLog)));
            // Every change of a record was saved; the running and the never-filled records are untouched.
            Assert.True(ShopSaveManager.SaveCount > saves);
            Assert.False(running.m_hasUserSeenEventUpSellPopup || running.m_hasUserSeenDoubleOffer);
            Assert.False(unfilled.m_hasUserSeenEventUpSellPopup || unfilled.m_hasUserSeenDoubleOffer);
            Assert.False(WorldMap_UIEventHandler.needShowRate);
        });
    }

    [Fact]
    public void The_novice_events_settled_double_offer_asks_for_the_rating_and_a_dirty_clock_decides_nothing()
    {
        BootCamp();
        m_game.Do(() =>
        {
            var novice = Over(QoEventManager.k_noviceEventId, 35);
            QoEventManager.userEventData.Add(novice);
            QoServices.GetTimerService().MarkRemoteTimeDirty();
            Assert.Null(QoEventManager.ShouldShowUpSellPopup());
            Assert.Null(QoEventManager.ShouldShowEventDoublePopup());
            Assert.False(novice.m_hasUserSeenEventUpSellPopup || novice.m_hasUserSeenDoubleOffer);

            QoServices.GetTimerService().MarkRemoteTimeClear();
            Assert.Null(QoEventManager.ShouldShowEventDoublePopup());
            Assert.True(novice.m_hasUserSeenDoubleOffer);
            Assert.True(WorldMap_UIEventHandler.needShowRate);
        });
    }

    [Fact]
    public void The_teaser_waits_for_its_picture_and_more_than_three_dragon_power_and_comes_once_then_the_promo_once()
    {
        BootCamp();
        m_game.Do(() =>
        {
            QoEventDefinition ev = EventInstall.FrostFromNow(-10, 3600, 7200, teaserPicture: false);
            DrawnObject.TotalDragonPower = 30;
            Assert.False(QoEventManager.ShouldShowEventTeaser());
            ev.SetEventTeaserTexture(new object());
            DrawnObject.TotalDragonPower = QoEventManager.k_minDragonPowerForPopups;
            Assert.False(QoEventManager.ShouldShowEventTeaser());
            Assert.False(QoEventManager.HasEventBeenTeased(ev));

            DrawnObject.TotalDragonPower = QoEventManager.k_minDragonPowerForPopups + 1;
            Assert.True(QoEventManager.ShouldShowEventTeaser());
            Assert.True(QoEventManager.HasEventBeenTeased(ev));
            Assert.Contains(m_analytics.Named("event_funnel", "step", "pre_event"), e => e["event_name"] == "Level_Event_Frost");
            Assert.False(QoEventManager.ShouldShowEventTeaser());
            // Not live yet: no promo.
            Assert.False(QoEventManager.ShouldShowEventPromo());

            QoEventDefinition live = EventInstall.FrostFromNow(-7200, -10, 3600);
            Assert.False(QoEventManager.ShouldShowEventTeaser());
            Assert.True(QoEventManager.ShouldShowEventPromo());
            Assert.False(QoEventManager.ShouldShowEventPromo());
            Assert.True(QoEventManager.GetEventSaveData(live)!.m_hasEventStartedBeenShown);

            // A run the player already started is never promoted.
            QoEventDefinition next = EventInstall.FrostFromNow(-7200, -10, 3600, id: "Frost_2");
            QoEventManager.AddLevelToStartedList(next);
            Assert.False(QoEventManager.ShouldShowEventPromo());
        });
    }

    [Fact]
    public void The_final_mission_reward_is_given_once_with_its_amounts_and_coins_in_one_save_and_the_shown_flag_survives_restarts()
    {
        BootCamp();
        (int coins, int rewards) before = m_game.Read(() => (Currencies.Emblems, BringHomeRewards.Rewards.Count));
        m_game.Do(() =>
        {
            QoEventDefinition ev = EventInstall.FrostFromNow(-7200, -10, 3600);
            int saves = ShopSaveManager.SaveCount;
            Assert.False(QoEventManager.RewardPopupAutoShown);
            Assert.True(QoEventManager.TryGiveEndMissionReward());
            // Shipped rewards: two "Premium_1_Root" (the amount honoured) and 500 coins, into the wallet up to its cap and
            // the rest as coin objects (never an object named "SoftCurrency"), all waiting as final rewards.
            var given = BringHomeRewards.Rewards.Skip(before.rewards).ToList();
            Assert.All(given, r => Assert.Equal(((int)SaveLoad.BringHomeType.EventFinalReward, CreateReason.EventFinalReward), (r.Type, r.Reason)));
            Assert.Equal(2, given.Count(r => r.PrefabName == "Premium_1_Root"));
            int coinObjects = given.Where(r => r.PrefabName != "Premium_1_Root").Sum(r => (int)Orrowin.data.MatchObjectDefinition.Definitions[r.PrefabName].Strength);
            Assert.Equal(500, Currencies.Emblems - before.coins + coinObjects);
            int coinsAfter = Currencies.Emblems;
            // The flag travelled with the rewards: no player save of its own.
            Assert.Equal(saves, ShopSaveManager.SaveCount);
            Assert.True(QoEventManager.GetEventSaveData(ev)!.m_userReceivedFinalMissionReward);

            Assert.False(QoEventManager.TryGiveEndMissionReward());
            Assert.Equal(before.rewards + given.Count, BringHomeRewards.Rewards.Count);
            Assert.Equal(coinsAfter, Currencies.Emblems);
            QoEventManager.RewardPopupAutoShown = true;
        });

        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Do(() =>
        {
            Assert.True(QoEventManager.RewardPopupAutoShown);
            EventInstall.FrostFromNow(-7200, -10, 3600);
            Assert.False(QoEventManager.TryGiveEndMissionReward());
            // A later event reads the same flag.
            EventInstall.FrostFromNow(-7200, -10, 3600, id: "Frost_2");
            Assert.True(QoEventManager.RewardPopupAutoShown);
        });
    }

    [Fact]
    public void The_timed_offers_shown_flag_belongs_to_the_event_name_and_survives_a_restart()
    {
        BootCamp();
        m_game.Do(() =>
        {
            Assert.False(QoTimedEventOfferManager.CurrentOfferShown);
            EventInstall.FrostFromNow(-7200, -10, 3600);
            Assert.False(QoTimedEventOfferManager.CurrentOfferShown);
            QoTimedEventOfferManager.CurrentOfferShown = true;
            // Another event (another name) asks for its own flag, not the one held for the first.
            EventInstall.FrostFromNow(-7200, -10, 3600, id: "Isles_1", name: "Level_Isles_1");
            Assert.False(QoTimedEventOfferManager.CurrentOfferShown);
        });
        m_game.Restart();
        m_game.UntilInLevel();
        m_game.Do(() =>
        {
            EventInstall.FrostFromNow(-7200, -10, 3600);
            Assert.True(QoTimedEventOfferManager.CurrentOfferShown);
        });
    }
}
