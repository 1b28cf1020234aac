/*
 * Runs the camp's dragon inside a whole started game and checks what it does with the objects
 * around it, with the player's orders and with the saved records. Each test gets its own driver,
 * which the constructor takes by way of the world map into the camp, and then looks objects up in
 * the game's static registries. A test sets up a state, gives an order or lets the dragon choose,
 * steps the game until a condition holds, and compares the state left behind. Several tests also
 * read the thread's allocation counter around a single call, so nothing else may run between their
 * two readings.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.save.records;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The camp's dragon through the whole game: it breaks a boulder in range, sleeps in a hut when tired, and follows
/// the player's orders (a drop on a flower with its drag feedback, the monument's send-all); a new dragon is
/// named, greeted and given its hatch bonus.
/// </summary>
public sealed class DragonActionGameTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so this initializer starts a
    /// separate game for each one, before the constructor body runs.
    /// </summary>
    private readonly GameDriver m_game = GameDriver.Start();

    public DragonActionGameTests()
    {
        // The seed is set before the camp is entered, so creature draws made on the way in already
        // come from the fixed sequence and a run can be repeated.
        CreatureRandom.Seed(5);
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(2);
    }

    /// <summary>
    /// xUnit calls this after the test whether it passed or failed, so a failed assertion doesn't
    /// leave the driver running.
    /// </summary>
    public void Dispose()
    {
        m_game.Dispose();
    }

    /// <summary>
    /// Read afresh from the list on each use, so it stands for whichever dragon is first at that
    /// moment. A sleeping dragon leaves this list, which is why tests keep the dragon or its GUID
    /// in a local before a nap.
    /// </summary>
    private Monster Dragon => Monster.Monsters[0];

    /// <summary>
    /// Single throws when there is no match or more than one, so a test stops here if the camp
    /// doesn't hold exactly one live object of that prefab. Destroyed entries are filtered out
    /// before the count.
    /// </summary>
    private static DrawnObject Only(string prefab) => DrawnObject.GuidMap.Values.Single(o => o.PrefabName == prefab && !o.IsDestroyed);

    /// <summary>
    /// Autonomy stays on and no order is given: the dragon is only set down 1.5 units beside the
    /// boulder and has to pick it as a target by itself.
    /// </summary>
    [Fact]
    public void A_dragon_near_the_boulder_breaks_it_into_its_pieces()
    {
        DrawnObject boulder = Only("Boulder_1");
        Monster dragon = Dragon;
        dragon.SetRootPosition(boulder.Position2D + new Vector2(1.5f, 0f));
        // The camp may already hold objects of these three kinds, so the pieces are measured as a
        // difference between two counts rather than as a total.
        int stonesBefore = DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Stone_1_Root"])
            + DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Stone_2_Root"])
            + DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Magic_Coin_1_Root"]);

        m_game.Until(() => dragon.MonsterState == MonsterStateID.Attack, "the dragon attacking", 60 * 8);
        Assert.Same(boulder, dragon.ActionTarget);
        // Either flag ends the wait, but the next assertion asks for Killed, so a boulder that
        // vanished in some other way fails at once instead of running into the time limit.
        m_game.Until(() => boulder.IsDestroyed || boulder.Killed, "the boulder broken", 60 * 30);

        Assert.True(boulder.Killed);
        Assert.True(dragon.Launcher!.ShotsFired >= 1);
        m_game.Until(() => dragon.MonsterState != MonsterStateID.Attack, "the attack over", 60 * 3);
        // The boulder's count of attackers is given back when the attack ends, so it is read only
        // after the dragon has left the Attack state.
        Assert.Equal(0, boulder.m_numDragonAttackers);
        int stonesAfter = DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Stone_1_Root"])
            + DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Stone_2_Root"])
            + DrawnObject.GetObjectCountOfType(MatchObjectDefinition.Definitions["Magic_Coin_1_Root"]);
        // Both ends are included: with 4 such objects before, 6 or 7 afterwards pass.
        Assert.InRange(stonesAfter - stonesBefore, 2, 3);
    }

    /// <summary>
    /// With autonomy off, the tap is the only thing that can send the dragon to the boulder, so the
    /// state, the target, the marker and the stored intent can all be put down to the order.
    /// </summary>
    [Fact]
    public void A_tap_on_the_boulder_sends_the_dragon_to_attack_it_under_the_red_target()
    {
        Monster.Cheat_AllAutonomyOn = false;
        DrawnObject boulder = Only("Boulder_1");
        Monster dragon = Dragon;

        m_game.Tap(m_game.ScreenOf(boulder));
        m_game.Frames(2);

        Assert.Equal(MonsterStateID.Attack, dragon.MonsterState);
        Assert.Same(boulder, dragon.ActionTarget);
        // The marker hangs under the boulder's own root, not the dragon's, and the dragon drops
        // its reference once the attack is over.
        Assert.Same(boulder.Root, dragon.RedTargetMarker!.Parent);
        Assert.Same(boulder, dragon.m_userCampIntent.Target);
        m_game.Until(() => boulder.Killed, "the boulder broken", 60 * 30);
        m_game.Until(() => dragon.MonsterState != MonsterStateID.Attack, "the attack over", 60 * 3);
        Assert.Null(dragon.RedTargetMarker);
    }

    [Fact]
    public void A_tired_dragon_sleeps_in_a_hut_keeps_its_power_in_the_camp_and_comes_out_rested()
    {
        Monster dragon = Dragon;
        ulong guid = dragon.GUID;
        // With no work capacity left, the dragon looks for a hut on its own; autonomy is left on
        // for that.
        dragon.m_workCapacityLeft = 0;
        // Taken while the dragon is awake, as the figure that must stay the same during the nap
        // and after the waking.
        int power = DrawnObject.TotalDragonPower;
        Assert.True(power >= 2);

        m_game.Until(() => Monster.InActiveMonsters.ContainsKey(guid), "the dragon inside a hut", 60 * 30);
        Assert.DoesNotContain(Monster.Monsters, m => m.GUID == guid);
        // The owned list's entry (the record the kept bytes were written from) holds just what the bytes do.
        SaveData_DrawnObject owned = OwnedMonsterManager.Data!.OwnedMonsters[guid];
        Assert.Equal(Monster.InActiveMonsters[guid].SaveData, Orrowin.save.storage.QoSaveLoad.Serialize(owned));
        // The sleeper is gone from Monster.Monsters, yet the power total and NumMonsters still
        // include it.
        Assert.Equal(power, DrawnObject.TotalDragonPower);
        Assert.Equal(1, Monster.NumMonsters);

        // The home's own appointment lets it out; here it is woken at once.
        Component_MonsterHome home = Component_MonsterHome.Of(DrawnObject.CategoryObjects[CategoryID.MonsterHouse].First(h => Component_MonsterHome.Of(h)?.SleepersGUID.Contains(guid) == true))!;
        home.Wake_N_Sleepers(1, 0);
        // The woken dragon is found again by its GUID instead of through the earlier reference,
        // since the GUID is what carries its identity through the nap.
        Monster rested = Monster.Monsters.Single(m => m.GUID == guid);
        Assert.Equal(((MonsterDefinition)rested.Definition).WorkCapacity, rested.m_workCapacityLeft);
        Assert.Equal(power, DrawnObject.TotalDragonPower);
        Assert.Empty(Monster.InActiveMonsters);
    }

    [Fact]
    public void Dragging_the_dragon_over_a_flower_shows_what_a_drop_does_and_the_drop_sends_it_to_harvest()
    {
        Monster dragon = Dragon;
        Monster.Cheat_AllAutonomyOn = false;
        DrawnObject flower = DrawnObject.Harvestables.First(h => h.Harvest_IsAvailable(AutonomyLevelID.UserDirected));
        Vector2 from = m_game.ScreenOf(dragon);
        Vector2 to = m_game.ScreenOf(flower);

        // The pointer stays down after the move, because the highlight and its text exist only
        // while the drag is held; the release further down is the drop itself.
        m_game.DragAndHold(from, to);
        Assert.True(DrawnObject.DropTargetHighlightShown);
        Assert.Same(flower, DrawnObject.s_dropTargetMostRecentTarget);
        Assert.Equal(ScriptLocalization.Get("Script/ActionText_Harvest"), DrawnObject.DropTargetInfoText);
        m_game.Input.Release();
        m_game.Frames(2);

        Assert.False(DrawnObject.DropTargetHighlightShown);
        Assert.Equal(MonsterStateID.Harvest, dragon.MonsterState);
        Assert.Same(flower, dragon.ActionTarget);
        // UserDirected sets this harvest apart from one the dragon might have chosen for itself.
        Assert.Equal(AutonomyLevelID.UserDirected, dragon.AutonomyLevel);
    }

    /// <summary>
    /// Two harvests are run in a row because the reuse of the bar shows only in the second: the
    /// same component must come back, and start from empty again.
    /// </summary>
    [Fact]
    public void The_harvest_bar_fills_over_each_harvest_and_the_next_harvest_shows_the_same_bar_from_empty()
    {
        Monster dragon = Dragon;
        Monster.Cheat_AllAutonomyOn = false;
        Component_ProgressMeter? first = null;
        for (int harvest = 0; harvest < 2; harvest++)
        {
            // After the first harvest the dragon may still be carrying something, so the next
            // order waits until it is idle with nothing in hand and some flower can be harvested.
            m_game.Until(() => dragon.MonsterState == MonsterStateID.Idle && dragon.CarryObject == null
                && DrawnObject.Harvestables.Any(h => h.Harvest_IsAvailable(AutonomyLevelID.UserDirected)), "the dragon idle by a flower to harvest", 60 * 600);
            DrawnObject flower = DrawnObject.Harvestables.First(h => h.Harvest_IsAvailable(AutonomyLevelID.UserDirected));
            m_game.Drag(m_game.ScreenOf(dragon), m_game.ScreenOf(flower));
            m_game.Until(() => dragon.HasProgressMeter, "the harvest bar", 60 * 10);
            Component_ProgressMeter bar = dragon.GetProgressBar()!;
            Assert.Equal(DrawnObject.k_harvestMeterTemplate, bar.TemplateName);
            Assert.True(bar.SceneObject.ActiveInHierarchy);
            // A small value is allowed instead of exactly zero, since the bar may already have
            // moved by the time the wait notices it.
            Assert.True(bar.Value < 0.1f, "a harvest's bar starts empty");
            m_game.Until(() => bar.Value > 0.5f, "the bar half full", 60 * 20);
            m_game.Until(() => !dragon.HasProgressMeter, "the harvest done", 60 * 20);
            Assert.False(bar.SceneObject.ActiveInHierarchy);
            // On the first pass first is null, so the bar is compared with itself and passes; on
            // the second pass it is compared with the bar of the first harvest.
            Assert.Same(first ?? bar, bar);
            first = bar;
        }
        // A single child with the template's name shows that the second harvest added no further
        // bar under the dragon.
        Assert.Single(dragon.Root!.Children, c => c.Name == DrawnObject.k_harvestMeterTemplate);
    }

    [Fact]
    public void A_dragons_first_reservation_of_a_flower_and_its_first_swing_allocate_nothing()
    {
        Monster dragon = Dragon;
        Monster.Cheat_AllAutonomyOn = false;
        // The flower must have no harvesters and no users, so that the reservation measured below
        // is really the first one made on it.
        DrawnObject flower = DrawnObject.Harvestables.First(h => h.Harvest_IsAvailable(AutonomyLevelID.UserDirected) && h.m_harvesters.Count == 0 && !h.HasUsers);
        // The counter covers this thread only. The flower has been looked up beforehand, so the
        // query's own allocations stay outside the measured stretch.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(flower.TryReserveForHarvest(dragon, AutonomyLevelID.UserDirected));
        MonsterAnim.PlayHarvest(dragon);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal([dragon], flower.m_harvesters);
        Assert.True(Orrowin.Engine.GameHost.Current.GetModule<Orrowin.Engine.Tweens.TweenModule>()!.IsTweening(dragon.Renderer!.SceneObject));
        flower.ReleaseFromHarvestReservation(dragon);
        MonsterAnim.StopHarvest(dragon);
    }

    /// <summary>
    /// The two cases ease back different things: a build moves the drawing and a harvest turns it,
    /// so each looks for its own kind of tween.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ease_back_after_a_harvest_or_a_build_goes_back_to_the_tween_pool_once_over(bool build)
    {
        Monster dragon = Dragon;
        Monster.Cheat_AllAutonomyOn = false;
        var tweens = Orrowin.Engine.GameHost.Current.GetModule<Orrowin.Engine.Tweens.TweenModule>()!;
        Orrowin.Engine.SceneObject node = dragon.Renderer!.SceneObject;
        if (build)
        {
            MonsterAnim.PlayBuild(dragon);
            m_game.Frames(3);
            MonsterAnim.StopBuild(dragon);
        }
        else
        {
            // The drawing is turned by hand to give StopHarvest something to ease back from,
            // without playing a swing first.
            node.Transform.LocalRotation = 20f;
            MonsterAnim.StopHarvest(dragon);
        }
        Orrowin.Engine.Tweens.Tween? easeBack = null;
        Orrowin.Engine.Tweens.TweenKind kind = build ? Orrowin.Engine.Tweens.TweenKind.Move : Orrowin.Engine.Tweens.TweenKind.Rotate;
        // The predicate also captures: when the kind matches, it stores the tween in easeBack, and
        // the null test then gives true. The reference is needed later, when the tween may no
        // longer be found through the node.
        Assert.True(tweens.IsTweening(node, t => t.Kind == kind && (easeBack = t) != null));
        // The extra 0.1 seconds lets the tween finish and be given back even when its end falls
        // between two frames.
        m_game.Seconds(MonsterAnim.k_easeBackSeconds + 0.1);

        // Back at rest, and the finished tween given back to the pool (which clears its target, and may have handed it
        // out again since) rather than left over on the dragon and lost to the pool.
        Assert.Equal(0f, node.Transform.LocalRotation);
        Assert.Equal(Vector2.Zero, new Vector2(node.Transform.LocalPosition.X, node.Transform.LocalPosition.Y));
        // Only a tween that is inactive and still points at this node fails. One handed out again
        // is active, and one waiting in the pool has no target, so both pass.
        Assert.False(!easeBack!.IsActive && ReferenceEquals(easeBack.Target, node), "the ease-back tween was not given back");
    }

    /// <summary>
    /// Autonomy is left on so that the dragon starts a harvest by itself; the press then has to
    /// interrupt real work.
    /// </summary>
    [Fact]
    public void A_picked_up_dragon_stops_its_work_and_shows_its_name_until_it_is_let_go()
    {
        Monster dragon = Dragon;
        dragon.FirstName = "Ember";
        m_game.Until(() => dragon.MonsterState == MonsterStateID.Harvest, "the dragon harvesting", 60 * 10);
        // Kept before the press, because picking the dragon up ends its action and the flower
        // could not be reached through ActionTarget afterwards.
        DrawnObject target = dragon.ActionTarget!;

        m_game.Input.Press(m_game.ScreenOf(dragon).X, m_game.ScreenOf(dragon).Y);
        m_game.Frames(3);

        Assert.True(dragon.Selected);
        Assert.Equal("Ember", dragon.LabelText);
        Assert.Equal(MonsterStateID.Idle, dragon.MonsterState);
        // Stopping the work must also take the dragon off the flower's harvesters, or the flower
        // would go on counting a dragon that has left.
        Assert.DoesNotContain(target.m_harvesters, h => ReferenceEquals(h, dragon));
        m_game.Input.Release();
        m_game.Frames(2);
        // The label belongs to the selection, so the dragon is deselected explicitly after the
        // release before the label is expected to be gone.
        dragon.Deselect();
        Assert.False(dragon.HasLabel);
    }

    [Fact]
    public void A_tap_on_the_monument_sends_the_dragon_to_work_and_the_finished_work_grows_it()
    {
        DrawnObject monument = Only("Monument_1");
        WorkableOn work = monument.WorkableOn!;
        Monster dragon = Dragon;
        // A known amount well above zero keeps the dragon from tiring before the monument is done,
        // and gives the last assertion a figure to compare with.
        dragon.m_workCapacityLeft = 50;

        // The tap hook is called directly, so the test doesn't depend on where the monument lies
        // on the screen.
        MasterObjectMover.Hooks.Tapped(monument);
        m_game.Frames(2);
        // The cast with as gives null for any other kind of popup, so a wrong popup shows up as a
        // failed comparison rather than an exception.
        Assert.Equal(RididareMonument.k_sendAllHeader, (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText);
        // The tap only asks; the dragon must not set off until the popup's button is clicked.
        Assert.NotEqual(MonsterStateID.WorkOn, dragon.MonsterState);
        m_game.Click("BlueButton");

        Assert.Equal(MonsterStateID.WorkOn, dragon.MonsterState);
        Assert.Equal(AutonomyLevelID.UserDirected, dragon.AutonomyLevel);
        m_game.Until(() => work.WorkProgress > 0f, "work on the monument", 60 * 20);
        Assert.True(work.MeterShown);
        // Finished work replaces the monument: the first object is destroyed and exactly one
        // Monument_2 stands in the camp afterwards.
        m_game.Until(() => monument.IsDestroyed, "the monument grown", 60 * 20);
        Assert.Single(DrawnObject.GuidMap.Values, o => o.PrefabName == "Monument_2" && !o.IsDestroyed);
        m_game.Until(() => dragon.MonsterState != MonsterStateID.WorkOn, "the work over", 60 * 2);
        Assert.True(dragon.m_workCapacityLeft < 50);
    }

    [Fact]
    public void A_dragon_born_in_the_camp_after_a_won_level_is_named_greeted_and_given_its_hatch_bonus()
    {
        // One level other than a home area is marked as won, which is the condition this test sets
        // for the naming, the greeting and the bonus.
        LevelDataManager.LevelData.Values.First(d => !d.IsAHomeArea).TimesWon = 1;
        var shouts = new List<(DrawnObject By, string Text)>();
        // Subscribed before the dragon is made, so that no shout of the newborn can be missed.
        Shouts.OnShout += (by, text) => shouts.Add((by, text));
        int power = DrawnObject.TotalDragonPower;

        var born = (Monster)DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", Dragon.Position2D, false, CreateReason.Default)!;
        m_game.Frames(2);

        Assert.StartsWith(Monster.k_dragonNameBaseLocKey, "DragonName/Name_");
        Assert.NotEqual("", born.FirstName);
        // A name still holding the key's prefix would mean the raw localization key was stored
        // instead of its text.
        Assert.DoesNotContain("DragonName/", born.FirstName, StringComparison.Ordinal);
        int sheet = ((MonsterDefinition)born.Definition).WorkCapacity;
        // The bonus is worked out from the camp's power with the newborn included. If the camp had
        // 2 and the newborn added 1, the total of 3 would give a bonus of 6 on top of the
        // definition's capacity.
        Assert.Equal(sheet + Monster.HatchBonusForCampPower(power + born.DragonPower), born.m_workCapacityLeft);
        Assert.Contains(born, Monster.ActiveMonsters);
        m_game.Seconds(Monster.k_greetingDelaySeconds + 0.2);
        // Exactly one shout by the newborn is accepted, so a repeated greeting fails as well as a
        // missing one.
        string greeting = Assert.Single(shouts, s => ReferenceEquals(s.By, born)).Text;
        Assert.StartsWith("\"", greeting);
        Assert.EndsWith("\"", greeting);
    }

    /// <summary>
    /// The celebration is started by a direct call on a flower, without any merge, and then
    /// followed on the game's clock: the event at once, the banner by 2.6 seconds, three texts and
    /// a burst later.
    /// </summary>
    [Fact]
    public void A_made_wonder_is_celebrated_with_the_victory_banner_after_the_zoom()
    {
        var celebrated = new List<string>();
        DrawnObject.OnCelebration += (_, _, text) => celebrated.Add(text);
        DrawnObject flower = DrawnObject.Harvestables.First();

        flower.MatchCreated_HandleSpecialCelebrations(madeWonder: true);

        Assert.Equal(ScriptLocalization.Get(DrawnObject.k_madeWonderTerm), Assert.Single(celebrated));
        m_game.Seconds(2.6);
        Assert.Equal(celebrated[0], InLevel_UIEventHandler.Current!.VictoryPopup!.title!.Text);
        Assert.True(InLevel_UIEventHandler.Current.VictoryPopup.Showing);

        // Then celebration texts at 5 and 6.5 s, and at 8 s a third with the burst on the object.
        var words = FloatingText.K_CELEBRATION_TEXT_KEYS.Select(ScriptLocalization.Get).ToHashSet();
        // Maps each text component to the time it was first seen. A text stays up for many frames,
        // and TryAdd keeps the first time only.
        var texts = new Dictionary<FloatingText, double>();
        // The 2.6 seconds already played count, so the times are measured from the start of the
        // celebration.
        double at = 2.6;
        while (at < 8.3)
        {
            m_game.Frame();
            at += GameDriver.k_frame;
            foreach (FloatingText t in m_game.Host.FindAll<FloatingText>())
            {
                // Other floating texts may be on display, so only those whose words are among the
                // localized celebration texts are recorded.
                if (t.SceneObject.GetComponentInChildren<Orrowin.Engine.Rendering.TextRenderer>()?.Text is { } text && words.Contains(text))
                {
                    texts.TryAdd(t, at);
                }
            }
            // The burst must be absent up to 7.9 seconds. The short stretch around 8 seconds is
            // left unchecked, because the exact frame of its arrival may vary slightly.
            if (at < 7.9)
            {
                Assert.Null(flower.Root!.FindChild(DrawnObject.k_shopBuyImpactParticles));
            }
        }
        // Collection requires exactly three entries, one for each check in order of time. Each
        // range allows a few frames around 5, 6.5 and 8 seconds.
        Assert.Collection(texts.Values.Order(), t => Assert.InRange(t, 4.95, 5.1), t => Assert.InRange(t, 6.45, 6.6), t => Assert.InRange(t, 7.95, 8.1));
        Assert.NotNull(flower.Root!.FindChild(DrawnObject.k_shopBuyImpactParticles));
    }

    [Fact]
    public void A_sessions_first_nap_finds_a_dragon_part_made_with_the_dragons()
    {
        Monster.Cheat_AllAutonomyOn = false;
        Monster dragon = Dragon;
        var home = Component_MonsterHome.GetOrAdd(DrawnObject.CategoryObjects[CategoryID.MonsterHouse][0])!;
        // The nap's record build, before any nap of the session handed a part on: no new part.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveData_DrawnObject record = dragon.GetMonsterSaveRecord();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        SaveData_Monster part = record.m_monsterData!;
        Assert.Equal((dragon.FirstName, (int)dragon.MonsterState), (part.m_name, part.MonsterStatus));
        // The part and its existence flag are taken off together before Reset, so the record is
        // reset as one without a dragon part.
        record.m_monsterData = null;
        record.m_exists_monsterData = false;
        record.Reset();
        Assert.Equal(0, bytes);

        // The nap itself still goes in, its owned entry named and asleep.
        Assert.True(Monster.SetActiveState(dragon, false, MonsterStateID.Sleep, home));
        SaveData_Monster owned = OwnedMonsterManager.Data!.OwnedMonsters[dragon.GUID].m_monsterData!;
        Assert.Equal((dragon.FirstName, (int)MonsterStateID.Sleep), (owned.m_name, owned.MonsterStatus));
    }

    /// <summary>
    /// Compares the bytes allocated by a first nap with the bytes of the two things it keeps. A
    /// thread of its own is used so that anything set up once per thread has not been made by
    /// earlier work.
    /// </summary>
    [Fact]
    public void A_sessions_first_nap_on_a_fresh_thread_makes_only_the_held_entry_and_its_bytes()
    {
        // A game whose main thread has written no binary record yet: the dragons' registration makes what their naps
        // need of the game and the thread (the held dragons' room, the thread's writer), so the first nap makes what it keeps.
        long napBytes = 0, keptBytes = 0;
        int length = 0;
        Exception? failed = null;
        var main = new Thread(() =>
        {
            try
            {
                using GameDriver game = GameDriver.Start();
                CreatureRandom.Seed(5);
                game.UntilWorldMap();
                game.ToCamp();
                game.Frames(2);
                Monster.Cheat_AllAutonomyOn = false;
                // Playing a sound allocates, which would be counted as part of the nap.
                Orrowin.shell.audio.AudioManager.SoundToggled(false);
                Monster dragon = Monster.Monsters[0];
                ulong guid = dragon.GUID;
                var home = Component_MonsterHome.GetOrAdd(DrawnObject.CategoryObjects[CategoryID.MonsterHouse][0])!;
                game.Frames(1);
                long before = GC.GetAllocatedBytesForCurrentThread();
                Assert.True(Monster.SetActiveState(dragon, false, MonsterStateID.Sleep, home));
                napBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                length = Monster.InActiveMonsters[guid].SaveData.Length;
                // What the nap keeps, made the same way: the held entry and an array of its bytes' length.
                before = GC.GetAllocatedBytesForCurrentThread();
                // The reference size is measured and not written as a number, so it includes
                // whatever object and array overhead the runtime adds. KeepAlive stops the two
                // allocations from being optimized away.
                GC.KeepAlive(new MonsterInfo());
                GC.KeepAlive(new byte[length]);
                keptBytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            catch (Exception ex)
            {
                // An exception that escapes a thread's body would end the whole test process, so
                // it is carried over and checked on the test's thread.
                failed = ex;
            }
        });
        main.Start();
        // Join must come before the assertions: it guarantees that the captured results are
        // complete and visible to this thread.
        main.Join();
        Assert.Null(failed);
        Assert.True(length > 0);
        Assert.Equal(keptBytes, napBytes);
    }

    [Fact]
    public void A_naps_dragon_part_goes_to_the_next_record_and_the_sleepers_owned_entry_keeps_its_own()
    {
        Monster.Cheat_AllAutonomyOn = false;
        Monster first = Dragon;
        // The second dragon is made before the first goes to sleep, so its creation stays outside
        // the measured stretch and cannot use up the part the nap hands on.
        Monster second = (Monster)DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", first.Position2D + new Vector2(3f, 0f), false, CreateReason.Default)!;
        m_game.Frames(1);
        var home = Component_MonsterHome.GetOrAdd(DrawnObject.CategoryObjects[CategoryID.MonsterHouse][0])!;
        Assert.True(Monster.SetActiveState(first, false, MonsterStateID.Sleep, home));

        // The record of the next dragon gets the part the nap's record no longer holds: its build makes no new part.
        long before = GC.GetAllocatedBytesForCurrentThread();
        SaveData_DrawnObject record = second.GetMonsterSaveRecord();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((second.FirstName, (int)second.MonsterState), (record.m_monsterData!.m_name, record.m_monsterData.MonsterStatus));
        record.Reset();
        Assert.Equal(0, bytes);

        // The part handed on is held by nothing of the sleeper's: its owned entry still names it, asleep.
        SaveData_Monster owned = OwnedMonsterManager.Data!.OwnedMonsters[first.GUID].m_monsterData!;
        Assert.NotSame(owned, record.m_monsterData);
        Assert.Equal((first.FirstName, (int)MonsterStateID.Sleep), (owned.m_name, owned.MonsterStatus));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dragons_naps_after_its_first_allocate_nothing_and_each_keeps_the_dragon_as_it_went_in(bool givenName)
    {
        Monster.Cheat_AllAutonomyOn = false;
        ulong guid = Dragon.GUID;
        if (givenName)
        {
            // A name the player gave shows over the dragon: its record holds the label as well.
            Dragon.FirstName = "\"Ember\"";
            Dragon.SetLabel(Dragon.FirstName);
        }
        string name = Dragon.FirstName;
        var home = Component_MonsterHome.GetOrAdd(DrawnObject.CategoryObjects[CategoryID.MonsterHouse][0])!;
        // A sound playing is an object of its own (as a harvest's swing makes): the naps are counted with the sound off.
        Orrowin.shell.audio.AudioManager.SoundToggled(false);
        // Holds the bytes allocated by each of the four naps. They are judged together at the end,
        // where the first is skipped because it may still create what later naps reuse.
        var naps = new List<long>();
        byte[]? kept = null;
        for (int nap = 0; nap < 4; nap++)
        {
            // Looked up by GUID each round, since the dragon was put away and brought back in the
            // round before.
            Monster dragon = Monster.Monsters.Single(m => m.GUID == guid);
            // The capacity runs 2, 3, 4, 5 over the rounds, so a record left over from the
            // previous nap would show the wrong number.
            dragon.m_workCapacityLeft = 2 + nap;
            m_game.Frames(1);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.True(home.EnterHome(dragon, HomeEnterReasonID.Sleep, false));
            naps.Add(GC.GetAllocatedBytesForCurrentThread() - before);

            // The owned entry holds what the kept bytes read back to: their very bytes and the owned file's key-value form.
            MonsterInfo held = Monster.InActiveMonsters[guid];
            SaveData_DrawnObject owned = OwnedMonsterManager.Data!.OwnedMonsters[guid];
            Assert.Equal(held.SaveData, Orrowin.save.storage.QoSaveLoad.Serialize(owned));
            Assert.Equal(held.ReadRecord()!.Export().ToString(), owned.Export().ToString());
            Assert.Equal((name, (int)MonsterStateID.Sleep, 2 + nap), (owned.m_monsterData!.m_name, owned.m_monsterData.MonsterStatus, owned.m_monsterData.m_workCapacityLeft));
            // Without a given name no label was set, so the record is expected to hold no label
            // text at all.
            Assert.Equal(givenName ? name : null, owned.m_objectLabelComponent?.m_labelText);
            // Each nap after the first writes over the bytes of the one before, which nothing else read in between.
            Assert.Same(kept ?? held.SaveData, held.SaveData);
            kept = held.SaveData;
            m_game.Frames(1);

            Monster woken = Assert.Single(home.Wake_N_Sleepers(1, 0));
            Assert.Equal((guid, name), (woken.GUID, woken.FirstName));
            // Waking empties the held entry's bytes, which is why the array itself was remembered
            // in kept before the waking, for the identity check of the next round.
            Assert.Empty(held.SaveData);
            // The owned entry is replaced on waking, so a reference taken during the nap no longer
            // leads to the current one.
            Assert.NotSame(owned, OwnedMonsterManager.Data!.OwnedMonsters[guid]);
            m_game.Frames(2);
        }
        Assert.Equal([0L, 0L, 0L], naps.Skip(1));
    }

    /// <summary>
    /// Follows the count through both merge sizes: one dragon gives 0 and three give 1; with merges
    /// of five preferred, three give 0, and four on the board plus one asleep give 1 again.
    /// </summary>
    [Fact]
    public void The_dragon_book_counts_kinds_with_enough_dragons_to_merge_a_sleeping_one_included()
    {
        Monster first = Dragon;
        Monster.Cheat_AllAutonomyOn = false;
        Assert.Equal(0, DrawnObject.CountMergesForDragonBookPIP());
        Monster second = (Monster)DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", first.Position2D + new Vector2(3f, 0f), false, CreateReason.Default)!;
        Monster third = (Monster)DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", first.Position2D + new Vector2(-3f, 0f), false, CreateReason.Default)!;
        m_game.Frames(1);
        Assert.Equal(1, DrawnObject.CountMergesForDragonBookPIP());

        Orrowin.shell.Game.PreferDragonMerge5 = true;
        Assert.Equal(0, DrawnObject.CountMergesForDragonBookPIP());
        third.m_workCapacityLeft = 0;
        DrawnObject hut = DrawnObject.CategoryObjects[CategoryID.MonsterHouse][0];
        // Kept off the board in a home, still counted toward its kind.
        Assert.True(Monster.SetActiveState(third, false, MonsterStateID.Sleep, Component_MonsterHome.GetOrAdd(hut)!));
        DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", first.Position2D + new Vector2(0f, 3f), false, CreateReason.Default);
        DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", first.Position2D + new Vector2(0f, -3f), false, CreateReason.Default);
        m_game.Frames(1);
        Assert.Equal(1, DrawnObject.CountMergesForDragonBookPIP());
        Assert.NotNull(second);
    }

    /// <summary>
    /// GetCampDragonPower has two sources. In the camp it must equal the live total; on the world
    /// map it must return the saved figure, shown by changing that figure and reading it back.
    /// </summary>
    [Fact]
    public void The_camps_dragon_power_is_the_running_total_in_the_camp_and_the_saved_statistics_elsewhere()
    {
        Assert.True(DrawnObject.TotalDragonPower > 0);
        Assert.Equal(DrawnObject.TotalDragonPower, DrawnObject.GetCampDragonPower());

        m_game.ToWorldMap();

        // Leaving the camp saved its statistics with its one dragon as the best; the test then stores its own values.
        Orrowin.save.records.SaveData_HomeStats saved = LevelDataManager.LevelData[Globals.k_homeLevelID].HomeStats!;
        // The unused places for the second and third best dragon hold empty strings, not null.
        Assert.Equal(("Dragon_Crimson_1_Root", "", ""), (saved.m_bestDragon1, saved.m_bestDragon2, saved.m_bestDragon3));
        saved.m_dragonPower = 42;
        saved.m_healedLand = 7;
        Assert.Equal(42, DrawnObject.GetCampDragonPower());
        Assert.Equal(7, DrawnObject.TryGetCampHealedTiled_FromSavedHomeStats());
    }

    [Fact]
    public void A_dragon_dragged_onto_two_like_dragons_merges_with_them_and_the_camps_power_follows()
    {
        Monster.Cheat_AllAutonomyOn = false;
        Board board = m_game.Board;
        Monster first = Dragon;
        // Two more of its kind side by side on open ground, away from the buildings whose drawings take taps.
        (int x, int y) = CampPlacement.FreeRow(board, DrawnObject.GuidMap.Values.FirstOrDefault(o => o.PrefabName == "Elf_Worksite_1")?.Position2D);
        // The row is laid out so that the pair takes x and x + 1, the first dragon starts at x +
        // 3, and the gap at x + 2 keeps them apart until the drag fills it.
        var more = new List<DrawnObject>();
        for (int i = 0; i < 2; i++)
        {
            DrawnObject d = DrawnObject.Create("Dragon_Crimson_1_Root", CreateReason.Default)!;
            // The dragon is placed before MainInitialization, so it is initialized in its cell and
            // not at wherever Create left it.
            d.SetRootPosition(board.CellAt(x + i, y)!.Center);
            d.MainInitialization();
            more.Add(d);
        }
        first.SetRootPosition(board.CellAt(x + 3, y)!.Center);
        // The drag works with screen points, so the camera is centred on the row and given a few
        // frames to settle before any point is worked out.
        CameraManager.Instance!.CenterAt(first.X, first.Y);
        m_game.Frames(3);
        int before = DrawnObject.TotalDragonPower;
        // Read before the merge, because the first dragon is gone afterwards.
        int input = first.DragonPower;
        int output = MatchObjectDefinition.Definitions["Dragon_Crimson_2_Root"].DragonPower;

        // The player drags the first dragon beside the pair and lets go.
        m_game.Drag(m_game.ScreenOf(first), m_game.ScreenOfCell(x + 2, y));
        m_game.Until(() => DrawnObject.GuidMap.Values.Any(o => o.PrefabName == "Dragon_Crimson_2_Root" && !o.IsDestroyed), "the merged dragon", 60 * 5);

        // All three dragons leave the total and one bigger dragon joins it. With an input of 1
        // each and an output of 4, a total of 3 would become 3 + 4 - 3 = 4.
        Assert.Equal(before + output - 3 * input, DrawnObject.TotalDragonPower);
        Assert.DoesNotContain(Monster.Monsters, m => ReferenceEquals(m, first) || more.Contains(m));
        // No partner is left waiting for a merge that never comes.
        Assert.DoesNotContain(DrawnObject.GuidMap.Values, o => !o.IsDestroyed && o.State == MatchStateID.ReservedForMatch);
    }

    /// <summary>
    /// The cases sit on both sides of each step: the bonus drops between 1 and 2, between 2 and 3,
    /// and between 9 and 10, while 3 and 9 give the same 6.
    /// </summary>
    [Theory]
    [InlineData(0, 8)]
    [InlineData(1, 8)]
    [InlineData(2, 7)]
    [InlineData(3, 6)]
    [InlineData(9, 6)]
    [InlineData(10, 5)]
    public void The_hatch_bonus_falls_with_the_camps_dragon_power(int power, int bonus) =>
        Assert.Equal(bonus, Monster.HatchBonusForCampPower(power));
}
