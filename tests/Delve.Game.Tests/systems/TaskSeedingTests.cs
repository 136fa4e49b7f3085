/*
 * Checks the progress a task starts with when it joins the current list, which is taken from the
 * hero's state at that moment. Seeded prepares a hero with recognisable values, and SeedOf cuts
 * the task table down to one row and reads what a new Task makes of it. The remaining tests cover
 * a seeded task that is finishable at once, the effect of a seed on older tasks of the same kind,
 * and a game without a hero.
 */
namespace Delve.Game.Tests;

using Task = Delve.Game.Systems.Task;

public class TaskSeedingTests
{
    private static TaskData Row(uint id, uint line, eTaskType type, uint target = 1000) =>
        new() { _id = id, _line = line, _type = (uint)type, _tagData = target };

    /// <summary>A hero whose state gives each seeded kind a value of its own.</summary>
    private static CombatScope Seeded(out Player hero)
    {
        var scope = TaskTests.LoggedIn(out hero);
        var config = scope.Data.GetGameConfig();
        hero._uMaxMapLevel = 12;
        hero._uLevel = 35;
        hero._uStrVal = 10;
        hero._uIntVal = 11;
        hero._uAgiVal = 12;
        hero._uVitVal = 13;
        var attr = hero.GetAttr()._arrAttrVal;
        attr[(int)eRoleAttr.eRAStrAttrVal] = 4.9f;
        attr[(int)eRoleAttr.eRAIntAttrVal] = 1f;
        attr[(int)eRoleAttr.eRAAgiAttrVal] = 0f;
        // 13 + 2.5 = 15.5 has to seed 15, so the sum is cut down and not rounded.
        attr[(int)eRoleAttr.eRAVitAttrVal] = 2.5f;
        // The mine kinds get 2, 1, 0 and 3 mines, all different, so a count read from the wrong
        // kind fails.
        hero.GetMine(0)!.OwnMine(2);
        hero.GetMine(0)!.OwnMine(3);
        hero.GetMine(1)!.OwnMine(4);
        hero.GetMine(3)!.OwnMine(5);
        hero.GetMine(3)!.OwnMine(6);
        hero.GetMine(3)!.OwnMine(7);
        hero.GetMine(0)!.DoAssignWork(2);
        // Set after the assignment, so the idle count is 3 whatever assigning workers did to it.
        hero._uMineWorkTotal = 3;
        // Five slots above the starting size still seed 1: the kind reports that the package was
        // extended, not by how much.
        hero._uPackageCnt = (uint)config._packageStartSize + 5;
        hero._uStoreCnt = (uint)config._storeStartSize;
        hero.GetRuled()._arrConstellationSlotOpenFlag[0] = 1;
        hero.GetRuled()._arrConstellationSlotOpenFlag[1] = 1;
        hero.GetPlayerSkill()._arrSkillList.Clear();
        return scope;
    }

    private static uint SeedOf(CombatScope scope, eTaskType type)
    {
        // Clearing the table and using a new Task each time lets a test call this repeatedly
        // without earlier kinds taking part.
        scope.Data._arrTaskData.Clear();
        scope.Data._arrTaskData.Add(Row(1, 1, type));
        var task = new Task();
        // Nothing is finished yet; on a new record this call fills the empty list, and joining is
        // what seeds the task.
        task.OnFinishTask();
        return task.GetCurrentTaskData(0);
    }

    [Theory]
    [InlineData(eTaskType.eTTExploreFixMapLevel, 12u)]
    [InlineData(eTaskType.eTTAttrStrValue, 14u)] // 10 + 4.9, cut down
    [InlineData(eTaskType.eTTAttrIntValue, 12u)]
    [InlineData(eTaskType.eTTAttrAgiValue, 12u)]
    [InlineData(eTaskType.eTTAttrVitValue, 15u)]
    [InlineData(eTaskType.eTTMineUpgrade, 0u)] // every mine at level 1 reports nothing
    [InlineData(eTaskType.eTTMineEmployWorker, 5u)] // 3 idle and 2 at work
    [InlineData(eTaskType.eTTLearnSkill, 0u)]
    [InlineData(eTaskType.eTTUseRuleConstellation, 0u)] // slot 0 empty
    [InlineData(eTaskType.eTTUnlockRuleConstellation, 2u)]
    [InlineData(eTaskType.eTTExtendItempackage, 1u)]
    [InlineData(eTaskType.eTTExtendStorepackage, 0u)]
    [InlineData(eTaskType.eTTPlayerLevel, 35u)]
    [InlineData(eTaskType.eTTHasGoldMine, 2u)]
    [InlineData(eTaskType.eTTHasIronMine, 1u)]
    [InlineData(eTaskType.eTTHasTongMine, 0u)]
    [InlineData(eTaskType.eTTHasSliverMine, 3u)]
    [InlineData(eTaskType.eTTPVP, 0u)] // not a seeded kind
    [InlineData(eTaskType.eTTGetItem, 0u)]
    public void ATaskJustTakenStartsFromWhatTheHeroHas(eTaskType type, uint expected)
    {
        using var scope = Seeded(out _);
        Assert.Equal(expected, SeedOf(scope, type));
    }

    [Fact]
    public void KindsThatReportOnlyWhenTrueSeedOneOnceTheHeroHasIt()
    {
        using var scope = Seeded(out var hero);
        // One mine above level 1 is enough to make the upgrade kind report.
        hero.GetMine(2)!._uLevel = 2;
        var skill = new Skill(hero);
        Assert.True(skill.Create(scope.Data._arrSkillData.First(s => s._bUnactiveSkill)._id));
        hero.GetPlayerSkill()._arrSkillList.Add(skill);
        hero.GetRuled()._arrConstellationSlotType[0] = 3;
        hero._uStoreCnt++;

        Assert.Equal(1u, SeedOf(scope, eTaskType.eTTMineUpgrade));
        Assert.Equal(1u, SeedOf(scope, eTaskType.eTTLearnSkill));
        Assert.Equal(1u, SeedOf(scope, eTaskType.eTTUseRuleConstellation));
        Assert.Equal(1u, SeedOf(scope, eTaskType.eTTExtendStorepackage));
        Assert.Equal(hero.GetFightVaule(), SeedOf(scope, eTaskType.eTTAttrFightValue));
    }

    [Fact]
    public void ALevel35HeroTakingALevelTaskOfTarget30CanFinishItAtOnceAndItWaitsForTheClaim()
    {
        using var scope = TaskTests.LoggedIn(out var hero);
        hero._uLevel = 35;
        var task = new Task();
        for (uint id = 50; id < 65; id++)
        {
            // A line offers its first row not flagged as finished, so flagging 50 to 64 brings up
            // the level task.
            task.AddFinishTaskFlag(id); // line 3 up to its level task
        }

        task.OnFinishTask();
        var levelTask = task.GetCurrentTask(2)!;
        Assert.Equal(((uint)eTaskType.eTTPlayerLevel, 30u), (levelTask._type, levelTask._tagData));
        Assert.Equal(35u, task.GetCurrentTaskData(2));
        Assert.True(task.CanFinishTask(levelTask._id));
        Assert.Equal(1u, task.GetCanFinishTaskAmount());
        // Being finishable is not being finished: another refill must leave the task waiting for
        // FinishTask.
        task.OnFinishTask();
        Assert.True(task.IsInCurrentTaskList(levelTask._id));
    }

    [Fact]
    public void SeedingAKindRaisesAnOlderTaskOfThatKindButNeverLowersOne()
    {
        using var scope = Seeded(out var hero);
        scope.Data._arrTaskData.Clear();
        scope.Data._arrTaskData.AddRange(new[]
        {
            Row(1, 1, eTaskType.eTTExploreFixMapLevel),
            Row(2, 2, eTaskType.eTTPVP, 0),
            Row(3, 3, eTaskType.eTTExploreFixMapLevel),
            Row(4, 4, eTaskType.eTTExploreFixMapLevel),
        });
        var task = new Task();
        task.OnFinishTask();
        // Rows 1, 2 and 3 fill the three places, so row 4 waits; indexes 0 and 2 are rows 1 and 3.
        Assert.Equal((12u, 12u), (task.GetCurrentTaskData(0), task.GetCurrentTaskData(2)));

        task.OnValChange(eTaskType.eTTExploreFixMapLevel, 40); // both at 40
        hero._uMaxMapLevel = 20;
        task.FinishTask(2, false); // row 4 joins, seeded with 20
        // Row 3 has moved up to index 1. The seed of 20 reaches rows 1 and 3 as well but cannot
        // lower their 40.
        Assert.Equal((40u, 40u, 20u), (task.GetCurrentTaskData(0), task.GetCurrentTaskData(1), task.GetCurrentTaskData(2)));

        hero._uMaxMapLevel = 30;
        // A report of 10 is below all three values and changes nothing, so row 4 still stands at
        // 20.
        task.OnValChange(eTaskType.eTTExploreFixMapLevel, 10);
        scope.Data._arrTaskData.Add(Row(5, 5, eTaskType.eTTExploreFixMapLevel));
        task.FinishTask(1, true); // row 5 joins, seeded with 30: row 4 rises from 20
        // The list is now rows 3, 4 and 5: 40 is kept, 20 rises to 30, and the new task starts at
        // 30.
        Assert.Equal(new uint[] { 40, 30, 30 }, Enumerable.Range(0, 3).Select(i => task.GetCurrentTaskData(i)));
    }

    [Fact]
    public void WithoutAHeroNothingIsSeeded()
    {
        using var scope = new CombatScope();
        scope.Data._arrTaskData.Clear();
        scope.Data._arrTaskData.Add(Row(1, 1, eTaskType.eTTPlayerLevel));
        var task = new Task();
        task.OnFinishTask();
        // The task joins all the same, with progress 0.
        Assert.Equal((1u, 0u), (task.GetCurrentTaskAmount(), task.GetCurrentTaskData(0)));
    }
}
