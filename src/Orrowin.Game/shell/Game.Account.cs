using Orrowin.save.storage;

namespace Orrowin.shell;

public sealed partial class Game
{
    /// <summary>Shows the platform's restart notice and calls back when a button is pressed; the platform facade wires it.</summary>
    public static Action<Action> ShowRestartNotice = static pressed => pressed();

    /// <summary>
    /// The player switched account or signed out (the id the saves belonged to until now). The running
    /// game is saved under that old id first, and saving then stops, so nothing of this run lands in the
    /// new user's store; the game asks for a restart and quits.
    /// </summary>
    public void OnSwitchAccount(string previousUserId)
    {
        if (!(InWorld || InAwayLevel))
        {
            return;
        }
        QuickGameByChangeUser(previousUserId);
    }

    public void QuickGameByChangeUser(string previousUserId)
    {
        Func<string> current = QoSaveLoad.CurrentUserId;
        QoSaveLoad.CurrentUserId = () => previousUserId;
        try
        {
            SaveCurrentSceneAndPlayerData();
            QoSyncManager.Flush(_ => { });
        }
        finally
        {
            QoSaveLoad.CurrentUserId = current;
        }
        SaveLoad.SAVE_DISABLED = true;
        ShowRestartNotice(() =>
        {
            RunShutdownTasks();
            Host.Quit();
        });
    }
}
