using System.Numerics;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Resources;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Orrowin.Engine.Raylib;

/// <summary>
/// Draws frames with Raylib: the draw list goes into a render texture of the virtual resolution, which is
/// then scaled, centred and letterboxed into the window. Every call must come from the main thread, after
/// the window exists (<see cref="Initialize"/>). Textures are made on first use from the sprite source's
/// bytes; the font is made from TTF bytes with the glyphs of a base set plus those of the texts the game
/// passes to <see cref="AddGlyphs(IEnumerable{string})"/> (the font is rebuilt at the next frame when new glyphs arrive).
/// Fallback fonts (the CJK ones) supply the characters the main font lacks: each character is taken from
/// the first font whose character map has it, drawn at the same em size on the main font's baseline, and
/// all of them go into one atlas. Characters no font has are drawn as the main font's '?'.
/// </summary>
public sealed class RaylibGraphics : IGraphicsDevice, IDisposable
{
    private const int k_fontBaseSize = 64;
    private const int k_glSrcAlpha = 0x0302, k_glOneMinusSrcAlpha = 0x0303, k_glOne = 1, k_glFuncAdd = 0x8006;

    private const string k_vertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main() { fragTexCoord = vertexTexCoord; fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string k_hsvShader = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 hsvShift;
        out vec4 finalColor;
        vec3 rgb2hsv(vec3 c) {
            vec4 K = vec4(0.0, -1.0 / 3.0, 2.0 / 3.0, -1.0);
            vec4 p = mix(vec4(c.bg, K.wz), vec4(c.gb, K.xy), step(c.b, c.g));
            vec4 q = mix(vec4(p.xyw, c.r), vec4(c.r, p.yzx), step(p.x, c.r));
            float d = q.x - min(q.w, q.y);
            float e = 1.0e-10;
            return vec3(abs(q.z + (q.w - q.y) / (6.0 * d + e)), d / (q.x + e), q.x);
        }
        vec3 hsv2rgb(vec3 c) {
            vec4 K = vec4(1.0, 2.0 / 3.0, 1.0 / 3.0, 3.0);
            vec3 p = abs(fract(c.xxx + K.xyz) * 6.0 - K.www);
            return c.z * mix(K.xxx, clamp(p - K.xxx, 0.0, 1.0), c.y);
        }
        void main() {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 h = rgb2hsv(t.rgb);
            h.x = fract(h.x + hsvShift.x / 360.0);
            h.y = clamp(h.y * hsvShift.y, 0.0, 1.0);
            h.z = clamp(h.z * hsvShift.z, 0.0, 1.0);
            finalColor = vec4(hsv2rgb(h), t.a);
        }
        """;

    private readonly Dictionary<string, Texture2D> m_textures = new(StringComparer.Ordinal);
    private readonly HashSet<int> m_codepoints = new();
    private readonly Stack<Rect> m_clips = new();
    private readonly byte[]? m_fontBytes;
    private readonly FontCoverage? m_fontCoverage;
    // The fallback fonts keep only their character maps: a font's file is read again when a font build needs its
    // characters, so the hundred and more CJK and Thai subsets (5-6 MB) are not held for the whole run.
    private readonly List<(string Name, Func<byte[]> Read, FontCoverage Coverage)> m_fallbacks = new();
    private string? m_textLanguage;
    private RenderTexture2D m_target;
    private Texture2D m_missing;
    private Font m_font;
    private bool m_ownFont;
    private bool m_fontDirty;
    private Shader m_hsv;
    private int m_hsvLocation = -1;
    private bool m_initialized;
    private int m_mainThread;

    /// <param name="virtualSize">The resolution the game lays itself out in.</param>
    /// <param name="sprites">Where sprite images come from.</param>
    /// <param name="fontBytes">A TTF file; null uses Raylib's small built-in font.</param>
    /// <param name="reportError">Where loading problems go (the host's error report).</param>
    /// <param name="fallbackFonts">
    /// TTF files, by name and how to read them, for the characters <paramref name="fontBytes"/> lacks, tried in order;
    /// each is read here for its character map and again whenever a font build takes characters from it.
    /// </param>
    public RaylibGraphics(Vector2 virtualSize, ISpriteSource? sprites, byte[]? fontBytes, Action<string>? reportError = null,
        IEnumerable<(string Name, Func<byte[]> Read)>? fallbackFonts = null)
    {
        VirtualSize = virtualSize;
        Sprites = sprites;
        m_fontBytes = fontBytes;
        ReportError = reportError ?? (m => Console.Error.WriteLine("[graphics] " + m));
        if (fontBytes is { Length: > 0 })
        {
            m_fontCoverage = FontCoverage.Read(fontBytes, out string? why);
            if (m_fontCoverage == null && fallbackFonts != null)
            {
                ReportError($"The game font's character map could not be read ({why}); fallback fonts are not used.");
            }
            foreach ((string name, Func<byte[]> read) in m_fontCoverage != null ? fallbackFonts ?? [] : [])
            {
                if (ReadFallback(name, read) is not { } bytes)
                {
                    continue;
                }
                if (FontCoverage.Read(bytes, out why) is { } coverage)
                {
                    m_fallbacks.Add((name, read, coverage));
                }
                else
                {
                    ReportError($"The fallback font '{name}' is skipped: {why}.");
                }
            }
        }
        for (int c = 32; c < 127; c++) m_codepoints.Add(c);
        for (int c = 160; c < 256; c++) m_codepoints.Add(c);
        foreach (char c in "–—‘’“”•…€×÷←↑→↓★☆♥") m_codepoints.Add(c);
        SetTextLanguage("");
    }

    public Vector2 VirtualSize { get; }
    public ISpriteSource? Sprites { get; }

    /// <summary>Orders the fallback fonts for the language's script; the font is rebuilt before the next text when the order changes.</summary>
    public void SetTextLanguage(string languageCode)
    {
        if (languageCode == m_textLanguage)
        {
            return;
        }
        m_textLanguage = languageCode;
        List<int> order = FallbackFontOrder.Order(m_fallbacks.Select(f => f.Name).ToList(), languageCode);
        var reordered = order.Select(i => m_fallbacks[i]).ToList();
        if (!reordered.SequenceEqual(m_fallbacks))
        {
            m_fallbacks.Clear();
            m_fallbacks.AddRange(reordered);
            m_fontDirty = true;
        }
    }

    /// <summary>The sprite atlases of the art build; a sprite found there is drawn from its atlas page.</summary>
    public RaylibAtlasTextures? Atlases { get; set; }
    public Action<string> ReportError { get; set; }

    /// <summary>The letterboxed rectangle of the window the virtual screen fills, in window pixels.</summary>
    public Rect ViewportInWindow { get; private set; }

    /// <summary>Creates the render target, the checker sprite, the shader and the font; call once the window is open.</summary>
    public void Initialize()
    {
        if (m_initialized)
        {
            return;
        }
        m_initialized = true;
        m_mainThread = Environment.CurrentManagedThreadId;
        m_target = RL.LoadRenderTexture((int)VirtualSize.X, (int)VirtualSize.Y);
        RL.SetTextureFilter(m_target.Texture, TextureFilter.Bilinear);
        Image check = RL.GenImageChecked(ResourceLibrary.k_missingSpriteSize, ResourceLibrary.k_missingSpriteSize, 8, 8, new RColor(255, 0, 255, 255), new RColor(0, 0, 0, 255));
        m_missing = RL.LoadTextureFromImage(check);
        RL.UnloadImage(check);
        m_hsv = RL.LoadShaderFromMemory(k_vertexShader, k_hsvShader);
        if (RL.IsShaderValid(m_hsv))
        {
            m_hsvLocation = RL.GetShaderLocation(m_hsv, "hsvShift");
        }
        else
        {
            ReportError("The colour-shift shader could not be built; sprites are drawn without their HSV materials.");
        }
        LoadFont();
    }

    /// <summary>Makes sure the font holds every character of <paramref name="texts"/>.</summary>
    public void AddGlyphs(IEnumerable<string> texts)
    {
        foreach (string text in texts)
        {
            AddGlyphs(text);
        }
    }

    public void AddGlyphs(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 32 && m_codepoints.Add(cp))
            {
                m_fontDirty = true;
            }
        }
    }

    public Vector2 MeasureText(string text, float fontSize)
    {
        if (!m_initialized)
        {
            return HeadlessGraphics.Measure(text, fontSize);
        }
        // A character new to the font is measured as '?' until the next frame rebuilds the font with it.
        AddGlyphs(text);
        Vector2 size = RL.MeasureTextEx(m_font, text, fontSize, 0f);
        if (HasMarks(text))
        {
            float widest = 0f;
            foreach (string line in text.Split('\n'))
            {
                widest = MathF.Max(widest, MarkedLineWidth(line, fontSize));
            }
            size.X = widest;
        }
        return size;
    }

    /// <summary>
    /// Whether the text holds a combining mark (Thai vowels and tone marks above and below, accents written apart).
    /// Raylib advances a glyph of no advance by its picture's width, which leaves a gap after every mark: such a
    /// text is measured and drawn glyph by glyph, a mark taking no room.
    /// </summary>
    private static bool HasMarks(string text)
    {
        foreach (char c in text)
        {
            if (c >= 0x0300 && IsMark(c))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsMark(int codepoint) => codepoint <= 0xFFFF
        && System.Globalization.CharUnicodeInfo.GetUnicodeCategory((char)codepoint) is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark;

    private unsafe float Advance(int codepoint, float scale)
    {
        if (m_font.Glyphs == null || m_font.BaseSize == 0)
        {
            return 0f;
        }
        int index = RL.GetGlyphIndex(m_font, codepoint);
        int advance = m_font.Glyphs[index].AdvanceX;
        if (advance != 0)
        {
            return advance * scale;
        }
        return IsMark(codepoint) ? 0f : m_font.Recs[index].Width * scale;
    }

    private float MarkedLineWidth(string line, float fontSize)
    {
        float scale = fontSize / Math.Max(1, m_font.BaseSize);
        float x = 0f;
        foreach (System.Text.Rune rune in line.EnumerateRunes())
        {
            x += Advance(rune.Value, scale);
        }
        return x;
    }

    private void DrawMarkedText(string text, Vector2 at, float fontSize, RColor color)
    {
        float scale = fontSize / Math.Max(1, m_font.BaseSize);
        float y = at.Y;
        foreach (string line in text.Split('\n'))
        {
            float x = at.X;
            foreach (System.Text.Rune rune in line.EnumerateRunes())
            {
                if (rune.Value is not (' ' or '\t'))
                {
                    RL.DrawTextCodepoint(m_font, rune.Value, new Vector2(x, y), fontSize, color);
                }
                x += Advance(rune.Value, scale);
            }
            // Raylib's own line step: the size and its two pixels of line spacing.
            y += fontSize + 2f;
        }
    }

    public bool HasSprite(string name) => (Atlases?.HasSprite(name) ?? false) || m_textures.ContainsKey(name) || name == ResourceLibrary.k_missingSprite || (Sprites?.HasSprite(name) ?? false);

    public Vector2 SpriteSize(string name)
    {
        if (Atlases != null && Atlases.HasSprite(name))
        {
            return Atlases.SpriteSize(name);
        }
        if (m_textures.TryGetValue(name, out Texture2D t))
        {
            return new Vector2(t.Width, t.Height);
        }
        if (name == ResourceLibrary.k_missingSprite)
        {
            return new Vector2(ResourceLibrary.k_missingSpriteSize);
        }
        return Sprites?.SpritePixelSize(name) ?? Vector2.Zero;
    }

    public void Present(Engine.Color clear, DrawList list)
    {
        Initialize();
        if (Environment.CurrentManagedThreadId != m_mainThread)
        {
            // OpenGL belongs to the thread that opened the window; drawing from another one would crash.
            ReportError("A frame was presented from a worker thread; it was dropped. Present on the main thread.");
            return;
        }
        // Pictures released since the last frame lose their textures before anything draws.
        while (Sprites != null && Sprites.TryTakeReleasedPicture(out string? released))
        {
            if (m_textures.Remove(released, out Texture2D old) && old.Id != m_missing.Id)
            {
                RL.UnloadTexture(old);
            }
        }
        // Characters no one announced through AddGlyphs still get their glyphs, before this frame draws them.
        ReadOnlySpan<DrawCommand> pending = list.Items;
        for (int i = 0; i < pending.Length; i++)
        {
            if (pending[i].Kind == DrawKind.Text && pending[i].Text is { Length: > 0 } text)
            {
                AddGlyphs(text);
            }
        }
        if (m_fontDirty)
        {
            LoadFont();
        }
        RL.BeginTextureMode(m_target);
        // Colour blends as usual; alpha accumulates towards opaque so the target never turns see-through.
        Rlgl.SetBlendFactorsSeparate(k_glSrcAlpha, k_glOneMinusSrcAlpha, k_glOne, k_glOneMinusSrcAlpha, k_glFuncAdd, k_glFuncAdd);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        RL.ClearBackground(ToRaylib(clear));
        ReadOnlySpan<DrawCommand> items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            Draw(in items[i]);
        }
        if (m_clips.Count > 0)
        {
            m_clips.Clear();
            RL.EndScissorMode();
        }
        RL.EndBlendMode();
        RL.EndTextureMode();

        RL.BeginDrawing();
        RL.ClearBackground(new RColor(0, 0, 0, 255));
        float ww = RL.GetScreenWidth(), wh = RL.GetScreenHeight();
        float scale = MathF.Min(ww / VirtualSize.X, wh / VirtualSize.Y);
        var dest = new Rect((ww - VirtualSize.X * scale) * 0.5f, (wh - VirtualSize.Y * scale) * 0.5f, VirtualSize.X * scale, VirtualSize.Y * scale);
        ViewportInWindow = dest;
        // Render textures are stored upside down: a negative source height flips them back.
        RL.DrawTexturePro(m_target.Texture, new Rectangle(0, 0, VirtualSize.X, -VirtualSize.Y), ToRaylib(dest), Vector2.Zero, 0f, new RColor(255, 255, 255, 255));
        RL.EndDrawing();
    }

    /// <summary>Writes the last frame at the virtual resolution as a PNG; false (reported) when that fails.</summary>
    public bool SaveScreenshot(string path)
    {
        if (!m_initialized)
        {
            ReportError("No frame was drawn yet; there is nothing to save.");
            return false;
        }
        try
        {
            string full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            // Raylib picks the format from the extension, so write a .png beside the target and move it.
            string temp = Path.Combine(folder ?? ".", $".shot-{Environment.ProcessId}.png");
            Image image = RL.LoadImageFromTexture(m_target.Texture);
            RL.ImageFlipVertical(ref image);
            bool ok = RL.ExportImage(image, temp);
            RL.UnloadImage(image);
            if (!ok)
            {
                ReportError($"The screenshot could not be written to '{path}'.");
                return false;
            }
            File.Move(temp, full, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportError($"The screenshot could not be written to '{path}': {ex.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (!m_initialized)
        {
            return;
        }
        m_initialized = false;
        foreach (Texture2D t in m_textures.Values)
        {
            if (t.Id != m_missing.Id)
            {
                RL.UnloadTexture(t);
            }
        }
        m_textures.Clear();
        RL.UnloadTexture(m_missing);
        RL.UnloadRenderTexture(m_target);
        if (RL.IsShaderValid(m_hsv))
        {
            RL.UnloadShader(m_hsv);
        }
        if (m_ownFont)
        {
            RL.UnloadFont(m_font);
        }
    }

    // --- Drawing ---------------------------------------------------------------------------------

    private void Draw(in DrawCommand c)
    {
        RColor color = ToRaylib(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Sprite:
                DrawSprite(in c, color);
                break;
            case DrawKind.TexturedQuad:
                DrawTexturedQuad(in c, color);
                break;
            case DrawKind.Rect:
                if (c.Radius > 0f && c.Dest.Width > 0f && c.Dest.Height > 0f)
                {
                    float roundness = Math.Clamp(c.Radius / (MathF.Min(c.Dest.Width, c.Dest.Height) * 0.5f), 0f, 1f);
                    RL.DrawRectangleRounded(ToRaylib(c.Dest), roundness, 12, color);
                }
                else
                {
                    RL.DrawRectangleRec(ToRaylib(c.Dest), color);
                }
                break;
            case DrawKind.RectOutline:
                RL.DrawRectangleLinesEx(ToRaylib(c.Dest), MathF.Max(1f, c.Thickness), color);
                break;
            case DrawKind.Polygon:
                FillConvex(c.Points, color);
                break;
            case DrawKind.PolygonOutline:
                Outline(c.Points, MathF.Max(1f, c.Thickness), color);
                break;
            case DrawKind.Circle:
                RL.DrawCircleV(new Vector2(c.Dest.X, c.Dest.Y), c.Radius, color);
                break;
            case DrawKind.Line:
                if (c.Points is { Length: >= 2 } line)
                {
                    RL.DrawLineEx(line[0], line[1], MathF.Max(1f, c.Thickness), color);
                }
                break;
            case DrawKind.Text:
                if (!string.IsNullOrEmpty(c.Text))
                {
                    var at = new Vector2(MathF.Round(c.Dest.X), MathF.Round(c.Dest.Y));
                    if (HasMarks(c.Text))
                    {
                        DrawMarkedText(c.Text, at, c.FontSize, color);
                    }
                    else
                    {
                        RL.DrawTextEx(m_font, c.Text, at, c.FontSize, 0f, color);
                    }
                }
                break;
            case DrawKind.PushClip:
                Rect clip = m_clips.Count > 0 ? Intersect(m_clips.Peek(), c.Dest) : c.Dest;
                m_clips.Push(clip);
                Scissor(clip);
                break;
            case DrawKind.PopClip:
                if (m_clips.Count > 0)
                {
                    m_clips.Pop();
                }
                if (m_clips.Count > 0)
                {
                    Scissor(m_clips.Peek());
                }
                else
                {
                    RL.EndScissorMode();
                }
                break;
        }
    }

    private void DrawSprite(in DrawCommand c, RColor color)
    {
        Texture2D tex = SpriteRegion(c.Sprite, c.Source, out Rectangle source);
        if (c.FlipX) source.Width = -source.Width;
        if (c.FlipY) source.Height = -source.Height;
        var origin = new Vector2(c.Pivot.X * c.Dest.Width, c.Pivot.Y * c.Dest.Height);
        var dest = new Rectangle(c.Dest.X + origin.X, c.Dest.Y + origin.Y, c.Dest.Width, c.Dest.Height);
        bool shifted = BeginHsv(c.Hsv);
        RL.DrawTexturePro(tex, source, dest, origin, c.Rotation, color);
        if (shifted)
        {
            RL.EndShaderMode();
        }
    }

    /// <summary>The texture a sprite is drawn from and its pixel rectangle there, narrowed to <paramref name="part"/> (fractions).</summary>
    private Texture2D SpriteRegion(string? sprite, Rect part, out Rectangle source)
    {
        Rect src = part.Width > 0f && part.Height > 0f ? part : new Rect(0, 0, 1, 1);
        Texture2D tex;
        if (Atlases != null && sprite != null && Atlases.TryGetRegion(sprite, out tex, out Rect region))
        {
            source = new Rectangle(region.X + src.X * region.Width, region.Y + src.Y * region.Height, src.Width * region.Width, src.Height * region.Height);
            return tex;
        }
        tex = Texture(sprite ?? ResourceLibrary.k_missingSprite);
        source = new Rectangle(src.X * tex.Width, src.Y * tex.Height, src.Width * tex.Width, src.Height * tex.Height);
        return tex;
    }

    private bool BeginHsv(Vector3 hsv)
    {
        bool shifted = m_hsvLocation >= 0 && hsv != new Vector3(0f, 1f, 1f) && hsv != Vector3.Zero;
        if (shifted)
        {
            RL.BeginShaderMode(m_hsv);
            RL.SetShaderValue(m_hsv, m_hsvLocation, hsv, ShaderUniformDataType.Vec3);
        }
        return shifted;
    }

    /// <summary>
    /// A sprite stretched onto four screen points as one textured quad of the batch (two triangles, each
    /// mapped linearly, which is exact for the parallelograms of a skewed grid).
    /// </summary>
    private void DrawTexturedQuad(in DrawCommand c, RColor color)
    {
        if (c.Points is not { Length: 4 } p)
        {
            return;
        }
        Texture2D tex = SpriteRegion(c.Sprite, c.Source, out Rectangle source);
        if (tex.Id == 0 || tex.Width == 0 || tex.Height == 0)
        {
            return;
        }
        float u0 = source.X / tex.Width, v0 = source.Y / tex.Height;
        float u1 = (source.X + source.Width) / tex.Width, v1 = (source.Y + source.Height) / tex.Height;
        // Corners with their texture coordinates: top left, top right, bottom right, bottom left.
        Span<Vector2> uv = [new(u0, v0), new(u1, v0), new(u1, v1), new(u0, v1)];
        // Raylib culls back faces: send the corners counter-clockwise as seen on screen (y down), whichever
        // way round the quad was given (a mirrored mapping turns it over).
        float cross = (p[3].X - p[0].X) * (p[2].Y - p[0].Y) - (p[3].Y - p[0].Y) * (p[2].X - p[0].X);
        Span<int> order = cross <= 0f ? [0, 3, 2, 1] : [0, 1, 2, 3];
        bool shifted = BeginHsv(c.Hsv);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Rlgl.Normal3f(0f, 0f, 1f);
        foreach (int i in order)
        {
            Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
            Rlgl.Vertex2f(p[i].X, p[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        if (shifted)
        {
            RL.EndShaderMode();
        }
    }

    private static void FillConvex(Vector2[]? pts, RColor color)
    {
        if (pts == null || pts.Length < 3)
        {
            return;
        }
        for (int i = 1; i + 1 < pts.Length; i++)
        {
            Vector2 a = pts[0], b = pts[i], d = pts[i + 1];
            // Raylib wants counter-clockwise triangles as seen on screen (y down): a negative cross product.
            float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
            if (cross > 0f)
            {
                RL.DrawTriangle(a, d, b, color);
            }
            else
            {
                RL.DrawTriangle(a, b, d, color);
            }
        }
    }

    private static void Outline(Vector2[]? pts, float width, RColor color)
    {
        if (pts == null || pts.Length < 2)
        {
            return;
        }
        for (int i = 0; i < pts.Length; i++)
        {
            Vector2 a = pts[i], b = pts[(i + 1) % pts.Length];
            RL.DrawLineEx(a, b, width, color);
            if (width > 2f)
            {
                RL.DrawCircleV(a, width * 0.5f, color); // round joints, no notches at the corners
            }
        }
    }

    private Texture2D Texture(string name)
    {
        if (m_textures.TryGetValue(name, out Texture2D tex))
        {
            return tex;
        }
        tex = m_missing;
        if (name != ResourceLibrary.k_missingSprite)
        {
            if (Sprites != null && Sprites.TryGetPicture(name, out DecodedPicture? picture))
            {
                // Decoded on a worker already: only the texture is made here, on the main thread.
                tex = PictureTexture(picture);
            }
            else if (Sprites != null && Sprites.TryGetSpriteBytes(name, out byte[] bytes))
            {
                Image image = RL.LoadImageFromMemory(".png", bytes);
                unsafe
                {
                    if (image.Data != null)
                    {
                        tex = RL.LoadTextureFromImage(image);
                        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
                    }
                    else
                    {
                        ReportError($"Sprite '{name}' is not a readable PNG; drawing the missing-sprite checker.");
                    }
                }
                RL.UnloadImage(image);
            }
            else
            {
                ReportError($"Sprite '{name}' has no image; drawing the missing-sprite checker.");
            }
        }
        m_textures[name] = tex;
        return tex;
    }

    private static unsafe Texture2D PictureTexture(DecodedPicture picture)
    {
        fixed (byte* pixels = picture.Rgba)
        {
            var image = new Image
            {
                Data = pixels,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D tex = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private void LoadFont()
    {
        m_fontDirty = false;
        if (m_ownFont)
        {
            RL.UnloadFont(m_font);
            m_ownFont = false;
        }
        if (m_fontBytes is { Length: > 0 } && m_fontCoverage != null && m_fallbacks.Count > 0)
        {
            if (LoadMergedFont(m_fontBytes, m_fontCoverage, out Font merged))
            {
                RL.GenTextureMipmaps(ref merged.Texture);
                RL.SetTextureFilter(merged.Texture, TextureFilter.Trilinear);
                m_font = merged;
                m_ownFont = true;
                return;
            }
            ReportError("The game font could not be built with its fallback fonts; using the built-in font.");
        }
        else if (m_fontBytes is { Length: > 0 })
        {
            int[] codepoints = m_codepoints.Order().ToArray();
            Font font = RL.LoadFontFromMemory(".ttf", m_fontBytes, k_fontBaseSize, codepoints, codepoints.Length);
            if (RL.IsFontValid(font) && font.Texture.Id != RL.GetFontDefault().Texture.Id)
            {
                RL.GenTextureMipmaps(ref font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                m_font = font;
                m_ownFont = true;
                return;
            }
            ReportError("The game font could not be loaded; using the built-in font.");
        }
        m_font = RL.GetFontDefault();
    }

    /// <summary>A fallback font's file, or null (said) when it cannot be read: its characters then draw from the others.</summary>
    private byte[]? ReadFallback(string name, Func<byte[]> read)
    {
        try
        {
            return read();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReportError($"The fallback font '{name}' could not be read ({ex.Message}); its characters are left out.");
            return null;
        }
    }

    /// <summary>
    /// One font from the main font and the fallbacks: every wanted character goes to the first font that has it
    /// (the main font when none does), each font's glyphs are rendered at the size that gives the main font's
    /// em and moved onto its baseline, and the joined glyphs are packed into one atlas.
    /// </summary>
    private unsafe bool LoadMergedFont(byte[] main, FontCoverage mainCoverage, out Font font)
    {
        font = default;
        var sources = new List<(Func<byte[]?> Read, FontCoverage Coverage, List<int> Codepoints)> { (() => main, mainCoverage, new List<int>()) };
        foreach ((string name, Func<byte[]> read, FontCoverage coverage) in m_fallbacks)
        {
            sources.Add((() => ReadFallback(name, read), coverage, new List<int>()));
        }
        foreach (int cp in m_codepoints.Order())
        {
            int owner = 0;
            for (int i = 0; i < sources.Count; i++)
            {
                if (sources[i].Coverage.Has(cp))
                {
                    owner = i;
                    break;
                }
            }
            sources[owner].Codepoints.Add(cp);
        }
        // Raylib sizes a font by its ascender-to-descender height; an em and a baseline are what must match.
        float emPixels = k_fontBaseSize * (float)mainCoverage.UnitsPerEm / (mainCoverage.Ascender - mainCoverage.Descender);
        float baseline = emPixels * mainCoverage.Ascender / mainCoverage.UnitsPerEm;
        var parts = new List<(nint Glyphs, int Count)>();
        int total = 0;
        try
        {
            foreach ((Func<byte[]?> read, FontCoverage coverage, List<int> codepoints) in sources)
            {
                if (codepoints.Count == 0 || read() is not { } bytes)
                {
                    continue;
                }
                int size = (int)MathF.Round(emPixels * (coverage.Ascender - coverage.Descender) / coverage.UnitsPerEm);
                int shift = (int)MathF.Round(baseline - emPixels * coverage.Ascender / coverage.UnitsPerEm);
                int[] cps = codepoints.ToArray();
                GlyphInfo* glyphs;
                fixed (byte* data = bytes)
                fixed (int* cp = cps)
                {
                    glyphs = RL.LoadFontData(data, bytes.Length, size, cp, cps.Length, FontType.Default);
                }
                if (glyphs == null)
                {
                    if (bytes == main)
                    {
                        return false;
                    }
                    ReportError("A fallback font gave no glyphs; its characters are left out.");
                    continue;
                }
                for (int i = 0; i < cps.Length; i++)
                {
                    glyphs[i].OffsetY += shift;
                }
                parts.Add(((nint)glyphs, cps.Length));
                total += cps.Length;
            }
            // The joined array is Raylib's to free (UnloadFont), so it comes from Raylib's allocator; the glyph
            // images move into it and only the per-font arrays are freed here.
            var joined = (GlyphInfo*)RL.MemAlloc((uint)(total * sizeof(GlyphInfo)));
            int at = 0;
            foreach ((nint glyphs, int count) in parts)
            {
                Buffer.MemoryCopy((void*)glyphs, joined + at, (long)(total - at) * sizeof(GlyphInfo), (long)count * sizeof(GlyphInfo));
                at += count;
                RL.MemFree((void*)glyphs);
            }
            parts.Clear();
            const int padding = 4;
            Rectangle* recs = null;
            Image atlas = RL.GenImageFontAtlas(joined, &recs, total, k_fontBaseSize, padding, 0);
            font = new Font
            {
                BaseSize = k_fontBaseSize,
                GlyphCount = total,
                GlyphPadding = padding,
                Texture = RL.LoadTextureFromImage(atlas),
                Recs = recs,
                Glyphs = joined,
            };
            RL.UnloadImage(atlas);
            if (!RL.IsFontValid(font))
            {
                RL.UnloadFont(font);
                font = default;
                return false;
            }
            return true;
        }
        finally
        {
            foreach ((nint glyphs, int count) in parts)
            {
                RL.UnloadFontData((GlyphInfo*)glyphs, count);
            }
        }
    }

    private static void Scissor(Rect r) =>
        RL.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), (int)MathF.Ceiling(MathF.Max(0, r.Width)), (int)MathF.Ceiling(MathF.Max(0, r.Height)));

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float xm = MathF.Min(a.XMax, b.XMax), ym = MathF.Min(a.YMax, b.YMax);
        return new Rect(x, y, MathF.Max(0, xm - x), MathF.Max(0, ym - y));
    }

    private static RColor ToRaylib(Engine.Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRaylib(Rect r) => new(r.X, r.Y, r.Width, r.Height);
}
