using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.foundation.framework;

namespace Orrowin.liveops;

/// <summary>
/// The notice manager of the live operations: it owns the one open notice view. Its object is kept across
/// scenes and carries the social SDK's helper (<see cref="ShareSDKHelper"/>), which the social sign-in backend
/// takes from it.
/// </summary>
public sealed partial class NoticeHelper : Component
{
    public const string k_objectName = "NoticeHelper";

    private sealed class State
    {
        public NoticeHelper? Instance;

        /// <summary>The home-camp notice was shown in this run (a new run of the game starts with a new state).</summary>
        public bool HomeShown;
    }

    /// <summary>The notice component of the calling code's game, set when it wakes; none before.</summary>
    public static NoticeHelper? Instance => GameContext.Current.Get<State>().Instance is { IsDestroyed: false } live ? live : null;

    /// <summary>The game's notice component, made (on the main thread) with its object and the social helper when there is none.</summary>
    public static NoticeHelper Ensure()
    {
        if (Instance is { } live)
        {
            return live;
        }
        var obj = new SceneObject(GameHost.Current, k_objectName);
        obj.KeepAcrossScenes();
        obj.AddComponent<ShareSDKHelper>();
        return obj.AddComponent<NoticeHelper>();
    }

    protected override void Awake()
    {
        State state = GameContext.Current.Get<State>();
        if (state.Instance is { IsDestroyed: false } other && !ReferenceEquals(other, this))
        {
            // One notice manager per game: a second one leaves.
            SceneObject.Destroy();
            return;
        }
        state.Instance = this;
    }

    protected override void OnDestroy()
    {
        State state = GameContext.OfHost(Host).Get<State>();
        if (ReferenceEquals(state.Instance, this))
        {
            state.Instance = null;
        }
    }
}
