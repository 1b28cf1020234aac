/*
 * Runs gacha draws in a started game and compares gems, board objects, the event's record and
 * analytics before and after. Most tests enter the Frost event's level, install a gacha definition
 * of their own through SetGachaDefinition and then call Purchase. Its answer tells three outcomes
 * apart: true for a finished draw, false for a refusal and null for one that waits for the player.
 * New objects are found by taking the known ids before the draw and looking for others afterwards,
 * so the snapshot has to come first.
 */
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.liveops;

/// <summary>
/// The event gacha in a running game, in the Frost event's level: when the free draw is due, what a chest
/// holds, what a draw pays and saves, and the draws it refuses before anything is paid.
/// </summary>
public sealed class GachaGameTests
{
    private const string k_chest = "Chest_Event_Small";

    /// <summary>
    /// Uses the same number for the lower and upper bound of points and rolls, so the content of a
    /// chest does not depend on chance. Without items it passes null, not an empty list, which is
    /// the form for a tier that has none.
    /// </summary>
    private static LiveEventGachaTierRO Tier(int cost, int points, int rolls, params LiveEventGachaEntryRO[] items) =>
        new(k_chest, cost, points, points, rolls, rolls, items.Length == 0 ? null : items.ToList());

    /// <summary>
    /// Sizes are keyed by exact lower-case names such as "small"; naming a size twice makes
    /// ToDictionary throw.
    /// </summary>
    private static LiveEventGachaRO Data(params (string Size, LiveEventGachaTierRO Tier)[] tiers) =>
        new(tiers.ToDictionary(t => t.Size, t => t.Tier, StringComparer.Ordinal));

    /// <summary>
    /// Each test joins this adapter before the game boots, so that the spend events of its draws
    /// are recorded here.
    /// </summary>
    private readonly Orrowin.Game.Tests.services.CaptureAnalyticsAdapter m_analytics = new();

    private int BuyGachaSpends() => m_analytics.Spends(EnumEconSpendType.BUY_GACHA).Count;

    /// <summary>
    /// Counts chests that stand on the board as objects of their own; one packed inside a loot orb
    /// is not included, as the full-board test shows.
    /// </summary>
    private static int Chests() => DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions[k_chest]);

    /// <summary>
    /// A copy of the ids, needed because the map itself goes on changing as objects are made.
    /// </summary>
    private static HashSet<ulong> Guids() => DrawnObject.GuidMap.Keys.ToHashSet();

    /// <summary>The live objects made since <paramref name="before"/> that <paramref name="match"/> picks.</summary>
    private static List<DrawnObject> Since(HashSet<ulong> before, Func<DrawnObject, bool> match) =>
        DrawnObject.GuidMap.Where(p => !before.Contains(p.Key) && !p.Value.IsDestroyed && match(p.Value)).Select(p => p.Value).ToList();

    /// <summary>Runs the draw and returns what its completion said (none: it was not called, or waits for a confirmation).</summary>
    private static bool? Purchase(GameDriver game, GachaLevel level)
    {
        // Stays null if the completion has not run by the time the call returns. A paid draw
        // completes only after the dialog, too late for the value returned here, so its test looks
        // at the gems and the board instead.
        bool? result = null;
        game.Do(() => QoGachaManager.TryPurchaseGacha(level, ok => result = ok));
        return result;
    }

    [Fact]
    public void The_free_draw_is_due_for_a_new_record_after_one_period_and_only_with_a_record_and_a_confirmed_clock()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        QoEventDefinition frost = ShippedEvent.InEventLevel(game);
        string freeIn(TimeSpan left) => ScriptLocalization.Script.Event_Gacha_Free_In.Replace("{0}", QoEventDefinition.FormatTimeSpan(left), StringComparison.Ordinal);
        game.Do(() =>
        {
            // This is the live record, so each change to its stamp below is seen by the very next
            // call.
            SaveData_Event record = QoEventManager.GetEventSaveDataForCurrentEvent()!;
            // The moment is read once. The checks below differ by a single tick, so they rely on
            // the server clock standing still within this step.
            DateTime now = QoEventManager.ServerNow();
            // A stamp of 0 means no free draw has been taken yet, which makes one due at once.
            Assert.Equal(0, record.m_timeOfLastFreeGacha);
            Assert.True(QoGachaManager.IsGachaFree());
            Assert.Equal(ScriptLocalization.Script.Event_Gacha_Free_Label, QoGachaManager.GetGachaCountdownText());

            // Exactly one period ago: not yet, and the countdown shows zero; a tick earlier it is due.
            record.m_timeOfLastFreeGacha = (now - TimeSpan.FromHours(3)).ToFileTimeUtc();
            Assert.False(QoGachaManager.IsGachaFree());
            Assert.Equal(freeIn(TimeSpan.Zero), QoGachaManager.GetGachaCountdownText());
            // One tick of file time, 100 nanoseconds, takes the age past three hours; the
            // comparison is strict.
            record.m_timeOfLastFreeGacha--;
            Assert.True(QoGachaManager.IsGachaFree());
            record.m_timeOfLastFreeGacha = (now - TimeSpan.FromMinutes(10)).ToFileTimeUtc();
            // Three hours less the ten minutes already gone leaves 170 minutes.
            Assert.Equal(freeIn(TimeSpan.FromMinutes(170)), QoGachaManager.GetGachaCountdownText());

            // Never on a clock the server has not confirmed, nor for a free draw stamped after the event's end.
            record.m_timeOfLastFreeGacha = 0;
            QoServices.GetTimerService().MarkRemoteTimeDirty();
            Assert.False(QoGachaManager.IsGachaFree());
            // Cleared before the next check, or the refusal there could come from the unconfirmed
            // clock and not from the stamp.
            QoServices.GetTimerService().MarkRemoteTimeClear();
            record.m_timeOfLastFreeGacha = frost.GetEventEndTime().AddSeconds(1).ToFileTimeUtc();
            Assert.False(QoGachaManager.IsGachaFree());

            // Nor without the event's record: there is nowhere to keep the free draw.
            record.m_timeOfLastFreeGacha = 0;
            // The stamp is back at 0, which alone would make the draw due, so only the missing
            // record can be the cause of the refusal.
            QoEventManager.userEventData.Remove(record);
            Assert.False(QoGachaManager.IsGachaFree());
        });
    }

    [Fact]
    public void A_free_draw_drops_the_chest_with_its_points_split_and_saves_it_with_the_player_record_in_one_batch()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        ShippedEvent.InEventLevel(game);
        // The tier has a price of 10 and lists an item, but allows 0 rolls. Unchanged gems
        // therefore show that the draw was free, and a chest with points alone shows that the list
        // was not rolled.
        game.Do(() => QoGachaManager.SetGachaDefinition(Data(("small", Tier(10, 63, 0, new LiveEventGachaEntryRO("Stone_2_Root", 10, 1))))));
        (int gems, int chests, int saves, HashSet<ulong> before) = game.Read(() => (Currencies.Premium, Chests(), QoSaveLoad.RecentSaves.Count, Guids()));

        // A free draw needs no confirmation, so it is already finished when the call returns.
        Assert.True(Purchase(game, GachaLevel.Small));

        game.Do(() =>
        {
            Assert.Equal((gems, chests + 1), (Currencies.Premium, Chests()));
            DrawnObject chest = Assert.Single(Since(before, o => o.PrefabName == k_chest));
            // 63 points in the record's table {1, 5, 25} (added ascending): two 25s, two 5s, three 1s; no item rolls.
            Assert.Equal(["EventPoint_25", "EventPoint_25", "EventPoint_5", "EventPoint_5", "EventPoint_1", "EventPoint_1", "EventPoint_1"],
                chest.CustomLootBundle.GetAllItems());
            // A free draw still sends one spend event, with the amount 0.
            var spend = Assert.Single(m_analytics.Spends(EnumEconSpendType.BUY_GACHA));
            Assert.Equal(("0", k_chest), (spend["amount"], spend["item_id"]));
            // The stamp has moved on from 0, which starts the next waiting period and makes the
            // check on the following line fail to find a free draw.
            Assert.NotEqual(0, QoEventManager.GetEventSaveDataForCurrentEvent()!.m_timeOfLastFreeGacha);
            Assert.False(QoGachaManager.IsGachaFree());
            // One batch: the board with the chest and the player record with the free-draw moment, each once.
            List<string> saved = QoSaveLoad.RecentSaves.Skip(saves).Select(s => s.File).ToList();
            Assert.Contains("Level_Event_Frost", saved);
            Assert.Single(saved, f => f == QoSaveLoad.k_playerData);
        });
    }

    [Fact]
    public void A_paid_draw_asks_first_then_charges_its_gems_once_with_one_spend_event()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        ShippedEvent.InEventLevel(game);
        // Two rolls on a single entry that gives 2 stones make 4 stones, and 5 points make one
        // object, so the whole content is known in advance.
        game.Do(() => QoGachaManager.SetGachaDefinition(Data(("medium", Tier(25, 5, 2, new LiveEventGachaEntryRO("Stone_2_Root", 10, 2))))));
        (int gems, HashSet<ulong> before) = game.Read(() => (Currencies.Premium, Guids()));

        // Null means that the draw waits for the player. The medium size asks for its price even
        // though the new record's free draw has not been used.
        Assert.Null(Purchase(game, GachaLevel.Medium));
        // Time for a charge made too early to show up before the button is pressed.
        game.Frames(30);
        Assert.Equal(gems, game.Read(() => Currencies.Premium));
        game.Click("ConfirmButton");
        game.Frames(2);

        game.Do(() =>
        {
            Assert.Equal(gems - 25, Currencies.Premium);
            DrawnObject chest = Assert.Single(Since(before, o => o.PrefabName == k_chest));
            Assert.Equal(["EventPoint_5", "Stone_2_Root", "Stone_2_Root", "Stone_2_Root", "Stone_2_Root"], chest.CustomLootBundle.GetAllItems());
            // The test asks for exactly one event, so neither opening the dialog nor confirming it
            // may report a second.
            var spend = Assert.Single(m_analytics.Spends(EnumEconSpendType.BUY_GACHA));
            Assert.Equal(("25", k_chest), (spend["amount"], spend["item_id"]));
        });
    }

    /// <summary>
    /// The names are also the cases of the switch below. A new one needs its own case there, or it
    /// would run the default, which sets an unaffordable price.
    /// </summary>
    public static TheoryData<string, GachaLevel> Refused => new()
    {
        { "no event", GachaLevel.Small },
        { "points 15 to 0", GachaLevel.Small },
        { "no such size", GachaLevel.ExtraLarge },
        { "an item without a definition", GachaLevel.Small },
        { "a chest without a definition", GachaLevel.Small },
        { "more gems than held", GachaLevel.Medium },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_draw_that_cannot_be_made_is_refused_before_anything_is_paid(string fault, GachaLevel level)
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        ShippedEvent.InEventLevel(game);
        game.Do(() =>
        {
            switch (fault)
            {
                case "no event":
                    QoEventManager.CurrentDefinition = null;
                    break;
                case "points 15 to 0":
                    // The upper bound of the points lies below the lower one, a range from which
                    // nothing can be drawn.
                    QoGachaManager.SetGachaDefinition(Data(("small", new LiveEventGachaTierRO(k_chest, 5, 15, 0, 2, 3, null))));
                    break;
                case "no such size":
                    // Only the small size exists here, while the test asks for ExtraLarge.
                    QoGachaManager.SetGachaDefinition(Data(("small", Tier(0, 5, 0))));
                    break;
                case "an item without a definition":
                    // The tier itself is sound and its chest exists; the one item it would have to
                    // roll is unknown, so the refusal has to come from checking the items
                    // beforehand.
                    QoGachaManager.SetGachaDefinition(Data(("small", Tier(0, 5, 1, new LiveEventGachaEntryRO("No_Such_Thing", 1, 1)))));
                    break;
                case "a chest without a definition":
                    QoGachaManager.SetGachaDefinition(Data(("small", new LiveEventGachaTierRO("Event_Space_Chest_1", 5, 15, 20, 2, 3, null))));
                    break;
                default:
                    // Uses the medium size, because a small draw would be free here and its price
                    // would not matter.
                    QoGachaManager.SetGachaDefinition(Data(("medium", Tier(1_000_000, 5, 0))));
                    break;
            }
        });
        (int gems, int chests, long stamp) = game.Read(() => (Currencies.Premium, Chests(), QoEventManager.userEventData.Single().m_timeOfLastFreeGacha));

        // False, not null: the refusal comes within the call, without waiting for a confirmation.
        Assert.False(Purchase(game, level), fault);
        // Gives a late chest, charge or dialog the time to appear before the state is compared.
        game.Frames(30);

        game.Do(() =>
        {
            // The record is taken from the list and not through the current event, because the "no
            // event" case has removed that event.
            Assert.Equal((gems, chests, stamp, 0), (Currencies.Premium, Chests(), QoEventManager.userEventData.Single().m_timeOfLastFreeGacha, BuyGachaSpends()));
            // Only the gems' own answer puts a dialog up: not enough gems. No draw is ever confirmed.
            Assert.DoesNotContain(game.Host.FindAll<Orrowin.ui.Component_WUI_ModalConfirmPurchase>(), d => d.SceneObject.ActiveInHierarchy);
        });
    }

    [Fact]
    public void On_a_full_board_the_chest_comes_in_a_loot_orb_that_holds_its_content()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        ShippedEvent.InEventLevel(game);
        game.Do(() =>
        {
            // The board is full enough either when it says the chest no longer fits or when
            // placing a stone fails; both ways lead on to the draw.
            try
            {
                while (!game.Board.BoardTooFullFor(k_chest))
                {
                    CampPlacement.Place(game, "Stone_1_Root");
                }
            }
            catch (InvalidOperationException)
            {
                // Not a cell left.
            }
            QoGachaManager.SetGachaDefinition(Data(("small", Tier(10, 30, 0))));
        });
        // Taken after the stones are placed, so that none of them counts as new.
        HashSet<ulong> before = game.Read(Guids);

        Assert.True(Purchase(game, GachaLevel.Small));

        game.Do(() =>
        {
            // No chest stands on the board, yet the draw succeeded; its 30 points are found in the
            // orb as 25 and 5.
            Assert.Equal(0, Chests());
            DrawnObject orb = Assert.Single(Since(before, o => o.IsLootOrb));
            Assert.Equal(["EventPoint_25", "EventPoint_5"], orb.CustomLootBundle.GetAllItems());
        });
    }

    [Fact]
    public void A_tier_without_items_shows_as_samples_what_its_chest_can_create()
    {
        using GameDriver game = GameDriver.Start(new GameDriverOptions { BeforeBoot = m_analytics.Join });
        game.UntilWorldMap();
        // The small chest's tap table makes magic coins, now and then a gem.
        List<string> samples = game.Read(() => QoGachaManager.GetRewardPrefabNames(Tier(0, 5, 0), 2));
        // Sorted before comparing, so the test does not depend on the order in which the samples
        // are returned.
        Assert.Equal(["Magic_Coin_3_Root", "Premium_1_Root"], samples.Order(StringComparer.Ordinal));
        // A chest name without a definition gives an empty list and does not throw.
        Assert.Empty(game.Read(() => QoGachaManager.GetRewardPrefabNames(new LiveEventGachaTierRO("No_Such_Chest", 0, 5, 5, 0, 0, null), 2)));
    }
}
