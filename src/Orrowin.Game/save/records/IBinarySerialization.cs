namespace Orrowin.save.records;

/// <summary>A save record with a binary form: its format number first, then its members (later formats' members only when stored).</summary>
public interface IBinarySerialization
{
    void Write(QoBinaryWriter writer);

    void Read(QoBinaryReader reader);
}
