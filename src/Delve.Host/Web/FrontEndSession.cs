using System.Buffers;
using System.Net.WebSockets;
using Delve.Platform;

namespace Delve.Host;

/// <summary>One connected page: what it was last sent, and whether a send to it is still running.</summary>
internal sealed class FrontEndSession
{
    private int _sending;

    public FrontEndSession(WebSocket socket) => Socket = socket;

    public WebSocket Socket { get; }

    /// <summary>Used on the main thread only.</summary>
    public UiFrameDiff Diff { get; } = new();

    /// <summary>Used on the main thread only.</summary>
    public ArrayBufferWriter<byte> Buffer { get; } = new(4096);

    /// <summary>Addresses to open, waiting for the next send.</summary>
    public System.Collections.Concurrent.ConcurrentQueue<string> Opens { get; } = new();

    public bool IsSending => Volatile.Read(ref _sending) != 0;

    public bool IsOpen => Socket.State == WebSocketState.Open;

    /// <summary>Frames not sent because a send was still running.</summary>
    public int SkippedFrames { get; set; }

    /// <summary>Starts sending the message; the session is busy until it is out.</summary>
    public void Send(byte[] message)
    {
        Volatile.Write(ref _sending, 1);
        _ = SendAsync(message);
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
}
