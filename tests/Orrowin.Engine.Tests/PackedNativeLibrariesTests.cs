using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Orrowin.Engine.Platform;

namespace Orrowin.Engine.Tests;

/// <summary>
/// The native libraries a published file carries packed (SHA-256, then the library in Brotli): unpacked once into
/// a folder, found again by a later start, written anew over a file that is not the packed one, and refused when
/// the packed bytes are damaged, leaving nothing behind. The packed SkiaSharp library unpacked this way loads and
/// decodes. A folder other users may write is not used. Each case has a folder of its own.
/// </summary>
public sealed class PackedNativeLibrariesTests : IDisposable
{
    private readonly string m_folder = Directory.CreateTempSubdirectory("orrowin-packed-").FullName;

    public void Dispose() => Directory.Delete(m_folder, true);

    /// <summary>The packed form, written here as the format says (a fast Brotli setting: the reader takes any).</summary>
    private static byte[] Pack(byte[] library)
    {
        using var packed = new MemoryStream();
        packed.Write(SHA256.HashData(library));
        using (var brotli = new BrotliStream(packed, CompressionLevel.Fastest, leaveOpen: true))
        {
            brotli.Write(library);
        }
        return packed.ToArray();
    }

    private string? Unpack(byte[] packed, out string? error) =>
        PackedNativeLibraries.Unpack(new MemoryStream(packed), Path.Combine(m_folder, "native"), "libSample.so", out error);

    [Fact]
    public void A_library_is_unpacked_once_and_found_again()
    {
        byte[] library = RandomNumberGenerator.GetBytes(200_000);
        string? path = Unpack(Pack(library), out string? error);

        Assert.Null(error);
        Assert.Equal(Path.Combine(m_folder, "native", "libSample.so"), path);
        Assert.Equal(library, File.ReadAllBytes(path!));
        Assert.Single(Directory.GetFiles(Path.Combine(m_folder, "native")));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(path)!));
        }

        // A later start finds the file and keeps it as it is.
        DateTime written = new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(path!, written);
        Assert.Equal(path, Unpack(Pack(library), out error));
        Assert.Null(error);
        Assert.Equal(written, File.GetLastWriteTimeUtc(path!));
    }

    [Theory]
    [InlineData("other bytes")]
    [InlineData("cut short")]
    [InlineData("empty")]
    public void A_file_that_is_not_the_packed_library_is_written_anew(string damage)
    {
        byte[] library = RandomNumberGenerator.GetBytes(50_000);
        string path = Unpack(Pack(library), out _)!;
        File.WriteAllBytes(path, damage switch
        {
            "other bytes" => RandomNumberGenerator.GetBytes(library.Length),
            "cut short" => library[..(library.Length / 2)],
            _ => [],
        });

        Assert.Equal(path, Unpack(Pack(library), out string? error));
        Assert.Null(error);
        Assert.Equal(library, File.ReadAllBytes(path));
    }

    [Theory]
    [InlineData("a changed byte")]
    [InlineData("the wrong hash")]
    [InlineData("no end")]
    [InlineData("shorter than its hash")]
    public void A_damaged_packed_library_is_refused_and_leaves_nothing(string damage)
    {
        byte[] packed = Pack(RandomNumberGenerator.GetBytes(50_000));
        packed = damage switch
        {
            "a changed byte" => Changed(packed, packed.Length - 10),
            "the wrong hash" => Changed(packed, 0),
            "no end" => packed[..(packed.Length / 2)],
            _ => packed[..20],
        };

        Assert.Null(Unpack(packed, out string? error));
        Assert.NotNull(error);
        string folder = Path.Combine(m_folder, "native");
        Assert.True(!Directory.Exists(folder) || Directory.GetFiles(folder).Length == 0);

        static byte[] Changed(byte[] bytes, int at)
        {
            bytes[at] ^= 0x5A;
            return bytes;
        }
    }

    [Fact]
    public void A_folder_other_users_may_write_is_not_used()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        byte[] library = RandomNumberGenerator.GetBytes(1_000);
        string path = Unpack(Pack(library), out _)!;
        File.SetUnixFileMode(Path.GetDirectoryName(path)!, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute);

        Assert.Null(Unpack(Pack(library), out string? error));
        Assert.Contains("other users", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_packed_library_has_its_own_folder_named_by_its_hash()
    {
        byte[] first = SHA256.HashData("one"u8), second = SHA256.HashData("two"u8);

        Assert.NotEqual(PackedNativeLibraries.UnpackFolder(first), PackedNativeLibraries.UnpackFolder(second));
        Assert.Equal(PackedNativeLibraries.UnpackFolder(first), PackedNativeLibraries.UnpackFolder(first));
        Assert.EndsWith("native-" + Convert.ToHexStringLower(first[..8]), PackedNativeLibraries.UnpackFolder(first), StringComparison.Ordinal);
    }

    [Fact]
    public void The_unpacked_SkiaSharp_library_loads()
    {
        string name = OperatingSystem.IsWindows() ? "libSkiaSharp.dll" : OperatingSystem.IsMacOS() ? "libSkiaSharp.dylib" : "libSkiaSharp.so";
        // The package's file for this machine, as the runtime itself would pick it beside the program.
        string machine = RuntimeInformation.RuntimeIdentifier;
        string shipped = new[] { Path.Combine(AppContext.BaseDirectory, name), Path.Combine(AppContext.BaseDirectory, "runtimes", machine, "native", name) }.First(File.Exists);

        string? path = PackedNativeLibraries.Unpack(new MemoryStream(Pack(File.ReadAllBytes(shipped))), Path.Combine(m_folder, "native"), name, out string? error);

        Assert.Null(error);
        IntPtr handle = NativeLibrary.Load(path!);
        try
        {
            Assert.True(NativeLibrary.TryGetExport(handle, "sk_codec_new_from_data", out _));
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }
}
