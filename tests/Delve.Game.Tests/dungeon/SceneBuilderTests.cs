/*
 * Builds small scenes from generated layouts with SceneBuilder and checks the resulting node tree.
 * The constructor supplies fake templates whose only child carries the template's name, Config
 * points a MapLevelConfig at them, and Layout turns a few cells into a full 50 × 50 CSV. Build
 * runs the builder and returns the scene node, from which tests look up blocks by tree, row and
 * column. Tag then tells which template was used, and Info gives the data attached to the block.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public sealed class SceneBuilderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the errors counted through
    /// this scope come from that case alone.
    /// </summary>
    private readonly GameScope _scope;

    public SceneBuilderTests()
    {
        var files = new Dictionary<string, string>();
        // The inner child matters: the builder names the outer node after its column, so the
        // child's name is what still identifies the template. The paths must agree with those in
        // Config.
        void Template(string name) => files["tpl/" + name + ".node.json"] = "{ \"name\": \"" + name + "\", \"children\": [ { \"name\": \"" + name + "\" } ] }";
        for (int n = 0; n <= 30; n++)
        {
            Template("high" + n);
            Template("low" + n);
            Template("fix" + n);
        }

        for (int v = 0; v < 6; v++)
        {
            Template("floor" + v);
        }

        foreach (var name in new[] { "special0", "special1", "sbuild0", "sbuild1", "func0", "func1", "func2", "func3", "foot", "light", "ground", "door" })
        {
            Template(name);
        }

        _scope = new GameScope(files);
        _scope.Runtime.RunFrame(1f / 30f);
    }

    public void Dispose() => _scope.Dispose();

    /// <summary>
    /// List positions are what the cell codes select, so entry n has to be the template numbered n.
    /// The function list has just four entries, which the test of broken cells uses to go out of
    /// range.
    /// </summary>
    private MapLevelConfig Config(int floorVariants = 6)
    {
        var config = _scope.Runtime.Scene.CreateNode("mapconfig").AddComponent<MapLevelConfig>();
        config.prefabDirectLight = "tpl/light";
        config.prefabColliderPlane = "tpl/ground";
        config.prefabWallBottomBlock = "tpl/foot";
        config.prefabLockDoor = "tpl/door";
        config.prefabHighWall = Enumerable.Range(0, 31).Select(n => "tpl/high" + n).ToList();
        config.prefabLowWall = Enumerable.Range(0, 31).Select(n => "tpl/low" + n).ToList();
        config.prefabFixBuilds = Enumerable.Range(0, 31).Select(n => "tpl/fix" + n).ToList();
        config.prefabNormalBlock = Enumerable.Range(0, floorVariants).Select(n => "tpl/floor" + n).ToList();
        config.prefabSpecailBlock = new List<string> { "tpl/special0", "tpl/special1" };
        config.prefabSpecailBuild = new List<string> { "tpl/sbuild0", "tpl/sbuild1" };
        config.prefabFuncBlock = new List<string> { "tpl/func0", "tpl/func1", "tpl/func2", "tpl/func3" };
        return config;
    }

    /// <summary>A 50 × 50 layout with CR+LF row ends; cells not given are empty.</summary>
    private static CsvReader Layout(params (int R, int C, string Text)[] cells)
    {
        var grid = new string[50, 50];
        foreach (var (r, c, text) in cells)
        {
            grid[r, c] = text;
        }

        var rows = Enumerable.Range(0, 50).Select(r => string.Join(",", Enumerable.Range(0, 50).Select(c => grid[r, c] ?? string.Empty)));
        return CsvReader.FromText(string.Join("\r\n", rows) + "\r\n");
    }

    /// <summary>
    /// One layout serves most tests, with unrelated groups kept apart so that walls do not become
    /// neighbours by accident. Changing a cell can affect its whole row: rows 15, 27 and 29 are
    /// chosen for which trees they fill. Adding a wall to row 29, for example, would spoil the test
    /// that expects no walls row there.
    /// </summary>
    private static readonly (int, int, string)[] Fixture =
    {
        (5, 10, "1"), (5, 11, "1"), (5, 12, "1"),
        (9, 10, "1"), (10, 9, "1"), (10, 10, "1"), (10, 11, "1"), (11, 10, "1"),
        (15, 15, "1"),
        (20, 10, "1"), (20, 11, "3"),
        (22, 10, "1"), (22, 11, "1&1"),
        (0, 20, "1"), (0, 21, "1"),
        (30, 49, "1"), (31, 49, "1"),
        (25, 1, "*2"), (25, 3, "!2"), (25, 5, "#2"), (25, 7, "4"), (25, 9, "5"), (25, 11, "6"),
        (26, 1, "3&12&1"), (26, 3, "*3&12&1&2"),
        (27, 1, "10"), (27, 3, "8"), (27, 5, "9"), (27, 7, "7"),
        (28, 1, "*9"), (28, 3, "?2"),
        (29, 1, "8"), (29, 3, "8"),
    };

    /// <summary>
    /// BuildGameScene returns nothing of use here; its result hangs under the config's node as a
    /// child called scene. Pass a builder only when it needs preparing first, as for edit mode.
    /// </summary>
    private SceneNode Build(MapLevelConfig config, CsvReader layout, SceneBuilder? builder = null)
    {
        (builder ?? new SceneBuilder(7)).BuildGameScene(config, layout);
        return config.Node.FindChild("scene")!;
    }

    /// <summary>
    /// The lookup expects the block to exist. Tests for a missing block call scene.Find themselves
    /// and assert null.
    /// </summary>
    private static SceneNode Cell(SceneNode scene, string tree, int r, int c) => scene.Find(tree + "/row" + r + "/col" + c)!;

    private static string Tag(SceneNode block) => block.GetChild(0).Name;

    private static MapBlockInfo Info(SceneNode block) => block.GetComponent<MapBlockInfo>()!;

    [Fact]
    public void TheBuildMakesItsFixedTreesWithTheLightAndTheGroundCollider()
    {
        var config = Config();
        var scene = Build(config, Layout(Fixture));

        Assert.NotNull(config.Node.FindChild("help"));
        Assert.Equal("light", scene.Find("art/light")!.Name);
        var blocks = scene.FindChild("blocks")!;
        Assert.Equal(SceneBuilder.GroundLayer, blocks.Layer);
        Assert.Equal(SceneBuilder.GroundLayer, blocks.FindChild("colliderGround")!.Layer);
        Assert.NotNull(scene.FindChild("walls"));
        Assert.NotNull(scene.FindChild("wallsbottom"));
    }

    /// <summary>
    /// The expected numbers add up per side that lacks a matching wall: 2 above, 4 right, 8 below,
    /// 16 left. A lone wall gives 2 + 4 + 8 + 16 = 30, and walls left and right leave 2 + 8 = 10.
    /// Matching is not symmetric: the plain wall at (22, 10) does not match the turned one beside
    /// it and gets 30, while the turned one does match the plain one and gets 30 - 16 = 14.
    /// </summary>
    [Theory]
    [InlineData(5, 11, "high10")] // walls left and right only
    [InlineData(10, 10, "high0")] // walls on all four sides
    [InlineData(15, 15, "high30")] // a lone wall
    [InlineData(20, 10, "high30")] // a low wall beside counts as different
    [InlineData(20, 11, "low30")]
    [InlineData(22, 10, "high30")] // so does a turned wall
    [InlineData(22, 11, "high14")] // the turned wall sees the plain one on its left
    [InlineData(0, 20, "high26")] // row 0: the neighbour above the grid is empty
    [InlineData(30, 49, "high22")] // column 49: the neighbour right of the grid is empty
    public void WallsTakeTheEntryOfTheirNeighbourCode(int r, int c, string template)
    {
        var scene = Build(Config(), Layout(Fixture));

        var wall = Cell(scene, "walls", r, c);
        Assert.Equal(template, Tag(wall));
        Assert.Equal(eBlockOpenType.eBlockWalkDisable, Info(wall)._openType);
        Assert.Equal((r, c), (Info(wall)._xBlock, Info(wall)._yBlock));
        Assert.Equal(GameMap.GetBlockPosition(r, c), wall.Position);
    }

    /// <summary>
    /// A floor without a prefix has flags 2, and of these cases only # clears them. The prefixes *
    /// and ! change the open type and leave the flags alone, so the two settings are independent.
    /// </summary>
    [Theory]
    [InlineData(25, 1, 3, 2u)] // "*": hidden floor
    [InlineData(25, 3, 5, 2u)] // "!": neither walkable nor hidden
    [InlineData(25, 5, 1, 0u)] // "#": no random teleport here
    [InlineData(25, 7, 1, 2u)] // special floor
    [InlineData(28, 3, 1, 2u)] // an unknown prefix is dropped
    public void FloorPrefixesSetTheOpenTypeAndFlags(int r, int c, int open, uint flags)
    {
        var scene = Build(Config(), Layout(Fixture));

        var floor = Cell(scene, "blocks", r, c);
        Assert.Equal((eBlockOpenType)open, Info(floor)._openType);
        Assert.Equal(flags, Info(floor)._uBEFFlag);
        Assert.Equal(SceneBuilder.GroundLayer, floor.Layer);
    }

    /// <summary>
    /// In 3&amp;12&amp;1 the first number picks the template, func3, and the second the function. A
    /// fourth number turns the block by quarter turns: 2 gives the 180 degrees checked here, and 1
    /// gives 90 in the edit mode test. The * prefix works on function cells as it does on floors.
    /// </summary>
    [Fact]
    public void FunctionCellsTakeTheirTemplateFunctionOpenTypeAndTurn()
    {
        var scene = Build(Config(), Layout(Fixture));

        var door = Cell(scene, "blocks", 26, 1);
        Assert.Equal("func3", Tag(door));
        Assert.Equal(eBlockFuncType.eBFTypeLockDoor, Info(door)._funcType);
        Assert.Equal(eBlockOpenType.eBlockWalkEnable, Info(door)._openType);
        Assert.Equal(Quaternion.Identity, door.Rotation);
        Assert.Equal(SceneBuilder.GroundLayer, door.Layer);

        var hidden = Cell(scene, "blocks", 26, 3);
        Assert.Equal("func3", Tag(hidden));
        Assert.Equal(eBlockOpenType.eBlockWalkEnableHidden, Info(hidden)._openType);
        Assert.Equal(180f, hidden.EulerAngles.Y, 2);
    }

    /// <summary>
    /// The code decides the tree as well as the template: walkable builds go under blocks, the
    /// others under walls. Not each build gets a foot; codes 10 and 6 have none.
    /// </summary>
    [Fact]
    public void BuildsFollowTheirCodeAndGetAFootInTheWallsbottomRow()
    {
        var scene = Build(Config(), Layout(Fixture));

        // This cell holds the code 10, hence the template fix10.
        var nine = Cell(scene, "blocks", 27, 1);
        Assert.Equal("fix10", Tag(nine));
        Assert.Equal(eBlockOpenType.eBlockWalkEnable, Info(nine)._openType);
        Assert.Equal(3u, Info(nine)._uBEFFlag);
        Assert.Null(scene.Find("wallsbottom/row27/col1"));

        // The foot of this walkable build survives because codes 9 and 7 put walls in the same
        // row; in row 29, which has only code 8, the feet are gone.
        var eight = Cell(scene, "blocks", 27, 3);
        Assert.Equal(eBlockOpenType.eBlockWalkEnable, Info(eight)._openType);
        Assert.Equal(eBlockFuncType.eBFTypeNone, Info(eight)._funcType);
        Assert.Equal("foot", Tag(scene.Find("wallsbottom/row27/col3")!));

        var build = Cell(scene, "walls", 27, 5);
        Assert.Equal(eBlockFuncType.eBFTypeSpecailBuild, Info(build)._funcType);
        Assert.Equal(eBlockOpenType.eBlockWalkDisable, Info(build)._openType);
        Assert.NotNull(scene.Find("wallsbottom/row27/col5"));

        var seven = Cell(scene, "walls", 27, 7);
        Assert.Equal(eBlockFuncType.eBFTypeNone, Info(seven)._funcType);
        Assert.Equal(eBlockOpenType.eBlockWalkDisable, Info(seven)._openType);
        Assert.NotNull(scene.Find("wallsbottom/row27/col7"));

        var special = Cell(scene, "walls", 25, 9);
        Assert.Equal(eBlockFuncType.eBFTypeSpecailBuild, Info(special)._funcType);
        Assert.NotNull(scene.Find("wallsbottom/row25/col9"));
        var six = Cell(scene, "blocks", 25, 11);
        Assert.Equal("fix6", Tag(six));
        Assert.Null(scene.Find("wallsbottom/row25/col11"));
    }

    /// <summary>
    /// Being a child of the build, the foot is shown and hidden together with it. In the
    /// wallsbottom tree it would not follow the hidden build's state.
    /// </summary>
    [Fact]
    public void AFootUnderAHiddenBuildBelongsToTheBuild()
    {
        var scene = Build(Config(), Layout(Fixture));

        var hidden = Cell(scene, "walls", 28, 1);
        Assert.Equal(eBlockOpenType.eBlockWalkDisableHidden, Info(hidden)._openType);
        var foot = hidden.FindChild("col1_floor");
        Assert.NotNull(foot);
        Assert.Equal(hidden.Position, foot!.Position);
        Assert.Null(scene.Find("wallsbottom/row28/col1"));
    }

    /// <summary>
    /// Empty rows are dropped separately for each tree, so code that looks up a row must expect
    /// null. The wallsbottom row depends on the walls row and not on whether it holds feet.
    /// </summary>
    [Fact]
    public void RowsKeepOnlyTheTreesTheyFilled()
    {
        var scene = Build(Config(), Layout(Fixture));

        // Only walkable builds: no walls row, and their feet went with the wallsbottom row.
        Assert.NotNull(scene.Find("blocks/row29/col1"));
        Assert.Null(scene.Find("walls/row29"));
        Assert.Null(scene.Find("wallsbottom/row29"));

        // Only walls: no blocks row.
        Assert.NotNull(scene.Find("walls/row15/col15"));
        Assert.Null(scene.Find("blocks/row15"));
        Assert.NotNull(scene.Find("wallsbottom/row15"));

        // Nothing: no row at all.
        Assert.Null(scene.Find("blocks/row40"));
        Assert.Null(scene.Find("walls/row40"));
        Assert.Equal(SceneBuilder.GroundLayer, scene.Find("blocks/row25")!.Layer);
    }

    /// <summary>
    /// Five full rows of plain floor give 250 cells, enough for repeats to turn up when they are
    /// permitted. With five variants at least one match is required, not merely tolerated, so the
    /// case also shows that the rule starts at six.
    /// </summary>
    [Theory]
    [InlineData(6, false)]
    [InlineData(5, true)]
    public void WithMoreThanFiveFloorVariantsNoTwoNeighboursMatch(int variants, bool mayMatch)
    {
        var cells = new List<(int, int, string)>();
        for (int r = 35; r < 40; r++)
        {
            for (int c = 0; c < 50; c++)
            {
                cells.Add((r, c, "2"));
            }
        }

        var scene = Build(Config(variants), Layout(cells.ToArray()));

        int matches = 0;
        for (int r = 35; r < 40; r++)
        {
            for (int c = 0; c < 50; c++)
            {
                var tag = Tag(Cell(scene, "blocks", r, c));
                // Looking only left and up covers each neighbouring pair once. The guards keep the
                // lookup inside the filled area, as row 34 is empty and has no blocks to read.
                if ((c > 0 && Tag(Cell(scene, "blocks", r, c - 1)) == tag) || (r > 35 && Tag(Cell(scene, "blocks", r - 1, c)) == tag))
                {
                    matches++;
                }
            }
        }

        Assert.Equal(mayMatch, matches > 0);
    }

    /// <summary>
    /// Six ways to fail, each logged once: no number at all (&amp;&amp; and x), a function template
    /// past the four in the list (9), a build past the last entry 30 (31), a bad second part, and a
    /// negative number. The valid floor in column 13 shows that the rest of the row is still built.
    /// </summary>
    [Fact]
    public void BrokenCellsAndMissingTemplatesAreLoggedAndSkipped()
    {
        var scene = Build(Config(), Layout((45, 1, "&&"), (45, 3, "x"), (45, 5, "9&12&1"), (45, 7, "31"), (45, 9, "2&x"), (45, 11, "!-3"), (45, 13, "2")));

        Assert.Equal(6, _scope.Errors.Count(e => e == SceneBuilder.ErrorGroundIndex));
        foreach (var c in new[] { 1, 3, 5, 7, 9, 11 })
        {
            Assert.Null(scene.Find("blocks/row45/col" + c));
            Assert.Null(scene.Find("walls/row45/col" + c));
        }

        Assert.NotNull(scene.Find("blocks/row45/col13"));
    }

    /// <summary>
    /// The marker goes under help, named by its cell, and takes the position and turn of its block.
    /// Function 16 has no marker template, so it is logged instead, while the plain floor yields
    /// neither marker nor error. SetEditMode has to be called before the build.
    /// </summary>
    [Fact]
    public void EditModeMarksFunctionBlocksAndLogsFunctionsWithoutAMarker()
    {
        var config = Config();
        var builder = new SceneBuilder(3);
        builder.SetEditMode();

        Build(config, Layout((26, 1, "3&12&1&1"), (26, 3, "0&16&1"), (26, 5, "2")), builder);

        var marker = config.Node.Find("help/row(26,1)");
        Assert.NotNull(marker);
        Assert.Equal("door", Tag(marker!));
        Assert.Equal(GameMap.GetBlockPosition(26, 1), marker!.Position);
        Assert.Equal(90f, marker.EulerAngles.Y, 2);
        Assert.Single(_scope.Errors, e => e == SceneBuilder.ErrorUndefineFunc);
        Assert.Single(config.Node.FindChild("help")!.Children);
    }

    /// <summary>
    /// The same two functions as in the edit mode test, including the one without a marker. The
    /// help node still exists, but stays empty.
    /// </summary>
    [Fact]
    public void OutsideEditModeNoMarkersAreMadeAndNothingIsLogged()
    {
        var config = Config();

        Build(config, Layout((26, 1, "3&12&1"), (26, 3, "0&16&1")));

        Assert.Empty(config.Node.FindChild("help")!.Children);
        Assert.DoesNotContain(_scope.Errors, e => e.StartsWith("NewMapBlock", StringComparison.Ordinal));
    }
}
