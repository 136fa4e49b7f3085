/*
 * Checks how the page and its host behave as connections come and go: a second page, a lost
 * socket, a host that stays away and a game that quits. The tests break the connection from the
 * host's side or open another page, then wait for the notice the page shows. Most first wait for
 * StartWindowShown, so that the page is known to be connected and drawn before anything is cut.
 */
using System.Net;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class PageConnectionTests
{
    /// <summary>
    /// Tests window.delve first, since the script may be polled before the page has set it up.
    /// </summary>
    internal const string StartWindowShown = "() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)') && window.delve.visible().some(n => n.name === 'Name')";

    /// <summary>
    /// A plain HTTP request needs no browser, hence an ordinary Fact.
    /// </summary>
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
        await using var game = await GamePage.OpenAsync();
        var (host, session, _) = game;
        var first = session.Page;
        await first.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);

        var second = await first.Context.Browser!.NewPageAsync();
        await second.GotoAsync(host.FrontEnd.Address);
        // Once the second page shows the start window it has the game, so the first page's notice
        // can be awaited.
        await second.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);

        await first.WaitForFunctionAsync("() => window.delve.notice() === 'Opened in another tab'", null, PageWaits.Bounded);
        // An empty notice shows that the takeover is announced only on the page that lost the
        // game.
        Assert.Equal(string.Empty, await second.EvaluateAsync<string>("() => window.delve.notice()"));
    }

    /// <summary>
    /// The host is shut down by hand midway, so the using block owns only the session.
    /// </summary>
    [BrowserFact]
    public async Task AfterExitGameThePageSaysTheGameHasEndedAndStaysClosed()
    {
        var (host, session, calls) = await TownPage.OpenAsync(_ => { });
        await using (session)
        {
            var page = session.Page;
            // The page must already hold the closing text, as it can't fetch it from a host that
            // is gone.
            await page.WaitForFunctionAsync("() => window.delve.texts().ended", null, PageWaits.Bounded);
            await page.Keyboard.PressAsync("Escape");
            await DungeonBrowserTests.Until(calls, () => Delve.Game.uiManager.Instance!.GetSelfADWnd()!.IsShow, 300, "the exit window to open");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Exit')", null, PageWaits.Bounded);
            // A click during the opening animation could miss the button, so full scale is
            // awaited.
            await DungeonBrowserTests.Until(calls, () => Delve.Game.uiManager.Instance!.GetSelfADWnd()!.Node.LocalScale.X == 1f, 300, "the window to settle");
            // Asynchronous continuations keep the rest of the test from running inside the game's
            // event call.
            var quit = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            host.Runtime.App.QuitRequestedChanged += quit.SetResult;
            await session.ClickAsync("Exit");
            await quit.Task.WaitAsync(PageWaits.Patience);
            Assert.True(host.Runtime.App.QuitRequested, "the game quits");

            // As the program does once its frames have stopped.
            await host.DisposeAsync();
            await page.WaitForFunctionAsync(
                "() => window.delve.notice() === 'The game has ended. Start Delve again and open the address it prints.'", null, PageWaits.Bounded);
            await DungeonBrowserTests.ScreenshotAsync(page, "page-ended.png");
        }
    }

    [BrowserFact]
    public async Task APageWhoseHostDoesNotComeBackSaysTheGameIsNotRunningAndHowToReopenIt()
    {
        // Written before the game starts; one second keeps the wait for the final notice short.
        await using var game = await GamePage.OpenAsync(prepareData: data => data.WriteText(Delve.Game.GameSettings.OverrideFile, "{ \"frontEnd\": { \"reconnectSeconds\": 1 } }"));
        var (host, session, _, page, _) = game;
        await page.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);
        await page.WaitForFunctionAsync("() => window.delve.texts().gone", null, PageWaits.Bounded);

        // From now on the host is not there for the page: every new socket is refused at once.
        await page.RouteWebSocketAsync("**/ws*", ws => ws.CloseAsync(new() { Code = 3000 }));
        // Aborted only after the route is in place, so the page's first attempt to reconnect is
        // already refused.
        host.FrontEnd.Current!.Socket.Abort();

        // The two notices are awaited in order: the page first tries to reconnect and only then
        // gives up.
        await page.WaitForFunctionAsync("() => window.delve.notice() === 'Connection lost — reconnecting…'", null, PageWaits.Bounded);
        await page.WaitForFunctionAsync(
            "() => window.delve.notice() === 'The game is not running. Start Delve again and open the address it prints.'", null, PageWaits.Bounded);
    }

    [BrowserFact]
    public async Task APageThatLosesItsSocketSaysSoAndReconnects()
    {
        await using var game = await GamePage.OpenAsync();
        var (host, session, _, page, _) = game;
        await page.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);
        await page.WaitForFunctionAsync("() => window.delve.texts().lost", null, PageWaits.Bounded);
        // Kept to compare with the connection that replaces it.
        var cut = host.FrontEnd.Current!;

        cut.Socket.Abort();

        await page.WaitForFunctionAsync("() => window.delve.notice() === 'Connection lost — reconnecting…'", null, PageWaits.Bounded);
        await page.WaitForFunctionAsync("() => window.delve.notice() === ''", null, PageWaits.Bounded);
        await page.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);
        // A different object proves that the host took a new connection, not just that the notice
        // was cleared.
        Assert.NotSame(cut, host.FrontEnd.Current);
    }
}
