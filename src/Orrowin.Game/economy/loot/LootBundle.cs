using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.presentation;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.economy.loot;

/// <summary>
/// Loot carried together: object names (created fresh when dropped) and saved object instances (restored as
/// they were). Names come first in every index and order, instances after them. A board object owns at most
/// one, its custom loot bundle; loot orbs are board objects that show theirs.
/// </summary>
public sealed class LootBundle
{
    public readonly List<string> PrefabLoot = new();
    public readonly List<SaveData_DrawnObjectSeam> InstanceLoot = new();

    /// <summary>Set by the parts that fill an orb with rewards; not saved.</summary>
    public bool IsLevelReward;

    /// <summary>Raised by <see cref="TriggerChanged"/> only.</summary>
    public event Action? OnChanged;

    /// <summary>Counts every change of the contents (the orb refreshes its look when it moved).</summary>
    public int Version { get; private set; }

    private readonly HashSet<string> m_reportedUnknown = new(StringComparer.Ordinal);

    public LootBundle() { }

    public LootBundle(SaveData_LootBundle record) => InitFromSaveData(record);

    public int Count => PrefabLoot.Count + InstanceLoot.Count;
    public bool HasPrefabLoot => PrefabLoot.Count > 0;
    public bool HasInstanceLoot => InstanceLoot.Count > 0;
    public bool HasLoot => Count > 0;

    private static MatchObjectDefinition? DefinitionOf(string? name) =>
        name != null && MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def) ? def : null;

    /// <summary>The contents of a loaded bundle record: names through the name rule again, then the instances.</summary>
    public void InitFromSaveData(SaveData_LootBundle record)
    {
        foreach (string name in record.m_lootPrefabNames ?? new List<string>())
        {
            AddLoot(name);
        }
        foreach (SaveData_DrawnObject instance in record.m_instanceLoot ?? new List<SaveData_DrawnObject>())
        {
            InstanceLoot.Add(SaveData_DrawnObjectSeam.FromRecord(instance));
        }
        Version++;
    }

    /// <summary>A name; an object that may only be held as an instance is built and kept as one.</summary>
    public void AddLoot(string name)
    {
        if (DefinitionOf(name) is { DisallowAsPrefabLoot: true })
        {
            InstanceLoot.Add(SaveData_DrawnObjectSeam.Create_SaveData(name, CreateReason.OrbIcon));
        }
        else
        {
            PrefabLoot.Add(name);
        }
        Version++;
    }

    public void AddLoot(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            AddLoot(name);
        }
    }

    public void AddLoot(SaveData_DrawnObjectSeam? instance)
    {
        if (instance == null)
        {
            GuiManager.ErrorMessage("LootBundle::AddLoot() got passed a solo SaveData_DrawnObject that is null.");
            return;
        }
        InstanceLoot.Add(instance.SetPrevention(true));
        Version++;
    }

    public void AddLoot(IReadOnlyList<SaveData_DrawnObjectSeam>? instances)
    {
        if (instances == null)
        {
            return;
        }
        foreach (SaveData_DrawnObjectSeam instance in instances)
        {
            AddLoot(instance);
        }
    }

    public void AddLoot(LootBundle other)
    {
        foreach (string name in other.PrefabLoot)
        {
            AddLoot(name);
        }
        AddLoot(other.InstanceLoot);
    }

    public void AddLoot(LootListDefinition list)
    {
        foreach (ItemAmountPair pair in list.Items)
        {
            if (string.IsNullOrEmpty(pair.ItemID))
            {
                GuiManager.ErrorMessage("Error trying to add loot from LootListDefinition into a LootBundle.");
                continue;
            }
            AddLoot(pair.ItemID, pair.Count);
        }
    }

    public void AddLoot(LootTable table, int drops)
    {
        for (int i = 0; i < drops; i++)
        {
            if (table.DropPrefab() is { Length: > 0 } name)
            {
                AddLoot(name);
            }
        }
    }

    /// <summary>Joins another bundle as it is (its names are not rebuilt as instances); the other is not changed.</summary>
    public void Merge(LootBundle other)
    {
        PrefabLoot.AddRange(other.PrefabLoot);
        InstanceLoot.AddRange(other.InstanceLoot);
        Version++;
    }

    public void Clear()
    {
        PrefabLoot.Clear();
        InstanceLoot.Clear();
        Version++;
    }

    public void TriggerChanged()
    {
        Version++;
        OnChanged?.Invoke();
    }

    /// <summary>The template name of the item at an index; an index out of range is reported and 0 used (none for an empty bundle).</summary>
    public string? GetPrefabAtIndex(int index)
    {
        if (Count == 0)
        {
            return null;
        }
        if (index < 0 || index >= Count)
        {
            GuiManager.ErrorMessage("Index out of range in LootBundle.GetPrefabAtIndex() with index: " + index + " when max index allowed is " + (Count - 1));
            index = 0;
        }
        return index < PrefabLoot.Count ? PrefabLoot[index] : InstanceLoot[index - PrefabLoot.Count].m_prefabName;
    }

    private IEnumerable<(int Index, MatchObjectDefinition Def)> KnownItems()
    {
        for (int i = 0; i < PrefabLoot.Count; i++)
        {
            if (DefinitionOf(PrefabLoot[i]) is { } def)
            {
                yield return (i, def);
            }
        }
        for (int i = 0; i < InstanceLoot.Count; i++)
        {
            if (InstanceLoot[i].Definition is { } def)
            {
                yield return (PrefabLoot.Count + i, def);
            }
        }
    }

    /// <summary>The highest rarity (at least Common) and the item that shows it; a higher level breaks a tie, else the earlier item stays.</summary>
    public (RarityID Rarity, int Index) QueryHighestLvPrefabIndex()
    {
        RarityID highest = RarityID.Common;
        int index = 0;
        int level = 0;
        foreach ((int i, MatchObjectDefinition def) in KnownItems())
        {
            RarityID r = def.Rarity?.Rareness ?? RarityID.NONE;
            if (r > highest)
            {
                (highest, index, level) = (r, i, def.ItemLevel);
            }
            else if (r == highest && def.ItemLevel > level)
            {
                (index, level) = (i, def.ItemLevel);
            }
        }
        return (highest, index);
    }

    public int GetHighestLvPrefabIndex()
    {
        int index = 0;
        int level = 0;
        foreach ((int i, MatchObjectDefinition def) in KnownItems())
        {
            if (def.ItemLevel > level)
            {
                (index, level) = (i, def.ItemLevel);
            }
        }
        return index;
    }

    public int GetItemLevelSumOfLoot() => KnownItems().Sum(k => k.Def.ItemLevel);

    public List<string> GetAllItems()
    {
        var items = new List<string>(PrefabLoot);
        items.AddRange(InstanceLoot.Where(i => i.Definition != null).Select(i => i.Definition!.PrefabName));
        return items;
    }

    public bool NeedConfirm() => KnownItems().Any(k => !k.Def.DontNeedConfirm);

    /// <summary>More than 4 items, or anything rarer than Rare.</summary>
    public bool NeedSellConfirm() => Count > 4 || QueryHighestLvPrefabIndex().Rarity > RarityID.Rare;

    /// <summary>Coins count their strength in whole coins; anything else its sell value where the player is.</summary>
    public int GetSellValueOfLoot()
    {
        long sum = 0;
        foreach ((int _, MatchObjectDefinition def) in KnownItems())
        {
            sum += def.HasCategory(CategoryID.Coins) ? (long)def.Strength : def.GetSellValue(Game.InAnEventArea);
        }
        return (int)Math.Clamp(sum, 0L, int.MaxValue);
    }

    public MatchObjectDefinition? CheckContentsFor_Category_AndGetDef(CategoryID category) =>
        KnownItems().Select(k => k.Def).FirstOrDefault(d => d.HasCategory(category));

    public bool CheckContentsFor_Category(CategoryID category) => CheckContentsFor_Category_AndGetDef(category) != null;

    public MatchObjectDefinition? CheckContentsFor_Tier2Nest_AndGetDef() =>
        KnownItems().Select(k => k.Def).FirstOrDefault(d => d.HasCategory(CategoryID.Nests) && d.ItemLevel == 6);

    public bool CheckContentsFor_Tier2Nest() => CheckContentsFor_Tier2Nest_AndGetDef() != null;

    private static bool NoRoomFor(string name) => Board.Exists && Board.Instance!.BoardTooFullFor(name);

    /// <summary>
    /// Takes the next item out as a new object (not placed). An unknown item is skipped over (it stays, reported
    /// once) so it cannot block the rest; an item the board has no room for waits its turn and nothing drops.
    /// </summary>
    public DrawnObject? TryDrop_CheckFreeCells()
    {
        for (int i = 0; i < Count; i++)
        {
            string name = GetPrefabAtIndex(i)!;
            if (DefinitionOf(name) == null)
            {
                if (m_reportedUnknown.Add(name))
                {
                    GuiManager.ErrorMessage("A loot bundle holds " + name + ", which is no object; it is kept and skipped.");
                }
                continue;
            }
            if (NoRoomFor(name))
            {
                return null;
            }
            return TakeAt(i, CreateReason.FromOrb);
        }
        return null;
    }

    private DrawnObject? TakeAt(int index, CreateReason reason)
    {
        Version++;
        if (index < PrefabLoot.Count)
        {
            string name = PrefabLoot[index];
            PrefabLoot.RemoveAt(index);
            return DrawnObject.Create(name, reason);
        }
        SaveData_DrawnObjectSeam instance = InstanceLoot[index - PrefabLoot.Count];
        InstanceLoot.RemoveAt(index - PrefabLoot.Count);
        return instance.LoadFromSave_Entity();
    }

    /// <summary>Takes out one chosen item: an instance of that name first, else the name.</summary>
    public DrawnObject? TryDropOne_CheckFreeCells(string name)
    {
        if (NoRoomFor(name))
        {
            return null;
        }
        int instance = InstanceLoot.FindIndex(i => i.m_prefabName == name);
        if (instance >= 0)
        {
            return TakeAt(PrefabLoot.Count + instance, CreateReason.FromOrb);
        }
        int at = PrefabLoot.IndexOf(name);
        return at >= 0 ? TakeAt(at, CreateReason.FromOrb) : null;
    }

    public DrawnObject? DropPrefabLoot() => PrefabLoot.Count == 0 || PrefabLoot[0].Length == 0 ? null : TakeAt(0, CreateReason.Default);

    /// <summary>The bundle's record: a copy of the names and each instance's board-object record.</summary>
    public SaveData_LootBundle GetSaveDataObject() => new()
    {
        m_lootPrefabNames = new List<string>(PrefabLoot),
        m_instanceLoot = InstanceLoot.Select(i => i.ToRecord()).ToList(),
    };
}
