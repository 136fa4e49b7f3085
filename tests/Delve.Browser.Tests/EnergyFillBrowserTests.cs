/*
 * Checks an energy purchase from the game's state to the page and back. The hero's numbers are set
 * and the panel is opened through OnMain, the page is polled until it draws that state, and a
 * click on the page must then come back as a change to the hero's energy and gems.
 */
namespace Delve.Browser.Tests;

/// <summary>The energy panel on the page: a hero out of energy at the portal buys energy with gems by a tap.</summary>
[Trait("Category", "Browser")]
public class EnergyFillBrowserTests
{
    [BrowserFact]
    public async Task TheEnergyPanelShowsTheEnergyAndATapOnBuyTradesGemsForEnergy()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;
            int bought = await OnMain(calls, () =>
            {
                var data = DataManager.Instance!;
                data.SetLearnFlag(uint.MaxValue);
                data.SetLearnFlagEX(uint.MaxValue);
                var hero = GameApplication.Instance!.GetPlayer()!;
                hero.SetEnergy(0);
                hero.SetGem(500);
                var ui = uiManager.Instance!;
                ui.ShowDialog(eUIGameWndType.eDialogTipsType);
                ui.GetTipWnd()!.ShowEnergyFillWnd();
                // The configured fill is returned so the final check compares with the game's own
                // number.
                return data.GetGameConfig()._uFillEnergyAmount;
            });

            await page.WaitForFunctionAsync(
                "() => { const v = window.delve.visible();"
                + " return v.some(n => n.name === 'Button(BUY)' && Math.abs(n.rect[2] - 420) < 0.5)"
                + " && v.some(n => n.name === 'energyleave' && n.text.includes('0/')); }",
                null,
                PageWaits.Bounded);
            await ScreenshotAsync(page, "energy-panel.png");

            await session.ClickAsync("Button(BUY)");

            // Energy started at 0, so equality with the configured fill means one purchase and not
            // two.
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetEnergy() == bought && !uiManager.Instance!.GetTipWnd()!.IsShow, 300, "the tap on buy to give energy and close the panel");
            Assert.True(await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem() < 500));
        }
    }
}
