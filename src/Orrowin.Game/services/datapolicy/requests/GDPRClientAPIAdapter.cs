/*
 * Posts the player's data-policy requests as JSON and hands each outcome to a success or an error
 * handler. The public request methods only choose an endpoint and a reply type, then go through
 * Send when the reply must echo the user data, or SendSigned when it carries none. Both validate
 * the request, leave the transport to Post and judge the parsed reply before the success handler
 * runs. PostStatusToServer goes straight to Post with a loose set of parameters and does not parse
 * the reply. Local refusals end in Fail, while failed transfers are reported by Post itself.
 */
using System.Text.Json.Nodes;
using Orrowin.accounts.providers;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;
using Orrowin.shell;

namespace Orrowin.services.datapolicy.requests;

/// <summary>
/// The data-policy server over the web: JSON posts to the endpoints under ORROWIN_DATA_POLICY_SERVER (its "/v2"
/// base; https unless on this machine), 20 s each, replies read under a cap and checked by <see cref="GDPRReplyCheck"/>
/// before the success handler sees them. Handlers run on the main thread.
/// </summary>
public sealed class GDPRClientAPIAdapter : IGDPRClientAPIAdapter, IDisposable
{
    /// <summary>No reply of the server is longer than this.</summary>
    public const long k_maxReplyBytes = 64 * 1024;

    private static WebRequestOptions Options => new(GDPRServerConsts.k_requestTimeout, MaxReplyBytes: k_maxReplyBytes);

    private readonly WebRequests m_web;
    /// <summary>
    /// One checker serves all requests of this adapter, because the flag that limits its no-secret
    /// warning to one report lives in it.
    /// </summary>
    private readonly GDPRReplyCheck m_check;

    /// <summary>
    /// The adapter takes over the web object: Dispose disposes it, so the caller should not go on
    /// using it after that.
    /// </summary>
    public GDPRClientAPIAdapter(WebRequests web, GDPRReplyCheck check)
    {
        m_web = web;
        m_check = check;
    }

    /// <summary>The game's server: the boot's address or the setting, the boot's transport, the shared secret of the settings context.</summary>
    public static GDPRClientAPIAdapter FromSettings()
    {
        // Trailing slashes are cut first, so that an address ending in "/v2/" passes the suffix
        // test below and later gets exactly one slash back.
        string address = GameBoot.Options.AddressOf(EditionSettings.DataPolicyServer).TrimEnd('/');
        if (address.Length > 0 && !address.EndsWith(GDPRServerConsts.k_basePath, StringComparison.Ordinal))
        {
            // A wrong ending is only reported; the address is still used as given.
            EngineLog.Warning("[GDPR] The setting " + EditionSettings.DataPolicyServer + " should end in " + GDPRServerConsts.k_basePath);
        }
        // The endpoints are resolved under the base path, so the base ends with "/".
        WebEndpoint endpoint = PeerClient.EndpointOf(address.Length == 0 ? "" : address + "/", EditionSettings.DataPolicyServer, GDPRServerConsts.k_requestTimeout);
        var web = new WebRequests(endpoint, GameHost.HasCurrent ? GameHost.Current.MainThread : null, GameBoot.Options.HttpHandler);
        return new GDPRClientAPIAdapter(web, GDPRReplyCheck.FromContext());
    }

    /// <summary>
    /// Callers need not test this before a request: Post does so and answers through onError.
    /// </summary>
    public bool IsEnabled => m_web.IsEnabled;

    public void AcceptToS(AcceptToSRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        Send<AcceptToSRESTResponse>(GDPRServerConsts.k_acceptToS, request, onSuccess, onError);

    public void AcceptConsent(AcceptConsentRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        Send<AcceptConsentRESTResponse>(GDPRServerConsts.k_acceptConsent, request, onSuccess, onError);

    public void DenyConsent(DenyConsentRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        Send<DenyConsentRESTResponse>(GDPRServerConsts.k_denyConsent, request, onSuccess, onError);

    public void ShowPersonalDataRequest(ShowPersonalDataRequestRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        Send<ShowPersonalDataRequestRESTResponse>(GDPRServerConsts.k_showPersonalData, request, onSuccess, onError);

    public void VerifyEmailForShowPersonalData(VerifyEmailForShowPersonalDataRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        Send<VerifyEmailForShowPersonalDataRESTResponse>(GDPRServerConsts.k_verifyEmail, request, onSuccess, onError);

    public void DeletePersonalDataRequest(DeletePersonalDataRequestRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        Send<DeletePersonalDataRequestRESTResponse>(GDPRServerConsts.k_deletePersonalData, request, onSuccess, onError);

    public void GetUserData(GetUserDataRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        Send<GetUserDataRESTResponse>(GDPRServerConsts.k_getUserData, request, onSuccess, onError);

    public void GetTextRequest(GetTextRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        SendSigned<GetTextRESTResponse>(GDPRServerConsts.k_getText, request, onSuccess, onError);

    public void GetLanguageContentRequest(GetLanguageContentRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError) =>
        SendSigned<GetLanguageContentRESTResponse>(GDPRServerConsts.k_getLanguageContent, request, onSuccess, onError);

    /// <summary>
    /// Every value that is not null is sent as a JSON string in invariant format, so 1.5 goes out
    /// as "1.5" and true as "True"; null stays a JSON null.
    /// </summary>
    public void PostStatusToServer(string? address, Dictionary<string, object?> parameters, string actionPath, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError)
    {
        var body = new JsonObject();
        foreach ((string key, object? value) in parameters)
        {
            body[key] = value == null ? null : JsonValue.Create(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        // The trims leave one slash at the joint: "base/" and "/a/b" give "base/a/b". Without an
        // address the path becomes "a/b", relative to the endpoint's base.
        string url = string.IsNullOrEmpty(address) ? Relative(actionPath) : address.TrimEnd('/') + "/" + actionPath.TrimStart('/');
        // The response object is made here and its "success" means only that the transfer
        // succeeded; what the server said is in the text.
        Post(url, body, onError, (result, _) => onSuccess(new QoRESTBaseResponse(null, "success"), result.Text));
    }

    /// <summary>
    /// By the usual URI rules a leading slash would replace the base path instead of extending it,
    /// so it is removed.
    /// </summary>
    private static string Relative(string endpoint) => endpoint.TrimStart('/');

    /// <summary>A request whose reply echoes its user data: checked against the request and signed.</summary>
    private void Send<T>(string endpoint, GDPRUserRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError)
        where T : GDPRUserDataResponse, new()
    {
        // An incomplete request is never posted, and onError then runs before this method returns.
        if (!request.Validate())
        {
            Fail(onError, "the request record is incomplete", "");
            return;
        }
        // The callback compares the reply with this same request object, so its fields must stay
        // unchanged until the answer arrives.
        Post(Relative(endpoint), request.ToJson(), onError, (result, text) =>
        {
            T? reply = GDPRReplies.Read<T>(text);
            string? problem = reply == null ? "the reply is not a JSON object" : m_check.Problem(request, reply);
            if (problem != null)
            {
                Fail(onError, problem, text);
                return;
            }
            // A null problem implies a reply that was read, which is why the null-forgiving mark
            // holds.
            onSuccess(reply!, text);
        });
    }

    /// <summary>A request whose reply carries no user data: only its signature (with a secret) and structure are checked.</summary>
    private void SendSigned<T>(string endpoint, GDPRUserRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError)
        where T : GDPRSignedResponse, new()
    {
        if (!request.Validate())
        {
            Fail(onError, "the request record is incomplete", "");
            return;
        }
        Post(Relative(endpoint), request.ToJson(), onError, (result, text) =>
        {
            T? reply = GDPRReplies.Read<T>(text);
            // The order matters: a null reply is caught before it is used, and the signature is
            // computed only when there is a secret to compute it with.
            if (reply == null || !reply.Validate() || (m_check.HasSecret && !m_check.SignatureMatches(reply)))
            {
                Fail(onError, "the reply is incomplete or not signed", text);
                return;
            }
            onSuccess(reply, text);
        });
    }

    private void Post(string url, JsonObject body, InternalPostStatusErrorHandler onError, Action<WebResult, string> answered)
    {
        // This also stops a PostStatusToServer call that brings its own address.
        if (!m_web.IsEnabled)
        {
            Fail(onError, "no data-policy server is set", "");
            return;
        }
        m_web.PostJson(url, body.ToJsonString(), result =>
        {
            if (!result.Success)
            {
                EngineLog.Warning("[GDPR] " + url + " failed: " + (result.Error ?? "no answer"));
                // The server's own error is passed on when the text holds an "errorMessage";
                // otherwise the error is built from the text, or from the transport error when the
                // text is empty.
                onError(GDPRReplies.Error(result.Text, result.Error), result.Text);
                return;
            }
            answered(result, result.Text);
        }, Options);
    }

    /// <summary>
    /// Callers return right after this, so that a refused request or reply never reaches the
    /// success handler too. The raw text goes along for the handler, and is empty when nothing was
    /// sent.
    /// </summary>
    private static void Fail(InternalPostStatusErrorHandler onError, string why, string text)
    {
        EngineLog.Warning("[GDPR] The data-policy server's reply is refused: " + why);
        onError(QoRESTUtils.CreateGenericResponseParseError(why), text);
    }

    public void Dispose() => m_web.Dispose();
}
