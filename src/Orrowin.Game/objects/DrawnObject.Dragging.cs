/*
 * Takes one board object through a drag, a drop or a tap-tap swap. UpdateDragOrClickTargetCell is
 * the hub: it accepts a new target block and then occupies it, overlaps a like object, pushes
 * occupants aside or marks cells red. m_metaCell is the block the object holds, m_targetMetaCell
 * the one it is heading for, and _matchState tells whether it glides or rests. A glide ends in
 * SwoopToCell_ForceComplete and a release goes through Deselect. Both settle the object to Idle
 * and try a merge, or try pushing and then InvalidPlacementDrop. Push lists and arrow points live
 * in MasterObjectMover, so they are reached through it.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.foundation.presentation;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.shell.audio;
using Orrowin.shell.mover;

namespace Orrowin.objects;

// The object side of moving things: the target cell block under the finger, pushing its occupants aside,
// overlapping a like object to merge, the landing, the invalid drop that sends the object back, and the
// tap-tap swap. The object mover drives these calls.
public partial class DrawnObject
{
    /// <summary>Occupants of the target cell block currently shown as pushed aside (the drag's, which the object mover keeps).</summary>
    public IReadOnlyList<DrawnObject>? m_pushList => MasterObjectMover.Existing?.PushListOf(this);

    /// <summary>The green arrow's point while one is shown (the object mover keeps the directed moves' arrows).</summary>
    public Vector2? GreenArrowAt => MasterObjectMover.Existing?.GreenArrowOf(this);

    /// <summary>
    /// The whole list of states belongs to one pattern, so the definition, unSelectable and Dead
    /// tests apply to each of them. A missing MatchDefinition does not block selection; a state
    /// outside the list, such as Matching or Dying, does.
    /// </summary>
    public virtual bool IsInASelectableState =>
        (MatchDefinition?.Selectable ?? true) && !unSelectable && !Dead
        && _matchState is MatchStateID.Idle or MatchStateID.SwoopingToCell or MatchStateID.SwoopingToOffGridLocation
            or MatchStateID.PostSwoopStillSelected or MatchStateID.ReservedForMatchRecheck or MatchStateID.Keyhole
            or MatchStateID.Farming or MatchStateID.Frozen;

    /// <summary>
    /// An object whose block is anchored on a sticky cell cannot be dragged; one without a block,
    /// or with a block that has no cell, passes that test. Whatever is draggable is also
    /// selectable.
    /// </summary>
    public bool IsInADraggableState =>
        Draggable && (MatchDefinition?.Draggable ?? true) && !IsDestroyed
        && (m_metaCell == null || !m_metaCell.HasCell || !m_metaCell.Anchor!.IsSticky)
        && IsInASelectableState;

    public bool Dragging_CanBeMovedMOM => _matchState == MatchStateID.Idle;

    public virtual void Deselect()
    {
        levels.hud.InLevel_UIEventHandler.Current?.ObjectInfoBar?.ObjectDeselected(this, false);
        // The red cells showed where the finger could not drop the object; once it is let go they go.
        MetaCell? shownTarget = m_targetMetaCell;
        // The target was copied beforehand because settling can put another block in
        // m_targetMetaCell. The finally clears the red cells on every way out of the settling,
        // including its early returns and an exception.
        try
        {
            DeselectAndSettle();
        }
        finally
        {
            shownTarget?.UnhighlightAnyRedCells();
        }
    }

    private void DeselectAndSettle()
    {
        // Cleared before anything else, because SwoopToCell_ForceComplete reads it: while it is
        // true, a finished glide waits in PostSwoopStillSelected and does not merge.
        m_selected = false;
        RemoveHighlight();
        // An object flying to the UI or dying keeps its state; going on could set it back to Idle
        // and into a merge.
        if (_matchState is MatchStateID.FlyingToUI or MatchStateID.Dying or MatchStateID.Death)
        {
            return;
        }
        // A target that differs from the held block has not been taken. The trash can is asked
        // first, then an unavailable block is tried by pushing, and only then does the drop count
        // as invalid. A block that can be occupied falls through, and the running glide lands
        // there.
        if (m_targetMetaCell != null && !m_targetMetaCell.Equals(m_metaCell))
        {
            if (components.Component_TrashCan.TryTakeDropped(this, m_targetMetaCell))
            {
                return;
            }
            if (!m_targetMetaCell.CanBeOccupiedBy(this))
            {
                if (!TryOccupyTargetMetaCellByPushingOccupants())
                {
                    InvalidPlacementDrop();
                }
                return;
            }
        }
        // An off-grid object (a dragon) has neither cell: dropped where it stands, it starts the merge of the
        // partners it found while following the finger.
        if (_matchState is not (MatchStateID.SwoopingToCell or MatchStateID.SwoopingToOffGridLocation)
            && Equals(m_metaCell, m_targetMetaCell))
        {
            // Only an object at rest on its target gets here. One still gliding runs these same
            // three steps at the end of SwoopToCell_ForceComplete.
            SetMatchState(MatchStateID.Idle);
            TryUnlockKeyholeUnder();
            TryActivateMatch();
        }
    }

    public void StartingDrag() { }

    /// <summary>One drag step: an off-grid object searches partners as it follows the finger.</summary>
    public void OnDrag(Vector2 delta)
    {
        m_dragMomentum?.OnDrag(delta.X, delta.Y);
        // Grid objects search for partners when their target block changes, so only off-grid ones
        // need the search on each drag step.
        if (!Definition.RequiresCellPlacement)
        {
            CheckForMatchPartners_OffGrid();
        }
        if (CheckForDeadDropAutoTapConditions())
        {
            ShowDeadDropAutoTapTargetFeedback();
        }
        else
        {
            HideAnyDeadDropAutoTargetFeedback();
        }
        if (EnoughMatchPartners || this is not creatures.Monster)
        {
            // No drop-target feedback while a merge is pending; only dragons act on what they are dropped on.
            return;
        }
        DrawnObject? target = GetDropTarget();
        // A target that gives no feedback counts like no target, so a highlight left from an
        // earlier step is hidden.
        if ((target == null || !UpdateDragTargetFeedback(target)) && DropTargetHighlightShown)
        {
            HideDropTargetHighlightAndInfo();
        }
    }

    /// <summary>The finger let go of a dragged object.</summary>
    public void PlayerDroppedFromDrag()
    {
        LevelUtils.levelStats.movesCount++;
        m_dragMomentum?.DragReleased();
        Board? board = Board.Exists ? Board.Instance : null;
        if (board == null)
        {
            return;
        }
        if (Definition.RequiresCellPlacement && !board.InBounds_WorldSpace(Position2D, true))
        {
            // Released outside the board, a grid object does not follow the finger: it glides on
            // to the last target block it was given.
            if (m_targetMetaCell != null)
            {
                SetMatchState(MatchStateID.SwoopingToCell);
                m_userDirectedOnGridSwoop = true;
            }
            CheckForDropOnMonsterActionTarget(true);
            HideDropTargetHighlightAndInfo();
            return;
        }
        if (!Definition.RequiresCellPlacement && !Definition.CanDropFarOutOfBounds && !board.InWideBounds_WorldSpace(Position))
        {
            Globals.SwoopDropToFreeMetaCell(this);
        }
        CheckForDropOnMonsterActionTarget(true);
        HideDropTargetHighlightAndInfo();
    }

    /// <summary>The cell block under the finger (or the tap) changed: glide there, push aside, overlap or show the obstacle.</summary>
    public void UpdateDragOrClickTargetCell(MetaCell? newTarget, bool greenArrow = false, bool expectNoCurrentTarget = false, bool occupyAtOnce = false)
    {
        // Only the push list is dropped. The earlier target and the state stay, so the object
        // keeps heading for its last block.
        if (newTarget == null)
        {
            ClearCurrentPushList();
            return;
        }
        if (m_targetMetaCell != null)
        {
            // Taking the block at once also skips the same-target return below.
            // TryOccupyTargetMetaCellByPushingOccupants relies on that, since it passes the
            // current target again. Without a current target, the block is taken further down by
            // TryOccupyTargetCell if it is free.
            if (occupyAtOnce)
            {
                OccupyMetaCell(newTarget);
            }
            else if (newTarget.Equals(m_targetMetaCell))
            {
                // Finger movement within one block changes nothing, so partners, arrow and glide
                // are not reset.
                return;
            }
        }
        else if (!expectNoCurrentTarget)
        {
            // The message is only a report and the move goes on. Callers that may have no target
            // pass expectNoCurrentTarget to silence it.
            GuiManager.ErrorMessage("Existing target metacell is null in UpdateDragTargetCell()");
        }
        if (m_metaCell != null && newTarget.Equals(m_metaCell))
        {
            // Equal blocks can be separate instances; using the held one makes both fields refer
            // to the same block.
            newTarget = m_metaCell;
        }
        // Must come before the assignment, or the old block's red cells could no longer be reached
        // from here.
        m_targetMetaCell?.UnhighlightAnyRedCells();
        m_targetMetaCell = newTarget;
        RemoveGreenArrow();
        ClearMatchPartners();
        SetMatchState(MatchStateID.SwoopingToCell);

        // The cases are tried in order and the first fit wins: free block, customer block, overlap
        // for a merge, push, obstacle. A free block is taken already now, while the object is
        // still gliding towards it.
        if (newTarget.CanBeOccupiedBy(this))
        {
            TryOccupyTargetCell();
            ClearCurrentPushList();
            CheckForMatchPartners();
            if (greenArrow)
            {
                AddGreenArrow(newTarget.Center);
            }
            return;
        }
        // The block stays the target, but it is not occupied, no partners are searched and no
        // cells turn red.
        if (newTarget.CanBeCustomerOccupiedBy(this))
        {
            ClearCurrentPushList();
            return;
        }
        if (newTarget.CanBeOverlapOccupiedBy(this))
        {
            // The search has to run before EnoughMatchPartners is read. Too few partners means no
            // overlap, and pushing the occupants is tried instead.
            CheckForMatchPartners();
            if (EnoughMatchPartners)
            {
                OverlapOccupyMetaCell(newTarget);
                ClearCurrentPushList();
                return;
            }
            if (newTarget.OccupantsCanBePushedOutAndOccupiedBy(this))
            {
                UpdatePushListForNewTargetMetaCell();
                return;
            }
        }
        else if (newTarget.OccupantsCanBePushedOutAndOccupiedBy(this))
        {
            CheckForMatchPartners();
            UpdatePushListForNewTargetMetaCell();
            return;
        }
        // The target remains this blocked one, so a release here leads DeselectAndSettle to the
        // invalid drop.
        newTarget.HighlightRed_AnyObstructingCells(this);
        ClearCurrentPushList();
    }

    public bool TryOccupyTargetCell()
    {
        if (m_targetMetaCell == null || !m_targetMetaCell.CanBeOccupiedBy(this))
        {
            return false;
        }
        OccupyMetaCell(m_targetMetaCell);
        return true;
    }

    public bool TryOverlapOccupyTargetCell()
    {
        if (m_targetMetaCell == null || !m_targetMetaCell.CanBeOverlapOccupiedBy(this))
        {
            return false;
        }
        OverlapOccupyMetaCell(m_targetMetaCell);
        return true;
    }

    public void OverlapOccupyMetaCell(MetaCell meta) => OccupyMetaCell(meta, true);

    /// <summary>
    /// Only a resting object may start gliding; a merge, a death or a running glide is left alone
    /// and gives false.
    /// </summary>
    public bool TrySwitchToSwooping()
    {
        if (_matchState != MatchStateID.Idle && _matchState != MatchStateID.PostSwoopStillSelected)
        {
            return false;
        }
        SetMatchState(MatchStateID.SwoopingToCell);
        return true;
    }

    public bool SwoopToCell_IsCloseEnoughToForceComplete() =>
        m_targetMetaCell != null && Vector2.Distance(Position2D, m_targetMetaCell.Center) <= k_SwoopForceCompleteTolerance;

    /// <summary>The glide reached its cells: land, then merge with the partners already found, or push aside or go back.</summary>
    public void SwoopToCell_ForceComplete()
    {
        // Landing or an invalid drop can replace m_targetMetaCell. The copy keeps the block that
        // was reached, so the object is placed there before any further glide.
        MetaCell? target = m_targetMetaCell;
        if (target == null)
        {
            return;
        }
        // Tried in order: a normal landing, an overlap when the partners suffice for a merge, then
        // a block the object already holds in full.
        bool landed = TryOccupyTargetCell() || (EnoughMatchPartners && TryOverlapOccupyTargetCell())
            || (m_metaCell != null && m_metaCell.Equals(target) && m_metaCell.IsFullyOccupiedBy(this, true));
        if (m_selected)
        {
            // The finger still holds the object, so the merge waits until DeselectAndSettle.
            SetMatchState(MatchStateID.PostSwoopStillSelected);
        }
        else if (landed)
        {
            SetMatchState(MatchStateID.Idle);
            TryUnlockKeyholeUnder();
            TryActivateMatch();
        }
        else if (!TryOccupyTargetMetaCellByPushingOccupants())
        {
            InvalidPlacementDrop();
        }
        // When the landing has started a merge, only the leader is placed on the centre; the other
        // members keep their positions.
        if (_matchState != MatchStateID.Matching || IsMatchLeader)
        {
            SetRootPosition(target.Center);
        }
        m_userDirectedOnGridSwoop = false;
    }

    /// <summary>A key that comes to rest on its locked keyhole opens the keyhole's cloud dungeon.</summary>
    private void TryUnlockKeyholeUnder()
    {
        if (m_metaCell?.Anchor is { IsLockedKeyhole: true } anchor && anchor.FitsKeyhole(this) && Board.Instance is { } board)
        {
            CloudDungeon.UnlockCloudDungeon(board, anchor.KeyedFogGroupId, true);
        }
    }

    /// <summary>Starts a glide of an off-grid object to a world point.</summary>
    public void SwoopOffGridTo(Vector2 target, bool showArrow = false, bool playerDirected = false)
    {
        m_offGridSwoopTarget = target;
        m_hasOffGridSwoopTarget = true;
        m_userDirectedOffGridSwoop = playerDirected;
        if (showArrow)
        {
            AddGreenArrow(target);
        }
        else
        {
            RemoveGreenArrow();
        }
        // Set last, so the target and its flags are in place when the gliding state begins.
        SetMatchState(MatchStateID.SwoopingToOffGridLocation);
    }

    // ---- Pushing occupants aside ----

    public bool TryOccupyTargetMetaCellByPushingOccupants()
    {
        MetaCell? target = m_targetMetaCell;
        if (target == null || !target.OccupantsCanBePushedOutAndOccupiedBy(this))
        {
            return false;
        }
        List<DrawnObject> displaced = new();
        List<DrawnObject>? occupants = target.GetOccupants();
        if (occupants != null)
        {
            foreach (DrawnObject occupant in occupants)
            {
                // Skips the object itself, and an occupant listed twice is vacated and rehoused
                // only once.
                if (!ReferenceEquals(occupant, this) && !displaced.Contains(occupant))
                {
                    occupant.VacateMetaCell();
                    displaced.Add(occupant);
                }
            }
        }
        // The order matters: occupants vacate, this object takes the block, and only then do they
        // look for new places. Searching earlier could hand them the block they just left.
        UpdateDragOrClickTargetCell(target, false, false, true);
        ClearCurrentPushList();
        foreach (DrawnObject occupant in displaced)
        {
            occupant.ForcePushHomelessObjectToNewLocationOrOrb(target);
        }
        return true;
    }

    public void TryOccupyTargetMetaCellByPushingOccupants_OtherwiseInvalidPlacementDrop()
    {
        if (!TryOccupyTargetMetaCellByPushingOccupants())
        {
            InvalidPlacementDrop();
        }
    }

    /// <summary>A displaced object takes the nearest free cell block, or goes into a loot orb when none is left.</summary>
    public void ForcePushHomelessObjectToNewLocationOrOrb(MetaCell near)
    {
        if (m_metaCell != null)
        {
            GuiManager.ErrorMessage("Calling ForcePushHomelessObjectToNewLocationOrOrb() on an object that still has a meta cell. That's unexpected.\nObject: " + this + " in cell " + m_metaCell);
            VacateMetaCell();
        }
        // The search uses this object's own width and height, starting from the block it was
        // pushed out of.
        MetaCell? free = near.Board.GetEmptyMetaCellNear(near, true, -1, Definition.WidthInTiles, Definition.HeightInTiles,
            CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.PreferAdjacent, false, true);
        if (free != null)
        {
            UpdateDragOrClickTargetCell(free, false, true, false);
            return;
        }
        // The orb is made from this instance, so it must exist before the object is destroyed.
        CreateLootOrbFromInstance(this);
        DestroyDrawnObject(DeathReasonID.ToBubble);
    }

    public void UpdatePushListForNewTargetMetaCell() => MasterObjectMover.Instance.UpdatePushList(this, m_targetMetaCell);

    public void AddToPushList(DrawnObject occupant, MetaCell pushZone) => MasterObjectMover.Instance.AddToPushList(this, occupant, pushZone);

    /// <summary>
    /// Does nothing when there is no mover, and so does ClearCurrentPushList.
    /// </summary>
    public void RemoveFromPushList(int index) => MasterObjectMover.Existing?.RemoveFromPushList(this, index);

    public void ClearCurrentPushList() => MasterObjectMover.Existing?.ClearPushList(this);

    // ---- Invalid drop ----

    /// <summary>The drop cannot stay: a free block near the obstacle when nearer than home, else back home.</summary>
    public void InvalidPlacementDrop()
    {
        Board? board = Board.Exists ? Board.Instance : null;
        if (board == null)
        {
            return;
        }
        int w = Definition.WidthInTiles, h = Definition.HeightInTiles;
        bool scorePuzzle = ObjectPlay.IsScorePuzzleEventLevel();
        // Looks at the cell under the object's present position, which need not belong to the
        // target block.
        Cell? under = board.GetCell(X, Y);
        DrawnObject? obstacle = under?.Occupant;
        if (obstacle != null && !ReferenceEquals(obstacle, this) && obstacle.m_metaCell != null)
        {
            MetaCell? near = board.GetEmptyMetaCellNear(obstacle.m_metaCell, false, scorePuzzle ? -1 : 2, w, h,
                CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.PreferAdjacent, false, !scorePuzzle);
            // In a score puzzle, or without a home, the found block is taken as it is. Otherwise
            // it must be closer to the obstacle than home by more than the tolerance: with both 1
            // ring away, 1 plus a positive tolerance is not below 1, so the object goes home.
            if (near != null && (scorePuzzle || m_metaCell == null
                || near.GetCellSeparationInCellRings(obstacle.m_metaCell) + MetaCell.k_separationToleranceToConsiderSameDistanceApart
                    < m_metaCell.GetCellSeparationInCellRings(obstacle.m_metaCell)))
            {
                UpdateDragOrClickTargetCell(near, false, true, false);
                SetMatchState(MatchStateID.SwoopingToCell);
                return;
            }
        }
        MetaCell? home = m_metaCell;
        // An object that merely overlaps another has no block of its own to return to, so a free
        // one nearby is searched; the shared block is the fallback.
        if (home != null && home.IsOverlapObject(this))
        {
            home = board.GetEmptyMetaCellNear(home, true, -1, w, h, CellProximitySearchTypeID.PreferCloser,
                CellAdjacencySearchTypeID.PreferAdjacent, false, true) ?? home;
        }
        if (home == null)
        {
            Globals.SwoopDropToFreeMetaCell(this);
            return;
        }
        UpdateDragOrClickTargetCell(home, false, true, false);
        // Needed even after the call above, which returns before setting the state when home is
        // already the target.
        SetMatchState(MatchStateID.SwoopingToCell);
        if (AudioManager.Exists)
        {
            AudioManager.Instance!.PlayAt(AudioManager.Instance.SFX_InvalidPlacement, SceneObject);
        }
        InvalidPlacementSounded++;
    }

    /// <summary>How many invalid drops played their sound (SFX_InvalidPlacement).</summary>
    public int InvalidPlacementSounded { get; private set; }

    // ---- Tap-tap swap ----

    public bool TrySwapObjectWith_OrMatchOverlap(DrawnObject? other)
    {
        if (other == null)
        {
            return false;
        }
        if (ReferenceEquals(other, this))
        {
            GuiManager.ErrorMessage("Trying to swap an object with itself: " + this);
            return false;
        }
        // Both objects must hold a block, be of a kind that lives on cells and be draggable at
        // this moment.
        if (m_metaCell == null || other.m_metaCell == null || !Definition.RequiresCellPlacement || !other.Definition.RequiresCellPlacement
            || !IsInADraggableState || !other.IsInADraggableState)
        {
            return false;
        }
        // A merge goes before a swap: with the same Definition and enough partners at the other's
        // block, this object moves over it.
        if (ReferenceEquals(Definition, other.Definition) && other.m_metaCell.CanBeOverlapOccupiedBy(this)
            && CheckForEnoughMatchPartnersWithRespectToCell(other.m_metaCell))
        {
            UpdateDragOrClickTargetCell(other.m_metaCell, true, true, false);
            return true;
        }
        return SwapMetaCellsWith(other);
    }

    public bool SwapMetaCellsWith(DrawnObject other)
    {
        if (ReferenceEquals(other, this))
        {
            GuiManager.ErrorMessage("Trying to run SwapMetaCellsWith() on the same object as itself: " + this);
            return false;
        }
        // Both blocks are remembered before vacating, for the searches and for putting the objects
        // back.
        MetaCell? mine = m_metaCell, theirs = other.m_metaCell;
        if (mine == null || theirs == null)
        {
            return false;
        }
        VacateMetaCell();
        other.VacateMetaCell();
        Board board = mine.Board;
        // Each object is searched for with its own size around the other's old place. When a 1x1
        // swaps with a 2x1, a 1x1 block is sought near the 2x1's place, then a 2x1 block near the
        // 1x1's.
        MetaCell? myNew = board.GetEmptyMetaCellNear(theirs, true, 0, mine.m_widthInCells, mine.m_heightInCells,
            CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.PreferAdjacent, false, true);
        if (myNew == null)
        {
            // No place for this object: both return to their old blocks and the swap reports
            // false.
            OccupyMetaCell(mine);
            other.OccupyMetaCell(theirs);
            return false;
        }
        // The new block is occupied before the second search, so the other object cannot be given
        // the same cells.
        UpdateDragOrClickTargetCell(myNew, true, true, true);
        MetaCell? otherNew = board.GetEmptyMetaCellNear(mine, true, -1, theirs.m_widthInCells, theirs.m_heightInCells,
            CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.PreferAdjacent, false, true);
        if (otherNew != null)
        {
            other.UpdateDragOrClickTargetCell(otherNew, false, true, true);
        }
        else
        {
            // This object has already moved, so the swap still counts as done while the other goes
            // into a loot orb.
            CreateLootOrbFromInstance(other);
            other.DestroyDrawnObject(DeathReasonID.ToBubble);
        }
        return true;
    }
}
