/*
 * Drives the booted game through a Twitter and a GitHub sign-in, with the network, the browser
 * page and the GitHub service replaced by fakes. Router splits the game's HTTP traffic between the
 * Twitter fake and the save server host, while ClosedPage and GithubAnswers are installed once the
 * world map is up. Each sign-in starts in a game frame through StartLogin, is waited for, and is
 * then unpacked by Completed. The last part restarts without the consumer pair, quits, and
 * searches the data folder for the tokens used before.
 */
using Orrowin.accounts;
using Orrowin.accounts.providers;
using Orrowin.foundation.config;
using Orrowin.foundation.logging;
using Orrowin.Game.Tests.accounts;
using Orrowin.Game.Tests.save;
using Orrowin.platform;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The web sign-ins in the whole game: the Twitter address from the server, the consumer pair from the
/// settings file in the data folder, the sign-in templates of the start-up; nothing secret in the folder.
/// </summary>
public sealed class WebSignInDriverTests
{
    /// <summary>Twitter's routes to the fake, everything else to the stand-in server.</summary>
    private sealed class Router(TwitterApiFake twitter, HttpMessageHandler standIn) : HttpMessageHandler
    {
        /// <summary>
        /// The invokers leave their handlers undisposed, because the test creates both and still
        /// reads the Twitter fake's requests at the end.
        /// </summary>
        private readonly HttpMessageInvoker m_twitter = new(twitter, disposeHandler: false);
        private readonly HttpMessageInvoker m_standIn = new(standIn, disposeHandler: false);

        /// <summary>
        /// The slash after the name is part of the match: /twitter/a goes to the fake, /twitter or
        /// /Twitter/a to the other handler.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
            (request.RequestUri!.AbsolutePath.StartsWith("/twitter/", StringComparison.Ordinal) ? m_twitter : m_standIn).SendAsync(request, cancellationToken);
    }

    /// <summary>A page the player closes at once (Twitter shows the PIN on it and never redirects).</summary>
    private sealed class ClosedPage : IAuthBrowser
    {
        public int Opened;

        public Task<AuthBrowserResult> StartAsync(string startUrl, string callbackUri, CancellationToken cancel)
        {
            // Counted atomically, so the count holds whichever thread opens the page; the test
            // waits for it to reach 1 before it types the PIN.
            Interlocked.Increment(ref Opened);
            return Task.FromResult(new AuthBrowserResult(null, 1, "closed"));
        }
    }

    private sealed class GithubAnswers : IOAuthSignIn
    {
        /// <summary>
        /// Answers from a pool thread, and puts the provider name in the token: "github" gives
        /// "gh-access-github", which proves the name that was passed.
        /// </summary>
        public Task<OAuthSignInResult> SignInAsync(string provider, CancellationToken cancel) =>
            Task.Run(() => new OAuthSignInResult(ResultStatus.TOKEN, AccessToken: "gh-access-" + provider));
    }

    private static Task<AuthResult?> StartLogin(GameDriver game, AuthMgr.LoginPlatformId platform)
    {
        Task<AuthResult?>? login = null;
        game.Do(() =>
        {
            var table = new Dictionary<AuthMgr.LoginPlatformId, IAuthProvider>();
            WebSignInProviders.Register(table, QoLogger.GetLogWriter("sign-in"));
            // As the backend starts a sign-in: in a frame, so the provider continues on the main thread.
            game.Host.MainThread.Enqueue(() => login = table[platform].StartLogin());
        });
        // The login task exists only after the queued action has run, so a frame must pass before
        // it is returned.
        game.Frame();
        return login!;
    }

    private static AuthResult Completed(Task<AuthResult?> task)
    {
        // Checked before Result is read, so an unfinished task fails here instead of blocking, and
        // a failed one shows its exception.
        Assert.True(task.IsCompletedSuccessfully, task.Status + " " + task.Exception);
        return Assert.IsType<AuthResult>(task.Result);
    }

    [Fact]
    public void Twitter_with_a_typed_PIN_and_GitHub_sign_in_in_the_running_game_and_without_the_consumer_pair_nothing_is_sent()
    {
        using var standIn = new SaveStandInHost();
        var twitter = new TwitterApiFake();
        // Joined into JSON without escaping, so the key and secret must not contain quotes or
        // backslashes.
        string settings = "{\"" + EditionSettings.TwitterConsumerKey + "\": \"" + TwitterApiFake.k_key + "\", \""
            + EditionSettings.TwitterConsumerSecret + "\": \"" + TwitterApiFake.k_secret + "\"}";
        // BeforeBoot captures the variable, not its value, so changing it before the restart
        // changes what the next boot finds.
        bool withPair = true;
        using GameDriver game = GameDriver.Start(new GameDriverOptions
        {
            Server = SaveStandInHost.k_address,
            Http = new Router(twitter, standIn.Handler),
            BeforeBoot = g =>
            {
                string file = Path.Combine(g.DataFolder, EditionSettings.k_fileName);
                if (withPair)
                {
                    File.WriteAllText(file, settings);
                }
                else
                {
                    File.Delete(file);
                }
            },
        });
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 30);
        var page = new ClosedPage();
        game.Do(() =>
        {
            OAuthSignIn.Browser = () => page;
            OAuthSignIn.Current = () => new GithubAnswers();
        });

        Task<AuthResult?> signIn = StartLogin(game, AuthMgr.LoginPlatformId.Twitter);
        game.UntilWithThreads(() => page.Opened == 1, "the authorization page");
        // The page has already reported itself closed; a second later the sign-in must still be
        // waiting for the PIN.
        game.Seconds(1);
        Assert.False(signIn.IsCompleted);
        game.Do(() => VellpaneTwitterAuthFlow.Ins!.GenerateAccessTokenWithPin(TwitterApiFake.k_pin));
        game.UntilWithThreads(() => signIn.IsCompleted, "the Twitter sign-in");
        AuthResult twitterResult = Completed(signIn);
        Assert.Equal((ResultStatus.TOKEN, TwitterApiFake.k_accessToken, TwitterApiFake.k_accessSecret), (twitterResult.Result, twitterResult.Token, twitterResult.TokenSecret));
        Assert.All(twitter.Requests.Where(r => r.Path.StartsWith("oauth/", StringComparison.Ordinal)), r => Assert.True(r.SignatureOk, r.Path));

        Task<AuthResult?> github = StartLogin(game, AuthMgr.LoginPlatformId.Github);
        game.UntilWithThreads(() => github.IsCompleted, "the GitHub sign-in");
        AuthResult githubResult = Completed(github);
        Assert.Equal((ResultStatus.TOKEN, "gh-access-github"), (githubResult.Result, githubResult.Token));

        // Without the consumer pair the Twitter sign-in fails at once and sends nothing.
        withPair = false;
        // Taken before the restart, so a Twitter request made during the boot would fail the
        // comparison too.
        int sent = twitter.Requests.Count;
        game.Restart();
        game.UntilWithThreads(() => game.State == Orrowin.shell.GameStateID.WorldMap, "the world map", 30);
        Task<AuthResult?> unset = StartLogin(game, AuthMgr.LoginPlatformId.Twitter);
        // A few frames are enough because this failure needs no network answer.
        game.Frames(3);
        AuthResult unsetResult = Completed(unset);
        Assert.Equal((ResultStatus.FAILED, VellpaneTwitterAuthFlow.k_noConsumerPair), (unsetResult.Result, unsetResult.ErrorMsg));
        Assert.Equal(sent, twitter.Requests.Count);
        // Quits before the scan, so that what the game writes while closing is searched as well.
        game.Quit();

        // The player's log, the crash log and the preferences hold none of the tokens, secrets or the PIN.
        foreach (string file in Directory.EnumerateFiles(game.DataFolder, "*", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // The GitHub token comes from this test's own fake, so it is added to the Twitter list
            // by hand.
            foreach (string secret in TwitterApiFake.s_secrets.Append("gh-access-github"))
            {
                Assert.False(text.Contains(secret, StringComparison.Ordinal), Path.GetFileName(file) + " holds a secret");
            }
        }
    }
}
