using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Configuration;

namespace Orrowin.DevServer;

/// <summary>
/// A stand-in for the cloud document database, holding the game's layout ("fennarow/&lt;uid&gt;" and its
/// sub-collection "levels") in a JSON wire form of our own. A value is one of {"bytes": Base64},
/// {"text": string}, {"ref": document path} or {"array": [values]}. Requests:
/// <list type="bullet">
/// <item>GET "/docs/v1/time": answers nothing but its "Date" header (the game's network probe).</item>
/// <item>GET "/docs/v1/{path}": {"fields": {...}} or 404.</item>
/// <item>POST "/docs/v1:commit" with {"writes": [{"path", "fields", "merge"}]}: all writes or none.</item>
/// </list>
/// A document may only be read or written by the user it belongs to (bearer token of <see cref="TokenTable"/>),
/// and, as the real database does, a document over 1 MiB is refused. Documents live in memory, or in the
/// SQLite file "Docs:File" when one is configured.
/// </summary>
public sealed class DocumentStoreStandIn
{
    public const int k_maxDocumentBytes = 1_048_576;
    public const string k_collection = "fennarow";

    private readonly Dictionary<string, JsonObject> m_docs = new(StringComparer.Ordinal);
    private readonly object m_lock = new();
    private readonly TokenTable m_tokens;
    private string? m_file;
    private int m_commits;

    public DocumentStoreStandIn(TokenTable tokens) => m_tokens = tokens;

    /// <summary>Commits taken (written or refused).</summary>
    public int Commits => m_commits;

    /// <summary>A copy of a document's fields, or none.</summary>
    public JsonObject? Document(string path)
    {
        lock (m_lock)
        {
            return m_docs.TryGetValue(path, out JsonObject? doc) ? (JsonObject)doc.DeepClone() : null;
        }
    }

    /// <summary>Puts a document in place as it stands (tests of older layouts).</summary>
    public void Put(string path, JsonObject fields)
    {
        lock (m_lock)
        {
            m_docs[path] = fields;
            Persist([path]);
        }
    }

    public void Map(WebApplication app)
    {
        m_file = app.Configuration["Docs:File"] is { Length: > 0 } file ? file : null;
        Load();
        app.MapGet("/docs/v1/time", (HttpContext ctx) =>
        {
            ctx.Response.Headers.Date = DateTimeOffset.UtcNow.ToString("R", CultureInfo.InvariantCulture);
            return Results.Text("");
        });
        app.MapGet("/docs/v1/{**path}", (string path, HttpContext ctx) =>
        {
            if (m_tokens.UserOf(ctx.Request) is not { } user || !Owns(user, path))
            {
                return Results.StatusCode(403);
            }
            JsonObject? doc = Document(path);
            return doc == null ? Results.NotFound() : Results.Text(new JsonObject { ["fields"] = doc }.ToJsonString(), "application/json");
        });
        app.MapPost("/docs/v1:commit", async (HttpContext ctx) =>
        {
            Interlocked.Increment(ref m_commits);
            if (m_tokens.UserOf(ctx.Request) is not { } user)
            {
                return Results.StatusCode(403);
            }
            if (ctx.Request.ContentLength > SaveServerStandIn.k_maxBodyBytes)
            {
                return Results.StatusCode(413);
            }
            JsonNode? body;
            try
            {
                body = await JsonNode.ParseAsync(ctx.Request.Body);
            }
            catch (JsonException)
            {
                return Error(400, "INVALID_ARGUMENT: the body is no JSON");
            }
            if (body?["writes"] is not JsonArray writes)
            {
                return Error(400, "INVALID_ARGUMENT: no writes");
            }
            return Commit(user, writes);
        });
    }

    private IResult Commit(string user, JsonArray writes)
    {
        lock (m_lock)
        {
            var staged = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
            foreach (JsonNode? write in writes)
            {
                if (write?["path"]?.GetValue<string>() is not { } path || write["fields"] is not JsonObject fields)
                {
                    return Error(400, "INVALID_ARGUMENT: a write has no path or fields");
                }
                if (!Owns(user, path))
                {
                    return Error(403, "PERMISSION_DENIED: " + path);
                }
                bool merge = write["merge"]?.GetValue<bool>() ?? false;
                JsonObject doc = merge && (staged.TryGetValue(path, out JsonObject? s) ? s : m_docs.GetValueOrDefault(path)) is { } old
                    ? (JsonObject)old.DeepClone()
                    : new JsonObject();
                foreach ((string name, JsonNode? value) in fields)
                {
                    if (!IsValue(value))
                    {
                        return Error(400, "INVALID_ARGUMENT: the field " + name + " has no value of the wire form");
                    }
                    doc[name] = value!.DeepClone();
                }
                long size = SizeOf(path, doc);
                if (size > k_maxDocumentBytes)
                {
                    return Error(400, string.Create(CultureInfo.InvariantCulture,
                        $"INVALID_ARGUMENT: Document '{path}' cannot be written because its size ({size:N0} bytes) exceeds the maximum allowed size of 1,048,576 bytes."));
                }
                staged[path] = doc;
            }
            foreach ((string path, JsonObject doc) in staged)
            {
                m_docs[path] = doc;
            }
            Persist(staged.Keys);
            return Results.Text("{}", "application/json");
        }
    }

    /// <summary>A user's own document or one of its level chunks.</summary>
    internal static bool Owns(string user, string path)
    {
        string own = k_collection + "/" + user;
        if (path == own)
        {
            return true;
        }
        string chunks = own + "/levels/";
        return path.StartsWith(chunks, StringComparison.Ordinal) && path.Length > chunks.Length && !path[chunks.Length..].Contains('/');
    }

    private static bool IsValue(JsonNode? value) => value is JsonObject o && o.Count == 1 && (
        o["bytes"] is JsonValue b && b.TryGetValue(out string? _) ||
        o["text"] is JsonValue t && t.TryGetValue(out string? _) ||
        o["ref"] is JsonValue r && r.TryGetValue(out string? _) ||
        o["array"] is JsonArray a && a.All(IsValue));

    /// <summary>The stored size as the real database counts it: the name of the document, then each field's name and value.</summary>
    internal static long SizeOf(string path, JsonObject doc)
    {
        long size = Encoding.UTF8.GetByteCount(path) + 1 + 16;
        foreach ((string name, JsonNode? value) in doc)
        {
            size += Encoding.UTF8.GetByteCount(name) + 1 + ValueSize(value);
        }
        return size;
    }

    private static long ValueSize(JsonNode? value) => value switch
    {
        JsonObject o when o["bytes"] is JsonValue b => (b.GetValue<string>().Length * 3L) / 4,
        JsonObject o when o["text"] is JsonValue t => Encoding.UTF8.GetByteCount(t.GetValue<string>()) + 1,
        JsonObject o when o["ref"] is JsonValue r => Encoding.UTF8.GetByteCount(r.GetValue<string>()) + 1,
        JsonObject o when o["array"] is JsonArray a => a.Sum(ValueSize),
        _ => 0,
    };

    private static IResult Error(int status, string message) =>
        Results.Text(new JsonObject { ["error"] = message }.ToJsonString(), "application/json", statusCode: status);

    private void Load()
    {
        if (m_file == null)
        {
            return;
        }
        using SqliteConnection connection = Open();
        using SqliteCommand select = connection.CreateCommand();
        select.CommandText = "SELECT path, json FROM docs;";
        using SqliteDataReader reader = select.ExecuteReader();
        while (reader.Read())
        {
            if (JsonNode.Parse(reader.GetString(1)) is JsonObject doc)
            {
                m_docs[reader.GetString(0)] = doc;
            }
        }
    }

    private void Persist(IEnumerable<string> paths)
    {
        if (m_file == null)
        {
            return;
        }
        using SqliteConnection connection = Open();
        using SqliteTransaction transaction = connection.BeginTransaction();
        foreach (string path in paths)
        {
            using SqliteCommand upsert = connection.CreateCommand();
            upsert.Transaction = transaction;
            upsert.CommandText = "INSERT OR REPLACE INTO docs (path, json) VALUES ($path, $json);";
            upsert.Parameters.AddWithValue("$path", path);
            upsert.Parameters.AddWithValue("$json", m_docs[path].ToJsonString());
            upsert.ExecuteNonQuery();
        }
        transaction.Commit();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = m_file, Pooling = false }.ToString());
        connection.Open();
        using SqliteCommand create = connection.CreateCommand();
        create.CommandText = "CREATE TABLE IF NOT EXISTS docs (path TEXT PRIMARY KEY, json TEXT NOT NULL);";
        create.ExecuteNonQuery();
        return connection;
    }
}
