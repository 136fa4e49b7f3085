using Delve.Game;
using Delve.Platform;

namespace Delve.Server.Tests;

/// <summary>The game server in-process on 127.0.0.1, port 0, over a temporary database.</summary>
internal sealed class ServerScope : IAsyncDisposable
{
    public static readonly string ContentFolder = Path.Combine(AppContext.BaseDirectory, "content");

    private ServerScope(GameServer server, string databasePath, GameSettings settings)
    {
        Server = server;
        DatabasePath = databasePath;
        Settings = settings;
    }

    public GameServer Server { get; }

    public string DatabasePath { get; }

    public GameSettings Settings { get; }

    public BodyKey Key => BodyKey.TryCreate(Settings.Server.BodyKey)!;

    public static GameSettings ShippedSettings() =>
        GameSettings.Parse(File.ReadAllText(Path.Combine(ContentFolder, "settings.json")), null, new PlatformLog());

    public static BodyKey ShippedSettingsKey() => BodyKey.TryCreate(ShippedSettings().Server.BodyKey)!;

    public static async Task<ServerScope> StartAsync(ServerSettings? settings = null, string? databasePath = null, TimeProvider? clock = null, Action<string>? log = null)
    {
        var game = ShippedSettings();
        var path = databasePath ?? Path.Combine(Path.GetTempPath(), "delve-server-" + Guid.NewGuid().ToString("N") + ".db");
        var options = GameServerOptions.FromGameSettings(game, 0, path, settings ?? new ServerSettings());
        if (clock != null || log != null)
        {
            options = new GameServerOptions
            {
                Port = 0,
                DatabasePath = path,
                BodyKey = options.BodyKey,
                BasePath = options.BasePath,
                LegacyBasePath = options.LegacyBasePath,
                Settings = options.Settings,
                Clock = clock ?? TimeProvider.System,
                Log = log,
            };
        }

        return new ServerScope(await GameServer.StartAsync(options), path, game);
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
