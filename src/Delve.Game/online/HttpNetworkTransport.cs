/*
 * Sends HTTP requests in the background and hands each outcome back on the thread that calls
 * DispatchCompleted. Post and Get check the address and start SendAsync, which turns a reply,
 * time-out, stop or failure into one NetworkResponse and passes it to Complete. Complete queues
 * the response with its callback and raises a semaphore, on which WaitForCompletion can block. No
 * callback runs until DispatchCompleted is called, so a caller must keep calling it.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;

namespace Delve.Game;

/// <summary>
/// The HTTP transport: one client with at most four connections per server, a connection
/// time-out and a time-out for the whole request. Completions queue up for the main thread.
/// </summary>
public sealed class HttpNetworkTransport : INetworkTransport, IDisposable
{
    /// <summary>The largest reply body read; a longer one ends the request with an error.</summary>
    public const int MaxReplyBytes = 8 * 1024 * 1024;

    private readonly HttpClient _client;
    private readonly TimeSpan _connectTimeout;
    private readonly TimeSpan _requestTimeout;
    /// <summary>
    /// Cancelled once, by Dispose; each request links its own time-out to this token, and the catch
    /// blocks read it to tell a stop from a time-out.
    /// </summary>
    private readonly CancellationTokenSource _stopping = new();
    private readonly ConcurrentQueue<(Action<NetworkResponse> Callback, NetworkResponse Response)> _completed = new();
    private readonly SemaphoreSlim _completedSignal = new(0);
    /// <summary>
    /// Changed from several threads, hence the Interlocked and Volatile access.
    /// </summary>
    private int _inFlight;

    public HttpNetworkTransport(TimeSpan connectTimeout, TimeSpan requestTimeout)
    {
        _connectTimeout = connectTimeout;
        _requestTimeout = requestTimeout;
        var handler = new SocketsHttpHandler
        {
            MaxConnectionsPerServer = Network.MaxConnectionsPerServer,
            ConnectCallback = ConnectAsync,
            UseCookies = false,
            AllowAutoRedirect = false,
        };
        // The client's own time-out is off because SendAsync applies the request limit through its
        // token. The buffer limit covers POST replies, which the client reads whole before
        // returning them.
        _client = new HttpClient(handler)
        {
            Timeout = Timeout.InfiniteTimeSpan,
            MaxResponseContentBufferSize = MaxReplyBytes,
        };
    }

    /// <summary>The transport with the time-outs of the settings.</summary>
    public static HttpNetworkTransport FromSettings(GameSettings.ServerSettings server) =>
        new(TimeSpan.FromSeconds(server.ConnectTimeoutSeconds), TimeSpan.FromSeconds(server.RequestTimeoutSeconds));

    public void Post(string url, byte[] body, Action<NetworkResponse> callback)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            // A refused address is queued like any other outcome, so the callback still waits for
            // DispatchCompleted and never runs inside this call.
            Complete(callback, NetworkResponse.Failed(NetworkRequestState.Error, "not an http or https address"));
            return;
        }

        Interlocked.Increment(ref _inFlight);
        _ = SendAsync(uri, body, MaxReplyBytes, callback);
    }

    public void Get(string url, int maxBytes, Action<NetworkResponse> callback)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Complete(callback, NetworkResponse.Failed(NetworkRequestState.Error, "not an http or https address"));
            return;
        }

        Interlocked.Increment(ref _inFlight);
        // The caller can lower the cap but not raise it: 20,000,000 becomes 8,388,608.
        _ = SendAsync(uri, null, Math.Min(maxBytes, MaxReplyBytes), callback);
    }

    /// <summary>Requests sent whose callbacks have not run yet.</summary>
    public int Pending => Volatile.Read(ref _inFlight) + _completed.Count;

    public int DispatchCompleted()
    {
        int count = 0;
        // Runs until the queue is empty, so a completion queued by a callback, such as one for a
        // refused address, is dispatched in this same call.
        while (_completed.TryDequeue(out var done))
        {
            // The signal counts completions; keep it in step with the queue.
            _completedSignal.Wait(0);
            count++;
            done.Callback(done.Response);
        }

        return count;
    }

    /// <summary>Blocks until a completion waits in the queue or the time is up; for callers outside the frame loop.</summary>
    public bool WaitForCompletion(TimeSpan timeout)
    {
        if (!_completedSignal.Wait(timeout))
        {
            return false;
        }

        // Gives back the count just taken, since the completion itself stays queued for
        // DispatchCompleted.
        _completedSignal.Release();
        return true;
    }

    public void Dispose()
    {
        // Cancelling before disposing the client lets requests cut short here end as Aborted
        // rather than Error.
        _stopping.Cancel();
        _client.Dispose();
    }

    private async Task SendAsync(Uri uri, byte[]? body, int maxBytes, Action<NetworkResponse> callback)
    {
        NetworkResponse result;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(_stopping.Token);
        // The clock starts before the send, so waiting for a free connection, connecting and
        // reading the body all share this limit.
        timeout.CancelAfter(_requestTimeout);
        try
        {
            using var content = body == null ? null : new ByteArrayContent(body);
            // GET returns once the headers are in, so ReadCapped can stop a long body early.
            using var reply = content == null
                ? await _client.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false)
                : await _client.PostAsync(uri, content, timeout.Token).ConfigureAwait(false);
            var bytes = await ReadCapped(reply.Content, maxBytes, timeout.Token).ConfigureAwait(false);
            // Any HTTP status counts as Finished, even 404 or an unfollowed redirect; callers must
            // check the code.
            result = bytes == null
                ? NetworkResponse.Failed(NetworkRequestState.Error, "the reply is longer than " + maxBytes + " bytes")
                : new NetworkResponse(NetworkRequestState.Finished, (int)reply.StatusCode, reply.ReasonPhrase ?? string.Empty, bytes);
        }
        catch (Exception ex) when (IsConnectTimeout(ex))
        {
            result = NetworkResponse.Failed(NetworkRequestState.ConnectionTimedOut, "connection timed out");
        }
        catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
        {
            result = NetworkResponse.Failed(NetworkRequestState.Aborted, "the client stopped");
        }
        catch (OperationCanceledException)
        {
            result = NetworkResponse.Failed(NetworkRequestState.TimedOut, "request timed out");
        }
        catch (Exception ex) when (ex is HttpRequestException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            result = NetworkResponse.Failed(_stopping.IsCancellationRequested ? NetworkRequestState.Aborted : NetworkRequestState.Error, ex.Message);
        }

        // Queued before the count drops, so Pending does not miss the request in between.
        Complete(callback, result);
        Interlocked.Decrement(ref _inFlight);
    }

    /// <summary>The body, or null when it runs past maxBytes.</summary>
    private static async Task<byte[]?> ReadCapped(HttpContent content, int maxBytes, CancellationToken cancel)
    {
        // A missing length compares as false, so such a body is measured by the loop below.
        if (content.Headers.ContentLength > maxBytes)
        {
            return null;
        }

        await using var stream = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        using var read = new MemoryStream();
        var buffer = new byte[16 * 1024];
        int n;
        while ((n = await stream.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            // Checked before writing: with a cap of 100,000 and full 16,384-byte reads, six give
            // 98,304 and the seventh ends it. A body of exactly maxBytes passes.
            if (read.Length + n > maxBytes)
            {
                return null;
            }

            read.Write(buffer, 0, n);
        }

        return read.ToArray();
    }

    private void Complete(Action<NetworkResponse> callback, NetworkResponse response)
    {
        _completed.Enqueue((callback, response));
        _completedSignal.Release();
    }

    private async ValueTask<Stream> ConnectAsync(SocketsHttpConnectionContext context, CancellationToken cancel)
    {
        var socket = new Socket(SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        // Covers the name lookup as well as the TCP connect, since the endpoint is a host name.
        limit.CancelAfter(_connectTimeout);
        try
        {
            await socket.ConnectAsync(context.DnsEndPoint, limit.Token).ConfigureAwait(false);
            // The stream owns the socket from here, so closing the stream closes it; the failure
            // paths must dispose it themselves.
            return new NetworkStream(socket, ownsSocket: true);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            socket.Dispose();
            throw new ConnectTimeoutException();
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static bool IsConnectTimeout(Exception? ex)
    {
        // The HTTP handler may wrap an exception thrown while connecting, so the whole inner chain
        // is searched.
        for (; ex != null; ex = ex.InnerException)
        {
            if (ex is ConnectTimeoutException)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class ConnectTimeoutException : Exception
    {
        public ConnectTimeoutException()
            : base("connection timed out")
        {
        }
    }
}
