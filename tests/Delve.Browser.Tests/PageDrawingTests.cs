using Delve.Game;
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class PageDrawingTests
{
    private const string StartWindowShown = PageConnectionTests.StartWindowShown;

    [BrowserFact]
    public async Task ANameFieldTakesNoMoreThanTheGameKeepsAndAfterLosingTheFocusShowsTheGamesText()
    {
        await using var host = await BrowserHost.StartAsync();
        await using var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);

        await session.ClickAsync("Name");
        await page.WaitForFunctionAsync("() => document.activeElement === document.getElementById('field')", null, PageWaits.Bounded);
        Assert.Equal(12, await page.EvaluateAsync<int>("() => document.getElementById('field').maxLength"));
        await page.Keyboard.PressAsync("Control+A");
        await page.Keyboard.TypeAsync("Abcdefghijklmnopqrst");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Name' && n.text === 'Abcdefghijkl')", null, PageWaits.Bounded);
        Assert.Equal("Abcdefghijkl", await page.EvaluateAsync<string>("() => window.delve.fieldText('Name')"));

        // A tap beside the field takes the focus away: the next frame draws the game's text in it.
        await session.ClickAsync("Title");
        await page.WaitForFunctionAsync("() => document.getElementById('field').style.display === 'none'", null, PageWaits.Bounded);
        Assert.Equal("Abcdefghijkl", await page.EvaluateAsync<string?>("() => window.delve.fieldText('Name')"));
    }

    [BrowserFact]
    public async Task TheBusySpinnerTurnsWhileTheLoginIsAwaited()
    {
        // A transport that never answers keeps the start window waiting.
        await using var host = await BrowserHost.StartAsync(setup: (_, app) => app.GetNetwork().Transport = new RecordingTransport());
        await using var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);

        await session.ClickAsync("Create");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Spinner')", null, PageWaits.Bounded);

        // The spinner's pixels change within 30 animation frames (half a second: a quarter turn).
        var turned = await page.EvaluateAsync<bool>(@"async () => {
            const n = window.delve.visible().find(n => n.name === 'Spinner');
            const k = window.delve.scale() * (window.devicePixelRatio || 1);
            const g = document.getElementById('screen').getContext('2d');
            const grab = () => g.getImageData(n.rect[0] * k, n.rect[1] * k, n.rect[2] * k, n.rect[3] * k).data.join();
            const first = grab();
            for (let i = 0; i < 30; i++) {
              await new Promise(r => requestAnimationFrame(r));
              if (grab() !== first) return true;
            }
            return false;
          }");
        Assert.True(turned, "the spinner did not turn in 30 frames");
        Assert.False((await session.VisibleAsync()).Any(n => n.GetProperty("name").GetString() == "Create"), "the create button shows under the busy indicator");
    }
}
