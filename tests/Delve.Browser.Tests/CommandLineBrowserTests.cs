/*
 * Types a gem command into the page's developer command field, taps the run button and follows the
 * result from the game's gem count to the number drawn on the page. The settings override that
 * turns the developer tools on is written to the data folder before the game is installed.
 */
namespace Delve.Browser.Tests;

/// <summary>The developer command line on the page, placed with the developer tools on: a typed command runs at its button.</summary>
[Trait("Category", "Browser")]
public class CommandLineBrowserTests
{
    [BrowserFact]
    public async Task ATypedGemCommandRunsAtTheButtonAndTheGemReadOutRises()
    {
        int start = 0;
        await using (var game = await TownPage.OpenAsync(
            app =>
            {
                var hero = app.GetPlayer()!;
                // Adding the difference brings any starting count to 100: a hero with 30 gets 70
                // more.
                hero.AddGem(100 - hero.GetGem());
                start = hero.GetGem();
            },
            data => data.WriteText(GameSettings.OverrideFile, "{\"app\":{\"developerTools\":true}}")))
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!._inputCMD?.Node, "the command field");
            // Keystrokes go to the focused element, so typing waits until the page's text field
            // has the focus.
            await page.WaitForFunctionAsync("() => document.activeElement === document.getElementById('field')", null, PageWaits.Bounded);
            await page.Keyboard.TypeAsync("ADDGEM 50");
            await Until(calls, () => uiManager.Instance!._inputCMD!.text == "ADDGEM 50", 300, "the typed command to reach the field");
            await ScreenshotAsync(page, "cmdline-typed.png");

            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!._inputCMD!.Node.Parent!.FindChild("Run"), "the run button");
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem() == start + 50, 300, "the command to add its gems");
            // The read-out holds formatted text, so the expected sum goes through the game's own
            // formatter before it is compared.
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", GameApplication.GetKMBTxt(start + 50), PageWaits.Bounded);
        }
    }
}
