/*
 * Compares MultiThreadArrayExporter with a plain loop over the same records: the JSON of both must
 * be equal, whatever the record count or requested jobs. Sequential builds the expected result
 * from the very items the exporter gets. A second test checks that an exception from one record
 * reaches the awaiting caller. Each wait is capped at 30 seconds, so an export that hangs fails.
 */
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save;

[Collection(RunsBeside.Others + nameof(ParallelExportTests))]
public sealed class ParallelExportTests
{
    private sealed class Item : ISyncObject
    {
        public int Id;
        public bool Throws;

        public QoSyncObject Export()
        {
            if (Throws)
            {
                throw new InvalidOperationException("record " + Id + " cannot be exported");
            }
            var data = new QoSyncObject();
            // Slot 0 is the record's key: Sequential and the key selectors read it back with
            // GetString(0), so it has to differ per item.
            data.SetValue(0, "id" + Id);
            data.SetValue(1, Id * 0.5f);
            return data;
        }

        public void Import(QoSyncObject data) { }
    }

    private static string Sequential(List<Item> items)
    {
        var result = new QoSyncObject();
        foreach (Item item in items)
        {
            QoSyncObject exported = item.Export();
            result.SetValue(exported.GetString(0)!, exported, true);
        }
        return result.WriteToJson();
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(3, 5)]
    [InlineData(41, 5)]
    [InlineData(2000, 5)]
    [InlineData(41, 0)]
    public async Task The_parallel_export_equals_the_sequential_one(int count, int jobs)
    {
        var items = Enumerable.Range(0, count).Select(i => new Item { Id = i }).ToList();
        var exporter = new MultiThreadArrayExporter<Item>(jobs, items);
        QoSyncObject result = await exporter.Export(o => o.GetString(0)!).WaitAsync(TimeSpan.FromSeconds(30));
        Assert.Equal(Sequential(items), result.WriteToJson());
        Assert.True(exporter.threadNum >= 1);
        // Records per thread, rounded up: with threadNum 5, 41 records give 8.2, so 9. No records
        // give 0.
        Assert.Equal(count == 0 ? 0 : (int)Math.Ceiling(count / (float)exporter.threadNum), exporter.sizePerThread);
    }

    [Fact]
    public async Task A_record_whose_export_throws_ends_the_export_with_its_error()
    {
        // Only record 17 throws, so the message identifies whose error came through.
        var items = Enumerable.Range(0, 41).Select(i => new Item { Id = i, Throws = i == 17 }).ToList();
        Task<QoSyncObject> export = new MultiThreadArrayExporter<Item>(5, items).Export(o => o.GetString(0)!);
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => export.WaitAsync(TimeSpan.FromSeconds(30)));
        Assert.Equal("record 17 cannot be exported", error.Message);
    }
}
