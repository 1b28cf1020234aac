using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.shell;

/// <summary>
/// The game's real design data and maps (the ones built into the game library) behind a host with scripted
/// pointer input and a level camera; boards are built in the test host. Every static of the game is reset
/// around each test (the whole-game driver's list); play through the booted game goes through the driver.
/// </summary>
public abstract class BoardPlayTestBase : InteractionTestBase
{
    protected BoardPlayTestBase() => DesignData.LoadAllNow();

    protected Board NewBoard() => new SceneObject(m_host, "Board").AddComponent<Board>();

    /// <summary>
    /// The game's offer bundles over an in-memory store: the camp's starter gold chest fills itself from them as
    /// it is made, so a board loaded from the camp's map needs them.
    /// </summary>
    protected static void UseOfferBundles()
    {
        ServiceLocator.Instance.ReplaceService(typeof(IPersistencyService), new PersistencyService(new MemoryPreferences()));
        ServiceLocator.Instance.ReplaceService(typeof(IGameStatsService), new GameStatsService());
        ServiceLocator.Instance.ReplaceService(typeof(Orrowin.economy.offers.IBundleService), new Orrowin.economy.offers.BundleService());
    }

    protected static MatchObjectDefinition Def(string name) => MatchObjectDefinition.Definitions[name];

    /// <summary>The screen point a little above the object's foot, where its drawing is.</summary>
    protected Vector2 ScreenOf(DrawnObject obj) => m_camera.WorldToScreen(new Vector3(obj.Position2D + new Vector2(0f, 0.3f), 0f));

    protected Vector2 ScreenOfCell(Board board, int x, int y) =>
        m_camera.WorldToScreen(new Vector3(Board.MapGridToWorld(x + 0.5f, y + 0.5f), 0f));
}
