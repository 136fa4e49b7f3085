/*
 * Checks what happens when the hero dies during a run and how revival, its price and the teleport
 * effects move the hero about the map. The tests start a run on the same small level, kill the
 * hero through Die, and then either step the test clock with StepUntil until the revival prompt
 * opens or call the game's methods directly. Frames matter: the prompt and the scroll effects come
 * only after an animation has played, so a check made straight after the call sees the state
 * before it. The fixture owns the running game and is disposed at the end of a test.
 */
using System.Numerics;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class DeathAndRevivalTests
{
    /// <summary>
    /// The strip at x = 10 holds the spawn at (10, 5), a monster block at (10, 10), a chest at (10,
    /// 14) and the arrival point of the recall scroll at (10, 30). The strip at x = 20 stands apart
    /// from it, so a hero found at X 20 can only have been transported there. Moving a cell means
    /// changing the coordinates written out in the tests.
    /// </summary>
    private static readonly (int, int, string)[] Cells =
        Strip(10, 5, 40, (10, 5, Cell(0, 1, 1)), (10, 10, Cell(1, 80, 0)), (10, 14, Cell(1, 5, 0)), (10, 30, Cell(0, 15, 1))).Concat(Strip(20, 20, 22)).ToArray();

    private const uint BlinkScroll = 406001;
    private const uint RecallScroll = 408001;

    private static RunFixture Run() => new(Cells);

    /// <summary>Puts a scroll in the bag and reads it as the dungeon's item button does; the bag keeps none.</summary>
    private static void Read(RunFixture run, uint scroll)
    {
        var bag = run.Hero.GetItemPackage();
        bag.CreateNewItem(scroll, -1);
        Assert.True(bag.UseItem(run.Hero, scroll));
        Assert.Equal(0u, bag.GetItemOverlayAmount(scroll, true));
    }

    /// <summary>
    /// A hidden window gives the enum's default value, so the type left over from a prompt that has
    /// already closed is not taken for an open one.
    /// </summary>
    private static eCommonTipType Prompt(RunFixture run) =>
        run.Scope.Game.Ui.GetTipWnd()!.IsShow ? run.Scope.Game.Ui.GetTipWnd()!.GetCommonTipType() : default;

    /// <summary>
    /// Takes away exactly the hit points the hero has and then calls OnDead directly, so no monster
    /// has to strike the blow. The prompt is not open yet on return: callers step frames or call
    /// TestNeedRelive.
    /// </summary>
    private static void Die(RunFixture run)
    {
        run.Hero.AddHp(-run.Hero.GetHp());
        run.Hero.OnDead();
    }

    /// <summary>Runs frames of the test clock until cond holds (the death animation plays on it).</summary>
    private static void StepUntil(RunFixture run, Func<bool> cond)
    {
        // At most 600 frames of 1/30 s, which is 20 seconds of game time. The condition is tested
        // before a frame runs, so one that already holds costs no frame; it is evaluated again in
        // the assert below and must therefore have no side effects.
        for (int i = 0; i < 600 && !cond(); i++)
        {
            run.Scope.Game.Runtime.RunFrame(1f / 30f);
        }

        Assert.True(cond());
    }

    [Fact]
    public void DeathInAFightEndsItOnTheSafeBlockWithTheMonstersBackAndTheRevivalPrompt()
    {
        using var run = Run();
        run.Tap(10, 8);
        run.Walk();
        // The walk ends two cells short of the monster, and its last cell becomes the safe block
        // that the lost fight must lead back to.
        Assert.Equal(new Vector2(10, 8), run.Hero.GetSafeBlockIDX());
        run.App.EnterFighting(run.Block(10, 10));
        Die(run);

        // The fight ends some frames after the death and the prompt opens separately, so the two
        // are awaited in turn and the map is checked in between.
        StepUntil(run, () => !run.App.IsFightStatus());
        Assert.Equal(new Vector2(10, 8), run.HeroBlock);
        Assert.True(run.Block(10, 10).GetMonsterAmount() > 0);
        // The clear flag must stay unset, or the lost fight would count as a won one.
        Assert.False(run.Block(10, 10).GetMapBlockInfo()!._bClearFlag);
        StepUntil(run, () => Prompt(run) == eCommonTipType.eCommonTipsRelive);
    }

    [Fact]
    public void DeathOnTheMapOpensThePromptOnceTheDeathHasPlayed()
    {
        using var run = Run();
        Die(run);
        Assert.NotEqual(eCommonTipType.eCommonTipsRelive, Prompt(run));
        StepUntil(run, () => Prompt(run) == eCommonTipType.eCommonTipsRelive);
    }

    /// <summary>
    /// The price depends on the best level reached and on the revivals already made. With a best
    /// level of 9 it stays 0; from 10 the base of 50 is multiplied by 1, 4 and 10 for the first
    /// three revivals and stays at 500 after that.
    /// </summary>
    [Theory]
    [InlineData(9u, new[] { 0, 0, 0, 0 })]
    [InlineData(10u, new[] { 50, 200, 500, 500 })]
    public void RevivalsOfARunCostByBestLevelAndCount(uint best, int[] prices)
    {
        using var run = Run();
        run.Hero.SetMaxMapLev(best);
        var seen = new List<int>();
        foreach (var _ in prices)
        {
            // Read before the death, so the count passed in is that of earlier revivals: 0, 1, 2,
            // 3.
            seen.Add(uiTip.GetRelivePrice(50, run.Hero.GetMaxMapLev(), run.Hero.GetReliveTimes()));
            Die(run);
            run.Hero.Relive();
            Assert.Equal(run.Hero.GetMaxHp(), run.Hero.GetHp());
        }

        Assert.Equal(prices, seen);
    }

    [Theory]
    [InlineData(9u, 0u)]
    [InlineData(10u, 1u)]
    public void ARevivalCountsForTheAchievementFromLevel10(uint level, uint counted)
    {
        using var run = Run();
        run.App.EnterGame(level, true); // sets the level; the map it starts is dropped below
        // The map that EnterGame started is destroyed and the fixture's own is put back, so that
        // Relive works on the known cells while the level number stays as set.
        run.App.GetGameMap()?.Destory();
        run.App.SetGameMap(run.Map);
        var achievements = run.Hero.GetArchievement();
        // The difference is compared, not the total, so the test does not depend on the value the
        // achievement starts with.
        uint before = achievements.GetCurrentValue(eAchievementType.eATExploreRelifeTimes);
        run.Hero.Relive();
        Assert.Equal(counted, achievements.GetCurrentValue(eAchievementType.eATExploreRelifeTimes) - before);
    }

    [Fact]
    public void ARevivalPutsTheHeroOnItsSafeBlockAndTransportOntoAChestOpensNothing()
    {
        using var run = Run();
        run.Tap(10, 8);
        run.Walk();
        // Transport puts the hero on the chest's cell without using the chest and without making
        // that cell the safe block: the revival below leads back to (10, 8).
        run.Hero.TransportTo(GameMap.GetBlockPosition(10, 14));
        Assert.Equal(new Vector2(10, 14), run.HeroBlock);
        Assert.False(run.Block(10, 14).GetMapBlockInfo()!._bClearFlag);

        Die(run);
        run.Hero.Relive();
        Assert.Equal(new Vector2(10, 8), run.HeroBlock);
        Assert.Equal(1u, run.Hero.GetReliveTimes());
    }

    [Fact]
    public void TeleportItemsDoNothingDuringAFightAndMoveTheHeroOutsideOne()
    {
        using var run = Run();
        run.App.EnterFighting(run.Block(10, 10));
        var inArena = run.Hero.GetPosition();
        // Both effects are called during the fight, and a single position check covers the two of
        // them.
        run.Hero.OnEffectRandomTransport();
        run.Hero.OnEffectTransportNearEnter();
        Assert.Equal(inArena, run.Hero.GetPosition());
        run.App.LeaveFighting(false);

        run.Hero.OnEffectTransportNearEnter();
        Assert.Equal(new Vector2(10, 30), run.HeroBlock);
        run.Hero.TransportTo(GameMap.GetBlockPosition(10, 5));
        run.Hero.OnEffectRandomTransport();
        // The landing cell is random, so only the strip is checked and not the row.
        Assert.Equal(20f, run.HeroBlock.X);
    }

    /// <summary>
    /// A y of -1 means that any row will do, as the blink scroll picks its cell at random.
    /// </summary>
    [Theory]
    [InlineData(RecallScroll, 10, 30)]
    [InlineData(BlinkScroll, 20, -1)]
    public void AReadTeleportScrollMovesTheHeroOnceItsEffectHasPlayed(uint scroll, int x, int y)
    {
        using var run = Run();
        Read(run, scroll);
        Assert.Equal(new Vector2(10, 5), run.HeroBlock); // the effect plays first
        // The node is kept in a variable because it must be found while the effect plays; after
        // the landing the same reference shows that it was destroyed.
        var effect = run.Hero.GetTransform()!.FindChild("pfx")!;
        Assert.NotNull(effect.GetComponent<Portal>());

        StepUntil(run, () => run.HeroBlock != new Vector2(10, 5));
        Assert.Equal(x, run.HeroBlock.X);
        Assert.True(y < 0 || run.HeroBlock.Y == y, "landed on " + run.HeroBlock);
        run.Scope.Game.Runtime.RunFrame(1f / 30f);
        Assert.True(effect.IsDestroyed);
        Assert.Empty(run.Scope.Errors);
    }

    [Fact]
    public void AScrollWhoseEffectIsMissingSaysSoAndStillMovesTheHeroAtOnce()
    {
        // The first argument lists the node files of both effects, which this run has to do
        // without.
        using var run = new RunFixture(new[] { Player.PortalRandomFx + ".node.json", Player.PortalNearEnterFx + ".node.json" }, Cells);
        Read(run, RecallScroll);
        // No frame is run between reading and checking: without an effect to wait for, the move
        // happens inside the call.
        Assert.Equal(new Vector2(10, 30), run.HeroBlock);
        Assert.Contains(run.Scope.Errors, e => e.Contains(Player.PortalNearEnterFx, StringComparison.Ordinal));

        Read(run, BlinkScroll);
        Assert.Equal(20f, run.HeroBlock.X);
        Assert.Contains(run.Scope.Errors, e => e.Contains(Player.PortalRandomFx, StringComparison.Ordinal));
        Assert.Equal(2, run.Scope.Errors.Count);
    }

    [Fact]
    public void ThePromptRevivesFreeBelowLevel10AndWithoutGemsAtItTheHeroStaysDead()
    {
        using var run = Run();
        var tip = run.Scope.Game.Ui.GetTipWnd()!;
        Die(run);
        // Opens the prompt directly, without waiting for the death animation.
        run.Hero.TestNeedRelive();
        tip.onClickCommonAction();
        Assert.True(run.Hero.GetHp() > 0);
        Assert.Equal(1u, run.Hero.GetReliveTimes());

        run.Hero.SetMaxMapLev(10);
        // Brings the gems to exactly 0, so the revival from level 10 on cannot be paid and the
        // click must change neither hit points nor count.
        run.Hero.AddGem(-run.Hero.GetGem());
        Die(run);
        run.Hero.TestNeedRelive();
        tip.onClickCommonAction();
        Assert.Equal(0, run.Hero.GetHp());
        Assert.Equal(1u, run.Hero.GetReliveTimes());

        run.Hero.AddGem(200);
        // The hero is still dead from the refused attempt, so asking again needs no new death.
        run.Hero.TestNeedRelive();
        tip.onClickCommonAction();
        Assert.True(run.Hero.GetHp() > 0);
        Assert.Equal(0, run.Hero.GetGem()); // the run's second revival: 4 × 50
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABagGuideAskedWhileTheRelivePromptIsOpenWaitsUntilTheReviveClosesIt(bool deathGuideKnown)
    {
        using var run = Run();
        var ui = run.Scope.Game.Ui;
        ui.HideDialog(eUIGameWndType.eDialogStoryType);
        var help = ui.GetLearnHelp()!;
        var data = DataManager.Instance!;
        // Sets the whole flag word: either only the guide about death is known or none is. In the
        // second case that guide is still unlearned too, and it must not show over the prompt
        // either.
        data.SetLearnFlag(deathGuideKnown ? (uint)eLearnFlagType.eLearnAboutDead : 0u);
        Die(run);
        StepUntil(run, () => Prompt(run) == eCommonTipType.eCommonTipsRelive);

        run.Wnd.ShowLearnHelpAboutClearBackpackage();
        for (int i = 0; i < 10; i++)
        {
            run.Scope.Game.Runtime.RunFrame(1f / 30f);
            Assert.False(help.IsGuideShowing, "a guide shows over the relive prompt");
        }

        var common = ui.GetTipWnd()!.Node.FindChild(uiTip.CommonPanel)!;
        // The panel has two buttons that can confirm. Single fails unless exactly one of them is
        // visible, so the tap cannot go to the wrong one.
        var revive = new[] { uiTip.BuyButton, uiTip.ConfirmButton }.Select(common.FindChild).Single(b => b is { ActiveInHierarchy: true })!;
        // The tap goes through the user interface instead of calling the handler, so a guide mask
        // lying over the button would make the test fail.
        new Delve.Platform.UiProbe(run.Scope.Game.Runtime).Tap(revive);
        Assert.True(run.Hero.GetHp() > 0, "the revive button is reached");
        Assert.False(ui.GetTipWnd()!.IsShow);

        StepUntil(run, () => help.IsGuideShowing);
        Assert.Equal(eLearnFlagType.eLearnKnowClearBackpackage, help._uLearnFlagType);
        // The hole in the guide's mask must match the bag button's box exactly, as that is the
        // spot the guide points to.
        Assert.Equal(run.Scope.Game.Runtime.Ui.GetBox(run.Wnd._btnBackpackage!), help._mask!.GetComponent<Delve.Platform.UiHoleMask>()!.hole);
    }

    [Fact]
    public void DecliningThePromptWhileDeadEndsTheRun()
    {
        using var run = Run();
        Die(run);
        run.Hero.TestNeedRelive();
        // Cancelling while dead leaves the game altogether, so the map is gone as well as the
        // in-game state.
        run.Scope.Game.Ui.GetTipWnd()!.OnClickCancel();
        Assert.False(run.App.IsInGame());
        Assert.Null(run.App.GetGameMap());
    }
}
