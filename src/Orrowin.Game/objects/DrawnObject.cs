using System.Globalization;
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.debug;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Timer = Orrowin.foundation.time.Timer;

namespace Orrowin.objects;

/// <summary>
/// Every object that lives on a board: items, plants, stones, eggs, chests, fog pieces, loot orbs and
/// creatures. One object is three nested scene nodes: the root (its position is the object's position and its
/// depth the draw order), the animation node "PosAnimTarget" that local animations move, and the object's own
/// node with its sprite and this behaviour. The instance carries identity, state, placement, counters and
/// timers; everything else comes from its definition.
/// </summary>
public partial class DrawnObject : Component, IComparable
{
    public const ulong k_NO_GUID = 0;

    /// <summary>Category id value of loot orbs (<c>CategoryID.LootOrbs</c>).</summary>
    public const int k_categoryLootOrbs = (int)CategoryID.LootOrbs;

    public const float k_SwoopDistanceRatioToCoverPer60thSecond = 0.125f;
    public const float k_SwoopDistanceTolerance = 0.01f;
    public const float k_FlyToUISpeed_ScreenCoveredPerSecond = 1.5f;
    public const float k_timeToShrinkAndDie = 0.5f;
    public const float k_SwoopForceCompleteTolerance = 0.15f;
    public const float k_MatchSwoopDistanceRatioToCoverPer60thSecond = 0.2f;
    public const float k_CarryObjectSize = 0.4f;
    public const float k_MIN_SHRINK_SCALE_FROM_TAP_AND_HARVEST = 0.5f;

    // ---- Class-wide registries (one scene of one game; see DrawnObject.Registries) ----

    /// <summary>Live objects per definition; a definition's list is created on first use and kept.</summary>
    public static UberDictionary<IBoardObjectDefinition, DrawnObjectList> DrawnObjectLists => Registry.DrawnObjectLists;

    /// <summary>Live objects by id.</summary>
    public static UberDictionary<ulong, DrawnObject> GuidMap => Registry.GuidMap;

    /// <summary>
    /// The live objects by ascending id, the order a level's record lists them in: a list reused from call to call
    /// (read it before the next call). Mostly a copy of the order kept as objects enter and leave the map; when the
    /// map was changed around it, the order is worked out from the map's own keys, without reading the objects (an
    /// autosave comes after a minute of play, when most of them are no longer in the processor's caches), and kept
    /// from then on.
    /// </summary>
    public static List<DrawnObject> InGuidOrder()
    {
        Registries registry = Registry;
        List<DrawnObject> list = registry.InGuidOrder;
        UberDictionary<ulong, DrawnObject> map = GuidMap;
        int count = map.Count;
        if (registry.ByGuidAtChange == map.Changes && registry.ByGuid.Count == count)
        {
            System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, count);
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(registry.ByGuid).CopyTo(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list));
            return list;
        }
        if (registry.GuidMapCopy.Length < count)
        {
            int size = Math.Max(count, registry.GuidMapCopy.Length * 2);
            registry.GuidMapCopy = new DrawnObject[size];
            registry.GuidMapKeys = new ulong[size];
        }
        // One copy out of the map (its enumerator over these types is no code compiled ahead of time, and the first
        // autosave of a process would run it unoptimised, one call per object); the keys come in the values' order.
        map.Values.CopyTo(registry.GuidMapCopy, 0);
        map.Keys.CopyTo(registry.GuidMapKeys, 0);
        Span<DrawnObject> copy = registry.GuidMapCopy.AsSpan(0, count);
        Span<ulong> keys = registry.GuidMapKeys.AsSpan(0, count);
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(list, count);
        Span<DrawnObject> objects = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list);
        bool sorted = true;
        ulong highest = 0;
        for (int i = 1; i < keys.Length; i++)
        {
            sorted &= keys[i] >= keys[i - 1];
        }
        foreach (ulong key in keys)
        {
            highest = Math.Max(highest, key);
        }
        // The map gives its objects in the order they came as long as none left it: mostly already in id order.
        if (sorted)
        {
            copy.CopyTo(objects);
            KeepOrder(registry, objects, keys, map.Changes);
        }
        else if (count <= k_packedPlaces && highest < 1UL << (64 - k_packedPlaceBits))
        {
            // Each id with its place in its low bits, sorted as plain numbers (ids are unique, so no two are equal).
            for (int i = 0; i < keys.Length; i++)
            {
                keys[i] = (keys[i] << k_packedPlaceBits) | (uint)i;
            }
            keys.Sort();
            for (int i = 0; i < keys.Length; i++)
            {
                objects[i] = copy[(int)(keys[i] & (k_packedPlaces - 1))];
                keys[i] >>= k_packedPlaceBits;
            }
            KeepOrder(registry, objects, keys, map.Changes);
        }
        else
        {
            // Sorted by the objects' own ids, which a map's key need not be: not kept.
            copy.CopyTo(objects);
            list.Sort(s_byGuid);
        }
        copy.Clear();
        return list;
    }

    /// <summary>Keeps an order worked out from the map (the objects and their keys by ascending key) for the calls after.</summary>
    private static void KeepOrder(Registries registry, ReadOnlySpan<DrawnObject> objects, ReadOnlySpan<ulong> keys, long atChange)
    {
        registry.ByGuid.Clear();
        registry.ByGuid.AddRange(objects);
        registry.ByGuidKeys.Clear();
        registry.ByGuidKeys.AddRange(keys);
        registry.ByGuidAtChange = atChange;
    }

    // The places an id is packed with for the sort of InGuidOrder: up to 65,536 objects, ids under 2^48.
    private const int k_packedPlaceBits = 16;
    private const int k_packedPlaces = 1 << k_packedPlaceBits;

    private static readonly Comparison<DrawnObject> s_byGuid = static (a, b) => a.m_guid.CompareTo(b.m_guid);

    /// <summary>Live objects per category of their definition.</summary>
    public static UberDictionary<CategoryID, DrawnObjectList> CategoryObjects => Registry.CategoryObjects;

    public static List<DrawnObject> Harvestables => Registry.Harvestables;
    public static List<DrawnObject> OffGridObjects => Registry.OffGridObjects;
    public static List<DrawnObject> Buildables => Registry.Buildables;
    public static List<DrawnObject> Stealables => Registry.Stealables;
    public static List<DrawnObject> EnemyBreakables => Registry.EnemyBreakables;
    public static List<DrawnObject> LivingDragonBreakables => Registry.LivingDragonBreakables;

    /// <summary>The next id to hand out; ids start at 1 and the counter is never reset while the game runs.</summary>
    public static ulong s_guidCounter { get => Registry.GuidCounter; set => Registry.GuidCounter = value; }

    /// <summary>The highest id met on a loaded object.</summary>
    public static ulong s_highestGuidFound { get => Registry.HighestGuidFound; set => Registry.HighestGuidFound = value; }

    public static int TotalDragonPower { get => Registry.TotalDragonPower; set => Registry.TotalDragonPower = value; }

    /// <summary>The definition that loot orbs are made of; the design data sets it. Null gives a plain 1 × 1 orb.</summary>
    public static IBoardObjectDefinition? s_lootOrbDefinition { get => Registry.LootOrbDefinition; set => Registry.LootOrbDefinition = value; }

    public static DrawnObject? s_dropTargetMostRecentTarget { get => Registry.DropTargetMostRecentTarget; set => Registry.DropTargetMostRecentTarget = value; }

    /// <summary>An object entered Matching.</summary>
    public static event Action<DrawnObject>? OnMergeStart { add => Registry.OnMergeStart += value; remove => Registry.OnMergeStart -= value; }

    /// <summary>An object lost its dead-land overlay because no dead cell is left under it.</summary>
    public static event Action<DrawnObject>? OnBecomeAlive { add => Registry.OnBecomeAlive += value; remove => Registry.OnBecomeAlive -= value; }

    /// <summary>An object other than a dragon finished its main initialisation.</summary>
    public static event Action<DrawnObject>? OnObjectSpawn { add => Registry.OnObjectSpawn += value; remove => Registry.OnObjectSpawn -= value; }

    /// <summary>An initialised object is being destroyed.</summary>
    public static event Action<DrawnObject>? OnObjectDestroy { add => Registry.OnObjectDestroy += value; remove => Registry.OnObjectDestroy -= value; }

    // ---- Identity and definition ----

    public ulong m_guid;
    public string m_guidString = "0";
    public string PrefabName = "";
    public int WidthCell;
    public int HeightCell;
    public bool _requiresCellPlacement;
    public bool IsIcon;
    private bool m_initialized;
    private bool m_inRegistries;

    // ---- State and life ----

    private MatchStateID _matchState;
    public DeathReasonID m_deathReason;
    public bool m_destroyedImmediately;
    public bool m_destroyedProperly;
    public bool m_onDestroyCalled;
    public int _frozenTime;
    public bool m_didFirstIdleUpdate;
    public bool m_instakillOverride;
    public bool LoadedFromSave;
    public bool ReloadFromSavedOldVersion;
    public bool WasDeadWhenSaved;
    public bool MakeImmuneToDeathOnCreation;

    /// <summary>What the object sells for from now on, when set (a loot orb sells for its contents).</summary>
    public int? DynamicSellValue;

    /// <summary>A tap sound of this one object in place of its definition's.</summary>
    public Orrowin.Engine.Audio.AudioClip? OnTapAudioOverride;
    public bool CreatedDuringFreshMapLoad;
    public bool _IsInactivation;
    public bool _InMagnetStatus;
    public bool WasUnlockedWithGems;
    public bool m_selected;
    public bool unSelectable;
    public bool Draggable = true;

    /// <summary>The dead level of the dead-land overlay the object carries; 0 = none.</summary>
    public int DeathOverlayLevel;

    // ---- Placement and motion ----

    public SceneObject? m_root;
    public SceneObject? m_localPositionAnimTarget;
    public MetaCell? m_metaCell;
    public MetaCell? m_targetMetaCell;
    public Vector2 m_offGridSwoopTarget;
    private bool m_hasOffGridSwoopTarget;
    public bool m_userDirectedOffGridSwoop;
    public bool m_userDirectedOnGridSwoop;
    public Vector3 LastPosition;
    public bool ForceUpdateZ;
    public Func<Vector3>? m_uiTarget;
    public Action? m_hitUICallback;
    public Vector2 m_restingScale = Vector2.One;
    public Vector3 m_originalPosition;
    public SpriteRenderer? m_renderer;

    // ---- Timers and counters ----

    public Timer? m_deathTimer;
    public int m_tapsLeft;
    public int m_startingTaps;
    public int m_harvestChargesLeft;
    public int m_startingHarvestCharges = -1;
    public float HP;

    // ---- Merge bookkeeping ----

    /// <summary>Id of the object whose merge started the chain this object is part of; 0 = none.</summary>
    public ulong MatchChainOriginatorGuid;
    public int ChainReactionDepth;

    private economy.loot.LootBundle? m_customLootBundle;

    /// <summary>The object's own loot (what a loot orb, chest or gift carries), made empty on first use.</summary>
    public economy.loot.LootBundle CustomLootBundle => m_customLootBundle ??= new economy.loot.LootBundle();

    /// <summary>The object has a bundle with at least one item.</summary>
    public bool HasCustomLoot => m_customLootBundle is { HasLoot: true };

    public DrawnObject()
    {
        m_definition = null!;
    }

    public IBoardObjectDefinition Definition
    {
        get => m_definition;
        private set
        {
            m_definition = value;
            m_matchDefinition = value as MatchObjectDefinition;
        }
    }

    /// <summary>The definition the object stands for; the same as <see cref="Definition"/> but for a placeholder.</summary>
    public IBoardObjectDefinition? OriginalDefinition
    {
        get => m_originalDefinition;
        private set
        {
            m_originalDefinition = value;
            m_originalRow = value as MatchObjectDefinition;
        }
    }

    /// <summary>The definition with its design-data columns, when it has them.</summary>
    public MatchObjectDefinition? MatchDefinition => m_matchDefinition;

    // The two definitions, each with its design row as the definition is set: the row was a cast at every read, a
    // call into the runtime's cast helper (the class has subclasses), several times for every object of a record
    // build, and the helper's counters, while the runtime profiles it, were written by every thread of a split build.
    private IBoardObjectDefinition m_definition;
    private MatchObjectDefinition? m_matchDefinition;
    private IBoardObjectDefinition? m_originalDefinition;
    private MatchObjectDefinition? m_originalRow;

    public bool IsTemporary { get; private set; }

    public ulong GUID => m_guid;

    public string GUID_String => m_guidString;

    public SceneObject? Root => m_root;

    public bool Isinitialized => m_initialized;

    /// <summary>The one-time set-up after creation has run.</summary>
    public bool IsInitialized => m_initialized;

    /// <summary>The destroy routine has run, or the engine removed the object's node.</summary>
    public new bool IsDestroyed => m_destroyedProperly || base.IsDestroyed;

    public DeathReasonID DeathReason => m_deathReason;

    public bool IsInactivation
    {
        get => _IsInactivation;
        set
        {
            bool turnedOff = value && !_IsInactivation;
            _IsInactivation = value;
            if (turnedOff)
            {
                RaiseProgressInactivation();
            }
        }
    }

    public bool InMagnetStatus
    {
        get => _InMagnetStatus;
        set => _InMagnetStatus = value;
    }

    /// <summary>The object carries a dead-land overlay.</summary>
    public bool Dead => DeathOverlayLevel > 0;

    public bool RequiresCellPlacement => OriginalDefinition?.RequiresCellPlacement ?? _requiresCellPlacement;

    /// <summary>Where the last off-grid glide heads.</summary>
    public Vector2? SwoopTarget => m_hasOffGridSwoopTarget ? m_offGridSwoopTarget : null;

    public SpriteRenderer? Renderer => m_renderer;

    public bool HasCategory(CategoryID category) => MatchDefinition?.HasCategory(category) ?? Definition.HasCategory((int)category);

    public override string ToString() => (Definition?.PrefabName ?? PrefabName) + "_" + m_guidString;

    /// <summary>Orders objects for the collection book: lower sort order first.</summary>
    public int CompareTo(object? obj)
    {
        if (obj is not DrawnObject other)
        {
            if (obj != null)
            {
                GuiManager.ErrorMessage("Trying to use IComparable to compare DrawnObjects, but passed in a non-DrawnObject to compare: " + obj);
            }
            return 1;
        }
        int mine = MatchDefinition?.CollectionBookSortOrder ?? 0;
        int theirs = other.MatchDefinition?.CollectionBookSortOrder ?? 0;
        return mine.CompareTo(theirs);
    }

    /// <summary>True while the object and its node exist; otherwise reports the access and answers false.</summary>
    public bool Verify()
    {
        if (!IsDestroyed && SceneObjectAlive)
        {
            return true;
        }
        GuiManager.ErrorMessage("A destroyed DrawnObject is still being accessed: " + this);
        return false;
    }

    private bool SceneObjectAlive => m_root != null && !m_root.IsDestroyed;

    public static void LogAdhoc(string message) =>
        EngineLog.Log(string.Format(CultureInfo.InvariantCulture, "({0}) [DrawnObject] {1}",
            GameHost.HasCurrent ? GameHost.Current.Time.Time : 0d, message));

    // ---- Ids ----

    /// <summary>
    /// A new object takes the next id (it already has one when it was numbered at creation); a loaded one keeps
    /// its saved id and raises the counter past it.
    /// </summary>
    public void SetGuid()
    {
        if (!LoadedFromSave && !ReloadFromSavedOldVersion)
        {
            if (m_guid == k_NO_GUID)
            {
                ResetToNewGuid();
            }
            return;
        }
        Registries r = OwnRegistry;
        if (m_guid > r.HighestGuidFound)
        {
            r.HighestGuidFound = m_guid;
            if (r.GuidCounter <= m_guid)
            {
                r.GuidCounter = m_guid + 1;
            }
        }
    }

    public void ResetToNewGuid()
    {
        m_guid = OwnRegistry.GuidCounter++;
        m_guidString = m_guid.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets a saved id before initialisation (the save record applies it).</summary>
    public void SetSavedGuid(ulong guid)
    {
        m_guid = guid;
        m_guidString = guid.ToString(CultureInfo.InvariantCulture);
    }

    public void AddToGuidMap()
    {
        UberDictionary<ulong, DrawnObject> guidMap = OwnRegistry.GuidMap;
        while (guidMap.ContainsKey(m_guid))
        {
            GuiManager.ErrorMessage("Trying to add dupe GUID to GUID map: " + this + " " + m_guid + "\n---> Resetting Guid.");
            ResetToNewGuid();
            GuiManager.ErrorMessage("New GUID: " + m_guid);
        }
        OwnRegistry.AddToGuidMap(m_guid, this);
    }

    public static DrawnObject? TryGetFromGuidMap(ulong guid)
    {
        UberDictionary<ulong, DrawnObject> map = Registry.GuidMap;
        if (!map.TryGetValue(guid, out DrawnObject? obj))
        {
            GuiManager.ErrorMessage("Trying to look up object based on GUID: " + guid + " in " + map.NameForDebugging + ", but it's not there.");
            return null;
        }
        if (obj == null)
        {
            GuiManager.ErrorMessage("Got DrawnObject based on GUID: " + guid + " in " + map.NameForDebugging + ", but the value at that map location was null.");
            return null;
        }
        if (!obj.SceneObjectAlive)
        {
            GuiManager.ErrorMessage("Got DrawnObject based on GUID: " + guid + " in " + map.NameForDebugging + ", but its scene node is gone.");
            return null;
        }
        return obj;
    }

    // ---- Registries ----

    public void AddToCategoryLists()
    {
        m_inRegistries = true;
        Registries r = OwnRegistry;
        if (!LoadedFromSave && !ReloadFromSavedOldVersion)
        {
            AddToGuidMap();
        }
        MatchObjectDefinition? def = MatchDefinition;
        if (def?.HarvestLoot != null)
        {
            r.Harvestables.Add(this);
            if (DEBUG.PrintHarvestableCount)
            {
                EngineLog.Log("+Harvestable [" + m_guid + "] (" + NodeName + "). >> Total: " + r.Harvestables.Count);
            }
        }
        if (def != null && def.Stealable)
        {
            r.Stealables.Add(this);
        }
        if (def != null && def.EnemyBreakable)
        {
            r.EnemyBreakables.Add(this);
        }
        if (def != null && def.DragonBreakable && !Dead)
        {
            r.LivingDragonBreakables.Add(this);
        }
        if (!Definition.RequiresCellPlacement)
        {
            r.OffGridObjects.Add(this);
        }
        if (!r.DrawnObjectLists.TryGetValue(Definition, out DrawnObjectList? list))
        {
            list = new DrawnObjectList();
            r.DrawnObjectLists.Add(Definition, list);
        }
        if (def?.Categories != null)
        {
            foreach (CategoryID category in def.Categories)
            {
                if (!r.CategoryObjects.TryGetValue(category, out DrawnObjectList? catList))
                {
                    catList = new DrawnObjectList();
                    r.CategoryObjects.Add(category, catList);
                }
                catList.Add(this);
            }
        }
        list.Add(this);
    }

    public void RemoveFromCategoryLists()
    {
        if (Definition == null)
        {
            return;
        }
        Registries r = OwnRegistry;
        r.EventBuses.Remove(m_guid);
        if (!r.RemoveFromGuidMap(m_guid) && !m_destroyedImmediately)
        {
            GuiManager.ErrorMessage("Object wasn't found in the GUID Map in RemoveFromCategoryLists()." + OkayLine());
        }
        MatchObjectDefinition? def = MatchDefinition;
        if (def?.HarvestLoot != null)
        {
            if (!r.Harvestables.Remove(this) && !m_destroyedImmediately)
            {
                GuiManager.ErrorMessage("Object wasn't found in a harvestable list in RemoveFromCategoryLists()." + OkayLine());
            }
            else if (DEBUG.PrintHarvestableCount)
            {
                EngineLog.Log("---Harvestable [" + m_guid + "] (" + NodeName + "). >> Total: " + r.Harvestables.Count);
            }
        }
        if (def != null && def.EnemyBreakable && !r.EnemyBreakables.Remove(this) && !m_destroyedImmediately)
        {
            GuiManager.ErrorMessage("Object wasn't found in a breakables list in RemoveFromCategoryLists().\nThis is okay for objects with m_destroyedImmediately set, but it wasn't set for: " + NodeName);
        }
        if (def != null && def.DragonBreakable && !r.LivingDragonBreakables.Remove(this) && !Dead && !m_destroyedImmediately)
        {
            GuiManager.ErrorMessage("Object wasn't found in a breakables list in RemoveFromCategoryLists()." + OkayLine());
        }
        if (def != null && def.Stealable && !r.Stealables.Remove(this) && !m_destroyedImmediately)
        {
            GuiManager.ErrorMessage("Object wasn't found in a stealables list in RemoveFromCategoryLists()." + OkayLine());
        }
        if (!Definition.RequiresCellPlacement)
        {
            r.OffGridObjects.Remove(this);
        }
        if (def?.Categories != null)
        {
            foreach (CategoryID category in def.Categories)
            {
                if (r.CategoryObjects.TryGetValue(category, out DrawnObjectList? catList) && !catList.Remove(this) && !m_destroyedImmediately)
                {
                    GuiManager.ErrorMessage(this + " is trying to remove itself from list for CategoryID " + category + ", but it's not there.");
                }
            }
        }
        if ((!r.DrawnObjectLists.TryGetValue(Definition, out DrawnObjectList? list) || !list.Remove(this)) && !m_destroyedImmediately)
        {
            GuiManager.ErrorMessage("Object wasn't found in a category list, or the category list wasn't found, in RemoveFromCategoryLists()." + OkayLine());
        }
    }

    // The end of RemoveFromCategoryLists' reports, written only when one is (every destruction removes its object).
    private string OkayLine() => "\nThis is okay for objects with m_destroyedImmediately set, but it wasn't set for this object: " + NodeName;

    public static int GetObjectCountOfType(IBoardObjectDefinition definition) =>
        DrawnObjectLists.TryGetValue(definition, out DrawnObjectList? list) ? list.Count : 0;

    /// <summary>The live objects of the definition; empty when none was seen.</summary>
    public static IReadOnlyList<DrawnObject> GetObjectsOfType(IBoardObjectDefinition definition) =>
        DrawnObjectLists.TryGetValue(definition, out DrawnObjectList? list) ? list : Array.Empty<DrawnObject>();

    public static List<DrawnObject> GetAllDrawnObjects()
    {
        var all = new List<DrawnObject>();
        foreach (KeyValuePair<IBoardObjectDefinition, DrawnObjectList> pair in DrawnObjectLists)
        {
            all.AddRange(pair.Value);
        }
        return all;
    }

    /// <summary>Empties every registry when the scene changes; the id counter keeps its value.</summary>
    public static void SceneChangeCleanup()
    {
        Registries r = Registry;
        r.Harvestables.Clear();
        r.OffGridObjects.Clear();
        r.Buildables.Clear();
        r.EnemyBreakables.Clear();
        r.LivingDragonBreakables.Clear();
        r.Stealables.Clear();
        r.CategoryObjects.Clear();
        r.DrawnObjectLists.Clear();
        r.ClearGuidMap();
        r.DropTargetMostRecentTarget = null;
        r.DropTargetHighlight = null;
        creatures.Monster.Monster_SceneChangeCleanup();
        objects.components.Component_MonsterHome.FocusedHome = null;
        objects.components.Component_MonsterHome.s_videoOfferHome = null;
        creatures.CreatureScene.SceneChangeCleanup();
    }

    public string NodeName => m_root?.Name ?? ToString();

    internal static void Raise(Action<DrawnObject>? handler, DrawnObject obj) => handler?.Invoke(obj);
}
