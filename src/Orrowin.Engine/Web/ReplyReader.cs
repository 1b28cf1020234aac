using System.Buffers;
using System.IO.Compression;

namespace Orrowin.Engine.Web;

/// <summary>A reply body longer than its cap, counted on the wire or after decoding.</summary>
public sealed class ReplyTooLargeException(string message) : IOException(message);

/// <summary>
/// The one reader of every reply body the game reads. The body is read as it arrives, never buffered
/// whole by the transport, and under one cap that holds twice: for the bytes on the wire and for the
/// bytes after the content encoding (gzip, deflate, br) is undone here, so neither an endless reply
/// nor a small compressed one that unpacks to gigabytes gets further than the cap. What is kept never
/// grows past the cap either: the body is gathered in pooled pieces and copied once, at its real length,
/// when it has ended.
/// </summary>
public static class ReplyReader
{
    private const int k_pieceBytes = 64 * 1024;

    /// <summary>The encodings the reader undoes, for the requests' "Accept-Encoding".</summary>
    public static readonly string[] s_acceptedEncodings = ["gzip", "deflate", "br"];

    /// <summary>The whole body, at most <paramref name="maxBytes"/> bytes; a longer one throws <see cref="ReplyTooLargeException"/>.</summary>
    public static async Task<byte[]> ReadAllAsync(HttpContent content, long maxBytes, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(content);
        maxBytes = Math.Clamp(maxBytes, 0, Array.MaxLength);
        CheckAnnounced(content, maxBytes);
        await using Stream body = await OpenAsync(content, maxBytes, cancel).ConfigureAwait(false);
        var pieces = new List<byte[]>();
        try
        {
            long total = 0;
            int filled = 0;
            while (true)
            {
                if (pieces.Count == 0 || filled == k_pieceBytes)
                {
                    pieces.Add(ArrayPool<byte>.Shared.Rent(k_pieceBytes));
                    filled = 0;
                }
                int read = await body.ReadAsync(pieces[^1].AsMemory(filled, k_pieceBytes - filled), cancel).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }
                total += read;
                filled += read;
                if (total > maxBytes)
                {
                    throw TooLong(maxBytes);
                }
            }
            var result = new byte[total];
            long at = 0;
            foreach (byte[] piece in pieces)
            {
                int n = (int)Math.Min(k_pieceBytes, total - at);
                piece.AsSpan(0, n).CopyTo(result.AsSpan((int)at));
                at += n;
            }
            return result;
        }
        finally
        {
            foreach (byte[] piece in pieces)
            {
                ArrayPool<byte>.Shared.Return(piece);
            }
        }
    }

    /// <summary>
    /// Copies the body into <paramref name="destination"/> as it arrives, with the decoded bytes so far and the
    /// announced length (when the server gave one for an unencoded body) reported along the way; a body longer
    /// than <paramref name="maxBytes"/> throws <see cref="ReplyTooLargeException"/> before the bytes past the
    /// cap are written. Returns the decoded length.
    /// </summary>
    public static async Task<long> CopyToAsync(HttpContent content, Stream destination, long maxBytes,
        Action<long, long?>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(destination);
        maxBytes = Math.Max(0, maxBytes);
        long? announced = CheckAnnounced(content, maxBytes);
        await using Stream body = await OpenAsync(content, maxBytes, cancel).ConfigureAwait(false);
        byte[] buffer = ArrayPool<byte>.Shared.Rent(k_pieceBytes);
        try
        {
            long total = 0;
            int read;
            progress?.Invoke(0, announced);
            while ((read = await body.ReadAsync(buffer.AsMemory(0, k_pieceBytes), cancel).ConfigureAwait(false)) > 0)
            {
                total += read;
                if (total > maxBytes)
                {
                    throw TooLong(maxBytes);
                }
                await destination.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
                progress?.Invoke(total, announced);
            }
            return total;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The announced length of an unencoded body (null for an encoded one); one announced past the cap throws at once.</summary>
    private static long? CheckAnnounced(HttpContent content, long maxBytes)
    {
        long? length = content.Headers.ContentLength;
        if (length > maxBytes)
        {
            throw new ReplyTooLargeException($"The reply announces {length} bytes, more than the {maxBytes} allowed.");
        }
        return IsEncoded(content) ? null : length;
    }

    /// <summary>Whether the body carries a content encoding, so its announced length is the wire's, not the decoded one's.</summary>
    public static bool IsEncoded(HttpContent content) =>
        content.Headers.ContentEncoding.Any(e => !e.Equals("identity", StringComparison.OrdinalIgnoreCase));

    /// <summary>The body on the wire under the cap, with its encodings undone (the last one applied first).</summary>
    private static async Task<Stream> OpenAsync(HttpContent content, long maxBytes, CancellationToken cancel)
    {
        Stream stream = new WireCap(await content.ReadAsStreamAsync(cancel).ConfigureAwait(false), maxBytes);
        foreach (string coding in content.Headers.ContentEncoding.Reverse())
        {
            stream = coding.Trim().ToLowerInvariant() switch
            {
                "gzip" or "x-gzip" => new GZipStream(stream, CompressionMode.Decompress),
                "deflate" => new ZLibStream(stream, CompressionMode.Decompress),
                "br" => new BrotliStream(stream, CompressionMode.Decompress),
                "identity" or "" => stream,
                _ => Refuse(stream, coding),
            };
        }
        return stream;
    }

    private static Stream Refuse(Stream stream, string coding)
    {
        stream.Dispose();
        throw new IOException($"The reply is in the content encoding '{coding}', which the game does not read.");
    }

    private static ReplyTooLargeException TooLong(long maxBytes) => new($"The reply is longer than the {maxBytes} bytes allowed.");

    /// <summary>The raw body, which refuses to be read past the cap.</summary>
    private sealed class WireCap(Stream inner, long maxBytes) : Stream
    {
        private long m_read;

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => m_read; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Count(inner.Read(buffer, offset, count));

        public override int Read(Span<byte> buffer) => Count(inner.Read(buffer));

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
            Count(await inner.ReadAsync(buffer, cancellationToken).ConfigureAwait(false));

        public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
            ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

        private int Count(int read)
        {
            m_read += read;
            if (m_read > maxBytes)
            {
                throw new ReplyTooLargeException($"The reply is longer than the {maxBytes} bytes allowed on the wire.");
            }
            return read;
        }

        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                inner.Dispose();
            }
            base.Dispose(disposing);
        }

        public override ValueTask DisposeAsync() => inner.DisposeAsync();
    }
}
