namespace Delve.Server;

/// <summary>What the server takes from one client: connections, text lengths and list sizes.</summary>
public sealed class RequestLimits
{
    /// <summary>Open connections at once; Kestrel refuses more. Lowered at start to fit under the process's file limit.</summary>
    public long MaxConnections { get; init; } = 256;

    /// <summary>Files kept free beyond those open at start, for what opens later (assemblies, the database's own files).</summary>
    public int FileReserve { get; init; } = 64;

    /// <summary>Bytes per second a request body must keep up after its grace period.</summary>
    public double MinBodyBytesPerSecond { get; init; } = 240;

    public double BodyGraceSeconds { get; init; } = 5;

    /// <summary>Text lengths in UTF-16 units, as the game counts them.</summary>
    public int MaxNameLength { get; init; } = 64;

    public int MaxFriendKeyLength { get; init; } = 256;

    /// <summary>A profile, full record or log text.</summary>
    public int MaxRecordLength { get; init; } = 256 * 1024;

    public int MaxMessageLength { get; init; } = 4096;

    /// <summary>Friend keys one friends request may ask about.</summary>
    public int MaxFriendKeys { get; init; } = 500;

    /// <summary>Players answered for one friend key, the latest logged in first.</summary>
    public int MaxPlayersPerFriendKey { get; init; } = 1;

    /// <summary>The texts one friends reply carries at most, in UTF-16 units; later players are left out.</summary>
    public long MaxFriendsReplyLength { get; init; } = 2 * 1024 * 1024;

    public int MaxBoardPage { get; init; } = 1000;

    /// <summary>Held reward items one reward-list reply hands out; the rest wait for the next.</summary>
    public int MaxRewardItems { get; init; } = 20;
}
