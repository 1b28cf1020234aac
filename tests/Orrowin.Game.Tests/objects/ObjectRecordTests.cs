/*
 * Loads, saves and reloads board objects through their save records and checks what survives: taps
 * and recharge times, identity, place and nested parts. Most tests build the map first, then write
 * a record by hand or take it from a live object, load it and compare object, cell and record.
 * Real time is pinned to a constant, and log lines are collected so that tests can look for
 * reports. The clock and double-tap hooks are static, so Dispose puts them back after each test.
 * The last tests need less of the board and check the binary form and the independence of copies.
 */
using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.shell;
using Orrowin.levels;
using Orrowin.levels.maps;
using Orrowin.objects;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.objects;

/// <summary>
/// Board objects through their save record on a real map and the real design data: the real-clock recharge
/// caught up after a load, the double tap, and records damaged by changed design data or a bad write.
/// </summary>
public sealed class ObjectRecordTests : BoardPlayTestBase
{
    /// <summary>
    /// The pinned real time in seconds; recharge stamps are written as offsets from it, so results
    /// do not depend on when the test runs.
    /// </summary>
    private const long k_now = 1_800_000_000;
    private readonly List<string> m_reports = new();

    public ObjectRecordTests()
    {
        DrawnObject.RealNowSeconds = () => k_now;
        Orrowin.foundation.logging.EngineLog.WrittenInGame += OnLog;
    }

    /// <summary>
    /// The log handler must be removed, or the static event would keep this instance alive and go
    /// on filling its list. The hooks are restored before the base class takes the board down.
    /// </summary>
    public override void Dispose()
    {
        Orrowin.foundation.logging.EngineLog.WrittenInGame -= OnLog;
        DrawnObject.RealNowSeconds = () => QoDate.UtcNow.ToUnixTime();
        DrawnObject.SendDragonFromDoubleTap = creatures.Monster.TrySendDragonToInteractWithTarget_FromDoubleTap;
        base.Dispose();
    }

    private void OnLog(Orrowin.foundation.logging.EngineLogLevel level, string text) => m_reports.Add(text);

    /// <summary>
    /// The level save is handed over through a static field that the board reads while loading, so
    /// it is set just before the load and cleared right after, to keep it from reaching a later
    /// load.
    /// </summary>
    private Board Build(SaveData_Level? save = null)
    {
        SaveData_Level.CurrentLoadedData = save;
        Board board = NewBoard();
        board.LoadNewBoard(null, MapData.Load("Level_Isles_1"));
        SaveData_Level.CurrentLoadedData = null;
        return board;
    }

    /// <summary>
    /// Cells come in board order, so two calls with nothing placed in between give the same cell;
    /// skip picks a later one.
    /// </summary>
    private static Cell FreeCell(Board board, int skip = 0) => board.AllCells.Where(c => !c.Occupied && !c.Dead && !c.IsKeyhole).Skip(skip).First();

    /// <summary>
    /// Asks for a 1 by 1 area, so it suits one-tile definitions on a cell that is inside the board.
    /// </summary>
    private static DrawnObject PutOn(MatchObjectDefinition def, Cell cell) =>
        DrawnObject.CreateInMetaCell(def, cell.m_board!.GetMetaCell(cell.m_xIndex, cell.m_yIndex, 1, 1, OOBErrorTypeID.ShowIfAnyOOB)!)!;

    // ---- Real-clock recharge after a load ----

    [Theory]
    // taps left, maximum, stamp − now, taps after the load, seconds to the next tap (null: not recharging)
    [InlineData(2, 5, -1500, 5, null)]
    [InlineData(3, 8, -1500, 6, 300f)]
    [InlineData(1, 5, 0, 1, 0f)]
    [InlineData(2, 5, 120, 2, 120f)]
    [InlineData(4, 5, -60_000, 5, null)]
    public void A_real_clock_recharger_catches_up_whole_periods_plus_the_tap_due_and_never_passes_its_maximum(int taps, int max, long stampFromNow,
        int expected, float? nextIn)
    {
        Build();
        MatchObjectDefinition well = Def("Wishing_Well_1");
        // Guards the numbers below: the cases are worked out for a real-time period of 600 s, and
        // a change in the design data should fail here and not as a wrong count.
        Assert.Equal((600f, true), (well.TapBehavior!.RechargeTapEveryNSeconds, well.TapBehavior.UseRealTime));
        well.TapRechargeMax = max;
        DrawnObject obj = DrawnObject.Create(well, CreateReason.FromSave);
        obj.MainInitialization();
        obj.m_tapsLeft = taps;
        var record = new SaveData_DrawnObject { m_tapsLeft = taps, m_nextTapRechargeStamp = k_now + stampFromNow };

        // A stamp in the past gives the tap due at it plus one for each whole period since. With
        // −1500 that is 1 + 2 = 3 taps: 2 becomes 5, the maximum, and recharging ends; 3 of 8
        // becomes 6, with 600 − 300 = 300 s to go. A stamp equal to now gives nothing yet and
        // leaves 0 s, and one 120 s ahead just waits. With −60,000 the 101 taps due are cut to the
        // maximum of 5.
        obj.LoadChargeTimeFromSave(record, false);

        Assert.Equal(expected, obj.m_tapsLeft);
        if (nextIn is float seconds)
        {
            Assert.True(obj.InRecharging);
            Assert.Equal(seconds, obj.m_tapRechargeTimer!.TimeLeft, 3);
            // The stamp is kept as an absolute time, so it has to agree with the timer's remaining
            // seconds.
            Assert.Equal(k_now + (long)seconds, obj.NextTapRechargeStamp);
        }
        else
        {
            Assert.False(obj.InRecharging);
        }
    }

    [Fact]
    public void A_frame_time_recharge_is_cut_to_the_current_period_and_a_period_of_zero_is_reported_without_recharging()
    {
        Build();
        MatchObjectDefinition plant = Def("Dreamflower_1");
        Assert.False(plant.TapBehavior!.UseRealTime);
        DrawnObject obj = DrawnObject.Create(plant, CreateReason.FromSave);
        obj.MainInitialization();
        obj.m_tapsLeft = 0;
        var record = new SaveData_DrawnObject
        {
            m_exists_tapRechargeTimer = true,
            m_tapRechargeTimer = new SaveData_Timer { m_timeLeft = 900f, m_originalTime = 900f },
        };
        obj.LoadChargeTimeFromSave(record, false);
        // The record's 900 s is longer than the definition's present period, so both the length
        // and the time left come down to 600.
        Assert.Equal((600f, 600f), (obj.m_tapRechargeTimer!.OriginalTime, obj.m_tapRechargeTimer.TimeLeft));

        // With a period of 0 there is nothing to divide or wait by: the object keeps its one tap,
        // and the report says why it does not recharge.
        plant.TapBehavior.RechargeTapEveryNSeconds = 0f;
        DrawnObject zero = DrawnObject.Create(plant, CreateReason.FromSave);
        zero.MainInitialization();
        zero.m_tapsLeft = 1;
        zero.LoadChargeTimeFromSave(new SaveData_DrawnObject { m_tapsLeft = 1 }, false);
        Assert.Equal(1, zero.m_tapsLeft);
        Assert.Contains(m_reports, r => r.Contains("has a period of 0 s; it does not recharge", StringComparison.Ordinal));
    }

    [Fact]
    public void The_recharge_goes_into_the_record_and_comes_back_with_the_object()
    {
        Board board = Build();
        DrawnObject well = PutOn(Def("Wishing_Well_1"), FreeCell(board));
        well.m_tapsLeft = 2;
        well.TryRechargeTap();
        Assert.Equal(k_now + 600, well.NextTapRechargeStamp);
        // The record is read again after its object is gone, so it gets the pool's mark before it
        // is kept.
        SaveData_DrawnObject record = well.GetSaveDataObject().SetPrevention(true);
        // A real-time recharge is saved as a stamp only; the frame timer's flag stays off, so time
        // away from the game counts.
        Assert.Equal((k_now + 600, false), (record.m_nextTapRechargeStamp, record.m_exists_tapRechargeTimer));
        well.DestroyDrawnObject_Immediate(DeathReasonID.Error);

        // 1,000 s later: the tap due at the stamp and none more, the next 200 s on.
        DrawnObject.RealNowSeconds = () => k_now + 1000;
        // The old object had to go first, since a live one would hold the id and the cell. Now is
        // 400 s past the stamp: 2 + 1 = 3 taps, and 600 − 400 = 200 s remain.
        DrawnObject back = DrawnObject.LoadFromSave_Entity(record)!;
        Assert.Equal((record.m_guid, 3), (back.m_guid, back.m_tapsLeft));
        Assert.Equal(200f, back.m_tapRechargeTimer!.TimeLeft, 3);
    }

    // ---- Double tap ----

    [Fact]
    public void A_double_tap_right_after_a_performed_tap_sends_no_dragon_and_one_on_a_dying_object_runs_no_tap_behaviour()
    {
        Board board = Build();
        var start = new DateTime(2027, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        DateTime now = start;
        // The clock reads the local variable at each call, so assigning now moves the time for the
        // code under test.
        QoDate.Clock = () => now;
        var sent = new List<DrawnObject>();
        DrawnObject.SendDragonFromDoubleTap = sent.Add;
        DrawnObject well = PutOn(Def("Wishing_Well_1"), FreeCell(board));

        well.Tapped();
        now = start.AddSeconds(2);
        well.DoubleTapped();
        Assert.Empty(sent);
        // The tap and the double tap each spent a tap, so the double tap counts as a performed tap
        // at 2 s and the later wait is measured from there.
        Assert.Equal(3, well.m_tapsLeft);

        // Without taps the behaviour runs but stamps nothing: 3 s after the last performed tap a dragon goes.
        well.m_tapsLeft = 0;
        now = start.AddSeconds(5);
        well.DoubleTapped();
        Assert.Equal([well], sent);

        // The double tap is not filtered by state: on a dying object no tap behaviour runs, and the dragons
        // (which take no dying target) are asked as ever.
        well.m_tapsLeft = 3;
        // The object is now dying but not yet removed, so the double tap still reaches it.
        well.TrySetToSetToDying(DeathReasonID.Sold);
        well.DoubleTapped();
        Assert.Equal(3, well.m_tapsLeft);
        Assert.Equal([well, well], sent);
    }

    // ---- Damaged records ----

    [Fact]
    public void Records_of_kinds_that_no_longer_exist_come_back_as_a_placeholder_or_a_loot_orb_and_keep_their_name()
    {
        Board board = Build();
        Cell cell = FreeCell(board);
        var sized = new SaveData_DrawnObject
        {
            m_guid = 700_001,
            m_prefabName = "Retired_Statue_1",
            m_widthInTiles = 1,
            m_heightInTiles = 1,
            m_requiresCellPlacement = true,
            m_exists_position = true,
            m_position = new Vector3(Board.MapGridToWorld(cell.m_xIndex + 0.5f, cell.m_yIndex + 0.5f), 0f),
            m_exists_tapsLeft = true,
            m_tapsLeft = 4,
            m_startingTaps = 6,
        };
        // The record carries a size, so a temporary object can hold its cell and its counters
        // although the kind is unknown.
        DrawnObject placeholder = DrawnObject.LoadFromSave_Entity(sized)!;
        Assert.True(placeholder.IsTemporary);
        Assert.Equal((700_001UL, 4, cell), (placeholder.m_guid, placeholder.m_tapsLeft, cell.Occupant == placeholder ? cell : null));
        // Saving writes the old name and size and not the placeholder's own, so the object is not
        // lost if its kind comes back.
        SaveData_DrawnObject again = placeholder.GetSaveDataObject();
        Assert.Equal(("Retired_Statue_1", 1, 1, 4), (again.m_prefabName, again.m_widthInTiles, again.m_heightInTiles, again.m_tapsLeft));

        // Without a width and height no cell can be reserved, so the whole record goes into a loot
        // orb and keeps its name and id there.
        var sizeless = new SaveData_DrawnObject { m_guid = 700_002, m_prefabName = "Retired_Trinket", m_exists_position = true, m_position = new Vector3(1f, 1f, 0f) };
        DrawnObject orb = DrawnObject.LoadFromSave_Entity(sizeless)!;
        Assert.True(orb.IsLootOrb);
        Assert.Equal("Retired_Trinket", Assert.Single(orb.CustomLootBundle.InstanceLoot).m_record!.m_prefabName);
        Assert.Contains(orb.GetSaveDataObject().m_customLootData!.m_instanceLoot!, r => r.m_prefabName == "Retired_Trinket" && r.m_guid == 700_002);
    }

    [Fact]
    public void A_repeated_id_is_renumbered_and_an_older_definition_version_starts_fresh_counters_in_its_place()
    {
        Board board = Build();
        MatchObjectDefinition chest = Def("Chest_Wood_2");
        Cell a = FreeCell(board), b = FreeCell(board, 1);
        // Adding 0.5 to the indices aims at the middle of the cell, away from the border with its
        // neighbours. The record takes the definition's version at the moment of the call.
        SaveData_DrawnObject At(Cell c, ulong guid) => new()
        {
            m_guid = guid,
            m_prefabName = chest.PrefabName,
            m_widthInTiles = 1,
            m_heightInTiles = 1,
            m_requiresCellPlacement = true,
            m_version = chest.version,
            m_exists_position = true,
            m_position = new Vector3(Board.MapGridToWorld(c.m_xIndex + 0.5f, c.m_yIndex + 0.5f), 0f),
            m_exists_tapsLeft = true,
            m_tapsLeft = 1,
            m_startingTaps = 9,
        };
        DrawnObject first = DrawnObject.LoadFromSave_Entity(At(a, 800_000))!;
        // The second record claims an id that a live object already has, so it gets a new one but
        // keeps its cell and its saved tap.
        DrawnObject second = DrawnObject.LoadFromSave_Entity(At(b, 800_000))!;
        Assert.Equal(800_000UL, first.m_guid);
        Assert.NotEqual(800_000UL, second.m_guid);
        // The counter has to be past every loaded id, or a new object could be given one that is
        // in use.
        Assert.True(DrawnObject.s_guidCounter > 800_000UL);
        Assert.Equal(1, second.m_tapsLeft);

        // The chest's definition was raised since the save: fresh taps from it, the same id and place.
        first.DestroyDrawnObject_Immediate(DeathReasonID.Error);
        // The record must be made before the version goes up; made afterwards it would carry the
        // new version and count as current.
        SaveData_DrawnObject old = At(a, 800_000);
        chest.version++;
        DrawnObject reloaded = DrawnObject.LoadFromSave_Entity(old)!;
        Assert.True(reloaded.ReloadFromSavedOldVersion);
        Assert.Equal(800_000UL, reloaded.m_guid);
        Assert.Same(reloaded, a.Occupant);
        Assert.InRange(reloaded.m_tapsLeft, chest.NumTaps.Min, chest.NumTaps.Max);
        // Loading also brings the record's version up to date, so the same record would not be
        // taken for an old one again.
        Assert.Equal(chest.version, old.m_version);
    }

    [Fact]
    public void A_position_that_is_not_a_number_is_corrected_an_object_on_a_taken_cell_goes_into_an_orb_and_a_dying_one_is_not_saved()
    {
        Board board = Build();
        MatchObjectDefinition orbKind = Def("Dreamflower_1");
        var lost = new SaveData_DrawnObject
        {
            m_guid = 810_000,
            m_prefabName = orbKind.PrefabName,
            m_widthInTiles = 1,
            m_heightInTiles = 1,
            m_requiresCellPlacement = true,
            m_version = orbKind.version,
            m_exists_position = true,
            m_position = new Vector3(float.NaN, float.NaN, 0f),
            m_exists_tapsLeft = true,
            m_tapsLeft = 1,
        };
        // The correction goes into the object and back into the record, so the bad numbers are not
        // carried into the next save.
        DrawnObject fixedUp = DrawnObject.LoadFromSave_Entity(lost)!;
        Assert.True(float.IsFinite(fixedUp.X) && float.IsFinite(fixedUp.Y));
        Assert.True(float.IsFinite(lost.m_position.X) && float.IsFinite(lost.m_position.Y));

        // Any cell held by an ordinary one-tile object will do; loot orbs are left out because the
        // test needs a real occupant.
        Cell taken = board.AllCells.First(c => c.Occupant is { IsLootOrb: false } o && o.Definition.WidthInTiles == 1);
        var onTaken = new SaveData_DrawnObject
        {
            m_guid = 810_001,
            m_prefabName = orbKind.PrefabName,
            m_widthInTiles = 1,
            m_heightInTiles = 1,
            m_requiresCellPlacement = true,
            m_version = orbKind.version,
            m_exists_position = true,
            m_exists_tapsLeft = true,
            m_tapsLeft = 2,
            m_position = new Vector3(Board.MapGridToWorld(taken.m_xIndex + 0.5f, taken.m_yIndex + 0.5f), 0f),
        };
        // The load does not push the occupant aside: the object arrives as the single item of an
        // orb.
        DrawnObject orb = DrawnObject.LoadFromSave_Entity(onTaken)!;
        Assert.True(orb.IsLootOrb);
        Assert.Equal(orbKind.PrefabName, Assert.Single(orb.CustomLootBundle.GetAllItems()));

        DrawnObject dying = PutOn(orbKind, FreeCell(board));
        Assert.True(dying.ShouldSave());
        // The same object could be saved a moment before, so only the dying state makes the
        // difference.
        dying.TrySetToSetToDying(DeathReasonID.Sold);
        Assert.False(dying.ShouldSave());
    }

    // ---- Copies of records ----

    private sealed class UnwritableRecord : IBinarySerialization
    {
        /// <summary>
        /// Throws before anything is written, which stands for a record whose write fails.
        /// </summary>
        public void Write(QoBinaryWriter writer) => throw new InvalidOperationException("no binary form");

        public void Read(QoBinaryReader reader) { }
    }

    // Writes its inner record's binary form from inside its own write, as a record that copies a part might.
    private sealed class NestingRecord : IBinarySerialization
    {
        public SaveData_DrawnObject Inner = new() { m_guid = 7, m_prefabName = "Stone_1_Root" };
        public byte[]? InnerBytes;

        public void Write(QoBinaryWriter writer)
        {
            // The numbers on either side of the nested call would show a shared buffer: the 1
            // would be lost, or the inner bytes would turn up in the outer result.
            writer.Write(1);
            InnerBytes = Orrowin.save.storage.QoSaveLoad.Serialize(Inner);
            writer.Write(2);
        }

        public void Read(QoBinaryReader reader) { }
    }

    /// <summary>
    /// Gives the expected bytes without going through Serialize. The writer is disposed before the
    /// stream is read, so nothing is left in its buffer.
    /// </summary>
    private static byte[] OnFreshStream(IBinarySerialization record)
    {
        using var stream = new MemoryStream();
        using (var writer = new QoBinaryWriter(stream))
        {
            record.Write(writer);
        }
        return stream.ToArray();
    }

    [Fact]
    public void The_binary_form_holds_only_its_own_record_after_a_longer_one_a_failed_one_and_inside_another()
    {
        var small = new SaveData_DrawnObject { m_guid = 3, m_prefabName = "Chest_Wood_1" };
        // A name of 5,000 characters makes this form far longer than the small one, so leftovers
        // of it would show when the small record is written next.
        var large = new SaveData_DrawnObject { m_guid = 4, m_prefabName = new string('x', 5000), m_exists_tapsLeft = true, m_tapsLeft = 9 };
        byte[] expected = OnFreshStream(small);

        Assert.Equal(expected, Orrowin.save.storage.QoSaveLoad.Serialize(small));
        Assert.Equal(OnFreshStream(large), Orrowin.save.storage.QoSaveLoad.Serialize(large));
        Assert.Equal(expected, Orrowin.save.storage.QoSaveLoad.Serialize(small));
        // A failed write gives null and no exception, and the next record must come out as if it
        // had not happened.
        Assert.Null(Orrowin.save.storage.QoSaveLoad.Serialize(new UnwritableRecord()));
        Assert.Equal(expected, Orrowin.save.storage.QoSaveLoad.Serialize(small));

        var nesting = new NestingRecord();
        byte[] outer = Orrowin.save.storage.QoSaveLoad.Serialize(nesting)!;
        Assert.Equal(OnFreshStream(nesting.Inner), nesting.InnerBytes);
        // The inner form is only kept in a field, so the outer bytes are the two numbers alone and
        // match a fresh record's.
        Assert.Equal(OnFreshStream(new NestingRecord()), outer);
        Assert.Equal(expected, Orrowin.save.storage.QoSaveLoad.Serialize(small));
    }

    [Fact]
    public void A_record_copy_is_whole_and_apart_from_its_source_and_one_that_does_not_write_is_none_with_a_report()
    {
        var source = new SaveData_Trashcan
        {
            status = 2,
            completeUnix = 1_799_999_000,
            rubbish = new SaveData_DrawnObject { m_guid = 42, m_prefabName = "Chest_Wood_2", m_exists_tapsLeft = true, m_tapsLeft = 3 }.SetPrevention(true),
        };
        SaveData_Trashcan copy = DrawnObject.Copy(source)!;
        Assert.NotSame(source.rubbish, copy.rubbish);
        // Equal binary forms prove that the copy is complete in everything that is written,
        // without listing the fields.
        Assert.Equal(Orrowin.save.storage.QoSaveLoad.Serialize(source), Orrowin.save.storage.QoSaveLoad.Serialize(copy));
        // Changing the nested record in the source shows that the copy goes all the way down: the
        // copy still has 3 taps.
        source.rubbish!.m_tapsLeft = 0;
        Assert.Equal((42UL, "Chest_Wood_2", 3), (copy.rubbish!.m_guid, copy.rubbish.m_prefabName, copy.rubbish.m_tapsLeft));

        Assert.Null(DrawnObject.Copy<SaveData_Trashcan>(null));
        // The copy goes through the binary form, so a record that cannot be written gives null,
        // and the report names its type.
        Assert.Null(DrawnObject.Copy(new UnwritableRecord()));
        Assert.Contains(m_reports, r => r.Contains(nameof(UnwritableRecord)));
    }

    [Fact]
    public void The_parts_an_object_was_restored_with_are_its_own_and_survive_a_change_of_its_source_and_the_reset_of_a_record_it_wrote()
    {
        Board board = Build();
        MatchObjectDefinition chest = Def("Chest_Wood_2");
        Cell cell = FreeCell(board);
        var record = new SaveData_DrawnObject
        {
            m_guid = 820_000,
            m_prefabName = chest.PrefabName,
            m_widthInTiles = 1,
            m_heightInTiles = 1,
            m_requiresCellPlacement = true,
            m_version = chest.version,
            m_exists_position = true,
            m_position = new Vector3(Board.MapGridToWorld(cell.m_xIndex + 0.5f, cell.m_yIndex + 0.5f), 0f),
            m_exists_tapsLeft = true,
            m_tapsLeft = 1,
            m_startingTaps = 2,
            m_giftItemId = 7,
            m_TrashcanInfo = new SaveData_Trashcan { status = 1, completeUnix = 1_800_000_500, rubbish = new SaveData_DrawnObject { m_guid = 820_001, m_prefabName = "Rock_1" } },
        };
        DrawnObject obj = DrawnObject.LoadFromSave_Entity(record)!;
        // Changed after the load: if the object had only kept a reference to the record's part,
        // the new status and name would show up in its next save.
        record.m_TrashcanInfo!.status = 0;
        record.m_TrashcanInfo.rubbish!.m_prefabName = "changed";

        SaveData_DrawnObject first = obj.GetSaveDataObject();
        Assert.NotSame(obj.m_heldSaveParts!.m_TrashcanInfo, first.m_TrashcanInfo);
        // The reset clears the first written record. Since its part is not the held one, the
        // second save still has status 1 and "Rock_1".
        first.Reset();
        SaveData_DrawnObject second = obj.GetSaveDataObject();
        Assert.Equal((7, 1, 1_800_000_500L, 820_001UL, "Rock_1"),
            (second.m_giftItemId, second.m_TrashcanInfo!.status, second.m_TrashcanInfo.completeUnix, second.m_TrashcanInfo.rubbish!.m_guid, second.m_TrashcanInfo.rubbish.m_prefabName));
    }
}
