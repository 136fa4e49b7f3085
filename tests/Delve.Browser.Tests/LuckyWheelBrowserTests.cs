using System.Numerics;

namespace Delve.Browser.Tests;

/// <summary>The lucky wheel on the page: opened from home, a paid roll takes its gems (a prize of gems comes back) and the pointer stops on the prize.</summary>
[Trait("Category", "Browser")]
public class LuckyWheelBrowserTests
{
    /// <summary>Home with a hero of best level 5 holding 500 gems, and the wheel opened by a tap there; the gems it holds.</summary>
    private static async Task<(GamePage Game, uiSlot Wheel, int Gems)> OpenWheelAsync()
    {
        int gems = 0;
        var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.SetMaxMapLev(5);
            hero.AddGem(500 - hero.GetGem());
            gems = hero.GetGem();
        });
        try
        {
            await game.Session.ClickAsync("Slot");
            await game.Page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (Roll)')", null, PageWaits.Bounded);
            var wheel = await OnMain(game.Calls, () => (uiSlot)uiManager.Instance!.GetWnd(eUIGameWndType.eDialogSlotType)!);
            return (game, wheel, gems);
        }
        catch
        {
            await game.DisposeAsync();
            throw;
        }
    }

    [BrowserFact]
    public async Task APaidRollFromHomeTakesItsPriceAndTheGemReadOutShowsTheGemsLeft()
    {
        var (game, wheel, start) = await OpenWheelAsync();
        await using (game)
        {
            var (host, session, calls, page, _) = game;
            int cost = await OnMain(calls, () => (int)DataManager.Instance!.GetGameConfig()._uRollSlotCostGem);
            await ScreenshotAsync(page, "wheel-open.png");

            // The wheel pops in: the roll button is tapped once the game has it settled and taking taps.
            await LeaveDungeonBrowserTests.TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogSlotType, "Button (Roll)");
            await Until(calls, () => wheel.IsSpinning, 300, "the wheel to spin");

            // The prize is granted at the press; a prize of gems (item 1) comes back on top of the price.
            int expected = await OnMain(calls, () =>
            {
                var row = wheel.GetRow()!;
                int i = wheel.GetTargetIndex();
                return start - cost + (row._arrItemID[i] == 1 ? (int)row._arrAmount[i] : 0);
            });
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem() == expected, 300, "the roll to take its gems");
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", GameApplication.GetKMBTxt(expected), PageWaits.Bounded);
            // The prizes show their counts.
            Assert.True(await page.EvaluateAsync<bool>("() => ['500', '200', '20'].every(t => window.delve.visible().some(n => n.name === 'Text' && n.text === t))"), "the prizes' counts");

            // When the pointer stops, a reward pop says what was won: "+" and the count, or the item's name and count.
            string said = await OnMain(calls, () =>
            {
                var row = wheel.GetRow()!;
                int i = wheel.GetTargetIndex();
                uint id = row._arrItemID[i];
                return id <= 10 ? "+" + row._arrAmount[i] : DataManager.Instance!.GetItemData(id)!.getName() + "X" + row._arrAmount[i];
            });
            await Until(calls, () => !wheel.IsSpinning, 600, "the pointer to stop");
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'text' && n.text === t)", said, PageWaits.Bounded);
            await ScreenshotAsync(page, "wheel-stopped.png");
            Assert.True(cost > 0);
        }
    }

    /// <summary>
    /// The direction the page draws the needle in, as a z angle in [0, 360) (0 straight down, rising
    /// counterclockwise), read from the pixels on a circle about its hub: the pixels that differ from the
    /// panel behind it. Null until the needle stands settled at its full length in a frame drawn whole.
    /// </summary>
    private const string DrawnNeedle = @"() => {
        const n = window.delve.visible().find(n => n.name === 'Point');
        if (!n || Math.abs(n.rect[3] - 200) > 0.5 || window.delve.drawn !== window.delve.frame()) return null;
        const k = window.delve.scale() * (window.devicePixelRatio || 1);
        const g = document.getElementById('screen').getContext('2d');
        const px = n.rect[0] + n.rect[2] / 2, py = n.rect[1], radius = 100, samples = [];
        for (let i = 0; i < 720; i++) {
          const a = i / 2 * Math.PI / 180;
          const d = g.getImageData(Math.round((px + radius * Math.sin(a)) * k), Math.round((py + radius * Math.cos(a)) * k), 1, 1).data;
          samples.push([i / 2, d[0], d[1], d[2]]);
        }
        const count = new Map();
        for (const s of samples) { const key = s.slice(1).join(); count.set(key, (count.get(key) || 0) + 1); }
        const bg = [...count.entries()].sort((a, b) => b[1] - a[1])[0][0].split(',').map(Number);
        const hits = samples.filter(s => Math.abs(s[1] - bg[0]) + Math.abs(s[2] - bg[1]) + Math.abs(s[3] - bg[2]) > 60);
        if (hits.length === 0) return { angle: -1, spread: 0, hits: 0, turn: n.turn };
        let sx = 0, sy = 0;
        for (const h of hits) { sx += Math.sin(h[0] * Math.PI / 180); sy += Math.cos(h[0] * Math.PI / 180); }
        const angle = (Math.atan2(sx, sy) * 180 / Math.PI + 360) % 360;
        const spread = Math.max(...hits.map(h => Math.abs(((h[0] - angle + 540) % 360) - 180)));
        return { angle, spread, hits: hits.length, turn: n.turn };
      }";

    /// <summary>
    /// The needle's drawn direction once the page shows it turned as the game has it (within half a degree),
    /// in a frame where nothing else (a passing prize pop) crosses the circle it is read on.
    /// </summary>
    private static async Task<float> DrawnNeedleAsync(Microsoft.Playwright.IPage page, float z)
    {
        double want = ((z % 360f) + 360f) % 360f;
        var drawn = await page.WaitForFunctionAsync(
            "want => { const d = (" + DrawnNeedle + ")(); return d && Math.abs(((d.turn - want + 540) % 360) - 180) < 0.5 && (d.hits === 0 || d.spread < 10) ? d : null; }", want, PageWaits.Bounded);
        var result = await drawn.JsonValueAsync<System.Text.Json.JsonElement>();
        Assert.True(result.GetProperty("hits").GetInt32() > 0, "no needle pixels on the circle about its hub");
        Assert.True(result.GetProperty("spread").GetDouble() < 10, $"the needle's pixels spread over {result.GetProperty("spread").GetDouble()}° of the circle");
        return (float)result.GetProperty("angle").GetDouble();
    }

    /// <summary>The angle between two directions, in degrees (0 to 180).</summary>
    private static float Apart(float a, float b) => MathF.Abs((((a - b) % 360f) + 540f) % 360f - 180f);

    [BrowserFact]
    public async Task TheNeedleIsDrawnAtTheAngleTheGameSetsAndStopsOnThePrizeWon()
    {
        var (game, wheel, _) = await OpenWheelAsync();
        await using (game)
        {
            var (host, session, calls, page, _) = game;

            // Idle, the needle keeps the angle it is given: the page draws it there, a quarter turn clockwise and a sixth counterclockwise.
            foreach (float z in new[] { -90f, 60f })
            {
                await OnMain(calls, () => wheel._imgPoint!.Node.LocalEulerAngles = new Vector3(0f, 0f, z));
                float drawn = await DrawnNeedleAsync(page, z);
                Assert.True(Apart(drawn, z) < 3f, $"the game set the needle to {z}°, the page drew it at {drawn}°");
            }

            // A roll: the needle stops inside the prize's sector, pointing at the prize's slot.
            await LeaveDungeonBrowserTests.TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogSlotType, "Button (Roll)");
            await Until(calls, () => wheel.IsSpinning, 300, "the wheel to spin");
            await Until(calls, () => !wheel.IsSpinning, 600, "the pointer to stop");
            var (prize, final) = await OnMain(calls, () => (wheel.GetTargetIndex(), wheel._imgPoint!.Node.LocalEulerAngles.Z));
            await page.WaitForFunctionAsync("() => !window.delve.visible().some(n => n.name.startsWith('screenpoptxt'))", null, PageWaits.Bounded);
            float stopped = await DrawnNeedleAsync(page, final);
            Assert.Equal(prize, (int)(MathF.Abs(stopped - 360f) / 36f));
            var slot = (await session.VisibleAsync()).Single(n => n.GetProperty("name").GetString() == "slot (" + prize + ")").GetProperty("rect");
            var point = (await session.VisibleAsync()).Single(n => n.GetProperty("name").GetString() == "Point").GetProperty("rect");
            float dx = (float)(slot[0].GetDouble() + (slot[2].GetDouble() / 2) - point[0].GetDouble() - (point[2].GetDouble() / 2));
            float dy = (float)(slot[1].GetDouble() + (slot[3].GetDouble() / 2) - point[1].GetDouble());
            float toSlot = ((MathF.Atan2(dx, dy) * 180f / MathF.PI) + 360f) % 360f;
            Assert.True(Apart(stopped, toSlot) < 18f, $"the needle stopped at {stopped}°, the prize's slot {prize} lies at {toSlot}°");
            await ScreenshotAsync(page, "wheel-needle-stopped.png");
        }
    }
}
