using Orrowin.objects.components;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The daily quest: a tap on Zore's ship opens the quest dialog.</summary>
    static partial void InstallDailyQuestHooks()
    {
        FeatureHookSeams.OpenDailyQuests = static () => Game.Instance?.m_dailyQuestManager?.OnTap();
    }
}
