using Orrowin.creatures;
using Orrowin.creatures.combat;
using Orrowin.creatures.enemies;
using Orrowin.Game.Tests.Driver;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.beings;

/// <summary>The cave level in the booted game: portals open, enemies come out, dragons shoot them and the kills count.</summary>
public sealed class EnemyGameTests : RealContentGameTestBase
{
    private const string k_level = "Level_Isles_Caves";

    private int m_shots;
    private readonly List<DrawnObject> m_hits = new();

    private void CountShots(Component_ProjectileLauncher launcher, DrawnObject shot, DrawnObject target) => m_shots++;

    private int m_facingShots;

    private void CountHits(DrawnObject shot, DrawnObject target, float damage)
    {
        m_hits.Add(target);
        // A shot in flight turns to face the way it flies.
        if (shot.SceneObject.GetComponent<Orrowin.objects.components.QoRotator>() != null)
        {
            m_facingShots++;
        }
    }

    private void Enter()
    {
        Boot();
        Globals.Seed(26);
        m_game.UntilWorldMap();
        m_game.ToLevel(k_level);
        Component_ProjectileLauncher.OnFired += CountShots;
        Component_Projectile.OnHit += CountHits;
    }

    [Fact]
    public void Portals_let_enemies_out_dragons_shoot_them_dead_and_each_kill_counts_for_the_vadodad_goal()
    {
        Enter();
        Level level = m_game.Game!.CurrentLevel!;
        EnemyDirector director = EnemyDirector.Instance!;
        Assert.False(director.SetupComplete());
        m_game.Until(director.SetupComplete, "the director's set-up");
        // Three caves of item level 1 stand on the map: every attempt succeeds while all of them are there.
        Assert.Equal(3, director.m_initialSpawnPointItemLevelTotal);
        Assert.Equal(1f, director.SpawnChance());
        Assert.Equal((OnslaughtStateID.BetweenWaves, 1), (director.m_onslaughtState, director.m_onslaughtWave));

        var portals = new List<DrawnObject>();
        EnemyDirector.OnPortalOpened += portals.Add;
        director.ForceAnEnemy();
        DrawnObject portal = Assert.Single(portals);
        Assert.StartsWith(EnemyDirector.k_NexusBaseName, portal.PrefabName);
        EnemySpawnNexus nexus = portal.SceneObject.GetComponent<EnemySpawnNexus>()!;
        Assert.InRange(nexus.SpawnDelayLeft, 2f, 4f);
        Assert.StartsWith("Vadodad_", nexus.m_enemyPrefabName);

        m_game.Until(() => Enemy.Enemies.Count > 0, "the enemy out of its portal", 60 * 5);
        Enemy enemy = Enemy.Enemies[0];
        Assert.Equal(EnemyStateID.Spawning, enemy.EnemyState);
        Assert.Equal(nexus.m_enemyPrefabName, enemy.PrefabName);
        // Life particles aim at the enemy with the least life as well as at dead land.
        Assert.Same(enemy, Orrowin.objects.components.Component_LifeParticle.EnemyWithLeastLife());

        // Its work done, the portal closes. The player taps the enemy: one dragon is sent and shoots it until it dies.
        m_game.Until(() => portal.IsDestroyed, "the portal closed", 60 * 3);
        Goal kills = level.Data.GetGoal("1")!;
        Assert.Equal(GameActionTypeID.KillVadodads, kills.GoalType);
        // The player brings it to the middle of the screen and taps it.
        CameraManager.Instance!.CenterAt(enemy.X, enemy.Y);
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(enemy));
        m_game.Frames(3);
        Monster shooter = Monster.Monsters.First(m => m.MonsterState == MonsterStateID.Attack && ReferenceEquals(m.ActionTarget, enemy));
        Assert.Contains(enemy, shooter.Launcher!.Targets);
        m_game.Until(() => enemy.IsDestroyed, "the enemy shot dead", 60 * 40);
        Assert.True(m_shots > 0);
        Assert.Contains(enemy, m_hits);
        Assert.Equal(m_hits.Count, m_facingShots);
        Assert.Equal(1, kills.TimesDoneSoFar);
        Assert.DoesNotContain(enemy, shooter.Launcher!.Targets);
    }

    [Fact]
    public void A_player_who_shoots_down_the_enemies_and_sends_dragons_to_harvest_the_flowers_wins_the_caves()
    {
        Enter();
        Level level = m_game.Game!.CurrentLevel!;
        m_game.Until(EnemyDirector.Instance!.SetupComplete, "the director's set-up");
        var shotAt = new HashSet<Enemy>();
        int harvests = 0;

        // Before each move the player looks around for enemies out of their portals and taps each one once: a dragon
        // is sent and shoots it.
        void Defend()
        {
            foreach (Enemy enemy in Enemy.Enemies.Where(e => e.IsAttackable && e.EnemyState != EnemyStateID.Spawning && !shotAt.Contains(e)).ToList())
            {
                CameraManager.Instance!.CenterAt(enemy.X, enemy.Y);
                m_game.Frames(2);
                m_game.Tap(m_game.ScreenOf(enemy));
                m_game.Frames(3);
                shotAt.Add(enemy);
            }
        }

        // With no three flowers alike, a free dragon is dragged onto the biggest flower that can be harvested, whose
        // harvest drops a sprout; the player waits for it (or, with no flower or dragon free, a while).
        int waits = 0;
        bool Harvest()
        {
            if (++waits > 60)
            {
                return false;
            }
            Monster? dragon = Monster.Monsters.FirstOrDefault(m => m.MonsterState is MonsterStateID.Idle or MonsterStateID.Wander);
            DrawnObject? flower = DrawnObject.Harvestables.Where(h => h.Harvest_IsAvailable(AutonomyLevelID.UserDirected) && h.PrefabName.StartsWith("Dreamflower_", StringComparison.Ordinal))
                .OrderByDescending(h => h.MatchDefinition!.ChainPosition).FirstOrDefault();
            if (dragon != null && flower != null)
            {
                CameraManager.Instance!.CenterAt((dragon.X + flower.X) / 2f, (dragon.Y + flower.Y) / 2f);
                m_game.Frames(2);
                m_game.Drag(m_game.ScreenOf(dragon), m_game.ScreenOf(flower));
                harvests++;
            }
            m_game.Seconds(5);
            return true;
        }

        m_game.MergeToTheWin(beforeEachMerge: Defend, whenNoMerge: Harvest);
        m_game.Until(() => level.State == LevelStateID.Complete, "the win", 600);
        Assert.True(harvests > 0);
        Assert.True(shotAt.Count > 0, "enemies came out during play");
        Assert.True(level.Data.GetGoal("1")!.TimesDoneSoFar > 0, "enemies were shot down");
    }

    [Fact]
    public void The_director_keeps_its_waves_through_a_save_and_a_restart()
    {
        Enter();
        EnemyDirector director = EnemyDirector.Instance!;
        m_game.Until(director.SetupComplete, "the director's set-up");
        director.m_totalSpawned_Normal = 2;
        director.m_onslaughtWave = 3;
        director.m_spawnState = EnemyDirectorSpawnStateID.InSpawnZone;
        float between = director.m_onslaughtTimer.TimeLeft;
        m_game.Game!.CurrentLevel!.AutoSave();
        // The session's first autosave is exported on the workers and saved once it is back.
        m_game.UntilWithThreads(static () => !QoSaveLoad.AsyncSaveRunning, "the autosave saved");
        SaveData_Level? stored = QoSaveLoad.LoadRecord<SaveData_Level>(k_level);
        Assert.True(stored!.m_enemyDirector_exists);
        Assert.Equal((2, 3), (stored.m_enemyDirector!.m_totalSpawned_Normal, stored.m_enemyDirector.m_onslaughtWave));
        stored.Reset();

        m_game.Restart();
        m_game.UntilInLevel();
        Assert.Equal(k_level, m_game.Game!.CurrentLevel!.ID);
        EnemyDirector again = EnemyDirector.Instance!;
        Assert.NotSame(director, again);
        m_game.Until(again.SetupComplete, "the restored director's set-up");
        // Restored, the set-up draws nothing new: the phases, counts and timers are the saved ones.
        Assert.Equal((EnemyDirectorSpawnStateID.InSpawnZone, 2, 3), (again.m_spawnState, again.m_totalSpawned_Normal, again.m_onslaughtWave));
        Assert.Equal(3, again.m_initialSpawnPointItemLevelTotal);
        Assert.InRange(again.m_onslaughtTimer.TimeLeft, 0f, between);
    }

    [Fact]
    public void Left_alone_in_the_level_an_enemy_shows_its_evil_eyes_and_kills_land_or_breaks_an_object()
    {
        Enter();
        EnemyDirector director = EnemyDirector.Instance!;
        m_game.Until(director.SetupComplete, "the director's set-up");
        // The dragons leave it be.
        Monster.Cheat_AllAutonomyOn = false;
        director.ForceAnEnemy();
        m_game.Until(() => Enemy.Enemies.Count > 0, "the enemy out of its portal", 60 * 5);
        Enemy enemy = Enemy.Enemies[0];
        int livingBefore = m_game.Board.LivingCells.Count;
        int breakablesBefore = DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && !o.Killed && o.MatchDefinition?.EnemyBreakable == true);
        bool eyes = false;
        m_game.Until(() =>
        {
            eyes |= enemy.EyesShown;
            return m_game.Board.LivingCells.Count < livingBefore
                || DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && !o.Killed && o.MatchDefinition?.EnemyBreakable == true) < breakablesBefore;
        }, "land killed or an object broken", 60 * 90);
        Assert.True(eyes);
    }

    [Fact]
    public void In_the_camp_no_director_runs_and_an_enemy_only_idles_and_wanders()
    {
        Boot();
        m_game.UntilWorldMap();
        m_game.ToCamp();
        m_game.Frames(10);
        Assert.Null(EnemyDirector.Instance);
        var enemy = (Enemy)DrawnObject.CreateAtPointAndSwoopToFreeCell("Vadodad_2_Root", m_game.Board.GetRandomLivingCell(false)!.Center, CreateReason.Default)!;
        enemy.EnsureRegistered();
        int livingBefore = m_game.Board.LivingCells.Count;
        var seen = new HashSet<EnemyStateID>();
        for (int i = 0; i < 60 * 40; i++)
        {
            m_game.Frame();
            seen.Add(enemy.EnemyState);
            Assert.False(enemy.EyesShown);
        }
        Assert.Subset(new HashSet<EnemyStateID> { EnemyStateID.Idle, EnemyStateID.Wander }, seen);
        Assert.Contains(EnemyStateID.Wander, seen);
        Assert.Equal(livingBefore, m_game.Board.LivingCells.Count);
    }

    public override void Dispose()
    {
        Component_ProjectileLauncher.OnFired -= CountShots;
        Component_Projectile.OnHit -= CountHits;
        base.Dispose();
    }
}
