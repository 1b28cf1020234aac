/*
 * Checks which names may be used as plain file names, on whatever system the test runs: Windows
 * device names are refused in any case, with any extension or a trailing space, and so are names
 * with separators or forbidden characters.
 */
using Orrowin.Engine.Platform;

namespace Orrowin.Engine.Tests;

public sealed class FileNamesTests
{
    /// <summary>
    /// The false rows are near misses, such as "com10" with two digits or "icon" ending in a device
    /// name.
    /// </summary>
    public static TheoryData<string, bool> Names => new()
    {
        { "player-1", false },
        { "con", true },
        { "CON", true },
        { "nul.txt", true },
        { "Com1", true },
        { "lpt9.tar.gz", true },
        { "com\u00b9", true },
        { "aux ", true },
        { "name.", true },
        { "conin$", true },
        { "console", false },
        { "com10", false },
        { "icon", false },
        { "con_1", false },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void Names_Windows_keeps_for_devices_are_known_with_any_case_and_extension(string name, bool reserved)
    {
        Assert.Equal(reserved, FileNames.IsReservedOnWindows(name));
        // Holds because no row has another reason to be refused; a name with a separator would
        // break this line and belongs in the test below.
        Assert.Equal(!reserved, FileNames.IsPlainName(name));
    }

    [Theory]
    [InlineData("")]
    [InlineData(".")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("a\\b")]
    [InlineData("c:x")]
    [InlineData("a\u0000b")]
    [InlineData("what?")]
    public void A_plain_name_has_no_separator_climb_drive_or_refused_character(string name) => Assert.False(FileNames.IsPlainName(name));
}
