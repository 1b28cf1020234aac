using Orrowin.board;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.goals;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;
using Orrowin.shell.camera;
using Orrowin.shell.mover;
using Orrowin.shell.particles;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Two whole games in one process, each with its own host and data folder, played in turns: a merge and the
/// autosave in each; looped effects, dragons, capped effects and hook stand-ins in each, and a scene change in
/// one; a crash in one. Neither sees the other's board, objects, goals, saves, effects, creatures, hooks, log
/// lines, language, settings, error texts, developer messages or fatal screen.
/// </summary>
public sealed class SideBySideGamesTests
{
    private const string k_flower = "Dreamflower_1";
    private const string k_merged = "Dreamflower_2";

    private static GameDriver Camp()
    {
        GameDriver game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = Globals.k_homeLevelID });
        game.UntilInLevel();
        game.Frames(3);
        return game;
    }

    /// <summary>The game's live objects of a template, read through the static names in that game.</summary>
    private static int Live(GameDriver game, string prefab) =>
        game.Read(() => DrawnObject.GetAllDrawnObjects().Count(o => !o.IsDestroyed && o.PrefabName == prefab));

    private static Goal CampGoal(GameDriver game, string id) => game.Read(() => LevelDataManager.LevelData[Globals.k_homeLevelID].GetGoal(id)!);

    /// <summary>
    /// The player's first merge in a new camp: of its three flowers two stand side by side, and the third is
    /// dragged onto the free cell in line with them. While the mover and the merge run, the other game keeps
    /// being stepped. Returns the merged object.
    /// </summary>
    private static DrawnObject MergeTheCampsFlowers(GameDriver game, GameDriver other)
    {
        (DrawnObject third, int x, int y) = game.Read(() =>
        {
            Board board = Board.Instance!;
            DrawnObject[] flowers = DrawnObject.GetAllDrawnObjects().Where(o => !o.IsDestroyed && o.PrefabName == k_flower && o.m_metaCell != null).ToArray();
            // Three at the start; the camp grows more of its own as it plays.
            Assert.True(flowers.Length >= 3, flowers.Length + " flowers");
            Cell CellOf(DrawnObject o) => board.CellAt(o.m_metaCell!.m_xCellIndexLowerLeft, o.m_metaCell.m_yCellIndexLowerLeft)!;
            foreach (DrawnObject left in flowers)
            {
                Cell l = CellOf(left);
                if (board.CellAt(l.m_xIndex + 1, l.m_yIndex)?.Occupant is { PrefabName: k_flower } right
                    && board.CellAt(l.m_xIndex + 2, l.m_yIndex) is { Occupied: false, Dead: false } target)
                {
                    return (flowers.First(f => f != left && f != right), target.m_xIndex, target.m_yIndex);
                }
            }
            throw new InvalidOperationException("the new camp has no two flowers side by side with a free cell beside them");
        });
        game.Do(() => CameraManager.Instance!.CenterAt(third.X, third.Y));
        game.Frames(2);
        game.Drag(game.ScreenOf(third), game.ScreenOfCell(x, y));
        other.Frames(20);
        Board mine = game.Board;
        game.Until(() => MasterObjectMover.Instance.ActiveObject == null
            && mine.CellAt(x, y)?.Occupant is { } made && made.PrefabName == k_merged && made.State == MatchStateID.Idle, "the merge of " + k_flower);
        return mine.CellAt(x, y)!.Occupant!;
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
        // A save is exported on workers, then written to the database by its writer: both done, the row is on disk.
        a.UntilWithThreads(SaveWritten, "the first game's save to be written");
        b.UntilWithThreads(SaveWritten, "the second game's save to be written");
    }

    private static bool SaveWritten() =>
        !QoSaveLoad.AsyncSaveRunning && QoSyncManager.instance is not Orrowin.save.storage.sqlite.QoSyncManagerSQLite { IsWriting: true };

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

    // Board objects compare by their book order (IComparable), so the registry checks below compare references.
    private static int Stored(SaveData_Level camp, string prefab) => camp.m_drawnObjectsData!.Count(o => o.m_prefabName == prefab);

    [Fact]
    public void Two_games_in_one_process_each_merge_and_autosave_only_their_own_board_goals_and_saves()
    {
        using GameDriver first = Camp();
        using GameDriver second = Camp();
        // The dragons of both stand still (each game's cheat switch is its own; they would merge flowers of their own): only the player's merges count.
        first.Do(static () => Monster.Cheat_AllAutonomyOn = false);
        second.Do(static () => Monster.Cheat_AllAutonomyOn = false);
        Assert.NotEqual(first.DataFolder, second.DataFolder);

        // Two boots, two of everything: games, boards, registries, goals.
        Assert.NotSame(first.Game, second.Game);
        Assert.NotSame(first.Board, second.Board);
        Assert.NotSame(first.Read(() => DrawnObject.GuidMap), second.Read(() => DrawnObject.GuidMap));
        Assert.NotSame(CampGoal(first, "A1"), CampGoal(second, "A1"));
        int mergedAtStart = Live(first, k_merged);
        Assert.Equal(mergedAtStart, Live(second, k_merged));
        int registeredSecond = second.Read(() => DrawnObject.GuidMap.Count);

        // The first game merges; the second, stepped meanwhile, has none of it.
        DrawnObject mergedFirst = MergeTheCampsFlowers(first, second);
        Assert.Equal(mergedAtStart + 1, Live(first, k_merged));
        Assert.Equal((mergedAtStart, 3), (Live(second, k_merged), Live(second, k_flower)));
        Assert.Equal(registeredSecond, second.Read(() => DrawnObject.GuidMap.Count));
        Assert.Equal((1, 0), (CampGoal(first, "A1").TimesDoneSoFar, CampGoal(second, "A1").TimesDoneSoFar));
        first.Do(() =>
        {
            Assert.Same(mergedFirst, DrawnObject.TryGetFromGuidMap(mergedFirst.GUID));
            Assert.Contains(DrawnObject.DrawnObjectLists[mergedFirst.Definition], o => ReferenceEquals(o, mergedFirst));
        });
        second.Do(() =>
        {
            Assert.DoesNotContain(DrawnObject.GuidMap.Values, o => ReferenceEquals(o, mergedFirst));
            // Its definitions are its own too: the merged kind is another definition here, and the first's is no key of its lists.
            Assert.NotSame(mergedFirst.Definition, MatchObjectDefinition.Definitions[mergedFirst.Definition.PrefabName]);
            Assert.False(DrawnObject.DrawnObjectLists.ContainsKey(mergedFirst.Definition));
            Assert.All(DrawnObject.GuidMap.Values.Where(o => o.m_metaCell != null), o => Assert.Same(Board.Instance, o.m_metaCell!.Board));
        });

        // The autosave runs in each, on its own timer, into its own folder's database: the merge is in the first's only.
        UntilBothAutosave(first, second);
        Assert.Equal(mergedAtStart + 1, Stored(StoredCamp(first), k_merged));
        // (The camp grows flowers of its own while the games play on: the second keeps at least its three.)
        Assert.Equal(mergedAtStart, Stored(StoredCamp(second), k_merged));
        Assert.InRange(Stored(StoredCamp(second), k_flower), 3, int.MaxValue);

        // Now the second game merges; the first, stepped meanwhile, keeps its own.
        DrawnObject mergedSecond = MergeTheCampsFlowers(second, first);
        Assert.Equal((mergedAtStart + 1, 1), (Live(second, k_merged), CampGoal(second, "A1").TimesDoneSoFar));
        Assert.Equal((mergedAtStart + 1, 1), (Live(first, k_merged), CampGoal(first, "A1").TimesDoneSoFar));
        first.Do(() => Assert.DoesNotContain(DrawnObject.GuidMap.Values, o => ReferenceEquals(o, mergedSecond)));
        second.Do(() => Assert.Same(mergedSecond, DrawnObject.TryGetFromGuidMap(mergedSecond.GUID)));

        // The second game quits (its quit saves) and starts again on its folder, beside the first: it finds its own merge.
        second.Restart();
        second.UntilInLevel();
        second.Frames(3);
        Assert.Equal(mergedAtStart + 1, Live(second, k_merged));
        Assert.Equal(1, CampGoal(second, "A1").TimesDoneSoFar);
        // The first game plays on, untouched by the other's quit and start.
        first.Frames(30);
        Assert.Equal(mergedAtStart + 1, Live(first, k_merged));
        Assert.Equal(1, CampGoal(first, "A1").TimesDoneSoFar);
        first.Do(() => Assert.Same(mergedFirst, DrawnObject.TryGetFromGuidMap(mergedFirst.GUID)));
    }

    /// <summary>A new dragon of the camp's first kind beside its first dragon, awake.</summary>
    private static Monster NewDragon(GameDriver game) => game.Read(() =>
    {
        Monster first = Monster.Monsters[0];
        DrawnObject made = DrawnObject.Create(first.Definition, CreateReason.Default);
        made.SetRootPosition(first.Position2D + new System.Numerics.Vector2(0.2f, 0f));
        made.MainInitialization();
        return (Monster)made;
    });

    /// <summary>Chest effects under the scene's cap, counted once they start.</summary>
    private static void ChestEffects(GameDriver game, int n)
    {
        game.Do(() =>
        {
            for (int i = 0; i < n; i++)
            {
                var fx = new SceneObject("side-by-side chest fx " + i);
                var cap = fx.AddComponent<CriticalMassRemoval>();
                cap.m_removalType = MassRemovalTypeID.ChestParticles;
                cap.m_objectToRemoveForOptimization = fx;
            }
        });
        game.Frames(2);
    }

    /// <summary>What one game started of its own: a looped effect, a new dragon, its chest effects counted, its creatures' chance pinned.</summary>
    private sealed record OwnThings(string Loop, SceneObject Effect, Monster Dragon, int Chests, Func<float> Chance);

    private static OwnThings StartOwnThings(GameDriver game, string name, int chestEffects, float chance)
    {
        string loop = "side-by-side loop of the " + name;
        SceneObject effect = game.Read(() => ParticleManager.AddLoopedParticlesAt("FX_SideBySide_Loop", System.Numerics.Vector3.Zero, loop));
        Monster dragon = NewDragon(game);
        int chests = game.Read(static () => CriticalMassRemoval.ChestCount);
        ChestEffects(game, chestEffects);
        Func<float> pinned = () => chance;
        game.Do(() =>
        {
            CreatureRandom.Next01 = pinned;
            Orrowin.foundation.logging.EngineLog.Log("a line of the " + name);
        });
        return new OwnThings(loop, effect, dragon, chests + chestEffects, pinned);
    }

    /// <summary>The game still has all it started, and none of what the other started.</summary>
    private static void KeepsOwnAndSeesNoneOfTheOthers(GameDriver game, OwnThings own, OwnThings others)
    {
        Assert.Equal(own.Chests, game.Read(static () => CriticalMassRemoval.ChestCount));
        game.Do(() =>
        {
            Assert.Same(own.Effect, ParticleManager.AttachedParticles[own.Loop]);
            Assert.False(own.Effect.IsDestroyed);
            Assert.Contains(Monster.Monsters, m => ReferenceEquals(m, own.Dragon));
            Assert.Same(own.Chance, CreatureRandom.Next01);
            Assert.False(ParticleManager.AttachedParticles.ContainsKey(others.Loop));
            Assert.DoesNotContain(Monster.Monsters, m => ReferenceEquals(m, others.Dragon));
            Assert.DoesNotContain(Monster.ActiveMonsters, m => ReferenceEquals(m, others.Dragon));
        });
    }

    /// <summary>The game left its camp for the world map: its effects, counts and dragons are gone.</summary>
    private static void LeftItsCamp(GameDriver game)
    {
        game.ToWorldMap();
        game.UntilWorldMap();
        game.Frames(10);
        Assert.Equal(0, game.Read(static () => CriticalMassRemoval.ChestCount + Monster.Monsters.Count + Monster.ActiveMonsters.Count + ParticleManager.AttachedParticles.Count));
    }

    [Fact]
    public void Two_games_keep_their_own_looped_effects_dragons_effect_caps_and_hooks_through_each_others_scene_change()
    {
        using GameDriver first = Camp();
        using GameDriver second = Camp();

        // Each game starts its own looped effect, makes a dragon, counts chest effects and pins its creatures' chance;
        // the first switches its dragons' own decisions off (the console's cheat), the second keeps them.
        OwnThings firstOwn = StartOwnThings(first, "first game", 5, 0.25f);
        OwnThings secondOwn = StartOwnThings(second, "second game", 3, 0.75f);
        first.Do(static () => Monster.Cheat_AllAutonomyOn = false);
        first.Frames(2);
        second.Frames(2);

        KeepsOwnAndSeesNoneOfTheOthers(first, firstOwn, secondOwn);
        KeepsOwnAndSeesNoneOfTheOthers(second, secondOwn, firstOwn);
        Assert.False(first.Read(static () => Monster.Cheat_AllAutonomyOn));
        Assert.True(second.Read(static () => Monster.Cheat_AllAutonomyOn));
        Assert.Contains(first.Log, static l => l.Text == "a line of the first game");
        Assert.DoesNotContain(first.Log, static l => l.Text == "a line of the second game");
        Assert.Contains(second.Log, static l => l.Text == "a line of the second game");
        Assert.DoesNotContain(second.Log, static l => l.Text == "a line of the first game");

        // The second game leaves its camp: its own things go, the first's stay.
        int activeFirst = first.Read(static () => Monster.ActiveMonsters.Count);
        LeftItsCamp(second);
        first.Frames(2);
        KeepsOwnAndSeesNoneOfTheOthers(first, firstOwn, secondOwn);
        Assert.Equal(activeFirst, first.Read(static () => Monster.ActiveMonsters.Count));

        // Then the first leaves its camp too: the second, on its world map, keeps its chance and its cheat switch.
        LeftItsCamp(first);
        second.Frames(2);
        Assert.Same(secondOwn.Chance, second.Read(static () => CreatureRandom.Next01));
        Assert.True(second.Read(static () => Monster.Cheat_AllAutonomyOn));
        Assert.False(first.Read(static () => Monster.Cheat_AllAutonomyOn));
    }

    /// <summary>A component whose every frame fails.</summary>
    private sealed class FailingComponent : Component
    {
        protected override void Update() => throw new InvalidOperationException("the first game's failure");
    }

    private static GameDriver CampWithSecret(string secret)
    {
        GameDriver game = GameDriver.Start(new GameDriverOptions
        {
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            BeforeBoot = _ => ContextInitializer.Secrets = new DeploymentSecrets { SharedSecret = secret },
        });
        game.UntilInLevel();
        game.Frames(3);
        return game;
    }

    [Fact]
    public void Two_games_keep_their_own_hubs_and_a_crash_stops_only_the_game_it_happened_in()
    {
        using GameDriver first = CampWithSecret("first secret");
        using GameDriver second = CampWithSecret("second secret");

        // What each start-up read and made is its own: the deployment secrets, the framework log, the language.
        Assert.Equal("first secret", first.Read(static () => ContextInitializer.Secrets.SharedSecret));
        Assert.Equal("second secret", second.Read(static () => ContextInitializer.Secrets.SharedSecret));
        Assert.NotSame(first.Read(QoLogger.GetInstance), second.Read(QoLogger.GetInstance));
        Assert.NotSame(first.Read(static () => LanguageManager.Package), second.Read(static () => LanguageManager.Package));
        first.Do(static () =>
        {
            LanguageManager.CurrentLangaugeCode = "de";
            QoApp.ApplicationVersion = "9.9.9";
            AppSettings.version = "9.9.9";
            QoErrorRepository.RegisterError(424242, "a text of the first game");
            GuiManager.MessageQueue.Enqueue(new DevMessage("a message of the first game"));
            GuiManager.DevelopmentBuild = false;
        });
        second.Frames(2);
        second.Do(static () =>
        {
            Assert.Equal("en", LanguageManager.CurrentLangaugeCode);
            Assert.NotEqual("9.9.9", QoApp.ApplicationVersion);
            Assert.NotEqual("9.9.9", AppSettings.version);
            Assert.Null(QoErrorRepository.GetErrorMessage(424242));
            Assert.Empty(GuiManager.MessageQueue);
            Assert.True(GuiManager.DevelopmentBuild);
        });
        Assert.NotEqual(first.Read(static () => ScriptLocalization.Get(CrashReporter.k_termBody)), second.Read(static () => ScriptLocalization.Get(CrashReporter.k_termBody)));

        // The first game fails where nobody handles it: it stops behind its fatal screen and saves no more.
        first.Do(() => new SceneObject(first.Host, "Failing").AddComponent<FailingComponent>());
        first.Frames(5);
        first.Do(static () =>
        {
            Assert.True(FatalFailureScreen.Showing);
            Assert.Equal(1, CrashReporter.CrashCount);
            Assert.True(SaveLoad.SAVE_DISABLED);
        });
        Assert.Contains("the first game's failure", File.ReadAllText(Path.Combine(first.DataFolder, "crash.log")), StringComparison.Ordinal);

        // The second plays on as before: no screen, no crash, its saves going on, nothing in its own crash log.
        second.Frames(30);
        second.Do(static () =>
        {
            Assert.False(FatalFailureScreen.Showing);
            Assert.Null(FatalFailureScreen.Current);
            Assert.Equal(0, CrashReporter.CrashCount);
            Assert.False(SaveLoad.SAVE_DISABLED);
        });
        string secondLog = Path.Combine(second.DataFolder, "crash.log");
        Assert.False(File.Exists(secondLog) && File.ReadAllText(secondLog).Contains("the first game's failure", StringComparison.Ordinal));
    }

    /// <summary>The listeners of the process's own log (not of a game's).</summary>
    private static Delegate[] ProcessLogListeners() =>
        ((Delegate?)typeof(EngineLog).GetField(nameof(EngineLog.Written), System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic)!.GetValue(null))
            ?.GetInvocationList() ?? [];

    [Fact]
    public void A_game_that_quit_leaves_nothing_of_it_listening_to_the_process_log_and_the_crash_trail_listens_once()
    {
        // A debug build's game has the developer console, which copies the log's lines.
        GameDriver first = GameDriver.StartDebug();
        first.ToCamp();
        using GameDriver second = Camp();
        DeveloperConsole console = first.Read(static () => DeveloperConsole.Current) ?? throw new InvalidOperationException("no developer console");
        Assert.Contains(ProcessLogListeners(), d => ReferenceEquals(d.Target, console));

        first.Dispose();

        // Its console heard every later line of every game and kept the whole game alive.
        Assert.DoesNotContain(ProcessLogListeners(), d => ReferenceEquals(d.Target, console));
        Assert.Single(ProcessLogListeners(), static d => d.Method.DeclaringType == typeof(CrashReporter));
    }
}
