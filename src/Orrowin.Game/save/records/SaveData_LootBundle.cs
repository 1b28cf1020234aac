using System.Text;

namespace Orrowin.save.records;

/// <summary>
/// The loot a board object holds: loot by template name, and stored objects with their own state. Binary
/// form (format 2): int32 format, the names as a text list, int32 object count and the object records.
/// Format 1 has the names only. Stored objects without a template name are left out of every form.
/// </summary>
public sealed class SaveData_LootBundle : ISyncObject, IBinarySerialization, IResetAble
{
    public const int Format = 2;

    public List<string>? m_lootPrefabNames;
    public List<SaveData_DrawnObject>? m_instanceLoot;

    public SaveData_LootBundle() { }

    public SaveData_LootBundle(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.WriteList(m_lootPrefabNames ?? (IReadOnlyCollection<string>)Array.Empty<string>());
        List<SaveData_DrawnObject> kept = SaveData_DrawnObject.NamedOnly(m_instanceLoot, "loot bundle");
        w.Write(kept.Count);
        foreach (SaveData_DrawnObject obj in kept)
        {
            obj.Write(w);
        }
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "loot bundle");
        if (format >= 1)
        {
            m_lootPrefabNames = r.ReadList("loot names");
        }
        var objects = new List<SaveData_DrawnObject>();
        if (format >= 2)
        {
            int count = r.ReadCount("stored loot objects", SaveData_DrawnObject.k_minBinarySize);
            objects.Capacity = count;
            try
            {
                for (int i = 0; i < count; i++)
                {
                    objects.Add(SaveData_DrawnObject.Get(r));
                }
            }
            catch
            {
                SaveData_DrawnObject.ResetAll(objects);
                throw;
            }
        }
        m_instanceLoot = objects;
    }

    public SaveData_LootBundle(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(2);
        if (m_lootPrefabNames != null)
        {
            data.SetValue(0, QoSyncUtils.SerializeList(m_lootPrefabNames));
        }
        if (m_instanceLoot != null)
        {
            List<SaveData_DrawnObject> kept = SaveData_DrawnObject.NamedOnly(m_instanceLoot, "loot bundle");
            var objects = new QoSyncObject(kept.Count);
            for (int i = 0; i < kept.Count; i++)
            {
                objects.SetValue(QoSyncObject.Key(i), kept[i].Export(), useRef: true);
            }
            data.SetValue(QoSyncObject.Key(1), objects, useRef: true);
        }
        return data;
    }

    /// <summary>Names trimmed of surrounding blanks; the stored objects into pooled records.</summary>
    public void Import(QoSyncObject data)
    {
        m_lootPrefabNames = QoSyncUtils.TryDeserializeList<string>(data, 0).Select(n => (n ?? "").Trim()).ToList();
        var objects = new List<SaveData_DrawnObject>();
        if (data.TryGetSyncObject(1, out QoSyncObject stored, copy: false))
        {
            try
            {
                foreach (QoSyncObject obj in SaveData_DrawnObject.NonEmptyObjects(stored))
                {
                    objects.Add(SaveData_DrawnObject.Get(obj));
                }
            }
            catch
            {
                SaveData_DrawnObject.ResetAll(objects);
                throw;
            }
        }
        m_instanceLoot = objects;
    }

    /// <summary>Resets every stored object (marked ones ignore it), empties the list and drops it.</summary>
    public void Reset()
    {
        if (m_instanceLoot != null)
        {
            SaveData_DrawnObject.ResetAll(m_instanceLoot);
            m_instanceLoot = null;
        }
    }

    public override string ToString()
    {
        var text = new StringBuilder();
        foreach (string name in m_lootPrefabNames ?? [])
        {
            text.Append(name);
        }
        foreach (SaveData_DrawnObject obj in m_instanceLoot ?? [])
        {
            text.Append(obj);
        }
        return text.ToString();
    }
}
