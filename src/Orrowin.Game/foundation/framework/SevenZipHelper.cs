using System.Buffers.Binary;
using System.IO.Compression;
using K4os.Compression.LZ4;
using Orrowin.services;

namespace Orrowin.foundation.framework;

/// <summary>
/// Compression of byte arrays for cloud saves, backups and uploads. The LZ4 payload is one raw block holding
/// the whole input followed by the input length as 4 bytes little-endian; gzip payloads are standard members.
/// Every function gives none on failure and never raises. Stateless: callable from any thread.
/// </summary>
public static class SevenZipHelper
{
    /// <summary>An LZ4 block cannot expand its input by more than this factor.</summary>
    public const int k_maxLz4Ratio = QoLimits.k_maxLz4Ratio;

    /// <summary>Deflate cannot expand its input by more than this factor (258 bytes from two bits, with room).</summary>
    public const int k_maxDeflateRatio = 1032;

    public static byte[]? LZ4Compress(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            CrashLog("LZ4压缩失败传入的bytes为null或者长度为0");
            return null;
        }
        try
        {
            var target = new byte[LZ4Codec.MaximumOutputSize(bytes.Length) + 4];
            int written = LZ4Codec.Encode(bytes, 0, bytes.Length, target, 0, target.Length - 4, LZ4Level.L09_HC);
            if (written <= 0)
            {
                return null;
            }
            BinaryPrimitives.WriteUInt32LittleEndian(target.AsSpan(written, 4), (uint)bytes.Length);
            Array.Resize(ref target, written + 4);
            return target;
        }
        catch (Exception ex)
        {
            CrashLog("lz4 压缩失败:" + ex.Message);
            return null;
        }
    }

    /// <summary>The input of an LZ4 payload of a save file, the save pack or a backup.</summary>
    public static byte[]? LZ4Decompress(byte[]? bytes) => LZ4Decompress(bytes, QoLimits.k_maxSaveBytes);

    /// <summary>
    /// The input of an LZ4 payload, at most <paramref name="maxBytes"/> long. The block is walked first, without
    /// output, to learn the exact length it decodes to; only a well-formed block that decodes to the declared
    /// length, within the limit, gets its one buffer. A forged length or a damaged block costs no allocation.
    /// </summary>
    public static byte[]? LZ4Decompress(byte[]? bytes, int maxBytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            CrashLog("LZ4解压缩失败传入的bytes为null或者长度为0");
            return null;
        }
        try
        {
            if (bytes.Length <= 4)
            {
                CrashLog("lz4 解压失败:payload of " + bytes.Length + " bytes has no block");
                return null;
            }
            int blockLength = bytes.Length - 4;
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(blockLength, 4));
            long limit = Math.Min(maxBytes, (long)blockLength * k_maxLz4Ratio);
            if (declared == 0 || declared > limit)
            {
                CrashLog("lz4 解压失败:declared length " + declared + " is out of range (limit " + limit + ")");
                return null;
            }
            long walked = Lz4BlockLength(bytes.AsSpan(0, blockLength), declared);
            if (walked != declared)
            {
                CrashLog("lz4 解压失败:block holds " + (walked < 0 ? "no valid sequence" : walked + " bytes") + ", declared " + declared);
                return null;
            }
            var target = new byte[declared];
            int decoded = LZ4Codec.Decode(bytes, 0, blockLength, target, 0, target.Length);
            if (decoded != target.Length)
            {
                CrashLog("lz4 解压失败:block decoded to " + decoded + " bytes, expected " + declared);
                return null;
            }
            return target;
        }
        catch (Exception ex)
        {
            CrashLog("lz4 解压失败:" + ex.Message);
            return null;
        }
    }

    /// <summary>
    /// The length a raw LZ4 block decodes to, found by walking its sequences (token, literal length,
    /// literals, match offset, match length) without producing output; -1 when the block is malformed or
    /// would decode to more than <paramref name="stopAbove"/>. A match may not reach before the start.
    /// </summary>
    internal static long Lz4BlockLength(ReadOnlySpan<byte> block, long stopAbove)
    {
        long produced = 0;
        int i = 0;
        while (i < block.Length)
        {
            byte token = block[i++];
            long literals = token >> 4;
            if (literals == 15)
            {
                if (!ReadExtension(block, ref i, ref literals))
                {
                    return -1;
                }
            }
            if (literals > block.Length - i)
            {
                return -1;
            }
            i += (int)literals;
            produced += literals;
            if (i == block.Length)
            {
                // The last sequence carries literals only.
                return produced <= stopAbove ? produced : -1;
            }
            if (block.Length - i < 2)
            {
                return -1;
            }
            int offset = block[i] | block[i + 1] << 8;
            i += 2;
            if (offset == 0 || offset > produced)
            {
                return -1;
            }
            long match = token & 0x0F;
            if (match == 15 && !ReadExtension(block, ref i, ref match))
            {
                return -1;
            }
            produced += match + 4;
            if (produced > stopAbove)
            {
                return -1;
            }
        }
        return -1;
    }

    private static bool ReadExtension(ReadOnlySpan<byte> block, ref int i, ref long length)
    {
        byte b;
        do
        {
            if (i >= block.Length)
            {
                return false;
            }
            b = block[i++];
            length += b;
        }
        while (b == 255);
        return true;
    }

    /// <summary>The content of a gzip payload of a save file; see <see cref="Decompress(byte[], int)"/>.</summary>
    public static byte[]? Decompress(byte[]? bytes) => Decompress(bytes, QoLimits.k_maxSaveBytes);

    /// <summary>
    /// The content of a gzip payload, at most <paramref name="maxBytes"/> long; none for corrupt input, output
    /// beyond the limit, or a member whose trailer does not give its true size. The size the trailer declares
    /// (checked against the limit and against what deflate can expand the data to) sizes the one buffer.
    /// </summary>
    public static byte[]? Decompress(byte[]? bytes, int maxBytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            return null;
        }
        try
        {
            if (bytes.Length < 18)
            {
                CrashLog("gzip 解压失败:payload of " + bytes.Length + " bytes is no gzip member");
                return null;
            }
            uint declared = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4));
            long limit = Math.Min(maxBytes, (long)bytes.Length * k_maxDeflateRatio);
            if (declared > limit)
            {
                CrashLog("gzip 解压失败:declared size " + declared + " is out of range (limit " + limit + ")");
                return null;
            }
            var output = new byte[declared];
            using var input = new MemoryStream(bytes, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            int filled = 0;
            int read;
            while (filled < output.Length && (read = gzip.Read(output, filled, output.Length - filled)) > 0)
            {
                filled += read;
            }
            Span<byte> probe = stackalloc byte[1];
            if (filled != output.Length || gzip.Read(probe) != 0)
            {
                CrashLog("gzip 解压失败:content does not match the declared size " + declared);
                return null;
            }
            return output;
        }
        catch (Exception ex) when (ex is InvalidDataException or IOException or NotSupportedException)
        {
            CrashLog("gzip 解压失败:" + ex.Message);
            return null;
        }
    }

    public static byte[]? Compress(byte[]? bytes)
    {
        if (bytes == null)
        {
            return null;
        }
        try
        {
            using var output = new MemoryStream();
            using (var gzip = new GZipStream(output, CompressionLevel.Optimal, leaveOpen: true))
            {
                gzip.Write(bytes, 0, bytes.Length);
            }
            return output.ToArray();
        }
        catch (Exception ex)
        {
            CrashLog("gzip 压缩失败:" + ex.Message);
            return null;
        }
    }

    private static void CrashLog(string text)
    {
        try
        {
            FirebaseWrapper.Ins.Impl.Log(text);
        }
        catch (Exception)
        {
            // The crash log must never turn a failed decode into a crash.
        }
    }
}
