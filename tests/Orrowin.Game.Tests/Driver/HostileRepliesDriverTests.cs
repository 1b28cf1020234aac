using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.data;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The camp played behind servers whose every JSON reply is hostile: the game goes on.</summary>
public sealed class HostileRepliesDriverTests : IDisposable
{
    private const string k_address = "http://127.0.0.1:5080/";

    private readonly WebApplication m_app;
    private readonly HttpMessageHandler m_stand;

    public HostileRepliesDriverTests()
    {
        m_app = Orrowin.DevServer.DevServer.Build([], c => c.AddInMemoryCollection(new Dictionary<string, string?>()), h =>
        {
            h.UseTestServer();
            Orrowin.Game.Tests.accounts.TestIdTokens.AddTo(h);
        });
        m_app.StartAsync().GetAwaiter().GetResult();
        m_stand = m_app.GetTestServer().CreateHandler();
    }

    public void Dispose()
    {
        m_stand.Dispose();
        m_app.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    [Fact]
    public void A_minute_in_the_camp_behind_servers_that_mutate_every_reply_writes_no_crash_and_keeps_the_board_up()
    {
        using var hostile = new HostileReplyHandler(m_stand);
        var accounts = new Orrowin.Game.Tests.accounts.TestSignInBackend { NextUser = "player-1", UserId = "player-1" };
        using var game = GameDriver.Start(new GameDriverOptions
        {
            Server = k_address,
            Http = hostile,
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            SignInBackend = () => accounts,
        });
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 60);

        // A minute of play: the shop and the settings opened and closed now and then, whatever dialog a reply
        // brought closed as a player closes it.
        // Three starts of twenty seconds, each signing in again into other hostile replies.
        for (int run = 0; run < 3; run++)
        {
            if (run > 0)
            {
                game.Restart();
                game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp again", 60);
            }
            int frames = 0;
            game.UntilWithThreads(() =>
            {
                frames++;
                if (frames % 300 == 0)
                {
                    PressFirst(game, PopupManager.CurrentDefinition != null ? ["BlueButton", "CloseBox", "CloseButton", "Close", "RedButton"] : ["HUD_ShopButton", "SettingsButton", "EventButton"]);
                }
                return frames >= 1200 || Orrowin.shell.CrashReporter.CrashCount > 0;
            }, "twenty seconds of play", 120);
        }

        Assert.Equal(0, game.Read(static () => Orrowin.shell.CrashReporter.CrashCount));
        // The crash file may hold the bad replies reported as non-fatal, as the command channel reports them; never a crash.
        string crashLog = Path.Combine(game.DataFolder, "crash.log");
        string crashes = File.Exists(crashLog) ? File.ReadAllText(crashLog) : "";
        Assert.False(crashes.Contains("crash in ", StringComparison.Ordinal), "a crash was written: " + crashes);
        Assert.True(game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the board is up; state " + game.State);
        Assert.True(hostile.Mutated >= 10, "replies mutated: " + hostile.Mutated + " (" + string.Join(", ", hostile.Paths.Distinct()) + ")");
    }

    private static void PressFirst(GameDriver game, string[] names)
    {
        foreach (string name in names)
        {
            if (game.Host.FindAll<UiWidget>().Any(w => w.SceneObject.Name == name && w.SceneObject.ActiveInHierarchy))
            {
                game.Click(name);
                return;
            }
        }
    }
}
