using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Orrowin.Engine.Raylib;

/// <summary>
/// Catches mouse button presses that Raylib's polled state misses. Raylib keeps one state per button,
/// written by the window library's button callback, and compares it between frames; a press and release
/// that arrive in the same event poll (a touchpad tap, a quick click on a slow frame) leave it unchanged,
/// so the click never shows. This chains a callback of its own in front of Raylib's: it notes every press,
/// then hands the event on unchanged.
///
/// The window library is linked into the Raylib library without exporting its functions, so the address of
/// its callback setter is found in the library's symbol table (ELF, on Linux) and checked against an
/// exported Raylib function at its known place before it is called. Where that is not possible (another
/// platform, a stripped library) nothing is installed, <see cref="Installed"/> stays false and presses are
/// seen as Raylib reports them.
/// </summary>
internal static unsafe class GlfwButtonEdges
{
    private const string k_setter = "glfwSetMouseButtonCallback";
    private const string k_anchor = "IsMouseButtonDown";
    private const string k_check = "GetWindowHandle";
    private const int k_press = 1;

    private static readonly bool[] s_pressed = new bool[3];
    private static nint s_previous;

    public static bool Installed { get; private set; }

    /// <summary>Why the hook is not installed, for the log; empty once installed.</summary>
    public static string Failure { get; private set; } = "";

    /// <summary>Installs the hook on the window Raylib opened. Main thread, after the window exists; once.</summary>
    public static void Install()
    {
        if (Installed)
        {
            return;
        }
        try
        {
            if (!OperatingSystem.IsLinux())
            {
                Failure = "only on Linux";
                return;
            }
            nint setter = FindSetter();
            nint window = (nint)Raylib_cs.Raylib.GetWindowHandle();
            if (setter == 0 || window == 0)
            {
                Failure = setter == 0 ? Failure : "no window";
                return;
            }
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setter;
            s_previous = set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton);
            Installed = true;
            Failure = "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            Failure = e.Message;
        }
    }

    /// <summary>Whether the button went down since the last call, even if it is up again; clears the note.</summary>
    public static bool TakePressed(int button)
    {
        bool pressed = s_pressed[button];
        s_pressed[button] = false;
        return pressed;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (action == k_press && button >= 0 && button < s_pressed.Length)
        {
            s_pressed[button] = true;
        }
        if (s_previous != 0)
        {
            ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)s_previous)(window, button, action, mods);
        }
    }

    /// <summary>The run-time address of the setter, or 0 (with <see cref="Failure"/> set) when it cannot be found safely.</summary>
    private static nint FindSetter()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint lib)
            || !NativeLibrary.TryGetExport(lib, k_anchor, out nint anchor)
            || !NativeLibrary.TryGetExport(lib, k_check, out nint check))
        {
            Failure = "the Raylib library is not loaded";
            return 0;
        }
        string? path = LoadedPath("libraylib.so");
        if (path == null)
        {
            Failure = "the Raylib library file was not found";
            return 0;
        }
        Dictionary<string, ulong> symbols = ElfSymbols.ReadFile(path, k_setter, k_anchor, k_check);
        if (!symbols.TryGetValue(k_setter, out ulong setter) || !symbols.TryGetValue(k_anchor, out ulong anchorValue)
            || !symbols.TryGetValue(k_check, out ulong checkValue))
        {
            Failure = "the library has no symbol table";
            return 0;
        }
        // A second exported function must lie where the table says too: then the table is this library's.
        nint loadBase = anchor - (nint)anchorValue;
        if (loadBase + (nint)checkValue != check)
        {
            Failure = "the symbol table does not match the loaded library";
            return 0;
        }
        return loadBase + (nint)setter;
    }

    /// <summary>The file of a loaded library whose name starts as given, from the process's memory map.</summary>
    private static string? LoadedPath(string fileName)
    {
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash > 0 && Path.GetFileName(line.AsSpan(slash)).StartsWith(fileName, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }
        return null;
    }
}

/// <summary>Reads the values of named symbols from the symbol table of a 64-bit little-endian ELF file.</summary>
public static class ElfSymbols
{
    /// <summary>
    /// <see cref="Read"/> of a file, read into native memory that is freed again at once. Read into an array (the
    /// Raylib library is 2.4 MB), the file went to the large-object heap on the windowed start's main thread and
    /// spent most of the heap's first allowance, whose end makes a full collection.
    /// </summary>
    public static unsafe Dictionary<string, ulong> ReadFile(string path, params string[] names)
    {
        using Microsoft.Win32.SafeHandles.SafeFileHandle file = File.OpenHandle(path);
        int length = checked((int)RandomAccess.GetLength(file));
        byte* bytes = (byte*)NativeMemory.Alloc((nuint)Math.Max(length, 1));
        try
        {
            var whole = new Span<byte>(bytes, length);
            int read = 0;
            while (read < length && RandomAccess.Read(file, whole[read..], read) is int n and > 0)
            {
                read += n;
            }
            return Read(whole[..read], names);
        }
        finally
        {
            NativeMemory.Free(bytes);
        }
    }

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, params string[] names)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
        {
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        }
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        for (int i = 0; i < shnum; i++)
        {
            ReadOnlySpan<byte> sh = Slice(elf, shoff + (ulong)(i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2)
            {
                continue; // not SHT_SYMTAB
            }
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ReadOnlySpan<byte> strHeader = Slice(elf, shoff + (ulong)(link * shentsize), 64);
            ReadOnlySpan<byte> strings = Slice(elf, BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x18..]), BinaryPrimitives.ReadUInt64LittleEndian(strHeader[0x20..]));
            ReadOnlySpan<byte> table = Slice(elf, offset, size);
            for (int s = 0; s + 24 <= table.Length; s += 24)
            {
                int nameOffset = (int)BinaryPrimitives.ReadUInt32LittleEndian(table[s..]);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(table[(s + 8)..]);
                if (value == 0 || nameOffset <= 0 || nameOffset >= strings.Length)
                {
                    continue;
                }
                ReadOnlySpan<byte> rest = strings[nameOffset..];
                int end = rest.IndexOf((byte)0);
                ReadOnlySpan<byte> name = end < 0 ? rest : rest[..end];
                foreach (string wanted in names)
                {
                    if (name.Length == wanted.Length && System.Text.Encoding.ASCII.GetString(name) == wanted)
                    {
                        found[wanted] = value;
                    }
                }
            }
        }
        return found;
    }

    private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, ulong offset, ulong length)
    {
        if (offset > (ulong)data.Length || length > (ulong)data.Length - offset)
        {
            throw new InvalidDataException("a section lies outside the file");
        }
        return data.Slice((int)offset, (int)length);
    }
}
