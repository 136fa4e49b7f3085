/*
 * Levels the hero, opens the constellation window by tapping its building in the town, and makes
 * one free draw. The game is asked when the draw has landed and on which index, and the page must
 * then show its light on the button of that index.
 */
using static Delve.Browser.Tests.InventoryBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The constellation window reached from the town and drawn on in the page.</summary>
[Trait("Category", "Browser")]
public class RuledBrowserTests
{
    [BrowserFact]
    public async Task TheTownsConstellationBuildingOpensTheWindowAndADrawLandsOnAConstellation()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            // Each pass adds the experience still needed, capped at int.MaxValue: a need of
            // 3,000,000,000 goes in as 2,147,483,647. The loop ends at level 15 or after 30
            // passes.
            for (int i = 0; i < 30 && hero.GetLevel() < 15; i++)
            {
                hero.AddExp((int)Math.Min(int.MaxValue, hero.GetNeedExp()));
            }

        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        await TurnToFaceAsync(page, calls!, ui, scale, 4);
        await TapTownAsync(page, calls, "building/ruled");
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(9)')", null, PageWaits.Bounded);

        // The free draw spins and lands: the constellation it landed on stays lit in the page.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetRuleWnd()!._btnFreeBtn!.Node, "the single-draw button");
        // The target index is read only once the draw is counted and the spin is over.
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetRuleCnt() == 1 && !uiManager.Instance!.GetRuleWnd()!.IsSpinning, 300, "the draw to land");
        int target = await OnMain(calls!, () => uiManager.Instance!.GetRuleWnd()!._nTargetIndex);
        // Exactly one light may be visible, and its centre must lie within one pixel of the
        // button's on both axes. A light at 100, 50 sized 40 by 40 has its centre at 120, 70, as
        // does a button at 110, 60 sized 20 by 20.
        await page.WaitForFunctionAsync(
            "b => { const v = window.delve.visible(); const l = v.filter(n => n.name === 'light'); const s = v.find(n => n.name === b); "
            + "return l.length === 1 && s && Math.abs(l[0].rect[0] + l[0].rect[2] / 2 - (s.rect[0] + s.rect[2] / 2)) < 1 && Math.abs(l[0].rect[1] + l[0].rect[3] / 2 - (s.rect[1] + s.rect[3] / 2)) < 1; }",
            uiRuled.ButtonName(target), PageWaits.Bounded);
        Assert.Equal(0u, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetRuleLeaveTimes()));
        await ScreenshotAsync(page, "constellations.png");
    }
}
