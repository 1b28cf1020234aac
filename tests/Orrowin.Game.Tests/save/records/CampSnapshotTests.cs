/*
 * Builds a board from a map, gives six of its live objects extra parts, and checks that the level
 * record taken from it keeps its JSON text after a rebuild and after the binary pack. Build loads
 * a board, Carry adds the parts, Snapshot records the state and Discard clears the scene.
 * DrawnObject.GuidMap is static and Snapshot reads all of it, so the first board must be discarded
 * before the second is built, or leftover objects could enter the second snapshot.
 */
using Orrowin.board;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save.records;

/// <summary>
/// A board with objects carrying every kind of part, keyholes, dead land and fog, saved, carried through JSON
/// and the binary pack, and built again in a fresh scene.
/// </summary>
public sealed class CampSnapshotTests : BoardPlayTestBase
{
    private const string k_map = "Level_Isles_1";

    /// <summary>
    /// The save travels through the static CurrentLoadedData, so it has to be set before
    /// LoadNewBoard and cleared afterwards, or a later load could see it. With null there is no
    /// saved level and the map supplies the objects.
    /// </summary>
    private Board Build(SaveData_Level? save)
    {
        SaveData_Level.CurrentLoadedData = save;
        Board board = NewBoard();
        board.LoadNewBoard(new Level(k_map, new LevelData { LevelID = k_map }), MapData.Load(k_map, null));
        SaveData_Level.CurrentLoadedData = null;
        return board;
    }

    private void Discard(Board board)
    {
        // ToList walks a copy, so the loop stays valid if destroying an object removes it from
        // GuidMap.
        foreach (DrawnObject obj in DrawnObject.GuidMap.Values.ToList())
        {
            obj.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        }
        m_host.Destroy(board.SceneObject);
        Frame();
        DrawnObject.GuidMap.Clear();
    }

    /// <summary>The level record of the board as the save would take it.</summary>
    private static SaveData_Level Snapshot(Board board) => new()
    {
        m_currentPoints = 5,
        m_boardData = board.GetSaveDataObject(),
        m_drawnObjectsData = DrawnObject.GuidMap.Values.OrderBy(o => o.m_guid).Select(o => o.GetSaveDataObject()).ToList(),
    };

    /// <summary>Gives a live object the parts whose components are not on it yet, as a restore would.</summary>
    private static void Carry(DrawnObject obj, Action<SaveData_DrawnObject> parts)
    {
        // Starts from the object's own current record, so the restore changes only what the
        // callback sets. The record is reset at the end, which means the live object must not
        // depend on it afterwards.
        SaveData_DrawnObject record = obj.GetSaveDataObject();
        parts(record);
        obj.m_heldSaveParts = null;
        obj.InitFromSaveData(record);
        record.Reset();
    }

    [Fact]
    public void A_saved_board_with_every_part_comes_back_equal_through_json_and_the_pack()
    {
        Board first = Build(null);
        List<DrawnObject> objects = DrawnObject.GuidMap.Values.OrderBy(o => o.m_guid).ToList();
        Assert.True(objects.Count >= 6, "the map has objects to carry parts");
        DrawnObject home = objects[0], dragonCarrier = objects[1], trash = objects[2], site = objects[3], work = objects[4], orb = objects[5];
        Carry(home, r => { r.m_exists_monsterHome = true; r.m_monsterHomeComponent = new SaveData_MonsterHome { m_sleeperGuids = [dragonCarrier.m_guid], m_relaxerGuids = [3_000_000_009], m_existsSleepAppt = true, m_sleepTimeAppointment = new SaveData_TimeStamp { m_timestamp = 1700000500 } }; });
        Carry(dragonCarrier, r =>
        {
            r.m_exists_monsterData = true;
            r.m_monsterData = RecordValues.Dragon();
            r.m_monsterData.m_exists_carryObject = true;
            r.m_monsterData.m_carryObject = RecordValues.ObjectEmpty();
        });
        Carry(trash, r => r.m_TrashcanInfo = RecordValues.Trashcan());
        Carry(site, r => { r.m_exists_constructible = true; r.m_constructibleData = RecordValues.Construction(); });
        Carry(work, r => { r.m_Exists_WorkBar = true; r.m_WorkBarData = RecordValues.WorkBar(); });
        Carry(orb, r => { r.m_exists_customLootBundle = true; r.m_customLootData = RecordValues.LootBundle(); r.m_customLootData.m_instanceLoot!.Add(RecordValues.ObjectFull()); });
        // The first cell becomes dead land and the second a keyhole, so both must start out free
        // of either state and of objects.
        List<Cell> free = first.AllCells.Where(c => !c.Occupied && !c.Dead && !c.IsKeyhole).Take(2).ToList();
        first.AddDeathComponentToCell(free[0]).InitDeadLevel(3);
        free[1].InitKeyhole(FogGroupID.Key_B, objects[6].PrefabName, false);

        SaveData_Level saved = Snapshot(first);
        // The text has to be taken before Reset empties the record it comes from.
        string json = saved.Export().WriteToJson();
        int pooledBefore = IResetInstance<SaveData_DrawnObject>.PooledCount;
        saved.Reset();
        // One pooled record per object is the minimum, since nested object records, such as those
        // in the orb's loot, may be returned too.
        Assert.True(IResetInstance<SaveData_DrawnObject>.PooledCount >= pooledBefore + objects.Count);
        // The live objects' own parts are marked and untouched by the save's reset.
        Assert.Equal(2, orb.m_heldSaveParts!.m_customLootData!.m_instanceLoot!.Count);
        Assert.Equal("Stone_1", dragonCarrier.m_heldSaveParts!.m_monsterData!.m_carryObject!.m_prefabName);
        Discard(first);

        Board second = Build(new SaveData_Level(new QoSyncObject(json)));
        SaveData_Level again = Snapshot(second);
        Assert.Equal(json, again.Export().WriteToJson());
        // The cells in the list belong to the discarded board; only their indices are used to find
        // the matching cells of the new one.
        Assert.True(second.CellAt(free[0].m_xIndex, free[0].m_yIndex)!.Dead);
        Assert.True(second.CellAt(free[1].m_xIndex, free[1].m_yIndex)!.IsLockedKeyhole);

        byte[] pack = SaveBinaryPack.Make([new KeyValuePair<string, QoSyncObject>(k_map, new QoSyncObject(json))])!;
        Assert.Equal(json, SaveBinaryPack.Decode(pack)[k_map].WriteToJson());
    }
}
