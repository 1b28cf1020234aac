using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.Game.Tests.accounts;
using Orrowin.Game.Tests.save;
using Orrowin.platform;

namespace Orrowin.Game.Tests.Driver;

/// <summary>The booted game's OAuth sign-in and backend: the providers' routes answered by a fake beside the stand-in server.</summary>
public sealed class OAuthSignInDriverTests
{
    /// <summary>The providers' routes to the fake, everything else to the stand-in server.</summary>
    private sealed class Split(HttpMessageHandler oauth, HttpMessageHandler rest) : HttpMessageHandler
    {
        private readonly HttpMessageInvoker m_oauth = new(oauth, disposeHandler: false);
        private readonly HttpMessageInvoker m_rest = new(rest, disposeHandler: false);

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            (request.RequestUri!.AbsolutePath.StartsWith("/oauth/", StringComparison.Ordinal) ? m_oauth : m_rest).SendAsync(request, cancellationToken);
    }

    [Fact]
    public async Task The_started_game_signs_in_with_google_through_the_consent_page_on_the_servers_addresses()
    {
        using var stand = new SaveStandInHost();
        using var oauth = new OAuthRoutesFake();
        using var http = new Split(oauth, stand.Handler);
        using GameDriver game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = http, ConsentChoice = "user-2" });
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 60);

        OAuthSignInResult result = await SignIn(game, OAuthSignIn.k_google);
        Assert.Equal((ResultStatus.TOKEN, "google-user-2"), (result.Status, result.UserId));
        Assert.StartsWith(SaveStandInHost.k_address + "oauth/google/authorize?", Assert.Single(game.Consent!.Opened));
        Assert.IsType<FirebaseAuthImp>(game.Read(static () => SignInBackends.Create("")));

        // The next run signs in again with the page's other user.
        game.Consent.Choice = "user-3";
        game.Restart();
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 60);
        result = await SignIn(game, OAuthSignIn.k_github);
        Assert.Equal((ResultStatus.TOKEN, "github-user-3"), (result.Status, result.UserId));

        // The flow's lines name the addresses it reached, never their queries.
        Assert.DoesNotContain(game.Log, l => l.Text.StartsWith("[oauth]", StringComparison.Ordinal) && l.Text.Contains('?'));
    }

    /// <summary>The game's sign-in with the provider, frames stepped until it ended.</summary>
    private static Task<OAuthSignInResult> SignIn(GameDriver game, string provider)
    {
        Task<OAuthSignInResult> signIn = game.Read(() => OAuthSignIn.Current().SignInAsync(provider, CancellationToken.None));
        game.UntilWithThreads(() => signIn.IsCompleted, "the sign-in");
        return signIn;
    }
}
