namespace Delve.Server;

/// <summary>How to start a game server.</summary>
public sealed class GameServerOptions
{
    /// <summary>Port on 127.0.0.1; 0 takes a free one.</summary>
    public int Port { get; init; }

    /// <summary>The SQLite database file; made when missing. Not read when <see cref="PostgresConnection"/> is set.</summary>
    public required string DatabasePath { get; init; }

    /// <summary>A PostgreSQL connection string to serve from instead of the SQLite file; null for SQLite.</summary>
    public string? PostgresConnection { get; init; }

    /// <summary>The 96-character body key, as the game's settings hold it.</summary>
    public required string BodyKey { get; init; }

    /// <summary>The path of the base address, for example "/delve".</summary>
    public required string BasePath { get; init; }

    /// <summary>The path of the legacy base address; served too when not empty.</summary>
    public string LegacyBasePath { get; init; } = string.Empty;

    public ServerSettings Settings { get; init; } = new();

    /// <summary>The house-advert configuration served at GET "/android/ads/cfg/{zh|en}/…", as it is at each request; empty: no adverts.</summary>
    public string AdvertConfig { get; set; } = string.Empty;

    /// <summary>House-advert pictures by file name, served at GET "/android/ads/pic/{name}"; only PNG and JPEG ones are.</summary>
    public IReadOnlyDictionary<string, byte[]> AdvertPictures { get; set; } = new Dictionary<string, byte[]>();

    /// <summary>Purchases of the sandbox store are checked and confirmed; off refuses every purchase.</summary>
    public bool StoreSandbox { get; init; }

    /// <summary>The key the sandbox store signs its purchase tokens with, as the game's settings hold it.</summary>
    public string StoreSandboxKey { get; init; } = string.Empty;

    /// <summary>The server's clock; the system's when not given.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Where the server's log lines go (refused requests); standard error when not given. Called from any thread.</summary>
    public Action<string> Log { get; init; } = line => Console.Error.WriteLine("delve server: " + line);

    /// <summary>The connection cap in force is logged at start even when the setting's fits under the file limit.</summary>
    public bool LogConnectionCap { get; set; }

    /// <summary>Options from the game's settings file: keys, base paths and the sandbox store.</summary>
    public static GameServerOptions FromGameSettings(Delve.Game.GameSettings game, int port, string databasePath, ServerSettings settings, string? postgresConnection = null) => new()
    {
        Port = port,
        DatabasePath = databasePath,
        PostgresConnection = postgresConnection,
        BodyKey = game.Server.BodyKey,
        BasePath = PathOf(game.Server.BaseUrl),
        LegacyBasePath = PathOf(game.Server.LegacyBaseUrl),
        Settings = settings,
        StoreSandbox = game.Store.Sandbox,
        StoreSandboxKey = game.Store.SandboxKey,
    };

    /// <summary>The path part of an address without its trailing "/"; empty when there is none.</summary>
    public static string PathOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath.TrimEnd('/') : string.Empty;
}
