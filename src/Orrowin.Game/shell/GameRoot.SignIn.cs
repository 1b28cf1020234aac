using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.foundation.framework;
using Orrowin.platform;

namespace Orrowin.shell;

public static partial class GameRoot
{
    internal const string k_noTwitterFlow = "no Twitter sign-in is waiting for a PIN";

    /// <summary>The cloud sign-in service, the OAuth sign-in with its browser, and the platform bridge.</summary>
    private static void InstallSignInHooks(GameContext context)
    {
        CloudAuth.DefaultInstance = IdentityCloudAuth.OfGame;
        OAuthSignIn.Current = static () => new OAuthCodeSignIn(GameBoot.Options.AddressOf, GameBoot.Options.HttpHandler, static () => OAuthSignIn.Browser());
        OAuthSignIn.Browser = static () => SystemAuthBrowser.OfHost(Orrowin.foundation.framework.GameContext.Current.Host ?? Orrowin.Engine.GameHost.Current);
        AndroidBridage.Ins = static () => DesktopBridge.Current;
        // Web pages (the notices) show their text in the game's own view, fetched through the boot's web layer.
        WebViews.Create = static container => new TextWebView(container, GameBoot.Options.HttpHandler);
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
        Orrowin.debug.DebugOptions.GivePin = static pin =>
        {
            if (VellpaneTwitterAuthFlow.Ins is { } flow)
            {
                flow.GenerateAccessTokenWithPin(pin);
            }
            else
            {
                Orrowin.foundation.logging.EngineLog.Warning(k_noTwitterFlow);
            }
        };
    }
}
