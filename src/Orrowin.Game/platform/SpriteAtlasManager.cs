using Orrowin.data;
using Orrowin.foundation.framework;

namespace Orrowin.platform;

/// <summary>
/// The late-binding atlas request: when something needs an atlas tag that is not bound, the manager asks the
/// game through <see cref="atlasRequested"/> with a callback that binds the atlas it is given (possibly more
/// than once: a later atlas of another level replaces the earlier one) and raises <see cref="atlasRegistered"/>.
/// The window's renderer follows <see cref="atlasRegistered"/> to draw the bound level. What is bound and
/// asked, and who listens, is each game's own.
/// </summary>
public static class SpriteAtlasManager
{
    private sealed class State
    {
        public readonly Dictionary<string, BundleAtlas> Bound = new(StringComparer.Ordinal);
        public readonly HashSet<string> Asked = new(StringComparer.Ordinal);
        public Action<string, Action<BundleAtlas>>? AtlasRequested;
        public Action<BundleAtlas>? AtlasRegistered;
    }

    private static State S => GameContext.Current.Get<State>();

    public static event Action<string, Action<BundleAtlas>>? atlasRequested { add => S.AtlasRequested += value; remove => S.AtlasRequested -= value; }
    public static event Action<BundleAtlas>? atlasRegistered { add => S.AtlasRegistered += value; remove => S.AtlasRegistered -= value; }

    /// <summary>The atlas bound to the tag, asking the game for it the first time it is missing.</summary>
    public static BundleAtlas? Request(string tag)
    {
        State s = S;
        if (s.Bound.TryGetValue(tag, out BundleAtlas? atlas))
        {
            return atlas;
        }
        if (s.Asked.Add(tag))
        {
            s.AtlasRequested?.Invoke(tag, a => Bind(s, tag, a));
        }
        return s.Bound.GetValueOrDefault(tag);
    }

    public static BundleAtlas? Bound(string tag) => S.Bound.GetValueOrDefault(tag);

    private static void Bind(State s, string tag, BundleAtlas atlas)
    {
        s.Bound[tag] = atlas;
        s.AtlasRegistered?.Invoke(atlas);
    }
}
