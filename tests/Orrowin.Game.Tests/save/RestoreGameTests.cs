using System.Text;
using System.Text.Json.Nodes;
using Orrowin.accounts;
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.economy.shops;
using Orrowin.economy.wallet;
using Orrowin.foundation.framework;
using Orrowin.foundation.presentation;
using Orrowin.Game.Tests.Driver;
using Orrowin.levels;
using Orrowin.levels.worldmap;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;
using Orrowin.shell;
using static Orrowin.Game.Tests.save.SaveStandInHost;

namespace Orrowin.Game.Tests.save;

/// <summary>Copies from off the device in the whole game: checked whole before they replace anything, and reloaded everywhere when they do.</summary>
public sealed class RestoreGameTests
{
    private const string k_badPlayerData = "{\"3\":\"not-a-number\",\"8\":\"lots\"}";

    private static string SummaryDialog(GameDriver game) =>
        UntilBody(game, b => b.Contains("Dragon power", StringComparison.Ordinal), "the apply dialog");

    private static string OwnedDragonName() => Assert.Single(OwnedMonsterManager.Data!.OwnedMonsters.Values).m_monsterData!.m_name;

    [Fact]
    public void A_cloud_copy_with_one_unreadable_file_is_refused_naming_it_and_the_local_save_stays()
    {
        using var server = new SaveStandInHost();
        using var game = GameDriver.Start(server.Options());
        game.UntilWithThreads(() => game.State == GameStateID.InLevel, "the camp", 30);
        SignIn(game);
        Assert.Equal(ScriptLocalization.Get("Script/DBCSaveSucc"), CloudSave(game));
        Press(game, "BlueButton");

        // The stored copy's wallet turns into words, as a hostile or broken server might hand it back.
        string path = "fennarow/" + AuthMgr.Instance.GetUserId();
        JsonObject doc = server.Docs.Document(path)!;
        doc["_playerData"] = new JsonObject { ["bytes"] = Convert.ToBase64String(SevenZipHelper.LZ4Compress(Encoding.UTF8.GetBytes(k_badPlayerData))!) };
        server.Docs.Put(path, doc);
        Currencies.Premium = 2468;
        ShopSaveManager.SavePlayerData();
        string? before = QoSaveLoad.Load(QoSaveLoad.k_playerData);

        Assert.Equal(ScriptLocalization.Get("Script/DBCLoadSucc"), CloudLoad(game));
        Press(game, "BlueButton");
        string refused = UntilBody(game, b => b.Contains("_playerData", StringComparison.Ordinal), "the refusal");
        Assert.Equal(ScriptLocalization.Get("Script/DBCLoadError") + "\n" + ScriptLocalization.Get("Script/SaveCopyFileRefused").Replace("{0}", "_playerData"), refused);
        Press(game, "BlueButton");
        game.Frames(30);
        Assert.Null(PopupManager.CurrentDefinition);
        Assert.Equal(2468, Currencies.Premium);
        Assert.Equal(before, QoSaveLoad.Load(QoSaveLoad.k_playerData));
        Assert.DoesNotContain(game.Log, l => l.Text == "载入新存档");
    }

    public static TheoryData<string, string, string?> Copies => new()
    {
        // file, its JSON, the file named by the refusal (none: the copy is taken)
        { QoSaveLoad.k_playerData, k_badPlayerData, QoSaveLoad.k_playerData },
        { QoSaveLoad.k_homeStats, "{\"0\":\"strong\"}", QoSaveLoad.k_homeStats },
        { "Level_Home", "[1, 2]", "Level_Home" },
        { "Level_Home", "{\"1\":", "Level_Home" },
        { QoSaveLoad.k_playerData, "{}", null },
        { "_notAFileOfThisGame", "{\"1\":2}", null },
    };

    [Theory]
    [MemberData(nameof(Copies))]
    public void A_copy_is_refused_by_the_first_file_its_record_does_not_import_and_a_taken_copy_summarises_only_what_read(string file, string json, string? refusedFile)
    {
        QoKeyValuePair[] pairs = [new(QoSaveLoad.k_settings, "{}"), new(file, json)];
        CheckedSave? save = SaveDownload.FilesOfPairs(pairs, out SaveRefusal? refusal);
        Assert.Equal(refusedFile, refusal?.FileName);
        if (refusedFile != null)
        {
            Assert.Null(save);
            return;
        }
        Assert.Equal(pairs.Select(p => p.key), save!.Files.Keys);
        Assert.Equal((0, 0, 0L, "0", "0"), save.Summary());
    }

    [Fact]
    public void The_settings_dialog_asks_first_then_offers_the_server_copy_with_its_summary_and_replaces_the_save_on_confirm()
    {
        using var server = new SaveStandInHost();
        using var game = GameDriver.Start(server.Options(signedIn: "player-1"));
        game.UntilWithThreads(() => game.State == GameStateID.InLevel, "the camp", 30);
        QoSaveLoad.AskServerAfterFlush = false;
        string Ask()
        {
            Settings(game);
            Press(game, "ServerLoad", Modal_Settings.k_templateName);
            Assert.Equal(ScriptLocalization.Get("Script/ServerLoadConfirm"), UntilBody(game, _ => true, "the question"));
            Press(game, "BlueButton");
            return UntilBody(game, b => b != ScriptLocalization.Get("Script/ServerLoadConfirm"), "the server's answer");
        }

        // The camp's first flush is written on the save worker and may still be handing the server its copy: the
        // server forgets every copy once it has heard nothing new for a while.
        int Heard() => server.Saves.Count("/app/checkUploadSavedata.lua") + server.Saves.Count("/app/uploadSavedataPost.lua");
        int heard = -1;
        DateTime quietSince = DateTime.UtcNow;
        game.UntilWithThreads(() =>
        {
            int now = Heard();
            if (now != heard)
            {
                heard = now;
                quietSince = DateTime.UtcNow;
            }
            return DateTime.UtcNow - quietSince > TimeSpan.FromSeconds(1.5);
        }, "the save server to fall quiet", 30);

        // Nothing stored yet: the player reads why, and nothing changes.
        server.Saves.Clear();
        Assert.Equal(ScriptLocalization.Get("Script/LoadUserDataFromServerError"), Ask());
        Press(game, "BlueButton");

        Currencies.Premium = 31337;
        ShopSaveManager.SavePlayerData();
        server.Saves.Store(AuthMgr.Instance.GetUserId(), QoSyncManager.instance!.GetBinarySaveFile()!);
        Currencies.Premium = 5;
        ShopSaveManager.SavePlayerData();
        Ask();
        Assert.Contains("Gems: 31337", SummaryDialog(game), StringComparison.Ordinal);
        Press(game, "BlueButton");
        // The reload goes by the world map, which enters the camp again.
        game.UntilWithThreads(() => game.Log.Any(l => l.Text.StartsWith("[Game] Reloaded from save", StringComparison.Ordinal)), "the reload", 30);
        game.UntilWithThreads(() => game.State == GameStateID.WorldMap, "the world map after the reload", 30);
        Assert.Equal(31337, Currencies.Premium);
        Assert.Equal(31337, QoSaveLoad.LoadRecord<SaveData_PlayerData>(QoSaveLoad.k_playerData)!.m_premium);
        Assert.Contains(game.Log, l => l.Text == "载入新存档");
    }

    /// <summary>Wins the guide's first level by its merge and taps through its tally back to the world map.</summary>
    private static void WinTheFirstLevel(GameDriver game)
    {
        Level level = DriverWins.WinTheFirstLevelByAMerge(game);
        game.Tap(new System.Numerics.Vector2(640f, 360f));
        game.UntilWorldMap();
        game.Until(() => WorldMapManager.Instance!.RevealDone, "the reveal", 600);
        // The victory chest's dialog, and whatever follows it.
        for (int i = 0; i < 5 && PopupManager.CurrentDefinition != null; i++)
        {
            Press(game, "BlueButton");
            game.Frames(30);
        }
    }

    [Fact]
    public void A_cloud_load_brings_back_the_saved_copys_map_stars_unlocks_dragon_and_wallet_at_once_and_after_a_restart()
    {
        using var server = new SaveStandInHost();
        using var game = GameDriver.Start(server.Options(enter: null));
        game.UntilWithThreads(() => game.State == GameStateID.WorldMap, "the world map", 30);
        game.ToCamp();

        // Copy A: the camp's dragon is Ember, nothing won yet.
        Assert.Single(Monster.Monsters).FirstName = "Ember";
        Currencies.Premium = 1111;
        SignIn(game);
        Assert.Equal(ScriptLocalization.Get("Script/DBCSaveSucc"), CloudSave(game));
        // The answer, the game's own upload's answer if it came in between, and the settings dialog under them.
        for (int i = 0; i < 6 && PopupManager.CurrentDefinition != null; i++)
        {
            Press(game, PopupManager.CurrentDefinition.PrefabName == Modal_Settings.k_templateName ? "Close" : "BlueButton");
            game.Frames(20);
        }
        int starsA = LevelDataManager.TotalStarsEarned;

        // Played on to B: the dragon renamed, the wallet changed, the first level won and the next one open.
        Assert.Single(Monster.Monsters).FirstName = "Blaze";
        Currencies.Premium = 2222;
        WinTheFirstLevel(game);
        Assert.True(LevelDataManager.Get("Level_Start_1")!.EverCompleted);
        Assert.True(LevelDataManager.TotalStarsEarned > starsA);
        Assert.True(WorldMapManager.Instance!.GetLocationForLevelID("Level_Start_2")!.SceneObject.ActiveSelf);
        Assert.Equal("Blaze", OwnedDragonName());

        // Back to A from the camp, where B's dragon is on the board.
        game.ToCamp();
        Assert.Equal("Blaze", Assert.Single(Monster.Monsters).FirstName);
        Assert.Equal(ScriptLocalization.Get("Script/DBCLoadSucc"), CloudLoad(game));
        Press(game, "BlueButton");
        Assert.Contains("Gems: 1111", SummaryDialog(game), StringComparison.Ordinal);
        Press(game, "BlueButton");
        game.UntilWithThreads(() => game.State == GameStateID.WorldMap && WorldMapManager.Instance is { RevealDone: true }, "the reloaded world map", 30);
        game.Frames(10);
        void IsA(string when)
        {
            Assert.True(Currencies.Premium == 1111, when + ": wallet " + Currencies.Premium);
            Assert.False(LevelDataManager.Get("Level_Start_1")!.EverCompleted, when);
            Assert.Equal(starsA, LevelDataManager.TotalStarsEarned);
            Assert.Equal("Ember", OwnedDragonName());
        }
        IsA("at once");
        Assert.False(WorldMapManager.Instance!.GetLocationForLevelID("Level_Start_2")!.SceneObject.ActiveSelf);

        game.Restart();
        game.UntilWithThreads(() => game.State is GameStateID.WorldMap or GameStateID.InLevel, "the restart", 30);
        IsA("after a restart");
        if (game.State == GameStateID.WorldMap)
        {
            game.ToCamp();
        }
        game.UntilInLevel();
        Assert.Equal("Ember", Assert.Single(Monster.Monsters).FirstName);
    }
}
