using Orrowin.data;

namespace Orrowin.platform;

/// <summary>
/// The late-binding atlas request: when something needs an atlas tag that is not bound, the manager asks the
/// game through <see cref="atlasRequested"/> with a callback that binds the atlas it is given (possibly more
/// than once: a later atlas of another level replaces the earlier one) and raises <see cref="atlasRegistered"/>.
/// The window's renderer follows <see cref="atlasRegistered"/> to draw the bound level.
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly Dictionary<string, BundleAtlas> s_bound = new(StringComparer.Ordinal);
    private static readonly HashSet<string> s_asked = new(StringComparer.Ordinal);

    public static event Action<string, Action<BundleAtlas>>? atlasRequested;
    public static event Action<BundleAtlas>? atlasRegistered;

    public static void Reset()
    {
        s_bound.Clear();
        s_asked.Clear();
        atlasRequested = null;
        atlasRegistered = null;
    }

    /// <summary>The atlas bound to the tag, asking the game for it the first time it is missing.</summary>
    public static BundleAtlas? Request(string tag)
    {
        if (s_bound.TryGetValue(tag, out BundleAtlas? atlas))
        {
            return atlas;
        }
        if (s_asked.Add(tag))
        {
            atlasRequested?.Invoke(tag, a => Bind(tag, a));
        }
        return s_bound.GetValueOrDefault(tag);
    }

    public static BundleAtlas? Bound(string tag) => s_bound.GetValueOrDefault(tag);

    private static void Bind(string tag, BundleAtlas atlas)
    {
        s_bound[tag] = atlas;
        atlasRegistered?.Invoke(atlas);
    }
}
