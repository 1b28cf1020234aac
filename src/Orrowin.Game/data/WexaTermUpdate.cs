/*
 * Brings corrected terms from the application server into the localization package and keeps the
 * last received set on disk. Checkwexa reads the local file for the version to report, posts it,
 * and then either applies and stores the terms in the reply or applies the kept ones. Term data
 * has one binary form, on disk and after decompression: a run of category and table records, which
 * TryParseRecords must accept whole before LoadWexaByte applies them. TermTableCsv then splits
 * each table into one tab-separated text per language for the package. The server and the folder
 * live in the current game's context and should be set before the check starts; without a server
 * only the kept terms are applied.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.save.records;
using Orrowin.shell;

namespace Orrowin.data;

/// <summary>One category's comma-separated term table out of the server's term data.</summary>
public sealed record WexaRecord(string Category, string Table);

/// <summary>
/// Corrected translations from the publisher's application server. The server holds a term table per build,
/// identified by an opaque version text; the local copy "wexa_&lt;hard version code&gt;.bin" in the persistent
/// data folder keeps the last one received. The local terms are applied whenever no newer ones arrive.
/// </summary>
public static class WexaTermUpdate
{
    /// <summary>What one game keeps of this type's static state (each game has its own, in its context).</summary>
    private sealed class Fields
    {
        public WebRequests? Server;
        public string PersistentDataPath = "";
    }

    /// <summary>
    /// Looked up again on each access, so reads and writes go to the game whose context is current
    /// at that moment.
    /// </summary>
    private static Fields F => GameContext.Current.Get<Fields>();

    public const string k_path = "/app/checkWexaCfg.lua";
    /// <summary>
    /// Compared as bytes, because a compressed payload follows the text. The length of this tag is
    /// also the offset at which the version begins.
    /// </summary>
    private static ReadOnlySpan<byte> s_trueTag => "true;"u8;
    private static ReadOnlySpan<byte> s_falseTag => "false;"u8;

    /// <summary>The application server; off until the settings give its address.</summary>
    public static WebRequests? Server { get => F.Server; set => F.Server = value; }

    /// <summary>The persistent data folder.</summary>
    public static string PersistentDataPath { get => F.PersistentDataPath; set => F.PersistentDataPath = value; }

    /// <summary>
    /// The build's hard version code is part of the name, so a build with another code does not
    /// find this file and asks with version "0".
    /// </summary>
    public static string FilePath =>
        Path.Combine(PersistentDataPath, "wexa_" + GlobalDefine.Current.hardVersionCode.ToString(CultureInfo.InvariantCulture) + ".bin");

    /// <summary>Starts the check on the main-thread dispatcher.</summary>
    public static void CheckWexaupdate() => EngineMainThreadDispatcher.Instance.Enqueue(Checkwexa());

    /// <summary>The check, spread over frames.</summary>
    public static IEnumerator Checkwexa()
    {
        // Version "0" and null stand together until a local file passes its checks: the version
        // sent is the version of the terms that can be fallen back on.
        string version = "0";
        byte[]? kept = null;
        if (LoadNativeWexaFile() is { } file)
        {
            // The out values go to separate variables because version may already be filled when
            // the read is refused; they count only on true.
            if (TryReadLocalFile(file, out string v, out byte[] data))
            {
                version = v;
                kept = data;
            }
            else
            {
                EngineLog.Warning("[wexa] local term file is damaged; asking with version 0");
            }
        }
        var form = new Dictionary<string, string>
        {
            ["hardCore"] = GlobalDefine.Current.hardVersionCode.ToString(CultureInfo.InvariantCulture),
            ["ver"] = version,
        };
        WebResult result;
        if (Server == null)
        {
            // Handled like a failed request, so the kept terms are still applied.
            result = WebResult.Failure("no application server is set");
        }
        else
        {
            Task<WebResult> request = Server.PostFormAsync(k_path, form);
            // Checks once per resumption instead of blocking the thread that runs the routine.
            while (!request.IsCompleted)
            {
                yield return null;
            }
            // A faulted task gives its innermost message; a cancelled one has no exception and
            // gives "cancelled". Either way the routine goes on to the fallback instead of
            // throwing.
            result = request.IsCompletedSuccessfully ? request.Finished() : WebResult.Failure(request.Exception?.GetBaseException().Message ?? "cancelled");
        }
        if (!result.Success)
        {
            EngineLog.Log("[wexa] " + (result.Error ?? "request failed"));
            ApplyKept(kept);
            yield break;
        }
        byte[] body = result.Bytes;
        if (StartsWith(body, s_trueTag))
        {
            if (TryTakeNewTerms(body, out string newVersion, out byte[]? terms, out string? problem))
            {
                // Applied before saving: a failed save is only logged, so the new terms still work
                // in this run and the next check reports the older version again.
                LoadWexaByte(terms!);
                SaveWexaByte(newVersion, terms!);
                yield break;
            }
            // Goes on to ApplyKept below. The local file is not rewritten, so its version and its
            // data still match.
            EngineLog.Error("[wexa] server terms rejected: " + problem);
        }
        else if (!StartsWith(body, s_falseTag))
        {
            // Only this unexpected reply is logged; "false;" reaches ApplyKept silently, and both
            // end the same way.
            EngineLog.Warning("[wexa] reply is neither true; nor false;");
        }
        ApplyKept(kept);
    }

    private static void ApplyKept(byte[]? kept)
    {
        // Null when there was no file or it was refused; the package is then left as it is.
        if (kept != null)
        {
            LoadWexaByte(kept);
        }
    }

    /// <summary>
    /// Splits "true;" + version + ";" + LZ4 payload on bytes (the version may hold any UTF-8), then checks that
    /// the payload decompresses and parses before anything is applied.
    /// </summary>
    internal static bool TryTakeNewTerms(byte[] body, out string version, out byte[]? terms, out string? problem)
    {
        version = "";
        terms = null;
        // The first ';' after the tag ends the version, so a version cannot contain one, while the
        // payload may. In "true;12;" plus data the search starts at 5 and finds 7: the version is
        // the 2 bytes from 5, the payload starts at 8.
        int separator = Array.IndexOf(body, (byte)';', s_trueTag.Length);
        if (separator < 0)
        {
            problem = "no ';' after the version";
            return false;
        }
        version = Encoding.UTF8.GetString(body, s_trueTag.Length, separator - s_trueTag.Length);
        byte[] compressed = body.AsSpan(separator + 1).ToArray();
        terms = SevenZipHelper.LZ4Decompress(compressed, QoLimits.k_maxTermDataBytes);
        if (terms == null)
        {
            problem = "the term data do not decompress";
            return false;
        }
        // The records are discarded here, as LoadWexaByte parses again; this pass keeps unreadable
        // data from being applied or saved.
        if (!TryParseRecords(terms, out _, out problem))
        {
            // Keeps terms non-null only when the result is true, which the caller relies on.
            terms = null;
            return false;
        }
        return true;
    }

    /// <summary>Applies term data: each record's table is merged into the package under its category.</summary>
    public static void LoadWexaByte(byte[] data)
    {
        // Everything is parsed before the first import, so a damaged last record also keeps the
        // earlier ones from being applied.
        if (!TryParseRecords(data, out List<WexaRecord> records, out string? problem))
        {
            EngineLog.Error("[wexa] term data rejected: " + problem);
            return;
        }
        foreach (WexaRecord record in records)
        {
            TermTableCsv.Import(LanguageManager.Package, record.Category, record.Table);
        }
    }

    /// <summary>Replaces the local file with version, data length and data, through a temporary file and a rename.</summary>
    public static void SaveWexaByte(string version, byte[] data)
    {
        string path = FilePath;
        EngineLog.Log("persistentDataPath => " + path);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var writer = new BinaryWriter(stream, Encoding.UTF8))
            {
                // TryReadLocalFile reads these fields in this order. The data is stored
                // decompressed: version "12" with 100 bytes of data makes 1 + 2 + 4 + 100 = 107
                // bytes.
                writer.Write(version);
                writer.Write(data.Length);
                writer.Write(data);
                writer.Flush();
                // Forces the content to disk before the rename, so the final name is not given to
                // data still waiting in a buffer.
                stream.Flush(true);
            }
            // Runs after both using blocks have closed the file, which was opened without sharing.
            // Until this point the previous file is untouched.
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[wexa] could not store the term file: " + ex.Message);
            TryDelete(temp);
        }
    }

    /// <summary>The local file's bytes, or none.</summary>
    public static byte[]? LoadNativeWexaFile()
    {
        string path = FilePath;
        EngineLog.Log("");
        EngineLog.Log("persistentDataPath => " + path);
        try
        {
            // A missing file and an unreadable one both give null, so the check carries on with
            // version "0".
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Error("[wexa] could not read the term file: " + ex.Message);
            return null;
        }
    }

    /// <summary>Reads version and data; a file that is cut short, too long or holds unreadable records is refused.</summary>
    internal static bool TryReadLocalFile(byte[] file, out string version, out byte[] data)
    {
        version = "";
        data = [];
        try
        {
            var reader = new QoBinaryReader(file, "term file", QoLimits.k_maxMapTextBytes);
            version = reader.ReadString();
            int length = reader.ReadInt32();
            // The data must fill the rest of the file exactly: a declared 100 with 99 or 101 bytes
            // left is refused, before anything is read by that length.
            if (length < 0 || length != reader.Remaining || length > QoLimits.k_maxTermDataBytes)
            {
                return false;
            }
            data = reader.ReadBytes(length);
            // Also refuses a file of the right length with bad records; otherwise the check would
            // report a version whose terms cannot be applied.
            return TryParseRecords(data, out _, out _);
        }
        catch (QoBinaryFormatException)
        {
            return false;
        }
    }

    /// <summary>The records of term data: category (length-prefixed UTF-8), table length, table text.</summary>
    public static bool TryParseRecords(byte[] data, out List<WexaRecord> records, out string? problem)
    {
        // Empty data is valid and gives no records. After a false result the list may hold the
        // records read before the bad one, so use it only on true.
        records = new List<WexaRecord>();
        problem = null;
        try
        {
            var reader = new QoBinaryReader(data, "term data", QoLimits.k_maxTermDataBytes);
            while (reader.Remaining > 0)
            {
                string category = reader.ReadString(QoLimits.k_maxMapTextBytes);
                int length = reader.ReadInt32();
                if (length < 0 || length > reader.Remaining)
                {
                    problem = "record \"" + category + "\" declares " + length + " bytes";
                    return false;
                }
                records.Add(new WexaRecord(category, reader.ReadUtf8(length)));
            }
            return true;
        }
        catch (QoBinaryFormatException ex)
        {
            problem = "records cut short: " + ex.Message;
            return false;
        }
    }

    /// <summary>Term data from records (the server's form, and tests).</summary>
    public static byte[] WriteRecords(IEnumerable<WexaRecord> records)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true))
        {
            foreach (WexaRecord record in records)
            {
                // Encoded first because the length field counts bytes, not characters: "é" is one
                // character but two bytes.
                byte[] table = Encoding.UTF8.GetBytes(record.Table);
                writer.Write(record.Category);
                writer.Write(table.Length);
                writer.Write(table);
            }
        }
        return stream.ToArray();
    }

    /// <summary>
    /// False for a body shorter than the tag, so an empty reply matches neither tag.
    /// </summary>
    private static bool StartsWith(byte[] body, ReadOnlySpan<byte> tag) => body.AsSpan().StartsWith(tag);

    private static void TryDelete(string path)
    {
        // Called from the save's error handling, so a failed delete is logged rather than thrown
        // out of it.
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("[wexa] could not remove " + path + ": " + ex.Message);
        }
    }
}

/// <summary>
/// The comma-separated term tables of the server: a header row "Key" followed by one column per language
/// (a code such as "en" or a language name such as "English"; "Type" and "Desc" columns are skipped), then
/// one row per term; fields may be quoted with '"' ("" inside quotes is one quote). Terms are merged under
/// "category/key"; empty cells leave the shipped text alone.
/// </summary>
public static class TermTableCsv
{
    /// <summary>
    /// Returns the number of cells taken over, not rows: one term with text in three languages
    /// counts 3.
    /// </summary>
    public static int Import(LocalizationPackage package, string category, string csv)
    {
        List<List<string>> rows = Parse(csv);
        if (rows.Count == 0)
        {
            return 0;
        }
        List<string> header = rows[0];
        var columns = new List<(int Index, string Code)>();
        // Column 0 holds the key. The original index is kept because skipped columns leave gaps:
        // "Key,Type,en,de" gives (2, en) and (3, de).
        for (int i = 1; i < header.Count; i++)
        {
            string name = header[i].Trim();
            if (name.Length == 0 || name is "Type" or "Desc")
            {
                continue;
            }
            columns.Add((i, CodeOf(name)));
        }
        int imported = 0;
        var tables = columns.ToDictionary(c => c.Code, _ => new StringBuilder(), StringComparer.Ordinal);
        for (int r = 1; r < rows.Count; r++)
        {
            List<string> row = rows[r];
            if (row.Count == 0 || row[0].Trim().Length == 0)
            {
                continue;
            }
            string key = row[0].Trim();
            // A key that already carries the category is not prefixed twice: under "Item", both
            // "Sword" and "Item/Sword" become "Item/Sword".
            if (category.Length > 0 && !key.StartsWith(category + "/", StringComparison.Ordinal))
            {
                key = category + "/" + key;
            }
            foreach ((int index, string code) in columns)
            {
                // Rows may be shorter than the header; missing cells count as empty. Cells are not
                // trimmed, so one holding only spaces is imported.
                if (index < row.Count && row[index].Length > 0)
                {
                    tables[code].Append(key).Append('\t').Append(Escape(row[index])).Append('\n');
                    imported++;
                }
            }
        }
        foreach (KeyValuePair<string, StringBuilder> table in tables)
        {
            if (table.Value.Length > 0)
            {
                package.ImportTable(table.Key, table.Value.ToString());
            }
        }
        return imported;
    }

    /// <summary>
    /// Matches names exactly, case included; a name not in the table is taken to be a code already.
    /// </summary>
    private static string CodeOf(string name)
    {
        foreach (KeyValuePair<string, string> pair in LanguageManager.LocalizedLanguageNameToCode)
        {
            if (pair.Key == name)
            {
                return pair.Value;
            }
        }
        return name;
    }

    /// <summary>
    /// Backslashes go first, or those added for tabs and line breaks would be doubled. "\r\n" goes
    /// before "\n" so that it becomes one escape with no stray "\r".
    /// </summary>
    private static string Escape(string text) =>
        text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal)
            .Replace("\r\n", "\\n", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal);

    public static List<List<string>> Parse(string csv)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var field = new StringBuilder();
        bool quoted = false;
        // Tells a blank line from a row whose fields are empty: a line holding only "," sets it
        // and gives two empty fields.
        bool any = false;
        for (int i = 0; i < csv.Length; i++)
        {
            char c = csv[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // A doubled quote adds one quote and skips the second, so "a""b" in quotes
                    // reads as a"b.
                    if (i + 1 < csv.Length && csv[i + 1] == '"')
                    {
                        field.Append('"');
                        i++;
                    }
                    else
                    {
                        // The field itself goes on until a comma or line end, so text right after
                        // the closing quote is added to it.
                        quoted = false;
                    }
                }
                else
                {
                    // Commas and line breaks inside quotes are kept as text.
                    field.Append(c);
                }
                continue;
            }
            switch (c)
            {
                case '"':
                    quoted = true;
                    any = true;
                    break;
                case ',':
                    row.Add(field.ToString());
                    field.Clear();
                    any = true;
                    break;
                // Dropped outside quotes, so "\r\n" ends a row just as "\n" does.
                case '\r':
                    break;
                case '\n':
                    if (any || field.Length > 0)
                    {
                        row.Add(field.ToString());
                        rows.Add(row);
                    }
                    // A new list, not a cleared one, because rows now holds the finished one.
                    row = new List<string>();
                    field.Clear();
                    any = false;
                    break;
                default:
                    field.Append(c);
                    any = true;
                    break;
            }
        }
        // Takes the last row when the text does not end in a line break; a quote left open runs to
        // the end of the text.
        if (any || field.Length > 0)
        {
            row.Add(field.ToString());
            rows.Add(row);
        }
        return rows;
    }
}
