/*
 * Exercises the combat, spawning, loot, storage, order and work rules of a small board, one rule
 * per test. Private helpers build definitions whose minimum and maximum are equal, so a random
 * draw has one possible result and times can be worked out by hand. Tests then place objects and
 * move time on, either frame by frame at a sixtieth of a second or by calling a component's own
 * Step. Several of them replace static hooks, lists and tables such as Enemy.InEventArea,
 * FarmAreaMgr.Delay and Currencies.CurrencyCaps, state that is shared well beyond the object under
 * test. Hooks and definition callbacks have to be in place before the object or call that uses
 * them.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.creatures.combat;
using Orrowin.creatures.enemies;
using Orrowin.creatures.workers;
using Orrowin.data;
using Orrowin.economy.wallet;
using Orrowin.foundation.collections;
using Orrowin.Game.Tests.objects;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.Game.Tests.beings;

/// <summary>Shots and launchers, the director's waves, the orbs' order and layout, storages and order hand-ins on a small board.</summary>
public sealed class CreatureRulesTests : ObjectTestBase
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each one starts on its own 10 by 10
    /// board. Coordinates used in the tests must stay within 0 to 9.
    /// </summary>
    public CreatureRulesTests() => Build(10, 10);

    // ---- Projectiles ----

    private static ProjectileDefinition Shot(int bullets = 1, float reload = 2f, float fire = 1f, float delay = 0.25f, float damage = 3f)
    {
        // A test may call this more than once, as the stray shot test does, so the definition is
        // registered by the first call and reused by the later ones.
        if (!MatchObjectDefinition.Definitions.ContainsKey("Shot"))
        {
            Def("Shot").RequiresCellPlacement = false;
        }
        // The fire range runs from one value to the same value, which removes the randomness from
        // the time before a shot. With the defaults a single-bullet cycle is 2 s of reload plus 1
        // s of fire time.
        return new ProjectileDefinition
        {
            ID = "Test",
            PrefabName = "Shot",
            MoveSpeed = 6f,
            SecondsToReload = reload,
            SecondsToFireRange = new RangeF(fire, fire),
            BulletsPerShot = bullets,
            MultishotDelay = delay,
            DamagePerHit = damage,
        };
    }

    /// <summary>
    /// Places a shooter at (1, 1) and a target with 100 HP at (6, 6). The shot definition is put on
    /// the shooter before the object is created, since the launcher is asked for from that finished
    /// object. It names its definitions "Shooter" and "Target", so a test calls it once.
    /// </summary>
    private (Component_ProjectileLauncher Launcher, DrawnObject Target) Gun(ProjectileDefinition shot)
    {
        MatchObjectDefinition shooter = Def("Shooter");
        shooter.ProjectileDef_BasicAttack = shot;
        MatchObjectDefinition target = Def("Target");
        target.StartingHP = 100;
        DrawnObject owner = Put(shooter, 1, 1);
        DrawnObject aim = Put(target, 6, 6);
        return (Component_ProjectileLauncher.For(owner)!, aim);
    }

    /// <summary>
    /// With 3 bullets the shots fall at about 1, 1.25 and 1.5 s; 2 s of reload and 1 s of fire time
    /// put the next volley at 4.5 s. The 500 steps of 0.01 s cover 5 s, just enough to see that
    /// fourth shot.
    /// </summary>
    [Fact]
    public void A_multishot_launcher_fires_its_volley_by_the_delay_then_reloads_and_stops_when_its_target_goes()
    {
        (Component_ProjectileLauncher gun, DrawnObject target) = Gun(Shot(bullets: 3));
        var fired = new List<float>();
        float time = 0f;
        Component_ProjectileLauncher.OnFired += (_, _, _) => fired.Add(time);
        Assert.Equal(ProjectileLauncherStateID.Off, gun.State);
        gun.StartShootingAt(target);
        // The repeated call must leave a single entry in the target list and only report the
        // duplicate; a second entry would outlive one StopShootingAt.
        gun.StartShootingAt(target);
        Assert.Single(gun.Targets);
        Assert.True(Reported("Trying to target something that's already a target: "));
        gun.Step(0.01f);
        Assert.Equal(ProjectileLauncherStateID.RoundChambered, gun.State);
        for (int i = 0; i < 500; i++)
        {
            // The clock moves before the step, so a shot fired inside Step is recorded with the
            // time at which that step ends.
            time += 0.01f;
            gun.Step(0.01f);
        }
        // One shot time, bullet, delay, bullet, delay, bullet, then the reload and a new shot time.
        Assert.True(fired.Count >= 4, string.Join(",", fired));
        Assert.Equal(1f, fired[0], 1);
        Assert.Equal(0.25f, fired[1] - fired[0], 1);
        Assert.Equal(0.25f, fired[2] - fired[1], 1);
        Assert.Equal(3f, fired[3] - fired[2], 1);

        // The reference is taken before the stop, because afterwards the property is null and the
        // destroyed shot could no longer be checked.
        DrawnObject chambered = gun.ChamberedShot!;
        gun.StopShootingAt(target);
        Assert.Equal(ProjectileLauncherStateID.Off, gun.State);
        Assert.True(chambered.IsDestroyed);
        Assert.Null(gun.ChamberedShot);
    }

    [Fact]
    public void A_shot_flies_to_its_target_deals_its_damage_and_one_that_never_arrives_dies_after_a_minute()
    {
        (Component_ProjectileLauncher gun, DrawnObject target) = Gun(Shot(damage: 7f));
        gun.StartShootingAt(target);
        FramesUntil(() => target.HP < 100f || target.IsDestroyed);
        Frames(120);
        // One hit of 7 takes the target from 100 to 93. The comparison is "at most", as the extra
        // 120 frames leave room for another hit.
        Assert.True(target.HP <= 93f, "hp " + target.HP);

        // A shot aimed at something it cannot reach: it lives 60 s and goes without a hit.
        DrawnObject far = Put(Def("Far"), 8, 8);
        // This shot is assembled by hand without a launcher: the object is initialised, the
        // component added, and Init gives it the definition before ShootAt sets it going.
        DrawnObject shot = DrawnObject.Create(Def("Stray"));
        shot.MainInitialization();
        var flight = shot.SceneObject.AddComponent(new Component_Projectile());
        flight.Init(Shot());
        flight.ShootAt(far);
        // At 6 units a second a shot covers 360 units in its 60 s, so a target about a million
        // units away cannot be reached and only the lifetime can end the flight.
        far.Root!.Transform.Position = new Vector3(1e6f, 1e6f, 0f);
        // After 59 steps of a second the shot must still live; the following 1.01 s brings it to
        // 60.01 s, just over the limit.
        for (int i = 0; i < 59; i++)
        {
            flight.Step(1f);
        }
        Assert.False(shot.IsDestroyed);
        flight.Step(1.01f);
        Assert.True(shot.IsDestroyed);
        Assert.Equal(far.HP, far.MatchDefinition!.StartingHP > 0 ? far.MatchDefinition.StartingHP : far.HP);
    }

    // ---- The director ----

    private static EnemyScenarioDefinition Scenario(int total = 5, int atOnce = 3, bool onslaughts = false) => new()
    {
        ID = "S",
        TotalEnemiesAllowed = total,
        MaxConcurrentEnemies = 10,
        EnemyLevelsRange = new RangeI(1, 1),
        SpawnAtOnceRange = new RangeI(atOnce, atOnce),
        SpawnTimerRange = new RangeF(1f, 1f),
        HasOnslaughts = onslaughts,
        Onslaught_BetweenWaveTimeRange = new RangeF(5f, 5f),
        Onslaught_WaveDurationTimeRange = new RangeF(20f, 20f),
        Onslaught_NumEnemiesRange = new RangeI(4, 4),
        Onslaught_WaveEnemyAdditiveMutliplier = 0.5f,
    };

    /// <summary>
    /// Each wave after the first adds half of the 4 drawn enemies: 4, then 4 + 2 = 6, then 4 + 4 =
    /// 8. Spread over a wave of 20 s, that is one attempt per 5, 3.33 and 2.5 s.
    /// </summary>
    [Theory]
    [InlineData(1, 4)]
    [InlineData(2, 6)]
    [InlineData(3, 8)]
    public void An_onslaught_wave_adds_the_multiplier_share_from_wave_two_on_and_spreads_its_attempts_over_its_duration(int wave, int attempts)
    {
        var director = new Orrowin.Engine.SceneObject("Director").AddComponent(new EnemyDirector { Scenario = Scenario(onslaughts: true) });
        // SetupNextOnslaught raises the wave number itself, so the test sets the one before. It
        // leaves the director waiting between waves with the count for the coming wave already
        // planned.
        director.m_onslaughtWave = wave - 1;
        director.SetupNextOnslaught();
        Assert.Equal((wave, attempts, OnslaughtStateID.BetweenWaves), (director.m_onslaughtWave, director.m_numToSpawnThisOnslaught, director.m_onslaughtState));
        float each = 20f / attempts;
        // The spacing may differ from the even share by up to 1.5 s either way. For wave three
        // that allows 1 to 4 s around 2.5 s.
        Assert.InRange(director.m_onslaughtRapidSpawnTimer.OriginalTime, Math.Max(0f, each - 1.5f), each + 1.5f);
    }

    [Fact]
    public void An_onslaught_that_draws_no_enemies_makes_one_attempt_and_says_so()
    {
        // Dividing the 20 s wave by zero attempts would give an infinite float, and a timer with
        // that length would never run out. The count is therefore held at one or more.
        EnemyScenarioDefinition s = Scenario(onslaughts: true);
        s.Onslaught_NumEnemiesRange = new RangeI(0, 0);
        var director = new Orrowin.Engine.SceneObject("Director").AddComponent(new EnemyDirector { Scenario = s });
        director.SetupNextOnslaught();
        Assert.Equal(1, director.m_numToSpawnThisOnslaught);
        Assert.True(float.IsFinite(director.m_onslaughtRapidSpawnTimer.OriginalTime));
        Assert.True(Reported("Enemy scenario S drew 0 enemies for onslaught wave 1"));
    }

    /// <summary>
    /// The chance is the item level sum of the spawn points still standing divided by the sum at
    /// the start. The caves count 3 and 1, so the start is 4 / 4 = 1, and losing the big one leaves
    /// 1 / 4 = 0.25.
    /// </summary>
    [Fact]
    public void The_spawn_chance_follows_the_spawn_points_left_of_those_at_the_start()
    {
        MatchObjectDefinition cave = Def("Cave");
        cave.Categories = new List<CategoryID> { CategoryID.VadodadSpawner };
        cave.ItemLevel = 3;
        MatchObjectDefinition small = Def("SmallCave");
        small.Categories = new List<CategoryID> { CategoryID.VadodadSpawner };
        DrawnObject big = Put(cave, 1, 1);
        Put(small, 3, 3);
        var director = new Orrowin.Engine.SceneObject("Director").AddComponent(new EnemyDirector { Scenario = Scenario() });
        director.m_initialSpawnPointItemLevelTotal = EnemyDirector.SpawnPointItemLevelSum();
        Assert.Equal((4, 1f), (director.m_initialSpawnPointItemLevelTotal, director.SpawnChance()));
        big.DestroyDrawnObject(DeathReasonID.NoHPLeft);
        Assert.Equal(0.25f, director.SpawnChance());
        // A starting sum of zero has to answer a chance of 0; the plain division would give
        // infinity while a cave still stands.
        director.m_initialSpawnPointItemLevelTotal = 0;
        Assert.Equal(0f, director.SpawnChance());
    }

    /// <summary>
    /// Takes a director through its binary record and back. A field added to the record must be
    /// written and read in the same order, or the values after it shift.
    /// </summary>
    [Fact]
    public void The_director_record_keeps_the_phases_counts_and_timers()
    {
        var director = new Orrowin.Engine.SceneObject("Director").AddComponent(new EnemyDirector { Scenario = Scenario(onslaughts: true) });
        director.m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone;
        director.m_totalSpawned_Normal = 4;
        director.m_onslaughtTimer = new Orrowin.foundation.time.Timer(new RangeF(5f, 5f));
        director.SetupNextOnslaught();
        // Running 2 s off the 5 s timer makes the time left, 3 s, differ from the full length, so
        // the test can tell a restored timer from a restarted one.
        director.m_onslaughtTimer.Update(2f);
        director.m_initialSpawnPointItemLevelTotal = 7;
        var stream = new MemoryStream();
        using (var w = new QoBinaryWriter(stream))
        {
            director.GetSaveDataObject().Write(w);
        }
        // The writer is disposed before this, so its output is complete. MemoryStream.ToArray
        // still works on a closed stream.
        var back = new SaveData_EnemyDirector(new QoBinaryReader(stream.ToArray()));
        // The second director gets no scenario, so the values compared below can come only from
        // the record.
        var again = new Orrowin.Engine.SceneObject("Director2").AddComponent(new EnemyDirector());
        again.InitFromSaveData(back);
        Assert.Equal((EnemyDirectorSpawnStateID.InSpawnZone, 4, 1, 4, 7), (again.m_spawnState, again.m_totalSpawned_Normal, again.m_onslaughtWave,
            again.m_numToSpawnThisOnslaught, again.m_initialSpawnPointItemLevelTotal));
        Assert.Equal(3f, again.m_onslaughtTimer.TimeLeft, 3);
    }

    // ---- Enemies ----

    [Theory]
    [InlineData(false, 30, 1, true)]
    [InlineData(true, 30, 1, false)]
    [InlineData(true, 31, 0, false)]
    [InlineData(true, 31, 1, true)]
    public void Killing_land_in_an_event_area_needs_more_than_30_living_cells_and_a_dragon(bool eventArea, int living, int dragons, bool killsTiles)
    {
        // Both kinds of damage are enabled with a weight, so a missing KillTile entry comes from
        // the event area rule and not from the definition. Breaking stays in the bag in all four
        // cases.
        var def = new EnemyDefinition { PrefabName = "E", Breaks = true, Weight_Break = 1f, KillsTiles = true, Weight_KillTile = 2f };
        var enemy = (Enemy)DrawnObject.Create(def);
        // The board's own living cells are cleared first, so that the count is exactly the case's
        // number. 30 fails and 31 passes, which makes the limit "more than 30".
        m_board.LivingCells.Clear();
        for (int i = 0; i < living; i++)
        {
            // The index is turned into column and row on a board ten wide: number 30 becomes
            // column 0, row 3.
            m_board.LivingCells.Add(m_board.GetCell(i % 10, i / 10, false, false)!);
        }
        Enemy.InEventArea = () => eventArea;
        for (int i = 0; i < dragons; i++)
        {
            // The dragons are put straight into the static list, which is enough for the rule to
            // count them; they need no place on the board.
            Orrowin.creatures.Monster.Monsters.Add((Orrowin.creatures.Monster)DrawnObject.Create(new MonsterDefinition { PrefabName = "D" + i }));
        }
        ChanceBag<EnemyStateID> bag = enemy.BuildEvilBag();
        Assert.Equal(killsTiles, bag.Items.Any(p => p.Item == EnemyStateID.KillTile));
        Assert.Contains(bag.Items, p => p.Item == EnemyStateID.BreakSomething);
    }

    // ---- Loot orbs ----

    private DrawnObject Orb(ulong guid, params string[] items)
    {
        // One test makes many orbs, so the definition is looked up first and created only once.
        // The guid is then set by hand, because the sort order depends on it.
        MatchObjectDefinition orbDef = MatchObjectDefinition.Definitions.TryGetValue("Orb", out MatchObjectDefinition? d) ? d : Def("Orb");
        orbDef.RequiresCellPlacement = false;
        orbDef.Saves = true;
        orbDef.Categories = new List<CategoryID> { CategoryID.LootOrbs };
        DrawnObject orb = DrawnObject.Create(orbDef);
        orb.m_guid = guid;
        foreach (string item in items)
        {
            orb.CustomLootBundle.AddLoot(item);
        }
        return orb;
    }

    /// <summary>
    /// List.Sort needs a consistent comparison and may throw or misplace items without one. This
    /// checks the comparison on its own before sorting, with two item names that have no
    /// definition.
    /// </summary>
    [Fact]
    public void The_orb_order_never_throws_and_is_antisymmetric_and_transitive_with_unknown_items_and_far_apart_ids()
    {
        string[] kinds = { "Ka", "Kb", "Kc", "Nowhere1", "Nowhere2" };
        foreach (string k in kinds.Take(3))
        {
            MatchObjectDefinition def = Def(k);
            def.Categories = new List<CategoryID> { k == "Kc" ? CategoryID.Coins : CategoryID.Seeds };
            def.HasChain = k != "Kb";
            def.ChainPosition = k == "Ka" ? 1 : 2;
        }
        // The fixed seed gives the same orbs on each run, so a failure can be repeated.
        var random = new Random(26);
        var orbs = new List<DrawnObject>();
        for (int i = 0; i < 120; i++)
        {
            // A third of the ids get the top bit, which puts them above the largest signed 64-bit
            // number. A comparison that goes through a signed or shorter type would order these
            // wrongly.
            ulong guid = (ulong)random.NextInt64(1, long.MaxValue) | (i % 3 == 0 ? 1UL << 63 : 0UL);
            orbs.Add(Orb(guid, Enumerable.Range(0, random.Next(1, 4)).Select(_ => kinds[random.Next(kinds.Length)]).ToArray()));
        }
        for (int i = 0; i < orbs.Count; i++)
        {
            for (int j = 0; j < orbs.Count; j++)
            {
                // Only the signs are compared, as a comparison may answer any size of number. The
                // case of an orb against itself is included and must give 0.
                Assert.Equal(Math.Sign(DrawnObject.DrawnObjectLootSort(orbs[i], orbs[j])), -Math.Sign(DrawnObject.DrawnObjectLootSort(orbs[j], orbs[i])));
            }
        }
        // The 120 orbs make 1,728,000 ordered triples; 3000 random ones are sampled. Equal results
        // count too, so ties have to carry through as well.
        for (int n = 0; n < 3000; n++)
        {
            DrawnObject a = orbs[random.Next(orbs.Count)], b = orbs[random.Next(orbs.Count)], c = orbs[random.Next(orbs.Count)];
            if (DrawnObject.DrawnObjectLootSort(a, b) <= 0 && DrawnObject.DrawnObjectLootSort(b, c) <= 0)
            {
                Assert.True(DrawnObject.DrawnObjectLootSort(a, c) <= 0);
            }
        }
        orbs.Sort(DrawnObject.DrawnObjectLootSort);
        // More items first; ids far apart keep their order as whole 64-bit numbers.
        Assert.True(orbs.Zip(orbs.Skip(1)).All(p => p.First.CustomLootBundle.Count >= p.Second.CustomLootBundle.Count));
        // These ids differ by exactly 2^63. Cut to 32 bits the difference is 0 and the orbs would
        // look equal; read as signed, the higher id would be negative and come first.
        DrawnObject low = Orb(5, "Ka"), high = Orb((1UL << 63) + 5, "Ka");
        Assert.True(DrawnObject.DrawnObjectLootSort(low, high) < 0);
        Assert.True(DrawnObject.DrawnObjectLootSort(Orb(1, "Ka"), Orb(2, "Nowhere1")) < 0);
        Assert.True(DrawnObject.DrawnObjectLootSort(Orb(3, "Nowhere1"), Orb(2, "Ka")) > 0);
    }

    [Fact]
    public void Single_item_orbs_of_one_kind_merge_into_the_first_and_the_rows_and_rings_have_their_places()
    {
        Def("Ka");
        Def("Kb");
        DrawnObject first = Orb(1, "Ka"), second = Orb(2, "Ka"), other = Orb(3, "Kb"), pair = Orb(4, "Ka", "Ka");
        foreach (DrawnObject o in new[] { first, second, other, pair })
        {
            o.MainInitialization();
        }
        // The answer is the number of orbs merged away: the second goes into the first, which then
        // holds 2 items. The Kb orb has no partner, and the pair is left out because it already
        // holds two items.
        Assert.Equal(1, DrawnObject.MergeAllOrb());
        Assert.Equal(2, first.CustomLootBundle.Count);
        Assert.True(second.IsDestroyed);
        Assert.False(other.IsDestroyed);
        Assert.Equal(2, pair.CustomLootBundle.Count);

        // 100 orbs fill the rows from (25, 4) with 47 each: rows 4, 3 and 2, each from column 25.
        Assert.Equal(Board.MapGridToWorld(25, 4) + new Vector2(0.15f, 0f), DrawnObject.OrbRowPosition(25, 4, 0));
        Assert.Equal(Board.MapGridToWorld(25, 3) + new Vector2(0.15f, 0f), DrawnObject.OrbRowPosition(25, 4, 47));
        // Index 99 is two full rows of 47 plus 5, so it lies two rows below row 4 and five columns
        // right of column 25.
        Assert.Equal(Board.MapGridToWorld(30, 2) + new Vector2(0.15f, 0f), DrawnObject.OrbRowPosition(25, 4, 99));
        List<Vector3> ring = DrawnObject.OrbRingPositions();
        Assert.Equal(75, ring.Count);
        Assert.Equal(DrawnObject.k_orbRingCentre + new Vector3(0f, 2f, 0f), ring[0]);
        // The ring's second place is a fifth of a turn, 72°, from the top towards negative X: at
        // radius 2 that is about -1.902.
        Assert.Equal(-2f * MathF.Sin(MathF.PI * 2f / 5f), ring[1].X - DrawnObject.k_orbRingCentre.X, 4);
    }

    // ---- Storages and orders ----

    [Theory]
    [InlineData(DeathReasonID.NoHPLeft, 100)]
    [InlineData(DeathReasonID.Sold, 150)]
    [InlineData(DeathReasonID.Error, 150)]
    [InlineData(DeathReasonID.Replaced, 150)]
    [InlineData(DeathReasonID.Debug, 150)]
    [InlineData(DeathReasonID.SlaveMatched, 150)]
    public void A_storage_leaving_lowers_the_coins_held_only_for_a_real_loss(DeathReasonID reason, int coinsAfter)
    {
        // The base amount of 100 plus the storage's strength of 50 gives a cap of 150 once it
        // stands. The two callbacks are set before Put, because creation is what raises the cap.
        Globals.CurrencyBaseStorageAmounts[CurrencyID.Emblems] = 100;
        Currencies.CurrencyCaps[CurrencyID.Emblems] = 100;
        MatchObjectDefinition storage = Def("Storage");
        storage.CurrencyTypeStored = CurrencyID.Emblems;
        storage.Strength = 50f;
        storage.Event_CreatedFunction = CustomCalls.Created_CurrencyStorage;
        storage.Event_DestroyedFunction = CustomCalls.Destroyed_CurrencyStorage;
        DrawnObject built = Put(storage, 2, 2);
        Assert.Equal(150, Currencies.GetCap(CurrencyID.Emblems));
        // The coins are filled only after the cap has risen. Every reason brings the cap back to
        // 100, but only NoHPLeft cuts the coins too; the others leave 150 held above the cap.
        Currencies.SetCurrencyAmount(CurrencyID.Emblems, 150, false);
        built.DestroyDrawnObject(reason);
        Assert.Equal((100, coinsAfter), (Currencies.GetCap(CurrencyID.Emblems), Currencies.GetCurrencyAmount(CurrencyID.Emblems)));
    }

    [Fact]
    public void An_order_is_handed_in_only_in_full_with_living_objects_and_one_without_objects_delivers_nothing()
    {
        MatchObjectDefinition flower = Def("Flower"), stone = Def("Stone");
        DrawnObject target = Put(Def("Site"), 8, 8);
        Put(flower, 1, 1);
        Put(flower, 2, 1);
        DrawnObject dead = Put(flower, 3, 1);
        // The overlay level is what marks this flower as dead. It still stands on the board, so a
        // plain count by name would find three flowers.
        dead.DeathOverlayLevel = 1;
        Put(stone, 1, 3);
        var later = new List<Action>();
        // Delayed actions are collected instead of run. That shows what an accepted order has
        // scheduled, and since the test never runs them, no delivery is announced.
        FarmAreaMgr.Delay = (_, action) => later.Add(action);
        var delivered = new List<int>();
        FarmAreaMgr.OnOrderDelivered += (_, s) => delivered.Add(s);

        // Two living flowers of the three asked for, a dead one beside them: nothing is taken.
        Assert.False(FarmAreaMgr.Instance.SubmitOrder(target, new Dictionary<string, int> { ["Flower"] = 3, ["Stone"] = 1 }));
        Assert.False(FarmAreaMgr.Instance.SubmitOrder(target, new Dictionary<string, int> { ["Nothing"] = 1 }));
        Assert.False(FarmAreaMgr.Instance.SubmitOrder(target, new Dictionary<string, int>()));
        Assert.Empty(later);

        // Needs both living flowers and the stone, so it also proves that the refused orders above
        // took nothing.
        Assert.True(FarmAreaMgr.Instance.SubmitOrder(target, new Dictionary<string, int> { ["Flower"] = 2, ["Stone"] = 1 }));
        Assert.Equal(2, later.Count);
        Assert.Empty(delivered);
    }

    [Fact]
    public void A_work_bar_saved_with_a_work_the_sheet_no_longer_has_stays_idle_and_keeps_its_record()
    {
        // Only "Known" is registered, so the record naming "Gone" refers to a work that cannot be
        // looked up.
        WorkDefinition.WorkDefinitions["Known"] = new WorkDefinition { Id = "Known", WorkTime = 60, QuestId = "O" };
        MatchObjectDefinition site = Def("Site");
        site.WorkID = "Known";
        DrawnObject obj = Put(site, 4, 4);
        var bar = obj.SceneObject.AddComponent(new Component_ElfWorkerBar());
        var saved = new SaveData_WorkerBar { m_WorkId = "Gone", m_QuestId = "Q", m_WorkStatus = (int)ElfWorkManager.WorkStatus.Working, m_EndTime = 123, m_MonsterGuid = 9 };
        bar.InitFromSaveData(saved);
        Assert.Equal(ElfWorkManager.WorkStatus.None, bar.Status);
        // The same record object must come back, so that saving again writes the old work
        // unchanged rather than an idle bar.
        Assert.Same(saved, bar.GetSaveDataObject());
        Assert.True(Reported("The work bar of "));
        Assert.False(obj.IsDestroyed);

        bar.InitFromSaveData(new SaveData_WorkerBar { m_WorkId = "Known", m_QuestId = "Q", m_WorkStatus = (int)ElfWorkManager.WorkStatus.Working, m_EndTime = 123, m_MonsterGuid = 9 });
        Assert.Equal((ElfWorkManager.WorkStatus.Working, "Known", 123L, 9UL), (bar.Status, bar.GetSaveDataObject().m_WorkId, bar.endTime, bar.monsterGuid));
    }

    // ---- The wanderer ----

    [Fact]
    public void The_wanderer_pauses_walks_straight_to_each_destination_and_lands_on_it_and_never_arrives_at_zero_speed()
    {
        var walker = new Orrowin.Engine.SceneObject("Walker");
        QoWanderer wanderer = walker.AddComponent(new QoWanderer());
        Assert.False(wanderer.Enabled);
        // Each pick takes one stop and Dequeue throws on an empty queue, so the wanderer may ask
        // three times at most. The first two stops are equal to give a walk of length zero.
        var stops = new Queue<QoDestination>(new[] { new QoDestination(3f, 4f, 0f), new QoDestination(3f, 4f, 0f), new QoDestination(0f, 0f, 0f) });
        wanderer.Init(2f, 1f, new RangeF(0.5f, 0.5f), () => stops.Dequeue());
        wanderer.StartWandering();
        // 29 frames are about 0.48 s, still inside the 0.5 s pause, so nothing has moved yet.
        Frames(29);
        Assert.Equal(Vector3.Zero, walker.Transform.Position);
        // 5 units at 2 a second: on the spot after 2.5 s of walking, exactly on it.
        Frames(150);
        // After 179 frames, 0.5 s of pause leaves about 2.48 s of walking, or 4.97 of the 5 units.
        // Eight more frames pass the 3 s mark, where it must land exactly.
        Assert.True(Vector3.Distance(walker.Transform.Position, new Vector3(3f, 4f, 0f)) < 0.2f);
        Frames(8);
        Assert.Equal(new Vector3(3f, 4f, 0f), walker.Transform.Position);
        // The next destination is where it already stands: it stays put through the walk.
        Frames(20);
        Assert.Equal(new Vector3(3f, 4f, 0f), walker.Transform.Position);
        wanderer.StopWandering();
        // Two seconds are longer than the pause, so a wanderer still running would have set off
        // for the origin, the third stop.
        Frames(120);
        Assert.Equal(new Vector3(3f, 4f, 0f), walker.Transform.Position);

        // With speed 0 the walk has no finite duration. The walker must neither jump to the
        // destination nor count as arrived, and it goes on wandering.
        wanderer.Init(0f, 1f, new RangeF(0f, 0f), () => new QoDestination(9f, 9f, 0f));
        wanderer.StartWandering();
        Frames(600);
        Assert.Equal(new Vector3(3f, 4f, 0f), walker.Transform.Position);
        Assert.True(wanderer.IsWandering);
    }

    // ---- Breaking ----

    private Enemy Breaker(int upToLevel)
    {
        var def = new EnemyDefinition
        {
            PrefabName = "Breaker",
            EnglishName = "Breaker",
            Breaks = true,
            Weight_Break = 1f,
            Break_UpToLevel = upToLevel,
            FastSpeed = 4f,
            SecondsToAttackForRange = new RangeF(1f, 1f),
            IdleTimeRange = new RangeF(1f, 1f),
            ProjectileDef_BasicAttack = Shot(),
        };
        // The enemy is created, placed at the corner cell and then registered, so it already has
        // its position when it becomes known to the board.
        var enemy = (Enemy)DrawnObject.Create(def);
        enemy.SetRootPosition(CenterOf(0, 0));
        enemy.EnsureRegistered();
        return enemy;
    }

    private static MatchObjectDefinition Crate(string name, int level)
    {
        MatchObjectDefinition crate = Def(name);
        crate.EnemyBreakable = true;
        crate.ItemLevel = level;
        // Shots of 3 damage during a 1 s attack cannot use up 1000 HP, so the crate survives and
        // its state can be checked afterwards.
        crate.StartingHP = 1000;
        return crate;
    }

    [Fact]
    public void An_enemy_breaks_only_objects_up_to_its_level_and_claims_its_target_while_it_shoots()
    {
        DrawnObject big = Put(Crate("BigCrate", 3), 6, 6);
        Enemy enemy = Breaker(upToLevel: 2);
        Assert.False(enemy.TrySetToBreakSomething());

        // The level limit is inclusive: a level 2 crate is accepted by an enemy that breaks up to
        // 2, while the level 3 one was refused.
        DrawnObject small = Put(Crate("SmallCrate", 2), 3, 3);
        Assert.True(enemy.TrySetToBreakSomething());
        Assert.Same(small, enemy.BreakTarget);
        Component_ProjectileLauncher launcher = Component_ProjectileLauncher.Existing(enemy)!;
        Assert.Contains(small, launcher.Targets);
        // The launcher has its target from the start, but the crate is reserved only once the
        // attack begins. The loop waits for that, for 5 s at most.
        for (int i = 0; i < 300 && enemy.BeingSubstate_InBattleState != BeingSubstate_InBattleID.Attacking; i++)
        {
            Frames(1);
        }
        Assert.Equal(MatchStateID.ReservedByEnemy, small.State);
        // The attack time over: the target is free again and the launcher lets go of it.
        Frames(70);
        Assert.Equal(EnemyStateID.Idle, enemy.EnemyState);
        Assert.Equal(MatchStateID.Idle, small.State);
        Assert.DoesNotContain(small, launcher.Targets);
        Assert.Equal(MatchStateID.Idle, big.State);
    }

    [Fact]
    public void A_board_that_fills_up_while_the_enemy_walks_ends_the_break_at_arrival_without_a_claim()
    {
        DrawnObject crate = Put(Crate("SmallCrate", 1), 8, 8);
        Enemy enemy = Breaker(upToLevel: 1);
        Assert.True(enemy.TrySetToBreakSomething());
        // The board is filled after the break has started, so the check for free cells passes at
        // the start and fails on arrival.
        FillAll(Def("Filler"));
        for (int i = 0; i < 600 && enemy.EnemyState == EnemyStateID.BreakSomething; i++)
        {
            Frames(1);
        }
        Assert.Equal(EnemyStateID.Idle, enemy.EnemyState);
        Assert.Equal(MatchStateID.Idle, crate.State);
        Assert.False(Component_ProjectileLauncher.Existing(enemy)!.HasTargets);
        // With fewer than 6 free living cells no break starts at all.
        Assert.False(enemy.TrySetToBreakSomething());
    }

    [Fact]
    public void Normal_spawns_come_in_bursts_of_the_planned_size_until_the_total_has_appeared()
    {
        MatchObjectDefinition cave = Def("Cave");
        cave.Categories = new List<CategoryID> { CategoryID.VadodadSpawner };
        Put(cave, 1, 1);
        Def(EnemyDirector.k_NexusBaseName + "1_Root").RequiresCellPlacement = false;
        var director = new Orrowin.Engine.SceneObject("Director").AddComponent(new EnemyDirector { Scenario = Scenario(total: 5, atOnce: 3) });
        // One cave against a starting sum of 1 gives a spawn chance of 1, so no attempt is lost to
        // the draw and the counts are exact.
        director.m_initialSpawnPointItemLevelTotal = 1;
        director.m_spawnTimer = new Orrowin.foundation.time.Timer(new RangeF(1f, 1f));
        var opened = new List<int>();
        EnemyDirector.OnPortalOpened += _ => opened.Add(director.m_numSpawnedThisInterval);
        var bursts = new List<int>();
        // Runs for 12 s at most and ends as soon as the total of 5 is reached.
        for (int i = 0; i < 60 * 12 && director.m_spawnState != EnemyDirectorSpawnStateID.FinishedNormalSpawns; i++)
        {
            int before = director.m_numToSpawnThisInterval;
            director.Step(1f / 60f);
            // Records each change of the planned burst size, which can include a return to zero;
            // the final check filters those out. The second burst is 2 and not 3 because only 5 -
            // 3 = 2 enemies remain.
            if (director.m_numToSpawnThisInterval != before)
            {
                bursts.Add(director.m_numToSpawnThisInterval);
            }
        }
        // The lead-in, then a burst of 3 attempts 0.3 s apart, a pause, and the last 2.
        Assert.Equal(EnemyDirectorSpawnStateID.FinishedNormalSpawns, director.m_spawnState);
        Assert.Equal(5, director.m_totalSpawned_Normal);
        Assert.Equal(5, opened.Count);
        Assert.Equal(new[] { 3, 2 }, bursts.Where(b => b > 0).Take(2));
    }

    [Fact]
    public void A_target_gone_at_a_fire_step_is_dropped_the_shot_stays_chambered_and_the_next_shots_go_to_the_other()
    {
        (Component_ProjectileLauncher gun, DrawnObject b) = Gun(Shot(reload: 0.2f, fire: 0.1f));
        DrawnObject a = Put(Def("OtherTarget"), 8, 2);
        gun.StartShootingAt(a);
        gun.StartShootingAt(b);
        var aimedAt = new List<DrawnObject>();
        Component_ProjectileLauncher.OnFired += (_, _, target) => aimedAt.Add(target);
        // The target is destroyed without telling the launcher, which has to notice it when it
        // comes to fire.
        a.DestroyDrawnObject(DeathReasonID.Debug);
        for (int i = 0; i < 200; i++)
        {
            gun.Step(0.01f);
        }
        Assert.DoesNotContain(gun.Targets, t => ReferenceEquals(t, a));
        Assert.NotEmpty(aimedAt);
        Assert.All(aimedAt, t => Assert.Same(b, t));
        // The dropped target must not count as a shot: the counter agrees with the number of shots
        // announced.
        Assert.Equal(aimedAt.Count, gun.ShotsFired);

        // The last target gone too: the launcher goes off and makes no more shots.
        b.DestroyDrawnObject(DeathReasonID.Debug);
        for (int i = 0; i < 200; i++)
        {
            gun.Step(0.01f);
        }
        Assert.Equal(ProjectileLauncherStateID.Off, gun.State);
        Assert.Null(gun.ChamberedShot);
        int fired = gun.ShotsFired;
        // A full second is longer than the 0.3 s of reload and fire time, so a launcher still
        // active would have fired.
        gun.Step(1f);
        Assert.Equal(fired, gun.ShotsFired);
    }

    /// <summary>
    /// Type 1 takes seconds: 600 is cut to the 100 left, 30 is taken whole. Type 2 takes a share of
    /// the full work time: half of 3600 is 1800, again cut to 100; half of the time left would have
    /// been 50. Type 3 takes nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 600f, 100)]
    [InlineData(1, 30f, 30)]
    [InlineData(2, 0.5f, 100)]
    [InlineData(3, 600f, 0)]
    public void Shortening_a_work_takes_off_at_most_the_time_left_and_answers_what_it_took(int type, float value, int taken)
    {
        var work = new WorkDefinition { Id = "W", WorkTime = 3600 };
        DrawnObject obj = Put(Def("Site"), 4, 4);
        var bar = obj.SceneObject.AddComponent(new Component_ElfWorkerBar());
        bar.SetData(work);
        // The service gets a clock that stands still, so no time passes by itself and only the
        // speed-up can change the time left.
        var timers = new Orrowin.foundation.time.TimerService(() => new DateTime(2026, 12, 28, 10, 0, 0, DateTimeKind.Utc), null,
            new Orrowin.save.storage.PersistencyService(new Orrowin.save.storage.MemoryPreferences()));
        Component_ElfWorkerBar.Timers = () => timers;
        // The timer carries the bar's own id, which is how the bar finds it, and it has to be
        // added before the speed-up is called.
        var timer = new Orrowin.foundation.time.TimerData(bar.TimerId, DateTime.UtcNow, 100, true) { RemainingTime = 100 };
        timers.AddTimer(timer, false);
        bar.Status = ElfWorkManager.WorkStatus.Working;
        Assert.Equal(taken, bar.Event_SpeedUpWork(type, value, false));
        Assert.Equal(100 - taken, timer.RemainingTime);
    }
}
