using System.Numerics;

namespace Orrowin.Engine.Resources;

/// <summary>
/// The sprites of the built atlases as a headless device knows them: their names and pixel sizes at the
/// atlas set's current level, without the images. A headless run then draws every sprite the window would,
/// instead of the missing-sprite checker.
/// </summary>
public sealed class AtlasSpriteSource : ISpriteSource
{
    private readonly SpriteAtlasSet m_atlases;

    public AtlasSpriteSource(SpriteAtlasSet atlases) => m_atlases = atlases ?? throw new ArgumentNullException(nameof(atlases));

    /// <summary>The atlas folder's sprites, or null when no atlas was built there.</summary>
    public static AtlasSpriteSource? Open(string atlasRoot) => SpriteAtlasSet.Open(atlasRoot) is { } set ? new AtlasSpriteSource(set) : null;

    public bool HasSprite(string name) => m_atlases.Current.Contains(name);

    public bool TryGetSpriteBytes(string name, out byte[] bytes)
    {
        bytes = [];
        return false;
    }

    public Vector2 SpritePixelSize(string name) =>
        m_atlases.Current.TryGet(name, out AtlasSprite sprite) ? new Vector2(sprite.Pixels.Width, sprite.Pixels.Height) : Vector2.Zero;
}
