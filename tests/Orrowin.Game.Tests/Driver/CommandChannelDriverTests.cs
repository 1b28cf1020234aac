using Microsoft.Extensions.DependencyInjection;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.accounts;
using Orrowin.Game.Tests.save;
using Orrowin.liveops;
using Orrowin.services.server;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The publisher's command channel through the whole game against the stand-in server in process: the login
/// screen's status, the camp's login with the sign-in token, the session cookie on the commands that follow, the
/// long poll entered once, and the server's orders on the world map, in the camp and in a playable event level.
/// </summary>
public sealed class CommandChannelDriverTests : IDisposable
{
    private const string k_user = "player-1";
    private const string k_uploadPath = "/app/uploadSavedataPost.lua";

    private SaveStandInHost m_server = null!;
    private readonly List<string> m_labels = new();

    public CommandChannelDriverTests() => Serve(new SaveStandInHost());

    /// <summary>
    /// Disposes the server held so far, if there is one, and takes the new one. The field is
    /// assigned before the verifier is set because Commands resolves through m_server. The verifier
    /// asks the test backend first and falls back to the server's own identity when that gives
    /// null.
    /// </summary>
    private void Serve(SaveStandInHost server)
    {
        m_server?.Dispose();
        m_server = server;
        // The tests' sign-in backend signs its tokens its own way: the command stand-in takes them as the save stand-in does.
        Commands.VerifyIdToken = token => TestSignInBackend.UserOfToken(token ?? "") ?? server.Identity.UserOfIdToken(token);
    }

    public void Dispose() => m_server.Dispose();

    /// <summary>
    /// Resolved anew at each access, so it follows m_server after Serve has replaced it.
    /// </summary>
    private CommandStandIn Commands => m_server.App.Services.GetRequiredService<CommandStandIn>();

    private GameDriver Start(string enter)
    {
        // Only the server, transport and sign-in backend are carried over from these options.
        // AutoPlay is off because Play inspects the login screen and clicks the button itself.
        GameDriverOptions options = m_server.Options(enter, signedIn: k_user);
        return GameDriver.Start(new GameDriverOptions
        {
            Server = options.Server,
            Http = options.Http,
            SignInBackend = options.SignInBackend,
            EnterLevelFromWorldMap = enter,
            AutoPlay = false,
            // What the login panel's label shows, each time the channel's status changes.
            AfterHooks = game => game.Do(() => Cmd.Ins!.ConnectEvent += s => m_labels.Add(LoginController.TextOf(s))),
        });
    }

    private static void Play(GameDriver game)
    {
        // The label is read before the click, while no connection has been made; the wait for
        // dialogs to go keeps the click from meeting one over the button.
        LoginPanel panel = SignInSteps.UntilSignInReady(game);
        Assert.Equal("Not connected", game.Read(() => panel.ServerStatusLabel!.Text));
        game.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the login screen (" + PopupManager.CurrentDefinition?.PrefabName + ")");
        game.Click("PlayButton");
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);
    }

    /// <summary>Queues orders and waits until the poll that carried them has been answered and the next one is held.</summary>
    private void Order(GameDriver game, params int[] orders)
    {
        // Counted before queuing, since the held poll may be answered at once. With one poll held
        // the count is 1; the order answers it and the game polls again, giving 2 requests and 1
        // held. HeldPolls alone would already be 1 before the order arrived.
        int before = Commands.RequestsTo("long/polling").Count;
        Commands.QueueOrder(k_user, orders);
        game.UntilWithThreads(() => Commands.RequestsTo("long/polling").Count > before && Commands.HeldPolls == 1, "the orders polled", 20);
        game.Frames(10);
    }

    [Fact]
    public void The_ready_camp_logs_in_with_the_token_then_sends_only_the_session_and_polls_the_servers_orders()
    {
        using GameDriver game = Start(Globals.k_homeLevelID);
        Play(game);
        game.UntilWithThreads(() => game.Read(() => Cmd.Ins!.Connected) == ConnectStatus.Success, "the server login", 20);
        // The hook records changes only, so the initial "Not connected" is not in the list.
        Assert.Equal(["Connecting…", "Connected"], m_labels);
        Assert.Equal([(k_user, true)], Commands.Sessions);
        CommandStandIn.LoggedRequest login = Assert.Single(Commands.RequestsTo("login"));
        Assert.Equal(k_user, login.Fields.Single(f => f.Key == "ClientId").Value);
        Assert.DoesNotContain(game.Log, l => l.Text.Contains(TestSignInBackend.k_tokenPrefix, StringComparison.Ordinal));
        // The reward check after the login carries the session as name and value only.
        game.UntilWithThreads(() => Commands.RequestsTo("check_reward").Count == 1, "the reward check");
        // The anchored pattern rejects cookie attributes or a second cookie after the value.
        Assert.Matches("^sid=[A-Za-z0-9_-]+$", Commands.RequestsTo("check_reward")[0].Cookie);

        // One poll, held.
        game.UntilWithThreads(() => Commands.HeldPolls == 1, "the held poll");
        // Sixty more frames give a second poll time to appear before the count is checked.
        game.Frames(60);
        Assert.Single(Commands.RequestsTo("long/polling"));
        Assert.Equal("", Commands.RequestsTo("long/polling")[0].Cookie);

        // A non-zero start value makes the reset by order 0 visible.
        game.Do(() => Orrowin.foundation.logging.Logger.LastUploadTime = 1_000);
        Order(game, 0);
        Assert.Equal(0, game.Read(() => Orrowin.foundation.logging.Logger.LastUploadTime));

        int uploads = m_server.Saves.Count(k_uploadPath);
        Order(game, 1);
        game.UntilWithThreads(() => m_server.Saves.Count(k_uploadPath) > uploads, "the ordered upload");
        // Keeps running after the first upload so that a repeated one would break the exact count.
        game.Frames(30);
        Assert.Equal(uploads + 1, m_server.Saves.Count(k_uploadPath));

        game.ToWorldMap();
        game.Frames(30);
        // On the world map order 2 opens no dialog and changes no state, unlike in the event level
        // of the next test.
        Order(game, 2);
        Assert.Null(game.Read(() => PopupManager.CurrentDefinition));
        Assert.Equal(GameStateID.WorldMap, game.State);
        Assert.True(game.Read(() => Cmd.EnteredGame));
    }

    [Fact]
    public void Orders_to_upload_and_leave_the_event_in_its_playable_level_upload_once_then_tell_the_player_and_go_to_the_world_map()
    {
        using GameDriver game = Start(Globals.k_homeLevelID);
        Play(game);
        Orrowin.liveops.events.QoEventDefinition ev = ShippedEvent.InEventLevel(game);
        game.UntilWithThreads(() => Commands.HeldPolls == 1, "the held poll");
        game.Frames(30);
        Assert.Null(game.Read(() => PopupManager.CurrentDefinition));
        // Taken after entering the event level, so uploads made on the way there do not count.
        int uploads = m_server.Saves.Count(k_uploadPath);

        // Both orders are queued together: 1 brings the upload, 2 the dialog that leads out of the
        // event.
        Order(game, 1, 2);
        var dialog = Assert.IsType<ModalGeneric1ButtonDefinition>(game.Read(() => PopupManager.CurrentDefinition));
        Assert.Equal(ScriptLocalization.Get("Script/Event_Title").Replace("{0}", game.Read(() => ev.EventName), StringComparison.Ordinal), dialog.HeaderText);
        Assert.Equal(ScriptLocalization.Get("Script/Event_Offline_Popup_Desc"), dialog.BodyText);
        Assert.Equal(ScriptLocalization.Get("Script/Button_Okay"), dialog.ConfirmButtonLabel);
        game.UntilWithThreads(() => m_server.Saves.Count(k_uploadPath) > uploads, "the ordered upload");

        game.Frames(60);
        game.Click("BlueButton");
        game.UntilWorldMap();
        Assert.Null(game.Read(() => QoEventManager.CurrentDefinition));
        // Still one upload after the return to the world map, so leaving the event adds none.
        Assert.Equal(uploads + 1, m_server.Saves.Count(k_uploadPath));
    }

    [Fact]
    public void With_the_publishers_switch_off_the_next_start_polls_for_no_orders()
    {
        Serve(new SaveStandInHost(new() { ["Replies:QueryGameConfig:EnableServerCmd"] = "false" }));
        using GameDriver game = Start(Globals.k_homeLevelID);
        Play(game);
        // The default of true means a missing entry does not end this wait; only a stored false
        // does.
        game.UntilWithThreads(() => !game.Read(() => Orrowin.foundation.framework.QoServices.GetDB().GetBool("enableServerCmd", true)), "the switch stored");

        game.Restart();
        Play(game);
        game.UntilWithThreads(() => game.Read(() => Cmd.Ins!.Connected) == ConnectStatus.Success, "the server login", 20);
        // The server outlives the restart, so its count may include polls of the first run and is
        // compared with this baseline, not with zero.
        int polls = Commands.RequestsTo("long/polling").Count;
        game.Seconds(5);
        // Shows that the game was entered, so the lack of polls is not due to a start that stopped
        // short.
        Assert.True(game.Read(() => Cmd.EnteredGame));
        Assert.Equal(0, game.Read(() => Cmd.Ins!.PollsStarted));
        Assert.Equal(polls, Commands.RequestsTo("long/polling").Count);
    }
}
