/*
 * Checks the built sprite atlases, the packer that lays out their pages and the parser of their
 * index. The tests on built art read the "atlases" folder under the built content, so the art
 * build must have run first; the packer and broken-index tests need only data made in the code.
 * Page sizes are taken from the PNG files themselves through PngSize, so an index cannot vouch for
 * itself. AssertNoOverlap is shared by the built pages and the packer's fresh output.
 */
using System.Buffers.Binary;
using Orrowin.Art.Atlas;
using Orrowin.Engine;
using Orrowin.Engine.Resources;

namespace Orrowin.Game.Tests.art;

[Collection(RunsBeside.Others + nameof(AtlasTests))]
public class AtlasTests
{
    private static string AtlasRoot => Path.Combine(ArtPaths.BuiltContent, "atlases");

    [Fact]
    public void EveryLevelWasBuiltWithTheSameSprites()
    {
        var set = SpriteAtlasSet.Open(AtlasRoot);

        Assert.NotNull(set);
        Assert.Equal(["high", "low", "mid"], set.Levels);
        Assert.Equal("mid", set.DefaultLevel);
        // Copied into a set before the loop, because SetLevel changes what set.Current refers to
        // and the default level's names must stay as the yardstick.
        var names = set.Current.Names.ToHashSet();
        foreach (var level in set.Levels)
        {
            set.SetLevel(level);
            Assert.Equal(level, set.Current.Level);
            Assert.True(names.SetEquals(set.Current.Names), $"level {level} has other sprites than the default level");
        }
        // An unknown level name does not throw: the call answers with the level in use, "mid",
        // which is both the default and the last one the loop chose.
        Assert.Equal("mid", set.SetLevel("ultra"));
    }

    [Theory]
    [InlineData("high", 1f)]
    [InlineData("mid", 0.5f)]
    [InlineData("low", 0.25f)]
    public void SpritesLieOnTheirPagesWithoutOverlapping(string level, float scale)
    {
        var atlas = SpriteAtlas.Load(Path.Combine(AtlasRoot, level));

        Assert.Equal(scale, atlas.Scale);
        for (int page = 0; page < atlas.Pages.Count; page++)
        {
            // The size in the index must equal the real image's, since the bounds check below and
            // the source fractions used for drawing both depend on it.
            var (w, h) = PngSize(atlas.PagePath(page));
            Assert.Equal((atlas.Pages[page].Width, atlas.Pages[page].Height), (w, h));
            var rects = atlas.Names.Select(n => { atlas.TryGet(n, out var s); return s; }).Where(s => s.Page == page).ToList();
            foreach (var s in rects)
            {
                Assert.True(s.Pixels.X >= 0 && s.Pixels.Y >= 0 && s.Pixels.X + s.Pixels.Width <= w && s.Pixels.Y + s.Pixels.Height <= h, $"{s.Name} leaves its page");
                // Pixel size follows the level's scale of the full-resolution size.
                Assert.Equal(MathF.Ceiling(s.UnitSize.X * scale), s.Pixels.Width);
            }
            AssertNoOverlap(rects.Select(s => (s.Name, s.Pixels)).ToList());
        }
    }

    [Theory]
    [InlineData("high")]
    [InlineData("mid")]
    [InlineData("low")]
    public void AnIndexReadFromItsFileInPiecesIsTheIndexOfItsText(string level)
    {
        string folder = Path.Combine(AtlasRoot, level);

        SpriteAtlas fromFile = SpriteAtlas.Load(folder);
        // Load reads the index from its file while Parse gets the whole text at once; both must
        // give the same atlas, so the text version serves as the expected value.
        SpriteAtlas fromText = SpriteAtlas.Parse(File.ReadAllText(Path.Combine(folder, SpriteAtlas.IndexFileName)), folder);

        Assert.Equal((fromText.Level, fromText.Scale), (fromFile.Level, fromFile.Scale));
        Assert.Equal(fromText.Pages, fromFile.Pages);
        // Both sides are sorted because the order in which names are listed is not part of the
        // promise.
        Assert.Equal(fromText.Names.Order(StringComparer.Ordinal), fromFile.Names.Order(StringComparer.Ordinal));
        foreach (string name in fromText.Names)
        {
            fromText.TryGet(name, out AtlasSprite expected);
            fromFile.TryGet(name, out AtlasSprite read);
            Assert.Equal((expected.Page, expected.Pixels, expected.Pivot, expected.UnitSize), (read.Page, read.Pixels, read.Pivot, read.UnitSize));
            Assert.Equal(expected.Slice, read.Slice);
            Assert.Equal(expected.Hit?.ToString(), read.Hit?.ToString());
        }
    }

    [Fact]
    public void ThePackerKeepsPaddingAndSpillsToNewPages()
    {
        // The fixed seed gives the same sizes on each run. Sides average 100, so 400 rectangles
        // cover about 4 million pixels against 1,048,576 on one page, which forces several pages.
        var rng = new Random(7);
        var sizes = Enumerable.Range(0, 400).Select(_ => (rng.Next(1, 200), rng.Next(1, 200))).ToList();

        var (rects, pages) = AtlasPacker.Pack(sizes, 1024);

        Assert.True(pages.Count > 1);
        for (int p = 0; p < pages.Count; p++)
        {
            var onPage = rects.Select((r, i) => (r, i)).Where(x => x.r.Page == p).ToList();
            Assert.All(onPage, x => Assert.True(x.r.X + x.r.W + AtlasPacker.Padding <= pages[p].W && x.r.Y + x.r.H + AtlasPacker.Padding <= pages[p].H));
            // Grown by the padding, no two rectangles may still touch.
            AssertNoOverlap(onPage.Select(x => (x.i.ToString(), new Rect(x.r.X - 1, x.r.Y - 1, x.r.W + 2, x.r.H + 2))).ToList());
        }
        // A rectangle wider than the page limit fits on no page, so the packer must throw instead
        // of opening another one.
        Assert.Throws<InvalidOperationException>(() => AtlasPacker.Pack([(2000, 10)], 1024));
    }

    /// <summary>
    /// In the first index the sprite ends at x 40 + 30 = 70 on a page 64 wide; in the second it
    /// names page 0 while the page list is empty.
    /// </summary>
    [Theory]
    [InlineData("{\"pages\":[{\"file\":\"a.png\",\"width\":64,\"height\":64}],\"sprites\":{\"S\":{\"page\":0,\"x\":40,\"y\":0,\"w\":30,\"h\":10}}}", "outside its page")]
    [InlineData("{\"pages\":[],\"sprites\":{\"S\":{\"page\":0,\"x\":0,\"y\":0,\"w\":3,\"h\":3}}}", "on page 0")]
    public void ABrokenIndexIsRefusedWithTheSpriteNamed(string json, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => SpriteAtlas.Parse(json, "/nowhere"));
        Assert.Contains("S", e.Message);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void AtlasSourcesAreFractionsOfThePage()
    {
        var atlas = SpriteAtlas.Parse("{\"level\":\"x\",\"scale\":1,\"pages\":[{\"file\":\"a.png\",\"width\":200,\"height\":100}],\"sprites\":{\"S\":{\"page\":0,\"x\":50,\"y\":25,\"w\":100,\"h\":50,\"pivotX\":0.5,\"pivotY\":0.8}}}", "/f");

        Assert.True(atlas.TryGet("S", out var s));
        // Pixels divided by the page size: 50/200 and 25/100 give 0.25, 100/200 and 50/100 give
        // 0.5.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.5f, 0.5f), s.SourceOn(atlas.Pages[0]));
        Assert.False(atlas.TryGet("T", out _));
    }

    private static void AssertNoOverlap(List<(string Name, Rect R)> rects)
    {
        // Sweep along x so the check stays fast for a few hundred sprites.
        var sorted = rects.OrderBy(r => r.R.X).ToList();
        // With the rectangles sorted by left edge, the inner loop can stop at the first one
        // starting at or beyond a's right edge, as later ones start no earlier. Comparisons are
        // strict, so rectangles that only share an edge pass: one from 0 to 10 and one starting at
        // 10 do not overlap.
        for (int i = 0; i < sorted.Count; i++)
        {
            var a = sorted[i].R;
            for (int j = i + 1; j < sorted.Count && sorted[j].R.X < a.X + a.Width; j++)
            {
                var b = sorted[j].R;
                bool overlap = a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
                Assert.False(overlap, $"{sorted[i].Name} overlaps {sorted[j].Name}");
            }
        }
    }

    /// <summary>
    /// Reads the size straight from the PNG header: after the 8-byte signature come the first
    /// chunk's length and type, 4 bytes each, so the width is at byte 16 and the height at byte 20,
    /// both big-endian.
    /// </summary>
    private static (int, int) PngSize(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, bytes[..4]);
        return (BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(20)));
    }
}
