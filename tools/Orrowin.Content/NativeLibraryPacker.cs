using System.IO.Compression;
using System.Security.Cryptography;

namespace Orrowin.Content;

/// <summary>
/// Packs a native library for a published program to carry inside itself (src/Orrowin.Engine/Platform/PackedNativeLibraries.cs
/// unpacks it): the library's SHA-256, then the library compressed with Brotli at its strongest setting, which
/// for native code is about a quarter smaller than the single-file bundle's own Deflate.
/// </summary>
public static class NativeLibraryPacker
{
    /// <summary>The length of the SHA-256 at the head of a packed library.</summary>
    public const int k_hashLength = 32;

    public static int Pack(string library, string packedPath)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(library);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine(library + ": error: " + ex.Message);
            return 1;
        }
        byte[] packed = PackBytes(bytes);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(packedPath))!);
        File.WriteAllBytes(packedPath, packed);
        Console.WriteLine($"{Path.GetFileName(library)}: {bytes.Length} bytes packed into {packed.Length}");
        return 0;
    }

    /// <summary>The packed form of <paramref name="library"/> (quality 11 with the largest window: slow to pack, about 30 s
    /// for 11 MB, and as quick to unpack as any other setting).</summary>
    public static byte[] PackBytes(ReadOnlySpan<byte> library)
    {
        byte[] packed = new byte[k_hashLength + BrotliEncoder.GetMaxCompressedLength(library.Length)];
        SHA256.HashData(library, packed);
        if (!BrotliEncoder.TryCompress(library, packed.AsSpan(k_hashLength), out int length, quality: 11, window: 24))
        {
            throw new InvalidOperationException("Brotli refused to compress the library.");
        }
        return packed[..(k_hashLength + length)];
    }
}
