/*
 * Drives the dungeon through a real page and checks what a tap on the canvas does to the running
 * game. A test picks its site from the live map, moves the hero there with PutHeroAsync, measures
 * where the figure lies on the canvas, waits until that point is on the touch surface, then taps
 * and polls the game. Game objects are read inside OnMain, while monster figures and pixels are
 * read from the page's own script. A canvas point holds just for the camera position it was
 * measured under, so the hero is placed before anything is measured.
 */
using System.Numerics;
using System.Text.Json;

namespace Delve.Browser.Tests;

/// <summary>
/// Monsters on the shipped levels as a player meets them on the page: a tap anywhere on a monster's
/// drawn figure, the hero standing beside it, starts its fight, and its danger area is drawn red.
/// </summary>
[Trait("Category", "Browser")]
public class MonsterTapBrowserTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public MonsterTapBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    /// <summary>Points on the figure as shares of its drawn box, across and down.</summary>
    private static readonly (string Part, float Across, float Down)[] Parts = { ("head", 0.5f, 0.08f), ("middle", 0.5f, 0.5f), ("feet", 0.5f, 0.93f) };

    /// <summary>
    /// The three taps hit the same monster in turn: each pass opens with PutHeroAsync, which leaves
    /// the fight begun by the tap before it, so the monster has to be drawn again after a fight
    /// that was left.
    /// </summary>
    [BrowserTheory]
    [InlineData(1u)]
    [InlineData(2u)]
    public async Task ATapOnTheHeadMiddleOrFeetOfAMonsterBesideTheHeroStartsItsFight(uint level)
    {
        await using (var game = await EnterLevel1Async(level: level, portrait: true))
        {
            var (host, session, calls, page, _) = game;
            var ui = host.Runtime.Ui;
            // Chosen while the hero still stands where the level put him, because Beside ranks the
            // sites by their distance from his block.
            var site = await OnMain(calls, () => Beside(GameApplication.Instance!.GetGameMap()!));
            Assert.True(site != null, "level " + level + " has a monster with a plain cell beside it, across a corner");
            var (monster, stand) = site!.Value;
            // Without this check both cases could pass on the same map if the level asked for were
            // not the one entered.
            var entered = await OnMain(calls, () => GameApplication.Instance!.GetGameMap()!.GetMapLevelID());
            Assert.Equal(level, entered);
            _output.WriteLine($"level {level}: the monster at {monster}, the hero at {stand}");

            // The danger area is drawn red: a pixel of one of its cells that no figure covers.
            await PutHeroAsync(calls, stand);
            // Looked up after the hero is placed, since both the camera and the hero's own figure
            // decide which cells show uncovered.
            var danger = await OnMain(calls, () => DangerCell(ui, monster));
            Assert.True(danger != null, "a cell of the monster's danger area shows on the page");
            // The game's map can hold the danger area before the page has its sprites, and a pixel
            // read too early would show bare ground.
            await page.WaitForFunctionAsync("() => window.delve.world('dungeon').sprites.some(s => s.startsWith('danger/'))", null, PageWaits.Bounded);
            var pixel = await PixelAsync(page, danger!.Value.Point);
            _output.WriteLine($"the danger cell {danger.Value.Cell} at {danger.Value.Point} is drawn [{string.Join(", ", pixel)}]");
            // Red must pass 150 and be over 1.8 times both green and blue: [200, 100, 90] passes,
            // as 200 is above 180 and 162, while [200, 120, 90] fails against 216.
            Assert.True(pixel[0] > 150 && pixel[0] > pixel[1] * 1.8 && pixel[0] > pixel[2] * 1.8, $"the danger cell is drawn red, not [{string.Join(", ", pixel)}]");
            await ScreenshotAsync(page, $"monster-tap-level{level}.png");

            foreach (var (part, across, down) in Parts)
            {
                await PutHeroAsync(calls, stand);

                // Once the figure stands still on the page and nothing lies over it (the fight's fading mask).
                var point = Vector2.Zero;
                // A distance to NaN is NaN and compares false, so the first pass can't count as
                // standing still and at least two measurements are taken.
                var last = new Vector2(float.NaN);
                // Has no end condition of its own: it leaves by the break, or fails at the
                // assertion on the pass where tries reaches 300.
                for (int tries = 0; ; tries++)
                {
                    var box = await FigureBoxAsync(page, monster);
                    // The box is left, top, width, height: for [100, 200, 40, 40] the head is
                    // tapped at (120, 203.2) and the feet at (120, 237.2).
                    point = new Vector2(box[0] + (box[2] * across), box[1] + (box[3] * down));
                    var here = point;
                    // Two measurements in a row must agree within half a reference pixel, and only
                    // then is the game asked whether the touch surface is what a tap there would
                    // hit.
                    if (Vector2.Distance(point, last) < 0.5f && await OnMain(calls, () => ui.HitTest(here)?.GetComponent<uiTouch>() != null))
                    {
                        break;
                    }

                    Assert.True(tries < 300, $"the monster's {part} at {point} never stood still on the touch surface");
                    last = point;
                    // Lets the page draw before the next measurement; two readings of the same
                    // frame would agree even while the figure moves.
                    await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
                }

                // Taken before the tap, so the wait below can tell the same figure from a new one
                // drawn at the same place.
                int id = await ActorIdAsync(page, monster);
                await session.TapAsync(point);

                // Its figure keeps its actor until the fight begins.
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (!await OnMain(calls, () => GameApplication.Instance!.IsFightStatus()))
                {
                    // Evaluated on each pass while no fight has begun, so a tap that does nothing
                    // fails with what the game is showing instead of hanging.
                    Assert.True(waited.Elapsed < PageWaits.Patience, $"a tap on the {part} of the monster at {monster} started no fight; showing: {await OnMain(calls, Showing)}");
                    var now = await ActorIdAsync(page, monster);
                    // A figure that has gone gives -1 and fails here just as a new id does.
                    Assert.True(now == id, $"the monster's figure was made anew ({id} to {now}) before its fight");
                }

                // Any fight ends the wait above, so the block being fought over is compared with
                // the monster that was tapped.
                var fought = await OnMain(calls, () => GameApplication.Instance!.GetCurrentFightingBlock()!.GetMapBlockInfo()!);
                Assert.Equal(monster, new Vector2(fought._xBlock, fought._yBlock));
                _output.WriteLine($"a tap on its {part} at {point} started its fight");
            }
        }
    }

    /// <summary>
    /// Taps the door's figure from a nearby cell and checks both halves of a refusal: the words on
    /// the page and a hero who neither left his block nor set off.
    /// </summary>
    [BrowserFact]
    public async Task ATapOnALockedDoorSaysOnThePageThatItIsLockedAndTheHeroStays()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;
            var ui = host.Runtime.Ui;
            var site = await OnMain(calls, () => NearDoor(GameApplication.Instance!.GetGameMap()!));
            // The message lists the level's locked doors, turning a running index back into row
            // and column: were Col 5, index 13 would be (2, 3). It is built even when the
            // assertion holds, as arguments are evaluated first.
            Assert.True(site != null, "level 1 has a locked door with a plain cell near it: " + await OnMain(calls, () => string.Join(", ",
                Enumerable.Range(0, GameMap.Row * GameMap.Col).Where(k => GameApplication.Instance!.GetGameMap()!.GetGameMapBlock(k / GameMap.Col, k % GameMap.Col)?.GetMapBlockInfo()?._funcType == eBlockFuncType.eBFTypeLockDoor)
                    .Select(k => (k / GameMap.Col, k % GameMap.Col)))));
            var (door, stand) = site!.Value;
            await PutHeroAsync(calls, stand);
            var point = Vector2.Zero;
            for (int tries = 0; ; tries++)
            {
                // The box comes from the game's camera view, not from the page's actors as a
                // monster's does.
                var box = await OnMain(calls, () => GameApplication.Instance!.GetGameCamera()!.GetView().TryFigureBox(GameMap.GetBlockPosition(door), GameMap.BlockWidth / 2f, DungeonWorldView.KindRise, 0f, out var b) ? b : default);
                // Aims at the middle of the width and 30 percent down: a box at top 100 with
                // height 50 is tapped at 115.
                point = new Vector2(box.X + (box.Width / 2f), box.Y + (box.Height * 0.3f));
                var here = point;
                if (await OnMain(calls, () => ui.HitTest(here)?.GetComponent<uiTouch>() != null))
                {
                    break;
                }

                Assert.True(tries < 300, $"the door's figure at {point} never lay on the touch surface");
            }

            await session.TapAsync(point);
            await PageWaits.Until(page, "() => window.delve.visible().some(n => n.text === 'The door is locked!')", "the page to say the door is locked");
            // Checked after the message has appeared, so the tap has been handled by then and an
            // unchanged block isn't merely an early reading.
            Assert.Equal(stand, await OnMain(calls, HeroBlock));
            // Catches a walk that has begun but hasn't yet brought the hero onto another block.
            Assert.False(await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.IsMoving()), "a tap on a locked door walked the hero");
            await ScreenshotAsync(page, "locked-door.png");
        }
    }

    /// <summary>A locked door of the level and the nearest plain cell within three blocks of it.</summary>
    private static (Vector2 Door, Vector2 Stand)? NearDoor(GameMap map)
    {
        // Goes row by row and returns the first door that has a fitting cell, so the same map
        // gives the same site.
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                // A missing block or missing info fails the pattern too, so past this test info is
                // set and the door is shown and uncleared.
                if (map.GetGameMapBlock(i, j)?.GetMapBlockInfo() is not { _funcType: eBlockFuncType.eBFTypeLockDoor } info || info.IsHide() || info.IsClear())
                {
                    continue;
                }

                // Widens ring by ring, trying straight and diagonal cells alone: at distance 2
                // from (4, 4) it looks at (6, 4) and (6, 6) but not at (6, 5).
                for (int d = 1; d <= 3; d++)
                {
                    foreach (var (dx, dy) in new[] { (d, 0), (-d, 0), (0, d), (0, -d), (d, d), (d, -d), (-d, d), (-d, -d) })
                    {
                        var stand = new Vector2(i + dx, j + dy);
                        // The grid test comes first, so IsPlain is asked only about cells that
                        // exist.
                        if (GameMap.IsOnGrid(i + dx, j + dy) && IsPlain(map, stand))
                        {
                            return (new Vector2(i, j), stand);
                        }
                    }
                }
            }
        }

        return null;
    }

    /// <summary>A monster drawn on the level and a plain cell across a corner from it, from which the monster can be reached.</summary>
    private static (Vector2 Monster, Vector2 Stand)? Beside(GameMap map)
    {
        var spawn = HeroBlock();
        var best = ((Vector2, Vector2)?)null;
        // Starts at the largest float, so the first fitting site is taken; later ones must be
        // strictly nearer, and a tie keeps the earlier one.
        float bestDistance = float.MaxValue;
        for (int i = 0; i < GameMap.Row; i++)
        {
            for (int j = 0; j < GameMap.Col; j++)
            {
                // The null-forgiving reads on the right rely on the left test: a drawn monster
                // figure is taken to mean a block with info.
                if (DungeonWorldView.MonsterFigure(map, i, j) == null || map.GetGameMapBlock(i, j)!.GetMapBlockInfo()!._funcType != eBlockFuncType.eBFTypeMonsterNormal)
                {
                    continue;
                }

                foreach (var (dx, dy) in new[] { (1, 1), (1, -1), (-1, 1), (-1, -1) })
                {
                    var stand = new Vector2(i + dx, j + dy);
                    // One of the two cells shared by monster and stand must be open: for a monster
                    // at (4, 6) and a stand at (5, 7) these are (5, 6) and (4, 7).
                    bool sideOpen = IsDanger(map, i + dx, j) || IsDanger(map, i, j + dy);
                    float distance = Vector2.Distance(stand, spawn);
                    if (IsPlain(map, stand) && sideOpen && distance < bestDistance)
                    {
                        (best, bestDistance) = ((new Vector2(i, j), stand), distance);
                    }
                }
            }
        }

        return best;
    }

    /// <summary>
    /// A cell counts as danger when it is tied to a main block, can be walked on and isn't hidden;
    /// a missing block or info gives false.
    /// </summary>
    private static bool IsDanger(GameMap map, int x, int y) =>
        map.GetGameMapBlock(x, y) is { } block && block.GetFuncMainBlock() != null && block.GetMapBlockInfo() is { } info && info.IsWalkEanble() && !info.IsHide();

    /// <summary>Ends a fight under way and puts the hero on a block, its fog lifted, once the camera rests over it.</summary>
    private static async Task PutHeroAsync(MainThreadCalls calls, Vector2 block)
    {
        await OnMain(calls, () =>
        {
            var app = GameApplication.Instance!;
            // The fight is left before the hero is moved, so he isn't transported while one is
            // under way.
            if (app.IsFightStatus())
            {
                app.LeaveFighting(false);
            }

            app.GetPlayer()!.TransportTo(GameMap.GetBlockPosition(block));
            return true;
        });
        // The fight flag, the fight stage on screen and the hero's block are separate states, and
        // a tap is only meaningful once all three have settled.
        await Until(calls, () => !GameApplication.Instance!.IsFightStatus() && !uiManager.Instance!.GetGameWnd()!.IsFightStageShown && HeroBlock() == block, 300, "the hero on " + block);
        await CameraOverHeroAsync(calls);
    }

    /// <summary>A cell of the monster's danger area whose middle no figure covers, with its canvas point.</summary>
    private static (Vector2 Cell, Vector2 Point)? DangerCell(UiSystem ui, Vector2 monster)
    {
        var map = GameApplication.Instance!.GetGameMap()!;
        var view = GameApplication.Instance.GetGameCamera()!.GetView();
        var hero = GameApplication.Instance.GetPlayer()!.GetPosition();
        foreach (var (i, j) in GameMap.Neighbours((int)monster.X, (int)monster.Y))
        {
            // The hero's own cell is passed over, because his figure stands on it.
            if (!IsDanger(map, i, j) || new Vector2(i, j) == HeroBlock())
            {
                continue;
            }

            var point = view.WorldToScreen(GameMap.GetBlockPosition(i, j));
            var figures = new[] { GameMap.GetBlockPosition(monster), hero };
            // Boxes grow by 4 on each side to keep clear of figure edges: one from 100 to 140
            // covers 96 to 144. A figure with no box covers nothing.
            bool covered = figures.Any(f => view.TryFigureBox(f, GameMap.BlockWidth / 2f, DungeonWorldView.ActorRise, DungeonWorldView.ActorMinSide, out var box)
                && new UiBox(box.X - 4f, box.Y - 4f, box.Width + 8f, box.Height + 8f).Contains(point));
            // The point must also be on the canvas with the touch surface uppermost, or the pixel
            // read there could belong to a window.
            if (!covered && ui.CanvasBox.Contains(point) && ui.HitTest(point)?.GetComponent<uiTouch>() != null)
            {
                return (new Vector2(i, j), point);
            }
        }

        return null;
    }

    /// <summary>The box the page draws the monster's figure in (reference pixels), from where it draws it now.</summary>
    private static async Task<float[]> FigureBoxAsync(Microsoft.Playwright.IPage page, Vector2 monster)
    {
        var at = GameMap.GetBlockPosition(monster);
        // Finds the monster by x and z within 0.2 of its block's centre, ignoring height. The size
        // is twice the projected width of 0.8 world units, at least 12: with the foot at (200,
        // 300) and the second point at x 224 it is 48, giving the box [176, 254.4, 48, 48].
        var box = await page.EvaluateAsync<float[]?>(
            "a => { const w = window.delve.world('dungeon'); const m = w.actors.find(x => x.sprite.startsWith('monster/') && Math.abs(x.pos[0] - a[0]) < 0.2 && Math.abs(x.pos[2] - a[2]) < 0.2);"
            + " if (!m) return null; const q = window.delve.project('dungeon', m.pos[0], m.pos[1], m.pos[2]), e = window.delve.project('dungeon', m.pos[0] + 0.8, m.pos[1], m.pos[2]);"
            + " const size = Math.max(12, Math.abs(e[0] - q[0]) * 2); return [q[0] - size / 2, q[1] - size * 0.95, size, size]; }",
            new object[] { (double)at.X, (double)at.Y, (double)at.Z });
        Assert.True(box != null, "the page draws the monster at " + monster);
        return box!;
    }

    /// <summary>
    /// Uses the same match as FigureBoxAsync, so both speak of the same actor, but answers -1
    /// instead of failing when there is none.
    /// </summary>
    private static Task<int> ActorIdAsync(Microsoft.Playwright.IPage page, Vector2 monster)
    {
        var at = GameMap.GetBlockPosition(monster);
        return page.EvaluateAsync<int>(
            "a => { const m = window.delve.world('dungeon').actors.find(x => x.sprite.startsWith('monster/') && Math.abs(x.pos[0] - a[0]) < 0.2 && Math.abs(x.pos[2] - a[2]) < 0.2); return m ? m.id : -1; }",
            new object[] { (double)at.X, (double)at.Y, (double)at.Z });
    }

    /// <summary>The colour of the canvas pixel at a point in reference pixels.</summary>
    private static async Task<int[]> PixelAsync(Microsoft.Playwright.IPage page, Vector2 point)
    {
        // Waits two frames so the canvas holds a finished drawing of the current state.
        await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
        // Reference pixels become canvas pixels by the page's scale times the device ratio: with
        // 1.5 and 2, the point (10.5, 20) reads pixel (31, 60). Alpha is cut off.
        return await page.EvaluateAsync<int[]>(
            "a => { const c = document.getElementById('screen'), k = window.delve.scale() * (window.devicePixelRatio || 1);"
            + " return Array.from(c.getContext('2d').getImageData(Math.floor(a[0] * k), Math.floor(a[1] * k), 1, 1).data.slice(0, 3)); }",
            new object[] { (double)point.X, (double)point.Y });
    }
}
