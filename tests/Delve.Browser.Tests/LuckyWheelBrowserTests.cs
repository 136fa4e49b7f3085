using Delve.Game;
using static Delve.Browser.Tests.DungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The lucky wheel on the page: opened from home, a paid roll takes its gems (a prize of gems comes back) and the pointer stops on the prize.</summary>
[Trait("Category", "Browser")]
public class LuckyWheelBrowserTests
{
    [BrowserFact]
    public async Task APaidRollFromHomeTakesItsPriceAndTheGemReadOutShowsTheGemsLeft()
    {
        int start = 0;
        var (host, session, calls) = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.SetMaxMapLev(5);
            hero.AddGem(500 - hero.GetGem());
            start = hero.GetGem();
        });
        await using (host)
        await using (session)
        {
            var page = session.Page;
            await session.ClickAsync("Slot");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (Roll)')", null, PageWaits.Bounded);
            var wheel = await OnMain(calls, () => (uiSlot)uiManager.Instance!.GetWnd(eUIGameWndType.eDialogSlotType)!);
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
}
