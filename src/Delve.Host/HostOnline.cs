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

    /// <summary>The house-advert configuration the local server serves, under the content folder.</summary>
    public const string AdvertConfigFile = "ads/houseadverts.dat";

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
            options.AdvertConfig = ReadAdvertConfig(runtime) ?? string.Empty;
            options.AdvertPictures = ReadAdvertPictures(runtime);
            server = GameServer.StartAsync(options).GetAwaiter().GetResult();
            baseUrl = server.BaseAddress;
            legacyUrl = options.LegacyBasePath.Length > 0 ? server.Origin + options.LegacyBasePath : server.BaseAddress;
            Console.WriteLine("local server: " + server.BaseAddress);
        }

        if (baseUrl != null)
        {
            GameSettings.SetInstance(WithBaseAddresses(settings, baseUrl, legacyUrl!, server?.Origin));
            Network._strBaseUrl = UserData.GetServerBaseUrl();
        }

        var transport = HttpNetworkTransport.FromSettings(GameSettings.Instance.Server);
        app.GetNetwork().Transport = transport;
        return new HostOnline(server, transport);
    }

    /// <summary>
    /// A copy of the settings whose base and legacy base addresses are the given ones, whose
    /// house-advert configuration comes from the local server when one runs, and whose addresses on
    /// the configured server's own origin (the house-advert configuration, the maker's page and the
    /// store and share links) follow the server in use: the local one, or the one named by --server.
    /// </summary>
    internal static GameSettings WithBaseAddresses(GameSettings settings, string baseUrl, string legacyUrl, string? localOrigin = null)
    {
        var from = OriginOf(settings.Server.BaseUrl);
        var to = localOrigin ?? OriginOf(baseUrl);
        string Follow(string url) =>
            from != null && to != null && url.StartsWith(from + "/", StringComparison.OrdinalIgnoreCase) ? to + url[from.Length..] : url;
        var store = settings.Store;
        var social = settings.Social;
        return settings with
        {
            Server = settings.Server with { BaseUrl = baseUrl, LegacyBaseUrl = legacyUrl, UseDevelopmentServer = false },
            Ads = new GameSettings.AdsSettings
            {
                VideoGameId = settings.Ads.VideoGameId,
                ConfigBaseUrl = localOrigin != null ? localOrigin + "/" : Follow(settings.Ads.ConfigBaseUrl),
                TestAdvert = settings.Ads.TestAdvert,
            },
            Store = new GameSettings.StoreSettings
            {
                IosAppId = store.IosAppId,
                AndroidRateUrl = Follow(store.AndroidRateUrl),
                AndroidMarketUrl = Follow(store.AndroidMarketUrl),
                IosMarketUrl = Follow(store.IosMarketUrl),
                OtherAppUrlGooglePlay = Follow(store.OtherAppUrlGooglePlay),
                OtherAppUrl = Follow(store.OtherAppUrl),
                MoreGamesUrl = Follow(store.MoreGamesUrl),
                Sandbox = store.Sandbox,
                SandboxKey = store.SandboxKey,
            },
            Social = new GameSettings.SocialSettings
            {
                SharePictureUrl = Follow(social.SharePictureUrl),
                InvitePictureUrl = Follow(social.InvitePictureUrl),
                MakerPageUrl = Follow(social.MakerPageUrl),
            },
        };
    }

    /// <summary>"scheme://host:port" of an http or https address; null for anything else.</summary>
    private static string? OriginOf(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.GetLeftPart(UriPartial.Authority)
            : null;

    /// <summary>The shipped house-advert configuration, or null when the content has none or it cannot be read.</summary>
    /// <summary>The PNG and JPEG pictures of at most 2 MiB beside the configuration, by file name; others are logged and left out.</summary>
    private static Dictionary<string, byte[]> ReadAdvertPictures(PlatformRuntime runtime)
    {
        var pictures = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        var folder = runtime.ContentFolder == null ? null : Path.GetDirectoryName(Path.Combine(runtime.ContentFolder, AdvertConfigFile));
        if (folder == null || !Directory.Exists(folder))
        {
            return pictures;
        }

        try
        {
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                if (Path.GetExtension(file).ToLowerInvariant() is not (".png" or ".jpg" or ".jpeg"))
                {
                    continue;
                }

                var bytes = new FileInfo(file).Length <= AdsManager.MaxPictureBytes ? File.ReadAllBytes(file) : null;
                if (bytes == null || UiPictures.ContentType(bytes) == null)
                {
                    runtime.Log.Warning("Local server: " + Path.GetFileName(file) + " is not a PNG or JPEG picture of at most 2 MiB; it is not served.");
                    continue;
                }

                pictures[Path.GetFileName(file)] = bytes;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error("Local server: the house-advert pictures could not be read (" + ex.Message + "); the ones read are served.");
        }

        return pictures;
    }

    private static string? ReadAdvertConfig(PlatformRuntime runtime)
    {
        if (runtime.ContentFolder == null)
        {
            return null;
        }

        var path = Path.Combine(runtime.ContentFolder, AdvertConfigFile);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Error("Local server: the house-advert configuration could not be read (" + ex.Message + "); none is served.");
            return null;
        }
    }

    public void Dispose()
    {
        _transport.Dispose();
        _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
