using System.Numerics;
using Orrowin.Engine.Resources;
using Raylib_cs;

namespace Orrowin.Engine.Raylib;

/// <summary>
/// The atlas pages of the resolution level in use as Raylib textures, and drawing a sprite by
/// name from them. Pages load lazily on the first sprite that needs them, from bytes, so this
/// must only be used on the main thread once the window exists. Switching the level frees the
/// old level's pages.
/// </summary>
public sealed class RaylibAtlasTextures : IDisposable
{
    private readonly SpriteAtlasSet m_atlases;
    private readonly Dictionary<int, Texture2D> m_pages = [];

    public RaylibAtlasTextures(SpriteAtlasSet atlases) => m_atlases = atlases;

    public SpriteAtlas Current => m_atlases.Current;

    public bool HasSprite(string name) => m_atlases.Current.Contains(name);

    /// <summary>The sprite's size in full-resolution units (the same at every level), or zero when unknown.</summary>
    public Vector2 SpriteSize(string name) => m_atlases.Current.TryGet(name, out var s) ? s.UnitSize : Vector2.Zero;

    public void SetLevel(string level)
    {
        if (m_atlases.Current.Level == level)
        {
            return;
        }
        UnloadPages();
        m_atlases.SetLevel(level);
    }

    /// <summary>
    /// Draws a sprite into <paramref name="dest"/> (virtual pixels, top left corner and size),
    /// rotated in degrees about its pivot. Returns false when the atlas has no such sprite.
    /// </summary>
    public bool Draw(string name, Rect dest, Color tint, float rotation = 0f, bool flipX = false, bool flipY = false)
    {
        var atlas = m_atlases.Current;
        if (!atlas.TryGet(name, out var sprite))
        {
            return false;
        }
        var texture = Page(atlas, sprite.Page);
        var src = new Rectangle(sprite.Pixels.X, sprite.Pixels.Y, flipX ? -sprite.Pixels.Width : sprite.Pixels.Width, flipY ? -sprite.Pixels.Height : sprite.Pixels.Height);
        var origin = new Vector2(sprite.Pivot.X * dest.Width, sprite.Pivot.Y * dest.Height);
        var target = new Rectangle(dest.X + origin.X, dest.Y + origin.Y, dest.Width, dest.Height);
        Raylib_cs.Raylib.DrawTexturePro(texture, src, target, origin, rotation, new Raylib_cs.Color(tint.R, tint.G, tint.B, tint.A));
        return true;
    }

    /// <summary>The page texture and the sprite's pixel rectangle on it, for a backend that draws itself.</summary>
    public bool TryGetRegion(string name, out Texture2D texture, out Rect pixels)
    {
        var atlas = m_atlases.Current;
        if (!atlas.TryGet(name, out var sprite))
        {
            texture = default;
            pixels = default;
            return false;
        }
        texture = Page(atlas, sprite.Page);
        pixels = sprite.Pixels;
        return true;
    }

    private Texture2D Page(SpriteAtlas atlas, int page)
    {
        if (m_pages.TryGetValue(page, out var texture))
        {
            return texture;
        }
        byte[] bytes = File.ReadAllBytes(atlas.PagePath(page));
        var image = Raylib_cs.Raylib.LoadImageFromMemory(".png", bytes);
        texture = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.UnloadImage(image);
        Raylib_cs.Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        m_pages[page] = texture;
        return texture;
    }

    private void UnloadPages()
    {
        foreach (var t in m_pages.Values)
        {
            Raylib_cs.Raylib.UnloadTexture(t);
        }
        m_pages.Clear();
    }

    public void Dispose() => UnloadPages();
}
