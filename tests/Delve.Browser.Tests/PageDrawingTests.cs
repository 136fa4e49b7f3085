/*
 * Checks in a real browser what the page puts on its canvas and in its text field, by driving the
 * game and reading the page back. A test opens a game, waits until its starting state is there,
 * acts through the session or a posted call, then polls the page until the result appears. The
 * node list from window.delve tells when something is shown, while canvas pixels tell how it
 * looks. For the pixel reads a node's rectangle is multiplied by the page's scale and the device
 * pixel ratio, because getImageData counts in canvas pixels.
 */
using Microsoft.Playwright;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class PageDrawingTests
{
    private const string StartWindowShown = PageConnectionTests.StartWindowShown;

    [BrowserFact]
    public async Task ANameFieldTakesNoMoreThanTheGameKeepsAndAfterLosingTheFocusShowsTheGamesText()
    {
        await using var game = await GamePage.OpenAsync();
        var (host, session, _, page, _) = game;
        await page.WaitForFunctionAsync(StartWindowShown, null, PageWaits.Bounded);

        await session.ClickAsync("Name");
        await page.WaitForFunctionAsync("() => document.activeElement === document.getElementById('field')", null, PageWaits.Bounded);
        // The text typed below has 20 letters, so a limit of 12 must leave exactly Abcdefghijkl.
        Assert.Equal(12, await page.EvaluateAsync<int>("() => document.getElementById('field').maxLength"));
        // With the old name selected, typing replaces it; otherwise its letters would use up part
        // of the 12.
        await page.Keyboard.PressAsync("Control+A");
        await page.Keyboard.TypeAsync("Abcdefghijklmnopqrst");
        // Polls the node list rather than the field, so that typed letters showing in the field
        // alone do not satisfy the wait.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Name' && n.text === 'Abcdefghijkl')", null, PageWaits.Bounded);
        Assert.Equal("Abcdefghijkl", await page.EvaluateAsync<string>("() => window.delve.fieldText('Name')"));

        // A tap beside the field takes the focus away: the next frame draws the game's text in it.
        await session.ClickAsync("Title");
        // The field has to be hidden before its text is read again, or the check could still see
        // the state from before the focus was lost.
        await page.WaitForFunctionAsync("() => document.getElementById('field').style.display === 'none'", null, PageWaits.Bounded);
        Assert.Equal("Abcdefghijkl", await page.EvaluateAsync<string?>("() => window.delve.fieldText('Name')"));
    }

    [BrowserFact]
    public async Task TheBusySpinnerTurnsWhileTheLoginIsAwaited()
    {
        // A transport that never answers keeps the start window waiting.
        await using var game = await GamePage.OpenAsync(record: true);
        var (host, session, _, page, _) = game;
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
        // The whole pixel block is compared as joined text, so a single changed colour value in
        // one of the 30 frames counts as turning.
        Assert.True(turned, "the spinner did not turn in 30 frames");
        // The spinner is up by now, so this list is of the waiting state, in which the button must
        // be absent and not merely covered.
        Assert.False((await session.VisibleAsync()).Any(n => n.GetProperty("name").GetString() == "Create"), "the create button shows under the busy indicator");
    }

    /// <summary>
    /// The fight-value arrow of that name as drawn, once it shows in a frame drawn whole: its colour
    /// ("green", "red") and where its head is, by the widest run of its colour in the upper and lower half
    /// of the arrow's square at the box's left end ("up", "down").
    /// </summary>
    private const string DrawnArrow = @"name => {
        const n = window.delve.visible().find(n => n.name === name);
        if (!n || window.delve.drawn !== window.delve.frame()) return null;
        const k = window.delve.scale() * (window.devicePixelRatio || 1);
        const side = Math.round(Math.min(n.rect[2], n.rect[3]) * k), x = Math.round(n.rect[0] * k), y = Math.round((n.rect[1] + (n.rect[3] - Math.min(n.rect[2], n.rect[3])) / 2) * k);
        const d = document.getElementById('screen').getContext('2d').getImageData(x, y, side, side).data;
        const widest = { green: [0, 0], red: [0, 0] };
        for (let row = 0; row < side; row++) {
          const run = { green: 0, red: 0 };
          for (let col = 0; col < side; col++) {
            const i = (row * side + col) * 4, r = d[i], g = d[i + 1], b = d[i + 2];
            if (g > r + 50 && g > b + 50) run.green++;
            if (r > g + 80 && r > b + 80) run.red++;
          }
          for (const c of ['green', 'red']) { const half = row < side / 2 ? 0 : 1; widest[c][half] = Math.max(widest[c][half], run[c]); }
        }
        const colour = widest.green[0] + widest.green[1] > widest.red[0] + widest.red[1] ? 'green' : 'red';
        const [upper, lower] = widest[colour];
        return colour + ' ' + (upper > 1.5 * lower ? 'up' : lower > 1.5 * upper ? 'down' : 'level ' + upper + '/' + lower);
      }";

    /// <summary>
    /// The direction comes from comparing row widths: a head in the upper half makes the widest row
    /// there more than 1.5 times the widest below. Widths of 30 and 10 green pixels give "green
    /// up", while 12 and 10 give "green level 12/10", which fails the comparison and shows the
    /// measured numbers.
    /// </summary>
    [BrowserFact]
    public async Task AFightValueRiseShowsAGreenArrowPointingUpAndAFallARedOnePointingDown()
    {
        // The overlay shows once the hero is in.
        await using var game = await TownPage.OpenAsync(_ => { });
        var (host, session, calls, page, _) = game;
        foreach (var (from, to, arrow, drawn) in new[] { (1000, 1200, "FightValueUp", "green up"), (1200, 1100, "FightValueDown", "red down") })
        {
            calls.Post(() => uiManager.Instance!.GetNotify()!.ShowFightValueChange(from, to));
            // The script is a function expression, hence the brackets and the call with the name.
            // Its null keeps the wait polling; the first string ends it, even a wrong one, and the
            // assertion then judges it.
            var shown = await page.WaitForFunctionAsync("name => (" + DrawnArrow + ")(name)", arrow, PageWaits.Bounded);
            Assert.Equal(drawn, await shown.JsonValueAsync<string>());
        }
    }
}
