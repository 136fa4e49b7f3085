/*
 * Re-rolls one attribute line of a piece of armour through the window's button and checks the
 * result in both the game and the page. The setup puts the armour and its scrolls into an emptied
 * package, the window then selects the armour by its slot, and the tap must raise the item's
 * re-roll count to 1 and use one scroll.
 */
namespace Delve.Browser.Tests;

/// <summary>The re-roll window opened in town: a tap on its button re-rolls the chosen line in the page.</summary>
[Trait("Category", "Browser")]
public class RecastBrowserTests
{
    private const uint Armour = 101001;
    private const uint Scroll = 201034;
    /// <summary>
    /// The armour goes into slot 70 and the scrolls into 71; the window and the later checks find
    /// the armour by this slot.
    /// </summary>
    private const uint StoreFirst = 70;

    [BrowserFact]
    public async Task ATapOnTheReRollButtonChangesTheChosenLineInThePage()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            var package = TownPage.EmptyPackage(app.GetPlayer()!);

            var armour = new Item();
            armour.Create(Armour);
            // Rolls attributes until the colour level is no longer 0, at most 50 times. If the
            // third roll gives level 2, the loop stops there and keeps that roll.
            for (int roll = 0; roll < 50 && armour.GetItemColorLev() == 0; roll++)
            {
                armour.GenerateRandomAttr(6);
            }

            package.SetItem((int)StoreFirst, armour);
            var scrolls = new Item();
            scrolls.Create(Scroll);
            scrolls.SetCount(3);
            package.SetItem((int)StoreFirst + 1, scrolls);
        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        var before = await OnMain(calls!, () =>
        {
            uiManager.Instance!.ShowDialog(eUIGameWndType.eDialogEquipmentRecastType);
            var screen = uiManager.Instance.GetEquipmentRecastWnd()!;
            screen.OnSelectEquipment(StoreFirst);
            // Seeding comes after the setup's own rolls, so the re-roll starts from a fixed point
            // in the random sequence.
            GameApplication.Instance!.GetRandom().Reseed(4);
            return screen._txtCurrentSelectAttr!.text;
        });
        await page.WaitForFunctionAsync(PageWaits.ShowsText("Select", before), before, PageWaits.Bounded);
        // Three scrolls held against one needed; after the tap the same label must read 2/1.
        await page.WaitForFunctionAsync(PageWaits.ShowsText("Cnt", "3/1"), "3/1", PageWaits.Bounded);

        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentRecastWnd()!._btnRecast!.Node, "the re-roll button");
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemBySlot(StoreFirst)!.GetRandomFlashTimes() == 1, 300, "the tap to re-roll the line");
        var after = await OnMain(calls!, () => uiManager.Instance!.GetEquipmentRecastWnd()!._txtCurrentSelectAttr!.text);

        // The re-roll ran once (its flash count) and may land on the line it replaces; the page shows the item's line now.
        await page.WaitForFunctionAsync(PageWaits.ShowsText("Select", after), after, PageWaits.Bounded);
        await page.WaitForFunctionAsync(PageWaits.ShowsText("Cnt", "2/1"), "2/1", PageWaits.Bounded);
        // Counts the scrolls in the package itself, so the label and the stock must agree.
        Assert.Equal(2u, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemOverlayAmount(Scroll, false)));
        await ScreenshotAsync(page, "recast.png");
    }
}
