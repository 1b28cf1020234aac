/*
 * Holds a small text map in memory that reaches the disk only when Write is called. The
 * constructor loads it through Load, which accepts the stored text only if its signature can be
 * recomputed from the same salt. The typed getters and setters are thin layers over GetString and
 * PutData, turning numbers and flags into culture-independent text. Load, Write and the accessors
 * all touch the map only while holding the same semaphore, so a caller changes values first and
 * then calls Write to keep them.
 */
using System.Globalization;
using System.Text.Json;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics.maker;

/// <summary>
/// The client's own facts (install sent, session index and times): a text map kept as one encrypted JSON line,
/// signed by an encrypted MD5 of salt + JSON + salt in a file beside it. A store whose signature does not match
/// starts empty. Every operation goes through one slot.
/// </summary>
public sealed class DictionaryFile
{
    private readonly string _filePath;
    private readonly string _fileSignaturePath;
    /// <summary>
    /// Load and Write must use the same salt from run to run; with another one the recomputed
    /// signature differs and the store starts empty.
    /// </summary>
    private readonly string _fileSalt;
    private readonly Dictionary<string, string> _dataDict = new(StringComparer.Ordinal);
    /// <summary>
    /// The semaphore is not reentrant: code that already holds it must not call Write, Locked or an
    /// accessor, or it waits for itself forever.
    /// </summary>
    private readonly SemaphoreSlim threadPool = new(1, 1);
    private readonly LineCipher m_cipher;
    private readonly LogWriter m_log;

    public DictionaryFile(string filePath, string signaturePath, string salt, LineCipher cipher, LogWriter log)
    {
        _filePath = filePath;
        // With an empty path, "store" is signed in "store.signature", the naming pattern that
        // MakerAnalyticsFiles relies on when it deletes the files.
        _fileSignaturePath = string.IsNullOrEmpty(signaturePath) ? filePath + ".signature" : signaturePath;
        // The default salt depends on the file name without its folder, so a moved store still
        // verifies but a renamed one does not.
        _fileSalt = string.IsNullOrEmpty(salt) ? LineFiles.Md5("corv-salt:" + Path.GetFileName(filePath)) : salt;
        m_cipher = cipher;
        m_log = log;
        Load();
    }

    public string FilePath => _filePath;
    public string SignaturePath => _fileSignaturePath;

    private void Load()
    {
        threadPool.Wait();
        try
        {
            bool restored = false;
            try
            {
                if (!m_cipher.IsUsable)
                {
                    m_cipher.TellOff();
                }
                else
                {
                    // A missing signature file gives an empty signature, which the length test
                    // below rejects.
                    string signature = m_cipher.Decrypt(LineFiles.ReadOrEmpty(_fileSignaturePath).FirstOrDefault() ?? "");
                    string all = "";
                    Dictionary<string, string>? map = null;
                    // The hash covers the joined text of all lines while the map comes from the
                    // last one; Write puts out a single line, so the two agree.
                    foreach (string line in LineFiles.ReadOrEmpty(_filePath))
                    {
                        string json = m_cipher.Decrypt(line);
                        all += json;
                        map = json.Length == 0 ? new() : ParseMap(json);
                    }
                    // The map is still null when the data file is absent or has no lines.
                    if (map != null && signature.Length > 0 && LineFiles.Md5(_fileSalt + all + _fileSalt) == signature)
                    {
                        foreach (KeyValuePair<string, string> pair in map)
                        {
                            _dataDict[pair.Key] = pair.Value;
                        }
                        restored = true;
                        m_log.Info("[Analytics] Successfully restored analytics file \"" + _filePath + "\" .");
                    }
                }
            }
            catch (Exception ex)
            {
                // Bad Base64, wrong padding and malformed JSON end up here, so damaged files cost
                // the stored values but do not stop construction.
                m_log.Critical("[Analytics] Error reading analytics \"" + _filePath + "\" file. First launch? [Exception: " + ex.Message + "]");
            }
            if (!restored)
            {
                // A first launch arrives here without an exception, so this message alone does not
                // mean that a file is damaged.
                _dataDict.Clear();
                m_log.Info("[Analytics] Loading file " + _filePath + " failed.");
            }
        }
        finally
        {
            threadPool.Release();
        }
    }

    /// <summary>Writes the map and its signature (each to ".tmp", then in place); refused, and said once, without a key.</summary>
    public bool Write()
    {
        threadPool.Wait();
        try
        {
            if (!m_cipher.IsUsable)
            {
                m_cipher.TellOff();
                return false;
            }
            // The text is built once and used for both files, because the signature must cover
            // exactly the JSON that was stored.
            string json = MapJson(_dataDict);
            LineFiles.WriteReplacing(_filePath, [m_cipher.Encrypt(json)]);
            LineFiles.WriteReplacing(_fileSignaturePath, [m_cipher.Encrypt(LineFiles.Md5(_fileSalt + json + _fileSalt))]);
            return true;
        }
        catch (Exception ex)
        {
            // The map in memory is untouched by a failure, so a later Write can try again with the
            // same values.
            m_log.Critical("[Analytics] Error writing to file \"" + _filePath + "\"");
            m_log.Critical("[Analytics] " + ex.Message);
            return false;
        }
        finally
        {
            threadPool.Release();
        }
    }

    private static Dictionary<string, string> ParseMap(string json)
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        // Values must be JSON strings or null: GetString throws on a number, and Load then
        // discards the store. A null becomes the empty text, and the last of duplicate names wins.
        foreach (JsonProperty prop in doc.RootElement.EnumerateObject())
        {
            map[prop.Name] = prop.Value.GetString() ?? "";
        }
        return map;
    }

    private static string MapJson(Dictionary<string, string> map)
    {
        using var stream = new MemoryStream();
        // The writer must be disposed before the stream is read, since disposal flushes its
        // buffered bytes. An empty map gives "{}", which is not blank and so is still encrypted
        // and signed.
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            foreach (KeyValuePair<string, string> pair in map)
            {
                w.WriteString(pair.Key, pair.Value);
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(stream.ToArray());
    }

    private T Locked<T>(Func<T> read)
    {
        threadPool.Wait();
        try
        {
            return read();
        }
        finally
        {
            threadPool.Release();
        }
    }

    /// <summary>Sets the key's value in memory; the flag is kept for callers and writes nothing.</summary>
    public void PutData(string key, string value, bool write = false) => Locked(() => _dataDict[key] = value ?? "");

    public bool HasKey(string key) => Locked(() => _dataDict.ContainsKey(key));
    public bool Remove(string key) => Locked(() => _dataDict.Remove(key));

    /// <summary>
    /// The fallback stands in only for an absent key; a stored empty text is returned as it is.
    /// </summary>
    public string GetString(string key, string fallback = "") => Locked(() => _dataDict.TryGetValue(key, out string? v) ? v : fallback);
    public void SetString(string key, string value) => PutData(key, value);

    /// <summary>
    /// An absent key and unreadable text both give the fallback: "42" gives 42, while "" and "4x"
    /// do not parse.
    /// </summary>
    public long GetLong(string key, long fallback = 0) =>
        long.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : fallback;
    public void SetLong(string key, long value) => PutData(key, value.ToString(CultureInfo.InvariantCulture));

    public int GetInt(string key, int fallback = 0) =>
        int.TryParse(GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    public void SetInt(string key, int value) => PutData(key, value.ToString(CultureInfo.InvariantCulture));

    public float GetFloat(string key, float fallback = 0) =>
        float.TryParse(GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : fallback;
    /// <summary>
    /// The "R" format writes enough digits for GetFloat to read back the same value.
    /// </summary>
    public void SetFloat(string key, float value) => PutData(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>
    /// Parsing ignores case, but only the words count: "true" gives true, while "1" gives the
    /// fallback.
    /// </summary>
    public bool GetBool(string key, bool fallback = false) => bool.TryParse(GetString(key, ""), out bool v) ? v : fallback;
    public void SetBool(string key, bool value) => PutData(key, value ? "True" : "False");
}
