/*
 * Starts a real game server inside the test process and owns what it leaves on disk or in
 * PostgreSQL. StartAsync reads the shipped settings, picks a database, builds the server options
 * and returns a scope once the server is running. Tests then reach the server, its settings, its
 * body key and its captured log through the scope. Disposing stops the server first and removes
 * the database after it.
 */
using System.Collections.Concurrent;
using Delve.Game;
using Delve.Platform;

namespace Delve.Server.Tests;

/// <summary>The game server in-process on 127.0.0.1, port 0, over a temporary database of either engine.</summary>
internal sealed class ServerScope : IAsyncDisposable
{
    public static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>
    /// Null when the caller gave a path; DisposeAsync then deletes the files itself.
    /// </summary>
    private readonly TestDatabase? _database;

    private ServerScope(GameServer server, string databasePath, GameSettings settings, ConcurrentQueue<string> log, TestDatabase? database)
    {
        Server = server;
        DatabasePath = databasePath;
        Settings = settings;
        _database = database;
        Log = log;
    }

    public GameServer Server { get; }

    public string DatabasePath { get; }

    public GameSettings Settings { get; }

    /// <summary>The server's log lines, in order.</summary>
    public ConcurrentQueue<string> Log { get; }

    public BodyKey Key => BodyKey.TryCreate(Settings.Server.BodyKey)!;

    public static GameSettings ShippedSettings() =>
        GameSettings.Parse(File.ReadAllText(Path.Combine(ContentFolder, "settings.json")), null, new PlatformLog());

    public static BodyKey ShippedSettingsKey() => BodyKey.TryCreate(ShippedSettings().Server.BodyKey)!;

    /// <summary>A server over a given SQLite file, or over a new database of the engine.</summary>
    public static async Task<ServerScope> StartAsync(ServerSettings? settings = null, string? databasePath = null, TimeProvider? clock = null, bool storeSandbox = false, Action<string>? log = null, string engine = TestDatabase.Sqlite)
    {
        // The settings are parsed afresh on each call, so the sandbox switch set below stays
        // within this scope.
        var game = ShippedSettings();
        game.Store.Sandbox = storeSandbox;
        // A given path wins and the engine argument is then ignored. On PostgreSQL the new
        // database has an empty path and is reached by its connection string.
        var database = databasePath == null ? TestDatabase.Create(engine) : null;
        var path = databasePath ?? database!.DatabasePath;
        var lines = new ConcurrentQueue<string>();
        var shipped = GameServerOptions.FromGameSettings(game, 0, path, settings ?? new ServerSettings(), database?.ConnectionString);
        // The options are copied field by field so that the port, clock and log can be set for the
        // test while the rest stays as FromGameSettings derived it.
        var options = new GameServerOptions
        {
            Port = 0,
            DatabasePath = path,
            PostgresConnection = shipped.PostgresConnection,
            BodyKey = shipped.BodyKey,
            BasePath = shipped.BasePath,
            LegacyBasePath = shipped.LegacyBasePath,
            Settings = shipped.Settings,
            StoreSandbox = shipped.StoreSandbox,
            StoreSandboxKey = shipped.StoreSandboxKey,
            Clock = clock ?? TimeProvider.System,
            Log = line =>
            {
                lines.Enqueue(line);
                log?.Invoke(line);
            },
        };

        try
        {
            return new ServerScope(await GameServer.StartAsync(options), path, game, lines, database);
        }
        catch
        {
            // No scope exists yet to own the database when the start fails, so it is dropped here
            // before the error goes on.
            database?.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        if (_database != null)
        {
            _database.Dispose();
            return;
        }

        // Pooled connections can keep the file open after the server stops, so they are closed
        // before the delete. A file passed in by the caller is deleted too.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { string.Empty, "-wal", "-shm" })
        {
            // File.Delete ignores a missing file, so absent -wal and -shm files do no harm.
            File.Delete(DatabasePath + suffix);
        }
    }
}
