/*
 * Runs the development server in memory and talks to its event service over HTTP, as a game client
 * would. Host builds the server from two settings, the control switch and the schedule, and puts
 * it on a fake clock, so the times in a reply can be worked out exactly. One test reads the
 * service with control switched off; the other steers it through the control endpoints, where each
 * call changes state that later requests see, so the order of its steps matters.
 */
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Time.Testing;

namespace Orrowin.Game.Tests.liveops.events;

/// <summary>The stand-in's event service as an outside client sees it: its clock, its schedule and its control endpoints.</summary>
[Collection(RunsBeside.Others + nameof(EventStandInTests))]
public sealed class EventStandInTests
{
    private static readonly DateTimeOffset s_start = new(2026, 6, 1, 9, 0, 0, TimeSpan.Zero);

    private static (WebApplication App, HttpClient Client, FakeTimeProvider Time) Host(bool control, string schedule)
    {
        // The fake clock moves when a test advances it and not otherwise, which allows exact
        // comparison of times and headers.
        var time = new FakeTimeProvider(s_start);
        WebApplication app = Orrowin.DevServer.DevServer.Build([],
            c => c.AddInMemoryCollection(new Dictionary<string, string?> { ["Control:Enabled"] = control ? "true" : "false", ["Events:Schedule"] = schedule }), h =>
            {
                h.UseTestServer();
                h.ConfigureServices(s => s.AddSingleton<TimeProvider>(time));
            });
        // The app must be started before a client is made, since the test server can't create one
        // earlier.
        app.StartAsync().GetAwaiter().GetResult();
        return (app, app.GetTestServer().CreateClient(), time);
    }

    private static HttpResponseMessage Get(HttpClient client, string path) => client.GetAsync(path).GetAwaiter().GetResult();

    /// <summary>
    /// The body is empty by default, and the reply endpoint depends on that: posting nothing clears
    /// the fixed reply.
    /// </summary>
    private static HttpResponseMessage Post(HttpClient client, string path, string body = "") =>
        client.PostAsync(path, new StringContent(body)).GetAwaiter().GetResult();

    private static string Text(HttpResponseMessage reply) => reply.Content.ReadAsStringAsync().GetAwaiter().GetResult();

    /// <summary>
    /// Clone detaches the element from its document, so it can be kept and read independently.
    /// </summary>
    private static JsonElement Record(string text) => JsonDocument.Parse(text).RootElement.Clone();

    /// <summary>
    /// A schedule entry reads source, event ID, start. The plus sign in "+300" makes the start
    /// relative to the server's boot, here five minutes after it.
    /// </summary>
    [Fact]
    public void The_default_schedule_stamps_the_source_on_the_stand_ins_clock_and_every_reply_carries_its_date()
    {
        (WebApplication app, HttpClient client, FakeTimeProvider time) = Host(false, "Frost:Frost_1:+300");
        using (app)
        {
            long boot = s_start.ToUnixTimeSeconds();
            JsonElement frost = Record(Text(Get(client, "/aws/product/getEvent.php?version=1&platform=Linux&eventVer=2&channel=MAIN")));
            // The source's relative times are moved to the scheduled start: the teaser opens
            // 86,400 seconds (one day) before it and the end comes 604,800 seconds (seven days)
            // after it.
            Assert.Equal(("Frost_1", boot + 300 - 86400, boot + 300, boot + 300 + 604800), (frost.GetProperty("ID").GetString(),
                frost.GetProperty("TeaserStartDateTimestamp").GetInt64(), frost.GetProperty("StartDateTimestamp").GetInt64(), frost.GetProperty("EndDateTimestamp").GetInt64()));
            Assert.Equal("http://localhost", frost.GetProperty("CustomParameters").GetProperty("productionServerUrl").GetString());

            // Advancing the clock after boot shows that the Date header and the time reply follow
            // the server's clock, not the machine's or the moment of boot.
            time.Advance(TimeSpan.FromHours(2));
            HttpResponseMessage clock = Get(client, "/time");
            Assert.Equal(s_start.AddHours(2), clock.Headers.Date);
            Assert.Equal(s_start.AddHours(2).ToUnixTimeSeconds(), Record(Text(clock)).GetProperty("responseTimestamp").GetInt64());
            JsonElement list = Record(Text(Get(client, "/event_product.json?version=1")));
            // The entries of this list are strings that contain JSON, so an entry is parsed a
            // second time.
            Assert.Equal("Frost_1", Record(list[0].GetString()!).GetProperty("ID").GetString());
            // Asking by name returns the source under its own ID, "Frost", rather than the
            // scheduled run Frost_1.
            Assert.Equal("Frost", Record(Text(Get(client, "/dev/queryEvent.php?eventName=Frost&eventVer=2"))).GetProperty("ID").GetString());
            // %2F decodes to a slash, so the name asked for is "../Frost"; the answer is an empty
            // body, not a record from another folder.
            Assert.Equal("", Text(Get(client, "/product/queryEvent.php?eventName=..%2FFrost&eventVer=2")));

            // Without the control setting there is nothing to steer.
            Assert.False(Post(client, "/control/events/schedule", "Frost:Frost_2:0").IsSuccessStatusCode);
            // The refused post must also have left the schedule unchanged.
            Assert.Equal("Frost_1", Record(Text(Get(client, "/product/getEvent.php"))).GetProperty("ID").GetString());
        }
    }

    [Fact]
    public void The_control_endpoints_set_the_runs_the_failures_the_headers_and_a_verbatim_reply()
    {
        (WebApplication app, HttpClient client, FakeTimeProvider _) = Host(true, "");
        using (app)
        {
            Assert.Equal("", Text(Get(client, "/product/getEvent.php")));
            // Frost_2 starts one day from now, which puts the opening of its teaser exactly at the
            // present moment. Both starts are sent as absolute Unix seconds, without a plus sign.
            long start = s_start.ToUnixTimeSeconds() + 86400;
            Assert.True(Post(client, "/control/events/schedule", "Frost:Frost_1:" + (start - 7 * 86400).ToString(CultureInfo.InvariantCulture) + "|Frost:Frost_2:" + start.ToString(CultureInfo.InvariantCulture)).IsSuccessStatusCode);
            // Frost_1 has ended and Frost_2's teaser has come: the later run is shown.
            Assert.Equal("Frost_2", Record(Text(Get(client, "/product/getEvent.php"))).GetProperty("ID").GetString());
            // The entry lacks its start, so it is refused, and the earlier schedule stays in force
            // for the rest of the test.
            Assert.Equal(400, (int)Post(client, "/control/events/schedule", "Frost:Frost_3").StatusCode);

            // The count is used up by requests: with 1, the next call to the aws base gets 503 and
            // the one after it succeeds.
            Assert.True(Post(client, "/control/events/fail?base=aws&count=1&status=503").IsSuccessStatusCode);
            Assert.Equal(503, (int)Get(client, "/aws/product/getEvent.php").StatusCode);
            Assert.Equal(200, (int)Get(client, "/aws/product/getEvent.php").StatusCode);
            Assert.Equal(400, (int)Post(client, "/control/events/fail?base=elsewhere&count=1").StatusCode);

            // The skew moves the Date header 60 seconds behind the server's clock, and the age is
            // sent as the Age header; a client that estimates server time from these can be tested
            // against both.
            Assert.True(Post(client, "/control/events/headers?skew=-60&age=45").IsSuccessStatusCode);
            HttpResponseMessage list = Get(client, "/event_product.json");
            Assert.Equal((s_start.AddSeconds(-60), TimeSpan.FromSeconds(45)), (list.Headers.Date, list.Headers.Age));

            // The text is deliberately not JSON, which shows that the body is passed on unread.
            Assert.True(Post(client, "/control/events/reply?base=dev", "{not json").IsSuccessStatusCode);
            Assert.Equal("{not json", Text(Get(client, "/dev/getEvent.php")));
            Assert.True(Post(client, "/control/events/reply?base=dev").IsSuccessStatusCode);
            // With the fixed reply cleared, the dev base answers from the schedule again.
            Assert.Equal("Frost_2", Record(Text(Get(client, "/dev/getEvent.php"))).GetProperty("ID").GetString());
        }
    }
}
