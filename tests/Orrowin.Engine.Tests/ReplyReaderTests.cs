/*
 * Drives WebRequests against a small loopback TCP server whose reply comes from a delegate, so
 * each test decides the exact bytes, framing and pace on the wire. A test builds a
 * HandWrittenServer, adds it to m_servers, points a client at its Address and asserts on the
 * WebResult; Dispose then stops the servers. The hostile replies must fail by the byte cap and not
 * by the timeout. The honest ones fix where the cap lies, to the byte, and that it applies to
 * decoded length.
 */
using System.IO.Compression;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Orrowin.Engine.Web;

namespace Orrowin.Engine.Tests;

/// <summary>
/// Replies as a hostile server sends them, written byte by byte on a socket on 127.0.0.1 and read through the
/// client's real transport: endless chunked bodies, lengths announced past the cap, compressed bombs, and a
/// compressed body that never ends on the wire while decoding to nothing.
/// </summary>
public sealed class ReplyReaderTests : IDisposable
{
    /// <summary>
    /// 1 MiB. The bomb decodes to 64 times this, and the endless reply passes it on its 17th chunk
    /// of 64 KiB.
    /// </summary>
    private const int k_cap = 1024 * 1024;

    /// <summary>Answers every connection with the bytes one writer puts on the socket, until it ends or the client hangs up.</summary>
    private sealed class HandWrittenServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so servers running side by side don't collide.
        /// </summary>
        private readonly TcpListener m_listener = new(IPAddress.Loopback, 0);
        private readonly CancellationTokenSource m_stop = new();
        private readonly Func<Stream, CancellationToken, Task> m_reply;

        public HandWrittenServer(Func<Stream, CancellationToken, Task> reply)
        {
            m_reply = reply;
            m_listener.Start();
            // The real port is known only after Start; before that LocalEndpoint still says 0.
            Address = new Uri("http://127.0.0.1:" + ((IPEndPoint)m_listener.LocalEndpoint).Port + "/");
            // Not awaited: the loop catches its own accept failures and ends when Dispose cancels
            // m_stop.
            _ = AcceptLoop();
        }

        public Uri Address { get; }

        /// <summary>
        /// Set before the reply is written, so a test that holds a result can already read the
        /// headers that asked for it.
        /// </summary>
        public string LastRequest { get; private set; } = "";

        private async Task AcceptLoop()
        {
            while (!m_stop.IsCancellationRequested)
            {
                TcpClient client;
                try
                {
                    client = await m_listener.AcceptTcpClientAsync(m_stop.Token);
                }
                catch (Exception)
                {
                    return;
                }
                // Not awaited, so an endless reply on one connection doesn't keep the next request
                // from being accepted.
                _ = Serve(client);
            }
        }

        private async Task Serve(TcpClient client)
        {
            using (client)
            {
                try
                {
                    NetworkStream stream = client.GetStream();
                    var head = new StringBuilder();
                    var one = new byte[1];
                    // One byte at a time stops exactly at the blank line that ends the request
                    // head. A read of 0, when the client closes early, ends the loop too.
                    while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal) && await stream.ReadAsync(one, m_stop.Token) == 1)
                    {
                        head.Append((char)one[0]);
                    }
                    LastRequest = head.ToString();
                    await m_reply(stream, m_stop.Token);
                }
                catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException)
                {
                    // The client hung up on a reply it refused.
                }
            }
        }

        public void Dispose()
        {
            m_stop.Cancel();
            m_listener.Stop();
        }
    }

    private readonly List<HandWrittenServer> m_servers = new();

    public void Dispose()
    {
        foreach (HandWrittenServer s in m_servers)
        {
            s.Dispose();
        }
    }

    private static Task Write(Stream s, string text, CancellationToken c) => s.WriteAsync(Encoding.ASCII.GetBytes(text), c).AsTask();

    /// <summary>
    /// One chunk of a chunked body: the length in hex, a line break, the data, a line break. A
    /// piece of 65536 bytes is announced as "10000".
    /// </summary>
    private static async Task Chunk(Stream s, byte[] data, CancellationToken c)
    {
        await Write(s, data.Length.ToString("x") + "\r\n", c);
        await s.WriteAsync(data, c);
        await Write(s, "\r\n", c);
    }

    /// <summary>
    /// Leaves its loop only by an exception, when the client hangs up or the token is cancelled;
    /// Serve swallows both. Each header passed in must bring its own line break, since the one
    /// added after it closes the head.
    /// </summary>
    private static async Task Endless(Stream s, string headers, byte[] prefix, byte[] piece, CancellationToken c)
    {
        await Write(s, "HTTP/1.1 200 OK\r\nTransfer-Encoding: chunked\r\n" + headers + "\r\n", c);
        // An empty chunk would read as the end of the body, so an empty prefix is skipped.
        if (prefix.Length > 0)
        {
            await Chunk(s, prefix, c);
        }
        while (true)
        {
            await Chunk(s, piece, c);
        }
    }

    private static async Task Whole(Stream s, string headers, byte[] body, CancellationToken c)
    {
        await Write(s, "HTTP/1.1 200 OK\r\nContent-Length: " + body.Length + "\r\n" + headers + "\r\n", c);
        await s.WriteAsync(body, c);
    }

    /// <summary>
    /// Built once, on first use, because packing 64 MiB is slow. Zeros shrink about a thousandfold,
    /// so the announced length stays under k_cap and only counting decoded bytes can catch it.
    /// </summary>
    private static readonly Lazy<byte[]> s_gzipBomb = new(() => Gzip(new byte[64 * 1024 * 1024]));

    private static byte[] Gzip(byte[] data)
    {
        using var packed = new MemoryStream();
        // The stream must be closed before ToArray, as closing it writes the last block and the
        // trailer.
        using (var gz = new GZipStream(packed, CompressionLevel.SmallestSize))
        {
            gz.Write(data);
        }
        return packed.ToArray();
    }

    /// <summary>A gzip member that never ends: its header, then empty stored blocks, none of them the last.</summary>
    private static readonly byte[] s_gzipHeader = [0x1f, 0x8b, 8, 0, 0, 0, 0, 0, 0, 0xff];
    /// <summary>
    /// 4096 blocks of 5 bytes make a chunk of 20480 bytes, so the wire count passes k_cap in the
    /// 52nd chunk while the decoded count is still 0. A cap on decoded bytes alone would never stop
    /// this reply.
    /// </summary>
    private static readonly byte[] s_emptyStoredBlocks = Enumerable.Range(0, 4096).SelectMany(_ => new byte[] { 0, 0, 0, 0xff, 0xff }).ToArray();

    public static TheoryData<string> HostileReplies => ["endless chunked", "announced past the cap", "gzip bomb", "endless on the wire, empty decoded"];

    private WebRequests Client(string kind)
    {
        // The delegate runs once per connection, so both requests of a test get the full reply.
        // For the announced length, the endless delay holds the connection open without a body, so
        // the refusal must come from the header and not from an early close.
        var server = new HandWrittenServer((s, c) => kind switch
        {
            "endless chunked" => Endless(s, "", [], new byte[64 * 1024], c),
            "announced past the cap" => Write(s, "HTTP/1.1 200 OK\r\nContent-Length: 400000000\r\n\r\n", c).ContinueWith(_ => Task.Delay(Timeout.Infinite, c), c).Unwrap(),
            "gzip bomb" => Whole(s, "Content-Encoding: gzip\r\n", s_gzipBomb.Value, c),
            "endless on the wire, empty decoded" => Endless(s, "Content-Encoding: gzip\r\n", s_gzipHeader, s_emptyStoredBlocks, c),
            _ => throw new ArgumentException(kind),
        });
        m_servers.Add(server);
        // The timeout bounds a run in which the cap fails to act; TimedOut would then be true and
        // the test would fail on it.
        return new WebRequests(new WebEndpoint(server.Address, TimeSpan.FromSeconds(20)));
    }

    [Theory]
    [MemberData(nameof(HostileReplies))]
    public async Task A_reply_past_the_cap_fails_whether_read_whole_or_streamed(string kind)
    {
        using WebRequests web = Client(kind);
        WebResult read = await web.GetAsync("token", new WebRequestOptions(MaxReplyBytes: k_cap));
        Assert.False(read.Success);
        Assert.False(read.TimedOut, read.Error);
        // Only one reply gives a Content-Length above the cap; the others can be refused only
        // while their bytes are being read.
        Assert.Contains(kind == "announced past the cap" ? "announces 400000000 bytes" : "longer than the " + k_cap + " bytes", read.Error);

        using var sink = new MemoryStream();
        WebResult streamed = await web.DownloadAsync("save", sink, maxBytes: k_cap);
        Assert.False(streamed.Success);
        Assert.False(streamed.TimedOut, streamed.Error);
        // Bytes that arrived before the refusal may stay in the sink, but none beyond the cap.
        Assert.True(sink.Length <= k_cap);
    }

    [Theory]
    [InlineData("gzip")]
    [InlineData("deflate")]
    [InlineData("br")]
    [InlineData("")]
    public async Task A_compressed_reply_is_decoded_and_counted_after_decoding(string encoding)
    {
        // 32 bytes repeated 2000 times: 64000 bytes once decoded.
        byte[] text = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("{\"responseTimestamp\":1714552272}", 2000)));
        using var packed = new MemoryStream();
        using (Stream z = encoding switch
        {
            "gzip" => new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true),
            "deflate" => new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true),
            "br" => new BrotliStream(packed, CompressionLevel.Optimal, leaveOpen: true),
            _ => new BufferedStream(packed),
        })
        {
            z.Write(text);
        }
        // Read after the using block has flushed the encoder. ToArray still works in the plain
        // case, where BufferedStream has closed the memory stream.
        byte[] body = packed.ToArray();
        var server = new HandWrittenServer((s, c) => Whole(s, encoding == "" ? "" : "Content-Encoding: " + encoding + "\r\n", body, c));
        m_servers.Add(server);
        using var web = new WebRequests(new WebEndpoint(server.Address));

        // The cap is inclusive: a reply of exactly 64000 bytes passes a cap of 64000.
        WebResult whole = await web.GetAsync("time", new WebRequestOptions(MaxReplyBytes: text.Length));
        Assert.True(whole.Success, whole.Error);
        Assert.Equal(text, whole.Bytes);
        Assert.Contains("Accept-Encoding: gzip, deflate, br", server.LastRequest, StringComparison.OrdinalIgnoreCase);

        // One byte short of the decoded length is refused, though a compressed body is far shorter on the wire.
        WebResult tight = await web.GetAsync("time", new WebRequestOptions(MaxReplyBytes: text.Length - 1));
        Assert.False(tight.Success);
        // With a cap of 63999 the plain reply is refused by its Content-Length, while a packed one
        // announces few bytes and fails only as it is decoded.
        Assert.Matches(encoding == "" ? "announces" : "longer than", tight.Error);
    }

    [Fact]
    public async Task A_reply_in_an_encoding_the_game_does_not_read_is_a_failure_not_garbage()
    {
        // The body is not real zstd data, so the refusal has to rest on the header, whose value
        // the error quotes.
        var server = new HandWrittenServer((s, c) => Whole(s, "Content-Encoding: zstd\r\n", [1, 2, 3], c));
        m_servers.Add(server);
        using var web = new WebRequests(new WebEndpoint(server.Address));
        WebResult r = await web.GetAsync("x");
        Assert.False(r.Success);
        Assert.Contains("'zstd'", r.Error);
    }
}
