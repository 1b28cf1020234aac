/*
 * Checks which pending files the cloud save picks for a round, and how save texts are packed and
 * unpacked. The first test plays the backend's part itself by clearing each round's names from the
 * pending set, which is what lets the next round move on. The others go through Compress,
 * Decompress and SplitMigratedData directly, including texts that have to be refused.
 */
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.save;

/// <summary>The game-backend cloud save's choice of files per round and its cloud texts.</summary>
public sealed class GameBackendCloudTests
{
    // The save front starts fresh in a game of the test's own.
    private readonly OwnGame m_game = new();

    [Fact]
    public void Rounds_send_the_core_files_then_the_camp_alone_then_the_rest_and_drop_old_event_levels()
    {
        QoSaveLoad.IsOldEventLevel = name => name == "Level_OldEvent";
        QoCloudSaveManager cloud = QoSaveLoad.cloudManager;
        Assert.False(cloud.didLastSyncFail());
        // The names are given out of order on purpose: Level_7 comes first here and leaves in the
        // last round.
        cloud.SetPending(["Level_7", "Level_Home", "_playerData", "Level_OldEvent", "_WorldMap"]);
        Assert.True(cloud.didLastSyncFail());
        var rounds = new List<string[]>();
        // The bound is one above the three rounds expected, so a set that does not shrink fails
        // the comparison instead of looping forever.
        for (int i = 0; i < 4 && cloud.HasPending(); i++)
        {
            Dictionary<string, string?> round = QoSaveLoad.GetCloudPendingData([]);
            rounds.Add(round.Keys.ToArray());
            // The mock backend never answers: a round's files leave the set only here.
            cloud.ClearPending(round.Keys);
        }
        Assert.Equal([["_playerData", "_WorldMap"], ["Level_Home"], ["Level_7"]], rounds);
        // Level_OldEvent was in no round and so was not cleared above; the set is empty because
        // collecting the rounds dropped it.
        Assert.False(cloud.HasPending());
    }

    [Fact]
    public void Cloud_texts_are_gzip_and_base64_and_an_older_binary_text_stays_binary()
    {
        const string json = "{\"1\":\"é\",\"2\":[1,2]}";
        string text = QoSaveLoad.Compress(json)!;
        byte[] bytes = Convert.FromBase64String(text);
        Assert.True(QoSaveLoad.IsGZipped(bytes));
        Assert.Equal(json, QoSaveLoad.Decompress(bytes));
        Assert.False(QoSaveLoad.IsGZipped([0x1F]));

        string binary = Convert.ToBase64String([4, 0, 0, 0, 9]);
        QoCloudSaveManager.CloudSaveSplitData split = QoCloudSaveManager.SplitMigratedData(new Dictionary<string, string?>
        {
            ["_playerData"] = text,
            ["Level_1"] = binary,
            ["bad"] = "%%%",
            ["empty"] = "",
            ["notObject"] = QoSaveLoad.Compress("[1]"),
        });
        // Broken base64, an empty text and a JSON array under gzip end up in neither dictionary,
        // and none of them stops the good entries.
        Assert.Equal(["_playerData"], split.dataSyncObject.Keys);
        Assert.Equal([4, 0, 0, 0, 9], split.dataBinary["Level_1"]);
        Assert.Single(split.dataBinary);
    }

    [Fact]
    public void A_gzip_text_beyond_the_save_limit_does_not_decompress()
    {
        using var buffer = new MemoryStream();
        using (var gzip = new System.IO.Compression.GZipStream(buffer, System.IO.Compression.CompressionLevel.Fastest, leaveOpen: true))
        {
            // 65 writes of 1 MiB make 65 MiB of zeros, which pack into a small buffer, so the
            // refusal has to come from the unpacked size.
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 65; i++)
            {
                gzip.Write(zeros);
            }
        }
        Assert.Null(QoSaveLoad.Decompress(buffer.ToArray()));
        Assert.NotNull(QoSaveLoad.Decompress(Convert.FromBase64String(QoSaveLoad.Compress(new string('a', 10_000))!)));
    }
}
