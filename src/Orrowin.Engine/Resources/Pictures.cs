using System.Buffers.Binary;
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Orrowin.Engine.Resources;

/// <summary>What a picture file is, told from its first bytes (never from its name).</summary>
public enum PictureKind
{
    Unknown = 0,
    Png = 1,
    Jpg = 2,
}

/// <summary>The pixel layout a picture is decoded into: opaque (alpha forced to 255) or with its alpha.</summary>
public enum PictureFormat
{
    RGB24,
    RGBA32,
}

/// <summary>A decoded picture: straight (not premultiplied) RGBA bytes, row by row from the top.</summary>
public sealed class DecodedPicture(int width, int height, byte[] rgba)
{
    public int Width { get; } = width;
    public int Height { get; } = height;
    public byte[] Rgba { get; } = rgba;
}

/// <summary>
/// Reads PNG and JPG pictures that come from outside the game (downloads, files the game wrote). Pure CPU work
/// with no engine state: it runs on any thread, so callers decode on a worker and hand the pixels to the main
/// thread, where the graphics device makes its texture. Every limit is checked on the header before a byte is
/// decoded: a picture that claims more pixels than allowed is refused without allocating them.
/// </summary>
public static class PictureCodec
{
    /// <summary>The widest and tallest picture read (either side).</summary>
    public const int k_maxSide = 4096;

    /// <summary>The most pixels a picture may have (16 MiB of RGBA at most).</summary>
    public const long k_maxPixels = 4L * 1024 * 1024;

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>PNG by its eight-byte signature, JPG by its start-of-image marker; anything else is unknown.</summary>
    public static PictureKind KindOf(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length >= 8 && bytes[..8].SequenceEqual(PngSignature))
        {
            return PictureKind.Png;
        }
        if (bytes.Length >= 3 && bytes[0] == 0xFF && bytes[1] == 0xD8 && bytes[2] == 0xFF)
        {
            return PictureKind.Jpg;
        }
        return PictureKind.Unknown;
    }

    /// <summary>The file extension of a kind ("png", "jpg"), or null for an unknown one.</summary>
    public static string? ExtensionOf(PictureKind kind) => kind switch
    {
        PictureKind.Png => "png",
        PictureKind.Jpg => "jpg",
        _ => null,
    };

    /// <summary>
    /// Decodes a PNG or JPG into <paramref name="format"/>; null with the reason when the bytes are of another
    /// kind, larger than the limits, or damaged.
    /// </summary>
    public static DecodedPicture? Decode(ReadOnlySpan<byte> bytes, PictureFormat format, out string? error)
    {
        PictureKind kind = KindOf(bytes);
        if (kind == PictureKind.Unknown)
        {
            error = "not a PNG or JPG picture";
            return null;
        }
        if (kind == PictureKind.Png && !CheckPngHeader(bytes, out error))
        {
            return null;
        }
        using SKData data = SKData.CreateCopy(bytes);
        using SKCodec? codec = SKCodec.Create(data);
        if (codec == null)
        {
            error = "the picture's header cannot be read";
            return null;
        }
        int width = codec.Info.Width, height = codec.Info.Height;
        if (!CheckSize(width, height, out error))
        {
            return null;
        }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        byte[] rgba = new byte[info.BytesSize];
        GCHandle pin = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        SKCodecResult result;
        try
        {
            result = codec.GetPixels(info, pin.AddrOfPinnedObject());
        }
        finally
        {
            pin.Free();
        }
        if (result != SKCodecResult.Success)
        {
            error = "the picture is damaged (" + result + ")";
            return null;
        }
        if (format == PictureFormat.RGB24)
        {
            for (int i = 3; i < rgba.Length; i += 4)
            {
                rgba[i] = 255;
            }
        }
        error = null;
        return new DecodedPicture(width, height, rgba);
    }

    /// <summary>A PNG's size straight from its IHDR chunk, before the codec is made.</summary>
    private static bool CheckPngHeader(ReadOnlySpan<byte> png, out string? error)
    {
        if (png.Length < 24 || png[12] != 'I' || png[13] != 'H' || png[14] != 'D' || png[15] != 'R')
        {
            error = "the PNG has no header chunk";
            return false;
        }
        long width = BinaryPrimitives.ReadUInt32BigEndian(png[16..]);
        long height = BinaryPrimitives.ReadUInt32BigEndian(png[20..]);
        return CheckSize(width, height, out error);
    }

    private static bool CheckSize(long width, long height, out string? error)
    {
        if (width <= 0 || height <= 0)
        {
            error = "the picture has no pixels";
            return false;
        }
        if (width > k_maxSide || height > k_maxSide || width * height > k_maxPixels)
        {
            error = $"the picture is {width} x {height}, larger than the {k_maxSide} x {k_maxSide} allowed";
            return false;
        }
        error = null;
        return true;
    }

    /// <summary>PNG bytes of RGBA pixels (tools, tests and benchmarks make pictures with it).</summary>
    public static byte[] EncodePng(DecodedPicture picture)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        GCHandle pin = GCHandle.Alloc(picture.Rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), info.RowBytes);
            using SKData? encoded = pixmap.Encode(SKEncodedImageFormat.Png, 100);
            return encoded?.ToArray() ?? throw new InvalidOperationException("The picture could not be encoded as PNG.");
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>JPG bytes of RGBA pixels at <paramref name="quality"/> (0 to 100).</summary>
    public static byte[] EncodeJpg(DecodedPicture picture, int quality = 90)
    {
        var info = new SKImageInfo(picture.Width, picture.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        GCHandle pin = GCHandle.Alloc(picture.Rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, pin.AddrOfPinnedObject(), info.RowBytes);
            using SKData? encoded = pixmap.Encode(SKEncodedImageFormat.Jpeg, quality);
            return encoded?.ToArray() ?? throw new InvalidOperationException("The picture could not be encoded as JPG.");
        }
        finally
        {
            pin.Free();
        }
    }
}
