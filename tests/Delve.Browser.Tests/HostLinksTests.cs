using System.Reflection;
using Delve.Host;
using Delve.Server;

namespace Delve.Browser.Tests;

/// <summary>Every address the shipped settings offer a player leads somewhere: the server in use serves it, or it is not offered.</summary>
public class HostLinksTests
{
    private static GameSettings Shipped() =>
        GameSettings.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "settings.json")), null, new PlatformLog());

    /// <summary>The addresses of the settings a player can be sent to or shown, by setting name.</summary>
    private static IEnumerable<(string Name, string Address)> Offered(GameSettings settings)
    {
        foreach (var (section, value) in new (string, object)[] { ("store", settings.Store), ("social", settings.Social) })
        {
            foreach (var property in value.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.PropertyType == typeof(string) && p.Name.EndsWith("Url", StringComparison.Ordinal)))
            {
                yield return (section + "." + property.Name, (string)property.GetValue(value)!);
            }
        }

        // The house-advert configuration of each language.
        foreach (var folder in new[] { "zh", "en" })
        {
            yield return ("ads.configBaseUrl (" + folder + ")", settings.Ads.ConfigBaseUrl.Length == 0 ? string.Empty : settings.Ads.ConfigBaseUrl + "android/ads/cfg/" + folder + AdsManager.ConfigFile);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task EveryAddressTheShippedSettingsOfferIsServedByTheServerInUseOrNotOffered(bool local)
    {
        var shipped = Shipped();
        var data = DataFolder.CreateTemporary();
        GameServer? server = null;
        try
        {
            server = await GameServer.StartAsync(GameServerOptions.FromGameSettings(shipped, 0, data.PathOf("/server.db"), new Delve.Server.ServerSettings()));
            // The local server the host starts, or the same server named by --server URL.
            var settings = local
                ? HostOnline.WithBaseAddresses(shipped, server.BaseAddress, server.BaseAddress, server.Origin)
                : HostOnline.WithBaseAddresses(shipped, server.BaseAddress, server.BaseAddress);
            using var http = new HttpClient();
            var offered = Offered(settings).Where(o => o.Address.Length > 0).ToList();
            Assert.Contains(offered, o => o.Name == "social.MakerPageUrl");
            foreach (var (name, address) in offered)
            {
                Assert.StartsWith(server.Origin + "/", address);
                using var reply = await http.GetAsync(address);
                Assert.True(reply.IsSuccessStatusCode, name + " (" + address + ") answers " + (int)reply.StatusCode);
            }

            // What is not offered: the rate prompt, the "Follow us" claim only with its page, no store badge.
            Assert.False(HouseAdvertConfig.IsWebAddress(settings.Store.AndroidRateUrl));
            Assert.False(HouseAdvertConfig.IsWebAddress(settings.Store.AndroidMarketUrl));
        }
        finally
        {
            if (server != null)
            {
                await server.DisposeAsync();
            }

            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            data.DeleteFolder();
        }
    }

    [Fact]
    public void AddressesOnTheConfiguredServersOriginFollowTheServerInUseAndOthersStay()
    {
        var settings = Shipped();
        settings.Store.MoreGamesUrl = "https://example.org/more";
        var moved = HostOnline.WithBaseAddresses(settings, "http://127.0.0.1:9123/delve", "http://127.0.0.1:9123/delve-legacy");

        Assert.Equal("http://127.0.0.1:9123/", moved.Ads.ConfigBaseUrl);
        Assert.Equal("http://127.0.0.1:9123/maker", moved.Social.MakerPageUrl);
        Assert.Equal("https://example.org/more", moved.Store.MoreGamesUrl);
        Assert.Equal("http://127.0.0.1:8080/maker", settings.Social.MakerPageUrl);
        Assert.Equal("http://127.0.0.1:8080/", settings.Ads.ConfigBaseUrl);
    }
}
