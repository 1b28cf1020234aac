/*
 * Checks record types against stored bytes and JSON text by writing known values, then reading
 * each form into an empty record and writing both forms again. A Kind bundles the four delegates
 * this takes, which lets a single CheckFixture handle every listed type as a plain object.
 * Fixtures pairs each Kind with the name of its stored data. The old-format tests reuse Kind, K
 * and Bytes.
 */
using Orrowin.Game.Tests.foundation;
using Orrowin.save.records;

namespace Orrowin.Game.Tests.save.records;

/// <summary>
/// Every record's current format against its hand-written fixture: the values write the fixture's bytes
/// and its JSON text, and each form reads back to a record that writes both again.
/// </summary>
public sealed class GoldenRecordTests : FoundationTestBase
{
    /// <summary>One record kind: how to make its fixture values and how to move it through both forms.</summary>
    public sealed record Kind(Func<object> Make, Func<object> Empty, Action<object, QoBinaryWriter> Write, Action<object, QoBinaryReader> Read)
    {
        /// <summary>
        /// Shows the case by its record type, taken from a freshly made value; the text generated
        /// for a C# record would print the four delegates instead.
        /// </summary>
        public override string ToString() => Make().GetType().Name;
    }

    /// <summary>
    /// Hides T behind object so that different record types fit in one table. The casts hold only
    /// for objects that came from the same Kind's Make or Empty.
    /// </summary>
    internal static Kind K<T>(Func<T> make, Func<T> empty, Action<T, QoBinaryWriter> write, Action<T, QoBinaryReader> read) where T : class =>
        new(make, empty, (o, w) => write((T)o, w), (o, r) => read((T)o, r));

    /// <summary>
    /// Write and Read are bound at run time through dynamic, so a type lacking a fitting method
    /// compiles here and fails only when its case runs.
    /// </summary>
    internal static Kind K<T>(Func<T> make) where T : class, ISyncObject, new() =>
        K(make, () => new T(), (o, w) => ((dynamic)o).Write(w), (o, r) => ((dynamic)o).Read(r));

    /// <summary>
    /// A new entry needs stored bytes and stored JSON under the same name. Some types appear twice,
    /// as with cell_full and cell_plain, to cover different contents.
    /// </summary>
    public static TheoryData<string, Kind> Fixtures() => new()
    {
        { "timer_plain", K(RecordValues.TimerPlain) },
        { "timer_ranged", K(RecordValues.TimerRanged) },
        { "object_empty", K(RecordValues.ObjectEmpty) },
        { "object_full", K(RecordValues.ObjectFull) },
        { "construction", K(RecordValues.Construction) },
        { "lootbundle", K(RecordValues.LootBundle) },
        { "label", K(RecordValues.Label) },
        { "dragon", K(RecordValues.Dragon) },
        { "spawncave", K(RecordValues.SpawnCave) },
        { "home", K(RecordValues.Home) },
        { "levelitem", K(RecordValues.LevelItem) },
        { "trashcan", K(RecordValues.Trashcan) },
        { "workbar", K(RecordValues.WorkBar) },
        { "owneddragons", K(RecordValues.OwnedDragons) },
        { "deadland", K(RecordValues.DeadLand) },
        { "cell_full", K(RecordValues.CellFull) },
        { "cell_plain", K(RecordValues.CellPlain) },
        { "fogmap", K(RecordValues.FogMap) },
        { "board", K(RecordValues.Board) },
        { "goal", K(RecordValues.Goal) },
        { "camera", K(RecordValues.Camera) },
        { "director", K(RecordValues.Director) },
        { "level", K(RecordValues.Level) },
        { "bringevent", K(RecordValues.BringEvent) },
        { "bringhome", K(RecordValues.BringHome) },
        { "enteredlevels", K(RecordValues.EnteredLevels) },
        { "discovery", K(RecordValues.Discovery) },
        { "cloud", K(RecordValues.Cloud) },
    };

    /// <summary>
    /// The inner using closes the writer before the bytes are taken, so nothing it buffers is lost;
    /// ToArray still works on a closed MemoryStream.
    /// </summary>
    internal static byte[] Bytes(Action<QoBinaryWriter> write)
    {
        using var stream = new MemoryStream();
        using (var w = new QoBinaryWriter(stream))
        {
            write(w);
        }
        return stream.ToArray();
    }

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void The_values_write_the_fixture_in_both_forms_and_each_form_reads_back(string fixture, Kind kind) => CheckFixture(fixture, kind);

    /// <summary>The values write the fixture's bytes and JSON, and each form reads back to a record that writes both again.</summary>
    internal static void CheckFixture(string fixture, Kind kind)
    {
        byte[] bytes = RecordFixture.Bytes(fixture);
        string json = RecordFixture.Json(fixture);
        object values = kind.Make();

        Assert.Equal(bytes, Bytes(w => kind.Write(values, w)));
        Assert.Equal(json, ((ISyncObject)values).Export().WriteToJson());

        // Reading into a separate empty record keeps the made values from hiding a field that the
        // reader skips.
        object fromBytes = kind.Empty();
        var reader = new QoBinaryReader(bytes, fixture);
        kind.Read(fromBytes, reader);
        // Leftover bytes would mean the reader and the stored layout disagree, even if the fields
        // read so far look right.
        Assert.Equal(0, reader.Remaining);
        Assert.Equal(bytes, Bytes(w => kind.Write(fromBytes, w)));
        Assert.Equal(json, ((ISyncObject)fromBytes).Export().WriteToJson());

        object fromJson = kind.Empty();
        ((ISyncObject)fromJson).Import(new QoSyncObject(json));
        // Crosses the forms: a record filled from JSON must give the stored bytes, so a field
        // missing from the key-value import shows up here.
        Assert.Equal(bytes, Bytes(w => kind.Write(fromJson, w)));
        Assert.Equal(json, ((ISyncObject)fromJson).Export().WriteToJson());
    }
}
