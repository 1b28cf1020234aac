using Orrowin.foundation.framework;

namespace Orrowin.platform;

/// <summary>A user of the cloud sign-in service: its id, display name and the providers linked to it.</summary>
public sealed class CloudUser
{
    public CloudUser(string userId, string displayName, IReadOnlyList<string> providerIds)
    {
        UserId = userId;
        DisplayName = displayName;
        ProviderIds = providerIds;
    }

    public string UserId { get; }
    public string DisplayName { get; }
    public IReadOnlyList<string> ProviderIds { get; }
}

/// <summary>A provider's proof of who the player is, which the cloud sign-in service exchanges for its user.</summary>
public sealed record CloudCredential(string ProviderId, string IdToken = "", string AccessToken = "", string Secret = "", string RawNonce = "")
{
    public const string k_google = "google.com";
    public const string k_facebook = "facebook.com";
    public const string k_twitter = "twitter.com";
    public const string k_github = "github.com";
    public const string k_apple = "apple.com";

    public static CloudCredential Google(string idToken, string? accessToken) => new(k_google, IdToken: idToken, AccessToken: accessToken ?? "");

    public static CloudCredential Facebook(string accessToken) => new(k_facebook, AccessToken: accessToken);

    public static CloudCredential Twitter(string token, string secret) => new(k_twitter, AccessToken: token, Secret: secret);

    public static CloudCredential Github(string token) => new(k_github, AccessToken: token);

    /// <summary>An OAuth credential of another provider id (Sign in with Apple).</summary>
    public static CloudCredential OAuth(string providerId, string idToken, string rawNonce, string accessToken) =>
        new(providerId, IdToken: idToken, AccessToken: accessToken, RawNonce: rawNonce);

    // Tokens never reach a log through a record's text.
    public override string ToString() => "CloudCredential(" + ProviderId + ")";
}

/// <summary>
/// The cloud sign-in service as the game uses it: the current user (restored from an earlier run), a
/// state-changed event, sign-in with a provider credential or anonymously, sign-out and the user's ID token.
/// Task continuations may come on any thread; callers move to the main thread themselves.
/// </summary>
public interface ICloudAuth
{
    /// <summary>The signed-in user, or none.</summary>
    CloudUser? CurrentUser { get; }

    /// <summary>Raised (on the main thread) whenever the current user may have changed.</summary>
    event Action? StateChanged;

    Task<CloudUser> SignInWithCredentialAsync(CloudCredential credential);

    Task<CloudUser> SignInAnonymouslyAsync();

    void SignOut();

    /// <summary>The current user's ID token; a forced refresh asks the service for a new one.</summary>
    Task<string> GetIdTokenAsync(bool forceRefresh);
}

/// <summary>The game's cloud sign-in service.</summary>
public static class CloudAuth
{
    /// <summary>The service's default instance of this game.</summary>
    public static Func<ICloudAuth> DefaultInstance { get => s_defaultInstanceHook.Value; set => s_defaultInstanceHook.Value = value; }
    private static readonly Hook<Func<ICloudAuth>> s_defaultInstanceHook = new("CloudAuth.DefaultInstance");
}
