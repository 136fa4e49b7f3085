/*
 * Checks the souls a killed monster sends to the hero, from the moment of the kill until the last
 * one is gone. KillForSouls forces a kill worth a known number of souls and returns the expected
 * end points of the flight, and Souls reads the flying nodes back from under the hero's transform.
 * The tests then step the runtime in fixed frames and compare delay, position and visibility, on
 * the Bezier components themselves and on the actors the world view draws from them.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class SoulFlightTests
{
    /// <summary>
    /// Seconds per step. The frame counts in the tests follow from it: a delay of 0.05 s is still
    /// running after two frames (0.04 s) and over in the third (0.06 s).
    /// </summary>
    private const float Frame = 0.02f;

    /// <summary>
    /// KillForSouls fights the block at (10, 9), so the cell laid there has to stay a monster
    /// block.
    /// </summary>
    private static RunFixture Run() => new(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, 80, 0))));

    /// <summary>Fights the monster block and kills its first monster, which gives exactly this many souls.</summary>
    private static (Monster Monster, Vector3 Start, Vector3 End) KillForSouls(RunFixture run, uint souls)
    {
        var block = run.Block(10, 9);
        run.App.EnterFighting(block);
        // If entering the fight leaves the hero without a monster as target, one is made from
        // record 1001 and put on the block, so the kill below has a victim either way.
        if (run.Hero.GetAttackTarget() is not Monster monster)
        {
            monster = new Monster(block, DataManager.Instance!.GetMonsterData(1001)!);
            block.AddMonster(monster);
            run.Hero.SetAttackTarget(monster);
        }

        // Equal lower and upper bounds leave the roll a single outcome, which makes the soul count
        // exact.
        monster.GetMonsterData()._uSoulMin = souls;
        monster.GetMonsterData()._uSoulMax = souls;
        // Both ends are taken before the kill, 2 units above monster and hero, so the expected
        // values don't depend on what the kill does to either.
        var start = monster.GetPosition() + new Vector3(0f, 2f, 0f);
        var end = run.Hero.GetPosition() + new Vector3(0f, 2f, 0f);
        monster._nHp = 0;
        run.Hero.OnKillTarget(monster);
        return (monster, start, end);
    }

    /// <summary>Positions under a moved parent carry float noise.</summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Destroyed nodes are left out, so an empty list means that every flight has ended. The tests
    /// index the result and expect it in order of rising delay.
    /// </summary>
    private static List<Bezier> Souls(RunFixture run) =>
        run.Hero.GetTransform()!.Children.Where(c => c.Name == "soul" && !c.IsDestroyed).Select(c => c.GetComponent<Bezier>()!).ToList();

    [Fact]
    public void EachSoulOfAKillFliesFromAboveTheMonsterToAboveTheHeroThroughARaisedSwayingControlPoint()
    {
        using var run = Run();
        int before = run.Hero.GetSoul();
        var (_, start, end) = KillForSouls(run, 3);

        // No frame has run yet: the hero is credited at the kill, and the flight is only for show.
        Assert.Equal(before + 3, run.Hero.GetSoul());
        var souls = Souls(run);
        Assert.Equal(3, souls.Count);
        for (int i = 0; i < souls.Count; i++)
        {
            var soul = souls[i];
            Assert.Equal((start, end), (soul._posBegin, soul._posEnd));
            Near(start, soul.Node.Position);
            Assert.Equal((Player.SoulFlightSeconds, true, false), (soul._fTotalTime, soul._removeEnd, soul._b2D));
            // Souls leave one after another, here after 0, 0.05 and 0.1 s, so only the first is
            // shown at once.
            Assert.Equal(0.05f * i, soul._fDelayVisible, 5);
            Assert.Equal(i == 0, soul._tfBezier!.ActiveSelf);

            // The control point's X is the start's plus 5 minus a whole number from 0 to 9, so it
            // lies between 4 below and 5 above the start.
            float sway = start.X + 5f - soul._posControl.X;
            Assert.InRange(sway, 0f, 9f);
            Assert.Equal(MathF.Round(sway), sway, 3);
            Assert.Equal(start.Y + 5f, soul._posControl.Y, 4);
            Assert.Equal((start.Z + end.Z) / 2f, soul._posControl.Z, 4);
        }
    }

    [Fact]
    public void ALateSoulStaysHiddenAndStillUntilItsDelayEndsThenFliesTheCurveAndIsGoneAfterItsTime()
    {
        using var run = Run();
        var (_, start, _) = KillForSouls(run, 2);
        var late = Souls(run)[1];
        var runtime = run.Scope.Game.Runtime;

        // 0.05 s of delay: hidden and at the start for two frames, shown in the third, first moving in the fourth.
        runtime.Step(2, Frame);
        Assert.False(late._tfBezier!.ActiveSelf);
        Near(start, late.Node.Position);
        runtime.Step(1, Frame);
        Assert.True(late._tfBezier.ActiveSelf);
        Near(start, late.Node.Position);
        runtime.Step(1, Frame);
        // The expected point comes from the soul's own elapsed time; the next check pins that time
        // to one frame, so the frames spent waiting don't count as flight.
        Near(Bezier.CreateBezierCurvePoint(late._posBegin, late._posControl, late._posEnd, late._fElapseTime / late._fTotalTime), late.Node.Position);
        Assert.Equal(Frame, late._fElapseTime, 5);
        Assert.NotEqual(start, late.Node.Position);

        // Every soul is destroyed once its flown time is past its duration.
        for (int frames = 0; frames < 200 && Souls(run).Count > 0; frames++)
        {
            // The loop's cap of 200 frames (4 s) makes a soul that never ends fail the check below
            // instead of hanging the test.
            runtime.Step(1, Frame);
        }

        Assert.Empty(Souls(run));
        Assert.True(late.Node.IsDestroyed);
    }

    [Fact]
    public void SoulsInFlightAreActorsOfTheWorldTheyFlyInShownOnlyOnceVisibleAndDroppedAtTheEnd()
    {
        using var run = Run();
        KillForSouls(run, 2);
        var runtime = run.Scope.Game.Runtime;
        var binding = run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;
        runtime.Step(1, Frame);

        var flying = binding.Current.Actors.Where(a => a.Sprite == "fx/soul").OrderBy(a => a.Id).ToList();
        Assert.Equal(2, flying.Count);
        // After one frame the second soul is still waiting: it is already an actor, but with alpha
        // 0.
        Assert.Equal(new[] { 1f, 0f }, flying.Select(a => a.Alpha));
        Near(flying[0].Node!.Position, flying[0].DrawnPosition);

        runtime.Step(3, Frame);
        Assert.All(binding.Current.Actors.Where(a => a.Sprite == "fx/soul"), a => Assert.Equal(1f, a.Alpha));
        runtime.Step(80, Frame);
        Assert.DoesNotContain(binding.Current.Actors, a => a.Sprite == "fx/soul");
    }
}
