/*
 * Claims a day's login reward with a tap on the page and compares the hero's gems and gold before
 * and after. The setup callback stamps the time, sets one login day and notes the reward and the
 * balances, which the checks after the claim rely on.
 */
namespace Delve.Browser.Tests;

/// <summary>The login-reward window on the page: opened from home, the day's reward claimed by a tap.</summary>
[Trait("Category", "Browser")]
public class LoginRewardBrowserTests
{
    private const uint Day = 86400;

    [BrowserFact]
    public async Task TheDaysRewardClaimedFromHomeIsGrantedOnceAndItsButtonGoesDead()
    {
        uint id = 0, count = 0;
        int gems = 0, gold = 0;
        await using (var game = await TownPage.OpenAsync(app =>
        {
            // A server time (noon of a day, UTC+8) lets the day be stamped; the hero has logged in on one day.
            app.SetServerTime((20000 * Day) + (12 * 3600) - (uint)CommonDefine._nTimeZoneOffsetSecond);
            var hero = app.GetPlayer()!;
            hero._uLoginDays = 1;
            var config = DataManager.Instance!.GetGameConfig();
            // Read after the login days are set and before the claim, so it is the reward of the
            // step about to be claimed.
            id = config._arrLoginRewardMixID[uiLoginReward.GetRewardStep(), 0];
            count = config._arrLoginRewardMixCnt[uiLoginReward.GetRewardStep(), 0];
            gems = hero.GetGem();
            gold = hero.GetMoney();
        }))
        {
            var (host, session, calls, page, _) = game;
            await session.ClickAsync("LoginReward");
            await Until(calls, () => uiManager.Instance!.GetLoginRewardWnd()!.IsShow, 300, "the login-reward window to open");
            await ScreenshotAsync(page, "loginreward-open.png");

            // The node is kept so that the very button tapped is the one checked after the claim.
            var day = await OnMain(calls, () => uiManager.Instance!.GetLoginRewardWnd()!.Node.FindDeep("Button (Day)")!);
            var box = await WhenTakenAsync(calls, host.Runtime.Ui, () => day, "the day's claim button");
            await session.TapAsync(box.Center);

            await Until(calls, () => GameApplication.Instance!.GetPlayer()!._uLoginDaysRewardDays == 1, 300, "the day's reward to be claimed");
            var (gemsAfter, goldAfter, live) = await OnMain(calls, () =>
            {
                var hero = GameApplication.Instance!.GetPlayer()!;
                return (hero.GetGem(), hero.GetMoney(), day.GetComponent<Delve.Platform.UiButton>()!.interactable);
            });
            Assert.False(live);
            // Item 1 pays gems and item 2 gold: 50 of item 1 must raise the gems by exactly 50 and
            // leave the gold alone. For another id both must stay as they were.
            Assert.Equal(gems + (id == 1 ? (int)count : 0), gemsAfter);
            Assert.Equal(gold + (id == 2 ? (int)count : 0), goldAfter);
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", GameApplication.GetKMBTxt(goldAfter), PageWaits.Bounded);
            await ScreenshotAsync(page, "loginreward-claimed.png");
        }
    }
}
