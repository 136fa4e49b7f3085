/*
 * Checks what happens when the hero arrives on a block: fog lifts around it, a path marker goes,
 * and nearby blocks and lamps are switched on or off. The fog and marker tests call OnReachBlock
 * on a bare GameMap, while the others load a small level through RunFixture and move its hero.
 * Teleports are covered here too, because landing triggers the same arrival effects.
 */
using Delve.Platform;
using System.Numerics;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class ReachBlockTests
{
    /// <summary>
    /// A cell is revealed when its distance is strictly below 5: (13, 13) has 9 + 9 = 18 &lt; 25,
    /// while (5, 10) has exactly 25 and stays covered. The full circle holds 81 cells, and dropping
    /// the 12 at distance 5 leaves 69.
    /// </summary>
    [Fact]
    public void ReachingABlockLiftsTheFogInADiscOfRadiusFive()
    {
        var map = new GameMap();
        map.OnReachBlock(10, 10);

        Assert.False(map.IsBlockMask(6, 10));
        Assert.False(map.IsBlockMask(10, 14));
        Assert.False(map.IsBlockMask(13, 13));
        Assert.True(map.IsBlockMask(5, 10));
        Assert.True(map.IsBlockMask(14, 14));
        Assert.Equal(69, CountRevealed(map));
    }

    /// <summary>
    /// At a corner one quarter of the disc remains: 9 cells on the two edges plus 13 inside make
    /// 22. A centre off the grid reveals nothing, even though (0, 3) is only one cell from (-1, 3).
    /// </summary>
    [Theory]
    [InlineData(0, 0, 22)]
    [InlineData(49, 49, 22)]
    [InlineData(0, 25, 39)]
    [InlineData(-1, 3, 0)]
    [InlineData(50, 50, 0)]
    public void NearTheEdgeOnlyCellsOnTheGridAreRevealed(int x, int y, int revealed)
    {
        var map = new GameMap();
        map.OnReachBlock(x, y);
        Assert.Equal(revealed, CountRevealed(map));
    }

    /// <summary>
    /// The first marker sits off the centre and still counts as on the block, so matching goes by
    /// block and not by exact position. List order decides which of the two goes.
    /// </summary>
    [Fact]
    public void OneArrivalRemovesOnlyTheFirstMarkerOnTheBlock()
    {
        var map = new GameMap();
        var centre = GameMap.GetBlockPosition(10, 7);
        var first = new SceneNode("path") { Position = centre + new Vector3(0.15f, 0.5f, 0.15f) };
        var second = new SceneNode("path") { Position = centre };
        var elsewhere = new SceneNode("path") { Position = GameMap.GetBlockPosition(10, 8) };
        map._arrPathEffect.AddRange(new[] { elsewhere, first, second });

        map.OnReachBlock(10, 7);

        Assert.Equal(new[] { elsewhere, second }, map._arrPathEffect);
    }

    [Fact]
    public void OnFantasticExactlyTwoLampsSurviveAnArrivalAndBelowItNone()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1))));
        run.Map.OnReachBlock(10, 5);
        Assert.Equal(2, ActiveLamps(run.Map));
        Assert.False(run.Block(10, 30).GetBlockNode()!.ActiveSelf); // 40 units away, no lamp kept

        // Changing the graphic level is followed by another arrival, since that is where the lamps
        // are chosen again.
        run.App.SetGraphic(GameApplication.FastestGraphic);
        run.Map.OnReachBlock(10, 5);
        Assert.Equal(0, ActiveLamps(run.Map));
    }

    [Fact]
    public void AHiddenBlockNearbyStaysHiddenUntilItsAreaOpensAndTheHeroArrivesAgain()
    {
        using var run = new RunFixture(Strip(10, 5, 12, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(1, 14, 1)), (11, 5, "*2")));
        var hidden = run.Block(11, 5).GetBlockNode()!;
        run.Map.OnReachBlock(10, 5);
        Assert.False(hidden.ActiveSelf);

        run.Map.OpenHiddenArea(false);
        run.Map.OnReachBlock(10, 5);
        Assert.True(hidden.ActiveSelf);
        Assert.True(run.Wnd.MiniMapRedraws > 0);
    }

    /// <summary>
    /// Functions 60 sit at (10, 12) and (10, 25), and the first one wins. The later jump onto (10,
    /// 20) leaves its clear flag unset, yet (10, 24), four cells away, loses its fog: landing
    /// counts as an arrival without running the block.
    /// </summary>
    [Fact]
    public void TransportToGoesOnceToTheFirstBlockOfTheFunctionAndRunsNoFunction()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 20, Cell(1, 5, 0)), (10, 12, Cell(1, 60, 1)), (10, 25, Cell(1, 60, 1))));
        run.Map.TransportTo((eBlockFuncType)60);
        Assert.Equal(new Vector2(10, 12), run.HeroBlock);
        Assert.False(run.Hero.IsMoving());

        run.Hero.TransportTo(GameMap.GetBlockPosition(10, 20));
        Assert.False(run.Block(10, 20).GetMapBlockInfo()!._bClearFlag);
        Assert.False(run.Map.IsBlockMask(10, 24));
    }

    [Fact]
    public void NearEntranceAndRandomTeleportsMoveTheHeroOnlyWhereTheyMay()
    {
        using var run = new RunFixture(Strip(10, 5, 30, (10, 5, Cell(0, 1, 1)), (10, 9, Cell(0, 15, 1)), (10, 14, Cell(0, 15, 1))).Concat(Strip(20, 20, 22)).ToArray());
        run.Map.TransportNearEnter();
        Assert.Equal(new Vector2(10, 14), run.HeroBlock);

        run.Hero.TransportTo(GameMap.GetBlockPosition(10, 5));
        // The landing cell is random, so only its strip is checked: row 20, columns 20 to 22,
        // which has no link to row 10. With the hero's own short strip alone, the second level
        // below, the hero stays where it is.
        run.Map.RandomTransport(run.Hero.GetPosition());
        var landed = run.HeroBlock;
        Assert.Equal(20f, landed.X);
        Assert.InRange(landed.Y, 20f, 22f);


        using var near = new RunFixture(Strip(10, 5, 12, (10, 5, Cell(0, 1, 1))));
        near.Map.RandomTransport(near.Hero.GetPosition());
        Assert.Equal(new Vector2(10, 5), near.HeroBlock);
    }

    /// <summary>
    /// IsBlockMask is true while a cell is still under fog, so a revealed cell adds 1.
    /// </summary>
    private static int CountRevealed(GameMap map)
    {
        int n = 0;
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                n += map.IsBlockMask(i, j) ? 0 : 1;
            }
        }

        return n;
    }

    // The lamps of the block and wall trees (other trees of the layout are left alone).
    private static int ActiveLamps(GameMap map) => new[] { "blocks", "walls" }
        .Select(t => map._mapBlocks!.FindChild(t))
        .Sum(tree => tree?.FindAllContaining("light").Count(n => n.Name == "light" && n.ActiveSelf) ?? 0);
}
