using System.Numerics;
using Orrowin.Engine.Resources;

namespace Orrowin.Engine.Rendering;

/// <summary>
/// A graphics device without a window: it keeps a copy of the last presented frame and counts frames,
/// so tests (and servers) can check what would be drawn. Texts are measured with a simple rule: Latin
/// characters are half as wide as the font size, wide (CJK) characters as wide as it.
/// </summary>
public sealed class HeadlessGraphics : IGraphicsDevice
{
    private readonly Dictionary<string, Vector2> m_sprites = new(StringComparer.Ordinal)
    {
        [ResourceLibrary.k_missingSprite] = new Vector2(ResourceLibrary.k_missingSpriteSize),
    };

    public HeadlessGraphics(Vector2? virtualSize = null, ISpriteSource? sprites = null)
    {
        VirtualSize = virtualSize ?? RenderRegistry.k_defaultVirtualSize;
        Sprites = sprites;
    }

    public Vector2 VirtualSize { get; }

    /// <summary>Where sprites come from besides the ones registered by <see cref="AddSprite"/>.</summary>
    public ISpriteSource? Sprites { get; set; }

    public int FrameCount { get; private set; }
    public Color LastClear { get; private set; }

    /// <summary>The commands of the last frame, copied (point arrays too) when it was presented.</summary>
    public DrawCommand[] LastFrame { get; private set; } = [];

    /// <summary>
    /// Whether each presented frame is copied into <see cref="LastFrame"/> (on by default, for tests that look at
    /// what was drawn). A server or a benchmark turns it off: presenting then allocates nothing.
    /// </summary>
    public bool KeepLastFrame { get; set; } = true;

    /// <summary>The screenshots written, oldest first (full paths).</summary>
    public List<string> SavedScreenshots { get; } = new();

    /// <summary>
    /// Writes a PNG of the virtual size in the last clear colour (a headless frame has no pixels of its own);
    /// false when the file cannot be written.
    /// </summary>
    public bool SaveScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
            File.WriteAllBytes(full, SolidPng.Encode(Math.Max(1, (int)VirtualSize.X), Math.Max(1, (int)VirtualSize.Y), LastClear));
            SavedScreenshots.Add(full);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    public void AddSprite(string name, int width, int height) => m_sprites[name] = new Vector2(width, height);

    public bool HasSprite(string name) => m_sprites.ContainsKey(name) || (Sprites?.HasSprite(name) ?? false);

    public Vector2 SpriteSize(string name)
    {
        if (m_sprites.TryGetValue(name, out Vector2 size))
        {
            return size;
        }
        return Sprites?.SpritePixelSize(name) ?? Vector2.Zero;
    }

    public Vector2 MeasureText(string text, float fontSize) => Measure(text, fontSize);

    /// <summary>The headless measure: 0.5 em per narrow character, 1 em per wide one; lines stack at 1.2 em.</summary>
    public static Vector2 Measure(string text, float fontSize)
    {
        float widest = 0f, line = 0f;
        int lines = 1;
        foreach (char c in text)
        {
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0f;
                lines++;
                continue;
            }
            line += fontSize * (c >= 0x1100 ? 1f : 0.5f);
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, fontSize * (1f + 1.2f * (lines - 1)));
    }

    public void Present(Color clear, DrawList list)
    {
        LastClear = clear;
        FrameCount++;
        if (!KeepLastFrame)
        {
            return;
        }
        var copy = new DrawCommand[list.Count];
        ReadOnlySpan<DrawCommand> items = list.Items;
        for (int i = 0; i < copy.Length; i++)
        {
            copy[i] = items[i];
            if (copy[i].Points != null)
            {
                copy[i].Points = (Vector2[])copy[i].Points!.Clone();
            }
        }
        LastFrame = copy;
    }
}
