/*
 * Sends bytes over a plain TCP connection just as given and reads the HTTP reply by hand.
 * ConnectAsync must come first, since it opens the stream that Send and Reply use. A caller then
 * sends a head, usually made by Head, and any body bytes in as many pieces as it likes, and awaits
 * Reply. Disposing closes the connection.
 */
using System.Net.Sockets;
using System.Text;

namespace Delve.Server.Tests;

/// <summary>One HTTP/1.1 exchange written byte for byte, for requests no HTTP client would send.</summary>
internal sealed class RawHttp : IDisposable
{
    private readonly TcpClient _tcp = new();
    private NetworkStream? _stream;

    public static async Task<RawHttp> ConnectAsync(string url)
    {
        var uri = new Uri(url);
        var raw = new RawHttp();
        await raw._tcp.ConnectAsync(uri.Host, uri.Port);
        raw._stream = raw._tcp.GetStream();
        return raw;
    }

    /// <summary>The request head of a POST to a path, with the given header lines.</summary>
    public static byte[] Head(string url, params string[] headers) =>
        Encoding.ASCII.GetBytes("POST " + new Uri(url).PathAndQuery + " HTTP/1.1\r\nHost: 127.0.0.1\r\n" + string.Concat(headers.Select(h => h + "\r\n")) + "\r\n");

    public Task Send(byte[] bytes) => _stream!.WriteAsync(bytes).AsTask();

    /// <summary>The status and body of the next reply; status 0 when the server closed the connection without one.</summary>
    public async Task<(int Status, byte[] Body)> Reply()
    {
        var bytes = new List<byte>();
        var buffer = new byte[4096];
        // Stays -1 until the blank line after the head has arrived; from then on it is the index
        // where the head ends.
        int headEnd = -1;
        long length = 0;
        while (true)
        {
            if (headEnd < 0)
            {
                // Searches everything received so far, so a blank line split between two reads is
                // still found.
                headEnd = IndexOf(bytes, "\r\n\r\n"u8.ToArray());
                if (headEnd >= 0)
                {
                    var head = Encoding.ASCII.GetString(bytes.GetRange(0, headEnd).ToArray());
                    var lengthLine = head.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
                    // Content-Length is the one length understood here; a reply without it counts
                    // as having an empty body.
                    length = lengthLine == null ? 0 : long.Parse(lengthLine["Content-Length:".Length..].Trim(), System.Globalization.CultureInfo.InvariantCulture);
                }
            }

            // The 4 is the blank line's own bytes: a 100-byte head with a length of 20 is complete
            // at 124 bytes.
            if (headEnd >= 0 && bytes.Count >= headEnd + 4 + length)
            {
                var head = Encoding.ASCII.GetString(bytes.GetRange(0, headEnd).ToArray());
                // The status is the second word of the first line, so "HTTP/1.1 200 OK" gives 200.
                return (int.Parse(head.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture), bytes.GetRange(headEnd + 4, (int)length).ToArray());
            }

            int read;
            try
            {
                read = await _stream!.ReadAsync(buffer);
            }
            catch (IOException)
            {
                // A connection that breaks off is treated like one that was closed, and both end
                // as status 0, even when part of a reply had arrived.
                read = 0;
            }

            if (read == 0)
            {
                return (0, Array.Empty<byte>());
            }

            bytes.AddRange(buffer.AsSpan(0, read));
        }
    }

    public void Dispose() => _tcp.Dispose();

    private static int IndexOf(List<byte> bytes, byte[] what)
    {
        // The bound keeps the compared window inside the list; with fewer bytes than the pattern
        // the loop does not run and the result is -1.
        for (int i = 0; i + what.Length <= bytes.Count; i++)
        {
            if (bytes.Skip(i).Take(what.Length).SequenceEqual(what))
            {
                return i;
            }
        }

        return -1;
    }
}
