using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.shell;

namespace Orrowin.save.storage.cloud;

/// <summary>
/// The clients of the save peers: the publisher's save server, its tool server and the cloud documents.
/// Each is made on first use from the boot's address or else the setting of the same name; without
/// either it is off and every call answers its error at once. Every request carries the current user's
/// sign-in token.
/// </summary>
public static class SaveServers
{
    /// <summary>The clients of one game (each answers on its game's main thread).</summary>
    private sealed class Clients
    {
        public readonly PeerClientSlot Save = new();
        public readonly PeerClientSlot Tool = new();
        public readonly PeerClientSlot Docs = new();
    }

    private static Clients C => GameContext.Current.Get<Clients>();

    public static WebRequests SaveServer => Current(C.Save, GameBoot.Options.SaveServerBaseAddress, EditionSettings.SaveServer);

    public static WebRequests ToolServer => Current(C.Tool, GameBoot.Options.ToolServerBaseAddress, EditionSettings.ToolServer);

    public static WebRequests CloudDocs => Current(C.Docs, GameBoot.Options.CloudDocsBaseAddress, EditionSettings.CloudDocs);

    private static WebRequests Current(PeerClientSlot slot, string? boot, string setting) =>
        slot.For(Address(boot, setting), address => Make(address, setting));

    private static string Address(string? boot, string setting) => boot is { Length: > 0 } ? boot : QoServices.Settings[setting].Trim();

    private static WebRequests Make(string address, string setting)
    {
        WebEndpoint endpoint;
        try
        {
            endpoint = WebEndpoint.FromSetting(address.Length > 0 ? address : null);
        }
        catch (ArgumentException ex)
        {
            Orrowin.foundation.presentation.GuiManager.ErrorMessage("The setting " + setting + " is not an http(s) address: " + ex.Message);
            endpoint = WebEndpoint.Off;
        }
        return new WebRequests(endpoint, GameHost.Current.MainThread, GameBoot.Options.HttpHandler);
    }

    /// <summary>
    /// Runs <paramref name="send"/> with the request options carrying the user's token (and the extra
    /// headers); an off server or a failed token answers <paramref name="failed"/> with the error at once.
    /// </summary>
    public static void WithToken(WebRequests server, IReadOnlyDictionary<string, string>? headers, TimeSpan? timeout,
        Action<WebRequestOptions> send, Action<WebResult> failed)
    {
        if (!server.IsEnabled)
        {
            failed(WebResult.Failure("Web requests are off: no server address is set.", disabled: true));
            return;
        }
        AuthMgr.Instance.GetServerToken(server, (token, error) =>
        {
            if (token == null)
            {
                failed(WebResult.Failure("sign-in token refused: " + error));
                return;
            }
            var all = new Dictionary<string, string>(StringComparer.Ordinal) { ["Authorization"] = "Bearer " + token };
            if (headers != null)
            {
                foreach ((string name, string value) in headers)
                {
                    all[name] = value;
                }
            }
            send(new WebRequestOptions(timeout, all));
        });
    }

    /// <summary>A GET whose body is capped at 64 MiB as it arrives, so a hostile answer never sizes an allocation; the answer runs on the main thread.</summary>
    public static void CappedGet(WebRequests server, string url, WebRequestOptions options, Action<WebResult> answer) =>
        server.Get(url, answer, options with { MaxReplyBytes = SaveDownload.k_maxBodyBytes });
}
