using System.Numerics;
using System.Text.Json;
using static Delve.Browser.Tests.PageWaits;

namespace Delve.Browser.Tests;

/// <summary>The level viewer on the page, offered with the developer tools on: its scene replaces the game's, and the page follows it.</summary>
[Trait("Category", "Browser")]
public class LevelViewerBrowserTests
{
    [BrowserFact]
    public async Task ThePageFollowsTheViewerSceneDrawsItsLevelItsHeroWalksAtATapAndItsSceneChangeOutReachesThePage()
    {
        await using (var game = await GamePage.OpenAsync(prepareData: data => data.WriteText(GameSettings.OverrideFile, "{\"app\":{\"developerTools\":true}}")))
        {
            var (host, session, _, page, _) = game;
            await page.SetViewportSizeAsync(720, 1280);
            await Until(page, "() => window.delve && window.delve.visible().some(n => n.name === 'EditorModeBtn')", "the start window's viewer button");
            await session.ClickAsync("EditorModeBtn");

            await Until(page, "() => { const v = window.delve.visible(); return !v.some(n => n.name === 'Wnd(28)') && v.some(n => n.name === 'txt' && n.text === 'LV. 1'); }", "the viewer's level buttons");
            await session.ClickAsync("Button (100)");
            await Until(page, ViewerLevelShown, "the viewer's level with its hero");
            await DungeonBrowserTests.ScreenshotAsync(page, "viewer-level.png");

            // A tap on the ground beside the hero, two blocks off one way after another until one is open, walks it there.
            var start = await HeroAtAsync(page);
            var at = new double[] { start.X, start.Y, start.Z };
            int tries = 0;
            await Until(
                page,
                "s => { const w = window.delve.world('editor'); const h = w.actors.find(a => a.sprite === 'hero/0-0-bare'); return Math.hypot(h.pos[0] - s[0], h.pos[2] - s[2]) > 2.5; }",
                "the hero to walk to a tapped block",
                async () =>
                {
                    var (dx, dz) = (tries % 4) switch { 0 => (2, 0), 1 => (0, 2), 2 => (-2, 0), _ => (0, -2) };
                    tries++;
                    var target = await page.EvaluateAsync<JsonElement>("a => window.delve.project('editor', a[0], a[1], a[2])", new double[] { start.X + (dx * GameMap.BlockWidth), start.Y, start.Z + (dz * GameMap.BlockWidth) });
                    await session.TapAsync(new Vector2(target[0].GetSingle(), target[1].GetSingle()));
                },
                at);

            // Nothing in the viewer goes back: it is left by a scene change, as it was entered. The only scene the game
            // loads is the viewer's, so it is left into a new viewer; the page follows it there as well.
            var left = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
            void Leave()
            {
                host.Runtime.FrameFinished -= Leave;
                left.SetResult(uiEditorHelp.LoadEditorScene(host.Runtime));
            }

            host.Runtime.FrameFinished += Leave;
            Assert.True(await left.Task.WaitAsync(Patience));
            await Until(page, "() => { const v = window.delve.visible(); return v.some(n => n.name === 'helpDialog') && v.some(n => n.text === 'LV. 100'); }", "the new viewer's level choice");
            await session.ClickAsync("Button (101)");
            await Until(page, ViewerLevelShown, "the level chosen in the new viewer, its hero at its own spawn", arg: at);
        }
    }

    /// <summary>Where the page draws the viewer's hero, in world units.</summary>
    private static async Task<Vector3> HeroAtAsync(Microsoft.Playwright.IPage page)
    {
        var pos = await page.EvaluateAsync<JsonElement>("() => window.delve.world('editor').actors.find(a => a.sprite === 'hero/0-0-bare').pos");
        return new Vector3(pos[0].GetSingle(), pos[1].GetSingle(), pos[2].GetSingle());
    }

    /// <summary>The viewer's world drawn: its 50 × 50 grid with floors and walls, the bare hero on it (away from the point given, when one is), the level choice gone.</summary>
    private const string ViewerLevelShown =
        "away => { const w = window.delve.world('editor'); const h = w && w.actors.find(a => a.sprite === 'hero/0-0-bare');"
        + " return w && w.w === 50 && w.sprites.some(s => s.startsWith('floor/')) && w.sprites.some(s => s.startsWith('wall/')) && h && (!away || Math.hypot(h.pos[0] - away[0], h.pos[2] - away[2]) > 1)"
        + " && !window.delve.visible().some(n => n.name === 'helpDialog') && window.delve.worldDrawTimes().length > 2; }";
}
