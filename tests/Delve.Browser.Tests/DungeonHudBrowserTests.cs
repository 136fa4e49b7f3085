using System.Numerics;
using Delve.Game;
using Delve.Platform;
using static Delve.Browser.Tests.DungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>What the in-dungeon screen says and lets through, seen in the page: a refused tap's hint, the skill tip, the first-pet text.</summary>
[Trait("Category", "Browser")]
public class DungeonHudBrowserTests
{
    /// <summary>An active skill of the shipped table.</summary>
    private const uint ActiveSkill = 110101;

    private const string Unreachable = "Target area out of reach!";

    private const string Shown = "(name) => window.delve.visible().some(n => n.name === name)";

    /// <summary>Pixels of the canvas inside a reference box that are strongly red.</summary>
    private const string RedPixels =
        "(r) => { const c = document.querySelector('canvas'); const k = window.delve.scale() * (window.devicePixelRatio || 1);"
        + " const d = c.getContext('2d').getImageData(Math.round(r[0] * k), Math.round(r[1] * k), Math.round(r[2] * k), Math.round(r[3] * k)).data;"
        + " let n = 0; for (let i = 0; i < d.length; i += 4) if (d[i] > 200 && d[i + 1] < 70 && d[i + 2] < 70) n++; return n; }";

    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public DungeonHudBrowserTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [BrowserFact]
    public async Task ARefusedTapsRedHintIsDrawnOnThePageAndFadesAway()
    {
        var (host, session, calls) = await EnterLevel1Async();
        await using (host)
        await using (session)
        {
            var page = session.Page;
            await page.SetViewportSizeAsync(720, 1280);
            await CameraOverHeroAsync(calls);
            var ui = host.Runtime.Ui;
            var box = await OnMain(calls, () => ui.GetBox(uiManager.Instance!.GetNotify()!._txtTip!.Node));
            var rect = new double[] { box.X, box.Y, box.Width, box.Height };
            int before = await page.EvaluateAsync<int>(RedPixels, rect);

            // A block the hero cannot reach, tapped where the page draws it.
            var pick = await OnMain(calls, () => RefusedBlock(ui));
            Assert.True(pick != null, "level 1 shows a block the hero cannot reach from the spawn");
            await session.TapAsync(pick!.Value.Point);
            await Until(calls, () => uiManager.Instance!.GetNotify()!.TipText == Unreachable, 120, "the refusal");

            // Drawn: the page draws the red words over what lay there, in full once faded in.
            await page.WaitForFunctionAsync("(a) => (" + RedPixels + ")(a.r) > a.b + 400", new { r = rect, b = before }, PageWaits.Bounded);
            Assert.Equal(Unreachable, Assert.Single(await page.EvaluateAsync<string[]>("() => window.delve.lines('Tip')")));
            await DungeonBrowserTests.ScreenshotAsync(page, "hud-refused-hint.png");

            // Faded: three seconds on, the words are gone from the page.
            await Until(calls, () => !uiManager.Instance!.GetNotify()!._txtTip!.Node.ActiveSelf, 600, "the hint to fade");
            await page.WaitForFunctionAsync("(a) => (" + RedPixels + ")(a.r) <= a.b + 20", new { r = rect, b = before }, PageWaits.Bounded);
            Assert.False(await page.EvaluateAsync<bool>(Shown, "Tip"));
        }
    }

    [BrowserFact]
    public async Task TheSkillTipGoesAtTheFirstSkillCastAndStaysGoneAfterARestart()
    {
        var saved = new Dictionary<string, byte[]>();
        var (host, session, calls) = await EnterLevel1Async(prepare: hero => hero.GetPlayerSkill().LearnSkill(ActiveSkill));
        await using (host)
        await using (session)
        {
            var page = session.Page;
            await page.WaitForFunctionAsync(Shown, "TipUseSkill", PageWaits.Bounded);

            // A fight: the skill button tapped in the page casts, and the tip goes.
            var skill = await OnMain(calls, () =>
            {
                var app = GameApplication.Instance!;
                var block = InDungeonScreenBrowserTests.MonsterBlock(app.GetGameMap()!);
                app.EnterFighting(block!);
                app.GetPlayer()!.SetAttackTarget(block!.GetMonsterByIdx(0));
                app.PasueGame(false);
                return app.GetPlayer()!.GetPlayerSkill().GetActiveSkillByIdx(0)!;
            });
            await page.WaitForFunctionAsync(Shown, "Skill0", PageWaits.Bounded);
            await page.WaitForFunctionAsync("() => !window.delve.visible().some(n => n.name === 'DialogMask')", null, PageWaits.Bounded);
            await session.ClickAsync("Skill0");
            await Until(calls, skill.IsInCoolTime, 600, "the tapped skill to be cast");
            await page.WaitForFunctionAsync("(name) => !window.delve.visible().some(n => n.name === name)", "TipUseSkill", PageWaits.Bounded);

            await OnMain(calls, () =>
            {
                DataManager.Instance!.SaveUserData();
                return true;
            });
            foreach (var file in Directory.GetFiles(host.DataRoot))
            {
                saved[Path.GetFileName(file)] = File.ReadAllBytes(file);
            }
        }

        // The same hero started again: its skill is still there, its tip is not.
        var (again, session2, calls2) = await EnterLevel1Async(prepareData: data =>
        {
            foreach (var (name, bytes) in saved)
            {
                data.WriteBytes(name, bytes);
            }
        });
        await using (again)
        await using (session2)
        {
            // Entered and drawn, the level would show the tip by now: the screen refreshes its read-outs every tenth frame.
            Assert.True(await OnMain(calls2, () => GameApplication.Instance!.GetPlayer()!.GetPlayerSkill().GetActiveSkillAmount() > 0), "the restarted hero keeps its skill");
            Assert.False(await OnMain(calls2, () =>
            {
                var wnd = uiManager.Instance!.GetGameWnd()!;
                wnd.UpdateUIInfo();
                return wnd._txtTipUseSkill!.ActiveSelf;
            }));
            Assert.False(await session2.Page.EvaluateAsync<bool>(Shown, "TipUseSkill"));
        }
    }

    [BrowserFact]
    public async Task ATapOnTheFloorUnderTheFirstPetTextWalksTheHero()
    {
        var (host, session, calls) = await EnterLevel1Async();
        await using (host)
        await using (session)
        {
            var page = session.Page;
            await page.WaitForFunctionAsync(Shown, "NewPet", PageWaits.Bounded);
            await CameraOverHeroAsync(calls);
            var ui = host.Runtime.Ui;
            var pick = await OnMain(calls, () => BlockUnder(ui, uiManager.Instance!.GetGameWnd()!._tfNewPet!));
            Assert.True(pick != null, "a reachable floor block of level 1 lies under the first-pet text");
            var (block, point) = pick!.Value;
            _output.WriteLine($"block {block} under the first-pet text at {point}");
            await session.TapAsync(point);
            await Until(calls, () => HeroBlock() == block && !GameApplication.Instance!.GetPlayer()!.IsMoving(), 600, $"the hero to walk to {block}");
        }
    }

    /// <summary>The length of the hero's way to a block, 0 when there is none.</summary>
    private static int WayLength(GameMap map, GameMapBlock cell, Vector2 to)
    {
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
        float bestDistance = float.MaxValue;
        var middle = new Vector2(ui.CanvasBox.Width / 2f, ui.CanvasBox.Height / 2f);
        for (int x = 0; x < 50; x++)
        {
            for (int y = 0; y < 50; y++)
            {
                var b = new Vector2(x, y);
                var cell = map.GetGameMapBlock(x, y);
                if (cell?.GetMapBlockInfo() is not { } info || !(cell.IsOpen(false) || info._funcType != eBlockFuncType.eBFTypeNone)
                    || WayLength(map, cell, b) is >= 1 and <= Player.MaxPathBlocks)
                {
                    continue;
                }

                var point = PointOf(b);
                float distance = Vector2.Distance(point, middle);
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
        var inner = new UiBox(box.X + 10f, box.Y + 10f, box.Width - 20f, box.Height - 20f);
        for (int x = 0; x < 50; x++)
        {
            for (int y = 0; y < 50; y++)
            {
                var b = new Vector2(x, y);
                if (!IsPlain(map, b) || b == HeroBlock() || !inner.Contains(PointOf(b)))
                {
                    continue;
                }

                if (WayLength(map, map.GetGameMapBlock(x, y)!, b) is >= 1 and <= Player.MaxPathBlocks)
                {
                    return (b, PointOf(b));
                }
            }
        }

        return null;
    }
}
