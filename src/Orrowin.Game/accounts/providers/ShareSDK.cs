using System.Text.Json;
using System.Text.Json.Nodes;
using Orrowin.Engine;
using Orrowin.Engine.Web;
using Orrowin.foundation.logging;
using Orrowin.platform;
using Orrowin.shell;

namespace Orrowin.accounts.providers;

/// <summary>The social platforms the social sign-in knows (the SDK's numbers).</summary>
public enum PlatformType
{
    WeChat = 22,
    QQ = 24,
}

/// <summary>How an answer of the social sign-in ended (the SDK's numbers).</summary>
public enum ResponseState
{
    Success = 1,
    Fail = 2,
    Cancel = 3,
}

/// <summary>
/// The social sign-in on the desktop: WeChat and QQ through the game's OAuth sign-in. An authorization record
/// (JSON with "token" and the player's open id, "openID" for WeChat and "userID" for QQ) is kept per platform
/// in the secret store and nowhere else. Answers reach the handlers on the main thread of the game that asked.
/// </summary>
public sealed class ShareSDK
{
    /// <summary>An answer: request id, state, platform and the result table.</summary>
    public delegate void EventHandler(int reqID, ResponseState state, PlatformType type, Dictionary<string, object?> data);

    public EventHandler? authHandler;
    public EventHandler? shareHandler;
    public EventHandler? showUserHandler;
    public EventHandler? getFriendsHandler;
    public EventHandler? followFriendHandler;

    private readonly Func<ISecretStore> m_secrets;
    private readonly Func<IOAuthSignIn> m_signIn;
    private int m_nextRequest;

    /// <param name="secrets">Where the records are kept; the game's secret store when none.</param>
    /// <param name="signIn">The OAuth sign-in; the game's when none.</param>
    /// <param name="clientValid">Whether the sign-in can run here; when none, whether the providers' address is set.</param>
    public ShareSDK(Func<ISecretStore>? secrets = null, Func<IOAuthSignIn>? signIn = null, Func<bool>? clientValid = null)
    {
        m_secrets = secrets ?? SecretStore.Current;
        m_signIn = signIn ?? OAuthSignIn.Current;
        ClientValid = clientValid ?? (static () => GameBoot.Options.AddressOf(Orrowin.foundation.config.EditionSettings.SigninProviders).Length > 0);
    }

    /// <summary>Whether the platforms' sign-in can run here.</summary>
    public Func<bool> ClientValid { get; set; }

    /// <summary>The secret store's name of a platform's record.</summary>
    public static string RecordName(PlatformType type) => "sharesdk." + ProviderOf(type);

    /// <summary>The OAuth provider of a platform.</summary>
    public static string ProviderOf(PlatformType type) => type == PlatformType.QQ ? OAuthSignIn.k_qq : OAuthSignIn.k_wechat;

    /// <summary>The key of the open id in a platform's record.</summary>
    public static string OpenIdKey(PlatformType type) => type == PlatformType.QQ ? "userID" : "openID";

    public bool IsAuthorized(PlatformType type) => GetAuthInfo(type) != null;

    public bool IsClientValid(PlatformType type) => ClientValid();

    /// <summary>The platform's record as a table of texts, or none (none too for a record that is not a JSON object).</summary>
    public Dictionary<string, object?>? GetAuthInfo(PlatformType type)
    {
        string? text = m_secrets().Read(RecordName(type));
        if (string.IsNullOrEmpty(text))
        {
            return null;
        }
        try
        {
            if (OutsideJson.ParseNode(text) is not JsonObject record)
            {
                return null;
            }
            var table = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach ((string key, JsonNode? value) in record)
            {
                table[key] = value is JsonValue v && v.TryGetValue(out string? s) ? s : value?.ToJsonString();
            }
            return table;
        }
        catch (JsonException)
        {
            EngineLog.Warning("[SHARE_SDK] the kept authorization of " + ProviderOf(type) + " cannot be read; it is treated as none");
            return null;
        }
    }

    /// <summary>The platform's record as JSON text, empty without one.</summary>
    public string GetAuthInfoJson(PlatformType type) => m_secrets().Read(RecordName(type)) ?? "";

    /// <summary>Forgets the platform's record.</summary>
    public void CancelAuthorize(PlatformType type) => m_secrets().Write(RecordName(type), null);

    /// <summary>
    /// Starts the platform's sign-in; its answer goes to <see cref="authHandler"/> on this game's main thread:
    /// Success with the table {"credential": {"openid", "token"}}, Cancel, or Fail with "msg" and "stack".
    /// </summary>
    public int Authorize(PlatformType type)
    {
        int request = ++m_nextRequest;
        MainThreadContext main = GameHost.Current.MainThread;
        Task<OAuthSignInResult> signIn;
        try
        {
            signIn = m_signIn().SignInAsync(ProviderOf(type), CancellationToken.None);
        }
        catch (Exception ex)
        {
            signIn = Task.FromException<OAuthSignInResult>(ex);
        }
        _ = signIn.ContinueWith(t => main.Enqueue(() => Answer(request, type, t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        return request;
    }

    private void Answer(int request, PlatformType type, Task<OAuthSignInResult> signIn)
    {
        var table = new Dictionary<string, object?>(StringComparer.Ordinal);
        ResponseState state;
        if (!signIn.IsCompletedSuccessfully)
        {
            Exception? error = signIn.Exception?.GetBaseException();
            state = ResponseState.Fail;
            table["msg"] = error?.Message ?? "the sign-in was cancelled";
            table["stack"] = error?.StackTrace ?? "";
        }
        else if (signIn.Finished() is { Status: ResultStatus.TOKEN or ResultStatus.SUCCESS } ok && ok.AccessToken.Length > 0 && ok.UserId.Length > 0)
        {
            state = ResponseState.Success;
            var record = new JsonObject { ["token"] = ok.AccessToken, [OpenIdKey(type)] = ok.UserId };
            m_secrets().Write(RecordName(type), record.ToJsonString());
            table["credential"] = new Dictionary<string, object?>(StringComparer.Ordinal) { ["openid"] = ok.UserId, ["token"] = ok.AccessToken };
        }
        else if (signIn.Finished().Status == ResultStatus.CANCELED)
        {
            state = ResponseState.Cancel;
        }
        else
        {
            state = ResponseState.Fail;
            table["msg"] = signIn.Finished().Status is ResultStatus.TOKEN or ResultStatus.SUCCESS ? "the sign-in gave no token or user" : signIn.Finished().Error;
            table["stack"] = "";
        }
        authHandler?.Invoke(request, state, type, table);
    }
}

/// <summary>The social SDK's base: only the privacy-policy grant.</summary>
public sealed class MobSDK
{
    public bool PolicyGranted { get; private set; }

    public void submitPolicyGrantResult(bool granted) => PolicyGranted = granted;
}
