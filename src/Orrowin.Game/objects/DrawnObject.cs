using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.presentation;

namespace Orrowin.objects;

/// <summary>
/// A board object as the board sees it: its definition, state, meta cell, claim for a merge, the input
/// category rule, occupying cells, creation and destruction.
/// SEAM: this is the least the board needs; the board-objects work replaces it with the full scene component
/// (state machine, glides, merge activation, taps, save record) keeping these members and their meaning.
/// </summary>
public class DrawnObject
{
    private static ulong s_guidCounter;

    /// <summary>Objects that stand off the grid (definitions without cell placement), in creation order.</summary>
    public static readonly List<DrawnObject> OffGridObjects = new();

    /// <summary>The definition that loot orbs are made of; the design data sets it. Null gives a plain 1 × 1 orb.</summary>
    public static IBoardObjectDefinition? s_lootOrbDefinition;

    public readonly ulong m_guid;

    /// <summary>Id of the object whose merge started the chain this object is part of; 0 = none.</summary>
    public ulong MatchChainOriginatorGuid;

    public int ChainReactionDepth;

    public MetaCell? m_metaCell;
    public MetaCell? m_targetMetaCell;

    /// <summary>The root's world position (z is the depth hint).</summary>
    public Vector3 Position;

    /// <summary>The object held by a loot orb.</summary>
    public DrawnObject? HeldObject;

    public bool Draggable = true;
    public bool InMagnetStatus;
    public bool IsInactivation;
    public bool WasUnlockedWithGems;

    private MatchStateID m_matchState;

    public DrawnObject(IBoardObjectDefinition definition)
    {
        Definition = definition;
        m_guid = ++s_guidCounter;
    }

    public IBoardObjectDefinition Definition { get; }

    public string PrefabName => Definition.PrefabName;

    public MatchStateID State
    {
        get => m_matchState;
        set
        {
            m_matchState = value;
            OnMatchStateChanged?.Invoke(value);
        }
    }

    /// <summary>Raised on every state change, also when the state stays the same.</summary>
    public event Action<MatchStateID>? OnMatchStateChanged;

    /// <summary>The one-time set-up after creation has run (the saved instance is complete).</summary>
    public bool IsInitialized { get; private set; }

    public bool IsDestroyed { get; private set; }

    public DeathReasonID DeathReason { get; private set; }

    public bool Matchable => Definition.Matchable && !IsInactivation;

    /// <summary>Creates an object of the definition; an off-grid object joins <see cref="OffGridObjects"/>.</summary>
    public static DrawnObject Create(IBoardObjectDefinition definition, CreateReason reason = CreateReason.Default)
    {
        var obj = new DrawnObject(definition);
        if (!definition.RequiresCellPlacement)
        {
            OffGridObjects.Add(obj);
        }
        return obj;
    }

    /// <summary>A loot orb holding the object's saved instance, standing where the object stands.</summary>
    public static DrawnObject CreateLootOrbFromInstance(DrawnObject held)
    {
        DrawnObject orb = Create(s_lootOrbDefinition ?? PlainLootOrbDefinition.Instance, CreateReason.Default);
        orb.HeldObject = held;
        orb.Position = held.Position;
        orb.MainInitialization();
        return orb;
    }

    public void MainInitialization() => IsInitialized = true;

    /// <summary>Claims this object as a merge partner of the requester: only an Idle or rechecked object is taken.</summary>
    public virtual bool TryClaimForMatch(DrawnObject requesterToIgnore)
    {
        if (ReferenceEquals(this, requesterToIgnore) || InMagnetStatus || IsInactivation || IsDestroyed)
        {
            return false;
        }
        if (m_matchState != MatchStateID.Idle && m_matchState != MatchStateID.ReservedForMatchRecheck)
        {
            return false;
        }
        if (WasUnlockedWithGems)
        {
            return false;
        }
        State = MatchStateID.ReservedForMatch;
        return true;
    }

    /// <summary>The claimed partners of the last search; null when there are none.</summary>
    public List<DrawnObject>? m_matchPartners;

    /// <summary>
    /// Partner search from the target meta cell (else its own): keeps the claimed partners when there are at
    /// least two (a merge of three), otherwise releases them. Seam: the board-objects work adds the chain,
    /// overlap and dragon rules and the feedback.
    /// </summary>
    public void CheckForMatchPartners()
    {
        if (!Matchable || WasUnlockedWithGems)
        {
            return;
        }
        ClearMatchPartners();
        MetaCell? start = m_targetMetaCell ?? m_metaCell;
        start?.FindAvailableMatchesFor_Recursive(Definition, ref m_matchPartners, this);
        if (m_matchPartners == null || m_matchPartners.Count < 2)
        {
            ClearMatchPartners();
        }
    }

    public void ClearMatchPartners()
    {
        if (m_matchPartners == null)
        {
            return;
        }
        foreach (DrawnObject partner in m_matchPartners)
        {
            partner.ReleaseMatchReservation();
        }
        m_matchPartners = null;
    }

    /// <summary>Returns a claimed object to Idle.</summary>
    public void ReleaseMatchReservation()
    {
        if (m_matchState != MatchStateID.ReservedForMatch && m_matchState != MatchStateID.ReservedForMatchRecheck
            && m_matchState != MatchStateID.Death)
        {
            GuiManager.ErrorMessage("Releasing " + PrefabName + " from a match reservation, but it wasn't in the reserved state. It was " + m_matchState);
        }
        State = MatchStateID.Idle;
    }

    /// <summary>
    /// Whether this object's recipe takes the other object as merge input: the other lists the recipe's input
    /// category, or its template is the recipe's second input.
    /// </summary>
    public bool IsValidInputCategoryMatch(DrawnObject? other)
    {
        if (other == null || other.IsDestroyed)
        {
            GuiManager.ErrorMessage("Verify failed: the object no longer exists.");
            return false;
        }
        if (!Definition.Matchable)
        {
            return false;
        }
        int category = Definition.MergeInputCategory;
        if (category != (int)CategoryID.NONE && other.Definition.HasCategory(category))
        {
            return true;
        }
        string? second = Definition.MergeSecondInputPrefabName;
        return second != null && string.Equals(other.PrefabName, second, StringComparison.Ordinal);
    }

    public bool IsInADraggableState =>
        Draggable && !IsDestroyed && (m_metaCell == null || !m_metaCell.HasCell || !m_metaCell.Anchor!.IsSticky)
        && (m_matchState == MatchStateID.Idle || m_matchState == MatchStateID.PostSwoopStillSelected);

    /// <summary>Takes the meta cell as its cells (occupant, or overlap occupant of a pending merge).</summary>
    public void OccupyMetaCell(MetaCell? newMetaCell, bool overlap = false)
    {
        if (!Definition.RequiresCellPlacement)
        {
            GuiManager.ErrorMessage("尝试设置物体 " + PrefabName + " 占用格子, 但它不是一个可以占用格子的物体");
            return;
        }
        if (newMetaCell == null)
        {
            GuiManager.ErrorMessage("在 OccupyMetaCell 方法中newMetaCell是空值.");
            return;
        }
        if (newMetaCell.IsFullyOccupiedBy(this, true))
        {
            m_targetMetaCell = newMetaCell;
            return;
        }
        VacateMetaCell();
        m_metaCell = newMetaCell;
        m_targetMetaCell = newMetaCell;
        if (overlap)
        {
            newMetaCell.SetOverlapOccupant(this);
        }
        else
        {
            newMetaCell.SetOccupant(this);
        }
    }

    public void VacateMetaCell()
    {
        if (m_metaCell == null)
        {
            return;
        }
        if (m_metaCell.Equals(m_targetMetaCell))
        {
            m_targetMetaCell = null;
        }
        m_metaCell.Vacate(this);
        m_metaCell = null;
    }

    /// <summary>Starts the glide to the target meta cell; only from Idle and PostSwoopStillSelected.</summary>
    public bool TrySwitchToSwooping()
    {
        if (m_matchState != MatchStateID.Idle && m_matchState != MatchStateID.PostSwoopStillSelected)
        {
            return false;
        }
        State = MatchStateID.SwoopingToCell;
        return true;
    }

    /// <summary>Starts a glide of an off-grid object to a world point.</summary>
    public void SwoopOffGridTo(Vector2 target)
    {
        SwoopTarget = target;
        State = MatchStateID.SwoopingToOffGridLocation;
    }

    /// <summary>Where the last off-grid glide heads.</summary>
    public Vector2? SwoopTarget { get; private set; }

    /// <summary>Dead-land visuals of the cells it stands on (the dead-land work fills these in).</summary>
    public void TryAddDeathComponents() { }

    public void TryRemoveDeathComponents() { }

    public void Destroy(DeathReasonID reason = DeathReasonID.None) => DestroyDrawnObject_Immediate(reason);

    public void DestroyDrawnObject_Immediate(DeathReasonID reason)
    {
        if (IsDestroyed)
        {
            return;
        }
        VacateMetaCell();
        IsDestroyed = true;
        DeathReason = reason;
        State = MatchStateID.Death;
        OffGridObjects.Remove(this);
    }

    public override string ToString() => PrefabName + " [" + m_guid + "]";

    /// <summary>Back to a clean start (tests, scene changes).</summary>
    public static void ResetStatics()
    {
        OffGridObjects.Clear();
        s_lootOrbDefinition = null;
    }

    private sealed class PlainLootOrbDefinition : IBoardObjectDefinition
    {
        public static readonly PlainLootOrbDefinition Instance = new();
        public string PrefabName => "LootOrb";
        public int WidthInTiles => 1;
        public int HeightInTiles => 1;
        public bool RequiresCellPlacement => true;
        public bool KeepAtBirthPoint => false;
        public bool CanDropFarOutOfBounds => false;
        public bool CanNotDestruction => false;
        public bool IsTrashType => false;
        public bool IsBaseType => true;
        public bool Matchable => false;
        public bool HasChain => false;
        public string EnglishChainName => "";
        public int ChainPosition => -1;
        public int MergeInputCategory => (int)CategoryID.NONE;
        public string? MergeSecondInputPrefabName => null;
        public bool HasCategory(int category) => category == (int)CategoryID.LootOrbs;
        public bool IsFog { get; set; }
    }
}
