/*
 * Holds the base data of REST requests and responses, plus helpers for error responses and log
 * texts. A request is stamped with the current epoch time when constructed, then filled by the
 * caller; Validate tells whether the required fields are present. Responses are checked the same
 * way, with the error response asking for more than its base. Nothing here sends or parses
 * anything.
 */
using Orrowin.foundation.time;

namespace Orrowin.foundation.framework;

/// <summary>What every request of the framework's REST services carries.</summary>
public class QoRESTBaseRequest
{
    public QoRESTBaseRequest() => RequestTimestamp = TimeUtils.GetEpochTimestamp();

    /// <summary>
    /// Chains to the parameterless constructor for the timestamp. SDKVersion is not among the
    /// parameters, so it must be set afterwards or Validate returns false.
    /// </summary>
    public QoRESTBaseRequest(string appID, string appVersion, string userID, string platform, string segments) : this()
    {
        AppID = appID;
        AppVersion = appVersion;
        UserID = userID;
        Platform = platform;
        Segments = segments;
    }

    public long RequestTimestamp { get; set; }
    public string? Header { get; set; }
    public string? AppID { get; set; }
    public string? AppVersion { get; set; }
    public string? UserID { get; set; }
    public string? Platform { get; set; }
    public string? Segments { get; set; }
    public string? SDKVersion { get; set; }

    /// <summary>
    /// Header and Segments are optional and not checked, nor is the timestamp.
    /// </summary>
    public virtual bool Validate() =>
        !string.IsNullOrEmpty(AppID) && !string.IsNullOrEmpty(AppVersion) && !string.IsNullOrEmpty(UserID)
        && !string.IsNullOrEmpty(Platform) && !string.IsNullOrEmpty(SDKVersion);
}

public class QoRESTBaseResponse
{
    public QoRESTBaseResponse() { }

    public QoRESTBaseResponse(string? header, string? status)
    {
        Header = header;
        Status = status;
    }

    public long ResponseTimestamp { get; set; }
    public string? Header { get; set; }
    public string? Status { get; set; }

    public virtual bool Validate() => !string.IsNullOrEmpty(Status);
}

public class QoRESTErrorResponse : QoRESTBaseResponse
{
    public QoRESTErrorResponse() { }

    public QoRESTErrorResponse(string? header, string? status, int errorCode, string? errorMessage, string? additionalPayload) : base(header, status)
    {
        ErrorCode = errorCode;
        ErrorMessage = errorMessage;
        AdditionalPayload = additionalPayload;
    }

    public int ErrorCode { get; set; }
    public string? ErrorMessage { get; set; }
    public string? AdditionalPayload { get; set; }

    /// <summary>
    /// Replaces the base check rather than calling it, so a new rule in the base must be repeated
    /// here. Code 0, the default, passes; negative codes do not.
    /// </summary>
    public override bool Validate() => !string.IsNullOrEmpty(Status) && ErrorCode >= 0 && !string.IsNullOrEmpty(ErrorMessage);

#pragma warning disable CA1822, IDE0060 // no response is signed in this build
    public string? CreateValidationString(string sharedSecret) => null;
#pragma warning restore CA1822, IDE0060
}

public static class QoRESTUtils
{
    /// <summary>
    /// Equals QoCoreErrors.GENERIC_EXCEPTION but is declared separately, so changing one leaves the
    /// other as it is.
    /// </summary>
    public const int k_genericParseErrorCode = 10000;

    /// <summary>
    /// Wraps a reply that could not be parsed, using its raw text as the message, or a fixed
    /// sentence when it is null or empty. The message is therefore never empty and the result
    /// passes Validate.
    /// </summary>
    public static QoRESTErrorResponse CreateGenericResponseParseError(string? responseText) =>
        new(null, "error", k_genericParseErrorCode, string.IsNullOrEmpty(responseText) ? "Cannot parse error response" : responseText, null);

#pragma warning disable IDE0060 // the platform text needs no fixing here
    public static void FixRequestPlatform(QoRESTBaseRequest request) { }
#pragma warning restore IDE0060

    public static string CreateCallLogString(string serviceName, string method, string apiEndpoint, string endpointURL, string requestData, string sdkVersion)
    {
        // The apiEndpoint argument has no effect on the text; endpointURL fills both the coloured
        // heading and the first detail line.
        _ = apiEndpoint;
        return "<color=#ff8c00ff>Calling " + serviceName + " service [" + method + "] \"" + endpointURL + "\"</color>"
            + "\n\t--EndpointURL: " + endpointURL
            + "\n\t--RequestData: " + requestData
            + "\n\t--SDKVersion: " + sdkVersion;
    }
}
