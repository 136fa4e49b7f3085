/*
 * Drives the developer's level viewer the way a person would: by its button, its level grid and
 * taps on the screen. ViewerScope starts the game on a temporary data folder with the developer
 * switch written into the override file. OpenViewer then enters the viewer's scene, Choose loads a
 * level and Tap sends input at a world point. The tests run frames by hand and check the map
 * built, the hero's walk and animations, the drawn world and the arena preview. Others cover the
 * switch turned off and that a session leaves the data folder unchanged.
 */
using System.Numerics;
using Delve.Platform;

namespace Delve.Game.Tests;

public class LevelViewerTests
{
    /// <summary>
    /// Becomes valid JSON when Content replaces each WALLS with 31 quoted paths.
    /// </summary>
    private const string Settings = """
        { "name": "map", "components": [ { "type": "MapLevelConfig", "values": {
          "prefabFightScene": "tpl/arena", "prefabColliderPlane": "tpl/ground", "prefabDirectLight": "tpl/func",
          "prefabWallBottomBlock": "tpl/func", "prefabNormalBlock": ["tpl/floor"], "prefabSpecailBlock": ["tpl/floor"],
          "prefabHighWall": [WALLS], "prefabLowWall": [WALLS], "prefabFixBuilds": [WALLS], "prefabSpecailBuild": ["tpl/wall"],
          "prefabFuncBlock": ["tpl/floor", "tpl/floor"], "prefabSpawnPoint": "tpl/func", "prefabTrapFlagCube": "tpl/func",
          "prefabMonsterLeaveSpawnCube": "tpl/func", "prefabMineMonsterCube": "tpl/func", "_mineType": 0 } } ] }
        """;

    /// <summary>Layout 1: a floor strip on row 10 from column 5 to 12 with the spawn at its start, a wall at (11, 5).</summary>
    private static readonly string Layout1 = LevelScope.Layout(LevelScope.Strip(10, 5, 12, (10, 5, LevelScope.Cell(0, 1, 1)), (11, 5, "1")));

    /// <summary>Layout 100: blocks of type 86 closed and open, unknown types 60 and 111, a trap.</summary>
    private static readonly string Layout100 = LevelScope.Layout(
        (20, 20, LevelScope.Cell(0, 1, 1)), (20, 21, LevelScope.Cell(1, 86, 0)), (20, 22, LevelScope.Cell(1, 86, 1)),
        (20, 23, LevelScope.Cell(1, 60, 1)), (20, 24, LevelScope.Cell(1, 111, 1)), (20, 25, LevelScope.Cell(1, 11, 1)));

    /// <summary>
    /// Settings exist under number 1 and layouts under 1 and 100. Button 100 therefore opens
    /// Layout1 and button 199 opens Layout100, both with the same settings.
    /// </summary>
    private static Dictionary<string, string> Content() => new()
    {
        ["prefabs/map/map (1).node.json"] = Settings.Replace("WALLS", string.Join(", ", Enumerable.Repeat("\"tpl/wall\"", 31)), StringComparison.Ordinal),
        ["tpl/floor.node.json"] = "{ \"name\": \"floor\" }",
        ["tpl/wall.node.json"] = "{ \"name\": \"wall\" }",
        ["tpl/func.node.json"] = "{ \"name\": \"func\" }",
        ["tpl/ground.node.json"] = "{ \"name\": \"ground\", \"components\": [ { \"type\": \"BoxCollider\", \"values\": { \"Size\": [400, 0.2, 400] } } ] }",
        ["tpl/arena.node.json"] = "{ \"name\": \"arena\", \"children\": [ { \"name\": \"SpawnPoint(Player)\", \"position\": [1, 0, 2] } ] }",
        ["scene (1).csv"] = Layout1,
        ["scene (100).csv"] = Layout100,
    };

    /// <summary>The shipped game started with the developer switch on (or off) by the data folder's override file.</summary>
    private sealed class ViewerScope : IDisposable
    {
        public ViewerScope(bool developerTools = true, bool fixture = true)
        {
            // The override file is written before the game starts, because the switch is read from
            // the settings at start-up. Without it the shipped value applies, which is off.
            Data = DataFolder.CreateTemporary();
            if (developerTools)
            {
                Data.WriteText(GameSettings.OverrideFile, "{ \"app\": { \"developerTools\": true } }");
            }

            Game = new GameScope(fixture ? Content() : null, shippedContent: true, data: Data);
            Messages = new List<string>();
            // Subscribed after the game exists and before the configuration loads, so Messages
            // holds what is logged from loading onwards.
            Game.Runtime.Log.Subscribe(e => Messages.Add(e.Text));
            Game.LoadConfiguration();
        }

        public DataFolder Data { get; }

        public GameScope Game { get; }

        public PlatformRuntime Runtime => Game.Runtime;

        public List<string> Messages { get; }

        /// <summary>
        /// Looked up in the current scene at each read, and null when the button is absent, as it
        /// is with the switch off.
        /// </summary>
        public SceneNode? EditorButton => Runtime.Scene.AllNodes().FirstOrDefault(n => n.Name == uiEditorHelp.EditorModeButton);

        /// <summary>
        /// Needs the button, so the developer switch must be on. The click takes effect in the
        /// frame that follows; if no viewer appears, the failure shows the last ten log lines.
        /// </summary>
        public EditerVMApplication OpenViewer()
        {
            EditorButton!.GetComponent<UiButton>()!.Click();
            Frames(1);
            Assert.True(EditerVMApplication.Instance() != null, "The viewer did not start: " + string.Join("\n", Messages.TakeLast(10)));
            return EditerVMApplication.Instance()!;
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // A frame lasts a thirtieth of a second, so Frames(30) plays one second.
                Runtime.RunFrame(1f / 30f);
            }
        }

        /// <summary>
        /// Loading is spread over frames, so frames are run until the viewer reports the end, 20 at
        /// most. A level that does not finish then fails the assertion instead of hanging the test.
        /// </summary>
        public EditerGameMap Choose(EditerVMApplication viewer, int button)
        {
            viewer._grid!.FindChild("Button (" + button + ")")!.GetComponent<UiButton>()!.Click();
            for (int i = 0; i < 20 && !viewer._loadingFinish; i++)
            {
                Frames(1);
            }

            Assert.True(viewer._loadingFinish);
            return viewer.GetGameMap()!;
        }

        /// <summary>A tap on the screen over a world point.</summary>
        public void Tap(EditerVMApplication viewer, Vector3 world)
        {
            // Turns the world point into a screen point relative to the camera target, which lies
            // at the middle of the reference canvas. A point 10 × UnitsPerPixel further along X
            // lands 10 units to the right. Z is subtracted because screen Y grows downwards.
            var centre = viewer.GetCameraTarget()!.Position;
            var reference = new Vector2(
                (UiCanvas.ReferenceWidth / 2f) + ((world.X - centre.X) / EditerVMApplication.UnitsPerPixel),
                (UiCanvas.ReferenceHeight / 2f) - ((world.Z - centre.Z) / EditerVMApplication.UnitsPerPixel));
            // The positions are scaled from the reference canvas to real pixels. Press and release
            // are both queued before the frame runs, at the same spot, so they make a tap and not
            // a drag.
            Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Down, reference * Runtime.Ui.Scale));
            Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Up, reference * Runtime.Ui.Scale));
            Frames(1);
        }

        public void Dispose()
        {
            // The game is shut down first, so that the folder is not deleted while the game is
            // still using it.
            Game.Dispose();
            Directory.Delete(Data.Root, recursive: true);
        }
    }

    /// <summary>
    /// Buttons count from 100, so the level is the button number less 99: 123 shows "LV. 24" and
    /// asks for layout 24. The settings remain number 1 for all three.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]
    [InlineData(123, 24)]
    [InlineData(199, 100)]
    public void AButtonShowsItsLevelAndBuildsThatLayoutWithSettingsOne(int button, int layout)
    {
        using var scope = new ViewerScope();
        var viewer = scope.OpenViewer();
        Assert.Equal(uiEditorHelp.EditorSceneName, scope.Runtime.Scene.Name);
        var node = viewer._grid!.FindChild("Button (" + button + ")")!;
        Assert.Equal("LV. " + (button - 99), node.FindChild("txt")!.GetComponent<UiLabel>()!.text);

        var map = scope.Choose(viewer, button);
        Assert.Equal(1, map._idMap);
        Assert.Equal(layout, map._idSceneLevel);
        Assert.False(viewer._helpDialog!.ActiveSelf);
        Assert.NotNull(map.GetMapConfig());
        // There is no layout 24. Loading still finishes and the settings are there, but the map
        // has no blocks and the log names the missing layout.
        if (layout == 24)
        {
            Assert.Contains("cfg/scene/scene (24) not found!", scope.Messages);
            Assert.Empty(map.GetBlocks());
        }
        else
        {
            Assert.NotEmpty(map.GetBlocks());
            Assert.NotNull(viewer.GetPlayer());
            Assert.Equal(map.GetPlayerSpawnPoint(), viewer.GetPlayer()!.GetPosition());
        }
    }

    [Fact]
    public void WallCellsAreBuiltButNeverEnterTheWalkabilityGrid()
    {
        using var scope = new ViewerScope();
        var map = scope.Choose(scope.OpenViewer(), 100);
        // The wall is found by its block info in the walls tree; Single also demands that it is
        // the one wall built.
        var wall = map._mapBlocks!.FindChild(GameMap.WallsTree)!.Descendants().Select(n => n.GetComponent<MapBlockInfo>()).Single(i => i != null)!;
        Assert.Equal((11, 5), (wall._xBlock, wall._yBlock));
        Assert.Null(map.GetEditerGameMapbBlock(11, 5));
        // Columns 5 to 12 of row 10 make eight blocks, so the wall at (11, 5) is not among them.
        Assert.Equal(8, map.GetBlocks().Count);
        Assert.True(map.IsBlockOpen(10, 7));
        Assert.False(map.IsBlockOpen(11, 5));
        // A cell left empty in the layout counts as closed, just like the wall.
        Assert.False(map.IsBlockOpen(30, 30));
    }

    [Fact]
    public void FunctionTypesFollowTheirOpenTypeAndUnknownOnesLogAndShowNothing()
    {
        using var scope = new ViewerScope();
        var map = scope.Choose(scope.OpenViewer(), 199);
        Assert.False(map.IsBlockOpen(20, 21)); // 86, closed: a wall here, unlike the game's map
        Assert.True(map.IsBlockOpen(20, 22));
        // The types 60 and 111 log one message each. Their blocks exist all the same, but carry no
        // function object.
        Assert.Equal(2, scope.Messages.Count(m => m == GameMapBlock.ErrorUnknownFunc));
        Assert.Null(map.GetEditerGameMapbBlock(20, 23)!.GetFuncObject());
        Assert.Null(map.GetEditerGameMapbBlock(20, 24)!.GetFuncObject());
        // The trap shows the counterpart: a known type gets an object under the common name,
        // placed at the block's own origin.
        var trap = map.GetEditerGameMapbBlock(20, 25)!.GetFuncObject()!;
        Assert.Equal(GameMapBlock.FuncObjectName, trap.Name);
        Assert.Equal(Vector3.Zero, trap.LocalPosition);
        // Being closed does not hide a function: type 86 at (20, 21) cannot be walked on, yet its
        // object is built.
        Assert.NotNull(map.GetEditerGameMapbBlock(20, 21)!.GetFuncObject());
    }

    [Fact]
    public void TheAnimationRules()
    {
        using var scope = new ViewerScope();
        var viewer = scope.OpenViewer();
        scope.Choose(viewer, 100);
        var player = viewer.GetPlayer()!;
        // The controller sits below the camera target's first child and is searched for among
        // inactive nodes too.
        var anim = viewer.GetCameraTarget()!.GetChild(0).GetComponentInChildren<AnimationController>(includeInactive: true)!;
        Assert.Equal("IDLE", player.GetLastAnim());

        player.PlayAnim("RUN");
        Assert.True(anim.IsTriggerSet("RUN"));
        // The trigger is cleared by hand; if the repeated call did anything, it would be set
        // again.
        anim.ResetTrigger("RUN");
        player.PlayAnim("RUN");
        Assert.False(anim.IsTriggerSet("RUN")); // a repeat does nothing

        // After one frame the standing hero is back at rest, although RUN was asked for last. The
        // animation asked for as "IDLE" runs under the trigger and state "IDLEFIRE", while
        // GetLastAnim reports "IDLE".
        scope.Frames(1);
        anim.ResetTrigger("IDLEFIRE");
        Assert.Equal(AnimationController.StatePrefix + "IDLEFIRE", anim.CurrentState?.Name);
        player.PlayAnim("IDLE");
        Assert.False(anim.IsTriggerSet("IDLEFIRE")); // already playing
        Assert.Equal("IDLE", player.GetLastAnim());
    }

    [Fact]
    public void ATapWalksTheHeroBlockByBlockAndATapOffTheGridLeavesItStanding()
    {
        using var scope = new ViewerScope();
        var viewer = scope.OpenViewer();
        var map = scope.Choose(viewer, 100);
        var player = viewer.GetPlayer()!;
        var start = EditerGameMap.GetBlockIndex(player.GetPosition());
        Assert.Equal(new Vector2(10, 5), start);

        scope.Tap(viewer, EditerGameMap.GetBlockPosition(new Vector2(10, 12)));
        Assert.Equal(new Vector2(10, 12), player._lastFindPathTarget);
        var visited = new List<Vector2> { start };
        // 200 frames are nearly seven seconds, enough for the seven steps from column 5 to 12.
        for (int i = 0; i < 200; i++)
        {
            scope.Frames(1);
            var here = EditerGameMap.GetBlockIndex(player.GetPosition());
            // A block is noted when the hero enters it, so frames spent within the same block add
            // nothing.
            if (here != visited[^1])
            {
                // The distances along both axes must add up to 1, which rules out diagonal steps
                // and skipped blocks.
                Assert.Equal(1f, Math.Abs(here.X - visited[^1].X) + Math.Abs(here.Y - visited[^1].Y));
                Assert.True(map.IsBlockOpen((int)here.X, (int)here.Y));
                visited.Add(here);
            }
        }

        Assert.Equal(new Vector2(10, 12), visited[^1]);
        // Start and target included, columns 5 to 12 are eight blocks, so the hero took no detour.
        Assert.Equal(8, visited.Count);
        Assert.Equal(EditerGameMap.GetBlockPosition(new Vector2(10, 12)), player.GetPosition());
        Assert.Equal("IDLE", player.GetLastAnim());

        var before = player.GetPosition();
        // This point lies outside the grid. The hero must keep its exact position, and its path
        // must be empty.
        scope.Tap(viewer, new Vector3(150f, 0f, 150f));
        scope.Frames(30);
        Assert.Equal(before, player.GetPosition());
        Assert.Empty(player.GetPath());

        // A reachable-looking cell that is closed gives no path either.
        scope.Tap(viewer, EditerGameMap.GetBlockPosition(new Vector2(11, 5)));
        scope.Frames(30);
        Assert.Equal(before, player.GetPosition());

        viewer.Node.FindDeep("FightBtn")!.GetComponent<UiButton>()!.Click(); // the scene's control of the arena preview
        // The preview swaps the map for the arena and moves the camera target to (1, 0, 2), the
        // place of "SpawnPoint(Player)" in the arena template. The hero's walking is halted as
        // well.
        Assert.False(map.GetMapNode()!.ActiveSelf);
        Assert.True(map.GetFightSceneNode()!.ActiveSelf);
        Assert.Equal(new Vector3(1, 0, 2), viewer.GetCameraTarget()!.Position);
        Assert.True(player.IsStopMoveUpdate());
        Assert.Equal(0f, viewer.heightSlider!.value);
        Assert.Equal(1f, viewer.depthSlider!.value);
    }

    /// <summary>
    /// Runs in portrait and landscape, since the scale and the canvas box depend on the shape of
    /// the screen.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void TheWorldViewDrawsTheLayoutAndTheHeroAndATapWhereABlockIsDrawnWalksTheHeroThere(int width, int height)
    {
        using var scope = new ViewerScope();
        // The size is set before the viewer opens, so its views are laid out for that screen from
        // the start.
        scope.Runtime.Ui.SetScreenSize(width, height);
        var viewer = scope.OpenViewer();
        var map = scope.Choose(viewer, 100);
        scope.Frames(1);
        var view = viewer.Node.FindDeep("WorldView")!;
        var world = view.GetComponent<EditerWorldView>()!.Level;
        // The view draws the very object the test reads, not a copy, so later changes to the level
        // show up in both.
        Assert.Same(world, view.GetComponent<UiView>()!.state);
        // The world's x is the layout's row and its y the column, so block (10, 7) is read as x
        // 10, y 7.
        Assert.Equal((GameMap.Row, GameMap.Col), (world.Width, world.Height));
        Assert.StartsWith("floor/", Ground(world, 10, 7));
        Assert.Equal(string.Empty, Top(world, 10, 7));
        Assert.StartsWith("wall/", Top(world, 11, 5)); // of the walls tree: drawn, though never walked
        Assert.Equal((string.Empty, string.Empty), (Ground(world, 30, 30), Top(world, 30, 30)));
        var hero = Assert.Single(world.Actors);
        Assert.Equal((EditerWorldView.HeroSprite, "idle"), (hero.Sprite, hero.Animation));
        // The drawn hero is bound to the camera target's node, so moving that node moves the
        // sprite.
        Assert.Same(viewer.GetCameraTarget(), hero.Node);

        var target = EditerGameMap.GetBlockPosition(new Vector2(10, 9));
        // Takes the spot from the view's own projection, not from the formula in Tap. The hero
        // reaches the block if drawing and touch agree on where it is.
        var drawn = world.Projection.WorldToScreen(target) * scope.Runtime.Ui.Scale;
        scope.Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Down, drawn));
        scope.Runtime.Ui.Enqueue(new UiInputEvent(UiInputKind.Up, drawn));
        // Three frames are enough for the hero to be on its way; the 60 after them, two seconds,
        // bring it to the target.
        scope.Frames(3);
        Assert.Equal("walk", hero.Animation);
        scope.Frames(60);
        Assert.Equal(target, viewer.GetPlayer()!.GetPosition());
        var box = scope.Runtime.Ui.CanvasBox;
        // With the hero at its target, that block must be drawn at the middle of the canvas,
        // within a hundredth of a unit.
        Assert.True(Vector2.Distance(new Vector2(box.Width / 2f, box.Height / 2f), world.Projection.WorldToScreen(target)) < 0.01f, "the view follows the hero");

        viewer.EnterFightState();
        scope.Frames(1);
        // The same world object is refilled for the arena: a square reaching ArenaRadius cells to
        // each side of a middle cell, which therefore has the index ArenaRadius on both axes.
        Assert.Equal((2 * DungeonWorldView.ArenaRadius) + 1, world.Width);
        Assert.StartsWith("floor/", Ground(world, DungeonWorldView.ArenaRadius, DungeonWorldView.ArenaRadius));
        Assert.Same(viewer.GetCameraTarget(), Assert.Single(world.Actors).Node);
    }

    /// <summary>
    /// Cells are stored row after row and hold an index into Sprites: in a world 50 wide, (10, 7)
    /// is entry 7 × 50 + 10 = 360. A cell with nothing drawn gives an empty name.
    /// </summary>
    private static string Ground(WorldView world, int x, int y) => world.Sprites[world.Ground[(y * world.Width) + x]];

    /// <summary>
    /// Reads the layer above the ground, where walls are drawn, by the same cell order.
    /// </summary>
    private static string Top(WorldView world, int x, int y) => world.Sprites[world.Top[(y * world.Width) + x]];

    [Fact]
    public void WithTheSwitchOffTheButtonIsAbsentAndTheSceneRefused()
    {
        using var scope = new ViewerScope(developerTools: false);
        scope.Frames(2);
        Assert.Null(scope.EditorButton);
        // The roots are copied into an array first; comparing the live collection with itself
        // would prove nothing.
        var roots = scope.Runtime.Scene.Roots.ToArray();
        // Calling the loader directly shows that it checks the switch itself and does not rely on
        // the missing button: it returns false, logs the refusal and leaves the scene as it was.
        Assert.False(uiEditorHelp.LoadEditorScene(scope.Runtime));
        Assert.Contains(uiEditorHelp.Refused, scope.Messages);
        Assert.Equal(roots, scope.Runtime.Scene.Roots);
        Assert.Null(EditerVMApplication.Instance());
        Assert.False(GameSettings.Instance.App.DeveloperTools);
    }

    [Fact]
    public void TheShippedSettingsKeepTheSwitchOffAndTheViewerReadsTheShippedLevelFiles()
    {
        // Parsed without an override, so the value is the one in the shipped settings and not one
        // that a data folder has changed.
        var shipped = GameSettings.Parse(File.ReadAllText(Path.Combine(DataTestScope.ContentFolder, "settings.json")), null, new PlatformLog());
        Assert.False(shipped.App.DeveloperTools);

        // Here the viewer runs without the test layouts and templates, while the switch is still
        // turned on through the override file.
        using var scope = new ViewerScope(fixture: false);
        var viewer = scope.OpenViewer();
        // Paths starting with "cfg/" are mapped to where the content is kept: maps go to the
        // prefabs folder, and layouts lose their folder altogether.
        Assert.Equal("prefabs/map/map (1)", EditerVMApplication.ShippedPath("cfg/map/map (1)"));
        Assert.Equal("scene (7)", EditerVMApplication.ShippedPath("cfg/scene/scene (7)"));
        var map = scope.Choose(viewer, 100);
        Assert.NotNull(map.GetMapConfig());
        Assert.NotEmpty(map.GetBlocks());
    }

    [Fact]
    public void ASessionLeavesTheDataFolderAndPreferencesAsTheyWere()
    {
        using var scope = new ViewerScope();
        // Two frames run before the first snapshot, so that what the game writes at start-up is
        // part of the comparison's base.
        scope.Frames(2);
        var before = Snapshot(scope.Data);
        var viewer = scope.OpenViewer();
        var map = scope.Choose(viewer, 100);
        scope.Tap(viewer, EditerGameMap.GetBlockPosition(new Vector2(10, 9)));
        // Three seconds let the walk finish, and the arena preview follows, so the comparison
        // covers loading, walking and the fight view.
        scope.Frames(90);
        viewer.EnterFightState();
        scope.Frames(5);
        Assert.NotEmpty(map.GetBlocks());
        // Compares relative paths and contents, so an added, removed or changed file fails the
        // test; .log and .txt files are left out.
        Assert.Equal(before, Snapshot(scope.Data));
    }

    // Every file of the data folder but the log, with its bytes.
    private static Dictionary<string, string> Snapshot(DataFolder data) =>
        Directory.EnumerateFiles(data.Root, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".log", StringComparison.OrdinalIgnoreCase) && !f.EndsWith(".txt", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(f => Path.GetRelativePath(data.Root, f), f => Convert.ToBase64String(File.ReadAllBytes(f)));
}
