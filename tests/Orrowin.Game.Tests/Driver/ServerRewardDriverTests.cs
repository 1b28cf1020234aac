using Microsoft.Extensions.DependencyInjection;
using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.accounts;
using Orrowin.Game.Tests.save;
using Orrowin.levels.hud;
using Orrowin.liveops.server;
using Orrowin.objects;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// Server rewards through the whole game against the command stand-in: the camp's reward button hands the
/// records out last first, each message in its dialog; a failed confirmation puts the record back with the error;
/// a kill after the server's confirmation and a reply lost after the server consumed the record both end with the
/// reward applied exactly once.
/// </summary>
public sealed class ServerRewardDriverTests : IDisposable
{
    private const string k_user = "player-1";
    private const string k_item = "Chest_Wood_2";

    private readonly SaveStandInHost m_server = new();

    public ServerRewardDriverTests() =>
        Commands.VerifyIdToken = token => TestSignInBackend.UserOfToken(token ?? "") ?? m_server.Identity.UserOfIdToken(token);

    public void Dispose() => m_server.Dispose();

    private CommandStandIn Commands => m_server.App.Services.GetRequiredService<CommandStandIn>();

    private static string ItemData(int num) => "[{\"id\":\"" + k_item + "\",\"num\":" + num + "}]";

    private GameDriver Start()
    {
        GameDriverOptions options = m_server.Options(Globals.k_homeLevelID, signedIn: k_user);
        return GameDriver.Start(new GameDriverOptions
        {
            Server = options.Server,
            Http = options.Http,
            SignInBackend = options.SignInBackend,
            EnterLevelFromWorldMap = Globals.k_homeLevelID,
            AutoPlay = false,
        });
    }

    private static void Play(GameDriver game)
    {
        SignInSteps.UntilSignInReady(game);
        game.Until(() => PopupManager.CurrentDefinition == null, "no dialog over the login screen");
        game.Click("PlayButton");
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);
    }

    /// <summary>How many of the item the camp holds: standing on the board or inside loot orbs.</summary>
    private static int Held(GameDriver game) => game.Read(() => DrawnObject.GetAllDrawnObjects()
        .Where(o => !o.IsDestroyed)
        .Sum(o => (o.PrefabName == k_item ? 1 : 0) + o.CustomLootBundle.PrefabLoot.Count(n => n == k_item)));

    private static void UntilButton(GameDriver game, bool shown) =>
        game.UntilWithThreads(() => InLevel_UIEventHandler.Current?.ReceiveRewardButton?.SceneObject.ActiveInHierarchy == shown, "the reward button " + (shown ? "shown" : "hidden"), 20);

    /// <summary>
    /// Until the reward button is where a player can press it: shown, its display drawn (not hidden by a camera
    /// moment) and the top widget under its centre.
    /// </summary>
    private static void UntilPressable(GameDriver game)
    {
        UntilButton(game, true);
        game.UntilWithThreads(() =>
        {
            UiButton? button = InLevel_UIEventHandler.Current?.ReceiveRewardButton;
            return button is { IsActiveAndEnabled: true, Interactable: true }
                && game.Host.GetModule<UiModule>()?.HitTest(button.ScreenRect.Center) == button;
        }, "the reward button under the pointer", 20);
    }

    /// <summary>Presses the reward button once and returns the dialog's header and body.</summary>
    private static (string? Header, string? Body) Take(GameDriver game)
    {
        game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition == null && !ServerRewardMgr.HandingOut), "no dialog or confirmation before the press");
        UntilPressable(game);
        game.Click(InLevel_UIEventHandler.k_receiveRewardButtonName);
        game.Until(() => PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition, "the reward dialog");
        var dialog = (ModalGeneric1ButtonDefinition)game.Read(() => PopupManager.CurrentDefinition)!;
        return (dialog.HeaderText, dialog.BodyText);
    }

    private static void Close(GameDriver game)
    {
        SaveStandInHost.Press(game, "BlueButton");
        game.Frames(5);
    }

    [Fact]
    public void The_reward_button_hands_out_the_last_record_first_and_a_500_puts_it_back_with_the_error()
    {
        Commands.QueueReward(k_user, "A", "Item", "Reward A", ItemData(1));
        Commands.QueueReward(k_user, "B", "MonthCard", "Reward B", "");
        Commands.QueueReward(k_user, "C", "Item", "Reward C", ItemData(2));
        // Never offered: an unknown template, a device reward posing as a server record.
        Commands.QueueReward(k_user, "D", "Item", "Bad", "[{\"id\":\"Grass_1\",\"num\":1}]");
        Commands.QueueReward(k_user, "E", "LocalReward", "Bad", "");
        using GameDriver game = Start();
        Play(game);
        int before = Held(game);

        // The server fails the first confirmation: C comes back, as the next one, with the error in its dialog.
        UntilButton(game, true);
        Commands.FailRewards(CommandStandIn.RewardFailure.Http500);
        Assert.Equal((ScriptLocalization.Get(ServerRewardMgr.k_headerTerm), "Reward C"), Take(game));
        Close(game);
        game.UntilWithThreads(() => game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText) == "error:httpError:500", "the error dialog");
        Close(game);
        Assert.Equal(before, Held(game));

        var bodies = new List<string?>();
        for (int i = 0; i < 3; i++)
        {
            bodies.Add(Take(game).Body);
            Close(game);
            game.UntilWithThreads(() => game.Read(() => PopupManager.CurrentDefinition) == null, "the dialog closed");
        }
        Assert.Equal(["Reward C", "Reward B", "Reward A"], bodies);
        UntilButton(game, false);
        Assert.Equal(before + 3, Held(game));
        Assert.Equal(["A", "B", "C"], Commands.ConsumedBy(k_user).Order());
        Assert.True(game.Read(() => Orrowin.economy.offers.DailyPass.IsRunning));

        // What was given is saved with its mark: after a kill nothing comes again, nothing is lost.
        game.KillAndRestart();
        Play(game);
        game.UntilWithThreads(() => Commands.RequestsTo("check_reward").Count >= 2, "the second check");
        game.Frames(30);
        Assert.Equal(before + 3, Held(game));
        Assert.False(game.Read(() => ServerRewardMgr.hasRewards));
    }

    [Fact]
    public void A_kill_after_the_servers_confirmation_applies_the_record_once_at_the_next_start()
    {
        Commands.QueueReward(k_user, "K", "Item", "Kill", ItemData(3));
        using GameDriver game = Start();
        Play(game);
        int before = Held(game);
        // The run ends the moment the confirmation came, before anything is applied or saved.
        game.Do(() => ServerRewardMgr.KillPoint = p =>
        {
            if (p == ServerRewardMgr.k_confirmedPoint)
            {
                throw new OperationCanceledException("killed");
            }
        });
        Take(game);
        Close(game);
        game.UntilWithThreads(() => Commands.ConsumedBy(k_user).Contains("K"), "the server consumed K");
        game.Frames(10);
        Assert.Equal(before, Held(game));

        game.KillAndRestart();
        Play(game);
        game.UntilWithThreads(() => Held(game) == before + 3, "the record applied at the start");
        game.Frames(60);
        Assert.Equal(before + 3, Held(game));
        Assert.False(game.Read(() => ServerRewardMgr.hasRewards));

        game.Restart();
        Play(game);
        game.Frames(60);
        Assert.Equal(before + 3, Held(game));
    }

    [Fact]
    public void A_reply_lost_after_the_server_consumed_the_record_is_applied_once_on_the_3003_that_follows()
    {
        Commands.QueueReward(k_user, "L", "Item", "Lost", ItemData(2));
        using GameDriver game = Start();
        Play(game);
        int before = Held(game);
        UntilButton(game, true);
        Commands.FailRewards(CommandStandIn.RewardFailure.DropAfterConsume);
        Take(game);
        Close(game);
        game.UntilWithThreads(() => game.Read(() => (PopupManager.CurrentDefinition as ModalGeneric1ButtonDefinition)?.BodyText)?.StartsWith("error:httpError:", StringComparison.Ordinal) == true, "the error dialog");
        Close(game);
        Assert.Equal(["L"], Commands.ConsumedBy(k_user));
        Assert.Equal(before, Held(game));

        // Taken again: the server says it was taken ("-3003"); the journal knows it, so it is paid now, once.
        Assert.Equal("Lost", Take(game).Body);
        Close(game);
        game.UntilWithThreads(() => Held(game) == before + 2, "the record applied");
        UntilButton(game, false);
        Assert.Contains(Commands.RequestsTo("receive_reward"), r => r.Fields.Any(f => f.Key == "data" && f.Value == "L"));
        Assert.Equal(2, Commands.RequestsTo("receive_reward").Count);

        game.KillAndRestart();
        Play(game);
        game.Frames(60);
        Assert.Equal(before + 2, Held(game));
    }
}
