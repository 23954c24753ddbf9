/*
 * Turns the raw bytes of a connection into one LoopbackRequest. ReadRequestAsync reads the request
 * line, then headers up to the empty line, then a body that is chunked, counted or empty. Lines
 * and body bytes are taken from the same buffer, refilled by FillAsync, so body bytes that arrived
 * together with the head are not lost. That shared position also means calls must not overlap. A
 * close before the first byte gives null, while malformed, oversized or truncated input throws
 * InvalidDataException.
 */
using System.Globalization;
using System.Text;

namespace TestSupport;

/// <summary>Reads one HTTP/1.1 request (head and body) from a connection of the loopback server.</summary>
internal sealed class LoopbackConnectionReader
{
    /// <summary>
    /// Caps the whole head and also any single line, chunk-size lines and trailers included.
    /// </summary>
    private const int MaximumHeadBytes = 64 * 1024;
    private const int MaximumBodyBytes = 64 * 1024 * 1024;

    private readonly Stream stream;
    private readonly byte[] buffer = new byte[16 * 1024];
    /// <summary>
    /// The unread bytes are buffer[start..end). Refill only when start equals end, because
    /// FillAsync overwrites the buffer from index 0.
    /// </summary>
    private int start;
    private int end;

    public LoopbackConnectionReader(Stream stream) => this.stream = stream;

    /// <summary>The request, or null when the client closed the connection before sending one.</summary>
    /// <exception cref="InvalidDataException">The request is malformed.</exception>
    public async Task<LoopbackRequest?> ReadRequestAsync(CancellationToken token)
    {
        var requestLine = await ReadLineAsync(token);
        if (requestLine is null)
        {
            return null;
        }
        // Exactly three parts are required, so a doubled space, which yields an empty fourth part,
        // is rejected.
        var parts = requestLine.Split(' ');
        if (parts.Length != 3 || !parts[2].StartsWith("HTTP/1.", StringComparison.Ordinal))
        {
            throw new InvalidDataException($"Malformed request line \"{requestLine}\".");
        }
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var headBytes = requestLine.Length;
        while (true)
        {
            var line = await ReadLineAsync(token) ?? throw new InvalidDataException("The connection closed inside the request head.");
            headBytes += line.Length + 2;
            if (headBytes > MaximumHeadBytes)
            {
                throw new InvalidDataException("The request head is too large.");
            }
            if (line.Length == 0)
            {
                break;
            }
            var colon = line.IndexOf(':', StringComparison.Ordinal);
            // Rejects both a missing colon (-1) and an empty name (0).
            if (colon <= 0)
            {
                throw new InvalidDataException($"Malformed header line \"{line}\".");
            }
            var name = line[..colon].Trim();
            var value = line[(colon + 1)..].Trim();
            // Repeated headers are joined, so two Content-Length lines of 5 become "5, 5", which
            // the number parse below refuses.
            headers[name] = headers.TryGetValue(name, out var earlier) ? earlier + ", " + value : value;
        }

        // Such a client may hold its body back until it sees this interim answer, so it has to go
        // out before the body is read.
        if (headers.TryGetValue("Expect", out var expect) && expect.Equals("100-continue", StringComparison.OrdinalIgnoreCase))
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 100 Continue\r\n\r\n"), token);
        }

        byte[] body;
        // Chunked is tested first and therefore wins when a Content-Length is present too.
        if (headers.TryGetValue("Transfer-Encoding", out var encoding) && encoding.Contains("chunked", StringComparison.OrdinalIgnoreCase))
        {
            body = await ReadChunkedAsync(token);
        }
        else if (headers.TryGetValue("Content-Length", out var lengthText))
        {
            // NumberStyles.None accepts digits only, so a sign fails and length cannot be
            // negative; a value beyond int fails as well.
            if (!int.TryParse(lengthText, NumberStyles.None, CultureInfo.InvariantCulture, out var length) || length > MaximumBodyBytes)
            {
                throw new InvalidDataException($"Bad Content-Length \"{lengthText}\".");
            }
            body = await ReadExactAsync(length, token);
        }
        else
        {
            body = Array.Empty<byte>();
        }
        return new LoopbackRequest(parts[0], parts[1], headers, body);
    }

    private async Task<byte[]> ReadChunkedAsync(CancellationToken token)
    {
        using var result = new MemoryStream();
        while (true)
        {
            var sizeLine = await ReadLineAsync(token) ?? throw new InvalidDataException("The connection closed inside a chunked body.");
            // Anything after a semicolon is a chunk extension and is dropped: "1a;x=y" gives 26
            // bytes.
            var semicolon = sizeLine.IndexOf(';', StringComparison.Ordinal);
            var sizeText = (semicolon < 0 ? sizeLine : sizeLine[..semicolon]).Trim();
            // Eight hex digits can set the sign bit ("ffffffff" parses as -1), hence the test for
            // a negative size. The sum is a long, so it cannot overflow.
            if (!int.TryParse(sizeText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var size) || size < 0 ||
                result.Length + size > MaximumBodyBytes)
            {
                throw new InvalidDataException($"Bad chunk size \"{sizeLine}\".");
            }
            if (size == 0)
            {
                // Trailers, up to the empty line.
                while (!string.IsNullOrEmpty(await ReadLineAsync(token)))
                {
                }
                return result.ToArray();
            }
            result.Write(await ReadExactAsync(size, token));
            // The CRLF after the data reads as an empty line. A closed connection gives null,
            // which fails this test too.
            if (await ReadLineAsync(token) is not "")
            {
                throw new InvalidDataException("A chunk does not end with CRLF.");
            }
        }
    }

    private async Task<byte[]> ReadExactAsync(int count, CancellationToken token)
    {
        var result = new byte[count];
        var filled = 0;
        while (filled < count)
        {
            if (start == end && !await FillAsync(token))
            {
                throw new InvalidDataException($"The connection closed after {filled} of {count} body bytes.");
            }
            // Takes no more than the body still needs: with 6 bytes missing and 20 buffered, 6 are
            // copied and 14 stay for the next read.
            var n = Math.Min(count - filled, end - start);
            Array.Copy(buffer, start, result, filled, n);
            start += n;
            filled += n;
        }
        return result;
    }

    /// <summary>One line without its CRLF; null when the connection closed before any byte of it.</summary>
    private async Task<string?> ReadLineAsync(CancellationToken token)
    {
        var line = new StringBuilder();
        var any = false;
        while (true)
        {
            if (start == end && !await FillAsync(token))
            {
                // Null means a close between lines; a close after at least one byte is an error.
                return any ? throw new InvalidDataException("The connection closed inside a line.") : null;
            }
            any = true;
            var b = buffer[start++];
            if (b == '\n')
            {
                // A bare LF also ends a line, and at most one CR is removed.
                if (line.Length > 0 && line[^1] == '\r')
                {
                    line.Length--;
                }
                return line.ToString();
            }
            if (line.Length >= MaximumHeadBytes)
            {
                throw new InvalidDataException("A request line is too long.");
            }
            // Each byte becomes one char of the same value, so line.Length counts bytes.
            line.Append((char)b);
        }
    }

    private async Task<bool> FillAsync(CancellationToken token)
    {
        // At the end of the stream both indices become 0, which leaves the window empty.
        start = 0;
        end = await stream.ReadAsync(buffer, token);
        return end > 0;
    }
}
