using System.Numerics;
using Orrowin.Engine;
using Orrowin.Engine.Rendering;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;
using Orrowin.ui;
using static Orrowin.levels.hud.HudWidgets;

namespace Orrowin.levels.hud;

/// <summary>
/// The camp's mission bar at the bottom middle: quests done over quests in all chains (an event level has the
/// event's own bar). The novice event plays in the camp: its chains done give its final mission reward, once per event.
/// </summary>
public sealed class HUD_MissionBar
{
    private readonly InLevel_UIEventHandler m_hud;

    public HUD_MissionBar(InLevel_UIEventHandler hud) => m_hud = hud;

    public SceneObject? EventMissionProgressBarObj { get; private set; }
    public UiImage? EventMissionProgressBar { get; private set; }
    public UiLabel? EventMissionProgressLabel { get; private set; }

    internal void Build(GameHost host, SceneObject root)
    {
        var bar = new SceneObject(host, "EventMissionProgressBar", root);
        UiPanel back = bar.AddComponent(new UiPanel { Color = k_panelColor, CornerRadius = 10f, RaycastTarget = false });
        back.AnchorMin = back.AnchorMax = back.Pivot = new Vector2(0.5f, 0f);
        back.Position = new Vector2(0f, 70f);
        back.Size = new Vector2(300f, 34f);
        EventMissionProgressBar = new SceneObject(host, "Fill", bar).AddComponent(new UiImage
        {
            Color = new Color(110, 200, 255),
            FillMethod = UiFillMethod.Horizontal,
            RaycastTarget = false,
        });
        EventMissionProgressBar.SetStretch(5f);
        EventMissionProgressLabel = Label(host, bar, "Label", "", 18f, Color.White);
        EventMissionProgressLabel.SetStretch();
        bar.SetActive(false);
        EventMissionProgressBarObj = bar;
    }

    /// <summary>Shows the camp's quests done over all its quests (hidden elsewhere and once the level is won), and gives the novice event's final reward when its chains are done.</summary>
    public void UpdateMissionProgress()
    {
        if (EventMissionProgressBarObj == null || Game.Instance?.CurrentLevel is not { } level)
        {
            return;
        }
        bool shown = level.Data.IsAHomeArea && !level.Data.IsEventLevel;
        int total = level.Data.GoalChainTotalCount;
        EventMissionProgressBarObj.SetActive(shown && total > 0 && !m_hud.LevelWon);
        if (!shown || total == 0)
        {
            return;
        }
        int done = level.Data.GoalsCompleteInAllChains;
        EventMissionProgressBar!.FillAmount = done / (float)total;
        SetText(EventMissionProgressLabel, done + "/" + total);
        if (done >= total && Orrowin.liveops.QoEventManager.CurrentDefinition is { } ev && ev.GetLevelId() == level.ID
            && Orrowin.liveops.QoEventManager.TryGiveEndMissionReward())
        {
            PopupManager.Show(ModalDialogDefinition.Create(Orrowin.liveops.events.Modal_FinalEventMissionReward.k_template), PopupAdditionMode.STACK);
        }
    }
}
