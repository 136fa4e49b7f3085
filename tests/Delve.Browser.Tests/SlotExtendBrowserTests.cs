/*
 * Opens the bag extension panel for a logged-in hero with 500 gems and buys once by a tap. Bag
 * size and price are taken in the same call that shows the panel, and serve as the baseline for
 * the page's price text, the new size and the gems left.
 */
namespace Delve.Browser.Tests;

/// <summary>The slot-extension panel on the page: a hero in town buys five more bag slots by a tap.</summary>
[Trait("Category", "Browser")]
public class SlotExtendBrowserTests
{
    [BrowserFact]
    public async Task TheBagExtensionPanelShowsItsPriceAndATapOnBuyOpensFiveMoreSlots()
    {
        await using var start = await StartWindowPage.OpenAsync(portrait: true);
        var (session, page, calls) = (start.Session, start.Page, start.Calls);
        var (size, price) = await OnMain(calls, () =>
        {
            var app = GameApplication.Instance!;
            TownPage.LogInWithEveryGuideLearned(app);
            var ui = uiManager.Instance!;
            var data = DataManager.Instance!;
            var hero = app.GetPlayer()!;
            hero.SetGem(500);
            uint bag = hero.GetPackageSize();
            ui.ShowDialog(eUIGameWndType.eDialogTipsType);
            ui.GetTipWnd()!.ShowBuyItemSlot(true);
            // The price table has one entry per five slots, and the integer division picks it: a
            // bag of 20 reads entry 4. It is read before buying, because the larger bag would
            // point to the next entry.
            return (bag, data.GetGameConfig()._arrBackSlotExtendCost[bag / 5]);
        });

        // The button's width of 360, within half a unit, shows that the panel has finished popping
        // in, so the tap below meets it at its final place.
        await page.WaitForFunctionAsync(
            "p => { const v = window.delve.visible();"
            + " return v.some(n => n.name === 'title' && n.text === 'Extend Bag')"
            + " && v.some(n => n.name === 'Button(buy)' && Math.abs(n.rect[2] - 360) < 0.5)"
            + " && v.some(n => n.name === 'txt' && n.text === p); }",
            price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            PageWaits.Bounded);
        await ScreenshotAsync(page, "slot-extend-panel.png");

        await session.ClickAsync("Button(buy)");

        // Growth by exactly five and the closed panel are awaited together, so the gems are read
        // after the purchase is complete.
        await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetPackageSize() == size + 5 && !uiManager.Instance!.GetTipWnd()!.IsShow, 300, "the tap on buy to open five bag slots and close the panel");
        Assert.Equal(500 - price, await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem()));
    }
}
