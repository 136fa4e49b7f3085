/*
 * Checks the shipped record tables from two sides: as records, through a DataManager that LoadAll
 * has driven to the end of its loading, and as raw CSV text for the row widths. The record tests
 * each open a DataTestScope with shipped content, load everything, and then look up the ids,
 * levels and ranges that the game relies on. Many expected ids are written out here or computed
 * from a pattern, so a change to a table or to the configuration may need a matching change in
 * these lists.
 */
namespace Delve.Game.Tests;

public class ShippedRecordTablesTests
{
    [Fact]
    public void EveryTableLoadsThroughItsLoaderWithoutAFailedLine()
    {
        using var scope = new DataTestScope("English", shippedContent: true);
        var mgr = LoadAll(scope);

        // Looks only for error lines containing "failed!"; the checks below catch a table that
        // came out empty without such a line.
        Assert.DoesNotContain(scope.Errors, e => e.Contains("failed!", StringComparison.Ordinal));
        Assert.NotEmpty(mgr._arrItemData);
        Assert.NotEmpty(mgr._arrStatusData);
        Assert.NotEmpty(mgr._arrSkillData);
        Assert.NotEmpty(mgr._arrMonsterData);
        Assert.NotEmpty(mgr._arrDropTableData);
        Assert.NotEmpty(mgr._arrDropTableGroupData);
        Assert.NotEmpty(mgr._arrAchievementData);
        Assert.NotEmpty(mgr._arrTaskData);
        Assert.NotEmpty(mgr._arrRandomAttrData);
        Assert.NotEmpty(mgr._arrStrengthenData);
        Assert.Equal(4, mgr._arrMineData.Count);
        Assert.NotEmpty(mgr._arrRecipeData);
        Assert.NotEmpty(mgr._arrShopData);
        Assert.NotEmpty(mgr._arrRuledData);
        Assert.NotEmpty(mgr._arrPVPReward);
        Assert.NotEmpty(mgr._arrSlotData);
        Assert.NotEmpty(mgr._arrGiftBoxData);
        Assert.NotEmpty(mgr._arrTowerPveData);
        Assert.NotEmpty(mgr._arrPetData);
        Assert.Equal(11, mgr._arrWingData.Count);
        // The last level has no next one to pay for, so the range stops one short: with a maximum
        // of 70 it covers levels 1 to 69.
        Assert.All(Enumerable.Range(1, mgr.GetGameConfig()._maxPlayerLevel - 1), lev => Assert.NotEqual(0u, mgr.GetUpgradeNeedExp((uint)lev)));
        // The experience list starts at index 0 for level 1, hence the index lev - 1.
        Assert.All(Enumerable.Range(1, CommonDefine._maxProduceLevel - 1), lev => Assert.True(mgr.GetProduceUpgradeNeedExp(mgr._arrProduceExp[lev - 1], true) > 0));
    }

    [Fact]
    public void EveryIdARowNamesIsFoundAndEveryTextIdHasItsText()
    {
        foreach (var language in new[] { "ChineseSimplified", "English", "ChineseTraditional", "Russian" })
        {
            // Each language gets its own scope and a full load, and the scope is disposed before
            // the next language starts.
            using var scope = new DataTestScope(language, shippedContent: true);
            var mgr = LoadAll(scope);

            // The checker returns its findings as a collection, so a failure shows the offending
            // entries themselves.
            Assert.Empty(new RecordTableChecker(mgr).Check());

            // constellation and attribute names: texts 1000 to 1040
            for (uint id = RuledData.NameTextBase; id < RoleAttr.NameTextBase + RoleAttr.Count; id++)
            {
                Assert.True(mgr.GetGameText(id, mgr.GetLanguageCode(), string.Empty).Length > 0, language + " text " + id);
            }
        }
    }

    [Theory]
    [InlineData("item.csv", ItemData.ColumnCount)]
    [InlineData("randomattr.csv", RandomAttrData.ColumnCount)]
    [InlineData("strengthen.csv", StrengthenData.ColumnCount)]
    [InlineData("recipe.csv", RecipeData.ColumnCount)]
    [InlineData("produce.csv", 4)]
    [InlineData("droptable.csv", DropTableData.ColumnCount)]
    [InlineData("droptablegroup.csv", DropTableGroupData.ColumnCount)]
    [InlineData("giftbox.csv", GiftBoxData.ColumnCount)]
    [InlineData("wing.csv", WingData.ColumnCount)]
    [InlineData("slot.csv", SlotRewardData.ColumnCount)]
    [InlineData("exp.csv", 70)]
    [InlineData("monster.csv", MonsterData.ColumnCount)]
    [InlineData("skill.csv", SkillData.ColumnCount)]
    [InlineData("status.csv", StatusData.ColumnCount)]
    [InlineData("pet.csv", PetData.ColumnCount)]
    [InlineData("mine.csv", MineData.ColumnCount)]
    [InlineData("ruled.csv", RuledData.ColumnCount)]
    [InlineData("task.csv", TaskData.ColumnCount)]
    [InlineData("achievement.csv", AchievementData.ColumnCount)]
    [InlineData("shop.csv", ShopData.ColumnCount)]
    [InlineData("pvpreward.csv", PVPRewardData.ColumnCount)]
    [InlineData("towerpve.csv", TowerPveData.ColumnCount)]
    public void EveryRowHasTheTableWidth(string file, int columns)
    {
        // Each file ends with a row end, so the split leaves an empty last element that has to be
        // filtered out.
        var rows = File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, file)).Split("\r\n").Where(r => r.Length > 0).ToList();

        // Without a minimum count, Assert.All would pass on a file with no rows.
        Assert.True(rows.Count >= 2, file);
        // The split knows nothing of quotes: a comma inside a cell counts as one more column, so
        // "a,b" would make its row too wide.
        Assert.All(rows, r => Assert.Equal(columns, r.Split(',').Length));
    }

    [Fact]
    public void IdsTheGameNamesAreShipped()
    {
        using var scope = new DataTestScope("English", shippedContent: true);
        var mgr = LoadAll(scope);

        // start kit, fallback hero, showcase hero, workshop items of the configuration and the tutorial
        foreach (var (id, slot) in new (uint, uint)[] { (102001, 1), (106001, 5), (111001, 9), (101006, 0), (102006, 1), (103006, 2), (104006, 3), (106006, 5), (111015, 9), (101013, 0), (102013, 1), (103013, 2), (104013, 3), (106013, 5) })
        {
            var item = mgr.GetItemData(id);
            Assert.True(item != null && item.isEquipment() && item._subType == slot, "equipment " + id);
        }

        for (uint i = 0; i < 10; i++)
        {
            // Ten ids, one thousand apart: 101001, 102001 and so on up to 110001.
            Assert.True(mgr.GetItemData(101000 + 1 + (1000 * i)) != null, "a tier-1 piece of family " + i);
        }

        Assert.Equal((uint)eItemEffectType.eItemEffectTypeAddHP, mgr.GetItemData(401001)!._effectType);
        Assert.True(mgr.GetItemData(401001)!._uOverlayCnt >= 5);
        // Two of the ids come from the configuration, so changing them there also moves what this
        // loop requires of the item table.
        foreach (var id in new uint[] { 1, 2, 3, 4, (uint)mgr.GetGameConfig()._fixOpenGemSlotItemID, (uint)mgr.GetGameConfig()._fixRecastItemID, 201057 })
        {
            Assert.NotNull(mgr.GetItemData(id));
        }

        // runes and the berserk status
        for (uint id = 20001; id <= 20005; id++)
        {
            Assert.True(mgr.GetStatusData(id)!.HasRemoveCondition(eStatusRemoveCondition.eSRCRune), "rune " + id);
        }

        Assert.True(mgr.GetStatusData(10241)!.HasRemoveCondition(eStatusRemoveCondition.eSRCLeaveFight));

        // pets of every kind, and the gift boxes of the kinds sold in the store
        for (uint kind = 100; kind <= 107; kind++)
        {
            // A pet's record id is its kind times 10000, so kind 100 is looked up as 1000000 and
            // kind 107 as 1070000.
            Assert.NotNull(mgr.GetPetData(kind * 10000));
        }

        foreach (var (box, kind) in new (uint, uint)[] { (14, 102), (15, 103), (16, 104), (19, 105), (20, 106) })
        {
            var gift = mgr.GetGiftBox(box)!;
            // At least one item in the box must carry the pet's record id as its effect data: box
            // 14, for kind 102, needs an item with 1020000. An id without an item gives null,
            // which does not match.
            Assert.Contains(gift._arrItemID, id => mgr.GetItemData(id)?._effectData0 == kind * 10000);
        }

        Assert.NotNull(mgr.GetVipGiftBox());
        foreach (var product in new[] { "iap_vip", "iap_newplayer", "iap_commonmaterialbox", "iap_materialboxstep1", "iap_materialboxstep2", "iap_materialboxstep3", "iap_weekgemboxstep1", "iap_weekgemboxstep2", "iap_weekgemboxstep3", "iap_weekgemboxstep4", "iap_limitoffsalestep1", "iap_limitoffsalestep2", "iap_limitoffsalestep3", "iap_petbox1", "iap_petbox2", "iap_petbox3", "iap_petfood_limit", "iap_petfood_100dollar", "iap_petbox4", "iap_petbox5" })
        {
            Assert.NotNull(mgr.GetGiftBoxByProductID(product));
        }

        // recipes learnt on the way down and at the start, explore reward chests
        for (uint id = 0; id <= 11; id++)
        {
            // The first entry of each recipe must be level 1; a missing recipe gives null and
            // fails the comparison as well.
            Assert.Equal(1u, mgr.GetRecipeDataByIdx(id, 0)?._uLevel);
        }

        for (uint s = 0; s < 30; s++)
        {
            // Needs thirty consecutive drop tables from the configured first id, so moving that id
            // means moving the whole run.
            Assert.NotNull(mgr.GetDropTableData((uint)mgr.GetGameConfig()._exploreLevelRewardDropTableBeginID + s));
        }

        // the four mines, twelve constellations at every level, every achievement kind, wings of every step
        for (uint t = 0; t < 4; t++)
        {
            Assert.NotNull(mgr.GetMineData(t));
        }

        for (uint t = 0; t < 12; t++)
        {
            // Both ends count: level 0 has its own row, and so does the maximum level.
            for (uint lev = 0; lev <= (uint)mgr.GetGameConfig()._maxRuledLevel; lev++)
            {
                Assert.NotNull(mgr.GetRuleData(t, lev));
            }
        }

        for (uint t = 0; t < 44; t++)
        {
            Assert.NotNull(mgr.GetAchievementDataByType(t));
        }

        for (uint lev = 1; lev <= WingData._WING_MAX_STEP_LEVEL; lev++)
        {
            Assert.NotNull(mgr.GetWingData(lev));
        }
    }

    [Fact]
    public void ShopsTowerAndWheelCoverEveryDungeonLevel()
    {
        using var scope = new DataTestScope("English", shippedContent: true);
        var mgr = LoadAll(scope);

        for (uint lev = 1; lev <= (uint)mgr.GetGameConfig()._maxMapLevel; lev++)
        {
            Assert.NotNull(mgr.GetTowerPveData(lev));
            Assert.NotNull(mgr.GetSlotRewardData(lev));
            foreach (eShopType shop in Enum.GetValues<eShopType>())
            {
                for (uint rarity = 0; rarity < 6; rarity++)
                {
                    // Both ends of a row's level range are inclusive. Every shop needs a row for
                    // each of six rarities at each level, so ranges of 1 to 10 and 12 to 20 would
                    // fail at level 11.
                    Assert.True(mgr._arrShopData.Any(s => s.eType == (uint)shop && s.uUncommonLevel == rarity && s.uLevelMin <= lev && lev <= s.uLevelMax), shop + " rarity " + rarity + " level " + lev);
                }
            }
        }

        Assert.NotNull(mgr.GetPvpRewardDataByRank(1));
        Assert.Equal(1u, mgr.GetPvpRewardDataByRank(1)!._uRankBegin);
    }

    [Fact]
    public void EveryEnchantMaterialGivesAnEnchantThatACommitKeeps()
    {
        using var scope = new DataTestScope("English", shippedContent: true);
        var mgr = LoadAll(scope);
        var materials = mgr._arrItemData.Where(d => d._type == (uint)eItemType.eItemTypeDemon).ToList();

        // Keeps the loop from passing without having checked a single material.
        Assert.NotEmpty(materials);
        foreach (var material in materials)
        {
            // Attribute 0 (the minimum attack) reads as no roll when committed.
            Assert.True(uiEquipmentDemon.MaterialAttr(material) > 0, "material " + material._id);
            // Rolls with 0.0 at level 1; the result must exist and still be above zero in its
            // value or its percentage.
            var low = uiEquipmentDemon.RollAt(material, 1, 0.0)!.Value;
            Assert.True(low.Val > 0f || low.Percent > 0f, "material " + material._id);
            Assert.NotEqual(string.Empty, uiEquipmentDemon.RangeText(material, 1));
        }
    }

    /// <summary>
    /// The arena page draws its first three reward rows with the three medals and the rest with
    /// their descriptions, ten rows at most: the shipped rows are ranks 1, 2 and 3 alone, then
    /// ranges that follow on without a gap up to the last rank.
    /// </summary>
    [Fact]
    public void TheArenaRewardsGiveEachMedalOneRankAndCoverEveryRankAfterInTenRowsAtMost()
    {
        using var scope = new DataTestScope("English", shippedContent: true);
        var rows = LoadAll(scope)._arrPVPReward;

        // At least four rows, so that one range follows the three medal rows checked next.
        Assert.InRange(rows.Count, 4, uiArena.RewardRows);
        Assert.Equal(new (uint, uint)[] { (1, 1), (2, 2), (3, 3) }, rows.Take(3).Select(r => (r._uRankBegin, r._uRankEnd)));
        for (int i = 1; i < rows.Count; i++)
        {
            // Each range starts right after the previous one ends and holds at least one rank:
            // after 3 to 3 the next must begin at 4.
            Assert.True(rows[i]._uRankBegin == rows[i - 1]._uRankEnd + 1 && rows[i]._uRankBegin <= rows[i]._uRankEnd, "row " + i + " follows on");
        }

        // With the largest uint as its end, the last row takes in every rank beyond the others.
        Assert.Equal(uint.MaxValue, rows[^1]._uRankEnd);
        // An item id of 0 stands for no item, so a row without gems needs at least one id that is
        // not 0.
        Assert.All(rows, r => Assert.True(r._uGem != 0 || r._arrItem.Any(id => id != 0)));
    }

    /// <summary>
    /// Installs the scope's manager and steps its loading until it reports the end. Records may be
    /// read only after that, since each UpdateLoading call does just a part of the work.
    /// </summary>
    internal static DataManager LoadAll(DataTestScope scope)
    {
        var mgr = scope.Install();
        while (!mgr.IsLoadingFinish())
        {
            mgr.UpdateLoading();
        }

        return mgr;
    }
}
