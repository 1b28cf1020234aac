using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.Engine.Web;
using Orrowin.foundation.framework;
using Orrowin.foundation.logging;

namespace Orrowin.services.datapolicy.requests;

/// <summary>
/// Reads the data-policy server's replies and checks them. A reply is taken when its base and user data are valid,
/// the user data echo the request, and its "header" holds the signature of its validation text: lower-case
/// hexadecimal HMAC-SHA256 keyed with the shared secret. Without a shared secret only the structure is checked,
/// and that is reported once per checker.
/// </summary>
public sealed class GDPRReplyCheck
{
    public const string k_noSecretLine = "[GDPR] No shared secret is set (ORROWIN_SHARED_SECRET): the data-policy server's replies are checked for their structure only.";

    private readonly string m_sharedSecret;
    private bool m_toldNoSecret;

    public GDPRReplyCheck(string sharedSecret) => m_sharedSecret = sharedSecret ?? "";

    /// <summary>The framework's shared secret of the common settings context ("" when none is set).</summary>
    public static GDPRReplyCheck FromContext() =>
        new(Context.GetInstance().GetData("ctx/common", "shared_s") as string ?? "");

    public bool HasSecret => m_sharedSecret.Length > 0;

    /// <summary>The signature the server puts in a reply's "header".</summary>
    public static string Sign(string validationText, string sharedSecret) =>
        Convert.ToHexStringLower(HMACSHA256.HashData(Encoding.UTF8.GetBytes(sharedSecret), Encoding.UTF8.GetBytes(validationText)));

    /// <summary>Null when the reply answers the request and is genuine; otherwise why not.</summary>
    public string? Problem(GDPRUserRequest request, GDPRUserDataResponse reply)
    {
        if (!reply.Validate())
        {
            return "the reply lacks its status or user data";
        }
        if (string.Equals(reply.Status, "error", StringComparison.OrdinalIgnoreCase))
        {
            return "the reply's status is an error";
        }
        (string Key, string? Sent)[] echoed =
        [
            ("appId", request.AppID), ("appVersion", request.AppVersion), ("language", request.Language),
            ("platform", request.Platform), ("sdkVersion", request.SDKVersion), ("userId", request.UserID),
        ];
        foreach ((string key, string? sent) in echoed)
        {
            if (!string.Equals(reply.UserDataText(key), sent ?? "", StringComparison.Ordinal))
            {
                return "the reply's " + key + " is not the request's";
            }
        }
        if (!HasSecret)
        {
            if (!m_toldNoSecret)
            {
                m_toldNoSecret = true;
                QoLogger.GetLogWriter(typeof(GDPRReplyCheck)).Warning(k_noSecretLine);
            }
            return null;
        }
        return SignatureMatches(reply) ? null : "the reply's signature does not match";
    }

    /// <summary>Whether the reply's "header" is the signature of its validation text (compared in constant time).</summary>
    public bool SignatureMatches(GDPRSignedResponse reply)
    {
        string expected = Sign(reply.CreateValidationString(m_sharedSecret), m_sharedSecret);
        byte[] given = Encoding.ASCII.GetBytes((reply.Header ?? "").Trim().ToLowerInvariant());
        return CryptographicOperations.FixedTimeEquals(given, Encoding.ASCII.GetBytes(expected));
    }
}

/// <summary>The JSON form of the server's replies.</summary>
public static class GDPRReplies
{
    /// <summary>A reply read from its text; null when the text is not a JSON object.</summary>
    public static T? Read<T>(string text) where T : GDPRSignedResponse, new()
    {
        if (Parse(text) is not JsonObject json)
        {
            return null;
        }
        var reply = new T
        {
            ResponseTimestamp = Long(json, "responseTimestamp"),
            Header = Text(json, "header"),
            Status = Text(json, "status"),
        };
        reply.ReadOwnFields(json);
        return reply;
    }

    /// <summary>The error a failed request gives: the server's error reply when it sent one, else a parse error.</summary>
    public static QoRESTErrorResponse Error(string text, string? transportError)
    {
        if (Parse(text) is JsonObject json && json["errorMessage"] is JsonValue)
        {
            int code = json["errorCode"] is JsonValue c && c.TryGetValue(out int n) ? n : QoRESTUtils.k_genericParseErrorCode;
            return new QoRESTErrorResponse(Text(json, "header"), Text(json, "status") ?? "error", code, Text(json, "errorMessage"), Text(json, "additionalPayload"))
            {
                ResponseTimestamp = Long(json, "responseTimestamp"),
            };
        }
        return QoRESTUtils.CreateGenericResponseParseError(string.IsNullOrEmpty(text) ? transportError : text);
    }

    /// <summary>The JSON of a reply as the server writes it (the stand-in and the tests write replies with it).</summary>
    public static JsonObject Write(GDPRUserDataResponse reply)
    {
        var data = new JsonObject();
        foreach ((string key, object? value) in reply.userdata ?? [])
        {
            data[key] = value switch
            {
                null => null,
                bool b => JsonValue.Create(b),
                long l => JsonValue.Create(l),
                double d => JsonValue.Create(d),
                _ => JsonValue.Create(Convert.ToString(value, CultureInfo.InvariantCulture)),
            };
        }
        return new JsonObject
        {
            ["responseTimestamp"] = reply.ResponseTimestamp,
            ["header"] = reply.Header,
            ["status"] = reply.Status,
            ["userdata"] = data,
        };
    }

    private static JsonNode? Parse(string text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        try
        {
            return OutsideJson.ParseNode(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    internal static string? Text(JsonObject json, string name) =>
        json[name] is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    private static long Long(JsonObject json, string name) =>
        json[name] is JsonValue v && (v.TryGetValue(out long l) || (v.TryGetValue(out string? s) && long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out l))) ? l : 0;

    /// <summary>A JSON value as a plain object: text, flag, whole number, number; objects and lists as their JSON text.</summary>
    internal static object? Plain(JsonNode? node)
    {
        if (node is not JsonValue v)
        {
            return node?.ToJsonString();
        }
        if (v.TryGetValue(out string? s))
        {
            return s;
        }
        if (v.TryGetValue(out bool b))
        {
            return b;
        }
        if (v.TryGetValue(out long l))
        {
            return l;
        }
        return v.TryGetValue(out double d) ? d : v.ToJsonString();
    }
}
