using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Orrowin.foundation.framework;

namespace Orrowin.Game.Tests.Driver;

/// <summary>
/// The store-review question of the start-up against the stand-in's "IsReview": "true" marks the game as in review
/// for the run, "false" leaves it out of review; the start asks before its settings service is up, so every start
/// asks (the login scene's own question remembers a passed review).
/// </summary>
public sealed class StoreReviewDriverTests
{
    private sealed class Recorder(HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        private int m_reviews;

        public int Reviews => Volatile.Read(ref m_reviews);

        /// <summary>Counts the review questions answered.</summary>
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            HttpResponseMessage response = await base.SendAsync(request, cancellationToken);
            if (request.RequestUri!.AbsolutePath == "/IsReview.php")
            {
                Interlocked.Increment(ref m_reviews);
            }
            return response;
        }
    }

    [Theory]
    [InlineData("false", false)]
    [InlineData("true", true)]
    public async Task Each_start_asks_whether_the_version_is_in_review_and_marks_the_run(string reply, bool inReview)
    {
        await using WebApplication app = Orrowin.DevServer.DevServer.Build([],
            c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Replies:IsReview"] = reply }), h => h.UseTestServer());
        await app.StartAsync();
        using var http = new Recorder(app.GetTestServer().CreateHandler());
        using var game = GameDriver.Start(new GameDriverOptions { Server = "http://127.0.0.1:5080/", Http = http, AutoPlay = false });

        SignInSteps.UntilSignInReady(game);
        game.UntilWithThreads(() => http.Reviews == 1, "the review question");
        game.UntilWithThreads(() => game.Read(() => Utils.IsInReview) == inReview, "the answer taken");
        game.Frames(5);
        Assert.Equal(inReview, game.Read(() => Utils.IsInReview));

        game.Restart();
        game.UntilWithThreads(() => http.Reviews >= 2, "the review question of the second start");
        game.UntilWithThreads(() => game.Read(() => Utils.IsInReview) == inReview, "the second answer taken");
        game.Frames(5);
        Assert.Equal(inReview, game.Read(() => Utils.IsInReview));
    }
}
