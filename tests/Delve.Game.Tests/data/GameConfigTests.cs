/*
 * Checks how GameConfig.FromText maps table rows to fields, using generated tables in which nearly
 * every row holds its own number, so a field's value tells which row it came from. Row 63 gives
 * the worker count, and the worker cost rows from 102 on push all later rows down by that count.
 * Reading stops at the first value that fails: fields before it keep what was read, later ones
 * keep their defaults, and IsValid turns false. The last two tests check the warnings, which need
 * a DataTestScope to collect them.
 */
using System.Globalization;
using System.Text;

namespace Delve.Game.Tests;

public class GameConfigTests
{
    /// <summary>A "@config" text whose row r holds r, except row 63 (the worker count) and the given replacements.</summary>
    private static string Table(int workers, int rows, Dictionary<int, string>? replace = null)
    {
        var text = new StringBuilder();
        for (int r = 0; r < rows; r++)
        {
            var value = r == 63 ? workers.ToString(CultureInfo.InvariantCulture) : r.ToString(CultureInfo.InvariantCulture);
            if (replace != null && replace.TryGetValue(r, out var other))
            {
                value = other;
            }

            // The note fills column 1, so a reader that took the wrong column would meet text that
            // is not a number.
            text.Append(value).Append(",note ").Append(r).Append("\r\n");
        }

        return text.ToString();
    }

    /// <summary>
    /// The second number is the first row after the worker costs, 102 plus the count: 10 workers
    /// give 112. A negative count takes no rows, so -4 gives 102 just as 0 does.
    /// </summary>
    [Theory]
    [InlineData(100, 202)]
    [InlineData(10, 112)]
    [InlineData(1, 103)]
    [InlineData(0, 102)]
    [InlineData(-4, 102)]
    public void RowsAfterTheWorkerCostsMoveWithRow63(int workers, int p)
    {
        // Three pet rows and three login blocks of 37 rows lie between p and r: 3 + 3 * 37 = 114.
        // A block is one step row, three pairs and fifteen pairs, 1 + 6 + 30.
        int r = p + 114;
        // The fields from r on take 20 rows; the 3 rows beyond them must not make the table
        // invalid.
        var config = GameConfig.FromText(Table(workers, r + 20 + 3));

        Assert.True(config.IsValid());
        Assert.Equal(workers, config._mineEmpolyWorkerMax);
        Assert.Equal(62, config._openConstellationSlot4Gem);
        Assert.Equal(101, config._maxRuledLevel);
        // The bag slot costs fill rows 9 to 22 and the store slot costs follow directly in rows 23
        // to 46.
        Assert.Equal(9, config._arrBackSlotExtendCost[0]);
        Assert.Equal(22, config._arrBackSlotExtendCost[13]);
        Assert.Equal(23, config._arrStoreSlotExtendCost[0]);
        Assert.Equal(46, config._arrStoreSlotExtendCost[23]);
        for (int i = 0; i < GameConfig.MineWorkerCostMax; i++)
        {
            // Costs are read for the hired number of workers, starting at row 102; the rest of the
            // array stays 0.
            Assert.Equal(i < workers ? 102 + i : 0, config._arrMineworkerCostMoney[i]);
        }

        Assert.Equal(p, config._uPetResetGem);
        Assert.Equal(p + 1, config._fPetBallExchangeGem);
        Assert.Equal(p + 2, config._fPetFoodExchangeGem);
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal((uint)(p + 3 + (37 * k)), config._arrContinueLevelStep[k]);
            for (int i = 0; i < 3; i++)
            {
                // Ids and counts alternate, hence the factor 2. For k = 1 and i = 2 the id is in
                // row p + 4 + 37 + 4 = p + 45 and its count in the row below.
                Assert.Equal((uint)(p + 4 + (37 * k) + (2 * i)), config._arrContinueLoginRewardMixID[k, i]);
                Assert.Equal((uint)(p + 5 + (37 * k) + (2 * i)), config._arrContinueLoginRewardMixCnt[k, i]);
            }

            for (int j = 0; j < 15; j++)
            {
                Assert.Equal((uint)(p + 10 + (37 * k) + (2 * j)), config._arrLoginRewardMixID[k, j]);
                Assert.Equal((uint)(p + 11 + (37 * k) + (2 * j)), config._arrLoginRewardMixCnt[k, j]);
            }
        }

        Assert.Equal((uint)r, config._uPerReferrallSuceessGem);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal((uint)(r + 1 + (3 * i)), config._arrReferralCodeRewardStep[i]);
            Assert.Equal((uint)(r + 2 + (3 * i)), config._arrReferralCodeRewardMixID[i]);
            Assert.Equal((uint)(r + 3 + (3 * i)), config._arrReferralCodeRewardMixCnt[i]);
            Assert.Equal((uint)(r + 10 + (2 * i)), config._arrReferralCodeExchangeMixID[i]);
            Assert.Equal((uint)(r + 11 + (2 * i)), config._arrReferralCodeExchangeMixCnt[i]);
        }

        Assert.Equal(r + 16, config._demonSide1);
        Assert.Equal(r + 17, config._demonSide2);
        Assert.Equal(r + 18, config._demonRerandomRate1);
        Assert.Equal(r + 19, config._demonRerandomRate2);

        Assert.Equal(50, config._uFollowFBRewardGem);
        Assert.Equal(50u, config._uVipSubRewardGem);
        Assert.Equal(6u, config._u12HoursEnergyReward);
    }

    [Fact]
    public void MissingTableKeepsEveryDefault()
    {
        // A null text still yields a usable object: it is marked invalid, but each default is in
        // place.
        var config = GameConfig.FromText(null);

        Assert.False(config.IsValid());
        Assert.Equal(1000f, config._fAttackSpeedBaseMS);
        Assert.Equal(70, config._maxPlayerLevel);
        Assert.Equal(100, config._mineEmpolyWorkerMax);
        Assert.Equal(5u, config._uAdRewardGem);
        Assert.Equal(100000, config._uInitGem);
        Assert.Equal(0.1f, config._fCoinExchangeGem);
        Assert.Equal(50, config._uPetResetGem);
        Assert.Equal(10f, config._fPetBallExchangeGem);
        Assert.Equal(20u, config._uPerReferrallSuceessGem);
        Assert.All(config._arrBackSlotExtendCost, v => Assert.Equal(0, v));
    }

    [Theory]
    [InlineData(5, "1.5")]
    [InlineData(5, "")]
    [InlineData(72, "-1")]
    [InlineData(5, "abc")]
    public void ValueThatDoesNotParseKeepsEarlierRowsAndDefaultsAfter(int row, string bad)
    {
        // For 100 workers 336 rows are exactly enough, 202 + 114 + 20, so the replaced value is
        // the sole reason to fail.
        var config = GameConfig.FromText(Table(100, 336, new Dictionary<int, string> { [row] = bad }));

        Assert.False(config.IsValid());
        Assert.Equal(1, config._maxPlayerLevel);
        Assert.Equal(4, config._packageStartSize);
        if (row == 5)
        {
            // Row 5 belongs to the store size, so it keeps its default of 20 instead of taking
            // part of "1.5".
            Assert.Equal(20, config._storeStartSize);
            Assert.Equal(5, config._nPerMineWokerNumber);
        }
        else
        {
            // Row 71 was still read. Row 72 goes to an unsigned field, which refuses -1 and keeps
            // its default of 5.
            Assert.Equal(71, config._BlacksmithRecastLimitLev);
            Assert.Equal(5u, config._uAdRewardGem);
        }

        Assert.Equal(50, config._uPetResetGem);
    }

    [Fact]
    public void FractionsAreReadWhereFloatsBelong()
    {
        var config = GameConfig.FromText(Table(100, 336, new Dictionary<int, string>
        {
            [0] = "800.5", [89] = "0.25", [203] = "2.5", [335] = "0.75",
        }));

        Assert.True(config.IsValid());
        Assert.Equal(800.5f, config._fAttackSpeedBaseMS);
        Assert.Equal(0.25f, config._fCoinExchangeGem);
        Assert.Equal(2.5f, config._fPetBallExchangeGem);
        Assert.Equal(0.75f, config._demonRerandomRate2);
    }

    [Fact]
    public void TableEndingEarlyOrTooManyWorkersFails()
    {
        // One row short: row 334 is the last with a value, so the final rate in row 335 is never
        // filled.
        var shortTable = GameConfig.FromText(Table(100, 335));
        Assert.False(shortTable.IsValid());
        Assert.Equal(334f, shortTable._demonRerandomRate1);
        Assert.Equal(0f, shortTable._demonRerandomRate2);

        // The table is long enough, so the count causes the failure. The first 100 costs are
        // stored, up to row 102 + 99 = 201, and the pet fields after them keep their defaults.
        var tooMany = GameConfig.FromText(Table(101, 400));
        Assert.False(tooMany.IsValid());
        Assert.Equal(201, tooMany._arrMineworkerCostMoney[99]);
        Assert.Equal(50, tooMany._uPetResetGem);
    }

    [Fact]
    public void TooManyWorkersSaysWhereTheReadingStopped()
    {
        using var scope = new DataTestScope();

        Assert.False(GameConfig.FromText(Table(101, 400)).IsValid());

        // Row 202 is where the cost of worker 101 would be, one past the room in the array.
        Assert.StartsWith("Table row 202, column 0: 101 mine workers is more than the 100 that have a cost", Assert.Single(scope.Warnings));
    }

    [Fact]
    public void LoadingStepZeroKeepsTheConfigurationWhateverTheOutcome()
    {
        using var scope = new DataTestScope();
        scope.Tables["@config"] = "900\r\n80\r\nbad\r\n";
        var mgr = scope.Install();

        // One call runs step 0 alone, so the single warning can come from no other table.
        mgr.UpdateLoading();

        Assert.Contains("LoadGameConfigData failed!", scope.Errors);
        Assert.Equal("Table row 2, column 0: 'bad' does not parse; the rows from here on are not read.", Assert.Single(scope.Warnings));
        Assert.Equal(900f, mgr.GetGameConfig()._fAttackSpeedBaseMS);
        Assert.Equal(80, mgr.GetGameConfig()._maxPlayerLevel);
        // Row 2 is the one that failed, so this field shows its default, while rows 0 and 1 were
        // applied.
        Assert.Equal(100, mgr.GetGameConfig()._maxSceneType);
    }
}
