/*
 * Drives a whole game through GameDriver and walks its data-policy dialogs by widget name, against
 * DataPolicyServerInProcess or with no server. Start boots the game, and AnswerAndPlay has to
 * follow, because the notice and the consent stand before the level. AskForTheDeletion then clicks
 * from the settings to the second YES, and the tests check the dialog on screen, what is left on
 * the device and the server's request log. The cases differ in how the flow ends: confirmed,
 * failed, signed with another secret, without a server, cancelled, or killed halfway. The last
 * test calls the dialog controller directly for the show-my-data steps.
 */
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.services.analytics.maker;
using Orrowin.services.analytics.uplink;
using Orrowin.services.datapolicy;
using Orrowin.services.datapolicy.dialogs;
using Orrowin.shell;


namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// "Delete My Data" as a player meets it: settings, privacy settings, two confirmations, the wait, the answer of the
/// data-policy server, the deleted-data dialog and the quit; what is left on the device; the next start.
/// </summary>
public sealed class DeleteMyDataDriverTests
{
    /// <summary>
    /// Given to the server and, as the default of Start, to the game, so the two agree unless a
    /// test builds its server with another secret.
    /// </summary>
    private const string k_secret = "deployment-secret-of-the-data-policy-server-and-the-game-0001";

    /// <summary>
    /// A null server leaves both the address and the HTTP handler unset, which is the case without
    /// a server. The secret goes into the static ContextInitializer.Secrets before boot, so each
    /// start sets it anew.
    /// </summary>
    private static GameDriver Start(DataPolicyServerInProcess? server, string secret = k_secret, Orrowin.Game.Tests.accounts.TestSignInBackend? accounts = null) => GameDriver.Start(new GameDriverOptions
    {
        SignInBackend = accounts == null ? null : () => accounts,
        Server = server == null ? null : DataPolicyServerInProcess.k_address,
        Http = server?.Http,
        EnterLevelFromWorldMap = "Level_Home",
        DataPolicy = DataPolicyAnswer.Ask,
        BeforeBoot = _ => ContextInitializer.Secrets = new DeploymentSecrets { SharedSecret = secret },
    });

    /// <summary>
    /// False both for a hidden widget and for one that does not exist, so a misspelt name makes
    /// Assert.False pass. The name has to match exactly.
    /// </summary>
    private static bool Active(GameDriver game, string widget) =>
        game.Read(() => game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == widget && w.SceneObject.ActiveInHierarchy));

    private static void Press(GameDriver game, string widget)
    {
        // The message is built before the wait begins, so the buttons it lists are those that were
        // up at that moment, not at the timeout.
        game.UntilWithThreads(() => Active(game, widget), "the widget " + widget + " (up: " + ActiveNames(game) + ")", 30);
        game.Click(widget);
        game.Frames(2);
    }

    /// <summary>
    /// Only widgets whose names end in "Button" are listed, so a dialog without an active one does
    /// not show up here.
    /// </summary>
    private static string ActiveNames(GameDriver game) => game.Read(() => string.Join(", ", game.Host.FindAll<UiWidget>()
        .Where(w => w.SceneObject.ActiveInHierarchy && w.SceneObject.Name.EndsWith("Button", StringComparison.Ordinal)).Select(w => w.SceneObject.Name)));

    /// <summary>The notice and the consent answered by their buttons, then the camp.</summary>
    private static void AnswerAndPlay(GameDriver game)
    {
        Press(game, "Notice_AcceptButton");
        Press(game, "Consent_AcceptButton");
        game.UntilWithThreads(() => game.State == GameStateID.InLevel, "the camp", 30);
    }

    private static GDPRClientService Service(GameDriver game) => game.Read(() => (GDPRClientService)QoServices.GetGDPRService());

    /// <summary>Settings, privacy settings, "Delete My Data", YES, YES; returns the real second of the second YES.</summary>
    private static double AskForTheDeletion(GameDriver game)
    {
        OpenPrivacySettings(game);
        Press(game, "PrivacySettings_DeleteMyDataButton");
        Press(game, "DeleteMyData_YesButton");
        // Not done with Press, which runs two more frames after its click: the clock has to be
        // read right before the click for the measured wait to start there.
        game.Until(() => Active(game, "DeleteMyDataConfirmation_YesButton"), "the second confirmation");
        double at = game.Clock.Seconds;
        game.Click("DeleteMyDataConfirmation_YesButton");
        return at;
    }

    private static void OpenPrivacySettings(GameDriver game)
    {
        game.Click("SettingsButton");
        // Waits for the end of the opening transition as well as for the right dialog, so the
        // privacy button is not pressed while the settings are still coming in.
        game.Until(() => game.Read(() => PopupManager.CurrentDefinition?.PrefabName == Modal_Settings.k_templateName
            && PopupManager.GetCurrentTransition() is { State: UIStateTransitionID.FullyVisible }), "the settings dialog");
        SettingsDialogDriverTests.PressInList(game, Component_WUI_ModalSettings.k_privacyButtonName);
        game.Until(() => Active(game, "PrivacySettings_DeleteMyDataButton"), "the privacy settings");
    }

    /// <summary>
    /// First throws when no such title is active, so wait for the dialog before calling this.
    /// "DeletedData" looks for the label "DeletedData_Title".
    /// </summary>
    private static string Shown(GameDriver game, string dialogType) => game.Read(() =>
        game.Host.FindAll<UiLabel>().First(l => l.SceneObject.Name == dialogType + "_Title" && l.SceneObject.ActiveInHierarchy).Text);

    [Fact]
    public void With_the_servers_answer_the_data_go_and_ok_quits_and_the_next_start_asks_again()
    {
        // Declared before the game, so it is disposed after it: the game uses this server's HTTP
        // handler until its own end.
        using var server = new DataPolicyServerInProcess(k_secret);
        using GameDriver game = Start(server);
        AnswerAndPlay(game);
        // Read before the deletion, as the server's records and log go by this id and it can't be
        // asked for afterwards.
        string user = game.Read(() => QoServices.GetUserService().GetUserID());
        // Gives the server something to erase; without it the later check that nothing is held for
        // the user would prove nothing.
        server.DataPolicy.Hold(user, "/accept", new Dictionary<string, string>());
        Assert.True(game.Read(() => QoServices.GetDB().GetBool(GDPRClientService.k_termsKey, false)));

        double asked = AskForTheDeletion(game);
        game.Frames(5);
        Assert.True(Active(game, "GDPRLoading"));
        game.Until(() => Active(game, "DeletedData_OkButton"), "the deleted-data dialog", 8 * 60);
        double waited = game.Clock.Seconds - asked;
        // Both times come from the game's clock. The bounds hold the wait dialog to at least 3
        // seconds even though the server in process can answer sooner, and to at most 5.2.
        Assert.InRange(waited, 3.0, 5.2);
        Assert.False(Active(game, "GDPRLoading"));
        Assert.Equal("We are sorry to see you go", Shown(game, "DeletedData"));
        Assert.Equal(DeletionOutcome.Erased, Service(game).LastDeletion);

        // The server erased what it held for this install; on the device: signed out, keys and queues gone, no saving.
        Assert.Contains("/personal-data/delete " + user, server.DataPolicy.RequestLog);
        Assert.Empty(server.DataPolicy.HeldFor(user));
        Assert.False(game.Read(() => AuthMgr.Instance.IsLogin()));
        Assert.False(game.Read(() => QoServices.GetDB().HasKey(GDPRClientService.k_termsKey)));
        Assert.False(game.Read(() => QoServices.GetDB().HasKey(GDPRClientService.k_consentKey)));
        Assert.False(game.Read(() => AnalyticsUplink.HasPending));
        Assert.True(game.Read(() => SaveLoad.SAVE_DISABLED));
        // The type pattern is part of the check: another kind of sync manager, or null, fails it
        // just as a queue that still has entries does.
        Assert.True(game.Read(() => QoSyncManager.instance is Orrowin.save.storage.sqlite.QoSyncManagerSQLite sqlite && sqlite.IsEmpty()));

        game.Click("DeletedData_OkButton");
        Assert.True(game.Host.QuitRequested);

        game.Restart();
        game.UntilWithThreads(() => Active(game, "Notice_AcceptButton"), "the notice again", 30);
        Assert.False(game.Read(() => QoServices.GetDB().GetBool(GDPRClientService.k_termsKey, false)));
    }

    /// <summary>
    /// Header and body are both compared with the localized terms, so another one-button dialog
    /// that happens to be open does not count.
    /// </summary>
    private static bool FinishedToldShown(GameDriver game) => game.Read(() => PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition d
        && d.HeaderText == ScriptLocalization.Get(GDPRClientService.k_deletionFinishedTitleTerm) && d.BodyText == ScriptLocalization.Get(GDPRClientService.k_deletionFinishedBodyTerm));

    /// <summary>
    /// A missing log reads as empty text, so a check that an id is absent also passes when the log
    /// file has been deleted.
    /// </summary>
    private static string LogText(GameDriver game) =>
        File.Exists(Path.Combine(game.DataFolder, Orrowin.foundation.logging.PlayerLog.k_fileName)) ? File.ReadAllText(Path.Combine(game.DataFolder, Orrowin.foundation.logging.PlayerLog.k_fileName)) : "";

    /// <summary>
    /// After a stop somewhere in the deletion: the next start is a new player (a new device id and user id, the notice
    /// asked again, nothing of the old saves, the old ids in no log), told so when a deletion was left to finish,
    /// and nothing of the request is left once the server has confirmed it.
    /// </summary>
    private static void NextStartIsANewPlayer(GameDriver game, DataPolicyServerInProcess server, string oldUser, string oldDevice, bool told)
    {
        game.UntilWithThreads(() => Active(game, "Notice_AcceptButton"), "the notice again", 30);
        // Nothing of the new or the old id is in the log before the notice is answered.
        string newDevice = game.Read(() => AuthMgr.Instance.DeviceUniqueIdentifier);
        Assert.NotEqual(oldDevice, newDevice);
        Assert.DoesNotContain(newDevice, LogText(game), StringComparison.Ordinal);
        // Checked while the notice is still open, before the new player enters the level and can
        // save anything.
        Assert.False(Directory.Exists(Path.Combine(game.DataFolder, LocalBinaryDBMgr.k_rootFolder)));
        AnswerAndPlay(game);
        Assert.NotEqual(oldUser, game.Read(() => QoServices.GetUserService().GetUserID()));
        if (told)
        {
            game.Until(() => FinishedToldShown(game), "the dialog that tells the deletion is finished", 600);
        }
        else
        {
            // An absent dialog can't be waited for, so the game runs 120 frames to give it time to
            // appear before the check.
            game.Frames(120);
            Assert.False(FinishedToldShown(game));
        }
        // Covers both cases: a request left to finish has to be completed and its file removed,
        // and after a full erasure the file is already gone.
        game.UntilWithThreads(() => !File.Exists(Path.Combine(game.DataFolder, PendingDeletion.k_fileName)), "the kept request finished", 30);
        Assert.DoesNotContain(oldDevice, LogText(game), StringComparison.Ordinal);
        Assert.Contains("/personal-data/delete " + oldUser, server.DataPolicy.RequestLog);
    }

    /// <summary>
    /// The test compares these texts literally. "after the erasure" is handled by the default
    /// branch, so a new label without its own case would be treated as that one.
    /// </summary>
    public static TheoryData<string> StopPoints() => ["before the answer", "in the wait", "after the erasure"];

    [Theory]
    [MemberData(nameof(StopPoints))]
    public void A_stop_anywhere_in_the_deletion_makes_the_next_start_a_new_player(string stop)
    {
        using var server = new DataPolicyServerInProcess(k_secret);
        using GameDriver game = Start(server);
        AnswerAndPlay(game);
        // Asks for a save before the deletion, so that the later check for a missing save folder
        // has something to be about.
        game.Do(() => QoSaveLoad.RequestSave(SaveReason.Pause));
        game.Frames(5);
        string user = game.Read(() => QoServices.GetUserService().GetUserID());
        string device = game.Read(() => AuthMgr.Instance.DeviceUniqueIdentifier);
        // Shows that the id does get logged in normal play, which gives meaning to the later check
        // that the log no longer has it.
        Assert.Contains(device, LogText(game), StringComparison.Ordinal);

        if (stop == "before the answer")
        {
            // Has to be set before the deletion is asked for. A minute's delay keeps the request
            // unconfirmed while the file is read and the game is killed.
            server.DataPolicy.DelayMs = 60_000;
        }
        AskForTheDeletion(game);
        game.Frames(2);
        string kept = Path.Combine(game.DataFolder, PendingDeletion.k_fileName);
        // Whatever the stop, the request is on disk within a few frames of the second YES; the
        // next start depends on this file to finish the deletion.
        Assert.True(File.Exists(kept));
        switch (stop)
        {
            case "before the answer":
                // Neither confirmed nor erased: only the user id has been kept so far, which is
                // enough to send the request again.
                Assert.Equal(new PendingDeletion.Request(user, Confirmed: false, Erased: false), PendingDeletion.Read(game.DataFolder));
                break;
            case "in the wait":
                // The confirmation is written to the file while the loading dialog is still up, so
                // a kill here falls between the server's answer and the deleted-data dialog.
                game.UntilWithThreads(() => PendingDeletion.Read(game.DataFolder) is { Confirmed: true }, "the server's confirmation", 30);
                Assert.True(Active(game, "GDPRLoading"));
                break;
            default:
                game.Until(() => Active(game, "DeletedData_OkButton"), "the deleted-data dialog", 8 * 60);
                // With the erasure complete there is no request left to finish, which is why the
                // next start tells the player nothing in this case.
                Assert.False(File.Exists(kept));
                Assert.False(File.Exists(Path.Combine(game.DataFolder, Orrowin.foundation.logging.PlayerLog.k_fileName)));
                break;
        }
        // Cleared before the restart, or the request sent again by the next start would be held
        // back longer than the 30 allowed for it to finish.
        server.DataPolicy.DelayMs = 0;
        game.KillAndRestart();
        NextStartIsANewPlayer(game, server, user, device, told: stop != "after the erasure");
    }

    [Fact]
    public void When_the_server_fails_something_went_wrong_shows_and_nothing_is_erased()
    {
        using var server = new DataPolicyServerInProcess(k_secret);
        using GameDriver game = Start(server);
        AnswerAndPlay(game);
        // Set only after the notice and the consent are answered, so that the failure meets the
        // deletion and not the way into the level.
        server.DataPolicy.FailWith = 500;

        AskForTheDeletion(game);
        game.Until(() => Active(game, "Error_OkButton"), "the error dialog", 8 * 60);
        Assert.Equal("Something went wrong", Shown(game, "Error"));
        Assert.Equal(DeletionOutcome.Refused, Service(game).LastDeletion);
        Assert.True(game.Read(() => QoServices.GetDB().GetBool(GDPRClientService.k_termsKey, false)));
        Assert.False(game.Read(() => SaveLoad.SAVE_DISABLED));

        game.Click("Error_OkButton");
        // Longer than the ten seconds after which the game quits by itself when the data was
        // deleted, so a countdown wrongly started here would show.
        game.Seconds(11);
        Assert.False(game.Host.QuitRequested);
    }

    [Fact]
    public void An_answer_signed_with_another_secret_is_refused_like_a_failure()
    {
        // Start still gives the game k_secret, so the two sides disagree.
        using var server = new DataPolicyServerInProcess("a-secret-the-game-does-not-share");
        using GameDriver game = Start(server);
        AnswerAndPlay(game);

        AskForTheDeletion(game);
        game.Until(() => Active(game, "Error_OkButton"), "the error dialog", 8 * 60);
        Assert.Equal(DeletionOutcome.Refused, Service(game).LastDeletion);
        Assert.True(game.Read(() => QoServices.GetDB().GetBool(GDPRClientService.k_termsKey, false)));
    }

    [Fact]
    public void Without_a_server_the_device_is_erased_the_body_says_so_and_the_game_quits_ten_seconds_later()
    {
        var accounts = new Orrowin.Game.Tests.accounts.TestSignInBackend("player-7");
        using GameDriver game = Start(null, accounts: accounts);
        AnswerAndPlay(game);
        Assert.True(game.Read(() => AuthMgr.Instance.IsLogin()));
        // The maker's client never ran here, but its files and the device id may be left from another build.
        string[] left = [.. MakerAnalyticsFiles.s_names.Take(2), Orrowin.Engine.Platform.DeviceInfo.k_deviceIdFileName];
        foreach (string name in left)
        {
            // Only the existence of these files is checked later, so any content will do.
            File.WriteAllText(Path.Combine(game.DataFolder, name), "x");
        }

        AskForTheDeletion(game);
        game.Until(() => Active(game, "DeletedData_OkButton"), "the deleted-data dialog", 8 * 60);
        Assert.Equal(DeletionOutcome.Local, Service(game).LastDeletion);
        string body = game.Read(() => GDPRText.Shown(game.Host.FindAll<DeletedDataDialog>().Single().m_body));
        Assert.Equal(ScriptLocalization.Get(GDPRClientService.k_deletedLocallyTerm), body);
        Assert.False(game.Read(() => QoServices.GetDB().HasKey(GDPRClientService.k_termsKey)));
        Assert.All(left, name => Assert.False(File.Exists(Path.Combine(game.DataFolder, name)), name));
        // The backend itself has to be signed out, not just the game's view of it.
        Assert.Null(accounts.UserId);

        // 9 seconds, then 1.5 more, put the quit between 9 and 10.5 seconds after the dialog
        // appeared.
        game.Seconds(9);
        Assert.False(game.Host.QuitRequested);
        game.Seconds(1.5);
        Assert.True(game.Host.QuitRequested);
    }

    [Fact]
    public void Either_cancel_ends_the_flow_with_nothing_changed_and_offline_the_first_yes_brings_the_connection_error()
    {
        using GameDriver game = Start(null);
        AnswerAndPlay(game);
        OpenPrivacySettings(game);
        Assert.False(Active(game, "PrivacySettings_ShowMyDataButton"));
        Press(game, "PrivacySettings_DeleteMyDataButton");
        Press(game, "DeleteMyData_CancelButton");
        game.Frames(5);
        Assert.False(Active(game, "DeleteMyDataConfirmation_YesButton"));

        OpenPrivacySettings(game);
        Press(game, "PrivacySettings_DeleteMyDataButton");
        Press(game, "DeleteMyData_YesButton");
        Press(game, "DeleteMyDataConfirmation_CancelButton");
        // Longer than the 5.2 seconds a deletion may take to show its dialog, so one started in
        // spite of the cancel would be seen by now.
        game.Seconds(6);
        Assert.False(Active(game, "GDPRLoading"));
        Assert.False(Active(game, "DeletedData_OkButton"));
        Assert.Equal(DeletionOutcome.None, Service(game).LastDeletion);
        Assert.True(game.Read(() => QoServices.GetDB().GetBool(GDPRClientService.k_termsKey, false)));

        OpenPrivacySettings(game);
        Press(game, "PrivacySettings_DeleteMyDataButton");
        // Dropped only once the first question is open, so it is the YES itself that has to notice
        // the lost connection.
        game.Network = Orrowin.Engine.Platform.NetworkReachability.NotReachable;
        Press(game, "DeleteMyData_YesButton");
        game.Until(() => Active(game, "Error_OkButton"), "the connection error");
        Assert.True(game.Read(() => game.Host.FindAll<ErrorDialog>().Single().ConnectionError));
        Assert.False(Active(game, "DeleteMyDataConfirmation_YesButton"));
    }

    [Fact]
    public void The_show_my_data_steps_go_to_the_server_and_end_their_loading_and_without_a_server_end_in_the_error_dialog()
    {
        using var server = new DataPolicyServerInProcess(k_secret);
        using GameDriver game = Start(server);
        AnswerAndPlay(game);
        // The privacy settings make the canvas of this scene; the show-my-data button on them is hidden.
        OpenPrivacySettings(game);
        GDPRDialogController controller = game.Read(() => Service(game).Controller!);
        string user = game.Read(() => QoServices.GetUserService().GetUserID());

        game.Do(controller.HideDialogWithShowMyDataRequest);
        game.Until(() => controller.CurrentDialogType == DialogType.ShowMyData, "the show-my-data dialog");
        game.Do(() => controller.HideDialogWithShowMyDataResult("a@b.co"));
        game.UntilWithThreads(() => controller.CurrentDialogType == DialogType.Confirmation, "the confirmation dialog");
        Assert.Equal("a@b.co", game.Read(() => controller.CurrentOptions![DialogOptions.CONFIRMATION_EMAIL]));
        Assert.False(game.Read(() => controller.IsLoading));

        game.Do(() => controller.HideDialogWithConfirmationResult("a@b.co", "1234"));
        game.UntilWithThreads(() => controller.CurrentDialogType == DialogType.Success, "the success dialog");
        // Closes the first success dialog, so that the next wait for the same type is met by a new
        // one.
        game.Do(() => controller.HideDialog(false));
        // The lookup without an address: the server knows the verified address.
        game.Do(() => controller.HideDialogWithEnterCodeRequest(null));
        game.UntilWithThreads(() => controller.CurrentDialogType == DialogType.Success, "the success dialog again");
        Assert.False(game.Read(() => controller.IsLoading));
        // Compares the whole log, so the order counts and an extra or repeated request fails: the
        // address, the code and the lookup make one entry each.
        Assert.Equal(["/personal-data/show " + user, "/personal-data/verify-email " + user, "/get-user-data " + user], server.DataPolicy.RequestLog);

        game.Do(() => controller.HideDialog(false));
        // Swaps in an adapter whose endpoint is off while the game runs, so the same step can be
        // repeated without a server and without a restart.
        game.Do(() => Service(game).PersonalDataServer = new Orrowin.services.datapolicy.requests.GDPRClientAPIAdapter(
            new Orrowin.Engine.Web.WebRequests(Orrowin.Engine.Web.WebEndpoint.Off), new Orrowin.services.datapolicy.requests.GDPRReplyCheck(k_secret)));
        game.Do(() => controller.HideDialogWithShowMyDataResult("a@b.co"));
        game.Until(() => controller.CurrentDialogType == DialogType.Error, "the error dialog");
        // The loading has to end on the error path too, not only after an answer.
        Assert.False(game.Read(() => controller.IsLoading));
    }
}
