using System.Collections.Immutable;
using System.Globalization;
using System.Text.Json.Nodes;
using Orrowin.foundation.framework;

namespace Orrowin.services.datapolicy.requests;

/// <summary>
/// A request of the data-policy server: the framework's base fields and the player's language. Its wire form is
/// a JSON object with the names the server reads ("appId", "userId", …).
/// </summary>
public abstract class GDPRUserRequest : QoRESTBaseRequest
{
    public string? Language { get; set; }

    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Language);

    public JsonObject ToJson()
    {
        var json = new JsonObject
        {
            ["requestTimestamp"] = RequestTimestamp,
            ["header"] = Header,
            ["appId"] = AppID,
            ["appVersion"] = AppVersion,
            ["userId"] = UserID,
            ["platform"] = Platform,
            ["segments"] = Segments,
            ["sdkVersion"] = SDKVersion,
            ["language"] = Language,
        };
        AddOwnFields(json);
        return json;
    }

    protected virtual void AddOwnFields(JsonObject json) { }
}

public sealed class AcceptToSRESTRequest : GDPRUserRequest { }

/// <summary>A consent answer with the locale it was given in.</summary>
public abstract class ConsentRESTRequest : GDPRUserRequest
{
    public string? Locale { get; set; }

    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Locale);

    protected override void AddOwnFields(JsonObject json) => json["locale"] = Locale;
}

public sealed class AcceptConsentRESTRequest : ConsentRESTRequest { }

public sealed class DenyConsentRESTRequest : ConsentRESTRequest { }

/// <summary>A request about the player's data that names their e-mail address.</summary>
public abstract class EmailRESTRequest : GDPRUserRequest
{
    public string? Email { get; set; }

    /// <summary>Whether the request needs the address (the delete request and the data lookup name the player by user id).</summary>
    protected virtual bool NeedsEmail => true;

    public override bool Validate() => base.Validate() && (!NeedsEmail || !string.IsNullOrEmpty(Email));

    protected override void AddOwnFields(JsonObject json) => json["email"] = Email;
}

public sealed class ShowPersonalDataRequestRESTRequest : EmailRESTRequest { }

public sealed class VerifyEmailForShowPersonalDataRESTRequest : EmailRESTRequest
{
    public string? EmailVerificationCode { get; set; }

    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(EmailVerificationCode);

    protected override void AddOwnFields(JsonObject json)
    {
        base.AddOwnFields(json);
        json["emailVerificationCode"] = EmailVerificationCode;
    }
}

/// <summary>The data lookup: sent without an address when the player gave none.</summary>
public sealed class GetUserDataRESTRequest : EmailRESTRequest
{
    protected override bool NeedsEmail => false;
}

/// <summary>The erasure of everything the server holds for the user id; the address is not needed.</summary>
public sealed class DeletePersonalDataRequestRESTRequest : EmailRESTRequest
{
    protected override bool NeedsEmail => false;
}

public sealed class GetTextRESTRequest : GDPRUserRequest
{
    public string? TextKey { get; set; }
    public string? Hash { get; set; }

    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(TextKey);

    protected override void AddOwnFields(JsonObject json)
    {
        json["textKey"] = TextKey;
        json["hash"] = Hash;
    }
}

public sealed class GetLanguageContentRESTRequest : GDPRUserRequest
{
    public string? Hash { get; set; }

    protected override void AddOwnFields(JsonObject json) => json["hash"] = Hash;
}

/// <summary>A reply of the data-policy server with the text its signature is made over.</summary>
public abstract class GDPRSignedResponse : QoRESTBaseResponse
{
    /// <summary>The texts the signature covers, in order, the shared secret last, joined with "-".</summary>
    public string CreateValidationString(string sharedSecret) => string.Join("-", ValidationParts().Append(sharedSecret));

    protected abstract IEnumerable<string> ValidationParts();

    protected string Stamp => ResponseTimestamp.ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads the fields of the reply's JSON object (the base fields are read by <see cref="GDPRReplies"/>).</summary>
    internal abstract void ReadOwnFields(JsonObject json);
}

/// <summary>The replies that echo the request's user data: "appId", "appVersion", "language", "platform", "sdkVersion", "userId".</summary>
public abstract class GDPRUserDataResponse : GDPRSignedResponse
{
    public static readonly ImmutableArray<string> s_userDataKeys = ["appId", "appVersion", "language", "platform", "sdkVersion", "userId"];

    public Dictionary<string, object?>? userdata { get; set; }

    /// <summary>The text of a user-data value ("" when absent).</summary>
    public string UserDataText(string key) => userdata != null && userdata.TryGetValue(key, out object? v) && v != null
        ? Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""
        : "";

    public override bool Validate() => base.Validate() && userdata != null && s_userDataKeys.All(userdata.ContainsKey);

    protected override IEnumerable<string> ValidationParts() =>
    [
        UserDataText("appId"), UserDataText("appVersion"), UserDataText("language"), UserDataText("platform"),
        Stamp, UserDataText("sdkVersion"), UserDataText("userId"),
    ];

    internal override void ReadOwnFields(JsonObject json)
    {
        if (json["userdata"] is not JsonObject data)
        {
            userdata = null;
            return;
        }
        userdata = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach ((string key, JsonNode? value) in data)
        {
            userdata[key] = GDPRReplies.Plain(value);
        }
    }
}

public sealed class AcceptToSRESTResponse : GDPRUserDataResponse { }

public sealed class AcceptConsentRESTResponse : GDPRUserDataResponse { }

public sealed class DenyConsentRESTResponse : GDPRUserDataResponse { }

public sealed class ShowPersonalDataRequestRESTResponse : GDPRUserDataResponse { }

public sealed class VerifyEmailForShowPersonalDataRESTResponse : GDPRUserDataResponse { }

public sealed class DeletePersonalDataRequestRESTResponse : GDPRUserDataResponse { }

public sealed class GetUserDataRESTResponse : GDPRUserDataResponse { }

public sealed class GetTextRESTResponse : GDPRSignedResponse
{
    public string? Language { get; set; }
    public string? TextKey { get; set; }
    public string? TextValue { get; set; }

    public override bool Validate() => base.Validate() && !string.IsNullOrEmpty(Language) && !string.IsNullOrEmpty(TextKey) && !string.IsNullOrEmpty(TextValue);

    protected override IEnumerable<string> ValidationParts() => [Language ?? "", TextKey ?? "", TextValue ?? "", Stamp];

    internal override void ReadOwnFields(JsonObject json)
    {
        Language = GDPRReplies.Text(json, "language");
        TextKey = GDPRReplies.Text(json, "textKey");
        TextValue = GDPRReplies.Text(json, "textValue");
    }
}

public sealed class GetLanguageContentRESTResponse : GDPRSignedResponse
{
    private string? m_contentText;
    private Dictionary<string, string>? m_content;

    public string? Language { get; set; }

    /// <summary>The language's texts as the server sent them.</summary>
    public JsonObject? LanguageContent { get; set; }

    /// <summary>The text of the content object, made once.</summary>
    public string ContentText => m_contentText ??= LanguageContent?.ToJsonString() ?? "";

    /// <summary>The content as a table of texts, read once; values that are not texts are left out.</summary>
    public IReadOnlyDictionary<string, string> Content => m_content ??= ReadContent();

    private Dictionary<string, string> ReadContent()
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        if (LanguageContent == null)
        {
            return table;
        }
        foreach ((string key, JsonNode? value) in LanguageContent)
        {
            if (value is JsonValue v && v.TryGetValue(out string? text))
            {
                table[key] = text;
            }
        }
        return table;
    }

    public override bool Validate() => base.Validate() && LanguageContent != null;

    protected override IEnumerable<string> ValidationParts() => [ContentText, Stamp];

    internal override void ReadOwnFields(JsonObject json)
    {
        Language = GDPRReplies.Text(json, "language");
        LanguageContent = json["languageContent"] as JsonObject;
        m_contentText = null;
        m_content = null;
    }
}
