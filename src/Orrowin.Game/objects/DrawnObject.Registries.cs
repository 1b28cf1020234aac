using Orrowin.board;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;

namespace Orrowin.objects;

// The class-wide bookkeeping of the board objects (the registries, the id counter, the dragon power, the drop
// target, the listeners of the object events) belongs to one game: it lives in that game's context, and the
// static names forward to the calling code's game. An object remembers the game it was made in and keeps its
// own entries there, whichever game is current when it is destroyed.
public partial class DrawnObject
{
    /// <summary>The board objects' registries and counters of one game.</summary>
    internal sealed class Registries
    {
        public readonly UberDictionary<IBoardObjectDefinition, DrawnObjectList> DrawnObjectLists = new("DrawnObjectLists", "DrawnObject");
        public readonly UberDictionary<ulong, DrawnObject> GuidMap = new("GuidMap", "DrawnObject");
        public readonly UberDictionary<CategoryID, DrawnObjectList> CategoryObjects = new("CategoryObjects", "DrawnObject");
        public readonly List<DrawnObject> Harvestables = new();
        public readonly List<DrawnObject> OffGridObjects = new();
        public readonly List<DrawnObject> Buildables = new();
        public readonly List<DrawnObject> Stealables = new();
        public readonly List<DrawnObject> EnemyBreakables = new();
        public readonly List<DrawnObject> LivingDragonBreakables = new();
        public readonly HashSet<string> DragonBookBreedIds = new(StringComparer.Ordinal);
        public readonly List<(GuideExpressionID Expression, float Chance)> GuideExpressionsAsked = new();
        public readonly Dictionary<ulong, DrawnObjectEventBus> EventBuses = new();
        public readonly HashSet<string> ReportedMissingTemplates = new(StringComparer.Ordinal);
        public readonly Dictionary<(int, int), IBoardObjectDefinition> BuiltInTemporaryDefinitions = new();

        /// <summary>Scratch list of the drop-target search, reused from call to call.</summary>
        public readonly List<DrawnObject> UnderPoint = new();

        /// <summary>Scratch list of <see cref="InGuidOrder"/>, reused from call to call.</summary>
        public readonly List<DrawnObject> InGuidOrder = new();

        /// <summary>The map's objects copied out for <see cref="InGuidOrder"/>, grown as needed.</summary>
        public DrawnObject[] GuidMapCopy = [];

        /// <summary>The map's ids, in the order of <see cref="GuidMapCopy"/> (then sorted, each with its place), grown as needed.</summary>
        public ulong[] GuidMapKeys = [];

        /// <summary>
        /// The map's objects by ascending id, kept as objects enter and leave the map through <see cref="AddToGuidMap"/>
        /// and <see cref="RemoveFromGuidMap"/> (a new object's id is mostly the highest, so it mostly goes at the end).
        /// It is right while <see cref="ByGuidAtChange"/> is the map's count of changes: a change made to the map
        /// directly leaves it stale, and the next <see cref="InGuidOrder"/> works the order out from the map again.
        /// </summary>
        public readonly List<DrawnObject> ByGuid = new();

        /// <summary>The ids of <see cref="ByGuid"/>, the map's keys, in the same order.</summary>
        public readonly List<ulong> ByGuidKeys = new();

        /// <summary>The map's count of changes that <see cref="ByGuid"/> was last right for.</summary>
        public long ByGuidAtChange;

        public Registries()
        {
            // An object leaving the board looks for itself in these lists and its id in the id order: the first such
            // search in a process makes the runtime's default comparers for them. They are made with the board's
            // registries rather than in the frame of the first object to leave (a dragon's first nap, say).
            _ = EqualityComparer<DrawnObject>.Default;
            _ = ByGuidKeys.BinarySearch(0);
        }

        public void AddToGuidMap(ulong guid, DrawnObject obj)
        {
            bool kept = ByGuidAtChange == GuidMap.Changes;
            GuidMap.Add(guid, obj);
            if (!kept || GuidMap.Changes == ByGuidAtChange)
            {
                return;
            }
            int count = ByGuidKeys.Count;
            int at = count == 0 || ByGuidKeys[count - 1] < guid ? count : ~ByGuidKeys.BinarySearch(guid);
            if (at < 0)
            {
                return;
            }
            ByGuidKeys.Insert(at, guid);
            ByGuid.Insert(at, obj);
            ByGuidAtChange = GuidMap.Changes;
        }

        public bool RemoveFromGuidMap(ulong guid)
        {
            bool kept = ByGuidAtChange == GuidMap.Changes;
            if (!GuidMap.Remove(guid))
            {
                return false;
            }
            int at = kept ? ByGuidKeys.BinarySearch(guid) : -1;
            if (at >= 0)
            {
                ByGuidKeys.RemoveAt(at);
                ByGuid.RemoveAt(at);
                ByGuidAtChange = GuidMap.Changes;
            }
            return true;
        }

        public void ClearGuidMap()
        {
            GuidMap.Clear();
            ByGuid.Clear();
            ByGuidKeys.Clear();
            ByGuidAtChange = GuidMap.Changes;
        }

        public ulong GuidCounter = 1;
        public ulong HighestGuidFound;
        public int TotalDragonPower;
        public DragonPowerHeadlineStyleID DragonPowerHeadlineStyle = DragonPowerHeadlineStyleID.OverallDelta;
        public int SoldOrTrashedCount;
        public IBoardObjectDefinition? LootOrbDefinition;
        public DrawnObject? DropTargetMostRecentTarget;
        public SceneObject? DropTargetHighlight;
        public SceneObject? DropTargetInfo;

        public Action<DrawnObject>? OnMergeStart;
        public Action<DrawnObject>? OnBecomeAlive;
        public Action<DrawnObject>? OnObjectSpawn;
        public Action<DrawnObject>? OnObjectDestroy;
        public Action<DrawnObject>? OnRareMerge;
        public Action<DrawnObject, MatchObjectDefinition, string>? OnCelebration;
        public Action<int, int>? OnDragonPowerChanged;

        /// <summary>Adds to the dragon power total and tells the listeners (previous, new).</summary>
        public void AddDragonPower(int amount)
        {
            int before = TotalDragonPower;
            TotalDragonPower += amount;
            OnDragonPowerChanged?.Invoke(before, TotalDragonPower);
        }
    }

    /// <summary>The registries of the calling code's game.</summary>
    internal static Registries Registry => GameContext.Current.Get<Registries>();

    /// <summary>The game the object was made in, taken when it is constructed.</summary>
    private readonly GameContext m_context = GameContext.Current;

    /// <summary>The game the object belongs to.</summary>
    public GameContext Context => m_context;

    /// <summary>The registries of the object's own game.</summary>
    internal Registries OwnRegistry => m_context.Get<Registries>();
}
