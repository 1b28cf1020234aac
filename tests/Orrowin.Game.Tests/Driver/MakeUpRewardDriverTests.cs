using Orrowin.data;
using Orrowin.DevServer;
using Orrowin.Engine.Ui;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.save;
using Orrowin.levels;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.liveops.events;
using Orrowin.liveops.server;
using Orrowin.objects;
using Orrowin.shell;
using Orrowin.ui.dialogs;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The desert make-up reward through the whole game: the desert run, served by the stand-in's event server, is
/// played in its level as a player enters it; back in the camp the reward waits on the reward button once, even
/// when a second check crosses its dialog; it is given once, its received key kept, and not again after a kill.
/// </summary>
public sealed class MakeUpRewardDriverTests : IDisposable
{
    private readonly EventServerInProcess m_server = new();

    public void Dispose() => m_server.Dispose();

    /// <summary>How many of each of the desert bonus items the camp holds: standing on the board or inside loot orbs.</summary>
    private static int Held(GameDriver game)
    {
        HashSet<string> items = game.Read(() => BonusItems.Load(BonusItems.k_desert)!.bouns!.Select(i => i.id).ToHashSet(StringComparer.Ordinal));
        return game.Read(() => DrawnObject.GetAllDrawnObjects()
            .Where(o => !o.IsDestroyed)
            .Sum(o => (items.Contains(o.PrefabName) ? 1 : 0) + o.CustomLootBundle.PrefabLoot.Count(items.Contains)));
    }

    private static int BonusCount(GameDriver game) => game.Read(() => BonusItems.Load(BonusItems.k_desert)!.bouns!.Sum(i => i.num));

    private static int MakeUpsPending(GameDriver game) =>
        game.Read(() => ServerRewardMgr.Pending.Count(r => r.id == ServerRewardMgr.EventDesertRewardId));

    private static void UntilCamp(GameDriver game) =>
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) == Globals.k_homeLevelID
            && game.Read(static () => Orrowin.board.Board.Exists), "the camp", 60);

    /// <summary>Closes whatever dialogs the game put up by itself.</summary>
    private static void CloseOpenDialogs(GameDriver game)
    {
        for (int i = 0; i < 10 && game.Read(() => PopupManager.ModalDialogs.Count) > 0; i++)
        {
            game.Frames(60);
            game.Click(game.Read(() => PopupManager.GetCurrentTransition()?.SceneObject.FindChild("CloseBox") != null) ? "CloseBox" : "BlueButton");
            game.Frames(30);
        }
    }

    private static void UntilPressable(GameDriver game) =>
        game.UntilWithThreads(() =>
        {
            UiButton? button = InLevel_UIEventHandler.Current?.ReceiveRewardButton;
            return button is { IsActiveAndEnabled: true, Interactable: true }
                && game.Host.GetModule<UiModule>()?.HitTest(button.ScreenRect.Center) == button;
        }, "the reward button under the pointer", 20);

    [Fact]
    public void The_desert_make_up_reward_is_offered_once_given_once_and_not_again_after_a_kill()
    {
        m_server.Events.SetSchedule([new EventStandIn.Run("Desert", ServerRewardMgr.k_desertEvent, EventServerInProcess.T0 - 3600)]);
        using var game = GameDriver.Start(m_server.Options());
        m_server.KeepServerTime(game);
        UntilCamp(game);
        EventServerInProcess.UntilEvent(game, ServerRewardMgr.k_desertEvent);
        // Nothing played yet: no make-up reward.
        game.UntilWithThreads(() => m_server.Commands.RequestsTo("check_reward").Count >= 1, "the first check");
        game.Frames(10);
        Assert.Equal(0, MakeUpsPending(game));
        game.Do(() =>
        {
            for (int i = 0; i < 3 && DrawnObject.GetCampDragonPower() < 25; i++)
            {
                DrawnObject.CreateInFreeCell("Dragon_Crimson_5_Root", Orrowin.board.Board.MapGridToWorld(10 + 2 * i, 10), false, CreateReason.Default);
            }
        });
        game.Seconds(2.1);
        CloseOpenDialogs(game);

        // The run played: its live dialog's "Play" enters the desert level.
        game.ToWorldMap();
        game.Seconds(1);
        if (game.Read(() => game.Host.FindAll<UiButton>().Any(w => w.SceneObject.Name == "CloseButton" && w.SceneObject.ActiveInHierarchy)))
        {
            game.Click("CloseButton");
            game.Frames(30);
        }
        game.Click("EventButton");
        game.Frames(30);
        Assert.NotNull(game.Read(() => PopupManager.GetCurrentTransition()?.SceneObject.GetComponent<Component_WUI_ModalLiveEvent>()));
        game.Frames(60);
        game.Click("BlueButton");
        game.Until(() => game.State == GameStateID.InLevel && game.Read(() => Orrowin.shell.Game.Instance?.CurrentLevel?.ID) == ServerRewardMgr.k_desertLevel
            && game.Read(static () => Orrowin.board.Board.Exists), "the desert level");
        Assert.Equal(ServerRewardMgr.k_desertEvent, game.Read(() => LevelDataManager.Get(ServerRewardMgr.k_desertLevel)!.lastEventID));

        // Back in the camp: the make-up reward waits on the reward button, once.
        game.ToCamp();
        UntilCamp(game);
        CloseOpenDialogs(game);
        game.UntilWithThreads(() => MakeUpsPending(game) == 1, "the make-up reward");
        UntilPressable(game);
        int before = Held(game);
        game.Click(InLevel_UIEventHandler.k_receiveRewardButtonName);
        game.Until(() => PopupManager.CurrentDefinition is ModalGeneric1ButtonDefinition, "the reward dialog");
        Assert.Equal(game.Read(() => ScriptLocalization.Get("Script/DesertEventBonusFix")),
            game.Read(() => ((ModalGeneric1ButtonDefinition)PopupManager.CurrentDefinition!).BodyText));

        // A second check crosses the open dialog (the camp's check run again once logged in): the reward is not offered twice.
        int checks = m_server.Commands.RequestsTo("check_reward").Count;
        game.Do(ServerRewardMgr.RequestReward);
        game.UntilWithThreads(() => m_server.Commands.RequestsTo("check_reward").Count > checks, "the second check");
        game.Frames(10);
        Assert.Equal(0, MakeUpsPending(game));

        SaveStandInHost.Press(game, "BlueButton");
        game.UntilWithThreads(() => Held(game) == before + BonusCount(game), "the bonus items in the camp");
        game.UntilWithThreads(() => InLevel_UIEventHandler.Current?.ReceiveRewardButton?.SceneObject.ActiveInHierarchy == false, "the reward button hidden");
        Assert.Contains(ServerRewardMgr.EventDesertReceivedKey, game.Read(() => Orrowin.shell.Game.Instance!.FixedRewardKeyIDs));
        Assert.Empty(m_server.Commands.RequestsTo("receive_reward"));

        // Killed and started again: the key is kept, the items are there, nothing is offered again.
        checks = m_server.Commands.RequestsTo("check_reward").Count;
        game.KillAndRestart();
        m_server.KeepServerTime(game);
        UntilCamp(game);
        game.UntilWithThreads(() => m_server.Commands.RequestsTo("check_reward").Count > checks, "the check after the restart", 30);
        game.Frames(30);
        Assert.Equal(0, MakeUpsPending(game));
        Assert.Equal(before + BonusCount(game), Held(game));
    }
}
