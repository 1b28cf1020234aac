namespace Orrowin.save.records;

/// <summary>
/// Lists in the key-value form: a nested object with one entry per item, keyed by the item's index
/// ("0", "1", ...). JSON arrays are never written.
/// </summary>
public static class QoSyncUtils
{
    /// <summary>
    /// Whether two records of the list share a key (a missing key counts as ""): an object keyed by the records
    /// then keeps only the later one, in the earlier one's place. The lists asked about are short (a level's goals,
    /// the player's events), so the keys are compared pair by pair, with no set made or kept.
    /// </summary>
    public static bool SharesKey<T>(List<T> records, Func<T, string?> key)
    {
        for (int i = 1; i < records.Count; i++)
        {
            for (int j = 0; j < i; j++)
            {
                if (string.Equals(key(records[i]) ?? "", key(records[j]) ?? "", StringComparison.Ordinal))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>One entry per item, keyed by index; an absent list gives an empty object.</summary>
    public static QoSyncObject SerializeList<T>(IReadOnlyList<T>? items)
    {
        var result = new QoSyncObject(items?.Count ?? 0);
        if (items != null)
        {
            for (int i = 0; i < items.Count; i++)
            {
                result.SetValue(i, items[i]);
            }
        }
        return result;
    }

    public static QoSyncObject SerializeArray<T>(T[]? items) => SerializeList(items);

    /// <summary>One entry per record, keyed by index, holding a copy of the map of the record's export.</summary>
    public static QoSyncObject SerializeSyncObjectList<T>(IReadOnlyList<T>? items) where T : ISyncObject
    {
        var result = new QoSyncObject(items?.Count ?? 0);
        if (items != null)
        {
            for (int i = 0; i < items.Count; i++)
            {
                result.SetValue(i, items[i].Export());
            }
        }
        return result;
    }

    /// <summary>
    /// The list stored under the key: for i from 0 to the nested object's entry count − 1 the value under "i"
    /// converted to T (a missing index gives T's zero). Absent or no nested object: an empty list.
    /// </summary>
    public static List<T?> TryDeserializeList<T>(QoSyncObject? data, int key)
    {
        var list = new List<T?>();
        if (data == null || data.GetValue(key) is not QoSyncObject.Map)
        {
            return list;
        }
        QoSyncObject items = data.GetSyncObject(key, true);
        int count = items.GetCount();
        list.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            list.Add(items.GetValue<T>(QoSyncObject.Key(i)));
        }
        return list;
    }

    /// <summary>As <see cref="TryDeserializeList{T}"/>, as an array; never absent.</summary>
    public static T?[] TryDeserializeArray<T>(QoSyncObject? data, int key) => TryDeserializeList<T>(data, key).ToArray();

    /// <summary>As <see cref="TryDeserializeList{T}"/>, each item a deep copy of the nested object under "i" (a missing index gives a new empty one).</summary>
    public static List<T> TryDeserializeSyncObjectList<T>(QoSyncObject? data, int key) where T : QoSyncObject, new()
    {
        var list = new List<T>();
        if (data == null || data.GetValue(key) is not QoSyncObject.Map)
        {
            return list;
        }
        QoSyncObject items = data.GetSyncObject(key, false);
        int count = items.GetCount();
        list.Capacity = count;
        for (int i = 0; i < count; i++)
        {
            list.Add(items.GetSyncObjectAs<T>(QoSyncObject.Key(i)));
        }
        return list;
    }
}

/// <summary>Key set of a level record; its key 2 holds the level's board objects.</summary>
public class SyncData_Level : QoSyncObject
{
    /// <summary>The key of the board objects (the rest of the level's keys belong to the level record).</summary>
    public const int k_drawnObjectsKey = 2;

    /// <summary>True when the object is not empty and holds a non-empty nested object under key 2.</summary>
    public static bool HasData(QoSyncObject? data) =>
        data != null && !data.IsEmpty() && data.HoldsNonEmptyObject(Key(k_drawnObjectsKey));
}

/// <summary>Key set of the owned dragons; its key 0 holds the dragons.</summary>
public class SyncData_OwnedMonsters : QoSyncObject
{
    public const int k_monstersKey = 0;

    /// <summary>True when the object is not empty and its key 0 holds a non-empty object.</summary>
    public static bool HasData(QoSyncObject? data) =>
        data != null && !data.IsEmpty() && data.HoldsNonEmptyObject(Key(k_monstersKey));
}
