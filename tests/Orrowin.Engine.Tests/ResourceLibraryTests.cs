/*
 * Checks how ResourceLibrary finds content by name and what it hands back when a name or a builder
 * fails. Tests add the library to a GameHost, either over a temporary folder filled by
 * LibraryWithFiles or with no folder and a JSON manifest. The constructor routes the host's error
 * and exception events into m_errors, so a test can count reports as well as check results.
 * Dispose closes the host before it deletes the folder.
 */
using System.Numerics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;

namespace Orrowin.Engine.Tests;

public sealed class ResourceLibraryTests : IDisposable
{
    private readonly GameHost m_host = new(new ManualClock());
    private readonly List<string> m_errors = new();
    private readonly string m_root = Path.Combine(Path.GetTempPath(), "orrowin-res-" + Guid.NewGuid().ToString("N"));

    public ResourceLibraryTests()
    {
        // Subscribed before a library is added, so reports made while it is being added are
        // counted too.
        m_host.ErrorReported += m_errors.Add;
        m_host.ExceptionReported += (ex, where) => m_errors.Add(where + ": " + ex.Message);
    }

    public void Dispose()
    {
        m_host.Dispose();
        // Only LibraryWithFiles creates the folder, so it may not exist here.
        if (Directory.Exists(m_root))
        {
            Directory.Delete(m_root, recursive: true);
        }
    }

    /// <summary>
    /// The 8-byte signature and a 25-byte IHDR chunk, with width at offset 16 and height at 20,
    /// both big-endian. There is no image data and the checksum stays zero, so it serves only code
    /// that reads the size.
    /// </summary>
    private static byte[] PngHeaderOnly(int w, int h)
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(b, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        return b;
    }

    private ResourceLibrary LibraryWithFiles()
    {
        Directory.CreateDirectory(Path.Combine(m_root, "sprites", "board"));
        Directory.CreateDirectory(Path.Combine(m_root, "sounds"));
        Directory.CreateDirectory(Path.Combine(m_root, "text", "levels"));
        File.WriteAllBytes(Path.Combine(m_root, "sprites", "board", "cell.png"), PngHeaderOnly(64, 32));
        File.WriteAllText(Path.Combine(m_root, "sprites", "readme.txt"), "not a sprite");
        File.WriteAllBytes(Path.Combine(m_root, "sounds", "merge.wav"), [1, 2, 3]);
        // WriteAllText adds no byte order mark of its own, so the escape puts one in the file;
        // GetText must return the text without it.
        File.WriteAllText(Path.Combine(m_root, "text", "levels", "intro.txt"), "\uFEFF你好, world");
        return m_host.AddModule(new ResourceLibrary(m_root));
    }

    [Fact]
    public void Content_folder_is_indexed_by_relative_name_without_extension()
    {
        ResourceLibrary lib = LibraryWithFiles();
        Assert.True(lib.HasSprite("board/cell"));
        Assert.False(lib.HasSprite("readme"));
        Assert.Equal(new Vector2(64, 32), lib.SpritePixelSize("board/cell"));
        Assert.Equal(new byte[] { 1, 2, 3 }, lib.GetSound("merge"));
        Assert.Equal("你好, world", lib.GetText("levels/intro"));
        Assert.Empty(m_errors);
    }

    [Theory]
    [InlineData("sprite")]
    [InlineData("sound")]
    [InlineData("text")]
    [InlineData("template")]
    public void Missing_names_give_a_placeholder_and_one_report(string kind)
    {
        ResourceLibrary lib = LibraryWithFiles();
        // Repeated so that the single report at the end proves later misses of the same name stay
        // quiet.
        for (int i = 0; i < 3; i++)
        {
            switch (kind)
            {
                case "sprite":
                    // The path leads to a file that exists, yet it must miss: names are looked up
                    // as given, not followed through the folders.
                    Assert.Equal(ResourceLibrary.k_missingSprite, lib.ResolveSprite("../sprites/board/cell"));
                    break;
                case "sound":
                    byte[] wav = lib.GetSound("nope");
                    // The placeholder is a silent WAV: a 44-byte header, then only zero samples.
                    // FindSound gives null instead, so a caller can tell a miss from a sound.
                    Assert.Equal("RIFF"u8.ToArray(), wav[..4]);
                    Assert.All(wav[44..], b => Assert.Equal(0, b));
                    Assert.Null(lib.FindSound("nope"));
                    break;
                case "text":
                    // Both lookups miss the same name and must share one report.
                    Assert.Equal("", lib.GetText("nope"));
                    Assert.Empty(lib.GetBytes("nope"));
                    break;
                default:
                    SceneObject o = lib.Instantiate("Nope");
                    Assert.Equal("Nope", o.Name);
                    Assert.Equal(ResourceLibrary.k_missingSprite, o.GetComponent<SpriteRenderer>()!.Sprite);
                    break;
            }
        }
        Assert.Single(m_errors);
    }

    [Fact]
    public void Manifest_maps_template_names_to_builders_and_reports_bad_entries()
    {
        ResourceLibrary lib = m_host.AddModule(new ResourceLibrary());
        // A builder has to attach its object to the parent it is given; the test checks this
        // through stone.Parent.
        lib.RegisterBuilder("shape", parent =>
        {
            var o = new SceneObject("Stone", parent);
            o.AddComponent(new ShapeRenderer());
            return o;
        });
        lib.RegisterBuilder("broken", _ => throw new InvalidOperationException("bad template"));
        // Bad entries are reported and skipped without failing the load. "Crash" counts as good
        // here, since its builder exists and throws only when it is run.
        Assert.True(lib.LoadManifestJson("""{"templates": {"Stone": "shape", "Rock": "shape", "Ghost": "unknown", "Odd": 3, "Crash": "broken"}}"""));
        Assert.True(lib.HasTemplate("Rock"));
        Assert.False(lib.HasTemplate("Ghost"));
        Assert.Equal(2, m_errors.Count); // "unknown" builder and the non-string entry

        var board = new SceneObject("board");
        SceneObject stone = lib.Instantiate("Rock", board);
        Assert.Same(board, stone.Parent);
        Assert.NotNull(stone.GetComponent<ShapeRenderer>());

        // The builder's exception doesn't reach the caller: it is reported, and a sprite
        // placeholder takes the object's place under the same parent.
        SceneObject crashed = lib.Instantiate("Crash", board);
        Assert.Same(board, crashed.Parent);
        Assert.NotNull(crashed.GetComponent<SpriteRenderer>());
        Assert.Contains(m_errors, e => e.Contains("bad template"));

        // Malformed JSON and an absent file both return false and don't throw.
        Assert.False(lib.LoadManifestJson("{ not json"));
        Assert.False(lib.LoadManifest(Path.Combine(m_root, "absent.json")));
    }
}
