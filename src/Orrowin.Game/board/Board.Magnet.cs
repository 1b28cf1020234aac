using Orrowin.objects;

namespace Orrowin.board;

// The magnet's target places: ring by ring around a chosen cell, the free blocks where like objects are pulled.
public sealed partial class Board
{
    /// <summary>
    /// The free blocks for the objects of a kind around a cell, produced lazily, ring by ring outward; a none
    /// entry closes each ring. Every listed object is marked as held by the magnet; one that already stands in
    /// a ring block leaves the list and keeps its place. A block taken since its ring was found is skipped.
    /// </summary>
    public IEnumerable<MetaCell?> MagnetDrawnObject(Cell cellNear, IBoardObjectDefinition def, List<DrawnObject> drawnObjects)
    {
        foreach (DrawnObject o in drawnObjects)
        {
            o._InMagnetStatus = true;
        }
        int maxRadius = MaxCellCountToEdgeOfBoardFrom(cellNear);
        for (int r = 0; r <= maxRadius; r++)
        {
            List<MetaCell> ring = GetMetaCellRing(cellNear, 1, 1, false, r, def.WidthInTiles, def.HeightInTiles, true, false, false);
            for (int i = ring.Count - 1; i >= 0; i--)
            {
                MetaCell candidate = ring[i];
                if (candidate.OverlapOccupied)
                {
                    ring.RemoveAt(i);
                    continue;
                }
                DrawnObject? occupant = candidate.Anchor?.Occupant;
                if (occupant == null && !candidate.Occupied)
                {
                    continue;
                }
                if (occupant != null && ReferenceEquals(occupant.Definition, def) && candidate.IsFullyOccupiedBy(occupant, true) && drawnObjects.Remove(occupant))
                {
                    occupant._InMagnetStatus = false;
                }
                ring.RemoveAt(i);
            }
            if (ring.Count > 0 && drawnObjects.Count > 0)
            {
                foreach (MetaCell candidate in ring)
                {
                    if (!candidate.Occupied)
                    {
                        yield return candidate;
                    }
                }
            }
            yield return null;
        }
    }
}
