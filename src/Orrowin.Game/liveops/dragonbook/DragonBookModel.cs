using Orrowin.creatures;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.liveops.dragonbook;

/// <summary>The book's page of one breed: its egg's template (the tab icon), whether it was ever owned and whether its page was opened.</summary>
public sealed class DragonBookTab
{
    /// <summary>The egg's template; none when the breed has no chain, empty when its chain is empty.</summary>
    public string? prefab;
    public bool isDiscovered;
    public bool isSeen;
    public required DragonBreed breed;

    public string breedId => breed.id;
    public int order => breed.sortOrder;
    public RarityID rarity => breed.rarity;
    public string breedName => data.ScriptLocalization.Get(breed.shortNameKey);
}

/// <summary>One owned egg or dragon in the book, by its guid (the same on the board and in a home).</summary>
public sealed class DragonBookItem
{
    public enum Type { Egg = 0, Dragon = 1 }

    public enum MergeInfo { None = 0, Merge3 = 1, Merge5 = 2 }

    public ulong guid;
    public Type type;
    public string breedId = "";
    public string name = "";
    public string prefab = "";
    public int level;
    public int dragonPower;
    public int order;
    public MergeInfo merge;

    /// <summary>Whether the card offers its merge button: a merge of the wanted size, and the object free to merge.</summary>
    public bool CanMerge()
    {
        bool wanted = !Game.PreferDragonMerge5 || DragonBookView.ShowMerge3Btn ? merge != MergeInfo.None : merge == MergeInfo.Merge5;
        if (DrawnObject.GuidMap.TryGetValue(guid, out DrawnObject? live) && live != null)
        {
            return wanted && !(live is Monster m && m.MonsterState == MonsterStateID.WaitFarming);
        }
        if (Monster.InActiveMonsters.TryGetValue(guid, out MonsterInfo? held))
        {
            return wanted && held.State != MonsterStateID.Farming;
        }
        return false;
    }

    /// <summary>A dragon held off the board that is farming.</summary>
    public bool IsFarming() => Monster.InActiveMonsters.TryGetValue(guid, out MonsterInfo? held) && held.State == MonsterStateID.Farming;
}

/// <summary>An owned object as the book takes it: guid, name (a dragon's first name) and definition.</summary>
public readonly record struct OwnedObject(ulong Guid, string Name, MatchObjectDefinition Definition);

/// <summary>
/// The dragon book's model: a tab per breed (discovered breeds first, then by sort order), the owned eggs and
/// dragons of each breed (by chain position) and by guid, and the breeds seen and discovered. Built from the
/// owned objects and the stored record; only the two breed lists are saved.
/// </summary>
public sealed class DragonBook
{
    private sealed class State
    {
        /// <summary>Merge information per template name, emptied before every refresh of the tabs or cards.</summary>
        public readonly Dictionary<string, DragonBookItem.MergeInfo> MergeInfoCache = new(StringComparer.Ordinal);
    }

    public const int k_levelSlots = 11;

    public DragonBookTab[] breeds;
    public readonly HashSet<string> breedIds = new(StringComparer.Ordinal);
    public readonly Dictionary<string, List<DragonBookItem>> items = new(StringComparer.Ordinal);
    public readonly Dictionary<ulong, DragonBookItem> itemsByGuid = new();
    public readonly List<string> seenBreeds = new();
    public readonly List<string> discoveredBreeds = new();

    public static Dictionary<string, DragonBookItem.MergeInfo> MERGE_INFO_CACHE => GameContext.Current.Get<State>().MergeInfoCache;

    public DragonBook(DragonBreed[] breedTable, IReadOnlyList<OwnedObject> owned, SaveData_DragonBook? saveData)
    {
        if (saveData != null)
        {
            AddNew(seenBreeds, saveData.seenBreeds);
            AddNew(discoveredBreeds, saveData.discoveredBreeds);
        }
        Dictionary<string, string> eggs = DragonBookBuilder.EggPrefabs();
        breeds = new DragonBookTab[breedTable.Length];
        for (int i = 0; i < breedTable.Length; i++)
        {
            DragonBreed breed = breedTable[i];
            breedIds.Add(breed.id);
            DragonBookTab tab = DragonBookBuilder.BuildBreed(breed, eggs);
            tab.isDiscovered = discoveredBreeds.Contains(breed.id);
            tab.isSeen = seenBreeds.Contains(breed.id);
            breeds[i] = tab;
            items.TryAdd(breed.id, new List<DragonBookItem>());
        }
        foreach (OwnedObject obj in owned)
        {
            AddObj(obj, false);
        }
        SortBreeds();
        foreach (List<DragonBookItem> list in items.Values)
        {
            SortItems(list);
        }
    }

    public int breedCount => breeds.Length;

    /// <summary>Adds an owned object of a breed; the breed becomes discovered. None for an object of no breed.</summary>
    public DragonBookItem? AddObj(OwnedObject obj, bool doSort)
    {
        string breedId = obj.Definition.m_locKey_Chain;
        if (!breedIds.Contains(breedId) || DragonBookBuilder.BuildItem(obj) is not { } item)
        {
            return null;
        }
        List<DragonBookItem> list = items[breedId];
        list.Add(item);
        itemsByGuid[item.guid] = item;
        if (doSort)
        {
            SortItems(list);
        }
        if (GetBreed(breedId) is { isDiscovered: false } tab)
        {
            tab.isDiscovered = true;
            discoveredBreeds.Add(breedId);
            if (doSort)
            {
                SortBreeds();
            }
        }
        return item;
    }

    /// <summary>
    /// Adds a board object that is new to the book. A dragon just out of its home is already in it (same
    /// guid); a guid already held is refused with a warning.
    /// </summary>
    public DragonBookItem? AddObj(DrawnObject obj, bool doSort)
    {
        if (!IsValidObj(obj) || (obj is Monster { FromHouse: true }))
        {
            return null;
        }
        if (itemsByGuid.ContainsKey(obj.GUID))
        {
            EngineLog.Warning("Duplicate item in dragon book: " + obj.GUID + "=" + obj.Definition.PrefabName);
            return null;
        }
        return AddObj(new OwnedObject(obj.GUID, obj is Monster m ? m.FirstName : "", obj.MatchDefinition!), doSort);
    }

    /// <summary>A live dragon or egg of a breed.</summary>
    public bool IsValidObj(DrawnObject obj) =>
        (obj is Monster || obj.HasCategory(CategoryID.Eggs)) && !obj.Dead && obj.MatchDefinition is { } def && breedIds.Contains(def.m_locKey_Chain);

    /// <summary>Takes a board object out of the book; a dragon going into its home stays (held there).</summary>
    public bool RemoveObj(DrawnObject obj)
    {
        if (!IsValidObj(obj) || (obj is Monster && obj.IsJustHidden) || !itemsByGuid.Remove(obj.GUID, out DragonBookItem? item))
        {
            return false;
        }
        if (items.TryGetValue(item.breedId, out List<DragonBookItem>? list))
        {
            list.Remove(item);
        }
        return true;
    }

    public void SetSeen(string breedId)
    {
        if (GetBreed(breedId) is { } tab && !tab.isSeen)
        {
            tab.isSeen = true;
            seenBreeds.Add(breedId);
        }
    }

    public DragonBookTab? GetBreed(string breedId)
    {
        foreach (DragonBookTab tab in breeds)
        {
            if (tab.breedId == breedId)
            {
                return tab;
            }
        }
        return null;
    }

    public DragonBookTab[] GetBreeds() => breeds;

    public DragonBookItem? GetItem(ulong guid) => itemsByGuid.TryGetValue(guid, out DragonBookItem? item) ? item : null;

    public List<DragonBookItem> GetItems(string breedId) => items.TryGetValue(breedId, out List<DragonBookItem>? list) ? list : new List<DragonBookItem>();

    public List<DragonBookItem> GetAllItems() => new(itemsByGuid.Values);

    public SaveData_DragonBook GetSaveObj() => new() { seenBreeds = [.. seenBreeds], discoveredBreeds = [.. discoveredBreeds] };

    /// <summary>
    /// Whether the book could merge three or five of the kind: its mergeable items (held dragons not farming,
    /// board objects free to merge), counted once per refresh.
    /// </summary>
    public DragonBookItem.MergeInfo GetMergeInfo(string prefabName)
    {
        Dictionary<string, DragonBookItem.MergeInfo> cache = MERGE_INFO_CACHE;
        if (cache.TryGetValue(prefabName, out DragonBookItem.MergeInfo known))
        {
            return known;
        }
        int count = 0;
        if (MatchObjectDefinition.Definitions.TryGetValue(prefabName, out MatchObjectDefinition? def) && def?.MatchRecipe != null)
        {
            foreach (DragonBookItem item in itemsByGuid.Values)
            {
                if (item.prefab != prefabName)
                {
                    continue;
                }
                if (Monster.InActiveMonsters.TryGetValue(item.guid, out MonsterInfo? held))
                {
                    count += held.State != MonsterStateID.Farming ? 1 : 0;
                }
                else if (DrawnObject.GuidMap.TryGetValue(item.guid, out DrawnObject? live) && live != null && live.IsMergeableFromDragonBookUI())
                {
                    count++;
                }
            }
        }
        DragonBookItem.MergeInfo info = count >= 5 ? DragonBookItem.MergeInfo.Merge5 : count >= 3 ? DragonBookItem.MergeInfo.Merge3 : DragonBookItem.MergeInfo.None;
        cache[prefabName] = info;
        return info;
    }

    public static void ClearMergeInfoCache() => MERGE_INFO_CACHE.Clear();

    /// <summary>The breed's items per level (analytics): a dragon at its level, an egg one below; levels outside 0-10 left out.</summary>
    public int[] GetCountPerLevel(string breedId)
    {
        var counts = new int[k_levelSlots];
        foreach (DragonBookItem item in GetItems(breedId))
        {
            int slot = item.type == DragonBookItem.Type.Dragon ? item.level : item.level - 1;
            if (item.level >= k_levelSlots)
            {
                EngineLog.Error("Dragon level is higner then expected. Increase array size.");
                continue;
            }
            // An egg of level 0 would have no slot; it is left out.
            if (slot >= 0)
            {
                counts[slot]++;
            }
        }
        return counts;
    }

    public static string GetBreedId(DrawnObject obj) => obj.MatchDefinition?.m_locKey_Chain ?? "";

    /// <summary>Discovered breeds first, then by sort order.</summary>
    public void SortBreeds() => Array.Sort(breeds, static (a, b) =>
    {
        int c = b.isDiscovered.CompareTo(a.isDiscovered);
        return c != 0 ? c : a.order.CompareTo(b.order);
    });

    public static void SortItems(List<DragonBookItem> list) => list.Sort(static (a, b) => a.order.CompareTo(b.order));

    private static void AddNew(List<string> to, List<string> from)
    {
        foreach (string id in from)
        {
            if (!to.Contains(id))
            {
                to.Add(id);
            }
        }
    }
}

/// <summary>Builds the book from the breed table, the owned objects and the stored record.</summary>
public static class DragonBookBuilder
{
    public static DragonBook BuildBook(SaveData_DragonBook? saveData) => new(GameData.breeds, GetAllObjsInfo(true), saveData);

    public static DragonBookTab BuildBreed(DragonBreed breed, Dictionary<string, string>? eggs = null) =>
        new() { breed = breed, prefab = GetEggPrefab(breed.id, eggs ?? EggPrefabs()) };

    /// <summary>A dragon or an egg as a book item; none for anything else.</summary>
    public static DragonBookItem? BuildItem(OwnedObject obj)
    {
        MatchObjectDefinition def = obj.Definition;
        bool dragon = def is MonsterDefinition;
        if (!dragon && !def.HasCategory(CategoryID.Eggs))
        {
            return null;
        }
        return new DragonBookItem
        {
            guid = obj.Guid,
            type = dragon ? DragonBookItem.Type.Dragon : DragonBookItem.Type.Egg,
            breedId = def.m_locKey_Chain,
            name = dragon ? obj.Name : def.Name,
            prefab = def.PrefabName,
            level = def.ItemLevel,
            dragonPower = def.DragonPower,
            order = def.ChainPosition,
        };
    }

    /// <summary>Live dragons, dragons held off the board, then live eggs of a chain (dead ones left out with <paramref name="skipDead"/>).</summary>
    public static List<OwnedObject> GetAllObjsInfo(bool skipDead)
    {
        var all = new List<OwnedObject>(Monster.Monsters.Count + Monster.InActiveMonsters.Count);
        foreach (Monster m in Monster.Monsters)
        {
            if (m.MatchDefinition is { } def)
            {
                all.Add(new OwnedObject(m.GUID, m.FirstName, def));
            }
        }
        foreach (MonsterInfo info in Monster.InActiveMonsters.Values)
        {
            if (info.Definition is { } def)
            {
                all.Add(new OwnedObject(info.Guid, info.Name, def));
            }
        }
        foreach (DrawnObject egg in GetEggs())
        {
            if (!(skipDead && egg.Dead))
            {
                all.Add(new OwnedObject(egg.GUID, "", egg.MatchDefinition!));
            }
        }
        return all;
    }

    /// <summary>The distinct breed ids of all owned objects, dead eggs included, in collection order.</summary>
    public static List<string> GetAllObjs()
    {
        var ids = new List<string>();
        foreach (OwnedObject obj in GetAllObjsInfo(false))
        {
            if (!ids.Contains(obj.Definition.m_locKey_Chain))
            {
                ids.Add(obj.Definition.m_locKey_Chain);
            }
        }
        return ids;
    }

    /// <summary>The live eggs whose definition has a chain key.</summary>
    public static List<DrawnObject> GetEggs()
    {
        var eggs = new List<DrawnObject>();
        if (DrawnObject.CategoryObjects.TryGetValue(CategoryID.Eggs, out DrawnObjectList? list) && list != null)
        {
            foreach (DrawnObject o in list)
            {
                if (!o.IsDestroyed && o.MatchDefinition is { m_locKey_Chain.Length: > 0 })
                {
                    eggs.Add(o);
                }
            }
        }
        return eggs;
    }

    /// <summary>The first member of every chain, by chain key.</summary>
    public static Dictionary<string, string> EggPrefabs()
    {
        var first = new Dictionary<string, (int pos, string name)>(StringComparer.Ordinal);
        foreach (MatchObjectDefinition? def in MatchObjectDefinition.Definitions.Values)
        {
            if (def == null || def.m_locKey_Chain.Length == 0)
            {
                continue;
            }
            if (!first.TryGetValue(def.m_locKey_Chain, out var known) || def.ChainPosition < known.pos)
            {
                first[def.m_locKey_Chain] = (def.ChainPosition, def.PrefabName);
            }
        }
        var eggs = new Dictionary<string, string>(first.Count, StringComparer.Ordinal);
        foreach ((string key, (int _, string name)) in first)
        {
            eggs[key] = name;
        }
        return eggs;
    }

    public static string? GetEggPrefab(string breedId, Dictionary<string, string>? eggs = null) =>
        (eggs ?? EggPrefabs()).TryGetValue(breedId, out string? name) ? name : null;

    /// <summary>Whether a member of the breed's chain is discovered.</summary>
    public static bool IsDiscoveredBreed(string breedId)
    {
        foreach (MatchObjectDefinition? def in MatchObjectDefinition.Definitions.Values)
        {
            if (def != null && def.m_locKey_Chain == breedId
                && def.m_discoveryState is DiscoveryItemStateID.Discovered or DiscoveryItemStateID.JustDiscoveredAndUnlockable)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The first record: breeds known from the discovery list as seen, the breeds owned as discovered.</summary>
    public static SaveData_DragonBook FirstRecord()
    {
        var record = new SaveData_DragonBook();
        foreach (DragonBreed breed in GameData.breeds)
        {
            if (IsDiscoveredBreed(breed.id) && !record.seenBreeds.Contains(breed.id))
            {
                record.seenBreeds.Add(breed.id);
            }
        }
        record.discoveredBreeds.AddRange(GetAllObjs().Where(GameData.IsBreed));
        return record;
    }
}
