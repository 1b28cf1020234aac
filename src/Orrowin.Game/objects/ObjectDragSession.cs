using System.Numerics;
using Orrowin.board;

namespace Orrowin.objects;

/// <summary>
/// One drag of one object, called the way the object mover calls it: selection, then in each late frame the
/// cell block under the finger (a grid object swoops from block to block) or the finger point itself (an idle
/// object follows it), and on release the drop and the deselection.
/// The game drags through the shell's object mover, which keeps this order; this session drives a board
/// that runs without the mover.
/// </summary>
public sealed class ObjectDragSession
{
    private Vector2 m_lastPoint;

    public ObjectDragSession(DrawnObject obj, Vector2 startPoint)
    {
        Object = obj;
        m_lastPoint = startPoint;
        obj.Select();
        obj.StartingDrag();
    }

    public DrawnObject Object { get; }

    /// <summary>Whether the object may be picked up now.</summary>
    public static bool CanStart(DrawnObject? obj) => obj != null && !obj.IsDestroyed && obj.IsInADraggableState;

    /// <summary>One late-frame drag step with the finger at the world point.</summary>
    public void DragTo(Board board, Vector2 point)
    {
        DrawnObject obj = Object;
        if (obj.IsDestroyed)
        {
            return;
        }
        if (obj.Definition.RequiresCellPlacement && board.InBounds_WorldSpace(point, true))
        {
            MetaCell? meta = board.GetMetaCell_CenteredOn(point.X, point.Y, obj, false);
            if (meta != null)
            {
                obj.UpdateDragOrClickTargetCell(meta);
                if (obj.State == MatchStateID.SwoopingToCell)
                {
                    obj.m_userDirectedOnGridSwoop = true;
                }
            }
        }
        if (obj.Dragging_CanBeMovedMOM)
        {
            obj.SetRootPosition(point);
            obj.OnDrag(point - m_lastPoint);
        }
        m_lastPoint = point;
    }

    /// <summary>The finger let go.</summary>
    public void Release()
    {
        if (Object.IsDestroyed)
        {
            return;
        }
        Object.PlayerDroppedFromDrag();
        Object.Deselect();
    }
}
