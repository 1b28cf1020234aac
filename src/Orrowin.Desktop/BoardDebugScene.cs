/*
 * Builds a fixed 12 by 10 test board in code and registers it as a scene, so the board's debug
 * view can be looked at without loading a level. A text map supplies ground, holes and fog; Build
 * hands that one map to both the board and its fog map, creates the cells, links them, and only
 * then places objects and marks special cells. The last plant placed runs the partner search and
 * is passed to the debug view as the highlighted requester. The two private nested types stand in
 * for design data and map data.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.objects;

namespace Orrowin.Desktop;

/// <summary>
/// A developer scene (run with --board-debug): a real board with holes, fog, dead land, a locked keyhole and
/// objects, shown through the board's debug view; the group of plants around the white-outlined one is the
/// partner group its merge search found.
/// </summary>
public static class BoardDebugScene
{
    public const string k_sceneName = "BoardDebug";
    public const string k_option = "--board-debug";

    public static void Register(GameHost host)
    {
        // Board objects without the game's boot: the host's game gets the hooks the start-up installs.
        Orrowin.shell.GameRoot.InstallHooks();
        host.Scenes.Register(k_sceneName, _ => Build());
    }

    private static void Build()
    {
        var camera = new SceneObject("Main Camera");
        camera.AddComponent(new OrthoCamera { Size = 6.5f, Background = new Color(150, 205, 232) });

        var boardObject = new SceneObject("Board");
        Board board = boardObject.AddComponent<Board>();
        var map = new RowsMap(
            "............",
            "............",
            "..  ....ffff",
            "..  ....ffff",
            "............",
            "............",
            "............",
            "...... .....",
            "............",
            "............");
        board.InitGrid(map.Width, map.Height);
        board.m_mapData = map;
        board.m_fogMap = new FogMap(map, _ => FogGoalTypeID.DragonPower, null, null);
        board.m_fogMap.FinishInitialization(board);
        // Creates cells just for unfogged ground. Holes at (2..3, 6..7) and (6, 2) are skipped,
        // and so are the fog tiles at (8..11, 6..7).
        for (int x = 0; x < map.Width; x++)
        {
            for (int y = 0; y < map.Height; y++)
            {
                if (map.GroundTileAt(x, y) != null && !map.HasFogTile(x, y))
                {
                    board.CreateCell(x, y);
                }
            }
        }
        // Linking waits until the loop has ended, since a cell's neighbours on the higher x and y
        // sides are created after it.
        board.SetAllCellDirectionalLinks();
        Vector3 c = board.m_bounds.Center;
        camera.Transform.Position = new Vector3(c.X, c.Y, 0f);

        var plant = new DebugDefinition("Plant_1", matchable: true);
        var stone = new DebugDefinition("Stone_1", matchable: true);
        var key = new MatchObjectDefinition { PrefabName = "Key_Gold" };
        // With the requester at (3, 4), the first five form one edge-connected group; (8, 5)
        // touches none of them, so it shows a like object left apart.
        foreach ((int x, int y) in new[] { (3, 5), (4, 5), (4, 4), (5, 4), (5, 3), (8, 5) })
        {
            Place(board, plant, x, y);
        }
        foreach ((int x, int y) in new[] { (6, 4), (2, 1), (9, 1) })
        {
            Place(board, stone, x, y);
        }
        foreach ((int x, int y) in new[] { (0, 0), (1, 0), (0, 1), (10, 9), (11, 9) })
        {
            board.AddDeathComponentToCell(board.CellAt(x, y)!);
        }
        // The lookup knows a single name, that of the key built above, and gives null for any
        // other.
        board.CellAt(11, 0)!.InitKeyhole(FogGroupID.Key_A, key.PrefabName, false, name => name == key.PrefabName ? key : null);
        board.CellAt(1, 8)!.HighlightRed();

        // Placed after the other objects so that its neighbours already occupy their cells when
        // the search runs.
        DrawnObject requester = Place(board, plant, 3, 4);
        requester.CheckForMatchPartners();
        boardObject.AddComponent<BoardDebugView>().HighlightedRequester = requester;
    }

    private static DrawnObject Place(Board board, IBoardObjectDefinition def, int x, int y)
    {
        DrawnObject obj = DrawnObject.Create(def);
        // The coordinates must name a cell that Build has created: the null result is suppressed
        // here, not handled.
        MetaCell meta = board.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!;
        obj.OccupyMetaCell(meta);
        obj.Position = new Vector3(meta.Center, 0f);
        return obj;
    }

    /// <summary>A mergeable 1 × 1 definition without design data behind it.</summary>
    private sealed class DebugDefinition(string prefabName, bool matchable) : IBoardObjectDefinition
    {
        public string PrefabName { get; } = prefabName;
        public int WidthInTiles => 1;
        public int HeightInTiles => 1;
        public bool RequiresCellPlacement => true;
        public bool KeepAtBirthPoint => false;
        public bool CanDropFarOutOfBounds => false;
        public bool CanNotDestruction => false;
        public bool IsTrashType => false;
        public bool IsBaseType => true;
        public bool Matchable { get; } = matchable;
        public bool HasChain => false;
        public string EnglishChainName => "";
        public int ChainPosition => -1;
        public int MergeInputCategory => 0;
        public string? MergeSecondInputPrefabName => null;
        public bool HasCategory(int category) => false;
        public bool IsFog { get; set; }
    }

    /// <summary>Map rows drawn as text, top row first: '.' ground, ' ' none, 'f' ground under fog group A.</summary>
    private sealed class RowsMap : IBoardMapLayers
    {
        private readonly string[] m_rows;

        public RowsMap(params string[] rowsTopFirst) => m_rows = rowsTopFirst;

        /// <summary>
        /// Taken from the first row, so every row must have the same length.
        /// </summary>
        public int Width => m_rows[0].Length;
        public int Height => m_rows.Length;

        /// <summary>
        /// Flips y, because row 0 of the text is the top while y grows upwards: with 10 rows, y = 7
        /// reads m_rows[2]. Coordinates outside the map throw.
        /// </summary>
        private char At(int x, int y) => m_rows[Height - 1 - y][x];

        /// <summary>
        /// Anything but a space counts as ground, including 'f'.
        /// </summary>
        public string? GroundTileAt(int x, int y) => At(x, y) == ' ' ? null : "Cell_Grass";
        public FogGroupID FogGroupAt(int x, int y) => At(x, y) == 'f' ? FogGroupID.A : FogGroupID.NONE;
        public bool HasFogTile(int x, int y) => At(x, y) == 'f';
        /// <summary>
        /// No tile carries a key group; Build sets the keyhole directly on its cell instead.
        /// </summary>
        public FogGroupID? KeysGroupAt(int x, int y) => null;
    }
}
