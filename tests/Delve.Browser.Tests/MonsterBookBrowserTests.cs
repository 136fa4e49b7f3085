using Delve.Game;
using static Delve.Browser.Tests.DungeonBrowserTests;
using static Delve.Browser.Tests.LeaveDungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The monster book on the page: opened from home, paged, and a practice duel started from it.</summary>
[Trait("Category", "Browser")]
public class MonsterBookBrowserTests
{
    [BrowserFact]
    public async Task TheBookOpensFromHomePagesToTheNextMonsterAndStartsAPracticeDuel()
    {
        var (host, session, calls) = await TownPage.OpenAsync(_ => { });
        await using (host)
        await using (session)
        {
            var page = session.Page;
            await session.ClickAsync("MonsterBook");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (NEXT)')", null, PageWaits.Bounded);
            var book = await OnMain(calls, () => uiManager.Instance!.GetMonsterBookWnd()!);
            await Until(calls, () => book.GetMonster() != null, 300, "the first monster in the preview");
            string first = await OnMain(calls, () => book.GetMonster()!.GetName());
            await ScreenshotAsync(page, "monster-book-open.png");

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogMonsterBook, "Button (NEXT)");
            await Until(calls, () => book.GetCurrentMonsterIdx() == 1 && book.GetMonster() != null, 300, "the second monster in the preview");
            Assert.NotEqual(first, await OnMain(calls, () => book.GetMonster()!.GetName()));
            await ScreenshotAsync(page, "monster-book.png");

            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogMonsterBook, "Button (PVE)");
            await Until(calls, () => GameApplication.Instance!.GetGamePvp()!.IsPvpSceneShown() && !book.IsShow, 600, "the practice duel");
            await ScreenshotAsync(page, "monster-book-duel.png");
        }
    }
}
