using Orrowin.Engine.Raylib;

namespace Orrowin.Engine.Tests;

/// <summary>
/// The symbol reader behind the Raylib device's press catcher: the shipped Linux Raylib library must keep the
/// window library's callback setter in its symbol table (a stripped library would silently lose quick clicks).
/// </summary>
public sealed class ElfSymbolsTests
{
    private static string ShippedLibrary => Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");

    [Fact]
    public void The_shipped_raylib_library_names_the_button_callback_setter_and_the_exported_functions()
    {
        Assert.True(File.Exists(ShippedLibrary), ShippedLibrary);
        Dictionary<string, ulong> found = ElfSymbols.Read(File.ReadAllBytes(ShippedLibrary), "glfwSetMouseButtonCallback", "IsMouseButtonDown", "GetWindowHandle", "no_such_symbol");
        Assert.Equal(["GetWindowHandle", "IsMouseButtonDown", "glfwSetMouseButtonCallback"], found.Keys.Order(StringComparer.Ordinal));
        Assert.All(found.Values, v => Assert.True(v > 0));
        Assert.Equal(3, found.Values.Distinct().Count());
        // Read from the file itself, as the device does, the table names the same places.
        Assert.Equal(found, ElfSymbols.ReadFile(ShippedLibrary, "glfwSetMouseButtonCallback", "IsMouseButtonDown", "GetWindowHandle", "no_such_symbol"));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 1, 1 })]
    public void Anything_but_a_64_bit_little_endian_elf_file_is_refused(byte[] start)
    {
        byte[] file = new byte[128];
        start.CopyTo(file, 0);
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(file, "x"));
        string path = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(path, file);
            Assert.Throws<InvalidDataException>(() => ElfSymbols.ReadFile(path, "x"));
            File.WriteAllBytes(path, []);
            Assert.Throws<InvalidDataException>(() => ElfSymbols.ReadFile(path, "x"));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_section_table_beyond_the_end_of_the_file_is_refused()
    {
        byte[] file = new byte[128];
        new byte[] { 0x7F, (byte)'E', (byte)'L', (byte)'F', 2, 1 }.CopyTo(file, 0);
        BitConverter.GetBytes(4096UL).CopyTo(file, 0x28); // section headers at 4096
        BitConverter.GetBytes((ushort)64).CopyTo(file, 0x3A);
        BitConverter.GetBytes((ushort)1).CopyTo(file, 0x3C);
        Assert.Throws<InvalidDataException>(() => ElfSymbols.Read(file, "x"));
    }
}
