using Orrowin.foundation.framework;
using Orrowin.objects.components;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The daily quest: a tap on Zore's ship opens the quest dialog.</summary>
    private static void InstallDailyQuestHooks(GameContext context)
    {
        FeatureHookSeams.OpenDailyQuests = static () => Game.Instance?.m_dailyQuestManager?.OnTap();
    }
}
