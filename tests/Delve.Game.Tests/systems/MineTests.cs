/*
 * Exercises a hero's mines against the shipped game data: production, store limits, workers,
 * upgrades, gem prices, collection and the saved record. The tests that need a hero begin with
 * LoggedIn, which clears the gold and sets the clock to 10:00:00, then own fields before assigning
 * workers, because workers need room. Time moves only when a test sets the clock with At, and
 * mine.Update then settles what is due: it pays the minutes passed and ends an upgrade that has
 * run out. Several tests overwrite table rows first, so that the expected numbers do not hang on
 * the shipped values.
 */
namespace Delve.Game.Tests;

public class MineTests
{
    /// <summary>
    /// 10 × 3600 seconds. It is a whole minute (36000 / 60 = 600), so the minute boundaries after
    /// it fall at +60, +120 and so on.
    /// </summary>
    private const uint TenOClock = 36000;

    /// <summary>The shipped game with its hero logged in, holding no gold, and the server clock at 10:00:00.</summary>
    private static CombatScope LoggedIn(out Player hero)
    {
        // The caller owns the scope and must dispose it. The login has to come before GetPlayer,
        // which is where the hero comes from.
        var scope = new CombatScope();
        scope.Game.App.OnLoginSuccess(0);
        scope.Game.App.SetServerTime(TenOClock);
        hero = scope.Game.App.GetPlayer()!;
        hero.GetMine((int)eMineType.eMineGold)!._uProductValue = 0; // without the start kit's gold
        // Gold is kept here as well as in the gold mine's stock. With both at zero a test can
        // expect an exact balance, such as 100 left after adding cost + 100 and paying cost.
        hero._uExtMoney = 0;
        return scope;
    }

    /// <summary>
    /// Takes an absolute clock value, not a step. Production shows up only once the test calls
    /// Update.
    /// </summary>
    private static void At(CombatScope scope, uint seconds) => scope.Game.App.SetServerTime(seconds);

    [Fact]
    public void WorkersPayEveryMinuteBoundaryOnceAndTheWholeAmountEvenWhenTheStoreIsFull()
    {
        using var scope = LoggedIn(out var hero);
        var mine = hero.GetMine((int)eMineType.eMineIron)!;
        var row = mine.GetData()!;
        var achievement = hero.GetArchievement();
        // Fields come before workers: with no field owned, DoAssignWork returns false.
        mine.OwnMine(3);
        mine.OwnMine(4);
        // Hiring one second before a boundary shows that boundaries are counted, not elapsed
        // seconds. The first worker stamps the production clock with 36059, so one second later
        // 36060 / 60 − 36059 / 60 = 601 − 600 = 1 minute is paid.
        At(scope, TenOClock + 59);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(mine.DoAssignWork(1));
        }

        // Three workers and no friend bonus, so the rate is a plain integer product.
        uint perMinute = 3 * row._uPerWorkPerMinuteProductValue;
        // In whole minutes the clock reads 601, 601, 602 and 692, which pays 1, 0, 1 and 90
        // minutes. The second step shows that a boundary already paid is not paid again.
        var steps = new (uint At, uint Paid)[]
        {
            (TenOClock + 60, perMinute), // one boundary passed, a full minute
            (TenOClock + 119, 0),
            (TenOClock + 120, perMinute),
            (TenOClock + 120 + (90 * 60), 90 * perMinute),
        };
        uint made = 0;
        foreach (var (time, paid) in steps)
        {
            At(scope, time);
            // Update returns what was produced, not what fitted into the store; the achievement
            // counter follows the same uncut sum.
            Assert.Equal(paid, mine.Update());
            made += paid;
            Assert.Equal(made, achievement._arrVal[(int)eAchievementType.eATMineIron]);
        }

        // Guards the test itself: if production stayed under the limit, the next check would not
        // show that the stock is cut.
        Assert.True(made > mine.GetStoreValueMax());
        Assert.Equal((int)mine.GetStoreValueMax(), mine.GetValue());
        // The production clock moves on although the store is full, so the minutes that overflowed
        // are not paid later.
        Assert.Equal(TenOClock + 120 + (90 * 60), mine._uLastProductAddTime);
    }

    [Fact]
    public void AMineWithoutWorkersKeepsItsClockUntilTheFirstWorkerArrives()
    {
        using var scope = LoggedIn(out var hero);
        var mine = hero.GetMine((int)eMineType.eMineTong)!;
        // A field without workers produces nothing, and Update leaves the production clock at 0
        // instead of stamping it.
        mine.OwnMine(5);
        At(scope, TenOClock + 3600);
        Assert.Equal(0u, mine.Update());
        Assert.Equal(0u, mine._uLastProductAddTime);
        Assert.Equal(0u, mine.GetFullNeedSeconds());

        Assert.True(mine.DoAssignWork(1));
        // The first worker starts the clock at the current time, so the idle hour before it is
        // never paid.
        Assert.Equal(TenOClock + 3600, mine._uLastProductAddTime);
        // Removing more than are present takes those there are: one worker minus five leaves zero
        // and still reports true. With none left, the next removal changes nothing and reports
        // false.
        Assert.True(mine.DoAssignWork(-5));
        Assert.Equal(0u, mine.GetWorker());
        Assert.False(mine.DoAssignWork(-1));
    }

    [Fact]
    public void TwoWorkersWithAFriendBonusPayInSinglePrecisionAndTheGoldMineReportsNoAchievement()
    {
        using var scope = LoggedIn(out var hero);
        var mine = hero.GetMine((int)eMineType.eMineGold)!;
        // Fixes the rate in the row, so that the expected 75 does not depend on the shipped table.
        mine.GetData()!._uPerWorkPerMinuteProductValue = 10;
        mine.OwnMine(2);
        mine.DoAssignWork(2);
        // Sets the bonus directly, without a friend lookup. It makes 12.5 per worker and minute;
        // cutting that to 12 early would pay 72 instead of 75.
        mine._fEmployAddRate = 0.25f;
        At(scope, TenOClock + 180);
        // A copy is needed because the counters change in place; holding the array itself would
        // compare it with itself.
        var before = (uint[])hero.GetArchievement()._arrVal.Clone();

        Assert.Equal(75u, mine.Update()); // 3 × (2 × (10 × 1.25))
        Assert.Equal(75, mine.GetValue());
        Assert.Equal(before, hero.GetArchievement()._arrVal);
    }

    [Fact]
    public void ProductionPastTheSignedRangeFillsTheStoreInsteadOfEmptyingIt()
    {
        using var scope = LoggedIn(out var hero);
        var mine = hero.GetMine((int)eMineType.eMineSilver)!;
        // 3 workers × 1,000,000 × 1000 minutes = 3,000,000,000. That fits an unsigned 32-bit
        // number but is above 2,147,483,647, so a plain cast to int would turn it negative and
        // take stock away.
        mine.GetData()!._uPerWorkPerMinuteProductValue = 1_000_000;
        mine.OwnMine(7);
        mine.DoAssignWork(3);
        mine.AddValue(100);
        At(scope, TenOClock + (1000 * 60));

        Assert.Equal(3_000_000_000u, mine.Update());
        Assert.Equal((int)mine.GetStoreValueMax(), mine.GetValue());
        // The counter receives the amount capped at the largest signed value, while Update returns
        // it in full.
        Assert.Equal((uint)int.MaxValue, hero.GetArchievement()._arrVal[(int)eAchievementType.eATMineSliver]);
    }

    /// <summary>
    /// The sum is held between 0 and the limit: 300 + 500 = 800 becomes 600, and 300 − 500 becomes
    /// 0. int.MinValue is included because it has no positive counterpart in int, so negating it
    /// would overflow.
    /// </summary>
    [Theory]
    [InlineData(300, -500, 600, 0)]
    [InlineData(300, 500, 600, 600)]
    [InlineData(300, -100, 600, 200)]
    [InlineData(900, -100, 600, 600)] // a stock above the limit is cut by a removal too
    [InlineData(0, int.MinValue, 600, 0)]
    public void TheStockStaysBetweenZeroAndTheLimit(int stock, int change, uint limit, int expected)
    {
        using var scope = new CombatScope();
        var mine = new Mine();
        mine.Initialize(eMineType.eMineIron);
        // Index 0 belongs to level 1, the level of a new mine. Initialize must run first, as it
        // binds the row.
        mine._data!._arrMineMaxStoreValue[0] = limit;
        // Written directly, since AddValue would cut a stock of 900 to the limit before the case
        // begins.
        mine._uProductValue = (uint)stock;
        mine.AddValue(change);
        Assert.Equal(expected, mine.GetValue());
    }

    /// <summary>
    /// Valid levels run from 1 to 15; 0 and 16 lie just outside and give a limit of zero instead of
    /// an index error.
    /// </summary>
    [Theory]
    [InlineData(0u, 0u)]
    [InlineData(16u, 0u)]
    [InlineData(1u, 800u)]
    [InlineData(15u, 7520u)] // the top level keeps its store; only its upgrade is gone
    public void TheLimitIsZeroWithoutARowOrOutsideTheLevels(uint level, uint expected)
    {
        using var scope = new CombatScope();
        // The level is set before Initialize, which binds the row and leaves the level as it is.
        var mine = new Mine { _uLevel = level };
        Assert.Equal(0u, mine.GetStoreValueMax()); // no row bound
        Assert.Equal(0u, mine.GetUpgradeNeedCoin());
        mine.Initialize(eMineType.eMineIron);
        Assert.Equal(expected, mine.GetStoreValueMax());
    }

    [Fact]
    public void AGoldPaidUpgradeEndsAtTheFirstStepAtItsEndAndAPressWhileItRunsCountsNothing()
    {
        using var scope = LoggedIn(out var hero);
        var mine = hero.GetMine((int)eMineType.eMineIron)!;
        var row = mine.GetData()!;
        uint cost = row._arrUpgradeNeedGold[0];
        // The 100 above the cost must remain afterwards, which shows that exactly the cost was
        // taken.
        hero.AddMoney((int)cost + 100);

        Assert.Equal(cost, mine.GetUpgradeNeedCoin());
        Assert.Equal(0u, mine.DoUpgrade(false));
        uint end = TenOClock + row._arrUpgradeNeedTimeSec[0];
        Assert.Equal(end, mine._uLevelUpgradeFinishTime);
        Assert.Equal(100, hero.GetMoney());
        Assert.Equal(1u, hero._uMineUpgradeCnt);
        // While an upgrade runs no price is quoted, so 0 here does not mean that the next level is
        // free.
        Assert.Equal(0u, mine.GetUpgradeNeedCoin());

        Assert.Equal(0u, mine.DoUpgrade(false)); // refused: it runs
        // DoUpgrade returns 0 both when it starts and when it refuses because one is running. The
        // unchanged counter is what tells the two apart.
        Assert.Equal(1u, hero._uMineUpgradeCnt);
        // CanUpdgrade stays true during a running upgrade, so it does not tell whether a press
        // would start one.
        Assert.True(mine.CanUpdgrade());

        // One second early the level must still be 1; the upgrade ends when the clock equals the
        // finish time.
        At(scope, end - 1);
        mine.Update();
        Assert.Equal(1u, mine.GetLevel());
        At(scope, end);
        mine.Update(); // no workers: the upgrade ends all the same
        Assert.Equal((2u, 0u), (mine.GetLevel(), mine._uLevelUpgradeFinishTime));
        // Prices are indexed by level − 1, so level 2 reads entry 1.
        Assert.Equal(row._arrUpgradeNeedGold[1], mine.GetUpgradeNeedCoin());
    }

    [Fact]
    public void TooLittleGoldReturnsTheCostAndChangesNothingWhileAOneKeyUpgradeStartsUnpaidAndUncounted()
    {
        using var scope = LoggedIn(out var hero);
        var mine = hero.GetMine((int)eMineType.eMineTong)!;
        uint cost = mine.GetUpgradeNeedCoin();
        // One gold short, the closest case that must be refused.
        hero.AddMoney((int)cost - 1);

        // A nonzero result is the price that could not be paid; money, timer and counter stay
        // untouched.
        Assert.Equal(cost, mine.DoUpgrade(false));
        Assert.Equal((int)cost - 1, hero.GetMoney());
        Assert.Equal((0u, 0u), (mine._uLevelUpgradeFinishTime, hero._uMineUpgradeCnt));

        // With true the upgrade starts without taking gold or raising the hero's counter, although
        // the gold would not suffice.
        Assert.Equal(0u, mine.DoUpgrade(true));
        Assert.NotEqual(0u, mine._uLevelUpgradeFinishTime);
        Assert.Equal((int)cost - 1, hero.GetMoney());
        Assert.Equal(0u, hero._uMineUpgradeCnt);
    }

    [Fact]
    public void TheTopLevelAndAMissingHeroRefuseUpgradesSilently()
    {
        // The block form ends the logged-in scope before the second one is made, so that one
        // begins without a hero.
        using (var scope = LoggedIn(out var hero))
        {
            var mine = hero.GetMine((int)eMineType.eMineGold)!;
            mine._uLevel = CommonDefine._maxMineMaxLevel;
            // Gold is plentiful, so the refusal comes from the level and not from the price.
            hero.AddMoney(1_000_000);
            Assert.Equal((0u, 0u, false), (mine.DoUpgrade(false), mine.GetUpgradeNeedCoin(), mine.CanUpdgrade()));
            // Since a started upgrade also returns 0, the timer has to show that none began.
            Assert.Equal(0u, mine._uLevelUpgradeFinishTime);
        }

        using var noHero = new CombatScope();
        var alone = new Mine();
        alone.Initialize(eMineType.eMineGold);
        Assert.Equal((0u, 0u, false), (alone.DoUpgrade(false), alone.GetUpgradeNeedCoin(), alone.CanUpdgrade()));
    }

    [Theory]
    [InlineData(105u, 11u)] // 10.5 upward
    [InlineData(5u, 1u)] // 0.5 upward, at least 1
    [InlineData(100u, 10u)]
    public void TheOneKeyUpgradeAsksTheGoldAtTheExchangeRateRoundedUp(uint cost, uint gems)
    {
        using var scope = LoggedIn(out var hero);
        // 0.1f lies slightly above 0.1. In double precision 100 × 0.1f would be about 10.00000015
        // and round up to 11, so the case of 100 depends on single precision.
        scope.Data.GetGameConfig()._fCoinExchangeGem = 0.1f;
        var mine = hero.GetMine((int)eMineType.eMineGold)!;
        mine.GetData()!._arrUpgradeNeedGold[0] = cost;
        Assert.Equal(gems, mine.GetOnekeyUpgradeGem());
    }

    [Theory]
    [InlineData(105, 10u)] // 10.5 cut down
    [InlineData(5, 1u)] // 0.5 would cost nothing: at least 1
    [InlineData(0, 1u)]
    public void TheOneKeyHireAsksTheNextWorkersGoldAtTheExchangeRateCutDownAtLeastOne(int price, uint gems)
    {
        using var scope = LoggedIn(out var hero);
        var config = scope.Data.GetGameConfig();
        config._fCoinExchangeGem = 0.1f;
        // Workers idle with the hero and workers placed in a mine both count towards the next
        // price. DoAssignWork on the mine does not lower this idle number, hence 2 + 1 = 3 as the
        // index.
        hero._uMineWorkTotal = 2;
        hero.GetMine(0)!.OwnMine(2);
        hero.GetMine(0)!.DoAssignWork(1);
        config._arrMineworkerCostMoney[3] = price; // two idle and one at work: the fourth is next
        Assert.Equal(gems, hero.GetOnekeyEmpolyWorkerGem());
    }

    [Theory]
    [InlineData(0, 60u)] // a full store
    [InlineData(100, 240u)] // 100 / 30 + 1 = 4.33
    [InlineData(90, 240u)] // 90 / 30 + 1 = 4
    public void TheTimeToFullCountsWholeMinutesPlusOne(int missing, uint seconds)
    {
        using var scope = LoggedIn(out var hero);
        var mine = hero.GetMine((int)eMineType.eMineGold)!;
        // Three workers at 10 make 30 a minute. The minutes are missing / 30 + 1 with the fraction
        // dropped, then times 60, so even a full store answers 60 seconds.
        mine.GetData()!._uPerWorkPerMinuteProductValue = 10;
        mine.OwnMine(2);
        mine.DoAssignWork(3);
        mine._uProductValue = (uint)((int)mine.GetStoreValueMax() - missing);
        Assert.Equal(seconds, mine.GetFullNeedSeconds());
    }

    [Fact]
    public void WorkersStayWithinTheFieldsRoom()
    {
        using var scope = LoggedIn(out var hero);
        var mine = hero.GetMine(0)!;
        int perField = scope.Data.GetGameConfig()._nPerMineWokerNumber;
        Assert.False(mine.DoAssignWork(1)); // no field
        mine.OwnMine(2);
        mine.OwnMine(3);
        // A request beyond the room is cut to what fits and still succeeds, because some workers
        // were added; once full, one more is refused.
        Assert.True(mine.DoAssignWork(100));
        Assert.Equal((uint)(2 * perField), mine.GetWorker());
        Assert.False(mine.DoAssignWork(1));
        Assert.True(mine.DoAssignWork(-1));
        // The most negative change empties the mine instead of overflowing.
        Assert.True(mine.DoAssignWork(int.MinValue));
        Assert.Equal(0u, mine.GetWorker());
    }

    [Theory]
    [InlineData(150u, 1f)]
    [InlineData(37u, 0.37f)]
    [InlineData(0u, 0f)]
    public void AFriendFoundGivesItsLevelInPercentAtMostAHundred(uint level, float bonus)
    {
        using var scope = LoggedIn(out var hero);
        // The friend is looked up by _strPFKey, and _keyvalue is its level: 37 gives 0.37, and 150
        // is held at 1.
        scope.Data._arrFriendsPlayerInfoList.Add(new PlayerInfo { _strPFKey = "fb-friend", _keyvalue = level });
        var mine = hero.GetMine(0)!;
        // A bonus that no case expects, so that leaving it alone and overwriting it look
        // different.
        mine._fEmployAddRate = 0.5f;
        mine.SetEmpolyFriend("fb-stranger");
        Assert.Equal(("fb-stranger", 0.5f), (mine._strSNSEmploy, mine._fEmployAddRate)); // not found: the bonus stays
        mine.SetEmpolyFriend("fb-friend");
        Assert.Equal(("fb-friend", bonus), (mine._strSNSEmploy, mine._fEmployAddRate));
    }

    [Fact]
    public void ACollectionPutsTheStoreBackAsTheHerosCurrencyAndCountsIt()
    {
        using var scope = LoggedIn(out var hero);
        var task = hero._task = new Delve.Game.Systems.Task(); // without the tasks of the login
        scope.Data._arrTaskData.Clear();
        // The only task left counts collections, so GetCurrentTaskData(0) shows whether
        // DoGetProduct reported one.
        scope.Data._arrTaskData.Add(new TaskData { _id = 1, _line = 1, _type = (uint)eTaskType.eTTMineDoGetProduce, _tagData = 1 });
        task.OnFinishTask();
        var iron = hero.GetMine((int)eMineType.eMineIron)!;
        iron.DoGetProduct(); // empty: nothing
        Assert.Equal((0L, 0u), (iron._lLastGetTime, task.GetCurrentTaskData(0)));

        iron.AddValue(300);
        At(scope, TenOClock + 5);
        // Copied after the stock was added, so the difference of 300 comes from the collection
        // alone.
        var before = (uint[])hero.GetArchievement()._arrVal.Clone();
        iron.DoGetProduct();
        Assert.Equal((300, TenOClock + 5L, 1u), (hero.GetIron(), iron._lLastGetTime, task.GetCurrentTaskData(0)));
        Assert.Equal(before[(int)eAchievementType.eATMineIron] + 300, hero.GetArchievement()._arrVal[(int)eAchievementType.eATMineIron]);

        var gold = hero.GetMine((int)eMineType.eMineGold)!;
        hero.AddMoney(250);
        gold.DoGetProduct();
        Assert.Equal(250, hero.GetMoney());
        // Comparing the sum of the counters shows that collecting gold reported nothing: the 300
        // are still those of the iron. The values are widened to long so that the sum cannot
        // overflow.
        Assert.Equal(before.Sum(v => (long)v) + 300, hero.GetArchievement()._arrVal.Sum(v => (long)v));
    }

    [Fact]
    public void TheRecordRoundTripsAndOlderOrOverfullRecordsLoad()
    {
        using var scope = new CombatScope();
        var log = scope.Messages();
        // The collection time of 5,000,000,000 is above the unsigned 32-bit range, so it survives
        // only if it is written and read as 64 bits.
        var mine = new Mine
        {
            _uLevel = 4, _uLevelUpgradeFinishTime = 90_000, _uWokers = 7, _uProductValue = 1234, _uLastProductAddTime = 80_000,
            _lLastGetTime = 5_000_000_000L, _strSNSEmploy = "fb-9", _fEmployAddRate = 0.37f,
        };
        mine.OwnMine(12);
        mine.OwnMine(40);
        string text = Pack(mine);
        Assert.Contains("\"_lLastGetTime\":5000000000", text);
        // Pins the names and the order of the saved keys. Each owned field gets a numbered key,
        // and their number is written before them.
        Assert.Equal(
            new[] { "_uLevel", "_uLevelUpgradeFinishTime", "_uWokers", "_uProductValue", "_uLastProductAddTime", "_lLastGetTime",
                "_uMineFieldAmount", "_arrMineFieldLevel0", "_arrMineFieldLevel1", "_strSNSEmploy", "_fEmployAddRate" },
            System.Text.Json.Nodes.JsonNode.Parse(text)!.AsObject().Select(p => p.Key));

        var back = Unpack(text);
        // Packing the loaded mine again compares the whole record at once, the friend and the
        // fraction included.
        Assert.Equal(text, Pack(back));
        Assert.True(back.HasLevelResources(40));

        // A record without the two friend keys loads with an empty name and no bonus.
        var old = Unpack("{\"_uLevel\":2,\"_uLevelUpgradeFinishTime\":0,\"_uWokers\":0,\"_uProductValue\":5,\"_uLastProductAddTime\":0,"
            + "\"_lLastGetTime\":0,\"_uMineFieldAmount\":0}");
        Assert.Equal((string.Empty, 0f, 2u), (old._strSNSEmploy, old._fEmployAddRate, old.GetLevel()));

        // Builds 35 fields with levels 100 to 134. Only the first 30 are kept, so level 129 (100 +
        // 29) is present and 130 is not.
        var fields = string.Concat(Enumerable.Range(0, 35).Select(i => ",\"_arrMineFieldLevel" + i + "\":" + (100 + i)));
        var overfull = Unpack("{\"_uLevel\":1,\"_uLevelUpgradeFinishTime\":0,\"_uWokers\":0,\"_uProductValue\":0,\"_uLastProductAddTime\":0,"
            + "\"_lLastGetTime\":0,\"_uMineFieldAmount\":35" + fields + "}");
        Assert.Equal((uint)CommonDefine._maxMinePointsAmount, overfull.GetMineFieldAmount());
        Assert.True(overfull.HasLevelResources(129));
        Assert.False(overfull.HasLevelResources(130));
        Assert.Contains(log, l => l.Contains("field count 35", StringComparison.Ordinal));
    }

    private static string Pack(Mine mine) => SavedForm.Pack(mine.PackJsonData);

    private static Mine Unpack(string text) => SavedForm.Unpack<Mine>(text, (r, data) => r.UnpackFromJsonData(data));
}
