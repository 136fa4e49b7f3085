/*
 * Checks the level grid of GameMap: how world positions and cell indices convert, what queries
 * answer on, off and without a block, and how hidden areas, danger areas, timed updates and path
 * markers change the map. Most tests build a bare GameMap, put blocks on it with MapFixture.Place
 * and read its fields directly, so no level has to be loaded. Those that need scene nodes, prefabs
 * or graphics settings open a GameScope first. A block's state lies partly in its own info and
 * partly in the map's arrays, so several tests compare the two.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class GameMapGridTests
{
    [Fact]
    public void AFreshMapIsFoggedWallsEverywhereWithItsSpawnPointAndLoadingFinished()
    {
        var map = new GameMap();

        Assert.True(map.IsLoadingFinish());
        // Blocks are 1.6 apart with block 25 at the origin, so 3.2 is the centre of block 27 on
        // both axes.
        Assert.Equal(new Vector3(3.2f, 0f, 3.2f), map.GetPlayerSpawnPoint());
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                Assert.True(map.IsBlockMask(i, j));
                Assert.False(map._arrBlockClearFlag[i, j]);
                Assert.False(map.IsBlockOpen(i, j));
                Assert.Null(map.GetGameMapBlock(i, j));
                // The entries of the open-flag array carry their own coordinates, which must match
                // the place they are stored in.
                Assert.Equal((i, j), (map._arrBlockOpenFlag[i, j].X, map._arrBlockOpenFlag[i, j].Y));
            }
        }
    }

    [Fact]
    public void EveryBlockCentreGivesBackItsOwnIndex()
    {
        // Block 25 is centred on the origin, so block i has its centre at (i - 25) × 1.6. The loop
        // checks that the conversion and its inverse agree on the whole grid.
        Assert.Equal(Vector3.Zero, GameMap.GetBlockPosition(25, 25));
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                Assert.Equal(new Vector2(i, j), GameMap.GetBlockIndex(GameMap.GetBlockPosition(i, j)));
            }
        }
    }

    /// <summary>
    /// A block reaches 0.8 to either side of its centre, so the index is floor(p / 1.6 + 0.5) + 25.
    /// For -40.7 that is floor(-24.94) + 25 = 0; cutting off the fraction instead of flooring would
    /// give 1. For 39.3 it is floor(25.06) + 25 = 50, one past the last block.
    /// </summary>
    [Theory]
    [InlineData(0f, 25)]
    [InlineData(0.79f, 25)]
    [InlineData(0.81f, 26)]
    [InlineData(-0.79f, 25)]
    [InlineData(-0.81f, 24)]
    [InlineData(-40.7f, 0)] // inside block 0, not block 1
    [InlineData(-40.9f, -1)] // just below the grid stays off it
    [InlineData(-42f, -1)]
    [InlineData(39.1f, 49)]
    [InlineData(39.3f, 50)]
    public void APositionFallsInTheBlockWhoseStretchHoldsItAndOffTheGridStaysOff(float p, int index)
    {
        // The same value is used for X and Z, and the height of 7 must play no part.
        Assert.Equal(new Vector2(index, index), GameMap.GetBlockIndex(new Vector3(p, 7f, p)));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    [InlineData(50, 0)]
    [InlineData(0, 50)]
    public void QueriesOffTheGridGiveTheirFixedAnswers(int x, int y)
    {
        var map = new GameMap();

        // Writing off the grid must be ignored without an exception, and the query below must
        // still answer that the cell is closed.
        map.SetBlockOpenFlag(x, y, true);

        Assert.Null(map.GetGameMapBlock(x, y));
        Assert.False(map.IsBlockOpen(x, y));
        Assert.True(map.IsBlockMask(x, y));
        Assert.True(map.IsBlockRealWall(x, y));
        Assert.False(map.IsRoadBlock(x, y));
        // Off the grid a cell is not empty, whereas a cell on the grid that has no block is.
        // Callers cannot take "not empty" to mean that a block exists.
        Assert.False(map.IsEmptyBlock(x, y));
        Assert.Equal(eBlockFuncType.eBFTypeNone, map.GetBlockType(x, y));
    }

    [Fact]
    public void QueriesOnTheGridReadTheBlockAndItsCell()
    {
        var map = new GameMap();
        Assert.True(map.IsEmptyBlock(3, 3));
        Assert.True(map.IsBlockRealWall(3, 3));

        MapFixture.Place(map, 3, 3);
        Assert.False(map.IsEmptyBlock(3, 3));
        Assert.False(map.IsBlockRealWall(3, 3));
        Assert.True(map.IsRoadBlock(3, 3));

        // Closed, not walkable and without a function: this combination makes a placed block a
        // real wall.
        MapFixture.Place(map, 4, 4, open: 0, walkable: false);
        Assert.True(map.IsBlockRealWall(4, 4));
        Assert.False(map.IsRoadBlock(4, 4));

        // The function keeps the closed chest from counting as a wall. Its type is reported only
        // once its view object exists, and from then on it also counts as a road block.
        var chest = MapFixture.Place(map, 5, 5, func: 5, open: 0, walkable: false);
        Assert.False(map.IsBlockRealWall(5, 5));
        Assert.Equal(eBlockFuncType.eBFTypeNone, map.GetBlockType(5, 5));
        chest._objMapViewFuncObject = new SceneNode("func");
        Assert.Equal(eBlockFuncType.eBFTypeChest, map.GetBlockType(5, 5));
        Assert.True(map.IsRoadBlock(5, 5));

        // Open type 3 is a floor not yet revealed, and until then the cell answers as if it were
        // empty.
        MapFixture.Place(map, 6, 6, open: 3, walkable: false);
        Assert.True(map.IsEmptyBlock(6, 6));
    }

    [Fact]
    public void TheEntranceIsTheFirstPortalInRowOrderOrFiftyFiftyWithoutOne()
    {
        var map = new GameMap();
        // Without an entrance the answer is (50, 50), which lies just off the grid, so a caller
        // must check it before using it as a cell.
        Assert.Equal(new Vector2(50, 50), map.GetEnterBlockIDX());

        // Placed first and with the smaller y, yet (12, 40) wins: the search goes by x first, and
        // the order of placing does not count.
        MapFixture.Place(map, 30, 2, func: 2);
        MapFixture.Place(map, 12, 40, func: 2);

        Assert.Equal(new Vector2(12, 40), map.GetEnterBlockIDX());
    }

    /// <summary>
    /// The cases take away the preferred neighbour one at a time, so the whole order is tested:
    /// left, lower, right, upper.
    /// </summary>
    [Theory]
    [InlineData("9,10 10,9 11,10 10,11", 9, 10)]
    [InlineData("10,9 11,10 10,11", 10, 9)]
    [InlineData("11,10 10,11", 11, 10)]
    [InlineData("10,11", 10, 11)]
    public void TheNearOpenBlockIsTheFirstOpenOfLeftLowerRightUpper(string open, int x, int y)
    {
        var map = new GameMap();
        foreach (var cell in open.Split(' ').Select(c => c.Split(',')))
        {
            map.SetBlockOpenFlag(int.Parse(cell[0]), int.Parse(cell[1]), true);
        }

        // The fractions are cut off, giving block (10, 10). Rounding would give (10, 11), whose
        // neighbours are other cells.
        Assert.Equal(new Vector2(x, y), map.GetNearOpenBlock(new Vector2(10.4f, 10.9f)));
    }

    [Fact]
    public void WithNoOpenNeighbourTheNearOpenBlockIsTheInputUnchanged()
    {
        var map = new GameMap();
        // Only the cell itself is open, which shows that it is not a candidate for its own
        // neighbour.
        map.SetBlockOpenFlag(10, 10, true);

        Assert.Equal(new Vector2(10.4f, 10.9f), map.GetNearOpenBlock(new Vector2(10.4f, 10.9f)));
        // In the corner the left and lower neighbours are off the grid, and asking for them must
        // do no harm.
        Assert.Equal(new Vector2(0, 0), map.GetNearOpenBlock(new Vector2(0, 0)));
    }

    [Fact]
    public void OpeningHiddenAreasRevealsThemAndADangerCellKeepsItsMonstersWalkability()
    {
        var map = new GameMap();
        // Open type 3 is a hidden floor and 2 a hidden wall. Revealing turns them into the
        // walkable and the not walkable type, and only the floor opens its cell.
        var floor = MapFixture.Place(map, 10, 10, open: 3, walkable: false);
        var wall = MapFixture.Place(map, 10, 12, open: 2, walkable: false);
        var monster = MapFixture.Place<ClaimingBlock>(map, 20, 20, func: 80, open: 2, walkable: false);
        var danger = MapFixture.Place(map, 20, 21, open: 3, walkable: false);
        var area = MapFixture.Place(map, 30, 30, func: 13, open: 0, walkable: false);
        var plain = MapFixture.Place(map, 40, 40);
        // The nodes are switched off first, so finding them active afterwards shows that the
        // reveal did it.
        foreach (var block in new[] { floor, wall, monster, danger })
        {
            block.GetBlockNode()!.SetActive(false);
        }

        map.OpenHiddenArea(false);

        Assert.Equal(eBlockOpenType.eBlockWalkEnable, floor.GetMapBlockInfo()!._openType);
        Assert.True(map.IsBlockOpen(10, 10));
        Assert.Equal(eBlockOpenType.eBlockWalkDisable, wall.GetMapBlockInfo()!._openType);
        Assert.False(map.IsBlockOpen(10, 12));
        Assert.All(new[] { floor, wall, monster, danger }, b => Assert.True(b.GetBlockNode()!.ActiveSelf));

        // The revealed monster claimed its neighbour: the cell follows the monster block, a wall.
        Assert.Same(monster, danger.GetFuncMainBlock());
        // The cell's own info says walkable while the map says closed. Whoever needs to know if
        // the hero can step there must ask the map, which follows the claiming monster.
        Assert.True(danger.GetMapBlockInfo()!.IsWalkEanble());
        Assert.False(map.IsBlockOpen(20, 21));

        // A block of function 13 is used up by the reveal: it loses its function, counts as
        // cleared and opens.
        Assert.True(area.GetMapBlockInfo()!.IsClear());
        Assert.Equal(eBlockFuncType.eBFTypeNone, area.GetMapBlockInfo()!._funcType);
        Assert.True(map.IsBlockOpen(30, 30));
        Assert.True(map.IsBlockOpen(40, 40));
        Assert.Equal(eBlockOpenType.eBlockWalkEnable, plain.GetMapBlockInfo()!._openType);
    }

    [Fact]
    public void DangerAreasAreClaimedByMonsterBlocksAndReleasedAgain()
    {
        var map = new GameMap();
        var monster = MapFixture.Place(map, 10, 10, func: 80, open: 0, walkable: false);
        var left = MapFixture.Place(map, 9, 10);
        var wallBelow = MapFixture.Place(map, 10, 9, open: 0, walkable: false);
        // The tint is written to the block's material, so the neighbour needs a renderer with one
        // for the colour to be checked.
        left.GetBlockNode()!.AddComponent<MeshRenderer>().Materials.Add(new Material());

        // A monster not shown yet claims nothing; once its model shows, it does.
        map.SetAllDangerArea(true);
        Assert.Null(left.GetFuncMainBlock());
        Assert.True(map.IsBlockOpen(9, 10));
        monster._objMapViewFuncObject = new SceneNode("func");
        map.SetAllDangerArea(true);

        // The list has four entries although just one neighbour is claimed here: (10, 9) is a
        // wall, and no block stands at (11, 10) or (10, 11).
        Assert.Equal(4, monster._arrDangerArea.Count);
        Assert.Same(monster, left.GetFuncMainBlock());
        Assert.Null(wallBelow.GetFuncMainBlock());
        Assert.False(map.IsBlockOpen(9, 10));
        Assert.Equal(MapLevelConfig.DefaultDangerColor, left.GetBlockNode()!.GetComponent<MeshRenderer>()!.Material!.Color);

        // Releasing must undo all three effects of the claim: the link to the monster block, the
        // closed cell and the colour, which goes back to white.
        map.SetAllDangerArea(false);

        Assert.Null(left.GetFuncMainBlock());
        Assert.True(map.IsBlockOpen(9, 10));
        Assert.Equal(Vector4.One, left.GetBlockNode()!.GetComponent<MeshRenderer>()!.Material!.Color);
    }

    /// <summary>
    /// Alpha starts at 0.5, gains 0.25 a second up to 1 at two seconds and falls back by the
    /// fourth. The wave then repeats, so 6 seconds equal 2 and give 1 again.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 0.75f)]
    [InlineData(2f, 1f)]
    [InlineData(3f, 0.75f)]
    [InlineData(4f, 0.5f)]
    [InlineData(6f, 1f)]
    public void TheFloorGlowRisesAndFallsOverFourSeconds(float seconds, float alpha)
    {
        var map = new GameMap();
        var eye = new SceneNode("underflooreffect0");
        var material = new Material();
        // Here the renderer sits one level below "beijing", while another test puts it on that
        // node itself; the lookup has to find both.
        eye.AddChild("beijing").AddChild("mesh").AddComponent<MeshRenderer>().Materials.Add(material);
        map._underfloorEffectEye = eye;

        map.Update(seconds);

        Assert.Equal(alpha, material.Color.W, 4);
        Assert.Equal(new Vector3(1f, 1f, 1f), new Vector3(material.Color.X, material.Color.Y, material.Color.Z));
    }

    [Fact]
    public void IdleChecksRunOncePerWholeSecondOfLevelTime()
    {
        var map = new GameMap();
        var block = MapFixture.Place<CountingBlock>(map, 5, 5);

        map.Update(0.5f);
        Assert.Equal(0, block.IdleChecks);
        map.Update(0.5f);
        Assert.Equal(1, block.IdleChecks);
        map.Update(0.25f);
        Assert.Equal(1, block.IdleChecks);
        // Level time goes from 1.25 to 3.25 and passes two whole seconds, but one Update runs the
        // check at most once, so the count rises to 2 and not to 3.
        map.Update(2f);
        Assert.Equal(2, block.IdleChecks);
    }

    [Fact]
    public void IdleChecksNeverRunOnTheFastestGraphicsButTheGlowStillPulses()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        scope.App.SetGraphic(GameApplication.FastestGraphic);
        var map = new GameMap();
        var block = MapFixture.Place<CountingBlock>(map, 5, 5);
        var material = new Material();
        var eye = new SceneNode("underflooreffect0");
        eye.AddChild("beijing").AddComponent<MeshRenderer>().Materials.Add(material);
        map._underfloorEffectEye = eye;

        // Ten steps of 0.5 make 5 seconds. That would be enough for idle checks at other settings,
        // and it puts the glow one second into its second wave, at 0.75.
        for (int i = 0; i < 10; i++)
        {
            map.Update(0.5f);
        }

        Assert.Equal(0, block.IdleChecks);
        Assert.Equal(0.75f, material.Color.W, 4);
    }

    [Fact]
    public void DestroyingTheMapReleasesItsObjectsAndStartsEmpty()
    {
        using var scope = new GameScope();
        scope.Runtime.RunFrame(1f / 30f);
        var map = new GameMap();
        var settings = scope.Runtime.Scene.CreateNode("mapconfig");
        map._mapConfig = settings.AddComponent<MapLevelConfig>();
        map._mapBlocks = settings.AddChild("scene");
        MapFixture.Place(map, 1, 1);
        // A fresh map has the mask set, so it is cleared here; otherwise the check after Destory
        // would pass without any reset.
        map._arrBlockMaskFlag[1, 1] = false;

        map.Destory();

        Assert.True(settings.IsDestroyed);
        Assert.Null(map.GetGameMapBlock(1, 1));
        Assert.True(map.IsBlockMask(1, 1));
        Assert.Null(map.GetMapConfig());
    }

    [Fact]
    public void PathMarkersGoUnderTheMarkerParentAndAreClearedTogether()
    {
        var marker = "{ \"name\": \"marker\" }";
        using var scope = new GameScope(new Dictionary<string, string>
        {
            ["prefabs/scene/help_path.node.json"] = marker,
            ["prefabs/scene/path_target.node.json"] = marker,
        });
        scope.Runtime.RunFrame(1f / 30f);
        var map = new GameMap();
        var parent = scope.Runtime.Scene.CreateNode("help_path");
        map._helpPathNode = parent;

        // The marker stands at the first point and faces the second. Its height of 0.01 equals
        // that of the second point, so the direction is level and comes out as +Z.
        map.AddPathEffect(new Vector3(1.6f, 0f, 0f), new Vector3(1.6f, 0.01f, 5f));
        map.AddPathTargetEffect(new Vector3(3.2f, 0f, 0f));

        Assert.Equal(2, parent.ChildCount);
        Assert.All(parent.Children, m => Assert.Equal(GameMap.PathMarkerName, m.Name));
        Assert.Equal(new Vector3(1.6f, 0.01f, 0f), parent.GetChild(0).LocalPosition);
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, parent.GetChild(0).Forward), 3);
        // The target marker is set off from the given point by (0.15, 0.5, 0.15).
        Assert.Equal(0f, Vector3.Distance(new Vector3(3.35f, 0.5f, 0.15f), parent.GetChild(1).LocalPosition), 5);

        map.ClearAllPathEffect();

        Assert.Equal(0, parent.ChildCount);
        // The list must be emptied along with the nodes, or it would go on holding markers that
        // are no longer under the parent.
        Assert.Empty(map._arrPathEffect);
    }

    [Fact]
    public void HidingTheSelectionDeactivatesBothTapMarkersOnceTheyAreKnown()
    {
        var map = new GameMap();
        // Called before the markers are assigned, this must simply do nothing.
        map.HideSelectBlock();

        map._helpPathEnable = new SceneNode("help_pathenable");
        map._helpPathUnable = new SceneNode("help_pathunable");
        map.HideSelectBlock();

        Assert.False(map._helpPathEnable.ActiveSelf);
        Assert.False(map._helpPathUnable.ActiveSelf);
    }

    [Fact]
    public void APressOnAFunctionObjectIsPassedToItsBlock()
    {
        var map = new GameMap();
        var block = MapFixture.Place<PressedBlock>(map, 7, 8, func: 12, open: 0, walkable: false);

        map.OnPointerDown(block.GetMapBlockInfo()!);
        // Column 60 is off the grid, so there is no block to pass the press to. It must be dropped
        // without an exception, and the count stays at 1.
        map.OnPointerDown(new MapBlockInfo { _xBlock = 60, _yBlock = 8 });

        Assert.Equal(1, block.Presses);
    }
    [Fact]
    public void ABlocksAnimationPlaysAsATriggerOrWithoutAnAnimatorAsTheClipOfThatName()
    {
        using var scope = new GameScope();
        var map = new GameMap();
        var chest = MapFixture.Place(map, 5, 5, func: 5, open: 0, walkable: false);
        var content = scope.Runtime.Scene.CreateNode("func");
        // The content has a clip animation below it and no animator, so PlayAnim must fall back to
        // the clip named like the trigger. With "idle" as the default, "open" as the current clip
        // can only come from that call.
        var clips = content.AddChild("anim").AddComponent<Delve.Platform.ClipAnimation>();
        clips.Clips.Add(new Delve.Platform.AnimationClip { Name = "idle" });
        clips.Clips.Add(new Delve.Platform.AnimationClip { Name = "open", Loop = false });
        clips.DefaultClip = "idle";
        chest._objMapViewFuncObject = content;

        chest.PlayAnim("open");

        Assert.Equal("open", clips.CurrentClip);
    }
}
