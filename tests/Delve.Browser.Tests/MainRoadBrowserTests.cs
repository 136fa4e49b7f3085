/*
 * Plays the opening of the game in a browser page with clicks, taps and drags, and judges it by
 * what the page reports through window.delve. One test walks a new player from the start window
 * through the story and the town's guide into level one; the other turns the town's carousel all
 * the way round and enters level selection by the gate. Each step waits for a condition on the
 * page before the next input, because input sent earlier would meet the previous screen. Swipe,
 * Eye and Shot drag across the town, read the camera and save a picture.
 */
using System.Text.Json;
using Microsoft.Playwright;
using static Delve.Browser.Tests.PageWaits;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class MainRoadBrowserTests
{
    /// <summary>
    /// The folder lies beside the test binaries and need not exist beforehand, since Shot creates
    /// it before it writes.
    /// </summary>
    private static string ArtifactFolder => Path.Combine(AppContext.BaseDirectory, "artifacts");

    [BrowserFact]
    public async Task ANewPlayerGoesFromTheStartWindowThroughTheStoryAndTheTownIntoLevelOne()
    {
        await using var game = await GamePage.OpenAsync(online: true);
        var (host, session, _, page, _) = game;
        await page.SetViewportSizeAsync(720, 1280);
        // The leading test for window.delve lets the condition be polled before the page's script
        // has set that object up; the later waits can drop it because this one has passed.
        await Until(page, "() => window.delve && window.delve.visible().some(n => n.name === 'Create')", "the start window's create button");
        await Shot(page, "road-1-start.png");

        await session.ClickAsync("Create");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'Wnd(33)')", "the new hero's story");
        await Shot(page, "road-2-story.png");

        // A first tap jumps the story ahead, the next closes it.
        await Until(page, "() => !window.delve.visible().some(n => n.name === 'Wnd(33)')", "the story to close after taps", async () => await session.ClickAsync("TapArea"));
        await Until(
            page,
            HomeOverTown,
            "home over the drawn town");
        var town = await page.EvaluateAsync<JsonElement>("() => window.delve.world('town')");
        // Sprites without a name are filtered out first, as an empty string would fail the prefix
        // check; every name that remains has to come from the town's own set.
        Assert.All(town.GetProperty("sprites").EnumerateArray().Select(s => s.GetString()!).Where(s => s.Length > 0).ToList(), s => Assert.StartsWith("town/", s));
        Assert.True(await page.EvaluateAsync<bool>("() => window.delve.world('town').actors.every(a => window.delve.drawsSprite(a.sprite))"));
        await Shot(page, "road-3-town-entrance.png");

        // The new hero is pointed at the entrance: a tap in the guide's hole opens level selection, which it cannot leave before its first run.
        const string GuideUp = "() => window.delve.visible().some(n => n.kind === 'holemask' && n.hole && n.hole[2] > 0)";
        // A mask can be listed before it has an opening, so the wait also asks for a hole with a
        // width above zero; otherwise the next step could read a missing or empty rectangle.
        await Until(page, GuideUp, "the enter-the-dungeon guide over the town");
        var hole = await page.EvaluateAsync<float[]>("() => window.delve.visible().find(n => n.kind === 'holemask').hole");
        // The hole is x, y, width and height, and the tap goes to its middle: a hole of 100, 200,
        // 80, 60 is tapped at 140, 230. TapAsync gets these page units as they are, without the
        // scale that the raw mouse calls need.
        await session.TapAsync(new(hole[0] + hole[2] / 2, hole[1] + hole[3] / 2));
        await Until(page, LevelSelectionSettled, "level selection after the guide");
        await Shot(page, "road-5-select-level.png");

        await session.ClickAsync("level1 (0)");
        await Until(
            page,
            DungeonShown,
            "the dungeon with the hero in it, its loading mask gone");
        await Shot(page, "road-6-dungeon.png");
    }

    [BrowserFact]
    public async Task AHeroWhoKnowsTheWayTurnsTheTownBySwipesAndTheArrowAndATapOnTheGateOpensLevelSelection()
    {
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, _, page, _) = game;
            await page.SetViewportSizeAsync(720, 1280);
            await Until(page, HomeOverTown, "home over the drawn town");
            // Each swipe to the left turns the carousel one face forward: once round the town, by the right neighbour's name.
            var firstEye = await Eye(page);
            // In each pair the first name is the right neighbour's label that proves the turn, and
            // the second names the picture after the face now in front. The first swipe leaves the
            // entrance for the storage, whose right neighbour is the Blacksmith; the sixth arrives
            // at the entrance again, with Storage on its right.
            foreach (var (right, shot) in new[] { ("Blacksmith", "storage"), ("Mines", "blacksmith"), ("Stars", "mine"), ("Arena", "stars"), ("Entrance", "arena"), ("Storage", "entrance") })
            {
                await Swipe(page, -220);
                await Until(page, "() => window.delve.visible().some(n => n.name === 'Name' && n.text === '" + right + "')", "the face before " + right);
                await Shot(page, "road-4-town-" + shot + ".png");
            }

            // A full turn brings the camera back where it started.
            Assert.All(firstEye.Zip(await Eye(page)), p => Assert.Equal(p.First, p.Second, 0.01));

            // A swipe to the right turns one face back, and the home's arrow forward again.
            await Swipe(page, 220);
            await Until(page, "() => window.delve.visible().some(n => n.name === 'Name' && n.text === 'Entrance')", "the arena face after a swipe back");
            await session.ClickAsync("NextNPC");
            await Until(page, "() => window.delve.visible().some(n => n.name === 'Name' && n.text === 'Storage')", "the entrance face after the arrow");

            // A tap on the gate opens level selection.
            var gate = await page.EvaluateAsync<double[]>(
                "() => { const a = window.delve.world('town').actors.find(x => x.sprite === 'building/explore'); return window.delve.project('town', a.pos[0], a.pos[1] + 3, a.pos[2]); }");
            // The projected point, taken three units above the gate's position, is in the page's
            // unscaled units, while the mouse works in browser pixels. At a scale of 0.5 a point
            // at 300, 600 is clicked at 150, 300.
            var scale = await game.ScaleAsync();
            await page.Mouse.ClickAsync((float)gate[0] * scale, (float)gate[1] * scale);
            await Until(page, LevelSelectionSettled, "level selection to settle");
        }
    }

    private static async Task Swipe(IPage page, float dx)
    {
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        // Across the town between the side columns' buttons.
        float x = 360f * scale, y = 800f * scale;
        await page.Mouse.MoveAsync(x, y);
        await page.Mouse.DownAsync();
        // The drag is split into eight moves so that the page sees the pointer travel while it is
        // held down, not a single jump. With dx at -220 and a scale of 0.5 it runs from x 180 to x
        // 70, at the same height throughout.
        await page.Mouse.MoveAsync(x + (dx * scale), y, new() { Steps = 8 });
        await page.Mouse.UpAsync();
    }

    /// <summary>
    /// Takes the first three numbers of the town's projection, which the turn test compares one by
    /// one, within 0.01, before and after a full round.
    /// </summary>
    private static async Task<double[]> Eye(IPage page) =>
        await page.EvaluateAsync<double[]>("() => window.delve.world('town').projection.slice(0, 3)");

    private static async Task Shot(IPage page, string name)
    {
        Directory.CreateDirectory(ArtifactFolder);
        // The first callback runs before a paint and the second only in the following frame, so at
        // least one frame has been drawn with the current state when the screenshot is taken.
        await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
        await page.ScreenshotAsync(new() { Path = Path.Combine(ArtifactFolder, name) });
    }
}
