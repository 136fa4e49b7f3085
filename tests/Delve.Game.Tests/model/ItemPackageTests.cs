/*
 * Checks how ItemPackage places, stacks, removes, uses, swaps and sorts items across its bag and
 * storage slots. Package builds one with chosen slots open, Put writes a stack straight into a
 * slot, and Slots reads a range back as id and count pairs. A CombatScope is opened first in every
 * test, because items take their data from its tables. Several tests are sequences in which each
 * step starts from the slots the previous one left, so inserting a step shifts the expected values
 * after it.
 */
namespace Delve.Game.Tests;

public class ItemPackageTests
{
    /// <summary>The hero's 190 slots with the first bag slots open (a run) or the first storage slots (town).</summary>
    private static ItemPackage Package(int bagOpen = 0, int storeOpen = 0)
    {
        // Slots not opened below stay closed, and the tests rely on that for the side that is out
        // of reach.
        var package = new ItemPackage(ItemPackage.AllSlots);
        for (uint i = 0; i < bagOpen; i++)
        {
            package.SetOpen(i, true);
        }

        // Storage begins right after the bag, so with a bag of 70 slots the first storage slot is
        // 70, the number the tests use.
        for (uint i = 0; i < storeOpen; i++)
        {
            package.SetOpen(CommonDefine._packageSize + i, true);
        }

        return package;
    }

    /// <summary>
    /// Bypasses open flags and stacking: the slot is overwritten whether it is open or not, and no
    /// other stack of the same id is topped up.
    /// </summary>
    private static void Put(ItemPackage package, int slot, uint id, uint count)
    {
        var item = package.GetItemBySlot((uint)slot)!;
        item.Clear();
        item.Create(id);
        item.SetCount(count);
    }

    /// <summary>
    /// The upper bound is exclusive: from 70 to 73 reads slots 70, 71 and 72.
    /// </summary>
    private static (uint Id, uint Count)[] Slots(ItemPackage package, int from, int to) =>
        Enumerable.Range(from, to - from).Select(i => package.GetItemBySlot((uint)i)!).Select(it => (it.GetID(), it.GetCount())).ToArray();

    [Fact]
    public void AShortBagSessionEndsInTheSlotsTheRulesGive()
    {
        using var scope = new CombatScope();
        var package = Package(bagOpen: 6);
        for (int i = 0; i < 25; i++)
        {
            Assert.NotNull(package.CreateNewItem(401001, -1)); // stack size 20
        }

        package.CreateNewItem(102001, -1);
        package.CreateNewItem(402001, -1);
        // 25 units at a stack size of 20 make 20 and 5, and the next ids take the next free slots.
        Assert.Equal(new[] { (401001u, 20u), (401001u, 5u), (102001u, 1u), (402001u, 1u) }, Slots(package, 0, 4));

        package.DelItem(401001, 7); // the last stack first: 5 go from slot 1, then 2 from slot 0
        Assert.Equal(new[] { (401001u, 18u), (0u, 0u) }, Slots(package, 0, 2));

        // Slot 4 leaves a gap after the earlier stacks, which shows that use goes by the last
        // stack and not the first or the largest.
        Put(package, 4, 401001, 3);
        var hero = new TestRole(1000);
        hero.AddHp(-500);
        Assert.True(package.UseItem(hero, 401001)); // from slot 4, the last stack
        // 1000 less 500 is 500, and the potion adds 150.
        Assert.Equal(650, hero.GetHp());
        Assert.Equal((401001u, 2u), Slots(package, 4, 5)[0]);

        package.Cleanup(true);
        // The stacks of 18 and 2 merge into 20, and the ids end up ascending with no gaps.
        Assert.Equal(new[] { (102001u, 1u), (401001u, 20u), (402001u, 1u), (0u, 0u) }, Slots(package, 0, 4));

        // Storage holds potions and a storable material; the run takes the potions into the bag.
        Put(package, 70, 401001, 7);
        // The material sits between two potions, so taking the potions must step over it rather
        // than stop at it.
        Put(package, 71, 201034, 4);
        Put(package, 72, 402001, 2);
        package.ReadyForExplore();
        // The 2 mana potions join the one in slot 2 and make 3. The bag's healing stack is already
        // full, so the 7 go to the free slot 3.
        Assert.Equal(new[] { (102001u, 1u), (401001u, 20u), (402001u, 3u), (401001u, 7u) }, Slots(package, 0, 4));
        Assert.Equal(new[] { (0u, 0u), (201034u, 4u), (0u, 0u) }, Slots(package, 70, 73));

        // Back in town the storable items go to storage and the bag is sorted.
        for (uint i = 0; i < 6; i++)
        {
            package.SetOpen(i, false);
            package.SetOpen(70 + i, true);
        }

        package.CleanupToStorepackage();
        // Sorting moves the stack of 7 up beside the full one; the potions stay in the bag
        // although storage is open.
        Assert.Equal(new[] { (102001u, 1u), (401001u, 20u), (401001u, 7u), (402001u, 3u) }, Slots(package, 0, 4));
        Assert.Equal(new[] { (0u, 0u), (201034u, 4u), (0u, 0u) }, Slots(package, 70, 73));
    }

    [Fact]
    public void InTownNewItemsGoToStorageAndAFixedSlotIsUsedOpenOrNot()
    {
        using var scope = new CombatScope();
        var package = Package(storeOpen: 3);
        // With the bag closed, the first open slot is the first storage slot, and the caller gets
        // the very item held in that slot.
        Assert.Same(package.GetItemBySlot(70), package.CreateNewItem(102001, -1));
        Assert.True(package.GetItemBySlot(0)!.IsEmpty());

        // None of these ten slots is open: naming slot 9 works anyway, while -1 asks for an open
        // slot and finds none.
        var equipment = new ItemPackage(10);
        Assert.Same(equipment.GetItemBySlot(9), equipment.CreateNewItem(111001, 9));
        Assert.Null(equipment.CreateNewItem(111001, -1)); // nothing open
        // Storage has free open slots here, so the null comes from the id having no table row.
        Assert.Null(package.CreateNewItem(7777777, -1));
    }

    [Fact]
    public void AFullStackSpillsOntoTheNextStackWithRoomElseANewSlot()
    {
        using var scope = new CombatScope();
        var package = Package(bagOpen: 4);
        Put(package, 0, 401001, 20);
        // Slot 1 stays empty between the stacks, so a search that took the first free slot before
        // looking for room would be caught.
        Put(package, 2, 401001, 19);
        package.CreateNewItem(401001, -1);
        Assert.Equal(new[] { (401001u, 20u), (0u, 0u), (401001u, 20u) }, Slots(package, 0, 3));
        package.CreateNewItem(401001, -1);
        // Both stacks are full now, so the unit starts a new one in the empty slot 1.
        Assert.Equal((401001u, 1u), Slots(package, 1, 2)[0]);
    }

    /// <summary>
    /// Slot 3 holds 5 and slot 10 holds 4. Removing 7 takes the 4 from slot 10 and then 3 from slot
    /// 3, leaving 2; removing 3 touches slot 10 alone and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(7, 2u, 0u)]
    [InlineData(4, 5u, 0u)]
    [InlineData(3, 5u, 1u)]
    [InlineData(0, 5u, 4u)]
    [InlineData(50, 0u, 0u)] // more than there are: all go
    public void DelItemEmptiesTheLastStacksFirst(int amount, uint left3, uint left10)
    {
        using var scope = new CombatScope();
        var package = Package(bagOpen: 20);
        Put(package, 3, 401001, 5);
        Put(package, 10, 401001, 4);

        package.DelItem(401001, amount);
        Assert.Equal(left3, package.GetItemBySlot(3)!.GetCount());
        Assert.Equal(left10, package.GetItemBySlot(10)!.GetCount());
    }

    [Fact]
    public void AnUnknownEffectKeepsTheUnitAndIsRefused()
    {
        using var scope = new CombatScope();
        // Effect types 0 and 11 are both refused, so the units must survive the failed use.
        scope.AddItem(990201, r => { r._type = (uint)eItemType.eItemTypeConsume; r._uOverlayCnt = 5; r._effectType = 0; });
        scope.AddItem(990202, r => { r._type = (uint)eItemType.eItemTypeConsume; r._effectType = 11; });
        var log = scope.Messages();
        var package = Package(bagOpen: 2);
        package.CreateNewItem(990201, -1);
        package.CreateNewItem(990202, -1);

        Assert.False(package.UseItem(new TestRole(), 990201));
        Assert.False(package.UseItem(new TestRole(), 990202));
        Assert.False(package.UseItem(new TestRole(), 401001)); // none held
        Assert.Equal(1u, package.GetItemBySlot(0)!.GetCount());
        Assert.Equal(1u, package.GetItemBySlot(1)!.GetCount());
        // Two refusals are logged, not three: asking for an item that is not held returns false
        // without this message.
        Assert.Equal(2, log.Count(l => l == "UseItem Undefine"));
    }

    [Fact]
    public void ManaAndStatusItemsApplyTheirEffects()
    {
        using var scope = new CombatScope();
        scope.AddStatus(990210, eStatusType.eStatusTypeAttrAddon);
        // Effect type 3 puts the status named by _effectData0 on the user.
        scope.AddItem(990211, r => { r._type = (uint)eItemType.eItemTypeConsume; r._effectType = 3; r._effectData0 = 990210; });
        var package = Package(bagOpen: 3);
        package.CreateNewItem(402001, -1);
        package.CreateNewItem(990211, -1);
        var hero = new TestRole(100, mp: 100);
        hero.AddMp(-90);

        Assert.True(package.UseItem(hero, 402001));
        // 100 less 90 leaves 10, and the potion adds 60.
        Assert.Equal(70, hero.GetMp());
        Assert.True(package.UseItem(hero, 990211));
        Assert.True(hero.GetRoleStatus().HasStatus(990210));
        Assert.Equal(3u, package.GetEmptySlotAmount()); // both used up
    }

    [Fact]
    public void SpawnSwapsUnlessASideIsWhollyLocked()
    {
        using var scope = new CombatScope();
        var package = Package(bagOpen: 3);
        Put(package, 0, 401001, 2);
        Put(package, 1, 102001, 1);
        var potion = package.GetItemBySlot(0)!;
        // One lock on a stack of two leaves a unit unreserved, so the item does not count as
        // locked.
        potion.Lock();
        package.Spawn(0, 1);
        // The swap moves the item objects themselves, so a reference taken earlier follows its
        // item to the new slot.
        Assert.Same(potion, package.GetItemBySlot(1)); // one of two reserved: it moves

        package.GetItemBySlot(0)!.Lock();
        package.Spawn(1, 0);
        // Slot 0 now holds a single unit with one lock, which is wholly reserved, so the swap is
        // refused from the other side too.
        Assert.Same(potion, package.GetItemBySlot(1));
        package.Spawn(1, 2); // the empty target is not locked
        Assert.Same(potion, package.GetItemBySlot(2));
        package.Spawn(2, 500);
        // Slot 500 is past the 190 slots, so the call changes nothing and does not throw.
        Assert.Same(potion, package.GetItemBySlot(2));
    }

    [Fact]
    public void CleanupOrdersByIdThenFightValueAndMergesStacks()
    {
        using var scope = new CombatScope();
        scope.Game.App.OnLoginSuccess(0); // the hero exists: fight values decide among equal ids
        // No slot is opened, yet the result below is sorted: Cleanup(true) does not depend on the
        // open flags.
        var package = Package();
        Put(package, 0, 111001, 1);
        Put(package, 2, 102001, 1);
        Put(package, 3, 111001, 1);
        package.GetItemBySlot(3)!.SetStrengthenLevel(2);
        package.GetItemBySlot(3)!.ReCalaculateAttr();
        // Sorting moves items between slots, so the stronger piece is remembered by reference and
        // not by slot number.
        var stronger = package.GetItemBySlot(3);
        for (int i = 0; i < 3; i++)
        {
            // Three stacks of 15 are 45 units, which merge into 20, 20 and 5.
            Put(package, 5 + i, 402001, 15);
        }

        package.Cleanup(true);
        Assert.Equal(new[] { (102001u, 1u), (111001u, 1u), (111001u, 1u), (402001u, 20u), (402001u, 20u), (402001u, 5u), (0u, 0u) }, Slots(package, 0, 7));
        // Of the two pieces with the same id, the one with the higher fight value comes first.
        Assert.Same(stronger, package.GetItemBySlot(1));
    }

    [Fact]
    public void ReadyForExploreStopsWhenTheBagIsFull()
    {
        using var scope = new CombatScope();
        var package = Package(bagOpen: 1);
        Put(package, 70, 401001, 3);
        Put(package, 71, 402001, 3);
        package.ReadyForExplore();
        // The healing potions take the single open slot, and the mana potions remain stored with
        // their count unchanged.
        Assert.Equal((401001u, 3u), Slots(package, 0, 1)[0]);
        Assert.Equal((402001u, 3u), Slots(package, 71, 72)[0]);

        // A bag stack of 6 takes the storage stack up to the stack size (20 here, 10 in the example).
        Put(package, 0, 401001, 18);
        Put(package, 70, 401001, 7);
        package.SetOpen(1, true);
        package.ReadyForExplore();
        // 18 and 7 are 25: 2 units fill the first stack, and the other 5 go to the newly opened
        // slot.
        Assert.Equal(new[] { (401001u, 20u), (401001u, 5u) }, Slots(package, 0, 2));
        Assert.True(package.GetItemBySlot(70)!.IsEmpty());
    }

    [Fact]
    public void PotionAndFilledSlotCountsSeeEverySlotOpenOrNot()
    {
        using var scope = new CombatScope();
        var package = Package(bagOpen: 1);
        Put(package, 5, 401001, 4);
        Put(package, 80, 401001, 0); // a stack of 0 counts as 1
        Put(package, 81, 402001, 2);
        Put(package, 82, 102001, 1);

        // 4 units in slot 5, plus 1 for the stack of zero in slot 80.
        Assert.Equal(5u, package.GetHPMPItemOverlayAmount(1));
        Assert.Equal(2u, package.GetHPMPItemOverlayAmount(2));
        // The second flag picks the side: storage has slots 80, 81 and 82 filled, the bag slot 5.
        // A stack of zero units still fills its slot.
        Assert.Equal(3u, package.GetFillItemSlotAmount(false, true));
        Assert.Equal(1u, package.GetFillItemSlotAmount(false, false));
        // The search does look at the open flags, so the item in slot 5 is not found until that
        // slot is opened.
        Assert.Equal(-1, package.FindSameItemSlot(package.GetItemBySlot(5)));
        package.SetOpen(5, true);
        Assert.Equal(5, package.FindSameItemSlot(package.GetItemBySlot(5)));
    }
}
