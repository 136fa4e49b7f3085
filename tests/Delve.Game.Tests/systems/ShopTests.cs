/*
 * Exercises Shop: restocking from the shop table, changing the quantity to buy, purchases and the
 * saved form. Most purchase tests call Hero for a logged-in hero with fixed funds and open slots,
 * then Line for a shop whose table holds one row. Restock works on the shipped table instead and
 * hands back plain lists to compare. A Shop is given no scope, so it reads table, hero and clock
 * from state that the CombatScope sets up. The scope must therefore exist before the Shop and stay
 * undisposed while the shop is in use.
 */
namespace Delve.Game.Tests;

public class ShopTests
{
    private const uint Potion = 401001; // stacks by 20
    private const uint Armour = 102001;

    [Fact]
    public void RestockOffersOneLinePerRarityInOrderFromRowsOfItsTypeAndRangeAndRepeatsBySeed()
    {
        foreach (var type in new[] { eShopType.eShopTypeGem, eShopType.eShopTypeMoney, eShopType.eShopTypeGemEquip })
        {
            // The two calls build separate scopes from one seed, so equal results can come only
            // from the seed and not from shared shop state.
            var (first, rarities) = Restock(type, 10, seed: 77);
            var (again, _) = Restock(type, 10, seed: 77);

            Assert.InRange(first.Count, 1, Shop.RarityCount);
            // Sorting and removing duplicates must change nothing, which proves strictly rising
            // rarities: 0, 0, 1 would shrink to 0, 1 and fail.
            Assert.Equal(rarities.OrderBy(r => r).Distinct(), rarities);
            Assert.Equal(first.Select(l => l.Id), again.Select(l => l.Id));
            // Zip stops at the shorter list, but the id comparison above has already forced equal
            // lengths.
            Assert.All(first.Zip(again), p => Assert.True(p.First.Item.IsSame(p.Second.Item)));
        }
    }

    [Fact]
    public void RestockWithNoRowInRangeLeavesTheShopEmptyAndStillMovesTheClock()
    {
        using var scope = new CombatScope();
        var lines = scope.Messages();
        scope.App().SetServerTime(1000);
        var shop = new Shop(eShopType.eShopTypeGem);

        shop.ReflashShop(0);

        Assert.Equal(0, shop.GetLineAmount());
        Assert.Equal(6, lines.Count(l => l.Contains("ReflashShop item less!", StringComparison.Ordinal)));
        // The next restock is due one _shopFlashTime after the server time of 1000, although no
        // line was stocked.
        Assert.Equal(1000u + (uint)scope.Data.GetGameConfig()._shopFlashTime, shop.GetNextReflashTime());
    }

    [Fact]
    public void RowOfARarityAboveFiveIsReportedAndNeverOffered()
    {
        using var scope = new CombatScope();
        var lines = scope.Messages();
        scope.Data._arrShopData.Clear();
        scope.Data._arrShopData.Add(Row(1, Potion, eShopType.eShopTypeGem, rarity: 6));
        var shop = new Shop(eShopType.eShopTypeGem);

        // Level 5 lies inside the 1 to 20 that Row sets, so only the rarity can keep this row out.
        shop.ReflashShop(5);

        Assert.Equal(0, shop.GetLineAmount());
        Assert.Contains("ReflashShop Error!", lines);
    }

    [Fact]
    public void UnlimitedLineBoughtThreeAtATimeStaysInStockAndTheUnitsArrive()
    {
        using var scope = Hero(out var hero, gems: 0, money: 1000);
        // A stock of 0 in the row means unlimited, not sold out.
        var shop = Line(scope, eShopType.eShopTypeMoney, Potion, stock: 0, price: 21);
        // The quantity starts at 1, so two steps make it 3.
        shop.AddBuyCnt(0);
        shop.AddBuyCnt(0);

        Assert.True(shop.OnBuy(0, false));

        // The count left stays huge after the sale, and the quantity to buy falls back from 3 to
        // 1.
        Assert.Equal((4294967291u, 1u), (shop.GetShopCnt(0), shop.GetShopBuyCnt(0)));
        Assert.Equal(3u, hero.GetItemPackage().GetItemOverlayAmount(Potion, false));
        // A line of the money type is paid in money: 3 units at 21 each cost 63.
        Assert.Equal(1000 - 63, hero.GetMoney());
    }

    [Fact]
    public void LineBoughtOutShowsNothingLeftAndRefusesEveryChange()
    {
        using var scope = Hero(out var hero, gems: 500, money: 0);
        var shop = Line(scope, eShopType.eShopTypeGemEquip, Armour, stock: 1, price: 124);
        // Fetched before the sale so that the shop's own item object can be compared with the one
        // in the package.
        var shown = shop.GetShopItem(0)!;

        Assert.True(shop.OnBuy(0, false));

        // Stock 1 less 1 leaves nothing, and the quantity drops to 0 too instead of returning to 1
        // as it does while stock remains.
        Assert.Equal((0u, 0u), (shop.GetShopCnt(0), shop.GetShopBuyCnt(0)));
        Assert.False(shop.AddBuyCnt(0));
        Assert.False(shop.DecBuyCnt(0));
        Assert.False(shop.OnBuy(0, false));
        // 124 is charged once, so the refused second purchase cost nothing.
        Assert.Equal(500 - 124, hero.GetGem());
        var bought = hero.GetItemPackage().GetItemBySlot(0)!;
        // The package must hold an equal copy and not the displayed object, otherwise later
        // changes to one would show in the other.
        Assert.NotSame(shown, bought);
        Assert.True(bought.IsSame(shown));
    }

    [Fact]
    public void TryingAPurchaseAnswersTrueAndChangesNothing()
    {
        using var scope = Hero(out var hero, gems: 100, money: 0);
        var shop = Line(scope, eShopType.eShopTypeGem, Potion, stock: 5, price: 10);
        shop.AddBuyCnt(0);

        // The second argument asks for a trial: the answer is the same as for a real purchase, but
        // stock, quantity, gems and package stay as they were.
        Assert.True(shop.OnBuy(0, true));

        Assert.Equal((5u, 2u, 100), (shop.GetShopCnt(0), shop.GetShopBuyCnt(0), hero.GetGem()));
        Assert.Equal(0u, hero.GetItemPackage().GetItemOverlayAmount(Potion, false));
    }

    /// <summary>
    /// Each case breaks one condition and meets the others. One unit costs 10, so 9 gems are just
    /// one too few.
    /// </summary>
    [Theory]
    [InlineData(-1, 1000, 10, 5)] // outside the list
    [InlineData(0, 9, 10, 5)]     // gems short
    [InlineData(0, 1000, 0, 5)]   // no empty slot
    public void RefusedPurchaseChangesNothing(int line, int gems, int openSlots, uint stock)
    {
        using var scope = Hero(out var hero, gems: gems, money: 0, openSlots: openSlots);
        var shop = Line(scope, eShopType.eShopTypeGem, Potion, stock: stock, price: 10);

        Assert.False(shop.OnBuy(line, false));

        Assert.Equal((stock, gems), (shop.GetShopCnt(0), hero.GetGem()));
        Assert.Equal(0u, hero.GetItemPackage().GetItemOverlayAmount(Potion, false));
    }

    [Fact]
    public void QuantityStepsStayBetweenOneAndTheStock()
    {
        using var scope = Hero(out _, gems: 0, money: 0);
        var shop = Line(scope, eShopType.eShopTypeGem, Potion, stock: 2, price: 10);

        // With a stock of 2 the quantity goes 1, refused, 2, refused, 1: a step that would leave
        // the range answers false and changes nothing.
        Assert.False(shop.DecBuyCnt(0));
        Assert.True(shop.AddBuyCnt(0));
        Assert.False(shop.AddBuyCnt(0));
        Assert.True(shop.DecBuyCnt(0));
        Assert.Equal(1u, shop.GetShopBuyCnt(0));
    }

    [Fact]
    public void EquipmentBoughtSeveralAtOnceArrivesAsOneCopyPerUnitInItsOwnSlot()
    {
        using var scope = Hero(out var hero, gems: 1000, money: 0, openSlots: 3);
        var shop = Line(scope, eShopType.eShopTypeGemEquip, Armour, stock: 5, price: 100);
        shop.AddBuyCnt(0);
        shop.AddBuyCnt(0);
        shop.AddBuyCnt(0); // 4 units but 3 slots

        // Armour needs a slot per unit, so 4 units do not fit 3 slots and the whole purchase is
        // refused rather than partly delivered.
        Assert.False(shop.OnBuy(0, false));
        shop.DecBuyCnt(0);
        Assert.True(shop.OnBuy(0, false));

        var package = hero.GetItemPackage();
        var copies = Enumerable.Range(0, 3).Select(i => package.GetItemBySlot((uint)i)!).ToArray();
        Assert.All(copies, c => Assert.True(c.IsSame(shop.GetShopItem(0))));
        Assert.Equal(3, copies.Distinct().Count());
        // Only the purchase of 3 counted: 5 - 3 = 2 left and 1000 - 300 = 700 gems.
        Assert.Equal((2u, 700), (shop.GetShopCnt(0), hero.GetGem()));
    }

    [Theory]
    [InlineData(20, 1, true)]
    [InlineData(21, 1, false)] // a partial second stack needs its slot
    [InlineData(21, 2, true)]
    public void StackedItemsAskOneSlotPerStartedStack(uint quantity, int openSlots, bool bought)
    {
        using var scope = Hero(out var hero, gems: 10000, money: 0, openSlots: openSlots);
        var shop = Line(scope, eShopType.eShopTypeGem, Potion, stock: 100, price: 1);
        // Set directly instead of through 20 AddBuyCnt steps. Stock and gems are ample, so the
        // open slots alone decide.
        shop._arrBuyCnt[0] = quantity;

        Assert.Equal(bought, shop.OnBuy(0, false));

        Assert.Equal(bought ? quantity : 0u, hero.GetItemPackage().GetItemOverlayAmount(Potion, false));
    }

    [Fact]
    public void SavedLinesComeBackWithoutTheRowsThatAreGone()
    {
        using var scope = new CombatScope();
        scope.Data._arrShopData.Clear();
        // The rows need different rarities because a restock offers one line per rarity; this way
        // all three are stocked, in id order.
        scope.Data._arrShopData.AddRange(new[] { Row(1, Potion, eShopType.eShopTypeGem, 0), Row(2, Potion, eShopType.eShopTypeGem, 1), Row(3, Armour, eShopType.eShopTypeGem, 2, stock: 1) });
        var shop = new Shop(eShopType.eShopTypeGem);
        shop.ReflashShop(5);
        using var writer = new JsonRecordWriter();
        shop.PackJsonData(writer);
        // Row 2 goes after saving and before loading, so the saved text still names it.
        scope.Data._arrShopData.RemoveAt(1);
        var copy = new Shop(eShopType.eShopTypeGem);

        using (var record = JsonRecord.Parse(writer.ToJsonText()))
        {
            copy.UnpackFromJsonData(record);
        }

        Assert.Equal(new uint[] { 1, 3 }, new[] { copy.GetShopID(0), copy.GetShopID(1) });
        Assert.Equal(2, copy.GetLineAmount());
        Assert.True(copy.GetShopItem(1)!.IsSame(shop.GetShopItem(2)));
        Assert.Equal(shop.GetNextReflashTime(), copy.GetNextReflashTime());
    }

    /// <summary>
    /// Restocks under a scope of its own and checks each line against its table row on the way. The
    /// scope ends on return, so callers get only ids, items and rarities.
    /// </summary>
    private static (List<(uint Id, Item Item)> Lines, List<uint> Rarities) Restock(eShopType type, uint level, int seed)
    {
        using var scope = new CombatScope(seed);
        var shop = new Shop(type);
        shop.ReflashShop(level);
        var lines = new List<(uint, Item)>();
        var rarities = new List<uint>();
        for (int i = 0; i < shop.GetLineAmount(); i++)
        {
            var row = scope.Data.GetShopsData(shop.GetShopID(i))!;
            Assert.Equal((uint)type, row.eType);
            Assert.InRange(level, row.uLevelMin, row.uLevelMax);
            Assert.Equal(row.uItemCnt == 0 ? Shop.Unlimited : row.uItemCnt, shop.GetShopCnt(i));
            Assert.Equal(1u, shop.GetShopBuyCnt(i));
            lines.Add((row.idShop, shop.GetShopItem(i)!));
            rarities.Add(row.uUncommonLevel);
        }

        return (lines, rarities);
    }

    /// <summary>
    /// The caller owns the returned scope and must dispose it.
    /// </summary>
    private static CombatScope Hero(out Player hero, int gems, int money, int openSlots = 10)
    {
        var scope = new CombatScope();
        scope.App().OnLoginSuccess(0);
        hero = scope.App().GetPlayer()!;
        hero._nGem = gems;
        // Gold waiting in the mine is cleared so that GetMoney gives exactly the requested amount.
        hero._arrMine[(int)eMineType.eMineGold]._uProductValue = 0;
        hero._uExtMoney = (uint)money;
        var package = hero.GetItemPackage();
        // Starting items are removed so that amounts count from 0, and only the first openSlots
        // slots stay open.
        for (uint i = 0; i < package.GetSize(); i++)
        {
            package.RemoveItemBySlot(i);
            package.SetOpen(i, i < openSlots);
        }

        return scope;
    }

    /// <summary>A shop of one line made from a row of the test's own.</summary>
    private static Shop Line(CombatScope scope, eShopType type, uint item, uint stock, uint price)
    {
        scope.Data._arrShopData.Clear();
        scope.Data._arrShopData.Add(Row(900, item, type, 0, stock, price));
        var shop = new Shop(type);
        shop.ReflashShop(5);
        Assert.Equal(1, shop.GetLineAmount());
        return shop;
    }

    private static ShopData Row(uint id, uint item, eShopType type, uint rarity, uint stock = 0, uint price = 10) => new()
    {
        idShop = id, idItem = item, eType = (uint)type, uItemCnt = stock, uLevelMin = 1, uLevelMax = 20, uUncommonLevel = rarity, uPrice = price,
    };
}
