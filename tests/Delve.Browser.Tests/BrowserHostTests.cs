/*
 * Starts a host with its local server, notes the data folder while the host lives, and checks that
 * disposing it deletes that folder with the server's database inside.
 */
namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class BrowserHostTests
{
    [Fact]
    public async Task AHostWithTheLocalServerLeavesNothingBehind()
    {
        string data;
        await using (var host = await BrowserHost.StartAsync(online: true))
        {
            data = host.DataRoot;
            Assert.True(File.Exists(Path.Combine(data, "server.db")));
        }

        Assert.StartsWith(Path.Combine(Path.GetTempPath(), "delve-"), data, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), data + " was left behind");
    }
}
