namespace Orrowin.levels.hud;

// The level scene's energy video (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The energy video's offer and confirmation.</summary>
    public HUD_Video Video { get; }

    /// <summary>The energy video of the level scene, made with its popups the first time it is asked for.</summary>
    public SceneVideoReward ChaliceVideo => Video.ChaliceVideo;
}
