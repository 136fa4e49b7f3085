/*
 * Pins one rule of ItemPackage: the amount GetItemOverlayAmount reports for an id is the amount
 * DelItem can take away. Both look at open slots, and ResetPackageOpenFlag decides whether those
 * are the bag's or the storage's. HeldAnywhere reads the slots regardless of that flag, so it
 * shows whether units on the closed side were touched. Put fills slots directly, also on the
 * closed side.
 */
namespace Delve.Game.Tests;

public class ItemCountRuleTests
{
    private const uint Stone = 201057; // stacks to 999

    private static uint HeldAnywhere(ItemPackage package, uint id) =>
        Enumerable.Range(0, ItemPackage.AllSlots).Select(i => package.GetItemBySlot((uint)i)!)
            .Where(it => it.GetID() == id).Aggregate(0u, (sum, it) => sum + it.GetCount());

    [Theory]
    [InlineData(false, 3u, 0u, 0u)] // town: the bag is closed
    [InlineData(false, 0u, 4u, 4u)]
    [InlineData(false, 3u, 4u, 4u)]
    [InlineData(true, 3u, 0u, 3u)] // a run: the storage is closed
    [InlineData(true, 0u, 4u, 0u)]
    [InlineData(true, 3u, 4u, 3u)]
    public void WhatIsCountedIsExactlyWhatCanBeRemoved(bool inRun, uint inBag, uint inStore, uint counted)
    {
        using var scope = new CombatScope();
        var hero = scope.Data.GetUserData()!.GetPlayer();
        hero.ResetPackageOpenFlag(inRun);
        var package = hero.GetItemPackage();
        // Slot 2 lies in the bag and slot 75 in the storage.
        foreach (var (slot, units) in new[] { (2u, inBag), (75u, inStore) })
        {
            if (units > 0)
            {
                Put(package, slot, units);
            }
        }

        uint before = HeldAnywhere(package, Stone);
        Assert.Equal(counted, package.GetItemOverlayAmount(Stone, false));
        // With true, storage units are left out: 4 stored units in town count as 4 above and as 0
        // here.
        Assert.Equal(inRun ? counted : 0u, package.GetItemOverlayAmount(Stone, true));

        package.DelItem(Stone, (int)counted);
        Assert.Equal(0u, package.GetItemOverlayAmount(Stone, false));
        // With 3 in the bag and 4 stored during a run, 3 go and the 4 stored ones stay.
        Assert.Equal(before - counted, HeldAnywhere(package, Stone));

        package.DelItem(Stone, int.MaxValue); // the closed side is out of reach either way
        Assert.Equal(before - counted, HeldAnywhere(package, Stone));
    }

    [Fact]
    public void AStackOfNoUnitsCountsNothingAsNothingCanBeRemovedFromIt()
    {
        using var scope = new CombatScope();
        var hero = scope.Data.GetUserData()!.GetPlayer();
        hero.ResetPackageOpenFlag(true);
        var package = hero.GetItemPackage();
        Put(package, 2, 3);
        // The slot keeps the id with zero units, so it must add 0 and not 1.
        Put(package, 3, 0);

        Assert.Equal(3u, package.GetItemOverlayAmount(Stone, false));
        Assert.Equal(3u, package.GetItemOverlayAmount(Stone, true));
        package.DelItem(Stone, 3);
        Assert.Equal(0u, package.GetItemOverlayAmount(Stone, false));
        Assert.True(package.GetItemBySlot(2)!.IsEmpty());
    }

    private static void Put(ItemPackage package, uint slot, uint units)
    {
        var item = package.GetItemBySlot(slot)!;
        item.Clear();
        item.Create(Stone);
        item.SetCount(units);
    }
}
