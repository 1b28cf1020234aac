using Orrowin.foundation.framework;

namespace Orrowin.accounts;

/// <summary>The sign-in backends a build may select by its setting (ORROWIN_SIGNIN_BACKEND).</summary>
public static class SignInBackends
{
    public const string k_firebase = "firebase";
    public const string k_google = "google";
    public const string k_shareSdk = "sharesdk";
    public const string k_default = "default";

    /// <summary>The backend of the named kind ("" is the build's own, the cloud sign-in); none when the name is unknown.</summary>
    public static Func<string, IUserInfo?> Create { get => s_createHook.Value; set => s_createHook.Value = value; }
    private static readonly Hook<Func<string, IUserInfo?>> s_createHook = new("SignInBackends.Create");
}
