using Orrowin.economy.eggbank;

namespace Orrowin.save.records;

/// <summary>
/// The names of the eggs collected in the egg bank, the save file "EggBank". <see cref="GetSaveDataObject"/>
/// copies the bank's names; <see cref="Apply"/> hands them to <see cref="QoEggBankManager.LoadEggsFromSaveData"/>
/// (both forms alike). Reading a record never touches the running game by itself. Binary: int32 count, then
/// the names; no format number. Key 0 holds the name list.
/// </summary>
public sealed class SaveData_EggBank : ISyncObject, IBinarySerialization
{
    public const string k_fileName = "EggBank";

    public List<string> Names = new();

    public SaveData_EggBank() { }

    public SaveData_EggBank(QoBinaryReader r) => Read(r);

    public static SaveData_EggBank GetSaveDataObject() => new() { Names = QoEggBankManager.CollectedEggs.Select(static e => e.PrefabName).ToList() };

    /// <summary>Replaces the bank's eggs with the record's.</summary>
    public void Apply() => QoEggBankManager.LoadEggsFromSaveData(Names);

    public void Write(QoBinaryWriter w) => RecordLists.WriteStrings(w, Names);

    public void Read(QoBinaryReader r) => Names = RecordLists.ReadStrings(r, "eggs");

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        data.SetValue(0, QoSyncUtils.SerializeList(Names));
        return data;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard("EggBank", () => Names = RecordLists.Strings(data, 0));

    public string ToJson() => Export().WriteToJson();

    /// <summary>Replaces the egg bank with a stored text's eggs (a text that is no object fails naming the record, changing nothing).</summary>
    public static void LoadJson(string json)
    {
        if (!QoJsonText.TryRead(json, out object? parsed) || parsed is not QoSyncObject.Map)
        {
            throw new SaveRecordImportException(nameof(SaveData_EggBank), new InvalidDataException("the stored text is no JSON object"));
        }
        var record = new SaveData_EggBank();
        SaveRecordImportException.Guard(nameof(SaveData_EggBank), () => record.Import(new QoSyncObject(json)));
        record.Apply();
    }
}
