using Orrowin.foundation.framework;

namespace Orrowin.services.datapolicy.requests;

/// <summary>The data-policy server's answer to a request: the reply record and its text.</summary>
public delegate void InternalPostStatusSuccessHandler(QoRESTBaseResponse reply, string replyText);

/// <summary>A request that failed: the error reply (the server's, or one made for a transport failure) and the reply text.</summary>
public delegate void InternalPostStatusErrorHandler(QoRESTErrorResponse error, string replyText);

/// <summary>The server's constants: where it lives and what it answers.</summary>
public static class GDPRServerConsts
{
    public const string k_basePath = "/v2";
    public const string k_acceptToS = "/accept";
    public const string k_acceptConsent = "/consent/accept";
    public const string k_denyConsent = "/consent/deny";
    public const string k_showPersonalData = "/personal-data/show";
    public const string k_verifyEmail = "/personal-data/verify-email";
    public const string k_deletePersonalData = "/personal-data/delete";
    public const string k_getUserData = "/get-user-data";
    public const string k_getText = "/get-text";
    public const string k_getLanguageContent = "/get-language-content";

    public static readonly TimeSpan k_requestTimeout = TimeSpan.FromSeconds(20);
}

/// <summary>
/// The data-policy server. Every call answers once, on the main thread: the success handler with a reply that
/// passed the reply check, otherwise the error handler.
/// </summary>
public interface IGDPRClientAPIAdapter
{
    /// <summary>Whether a server is set; without one every call fails at once.</summary>
    bool IsEnabled { get; }

    void AcceptToS(AcceptToSRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    void AcceptConsent(AcceptConsentRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    void DenyConsent(DenyConsentRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    void ShowPersonalDataRequest(ShowPersonalDataRequestRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    void VerifyEmailForShowPersonalData(VerifyEmailForShowPersonalDataRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    void DeletePersonalDataRequest(DeletePersonalDataRequestRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    void GetTextRequest(GetTextRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    void GetLanguageContentRequest(GetLanguageContentRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    void GetUserData(GetUserDataRESTRequest request, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);

    /// <summary>A JSON post of the parameters to the action path of the address (the server's base when none).</summary>
    void PostStatusToServer(string? address, Dictionary<string, object?> parameters, string actionPath, InternalPostStatusSuccessHandler onSuccess, InternalPostStatusErrorHandler onError);
}
