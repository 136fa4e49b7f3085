using Delve.Game;
using Delve.Platform;
using static Delve.Browser.Tests.DungeonBrowserTests;

namespace Delve.Browser.Tests;

/// <summary>The exit window, the screenshot share and the trip to the background, played on the page.</summary>
[Trait("Category", "Browser")]
public class SelfADBrowserTests
{
    [BrowserFact]
    public async Task TheBackKeyAtHomeShowsTheExitWindowWhosePictureOpensTheOtherAppAndWhichClosesAgain()
    {
        var (host, session, calls) = await TownPage.OpenAsync(_ => { });
        await using (host)
        await using (session)
        {
            var page = session.Page;
            await page.Keyboard.PressAsync("Escape");
            await Until(calls, () => uiManager.Instance!.GetSelfADWnd()!.IsShow, 300, "the exit window to open");
            await page.WaitForFunctionAsync("() => window.delve.visible().some(n => n.name === 'Exit') && !window.delve.visible().some(n => n.name === 'Get')", null, new() { Timeout = 20_000 });
            await Until(calls, () => uiManager.Instance!.GetSelfADWnd()!.Node.LocalScale.X == 1f, 300, "the window to settle");
            await ScreenshotAsync(page, "selfad-exit.png");

            await session.ClickAsync("ADFill");
            var other = await OnMain(calls, () => GameSettings.Instance.Store.OtherAppUrlGooglePlay);
            await Until(calls, () => host.Runtime.App.OpenedAddresses.Contains(other), 300, "the other app's store page to open");

            await session.ClickAsync("Close");
            await Until(calls, () => !uiManager.Instance!.GetSelfADWnd()!.IsShow, 300, "the exit window to close");
            Assert.False(host.Runtime.App.QuitRequested);
        }
    }

    [BrowserFact]
    public async Task AScreenshotShareWritesThePagesCanvasAndOffersThePath()
    {
        var (host, session, calls) = await TownPage.OpenAsync(_ => { });
        await using (host)
        await using (session)
        {
            await OnMain(calls, () =>
            {
                SnsManager.Instance!.Common_ScreenshotUpload();
                return true;
            });
            await ScreenshotSharedAsync(host, session, calls);
        }
    }

    /// <summary>Waits until the page's picture is written as PNG and its path offered on the page.</summary>
    internal static async Task ScreenshotSharedAsync(BrowserHost host, BrowserSession session, MainThreadCalls calls)
    {
        var path = host.Runtime.Data.PathOf(SnsManager.ScreenshotFile);
        await Until(calls, () => host.Runtime.App.Shares.Contains(("file", path)), 600, "the page's picture to be written and shared");
        Assert.True(PngEncoder.IsPng(File.ReadAllBytes(path)));
        await session.Page.WaitForFunctionAsync("p => document.getElementById('share').style.display === 'block' && document.querySelector('#share textarea').value === p", path, new() { Timeout = 20_000 });
    }

    [BrowserFact]
    public async Task AHiddenTabSchedulesTheRemindersAndShowingItAgainWithdrawsThem()
    {
        var (host, session, calls) = await TownPage.OpenAsync(_ => { });
        await using (host)
        await using (session)
        {
            var page = session.Page;
            await page.EvaluateAsync("() => { Object.defineProperty(document, 'hidden', { configurable: true, get: () => true }); document.dispatchEvent(new Event('visibilitychange')); }");
            await Until(calls, () => host.Runtime.Notifications.Pending.ContainsKey(NotificationManager.DailyId), 300, "the daily reminder to be scheduled");

            await page.EvaluateAsync("() => { Object.defineProperty(document, 'hidden', { configurable: true, get: () => false }); document.dispatchEvent(new Event('visibilitychange')); }");
            await Until(calls, () => host.Runtime.Notifications.Pending.Count == 0, 300, "the reminders to be withdrawn");
        }
    }
}
