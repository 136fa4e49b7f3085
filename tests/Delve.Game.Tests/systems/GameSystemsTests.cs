/*
 * Checks the rules of several game systems one at a time: tasks, achievements, mines, shops and
 * constellations. Most tests open a CombatScope for its data tables and server clock, change rows
 * or set the clock, then drive a newly made system object and read its state back. The order of
 * calls within a test matters, since each step builds on the counts left by the one before. The
 * alias makes Task mean the game's class and not the one in System.Threading.Tasks.
 */
using Task = Delve.Game.Systems.Task;

namespace Delve.Game.Tests;

public class GameSystemsTests
{

    [Fact]
    public void TasksRefillInTableOrderOnePerLineAndCountTheirEvents()
    {
        using var scope = new CombatScope();
        var rows = new[]
        {
            new TaskData { _id = 1, _line = 1, _type = (uint)eTaskType.eTTGetItem, _data1 = 401001, _tagData = 2 },
            new TaskData { _id = 2, _line = 1, _type = (uint)eTaskType.eTTPlayerLevel, _tagData = 5 },
            new TaskData { _id = 3, _line = 2, _type = (uint)eTaskType.eTTPlayerLevel, _tagData = 5 },
            new TaskData { _id = 4, _line = 3, _type = (uint)eTaskType.eTTReflashShop, _data1 = 0, _tagData = 0 },
            new TaskData { _id = 5, _line = 4, _type = (uint)eTaskType.eTTPlayerLevel, _tagData = 1 },
        };
        scope.Data._arrTaskData.Clear();
        scope.Data._arrTaskData.AddRange(rows);
        var task = new Task();

        task.OnFinishTask();
        Assert.Equal(new uint[] { 1, 3, 4 }, Enumerable.Range(0, 3).Select(i => task.GetCurrentTask(i)!._id));
        task.OnValAdd(eTaskType.eTTGetItem, 401001);
        // Differs from the row's _data1 of 401001, so it is not counted and task 1 stays at 1 of
        // 2.
        task.OnValAdd(eTaskType.eTTGetItem, 401002);
        task.OnValChange(eTaskType.eTTPlayerLevel, 7);
        // A lower report does not replace the 7 already held.
        task.OnValChange(eTaskType.eTTPlayerLevel, -1);
        Assert.Equal((1u, 7u), (task.GetCurrentTaskData(0), task.GetCurrentTaskDataByID(3)));
        Assert.True(task.CanFinishTask(4)); // a target of 0
        // Task 3 has 7 against a target of 5 and task 4 needs 0; task 1 is still one item short.
        Assert.Equal(2u, task.GetCanFinishTaskAmount());

        task.FinishTask(1, false); // not finishable: nothing
        Assert.True(task.IsInCurrentTaskList(1));
        task.FinishTask(3, false);
        // Task 3 leaves, the later tasks move up and row 5 takes the third place; row 2 is still
        // held back by row 1.
        Assert.Equal(new uint[] { 1, 4, 5 }, Enumerable.Range(0, 3).Select(i => task.GetCurrentTask(i)!._id));
        Assert.True(task.IsInFinishTask(3));
        Assert.Equal(1u, task.GetFinishTaskAmount());
        task.AddFinishTaskFlag(200);
        Assert.False(task.IsInFinishTask(200));
    }

    [Fact]
    public void TheArenaRankKeepsTheLowestAndOtherKindsTheHighest()
    {
        var arch = new Archievement();
        foreach (int rank in new[] { 50, 80, 20 })
        {
            arch.OnValChange(eAchievementType.eATArenaRank, rank);
        }

        Assert.Equal(20u, arch._arrVal[(int)eAchievementType.eATArenaRank]);
        // Zero stands for no rank, so it replaces 20 although it comes neither from a better nor a
        // worse placing.
        arch.OnValChange(eAchievementType.eATArenaRank, 0);
        Assert.Equal(0u, arch._arrVal[(int)eAchievementType.eATArenaRank]);
        arch.OnValChange(eAchievementType.eATPlayerLevel, 15);
        arch.OnValChange(eAchievementType.eATPlayerLevel, 12);
        arch.OnValChange(eAchievementType.eATPlayerLevel, -3);
        Assert.Equal(15u, arch._arrVal[(int)eAchievementType.eATPlayerLevel]);
        arch.OnValAdd(eAchievementType.eATExploreTimes, 3);
        arch.OnValAdd(eAchievementType.eATExploreTimes, 2);
        Assert.Equal(5u, arch._arrVal[(int)eAchievementType.eATExploreTimes]);
    }

    [Fact]
    public void MinesPayWholeMinutesWithinTheirStore()
    {
        using var scope = new CombatScope();
        var mine = new Mine();
        mine.Initialize(eMineType.eMineIron);
        // A small store makes the upper limit easy to reach with AddValue below.
        mine._data!._arrMineMaxStoreValue[0] = 600;
        var row = mine._data;
        var app = scope.Game.App;
        app.SetServerTime(36059); // 10:00:59

        Assert.False(mine.DoAssignWork(1)); // no field yet
        mine.OwnMine(3);
        // Owning level 3 twice counts once, so levels 3 and 4 make two fields.
        mine.OwnMine(3);
        mine.OwnMine(4);
        Assert.Equal(2u, mine.GetMineFieldAmount());
        Assert.True(mine.DoAssignWork(1));
        // A second worker, which is why the yield below is twice the rate per worker.
        Assert.True(mine.DoAssignWork(1));

        // One second later, but the clock goes from minute 600 to 601. Yield follows whole clock
        // minutes and not 60 seconds since the work began.
        app.SetServerTime(36060);
        uint perMinute = 2 * row._uPerWorkPerMinuteProductValue;
        Assert.Equal(perMinute, mine.Update());
        // 59 seconds into minute 601, which has been paid already, so nothing is due until 36120
        // starts minute 602.
        app.SetServerTime(36119);
        Assert.Equal(0u, mine.Update());
        app.SetServerTime(36120);
        Assert.Equal(perMinute, mine.Update());

        // The stored amount is held between 0 and the limit of 600, so an excess either way is
        // lost and not carried over.
        mine.AddValue(-5000);
        Assert.Equal(0, mine.GetValue());
        mine.AddValue(5000);
        Assert.Equal(600, mine.GetValue());
        // Forty further levels are offered, and the field count stops at its maximum.
        for (uint level = 100; level < 140; level++)
        {
            mine.OwnMine(level);
        }

        Assert.Equal((uint)CommonDefine._maxMinePointsAmount, mine.GetMineFieldAmount());
    }

    [Fact]
    public void AShopWithoutRowsInRangeStaysEmptyAndItsTimerMovesOn()
    {
        using var scope = new CombatScope();
        var log = scope.Messages();
        scope.Game.App.SetServerTime(1000);
        var shop = new Shop(eShopType.eShopTypeGem);
        // No rows match this level, so each of the six tries logs a line and adds no goods. The
        // refresh time still moves 14400 seconds on, from 1000 to 15400.
        shop.ReflashShop(100000);

        Assert.Equal(0, shop.GetLineAmount());
        Assert.Equal(6, log.Count(l => l == "ReflashShop item less!"));
        Assert.Equal(1000u + 14400u, shop.GetNextReflashTime());

        shop.ReflashShop(1);
        Assert.InRange(shop.GetLineAmount(), 1, 6);
        // The refusal leaves the buy count at 1.
        Assert.False(shop.DecBuyCnt(0));
        Assert.Equal(1u, shop.GetShopBuyCnt(0));
    }

    [Fact]
    public void InstalledConstellationsAddUpInOpenSlotsOnly()
    {
        using var scope = new CombatScope();
        var ruled = new Ruled();
        ruled._arrConstellationLevel[0] = 1;
        ruled._arrConstellationLevel[1] = 1;
        ruled._arrConstellationSlotType[0] = 0;
        ruled._arrConstellationSlotType[1] = 1;
        // Slot 2 also names constellation 1 but its open flag is not set, so that constellation
        // must be added once and not twice.
        ruled._arrConstellationSlotType[2] = 1;
        ruled._arrConstellationSlotOpenFlag[0] = 1;
        ruled._arrConstellationSlotOpenFlag[1] = 1;

        var a = scope.Data.GetRuleData(0, 1)!;
        var b = scope.Data.GetRuleData(1, 1)!;
        var attr = ruled.GetRoleAttr(true, 0);
        var expected = new RoleAttr();
        // Added and not assigned, because both rows may raise the same attribute.
        expected._arrAttrVal[a._eAttrType] += a._fAttrValue;
        expected._arrAttrPercent[a._eAttrType] += a._fAttrPercent;
        expected._arrAttrVal[b._eAttrType] += b._fAttrValue;
        expected._arrAttrPercent[b._eAttrType] += b._fAttrPercent;
        Assert.Equal(expected._arrAttrVal, attr._arrAttrVal);
        Assert.Equal(expected._arrAttrPercent, attr._arrAttrPercent);
        Assert.Equal(2u, ruled.GetConstellationSlotAmount());
        // Slot 3 was never given a constellation, so it reads as the empty marker.
        Assert.Equal(Ruled.NoConstellation, ruled.GetConstellationInstallType(3));
    }
}
