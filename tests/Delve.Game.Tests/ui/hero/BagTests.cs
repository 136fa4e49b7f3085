/*
 * Checks the bag dialog during a run: its grid and counter, its tidying, taps on cells, discarding
 * in select mode, offers of more slots and the exchange with storage. Most tests start from
 * OpenInRun, which fills slots and opens the bag, then act through taps or the dialog's own
 * methods and read back both the widgets and the package behind them. Opening or redrawing the
 * visible bag sorts and merges the package itself, so slot numbers given before that may no longer
 * hold afterwards. Cells, slots and the item dialog share one index, which is why that order
 * matters to every tap.
 */
using Delve.Platform;

namespace Delve.Game.Tests;

public class BagTests
{
    /// <summary>A run of level 1 with a bag of that size holding the given items from slot 0, the bag open.</summary>
    private static InventoryScope OpenInRun(uint size, params uint[] items)
    {
        var scope = new InventoryScope();
        scope.EnterRun();
        scope.Hero.SetPackageSize(size);
        scope.Hero.ResetPackageOpenFlag(true);
        for (int i = 0; i < items.Length; i++)
        {
            // Items go in before the dialog opens, and opening sorts them, so the order of the
            // arguments is not necessarily the slot order a test meets.
            scope.Put((uint)i, items[i]);
        }

        scope.Ui.ShowDialog(eUIGameWndType.eDialogBackPackageType);
        scope.Frame();
        return scope;
    }

    /// <summary>
    /// Cells are the bought slots plus 25, capped at 70: 15 gives 40, while 50 would give 75 and
    /// stops at 70. Red depends on the free slots: 15 with 10 filled leaves five and stays white,
    /// 11 filled leaves four and turns red.
    /// </summary>
    [Theory]
    [InlineData(15u, 10, 40, false)]
    [InlineData(15u, 11, 40, true)]
    [InlineData(50u, 3, 70, false)]
    [InlineData(70u, 66, 70, true)]
    public void TheGridShowsTheBoughtSlotsThenUpTo25LockedAndTheCounterTurnsRedWithFewerThanFiveFree(uint size, int filled, int cells, bool red)
    {
        using var scope = OpenInRun(size, Enumerable.Repeat(InventoryScope.Armour, filled).ToArray());
        var bag = scope.Bag;
        Assert.Equal(cells, bag._loopScrollRect!.Count);
        Assert.Equal(filled.ToString(System.Globalization.CultureInfo.InvariantCulture), bag._uiStoragepackageNumCurTxt!.text);
        Assert.Equal(size.ToString(System.Globalization.CultureInfo.InvariantCulture), bag._uiStoragepackageNumMaxTxt!.text);
        Assert.Equal(red ? PackageScreen.Red : PackageScreen.White, bag._uiStoragepackageNumCurTxt.color);
        Assert.Equal(red ? PackageScreen.Red : PackageScreen.White, bag._uiStoragepackageNumMaxTxt.color);
        // The full mark follows the red counter, so it already shows with four slots free.
        Assert.Equal(red, bag._uiStoragepackageFullImg!.ActiveSelf);
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void EveryRedrawSortsTheBagByIdAndMergesStacks()
    {
        using var scope = OpenInRun(15);
        // The potions total 22 and a stack holds 20, so the redraw leaves stacks of 20 and 2. With
        // the armour that fills slots 0 to 2, and the counter reads 3 because it counts slots, not
        // pieces.
        scope.Put(4, InventoryScope.Potion, 3);
        scope.Put(1, InventoryScope.Armour);
        scope.Put(2, InventoryScope.Potion, 19);
        scope.Bag.UpdateUIInfo();

        Assert.Equal(InventoryScope.Armour, scope.Package.GetItemBySlot(0)!._idData);
        Assert.Equal((InventoryScope.Potion, 20u), (scope.Package.GetItemBySlot(1)!._idData, scope.Package.GetItemBySlot(1)!.GetCount()));
        Assert.Equal((InventoryScope.Potion, 2u), (scope.Package.GetItemBySlot(2)!._idData, scope.Package.GetItemBySlot(2)!.GetCount()));
        // An empty slot still yields an item object; only its data is null.
        Assert.Null(scope.Package.GetItemBySlot(3)!.GetItemData());
        Assert.Equal("3", scope.Bag._uiStoragepackageNumCurTxt!.text);
    }

    [Fact]
    public void AHiddenBagIsNotTidiedByARedrawAndIsSortedWhenItOpens()
    {
        using var scope = OpenInRun(15);
        scope.Bag.OnClickLeave();
        scope.Put(3, InventoryScope.Armour);
        // A redraw of the closed bag must leave the package as it is, so the armour stays in slot
        // 3 until the dialog opens again and moves it to slot 0.
        scope.Bag.UpdateUIInfo();
        Assert.Equal(InventoryScope.Armour, scope.Package.GetItemBySlot(3)!._idData);

        scope.Ui.ShowDialog(eUIGameWndType.eDialogBackPackageType);

        Assert.Equal(InventoryScope.Armour, scope.Package.GetItemBySlot(0)!._idData);
        Assert.Equal("1", scope.Bag._uiStoragepackageNumCurTxt!.text);
    }

    [Fact]
    public void ACellIsNamedForItsSlotAndATapOpensTheItemDialogForThatSlot()
    {
        using var scope = OpenInRun(15, Enumerable.Repeat(InventoryScope.Armour, 8).ToArray());
        var list = scope.Bag._loopScrollRect!;
        // The name carries the index plus 100, so cell 7 is "CELL 107" and CellIndex turns it back
        // into 7.
        Assert.Equal("CELL 107", scope.Cell(list, 7).Name);
        Assert.Equal(7, PackageScreen.CellIndex(scope.Cell(list, 7).Name));

        scope.TapCell(list, 7);

        Assert.True(scope.Shown(eUIGameWndType.eDialogItemDescInfoType));
        var dlg = scope.Ui.GetItemDescInfoDlg()!;
        // The item dialog keeps the window it was opened from and the slot, so a wrong index here
        // would make it act on another item.
        Assert.Equal((eUIGameWndType.eDialogBackPackageType, 7u), (dlg.actionWndType, dlg._idxSrc));
        Assert.False(scope.Shown(eUIGameWndType.eDialogTipsType));
    }

    /// <summary>
    /// With 15 bought slots, indices 0 to 14 are usable. Index 9 is empty but bought and stays
    /// silent; 15 is the first locked cell, and a tap on it opens the offer.
    /// </summary>
    [Theory]
    [InlineData(9, false, false)]
    [InlineData(15, true, true)]
    public void AnEmptyBoughtSlotDoesNothingAndALockedCellOffersMoreSlots(int index, bool locked, bool offered)
    {
        using var scope = OpenInRun(15, InventoryScope.Armour);
        var slot = scope.Cell(scope.Bag._loopScrollRect!, index).FindChild(PackageScreen.SlotName)!;
        Assert.Equal(locked, slot.FindChild("slotlock")!.ActiveSelf);

        scope.TapCell(scope.Bag._loopScrollRect!, index);

        Assert.Equal(offered, scope.Shown(eUIGameWndType.eDialogTipsType));
        Assert.False(scope.Shown(eUIGameWndType.eDialogItemDescInfoType));
    }

    [Fact]
    public void TheSelectButtonTwiceWithNothingSelectedOnlyTogglesTheMode()
    {
        using var scope = OpenInRun(15, InventoryScope.Armour, InventoryScope.Potion);
        var bag = scope.Bag;
        // The first press enters select mode and swaps the tab menu for the cancel button. The
        // second would discard the selection, but with none it only leaves the mode, and both
        // items remain.
        bag.OnClickSellBtn();
        Assert.True(bag.isSelectMode());
        Assert.False(bag._tfTabMenu!.ActiveSelf);
        Assert.True(bag._btnCancelSell!.ActiveSelf);

        bag.OnClickSellBtn();

        Assert.False(bag.isSelectMode());
        Assert.True(bag._tfTabMenu.ActiveSelf);
        Assert.False(bag._btnCancelSell.ActiveSelf);
        Assert.Equal(2u, scope.Package.GetFillItemSlotAmount(true, true));
    }

    [Fact]
    public void ThreeSelectedStacksAreDiscardedWithoutPaymentAndSavedAndUnsellableItemsCannotBeSelected()
    {
        using var scope = OpenInRun(15, InventoryScope.Armour, InventoryScope.Scroll, InventoryScope.Gem, InventoryScope.Potion, InventoryScope.QuestItem);
        var bag = scope.Bag;
        var list = bag._loopScrollRect!;
        int money = scope.Hero.GetMoney();
        bag.OnClickSellBtn();
        // After sorting, the quest item sits in slot 2 and refuses selection. The other three taps
        // mark the armour, the scroll and the potion, and the gem in slot 3 is left untapped.
        foreach (var index in new[] { 0, 1, 2, 4 })
        {
            scope.TapCell(list, index);
        }

        // In select mode a tap marks the cell and must not open the item dialog.
        Assert.False(scope.Shown(eUIGameWndType.eDialogItemDescInfoType));
        Assert.True(bag._uiSellBtnActiveImg2!.ActiveSelf);
        Assert.True(scope.Cell(list, 0).Find(PackageScreen.SlotName + "/select")!.ActiveSelf);
        Assert.Equal(InventoryScope.QuestItem, scope.Package.GetItemBySlot(2)!._idData);
        Assert.False(scope.Package.GetItemBySlot(2)!.IsSelect());

        bag.OnClickSellBtn();

        Assert.Equal(money, scope.Hero.GetMoney());
        Assert.False(bag.isSelectMode());
        // Empty slots report id 0 and are filtered out, which leaves the surviving items in slot
        // order.
        var left = Enumerable.Range(0, 15).Select(s => scope.Package.GetItemBySlot((uint)s)!._idData).Where(id => id != 0).ToArray();
        Assert.Equal(new[] { InventoryScope.QuestItem, InventoryScope.Gem }, left);
        // The package is read from the saved hero, not the live one, so this fails if the discard
        // was never written.
        var saved = scope.SavedHero().GetItemPackage();
        Assert.Equal(2u, saved.GetFillItemSlotAmount(true, true));
        Assert.Equal("2", bag._uiStoragepackageNumCurTxt!.text);
    }

    [Fact]
    public void ClosingInSelectModeAndOpeningAgainShowsNoSelectionAndTheNormalMenu()
    {
        using var scope = OpenInRun(15, InventoryScope.Armour, InventoryScope.Scroll);
        var bag = scope.Bag;
        bag.OnClickSellBtn();
        scope.TapCell(bag._loopScrollRect!, 1);
        Assert.True(scope.Package.GetItemBySlot(1)!.IsSelect());

        bag.OnClickLeave();
        Assert.False(bag.IsShow);
        // The mark has to be gone on closing, before the bag is opened again; one left behind
        // could be discarded by a later press of the sell button.
        Assert.False(scope.Package.GetItemBySlot(1)!.IsSelect());
        scope.Ui.ShowDialog(eUIGameWndType.eDialogBackPackageType);

        Assert.False(bag.isSelectMode());
        Assert.True(bag._tfTabMenu!.ActiveSelf);
        Assert.False(bag._uiSellBtnActiveImg2!.ActiveSelf);
        Assert.Equal(2u, scope.Package.GetFillItemSlotAmount(true, true));
    }

    /// <summary>
    /// The maximum is 70 slots: at 65 there is still something to offer, at 70 the button opens
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(65u, true)]
    [InlineData(70u, false)]
    public void TheExtendButtonOffersSlotsBelowTheMaximumOnly(uint size, bool offered)
    {
        using var scope = OpenInRun(size);
        scope.Bag.OnClickExtendSlot();
        Assert.Equal(offered, scope.Shown(eUIGameWndType.eDialogTipsType));
    }

    [Fact]
    public void TheBagButtonWithItsHintUpShowsTheExtendGuideWhoseTapOffersSlots()
    {
        using var scope = new InventoryScope();
        scope.EnterRun();
        var data = DataManager.Instance!;
        // Clears just this flag's bit and keeps the others, so the guide counts as not yet learnt
        // and can appear.
        data.SetLearnFlag(data.GetLearnFlag() & ~(uint)eLearnFlagType.eLearnAboutExtendBackpackage);
        var game = (uiGame)scope.Ui.GetGameWnd()!;
        // The hint has to be raised before the button is pressed, as the press then opens the bag
        // together with the guide.
        game.TipExtendPackage();

        game.OnClickShowBackpackage();
        scope.Frame();

        Assert.True(scope.Bag.IsShow);
        var help = scope.Ui.GetLearnHelp()!;
        Assert.True(help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnAboutExtendBackpackage, help._uLearnFlagType);

        // Tapping the guide does two things: it records the flag as learnt and opens the offer of
        // more slots.
        help.OnClickGuide();

        Assert.True(data.HasLearnFlag(eLearnFlagType.eLearnAboutExtendBackpackage));
        Assert.True(scope.Shown(eUIGameWndType.eDialogTipsType));
    }

    [Fact]
    public void StorageConsumablesComeIntoTheBagForARunAndMaterialsGoBackToStorageAfterIt()
    {
        using var scope = new InventoryScope();
        // Bag and storage are ranges of one package: storage begins at the index where the bag's
        // slots end.
        uint store = CommonDefine._packageSize;
        scope.Put(store, InventoryScope.Potion, 5);
        scope.Put(store + 1, InventoryScope.Armour);

        scope.EnterRun();
        scope.Ui.ShowDialog(eUIGameWndType.eDialogBackPackageType);
        scope.Frame();
        // Entering the run moved the five potions from storage to bag slot 0. The armour stayed
        // behind, so the counter reads 1.
        Assert.Equal((InventoryScope.Potion, 5u), (scope.Package.GetItemBySlot(0)!._idData, scope.Package.GetItemBySlot(0)!.GetCount()));
        Assert.Equal("1", scope.Bag._uiStoragepackageNumCurTxt!.text);
        Assert.Equal("5", scope.Cell(scope.Bag._loopScrollRect!, 0).Find(PackageScreen.SlotName + "/Text")!.GetComponent<UiLabel>()!.text);

        // The scroll is gained during the run and lands in the bag, raising the counter to 2.
        scope.Package.CreateNewItem(InventoryScope.Scroll, -1);
        scope.Bag.UpdateUIInfo();
        Assert.Equal("2", scope.Bag._uiStoragepackageNumCurTxt.text);
        scope.Bag.OnClickLeave();
        scope.Game.App.LeaveGame(false);

        scope.Ui.ShowDialog(eUIGameWndType.eDialogStorePackageType);
        var listed = Enumerable.Range(0, scope.Store.GetFilterItemAmount()).Select(i => scope.Store.GetFilterItem(i)!._idData).ToArray();
        // Leaving sends the scroll to storage beside the armour, while the potions keep their
        // place in the bag.
        Assert.Equal(new[] { InventoryScope.Armour, InventoryScope.Scroll }, listed);
        Assert.Equal(InventoryScope.Potion, scope.Package.GetItemBySlot(0)!._idData);
    }
}
