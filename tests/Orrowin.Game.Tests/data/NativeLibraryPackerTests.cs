/*
 * Packs a made-up library with the content tool and unpacks it with the program's own reader, so
 * that the two sides are held to one file format. Each test works in a temporary folder that
 * Dispose deletes with all it holds.
 */
extern alias content;

using System.Security.Cryptography;
using content::Orrowin.Content;
using Orrowin.Engine.Platform;

namespace Orrowin.Game.Tests.data;

/// <summary>The content tool's packing of a native library, read back by the program's unpacking.</summary>
public sealed class NativeLibraryPackerTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("orrowin-packer-").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    [Fact]
    public void A_packed_library_unpacks_to_its_bytes_in_the_folder_of_its_hash()
    {
        // Partly repetitive, partly random, as native code is.
        byte[] library = [.. Enumerable.Repeat((byte)0x90, 40_000), .. RandomNumberGenerator.GetBytes(40_000)];
        string source = Path.Combine(m_folder, "libSample.so"), packed = Path.Combine(m_folder, "out", "libSample.so.br");
        File.WriteAllBytes(source, library);

        Assert.Equal(0, NativeLibraryPacker.Pack(source, packed));
        byte[] bytes = File.ReadAllBytes(packed);
        // The packed file opens with the SHA-256 hash of the unpacked bytes, not of the compressed
        // ones.
        Assert.Equal(SHA256.HashData(library), bytes[..NativeLibraryPacker.k_hashLength]);
        // The limit is 60,000 of 80,000 bytes: the random half hardly shrinks, the repeated half
        // almost vanishes.
        Assert.True(bytes.Length < library.Length * 3 / 4);
        // Writer and reader each have their own constant, and the reader would split the file
        // wrongly if they differed.
        Assert.Equal(PackedNativeLibraries.k_hashLength, NativeLibraryPacker.k_hashLength);

        string? path = PackedNativeLibraries.Unpack(new MemoryStream(bytes), Path.Combine(m_folder, "native"), "libSample.so", out string? error);
        Assert.Null(error);
        Assert.Equal(library, File.ReadAllBytes(path!));
    }

    [Fact]
    public void A_missing_library_fails_the_pack_and_writes_nothing()
    {
        string packed = Path.Combine(m_folder, "libNone.so.br");

        Assert.Equal(1, NativeLibraryPacker.Pack(Path.Combine(m_folder, "libNone.so"), packed));
        Assert.False(File.Exists(packed));
    }
}
