using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Input;
using Orrowin.Engine.Rendering;
using Orrowin.objects;

namespace Orrowin.Desktop;

/// <summary>
/// The debug board ("--scene debugboard"): a small board built from the starter design data with a few like
/// objects. The mouse picks an object up, drags it from cell to cell and lets go; three alike that touch merge.
/// With "--autoplay" the scene drags the third flower to its two partners by itself, for unattended checks.
/// </summary>
public static class DebugBoardScene
{
    public const string k_sceneName = "DebugBoard";
    public const int k_width = 8;
    public const int k_height = 6;

    private static readonly Color s_sky = new(120, 170, 200);
    private static readonly Color s_grassLight = new(136, 204, 92);
    private static readonly Color s_grassDark = new(116, 186, 76);
    private static readonly Color s_edge = new(84, 150, 58);

    public static void Register(GameHost host, RenderModule render, bool autoplay)
    {
        render.SetSortingLayers("Board", DrawnObject.k_objectSortingLayer, "Labels");
        // Board objects without the game's boot: the host's game gets the hooks the start-up installs.
        Orrowin.shell.GameRoot.InstallHooks();
        host.Scenes.Register(k_sceneName, _ => Build(autoplay));
    }

    public static void Build(bool autoplay)
    {
        if (MatchObjectDefinition.Definitions.Count == 0)
        {
            DesignData.LoadAllNow();
        }
        DrawnObject.ResetStatics();
        var boardObject = new SceneObject("Board");
        Board board = boardObject.AddComponent<Board>();
        board.InitGrid(k_width, k_height);
        for (int x = 0; x < k_width; x++)
        {
            for (int y = 0; y < k_height; y++)
            {
                board.CreateCell(x, y);
                var cell = new SceneObject($"Cell {x},{y}", boardObject);
                Vector2 c = Board.MapGridToWorld(x + 0.5f, y + 0.5f);
                cell.Transform.LocalPosition = new Vector3(c, 0f);
                cell.AddComponent(new ShapeRenderer
                {
                    Kind = ShapeKind.Polygon,
                    Points = [Board.MapGridToWorld(x, y) - c, Board.MapGridToWorld(x + 1, y) - c, Board.MapGridToWorld(x + 1, y + 1) - c, Board.MapGridToWorld(x, y + 1) - c],
                    Color = (x + y) % 2 == 0 ? s_grassLight : s_grassDark,
                    OutlineColor = s_edge,
                    OutlineWidth = 1.5f,
                    SortingLayer = "Board",
                });
            }
        }
        board.SetAllCellDirectionalLinks();
        board.LockInBounds();

        var camera = new SceneObject("Main Camera");
        camera.Transform.Position = new Vector3(board.m_bounds.Center.X, board.m_bounds.Center.Y, 0f);
        OrthoCamera view = camera.AddComponent(new OrthoCamera { Size = board.m_bounds.Size.Y * 0.62f, Background = s_sky });

        Put(board, "Dreamflower_1", 1, 1);
        Put(board, "Dreamflower_1", 2, 1);
        DrawnObject third = Put(board, "Dreamflower_1", 5, 4)!;
        Put(board, "Dreamflower_2", 6, 1);
        Put(board, "Dreamflower_2", 6, 2);
        Put(board, "Dreamflower_2", 4, 0);
        Put(board, "Dreamflower_1", 0, 4);

        DebugBoardDragger dragger = camera.AddComponent(new DebugBoardDragger { Camera = view, Board = board });
        if (autoplay)
        {
            dragger.Script = [(20, third, Board.MapGridToWorld(4.5f, 3.5f)), (40, third, Board.MapGridToWorld(3.5f, 1.5f))];
        }
    }

    private static DrawnObject? Put(Board board, string name, int x, int y)
    {
        if (!MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
        {
            Console.Error.WriteLine("The starter data has no " + name);
            return null;
        }
        MetaCell? meta = board.GetMetaCell(x, y, 1, 1, OOBErrorTypeID.SuppressErrors);
        return meta == null ? null : DrawnObject.CreateInMetaCell(def, meta);
    }
}

/// <summary>The mouse side of the debug board: press on an object to pick it up, move to drag, release to drop.</summary>
public sealed class DebugBoardDragger : Component
{
    private ObjectDragSession? m_session;
    private int m_frame;

    public OrthoCamera Camera { get; set; } = null!;

    public Board Board { get; set; } = null!;

    /// <summary>Scripted drag steps (frame, object, world point); the last one lets go.</summary>
    public (int Frame, DrawnObject Object, Vector2 Point)[]? Script { get; set; }

    protected override void LateUpdate()
    {
        m_frame++;
        if (Script != null)
        {
            RunScript();
            return;
        }
        InputModule? input = Host.GetModule<InputModule>();
        if (input == null)
        {
            return;
        }
        Vector3 w = Camera.ScreenToWorld(input.MousePosition);
        var world = new Vector2(w.X, w.Y);
        if (m_session == null && input.GetMouseButtonDown(MouseButton.Left))
        {
            DrawnObject? picked = Board.GetCell(world)?.Occupant;
            if (ObjectDragSession.CanStart(picked))
            {
                m_session = new ObjectDragSession(picked!, picked!.Position2D);
                m_pressed = picked;
                m_pressPoint = world;
            }
        }
        if (m_session == null)
        {
            return;
        }
        if (input.GetMouseButton(MouseButton.Left))
        {
            m_session.DragTo(Board, world);
        }
        else
        {
            m_session.Release();
            m_session = null;
            // A press let go where it began is a tap.
            if (m_pressed is { IsDestroyed: false } tapped && Vector2.Distance(world, m_pressPoint) < k_tapSlop)
            {
                tapped.Tapped();
            }
            m_pressed = null;
        }
    }

    /// <summary>How far (world units) a press may wander and still count as a tap.</summary>
    private const float k_tapSlop = 0.08f;

    private DrawnObject? m_pressed;
    private Vector2 m_pressPoint;

    private void RunScript()
    {
        for (int i = 0; i < Script!.Length; i++)
        {
            (int frame, DrawnObject obj, Vector2 point) = Script[i];
            if (frame != m_frame || obj.IsDestroyed)
            {
                continue;
            }
            m_session ??= new ObjectDragSession(obj, obj.Position2D);
            m_session.DragTo(Board, point);
            if (i == Script.Length - 1)
            {
                m_session.Release();
                m_session = null;
            }
        }
    }
}
