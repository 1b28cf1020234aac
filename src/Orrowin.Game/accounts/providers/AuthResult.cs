using Orrowin.foundation.logging;

namespace Orrowin.accounts.providers;

/// <summary>How a provider's sign-in ended.</summary>
public enum ResultStatus
{
    /// <summary>Already signed in to the cloud sign-in service.</summary>
    SUCCESS = 0,

    /// <summary>A provider token was obtained; the backend signs in with it.</summary>
    TOKEN = 1,
    CANCELED = 2,
    FAILED = 3,
}

/// <summary>What a sign-in provider or a web sign-in flow gives back. Texts are empty until set.</summary>
public sealed class AuthResult
{
    /// <summary>An ID token (Apple's).</summary>
    public string IdToken { get; set; } = "";

    /// <summary>The provider's token: a Google ID token, a Facebook or GitHub access token, a Twitter OAuth token.</summary>
    public string Token { get; set; } = "";

    /// <summary>The Twitter token secret; the raw nonce for Apple.</summary>
    public string TokenSecret { get; set; } = "";

    public string UserId { get; set; } = "";
    public string UserName { get; set; } = "";
    public ResultStatus Result { get; set; } = ResultStatus.SUCCESS;
    public string ErrorMsg { get; set; } = "";
}

/// <summary>One sign-in means: turns the player's choice of a platform into a sign-in result.</summary>
public interface IAuthProvider
{
    void Init(LogWriter logger);

    /// <summary>Runs the sign-in; the result comes once the outside answer came (none when it cannot start).</summary>
    Task<AuthResult?> StartLogin();
}
