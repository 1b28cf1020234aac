using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>Puts objects and extra dragons into the running camp the way the game's own placement does.</summary>
internal static class CampPlacement
{
    /// <summary>Into the camp from wherever the start landed (the world map, or the camp the player left).</summary>
    public static void InCamp(GameDriver game)
    {
        game.Until(() => game.State is GameStateID.WorldMap or GameStateID.InLevel, "the world map or a level");
        if (game.State == GameStateID.WorldMap)
        {
            game.ToCamp();
        }
        game.UntilInLevel();
        game.Frames(2);
    }

    /// <summary>
    /// A new object of the template on the first free cells of the board in view (the camp's plinth island lies
    /// off the first view, so cells nearest the screen's centre come first).
    /// </summary>
    public static DrawnObject Place(GameDriver game, string prefab)
    {
        DrawnObject obj = DrawnObject.Create(prefab) ?? throw new InvalidOperationException("no template " + prefab);
        obj.MainInitialization();
        Board board = game.Board;
        System.Numerics.Vector2 centre = game.Camera.ViewportSize * 0.5f;
        foreach (Cell cell in board.AllCells.OrderBy(c => System.Numerics.Vector2.Distance(game.ScreenOfCell(c.m_xIndex, c.m_yIndex), centre)))
        {
            System.Numerics.Vector2 at = Board.MapGridToWorld(cell.m_xIndex + 0.5f, cell.m_yIndex + 0.5f);
            MetaCell? meta = board.GetMetaCell_CenteredOn(at.X, at.Y, obj, false);
            if (meta != null && meta.CanBeOccupiedBy(obj))
            {
                obj.SetRootPosition(meta.Center);
                obj.OccupyMetaCell(meta);
                return obj;
            }
        }
        throw new InvalidOperationException("no free cell for " + prefab);
    }

    /// <summary>
    /// A building bought from the camp's build menu as a player buys it (the row of its catalogue entry), its site
    /// finished with gems from the meter's speed-up once a builder dragon has started on it (the dragons go about
    /// their lives meanwhile, whatever the test holds them to after); returns the building.
    /// </summary>
    public static DrawnObject Build(GameDriver game, string saveId)
    {
        bool autonomy = Monster.Cheat_AllAutonomyOn;
        Monster.Cheat_AllAutonomyOn = true;
        try
        {
            return BuildWithBuilders(game, saveId);
        }
        finally
        {
            Monster.Cheat_AllAutonomyOn = autonomy;
        }
    }

    private static DrawnObject BuildWithBuilders(GameDriver game, string saveId)
    {
        int sites = DrawnObject.Buildables.Count;
        game.Click(Orrowin.economy.shops.Component_WUI_BuildMenu.k_buttonName);
        game.Frames(2);
        game.Click(Orrowin.economy.shops.Component_WUI_BuildMenu.k_rowPrefix + saveId);
        game.Frames(2);
        game.Click(Orrowin.economy.shops.Component_WUI_BuildMenu.k_buttonName);
        Orrowin.objects.components.Component_Constructible site = Orrowin.objects.components.Component_Constructible.Of(DrawnObject.Buildables.Skip(sites).Single())!;
        game.Until(() => site.Done || site.m_progressMeter?.SpeedUpButton != null, "a builder dragon at the " + saveId + " site", 60 * 60);
        if (!site.Done)
        {
            site.m_progressMeter!.SpeedUpButton!.Press();
            game.Until(() => Orrowin.foundation.presentation.PopupManager.GetCurrentTransition() is { State: Orrowin.foundation.presentation.UIStateTransitionID.FullyVisible }, "the speed-up's confirmation");
            game.Click("ConfirmButton");
        }
        game.Until(() => site.Done && site.Built is { Idle: true } && Orrowin.foundation.presentation.PopupManager.CurrentDefinition == null, "the " + saveId + " built", 60 * 10);
        game.Frames(2);
        return site.Built!;
    }

    /// <summary>The object dragged to the cell, the camera first brought over the way as a player pans it.</summary>
    public static void DragInView(GameDriver game, DrawnObject obj, Cell to)
    {
        Vector2 end = Board.MapGridToWorld(to.m_xIndex + 0.5f, to.m_yIndex + 0.5f);
        Orrowin.shell.camera.CameraManager.Instance!.CenterAt((obj.X + end.X) / 2f, (obj.Y + end.Y) / 2f);
        game.Frames(2);
        game.DragTo(obj, to.m_xIndex, to.m_yIndex);
    }

    /// <summary>
    /// One of the board's own objects of the template, idle on its living land (the one nearest the screen's
    /// centre), with the camera brought over it as a player looks for it.
    /// </summary>
    public static DrawnObject Own(GameDriver game, string prefab)
    {
        Vector2 centre = game.Camera.ViewportSize * 0.5f;
        DrawnObject own = game.Board.LivingCells.Select(c => c.Occupant).OfType<DrawnObject>()
            .Where(o => o.PrefabName == prefab && !o.IsDestroyed && o.Idle)
            .OrderBy(o => Vector2.Distance(game.ScreenOf(o), centre))
            .FirstOrDefault() ?? throw new InvalidOperationException("the board holds no " + prefab);
        Orrowin.shell.camera.CameraManager.Instance!.CenterAt(own.X, own.Y);
        game.Frames(2);
        return own;
    }

    /// <summary>The camp's dragons, with more of the first one's kind made beside it until there are n.</summary>
    public static List<Monster> Dragons(GameDriver game, int n)
    {
        Monster first = Monster.Monsters[0];
        while (Monster.Monsters.Count < n)
        {
            DrawnObject made = DrawnObject.Create(first.Definition, CreateReason.Default);
            made.SetRootPosition(first.Position2D + new System.Numerics.Vector2(0.1f * Monster.Monsters.Count, 0f));
            made.MainInitialization();
            game.Frame();
        }
        return Monster.Monsters.Take(n).ToList();
    }

    /// <summary>
    /// Four living, free cells in a row (the first farthest from a point when one is given); in a crowded camp
    /// the first such row is cleared of what stands on it (dragons and a second-tier nest stay).
    /// </summary>
    public static (int X, int Y) FreeRow(Board board, Vector2? avoid = null)
    {
        IEnumerable<Cell> cells = avoid is { } a
            ? board.AllCells.OrderByDescending(c => Vector2.Distance(c.Center, a))
            : board.AllCells.OrderBy(c => c.YIndex).ThenBy(c => c.XIndex);
        foreach (Cell c in cells)
        {
            bool free = true;
            for (int i = 0; i < 4 && free; i++)
            {
                free = board.CellAt(c.XIndex + i, c.YIndex) is { Occupant: null, Dead: false, Fogged: false, OverlapOccupied: false };
            }
            if (free)
            {
                return (c.XIndex, c.YIndex);
            }
        }
        // A crowded camp: clear four living cells in a row of what stands on them (dragons and the new nest stay).
        foreach (Cell c in board.AllCells.OrderBy(c => c.YIndex).ThenBy(c => c.XIndex))
        {
            var row = Enumerable.Range(0, 4).Select(i => board.CellAt(c.XIndex + i, c.YIndex)).ToList();
            if (row.All(k => k is { Dead: false, Fogged: false, OverlapOccupied: false }
                && (k.Occupant == null || k.Occupant is not Monster && k.Occupant.PrefabName != "Nest_Crimson_6")))
            {
                foreach (Cell? k in row)
                {
                    k!.Occupant?.DestroyDrawnObject(DeathReasonID.Debug);
                }
                return (c.XIndex, c.YIndex);
            }
        }
        throw new InvalidOperationException("no row of four cells to clear");
    }
}
