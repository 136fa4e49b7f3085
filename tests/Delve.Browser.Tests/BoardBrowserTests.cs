/*
 * Tests both kinds of reward on the notice board. The first test plants a notice in the game
 * before the page opens; the second plays a new hero against the local server and claims the
 * follow reward. Both open the board by home's notice button, claim with the board's own button,
 * and compare the gems in the game's state with the read-out on the page.
 */
using Delve.Host;
using static Delve.Browser.Tests.PageWaits;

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
        await using (var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            // Sets the balance to 100 whatever it was, so taking the notice's 10 gems must end at
            // 110.
            hero.AddGem(100 - hero.GetGem());
            start = hero.GetGem();
            var ui = uiManager.Instance!;
            // Set before the notice is given. The other test leaves this key alone and finds the
            // follow reward on the board.
            ui.Runtime!.Preferences.SetInt(uiBoard.FollowKey, 1);

            // As the login reply gives it: a notice newer than the one the hero read, with gems.
            ui.GetNoticeWnd()!.SetInfo(hero._uNoticeVersion + 1, "Spring news", NoticeGems, 0, 0, 0);
        }))
        {
            var (host, session, calls, page, ui) = game;
            var scale = await game.ScaleAsync();
            await TapWhenTakenAsync(page, calls, ui, scale, () => uiManager.Instance!.GetHomeWnd()!._btnNotify, "home's notice button");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'desc' && n.text === 'Spring news')", null, PageWaits.Bounded);
            await ScreenshotAsync(page, "board-open.png");

            await TapInWindowAsync(session, calls, ui, eUIGameWndType.eDialogBoardType, "Button");
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem() == start + (int)NoticeGems, 300, "the notice's gems to be taken");
            // The expected text goes through the game's own number formatting, so the comparison
            // holds if large amounts are shortened.
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", GameApplication.GetKMBTxt(start + (int)NoticeGems), PageWaits.Bounded);
            await ScreenshotAsync(page, "board-taken.png");
            // Taking the gems must also clear the board's mark of something new.
            Assert.False(await OnMain(calls, () => uiManager.Instance!.GetNoticeWnd()!.hasNew()));
        }
    }

    [BrowserFact]
    public async Task ANewPlayersFollowClaimOnTheLocalServerGrantsTheGemsItShowsOnce()
    {
        await using var game = await GamePage.OpenAsync(online: true);
        var (host, session, calls, page, _) = game;
        await NewHeroAtHomeAsync(session);
        // The hero has ID 0 until registered. The claim is made on the server, so the test waits
        // for the registration first.
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetID() != 0, 600, "the hero to be registered on the local server");
        int start = await OnMain(calls!, () =>
        {
            var data = DataManager.Instance!;
            data.SetLearnFlag(0);
            // Sets every bit of the learn word, so that no guide it covers gets in the way of the
            // taps. The gem count is read in the same call, as the base for both later checks.
            data.SetLearnFlag(uint.MaxValue);
            return GameApplication.Instance!.GetPlayer()!.GetGem();
        });

        var ui = host.Runtime.Ui;
        var scale = await page.EvaluateAsync<float>("() => window.delve.scale()");
        await TapWhenTakenAsync(page, calls!, ui, scale, () => uiManager.Instance!.GetHomeWnd()!._btnNotify, "home's notice button");
        await Until(page, "() => window.delve.visible().some(n => n.name === 'Comgem') && window.delve.visible().some(n => n.name === 'Text' && n.text === 'x50')", "the follow reward of 50 gems");
        // The page's x50 alone does not say which reward is offered; the board's kind does.
        Assert.Equal(uiBoard.eKind.Follow, await OnMain(calls!, () => uiManager.Instance!.GetNoticeWnd()!.GetKind()));

        await TapInWindowAsync(session, calls!, ui, eUIGameWndType.eDialogBoardType, "Button");
        await Until(calls!, () => GameApplication.Instance!.GetPlayer()!.GetGem() == start + 50, 300, "the follow reward's gems to be taken");
        // Waits for the gem icon to go before the second claim, so that claim meets a board
        // already used up.
        await Until(page, "() => !window.delve.visible().some(n => n.name === 'Comgem')", "the board to show nothing more to claim");
        await ScreenshotAsync(page, "board-follow-taken.png");

        await Until(page, "t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", "home's gem read-out to show the follow reward", arg: GameApplication.GetKMBTxt(start + 50));

        // Opened again, the board offers nothing more and a second claim grants nothing.
        await OnMain(calls!, () =>
        {
            var board = uiManager.Instance!.GetNoticeWnd()!;
            // Calls the claim handler directly, without a tap, so the second claim does not depend
            // on the button still being offered.
            board.OnClickRecieveReward();
            return board.GetKind();
        });
        Assert.Equal(start + 50, await OnMain(calls!, () => GameApplication.Instance!.GetPlayer()!.GetGem()));
        // Holds only for exactly one opened address: the first claim opened it and the second
        // added none.
        Assert.Single(host.Runtime.App.OpenedAddresses);
    }
}
