namespace Delve.Game;

/// <summary>How a server request ended.</summary>
public enum NetworkRequestState
{
    /// <summary>A reply came, whatever its status.</summary>
    Finished,

    /// <summary>The connection failed or broke off.</summary>
    Error,

    /// <summary>The request was given up because the client stopped.</summary>
    Aborted,

    /// <summary>No connection within the connection time-out.</summary>
    ConnectionTimedOut,

    /// <summary>No whole reply within the request time-out.</summary>
    TimedOut,
}
