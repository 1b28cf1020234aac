using System.Numerics;
using Orrowin.board;
using Orrowin.creatures;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The camp's dragons live in their own file: they come back after a restart, and a damaged file is never saved over.</summary>
public sealed class OwnedDragonDriverTests
{
    private static GameDriver StartInCamp()
    {
        GameDriver game = GameDriver.Start();
        InCamp(game);
        return game;
    }

    /// <summary>Into the camp from wherever the start landed (the world map, or the camp the player left).</summary>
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

    private static string StoredOwnedFile() => QoSaveLoad.Load(QoSaveLoad.k_ownedMonsters) ?? "";

    [Fact]
    public void The_camp_dragon_and_its_name_come_back_after_a_restart_from_the_owned_file_not_the_camp_file()
    {
        using GameDriver game = StartInCamp();
        Monster dragon = Assert.Single(Monster.Monsters);
        Assert.Equal(Globals.k_homeLevelID, dragon.m_homeLevelID);
        dragon.FirstName = "Ember";
        ulong guid = dragon.GUID;

        // Away to the world map (the camp is saved on the way out) and back in the same run, then a restart.
        game.ToWorldMap();
        Assert.Equal(1, OwnedMonsterManager.GetOwnedMonstersCount());
        game.ToCamp();
        game.Frames(2);
        Assert.True(game.Board.LoadedFromSave);
        Assert.Equal(guid, Assert.Single(Monster.Monsters).GUID);
        game.Restart();
        InCamp(game);

        Monster back = Assert.Single(Monster.Monsters);
        Assert.Equal(guid, back.GUID);
        Assert.Equal("Ember", back.FirstName);
        SaveData_DrawnObject stored = Assert.Single(OwnedMonsterManager.Data!.OwnedMonsters.Values);
        Assert.Equal(Globals.k_homeLevelID, stored.m_monsterData!.m_currentLevelID);
        SaveData_Level camp = QoSaveLoad.LoadRecord<SaveData_Level>(Globals.k_homeLevelID)!;
        Assert.DoesNotContain(camp.m_drawnObjectsData!, r => r.m_guid == guid);
        Assert.DoesNotContain(game.Log, l => l.Text.Contains("[OwnedMonsters]", StringComparison.Ordinal) && l.Level >= Orrowin.foundation.logging.EngineLogLevel.Error);
    }

    [Fact]
    public void A_camp_built_fresh_from_its_map_still_gets_back_the_owned_dragons()
    {
        using GameDriver game = StartInCamp();
        // A dragon of the owned file that the camp's own file has never seen (the camp is left unsaved).
        SaveData_DrawnObject record = Assert.Single(Monster.Monsters).GetMonsterSaveRecord();
        record.m_guid = 9000;
        record.m_monsterData!.m_name = "Cinder";
        OwnedMonsterManager.TryAddMonster(record);
        QoSaveLoad.SaveMonsters();
        Assert.Null(QoSaveLoad.Load(Globals.k_homeLevelID));
        // The game is killed before the camp's first save.
        game.KillAndRestart();
        InCamp(game);

        Assert.False(game.Board.LoadedFromSave);
        Monster back = Assert.Single(Monster.Monsters, m => m.GUID == 9000);
        Assert.Equal("Cinder", back.FirstName);
    }

    [Fact]
    public void A_dragon_saved_while_carrying_comes_back_carrying_and_sets_the_item_down()
    {
        using GameDriver game = StartInCamp();
        Monster dragon = Assert.Single(Monster.Monsters);
        DrawnObject seed = DrawnObject.Create("Dreamflower_1", CreateReason.Harvest)!;
        seed.SetRootPosition(dragon.Position2D);
        seed.MainInitialization();
        dragon.CarryAndDrop(seed);
        ulong seedGuid = seed.GUID;

        game.Restart();
        InCamp(game);

        Monster back = Assert.Single(Monster.Monsters);
        Assert.Equal(MonsterStateID.DropItem, back.MonsterState);
        DrawnObject carried = back.CarryObject!;
        Assert.Equal(seedGuid, carried.GUID);
        Assert.Equal(MatchStateID.BeingCarried, carried.State);
        Assert.Single(DrawnObject.GuidMap.Values, o => o.GUID == seedGuid);
        game.Until(() => back.CarryObject == null, "the item set down", 60 * 20);
        Assert.NotNull(carried.m_metaCell);
    }

    [Fact]
    public void Items_a_dragon_sets_down_one_after_another_each_keep_their_own_cells()
    {
        using GameDriver game = StartInCamp();
        Monster dragon = Assert.Single(Monster.Monsters);
        var set = new List<(DrawnObject Item, MetaCell Cells, int X, int Y)>();
        for (int i = 0; i < 3; i++)
        {
            DrawnObject seed = DrawnObject.Create("Dreamflower_1", CreateReason.Harvest)!;
            seed.SetRootPosition(dragon.Position2D);
            seed.MainInitialization();
            dragon.CarryAndDrop(seed);
            game.Until(() => dragon.CarryObject == null, "the item set down", 60 * 20);
            MetaCell cells = seed.m_metaCell!;
            set.Add((seed, cells, cells.m_xCellIndexLowerLeft, cells.m_yCellIndexLowerLeft));
        }
        // The searches for the later drops moved no block that an earlier item stands on.
        Assert.Equal(3, set.Select(s => (object)s.Cells).Distinct(ReferenceEqualityComparer.Instance).Count());
        foreach ((DrawnObject item, MetaCell cells, int x, int y) in set)
        {
            Assert.Same(cells, item.m_metaCell);
            Assert.Equal((x, y), (cells.m_xCellIndexLowerLeft, cells.m_yCellIndexLowerLeft));
            Assert.Same(item, cells.Anchor!.Occupant);
        }
    }

    /// <summary>The texts the store keeps aside for the owned dragons' file, oldest first.</summary>
    private static List<string> KeptAside(GameDriver game)
    {
        using var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(game.DataFolder, "ow_db.db") + ";Pooling=False");
        db.Open();
        using var select = db.CreateCommand();
        select.CommandText = "SELECT name FROM sqlite_master WHERE type = 'table' AND name = 'storage_quarantine';";
        if (select.ExecuteScalar() == null)
        {
            return [];
        }
        select.CommandText = "SELECT data FROM storage_quarantine WHERE file = '_ownedMonsters' ORDER BY rowid;";
        var texts = new List<string>();
        using var reader = select.ExecuteReader();
        while (reader.Read())
        {
            texts.Add(reader.GetString(0));
        }
        return texts;
    }

    /// <summary>The stored owned file with one more entry, under the key "bad", whose id is not a number; written from the world map.</summary>
    private static QoSyncObject StoreWithBadEntry(GameDriver game, bool keepTheOthers)
    {
        QoSyncObject bad = Assert.Single(Monster.Monsters).GetMonsterSaveRecord().Export();
        bad.SetValue(0, "not-an-id");
        QoSyncObject file = keepTheOthers ? OwnedMonsterManager.Data!.Export() : new SyncData_OwnedMonsters();
        if (!file.TryGetSyncObject(SyncData_OwnedMonsters.k_monstersKey, out QoSyncObject dragons))
        {
            dragons = new QoSyncObject(1);
            file.SetValue(SyncData_OwnedMonsters.k_monstersKey, dragons);
        }
        dragons.SetValue("bad", bad);
        // Written from the world map (the camp is saved on the way out, so the next start builds it from its save).
        game.ToWorldMap();
        QoSaveLoad.Save(QoSaveLoad.k_ownedMonsters, file.WriteToJson());
        return bad;
    }

    [Fact]
    public void An_unreadable_entry_is_kept_aside_and_a_dragon_gained_afterwards_survives_the_next_restart()
    {
        using GameDriver game = StartInCamp();
        ulong first = Assert.Single(Monster.Monsters).GUID;
        QoSyncObject bad = StoreWithBadEntry(game, keepTheOthers: true);

        // Killed, so no save on the way out writes this run's dragons over the damaged file.
        game.KillAndRestart();
        InCamp(game);
        Assert.Equal(first, Assert.Single(Monster.Monsters).GUID);
        Assert.False(OwnedMonsterManager.StoredFileProtected);
        QoSyncObject kept = new(Assert.Single(KeptAside(game)));
        Assert.True(kept.TryGetSyncObject("bad", out QoSyncObject keptEntry));
        Assert.Equal(bad.WriteToJson(), keptEntry.WriteToJson());

        // A dragon hatched in the camp after the damaged start, then the camp is left (and saved) and the game restarted.
        Monster gained = (Monster)DrawnObject.CreateInFreeCell("Dragon_Crimson_1_Root", Monster.Monsters[0].Position2D + new Vector2(3f, 0f), false, CreateReason.Merge)!;
        ulong gainedGuid = gained.GUID;
        game.Frames(2);
        game.ToWorldMap();
        game.Restart();
        InCamp(game);

        Assert.Equal([first, gainedGuid], Monster.Monsters.Select(m => m.GUID).Order());
        Assert.Equal(2, OwnedMonsterManager.GetOwnedMonstersCount());
        Assert.DoesNotContain("not-an-id", StoredOwnedFile(), StringComparison.Ordinal);
        // Kept aside once: the file saved without the entry reads whole.
        Assert.Single(KeptAside(game));
        Assert.False(OwnedMonsterManager.StoredFileProtected);
    }

    [Fact]
    public void A_stored_file_whose_dragons_list_is_no_list_keeps_that_value_aside_instead_of_saving_an_empty_list_over_it()
    {
        using GameDriver game = StartInCamp();
        game.ToWorldMap();
        game.Quit();
        // The file as a damaged disk or an older build might have left it: its dragons' list is a text.
        var file = new SyncData_OwnedMonsters();
        file.SetValue(SyncData_OwnedMonsters.k_monstersKey, "not-a-list");
        using (var db = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + Path.Combine(game.DataFolder, "ow_db.db") + ";Pooling=False"))
        {
            db.Open();
            using var update = db.CreateCommand();
            update.CommandText = "UPDATE storage SET data = @data WHERE file = @file;";
            update.Parameters.AddWithValue("@file", QoSaveLoad.k_ownedMonsters);
            update.Parameters.AddWithValue("@data", file.WriteToJson());
            Assert.Equal(1, update.ExecuteNonQuery());
        }

        game.Restart();
        InCamp(game);

        Assert.Equal(GameStateID.InLevel, game.State);
        Assert.Equal("not-a-list", new QoSyncObject(Assert.Single(KeptAside(game))).GetSyncObject("0").GetString("value"));
    }
}
