using Orrowin.creatures;
using Orrowin.data;
using Orrowin.Game.Tests.save.records;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The board-side save files in the whole game: written by one run, applied by the next on the same data.</summary>
public sealed class BoardRecordDriverTests
{
    [Fact]
    public void Discovery_and_owned_dragons_of_one_run_are_applied_in_the_next()
    {
        using var game = GameDriver.Start();
        game.UntilWorldMap();
        List<MatchObjectDefinition> defs = MatchObjectDefinition.Definitions.Values.Where(d => d.m_discoveryStateInExcel == DiscoveryItemStateID.Undiscovered).Take(3).ToList();
        defs[0].m_discoveryState = DiscoveryItemStateID.Discovered;
        defs[1].m_discoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
        MatchObjectDefinition.TapArrow_EverTappedList.Add(defs[2].PrefabName);
        SaveData_DrawnObject dragon = RecordValues.ObjectFull();
        dragon.m_prefabName = defs[2].PrefabName;
        OwnedMonsterManager.TryAddMonster(dragon);

        game.Restart();
        game.UntilWorldMap();

        Assert.Equal(DiscoveryItemStateID.Discovered, MatchObjectDefinition.Definitions[defs[0].PrefabName].m_discoveryState);
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, MatchObjectDefinition.Definitions[defs[1].PrefabName].m_discoveryState);
        Assert.Contains(Orrowin.ui.hud.Menu_ItemsDiscovered.NewDiscoveryList, d => d.PrefabName == defs[1].PrefabName);
        Assert.True(MatchObjectDefinition.Definitions[defs[2].PrefabName].EverTapped);
        SaveData_DrawnObject back = Assert.Single(OwnedMonsterManager.Data!.OwnedMonsters.Values);
        Assert.Equal(3000000000UL, back.m_guid);
        Assert.Equal(RecordFixture.Json("dragon"), back.m_monsterData!.Export().WriteToJson());
        Assert.NotNull(QoSaveLoad.LoadObject(SaveData_OwnedMonsters.k_saveFileName));
        Assert.Empty(game.Game!.FailedDataLoadSteps);
    }
}

/// <summary>The camp saved when the game quits and built from its record when the game starts again.</summary>
public sealed class CampRecordDriverTests
{
    private static List<(ulong Guid, string Name, int X, int Y)> Objects(GameDriver game) =>
        game.Board.AllCells.Where(c => c.Occupant != null).Select(c => (Guid: c.Occupant!.m_guid, Name: c.Occupant.PrefabName, X: c.m_xIndex, Y: c.m_yIndex)).OrderBy(o => o.Guid).ThenBy(o => o.X).ThenBy(o => o.Y).ToList();

    [Fact]
    public void The_camp_left_by_a_quit_comes_back_with_its_objects_land_and_points()
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        Orrowin.board.Cell free = game.Board.AllCells.First(c => c.Occupant == null && !c.Dead && !c.IsKeyhole && c.FogGroup == Orrowin.board.FogGroupID.NONE);
        game.Board.AddDeathComponentToCell(free).InitDeadLevel(2);
        game.Game!.CurrentLevel!.UpdatePointsCount(37);
        List<(ulong, string, int, int)> before = Objects(game);
        Assert.NotEmpty(before);

        game.Restart();
        game.UntilInLevel();

        Assert.Equal(before, Objects(game));
        Assert.True(game.Board.CellAt(free.m_xIndex, free.m_yIndex)!.Dead);
        Assert.Equal(37, game.Game!.CurrentLevel!.Points);
        Assert.True(game.Board.LoadedFromSave);
    }

    private static void UntilAutosave(GameDriver game)
    {
        int saves = game.Read(static () => Orrowin.shell.Game.Instance!.CurrentLevel!.AutoSaves);
        game.Until(() => game.Read(static () => Orrowin.shell.Game.Instance!.CurrentLevel!.AutoSaves) > saves, "the next autosave",
            (int)(game.Read(static () => Orrowin.levels.Level.AutoSaveIntervalInForce) * 60) + 120);
    }

    [Fact]
    public void An_autosave_holds_the_behaviours_added_replaced_and_destroyed_since_the_record_before_and_a_kill_keeps_them()
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        Orrowin.objects.DrawnObject[] picked = game.Board.AllCells.Select(c => c.Occupant).OfType<Orrowin.objects.DrawnObject>().Distinct()
            .Where(o => o.ShouldSaveToLevelFile() && !o.IsLootOrb && o.Renderer != null && o.LabelText == null).Take(3).ToArray();
        Assert.Equal(3, picked.Length);
        (Orrowin.objects.DrawnObject given, Orrowin.objects.DrawnObject replaced, Orrowin.objects.DrawnObject taken) = (picked[0], picked[1], picked[2]);
        replaced.SetLabel("Old");
        taken.SetLabel("Going");
        // The autosave's record build finds each object's part-writing behaviours (the label among them) and keeps them.
        UntilAutosave(game);

        given.SetLabel("Given");
        replaced.SetLabel("");
        // The old label's behaviour is destroyed at the frame's end; the new one is another behaviour.
        game.Frames(1);
        replaced.SetLabel("New");
        taken.SetLabel("");
        UntilAutosave(game);
        // A later autosave is saved some frames after its export comes back from the workers.
        game.Seconds(1);
        ulong[] ids = [given.m_guid, replaced.m_guid, taken.m_guid];
        game.KillAndRestart();
        game.UntilInLevel();

        Assert.Equal(["Given", "New", null], ids.Select(id => Orrowin.objects.DrawnObject.TryGetFromGuidMap(id)!.LabelText));
    }

    /// <summary>The objects' records split across the workers with one object a batch, the workers taking every batch.</summary>
    private static void SplitEveryRecordBuild(GameDriver game) => game.Do(static () =>
    {
        Orrowin.objects.RecordBuildSplit split = Orrowin.objects.RecordBuildSplit.Current;
        (split.MinObjects, split.Batch, split.Workers, split.CallerTakes) = (1, 1, 3, false);
    });

    [Fact]
    public void After_a_while_of_play_the_records_the_workers_fill_are_the_serial_builds_byte_for_byte_and_an_autosave_of_them_comes_back()
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        SplitEveryRecordBuild(game);
        // A player moves a few objects and taps one; the camp plays on (its objects bob, its timers run).
        Orrowin.board.Cell[] free = game.Read(() => game.Board.EmptyLivingCells.Where(c => !c.IsKeyhole).Take(3).ToArray());
        Orrowin.objects.DrawnObject[] moved = game.Read(() => game.Board.AllCells.Select(c => c.Occupant).OfType<Orrowin.objects.DrawnObject>().Distinct()
            .Where(o => o.MatchDefinition is { Draggable: true, WidthInTiles: 1, HeightInTiles: 1 } && o.State == Orrowin.objects.MatchStateID.Idle && o.ShouldSaveToLevelFile()).Take(3).ToArray());
        Assert.Equal(3, moved.Length);
        for (int i = 0; i < moved.Length; i++)
        {
            game.DragTo(moved[i], free[i].m_xIndex, free[i].m_yIndex);
        }
        game.Tap(game.ScreenOf(moved[0]));
        UntilAutosave(game);
        // The timer asked for that autosave's workers in the frame before. Whether they still waited when it came
        // depends on how long that frame took on the machine, so it is not asserted.
        Assert.True(game.Read(static () => Orrowin.objects.RecordBuildSplit.Current.AheadAsks) > 0);
        game.Seconds(3);

        (string split, string serial, int onWorkers, int objects) = game.Read(static () =>
        {
            Orrowin.levels.Level level = Orrowin.shell.Game.Instance!.CurrentLevel!;
            SaveData_Level across = level.GetSaveData(acrossWorkers: true);
            (string text, int onWorkers, int objects) = (across.Export().WriteToJson(), Orrowin.objects.RecordBuildSplit.Current.LastOnWorkers, across.m_drawnObjectsData!.Count);
            across.Reset();
            SaveData_Level plain = level.GetSaveData();
            string plainText = plain.Export().WriteToJson();
            plain.Reset();
            return (text, plainText, onWorkers, objects);
        });
        Assert.Equal(serial, split);
        Assert.InRange(objects, 20, int.MaxValue);
        Assert.InRange(onWorkers, objects, int.MaxValue);

        // The moves reach the store through an autosave built that way, and a kill keeps them (the restart may add
        // what the camp made while it was closed).
        List<(ulong, string, int, int)> before = Objects(game);
        UntilAutosave(game);
        game.Seconds(1);
        game.KillAndRestart();
        game.UntilInLevel();
        Assert.Empty(before.Except(Objects(game)));
    }

    [Fact]
    public void An_autosave_whose_record_fails_on_a_worker_fails_in_its_frame_and_leaves_the_stored_camp_as_it_was()
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        UntilAutosave(game);
        game.Seconds(1);
        SplitEveryRecordBuild(game);
        string? stored = game.Read(static () => QoSaveLoad.Load(Globals.k_homeLevelID));
        Assert.NotNull(stored);
        // One object in the middle of the camp holds a loot entry its record cannot be written from.
        Orrowin.objects.DrawnObject broken = game.Read(() =>
        {
            List<Orrowin.objects.DrawnObject> saved = Orrowin.objects.DrawnObject.InGuidOrder().Where(o => o.ShouldSaveToLevelFile()).ToList();
            return saved[saved.Count / 2];
        });
        game.Do(() => broken.CustomLootBundle.InstanceLoot.Add(null!));
        int autosaves = game.Read(static () => Orrowin.shell.Game.Instance!.CurrentLevel!.AutoSaves);

        NullReferenceException failed = Assert.Throws<NullReferenceException>(() => game.Do(static () => Orrowin.shell.Game.Instance!.CurrentLevel!.AutoSave()));
        Assert.Contains(nameof(Orrowin.economy.loot.LootBundle.GetSaveDataObject), failed.StackTrace);
        Assert.Equal(autosaves + 1, game.Read(static () => Orrowin.shell.Game.Instance!.CurrentLevel!.AutoSaves));
        game.Seconds(1);
        Assert.Equal(stored, game.Read(static () => QoSaveLoad.Load(Globals.k_homeLevelID)));

        // Mended, the next autosave saves again.
        game.Do(() => broken.CustomLootBundle.InstanceLoot.RemoveAll(static entry => entry == null));
        UntilAutosave(game);
        game.Seconds(1);
        Assert.NotEqual(stored, game.Read(static () => QoSaveLoad.Load(Globals.k_homeLevelID)));
    }
}
