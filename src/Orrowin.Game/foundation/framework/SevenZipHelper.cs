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
    /// <summary>The largest output any payload may declare or inflate to.</summary>
    public const int k_maxDecompressedBytes = 256 * 1024 * 1024;

    /// <summary>An LZ4 block cannot expand its input by more than this factor.</summary>
    public const int k_maxLz4Ratio = 255;

    private const int k_gzipChunk = 1024;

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

    /// <summary>
    /// The input of an LZ4 payload. The declared length is trusted only up to the fixed cap and 255 times the
    /// block's size, so a forged length never makes a large allocation; the block must decode to exactly it.
    /// </summary>
    public static byte[]? LZ4Decompress(byte[]? bytes)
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
            long limit = Math.Min(k_maxDecompressedBytes, (long)blockLength * k_maxLz4Ratio);
            if (declared == 0 || declared > limit)
            {
                CrashLog("lz4 解压失败:declared length " + declared + " is out of range (limit " + limit + ")");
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

    /// <summary>The content of a gzip payload; none for corrupt input or output beyond the cap.</summary>
    public static byte[]? Decompress(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
        {
            return null;
        }
        try
        {
            using var input = new MemoryStream(bytes, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var chunk = new byte[k_gzipChunk];
            int read;
            while ((read = gzip.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (output.Length + read > k_maxDecompressedBytes)
                {
                    CrashLog("gzip 解压失败:output exceeds " + k_maxDecompressedBytes + " bytes");
                    return null;
                }
                output.Write(chunk, 0, read);
            }
            return output.ToArray();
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
