/*
 * Plays the debug panel's save options through a running game whose requests are answered by an
 * in-process save server. A test starts the game signed in, waits for the camp or the world map,
 * and where requests are counted it first lets the start-up's own upload finish and clears the
 * server. Only then does it press an option and wait for the answer, which it reads from the
 * server's counts and stored packs, the visible labels and the game's log. The second class runs
 * one such round for each save-layer button, with a check chosen by the button's name.
 */
using Orrowin.accounts;
using Orrowin.debug;
using Orrowin.DevServer;
using Orrowin.Engine.Ui;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.save;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The save options of the debug panel as a tester uses them, against the save stand-in in process: the pack up
/// and down between two data folders of one user, what is refused before anything is sent, the repair upload
/// into another user's folder that only a listed tester may make, and the save checks moved into the panel.
/// </summary>
public sealed class DebugSavesDriverTests
{
    /// <summary>
    /// Only k_tester is put on the server's tester list in the repair test; k_user is left off it,
    /// and that alone decides whether the pack is stored.
    /// </summary>
    private const string k_user = "player-1";
    private const string k_tester = "tester-1";

    /// <summary>
    /// The whole text must match, and labels in a switched-off part of the scene do not count, so a
    /// message that has been hidden again is not seen.
    /// </summary>
    private static bool Shows(GameDriver game, string text) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == text));

    /// <summary>
    /// The state alone is not enough: the tests go on to touch objects on the board, so the board
    /// must exist as well.
    /// </summary>
    private static void UntilCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);

    private static void UntilMap(GameDriver game) => game.UntilWithThreads(() => game.State == GameStateID.WorldMap, "the world map", 30);

    /// <summary>The start-up's own uploads done and forgotten, and no check after each flush: only the tester's transfers reach the stand-in.</summary>
    private static void Settle(GameDriver game, SaveStandInHost server)
    {
        // Both halves matter: the count shows that the upload reached the server, the flag that
        // the game is done with it. Clearing earlier could let a late start-up request count as
        // the tester's.
        game.UntilWithThreads(() => server.Saves.Count("/app/uploadSavedataPost.lua") > 0 && !Orrowin.foundation.logging.Logger.isAutoUploading, "the start-up's upload", 30);
        game.Frames(10);
        game.Do(() => QoSaveLoad.AskServerAfterFlush = false);
        // Comes last, once nothing of the start-up is under way. It drops the stored packs along
        // with the counts, which the missing-save test relies on for its 404.
        server.Saves.Clear();
    }

    /// <summary>
    /// Searches the whole log and not just its end, so a line written earlier in the same test also
    /// satisfies it.
    /// </summary>
    private static bool Logged(GameDriver game, string text) => game.Read(() => game.Log.Any(l => l.Text == text));

    /// <summary>
    /// Counts requests for the binary pack alone; the start-up's upload goes to another path and
    /// does not show up here.
    /// </summary>
    private static int Uploads(SaveStandInHost server) => server.Saves.Count("/" + Orrowin.foundation.logging.Logger.k_uploadBinPath);

    /// <summary>Waits until the camp's record in the game state is saved with what the board holds.</summary>
    private static string SavedCamp(GameDriver game) => game.Read(() => QoSaveLoad.Load(Globals.k_homeLevelID))!;

    /// <summary>
    /// One merged object's GUID serves as the fingerprint of the camp. It must be in the first
    /// game's saved text, absent from the second game's fresh board, and back on that board after
    /// the download and a kill. The saved camp is also compared as a whole string, so a pack
    /// installed only in part would fail.
    /// </summary>
    [Fact]
    public void A_pack_uploaded_from_one_data_folder_installs_whole_in_another_and_survives_a_kill_right_after()
    {
        // Declared outside the first game's block, so the stored pack outlives that game and is
        // there for the second one.
        using var server = new SaveStandInHost();
        string camp;
        ulong merged;
        string uid;
        using (GameDriver first = GameDriver.StartDebug(server.Options(signedIn: k_user)))
        {
            UntilCamp(first);
            first.Frames(5);
            uid = first.Read(() => AuthMgr.Instance.GetUserId());
            DrawnObject made = first.MergeOnBoard("Stone_1_Root");
            merged = made.GUID;
            // Dragons found while playing: a camp below five dragon power is not worth a pack.
            for (int i = 0; i < 20 && DrawnObject.TotalDragonPower < SavePack.k_minDragonPower; i++)
            {
                // Each pass adds one dragon and gives it two frames before the total is read
                // again. Twenty passes are the cap: if the power is still short by then, the test
                // ends at the assertion on the saved record and does not loop on.
                first.Do(() => DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", made.Position2D, false, CreateReason.Default));
                first.Frames(2);
            }
            // Leaving the camp saves it with its statistics.
            first.ToWorldMap();
            UntilMap(first);
            // The saves on the way out run beside the game; reading the records before they finish
            // could capture a camp that is still about to change.
            first.UntilWithThreads(() => !QoSaveLoad.AsyncSaveRunning, "the saves on the way out");
            Settle(first, server);
            // Reads the power from the saved record and not from the live total, because the
            // record decides about the upload: the next test changes nothing but this record and
            // is refused.
            Assert.True(first.Read(() => QoSaveLoad.LoadRecord<SaveData_HomeStats>(QoSaveLoad.k_homeStats)!.m_dragonPower) >= SavePack.k_minDragonPower);
            camp = SavedCamp(first);
            Assert.Contains(merged.ToString(System.Globalization.CultureInfo.InvariantCulture), camp, StringComparison.Ordinal);

            first.PressDebugOption(nameof(DebugOptions.UpLoadData));
            first.UntilWithThreads(() => Shows(first, "success"), "the upload's answer", 30);
            // The two lines give the file size, in MB, and the file size after compression.
            // Matching from the start keeps them apart, since the second text contains the first.
            Assert.Contains(first.Log, l => l.Text.StartsWith("文件大小:", StringComparison.Ordinal) && l.Text.EndsWith("MB", StringComparison.Ordinal));
            Assert.Contains(first.Log, l => l.Text.StartsWith("压缩后文件大小:", StringComparison.Ordinal));
        }
        SaveServerStandIn.StoredPack pack = Assert.Single(server.Saves.PacksOf(uid));
        // An ordinary upload has a fixed name in the player's folder, unlike a repair, whose name
        // carries a Unix second.
        Assert.EndsWith("/ow_bin.db", pack.FileName, StringComparison.Ordinal);

        // The same player on a second device: a fresh camp until the pack comes down.
        using GameDriver second = GameDriver.StartDebug(server.Options(signedIn: k_user));
        UntilCamp(second);
        // Shows that the second game starts without the merge, so finding it later can only come
        // from the pack. ToArray copies the keys inside Read, so the comparison works on a fixed
        // list.
        Assert.DoesNotContain(second.Read(() => DrawnObject.GuidMap.Keys.ToArray()), g => g == merged);
        second.PressDebugOption(nameof(DebugOptions.DownLoadSaveData));
        second.UntilWithThreads(() => Logged(second, SavePack.k_installed), "the installed pack", 30);
        Assert.True(Logged(second, SavePack.k_received));
        // The installed pack brings the game to the world map and not back into the camp, so the
        // camp is compared from its saved record here and on the board only after the restart.
        UntilMap(second);
        Assert.Equal(camp, SavedCamp(second));

        // Killed just after: the restart finds the whole pack, the merge in its camp.
        second.KillAndRestart();
        UntilCamp(second);
        Assert.Equal(camp, SavedCamp(second));
        Assert.Contains(merged, second.Read(() => DrawnObject.GuidMap.Keys.ToArray()));
    }

    /// <summary>
    /// Goes through three refusals in one game, with a successful upload in between. That upload
    /// leaves the count at 1, which the empty repair id must not raise. The game stays on the world
    /// map, where the home statistics can be written by hand.
    /// </summary>
    [Fact]
    public void Nothing_is_sent_for_a_weak_camp_an_empty_repair_id_or_a_missing_save_and_each_says_why()
    {
        using var server = new SaveStandInHost();
        using GameDriver game = GameDriver.StartDebug(server.Options(enter: null, signedIn: k_user));
        UntilMap(game);
        Settle(game, server);

        // Power 4 is no camp worth a pack; 5 is.
        game.Do(() => QoSaveLoad.Save(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 4 }));
        game.PressDebugOption(nameof(DebugOptions.UpLoadData));
        game.Until(() => Shows(game, SavePack.k_lowPower), "the refusal of a weak camp");
        // A count of 0 right after the press would prove little. Twenty more frames give an upload
        // sent by mistake time to arrive.
        game.Frames(20);
        Assert.Equal(0, Uploads(server));
        game.Do(() => QoSaveLoad.Save(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 5 }));
        game.PressDebugOption(nameof(DebugOptions.UpLoadData));
        game.UntilWithThreads(() => Uploads(server) == 1 && Shows(game, "success"), "the upload of power 5", 30);

        // The repair upload needs the folder it goes into.
        game.SetDebugOption(nameof(DebugOptions.FixUserID), "");
        game.PressDebugOption(nameof(DebugOptions.UploadFixSaveData));
        // Checked straight after the press, without waiting: the empty id is refused within the
        // press itself.
        Assert.True(Logged(game, DebugOptions.k_uploadIdEmpty));
        game.Frames(20);
        Assert.Equal(1, Uploads(server));

        // Nothing stored for this user: a 404, told, and the save stays as it is.
        server.Saves.Clear();
        // Taken before the download so that the failed attempt can be shown to leave the player's
        // record unchanged.
        string? before = game.Read(() => QoSaveLoad.Load(QoSaveLoad.k_playerData));
        game.PressDebugOption(nameof(DebugOptions.DownLoadSaveData));
        game.UntilWithThreads(() => Logged(game, SavePack.k_noSave), "the 404", 30);
        // The toast's opening words say that downloading the save failed; the reason from the log
        // follows them.
        game.Until(() => Shows(game, "下载存档失败:" + SavePack.k_noSave), "the tester told");
        Assert.False(Logged(game, SavePack.k_received));
        Assert.Equal(before, game.Read(() => QoSaveLoad.Load(QoSaveLoad.k_playerData)));
    }

    /// <summary>
    /// The two rows differ only in who is signed in. In both the request reaches the server, so the
    /// refusal is the server's answer and not a check in the game.
    /// </summary>
    [Theory]
    [InlineData(k_tester, true)]
    [InlineData(k_user, false)]
    public void Only_a_listed_tester_uploads_a_repair_into_another_users_folder_named_by_the_unix_second(string signedIn, bool stored)
    {
        // The list has two names with a space after the comma, so the tester is accepted as one
        // entry of several.
        using var server = new SaveStandInHost(new() { ["SaveServer:" + TesterFolders.k_section] = k_tester + ", tester-2" });
        using GameDriver game = GameDriver.StartDebug(server.Options(enter: null, signedIn: signedIn));
        UntilMap(game);
        Settle(game, server);
        // Power 9 is above the minimum of five, so a weak camp cannot be the reason for a refusal.
        game.Do(() => QoSaveLoad.Save(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 9 }));
        string me = game.Read(() => AuthMgr.Instance.GetUserId());
        const string k_owner = "player-9";

        game.SetDebugOption(nameof(DebugOptions.FixUserID), k_owner);
        Assert.Equal(k_owner, game.DebugOptionText(nameof(DebugOptions.FixUserID)));
        // Read before the press, which makes it the lower bound for the second in the file name.
        long now = game.Read(() => QoDate.UtcNow.ToUnixTime());
        game.PressDebugOption(nameof(DebugOptions.UploadFixSaveData));
        game.UntilWithThreads(() => Uploads(server) == 1, "the repair upload", 30);
        // Takes either outcome as the answer, the success toast or a logged HTTP 403; the asserts
        // below then tell which one was due.
        game.UntilWithThreads(() => Shows(game, "success") || game.Read(() => game.Log.Any(l => l.Text.StartsWith("HTTP 403", StringComparison.Ordinal))), "the answer", 30);

        Assert.Empty(server.Saves.PacksOf(me));
        if (!stored)
        {
            // The header names the folder; without the tester list it names nothing.
            Assert.Empty(server.Saves.PacksOf(k_owner));
            return;
        }
        string name = Assert.Single(server.Saves.PacksOf(k_owner)).FileName;
        Assert.Matches("^" + k_owner + "/ow_[0-9]+\\.db$", name);
        // For "player-9" the name starts with "player-9/ow_", 8 + 4 = 12 characters. The range
        // from 12 up to the last 3, which are ".db", leaves just the digits.
        long second = long.Parse(name[(k_owner.Length + 4)..^3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(second, now, now + 5);
    }

    /// <summary>
    /// The developer mode goes on before the settings open, so a button depending on it would be
    /// there to find. The search covers widgets that are not shown as well.
    /// </summary>
    [Fact]
    public void The_save_check_is_a_panel_option_and_no_longer_a_settings_button_even_in_the_developer_mode()
    {
        using GameDriver game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = "Level_Home", SignInBackend = () => new Orrowin.Game.Tests.accounts.TestSignInBackend() });
        UntilCamp(game);
        Orrowin.foundation.presentation.ToastMgr.DevelopedMode = true;
        game.Click("SettingsButton");
        game.Frames(20);
        Assert.DoesNotContain(game.Host.FindAll<UiWidget>(), w => w.SceneObject.Name == "CheckSaves");
        SaveStandInHost.Press(game, "Close", Modal_Settings.k_templateName);

        game.PressDebugOption(nameof(DebugOptions.CheckDatabase));
        // The line reports that verifying the player data succeeded and carries the type's full
        // name; the next check rules out lines ending in "comparison failed".
        Assert.Contains(game.Log, l => l.Text == "验证" + typeof(SaveData_PlayerData).FullName + "成功");
        Assert.DoesNotContain(game.Log, l => l.Text.EndsWith("比对失败", StringComparison.Ordinal));
    }

    [Fact]
    public void The_auto_save_interval_and_the_cloud_times_are_set_from_the_panel_and_the_card_button_changes_nothing()
    {
        using GameDriver game = GameDriver.StartDebug(new GameDriverOptions { EnterLevelFromWorldMap = null });
        UntilMap(game);
        // Any values but 0 would do: they make the reset at the end visible.
        game.Do(() => { Orrowin.shell.Game.Instance!.cloudDBReadTime = 77; Orrowin.shell.Game.Instance.cloudDBWriteTime = 88; });

        game.SetDebugOption(nameof(DebugOptions.AutoSaveTime), "45");
        game.PressDebugOption(nameof(DebugOptions.SetAutoSaveTime));
        // The default of 0 is what a missing key would give, so 45 proves that the button stored
        // the option's value.
        Assert.Equal(45, game.Read(() => QoServices.GetDB().GetInt(DebugOptions.k_autoSaveIntervalKey, 0)));
        string? player = game.Read(() => QoSaveLoad.Load(QoSaveLoad.k_playerData));
        game.PressDebugOption(nameof(DebugOptions.DeleteSDSavedata));
        Assert.Equal(player, game.Read(() => QoSaveLoad.Load(QoSaveLoad.k_playerData)));

        game.PressDebugOption(nameof(DebugOptions.RestCloudDB));
        Assert.Equal((0ul, 0ul), game.Read(() => (Orrowin.shell.Game.Instance!.cloudDBReadTime, Orrowin.shell.Game.Instance.cloudDBWriteTime)));
    }
}

/// <summary>Each of the panel's save-layer buttons, pressed in a signed-in game, reaches its save call.</summary>
public sealed class DebugSaveLayerDriverTests
{
    /// <summary>
    /// Each name is one run of the test below. LoadBinaryDataFromServer has no case of its own
    /// there and takes the default branch, so a button added here without a case would be checked
    /// as a refused path.
    /// </summary>
    public static TheoryData<string> Buttons =>
    [
        nameof(DebugOptions.UploadUserData), nameof(DebugOptions.CheckUploadUserData), nameof(DebugOptions.TestUploadErrorLog),
        nameof(DebugOptions.UploadLoadSaveFile), nameof(DebugOptions.Upload2Cloud), nameof(DebugOptions.DownloadFromCloud),
        nameof(DebugOptions.LoadLocalBinaryData), nameof(DebugOptions.LoadBinaryDataFromServer),
    ];

    /// <summary>
    /// Takes a condition and not a fixed text, because some answers have a known beginning and a
    /// variable rest.
    /// </summary>
    private static bool Shows(GameDriver game, Func<string, bool> text) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && text(l.Text)));

    [Theory]
    [MemberData(nameof(Buttons))]
    public void A_save_layer_button_reaches_its_save_call_and_tells_the_tester(string member)
    {
        using var server = new SaveStandInHost();
        using GameDriver game = GameDriver.StartDebug(server.Options(enter: null, signedIn: "player-1"));
        game.UntilWithThreads(() => game.State == GameStateID.WorldMap, "the world map", 30);
        game.UntilWithThreads(() => server.Saves.Count("/app/uploadSavedataPost.lua") > 0 && !Orrowin.foundation.logging.Logger.isAutoUploading, "the start-up's upload", 30);
        game.Frames(10);
        game.Do(() =>
        {
            QoSaveLoad.AskServerAfterFlush = false;
            Orrowin.foundation.logging.Logger.LastUploadTime = 0;
            QoSaveLoad.Save(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 9 });
        });
        // Cleared after the start-up's traffic and the saved record, so a count of 1 below means
        // exactly one request since then.
        server.Saves.Clear();
        if (member == nameof(DebugOptions.LoadBinaryDataFromServer))
        {
            // A path outside the player's own folder is never asked for.
            game.SetDebugOption(nameof(DebugOptions.Path), "player-2/ow_1.db");
        }

        game.PressDebugOption(member);
        switch (member)
        {
            case nameof(DebugOptions.UploadUserData):
                game.UntilWithThreads(() => server.Saves.Count("/app/uploadSavedataPost.lua") == 1 && Shows(game, t => t == DebugOptions.k_uploadResultPrefix + "success"), "the upload and its toast", 30);
                break;
            case nameof(DebugOptions.CheckUploadUserData):
                game.UntilWithThreads(() => server.Saves.Count("/app/checkUploadSavedata.lua") == 1 && Shows(game, t => t.StartsWith(DebugOptions.k_checkResultPrefix + "true,", StringComparison.Ordinal)), "the check and its toast", 30);
                break;
            case nameof(DebugOptions.TestUploadErrorLog):
                game.UntilWithThreads(() => server.Saves.Count("/apptool/upload_save_file") == 1, "the error log upload", 30);
                break;
            case nameof(DebugOptions.UploadLoadSaveFile):
                // Looks for the stored file and not a request count: this upload has its own fixed
                // name in the player's folder, and the clearing above removed what the start-up
                // had left.
                game.UntilWithThreads(() => server.Saves.PacksOf(AuthMgr.Instance.GetUserId()).Any(p => p.FileName.EndsWith("/ow_auto_save.db", StringComparison.Ordinal)), "the forced start-up upload", 30);
                break;
            case nameof(DebugOptions.Upload2Cloud):
            case nameof(DebugOptions.DownloadFromCloud):
                // Any one-button dialog counts as the answer; its text is not compared, so this
                // shows that the call came back, not that a transfer worked.
                game.UntilWithThreads(() => game.Read(() => Orrowin.foundation.presentation.PopupManager.CurrentDefinition) is Orrowin.foundation.presentation.ModalGeneric1ButtonDefinition, "the cloud dialog's answer", 30);
                Assert.True(game.Read(() => ConsoleCommands.Exists));
                break;
            case nameof(DebugOptions.LoadLocalBinaryData):
                // Either answer will do: the toast that no local save was found, or a dialog of
                // any kind.
                game.Until(() => Shows(game, t => t == "Not Found Local SaveData") || game.Read(() => Orrowin.foundation.presentation.PopupManager.CurrentDefinition) != null, "the backup's answer");
                break;
            default:
                game.Until(() => Shows(game, t => t.StartsWith(DebugOptions.k_loadFailedPrefix, StringComparison.Ordinal)), "the refusal of another user's path");
                // The refusal comes from the game itself: no download request has reached the
                // server.
                Assert.Equal(0, server.Saves.Count("/" + Orrowin.foundation.logging.Logger.k_downloadPath));
                break;
        }
    }
}
