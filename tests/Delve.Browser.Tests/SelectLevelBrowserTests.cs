/*
 * Opens the level selection dialog for a hero prepared in town, checks the floor labels the page
 * draws, then taps the first floor and waits for the dungeon's window. Game state is set and read
 * through calls posted to the game, while drawing is judged through window.delve in the page. The
 * steps depend on each other: the dialog must have settled before the tap, and the dungeon must be
 * showing before energy and level are read.
 */
using System.Text.Json;

namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class SelectLevelBrowserTests
{
    [BrowserFact]
    public async Task LevelSelectionDrawsItsFloorsAndATapOnLevelOneOpensTheDungeon()
    {
        await using var start = await StartWindowPage.OpenAsync();
        var (session, calls, page) = (start.Session, start.Calls, start.Page);

        calls!.Post(() =>
        {
            // A new hero in town, past its story.
            GameApplication.Instance!.OnLoginSuccess(0);
            TownPage.LearnEnterMap();
            // Entering the level costs one energy, so a hero starting with 5 must have 4 left at
            // the end.
            GameApplication.Instance.GetPlayer()!.SetEnergy(5);
            uiManager.Instance!.HideDialog(eUIGameWndType.eDialogStoryType);
            uiManager.Instance.ShowDialog(eUIGameWndType.eDialogSelectLevelType);
        });

        // The dialog has settled from its pop-in when the first floor has its full width.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'level1 (0)' && Math.abs(n.rect[2] - 520) < 0.5)", null, PageWaits.Bounded);
        // Home lies under the dialog with labels of the same names: look for the floor's among them.
        var shown = await session.VisibleAsync();
        Assert.Contains(shown, n => n.GetProperty("name").GetString() == "Text" && n.GetProperty("text").GetString() == "Cave Mouth");
        Assert.Contains(shown, n => n.GetProperty("name").GetString() == "Lev" && n.GetProperty("text").GetString() == "1");
        var fallbacks = await page.EvaluateAsync<JsonElement>("() => window.delve.fallbacks()");
        Assert.Empty(fallbacks.GetProperty("names").EnumerateArray().Select(n => n.GetString()));

        if (Environment.GetEnvironmentVariable("DELVE_SELECTLEVEL_SHOT") is { Length: > 0 } shot)
        {
            await page.ScreenshotAsync(new() { Path = shot });
        }

        await session.ClickAsync("level1 (0)");

        // Both halves must hold in the same look, so a moment when the two windows overlap does
        // not count as having entered.
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(1)') && !window.delve.visible().some(n => n.name === 'Wnd(8)')", null, PageWaits.Bounded);
        int energy = -1;
        uint level = 0;
        var read = new TaskCompletionSource();
        // The posted call runs later, so the completion source tells the test that both locals are
        // written. Without the wait below, the asserts could still see -1 and 0.
        calls!.Post(() =>
        {
            energy = GameApplication.Instance!.GetPlayer()!.GetEnergy();
            level = GameApplication.Instance.GetCurrentMapLevel();
            read.SetResult();
        });
        await read.Task.WaitAsync(PageWaits.Patience);
        Assert.Equal(4, energy);
        Assert.Equal(1u, level);
    }
}
