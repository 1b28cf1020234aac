/*
 * Runs the developer's display and test tools inside a booted game and checks what they draw, log
 * and show. Some are opened from the debug panel, others are components that a test puts on a new
 * scene object and then watches over a number of frames. Two tests play on the game itself, a
 * merge by dragging and the download of a picture pack from the settings. Game objects are read
 * and changed through the driver's Read and Do, and time passes only through its frame, second and
 * wait calls, so a step's effect is checked after letting frames run.
 */
using System.Numerics;
using System.Xml;
using Orrowin.board;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.levels.hud;
using Orrowin.objects;
using Orrowin.shell.camera;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The developer's showcases on the running game: the "Showcases" options of the debug panel, the merge the old
/// debug board played by itself, and the test-scene components placed on a booted game's scene.
/// </summary>
public sealed class DebugShowcasesDriverTests : IDisposable
{
    /// <summary>
    /// Kept in a field so that Dispose closes the game even when an assertion fails halfway. xUnit
    /// creates a new instance of the class for each test, so no game is shared between tests.
    /// </summary>
    private GameDriver? m_game;

    public void Dispose() => m_game?.Dispose();

    /// <summary>
    /// Looks at every active label, not just toasts, and needs the whole text to match.
    /// </summary>
    private static bool Toasted(GameDriver game, string text) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == text));

    /// <summary>
    /// Stores the game before walking to the camp, so a failure on the way there is still cleaned
    /// up. The thirty frames let the camp settle before a test reads it.
    /// </summary>
    private GameDriver Camp(bool debug = false)
    {
        m_game = debug ? GameDriver.StartDebug() : GameDriver.Start();
        m_game.ToCamp();
        m_game.Frames(30);
        return m_game;
    }

    // ---- the panel's showcases -----------------------------------------------------------------

    [Fact]
    public void The_board_debug_view_draws_the_camp_and_outlines_the_selected_objects_partner_group_then_goes_on_a_second_press()
    {
        // The view must only look: it outlines the group a selected flower could merge with, yet
        // the flower gets no partners and both flowers stay idle. To have a known pair, the test
        // first drags one sprout next to another.
        GameDriver game = Camp(debug: true);
        Board board = game.Board;
        // Two of the camp's sprouts side by side: one dragged to a free cell beside another, touching no third.
        List<DrawnObject> sprouts = game.Read(() => DrawnObject.GetAllDrawnObjects().Where(o => o.PrefabName == "Dreamflower_1" && !o.IsDestroyed && o.m_metaCell != null).ToList());
        // Cells touch when they share a side: (3,4) and (3,5) differ by 1 in all and touch, while
        // the diagonal (3,4) and (4,5) differ by 2 and do not.
        static bool Touch(Cell a, Cell b) => Math.Abs(a.m_xIndex - b.m_xIndex) + Math.Abs(a.m_yIndex - b.m_yIndex) == 1;
        (DrawnObject stay, DrawnObject moved, Cell beside) = game.Read(() => sprouts
            .SelectMany(a => sprouts.Where(m => m != a).Select(m => (a, m)))
            .Where(p => sprouts.All(o => o == p.a || o == p.m || !Touch(o.m_metaCell!.Anchor!, p.a.m_metaCell!.Anchor!)))
            .SelectMany(p => board.EmptyLivingCells.Where(c => !c.IsKeyhole && Touch(c, p.a.m_metaCell!.Anchor!)
                    && sprouts.All(o => o == p.a || o == p.m || !Touch(c, o.m_metaCell!.Anchor!)))
                .Select(c => (p.a, p.m, c)))
            .First());
        CampPlacement.DragInView(game, moved, beside);
        // The drop has to be over before the tap, or the selection and the idle check below would
        // meet a flower still in motion.
        game.Until(() => moved.Idle && stay.Idle, "the sprouts to settle");
        // The order is used from here on: the first is tapped and becomes the requester, the
        // second is the partner that must be in its group.
        DrawnObject[] flowers = [moved, stay];
        game.Do(() => CameraManager.Instance!.CenterAt(flowers[0].X, flowers[0].Y));
        game.Frames(3);

        game.PressDebugOption(nameof(DebugOptions.ShowBoardDebugView));
        // The panel is closed first so that the tap lands on the board and not on the panel.
        game.CloseDebugPanel();
        game.Tap(game.ScreenOf(flowers[0]));
        game.Until(() => game.Read(() => InLevel_UIEventHandler.Current?.ObjectInfoBar?.ActiveInfoObject) == flowers[0], "the flower selected");
        game.Frames(2);

        BoardDebugView view = game.Read(() => game.Host.FindFirst<BoardDebugView>())!;
        Assert.NotNull(view);
        // A copy of one finished frame, so all the counts below speak of the same picture.
        DrawCommand[] frame = game.Read(() => game.Render.LastFrame.Items.ToArray());
        // Positions in the width by height grid may hold no cell, so the existing ones are counted
        // one by one.
        int cells = game.Read(() => Enumerable.Range(0, board.Width).Sum(cx => Enumerable.Range(0, board.Height).Count(cy => board.CellAt(cx, cy) != null)));
        // Fog polygons are left out so that they cannot make up the number. It is a lower bound
        // because other polygons may be drawn in the same frame.
        Assert.True(frame.Count(c => c.Kind == DrawKind.Polygon && c.Color != BoardDebugView.k_fog) >= cells);
        // The neighbour is in its group, the selected one itself is not (other flowers of the camp may join it
        // through the next row); nothing is claimed for it.
        DrawnObject[] group = game.Read(() => view.PartnerGroup!.ToArray());
        Assert.Contains(group, g => ReferenceEquals(g, flowers[1]));
        Assert.DoesNotContain(group, g => ReferenceEquals(g, flowers[0]));
        Assert.All(group, p => Assert.Equal("Dreamflower_1", p.PrefabName));
        // One outline for each member of the group and a single one, in another colour, for the
        // selected flower.
        Assert.Equal(group.Length, frame.Count(c => c.Kind == DrawKind.PolygonOutline && c.Color == BoardDebugView.k_partner));
        Assert.Single(frame, c => c.Kind == DrawKind.PolygonOutline && c.Color == BoardDebugView.k_requester);
        Assert.Null(game.Read(() => flowers[0].m_matchPartners));
        Assert.All(flowers, f => Assert.Equal(MatchStateID.Idle, game.Read(() => f.State)));
        // Under the widgets: the heads-up display is drawn after the view.
        int lastView = Array.FindLastIndex(frame, c => c.Kind == DrawKind.Polygon && c.Color == BoardDebugView.k_empty);
        // Later commands are painted over earlier ones, so the last empty cell must come before
        // the last text of the frame.
        Assert.True(lastView < Array.FindLastIndex(frame, c => c.Kind == DrawKind.Text));

        game.PressDebugOption(nameof(DebugOptions.ShowBoardDebugView));
        game.CloseDebugPanel();
        game.Frames(2);
        Assert.Null(game.Read(() => game.Host.FindFirst<BoardDebugView>()));
        // The component being gone is not enough; the next frames must have stopped drawing its
        // outlines too.
        Assert.DoesNotContain(game.Read(() => game.Render.LastFrame.Items.ToArray()), c => c.Kind == DrawKind.PolygonOutline && c.Color == BoardDebugView.k_partner);
    }

    /// <summary>
    /// Without a board the option creates no view at all and tells the tester why, so nothing is
    /// left waiting for a board to appear.
    /// </summary>
    [Fact]
    public void The_board_debug_view_on_the_world_map_says_there_is_no_board()
    {
        m_game = GameDriver.StartDebug();
        m_game.UntilWorldMap();
        m_game.Frames(20);
        m_game.PressDebugOption(nameof(DebugOptions.ShowBoardDebugView));
        m_game.Frames(2);
        Assert.Null(m_game.Read(() => m_game.Host.FindFirst<BoardDebugView>()));
        Assert.True(Toasted(m_game, DebugOptions.k_noBoard));
    }

    /// <summary>
    /// Opens one dialog by its button and the rest by number keys. The number in the title counts
    /// on across the modes, 1 to 3, so each title proves that a new dialog came up and in which
    /// mode.
    /// </summary>
    [Fact]
    public void The_dialog_showcase_opens_in_the_camp_shows_its_three_modes_and_the_notice_and_closes_on_a_second_press()
    {
        GameDriver game = Camp(debug: true);
        game.PressDebugOption(nameof(DebugOptions.ShowDialogShowcase));
        game.CloseDebugPanel();
        game.Frames(2);
        Assert.NotNull(game.Read(() => game.Host.FindFirst<DialogShowcase>()));

        // The showcase may use a one-button or a two-button dialog; with neither on screen the
        // result is an empty text, which matches none of the titles awaited.
        string Header() => game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.HeaderText
            ?? (PopupManager.CurrentDefinition as ModalGeneric2ButtonDefinition)?.HeaderText ?? "");
        game.Click("EnqueueButton");
        game.Until(() => Header() == "Dialog #1 (ENQUEUE)", "the enqueued dialog");
        game.Seconds(0.5);
        game.Key(KeyCode.Alpha2);
        game.Until(() => Header() == "Dialog #2 (STACK)", "the stacked dialog");
        game.Seconds(0.5);
        game.Key(KeyCode.Alpha3);
        game.Until(() => Header() == "Dialog #3 (REPLACE)", "the replacing dialog");
        game.Seconds(0.5);
        game.Key(KeyCode.Alpha4);
        game.Until(() => Header() == Orrowin.shell.Game.RestartNoticeTitle, "the restart notice");
        // Its buttons only close it: the game goes on.
        game.Seconds(0.5);
        game.Key(KeyCode.Escape);
        game.Seconds(1);
        // The notice speaks of a restart, but closing it with Escape must not ask the host to
        // quit.
        Assert.False(game.Host.QuitRequested);

        game.PressDebugOption(nameof(DebugOptions.ShowDialogShowcase));
        game.Frames(2);
        Assert.Null(game.Read(() => game.Host.FindFirst<DialogShowcase>()));
    }

    [Fact]
    public void The_self_test_from_the_panel_logs_every_check_passed_and_toasts_the_count()
    {
        m_game = GameDriver.StartDebug();
        m_game.UntilWorldMap();
        m_game.Frames(20);
        m_game.PressDebugOption(nameof(DebugOptions.RunSaveSyncSelfTest));
        m_game.Frames(3);
        // The number of passed lines and the number in the toast must agree, so a check added to
        // the self-test means changing both here.
        Assert.Equal(20, m_game.Log.Count(l => l.Level == EngineLogLevel.Log && l.Text.Contains(": PASSED!", StringComparison.Ordinal)));
        // This check passes by catching an exception, so its line goes on with the exception's
        // text and only the beginning is compared.
        Assert.Single(m_game.Log, l => l.Text.StartsWith("invalid value: PASSED!  Exception caught: ", StringComparison.Ordinal));
        Assert.DoesNotContain(m_game.Log, l => l.Text.Contains("FAILED!", StringComparison.Ordinal));
        Assert.True(Toasted(m_game, "Save-sync self-test: 20 PASSED! 0 FAILED!"));
    }

    // ---- the old debug board's merge -----------------------------------------------------------

    [Fact]
    public void Three_flowers_merge_when_the_third_is_dragged_past_another_object_to_its_two_partners()
    {
        // Lays out five cells in a row: flowers at x and x + 1, a gap at x + 2, a different object
        // at x + 3 and the third flower at x + 4. The drag from x + 4 into the gap has to cross
        // the other object, which must neither stop the merge nor be changed by it.
        GameDriver game = Camp();
        Board board = game.Board;
        HashSet<Cell> free = board.EmptyLivingCells.Where(c => !c.IsKeyhole).ToHashSet();
        // Takes the free cell nearest to the middle of the screen that has four more free cells to
        // its right, so the whole row can be laid out and reached by the pointer.
        Cell start = free.OrderBy(c => Vector2.Distance(game.ScreenOfCell(c.m_xIndex, c.m_yIndex), game.Camera.ViewportSize * 0.5f))
            .First(c => Enumerable.Range(1, 4).All(i => board.CellAt(c.m_xIndex + i, c.m_yIndex) is { } n && free.Contains(n)));
        int x = start.m_xIndex, y = start.m_yIndex;
        MatchObjectDefinition flower = MatchObjectDefinition.Definitions["Dreamflower_1"];
        MatchObjectDefinition other = MatchObjectDefinition.Definitions["Dreamflower_2"];
        DrawnObject third = null!;
        game.Do(() =>
        {
            flower.CreateInMetaCell(board.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
            flower.CreateInMetaCell(board.GetMetaCell(x + 1, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
            other.CreateInMetaCell(board.GetMetaCell(x + 3, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true);
            third = flower.CreateInMetaCell(board.GetMetaCell(x + 4, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!, true)!;
        });
        game.Frames(3);
        // The camera moves before the screen positions are taken below; taken earlier, they would
        // point at the wrong cells.
        game.Do(() => CameraManager.Instance!.CenterAt(third.X, third.Y));
        game.Frames(2);

        // Picked up, carried over the other flower, then let go beside its two partners.
        Vector2 from = game.ScreenOf(third), over = game.ScreenOfCell(x + 3, y), to = game.ScreenOfCell(x + 2, y);
        using (game.Enter())
        {
            game.Input.Press(from.X, from.Y);
            game.Frame();
            foreach ((Vector2 a, Vector2 b) in new[] { (from, over), (over, to) })
            {
                // Each leg is cut into ten moves with a frame after each, so the flower is really
                // carried across the cells and does not jump. Counting starts at 1 because the
                // pointer is already at the start, and 10 / 10 lands exactly on the end.
                for (int i = 1; i <= 10; i++)
                {
                    Vector2 p = Vector2.Lerp(a, b, i / 10f);
                    game.Input.Move(p.X, p.Y);
                    game.Frame();
                }
            }
            // The flower is held over the gap for three frames before the release, so the board
            // sees it there while it is still being dragged.
            game.Frames(3);
            game.Input.Release();
            game.Frame();
        }

        // The result appears in the cell where the flower was dropped, not where its partners
        // stood.
        game.Until(() => game.Read(() => board.CellAt(x + 2, y)?.Occupant) is { PrefabName: "Dreamflower_2", State: MatchStateID.Idle }, "the merge");
        Assert.Null(game.Read(() => board.CellAt(x, y)?.Occupant is { PrefabName: "Dreamflower_1" } ? "left" : null));
        // The object passed over was a Dreamflower_2 from the start, the same kind as the merge's
        // result, so it is checked in its own cell.
        Assert.Equal("Dreamflower_2", game.Read(() => board.CellAt(x + 3, y)?.Occupant?.PrefabName));
        Assert.True(game.Read(() => third.IsDestroyed || third.State != MatchStateID.Idle));
    }

    // ---- the asset packs, from the settings ----------------------------------------------------

    [Fact]
    public void The_high_picture_pack_not_yet_downloaded_downloads_from_the_settings_with_its_progress_and_the_next_start_draws_it()
    {
        // The settings file is written before the boot so that the game starts with the pack
        // already counted as not downloaded; the two checks below confirm it.
        m_game = GameDriver.Start(new GameDriverOptions
        {
            BeforeBoot = d => File.WriteAllText(Path.Combine(d.DataFolder, Orrowin.foundation.config.EditionSettings.k_fileName),
                "{\"" + Orrowin.foundation.config.EditionSettings.PacksNotDownloaded + "\": \"main_atlas\"}"),
        });
        GameDriver game = m_game;
        game.UntilWorldMap();
        game.Frames(30);
        // A function and not a stored object: the game is restarted further down, and each call
        // asks for the service anew.
        IResolutionService Service() => QoServices.GetService<IResolutionService>();
        Assert.Equal("main_atlas", game.Read(() => Service().GetPackName(ResolutionEnum.High)));
        Assert.NotEqual(BundleLoadState.Success, game.Read(() => QoServices.GetBundleMgr().QueryBundleLoadStatus("main_atlas")));

        game.Click("SettingsButton");
        game.Until(() => Shown(game, Orrowin.save.storage.cloud.Modal_Settings.k_templateName), "the settings");
        SettingsDialogDriverTests.PressInList(game, "ResolutionButton");
        game.Until(() => Shown(game, Component_ResolutionChange.k_template), "the resolution panel");
        game.Click("High");
        game.Frames(2);
        game.Click("Save");
        game.Until(() => Shown(game, ResolutionDownloadDefinition.k_template), "the download question");
        // Choosing High and saving does not switch yet; the missing pack first raises a question,
        // and the download starts from its confirmation.
        game.Click("Confirm");
        // The dialog counts the download up in percent until the pack is in.
        game.Until(() => game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text.EndsWith('%') && !l.Text.Contains("0.00%", StringComparison.Ordinal))),
            "the download's progress");
        game.Until(() => game.Read(() => QoServices.GetBundleMgr().QueryBundleLoadStatus("main_atlas")) == BundleLoadState.Success, "the pack", 1200);
        // The switch is confirmed as a player confirms it; the game then ends, and its next start uses the pack.
        game.Until(() => Shown(game, PrefabDB.kPrefabName_Modal_1Button), "the switch's confirmation", 600);
        // The button is found by its translated caption and then tapped at its centre, the way a
        // player would do it.
        UiButton ok = game.Read(() => game.Host.FindAll<UiButton>().First(b => b.SceneObject.ActiveInHierarchy && b.Text == ScriptLocalization.Script.Button_Okay));
        game.Tap(game.Read(() => ok.ScreenRect.Center));
        game.Until(() => game.Host.QuitRequested, "the quit after the switch");

        // The switch takes hold at a start. Both the service's current resolution and the level of
        // the loaded pictures are checked, so a stored choice that loads the old pictures would
        // fail.
        game.Restart();
        game.UntilWorldMap();
        Assert.Equal(ResolutionEnum.High, game.Read(() => Service().QueryCurrentResolution()));
        Assert.Equal("high", game.Read(() => SpriteAtlasResolver.Loader!.Level));
    }

    /// <summary>
    /// The dialog must be the current one and fully visible; while it is still coming in the answer
    /// is no, which keeps the tests from pressing buttons too early.
    /// </summary>
    private static bool Shown(GameDriver game, string template) => game.Read(() => PopupManager.CurrentDefinition?.PrefabName == template
        && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible });

    // ---- test-scene components on the game's scene ---------------------------------------------

    [Fact]
    public void The_frame_rate_counter_reports_the_rate_with_its_decimals_and_survives_a_scene_change()
    {
        m_game = GameDriver.Start();
        m_game.UntilWorldMap();
        m_game.Do(QoUtils.CreateFPSCounter);
        // Until the first measurement is complete there is no rate, and the text is empty rather
        // than "0".
        Assert.Equal("", m_game.Read(QoUtils.GetFramesPerSecond));
        m_game.Seconds(0.6);
        Assert.Equal("60.0", m_game.Read(QoUtils.GetFramesPerSecond));
        m_game.ToCamp();
        m_game.Seconds(0.6);
        Assert.Equal("60.0", m_game.Read(QoUtils.GetFramesPerSecond));
        // The change of scene must keep the one counter, neither losing it nor adding a second.
        Assert.Single(m_game.Read(() => m_game.Host.FindAll<FPSCounterMB>()));

        // The decimals are held between 0 and 10: asking for 12 gives ten, and -1 gives none,
        // where 59.5 becomes "60". A value in between, such as 3, is used as it is.
        foreach ((int decimals, string text) in new[] { (12, "59.5000000000"), (-1, "60"), (3, "59.500") })
        {
            Assert.Equal(text, FPSCounterMB.Format(59.5f, decimals));
        }
    }

    [Fact]
    public void The_low_frame_rate_simulator_adds_ten_thousand_loops_a_frame_while_the_game_runs_above_its_target()
    {
        m_game = GameDriver.Start();
        m_game.UntilWorldMap();
        UiLabel target = null!, average = null!, loops = null!;
        LowFramerateSimulator sim = m_game.Read(() =>
        {
            var holder = new SceneObject("LowFramerate");
            target = new SceneObject("Target", holder).AddComponent(new UiLabel());
            average = new SceneObject("Average", holder).AddComponent(new UiLabel());
            loops = new SceneObject("Loops", holder).AddComponent(new UiLabel());
            // The short spike interval of 0.1 s lets at least one lag spike fall within the twelve
            // frames below, about 0.2 s at 60 frames a second.
            return holder.AddComponent(new LowFramerateSimulator { LabelTarget = target, LabelFPSAvg = average, LabelTimeWasterLoops = loops, LagSpikeEveryNSeconds = 0.1f });
        });
        m_game.Frames(12);
        // The driver's clock keeps 60 frames a second whatever the loops cost, so every frame adds a step.
        Assert.Equal(12 * LowFramerateSimulator.k_loopStep, m_game.Read(() => sim.NumWasterLoops));
        // The target label shows the starting target of 5 frames a second, far below the 60 the
        // game runs at, so each of the twelve frames adds 10000 loops: 120000.
        Assert.Equal(("5", "120000"), m_game.Read(() => (target.Text, loops.Text)));
        // The mean of ten 1/60 s frames, cut (not rounded) to one decimal.
        Assert.Contains(m_game.Read(() => average.Text), new[] { "59.9", "60.0" });
        Assert.True(m_game.Read(() => sim.Spikes) >= 1);

        // At its target (within 3 %) it holds; below it the loops come down, never under 0.
        m_game.Do(() => sim.TargetFPS = 59f);
        m_game.Frames(3);
        // 60 is about 1.7 % above the target of 59, inside the 3 % band, so three more frames
        // change nothing.
        Assert.Equal(12 * LowFramerateSimulator.k_loopStep, m_game.Read(() => sim.NumWasterLoops));
        m_game.Do(() => sim.TargetFPS = 240f);
        m_game.Frames(15);
        // With the target at 240 the game is too slow and the loops go down. Fifteen frames are
        // three more than it took to build them up, and the count must stop at exactly 0.
        Assert.Equal(0, m_game.Read(() => sim.NumWasterLoops));
    }

    [Fact]
    public void The_scene_load_timer_loads_its_three_scenes_in_turn_and_shows_each_load_time()
    {
        m_game = GameDriver.Start();
        m_game.UntilWorldMap();
        string[] scenes = ["perftest_Alpha", "perftest_Beta", "perftest_Gamma"];
        UiLabel button = null!, label = null!, watch = null!;
        PerfTest_LoadScene timer = m_game.Read(() =>
        {
            foreach (string name in scenes)
            {
                // Registers each name with a small scene made on the spot, so the loads go through
                // the host's normal scene handling without needing any scene files.
                m_game.Host.Scenes.Register(name, _ => new SceneObject("Content of " + name));
            }
            var holder = new SceneObject("PerfTest");
            var canvas = new SceneObject("Canvas", holder);
            canvas.AddComponent(new UiCanvas());
            button = new SceneObject("Button", canvas).AddComponent(new UiLabel());
            // The old texts are there to be cleared: after the first frame both stopwatch labels
            // must be empty, and the button must name the first scene without its prefix.
            label = new SceneObject("Label", canvas).AddComponent(new UiLabel { Text = "old" });
            watch = new SceneObject("Watch", canvas).AddComponent(new UiLabel { Text = "old" });
            return holder.AddComponent(new PerfTest_LoadScene { sceneList = scenes, textButton = button, textStopwatchLabel = label, textStopwatch = watch });
        });
        m_game.Frame();
        Assert.Equal(("Alpha", "", ""), m_game.Read(() => (button.Text, label.Text, watch.Text)));

        var loaded = new List<string>();
        // Four loads for three scenes, so the last one wraps round to the first. The even rounds
        // call the method and the odd ones press N, which shows that both ways move through the
        // same list.
        for (int i = 0; i < 4; i++)
        {
            if (i % 2 == 0)
            {
                m_game.Do(timer.GoToNextScene);
                m_game.Frame();
            }
            else
            {
                m_game.Key(KeyCode.N);
            }
            m_game.Frames(3);
            loaded.Add(m_game.Read(() => m_game.Host.Scenes.ActiveScene.Name));
        }
        Assert.Equal(["perftest_Alpha", "perftest_Beta", "perftest_Gamma", "perftest_Alpha"], loaded);
        Assert.Equal(["Loading scene: perftest_Alpha", "Loading scene: perftest_Beta", "Loading scene: perftest_Gamma", "Loading scene: perftest_Alpha"],
            m_game.Log.Where(l => l.Text.StartsWith("Loading scene: ", StringComparison.Ordinal)).Select(l => l.Text));
        Assert.Equal(4, m_game.Log.Count(l => l.Text.StartsWith("  >> scene load time: ", StringComparison.Ordinal)));
        // After the fourth load the button already names the next scene, Beta, while the label
        // names the one just loaded, Alpha.
        Assert.Equal(("Beta", "Time to load Alpha:"), m_game.Read(() => (button.Text, label.Text)));
        Assert.Matches("^[0-9]+ ms$", m_game.Read(() => watch.Text));
    }

    /// <summary>
    /// Writes a note to XML, spoils some attributes and reads the element into a second note. A bad
    /// height or flag must fall back to 0 or false without stopping the rest from being read.
    /// </summary>
    [Fact]
    public void The_editor_note_writes_its_element_and_reads_it_back_with_unreadable_values_as_zero()
    {
        m_game = GameDriver.Start();
        m_game.UntilWorldMap();
        m_game.Do(() =>
        {
            Note note = new SceneObject("Signpost").AddComponent(new Note { text = "Check <this> & that", height = 120.5f, tags = ["art", "todo"], isPrefab = true });
            var doc = new XmlDocument();
            XmlElement node = note.GetNode(doc);
            Assert.Equal("Prefab: Signpost", note.title);
            Assert.Equal(note.instanceID.ToString(System.Globalization.CultureInfo.InvariantCulture), node.GetAttribute("id"));
            Assert.Equal(("True", "120.5", "art;todo", "False"), (node.GetAttribute("expanded"), node.GetAttribute("height"), node.GetAttribute("tags"), node.GetAttribute("wordWrap")));
            // The text goes into a CDATA section, so "<this> & that" is kept as it stands, without
            // escaping.
            Assert.IsType<XmlCDataSection>(node.FirstChild);

            // The copy starts with an icon object so that reading a new icon path can be seen to
            // drop it: afterwards the path is set and the icon is null.
            Note copy = new SceneObject("Copy").AddComponent(new Note { icon = new object() });
            node.SetAttribute("height", "x");
            node.SetAttribute("wordWrap", "maybe");
            node.SetAttribute("icon", "Icons/Star.png");
            copy.SetNode(node);
            Assert.Equal(("Check <this> & that", 0f, false, true), (copy.text, copy.height, copy.wordWrap, copy.expanded));
            Assert.Equal(("Icons/Star.png", (object?)null), (copy.iconPath, copy.icon));
            Assert.Equal(["art", "todo"], copy.tags);
            // For display the tags are joined with "; ", while the attribute joins them with ";"
            // alone.
            Assert.Equal("art; todo", copy.tagsStr);
        });
    }

    /// <summary>
    /// One remover has a note in its list and one has nothing. Both must destroy themselves, the
    /// note must go with the first, and only the empty one may report an error. The snapshot
    /// component just has to switch its own scene object off.
    /// </summary>
    [Fact]
    public void The_component_remover_removes_its_list_and_itself_and_reports_an_empty_list()
    {
        m_game = GameDriver.Start();
        m_game.UntilWorldMap();
        (EditorComponentDisabler full, EditorComponentDisabler empty, Note target, UIDebugSnapvale snap) = m_game.Read(() =>
        {
            var holder = new SceneObject("Holder");
            Note note = holder.AddComponent<Note>();
            EditorComponentDisabler withList = holder.AddComponent(new EditorComponentDisabler { m_componentsToDisable = [note] });
            EditorComponentDisabler without = new SceneObject("Empty").AddComponent<EditorComponentDisabler>();
            new SceneObject("Tools").AddComponent<KeyObjectDebugTool>();
            return (withList, without, note, new SceneObject("Snapshots").AddComponent<UIDebugSnapvale>());
        });
        m_game.Frames(2);
        Assert.True(m_game.Read(() => full.IsDestroyed && empty.IsDestroyed && target.IsDestroyed));
        Assert.False(m_game.Read(() => snap.SceneObject.ActiveSelf));
        // The error line is looked for only while error popups are enabled; otherwise this part is
        // passed over.
        if (m_game.Read(GuiManager.IsErrorPopupEnabled))
        {
            Assert.Single(m_game.Log, l => l.Level == EngineLogLevel.Error && l.Text.Contains(EditorComponentDisabler.k_nothingToDisable, StringComparison.Ordinal));
        }

        // Empty text, a number field holding words and text that is not JSON must each give an
        // empty date and zeros, not an exception; only the second row carries real values.
        foreach ((string metadata, string date, long stars, long power) in new[]
        {
            ("", "", 0L, 0L), ("{\"date\":\"2026-01-02\",\"stars\":12,\"dragonPower\":3400}", "2026-01-02", 12L, 3400L), ("{\"stars\":\"many\"}", "", 0L, 0L), ("not json", "", 0L, 0L),
        })
        {
            GameMetadata read = new GameData { metadata = metadata }.GetMetadata();
            Assert.Equal((date, stars, power), (read.date, read.stars, read.dragonPower));
        }
    }

    [Fact]
    public void The_task_test_completes_both_sources_on_the_main_thread_and_logs_both_results()
    {
        m_game = GameDriver.Start();
        m_game.UntilWorldMap();
        TestTask test = m_game.Read(() => new SceneObject("Tasks").AddComponent<TestTask>());
        // Game time long enough for both task sources to finish; the Finished flag is checked
        // before the log, so a run that is too short fails there first.
        m_game.Seconds(8.5);
        Assert.True(m_game.Read(() => test.Finished));
        // Both results are the name of the scene object, "Tasks", and they come in a single line,
        // so it is written only with both at hand.
        Assert.Contains(m_game.Log, l => l.Text == "1 = Tasks ,2 = Tasks");
    }
}
