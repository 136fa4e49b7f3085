using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

/// <summary>The danger areas follow one rule (a shown monster claims its walkable neighbours), and the level's view draws them and used blocks as they are.</summary>
public sealed class DangerAreaTests
{
    internal const uint FollowStone = 407001;

    private static DungeonWorldView View(RunFixture run) => run.Wnd.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!;

    /// <summary>The ground and top sprites the view draws on a cell, after bringing it up to date.</summary>
    private static (string Ground, string Top) Drawn(RunFixture run, int x, int y)
    {
        var view = View(run);
        view.Refresh();
        var world = view.Level;
        int k = (y * world.Width) + x;
        return (world.Sprites[world.Ground[k]], world.Sprites[world.Top[k]]);
    }

    private static void AssertDrawnAsHeld(RunFixture run)
    {
        var view = View(run);
        view.Refresh();
        Assert.Empty(DrawnMap.Findings(run.Map, view.Level, !run.Hero.IsInvisible()));
    }

    [Fact]
    public void AFollowStoneTakesAPlainMonsterAndTheCellItSharedWithTheKeyMonsterBesideStaysThatOnesArea()
    {
        // Row 10 with the plain monster at (11, 8) and the key monster at (11, 10); (11, 9) lies beside both.
        using var run = new RunFixture(Strip(10, 5, 14, (10, 5, Cell(0, 1, 1)), (11, 8, Cell(1, 80, 0)), (11, 9, "2"), (11, 10, Cell(1, 84, 0))));
        var plain = run.Block(11, 8);
        var key = run.Block(11, 10);
        Assert.Same(key, run.Block(11, 9).GetFuncMainBlock());
        AssertDrawnAsHeld(run);

        run.Hero.TransportTo(GameMap.GetBlockPosition(10, 7));
        RunFixture.UseFromBar(run.Wnd, run.Hero, FollowStone);

        Assert.Equal(0, plain.GetMonsterAmount());
        Assert.True(key.IsMonsterShown());
        Assert.Same(key, run.Block(11, 9).GetFuncMainBlock());
        Assert.False(run.Map.IsBlockOpen(11, 9));
        Assert.StartsWith("danger/", Drawn(run, 11, 9).Ground, StringComparison.Ordinal);
        Assert.Null(run.Block(10, 8).GetFuncMainBlock());
        Assert.StartsWith("floor/", Drawn(run, 10, 8).Ground, StringComparison.Ordinal);
        AssertDrawnAsHeld(run);
    }

    [Fact]
    public void AnAmbushBlockStaysPlainThroughAWonFightAndOnceLeftOnlyItsOwnCellIsRed()
    {
        // The ambush block at (10, 6) beside the spawn, a plain monster below (10, 12), a chest and a pot above (10, 7) and (10, 8).
        using var run = new RunFixture(Strip(10, 5, 14, (10, 5, Cell(0, 1, 1)), (10, 6, Cell(1, 86, 0)), (11, 12, Cell(1, 80, 0)),
            (9, 7, Cell(1, 5, 0)), (9, 8, Cell(1, 4, 0))));
        var ambush = run.Block(10, 6);
        Assert.StartsWith("floor/", Drawn(run, 10, 6).Ground, StringComparison.Ordinal);

        run.App.EnterFighting(run.Block(11, 12));
        run.App.LeaveFighting(true);
        Assert.False(ambush._bDangerTinted);
        Assert.StartsWith("floor/", Drawn(run, 10, 6).Ground, StringComparison.Ordinal);
        AssertDrawnAsHeld(run);

        run.Tap(10, 7);
        run.Walk();
        Assert.Equal(new Vector2(10, 7), run.HeroBlock);
        Assert.True(ambush.IsMonsterShown());
        Assert.StartsWith("danger/", Drawn(run, 10, 6).Ground, StringComparison.Ordinal);
        Assert.All(new[] { (10, 5), (10, 7) }, c => Assert.StartsWith("floor/", Drawn(run, c.Item1, c.Item2).Ground, StringComparison.Ordinal));
        AssertDrawnAsHeld(run);

        // From (10, 7) the hero opens the chest and breaks the pot beside it: each stays a wall, drawn as what stands there.
        run.Block(9, 7).OnEnter(run.Hero, false);
        run.Block(9, 8).OnEnter(run.Hero, false);
        Assert.Equal(("floor", "chest/open"), (Drawn(run, 9, 7).Ground[..5], Drawn(run, 9, 7).Top));
        Assert.Equal(("floor", "chest/broken"), (Drawn(run, 9, 8).Ground[..5], Drawn(run, 9, 8).Top));
        Assert.False(run.Map.IsBlockOpen(9, 7) || run.Map.IsBlockOpen(9, 8));
        AssertDrawnAsHeld(run);
    }
}
