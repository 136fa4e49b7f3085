/*
 * Feeds small comma-separated tables to the DataManager loaders and checks the records, lookups
 * and warnings that come out. The loader tests open their own DataTestScope, install a manager,
 * build text with Table and Row, and query the manager once the load has returned. Table puts a
 * header first, so the row numbers in warnings count data rows from 1, while columns count from 0.
 * A loader that meets a cell it cannot parse returns false, adds a warning and keeps the rows it
 * had already read.
 */
namespace Delve.Game.Tests;

public class RecordLoaderTests
{
    /// <summary>A table text: a header and the given rows, CR+LF row ends.</summary>
    internal static string Table(params string[] rows) => "header\r\n" + string.Join("\r\n", rows) + "\r\n";

    /// <summary>A row of count fields, all "0" but the given ones.</summary>
    internal static string Row(int count, params (int Col, string Value)[] cells)
    {
        // Filling with "0" keeps the numeric columns parseable, so a test names only the cells it
        // cares about. It also makes the key zero unless column 0 is given.
        var fields = Enumerable.Repeat("0", count).ToArray();
        foreach (var (col, value) in cells)
        {
            // A column given twice takes the later value, which lets a caller overwrite a good
            // cell with a bad one.
            fields[col] = value;
        }

        return string.Join(",", fields);
    }

    [Fact]
    public void ExpIsOneRowWithOneColumnPerHeroLevel()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        // Column c holds (c + 1) * 10, and level L reads column L - 1: level 1 gives 10 and level
        // 69 gives 690.
        var cells = Enumerable.Range(1, 75).Select(c => (c - 1, (c * 10).ToString())).ToArray();

        // The second row is all zeros; the values below show that it does not overwrite the first.
        Assert.True(mgr.LoadExpData(Table(Row(75, cells), Row(75))));

        Assert.Equal(10u, mgr.GetUpgradeNeedExp(1));
        Assert.Equal(690u, mgr.GetUpgradeNeedExp(69));
        // Levels 70 and 0 have no next level to reach, which is reported as the largest uint and
        // not as zero.
        Assert.Equal(uint.MaxValue, mgr.GetUpgradeNeedExp(70));
        Assert.Equal(uint.MaxValue, mgr.GetUpgradeNeedExp(0));
        // Column 70 holds 710 in the text, yet its slot stays zero: the loader stops before the
        // end of the row.
        Assert.Equal(0u, mgr._arrExp[70]);
    }

    [Fact]
    public void ExpRowEndingEarlyKeepsTheLevelsReadBeforeAndFails()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Columns 0 to 2 are stored as they are read, then column 3 is missing and counts as an
        // empty cell, which is not a number.
        Assert.False(mgr.LoadExpData(Table("5,6,7")));

        Assert.Equal(new uint[] { 5, 6, 7, 0 }, mgr._arrExp.Take(4));
        Assert.StartsWith("Table row 1, column 3: '' does not parse", Assert.Single(scope.Warnings));
        // With no data row the experience table fails, unlike the forging table, which accepts a
        // lone header. The warning count was taken above, so this call cannot disturb it.
        Assert.False(mgr.LoadExpData(Table()));
    }

    [Fact]
    public void ProduceRowRIsLevelR()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        // The third row has key zero and is skipped, leaving slot 2 at zero without shifting the
        // fourth row, which still lands in slot 3. Row 16 lies beyond the last level, 15, so its
        // 9s must not show up.
        var rows = new List<string> { "1,0,1,1", "2,100,1,2", "0,999,9,9", "4,600,3,4" };
        rows.AddRange(Enumerable.Range(5, 11).Select(r => r + "," + (r * 1000) + ",5,10"));
        rows.Add("16,99999999,9,9");

        Assert.True(mgr.LoadProduceData(Table(rows.ToArray())));

        Assert.Equal(0u, mgr._arrProduceExp[2]);
        Assert.Equal(600u, mgr._arrProduceExp[3]);
        Assert.Equal(15000u, mgr._arrProduceExp[14]);
        Assert.Equal(2u, mgr.GetProduceMaxMaterial(2));
        Assert.Equal(0u, mgr.GetProduceMaxIronBlock(0));
        Assert.Equal(0u, mgr.GetProduceMaxIronBlock(16));
        Assert.True(mgr.LoadProduceData("header"));
    }

    /// <summary>
    /// False asks for the experience still missing, true for the whole span between two thresholds.
    /// At 150 the level is 2 (from 100), the next starts at 300, so 150 is missing out of a span of
    /// 200. At the last level both give the constant.
    /// </summary>
    [Theory]
    [InlineData(0u, 1u, 100u, 100u)]
    [InlineData(100u, 2u, 200u, 200u)]
    [InlineData(150u, 2u, 150u, 200u)]
    [InlineData(299u, 2u, 1u, 200u)]
    [InlineData(300u, 3u, 300u, 300u)]
    [InlineData(2000u, 15u, DataManager.ProduceExpBeyondLast, DataManager.ProduceExpBeyondLast)]
    public void ForgingLevelAndExperienceToTheNextLevel(uint exp, uint level, uint missing, uint span)
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        var thresholds = new uint[] { 0, 100, 300, 600, 1000 };
        var rows = thresholds.Select((t, i) => (i + 1) + "," + t + ",1,1").ToList();
        // Levels 6 to 15 share the threshold of level 5, so 2000 passes them all and lands on 15.
        rows.AddRange(Enumerable.Range(6, 10).Select(r => r + ",1000,1,1"));
        Assert.True(mgr.LoadProduceData(Table(rows.ToArray())));

        Assert.Equal(level, mgr.GetProduceLevel(exp));
        Assert.Equal(missing, mgr.GetProduceUpgradeNeedExp(exp, false));
        Assert.Equal(span, mgr.GetProduceUpgradeNeedExp(exp, true));
    }

    /// <summary>
    /// The level is the highest one whose threshold is reached, even when lower ones are not. Rows
    /// 11 to 15 are absent and stay at zero, so experience 0 gives level 15 although level 1 asks
    /// for 100.
    /// </summary>
    [Fact]
    public void ProduceWithTenRowsLeavesTheLastLevelsAtZeroWhichEveryExperienceReaches()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        Assert.True(mgr.LoadProduceData(Table(Enumerable.Range(1, 10).Select(r => r + "," + (r * 100) + ",1,1").ToArray())));

        Assert.Equal(15u, mgr.GetProduceLevel(0));
        Assert.Equal(15u, mgr.GetProduceLevel(5000));
    }

    [Fact]
    public void OnlyTheMineTableKeepsARowWhoseKeyIsZero()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // The blank line between the rows yields no record, so the count of two comes from keys 0
        // and 2. The item and pet loaders drop the same zero key.
        Assert.True(mgr.LoadMineData(Table(Row(MineData.ColumnCount, (4, "7")), "", Row(MineData.ColumnCount, (0, "2")))));
        Assert.True(mgr.LoadItemData(Table(Row(ItemData.ColumnCount), "", Row(ItemData.ColumnCount, (0, "5")))));
        Assert.True(mgr.LoadPetData(Table(Row(PetData.ColumnCount))));

        Assert.Equal(7u, mgr.GetMineData(0)!._uPerWorkPerMinuteProductValue);
        Assert.NotNull(mgr.GetMineData(2));
        Assert.Equal(2, mgr._arrMineData.Count);
        Assert.Single(mgr._arrItemData);
        Assert.Null(mgr.GetItemData(0));
        Assert.Empty(mgr._arrPetData);
    }

    /// <summary>
    /// Rows end at CR+LF only. With bare line feeds the whole text is the header row, and the load
    /// succeeds with nothing in it.
    /// </summary>
    [Fact]
    public void ATableWithLineFeedsOnlyIsOneRowAndYieldsNoRecords()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        Assert.True(mgr.LoadItemData(Table(Row(ItemData.ColumnCount, (0, "5"))).Replace("\r\n", "\n")));

        Assert.Empty(mgr._arrItemData);
    }

    [Fact]
    public void AttributeBlockTakesValuesAsWrittenAndPercentsDividedBy100()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // The attribute block starts at column 26, with the defence value at offset 8 and its
        // percent at offset 9. The value 120 stays as it is; the percents 5 and 50 become 0.05 and
        // 0.5.
        Assert.True(mgr.LoadItemData(Table(Row(ItemData.ColumnCount, (0, "9"), (26 + 8, "120"), (26 + 9, "5"), (83, "50")))));

        var attr = mgr.GetItemData(9)!._attrBase;
        Assert.Equal(120f, attr._arrAttrVal[(int)eRoleAttr.eRADefenseVal]);
        Assert.Equal(0.05f, attr._arrAttrPercent[(int)eRoleAttr.eRADefenseVal]);
        Assert.Equal(0.5f, attr._arrAttrPercent[(int)eRoleAttr.eRAHitRatePercent]);
    }

    [Theory]
    [InlineData("x")]
    [InlineData("")]
    [InlineData("1.5")]
    public void AValueThatDoesNotParseStopsTheLoaderAndKeepsTheRowsBefore(string bad)
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        // Forty fields are too few for a status row: the key parses, then the loader runs out of
        // cells and stops.
        string shortRow = string.Join(",", Enumerable.Repeat("2", 40));

        Assert.False(mgr.LoadItemData(Table(Row(ItemData.ColumnCount, (0, "1")), Row(ItemData.ColumnCount, (0, "2"), (9, bad)), Row(ItemData.ColumnCount, (0, "3")))));
        Assert.False(mgr.LoadStatusData(Table(Row(StatusData.ColumnCount, (0, "1")), shortRow)));
        // The bad key takes the place of column 0, so the row keeps its full width and only the
        // key can fail.
        Assert.False(mgr.LoadSkillData(Table("x," + Row(SkillData.ColumnCount - 1))));

        // Row 3 is well formed but missing, because the loader stops at the bad row instead of
        // skipping it.
        Assert.Equal(new uint[] { 1 }, mgr._arrItemData.Select(d => d._id));
        Assert.Single(mgr._arrStatusData);
        Assert.Empty(mgr._arrSkillData);

        // Each stop says where it happened.
        Assert.Equal(3, scope.Warnings.Count);
        Assert.StartsWith($"Table row 2, column 9: '{bad}' does not parse", scope.Warnings[0]);
        // The column is left open here, so the check does not depend on where the short row gives
        // out.
        Assert.StartsWith("Table row 2, column ", scope.Warnings[1]);
        Assert.StartsWith("Table row 1, column 0: 'x' does not parse", scope.Warnings[2]);
    }

    /// <summary>
    /// The warning must give the column within the table, not the offset within the block: 83, not
    /// 57. It must also quote the cell as written, so "5%" keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(26, "x")]
    [InlineData(26 + 9, "5%")]
    [InlineData(83, "")]
    public void ACellInsideAnAttributeBlockThatDoesNotParseIsNamedByItsOwnColumnAndText(int col, string bad)
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        Assert.False(mgr.LoadItemData(Table(Row(ItemData.ColumnCount, (0, "1")), Row(ItemData.ColumnCount, (0, "2"), (26, "7"), (col, bad)))));

        Assert.Equal(new uint[] { 1 }, mgr._arrItemData.Select(d => d._id));
        Assert.StartsWith($"Table row 2, column {col}: '{bad}' does not parse", Assert.Single(scope.Warnings));
    }

    [Fact]
    public void TextFieldsAreTakenAsSplitAndTextsAreFoundThroughTheGameTexts()
    {
        using var scope = new DataTestScope();
        // The texts must be loaded before names are asked for, since an item holds only text ids.
        // The first text column, the English one, is the one returned here.
        scope.Tables["@gametext"] = Table("4100001,Helm,头盔,頭盔,Шлем", "4200001,A helm,一顶头盔,一頂頭盔,Шлем.");
        var mgr = scope.Install();
        Assert.True(mgr.LoadGameText());

        // Text id 4200002 is not in the table and gives an empty string, not a failure. Column 8
        // shows that a text cell may be empty, where a numeric one would stop the loader.
        Assert.True(mgr.LoadItemData(Table(Row(ItemData.ColumnCount, (0, "5"), (3, "4100001"), (4, "4200001"), (5, "4200002"), (6, "icons/a~b"), (8, "")))));

        var item = mgr.GetItemData(5)!;
        Assert.Equal("Helm", item.getName());
        Assert.Equal("A helm", item.getDesc());
        Assert.Equal(string.Empty, item.getTypeName());
        Assert.Equal("icons/a~b", item._icon);
        Assert.Equal(string.Empty, item._prefabExt);
    }

    [Fact]
    public void MonsterScalesOfZeroBecomeTheDefaults()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Row 1 leaves both scales at zero and gets 0.5 and 1; row 2 keeps its 0.8. Zero skill
        // cells between columns 25 and 28 are left out, so the skill array has two entries, not
        // four.
        Assert.True(mgr.LoadMonsterData(Table(Row(MonsterData.ColumnCount, (0, "1")), Row(MonsterData.ColumnCount, (0, "2"), (10, "0.8"), (11, "2"), (25, "330101"), (28, "330201")))));

        Assert.Equal(0.5f, mgr.GetMonsterData(1)!._fMapScale);
        Assert.Equal(1f, mgr.GetMonsterData(1)!._fUIScale);
        Assert.Equal(0.8f, mgr.GetMonsterData(2)!._fMapScale);
        Assert.Equal(new uint[] { 330101, 330201 }, mgr.GetMonsterData(2)!._arrSkillID);
        Assert.Equal(0u, mgr.GetMonsterData(2)!._idDescTxt);
    }

    [Fact]
    public void StatusRemoveBitsComeOnlyFromCellsHoldingExactlyOne()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Columns 15 and 20 hold 2 and 3, which are nonzero but set no bit; only the 1s in columns
        // 16 and 19 do.
        Assert.True(mgr.LoadStatusData(Table(Row(StatusData.ColumnCount, (0, "7"), (7, "0.5"), (15, "2"), (16, "1"), (19, "1"), (20, "3")))));

        var status = mgr.GetStatusData(7)!;
        Assert.Equal((uint)(eStatusRemoveCondition.eSRCLeaveFight | eStatusRemoveCondition.eSRCForver), status._uRemoveConditionFlag);
        // The fourth colour component is 1 although columns 8 to 10 all hold 0.
        Assert.Equal(new[] { 0.5f, 0f, 0f, 1f }, status._bodyColor);
    }

    /// <summary>
    /// The helpful types are not one range: 4 helps, 5 does not, 7 and 8 do again. A simple
    /// comparison against a limit would not pass.
    /// </summary>
    [Theory]
    [InlineData(0u, false)]
    [InlineData(1u, true)]
    [InlineData(3u, true)]
    [InlineData(4u, true)]
    [InlineData(5u, false)]
    [InlineData(7u, true)]
    [InlineData(8u, true)]
    [InlineData(9u, false)]
    [InlineData(11u, false)]
    public void BuffsAreTheStatusTypesThatHelp(uint type, bool buff)
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();
        Assert.True(mgr.LoadStatusData(Table(Row(StatusData.ColumnCount, (0, "1"), (14, type.ToString())))));

        Assert.Equal(buff, mgr.GetStatusData(1)!.IsBuff());
    }

    [Fact]
    public void SkillPercentsAreFractionsAndTheLearnColumnsAreSwapped()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Columns 9, 15 and 17 are divided by 100, while the 0.5 in column 26 is taken as written.
        // Column 19 fills the skill id and column 20 the level limit.
        Assert.True(mgr.LoadSkillData(Table(
            Row(SkillData.ColumnCount, (0, "1020305"), (5, "12"), (9, "50"), (15, "20"), (17, "10"), (19, "1020401"), (20, "30"), (26, "0.5"), (28, "1")),
            Row(SkillData.ColumnCount, (0, "1020301")),
            Row(SkillData.ColumnCount, (0, "1020302")))));

        var skill = mgr.GetSkillData(1020305)!;
        // The id 1020305 splits into 10, 203 and 05: tree, ground and level.
        Assert.Equal((10u, 203u, 5u), (skill.GetSkillTreeID(), skill.GetSkillGroundID(), skill.GetSkillLevel()));
        Assert.Equal((10u, 203u, 5u), (SkillData.GetTreeID(1020305), SkillData.GetGroundID(1020305), SkillData.GetLevel(1020305)));
        // The cost grows with the argument: 12 from column 5, times 3.
        Assert.Equal(36, skill.GetConsumeMP(3));
        Assert.Equal(0.5f, skill._fHpRecoveryByMagicPercent);
        Assert.Equal(0.2f, skill._fToxicDamagePercent);
        Assert.Equal(0.1f, skill._fMagicProtectedByMagicPercent);
        Assert.Equal(0.5f, skill._fAIConditionLowHP);
        Assert.Equal(1020401u, skill._idLearnNoSkill);
        Assert.Equal(30u, skill._uLearnLimitLevel);
        Assert.True(skill.IsPetSkill());
        // The table lists level 5 first, so the result is the ground's level 1 skill and not its
        // first row. An unknown ground gives 0.
        Assert.Equal(1020301u, mgr.GetFirstSkillIDByGroundID(203));
        Assert.Equal(1020301u, SkillData.GetFirstSkillIDByGroundID(203));
        Assert.Equal(0u, mgr.GetFirstSkillIDByGroundID(204));
        Assert.Equal(99u, SkillData.GetSkillMaxLevel());
        // The index follows table order. Index 3 equals the row count and, like -1, gives null
        // instead of throwing.
        Assert.Same(skill, mgr.GetSkilDataByIdx(0));
        Assert.Null(mgr.GetSkilDataByIdx(3));
        Assert.Null(mgr.GetSkilDataByIdx(-1));
    }

    [Fact]
    public void StrengthenChanceIsAFractionAndRecipeRatesStayAsWritten()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Only the success chance in column 9 is divided by 100; the 7.5 beside it and the recipe
        // rates are not.
        Assert.True(mgr.LoadStrengthenData(Table(Row(StrengthenData.ColumnCount, (0, "2"), (1, "3"), (9, "85"), (11, "7.5")))));
        Assert.True(mgr.LoadRecipeData(Table(Row(RecipeData.ColumnCount, (0, "1"), (1, "12"), (3, "1"), (15, "0.3"), (19, "0.1"), (20, "0.25"), (21, "0.6")))));

        Assert.Equal(0.85f, mgr.GetStrengthenData(2, 3)!._fUpgradeSuccess);
        Assert.Equal(7.5f, mgr.GetStrengthenData(2, 3)!._fBaseAttrVal0);
        // The two keys are ordered, so swapping them finds nothing.
        Assert.Null(mgr.GetStrengthenData(3, 2));
        var recipe = mgr.GetRecipeDataByIdx(12, 0)!;
        Assert.Equal(new[] { 0.3f, 0f, 0f, 0f, 0.1f }, recipe._arrUpgradeRate);
        Assert.Equal((0.25f, 0.6f), (recipe._fMinRate, recipe._fNormalRate));
    }

    [Fact]
    public void ConstellationPercentIsReadAsWritten()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Unlike the item percents, the last column is not divided: 5 stays 5. A level or
        // constellation without a row reports the largest uint as its experience.
        Assert.True(mgr.LoadRuledData(Table("1,3,2,50,4,12,5", "2,3,3,80,4,15,0.05")));

        Assert.Equal(5f, mgr.GetRuleData(3, 2)!._fAttrPercent);
        Assert.Equal(80u, mgr.GetRuledUpgradeNeedExp(3, 3));
        Assert.Equal(uint.MaxValue, mgr.GetRuledUpgradeNeedExp(3, 4));
        Assert.Equal(uint.MaxValue, mgr.GetRuledUpgradeNeedExp(4, 2));
    }

    [Fact]
    public void PetStageDigitsGiveStarAndColour()
    {
        // The first three digits are the kind. The ending 11 gives star 5 and colour 1, so the
        // star is calculated and not read off as a digit; the ending 0 gives zero for both.
        Assert.Equal((100u, 5u, 1u), (PetData.GetKind(1000011), PetData.GetStar(1000011), PetData.GetColour(1000011)));
        Assert.Equal((107u, 0u, 0u), (PetData.GetKind(1070000), PetData.GetStar(1070000), PetData.GetColour(1070000)));
    }

    [Fact]
    public void PetRowsReadTheTrainingPairsAndTheResetReturns()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // Base and random multipliers alternate from column 17, so pair i starts at 17 + 2 * i and
        // pair 9 sits in columns 35 and 36. The reset returns follow directly after.
        Assert.True(mgr.LoadPetData(Table(Row(PetData.ColumnCount, (0, "1000011"), (17, "3"), (18, "4"), (35, "9"), (36, "8"), (37, "6"), (38, "2")))));

        var pet = mgr.GetPetData(1000011)!;
        Assert.Equal((3u, 4u), (pet._arrTrainBaseMul[0], pet._arrTrainRndMul[0]));
        Assert.Equal((9u, 8u), (pet._arrTrainBaseMul[9], pet._arrTrainRndMul[9]));
        Assert.Equal((6u, 2u), (pet._uResetGetFoods, pet._uResetGetBall));
    }

    [Fact]
    public void TowerFloorsFollowOneAnotherWithoutGaps()
    {
        using var scope = new DataTestScope();
        var mgr = scope.Install();

        // A floor takes seven columns from column 3: the monster, then three pairs of reward item
        // and amount. Columns 8 and 9 are therefore floor 0's third pair, and 3 + 98 is where
        // floor 14 starts, since 14 * 7 is 98.
        Assert.True(mgr.LoadTowerPveData(Table(Row(TowerPveData.ColumnCount, (0, "1"), (1, "1"), (2, "20"), (3, "1001"), (8, "5"), (9, "6"), (3 + 98, "1024"), (3 + 98 + 6, "2")))));

        var tower = mgr.GetTowerPveData(20)!;
        Assert.Equal(1001u, tower._arrMonsterID[0]);
        Assert.Equal((5u, 6u), (tower._arrRewardItemID[0, 2], tower._arrRewardItemAmount[0, 2]));
        Assert.Equal(1024u, tower._arrMonsterID[14]);
        Assert.Equal(2u, tower._arrRewardItemAmount[14, 2]);
        Assert.Null(mgr.GetTowerPveData(21));
    }
}
