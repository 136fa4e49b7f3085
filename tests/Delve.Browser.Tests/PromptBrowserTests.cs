using Delve.Game;
using Delve.Platform;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class PromptBrowserTests
{
    [BrowserFact]
    public async Task TheReconnectPromptOverTheStartWindowShowsOnThePageAndItsButtonSendsTheWorldLogin()
    {
        var calls = default(MainThreadCalls);
        var transport = new RecordingTransport();
        await using var host = await BrowserHost.StartAsync(setup: (runtime, app) =>
        {
            calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>();
            app.GetNetwork().Transport = transport;
        });
        await using var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, new() { Timeout = 20_000 });

        calls!.Post(() =>
        {
            var ui = uiManager.Instance!;
            ui.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui.GetTipWnd()!.ShowCommonTips(eCommonTipType.eCommonTipsReconnect, 0, string.Empty);
        });

        // The prompt has settled from its pop-in when its button has its full width.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button(buy)' && Math.abs(n.rect[2] - 260) < 0.5)", null, new() { Timeout = 20_000 });
        Assert.Equal("Reconnect", await session.TextOfAsync("title"));
        Assert.Empty(transport.Urls);

        await session.ClickAsync("Button(buy)");

        await page.WaitForFunctionAsync("() => !window.delve.visible().some(n => n.name === 'Common')", null, new() { Timeout = 20_000 });
        Assert.EndsWith(Network.LoginPage, Assert.Single(transport.Urls));
    }
}
