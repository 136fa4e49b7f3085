/*
 * Checks what GameMap builds when it loads step by step, on small layouts made from cell strings.
 * LevelScope holds the layouts by scene number: Start gives a map that has begun loading, and Load
 * runs it through, with optional hooks that change the settings or touch the map after its nodes
 * exist but before its blocks are registered. The tests then read the grid, the block infos and
 * the scene nodes. xUnit makes a new instance, and so a new scope, for each test case, so state
 * carries over only between maps started inside one test.
 */
using System.Numerics;
using Delve.Platform;
using static Delve.Game.Tests.LevelScope;

namespace Delve.Game.Tests;

public sealed class MapLoadingTests : IDisposable
{
    private const uint Main = 901;
    private const uint HiddenWithSwitch = 902;
    private const uint HiddenNoSwitch = 903;
    private const uint Altar = 904;

    /// <summary>
    /// Entries are row, column and cell text. Those on row 10 replace cells of the strip from
    /// column 5 to 20, and the others add cells on further rows. The last argument of Cell is the
    /// open type, where 0 is not walkable. The tests below name these cells by position, so moving
    /// one here breaks the assertions that use its row and column.
    /// </summary>
    private static readonly (int, int, string)[] MainCells = Strip(10, 5, 20,
        (10, 5, Cell(0, 252, 1)), (10, 8, Cell(0, 1, 1)), (10, 12, Cell(0, 251, 1)), (10, 20, Cell(0, 2, 1)),
        (12, 5, Cell(1, 100, 0)), (12, 7, Cell(1, 17, 0)), (12, 11, Cell(1, 86, 0)),
        (14, 5, Cell(1, 5, 0)), (14, 7, Cell(1, 80, 0)), (14, 9, Cell(1, 12, 0)), (16, 5, Cell(1, 16, 1)),
        (18, 5, "1"), (18, 6, "1"));

    /// <summary>
    /// In the hidden layouts "*2" is a hidden floor and "*1" a hidden wall, and the cell at (10, 6)
    /// is the switch. The altar layout has three rows, so that the "10" cell at (10, 7) has a block
    /// on all eight sides.
    /// </summary>
    private readonly LevelScope _scope = new(new Dictionary<uint, string>
    {
        [Main] = Layout(MainCells),
        [HiddenWithSwitch] = Layout(Strip(10, 5, 9, (10, 6, Cell(1, 14, 1)), (11, 5, "*2"), (11, 6, "*2"), (12, 5, "*1"))),
        [HiddenNoSwitch] = Layout(Strip(10, 5, 9, (11, 5, "*2"), (11, 6, "*2"))),
        [Altar] = Layout(Strip(9, 5, 9).Concat(Strip(10, 5, 9, (10, 7, "10"))).Concat(Strip(11, 5, 9)).ToArray()),
    });

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// Takes seven readings, one before loading and one after each of six calls. The share reaches
    /// 1 after the fifth call while the map is still unfinished, so code that waits for a level has
    /// to ask IsLoadingFinish and not compare the percentage.
    /// </summary>
    [Fact]
    public void SixStepsBuildTheLevelAndReportTheirShare()
    {
        var logged = new List<string>();
        // Subscribed before Start, because the line looked for is logged while the map starts.
        _scope.Game.Runtime.Log.Subscribe(e => logged.Add(e.Text));
        var map = _scope.Start(Main);
        Assert.Contains("idMapLevel901Scene901", logged);
        Assert.False(map.IsLoadingFinish());

        var percents = new List<float> { map.GetLoadingPercent() };
        for (int call = 0; call < 6; call++)
        {
            map.UpdateLoading();
            percents.Add(map.GetLoadingPercent());
            // The index counts from zero: the second call builds the settings and the node tree,
            // the third the arena, the fourth fills the grid, and the fifth gives the blocks their
            // function objects.
            switch (call)
            {
                case 1:
                    Assert.Equal(GameMap.MapConfigName, map._mapConfig!.Node.Name);
                    Assert.Same(GameMap.GetMapNode(), map._mapConfig.Node.Parent);
                    Assert.NotNull(map._mapBlocks!.FindChild(GameMap.BlocksTree));
                    Assert.NotNull(map._helpPathEnable);
                    Assert.NotNull(map._helpPathNode);
                    Assert.True(map._underfloorEffectEye!.ActiveSelf);
                    // The cell nodes are already in the tree here, but the grid stays empty until
                    // two calls later.
                    Assert.Null(map.GetGameMapBlock(10, 5));
                    break;
                case 2:
                    Assert.Equal(GameMap.FightArenaName, map._fightScene!.Name);
                    Assert.Same(GameMap.GetFightSceneNode(), map._fightScene.Parent);
                    break;
                case 3:
                    Assert.NotNull(map.GetGameMapBlock(10, 5));
                    Assert.NotNull(map.GetGameMapBlock(18, 5)); // the walls tree too
                    Assert.Null(map.GetGameMapBlock(14, 7)!.GetFuncObject());
                    break;
                case 4:
                    Assert.NotNull(map.GetGameMapBlock(14, 7)!.GetFuncObject());
                    Assert.False(map.IsLoadingFinish());
                    break;
            }
        }

        Assert.Equal(new[] { 0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f, 1f }, percents);
        Assert.True(map.IsLoadingFinish());
        // A call after the end must change nothing: the share stays at 1 and the app's step stays
        // at 5 after seven calls.
        map.UpdateLoading();
        Assert.Equal(1f, map.GetLoadingPercent());
        // The step is read by reflection because the method is not public; renaming it makes
        // GetMethod return null and this line throw.
        Assert.Equal(5, _scope.App.GetType().GetMethod("GetMapLoadingStep", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(_scope.App, null));
    }

    /// <summary>
    /// Pass 2 spawns on the 251 cell at column 12 and pass 3 on the 252 cell at column 5. Passes 0
    /// and 5 find no cell of their own in this layout and fall back to the type 1 cell at column 8.
    /// </summary>
    [Theory]
    [InlineData(0u, 8)]
    [InlineData(3u, 5)]
    [InlineData(2u, 12)]
    [InlineData(5u, 8)]
    public void SpawnIsTheBlockOfThePassElseTheTypeOneBlock(uint loop, int column)
    {
        var map = _scope.Start(Main, loop);
        Load(map);
        Assert.Equal(GameMap.GetBlockPosition(10, column), map.GetPlayerSpawnPoint());
    }

    /// <summary>
    /// The position is checked after a full load, so registering the spawn cells of the layout must
    /// not replace the one that came from the record.
    /// </summary>
    [Fact]
    public void RestoredLevelKeepsItsRecordedPosition()
    {
        var first = _scope.Start(Main);
        Load(first);
        first._vecSpawnPoint = GameMap.GetBlockPosition(10, 15);
        var record = first.PackToJsonData();

        var map = new GameMap();
        _scope.App.SetGameMap(map);
        Assert.Equal(LevelScope.Level, map.StartLoadingFromJsonData(record));
        Assert.Equal(GameMap.RestoredSceneLoop, map._uMapSceneLoop);
        Load(map);
        Assert.Equal(_scope.Hero.GetMapPosition(), map.GetPlayerSpawnPoint());
    }

    /// <summary>
    /// Three loads of one layout: a mine the hero does not hold keeps its guard on a closed cell,
    /// while no mine, or a mine already held, turns the cell into floor.
    /// </summary>
    [Fact]
    public void MineBlockIsAnEmptyFloorWhenTheLevelHasNoMineOrTheHeroHoldsIt()
    {
        var kept = _scope.Start(Main);
        Load(kept);
        Assert.Equal(eBlockFuncType.eBFTypeMineMonster, kept.GetGameMapBlock(12, 5)!.GetMapBlockInfo()!._funcType);
        Assert.False(kept.IsBlockOpen(12, 5));

        var noMine = _scope.Start(Main);
        Load(noMine, c => c._mineType = eMineType.eMineTypeMax);
        AssertEmptyFloor(noMine, 12, 5);

        // Ownership stays with the hero and not with the map, so this has to come after the other
        // two loads; made earlier, it would empty the cell in the first one as well.
        _scope.Hero.GetMine((int)eMineType.eMineIron)!.OwnMine(LevelScope.Level);
        var held = _scope.Start(Main);
        Load(held);
        AssertEmptyFloor(held, 12, 5);
    }

    /// <summary>
    /// The comparison includes equality: with 30 percent a roll of 30 keeps the pool and 31 removes
    /// it. A percent of 0 therefore still keeps the pool on a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(0u, 0, true)]
    [InlineData(0u, 1, false)]
    [InlineData(99u, 99, true)]
    [InlineData(30u, 30, true)]
    [InlineData(30u, 31, false)]
    public void MagicPoolStaysWhenItsRollIsAtMostThePercent(uint percent, int roll, bool stays)
    {
        var map = _scope.Start(Main);
        Load(map, c => c.uSpawnMagicPoolPercent = percent, () => _scope.NextDraws(100, roll));
        if (stays)
        {
            Assert.Equal(eBlockFuncType.eBFTypeMagicPool, map.GetGameMapBlock(12, 7)!.GetMapBlockInfo()!._funcType);
            Assert.False(map.IsBlockOpen(12, 7));
        }
        else
        {
            AssertEmptyFloor(map, 12, 7);
        }
    }

    /// <summary>
    /// Walkability is held twice, as the open type in the block's info and as the open flag in the
    /// map's grid. The two differ for this function type, so neither can stand in for the other.
    /// </summary>
    [Fact]
    public void LeaveSpawnMonsterBlockIsWalkableThoughItsOpenTypeIsNot()
    {
        var map = _scope.Start(Main);
        Load(map);
        var info = map.GetGameMapBlock(12, 11)!.GetMapBlockInfo()!;
        Assert.False(info.IsWalkEanble());
        Assert.Equal(eBlockFuncType.eBFTypeMonsterLeaveSpawn, info._funcType);
        Assert.True(map.IsBlockOpen(12, 11));
        Assert.False(map.IsBlockOpen(14, 7)); // a plain monster block is not
    }

    [Fact]
    public void RestoredChestStaysAWallMonsterBlockAndDoorBecomeFloors()
    {
        var map = _scope.Start(Main);
        // The clear flags are set by hand, as reading a saved record would set them, and must be
        // in place before registration, which decides from them what each cell becomes.
        Load(map, beforeRegistration: () =>
        {
            map._arrBlockClearFlag[14, 5] = true;
            map._arrBlockClearFlag[14, 7] = true;
            map._arrBlockClearFlag[14, 9] = true;
        });

        var chest = map.GetGameMapBlock(14, 5)!.GetMapBlockInfo()!;
        Assert.False(map.IsBlockOpen(14, 5));
        Assert.Equal(eBlockFuncType.eBFTypeChest, chest._funcType);
        Assert.True(chest.IsClear());

        var monster = map.GetGameMapBlock(14, 7)!;
        Assert.True(map.IsBlockOpen(14, 7));
        Assert.Equal(eBlockFuncType.eBFTypeNone, monster.GetMapBlockInfo()!._funcType);
        Assert.Equal(0, monster.GetMonsterAmount());

        var door = map.GetGameMapBlock(14, 9)!;
        Assert.True(map.IsBlockOpen(14, 9));
        Assert.True(door.GetMapBlockInfo()!.IsClear());
        Assert.Equal(eBlockFuncType.eBFTypeNone, door.GetMapBlockInfo()!._funcType);
        // The door loses its function type but keeps its function object, which is moved to the
        // default layer.
        Assert.Equal(GameMapBlock.DefaultLayer, door.GetFuncObject()!.Layer);
    }

    /// <summary>
    /// Unlike the cleared chest, monster and door, a cleared falling floor leaves nothing in the
    /// grid. Callers of GetGameMapBlock must expect null inside the level's own area.
    /// </summary>
    [Fact]
    public void FallenFloorOfARestoredLevelHasNoBlock()
    {
        var map = _scope.Start(Main);
        Load(map, beforeRegistration: () => map._arrBlockClearFlag[16, 5] = true);
        Assert.Null(map.GetGameMapBlock(16, 5));
        Assert.False(map.IsBlockOpen(16, 5));
        // Looked up by node name, since the grid has no block left to lead to the node.
        var cell = map._mapBlocks!.FindChild(GameMap.BlocksTree)!.FindChild("row16")!.FindChild("col5")!;
        Assert.False(cell.ActiveSelf);
    }

    [Theory]
    [InlineData("Fantastic", true)]
    [InlineData("Fastest", false)]
    public void LampsStayOnlyOnFantasticGraphics(string graphic, bool on)
    {
        _scope.App.SetGraphic(graphic);
        var map = _scope.Start(Main);
        Load(map);
        // Takes just the light nodes directly under a cell node. The NotEmpty check below matters
        // because Assert.All passes on an empty list.
        var lamps = map._mapBlocks!.Descendants().Where(n => n.Name == GameMap.LightName && n.Parent!.Name.StartsWith("col", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(lamps);
        Assert.All(lamps, l => Assert.Equal(on, l.ActiveSelf));
    }

    /// <summary>
    /// An unused switch keeps the area hidden, closed and inactive. A switch recorded as used, or a
    /// layout without one, opens it during loading, so a resumed level does not hide an area again.
    /// </summary>
    [Fact]
    public void HiddenAreasOpenAtLoadingOnlyWhenNoUnusedSwitchIsLeft()
    {
        var closed = _scope.Start(HiddenWithSwitch);
        Load(closed);
        Assert.True(closed.GetGameMapBlock(11, 5)!.GetMapBlockInfo()!.IsHide());
        Assert.False(closed.IsBlockOpen(11, 5));
        Assert.False(closed.GetGameMapBlock(11, 5)!.GetBlockNode()!.ActiveSelf);

        var used = _scope.Start(HiddenWithSwitch);
        Load(used, beforeRegistration: () => used._arrBlockClearFlag[10, 6] = true);
        AssertOpened(used);

        var none = _scope.Start(HiddenNoSwitch);
        Load(none);
        AssertOpened(none);

        static void AssertOpened(GameMap map)
        {
            Assert.False(map.GetGameMapBlock(11, 5)!.GetMapBlockInfo()!.IsHide());
            Assert.True(map.IsBlockOpen(11, 5));
            Assert.True(map.GetGameMapBlock(11, 5)!.GetBlockNode()!.ActiveSelf);
        }

        Assert.False(used.IsBlockOpen(12, 5)); // a hidden wall stays a wall
    }

    /// <summary>
    /// The building at (10, 7) covers rows 9 to 11 and columns 6 to 8. The cells (10, 5) and (9, 9)
    /// lie just outside that square and keep their meshes, which shows that the switching off stops
    /// at its edge.
    /// </summary>
    [Fact]
    public void BuildOverThreeByThreeSwitchesOffTheMeshesOfItsEightNeighbours()
    {
        var map = _scope.Start(Altar);
        Load(map);
        bool MeshOn(int x, int y) => map.GetGameMapBlock(x, y)!.GetBlockNode()!.GetComponent<MeshRenderer>()!.Enabled;
        for (int x = 9; x <= 11; x++)
        {
            for (int y = 6; y <= 8; y++)
            {
                if (x != 10 || y != 7)
                {
                    Assert.False(MeshOn(x, y), "(" + x + ", " + y + ")");
                }
            }
        }

        Assert.True(MeshOn(10, 5));
        Assert.True(MeshOn(9, 9));
    }

    /// <summary>
    /// Scene 999 has no layout in the scope and level 998 has no settings. Both loads must run
    /// through without throwing and leave no blocks; without settings there is no arena either.
    /// </summary>
    [Fact]
    public void MissingSettingsOrLayoutLoadAnEmptyLevelWithALogLine()
    {
        var noLayout = _scope.Start(999);
        Load(noLayout);
        Assert.Contains(_scope.Errors, e => e.Contains("'@scene (999)'", StringComparison.Ordinal));
        Assert.Empty(noLayout.Blocks());

        var noSettings = _scope.Start(Main, level: 998);
        Load(noSettings);
        Assert.Contains(_scope.Errors, e => e.Contains("'prefabs/map/map (998)'", StringComparison.Ordinal));
        Assert.Empty(noSettings.Blocks());
        Assert.Null(noSettings._fightScene);
    }

    /// <summary>
    /// The grid has indexes 0 to 49, so 50 is the first row past its end. The place comes from the
    /// block info and not from the node's name, so (10, 6) stays empty although its node is still
    /// called col6.
    /// </summary>
    [Fact]
    public void CellOffTheGridIsLoggedAndLeftOut()
    {
        var map = _scope.Start(Main);
        Load(map, beforeRegistration: () =>
            map._mapBlocks!.FindChild(GameMap.BlocksTree)!.FindChild("row10")!.FindChild("col6")!.GetComponent<MapBlockInfo>()!._xBlock = 50);
        Assert.Contains(GameMap.ErrorOffGrid, _scope.Errors);
        Assert.Null(map.GetGameMapBlock(10, 6));
    }

    /// <summary>
    /// Describes a cell whose function was dropped at loading: no function type, marked clear, no
    /// child nodes and no monsters. Its open flag must be set even though the layout gave the cell
    /// open type 0.
    /// </summary>
    private static void AssertEmptyFloor(GameMap map, int x, int y)
    {
        var block = map.GetGameMapBlock(x, y)!;
        Assert.Equal(eBlockFuncType.eBFTypeNone, block.GetMapBlockInfo()!._funcType);
        Assert.True(block.GetMapBlockInfo()!.IsClear());
        Assert.True(map.IsBlockOpen(x, y));
        Assert.Empty(block.GetBlockNode()!.Children);
        Assert.Equal(0, block.GetMonsterAmount());
    }
}
