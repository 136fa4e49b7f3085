/*
 * Plays the dungeon in a browser page and checks both sides of it: the running game's state, read
 * through OnMain and Until, and what the page draws, read through scripts on window.delve and the
 * canvas. Each test enters level 1, brings the game to the state it needs, taps or resizes the
 * page, then waits on the game first and on the page after it, since the page draws a change later
 * than the game makes it. Tap targets are not fixed: RefusedBlock and BlockUnder search the map
 * for a block that fits, both measuring the hero's path with WayLength. A null from either fails
 * the test before any tap.
 */
using System.Numerics;

namespace Delve.Browser.Tests;

/// <summary>What the in-dungeon screen says and lets through, seen in the page: a refused tap's hint, the skill tip, the first-pet text.</summary>
[Trait("Category", "Browser")]
public class DungeonHudBrowserTests
{
    /// <summary>An active skill of the shipped table.</summary>
    private const uint ActiveSkill = 110101;

    /// <summary>
    /// Compared with the game's TipText and with the line the page draws, so it has to match the
    /// hint letter for letter.
    /// </summary>
    private const string Unreachable = "Target area out of reach!";

    /// <summary>
    /// Takes a node name and gives true if a visible node bears it; the tests both wait on it and
    /// evaluate it once to prove absence.
    /// </summary>
    private const string Shown = "(name) => window.delve.visible().some(n => n.name === name)";

    /// <summary>Pixels of the canvas inside a reference box that are strongly red.</summary>
    private const string RedPixels =
        "(r) => { const c = document.querySelector('canvas'); const k = window.delve.scale() * (window.devicePixelRatio || 1);"
        + " const d = c.getContext('2d').getImageData(Math.round(r[0] * k), Math.round(r[1] * k), Math.round(r[2] * k), Math.round(r[3] * k)).data;"
        + " let n = 0; for (let i = 0; i < d.length; i += 4) if (d[i] > 200 && d[i + 1] < 70 && d[i + 2] < 70) n++; return n; }";

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public DungeonHudBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    /// <summary>
    /// The hint is proved by pixels as well as by state: red is counted in the tip's box before the
    /// tap, while the words show and after they fade.
    /// </summary>
    [BrowserFact]
    public async Task ARefusedTapsRedHintIsDrawnOnThePageAndFadesAway()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;
            // The camera is placed before anything is measured, because the red count and the tap
            // point both depend on where the world is drawn.
            await CameraOverHeroAsync(calls);
            var ui = host.Runtime.Ui;
            // The box is in the canvas's reference units. RedPixels multiplies it by the page
            // scale and the device pixel ratio: at scale 0.5 and ratio 2, a box at x 100 is read
            // from canvas pixel 100.
            var box = await OnMain(calls, () => ui.GetBox(uiManager.Instance!.GetNotify()!._txtTip!.Node));
            var rect = new double[] { box.X, box.Y, box.Width, box.Height };
            // The world under the tip may hold red of its own, so later counts are judged against
            // this one. With 30 here, the drawn hint needs more than 430 and the faded one at most
            // 50.
            int before = await page.EvaluateAsync<int>(RedPixels, rect);

            // A block the hero cannot reach, tapped where the page draws it.
            var pick = await OnMain(calls, () => RefusedBlock(ui));
            Assert.True(pick != null, "level 1 shows a block the hero cannot reach from the spawn");
            await session.TapAsync(pick!.Value.Point);
            // TipText shows that the game refused the tap; the pixel wait that follows shows that
            // the refusal reached the page.
            await Until(calls, () => uiManager.Instance!.GetNotify()!.TipText == Unreachable, 120, "the refusal");

            // Drawn: the page draws the red words over what lay there, in full once faded in.
            await page.WaitForFunctionAsync("(a) => (" + RedPixels + ")(a.r) > a.b + 400", new { r = rect, b = before }, PageWaits.Bounded);
            // Assert.Single fails on no line and on several, so the hint must be drawn whole on
            // one line.
            Assert.Equal(Unreachable, Assert.Single(await page.EvaluateAsync<string[]>("() => window.delve.lines('Tip')")));
            await DungeonBrowserTests.ScreenshotAsync(page, "hud-refused-hint.png");

            // Faded: three seconds on, the words are gone from the page.
            await Until(calls, () => !uiManager.Instance!.GetNotify()!._txtTip!.Node.ActiveSelf, 600, "the hint to fade");
            // The margin of 20 lets the world under the tip change a little between the two counts
            // without failing the test.
            await page.WaitForFunctionAsync("(a) => (" + RedPixels + ")(a.r) <= a.b + 20", new { r = rect, b = before }, PageWaits.Bounded);
            Assert.False(await page.EvaluateAsync<bool>(Shown, "Tip"));
        }
    }

    /// <summary>
    /// Runs the game twice. The first run learns a skill, sees the tip, casts and saves; the second
    /// starts from copies of the saved files and must show no tip.
    /// </summary>
    [BrowserFact]
    public async Task TheSkillTipGoesAtTheFirstSkillCastAndStaysGoneAfterARestart()
    {
        // Declared outside both games so that the file contents, keyed by bare file name, outlive
        // the first host and can be written for the second.
        var saved = new Dictionary<string, byte[]>();
        await using (var game = await EnterLevel1Async(prepare: hero => hero.GetPlayerSkill().LearnSkill(ActiveSkill)))
        {
            var (host, session, calls, page, _) = game;
            await page.WaitForFunctionAsync(Shown, "TipUseSkill", PageWaits.Bounded);

            // A fight: the skill button tapped in the page casts, and the tip goes.
            var skill = await OnMain(calls, () =>
            {
                // Sets up the fight directly instead of walking to a monster: the fight is
                // entered, the block's first monster becomes the target and the pause is lifted.
                // The skill is handed back so that its cool time can be watched after the tap.
                var app = GameApplication.Instance!;
                var block = InDungeonScreenBrowserTests.MonsterBlock(app.GetGameMap()!);
                app.EnterFighting(block!);
                app.GetPlayer()!.SetAttackTarget(block!.GetMonsterByIdx(0));
                app.PasueGame(false);
                return app.GetPlayer()!.GetPlayerSkill().GetActiveSkillByIdx(0)!;
            });
            await page.WaitForFunctionAsync(Shown, "Skill0", PageWaits.Bounded);
            // The click waits until no DialogMask is visible, so that it meets the skill button
            // and not a mask over the screen.
            await page.WaitForFunctionAsync("() => !window.delve.visible().some(n => n.name === 'DialogMask')", null, PageWaits.Bounded);
            await session.ClickAsync("Skill0");
            // A running cool time is the proof of the cast; the tip is checked after it, so its
            // going is tied to a cast and not merely to a tap.
            await Until(calls, skill.IsInCoolTime, 600, "the tapped skill to be cast");
            await page.WaitForFunctionAsync("(name) => !window.delve.visible().some(n => n.name === name)", "TipUseSkill", PageWaits.Bounded);

            // The save comes after the cast and is finished before the files are read, so the
            // copies hold the state the second run must restore.
            await OnMain(calls, () =>
            {
                DataManager.Instance!.SaveUserData();
                return true;
            });
            // Takes the files directly in the data folder and none from subfolders, while the
            // first game is still open.
            foreach (var file in Directory.GetFiles(host.DataRoot))
            {
                saved[Path.GetFileName(file)] = File.ReadAllBytes(file);
            }
        }

        // The same hero started again: its skill is still there, its tip is not.
        await using (var game = await EnterLevel1Async(prepareData: data =>
        {
            // Runs as the data is prepared, putting each saved file back under its own name.
            foreach (var (name, bytes) in saved)
            {
                data.WriteBytes(name, bytes);
            }
        }))
        {
            // The skill check comes first: without a skill, a missing tip would prove nothing
            // about the cast being remembered.
            var (again, session2, calls2) = game;
            // Entered and drawn, the level would show the tip by now: the screen refreshes its read-outs every tenth frame.
            Assert.True(await OnMain(calls2, () => GameApplication.Instance!.GetPlayer()!.GetPlayerSkill().GetActiveSkillAmount() > 0), "the restarted hero keeps its skill");
            // UpdateUIInfo is called by hand and the tip read in the same call on the game's side,
            // so the answer comes from a refresh that has surely run.
            Assert.False(await OnMain(calls2, () =>
            {
                var wnd = uiManager.Instance!.GetGameWnd()!;
                wnd.UpdateUIInfo();
                return wnd._txtTipUseSkill!.ActiveSelf;
            }));
            Assert.False(await session2.Page.EvaluateAsync<bool>(Shown, "TipUseSkill"));
        }
    }

    /// <summary>
    /// Shows that the text does not swallow a tap: the tapped point lies inside the text's box, yet
    /// the hero walks to the floor block drawn there.
    /// </summary>
    [BrowserFact]
    public async Task ATapOnTheFloorUnderTheFirstPetTextWalksTheHero()
    {
        await using (var game = await EnterLevel1Async())
        {
            var (host, session, calls, page, _) = game;
            await page.WaitForFunctionAsync(Shown, "NewPet", PageWaits.Bounded);
            await CameraOverHeroAsync(calls);
            var ui = host.Runtime.Ui;
            var pick = await OnMain(calls, () => BlockUnder(ui, uiManager.Instance!.GetGameWnd()!._tfNewPet!));
            Assert.True(pick != null, "a reachable floor block of level 1 lies under the first-pet text");
            var (block, point) = pick!.Value;
            // The block is found by search, so it is logged to make a failed run traceable.
            _output.WriteLine($"block {block} under the first-pet text at {point}");
            await session.TapAsync(point);
            // Both conditions are needed: a hero merely passing over the block, or stopped short
            // of it, does not end the wait.
            await Until(calls, () => HeroBlock() == block && !GameApplication.Instance!.GetPlayer()!.IsMoving(), 600, $"the hero to walk to {block}");
        }
    }

    /// <summary>
    /// The cells of the shown world whose drawn box, under the page's own projection, overlaps the
    /// drawn box of the node of that name; gives that box and the cells' names.
    /// </summary>
    private const string CellsUnder =
        "(a) => { const o = window.delve.visible().find(n => n.name === a.node).rect, bad = [];"
        + " for (const c of a.cells) { let x0 = 1e9, y0 = 1e9, x1 = -1e9, y1 = -1e9;"
        + " for (const p of c.p) { const q = window.delve.project('dungeon', p[0], p[1], p[2]); if (!q) continue;"
        + " x0 = Math.min(x0, q[0]); y0 = Math.min(y0, q[1]); x1 = Math.max(x1, q[0]); y1 = Math.max(y1, q[1]); }"
        + " if (x0 < o[0] + o[2] && x1 > o[0] && y0 < o[1] + o[3] && y1 > o[1]) bad.push(c.n); }"
        + " return { rect: o, cells: bad }; }";

    /// <summary>
    /// Resizes one running game through three page sizes and, at each, compares the offer's drawn
    /// box with the drawn box of each seen cell.
    /// </summary>
    [BrowserFact]
    public async Task OnFloorTwoTheOfferCoversNoCellOfThePlayAreaAtTheThreeSizes()
    {
        await using (var game = await EnterLevel1Async(prepare: hero => hero.SetMaxMapLev(1)))
        {
            var (host, session, calls, page, ui) = game;
            await OnMain(calls, () =>
            {
                var app = GameApplication.Instance!;
                app.SetServerTime(app.GetLocalTime());
                app.EnterNextLevel();
                return true;
            });
            // The level can be loaded while its loading mask still hides the screen, so both are
            // waited for.
            await Until(calls, () => GameApplication.Instance!.IsLoadingFinish() && !uiManager.Instance!.GetGameWnd()!.IsLoadingMaskShown, 600, "floor 2 to load");
            // CellsUnder reads the rect of the GiftBox node without a check and would throw in the
            // page if no such node were visible.
            Assert.True(await OnMain(calls, () => uiManager.Instance!.GetGameWnd()!.IsGiftBoxBtnShown), "floor 2 shows the offer");

            foreach (var (width, height) in new[] { (720, 1280), (360, 640), (1280, 720) })
            {
                await page.SetViewportSizeAsync(width, height);
                // The page changes size first and the game follows; measuring before they agree
                // would mix the old layout with the new.
                await Until(calls, () => ui.ScreenSize == new Vector2(width, height), 300, $"the game to take the page's {width}x{height}");
                // Starts at null for each size, so the first look at the camera cannot count as
                // still. The wait ends when two looks in a row give the same view, and a look
                // without a view starts the comparison over.
                WorldProjection? last = null;
                await Until(calls, () =>
                {
                    var camera = GameApplication.Instance!.GetGameCamera()!;
                    bool still = camera.HasView && camera.GetView() == last;
                    last = camera.HasView ? camera.GetView() : null;
                    return still;
                }, 600, "the camera to come to rest over the hero");

                // The cells the player sees, each as its floor's corners, a wall's top corners and the top of a figure on it.
                var (cells, hero) = await OnMain(calls, () =>
                {
                    var app = GameApplication.Instance!;
                    var world = uiManager.Instance!.GetGameWnd()!.Node.FindDeep("WorldView")!.GetComponent<DungeonWorldView>()!.Level;
                    var seen = new List<object>();
                    float half = GameMap.BlockWidth / 2f;
                    // Cells are stored row by row, so x is k % Width and y is k / Width: at a
                    // width of 50, k = 103 is the cell (3, 2).
                    for (int k = 0; k < world.Width * world.Height; k++)
                    {
                        // Skips cells under fog and cells whose ground and top sprites are both
                        // empty, as nothing of them is on screen to be covered.
                        if (world.Fog[k] != 0 || (world.Sprites[world.Ground[k]].Length == 0 && world.Sprites[world.Top[k]].Length == 0))
                        {
                            continue;
                        }

                        var m = GameMap.GetBlockPosition(new Vector2(k % world.Width, k / world.Width));
                        // The first point is above the cell's middle at the height of one block
                        // width. With four corners at each of two heights, a cell has nine points.
                        var points = new List<double[]> { new double[] { m.X, GameMap.BlockWidth, m.Z } };
                        foreach (float y in new[] { 0f, 1.1f })
                        {
                            foreach (var (dx, dz) in new[] { (-half, -half), (half, -half), (-half, half), (half, half) })
                            {
                                points.Add(new double[] { m.X + dx, y, m.Z + dz });
                            }
                        }

                        // The property names n and p are read by the CellsUnder script, so they
                        // must change together. The label, such as "3,2" and the top sprite, is
                        // what a failure prints.
                        seen.Add(new { n = (k % world.Width) + "," + (k / world.Width) + " " + world.Sprites[world.Top[k]], p = points });
                    }

                    // The hero's place is sent both in the world and as the game's camera projects
                    // it. The page must project it to within 2 on each axis before the boxes are
                    // trusted.
                    var at = app.GetPlayer()!.GetPosition();
                    var s = app.GetGameCamera()!.GetView().WorldToScreen(at);
                    return (seen, new { x = (double)at.X, y = (double)at.Y, z = (double)at.Z, sx = (double)s.X, sy = (double)s.Y });
                });
                // Guards against an empty pass: with no cells gathered, none could be covered and
                // the test would succeed without testing anything.
                Assert.True(cells.Count > 20, "the hero sees the room around it");

                // The page draws the world through the camera at rest and the offer where the game has it.
                await page.WaitForFunctionAsync(
                    "(h) => { const q = window.delve.project('dungeon', h.x, h.y, h.z); return q && Math.abs(q[0] - h.sx) < 2 && Math.abs(q[1] - h.sy) < 2 && window.delve.drawn === window.delve.frame(); }",
                    hero,
                    PageWaits.Bounded);
                // Taken before the assertion, so a failing size leaves its picture behind.
                await DungeonBrowserTests.ScreenshotAsync(page, $"floor2-offer-{width}x{height}.png");
                // Overlap is strict: a cell ending at x 600 beside an offer starting at 600 is not
                // covered. Points that do not project are skipped, and a cell with none left keeps
                // its inverted starting box and overlaps nothing.
                var under = await page.EvaluateAsync<System.Text.Json.JsonElement>(CellsUnder, new { node = "GiftBox", cells });
                var covered = under.GetProperty("cells").EnumerateArray().Select(c => c.GetString()).ToList();
                Assert.True(covered.Count == 0, $"at {width}x{height} the offer at {under.GetProperty("rect")} covers the cells {string.Join("; ", covered)}");
            }
        }
    }

    /// <summary>The length of the hero's way to a block, 0 when there is none.</summary>
    private static int WayLength(GameMap map, GameMapBlock cell, Vector2 to)
    {
        // Prepare sets the map up for a search to this cell and Undo takes that back before the
        // next one. The callers run this in a loop over many cells, so a preparation left in place
        // would carry into later searches.
        var preparation = SearchGrid.Prepare(map, cell, true);
        int length = map.findPath(HeroBlock(), to).Count;
        preparation.Undo();
        return length;
    }

    /// <summary>A shown block a tap would walk to but the hero cannot reach, nearest the screen's middle, where the touch surface takes its tap.</summary>
    internal static (Vector2 Block, Vector2 Point)? RefusedBlock(UiSystem ui)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        (Vector2, Vector2)? best = null;
        // Starting at the largest float lets the first block that passes every check become the
        // best.
        float bestDistance = float.MaxValue;
        var middle = new Vector2(ui.CanvasBox.Width / 2f, ui.CanvasBox.Height / 2f);
        for (int x = 0; x < 50; x++)
        {
            for (int y = 0; y < 50; y++)
            {
                var b = new Vector2(x, y);
                var cell = map.GetGameMapBlock(x, y);
                // Keeps a cell that has block info, is open or has a function, and whose path is 0
                // or longer than Player.MaxPathBlocks. The path search stands last because it
                // costs the most and is run just for cells that pass the rest.
                if (cell?.GetMapBlockInfo() is not { } info || !(cell.IsOpen(false) || info._funcType != eBlockFuncType.eBFTypeNone)
                    || WayLength(map, cell, b) is >= 1 and <= Player.MaxPathBlocks)
                {
                    continue;
                }

                var point = PointOf(b);
                float distance = Vector2.Distance(point, middle);
                // The point must hit a node with uiTouch and map back to the same block; otherwise
                // a control or another block would take the tap and the refusal would not be for
                // this one.
                if (distance < bestDistance && ui.HitTest(point)?.GetComponent<uiTouch>() is { } touch
                    && touch.TryTapGround(point, out var ground) && GameMap.GetBlockIndex(ground) == b)
                {
                    (best, bestDistance) = ((b, point), distance);
                }
            }
        }

        return best;
    }

    /// <summary>A plain floor block the hero can walk to whose drawn middle lies inside the node's box.</summary>
    private static (Vector2 Block, Vector2 Point)? BlockUnder(UiSystem ui, SceneNode node)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var box = ui.GetBox(node);
        // Shrinks the box by 10 on each side, so a tap near the edge cannot miss the text: 200 by
        // 60 at (100, 100) becomes 180 by 40 at (110, 110).
        var inner = new UiBox(box.X + 10f, box.Y + 10f, box.Width - 20f, box.Height - 20f);
        for (int x = 0; x < 50; x++)
        {
            for (int y = 0; y < 50; y++)
            {
                var b = new Vector2(x, y);
                // The hero's own block is left out because the wait for arrival would be met there
                // without a step.
                if (!IsPlain(map, b) || b == HeroBlock() || !inner.Contains(PointOf(b)))
                {
                    continue;
                }

                // The mirror of RefusedBlock's range: at least one step and no more than
                // Player.MaxPathBlocks. The first match in x, then y order is returned, not the
                // nearest.
                if (WayLength(map, map.GetGameMapBlock(x, y)!, b) is >= 1 and <= Player.MaxPathBlocks)
                {
                    return (b, PointOf(b));
                }
            }
        }

        return null;
    }
}
