using System.Buffers.Binary;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using Orrowin.foundation.time;

namespace Orrowin.foundation.framework;

public static class CommonUtils
{
    /// <summary>The value's name, lower-cased when asked; none for no value.</summary>
    public static string? EnumToString(Enum? value, bool lowerCase = false)
    {
        if (value == null)
        {
            return null;
        }
        string name = value.ToString();
        return lowerCase ? name.ToLowerInvariant() : name;
    }

    /// <summary>The value of <typeparamref name="T"/> named by the text, ignoring case; a text that names none raises an argument error.</summary>
    public static T ParseEnum<T>(string value) where T : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(value);
        foreach (string name in Enum.GetNames<T>())
        {
            if (string.Equals(name, value, StringComparison.OrdinalIgnoreCase))
            {
                return Enum.Parse<T>(name);
            }
        }
        throw new ArgumentException("'" + value + "' is not a name of " + typeof(T).Name, nameof(value));
    }
}

/// <summary>Text checks and the gzip packing of texts.</summary>
public static partial class StringUtils
{
    // Anchored at the very end (\z): "$" would also accept a text that ends in a line break.
    [GeneratedRegex(@"^[a-zA-Z]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex Alpha();

    [GeneratedRegex(@"^[a-zA-Z0-9]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex AlphaNumeric();

    [GeneratedRegex(@"^[a-zA-Z0-9_]+\z", RegexOptions.CultureInvariant)]
    private static partial Regex AlphaNumericWithUnderscore();

    public static bool IsAlpha(string? text) => text != null && Alpha().IsMatch(text);

    public static bool IsAlphaNumeric(string? text) => text != null && AlphaNumeric().IsMatch(text);

    public static bool IsAlphaNumericWithUnderscore(string? text) => text != null && AlphaNumericWithUnderscore().IsMatch(text);

    /// <summary>Base64 of: the UTF-8 byte count (4 bytes, little-endian) followed by the gzip of the UTF-8 bytes.</summary>
    public static string CompressGZIP(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] raw = Encoding.UTF8.GetBytes(text);
        using var buffer = new MemoryStream();
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(length, raw.Length);
        buffer.Write(length);
        using (var gzip = new GZipStream(buffer, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(raw);
        }
        return Convert.ToBase64String(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// The text packed by <see cref="CompressGZIP"/>: decompresses until the stored length is reached or the data ends.
    /// Text that is not Base64 raises a format error; a length below zero or above <paramref name="maxBytes"/>, or data
    /// that is not gzip, raises an invalid-data error. The output buffer is sized once, to the stored length or to
    /// what deflate can expand the data to, whichever is smaller.
    /// </summary>
    public static string DecompressGZIP(string packed, int maxBytes = QoLimits.k_maxPackedTextBytes)
    {
        ArgumentNullException.ThrowIfNull(packed);
        byte[] bytes = Convert.FromBase64String(packed);
        if (bytes.Length < 4)
        {
            throw new InvalidDataException("A packed text needs at least its 4-byte length; it has " + bytes.Length + " bytes.");
        }
        int length = BinaryPrimitives.ReadInt32LittleEndian(bytes);
        if (length < 0 || length > maxBytes)
        {
            throw new InvalidDataException("A packed text cannot have the length " + length + " (at most " + maxBytes + ").");
        }
        int room = (int)Math.Min(length, (long)(bytes.Length - 4) * SevenZipHelper.k_maxDeflateRatio);
        var output = new byte[room];
        using var gzip = new GZipStream(new MemoryStream(bytes, 4, bytes.Length - 4), CompressionMode.Decompress);
        int filled = 0;
        int read;
        while (filled < room && (read = gzip.Read(output, filled, room - filled)) > 0)
        {
            filled += read;
        }
        return Encoding.UTF8.GetString(output, 0, filled);
    }
}

public static class MD5Tool
{
    /// <summary>The MD5 digest of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string CalculateMD5Hash(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(input)));
    }
}

/// <summary>Unix seconds on the device clock (<see cref="QoDate.Clock"/>).</summary>
public static class TimeUtils
{
    public static readonly DateTime Epoch = QoDate.Epoch;

    public static long GetEpochTimestamp() => ToEpochSeconds(QoDate.UtcNow);

    public static long GetTime() => GetEpochTimestamp();

    public static DateTime GetCurrentDate() => QoDate.UtcNow;

    /// <summary>Whole seconds since <see cref="Epoch"/>, rounded down (half a second before it is -1); local dates are taken as local time.</summary>
    public static long ToEpochSeconds(DateTime date)
    {
        DateTime utc = date.Kind == DateTimeKind.Local ? date.ToUniversalTime() : date;
        long ticks = utc.Ticks - Epoch.Ticks;
        return FloorDiv(ticks, TimeSpan.TicksPerSecond);
    }

    public static DateTime FromEpochSeconds(long seconds) => Epoch.AddSeconds(seconds);

    private static long FloorDiv(long a, long b)
    {
        long q = a / b;
        return a % b != 0 && (a < 0) != (b < 0) ? q - 1 : q;
    }
}
