using Delve.Game;
using static Delve.Browser.Tests.DungeonBrowserTests;
using static Delve.Browser.Tests.LeaveDungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The notice board on the page: a new notice from the login lights home's notice button; its gems are taken by a tap.</summary>
[Trait("Category", "Browser")]
public class BoardBrowserTests
{
    private const uint NoticeGems = 10;

    [BrowserFact]
    public async Task ANewNoticeOpenedFromHomeShowsItsTextAndItsGemsAreTakenByATap()
    {
        int start = 0;
        var (host, session, calls) = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.AddGem(100 - hero.GetGem());
            start = hero.GetGem();
            var ui = uiManager.Instance!;
            ui.Runtime!.Preferences.SetInt(uiBoard.FollowKey, 1);

            // As the login reply gives it: a notice newer than the one the hero read, with gems.
            ui.GetNoticeWnd()!.SetInfo(hero._uNoticeVersion + 1, "Spring news", NoticeGems, 0, 0, 0);
        });
        await using (host)
        await using (session)
        {
            var page = session.Page;
            var ui = host.Runtime.Ui;
            var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!._btnNotify, "home's notice button");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'desc' && n.text === 'Spring news')", null, new() { Timeout = 20_000 });
            await ScreenshotAsync(page, "board-open.png");

            await TapInWindowAsync(session, calls, ui, eUIGameWndType.eDialogBoardType, "Button");
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem() == start + (int)NoticeGems, 300, "the notice's gems to be taken");
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", GameApplication.GetKMBTxt(start + (int)NoticeGems), new() { Timeout = 20_000 });
            await ScreenshotAsync(page, "board-taken.png");
            Assert.False(await OnMain(calls, () => uiManager.Instance!.GetNoticeWnd()!.hasNew()));
        }
    }
}
