using System.Numerics;

namespace Orrowin.Engine.Resources;

/// <summary>Where a graphics device finds sprite images by name (encoded PNG bytes).</summary>
public interface ISpriteSource
{
    bool HasSprite(string name);

    /// <summary>The encoded image of a sprite, or false when there is none.</summary>
    bool TryGetSpriteBytes(string name, out byte[] bytes);

    /// <summary>Pixel size of a sprite without decoding it, or zero when unknown.</summary>
    Vector2 SpritePixelSize(string name);

    /// <summary>A sprite that arrived already decoded (a downloaded picture); the device makes its texture from these pixels.</summary>
    bool TryGetPicture(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out DecodedPicture? picture)
    {
        picture = null;
        return false;
    }

    /// <summary>The next decoded sprite released since the device last asked: its texture is to be dropped.</summary>
    bool TryTakeReleasedPicture([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out string? name)
    {
        name = null;
        return false;
    }
}

/// <summary>Reads facts from PNG headers without decoding the image.</summary>
public static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Width and height from the IHDR chunk; false when the bytes are not a PNG.</summary>
    public static bool TryReadSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || png[12] != 'I' || png[13] != 'H' || png[14] != 'D' || png[15] != 'R')
        {
            return false;
        }
        width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[16..]);
        height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png[20..]);
        return width > 0 && height > 0;
    }
}
