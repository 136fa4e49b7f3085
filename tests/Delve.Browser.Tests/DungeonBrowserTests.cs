using System.Numerics;
using System.Text.Json;

namespace Delve.Browser.Tests;

/// <summary>A new hero in shipped level 1 on the page: the level drawn, a tap on a block's canvas point walking the hero there, a monster block leading into the fight.</summary>
[Trait("Category", "Browser")]
public class DungeonBrowserTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public DungeonBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private const int Seed = 20261218;

    private static readonly (int X, int Y)[] TwoAway = { (2, 0), (-2, 0), (0, 2), (0, -2), (1, 1), (1, -1), (-1, 1), (-1, -1) };

    /// <summary>Where the screenshots of the level are kept: beside the test binaries, not in the repository.</summary>
    public static string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "artifacts");

    /// <summary>
    /// Starts the host and a page and enters a new hero into level 1 on the game's thread, its taps
    /// learned (unless tapsLearned is false) and the story closed, once the page holds the level's grid with the hero and has drawn them.
    /// The data folder may be filled first (a saved game), and the hero prepared before it enters; with portrait the page
    /// is then put at the reference size, 720×1280.
    /// </summary>
    internal static Task<GamePage> EnterLevel1Async(
        bool tapsLearned = true, Action<DataFolder>? prepareData = null, Action<Player>? prepare = null, uint level = 1, bool portrait = false) =>
        GamePage.OpenAsync(prepareData: prepareData, ready: async game =>
        {
            var (calls, page) = (game.Calls, game.Page);
            await game.StartWindowAsync();
            await Until(calls, () => GameApplication.Instance!.IsLoadingCfgFinish(), 300, "the tables to load");
            await OnMain(calls, () =>
            {
                var app = GameApplication.Instance!;
                app.OnLoginSuccess(0);
                app.GetPlayer()!.AddEnergy(10);
                var data = DataManager.Instance!;
                if (tapsLearned)
                {
                    data.SetLearnFlag(data.GetLearnFlag() | uiTouch.WalkLearnFlags);
                }

                prepare?.Invoke(app.GetPlayer()!);
                app.GetRandom().Reseed(Seed);
                app.EnterGame(level, true);
                return true;
            });
            await Until(calls, () => GameApplication.Instance!.IsLoadingFinish(), 300, "level " + level + " to load");
            await OnMain(calls, () =>
            {
                uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
                return true;
            });
            await Until(calls, () => !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, 600, "the loading mask to go");
            await page.WaitForFunctionAsync(
                "() => { const w = window.delve.world('dungeon'); return w && w.w === 50 && w.actors.some(a => a.sprite.startsWith('hero/')) && window.delve.worldDrawTimes().length > 2; }",
                null,
                PageWaits.Bounded);
            if (portrait)
            {
                await page.SetViewportSizeAsync(720, 1280);
            }
        });

    /// <summary>Waits until the level is drawn through the started follow camera, come to rest over the hero.</summary>
    internal static Task CameraOverHeroAsync(MainThreadCalls calls) =>
        Until(calls, () => GameApplication.Instance!.GetGameCamera() is { HasView: true } c
            && uiManager.Instance!.GetGameWnd()!.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!.Level.Projection == c.GetView()
            && Vector3.Distance(c.GetControler()!.Position, GameApplication.Instance.GetPlayer()!.GetPosition()) < 1.5f, 300, "the follow camera over the hero");

    internal static async Task ScreenshotAsync(Microsoft.Playwright.IPage page, string name)
    {
        Directory.CreateDirectory(ArtifactFolder);
        await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
        await page.ScreenshotAsync(new() { Path = Path.Combine(ArtifactFolder, name) });
    }

    [BrowserFact]
    public async Task TheHeroEnteredIntoLevel1ShowsOnThePageInTheWorldViewWithTheLevelsBlocks()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;

            // Drawn through the follow camera once it has come to rest.
            await CameraOverHeroAsync(calls);
            await page.WaitForFunctionAsync("() => window.delve.worldDrawTimes().length > 4", null, PageWaits.Bounded);
            var world = await page.EvaluateAsync<JsonElement>("() => window.delve.world('dungeon')");
            var actors = world.GetProperty("actors").EnumerateArray().ToList();
            var hero = Assert.Single(actors, a => a.GetProperty("sprite").GetString()!.StartsWith("hero/", StringComparison.Ordinal));
            Assert.Equal(1.0, hero.GetProperty("hp").GetDouble(), 3);
            Assert.Contains(actors, a => a.GetProperty("sprite").GetString()!.StartsWith("monster/", StringComparison.Ordinal));
            var sprites = world.GetProperty("sprites").EnumerateArray().Select(s => s.GetString()!).ToList();
            Assert.Contains(sprites, s => s.StartsWith("floor/", StringComparison.Ordinal));
            Assert.Contains(sprites, s => s.StartsWith("wall/", StringComparison.Ordinal));
            Assert.True(world.GetProperty("fogged").GetInt32() > 0, "unexplored cells are fogged");
            Assert.True(await page.EvaluateAsync<bool>("() => window.delve.visible().some(n => n.kind === 'view')"));

            // The corner minimap draws the same world from above, centred on the hero's cell and turned.
            var heroCell = await OnMain(calls, HeroBlock);
            var frame = await page.EvaluateAsync<double[]>("() => window.delve.visible().find(n => n.kind === 'view' && n.mode === 'minimap').frame");
            Assert.Equal(new double[] { heroCell.X, heroCell.Y, 25, 45, uiControlMapView.CellSize }, frame);

            // Every world sprite has its family: none draws as the labelled box.
            Assert.True(await page.EvaluateAsync<bool>("() => window.delve.world('dungeon').sprites.every(s => !s || window.delve.drawsSprite(s))"));
            var fallbacks = await page.EvaluateAsync<JsonElement>("() => window.delve.fallbacks()");
            var worldSprites = sprites.Concat(actors.Select(a => a.GetProperty("sprite").GetString()!)).ToHashSet();
            Assert.DoesNotContain(fallbacks.GetProperty("names").EnumerateArray(), n => worldSprites.Contains(n.GetString()!));

            // The page projects as the host does: the same canvas points from the same numbers. The
            // projection and the points are read in one call, as the camera may move between frames.
            var heroAt = hero.GetProperty("pos").EnumerateArray().Select(v => (float)v.GetDouble()).ToArray();
            var points = new[] { Vector3.Zero, new Vector3(1.6f, 0f, 0f), new Vector3(-4.8f, 1.1f, 3.2f), new Vector3(3.2f, 0f, -6.4f) }
                .Select(o => new Vector3(heroAt[0], heroAt[1], heroAt[2]) + o).ToArray();
            var read = await page.EvaluateAsync<JsonElement>(
                "a => ({ p: window.delve.world('dungeon').projection, d: a.map(v => window.delve.project('dungeon', v[0], v[1], v[2])) })",
                points.Select(v => new double[] { v.X, v.Y, v.Z }).ToArray());
            var p = read.GetProperty("p").EnumerateArray().Select(v => (float)v.GetDouble()).ToArray();
            var projection = new WorldProjection(new Vector3(p[0], p[1], p[2]), new Vector3(p[3], p[4], p[5]), p[6], new UiBox(p[7], p[8], p[9], p[10]));
            Assert.Equal(45f, projection.FieldOfView);
            var drawnAll = read.GetProperty("d").EnumerateArray().ToArray();
            for (int i = 0; i < points.Length; i++)
            {
                var expected = projection.WorldToScreen(points[i]);
                Assert.Equal(expected.X, drawnAll[i][0].GetDouble(), 0.01);
                Assert.Equal(expected.Y, drawnAll[i][1].GetDouble(), 0.01);
            }

            await ScreenshotAsync(page, "dungeon-level1.png");
        }
    }

    [BrowserFact]
    public async Task ATapOnABlockTwoCellsAwayWalksTheHeroThereAndAMonsterBlockStartsTheFight()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, ui) = game;

            // A plain floor block two steps away, on screen and under the touch surface, once the camera has come to rest.
            (Vector2 Block, Vector2 Point)? target = null;
            for (int frame = 0; frame < 300 && target == null; frame++)
            {
                var first = await OnMain(calls, () => PickBlock(ui));
                var second = await OnMain(calls, () => first is { } f ? PointOf(f.Block) : default);
                if (first is { } pick && Vector2.Distance(pick.Point, second) < 0.5f)
                {
                    target = pick;
                }
            }

            Assert.True(target != null, "level 1 has a plain floor block two steps from the spawn, on screen, under the touch surface");
            var (block, point) = target!.Value;
            var scale = await game.ScaleAsync();
            await page.Mouse.ClickAsync(point.X * scale, point.Y * scale);
            await Until(calls, () => HeroBlock() == block && !GameApplication.Instance!.GetPlayer()!.IsMoving(), 300, $"the hero to walk to {block}");

            // Onward to the nearest monster block: entering it starts the fight and shows the fight stage.
            for (int orders = 0; orders < 40; orders++)
            {
                bool fighting = await OnMain(calls, OrderTowardMonster);
                if (fighting)
                {
                    break;
                }

                await Until(calls, () => !GameApplication.Instance!.GetPlayer()!.IsMoving() || GameApplication.Instance.IsFightStatus(), 600, "a walk toward the monster to end");
            }

            await Until(calls, () => GameApplication.Instance!.IsFightStatus() && uiManager.Instance!.GetGameWnd()!.IsFightStageShown, 300, "the fight stage");
            var fight = await OnMain(calls, () => GameApplication.Instance!.GetCurrentFightingBlock()!.GetMapBlockInfo()!);
            _output.WriteLine($"tapped block {block} at canvas point {point}; the fight is at ({fight._xBlock}, {fight._yBlock})");
            await page.WaitForFunctionAsync("() => window.delve.world('arena') && window.delve.world('arena').actors.some(a => a.sprite.startsWith('hero/'))", null, PageWaits.Bounded);
            Assert.False(await page.EvaluateAsync<bool>("() => window.delve.visible().some(n => n.mode === 'minimap')"));
            await ScreenshotAsync(page, "dungeon-fight.png");
        }
    }

    [BrowserFact]
    public async Task ADuelShowsTheOpponentsNameAndHitPointsInItsPanelOnThePage()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, _) = game;

            // The monster book's duel, started on the game's thread: its window is not on the page.
            await OnMain(calls, () =>
            {
                GameApplication.Instance!.GetGamePvp()!.StartPve(DataManager.Instance!.GetMonsterData(1001)!, false);
                return true;
            });
            await Until(calls, () => uiManager.Instance!.GetGameWnd()!.IsPvpPanelShown && GameApplication.Instance!.GetGamePvp()!.GetPVPTarget() != null, 300, "the duel panel");
            var name = await OnMain(calls, () => GameApplication.Instance!.GetGamePvp()!.GetPVPTarget()!.GetName());

            // The opponent's name and hit points are drawn inside the duel panel, clear of the hero's read-outs.
            const string Inside = "(n, b) => n.rect[0] >= b[0] - 1 && n.rect[1] >= b[1] - 1 && n.rect[0] + n.rect[2] <= b[0] + b[2] + 1 && n.rect[1] + n.rect[3] <= b[1] + b[3] + 1";
            const string Apart = "(a, b) => a[0] + a[2] <= b[0] || b[0] + b[2] <= a[0] || a[1] + a[3] <= b[1] || b[1] + b[3] <= a[1]";
            await page.WaitForFunctionAsync(
                "name => { const inside = " + Inside + ", apart = " + Apart + "; const v = window.delve.visible();"
                + " const panel = v.find(n => n.name === 'PVPPanel'), hero = v.find(n => n.name === 'HeroReadout');"
                + " return panel && hero && apart(panel.rect, hero.rect)"
                + " && v.some(n => n.name === 'Name' && n.text === name && inside(n, panel.rect))"
                + " && v.some(n => n.name === 'HpTxt' && /^[1-9][0-9]*$/.test(n.text) && inside(n, panel.rect)); }",
                name,
                PageWaits.Bounded);
            _output.WriteLine($"duel panel of {name}");
            await ScreenshotAsync(page, "dungeon-duel.png");
        }
    }

    internal static Vector2 HeroBlock() => GameMap.GetBlockIndex(GameApplication.Instance!.GetPlayer()!.GetPosition());

    /// <summary>Where the follow camera shows a block's middle on the canvas.</summary>
    internal static Vector2 PointOf(Vector2 block) =>
        GameApplication.Instance!.GetGameCamera()!.GetView().WorldToScreen(GameMap.GetBlockPosition(block));

    internal static bool IsPlain(GameMap map, Vector2 b)
    {
        var cell = map.GetGameMapBlock((int)b.X, (int)b.Y);
        return cell?.GetMapBlockInfo() is { } info && info._funcType == eBlockFuncType.eBFTypeNone
            && cell.GetFuncMainBlock() == null && map.IsBlockOpen((int)b.X, (int)b.Y);
    }

    private static (Vector2 Block, Vector2 Point)? PickBlock(UiSystem ui)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var here = HeroBlock();
        foreach (var (dx, dy) in TwoAway)
        {
            var b = here + new Vector2(dx, dy);
            var path = IsPlain(map, b) ? map.findPath(here, b) : new List<Vector2>();
            if (path.Count != 2 || !path.All(p => IsPlain(map, p)))
            {
                continue;
            }

            var point = PointOf(b);
            if (ui.CanvasBox.Contains(point) && ui.HitTest(point)?.GetComponent<uiTouch>() != null)
            {
                return (b, point);
            }
        }

        return null;
    }

    /// <summary>Sends the hero along the shortest way to the nearest monster block, as far as one order goes; true once fighting.</summary>
    internal static bool OrderTowardMonster()
    {
        var app = GameApplication.Instance!;
        if (app.IsFightStatus())
        {
            return true;
        }

        var map = app.GetGameMap()!;
        var hero = app.GetPlayer()!;
        var route = RouteToMonster(map, HeroBlock());
        Assert.True(route.Count > 0, "a monster block can be reached from " + HeroBlock());
        for (int k = Math.Min(route.Count, Player.MaxPathBlocks); k >= 1; k--)
        {
            hero.SetMoveTarget(GameMap.GetBlockPosition(route[k - 1]), true);
            if (hero.IsMoving() || app.IsFightStatus())
            {
                break;
            }
        }

        return app.IsFightStatus();
    }

    /// <summary>Breadth first over the blocks that can be walked or hold a function, to the first monster block.</summary>
    internal static List<Vector2> RouteToMonster(GameMap map, Vector2 from) => RouteTo(map, from, info => info.IsMonsterBlock());

    /// <summary>
    /// Breadth first over the blocks that can be walked or hold a function (or that passable lets
    /// through, when given), to the first the goal accepts; empty when none is reached.
    /// </summary>
    internal static List<Vector2> RouteTo(GameMap map, Vector2 from, Func<MapBlockInfo, bool> accepts, Func<GameMapBlock, bool>? passable = null)
    {
        passable ??= block => block.GetMapBlockInfo() is { } info && !info.IsHide()
            && (map.IsBlockOpen(info._xBlock, info._yBlock) || info.IsMonsterBlock() || block.GetFuncMainBlock() != null);
        var start = ((int)from.X, (int)from.Y);
        var previous = new Dictionary<(int, int), (int, int)> { [start] = start };
        var queue = new Queue<(int, int)>(new[] { start });
        (int, int)? goal = null;
        while (queue.Count > 0 && goal == null)
        {
            var cell = queue.Dequeue();
            foreach (var (i, j) in GameMap.Neighbours(cell.Item1, cell.Item2))
            {
                var block = map.GetGameMapBlock(i, j);
                if (block?.GetMapBlockInfo() is { } info && passable(block) && previous.TryAdd((i, j), cell))
                {
                    queue.Enqueue((i, j));
                    if (accepts(info))
                    {
                        goal = (i, j);
                        break;
                    }
                }
            }
        }

        var route = new List<Vector2>();
        for (var cell = goal; cell is { } c && c != start; cell = previous[c])
        {
            route.Insert(0, new Vector2(c.Item1, c.Item2));
        }

        return route;
    }

    /// <summary>Runs a call in the game's next frame and gives its result.</summary>
    internal static async Task<T> OnMain<T>(MainThreadCalls calls, Func<T> call)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        calls.Post(() =>
        {
            try
            {
                done.SetResult(call());
            }
            catch (Exception ex)
            {
                done.SetException(ex);
            }
        });
        return await done.Task.WaitAsync(PageWaits.Patience);
    }

    /// <summary>
    /// Checks a condition once a frame; fails saying what was waited for once maxFrames frames and
    /// <see cref="PageWaits.Patience"/> have both gone by (a loaded machine runs fewer frames, and its page lags).
    /// </summary>
    internal static async Task Until(MainThreadCalls calls, Func<bool> condition, int maxFrames, string what)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || waited.Elapsed < PageWaits.Patience; i++)
        {
            if (await OnMain(calls, condition))
            {
                return;
            }
        }

        Assert.Fail($"Waited {maxFrames} frames for {what}; showing: {await OnMain(calls, Showing)}.");
    }

    /// <summary>Whether the condition holds within that many frames; for a tap that may be tried again.</summary>
    internal static async Task<bool> Within(MainThreadCalls calls, Func<bool> condition, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            if (await OnMain(calls, condition))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The windows open and the guide, for a failed wait's message.</summary>
    internal static string Showing()
    {
        if (uiManager.Instance is not { } ui)
        {
            return "no windows";
        }

        var open = Enumerable.Range(0, uiManager.WindowCount).Select(i => (eUIGameWndType)i)
            .Where(t => ui.GetWnd(t) is { IsShow: true }).Select(t => t.ToString()).ToList();
        if (ui.GetLearnHelp() is { IsGuideShowing: true } help)
        {
            open.Add("guide " + help._uLearnFlagType);
        }

        return open.Count == 0 ? "nothing" : string.Join(", ", open);
    }
}
