using System.Text;
using System.Text.RegularExpressions;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Orrowin.accounts;
using Orrowin.debug;
using Orrowin.DevServer;
using Orrowin.Engine.Platform;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.foundation.time;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The debug builds' debug screen as a tester meets it at the login screen, against the stand-in server in
/// process: signed out it signs in by itself and uploads under a default folder without a backup; signed in
/// with Google it copies the id and uploads under it, backing up after; then it goes on into the game.
/// </summary>
public sealed class DebugScreenDriverTests : IDisposable
{
    private const string k_address = "http://127.0.0.1:5080/";
    private const string k_button = "DebugScreenButton";

    private readonly WebApplication m_app;
    private readonly HttpMessageHandler m_http;

    public DebugScreenDriverTests()
    {
        m_app = Orrowin.DevServer.DevServer.Build([], null, h => h.UseTestServer());
        m_app.StartAsync().GetAwaiter().GetResult();
        m_http = m_app.GetTestServer().CreateHandler();
    }

    public void Dispose()
    {
        m_http.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    private DebugFileStandIn Files => m_app.Services.GetRequiredService<DebugFileStandIn>();

    private static GameDebug OpenDebugScreen(GameDriver game)
    {
        game.Click(k_button);
        game.Until(() => game.Read(() => game.Host.FindFirst<GameDebug>()) is { UserID.Text.Length: > 0 }, "the debug screen");
        game.Frames(2);
        return game.Read(() => game.Host.FindFirst<GameDebug>()!);
    }

    private static bool Shows(GameDriver game, string text) =>
        game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text == text));

    private DebugFileStandIn.Upload UploadAndWait(GameDriver game, int before)
    {
        game.Click("DebugUploadButton");
        game.UntilWithThreads(() => Files.Uploads.Count > before && Shows(game, DebugFileStandIn.k_answer), "the upload's answer", 30);
        return Files.Uploads[^1];
    }

    /// <summary>The rows of the storage table in an uploaded database.</summary>
    private static long StoredRows(byte[] database)
    {
        string file = Path.Combine(Path.GetTempPath(), "orrowin-uploaded-" + Guid.NewGuid().ToString("N") + ".db");
        File.WriteAllBytes(file, database);
        try
        {
            using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            c.Open();
            using SqliteCommand count = c.CreateCommand();
            count.CommandText = "SELECT count(*) FROM storage";
            return (long)count.ExecuteScalar()!;
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            File.Delete(file);
        }
    }

    [Fact]
    public void The_debug_screen_signs_in_uploads_a_whole_copy_of_the_save_copies_the_id_and_goes_on_into_the_game()
    {
        Assert.SkipUnless(CompanionConfig.IsDebugBuild, "the debug screen's control is in debug builds only");
        using var game = GameDriver.Start(new GameDriverOptions
        {
            Server = k_address,
            Http = m_http,
            ConsentChoice = "user-1",
            AutoPlay = false,
            EnterLevelFromWorldMap = "Level_Home",
            // The tester's companion file turns the debug mode on, which offers the control.
            BeforeBoot = d => File.WriteAllText(Path.Combine(d.DataFolder, CompanionConfig.k_fileName), "{\"isDebug\": true}"),
        });
        SignInSteps.UntilSignInReady(game);
        SignInSteps.CloseFirstStartDialog(game);
        game.Click("PlayButton");
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);
        game.Frames(10);

        // Signed out: the screen says so and signs in with the default platform by itself.
        game.Restart();
        SignInSteps.UntilSignInReady(game);
        GameDebug screen = OpenDebugScreen(game);
        Assert.Equal(GameDebug.k_userIdPrefix + GameDebug.k_notLogin, game.Read(() => screen.UserID!.Text));
        Assert.Contains(game.Log, e => e.Text == "[debug] sign-in with Default");
        Assert.False(game.Read(() => screen.copyButton!.SceneObject.ActiveSelf));

        DebugFileStandIn.Upload signedOut = UploadAndWait(game, 0);
        long now = game.Read(() => (long)(QoDate.UtcNow - QoDate.Epoch).TotalSeconds);
        Match folder = Regex.Match(signedOut.Of("data")!.FileName, @"^default_(\d+)/ow_(\d+)\.db$");
        Assert.True(folder.Success, signedOut.Of("data")!.FileName);
        Assert.Equal(folder.Groups[1].Value, folder.Groups[2].Value);
        Assert.InRange(long.Parse(folder.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture), now - 60, now);
        Assert.True(StoredRows(signedOut.Of("data")!.Bytes) > 0);
        // The desktop's external storage is the data folder's "external/": its path goes with the upload.
        string sdPath = game.Read(() => AndroidBridage.Ins().getSDPath());
        Assert.Equal(sdPath, Encoding.UTF8.GetString(signedOut.Of("sddata")!.Bytes));
        Assert.DoesNotContain(game.Log, e => e.Text == GameDebug.k_backupLine);
        game.Click("DebugCloseButton");
        game.Frames(2);

        // Signed in with Google: the id, its copy, an upload under it and the backup after.
        game.Click("LoginBtn");
        SignInSteps.UntilDialog(game);
        game.Click("GoogleLoginBtn");
        game.UntilWithThreads(() => SignInSteps.Toasted(game, "Script/LoginSuccess"), "the sign-in", 30);
        game.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the login screen");
        string uid = AuthMgr.Instance.GetUserId();
        screen = OpenDebugScreen(game);
        Assert.Equal(GameDebug.k_userIdPrefix + uid, game.Read(() => screen.UserID!.Text));
        game.Click("DebugCopyIdButton");
        game.Frames(2);
        Assert.Equal(uid, PlatformServices.Of(game.Host).Clipboard.GetText());
        Assert.True(Shows(game, GameDebug.k_copyIdPrefix + uid));

        DebugFileStandIn.Upload signedIn = UploadAndWait(game, 1);
        Assert.StartsWith(uid + "/ow_", signedIn.Of("data")!.FileName, StringComparison.Ordinal);
        game.Until(() => game.Log.Any(e => e.Text == GameDebug.k_backupLine), "the backup after the upload");

        // A refused or cut upload is told as it failed, and the button takes another press.
        foreach (Action<DebugFileStandIn> fault in new Action<DebugFileStandIn>[] { f => f.FailWith = 503, f => { f.FailWith = null; f.Drop = true; } })
        {
            fault(Files);
            game.Click("DebugUploadButton");
            game.UntilWithThreads(() => game.Read(() => game.Host.FindAll<UiLabel>().Any(l => l.SceneObject.ActiveInHierarchy && l.Text.StartsWith("upload failed: ", StringComparison.Ordinal))
                && !screen.Uploading), "the failed upload's toast", 30);
            Assert.True(game.Read(() => screen.uploadButton!.Interactable));
            game.Seconds(4);
        }
        Assert.Equal(2, Files.Uploads.Count);

        game.Click("DebugEnterGameButton");
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp from the debug screen", 30);
        Assert.Null(game.Read(() => game.Host.FindFirst<GameDebug>()));
    }
}
