using System.Net;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class PageConnectionTests
{
    internal const string StartWindowShown = "() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)') && window.delve.visible().some(n => n.name === 'Name')";

    [Fact]
    public async Task TheIconAskedForOnEveryLoadIsAnsweredWithNoContentNot403()
    {
        await using var host = await BrowserHost.StartAsync();
        using var http = new HttpClient();

        var answer = await http.GetAsync($"http://127.0.0.1:{host.FrontEnd.Port}/favicon.ico");

        Assert.Equal(HttpStatusCode.NoContent, answer.StatusCode);
    }

    [BrowserFact]
    public async Task ASecondPageTakesOverAndTheFirstSaysItWasOpenedInAnotherTab()
    {
        await using var host = await BrowserHost.StartAsync();
        await using var session = await BrowserSession.OpenAsync(host);
        var first = session.Page;
        await first.WaitForFunctionAsync(StartWindowShown, null, new() { Timeout = 20_000 });

        var second = await first.Context.Browser!.NewPageAsync();
        await second.GotoAsync(host.FrontEnd.Address);
        await second.WaitForFunctionAsync(StartWindowShown, null, new() { Timeout = 20_000 });

        await first.WaitForFunctionAsync("() => window.delve.notice() === 'Opened in another tab'", null, new() { Timeout = 10_000 });
        Assert.Equal(string.Empty, await second.EvaluateAsync<string>("() => window.delve.notice()"));
    }

    [BrowserFact]
    public async Task APageThatLosesItsSocketSaysSoAndReconnects()
    {
        await using var host = await BrowserHost.StartAsync();
        await using var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.WaitForFunctionAsync(StartWindowShown, null, new() { Timeout = 20_000 });
        await page.WaitForFunctionAsync("() => window.delve.texts().lost", null, new() { Timeout = 10_000 });
        var cut = host.FrontEnd.Current!;

        cut.Socket.Abort();

        await page.WaitForFunctionAsync("() => window.delve.notice() === 'Connection lost — reconnecting…'", null, new() { Timeout = 10_000 });
        await page.WaitForFunctionAsync("() => window.delve.notice() === ''", null, new() { Timeout = 10_000 });
        await page.WaitForFunctionAsync(StartWindowShown, null, new() { Timeout = 10_000 });
        Assert.NotSame(cut, host.FrontEnd.Current);
    }
}
