using System.Globalization;
using System.Text.Json;
using Orrowin.Engine.Web;

namespace Orrowin.accounts.providers;

/// <summary>A Facebook user as the Graph API gave it; <see cref="RawData"/> is the whole answer.</summary>
public class FBUser
{
    public string Name { get; set; } = "";
    public string Id { get; set; } = "";
    public string RawData { get; set; } = "";

    /// <summary>Whether this is the user of the current access token.</summary>
    public bool IsSelf(FacebookSdk? sdk = null) => (sdk ?? FacebookSdk.Current).AccessToken is { } token && Id == token.UserId;
}

public class ScoredFBUser : FBUser
{
    public long Score { get; set; }
}

/// <summary>What the Graph answers are read with: an answer of another form is a failure with the reason.</summary>
internal static class GraphAnswers
{
    /// <summary>Runs the reader; an answer that breaks its form calls <paramref name="failure"/> with the reason, never both callbacks.</summary>
    public static void Read<T>(FacebookGraphResult result, Func<JsonElement, T> read, Action<T> success, Action<string> failure)
    {
        if (result.Error != null)
        {
            failure(result.Error);
            return;
        }
        T value;
        try
        {
            using JsonDocument doc = OutsideJson.Parse(result.RawResult);
            value = read(doc.RootElement);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException or FormatException or ArgumentException)
        {
            failure("the Graph answer is not of the expected form: " + ex.Message);
            return;
        }
        success(value);
    }

    public static JsonElement Object(JsonElement e) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException("an object was expected, not " + e.ValueKind);

    public static string Text(JsonElement o, string name) =>
        Object(o).GetProperty(name).GetString() ?? throw new FormatException("\"" + name + "\" is null");

    public static JsonElement.ArrayEnumerator Data(JsonElement root)
    {
        JsonElement data = Object(root).GetProperty("data");
        return data.ValueKind == JsonValueKind.Array ? data.EnumerateArray() : throw new FormatException("\"data\" is not a list");
    }
}

/// <summary>A login asking for read permissions; it starts at once.</summary>
public sealed class LoginWithReadPermissions
{
    private readonly Action _successCallback;
    private readonly Action<string> _failureCallback;
    private readonly FacebookSdk m_sdk;

    public LoginWithReadPermissions(string[] permissions, Action success, Action<string> failure, FacebookSdk? sdk = null)
    {
        _successCallback = success;
        _failureCallback = failure;
        m_sdk = sdk ?? FacebookSdk.Current;
        m_sdk.LogInWithReadPermissions(permissions, AuthCallback);
    }

    private void AuthCallback(FacebookLoginResult result) => FacebookLogins.Answer(m_sdk, result, _successCallback, _failureCallback);
}

/// <summary>A login asking for publish permissions; it starts at once.</summary>
public sealed class LoginWithPublishPermissions
{
    private readonly Action _successCallback;
    private readonly Action<string> _failureCallback;
    private readonly FacebookSdk m_sdk;

    public LoginWithPublishPermissions(string[] permissions, Action success, Action<string> failure, FacebookSdk? sdk = null)
    {
        _successCallback = success;
        _failureCallback = failure;
        m_sdk = sdk ?? FacebookSdk.Current;
        m_sdk.LogInWithPublishPermissions(permissions, AuthCallback);
    }

    private void AuthCallback(FacebookLoginResult result) => FacebookLogins.Answer(m_sdk, result, _successCallback, _failureCallback);
}

internal static class FacebookLogins
{
    /// <summary>Failure when the login carries an error or nobody is logged in afterwards (a cancel included).</summary>
    public static void Answer(FacebookSdk sdk, FacebookLoginResult result, Action success, Action<string> failure)
    {
        if (result.Error != null)
        {
            failure(result.Error);
        }
        else if (!sdk.IsLoggedIn)
        {
            failure(result.Cancelled ? "the login was cancelled" : FacebookSdk.k_notLoggedIn);
        }
        else
        {
            success();
        }
    }
}

/// <summary>The player's profile ("/me"): its "id" and "name".</summary>
public sealed class GetMe(Action<FBUser> success, Action<string> failure, bool detailed = false)
{
    private readonly Action<FBUser> _successCallback = success;
    private readonly Action<string> _failureCallback = failure;

    public bool Detailed { get; } = detailed;

    /// <summary>Asks the Graph API for "/me"; the answer goes to <see cref="Callback"/>.</summary>
    public GetMe Send(FacebookSdk? sdk = null)
    {
        (sdk ?? FacebookSdk.Current).API("/me", HttpMethod.Get, Callback);
        return this;
    }

    public void Callback(FacebookGraphResult result) => GraphAnswers.Read(result, root => new FBUser
    {
        Id = GraphAnswers.Text(root, "id"),
        Name = GraphAnswers.Text(root, "name"),
        RawData = result.RawResult,
    }, _successCallback, _failureCallback);
}

/// <summary>The permissions of the player ("/me/permissions"), in the answer's order, whatever their status.</summary>
public sealed class Permissions(Action<string[]> success, Action<string> failure)
{
    private readonly Action<string[]> _successCallback = success;
    private readonly Action<string> _failureCallback = failure;

    public Permissions Send(FacebookSdk? sdk = null)
    {
        (sdk ?? FacebookSdk.Current).API("/me/permissions", HttpMethod.Get, Callback);
        return this;
    }

    public void Callback(FacebookGraphResult result) => GraphAnswers.Read(result, ReadPermissions, _successCallback, _failureCallback);

    public static string[] ReadPermissions(JsonElement root) => GraphAnswers.Data(root).Select(e => GraphAnswers.Text(e, "permission")).ToArray();
}

/// <summary>The scores of the app's players ("/app/scores"), by Facebook user id.</summary>
public sealed class GetScores(Action<Dictionary<string, long>> success, Action<string> failure)
{
    private readonly Action<Dictionary<string, long>> _successCallback = success;
    private readonly Action<string> _failureCallback = failure;

    public GetScores Send(FacebookSdk? sdk = null)
    {
        (sdk ?? FacebookSdk.Current).API("/app/scores", HttpMethod.Get, Callback);
        return this;
    }

    /// <summary>A user listed twice breaks the form (failure), as does a score that is not a whole number.</summary>
    public void Callback(FacebookGraphResult result) => GraphAnswers.Read(result, root =>
    {
        var scores = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (JsonElement entry in GraphAnswers.Data(root))
        {
            string id = GraphAnswers.Text(GraphAnswers.Object(entry).GetProperty("user"), "id");
            scores.Add(id, entry.GetProperty("score").GetInt64());
        }
        return scores;
    }, _successCallback, _failureCallback);
}

/// <summary>Writes the player's score ("/me/scores"); before the SDK is initialised it does nothing and answers nothing.</summary>
public sealed class SetScore
{
    private readonly Action _successCallback;
    private readonly Action<string> _failureCallback;

    public SetScore(long score, Action success, Action<string> failure, FacebookSdk? sdk = null)
    {
        _successCallback = success;
        _failureCallback = failure;
        FacebookSdk facebook = sdk ?? FacebookSdk.Current;
        if (!facebook.IsInitialized)
        {
            return;
        }
        facebook.API("/me/scores", HttpMethod.Post, Callback,
            new Dictionary<string, string>(StringComparer.Ordinal) { ["score"] = score.ToString(CultureInfo.InvariantCulture) });
    }

    public void Callback(FacebookGraphResult result)
    {
        if (result.Error != null)
        {
            _failureCallback(result.Error);
        }
        else
        {
            _successCallback();
        }
    }
}
