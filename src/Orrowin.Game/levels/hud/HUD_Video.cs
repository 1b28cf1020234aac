using Orrowin.Engine;

namespace Orrowin.levels.hud;

// The level scene's energy video: its offer and confirmation, opened by the level information panel.
public sealed partial class InLevel_UIEventHandler
{
    private SceneVideoReward? m_chaliceVideo;

    /// <summary>The energy video of the level scene, made with its popups the first time it is asked for.</summary>
    public SceneVideoReward ChaliceVideo => m_chaliceVideo is { IsDestroyed: false } video ? video : m_chaliceVideo = SceneVideoReward.Create(Host, SceneObject);
}
