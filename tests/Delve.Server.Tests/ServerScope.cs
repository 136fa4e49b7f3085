using System.Collections.Concurrent;
using Delve.Game;
using Delve.Platform;

namespace Delve.Server.Tests;

/// <summary>The game server in-process on 127.0.0.1, port 0, over a temporary database.</summary>
internal sealed class ServerScope : IAsyncDisposable
{
    public static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    private ServerScope(GameServer server, string databasePath, GameSettings settings, ConcurrentQueue<string> log)
    {
        Server = server;
        DatabasePath = databasePath;
        Settings = settings;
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

    public static async Task<ServerScope> StartAsync(ServerSettings? settings = null, string? databasePath = null, TimeProvider? clock = null, bool storeSandbox = false, Action<string>? log = null)
    {
        var game = ShippedSettings();
        game.Store.Sandbox = storeSandbox;
        var path = databasePath ?? Path.Combine(Path.GetTempPath(), "delve-server-" + Guid.NewGuid().ToString("N") + ".db");
        var lines = new ConcurrentQueue<string>();
        var shipped = GameServerOptions.FromGameSettings(game, 0, path, settings ?? new ServerSettings());
        var options = new GameServerOptions
        {
            Port = 0,
            DatabasePath = path,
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

        return new ServerScope(await GameServer.StartAsync(options), path, game, lines);
    }

    public async ValueTask DisposeAsync()
    {
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var suffix in new[] { string.Empty, "-wal", "-shm" })
        {
            File.Delete(DatabasePath + suffix);
        }
    }
}
