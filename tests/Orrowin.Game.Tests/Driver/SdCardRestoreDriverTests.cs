using Orrowin.economy;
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
