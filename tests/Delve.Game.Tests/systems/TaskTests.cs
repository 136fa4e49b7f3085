/*
 * Exercises Task: filling the current list from the task table, progress reports, finishing or
 * deleting, and the saved record. Tests start from LoggedIn and use either the shipped rows or a
 * table rebuilt with Row. OnFinishTask fills a new record, OnValAdd and OnValChange move its
 * progress, and FinishTask removes a task, pays it unless it is deleted, and refills the list. Ids
 * shows the list in order, which matters because tasks are read by index and move up when an
 * earlier one leaves.
 */
namespace Delve.Game.Tests;

using Task = Delve.Game.Systems.Task;

public class TaskTests
{
    /// <summary>The shipped game with its hero logged in and twenty storage slots open.</summary>
    internal static CombatScope LoggedIn(out Player hero)
    {
        var scope = new CombatScope();
        scope.Game.App.OnLoginSuccess(0);
        hero = scope.Game.App.GetPlayer()!;
        for (uint i = 0; i < 20; i++)
        {
            // Storage lies behind the carried slots in the same package, so its first slot has
            // index _packageSize.
            hero.GetItemPackage().SetOpen(CommonDefine._packageSize + i, true);
        }

        return scope;
    }

    private static uint[] Ids(Task task) =>
        Enumerable.Range(0, (int)task.GetCurrentTaskAmount()).Select(i => task.GetCurrentTask(i)!._id).ToArray();

    /// <summary>
    /// An outMax of 0 means no level limit; otherwise the row is no longer offered once the hero's
    /// _uMaxMapLevel reaches it.
    /// </summary>
    private static TaskData Row(uint id, uint line, eTaskType type, uint target, uint data1 = 0, uint outMax = 0) =>
        new() { _id = id, _line = line, _type = (uint)type, _tagData = target, _data1 = data1, _outMaxExploreLev = outMax };

    [Fact]
    public void AFreshRecordTakesEachLinesFirstRowAndItsFirstTaskPaysEveryUnitThenTheLinesNextRowJoinsLast()
    {
        using var scope = LoggedIn(out var hero);
        var task = new Task();
        var package = hero.GetItemPackage();
        task.OnFinishTask();
        // One row from each of three lines, in line order.
        Assert.Equal(new uint[] { 1, 20, 50 }, Ids(task));
        var first = task.GetCurrentTask(0)!;
        var reward = task.GetTaskRewardItem(0, 0)!;
        Assert.Equal((first._arrItemID[0], first._arrItemCnt[0]), (reward._idData, reward._uOverlayCnt));
        Assert.Null(task.GetTaskRewardItem(0, 2));

        int money = hero.GetMoney();
        // Noted before paying, because the hero may already hold some of the reward items.
        var held = first._arrItemID.Select(id => package.GetItemOverlayAmount(id, false)).ToArray();
        task.OnValChange(eTaskType.eTTExploreFixMapLevel, (int)first._tagData);
        // With false the task must have reached its target, which the report above has just done
        // exactly.
        task.FinishTask(1, false);

        Assert.True(task.IsInFinishTask(1));
        // Row 2 follows row 1 in the same line but joins at the end, so the other two tasks move
        // up.
        Assert.Equal(new uint[] { 20, 50, 2 }, Ids(task));
        Assert.Equal(money + (int)first._uMoney, hero.GetMoney());
        for (int slot = 0; slot < TaskData.RewardSlots; slot++)
        {
            Assert.Equal(held[slot] + first._arrItemCnt[slot], package.GetItemOverlayAmount(first._arrItemID[slot], false));
        }
    }

    [Fact]
    public void AtItsLevelLimitAnUnfinishableTaskIsDroppedUnpaidAndAFinishableOneStays()
    {
        using var scope = LoggedIn(out var hero);
        var task = new Task();
        task.OnFinishTask();
        var line2 = task.GetCurrentTask(1)!;
        Assert.Equal(20u, line2._id);
        // Reaching the limit exactly already counts as being at it.
        hero._uMaxMapLevel = line2._outMaxExploreLev;
        int money = hero.GetMoney();

        task.TestDeleteBadMission();
        // A dropped task is flagged as finished, which is what lets its line go on to row 21.
        Assert.True(task.IsInFinishTask(20));
        Assert.Equal(new uint[] { 1, 50, 21 }, Ids(task));
        Assert.Equal(money, hero.GetMoney());
        Assert.Equal(0u, hero.GetItemPackage().GetItemOverlayAmount(line2._arrItemID[0], false));

        var line2Next = task.GetCurrentTask(2)!;
        hero._uMaxMapLevel = line2Next._outMaxExploreLev;
        // For OnValAdd the number says which monster was killed, not how many: it must match the
        // row's _data1, and each call adds 1.
        task.OnValAdd(eTaskType.eTTKillFixMonster, (int)line2Next._data1);
        Assert.Equal(1u, task.GetCurrentTaskDataByID(21));
        // Starts at 1 because one kill is already counted.
        for (uint n = 1; n < line2Next._tagData; n++)
        {
            task.OnValAdd(eTaskType.eTTKillFixMonster, (int)line2Next._data1);
        }

        task.TestDeleteBadMission();
        // The limit is reached here too, but a finishable task is kept so that its reward can
        // still be claimed.
        Assert.Equal(new uint[] { 1, 50, 21 }, Ids(task));
        Assert.True(task.CanFinishTask(21));
    }

    [Fact]
    public void TheRecordRoundTripsAndSkipsSavedIdsTheTableLacksWithoutRefilling()
    {
        using var scope = LoggedIn(out _);
        var task = new Task();
        task.OnFinishTask();
        task.OnValChange(eTaskType.eTTExploreFixMapLevel, 3);
        task.FinishTask(1, false);
        task.OnValChange(eTaskType.eTTExploreFixMapLevel, 4);
        // 127 is the highest id whose finish can be recorded, so it tests the far end of the saved
        // flags.
        task.AddFinishTaskFlag(127);

        string text = Pack(task);
        var back = Unpack(text);
        Assert.Equal(text, Pack(back));
        Assert.Equal(Ids(task), Ids(back));
        // Task 2 sits at index 2 and had its progress raised to 4 after joining.
        Assert.Equal(4u, back.GetCurrentTaskDataByID(2));
        Assert.True(back.IsInFinishTask(127));
        // Tasks 1 and 127.
        Assert.Equal(2u, back.GetFinishTaskAmount());
        Assert.Equal(task.GetTaskRewardItem(2, 1)!._uOverlayCnt, back.GetTaskRewardItem(2, 1)!._uOverlayCnt);

        // ids 9000 and 9001 have no row: skipped, their progress unread (even a broken one)
        var partly = Unpack("{\"flag0\":0,\"flag1\":0,\"flag2\":0,\"flag3\":0,\"task_cnt\":3,\"taskid0\":9000,\"taskdata0\":\"x\","
            + "\"taskid1\":50,\"taskdata1\":1,\"taskid2\":9001}");
        Assert.Equal(new uint[] { 50 }, Ids(partly));
        // A negative count is read as an empty list.
        Assert.Empty(Ids(Unpack("{\"flag0\":0,\"flag1\":0,\"flag2\":0,\"flag3\":0,\"task_cnt\":-2}")));
    }

    [Fact]
    public void ReportsReachEveryCurrentTaskOfTheirKindAndChangeOnlyRaises()
    {
        using var scope = LoggedIn(out _);
        scope.Data._arrTaskData.Clear();
        scope.Data._arrTaskData.AddRange(new[]
        {
            Row(1, 1, eTaskType.eTTReflashShop, 2, data1: 0),
            Row(2, 2, eTaskType.eTTReflashShop, 2, data1: 1),
            Row(3, 3, eTaskType.eTTPVP, 1),
            Row(4, 4, eTaskType.eTTPVP, 1),
        });
        var task = new Task();
        task.OnFinishTask();
        // OnValAdd reaches only tasks whose _data1 equals the reported number. Here 0 matches row
        // 1 alone, -1 matches none, and 1 misses the arena row 3, whose _data1 is 0.
        task.OnValAdd(eTaskType.eTTReflashShop, 0);
        task.OnValAdd(eTaskType.eTTReflashShop, -1);
        task.OnValAdd(eTaskType.eTTPVP, 1);
        Assert.Equal((1u, 0u, 0u), (task.GetCurrentTaskData(0), task.GetCurrentTaskData(1), task.GetCurrentTaskData(2)));

        // OnValChange goes by kind alone, so both shop tasks rise to 5 despite their different
        // _data1.
        task.OnValChange(eTaskType.eTTReflashShop, 5);
        Assert.Equal((5u, 5u), (task.GetCurrentTaskData(0), task.GetCurrentTaskData(1)));
        task.OnValChange(eTaskType.eTTReflashShop, 5);
        task.OnValChange(eTaskType.eTTReflashShop, 3);
        // A negative value must be ignored: turned into a uint it would be huge and would count as
        // a raise.
        task.OnValChange(eTaskType.eTTReflashShop, -1);
        Assert.Equal(5u, task.GetCurrentTaskData(0));
        Assert.Equal(2u, task.GetCanFinishTaskAmount());
        // An index past the end of the list gives 0 and does not throw.
        Assert.Equal(0u, task.GetCurrentTaskData(7));
    }

    [Fact]
    public void FinishingAMiddleTaskMovesTheLastUpAndAFinishNeedsTheTargetUnlessDeleting()
    {
        using var scope = LoggedIn(out var hero);
        scope.Data._arrTaskData.Clear();
        scope.Data._arrTaskData.AddRange(new[]
        {
            Row(1, 1, eTaskType.eTTPVP, 1),
            Row(2, 2, eTaskType.eTTPVP, 1),
            Row(3, 3, eTaskType.eTTPVPReward, 1),
            Row(4, 2, eTaskType.eTTPVPReward, 0),
        });
        var task = new Task();
        task.OnFinishTask();
        Assert.Equal(new uint[] { 1, 2, 3 }, Ids(task));

        // Neither call may change anything: the first task is short of its target, and the second
        // id is not current even though deleting needs no target.
        task.FinishTask(2, false); // progress 0 of 1
        task.FinishTask(99, true); // not current
        Assert.Equal(new uint[] { 1, 2, 3 }, Ids(task));
        // Raises tasks 1 and 2 together, as both are of this kind.
        task.OnValChange(eTaskType.eTTPVP, 1);
        task.FinishTask(2, false);
        Assert.Equal(new uint[] { 1, 3, 4 }, Ids(task));
        Assert.True(task.CanFinishTask(4)); // a target of 0

        task.FinishTask(3, true);
        Assert.True(task.IsInFinishTask(3));
        Assert.Equal(new uint[] { 1, 4 }, Ids(task));
    }

    [Fact]
    public void AQuestItemTaskTakesEveryUnitOfItsItemAlsoWhenDeletedAndOtherItemsStay()
    {
        using var scope = LoggedIn(out var hero);
        var package = hero.GetItemPackage();
        var quest = scope.Data.GetItemData(201501)!;
        Assert.Equal((uint)eItemType.eItemTypeMission, quest._type);
        scope.Data._arrTaskData.Clear();
        scope.Data._arrTaskData.AddRange(new[]
        {
            Row(1, 1, eTaskType.eTTGetItem, 1, data1: 201501),
            Row(2, 2, eTaskType.eTTGetItem, 1, data1: 401001),
            Row(3, 3, eTaskType.eTTGetItem, 9, data1: 201501),
        });
        var task = new Task();
        task.OnFinishTask();
        // The hero may own some of these from the start, so the later check compares against this
        // amount.
        uint kept = package.GetItemOverlayAmount(401001, false);
        for (int i = 0; i < 3; i++)
        {
            foreach (uint id in new uint[] { 201501, 401001 })
            {
                // This task record is not the hero's own, so the test reports each pick-up itself.
                task.OnValAdd(eTaskType.eTTGetItem, (int)id);
                package.CreateNewItem(id, -1);
            }
        }

        Assert.Equal((3u, 3u, 3u), (task.GetCurrentTaskData(0), task.GetCurrentTaskData(1), task.GetCurrentTaskData(2)));
        task.FinishTask(2, false);
        // Finishing leaves all three units in place, because this item is not of the mission type.
        Assert.Equal(kept + 3, package.GetItemOverlayAmount(401001, false));
        task.FinishTask(1, false);
        // The target was 1, but all three quest units are taken.
        Assert.Equal(0u, package.GetItemOverlayAmount(201501, false));

        package.CreateNewItem(201501, -1);
        // Deleted at 3 of 9, so the item is taken even though the target was never reached.
        task.FinishTask(3, true);
        Assert.Equal(0u, package.GetItemOverlayAmount(201501, false));
    }

    [Fact]
    public void TheRefillStopsAtThreeAndOffersNoRowWhoseFinishCouldNotBeRecorded()
    {
        using var scope = LoggedIn(out var hero);
        var log = scope.Messages();
        scope.Data._arrTaskData.Clear();
        scope.Data._arrTaskData.AddRange(new[]
        {
            Row(128, 1, eTaskType.eTTPVP, 0),
            Row(5, 2, eTaskType.eTTPVP, 0, outMax: 3),
            Row(6, 3, eTaskType.eTTPVP, 0),
            Row(7, 4, eTaskType.eTTPVP, 0),
            Row(8, 5, eTaskType.eTTPVP, 0),
        });
        hero._uMaxMapLevel = 3;
        var task = new Task();
        task.OnFinishTask();
        Assert.Equal(new uint[] { 6, 7, 8 }, Ids(task));
        Assert.Contains(log, l => l.Contains("row 128", StringComparison.Ordinal));

        task.FinishTask(6, false);
        task.FinishTask(7, false);
        task.FinishTask(8, false);
        // With all places free, rows 128 and 5 are still not offered.
        Assert.Empty(Ids(task));
        Assert.False(task.IsInCurrentTaskList(128));

        using var noHero = new CombatScope();
        var alone = new Task();
        noHero.Data._arrTaskData.Clear();
        noHero.Data._arrTaskData.Add(Row(5, 2, eTaskType.eTTPVP, 0, outMax: 3));
        alone.OnFinishTask(); // with no hero the level limit passes
        Assert.Equal(new uint[] { 5 }, Ids(alone));
    }

    private static string Pack(Task task) => SavedForm.Pack(task.PackJsonData);

    private static Task Unpack(string text) => SavedForm.Unpack<Task>(text, (r, data) => r.UnpackFromJsonData(data));

    [Fact]
    public void FinishingATaskDuringARunRefreshesTheShortcutBarWithTheRewardedPotions()
    {
        using var run = new RunFixture(LevelScope.Strip(10, 5, 30, (10, 5, LevelScope.Cell(0, 1, 1))));
        var task = run.Hero.GetTask();
        // The task, progress and two reward lists run in parallel by index, so all four are
        // cleared here and each gets one entry below.
        task._listCurrentTask.Clear();
        task._listCurrentTaskData.Clear();
        task._listRewardItem[0].Clear();
        task._listRewardItem[1].Clear();
        var data = new TaskData { _id = 127, _line = 1, _tagData = 1 };
        (data._arrItemID[0], data._arrItemCnt[0]) = (InventoryScope.Potion, 3);
        task._listCurrentTask.Add(data);
        task._listCurrentTaskData.Add(1);
        task._listRewardItem[0].Add(new Item());
        // The second reward list needs its entry as well, although only reward slot 0 names an
        // item.
        task._listRewardItem[1].Add(new Item());
        // Refreshed once beforehand to show the slot is empty; what appears later must come from
        // the refresh done by FinishTask.
        run.Wnd.UpdateShortcutUIInfo();
        Assert.Null(run.Wnd._uiShortcutslot[0].Info);

        task.FinishTask(127, false);

        Assert.Equal(InventoryScope.Potion, run.Wnd._uiShortcutslot[0].Info!._idItem);
        Assert.Equal("3", run.Wnd._uiShortcutOverlayTxt[0].text);
    }
}
