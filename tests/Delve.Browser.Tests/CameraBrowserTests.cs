/*
 * Drives the follow camera with real mouse input on the page and checks the outcome on both sides:
 * the camera's own values through calls run on the game's thread, and the projection the page
 * draws with. One test runs zooming in, zooming out and turning in sequence, so each stage starts
 * from the camera state the last one left. Spread measures the zoom as a distance on the page, and
 * Turned measures the turn as an angle.
 */
using System.Numerics;
using System.Text.Json;

namespace Delve.Browser.Tests;

/// <summary>The dungeon's follow camera played with a desktop mouse: the wheel zooms, the secondary button turns, the middle button pans.</summary>
[Trait("Category", "Browser")]
public class CameraBrowserTests
{
    [BrowserFact]
    public async Task WheelingOverTheDungeonZoomsInAndOutAndARightDragTurnsTheView()
    {
        await using (var game = await EnterLevel1Async(portrait: true))
        {
            var (host, session, calls, page, _) = game;
            await CameraOverHeroAsync(calls);
            // Read once and used for both measurements, so a change in spread comes from the
            // camera and not from other world points.
            var hero = await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetPosition());
            float before = await Spread(page, hero);

            // Three notches toward the screen zoom in: the field narrows and the blocks spread apart.
            await page.Mouse.MoveAsync(360, 500);
            for (int i = 0; i < 3; i++)
            {
                await page.Mouse.WheelAsync(0, -100);
                // Each notch must take effect before the next is sent: the target has to fall to
                // 43, then 41, then 39, with 0.01 allowed for rounding.
                await Until(calls, () => GameApplication.Instance!.GetGameCamera()!.targetZoom <= 45f - (2f * (i + 1)) + 0.01f, 120, "a zoom step");
            }

            await Until(calls, () => GameApplication.Instance!.GetGameCamera()!.fieldOfView < 40f, 600, "the view to zoom in");
            // Index 6 of the projection is the field of view. The page can trail the game by some
            // frames, so its own copy must narrow before the spread is measured again.
            await page.WaitForFunctionAsync("() => window.delve.world('dungeon').projection[6] < 40", null, PageWaits.Bounded);
            float zoomedIn = await Spread(page, hero);
            Assert.True(zoomedIn > before * 1.1f, $"the blocks spread {before} then {zoomedIn}");

            // At 2 a notch, going from 39 to 55 takes 8 notches; sending 20 pushes on past the far
            // end, and the check below shows that the target stops there.
            for (int i = 0; i < 20; i++)
            {
                await page.Mouse.WheelAsync(0, 100);
            }

            await Until(calls, () => GameApplication.Instance!.GetGameCamera()!.targetZoom >= 55f - 0.01f, 300, "the zoom to reach its far end");
            Assert.True(await OnMain(calls, () => GameApplication.Instance!.GetGameCamera()!.targetZoom) <= 55f + 0.01f);

            // A drag with the secondary button turns the camera, the pointer hidden meanwhile; no tap walks the hero.
            float yaw = await OnMain(calls, () => GameApplication.Instance!.GetGameCamera()!.GetControler()!.EulerAngles.Y);
            await page.Mouse.DownAsync(new() { Button = Microsoft.Playwright.MouseButton.Right });
            for (int x = 380; x <= 480; x += 20)
            {
                await page.Mouse.MoveAsync(x, 500);
                // Two animation frames pass after each move, so the page gets to handle the drag
                // as several steps instead of one jump.
                await page.EvaluateAsync("() => new Promise(r => requestAnimationFrame(() => requestAnimationFrame(r)))");
            }

            await page.WaitForFunctionAsync("() => document.getElementById('screen').style.cursor === 'none'", null, PageWaits.Bounded);
            await page.Mouse.UpAsync(new() { Button = Microsoft.Playwright.MouseButton.Right });
            await page.WaitForFunctionAsync("() => document.getElementById('screen').style.cursor === ''", null, PageWaits.Bounded);
            await Until(calls, () => MathF.Abs(Turned(yaw, GameApplication.Instance!.GetGameCamera()!.GetControler()!.EulerAngles.Y)) > 10f, 300, "the view to turn");
            Assert.False(await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.IsMoving()));
        }
    }

    /// <summary>How far apart on the page two points two blocks apart beside the hero are drawn.</summary>
    private static async Task<float> Spread(Microsoft.Playwright.IPage page, Vector3 at)
    {
        // Both points are projected in one call, so a camera moving between frames cannot give
        // them different views.
        var d = await page.EvaluateAsync<JsonElement>(
            "a => [window.delve.project('dungeon', a[0] - 3.2, a[1], a[2]), window.delve.project('dungeon', a[0] + 3.2, a[1], a[2])]",
            new double[] { at.X, at.Y, at.Z });
        var p = d.EnumerateArray().Select(q => new Vector2((float)q[0].GetDouble(), (float)q[1].GetDouble())).ToArray();
        return Vector2.Distance(p[0], p[1]);
    }

    /// <summary>
    /// Signed shortest turn in degrees, from -180 up to but not including 180, so crossing 0 does
    /// not look like a near full circle. From 350 to 10: the difference is -340, adding 540 gives
    /// 200, and taking off 180 leaves 20.
    /// </summary>
    private static float Turned(float from, float to) => ((((to - from) % 360f) + 540f) % 360f) - 180f;
}
