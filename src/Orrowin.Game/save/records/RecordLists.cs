using System.Globalization;

namespace Orrowin.save.records;

/// <summary>
/// The counted lists of the player-side records: an int32 count, then the items (no marker byte), and the
/// key-value lists of texts and integers. Counts are checked against the bytes left before anything is made.
/// </summary>
public static class RecordLists
{
    public static void WriteStrings(QoBinaryWriter w, IReadOnlyCollection<string>? items)
    {
        w.Write(items?.Count ?? 0);
        if (items != null)
        {
            foreach (string s in items)
            {
                w.Write(s ?? "");
            }
        }
    }

    public static List<string> ReadStrings(QoBinaryReader r, string what)
    {
        int count = r.ReadCount(what, 1);
        var list = new List<string>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(r.ReadString());
        }
        return list;
    }

    public static void WriteInts(QoBinaryWriter w, IReadOnlyCollection<int>? items)
    {
        w.Write(items?.Count ?? 0);
        if (items != null)
        {
            foreach (int v in items)
            {
                w.Write(v);
            }
        }
    }

    public static List<int> ReadInts(QoBinaryReader r, string what)
    {
        int count = r.ReadCount(what, 4);
        var list = new List<int>(count);
        for (int i = 0; i < count; i++)
        {
            list.Add(r.ReadInt32());
        }
        return list;
    }

    /// <summary>A text list from the key-value form; an absent key gives an empty list.</summary>
    public static List<string> Strings(QoSyncObject data, int key) =>
        QoSyncUtils.TryDeserializeList<string>(data, key).Select(s => s ?? "").ToList();

    public static List<int> Ints(QoSyncObject data, int key) => QoSyncUtils.TryDeserializeList<int>(data, key).ToList();

    /// <summary>The values of a nested map (in its own order) as records; an absent key gives an empty list.</summary>
    public static List<T> MapValues<T>(QoSyncObject data, int key, Func<QoSyncObject, T> make)
    {
        var list = new List<T>();
        if (data.GetValue(key) is not QoSyncObject.Map)
        {
            return list;
        }
        QoSyncObject map = data.GetSyncObject(key, false);
        foreach (string k in map.GetKeys())
        {
            list.Add(make(map.GetSyncObject(k, true)));
        }
        return list;
    }

    /// <summary>A nested map of records keyed by the given text (a later entry with the same key replaces an earlier one).</summary>
    public static QoSyncObject ToMap<T>(IEnumerable<T> items, Func<T, string> keyOf) where T : ISyncObject
    {
        var map = new QoSyncObject();
        foreach (T item in items)
        {
            map.SetValue(keyOf(item) ?? "", item.Export());
        }
        return map;
    }

    public static string Text(long value) => value.ToString(CultureInfo.InvariantCulture);
}
