/*
 * Raises the reconnect prompt over the start window and checks that its button sends a single
 * request, to the login page. The prompt is posted to the game, the page is watched until it
 * settles, and the transport's recorded addresses are compared before and after the click.
 */
namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class PromptBrowserTests
{
    [BrowserFact]
    public async Task TheReconnectPromptOverTheStartWindowShowsOnThePageAndItsButtonSendsTheWorldLogin()
    {
        await using var start = await StartWindowPage.OpenAsync();
        var (session, page, transport) = (start.Session, start.Page, start.Transport);

        start.Calls.Post(() =>
        {
            var ui = uiManager.Instance!;
            ui.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui.GetTipWnd()!.ShowCommonTips(eCommonTipType.eCommonTipsReconnect, 0, string.Empty);
        });

        // The prompt has settled from its pop-in when its button has its full width.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button(buy)' && Math.abs(n.rect[2] - 260) < 0.5)", null, PageWaits.Bounded);
        Assert.Equal("Reconnect", await session.TextOfAsync("title"));
        // Nothing has been sent yet, so the one address found at the end comes from the click.
        Assert.Empty(transport.Urls);

        await session.ClickAsync("Button(buy)");

        await page.WaitForFunctionAsync("() => !window.delve.visible().some(n => n.name === 'Common')", null, PageWaits.Bounded);
        Assert.EndsWith(Network.LoginPage, Assert.Single(transport.Urls));
    }
}
