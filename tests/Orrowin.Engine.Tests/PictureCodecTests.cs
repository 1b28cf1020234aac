using System.Buffers.Binary;
using Orrowin.Engine.Resources;

namespace Orrowin.Engine.Tests;

public sealed class PictureCodecTests
{
    private static DecodedPicture Solid(int width, int height, byte alpha)
    {
        byte[] rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = ((byte)10, (byte)120, (byte)250, alpha);
        }
        return new DecodedPicture(width, height, rgba);
    }

    [Fact]
    public void A_png_comes_back_pixel_for_pixel_and_rgb24_makes_it_opaque()
    {
        byte[] png = PictureCodec.EncodePng(Solid(3, 2, 100));

        DecodedPicture rgba = PictureCodec.Decode(png, PictureFormat.RGBA32, out _)!;
        DecodedPicture rgb = PictureCodec.Decode(png, PictureFormat.RGB24, out _)!;

        Assert.Equal((3, 2), (rgba.Width, rgba.Height));
        Assert.Equal(Solid(3, 2, 100).Rgba, rgba.Rgba);
        Assert.All(Enumerable.Range(0, 6), p => Assert.Equal(255, rgb.Rgba[p * 4 + 3]));
    }

    /// <summary>A real PNG whose header claims another size (the pixel data stays small).</summary>
    private static byte[] ClaimingSize(uint width, uint height)
    {
        byte[] png = PictureCodec.EncodePng(Solid(2, 2, 255));
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(png.AsSpan(20), height);
        return png;
    }

    public static TheoryData<string, byte[], string> Refused() => new()
    {
        { "html", "<html>503</html>"u8.ToArray(), "not a PNG or JPG" },
        { "empty", [], "not a PNG or JPG" },
        { "huge header", ClaimingSize(100_000, 100_000), "larger than" },
        { "wide header", ClaimingSize(8192, 1), "larger than" },
        { "zero header", ClaimingSize(0, 5), "no pixels" },
        { "cut short", PictureCodec.EncodePng(Solid(64, 64, 255))[..60], "" },
        { "cut jpg", PictureCodec.EncodeJpg(Solid(64, 64, 255))[..40], "" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void What_is_not_a_whole_picture_within_the_limits_decodes_to_none_with_a_reason(string _, byte[] bytes, string reason)
    {
        Assert.Null(PictureCodec.Decode(bytes, PictureFormat.RGBA32, out string? error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void The_kind_comes_from_the_bytes_and_a_jpg_decodes()
    {
        byte[] jpg = PictureCodec.EncodeJpg(Solid(8, 8, 255));
        Assert.Equal(PictureKind.Jpg, PictureCodec.KindOf(jpg));
        Assert.Equal(PictureKind.Png, PictureCodec.KindOf(PictureCodec.EncodePng(Solid(1, 1, 255))));
        Assert.Equal(PictureKind.Unknown, PictureCodec.KindOf("GIF89a"u8));
        Assert.Equal((8, 8), PictureCodec.Decode(jpg, PictureFormat.RGB24, out _) is { } d ? (d.Width, d.Height) : (0, 0));
    }
}
