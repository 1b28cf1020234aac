using System.Numerics;
using Orrowin.accounts;
using Orrowin.creatures;
using Orrowin.foundation.logging;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.save;
using Orrowin.levels.hud;
using Orrowin.liveops;
using Orrowin.objects;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The dragon book remembers what the player found and saw in it: across a restart, and with the cloud copy.</summary>
[Collection(Orrowin.Game.Tests.foundation.StaticHubsCollection.Name)]
public sealed class DragonBookDriverTests
{
    private const string k_otherKind = "Dragon_Verdant_1_Root";

    private static void InCamp(GameDriver game)
    {
        game.Until(() => game.State is GameStateID.WorldMap or GameStateID.InLevel, "the world map or a level");
        if (game.State == GameStateID.WorldMap)
        {
            game.ToCamp();
        }
        game.UntilInLevel();
        game.Frames(2);
    }

    /// <summary>Opens the book with the camp's button, as the player does; the kinds it marks new, by name; then closes it.</summary>
    private static List<string> OpenAndCloseBook(GameDriver game)
    {
        InLevel_UIEventHandler.Current!.RefreshDragonBookButton();
        game.Frames(2);
        game.Click("HUD_DragonBookButton");
        game.Seconds(0.5);
        DragonBookDialog book = game.Host.FindFirst<DragonBookDialog>()!;
        var marked = book.NewEntries.Select(k => k.PrefabName).ToList();
        game.Click(DragonBookDialog.k_closeButtonName);
        game.Seconds(0.5);
        Assert.Empty(PopupManager.ModalDialogs);
        return marked;
    }

    private static void GainDragon(string kind) =>
        DrawnObject.CreateInFreeCell(kind, Monster.Monsters[0].Position2D + new Vector2(3f, 0f), false, CreateReason.Merge);

    [Fact]
    public void What_the_book_showed_and_what_was_found_since_survive_a_restart()
    {
        using GameDriver game = GameDriver.Start();
        InCamp(game);
        string first = Assert.Single(Monster.Monsters).PrefabName;
        Assert.Equal([first], OpenAndCloseBook(game));
        Assert.Empty(OpenAndCloseBook(game));
        // A new kind hatches while the book is closed; the camp is left (and saved) before the restart.
        GainDragon(k_otherKind);
        game.Frames(2);
        game.ToWorldMap();

        game.Restart();
        InCamp(game);

        Assert.Equal([first, k_otherKind], DragonBook.Discovered);
        Assert.Equal([k_otherKind], OpenAndCloseBook(game));
        game.Restart();
        InCamp(game);
        Assert.Empty(OpenAndCloseBook(game));
    }

    [Fact]
    public void A_cloud_copy_brings_back_its_own_book_at_once_and_after_a_restart()
    {
        using var server = new SaveStandInHost();
        using GameDriver game = GameDriver.Start(server.Options(signedIn: "player-1"));
        game.UntilWithThreads(() => game.State == GameStateID.InLevel && Orrowin.board.Board.Exists, "the camp", 30);
        // The game's own uploads after each save would put the later state on the server: the copy stays the one stored here.
        game.UntilWithThreads(() => server.Saves.Count("/app/uploadSavedataPost.lua") > 0 && !Logger.isAutoUploading, "the start-up's upload");
        QoSaveLoad.AskServerAfterFlush = false;
        game.Frames(2);
        string first = Assert.Single(Monster.Monsters).PrefabName;
        OpenAndCloseBook(game);
        // Copy A on the server: the book has seen the camp's first kind only.
        server.Saves.Store(AuthMgr.Instance.GetUserId(), QoSyncManager.instance!.GetBinarySaveFile()!);
        GainDragon(k_otherKind);
        game.Frames(2);
        OpenAndCloseBook(game);
        Assert.Equal([first, k_otherKind], DragonBook.Seen);

        bool? got = null;
        Logger.LoadSaveDataFromServer(true, null, 60, (ok, _) => got = ok);
        game.UntilWithThreads(() => got != null, "the download");
        Assert.True(got);
        SaveStandInHost.Press(game, "BlueButton");
        game.UntilWithThreads(() => game.Log.Any(l => l.Text.Contains("Reloaded from save", StringComparison.Ordinal)), "the reload", 30);

        Assert.Equal([first], DragonBook.Seen);
        Assert.Equal([first], DragonBook.Discovered);
        game.Restart();
        game.UntilWithThreads(() => game.State is GameStateID.WorldMap or GameStateID.InLevel, "the restart", 30);
        Assert.Equal([first], DragonBook.Seen);
    }
}
