/*
 * Saves the fixtures' json through the store, restarts on the same files and checks what the load
 * calls give back. The first test compares exported records and a decoded binary pack with the
 * json that went in; the second runs the load steps that change the static item definitions and
 * the owned dragons. In both, StartStore comes before SaveNow, and Restart before the first load,
 * so that the values come from the files. The static state touched on the way is cleared in
 * Dispose.
 */
using Orrowin.creatures;
using Orrowin.data;
using Orrowin.save.records;
using Orrowin.save.storage;
using Orrowin.ui;
using Orrowin.ui.hud;

namespace Orrowin.Game.Tests.save.records;

/// <summary>The board-side save files through the SQLite store, a restart on the same files, and the binary pack.</summary>
public sealed class StoreRoundTripTests : SaveTestBase
{
    /// <summary>
    /// xUnit disposes the instance after each test, so definitions and discoveries one test
    /// registers don't reach the next.
    /// </summary>
    public override void Dispose()
    {
        Menu_ItemsDiscovered.ResetStaticFields();
        MatchObjectDefinition.ResetStaticFields();
        base.Dispose();
    }

    /// <summary>
    /// Both level files take the same fixture, so they can only be told apart by file name.
    /// </summary>
    private static readonly (string File, string Fixture)[] s_files =
    [
        (SaveData_OwnedMonsters.k_saveFileName, "owneddragons"),
        (SaveData_ObjectDefState.k_saveFileName, "discovery"),
        (SaveData_BringHome.k_saveFileName, "bringhome"),
        (SaveData_EnterLevelItem.k_saveFileName, "enteredlevels"),
        ("Level_Home", "level"),
        ("Level_7", "level"),
    ];

    [Fact]
    public void Every_board_side_file_survives_the_store_a_restart_and_the_pack()
    {
        StartStore();
        Assert.True(SaveNow(s_files.Select(f => (f.File, RecordFixture.Json(f.Fixture))).ToArray()));

        Restart();
        // The comparison is on text: a changed key order or number format fails as surely as a
        // lost value.
        Assert.Equal(RecordFixture.Json("owneddragons"), QoSaveLoad.LoadMonstersRecord()!.Export().WriteToJson());
        Assert.Equal(RecordFixture.Json("discovery"), QoSaveLoad.LoadObjectStatesRecord()!.Export().WriteToJson());
        Assert.Equal(RecordFixture.Json("bringhome"), QoSaveLoad.LoadBringHomeRecord()!.Export().WriteToJson());
        Assert.Equal(RecordFixture.Json("enteredlevels"), QoSaveLoad.LoadEnterLevelItem()!.Export().WriteToJson());
        // Only Level_7 goes through the typed level load; Level_Home is read back just for the
        // pack below.
        Assert.Equal(RecordFixture.Json("level"), QoSaveLoad.LoadRecord<SaveData_Level>("Level_7")!.Export().WriteToJson());

        // The pack is made from the stored objects themselves, not from exported records, so this
        // checks the pack apart from the record classes.
        byte[] pack = SaveBinaryPack.Make(s_files.Select(f => new KeyValuePair<string, QoSyncObject>(f.File, QoSaveLoad.LoadObject(f.File)!)))!;
        OrderedDictionary<string, QoSyncObject> back = SaveBinaryPack.Decode(pack);
        foreach ((string file, string fixture) in s_files)
        {
            Assert.Equal(RecordFixture.Json(fixture), back[file].WriteToJson());
        }
    }

    [Fact]
    public void The_data_load_steps_apply_the_discovery_file_and_install_the_owned_dragons()
    {
        foreach (string name in new[] { "Tree_1", "Tree_2", "Tree_3", "Chest_1" })
        {
            MatchObjectDefinition.Definitions[name] = new MatchObjectDefinition { PrefabName = name, HasChain = true, m_discoveryStateInExcel = DiscoveryItemStateID.Undiscovered };
        }
        // Tree_2 is already discovered before the load; afterwards Tree_3 alone may be in the list
        // of new discoveries.
        MatchObjectDefinition.Definitions["Tree_2"].m_discoveryState = DiscoveryItemStateID.Discovered;
        StartStore();
        Assert.True(SaveNow((SaveData_ObjectDefState.k_saveFileName, RecordFixture.Json("discovery")), (SaveData_OwnedMonsters.k_saveFileName, RecordFixture.Json("owneddragons"))));
        Restart();

        QoSaveLoad.LoadObjectDefState();
        QoSaveLoad.LoadAllOwnedMonsters();

        Assert.Equal(DiscoveryItemStateID.Discovered, MatchObjectDefinition.Definitions["Tree_1"].m_discoveryState);
        Assert.Equal(DiscoveryItemStateID.JustDiscoveredAndUnlockable, MatchObjectDefinition.Definitions["Tree_3"].m_discoveryState);
        Assert.Equal(["Tree_3"], Menu_ItemsDiscovered.NewDiscoveryList.Select(d => d.PrefabName));
        Assert.True(MatchObjectDefinition.Definitions["Chest_1"].EverTapped);
        Assert.Equal(["Chest_1"], MatchObjectDefinition.TapArrow_EverTappedList);
        Assert.Equal([3000000000UL], OwnedMonsterManager.Data!.OwnedMonsters.Keys);

        // No file: every definition goes back to its sheet's state and a new user gets an empty record.
        Assert.True(SaveNow((SaveData_ObjectDefState.k_saveFileName, "{}")));
        // The file now holds an empty object, so Tree_1 falls from Discovered back to the
        // Undiscovered set above as m_discoveryStateInExcel.
        QoSaveLoad.LoadObjectDefState();
        Assert.Equal(DiscoveryItemStateID.Undiscovered, MatchObjectDefinition.Definitions["Tree_1"].m_discoveryState);

        // Saving straight after a load must leave the dragons' json unchanged and the manager not
        // dirty.
        QoSaveLoad.SaveEssentials();
        Assert.Equal(RecordFixture.Json("owneddragons"), QoSaveLoad.LoadObject(SaveData_OwnedMonsters.k_saveFileName)!.WriteToJson());
        Assert.False(OwnedMonsterManager.IsDirty);
    }
}
