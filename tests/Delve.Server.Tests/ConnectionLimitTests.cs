/*
 * Checks the cap on open connections: those over it are closed without an answer, those under it
 * keep working, and a closed one makes room for another. The tests hold raw connections open and
 * log in over them through WorldLogin, whose status 0 means "closed by the server".
 */
using System.Text;
using System.Text.Json.Nodes;
using Delve.Game;

namespace Delve.Server.Tests;

public class ConnectionLimitTests
{
    private static Task<int> WorldLogin(ServerScope scope, RawHttp raw) => WorldLogin(scope.Server.BaseAddress, scope.Key, raw);

    /// <summary>A world login over a raw connection; status 0 when the server closed it instead.</summary>
    internal static async Task<int> WorldLogin(string baseAddress, BodyKey key, RawHttp raw)
    {
        var body = key.ASCIIOR_ENC(AsciiJson.WriteBytes(new JsonObject { ["rc"] = "login", ["uuid"] = "dev-1" }));
        var url = baseAddress + "/login.php";
        // The server may close the connection while the body is still being written, which
        // surfaces here as an IOException. Only the send is guarded; a close noticed later is left
        // to Reply.
        try
        {
            await raw.Send([.. RawHttp.Head(url, "Content-Length: " + body.Length), .. body]);
        }
        catch (IOException)
        {
            return 0;
        }

        return (await raw.Reply()).Status;
    }

    [Fact]
    public async Task ConnectionsBeyondTheCapAreClosedWhileTheHeldOnesAreServedOn()
    {
        await using var scope = await ServerScope.StartAsync(new ServerSettings { Limits = new RequestLimits { MaxConnections = 2 } });
        using var first = await RawHttp.ConnectAsync(scope.Server.BaseAddress);
        using var second = await RawHttp.ConnectAsync(scope.Server.BaseAddress);
        // A full login on each connection proves the server has accepted it, so both slots are
        // taken before the third connects. A finished TCP connect alone would not show that.
        Assert.Equal(200, await WorldLogin(scope, first));
        Assert.Equal(200, await WorldLogin(scope, second));

        int beyond;
        using (var third = await RawHttp.ConnectAsync(scope.Server.BaseAddress))
        {
            beyond = await WorldLogin(scope, third);
        }

        Assert.Equal(0, beyond);
        Assert.Equal(200, await WorldLogin(scope, first));
        Assert.Equal(200, await WorldLogin(scope, second));
    }

    [Fact]
    public async Task AFreedConnectionLetsTheNextClientIn()
    {
        await using var scope = await ServerScope.StartAsync(new ServerSettings { Limits = new RequestLimits { MaxConnections = 1 } });
        using (var held = await RawHttp.ConnectAsync(scope.Server.BaseAddress))
        {
            Assert.Equal(200, await WorldLogin(scope, held));
        }

        // The server frees the slot once it has seen the close, which it does on its own time.
        int status = 0;
        // Each refused connection is disposed before the next try. The loop ends at the first
        // answer of whatever status, and if none comes in 1000 tries the status stays 0 and the
        // assertion below fails.
        for (int attempt = 0; attempt < 1000 && status == 0; attempt++)
        {
            using var next = await RawHttp.ConnectAsync(scope.Server.BaseAddress);
            status = await WorldLogin(scope, next);
        }

        Assert.Equal(200, status);
    }
}
