using System.Collections.Immutable;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;

namespace Orrowin.services.analytics.maker;

/// <summary>The deployment values of the maker's analytics client: the AES key and vector and the two collectors.</summary>
public sealed record MakerAnalyticsSettings(string Key, string Iv, string Server, string Sandbox)
{
    public static MakerAnalyticsSettings Empty { get; } = new("", "", "", "");

    public static MakerAnalyticsSettings From(EditionSettings settings) => new(
        settings[EditionSettings.MakerAnalyticsKey], settings[EditionSettings.MakerAnalyticsIv],
        settings[EditionSettings.MakerAnalyticsServer], settings[EditionSettings.MakerAnalyticsSandbox]);
}

/// <summary>
/// One text per line: UTF-8, AES-128 in CBC mode with ISO 10126 padding, Base64. A blank text is an empty line
/// and an empty line reads back as the empty text. Without a usable key and vector (32 hexadecimal digits each)
/// the cipher is off: it neither writes nor reads, and says so once.
/// </summary>
public sealed class LineCipher
{
    private readonly byte[]? m_key;
    private readonly byte[]? m_iv;
    private readonly LogWriter m_log;
    private int m_toldOff;

    public LineCipher(MakerAnalyticsSettings settings, LogWriter log)
    {
        m_log = log;
        m_key = FromHex(settings.Key);
        m_iv = FromHex(settings.Iv);
    }

    public bool IsUsable => m_key != null && m_iv != null;

    /// <summary>Logs, once per cipher, why nothing is written.</summary>
    public void TellOff()
    {
        if (Interlocked.Exchange(ref m_toldOff, 1) == 0)
        {
            m_log.Warning("[Analytics] No usable key and vector (" + EditionSettings.MakerAnalyticsKey + ", " + EditionSettings.MakerAnalyticsIv
                + ": 32 hexadecimal digits each): nothing is written or read.");
        }
    }

    public string Encrypt(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return "";
        }
        using Aes aes = Make();
        return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(text), m_iv!, PaddingMode.ISO10126));
    }

    public string Decrypt(string line)
    {
        if (string.IsNullOrWhiteSpace(line))
        {
            return "";
        }
        using Aes aes = Make();
        return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(line.Trim()), m_iv!, PaddingMode.ISO10126));
    }

    private Aes Make()
    {
        if (!IsUsable)
        {
            throw new InvalidOperationException("The analytics cipher has no key.");
        }
        var aes = Aes.Create();
        aes.Key = m_key!;
        return aes;
    }

    private static byte[]? FromHex(string hex)
    {
        hex = (hex ?? "").Trim();
        if (hex.Length != 32)
        {
            return null;
        }
        var bytes = new byte[16];
        for (int i = 0; i < 16; i++)
        {
            if (!byte.TryParse(hex.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out bytes[i]))
            {
                return null;
            }
        }
        return bytes;
    }
}

/// <summary>The client's files in its data folder: the signed store and the event buffer, with their signatures and part-written copies.</summary>
public static class MakerAnalyticsFiles
{
    public static readonly ImmutableArray<string> s_names =
    [
        QoAnalytics.k_storeFile, QoAnalytics.k_storeFile + ".signature", QoAnalytics.k_storeFile + ".tmp", QoAnalytics.k_storeFile + ".signature.tmp",
        QoAnalytics.k_bufferFile, QoAnalytics.k_bufferFile + ".tmp",
    ];

    /// <summary>Deletes every file of the client in the folder (whether or not a client ever ran there); false when one could not go.</summary>
    public static bool DeleteAll(string folder, LogWriter log)
    {
        bool all = true;
        foreach (string name in s_names)
        {
            string path = Path.Combine(folder, name);
            try
            {
                if (File.Exists(path))
                {
                    File.Delete(path);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                log.Critical("[Analytics] Could not delete \"" + path + "\": " + ex.Message);
                all = false;
            }
        }
        return all;
    }
}

/// <summary>Whole-file writes: the lines go to "name.tmp", which then replaces the file.</summary>
public static class LineFiles
{
    public static void WriteReplacing(string path, IEnumerable<string> lines)
    {
        string tmp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllLines(tmp, lines, new UTF8Encoding(false));
        File.Move(tmp, path, overwrite: true);
    }

    public static string[] ReadOrEmpty(string path) => File.Exists(path) ? File.ReadAllLines(path, Encoding.UTF8) : [];

    /// <summary>Upper-case hexadecimal MD5 of the text's UTF-8 bytes.</summary>
    public static string Md5(string text) => Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text)));
}
