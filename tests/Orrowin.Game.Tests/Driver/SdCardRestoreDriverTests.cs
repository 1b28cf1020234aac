using Orrowin.economy.wallet;
using Orrowin.foundation.presentation;
using Orrowin.save.storage.cloud;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The start's restore check from external storage with the build's cloud sign-in, over restarts on one data folder.</summary>
public sealed class SdCardRestoreDriverTests
{
    [Fact]
    public void The_cloud_sign_in_has_nothing_to_restore_so_every_start_loads_the_saved_game_without_a_dialog()
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home" });
        var shown = new List<string?>();
        game.Do(() => PopupManager.Opened += (definition, _) => shown.Add((definition as ModalGeneric1ButtonDefinition)?.BodyText));
        game.UntilInLevel();
        string check = Modal_Settings.k_restoreCheckLine + "ow_db: 2";
        Assert.Single(game.Log, e => e.Text == check);
        int coins = game.Read(() => Currencies.Emblems);
        string user = Orrowin.accounts.AuthMgr.Instance.GetUserId();

        game.Restart();
        game.Do(() => PopupManager.Opened += (definition, _) => shown.Add((definition as ModalGeneric1ButtonDefinition)?.BodyText));
        game.UntilInLevel();
        Assert.Equal(2, game.Log.Count(e => e.Text == check));
        Assert.Equal(coins, game.Read(() => Currencies.Emblems));
        Assert.Equal(user, Orrowin.accounts.AuthMgr.Instance.GetUserId());
        string[] restoreTexts = [Modal_Settings.k_restoreSuccessTerm, Modal_Settings.k_restoreFailedTerm, Modal_Settings.k_noPermissionTerm, Orrowin.accounts.SdDbGame.k_noDbTerm];
        Assert.DoesNotContain(shown, body => restoreTexts.Any(t => body == Orrowin.data.ScriptLocalization.Get(t)));
    }
}

/// <summary>A save migration the player left open goes on at the next start, before the game loads.</summary>
public sealed class UnfinishedMigrationDriverTests
{
    [Fact]
    public void A_migration_left_at_its_choice_asks_again_at_the_next_start_and_keeping_the_device_save_ends_it()
    {
        var accounts = new Orrowin.Game.Tests.accounts.TestSignInBackend { NextUser = "player-7", MigrateAnswer = Orrowin.accounts.AuthMgr.MigrateStatus.WaitUserConfirm };
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home", SignInBackend = () => accounts });
        game.UntilInLevel();
        game.Click("SettingsButton");
        Orrowin.Game.Tests.save.SaveStandInHost.Press(game, "Login", Modal_Settings.k_templateName);
        string choose = Orrowin.data.ScriptLocalization.Get("Script/SaveDBFileChose");
        Orrowin.Game.Tests.save.SaveStandInHost.UntilBody(game, b => b == choose, "the choice of save");
        Assert.True(Orrowin.accounts.AuthMgr.InMigrate);

        // The player quits at the choice; the next start asks it again before the game state loads.
        game.Restart();
        Orrowin.Game.Tests.save.SaveStandInHost.UntilBody(game, b => b == choose, "the choice of save at the start");
        Assert.False(game.Read(() => Orrowin.shell.Game.IsLoaded));
        Orrowin.Game.Tests.save.SaveStandInHost.Press(game, "BlueButton");
        string warning = Orrowin.data.ScriptLocalization.Get("Script/SaveUseSDdbWarnning");
        Orrowin.Game.Tests.save.SaveStandInHost.UntilBody(game, b => b == warning, "the warning");
        Orrowin.Game.Tests.save.SaveStandInHost.Press(game, "BlueButton");
        string really = Orrowin.data.ScriptLocalization.Get("Script/SaveDeleteSD2Content");
        Orrowin.Game.Tests.save.SaveStandInHost.UntilBody(game, b => b == really, "the confirmation");
        // Keeping the device's save ends the migration, and the game loads it.
        Orrowin.Game.Tests.save.SaveStandInHost.Press(game, "BlueButton");
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);
        Assert.False(Orrowin.accounts.AuthMgr.InMigrate);

        // Ended: the next start asks nothing and runs the restore check instead.
        game.Restart();
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp again", 30);
        // The first start and this one ran it; the start that went on with the migration did not.
        Assert.Equal(2, game.Log.Count(e => e.Text == Modal_Settings.k_restoreCheckLine + "ow_db: 2"));
    }
}
