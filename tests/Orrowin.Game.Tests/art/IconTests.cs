/*
 * Tests the icon builder at three points: the bytes it lays out for a Windows icon, the files the
 * art build left in the content folder, and its answer to bad recipes. The first test uses made-up
 * image bytes, so only the container is judged; the second decodes real images and needs the built
 * content. The third runs a build in a temporary folder and reads the outcome from the diagnostics
 * it passes in.
 */
using Orrowin.Art;
using Orrowin.Art.Atlas;
using Orrowin.Art.Drawing;
using SkiaSharp;

namespace Orrowin.Game.Tests.art;

/// <summary>The game's icon: the Windows icon file's layout, the built icon the window loads, and a broken recipe.</summary>
public sealed class IconTests
{
    [Fact]
    public void The_icon_file_is_a_header_one_entry_per_image_and_the_images_in_order()
    {
        // The header takes 6 bytes and each of the two entries 16, so the first image starts at 6
        // + 32 = 38 and the second at 38 + 3 = 41.
        byte[] ico = IconBuilder.Ico([(16, [0xA1, 0xA2, 0xA3]), (256, [0xB1, 0xB2])]);
        byte[] expected =
        [
            0x00, 0x00, 0x01, 0x00, 0x02, 0x00,                                     // reserved, type 1 (icon), 2 images
            0x10, 0x10, 0x00, 0x00, 0x01, 0x00, 0x20, 0x00, 0x03, 0x00, 0x00, 0x00, // 16 x 16, 1 plane, 32 bits, 3 bytes
            0x26, 0x00, 0x00, 0x00,                                                 //   at 38
            0x00, 0x00, 0x00, 0x00, 0x01, 0x00, 0x20, 0x00, 0x02, 0x00, 0x00, 0x00, // 256 x 256 written as 0, 2 bytes
            0x29, 0x00, 0x00, 0x00,                                                 //   at 41
            0xA1, 0xA2, 0xA3, 0xB1, 0xB2,
        ];
        Assert.Equal(expected, ico);
        // The entry holds a side in one byte, with 0 standing for 256, so 300 cannot be written
        // and must be refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => IconBuilder.Ico([(300, [1])]));
    }

    [Fact]
    public void The_build_leaves_the_window_icon_and_a_windows_icon_of_every_size_beside_the_content()
    {
        string folder = Path.Combine(ArtPaths.BuiltContent, IconBuilder.Folder);
        using (SKBitmap png = SKBitmap.Decode(Path.Combine(folder, IconBuilder.PngFile)))
        {
            Assert.Equal((256, 256), (png.Width, png.Height));
            Assert.Equal(0, png.GetPixel(0, 0).Alpha); // round: the corners stay clear
            Assert.Equal(255, png.GetPixel(128, 128).Alpha);
        }
        byte[] ico = File.ReadAllBytes(Path.Combine(folder, IconBuilder.IcoFile));
        Assert.Equal(7, BitConverter.ToUInt16(ico, 4));
        for (int i = 0; i < 7; i++)
        {
            // Entry i starts at 6 + 16 * i, with the image's length 8 bytes in and its offset 12
            // bytes in. For i = 1 the entry is at 22, the length at 30 and the offset at 34.
            int length = BitConverter.ToInt32(ico, 6 + 16 * i + 8), offset = BitConverter.ToInt32(ico, 6 + 16 * i + 12);
            using SKBitmap image = SKBitmap.Decode(ico.AsSpan(offset, length));
            Assert.Equal(ico[6 + 16 * i] == 0 ? 256 : ico[6 + 16 * i], image.Width);
        }
    }

    [Theory]
    [InlineData("{ \"generator\": \"teapot\", \"sizes\": [32] }", "no known generator")]
    [InlineData("{ \"generator\": \"dragon\", \"sizes\": [512] }", "between 16 and 256")]
    [InlineData("{ \"generator\": \"dragon\" ", "invalid JSON")]
    public void A_broken_icon_recipe_fails_the_build_naming_its_file(string recipe, string error)
    {
        using var temp = new TempFolder();
        string file = temp.File(IconBuilder.RecipeFile, recipe);
        var diagnostics = new Diagnostics();
        // A bad recipe makes Build return false and add to the diagnostics; it must not throw, not
        // even on JSON that lacks its closing brace.
        Assert.False(IconBuilder.Build(temp.Path, Path.Combine(temp.Path, "out"), Generators.Names, diagnostics));
        // One and the same error has to carry both the recipe's path and the reason, so two errors
        // with half each would not pass.
        Assert.Contains(diagnostics.Errors, e => e.ToString().Contains(file, StringComparison.Ordinal) && e.ToString().Contains(error, StringComparison.Ordinal));
    }
}
