using System.IO.Compression;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;
using System.Security.Cryptography;

namespace Orrowin.Engine.Platform;

/// <summary>
/// Native libraries a published file carries packed inside the program (build/PackedNativeLibraries.targets):
/// each a resource "native/&lt;file&gt;" holding the library's SHA-256 and then the library compressed with Brotli.
/// When the runtime cannot find such a library beside the program (as in a published file, where it is not in
/// the bundle), the library is unpacked into a folder of this user's, checked against its SHA-256 and loaded from
/// there; a later start finds it unpacked and only checks it. Builds that are not published carry no packed
/// library, and the runtime finds the package's own file beside the program. The published program installs it
/// (build/PackedNativeLibraries.targets packs the libraries into it).
/// </summary>
public static class PackedNativeLibraries
{
    /// <summary>The resource name's prefix.</summary>
    public const string k_resourcePrefix = "native/";

    /// <summary>The length of the SHA-256 at the head of a packed library.</summary>
    public const int k_hashLength = 32;

    private static readonly Lock s_lock = new();
    private static readonly Dictionary<string, IntPtr> s_loaded = new(StringComparer.Ordinal);
    private static Assembly? s_carrier;
    private static Action<string>? s_logError;

    /// <summary>
    /// Asks the runtime to come here for a native library it cannot find, packed in <paramref name="carrier"/>'s
    /// resources (once, at start; costs nothing until then). A library that cannot be unpacked is reported to
    /// <paramref name="logError"/>, and the call that needed it fails as for a missing library.
    /// </summary>
    public static void Install(Assembly carrier, Action<string> logError)
    {
        s_carrier = carrier;
        s_logError = logError;
        AssemblyLoadContext.Default.ResolvingUnmanagedDll += Resolve;
    }

    /// <summary>
    /// The folder packed libraries are unpacked into: beside the ones the runtime itself unpacks from the bundle
    /// ($DOTNET_BUNDLE_EXTRACT_BASE_DIR, else ~/.net, or the temporary folder's .net on Windows), in a folder of
    /// the program's own named by the packed library's hash, so a new build never meets an old build's file.
    /// </summary>
    public static string UnpackFolder(ReadOnlySpan<byte> hash)
    {
        string? root = Environment.GetEnvironmentVariable("DOTNET_BUNDLE_EXTRACT_BASE_DIR");
        if (string.IsNullOrEmpty(root))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            root = OperatingSystem.IsWindows() || home.Length == 0 ? Path.Combine(Path.GetTempPath(), ".net") : Path.Combine(home, ".net");
        }
        return Path.Combine(root, "Orrowin", "native-" + Convert.ToHexStringLower(hash[..8]));
    }

    /// <summary>
    /// The library <paramref name="name"/> from the packed ones, or none. The runtime asks once for each native call
    /// it binds (SkiaSharp's first picture binds about twenty), so a library is unpacked and checked on the first
    /// ask and its handle kept for the others.
    /// </summary>
    private static IntPtr Resolve(Assembly asking, string name)
    {
        string file = OperatingSystem.IsWindows() ? name + ".dll" : OperatingSystem.IsMacOS() ? name + ".dylib" : name + ".so";
        lock (s_lock)
        {
            if (s_loaded.TryGetValue(file, out IntPtr loaded))
            {
                return loaded;
            }
            using Stream? packed = s_carrier?.GetManifestResourceStream(k_resourcePrefix + file);
            if (packed == null)
            {
                return IntPtr.Zero;
            }
            string? path = Unpack(packed, folder: null, file, out string? error);
            if (path == null)
            {
                s_logError?.Invoke("The native library " + file + " could not be unpacked: " + error);
                return IntPtr.Zero;
            }
            IntPtr handle = NativeLibrary.Load(path);
            s_loaded[file] = handle;
            return handle;
        }
    }

    /// <summary>
    /// The path of the library <paramref name="packed"/> holds, as <paramref name="file"/> in <paramref name="folder"/>
    /// (null: <see cref="UnpackFolder"/>): the file found there when its SHA-256 is the packed one, else unpacked
    /// anew (written beside and renamed over, so no reader meets half a file). Null with the reason when the packed
    /// library is damaged or the folder cannot be written.
    /// </summary>
    public static string? Unpack(Stream packed, string? folder, string file, out string? error)
    {
        byte[] hash = new byte[k_hashLength];
        try
        {
            packed.ReadExactly(hash);
        }
        catch (EndOfStreamException)
        {
            error = "the packed library is shorter than its hash";
            return null;
        }
        folder ??= UnpackFolder(hash);
        string path = Path.Combine(folder, file);
        try
        {
            // A file other users could replace between its check and its loading is no file to load.
            if (!OperatingSystem.IsWindows() && Directory.Exists(folder)
                && (File.GetUnixFileMode(folder) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0)
            {
                error = folder + " may be written by other users";
                return null;
            }
            if (HashMatches(path, hash))
            {
                error = null;
                return path;
            }
            byte[] library;
            using (var inflate = new BrotliStream(packed, CompressionMode.Decompress, leaveOpen: true))
            using (var bytes = new MemoryStream())
            {
                inflate.CopyTo(bytes);
                library = bytes.ToArray();
            }
            if (!SHA256.HashData(library).AsSpan().SequenceEqual(hash))
            {
                error = "the packed library is damaged (its SHA-256 does not match)";
                return null;
            }
            CreateOwnerOnlyFolder(folder);
            string partial = path + "." + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".partial";
            try
            {
                File.WriteAllBytes(partial, library);
                File.Move(partial, path, overwrite: true);
            }
            finally
            {
                File.Delete(partial);
            }
            error = null;
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Another start of the game may have put the same file in place meanwhile (Windows refuses to replace a
            // library that is loaded); it is taken when it is the right one.
            if (ex is not InvalidDataException && HashMatches(path, hash))
            {
                error = null;
                return path;
            }
            error = ex.Message;
            return null;
        }
    }

    private static bool HashMatches(string path, ReadOnlySpan<byte> hash)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
            return SHA256.HashData(file).AsSpan().SequenceEqual(hash);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The folder, made readable and writable by this user only where the system has such modes.</summary>
    private static void CreateOwnerOnlyFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }
}
