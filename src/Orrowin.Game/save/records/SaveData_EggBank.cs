using Orrowin.economy;

namespace Orrowin.save.records;

/// <summary>
/// The names of the eggs collected in the egg bank, the save file "EggBank". The record holds nothing itself:
/// writing reads the bank, reading hands the names to <see cref="QoEggBankManager.LoadEggsFromSaveData"/>
/// (both forms alike). Binary: int32 count, then the names; no format number. Key 0 holds the name list.
/// </summary>
public sealed class SaveData_EggBank : ISyncObject
{
    public const string k_fileName = "EggBank";

    public SaveData_EggBank() { }

    /// <summary>Reads the stream into the egg bank at once.</summary>
    public SaveData_EggBank(QoBinaryReader r) => Read(r);

    public static SaveData_EggBank GetSaveDataObject() => new();

    public void Write(QoBinaryWriter w) => RecordLists.WriteStrings(w, Names());

    public void Read(QoBinaryReader r) => QoEggBankManager.LoadEggsFromSaveData(RecordLists.ReadStrings(r, "eggs"));

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        data.SetValue(0, QoSyncUtils.SerializeList(Names()));
        return data;
    }

    public void Import(QoSyncObject data) => QoEggBankManager.LoadEggsFromSaveData(RecordLists.Strings(data, 0));

    private static List<string> Names() => QoEggBankManager.CollectedEggs.Select(static e => e.PrefabName).ToList();

    public string ToJson() => Export().WriteToJson();

    /// <summary>Replaces the egg bank with a stored text's eggs (a text that is no object fails naming the record).</summary>
    public static void LoadJson(string json)
    {
        if (!QoJsonText.TryRead(json, out object? parsed) || parsed is not QoSyncObject.Map)
        {
            throw new SaveRecordImportException(nameof(SaveData_EggBank), new InvalidDataException("the stored text is no JSON object"));
        }
        var data = new QoSyncObject(json);
        SaveRecordImportException.Guard(nameof(SaveData_EggBank), () => new SaveData_EggBank().Import(data));
    }
}
