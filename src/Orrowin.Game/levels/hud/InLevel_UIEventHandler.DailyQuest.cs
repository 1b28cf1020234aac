using Orrowin.Engine;

namespace Orrowin.levels.hud;

// The daily quest's dialog (its own type, answered for here under its names), shown by the ship's tap.
public sealed partial class InLevel_UIEventHandler
{
    /// <summary>The daily quest's dialog.</summary>
    public HUD_DailyQuest DailyQuestPanel { get; } = new();

    public Modal_DailyQuest? DailyQuestModal => DailyQuestPanel.DailyQuestModal;

    public bool DailyQuestShowing => DailyQuestPanel.DailyQuestShowing;

    private void BuildDailyQuestModal(GameHost host, SceneObject root) => DailyQuestPanel.Build(host, root);

    /// <summary>The quest dialog over the camp (nothing without a quest).</summary>
    public void ShowDailyQuest() => DailyQuestPanel.ShowDailyQuest();

    public void HideDailyQuest() => DailyQuestPanel.HideDailyQuest();
}
