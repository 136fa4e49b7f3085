namespace Delve.Host;

/// <summary>What the page server lets in: open sockets at once, and messages a socket may send a second (and in one burst).</summary>
internal sealed record FrontEndLimits
{
    public static readonly FrontEndLimits Default = new();

    public int MaxSockets { get; init; } = 4;

    public int MessagesPerSecond { get; init; } = 1000;

    /// <summary>The clock of the message rate.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
}
