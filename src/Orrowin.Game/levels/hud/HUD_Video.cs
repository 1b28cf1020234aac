using Orrowin.Engine;

namespace Orrowin.levels.hud;

/// <summary>The level scene's energy video: its offer and confirmation, opened by the level information panel.</summary>
public sealed class HUD_Video
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_Video(InLevel_UIEventHandler hud) => m_hud = hud;

    private SceneVideoReward? m_chaliceVideo;

    /// <summary>The energy video of the level scene, made with its popups the first time it is asked for.</summary>
    public SceneVideoReward ChaliceVideo => m_chaliceVideo is { IsDestroyed: false } video ? video : m_chaliceVideo = SceneVideoReward.Create(m_hud.Host, m_hud.SceneObject);
}
