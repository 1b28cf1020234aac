namespace Orrowin.save.records;

/// <summary>A save record with a binary form: its format number first, then its members (later formats' members only when stored).</summary>
public interface IBinarySerialization
{
    void Write(QoBinaryWriter writer);

    void Read(QoBinaryReader reader);
}

/// <summary>The report of a record whose stored format is below 1.</summary>
public static class SaveFormatReport
{
    public static void Unsupported(int format, object record) =>
        Orrowin.foundation.presentation.GuiManager.ErrorMessage("Unsupported save format (" + format + ") when loading: " + record);
}
