/*
 * Tests the page from its two ends: as a player clicking through the start window, and as a bare
 * HTTP and WebSocket client of the front end. The player tests open a game page, wait for named
 * nodes in window.delve and click through the session. The client test starts only the host and
 * goes from refused requests to an accepted socket, whose messages it then reads in order.
 */
using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class PageTests
{
    [BrowserFact]
    public async Task ThePageShowsTheStartWindowAndAClickOnTheDiceChangesTheName()
    {
        await using var game = await GamePage.OpenAsync();
        var (host, session, _, page, _) = game;

        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)') && window.delve.visible().some(n => n.name === 'Dice')", null, PageWaits.Bounded);
        var before = await session.TextOfAsync("Name");
        Assert.False(string.IsNullOrEmpty(before));

        var after = before;
        // Chance may repeat a name, so the dice gets up to three clicks, and the loop ends at the
        // first different name.
        for (int attempt = 0; attempt < 3 && after == before; attempt++)
        {
            await session.ClickAsync("Dice");
            try
            {
                // Serializing turns the name into a quoted script literal, whatever characters it
                // holds. The short timeout suits a wait that may rightly run out.
                await page.WaitForFunctionAsync($"() => window.delve.visible().some(n => n.name === 'Name' && n.text !== {JsonSerializer.Serialize(before)})", null, new() { Timeout = 5_000 });
            }
            catch (TimeoutException)
            {
                // The dice may give the same name again.
            }

            after = await session.TextOfAsync("Name");
        }

        Assert.NotEqual(before, after);
    }

    [BrowserFact]
    public async Task CreatingAHeroWithTheLocalServerLeadsToTheHomeWindow()
    {
        await using var game = await GamePage.OpenAsync(online: true);
        var (host, session, _, page, _) = game;
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Create')", null, PageWaits.Bounded);

        await session.ClickAsync("Create");

        // Waits for both conditions in one check, so home appearing while the start window is
        // still drawn does not pass.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(0)') && !window.delve.visible().some(n => n.name === 'Wnd(28)')", null, PageWaits.Bounded);
    }

    [Fact]
    public async Task ThePageAndTheSocketAnswer403WithoutTheTokenOrFromAForeignOrigin()
    {
        await using var host = await BrowserHost.StartAsync();
        var origin = $"http://127.0.0.1:{host.FrontEnd.Port}";
        using var http = new HttpClient();

        // No token and a wrong token are both refused; the host's own address is the counterpart
        // that must succeed.
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(origin + "/")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(origin + "/?t=0123")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(host.FrontEnd.Address)).StatusCode);

        using var foreignHost = new HttpRequestMessage(HttpMethod.Get, host.FrontEnd.Address);
        // Only the Host header changes: the request still goes to the local port with a good
        // address, so the header alone explains the refusal.
        foreignHost.Headers.Host = "attacker.invalid";
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(foreignHost)).StatusCode);

        using var socket = new ClientWebSocket();
        // Without this the socket does not keep the status of a failed handshake, and the 403
        // could not be checked below.
        socket.Options.CollectHttpResponseDetails = true;
        socket.Options.SetRequestHeader("Origin", "http://example.invalid");
        var url = new Uri($"ws://127.0.0.1:{host.FrontEnd.Port}/ws?t={host.FrontEnd.Token}");
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(url, CancellationToken.None));
        Assert.Equal(HttpStatusCode.Forbidden, socket.HttpStatusCode);

        // The same URL with the page's own origin connects, which shows that the token was good
        // and the origin decided.
        using var local = new ClientWebSocket();
        local.Options.SetRequestHeader("Origin", origin);
        await local.ConnectAsync(url, CancellationToken.None);
        var buffer = new byte[64 * 1024];
        // Each receive is parsed as a complete message, so a message has to arrive in one read and
        // fit the 64 KiB buffer.
        var first = await local.ReceiveAsync(buffer, CancellationToken.None);
        using var snapshot = JsonDocument.Parse(buffer.AsMemory(0, first.Count));
        Assert.Equal(1, snapshot.RootElement.GetProperty("s").GetInt32());

        // Only http and https addresses reach the page.
        host.Runtime.App.OpenAddress("javascript:alert(1)");
        // Sent second on purpose: had the script address been passed on, it would arrive first,
        // end the loop and fail the comparison.
        host.Runtime.App.OpenAddress("https://example.invalid/help");
        // Bounds the whole loop: if no message with "open" comes within ten seconds, the receive
        // is cancelled and the test fails instead of hanging.
        using var wait = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        var opened = new List<string>();
        while (opened.Count == 0)
        {
            var next = await local.ReceiveAsync(buffer, wait.Token);
            using var message = JsonDocument.Parse(buffer.AsMemory(0, next.Count));
            if (message.RootElement.TryGetProperty("open", out var address))
            {
                opened.Add(address.GetString()!);
            }
        }

        Assert.Equal(new[] { "https://example.invalid/help" }, opened);
    }
}
