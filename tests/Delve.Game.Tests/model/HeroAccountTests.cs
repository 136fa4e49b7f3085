/*
 * Checks the rules a hero's account follows: energy over time, gold and gems, experience, rollback
 * and recovery, gift boxes, daily events, and the limits of logs, bags and mines. Each test opens
 * its own CombatScope, and the time rules are driven by setting the application's server time and
 * then calling UpdateFix or UpdateTimeEvent. NewHero hands the user's hero to the application,
 * while other tests work on a bare Player. Server times are UTC seconds, but _uLastLoginTime holds
 * them shifted to UTC+8, hence the 28800 added to At.
 */
namespace Delve.Game.Tests;

public class HeroAccountTests
{
    /// <summary>Server time of 2026-01-05 (a Monday) at the given UTC+8 hour and minute.</summary>
    private static uint At(int day, int hour, int minute = 0) =>
        (uint)(new DateTime(2026, 1, 5, hour, minute, 0, DateTimeKind.Utc).AddDays(day) - DateTime.UnixEpoch).TotalSeconds - 28800;

    /// <summary>
    /// Returns the object the user data holds, not a copy; the login keeps it in place, so this
    /// reference stays the live hero until a rollback or recovery replaces it.
    /// </summary>
    private static Player NewHero(CombatScope scope)
    {
        var hero = scope.Data.GetUserData()!.GetPlayer();
        scope.Game.App.OnLoginSuccess(0); // the application takes the hero
        return hero;
    }

    [Fact]
    public void EnergyComesBackOnePointPerPeriodAndTheClockStopsAtTheMaximum()
    {
        using var scope = new CombatScope();
        var app = scope.Game.App;
        var hero = NewHero(scope);
        uint t = At(0, 9);
        app.SetServerTime(t);
        hero.SetEnergy(12);
        hero.AddEnergy(-1);
        Assert.Equal(t, hero._uLastEngeryAddTime);

        // One second short of the 600-second period nothing is paid; at 600 the point brings
        // energy back to 12 and the clock is zeroed.
        app.SetServerTime(t + 599);
        hero.UpdateFix();
        Assert.Equal(11, hero.GetEnergy());
        app.SetServerTime(t + 600);
        hero.UpdateFix();
        Assert.Equal(12, hero.GetEnergy());
        Assert.Equal(0u, hero._uLastEngeryAddTime);

        // A long absence pays several points in one step.
        hero.SetEnergy(0);
        hero._uLastEngeryAddTime = t;
        // 3000 / 600 gives 5 points with no remainder, so the clock moves on to t + 3000 and keeps
        // running below the maximum.
        app.SetServerTime(t + 3000);
        hero.UpdateFix();
        Assert.Equal(5, hero.GetEnergy());
        Assert.Equal(t + 3000, hero._uLastEngeryAddTime);

        hero.AddEnergy(10);
        Assert.Equal(15, hero.GetEnergy()); // no cap on gains
        Assert.Equal(0u, hero._uLastEngeryAddTime);
        // 15 - 20 stops at 0 instead of going negative, and being below the maximum again restarts
        // the clock.
        hero.AddEnergy(-20);
        Assert.Equal(0, hero.GetEnergy());
        Assert.NotEqual(0u, hero._uLastEngeryAddTime);
    }

    [Fact]
    public void ANewHeroSavedAndRebuiltHoldsOneStartKit()
    {
        using var scope = new CombatScope();
        var hero = scope.Data.GetUserData()!.GetPlayer();
        var config = scope.Data.GetGameConfig();
        Assert.Equal(config._uInitGem + 100, hero.GetGem());
        Assert.Equal(5u, hero.GetItemPackage().GetItemOverlayAmount(401001, false));
        Assert.Equal(5u, hero.GetItemPackage().GetItemOverlayAmount(401001, false) - hero.GetItemPackage().GetItemOverlayAmount(401001, true));
        Assert.Equal((102001u, 106001u, 111001u), (hero.GetEquipPackage().GetItemBySlot(1)!.GetID(), hero.GetEquipPackage().GetItemBySlot(5)!.GetID(), hero.GetEquipPackage().GetItemBySlot(9)!.GetID()));
        Assert.True(hero.HasRecipe(8) && hero.HasRecipe(49) && !hero.HasRecipe(50));
        Assert.Equal(hero.GetMaxHp(), hero.GetHp());
        Assert.Equal(config._uEnergyMax, hero.GetEnergy());

        var rebuilt = new Player();
        // A second start kit would show in the amounts below, for example as 10 potions instead of
        // 5.
        Assert.True(rebuilt.Create(hero.PackToJsonData(false))); // still new: no login yet
        Assert.True(rebuilt.IsNewPlayer());
        Assert.Equal(config._uInitGem + 100, rebuilt.GetGem());
        Assert.Equal(5u, rebuilt.GetItemPackage().GetItemOverlayAmount(401001, false));
        Assert.Equal(config._uInitCoin, rebuilt.GetMoney());
    }

    /// <summary>
    /// Rows are spend, held gold, mine gold, then what is left of each. With 30 held and 100 to
    /// pay, 30 come from the held gold and 70 from the mine, 200 - 70 = 130; a spend above the
    /// total leaves both at 0.
    /// </summary>
    [Theory]
    [InlineData(-50, 80u, 200, 30u, 200)]
    [InlineData(-100, 30u, 200, 0u, 130)]
    [InlineData(-500, 0u, 200, 0u, 0)]
    public void GoldSpendsTakeTheHeldGoldFirst(int spend, uint extra, int mine, uint extraLeft, int mineLeft)
    {
        using var scope = new CombatScope();
        var hero = new Player();
        hero.GetMine(0)!._uProductValue = (uint)mine;
        hero._uExtMoney = extra;

        hero.AddMoney(spend);
        Assert.Equal((extraLeft, mineLeft), (hero._uExtMoney, hero.GetMine(0)!.GetValue()));
    }

    [Fact]
    public void AGainCutAtTheFullStoreSaysSoAlsoWithGoldHeldAside()
    {
        using var scope = new CombatScope();
        var hero = new Player { _uExtMoney = 300 };
        var max = (int)hero.GetMine(0)!.GetStoreValueMax();
        // Only 10 more fit, so a gain of 50 fills the mine to its maximum and the rest is cut,
        // whatever is held aside.
        hero.GetMine(0)!._uProductValue = (uint)(max - 10);

        var hints = new List<string>();
        scope.Runtime.Log.Subscribe(e => hints.Add(e.Text));
        hero.AddMoney(50);
        Assert.Equal(max, hero.GetMine(0)!.GetValue());
        Assert.Contains(hints, h => h.Contains("Hint", StringComparison.Ordinal));
        Assert.Equal(50, hero.GetCurrentGameResult().GetGold()); // the run counts the whole gain
        hero.SetGem(20);
        // The balance stops at 0, yet _uCostGem counts the full 30 asked for, not the 20 there
        // were.
        hero.AddGem(-30);
        Assert.Equal(0, hero.GetGem());
        Assert.Equal(30u, hero._uCostGem);
    }

    [Fact]
    public void ExperienceLevelsUpGivingPointsAndShowsTheGain()
    {
        using var scope = new CombatScope();
        var app = scope.Game.App;
        app.SetServerTime(At(0, 9));
        var hero = new Player { _uLevel = 10 };
        hero.CalaculatePlayerAttr();
        uint need = hero.GetNeedExp();
        hero.AddDoubleExpTime(60);
        Assert.True(hero.IsDoubleExpTime());

        // Half the wanted amount is given because double experience is on: twice (need + 100) / 2
        // passes the need, and the run result records the doubled sum.
        hero.AddExp((int)((need + 100) / 2));
        Assert.Equal(11u, hero.GetLevel());
        Assert.Equal((4u, 1u), (hero._uLeaveAttrPoints, hero._uLeaveSkillPoints));
        Assert.Equal((int)(((need + 100) / 2) * 2), hero.GetCurrentGameResult().GetExp());

        var low = new Player { _uLevel = 9 };
        low.AddExp((int)low.GetNeedExp());
        Assert.Equal((10u, 4u, 0u), (low.GetLevel(), low._uLeaveAttrPoints, low._uLeaveSkillPoints));

        hero._uLevel = 25;
        // Skill points are rebuilt from the level: 25 - 10 = 15. At level 8 the result is 0, not a
        // wrapped negative.
        hero.ResetSkillAttrPoint(true);
        Assert.Equal(15u, hero._uLeaveSkillPoints);
        low._uLevel = 8;
        low.ResetSkillAttrPoint(true);
        Assert.Equal(0u, low._uLeaveSkillPoints);
        // Attribute points are set from the level too, 4 x (25 - 1) = 96, not added to those
        // already left.
        hero.ResetAttrPoint();
        Assert.Equal(96u, hero._uLeaveAttrPoints);
    }

    [Fact]
    public void ARollBackKeepsGemsAndLosesGoldAndItemsOfTheRun()
    {
        using var scope = new CombatScope();
        var user = scope.Data.GetUserData()!;
        var hero = NewHero(scope);
        int gems = hero.GetGem();
        int gold = hero.GetMoney();
        hero._sLastIAPToken = string.Empty;
        // The snapshot is taken with an empty token and the start amounts; the changes made below
        // it stand for the run.
        user.SetRollBackPoint();

        hero.AddGem(25);
        hero.AddMoney(400);
        hero.SetMaxMapLev(12);
        hero.GetItemPackage().SetOpen(0, true);
        hero.GetItemPackage().CreateNewItem(402001, 0);
        hero._sLastIAPToken = "pending";
        user._mapdata = "{\"m\":1}";

        // RollBack builds a new Player from the snapshot and carries over some values of the live
        // hero: the gems, the token, and the map level 12, which goes to _uExploreMaxLev while
        // GetMaxMapLev falls back to 0. The old reference is no longer the user's hero afterwards.
        var back = user.RollBack()!;
        Assert.NotSame(hero, back);
        Assert.Same(back, user.GetPlayer());
        Assert.Equal(gems + 25, back.GetGem());
        Assert.Equal(gold, back.GetMoney());
        Assert.Equal(0u, back.GetItemPackage().GetItemOverlayAmount(402001, false));
        Assert.Equal(0u, back.GetMaxMapLev());
        Assert.Equal(12u, back._uExploreMaxLev);
        Assert.Equal("pending", back._sLastIAPToken);
        Assert.Equal((string.Empty, string.Empty), (user.GetRollBackData(), user.GetMapData()));
        Assert.Same(back, user.RollBack()); // no snapshot: the hero stays
    }

    [Fact]
    public void AnUnreadableSnapshotOrBackupNeverReplacesTheHero()
    {
        using var scope = new CombatScope();
        var user = scope.Data.GetUserData()!;
        var hero = NewHero(scope);
        // Valid JSON but not a whole record, so it cannot be read; the live hero stays, and the
        // snapshot and the map data are still cleared.
        user._playerdatarollback = "{\"LEV\":3}";
        user._mapdata = "{\"m\":1}";

        Assert.Same(hero, user.RollBack());
        Assert.Equal((string.Empty, string.Empty), (user.GetRollBackData(), user.GetMapData()));

        // Plain marker text: a refused backup must leave the stored snapshot as it was, while an
        // accepted one clears it.
        user._playerdatarollback = "snapshot";
        Assert.False(user.RecoveryData(string.Empty));
        Assert.False(user.RecoveryData("{\"LEV\":7}"));
        Assert.Same(hero, user.GetPlayer());
        Assert.Equal("snapshot", user.GetRollBackData());

        var other = new Player { _uLevel = 7, _uFace = 2 };
        other.SetName("Other");
        // An accepted backup replaces the player object, so the checks go through user.GetPlayer()
        // and not the earlier reference.
        Assert.True(user.RecoveryData(other.PackToJsonData(false)));
        Assert.Equal(("Other", 2u, string.Empty), (user.GetPlayer().GetName(), user.GetPlayer().GetFace(), user.GetRollBackData()));
    }

    [Fact]
    public void AGiftBoxBoughtWithAFullStorageLosesNoneOfItsUnits()
    {
        using var scope = new CombatScope();
        var box = new GiftBoxData { _id = 990501, _type = 1, _uGiftBoxGem = 10 };
        box._arrItemID[0] = 402001;
        box._arrItemAmount[0] = 30;
        box._arrItemID[1] = 111003;
        box._arrItemAmount[1] = 1;
        scope.Data._arrGiftBoxData.Add(box);
        var hero = NewHero(scope);
        var package = hero.GetItemPackage();
        // The storage begins at slot 70. Slots already in use are kept and only empty ones get a
        // filler item, so the storage ends up full.
        for (uint i = 70; i < 70 + hero.GetStorePackageSize(); i++)
        {
            if (package.GetItemBySlot(i)!.IsEmpty())
            {
                package.GetItemBySlot(i)!.Create(201034);
            }
        }

        hero.OnBuyGiftBox(990501);
        hero.OnBuyGiftBox(990501);
        // Two boxes of 30 make 60, summed over bag and storage because the units can be split over
        // several stacks.
        Assert.Equal(60u, Enumerable.Range(0, ItemPackage.AllSlots).Select(i => package.GetItemBySlot((uint)i)!).Where(it => it.GetID() == 402001).Aggregate(0u, (sum, it) => sum + it.GetCount()));
        var swords = Enumerable.Range(0, ItemPackage.AllSlots).Select(i => package.GetItemBySlot((uint)i)!).Where(it => it.GetID() == 111003).ToList();
        Assert.Equal(2, swords.Count);
        // Each purchase must place its own sword object; with a shared one, a change in one slot
        // would alter the other.
        Assert.NotSame(swords[0], swords[1]);
        Assert.True(swords[0].IsSame(box.GetItem(1)!));
        Assert.Empty(scope.Game.Errors);
    }

    [Fact]
    public void GiftBoxesAreRecommendedByPriorityWithinTheirLimits()
    {
        using var scope = new CombatScope();
        scope.Data._arrGiftBoxData.Clear();
        foreach (var (id, priority, limit) in new[] { (1u, 0u, 0u), (2u, 5u, 1u), (3u, 5u, 0u) })
        {
            scope.Data._arrGiftBoxData.Add(new GiftBoxData { _id = id, _type = 1, _uPriority = priority, _uLimitBuyTimes = limit, _uLimitLevHigh = 100 });
        }

        scope.Data._arrGiftBoxData.Add(new GiftBoxData { _id = 4, _type = 1, _uPriority = 9, _uLimitWeekday = 1, _uLimitLevHigh = 100 }); // Sundays
        var hero = new Player();
        Assert.Equal(0u, hero.GetGiftBoxRecommend(out _, false)); // no server time
        scope.Game.App.SetServerTime(At(0, 10)); // a Monday
        // Boxes 2 and 3 tie at priority 5 and the earlier one wins; box 4 has priority 9 but is
        // left out on a Monday, so 3 are listed.
        Assert.Equal(2u, hero.GetGiftBoxRecommend(out var listed, false));
        Assert.Equal(3, listed.Count);

        // This one purchase uses up box 2's limit of 1, so the recommendation moves on to box 3.
        hero.OnBuyLimitSellGiftBox(2);
        Assert.Equal(3u, hero.GetGiftBoxRecommend(out listed, false));
        hero.OnBuyLimitSellGiftBox(3);
        hero.OnBuyLimitSellGiftBox(3);
        Assert.Equal(3u, hero.GetGiftBoxRecommend(out _, false)); // 0 is unlimited
        scope.Game.App.SetServerTime(At(6, 10)); // Sunday is day 1
        Assert.Equal(4u, hero.GetGiftBoxRecommend(out _, false));
        Assert.Equal(1u, Player.GetGameWeekday(At(6, 10)));
        // The last minute of Saturday in UTC+8 is still day 7, so the weekday turns at UTC+8
        // midnight.
        Assert.Equal(7u, Player.GetGameWeekday(At(5, 23, 59)));
    }

    /// <summary>
    /// Rows are last login (day, hour, minute), now, gift, new day. They fit one rule: the gift is
    /// due when 12:00 or 18:00 on the day of the last login has passed since. From 9:00 to 8:00
    /// next day it is due; from 20:00 to 13:00 next day it is not, as both hours were already
    /// behind.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 30, 0, 12, 5, true, false)]
    [InlineData(0, 12, 30, 0, 17, 59, false, false)]
    [InlineData(0, 12, 30, 0, 18, 0, true, false)]
    [InlineData(0, 20, 0, 1, 13, 0, false, true)]
    [InlineData(0, 9, 0, 1, 8, 0, true, true)]
    [InlineData(0, 13, 0, 1, 19, 0, true, true)]
    public void TheGiftLooksAtTheHoursOfTheDay(int d0, int h0, int m0, int d1, int h1, int m1, bool gift, bool newDay)
    {
        using var scope = new CombatScope();
        var hero = NewHero(scope);
        hero._uLastLoginTime = At(d0, h0, m0) + 28800;
        hero._nPVPToken = 3;
        hero._uCanGet12HourEnergy = 0;
        uint days = hero._uLoginDays;
        scope.Game.App.SetServerTime(At(d1, h1, m1));

        hero.UpdateTimeEvent();
        Assert.Equal(gift, hero.Get12HourEnergy() != 0);
        Assert.Equal(newDay ? days + 1 : days, hero._uLoginDays);
        // A new day sets the tokens to 5; on the same day the 3 stay.
        Assert.Equal(newDay ? 5 : 3, hero.GetPVPToken());
        Assert.Equal(At(d1, h1, m1) + 28800, hero._uLastLoginTime);
    }

    [Fact]
    public void ASavedRunStopsTheTimeRulesAndASecondCallChangesNothing()
    {
        using var scope = new CombatScope();
        var hero = NewHero(scope);
        hero._uLastLoginTime = At(0, 9) + 28800;
        scope.Game.App.SetServerTime(At(3, 9));
        scope.Data.GetUserData()!._mapdata = "{\"m\":1}";
        // With map data present the update leaves the last login time alone, so the three days of
        // absence still count once the run is over.
        hero.UpdateTimeEvent();
        Assert.Equal(At(0, 9) + 28800, hero._uLastLoginTime);

        scope.Data.GetUserData()!._mapdata = string.Empty;
        hero.UpdateTimeEvent();
        uint days = hero._uLoginDays;
        var record = hero.PackToJsonData(false);
        // At an unchanged server time the update must be repeatable: the whole packed record is
        // compared, not only the login days.
        hero.UpdateTimeEvent();
        Assert.Equal(days, hero._uLoginDays);
        Assert.Equal(record, hero.PackToJsonData(false));
    }

    [Fact]
    public void BoughtGemsRaiseTheOfferChance()
    {
        using var scope = new CombatScope(seed: 11);
        // The expected draws come from the same seed as the scope, so an extra random draw in the
        // setup or the loop would shift the comparison.
        var draws = CombatScope.Draws(11, 40, 0, 100);
        var hero = NewHero(scope);
        hero._uIAPGem = 5000;
        int set = 0;
        for (int i = 0; i < draws.Length; i++)
        {
            hero._uLimitOffsaleFlag = 0;
            // Each round runs from 9:00 on one day to 8:00 on the next, so each update sees a new
            // day.
            hero._uLastLoginTime = At(2 * i, 9) + 28800;
            scope.Game.App.SetServerTime(At((2 * i) + 1, 8)); // the phone's date here is a Thursday
            hero.UpdateTimeEvent();
            Assert.Equal(draws[i] <= 30 ? 1u : 0u, hero._uLimitOffsaleFlag);
            set += (int)hero._uLimitOffsaleFlag;
        }

        // Rules out 40 draws that all fall on one side, which would prove nothing about the
        // threshold of 30.
        Assert.InRange(set, 1, 39);
    }

    [Fact]
    public void ArenaRecordsAndResultLogsKeepTen()
    {
        using var scope = new CombatScope();
        var hero = new Player();
        // One entry more than fits. Arena records go in at the front, so id 0 drops off the end;
        // run results are appended, so index 0 is the oldest one kept.
        for (uint i = 0; i < 11; i++)
        {
            hero.AddPVPRecord(new PlayerInfo { _idPlayer = i }, i % 2 == 0);
            hero.AddGameResultLog(new GameResult { _nExp = (int)i });
        }

        Assert.Equal(10, hero.GetPVPRecordAmount());
        Assert.Equal(10u, hero.GetPVPRecord(0)!._idPlayer); // newest first
        Assert.Equal(1u, hero.GetPVPRecord(9)!._idPlayer);
        Assert.Equal(10, hero.GetGameResultLogAmount());
        Assert.Equal(1, hero.GetGameResultLog(0)!.GetExp()); // oldest dropped
    }

    [Fact]
    public void BagSizesWorkersAndLockedItems()
    {
        using var scope = new CombatScope();
        var hero = NewHero(scope);
        hero._uPackageCnt = 65;
        hero.ExtendItempackage(true, 10);
        Assert.Equal(70u, hero.GetPackageSize());

        // The worker limit is raised to 150 so that 100 workers are refused by the price rows and
        // not by the limit.
        scope.Data.GetGameConfig()._mineEmpolyWorkerMax = 150;
        hero._uMineWorkTotal = 100;
        Assert.False(hero.BuyMineWorker(true)); // past the price rows
        hero._uMineWorkTotal = 0;
        hero.AddMoney(100000);
        Assert.True(hero.BuyMineWorker(false));
        Assert.Equal(1u, hero.GetMineTotalWorker());
        Assert.False(hero.AssignMineWorker(0)); // no field
        hero.OwnMine(4, 0);
        Assert.True(hero.AssignMineWorker(0));
        Assert.True(hero.UnassignMineWoker(0));

        var bag = hero.GetItemPackage();
        var item = bag.GetItemBySlot(70)!;
        item.Clear();
        item.Create(101001);
        item.Lock();
        // A locked item stays in its slot; once unlocked, the same call moves the very same object
        // to equip slot 0.
        hero.SpawnItem(false, 70, true, 0);
        Assert.Same(item, bag.GetItemBySlot(70));
        item.Unlock();
        hero.SpawnItem(false, 70, true, 0);
        Assert.Same(item, hero.GetEquipPackage().GetItemBySlot(0));
        Assert.False(hero.HasRecipe(200));
        // Adding recipe 200 has no effect and throws nothing, so HasRecipe answers false before
        // and after.
        hero.AddRecipe(200);
        Assert.False(hero.HasRecipe(200));
    }
}
