using System.Net;
using Orrowin.data;
using Orrowin.foundation.config;
using Orrowin.foundation.framework;
using Orrowin.foundation.time;
using Orrowin.Game.Tests.foundation;
using Orrowin.save.storage;

namespace Orrowin.Game.Tests.time;

/// <summary>A device clock the test moves by hand.</summary>
public sealed class FakeDeviceClock
{
    public DateTime Now = new(2024, 5, 1, 8, 30, 12, DateTimeKind.Utc);

    public void Advance(double seconds) => Now = Now.AddSeconds(seconds);
}

/// <summary>Answers each request from a table keyed by host; unknown hosts fail as if offline.</summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    public readonly Dictionary<string, Func<HttpResponseMessage>> Replies = new(StringComparer.Ordinal);
    public readonly List<string> Requests = new();

    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        string host = request.RequestUri!.Host;
        lock (Requests)
        {
            Requests.Add(host);
        }
        if (Replies.TryGetValue(host, out var reply))
        {
            return Task.FromResult(reply());
        }
        return Task.FromException<HttpResponseMessage>(new HttpRequestException("offline"));
    }

    public static HttpResponseMessage Json(string body) => new(HttpStatusCode.OK) { Content = new StringContent(body) };

    /// <summary>A 200 whose body never ends and announces no length (blanks, which any JSON reader would skip on and on).</summary>
    public static HttpResponseMessage Endless() => new(HttpStatusCode.OK) { Content = new StreamContent(new EndlessBlanks()) };

    private sealed class EndlessBlanks : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            buffer.AsSpan(offset, count).Fill((byte)' ');
            return count;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    public static HttpResponseMessage WithDate(string date)
    {
        var r = new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent("<html/>") };
        r.Headers.TryAddWithoutValidation("date", date);
        return r;
    }
}

/// <summary>The foundation's clean state plus the time pieces: a pinned device clock, English terms, prefs in memory.</summary>
public abstract class TimeTestBase : FoundationTestBase
{
    protected readonly FakeDeviceClock m_device = new();
    protected readonly FakeHttpHandler m_http = new();
    protected MemoryPreferences m_prefs = new();

    protected static readonly ServerTimeSources k_offlineless = new();

    protected TimeTestBase()
    {
        ResetTime();
        QoDate.Clock = () => m_device.Now;
    }

    public override void Dispose()
    {
        base.Dispose();
        ResetTime();
    }

    private static void ResetTime()
    {
        LanguageManager.Reset();
        ReraderIppConfig.s_lurioSource = Orrowin.foundation.config.ReraderIppConfig.NoPlayerRecordSwitch;
    }

    protected ServerTimeSources Sources() => new()
    {
        TimeServerUrl = "https://time.test/",
        PublicSiteUrls = ["https://a.test/", "https://b.test/", "https://c.test/", "https://d.test/about"],
        Handler = m_http,
    };

    /// <summary>Registers a persistency service over <see cref="m_prefs"/> and a timer service, as the game tables do.</summary>
    protected TimerService BootTimerService()
    {
        var db = new PersistencyService(m_prefs);
        if (!ServiceLocator.Instance.HasService<IPersistencyService>())
        {
            ServiceLocator.Instance.BootService(typeof(IPersistencyService), db);
        }
        var service = new TimerService(() => m_device.Now, Sources());
        ServiceLocator.Instance.BootService(typeof(ITimerService), service);
        return service;
    }

    /// <summary>A new process: fresh locator and services over the same stored preferences.</summary>
    protected TimerService Restart()
    {
        ServiceLocator.Clear();
        return BootTimerService();
    }

    /// <summary>Steps frames of real time, moving the device clock along.</summary>
    protected void Seconds(double seconds, double frame = 0.25)
    {
        for (double t = 0; t < seconds - 1e-9; t += frame)
        {
            m_device.Advance(frame);
            Frame(frame);
        }
    }
}
