using System.Diagnostics.CodeAnalysis;
using Orrowin.save.records;

namespace Orrowin.save.storage;

/// <summary>
/// Which record type a save file holds, by its name: exact names first, then name endings. The records
/// of the other parts of the game add their files here (<see cref="Register"/>, <see cref="RegisterSuffix"/>).
/// </summary>
public static class SaveFileTypes
{
    private static readonly Dictionary<string, Type> s_byName = new(StringComparer.Ordinal);
    private static readonly List<(string Suffix, Type Type)> s_bySuffix = new();

    // Player-wide files whose records register themselves when they are built: never a level's file.
    private static readonly HashSet<string> s_awaitingTypes = new(StringComparer.Ordinal);

    static SaveFileTypes() => RegisterDefaults();

    public static void Register(string fileName, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type recordType) => s_byName[fileName] = Check(recordType);

    public static void RegisterSuffix(string suffix, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type recordType)
    {
        s_bySuffix.RemoveAll(e => e.Suffix == suffix);
        s_bySuffix.Add((suffix, Check(recordType)));
        // Longest endings first, so "_homeStats" wins over "Stats"-like shorter ones.
        s_bySuffix.Sort((a, b) => b.Suffix.Length.CompareTo(a.Suffix.Length));
    }

    /// <summary>The record type of the file, or none.</summary>
    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    [UnconditionalSuppressMessage("Trimming", "IL2068", Justification = "Every type in the tables came through Register or RegisterSuffix, whose parameter keeps its empty constructor.")]
    [UnconditionalSuppressMessage("Trimming", "IL2078", Justification = "As above.")]
    public static Type? GetDataType(string fileName)
    {
        if (s_byName.TryGetValue(fileName, out Type? type))
        {
            return type;
        }
        foreach ((string suffix, Type t) in s_bySuffix)
        {
            if (fileName.EndsWith(suffix, StringComparison.Ordinal))
            {
                return t;
            }
        }
        if (s_awaitingTypes.Contains(fileName))
        {
            return null;
        }
        // Every other name is a level's own file, named by its id (the camp is "Level_Home"); the player-wide
        // files start with "_", so an unknown one of those is no level.
        return fileName.Length > 0 && fileName[0] != '_' ? typeof(SaveData_Level) : null;
    }

    /// <summary>Whether the file's record has both a key-value and a binary form (the binary pack can carry it).</summary>
    public static bool HasBinaryForm(string fileName) =>
        GetDataType(fileName) is { } type && typeof(IBinarySerialization).IsAssignableFrom(type) && typeof(ISyncObject).IsAssignableFrom(type);

    /// <summary>A new empty record of the file's type, or none.</summary>
    public static object? CreateRecord(string fileName) => GetDataType(fileName) is { } type ? Activator.CreateInstance(type) : null;

    [return: DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)]
    private static Type Check([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type recordType)
    {
        if (recordType.GetConstructor(Type.EmptyTypes) == null)
        {
            throw new ArgumentException(recordType.Name + " has no empty constructor.", nameof(recordType));
        }
        return recordType;
    }

    private static void RegisterDefaults()
    {
        Register(QoSaveLoad.k_homeStats, typeof(SaveData_HomeStats));
        RegisterSuffix(SaveData_Map_World.WorldMapSuffix, typeof(SaveData_Map_World));
        RegisterSuffix("_stats", typeof(SaveData_LevelStats));
        Register(SaveData_OwnedMonsters.k_saveFileName, typeof(SaveData_OwnedMonsters));
        Register(SaveData_ObjectDefState.k_saveFileName, typeof(SaveData_ObjectDefState));
        Register(SaveData_BringHome.k_saveFileName, typeof(SaveData_BringHome));
        Register(SaveData_EnterLevelItem.k_saveFileName, typeof(SaveData_EnterLevelItem));
        Register(QoSaveLoad.k_playerData, typeof(SaveData_PlayerData));
        Register(QoSaveLoad.k_settings, typeof(SaveData_Settings));
        Register(SaveData_InnerMetrics.k_saveFileName, typeof(SaveData_InnerMetrics));
        Register(SaveData_Tutorial.SaveFileNameStart, typeof(SaveData_Tutorial));
        Register(SaveData_EggBank.k_fileName, typeof(SaveData_EggBank));
        Register(SaveData_PurchaseHistory.k_fileName, typeof(SaveData_PurchaseHistory));
        Register(SaveData_DragonBook.k_fileName, typeof(SaveData_DragonBook));
        Register(liveops.server.SaveData_ServerRewards.k_fileName, typeof(liveops.server.SaveData_ServerRewards));
    }
}
