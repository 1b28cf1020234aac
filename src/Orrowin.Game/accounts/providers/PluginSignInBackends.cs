namespace Orrowin.accounts.providers;

/// <summary>The sign-in backends beside the cloud sign-in that a build may select by ORROWIN_SIGNIN_BACKEND.</summary>
public static class PluginSignInBackends
{
    /// <summary>
    /// "google": the backend over the platform's Google sign-in (its answers go to the main thread through
    /// <paramref name="nextFrame"/>, the sign-in manager's next-frame queue); "sharesdk": WeChat and QQ through the
    /// social SDK. None for any other name. Made on the main thread.
    /// </summary>
    public static IUserInfo? Create(string name, Action<Action>? nextFrame = null) => name switch
    {
        SignInBackends.k_google => new GoogleAuth(nextFrame),
        SignInBackends.k_shareSdk => new ShareSDKForIos(),
        _ => null,
    };
}
