using System.Diagnostics;

namespace Orrowin.Engine.Platform;

/// <summary>The system clipboard (text only). Called on the main thread.</summary>
public interface IClipboard
{
    /// <summary>The text last put on the clipboard, or the empty text.</summary>
    string GetText();

    void SetText(string text);
}

/// <summary>A clipboard that only this process sees: headless runs and tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string m_text = "";

    public string GetText() => m_text;

    public void SetText(string text) => m_text = text ?? "";
}

/// <summary>Hands an address to the program the user chose for it (the browser, the mail program).</summary>
public interface IAddressOpener
{
    /// <summary>Opens an address that <see cref="AddressRule"/> allowed.</summary>
    void Open(Uri address);
}

/// <summary>Opens nothing and keeps what it was asked to open: headless runs and tests.</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    private readonly List<Uri> m_opened = new();

    public IReadOnlyList<Uri> Opened => m_opened;

    public void Open(Uri address) => m_opened.Add(address);
}

/// <summary>
/// Opens addresses with the operating system's own opener ("xdg-open", "open", "explorer"). The address is
/// passed as one argument of that program, never through a shell, and only once the address rule allows it.
/// </summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    public void Open(Uri address)
    {
        if (!AddressRule.IsAllowed(address.OriginalString, out Uri? allowed, out string reason))
        {
            throw new ArgumentException(reason, nameof(address));
        }
        var start = new ProcessStartInfo(OpenerProgram()) { UseShellExecute = false };
        start.ArgumentList.Add(allowed!.AbsoluteUri);
        using Process? process = Process.Start(start);
    }

    /// <summary>The opener of the running system.</summary>
    public static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
}

/// <summary>
/// Which addresses the game may hand to another program: web pages over https, mail addresses, and plain
/// http only to this machine's loopback address (the replies of a sign-in). Everything else (script, file, data and
/// store addresses, other machines over plain http, addresses with user names) is refused.
/// </summary>
public static class AddressRule
{
    public const int k_maxAddressLength = 2048;

    public static bool IsAllowed(string? text, out Uri? address, out string reason)
    {
        address = null;
        if (string.IsNullOrWhiteSpace(text))
        {
            reason = "the address is empty";
            return false;
        }
        if (text.Length > k_maxAddressLength)
        {
            reason = "the address is longer than " + k_maxAddressLength + " characters";
            return false;
        }
        foreach (char c in text)
        {
            if (char.IsControl(c) || char.IsWhiteSpace(c))
            {
                reason = "the address holds a space or a control character";
                return false;
            }
        }
        if (!Uri.TryCreate(text, UriKind.Absolute, out Uri? uri))
        {
            reason = "the address is not a full address";
            return false;
        }
        // What goes to the opener is the encoded address, which can be many times the text (each letter outside
        // ASCII becomes up to twelve characters): the limit holds for that.
        if (uri.AbsoluteUri.Length > k_maxAddressLength)
        {
            reason = "the address is longer than " + k_maxAddressLength + " characters once encoded";
            return false;
        }
        string scheme = uri.Scheme.ToLowerInvariant();
        if (scheme == "mailto")
        {
            address = uri;
            reason = "";
            return true;
        }
        if (scheme != Uri.UriSchemeHttps && scheme != Uri.UriSchemeHttp)
        {
            reason = "\"" + scheme + ":\" addresses are not opened";
            return false;
        }
        if (uri.UserInfo.Length > 0)
        {
            reason = "the address names a user";
            return false;
        }
        // Plain http only to a loopback address written as such ("localhost" is a name any hosts file may move).
        if (scheme == Uri.UriSchemeHttp && !(uri.HostNameType is UriHostNameType.IPv4 or UriHostNameType.IPv6 && uri.IsLoopback))
        {
            reason = "plain http is opened only on this machine";
            return false;
        }
        address = uri;
        reason = "";
        return true;
    }
}

/// <summary>
/// What the running platform offers besides drawing and input: its clipboard and its address opener. The window
/// adds the system's; a host without one gets <see cref="Headless"/> on first use, which opens nothing.
/// </summary>
public sealed class PlatformServices : EngineModule
{
    public PlatformServices(IClipboard clipboard, IAddressOpener opener)
    {
        Clipboard = clipboard ?? throw new ArgumentNullException(nameof(clipboard));
        Opener = opener ?? throw new ArgumentNullException(nameof(opener));
    }

    public IClipboard Clipboard { get; }

    public IAddressOpener Opener { get; }

    /// <summary>A memory clipboard and an opener that only records.</summary>
    public static PlatformServices Headless() => new(new MemoryClipboard(), new RecordingAddressOpener());

    /// <summary>The host's platform services, the headless ones added when it has none.</summary>
    public static PlatformServices Of(GameHost host) => host.GetModule<PlatformServices>() ?? host.AddModule(Headless());
}
