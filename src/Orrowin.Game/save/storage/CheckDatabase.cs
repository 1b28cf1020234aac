using System.Diagnostics.CodeAnalysis;
using Orrowin.foundation.logging;
using Orrowin.save.records;

namespace Orrowin.save.storage;

/// <summary>
/// The developer check that every file of the game state survives both of its forms: imported into its
/// record, the record's key-value form and its binary form must each give back the same JSON text. It
/// only reads and logs. Main thread, while the game waits.
/// </summary>
public static class CheckDatabase
{
    /// <summary>Checks a probe record, then every file of the game state; each file logs its own outcome.</summary>
    public static void VerifyDatabase()
    {
        IsEqual(new SaveData_TimeStamp { m_timestamp = 100 });
        if (QoSyncManager.instance is not { } sync)
        {
            return;
        }
        foreach (string name in sync.GetFilenames())
        {
            Type? type = RecordTypeOf(name);
            if (type == null)
            {
                EngineLog.Error("找不到该 文件对应的 类型 -> " + name);
                continue;
            }
            var record = (ISyncObject)Activator.CreateInstance(type)!;
            try
            {
                record.Import(sync.GetGameState(name));
            }
            catch (Exception ex) when (ex is SaveRecordImportException or InvalidCastException or FormatException or OverflowException or InvalidDataException)
            {
                EngineLog.Error(type.FullName + ":" + name + " 导入失败: " + ex.Message);
                continue;
            }
            IsEqual(record);
        }
    }

    /// <summary>
    /// The check's own rule: a level file must start with "Level_"; the player-wide files are the types
    /// registered for their names. None for every other name, or a type without both forms.
    /// </summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    public static Type? RecordTypeOf(string name)
    {
        Type? type;
        if (name.StartsWith("Level_", StringComparison.Ordinal))
        {
            type = name.EndsWith("_stats", StringComparison.Ordinal) ? typeof(SaveData_LevelStats) : typeof(SaveData_Level);
        }
        else if (name.EndsWith(SaveData_Map_World.WorldMapSuffix, StringComparison.Ordinal))
        {
            type = typeof(SaveData_Map_World);
        }
        else
        {
            type = Array.IndexOf(k_playerFiles, name) >= 0 ? SaveFileTypes.GetDataType(name) : null;
        }
        return type != null && typeof(ISyncObject).IsAssignableFrom(type) && typeof(IBinarySerialization).IsAssignableFrom(type) ? type : null;
    }

    private static readonly string[] k_playerFiles =
    [
        "DragonBook", "_EnterLevelItem", "_ownedMonsters", "_playerData", "Tutorial", "_ObjectDefState", "_InnerMetrics",
        "_Settings", "EggBank", "PurchaseHistory", "_homeStats", "_BringHome",
    ];

    /// <summary>Whether the record's key-value copy and its binary copy both export the record's own JSON text; logs the outcome.</summary>
    public static bool IsEqual<T>(T record) where T : ISyncObject, IBinarySerialization => IsEqual((ISyncObject)record);

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "The record was made through its empty constructor (a record type is registered with it), so the constructor is kept.")]
    private static bool IsEqual(ISyncObject record)
    {
        Type type = record.GetType();
        string reference = record.Export().WriteToJson();
        byte[]? bytes = QoSaveLoad.Serialize((IBinarySerialization)record);
        var binaryCopy = bytes == null ? null : QoSaveLoad.Deserialize(type, bytes) as ISyncObject;
        var jsonCopy = (ISyncObject)Activator.CreateInstance(type)!;
        jsonCopy.Import(new QoSyncObject(reference));
        if (jsonCopy.Export().WriteToJson() != reference)
        {
            EngineLog.Error(type.FullName + ":json比对失败");
            return false;
        }
        // A binary form that does not read back at all is a failure of the binary form too.
        if (binaryCopy == null || binaryCopy.Export().WriteToJson() != reference)
        {
            EngineLog.Error(type.FullName + ":二进制比对失败");
            return false;
        }
        EngineLog.Warning("验证" + type.FullName + "成功");
        return true;
    }
}
