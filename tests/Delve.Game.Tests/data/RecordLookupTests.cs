/*
 * Checks what DataManager's lookups answer for rows the tests write themselves. Apart from the
 * plain check of drop ids, a test opens a DataTestScope, installs a manager from it, and usually
 * loads small tables through the manager's Load methods before reading them back through its Get
 * methods. Row and Table come from the static import: Row takes the column count and pairs of
 * column number and cell text, so the numbers in a test tie it to the column layout of the record.
 * The last test hands the loaded manager to RecordTableChecker instead of querying it directly.
 */
using static Delve.Game.Tests.RecordLoaderTests;

namespace Delve.Game.Tests;

public class RecordLookupTests
{
    /// <summary>
    /// Lookup by id returns the first matching row in load order, while count and index access see
    /// both rows. Code that walks by index can therefore meet a row that lookup by id never
    /// returns.
    /// </summary>
    [Fact]
    public void TheFirstRowWinsAndDuplicatesStillCount()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        Assert.True(mgr.LoadItemData(Table(Row(ItemData.ColumnCount, (0, "7"), (9, "1")), Row(ItemData.ColumnCount, (0, "7"), (9, "2")))));
        Assert.True(mgr.LoadTaskData(Table(Row(TaskData.ColumnCount, (0, "3"), (1, "1")), Row(TaskData.ColumnCount, (0, "3"), (1, "2")))));
        // Two different achievements share type 5 in column 1. The lookup by type stops at the
        // first, so column 4 of that row, 10, is the expected answer and not 20.
        Assert.True(mgr.LoadAchievementData(Table(Row(AchievementData.ColumnCount, (0, "1"), (1, "5"), (4, "10")), Row(AchievementData.ColumnCount, (0, "2"), (1, "5"), (4, "20")))));

        Assert.Equal(1u, mgr.GetItemData(7)!._uSellMoney);
        Assert.Equal(1u, mgr.GetTaskData(3)!._line);
        Assert.Equal(2, mgr.GetTaskDataAmount());
        Assert.Equal(2u, mgr.GetTaskDataByIdx(1)!._line);
        // Two rows give indexes 0 and 1. An index equal to the amount answers null and does not
        // throw.
        Assert.Null(mgr.GetTaskDataByIdx(2));
        Assert.Equal(10u, mgr.GetAchievementDataByType(5)!._arrData1[0]);
        Assert.Null(mgr.GetAchievementDataByType(6));
    }

    /// <summary>
    /// Ranks 5, 1 and 100 lie in the ranges 2 to 10, 1 to 1 and 11 to 100, bounds included. Ranks
    /// 500 and 0 lie in none, so they get the last loaded row, whose range begins at 11.
    /// </summary>
    [Theory]
    [InlineData(5u, 2u)]
    [InlineData(1u, 1u)]
    [InlineData(100u, 11u)]
    [InlineData(500u, 11u)]
    [InlineData(0u, 11u)]
    public void ArenaRewardOfARankOutsideEveryRangeIsTheLastRow(uint rank, uint begin)
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        // The fallback to the last row needs a row to fall back to: before the load, every rank
        // tried here gives null.
        Assert.Null(mgr.GetPvpRewardDataByRank(rank));

        Assert.True(mgr.LoadPvpRewardData(Table(Row(PVPRewardData.ColumnCount, (0, "1"), (1, "1"), (2, "1")), Row(PVPRewardData.ColumnCount, (0, "2"), (1, "2"), (2, "10")), Row(PVPRewardData.ColumnCount, (0, "3"), (1, "11"), (2, "100")))));

        Assert.Equal(begin, mgr.GetPvpRewardDataByRank(rank)!._uRankBegin);
        // Access by index has no such fallback. With three rows, index 3 is null.
        Assert.Null(mgr.GetPVPRewardDataByIdx(3));
    }

    /// <summary>
    /// Column 3 holds the English description and column 4 the Chinese one. GetDesc chooses by the
    /// language given to the scope, and Traditional Chinese gets the English text just as Russian
    /// does.
    /// </summary>
    [Theory]
    [InlineData("ChineseSimplified", "冠军")]
    [InlineData("English", "Champion")]
    [InlineData("ChineseTraditional", "Champion")]
    [InlineData("Russian", "Champion")]
    public void ArenaRewardDescriptionIsChineseOnlyForSimplifiedChinese(string language, string expected)
    {
        using var scope = new DataTestScope(language);
        var mgr = scope.Install();

        Assert.True(mgr.LoadPvpRewardData(Table(Row(PVPRewardData.ColumnCount, (0, "1"), (3, "Champion"), (4, "冠军")))));

        Assert.Equal(expected, mgr.GetPVPRewardDataByIdx(0)!.GetDesc());
    }

    [Fact]
    public void LevelRangesTakeTheEarlierRowAndAnswerNoneOutside()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // The ranges 1 to 20 and 10 to 30 overlap on purpose. Level 15 fits both and must give
        // item 11 from the earlier row; level 30 fits only the second and shows that the upper
        // bound is included.
        Assert.True(mgr.LoadSlotRewardData(Table(Row(SlotRewardData.ColumnCount, (0, "1"), (1, "1"), (2, "20"), (3, "11")), Row(SlotRewardData.ColumnCount, (0, "2"), (1, "10"), (2, "30"), (3, "22")))));
        Assert.True(mgr.LoadTowerPveData(Table(Row(TowerPveData.ColumnCount, (0, "1"), (1, "5"), (2, "9")))));

        Assert.Equal(11u, mgr.GetSlotRewardData(15)!._arrItemID[0]);
        Assert.Equal(22u, mgr.GetSlotRewardData(30)!._arrItemID[0]);
        Assert.Null(mgr.GetSlotRewardData(31));
        Assert.Null(mgr.GetSlotRewardData(0));
        // Column 0 was given 1, yet _id reads 0, so a slot reward row cannot be recognised by its
        // _id. The assertions above use the first item id for that.
        Assert.Equal(0u, mgr.GetSlotRewardData(1)!._id);
        Assert.Null(mgr.GetTowerPveData(4));
        Assert.NotNull(mgr.GetTowerPveData(9));
    }

    [Fact]
    public void RecipesAreCountedByTheirLevelOneRows()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        // Column 0 is a key of the row itself, and the recipe id is in column 1. The rows with
        // keys 2 and 3 are two levels of the same recipe 12.
        string Recipe(string key, string id, string type, string level, string baseItem) =>
            Row(RecipeData.ColumnCount, (0, key), (1, id), (2, type), (3, level), (7, baseItem));

        Assert.True(mgr.LoadRecipeData(Table(Recipe("1", "8", "0", "1", "0"), Recipe("2", "12", "1", "1", "201101"), Recipe("3", "12", "1", "2", "201102"), Recipe("4", "0", "3", "1", "201104"))));

        // Passing eRecipeTypeMax counts over all types. Keys 1, 2 and 4 are level-one rows and key
        // 3 is level two, so the answer is 3 and not 4.
        Assert.Equal(3, mgr.GetRecipeTypeAmount((uint)eRecipeType.eRecipeTypeMax));
        Assert.Equal(1, mgr.GetRecipeTypeAmount((uint)eRecipeType.eRecipeWeaponType));
        Assert.Equal(0, mgr.GetRecipeTypeAmount((uint)eRecipeType.eRecipeOmamentType));
        Assert.Null(mgr.GetRecipeTypeByIdx((uint)eRecipeType.eRecipeOmamentType, 0));
        // Index 2 among the level-one rows is key 4, whose recipe id is 0. A zero id is counted
        // and returned like any other.
        Assert.Equal(0u, mgr.GetRecipeTypeByIdx((uint)eRecipeType.eRecipeTypeMax, 2)!._idRecipe);
        // By recipe id, rows of every level count, so recipe 12 has two. Index 1 is its level-two
        // row and index 2 is already past the end.
        Assert.Equal(2, mgr.GetRecipeDataAmount(12));
        Assert.Equal(2u, mgr.GetRecipeDataByIdx(12, 1)!._uLevel);
        Assert.Null(mgr.GetRecipeDataByIdx(12, 2));
        Assert.Equal(2u, mgr.GetRecipeData(12, 201102)!._uLevel);
        // Recipe id and base item must match in the same row. Item 201104 exists as a base item,
        // but under recipe 0.
        Assert.Null(mgr.GetRecipeData(12, 201104));
    }

    [Fact]
    public void GiftBoxesAreFoundByIdTypeAndExactProductId()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        string Box(string id, string type, string product) => Row(GiftBoxData.ColumnCount, (0, id), (1, type), (5, product));

        // Boxes 1 and 3 both have type 0, and the VIP lookup answers 1, the earlier of them. Box 2
        // is loaded first with another type, so simply returning the first row would fail.
        Assert.True(mgr.LoadGiftBoxData(Table(Box("2", "1", "iap_newplayer"), Box("1", "0", "iap_vip"), Box("3", "0", "iap_vip2"))));

        Assert.Equal(1u, mgr.GetVipGiftBox()!._id);
        Assert.Equal(2u, mgr.GetGiftBoxByProductID("iap_newplayer")!._id);
        // Product ids are compared with regard to case, so the same id in capitals finds nothing.
        Assert.Null(mgr.GetGiftBoxByProductID("IAP_NEWPLAYER"));
        Assert.Equal(3u, mgr.GetGiftBox(3)!._id);
        Assert.Equal(3, mgr.GetGiftBoxAmount());
        Assert.Null(mgr.GetGiftBoxByIdx(3));
    }

    /// <summary>
    /// Both bounds belong to the group range. 999 and 10000 are the nearest ids on either side that
    /// do not name a group.
    /// </summary>
    [Theory]
    [InlineData(1500u, true)]
    [InlineData(1000u, true)]
    [InlineData(9999u, true)]
    [InlineData(999u, false)]
    [InlineData(10000u, false)]
    public void DropMixIdsFrom1000To9999NameGroups(uint mix, bool group)
    {
        Assert.Equal(group, DropTableData.IsDropGroupId(mix));
    }

    [Fact]
    public void DropSlotsAndTaskRewardsCountTheirNonEmptyEntries()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Columns 9 and 17 fill slots 0 and 2 and leave slot 1 empty. The count is still 2, so it
        // does not stop at the first gap.
        Assert.True(mgr.LoadDropTableData(Table(Row(DropTableData.ColumnCount, (0, "5"), (9, "1500"), (17, "401001")))));
        // Item ids start at column 1, so column 20 lands at index 19.
        Assert.True(mgr.LoadDropTableGroupData(Table(Row(DropTableGroupData.ColumnCount, (0, "1500"), (1, "401001"), (20, "401002")))));
        Assert.True(mgr.LoadTaskData(Table(Row(TaskData.ColumnCount, (0, "1"), (12, "401001")))));

        Assert.Equal(2, mgr.GetDropTableData(5)!.GetMaxItemCnt());
        Assert.Equal(401002u, mgr.GetDropTableGroupData(1500)!._arrItemID[19]);
        Assert.Equal(1, mgr.GetTaskData(1)!.GetSlotItemAmount());
    }

    [Fact]
    public void EveryLookupOfAnEmptyTableAnswersItsNotFoundResult()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        Assert.Null(mgr.GetItemData(1));
        Assert.Null(mgr.GetRandomAttrData(1));
        Assert.Null(mgr.GetStrengthenData(1, 1));
        Assert.Null(mgr.GetDropTableData(1));
        Assert.Null(mgr.GetDropTableGroupData(1000));
        Assert.Null(mgr.GetGiftBox(1));
        Assert.Null(mgr.GetVipGiftBox());
        Assert.Null(mgr.GetWingData(1));
        Assert.Null(mgr.GetMonsterData(1001));
        Assert.Null(mgr.GetMonsterDataByIdx(0));
        Assert.Null(mgr.GetSkillData(110101));
        Assert.Null(mgr.GetStatusData(10241));
        Assert.Null(mgr.GetPetData(1000000));
        Assert.Null(mgr.GetMineData(0));
        Assert.Null(mgr.GetRuleData(0, 0));
        Assert.Null(mgr.GetShopsData(1));
        Assert.Null(mgr.GetShopDataByIdx(0));
        // The five amounts are added, so one assertion covers them all.
        Assert.Equal(0, mgr.GetShopDataAmount() + mgr.GetTaskDataAmount() + mgr.GetMonsterDataAmount() + mgr.GetSkillDataAmount() + mgr.GetGiftBoxAmount());
        // every zero threshold is reached, so the forging level is the last one
        Assert.Equal(15u, mgr.GetProduceLevel(0));
        // The experience lookups return numbers and so cannot answer null. Each has its own
        // not-found value: ProduceExpBeyondLast here, 0 for GetUpgradeNeedExp and uint.MaxValue
        // for GetRuledUpgradeNeedExp. A caller has to test for the right one.
        Assert.Equal(DataManager.ProduceExpBeyondLast, mgr.GetProduceUpgradeNeedExp(0, false));
        Assert.Equal(0u, mgr.GetUpgradeNeedExp(1));
        Assert.Equal(0u, mgr.GetUpgradeNeedExp(69));
        Assert.Equal(uint.MaxValue, mgr.GetRuledUpgradeNeedExp(0, 0));
    }

    [Fact]
    public void ConstellationNamesFallBackToTheirBuiltInChineseNames()
    {
        using var scope = new DataTestScope();
        // Asked before this test installs a manager, so the name has to come from the built-in
        // list.
        Assert.Equal("白羊座", RuledData.getConstellationName(3));

        scope.Tables["@gametext"] = Table("1003,Aries,白羊座,白羊座,Овен");
        var mgr = scope.Install();
        // The text table is registered but LoadGameText has not run, so the built-in name still
        // answers. Only after the load does text 1003 replace the name of constellation 3.
        Assert.Equal("白羊座", RuledData.getConstellationName(3));
        Assert.Equal("射手座", RuledData.getConstellationName(11));
        Assert.True(mgr.LoadGameText());

        Assert.Equal("Aries", RuledData.getConstellationName(3));
        // Index 11 is the last one with a name; 12 gives an empty string and does not throw.
        Assert.Equal(string.Empty, RuledData.getConstellationName(12));
    }

    [Fact]
    public void TheCheckerReportsRowsThatNameMissingIdsOrTexts()
    {
        using var scope = new DataTestScope();
        scope.Tables["@gametext"] = Table("4400001,Rat,鼠,鼠,Крыса");
        var mgr = scope.Install();
        Assert.True(mgr.LoadGameText());
        // Each slot takes its chance, id and count from neighbouring columns. Slot 0 names 777,
        // which is read as an item id; slot 1 names 4000, which falls in the group range.
        Assert.True(mgr.LoadDropTableData(Table(Row(DropTableData.ColumnCount, (0, "101"), (8, "50"), (9, "777"), (10, "1"), (12, "50"), (13, "4000"), (14, "1")))));
        Assert.True(mgr.LoadMonsterData(Table(Row(MonsterData.ColumnCount, (0, "1001"), (2, "4400001"), (18, "101"), (25, "330101")), Row(MonsterData.ColumnCount, (0, "1002"), (2, "4400002"), (18, "102")))));
        // Type 4 is not equipment, so the empty strengthen and random attribute tables raise no
        // problem for this item. The two attribute cells together lead to one expected line, the
        // one on the hit rate.
        Assert.True(mgr.LoadItemData(Table(Row(ItemData.ColumnCount, (0, "304001"), (1, "4"), (3, "4400001"), (4, "4400001"), (5, "4400001"), (26 + 18, "0.01"), (26 + 57, "2")))));

        var problems = new RecordTableChecker(mgr).Check();

        // The whole list is compared in order, so an extra, missing or moved line fails the test.
        // Items come before drops and drops before monsters, and monster 1002 reports its text
        // before its table because the checker tests them in that order.
        Assert.Equal(
            new[]
            {
                "item 304001 has eRAHitRatePercent as a percentage only",
                "drop table 101 slot 0 names missing item 777",
                "drop table 101 slot 1 names missing drop group 4000",
                "monster 1001 casts missing skill 330101",
                "monster 1002 uses text 4400002 that has no text",
                "monster 1002 drops missing table 102",
            },
            problems);
    }
}
