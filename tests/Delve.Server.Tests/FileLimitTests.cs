using System.Globalization;
using System.Text.RegularExpressions;

namespace Delve.Server.Tests;

/// <summary>The server as a process of its own under a low limit of open files.</summary>
public partial class FileLimitTests
{
    private static Task<int> WorldLogin(string baseAddress, RawHttp raw) => ConnectionLimitTests.WorldLogin(baseAddress, ServerScope.ShippedSettingsKey(), raw);

    [GeneratedRegex("at most ([0-9]+) connections and ([0-9]+) database connections at once \\(file limit ([0-9]+),")]
    private static partial Regex CapLine();

    [Fact]
    public async Task UnderALowFileLimitTheHeldConnectionsAreServedTheRestRefusedAndTheServerAnswersOnceTheyClose()
    {
        using var database = TestDatabase.Create(TestDatabase.Sqlite);
        using var server = await ServerProcess.StartWithFileLimitAsync(database.DatabasePath, softLimit: 300, hardLimit: 400);

        // The soft limit was raised to the hard one, and the cap in force fits under it; the log is read as it comes.
        Assert.True(SpinWait.SpinUntil(() => server.Errors.Any(l => CapLine().IsMatch(l)), TimeSpan.FromSeconds(60)), "the server's cap line");
        var cap = Assert.Single(server.Errors.Select(l => CapLine().Match(l)), m => m.Success);
        int connections = int.Parse(cap.Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.Equal("400", cap.Groups[3].Value);
        Assert.InRange(connections, 1, new RequestLimits().MaxConnections - 1);

        var held = new List<RawHttp>();
        try
        {
            for (int i = 0; i < connections; i++)
            {
                held.Add(await RawHttp.ConnectAsync(server.BaseAddress));
                Assert.Equal(200, await WorldLogin(server.BaseAddress, held[^1]));
            }

            // Many more at once than the cap and the file limit allow: each is closed, none served.
            var beyond = new List<RawHttp>();
            for (int i = 0; i < 2 * 400; i++)
            {
                beyond.Add(await RawHttp.ConnectAsync(server.BaseAddress));
            }

            var refused = await Task.WhenAll(beyond.Select(raw => WorldLogin(server.BaseAddress, raw)));
            beyond.ForEach(raw => raw.Dispose());
            Assert.All(refused, status => Assert.Equal(0, status));
            Assert.Equal(200, await WorldLogin(server.BaseAddress, held[0]));
            Assert.Equal(200, await WorldLogin(server.BaseAddress, held[^1]));
        }
        finally
        {
            held.ForEach(raw => raw.Dispose());
        }

        // The server frees the slots once it has seen the closes, which it does on its own time.
        int status = 0;
        for (int attempt = 0; attempt < 1000 && status == 0; attempt++)
        {
            using var next = await RawHttp.ConnectAsync(server.BaseAddress);
            status = await WorldLogin(server.BaseAddress, next);
        }

        Assert.Equal(200, status);
        Assert.False(server.HasExited, string.Join('\n', server.Errors));
    }
}
