using System.Data;
using System.Globalization;
using System.Text;
using Microsoft.Data.Sqlite;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using SQLitePCL;

namespace Orrowin.save.storage.sqlite;

public enum SqliteFieldType
{
    Undefined = 0,
    Int = 1,
    Float = 2,
    String = 3,
}

public enum SqliteOrderType
{
    Ascending = 0,
    Descending = 1,
}

/// <summary>A column: name, type and (for rows and keys) a value.</summary>
public sealed class SqliteField
{
    public SqliteField(string name, SqliteFieldType type, object? value = null)
    {
        this.name = name;
        this.type = type;
        this.value = value;
    }

    public SqliteField(string name, string? sqlType, object? value) : this(name, SqliteTypes.FromSql(sqlType), value) { }

    public string name { get; }
    public SqliteFieldType type { get; }
    public object? value { get; set; }

    public override bool Equals(object? obj) => obj is SqliteField f && f.name == name && f.type == type;

    public override int GetHashCode() => HashCode.Combine(name, type);
}

public static class SqliteTypes
{
    public static string ToSql(SqliteFieldType type)
    {
        switch (type)
        {
            case SqliteFieldType.Int: return "INTEGER";
            case SqliteFieldType.Float: return "REAL";
            case SqliteFieldType.String: return "TEXT";
            default:
                EngineLog.Error("[SQLITE] Tried to get undefined SQLite field type=" + type);
                return "UNDEFINED";
        }
    }

    public static SqliteFieldType FromSql(string? sqlType)
    {
        switch (sqlType?.ToUpperInvariant())
        {
            case "INTEGER": return SqliteFieldType.Int;
            case "REAL": return SqliteFieldType.Float;
            case "TEXT": return SqliteFieldType.String;
            default:
                EngineLog.Error("[SQLITE] Tried to get undefined SQLite field type=" + sqlType);
                return SqliteFieldType.Undefined;
        }
    }
}

/// <summary>A table description: the primary key first, then the other columns (all NOT NULL).</summary>
public sealed class SqliteTable
{
    private readonly List<SqliteField> m_fields = new();

    public SqliteTable(string name, string keyName, SqliteFieldType keyType)
    {
        this.name = name;
        primaryKey = new SqliteField(keyName, keyType);
        m_fields.Add(primaryKey);
    }

    public SqliteTable(SqliteTable other) : this(other.name, other.primaryKey.name, other.primaryKey.type)
    {
        foreach (SqliteField f in other.m_fields.Skip(1))
        {
            AddField(f.name, f.type);
        }
    }

    public string name { get; }
    public SqliteField primaryKey { get; }
    public IReadOnlyList<SqliteField> fields => m_fields;

    public SqliteTable AddField(string fieldName, SqliteFieldType type)
    {
        m_fields.Add(new SqliteField(fieldName, type));
        return this;
    }

    public SqliteField? GetField(string fieldName) => m_fields.FirstOrDefault(f => f.name == fieldName);

    /// <summary>"CREATE TABLE IF NOT EXISTS 'name' ('key' TYPE PRIMARY KEY, 'col' TYPE NOT NULL);"</summary>
    public string GetCreateCommand()
    {
        var sb = new StringBuilder("CREATE TABLE IF NOT EXISTS ");
        sb.AppendFormat(CultureInfo.InvariantCulture, "'{0}' ('{1}' {2} PRIMARY KEY", name, primaryKey.name, SqliteTypes.ToSql(primaryKey.type));
        foreach (SqliteField f in m_fields)
        {
            if (f.name != primaryKey.name)
            {
                sb.AppendFormat(CultureInfo.InvariantCulture, ", '{0}' {1} NOT NULL", f.name, SqliteTypes.ToSql(f.type));
            }
        }
        sb.Append(");");
        return sb.ToString();
    }
}

/// <summary>A database name and its table descriptions.</summary>
public sealed class SqliteSchema
{
    private readonly List<SqliteTable> m_tables = new();

    public SqliteSchema() : this("") { }

    public SqliteSchema(string databaseName) => this.databaseName = databaseName;

    public SqliteSchema(string databaseName, SqliteTable table) : this(databaseName) => m_tables.Add(table);

    public SqliteSchema(SqliteSchema other) : this(other.databaseName)
    {
        foreach (SqliteTable t in other.m_tables)
        {
            m_tables.Add(new SqliteTable(t));
        }
    }

    public string databaseName { get; }
    public IReadOnlyList<SqliteTable> tables => m_tables;

    public void AddTable(SqliteTable table) => m_tables.Add(table);

    public SqliteTable? GetTable(string name) => m_tables.FirstOrDefault(t => t.name == name);

    public List<string> GetCreateCommands() => m_tables.Select(t => t.GetCreateCommand()).ToList();
}

/// <summary>A query of all rows of a table, optionally filtered, ordered and limited.</summary>
public struct SqliteQuery
{
    public SqliteQuery(string tableName)
    {
        this.tableName = tableName;
        orderByFieldName = "";
        orderType = SqliteOrderType.Ascending;
        limit = 0;
        condition = null;
    }

    public string tableName;
    public string orderByFieldName;
    public SqliteOrderType orderType;
    public int limit;
    public string? condition;

    public readonly string GetCommandText()
    {
        var sb = new StringBuilder("SELECT * FROM ");
        sb.Append(tableName);
        if (!string.IsNullOrEmpty(condition))
        {
            sb.Append(" WHERE ").Append(condition);
        }
        if (!string.IsNullOrEmpty(orderByFieldName))
        {
            string order = orderType switch
            {
                SqliteOrderType.Ascending => "ASC",
                SqliteOrderType.Descending => "DESC",
                _ => "UNDEFINED",
            };
            sb.Append(" ORDER BY ").Append(orderByFieldName).Append(' ').Append(order);
        }
        if (limit > 0)
        {
            sb.Append(" LIMIT ").Append(limit.ToString(CultureInfo.InvariantCulture));
        }
        sb.Append(';');
        return sb.ToString();
    }
}

public sealed class SqliteQueryResultRow
{
    public Dictionary<SqliteField, object?> fields { get; } = new();

    /// <summary>The value of the column of that name as text, or none.</summary>
    public string? GetText(string column)
    {
        foreach ((SqliteField f, object? v) in fields)
        {
            if (f.name == column)
            {
                return v as string ?? (v == null || v is DBNull ? null : Convert.ToString(v, CultureInfo.InvariantCulture));
            }
        }
        return null;
    }
}

public sealed class SqliteQueryResult
{
    public List<SqliteQueryResultRow> rows { get; } = new();
}

/// <summary>File paths and connection texts of the game's databases.</summary>
public static class SqliteUtilities
{
    /// <summary>Where one game keeps its databases.</summary>
    private sealed class State
    {
        public string? DataFolder;

        /// <summary>Names this game's databases in memory apart from every other game's in the process.</summary>
        public string MemoryTag = NewMemoryTag();
    }

    private static State S => GameContext.Current.Get<State>();

    private static string NewMemoryTag() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// The folder the databases of the current game live in (its data folder, set by the boot). None: the
    /// databases live in memory for the run (tests, and starts without a data folder), shared by the
    /// connections of that game and no other.
    /// </summary>
    public static string? DataFolder { get => S.DataFolder; set => S.DataFolder = value; }

    public static bool InMemory => string.IsNullOrEmpty(DataFolder);

    public static string GetPathToDatabaseFile(string name) =>
        S.DataFolder is { Length: > 0 } folder ? folder + Path.DirectorySeparatorChar + name + ".db" : "memory:" + name;

    /// <summary>
    /// "Data Source=&lt;path&gt;", unpooled so that a closed connection really lets go of the file. The
    /// connection then runs in rollback-journal mode with full syncs (<see cref="Open"/>): a kill at any
    /// moment leaves the last committed state.
    /// </summary>
    public static string GetConnectionString(string name)
    {
        State s = S;
        return string.IsNullOrEmpty(s.DataFolder)
            ? new SqliteConnectionStringBuilder
            {
                DataSource = name + "_" + s.MemoryTag,
                Mode = SqliteOpenMode.Memory,
                Cache = SqliteCacheMode.Shared,
                Pooling = false,
            }.ToString()
            : new SqliteConnectionStringBuilder
            {
                DataSource = s.DataFolder + Path.DirectorySeparatorChar + name + ".db",
                Pooling = false,
            }.ToString();
    }

    /// <summary>The form the logs show.</summary>
    public static string GetLogConnectionText(string name) => "URI=file:" + GetPathToDatabaseFile(name);

    /// <summary>Opens a connection with the game's kill-safe settings.</summary>
    public static SqliteConnection Open(string name, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var builder = new SqliteConnectionStringBuilder(GetConnectionString(name));
        if (DataFolder is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            builder.Mode = mode;
        }
        var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using (SqliteCommand pragma = connection.CreateCommand())
        {
            pragma.CommandText = mode == SqliteOpenMode.ReadOnly ? "PRAGMA query_only=1;" : "PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL;";
            pragma.ExecuteNonQuery();
        }
        return connection;
    }

    /// <summary>Forgets the current game's databases in memory: its next connections start on new, empty ones.</summary>
    public static void NewMemoryGeneration() => S.MemoryTag = NewMemoryTag();

    public static void DeleteDatabaseFile(string name)
    {
        string path = GetPathToDatabaseFile(name);
        if (!File.Exists(path))
        {
            EngineLog.Log("[SQLITE] database file does not exist: " + path);
            return;
        }
        SqliteConnection.ClearAllPools();
        File.Delete(path);
        File.Delete(path + "-journal");
        EngineLog.Warning("[SQLITE] deleted database file: " + path);
    }

    public static string GetSqliteVersion()
    {
        using var connection = new SqliteConnection("Data Source=:memory:");
        connection.Open();
        return connection.ServerVersion;
    }

    /// <summary>
    /// Runs, on a private database in memory that no game sees, the kinds of statement the save store's start
    /// runs on the player's file: the connection settings, the start-up check's pragma, its table list and row
    /// count, a new file's table, a row bound by parameters and the summary's read of every row. The first of
    /// each then costs its thread the code it compiles and the types it sets up, which the store's start on the
    /// main thread finds done. Nothing of any game is read or written; the version it answers is SQLite's.
    /// </summary>
    public static string WarmUpStorePaths()
    {
        var builder = new SqliteConnectionStringBuilder("Data Source=:memory:") { Pooling = false, Mode = SqliteOpenMode.Memory };
        using var connection = new SqliteConnection(builder.ToString());
        connection.Open();
        using (SqliteCommand pragma = connection.CreateCommand())
        {
            pragma.CommandText = "PRAGMA journal_mode=DELETE; PRAGMA synchronous=FULL;";
            pragma.ExecuteNonQuery();
        }
        using (SqliteCommand check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check(1)";
            _ = check.ExecuteScalar() as string;
        }
        using (SqliteCommand create = connection.CreateCommand())
        {
            create.CommandText = "CREATE TABLE IF NOT EXISTS 'warm' ('file' TEXT PRIMARY KEY, 'data' TEXT NOT NULL);";
            create.ExecuteNonQuery();
        }
        using (SqliteCommand list = connection.CreateCommand())
        {
            list.CommandText = "SELECT name FROM sqlite_master WHERE type='table'";
            using SqliteDataReader reader = list.ExecuteReader();
            while (reader.Read())
            {
                _ = reader.GetString(0);
            }
        }
        using (SqliteCommand insert = connection.CreateCommand())
        {
            insert.CommandText = "INSERT OR REPLACE INTO 'warm' ('file', 'data') VALUES ($file, $data);";
            insert.Parameters.AddWithValue("$file", "a");
            insert.Parameters.AddWithValue("$data", "{}");
            insert.ExecuteNonQuery();
        }
        using (SqliteCommand count = connection.CreateCommand())
        {
            count.CommandText = "SELECT COUNT(*) FROM warm WHERE file <> $user";
            count.Parameters.AddWithValue("$user", "b");
            _ = Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture);
        }
        using (SqliteCommand all = connection.CreateCommand())
        {
            all.CommandText = "SELECT * FROM 'warm';";
            using SqliteDataReader reader = all.ExecuteReader();
            while (reader.Read())
            {
                _ = SqliteDatabase.ReadRow(reader).GetText("data");
            }
        }
        return connection.ServerVersion;
    }
}

/// <summary>
/// One connection to one database file, with the tables of its schema created when missing, and four
/// table operations. SQL errors of the operations are logged and give -1 (or no rows); errors while
/// opening and creating reach the caller. A multi-row write joins <see cref="CurrentTransaction"/> when one
/// is open, so a caller can commit several operations together.
/// </summary>
public sealed class SqliteDatabase : IDisposable
{
    /// <summary>Whether one game validates its rows.</summary>
    private sealed class Checks
    {
        public bool EnableSchemaValidation;
    }

    /// <summary>Validation of rows and keys against the schema, per game; nothing turns it on.</summary>
    public static bool EnableSchemaValidation
    {
        get => GameContext.Current.Get<Checks>().EnableSchemaValidation;
        set => GameContext.Current.Get<Checks>().EnableSchemaValidation = value;
    }

    private readonly SqliteSchema m_schema;
    private SqliteConnection? m_connection;

    public SqliteDatabase(SqliteSchema schema) : this(schema, createSchema: true)
    {
    }

    /// <summary>
    /// Opens the connection; with <paramref name="createSchema"/> off the caller creates the missing tables
    /// itself (<see cref="MissingTables()"/>, <see cref="CreateSchema()"/>), on the thread it chooses.
    /// </summary>
    public SqliteDatabase(SqliteSchema schema, bool createSchema)
    {
        m_schema = new SqliteSchema(schema);
        OpenConnection();
        if (createSchema)
        {
            CreateSchema(m_schema);
        }
    }

    /// <summary>The names of the tables the file holds, by a read of its table list (nothing is written).</summary>
    public HashSet<string> TableNames()
    {
        var present = new HashSet<string>(StringComparer.Ordinal);
        using SqliteCommand cmd = m_connection!.CreateCommand();
        cmd.CommandText = "SELECT name FROM sqlite_master WHERE type='table'";
        using SqliteDataReader reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            present.Add(reader.GetString(0));
        }
        return present;
    }

    /// <summary>The schema's tables the file does not hold yet (<see cref="TableNames"/>).</summary>
    public List<string> MissingTables() => MissingTables(TableNames());

    /// <summary>The schema's tables that the given table list lacks.</summary>
    public List<string> MissingTables(HashSet<string> present)
    {
        var missing = new List<string>();
        foreach (SqliteTable table in m_schema.tables)
        {
            if (!present.Contains(table.name))
            {
                missing.Add(table.name);
            }
        }
        return missing;
    }

    /// <summary>Creates this database's own schema's missing tables.</summary>
    public void CreateSchema() => CreateSchema(m_schema);

    public string DatabaseName => m_schema.databaseName;

    public SqliteConnection? Connection => m_connection;

    /// <summary>The caller's open transaction that the table operations join, or none.</summary>
    public SqliteTransaction? CurrentTransaction { get; set; }

    /// <summary>The SQL error of the last failed table operation, kept until the caller takes it.</summary>
    public SqliteException? LastError { get; set; }

    /// <summary>Test seam: called before each row is written; throwing there fails the write as an SQL error would.</summary>
    public Action<string, int>? BeforeRowWrite { get; set; }

    public void OpenConnection()
    {
        CloseConnectionImmediately();
        m_connection = SqliteUtilities.Open(m_schema.databaseName);
        EngineLog.Log("[SQLITE] opened connection to database: " + SqliteUtilities.GetLogConnectionText(m_schema.databaseName));
    }

    public void CreateSchema(SqliteSchema schema)
    {
        foreach (string command in schema.GetCreateCommands())
        {
            using SqliteCommand cmd = m_connection!.CreateCommand();
            cmd.CommandText = command;
            cmd.Transaction = CurrentTransaction;
            cmd.ExecuteNonQuery();
        }
    }

    public ConnectionState GetConnectionState() => m_connection?.State ?? ConnectionState.Closed;

    public bool IsConnectionOpen() => m_connection != null && GetConnectionState() != ConnectionState.Closed;

    public bool TryCloseConnection()
    {
        ConnectionState state = GetConnectionState();
        if (m_connection != null && (state == ConnectionState.Open || state == ConnectionState.Broken))
        {
            CloseConnectionImmediately();
            return true;
        }
        return false;
    }

    public void CloseConnectionImmediately()
    {
        if (m_connection != null && m_connection.State != ConnectionState.Closed)
        {
            CurrentTransaction = null;
            m_connection.Close();
        }
        m_connection?.Dispose();
        m_connection = null;
    }

    public void Dispose() => CloseConnectionImmediately();

    /// <summary>The rows, or none when there is no open connection. Errors while reading reach the caller.</summary>
    public SqliteQueryResult? QueryTable(SqliteQuery query)
    {
        if (!IsConnectionOpen())
        {
            return null;
        }
        var result = new SqliteQueryResult();
        using SqliteCommand cmd = m_connection!.CreateCommand();
        cmd.CommandText = query.GetCommandText();
        cmd.Transaction = CurrentTransaction;
        using SqliteDataReader reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            result.rows.Add(ReadRow(reader));
        }
        return result;
    }

    /// <summary>The reader's current row, each value under its column's name and type.</summary>
    internal static SqliteQueryResultRow ReadRow(SqliteDataReader reader)
    {
        var row = new SqliteQueryResultRow();
        for (int i = 0; i < reader.FieldCount; i++)
        {
            var field = new SqliteField(reader.GetName(i), SqliteTypes.FromSql(reader.GetDataTypeName(i)));
            row.fields[field] = reader.IsDBNull(i) ? null : reader.GetValue(i);
        }
        return row;
    }

    /// <summary>INSERT OR REPLACE of one row: 1, or -1 on failure.</summary>
    public int ReplaceRowInTable(string tableName, IReadOnlyList<SqliteField>? row)
    {
        if (!IsConnectionOpen())
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] tried to replace row in table {0} but database connection is closed", tableName));
            return -1;
        }
        if (row == null || row.Count == 0)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] tried to replace row in table {0} but no data was provided", tableName));
            return -1;
        }
        if (EnableSchemaValidation && ValidateSchemaTable(tableName, row) is { } invalid)
        {
            EngineLog.Error("[SQLITE] INSERT OR REPLACE single row failed -- validation error: " + invalid);
            return -1;
        }
        string text = "INSERT OR REPLACE INTO " + tableName + " (" + string.Join(", ", row.Select(f => f.name)) + ") VALUES ("
            + string.Join(", ", row.Select(f => "@" + f.name)) + ");";
        try
        {
            using SqliteCommand cmd = m_connection!.CreateCommand();
            cmd.CommandText = text;
            cmd.Transaction = CurrentTransaction;
            foreach (SqliteField f in row)
            {
                cmd.Parameters.AddWithValue("@" + f.name, f.value ?? DBNull.Value);
            }
            int affected = cmd.ExecuteNonQuery();
            if (affected == 1)
            {
                return 1;
            }
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] Tried to update a row in table {0} but got unexpected result={1}", tableName, affected));
            return -1;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            LastError = ex as SqliteException ?? LastError;
            EngineLog.Exception(ex);
            EngineLog.Error("[SQLITE] INSERT command failed, reason=" + ex.Message + ", command=" + text);
            return -1;
        }
    }

    /// <summary>
    /// Writes the rows in one transaction (the caller's, when one is open): the number of rows, or -1 with
    /// nothing written (the transaction is rolled back, or left to the caller to roll back).
    /// </summary>
    public int ReplaceRowsInTable(string tableName, IReadOnlyList<IReadOnlyList<SqliteField>>? rows)
    {
        if (!IsConnectionOpen())
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] tried to replace rows in table {0} but database connection is closed", tableName));
            return -1;
        }
        if (rows == null || rows.Count == 0)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] tried to replace rows in table {0} but no data was provided", tableName));
            return -1;
        }
        if (EnableSchemaValidation)
        {
            foreach (IReadOnlyList<SqliteField> row in rows)
            {
                if (ValidateSchemaTable(tableName, row) is { } invalid)
                {
                    EngineLog.Error("[SQLITE] INSERT OR REPLACE multiple rows failed -- validation error: " + invalid);
                    return -1;
                }
            }
        }
        bool own = CurrentTransaction == null;
        SqliteTransaction transaction = CurrentTransaction ?? m_connection!.BeginTransaction();
        CurrentTransaction = transaction;
        SqliteCommand? insert = null;
        try
        {
            // One prepared statement for every row of the same columns; the values are bound, never written into the text.
            for (int i = 0; i < rows.Count; i++)
            {
                BeforeRowWrite?.Invoke(tableName, i);
                IReadOnlyList<SqliteField> row = rows[i];
                if (insert == null || !SameColumns(insert, row))
                {
                    insert?.Dispose();
                    insert = PreparedInsert(tableName, row, transaction);
                }
                if (insert == null || !WritePrepared(insert, tableName, row))
                {
                    EngineLog.Error("[SQLITE] Transaction failed -- rolling back");
                    return own ? Rollback(transaction) : -1;
                }
            }
            if (own)
            {
                transaction.Commit();
            }
            return rows.Count;
        }
        catch (Exception ex)
        {
            LastError = ex as SqliteException ?? LastError;
            EngineLog.Exception(ex);
            EngineLog.Error("SQLITE] INSERT OR REPLACE multiple rows failed with exception: " + ex.Message);
            return own ? Rollback(transaction) : -1;
        }
        finally
        {
            insert?.Dispose();
            if (own)
            {
                CurrentTransaction = null;
                transaction.Dispose();
            }
        }
    }

    private SqliteCommand? PreparedInsert(string tableName, IReadOnlyList<SqliteField> row, SqliteTransaction transaction)
    {
        if (row.Count == 0)
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] tried to replace row in table {0} but no data was provided", tableName));
            return null;
        }
        SqliteCommand cmd = m_connection!.CreateCommand();
        cmd.CommandText = "INSERT OR REPLACE INTO " + tableName + " (" + string.Join(", ", row.Select(f => f.name)) + ") VALUES ("
            + string.Join(", ", row.Select(f => "@" + f.name)) + ");";
        cmd.Transaction = transaction;
        foreach (SqliteField f in row)
        {
            cmd.Parameters.Add(new SqliteParameter { ParameterName = "@" + f.name });
        }
        cmd.Prepare();
        return cmd;
    }

    private static bool SameColumns(SqliteCommand insert, IReadOnlyList<SqliteField> row)
    {
        if (insert.Parameters.Count != row.Count)
        {
            return false;
        }
        for (int i = 0; i < row.Count; i++)
        {
            if (insert.Parameters[i].ParameterName != "@" + row[i].name)
            {
                return false;
            }
        }
        return true;
    }

    private bool WritePrepared(SqliteCommand insert, string tableName, IReadOnlyList<SqliteField> row)
    {
        if (HoldsLongText(row) && WriteFromKeptBytes(insert.CommandText, tableName, row) is { } written)
        {
            return written;
        }
        for (int i = 0; i < row.Count; i++)
        {
            insert.Parameters[i].Value = row[i].value ?? DBNull.Value;
        }
        try
        {
            int affected = insert.ExecuteNonQuery();
            if (affected == 1)
            {
                return true;
            }
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] Tried to update a row in table {0} but got unexpected result={1}", tableName, affected));
            return false;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            LastError = ex as SqliteException ?? LastError;
            EngineLog.Exception(ex);
            EngineLog.Error("[SQLITE] INSERT command failed, reason=" + ex.Message + ", command=" + insert.CommandText);
            return false;
        }
    }

    /// <summary>A text of this many characters or more is bound from the kept UTF-8 bytes (a camp's level row), not converted anew.</summary>
    public const int k_keptBytesMinChars = 16 * 1024;

    /// <summary>The kept bytes are let go after a row larger than this, so one huge row does not stay in memory.</summary>
    private const int k_keptBytesMaxLength = 16 << 20;

    // The UTF-8 text of the last long row, kept for the next one: taken while a row is bound and put back after
    // (SQLite copies a bound text), so a write meanwhile on another thread takes a buffer of its own.
    private byte[]? m_keptBytes;

    /// <summary>How many rows were bound from the kept bytes (checks and tests).</summary>
    public int RowsBoundFromKeptBytes { get; private set; }

    private static bool HoldsLongText(IReadOnlyList<SqliteField> row)
    {
        bool longText = false;
        foreach (SqliteField f in row)
        {
            if (f.value is string text)
            {
                longText |= text.Length >= k_keptBytesMinChars;
            }
            else if (f.value is not null and not DBNull)
            {
                return false;
            }
        }
        return longText;
    }

    /// <summary>
    /// Writes a row of texts with the insert's text on the connection's own handle, each text bound as the UTF-8
    /// bytes the command binds for a string (the same column type and bytes), written into the kept buffer rather
    /// than a new array. Whether the row was written, or none when the handle was busy and the command should try
    /// it the usual way (with its retries).
    /// </summary>
    private bool? WriteFromKeptBytes(string sql, string tableName, IReadOnlyList<SqliteField> row)
    {
        if (m_connection?.Handle is not { } db)
        {
            return null;
        }
        byte[] bytes = Interlocked.Exchange(ref m_keptBytes, null) ?? Array.Empty<byte>();
        try
        {
            int rc = raw.sqlite3_prepare_v2(db, sql, out sqlite3_stmt statement);
            using (statement)
            {
                for (int i = 0; i < row.Count && rc == raw.SQLITE_OK; i++)
                {
                    if (row[i].value is not string text)
                    {
                        rc = raw.sqlite3_bind_null(statement, i + 1);
                        continue;
                    }
                    int length = Encoding.UTF8.GetByteCount(text);
                    if (bytes.Length < length)
                    {
                        bytes = new byte[Math.Max(length, bytes.Length * 2)];
                    }
                    Encoding.UTF8.GetBytes(text, bytes);
                    rc = raw.sqlite3_bind_text(statement, i + 1, bytes.AsSpan(0, length));
                }
                if (rc == raw.SQLITE_OK)
                {
                    rc = raw.sqlite3_step(statement);
                }
                if (rc is raw.SQLITE_BUSY or raw.SQLITE_LOCKED)
                {
                    return null;
                }
                if (rc == raw.SQLITE_DONE)
                {
                    RowsBoundFromKeptBytes++;
                    int affected = raw.sqlite3_changes(db);
                    if (affected == 1)
                    {
                        return true;
                    }
                    EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] Tried to update a row in table {0} but got unexpected result={1}", tableName, affected));
                    return false;
                }
                string message = raw.sqlite3_errmsg(db).utf8_to_string();
                LastError = new SqliteException(message, rc, raw.sqlite3_extended_errcode(db));
                EngineLog.Error("[SQLITE] INSERT command failed, reason=" + message + ", command=" + sql);
                return false;
            }
        }
        finally
        {
            if (bytes.Length <= k_keptBytesMaxLength)
            {
                Interlocked.CompareExchange(ref m_keptBytes, bytes, null);
            }
        }
    }

    private static int Rollback(SqliteTransaction transaction)
    {
        try
        {
            transaction.Rollback();
        }
        catch (Exception ex)
        {
            EngineLog.Exception(ex);
            EngineLog.Error("[SQLITE] Rollback failed with exception: " + ex.Message);
        }
        return -1;
    }

    /// <summary>DELETE by primary key: the number of rows deleted (0 or 1), or -1.</summary>
    public int DeleteRowInTable(string tableName, SqliteField key)
    {
        if (!IsConnectionOpen())
        {
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] tried to delete rows in table {0} but database connection is closed", tableName));
            return -1;
        }
        if (key.value == null)
        {
            EngineLog.Warning(string.Format(CultureInfo.InvariantCulture, "[SQLITE]  tried to delete rows in table {0} but no data was provided", tableName));
            return -1;
        }
        if (EnableSchemaValidation && ValidateSchemaPrimaryKey(tableName, key) is { } invalid)
        {
            EngineLog.Error("[SQLITE] DELETE command failed -- validation error: " + invalid);
            return -1;
        }
        string text = string.Format(CultureInfo.InvariantCulture, "DELETE FROM {0} WHERE {1} = @{2};", tableName, key.name, key.name);
        try
        {
            using SqliteCommand cmd = m_connection!.CreateCommand();
            cmd.CommandText = text;
            cmd.Transaction = CurrentTransaction;
            cmd.Parameters.AddWithValue("@" + key.name, key.value);
            int affected = cmd.ExecuteNonQuery();
            if (affected is 0 or 1)
            {
                return affected;
            }
            EngineLog.Error(string.Format(CultureInfo.InvariantCulture, "[SQLITE] Tried to DELETE a row in table {0} but got unexpected result={1}", tableName, affected));
            return -1;
        }
        catch (Exception ex) when (ex is SqliteException or InvalidOperationException)
        {
            LastError = ex as SqliteException ?? LastError;
            EngineLog.Exception(ex);
            EngineLog.Error("[SQLITE] DELETE command failed, reason='" + ex.Message + "', command=" + text);
            return -1;
        }
    }

    public string? ValidateSchemaTable(string tableName, IReadOnlyList<SqliteField> row)
    {
        SqliteTable? table = m_schema.GetTable(tableName);
        if (table == null)
        {
            return string.Format(CultureInfo.InvariantCulture, "[SQLITE] schema validation failed: table {0} not found in database {1}", tableName, m_schema.databaseName);
        }
        foreach (SqliteField f in row)
        {
            if (f == null)
            {
                return string.Format(CultureInfo.InvariantCulture, "[SQLITE] schema validation failed in table {0}", tableName);
            }
            SqliteField? expected = table.GetField(f.name);
            if (expected == null)
            {
                return string.Format(CultureInfo.InvariantCulture, "[SQLITE] schema validation failed in table {0}: field {1} not found", tableName, f.name);
            }
            if (expected.type != f.type)
            {
                return string.Format(CultureInfo.InvariantCulture, "[SQLITE] type {0} for field {1} in table {2} does not match expected type {3}", f.type, f.name, tableName, expected.type);
            }
        }
        return null;
    }

    public string? ValidateSchemaPrimaryKey(string tableName, SqliteField key)
    {
        SqliteTable? table = m_schema.GetTable(tableName);
        if (table == null)
        {
            return string.Format(CultureInfo.InvariantCulture, "[SQLITE] schema validation failed: table {0} not found in database {1}", tableName, m_schema.databaseName);
        }
        if (key.name != table.primaryKey.name)
        {
            return string.Format(CultureInfo.InvariantCulture, "[SQLITE] schema validation failed in table {0}: index {1} does not match primary key {2}", tableName, key.name, table.primaryKey.name);
        }
        if (key.type != table.primaryKey.type)
        {
            return string.Format(CultureInfo.InvariantCulture, "[SQLITE] schema validation failed in table {0}: index type {1} does not match primary key type {2}", tableName, key.type, table.primaryKey.type);
        }
        return null;
    }
}
