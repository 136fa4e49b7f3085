/*
 * Checks how a tap on the dungeon map becomes a walk and what stops, diverts or ends that walk. A
 * test lays out a small floor from strips of cells, taps a block to plan a path, then steps the
 * hero with Walk, WalkTrace or Update and looks at where he stands and what has been triggered.
 * Planning and walking are separate steps, so a test can change the map or the hero between them.
 * Blocks are written as (row, column), and a danger cell points to its monster through
 * GetFuncMainBlock.
 */
using System.Numerics;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class HeroWalkTests
{
    /// <summary>
    /// The hero starts in column 5, so column 19 is 14 steps away and column 20 is 15. A refused
    /// tap leaves him where he was and sets a hint, while an accepted one sets none.
    /// </summary>
    [Theory]
    [InlineData(19, true)]
    [InlineData(20, false)]
    public void APathOf14BlocksIsWalkedAndOneOf15Refused(int column, bool walked)
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        Assert.Equal(new Vector2(10, 5), run.HeroBlock);

        run.Tap(10, column);
        run.Walk();

        Assert.Equal(walked ? new Vector2(10, column) : new Vector2(10, 5), run.HeroBlock);
        Assert.Equal(walked, string.IsNullOrEmpty(run.Hint));
    }

    [Fact]
    public void StepsOf002SecondsCrossABlockIn16AndTheLastLandsExactly()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        run.Tap(10, 6);
        // Fifteen steps make 0.30 s and leave him still moving; the sixteenth, at 0.32 s, ends the
        // move. The exact position check below means the last step must stop on the block's
        // position without overshooting it.
        for (int i = 0; i < 15; i++)
        {
            run.Hero.Update(0.02f);
        }

        Assert.True(run.Hero.IsMoving());
        run.Hero.Update(0.02f);
        Assert.False(run.Hero.IsMoving());
        Assert.Equal(GameMap.GetBlockPosition(10, 6), run.Hero.GetPosition());
        Assert.Equal(new Vector2(10, 6), run.Hero.GetSafeBlockIDX());
    }

    /// <summary>
    /// A chest's block is not walkable, so the path has to end on the block before it, and arriving
    /// there is what opens the chest. The chest stays closed to walking after it has been cleared.
    /// </summary>
    [Fact]
    public void AChestIsOpenedFromItsNeighbourWithoutEnteringIt()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, 5, 0))));
        run.Tap(10, 9);
        run.Walk();

        Assert.Equal(new Vector2(10, 8), run.HeroBlock);
        Assert.True(run.Block(10, 9).GetMapBlockInfo()!._bClearFlag);
        Assert.False(run.Map.IsBlockOpen(10, 9));
    }

    [Fact]
    public void ThePortalIsWalkedAroundUnlessItIsTheTarget()
    {
        // The second strip, row 11, provides the way round. With row 10 alone the portal at (10,
        // 8) would block the only path to column 10.
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 8, Cell(0, 2, 1))).Concat(Strip(11, 5, 30)).ToArray());
        run.Tap(10, 10);
        var around = run.WalkTrace();
        Assert.DoesNotContain(new Vector2(10, 8), around);
        Assert.Equal(new Vector2(10, 10), run.HeroBlock);
        // Avoiding the portal must not leave its block closed, or the second tap could not walk
        // onto it.
        Assert.True(run.Map.IsBlockOpen(10, 8));

        run.Tap(10, 8);
        var onto = run.WalkTrace();
        Assert.Contains(new Vector2(10, 8), onto);
    }

    [Fact]
    public void AWalkToAChestBesideATeleporterGoesRoundItAndATapOnTheTeleporterTakesTheHeroAway()
    {
        // The teleporter at (10, 8) lies on the straight way to the chest at (10, 9), and row 11
        // allows the detour. The two landing cells stand at the far end, where a hero who merely
        // walks to the chest does not come.
        var room = Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (10, 8, Cell(0, 50, 1)), (10, 9, Cell(1, 5, 0)))
            .Concat(Strip(11, 5, 20, (11, 19, Cell(0, 60, 1)), (11, 20, Cell(0, 61, 1)))).ToArray();
        using var run = new RunFixture(room);
        var landings = new[] { new Vector2(11, 19), new Vector2(11, 20) };

        // The search is run once as a plain query before the tap. It must leave the map unchanged,
        // or the tap that follows would plan on altered blocks.
        Assert.True(run.Hero.TryMoveTarget(GameMap.GetBlockPosition(10, 9)));
        run.Tap(10, 9);
        var trace = run.WalkTrace();
        Assert.DoesNotContain(new Vector2(10, 8), trace);
        Assert.DoesNotContain(run.HeroBlock, landings);
        Assert.True(run.Block(10, 9).GetMapBlockInfo()!.IsClear(), "the chest was opened from beside it, walked " + string.Join(" ", trace));
        Assert.True(run.Map.IsBlockOpen(10, 8), "the teleporter is walkable again after the search");

        run.Tap(10, 8);
        run.Walk();
        // Either landing cell is accepted, because the test does not fix which of the two the
        // teleporter picks.
        Assert.Contains(run.HeroBlock, landings);
    }

    /// <summary>
    /// The monster at (11, 8) has the teleporter's cell in its danger area, so one step sets off
    /// both. The fight comes first, and the teleport has to wait until LeaveFighting(true) instead
    /// of being lost.
    /// </summary>
    [Fact]
    public void ATeleporterInADangerAreaFiresOnceTheFightItStartedIsWon()
    {
        var level = Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (10, 8, Cell(0, 50, 1)), (10, 19, Cell(0, 60, 1)), (10, 20, Cell(0, 61, 1)))
            .Append((11, 8, Cell(1, 80, 0))).ToArray();
        using var run = new RunFixture(level);
        var monster = run.Block(11, 8);
        Assert.Same(monster, run.Block(10, 8).GetFuncMainBlock());

        run.Tap(10, 8);
        run.Walk();
        Assert.Same(monster, run.App.GetCurrentFightingBlock());
        run.App.LeaveFighting(true);

        Assert.Contains(run.HeroBlock, new[] { new Vector2(10, 19), new Vector2(10, 20) });
    }

    [Fact]
    public void APortalInADangerAreaOffersTheNextLevelOnceTheFightItStartedIsWon()
    {
        var level = Strip(10, 5, 20, (10, 5, Cell(0, 1, 1)), (10, 8, Cell(0, 2, 1))).Append((11, 8, Cell(1, 80, 0))).ToArray();
        using var run = new RunFixture(level);
        // Asks afresh on each call, and counts a missing window, a missing panel or a hidden one
        // as no offer. The offer can therefore be checked before and after the fight.
        bool Offered() => run.Scope.Game.Ui.GetTipWnd()?.Node.Find(uiTip.NextLevelPanel)?.ActiveInHierarchy == true;

        run.Tap(10, 8);
        run.Walk();
        Assert.NotNull(run.App.GetCurrentFightingBlock());
        Assert.False(Offered());
        run.App.LeaveFighting(true);

        Assert.Equal(new Vector2(10, 8), run.HeroBlock);
        Assert.True(Offered(), "the portal under the hero offers the next level");
    }

    /// <summary>
    /// A danger cell normally bars a path, but here it must be crossed because it belongs to the
    /// target itself. The planner may lift the area for its search, yet has to leave the cells
    /// linked to the monster and closed afterwards.
    /// </summary>
    [Fact]
    public void AMonsterTargetIsReachedOnItsOwnBlockAndItsAreaLeadsIntoItAgain()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, 80, 0))));
        var monster = run.Block(10, 9);
        Assert.Same(monster, run.Block(10, 8).GetFuncMainBlock());

        Assert.True(run.Hero.TryMoveTarget(GameMap.GetBlockPosition(10, 9)));
        Assert.Same(monster, run.Block(10, 8).GetFuncMainBlock());

        run.Tap(10, 9);
        // The whole path runs over columns 6 to 9. Column 6 is missing from the list because the
        // hero is already on his way to it.
        Assert.Equal(new[] { new Vector2(10, 7), new Vector2(10, 8), new Vector2(10, 9) }, run.Hero._arrNextPathsList);
        Assert.Same(monster, run.Block(10, 8).GetFuncMainBlock());
        Assert.Same(monster, run.Block(10, 10).GetFuncMainBlock());
        Assert.False(run.Map.IsBlockOpen(10, 8));
        Assert.False(run.Map.IsBlockOpen(10, 9));
    }

    [Fact]
    public void AFullBagRefusesEveryTapButAWalkUnderWayGoesOn()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        run.Tap(10, 8);
        // Closing the slots leaves no room in the bag. This comes after the first tap, so that the
        // walk to column 8 is already under way when the second tap is refused.
        for (uint i = 0; i < run.Hero.GetItemPackage().GetSize(); i++)
        {
            run.Hero.GetItemPackage().SetOpen(i, false);
        }

        run.Tap(10, 12);
        Assert.Equal("Bag full, cannot move!", run.Hint);
        run.Walk();
        Assert.Equal(new Vector2(10, 8), run.HeroBlock);
    }

    [Fact]
    public void EnteringADangerCellMidPathStartsTheFightAndDropsTheRest()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (11, 8, Cell(1, 80, 0))));
        var monster = run.Block(11, 8);
        // The danger area is lifted while the path is planned, because the planner would otherwise
        // refuse to pass (10, 8). Putting it back before the walk makes the hero run into it
        // halfway to column 12.
        monster.ResetDangerAreaList(null);
        run.Tap(10, 12);
        monster.ResetDangerAreaList(monster);
        run.Walk();

        Assert.Same(monster, run.App.GetCurrentFightingBlock());
        Assert.Empty(run.Hero._arrNextPathsList);
        Assert.NotNull(run.Hero.GetAttackTarget());
    }

    /// <summary>
    /// For a visible hero the danger area is linked again after a search. Here the area has been
    /// switched off, and neither the tap nor the query may switch it back on while he is invisible.
    /// </summary>
    [Fact]
    public void AnInvisibleHerosTapLeavesTheDangerAreaOff()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, 80, 0))));
        run.Hero._bInvisibleStatus = true;
        run.Map.SetAllDangerArea(false);

        run.Tap(10, 9);
        Assert.True(run.Hero.TryMoveTarget(GameMap.GetBlockPosition(10, 9)));

        Assert.Null(run.Block(10, 8).GetFuncMainBlock());
        Assert.Null(run.Block(10, 10).GetFuncMainBlock());
        Assert.True(run.Map.IsBlockOpen(10, 8));
    }

    [Fact]
    public void TappingTheHerosOwnBlockShowsNoHintAndAFightRefusesMoves()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, 80, 0))));
        run.Tap(10, 5);
        Assert.True(string.IsNullOrEmpty(run.Hint));

        run.App.EnterFighting(run.Block(10, 9));
        Assert.True(run.App.IsFightStatus());
        run.Tap(10, 7);
        Assert.Equal("You are in a fight", run.Hint);
        // The fight is left before the hero's hit points are taken, so that the last refusal comes
        // from his death and not from the fight.
        run.App.LeaveFighting(false);
        run.Hero.AddHp(-run.Hero.GetHp());
        run.Tap(10, 7);
        Assert.Equal("You are dead!", run.Hint);
    }
}
