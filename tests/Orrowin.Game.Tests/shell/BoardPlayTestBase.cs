using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Game.Tests.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The repository's real design data and maps (compiled once per run) behind a host with scripted pointer
/// input and a level camera; boards are built in the test host.
/// </summary>
public abstract class BoardPlayTestBase : InteractionTestBase
{
    private static readonly Lazy<Dictionary<string, byte[]>> s_content = new(RepoContent.CompileAll);

    protected BoardPlayTestBase()
    {
        DesignData.ResetStaticFields();
        ExcelDatabase.ResetStaticFields();
        TilesetManager.ResetStaticFields();
        Board.ResetStatics();
        MasterObjectMover.ResetStatics();
        ObjectPlay.ResetStatics();
        Dictionary<string, byte[]> files = s_content.Value;
        ExcelDatabase.SetBuiltInSource(name => files.TryGetValue(name, out byte[]? b) ? b : null);
        DesignData.LoadAllNow();
    }

    public override void Dispose()
    {
        MasterObjectMover.ResetStatics();
        ObjectPlay.ResetStatics();
        TilesetManager.ResetStaticFields();
        ExcelDatabase.ResetStaticFields();
        DesignData.ResetStaticFields();
        Board.ResetStatics();
        base.Dispose();
    }

    protected Board NewBoard() => new SceneObject(m_host, "Board").AddComponent<Board>();

    protected static MatchObjectDefinition Def(string name) => MatchObjectDefinition.Definitions[name];

    /// <summary>The screen point a little above the object's foot, where its drawing is.</summary>
    protected Vector2 ScreenOf(DrawnObject obj) => m_camera.WorldToScreen(new Vector3(obj.Position2D + new Vector2(0f, 0.3f), 0f));

    protected Vector2 ScreenOfCell(Board board, int x, int y) =>
        m_camera.WorldToScreen(new Vector3(Board.MapGridToWorld(x + 0.5f, y + 0.5f), 0f));
}
