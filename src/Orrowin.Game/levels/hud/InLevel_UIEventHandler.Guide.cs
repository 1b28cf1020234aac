namespace Orrowin.levels.hud;

// The guide on the display (her own type, answered for here under her names).
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The guide's face and goal bubble.</summary>
    public HUD_Guide Guide { get; } = new();

    /// <summary>The guide with her goal bubble.</summary>
    public QoRuzaHud? ruzaHud => Guide.ruzaHud;

    /// <summary>Whether the guide has told this level's goal.</summary>
    public bool didShowRuzaHudQuestDialog { get => Guide.didShowRuzaHudQuestDialog; set => Guide.didShowRuzaHudQuestDialog = value; }

    /// <summary>The guide tells the level's goal, once: at level start when no start tip was shown, else when the tip ends.</summary>
    public void ShowGuideGoalBubble() => Guide.ShowGuideGoalBubble();

    /// <summary>The level's start tip has finished: the guide's goal bubble, unless it was already shown at level start.</summary>
    public void OnTomeTipFinish() => Guide.OnTomeTipFinish();

    /// <summary>The guide's face (her bubble speaks without it).</summary>
    public void SetRuzaHudActive(bool isActive) => Guide.SetRuzaHudActive(isActive);

    /// <summary>The guide tapped: a happy sound and the goal bubble again.</summary>
    public void OnRuzaButtonTapped() => Guide.OnRuzaButtonTapped();
}
