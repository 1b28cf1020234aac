using System.IO.Compression;
using System.Net.Http.Headers;
using System.Text;
using BenchmarkDotNet.Attributes;
using Orrowin.Engine.Web;

namespace Orrowin.Benchmarks;

/// <summary>
/// The capped reply reader against the client's own unbounded read, on normal replies: a small JSON reply
/// (a time or token reply, about 300 bytes), and a 200 KB save download plain and gzip-encoded, each handed
/// over in memory; and the small reply as the game gets it, over HTTP from a listener on 127.0.0.1. Goal: the
/// cap adds nothing measurable to a reply the game reads over the network.
/// </summary>
[MemoryDiagnoser]
public class ReplyReaderBenchmarks
{
    private const long k_cap = 64L * 1024 * 1024;

    private byte[] m_small = [];
    private byte[] m_download = [];
    private byte[] m_downloadGzip = [];
    private System.Net.HttpListener? m_listener;
    private HttpClient? m_client;
    private string m_url = "";

    [GlobalSetup]
    public void Setup()
    {
        m_small = Encoding.UTF8.GetBytes("{\"time\":1767000000,\"zone\":\"UTC\",\"token\":\"" + new string('a', 240) + "\"}");
        var text = new StringBuilder();
        for (int i = 0; text.Length < 200_000; i++)
        {
            text.Append("{\"id\":").Append(i).Append(",\"name\":\"Object_").Append(i % 97).Append("\",\"x\":").Append(i % 50).Append("},");
        }
        m_download = Encoding.UTF8.GetBytes(text.ToString());
        using var packed = new MemoryStream();
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(m_download);
        }
        m_downloadGzip = packed.ToArray();

        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        m_url = "http://127.0.0.1:" + port + "/time/";
        m_listener = new System.Net.HttpListener();
        m_listener.Prefixes.Add(m_url);
        m_listener.Start();
        _ = Task.Run(Serve);
        m_client = new HttpClient();
    }

    /// <summary>Answers every request with the small reply until the listener stops.</summary>
    private async Task Serve()
    {
        while (m_listener is { IsListening: true } listener)
        {
            System.Net.HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception ex) when (ex is System.Net.HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            context.Response.ContentType = "application/json";
            context.Response.ContentLength64 = m_small.Length;
            await context.Response.OutputStream.WriteAsync(m_small);
            context.Response.Close();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_client?.Dispose();
        m_listener?.Stop();
        m_listener?.Close();
    }

    [Benchmark]
    public async Task<int> LoopbackSmallUnbounded()
    {
        using HttpResponseMessage reply = await m_client!.GetAsync(m_url, HttpCompletionOption.ResponseHeadersRead);
        return (await reply.Content.ReadAsByteArrayAsync()).Length;
    }

    [Benchmark]
    public async Task<int> LoopbackSmallCapped()
    {
        using HttpResponseMessage reply = await m_client!.GetAsync(m_url, HttpCompletionOption.ResponseHeadersRead);
        return (await ReplyReader.ReadAllAsync(reply.Content, k_cap)).Length;
    }

    /// <summary>A reply body as the client hands it over: a stream, with its length announced.</summary>
    private static HttpContent Reply(byte[] body, string? encoding = null)
    {
        var content = new StreamContent(new MemoryStream(body, writable: false));
        content.Headers.ContentLength = body.Length;
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        if (encoding != null)
        {
            content.Headers.ContentEncoding.Add(encoding);
        }
        return content;
    }

    [Benchmark(Baseline = true)]
    public async Task<int> SmallUnbounded()
    {
        using HttpContent c = Reply(m_small);
        return (await c.ReadAsByteArrayAsync()).Length;
    }

    [Benchmark]
    public async Task<int> SmallCapped()
    {
        using HttpContent c = Reply(m_small);
        return (await ReplyReader.ReadAllAsync(c, k_cap)).Length;
    }

    [Benchmark]
    public async Task<int> DownloadUnbounded()
    {
        using HttpContent c = Reply(m_download);
        return (await c.ReadAsByteArrayAsync()).Length;
    }

    [Benchmark]
    public async Task<int> DownloadCapped()
    {
        using HttpContent c = Reply(m_download);
        return (await ReplyReader.ReadAllAsync(c, k_cap)).Length;
    }

    /// <summary>What the client's automatic decompression did: unzip the whole body with no cap.</summary>
    [Benchmark]
    public async Task<int> GzipDownloadUnbounded()
    {
        using HttpContent c = Reply(m_downloadGzip);
        await using var gzip = new GZipStream(await c.ReadAsStreamAsync(), CompressionMode.Decompress);
        using var result = new MemoryStream();
        await gzip.CopyToAsync(result);
        return (int)result.Length;
    }

    [Benchmark]
    public async Task<int> GzipDownloadCapped()
    {
        using HttpContent c = Reply(m_downloadGzip, "gzip");
        return (await ReplyReader.ReadAllAsync(c, k_cap)).Length;
    }
}
