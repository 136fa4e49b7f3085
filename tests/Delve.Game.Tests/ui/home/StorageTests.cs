/*
 * Tests the storage window in town: its grid and locked cells, filter tabs, selling, fill count
 * and the lesson about selling. Most tests start with OpenInTown, which fills the storage, shows
 * the window and runs a frame; others arrange the slots themselves before opening it. They then
 * tap nodes or call the window's handlers and compare its labels and lists with the hero's
 * package. Storage and bag share one package, with the storage slots starting at Store.
 */
using System.Globalization;
using Delve.Platform;

namespace Delve.Game.Tests;

public class StorageTests
{
    /// <summary>
    /// First storage slot in the shared package. Lower slot numbers, used directly in some tests,
    /// belong to the bag.
    /// </summary>
    private const uint Store = CommonDefine._packageSize;

    /// <summary>A hero in town with that many storage slots bought, holding the items from the first storage slot, the storage open.</summary>
    private static InventoryScope OpenInTown(uint open, params uint[] items)
    {
        var scope = new InventoryScope();
        // The bought count is set before the open flags are reset and before the items go in, so
        // that the slots are open for them. Opening the window rearranges the items, so a test
        // must not expect them in the order given here.
        scope.Hero._uStoreCnt = open;
        scope.Hero.ResetPackageOpenFlag(false);
        for (int i = 0; i < items.Length; i++)
        {
            scope.Put(Store + (uint)i, items[i]);
        }

        scope.Ui.ShowDialog(eUIGameWndType.eDialogStorePackageType);
        scope.Frame();
        return scope;
    }

    /// <summary>
    /// Reads the ids in the order in which the window lists them under its current filter, not in
    /// slot numbers.
    /// </summary>
    private static uint[] Listed(uiStorePackage store) =>
        Enumerable.Range(0, store.GetFilterItemAmount()).Select(i => store.GetFilterItem(i)!._idData).ToArray();

    private static string Path(string child) => "UI/" + UiScene.WindowNodeName(eUIGameWndType.eDialogStorePackageType) + "/" + child;

    /// <summary>
    /// The cell count is the open slots plus 20, capped at 120: 30 gives 50, while 110 gives 120
    /// and not 130. With 120 open there is no locked cell left.
    /// </summary>
    [Theory]
    [InlineData(30u, 50)]
    [InlineData(110u, 120)]
    [InlineData(120u, 120)]
    public void TheGridShowsTheOpenSlotsThenUpTo20LockedOnes(uint open, int cells)
    {
        using var scope = OpenInTown(open, InventoryScope.Armour);
        var list = scope.Store._loopScrollRect!;
        Assert.Equal(cells, list.Count);
        var slot = scope.Cell(list, 1).FindChild(PackageScreen.SlotName)!;
        Assert.False(slot.FindChild("slotlock")!.ActiveSelf);
        if (open < CommonDefine._storeSize)
        {
            list.Node.GetComponent<UiScrollView>()!.normalizedPosition.Y = 1f;
            // Cells count from zero, so with 30 slots open, cells 0 to 29 are open and index 30 is
            // the first locked one.
            var lockedSlot = scope.Cell(list, (int)open);
            Assert.True(lockedSlot.Find(PackageScreen.SlotName + "/slotlock")!.ActiveSelf);
        }

        Assert.Empty(scope.Game.Errors);
    }

    /// <summary>Each tab by its node, and the item ids it lists from a storage of every kind.</summary>
    [Theory]
    [InlineData("TabAll", 0u, new[] { InventoryScope.Armour, InventoryScope.Scroll, InventoryScope.Demon, InventoryScope.QuestItem, InventoryScope.Gem, InventoryScope.Potion })]
    [InlineData("TabMaterial", 1u, new[] { InventoryScope.Scroll, InventoryScope.Demon, InventoryScope.Gem })]
    [InlineData("TabMedicine", 2u, new[] { InventoryScope.Potion })]
    [InlineData("TabEquipment", 3u, new[] { InventoryScope.Armour })]
    public void AFilterTabListsItsKindsInSlotOrder(string tab, uint flag, uint[] listed)
    {
        // The potion goes in first and the armour last, yet the expected list starts with the
        // armour and ends with the potion. That shows the order comes from the window's sorting
        // and not from insertion.
        using var scope = OpenInTown(30, InventoryScope.Potion, InventoryScope.QuestItem, InventoryScope.Gem, InventoryScope.Demon, InventoryScope.Scroll, InventoryScope.Armour);
        // Tapping the equipment tab first makes the tap under test a real change, even for TabAll,
        // and lets the last assertion see the equipment tab switch off.
        scope.Probe.Tap(Path("TabMenu/TabEquipment"));
        scope.Probe.Tap(Path("TabMenu/" + tab));

        Assert.Equal(flag, scope.Store.GetFilterFlag());
        Assert.Equal(listed, Listed(scope.Store));
        Assert.Equal("tab/on", scope.Probe.Find(Path("TabMenu/" + tab))!.GetComponent<UiImage>()!.sprite);
        Assert.Equal(flag == 3 ? "tab/on" : "tab/off", scope.Probe.Find(Path("TabMenu/TabEquipment"))!.GetComponent<UiImage>()!.sprite);
    }

    [Fact]
    public void UnderTheMedicineFilterTheFirstEmptyCellOpensNothingAndShowingAgainListsAll()
    {
        using var scope = OpenInTown(30, InventoryScope.Potion, InventoryScope.Armour, InventoryScope.Gem);
        scope.Probe.Tap(Path("TabMenu/TabMedicine"));
        var list = scope.Store._loopScrollRect!;

        // One potion is listed under this filter, so cell 1 is the first empty cell, although the
        // storage holds three items.
        scope.TapCell(list, 1);
        Assert.False(scope.Shown(eUIGameWndType.eDialogItemDescInfoType));
        scope.TapCell(list, 0);
        Assert.True(scope.Shown(eUIGameWndType.eDialogItemDescInfoType));
        var dlg = scope.Ui.GetItemDescInfoDlg()!;
        // The dialog must receive the package slot and not the cell number: the potion is shown in
        // cell 0 but lies in the third storage slot after sorting.
        Assert.Equal((eUIGameWndType.eDialogStorePackageType, Store + 2), (dlg.actionWndType, dlg._idxSrc));

        scope.Ui.HideDialog(eUIGameWndType.eDialogItemDescInfoType);
        scope.Probe.Tap(Path("Leave"));
        Assert.False(scope.Store.IsShow);
        // The leave tab must be switched off again by closing, or it would still be on when the
        // window is shown next.
        Assert.False(scope.Store._tabLeave!.isOn);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogStorePackageType);
        Assert.Equal(0u, scope.Store.GetFilterFlag());
        Assert.True(scope.Store._tabAll!.isOn);
        Assert.Equal(3, scope.Store.GetFilterItemAmount());
    }

    [Fact]
    public void ALockedCellOffersMoreStorageSlotsAndTheExtendButtonDoesAtFullSizeNothing()
    {
        using (var scope = OpenInTown(20))
        {
            // With 20 slots open, cell 19 is the last open one and empty, so tapping it offers
            // nothing; cell 20 is the first locked one and brings up the offer.
            scope.TapCell(scope.Store._loopScrollRect!, 19);
            Assert.False(scope.Shown(eUIGameWndType.eDialogTipsType));
            scope.TapCell(scope.Store._loopScrollRect!, 20);
            Assert.True(scope.Shown(eUIGameWndType.eDialogTipsType));
        }

        using (var scope = OpenInTown(120))
        {
            scope.Store.OnClickExtendSlot();
            Assert.False(scope.Shown(eUIGameWndType.eDialogTipsType));
        }
    }

    [Fact]
    public void SellingSelectedStacksPaysPriceTimesCountWithTheStrengthenBonusAndSaves()
    {
        using var scope = OpenInTown(30, InventoryScope.Potion, InventoryScope.Armour, InventoryScope.QuestItem, InventoryScope.Gem);
        var store = scope.Store;
        var package = scope.Package;
        // Sorting has moved the potion from first to fourth place. The order is now armour, quest
        // item, gem, potion, which the cell numbers below rely on.
        var potion = package.GetItemBySlot(Store + 3)!;
        Assert.Equal(InventoryScope.Potion, potion._idData);
        potion._uOverlayCnt = 5;
        var armour = package.GetItemBySlot(Store)!;
        armour._uStrengthenLevel = 2;
        // The two fives have different sources: the potion's is its stack count, and the armour's
        // is the factor expected at strengthen level 2.
        uint expected = (potion.GetItemData()!._uSellMoney * 5) + (armour.GetItemData()!._uSellMoney * 5);
        int money = scope.Hero.GetMoney();

        // The first press only enters select mode and hides the tabs; the second one sells what is
        // selected.
        store.OnClickSellBtn();
        Assert.True(store.isSelectMode());
        Assert.False(store._tfTabMenu!.ActiveSelf);
        // Taps the armour, the quest item and the potion. The quest item must refuse selection,
        // and the gem in cell 2 is left alone, so these two remain after the sale.
        foreach (var cell in new[] { 0, 1, 3 })
        {
            scope.TapCell(store._loopScrollRect!, cell);
        }

        Assert.False(scope.Shown(eUIGameWndType.eDialogItemDescInfoType));
        Assert.False(package.GetItemBySlot(Store + 1)!.IsSelect());
        // The label shows the shortened form of the amount, so the expected sum goes through the
        // same formatter.
        Assert.Equal(GameApplication.GetKMBTxt((int)expected), store._txtSellTotal!.text);
        Assert.True(store._uiSellBtnActiveImg2!.ActiveSelf);

        store.OnClickSellBtn();

        Assert.Equal(money + (int)expected, scope.Hero.GetMoney());
        Assert.False(store.isSelectMode());
        Assert.Equal(new[] { InventoryScope.QuestItem, InventoryScope.Gem }, Listed(store));
        // Reading the hero back from the save proves that the sale was stored and not just applied
        // in memory.
        Assert.Equal(money + (int)expected, scope.SavedHero().GetMoney());
        Assert.Equal(2u, scope.SavedHero().GetItemPackage().GetFillItemSlotAmount(false, true));
    }

    /// <summary>
    /// With nothing selected the second press acts as a way out: the tabs return, the cancel button
    /// disappears and the item stays.
    /// </summary>
    [Fact]
    public void TheSellButtonTwiceWithNothingSelectedSellsNothingAndLeavesTheMode()
    {
        using var scope = OpenInTown(30, InventoryScope.Potion);
        int money = scope.Hero.GetMoney();
        scope.Store.OnClickSellBtn();
        scope.Store.OnClickSellBtn();
        Assert.Equal(money, scope.Hero.GetMoney());
        Assert.False(scope.Store.isSelectMode());
        Assert.True(scope.Store._tfTabMenu!.ActiveSelf);
        Assert.False(scope.Store._btnCancelSell!.ActiveSelf);
        Assert.Equal(1, scope.Store.GetFilterItemAmount());
    }

    [Fact]
    public void TheFillCountAddsTheBagsNonConsumablesAndTurnsRedAtTheOpenCount()
    {
        using var scope = new InventoryScope();
        scope.Hero._uStoreCnt = 30;
        scope.Hero.ResetPackageOpenFlag(false);
        for (uint i = 0; i < 10; i++)
        {
            scope.Put(Store + i, InventoryScope.Armour);
        }

        for (uint i = 0; i < 4; i++)
        {
            scope.Put(i, InventoryScope.Armour);
        }

        // Ten pieces in storage and four in the bag make 14. The potion is the consumable that
        // must not be counted.
        scope.Put(4, InventoryScope.Potion);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogStorePackageType);
        var store = scope.Store;
        Assert.Equal("14", store._uiStoragepackageNumCurTxt!.text);
        Assert.Equal("30", store._uiStoragepackageNumMaxTxt!.text);
        Assert.Equal(PackageScreen.White, store._uiStoragepackageNumCurTxt.color);
        Assert.False(store._uiStoragepackageFullImg!.ActiveSelf);

        // Sixteen more bring the storage to 26, and with the four in the bag the count reaches 30,
        // exactly the open number. Reaching the limit is already enough for red.
        for (uint i = 10; i < 26; i++)
        {
            scope.Put(Store + i, InventoryScope.Armour);
        }

        // The items were put in while the window was open, so its labels are refreshed by hand
        // before they are read.
        store.UpdateUIInfo();
        Assert.Equal("30", store._uiStoragepackageNumCurTxt.text);
        Assert.Equal(PackageScreen.Red, store._uiStoragepackageNumCurTxt.color);
        Assert.Equal(PackageScreen.Red, store._uiStoragepackageNumMaxTxt.color);
        Assert.True(store._uiStoragepackageFullImg.ActiveSelf);
    }

    [Fact]
    public void WithTheStorageFullABagMaterialWaitsInTheBagAndMovesInOnceASaleMakesRoom()
    {
        using var scope = new InventoryScope();
        scope.EnterRun();
        // The scroll is created during the run, so it is in the bag when the hero leaves; the 30
        // armours then take up the whole open storage.
        scope.Package.CreateNewItem(InventoryScope.Scroll, -1);
        scope.Hero._uStoreCnt = 30;
        for (uint i = 0; i < 30; i++)
        {
            scope.Put(Store + i, InventoryScope.Armour);
        }

        scope.Game.App.LeaveGame(false);
        Assert.Equal(InventoryScope.Scroll, scope.Package.GetItemBySlot(0)!._idData);
        scope.Ui.ShowDialog(eUIGameWndType.eDialogStorePackageType);
        var store = scope.Store;
        // Thirty stored pieces plus the waiting scroll give 31, so the count can exceed the open
        // number.
        Assert.Equal("31", store._uiStoragepackageNumCurTxt!.text);
        Assert.True(store._uiStoragepackageFullImg!.ActiveSelf);
        Assert.DoesNotContain(InventoryScope.Scroll, Listed(store));

        store.OnClickSellBtn();
        scope.TapCell(store._loopScrollRect!, 0);
        store.OnClickSellBtn();

        // An emptied slot still returns an item object; having no item data is what marks it as
        // empty.
        Assert.Null(scope.Package.GetItemBySlot(0)!.GetItemData());
        Assert.Contains(InventoryScope.Scroll, Listed(store));
        // The sale removes one armour and the scroll takes its place, so 29 plus 1 gives 30 and
        // nothing waits in the bag.
        Assert.Equal("30", store._uiStoragepackageNumCurTxt.text);
    }

    [Fact]
    public void TheSellLessonRaisesItsKnowGuideOnTheSellAreaAndEndsWhenTheStorageCloses()
    {
        using var scope = OpenInTown(30, uiStorePackage.StrengthenStoneId);
        var store = scope.Store;
        store.ShowLearnHelpAboutSell();
        var help = scope.Ui.GetLearnHelp()!;
        Assert.True(help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnStorageSell, help._uLearnFlagType);
        Assert.True(store._bLearnSellFlag);

        scope.Ui.HideDialog(eUIGameWndType.eDialogStorePackageType);

        Assert.False(store._bLearnSellFlag);
        // The stone is still there once: closing the window ends the lesson without selling it.
        Assert.Equal(1u, scope.Package.GetItemOverlayAmount(uiStorePackage.StrengthenStoneId, false));
    }

    [Fact]
    public void TheTownsStorageGuideWhenTappedRaisesTheSellLessonAndOpensTheStorage()
    {
        using var scope = new InventoryScope();
        var help = scope.Ui.GetLearnHelp()!;
        // Raises the town's storage guide over the home window, so that tapping it must both open
        // the storage and replace this guide with the sell lesson.
        help.ShowGuide(eLearnFlagType.eLearnStorage, scope.Ui.GetHomeWnd()!.Node, bKnow: true, bTop: false);

        help.OnClickGuide();

        Assert.True(scope.Store.IsShow);
        Assert.True(scope.Store._bLearnSellFlag);
        Assert.True(help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnStorageSell, help._uLearnFlagType);
    }

    /// <summary>
    /// The index is the number after "CELL " minus 100, so 137 gives 37 and 100 gives 0. A number
    /// below 100, text that is not a number or a name without one gives -1.
    /// </summary>
    [Theory]
    [InlineData("CELL 137", 37)]
    [InlineData("CELL 100", 0)]
    [InlineData("CELL 99", -1)]
    [InlineData("CELL x", -1)]
    [InlineData("Cell", -1)]
    public void ACellsIndexIsReadFromItsName(string name, int index) => Assert.Equal(index, PackageScreen.CellIndex(name));
}
