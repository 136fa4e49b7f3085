/*
 * Forges an item through the page's own controls. The hero is given means and a recipe before the
 * page is used, the window is opened through OnMain, and each tap waits for what the previous one
 * must draw: the window, the recipe's details, then the item dialog.
 */
namespace Delve.Browser.Tests;

/// <summary>The forging window opened from the game thread and used by taps in the page.</summary>
[Trait("Category", "Browser")]
public class ForgingBrowserTests
{
    private const uint IronBlock = 201101;

    [BrowserFact]
    public async Task ATappedMetalRecipeForgesAnIronBlockThatTheItemDialogShows()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            // Starting from an emptied package lets the closing count of one iron block stand for
            // the forged one.
            var package = TownPage.EmptyPackage(hero);

            hero.AddMoney(100000);
            hero.AddIron(1000);
            hero.AddTong(1000);
            hero.AddSilver(1000);
            hero.AddRecipe(8);
        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();
        await OnMain(calls!, () =>
        {
            uiManager.Instance!.ShowDialog(eUIGameWndType.eDialogEquipmentForgingType);
            return true;
        });
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(19)')", null, PageWaits.Bounded);

        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentForgingWnd()!._lines[0]!, "the first recipe line");
        // The level text shows that the tapped recipe has been taken up, so the forge button is
        // not tapped before there is a choice to forge.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'ProduceLevel' && n.text.startsWith('LV.'))", null, PageWaits.Bounded);
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentForgingWnd()!._btnMake!.Node, "the forge button");

        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(25)')", null, PageWaits.Bounded);
        Assert.Equal(1u, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemOverlayAmount(IronBlock, false)));
        await ScreenshotAsync(page, "forging.png");
    }
}
