using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.levels;
using Orrowin.shell;
using Orrowin.shell.particles;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects;

// Creation and initialisation: every object is made through Create or a placing form, and joins the board in
// MainInitialization, which runs once, before the object's first frame or when its creator calls it.
public partial class DrawnObject
{
    /// <summary>Sorting layer of board objects.</summary>
    public const string k_objectSortingLayer = "Objects";

    /// <summary>A drawn object is as wide as its cell block is across, and as tall (128 × 128 for a 128 × 64 cell).</summary>
    public static float CellWorldWidth => Board.A - Board.B;

    /// <summary>Art units across one cell (ground tiles are 128 × 64, common objects 128 × 128).</summary>
    public const float k_artUnitsPerCellWidth = 128f;

    /// <summary>Creates an object of the template name; null (reported) when the name is empty or has no definition.</summary>
    public static DrawnObject? Create(string? prefabName, CreateReason reason = CreateReason.Default)
    {
        if (string.IsNullOrEmpty(prefabName))
        {
            GuiManager.ErrorMessage("Tried to create drawnObject with null prefab!");
            return null;
        }
        prefabName = ResolvePrefabName(prefabName);
        if (!MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? def) || def == null)
        {
            EngineLog.Error("DrawnObject Create[" + prefabName + "]失败,matchObjectDefinition=null 道具表里没有该道具[" + prefabName + "]");
            return null;
        }
        return Create(def, reason);
    }

    /// <summary>Creates an object of the definition: no placement and no initialisation yet.</summary>
    public static DrawnObject Create(IBoardObjectDefinition definition, CreateReason reason = CreateReason.Default)
    {
        var root = new SceneObject(definition.PrefabName + "_Root");
        var anim = new SceneObject("PosAnimTarget", root);
        var node = new SceneObject(definition.PrefabName, anim);
        DrawnObject obj = node.AddComponent(definition switch
        {
            MonsterDefinition => new creatures.Monster(),
            EnemyDefinition => new creatures.enemies.Enemy(),
            _ => new DrawnObject(),
        });
        obj.m_root = root;
        obj.m_localPositionAnimTarget = anim;
        obj.SetDefinition(definition);
        obj.CreatedWith = reason;
        // Numbered at once so that the merge-chain records can tell objects apart before their first frame;
        // a loaded object's saved id replaces it before initialisation.
        obj.ResetToNewGuid();
        int tiles = Math.Max(1, definition.WidthInTiles);
        obj.m_renderer = node.AddComponent(new SpriteRenderer
        {
            Sprite = definition.PrefabName,
            // The art's pivot sits at 0.8 of the height from the top: the foot of the object on its cell.
            Pivot = new Vector2(0.5f, 0.2f),
            // One cell's width is 128 units of art, so a building drawn larger than the common 128 box
            // stands taller than its cell; the art of a block of cells is fitted to the block.
            PixelsPerUnit = k_artUnitsPerCellWidth / CellWorldWidth,
            Size = tiles > 1 ? new Vector2(CellWorldWidth * tiles) : null,
            SortingLayer = k_objectSortingLayer,
            IsoDepth = true,
        });
        if (obj is creatures.Being)
        {
            // Creatures turn to face where they go.
            node.AddComponent(new creatures.Component_RotatesWithMovement());
        }
        obj.m_originalPosition = anim.Transform.LocalPosition;
        obj.m_restingScale = node.Transform.LocalScale;
        obj.AttachIdleTween();
        if (!definition.RequiresCellPlacement)
        {
            // An object that stands between cells keeps gliding a little when the finger lets go of it.
            obj.m_dragMomentum = node.AddComponent(new components.Component_DragMomentum { CanDropFarOutOfBounds = definition.CanDropFarOutOfBounds });
        }
        return obj;
    }

    /// <summary>The glide after a drag of an off-grid object; none for objects that stand on cells.</summary>
    private components.Component_DragMomentum? m_dragMomentum;

    /// <summary>Why the object was created.</summary>
    public CreateReason CreatedWith { get; private set; }

    public void SetDefinition(IBoardObjectDefinition definition)
    {
        Definition = definition;
        OriginalDefinition = definition;
        PrefabName = definition.PrefabName;
        _requiresCellPlacement = definition.RequiresCellPlacement;
    }

    /// <summary>Creates the object at a point and glides it to the nearest free cells; a loot orb when the board is too full.</summary>
    public static DrawnObject? CreateAtPointAndSwoopToFreeCell(string? prefabName, Vector2 point, CreateReason reason) =>
        CreateAtPointAndSwoopToFreeCell(prefabName, point, null, reason);

    /// <summary>
    /// Creates the object at a point and glides it to the nearest free cells. With a loot orb given, a board too
    /// full for it adds the name to that orb, which is returned.
    /// </summary>
    public static DrawnObject? CreateAtPointAndSwoopToFreeCell(string? prefabName, Vector2 point, DrawnObject? lootOrb, CreateReason reason)
    {
        if (string.IsNullOrEmpty(prefabName))
        {
            GuiManager.ErrorMessage("Trying to create a null prefab, most likely from requesting a prefab for an malformed ID.");
            return null;
        }
        Board? board = Board.Exists ? Board.Instance : null;
        prefabName = ResolvePrefabName(prefabName);
        if (!MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? def) || def == null)
        {
            return CreateLootOrbHolding(prefabName, point, null, CreateReason.Default);
        }
        if (board != null && board.BoardTooFullFor(def))
        {
            if (lootOrb != null)
            {
                economy.loot.LootOrb.AddTreasure(lootOrb, prefabName);
                return lootOrb;
            }
            return CreateLootOrbHolding(prefabName, point, board, reason);
        }
        DrawnObject obj = Create(def, reason);
        // Placed before its set-up: an off-grid object takes its dead land from the cell under it.
        obj.SetRootPosition(point);
        obj.MainInitialization();
        ObjectAnim.PlayNewObjectAppear(obj);
        CreateMatchParticlesFor(obj);
        if (board != null)
        {
            Globals.SwoopDropToFreeMetaCell(obj);
        }
        return obj;
    }

    /// <summary>
    /// Creates the object on a free cell block near the given point; without room, a loot orb holding the name
    /// when orbs are allowed, else null.
    /// </summary>
    public static DrawnObject? CreateInFreeCell(string prefabName, Vector2 searchCenter, bool allowLootOrb, CreateReason reason, bool forceLootOrb = false,
        string? particleTemplate = null, float particleZPush = k_defaultParticleZPush)
    {
        prefabName = ResolvePrefabName(prefabName);
        if (!MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? def) || def == null)
        {
            EngineLog.Error("DrawnObject Create[" + prefabName + "]失败,matchObjectDefinition=null 道具表里没有该道具[" + prefabName + "]");
            return null;
        }
        Board? board = Board.Exists ? Board.Instance : null;
        if (board == null)
        {
            return null;
        }
        IBoardObjectDefinition boardDef = def;
        MetaCell? meta = null;
        if (boardDef.RequiresCellPlacement)
        {
            meta = board.GetEmptyMetaCellNear(searchCenter, 1, 1, true, -1, boardDef.WidthInTiles, boardDef.HeightInTiles,
                CellProximitySearchTypeID.PreferCloser, CellAdjacencySearchTypeID.AllowAll, false, true);
        }
        if (forceLootOrb || (boardDef.RequiresCellPlacement && (meta == null || board.BoardTooFullFor(def))))
        {
            return allowLootOrb ? CreateLootOrbHolding(prefabName, searchCenter, board, reason) : null;
        }
        DrawnObject obj = Create(def, reason);
        if (meta != null)
        {
            obj.MainInitialization();
            obj.OccupyMetaCell(meta);
            obj.SetRootPosition(meta.Center);
        }
        else
        {
            Cell? cell = board.GetRandomLivingCell(true);
            obj.SetRootPosition(cell?.Center ?? searchCenter);
            obj.MainInitialization();
        }
        ObjectAnim.PlayNewObjectAppear(obj);
        obj.AttachParticles(particleTemplate, particleZPush);
        return obj;
    }

    /// <summary>How far in front of its object a creation's particles are drawn by default.</summary>
    public const float k_defaultParticleZPush = -0.5f;

    /// <summary>
    /// Puts an effect on the object: the particle template at the object's place, pushed in front of it by
    /// <paramref name="particleZPush"/>, under its root so it moves with it. Nothing for no template.
    /// </summary>
    public SceneObject? AttachParticles(string? particleTemplate, float particleZPush = k_defaultParticleZPush)
    {
        if (string.IsNullOrEmpty(particleTemplate) || m_root == null || !PrefabDB.PrefabExists(particleTemplate))
        {
            return null;
        }
        SceneObject particles = ParticleManager.CreateFromPrefab(particleTemplate);
        particles.Transform.Position = new Vector3(Transform.Position.X, Transform.Position.Y, GetProperZDepth() + particleZPush);
        particles.SetParent(m_root, true);
        return particles;
    }

    /// <summary>Creates the object and puts it on the given cell block at once (level building, tests, debug tools).</summary>
    public static DrawnObject? CreateInMetaCell(IBoardObjectDefinition definition, MetaCell meta, CreateReason reason = CreateReason.InMetaCell)
    {
        DrawnObject obj = Create(definition, reason);
        if (!meta.CanBeOccupiedBy(obj))
        {
            obj.DestroyDrawnObject_Immediate(DeathReasonID.Error);
            return null;
        }
        obj.MainInitialization();
        obj.OccupyMetaCell(meta);
        obj.SetRootPosition(meta.Center);
        return obj;
    }

    /// <summary>
    /// A loot orb holding the object's instance, standing where the object stands; the orb's own component
    /// shows what it holds, and its bundle goes into its save record.
    /// </summary>
    public static DrawnObject CreateLootOrbFromInstance(DrawnObject held)
    {
        DrawnObject orb = Create(s_lootOrbDefinition ?? BuiltInDefinition.PlainLootOrb, CreateReason.Default);
        orb.CustomLootBundle.AddLoot(economy.SaveData_DrawnObjectSeam.FromInstance(held));
        orb.SetRootPosition(held.Position2D);
        orb.MainInitialization();
        return orb;
    }

    /// <summary>The icons over the object that count its taps down; none for objects without such taps.</summary>
    public components.TapsLeft_Visualizer? TapsLeftVisualizer { get; private set; }

    /// <summary>A loot orb holding a saved object's record (the object comes back whole when the orb lets it out).</summary>
    public static DrawnObject CreateLootOrbHoldingRecord(save.records.SaveData_DrawnObject record)
    {
        DrawnObject orb = Create(s_lootOrbDefinition ?? BuiltInDefinition.PlainLootOrb, CreateReason.Default);
        orb.CustomLootBundle.AddLoot(economy.SaveData_DrawnObjectSeam.FromRecord(record));
        orb.SetRootPosition(record.m_position.X, record.m_position.Y, record.m_position.Z);
        orb.MainInitialization();
        return orb;
    }

    private static DrawnObject CreateLootOrbHolding(string prefabName, Vector2 point, Board? board, CreateReason reason)
    {
        DrawnObject orb = Create(s_lootOrbDefinition ?? BuiltInDefinition.PlainLootOrb, reason);
        orb.CustomLootBundle.PrefabLoot.Add(prefabName);
        orb.SetRootPosition(point);
        orb.MainInitialization();
        ObjectAnim.PlayNewObjectAppear(orb);
        if (board != null)
        {
            Globals.SwoopDropToFreeMetaCell(orb);
        }
        return orb;
    }

    // ---- Initialisation ----

    protected override void Start() => MainInitialization();

    /// <summary>The one-time set-up: id, registries, counters from the definition, creation reports.</summary>
    public void MainInitialization()
    {
        if (m_initialized)
        {
            return;
        }
        m_initialized = true;
        SetGuid();
        if (_matchState == MatchStateID.Death)
        {
            GuiManager.ErrorMessage("物体在执行Start()阶段 但是当前状态为死亡状态: " + NodeName);
            return;
        }
        if (Definition == null)
        {
            GuiManager.ErrorMessage("** 找不到该物体的物品配置信息: " + NodeName);
            m_root?.Host.Destroy(m_root);
            return;
        }
        if (m_root != null)
        {
            string english = MatchDefinition?.EnglishName is { Length: > 0 } e ? e : PrefabName;
            m_root.Name = (IsIcon ? "ICON: " : "") + english + " [" + m_guidString + "]";
        }
        if (_matchState is MatchStateID.Icon or MatchStateID.DrawOnly)
        {
            return;
        }
        if (!(IsInactivation && LoadedFromSave))
        {
            InitLocalDataFromDefinition_Universal();
        }
        AddToCategoryLists();
        ReserveHarvestLists();
        InitTapDecorations();
        if (!Definition.RequiresCellPlacement && !MakeImmuneToDeathOnCreation && (!LoadedFromSave || WasDeadWhenSaved))
        {
            TryAddDeathComponents();
        }
        Init_TrySatisfyGoals();
        objects.components.ObjectComponentSaves.AttachAndRestore(this);
        if (!IsInactivation)
        {
            InvokeScriptHook(MatchDefinition?.Event_CreatedFunction);
        }
        if (IsLootOrb && m_root != null)
        {
            economy.loot.LootOrb.Attach(this);
        }
        components.RididareMonument.TryAttach(this);
        if (!IsInactivation && components.Component_Spawner.TryAttach(this) != null)
        {
            components.SpawnVisualizer.TryAttach(this);
        }
        if (MatchDefinition?.HasCategory(CategoryID.LifeParticles) == true && Board.Exists)
        {
            // Life particles fly off to heal as soon as they rest on a board.
            components.Component_LifeParticle.AttachTo(this);
        }
        if (m_root != null && MatchDefinition?.TapBehavior?.CreateOnTap != null && m_tapsLeft > 0)
        {
            TapsLeftVisualizer = components.TapsLeft_Visualizer.TryAttach(this);
        }
        RefreshLootOrbLook();
        if (_matchState is not (MatchStateID.Keyhole or MatchStateID.DrawOnly) && !IsInactivation)
        {
            TryTrackNewDragonPower();
        }
        if (Definition.IsFog)
        {
            UpdateZ(true);
            m_fogNeverUpdates = true;
            Enabled = false;
        }
        if (MatchDefinition is not MonsterDefinition)
        {
            Raise(OwnRegistry.OnObjectSpawn, this);
        }
        MainInitializationComplete();
    }

    /// <summary>The end of the main initialisation, for the kinds that add their own (creatures register here).</summary>
    protected virtual void MainInitializationComplete() { }

    private bool m_fogNeverUpdates;

    /// <summary>Counters from the definition for a new object (a loaded one keeps its saved counters).</summary>
    public void InitLocalDataFromDefinition_Universal()
    {
        if (!LoadedFromSave || ReloadFromSavedOldVersion)
        {
            LoadFromLocalData();
        }
    }

    public void LoadFromLocalData()
    {
        MatchObjectDefinition? def = MatchDefinition;
        if (def == null)
        {
            return;
        }
        m_tapsLeft = m_startingTaps = def.NumTaps.Random;
        if (def.HarvestCharges > 0)
        {
            m_harvestChargesLeft = m_startingHarvestCharges = def.HarvestCharges;
        }
        if (def.LifetimeRange != null)
        {
            m_deathTimer = new Timer(def.LifetimeRange);
        }
        HP = def.StartingHP;
    }

    /// <summary>Reports the creation to the game actions (goals and discovery follow with their own work).</summary>
    public void Init_TrySatisfyGoals()
    {
        if (_matchState == MatchStateID.Keyhole)
        {
            return;
        }
        if ((!LoadedFromSave || ReloadFromSavedOldVersion) && !CreatedDuringFreshMapLoad)
        {
            GameActionHandler.RegisterAction(GameActionTypeID.Create, this, 1);
            // The first object of a chain member seen in play makes it a new discovery.
            Orrowin.ui.hud.Menu_ItemsDiscovered.TryItemDiscovered(this);
            if (IsChestForAnalytics)
            {
                SendChestEvent("get");
            }
        }
        else
        {
            // What the camp's save or map brings back is the player's own: its member is known.
            Orrowin.ui.hud.Menu_ItemsDiscovered.KnownOnSight(this);
        }
    }

    /// <summary>Runs a script hook of the definition with the object; a failing hook is reported and the caller goes on.</summary>
    internal void InvokeScriptHook(Action<DrawnObject>? hook)
    {
        if (hook == null)
        {
            return;
        }
        try
        {
            hook(this);
        }
        catch (Exception e)
        {
            GuiManager.ErrorMessage(e, "Script hook " + hook.Method.Name + " failed on " + this);
        }
    }

    // ---- Dead land under the object ----

    /// <summary>Takes the dead-land overlay of the cells under it (a cell object) or of the cell under its root.</summary>
    public void TryAddDeathComponents()
    {
        if (Dead || (MatchDefinition?.ImmuneToDeathComponent ?? false) || MakeImmuneToDeathOnCreation)
        {
            return;
        }
        int level;
        if (Definition.RequiresCellPlacement)
        {
            if (m_metaCell == null || !m_metaCell.HasCell)
            {
                return;
            }
            level = m_metaCell.GetAverageDeathLevel();
        }
        else
        {
            Cell? under = Board.Exists ? Board.Instance!.GetCell(Position.X, Position.Y) : null;
            level = under != null && under.Dead ? Math.Max(1, under.DeathComponent?.DeadLevel ?? 1) : 0;
        }
        if (level <= 0)
        {
            return;
        }
        DeathOverlayLevel = level;
        if (MatchDefinition?.DragonBreakable ?? false)
        {
            OwnRegistry.LivingDragonBreakables.Remove(this);
        }
    }

    /// <summary>Drops the overlay once no dead cell is left under the object.</summary>
    public void TryRemoveDeathComponents()
    {
        if (!Dead || (m_metaCell != null && m_metaCell.HasCell && m_metaCell.Dead))
        {
            return;
        }
        DeathOverlayLevel = 0;
        Registries r = OwnRegistry;
        if ((MatchDefinition?.DragonBreakable ?? false) && m_initialized && !r.LivingDragonBreakables.Contains(this))
        {
            r.LivingDragonBreakables.Add(this);
        }
        Raise(r.OnBecomeAlive, this);
    }

    public void NeighborCellJustRevived(Cell cell) => InvokeScriptHook(MatchDefinition?.Event_AdjacentTileRestored);

    /// <summary>
    /// A plain kind the code supplies where the design data has no row: the 1 × 1 loot orb of boards without
    /// a loot-orb row, and the placeholder kinds of each size. Placed on cells, never matched, in no chain.
    /// </summary>
    private sealed class BuiltInDefinition(string name, int width, int height, int category = -1) : IBoardObjectDefinition
    {
        public static readonly BuiltInDefinition PlainLootOrb = new("LootOrb", 1, 1, k_categoryLootOrbs);

        public string PrefabName { get; } = name;
        public int WidthInTiles { get; } = width;
        public int HeightInTiles { get; } = height;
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
        public int MergeInputCategory => 0;
        public string? MergeSecondInputPrefabName => null;
        public bool HasCategory(int categoryId) => category >= 0 && categoryId == category;
        public bool IsFog { get; set; }
    }
}
