using System.Numerics;
using Orrowin.board;
using Orrowin.data;
using Orrowin.foundation.collections;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.board;
using Orrowin.objects;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.Game.Tests.objects;

/// <summary>A level's object records filled across the workers (<see cref="DrawnObject.AddLevelFileRecords"/>) against the serial build.</summary>
public sealed class LevelRecordSplitTests : ObjectTestBase
{
    public LevelRecordSplitTests() => Build(12, 12);

    private static MatchObjectDefinition Saved(string name, Action<MatchObjectDefinition>? set = null)
    {
        MatchObjectDefinition def = Def(name);
        def.Saves = true;
        set?.Invoke(def);
        return def;
    }

    private void Split(int batch, bool callerTakes = false)
    {
        RecordBuildSplit split = RecordBuildSplit.Current;
        (split.MinObjects, split.Batch, split.Workers, split.CallerTakes) = (1, batch, 3, callerTakes);
    }

    private List<string> Records(List<DrawnObject> objects, bool acrossWorkers, int seed, bool callerAlone = false)
    {
        Globals.Seed(seed);
        var into = new List<SaveData_DrawnObject>();
        using (SplitWork? workers = callerAlone ? SplitWork.CallerAlone() : acrossWorkers ? RecordBuildSplit.Current.Begin(objects.Count) : null)
        {
            DrawnObject.AddLevelFileRecords(objects, 0, m_board, into, workers);
        }
        List<string> texts = into.Select(r => r.Export().WriteToJson()).ToList();
        SaveData_DrawnObject.ResetAll(into);
        return texts;
    }

    /// <summary>
    /// Objects of every kind the split treats apart, mixed: plain ones, labelled ones, one of a definition that does
    /// not save and a spent one in the middle, inactivated ones whose lifetime the next record makes, and off-grid ones
    /// standing off the board, whose records move them back with a random place.
    /// </summary>
    private List<DrawnObject> MixedCamp()
    {
        MatchObjectDefinition plain = Saved("Rock_1");
        MatchObjectDefinition unsaved = Def("Cloud_Puff");
        MatchObjectDefinition aging = Saved("Mushroom_1", d => d.LifetimeRange = new RangeF(30f, 90f));
        MatchObjectDefinition loose = Saved("Coin_Loose", d => d.RequiresCellPlacement = false);
        var objects = new List<DrawnObject>();
        for (int i = 0; i < 40; i++)
        {
            MatchObjectDefinition def = i switch
            {
                13 or 14 => unsaved,
                7 or 22 or 31 => aging,
                _ => plain,
            };
            DrawnObject obj = Put(def, i % 12, i / 12);
            if (def == aging)
            {
                obj.SetInactivation();
            }
            if (i % 5 == 0)
            {
                obj.SetLabel("Label " + i);
            }
            objects.Add(obj);
        }
        objects[20].MarkSpent();
        foreach (int x in new[] { 9_000, -9_000 })
        {
            DrawnObject stray = DrawnObject.Create(loose);
            stray.MainInitialization();
            stray.SetRootPosition(x, x);
            objects.Insert(objects.Count / 2, stray);
        }
        Frames(2);
        return objects;
    }

    [Fact]
    public void Records_filled_across_the_workers_are_the_serial_builds_in_its_order_with_its_random_draws()
    {
        List<DrawnObject> objects = MixedCamp();
        // The level's first build is serial: it makes the lifetimes the inactivated objects lost.
        Assert.Equal(39, Records(objects, acrossWorkers: false, seed: 1).Count);
        Split(batch: 3);

        List<string> across = Records(objects, acrossWorkers: true, seed: 5);
        int onWorkers = RecordBuildSplit.Current.LastOnWorkers;
        List<string> serial = Records(objects, acrossWorkers: false, seed: 5);

        Assert.Equal(serial, across);
        // The workers took every batch; the two strays' corrected places were drawn on the calling thread, in order.
        Assert.Equal(objects.Count, onWorkers);
        Assert.Equal(2, across.Count(r => !r.Contains("9000", StringComparison.Ordinal) && r.Contains("Coin_Loose", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_split_on_the_calling_thread_alone_gives_the_serial_records_with_its_random_draws()
    {
        // The level's load builds this way, and so does an autosave whose workers asked for ahead lost their cores.
        List<DrawnObject> objects = MixedCamp();
        Split(batch: 3, callerTakes: true);

        List<string> alone = Records(objects, acrossWorkers: true, seed: 1, callerAlone: true);
        Assert.Equal(0, RecordBuildSplit.Current.LastOnWorkers);
        List<string> serial = Records(objects, acrossWorkers: false, seed: 4);
        List<string> aloneAgain = Records(objects, acrossWorkers: true, seed: 4, callerAlone: true);

        Assert.Equal(39, alone.Count);
        Assert.Equal(serial, aloneAgain);
    }

    [Fact]
    public void Lifetimes_a_split_build_makes_are_drawn_in_the_objects_order_as_the_serial_build_draws_them()
    {
        MatchObjectDefinition aging = Saved("Mushroom_1", d => d.LifetimeRange = new RangeF(30f, 90f));
        MatchObjectDefinition plain = Saved("Rock_1");
        List<DrawnObject> objects = Enumerable.Range(0, 24).Select(i => Put(i % 4 == 1 ? aging : plain, i % 12, i / 12)).ToList();
        List<DrawnObject> inactive = objects.Where(o => o.MatchDefinition == aging).ToList();
        inactive.ForEach(o => o.SetInactivation());
        Split(batch: 2);

        Records(objects, acrossWorkers: true, seed: 9);

        Globals.Seed(9);
        float[] expected = inactive.Select(_ => aging.LifetimeRange!.Random).ToArray();
        Assert.Equal(expected, inactive.Select(o => o.GetDeathTimer()!.OriginalTime));
    }

    [Fact]
    public void Placeholders_and_kinds_without_a_design_row_take_their_names_sizes_and_bounds_from_what_they_stand_for()
    {
        MatchObjectDefinition statue = Def("Statue_2", size: 2);
        statue.Saves = true;
        // The placeholder has a design row of its own, which is not the one the record names.
        MatchObjectDefinition placeholder = Saved("Stand_In_1x1");
        DrawnObject standIn = Put(placeholder, 0, 0);
        standIn.SetAsTemporary("Statue_2", placeholder, statue);
        DrawnObject orphan = Put(placeholder, 2, 0);
        orphan.SetAsTemporary("Vanished_Thing", placeholder, null);
        // Kinds of no design row, off the grid and far off the board: one that may drop there, one that may not.
        DrawnObject Stray(TestDefinition def, float at)
        {
            DrawnObject obj = DrawnObject.Create(def);
            obj.MainInitialization();
            obj.SetRootPosition(at, at);
            return obj;
        }
        DrawnObject drifting = Stray(new TestDefinition("Cloud") { CanDropFarOutOfBounds = true, RequiresCellPlacement = false }, 9_000);
        DrawnObject lost = Stray(new TestDefinition("Stone_Far") { RequiresCellPlacement = false }, -9_000);
        var objects = new List<DrawnObject> { standIn, orphan, drifting, lost };
        Frames(2);
        Split(batch: 1);

        Assert.Equal(Records(objects, acrossWorkers: false, seed: 4), Records(objects, acrossWorkers: true, seed: 4));
        var into = new List<SaveData_DrawnObject>();
        DrawnObject.AddLevelFileRecords(objects, 0, m_board, into);
        Assert.Equal(
            [("Statue_2", 2, 2, true), ("Vanished_Thing", 1, 1, true), ("Cloud", 1, 1, false), ("Stone_Far", 1, 1, false)],
            into.Select(r => (r.m_prefabName, r.m_widthInTiles, r.m_heightInTiles, r.m_requiresCellPlacement)));
        Assert.Equal((9_000f, 9_000f), (into[2].m_position.X, into[2].m_position.Y));
        Assert.True(Reported("Fixing a position that isout of level bounds for Stone_Far"));
        Assert.True(m_board.InWideBounds_WorldSpace(into[3].m_position));
        SaveData_DrawnObject.ResetAll(into);
    }

    [Theory]
    [InlineData(0, 4, false)]
    [InlineData(3, 64, true)]
    [InlineData(3, 64, false)]
    [InlineData(17, 4, true)]
    public void Short_lists_and_lists_of_part_of_a_batch_give_the_serial_records(int count, int batch, bool callerTakes)
    {
        MatchObjectDefinition plain = Saved("Rock_1");
        MatchObjectDefinition unsaved = Def("Cloud_Puff");
        List<DrawnObject> objects = Enumerable.Range(0, count).Select(i => Put(i == 1 ? unsaved : plain, i % 12, i / 12)).ToList();
        Split(batch, callerTakes);

        Assert.Equal(Records(objects, acrossWorkers: false, seed: 3), Records(objects, acrossWorkers: true, seed: 3));
    }

    [Fact]
    public void A_record_that_fails_on_a_worker_fails_the_build_on_the_calling_thread_with_no_record_added_and_every_record_given_back()
    {
        MatchObjectDefinition plain = Saved("Rock_1");
        List<DrawnObject> objects = Enumerable.Range(0, 30).Select(i => Put(plain, i % 12, i / 12)).ToList();
        // One object in the middle holds a loot entry no record can be written from.
        objects[17].CustomLootBundle.InstanceLoot.Add(null!);
        Split(batch: 4);
        IResetInstance<SaveData_DrawnObject>.FillPool(100);
        int pooled = IResetInstance<SaveData_DrawnObject>.PooledCount;
        var into = new List<SaveData_DrawnObject>();

        using (SplitWork? workers = RecordBuildSplit.Current.Begin(objects.Count))
        {
            Assert.Throws<NullReferenceException>(() => DrawnObject.AddLevelFileRecords(objects, 0, m_board, into, workers));
        }

        Assert.Empty(into);
        Assert.Equal(pooled, IResetInstance<SaveData_DrawnObject>.PooledCount);
        // What went back is reset: the next build's records hold only their own objects' values.
        objects[17].CustomLootBundle.InstanceLoot.Clear();
        Assert.Equal(Records(objects, acrossWorkers: false, seed: 2), Records(objects, acrossWorkers: true, seed: 2));
    }

}
