using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.levels.maps;

/// <summary>A map or tileset resource whose bytes cannot be read as one: cut short, or a count beyond reason.</summary>
public sealed class MapFormatException : QoBinaryFormatException
{
    public MapFormatException(string resourceName, long offset, string detail) : base(resourceName, offset, detail) { }
}

/// <summary>
/// The bounded reader of map and tileset resources: texts are held to <see cref="QoLimits.k_maxMapTextBytes"/>,
/// counts to the map limits of <see cref="QoLimits"/>; its failures are <see cref="MapFormatException"/>s.
/// </summary>
internal sealed class MapBytesReader(byte[] data, string resourceName)
    : QoBinaryReader(data, resourceName, QoLimits.k_maxMapTextBytes)
{
    public string ResourceName => RecordName;

    protected override QoBinaryFormatException Fault(long offset, string detail) => new MapFormatException(RecordName, offset, detail);
}
