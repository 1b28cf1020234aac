namespace Orrowin.Engine.Platform;

/// <summary>
/// Rules for a name from outside the game (a user id, a bundle name, a name a peer sends) that is to become
/// one file or folder name in the data folder. Besides the separators and the climbing names, Windows keeps
/// device names for itself: "CON", "PRN", "AUX", "NUL", "COM0" to "COM9", "LPT0" to "LPT9" (and the superscript
/// "COM¹" ... forms), "CONIN$", "CONOUT$" and "CLOCK$", in any case and with any extension ("con.txt", "Nul.db",
/// "com1.tar.gz"), and it drops trailing dots and spaces ("a." is "a"). Such a name opens a device or another
/// file there, so it is refused (or hashed by the caller) on every system, and a data folder carried between
/// systems means the same.
/// </summary>
public static class FileNames
{
    private static readonly HashSet<string> s_reserved = new(StringComparer.OrdinalIgnoreCase)
    {
        "CON", "PRN", "AUX", "NUL", "CONIN$", "CONOUT$", "CLOCK$",
        "COM0", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "COM\u00B9", "COM\u00B2", "COM\u00B3",
        "LPT0", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9", "LPT\u00B9", "LPT\u00B2", "LPT\u00B3",
    };

    /// <summary>Whether Windows takes the name for a device, or for another name (trailing dots or spaces).</summary>
    public static bool IsReservedOnWindows(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length > 0 && name[^1] is '.' or ' ')
        {
            return true;
        }
        int dot = name.IndexOf('.');
        string stem = (dot < 0 ? name : name[..dot]).TrimEnd(' ');
        return s_reserved.Contains(stem);
    }

    /// <summary>
    /// Whether the name is one plain file or folder name on every system: not empty, not "." or "..", no
    /// separator, drive, control character or character Windows refuses in names, and not reserved there.
    /// </summary>
    public static bool IsPlainName(string? name, int maxLength = 128)
    {
        if (string.IsNullOrEmpty(name) || name.Length > maxLength || name is "." or "..")
        {
            return false;
        }
        foreach (char c in name)
        {
            if (char.IsControl(c) || c is '/' or '\\' or ':' or '*' or '?' or '"' or '<' or '>' or '|')
            {
                return false;
            }
        }
        return !IsReservedOnWindows(name);
    }
}
