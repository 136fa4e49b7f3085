/*
 * Finishes the hero's current tasks during set-up, claims one from the missions window by taps and
 * follows the money from the game's state to the read-out on the page. The set-up callback fills
 * the expected reward and the starting money, which the checks after the claim add together.
 */
namespace Delve.Browser.Tests;

/// <summary>The missions window on the page: a finished task is claimed from home by taps.</summary>
[Trait("Category", "Browser")]
public class MissionBrowserTests
{
    [BrowserFact]
    public async Task AFinishedMissionClaimedFromHomeRaisesTheGoldReadOut()
    {
        uint reward = 0;
        int start = 0;
        await using (var game = await TownPage.OpenAsync(app =>
        {
            var hero = app.GetPlayer()!;
            hero.AddGem(-hero.GetGem());
            var task = hero.GetTask();
            // The tap finds its button by name alone, so the expected reward must belong to the
            // task whose button is hit; the test takes the task with the lowest _line for it.
            var first = Enumerable.Range(0, (int)task.GetCurrentTaskAmount()).Select(i => task.GetCurrentTask(i)!).MinBy(t => t._line)!;
            for (int i = 0; i < task.GetCurrentTaskAmount(); i++)
            {
                var t = task.GetCurrentTask(i)!;
                // Each task is told that its own target value has been reached, which finishes it
                // whatever its type.
                task.OnValChange((eTaskType)t._type, (int)t._tagData);
            }

            reward = first._uMoney;
            start = hero.GetMoney();
        }))
        {
            var (host, session, calls, page, _) = game;
            await session.ClickAsync("Mission");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Button (Recive)')", null, PageWaits.Bounded);

            await Until(calls, () => uiManager.Instance!.GetWnd(eUIGameWndType.eDialogMissionType)!.IsShow, 300, "the missions window to open");
            await ScreenshotAsync(page, "mission-open.png");
            await TapInWindowAsync(session, calls, host.Runtime.Ui, eUIGameWndType.eDialogMissionType, "Button (Recive)");

            string expected = GameApplication.GetKMBTxt(start + (int)reward);
            await Until(calls, () => GameApplication.Instance!.GetPlayer()!.GetMoney() == start + (int)reward, 300, "the claim to pay the task's money");
            await page.WaitForFunctionAsync("t => window.delve.visible().some(n => n.name === 'Value' && n.text === t)", expected, PageWaits.Bounded);
            await ScreenshotAsync(page, "mission-claimed.png");
            // With a reward of zero the waits for the money and its text could pass without any
            // claim, so the reward itself has to be positive.
            Assert.True(reward > 0);
        }
    }
}
