using System.Collections.Immutable;
using System.Numerics;
using Orrowin.board;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell.camera;
using Orrowin.shell.input;
using Orrowin.shell.mover;
using Orrowin.ui;

namespace Orrowin.shell;

/// <summary>
/// The playable board of a level or the camp in the level scene: the camera with its manager, the board
/// built from the level's map, the drawing of its land, and the board answering what lies under the pointer
/// for the input order that the game object's late step runs.
/// </summary>
public static class BoardScene
{
    public const float k_startCameraSize = 4f;

    /// <summary>The camp's additive maps (its premium lands), merged into its map in this order.</summary>
    public static readonly ImmutableArray<string> s_campAdditiveMaps = Enumerable.Range(2, 8).Select(n => MapData.k_levelsFolder + Globals.k_homeLevelID + " - Add PL" + n).ToImmutableArray();

    private static readonly Color s_sky = new(132, 196, 226);

    /// <summary>What one game's board scene built last.</summary>
    private sealed class Built
    {
        public Board? Board;
        public bool HomeArea;
    }

    private static Built B => GameContext.Current.Get<Built>();

    /// <summary>The board of the scene that is up, which answers what lies under the pointer; none once its scene has gone.</summary>
    public static Board? LiveBoard => B.Board;

    /// <summary>Whether the board built last is a home area (an away level before any board is built).</summary>
    public static bool InHomeArea => B.HomeArea;

    /// <summary>The board object under a screen point, on the board of the scene that is up.</summary>
    public static object? ObjectUnderScreenPoint(Vector2 screen) => LiveBoard is { } board ? BoardPointer.ObjectAtScreenPoint(board, screen) : null;

    /// <summary>The board cell under a world point, on the board of the scene that is up.</summary>
    public static object? CellUnderWorldPoint(Vector3 world) => LiveBoard?.GetCell(world.X, world.Y);

    /// <summary>The scene of the board has gone: nothing lies under the pointer any more.</summary>
    internal static void BoardGone(Board? board)
    {
        Built built = B;
        if (board == null || ReferenceEquals(built.Board, board))
        {
            built.Board = null;
        }
    }

    /// <summary>
    /// Builds the board of the level into the active scene. A map that cannot be read is reported and gives
    /// none; the scene then stays empty and the shell's level load reports the failure.
    /// </summary>
    public static Board? Build(GameHost host, Level owner) => Build(host, owner.ID, owner);

    /// <summary>Builds the board of a map with no owning level (benchmarks, the debug board).</summary>
    public static Board? Build(GameHost host, string levelId, Level? owner = null)
    {
        if (host.GetModule<RenderModule>() is { } render)
        {
            render.SetSortingLayers([.. BoardView.s_sortingLayers]);
        }
        var cameraObject = new SceneObject(host, "Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, CameraManager.k_cameraZ);
        cameraObject.AddComponent(new OrthoCamera { Size = k_startCameraSize, Background = s_sky });
        CameraManager camera = cameraObject.AddComponent<CameraManager>();

        bool home = levelId == Globals.k_homeLevelID || (owner?.Data.IsAHomeArea ?? false);
        MapData? map = MapData.TryLoad(levelId, Level.IsHomeLevel(levelId) ? Level.GetBoardMapResourceNames(levelId) : home ? s_campAdditiveMaps : null);
        if (map == null)
        {
            return null;
        }
        if (Level.NeedsMigrationForPremiumLand(levelId, SaveData_Level.CurrentLoadedData))
        {
            Level.MigrateCampForPremiumLand(SaveData_Level.CurrentLoadedData!, map, Board.MapGridToWorld);
        }
        var boardObject = new SceneObject(host, "Board");
        Board board = boardObject.AddComponent<Board>();
        GUI_InWorld.CreateUnder(boardObject);
        // The board's objects are made while it is built: they already know whether they are in a home area.
        B.HomeArea = home;
        board.LoadNewBoard(owner, map);
        camera.ConfigureForLevel(board.BoundsRect);
        if (board.m_cameraStartPoint is Vector2 start)
        {
            camera.CenterAt(start.X, start.Y);
        }
        boardObject.AddComponent(new BoardView { Board = board });

        if (host.GetModule<InputModule>() is { } input)
        {
            InputManager.Attach(input);
        }
        B.Board = board;
        new SceneObject(host, "BoardInput").AddComponent(new BoardInputHooks { Board = board });
        // The interface services of the level: the points counter and the developer message window.
        new SceneObject(host, "GuiManager").AddComponent<GuiManager>();
        HUD_MergeHint.Create(host);
        HUD_CurrencyBars bars = HUD_CurrencyBars.Create(host);
        HUD_Points points = HUD_Points.Create(host);
        if (owner != null)
        {
            Orrowin.levels.hud.InLevel_UIEventHandler.Create(host, bars, points);
        }
        Orrowin.save.storage.cloud.HUD_SettingsButton.Create(host);
        HUD_OrbSettings.Create(host);
        economy.shops.Component_WUI_BuildMenu.Create(host, home);
        economy.shops.TimedShopScreen.Create(host, home);
        economy.loot.VictoryChestScreens.Create(host);
        Component_WUI_ModalLevelOptions.Create(host);
        creatures.CreatureScene.Install(host, owner);
        return board;
    }
}

/// <summary>
/// Lets go of the board's pointer answers and the mover's selection when the scene goes. The input itself runs
/// once a frame from the game object's late step.
/// </summary>
public sealed class BoardInputHooks : Component
{
    /// <summary>The board whose scene this is.</summary>
    public Board? Board { get; init; }

    protected override void OnDestroy()
    {
        MasterObjectMover.Instance.SceneChangeCleanup();
        BoardScene.BoardGone(Board);
    }
}
