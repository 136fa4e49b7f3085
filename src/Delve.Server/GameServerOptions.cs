namespace Delve.Server;

/// <summary>How to start a game server.</summary>
public sealed class GameServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The SQLite database file; made when missing.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>The 96-character body key, as the game's settings hold it.</summary>
    public required string BodyKey { get; init; }

    /// <summary>The path of the base address, for example "/delve".</summary>
    public required string BasePath { get; init; }

    /// <summary>The path of the legacy base address; served too when not empty.</summary>
    public string LegacyBasePath { get; init; } = string.Empty;

    public ServerSettings Settings { get; init; } = new();

    /// <summary>Where the server's log lines go; the standard error when not given.</summary>
    public Action<string>? Log { get; init; }

    /// <summary>The server's clock; the system's when not given.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Options from the game's settings file: key and base paths.</summary>
    public static GameServerOptions FromGameSettings(Delve.Game.GameSettings game, int port, string databasePath, ServerSettings settings) => new()
    {
        Port = port,
        DatabasePath = databasePath,
        BodyKey = game.Server.BodyKey,
        BasePath = PathOf(game.Server.BaseUrl),
        LegacyBasePath = PathOf(game.Server.LegacyBaseUrl),
        Settings = settings,
    };

    /// <summary>The path part of an address without its trailing "/"; empty when there is none.</summary>
    public static string PathOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath.TrimEnd('/') : string.Empty;
}
