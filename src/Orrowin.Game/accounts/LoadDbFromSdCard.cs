using Orrowin.data;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.accounts;

/// <summary>What the game does after an attempt to restore the save database from external storage.</summary>
public interface ILoadDbFromSdCard
{
    void LoadFromSdSuccess();

    void LoadFromSdFailed();

    void DeleteSdFile();

    void NoSdDb();

    void NoPermission();
}

/// <summary>
/// The game's side of a restore from external storage, so the two handlers read as their decisions: the
/// running game's by default, a recording stand-in in tests.
/// </summary>
public sealed record SdDbGame(
    Action Quit,
    Action<Action<bool>> DeleteSdCardDb,
    Action LoadGameState,
    Action LoadSDCardFaild,
    Action ReconnectStore,
    Action<Action<bool>> LoadStoreState,
    Action ReloadFromSave,
    Action<Action> ShowNoDbDialog)
{
    public const string k_noDbTerm = "Script/SDCardNODB";

    /// <summary>The running game's.</summary>
    public static SdDbGame OfGame() => new(
        GameWiring.QuitGame,
        static answer => AuthMgr.Instance.DeleteSdCardDb(answer),
        static () => Game.Instance?.LoadGameState(),
        static () => Game.Instance?.LoadSDCardFaild(),
        static () => (QoSyncManager.instance as Orrowin.save.storage.sqlite.QoSyncManagerSQLite)?.ConnectDbAndReloadData(),
        static answer =>
        {
            if (QoSyncManager.instance is { } sync)
            {
                sync.LoadGameState(answer);
            }
            else
            {
                answer(false);
            }
        },
        static () => Game.Instance?.ReloadFromSave(),
        static closed => PopupManager.Show(ModalGeneric1ButtonDefinition.Presets.Simple1Button(ScriptLocalization.Dialogs.Settings_OpenTipsButton,
            ScriptLocalization.Get(k_noDbTerm), ScriptLocalization.Script.Button_Okay, true, closed), PopupAdditionMode.REPLACE));
}

/// <summary>
/// The restore check at game start: whatever restores or is declined, the game loads its saved state; a failed
/// restore the player exits from, or a deletion that failed, quits.
/// </summary>
public sealed class LoginLoadSdDb : ILoadDbFromSdCard
{
    private readonly SdDbGame game;

    public LoginLoadSdDb(SdDbGame game) => this.game = game;

    public void LoadFromSdSuccess() => game.LoadGameState();

    public void LoadFromSdFailed() => game.Quit();

    public void DeleteSdFile() => game.DeleteSdCardDb(deleted =>
    {
        if (deleted)
        {
            game.LoadGameState();
        }
        else
        {
            EngineLog.Error("[Save] the save on external storage could not be deleted; the game quits");
            game.Quit();
        }
    });

    public void NoSdDb() => game.LoadGameState();

    public void NoPermission() => game.LoadSDCardFaild();
}

/// <summary>
/// The restore check of an account migration: a restored database is reconnected and read into the game (the
/// running one reloads from it); every dead end quits. The migration flag is cleared only by a load or a
/// deletion that succeeded, so an interrupted migration goes on at the next start.
/// </summary>
public sealed class MigrateLoadSdDb : ILoadDbFromSdCard
{
    private readonly bool _inGame;
    private readonly SdDbGame game;

    public MigrateLoadSdDb(bool inGame, SdDbGame? game = null)
    {
        _inGame = inGame;
        this.game = game ?? SdDbGame.OfGame();
    }

    public void LoadFromSdSuccess()
    {
        game.ReconnectStore();
        if (!_inGame)
        {
            game.LoadGameState();
            AuthMgr.StopMigrate();
            return;
        }
        game.LoadStoreState(ok =>
        {
            if (ok)
            {
                game.ReloadFromSave();
                AuthMgr.StopMigrate();
            }
            else
            {
                NoSdDb();
            }
        });
    }

    public void LoadFromSdFailed() => game.Quit();

    public void DeleteSdFile() => game.DeleteSdCardDb(deleted =>
    {
        if (deleted)
        {
            AuthMgr.StopMigrate();
        }
        else
        {
            EngineLog.Error("[Save] the save on external storage could not be deleted; the migration goes on at the next start");
        }
        if (!_inGame)
        {
            game.LoadGameState();
        }
    });

    public void NoSdDb() => game.ShowNoDbDialog(game.Quit);

    public void NoPermission() => game.Quit();
}
