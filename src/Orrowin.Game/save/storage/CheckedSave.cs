using System.Globalization;
using Orrowin.data;
using Orrowin.save.records;

namespace Orrowin.save.storage;

/// <summary>
/// Why a save from off the device (a download, a cloud copy, the local backup) was refused: the file it
/// concerns when one file did not read, a short code otherwise, and the details for the log.
/// </summary>
public sealed record SaveRefusal(string Code, string? FileName, string Detail)
{
    /// <summary>A file of the copy that does not read into its record.</summary>
    public static SaveRefusal OfFile(string fileName, string detail) => new("File", fileName, detail);

    /// <summary>
    /// What the player reads: <paramref name="term"/> (the failure of the load that was asked for), then on a
    /// line of its own the file that did not read, in its own term, or else the code.
    /// </summary>
    public string PlayerText(string term) => ScriptLocalization.Get(term) + "\n" + (FileName != null
        ? ScriptLocalization.Get("Script/SaveCopyFileRefused").Replace("{0}", FileName, StringComparison.Ordinal)
        : Code);

    public override string ToString() => (FileName != null ? FileName + ": " : Code + ": ") + Detail;
}

/// <summary>
/// A whole save that was read file by file into its records in memory, with the import every later load
/// of those files makes, before anything local changes. Only such a save is put in place of the local one
/// (<see cref="QoSaveLoad.ApplyRestoredSave(CheckedSave, string, Action?)"/>), so a copy with one unreadable
/// file is refused whole and the player keeps the save they had.
/// </summary>
public sealed class CheckedSave
{
    private readonly Dictionary<string, ISyncObject> m_records;

    private CheckedSave(OrderedDictionary<string, QoSyncObject> files, Dictionary<string, ISyncObject> records)
    {
        Files = files;
        m_records = records;
    }

    /// <summary>Every file of the copy, as it will be written.</summary>
    public OrderedDictionary<string, QoSyncObject> Files { get; }

    /// <summary>
    /// Imports every file into a new record of its type. A file whose type is not known here cannot be read
    /// by the game either and is carried as it stands; an empty object is a cleared file. None, with the
    /// refusal of the first file that did not read, otherwise.
    /// </summary>
    public static CheckedSave? Check(IReadOnlyDictionary<string, QoSyncObject> files, out SaveRefusal? refusal)
    {
        refusal = null;
        if (files.Count == 0)
        {
            refusal = new SaveRefusal("No Data", null, "the copy holds no file");
            return null;
        }
        var copy = new OrderedDictionary<string, QoSyncObject>(files.Count, StringComparer.Ordinal);
        var records = new Dictionary<string, ISyncObject>(StringComparer.Ordinal);
        foreach ((string name, QoSyncObject data) in files)
        {
            copy[name] = data;
            if (SaveFileTypes.GetDataType(name) is not { } type || !typeof(ISyncObject).IsAssignableFrom(type))
            {
                continue;
            }
            Exception? failure;
            ISyncObject? record;
            try
            {
                failure = QoSaveLoad.TryImportRecord(type, data, out record);
            }
            catch (Exception e)
            {
                // Data from off the device: whatever the import trips over refuses the copy, never the game.
                failure = e;
                record = null;
            }
            if (failure != null)
            {
                refusal = SaveRefusal.OfFile(name, failure.Message);
                return null;
            }
            if (record == null)
            {
                continue;
            }
            if (name is QoSaveLoad.k_homeStats or QoSaveLoad.k_playerData)
            {
                records[name] = record;
            }
            else
            {
                // Only the summary's records are kept; the others give their pooled parts back.
                (record as IResetAble)?.Reset();
            }
        }
        return new CheckedSave(copy, records);
    }

    /// <summary>The record the camp statistics or the player file was read into; none when the copy has no such file.</summary>
    public T? Record<T>(string fileName) where T : class, ISyncObject => m_records.GetValueOrDefault(fileName) as T;

    /// <summary>What the apply dialog shows of the copy, from its camp statistics and player record (0 where it has none).</summary>
    public (int Power, int Heal, long Premium, string Emblems, string Stones) Summary()
    {
        SaveData_HomeStats? home = Record<SaveData_HomeStats>(QoSaveLoad.k_homeStats);
        SaveData_PlayerData? player = Record<SaveData_PlayerData>(QoSaveLoad.k_playerData);
        static string Of(int amount, int cap) => amount.ToString(CultureInfo.InvariantCulture) + "/" + cap.ToString(CultureInfo.InvariantCulture);
        return (home?.m_dragonPower ?? 0, home?.m_healedLand ?? 0, player?.m_premium ?? 0,
            player == null ? "0" : Of(player.m_emblems, player.m_cap_emblems), player == null ? "0" : Of(player.m_stone, player.m_cap_stone));
    }

    /// <summary>The apply dialog's body: the term filled with what the copy holds.</summary>
    public string SummaryText()
    {
        var s = Summary();
        return string.Format(CultureInfo.InvariantCulture, ScriptLocalization.Get("Script/Login_LoaddateSave_Info"), s.Power, s.Heal, s.Premium, s.Emblems, s.Stones);
    }
}
