/*
 * Checks where the units of a bought gift box go when bought slots are full. Each test opens an
 * InventoryScope, adds the box to the shared DataManager list, fills chosen slots with gems and
 * then calls OnBuyGiftBox on the scope's hero. One test follows the units from the held list
 * through a save, into freed storage slots by GrantHeldItems, and on to a sale; the other leaves
 * bag slots free, so nothing is held.
 */
namespace Delve.Game.Tests;

/// <summary>A gift box bought with every bought slot full: its units are held, never put in a slot not bought.</summary>
public sealed class HeldItemTests
{
    private const uint BoxId = 990502;
    private const uint Potion = 402001;
    private const uint Sword = 111003;

    /// <summary>
    /// Builds a box of two entries, 30 potions and one sword, and adds it to the data list; it must
    /// run before OnBuyGiftBox, which is given only the box id.
    /// </summary>
    private static GiftBoxData Box(InventoryScope scope)
    {
        var box = new GiftBoxData { _id = BoxId, _type = 1 };
        (box._arrItemID[0], box._arrItemAmount[0]) = (Potion, 30);
        (box._arrItemID[1], box._arrItemAmount[1]) = (Sword, 1);
        DataManager.Instance!._arrGiftBoxData.Add(box);
        return box;
    }

    /// <summary>Fills every bought slot of the bag and the storage; the slots not bought stay empty.</summary>
    private static void FillBought(InventoryScope scope)
    {
        for (uint s = 0; s < ItemPackage.AllSlots; s++)
        {
            // Bag and storage share one index space: the bag starts at 0 and the storage at
            // _packageSize, each bought only up to its own size, so two ranges are tested.
            bool bought = s < scope.Hero.GetPackageSize()
                || (s >= CommonDefine._packageSize && s < CommonDefine._packageSize + scope.Hero.GetStorePackageSize());
            if (bought)
            {
                scope.Put(s, InventoryScope.Gem);
            }
        }
    }

    [Fact]
    public void WithEveryBoughtSlotFullTheUnitsAreHeldThenGivenIntoOpenSlotsWhereTheSwordSells()
    {
        using var scope = new InventoryScope();
        var box = Box(scope);
        FillBought(scope);

        scope.Hero.OnBuyGiftBox(BoxId);

        // A slot may hold a gem or nothing (id 0); a potion or sword anywhere would mean a unit
        // landed in a slot not bought.
        Assert.All(Enumerable.Range(0, ItemPackage.AllSlots), i => Assert.True(scope.Package.GetItemBySlot((uint)i)!.GetID() is InventoryScope.Gem or 0));
        Assert.Equal(2, scope.Hero.GetHeldItemAmount());
        Assert.Equal((Potion, 30u), (scope.Hero.GetHeldItem(0)!.GetID(), scope.Hero.GetHeldItem(0)!.GetCount()));
        Assert.True(scope.Hero.GetHeldItem(1)!.IsSame(box.GetItem(1)!));

        // Saved and read back as they were.
        var read = new Player();
        Assert.True(read.UnpackFromJsonData(scope.Hero.PackToJsonData(false), false));
        Assert.Equal(2, read.GetHeldItemAmount());
        Assert.True(read.GetHeldItem(1)!.IsSame(box.GetItem(1)!));

        // Two storage slots free up, enough for the potions (stacks of 20): the sword waits for a third.
        scope.Package.RemoveItemBySlot(CommonDefine._packageSize);
        scope.Package.RemoveItemBySlot(CommonDefine._packageSize + 1);
        // The result counts units, not entries: 30 potions go in as 20 + 10, and the later call
        // returns 1 for the sword.
        Assert.Equal(30u, scope.Hero.GrantHeldItems());
        Assert.Equal(1, scope.Hero.GetHeldItemAmount());
        scope.Package.RemoveItemBySlot(CommonDefine._packageSize + 2);
        Assert.Equal(1u, scope.Hero.GrantHeldItems());
        Assert.Equal(0, scope.Hero.GetHeldItemAmount());
        int slot = Enumerable.Range(0, ItemPackage.AllSlots).Single(i => scope.Package.GetItemBySlot((uint)i)!.GetID() == Sword);
        Assert.True(scope.Package.IsOpen((uint)slot));
        Assert.Equal(30u, scope.Package.GetItemOverlayAmount(Potion, false));

        // The sword sells from the storage screen, which tidies the storage as it opens.
        int money = scope.Hero.GetMoney();
        scope.Ui.ShowDialog(eUIGameWndType.eDialogStorePackageType);
        // The slot is looked up again because the tidying may have moved the sword.
        slot = Enumerable.Range(0, ItemPackage.AllSlots).Single(i => scope.Package.GetItemBySlot((uint)i)!.GetID() == Sword);
        var sword = scope.Package.GetItemBySlot((uint)slot)!;
        scope.Ui.ShowDialog(eUIGameWndType.eDialogItemDescInfoType);
        var dialog = scope.Ui.GetItemDescInfoDlg()!;
        dialog.ShowItemInfo(sword, eUIGameWndType.eDialogStorePackageType, (uint)slot);
        dialog.OnClickSell();

        Assert.True(scope.Hero.GetMoney() > money);
        Assert.DoesNotContain(Enumerable.Range(0, ItemPackage.AllSlots), i => scope.Package.GetItemBySlot((uint)i)!.GetID() == Sword);
    }

    [Fact]
    public void WithTheStorageFullInTownTheUnitsGoToTheBoughtBagSlots()
    {
        using var scope = new InventoryScope();
        Box(scope);
        // Only the storage is filled, so the bag's bought slots are the room that is left.
        for (uint s = CommonDefine._packageSize; s < CommonDefine._packageSize + scope.Hero.GetStorePackageSize(); s++)
        {
            scope.Put(s, InventoryScope.Gem);
        }

        scope.Hero.OnBuyGiftBox(BoxId);

        Assert.Equal(0, scope.Hero.GetHeldItemAmount());
        int slot = Enumerable.Range(0, ItemPackage.AllSlots).Single(i => scope.Package.GetItemBySlot((uint)i)!.GetID() == Sword);
        Assert.True(slot < scope.Hero.GetPackageSize());
    }
}
