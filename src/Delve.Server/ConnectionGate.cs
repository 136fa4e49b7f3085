using System.Net;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.Logging;

namespace Delve.Server;

/// <summary>
/// Holds the open connections to a cap that is set once the server runs and its files are
/// counted. A connection past it is closed as it is accepted, before the next accept, so at most
/// one file beyond the cap is ever held for it; an accept that fails (no file left) is logged and
/// tried again, so the server answers again once connections close.
/// </summary>
internal sealed class ConnectionGate(Action<string> log)
{
    /// <summary>Connections the system holds for the server before it accepts them (Kestrel's own default).</summary>
    private const int Backlog = 512;

    /// <summary>How long a failed accept waits before the next one.</summary>
    private static readonly TimeSpan AcceptRetry = TimeSpan.FromMilliseconds(50);

    private long _open;
    private int _failing;

    public long Cap { get; set; } = long.MaxValue;

    /// <summary>The connection middleware: gives the slot back when the connection ends.</summary>
    public async Task Serve(ConnectionContext connection, ConnectionDelegate next)
    {
        try
        {
            await next(connection).ConfigureAwait(false);
        }
        finally
        {
            Interlocked.Decrement(ref _open);
        }
    }

    /// <summary>Binds a listening socket of its own and accepts through this gate.</summary>
    public sealed class ListenerFactory(ConnectionGate gate, ILogger logger) : IConnectionListenerFactory
    {
        public ValueTask<IConnectionListener> BindAsync(EndPoint endpoint, CancellationToken cancellationToken = default)
        {
            var socket = SocketTransportOptions.CreateDefaultBoundListenSocket(endpoint);
            socket.Listen(Backlog);
            return ValueTask.FromResult<IConnectionListener>(new Listener(socket, gate, new SocketConnectionContextFactory(new SocketConnectionFactoryOptions(), logger)));
        }
    }

    /// <summary>
    /// Accepts itself, so that a failed accept waits and is tried again rather than spinning, and
    /// a connection past the cap is closed before the next accept.
    /// </summary>
    private sealed class Listener(Socket socket, ConnectionGate gate, SocketConnectionContextFactory contexts) : IConnectionListener
    {
        public EndPoint EndPoint => socket.LocalEndPoint!;

        public async ValueTask<ConnectionContext?> AcceptAsync(CancellationToken cancellationToken = default)
        {
            while (true)
            {
                Socket accepted;
                try
                {
                    accepted = await socket.AcceptAsync(cancellationToken).ConfigureAwait(false);
                }
                catch (Exception ex) when (ex is ObjectDisposedException or OperationCanceledException
                    || ex is SocketException { SocketErrorCode: SocketError.OperationAborted or SocketError.Interrupted })
                {
                    return null;
                }
                catch (SocketException ex)
                {
                    // Most often no file is left for the new connection; closing ones free them.
                    gate.AcceptFailed(ex);
                    await Task.Delay(AcceptRetry, cancellationToken).ConfigureAwait(false);
                    continue;
                }

                if (gate.TryAdmit())
                {
                    accepted.NoDelay = true;
                    return contexts.Create(accepted);
                }

                accepted.Dispose();
            }
        }

        public ValueTask UnbindAsync(CancellationToken cancellationToken = default)
        {
            socket.Dispose();
            return ValueTask.CompletedTask;
        }

        public ValueTask DisposeAsync()
        {
            socket.Dispose();
            contexts.Dispose();
            return ValueTask.CompletedTask;
        }
    }

    /// <summary>Takes a slot for a new connection; false when the cap is reached.</summary>
    private bool TryAdmit()
    {
        if (Interlocked.Exchange(ref _failing, 0) == 1)
        {
            log("accepting connections again.");
        }

        if (Interlocked.Increment(ref _open) <= Cap)
        {
            return true;
        }

        Interlocked.Decrement(ref _open);
        return false;
    }

    private void AcceptFailed(SocketException ex)
    {
        if (Interlocked.Exchange(ref _failing, 1) == 0)
        {
            log($"accepting a connection failed ({ex.Message}); trying again while it fails.");
        }
    }
}
