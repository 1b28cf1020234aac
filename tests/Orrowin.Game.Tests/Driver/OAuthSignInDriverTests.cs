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

    /// <summary>Keeps every token the servers hand out: the values of reply members named for a token, and the save server's bare token.</summary>
    private sealed class TokenWitness(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        public System.Collections.Concurrent.ConcurrentBag<string> Tokens { get; } = new();

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            HttpResponseMessage response = await base.SendAsync(request, cancellationToken);
            byte[] body = await response.Content.ReadAsByteArrayAsync(cancellationToken);
            string text = System.Text.Encoding.UTF8.GetString(body);
            if (request.RequestUri!.AbsolutePath.EndsWith("/auth/token", StringComparison.Ordinal) && response.IsSuccessStatusCode)
            {
                Tokens.Add(text.Trim());
            }
            else if (System.Text.Json.Nodes.JsonNode.Parse(text.TrimStart() is ['{', ..] ? text : "{}") is System.Text.Json.Nodes.JsonObject reply)
            {
                foreach ((string name, System.Text.Json.Nodes.JsonNode? value) in reply)
                {
                    if (name.Contains("token", StringComparison.OrdinalIgnoreCase) && value is System.Text.Json.Nodes.JsonValue v && v.TryGetValue(out string? token) && token.Length >= 8)
                    {
                        Tokens.Add(token);
                    }
                }
            }
            var copy = new ByteArrayContent(body);
            foreach (KeyValuePair<string, IEnumerable<string>> header in response.Content.Headers)
            {
                copy.Headers.TryAddWithoutValidation(header.Key, header.Value);
            }
            response.Content = copy;
            return response;
        }
    }

    [Fact]
    public async Task A_sign_in_through_the_stand_in_leaves_no_token_in_the_players_log()
    {
        using var stand = new SaveStandInHost();
        using var oauth = new OAuthRoutesFake();
        using var split = new Split(oauth, stand.Handler);
        using var http = new TokenWitness(split);
        using GameDriver game = GameDriver.Start(new GameDriverOptions { Server = SaveStandInHost.k_address, Http = http, ConsentChoice = "user-2" });
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 60);
        OAuthSignInResult result = await SignIn(game, OAuthSignIn.k_google);
        Assert.Equal(ResultStatus.TOKEN, result.Status);
        // The next start signs in again from the kept record (a refresh, and a new ID token).
        game.Restart();
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map again", 60);
        game.Seconds(2);
        game.Quit();

        string log = File.ReadAllText(Path.Combine(game.DataFolder, Orrowin.foundation.logging.PlayerLog.k_fileName));
        Assert.Contains("[oauth]", log, StringComparison.Ordinal);
        string[] tokens = [.. http.Tokens.Distinct()];
        Assert.NotEmpty(tokens);
        Assert.All(tokens, token => Assert.DoesNotContain(token, log, StringComparison.Ordinal));
        // Nor any ID token (a signed JSON web token: three Base64URL parts, the first an encoded JSON header).
        Assert.DoesNotMatch(@"eyJ[A-Za-z0-9_-]{10,}\.[A-Za-z0-9_-]{10,}\.", log);
    }

    /// <summary>The game's sign-in with the provider, frames stepped until it ended.</summary>
    private static Task<OAuthSignInResult> SignIn(GameDriver game, string provider)
    {
        Task<OAuthSignInResult> signIn = game.Read(() => OAuthSignIn.Current().SignInAsync(provider, CancellationToken.None));
        game.UntilWithThreads(() => signIn.IsCompleted, "the sign-in");
        return signIn;
    }
}
