using System.Numerics;
using System.Text.Json;
using Delve.Game;
using Delve.Platform;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class DungeonBrowserTests
{
    /// <summary>Where the screenshot of the level is kept: beside the test binaries, not in the repository.</summary>
    public static string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "artifacts");

    /// <summary>Starts the host and a page, and enters a new hero into level 1 on the game's thread.</summary>
    internal static async Task<(BrowserHost Host, BrowserSession Session)> EnterLevel1Async()
    {
        var calls = default(MainThreadCalls);
        var host = await BrowserHost.StartAsync(setup: (runtime, app) =>
            calls = runtime.Scene.CreateNode("TestCalls").AddComponent<MainThreadCalls>());
        var session = await BrowserSession.OpenAsync(host);
        var page = session.Page;
        await page.WaitForFunctionAsync("() => window.delve && window.delve.visible().some(n => n.name === 'Wnd(28)')", null, new() { Timeout = 20_000 });
        calls!.Post(() =>
        {
            var app = GameApplication.Instance!;
            app.OnLoginSuccess(0);
            app.GetPlayer()!.AddEnergy(10);
            app.EnterGame(1, true);
        });

        // The level is shown once the page holds its grid and the hero on it, and has drawn them.
        await page.WaitForFunctionAsync(
            "() => { const w = window.delve.world('dungeon'); return w && w.w === 50 && w.actors.some(a => a.sprite.startsWith('hero/')) && window.delve.worldDrawTimes().length > 2; }",
            null,
            new() { Timeout = 30_000 });
        return (host, session);
    }

    [BrowserFact]
    public async Task TheHeroEnteredIntoLevel1ShowsOnThePageInTheWorldViewWithTheLevelsBlocks()
    {
        var (host, session) = await EnterLevel1Async();
        await using (host)
        await using (session)
        {
            var page = session.Page;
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
            var drawnAll = read.GetProperty("d").EnumerateArray().ToArray();
            for (int i = 0; i < points.Length; i++)
            {
                var expected = projection.WorldToScreen(points[i]);
                Assert.Equal(expected.X, drawnAll[i][0].GetDouble(), 0.01);
                Assert.Equal(expected.Y, drawnAll[i][1].GetDouble(), 0.01);
            }

            Directory.CreateDirectory(ArtifactFolder);
            await page.SetViewportSizeAsync(720, 1280);
            await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
            await page.ScreenshotAsync(new() { Path = Path.Combine(ArtifactFolder, "dungeon-level1.png") });
        }
    }
}
