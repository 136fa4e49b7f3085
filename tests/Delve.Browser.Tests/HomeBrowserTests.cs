namespace Delve.Browser.Tests;

[Trait("Category", "Browser")]
public class HomeBrowserTests
{
    [BrowserFact]
    public async Task HomeShowsItsReadOutsAndTheMissionsButtonOpensItsWindow()
    {
        await using var start = await StartWindowPage.OpenAsync();
        var (session, page) = (start.Session, start.Page);

        // An offline start: the hero goes into play and home opens, with the new hero's story over it.
        // Home has settled once its loading mask is gone and the gold read-out shows a number.
        await TownPage.LogInOfflineAsync(start);
        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Value' && /^[0-9]/.test(n.text))", null, PageWaits.Bounded);
        await Screenshot(page, "home.png");
        Assert.False(await page.EvaluateAsync<bool>("() => window.delve.visible().some(n => n.name === 'Wnd(10)')"));

        await session.ClickAsync("Mission");

        await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Wnd(10)')", null, PageWaits.Bounded);
        Assert.True(await page.EvaluateAsync<bool>("() => window.delve.visible().some(n => n.name === 'DialogMask')"));
        await Screenshot(page, "home-missions.png");
    }

    [BrowserFact]
    public async Task TheShareButtonWritesThePagesPictureAndOffersIt()
    {
        await using (var game = await TownPage.OpenAsync(_ => { }))
        {
            var (host, session, calls, page, _) = game;
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Screenshot') && !window.delve.visible().some(n => n.name === 'RewardVideo')", null, PageWaits.Bounded);

            await session.ClickAsync("Screenshot");

            await SelfADBrowserTests.ScreenshotSharedAsync(host, session, calls);
            await Screenshot(page, "home-share.png");
        }
    }

    /// <summary>Keeps a picture of the page beside the test's output for a person to look at.</summary>
    private static async Task Screenshot(Microsoft.Playwright.IPage page, string name)
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "artifacts");
        Directory.CreateDirectory(folder);
        await page.ScreenshotAsync(new() { Path = Path.Combine(folder, name) });
    }
}
