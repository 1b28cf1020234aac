using Orrowin.creatures;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.shell;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The camp's dragons live in their own file: they come back after a restart, and a damaged file is never saved over.</summary>
[Collection(Orrowin.Game.Tests.foundation.StaticHubsCollection.Name)]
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

    /// <summary>This run's manager lets go of its record, so the quit's save of the essential files leaves the damaged file alone.</summary>
    private static void ForgetOwnedDragonsOfThisRun() => OwnedMonsterManager.ResetStaticFields();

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
        game.Game!.Request_LoadWorldMap();
        game.UntilWorldMap();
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
        game.Game!.Request_LoadWorldMap(false);
        game.UntilWorldMap();
        Assert.Null(QoSaveLoad.Load(Globals.k_homeLevelID));

        game.Restart();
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
    public void A_stored_file_with_an_unreadable_entry_keeps_the_dragons_that_read_and_is_never_saved_over()
    {
        using GameDriver game = StartInCamp();
        Monster dragon = Assert.Single(Monster.Monsters);
        ulong guid = dragon.GUID;
        // The stored file gets a second entry whose id is not a number.
        QoSyncObject file = OwnedMonsterManager.Data!.Export();
        Assert.True(file.TryGetSyncObject(SyncData_OwnedMonsters.k_monstersKey, out QoSyncObject dragons));
        QoSyncObject bad = dragon.GetMonsterSaveRecord().Export();
        bad.SetValue(0, "not-an-id");
        dragons.SetValue("bad", bad);
        // Written from the world map (the camp is saved on the way out, so the next start builds it from its save).
        game.Game!.Request_LoadWorldMap();
        game.UntilWorldMap();
        QoSaveLoad.Save(QoSaveLoad.k_ownedMonsters, file.WriteToJson());
        ForgetOwnedDragonsOfThisRun();
        string damaged = StoredOwnedFile();

        game.Restart();
        InCamp(game);

        Monster back = Assert.Single(Monster.Monsters);
        Assert.Equal(guid, back.GUID);
        Assert.True(OwnedMonsterManager.StoredFileProtected);
        Assert.Contains(game.Log, l => l.Text.Contains("stored dragons could not be read", StringComparison.Ordinal));

        game.Restart();
        InCamp(game);
        Assert.Equal(damaged, StoredOwnedFile());
    }

    [Fact]
    public void A_stored_file_none_of_whose_dragons_read_is_reported_and_kept_as_it_is()
    {
        using GameDriver game = StartInCamp();
        QoSyncObject bad = Assert.Single(Monster.Monsters).GetMonsterSaveRecord().Export();
        bad.SetValue(0, "not-an-id");
        var file = new SyncData_OwnedMonsters();
        var dragons = new QoSyncObject(1);
        dragons.SetValue("bad", bad);
        file.SetValue(SyncData_OwnedMonsters.k_monstersKey, dragons);
        game.ToWorldMap();
        QoSaveLoad.Save(QoSaveLoad.k_ownedMonsters, file.WriteToJson());
        ForgetOwnedDragonsOfThisRun();
        string damaged = StoredOwnedFile();

        game.Restart();
        InCamp(game);
        Assert.True(OwnedMonsterManager.StoredFileProtected);
        game.Restart();
        InCamp(game);

        Assert.Equal(damaged, StoredOwnedFile());
        Assert.Equal(GameStateID.InLevel, game.State);
    }
}
