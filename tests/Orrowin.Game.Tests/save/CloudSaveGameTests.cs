using Orrowin.accounts;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.Game.Tests.Driver;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.shell;
using static Orrowin.Game.Tests.save.SaveStandInHost;

namespace Orrowin.Game.Tests.save;

/// <summary>The cloud save from the settings dialog, in the whole game against the local stand-in.</summary>
public sealed class CloudSaveGameTests
{
    [Fact]
    public void A_cloud_save_from_one_data_folder_loads_in_another_after_the_apply_dialog()
    {
        // Declared ahead of both games, so its documents outlive the first one and the second is
        // disposed before it.
        using var server = new SaveStandInHost();
        string uid;
        using (var first = GameDriver.Start(server.Options()))
        {
            first.UntilWithThreads(() => first.State == GameStateID.InLevel, "the camp", 30);
            SignIn(first);
            uid = AuthMgr.Instance.GetUserId();
            // This amount marks the saved progress: wherever 4321 turns up later, it came through
            // the cloud. The second game is checked not to start with it.
            Currencies.Premium = 4321;
            Assert.Equal(ScriptLocalization.Get("Script/DBCSaveSucc"), CloudSave(first));
            Press(first, "BlueButton");
            // The interval holds the next one back, and the cloud-mode dialog counts the wait down.
            Assert.Equal(ScriptLocalization.Get("Script/DBCSaveError1"), CloudSave(first));
            Press(first, "BlueButton");
            Press(first, "CloudMode", Modal_Settings.k_templateName);
            // The pattern fails on null too, so this waits for the dialog to exist as well as for
            // its count, which is why the lookup below can drop the null check.
            first.UntilWithThreads(() => first.Host.FindFirst<Component_WUI_ModalCloudMode>() is { SaveRemaining: > 3500 }, "the cool-down");
            var mode = first.Host.FindFirst<Component_WUI_ModalCloudMode>()!;
            long before = mode.SaveRemaining;
            first.Seconds(2.5);
            // The remaining time is a whole number, so 2.5 seconds show as a drop of 2 or 3,
            // depending on where in a second the first reading fell.
            Assert.InRange(before - mode.SaveRemaining, 2, 3);
            Assert.Equal(0, mode.LoadRemaining);
        }
        var doc = server.Docs.Document("fennarow/" + uid)!;
        Assert.Equal("LZ4", doc["_arvoVersion"]!["text"]!.GetValue<string>());
        // The camp is not inside the player's main document. It has a document of its own under
        // levels, which the main one points to by the reference in levelsRef.
        Assert.False(doc.ContainsKey("Level_Home"));
        Assert.Equal("fennarow/" + uid + "/levels/level0", doc["levelsRef"]!["array"]![0]!["ref"]!.GetValue<string>());
        Assert.True(server.Docs.Document("fennarow/" + uid + "/levels/level0")!.ContainsKey("Level_Home"));

        using var second = GameDriver.Start(server.Options());
        second.UntilWithThreads(() => second.State == GameStateID.InLevel, "the camp", 30);
        Assert.NotEqual(4321, Currencies.Premium);
        SignIn(second);
        Assert.Equal(uid, AuthMgr.Instance.GetUserId());
        string db = Path.Combine(second.DataFolder, "ow_db.db");
        Assert.Equal(ScriptLocalization.Get("Script/DBCLoadSucc"), CloudLoad(second));
        Press(second, "BlueButton");
        Assert.Contains("4321", UntilBody(second, b => b.Contains("Dragon power", StringComparison.Ordinal), "the apply dialog"), StringComparison.Ordinal);
        // Taken while the apply dialog is still open, so the comparison below covers the decline
        // and the 30 frames after it, in which a late write would show.
        byte[] kept = File.ReadAllBytes(db);
        Press(second, "RedButton");
        second.Frames(30);
        Assert.Equal(kept, File.ReadAllBytes(db));
        Assert.NotEqual(4321, Currencies.Premium);

        // Declining moved no read time: the next load goes ahead, and confirming it reloads that progress.
        Assert.Equal(ScriptLocalization.Get("Script/DBCLoadSucc"), CloudLoad(second));
        Press(second, "BlueButton");
        UntilBody(second, b => b.Contains("Dragon power", StringComparison.Ordinal), "the apply dialog");
        Press(second, "BlueButton");
        // The reload ends on the world map.
        second.UntilWithThreads(() => Currencies.Premium == 4321, "the reload", 30);
        second.UntilWithThreads(() => second.State == GameStateID.WorldMap, "the world map", 30);
        Assert.Equal(4321, Currencies.Premium);
        // The wallet is memory; reading the record back shows that the loaded amount is in the
        // store as well.
        Assert.Equal(4321, QoSaveLoad.LoadRecord<Orrowin.save.records.SaveData_PlayerData>(QoSaveLoad.k_playerData)!.m_premium);
        Assert.True(Orrowin.shell.Game.Instance!.cloudDBReadTime > 0);
        Assert.Contains(second.Log, l => l.Text == "载入新存档");
    }

    [Fact]
    public void The_settings_dialog_restores_the_local_backup_through_its_apply_dialog()
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home", SignInBackend = () => new Orrowin.Game.Tests.accounts.TestSignInBackend() });
        game.UntilInLevel();
        string user = AuthMgr.Instance.GetUserId();
        // The backup has to exist before the gems change. One first written afterwards would hold
        // the extra 555, and restoring it would bring nothing back.
        game.Until(() => File.Exists(Path.Combine(LocalBinaryDBMgr.UserFolder(user)!, LocalBinaryDBMgr.k_dataFile)), "the first backup");
        int backedUp = Currencies.Premium;
        Currencies.Premium = backedUp + 555;
        // Puts the raised amount into the player record too, so the check at the end proves that
        // the restore replaced the stored value and not just the wallet.
        ShopSaveManager.SavePlayerData();

        game.Click("SettingsButton");
        Press(game, "LocalBackup", Modal_Settings.k_templateName);
        string summary = UntilBody(game, b => b.Contains("Dragon power", StringComparison.Ordinal), "the restore dialog");
        Assert.Contains("Gems: " + backedUp, summary, StringComparison.Ordinal);
        Press(game, "BlueButton");
        game.UntilWithThreads(() => Currencies.Premium == backedUp && game.State == GameStateID.WorldMap, "the restored game on the world map", 30);
        Assert.Equal(backedUp, QoSaveLoad.LoadRecord<Orrowin.save.records.SaveData_PlayerData>(QoSaveLoad.k_playerData)!.m_premium);
        Assert.Contains(game.Log, l => l.Text == "载入新存档");
    }

    [Fact]
    public void A_save_server_that_answers_errors_reaches_each_callback_with_its_error_and_frees_the_automatic_upload()
    {
        using var server = new SaveStandInHost(new() { ["SaveServer:FailWith"] = "503" });
        using var game = GameDriver.Start(server.Options(enter: null, signedIn: "player-1"));
        game.UntilWithThreads(() => game.State == GameStateID.WorldMap, "the world map", 30);
        QoSaveLoad.AskServerAfterFlush = false;
        Orrowin.foundation.logging.Logger.LastUploadTime = 0;
        string? check = null, upload = null;
        Orrowin.foundation.logging.Logger.CheckUserData(a => check = a, 10, 10);
        Orrowin.foundation.logging.Logger.UploadUserData(a => upload = a, false);
        // No frame has been driven since the call, so the upload has to raise this flag before it
        // returns. It must be down again once the 503 has come back, or a failed upload would
        // leave the flag standing.
        Assert.True(Orrowin.foundation.logging.Logger.isAutoUploading);
        game.UntilWithThreads(() => check != null && upload != null, "both answers");
        Assert.Contains("503", check, StringComparison.Ordinal);
        Assert.Contains("503", upload, StringComparison.Ordinal);
        Assert.False(Orrowin.foundation.logging.Logger.isAutoUploading);
        Assert.Empty(server.Saves.PacksOf(AuthMgr.Instance.GetUserId()));
    }

    [Fact]
    public void Without_the_servers_each_button_answers_its_error_at_once()
    {
        using var game = GameDriver.Start(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home", SignInBackend = () => new Orrowin.Game.Tests.accounts.TestSignInBackend() });
        game.UntilInLevel();
        SignIn(game);
        // The sign-in comes from a test backend and works without a server, so the error shown
        // here belongs to the save itself and not to a missing user.
        Assert.Equal("The cloud save failed: the cloud cannot be reached.\nError code: -1", CloudSave(game));
        Press(game, "BlueButton");
        Assert.Equal("The cloud load failed: the cloud cannot be reached.\nError code: -1", CloudLoad(game));
    }
}
