using Orrowin.Engine;
using Orrowin.shell;

namespace Orrowin.levels.hud;

/// <summary>
/// The guide on the level display: her face at the bottom left and the goal bubble she says once a level starts
/// (at level start when no start tip was shown, else when the tip ends), or again when she is tapped.
/// </summary>
public sealed class HUD_Guide
{
    /// <summary>The guide with her goal bubble.</summary>
    public QoRuzaHud? ruzaHud { get; private set; }

    /// <summary>Whether the guide has told this level's goal.</summary>
    public bool didShowRuzaHudQuestDialog { get; set; }

    internal void Build(GameHost host, SceneObject root) => ruzaHud = QoRuzaHud.Create(host, root);

    /// <summary>The guide tells the level's goal, once: at level start when no start tip was shown, else when the tip ends.</summary>
    public void ShowGuideGoalBubble()
    {
        if (Game.Instance?.CurrentLevel?.Data is not { HasWinCondition: true } data || ruzaHud == null)
        {
            return;
        }
        ruzaHud.ShowQuestDialog(data.LevelCompletion_PrefabName, data.LevelCompletion_PrefabAmount);
        didShowRuzaHudQuestDialog = true;
    }

    /// <summary>The level's start tip has finished: the guide's goal bubble, unless it was already shown at level start.</summary>
    public void OnTomeTipFinish()
    {
        if (!didShowRuzaHudQuestDialog)
        {
            ShowGuideGoalBubble();
        }
    }

    /// <summary>The guide's face (her bubble speaks without it).</summary>
    public void SetRuzaHudActive(bool isActive) => ruzaHud?.Face?.SceneObject.SetActive(isActive);

    /// <summary>The guide tapped: a happy sound and the goal bubble again (the to-win panel belongs to the challenge screens).</summary>
    public void OnRuzaButtonTapped()
    {
        ruzaHud?.PlayRandomSound(Orrowin.objects.GuideExpressionID.Happy);
        if (ruzaHud is { BubbleShowing: true } guide)
        {
            guide.HideBubble();
            return;
        }
        ShowGuideGoalBubble();
    }
}
