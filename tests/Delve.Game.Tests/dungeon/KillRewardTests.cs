/*
 * Checks what a kill or a drop table gives the hero: items, money, souls, the door key, the next
 * level, kill times and the cleared mark, and also the low-health sound and the delayed drop of a
 * struck thing. Each test plays on its own one-row level and disposes it. The drop tests append a
 * table to the loaded data and call OnDropTable directly, where needed after NextDraws has
 * reseeded the random source. The fight tests get a target from Fight and finish it with Kill,
 * which hands over to the hero's OnKillTarget.
 */
using System.Numerics;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class KillRewardTests
{
    private const uint Potion = 201034;
    private const uint Sword = 101001;
    private const uint TestTable = 990001;

    /// <summary>
    /// The floor runs along row 10 from column 5 to 30, with the spawn at (10, 5). The closed block
    /// at (10, 9) holds the function under test, so Run(84) writes "1&amp;84&amp;0" there.
    /// </summary>
    private static RunFixture Run(int func = 80) =>
        new(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, func, 0))));

    /// <summary>
    /// Fills slot 0 with the case under test. The optional second slot shares the count but has
    /// chance 100, so no roll can hold it back. The money range starts at 0, and with moneyMax left
    /// at 0 it is empty.
    /// </summary>
    private static void AddTable(RunFixture run, uint mix, uint count, uint chance, uint moneyMax = 0, uint slot2Mix = 0)
    {
        var table = new DropTableData { _id = TestTable, _moneyMin = 0, _moneyMax = moneyMax };
        table._arrDropMixID[0] = mix;
        table._arrDropCnt[0] = count;
        table._arrDropConData[0] = chance;
        if (slot2Mix != 0)
        {
            table._arrDropMixID[1] = slot2Mix;
            table._arrDropCnt[1] = count;
            table._arrDropConData[1] = 100;
        }

        DataManager.Instance!._arrDropTableData.Add(table);
    }

    /// <summary>
    /// The rolls 29 and 30 lie on either side of the edge: a slot drops when roll &lt; chance, so
    /// chance 30 covers the thirty values 0 to 29.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(29, true)]
    [InlineData(30, false)]
    [InlineData(99, false)]
    public void ASlotWithChance30DropsOnRollsBelow30(int roll, bool drops)
    {
        using var run = Run();
        AddTable(run, Potion, 1, 30);
        // Reseeding comes after the table is added and directly before the drop, because any draw
        // in between would use up the chosen roll.
        run.Scope.NextDraws(100, roll);
        run.Hero.OnDropTable(TestTable, null, false);
        Assert.Equal(drops ? 1u : 0u, run.Hero.GetItemPackage().GetItemOverlayAmount(Potion, true));
    }

    [Fact]
    public void ThreePotionsAreAnnouncedOnceWithTheirCountAndThreeSwordsEachWithTheirOwnRoll()
    {
        using var run = Run();
        AddTable(run, Potion, 3, 100, slot2Mix: Sword);
        int before = run.Wnd.NewItems.Count;
        run.Hero.OnDropTable(TestTable, null, false);

        // Items announced before the drop are skipped. A stack of three potions counts as one new
        // item, while three swords are three items, in slot order.
        var found = run.Wnd.NewItems.Skip(before).ToList();
        Assert.Equal(new[] { Potion, Sword, Sword, Sword }, found.Select(i => i.GetID()));
        Assert.Equal(3u, run.Hero.GetItemPackage().GetItemOverlayAmount(Potion, true));
        var potionName = DataManager.Instance!.GetItemData(Potion)!.getName();
        Assert.Contains(PopTexts(run), t => t == potionName + " +3");
        var summary = run.Hero.GetCurrentGameResult()._arrItem;
        // The run summary keeps one entry for the dropped stack, with count 1 although the bag
        // gained three potions; the swords get an entry each.
        Assert.Equal(1u, summary.Single(i => i.GetID() == Potion).GetCount());
        Assert.Equal(3, summary.Count(i => i.GetID() == Sword));
    }

    [Fact]
    public void AMoneyRollOf0PaysNothingAndAnEmptyGroupDropsNothing()
    {
        using var run = Run();
        // A group without members: the slot naming it passes its chance of 100, but there is
        // nothing to pick from it. That must add no error.
        DataManager.Instance!._arrDropTableGroupData.Add(new DropTableGroupData { _idGroup = 1999 });
        AddTable(run, 1999, 2, 100, moneyMax: 5);
        int money = run.Hero.GetMoney();
        int coins = run.Wnd.CoinEffects;
        // Sets the first draw below 5 to 0, the lowest value of the money range 0 to 5.
        run.Scope.NextDraws(5, 0);
        run.Hero.OnDropTable(TestTable, null, false);

        Assert.Equal(money, run.Hero.GetMoney());
        Assert.Equal(coins, run.Wnd.CoinEffects);
        Assert.Empty(run.Scope.Errors);
    }

    [Theory]
    [InlineData(999999u, false, "names item 999999, which is not in the item table")]
    [InlineData(Sword, true, "package full!")]
    public void AnItemThatCannotBeAddedIsSkippedWithALineSayingWhy(uint id, bool fullBag, string line)
    {
        using var run = Run();
        var log = new List<string>();
        run.Scope.Game.Runtime.Log.Subscribe(e => log.Add(e.Text));
        var bag = run.Hero.GetItemPackage();
        // Creates swords until the bag returns null for lack of room. When fullBag is false the
        // condition stops before the call, so nothing is created.
        while (fullBag && bag.CreateNewItem(Sword, -1) != null)
        {
        }

        // Counted after the bag is filled, so that the filling swords are not taken for drops.
        int before = run.Wnd.NewItems.Count;
        AddTable(run, id, 1, 100);
        run.Hero.OnDropTable(TestTable, null, false);

        Assert.Equal(before, run.Wnd.NewItems.Count);
        // Looks for either reason and demands exactly one line, so a skip logged twice or for both
        // reasons fails too.
        var why = Assert.Single(log, l => l.Contains("package full!", StringComparison.Ordinal) || l.Contains("not in the item table", StringComparison.Ordinal));
        Assert.Contains(line, why, StringComparison.Ordinal);
    }

    /// <summary>
    /// Souls are drawn from min up to max - 1, so 2 to 5 gives 2, 3 or 4, and equal bounds give
    /// that very value. With three equally likely values, 40 kills miss a given end with chance
    /// (2/3)^40, about one in 11 million.
    /// </summary>
    [Theory]
    [InlineData(2u, 5u, 2, 4)]
    [InlineData(3u, 3u, 3, 3)]
    public void SoulsComeFromTheMonstersRangeWithTheUpperBoundLeftOut(uint min, uint max, int low, int high)
    {
        using var run = Run();
        var seen = new HashSet<int>();
        for (int k = 0; k < 40; k++)
        {
            var monster = Fight(run);
            // The range is set in each round, since Fight may return a different monster from the
            // round before.
            monster.GetMonsterData()._uSoulMin = min;
            monster.GetMonsterData()._uSoulMax = max;
            int souls = run.Hero.GetSoul();
            Kill(run, monster);
            seen.Add(run.Hero.GetSoul() - souls);
            run.App.LeaveFighting(false);
        }

        Assert.Equal(low, seen.Min());
        Assert.Equal(high, seen.Max());
    }

    [Fact]
    public void TheKeyMonsterGivesTheDoorKeyAndTheDoorMonsterOpensTheNextLevel()
    {
        using (var run = Run(84))
        {
            Kill(run, Fight(run));
            Assert.True(run.Hero.HasLockDoorKey());
        }

        using (var run = Run(85))
        {
            run.Block(10, 9).GetMapBlockInfo()!._funcType = eBlockFuncType.eBFTypeMonsterDoor; // the test level names no door monster
            // Read before the kill, as the level the hero's highest level is compared with.
            uint level = run.App.GetCurrentMapLevel();
            Kill(run, Fight(run));
            run.App.LeaveFighting(true);
            Assert.True(run.Hero.GetMaxMapLev() >= level + 1);
            Assert.Equal(1, run.Hero.GetCurrentGameResult()._arrMonsterTypeAmount[4]);
        }
    }

    /// <summary>
    /// The first 50 kinds fill the record. Kind 7 is already in it and can still be updated, while
    /// 999 is a 51st kind, is not stored and reads as 0.
    /// </summary>
    [Fact]
    public void KillTimesKeep50MonsterKindsAndNoMore()
    {
        using var run = Run();
        for (uint id = 1; id <= 50; id++)
        {
            run.Hero.RecordLastKillTime(id);
        }

        run.Hero.RecordLastKillTime(7);
        run.Hero.RecordLastKillTime(999);
        Assert.Equal(0u, run.Hero.GetLastKillMonsterTime(999));
        Assert.Equal(run.App.GetServerTime(), run.Hero.GetLastKillMonsterTime(7));
        Assert.Equal(50, run.Hero._arrKillMonsterIDS.Distinct().Count());
    }

    [Theory]
    [InlineData(12, 9, "lowhpwarning")]
    [InlineData(10, 11, "")]
    [InlineData(9, 8, "")]
    public void TheWarningSoundStartsBelowATenthAndStopsAboveIt(int fromPercent, int toPercent, string playing)
    {
        using var run = Run();
        var hero = run.Hero;
        int max = hero.GetMaxHp();
        // Brings health to fromPercent of the maximum by adding the difference; the integer
        // division rounds down.
        hero.AddHp(-hero.GetHp() + (max * fromPercent / 100));
        // Puts the sound in the state opposite to the one a wrong reaction would leave. At 9 it is
        // silenced, so 9 to 8 shows that a further loss below the tenth does not restart it; at 10
        // it is started by hand, so that the rise to 11 has something to stop.
        if (fromPercent < 10)
        {
            AudioManager.Instance.Stop(_eAudioLayer.AudioLowHPWarning);
        }
        else if (fromPercent == 10)
        {
            AudioManager.Instance.Play(_eAudioLayer.AudioLowHPWarning, "lowhpwarning");
        }

        hero.AddHp((max * toPercent / 100) - hero.GetHp());
        Assert.Equal(playing, AudioManager.Instance.GetPlaying(_eAudioLayer.AudioLowHPWarning));
    }

    [Fact]
    public void TheBlockIsMarkedClearedOnlyWhenItsLastMonsterDies()
    {
        using var run = Run();
        var first = Fight(run);
        var block = run.Block(10, 9);
        var second = new Monster(block, first.GetMonsterData());
        block.AddMonster(second);

        int kills = 0;
        // Follows the target the hero holds after each kill, until none is left. The flag is
        // checked before every kill, so it may not be set while a monster remains.
        for (var next = first; next != null; next = run.Hero.GetAttackTarget() as Monster)
        {
            Assert.False(block.GetMapBlockInfo()!._bClearFlag);
            Kill(run, next);
            kills++;
        }

        Assert.True(kills >= 2);
        Assert.True(block.GetMapBlockInfo()!._bClearFlag);
        Assert.Equal(kills, run.Hero.GetCurrentGameResult()._arrMonsterTypeAmount[0]);
    }

    [Fact]
    public void AStruckThingDropsAfterADelayAndTwoStrikesOpenOnlyTheSecond()
    {
        using var run = Run();
        var achievements = run.Hero.GetArchievement();
        uint before = achievements.GetCurrentValue(eAchievementType.eATExploreExploreDropThingAmount);
        // The second strike replaces the first while it waits. After 5 × 0.05 = 0.25 s nothing has
        // dropped; after 0.75 s in total the count has risen by one, not two.
        run.App.InvokeBreakThingAnim(run.Block(10, 9));
        run.App.InvokeBreakThingAnim(run.Block(10, 5));
        run.Scope.Game.Runtime.Step(5, 0.05f);
        Assert.Equal(before, achievements.GetCurrentValue(eAchievementType.eATExploreExploreDropThingAmount));

        run.Scope.Game.Runtime.Step(10, 0.05f);
        Assert.Equal(before + 1, achievements.GetCurrentValue(eAchievementType.eATExploreExploreDropThingAmount));
    }

    /// <summary>The fight of block (10, 9); a block whose level names no monster for it gets one of kind 1001.</summary>
    private static Monster Fight(RunFixture run)
    {
        var block = run.Block(10, 9);
        run.App.EnterFighting(block);
        if (run.Hero.GetAttackTarget() is not Monster monster)
        {
            // The new monster joins the block and becomes the target, so that OnKillTarget finds
            // it in both places.
            monster = new Monster(block, DataManager.Instance!.GetMonsterData(1001)!);
            block.AddMonster(monster);
            run.Hero.SetAttackTarget(monster);
        }

        return monster;
    }

    /// <summary>
    /// Health is set to 0 first, so the hero is told of a monster that is already dead, without any
    /// blows being played.
    /// </summary>
    private static void Kill(RunFixture run, Monster monster)
    {
        monster._nHp = 0;
        run.Hero.OnKillTarget(monster);
    }

    /// <summary>
    /// Inactive effects are included, so a text that is already hidden is still found.
    /// </summary>
    private static List<string> PopTexts(RunFixture run) =>
        run.Scope.Game.Runtime.Scene.Roots.SelectMany(r => r.GetComponentsInChildren<uiFightValueEffect>(includeInactive: true)).Select(e => e.Text).ToList();
}
