namespace Orrowin.save.records;

/// <summary>The format checks every save record makes on reading.</summary>
public static class RecordFormat
{
    /// <summary>The report of a record that does not read a stored format below 1.</summary>
    public static void ReportUnsupported(int format, object record) =>
        Orrowin.foundation.presentation.GuiManager.ErrorMessage("Unsupported save format (" + format + ") when loading: " + record);

    /// <summary>
    /// A format above the one this game writes is refused: its layout is unknown, and reading it as ours would
    /// turn the player's data into noise.
    /// </summary>
    public static void RefuseNewer(QoBinaryReader r, int format, int current, string recordName)
    {
        if (format > current)
        {
            throw r.Refuse(r.Position - 4, recordName + " record of format " + format + ", newer than this game reads (" + current + ")");
        }
    }

    /// <summary>
    /// A text the record's binary form cannot do without: an absent one is refused on import, so that no file is
    /// taken that could not be written.
    /// </summary>
    public static string RequireText(QoSyncObject data, int key, string what) =>
        data.GetString(key) ?? throw new InvalidDataException(what + " (key " + key + ") is missing");

    /// <summary>Reads the format number and refuses a newer one.</summary>
    public static int ReadFormat(QoBinaryReader r, int current, string recordName)
    {
        int format = r.ReadInt32();
        RefuseNewer(r, format, current, recordName);
        return format;
    }
}

/// <summary>A save file's key-value form holds a value of the wrong kind; names the record and the key.</summary>
public sealed class SaveRecordImportException : Exception
{
    public SaveRecordImportException(string recordName, Exception inner)
        : base("The " + recordName + " record cannot be imported: " + inner.Message, inner) => RecordName = recordName;

    public string RecordName { get; }

    /// <summary>Runs an import; a value of the wrong kind fails with this error naming the record.</summary>
    public static void Guard(string recordName, Action import)
    {
        try
        {
            import();
        }
        catch (Exception e) when (e is InvalidCastException or FormatException or OverflowException or InvalidDataException)
        {
            throw new SaveRecordImportException(recordName, e);
        }
    }
}
