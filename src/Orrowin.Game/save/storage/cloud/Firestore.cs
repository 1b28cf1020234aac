/*
 * Saves the game's files to a per-user cloud document and loads them back. init has to run first,
 * because it alone sets the flag checked by the lookup that saving, updating and loading all start
 * with: signed in, network reachable, client enabled. A save compresses the files on a worker,
 * splits the level files off and posts the chunks and the main document in one commit. A load runs
 * the other way: the main document, then the referenced chunks one after another into the same
 * ordered map, then decompression and validation on a worker. A load gives the caller the full set
 * of files or none.
 */
using System.Text;
using System.Text.Json;
using Orrowin.accounts;
using Orrowin.data;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.foundation.time;
using Orrowin.shell;

namespace Orrowin.save.storage.cloud;

/// <summary>
/// The cloud document save. Every save file goes, as the LZ4 form of its JSON text, into the user's
/// document "fennarow/&lt;uid&gt;"; the level files go into chunk documents "levels/level&lt;n&gt;" of at most
/// 1,040,000 bytes of values (a larger file gets a chunk of its own), referenced from "levelsRef", so no
/// document passes the database's 1 MiB limit. A read follows the references and answers every file as
/// name and JSON text, validated whole; it accepts the older forms ("LZMA": gzip values; no version:
/// plain texts). Compression runs on the thread pool; everything else on the main thread.
/// <para>The wire form is the document store's own JSON: values {"bytes"}, {"text"}, {"ref"}, {"array"}.</para>
/// </summary>
public sealed class Firestore : ICloudDB
{
    public const string _dbName = "fennarow";
    /// <summary>
    /// Names the field of the main document that tells how the files are packed. It holds for the
    /// chunk documents too, which carry no version of their own, so a read must take it out before
    /// it treats the remaining fields as files.
    /// </summary>
    public const string CompressVersionKey = "_arvoVersion";
    public const string k_levelsRef = "levelsRef";
    /// <summary>
    /// Counts the compressed bytes of the values only, not the field names or the growth by base64
    /// on the wire. Against 1 MiB (1,048,576 bytes) it leaves 8,576 bytes for names and structure.
    /// </summary>
    public const int k_chunkBytes = 1_040_000;
    /// <summary>
    /// Ends in a slash because a read appends the document path directly; a commit trims the slash
    /// to get "docs/v1:commit".
    /// </summary>
    public const string k_apiRoot = "docs/v1/";

    private bool _hasInit;
    private bool _success;
    private string? _userDocument;

    private static WebRequests Docs => SaveServers.CloudDocs;

    public void init()
    {
        if (_hasInit)
        {
            // A repeated call keeps the first result, so a client that gets its address after the
            // first init is not noticed.
            return;
        }
        _hasInit = true;
        // The database client is ready as soon as it has an address; without one every call reports it.
        _success = Docs.IsEnabled;
    }

    public bool enabled() => _success;

    /// <summary>The cloud services' network probe (its "Date" becomes the server clock): the network time comes only from the configured probe.</summary>
    public static void CheckFirebase(Action<bool> reachable) => Orrowin.services.server.FirebaseMgr.Instance.CheckFirebase(reachable);

    /// <summary>
    /// The flag tells the caller which clock it got: true comes with the server time, false with
    /// this device's local time.
    /// </summary>
    public void requestNetworkTime(Action<bool, DateTime> callback) =>
        CheckFirebase(ok => callback(ok, ok ? Game.lastServerTime : WallClock.LocalNow()));

    /// <summary>
    /// Merges the given fields into the user's document, so fields not named here stay as they are.
    /// The outcome only goes to the log, and without a user document the call ends with nothing
    /// written.
    /// </summary>
    public void updateDB(IReadOnlyDictionary<string, object> fields)
    {
        GetUserDocument((doc, error) =>
        {
            if (doc == null)
            {
                return;
            }
            var values = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach ((string name, object value) in fields)
            {
                // Byte arrays go as bytes, everything else as text in the invariant culture, so
                // 1.5 becomes "1.5" on a device that writes a decimal comma. A null value becomes
                // an empty text.
                values[name] = value is byte[] b ? Value.Bytes(b) : Value.Text(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
            }
            Commit([(doc, values, true)], (ok, message) => EngineLog.Log(ok ? "Updated the document success." : "update faluted " + message));
        });
    }

    public const string k_errorCodeTerm = "Script/DBCErrorCode";

    /// <summary>
    /// A failure's reason as it follows "The cloud save failed:" or "The cloud load failed:" (a space, the reason),
    /// with the code on a line of its own for support.
    /// </summary>
    private static string Reason(string term, int code) => " " + ScriptLocalization.Get(term) + CodeLine(code);

    /// <summary>
    /// Replace is used and not string.Format, so other braces in a translated text cannot throw.
    /// With code -3 the "{0}" of the term becomes "-3".
    /// </summary>
    private static string CodeLine(int code) =>
        "\n" + ScriptLocalization.Get(k_errorCodeTerm).Replace("{0}", code.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    /// <summary>The user's document path, or none with the error text (not signed in, unreachable, not ready).</summary>
    private void GetUserDocument(Action<string?, string?> callback)
    {
        // The sign-in check answers at once, before the network is asked. The callback gets either
        // a path and no error, or no path and an error: -3 not signed in, -1 network not reached,
        // -2 init has not found an enabled client.
        if (!AuthMgr.Instance.IsLogin())
        {
            callback(null, Reason("Script/DBCNotLogin", -3));
            return;
        }
        CheckFirebase(reachable =>
        {
            if (!reachable)
            {
                callback(null, Reason("Script/DBCConnectError", -1));
                return;
            }
            if (!_success)
            {
                callback(null, Reason("Script/DBCFBInitError", -2));
                return;
            }
            _userDocument ??= _dbName + "/" + AuthMgr.Instance.GetUserId();
            callback(_userDocument, null);
        });
    }

    public void SaveAll(QoKeyValuePair[] pairs, Action<string> callback)
    {
        GetUserDocument((doc, error) =>
        {
            if (doc == null)
            {
                callback(ScriptLocalization.Get("Script/DBCSaveError") + error);
                return;
            }
            // The interval is checked before any compression, so a save that comes too early costs
            // no work. Without a game instance there is no last write time to compare with, and
            // the check is skipped.
            if (Game.Instance is { } game && !SaveCloudTimes.IntervalPassed(game.cloudDBWriteTime))
            {
                callback(ScriptLocalization.Get("Script/DBCSaveError1"));
                return;
            }
            // The queue is taken here, before the work leaves this thread. The continuation runs
            // on the thread pool and only enqueues, so the posting and the callback happen on the
            // main thread.
            MainThreadContext main = GameHost.Current.MainThread;
            Task.Run(GameContext.Bind(() => Compress(pairs))).ContinueWith(t => main.Enqueue(() =>
            {
                // A thrown exception and a null from Compress end the same way: nothing has been
                // sent yet, and the stored save stays as it was.
                if (!t.IsCompletedSuccessfully || t.Finished() is not { } compressed)
                {
                    callback("compress error");
                    return;
                }
                WriteDocuments(doc, compressed, callback);
            }), TaskScheduler.Default);
        });
    }

    /// <summary>The LZ4 form of each file's UTF-8 JSON text, in order; none when one does not compress.</summary>
    public static OrderedDictionary<string, byte[]>? Compress(IReadOnlyList<QoKeyValuePair> pairs)
    {
        var result = new OrderedDictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (QoKeyValuePair pair in pairs)
        {
            // A null value is packed as empty text and still counts as a file. One file that fails
            // gives up the whole set, so a partial save never reaches the commit.
            if (SevenZipHelper.LZ4Compress(Encoding.UTF8.GetBytes(pair.value ?? "")) is not { } bytes)
            {
                return null;
            }
            // When a key comes twice, the last value wins and keeps the place of the first.
            result[pair.key] = bytes;
        }
        return result;
    }

    /// <summary>
    /// Which chunk each level file goes to, walking the files in order: a file that would take the running
    /// size past <see cref="k_chunkBytes"/> starts the next chunk (so a first file above it leaves chunk 0 empty).
    /// </summary>
    public static List<List<string>> Chunks(IEnumerable<KeyValuePair<string, byte[]>> files)
    {
        // The list starts with one empty chunk, so the result has at least one entry even without
        // level files, and whoever writes the chunks has to skip empty ones.
        var chunks = new List<List<string>> { new() };
        long size = 0;
        foreach ((string name, byte[] value) in files)
        {
            if (!IsLevelFile(name))
            {
                continue;
            }
            // A chunk that comes to exactly the limit is still accepted. Level files of 600,000,
            // 500,000 and 400,000 bytes: the second would make 1,100,000, so it opens chunk 1, and
            // the third joins it there at 900,000.
            if (size + value.Length > k_chunkBytes)
            {
                EngineLog.Error("增加level数组:" + chunks.Count + " size:" + size);
                chunks.Add(new List<string>());
                size = value.Length;
            }
            else
            {
                size += value.Length;
            }
            chunks[^1].Add(name);
        }
        return chunks;
    }

    /// <summary>
    /// The match is case-sensitive: "Level_3" goes into a chunk, while "Level_3_stats" and
    /// "level_3" stay in the main document.
    /// </summary>
    public static bool IsLevelFile(string name) => name.StartsWith("Level_", StringComparison.Ordinal) && !name.EndsWith("_stats", StringComparison.Ordinal);

    private void WriteDocuments(string doc, OrderedDictionary<string, byte[]> compressed, Action<string> callback)
    {
        var main = new Dictionary<string, Value>(StringComparer.Ordinal);
        // Every file starts out in the main document; the loop over the chunks below moves the
        // level files out, so each file ends up in exactly one document.
        foreach ((string name, byte[] bytes) in compressed)
        {
            main[name] = Value.Bytes(bytes);
        }
        main[CompressVersionKey] = Value.Text("LZ4");
        var writes = new List<(string Path, Dictionary<string, Value> Fields, bool Merge)>();
        var refs = new List<Value>();
        List<List<string>> chunks = Chunks(compressed);
        for (int n = 0; n < chunks.Count; n++)
        {
            // The number in the path is the index of the chunk, not a running count. When chunk 0
            // is empty the first document is "level1", which a read handles because it follows the
            // references and does not count.
            if (chunks[n].Count == 0)
            {
                continue;
            }
            string path = doc + "/levels/level" + n;
            refs.Add(Value.Ref(path));
            var fields = new Dictionary<string, Value>(StringComparer.Ordinal);
            foreach (string name in chunks[n])
            {
                fields[name] = main[name];
                // The file must leave the main document once its chunk has it, as a read refuses a
                // name that is found in both.
                main.Remove(name);
            }
            writes.Add((path, fields, false));
        }
        if (refs.Count > 0)
        {
            main[k_levelsRef] = Value.Array(refs);
        }
        // The main document goes in the same commit as its chunks, so the references and what they
        // point to change together. It is not merged, so a "levelsRef" from an earlier save
        // disappears when this one has no level files.
        writes.Add((doc, main, false));
        Commit(writes, (ok, message) =>
        {
            if (!ok)
            {
                EngineLog.Error("(-11)" + message);
                callback(ScriptLocalization.Get("Script/DBCSaveError") + " " + message + CodeLine(-11));
                return;
            }
            // The write is marked only after the commit succeeded; a failed one returns above
            // without marking.
            SaveCloudTimes.MarkWritten();
            Logger.LogNetwork("上传firebase成功");
            callback(ScriptLocalization.Get("Script/DBCSaveSucc"));
        });
    }

    /// <summary>One all-or-nothing batch of whole-document sets (or merges).</summary>
    private static void Commit(IReadOnlyList<(string Path, Dictionary<string, Value> Fields, bool Merge)> writes, Action<bool, string> done)
    {
        using var buffer = new MemoryStream();
        // The writer has its own block because it must be disposed, and so flushed, before the
        // buffer is copied; otherwise the end of the JSON could be missing from the body.
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteStartArray("writes");
            foreach ((string path, Dictionary<string, Value> fields, bool merge) in writes)
            {
                w.WriteStartObject();
                w.WriteString("path", path);
                w.WriteBoolean("merge", merge);
                w.WriteStartObject("fields");
                foreach ((string name, Value value) in fields)
                {
                    w.WritePropertyName(name);
                    value.Write(w);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        byte[] body = buffer.ToArray();
        // Held in a local so that the token and the post use the same client.
        WebRequests docs = Docs;
        void Answer(WebResult result) => done(result.Success, result.Success ? "" : ErrorText(result));
        SaveServers.WithToken(docs, null, TimeSpan.FromSeconds(120), options => docs.PostJson(k_apiRoot.TrimEnd('/') + ":commit", Encoding.UTF8.GetString(body), Answer, options), Answer);
    }

    /// <summary>
    /// Prefers the server's own message from a body such as {"error":"..."}. A body that is not
    /// JSON is expected here and falls through to the transport's error, then to the plain word
    /// "error".
    /// </summary>
    private static string ErrorText(WebResult result)
    {
        try
        {
            using JsonDocument doc = OutsideJson.Parse(result.Bytes);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("error", out JsonElement e) && e.ValueKind == JsonValueKind.String)
            {
                return e.GetString()!;
            }
        }
        catch (JsonException)
        {
        }
        return result.Error ?? "error";
    }

    public void ReadSaveFile(Action<QoKeyValuePair[]?, string> callback)
    {
        // Whatever goes wrong after this point answers once: the files, or none with the error text.
        bool answered = false;
        void Answer(QoKeyValuePair[]? pairs, string message)
        {
            if (!answered)
            {
                // Set before the callback runs, so an exception thrown by the callback and caught
                // further down cannot lead to a second answer.
                answered = true;
                callback(pairs, message);
            }
        }
        GetUserDocument((doc, error) =>
        {
            if (doc == null)
            {
                Answer(null, ScriptLocalization.Get("Script/DBCLoadError") + error);
                return;
            }
            if (Game.Instance is { } game && !SaveCloudTimes.IntervalPassed(game.cloudDBReadTime))
            {
                Answer(null, ScriptLocalization.Get("Script/DBCLoadError1"));
                return;
            }
            ReadDocument(doc, (fields, status, readError) =>
            {
                try
                {
                    if (fields == null)
                    {
                        // Only 404 means that the user has no save yet. A document that arrived
                        // but could not be parsed comes with status 200 and no fields, and must be
                        // shown as an error, not as missing data.
                        if (status == 404)
                        {
                            EngineLog.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Document {0} does not exist!", doc));
                            Answer(null, ScriptLocalization.Get("Script/DBCLoadNoData"));
                        }
                        else
                        {
                            Answer(null, ScriptLocalization.Get("Script/DBCLoadError") + readError);
                        }
                        return;
                    }
                    ReadChunks(doc, fields, Answer);
                }
                catch (Exception ex) when (ex is InvalidDataException or JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
                {
                    // Reached when the reference list itself is malformed, which ReadChunks finds
                    // before it asks for the first chunk. Failures inside a chunk's answer are
                    // handled there.
                    Answer(null, ex.Message);
                }
            });
        });
    }

    private static void ReadChunks(string doc, OrderedDictionary<string, Value> fields, Action<QoKeyValuePair[]?, string> answer)
    {
        var refs = new List<string>();
        // Taken out of the map so that the list is not read as a save file. Without it the
        // reference list stays empty and Next(0) goes straight to Decompress.
        if (fields.Remove(k_levelsRef, out Value? list))
        {
            foreach (Value item in list.Items ?? throw new InvalidDataException("levelsRef is no list of references"))
            {
                string path = item.Reference ?? throw new InvalidDataException("levelsRef holds a value that is no reference");
                // The slashes belong to the comparison: for "fennarow/u1" a path under
                // "fennarow/u10/levels/" does not match. All references are checked before the
                // first one is requested.
                if (!path.StartsWith(doc + "/levels/", StringComparison.Ordinal))
                {
                    throw new InvalidDataException("levelsRef points outside the user's document: " + path);
                }
                refs.Add(path);
            }
        }
        // Reads chunk i and starts the next one from its answer, so only one request is open at a
        // time and the files of the chunks follow the main document's in reference order. With two
        // references it runs for 0 and 1, and at 2 it decompresses.
        void Next(int i)
        {
            if (i == refs.Count)
            {
                Decompress(fields, answer);
                return;
            }
            ReadDocument(refs[i], (chunk, status, error) =>
            {
                // This callback can run after ReadChunks has returned, when the caller's catch no
                // longer covers it, so a bad chunk has to be answered here.
                try
                {
                    if (chunk == null)
                    {
                        throw new InvalidDataException("the level chunk " + refs[i] + " does not read: " + (error ?? status.ToString(System.Globalization.CultureInfo.InvariantCulture)));
                    }
                    EngineLog.Error("从文档" + refs[i] + "获取到关卡信息");
                    foreach ((string name, Value value) in chunk)
                    {
                        // A name found twice is refused, since nothing tells which of the two
                        // values is the right one. A non-empty chunk that is referenced twice
                        // fails here as well.
                        if (!fields.TryAdd(name, value))
                        {
                            throw new InvalidDataException("the file " + name + " is in the user's document and in a level chunk");
                        }
                    }
                    Next(i + 1);
                }
                catch (InvalidDataException ex)
                {
                    answer(null, ex.Message);
                }
            });
        }
        Next(0);
    }

    private static void Decompress(OrderedDictionary<string, Value> fields, Action<QoKeyValuePair[]?, string> answer)
    {
        string? codec = null;
        // Without a version field, or with one that is not text, codec stays null and the values
        // are read as plain text.
        if (fields.Remove(CompressVersionKey, out Value? version))
        {
            codec = version.TextValue;
        }
        MainThreadContext main = GameHost.Current.MainThread;
        // From here the worker has the map to itself: the chunk callbacks do not touch it again
        // after calling Decompress.
        Task.Run(GameContext.Bind(() =>
        {
            var pairs = new List<QoKeyValuePair>(fields.Count);
            foreach ((string name, Value value) in fields)
            {
                string text;
                // Under a known codec each remaining field must hold bytes; a single text value
                // among them fails the whole load.
                if (codec is "LZ4" or "LZMA")
                {
                    byte[] bytes = value.BytesValue ?? throw new InvalidDataException("the file " + name + " holds no bytes");
                    byte[] raw = (codec == "LZ4" ? SevenZipHelper.LZ4Decompress(bytes) : SevenZipHelper.Decompress(bytes))
                        ?? throw new InvalidDataException("the file " + name + " does not decompress");
                    text = Encoding.UTF8.GetString(raw);
                }
                else
                {
                    // Covers a missing version and also a codec name other than these two. Text is
                    // taken as it is, and bytes are read as UTF-8 without decompression.
                    text = value.TextValue ?? (value.BytesValue is { } b ? Encoding.UTF8.GetString(b) : throw new InvalidDataException("the file " + name + " holds no text"));
                }
                pairs.Add(new QoKeyValuePair(name, text));
            }
            // Used as a check only: the parsed result is dropped and the caller gets the names and
            // texts. One refused file throws, and with it the whole copy is refused.
            if (SaveDownload.ParsePairs(pairs, out SaveRefusal? refusal) == null)
            {
                throw new InvalidDataException(refusal!.PlayerText("Script/DBCLoadError"));
            }
            return pairs.ToArray();
        })).ContinueWith(t => main.Enqueue(() =>
        {
            if (t.IsCompletedSuccessfully)
            {
                answer(t.Finished(), ScriptLocalization.Get("Script/DBCLoadSucc"));
            }
            else
            {
                // The task wraps what the worker threw, so the base exception is needed to get the
                // readable message. A cancelled task has no exception, hence the fixed text.
                string message = t.Exception?.GetBaseException().Message ?? "read cancelled";
                EngineLog.Error("[Save] The cloud copy was refused: " + message);
                answer(null, message);
            }
        }), TaskScheduler.Default);
    }

    /// <summary>Reads one document: its fields, or none with the status (404: no such document) and the error.</summary>
    private static void ReadDocument(string path, Action<OrderedDictionary<string, Value>?, int, string?> done)
    {
        WebRequests docs = Docs;
        void Answer(WebResult result)
        {
            if (!result.Success)
            {
                done(null, result.StatusCode, result.Error);
                return;
            }
            try
            {
                // The receiver runs inside this try, so one of the caught exceptions thrown by the
                // receiver calls done a second time, without fields. A receiver must cope with
                // that, as ReadSaveFile does with its answered flag.
                done(ParseFields(result.Bytes), 200, null);
            }
            catch (Exception ex) when (ex is JsonException or InvalidDataException or FormatException)
            {
                done(null, 200, "the document does not read: " + ex.Message);
            }
        }
        // Each segment is escaped by itself so that the slashes between them survive: "fennarow/a
        // b" becomes "docs/v1/fennarow/a%20b".
        string url = k_apiRoot + string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
        SaveServers.WithToken(docs, null, TimeSpan.FromSeconds(60), options => SaveServers.CappedGet(docs, url, options, Answer), Answer);
    }

    private static OrderedDictionary<string, Value> ParseFields(byte[] body)
    {
        using JsonDocument doc = OutsideJson.Parse(body);
        if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("fields", out JsonElement fields) || fields.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException("no fields");
        }
        var result = new OrderedDictionary<string, Value>(StringComparer.Ordinal);
        foreach (JsonProperty field in fields.EnumerateObject())
        {
            // JSON allows a repeated name and the enumeration yields both, so the duplicate has to
            // be refused here. The values are copies in their own arrays and strings and outlive
            // the parsed document, which is disposed on return.
            if (!result.TryAdd(field.Name, Value.Parse(field.Value)))
            {
                throw new InvalidDataException("the field " + field.Name + " is there twice");
            }
        }
        return result;
    }

    /// <summary>A field value of the wire form.</summary>
    public sealed class Value
    {
        public byte[]? BytesValue { get; private init; }
        public string? TextValue { get; private init; }
        public string? Reference { get; private init; }
        public List<Value>? Items { get; private init; }

        /// <summary>
        /// Each factory sets one of the four properties, and that one decides the kind. The array
        /// is kept by reference, so the caller must not change it before the value is written.
        /// </summary>
        public static Value Bytes(byte[] bytes) => new() { BytesValue = bytes };
        public static Value Text(string text) => new() { TextValue = text };
        public static Value Ref(string path) => new() { Reference = path };
        public static Value Array(List<Value> items) => new() { Items = items };

        public void Write(Utf8JsonWriter w)
        {
            w.WriteStartObject();
            // The tests are for null and not for length, so an empty file is still written as
            // {"bytes":""} and keeps its kind. A value with none of the four set comes out as an
            // empty array.
            if (BytesValue != null)
            {
                w.WriteBase64String("bytes", BytesValue);
            }
            else if (TextValue != null)
            {
                w.WriteString("text", TextValue);
            }
            else if (Reference != null)
            {
                w.WriteString("ref", Reference);
            }
            else
            {
                w.WriteStartArray("array");
                foreach (Value item in Items ?? [])
                {
                    item.Write(w);
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }

        public static Value Parse(JsonElement e)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                throw new InvalidDataException("a value is no object");
            }
            // The kinds are tried in the same order as in Write. A property of the wrong JSON type
            // is passed over, so {"bytes":5,"text":"x"} reads as text.
            if (e.TryGetProperty("bytes", out JsonElement b) && b.ValueKind == JsonValueKind.String)
            {
                // Text that is not valid base64 throws a FormatException, which ReadDocument turns
                // into a read error.
                return Bytes(b.GetBytesFromBase64());
            }
            if (e.TryGetProperty("text", out JsonElement t) && t.ValueKind == JsonValueKind.String)
            {
                return Text(t.GetString()!);
            }
            if (e.TryGetProperty("ref", out JsonElement r) && r.ValueKind == JsonValueKind.String)
            {
                return Ref(r.GetString()!);
            }
            if (e.TryGetProperty("array", out JsonElement a) && a.ValueKind == JsonValueKind.Array)
            {
                // Each item is parsed by the same rules, and one bad item fails the whole array.
                // ToList runs the parsing now, while the JSON document is still open.
                return Array(a.EnumerateArray().Select(Parse).ToList());
            }
            throw new InvalidDataException("a value of an unknown kind");
        }
    }
}
