using Orrowin.board;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.shell.mover;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The magnet pulls the selected object's kind next to it, one object a frame, after its first-use explanation.</summary>
public sealed class MagnetDriverTests
{
    /// <summary>Objects of the template on free cells at least the given distance from each other and from the others placed.</summary>
    private static List<DrawnObject> PlaceApart(GameDriver game, string prefab, int count, int apart)
    {
        var placed = new List<DrawnObject>();
        var cells = new List<Cell>();
        // Cells in view first: the camp's plinth island lies off the first view.
        System.Numerics.Vector2 centre = game.Camera.ViewportSize * 0.5f;
        foreach (Cell cell in game.Board.AllCells.OrderBy(c => System.Numerics.Vector2.Distance(game.ScreenOfCell(c.m_xIndex, c.m_yIndex), centre)))
        {
            if (placed.Count == count)
            {
                break;
            }
            if (!cell.EmptyAndAlive || cell.IsKeyhole || cells.Any(c => c.GetDistance(cell) < apart))
            {
                continue;
            }
            DrawnObject obj = DrawnObject.Create(prefab)!;
            obj.MainInitialization();
            System.Numerics.Vector2 at = Board.MapGridToWorld(cell.m_xIndex + 0.5f, cell.m_yIndex + 0.5f);
            MetaCell? meta = game.Board.GetMetaCell_CenteredOn(at.X, at.Y, obj, false);
            if (meta == null || !meta.CanBeOccupiedBy(obj))
            {
                obj.DestroyDrawnObject_Immediate();
                continue;
            }
            obj.SetRootPosition(meta.Center);
            obj.OccupyMetaCell(meta);
            placed.Add(obj);
            cells.Add(cell);
        }
        Assert.Equal(count, placed.Count);
        return placed;
    }

    private static int DistanceTo(DrawnObject a, DrawnObject b) => a.m_metaCell!.Anchor!.GetDistance(b.m_metaCell!.Anchor!);

    [Fact]
    public void After_its_explanation_the_magnet_pulls_like_objects_next_to_the_selected_one_one_a_frame()
    {
        using GameDriver game = GameDriver.Start();
        // The info bar (and its magnet) shows once the player has won a level.
        DriverWins.WinALevelAndGoToCamp(game);
        creatures.Monster.Cheat_AllAutonomyOn = false;
        Orrowin.shell.Game.BlackHoleTipsSeen = false;
        List<DrawnObject> temples = PlaceApart(game, "Temple_1", 3, 4);
        DrawnObject selected = temples[0];
        game.Frames(2);
        game.Tap(game.ScreenOf(selected));
        game.Frames(2);
        Assert.Same(selected, MasterObjectMover.Instance.ActiveObject);
        Assert.True(game.Read(() => Orrowin.levels.hud.InLevel_UIEventHandler.Current!.ObjectInfoBar!.MagnetBtn!.SceneObject.ActiveSelf));

        game.Click(Orrowin.ui.hud.Component_ObjectInfoBar.k_magnetButtonName);
        game.Frames(30);
        Assert.All(temples.Skip(1), t => Assert.True(DistanceTo(t, selected) >= 4));
        game.Click("BlueButton");
        Assert.True(Orrowin.shell.Game.BlackHoleTipsSeen);
        // One a frame, the last of the list first, each into the nearest free place around the selected one.
        int Moved() => temples.Skip(1).Count(t => DistanceTo(t, selected) <= 2);
        game.Until(() => Moved() > 0, "the first pulled", 60);
        Assert.Equal(1, Moved());
        Assert.Equal(1, DistanceTo(temples[2], selected));
        game.Frame();
        Assert.Equal(2, Moved());
        Assert.All(temples, t => Assert.False(t._InMagnetStatus));
    }

    [Fact]
    public void Only_the_selected_one_of_its_kind_moves_nothing_and_dead_objects_of_the_kind_stay()
    {
        using GameDriver game = GameDriver.Start();
        CampPlacement.InCamp(game);
        Orrowin.shell.Game.BlackHoleTipsSeen = true;
        List<DrawnObject> temples = PlaceApart(game, "Temple_1", 2, 4);
        game.Board.AddDeathComponentToCell(temples[1].m_metaCell!.Anchor!).InitDeadLevel(3);
        temples[1].TryAddDeathComponents();
        game.Frames(2);
        Assert.True(temples[1].Dead);
        Assert.Single(MagnetController.Pullable(temples[0]));

        MagnetController.Start(temples[0]);
        game.Frames(5);
        Assert.True(DistanceTo(temples[1], temples[0]) >= 4);
    }
}
