using System.Buffers;
using System.Net.WebSockets;
using Delve.Platform;

namespace Delve.Host;

/// <summary>One connected page: what it was last sent, and whether a send to it is still running.</summary>
internal sealed class FrontEndSession
{
    /// <summary>The close status that tells a page a newer page took over.</summary>
    public const WebSocketCloseStatus Replaced = (WebSocketCloseStatus)4001;

    /// <summary>The close status that tells a page the game has ended.</summary>
    public const WebSocketCloseStatus Ended = (WebSocketCloseStatus)4002;

    /// <summary>How long a page has to take the word that the game ended before its socket is cut.</summary>
    public static readonly TimeSpan EndWait = TimeSpan.FromSeconds(1);

    /// <summary>How long a told page has to answer the close before its socket is cut.</summary>
    private static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(2);

    private int _sending;
    private Task _lastSend = Task.CompletedTask;
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int _dropped;
    private int _received;

    public FrontEndSession(WebSocket socket, FrontEndRate? rate = null)
    {
        Socket = socket;
        Rate = rate;
    }

    public WebSocket Socket { get; }

    /// <summary>The message budget of the page; null: no limit. Used on the socket's reading thread only.</summary>
    public FrontEndRate? Rate { get; }

    /// <summary>Used on the main thread only.</summary>
    public UiFrameDiff Diff { get; } = new();

    /// <summary>Used on the main thread only.</summary>
    public ArrayBufferWriter<byte> Buffer { get; } = new(4096);

    /// <summary>Addresses to open, waiting for the next send.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Opens { get; } = new();

    /// <summary>Other messages for the page (notifications, shares, screenshot requests), waiting for the next send.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<byte[]> Messages { get; } = new();

    /// <summary>Screenshot requests with the frame they were asked at: each waits until the page has that frame.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<(int Id, int Frame)> Shots { get; } = new();

    /// <summary>Main thread: the last frame the page was brought up to, whether anything was sent or not (-1: none yet).</summary>
    public int SyncedFrame { get; set; } = -1;

    public bool IsSending => Volatile.Read(ref _sending) != 0;

    public bool IsOpen => Socket.State == WebSocketState.Open;

    /// <summary>Frames not sent because a send was still running.</summary>
    public int SkippedFrames { get; set; }

    /// <summary>Main thread: frames since a newer page took over while a send to this one was running.</summary>
    public int FramesSinceReplaced { get; set; }

    /// <summary>Main thread: the frame number of the last tree message sent, the one the page draws last.</summary>
    public int SentFrame { get; set; }

    /// <summary>Main thread: the page has had its first frame.</summary>
    public bool HasFrame { get; set; }

    /// <summary>Main thread: the page has had its notice texts.</summary>
    public bool HasTexts { get; set; }

    /// <summary>Main thread: whether the page was last told to show the mouse pointer (it shows it from the start).</summary>
    public bool PointerShown { get; set; } = true;

    /// <summary>Main thread: the dropped messages were logged.</summary>
    public bool DropsLogged { get; set; }

    /// <summary>Messages read from the page.</summary>
    public int Received => Volatile.Read(ref _received);

    /// <summary>Messages refused for going over the rate.</summary>
    public int Dropped => Volatile.Read(ref _dropped);

    /// <summary>Counts a message read from the page; false when it goes over the rate and is to be dropped.</summary>
    public bool Admit()
    {
        Interlocked.Increment(ref _received);
        if (Rate == null || Rate.TryTake())
        {
            return true;
        }

        Interlocked.Increment(ref _dropped);
        return false;
    }

    /// <summary>Starts sending the message; the session is busy until it is out.</summary>
    public void Send(byte[] message)
    {
        Volatile.Write(ref _sending, 1);
        _lastSend = SendAsync(message);
    }

    /// <summary>Tells the page a newer page took over and closes; the session stays busy.</summary>
    public void CloseReplaced()
    {
        Volatile.Write(ref _sending, 1);
        _ = CloseReplacedAsync();
    }

    /// <summary>The socket's reading has ended (the page closed or went away).</summary>
    public void Finished() => _finished.TrySetResult();

    /// <summary>Tells the page the game has ended, waiting at most <see cref="EndWait"/>, then cuts the socket.</summary>
    public async Task EndAsync()
    {
        try
        {
            using var wait = new CancellationTokenSource(EndWait);
            // A send still running goes out first: a socket takes one send at a time.
            await _lastSend.WaitAsync(wait.Token).ConfigureAwait(false);
            await Socket.CloseOutputAsync(Ended, "ended", wait.Token).ConfigureAwait(false);
            // Cut before the page answers, the page would see a lost connection instead.
            await _finished.Task.WaitAsync(wait.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException or InvalidOperationException)
        {
        }

        Socket.Abort();
    }

    private async Task SendAsync(byte[] message)
    {
        try
        {
            await Socket.SendAsync(message, WebSocketMessageType.Text, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
        {
            Socket.Abort();
        }
        finally
        {
            Volatile.Write(ref _sending, 0);
        }
    }

    private async Task CloseReplacedAsync()
    {
        try
        {
            using var wait = new CancellationTokenSource(CloseWait);
            await Socket.CloseOutputAsync(Replaced, "replaced", wait.Token).ConfigureAwait(false);
            await Task.Delay(CloseWait).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is WebSocketException or ObjectDisposedException or OperationCanceledException or IOException)
        {
        }

        // A page that has not answered the close by now is cut off.
        if (Socket.State != WebSocketState.Closed)
        {
            Socket.Abort();
        }
    }
}
