namespace Orrowin.save.records;

/// <summary>A view of a stored level that yields only the map version it was saved on.</summary>
public sealed class SaveData_LevelVersion : ISyncObject, IBinarySerialization
{
    public int version;

    public void Read(QoBinaryReader r)
    {
        int format = r.ReadInt32();
        if (format >= 5)
        {
            version = r.ReadInt32();
        }
    }

    /// <summary>The version view writes nothing: a level is always written whole.</summary>
    public void Write(QoBinaryWriter w) { }

    public QoSyncObject Export()
    {
        var data = new QoSyncObject(1);
        data.SetValue(0, version);
        return data;
    }

    public void Import(QoSyncObject data) => version = data.GetInt(0);
}
