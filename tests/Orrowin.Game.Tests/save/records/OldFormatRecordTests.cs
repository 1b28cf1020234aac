/*
 * Reads stored records of earlier formats and compares them with hand-built expected records, then
 * checks that writing them in the current format is stable. OldFixtures supplies the cases and
 * CheckOldFixture runs them, using the Kind helpers from GoldenRecordTests. That comparison goes
 * through the JSON export, so a separate test looks directly at state the export leaves out. The
 * player-side tests call the same CheckOldFixture.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;
using static Orrowin.Game.Tests.save.records.GoldenRecordTests;
using static Orrowin.save.storage.SaveLoad;

namespace Orrowin.Game.Tests.save.records;

/// <summary>
/// Stored formats older than the current one: each hand-written fixture reads to the expected record, and
/// written as the current format it reads back to the same bytes.
/// </summary>
public sealed class OldFormatRecordTests : FoundationTestBase
{
    /// <summary>
    /// Common base of the expected objects: a guid and the prefab name Tree_1, with the rest left
    /// at the record's defaults unless the callback sets it.
    /// </summary>
    private static SaveData_DrawnObject Obj(ulong guid, Action<SaveData_DrawnObject>? more = null)
    {
        var o = new SaveData_DrawnObject { m_guid = guid, m_prefabName = "Tree_1" };
        more?.Invoke(o);
        return o;
    }

    /// <summary>
    /// Adds a one-by-one size and the need for a cell, which the cases for formats 7, 10 and 14
    /// expect; formats 1 and 2 use Obj and expect the defaults. The callback runs last, so a case
    /// can override these values.
    /// </summary>
    private static SaveData_DrawnObject Sized(ulong guid, Action<SaveData_DrawnObject> more) => Obj(guid, o =>
    {
        o.m_widthInTiles = 1;
        o.m_heightInTiles = 1;
        o.m_requiresCellPlacement = true;
        more(o);
    });

    /// <summary>
    /// The rows also fix what stands in for data an old format lacks. The level cases expect
    /// m_totalPoints to equal m_currentPoints, 40 and 40 for old_level_2, and m_timeRemaining to be
    /// -1. Likewise old_dragon_1 expects the current level to be the home level, while old_dragon_2
    /// has Level_2. The Make delegate only names the case here, so its values need not match the
    /// stored data.
    /// </summary>
    public static TheoryData<string, Kind, Func<object>> OldFixtures() => new()
    {
        { "old_object_1", K(RecordValues.ObjectEmpty), () => Obj(21, o => { o.m_exists_position = true; o.m_position = new Vector3(4, 5, 0); o.m_hp = 3; o.m_isBeingCarried = true; }) },
        { "old_object_2", K(RecordValues.ObjectEmpty), () => Obj(22, o => o.m_wasDeadWhenSaved = true) },
        { "old_object_7", K(RecordValues.ObjectEmpty), () => Sized(23, o => { o.m_adsLeftCount = 2; o.m_adsRefreshTime = 99; o.m_bringHomeType = BringHomeType.EventBringHomeItem; }) },
        { "old_object_10", K(RecordValues.ObjectEmpty), () => Sized(24, o => { o.m_version = 3; o.m_bringHomeType = BringHomeType.EventFinalReward; }) },
        { "old_object_14", K(RecordValues.ObjectEmpty), () => Sized(25, o => { o.m_version = 3; o.m_giftItemId = 8; o.m_bringHomeType = BringHomeType.EventCurrencyReward; }) },
        { "old_level_2", K(RecordValues.Level), () => new SaveData_Level { m_currentPoints = 40, m_totalPoints = 40, m_goals = [], m_timeRemaining = -1, m_playTimeData = new Orrowin.foundation.time.Timer().GetSaveDataObject() } },
        { "old_level_4", K(RecordValues.Level), () => new SaveData_Level { m_currentPoints = 55, m_totalPoints = 55, m_drawnObjectsData = [], m_goals = [], m_playTimeData = RecordValues.TimerPlain(), m_rewardsSavedToFile = true, m_timeRemaining = -1 } },
        { "old_level_6", K(RecordValues.Level), () => new SaveData_Level { m_mapVersion = 8, m_currentPoints = 70, m_totalPoints = 70, m_levelComplete = true, m_timeRemaining = -1 } },
        { "old_dragon_1", K(RecordValues.Dragon), () => new SaveData_Monster { m_homeLevelID = "Level_Home", m_currentLevelID = "Level_Home", m_workCapacityLeft = 9 } },
        { "old_dragon_2", K(RecordValues.Dragon), () => new SaveData_Monster { m_homeLevelID = "Level_Home", m_currentLevelID = "Level_2", m_workCapacityLeft = 9, m_name = "Ash" } },
        { "old_workbar_1_set", K(RecordValues.WorkBar), () => new SaveData_WorkerBar { m_WorkId = "work_3", m_QuestId = "order_1", m_WorkStatus = 1, m_EndTime = 1700001000, m_MonsterGuid = 77 } },
        { "old_workbar_1_clear", K(RecordValues.WorkBar), () => new SaveData_WorkerBar { m_WorkId = "work_3", m_QuestId = "order_1" } },
        { "old_construction_1", K(RecordValues.Construction), () => new SaveData_Constructible { m_targetPrefabName = "House_2", m_timeLeft = RecordValues.TimerPlain(), m_speedUpCost = 15 } },
        { "old_construction_2", K(RecordValues.Construction), () => new SaveData_Constructible { m_targetPrefabName = "House_2", m_timeLeft = RecordValues.TimerPlain(), m_speedUpCost = 15, m_elfId = "elf_1", m_questId = "order_1" } },
        { "old_lootbundle_1", K(RecordValues.LootBundle), () => new SaveData_LootBundle { m_lootPrefabNames = ["Coin_1"], m_instanceLoot = [] } },
        { "old_cell_1", K(RecordValues.CellPlain), () => new SaveData_Cell { m_xIndex = 2, m_yIndex = 5, m_exists_deathComponent = true, m_deathSaveData = RecordValues.DeadLand() } },
        { "old_cell_2", K(RecordValues.CellPlain), () => new SaveData_Cell { m_xIndex = 2, m_yIndex = 5, m_isKeyhole = true, m_keyedFogGroupIdName = "Key_C", m_keyObjectPrefabName = "Key_Item" } },
        { "old_cell_3", K(RecordValues.CellPlain), () => new SaveData_Cell { m_xIndex = 2, m_yIndex = 5 } },
        { "old_fogmap_1", K(RecordValues.FogMap), () => new SaveData_FogMap { m_fogMap = [[FogGroupID.A, FogGroupID.B]] } },
        { "old_fogmap_2", K(RecordValues.FogMap), () => new SaveData_FogMap { m_fogMap = [[FogGroupID.A, FogGroupID.B]], m_unlockedFogArea = ["Add_1"] } },
        { "old_bringhome_2", K(RecordValues.BringHome), () => new SaveData_BringHome { m_drawnObjectsData = [RecordValues.ObjectEmpty()] } },
        { "old_discovery_1", K(RecordValues.Discovery), () => new SaveData_ObjectDefState { m_discoveredItems = ["Tree_1"] } },
    };

    [Theory]
    [MemberData(nameof(OldFixtures))]
    public void An_old_format_reads_to_the_expected_record_and_survives_a_current_write(string fixture, Kind kind, Func<object> expected) =>
        CheckOldFixture(fixture, kind, expected);

    /// <summary>The fixture reads to the expected record, and written as the current format reads back to the same bytes.</summary>
    internal static void CheckOldFixture(string fixture, Kind kind, Func<object> expected)
    {
        byte[] bytes = RecordFixture.Bytes(fixture);
        object read = kind.Empty();
        var reader = new QoBinaryReader(bytes, fixture);
        kind.Read(read, reader);
        // The old reader must use up the whole input; a wrong field width could otherwise go
        // unnoticed.
        Assert.Equal(0, reader.Remaining);
        // Comparing exports avoids the need for equality on the records, but a field that is not
        // exported cannot fail here.
        Assert.Equal(((ISyncObject)expected()).Export().WriteToJson(), ((ISyncObject)read).Export().WriteToJson());

        // The new bytes are not compared with the fixture, because the current layout may differ
        // from the old one. They become the reference instead: reading them and writing again must
        // reproduce them.
        byte[] current = Bytes(w => kind.Write(read, w));
        object again = kind.Empty();
        kind.Read(again, new QoBinaryReader(current, fixture));
        Assert.Equal(current, Bytes(w => kind.Write(again, w)));
    }

    [Fact]
    public void Old_formats_keep_what_the_export_cannot_show()
    {
        var level = new SaveData_Level();
        var versionReader = new QoBinaryReader(RecordFixture.Bytes("old_level_4"));
        // This fixture yields -1 as its map version, and position 4 shows that just four bytes
        // were consumed. The null object list confirms the early stop, since a full read of the
        // same bytes is expected to give an empty list.
        Assert.Equal(-1, level.ReadOnlyToMapVersion(versionReader));
        Assert.Equal(4, versionReader.Position);
        Assert.Null(level.m_drawnObjectsData);

        var home = new SaveData_BringHome();
        home.Read(new QoBinaryReader(RecordFixture.Bytes("old_bringhome_2")));
        // The flag is checked on the object itself because the JSON comparison would not reveal
        // its loss.
        Assert.True(home.m_drawnObjectsData![0].IsPrevention);
        // Both event lists must stay null rather than become empty when the old format is read.
        Assert.Null(home.m_drawnObjectsEvent);
        Assert.Null(home.m_drawnObjectsDataFromEvent);
        byte[] current = Bytes(home.Write);
        // Upgrading this record adds exactly eight bytes and makes it start with the integer 3, so
        // a change to the current layout has to update these numbers.
        Assert.Equal(RecordFixture.Bytes("old_bringhome_2").Length + 8, current.Length);
        Assert.Equal(3, BitConverter.ToInt32(current, 0));

        var bar = new SaveData_WorkerBar();
        bar.Read(new QoBinaryReader(RecordFixture.Bytes("old_workbar_1_set")));
        // The table expects a raw m_WorkStatus of 1 for these bytes; this checks that the typed
        // property turns it into Working.
        Assert.Equal(Orrowin.creatures.workers.ElfWorkManager.WorkStatus.Working, bar.Status);
    }
}
