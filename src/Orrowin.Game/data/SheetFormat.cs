using Orrowin.foundation.framework;
using Orrowin.save.records;

namespace Orrowin.data;

/// <summary>A sheet or catalog whose bytes do not follow the binary sheet layout.</summary>
public sealed class SheetFormatException : QoBinaryFormatException
{
    public SheetFormatException(string resourceName, long offset, string detail) : base(resourceName, offset, detail) { }
}

/// <summary>The bounded reader of sheets and catalogs; its failures are <see cref="SheetFormatException"/>s.</summary>
internal sealed class SheetBytesReader(byte[] data, string resourceName)
    : QoBinaryReader(data, resourceName, QoLimits.k_maxSheetTextBytes)
{
    public string ResourceName => RecordName;

    protected override QoBinaryFormatException Fault(long offset, string detail) => new SheetFormatException(RecordName, offset, detail);
}
