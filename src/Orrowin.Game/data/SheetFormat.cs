namespace Orrowin.data;

/// <summary>A sheet or catalog whose bytes do not follow the binary sheet layout.</summary>
public sealed class SheetFormatException : Exception
{
    public SheetFormatException(string message) : base(message) { }
}

/// <summary>The reader of sheets and catalogs; a text may be as long as the data holds.</summary>
internal sealed class SheetBytesReader(byte[] data, string resourceName)
    : BoundedBytesReader(data, resourceName, int.MaxValue)
{
    protected override Exception Fault(string message) => new SheetFormatException(message);
}
