using Orrowin.board;
using Orrowin.data;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Two whole games in one process, each with its own host and data folder, played in turns: a merge and the
/// autosave in each. Neither sees the other's board, objects, goals or saves.
/// </summary>
public sealed class SideBySideGamesTests
{
    private const string k_flower = "Dreamflower_1";
    private const string k_merged = "Dreamflower_2";

    private static GameDriver Camp(bool sideBySide)
    {
        GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID, SideBySide = sideBySide });
        game.UntilInLevel();
        game.Frames(3);
        return game;
    }

    /// <summary>The game's live objects of a template, read through the static names in that game.</summary>
    private static int Live(GameDriver game, string prefab) =>
        game.Read(() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == prefab));

    private static Goal CampGoal(GameDriver game, string id) => game.Read(() => LevelDataManager.LevelData[Globals.k_homeLevelID].GetGoal(id)!);

    /// <summary>
    /// Three flowers on a free row in view, the last one cell apart; the player drags it beside the others. While
    /// the mover and the merge run, the other game keeps being stepped. Returns the merged object.
    /// </summary>
    private static DrawnObject MergeThree(GameDriver game, GameDriver other)
    {
        (int x, int y, DrawnObject last) = game.Read(() =>
        {
            Board board = Board.Instance!;
            HashSet<Cell> free = board.EmptyLivingCells.Where(c => !c.IsKeyhole).ToHashSet();
            Cell? At(int cx, int cy) => board.CellAt(cx, cy) is { } c && free.Contains(c) ? c : null;
            System.Numerics.Vector2 middle = InputManager.Camera!.ViewportSize * 0.5f;
            Cell start = free.OrderBy(c => System.Numerics.Vector2.Distance(game.ScreenOfCell(c.m_xIndex, c.m_yIndex), middle))
                .First(c => Enumerable.Range(1, 3).All(i => At(c.m_xIndex + i, c.m_yIndex) != null));
            MatchObjectDefinition def = MatchObjectDefinition.Definitions[k_flower];
            DrawnObject? placed = null;
            foreach (int i in new[] { 0, 1, 3 })
            {
                placed = def.CreateInMetaCell(board.GetMetaCell(start.m_xIndex + i, start.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
            }
            return (start.m_xIndex, start.m_yIndex, placed!);
        });
        game.Frames(3);
        game.Do(() => CameraManager.Instance!.CenterAt(last.X, last.Y));
        game.Frames(2);
        game.Drag(game.ScreenOf(last), game.ScreenOfCell(x + 2, y));
        other.Frames(20);
        Board mine = game.Board;
        game.Until(() => MasterObjectMover.Instance.ActiveObject == null
            && mine.CellAt(x + 2, y)?.Occupant is { } made && made.PrefabName == k_merged && made.State == MatchStateID.Idle, "the merge of " + k_flower);
        return mine.CellAt(x + 2, y)!.Occupant!;
    }

    /// <summary>Both games stepped in turns, a second of game time each, until the camp of each has autosaved.</summary>
    private static void UntilBothAutosave(GameDriver a, GameDriver b)
    {
        Level campA = a.Game!.CurrentLevel!, campB = b.Game!.CurrentLevel!;
        int savesA = campA.AutoSaves, savesB = campB.AutoSaves;
        for (int second = 0; second < 200 && (campA.AutoSaves == savesA || campB.AutoSaves == savesB); second++)
        {
            a.Seconds(1);
            b.Seconds(1);
        }
        Assert.True(campA.AutoSaves > savesA && campB.AutoSaves > savesB, "autosaves " + campA.AutoSaves + ", " + campB.AutoSaves);
        // A save exported on workers is written within a few frames.
        a.Until(() => !QoSaveLoad.AsyncSaveRunning, "the first game's save to be written");
        b.Until(() => !QoSaveLoad.AsyncSaveRunning, "the second game's save to be written");
    }

    /// <summary>The camp's record as the data folder's database holds it, read without either game.</summary>
    private static SaveData_Level StoredCamp(GameDriver game)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(game.DataFolder, "ow_db.db") + ";Pooling=False");
        db.Open();
        using var select = db.CreateCommand();
        select.CommandText = "SELECT data FROM storage WHERE file = $file;";
        select.Parameters.AddWithValue("$file", Globals.k_homeLevelID);
        string text = Assert.IsType<string>(select.ExecuteScalar());
        return Assert.IsType<SaveData_Level>(QoSaveLoad.ImportRecord<SaveData_Level>(Globals.k_homeLevelID, new QoSyncObject(text)));
    }

    private static int Stored(SaveData_Level camp, string prefab) => camp.m_drawnObjectsData!.Count(o => o.m_prefabName == prefab);

    [Fact]
    public void Two_games_in_one_process_each_merge_and_autosave_only_their_own_board_goals_and_saves()
    {
        using GameDriver first = Camp(sideBySide: false);
        using GameDriver second = Camp(sideBySide: true);
        Assert.NotEqual(first.DataFolder, second.DataFolder);

        // Two boots, two of everything: games, boards, registries, goals.
        Assert.NotSame(first.Game, second.Game);
        Assert.NotSame(first.Board, second.Board);
        Assert.NotSame(first.Read(() => DrawnObject.GuidMap), second.Read(() => DrawnObject.GuidMap));
        Assert.NotSame(CampGoal(first, "A1"), CampGoal(second, "A1"));
        int flowersAtStart = Live(first, k_merged);
        Assert.Equal(flowersAtStart, Live(second, k_merged));
        int registeredSecond = second.Read(() => DrawnObject.GuidMap.Count);

        // The first game merges once; the second, stepped meanwhile, has none of it.
        DrawnObject mergedFirst = MergeThree(first, second);
        Assert.Equal(flowersAtStart + 1, Live(first, k_merged));
        Assert.Equal(flowersAtStart, Live(second, k_merged));
        Assert.Equal(registeredSecond, second.Read(() => DrawnObject.GuidMap.Count));
        Assert.Equal(1, CampGoal(first, "A1").TimesDoneSoFar);
        Assert.Equal(0, CampGoal(second, "A1").TimesDoneSoFar);

        // The second game merges twice; the first, stepped meanwhile, keeps its own.
        DrawnObject[] mergedSecond = [MergeThree(second, first), MergeThree(second, first)];
        Assert.Equal(flowersAtStart + 1, Live(first, k_merged));
        Assert.Equal(flowersAtStart + 2, Live(second, k_merged));
        Assert.Equal((1, 2), (CampGoal(first, "A1").TimesDoneSoFar, CampGoal(second, "A1").TimesDoneSoFar));

        // Each registry holds its own objects only: through the static names, in each game.
        first.Do(() =>
        {
            Assert.Same(mergedFirst, DrawnObject.TryGetFromGuidMap(mergedFirst.GUID));
            Assert.DoesNotContain(DrawnObject.GuidMap.Values, o => mergedSecond.Contains(o));
            Assert.Contains(mergedFirst, DrawnObject.DrawnObjectLists[mergedFirst.Definition]);
            Assert.DoesNotContain(DrawnObject.DrawnObjectLists[mergedFirst.Definition], o => mergedSecond.Contains(o));
            Assert.All(DrawnObject.GuidMap.Values.Where(o => o.m_metaCell != null), o => Assert.Same(Board.Instance, o.m_metaCell!.Board));
        });
        second.Do(() =>
        {
            Assert.All(mergedSecond, o => Assert.Same(o, DrawnObject.TryGetFromGuidMap(o.GUID)));
            Assert.DoesNotContain(mergedFirst, DrawnObject.GuidMap.Values);
            Assert.DoesNotContain(mergedFirst, DrawnObject.DrawnObjectLists[mergedFirst.Definition]);
            Assert.All(DrawnObject.GuidMap.Values.Where(o => o.m_metaCell != null), o => Assert.Same(Board.Instance, o.m_metaCell!.Board));
        });

        // The autosave runs in each, on its own timer, into its own folder's database.
        UntilBothAutosave(first, second);
        Assert.Equal(flowersAtStart + 1, Stored(StoredCamp(first), k_merged));
        Assert.Equal(flowersAtStart + 2, Stored(StoredCamp(second), k_merged));

        // The second game quits and starts again on its folder, beside the first: it finds its own two merges.
        second.Restart();
        second.UntilInLevel();
        second.Frames(3);
        Assert.Equal(flowersAtStart + 2, Live(second, k_merged));
        Assert.Equal(2, CampGoal(second, "A1").TimesDoneSoFar);
        // The first game plays on untouched by the other's quit and start.
        first.Frames(30);
        Assert.Equal(flowersAtStart + 1, Live(first, k_merged));
        Assert.Equal(1, CampGoal(first, "A1").TimesDoneSoFar);
        first.Do(() => Assert.Same(mergedFirst, DrawnObject.TryGetFromGuidMap(mergedFirst.GUID)));
    }
}
