using System.Numerics;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.objects;

namespace Orrowin.board;

/// <summary>
/// One square of a board: what stands on it (occupant), what is about to merge onto it (overlap occupant),
/// the off-grid objects above it for off-grid matching, dead land, keyhole and work-key flags and the red
/// "cannot take this" highlight. Objects never place themselves on single cells: they go through the
/// rectangle they cover (<see cref="MetaCell"/>); the rules here are the per-cell halves of those tests.
/// </summary>
public sealed partial class Cell
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public readonly List<Cell> workKeyCells = new();
    }

    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_defaultWallTemplate = "CellSide_BrownRock";
    public const string k_keyholePendingParticles = data.PrefabDB.kPrefabName_Particles_KeyholdPendingUnlock;

    /// <summary>Healing multiplier applied when an object leaves a dead cell ("Globals" sheet).</summary>
    public static float k_pointMultiplierForHealingDeadTileByPullingObjectFromIt
    {
        get => Orrowin.shell.GlobalTuning.S.k_pointMultiplierForHealingDeadTileByPullingObjectFromIt;
        set => Orrowin.shell.GlobalTuning.S.k_pointMultiplierForHealingDeadTileByPullingObjectFromIt = value;
    }

    /// <summary>The work-key cells restored from the save.</summary>
    public static List<Cell> workKeyCells => F.workKeyCells;

    /// <summary>Raised when an object is pulled off dead land (the goals count a match on dead land).</summary>
    /// <summary>Who listens to the land of one game's board.</summary>
    private sealed class LandListeners
    {
        public Action<DrawnObject>? MatchedOnDeadLand;
        public Action<Board>? AllLandHealed;
        public Action<Cell>? LandCellHealed;
    }

    private static LandListeners Land => GameContext.Current.Get<LandListeners>();

    public static event Action<DrawnObject>? MatchedOnDeadLand
    {
        add => Land.MatchedOnDeadLand += value;
        remove => Land.MatchedOnDeadLand -= value;
    }

    /// <summary>Template name of the ground tile the cell was made from.</summary>
    public readonly string GroundTemplate;

    /// <summary>Objects on a sticky cell cannot be dragged; searches may exclude such cells.</summary>
    public bool IsSticky;

    /// <summary>Whether the cell template has wall and tuft locators (interior-only cells have none).</summary>
    public bool HasVerticalFaceLocator = true;
    public bool HasTuftLocators = true;

    public Board? m_board;
    public int m_xIndex;
    public int m_yIndex;
    public Cell? m_left;
    public Cell? m_right;
    public Cell? m_up;
    public Cell? m_down;
    public DrawnObject? m_occupant;
    public DrawnObject? m_overlapOccupant;
    public readonly List<DrawnObject> m_offGridMatchObjects = new();
    public float m_deadeningProgressPercent;
    public bool IsOutterRingCell;
    public Component_FilledWithDeath? m_deathComponent;

    public bool IsKeyhole;
    public FogGroupID WorkKey = FogGroupID.NONE;
    public bool IsUnlocked;
    public FogGroupID KeyedFogGroupId = FogGroupID.NONE;
    public IBoardObjectDefinition? KeyObjectDefinition;

    /// <summary>The silhouette of the key shown on the locked keyhole, or none.</summary>
    public IKeySilhouette? KeyObjectSilhoutte;

    /// <summary>Template name of the key as the map or save named it (kept even when no definition has it).</summary>
    public string? m_keyObjectPrefabName;

    /// <summary>The last off-grid bucketing pass that emptied this cell's bucket.</summary>
    internal int m_offGridPass;

    private bool m_redHighlight;
    private bool m_pendingPlacement;
    private Engine.SceneObject? m_pendingPlacementParticles;

    public Cell(string groundTemplate = "Cell") => GroundTemplate = groundTemplate;

    // ---- Set-up ----------------------------------------------------------------------------------------

    public void Initialize(Board board, int xIndex, int yIndex)
    {
        m_board = board;
        m_xIndex = xIndex;
        m_yIndex = yIndex;
        Vector2 world = Board.MapGridToWorld(xIndex + 0.5f, yIndex + 0.5f);
        Center = world;
        Depth = world.Y;
    }

    /// <summary>Makes the cell a keyhole for the key template; a template that no definition has leaves it unlocked.</summary>
    public void InitKeyhole(FogGroupID keyedFogGroup, string keyObjectPrefabName, bool isUnlocked, Func<string, IBoardObjectDefinition?> findDefinition)
    {
        IsKeyhole = true;
        IsUnlocked = isUnlocked;
        KeyedFogGroupId = keyedFogGroup;
        m_keyObjectPrefabName = keyObjectPrefabName;
        KeyObjectDefinition = findDefinition(keyObjectPrefabName);
        if (KeyObjectDefinition == null && !isUnlocked)
        {
            // An outdated map or save: the key can never be placed, so the keyhole must not block the land.
            GuiManager.ErrorMessage("Keyhole " + UniqueCellID + " waits for the key [" + keyObjectPrefabName
                + "], but no object definition has that name; the keyhole is treated as unlocked.");
        }
    }

    /// <summary>Makes the cell a keyhole for the key template, looked up among the design-data definitions.</summary>
    public void InitKeyhole(FogGroupID keyedFogGroup, string keyObjectPrefabName, bool isUnlocked) =>
        InitKeyhole(keyedFogGroup, keyObjectPrefabName, isUnlocked,
            name => MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? d) ? d : null);

    /// <summary>Forgets the work-key cells of the last board.</summary>
    public static void Clear() => workKeyCells.Clear();

    // ---- Accessors -------------------------------------------------------------------------------------

    public int XIndex => m_xIndex;
    public int YIndex => m_yIndex;

    /// <summary>World position of the cell's centre.</summary>
    public Vector2 Center { get; private set; }

    public float X => Center.X;
    public float Y => Center.Y;

    /// <summary>Depth of the cell's scene position (its world y).</summary>
    public float Depth { get; private set; }

    /// <summary>The world box of the cell's drawn diamond (its four grid corners).</summary>
    public (Vector2 Min, Vector2 Max) DrawnBounds
    {
        get
        {
            Vector2 a = Board.MapGridToWorld(m_xIndex, m_yIndex);
            Vector2 b = Board.MapGridToWorld(m_xIndex + 1, m_yIndex);
            Vector2 c = Board.MapGridToWorld(m_xIndex, m_yIndex + 1);
            Vector2 d = Board.MapGridToWorld(m_xIndex + 1, m_yIndex + 1);
            return (Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    public string UniqueCellID => "Cell[" + m_xIndex + "," + m_yIndex + "]";

    public DrawnObject? Occupant => m_occupant;
    public bool Occupied => m_occupant != null;
    public DrawnObject? OverlapOccupant => m_overlapOccupant;
    public bool OverlapOccupied => m_overlapOccupant != null;
    public bool HighlightedRed => m_redHighlight;

    /// <summary>Whether the key particles show (a fitting key stands on the locked keyhole).</summary>
    public bool KeyholePendingMatch => m_pendingPlacement;

    /// <summary>The glow shown while a fitting key stands on the locked keyhole, or none.</summary>
    public Engine.SceneObject? PendingPlacementParticles => m_pendingPlacementParticles;

    public FogGroupID FogGroup => m_board?.m_fogMap?.GetFogGroupId(m_xIndex, m_yIndex) ?? FogGroupID.NONE;

    public FogGroupID FogGroupInMapData
    {
        get
        {
            IBoardMapLayers? map = m_board?.m_mapData;
            if (map == null || !map.HasFogTile(m_xIndex, m_yIndex))
            {
                return FogGroupID.NONE;
            }
            return map.FogGroupAt(m_xIndex, m_yIndex);
        }
    }

    public bool Fogged => FogGroup != FogGroupID.NONE;

    public Component_FogArea? FogArea
    {
        get
        {
            FogGroupID group = FogGroup;
            if (group == FogGroupID.NONE || m_board?.m_fogMap == null)
            {
                return null;
            }
            return m_board.m_fogMap.FogAreas.GetValueOrDefault(group);
        }
    }

    public Component_FilledWithDeath? DeathComponent => m_deathComponent;

    public bool Dead => m_deathComponent != null && !m_deathComponent.Destroyed;

    /// <summary>No occupant and no dead land (reads only the cached reference; the fullness scans use it).</summary>
    public bool EmptyAndAlive => m_occupant == null && m_deathComponent == null;

    /// <summary>
    /// A locked keyhole: a keyhole not yet unlocked whose key still exists. A keyhole whose key template
    /// is gone was reported when it was set up and counts as unlocked.
    /// </summary>
    public bool IsLockedKeyhole => IsKeyhole && !IsUnlocked && KeyObjectDefinition != null;

    // ---- Placement rules -------------------------------------------------------------------------------

    /// <summary>The key fits: the object's template name is the key's (ordinal).</summary>
    public bool FitsKeyhole(DrawnObject obj) =>
        KeyObjectDefinition != null && string.Equals(obj.PrefabName, KeyObjectDefinition.PrefabName, StringComparison.Ordinal);

    private bool IsLockedAgainst(DrawnObject obj) => IsLockedKeyhole && !FitsKeyhole(obj);

    public bool CanBeOccupiedBy(DrawnObject newOccupant)
    {
        if (Dead || IsLockedAgainst(newOccupant))
        {
            return false;
        }
        return m_occupant == null || ReferenceEquals(m_occupant, newOccupant);
    }

    public bool CanBeOverlapOccupiedBy(DrawnObject newOccupant)
    {
        if (Dead || IsLockedAgainst(newOccupant))
        {
            return false;
        }
        if (m_occupant != null && !ReferenceEquals(m_occupant.Definition, newOccupant.Definition)
            && !m_occupant.IsValidInputCategoryMatch(newOccupant))
        {
            return false;
        }
        return m_overlapOccupant == null || ReferenceEquals(m_overlapOccupant, newOccupant);
    }

    public bool OccupantsCanBePushedOutAndOccupiedBy(DrawnObject pusher)
    {
        if (Dead || IsLockedAgainst(pusher))
        {
            return false;
        }
        if (m_occupant == null || ReferenceEquals(m_occupant, pusher))
        {
            return true;
        }
        return m_occupant.IsInADraggableState;
    }

    /// <summary>A trash-type object stands here and takes the plain object dropped on it.</summary>
    public bool CanBeCustomerOccupiedBy(DrawnObject newOccupant) =>
        !Dead && m_occupant != null && m_occupant.Definition.IsTrashType && newOccupant.Definition.IsBaseType;

    // ---- Occupancy -----------------------------------------------------------------------------------

    public bool SetOccupant(DrawnObject newOccupant)
    {
        if (m_occupant != null)
        {
            GuiManager.ErrorMessage("Trying to set the occupant of a cell that's already full.\nExisting occupant: " + m_occupant + "\nNew occupant: " + newOccupant);
            return false;
        }
        m_occupant = newOccupant;
        SetOccupant_TryKeyholeEffects();
        if (m_board != null)
        {
            m_board.EmptyCells.Remove(this);
            m_board.EmptyLivingCells.Remove(this);
        }
        newOccupant.TryAddDeathComponents();
        return true;
    }

    public bool SetOverlapOccupant(DrawnObject newOverlapOccupant)
    {
        if (m_overlapOccupant != null)
        {
            GuiManager.ErrorMessage("Trying to set the Overlap Occupant of a cell that's already got one.\nExisting Overlap Occupant: " + m_overlapOccupant + "\nNew Overlap Occupant: " + newOverlapOccupant);
            return false;
        }
        m_overlapOccupant = newOverlapOccupant;
        return true;
    }

    public void ClearOccupant()
    {
        DrawnObject? previous = m_occupant;
        m_occupant = null;
        if (m_board != null)
        {
            if (!m_board.EmptyCells.Contains(this))
            {
                m_board.EmptyCells.Add(this);
            }
            if (!Dead && !m_board.EmptyLivingCells.Contains(this))
            {
                m_board.EmptyLivingCells.Add(this);
            }
        }
        if (Dead)
        {
            m_deathComponent!.InstantHeal(k_pointMultiplierForHealingDeadTileByPullingObjectFromIt);
            if (previous != null)
            {
                Land.MatchedOnDeadLand?.Invoke(previous);
            }
        }
        TryRemovePendingKeyholeParticles();
    }

    public void ClearOverlapOccupant()
    {
        m_overlapOccupant = null;
        TryRemovePendingKeyholeParticles();
    }

    /// <summary>Forgets the occupant without touching the board's lists.</summary>
    public void ReleaseOccupant()
    {
        if (m_occupant != null)
        {
            m_occupant.TryRemoveDeathComponents();
            m_occupant = null;
        }
    }

    private void SetOccupant_TryKeyholeEffects()
    {
        if (IsKeyhole && !IsUnlocked && m_occupant != null && FitsKeyhole(m_occupant) && !m_pendingPlacement)
        {
            m_pendingPlacement = true;
            KeyObjectSilhoutte?.ValidUnlockPending();
            // Without a scene (a board on its own) the pending key is only remembered.
            if (Engine.GameHost.HasCurrent)
            {
                m_pendingPlacementParticles = shell.particles.ParticleManager.CreateFromPrefab(k_keyholePendingParticles);
                m_pendingPlacementParticles.Transform.Position = new Vector3(Center, 0f);
            }
        }
    }

    public void TryRemovePendingKeyholeParticles()
    {
        if (m_pendingPlacement)
        {
            KeyObjectSilhoutte?.ValidUnlockPending_Ended();
        }
        m_pendingPlacement = false;
        m_pendingPlacementParticles?.Destroy();
        m_pendingPlacementParticles = null;
    }

    // ---- Highlight ---------------------------------------------------------------------------------

    public void HighlightRed()
    {
        m_redHighlight = true;
        ShowRedHighlight(true);
    }

    public void Unhighlight()
    {
        m_redHighlight = false;
        ShowRedHighlight(false);
    }

    // ---- Off-grid objects ----------------------------------------------------------------------------

    public void ClearOffGridMatchObjects() => m_offGridMatchObjects.Clear();

    public void AddOffGridMatchObject(DrawnObject obj) => m_offGridMatchObjects.Add(obj);

    public List<DrawnObject> GetOffGridObjectsAboveMe()
    {
        var result = new List<DrawnObject>();
        foreach (DrawnObject obj in DrawnObject.OffGridObjects)
        {
            if (ContainsPoint(new Vector2(obj.Position.X, obj.Position.Y)))
            {
                result.Add(obj);
            }
        }
        return result;
    }

    // ---- Queries -----------------------------------------------------------------------------------

    /// <summary>Slightly negative grid coordinates are outside even though truncation would give 0.</summary>
    public bool ContainsPoint(Vector2 world)
    {
        Vector2 g = Board.MapWorldToGrid(world);
        if (!(g.X >= 0f) || !(g.Y >= 0f) || g.X >= int.MaxValue || g.Y >= int.MaxValue)
        {
            return false;
        }
        return (int)g.X == m_xIndex && (int)g.Y == m_yIndex;
    }

    public int GetDistance(Cell target) => Math.Max(Math.Abs(target.m_xIndex - m_xIndex), Math.Abs(target.m_yIndex - m_yIndex));

    public bool HasAnyEmptyAdjacentLivingCells =>
        (m_left?.EmptyAndAlive ?? false) || (m_right?.EmptyAndAlive ?? false)
        || (m_up?.EmptyAndAlive ?? false) || (m_down?.EmptyAndAlive ?? false);

    public bool HasAnyLivingNeighbors =>
        (m_left != null && !m_left.Dead) || (m_right != null && !m_right.Dead)
        || (m_up != null && !m_up.Dead) || (m_down != null && !m_down.Dead);

    public override string ToString() =>
        "Cell: [" + m_xIndex + ", " + m_yIndex + "] (" + (m_occupant == null ? "empty)" : m_occupant + ")");

    // ---- Walls and tufts ---------------------------------------------------------------------------

    /// <summary>Whether the side wall shows (the left or the down neighbour is missing).</summary>
    public bool HasWall { get; private set; }

    /// <summary>The tufts shown, one bit per side in the order up, right, down, left (bit 0 = up).</summary>
    public int TuftSides { get; private set; }

    /// <summary>Redraws the wall and the tufts after the neighbour links changed; true when anything changed.</summary>
    public bool InitWallsAndTufts()
    {
        bool walls = InitWalls();
        bool tufts = InitTufts();
        return walls | tufts;
    }

    private bool InitWalls()
    {
        if (!HasVerticalFaceLocator)
        {
            return false;
        }
        bool wanted = m_left == null || m_down == null;
        if (wanted == HasWall)
        {
            return false;
        }
        HasWall = wanted;
        return true;
    }

    private bool InitTufts()
    {
        if (!HasTuftLocators)
        {
            return false;
        }
        int wanted = (m_up == null ? 1 : 0) | (m_right == null ? 2 : 0) | (m_down == null ? 4 : 0) | (m_left == null ? 8 : 0);
        bool changed = wanted != TuftSides;
        TuftSides = wanted;
        if (wanted == 0)
        {
            // An interior cell never draws tufts again.
            HasTuftLocators = false;
        }
        return changed;
    }
}
