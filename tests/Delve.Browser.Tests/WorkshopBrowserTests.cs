/*
 * Plays the blacksmith's workshop and its strengthen window by taps in the page.
 * OpenStrengthenAsync leads from the town through the workshop hub to the strengthen window, where
 * the equipment slot opens a picker and a picked cell opens the item dialog. One test carries a
 * sword through that chain to +1, one closes the windows again from the innermost outwards, and
 * one closes the item dialog by a tap beside it. After each tap the tests wait for the resulting
 * state, because the next target may not exist or may still be moving.
 */
using static Delve.Browser.Tests.InventoryBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The town's blacksmith and its strengthen window, played by taps in the page.</summary>
[Trait("Category", "Browser")]
public class WorkshopBrowserTests
{
    private const uint Sword = 110001;
    private const uint Stone = 201057;

    [BrowserFact]
    public async Task ASwordPickedAtTheBlacksmithIsStrengthenedOnceByATapAndItsSlotShowsPlusOne()
    {
        await using var game = await TownPage.OpenAsync(app =>
        {
            // The bag starts as one sword, and the loop adds five stones to it, so the number of
            // stones used can be told from what is left.
            var package = OnlySword(app);
            for (int i = 0; i < 5; i++)
            {
                package.CreateNewItem(Stone, -1);
            }

            app.GetPlayer()!.SetExtMoney(100_000);
            // A fixed seed makes the draws from the game's random generator the same in each run.
            app.GetRandom().Reseed(7);
        });
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        await OpenStrengthenAsync(page, calls, ui, scale);
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(15)')", null, PageWaits.Bounded);

        // The empty equipment slot opens the picker; the sword's cell, then the item dialog's Select.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentAddon()!._slot!, "the strengthen window's equipment slot");
        await Until(calls!, () => uiManager.Instance!.GetSlotSelectFilterWnd()!.IsShow, 120, "the picker to open");
        // The list holds unique keys, and only those below SLOTUNIQUEKEY are accepted. A key
        // without an item gives null, which does not equal the sword's id and is passed over.
        // FindIndex answers -1 when nothing matches, so the index is checked before it is used to
        // find the cell.
        int index = await OnMain(calls!, () => uiManager.Instance!.GetSlotSelectFilterWnd()!.GetItemList().ToList().FindIndex(k => uiGameWnd.GetItemByUniqueKey(k)?.GetID() == Sword && k < uiGameWnd.SLOTUNIQUEKEY));
        Assert.True(index >= 0);
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetSlotSelectFilterWnd()!.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<UiList>()!.CellOf(index)!, "the sword's cell");
        // The dialog grows as it pops in. A scale of 1 means that its buttons have reached their
        // final places and can be tapped.
        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetItemDescInfoDlg()!.GetButton(2)!.Node, "the dialog's Select button");
        // A negative index means that no equipment is chosen. The wait also guards the cast to
        // uint below, which would turn -1 into a huge slot number.
        await Until(calls!, () => !uiManager.Instance!.GetSlotSelectFilterWnd()!.IsShow && uiManager.Instance.GetEquipmentAddon()!._nEquipUnipueSrcIdx >= 0, 120, "the sword to be chosen");

        // One tap on Strengthen: a second of light, the attempt, and the window's item slot in the page reads +1.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentAddon()!._btnStrengthen!.Node, "the Strengthen button");
        // The level is read from the item in the bag, found by the chosen slot, so this proves the
        // attempt itself; the page is checked after it.
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemBySlot((uint)uiManager.Instance!.GetEquipmentAddon()!._nEquipUnipueSrcIdx)!.GetStrengthenLevel() == 1, 300, "the strengthen attempt");
        // The slot meant is the first 'Slot' whose id is above that of 'Wnd(15)', which leaves out
        // slots with lower ids. The '+1' must lie inside that slot's rectangle, with half a unit
        // of slack on each side: a slot at x = 100 and 80 wide accepts text from 99.5 to 180.5. A
        // '+1' elsewhere on the page does not count.
        await page.WaitForFunctionAsync(
            "() => { const v = window.delve.visible(); const w = v.find(n => n.name === 'Wnd(15)'); const s = w && v.find(n => n.name === 'Slot' && n.id > w.id); if (!s) return false; "
            + "return v.some(n => n.name === 'Text' && n.text === '+1' && n.rect[0] >= s.rect[0] - 0.5 && n.rect[1] >= s.rect[1] - 0.5 && n.rect[0] + n.rect[2] <= s.rect[0] + s.rect[2] + 0.5 && n.rect[1] + n.rect[3] <= s.rect[1] + s.rect[3] + 0.5); }",
            null, PageWaits.Bounded);
        // One attempt takes one stone, so 4 of the 5 remain; a tap that counted twice would show
        // here.
        Assert.Equal(4u, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetItemPackage().GetItemOverlayAmount(Stone, false)));
        await ScreenshotAsync(page, "strengthen.png");
    }

    [BrowserFact]
    public async Task ThePickerAndTheItemDialogCloseByTheirCloseControlsAndTheWorkshopByItsOwn()
    {
        await using var game = await TownPage.OpenAsync(app => OnlySword(app));
        var (host, session, calls, page, ui) = game;
        var scale = await game.ScaleAsync();

        await OpenStrengthenAsync(page, calls, ui, scale);
        await Until(calls!, () => uiManager.Instance!.GetEquipmentAddon()!.IsShow, 120, "the strengthen window to open");

        // The picker's cell opens the item dialog; its X closes it and leaves the picker open.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentAddon()!._slot!, "the strengthen window's equipment slot");
        await Until(calls!, () => uiManager.Instance!.GetSlotSelectFilterWnd()!.IsShow, 120, "the picker to open");
        // Only the closing matters in this test, so the first cell will do and no search for the
        // sword is needed.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetSlotSelectFilterWnd()!.Node.Find(uiSlotSelectFilter.SlotsPath)!.GetComponent<UiList>()!.CellOf(0)!, "the first cell");
        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetItemDescInfoDlg()!.Node.FindDeep("Close")!, "the item dialog's close control");
        // Both conditions are needed: a close control that took the picker down along with the
        // dialog would meet the first one alone.
        await Until(calls!, () => !uiManager.Instance!.GetItemDescInfoDlg()!.IsShow && uiManager.Instance.GetSlotSelectFilterWnd()!.IsShow, 120, "the item dialog to close over the picker");

        // The picker's X, the strengthen window's X (back to the hub), then the hub's X.
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetSlotSelectFilterWnd()!.Node.FindDeep("Close")!, "the picker's close control");
        await Until(calls!, () => !uiManager.Instance!.GetSlotSelectFilterWnd()!.IsShow, 120, "the picker to close");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetEquipmentAddon()!.Node.Find("Leave")!, "the strengthen window's close control");
        // Closing the strengthen window must bring the hub back, since the hub's own close control
        // is the next thing tapped.
        await Until(calls!, () => !uiManager.Instance!.GetEquipmentAddon()!.IsShow && Hub().IsShow, 120, "the workshop to come back");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => Hub().Node.Find("Leave")!, "the workshop's close control");
        await Until(calls!, () => !Hub().IsShow, 120, "the workshop to close");
    }

    [BrowserFact]
    public async Task TheItemDialogClosesByATapOnItsMask()
    {
        await using var game = await TownPage.OpenAsync(app => app.GetPlayer()!.GetItemPackage().CreateNewItem(Sword, -1));
        var (host, session, calls) = game;
        // The dialog is opened by code with an item made for it, which skips the way through the
        // town and the picker. What is under test is only the tap that closes it.
        await OnMain(calls!, () =>
        {
            var item = new Item();
            item.Create(Sword);
            uiManager.Instance!.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
            uiManager.Instance.GetItemDescInfoDlg()!.ShowItemInfo(item, eUIGameWndType.eDialogShopType, 0);
            return true;
        });
        await Until(calls!, () => uiManager.Instance!.GetItemDescInfoDlg()!.Node.Find("wnd")!.LocalScale.X == 1f, 120, "the item dialog to pop in");
        // The page is 720 by 1280, so this point is near the left edge at half the height, beside
        // the panel and on the mask. The scale was awaited first, so the panel has its full size
        // when the tap lands.
        await session.TapAsync(new System.Numerics.Vector2(30f, 640f));
        await Until(calls!, () => !uiManager.Instance!.GetItemDescInfoDlg()!.IsShow, 120, "a tap beside the panel to close the dialog");
    }

    /// <summary>The storage holding nothing but one sword; on the game's thread.</summary>
    private static ItemPackage OnlySword(GameApplication app)
    {
        var package = TownPage.EmptyPackage(app.GetPlayer()!);

        package.CreateNewItem(Sword, -1);
        // The package is handed back so that a caller can add to it, as the strengthen test does
        // with its stones.
        return package;
    }

    /// <summary>The blacksmith's face turned to the front and its building tapped: the workshop pops in, and its strengthen button is tapped.</summary>
    private static async Task OpenStrengthenAsync(Microsoft.Playwright.IPage page, MainThreadCalls calls, UiSystem ui, float scale)
    {
        // The building can be tapped only while its side of the town faces the front, so face 2 is
        // turned there first.
        await TurnToFaceAsync(page, calls, ui, scale, 2);
        await TapTownAsync(page, calls, "building/blacksmith");
        // The hub's button is looked up only after the page shows 'Wnd(13)', so that the tap does
        // not go to a window that is not yet there.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(13)')", null, PageWaits.Bounded);
        await TapWhenTakenAsync(page, calls, ui, scale, () => Hub()._arrBtn[2]!.Node, "the workshop's strengthen button");
    }

    /// <summary>
    /// The window is looked up anew on each call, so a condition that is polled reads its present
    /// state. The callers use it inside the functions they hand to the waits and taps.
    /// </summary>
    private static uiBlacksmith Hub() => (uiBlacksmith)uiManager.Instance!.GetWnd(eUIGameWndType.eDialogBlacksmithType)!;
}
