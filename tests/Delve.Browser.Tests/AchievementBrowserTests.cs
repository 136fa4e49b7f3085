/*
 * Prepares a hero one claim short of an achievement reward, then drives the page as a player
 * would: home's button opens the window, a tap claims the first cell. The gems are checked twice,
 * in the game's state and in the read-out the page draws. Game objects are read through OnMain or
 * Until, page content through scripts run in the browser.
 */
namespace Delve.Browser.Tests;

/// <summary>The achievements window on the page: opened from home, a reached step claimed by a tap pays its gems.</summary>
[Trait("Category", "Browser")]
public class AchievementBrowserTests
{
    private const eAchievementType Kind = (eAchievementType)4;

    [BrowserFact]
    public async Task AReachedAchievementClaimedFromHomeRaisesTheGemReadOut()
    {
        int start = 0;
        await using (var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            // Adding the difference brings the hero to 100 gems from any balance: with 30, it adds
            // 70.
            hero.AddGem(100 - hero.GetGem());
            start = hero.GetGem();
            var record = hero.GetArchievement();
            // Passing the current step's target makes that step claimable without any play.
            record.OnValChange(Kind, (int)record.GetCurrentTargetValue(Kind));
        }))
        {
            var (host, session, calls, page, _) = game;
            await session.ClickAsync("Achievement");
            await Until(calls, () => uiManager.Instance!.GetAchievementWnd()!.IsShow, 300, "the achievements window to open");

            // Claimable kinds are listed first: the first cell's, with the reward of its next step.
            var (button, kind, reward) = await OnMain(calls, () =>
            {
                var wnd = uiManager.Instance!.GetAchievementWnd()!;
                // The kind is taken from the window, so the checks below follow whichever one is
                // listed first. Its reward is read before the tap, because claiming moves the kind
                // on to its next step.
                var first = (eAchievementType)wnd.GetAchievementType(0);
                var cell = wnd.Node.Descendants().First(n => n.Name == PackageScreen.CellName(0)).GetComponent<uiAchievementCellCallback>()!;
                return (cell.btnReceive!, first, GameApplication.Instance!.GetPlayer()!.GetArchievement().GetCurrentReward(first));
            });
            Assert.True(await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetArchievement().CanFinishArchievement(kind)));
            await ScreenshotAsync(page, "achievement-open.png");
            var box = await WhenTakenAsync(calls, host.Runtime.Ui, () => button, "the first cell's claim button");
            await session.TapAsync(box.Center);

            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetGem() == start + (int)reward, 300, "the claim to pay its gems");
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", GameApplication.GetKMBTxt(start + (int)reward), PageWaits.Bounded);
            await ScreenshotAsync(page, "achievement-claimed.png");
            Assert.Equal(1u, await OnMain(calls, () => GameApplication.Instance!.GetPlayer()!.GetArchievement().GetArchievementStep(kind)));
            // With a reward of zero the wait for start + reward would hold before any tap, so this
            // shows that the claim paid something.
            Assert.True(reward > 0);
        }
    }
}
