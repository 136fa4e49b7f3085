/*
 * Composes a hero's first wing by a tap and then opens the star panel. The setup runs as one call
 * on the game's thread: it logs the hero in, sets the map level at which wings open, puts the
 * needed items in the bag and shows the wing page directly. From there the test goes by taps,
 * checking the hero's data for the new wing and the page for the buttons and texts that follow
 * from it.
 */
namespace Delve.Browser.Tests;

/// <summary>The wing page of the hero sheet on the page: a hero at level 200 composes its first wing by a tap.</summary>
[Trait("Category", "Browser")]
public class WingPageBrowserTests
{
    private const uint ComposeItem = 201401;

    [BrowserFact]
    public async Task ATapOnComposeMakesTheFirstWingAndATapOnRaiseStarOpensThePanelAtTheSureMode()
    {
        await using var start = await StartWindowPage.OpenAsync(portrait: true);
        var (session, page, calls) = (start.Session, start.Page, start.Calls);
        await OnMain(calls, () =>
        {
            var app = GameApplication.Instance!;
            // The login comes first, since the steps after it work on the logged-in hero and its
            // bag.
            TownPage.LogInWithEveryGuideLearned(app);
            var ui = uiManager.Instance!;
            var data = DataManager.Instance!;
            var hero = app.GetPlayer()!;
            hero.SetMaxMapLev(WingData._WING_OPEN_MAPLEVEL_);
            var item = new Item();
            item.Create(ComposeItem);
            // The stack holds just the count that the first wing's data asks for. That is why the
            // page must read 5/5 before the tap and the bag must hold none afterwards.
            item.SetCount(data.GetWingData(1)!._uComposeNeedCnt);
            hero.GetItemPackage().SetItem(70, item);
            ui.ShowDialog(eUIGameWndType.eDialogPlayerInfoType);
            var sheet = ui.GetPlayerInfoWnd()!;
            sheet.Node.Find(uiPlayerInfo.WingPagePath)!.SetActive(true);
            sheet.UpdateWingInfo();
            return true;
        });

        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible();"
            + " return v.some(n => n.name === 'Button(compose)') && v.some(n => n.name === 'Overlay' && n.text === '5/5'); }",
            null,
            PageWaits.Bounded);
        await ScreenshotAsync(page, "wing-page-compose.png");

        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPlayerInfoType, "Button(compose)");

        // The hero's level is awaited before the page, so a failure tells whether the tap did not
        // compose or the page did not redraw.
        await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetWingLevel() == 1, 300, "the tap on compose to make the first wing");
        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible();"
            + " return v.some(n => n.name === 'Button(star)') && !v.some(n => n.name === 'Button(compose)'); }",
            null,
            PageWaits.Bounded);
        // The three values are the stars, the wing worn and the compose items left: 1, 1 and 5 - 5
        // = 0.
        Assert.Equal((1u, 1u, 0u), await OnMain(calls, () =>
        {
            var hero = GameApplication.Instance!.GetPlayer()!;
            return (hero.GetWingStars(), hero.GetWingView(), hero.GetItemPackage().GetItemOverlayAmount(ComposeItem, false));
        }));
        await ScreenshotAsync(page, "wing-page-composed.png");

        await TapInWindowAsync(session, calls, start.Host.Runtime.Ui, eUIGameWndType.eDialogPlayerInfoType, "Button(star)");
        await page.WaitForFunctionAsync(
            "() => window.delve.visible().some(n => n.name === 'Rate' && n.text === '(Success rate: 100%)')",
            null,
            PageWaits.Bounded);
        await ScreenshotAsync(page, "wing-page-star-panel.png");
    }
}
