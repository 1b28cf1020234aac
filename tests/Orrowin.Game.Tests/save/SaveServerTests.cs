using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Orrowin.accounts;
using Orrowin.DevServer;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.Driver;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.Game.Tests.save;

/// <summary>The publisher's save server: the upload check, the uploads and the download, against the local stand-in in the running game.</summary>
public sealed class SaveServerTests : IDisposable
{
    private readonly SaveStandInHost m_server = new();
    private readonly GameDriver m_game;
    /// <summary>
    /// Both clocks read this field through lambdas at each call, so assigning it moves the game and
    /// the server together.
    /// </summary>
    private DateTime m_now = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);

    public SaveServerTests()
    {
        m_server.Saves.Now = () => new DateTimeOffset(m_now).ToUnixTimeSeconds();
        // A signed-in player: the save server gives its tokens only for a verified sign-in.
        m_server.Accounts.UserId = "player-1";
        // The clock is set before boot, so times recorded during start-up also come from m_now.
        m_game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = m_server.Handler, BeforeBoot = _ => QoDate.Clock = () => m_now, SignInBackend = () => m_server.Accounts });
        m_game.UntilWithThreads(() => m_game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 30);
        // The start-up's own flushes asked the server already; these tests make each call themselves.
        m_game.UntilWithThreads(() => m_server.Saves.Count("/app/uploadSavedataPost.lua") > 0 && !Logger.isAutoUploading, "the start-up's upload");
        // A few more frames let anything that follows the finished upload run before the state is
        // cleared.
        m_game.Frames(10);
        // Otherwise a save made by a test could send its own check and upset the request counts.
        QoSaveLoad.AskServerAfterFlush = false;
        // The start-up upload leaves its time and values in these statics; left in place, they
        // could make the local limits refuse a test's first call.
        Logger.LastUploadTime = Logger.LastPower = Logger.LastHeal = Logger.lastAutoSaveTime = 0;
        Logger.alreadyAutoSave = false;
        // Comes last, after the start-up traffic has ended, so neither its requests nor its stored
        // pack are counted.
        m_server.Saves.Clear();
    }

    public void Dispose()
    {
        // The game goes first because it sends its requests through the server's handler.
        m_game.Dispose();
        m_server.Dispose();
    }

    private static long Unix(DateTime t) => new DateTimeOffset(t).ToUnixTimeSeconds();

    /// <summary>
    /// Turns the callback into a return value. The game keeps running while it waits, and a
    /// callback that never comes ends the wait as a failure with the given label.
    /// </summary>
    private string Check(long power, long heal)
    {
        string? answer = null;
        Logger.CheckUserData(a => answer = a, power, heal);
        m_game.UntilWithThreads(() => answer != null, "the check's answer");
        return answer!;
    }

    /// <summary>
    /// Usable only where an answer is expected: an upload that is dropped silently would never end
    /// this wait normally, so that case calls Logger directly.
    /// </summary>
    private string Upload(bool byUser)
    {
        string? answer = null;
        Logger.UploadUserData(a => answer = a, byUser);
        m_game.UntilWithThreads(() => answer != null, "the upload's answer");
        return answer!;
    }

    /// <summary>
    /// The outer null means no answer yet; an answer whose Files is null means the download was
    /// refused, with the reason in Message.
    /// </summary>
    private (CheckedSave? Files, string Message) Download(string? path = null)
    {
        (CheckedSave?, string)? answer = null;
        Logger.ReadBinaryFromServer((files, message) => answer = (files, message), AuthMgr.Instance.GetUserId(), path, 0);
        m_game.UntilWithThreads(() => answer != null, "the download's answer");
        return answer!.Value;
    }

    [Fact]
    public void The_check_asks_the_server_then_waits_for_its_refusal_and_for_lower_progress()
    {
        Assert.Equal("true," + Unix(m_now), Check(10, 20));
        Assert.Equal(1, m_server.Saves.Count("/app/checkUploadSavedata.lua"));
        // Within 30 s of a check that was sent: refused without a request.
        m_now = m_now.AddSeconds(20);
        // Only 20 s have passed. The bare "false", without the server's numbers, marks a refusal
        // made locally.
        Assert.Equal("false", Check(10, 20));
        Assert.Equal(1, m_server.Saves.Count("/app/checkUploadSavedata.lua"));

        Assert.StartsWith("success", Upload(false), StringComparison.Ordinal);
        long stored = Unix(m_now);
        // Puts a copy with power 120 and heal 300 on the server at the current time; the check 31
        // s later is past the 30 s limit, so it is sent and compared with these values.
        m_server.Saves.Store(AuthMgr.Instance.GetUserId(), [1, 2, 3], 120, 300);
        m_now = m_now.AddSeconds(31);
        Assert.Equal("false," + stored + ",120,300", Check(10, 20));
        // The refusal's three numbers are kept in Logger, and the local refusals below work from
        // them.
        Assert.Equal((stored, 120L, 300L), (Logger.LastUploadTime, Logger.LastPower, Logger.LastHeal));

        // Refused locally until T + 14,400; after that only while both values are below the server's.
        m_now = DateTimeOffset.FromUnixTimeSeconds(stored + 14_399).UtcDateTime;
        // Both values are far above 120 and 300, so only the time, one second short of the limit,
        // can cause this refusal.
        Assert.Equal("false", Check(500, 500));
        m_now = m_now.AddSeconds(2);
        // Now at stored + 14,401 s. 119 is below 120 and 299 below 300, so progress alone refuses
        // it.
        Assert.Equal("false", Check(119, 299));
        int sent = m_server.Saves.Count("/app/checkUploadSavedata.lua");
        // 300 is not below 300, so only one value is lower and the request goes out.
        Check(119, 300);
        Assert.Equal(sent + 1, m_server.Saves.Count("/app/checkUploadSavedata.lua"));
    }

    [Fact]
    public void A_user_upload_while_the_automatic_one_runs_sends_nothing_and_calls_nothing_back()
    {
        // Set by hand to stand for an automatic upload in progress, without having to catch a real
        // one midway.
        Logger.isAutoUploading = true;
        bool called = false;
        Logger.UploadUserData(_ => called = true, true);
        // A missing callback can only be shown by giving it time to arrive.
        m_game.Frames(30);
        Assert.False(called);
        Assert.Equal(0, m_server.Saves.Count("/app/uploadSavedataPost.lua"));
        Logger.isAutoUploading = false;

        // The same call succeeds once the flag is cleared, so the flag alone had stopped it.
        Assert.StartsWith("success", Upload(true), StringComparison.Ordinal);
        StoredPackRoundTrip();
    }

    private void StoredPackRoundTrip()
    {
        // Single also proves that the dropped upload left nothing on the server.
        SaveServerStandIn.StoredPack pack = Assert.Single(m_server.Saves.PacksOf(AuthMgr.Instance.GetUserId()));
        Assert.StartsWith(AuthMgr.Instance.GetUserId() + "/ow_", pack.FileName, StringComparison.Ordinal);
        (CheckedSave? files, string message) = Download();
        Assert.Equal(Orrowin.data.ScriptLocalization.Get("Script/DBCLoadSucc"), message);
        // The copy went through the records' binary form: it reads into the same record as the local file.
        string Normal(QoSyncObject o) => QoSaveLoad.ImportRecord<SaveData_PlayerData>(QoSaveLoad.k_playerData, o)!.Export().WriteToJson();
        Assert.Equal(Normal(QoSaveLoad.LoadObject(QoSaveLoad.k_playerData)!), Normal(files!.Files[QoSaveLoad.k_playerData]));
    }

    [Fact]
    public void The_automatic_upload_needs_two_files_and_five_dragon_power_and_runs_once_a_run()
    {
        // One below the limit of 5, so this attempt must send nothing.
        QoSaveLoad.Save(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 4 });
        Logger.AutoUploadUserDate(false);
        m_game.Frames(10);
        Assert.Equal(0, m_server.Saves.Count("/app/uploadBinData.lua"));

        QoSaveLoad.Save(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 5 });
        m_now = m_now.AddSeconds(120);
        Logger.AutoUploadUserDate(false);
        m_game.UntilWithThreads(() => Logger.alreadyAutoSave, "the automatic upload");
        // The automatic upload uses one fixed file name inside the user's folder.
        Assert.EndsWith("/ow_auto_save.db", Assert.Single(m_server.Saves.PacksOf(AuthMgr.Instance.GetUserId())).FileName, StringComparison.Ordinal);
        m_now = m_now.AddSeconds(500);
        // alreadyAutoSave is set by now, so this call is ignored although more time has passed;
        // the next one passes true and goes out regardless.
        Logger.AutoUploadUserDate(false);
        Logger.AutoUploadUserDate(true);
        m_game.UntilWithThreads(() => m_server.Saves.Count("/app/uploadBinData.lua") == 2, "the forced upload");
        // The extra frames would reveal a late third request from the ignored call.
        m_game.Frames(10);
        Assert.Equal(2, m_server.Saves.Count("/app/uploadBinData.lua"));
    }

    [Fact]
    public void A_failed_flush_asks_nothing_and_a_successful_one_asks_for_the_check()
    {
        // The constructor turned this off; here it is the behaviour under test.
        QoSaveLoad.AskServerAfterFlush = true;
        // Calling the handler directly reports a failed flush without having to make the disk
        // fail.
        QoSaveLoad.OnSaveFlushed(false);
        m_game.Frames(20);
        Assert.Equal(0, m_server.Saves.Count("/app/checkUploadSavedata.lua"));
        QoSaveLoad.OnSaveFlushed(true);
        m_game.UntilWithThreads(() => m_server.Saves.Count("/app/checkUploadSavedata.lua") == 1, "the check after the flush");
    }

    [Fact]
    public void A_confirmed_server_copy_replaces_the_local_save_and_the_file_server_refuses_a_weak_camp()
    {
        QoSaveLoad.Save(QoSaveLoad.k_homeStats, new SaveData_HomeStats { m_dragonPower = 4 });
        string? refused = null;
        new AwsServerDB().SaveAll([], a => refused = a);
        // The message says that dragon power is too low to upload. It is checked without running a
        // frame, so the refusal comes before SaveAll returns.
        Assert.Equal("龙力不足 无法上传", refused);

        // The server gets a copy with 31337 and the local save is then set to 1, so the value
        // shows which copy is in use.
        Orrowin.economy.wallet.Currencies.Premium = 31337;
        Orrowin.economy.shops.ShopSaveManager.SavePlayerData();
        m_server.Saves.Store(AuthMgr.Instance.GetUserId(), QoSyncManager.instance!.GetBinarySaveFile()!);
        Orrowin.economy.wallet.Currencies.Premium = 1;
        Orrowin.economy.shops.ShopSaveManager.SavePlayerData();
        bool? got = null;
        Logger.LoadSaveDataFromServer(true, null, 60, (ok, _) => got = ok);
        m_game.UntilWithThreads(() => got != null, "the download");
        Assert.True(got);
        // A successful download alone does not replace the save; the player has to confirm with
        // this button, after which the old value comes back.
        SaveStandInHost.Press(m_game, "BlueButton");
        m_game.UntilWithThreads(() => Orrowin.economy.wallet.Currencies.Premium == 31337, "the restored save", 30);
        Assert.True(Orrowin.shell.Game.Instance!.cloudDBReadTime > 0);
    }

    /// <summary>
    /// Each name selects a body in the switch below. "empty" has no arm of its own and falls to the
    /// default, as a misspelt name would.
    /// </summary>
    public static TheoryData<string> HostileAnswers => ["damaged", "truncated", "oversized", "sqlite", "bad base64", "empty"];

    [Theory]
    [MemberData(nameof(HostileAnswers))]
    public void A_download_that_does_not_read_whole_is_refused_and_changes_nothing(string kind)
    {
        string user = AuthMgr.Instance.GetUserId();
        byte[] good = QoSyncManager.instance!.GetBinarySaveFile()!;
        // A pack ends in a four-byte length. "truncated" drops 7 bytes, the trailer and 3 before
        // it, so block data now stands where the length is read. "oversized" is six bytes of data
        // and a little-endian 0x40000000, or 1,073,741,824. "bad base64" inserts a "+", which the
        // URL-safe alphabet replaces with "-".
        byte[] body = kind switch
        {
            // The trailer one byte longer than the block gives: the block no longer uses every byte.
            "damaged" => [.. good[..^4], .. BitConverter.GetBytes(BitConverter.ToInt32(good, good.Length - 4) + 1)],
            "truncated" => good[..(good.Length - 7)],
            // A trailer that declares 1 GiB from a few bytes.
            "oversized" => [1, 2, 3, 4, 5, 6, 0, 0, 0, 0x40],
            "sqlite" => [.. "SQLite format 3\0"u8, .. good],
            "bad base64" => [.. "ver:1:"u8, .. Encoding.ASCII.GetBytes(SaveDownload.ToUrlSafeBase64(good).Insert(8, "+"))],
            _ => [],
        };
        m_server.Saves.Store(user, body);
        string db = Path.Combine(m_game.DataFolder, "ow_db.db");
        // Taken before the download so that both the file's bytes and the loaded player record can
        // be compared afterwards.
        byte[] before = File.ReadAllBytes(db);
        string? player = QoSaveLoad.Load(QoSaveLoad.k_playerData);

        (CheckedSave? files, string message) = Download();
        Assert.Null(files);
        // Only the start is compared, as the message may go on with details of the failure.
        Assert.StartsWith(Orrowin.data.ScriptLocalization.Get("Script/LoadUserDataFromServerError"), message, StringComparison.Ordinal);
        Assert.Equal(before, File.ReadAllBytes(db));
        Assert.Equal(player, QoSaveLoad.Load(QoSaveLoad.k_playerData));
    }

    [Fact]
    public void The_text_form_reads_with_its_padding_put_back_and_a_path_outside_the_users_folder_is_never_sent()
    {
        byte[] good = QoSyncManager.instance!.GetBinarySaveFile()!;
        // Lengths that leave 2 and 3 characters over a multiple of 4 both read.
        foreach (byte[] pack in new[] { good, good.Concat(new byte[] { 0 }).ToArray() })
        {
            // Without padding, 4 bytes become 6 characters and need two "=" put back; 5 bytes
            // become 7 and need one.
            string text = SaveDownload.ToUrlSafeBase64(pack);
            Assert.Equal(pack, SaveDownload.FromUrlSafeBase64(Encoding.ASCII.GetBytes(text)));
        }
        // The "ver:1:" prefix marks the text form; the other tests store the pack as raw bytes.
        m_server.Saves.Store(AuthMgr.Instance.GetUserId(), [.. "ver:1:"u8, .. Encoding.ASCII.GetBytes(SaveDownload.ToUrlSafeBase64(good))]);
        Assert.NotNull(Download().Files);

        int downloads = m_server.Saves.Count("/app/downloadBinData.lua");
        Assert.Null(Download("someone_else/ow_1.db").Files);
        // This path does begin with the user's own folder, so comparing the prefix would accept
        // it; the ".." step is what must be refused.
        Assert.Null(Download(AuthMgr.Instance.GetUserId() + "/../x/ow_1.db").Files);
        // An unchanged count shows that both paths were refused in the game, before any request.
        Assert.Equal(downloads, m_server.Saves.Count("/app/downloadBinData.lua"));
    }

    [Fact]
    public void The_stand_in_answers_403_to_a_missing_token_and_to_another_users_token()
    {
        // The handler belongs to m_server and also serves the running game, so disposing this
        // client must leave it usable.
        using var http = new HttpClient(m_server.Handler, disposeHandler: false) { BaseAddress = new Uri(SaveStandInHost.k_address) };
        string Token(string user) => http.PostAsync("auth/token", new FormUrlEncodedContent([new("id_token", Orrowin.Game.Tests.accounts.TestSignInBackend.TokenOf(user))])).Result.Content.ReadAsStringAsync().Result;
        string alice = Token("alice");
        // Asking again for the same user gives the same token.
        Assert.Equal(alice, Token("alice"));
        // Bob has a stored pack, so the refusals below can't be mistaken for missing data.
        m_server.Saves.Store("bob", [1, 2, 3]);
        // A null token or path leaves its header out entirely, which is how the missing-token case
        // is made.
        HttpStatusCode Get(string? token, string user, string? path = null)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, "app/downloadBinData.lua");
            if (token != null)
            {
                request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            }
            request.Headers.Add("userID", user);
            if (path != null)
            {
                request.Headers.Add("Path", path);
            }
            return http.SendAsync(request).GetAwaiter().GetResult().StatusCode;
        }
        Assert.Equal(HttpStatusCode.Forbidden, Get(null, "bob"));
        Assert.Equal(HttpStatusCode.Forbidden, Get(alice, "bob"));
        // Token and user both belong to alice; only the path points into bob's folder, and that
        // alone is refused.
        Assert.Equal(HttpStatusCode.Forbidden, Get(alice, "alice", "bob/ow_1.db"));
        Assert.Equal(HttpStatusCode.OK, Get(Token("bob"), "bob"));
        // Alice may ask for her own data but has none, so the answer is 404 and not 403.
        Assert.Equal(HttpStatusCode.NotFound, Get(alice, "alice"));
    }
}
