using System.Net;
using System.Net.WebSockets;
using System.Text.Json;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class PageTests
{
    private const string VisibleJs = "() => window.delve ? window.delve.visible() : []";

    [BrowserFact]
    public async Task ThePageShowsTheStartWindowAndAClickOnTheDiceChangesTheName()
    {
        await using var host = await BrowserHost.StartAsync();
        using var playwright = await Playwright.CreateAsync();
        await using var browser = await playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium.Find(),
            Headless = true,
            Args = Chromium.QuietArgs.Append("--no-sandbox"),
        });
        var page = await browser.NewPageAsync(new BrowserNewPageOptions { ViewportSize = new ViewportSize { Width = 360, Height = 640 } });
        await page.GotoAsync(host.FrontEnd.Address);

        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)') && window.delve.visible().some(n => n.name === 'Dice')", null, new() { Timeout = 20_000 });
        var before = await NameText(page);
        Assert.False(string.IsNullOrEmpty(before));

        var dice = (await Visible(page)).First(n => n.GetProperty("name").GetString() == "Dice").GetProperty("rect");
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        var x = (dice[0].GetSingle() + dice[2].GetSingle() / 2) * scale;
        var y = (dice[1].GetSingle() + dice[3].GetSingle() / 2) * scale;

        var after = before;
        for (int attempt = 0; attempt < 3 && after == before; attempt++)
        {
            await page.Mouse.ClickAsync(x, y);
            try
            {
                await page.WaitForFunctionAsync($"() => window.delve.visible().some(n => n.name === 'Name' && n.text !== {JsonSerializer.Serialize(before)})", null, new() { Timeout = 5_000 });
            }
            catch (TimeoutException)
            {
                // The dice may give the same name again.
            }

            after = await NameText(page);
        }

        Assert.NotEqual(before, after);
    }

    [Fact]
    public async Task ThePageAndTheSocketAnswer403WithoutTheTokenOrFromAForeignOrigin()
    {
        await using var host = await BrowserHost.StartAsync();
        var origin = $"http://127.0.0.1:{host.FrontEnd.Port}";
        using var http = new HttpClient();

        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(origin + "/")).StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, (await http.GetAsync(origin + "/?t=0123")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(host.FrontEnd.Address)).StatusCode);

        using var foreignHost = new HttpRequestMessage(HttpMethod.Get, host.FrontEnd.Address);
        foreignHost.Headers.Host = "attacker.invalid";
        Assert.Equal(HttpStatusCode.Forbidden, (await http.SendAsync(foreignHost)).StatusCode);

        using var socket = new ClientWebSocket();
        socket.Options.CollectHttpResponseDetails = true;
        socket.Options.SetRequestHeader("Origin", "http://example.invalid");
        var url = new Uri($"ws://127.0.0.1:{host.FrontEnd.Port}/ws?t={host.FrontEnd.Token}");
        await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(url, CancellationToken.None));
        Assert.Equal(HttpStatusCode.Forbidden, socket.HttpStatusCode);

        using var local = new ClientWebSocket();
        local.Options.SetRequestHeader("Origin", origin);
        await local.ConnectAsync(url, CancellationToken.None);
        var buffer = new byte[64 * 1024];
        var first = await local.ReceiveAsync(buffer, CancellationToken.None);
        using var snapshot = JsonDocument.Parse(buffer.AsMemory(0, first.Count));
        Assert.Equal(1, snapshot.RootElement.GetProperty("s").GetInt32());
    }

    private static async Task<List<JsonElement>> Visible(IPage page) =>
        (await page.EvaluateAsync<JsonElement>(VisibleJs)).EnumerateArray().ToList();

    private static async Task<string?> NameText(IPage page) =>
        (await Visible(page)).FirstOrDefault(n => n.GetProperty("name").GetString() == "Name") is { ValueKind: JsonValueKind.Object } node
            ? node.GetProperty("text").GetString()
            : null;
}
