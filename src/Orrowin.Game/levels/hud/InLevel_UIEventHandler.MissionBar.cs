using Orrowin.Engine;
using Orrowin.Engine.Ui;

namespace Orrowin.levels.hud;

// The camp's mission bar (its own type, answered for here under its names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The camp's mission bar: quests done over quests in all chains.</summary>
    public HUD_MissionBar MissionBar { get; }

    public SceneObject? EventMissionProgressBarObj => MissionBar.EventMissionProgressBarObj;
    public UiImage? EventMissionProgressBar => MissionBar.EventMissionProgressBar;
    public UiLabel? EventMissionProgressLabel => MissionBar.EventMissionProgressLabel;

    /// <summary>
    /// The camp's mission bar: quests done over quests in all chains (an event level has the event's own bar).
    /// The novice event plays in the camp: its chains done give its final mission reward, once per event.
    /// </summary>
    public void UpdateMissionProgress() => MissionBar.UpdateMissionProgress();
}
