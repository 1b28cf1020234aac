using System.Globalization;
using System.Numerics;

namespace Orrowin.save.records;

/// <summary>Key set of a world map: 0 the camera, 1 the most recent level, 2 the level metadata.</summary>
public sealed class SyncData_WorldMap : QoSyncObject
{
    public enum Keys
    {
        Camera = 0,
        MostRecentLevel = 1,
        LevelMetadata = 2,
    }
}

/// <summary>A world map's camera and most recent level (format 1), saved as "_WorldMap" or "&lt;event map&gt;_WorldMap".</summary>
public sealed class SaveData_Map_World : IBinarySerialization, ISyncObject
{
    public const int Format = 1;
    public const string WorldMapSuffix = "_WorldMap";

    public SaveData_Camera? m_cameraData;
    public string? m_mostRecentLevelID;

    public SaveData_Map_World() { }

    public SaveData_Map_World(QoBinaryReader reader) => Read(reader);

    public SaveData_Map_World(QoSyncObject data) => Import(data);

    /// <summary>A new player's world map: the camera at (2.56, 21.41, -10) with size 3, no recent level.</summary>
    public static SaveData_Map_World GetNewData() => new()
    {
        m_cameraData = new SaveData_Camera { m_position = new Vector3(2.56f, 21.41f, -10f), m_orthographicSize = 3f },
        m_mostRecentLevelID = "",
    };

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "m_cameraData:{0},m_mostRecentLevelID:{1}", m_cameraData, m_mostRecentLevelID);

    public QoSyncObject Export()
    {
        var data = new SyncData_WorldMap();
        if (m_cameraData != null)
        {
            data.SetValue(SyncData_WorldMap.Keys.Camera, m_cameraData.Export());
        }
        data.SetValue(SyncData_WorldMap.Keys.MostRecentLevel, m_mostRecentLevelID ?? "");
        return data;
    }

    public void Import(QoSyncObject data) => SaveRecordImportException.Guard(WorldMapSuffix, () => ImportFields(data));

    private void ImportFields(QoSyncObject data)
    {
        // The binary form cannot be written without the camera: a file without one is refused here, not later.
        if (!data.TryGetSyncObject(SyncData_WorldMap.Keys.Camera, out QoSyncObject camera, true) || camera.IsEmpty())
        {
            throw new InvalidDataException("the world map has no camera");
        }
        m_cameraData = new SaveData_Camera(camera);
        m_mostRecentLevelID = data.GetString(SyncData_WorldMap.Keys.MostRecentLevel) ?? "";
    }

    public void Write(QoBinaryWriter writer)
    {
        if (m_cameraData == null)
        {
            throw new InvalidOperationException("A world-map record needs its camera record to be written.");
        }
        writer.Write(Format);
        m_cameraData.Write(writer);
        m_mostRecentLevelID ??= "";
        writer.Write(m_mostRecentLevelID);
    }

    public void Read(QoBinaryReader reader)
    {
        int format = RecordFormat.ReadFormat(reader, Format, "world map");
        if (format < 1)
        {
            // Nothing but the format: a record without its camera, which could not be written again.
            throw reader.Refuse(reader.Position - 4, "world map record of format " + format + " without its camera");
        }
        m_cameraData = new SaveData_Camera(reader);
        m_mostRecentLevelID = reader.ReadString();
    }
}
