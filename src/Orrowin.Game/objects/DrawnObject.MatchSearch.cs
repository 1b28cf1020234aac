using Orrowin.board;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.foundation.presentation;

namespace Orrowin.objects;

// The partner search: the object that was moved or created walks the board out from its cells and claims
// every connected object that may merge with it; the group is kept when it is large enough and released
// otherwise.
public partial class DrawnObject
{
    public List<DrawnObject>? MatchPartners
    {
        get => m_matchPartners;
        set => m_matchPartners = value;
    }

    /// <summary>The definition has a merge recipe and the object is not inactivated.</summary>
    public bool Matchable => Definition.Matchable && !IsInactivation;

    /// <summary>Cell-based search for a grid object: keeps the partners and shows the feedback when enough, else clears.</summary>
    public void CheckForMatchPartners()
    {
        if (!Definition.Matchable || DEBUG.DisableMatching || WasUnlockedWithGems || IsInactivation)
        {
            return;
        }
        ClearMatchPartners();
        CheckForMatchPartners_CellBased();
        if (EnoughMatchPartners)
        {
            AddVisualsToPotentialMatchPartners();
        }
        else
        {
            ClearMatchPartners();
        }
    }

    private bool ChainReactionGateCloses => ChainReactionDepth > 0 && ObjectPlay.ChainReactionsOff;

    public void CheckForMatchPartners_CellBased()
    {
        if (ChainReactionGateCloses)
        {
            return;
        }
        MetaCell? start = m_targetMetaCell ?? m_metaCell;
        if (start == null)
        {
            return;
        }
        bool home = ObjectPlay.IsInHomeArea();
        bool overlapRequired = ChainReactionDepth < 1
            && ((home && ObjectPlay.CampMergeRequiresOverlapToInitiate()) || (!home && ObjectPlay.LevelMergeRequiresOverlapToInitiate()));
        if (overlapRequired)
        {
            if (!start.Occupied)
            {
                return;
            }
            List<DrawnObject>? occupants = start.GetOccupants();
            if (occupants != null)
            {
                foreach (DrawnObject occupant in occupants)
                {
                    if (ReferenceEquals(occupant, this))
                    {
                        return;
                    }
                    if (!ReferenceEquals(occupant.Definition, Definition) && !IsValidInputCategoryMatch(occupant))
                    {
                        return;
                    }
                }
            }
        }
        List<DrawnObject>? partners = m_matchPartners;
        start.FindAvailableMatchesFor_Recursive(Definition, ref partners, this);
        // An object's group is made with its first partners, not with a search that finds none.
        m_matchPartners = partners;
    }

    /// <summary>Runs the fill from a given meta cell into the partner list, then answers the size rule.</summary>
    public bool CheckForEnoughMatchPartnersWithRespectToCell(MetaCell cell)
    {
        ClearMatchPartners();
        List<DrawnObject>? partners = m_matchPartners;
        cell.FindAvailableMatchesFor_Recursive(Definition, ref partners, this);
        m_matchPartners = partners;
        return EnoughMatchPartners;
    }

    /// <summary>Search for an object that stands off the grid, keeping the partners that still qualify.</summary>
    public void CheckForMatchPartners_OffGrid()
    {
        if (!Definition.Matchable || DEBUG.DisableMatching || ChainReactionGateCloses)
        {
            return;
        }
        List<DrawnObject>? previous = m_matchPartners;
        if (previous != null)
        {
            foreach (DrawnObject p in previous)
            {
                p.SetMatchState(MatchStateID.ReservedForMatchRecheck);
            }
        }
        m_matchPartners = null;
        CheckForMatchPartners_OffGridSubroutine();
        if (previous != null)
        {
            foreach (DrawnObject p in previous)
            {
                if (m_matchPartners == null || !m_matchPartners.Contains(p))
                {
                    p.ReleaseMatchReservation();
                }
            }
        }
        if (!EnoughMatchPartners)
        {
            ClearMatchPartners();
            return;
        }
        foreach (DrawnObject p in m_matchPartners!)
        {
            if (previous == null || !previous.Contains(p))
            {
                p.AddVisualsAsAMatchPartner(this, null);
            }
        }
        ObjectAnim.PlayPotentialMatch_OnOwner(this);
    }

    public void CheckForMatchPartners_OffGridSubroutine()
    {
        IReadOnlyList<DrawnObject> ofType = GetObjectsOfType(Definition);
        if (ofType.Count < 3 || !Board.Exists)
        {
            return;
        }
        Board board = Board.Instance!;
        board.UpdateOffGridMatchLocations(ofType);
        Cell? cell = board.GetCell(X, Y);
        List<DrawnObject>? partners = m_matchPartners;
        cell?.FindAvailableMatchesFor_OffGrid(this, ref partners, this);
        m_matchPartners = partners;
    }

    /// <summary>Claims this object as a merge partner of the requester: only an Idle or rechecked object is taken.</summary>
    public virtual bool TryClaimForMatch(DrawnObject requesterToIgnore)
    {
        if (ReferenceEquals(this, requesterToIgnore) || InMagnetStatus || IsInactivation || IsDestroyed)
        {
            return false;
        }
        if (_matchState == MatchStateID.SwoopingToCell && m_userDirectedOnGridSwoop && SwoopToCell_IsCloseEnoughToForceComplete())
        {
            SwoopToCell_ForceComplete();
        }
        if (_matchState != MatchStateID.Idle && _matchState != MatchStateID.ReservedForMatchRecheck)
        {
            return false;
        }
        if (WasUnlockedWithGems)
        {
            return false;
        }
        SetMatchState(MatchStateID.ReservedForMatch);
        return true;
    }

    /// <summary>
    /// Whether this object's recipe takes the other object as merge input: the other lists the recipe's input
    /// category, or its template is the recipe's second input.
    /// </summary>
    public bool IsValidInputCategoryMatch(DrawnObject? other)
    {
        if (other == null || other.IsDestroyed)
        {
            GuiManager.ErrorMessage("A destroyed DrawnObject is still being accessed: " + (other?.ToString() ?? "null"));
            return false;
        }
        if (!Definition.Matchable)
        {
            return false;
        }
        int category = Definition.MergeInputCategory;
        if (category != 0 && other.Definition.HasCategory(category))
        {
            return true;
        }
        string? second = Definition.MergeSecondInputPrefabName;
        return second != null && string.Equals(other.PrefabName, second, StringComparison.Ordinal);
    }

    /// <summary>The size rule: 3 objects merge (5 for dragons and eggs in a home area with the five-merge preference).</summary>
    public bool EnoughMatchPartners
    {
        get
        {
            List<DrawnObject>? partners = m_matchPartners;
            if (partners == null)
            {
                return false;
            }
            if (ObjectPlay.ChainReactionsOff && !ReferenceEquals(ObjectPlay.MoverObject(), this)
                && partners.Count >= 1 && !partners.Contains(this))
            {
                return false;
            }
            if (partners.Count == 0)
            {
                return false;
            }
            DrawnObject first = partners[0];
            bool dragonRule = first.HasCategory(CategoryID.Dragons) || first.HasCategory(CategoryID.Eggs);
            if (!ObjectPlay.IsInHomeArea())
            {
                return partners.Count >= 2;
            }
            return partners.Count >= (dragonRule && ObjectPlay.PreferDragonMerge5() ? 4 : 2);
        }
    }

    public void ClearMatchPartners()
    {
        if (m_matchPartners == null)
        {
            return;
        }
        List<DrawnObject> partners = m_matchPartners;
        m_matchPartners = null;
        foreach (DrawnObject partner in partners)
        {
            partner.ReleaseMatchReservation();
        }
        ObjectAnim.StopPotentialMatch_OnOwner(this);
        partners.Clear();
    }

    /// <summary>Returns a claimed object to Idle.</summary>
    public void ReleaseMatchReservation()
    {
        if (_matchState != MatchStateID.ReservedForMatch && _matchState != MatchStateID.ReservedForMatchRecheck && _matchState != MatchStateID.Death)
        {
            GuiManager.ErrorMessage("Releasing " + PrefabName + " from a match reservation, but it wasn't in the reserved state. It was " + _matchState);
        }
        if (_matchState == MatchStateID.Death)
        {
            return;
        }
        RemoveHighlight();
        ObjectAnim.StopPotentialMatch(this);
        SetMatchState(MatchStateID.Idle);
    }

    public void SetStateForOffGridRematchTest() => SetMatchState(MatchStateID.ReservedForMatchRecheck);

    public void AddVisualsToPotentialMatchPartners()
    {
        if (m_matchPartners == null)
        {
            return;
        }
        foreach (DrawnObject partner in m_matchPartners)
        {
            partner.AddVisualsAsAMatchPartner(this, m_targetMetaCell);
        }
        ObjectAnim.PlayPotentialMatch_OnOwner(this);
    }

    /// <summary>Whether the object glows as a partner of a pending merge (the highlight work draws it).</summary>
    public bool IsHighlightedAsMatchPartner { get; private set; }

    public void AddVisualsAsAMatchPartner(DrawnObject master, MetaCell? masterTargetMetaCell)
    {
        HighlightGreen();
        IsHighlightedAsMatchPartner = true;
        ObjectAnim.PlayPotentialMatch(master, this, masterTargetMetaCell);
    }

}
