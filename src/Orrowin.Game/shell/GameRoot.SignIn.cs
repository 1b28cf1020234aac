using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.platform;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The cloud sign-in service, the OAuth sign-in with its browser, and the platform bridge.</summary>
    private static void InstallSignInHooks()
    {
        CloudAuth.DefaultInstance = static () => Seams.s_noCloudAuth;
        OAuthSignIn.Current = static () => Seams.s_noOAuth;
        OAuthSignIn.Browser = static () => Seams.s_noBrowser;
        AndroidBridage.Ins = static () => DesktopBridge.Current;
        SignInBackends.Create = static _ => null;
        SecretStore.Current = static () => Seams.MemorySecrets();
    }

    public static partial class Seams
    {
        internal static readonly ICloudAuth s_noCloudAuth = new NoCloudAuth();
        internal static readonly IOAuthSignIn s_noOAuth = new NoOAuth();
        internal static readonly IAuthBrowser s_noBrowser = new NoBrowser();
        internal static readonly IPublisherBridge s_noBridge = new NoBridge();

        /// <summary>Secrets for the run only, one store per game.</summary>
        internal static ISecretStore MemorySecrets() => Orrowin.foundation.framework.GameContext.Current.Get<MemorySecretStore>();

        internal sealed class MemorySecretStore : ISecretStore
        {
            private readonly Dictionary<string, string> m_values = new(StringComparer.Ordinal);

            public string? Read(string name)
            {
                lock (m_values)
                {
                    return m_values.TryGetValue(name, out string? v) ? v : null;
                }
            }

            public void Write(string name, string? value)
            {
                lock (m_values)
                {
                    if (value == null)
                    {
                        m_values.Remove(name);
                    }
                    else
                    {
                        m_values[name] = value;
                    }
                }
            }
        }

        private const string k_noService = "no cloud sign-in service in this build";

        /// <summary>No cloud sign-in: nobody is signed in and every sign-in fails.</summary>
        private sealed class NoCloudAuth : ICloudAuth
        {
            public CloudUser? CurrentUser => null;

            public event Action? StateChanged
            {
                add { }
                remove { }
            }

            public Task<CloudUser> SignInWithCredentialAsync(CloudCredential credential) => Task.FromException<CloudUser>(new InvalidOperationException(k_noService));

            public Task<CloudUser> SignInAnonymouslyAsync() => Task.FromException<CloudUser>(new InvalidOperationException(k_noService));

            public void SignOut()
            {
            }

            public Task<string> GetIdTokenAsync(bool forceRefresh) => Task.FromException<string>(new InvalidOperationException(k_noService));
        }

        private sealed class NoOAuth : IOAuthSignIn
        {
            public Task<OAuthSignInResult> SignInAsync(string provider, CancellationToken cancel) =>
                Task.FromResult(new OAuthSignInResult(ResultStatus.FAILED, Error: "no sign-in provider in this build"));
        }

        private sealed class NoBrowser : IAuthBrowser
        {
            public Task<AuthBrowserResult> StartAsync(string startUrl, string callbackUri, CancellationToken cancel) =>
                Task.FromResult(new AuthBrowserResult(null, 0, "no authentication browser in this build"));
        }

        /// <summary>No platform classes: nothing is signed in, no storage, dialogs answer dropped.</summary>
        private sealed class NoBridge : IPublisherBridge, IPublisherDebugConfig
        {
            public void toast(string text) => Orrowin.foundation.logging.EngineLog.Log("[toast] " + text);
            public string getAppVersion() => QoApp.ApplicationVersion;
            public void ShowNativeDialog(Action<int> result, string title, string content, string confirm, string cancel) => result(-1);
            public void printMemoryUsage() { }
            public void ShowCnPrivate() { }
            public void firebaseInitComplete() { }
            public void initUmeng(string channelVersion) { }
            public string getSDPath() => "";
            public void PureGoogleLogin(IGoogleSignCallback callback) => callback.onFailed("no Google sign-in in this build", -1);
            public string getUserId() => "";
            public bool isAlreadySignIn() => false;
            public void LoginWithGoogle(IGoogleSignCallback callback, bool silent) => callback.onFailed("no Google sign-in in this build", -1);
            public void logoutGoogle() { }
            public void BackupDatabase(string dbFile, string userId) { }
            public void RestoreDatabase(string userId, string dbFile, Action<int> result) => result(2);
            public void DeleteDatabase(string userId, Action<int> result, string title, string content, string ok, string cancel) => result(1);
            public void getFirebaseToken(Action<string> token) => token("");
            public void FixForBlueStacks() { }
            public IPublisherDebugConfig getMergeConfigFromHelper(Action<bool> loaded)
            {
                loaded(false);
                return this;
            }
            public void makeCrash() { }
            public string getDeviceId() => "";
            public string getLocaleIdentifier() => System.Globalization.CultureInfo.InvariantCulture.Name;
            public string getDeviceIdOld() => "";
            public void toogleTestMode() { }
            public bool GetConfigField(string key) => false;
            public void SetConfigField(string key, bool value) { }
            public void EnableFBTest() { }
            public void EnableAppLovinTest() { }
        }
    }
}
