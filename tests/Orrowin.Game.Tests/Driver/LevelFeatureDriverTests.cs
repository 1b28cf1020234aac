using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.objects.components;
using Orrowin.shell;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Content that plays in the real game: the star well of the second grasslands level spawning points on a
/// timer, the wind blowing loot across that level, and the camp's big merges (a second-tier nest, a wonder)
/// with their celebrations.
/// </summary>
public sealed class LevelFeatureDriverTests : IDisposable
{
    private readonly GameDriver m_game = GameDriver.Start();

    public LevelFeatureDriverTests()
    {
        CreatureRandom.Seed(11);
        m_game.UntilWorldMap();
    }

    public void Dispose()
    {
        m_game.Dispose();
    }

    private static List<DrawnObject> Live(string prefab) =>
        DrawnObject.GuidMap.Values.Where(o => o.PrefabName == prefab && !o.IsDestroyed).ToList();

    [Fact]
    public void The_star_well_spawns_points_beside_it_on_its_meter_and_the_wind_blows_loot_across_the_level()
    {
        var blown = new List<DrawnObject>();
        WindLoot.OnBlownIn += blown.Add;
        m_game.ToLevel("Level_Grasslands_2");
        m_game.Frames(2);

        DrawnObject well = Assert.Single(Live("Star_Well_1"));
        Component_Spawner spawner = well.SceneObject.GetComponent<Component_Spawner>()!;
        Assert.Equal(12, well.m_spawnChargesLeft);
        Assert.NotNull(well.GetProgressBar());
        var before = Live("Points_1_Root").ToHashSet();

        // Within its pulse (6 to 10 s) the well brims over: one points pickup lands within two cells, a charge is spent.
        m_game.Until(() => well.m_spawnChargesLeft == 11, "the well's first pulse", 60 * 11);
        m_game.Frames(2);
        DrawnObject near = Assert.Single(Live("Points_1_Root"), p => !before.Contains(p) && p.SceneObject.GetComponent<Component_WindCarried>() == null);
        m_game.Seconds(1);
        Assert.InRange(Vector2.Distance(near.Position2D, well.Position2D), 0f, 3f * DrawnObject.CellWorldWidth + 0.5f);
        Assert.InRange(well.GetProgressBar()!.Value, 0f, 0.5f);
        Assert.False(spawner.SwitchedOff);

        // The wind: the first item enters left of the screen and drifts right while it rests.
        m_game.Until(() => blown.Count > 0, "the wind's first item", 60 * 5);
        DrawnObject item = blown[0];
        Assert.NotNull(item.SceneObject.GetComponent<Component_WindCarried>());
        Assert.Contains(item.PrefabName, new[] { "Points_1_Root", "Obelisk_Shard_1" });
        float x0 = item.X;
        m_game.Seconds(1);
        Assert.True(item.X > x0 + 0.4f, "the item drifts right with the wind");

        // Tapping a points pickup adds its points to the level.
        Level level = m_game.Game!.CurrentLevel!;
        int pointsBefore = level.Points;
        DrawnObject pickup = Live("Points_1_Root").First(p => p.SceneObject.GetComponent<Component_WindCarried>() == null);
        CameraManager.Instance!.CenterAt(pickup.X, pickup.Y);
        m_game.Frames(2);
        m_game.Tap(m_game.ScreenOf(pickup));
        m_game.Until(() => level.Points >= pointsBefore + 25, "the pickup's points", 60 * 5);
    }

    /// <summary>Four free cells in a row of the board, left to right; with a point to avoid, the row farthest from it.</summary>
    private static DrawnObject PutAt(Board board, string prefab, int x, int y)
    {
        DrawnObject obj = DrawnObject.Create(prefab, CreateReason.Default)!;
        MetaCell meta = board.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
        obj.SetRootPosition(meta.Center);
        obj.OccupyMetaCell(meta);
        obj.MainInitialization();
        return obj;
    }

    [Fact]
    public void In_the_camp_a_merged_second_tier_nest_and_a_merged_wonder_are_celebrated()
    {
        m_game.ToCamp();
        m_game.Frames(2);
        var celebrated = new List<(string Prefab, string Text)>();
        DrawnObject.OnCelebration += (_, def, text) => celebrated.Add((def.PrefabName, text));
        Board board = m_game.Board;

        (int x, int y) = CampPlacement.FreeRow(board);
        PutAt(board, "Nest_Crimson_5", x, y);
        PutAt(board, "Nest_Crimson_5", x + 1, y);
        DrawnObject third = PutAt(board, "Nest_Crimson_5", x + 3, y);
        CameraManager.Instance!.CenterAt(third.X, third.Y);
        m_game.Frames(3);
        m_game.DragTo(third, x + 2, y);
        m_game.Until(() => Live("Nest_Crimson_6").Count == 1, "the second-tier nest", 60 * 5);
        Assert.Equal(("Nest_Crimson_6", ScriptLocalization.Get(DrawnObject.k_madeT2NestTerm)), Assert.Single(celebrated));
        // A level-6 output makes the guide look excited or surprised, half of the time.
        (GuideExpressionID face, float chance) = DrawnObject.GuideExpressionsAsked[^1];
        Assert.Contains(face, new[] { GuideExpressionID.Excited, GuideExpressionID.Surprised });
        Assert.Equal(0.5f, chance);

        // Three wind-borne shards dropped together raise the wonder.
        m_game.Seconds(3);
        (int sx, int sy) = CampPlacement.FreeRow(board);
        var shards = new List<DrawnObject>();
        foreach (int dx in new[] { 0, 1, 3 })
        {
            DrawnObject shard = DrawnObject.Create("Obelisk_Shard_1", CreateReason.Default)!;
            shard.SetRootPosition(board.CellAt(sx + dx, sy)!.Center);
            shard.MainInitialization();
            shards.Add(shard);
        }
        CameraManager.Instance!.CenterAt(shards[2].X, shards[2].Y);
        m_game.Frames(3);
        // An object that stands between cells is moved by a tap on it and a tap where it should go.
        m_game.Tap(m_game.ScreenOf(shards[2]));
        m_game.Frames(3);
        m_game.Tap(m_game.ScreenOfCell(sx + 2, sy));
        m_game.Until(() => Live("Obelisk_2").Count == 1, "the wonder", 60 * 5);
        Assert.Contains(("Obelisk_2", ScriptLocalization.Get(DrawnObject.k_madeWonderTerm)), celebrated);
        Assert.Equal(2, celebrated.Count);
        // The wonder's tall art would take the taps meant for the cells behind it.
        Live("Obelisk_2").ForEach(o => o.DestroyDrawnObject(DeathReasonID.Debug));

        // Eggs hatched by a merge: the dragon power rose, and the dragon-power text says so over the new dragon.
        m_game.Seconds(9);
        var powerTexts = new List<int>();
        Action<Vector3, int> defaultPowerText = Globals.CreateDragonPowerUpAtLocation;
        Globals.CreateDragonPowerUpAtLocation = (at, delta) =>
        {
            powerTexts.Add(delta);
            defaultPowerText(at, delta);
        };
        Monster.Cheat_AllAutonomyOn = false;
        try
        {
            QoCinematicController cinematic = InLevel_UIEventHandler.Current!.QoCinematicController!;
            (int ex, int ey) = CampPlacement.FreeRow(board);
            PutAt(board, "Egg_Crimson", ex, ey);
            PutAt(board, "Egg_Crimson", ex + 1, ey);
            DrawnObject lastEgg = PutAt(board, "Egg_Crimson", ex + 3, ey);
            // The eggs' own tip may play a cinematic first; the merge comes after it.
            m_game.Until(() => !cinematic.IsInCinematic, "any tip's cinematic over", 60 * 20);
            CameraManager.Instance!.CenterAt(lastEgg.X, lastEgg.Y);
            m_game.Frames(3);
            int power = DrawnObject.TotalDragonPower;
            int dragonsBefore = Live("Dragon_Crimson_1_Root").Count;
            m_game.DragTo(lastEgg, ex + 2, ey);
            m_game.Until(() => Live("Dragon_Crimson_1_Root").Count == dragonsBefore + 1, "the hatched dragon", 60 * 5);
            Assert.True(DrawnObject.TotalDragonPower > power);
            m_game.Until(() => powerTexts.Count > 0, "the dragon-power text", 60 * 6);
            Assert.Equal(((MonsterDefinition)Live("Dragon_Crimson_1_Root")[0].Definition).DragonPower, powerTexts[0]);

        }
        finally
        {
            Globals.CreateDragonPowerUpAtLocation = defaultPowerText;
            Monster.Cheat_AllAutonomyOn = true;
        }
    }

    [Fact]
    public void A_players_first_dragon_merged_in_the_camp_starts_the_first_dragon_cinematic()
    {
        m_game.ToCamp();
        m_game.Frames(2);
        Board board = m_game.Board;
        QoCinematicController cinematic = InLevel_UIEventHandler.Current!.QoCinematicController!;
        Monster.Cheat_AllAutonomyOn = false;
        try
        {
            // A player's first dragon merged in the camp (the alternative dialog set on): the cinematic moves
            // to it and then runs the first-dragon step with its banner and naming.
            m_game.Until(() => !cinematic.IsInCinematic, "any cinematic over", 60 * 20);
            Orrowin.foundation.config.ReraderIppConfig.s_lurioSource = static () => true;
            foreach (Monster owned in Monster.Monsters.ToList())
            {
                owned.DestroyDrawnObject(DeathReasonID.Debug);
            }
            m_game.Frames(2);
            Assert.Equal(0, OwnedMonsterManager.GetOwnedMonstersCount());
            // The wonder is done with; its tall drawing would take the taps meant for the dragons beside it.
            foreach (DrawnObject wonder in Live("Obelisk_2"))
            {
                wonder.DestroyDrawnObject(DeathReasonID.Debug);
            }
            m_game.Frames(2);
            // Away from the camp's big buildings, whose drawings would take the taps.
            (int dx, int dy) = CampPlacement.FreeRow(board, Live("Elf_Worksite_1").FirstOrDefault()?.Position2D);
            var dragons = new List<DrawnObject>();
            foreach (int d in new[] { 0, 1, 3 })
            {
                DrawnObject dragon = DrawnObject.Create("Dragon_Crimson_1_Root", CreateReason.Default)!;
                dragon.SetRootPosition(board.CellAt(dx + d, dy)!.Center);
                dragon.MainInitialization();
                dragons.Add(dragon);
            }
            m_game.Until(() => !cinematic.IsInCinematic, "any cinematic over", 60 * 20);
            CameraManager.Instance!.CenterAt(dragons[2].X, dragons[2].Y);
            m_game.Frames(3);
            m_game.Tap(m_game.ScreenOf(dragons[2]));
            m_game.Frames(3);
            m_game.Tap(m_game.ScreenOfCell(dx + 2, dy));
            m_game.Until(() => Live("Dragon_Crimson_2_Root").Count == 1, "the first merged dragon", 60 * 5);
            m_game.Until(() => cinematic.CustomSteps.Contains(DrawnObject.k_firstDragonCustomStep), "the first-dragon step", 60 * 3);
            m_game.Until(() => InLevel_UIEventHandler.Current!.FirstDragon != null, "the first-dragon animation", 60 * 4);
        }
        finally
        {
            Orrowin.foundation.config.ReraderIppConfig.s_lurioSource = Orrowin.foundation.config.ReraderIppConfig.NoPlayerRecordSwitch;
            Monster.Cheat_AllAutonomyOn = true;
        }
    }
}
