using Delve.Game;
using Delve.Platform;
using Delve.Server;

namespace Delve.Host;

/// <summary>
/// The run's link to a game server: the HTTP transport plugged into the server client and, unless
/// a server address is given or the setting "server.startLocal" is false, a local game server on
/// 127.0.0.1 that both base addresses point at for this run (the settings file stays as it is).
/// </summary>
internal sealed class HostOnline : IDisposable
{
    /// <summary>The local server's database in the data folder.</summary>
    public const string DatabaseName = "/server.db";

    private readonly GameServer? _server;
    private readonly HttpNetworkTransport _transport;

    private HostOnline(GameServer? server, HttpNetworkTransport transport)
    {
        _server = server;
        _transport = transport;
    }

    /// <summary>Call after the game is installed, before the first frame.</summary>
    public static HostOnline Start(GameApplication app, PlatformRuntime runtime, string? serverUrl)
    {
        var settings = GameSettings.Instance;
        GameServer? server = null;
        string? baseUrl = serverUrl;
        string? legacyUrl = serverUrl;
        if (serverUrl == null && settings.Server.StartLocal)
        {
            var options = GameServerOptions.FromGameSettings(
                settings,
                0,
                runtime.Data.PathOf(DatabaseName),
                ServerSettings.Load(Path.Combine(AppContext.BaseDirectory, ServerSettings.FileName)));
            server = GameServer.StartAsync(options).GetAwaiter().GetResult();
            baseUrl = server.BaseAddress;
            legacyUrl = options.LegacyBasePath.Length > 0 ? server.Origin + options.LegacyBasePath : server.BaseAddress;
            Console.WriteLine("local server: " + server.BaseAddress);
        }

        if (baseUrl != null)
        {
            GameSettings.SetInstance(WithBaseAddresses(settings, baseUrl, legacyUrl!));
            Network._strBaseUrl = UserData.GetServerBaseUrl();
        }

        var transport = HttpNetworkTransport.FromSettings(GameSettings.Instance.Server);
        app.GetNetwork().Transport = transport;
        return new HostOnline(server, transport);
    }

    /// <summary>A copy of the settings whose base and legacy base addresses are the given ones.</summary>
    internal static GameSettings WithBaseAddresses(GameSettings settings, string baseUrl, string legacyUrl) =>
        settings with
        {
            Server = settings.Server with { BaseUrl = baseUrl, LegacyBaseUrl = legacyUrl, UseDevelopmentServer = false },
        };

    public void Dispose()
    {
        _transport.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
