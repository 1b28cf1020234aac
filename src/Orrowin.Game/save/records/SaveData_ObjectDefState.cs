/*
 * Carries the player's object discoveries between the live definition table and the save file. For
 * saving, GetSaveDataObject gathers names from the definitions, and Write or Export stores them;
 * for loading, Read or Import fills the lists and InitObjectDefStateFromSaveData applies them to
 * the definitions. Objects are identified by their prefab name, so the definition table must be
 * filled before either end of that path runs. The tapped list may be the very list the game is
 * using, which matters when it is applied.
 */
using Orrowin.data;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.save.records;

/// <summary>
/// The object-discovery save file: the discovered and just-discovered definitions and the objects ever
/// tapped. Binary form (format 2): int32 format, the three lists as text lists; format 1 has the first two.
/// </summary>
public sealed class SaveData_ObjectDefState : ISyncObject, IBinarySerialization
{
    public const int Format = 2;
    /// <summary>
    /// The save, temporary and backup file names are all built on this base, for example
    /// "_ObjectDefState_TEMP.txt".
    /// </summary>
    public const string k_saveFileName = "_ObjectDefState";

    public static string SaveFileName => k_saveFileName + ".txt";
    public static string TempSaveFileName => k_saveFileName + "_TEMP.txt";
    public static string BackupSaveFileName => k_saveFileName + "_BACKUP.txt";

    public List<string> m_discoveredItems = new();
    public List<string> m_justDiscoveredItems = new();
    public List<string> m_everTappedForTapArrows = new();

    public SaveData_ObjectDefState() { }

    public SaveData_ObjectDefState(QoBinaryReader r) => Read(r);

    public void Write(QoBinaryWriter w)
    {
        w.Write(Format);
        w.WriteList(m_discoveredItems);
        w.WriteList(m_justDiscoveredItems);
        w.WriteList(m_everTappedForTapArrows);
    }

    public void Read(QoBinaryReader r)
    {
        int format = RecordFormat.ReadFormat(r, Format, "object discovery");
        if (format < 1)
        {
            return;
        }
        m_discoveredItems = r.ReadList("discovered objects");
        m_justDiscoveredItems = r.ReadList("just discovered objects");
        // Format 1 ends after two lists, so the tapped list stays as it was, empty in a new
        // record.
        if (format >= 2)
        {
            m_everTappedForTapArrows = r.ReadList("tapped objects");
        }
    }

    public SaveData_ObjectDefState(QoSyncObject data) => Import(data);

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(3);
        data.SetValue(0, QoSyncUtils.SerializeList(m_discoveredItems));
        data.SetValue(1, QoSyncUtils.SerializeList(m_justDiscoveredItems));
        data.SetValue(2, QoSyncUtils.SerializeList(m_everTappedForTapArrows));
        return data;
    }

    /// <summary>A list is replaced only when its key is there, by every value of it as text in stored order.</summary>
    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("_ObjectDefState", () => ImportFields(data));

    private void ImportFields(QoSyncObject data)
    {
        m_discoveredItems = ImportList(data, 0, m_discoveredItems);
        m_justDiscoveredItems = ImportList(data, 1, m_justDiscoveredItems);
        m_everTappedForTapArrows = ImportList(data, 2, m_everTappedForTapArrows);
    }

    /// <summary>
    /// An absent key returns the current list itself, while a key holding an empty list gives a new
    /// empty one. The record can thus tell "not stored" from "stored as empty". Null entries become
    /// "", so the count and order are kept.
    /// </summary>
    private static List<string> ImportList(QoSyncObject data, int key, List<string> current)
    {
        if (!data.TryGetSyncObject(key, out QoSyncObject names, copy: false))
        {
            return current;
        }
        var list = new List<string>(names.GetCount());
        foreach (string? name in names.GetStrings())
        {
            list.Add(name ?? "");
        }
        return list;
    }

    /// <summary>A snapshot of the definitions' discovery states; the ever-tapped list is the live list itself.</summary>
    public static SaveData_ObjectDefState GetSaveDataObject()
    {
        var record = new SaveData_ObjectDefState();
        // Definitions in a state other than these two go into neither list, so their state is not
        // recorded.
        foreach (MatchObjectDefinition def in MatchObjectDefinition.Definitions.Values)
        {
            if (def.m_discoveryState == DiscoveryItemStateID.JustDiscoveredAndUnlockable)
            {
                record.m_justDiscoveredItems.Add(def.PrefabName);
            }
            else if (def.m_discoveryState == DiscoveryItemStateID.Discovered)
            {
                record.m_discoveredItems.Add(def.PrefabName);
            }
        }
        // No copy is made, so later taps added to the live list also show up in this record, and
        // changing the list here changes the game's own.
        record.m_everTappedForTapArrows = MatchObjectDefinition.TapArrow_EverTappedList;
        return record;
    }

    /// <summary>Applies the record to the definitions; names the table no longer holds are skipped.</summary>
    public void InitObjectDefStateFromSaveData()
    {
        // Definitions named in neither list are left untouched here, so states from earlier play
        // remain unless ResetDefState has run first.
        foreach (string name in m_discoveredItems)
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
            {
                def.m_discoveryState = DiscoveryItemStateID.Discovered;
            }
        }
        // Runs after the discovered names, so a name in both lists ends up as just discovered.
        // Each one found is also handed to the discovery menu's list.
        foreach (string name in m_justDiscoveredItems)
        {
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
            {
                def.m_discoveryState = DiscoveryItemStateID.JustDiscoveredAndUnlockable;
                Menu_ItemsDiscovered.AddToNewDiscoveryList(def);
            }
        }
        List<string> live = MatchObjectDefinition.TapArrow_EverTappedList;
        // A record from GetSaveDataObject shares the live list, and clearing that would empty the
        // source as well. With "a" and "b" tapped, the loop below would then find nothing to
        // restore, so the names are copied first.
        List<string> tapped = ReferenceEquals(live, m_everTappedForTapArrows) ? new List<string>(live) : m_everTappedForTapArrows;
        live.Clear();
        foreach (string name in tapped)
        {
            // The live list is rebuilt from known names, so a name without a definition also drops
            // out of what is saved next.
            if (MatchObjectDefinition.Definitions.TryGetValue(name, out MatchObjectDefinition? def))
            {
                def.EverTapped = true;
                live.Add(name);
            }
        }
    }

    /// <summary>Every definition back to the discovery state its sheet gives.</summary>
    public static void ResetDefState()
    {
        foreach (MatchObjectDefinition def in MatchObjectDefinition.Definitions.Values)
        {
            def.ResetDefState();
        }
    }
}
