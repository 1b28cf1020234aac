using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.foundation.framework;
using Orrowin.Game.Tests.Driver;
using Orrowin.save.storage;
using Orrowin.save.storage.cloud;

namespace Orrowin.Game.Tests.save;

/// <summary>The cloud document save against the document-store stand-in: the chunk walk, the size limit, the older forms and the read's answers.</summary>
public sealed class CloudDocumentTests : IDisposable
{
    private readonly SaveStandInHost m_server = new();
    private readonly GameDriver m_game;
    private readonly string m_doc;

    public CloudDocumentTests()
    {
        m_game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = m_server.Handler, SignInBackend = () => m_server.Accounts });
        m_game.UntilWithThreads(() => m_game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 30);
        QoSaveLoad.AskServerAfterFlush = false;
        // Sign-in comes before the path below is built, because the path ends in the user id. The
        // callback is ignored and no frames are run between the two lines, so the id must be
        // available once this call returns.
        AuthMgr.Instance.LoginForMigrate((_, _) => { }, AuthMgr.LoginPlatformId.Google);
        m_doc = "fennarow/" + AuthMgr.Instance.GetUserId();
    }

    public void Dispose()
    {
        // The game goes first because its requests are handled by the server's handler.
        m_game.Dispose();
        m_server.Dispose();
    }

    private static Firestore Backend()
    {
        var backend = new Firestore();
        backend.init();
        return backend;
    }

    private string Save(params QoKeyValuePair[] pairs)
    {
        string? answer = null;
        Backend().SaveAll(pairs, a => answer = a);
        // The answer arrives by callback, so the game has to keep running here; a save that never
        // answers fails this wait.
        m_game.UntilWithThreads(() => answer != null, "the cloud save's answer");
        return answer!;
    }

    private (QoKeyValuePair[]? Pairs, string Message, int Answers) Read()
    {
        (QoKeyValuePair[]?, string)? answer = null;
        int answers = 0;
        Backend().ReadSaveFile((pairs, message) =>
        {
            answers++;
            answer = (pairs, message);
        });
        m_game.UntilWithThreads(() => answer != null, "the cloud read's answer");
        // Five more frames after the first answer give a wrongly repeated callback time to show up
        // in the count.
        m_game.Frames(5);
        return (answer!.Value.Item1, answer.Value.Item2, answers);
    }

    /// <summary>
    /// Random bytes keep a compressor from shrinking the payload below the size a test needs. The
    /// length is also the seed, so equal lengths give equal bytes.
    /// </summary>
    private static byte[] Incompressible(int bytes)
    {
        var data = new byte[bytes];
        new Random(bytes).NextBytes(data);
        return data;
    }

    /// <summary>
    /// Pairs file sizes with the file indexes expected in each chunk. A file that would push the
    /// sum past 1,040,000 opens a new chunk: three files of 300,000 make 900,000, and the fourth
    /// would make 1,200,000. This also happens when the current chunk is empty, so one file of
    /// 1,040,001 leaves an empty chunk before its own.
    /// </summary>
    public static TheoryData<int[], int[][]> ChunkWalks => new()
    {
        { [600_000, 500_000], [[0], [1]] },
        { [1_100_000], [[], [0]] },
        { [1_040_000], [[0]] },
        { [1_040_001], [[], [0]] },
        { [1_040_000, 1], [[0], [1]] },
        { [300_000, 300_000, 300_000, 300_000], [[0, 1, 2], [3]] },
    };

    [Theory]
    [MemberData(nameof(ChunkWalks))]
    public void Level_files_are_walked_into_chunks_of_at_most_1_040_000_bytes(int[] sizes, int[][] expected)
    {
        // The two files of 2,000,000 bytes must appear in no chunk: a stats file is left out
        // although its name starts with "Level_", and so is the player data.
        var files = sizes.Select((n, i) => new KeyValuePair<string, byte[]>("Level_" + i, new byte[n]))
            .Append(new KeyValuePair<string, byte[]>("Level_0_stats", new byte[2_000_000]))
            .Append(new KeyValuePair<string, byte[]>("_playerData", new byte[2_000_000]));
        List<List<string>> chunks = Firestore.Chunks(files);
        Assert.Equal(expected.Select(c => c.Select(i => "Level_" + i)), chunks);
    }

    [Fact]
    public void A_save_puts_the_levels_in_chunk_documents_and_reads_back_every_file()
    {
        // Each level carries 600,000 random bytes, about 800,000 characters in base64. One fits a
        // chunk, but two exceed 1,040,000 even if packed back to their raw size, so two chunk
        // documents result.
        string level = "{\"0\":\"" + Convert.ToBase64String(Incompressible(600_000)) + "\"}";
        Assert.Equal(ScriptLocalization.Get("Script/DBCSaveSucc"),
            Save(new("_playerData", "{\"4\":7}"), new("Level_Home", level), new("Level_Home_stats", "{}"), new("Level_2", level)));
        JsonObject user = m_server.Docs.Document(m_doc)!;
        Assert.True(user.ContainsKey("Level_Home_stats"));
        Assert.Equal([m_doc + "/levels/level0", m_doc + "/levels/level1"], user["levelsRef"]!["array"]!.AsArray().Select(r => r!["ref"]!.GetValue<string>()));
        Assert.True(Orrowin.shell.Game.Instance!.cloudDBWriteTime > 0);

        Orrowin.shell.Game.Instance!.cloudDBReadTime = 0;
        (QoKeyValuePair[]? pairs, string message, int answers) = Read();
        Assert.Equal((ScriptLocalization.Get("Script/DBCLoadSucc"), 1), (message, answers));
        Assert.Equal(level, pairs!.Single(p => p.key == "Level_2").value);
        // The order differs from the saved one: files kept in the user's document come first, then
        // those from the chunks in reference order.
        Assert.Equal(["_playerData", "Level_Home_stats", "Level_Home", "Level_2"], pairs!.Select(p => p.key));
    }

    [Fact]
    public void A_document_over_1_MiB_fails_with_code_minus_11_and_changes_nothing()
    {
        ulong written = Orrowin.shell.Game.Instance!.cloudDBWriteTime;
        // 1,200,000 random bytes cannot be packed below the limit of 1,048,576, so compression
        // cannot rescue this save.
        string big = "{\"0\":\"" + Convert.ToBase64String(Incompressible(1_200_000)) + "\"}";
        string answer = Save(new QoKeyValuePair("_playerData", big));
        Assert.StartsWith(ScriptLocalization.Get("Script/DBCSaveError") + " ", answer, StringComparison.Ordinal);
        Assert.EndsWith("\nError code: -11", answer, StringComparison.Ordinal);
        Assert.Contains("1,048,576", answer, StringComparison.Ordinal);
        Assert.Null(m_server.Docs.Document(m_doc));
        Assert.Equal(written, Orrowin.shell.Game.Instance!.cloudDBWriteTime);
    }

    public static TheoryData<string> OlderForms => ["LZ4", "LZMA", "plain"];

    [Theory]
    [MemberData(nameof(OlderForms))]
    public void Documents_in_each_form_read_as_their_json_texts(string form)
    {
        const string json = "{\"4\":12,\"5\":\"é\"}";
        byte[] utf8 = Encoding.UTF8.GetBytes(json);
        // Builds the stored value for the form. The one labelled LZMA holds a gzip stream, and the
        // plain one holds its JSON under "text" instead of base64 under "bytes".
        JsonObject Value() => form switch
        {
            "LZ4" => new JsonObject { ["bytes"] = Convert.ToBase64String(SevenZipHelper.LZ4Compress(utf8)!) },
            "LZMA" => new JsonObject { ["bytes"] = Convert.ToBase64String(Gzip(utf8)) },
            _ => new JsonObject { ["text"] = json },
        };
        var doc = new JsonObject { ["_playerData"] = Value() };
        // A plain document carries no version field, so the reader has to manage without one.
        if (form != "plain")
        {
            doc["_arvoVersion"] = new JsonObject { ["text"] = form };
        }
        m_server.Docs.Put(m_doc, doc);
        (QoKeyValuePair[]? pairs, string message, _) = Read();
        Assert.Equal(ScriptLocalization.Get("Script/DBCLoadSucc"), message);
        Assert.Equal([new QoKeyValuePair("_playerData", json)], pairs!);
    }

    private static byte[] Gzip(byte[] raw)
    {
        using var buffer = new MemoryStream();
        // The inner using must end before the buffer is copied, since GZipStream writes its last
        // block and trailer on disposal.
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal))
        {
            gzip.Write(raw);
        }
        return buffer.ToArray();
    }

    public static TheoryData<string> BrokenDocuments => ["duplicate in chunk", "reference list of texts", "chunk of another user", "value no json object", "missing chunk"];

    [Theory]
    [MemberData(nameof(BrokenDocuments))]
    public void A_read_that_breaks_after_the_document_arrived_answers_once_with_no_files(string kind)
    {
        JsonObject Text(string s) => new() { ["text"] = s };
        JsonObject Ref(string path) => new() { ["ref"] = path };
        var doc = new JsonObject { ["Level_1"] = Text("{}") };
        // The chunk repeats Level_1 from the user's document. That is the whole fault in the
        // "duplicate in chunk" case, which takes the default reference below.
        m_server.Docs.Put(m_doc + "/levels/level0", new JsonObject { ["Level_1"] = Text("{}") });
        doc["levelsRef"] = kind switch
        {
            "reference list of texts" => new JsonObject { ["array"] = new JsonArray(Text("x")) },
            "chunk of another user" => new JsonObject { ["array"] = new JsonArray(Ref("fennarow/someone/levels/level0")) },
            "missing chunk" => new JsonObject { ["array"] = new JsonArray(Ref(m_doc + "/levels/level9")) },
            _ => new JsonObject { ["array"] = new JsonArray(Ref(m_doc + "/levels/level0")) },
        };
        // Level_1 is removed so that the duplicate cannot cause the failure; what remains wrong is
        // a value that is valid JSON but an array.
        if (kind == "value no json object")
        {
            doc.Remove("Level_1");
            doc["_playerData"] = Text("[1,2]");
        }
        m_server.Docs.Put(m_doc, doc);
        (QoKeyValuePair[]? pairs, string message, int answers) = Read();
        Assert.Null(pairs);
        Assert.Equal(1, answers);
        Assert.NotEqual(ScriptLocalization.Get("Script/DBCLoadSucc"), message);
    }

    [Fact]
    public void A_user_without_a_document_gets_no_data_and_a_signed_out_player_the_sign_in_error()
    {
        // No test document was put, so the signed-in read finds nothing. The sign-out has to
        // follow it, or both reads would give the sign-in error.
        Assert.Equal(ScriptLocalization.Get("Script/DBCLoadNoData"), Read().Message);
        AuthMgr.Instance.Logout();
        Assert.Equal("The cloud load failed: please sign in first.\nError code: -3", Read().Message);
    }
}
