using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.platform;

namespace Orrowin.shell;

public static partial class GameRoot
{
    /// <summary>The cloud sign-in service, the OAuth sign-in with its browser, and the platform bridge.</summary>
    private static void InstallSignInHooks()
    {
        CloudAuth.DefaultInstance = IdentityCloudAuth.OfGame;
        OAuthSignIn.Current = static () => new OAuthCodeSignIn(GameBoot.Options.AddressOf, GameBoot.Options.HttpHandler, static () => OAuthSignIn.Browser());
        OAuthSignIn.Browser = static () => SystemAuthBrowser.OfHost(Orrowin.foundation.framework.GameContext.Current.Host ?? Orrowin.Engine.GameHost.Current);
        AndroidBridage.Ins = static () => Seams.s_noBridge;
        // The cloud sign-in is the build's own; the plug-in backends only where a build selects them.
        SignInBackends.Create = static name => name switch
        {
            "" or SignInBackends.k_firebase => new FirebaseAuthImp(),
            SignInBackends.k_google or SignInBackends.k_shareSdk => PluginSignInBackends.Create(name, AuthMgr.Instance.AddNextFrame),
            SignInBackends.k_default => new DefaultAuth(),
            _ => null,
        };
        SecretStore.Current = CredentialSecretStore.OfGame;
        // The debug panel's PIN goes to the Twitter sign-in that waits for it.
        Orrowin.debug.DebugSignInOptions.GivePin = static pin =>
        {
            if (VellpaneTwitterAuthFlow.Ins is { } flow)
            {
                flow.GenerateAccessTokenWithPin(pin);
            }
            else
            {
                Orrowin.foundation.logging.EngineLog.Warning(Seams.k_noTwitterFlow);
            }
        };
    }

    public static partial class Seams
    {
        internal static readonly IPublisherBridge s_noBridge = new NoBridge();

        /// <summary>Secrets for the run only (tests of the stores' users).</summary>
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

        internal const string k_noTwitterFlow = "no Twitter sign-in is waiting for a PIN";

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
